using System.Buffers.Binary;
using System.Collections.Immutable;
using System.Numerics;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using Newtonsoft.Json;
using Quorvel.Core.Utils;

namespace Quorvel.Core.Model;

/// <summary>
/// The position of one game and its rules. Each side has nine 16-bit row masks (bit c of mask r set when the side
/// has a marble on (r, c)) and a stored marble count. Side flags named <c>isFirst</c> read true as Player1.
/// </summary>
[Serializable]
public class BoardModel
{
    /// <summary>Length of rows 0 to 8.</summary>
    public static readonly ImmutableArray<short> rows = [5, 6, 7, 8, 9, 8, 7, 6, 5];

    /// <summary>Number of cells before each row.</summary>
    public static readonly ImmutableArray<short> rowsAcum = [0, 5, 11, 18, 26, 35, 43, 50, 56];

    private const int RowCount = 9;
    private const int MiddleRow = 4;

    public ushort[] _tab1 = new ushort[RowCount];
    public ushort[] _tab2 = new ushort[RowCount];
    public short P1_Pieces;
    public short P2_Pieces;

    /// <summary>Player1's live mask array (not a copy).</summary>
    [JsonIgnore]
    public ushort[] Board_P1 => _tab1;

    /// <summary>Player2's live mask array (not a copy).</summary>
    [JsonIgnore]
    public ushort[] Board_P2 => _tab2;

    /// <summary>Takes over the other model's mask arrays by reference (both models then change together) and its counts.</summary>
    public void CopyFrom(BoardModel other)
    {
        _tab1 = other._tab1;
        _tab2 = other._tab2;
        P1_Pieces = other.P1_Pieces;
        P2_Pieces = other.P2_Pieces;
    }

    // ---- neighbours ----

    /// <summary>
    /// One step from (r, c) in d. False, with (-1, -1), when it leaves the board. Fails for a row outside 0 to 8.
    /// </summary>
    private static bool Step(int r, int c, BoardDirs d, out int nr, out int nc)
    {
        int len = rows[r];
        switch (d)
        {
            case BoardDirs.E:
                if (c + 1 < len) { nr = r; nc = c + 1; return true; }
                break;
            case BoardDirs.W:
                if (c >= 1) { nr = r; nc = c - 1; return true; }
                break;
            case BoardDirs.NE:
                if (r < MiddleRow) { nr = r + 1; nc = c + 1; return true; }
                if (r < RowCount - 1 && c < rows[r + 1]) { nr = r + 1; nc = c; return true; }
                break;
            case BoardDirs.NW:
                if (r < MiddleRow) { nr = r + 1; nc = c; return true; }
                if (r < RowCount - 1 && c >= 1) { nr = r + 1; nc = c - 1; return true; }
                break;
            case BoardDirs.SE:
                if (r > MiddleRow) { nr = r - 1; nc = c + 1; return true; }
                if (r > 0 && c < rows[r - 1]) { nr = r - 1; nc = c; return true; }
                break;
            case BoardDirs.SW:
                if (r > MiddleRow) { nr = r - 1; nc = c; return true; }
                if (r > 0 && c >= 1) { nr = r - 1; nc = c - 1; return true; }
                break;
        }
        nr = -1;
        nc = -1;
        return false;
    }

    /// <summary>The destination mask (1 &lt;&lt; column) of the step, or 0 off the board; col is the column or -1.</summary>
    public ushort GetMaskMove(Coords c, BoardDirs d, out short col)
    {
        bool on = Step(c.row, c.col, d, out _, out int nc);
        col = (short)nc;
        return on ? (ushort)(1 << nc) : (ushort)0;
    }

    /// <summary>The destination row of the step, clamped to 0 to 8 (also when the step leaves the board).</summary>
    public short GetRowMove(Coords c, BoardDirs d)
    {
        int r = c.row;
        _ = rows[r]; // a row outside the board fails here, as in every neighbour operation
        r += d switch
        {
            BoardDirs.NE or BoardDirs.NW => 1,
            BoardDirs.SE or BoardDirs.SW => -1,
            _ => 0,
        };
        return (short)Math.Clamp(r, 0, RowCount - 1);
    }

    /// <summary>The neighbour of c in d, or (-1, -1) off the board.</summary>
    public Coords GetAdy(Coords c, BoardDirs d)
    {
        Step(c.row, c.col, d, out int nr, out int nc);
        return new Coords(nr, nc);
    }

    // ---- cell tests ----

    /// <summary>True when no side holds the cell (a cell set on both sides also reads as empty).</summary>
    public bool IsEmpty(Coords c) => ((_tab1[c.row] ^ _tab2[c.row]) & (1 << c.col)) == 0;

