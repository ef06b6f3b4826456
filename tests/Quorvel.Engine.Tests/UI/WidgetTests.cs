/*
 * Checks the scroll view, input field, slider, dropdown and label. The widget tests build a
 * control with UIFactory, send pointer, wheel or key input through Host, step frames to have it
 * handled, and read the control's state, events or text. Helpers such as View, Field, Focus, Keys
 * and Chord hold the stepping that this needs. The label tests use no input and compare parsed and
 * wrapped text with worked values.
 */
using System.Numerics;
using Quorvel.Engine.UI;

namespace Quorvel.Engine.Tests.UI;

public class ScrollTests : UITest
{
    // A 300 x 300 view whose viewport is 270 x 288 (margins 6, 6, 24, 6), with ten 50-high rows and 6 spacing: 554 high.
    ScrollRect View(ScrollRect.MovementType movement = ScrollRect.MovementType.Clamped)
    {
        var s = UIFactory.ScrollView("Scroll", Root, new Vector2(300, 300));
        s.movementType = movement;
        // Without inertia the content stays where the wheel or drag leaves it, so exact positions
        // can be compared.
        s.inertia = false;
        for (int i = 0; i < 10; i++)
            UIFactory.Node($"Row{i}", s.content!.Node).Node.AddComponent(new LayoutElement { preferredHeight = 50 });
        Host.Step();
        return s;
    }

    [Fact]
    public void Content_sizes_to_its_rows_and_starts_at_the_top()
    {
        var s = View();
        Assert.Equal(10 * 50 + 9 * 6, s.content!.Size.Y, 3);
        Assert.Equal(1, s.verticalNormalizedPosition, 3);
        Assert.Equal(288f / 554f, s.verticalScrollbar!.size, 3);
    }

    [Fact]
    public void Wheel_scrolling_stops_at_the_ends_when_clamped()
    {
        var s = View();
        Host.MovePointer(new Vector2(640, 360));
        Host.Scroll(new Vector2(0, -2));          // two notches down: 80 units
        Host.Step();
        Assert.Equal(-80, s.content!.anchoredPosition.Y, 3);
        // Twenty notches would move 800 units at 40 each, but the content stops where its end
        // meets the viewport's: 554 - 288 = 266.
        Host.Scroll(new Vector2(0, -20));
        Host.Step();
        Assert.Equal(-(554 - 288), s.content.anchoredPosition.Y, 3);
        Assert.Equal(0, s.verticalNormalizedPosition, 3);
        Host.Scroll(new Vector2(0, 30));
        Host.Step();
        Assert.Equal(0, s.content.anchoredPosition.Y, 3);
    }

    [Fact]
    public void Dragging_moves_the_content_with_the_pointer_and_cancels_the_press_under_it()
    {
        var s = View();
        // The extra row makes the content 610 high, so a drag of 100 stays within the range of 322
        // and is not clamped.
        var b = UIFactory.Button("Row button", s.content!.Node, "row", new Vector2(100, 50));
        b.Node.AddComponent(new LayoutElement { preferredHeight = 50 });
        b.Node.SetAsFirstSibling();
        int clicks = 0;
        b.onClick.AddListener(() => clicks++);
        Host.Step();
        var start = Center(b);
        Drag(start, start + new Vector2(0, -100));
        Assert.Equal(-100, s.content.anchoredPosition.Y, 1);
        // The button moves with the content and is still under the pointer at release, so it is
        // the drag that prevents the click.
        Assert.Equal(0, clicks);
        Drag(start, start + new Vector2(0, 400));
        Assert.Equal(0, s.content.anchoredPosition.Y, 3);
    }

    [Fact]
    public void Elastic_content_overshoots_while_dragged_and_springs_back()
    {
        var s = View(ScrollRect.MovementType.Elastic);
        Drag(new Vector2(640, 300), new Vector2(640, 400));
        // The content was already at the top, so dragging down pulls it past its end; the spring
        // then needs frames to bring it back.
        Assert.True(s.content!.anchoredPosition.Y > 1);
        Host.StepSeconds(1);
        Assert.Equal(0, s.content.anchoredPosition.Y, 1);
    }

