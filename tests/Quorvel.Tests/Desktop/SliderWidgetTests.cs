/*
 * Checks two desktop widgets, the picker over a list of options and the numeric slider, on a bare
 * canvas without a menu around them. The helpers build them through DesktopKit. Listeners collect
 * the raised values, so the tests can tell a real change from a call that left the value as it
 * was.
 */
using Quorvel.Engine;
using Quorvel.Menus.UI.MainMenu;
using Quorvel.Scenes.Screens.Desktop;

namespace Quorvel.Tests.Desktop;

public sealed class SliderWidgetTests : DesktopMenuTest
{
    DiscreteSliderUI Picker(out List<int> heard, params string[] options)
    {
        var canvas = Quorvel.UI.Kit.Kit.Canvas("Canvas", null, portrait: false);
        var picker = DesktopKit.Picker("Picker", canvas.Node, Quorvel.Framework.TranslationKeys.Setup_Time);
        var got = new List<int>();
        // The listener must be added before SetOptions, which raises index 0; the lists of heard
        // values therefore start with that 0.
        picker.onValueChange.AddListener(got.Add);
        picker.SetOptions(options);
        heard = got;
        return picker;
    }

    SliderUI Slider(float min, float max, bool whole)
    {
        var canvas = Quorvel.UI.Kit.Kit.Canvas("Canvas", null, portrait: false);
        // The invariant culture keeps the text the same on machines with other decimal signs.
        return DesktopKit.SliderRow("Slider", canvas.Node, Quorvel.Framework.TranslationKeys.Settings_Music, min, max, whole, v => v.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    [Theory]
    [InlineData(new[] { "_6", "_5", "_4", "_3", "_2", "_1" }, 0, "6")]
    [InlineData(new[] { "_6", "_5", "_4", "_3", "_2", "_1" }, 5, "1")]
    [InlineData(new[] { "No_Limit", "_5_Minutes", "_15_Minutes", "_1_Minute" }, 0, "No Limit")]
    [InlineData(new[] { "No_Limit", "_5_Minutes", "_15_Minutes", "_1_Minute" }, 2, "15 Minutes")]
    public void A_picker_shows_its_option_with_spaces_for_underscores_trimmed(string[] options, int index, string shown)
    {
        var picker = Picker(out _, options);
        picker.index = index;
        picker.UpdateValue();
        // For "_15_Minutes" the underscores become spaces, giving " 15 Minutes", and trimming
        // removes the leading one.
        Assert.Equal(shown, picker.value!.text);
    }

    [Fact]
    public void The_arrows_never_lead_out_of_the_options_and_an_index_outside_them_changes_nothing()
    {
        var picker = Picker(out var heard, "A", "B", "C");
        Assert.Equal(new[] { 0 }, heard);
        Assert.False(picker.sliderDown!.Node.ActiveSelf);
        Assert.True(picker.sliderUp!.Node.ActiveSelf);
        // Index 0 is the lower end: a step down neither lights the hidden arrow nor raises an
        // event.
        picker.DoDown();
        Assert.Equal(0, picker.index);
        Assert.False(picker.sliderDown.IsMarked);
        Assert.Single(heard);

        // Two steps lead from 0 to 2, the last of three options. The up arrow is then hidden but
        // still marked, and loses the mark once ArrowLight seconds have passed.
        picker.DoUp();
        picker.DoUp();
        Assert.Equal(2, picker.index);
        Assert.True(picker.sliderUp.IsMarked);
        Assert.False(picker.sliderUp.Node.ActiveSelf);
        Host.StepSeconds(DiscreteSliderUI.ArrowLight + 0.05f);
        Assert.False(picker.sliderUp.IsMarked);
        picker.DoUp();
        Assert.Equal(new[] { 0, 1, 2 }, heard);

        // The values -1 and 3 lie just outside 0 to 2. UpdateValue keeps the text at C and raises
        // nothing, so the count stays at three.
        foreach (int outside in new[] { -1, 3 })
        {
            picker.index = outside;
            picker.UpdateValue();
            Assert.Equal("C", picker.value!.text);
        }
        Assert.Equal(3, heard.Count);
        picker.SetOptions(new[] { "X", "Y" });
        // New options bring the picker back to its first entry and raise 0, even though index was
        // left at 3.
        Assert.Equal(0, heard[^1]);
        Assert.Equal("X", picker.value!.text);
    }

    [Theory]
    // minimum, maximum, whole numbers -> value after reload, step
    [InlineData(0, 4, true, 2, 1)]
    [InlineData(0, 3, true, 1.5, 1)]
    [InlineData(2, 10, true, 6, 1)]
    [InlineData(0.5, 1.5, false, 1, 0.1)]
    public void A_slider_reloads_to_the_middle_of_its_range_and_steps_by_one_or_a_tenth(float min, float max, bool whole, float middle, float step)
    {
        var s = Slider(min, max, whole);
        var heard = new List<float>();
        s.OnValueChanged.AddListener(heard.Add);
        s.Reload();
        // The middle is (min + max) / 2. For 0 to 3 that is 1.5, so a reload does not round even
        // with whole numbers.
        Assert.Equal(middle, s.GetValue(), 4);
        Assert.Equal(step, s.step, 4);
        Assert.Equal(middle, heard.Single(), 4);
        s.ClearState();
        Assert.Equal(middle, s.GetValue(), 4);
    }

    [Fact]
    public void Steps_stay_inside_the_range_and_a_drag_to_the_value_held_raises_nothing()
    {
        var s = Slider(0, 1, false);
        var heard = new List<float>();
        s.OnValueChanged.AddListener(heard.Add);
        for (int i = 0; i < 8; i++) s.DoDown();
        Assert.Equal(0, s.GetValue());
        Assert.Equal(0, heard[^1]);
        int down = heard.Count;
        // The value already sits at the minimum, so this step must leave the count as it is.
        s.DoDown();
        Assert.Equal(down, heard.Count);
        Assert.All(heard, v => Assert.InRange(v, 0f, 1f));
        // Twelve steps of 0.1 add up to 1.2, more than the whole range, so the last ones run into
        // the maximum and have to be held at 1.
        for (int i = 0; i < 12; i++) s.DoUp();
        Assert.Equal(1, s.GetValue());
        int before = heard.Count;
        // The slider already holds 1, so nothing is raised. The later 0.25 is raised unchanged,
        // which shows that a drag is not rounded to the step of 0.1.
        s.ValueFromSlider(1);
        Assert.Equal(before, heard.Count);
        s.ValueFromSlider(0.25f);
        Assert.Equal(0.25f, heard[^1]);
    }
}
