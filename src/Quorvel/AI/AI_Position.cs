using System.Numerics;
using System.Runtime.CompilerServices;
using Quorvel.Core.Model;
using Quorvel.Core.Utils;

namespace Quorvel.AI;

/// <summary>
/// Cell tables of the search. Cells are numbered 0 to 60 in board order (row 0 first, each row from its west end),
/// so a side's marbles fit one 64-bit mask. Every table is read off the board model itself, so the search steps,
/// rings and corners are the board's own.
/// </summary>
internal static class AI_Cells
{
    public const int Count = 61;
    public const int Dirs = 6;

    /// <summary>Neighbour of cell c in direction d at [c * 6 + d]; -1 off the board.</summary>
    public static readonly sbyte[] Adj = new sbyte[Count * Dirs];

    public static readonly Coords[] CoordsOf = new Coords[Count];

    /// <summary>Cells at hex distance k from the centre, k = 0 to 4.</summary>
    public static readonly ulong[] RingMask = new ulong[5];

    /// <summary>The six corner cells.</summary>
    public static readonly ulong CornerMask;

    /// <summary>Every cell of the board.</summary>
    public const ulong BoardMask = (1UL << Count) - 1;

    /// <summary>Stands for every place off the board in <see cref="Next"/>: a cell number no side ever holds.</summary>
    public const int Off = 63;

    /// <summary>
    /// Neighbour of cell c in direction d at [c * 8 + d], with <see cref="Off"/> off the board (and from it), so a
    /// cell test on a set of cells needs no bounds test.
    /// </summary>
    public static readonly byte[] Next = new byte[64 * 8];

    /// <summary>
    /// The cell k steps from c in direction d at [k * 512 + c * 8 + d], k = 0 to 5, with <see cref="Off"/> once off
    /// the board; k = 1 is <see cref="Next"/>. The cells ahead of a line are read from its tail at once, not one
    /// step after another.
    /// </summary>
    public static readonly byte[] Ray = new byte[6 * 64 * 8];

    public const int RayStride = 64 * 8;

    /// <summary>The cell c and, when on the board, its neighbour in direction d, at [c * 8 + d]: what a marble's move changes.</summary>
    public static readonly ulong[] Change = new ulong[Count * 8];