    [Fact]
    public void Normalized_position_and_scroll_bar_follow_each_other()
    {
        var s = View();
        s.verticalNormalizedPosition = 0.5f;
        Assert.Equal(-(554 - 288) / 2f, s.content!.anchoredPosition.Y, 2);
        Host.Step();
        Assert.Equal(0.5f, s.verticalScrollbar!.value, 3);
        s.verticalScrollbar.value = 0;
        Assert.Equal(-(554 - 288), s.content.anchoredPosition.Y, 2);
        var changes = new List<Vector2>();
        // Attached after the earlier moves so that it counts the last one only; the bar following
        // the content must not raise a second event.
        s.onValueChanged.AddListener(changes.Add);
        s.verticalNormalizedPosition = 1;
        Host.Step();
        Assert.Single(changes);
    }

    [Fact]
    public void Rows_outside_the_viewport_are_clipped_from_the_pointer()
    {
        var s = View();
        var last = s.content!.Node.GetChild(9).EnsureRectTransform();
        // The image gives the row something to hit; without it an empty journal would prove
        // nothing about clipping.
        var probe = last.Node.AddComponent(new Image { color = Color.red }).Node.AddComponent<PointerProbe>();
        Host.Step();
        var p = Center(last);
        Assert.True(p.Y > 360 + 150);
        ClickAt(p);
        Assert.Empty(probe.Journal);
    }
}

public class InputFieldTests : UITest
{
    InputField Field(InputField.ContentType type = InputField.ContentType.Standard)
    {
        var f = UIFactory.InputField("Name", Root, "Enter a name", new Vector2(400, 48), type);
        Host.Step();
        return f;
    }

    void Focus(InputField f)
    {
        ClickAt(Center(f));
        Assert.True(f.isFocused);
    }

    void Keys(params Key[] keys)
    {
        foreach (var k in keys)
        {
            // Each key gets its own frames, so repeated keys such as two Lefts count as separate
            // presses.
            Host.PressKey(k);
            Host.StepFrames(2);
        }
    }

    void Chord(Key modifier, Key key)
    {
        // The modifier is held through the frame that handles the key and let go afterwards, so it
        // does not affect later keys.
        Host.HoldKey(modifier);
        Host.PressKey(key);
        Host.Step();
        Host.ReleaseKey(modifier);
        Host.Step();
    }

    [Fact]
    public void Typing_replaces_the_selection_made_on_focus_and_keys_edit_at_the_caret()
    {
        var f = Field();
        f.text = "old";
        var changes = new List<string>();
        f.onValueChanged.AddListener(changes.Add);
        Focus(f);
        Assert.Equal("old", f.SelectedText);
        Host.Type("Hello");
        Host.Step();
        Assert.Equal("Hello", f.text);
        // From the end of Hello, two Lefts put the caret at 3; Backspace removes the l before it,
        // giving Helo, and Delete the one after, giving Heo with the caret at 2. Moving the caret
        // raises no change event.
        Keys(Key.Left, Key.Left, Key.Backspace, Key.Delete);
        Assert.Equal("Heo", f.text);
        Assert.Equal(2, f.caretPosition);
        Keys(Key.Home);
        Host.Type("¡");
        Host.Step();
        Assert.Equal("¡Heo", f.text);
        Assert.Equal(new[] { "Hello", "Helo", "Heo", "¡Heo" }, changes);
        Assert.Equal("¡Heo", f.textComponent!.text);
        Assert.Equal(0f, f.placeholder!.visibility);
    }

    [Fact]
    public void Shift_with_arrows_selects_and_clipboard_keys_copy_cut_and_paste()
    {
        var f = Field();
        f.text = "abc def";
        Focus(f);
        // End drops the selection made on focus and puts the caret after the last character, so
        // three Lefts with Shift select def.
        Keys(Key.End);
        Host.HoldKey(Key.LeftShift);
        Keys(Key.Left, Key.Left, Key.Left);
        Host.ReleaseKey(Key.LeftShift);
        Host.Step();
        Assert.Equal("def", f.SelectedText);
        Chord(Key.LeftCtrl, Key.C);
        Assert.Equal("def", Clipboard.text);
        Chord(Key.LeftCtrl, Key.X);
        Assert.Equal("abc ", f.text);
        Keys(Key.Home);
        Clipboard.text = "line\nbreak ";
        Chord(Key.LeftCtrl, Key.V);
        Assert.Equal("line break abc ", f.text);
        Chord(Key.LeftCtrl, Key.A);
        Assert.Equal(f.text, f.SelectedText);
    }

