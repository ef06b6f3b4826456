using Quorvel.Core.Model;
using Quorvel.Core.Utils;

namespace Quorvel.AI.DebugScripts;

/// <summary>
/// The debug scripts' move list on board models: cells 0 to 60 in order; for each of the side's marbles its
/// one-marble steps (NE to NW), then for each direction the lines of three and of two it is the tail of. Pushes
/// list the pushed marbles first (farthest first), then the mover's from front to tail.
/// </summary>
internal static class MoveScan
{
    private const int Cells = 61;

    private static readonly BoardDirs[] Dirs = [.. Utils.Values(BoardDirs.NE)];

    /// <summary>Every move of the side; only its first <paramref name="maxMarbles"/> marbles in cell order move.</summary>
    public static List<Move> Moves(BoardModel board, bool side, int maxMarbles = int.MaxValue)
    {
        var moves = new List<Move>();
        int seen = 0;
        for (int pos = 0; pos < Cells && seen < maxMarbles; pos++)
        {
            var c = PosToCoords(pos);
            if (!board.IsMine(c, side))
                continue;
            seen++;
            From(board, side, c, moves);
        }
        return moves;
    }

    /// <summary>Cell index 0 to 60 to its row and column.</summary>
    public static Coords PosToCoords(int pos)
    {
        var acc = BoardModel.rowsAcum;
        int row = acc.Length - 1;
        while (row > 0 && pos < acc[row])
            row--;
        return new Coords(row, pos - acc[row]);
    }

    /// <summary>A new model with copies of both sides' masks and counts.</summary>
    public static BoardModel Copy(BoardModel board) => new()
    {
        _tab1 = (ushort[])board._tab1.Clone(),
        _tab2 = (ushort[])board._tab2.Clone(),
        P1_Pieces = board.P1_Pieces,
        P2_Pieces = board.P2_Pieces,
    };

    /// <summary>A copy of the board with the move applied.</summary>
    public static BoardModel After(BoardModel board, Move move)
    {
        var child = Copy(board);
        child.AplyMove(move);
        return child;
    }

    /// <summary>Player2's marbles minus Player1's.</summary>
    public static int Player2Lead(BoardModel board) => board.GetPieces(false) - board.GetPieces(true);

    private static void From(BoardModel board, bool side, Coords c, List<Move> moves)
    {
        foreach (var d in Dirs)
            if (board.CheckEmptyMove(c, d, out _))
                moves.Add(new Move { balls = [c], dir = d });
        foreach (var d in Dirs)
        {
            if (!board.CheckValidForMove(c, d, side, out var x))
                continue;
            if (board.CheckValidForMove(x, d, side, out var y))
                Line(board, side, [c, x, y], d, moves);
            Line(board, side, [c, x], d, moves);
        }
    }

    /// <summary>The moves of a line listed from its tail to its front along d: along itself, and side-steps next to d.</summary>
    private static void Line(BoardModel board, bool side, List<Coords> line, BoardDirs d, List<Move> moves)
    {
        foreach (var d2 in Dirs)
        {
            if (Utils.IsReverse(d, d2))
                continue;
            if (d2 == d)
            {
                if (!board.CheckSumitoTest(line[^1], d, line.Count, side, out var ahead))
                    continue;
                var balls = new List<Coords>(line);
                balls.AddRange(ahead.Take(ahead.Count - 1));
                balls.Reverse();
                moves.Add(new Move { balls = balls, dir = d });
            }
            else if (line.TrueForAll(b => board.CheckEmptyMove(b, d2, out _)))
            {
                moves.Add(new Move { balls = Enumerable.Reverse(line).ToList(), dir = d2 });
            }
        }
    }
}
