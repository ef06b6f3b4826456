/*
 * Drives the board editor and the developer tools in a real window and checks what they show and
 * store. A test points the data path at a fresh temporary folder, builds an EngineLoop and a
 * WindowHost, loads a developer scene and runs frames until its nodes can be found by name or
 * type. Input then goes in by mouse clicks or by direct calls, and More must run frames afterwards
 * before a result is read. The shared helpers come from WindowDriver, which is imported
 * statically.
 */
using System.Numerics;
using Quorvel.AI.Editor;
using Quorvel.Core;
using Quorvel.Core.Utils;
using Quorvel.Engine;
using Quorvel.Engine.Raylib;
using Quorvel.Engine.UI;
using Quorvel.Framework;
using Quorvel.Scenes;
using Quorvel.Tools;
using static Quorvel.WindowTests.WindowDriver;

namespace Quorvel.WindowTests;

public class EditorWindowTests
{
    /// <summary>
    /// Gives the screen position to click for a named node. A missing node, a node without a
    /// RectTransform or a point that cannot be computed throws here, so a renamed control fails at
    /// the lookup and not as a click that does nothing.
    /// </summary>
    static Vector2 Centre(string node) =>
        Node.FindByName(node)!.GetComponent<RectTransform>()!.ScreenPoint(Screen.width, Screen.height)!.Value;

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(900, 1000)]
    public void The_editor_places_marbles_by_mouse_beside_its_panel_in_the_window(int width, int height)
    {
        Environment.SetEnvironmentVariable(DataPaths.OverrideVariable, Directory.CreateTempSubdirectory("quorvel-win").FullName);
        var loop = new EngineLoop();
        using var window = new WindowHost(loop, "Quorvel editor", 1280, 720);
        var mouse = new Mouse();
        // The mouse writes its state after the window has polled its input, so a Click only takes
        // effect in the frames run after it.
        window.afterPoll = mouse.Apply;
        var (w, h) = Fit(width, height);
        Resize(window, w, h);
        DeveloperScenes.Editor(loop, MenuFamily.Desktop);
        window.Run(maxFrames: 90);

        var board = Node.FindObjectOfType<BoardControllerPuzzle>()!;
        Assert.NotNull(board.View);
        var panel = Node.FindByName("Editor Panel")!.GetComponent<RectTransform>()!.ScreenRect;

        // Cells are clicked through the camera; each lies left of the panel.
        void ClickCell(Coords c)
        {
            var s = Camera.main!.WorldToScreenPoint(board.View!.conf!.GetSlot(c)!.Transform.Position, Screen.width, Screen.height);
            // Guards the test itself: a cell hidden by the panel would send the click to the
            // panel, and the piece counts below would fail without a clear cause.
            Assert.True(s.X < panel.x, $"cell {c} is under the panel");
            mouse.Click(new Vector2(s.X, s.Y));
            More(window, 4);
        }
        foreach (var c in new[] { new Coords(0, 0), new Coords(4, 4), new Coords(8, 4) }) ClickCell(c);
        // Switches the side being placed. The three cells before it go to the first side and the
        // two after it to the other, hence the counts of 3 and 2 below.
        mouse.Click(Centre("Colour"));
        More(window, 4);
        foreach (var c in new[] { new Coords(4, 5), new Coords(3, 3) }) ClickCell(c);
        More(window, 20);

        Assert.True(board.Board.IsMine(new Coords(4, 4), true));
        Assert.True(board.Board.IsMine(new Coords(4, 5), false));
        Assert.Equal(3, board.Board.GetPieces(true));
        Assert.Equal(2, board.Board.GetPieces(false));
        AssertDrawn(window);
        Shot(window, $"editor-{width}x{height}.png");

        mouse.Click(Centre("Victory"));
        More(window, 6);
        Assert.True(Node.FindObjectOfType<Dropdown>() is not null && Node.FindByName("Dropdown List") is not null);
        Shot(window, $"editor-victory-list-{width}x{height}.png");
        // The list names its items with their index, so clicking item 2 must leave the dropdown's
        // value at 2.
        mouse.Click(Centre("Item 2: Push off 4"));
        More(window, 6);
        Assert.Equal(2, Node.FindObjectOfType<PuzzleCreator>()!.chVictoryDropDown!.value);

        mouse.Click(Centre("Edit Template"));
        More(window, 10);
        Assert.True(Node.FindByName("AI Configure") is { ActiveInHierarchy: true });
        Shot(window, $"editor-template-{width}x{height}.png");
    }

    [Fact]
    public void The_editor_tries_its_board_against_the_computer_and_comes_back_to_it_in_the_window_in_Japanese()
    {
        Environment.SetEnvironmentVariable(DataPaths.OverrideVariable, Directory.CreateTempSubdirectory("quorvel-win").FullName);
        var loop = new EngineLoop();
        using var window = new WindowHost(loop, "Quorvel editor", 1280, 720);
        DeveloperScenes.Editor(loop, MenuFamily.Desktop);
        window.Run(maxFrames: 90);
        GameGlobal.Instance.translate.language.Value = Translate.Languages.Japanese;
        var creator = Node.FindObjectOfType<PuzzleCreator>()!;
        var board = Node.FindObjectOfType<BoardControllerPuzzle>()!;
        // Cells are chosen on the controller directly, without the mouse: three for the first
        // side, then two for the other after the change of player.
        foreach (var c in new[] { new Coords(1, 1), new Coords(1, 2), new Coords(2, 2) }) board.PieceSelected(c);
        board.ChangeCurrentPlayer();
        foreach (var c in new[] { new Coords(2, 3), new Coords(3, 3) }) board.PieceSelected(c);
        creator.nameInputField!.text = "Trial_1";
        creator.SavePuzzle();
        More(window, 30);
        Shot(window, "editor-saved-ja.png");

        creator.Play();
        More(window, 120);
        var game = Node.FindObjectOfType<BoardController>()!;
        // The search by base type could also return the editor's own controller, so its exact type
        // is ruled out before the game's board is read.
        Assert.IsNotType<BoardControllerPuzzle>(game);
        Assert.Equal(3, game.Board.GetPieces(true));
        Shot(window, "editor-test-game-ja.png");

        loop.Scenes.LoadScene(GameScenes.MenuScene);
        More(window, 120);
        // Loading the menu scene builds the editor anew, so the board and the creator are looked
        // up again and not taken from the variables above.
        board = Node.FindObjectOfType<BoardControllerPuzzle>()!;
        Assert.Equal(3, board.Board.GetPieces(true));
        Assert.Equal("Trial_1", Node.FindObjectOfType<PuzzleCreator>()!.nameInputField!.text);
        Shot(window, "editor-back-ja.png");
    }

    [Fact]
    public void The_remote_configuration_viewer_and_the_bug_report_in_the_window()
    {
        Environment.SetEnvironmentVariable(DataPaths.OverrideVariable, Directory.CreateTempSubdirectory("quorvel-win").FullName);
        var loop = new EngineLoop();
        using var window = new WindowHost(loop, "Quorvel tools", 1280, 720);
        DeveloperScenes.Tools(loop, MenuFamily.Desktop);
        window.Run(maxFrames: 40);
        var tool = Node.FindObjectOfType<RemoteConfigCreator>()!;
        Assert.NotEmpty(tool.drawers);
        Shot(window, "tools-viewer.png");

        var overlay = Node.FindObjectOfType<BugReportHooks>()!.Open()!;
        More(window, 10);
        // The open report stops game time, yet the window still runs frames, which is why More can
        // be used on both sides of Close.
        Assert.Equal(0f, Time.timeScale);
        Shot(window, "tools-bug-report.png");
        overlay.Close();
        More(window, 2);
        Assert.Equal(1f, Time.timeScale);
    }
}