    [Fact]
    public void Enter_submits_and_escape_restores_the_text_from_before_editing()
    {
        var f = Field();
        var log = new List<string>();
        f.onSubmit.AddListener(t => log.Add("submit:" + t));
        f.onEndEdit.AddListener(t => log.Add("end:" + t));
        Focus(f);
        Host.Type("first");
        Host.Step();
        Keys(Key.Enter);
        Assert.False(f.isFocused);

        Focus(f);
        Host.Type("second");
        Host.Step();
        // Escape goes back to the text at the moment of focus and raises only onEndEdit, with the
        // restored text.
        Keys(Key.Escape);
        Assert.Equal("first", f.text);
        Assert.Equal(new[] { "submit:first", "end:first", "end:first" }, log);
    }

    [Fact]
    public void Password_fields_mask_their_text_and_never_copy_it()
    {
        var f = Field(InputField.ContentType.Password);
        Clipboard.text = "unchanged";
        Focus(f);
        Host.Type("s3cr<b>t");
        Host.Step();
        // Eight characters were typed, the tag's included, and each shows as one star. Cut must
        // neither fill the clipboard nor remove the text.
        Assert.Equal("********", f.textComponent!.text);
        Chord(Key.LeftCtrl, Key.A);
        Chord(Key.LeftCtrl, Key.C);
        Chord(Key.LeftCtrl, Key.X);
        Assert.Equal("unchanged", Clipboard.text);
        Assert.Equal("s3cr<b>t", f.text);
    }

    /// <summary>
    /// A minus sign counts only in first place and a decimal point only once; what does not fit is
    /// dropped and the rest kept. A limit of 0 leaves the length free, while 4 drops the fifth
    /// character onwards.
    /// </summary>
    [Theory]
    [InlineData(InputField.ContentType.IntegerNumber, 0, "-12a-3", "-123")]
    [InlineData(InputField.ContentType.DecimalNumber, 0, "1.5.2x", "1.52")]
    [InlineData(InputField.ContentType.Alphanumeric, 0, "ab c!9", "abc9")]
    [InlineData(InputField.ContentType.Standard, 4, "abcdef", "abcd")]
    public void Content_type_and_limit_filter_what_is_typed(InputField.ContentType type, int limit, string typed, string expected)
    {
        var f = Field(type);
        f.characterLimit = limit;
        Focus(f);
        Host.Type(typed);
        Host.Step();
        Assert.Equal(expected, f.text);
    }

    [Fact]
    public void Player_text_shows_as_plain_text()
    {
        var f = Field();
        f.text = "<color=red>x</color>";
        Host.Step();
        Assert.False(f.textComponent!.richText);
        Assert.Equal("<color=red>x</color>", f.textComponent.displayedText);
    }

    [Fact]
    public void A_click_elsewhere_ends_editing_and_a_second_click_places_the_caret()
    {
        var f = Field();
        f.text = "abcdef";
        Focus(f);
        var left = f.textComponent!.rectTransform.ScreenRect;
        // The headless measurer gives 11 units per character at size 22.
        ClickAt(new Vector2(left.x + 3 * 11 + 2, left.center.Y));
        // The click is 35 units in, or about 3.2 characters, so the caret goes to 3; it also drops
        // the selection made by the first click.
        Assert.Equal(3, f.caretPosition);
        Assert.Equal("", f.SelectedText);
        ClickAt(new Vector2(20, 20));
        Assert.False(f.isFocused);
    }
}

public class SliderAndDropdownTests : UITest
{
    [Fact]
    public void Slider_takes_its_value_from_the_pointer_and_steps_with_the_keys()
    {
        var s = UIFactory.Slider("Volume", Root, new Vector2(324, 32), 0, 10);
        s.wholeNumbers = true;
        var values = new List<float>();
        s.onValueChanged.AddListener(values.Add);
        Host.Step();
        // The handle slides over the middle 300 units (12 on either side).
        var r = s.rectTransform.ScreenRect;
        // 0.72 of the range 0..10 is 7.2, which whole numbers turn into 7. The click also selects
        // the slider, so the Right key then adds 1.
        ClickAt(new Vector2(r.x + 12 + 300 * 0.72f, r.center.Y));
        Assert.Equal(7, s.value);
        Host.PressKey(Key.Right);
        Host.StepFrames(2);
        Assert.Equal(8, s.value);
        s.SetValueWithoutNotify(2);
        Host.Step();
        Assert.Equal(new[] { 7f, 8f }, values);
        Assert.Equal(0.2f, s.fillRect!.anchorMax.X, 3);
    }

