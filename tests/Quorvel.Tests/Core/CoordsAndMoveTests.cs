/*
 * Pins down the value types and helpers under the rules: cell coordinates, the byte form of a
 * move, and the direction, bit and enum utilities. Expected values are mostly literal tables,
 * joined by sweeps over the 61 cells, all pairs of directions and the legal moves of random
 * boards. The byte form has to survive encoding and decoding unchanged, and cell numbers must run
 * without gaps, so a change to enum values or cell order shows up here.
 */
using Quorvel.Core.Model;
using Quorvel.Core.Utils;

namespace Quorvel.Tests.Core;

public class CoordsTests
{
    /// <summary>
    /// Row r has 5 + min(r, 8 - r) cells, counted from column 0: row 4 ends at column 8, row 3 at
    /// 7, rows 0 and 8 at 4.
    /// </summary>
    [Theory]
    [InlineData(0, 0, true)]
    [InlineData(4, 8, true)]
    [InlineData(8, 4, true)]
    [InlineData(3, 7, true)]
    [InlineData(4, 9, false)]
    [InlineData(8, 5, false)]
    [InlineData(0, 5, false)]
    [InlineData(9, 0, false)]
    [InlineData(-1, -1, false)]
    [InlineData(2, -1, false)]
    public void Valid_accepts_exactly_the_board_cells(int row, int col, bool valid) =>
        Assert.Equal(valid, new Coords(row, col).Valid());

    [Fact]
    public void ToPos_numbers_the_cells_0_to_60_row_by_row()
    {
        Assert.Equal(Enumerable.Range(0, 61), Hex.AllCells().Select(c => c.ToPos()));
        // Rows 0 to 3 hold 5 + 6 + 7 + 8 = 26 cells, so column 4 of row 4 is number 30.
        Assert.Equal(30, new Coords(4, 4).ToPos());
        // ToPos does not turn a bad row into a number; code that may hold one has to ask Valid
        // first.
        Assert.Throws<IndexOutOfRangeException>(() => new Coords(9, 0).ToPos());
    }

    [Fact]
    public void Keeps_the_low_16_bits_and_adds_field_by_field()
    {
        // 0x1_0003 loses its upper bit and becomes 3, while -1 fits in a short and stays.
        var c = new Coords(0x1_0003, -1);
        Assert.Equal((3, -1), ((int)c.row, (int)c.col));
        Assert.Equal(new Coords(5, 3), new Coords(4, 1) + new Coords(1, 2));
        Assert.Equal(new Coords(3, -1), new Coords(4, 1) - new Coords(1, 2));
        // Sums wrap as well: 32767 + 1 gives -32768 without an exception.
        Assert.Equal(new Coords(short.MinValue, 0), new Coords(short.MaxValue, 0) + new Coords(1, 0));
    }

    [Fact]
    public void Equality_serves_dictionary_keys()
    {
        Assert.True(new Coords(2, 3) == new Coords(2, 3));
        Assert.True(new Coords(2, 3) != new Coords(3, 2));
        // The string is the coordinate's own text form; looking alike must not make it equal.
        Assert.False(new Coords(2, 3).Equals("[COORD] row: 2 col: 3"));
        var byCell = Hex.AllCells().ToDictionary(c => c, c => c.ToPos());
        Assert.Equal(61, byCell.Count);
        Assert.Equal(60, byCell[new Coords(8, 4)]);
    }

    [Fact]
    public void Text_form() => Assert.Equal("[COORD] row: 4 col: -1", new Coords(4, -1).ToString());
}

public class MoveBytesTests
{
    /// <summary>
    /// The first byte is the direction's number, then one byte per cell: (4, 6) gives 4 * 10 + 6 =
    /// 46. A move without cells is just the direction byte.
    /// </summary>
    public static TheoryData<BoardDirs, int[], byte[]> Encodings => new()
    {
        { BoardDirs.E, [4, 0], [1, 40] },
        { BoardDirs.E, [4, 6, 4, 5, 4, 4, 4, 3, 4, 2], [1, 46, 45, 44, 43, 42] },
        { BoardDirs.NW, [8, 4], [5, 84] },
        { BoardDirs.SW, [0, 0], [3, 0] },
        { BoardDirs.SW, [], [3] },
    };

