/*
 * Gives view tests a common base: it registers board templates, builds a BoardView from a
 * BoardModel and steps the host so the view can settle. The two Owners overloads turn a view and a
 * model into the same kind of dictionary, so a test can compare what is shown with what the rules
 * hold.
 */
using System.Numerics;
using Quorvel.Core;
using Quorvel.Core.Model;
using Quorvel.Core.Utils;
using Quorvel.Engine;
using Quorvel.Scenes;
using Quorvel.Tests.Framework;

namespace Quorvel.Tests.Core;

/// <summary>A fresh engine with the board's templates (all, or all but the named ones) and a board view to build.</summary>
public abstract class ViewTest : StateTest
{
    /// <summary>
    /// Seconds per frame: 100 frames make one second.
    /// </summary>
    protected const float Dt = 0.01f;

    static readonly (string key, Func<Node?, Node> build)[] Builders =
    {
        (BoardTemplates.Board, BoardTemplates.BuildBoard),
        (BoardTemplates.BoardView, BoardTemplates.BuildBoardView),
        (BoardTemplates.Table, BoardTemplates.BuildTable),
        (BoardTemplates.Marble, BoardTemplates.BuildMarble),
        (BoardTemplates.Slot, BoardTemplates.BuildSlot),
    };

    /// <summary>
    /// Names a template to leave out by its key, so a test can build a view without it.
    /// </summary>
    protected void RegisterTemplates(params string[] missing)
    {
        foreach (var (key, build) in Builders)
            if (!missing.Contains(key)) Host.Loop.Templates.Register(key, build);
    }

    /// <summary>A view built for the position (all templates registered unless some are named missing).</summary>
    protected BoardView BuildView(BoardModel board, params string[] missing)
    {
        // Templates have to be registered before GenerateBoard, which builds the view's parts from
        // them.
        RegisterTemplates(missing);
        var view = new Node("Board View").AddComponent<BoardView>();
        view.GenerateBoard(board);
        Host.StepFrames(5, Dt);
        return view;
    }

    protected static BoardModel Layout(IEnumerable<Coords> first, IEnumerable<Coords> second)
    {
        var board = new BoardModel();
        foreach (var c in first) board.ChangePiece(c, PlayerOrder.Player1);
        foreach (var c in second) board.ChangePiece(c, PlayerOrder.Player2);
        return board;
    }

    protected static Coords C(int row, int col) => new(row, col);

    protected static Move M(BoardDirs dir, params Coords[] balls) => new() { balls = balls.ToList(), dir = dir };

    protected static Vector3 CellPos(BoardView view, Coords c) => view.conf!.GetSlot(c)!.Transform.Position;

    /// <summary>Who stands where on the view, by the marbles' owners.</summary>
    protected static Dictionary<Coords, PlayerOrder> Owners(BoardView view) =>
        view.Pieces.Where(p => p.Value.Count > 0).ToDictionary(p => p.Key, p => p.Value[0].player);

    /// <summary>
    /// Empty cells are left out, as in the view's overload, so equal positions give equal
    /// dictionaries. IsMine(c, true) asks for Player1; an occupied cell that fails it is Player2's.
    /// </summary>
    protected static Dictionary<Coords, PlayerOrder> Owners(BoardModel board) =>
        Hex.AllCells().Where(c => !board.IsEmpty(c)).ToDictionary(c => c, c => board.IsMine(c, true) ? PlayerOrder.Player1 : PlayerOrder.Player2);

    protected static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
