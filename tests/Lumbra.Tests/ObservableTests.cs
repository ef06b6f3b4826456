/*
 * Checks when and how an Observable tells its subscribers about a write, how it is named, and how
 * Utils.AreEquals decides whether a written value counts as a change. The tests subscribe counters
 * or a Log, write to Value, and compare the calls with the expected ones. Subscribers run
 * synchronously inside the write, so the results can be asserted on the next line without waiting.
 * Autoruns appear beside plain subscribers because the two kinds differ in timing: a subscriber is
 * not called when it subscribes, while an autorun runs once during creation, so its counts start
 * at 1.
 */
using Lumbra;
using Lumbra.Core;

namespace LumbraTests;

public class ObservableTests
{
    /// <summary>
    /// The name is built from the runtime type name, so short gives Int16, and a nested type such
    /// as SocialState appears without its enclosing type. An empty name is kept as given, while a
    /// missing one falls back to the identity hash, as the next test shows. The rows hold delegates
    /// so that the observable is built when the test runs.
    /// </summary>
    public static TheoryData<Func<string>, string> Names => new()
    {
        { () => new Observable<short>(0, "P1_Pieces").Name, "@Observable<Int16>:P1_Pieces" },
        { () => new Observable<int>(0, "").Name, "@Observable<Int32>:" },
        { () => new Observable<bool>(false, "isGameOver").Name, "@Observable<Boolean>:isGameOver" },
        { () => new Observable<string?>(null, "language").Name, "@Observable<String>:language" },
        { () => new Observable<SocialManager.SocialState>(default, "ConnectionState").Name, "@Observable<SocialState>:ConnectionState" },
    };

    [Theory]
    [MemberData(nameof(Names))]
    public void Name_joins_type_and_given_name(Func<string> name, string expected)
    {
        Assert.Equal(expected, name());
    }

    [Fact]
    public void Name_without_a_name_ends_in_the_identity_hash()
    {
        // The expected text needs the hash of this very instance, so it is computed from the
        // object and cannot be a row of the theory above.
        var observable = new Observable<short>();
        Assert.Equal("@Observable<Int16>:" + Id.Hash(observable), observable.Name);
    }

    /// <summary>
    /// Equality is by content for sequences: a stored List {1, 2} equals a new List {1, 2} and even
    /// an int array {1, 2}, so neither write notifies. Order counts, so {2, 1} does notify. Null
    /// equals null and differs from any string.
    /// </summary>
    public static TheoryData<object?, object?, bool> Writes
    {
        get
        {
            var stored = new List<int> { 1, 2 };
            var mutated = new List<int> { 1 };
            return new()
            {
                { 5, 5, false },
                { 5, 6, true },
                { stored, new List<int> { 1, 2 }, false },
                { stored, new[] { 1, 2 }, false },
                { stored, new List<int> { 2, 1 }, true },
                { null, null, false },
                { null, "x", true },
                { "x", null, true },
            };
        }
    }

    [Theory]
    [MemberData(nameof(Writes))]
    public void A_write_notifies_only_when_the_value_is_not_equal(object? initial, object? written, bool notifies)
    {
        var observable = new Observable<object?>(initial, "v");
        int calls = 0;
        int reactionRuns = 0;
        observable.Observe(() => calls++);
        // The discarded read is what makes the autorun depend on the observable. Its creation run
        // already brings reactionRuns to 1, hence 2 after a notifying write and 1 after an ignored
        // one.
        using var autorun = new Autorun(() => { _ = observable.Value; reactionRuns++; });

        observable.Value = written;

        Assert.Equal(notifies ? 1 : 0, calls);
        Assert.Equal(notifies ? 2 : 1, reactionRuns);
    }

    [Fact]
    public void Writing_back_the_stored_object_after_changing_it_in_place_is_ignored()
    {
        var list = new List<int> { 1 };
        var observable = new Observable<List<int>>(list);
        int calls = 0;
        observable.Observe(() => calls++);

        // The observable holds the same list object, so this changes the stored value too, without
        // a notification. The write that follows compares {1, 2} with itself and is dropped. A
        // copy holding {1, 2} would be equal as well, so contents must not be changed in place
        // when subscribers have to hear of it.
        list.Add(2);
        observable.Value = list;

        Assert.Equal(0, calls);
    }