    /// <summary>
    /// Cells come as a flat list of row, column pairs because attribute-style test data is easier
    /// to write that way; the pairs keep their order.
    /// </summary>
    private static Move MoveOf(BoardDirs dir, int[] cells) => new()
    {
        dir = dir,
        balls = cells.Chunk(2).Select(p => new Coords(p[0], p[1])).ToList(),
    };

    [Theory]
    [MemberData(nameof(Encodings))]
    public void Encodes_direction_then_row_times_ten_plus_column(BoardDirs dir, int[] cells, byte[] bytes)
    {
        Assert.Equal(bytes, MoveOf(dir, cells).ToArray());
        var decoded = Move.FromArray(bytes);
        Assert.Equal(MoveOf(dir, cells), decoded);
        Assert.Equal(bytes, MoveBytes.Encode(decoded));
    }

    [Fact]
    public void Every_legal_move_survives_the_round_trip()
    {
        // Twenty seeded boards, with the side to move switching between even and odd seeds, so a
        // failure can be repeated.
        var moves = Enumerable.Range(1, 20).SelectMany(seed => Boards.LegalMoves(Boards.Random(seed, 20), seed % 2 == 0)).ToList();
        // Makes sure the sample holds moves of five marbles; without them the sweep could pass and
        // never try the longest encoding.
        Assert.Contains(moves, m => m.balls.Count == 5);
        foreach (var m in moves)
        {
            var back = Move.FromArray(m.ToArray());
            Assert.Equal(m, back);
            Assert.Equal(m.ToString(), back.ToString());
        }
    }

    [Fact]
    public void Decoding_needs_the_direction_byte()
    {
        // An empty array fails on reading its first element; null is reported as a bad argument.
        Assert.Throws<IndexOutOfRangeException>(() => Move.FromArray([]));
        Assert.Throws<ArgumentNullException>(() => Move.FromArray(null!));
    }

    /// <summary>
    /// The order of the checks matters: comparing and printing must leave the list unmade, while
    /// ToArray reads it and so changes the text from "null move" to an empty move.
    /// </summary>
    [Fact]
    public void Text_form_and_the_list_made_on_first_read()
    {
        var m = new Move();
        Assert.Equal("null move", m.ToString());
        Assert.Equal(new Move(), m);
        Assert.Equal("null move", m.ToString());
        Assert.Equal(new byte[] { 0 }, m.ToArray());
        Assert.Equal("[Move]  [DIR] NE", m.ToString());

        m.balls.Add(new Coords(4, 1));
        m.dir = BoardDirs.SW;
        // Each cell is followed by a line break, and the direction comes after the last one.
        Assert.Equal("[Move] [COORD] row: 4 col: 1\n [DIR] SW", m.ToString());
    }

    [Fact]
    public void Moves_are_equal_only_with_the_same_direction_and_cells_in_the_same_order()
    {
        var m = MoveOf(BoardDirs.E, [4, 3, 4, 2]);
        Assert.Equal(m, MoveOf(BoardDirs.E, [4, 3, 4, 2]));
        Assert.Equal(m.GetHashCode(), MoveOf(BoardDirs.E, [4, 3, 4, 2]).GetHashCode());
        // The same two cells, listed the other way round, count as a different move.
        Assert.NotEqual(m, MoveOf(BoardDirs.E, [4, 2, 4, 3]));
        Assert.NotEqual(m, MoveOf(BoardDirs.W, [4, 3, 4, 2]));
        Assert.NotEqual(m, MoveOf(BoardDirs.E, [4, 3]));
        Assert.False(m.Equals(m.ToArray()));
    }
}

