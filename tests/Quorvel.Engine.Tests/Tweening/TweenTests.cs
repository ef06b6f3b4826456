/*
 * Tests the tween engine: single tweens, eases and curves, sequences, loops, delayed calls, and
 * ways a tween can end early. A tween is made from a getter, a setter, an end value and a
 * duration, or from an extension method on a transform or canvas group, and moves on as the host
 * steps frames. Most checks use linear easing and frames of 0.1 s, so that the expected value is
 * simply the elapsed share of the duration. Some tests also change the time scale or read the log,
 * which belong to the engine and not to one tween.
 */
using System.Numerics;
using Quorvel.Engine.Tweening;
using Quorvel.Engine.UI;

namespace Quorvel.Engine.Tests.Tweening;

public class TweenTests : EngineTest
{
    /// <summary>
    /// Steps n frames of 0.1 s each, before any time scale is applied.
    /// </summary>
    void Frames(int n) => Host.StepFrames(n, 0.1f);

    [Fact]
    public void A_tween_waits_its_delay_then_runs_its_duration_on_the_frame_clock()
    {
        float v = 0;
        var log = new List<string>();
        Tweens.To(() => v, x => v = x, 10, 1).SetEase(Ease.Linear).SetDelay(0.25f)
            .OnStart(() => log.Add($"start {v}")).OnComplete(() => log.Add($"complete {v}"));
        Frames(2);
        Assert.Equal(0, v);
        Frames(1);                            // 0.3 s: 0.05 s past the delay
        Assert.Equal(0.5f, v, 3);
        // Eight frames make 0.8 s; less the delay of 0.25 that is 0.55 s of 1 s, so 5.5 of 10.
        Frames(5);
        Assert.Equal(5.5f, v, 3);
        Frames(5);
        Assert.Equal(10, v);
        // The start entry shows 0, so OnStart ran before the first write to v.
        Assert.Equal(new[] { "start 0", "complete 10" }, log);
        Assert.False(Tweens.IsTweening(log));
    }

    /// <summary>
    /// The values can be worked out by hand: OutQuad at 0.5 is 1 - 0.5² = 0.75, InOutCubic at 0.25
    /// is 4 × 0.25³ = 0.0625, and OutCirc at 0.5 is √(1 - 0.25) = 0.866. The cases at 0 and 1 pin
    /// the ends of curves that bounce, overshoot or are exponential.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutCubic, 0.25f, 0.0625f)]
    [InlineData(Ease.OutCirc, 0.5f, 0.8660254f)]
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    [InlineData(Ease.OutBounce, 1f, 1f)]
    [InlineData(Ease.OutBack, 0f, 0f)]
    [InlineData(Ease.InExpo, 0f, 0f)]
    public void Named_eases_have_their_textbook_values(Ease ease, float t, float expected)
    {
        Assert.Equal(expected, Tweens.EaseValue(ease, t), 4);
    }

    [Fact]
    public void Every_named_ease_runs_from_0_to_1()
    {
        foreach (var e in Enum.GetValues<Ease>())
        {
            Assert.Equal(0, Eases.Evaluate(e, 0), 4);
            Assert.Equal(1, Eases.Evaluate(e, 1), 4);
        }
        // The lookup by name ignores case. OutCirc at 0.1 is √(1 - 0.9²), hence the 0.81 below; an
        // unknown name answers false instead of throwing.
        Assert.True(Eases.TryEvaluate("outcirc", 0.1f, out var circ));
        Assert.Equal(MathF.Sqrt(1 - 0.81f), circ, 4);
        Assert.False(Eases.TryEvaluate("Wobble", 0.5f, out _));
    }

    [Fact]
    public void An_animation_curve_eases_through_its_keys()
    {
        var smooth = AnimationCurve.EaseInOut(0, 0, 1, 1);
        // EaseInOut is the smooth step 3t² - 2t³; at 0.3 that is 0.27 - 0.054 = 0.216.
        Assert.Equal(3 * 0.09f - 2 * 0.027f, smooth.Evaluate(0.3f), 4);
        var bump = new AnimationCurve(new Keyframe(0, 0), new Keyframe(0.5f, 1), new Keyframe(1, 0));
        Assert.Equal(1, bump.Evaluate(0.5f), 4);
        // Past the last key the curve holds that key's value.
        Assert.Equal(0, bump.Evaluate(2), 4);

        float v = 0;
        // The curve spans 4 and the tween lasts 2 s, so the curve is stretched over the tween:
        // after 1 s it is read at 2, where it gives 0.5.
        Tweens.To(() => v, x => v = x, 100, 2).SetEase(AnimationCurve.EaseInOut(0, 0, 4, 1));
        Frames(10);                           // half-way through the curve's span
        Assert.Equal(50, v, 2);
    }

