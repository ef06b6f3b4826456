/*
 * Checks the single step from a cell, on which moves and pushes rest, against Hex's axial geometry
 * and against cases written by hand. GetAdy gives the neighbour's coordinates, GetMaskMove the
 * same step as a column bit, and GetRowMove the row alone; the tests hold the three to one
 * another. They share one empty board, which they only read.
 */
using Quorvel.Core.Model;
using Quorvel.Core.Utils;

namespace Quorvel.Tests.Core;

public class BoardNeighbourTests
{
    private static readonly BoardModel Board = new();
    private static readonly Coords Off = new(-1, -1);

    /// <summary>
    /// Rows grow up to row 4 and shrink after it, so the column change of a diagonal step depends
    /// on the row. NE from (3, 7) adds a column and gives (4, 8), but from (4, 4) it keeps the
    /// column and gives (5, 4).
    /// </summary>
    [Theory]
    [InlineData(4, 0, BoardDirs.W, -1, -1)]
    [InlineData(4, 8, BoardDirs.E, -1, -1)]
    [InlineData(3, 7, BoardDirs.NE, 4, 8)]
    [InlineData(4, 8, BoardDirs.NE, -1, -1)]
    [InlineData(3, 0, BoardDirs.NW, 4, 0)]
    [InlineData(4, 0, BoardDirs.NW, -1, -1)]
    [InlineData(5, 7, BoardDirs.SE, 4, 8)]
    [InlineData(4, 8, BoardDirs.SE, -1, -1)]
    [InlineData(5, 0, BoardDirs.SW, 4, 0)]
    [InlineData(4, 0, BoardDirs.SW, -1, -1)]
    [InlineData(4, 4, BoardDirs.NE, 5, 4)]
    [InlineData(4, 4, BoardDirs.NW, 5, 3)]
    [InlineData(4, 4, BoardDirs.SE, 3, 4)]
    [InlineData(4, 4, BoardDirs.SW, 3, 3)]
    [InlineData(2, 3, BoardDirs.NE, 3, 4)]
    [InlineData(6, 3, BoardDirs.SE, 5, 4)]
    [InlineData(0, 4, BoardDirs.SE, -1, -1)]
    [InlineData(8, 0, BoardDirs.NW, -1, -1)]
    public void Named_steps(int row, int col, BoardDirs d, int toRow, int toCol)
    {
        var to = Board.GetAdy(new Coords(row, col), d);
        Assert.Equal(new Coords(toRow, toCol), to);
        Assert.Equal(toRow >= 0, to.Valid());
    }

    [Fact]
    public void Every_step_matches_the_hex_geometry()
    {
        foreach (var c in Hex.AllCells())
            foreach (var d in Enum.GetValues<BoardDirs>())
            {
                var expected = Hex.Neighbour(c, d);
                Assert.Equal(expected, Board.GetAdy(c, d));

                ushort mask = Board.GetMaskMove(c, d, out short col);
                Assert.Equal(expected.col, col);
                // One bit at the target column, or 0 with column -1 when the step leaves the
                // board.
                Assert.Equal(expected.Valid() ? 1 << expected.col : 0, mask);

                int plainRow = c.row + d switch { BoardDirs.NE or BoardDirs.NW => 1, BoardDirs.SE or BoardDirs.SW => -1, _ => 0 };
                // The row is clamped, so NE from row 8 still answers 8. The row alone cannot tell
                // that a step left the board; the mask or column must be checked.
                Assert.Equal(Math.Clamp(plainRow, 0, 8), Board.GetRowMove(c, d));
            }
    }

    [Fact]
    public void Edges_of_rows_0_and_8_have_no_outward_steps()
    {
        for (int c = 0; c < 5; c++)
        {
            Assert.Equal(Off, Board.GetAdy(new Coords(0, c), BoardDirs.SE));
            Assert.Equal(Off, Board.GetAdy(new Coords(0, c), BoardDirs.SW));
            Assert.Equal(Off, Board.GetAdy(new Coords(8, c), BoardDirs.NE));
            Assert.Equal(Off, Board.GetAdy(new Coords(8, c), BoardDirs.NW));
        }
    }

    [Fact]
    public void Neighbour_counts_37_inner_18_edge_6_corner_and_every_step_reverses()
    {
        var counts = new Dictionary<int, int>();
        foreach (var c in Hex.AllCells())
        {
            int n = 0;
            foreach (var d in Enum.GetValues<BoardDirs>())
            {
                var to = Board.GetAdy(c, d);
                if (!to.Valid())
                    continue;
                n++;
                Assert.Equal(c, Board.GetAdy(to, Hex.Opposite(d)));
            }
            counts[n] = counts.GetValueOrDefault(n) + 1;
        }
        // The rim has 24 cells: 6 corners with three neighbours and 18 others with four. The
        // remaining 37 have all six.
        Assert.Equal(new Dictionary<int, int> { [6] = 37, [4] = 18, [3] = 6 }, counts);
    }

    /// <summary>
    /// A direction past NW counts as no step, but a bad row throws. A result of GetAdy therefore
    /// needs a Valid check before it is used as the next start.
    /// </summary>
    [Fact]
    public void Out_of_range_direction_and_row()
    {
        var c = new Coords(4, 4);
        Assert.Equal(0, Board.GetMaskMove(c, (BoardDirs)6, out short col));
        Assert.Equal(-1, col);
        Assert.Equal(Off, Board.GetAdy(c, (BoardDirs)6));
        Assert.Equal(4, Board.GetRowMove(c, (BoardDirs)6));
        Assert.Throws<IndexOutOfRangeException>(() => Board.GetAdy(new Coords(9, 0), BoardDirs.E));
        Assert.Throws<IndexOutOfRangeException>(() => Board.GetAdy(Off, BoardDirs.E));
        Assert.Throws<IndexOutOfRangeException>(() => Board.IsEmpty(new Coords(9, 0)));
        Assert.Throws<IndexOutOfRangeException>(() => Board.IsMine(Off, true));
    }
}
