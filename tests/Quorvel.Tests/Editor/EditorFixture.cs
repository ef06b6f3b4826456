using QK_events;
using Quorvel.AI.Editor;
using Quorvel.Core;
using Quorvel.Core.Model;
using Quorvel.Core.Tools;
using Quorvel.Core.Utils;
using Quorvel.Engine;
using Quorvel.Scenes;
using Quorvel.Tests.Core;

namespace Quorvel.Tests.Editor;

/// <summary>The editor run opened on the test's data folder; its board is the board the game fixture taps.</summary>
public abstract class EditorTest : GameTest
{
    protected PuzzleCreator Creator = null!;
    protected BoardControllerPuzzle Board = null!;
    protected Heard Begins = null!;

    protected static string DataFile(string name) => Path.Combine(EditorFiles.DataFolder, name);

    /// <summary>Starts the editor run and waits until its board is built and open to taps.</summary>
    protected void OpenEditor()
    {
        Begins = Listen<GameBeginEvent>();
        DeveloperScenes.Editor(Host.Loop, MenuFamily.Desktop);
        WaitForEditor();
    }

    /// <summary>Waits for the editor scene (after a load) to show its board and open it.</summary>
    protected void WaitForEditor()
    {
        int before = Begins.Count;
        Assert.True(Host.StepUntil(() => Node.FindObjectOfType<PuzzleCreator>() is { } c && (Creator = c) is not null
            && Node.FindObjectOfType<BoardControllerPuzzle>() is { } b && (Bc = Board = b).View is { IsBuilt: true } && Begins.Count > before, 400, Dt),
            "the editor did not open its board");
        Host.StepFrames(2, Dt);
    }

    protected void Press(string node)
    {
        Assert.True(Host.ClickNode(node), $"no '{node}' on screen");
        Host.StepFrames(3, Dt);
    }

    protected void TypeName(string name) => Creator.nameInputField!.text = name;

    /// <summary>The marble the view shows on a cell: its side, or none.</summary>
    protected PlayerOrder? OnView(Coords c) => Board.View!.GetPieces(c) is { Count: > 0 } list ? list[0].player : null;

    protected PlayerOrder? OnModel(Coords c) =>
        Board.Board.IsMine(c, true) ? PlayerOrder.Player1 : Board.Board.IsMine(c, false) ? PlayerOrder.Player2 : null;

    protected string ToastText => AllertObject.instance?.text?.text ?? "";

    protected static Puzzle LayoutOf(BoardModel board, string name)
    {
        var p = new Puzzle { name = name };
        p.Load(board);
        return p;
    }
}