    [Fact]
    public void Subscribers_are_called_in_order_with_the_new_value_and_not_at_subscription()
    {
        var observable = new Observable<string>("a");
        var log = new Log();
        observable.Observe(v => log.Add("A:" + v));
        observable.Observe(v => log.Add("B:" + v));
        Assert.Empty(log.Entries);

        observable.Value = "b";

        Assert.Equal(new[] { "A:b", "B:b" }, log.Entries);
    }

    /// <summary>
    /// Writing "b" calls A with "b", and A writes "c" before B has had its turn. The inner write
    /// notifies everybody first, giving A:c and B:c. The outer notification then goes on to B and
    /// hands it the current value, so B sees "c" twice and "b" not at all. Subscribers must
    /// therefore cope with skipped and repeated values.
    /// </summary>
    [Fact]
    public void An_overwrite_inside_a_notification_hands_everybody_the_newer_value()
    {
        var observable = new Observable<string>("a");
        var log = new Log();
        observable.Observe(v =>
        {
            log.Add("A:" + v);
            if (v == "b")
                observable.Value = "c";
        });
        observable.Observe(v => log.Add("B:" + v));

        observable.Value = "b";

        Assert.Equal(new[] { "A:b", "A:c", "B:c", "B:c" }, log.Entries);
    }

    [Fact]
    public void A_write_into_another_observable_notifies_depth_first()
    {
        var first = new Observable<int>();
        var second = new Observable<int>();
        var log = new Log();
        // The inner write finishes its own notification before control returns here, so "second"
        // lands between the two subscribers of first.
        first.Observe(v => { log.Add("first A"); second.Value = v; });
        first.Observe(() => log.Add("first B"));
        second.Observe(() => log.Add("second"));

        first.Value = 1;

        Assert.Equal(new[] { "first A", "second", "first B" }, log.Entries);
    }

    /// <summary>
    /// The write of 1 is still being announced when the late subscriber joins, and it is left out
    /// of that round. The flag keeps A from adding another subscriber at the write of 2.
    /// </summary>
    [Fact]
    public void A_subscription_made_during_a_notification_is_first_called_by_the_next_one()
    {
        var observable = new Observable<int>();
        var log = new Log();
        bool subscribed = false;
        observable.Observe(v =>
        {
            log.Add("A" + v);
            if (!subscribed)
            {
                subscribed = true;
                observable.Observe(w => log.Add("late" + w));
            }
        });

        observable.Value = 1;
        observable.Value = 2;

        Assert.Equal(new[] { "A1", "A2", "late2" }, log.Entries);
    }

    [Fact]
    public void A_subscription_disposed_during_a_notification_is_not_called_in_it()
    {
        var observable = new Observable<int>();
        var log = new Log();
        IObserver? other = null;
        // The callback refers to other before it is assigned, which works because nothing is
        // called until the first write. A runs before B and removes it, so B is skipped even in
        // the round already under way, and C still gets its call. The second write disposes the
        // same handle again, without effect.
        observable.Observe(() => { log.Add("A"); other!.Dispose(); });
        other = observable.Observe(() => log.Add("B"));
        observable.Observe(() => log.Add("C"));

        observable.Value = 1;
        observable.Value = 2;

        Assert.Equal(new[] { "A", "C", "A", "C" }, log.Entries);
    }

    [Fact]
    public void The_same_callback_subscribed_twice_is_called_twice_until_one_handle_is_disposed()
    {
        var observable = new Observable<int>();
        int calls = 0;
        Action callback = () => calls++;
        var first = observable.Observe(callback);
        var second = observable.Observe(callback);
        Assert.NotSame(first, second);

        observable.Value = 1;
        Assert.Equal(2, calls);

        first.Dispose();
        // A repeated Dispose must not take away the other subscription of the same callback. One
        // remains, so the next write raises the count from 2 to 3.
        first.Dispose();
        observable.Value = 2;
        Assert.Equal(3, calls);
    }

    // Each step subscribes ("+X") or disposes ("-X"); the expected list is the call order of the next write.
    public static TheoryData<string[], string[]> SlotReuse => new()
    {
        { new[] { "+A", "+B", "+C" }, new[] { "A", "B", "C" } },
        { new[] { "+A", "+B", "+C", "-B", "+D" }, new[] { "A", "D", "C" } },
        { new[] { "+A", "+B", "+C", "+D", "-B", "-C", "+E", "+F" }, new[] { "A", "F", "E", "D" } },
        { new[] { "+A", "+B", "-A", "-B", "+C", "+D" }, new[] { "C", "D" } },
        { new[] { "+A", "+B", "+C", "-A", "-C", "+D", "+E", "+F" }, new[] { "E", "B", "D", "F" } },
    };

