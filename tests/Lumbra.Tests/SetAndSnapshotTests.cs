/*
 * Tests the oset collection and the read-only snapshots that AsObservableSet makes from a
 * sequence. An oset filters out items it already holds when they come through its own adding
 * methods, and stays silent when nothing is added. A snapshot enumerates its source, depends on
 * the observables read on the way, and on a change compares the new items with the previous ones.
 * Watch.ReadOnly records the notifications as text: "update" first, then removed and added items.
 * Log.Take returns the entries and clears them, so one test can check several steps.
 */
using Lumbra;

namespace LumbraTests;

public class SetTests
{
    [Fact]
    public void The_set_refuses_an_item_it_holds_but_the_collection_contract_does_not()
    {
        var set = new oset<string>(new[] { "a" });
        var log = Watch.ReadOnly(set);

        // The set's own Add and Insert report a refusal by returning false and notify nobody. The
        // call through ICollection<string> further down skips that check, so "a" ends up in the
        // set twice.
        Assert.False(set.Add("a"));
        Assert.False(set.Insert(0, "a"));
        Assert.Empty(log.Take());

        ((ICollection<string>)set).Add("a");
        Assert.Equal(new[] { "update", "add a" }, log.Take());

        Assert.True(set.Insert(0, "b"));
        Assert.Equal(new[] { "update", "add b" }, log.Take());
        Assert.Equal(new[] { "b", "a", "a" }, set);
    }

    /// <summary>
    /// The items are checked against what the set held before the call, not against each other, so
    /// adding {z, z} to an empty set stores both. The result is true only if something was added;
    /// otherwise even "update" is not sent. Items already held keep their place, so {y, x} does not
    /// reorder {x, y}.
    /// </summary>
    public static TheoryData<string[], string[], bool, string[], string[]> Ranges => new()
    {
        { new[] { "x" }, new[] { "x", "y" }, true, new[] { "x", "y" }, new[] { "update", "add y" } },
        { new[] { "x", "y" }, new[] { "y", "x" }, false, new[] { "x", "y" }, new string[0] },
        { new string[0], new[] { "z", "z" }, true, new[] { "z", "z" }, new[] { "update", "add z", "add z" } },
        { new[] { "x" }, new string[0], false, new[] { "x" }, new string[0] },
    };

    [Theory]
    [MemberData(nameof(Ranges))]
    public void AddRange_appends_the_items_the_set_does_not_hold(
        string[] start, string[] added, bool result, string[] content, string[] notified)
    {
        var set = new oset<string>(start);
        var log = Watch.ReadOnly(set);

        Assert.Equal(result, set.AddRange(added));

        Assert.Equal(content, set);
        Assert.Equal(notified, log.Entries);
    }

    [Fact]
    public void InsertRange_inserts_the_new_items_as_one_block()
    {
        var set = new oset<int>(new[] { 1, 4 });
        var log = Watch.ReadOnly(set);

        // The 4 is already held and is left out; 2 and 3 go in together at index 1, after a single
        // "update". An index beyond the end throws and leaves the content as it was.
        Assert.True(set.InsertRange(1, new[] { 2, 4, 3 }));

        Assert.Equal(new[] { 1, 2, 3, 4 }, set);
        Assert.Equal(new[] { "update", "add 2", "add 3" }, log.Entries);
        Assert.Throws<ArgumentOutOfRangeException>(() => set.InsertRange(9, new[] { 5 }));
        Assert.Equal(new[] { 1, 2, 3, 4 }, set);
    }

    /// <summary>
    /// The constructor takes its items unfiltered, so uniqueness is not an invariant of the type.
    /// Code that reads a set must not rely on it.
    /// </summary>
    [Fact]
    public void A_set_keeps_the_duplicates_it_was_built_from()
    {
        Assert.Equal(new[] { 1, 1, 2 }, new oset<int>(new[] { 1, 1, 2 }));
        Assert.Empty(new oset<int>());
    }

    /// <summary>
    /// The set passes its own full name on as the name of the underlying collection, hence the two
    /// prefixes. Without a given name the text ends at the colon, with no identity hash as in an
    /// unnamed Observable.
    /// </summary>
    [Fact]
    public void The_set_name_wraps_the_collection_name()
    {
        Assert.Equal("@ObservableCollection<Int32>:@ObservableSet<Int32>:", new oset<int>().Name);
        Assert.Equal("@ObservableCollection<String>:@ObservableSet<String>:tags", new oset<string>(null, "tags").Name);
    }
}

public class SnapshotTests
{
    /// <summary>
    /// As an iterator this reads source.Value anew at each enumeration. That lets the snapshot
    /// record the observable as a dependency and see the new array after a write; passing the array
    /// itself would fix the content for good.
    /// </summary>
    private static IEnumerable<int> Read(Observable<int[]> source)
    {
        foreach (var item in source.Value)
            yield return item;
    }

    /// <summary>
    /// Removals and additions go by whether a value is present at all, not by position or count.
    /// Reordering {1, 2}, or dropping one of two equal items from {1, 1, 2}, therefore sends
    /// "update" alone. An equal sequence sends nothing, and removals come before additions.
    /// </summary>
    public static TheoryData<int[], int[], string[]> Diffs => new()
    {
        { new[] { 1, 2, 3 }, new[] { 3, 2, 4 }, new[] { "update", "remove 1", "add 4" } },
        { new[] { 1, 2 }, new[] { 2, 1 }, new[] { "update" } },
        { new[] { 1, 1, 2 }, new[] { 1, 2 }, new[] { "update" } },
        { new[] { 1, 2 }, new int[0], new[] { "update", "remove 1", "remove 2" } },
        { new[] { 1, 2 }, new[] { 1, 2 }, new string[0] },
    };

