using Quorvel.AI;
using Quorvel.Core.Model;
using Quorvel.Core.Utils;
using Quorvel.Tests.Core;

namespace Quorvel.Tests.AI;

internal static class AiBoards
{
    /// <summary>The standard opening: Player1 on rows 0 to 2, Player2 on rows 6 to 8, 14 marbles each.</summary>
    public static BoardModel Opening() => Masks([31, 63, 28, 0, 0, 0, 0, 0, 0], [0, 0, 0, 0, 0, 0, 28, 63, 31]);

    public static BoardModel Masks(ushort[] p1, ushort[] p2)
    {
        var board = new BoardModel();
        p1.CopyTo(board.Board_P1, 0);
        p2.CopyTo(board.Board_P2, 0);
        board.UpdatePieces(true);
        board.UpdatePieces(false);
        return board;
    }

    /// <summary>A position from cells given as (row, col) pairs.</summary>
    public static BoardModel Cells((int r, int c)[] p1, (int r, int c)[] p2)
    {
        var board = new BoardModel();
        foreach (var (r, c) in p1)
            board.ChangePiece(new Coords(r, c), PlayerOrder.Player1);
        foreach (var (r, c) in p2)
            board.ChangePiece(new Coords(r, c), PlayerOrder.Player2);
        return board;
    }

    public static Move M(BoardDirs dir, params (int r, int c)[] balls) =>
        new() { balls = balls.Select(b => new Coords(b.r, b.c)).ToList(), dir = dir };

    /// <summary>
    /// Positions reached by random legal play from the opening, with a fixed seed: each game runs a random number of
    /// plies (up to 120) and stops early when a side has lost six marbles or cannot move.
    /// </summary>
    public static List<BoardModel> RandomPlay(int count, int seed)
    {
        var rng = new Random(seed);
        var positions = new List<BoardModel>(count);
        while (positions.Count < count)
        {
            var board = Opening();
            int plies = rng.Next(0, 121);
            bool side = rng.Next(2) == 0;
            for (int i = 0; i < plies; i++)
            {
                if (board.GetPieces(true) <= 8 || board.GetPieces(false) <= 8)
                    break;
                var moves = Boards.LegalMoves(board, side);
                if (moves.Count == 0)
                    break;
                board = ReferenceSearch.Child(board, moves[rng.Next(moves.Count)]);
                side = !side;
            }
            positions.Add(board);
        }
        return positions;
    }

    public static AI_Runtime.AI_Stats Stats(int depth) => new() { depth = depth };

    /// <summary>A runtime not attached to any node, prepared with the weights and target.</summary>
    public static AI_Runtime Runtime(AI_Runtime.AI_Stats stats, int target = 6)
    {
        var ai = new AI_Runtime { stats = stats };
        ai.Prepare(target);
        return ai;
    }

    public static string Show(Move? m) => m is null
        ? "none"
        : string.Join(" ", m.balls.Select(b => $"({b.row},{b.col})")) + " " + m.dir;
}