    public bool IsMine(Coords c, bool isFirst) => ((isFirst ? _tab1 : _tab2)[c.row] & (1 << c.col)) != 0;

    /// <summary>True when the neighbour in d is on the board and empty.</summary>
    public bool CheckEmptyMove(Coords c, BoardDirs d, out Coords ady)
    {
        ady = GetAdy(c, d);
        return ady.Valid() && IsEmpty(ady);
    }

    /// <summary>True when the neighbour in d is on the board and holds a marble of the side.</summary>
    public bool CheckValidForMove(Coords c, BoardDirs d, bool isFirst, out Coords ady)
    {
        ady = GetAdy(c, d);
        return ady.Valid() && IsMine(ady, isFirst);
    }

    // ---- push test ----

    private enum Holder { Empty, Own, Opposing }

    private static Holder HolderOf(Coords c, ushort[] own, ushort[] opp)
    {
        int bit = 1 << c.col;
        int mine = own[c.row] & bit, theirs = opp[c.row] & bit;
        if (mine == theirs)
            return Holder.Empty;
        return mine != 0 ? Holder.Own : Holder.Opposing;
    }

    /// <summary>
    /// Whether a line of <paramref name="count"/> own marbles led by <paramref name="front"/> may move in d.
    /// <paramref name="sumito"/> lists the cells examined ahead of the front: the target cell first, then for a
    /// push the cell behind each pushed marble ((-1, -1) where that is off the board).
    /// Only a count of 3 may push two.
    /// </summary>
    public bool CheckSumitoTest(Coords front, BoardDirs d, int count, bool isFirst, out List<Coords> sumito)
    {
        sumito = new List<Coords>(3);
        ushort[] own = isFirst ? _tab1 : _tab2;
        ushort[] opp = isFirst ? _tab2 : _tab1;

        Coords c1 = GetAdy(front, d);
        sumito.Add(c1);
        if (!c1.Valid())
            return false;
        switch (HolderOf(c1, own, opp))
        {
            case Holder.Empty: return true;
            case Holder.Own: return false;
        }

        Coords c2 = GetAdy(c1, d);
        sumito.Add(c2);
        if (!c2.Valid())
            return true;
        switch (HolderOf(c2, own, opp))
        {
            case Holder.Empty: return true;
            case Holder.Own: return false;
        }
        if (count != 3)
            return false;

        Coords c3 = GetAdy(c2, d);
        sumito.Add(c3);
        return !c3.Valid() || HolderOf(c3, own, opp) == Holder.Empty;
    }

    /// <summary>
    /// The push test for a line moving along itself, listed in either order: the leading marble is the first cell
    /// when d steps from the last cell back into the line, otherwise the last cell.
    /// </summary>
    public bool CheckSumito(IReadOnlyList<Coords> line, BoardDirs d, bool isFirst, out List<Coords> sumito)
    {
        Coords first = line[0], last = line[line.Count - 1];
        Coords behindLast = GetAdy(last, d);
        bool againstList = false;
        for (int i = 0; i < line.Count; i++)
            againstList |= line[i] == behindLast;
        return CheckSumitoTest(againstList ? first : last, d, line.Count, isFirst, out sumito);
    }

    // ---- moves ----

    /// <summary>
    /// Applies a move by toggling bits; a marble stepping off the board is removed. The owner of each listed marble
    /// is read from the position before the move, so the order of the list does not matter. Counts are not updated.
    /// </summary>
    public void AplyMove(Move m)
    {
        Span<ushort> before = stackalloc ushort[RowCount];
        _tab1.CopyTo(before);
        BoardDirs dir = m.dir;
        foreach (Coords b in CollectionsMarshal.AsSpan(m.balls))
        {
            int bit = 1 << b.col;
            ushort[] side = (before[b.row] & bit) != 0 ? _tab1 : _tab2;
            side[b.row] ^= (ushort)bit;
            if (Step(b.row, b.col, dir, out int nr, out int nc))
                side[nr] ^= (ushort)(1 << nc);
        }
    }

    /// <summary>Reverses an applied move that captured nothing; each marble's side is read at its destination.</summary>
    public void UndoMove(Move m)
    {
        Span<ushort> before = stackalloc ushort[RowCount];
        _tab1.CopyTo(before);
        BoardDirs dir = m.dir;
        foreach (Coords b in CollectionsMarshal.AsSpan(m.balls))
        {
            bool on = Step(b.row, b.col, dir, out int nr, out int nc);
            int dest = on ? 1 << nc : 0;
            ushort[] side = on && (before[nr] & dest) != 0 ? _tab1 : _tab2;
            side[b.row] ^= (ushort)(1 << b.col);
            if (on)
                side[nr] ^= (ushort)dest;
        }
    }