    /// <summary>
    /// A new subscription takes the place freed last, so call order is not simply subscription
    /// order. With A, B, C, D and then B and C disposed, E takes the place of C and F that of B,
    /// giving A, F, E, D. When no free place is left, the newcomer goes to the end, as F does in
    /// the last row. Once all subscriptions are gone the order starts afresh: the fourth row
    /// expects C, D and not D, C.
    /// </summary>
    [Theory]
    [MemberData(nameof(SlotReuse))]
    public void Subscription_order_reuses_the_most_recently_freed_place(string[] steps, string[] expected)
    {
        var observable = new Observable<int>();
        var log = new Log();
        var handles = new Dictionary<string, IObserver>();
        foreach (var step in steps)
        {
            // Declared inside the loop, so each callback captures its own letter.
            var name = step.Substring(1);
            if (step[0] == '+')
                handles[name] = observable.Observe(() => log.Add(name));
            else
                handles[name].Dispose();
        }

        observable.Value = 1;

        Assert.Equal(expected, log.Entries);
    }

    [Theory]
    [InlineData(null, null)]
    [InlineData("hello", "hello")]
    public void ToString_is_the_text_of_the_value(string? value, string? expected)
    {
        // A null value yields null from ToString, not an empty string, so callers have to allow
        // for a null result.
        Assert.Equal(expected, new Observable<string?>(value).ToString());
        Assert.Equal("5", new Observable<int>(5).ToString());
    }

    /// <summary>
    /// The exception ends the round, so "after" is not logged, but the autorun queued by the same
    /// write still runs before the exception reaches the writer. The new value stays in place, and
    /// the batch count returns to 0, so later writes on this thread are not held back.
    /// </summary>
    [Fact]
    public void A_throwing_subscriber_stops_the_notification_after_the_queued_reactions_have_run()
    {
        var observable = new Observable<int>(0, "v");
        var log = new Log();
        using var autorun = new Autorun(() => log.Add("reaction " + observable.Value));
        observable.Observe(() => log.Add("before"));
        observable.Observe(() => throw new InvalidOperationException("boom"));
        observable.Observe(() => log.Add("after"));
        // Clears the "reaction 0" entry logged when the autorun was created.
        log.Take();

        var error = Assert.Throws<InvalidOperationException>(() => observable.Value = 1);

        Assert.Equal("boom", error.Message);
        Assert.Equal(new[] { "before", "reaction 1" }, log.Entries);
        Assert.Equal(1, observable.Value);
        Assert.Equal(0, Batch.Count);
    }

    /// <summary>
    /// Sequences are compared item by item whatever their collection type, and nested ones
    /// recursively, so a string equals a char array with the same characters. Lengths must match in
    /// both directions. Other values need the same type: a boxed short 3 is not equal to a boxed
    /// int 3. Two plain objects are equal only when they are the same instance.
    /// </summary>
    public static TheoryData<object?, object?, bool> Equalities => new()
    {
        { null, null, true },
        { null, 1, false },
        { 1, null, false },
        { new[] { 1, 2 }, new List<int> { 1, 2 }, true },
        { new[] { 1, 2 }, new[] { 1, 2, 3 }, false },
        { new[] { 1, 2, 3 }, new[] { 1, 2 }, false },
        { new[] { 1, 2 }, 3, false },
        { 3, new[] { 1, 2 }, false },
        { "ab", "ab", true },
        { "ab", new[] { 'a', 'b' }, true },
        { new[] { new[] { 1 }, new[] { 2 } }, new[] { new[] { 1 }, new[] { 2 } }, true },
        { new[] { new[] { 1 }, new[] { 2 } }, new[] { new[] { 1 }, new[] { 3 } }, false },
        { Colour.Green, Colour.Green, true },
        { (short)3, 3, false },
        { new object(), new object(), false },
    };

    [Theory]
    [MemberData(nameof(Equalities))]
    public void AreEquals_compares_values_and_sequences(object? a, object? b, bool expected)
    {
        Assert.Equal(expected, Utils.AreEquals(a, b));
    }
}
