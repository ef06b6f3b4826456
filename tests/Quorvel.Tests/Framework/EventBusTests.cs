/*
 * Fixes the behaviour of the event bus in three parts: the order in which listeners run while the
 * list changes, the logging of wrong calls, and the catalogue of event classes with their payload
 * types. The list cases are small scripts run against Ear components, which write their ids to one
 * shared journal; "|" marks the end of each raise, and the journal is compared as text. The
 * catalogue tests use reflection on the classes behind GameEventManager.EventNames, so adding an
 * event or changing its payload means changing the tables here.
 */
using System.Numerics;
using System.Reflection;
using QK_events;
using QK_events.Internal;
using QK_Social;
using Quorvel.Engine;
using Quorvel.Framework;

namespace Quorvel.Tests.Framework;

/// <summary>An event class outside the registry (the registry only holds the game assembly's classes).</summary>
public sealed class NotInRegistryEvent : GameEvent { }

/// <summary>A component whose method groups are the listeners; every call is written to the shared journal.</summary>
public sealed class Ear : Component
{
    public string Id = "";
    /// <summary>
    /// E replaces this list with the test's own, so the ids of all ears land in one sequence.
    /// </summary>
    public List<string> Journal = new();
    public Action<Ear>? Then;

    public void On()
    {
        // The id is written before Then runs. A listener that throws has therefore still left its
        // id, and a nested raise writes after it.
        Journal.Add(Id);
        Then?.Invoke(this);
    }
}

