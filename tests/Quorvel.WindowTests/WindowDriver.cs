using System.Numerics;
using Quorvel.Engine;
using Quorvel.Engine.Raylib;
using Quorvel.Engine.UI;

namespace Quorvel.WindowTests;

/// <summary>Drives a real window: its size, a mouse that clicks named nodes, frames and screenshots.</summary>
static class WindowDriver
{
    /// <summary>The size scaled down when the display is smaller (the CI display is 1280×720).</summary>
    public static (int w, int h) Fit(int w, int h)
    {
        int screenH = Raylib_cs.Raylib.GetMonitorHeight(0), screenW = Raylib_cs.Raylib.GetMonitorWidth(0);
        if (screenW <= 0 || screenH <= 0) return (w, h);
        float k = MathF.Min(1, MathF.Min(screenW / (float)w, screenH / (float)h));
        return ((int)(w * k), (int)(h * k));
    }

    public sealed class Mouse
    {
        Vector2? at;
        int press;

        public void Click(Vector2 p)
        {
            at = p;
            press = 2;
        }

        public void Apply(InputState input)
        {
            if (at is { } p) input.SetPointer(p);
            input.SetMouseButton(0, press == 2);
            if (press > 0) press--;
        }
    }

    public static void More(WindowHost w, int frames) => w.Run(w.FramesRun + frames);

    public static string Shot(WindowHost w, string name)
    {
        var path = Path.Combine(Screenshots.Folder, name);
        w.SaveScreenshot(path);
        return path;
    }

    public static void Resize(WindowHost w, int width, int height)
    {
        Screen.SetResolution(width, height, false);
        More(w, 6);
    }

    public static void ClickNode(WindowHost w, Mouse mouse, string name, int frames = 4) =>
        Click(w, mouse, Node.FindByName(name) ?? throw new InvalidOperationException($"no node '{name}'"), frames);

    public static void Click(WindowHost w, Mouse mouse, Node node, int frames = 4)
    {
        var p = (node.GetComponent<RectTransform>() ?? throw new InvalidOperationException($"'{node.Name}' is not on a canvas"))
            .ScreenPoint(Screen.width, Screen.height)!.Value;
        mouse.Click(p);
        More(w, frames);
    }

    /// <summary>The window shows more than a flat colour.</summary>
    public static void AssertDrawn(WindowHost w)
    {
        var grid = from x in Enumerable.Range(0, 12) from y in Enumerable.Range(0, 16) select (x * Screen.width / 12 + 5, y * Screen.height / 16 + 5);
        Assert.True(w.SamplePixels(grid).Distinct().Count() > 3, "the window is nearly flat");
    }

    /// <summary>Runs frames (time going faster while nothing is shot) until the condition holds.</summary>
    public static bool Until(WindowHost w, Func<bool> condition, int maxFrames = 900, float speed = 3f)
    {
        Time.timeScale = speed;
        try
        {
            for (int i = 0; i < maxFrames; i++)
            {
                if (condition()) return true;
                More(w, 1);
            }
            return condition();
        }
        finally
        {
            Time.timeScale = 1;
        }
    }

    /// <summary>Runs a match's intro camera and begin banner (time running faster meanwhile) until the board is open.</summary>
    public static void UntilBegun(WindowHost window)
    {
        Until(window, () => Node.FindObjectOfType<Quorvel.Core.BoardController>() is { isGameOver.Value: false, View.IsBuilt: true }
            && Node.FindObjectOfType<Quorvel.Core.CameraMovement3D>() is null or { Arrived: true }, 600, 4);
        More(window, 10);
    }

    /// <summary>Boots the touch family for a returning player (the tutorial game behind them) and waits for its home menu.</summary>
    public static void BootTouchMenu(WindowHost window, EngineLoop loop)
    {
        Quorvel.Framework.GameGlobal.Instance.gameProgress.myProgress.syncData.gameTutorialDone = true;
        Quorvel.Scenes.GameScenes.Boot(loop, Quorvel.Scenes.MenuFamily.Touch);
        for (int i = 0; i < 60 && Node.FindObjectOfType<Quorvel.Menus.UI.MainMenu.Mobile.MainMenuDefault_Mobile>() is null; i++) More(window, 10);
        More(window, 60);
        Assert.NotNull(Node.FindObjectOfType<Quorvel.Menus.UI.MainMenu.Mobile.MainMenuDefault_Mobile>());
    }
}
