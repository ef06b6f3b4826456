using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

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

    /// <summary>Most moves one marble starts: 6 steps and, as a tail, 3 moves of each of its 12 lines.</summary>
    public const int MaxMarbleMoves = 6 + 12 * 3;

    /// <summary>Room for the moves of one marble, with the spare slot the generator writes into.</summary>
    public const int MaxGroupMoves = MaxMarbleMoves + 1;

    /// <summary>Room for every move of one position, with the spare slot the generator writes into.</summary>
    public const int MaxMoves = MaxMovers * MaxMarbleMoves + 1;

    private const int CountShift = AI_Move.CountShift, DirShift = AI_Move.DirShift;

    /// <summary>The cell sets a side's moves are tested against; cells off the board are never in any.</summary>
    private readonly struct Sides
    {
        public readonly ulong Own;
        /// <summary>On the board and held by neither side or by both.</summary>
        public readonly ulong Empty;
        /// <summary>Held by exactly one side.</summary>
        public readonly ulong Taken;
        public readonly ulong OppOnly;

        public Sides(in AI_Position pos, bool isFirst)
        {
            ulong own = (isFirst ? pos.p1 : pos.p2) & AI_Cells.BoardMask;
            ulong opp = (isFirst ? pos.p2 : pos.p1) & AI_Cells.BoardMask;
            Own = own;
            Taken = own ^ opp;
            Empty = ~Taken & AI_Cells.BoardMask;
            OppOnly = opp & ~own;
        }
    }

    /// <summary>
    /// Takes the moves of a marble as the generator finds them, each with what it changes. Each call puts one move in
    /// slot n of the sink's buffer and answers the next free slot: n + 1 when keep holds, else n (the slot is reused).
    /// Line cells run from the tail c through x to the front (y for a line of three).
    /// </summary>
    public interface ISink
    {
        /// <summary>Marble c steps in direction d onto an empty cell.</summary>
        int Step(int c, int d, bool keep, int n);

        /// <summary>The line c, x steps sideways in d2.</summary>
        int Side2(int c, int x, int d2, bool keep, int n);

        /// <summary>The line c, x, y steps sideways in d2.</summary>
        int Side3(int c, int x, int y, int d2, bool keep, int n);

        /// <summary>The line (packed front first, count marbles, tail c) moves along d onto the empty cell a.</summary>
        int Advance(ulong line, int count, int c, int a, int d, int n);

        /// <summary>
        /// The line moves along d and pushes one opposing marble (on a, to beyond; b is -1) or two (on a and b, the
        /// farther to beyond); beyond is <see cref="AI_Cells.Off"/> when it leaves the board.
        /// </summary>
        int Push(ulong line, int count, int c, int a, int b, int beyond, int d, int n);
    }

    /// <summary>Writes moves into a buffer checked to be large enough.</summary>
    private readonly ref struct Writer : ISink
    {
        private readonly ref AI_Move _first;

        public Writer(Span<AI_Move> moves, int need)
        {
            if (moves.Length < need)
                throw new ArgumentException($"The move buffer holds {moves.Length} moves, not {need}.", nameof(moves));
            _first = ref MemoryMarshal.GetReference(moves);
        }

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        private int Put(ulong bits, bool keep, int n)
        {
            Unsafe.Add(ref _first, n) = new AI_Move(bits);
            return n + (keep ? 1 : 0);
        }

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public int Step(int c, int d, bool keep, int n) =>
            Put((ulong)(uint)c | 1UL << CountShift | (ulong)(uint)d << DirShift, keep, n);

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public int Side2(int c, int x, int d2, bool keep, int n) =>
            Put((ulong)(uint)x | (ulong)(uint)c << 8 | 2UL << CountShift | (ulong)(uint)d2 << DirShift, keep, n);

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public int Side3(int c, int x, int y, int d2, bool keep, int n) =>
            Put((ulong)(uint)y | (ulong)(uint)x << 8 | (ulong)(uint)c << 16 | 3UL << CountShift | (ulong)(uint)d2 << DirShift, keep, n);

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public int Advance(ulong line, int count, int c, int a, int d, int n) =>
            Put(line | (ulong)(uint)count << CountShift | (ulong)(uint)d << DirShift, true, n);

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public int Push(ulong line, int count, int c, int a, int b, int beyond, int d, int n)
        {
            ulong bits = (b < 0 ? (ulong)(uint)a | line << 8 | (ulong)(uint)(count + 1) << CountShift
                                : (ulong)(uint)b | (ulong)(uint)a << 8 | line << 16 | 5UL << CountShift)
                         | (ulong)(uint)d << DirShift | (beyond == AI_Cells.Off ? AI_Move.OffBit : 0);
            return Put(bits, true, n);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool Has(ulong set, int cell) => ((set >> cell) & 1) != 0;

    /// <summary>The neighbour of cell in direction d, read from the ray table.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int Next(ref byte ray, int cell, int d) => Ray(ref ray, 1, cell, d);

    /// <summary>The cell k steps from cell in direction d.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int Ray(ref byte ray, int k, int cell, int d) => Unsafe.Add(ref ray, k * AI_Cells.RayStride + cell * 8 + d);

    /// <summary>The side's first 14 marbles in cell order.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static ulong FirstMovers(ulong own)
    {
        if (BitOperations.PopCount(own) <= MaxMovers)
            return own;
        ulong kept = 0;
        for (int i = 0; i < MaxMovers; i++, own &= own - 1)
            kept |= own & (0 - own);
        return kept;
    }

    /// <summary>Writes every move of the side into moves (at least <see cref="MaxMoves"/> long); returns their number.</summary>
    public static int Generate(in AI_Position pos, bool isFirst, Span<AI_Move> moves)
    {
        var s = new Sides(pos, isFirst);
        var w = new Writer(moves, MaxMoves);
        ref byte ray = ref MemoryMarshal.GetArrayDataReference(AI_Cells.Ray);
        int n = 0;
        for (ulong scan = FirstMovers(s.Own); scan != 0; scan &= scan - 1)
            n = FromCell(s, ref ray, BitOperations.TrailingZeroCount(scan), w, n);
        return n;
    }

    /// <summary>
    /// A side's moves one marble at a time, in the order of <see cref="Generate"/>, so a search that cuts off early
    /// never makes the rest.
    /// </summary>
    public struct Groups
    {
        private readonly Sides _s;
        private ulong _scan;

        public Groups(in AI_Position pos, bool isFirst)
        {
            _s = new Sides(pos, isFirst);
            _scan = FirstMovers(_s.Own);
        }

        /// <summary>
        /// Writes the moves of the next marble into moves (at least <see cref="MaxGroupMoves"/> long) and gives their
        /// number, which may be 0; false when no marble is left.
        /// </summary>
        public bool Next(Span<AI_Move> moves, out int n) => Next(new Writer(moves, MaxGroupMoves), out n);

        /// <summary>
        /// Hands the moves of the next marble to the sink, from slot 0 of its buffer (which holds at least
        /// <see cref="MaxGroupMoves"/>), and gives their number; false when no marble is left.
        /// </summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public bool Next<TSink>(TSink sink, out int n) where TSink : ISink, allows ref struct
        {
            if (_scan == 0)
            {
                n = 0;
                return false;
            }
            n = FromCell(_s, ref MemoryMarshal.GetArrayDataReference(AI_Cells.Ray), BitOperations.TrailingZeroCount(_scan), sink, 0);
            _scan &= _scan - 1;
            return true;
        }
    }

    /// <summary>The moves that start from the side's marble on cell c.</summary>
    public static int GenerateFrom(in AI_Position pos, bool isFirst, int c, Span<AI_Move> moves)
    {
        if ((uint)c >= AI_Cells.Count)
            throw new ArgumentOutOfRangeException(nameof(c), c, "not a cell of the board");
        return FromCell(new Sides(pos, isFirst), ref MemoryMarshal.GetArrayDataReference(AI_Cells.Ray), c, new Writer(moves, MaxGroupMoves), 0);
    }

    /// <summary>
    /// The moves of one straight line of two or three marbles listed from its tail to its front along d; cells that
    /// do not form that line are refused.
    /// </summary>
    public static int GenerateLine(in AI_Position pos, bool isFirst, ReadOnlySpan<int> line, int d, Span<AI_Move> moves)
    {
        var s = new Sides(pos, isFirst);
        var w = new Writer(moves, MaxGroupMoves);
        ref byte ray = ref MemoryMarshal.GetArrayDataReference(AI_Cells.Ray);
        if (line.Length is < 2 or > 3 || (uint)d >= AI_Cells.Dirs || (uint)line[0] >= AI_Cells.Count)
            throw new ArgumentException("A line has two or three cells on the board and a direction.", nameof(line));
        for (int k = 1; k < line.Length; k++)
            if (line[k] != Ray(ref ray, k, line[0], d))
                throw new ArgumentException("The cells do not form a line along the direction.", nameof(line));
        return line.Length == 3
            ? Line3(s, ref ray, line[0], line[1], line[2], d, w, 0)
            : Line2(s, ref ray, line[0], line[1], d, w, 0);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static int FromCell<TSink>(Sides s, ref byte ray, int c, TSink w, int n) where TSink : ISink, allows ref struct
    {
        int ownDirs = 0;
        for (int d = 0; d < AI_Cells.Dirs; d++)
        {
            int t = Next(ref ray, c, d);
            n = w.Step(c, d, Has(s.Empty, t), n);
            ownDirs |= (int)((s.Own >> t) & 1) << d;
        }
        for (; ownDirs != 0; ownDirs &= ownDirs - 1)
        {
            int d = BitOperations.TrailingZeroCount(ownDirs);
            int x = Ray(ref ray, 1, c, d);
            int y = Ray(ref ray, 2, c, d);
            if (Has(s.Own, y))
                n = Line3(s, ref ray, c, x, y, d, w, n);
            n = Line2(s, ref ray, c, x, d, w, n);
        }
        return n;
    }

    // A line's moves come in direction order: the move along d (with a push) and the side-steps d - 1 and d + 1.
    // The marbles of a move along d are the pushed ones (farthest first), then the line from front to tail; a
    // side-step lists the line from front to tail.

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int Line3<TSink>(in Sides s, ref byte ray, int c, int x, int y, int d, TSink w, int n) where TSink : ISink, allows ref struct
    {
        ulong line = (ulong)(uint)y | (ulong)(uint)x << 8 | (ulong)(uint)c << 16;
        if (d == 0)
        {
            n = Along(s, ref ray, line, 3, c, d, w, n);
            n = Side3(s, ref ray, c, x, y, 1, w, n);
            return Side3(s, ref ray, c, x, y, 5, w, n);
        }
        if (d == 5)
        {
            n = Side3(s, ref ray, c, x, y, 0, w, n);
            n = Side3(s, ref ray, c, x, y, 4, w, n);
            return Along(s, ref ray, line, 3, c, d, w, n);
        }
        n = Side3(s, ref ray, c, x, y, d - 1, w, n);
        n = Along(s, ref ray, line, 3, c, d, w, n);
        return Side3(s, ref ray, c, x, y, d + 1, w, n);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int Line2<TSink>(in Sides s, ref byte ray, int c, int x, int d, TSink w, int n) where TSink : ISink, allows ref struct
    {
        ulong line = (ulong)(uint)x | (ulong)(uint)c << 8;
        if (d == 0)
        {
            n = Along(s, ref ray, line, 2, c, d, w, n);
            n = Side2(s, ref ray, c, x, 1, w, n);
            return Side2(s, ref ray, c, x, 5, w, n);
        }
        if (d == 5)
        {
            n = Side2(s, ref ray, c, x, 0, w, n);
            n = Side2(s, ref ray, c, x, 4, w, n);
            return Along(s, ref ray, line, 2, c, d, w, n);
        }
        n = Side2(s, ref ray, c, x, d - 1, w, n);
        n = Along(s, ref ray, line, 2, c, d, w, n);
        return Side2(s, ref ray, c, x, d + 1, w, n);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int Side3<TSink>(in Sides s, ref byte ray, int c, int x, int y, int d2, TSink w, int n) where TSink : ISink, allows ref struct
    {
        bool free = Has(s.Empty, Next(ref ray, c, d2)) & Has(s.Empty, Next(ref ray, x, d2)) & Has(s.Empty, Next(ref ray, y, d2));
        return w.Side3(c, x, y, d2, free, n);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int Side2<TSink>(in Sides s, ref byte ray, int c, int x, int d2, TSink w, int n) where TSink : ISink, allows ref struct
    {
        bool free = Has(s.Empty, Next(ref ray, c, d2)) & Has(s.Empty, Next(ref ray, x, d2));
        return w.Side2(c, x, d2, free, n);
    }

    /// <summary>
    /// The board's push test ahead of a straight line of count marbles from its tail c along d: into an empty cell;
    /// or pushing one opposing marble onto an empty cell or off; or, three against two, two opposing marbles likewise.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int Along<TSink>(in Sides s, ref byte ray, ulong line, int count, int c, int d, TSink w, int n) where TSink : ISink, allows ref struct
    {
        int a = Ray(ref ray, count, c, d);
        if (Has(s.Empty, a))
            return w.Advance(line, count, c, a, d, n);
        if (!Has(s.OppOnly, a))
            return n;
        int b = Ray(ref ray, count + 1, c, d);
        if (!Has(s.Taken, b))
            return w.Push(line, count, c, a, -1, b, d, n);
        if (count != 3 || !Has(s.OppOnly, b))
            return n;
        int e = Ray(ref ray, count + 2, c, d);
        return Has(s.Taken, e) ? n : w.Push(line, count, c, a, b, e, d, n);
    }
}
