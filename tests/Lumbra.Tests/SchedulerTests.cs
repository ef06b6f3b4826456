/*
 * Exercises the machinery that decides when reactions run and what they depend on. Batches form a
 * stack on each thread, and queued reactions wait until the outermost one closes. A pass then runs
 * them step by step: a write made by a reaction queues further reactions for a later step, and a
 * pass that reaches its hundredth step fails as circular. DependencyTracker assigns each read to
 * the innermost running reaction, and Untracked suspends that recording. Batches and trackers must
 * be disposed in reverse order of creation, so tests that break the order also empty the stack
 * again.
 */
using Lumbra;
using Lumbra.Core;

namespace LumbraTests;

public class BatchTests
{
    [Fact]
    public void Queued_reactions_run_once_when_the_outermost_batch_is_disposed()
    {
        var x = new Observable<int>(0, "x");
        int runs = 0;
        using var autorun = new Autorun(() => { _ = x.Value; runs++; });

        var outer = new Batch("A");
        var inner = new Batch("B");
        Assert.Equal(2, Batch.Count);
        x.Value = 1;
        x.Value = 2;
        // Closing the inner batch leaves one open, so nothing runs yet. The two writes then cause
        // a single run when the outer one closes.
        inner.Dispose();
        Assert.Equal(1, runs);
        outer.Dispose();

        Assert.Equal(2, runs);
        Assert.Equal(0, Batch.Count);
    }

    /// <summary>
    /// Callbacks added with Observe are called directly by the write, and only queued reactions
    /// wait for the batch. Code that must see the final state of several writes therefore belongs
    /// in a reaction.
    /// </summary>
    [Fact]
    public void Plain_subscribers_are_not_delayed_by_a_batch()
    {
        var x = new Observable<int>();
        int calls = 0;
        x.Observe(() => calls++);

        using (new Batch())
        {
            x.Value = 1;
            Assert.Equal(1, calls);
        }
    }

    [Fact]
    public void Disposing_the_outer_batch_first_fails()
    {
        var outer = new Batch("A");
        var inner = new Batch("B");

        // Dispose takes the top entry off the stack and then finds that it is not its own, so the
        // count drops from 2 to 1 although the call throws.
        var error = Assert.Throws<InvalidOperationException>(outer.Dispose);
        Assert.Equal("Batch instances must be disposed in order.", error.Message);
        Assert.Equal(1, Batch.Count);

        // The outer batch is still on the stack; disposing the inner one takes it off, again out of order.
        Assert.Throws<InvalidOperationException>(inner.Dispose);
        Assert.Equal(0, Batch.Count);
    }

    [Fact]
    public void A_second_dispose_of_a_batch_does_nothing()
    {
        using var outer = new Batch();
        var inner = new Batch();
        inner.Dispose();
        // If the second call took another entry off the stack, it would remove the outer batch and
        // the count would be 0.
        inner.Dispose();
        Assert.Equal(1, Batch.Count);
    }

    /// <summary>
    /// The batch open on the test thread neither counts on the other thread nor holds back its
    /// reactions: the autorun there runs at creation and again at the write. The count starts at -1
    /// so that a 0 proves the thread really stored it.
    /// </summary>
    [Fact]
    public void Batches_and_passes_are_held_per_thread()
    {
        var x = new Observable<int>(0, "x");
        int runs = 0;
        using var outer = new Batch();
        int countSeenElsewhere = -1;
        var thread = new Thread(() =>
        {
            countSeenElsewhere = Batch.Count;
            using var autorun = new Autorun(() => { _ = x.Value; runs++; });
            x.Value = 1;
        });
        thread.Start();
        thread.Join();

        Assert.Equal(0, countSeenElsewhere);
        Assert.Equal(2, runs);
    }
}

/// <summary>
/// xUnit does not run the tests of one collection in parallel with each other. That matters here
/// because the tests assert exact values of the static Untracked.InstanceCount.
/// </summary>
[Collection(ProcessWide.Name)]
public class UntrackedTests
{
    [Fact]
    public void Reads_inside_an_untracked_scope_are_not_recorded()
    {
        var a = new Observable<int>(0, "a");
        var b = new Observable<int>(0, "b");
        int runs = 0;
        using var autorun = new Autorun(() =>
        {
            runs++;
            // The scope covers just the read of a. Recording resumes when it closes, so b becomes
            // a dependency and a does not.
            using (new Untracked())
                _ = a.Value;
            _ = b.Value;
        });

        a.Value = 1;
        Assert.Equal(1, runs);
        b.Value = 1;
        Assert.Equal(2, runs);
        Assert.Equal(0, Untracked.InstanceCount);
    }

