using System.Collections;
using Lumbra;
using QK_Analytics;
using QK_events;
using QK_Social.Hosted;
using QK_Social.Notifications;
using QK_Social.QK_Multiplayer;
using QK_Social.QK_Store;
using Quorvel.Engine;
using Quorvel.Framework;
using Quorvel.Scenes;

namespace QK_Social;

/// <summary>
/// The one holder of the game's online services: store, connection, analytics sink and ads. It installs and
/// chains them, services them once per frame, relays calls to whichever is installed (answering the empty
/// value when none is), relays real-time game messages (SocialManager.Relay.cs) and dispatches private chat
/// messages (SocialManager.Chat.cs). A persistent object, made on first use of <see cref="Instance"/>.
/// </summary>
public partial class SocialManager : Component
{
    public const string ObjectName = "[SocialManager]";

    /// <summary>Progress of the online connection, written by the hosted services.</summary>
    public enum SocialState
    {
        None = 0,
        ConnectingStore = 1,
        Authenticating = 2,
        ConnectingGameServer = 3,
        Connected = 4,
    }

    /// <summary>Services that failed to connect; several failures are OR-ed into one value.</summary>
    [Flags]
    public enum SocialError
    {
        None = 0,
        StoreNotValid = 1,
        MultiplayerNotValid = 2,
        AnalyticsNotValid = 4,
    }

    public const string NoHostedConnection = "No game server is configured: the hosted connection is not made";
    public const string NoHostedAnalytics = "No game server is configured: the hosted analytics sink is not made";

    // Which implementation each connect operation installs: the hosted ones when a backend is configured
    // (HostedBackend.Current), the offline store otherwise. Fixed here; tests replace them.
    internal static Func<IStore> CreateStore = () => HostedBackend.Current is { } backend ? new PlayfabStore(backend) : new DefaultStore();
    internal static Func<IConnection?> CreateHostedConnection = () => HostedBackend.Current is { } backend ? new PhotonMultiplayer(backend) : null;
    internal static Func<IAnalytics?> CreateHostedAnalytics = () => HostedBackend.Current is not null ? new PlayfabAnalytics() : null;

    /// <summary>The platform's local notifications (the desktop build keeps and logs the schedule).</summary>
    public static ILocalNotifications Notifications { get; set; } = new DesktopNotifications();

    static SocialManager? instance;

    public IStore? currentStore;
    public IConnection? currentMultiplayer;
    public IAnalytics? currentAnalytics;
    /// <summary>The ads service; nothing installs one.</summary>
    public IAds? currentAds;
    public readonly Observable<SocialState> ConnectionState = new(SocialState.None, "ConnectionState");
    /// <summary>The full connection chain has succeeded once.</summary>
    public bool connectionStatusOnInit;
    /// <summary>The first store connection attempt of <see cref="Connect"/> has ended, either way.</summary>
    public bool FirstStoreConnectionDone;
    /// <summary>Delay of the first come-back notification.</summary>
    public TimeSpan trigger = TimeSpan.FromHours(3);
    /// <summary>Repeat interval of the come-back notification.</summary>
    public TimeSpan repeat = TimeSpan.FromHours(3);

    /// <summary>The holder, made (or made again after it was destroyed) on first use.</summary>
    public static SocialManager Instance
    {
        get
        {
            if (instance is { IsDestroyed: false, IsDestroying: false }) return instance;
            var node = new Node(ObjectName);
            instance = node.AddComponent<SocialManager>();
            Node.DontDestroyOnLoad(node);
            return instance;
        }
    }

    /// <summary>Every received real-time game message.</summary>
    public static event Action<byte[]>? onMultiplayerMsg
    {
        add => RelayEvents.Value.message += value;
        remove => RelayEvents.Value.message -= value;
    }

    /// <summary>The real-time opponent is taken as lost.</summary>
    public static event Action? onPlayerDisconected
    {
        add => RelayEvents.Value.lost += value;
        remove => RelayEvents.Value.lost -= value;
    }

    /// <summary>The two relay events belong to the engine loop: a fresh loop starts with no listeners.</summary>
    sealed class Relayed
    {
        public Action<byte[]>? message;
        public Action? lost;
    }

    static readonly LoopLocal<Relayed> RelayEvents = new(() => new Relayed());

    protected override void Update()
    {
        if (currentStore is not null) TickService(0);
        if (currentMultiplayer is not null) TickService(1);
        if (currentAnalytics is not null) TickService(2);
    }

