using Quorvel.Core;
using Quorvel.Engine;
using Quorvel.Tests.Framework;
using static Quorvel.Core.ThemeLoader;

namespace Quorvel.Tests.Core;

public sealed class ThemeLoaderTests : StateTest
{
    /// <summary>
    /// Counts finished loads by the text of their log line, so a change to that message would make
    /// these checks fail.
    /// </summary>
    static int Loads(string key) => Log.Entries.Count(e => e.Message.Contains($"Addressable {key} Achieved"));

    void RegisterStandIns(params string[] keys)
    {
        foreach (var key in keys) Host.Loop.Templates.Register(key, parent => new Node(key, parent));
    }

    /// <summary>
    /// The main flag matters for marbles, where it chooses between the marble set and the point
    /// marker. Boards give the same key either way, and borders and unknown items give an empty
    /// one.
    /// </summary>
    [Theory]
    [InlineData(ThemeItem.Marble, true, "Marble")]
    [InlineData(ThemeItem.Marble, false, "Point")]
    [InlineData(ThemeItem.Board, true, "Board_View")]
    [InlineData(ThemeItem.Board, false, "Board_View")]
    [InlineData(ThemeItem.Table, false, "Table")]
    [InlineData(ThemeItem.Avatar, true, "Avatar")]
    [InlineData(ThemeItem.Frame, true, "Frame")]
    [InlineData(ThemeItem.Border, true, "")]
    [InlineData((ThemeItem)9, true, "")]
    public void Each_item_has_its_key(ThemeItem item, bool main, string key) => Assert.Equal(key, Instance.GetBase(item, main));

    [Fact]
    public void Requests_share_one_load_and_the_answer_is_kept()
    {
        RegisterStandIns("Board_View");
        var got = new List<(string who, Template? t)>();
        Instance.GetPrefab(ThemeItem.Board, 0, true, t => got.Add(("first", t)));
        Instance.GetPrefab(ThemeItem.Board, 7, true, t => got.Add(("second", t)));
        // No answer may come before the Host steps, so the second request really meets an open
        // load and not a finished one.
        Assert.Empty(got);

        Host.Step();
        Assert.Equal(new[] { "first", "second" }, got.Select(g => g.who));
        Assert.NotNull(got[0].t);
        // Theme numbers 0 and 7 get the same template, because the key depends on the item and not
        // on the theme.
        Assert.Same(got[0].t, got[1].t);
        Assert.Equal(1, Loads("Board_View"));

        // Served from the cache, inside the call, whatever the theme index.
        Template? later = null;
        Instance.GetPrefab(ThemeItem.Board, 3, false, t => later = t);
        Assert.Same(got[0].t, later);
        Host.Step();
        Assert.Equal(1, Loads("Board_View"));
    }

    [Fact]
    public void The_main_marble_set_and_the_point_marker_load_apart()
    {
        RegisterStandIns("Marble", "Point");
        Template? main = null, point = null;
        // Same item and same theme, but two keys, so the cache must not be held by item alone.
        Instance.GetPrefab(ThemeItem.Marble, 0, true, t => main = t);
        Instance.GetPrefab(ThemeItem.Marble, 0, false, t => point = t);
        Host.Step();
        Assert.Equal(("Marble", "Point"), (main!.Key, point!.Key));
        Assert.Equal((1, 1), (Loads("Marble"), Loads("Point")));
    }

    [Fact]
    public void A_missing_template_is_answered_with_nothing_once_and_for_all()
    {
        var answers = new List<Template?>();
        Instance.GetPrefab(ThemeItem.Table, 0, true, answers.Add);
        Instance.GetPrefab(ThemeItem.Table, 0, true, answers.Add);
        Host.Step();
        Assert.Equal(new Template?[] { null, null }, answers);

        // Registered later: the cached answer stands, no new load is made.
        RegisterStandIns("Table");
        Instance.GetPrefab(ThemeItem.Table, 0, true, answers.Add);
        Host.Step();
        Assert.Equal(3, answers.Count);
        Assert.Null(answers[2]);
        // Three requests, one of them after the template was registered, lead to a single failed
        // lookup in the log.
        Assert.Equal(1, Log.Entries.Count(e => e.Message.Contains("Key Table not found")));
    }

    [Fact]
    public void The_empty_key_is_answered_inside_the_call_and_kept()
    {
        int calls = 0;
        Instance.GetPrefab(ThemeItem.Border, 0, true, t => { Assert.Null(t); calls++; });
        // Checked without stepping the Host, which proves that the callback ran before GetPrefab
        // returned.
        Assert.Equal(1, calls);
        Instance.GetPrefab(ThemeItem.Border, 0, true, t => calls++);
        Assert.Equal(2, calls);
    }

    [Fact]
    public void A_failing_requester_does_not_keep_the_others_waiting()
    {
        RegisterStandIns("Frame");
        Template? second = null;
        // The failing callback is queued first, so the second one gets its template just if the
        // loader catches the exception and carries on. The error must name both the key and the
        // cause.
        Instance.GetPrefab(ThemeItem.Frame, 0, true, _ => throw new InvalidOperationException("boom"));
        Instance.GetPrefab(ThemeItem.Frame, 0, true, t => second = t);
        Host.Step();
        Assert.NotNull(second);
        Assert.Contains(Log.Errors, e => e.Message.Contains("Frame") && e.Message.Contains("boom"));
    }

    /// <summary>
    /// Going back stops at Marble. Going forward stops at Frame, and Border, which lies after it,
    /// stays on itself but steps back to Frame.
    /// </summary>
    [Theory]
    [InlineData(ThemeItem.Marble, ThemeItem.Board, ThemeItem.Marble)]
    [InlineData(ThemeItem.Table, ThemeItem.Avatar, ThemeItem.Board)]
    [InlineData(ThemeItem.Frame, ThemeItem.Frame, ThemeItem.Avatar)]
    [InlineData(ThemeItem.Border, ThemeItem.Border, ThemeItem.Frame)]
    public void Next_and_previous_stop_at_the_ends(ThemeItem item, ThemeItem next, ThemeItem prev) =>
        Assert.Equal((next, prev), (item.Next(), item.Prev()));
}
