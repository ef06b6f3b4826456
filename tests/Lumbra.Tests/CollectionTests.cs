/*
 * Checks what observable lists and sets tell their subscribers, in which order, and what they hold
 * afterwards. A test builds a collection, attaches a log or an autorun, makes a change and
 * compares the recorded entries with the exact expected sequence. Plain subscribers hear "update"
 * first, then reactions run, then item subscribers get their "add" or "remove". Make lets the Move
 * theories run the same cases on a list and on a set.
 */
using Lumbra;

namespace LumbraTests;

public class CollectionTests
{
    [Fact]
    public void Add_announces_only_what_the_wrapped_collection_took()
    {
        // The wrapped set already holds "a", so adding it again changes nothing and must stay
        // silent. Take also empties the log, which is why the second check sees only the entries
        // for "b".
        var set = new ObservableCollection<string>(new HashSet<string> { "a" }, "tags");
        var log = Watch.Collection(set);

        set.Add("a");
        Assert.Empty(log.Take());

        set.Add("b");
        Assert.Equal(new[] { "update", "add b" }, log.Take());
    }

    [Fact]
    public void A_list_add_sends_the_plain_then_the_add_notification()
    {
        var list = new olist<string>(new[] { "a" });
        var log = Watch.Collection(list);

        list.Add("a");

        Assert.Equal(new[] { "update", "add a" }, log.Entries);
        // A list keeps duplicates, so a second "a" is a real change and is announced, unlike in
        // the set above.
        Assert.Equal(new[] { "a", "a" }, list);
    }

