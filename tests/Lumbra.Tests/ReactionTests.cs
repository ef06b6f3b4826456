/*
 * Covers the three kinds of reaction that follow observables. A Reaction evaluates a tracked
 * expression and hands a changed result to a separate, untracked effect; an Autorun tracks its
 * whole body; a When waits for a predicate, runs its effect once and ends itself. All of them
 * evaluate their tracked delegate during construction, which is how they learn their dependencies.
 * The tests then write to the observables and compare the counters or logs, which must include
 * that first run.
 */
using Lumbra;

namespace LumbraTests;

public class ReactionTests
{
    [Fact]
    public void A_reaction_takes_its_first_value_silently_and_fires_on_each_change()
    {
        var x = new Observable<int>(1, "x");
        int evaluations = 0;
        var effects = new List<int>();
        // The creation run evaluates the expression to record x as a dependency and to get a value
        // to compare with later, which is why evaluations is 1 while no effect has been called.
        using var reaction = new Reaction<int>(() => { evaluations++; return x.Value; }, v => effects.Add(v), "r");
        Assert.Equal(1, evaluations);
        Assert.Empty(effects);

        x.Value = 2;

        Assert.Equal(new[] { 2 }, effects);
    }

    [Fact]
    public void FireImmediately_calls_the_effect_during_creation()
    {
        var x = new Observable<int>(7, "x");
        var effects = new List<int>();
        // No write follows: the 7 in the list comes from the constructor itself, so an effect used
        // with this option must be ready to run before the reaction variable is assigned.
        using var reaction = new Reaction<int>(() => x.Value, v => effects.Add(v), new ReactionOptions("r", FireImmediately: true));
        Assert.Equal(new[] { 7 }, effects);
    }

    /// <summary>
    /// Going from 1 to 3 leaves x % 2 at 1, so the first effect is not called. The second
    /// expression builds a new list each time, yet {1} equals {1} by content, so its effect stays
    /// silent too.
    /// </summary>
    [Fact]
    public void An_equal_expression_value_calls_no_effect()
    {
        var x = new Observable<int>(1, "x");
        int effects = 0;
        using var parity = new Reaction<int>(() => x.Value % 2, _ => effects++);
        using var list = new Reaction<List<int>>(() => new List<int> { x.Value % 2 }, _ => effects++);

        x.Value = 3;

        Assert.Equal(0, effects);
    }

    [Fact]
    public void What_the_effect_reads_is_not_a_dependency()
    {
        var x = new Observable<int>(1, "x");
        var other = new Observable<int>(1, "other");
        int effects = 0;
        // The effect reads other outside the tracked expression. If that read were recorded, the
        // later write to other could set the reaction off again.
        using var reaction = new Reaction<int>(() => x.Value, _ => { effects++; _ = other.Value; });

        x.Value = 2;
        other.Value = 2;

        Assert.Equal(1, effects);
    }

    /// <summary>
    /// The effect runs inside the notification of x instead of being queued until it ends, so it
    /// comes ahead of a subscriber that was added after the reaction.
    /// </summary>
    [Fact]
    public void An_immediate_reaction_fires_before_the_later_subscribers()
    {
        var x = new Observable<int>(1, "x");
        var log = new Log();
        using var reaction = new Reaction<int>(() => x.Value, v => log.Add("effect " + v), new ReactionOptions("r", ImmediateReaction: true));
        x.Observe(v => log.Add("subscriber " + v));

        x.Value = 2;

        Assert.Equal(new[] { "effect 2", "subscriber 2" }, log.Entries);
    }

    [Fact]
    public void An_autorun_runs_at_creation_and_once_per_pass()
    {
        var a = new Observable<int>(0, "a");
        var b = new Observable<int>(0, "b");
        int runs = 0;
        using var autorun = new Autorun(() => { _ = a.Value + b.Value; runs++; });
        Assert.Equal(1, runs);

        // Three writes to two dependencies are gathered into one run when the batch closes,
        // bringing the total from 1 to 2.
        using (new Batch())
        {
            a.Value = 1;
            b.Value = 1;
            a.Value = 2;
        }

        Assert.Equal(2, runs);
    }

