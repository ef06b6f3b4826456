using Quorvel.Core.Model;

namespace Quorvel.Core.Utils;

/// <summary>
/// A board cell: the row (0 to 8, growing northwards) and the column counted from the west end of the row.
/// (-1, -1) is the answer for a step off the board.
/// </summary>
[Serializable]
public struct Coords : IEquatable<Coords>
{
    public short row;
    public short col;

    /// <summary>Keeps the low 16 bits of each value.</summary>
    public Coords(int row, int col)
    {
        this.row = (short)row;
        this.col = (short)col;
    }

    /// <summary>True for a cell on the board.</summary>
    public readonly bool Valid() => (uint)row < (uint)BoardModel.rows.Length && col >= 0 && col < BoardModel.rows[row];

    /// <summary>The cell's index 0 to 60; the row must be 0 to 8.</summary>
    public readonly int ToPos() => BoardModel.rowsAcum[row] + col;

    public readonly bool Equals(Coords other) => row == other.row && col == other.col;

    public override readonly bool Equals(object? obj) => obj is Coords other && Equals(other);

    public override readonly int GetHashCode() => (row << 16) | (ushort)col;

    public static bool operator ==(Coords a, Coords b) => a.Equals(b);

    public static bool operator !=(Coords a, Coords b) => !a.Equals(b);

    public static Coords operator +(Coords a, Coords b) => new(a.row + b.row, a.col + b.col);

    public static Coords operator -(Coords a, Coords b) => new(a.row - b.row, a.col - b.col);

    public override readonly string ToString() => string.Format("[COORD] row: {0} col: {1}", row, col);
}
