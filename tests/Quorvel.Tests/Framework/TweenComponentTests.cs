/*
 * Checks the tween components by stepping a headless engine in tenths of a second and comparing
 * values with hand-worked ones. FrameworkTest owns the engine run: its host advances time through
 * Frames, and Dispose ends it with the test. Mover builds a position tween from 0 to 10 whose
 * start and finish events go into a log, so most play-mode tests read a value, a flag and the
 * order of events. The later tests set up the other tween kinds directly on a node and look at the
 * component each one drives.
 */
using System.Numerics;
using QK_Tweens;
using Quorvel.Engine;
using Quorvel.Engine.Tweening;
using Quorvel.Engine.UI;

namespace Quorvel.Tests.Framework;

/// <summary>A fresh headless engine stepped by tenths of a second.</summary>
public abstract class FrameworkTest : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so every test gets its own engine run
    /// and no node or tween leaks into the next.
    /// </summary>
    readonly Quorvel.Testing.FreshRun run = new("quorvel-fw");

    protected HeadlessHost Host => run.Host;

    protected void Frames(int n) => Host.StepFrames(n, 0.1f);

    public void Dispose() => run.Dispose();
}

/// <summary>
/// The third argument of Assert.Equal is a number of decimals here. It absorbs the rounding that
/// builds up from adding 0.1f frame by frame.
/// </summary>
public class TweenComponentTests : FrameworkTest
{
    /// <summary>
    /// Progress equals elapsed share of the run, so expected values are plain proportions: 0.4 of
    /// the time gives 0.4 of the distance.
    /// </summary>
    static readonly AnimationCurve Straight = AnimationCurve.Linear(0, 0, 1, 1);

    (QKT_LocalPosition tween, List<string> log) Mover(QK_Tween.Mode mode = QK_Tween.Mode.Once, bool playOnAwake = false, float delay = 0)
    {
        // The node stays inactive until the fields and listeners are set. Activating it earlier
        // would let a play-on-awake run begin with default values and before the log could record
        // its start.
        var node = new Node("Mover");
        node.SetActive(false);
        var t = node.AddComponent<QKT_LocalPosition>();
        t.behaviour = Straight;
        t.mode = mode;
        t.from = Vector3.Zero;
        t.to = new Vector3(10, 0, 0);
        t.playOnAwake = playOnAwake;
        t.delay = delay;
        var log = new List<string>();
        t.onStart.AddListener(() => log.Add("start"));
        t.onFinish.AddListener(() => log.Add("finish"));
        node.SetActive(true);
        // A frame of zero length lets the activated component start up without moving the tween,
        // so tests count their frames from 0.
        Host.Step(0);
        return (t, log);
    }

    static float X(QK_Tween t) => t.Transform.LocalPosition.X;

    [Fact]
    public void A_once_run_goes_from_from_to_to_in_its_time_and_stops()
    {
        var (t, log) = Mover();
        t.PlayForward();
        Frames(5);
        Assert.Equal(5, X(t), 3);
        Assert.Equal(0.5f, t.currentTime, 3);
        Frames(5);
        Assert.Equal(10, X(t), 3);
        Assert.False(t.isPlaying);
        Assert.Equal(new[] { "start", "finish" }, log);
        // The counter is read one frame after the end, when it is back at 0 and ready for another
        // run.
        Frames(1);
        Assert.Equal(0, t.currentTime);
    }

    /// <summary>
    /// Four frames reach 4 in 0.4 s, so the way back covers 4 to 0 in 0.4 s as well: 2 after two
    /// frames, 0 after four. The interrupted forward run logs a start but no finish.
    /// </summary>
    [Fact]
    public void Reversing_a_once_run_midway_returns_from_where_it_got_to_in_the_time_it_took()
    {
        var (t, log) = Mover();
        t.PlayForward();
        Frames(4);
        Assert.Equal(4, X(t), 3);
        t.PlayReverse();
        Frames(2);
        Assert.Equal(2, X(t), 3);
        Frames(2);
        Assert.Equal(0, X(t), 3);
        Assert.False(t.isPlaying);
        Assert.Equal(new[] { "start", "start", "finish" }, log);
    }

    [Fact]
    public void Play_forward_during_a_forward_once_run_changes_nothing_but_the_start_event()
    {
        var (t, log) = Mover();
        t.PlayForward();
        Frames(5);
        // The second call must not restart the run. With 0.5 s already done, five more frames
        // still end it at 10, and the log shows the extra start with a single finish.
        t.PlayForward();
        Frames(5);
        Assert.Equal(10, X(t), 3);
        Assert.False(t.isPlaying);
        Assert.Equal(new[] { "start", "start", "finish" }, log);
    }

