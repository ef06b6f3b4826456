using System.Numerics;
using Quorvel.AI;
using Quorvel.Core;
using Quorvel.Core.Model;
using Quorvel.Core.Utils;
using Quorvel.Engine;
using Quorvel.Engine.Feedbacks;
using Quorvel.Engine.Tweening;
using Quorvel.Framework;
using Quorvel.Menus.UI;
using Quorvel.Menus.UI.Loading;
using Quorvel.Menus.UI.MainMenu;
using Quorvel.Menus.UI.MainMenu.Mobile;
using Quorvel.Scenes.Screens;
using Quorvel.UI.Kit;
using Sound;

namespace Quorvel.Scenes;

/// <summary>Registers the game's scenes and templates and loads the first scene.</summary>
public static class GameScenes
{
    public const string FirstScene = "Boot";

    /// <summary>The menu scene: the placed family's "MainMenu" template.</summary>
    public const string MenuScene = "Menu";

    /// <summary>The game scene: one board, its layout loader and the match controls.</summary>
    public const string GameScene = "Quorvel";

    /// <summary>The guided tutorial game: the game scene on the tutorial's own layout, with its panels.</summary>
    public const string TutorialScene = "Tutorial";

    /// <summary>The match loader, loaded on top of the menu: the versus screen and the hand-over to the game scene.</summary>
    public const string LoaderScene = HandshakeLoading.SceneName;

    /// <summary>The intro camera's timings: a short wait, then the travel (the fade and hold of the intro between them).</summary>
    public const float IntroDelay = 0.25f, IntroTravel = 1.4f, FlatIntroWait = 0.6f;

    /// <summary>Seconds a pushed-off marble takes to fly to its point.</summary>
    public const float FlyOutSeconds = 0.45f;

    /// <summary>
    /// Registers the scenes, the templates and the assets made by code. The menu family decides which builders
    /// stand behind the templates "MainMenu", "HUD", "LoadingMatch" and "LoadingMenu".
    /// </summary>
    public static void Register(EngineLoop loop, MenuFamily family = MenuFamily.Touch)
    {
        GameGlobal.RegisterTemplate(loop);
        BoardTemplates.Register(loop);
        SkinTemplates.Register(loop);
        StoreStock.RegisterAsset(loop.Assets);
        loop.Scenes.Register(FirstScene, BuildBoot);
        loop.Scenes.Register(MenuScene, BuildMenu);
        loop.Scenes.Register(GameScene, BuildGame);
        loop.Scenes.Register(TutorialScene, BuildTutorial);
        loop.Scenes.Register(LoaderScene, VersusLoadingScreen.BuildLoaderScene);
        MatchHudScreen.RegisterEmotes(loop);
        SoundAssets.Register(loop.Assets);
        SoundManager.RegisterTemplate(loop);
        LanguageFlags.Register(loop.Assets);
        LayoutPreviews.Register(loop);
        RegisterFamily(loop, family);
    }

    /// <summary>The family's four screen templates.</summary>
    public static void RegisterFamily(EngineLoop loop, MenuFamily family)
    {
        bool touch = family == MenuFamily.Touch;
        loop.Templates.Register("MainMenu", parent => touch ? MainMenuScreens.Touch(parent) : MainMenuScreens.Desktop(parent));
        loop.Templates.Register("HUD", parent => touch ? MatchHudScreen.Build(parent) : Screens.Desktop.DesktopHudScreen.Build(parent));
        loop.Templates.Register("LoadingMatch", parent => touch ? VersusLoadingScreen.Build(parent) : Screens.Desktop.DesktopVersusScreen.Build(parent));
        loop.Templates.Register("LoadingMenu", parent => PlaceholderScreens.Loading(parent, "LoadingMenu", family));
        // The match's short loading scene on the way back to the menu or to a restart (the family's loading card).
        loop.Scenes.Register(Menus.UI.InGameMenu.InGameMenu.LoadingScene, _ => EngineLoop.Current.Templates.Instantiate("LoadingMenu"));
        loop.Templates.Register(SocialPopUpScreens.NotificationsKey, parent => SocialPopUpScreens.Notifications(parent, portrait: touch));
        Family = family;
    }

    /// <summary>The family placed in this run (read only by the scene builders: screens never ask).</summary>
    static MenuFamily Family { get; set; }

    public static void Boot(EngineLoop loop, MenuFamily family = MenuFamily.Touch)
    {
        Register(loop, family);
        loop.Scenes.LoadScene(FirstScene);
    }