    [Fact]
    public void Untracked_counts_open_scopes_and_ignores_a_second_dispose()
    {
        var first = new Untracked();
        var second = new Untracked();
        Assert.Equal(2, Untracked.InstanceCount);
        // Unlike batches, scopes may close in any order, here the older one first. The repeated
        // Dispose must not count down again, or the scope still open would be lost from the count.
        first.Dispose();
        first.Dispose();
        Assert.Equal(1, Untracked.InstanceCount);
        second.Dispose();
        Assert.Equal(0, Untracked.InstanceCount);
    }
}

public class DependencyTests
{
    [Fact]
    public void Reads_inside_a_nested_run_belong_to_the_innermost_reaction()
    {
        var x = new Observable<int>(1, "x");
        // The read of x happens inside the computed value, so the autorun depends on positive and
        // not on x. Changing x from 1 to 2 leaves positive true and causes no run; -1 turns it
        // false and does.
        using var positive = new Computed<bool>(() => x.Value > 0, "positive");
        int runs = 0;
        using var autorun = new Autorun(() => { _ = positive.Value; runs++; });

        x.Value = 2;
        Assert.Equal(1, runs);
        x.Value = -1;
        Assert.Equal(2, runs);
    }

    /// <summary>
    /// Dependencies are added by a run but not dropped when a later run skips them. The runs are
    /// creation, the change of flag, and the change of a, although a was not read in the second
    /// run. A reaction may thus run more often than its current branch needs.
    /// </summary>
    [Fact]
    public void A_reaction_keeps_reacting_to_what_it_stopped_reading()
    {
        var flag = new Observable<bool>(true, "flag");
        var a = new Observable<int>(0, "a");
        int runs = 0;
        using var autorun = new Autorun(() =>
        {
            runs++;
            if (flag.Value)
                _ = a.Value;
        });

        flag.Value = false;
        a.Value = 1;

        Assert.Equal(3, runs);
    }

    [Fact]
    public void ReactingTo_names_the_first_change_since_the_last_run()
    {
        var a = new Observable<int>(0, "a");
        var b = new Observable<int>(0, "b");
        var seen = new List<string?>();
        using var autorun = new Autorun(r => { _ = a.Value + b.Value; seen.Add(r.ReactingTo); });

        // All three writes lead to one run, and ReactingTo keeps the first cause, b, even though a
        // changes after it.
        using (new Batch())
        {
            b.Value = 1;
            a.Value = 1;
            b.Value = 2;
        }

        Assert.Equal(new[] { "ctor", "@Observable<Int32>:b" }, seen);
    }

    [Fact]
    public void Trackers_must_be_disposed_in_order()
    {
        var first = new DependencyTracker("R1");
        var second = new DependencyTracker("R2");

        // As with batches, the failing call removes the top tracker, here that of R2. Disposing
        // the second one then finds R1 and fails as well, after which the list is empty and later
        // reads are not recorded for a stale tracker.
        var error = Assert.Throws<InvalidOperationException>(first.Dispose);
        Assert.Equal("DependencyTracker for \"R1\" Reaction was not disposed in order.", error.Message);

        error = Assert.Throws<InvalidOperationException>(second.Dispose);
        Assert.Equal("DependencyTracker for \"R2\" Reaction was not disposed in order.", error.Message);
        Assert.Empty(DependencyTracker.Instances);
    }

    [Fact]
    public void A_reaction_without_a_name_is_named_by_its_identity_hash()
    {
        var reaction = new InternalReaction(null, () => { }, false);
        Assert.Equal("@InternalReaction:" + Id.Hash(reaction), reaction.Name);
    }
}

public class PassTests
{
    /// <summary>
    /// The write queues both autoruns for the same step. The first disposes the second before its
    /// turn comes, and being queued already does not make it run. During creation x is 0, so the
    /// first does not touch second while it is still null.
    /// </summary>
    [Fact]
    public void A_reaction_disposed_by_an_earlier_one_of_the_same_step_does_not_run()
    {
        var x = new Observable<int>(0, "x");
        var log = new Log();
        Autorun? second = null;
        using var first = new Autorun(() =>
        {
            if (x.Value == 1)
                second!.Dispose();
            log.Add("first");
        });
        second = new Autorun(() => { _ = x.Value; log.Add("second"); });
        log.Take();

        x.Value = 1;

        Assert.Equal(new[] { "first" }, log.Entries);
    }

