/*
 * Checks how UI rectangles get their place and size: anchors, canvas scaling, vertical, horizontal
 * and grid groups, size fitters, wrapped text, rotation and draw order. A typical test builds a
 * small tree under the root, sets the layout properties, runs a layout, then compares screen
 * rectangles worked out by hand. Coordinates start at the top left and y grows downwards. Changes
 * to a layout property show in the screen rectangles once a layout has run, which is why the tests
 * call for one between setting and reading. The first two tests step whole frames instead, since
 * they look at when the layout runs and what order it draws in.
 */
using System.Numerics;
using Quorvel.Engine.UI;

namespace Quorvel.Engine.Tests.UI;

public class LayoutTests : UITest
{
    /// <summary>
    /// Anchor and pivot are both zero, the top-left corner, so the position is that corner's offset
    /// from the root. The odd offset makes it show when a result forgets to add the parent's
    /// position.
    /// </summary>
    RectTransform Parent()
    {
        // 400 x 300 at (100, 50) of the screen.
        return UIFactory.Node("Parent", Root).Place(Vector2.Zero, new Vector2(400, 300), new Vector2(100, 50), Vector2.Zero);
    }

    [Fact]
    public void The_layout_runs_once_in_a_frame_that_changed_something_and_not_at_all_in_one_that_did_not()
    {
        var label = UIFactory.Label("Text", Root, "one", 24, new Vector2(200, 40));
        var row = UIFactory.Node("Row", Root, new Vector2(300, 50));
        row.Node.AddComponent<HorizontalLayoutGroup>();
        UIFactory.Node("Cell", row.Node, new Vector2(50, 50));
        // Lets the layout caused by building these nodes finish before the counter is read.
        Host.StepFrames(3);

        int before = UILayout.Pass;
        Host.StepFrames(10);
        Assert.Equal(before, UILayout.Pass);

        // Each kind of change: a text, a rectangle, a node shown or hidden, a group's setting, a scale.
        Action[] changes =
        {
            () => label.text = "two",
            () => label.rectTransform.sizeDelta = new Vector2(210, 40),
            () => row.Node.SetActive(false),
            () => row.Node.SetActive(true),
            () => row.Node.GetComponent<HorizontalLayoutGroup>()!.spacing = 4,
            () => label.Node.Transform.LocalScale = new Vector3(2, 2, 1),
        };
        foreach (var change in changes)
        {
            before = UILayout.Pass;
            // This step comes before the change, so it must add no pass; if the previous change
            // had left work behind, the count below would be 2.
            Host.Step();
            change();
            Host.Step();
            Assert.Equal(before + 1, UILayout.Pass);
        }
        // Confirms that the passes applied the new size and were not merely counted.
        Assert.Equal(new Vector2(210, 40), label.rectTransform.Size);
    }

    [Fact]
    public void A_child_drawn_behind_its_parent_comes_before_the_parent_s_graphics_and_the_rest_after()
    {
        var panel = UIFactory.Image("Panel", Root, Color.white, new Vector2(200, 100));
        var label = UIFactory.Label("Text", panel.Node, "hi", 24, new Vector2(100, 40));
        var shadow = UIFactory.Image("Shadow", panel.Node, Color.black, new Vector2(220, 120));
        Host.Step();
        // By default a parent is drawn before its children, and the children in the order they
        // were added.
        Assert.Equal(new Graphic[] { panel, label, shadow }, Canvas.drawList.Select(i => i.graphic));

        shadow.rectTransform.drawnBehindParent = true;
        Host.Step();
        Assert.Equal(new Graphic[] { shadow, panel, label }, Canvas.drawList.Select(i => i.graphic));
    }