public sealed class EventBusTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each case, so each starts with a fresh run and an empty
    /// journal. Initialisers run in the order written, so the run exists before the root node is
    /// made.
    /// </summary>
    readonly Quorvel.Testing.FreshRun run = new("quorvel-bus");
    readonly Node root = new("ears");
    readonly List<string> journal = new();
    readonly Dictionary<string, Ear> ears = new();

    HeadlessHost host => run.Host;

    public void Dispose() => run.Dispose();

    /// <summary>
    /// Returns the same Ear for the same id. Two delegates are equal when target and method are
    /// equal, so a second Ear for "A" could not be used to remove the first one's listener.
    /// </summary>
    Ear E(string id)
    {
        if (!ears.TryGetValue(id, out var ear))
        {
            ear = root.AddComponent<Ear>();
            ear.Id = id;
            ear.Journal = journal;
            ears[id] = ear;
        }
        return ear;
    }

    /// <summary>
    /// Each call builds a new delegate from the method group, so removal in Unreg works by equality
    /// and not by reference.
    /// </summary>
    void Reg(string id) => this.RegisterListener<PlayerLeaveEvent>(E(id).On);
    void Unreg(string id) => this.UnregisterListener<PlayerLeaveEvent>(E(id).On);
    void Raise()
    {
        this.RaiseEvent<PlayerLeaveEvent>();
        // Written only once the raise has returned, so an exception that got out of the bus would
        // leave no mark.
        journal.Add("|");
    }

    /// <summary>
    /// Each row holds a name, a script and the expected journal. The property is static, so the
    /// script is handed the test instance to work on.
    /// </summary>
    public static TheoryData<string, Action<EventBusTests>, string> ListCases => new()
    {
        { "registration order", t => { t.Reg("A"); t.Reg("B"); t.Reg("C"); t.Raise(); }, "A B C |" },
        { "a duplicate runs twice; one removal takes both",
            t => { t.Reg("A"); t.Reg("B"); t.Reg("A"); t.Raise(); t.Unreg("A"); t.Raise(); }, "A B A | B |" },
        { "a new delegate of the same method removes the old one",
            t => { t.Reg("A"); t.RegisterListener<PlayerLeaveEvent>(new Action(t.E("A").On)); t.UnregisterListener<PlayerLeaveEvent>(new Action(t.E("A").On)); t.Raise(); }, "|" },
        { "removing what was never registered changes nothing",
            t => { t.Reg("A"); t.Unreg("B"); t.Raise(); }, "A |" },
        { "a listener that throws ends that raise only",
            t => { t.Reg("A"); t.Reg("B"); t.Reg("C"); var once = true;
                   // B throws in the first raise only. It has already written its id, and C is not
                   // reached, which gives "A B"; the second raise runs all three.
                   t.E("B").Then = _ => { if (once) { once = false; throw new InvalidOperationException("boom"); } };
                   t.Raise(); t.Raise(); }, "A B | A B C |" },
        { "removed during a raise: a later listener still runs in it",
            t => { t.Reg("A"); t.Reg("B"); t.Reg("C");
                   // A removes itself and C while the raise is under way. C still runs this time,
                   // and from the second raise on only B is left.
                   t.E("A").Then = _ => { t.Unreg("A"); t.Unreg("C"); };
                   t.Raise(); t.Raise(); }, "A B C | B |" },
        { "registered during a raise: runs from the next raise",
            t => { t.Reg("A"); t.Reg("B"); var once = true;
                   // D is added in the middle of the first raise, which ends without it; the
                   // second raise runs A, B and D.
                   t.E("A").Then = _ => { if (once) { once = false; t.Reg("D"); } };
                   t.Raise(); t.Raise(); }, "A B | A B D |" },
        { "registered, then a nested raise of the same event: the outer raise reaches it at its end",
            t => { t.Reg("A"); t.Reg("B"); var once = true;
                   // The journal reads as A from the outer raise, then A B D from the nested one,
                   // then B D as the outer goes on. Without the flag A would raise again each time
                   // and never end.
                   t.E("A").Then = _ => { if (once) { once = false; t.Reg("D"); t.RaiseEvent<PlayerLeaveEvent>(); } };
                   t.Raise(); }, "A A B D B D |" },
        { "a nested raise of another event runs whole before the outer goes on",
            t => { t.Reg("A"); t.Reg("B"); t.RegisterListener<PreviewReadyEvent>(t.E("X").On);
                   // X listens to the other event, so its id falls between A and B: the nested
                   // raise has finished before B gets its turn.
                   t.E("A").Then = _ => t.RaiseEvent<PreviewReadyEvent>();
                   t.Raise(); }, "A X B |" },
        { "a destroyed component's listener is skipped, not removed",
            t => { t.Reg("A"); t.Reg("B"); t.Reg("C"); Node.Destroy(t.E("B")); t.host.Step();
                   // The count is still 3 after the raise, so B was passed over and not taken out
                   // of the list.
                   t.Raise(); Assert.Equal(3, ((GameEvent)GameEventManager.Find(typeof(PlayerLeaveEvent))!).Listeners.Count); }, "A C |" },
    };

    [Theory]
    [MemberData(nameof(ListCases))]
    public void Listener_list(string name, Action<EventBusTests> script, string expected)
    {
        script(this);
        // Assert.True with a message is used so that a failure names the case and shows the
        // journal.
        Assert.True(expected == string.Join(" ", journal), $"{name}: got '{string.Join(" ", journal)}'");
        // The expected number of logged errors hangs on the word "throws" in the case name, so
        // take care when renaming or adding cases.
        int errors = name.Contains("throws") ? 1 : 0;
        Assert.Equal(errors, Log.Errors.Count);
    }

    [Fact]
    public void Payload_values_reach_listeners_as_given()
    {
        // Values are gathered in the order of the raises: four from the purchase, three from the
        // marble, then the list at index 7.
        var got = new List<object>();
        var tracks = new List<string> { "Menu" };
        var node = new Node("marble");
        Action<string, string, float, string> four = (a, b, c, d) => got.AddRange(new object[] { a, b, c, d });
        Action<Vector3, Node, int> three = (v, n, i) => got.AddRange(new object[] { v, n, i });
        Action<List<string>> one = l => got.Add(l);
        this.RegisterListener<ItemPurchasedEvent, string, string, float, string>(four);
        this.RegisterListener<PieceEatedEvent, Vector3, Node, int>(three);
        this.RegisterListener<PlayBGMsEvent, List<string>>(one);

        this.RaiseEvent<ItemPurchasedEvent, string, string, float, string>("Marble", "7", 250f, "Soft");
        this.RaiseEvent<PieceEatedEvent, Vector3, Node, int>(Vector3.One, node, 1);
        this.RaiseEvent<PlayBGMsEvent, List<string>>(tracks);

        Assert.Equal(new object[] { "Marble", "7", 250f, "Soft", Vector3.One, node, 1 }, got.Take(7));
        // The listener must get the very list that was raised, not a copy with equal contents.
        Assert.Same(tracks, got[7]);
        Assert.Empty(Log.Entries);
    }

    /// <summary>
    /// The last column is a part of the expected message, or null where the call must leave the log
    /// empty. An unknown class is logged only when raised without a payload; with a payload, or on
    /// registration, it passes silently.
    /// </summary>
    public static TheoryData<string, Action, string?> FailureCases => new()
    {
        { "unknown class, no payload", () => GameEventManager.Raise(typeof(NotInRegistryEvent)), "type not found" },
        { "unknown class, with payload", () => GameEventManager.Raise(typeof(NotInRegistryEvent), 3), null },
        { "unknown class, registration", () => GameEventManager.RegisterListener(typeof(NotInRegistryEvent), () => { }), null },
        { "payload event raised without payload", () => GameEventManager.Raise(typeof(SendEmoteEvent)), "SendEmoteEvent was raised with no payload" },
        { "payload of the wrong type", () => GameEventManager.Raise(typeof(SendEmoteEvent), "3"), "SendEmoteEvent was raised with (String)" },
        { "callback of the wrong form", () => GameEventManager.RegisterListener(typeof(SendEmoteEvent), () => { }), "The action does not fit the event" },
        { "removal of the wrong form", () => GameEventManager.UnregisterListener<string>(typeof(SendEmoteEvent), _ => { }), "The action does not fit the event" },
        { "empty callback", () => GameEventManager.RegisterListener(typeof(PlayerLeaveEvent), (Action)null!), "The action does not fit the event" },
        { "no event class", () => GameEventManager.Raise(null!), "raise failed" },
        { "nobody listens", () => GameEventUtils.RaiseEvent<MenuSocialLinkAccountEnd>(null), null },
    };

    [Theory]
    [MemberData(nameof(FailureCases))]
    public void Failures_are_logged_never_thrown(string name, Action call, string? logged)
    {
        // A correct listener stays registered on SendEmoteEvent during the call, so a wrong raise
        // or a failed change of the list that still reached it would be counted.
        int heard = 0;
        Action<int> onEmote = _ => heard++;
        this.RegisterListener<SendEmoteEvent, int>(onEmote);

        // Not wrapped in a try, so an exception from the bus fails the case by itself.
        call();

        Assert.Equal(0, heard);
        // Null demands an empty log of any level; otherwise there must be exactly one error and it
        // must hold the text.
        if (logged is null) Assert.True(Log.Entries.Count == 0, name);
        else
        {
            Assert.Single(Log.Errors);
            Assert.Contains(logged, Log.Errors[0].Message);
        }
    }

    [Fact]
    public void First_use_may_be_a_registration()
    {
        // Nothing in this test raises or looks up an event first, so registration alone must be
        // enough to make the event usable.
        this.RegisterListener<StartTurnEvent, string>(OnTurn);
        this.RaiseEvent<StartTurnEvent, string>("Ana");
        Assert.Equal(new[] { "Ana" }, journal);
    }

    void OnTurn(string name) => journal.Add(name);

    // The catalogue ------------------------------------------------------------------------------------------

    const BindingFlags Declared = BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;

    /// <summary>
    /// The base classes for no payload up to four values, in their open generic form.
    /// </summary>
    static readonly Type[] Bases = { typeof(GameEvent), typeof(GameEvent<>), typeof(GameEvent<,>), typeof(GameEvent<,,>), typeof(GameEvent<,,,>) };

    [Fact]
    public void Registry_holds_every_event_class_once_under_its_own_name()
    {
        var names = GameEventManager.EventNames;
        // Must equal the sum of the counts in the payload table further down; a new event class
        // changes both.
        Assert.Equal(165, names.Count);
        foreach (var name in names)
        {
            // The name is qualified with the Quorvel assembly, so a class of the same name
            // elsewhere, such as in this test assembly, is not found.
            var ev = GameEventManager.Find(Type.GetType($"QK_events.{name}, Quorvel")!)!;
            Assert.Equal(name, ev.GetType().Name);
            var b = ev.GetType().BaseType!;
            // A closed type such as GameEvent<int> is not equal to GameEvent<>, so it is reduced
            // to its generic definition before the lookup.
            Assert.Contains(b.IsGenericType ? b.GetGenericTypeDefinition() : b, Bases);
            // Event classes carry no members of their own. Declared leaves out inherited ones, and
            // the constructor, which each class has, is let through.
            Assert.DoesNotContain(ev.GetType().GetMembers(Declared), m => m is not ConstructorInfo);
        }
        // The spelling of the class name is the key, so respelling one of these classes removes
        // the entry that is looked for here.
        Assert.Contains("OponentFoundEvent", names);
        Assert.Contains("TutorialRewardRecievedEvent", names);
        Assert.DoesNotContain("OpponentFoundEvent", names);
    }

    /// <summary>
    /// Lists the exact base type, so the order of the payload counts as well: GameEvent&lt;bool,
    /// int&gt; and GameEvent&lt;int, bool&gt; are different rows.
    /// </summary>
    public static TheoryData<string, Type> Samples => new()
    {
        { "PieceEatedEvent", typeof(GameEvent<Vector3, Node, int>) },
        { "ItemPurchasedEvent", typeof(GameEvent<string, string, float, string>) },
        { "MenuSocialLinkAccount", typeof(GameEvent<int, string, string>) },
        { "TutorialEndEvent", typeof(GameEvent<string, bool, int>) },
        { "ShowWinPanelEvent", typeof(GameEvent<string, string, bool>) },
        { "OnFriendsDownloaded", typeof(GameEvent<List<Player>, List<Player>>) },
        { "RankingsEnterEvent", typeof(GameEvent<List<Player>, bool>) },
        { "ChangeRulesAlertEvent", typeof(GameEvent<bool, int>) },
        { "GameEndEvent", typeof(GameEvent<bool, long>) },
        { "OpponentEmotedEvent", typeof(GameEvent<int, bool>) },
        { "AsyncGameMoveEvent", typeof(GameEvent<FriendGameMoveDone>) },
        { "OnFriendRequestEnterEvent", typeof(GameEvent<Player>) },
        { "PushBackActionEvent", typeof(GameEvent<Action>) },
        { "HexSelectionChangeEvent", typeof(GameEvent<Node>) },
        { "PlayBGMsEvent", typeof(GameEvent<List<string>>) },
        { "SessionStartEvent", typeof(GameEvent<long>) },
        { "SynchronizePlayerTime", typeof(GameEvent<float>) },
        { "MuteMusic", typeof(GameEvent<bool>) },
        { "FriendOponentGiveUp", typeof(GameEvent) },
    };

    [Theory]
    [MemberData(nameof(Samples))]
    public void Sample_payloads(string name, Type expectedBase)
    {
        var ev = GameEventManager.Find(Type.GetType($"QK_events.{name}, Quorvel")!);
        Assert.NotNull(ev);
        Assert.Equal(expectedBase, ev!.GetType().BaseType);
    }

    [Fact]
    public void Payload_signatures_are_spread_as_the_catalogue_lists_them()
    {
        // Groups the events by a text made from their payload types: GameEvent<List<Player>, bool>
        // becomes "List<Player>,Boolean", and an event without payload becomes "none".
        var byPayload = GameEventManager.EventNames
            .Select(n => GameEventManager.Find(Type.GetType($"QK_events.{n}, Quorvel")!)!.GetType().BaseType!)
            .GroupBy(b => b.IsGenericType ? string.Join(",", b.GetGenericArguments().Select(Short)) : "none")
            .ToDictionary(g => g.Key, g => g.Count());
        // The counts add up to 165, the size of the registry. Keys use the runtime type names, so
        // float appears as Single and long as Int64.
        var expected = new Dictionary<string, int>
        {
            ["none"] = 102, ["String"] = 22, ["Int32"] = 12, ["Boolean"] = 7, ["Single"] = 3, ["Int64"] = 1, ["Node"] = 1,
            ["Action"] = 1, ["List<String>"] = 1, ["Player"] = 1, ["FriendGameMoveDone"] = 1, ["String,Int32"] = 3,
            ["Boolean,Int32"] = 1, ["Boolean,Int64"] = 1, ["Int32,Boolean"] = 1, ["List<Player>,Boolean"] = 1, ["List<Player>,List<Player>"] = 1,
            ["String,String,Boolean"] = 1, ["String,Boolean,Int32"] = 1, ["Int32,String,String"] = 1,
            ["Vector3,Node,Int32"] = 1, ["String,String,Single,String"] = 1,
        };
        // Both sides are sorted by key because a dictionary promises no order; the pairs then
        // compare key and count together.
        Assert.Equal(expected.OrderBy(p => p.Key), byPayload.OrderBy(p => p.Key));
    }

    /// <summary>
    /// Labels a generic type as a list of its first argument, which fits because List is the only
    /// generic payload type in the table. Action has no type arguments here and keeps its plain
    /// name.
    /// </summary>
    static string Short(Type t) => t.IsGenericType ? $"List<{t.GetGenericArguments()[0].Name}>" : t.Name;
}
