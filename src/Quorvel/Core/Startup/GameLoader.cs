using System.Collections;
using System.Globalization;
using Newtonsoft.Json;
using QK_Analytics;
using QK_events;
using QK_Social;
using QK_Social.Hosted;
using QK_Social.QK_Store;
using Quorvel.Core;
using Quorvel.Core.Utils;
using Quorvel.Engine;
using Quorvel.Engine.Feedbacks;
using Quorvel.Engine.Tweening;
using Quorvel.Framework;
using Quorvel.Inputs;

namespace Quorvel;

/// <summary>A connection that can list the player's turn-based friend games (the hosted one).</summary>
public interface IFriendGameLister
{
    /// <summary>The friend games of the groups the player belongs to: each game (group id, record), then success or failure.</summary>
    void CheckFriendGames(Action<string, Dictionary<string, string>> onGame, Action onSuccess, Action onFail);

    /// <summary>Accepts the pending group invitations and reports their games the same way.</summary>
    void CheckFriendGamesIncoming(Action<string, Dictionary<string, string>> onGame, Action onSuccess, Action onFail);
}

/// <summary>
/// The start-up loader of the boot scene. It brings the services up in order, plays the logo sequence, loads
/// the five screen templates of the placed menu family and the equipped avatar and frame, and when both the
/// logos and the data side are done plays the transition out of the boot scene, once. On a player's first run
/// it prepares the tutorial opponent and arms the tutorial game.
/// </summary>
public class GameLoader : Component
{
    public static readonly string[] TemplateKeys = { "MainMenu", "HUD", "LoadingMatch", "Board", "LoadingMenu" };

    public FeedbackPlayer? logos;
    public FeedbackPlayer? transition;
    public bool readyData;
    public bool readyLogos;

    /// <summary>Sprite requests of the logo routine still unanswered.</summary>
    int pending;
    bool logosStarted;
    bool transitionPlayed;

    /// <summary>Whether the consent panel still waits for the player (the logos then start on its Accept).</summary>
    public Func<bool>? consentPending;

    protected override void Start() => StartCoroutine(StartUp());

    IEnumerator StartUp()
    {
        var global = GameGlobal.Instance;
        if (global is not null) Log.Info("Data Loaded");
        yield return new WaitUntil(() => global!.translate.isInit);

        _ = ThemeLoader.Instance;
        Log.Info("Themes Loaded");
        if (InputManager.Instance is not null) Log.Info("Input Loaded");
        Application.vSync = false;
        Application.targetFrameRate = 60;
        Application.screenNeverSleeps = true;
        StoredSettings.ApplyAtStart();
        if (consentPending?.Invoke() != true) PlayLogos();
        yield return null;

        // The builder is kept across scene loads; a second one would count every event twice.
        if (Node.FindObjectOfType<AnalyticsWrapper>() is null) new Node(AnalyticsWrapper.ObjectName).AddComponent<AnalyticsWrapper>();
        Tweens.Init(recycleAllByDefault: true, useSafeMode: true, logLevel: TweenLogLevel.Default);
        onFriendsEnd();
        var social = SocialManager.Instance;
        if (HostedBackend.Current is not null)
        {
            // Online: the hosted store logs in, then the connection and the friend-game check follow. The holder
            // outlives the scene: when the first scene is loaded again, the services it already has stay.
            if (social.currentStore is not PlayfabStore) social.Connect(AskFriendGames, OnSocialFail);
            else if (social.connectionStatusOnInit) AskFriendGames();
        }
        else
        {
            social.StandaloneStore();
            social.currentStore!.ChanegUserName(null, null);
        }
        var prefabs = global!.global.prefabLoader;
        foreach (var key in TemplateKeys)
        {
            var k = key;
            global.global.LoadAsset<Template>(k, t =>
            {
                switch (k)
                {
                    case "MainMenu": prefabs.MainMenu = t; break;
                    case "HUD": prefabs.HUD = t; break;
                    case "LoadingMatch": prefabs.LoadingMatch = t; break;
                    case "Board": prefabs.Board = t; break;
                    case "LoadingMenu": prefabs.LoadingMenu = t; break;
                }
            });
        }
    }

    /// <summary>Starts the logo routine; a start runs it once, whoever asks first (the loader or the consent panel).</summary>
    public void PlayLogos()
    {
        if (logosStarted) return;
        logosStarted = true;
        StartCoroutine(LogoRoutine());
    }

