/*
 * Checks how pointer, keyboard and gamepad input reaches buttons, toggles and world colliders. The
 * tests place controls around the centre of a 1280 x 720 screen, (640, 360), with y growing
 * downwards, then feed input through Host and step frames to have it handled. Listeners and
 * PointerProbe journals record what arrives. HitTestTests covers which object gets the pointer;
 * ButtonAndToggleTests covers what a control does with input and how the selection moves.
 */
using System.Numerics;
using Quorvel.Engine.UI;

namespace Quorvel.Engine.Tests.UI;

public class HitTestTests : UITest
{
    (Button below, Button above) Overlapping()
    {
        // Below spans x 490..690 and above 590..790, so at y 360 the point 560 is only in below,
        // 640 in both and 700 only in above.
        var below = UIFactory.Button("Below", Root, "below", new Vector2(200, 100));
        var above = UIFactory.Button("Above", Root, "above", new Vector2(200, 100));
        below.rectTransform.anchoredPosition = new Vector2(-50, 0);
        above.rectTransform.anchoredPosition = new Vector2(50, 0);
        return (below, above);
    }

    int Clicks(Button b)
    {
        int n = 0;
        b.onClick.AddListener(() => n++);
        return n;
    }

    [Fact]
    public void Later_siblings_are_hit_first_and_sibling_index_reorders_them()
    {
        var (below, above) = Overlapping();
        var hits = new List<string>();
        below.onClick.AddListener(() => hits.Add("below"));
        above.onClick.AddListener(() => hits.Add("above"));
        ClickAt(new Vector2(640, 360));
        // Below moves in front, so the same point now reaches it; x 560 lies outside above and
        // would reach below in either order.
        below.Node.SetAsLastSibling();
        ClickAt(new Vector2(640, 360));
        ClickAt(new Vector2(560, 360));
        Assert.Equal(new[] { "above", "below", "below" }, hits);
    }