    [Fact]
    public void An_immediate_reaction_runs_inside_an_open_batch()
    {
        var x = new Observable<int>(0, "x");
        int runs = 0;
        // ImmediateReaction makes the run happen inside the write, so the count is already 2 while
        // the batch is open.
        using var autorun = new Autorun(() => { _ = x.Value; runs++; }, new AutorunOptions("now", ImmediateReaction: true));

        using (new Batch())
        {
            x.Value = 1;
            Assert.Equal(2, runs);
        }
    }

    /// <summary>
    /// A sets y to x + 1 and B sets x to y + 1, so each run changes what the other one reads: y =
    /// 1, x = 2, y = 3, x = 4 and so on without end.
    /// </summary>
    [Fact]
    public void Two_reactions_feeding_each_other_fail_on_the_hundredth_step()
    {
        var x = new Observable<int>(0, "x");
        var y = new Observable<int>(0, "y");
        int runs = 0;
        using var a = new Autorun("A", () => { runs++; y.Value = x.Value + 1; });
        Autorun? b = null;

        var error = Assert.Throws<InvalidOperationException>(() =>
            b = new Autorun("B", () => { runs++; x.Value = y.Value + 1; }));

        Assert.Equal("Circular reactions:\n@Autorun:A reacting to @Observable<Int32>:x", error.Message);
        // The 1 is the creation run of A. The creation of B starts the pass, with B on the odd
        // steps and A on the even ones. Ninety-nine steps run, and the hundredth, which belongs to
        // A, is reported without being run, so the message names A alone.
        Assert.Equal(1 + 99, runs);
    }

    [Fact]
    public void The_circular_report_lists_every_reaction_of_the_failing_step()
    {
        var x = new Observable<int>(0, "x");
        Autorun? c = null, d = null;

        var error = Assert.Throws<InvalidOperationException>(() =>
        {
            // The batch puts off the pass until both constructors have returned. By then c and d
            // are assigned, so they can be disposed below, and both reactions take part in the
            // failing step and its message.
            using (new Batch())
            {
                c = new Autorun("C", () => x.Value = x.Value + 1);
                d = new Autorun("D", () => x.Value = x.Value + 1);
            }
        });

        Assert.Equal(
            "Circular reactions:\n@Autorun:C reacting to @Observable<Int32>:x\n@Autorun:D reacting to @Observable<Int32>:x",
            error.Message);
        c!.Dispose();
        d!.Dispose();
    }

    /// <summary>
    /// Writing 1 queues copy, thrower and later. Copy sets y, which queues reader for the next
    /// step; then thrower fails and the pass drops both later and reader. They must not stay marked
    /// as queued, or the next change could not queue them again. The write of 2 shows that they
    /// run, with reader last because it again waits for the step after copy.
    /// </summary>
    [Fact]
    public void A_throwing_reaction_fails_the_pass_and_what_it_dropped_runs_at_the_next_change()
    {
        var x = new Observable<int>(0, "x");
        var y = new Observable<int>(0, "y");
        var log = new Log();
        using var copy = new Autorun("copy", () => y.Value = x.Value);
        using var thrower = new Autorun("thrower", () =>
        {
            if (x.Value == 1)
                throw new InvalidOperationException("bad");
        });
        using var later = new Autorun("later", () => log.Add("later x" + x.Value));
        using var reader = new Autorun("reader", () => log.Add("reader y" + y.Value));
        log.Take();

        var error = Assert.Throws<InvalidOperationException>(() => x.Value = 1);

        Assert.Equal("bad", error.Message);
        Assert.Empty(log.Entries);

        x.Value = 2;

        Assert.Equal(new[] { "later x2", "reader y2" }, log.Entries);
    }

    [Fact]
    public void The_reaction_a_circular_failure_dropped_runs_again_once_the_cycle_is_broken()
    {
        var x = new Observable<int>(0, "x");
        var y = new Observable<int>(0, "y");
        var cycling = new Observable<bool>(true, "cycling");
        int aRuns = 0;
        using var a = new Autorun("A", () => { aRuns++; y.Value = x.Value + 1; });
        Assert.Throws<InvalidOperationException>(() =>
            new Autorun("B", () =>
            {
                // Reading y before testing the flag makes B depend on y as well as on cycling,
                // whichever branch it takes.
                int next = y.Value + 1;
                if (cycling.Value)
                    x.Value = next;
            }));
        cycling.Value = false;
        int before = aRuns;

        // The cycle only ever raised x from 0, so -10 is sure to differ from the value it left and
        // the write must notify. A run of A here shows that the reaction dropped by the failed
        // pass can be queued again.
        x.Value = -10;

        Assert.True(aRuns > before);
    }
}