    /// <summary>The boot scene: the start-up loader, the consent panel, the logos and the way on.</summary>
    static void BuildBoot(Scene scene)
    {
        BootScreen.Build(Family == MenuFamily.Touch, LeaveBoot);
        EngineLoop.Current.Templates.Instantiate(SoundManager.TemplateKey);
        // The social banners stay across scene loads, over the menus and the game.
        if (Node.FindObjectOfType<NotificationSystem>(includeInactive: true) is null)
            EngineLoop.Current.Templates.Instantiate(SocialPopUpScreens.NotificationsKey);
    }

    /// <summary>Leaves for the menu scene.</summary>
    public static void ToMenu() => EngineLoop.Current.Scenes.LoadScene(MenuScene);

    /// <summary>
    /// The way out of the boot scene: on a first run, for which start-up armed the tutorial, straight into the
    /// tutorial game; otherwise to the menu. A tutorial file that cannot be played (logged) leaves for the menu with
    /// the tutorial unarmed.
    /// </summary>
    static void LeaveBoot()
    {
        var g = GameGlobal.Instance.global;
        if (!g.isTutorial)
        {
            ToMenu();
            return;
        }
        g.LoadAsset<TextAsset>(TutorialData.AssetKey, asset =>
        {
            if (asset is not null && TutorialData.Read(asset.text, $"Tutorial file '{asset.name}'") is { } data)
            {
                if (data.Problem() is not { } problem)
                {
                    ToTutorial();
                    return;
                }
                Log.Error($"The tutorial cannot be played ({problem}); the menu opens instead");
            }
            g.isTutorial = false;
            ToMenu();
        });
    }

    /// <summary>Starts the tutorial game: its own set-up, then its scene.</summary>
    public static void ToTutorial()
    {
        TutorialGame(GameGlobal.Instance.global);
        EngineLoop.Current.Scenes.LoadScene(TutorialScene);
    }

    /// <summary>
    /// Starts the match the menus have set up: the input callbacks are cleared and the match loader is loaded on top
    /// of the menu (what a menu does when it hears <c>ToGameEvent</c>).
    /// </summary>
    public static void ToMatch()
    {
        Quorvel.Inputs.InputManager.Instance.ClearCallbacks();
        var scenes = EngineLoop.Current.Scenes;
        if (scenes.GetSceneByName(LoaderScene) is not null) return;
        scenes.LoadScene(LoaderScene, LoadSceneMode.Additive);
    }

    /// <summary>The menu scene: a camera and the placed family's "MainMenu", fading in from the boot screen's colour.</summary>
    static void BuildMenu(Scene scene)
    {
        var cam = new Node("Main Camera");
        cam.AddComponent(new Camera { backgroundColor = Palette.Background, cullingMask = ~(1 << PreviewElement.PreviewLayer) });
        new Node("MainMenu").AddComponent(new LoadObjectByPlatform { ID = "MainMenu" });
        ScreenFade.Build(Family == MenuFamily.Touch);
    }

    /// <summary>
    /// Starts the game scene at once with the match set-up given (the developer option that skips the menus):
    /// the global object and the sound manager are made as the first scene makes them.
    /// </summary>
    public static void Play(EngineLoop loop, Action<GlobalVariables> setUp, MenuFamily family = MenuFamily.Touch)
    {
        Register(loop, family);
        var g = GameGlobal.Instance.global;
        setUp(g);
        // The opponent the versus screen would have settled.
        if (!g.isOnline && !g.isFriend) g.oponent = LoadingMobile_VS.OfflineOpponent(g);
        _ = SoundManager.instance;
        var services = new Node("Startup Services");
        services.AddComponent<StartupServices>();
        Node.DontDestroyOnLoad(services);
        loop.Scenes.LoadScene(GameScene);
    }

    /// <summary>Two players on one device, from the standard opening.</summary>
    public static void LocalGame(GlobalVariables g)
    {
        g.islocal = true;
        g.isAI = false;
        g.newAI = false;
        g.isOnline = false;
        g.isRanked = false;
        g.isFriend = false;
        g.puzzleType = 0;
        g.puzzleIndex = 0;
        g.myOnlinePlayer = 0;
        g.initialPlayer = 0;
    }

    /// <summary>Against the computer at a level, from the standard opening, the player opening.</summary>
    public static Action<GlobalVariables> ComputerGame(AIDifficulty level) => g =>
    {
        LocalGame(g);
        g.islocal = false;
        g.isAI = true;
        g.newAI = true;
        g.aiDifficulty = (int)level;
    };

    /// <summary>
    /// The tutorial game's fixed set-up: the player opens against the computer's scripted side, without a clock, to
    /// the standard six marbles, and no computer level is booked. The match settings are written where every match
    /// reads them, as the menus do before a match.
    /// </summary>
    public static void TutorialGame(GlobalVariables g)
    {
        ComputerGame(AIDifficulty.Challenge)(g);
        g.isTutorial = true;
        g.isTutorialGame = true;
        g.retryClicked = false;
        g.oponent ??= LoadingMobile_VS.OfflineOpponent(g);
        var data = GameGlobal.Instance.gameProgress.myProgress.data;
        data.victoryCondition = 0;
        data.timeLimit = (int)TimeLimit.No_Limit;
    }