public class UtilsTests
{
    /// <summary>
    /// All 36 ordered pairs, including a direction with itself.
    /// </summary>
    public static TheoryData<BoardDirs, BoardDirs> AllPairs()
    {
        var data = new TheoryData<BoardDirs, BoardDirs>();
        foreach (var a in Enum.GetValues<BoardDirs>())
            foreach (var b in Enum.GetValues<BoardDirs>())
                data.Add(a, b);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllPairs))]
    public void Direction_relations_follow_the_angle(BoardDirs d1, BoardDirs d2)
    {
        // Adding 6 keeps the remainder positive: from NW (5) to NE (0) it is (0 - 5 + 6) % 6 = 1,
        // a neighbour.
        int turn = ((int)d2 - (int)d1 + 6) % 6; // in steps of 60 degrees
        // Reverse covers turns of 120, 180 and 240 degrees, not just the exact opposite; SameDir
        // means the same axis, so the opposite counts.
        Assert.Equal(turn is 2 or 3 or 4, Utils.IsReverse(d1, d2));
        Assert.Equal(turn is 0 or 3, Utils.SameDir(d1, d2));
    }

    /// <summary>
    /// Spells out one row of the relation by hand, so that an error in the formula above can't hide
    /// the same error in the code.
    /// </summary>
    [Theory]
    [InlineData(BoardDirs.NE, false)]
    [InlineData(BoardDirs.E, false)]
    [InlineData(BoardDirs.NW, false)]
    [InlineData(BoardDirs.SE, true)]
    [InlineData(BoardDirs.SW, true)]
    [InlineData(BoardDirs.W, true)]
    public void IsReverse_from_NE(BoardDirs d2, bool reverse) => Assert.Equal(reverse, Utils.IsReverse(BoardDirs.NE, d2));

    /// <summary>
    /// Rotations bring the bits pushed out back in at the other end, rolls drop them: 0x8001 by one
    /// to the left gives 0x0003 and 0x0002. A count of 16 leaves a rotation unchanged and empties a
    /// roll.
    /// </summary>
    [Theory]
    [InlineData(0x8001, 1, 0x0003, 0xC000, 0x0002, 0x4000)]
    [InlineData(0x1234, 4, 0x2341, 0x4123, 0x2340, 0x0123)]
    [InlineData(0x1234, 0, 0x1234, 0x1234, 0x1234, 0x1234)]
    [InlineData(0x1234, 16, 0x1234, 0x1234, 0x0000, 0x0000)]
    [InlineData(0x00FF, 8, 0xFF00, 0xFF00, 0xFF00, 0x0000)]
    public void Rotations_and_shifts_stay_in_16_bits(int value, int count, int rotL, int rotR, int rollL, int rollR)
    {
        var v = (ushort)value;
        Assert.Equal((ushort)rotL, Utils.RotateLeft(v, count));
        Assert.Equal((ushort)rotR, Utils.RotateRight(v, count));
        Assert.Equal((ushort)rollL, Utils.RollLeft(v, count));
        Assert.Equal((ushort)rollR, Utils.RollRight(v, count));
    }

    [Fact]
    public void NextPlayer_alternates()
    {
        Assert.Equal(PlayerOrder.Player2, Utils.NextPlayer(PlayerOrder.Player1));
        Assert.Equal(PlayerOrder.Player1, Utils.NextPlayer(PlayerOrder.Player2));
    }

    [Fact]
    public void Values_lists_the_type_in_value_order_as_a_fresh_list()
    {
        // The argument only picks the enum type; passing SW still gives a list that starts at NE.
        var dirs = Utils.Values(BoardDirs.SW);
        Assert.Equal(new[] { BoardDirs.NE, BoardDirs.E, BoardDirs.SE, BoardDirs.SW, BoardDirs.W, BoardDirs.NW }, dirs);
        // Emptying the returned list must not affect the next call, which would happen if one list
        // were shared.
        dirs.Clear();
        Assert.Equal(6, Utils.Values(BoardDirs.NE).Count);
        Assert.Equal(BoardPositions._0, Utils.Values(BoardPositions._8)[0]);
        Assert.Equal(9, Utils.Values(BoardPositions._8).Count);
    }
}
