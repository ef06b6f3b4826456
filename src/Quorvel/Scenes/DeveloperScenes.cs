using Quorvel.AI;
using Quorvel.AI.Editor;
using Quorvel.Core.Tools;
using Quorvel.Engine;
using Quorvel.Framework;
using Quorvel.Scenes.Screens;
using Quorvel.Tools;
using Sound;

namespace Quorvel.Scenes;

/// <summary>
/// The developer runs: the layout editor (<c>--editor</c>) with its test game, and the developer tools
/// (<c>--dev-tools</c>: the remote-configuration viewer, and the bug-report key in every scene of the run).
/// Nothing in the player's menus leads here.
/// </summary>
public static class DeveloperScenes
{
    public const string EditorScene = "Editor";
    public const string ToolsScene = "DevTools";

    /// <summary>
    /// Registers the game with the editor: the editor is the first scene and also stands behind "Menu" (where a
    /// game leads back to), and the game scene is the test game, which plays the layout the editor handed over.
    /// </summary>
    public static void RegisterEditor(EngineLoop loop, MenuFamily family)
    {
        GameScenes.Register(loop, family);
        loop.Scenes.Register(EditorScene, BuildEditor);
        loop.Scenes.Register(GameScenes.MenuScene, BuildEditor);
        loop.Scenes.Register(GameScenes.GameScene, BuildTestGame);
    }

    /// <summary>Starts the editor (with the bug-report key when asked).</summary>
    public static void Editor(EngineLoop loop, MenuFamily family, bool reportKey = false)
    {
        RegisterEditor(loop, family);
        StartServices();
        if (reportKey) InstallBugReport(family);
        loop.Scenes.LoadScene(EditorScene);
    }

    /// <summary>Starts the developer tools' screen, with the bug-report key.</summary>
    public static void Tools(EngineLoop loop, MenuFamily family)
    {
        GameScenes.Register(loop, family);
        loop.Scenes.Register(ToolsScene, _ => DevToolsScreen.Build());
        StartServices();
        InstallBugReport(family);
        loop.Scenes.LoadScene(ToolsScene);
    }

    /// <summary>The bug-report key (F8) for the rest of the run.</summary>
    public static BugReportHooks InstallBugReport(MenuFamily family) =>
        BugReportHooks.Install(parent => DevToolsScreen.BugReport(parent, family == MenuFamily.Touch));

    /// <summary>The global object, the sound manager and the services, as the first scene brings them up.</summary>
    static void StartServices()
    {
        _ = GameGlobal.Instance;
        _ = SoundManager.instance;
        var services = new Node("Startup Services");
        services.AddComponent<StartupServices>();
        Node.DontDestroyOnLoad(services);
    }

    static void BuildEditor(Scene scene) => EditorScreen.Build();

    /// <summary>
    /// The test game: a game against the computer (at the current level) on the handed-over layout, with the
    /// handed-over settings in the match set-up before the board decides how the match is played.
    /// </summary>
    static void BuildTestGame(Scene scene)
    {
        var global = GameGlobal.Instance.global;
        GameScenes.ComputerGame((AIDifficulty)global.aiDifficulty)(global);
        global.puzzleType = (int)PuzzleType.Challenge;
        PuzzleLoaderTest.ApplySettings();
        GameScenes.BuildMatch(board => board.AddComponent<PuzzleLoaderTest>());
    }
}
