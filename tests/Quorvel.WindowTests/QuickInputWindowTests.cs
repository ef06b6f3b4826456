/*
 * Plays two moves of a local game and confirms each with input sent through the X server, a mouse
 * click on Next and then the Space key. Press and release are queued with no frame run between
 * them, so the engine has to notice input that is already over when it next polls. The moves
 * themselves go straight to the BoardController; only the confirmations travel through X. The test
 * needs a reachable X display and the libX11 and libXtst libraries.
 */
using System.Runtime.InteropServices;
using Quorvel.Core;
using Quorvel.Core.Utils;
using Quorvel.Engine;
using Quorvel.Engine.Raylib;
using Quorvel.Engine.UI;
using Quorvel.Scenes;
using RL = Raylib_cs.Raylib;

namespace Quorvel.WindowTests;

/// <summary>Input that reaches the X server as a press and a release in one go, the way touchpad taps do.</summary>
public class QuickInputWindowTests
{
    /// <summary>
    /// Native entry points for a second client connection to the X server, separate from the
    /// window's own. Requests are buffered on that connection, so nothing is certain to reach the
    /// server until XFlush.
    /// </summary>
    static class XTest
    {
        [DllImport("libX11.so.6")] public static extern IntPtr XOpenDisplay(IntPtr name);
        [DllImport("libX11.so.6")] public static extern int XCloseDisplay(IntPtr display);
        [DllImport("libX11.so.6")] public static extern int XFlush(IntPtr display);
        [DllImport("libX11.so.6")] public static extern byte XKeysymToKeycode(IntPtr display, ulong keysym);
        [DllImport("libXtst.so.6")] public static extern int XTestFakeMotionEvent(IntPtr display, int screen, int x, int y, ulong delay);
        [DllImport("libXtst.so.6")] public static extern int XTestFakeButtonEvent(IntPtr display, uint button, bool press, ulong delay);
        [DllImport("libXtst.so.6")] public static extern int XTestFakeKeyEvent(IntPtr display, uint keycode, bool press, ulong delay);
    }

    [Fact]
    public void A_click_and_a_key_whose_press_and_release_arrive_together_still_act()
    {
        Environment.SetEnvironmentVariable(DataPaths.OverrideVariable, Directory.CreateTempSubdirectory("quorvel-win").FullName);
        var loop = new EngineLoop();
        using var window = new WindowHost(loop, "Quorvel quick input", 960, 600);
        GameScenes.Play(loop, GameScenes.LocalGame);
        // The argument is a running total of frames, which is why later calls pass FramesRun plus
        // the number of further frames wanted.
        window.Run(maxFrames: 40);
        WindowDriver.UntilBegun(window);
        var bc = Node.FindObjectOfType<BoardController>()!;
        var x = XTest.XOpenDisplay(IntPtr.Zero);
        // XOpenDisplay returns a null pointer when no display can be opened, and the later calls
        // must not be given one. The null name passed in makes Xlib use the DISPLAY variable.
        Assert.NotEqual(IntPtr.Zero, x);
        try
        {
            // Player1 moves by the board's own calls; Next is clicked in one go.
            bc.PieceSelected(new Coords(2, 3));
            bc.PieceSelected(new Coords(3, 4));
            window.Run(window.FramesRun + 40);
            // A move must be waiting before Next is clicked, otherwise the checks after the click
            // would say nothing about the click.
            Assert.NotNull(bc.lastMoves.Value);
            var next = Node.FindByName("Next")!.GetComponent<RectTransform>()!.ScreenPoint(Screen.width, Screen.height)!.Value;
            var at = RL.GetWindowPosition();
            // Next's point is relative to the window while X wants screen coordinates, so the
            // window position is added: a window at (100, 50) with Next at (800, 500) gives (900,
            // 550). The -1 selects the screen the pointer is on.
            XTest.XTestFakeMotionEvent(x, -1, (int)(at.X + next.X), (int)(at.Y + next.Y), 0);
            XTest.XFlush(x);
            // These frames let the engine see the pointer over Next before the button goes down.
            window.Run(window.FramesRun + 5);
            XTest.XTestFakeButtonEvent(x, 1, true, 0);
            XTest.XTestFakeButtonEvent(x, 1, false, 0);
            // One flush sends press and release together. A flush or a frame between the two would
            // turn this into an ordinary slow click and defeat the test.
            XTest.XFlush(x);
            window.Run(window.FramesRun + 10);
            Assert.Single(bc.moves);
            Assert.Equal(PlayerOrder.Player2, bc.CurrentPlayer.Value);

            // Player2 moves; Space (Next) goes down and up in one go.
            bc.PieceSelected(new Coords(6, 3));
            bc.PieceSelected(new Coords(5, 3));
            window.Run(window.FramesRun + 40);
            Assert.NotNull(bc.lastMoves.Value);
            // Fake key events take a keycode, which depends on the server's keyboard map, so the
            // keysym for Space is translated first.
            uint space = XTest.XKeysymToKeycode(x, 0x20);
            XTest.XTestFakeKeyEvent(x, space, true, 0);
            XTest.XTestFakeKeyEvent(x, space, false, 0);
            XTest.XFlush(x);
            window.Run(window.FramesRun + 10);
            Assert.Equal(2, bc.moves.Count);
            Assert.Equal(PlayerOrder.Player1, bc.CurrentPlayer.Value);
        }
        finally
        {
            // Runs even when an assertion above throws, so the connection is not left open.
            XTest.XCloseDisplay(x);
        }
    }
}
