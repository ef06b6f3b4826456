/*
 * Checks small framework components on a stepped host and, in ShuffleTests, the list shuffle
 * without one. The frame-driven tests build a node, add the component, call Host.Step and read the
 * effect. The shuffle tests feed chosen bytes through a callback to pin down single draws, and use
 * real random draws to judge long and repeated shuffles.
 */
using System.Numerics;
using Quorvel.Engine;
using Quorvel.Engine.UI;
using Quorvel.Framework;

namespace Quorvel.Tests.Framework;

public class SmallComponentTests : FrameworkTest
{
    (LayoutFix fix, Node node) Fix(int count = 10)
    {
        var canvas = UIFactory.Canvas();
        var panel = UIFactory.Node("Panel", canvas.Node);
        // The panel is inactive while the component is added, so the chosen count is in place when
        // activation first runs it.
        panel.Node.SetActive(false);
        var fix = panel.Node.AddComponent<LayoutFix>();
        fix.count = count;
        panel.Node.SetActive(true);
        return (fix, panel.Node);
    }

    [Fact]
    public void Layout_fix_makes_count_rebuilds_in_the_next_pass_however_often_it_is_asked()
    {
        var (fix, _) = Fix();
        // Both requests fall before the next pass and are merged: 10 rebuilds in total, not 20,
        // and none left for the step after.
        fix.ForceRebuild();
        fix.ForceRebuild();
        int before = LayoutRebuilder.ForcedRebuilds;
        Host.Step();
        Assert.Equal(10, LayoutRebuilder.ForcedRebuilds - before);
        Host.Step();
        Assert.Equal(10, LayoutRebuilder.ForcedRebuilds - before);
    }

    [Fact]
    public void Layout_fix_with_count_zero_rebuilds_nothing()
    {
        Fix(count: 0);
        int before = LayoutRebuilder.ForcedRebuilds;
        Host.StepFrames(2);
        Assert.Equal(before, LayoutRebuilder.ForcedRebuilds);
    }

    [Fact]
    public void Layout_fix_rebuild_makes_new_content_measurable_in_the_same_frame()
    {
        var (fix, node) = Fix(1);
        node.AddComponent<VerticalLayoutGroup>().childForceExpandHeight = false;
        node.AddComponent(new ContentSizeFitter { verticalFit = ContentSizeFitter.FitMode.PreferredSize });
        // A step here settles the setup first, so that the 33 read later depends on the
        // ForceRebuild call made after the row was added.
        Host.Step();
        UIFactory.Node("Row", node).Node.AddComponent(new LayoutElement { preferredHeight = 33 });
        fix.ForceRebuild();
        // -1 can't be a measured height, so a probe that never ran would fail. LateProbe reads in
        // LateUpdate, within the same Host.Step that rebuilds the layout.
        float seen = -1;
        var probe = new Node("Probe").AddComponent<LateProbe>();
        probe.read = () => seen = node.GetComponent<RectTransform>()!.Size.Y;
        Host.Step();
        Assert.Equal(33, seen);
    }

    sealed class LateProbe : Component
    {
        public Action? read;
        protected override void LateUpdate() => read?.Invoke();
    }

    [Theory]
    [InlineData(1080, 0.5625f)]
    [InlineData(1920, 1f)]
    public void Fit_screen_scales_the_first_child_by_the_width_over_1920(int width, float scale)
    {
        Screen.SetSize(width, 1080);
        var node = new Node("Fit");
        var child = new Node("Content", node);
        // The child starts at 2 to show that its scale is multiplied, not replaced: at width 1080,
        // 1080 / 1920 = 0.5625 and 2 becomes 1.125.
        child.Transform.LocalScale = new Vector3(2, 2, 2);
        node.AddComponent<FitScreen>();
        Host.Step();
        Assert.Equal(new Vector3(2 * scale), child.Transform.LocalScale);
    }

    [Fact]
    public void Version_label_and_standalone_visibility()
    {
        var label = UIFactory.Label("Version", UIFactory.Canvas().Node, "");
        label.Node.AddComponent<DisplayGameVersion>();
        var hidden = new Node("Mobile only");
        hidden.AddComponent<HideOnStandalone>();
        var shown = new Node("Desktop");
        shown.AddComponent<ShowOnStandalone>();
        Host.Step();
        Assert.Equal("v1.0.230719 AND", label.text);
        Assert.False(hidden.ActiveSelf);
        Assert.True(shown.ActiveSelf);
    }