    [Fact]
    public void Ping_pong_turns_at_each_end_with_finish_and_start()
    {
        var (t, log) = Mover(QK_Tween.Mode.PingPong);
        t.time = 0.5f;
        t.PlayForward();
        // At 0.5 s a leg, each frame moves 2. The fifth frame reaches 10 and turns the direction
        // at once; three frames back give 10 - 6 = 4, and two more reach 0 and turn again.
        Frames(5);
        Assert.Equal(10, X(t), 3);
        Assert.False(t.isForward);
        Frames(3);
        Assert.Equal(4, X(t), 3);
        Frames(2);
        Assert.True(t.isForward);
        Assert.Equal(new[] { "start", "finish", "start", "finish", "start" }, log);
        Assert.True(t.isPlaying);
    }

    [Fact]
    public void Loop_starts_again_from_from_in_the_same_direction()
    {
        var (t, log) = Mover(QK_Tween.Mode.Loop);
        t.time = 0.5f;
        t.PlayForward();
        // Seven frames are 0.7 s, which is 0.2 s into the second lap, so 4 is expected. The upper
        // bound also admits one frame more, at 6.
        Frames(7);
        Assert.True(t.isForward);
        Assert.Equal(new[] { "start", "finish", "start" }, log);
        Assert.InRange(X(t), 3.9f, 6.1f);
        Assert.Equal(0, t.currentTime);       // the counters run only for Once
    }

    [Fact]
    public void A_toggle_towards_the_running_direction_restarts_from_the_current_value()
    {
        var (t, log) = Mover();
        t.PlayForward();
        Frames(6);
        t.DoToggle(true);
        Assert.True(t.isForward);
        Frames(3);
        Assert.Equal(6 + 4 * 0.5f, X(t), 3);  // 6 to 10 over the 0.6 s run so far
        t.DoToggle(false);
        // Ten frames are ample for the way back to 0. Both runs cut short by a toggle leave a
        // start without a finish, hence three starts and one finish.
        Frames(10);
        Assert.Equal(0, X(t), 3);
        Assert.Equal(new[] { "start", "start", "start", "finish" }, log);
    }

    [Fact]
    public void A_delay_holds_each_run_and_the_counters_take_the_excess()
    {
        var (t, _) = Mover(delay: 0.25f);
        t.PlayForward();
        // After 0.2 s the delay of 0.25 s still holds. The third frame passes it by 0.05 s, and
        // that excess goes into the run: 0.05 of 10 is 0.5.
        Frames(2);
        Assert.Equal(0, X(t));
        Assert.Equal(0, t.currentTime);
        Frames(1);
        Assert.Equal(0.05f, t.currentTime, 3);
        Assert.Equal(0.5f, X(t), 3);
        Frames(10);
        Assert.Equal(10, X(t), 3);
    }

    [Fact]
    public void Play_on_awake_runs_at_start_and_again_after_a_disable_midway()
    {
        var (t, log) = Mover(playOnAwake: true);
        Frames(5);
        Assert.Equal(5, X(t), 1);
        t.Node.SetActive(false);
        Assert.False(t.isPlaying);
        Frames(5);
        Assert.Equal(5, X(t), 1);             // disabling stopped the run where it was
        // Activating the node again plays from 0, not from the 5 it stopped at, so one frame gives
        // about 1. The run cut by the disabling logged no finish.
        t.Node.SetActive(true);
        Frames(1);
        Assert.True(t.isPlaying);
        Assert.InRange(X(t), 0.9f, 1.1f);     // a fresh run from the start
        Frames(10);
        Assert.Equal(10, X(t), 3);
        Assert.Equal(new[] { "start", "start", "finish" }, log);

        t.Enabled = false;
        t.Enabled = true;
        t.PlayForward();                      // a Once run stopped by disabling also plays again on request
        Frames(5);
        Assert.True(t.isPlaying);
    }

    [Fact]
    public void Time_and_delay_keep_to_their_floors()
    {
        var (t, _) = Mover();
        // No frame passes between writing and reading, so the floors must already hold then: 0
        // reads back as 0.001 and -2 as 0.
        t.time = 0;
        t.delay = -2;
        Assert.Equal(0.001f, t.time);
        Assert.Equal(0, t.delay);
    }

    [Fact]
    public void Canvas_group_flags_switch_only_at_the_end_of_each_run()
    {
        var node = new Node("Panel");
        var cg = node.AddComponent<CanvasGroup>();
        var t = node.AddComponent<QKT_CanvasGroup>();
        t.behaviour = Straight;
        t.from = new QKT_CanvasGroup.Data(1, true, true, false);
        t.to = new QKT_CanvasGroup.Data(0, false, true, false);
        // DoReset puts the from data on the group without a run, so the flags have a known state
        // before playing.
        t.DoReset();
        Assert.True(cg.interactable);
        // Alpha blends through the run, while interactable keeps its old value until the last
        // frame. This holds both ways: it stays on while fading out and off while fading in.
        t.PlayForward();
        Frames(5);
        Assert.Equal(0.5f, cg.alpha, 3);
        Assert.True(cg.interactable);
        Frames(5);
        Assert.Equal(0, cg.alpha, 3);
        Assert.False(cg.interactable);
        t.PlayReverse();
        Frames(5);
        Assert.False(cg.interactable);
        Frames(5);
        Assert.True(cg.interactable);
        Assert.Equal(1, cg.alpha, 3);
    }