    [Fact]
    public void Kill_stops_where_it_is_and_kill_with_complete_jumps_to_the_end()
    {
        float a = 0, b = 0;
        int completions = 0;
        var ta = Tweens.To(() => a, x => a = x, 10, 1).SetEase(Ease.Linear).OnComplete(() => completions++);
        var tb = Tweens.To(() => b, x => b = x, 10, 1).SetEase(Ease.Linear).OnComplete(() => completions++);
        Frames(3);
        ta.Kill();
        tb.Kill(complete: true);
        Frames(3);
        // Killed after 0.3 s, a keeps the value 3 and its OnComplete is not called; the single
        // completion counted comes from tb.
        Assert.Equal(3, a, 3);
        Assert.Equal(10, b);
        Assert.Equal(1, completions);
        Assert.False(ta.IsActive);
        Assert.True(tb.IsComplete);
    }

    [Fact]
    public void Kill_on_a_target_ends_only_that_targets_tweens()
    {
        var n1 = new Node("A");
        var n2 = new Node("B");
        n1.Transform.TweenLocalPosition(new Vector3(10, 0, 0), 1);
        n1.Transform.TweenScale(2, 1);
        n2.Transform.TweenLocalPosition(new Vector3(10, 0, 0), 1);
        Frames(5);
        // Kill returns how many tweens it ended, here the move and the scaling of the first node.
        Assert.Equal(2, Tweens.Kill(n1.Transform));
        Assert.False(Tweens.IsTweening(n1.Transform));
        Assert.True(Tweens.IsTweening(n2.Transform));
        var at = n1.Transform.LocalPosition;
        Frames(10);
        Assert.Equal(at, n1.Transform.LocalPosition);
        Assert.Equal(new Vector3(10, 0, 0), n2.Transform.LocalPosition);
    }

    [Fact]
    public void Sequences_append_join_wait_and_call_back_in_time_order()
    {
        float x = 0, y = 0;
        var log = new List<string>();
        // Join starts y together with the x move before it, so the interval begins when the longer
        // of the two ends, at 1.0. The callback falls at 1.5 and the last move runs from 1.5 to
        // 2.0.
        var seq = Tweens.Sequence()
            .Append(Tweens.To(() => x, v => x = v, 1, 0.5f).SetEase(Ease.Linear))
            .Join(Tweens.To(() => y, v => y = v, 1, 1f).SetEase(Ease.Linear))
            .AppendInterval(0.5f)
            .AppendCallback(() => log.Add($"callback y={y}"))
            .Append(Tweens.To(() => x, v => x = v, 5, 0.5f).SetEase(Ease.Linear))
            .OnComplete(() => log.Add("done"));
        Assert.Equal(2f, seq.Duration, 4);
        Frames(3);
        Assert.Equal((0.6f, 0.3f), (MathF.Round(x, 3), MathF.Round(y, 3)));
        Frames(9);                            // 1.2 s: both moves done, the interval runs
        Assert.Equal((1f, 1f), (x, y));
        Assert.Empty(log);
        Frames(4);                            // 1.6 s: the callback has run; x moves on from where it is
        Assert.Equal(new[] { "callback y=1" }, log);
        // The second x move reads its start when its turn comes, so it goes from 1 to 5 and not
        // from the 0 that x held when the sequence was built. At 1.6 s it is 0.1 / 0.5 = 0.2 of
        // the way.
        Assert.Equal(1 + 4 * 0.2f, x, 3);
        Frames(4);
        Assert.Equal(5, x);
        Assert.Equal(new[] { "callback y=1", "done" }, log);
    }

    [Fact]
    public void Yoyo_loops_go_back_and_forth_and_restart_loops_jump_back()
    {
        float a = 0, b = 0;
        Tweens.To(() => a, v => a = v, 1, 0.5f).SetEase(Ease.Linear).SetLoops(3, LoopType.Yoyo);
        var endless = Tweens.To(() => b, v => b = v, 1, 0.5f).SetEase(Ease.Linear).SetLoops(-1);
        // At 0.7 s both are 0.2 s into their second run. The yoyo runs back from 1, giving 1 - 0.4
        // = 0.6, while the restarted loop is at 0.4.
        Frames(7);
        Assert.Equal(0.6f, a, 3);             // third run, forwards again, 0.2 s in
        Assert.Equal(0.4f, b, 3);
        // At 1.5 s the third yoyo run ends, going forwards, at 1. The endless loop is exactly on a
        // boundary and reads as the start of the next run, 0, not the end of the last.
        Frames(8);
        Assert.Equal(1, a);
        Assert.Equal(0, b, 3);               // an endless loop starts again from the beginning
        Assert.True(endless.IsActive);
    }

