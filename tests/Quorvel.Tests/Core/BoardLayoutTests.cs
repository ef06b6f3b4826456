/*
 * Checks where BoardViewConfigurator puts the 61 cells in world space, and how it makes its slots
 * and finds them again. Positions collects each cell's place through the Draw callback without
 * making a slot, so geometry can be tested on its own. The tests of PopulateSlots then compare the
 * slots with those places, or take the template away to see the failure path.
 */
using System.Numerics;
using Quorvel.Core;
using Quorvel.Core.Utils;
using Quorvel.Engine;
using Quorvel.Scenes;

namespace Quorvel.Tests.Core;

public sealed class BoardLayoutTests : ViewTest
{
    BoardViewConfigurator Configurator(Vector3 at = default, float dist = 0.1f, Vector3 offsets = default)
    {
        var node = new Node("Board");
        node.Transform.LocalPosition = at;
        return node.AddComponent(new BoardViewConfigurator
        {
            dist = dist, xOffset = offsets.X, yOffset = offsets.Y, zOffset = offsets.Z, SlotPrefab = new Template(BoardTemplates.Slot),
        });
    }

    /// <summary>
    /// Dictionary.Add throws on a repeated key, so a cell drawn twice fails here.
    /// </summary>
    static Dictionary<Coords, Vector3> Positions(BoardViewConfigurator conf)
    {
        var cells = new Dictionary<Coords, Vector3>();
        conf.Draw((i, j, grid, row) => cells.Add(new Coords(i, j), conf.CellPosition(grid, row, j)));
        return cells;
    }

    /// <summary>
    /// With dist 0.1 the rows lie 0.1 * √3/2 = 0.0866 apart. Row 1 has six cells, so its first is
    /// 2.5 steps west (-0.25), and it lies three rows south of the middle (-0.2598).
    /// </summary>
    [Theory]
    [InlineData(4, 4, 0f, 0f)]
    [InlineData(4, 0, -0.4f, 0f)]
    [InlineData(4, 8, 0.4f, 0f)]
    [InlineData(0, 0, -0.2f, -0.34641016f)]
    [InlineData(0, 4, 0.2f, -0.34641016f)]
    [InlineData(8, 0, -0.2f, 0.34641016f)]
    [InlineData(1, 0, -0.25f, -0.25980762f)]
    [InlineData(5, 7, 0.35f, 0.08660254f)]
    public void Cells_lie_on_the_hexagonal_grid(int row, int col, float x, float z)
    {
        var cells = Positions(Configurator());
        Assert.Equal(61, cells.Count);
        AssertNear(new Vector3(x, 0, z), cells[C(row, col)], 1e-6f);
    }

    [Fact]
    public void The_grid_is_centred_on_the_object_and_its_offsets_and_neighbours_stand_dist_apart()
    {
        var at = new Vector3(1, 2, 3);
        var offsets = new Vector3(0.5f, 0.25f, -1f);
        var cells = Positions(Configurator(at, dist: 1.5f, offsets: offsets));
        var centre = at + offsets;
        AssertNear(centre, cells[C(4, 4)]);
        foreach (var corner in new[] { C(0, 0), C(0, 4), C(4, 0), C(4, 8), C(8, 0), C(8, 4) })
            Assert.Equal(4 * 1.5f, Vector3.Distance(centre, cells[corner]), 4);

        // Neighbours by the rules must also be neighbours in the view. A mirrored grid would keep
        // these distances, so the direction checks below are needed as well.
        var rules = new Quorvel.Core.Model.BoardModel();
        foreach (var c in Hex.AllCells())
            foreach (var d in Quorvel.Core.Utils.Utils.Values(BoardDirs.NE))
                if (rules.GetAdy(c, d) is var n && n.Valid())
                    Assert.Equal(1.5f, Vector3.Distance(cells[c], cells[n]), 4);
        // East runs along +X, north (a higher row) along +Z.
        Assert.True(cells[C(4, 5)].X > cells[C(4, 4)].X);
        Assert.True(cells[C(5, 4)].Z > cells[C(4, 4)].Z);
    }

    [Fact]
    public void The_cells_are_made_in_row_order_and_found_by_their_coordinates()
    {
        RegisterTemplates();
        var conf = Configurator(dist: 1f);
        conf.PopulateSlots();

        var expected = Hex.AllCells().ToList();
        Assert.Equal(expected, conf.slots.Select(s => s.model.coord));
        Assert.All(conf.slots, s => Assert.Same(conf.slotsGO, s.Node.Parent));
        Assert.Equal("slots", conf.slotsGO!.Name);
        var positions = Positions(conf);
        foreach (var c in expected)
        {
            var slot = conf.GetSlot(c)!;
            // A fresh slot carries Player1 even though it is empty; slotType is what tells.
            Assert.Equal((c, PlayerOrder.Player1, SlotType.Empty), (slot.model.coord, slot.model.player, slot.model.slotType));
            AssertNear(positions[c], slot.Transform.Position);
        }
        Assert.Null(conf.GetSlot(new Coords(-1, -1)));
        // Row 4 ends at column 8, so this is one past its end.
        Assert.Null(conf.GetSlot(C(4, 9)));
    }

    [Fact]
    public void Without_a_cell_template_no_cell_is_made()
    {
        var conf = Configurator();
        conf.SlotPrefab = null;
        conf.PopulateSlots();
        Assert.Empty(conf.slots);
        // The error is logged once per cell, so a missing template does not stop the walk over the
        // board.
        Assert.Equal(61, Log.Errors.Count(e => e.Message == "There is no Slot Prefab"));
    }
}