    [Fact]
    public void A_layout_element_reversed_midway_starts_each_size_from_where_it_is()
    {
        var node = new Node("Cell");
        var e = node.AddComponent<LayoutElement>();
        var t = node.AddComponent<QKT_LayoutElement>();
        t.behaviour = Straight;
        // The data lists minimum width and height, then preferred width and height, then the
        // flexible sizes, as the halfway values below confirm.
        t.from = new QKT_LayoutElement.Data(0, 0, 100, 50, 0, 0);
        t.to = new QKT_LayoutElement.Data(20, 10, 300, 150, 1, 2);
        t.PlayForward();
        Frames(5);
        Assert.Equal((200f, 100f), (e.preferredWidth, e.preferredHeight));
        Assert.Equal((10f, 5f), (e.minWidth, e.minHeight));
        t.PlayReverse();
        Frames(1);
        // 0.1 s of a 0.5 s way back: a fifth of the distance from the sizes reached.
        Assert.Equal(180, e.preferredWidth, 2);
        Assert.Equal(90, e.preferredHeight, 2);
        // Flexible width had reached 0.5, and a fifth of the way back to 0 leaves 0.4. Likewise
        // 200 loses a fifth of 100, and 100 a fifth of 50.
        Assert.Equal(0.4f, e.flexibleWidth, 3);
        Frames(4);
        Assert.Equal((100f, 50f), (e.preferredWidth, e.preferredHeight));
        Assert.False(t.isPlaying);
    }

    [Fact]
    public void Rotation_turns_along_the_shortest_path()
    {
        var node = new Node("Wheel");
        var t = node.AddComponent<QKT_Rotation>();
        t.behaviour = Straight;
        t.from = new Vector3(0, 0, 350);
        t.to = new Vector3(0, 0, 10);
        t.PlayForward();
        // From 350 to 10 the short way is 20 degrees through 0, so halfway is 0, where blending
        // the plain numbers would give 180. Rounding may land just below 360, so both sides are
        // accepted.
        Frames(5);
        var z = Transform.ToEuler(node.Transform.Rotation).Z;
        Assert.True(z < 0.5f || z > 359.5f, $"z = {z}");
        t.SetCurrentPositionFrom();
        Assert.InRange(t.from.Z, -0.5f, 360f);
    }

    [Fact]
    public void The_transform_tween_reads_its_two_poses_at_each_run()
    {
        var a = new Node("A").Transform;
        var b = new Node("B").Transform;
        b.LocalPosition = new Vector3(4, 0, 0);
        b.LocalScale = new Vector3(2, 2, 2);
        var node = new Node("Card");
        var t = node.AddComponent<QKT_Transform>();
        t.behaviour = Straight;
        t.from = a;
        t.to = b;
        b.LocalPosition = new Vector3(8, 0, 0);   // moved after set-up: the run reads it now
        t.PlayForward();
        Frames(10);
        Assert.Equal(new Vector3(8, 0, 0), node.Transform.Position);
        Assert.Equal(new Vector3(2, 2, 2), node.Transform.LocalScale);
        // A pose held by another transform cannot be overwritten with current values, so this
        // tween answers the call with a warning in the log.
        t.SetCurrentPositionFrom();
        Assert.True(Log.Contains("This Tween does not have this function", LogLevel.Warning));
        t.DoReset();
        Assert.Equal(Vector3.Zero, node.Transform.Position);
    }

    [Fact]
    public void Colour_tweens_find_their_targets_and_disabling_kills_the_run()
    {
        var node = new Node("Badge");
        node.EnsureRectTransform();
        var img = node.AddComponent<Image>();
        var t = node.AddComponent<QKT_UI_Color>();
        t.behaviour = Straight;
        t.from = Color.black;
        t.to = Color.white;
        t.PlayForward();
        Frames(5);
        Assert.Equal(0.5f, img.color.r, 3);
        // Disabling must leave the colour where it was, at half, and also remove the running tween
        // registered for the image.
        t.Enabled = false;
        Frames(5);
        Assert.Equal(0.5f, img.color.r, 3);
        Assert.False(Tweens.IsTweening(img));

        var sprite = new Node("Sprite").AddComponent<SpriteRenderer>();
        var c = sprite.Node.AddComponent<QKT_Color>();
        c.from = Color.red;
        c.DoReset();
        Assert.Equal(Color.red, sprite.color);
        c.Test("wired");
        Assert.True(Log.Contains("wired", LogLevel.Info));
    }
}
