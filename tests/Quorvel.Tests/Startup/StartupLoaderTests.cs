/*
 * Checks the game's start-up, in which the transition may play only once both the logos and the
 * loading side are ready. The first three tests run a bare loader built by BareLoader and count
 * the transition's onPlay; the others boot the real scene and wait for a menu. Saved progress,
 * Global and Preferences are shared state that the loader reads while frames are stepped, so tests
 * set them, and attach their listeners, before it starts.
 */
using QK_events;
using Quorvel.Engine;
using Quorvel.Engine.Feedbacks;
using Quorvel.Framework;
using Quorvel.Menus.UI;
using Quorvel.Scenes;
using Quorvel.Scenes.Screens;
using Quorvel.Tests.Social;

namespace Quorvel.Tests.Startup;

public sealed class StartupLoaderTests : SocialTest
{
    /// <summary>A loader with a short logo sequence and an empty transition; nothing else of the boot scene.</summary>
    (GameLoader loader, FeedbackPlayer logos, FeedbackPlayer transition) BareLoader()
    {
        // The loader is given no references, yet First_run_preparation finds this logos player in
        // loader.logos, so it picks its players up from the nodes built here. It is added last,
        // when they all stand.
        var node = new Node("GameLoader");
        var players = new Node("Feedbacks", node);
        var logos = new Node("Canvas_Loading", players).AddComponent<FeedbackPlayer>();
        logos.Add(new PauseStep { duration = 0.2f });
        var transition = new Node("Transition", players).AddComponent<FeedbackPlayer>();
        players.AddComponent<GameLoaderReady>();
        var loader = node.AddComponent<GameLoader>();
        return (loader, logos, transition);
    }

    /// <summary>
    /// The rows follow three rules. The event is raised when neither the tutorial nor the first
    /// open is recorded; the tutorial flag needs an unfinished tutorial and 0 games; the opponent
    /// needs only the unfinished tutorial. With 3 games played, the event and the opponent still
    /// come but the flag stays false.
    /// </summary>
    [Theory]
    // tutorial done, first open, games, puzzle type, index -> FirstOpenEvent raised, tutorial flag, opponent made.
    // The first game is the tutorial's own whatever the set-up points at: the default set-up (type 0) arms it too.
    [InlineData(false, false, 0, 1, 0, true, true, true)]
    [InlineData(false, true, 0, 1, 0, false, true, true)]
    [InlineData(false, false, 0, 0, 0, true, true, true)]
    [InlineData(false, false, 3, 1, 0, true, false, true)]
    [InlineData(false, false, 0, 1, 2, true, true, true)]
    [InlineData(true, false, 0, 1, 0, false, false, false)]
    public void First_run_preparation(bool tutorialDone, bool firstOpen, int games, int puzzleType, int index,
        bool firstOpenRaised, bool tutorial, bool opponent)
    {
        var sync = GameGlobal.Instance.gameProgress.myProgress.syncData;
        sync.gameTutorialDone = tutorialDone;
        sync.firstOpen = firstOpen;
        sync.games = games;
        Global.puzzleType = puzzleType;
        Global.puzzleIndex = index;
        Global.oponent = null;
        var opened = Listen<FirstOpenEvent>();
        var (loader, logos, transition) = BareLoader();
        int transitions = 0;
        transition.onPlay.AddListener(() => transitions++);

        Assert.True(Host.StepUntil(() => transitions > 0, 300));
        Assert.Equal(firstOpenRaised ? 1 : 0, opened.Count);
        // The flag ends true unless the tutorial was done and the flag was false beforehand, so
        // only the last row leaves it false.
        Assert.Equal(!tutorialDone || firstOpen, sync.firstOpen);
        Assert.Equal(tutorial, Global.isTutorial);
        // The pattern is false for null as well, so the last row expects that no such opponent was
        // put in place.
        Assert.Equal(opponent, Global.oponent is { playerID: "BOT", playerName: "Opponent", avatar: 0, frame: 0 });
        Assert.Same(logos, loader.logos);
        // Thirty more frames give a second play the chance to show itself.
        Host.StepFrames(30);
        Assert.Equal(1, transitions);
    }