    /// <summary>
    /// Parent spans (100, 50) to (500, 350). Stretched anchors add sizeDelta to the parent's size:
    /// 400 - 20 = 380 wide, and centred that leaves 10 on either side, so x is 110. In the
    /// bottom-right case the pivot lands at (490, 340), and the rectangle reaches 50 back from
    /// there to (440, 290).
    /// </summary>
    [Theory]
    // anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta -> screen rect
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0, 0, 100, 40, 250, 180, 100, 40)]       // centred, fixed size
    [InlineData(0, 0, 1, 1, 0.5f, 0.5f, 0, 0, -20, -40, 110, 70, 380, 260)]                  // stretched with 10/20 margins
    [InlineData(0, 0, 0, 0, 0, 0, 15, 25, 50, 60, 115, 75, 50, 60)]                           // top-left corner, offset
    [InlineData(1, 1, 1, 1, 1, 1, -10, -10, 50, 50, 440, 290, 50, 50)]                        // bottom-right corner, pivot there
    [InlineData(0, 0.5f, 1, 0.5f, 0.5f, 0, 0, 0, 0, 30, 100, 200, 400, 30)]                   // full-width strip from the middle down
    public void Anchors_pivot_and_offsets_place_the_rectangle(float aMinX, float aMinY, float aMaxX, float aMaxY, float pX, float pY,
        float posX, float posY, float sX, float sY, float x, float y, float w, float h)
    {
        var parent = Parent();
        var child = UIFactory.Node("Child", parent.Node);
        child.anchorMin = new Vector2(aMinX, aMinY);
        child.anchorMax = new Vector2(aMaxX, aMaxY);
        child.pivot = new Vector2(pX, pY);
        child.anchoredPosition = new Vector2(posX, posY);
        child.sizeDelta = new Vector2(sX, sY);
        Layout();
        AssertRect(new Rect(x, y, w, h), child.ScreenRect);
    }

    /// <summary>
    /// Match 0 takes the width ratio and 1 the height ratio: a 1920 x 720 screen against 960 x 720
    /// gives 2 or 1. At 1280 x 720 against 1920 x 1080 both ratios are 2/3, so match makes no
    /// difference.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1920, 1080, 0f, 2f / 3f)]
    [InlineData(1280, 720, 1920, 1080, 1f, 2f / 3f)]
    [InlineData(1080, 1920, 1080, 1920, 0.5f, 1f)]
    [InlineData(1920, 720, 960, 720, 0f, 2f)]
    [InlineData(1920, 720, 960, 720, 1f, 1f)]
    public void Canvas_scales_from_its_reference_resolution(int w, int h, float refW, float refH, float match, float scale)
    {
        // Set before the canvas is laid out, because the scale is worked out from the screen size.
        Screen.SetSize(w, h);
        var c = UIFactory.Canvas("Scaled", null, new Vector2(refW, refH), match);
        var box = UIFactory.Node("Box", c.Node).Place(Vector2.Zero, new Vector2(100, 100), Vector2.Zero, Vector2.Zero);
        c.ForceLayout();
        Assert.Equal(scale, c.ScaleFactor, 3);
        AssertRect(new Rect(0, 0, 100 * scale, 100 * scale), box.ScreenRect, 0.05f);
        // The canvas measures itself in its own units, so 1280 pixels at a scale of 2/3 are 1920
        // units wide.
        Assert.Equal(w / scale, c.Size.X, 2);
    }

    [Fact]
    public void Vertical_group_stacks_children_with_padding_spacing_and_flexible_space()
    {
        var parent = Parent();
        var vlg = parent.Node.AddComponent<VerticalLayoutGroup>();
        // The order is left, right, top, bottom.
        vlg.padding = new RectOffset(10, 10, 20, 20);
        vlg.spacing = 5;
        // With forced expansion off, spare height goes by flexibleHeight instead of being shared
        // among the children.
        vlg.childForceExpandHeight = false;
        var a = UIFactory.Node("A", parent.Node);
        a.Node.AddComponent(new LayoutElement { preferredHeight = 50 });
        var b = UIFactory.Node("B", parent.Node);
        b.Node.AddComponent(new LayoutElement { preferredHeight = 30, flexibleHeight = 1 });
        var ignored = UIFactory.Node("Ignored", parent.Node).Place(Vector2.Zero, new Vector2(10, 10), Vector2.Zero, Vector2.Zero);
        ignored.Node.AddComponent(new LayoutElement { ignoreLayout = true });
        var c = UIFactory.Node("C", parent.Node);
        c.Node.AddComponent(new LayoutElement { preferredHeight = 40 });
        Layout();

        // 300 high: 40 padding, 10 spacing, 120 preferred; the 130 left over go to B, the only flexible child.
        AssertRect(new Rect(110, 70, 380, 50), a.ScreenRect);
        // B is 30 + 130 = 160 high and starts at 70 + 50 + 5 = 125, which puts C at 125 + 160 + 5
        // = 290.
        AssertRect(new Rect(110, 125, 380, 160), b.ScreenRect);
        AssertRect(new Rect(110, 290, 380, 40), c.ScreenRect);
        // The ignored child stays at the parent's corner, outside the padding. It also takes no
        // spacing: there are two gaps for the three children that are laid out.
        AssertRect(new Rect(100, 50, 10, 10), ignored.ScreenRect);
    }

    [Fact]
    public void Vertical_group_shrinks_children_between_minimum_and_preferred_when_short_of_room()
    {
        var parent = Parent();
        // Makes the parent lower than the 160 that its children would prefer.
        parent.sizeDelta = new Vector2(400, 100);
        var vlg = parent.Node.AddComponent<VerticalLayoutGroup>();
        vlg.childForceExpandHeight = false;
        var a = UIFactory.Node("A", parent.Node);
        a.Node.AddComponent(new LayoutElement { minHeight = 20, preferredHeight = 80 });
        var b = UIFactory.Node("B", parent.Node);
        b.Node.AddComponent(new LayoutElement { minHeight = 20, preferredHeight = 80 });
        Layout();
        // 100 between the minimum 40 and the preferred 160: each child gets min + half of its range.
        Assert.Equal(50, a.Size.Y, 3);
        Assert.Equal(50, b.Size.Y, 3);
        // The share is (100 - 40) / (160 - 40) = 0.5, so a child gets 20 + 0.5 × 60 = 50. B
        // follows A directly, at 50 + 50.
        Assert.Equal(100, b.ScreenRect.y, 3);
    }

    [Fact]
    public void Horizontal_group_aligns_fixed_size_children_and_keeps_their_own_size()
    {
        var parent = Parent();
        var hlg = parent.Node.AddComponent<HorizontalLayoutGroup>();
        // The group now sets positions but leaves the sizes given at creation alone.
        hlg.childControlWidth = hlg.childControlHeight = false;
        hlg.childForceExpandWidth = hlg.childForceExpandHeight = false;
        hlg.childAlignment = TextAnchor.MiddleCenter;
        hlg.spacing = 20;
        var a = UIFactory.Node("A", parent.Node, new Vector2(100, 40));
        var b = UIFactory.Node("B", parent.Node, new Vector2(60, 80));
        Layout();
        // 180 wide in a 400 row: 110 free on each side; each child centred vertically.
        AssertRect(new Rect(210, 180, 100, 40), a.ScreenRect);
        // B follows A at 210 + 100 + 20 = 330, and its top is 50 + (300 - 80) / 2 = 160.
        AssertRect(new Rect(330, 160, 60, 80), b.ScreenRect);
    }

    [Fact]
    public void Horizontal_group_reports_its_preferred_width_to_a_size_fitter()
    {
        // The width of 10 is far too small on purpose: the fitter has to replace it with the
        // group's preferred width, while the height has no fit mode set.
        var row = UIFactory.Node("Row", Root).Place(Vector2.Zero, new Vector2(10, 50), Vector2.Zero, Vector2.Zero);
        var hlg = row.Node.AddComponent<HorizontalLayoutGroup>();
        hlg.padding = new RectOffset(5, 5, 0, 0);
        hlg.spacing = 10;
        row.Node.AddComponent(new ContentSizeFitter { horizontalFit = ContentSizeFitter.FitMode.PreferredSize });
        for (int i = 0; i < 3; i++)
            UIFactory.Node($"Item{i}", row.Node).Node.AddComponent(new LayoutElement { preferredWidth = 40 });
        Layout();
        // Padding, three items and the two gaps between them add up to 165.
        Assert.Equal(5 + 3 * 40 + 2 * 10 + 5, row.Size.X, 3);
    }

    [Fact]
    public void Grid_fills_rows_of_fixed_columns_from_the_start_corner()
    {
        var parent = Parent();
        var grid = parent.Node.AddComponent<GridLayoutGroup>();
        grid.cellSize = new Vector2(80, 50);
        grid.spacing = new Vector2(10, 5);
        grid.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        grid.constraintCount = 3;
        grid.padding = new RectOffset(4, 0, 6, 0);
        var cells = Enumerable.Range(0, 5).Select(i => UIFactory.Node($"Cell{i}", parent.Node)).ToArray();
        Layout();
        // Columns advance by 80 + 10 and rows by 50 + 5, starting from the corner plus the left
        // padding of 4 and the top padding of 6. The fourth cell therefore opens the second row at
        // y 111.
        AssertRect(new Rect(104, 56, 80, 50), cells[0].ScreenRect);
        AssertRect(new Rect(194, 56, 80, 50), cells[1].ScreenRect);
        AssertRect(new Rect(284, 56, 80, 50), cells[2].ScreenRect);
        AssertRect(new Rect(104, 111, 80, 50), cells[3].ScreenRect);

        // Filling from the right mirrors the columns within the block that the three columns
        // occupy; the block itself stays at the left. Cell 0 moves to x 284, and cell 4, in the
        // middle column, keeps x 194.
        grid.startCorner = GridLayoutGroup.Corner.UpperRight;
        Layout();
        AssertRect(new Rect(284, 56, 80, 50), cells[0].ScreenRect);
        AssertRect(new Rect(194, 111, 80, 50), cells[4].ScreenRect);
    }

    [Fact]
    public void Flexible_grid_fits_as_many_columns_as_the_width_allows()
    {
        var parent = Parent();
        var grid = parent.Node.AddComponent<GridLayoutGroup>();
        grid.cellSize = new Vector2(90, 40);
        grid.spacing = new Vector2(10, 10);
        // The width stays at 400 and decides the columns; the fitter then replaces the height of
        // 300 with what the rows need.
        parent.Node.AddComponent(new ContentSizeFitter { verticalFit = ContentSizeFitter.FitMode.PreferredSize });
        var cells = Enumerable.Range(0, 9).Select(i => UIFactory.Node($"Cell{i}", parent.Node)).ToArray();
        Layout();
        // 400 wide: 4 columns of 90 + 10; 9 cells make 3 rows.
        Assert.Equal(50 + 40 + 10, cells[4].ScreenRect.y, 3);
        // Cell 4 is the first of the second row, so it is back at the parent's left edge. A fifth
        // column would need 490 of the 400 units.
        Assert.Equal(100, cells[4].ScreenRect.x, 3);
        Assert.Equal(3 * 40 + 2 * 10, parent.Size.Y, 3);
    }

    [Fact]
    public void Wrapped_labels_in_a_fitted_column_grow_it_by_their_lines()
    {
        // The width is fixed and the height starts at 0, so the final height can come from the
        // wrapped text alone.
        var column = UIFactory.Node("Column", Root).Place(Vector2.Zero, new Vector2(200, 0), Vector2.Zero, Vector2.Zero);
        var vlg = column.Node.AddComponent<VerticalLayoutGroup>();
        vlg.childForceExpandHeight = false;
        column.Node.AddComponent(new ContentSizeFitter { verticalFit = ContentSizeFitter.FitMode.PreferredSize });
        // The headless measurer gives 10 units per character at size 20: 20 characters per line.
        var label = UIFactory.Label("Text", column.Node, "aaaa bbbb cccc dddd eeee ffff gggg", 20);
        label.wrap = true;
        Layout();
        // The first line has 19 characters; adding " eeee" would make 24, over the limit of 20.
        // Two lines in a height of 40 make 20 a line.
        Assert.Equal(new[] { "aaaa bbbb cccc dddd", "eeee ffff gggg" }, label.Lines);
        Assert.Equal(40, column.Size.Y, 3);
    }

    [Fact]
    public void Moving_a_ui_node_transform_moves_its_anchored_position()
    {
        var box = UIFactory.Node("Box", Root).Place(Vector2.Zero, new Vector2(50, 50), new Vector2(10, 10), Vector2.Zero);
        Layout();
        // Writing the transform feeds back into anchoredPosition at once, as the check before the
        // next layout shows: 10 + 30 and 10 + 5. The layout afterwards must keep the move and not
        // restore the old place.
        box.Node.Transform.LocalPosition += new Vector3(30, 5, 0);
        Assert.Equal(new Vector2(40, 15), box.anchoredPosition);
        Layout();
        AssertRect(new Rect(40, 15, 50, 50), box.ScreenRect);
    }

    [Fact]
    public void Rotation_and_scale_turn_the_rectangle_about_its_pivot()
    {
        var box = UIFactory.Node("Box", Root).Place(new Vector2(0.5f, 0.5f), new Vector2(200, 20));
        box.Node.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        // The scale acts along the box's own axes, before the turn, so it lengthens the side that
        // ends up vertical.
        box.Node.Transform.LocalScale = new Vector3(2, 1, 1);
        Layout();
        // 400 x 20 after scaling, turned a quarter: a 20 x 400 box around the centre.
        AssertRect(new Rect(630, 160, 20, 400), box.ScreenRect, 0.05f);
        // This point is 160 above the centre and inside only because the box is turned. The next
        // one lies 60 to the side: inside the unturned bar, outside the turned one. The hit test
        // thus follows the rotation.
        Assert.True(box.ContainsScreenPoint(new Vector2(640, 200)));
        Assert.False(box.ContainsScreenPoint(new Vector2(700, 360)));
    }

    [Fact]
    public void Forced_rebuild_makes_new_content_sizes_readable_at_once()
    {
        var column = UIFactory.Node("Column", Root).Place(Vector2.Zero, new Vector2(100, 0), Vector2.Zero, Vector2.Zero);
        column.Node.AddComponent<VerticalLayoutGroup>().childForceExpandHeight = false;
        column.Node.AddComponent(new ContentSizeFitter { verticalFit = ContentSizeFitter.FitMode.PreferredSize });
        Layout();
        // With no children there is nothing to fit, so the column collapses to 0.
        Assert.Equal(0, column.Size.Y);
        UIFactory.Node("Row", column.Node).Node.AddComponent(new LayoutElement { preferredHeight = 70 });
        // Runs in place of Layout, with no frame stepped, so the new row's 70 must be in the size
        // as soon as the call returns.
        LayoutRebuilder.ForceRebuildLayoutImmediate(column);
        Assert.Equal(70, column.Size.Y);
    }
}