    [Fact]
    public void Unscaled_tweens_run_through_a_paused_time_scale()
    {
        float scaled = 0, real = 0;
        Tweens.To(() => scaled, v => scaled = v, 1, 1).SetEase(Ease.Linear);
        // SetUpdate(true) puts this tween on unscaled time.
        Tweens.To(() => real, v => real = v, 1, 1).SetEase(Ease.Linear).SetUpdate(true);
        Time.timeScale = 0;
        Frames(5);
        Assert.Equal(0, scaled);
        Assert.Equal(0.5f, real, 3);
        Time.timeScale = 2;
        // Two frames of 0.1 s at double speed add 0.4 s of scaled time; nothing was gained while
        // the scale was 0.
        Frames(2);
        Assert.Equal(0.4f, scaled, 3);
    }

    [Fact]
    public void From_sets_the_start_at_once_and_rotation_takes_the_short_way()
    {
        var g = new Node("G").AddComponent<CanvasGroup>();
        g.TweenAlpha(1, 1).From(0).SetEase(Ease.Linear);
        // Read before any frame has run: From writes the start value itself.
        Assert.Equal(0, g.alpha);
        Frames(5);
        Assert.Equal(0.5f, g.alpha, 3);

        var t = new Node("R").Transform;
        t.LocalEulerAngles = new Vector3(0, 350, 0);
        // From 350 to 10 degrees the short way is 20 degrees through 360, so half-way is 0 after
        // the modulo; the long way would be at 180.
        t.TweenRotation(new Vector3(0, 10, 0), 1).SetEase(Ease.Linear);
        Frames(5);
        Assert.Equal(0, Transform.ToEuler(t.Rotation).Y % 360, 1);
    }

    [Fact]
    public void Tweens_of_a_destroyed_target_end_quietly()
    {
        var node = new Node("Gone");
        var tween = node.Transform.TweenLocalPosition(Vector3.One, 1);
        Frames(2);
        Node.Destroy(node);
        Frames(2);
        // The tween had 0.8 s left, so it ended because its target was destroyed, and it did so
        // without logging an error.
        Assert.False(tween.IsActive);
        Assert.Empty(Log.Errors);
    }

    [Fact]
    public void A_tween_that_fails_is_stopped_and_logged_without_breaking_the_frame()
    {
        int calls = 0;
        Tweens.To(() => 0f, _ => { calls++; throw new InvalidOperationException("bad setter"); }, 1, 1);
        float ok = 0;
        Tweens.To(() => ok, v => ok = v, 1, 1);
        Frames(3);
        // Three frames ran but the setter was called once, so the tween was dropped at its first
        // exception. The tween created after it still advanced.
        Assert.Equal(1, calls);
        Assert.True(ok > 0);
        Assert.True(Log.Contains("bad setter"));
    }

    [Fact]
    public void Delayed_calls_and_init_happen_once()
    {
        Tweens.Init(recycleAllByDefault: true, useSafeMode: true);
        // This second call does not change the setting made by the first.
        Tweens.Init(recycleAllByDefault: false);
        Assert.True(Tweens.RecycleAllByDefault);
        int n = 0;
        Tweens.DelayedCall(0.3f, () => n++);
        Frames(2);
        Assert.Equal(0, n);
        Frames(2);
        Assert.Equal(1, n);
        Frames(5);
        Assert.Equal(1, n);
    }

    [Fact]
    public void Ui_position_tweens_move_the_anchored_position()
    {
        var canvas = UIFactory.Canvas();
        var box = UIFactory.Node("Box", canvas.Node, new Vector2(10, 10));
        // Lets the layout place the box before its local position is read as the base of the
        // tween.
        Host.Step();
        box.Node.Transform.TweenLocalPosition(box.Node.Transform.LocalPosition + new Vector3(100, 0, 0), 1).SetEase(Ease.Linear);
        Frames(10);
        Assert.Equal(new Vector2(100, 0), box.anchoredPosition);
        // The box started with its centre at 640, the middle of the screen, and moved 100 to the
        // right.
        Assert.Equal(740, box.ScreenRect.center.X, 2);
    }
}
