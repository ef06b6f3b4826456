/*
 * Covers coroutines and named delayed calls on a component. Each test starts them on a Host_
 * component, steps Host by fixed frame lengths and compares what was logged or counted, so the
 * expected times are those of the frames on which work resumes.
 */
using System.Collections;
using Quorvel.Engine;

namespace Quorvel.Engine.Tests;

public class RoutineTests : EngineTest
{
    sealed class Host_ : Component
    {
        public readonly List<string> Log = new();
        public void Ping() => Log.Add($"ping@{Time.time:0.00}");
    }

    [Fact]
    public void Waits_resume_at_the_right_frames()
    {
        var c = new Node("n").AddComponent<Host_>();
        bool flag = false;
        // The wait starts in frame 1 at 0.1 s, so 0.5 s more ends at 0.60. WaitUntil then holds
        // through frame 10, because the flag is set after it, and the outer body goes on once
        // Inner has finished.
        IEnumerator Body()
        {
            c.Log.Add($"start@{Time.frameCount}");
            yield return null;
            c.Log.Add($"frame@{Time.frameCount}");
            yield return new WaitForSeconds(0.5f);
            c.Log.Add($"half@{Time.time:0.00}");
            yield return new WaitUntil(() => flag);
            c.Log.Add("flag");
            yield return Inner();
            c.Log.Add("after inner");
        }
        IEnumerator Inner()
        {
            c.Log.Add("inner");
            yield return null;
        }

        c.StartCoroutine(Body());
        // StartCoroutine runs the body up to its first yield straight away, before any frame.
        Assert.Equal(new[] { "start@0" }, c.Log);
        Host.StepFrames(10, 0.1f);
        Assert.Equal(new[] { "start@0", "frame@1", "half@0.60" }, c.Log);
        flag = true;
        Host.StepFrames(3, 0.1f);
        Assert.Equal(new[] { "start@0", "frame@1", "half@0.60", "flag", "inner", "after inner" }, c.Log);
    }

    [Fact]
    public void Scaled_waits_stop_with_time_scale_and_realtime_waits_do_not()
    {
        var c = new Node("n").AddComponent<Host_>();
        bool scaled = false, real = false;
        c.StartCoroutine(Wait(new WaitForSeconds(0.2f), () => scaled = true));
        c.StartCoroutine(Wait(new WaitForSecondsRealtime(0.2f), () => real = true));
        Time.timeScale = 0;
        // This is 0.5 s of real time, well past both waits, while scaled time stands still.
        Host.StepFrames(5, 0.1f);
        Assert.False(scaled);
        Assert.True(real);

        static IEnumerator Wait(object w, Action done) { yield return w; done(); }
    }

    [Fact]
    public void Routines_stop_with_their_owner()
    {
        var c = new Node("n").AddComponent<Host_>();
        int ticks = 0;
        IEnumerator Forever() { while (true) { ticks++; yield return null; } }
        c.StartCoroutine(Forever());
        Host.StepFrames(3);
        c.Node.SetActive(false);
        Host.StepFrames(3);
        // One tick comes from the start itself and three from the frames; deactivating the node
        // ends the routine, so the later frames add none.
        Assert.Equal(4, ticks);
    }

    [Fact]
    public void Named_delayed_calls_fire_repeat_and_cancel_by_name()
    {
        var c = new Node("n").AddComponent<Host_>();
        c.Invoke(nameof(Host_.Ping), 0.25f);
        c.InvokeRepeating(nameof(Host_.Ping), 1f, 0.5f);
        Host.StepFrames(20, 0.1f); // to t = 2.0
        // A call fires on the first frame at or after its due time: 0.25 waits for 0.30. The
        // repeating one begins at 1.0 and recurs after 0.5.
        Assert.Equal(new[] { "ping@0.30", "ping@1.00", "ping@1.50", "ping@2.00" }, c.Log);
        // The one-off call is done by now; the repeating one still counts as pending under the
        // same name.
        Assert.True(c.IsInvoking(nameof(Host_.Ping)));
        c.CancelInvoke(nameof(Host_.Ping));
        Host.StepFrames(20, 0.1f);
        Assert.Equal(4, c.Log.Count);
        Assert.False(c.IsInvoking(nameof(Host_.Ping)));
    }

    [Fact]
    public void Unknown_method_name_is_logged_not_thrown()
    {
        var c = new Node("n").AddComponent<Host_>();
        c.Invoke("NoSuchMethod", 0.1f);
        // Steps well past the 0.1 s delay, so the lookup has happened by the time the log is read.
        Host.StepFrames(10, 0.1f);
        Assert.True(Log.Contains("NoSuchMethod", LogLevel.Error));
    }
}
