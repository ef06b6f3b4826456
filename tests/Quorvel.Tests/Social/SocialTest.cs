/*
 * Gives the social tests a common starting point and the fakes they plug into SocialManager.
 * SocialTest puts the static factories and notification platform into a known offline state before
 * a test and restores them afterwards, since static values would otherwise carry over. FakeStore
 * and RecordingAnalytics answer Connect at once, with success or failure as set by ConnectFailure,
 * and note the calls they receive. Their Journal lists can be one shared list, which shows the
 * order of shutdown across services.
 */
using QK_Analytics;
using QK_events;
using QK_Social;
using QK_Social.Notifications;
using QK_Social.QK_Multiplayer;
using QK_Social.QK_Store;
using Quorvel.Framework;
using Quorvel.Tests.Framework;

namespace Quorvel.Tests.Social;

/// <summary>A fresh run with the default service wiring and desktop notifications.</summary>
public abstract class SocialTest : StateTest
{
    protected readonly DesktopNotifications Notifications = new();

    /// <summary>
    /// A test that needs other services replaces the factories after this has run and before it
    /// connects.
    /// </summary>
    protected SocialTest()
    {
        SocialManager.Notifications = Notifications;
        ResetFactories();
    }

    /// <summary>
    /// Looked up on each use, because a test may destroy the holder, and a stored reference would
    /// then point to the old one.
    /// </summary>
    protected static SocialManager Holder => SocialManager.Instance;

    protected static GlobalVariables Global => GameGlobal.Instance.global;


    /// <summary>
    /// An offline store and no hosted services: a null from a factory means the build has none.
    /// </summary>
    static void ResetFactories()
    {
        SocialManager.CreateStore = () => new DefaultStore();
        SocialManager.CreateHostedConnection = () => null;
        SocialManager.CreateHostedAnalytics = () => null;
    }

    public override void Dispose()
    {
        ResetFactories();
        SocialManager.Notifications = new DesktopNotifications();
        base.Dispose();
    }
}

/// <summary>A store with a settable record that records what it is asked.</summary>
public sealed class FakeStore : DefaultStore
{
    /// <summary>
    /// Without a playerID the user record is left as the base class made it.
    /// </summary>
    public FakeStore(string? clientID = null, string? playerID = null)
    {
        storeData.clientID = clientID;
        if (playerID is not null) storeData.user = new Player { playerID = playerID, playerName = "Me" };
    }

    public List<string> Calls { get; } = new();
    /// <summary>Answer of <see cref="Connect"/>: null succeeds, a text fails with it.</summary>
    public new string? ConnectFailure { get; set; } = "no login here";
    public bool ThrowOnTick { get; set; }
    public int Ticks { get; private set; }

    /// <summary>
    /// Null is passed through on purpose, so a test can present a store whose list is missing.
    /// </summary>
    public void SetFriends(List<Player>? friends, List<Player>? pending, List<Player>? requests)
    {
        storeData.friends = friends;
        storeData.friendsPending = pending;
        storeData.friendsRequests = requests;
    }

    /// <summary>
    /// Uses the ConnectFailure declared here, which hides the base class's member of that name. It
    /// starts as a text, so a store fails unless the test sets null.
    /// </summary>
    public override void Connect(Action? onSuccess, Action<string>? onFail)
    {
        Calls.Add(nameof(Connect));
        if (ConnectFailure is null) onSuccess?.Invoke();
        else onFail?.Invoke(ConnectFailure);
    }

    /// <summary>
    /// Only recorded: neither callback runs, so a caller waiting for an answer gets none.
    /// </summary>
    public override void UpdateFriendState(string id, IStore.FriendshipState state, Action? onSuccess, Action? onFail) =>
        Calls.Add($"{nameof(UpdateFriendState)} {id} {state}");

    /// <summary>
    /// Counts before throwing, so Ticks includes the failed ones.
    /// </summary>
    public override void Tick()
    {
        Ticks++;
        if (ThrowOnTick) throw new InvalidOperationException("tick failed");
    }

    public List<string>? Journal { get; set; }

    public override void Disconnect()
    {
        Calls.Add(nameof(Disconnect));
        Journal?.Add("store");
    }
}

/// <summary>An analytics sink that keeps every push.</summary>
public sealed class RecordingAnalytics : IAnalytics
{
    public List<(string Channel, string Name, Dictionary<string, object> Values)> Pushes { get; } = new();
    public List<(string Name, object Value)> Properties { get; } = new();
    public List<string> Calls { get; } = new();
    public string? ConnectFailure { get; set; }
    public int Ticks { get; private set; }

    public IAnalytics.References AnalyticData => default;

    public void Connect(Action? onSuccess, Action<string>? onFail)
    {
        Calls.Add(nameof(Connect));
        if (ConnectFailure is null) onSuccess?.Invoke();
        else onFail?.Invoke(ConnectFailure);
    }

    public List<string>? Journal { get; set; }

    public void Disconnect()
    {
        Calls.Add(nameof(Disconnect));
        Journal?.Add("analytics");
    }

    /// <summary>
    /// The dictionary itself is kept, not a copy, so changes the caller makes later show up in the
    /// record.
    /// </summary>
    public void PushAnalytic(string id, Dictionary<string, object> values) => Pushes.Add(("main", id, values));
    public void PushAnalyticFirebase(string id, Dictionary<string, object> values) => Pushes.Add(("second", id, values));
    public void SetUserProperty(string id, object value) => Properties.Add((id, value));
    public void Tick() => Ticks++;

    /// <summary>
    /// Covers both channels in the order pushed, and is evaluated anew at each enumeration, so it
    /// includes later pushes.
    /// </summary>
    public IEnumerable<string> Names => Pushes.Select(p => p.Name);
}