    IEnumerator LogoRoutine()
    {
        Log.Diagnostic("Logos");
        yield return new WaitUntil(() => logos is not null);
        Log.Diagnostic("Transition");
        yield return new WaitUntil(() => transition is not null);
        Log.Diagnostic("Wait end");

        var global = GameGlobal.Instance;
        var sync = global.gameProgress.myProgress.syncData ??= new DTOGameProgress.SyncSaveData();
        this.RaiseEvent<SessionStartEvent, long>(SecondsSince(sync.timeSinceLastSesion));
        pending = 2;
        global.global.LoadAsset<Sprite>(AvatarKey(sync.avatarTheme), _ => pending--);
        global.global.LoadAsset<Sprite>(FrameKey(sync.frameTheme), _ => pending--);
        yield return new WaitUntil(() => pending <= 0);

        if (!sync.gameTutorialDone)
        {
            if (!sync.firstOpen)
            {
                this.RaiseEvent<FirstOpenEvent>();
                sync.firstOpen = true;
            }
            var g = global.global;
            g.oponent = new Player { playerID = "BOT", avatar = 0, frame = 0, playerName = "Opponent" };
            // The first game is the tutorial's own, whatever the match set-up points at.
            if (sync.games == 0) g.isTutorial = true;
        }
        logos!.Play();
    }

    public static string AvatarKey(int avatar) => string.Format(CultureInfo.InvariantCulture, "Avatar_{0:000}", avatar);

    public static string FrameKey(int frame) => string.Format(CultureInfo.InvariantCulture, "Frame_{0:000}", frame);

    /// <summary>Whole seconds from a stored UTC time in ticks to now (from the start of year 1 when none was stored).</summary>
    public static long SecondsSince(long utcTicks)
    {
        long ticks = Math.Clamp(utcTicks, 0, DateTime.MaxValue.Ticks);
        return (long)(Clock.UtcNow - new DateTime(ticks, DateTimeKind.Utc)).TotalSeconds;
    }

    /// <summary>Takes the boot scene's feedback players: "Canvas_Loading" is the logo sequence, "Transition" the way out.</summary>
    public void SetLogos(IEnumerable<FeedbackPlayer> players)
    {
        foreach (var p in players)
        {
            if (p.Name == "Canvas_Loading") logos = p;
            else if (p.Name == "Transition") transition = p;
        }
        if (logos is null) return;
        logos.onComplete.AddListener(LogosReady);
        logos.Initialize();
    }

    public void LogosReady()
    {
        Log.Info("LogosReady");
        readyLogos = true;
        if (readyData) PlayTransition();
    }

    public void onFriendsEnd()
    {
        Log.Info("Friends End");
        readyData = true;
        if (readyLogos) PlayTransition();
        Log.Diagnostic("Hago delete de la lista de completed games");
        var sync = GameGlobal.Instance.gameProgress.myProgress.syncData;
        if (sync is not null) sync.completedMatches = new List<string>();
    }

    /// <summary>The way out of the boot scene, played once whichever side is ready last.</summary>
    void PlayTransition()
    {
        if (transitionPlayed || transition is null) return;
        transitionPlayed = true;
        transition.Play();
    }

    public void OnSocialInitialized()
    {
        Log.Diagnostic("Social Initialized");
        onFriendsEnd();
    }

    public void OnSocialFail(SocialManager.SocialError error)
    {
        Log.Error(error.ToString());
        if ((error & SocialManager.SocialError.StoreNotValid) != 0)
        {
            GameGlobal.Instance.global.syncDataLoaded = true;
            onFriendsEnd();
        }
        else OnSocialInitialized();
    }

    public void AskFriendGames()
    {
        if (EngineLoop.Current.Templates.Contains("Notifications")) EngineLoop.Current.Templates.Instantiate("Notifications");
        if (SocialManager.Instance.currentMultiplayer is IFriendGameLister lister)
            lister.CheckFriendGames(OnGame, onFriendsFirst, onFriendsFirst);
        else onFriendsFirst();
    }

    public void onFriendsFirst()
    {
        if (SocialManager.Instance.currentMultiplayer is IFriendGameLister lister)
            lister.CheckFriendGamesIncoming(OnGame, onFriendsEnd, onFriendsEnd);
        else onFriendsEnd();
    }

