/*
 * Checks how a pointer position becomes a board cell, first with bare rays against the cells'
 * colliders, then through the camera and the event system. Each test starts with Build, which
 * makes a camera and a board with one marble per side, on (4, 4) and (0, 0). Pick and PickDown go
 * from a ray to a cell, while Screen goes from a cell's world position to the pointer position
 * that should hit it. Pointer tests step the host after their input and only then read the events.
 */
using System.Numerics;
using Quorvel.Core;
using Quorvel.Core.Utils;
using Quorvel.Engine;
using Quorvel.Engine.UI;
using Quorvel.Framework;
using Quorvel.Scenes;

namespace Quorvel.Tests.Core;

public sealed class BoardPickingTests : ViewTest
{
    BoardView view = null!;
    Camera camera = null!;

    void Build(bool is3D = true)
    {
        // The flag is shared game state, so it is set before the camera and the view are made, and
        // on each Build, whatever an earlier test left there.
        GameGlobal.Instance.gameProgress.myProgress.data.is3D = is3D;
        var cam = new Node("Main Camera");
        camera = cam.AddComponent<Camera>();
        cam.AddComponent<BoardCamera>();
        view = BuildView(Layout(new[] { C(4, 4) }, new[] { C(0, 0) }));
        Host.Step(Dt);
    }

    Vector3 Cell(Coords c) => CellPos(view, c);

    /// <summary>The cell whose collider a ray meets first, as the event system chooses among world colliders.</summary>
    Coords? Pick(Ray ray)
    {
        CellCollider? best = null;
        float bestT = float.MaxValue;
        // Raycast gives the distance along the ray or null for a miss. With no hit at all, best
        // stays null and so does the result.
        foreach (var c in Node.FindObjectsOfType<CellCollider>())
            if (c.Raycast(ray) is { } t && t < bestT)
            {
                bestT = t;
                best = c;
            }
        return best?.GetComponent<SlotController>()?.model.coord;
    }

    Coords? PickDown(Vector3 point) => Pick(new Ray(point + Vector3.UnitY * 10f, -Vector3.UnitY));