    [Fact]
    public void Dropdown_opens_a_list_chooses_an_item_and_closes_on_a_click_outside()
    {
        var d = UIFactory.Dropdown("Level", Root, new[] { "Easy", "Medium", "Hard" });
        var chosen = new List<int>();
        d.onValueChanged.AddListener(chosen.Add);
        Host.Step();
        Assert.Equal("Easy", d.captionText!.text);

        ClickAt(Center(d));
        Assert.True(d.IsExpanded);
        // The item is looked up by index and text, which works only after the click has opened the
        // list.
        var item = Node.FindByName("Item 2: Hard")!;
        ClickAt(Center(item.GetComponent<RectTransform>()!));
        Host.Step();
        Assert.False(d.IsExpanded);
        Assert.Null(Node.FindByName("Dropdown List"));
        Assert.Equal(new[] { 2 }, chosen);
        Assert.Equal("Hard", d.captionText.text);

        ClickAt(Center(d));
        ClickAt(new Vector2(10, 700));
        Host.Step();
        Assert.False(d.IsExpanded);
        Assert.Equal(new[] { 2 }, chosen);
    }

    [Fact]
    public void Dropdown_list_is_driven_by_the_keyboard()
    {
        var d = UIFactory.Dropdown("Level", Root, new[] { "Easy", "Medium", "Hard" });
        Host.Step();
        d.Select();
        Host.PressKey(Key.Enter);
        Host.StepFrames(2);
        Assert.True(d.IsExpanded);
        // The list starts on the current value, item 0, so one Down reaches item 1.
        Host.PressKey(Key.Down);
        Host.StepFrames(2);
        Host.PressKey(Key.Enter);
        Host.StepFrames(2);
        Assert.Equal(1, d.value);
        // Choosing gives the selection back to the dropdown, which is why the next Enter opens it
        // again.
        Assert.Equal(d.Node, EventSystem.current.Selected);
        Host.PressKey(Key.Enter);
        Host.StepFrames(2);
        Host.PressKey(Key.Escape);
        Host.StepFrames(2);
        Assert.False(d.IsExpanded);
        Assert.Equal(1, d.value);
    }
}

public class LabelTests : UITest
{
    [Fact]
    public void Rich_text_colours_and_bolds_runs_and_unknown_tags_show_as_written()
    {
        var l = UIFactory.Label("L", Root, "a<color=#FF0000>b<b>c</b></color><i>d</i>&lt;", 20, new Vector2(1000, 30));
        Assert.Equal("abc<i>d</i><", l.displayedText);
        // styleOf is indexed by the characters shown, not those written: 1 is b, 2 is c and 3 the
        // < of the unknown tag, which has no colour of its own.
        var parsed = RichText.Parse(l.text);
        Assert.Equal(Color.red, parsed.styles[parsed.styleOf[1]].color);
        Assert.True(parsed.styles[parsed.styleOf[2]].bold);
        Assert.Null(parsed.styles[parsed.styleOf[3]].color);
    }

    [Fact]
    public void Escaped_player_text_cannot_style_itself()
    {
        var name = "<color=red>Evil</color> & co";
        // Only the name is escaped; its tags and its ampersand come back out as plain characters.
        var l = UIFactory.Label("L", Root, "Hi " + Label.Escape(name) + "!", 20);
        Assert.Equal("Hi <color=red>Evil</color> & co!", l.displayedText);
    }

    [Fact]
    public void Long_words_break_between_characters_and_line_feeds_always_break()
    {
        // At size 20 a character is 10 wide, so a width of 100 holds ten. The long word is cut
        // after j, its rest shares a line with qr, and without wrapping the 19 characters of the
        // first paragraph need 190.
        var l = UIFactory.Label("L", Root, "abcdefghijklmnop qr\nst", 20, new Vector2(100, 100));
        Layout();
        Assert.Equal(new[] { "abcdefghij", "klmnop qr", "st" }, l.Lines);
        Assert.Equal(new Vector2(190, 40), l.preferredSize);   // unwrapped: the two paragraphs
    }
}