    static void BuildGame(Scene scene) => BuildMatch(board => board.AddComponent<PuzzleLoader>());

    /// <summary>The tutorial game: the game scene on the tutorial file's layout, the tutorial on its board, and its panels.</summary>
    static void BuildTutorial(Scene scene)
    {
        TutorialLoader? loader = null;
        var controller = BuildMatch(board => loader = board.AddComponent<TutorialLoader>());
        var manager = TutorialScreen.Build(null);
        var tutorial = controller.Node.AddComponent(new InGameTutorial { tutorialManager = manager });
        void Take(TutorialData data)
        {
            tutorial.tutorialMoves = data.moves;
            TutorialScreen.AddPanels(manager, data, tutorial);
        }
        if (loader!.Data is { } arrived) Take(arrived);
        else loader.onData = Take;
    }

    /// <summary>The game scene with the layout loader given (the editor's test game hands its own layout over).</summary>
    internal static BoardController BuildMatch(Func<Node, PuzzleLoader> addLoader)
    {
        var cam = new Node("Main Camera");
        cam.AddComponent(new Camera { backgroundColor = new Color(0.07f, 0.08f, 0.10f) });
        cam.AddComponent<BoardCamera>();
        PlaceIntro(cam, Family == MenuFamily.Touch);

        var board = new Node("Board Controller");
        var controller = board.AddComponent<BoardController>();
        var flyOut = new Node("PieceEated", board).AddComponent<FeedbackPlayer>();
        flyOut.Add(new PositionStep { label = "To the points", space = PositionSpace.World, duration = FlyOutSeconds, ease = Ease.InOutQuad });
        controller.pieceEated = flyOut;
        // Beside the board, each at its own side's end: the first takes the second side's marbles. They stand as high
        // as a pushed-off marble rises when it leaves, so that it flies on above the marbles on the board.
        float r = BoardDimensions.SlabRadius, high = BoardMotion.FlyOutRise * BoardDimensions.CellSpacing;
        controller.SetFeedbackDestinations(new Vector3(r * 0.95f, high, -r * 0.75f), new Vector3(-r * 0.95f, high, r * 0.75f));
        var loader = addLoader(board);

        // The computer opponent: its bridge decides at creation whether it plays this game.
        var search = board.AddComponent<AI_Runtime>();
        var agent = board.AddComponent(new ML_Quorvel_AgentManager { aiRuntime = search });
        var bridge = board.AddComponent(new ML_Quorvel_BoardController { Board = controller, puzzle = loader });
        agent._board = bridge;
        search.bc = bridge;

        new Node("HUD").AddComponent(new LoadObjectByPlatform { ID = "HUD" });
        return controller;
    }

    /// <summary>
    /// The intro camera: in the 3D view the camera starts farther out and turned about the board, a curtain of the
    /// background colour fades, and the camera travels to its place; in the flat view it only waits. Either way it
    /// tells the match when it stands.
    /// </summary>
    static void PlaceIntro(Node cam, bool portrait)
    {
        if (!BoardSettings.Is3D)
        {
            cam.AddComponent(new CameraMovement2D { waitTime = FlatIntroWait });
            return;
        }
        var curtain = Kit.Canvas("Intro Curtain", null, portrait, 5);
        var cover = Quorvel.Engine.UI.UIFactory.Image("Cover", curtain.Node, Palette.Background);
        cover.rectTransform.Stretch();
        cover.raycastTarget = false;
        curtain.group.blocksRaycasts = false;
        var from = new Node("Intro From");
        var to = new Node("Intro To");
        cam.AddComponent(new CameraMovement3D { cg = curtain.group, from = from.Transform, to = to.Transform, tweenDelay = IntroDelay, tweenTime = IntroTravel });
    }

    /// <summary>The usual opening: each side fills its two home rows and the middle three cells of the third.</summary>
    internal static BoardModel OpeningLayout()
    {
        var board = new BoardModel();
        for (int r = 0; r < 3; r++)
            for (int c = 0; c < BoardModel.rows[r]; c++)
            {
                if (r == 2 && (c < 2 || c > 4)) continue;
                board.ChangePiece(new Coords(r, c), PlayerOrder.Player1);
                board.ChangePiece(new Coords(8 - r, c), PlayerOrder.Player2);
            }
        board.UpdatePieces(true);
        board.UpdatePieces(false);
        return board;
    }
}