    Vector2 Screen(Vector3 world)
    {
        // Engine.Screen is written out because this method hides the type's name.
        var p = camera.WorldToScreenPoint(world, Engine.Screen.width, Engine.Screen.height);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>
    /// The last number is how far the point lies from the first cell towards the second. At 0.49
    /// the first must still win and at 0.51 the second, which pins the border to the midpoint.
    /// </summary>
    [Theory]
    [InlineData(2, 3, 4, 3, 0.0f)]
    [InlineData(2, 3, 2, 4, 0.3f)]
    [InlineData(2, 3, 3, 3, 0.45f)]
    [InlineData(7, 1, 7, 0, 0.49f)]
    [InlineData(4, 8, 4, 7, 0.2f)]
    public void A_point_on_the_cells_plane_picks_the_nearer_cell(int row, int col, int nRow, int nCol, float towards)
    {
        Build();
        var a = Cell(C(row, col));
        var b = Cell(C(nRow, nCol));
        Assert.Equal(C(row, col), PickDown(Vector3.Lerp(a, b, towards)));
        if (towards > 0f) Assert.Equal(C(nRow, nCol), PickDown(Vector3.Lerp(a, b, 1f - towards)));
    }

    [Fact]
    public void Between_three_cells_the_nearest_wins_and_off_the_board_nothing_is_picked()
    {
        Build();
        var a = Cell(C(3, 3));
        var b = Cell(C(3, 4));
        var c = Cell(C(4, 4));
        // This point is equally far from all three cells, so moving 5 % towards one of them has to
        // decide the pick.
        var centre = (a + b + c) / 3f;
        Assert.Equal(C(4, 4), PickDown(Vector3.Lerp(centre, c, 0.05f)));
        Assert.Equal(C(3, 3), PickDown(Vector3.Lerp(centre, a, 0.05f)));

        // Past the west corner and past the north edge.
        Assert.Null(PickDown(Cell(C(4, 0)) - Vector3.UnitX * 0.6f));
        Assert.Null(PickDown(Cell(C(8, 2)) + Vector3.UnitZ * 0.6f));
        // Still inside at 0.45 but outside at 0.6 above, so the rim cell ends between the two.
        Assert.Equal(C(4, 0), PickDown(Cell(C(4, 0)) - Vector3.UnitX * 0.45f));
    }

    [Fact]
    public void A_ray_that_meets_a_marble_picks_the_marble_s_cell()
    {
        Build();
        var marble = view.GetPieces(C(4, 4))![0];
        // A point just under the top of the marble's hit sphere, so that a slanted ray through it
        // hits the marble high up.
        var top = marble.Transform.TransformPoint(marble.hitCenter) + Vector3.UnitY * (marble.hitRadius * 0.9f);
        // A steep ray from the south over the marble's top would reach the plane a cell further north.
        var dir = Vector3.Normalize(new Vector3(0, -1f, 0.9f));
        var ray = new Ray(top - dir * 5f, dir);
        var onPlane = ray.GetPoint(ray.IntersectPlane(Cell(C(4, 4)), Vector3.UnitY)!.Value);
        // Proves the setup: where this ray meets the plane, another cell lies. Only the marble's
        // own part of the collider can make the next pick give (4, 4).
        Assert.NotEqual(C(4, 4), PickDown(onPlane));
        Assert.Equal(C(4, 4), Pick(ray));
        // The same ray, half a unit further north, misses the marble and no longer picks its cell.
        Assert.NotEqual(C(4, 4), Pick(new Ray(top + Vector3.UnitZ * 0.5f - dir * 5f, dir)));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_pointer_enters_leaves_and_clicks_cells_seen_through_the_camera(bool is3D)
    {
        Build(is3D);
        Assert.Equal(!is3D, camera.orthographic);

        // East is to the right and north is up, as the player sees it, and the board is in the middle.
        Assert.True(Screen(Cell(C(4, 8))).X > Screen(Cell(C(4, 0))).X);
        // Screen y grows downwards, so north has the smaller value.
        Assert.True(Screen(Cell(C(8, 2))).Y < Screen(Cell(C(0, 2))).Y);
        Assert.InRange(Screen(Cell(C(4, 4))).X, 0.45f * Engine.Screen.width, 0.55f * Engine.Screen.width);
        Assert.Same(view.conf!.GetSlot(C(3, 5))!.Node, EventSystem.current.RaycastWorld(Screen(Cell(C(3, 5))))?.Node);

        var events = new List<string>();
        // Only watched cells add to the list, so whatever the pointer crosses elsewhere leaves no
        // entry.
        void Watch(Coords c)
        {
            var io = view.conf!.GetSlot(c)!.GetComponent<InteractableObject>()!;
            io.onEnter.AddListener(() => events.Add($"enter {c.row},{c.col}"));
            io.onExit.AddListener(() => events.Add($"exit {c.row},{c.col}"));
            io.onClick.AddListener(() => events.Add($"click {c.row},{c.col}"));
        }
        Watch(C(2, 2));
        Watch(C(2, 3));

        Host.MovePointer(Screen(Cell(C(2, 2))));
        Host.Step(Dt);
        Host.MovePointer(Screen(Cell(C(2, 3))));
        Host.Step(Dt);
        Host.Click(Screen(Cell(C(2, 3))));
        Host.StepFrames(2, Dt);
        Host.MovePointer(new Vector2(2, 2));
        Host.Step(Dt);
        // The old cell's exit must come before the new cell's enter. The last exit comes from
        // moving to the window's corner, off the board.
        Assert.Equal(new[] { "enter 2,2", "exit 2,2", "enter 2,3", "click 2,3", "exit 2,3" }, events);
    }

    [Fact]
    public void A_press_on_one_cell_and_a_release_on_another_is_no_click()
    {
        Build();
        var clicks = 0;
        // Every slot is counted, so a click reported on the pressed cell, the released one or any
        // other fails the test.
        foreach (var slot in view.conf!.slots) slot.GetComponent<InteractableObject>()!.onClick.AddListener(() => clicks++);
        Host.PointerDown(Screen(Cell(C(3, 3))));
        Host.Step(Dt);
        Host.MovePointer(Screen(Cell(C(5, 5))));
        Host.PointerUp();
        Host.StepFrames(2, Dt);
        Assert.Equal(0, clicks);
    }

    [Theory]
    [InlineData(300, 900, true)]
    [InlineData(320, 900, true)]
    [InlineData(540, 960, true)]
    [InlineData(1280, 720, true)]
    [InlineData(900, 300, true)]
    [InlineData(320, 900, false)]
    public void At_every_window_shape_the_depth_buffer_tells_a_dent_from_the_board_under_it(int width, int height, bool is3D)
    {
        Build(is3D);
        // Frame is given the size directly, so the window itself need not change shape.
        camera.GetComponent<BoardCamera>()!.Frame(width, height);
        var view3D = camera.View;
        var forward = Vector3.Normalize(view3D.Target - view3D.Position);
        float far = view3D.FarClip, near = view3D.NearClip;
        foreach (var c in new[] { C(0, 0), C(4, 4), C(8, 4), C(4, 0) })
        {
            var p = Cell(c);
            // Depth along the view axis, not the distance to the cell, because that is what the
            // depth buffer stores.
            float z = Vector3.Dot(p - view3D.Position, forward);
            Assert.InRange(z, near, far);
            // The step of a 24-bit depth buffer at that depth, against the dents' 6 mm lift over the board's top.
            float step = is3D ? z * z * (far - near) / (far * near) / (1 << 24) : (far - near) / (1 << 24);
            // Perspective depth changes by far * near / ((far - near) * z²) per unit, and the step
            // is the inverse of that over 2^24; orthographic depth is linear. With near 0.1, far
            // 100 and z 10 a step is about 0.00006, well under the limit of 0.00075. As z counts
            // squared, a camera further back needs a larger near plane to keep the margin.
            Assert.True(step < 0.006f / 8, $"depth step {step} at {c} in {width}x{height}");
        }
    }
}