    /// <summary>Sorts one friend game found at start-up: running, to delete, to leave, or ended while away.</summary>
    public void OnGame(string ID, Dictionary<string, string> data)
    {
        if (data is null || data.Count == 0) return;
        var record = FriendGameData.FromDict(data);
        var social = SocialManager.Instance;
        var me = social.currentStore?.GetUserData()?.playerID ?? "";
        var global = GameGlobal.Instance.global;
        var sync = GameGlobal.Instance.gameProgress.myProgress.syncData ??= new DTOGameProgress.SyncSaveData();
        var connection = social.currentMultiplayer;
        if (!record.completed)
        {
            global.friendGames[ID] = record;
            return;
        }
        bool iAmP1 = record.Player1 == me;
        if (record.Player1Leave == record.Player2Leave && iAmP1)
        {
            connection?.DeleteGroup(ID);
            connection?.DeleteSharedGroup(ID);
            return;
        }
        bool known = record.ID is not null && sync.completedMatches.Contains(record.ID);
        Log.Error(string.Format(CultureInfo.InvariantCulture, "Contains Room? {0}, Soy P1? {1}", known, iAmP1));
        if (known && iAmP1)
        {
            connection?.DeleteGroup(ID);
            connection?.DeleteSharedGroup(ID);
            return;
        }
        if (known && record.Player2 == me)
        {
            record.Player2Leave = true;
            connection?.SendAsyncGameData(ID, record.Player1 ?? "", record.ToDict(), () =>
            {
                global.friendGames.Remove(ID);
                global.nonValids.TryAdd(record.name ?? "", record.ID ?? "");
                Log.Diagnostic("Match: " + record.name + ", ID: " + ID);
            }, null);
            return;
        }
        global.nonValids.TryAdd(record.name ?? "", record.ID ?? "");
        Log.Diagnostic("Match: " + record.name + ", ID: " + ID);
        if ((record.Player1Leave && iAmP1) || (record.Player2Leave && record.Player2 == me)) return;
        var other = iAmP1 ? record.Player2 : record.Player1;
        var friends = social.currentStore?.StoreData.friends;
        if (other is not null && friends is not null && friends.Exists(f => f.playerID == other)) global.GamesEnded.Add(other);
    }

    public static T? DeserializeObjectFromJson<T>(string json) =>
        JsonConvert.DeserializeObject<T>(json, PuzzleLoader.jsonSerializerSettings);
}

/// <summary>Hands the loader the boot scene's feedback players (every active one on its object and below).</summary>
public class GameLoaderReady : Component
{
    protected override void Start()
    {
        var loader = Node.FindObjectOfType<GameLoader>();
        if (loader is null)
        {
            Log.Error("GameLoaderReady finds no GameLoader");
            return;
        }
        loader.SetLogos(GetComponentsInChildren<FeedbackPlayer>());
    }
}

/// <summary>
/// The consent panel of the boot scene, shown until the player accepts the privacy policy once (the preference
/// "PrivacyPolicy" then holds 1).
/// </summary>
public class IDFA : Component
{
    public const string PreferenceKey = "PrivacyPolicy";

    public Node? privacy;
    public Node? ads;

    /// <summary>Whether the player has accepted the privacy policy on an earlier start.</summary>
    public static bool Accepted => Preferences.GetInt(PreferenceKey) == 1;

    protected override void Awake()
    {
        if (Accepted)
        {
            Node.SetActive(false);
            return;
        }
        ads?.SetActive(false);
        privacy?.SetActive(true);
    }

    public void OnClickPrivacy()
    {
        Log.Diagnostic("Privacy Clicked");
        Application.OpenURL(GameGlobal.privacyURL);
    }

    public void Accept()
    {
        Node.SetActive(false);
        Preferences.SetInt(PreferenceKey, 1);
        Preferences.Save();
        GetComponentInParent<GameLoader>()?.PlayLogos();
    }

    public void AcceptAds()
    {
        ads?.SetActive(false);
        privacy?.SetActive(true);
        SocialManager.Instance.AcceptAdData();
    }
}

/// <summary>An empty component of the boot scene (it carries no behaviour).</summary>
public class RandomBGImage : Component { }
