using System.Numerics;
using System.Runtime.CompilerServices;

namespace Quorvel.AI;

/// <summary>
/// Move generation of the search, in its fixed order: cells in board order, for each of the side's marbles first
/// its one-marble steps, then for each direction the lines of three and two it is the tail of. Only the side's first
/// 14 marbles in cell order produce moves. Cell tests follow the board model: a cell is empty when neither or both
/// sides hold it, and the push test reads a cell held by both as empty.
/// </summary>
internal static class AI_MoveGen
{
    /// <summary>Marbles of a side that produce moves; later ones are skipped.</summary>
    public const int MaxMovers = 14;

    /// <summary>
    /// Room for every move of one position: a marble makes at most 6 steps and, as a tail, 3 moves of each of its
    /// 12 lines.
    /// </summary>
    public const int MaxMoves = MaxMovers * (6 + 12 * 3);

    private readonly ref struct Sides(ulong own, ulong opp)
    {
        public readonly ulong Own = own;
        public readonly ulong Opp = opp;
        public readonly ulong Taken = own ^ opp;

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public bool IsEmpty(int cell) => ((Taken >> cell) & 1) == 0;

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public bool IsMine(int cell) => ((Own >> cell) & 1) != 0;

        /// <summary>Held by the side alone (the push test's "own").</summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public bool OwnOnly(int cell) => (((Own & ~Opp) >> cell) & 1) != 0;
    }

    /// <summary>Writes every move of the side into moves; returns their number.</summary>
    public static int Generate(in AI_Position pos, bool isFirst, Span<AI_Move> moves)
    {
        var s = isFirst ? new Sides(pos.p1, pos.p2) : new Sides(pos.p2, pos.p1);
        int n = 0, handled = 0;
        for (ulong scan = s.Own; scan != 0; scan &= scan - 1)
        {
            n = FromCell(s, BitOperations.TrailingZeroCount(scan), moves, n);
            if (++handled == MaxMovers)
                break;
        }
        return n;
    }

    /// <summary>The moves that start from the side's marble on cell c.</summary>
    public static int GenerateFrom(in AI_Position pos, bool isFirst, int c, Span<AI_Move> moves)
    {
        var s = isFirst ? new Sides(pos.p1, pos.p2) : new Sides(pos.p2, pos.p1);
        return FromCell(s, c, moves, 0);
    }

    /// <summary>The moves of one line of two or three marbles listed from its tail to its front along d.</summary>
    public static int GenerateLine(in AI_Position pos, bool isFirst, ReadOnlySpan<int> line, int d, Span<AI_Move> moves)
    {
        var s = isFirst ? new Sides(pos.p1, pos.p2) : new Sides(pos.p2, pos.p1);
        int count = line.Length;
        return Line(s, line[0], line[1], count == 3 ? line[2] : -1, count, d, moves, 0);
    }

    private static int FromCell(in Sides s, int c, Span<AI_Move> moves, int n)
    {
        int b = c * AI_Cells.Dirs;
        for (int d = 0; d < AI_Cells.Dirs; d++)
        {
            int t = AI_Cells.Adj[b + d];
            if (t >= 0 && s.IsEmpty(t))
            {
                ref AI_Move m = ref moves[n++];
                m.cells[0] = (byte)c;
                m.count = 1;
                m.dir = (byte)d;
            }
        }
        for (int d = 0; d < AI_Cells.Dirs; d++)
        {
            int x = AI_Cells.Adj[b + d];
            if (x < 0 || !s.IsMine(x))
                continue;
            int y = AI_Cells.Step(x, d);
            if (y >= 0 && s.IsMine(y))
                n = Line(s, c, x, y, 3, d, moves, n);
            n = Line(s, c, x, -1, 2, d, moves, n);
        }
        return n;
    }

    /// <summary>Line c, x (, y) along d, front last: the move along d (with a push) and the two side-steps.</summary>
    private static int Line(in Sides s, int c, int x, int y, int count, int d, Span<AI_Move> moves, int n)
    {
        int front = count == 3 ? y : x;
        for (int d2 = 0; d2 < AI_Cells.Dirs; d2++)
        {
            int turn = (d2 - d + AI_Cells.Dirs) % AI_Cells.Dirs;
            if (turn == 0)
            {
                // The pushed marbles (farthest first) ahead of the line, then the line from front to tail.
                if (!PushTest(s, front, d, count, out int c1, out int c2))
                    continue;
                ref AI_Move m = ref moves[n++];
                int k = 0;
                if (c2 >= 0)
                    m.cells[k++] = (byte)c2;
                if (c1 >= 0)
                    m.cells[k++] = (byte)c1;
                if (count == 3)
                    m.cells[k++] = (byte)y;
                m.cells[k++] = (byte)x;
                m.cells[k++] = (byte)c;
                m.count = (byte)k;
                m.dir = (byte)d;
            }
            else if (turn == 1 || turn == AI_Cells.Dirs - 1)
            {
                if (!SideFree(s, c, d2) || !SideFree(s, x, d2) || (count == 3 && !SideFree(s, y, d2)))
                    continue;
                ref AI_Move m = ref moves[n++];
                int k = 0;
                if (count == 3)
                    m.cells[k++] = (byte)y;
                m.cells[k++] = (byte)x;
                m.cells[k++] = (byte)c;
                m.count = (byte)k;
                m.dir = (byte)d2;
            }
        }
        return n;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool SideFree(in Sides s, int cell, int d)
    {
        int t = AI_Cells.Step(cell, d);
        return t >= 0 && s.IsEmpty(t);
    }

    /// <summary>
    /// The board's push test from the front of a line of count marbles along d. c1 and c2 are the pushed opposing
    /// marbles (-1 when none): c1 the nearer, c2 the second one when three push two.
    /// </summary>
    private static bool PushTest(in Sides s, int front, int d, int count, out int c1, out int c2)
    {
        c1 = -1;
        c2 = -1;
        int a = AI_Cells.Step(front, d);
        if (a < 0 || s.OwnOnly(a))
            return false;
        if (s.IsEmpty(a))
            return true;
        int b = AI_Cells.Step(a, d);
        if (b < 0 || s.IsEmpty(b))
        {
            c1 = a;
            return true;
        }
        if (s.OwnOnly(b) || count != 3)
            return false;
        int e = AI_Cells.Step(b, d);
        if (e >= 0 && !s.IsEmpty(e))
            return false;
        c1 = a;
        c2 = b;
        return true;
    }
}