    static AI_Cells()
    {
        var board = new BoardModel();
        for (int r = 0, i = 0; r < BoardModel.rows.Length; r++)
            for (int c = 0; c < BoardModel.rows[r]; c++, i++)
                CoordsOf[i] = new Coords(r, c);

        for (int i = 0; i < Count; i++)
            for (int d = 0; d < Dirs; d++)
            {
                Coords n = board.GetAdy(CoordsOf[i], (BoardDirs)d);
                Adj[i * Dirs + d] = (sbyte)(n.Valid() ? n.ToPos() : -1);
            }

        Array.Fill(Next, (byte)Off);
        for (int i = 0; i < Count; i++)
            for (int d = 0; d < Dirs; d++)
            {
                int n = Adj[i * Dirs + d];
                Next[i * 8 + d] = (byte)(n >= 0 ? n : Off);
                Change[i * 8 + d] = n >= 0 ? 1UL << i | 1UL << n : 1UL << i;
            }

        for (int i = 0; i < 64; i++)
            for (int d = 0; d < Dirs; d++)
            {
                int cell = i;
                for (int k = 0; k < 6; k++)
                {
                    Ray[k * RayStride + i * 8 + d] = (byte)cell;
                    cell = cell == Off ? Off : Next[cell * 8 + d];
                }
            }
        for (int i = Count; i < 64; i++)
            for (int d = 0; d < 8; d++)
                for (int k = 0; k < 6; k++)
                    Ray[k * RayStride + i * 8 + d] = Off;

        // A lone marble on each cell, scored with one unit value at a time, tells its ring and whether it is a corner.
        int[] unit = new int[5];
        for (int i = 0; i < Count; i++)
        {
            Coords c = CoordsOf[i];
            board.Board_P1[c.row] = (ushort)(1 << c.col);
            for (int k = 0; k < 5; k++)
            {
                unit[k] = 1;
                if (board.GetPiecesSum(true, unit, 0) == 1)
                    RingMask[k] |= 1UL << i;
                unit[k] = 0;
            }
            if (board.GetPiecesSum(true, unit, 1) == 1)
                CornerMask |= 1UL << i;
            board.Board_P1[c.row] = 0;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int Step(int cell, int dir) => Adj[cell * Dirs + dir];
}

/// <summary>
/// A position as the search holds it: one cell mask per side, plus the count of set bits of the board model's row
/// masks that lie outside the board (they count as marbles, as the board model counts them, but never move).
/// </summary>
internal struct AI_Position : IEquatable<AI_Position>
{
    public ulong p1;
    public ulong p2;
    public int extra1;
    public int extra2;

    public static AI_Position From(BoardModel board)
    {
        var pos = new AI_Position();
        Read(board.Board_P1, ref pos.p1, ref pos.extra1);
        Read(board.Board_P2, ref pos.p2, ref pos.extra2);
        return pos;
    }

    private static void Read(ushort[] tab, ref ulong mask, ref int extra)
    {
        int rowCount = BoardModel.rows.Length;
        for (int r = 0; r < tab.Length; r++)
        {
            if (r >= rowCount)
            {
                extra += BitOperations.PopCount(tab[r]);
                continue;
            }
            int len = BoardModel.rows[r];
            uint row = tab[r];
            extra += BitOperations.PopCount(row >> len);
            mask |= (ulong)(row & ((1u << len) - 1)) << BoardModel.rowsAcum[r];
        }
    }

    /// <summary>The marble count of a side, as <see cref="BoardModel.GetPieces"/> gives it.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public readonly int Pieces(bool isFirst) =>
        isFirst ? BitOperations.PopCount(p1) + extra1 : BitOperations.PopCount(p2) + extra2;

    /// <summary>
    /// The position after m, with the board model's rule: each listed marble belongs to Player1 when Player1 held
    /// its cell before the move, otherwise to Player2; its bit is toggled off and the destination toggled on.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public readonly AI_Position Apply(in AI_Move m)
    {
        ulong cells = m.Bits;
        int count = m.count, dir = m.dir;
        ulong[] change = AI_Cells.Change;
        ulong x1 = 0, x2 = 0;
        for (int i = 0; i < count; i++, cells >>= 8)
        {
            int cell = (int)(cells & 0xFF);
            ulong ch = change[cell * 8 + dir];
            ulong inP1 = 0UL - ((p1 >> cell) & 1);
            x1 ^= ch & inP1;
            x2 ^= ch & ~inP1;
        }
        AI_Position next = this;
        next.p1 ^= x1;
        next.p2 ^= x2;
        return next;
    }

    public readonly bool Equals(AI_Position other) =>
        p1 == other.p1 && p2 == other.p2 && extra1 == other.extra1 && extra2 == other.extra2;

    public override readonly bool Equals(object? obj) => obj is AI_Position other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(p1, p2, extra1, extra2);
}

/// <summary>
/// A move as the search holds it: up to five cell numbers, listed as in <see cref="Move.balls"/>, packed in one
/// number: cell i in bits 8i to 8i + 7, the count in bits 40 to 47, the direction in bits 48 to 55, and bit 56 set
/// when the first marble's step leaves the board.
/// </summary>
internal readonly struct AI_Move
{
    public const int CountShift = 40, DirShift = 48;
    public const ulong OffBit = 1UL << 56;

    public readonly ulong Bits;

    public AI_Move(ulong bits) => Bits = bits;

    public byte count
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => (byte)(Bits >> CountShift);
    }

    public byte dir
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => (byte)(Bits >> DirShift);
    }

    /// <summary>The first listed marble leaves the board (a push off).</summary>
    public bool FirstGoesOff
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => (Bits & OffBit) != 0;
    }

    /// <summary>The i-th listed cell.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public int Cell(int i) => (byte)(Bits >> (8 * i));

    /// <summary>The search form of a move of one to five marbles on the board.</summary>
    public static AI_Move From(Move move)
    {
        var balls = move.balls;
        if (balls.Count is < 1 or > 5)
            throw new ArgumentException($"A move has one to five marbles, not {balls.Count}.", nameof(move));
        if ((uint)move.dir >= AI_Cells.Dirs)
            throw new ArgumentException($"{move.dir} is not a direction.", nameof(move));
        ulong bits = (ulong)balls.Count << CountShift | (ulong)move.dir << DirShift;
        for (int i = 0; i < balls.Count; i++)
        {
            if (!balls[i].Valid())
                throw new ArgumentException($"{balls[i]} is not on the board.", nameof(move));
            bits |= (ulong)balls[i].ToPos() << (8 * i);
        }
        if (AI_Cells.Step(balls[0].ToPos(), (int)move.dir) < 0)
            bits |= OffBit;
        return new AI_Move(bits);
    }

    public readonly Move ToMove()
    {
        var balls = new List<Coords>(count);
        for (int i = 0; i < count; i++)
            balls.Add(AI_Cells.CoordsOf[Cell(i)]);
        return new Move { balls = balls, dir = (BoardDirs)dir };
    }
}