    /// <summary>
    /// Each row holds a case name, the change to make on a, b, c, the expected log and the expected
    /// content. Replacing an element sends only the plain notification, with no remove or add, and
    /// an equal value sends nothing. An empty range still sends "update", although the content
    /// stays the same.
    /// </summary>
    public static TheoryData<string, Action<olist<string>>, string[], string[]> Changes => new()
    {
        { "remove", l => l.Remove("b"), new[] { "update", "remove b" }, new[] { "a", "c" } },
        { "remove absent", l => l.Remove("z"), new string[0], new[] { "a", "b", "c" } },
        { "clear", l => l.Clear(), new[] { "update", "remove a", "remove b", "remove c" }, new string[0] },
        { "insert", l => l.Insert(1, "x"), new[] { "update", "add x" }, new[] { "a", "x", "b", "c" } },
        { "remove at", l => l.RemoveAt(0), new[] { "update", "remove a" }, new[] { "b", "c" } },
        { "replace", l => l[1] = "x", new[] { "update" }, new[] { "a", "x", "c" } },
        { "replace equal", l => l[1] = "b", new string[0], new[] { "a", "b", "c" } },
        { "add range", l => l.AddRange(new[] { "x", "y" }), new[] { "update", "add x", "add y" }, new[] { "a", "b", "c", "x", "y" } },
        { "add empty range", l => l.AddRange(new string[0]), new[] { "update" }, new[] { "a", "b", "c" } },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void Each_change_notifies_plain_then_item_subscribers(
        string _, Action<olist<string>> change, string[] expected, string[] content)
    {
        var list = new olist<string>(new[] { "a", "b", "c" });
        var log = Watch.Collection(list);

        change(list);

        Assert.Equal(expected, log.Entries);
        Assert.Equal(content, list);
    }

    /// <summary>
    /// Clear notifies even when there was nothing to remove; only the item notifications depend on
    /// the content.
    /// </summary>
    [Fact]
    public void Clearing_an_empty_collection_notifies_the_plain_subscribers_once()
    {
        var list = new olist<int>();
        var log = Watch.Collection(list);
        list.Clear();
        Assert.Equal(new[] { "update" }, log.Entries);
    }

    /// <summary>
    /// The index refers to the list before the item is taken out. Moving "a" to 3 in a b c d puts
    /// it before "d", giving b c a d, so it ends up at index 2. An index equal to the count, here
    /// 4, moves the item to the end.
    /// </summary>
    [Theory]
    [InlineData("list", 3, "a", "b c a d")]
    [InlineData("list", 1, "d", "a d b c")]
    [InlineData("list", 4, "a", "b c d a")]
    [InlineData("list", 2, "c", "a b c d")]
    [InlineData("list", 0, "d", "d a b c")]
    [InlineData("set", 3, "a", "b c a d")]
    [InlineData("set", 1, "d", "a d b c")]
    public void Move_puts_the_item_before_the_element_at_the_index(string kind, int index, string item, string expected)
    {
        var list = Make.Of(kind, "a", "b", "c", "d");
        var log = Watch.Collection(list);

        Assert.True(Make.Move(list, index, item));

        Assert.Equal(expected, string.Join(" ", list));
        // A move sends one plain notification and no remove or add. The row that moves "c" to 2,
        // where it already stands, expects that notification too.
        Assert.Equal(new[] { "update" }, log.Entries);
    }

    /// <summary>
    /// With four items the valid indexes run from 0 to 4, so 5 and -1 are the nearest invalid ones.
    /// The empty log shows that the failure comes before any notification.
    /// </summary>
    [Theory]
    [InlineData("list", 5, "a")]
    [InlineData("list", -1, "b")]
    [InlineData("set", 5, "a")]
    [InlineData("set", -1, "d")]
    public void Move_with_an_index_out_of_range_fails_and_leaves_the_list_unchanged(string kind, int index, string item)
    {
        var list = Make.Of(kind, "a", "b", "c", "d");
        var log = Watch.Collection(list);

        Assert.Throws<ArgumentOutOfRangeException>(() => Make.Move(list, index, item));

        Assert.Equal("a b c d", string.Join(" ", list));
        Assert.Empty(log.Entries);
    }

    [Theory]
    [InlineData("list")]
    [InlineData("set")]
    public void Move_of_an_absent_item_returns_false_and_notifies_nobody(string kind)
    {
        var list = Make.Of(kind, "a", "b");
        var log = Watch.Collection(list);

        // The index 1 is valid here, so the false result comes from the missing item alone.
        Assert.False(Make.Move(list, 1, "z"));

        Assert.Equal("a b", string.Join(" ", list));
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void An_add_only_subscription_is_not_told_of_removals()
    {
        var list = new olist<int>();
        var log = new Log();
        // An Observe callback with one parameter and no further argument hears additions only; the
        // removal below changes the list but leaves no entry.
        list.Observe(item => log.Add("add " + item));

        list.Add(1);
        list.Remove(1);

        Assert.Equal(new[] { "add 1" }, log.Entries);
    }

    /// <summary>
    /// Both kinds of subscriber dispose themselves during their first call. The neighbours
    /// registered after them must still be reached in that same round, and the second Add must
    /// reach only those neighbours.
    /// </summary>
    [Fact]
    public void A_subscriber_that_disposes_itself_is_not_called_again_and_the_others_still_are()
    {
        var list = new olist<int>();
        var log = new Log();
        IObserver? self = null;
        self = list.Observe(() => { log.Add("self"); self!.Dispose(); });
        list.Observe(() => log.Add("other"));
        IObserver? selfItem = null;
        selfItem = list.Observe(item => { log.Add("self add " + item); selfItem!.Dispose(); });
        list.Observe(item => log.Add("other add " + item));

        list.Add(1);
        list.Add(2);

        Assert.Equal(new[] { "self", "other", "self add 1", "other add 1", "other", "other add 2" }, log.Entries);
    }

    /// <summary>
    /// Subscribers are not called strictly in the order they subscribed: "third" takes the place
    /// freed by "first" and so runs before "second". Code that relies on call order must allow for
    /// this.
    /// </summary>
    [Fact]
    public void A_disposed_plain_subscription_gives_its_place_to_the_next_one()
    {
        var list = new olist<int>();
        var log = new Log();
        var first = list.Observe(() => log.Add("first"));
        list.Observe(() => log.Add("second"));
        first.Dispose();
        list.Observe(() => log.Add("third"));

        list.Add(1);

        Assert.Equal(new[] { "third", "second" }, log.Entries);
    }

    /// <summary>
    /// A range is delivered subscriber by subscriber, not item by item: A receives x and y before B
    /// receives x.
    /// </summary>
    [Fact]
    public void Item_subscribers_get_every_added_item_in_turn()
    {
        var list = new olist<string>();
        var log = new Log();
        list.Observe(item => log.Add("A " + item));
        list.Observe(item => log.Add("B " + item));

        list.AddRange(new[] { "x", "y" });

        Assert.Equal(new[] { "A x", "A y", "B x", "B y" }, log.Entries);
    }

    /// <summary>
    /// Replace and move leave the count at 2, yet they belong here: a reaction that read Count
    /// depends on the whole collection, not on the number itself. Move(0, 2) takes the item 2 to
    /// the front.
    /// </summary>
    public static TheoryData<string, Action<olist<int>>> CountChanges => new()
    {
        { "add", l => l.Add(9) },
        { "remove", l => l.Remove(1) },
        { "insert", l => l.Insert(0, 9) },
        { "remove at", l => l.RemoveAt(0) },
        { "replace", l => l[0] = 9 },
        { "move", l => l.Move(0, 2) },
        { "clear", l => l.Clear() },
        { "add range", l => l.AddRange(new[] { 9 }) },
    };

    [Theory]
    [MemberData(nameof(CountChanges))]
    public void A_reaction_that_read_Count_runs_after_every_notifying_change(string _, Action<olist<int>> change)
    {
        var list = new olist<int>(new[] { 1, 2 });
        int runs = 0;
        // The condition is true for any count; it is there so that the autorun reads Count and
        // thereby subscribes. The first run happens on creation, so one change brings the total to
        // 2.
        using var autorun = new Autorun(() => runs += list.Count >= 0 ? 1 : 0);

        change(list);

        Assert.Equal(2, runs);
    }

    [Fact]
    public void A_reaction_on_the_collection_runs_between_the_plain_and_the_item_notifications()
    {
        var list = new olist<int>(null, "numbers");
        var log = Watch.Collection(list);
        using var autorun = new Autorun(() => log.Add("reaction " + list.Count));
        // Drops the "reaction 0" entry that the autorun wrote when it was created.
        log.Take();

        list.Add(1);

        Assert.Equal(new[] { "update", "reaction 1", "add 1" }, log.Entries);
    }

    /// <summary>
    /// An exception from a plain subscriber reaches the caller of Add and skips the remaining plain
    /// subscribers as well as the item subscribers. The item stays in the list, as nothing is
    /// rolled back.
    /// </summary>
    [Fact]
    public void A_throwing_subscriber_stops_the_operation_after_the_change()
    {
        var list = new olist<int>();
        var log = new Log();
        list.Observe(() => log.Add("first"));
        list.Observe(() => throw new InvalidOperationException("subscriber"));
        list.Observe(() => log.Add("third"));
        list.Observe(item => log.Add("add " + item));

        Assert.Throws<InvalidOperationException>(() => list.Add(1));

        Assert.Equal(new[] { "first" }, log.Entries);
        Assert.Equal(new[] { 1 }, list);
        // The batch must be closed even when a subscriber throws; a count left above zero would
        // hold back later reactions.
        Assert.Equal(0, Batch.Count);
    }

    /// <summary>
    /// Each call fails on its argument before the list changes, so subscribers never hear of a
    /// change that did not happen.
    /// </summary>
    [Fact]
    public void Errors_of_the_wrapped_list_come_before_any_notification()
    {
        var list = new olist<int>(new[] { 1 });
        var log = Watch.Collection(list);

        Assert.Throws<ArgumentOutOfRangeException>(() => list.Insert(5, 2));
        Assert.Throws<ArgumentOutOfRangeException>(() => list.RemoveAt(3));
        Assert.Throws<ArgumentOutOfRangeException>(() => list[2] = 4);
        Assert.Throws<ArgumentNullException>(() => list.AddRange(null!));

        Assert.Empty(log.Entries);
    }

    [Fact]
    public void Names_carry_the_element_type_and_the_given_name_or_hash()
    {
        var named = new olist<int>(null, "moves");
        var anonymous = new ObservableCollection<string>(new List<string>());
        Assert.Equal("@ObservableCollection<Int32>:moves", named.Name);
        // Without a given name, the collection's own hash code fills the place after the colon.
        Assert.Equal("@ObservableCollection<String>:" + anonymous.GetHashCode(), anonymous.Name);
    }

    [Fact]
    public void Searches_read_the_list()
    {
        var list = new olist<int>(new[] { 4, 5, 4 });
        Assert.Equal(1, list.IndexOf(5));
        Assert.Equal(0, list.FindIndex(x => x == 4));
        Assert.Equal(2, list.FindLastIndex(x => x == 4));
        Assert.Equal(-1, list.FindIndex(x => x == 7));
        Assert.Contains(5, list);
        Assert.DoesNotContain(7, list);
    }
}

/// <summary>
/// Move is called on the concrete types, so the theories go through these helpers to hold either
/// kind as the shared base type.
/// </summary>
internal static class Make
{
    /// <summary>
    /// Any kind other than "set" gives a list.
    /// </summary>
    public static ObservableCollection<string> Of(string kind, params string[] items) =>
        kind == "set" ? new oset<string>(items) : new olist<string>(items);

    public static bool Move(ObservableCollection<string> list, int index, string item) => list switch
    {
        olist<string> l => l.Move(index, item),
        oset<string> s => s.Move(index, item),
        _ => throw new ArgumentException("not a list", nameof(list)),
    };
}