    [Fact]
    public void An_autorun_can_end_itself_through_its_reaction()
    {
        var x = new Observable<int>(0, "x");
        var seen = new List<string?>();
        // The delegate receives its own reaction because the first run happens inside the
        // constructor, before the autorun variable is assigned. ReactingTo is "ctor" in that run
        // and the name of the changed observable later. After ending itself at x = 1, the autorun
        // ignores the write of 2, and the closing using may dispose it again.
        using var autorun = new Autorun("self", r =>
        {
            seen.Add(r.ReactingTo);
            if (x.Value == 1)
                r.Dispose();
        });

        x.Value = 1;
        x.Value = 2;

        Assert.Equal(new[] { "ctor", "@Observable<Int32>:x" }, seen);
    }

    [Fact]
    public void A_when_that_already_holds_runs_during_creation_and_ends()
    {
        var x = new Observable<int>(1, "x");
        int effects = 0;
        var when = new When(() => x.Value > 0, () => effects++, "ready");

        Assert.Equal(1, effects);
        // A null Name is how the tests recognise a reaction that has ended. This one ended within
        // its own constructor.
        Assert.Null(when.Name);
        x.Value = 2;
        Assert.Equal(1, effects);
    }

    [Fact]
    public void A_when_runs_its_effect_once_after_the_predicate_turns_true()
    {
        var x = new Observable<int>(0, "x");
        int effects = 0;
        using var when = new When(() => x.Value > 0, () => effects++, "ready");
        Assert.Equal(0, effects);

        // The write of 1 fires the effect and ends the reaction, so it does not matter that the
        // predicate turns false and then true again.
        x.Value = 1;
        x.Value = 0;
        x.Value = 2;

        Assert.Equal(1, effects);
    }

    /// <summary>
    /// The exception from the effect reaches the code that wrote x, but the single use is spent.
    /// The write of 2 would raise the count to 2 if the reaction were still alive.
    /// </summary>
    [Fact]
    public void A_when_whose_effect_throws_has_ended_all_the_same()
    {
        var x = new Observable<int>(0, "x");
        int effects = 0;
        var when = new When(() => x.Value > 0, () => { effects++; throw new InvalidOperationException("effect"); });

        Assert.Throws<InvalidOperationException>(() => x.Value = 1);
        x.Value = 2;

        Assert.Equal(1, effects);
        Assert.Null(when.Name);
    }

    /// <summary>
    /// The "#" in an expected name stands for the identity hash, which is known only once the
    /// reaction exists, so the test fills it in. The When rows use a predicate that stays false,
    /// because a When that has fired has no name left to read.
    /// </summary>
    public static TheoryData<Func<IDisposable>, Func<IDisposable, string?>, string> Names => new()
    {
        { () => new Reaction<int>(() => 0, _ => { }, "n"), r => ((Reaction<int>)r).Name, "@Reaction<Int32>:n" },
        { () => new Autorun(() => { }, "n"), r => ((Autorun)r).Name, "@Autorun:n" },
        { () => new When(() => false, () => { }, "n"), r => ((When)r).Name, "@When:n" },
        { () => new Reaction<int>(() => 0, _ => { }), r => ((Reaction<int>)r).Name, "@Reaction<Int32>:#" },
        { () => new Autorun(() => { }), r => ((Autorun)r).Name, "@Autorun:#" },
        { () => new When(() => false, () => { }), r => ((When)r).Name, "@When:#" },
    };

    [Theory]
    [MemberData(nameof(Names))]
    public void Names_carry_the_kind_and_the_given_name_or_identity_hash(
        Func<IDisposable> make, Func<IDisposable, string?> name, string expected)
    {
        using var reaction = make();
        Assert.Equal(expected.Replace("#", Id.Hash(reaction)), name(reaction));
    }

    [Fact]
    public void A_disposed_reaction_runs_no_more()
    {
        var x = new Observable<int>(0, "x");
        int effects = 0, runs = 0;
        var reaction = new Reaction<int>(() => x.Value, _ => effects++);
        var autorun = new Autorun(() => { _ = x.Value; runs++; });
        reaction.Dispose();
        autorun.Dispose();
        // Disposing twice is allowed. The one run counted below is the creation run.
        autorun.Dispose();

        x.Value = 1;

        Assert.Equal(0, effects);
        Assert.Equal(1, runs);
        Assert.Null(reaction.Name);
    }
}
