using Quorvel.Core.Utils;

namespace Quorvel.Core.Model;

/// <summary>
/// Whether a move that came from elsewhere (the remote opponent, a friend-game record) is one the side may play in
/// a position: one marble stepping to an empty cell, or a line of two or three of the side's marbles stepping
/// side-ways onto empty cells or along itself, pushing only what the push rule allows. The marbles are compared
/// as a set, so any listing order is accepted.
/// </summary>
public static class MoveRules
{
    public static bool IsLegal(BoardModel board, Move move, bool isFirst) => Problem(board, move, isFirst) is null;

    /// <summary>Why the move is not legal, or null when it is.</summary>
    public static string? Problem(BoardModel board, Move move, bool isFirst)
    {
        var balls = move.balls;
        if (balls.Count is < 1 or > 5) return $"{balls.Count} marbles";
        if ((uint)move.dir > (uint)BoardDirs.NW) return $"direction {(int)move.dir}";
        var own = new List<Coords>(3);
        var pushed = new HashSet<Coords>();
        foreach (var c in balls)
        {
            if (!c.Valid()) return $"{c} is off the board";
            if (board.IsMine(c, isFirst) && !board.IsMine(c, !isFirst))
            {
                if (own.Contains(c)) return $"{c} is listed twice";
                own.Add(c);
            }
            else if (board.IsMine(c, !isFirst) && !board.IsMine(c, isFirst))
            {
                if (!pushed.Add(c)) return $"{c} is listed twice";
            }
            else return $"{c} holds no marble";
        }
        if (own.Count is < 1 or > 3) return $"{own.Count} of the side's own marbles";
        var d = move.dir;

        if (own.Count == 1)
        {
            if (pushed.Count > 0) return "a single marble cannot push";
            return board.CheckEmptyMove(own[0], d, out _) ? null : "the cell ahead is not free";
        }

        if (Line(board, own) is not { } line) return "the marbles are not in one line";
        var (tail, lineDir) = line;
        var cells = new List<Coords> { tail };
        for (int i = 1; i < own.Count; i++) cells.Add(board.GetAdy(cells[^1], lineDir));

        if (d == lineDir || (int)d == ((int)lineDir + 3) % 6)
        {
            var front = d == lineDir ? cells[^1] : cells[0];
            if (!board.CheckSumitoTest(front, d, own.Count, isFirst, out var sumito)) return "the push is not allowed";
            var expected = sumito.Where(c => c.Valid() && board.IsMine(c, !isFirst)).ToHashSet();
            return expected.SetEquals(pushed) ? null : "the pushed marbles are not those ahead of the line";
        }
        if (pushed.Count > 0) return "a side step cannot push";
        foreach (var c in own)
            if (!board.CheckEmptyMove(c, d, out _)) return $"the cell beside {c} is not free";
        return null;
    }

    /// <summary>The end and direction from which the cells follow one another in a straight line, or none.</summary>
    static (Coords tail, BoardDirs dir)? Line(BoardModel board, List<Coords> cells)
    {
        foreach (var start in cells)
            for (int d = 0; d < 6; d++)
            {
                var dir = (BoardDirs)d;
                var c = start;
                int found = 1;
                while (found < cells.Count)
                {
                    c = board.GetAdy(c, dir);
                    if (!c.Valid() || !cells.Contains(c)) break;
                    found++;
                }
                if (found == cells.Count) return (start, dir);
            }
        return null;
    }
}
