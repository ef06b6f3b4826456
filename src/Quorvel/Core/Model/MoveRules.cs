using Quorvel.Core.Utils;

namespace Quorvel.Core.Model;

/// <summary>
/// One legal move of a side, with what the two-tap selection needs to offer it: the tapped marble (the line's tail),
/// the line from that marble to its front, and the cell a second tap plays it from.
/// </summary>
public sealed record LegalMove(Move Move, Coords Tail, IReadOnlyList<Coords> Line, Coords Target, bool Sideways)
{
    public BoardDirs Dir => Move.dir;
}

/// <summary>
/// The rules' one list of legal moves: one marble stepping to an empty cell, a line of two or three of the side's
/// marbles stepping along itself away from its tail (pushing what the push rule allows), or side-ways in the two
/// directions next to its own. Each move is listed once, under the end marble it moves away from; the marbles are
/// listed as the board core lists them (pushed marbles farthest first, then the line from front to tail). The
/// selection offers exactly these moves and moves that come from elsewhere are checked against them.
/// </summary>
public static class MoveRules
{
    static readonly BoardDirs[] Dirs = { BoardDirs.NE, BoardDirs.E, BoardDirs.SE, BoardDirs.SW, BoardDirs.W, BoardDirs.NW };

    /// <summary>Every legal move of the side, marble by marble in board order.</summary>
    public static List<LegalMove> LegalMoves(BoardModel board, bool isFirst)
    {
        var moves = new List<LegalMove>();
        for (int r = 0; r < BoardModel.rows.Length; r++)
            for (int c = 0; c < BoardModel.rows[r]; c++)
            {
                var cell = new Coords(r, c);
                if (board.IsMine(cell, isFirst)) AddFrom(board, cell, isFirst, moves);
            }
        return moves;
    }

    /// <summary>
    /// The legal moves in which the marble on <paramref name="tail"/> moves alone or leads away as a line's tail: its
    /// single steps in direction order, then for each direction its line of three and its line of two.
    /// </summary>
    public static List<LegalMove> LegalMovesFrom(BoardModel board, Coords tail, bool isFirst)
    {
        var moves = new List<LegalMove>();
        if (tail.Valid() && board.IsMine(tail, isFirst)) AddFrom(board, tail, isFirst, moves);
        return moves;
    }

    static void AddFrom(BoardModel board, Coords c, bool isFirst, List<LegalMove> moves)
    {
        var single = new[] { c };
        foreach (var d in Dirs)
            if (board.CheckEmptyMove(c, d, out var e))
                moves.Add(new LegalMove(new Move { balls = new List<Coords> { c }, dir = d }, c, single, e, false));
        foreach (var d in Dirs)
        {
            if (!board.CheckValidForMove(c, d, isFirst, out var n)) continue;
            if (board.CheckValidForMove(n, d, isFirst, out var m)) AddLine(board, new[] { c, n, m }, d, isFirst, moves);
            AddLine(board, new[] { c, n }, d, isFirst, moves);
        }
    }

    /// <summary>A line (tail first) heading in d: the move along d with its pushes, and the two side-steps next to d.</summary>
    static void AddLine(BoardModel board, Coords[] line, BoardDirs d, bool isFirst, List<LegalMove> moves)
    {
        var front = line[^1];
        foreach (var e in Dirs)
        {
            if (e == d)
            {
                if (!board.CheckSumitoTest(front, d, line.Length, isFirst, out var sumito)) continue;
                // The cells before the last one examined are the pushed marbles, nearest first.
                var balls = new List<Coords>(line.Length + 2);
                for (int i = sumito.Count - 2; i >= 0; i--) balls.Add(sumito[i]);
                for (int i = line.Length - 1; i >= 0; i--) balls.Add(line[i]);
                moves.Add(new LegalMove(new Move { balls = balls, dir = d }, line[0], line, sumito[0], false));
            }
            else if ((int)e == ((int)d + 1) % 6 || (int)e == ((int)d + 5) % 6)
            {
                bool free = true;
                foreach (var b in line)
                    if (!board.CheckEmptyMove(b, e, out _))
                    {
                        free = false;
                        break;
                    }
                if (!free) continue;
                var balls = new List<Coords>(line.Length);
                for (int i = line.Length - 1; i >= 0; i--) balls.Add(line[i]);
                moves.Add(new LegalMove(new Move { balls = balls, dir = e }, line[0], line, board.GetAdy(front, e), true));
            }
        }
    }

    /// <summary>The legal move with the same marbles (in any order) and direction, or none.</summary>
    public static LegalMove? Find(BoardModel board, Move move, bool isFirst)
    {
        var balls = move.balls;
        if (balls.Count is < 1 or > 5 || (uint)move.dir > (uint)BoardDirs.NW) return null;
        foreach (var c in balls)
            if (!c.Valid()) return null;
        foreach (var legal in LegalMoves(board, isFirst))
            if (legal.Move.dir == move.dir && SameCells(legal.Move.balls, balls)) return legal;
        return null;
    }

    public static bool IsLegal(BoardModel board, Move move, bool isFirst) => Find(board, move, isFirst) is not null;

    /// <summary>Why the move is not one of the side's legal moves, or null when it is.</summary>
    public static string? Problem(BoardModel board, Move move, bool isFirst)
    {
        var balls = move.balls;
        if (balls.Count is < 1 or > 5) return $"{balls.Count} marbles";
        if ((uint)move.dir > (uint)BoardDirs.NW) return $"direction {(int)move.dir}";
        foreach (var c in balls)
            if (!c.Valid()) return $"{c} is off the board";
        return Find(board, move, isFirst) is null ? "no legal move of the side moves these marbles this way" : null;
    }

    static bool SameCells(List<Coords> a, List<Coords> b)
    {
        if (a.Count != b.Count) return false;
        foreach (var c in b)
        {
            if (!a.Contains(c)) return false;
            int here = 0;
            foreach (var x in b)
                if (x == c) here++;
            if (here != 1) return false;
        }
        return true;
    }
}