    /// <summary>Which services' frames are failing: a failure is logged when it starts, not again every frame.</summary>
    readonly bool[] tickFailing = new bool[3];

    void TickService(int slot)
    {
        try
        {
            switch (slot)
            {
                case 0: currentStore?.Tick(); break;
                case 1: currentMultiplayer?.Tick(); break;
                default: currentAnalytics?.Tick(); break;
            }
            tickFailing[slot] = false;
        }
        catch (Exception ex)
        {
            // A service's frame never ends the holder's: the next service still runs.
            if (!tickFailing[slot]) Log.Error($"The frame of the {(slot == 0 ? "store" : slot == 1 ? "connection" : "analytics")} service failed", ex);
            tickFailing[slot] = true;
        }
    }

    protected override void OnDestroy()
    {
        Disconnect("analytics", currentAnalytics is { } a ? a.Disconnect : null);
        Disconnect("connection", currentMultiplayer is { } m ? m.Disconnect : null);
        Disconnect("store", currentStore is { } s ? s.Disconnect : null);
        if (instance == this) instance = null;
    }

    static void Disconnect(string what, Action? disconnect)
    {
        try
        {
            disconnect?.Invoke();
        }
        catch (Exception ex)
        {
            Log.Error($"Disconnecting the {what} failed", ex);
        }
    }

    // Installing and connecting ----------------------------------------------------------------------------

    /// <summary>Installs a new offline store; connects nothing.</summary>
    public void StandaloneStore() => currentStore = new DefaultStore();

    /// <summary>The full chain: notification permission, store, services, and the store retry loop.</summary>
    public void Connect(Action? onSuccess, Action<SocialError>? onFail)
    {
        StartCoroutine(RequestPermissions());
        StartCoroutine(TryConnectStoreAgain());
        ConnectStore(
            () =>
            {
                connectionStatusOnInit = true;
                FirstStoreConnectionDone = true;
                onSuccess?.Invoke();
            },
            e =>
            {
                FirstStoreConnectionDone = true;
                onFail?.Invoke(e);
            });
    }

    /// <summary>Installs and connects a fresh store, then the other services.</summary>
    public void ConnectStore(Action? onSuccess, Action<SocialError>? onFail)
    {
        var store = CreateStore();
        currentStore = store;
        store.Connect(
            () => ConnectServices(onSuccess, e => onFail?.Invoke(e)),
            message =>
            {
                OnStoreConnectionFail(message);
                onFail?.Invoke(SocialError.StoreNotValid);
            });
    }

    /// <summary>Connects the connection and the analytics sink side by side; the caller hears once, after both answered.</summary>
    public void ConnectServices(Action? onSuccess, Action<SocialError>? onFail)
    {
        int count = 0;
        var error = SocialError.None;
        void Succeeded()
        {
            if (count++ != 1) return;
            if (error == SocialError.None) onSuccess?.Invoke();
            else onFail?.Invoke(error);
        }
        void Failed(SocialError e)
        {
            error |= e;
            if (count++ == 1) onFail?.Invoke(error);
        }
        ConnectMultiplayer(Succeeded, Failed);
        ConnectAnalytics(Succeeded, Failed);
    }

    /// <summary>Creates, installs and connects the hosted connection.</summary>
    public void ConnectMultiplayer(Action? onSuccess, Action<SocialError>? onFail)
    {
        var connection = CreateHostedConnection();
        currentMultiplayer = connection;
        if (connection is null)
        {
            OnMultiplayerConnectionFail(NoHostedConnection);
            onFail?.Invoke(SocialError.MultiplayerNotValid);
            return;
        }
        connection.Connect(
            () =>
            {
                OnMultiplayerConnected();
                onSuccess?.Invoke();
            },
            message =>
            {
                OnMultiplayerConnectionFail(message);
                onFail?.Invoke(SocialError.MultiplayerNotValid);
            });
    }

    /// <summary>Creates, installs and connects the hosted analytics sink.</summary>
    public void ConnectAnalytics(Action? onSuccess, Action<SocialError>? onFail)
    {
        var analytics = CreateHostedAnalytics();
        currentAnalytics = analytics;
        if (analytics is null)
        {
            OnAnalyticConnectionFail(NoHostedAnalytics);
            onFail?.Invoke(SocialError.AnalyticsNotValid);
            return;
        }
        analytics.Connect(
            () => onSuccess?.Invoke(),
            message =>
            {
                OnAnalyticConnectionFail(message);
                onFail?.Invoke(SocialError.AnalyticsNotValid);
            });
    }