    [Fact]
    public void Haptics_parameters_keep_their_three_values()
    {
        var p = new TavikSwitch.HapticsParams(0.1f, 0.9f, 0.25f);
        Assert.Equal((0.1f, 0.9f, 0.25f), (p.lowAmplitude, p.highAmplitude, p.time));
        Assert.Equal(9, (int)TavikSwitch.HapticTypes.None);
        Assert.Equal(2, (int)TavikSwitch.SwitchController.inputState.initialized);
    }
}

public class ShuffleTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Empty_and_single_lists_stay_as_they_are(int n)
    {
        var list = Enumerable.Range(0, n).ToList();
        GameGlobalTools.Shuffle(list);
        Assert.Equal(Enumerable.Range(0, n), list);
    }

    /// <summary>
    /// 255 and 256 lie on either side of the change from one-byte to four-byte draws. Sorting back
    /// to 0 to n - 1 proves that nothing was lost or doubled; an unchanged order could come up by
    /// chance, but not in practice at these lengths.
    /// </summary>
    [Theory]
    [InlineData(255)]
    [InlineData(256)]
    [InlineData(1000)]
    [InlineData(70000)]
    public void Lists_of_any_length_end_up_a_permutation(int n)
    {
        var list = Enumerable.Range(0, n).ToList();
        GameGlobalTools.Shuffle(list);
        Assert.Equal(Enumerable.Range(0, n), list.OrderBy(x => x));
        Assert.NotEqual(Enumerable.Range(0, n), list);
    }

    [Fact]
    public void Draws_at_or_above_the_bound_are_thrown_away()
    {
        // Two items: 254 and 255 are drawn again, then 3 is odd, so k = 1 and the pair stays.
        var bytes = new Queue<byte>(new byte[] { 255, 254, 3 });
        var list = new List<string> { "a", "b" };
        GameGlobalTools.Shuffle(list, span => span[0] = bytes.Dequeue());
        Assert.Empty(bytes);
        Assert.Equal(new[] { "a", "b" }, list);

        // 4 is below the bound and even, so k = 0 and the two items change places.
        bytes = new Queue<byte>(new byte[] { 4 });
        GameGlobalTools.Shuffle(list, span => span[0] = bytes.Dequeue());
        Assert.Equal(new[] { "b", "a" }, list);
    }

    [Fact]
    public void Long_lists_draw_four_bytes_until_the_count_fits_one_and_reject_above_their_bound()
    {
        // The buffer's length tells which kind of draw is asked for. Zero is below any bound, so
        // apart from the forced rejection there is one draw per count: 45 + 1 wide and 254 narrow.
        int wide = 0, narrow = 0;
        var list = Enumerable.Range(0, 300).ToList();
        GameGlobalTools.Shuffle(list, span =>
        {
            if (span.Length == 4)
            {
                // The very first draw is the largest value, which lies above the bound and is drawn again.
                System.Buffers.Binary.BinaryPrimitives.WriteUInt32LittleEndian(span, wide++ == 0 ? uint.MaxValue : 0u);
            }
            else
            {
                narrow++;
                span[0] = 0;
            }
        });
        Assert.Equal(300 - 255 + 1, wide);    // counts 300 down to 256, plus the rejected draw
        Assert.Equal(255 - 1, narrow);        // counts 255 down to 2
    }

    [Fact]
    public void Every_item_is_equally_likely_in_every_place()
    {
        const int runs = 24000, n = 4;
        // Rows are items and columns are places. The allowed 600 either way is about nine times
        // the spread, so a fair shuffle practically never fails here.
        var counts = new int[n, n];
        for (int r = 0; r < runs; r++)
        {
            var list = new List<int> { 0, 1, 2, 3 };
            GameGlobalTools.Shuffle(list);
            for (int p = 0; p < n; p++) counts[list[p], p]++;
        }
        // 6000 expected per cell; the spread is about 67, so 10% off would be a real bias.
        foreach (var c in counts) Assert.InRange(c, 5400, 6600);
    }
}
