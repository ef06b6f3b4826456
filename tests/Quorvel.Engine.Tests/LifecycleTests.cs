/*
 * Pins down the order of component hooks and how they relate to frames. Probe writes
 * "frame:id.hook" lines to a static journal, where frame 0 means before the first step, and the
 * tests compare that journal after stepping Host. Hooks_run_in_order picks its setup from the
 * wording of each case's title. The rest covers inactive parents, the fixed update rate and hooks
 * that throw.
 */
using Quorvel.Engine;

namespace Quorvel.Engine.Tests;

public class LifecycleTests : EngineTest
{
    /// <summary>
    /// The journal is static, and xUnit creates a new instance for each test case, so clearing here
    /// keeps one case's lines out of the next.
    /// </summary>
    public LifecycleTests() => Probe.Journal.Clear();

    static string[] Frames(params string[] lines) => lines;

    /// <summary>
    /// The opening words of a title select the setup in Hooks_run_in_order; a title that matches no
    /// branch there runs as a plain object.
    /// </summary>
    public static TheoryData<string, string[]> Cases => new()
    {
        {
            "plain object: awake and enable at once, start before the first update",
            Frames("0:a.Awake", "0:a.OnEnable", "1:a.Start", "1:a.Update", "1:a.LateUpdate", "2:a.Update", "2:a.LateUpdate")
        },
        {
            "object made in Awake wakes at once and starts in the same first frame",
            Frames("0:a.Awake", "0:b.Awake", "0:b.OnEnable", "0:a.OnEnable", "1:b.Start", "1:a.Start",
                   "1:a.Update", "1:b.Update", "1:a.LateUpdate", "1:b.LateUpdate", "2:a.Update", "2:b.Update", "2:a.LateUpdate", "2:b.LateUpdate")
        },
        {
            "disabled before the first frame: awake only, no start or update",
            Frames("0:a.Awake", "0:a.OnEnable", "0:a.OnDisable")
        },
        {
            "destroyed in its first update: no late update, disable and destroy at the end of that frame",
            Frames("0:a.Awake", "0:a.OnEnable", "1:a.Start", "1:a.Update", "1:a.OnDisable", "1:a.OnDestroy")
        },
        {
            "made during update: starts next frame",
            Frames("0:a.Awake", "0:a.OnEnable", "1:a.Start", "1:a.Update", "1:b.Awake", "1:b.OnEnable", "1:a.LateUpdate",
                   "2:b.Start", "2:a.Update", "2:b.Update", "2:a.LateUpdate", "2:b.LateUpdate")
        },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Hooks_run_in_order(string scenario, string[] expected)
    {
        var node = new Node("a");
        var a = new Probe { Id = "a" };
        // Callbacks have to be set before AddComponent, which wakes the component at once.
        switch (scenario)
        {
            case var s when s.StartsWith("object made in Awake"):
                // Runs inside a's Awake, so b is awake and enabled before a is enabled. Start then
                // goes b, a, while Update goes a, b.
                a.OnAwake = _ => new Node("b").AddComponent(new Probe { Id = "b" });
                break;
            case var s when s.StartsWith("destroyed in its first update"):
                a.OnUpdate = p => Node.Destroy(p.Node);
                break;
            case var s when s.StartsWith("made during update"):
                // Without the frame check, frame 2 would make another b and add further lines.
                a.OnUpdate = p => { if (Time.frameCount == 1) new Node("b").AddComponent(new Probe { Id = "b" }); };
                break;
        }
        node.AddComponent(a);
        // Comes after waking, so Awake and OnEnable are already in the journal, but before the
        // first frame, so Start has not run.
        if (scenario.StartsWith("disabled")) node.SetActive(false);
        Host.StepFrames(2);
        Assert.Equal(expected, Probe.Journal);
    }

    [Fact]
    public void Inactive_parent_defers_awake_until_activation_and_destroy_skips_later_callbacks()
    {
        var parent = new Node("parent");
        parent.SetActive(false);
        var child = new Node("child", parent);
        var probe = child.AddComponent(new Probe { Id = "c" });
        Host.Step();
        Assert.Empty(Probe.Journal);

        // The frame count still stands at 1 after the single step, hence the "1:" prefix on hooks
        // that run between frames.
        parent.SetActive(true);
        Assert.Equal(new[] { "1:c.Awake", "1:c.OnEnable" }, Probe.Journal);

        Node.Destroy(parent);
        Assert.True(probe.IsDestroyed); // outside a frame: at once
        Assert.True(child.IsDestroyed);
        Assert.Null(Node.FindByName("child"));
    }

    [Fact]
    public void Fixed_update_runs_fifty_times_a_second_whatever_the_frame_rate()
    {
        var counter = new Node("n").AddComponent<FixedCounter>();
        Host.StepFrames(60, 1f / 60f);
        // One second at 50 steps a second gives 50 calls; 49 is allowed because rounding in 60
        // added frame times can leave the last step pending. The count carries on, so the next
        // second ends at 99 or 100.
        Assert.InRange(counter.Count, 49, 50);
        Host.StepFrames(30, 1f / 30f);
        Assert.InRange(counter.Count, 99, 100);
    }

    class FixedCounter : Component
    {
        public int Count;
        protected override void FixedUpdate() => Count++;
    }

    [Fact]
    public void A_throwing_hook_is_logged_and_the_frame_goes_on()
    {
        // The throwing component is added ahead of the good one, so the second shows that the
        // exception did not end the frame.
        var bad = new Node("bad").AddComponent(new Probe { Id = "bad", OnUpdate = _ => throw new InvalidOperationException("boom") });
        var good = new Node("good").AddComponent(new Probe { Id = "good" });
        Host.Step();
        Assert.Contains("1:good.Update", Probe.Journal);
        Assert.True(Log.Contains("boom", LogLevel.Error));
    }
}