    /// <summary>Hands the connected connection the holder's game-message, opponent-lost and chat handlers.</summary>
    public void OnMultiplayerConnected()
    {
        var connection = currentMultiplayer;
        if (connection is null) return;
        connection.SetOnMessageEnter(OnMsg, OnPlayerDisconected);
        connection.SetOnChatEnter(OnChatMsgReceived);
    }

    /// <summary>Retries the store every 30 s until the chain succeeds, once the first attempt has ended.</summary>
    public IEnumerator TryConnectStoreAgain()
    {
        yield return new WaitUntil(() => FirstStoreConnectionDone);
        while (!Instance.connectionStatusOnInit)
        {
            ConnectStore(OnReconnected, e => Log.Error($"Login On No Wifi Failed {e}"));
            if (Instance.connectionStatusOnInit) yield break;
            yield return new WaitForSeconds(30f);
        }
    }

    void OnReconnected()
    {
        Instance.connectionStatusOnInit = true;
        Log.Error("I exit reconnect loop");
        this.RegisterListener<PopUpConfirmEvent>(ResetGame);
        this.RaiseEvent<ShowPopUpOK, string>(Localized(TranslationKeys.PopUp_Offline_Reconnect));
        TestDisconnect();
    }

    /// <summary>Reloads the game from its first scene once the player has confirmed the reconnection.</summary>
    public void ResetGame()
    {
        this.UnregisterListener<PopUpConfirmEvent>(ResetGame);
        EngineLoop.Current.Scenes.LoadScene(GameScenes.FirstScene);
    }

    public void OnStoreConnectionFail(string message) => Log.Error(message);
    public void OnMultiplayerConnectionFail(string message) => Log.Error(message);
    public void OnAnalyticConnectionFail(string message) => Log.Error(message);
    public void OnAnalyticConnected() { }
    public void PrepareAds() { }

    /// <summary>Called when the player accepts the privacy and ads terms.</summary>
    public void AcceptAdData() { }

    /// <summary>The text of a translation key in the current language, or the key while the table is not loaded.</summary>
    internal static string Localized(string key) => GameGlobal.Instance.translate.Localize(key) ?? key;

    // Queries and relays -----------------------------------------------------------------------------------

    /// <summary>True when the player is among the store's friends, sent or received requests.</summary>
    public bool IsFriend(string opID)
    {
        try
        {
            var store = currentStore ?? throw new InvalidOperationException("no store is installed");
            var data = store.StoreData;
            var known = (data.friends ?? throw new InvalidOperationException("the store has no friend list"))
                .Union(store.StoreData.friendsPending ?? throw new InvalidOperationException("the store has no list of sent requests"))
                .Union(store.StoreData.friendsRequests ?? throw new InvalidOperationException("the store has no list of received requests"));
            return known.Any(p => p.playerID == opID);
        }
        catch (Exception ex)
        {
            Log.Error("IsFriend could not read the friend lists", ex);
            return false;
        }
    }

    public int GetPlayersConnected() => currentMultiplayer?.GetPlayersConnected() ?? 0;

    /// <summary>The chat flag of the connection (false without one).</summary>
    public bool IsMultiplayerConnected() => currentMultiplayer?.MultiplayerData.isChatConnected ?? false;

    public void TestDisconnect() => currentMultiplayer?.TestDisconnect();

    public void TestReconect() => currentMultiplayer?.TestReconect();

    public void SendAnalytic(Dictionary<string, object> parameters, string name) => currentAnalytics?.PushAnalytic(name, parameters);

    public void SendAnalyticFirebase(Dictionary<string, object> parameters, string name) => currentAnalytics?.PushAnalyticFirebase(name, parameters);

    public void SetUserProperty(string name, object value) => currentAnalytics?.SetUserProperty(name, value);

    public void ShowBanner()
    {
        Log.Info("Show banner");
        currentAds?.ShowBanner();
    }

    public void HideBanner() => currentAds?.HideBanner();

    /// <summary>Reports success at once; no ads service is consulted.</summary>
    public void ShowInterstitial(Action? onSuccess, Action<string>? onFail)
    {
        Log.Info("Show Interstitial");
        onSuccess?.Invoke();
    }

    /// <summary>Reports success at once, so a reward bought with a video is granted immediately.</summary>
    public void ShowRewarded(Action? onSuccess, Action<string>? onFail)
    {
        Log.Info("Show Rewarded");
        onSuccess?.Invoke();
    }
}