    [Theory]
    [MemberData(nameof(Diffs))]
    public void A_change_of_the_source_is_announced_against_the_previous_snapshot(int[] before, int[] after, string[] expected)
    {
        var source = new Observable<int[]>(before, "source");
        var snapshot = Read(source).AsObservableSet();
        var log = Watch.ReadOnly(snapshot);

        source.Value = after;

        Assert.Equal(expected, log.Entries);
        Assert.Equal(after, snapshot);
    }

    [Fact]
    public void A_change_that_leaves_a_filtered_sequence_unchanged_sends_nothing()
    {
        var list = new olist<int>(new[] { 1, 20 });
        var big = list.Where(x => x > 10).AsObservableSet();
        var log = Watch.ReadOnly(big);

        // The list changes, but the filtered sequence is still {20}, so the snapshot keeps quiet.
        // Adding 30 makes it {20, 30}, and just the new item is announced.
        list.Add(5);
        Assert.Empty(log.Take());

        list.Add(30);
        Assert.Equal(new[] { "update", "add 30" }, log.Take());
        Assert.Equal(2, big.Count);
    }

    /// <summary>
    /// The list subscriber was registered first, yet the snapshot speaks first: it reacts as soon
    /// as the list reports its change, before the list calls its item subscribers. Those can
    /// therefore rely on an up-to-date snapshot.
    /// </summary>
    [Fact]
    public void An_immediate_snapshot_speaks_before_the_list_item_subscribers()
    {
        var list = new olist<int>();
        var log = new Log();
        list.Observe(item => log.Add("list add " + item));
        var snapshot = list.AsObservableSet();
        snapshot.Observe(item => log.Add("snapshot add " + item));

        list.Add(1);

        Assert.Equal(new[] { "snapshot add 1", "list add 1" }, log.Entries);
    }

    [Fact]
    public void A_deferred_snapshot_speaks_when_the_outer_batch_closes()
    {
        var source = new Observable<int[]>(new[] { 1 }, "source");
        // With immediate set to false the snapshot is refreshed by a queued reaction, so it stays
        // quiet until the batch closes.
        var snapshot = Read(source).AsObservableSet(immediate: false);
        var log = Watch.ReadOnly(snapshot);

        using (new Batch())
        {
            source.Value = new[] { 2 };
            Assert.Empty(log.Entries);
        }

        Assert.Equal(new[] { "update", "remove 1", "add 2" }, log.Entries);
    }

    /// <summary>
    /// The exception comes at the "update" stage, before items are announced, and the snapshot
    /// keeps {1} as its base. The next change is compared with that base, giving remove 1, add 2,
    /// add 3. Had the failed change been kept, only "add 3" would follow and the subscribers would
    /// have missed 2.
    /// </summary>
    [Fact]
    public void A_throwing_subscriber_keeps_the_old_snapshot_for_the_next_change()
    {
        var source = new Observable<int[]>(new[] { 1 }, "source");
        var snapshot = Read(source).AsObservableSet();
        var log = new Log();
        bool fail = true;
        snapshot.Observe(() => { if (fail) throw new InvalidOperationException("subscriber"); });
        snapshot.Observe(item => log.Add("add " + item), item => log.Add("remove " + item));

        Assert.Throws<InvalidOperationException>(() => source.Value = new[] { 2 });
        Assert.Empty(log.Entries);

        fail = false;
        source.Value = new[] { 2, 3 };

        Assert.Equal(new[] { "remove 1", "add 2", "add 3" }, log.Entries);
    }

    [Fact]
    public void A_reaction_reading_the_snapshot_depends_on_it()
    {
        var list = new olist<int>();
        var snapshot = list.AsObservableSet();
        var counts = new List<int>();
        // The autorun reads the snapshot and not the list, so its second run, with a count of 1,
        // shows that a refreshed snapshot notifies its own readers.
        using var autorun = new Autorun(() => counts.Add(snapshot.Count));

        list.Add(1);

        Assert.Equal(new[] { 0, 1 }, counts);
    }

    [Fact]
    public void A_disposed_snapshot_notifies_nobody_and_cannot_be_read()
    {
        var list = new olist<int>();
        var snapshot = new ReadOnlyObservableCollection<int>(list, "view");
        var log = Watch.ReadOnly(snapshot);
        // Disposing cuts the link to the list, so the Add below is not announced. Reading
        // afterwards throws instead of returning the last content.
        snapshot.Dispose();

        list.Add(1);

        Assert.Empty(log.Entries);
        Assert.Throws<ObjectDisposedException>(() => snapshot.Count);
        Assert.Throws<ObjectDisposedException>(() => snapshot.Contains(1));
    }

    [Fact]
    public void Snapshot_names_and_reads()
    {
        var list = new olist<int>(new[] { 1, 2 });
        var named = new ReadOnlyObservableCollection<int>(list, "view");
        var anonymous = new ReadOnlyObservableCollection<int>(list);

        Assert.Equal("@ReadOnlyObservableCollection<Int32>:view", named.Name);
        // Without a given name the snapshot uses its own GetHashCode, so the expected text has to
        // be built from the instance.
        Assert.Equal("@ReadOnlyObservableCollection<Int32>:" + anonymous.GetHashCode(), anonymous.Name);
        Assert.True(named.IsReadOnly);
        Assert.Contains(2, named);
        named.Dispose();
        anonymous.Dispose();
    }
}