    [Fact]
    public void Missing_sprites_and_templates_still_let_start_up_finish()
    {
        var sync = GameGlobal.Instance.gameProgress.myProgress.syncData;
        // The theme numbers come back in the log as three digits, 12 as Avatar_012 and 3 as
        // Frame_003, which shows that the missing sprites were looked up.
        sync.avatarTheme = 12;
        sync.frameTheme = 3;
        sync.timeSinceLastSesion = 0;
        Clock.Set(() => new DateTime(2030, 1, 2, 3, 4, 5, DateTimeKind.Utc));
        // HUD is the one template registered, so it alone loads; the other two slots checked below
        // stay null and start-up still reaches the transition.
        Host.Loop.Templates.Register("HUD", p => new Node("HUD stand-in", p));
        var sessions = Listen<SessionStartEvent, long>();
        var (loader, _, transition) = BareLoader();
        int transitions = 0;
        transition.onPlay.AddListener(() => transitions++);

        Assert.True(Host.StepUntil(() => transitions > 0, 300));
        Assert.True(loader.readyData && loader.readyLogos);
        var prefabs = Global.prefabLoader;
        Assert.NotNull(prefabs.HUD);
        Assert.Null(prefabs.MainMenu);
        Assert.Null(prefabs.LoadingMatch);
        Assert.Contains(Log.Entries, e => e.Message.Contains("Avatar_012", StringComparison.Ordinal));
        Assert.Contains(Log.Entries, e => e.Message.Contains("Frame_003", StringComparison.Ordinal));
        Assert.Contains(Log.Entries, e => e.Message.Contains("MainMenu", StringComparison.Ordinal));
        // The session event carries whole seconds since DateTime.MinValue, which is why the clock
        // is pinned to a fixed moment above.
        var expected = (long)(new DateTime(2030, 1, 2, 3, 4, 5, DateTimeKind.Utc) - DateTime.MinValue).TotalSeconds;
        Assert.Equal(new[] { expected }, sessions.Values);
        Assert.Empty(sync.completedMatches);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_transition_plays_once_whichever_side_is_ready_second(bool logosFirst)
    {
        var (loader, _, transition) = BareLoader();
        int transitions = 0;
        transition.onPlay.AddListener(() => transitions++);
        // One step starts the loader but is far shorter than the 0.2 s logo pause, so neither side
        // is ready yet. LogosReady then reports the logos and onFriendsEnd the loading side.
        Host.Step();
        if (logosFirst) loader.LogosReady();
        else loader.onFriendsEnd();
        Assert.Equal(0, transitions);
        if (logosFirst) loader.onFriendsEnd();
        else loader.LogosReady();
        Assert.Equal(1, transitions);
        // A later end of the connect chain and the logos' own completion play nothing more.
        loader.OnSocialInitialized();
        loader.OnSocialFail(QK_Social.SocialManager.SocialError.StoreNotValid);
        // Two seconds reach well past the logo pause, so the logos' own ending has come by the
        // last check.
        Host.StepSeconds(2);
        Assert.Equal(1, transitions);
    }

    /// <summary>The real boot scene until the placed family's menu stands (a returning player's: the tutorial is done).</summary>
    Node BootToMenu(MenuFamily family, string root)
    {
        GameGlobal.Instance.gameProgress.myProgress.syncData.gameTutorialDone = true;
        GameScenes.Boot(Host.Loop, family);
        Assert.True(Host.StepUntil(() => Node.FindByName(root) is not null, 600), "the menu never showed");
        return Node.FindByName(root)!;
    }

    [Fact]
    public void The_consent_panel_shows_on_the_first_start_only_and_the_logos_play_once()
    {
        var sessions = Listen<SessionStartEvent, long>();
        GameGlobal.Instance.gameProgress.myProgress.syncData.gameTutorialDone = true;
        GameScenes.Boot(Host.Loop, MenuFamily.Touch);
        // No consent is stored yet, so the boot must wait at the panel: after 120 frames there is
        // no menu and no session event.
        Host.StepFrames(120);
        Assert.NotNull(Node.FindByName("IDFA"));
        Assert.Null(Node.FindByName(MainMenuScreens.TouchRoot));
        Assert.Equal(0, sessions.Count);

        Assert.True(Host.ClickNode("Accept"));
        Assert.True(Host.StepUntil(() => Node.FindByName(MainMenuScreens.TouchRoot) is not null, 600));
        Assert.Equal(1, Preferences.GetInt(IDFA.PreferenceKey));
        Assert.Equal(1, sessions.Count);
        // The loader logs one "Logos" line per play, so a single entry means a single play.
        Assert.Single(Log.Entries, e => e.Message == "Logos");

        // The consent stays in the preferences across NewRun. The log is cleared and a new
        // listener made, so the checks below count the second boot alone.
        NewRun();
        Log.Clear();
        var again = Listen<SessionStartEvent, long>();
        BootToMenu(MenuFamily.Touch, MainMenuScreens.TouchRoot);
        Assert.Null(Node.FindByName("IDFA"));
        Assert.Equal(1, again.Count);
    }

    [Theory]
    [InlineData(MenuFamily.Touch, MainMenuScreens.TouchRoot)]
    [InlineData(MenuFamily.Desktop, MainMenuScreens.DesktopRoot)]
    public void Start_up_reaches_the_placed_family_s_menu_and_its_templates(MenuFamily family, string root)
    {
        // Stored consent keeps the panel away; nothing in this test would accept it.
        Preferences.SetInt(IDFA.PreferenceKey, 1);
        var menu = BootToMenu(family, root);
        var prefabs = Global.prefabLoader;
        foreach (var key in GameLoader.TemplateKeys) Assert.NotNull(prefabs.GetPrefab(key));
        Assert.NotNull(menu.GetComponentInChildren<PopUpMenu_parent>(includeInactive: true));
        // The touch host is present exactly when the family is Touch, so the desktop row also
        // proves its absence.
        Assert.Equal(family == MenuFamily.Touch, menu.GetComponentInChildren<PopUpMenu_Mobile>(includeInactive: true) is not null);
        Assert.Equal(60, Application.targetFrameRate);
        Assert.True(Application.screenNeverSleeps);

        // Two players on one device from the menu, through the match loader: placing the match's HUD leaves the set-up alone.
        Host.StepFrames(30);
        // The touch menu asks for the game mode; the desktop title leads to the multiplayer screen, on this device.
        Assert.True(Host.ClickNode(family == MenuFamily.Touch ? "Local" : "Multiplayer"));
        Host.StepFrames(30);
        Assert.True(Host.ClickNode(family == MenuFamily.Touch ? "Play" : "MPPlay"));
        string hud = family == MenuFamily.Touch ? MatchHudScreen.RootName : Quorvel.Scenes.Screens.Desktop.DesktopHudScreen.RootName;
        // Both conditions are needed: the HUD can stand while the loader scene is still open, and
        // the active scene is checked next.
        Assert.True(Host.StepUntil(() => Node.FindByName(hud) is not null && Host.Loop.Scenes.GetSceneByName(GameScenes.LoaderScene) is null, 300));
        Assert.True(Global.islocal);
        Assert.Equal(GameScenes.GameScene, Host.Loop.Scenes.ActiveScene.Name);
    }
}
