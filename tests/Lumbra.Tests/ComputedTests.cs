/*
 * Checks when computed values run their runner, what they tell subscribers and how they convert,
 * name themselves and end. Most tests count runner calls or record notifications, because reading
 * a value and publishing a result are separate: a read runs the runner at once, while subscribers
 * hear of a result only when the reaction has run and the result differs.
 */
using Lumbra;

namespace LumbraTests;

public class ComputedTests
{
    [Fact]
    public void A_computed_value_made_outside_a_batch_runs_its_runner_during_creation()
    {
        var x = new Observable<int>(2, "x");
        int runs = 0;
        using var doubled = new Computed<int>(() => { runs++; return x.Value * 2; }, "doubled");
        Assert.Equal(1, runs);
    }

    /// <summary>
    /// The read inside the batch gives a fresh value but does not replace the pending first
    /// reaction. That reaction still runs when the batch closes, which makes two runs.
    /// </summary>
    [Fact]
    public void Made_inside_a_batch_it_runs_when_the_batch_closes_and_a_read_before_that_runs_the_runner()
    {
        var x = new Observable<int>(2, "x");
        int runs = 0;
        Computed<int> doubled;
        using (new Batch())
        {
            doubled = new Computed<int>(() => { runs++; return x.Value * 2; });
            Assert.Equal(0, runs);
            Assert.Equal(4, doubled.Value);
            Assert.Equal(1, runs);
        }
        Assert.Equal(2, runs);
        doubled.Dispose();
    }

    [Fact]
    public void Every_read_runs_the_runner_and_notifies_nobody()
    {
        var x = new Observable<int>(2, "x");
        int runs = 0;
        using var doubled = new Computed<int>(() => { runs++; return x.Value * 2; });
        int calls = 0;
        doubled.Observe(() => calls++);

        for (int i = 0; i < 3; i++)
            Assert.Equal(4, doubled.Value);

        // One run on creation and one for each of the three reads: results are not cached between
        // reads.
        Assert.Equal(4, runs);
        Assert.Equal(0, calls);
    }

    [Fact]
    public void A_read_is_fresh_while_the_published_result_waits_for_the_batch()
    {
        var x = new Observable<int>(1, "x");
        using var doubled = new Computed<int>(() => x.Value * 2, "doubled");
        var seen = new List<int>();
        doubled.Observe(v => seen.Add(v));

        using (new Batch())
        {
            x.Value = 5;
            Assert.Equal(10, doubled.Value);
            // The read above has already worked out 10, but it publishes nothing; the subscriber
            // gets the value when the batch closes.
            Assert.Empty(seen);
        }

        Assert.Equal(new[] { 10 }, seen);
    }

    /// <summary>
    /// The sign goes from 1 to 1 and then to -1, so only the second change is heard. The starting
    /// result 1 is not sent to a new subscriber either.
    /// </summary>
    [Fact]
    public void Subscribers_hear_only_of_a_different_result()
    {
        var x = new Observable<int>(1, "x");
        using var sign = new Computed<int>(() => Math.Sign(x.Value), "sign");
        var seen = new List<int>();
        sign.Observe(v => seen.Add(v));

        x.Value = 5;
        x.Value = -3;

        Assert.Equal(new[] { -1 }, seen);
    }

    /// <summary>
    /// The reader depends on the published sign, not on x, although reading sign runs a runner that
    /// reads x. Setting x to 2 keeps the sign at 1 and wakes only the direct reaction. Setting it
    /// to -2 wakes the direct one first, and the reader follows once the new sign is published.
    /// </summary>
    [Fact]
    public void A_reader_reaction_runs_in_the_next_step_reacting_to_the_inner_observable()
    {
        var x = new Observable<int>(1, "x");
        using var sign = new Computed<int>(() => Math.Sign(x.Value), "sign");
        var log = new Log();
        using var reader = new Autorun(r => log.Add(r.ReactingTo + "=" + sign.Value));
        using var direct = new Autorun(() => log.Add("direct " + x.Value));
        log.Take();

        x.Value = 2;
        Assert.Equal(new[] { "direct 2" }, log.Take());

        x.Value = -2;
        Assert.Equal(new[] { "direct -2", "@Observable<Int32>:.ctor=-1" }, log.Take());
    }

    /// <summary>
    /// The computed value subscribed to x on creation, before the log did. With ImmediateReaction
    /// it recomputes and publishes 6 during its own turn in x's notifications, so its entry
    /// precedes "x 3".
    /// </summary>
    [Fact]
    public void An_immediate_computed_value_recomputes_before_the_later_subscribers()
    {
        var x = new Observable<int>(1, "x");
        using var doubled = new Computed<int>(() => x.Value * 2, new ComputedOptions("doubled", ImmediateReaction: true));
        var log = new Log();
        doubled.Observe(v => log.Add("computed " + v));
        x.Observe(v => log.Add("x " + v));

        x.Value = 3;

        Assert.Equal(new[] { "computed 6", "x 3" }, log.Entries);
    }

    public static TheoryData<string, Func<Computed<int>, object?>> ReadsAfterDispose => new()
    {
        { "Value", c => c.Value },
        { "ToString", c => c.ToString() },
        { "Observe", c => c.Observe(_ => { }) },
    };

    [Theory]
    [MemberData(nameof(ReadsAfterDispose))]
    public void Reading_a_disposed_computed_value_fails(string _, Func<Computed<int>, object?> read)
    {
        var computed = new Computed<int>(() => 1, "one");
        computed.Dispose();
        // A second Dispose must be harmless.
        computed.Dispose();

        var error = Assert.ThrowsAny<InvalidOperationException>(() => read(computed));
        Assert.Equal("Computed is Disposed", error.Message);
    }

    [Fact]
    public void Disposing_ends_the_reaction_on_the_runner_dependencies()
    {
        var x = new Observable<int>(1, "x");
        int runs = 0;
        var computed = new Computed<int>(() => { runs++; return x.Value; });
        computed.Dispose();

        x.Value = 2;

        // The single run is the one from creation; the change to x no longer reaches the runner.
        Assert.Equal(1, runs);
    }

    [Fact]
    public void Short_forms_convert_to_their_values()
    {
        var x = new Observable<int>(3, "x");
        using var positive = new cbool(() => x.Value > 0, "positive");
        using var twice = new cint("twice", () => x.Value * 2);
        using var text = new cstring(() => "n" + x.Value);
        // A runner may return null; both ToString and the conversion pass it on as null.
        using var none = new cstring(() => null);

        Assert.True(positive);
        Assert.Equal(6, (int)twice);
        Assert.Equal("n3", (string?)text);
        Assert.Null(none.ToString());
        Assert.Null((string?)none);
    }

    /// <summary>
    /// The conversions accept a null reference and give false, 0 or null instead of throwing.
    /// </summary>
    [Fact]
    public void Missing_short_forms_convert_to_defaults()
    {
        cbool? b = null;
        cint? i = null;
        cstring? s = null;
        Assert.False(b);
        Assert.Equal(0, (int)i);
        Assert.Null((string?)s);
    }

    [Fact]
    public void Names_follow_the_type_and_given_name()
    {
        using var hash = new Computed<int>(() => 1, "Hash");
        using var anonymous = new Computed<bool>(() => true);
        using var shortForm = new cstring("label", () => "");

        Assert.Equal("@Computed<Int32>:Hash", hash.Name);
        Assert.Equal("@Computed<Boolean>:" + Id.Hash(anonymous), anonymous.Name);
        Assert.Equal("@Computed<String>:label", shortForm.Name);
    }
}