    /// <summary>Toggles the cell for p and clears it for the other side.</summary>
    public void ChangePiece(Coords c, PlayerOrder p)
    {
        ushort bit = (ushort)(1 << c.col);
        ushort[] mine = p == PlayerOrder.Player1 ? _tab1 : _tab2;
        ushort[] other = p == PlayerOrder.Player1 ? _tab2 : _tab1;
        mine[c.row] ^= bit;
        other[c.row] &= (ushort)~bit;
    }

    // ---- counts and score ----

    /// <summary>The number of set bits in the side's masks.</summary>
    public short GetPieces(bool isFirst)
    {
        int n = 0;
        foreach (ushort mask in isFirst ? _tab1 : _tab2)
            n += BitOperations.PopCount(mask);
        return (short)n;
    }

    public void UpdatePieces(bool isFirst)
    {
        if (isFirst)
            P1_Pieces = GetPieces(true);
        else
            P2_Pieces = GetPieces(false);
    }

    /// <summary>Hex distance (0 to 4) of every cell from the centre (4, 4), by cell index.</summary>
    private static readonly byte[] Ring = BuildRings();

    /// <summary>The six corner cells, one mask per row.</summary>
    private static readonly ushort[] CornerMask = [0b1_0001, 0, 0, 0, 0b1_0000_0001, 0, 0, 0, 0b1_0001];

    private static byte[] BuildRings()
    {
        var ring = new byte[rowsAcum[RowCount - 1] + rows[RowCount - 1]];
        for (int r = 0; r < RowCount; r++)
            for (int c = 0; c < rows[r]; c++)
                ring[rowsAcum[r] + c] = (byte)Math.Max(Math.Abs(r - MiddleRow), MiddleRow - Math.Min(c, rows[r] - 1 - c));
        return ring;
    }

    /// <summary>
    /// The side's positional score: positionValues[distance from the centre] for each marble, plus corners for each
    /// marble on a corner cell. Needs at least five position values.
    /// </summary>
    public int GetPiecesSum(bool isFirst, int[] positionValues, int corners)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(positionValues.Length, MiddleRow + 1, nameof(positionValues));
        ushort[] tab = isFirst ? _tab1 : _tab2;
        int sum = 0;
        for (int r = 0; r < RowCount; r++)
        {
            uint mask = tab[r] & ((1u << rows[r]) - 1);
            sum += BitOperations.PopCount(mask & CornerMask[r]) * corners;
            int start = rowsAcum[r];
            for (; mask != 0; mask &= mask - 1)
                sum += positionValues[Ring[start + BitOperations.TrailingZeroCount(mask)]];
        }
        return sum;
    }

    // ---- equality ----

    /// <summary>True for a model with the same masks on both sides; the stored counts are not compared.</summary>
    public override bool Equals(object? obj) =>
        obj is BoardModel other &&
        (ReferenceEquals(this, other) ||
         (_tab1.AsSpan().SequenceEqual(other._tab1) && _tab2.AsSpan().SequenceEqual(other._tab2)));

    /// <summary>
    /// MD5 of the masks written as JSON text, digest bytes 12 to 15 read big-endian. Only what Equals compares
    /// goes in, so equal models hash alike whatever counts they store.
    /// </summary>
    public override int GetHashCode()
    {
        int capacity = 32 + 6 * (_tab1.Length + _tab2.Length);
        Span<byte> text = capacity <= 256 ? stackalloc byte[capacity] : new byte[capacity];
        int n = 0;
        Write(text, ref n, "{\"_tab1\":"u8);
        WriteMasks(text, ref n, _tab1);
        Write(text, ref n, ",\"_tab2\":"u8);
        WriteMasks(text, ref n, _tab2);
        Write(text, ref n, "}"u8);

        Span<byte> digest = stackalloc byte[MD5.HashSizeInBytes];
        MD5.HashData(text[..n], digest);
        return BinaryPrimitives.ReadInt32BigEndian(digest[12..]);
    }

    private static void Write(Span<byte> text, ref int n, ReadOnlySpan<byte> part)
    {
        part.CopyTo(text[n..]);
        n += part.Length;
    }

    private static void WriteMasks(Span<byte> text, ref int n, ushort[] masks)
    {
        text[n++] = (byte)'[';
        for (int i = 0; i < masks.Length; i++)
        {
            if (i > 0)
                text[n++] = (byte)',';
            masks[i].TryFormat(text[n..], out int written);
            n += written;
        }
        text[n++] = (byte)']';
    }
}