    [Fact]
    public void A_click_whose_press_and_release_fall_in_one_frame_is_still_a_click()
    {
        var (_, above) = Overlapping();
        int clicks = 0;
        above.onClick.AddListener(() => clicks++);
        // Both halves of the click arrive before the next Step, so no frame sees the button held;
        // the count must still be exactly 1.
        Host.ClickWithinFrame(new Vector2(700, 360));
        Host.Step();
        Host.Step();
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_higher_sorting_order_canvas_is_hit_before_an_earlier_one()
    {
        var (below, _) = Overlapping();
        // Top starts behind the test's own canvas and moves in front at order 5. Under spans x
        // 500..560, inside below's 490..690, so at (530, 360) the sorting order alone decides.
        var top = UIFactory.Canvas("Top", null, null, 0, sortingOrder: -5);
        var under = UIFactory.Button("Under", top.Node, "under", new Vector2(60, 60));
        under.rectTransform.anchoredPosition = new Vector2(-110, 0);
        int belowClicks = 0, underClicks = 0;
        below.onClick.AddListener(() => belowClicks++);
        under.onClick.AddListener(() => underClicks++);
        ClickAt(new Vector2(530, 360));
        top.sortingOrder = 5;
        ClickAt(new Vector2(530, 360));
        Assert.Equal((1, 1), (belowClicks, underClicks));
    }

    /// <summary>
    /// The click lies on both buttons, and only above is in the group. Without blocksRaycasts the
    /// hit falls through to below; without interactable, above still takes the hit and swallows it,
    /// so got keeps its starting value.
    /// </summary>
    [Theory]
    [InlineData(true, true, false, "above")]   // a normal group
    [InlineData(true, false, false, "below")]  // hits pass through a group that does not block them
    [InlineData(false, true, false, "none")]   // not interactable: the top button is hit but does nothing
    [InlineData(true, true, true, "above")]    // alpha 0 still blocks
    public void Canvas_groups_decide_hits_and_interaction(bool interactable, bool blocks, bool transparent, string expected)
    {
        var (below, above) = Overlapping();
        var g = above.Node.AddComponent<CanvasGroup>();
        g.interactable = interactable;
        g.blocksRaycasts = blocks;
        g.alpha = transparent ? 0 : 1;
        string got = "none";
        below.onClick.AddListener(() => got = "below");
        above.onClick.AddListener(() => got = "above");
        ClickAt(new Vector2(640, 360));
        Assert.Equal(expected, got);
    }

    [Fact]
    public void A_group_that_ignores_its_parents_is_not_held_back_by_them()
    {
        var panel = UIFactory.Node("Panel", Root, new Vector2(400, 400));
        var outer = panel.Node.AddComponent<CanvasGroup>();
        outer.interactable = false;
        outer.blocksRaycasts = false;
        var inner = UIFactory.Button("Inner", panel.Node, "inner", new Vector2(100, 50));
        int clicks = 0;
        inner.onClick.AddListener(() => clicks++);
        ClickAt(new Vector2(640, 360));
        Assert.Equal(0, clicks);

        // The panel's group stays switched off; the button's own group, with its other flags at
        // their defaults, cuts the link to it, so the same click now counts.
        var own = inner.Node.AddComponent<CanvasGroup>();
        own.ignoreParentGroups = true;
        ClickAt(new Vector2(640, 360));
        Assert.Equal(1, clicks);
        Assert.True(inner.IsInteractable());
    }

    [Fact]
    public void Masked_children_are_not_hit_outside_the_mask()
    {
        // The mask covers x 0..200, y 0..100, while the button is 300 high. (100, 200) is on the
        // button but outside the mask; only (100, 50) is inside both.
        var view = UIFactory.Node("View", Root).Place(Vector2.Zero, new Vector2(200, 100), Vector2.Zero, Vector2.Zero);
        view.Node.AddComponent<RectMask>();
        var b = UIFactory.Button("Tall", view.Node, "tall", new Vector2(200, 300));
        b.rectTransform.Place(Vector2.Zero, new Vector2(200, 300), Vector2.Zero, Vector2.Zero);
        int clicks = 0;
        b.onClick.AddListener(() => clicks++);
        ClickAt(new Vector2(100, 200));
        ClickAt(new Vector2(100, 50));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Click_node_finds_a_button_by_name()
    {
        var b = UIFactory.Button("Play", Root, "Play");
        b.rectTransform.anchoredPosition = new Vector2(300, -200);
        int clicks = 0;
        b.onClick.AddListener(() => clicks++);
        // The result tells whether a node was found to click; the click itself needs the frames
        // that follow. An inactive node counts as not found.
        Assert.True(Host.ClickNode("Play"));
        Host.StepFrames(2);
        Assert.Equal(1, clicks);
        b.Node.SetActive(false);
        Assert.False(Host.ClickNode("Play"));
    }

    [Fact]
    public void Pointer_hits_world_colliders_where_no_ui_is()
    {
        // The camera stands 10 units from the cell at the origin, so the screen centre looks at
        // its sphere. The cover starts at x 990..1090, clear of that point.
        var cam = new Node("Camera");
        cam.Transform.LocalPosition = new Vector3(0, 0, 10);
        cam.AddComponent<Camera>();
        var cell = new Node("Cell");
        cell.AddComponent(new SphereCollider { radius = 1 });
        var probe = cell.AddComponent<PointerProbe>();
        var cover = UIFactory.Button("Cover", Root, "cover", new Vector2(100, 100));
        cover.rectTransform.anchoredPosition = new Vector2(400, 0);

        ClickAt(new Vector2(640, 360));
        Assert.Equal(new[] { "enter", "down:Left", "up:Left", "click:Left" }, probe.Journal);
        // The cover now takes the pointer. The cell was still hovered from the earlier click, so
        // it hears one exit and nothing of the new press.
        cover.rectTransform.anchoredPosition = Vector2.Zero;
        probe.Journal.Clear();
        ClickAt(new Vector2(640, 360));
        Assert.Equal(new[] { "exit" }, probe.Journal);
    }
}

public class ButtonAndToggleTests : UITest
{
    /// <summary>
    /// The onClick listener writes into the probe's own list, so one journal shows the order of
    /// button clicks and raw pointer events together.
    /// </summary>
    Button MakeButton(out PointerProbe probe, out List<string> journal)
    {
        var b = UIFactory.Button("Button", Root, "ok", new Vector2(200, 100));
        probe = b.Node.AddComponent<PointerProbe>();
        var j = probe.Journal;
        b.onClick.AddListener(() => j.Add("onClick"));
        journal = j;
        return b;
    }

    [Fact]
    public void Press_and_release_inside_enters_presses_clicks_and_releases_in_order()
    {
        MakeButton(out _, out var journal);
        ClickAt(new Vector2(640, 360));
        // The button's own click handler runs before the probe added after it.
        Assert.Equal(new[] { "enter", "down:Left", "up:Left", "onClick", "click:Left" }, journal);
    }

    [Fact]
    public void Press_dragged_off_and_released_does_not_click_even_back_over_it()
    {
        MakeButton(out _, out var journal);
        Host.PointerDown(new Vector2(640, 360));
        Host.Step();
        Host.MovePointer(new Vector2(100, 100));
        Host.Step();
        // The release goes to the object that was pressed, even with the pointer at (100, 100), so
        // up:Left follows exit. Coming back later gives only a new enter, no click.
        Host.PointerUp();
        Host.Step();
        Host.MovePointer(new Vector2(640, 360));
        Host.Step();
        Assert.Equal(new[] { "enter", "down:Left", "exit", "up:Left", "enter" }, journal);
    }

    [Fact]
    public void Right_button_reaches_handlers_but_does_not_click_the_button()
    {
        var b = MakeButton(out _, out var journal);
        Host.Click(new Vector2(640, 360), button: 1);
        Host.StepFrames(2);
        Assert.DoesNotContain("onClick", journal);
        Assert.Contains("click:Right", journal);
        // The pointer still rests on the button after the release, so its state is Highlighted.
        Assert.Equal(Selectable.SelectionState.Highlighted, b.currentSelectionState);
    }

    [Fact]
    public void Hover_and_press_change_the_look()
    {
        var b = UIFactory.Button("Look", Root, "look", new Vector2(200, 100));
        var g = b.targetGraphic!;
        Host.MovePointer(new Vector2(640, 360));
        Host.Step();
        Assert.Equal(b.colors.highlightedColor, g.stateTint);
        Host.PointerDown(new Vector2(640, 360));
        Host.Step();
        Assert.Equal(b.colors.pressedColor, g.stateTint);
        // The tint changes within this call, with no frame in between, and the disabled colour
        // wins although the button is still pressed.
        b.SetInteractable(false);
        Assert.Equal(b.colors.disabledColor, g.stateTint);
    }

    [Fact]
    public void Click_listeners_can_be_removed_one_by_one_or_all_and_a_failing_one_does_not_stop_the_rest()
    {
        var b = UIFactory.Button("B", Root, "b", new Vector2(200, 100));
        var calls = new List<string>();
        // Kept in a variable so that RemoveListener gets the same delegate that was added.
        Action first = () => calls.Add("first");
        b.onClick.AddListener(first);
        b.onClick.AddListener(() => throw new InvalidOperationException("boom"));
        b.onClick.AddListener(() => calls.Add("last"));
        ClickAt(new Vector2(640, 360));
        Assert.Equal(new[] { "first", "last" }, calls);
        Assert.True(Log.Contains("boom", LogLevel.Error));

        b.onClick.RemoveListener(first);
        ClickAt(new Vector2(640, 360));
        Assert.Equal(new[] { "first", "last", "last" }, calls);
        b.onClick.RemoveAllListeners();
        ClickAt(new Vector2(640, 360));
        Assert.Equal(3, calls.Count);
    }

    [Fact]
    public void Toggles_in_a_group_stay_exclusive_and_the_last_one_cannot_be_switched_off()
    {
        var group = Root.AddComponent<ToggleGroup>();
        var events = new List<string>();
        var toggles = new Toggle[3];
        for (int i = 0; i < 3; i++)
        {
            var t = UIFactory.Toggle($"T{i}", Root, $"t{i}", group);
            t.rectTransform.anchoredPosition = new Vector2(0, -100 + 100 * i);
            // The lambdas would all share the loop's i and report 3, so each captures its own
            // copy.
            int k = i;
            t.onValueChanged.AddListener(v => events.Add($"{k}:{v}"));
            toggles[i] = t;
        }
        // No toggle was switched on by hand, but the group does not allow an empty state, so the
        // first frame turns on toggle 0; the listeners are attached early enough to hear it.
        Host.Step();
        Assert.Equal(new[] { "0:True" }, events);

        ClickAt(Center(toggles[1]));
        Assert.Equal(new[] { "0:True", "0:False", "1:True" }, events);
        // Toggle 1 is the only one on, so the click leaves it on and raises no event: the count
        // stays at 3.
        ClickAt(Center(toggles[1]));
        Assert.True(toggles[1].isOn);
        Assert.Equal(3, events.Count);
        Assert.Equal(0f, toggles[0].graphic!.visibility);

        group.allowSwitchOff = true;
        ClickAt(Center(toggles[1]));
        Assert.False(group.AnyTogglesOn());
        Assert.Equal("1:False", events[^1]);
    }

    [Fact]
    public void Keyboard_and_gamepad_move_the_selection_and_submit_to_it()
    {
        var top = UIFactory.Button("Top", Root, "top");
        var bottom = UIFactory.Button("Bottom", Root, "bottom");
        var right = UIFactory.Button("Right", Root, "right");
        // The controls form an L with centres at (640, 260), (640, 460) and (940, 460), so Down
        // leads from top to bottom and DpadRight from bottom to right.
        top.rectTransform.anchoredPosition = new Vector2(0, -100);
        bottom.rectTransform.anchoredPosition = new Vector2(0, 100);
        right.rectTransform.anchoredPosition = new Vector2(300, 100);
        var clicked = new List<string>();
        foreach (var b in new[] { top, bottom, right }) { var n = b.Name; b.onClick.AddListener(() => clicked.Add(n)); }
        var es = EventSystem.current;

        Host.PressKey(Key.Down);
        Host.Step();
        Assert.Equal(top.Node, es.Selected);           // the first move selects the top-left control
        Host.Step();
        Host.PressKey(Key.Down);
        Host.Step();
        Assert.Equal(bottom.Node, es.Selected);
        Host.Step();
        Host.PressPad(GamepadButton.DpadRight);
        Host.Step();
        Assert.Equal(right.Node, es.Selected);
        Assert.Equal(Selectable.SelectionState.Selected, right.currentSelectionState);
        Host.Step();
        // Enter and the pad's South button both submit to the selected control, which gives two
        // clicks with no pointer.
        Host.PressKey(Key.Enter);
        Host.Step();
        Host.PressPad(GamepadButton.South);
        Host.StepFrames(2);
        Assert.Equal(new[] { "Right", "Right" }, clicked);
    }

    [Fact]
    public void A_held_move_repeats_after_the_delay()
    {
        var buttons = Enumerable.Range(0, 6).Select(i =>
        {
            var b = UIFactory.Button($"B{i}", Root, $"{i}", new Vector2(100, 40));
            b.rectTransform.anchoredPosition = new Vector2(0, -250 + 100 * i);
            return b;
        }).ToArray();
        // The first move comes at once and 0.45 s ends before the repeat delay; the next 0.25 s
        // holds two repeats, from buttons[1] to buttons[3]. Two buttons remain beyond that, so an
        // extra move after the release would show.
        EventSystem.current.SetSelected(buttons[0].Node);
        Host.HoldKey(Key.Down);
        Host.StepSeconds(0.45f, 0.05f);
        Assert.Equal(buttons[1].Node, EventSystem.current.Selected);
        Host.StepSeconds(0.25f, 0.05f);      // repeats every 0.1 s after 0.5 s
        Assert.Equal(buttons[3].Node, EventSystem.current.Selected);
        Host.ReleaseKey(Key.Down);
        Host.StepFrames(3);
        Assert.Equal(buttons[3].Node, EventSystem.current.Selected);
    }

    [Fact]
    public void A_press_elsewhere_ends_the_selection()
    {
        var b = UIFactory.Button("B", Root, "b");
        ClickAt(Center(b));
        Assert.Equal(b.Node, EventSystem.current.Selected);
        // Nothing lies under (10, 10), so the press clears the selection instead of moving it.
        ClickAt(new Vector2(10, 10));
        Assert.Null(EventSystem.current.Selected);
    }
}
