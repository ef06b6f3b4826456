/*
 * Checks the short observable types with their read-only views, names and conversions, and the
 * computed hash that ObservableHelper.Hash builds over a model object. The private nested models
 * each set up one hash case: no observables, two observables beside a derived view, and a shared
 * or empty member. Expected hashes are XOR chains that start at 1.
 */
using Lumbra;

namespace LumbraTests;

public class ShortFormTests
{
    [Fact]
    public void A_read_only_view_is_made_once_and_follows_its_observable()
    {
        var count = new oint(1, "count");
        var view = count.AsReadOnly();
        Assert.Same(view, count.AsReadOnly());
        // Observing does not replay the current value: the starting 1 is not recorded, so the list
        // ends as just 5.
        var seen = new List<int>();
        view.Observe(v => seen.Add(v));

        count.Value = 5;

        Assert.Equal(5, view.Value);
        Assert.Equal(5, (int)view);
        Assert.Equal("5", view.ToString());
        Assert.Equal(new[] { 5 }, seen);
    }

    [Fact]
    public void A_bool_view_follows_its_observable()
    {
        var flag = new obool();
        var view = flag.AsReadOnly();
        Assert.Same(view, flag.AsReadOnly());
        flag.Value = true;
        Assert.True(view);
        Assert.True(flag);
    }

    [Fact]
    public void Integer_observables_are_named_by_hash_or_given_name()
    {
        var first = new oint();
        var second = new oint();
        Assert.Equal("@Observable<Int32>:" + Id.Hash(first), first.Name);
        Assert.Equal("@Observable<Int32>:" + Id.Hash(second), second.Name);
        Assert.Equal("@Observable<Int32>:score", new oint("score").Name);
        Assert.Equal("@Observable<String>:title", new ostring("t", "title").Name);
        Assert.Equal("@Observable<Boolean>:on", new obool(true, "on").Name);
    }

    [Fact]
    public void Missing_short_forms_convert_to_defaults()
    {
        // The conversion operators are handed null references here and must return a default
        // instead of dereferencing them.
        obool? b = null;
        robool? rb = null;
        oint? i = null;
        roint? ri = null;
        ostring? s = null;
        Assert.False(b);
        Assert.False(rb);
        Assert.Equal(0, (int)i);
        Assert.Equal(0, (int)ri);
        Assert.Null((string?)s);
        Assert.Equal("x", (string?)new ostring("x"));
    }

    private sealed class NoObservables
    {
        public int Plain { get; set; } = 4;
    }

    /// <summary>
    /// View repeats the value of First but must stay out of the hash: counting it would give 1 ^ 5
    /// ^ 6 ^ 5 = 7 instead of 2.
    /// </summary>
    private sealed class TwoCounts
    {
        public oint First { get; } = new(5, "first");
        public Observable<int> Second = new(6, "second");
        public IReadOnlyObservable<int> View => First.AsReadOnly();
    }

    private sealed class Shared
    {
        public Shared()
        {
            Alias = Main;
        }

        public oint Main { get; } = new(9);
        public oint Alias { get; }
        public ostring Missing = new();
        public obool On = new(true);
    }

    [Fact]
    public void The_hash_of_an_object_without_observables_reads_one()
    {
        var hash = ObservableHelper.Hash(new NoObservables());
        Assert.Equal(1, hash.Value);
        Assert.Equal("@Computed<Int32>:Hash", ((Computed<int>)hash).Name);
    }

    [Fact]
    public void The_hash_combines_the_observable_members_and_follows_their_changes()
    {
        var model = new TwoCounts();
        var hash = ObservableHelper.Hash(model);
        Assert.Equal(1 ^ 5 ^ 6, hash.Value);
        int runs = 0;
        // Autorun runs once on creation and reads the hash, which subscribes it; the change below
        // causes the second run.
        using var reader = new Autorun(() => { _ = hash.Value; runs++; });

        // Both members now hold 6, so the hash becomes 1 ^ 6 ^ 6 = 1.
        model.First.Value = 6;

        Assert.Equal(1, hash.Value);
        Assert.Equal(2, runs);
    }

    [Fact]
    public void The_same_observable_twice_cancels_out_and_a_missing_value_adds_nothing()
    {
        // Main and Alias are one object, so 9 ^ 9 drops out, and the null string leaves the sum
        // untouched.
        var hash = ObservableHelper.Hash(new Shared());
        Assert.Equal(1 ^ true.GetHashCode(), hash.Value);
    }
}
