/*
 * Takes one match through its screens in a real window, from the opponent search to the win panel
 * and back to the menu. The set-up order matters: data folder and preferences first, then the loop
 * and window, the registered scenes and opening, the progress data and the startup services, and
 * only then the menu scene. Screens are opened by raising game events or clicking nodes, and Until
 * or More runs frames before each check. EdgeLayout supplies a position that a single push can
 * win.
 */
using System.Numerics;
using Newtonsoft.Json;
using QK_events;
using Quorvel.Core;
using Quorvel.Core.Model;
using Quorvel.Core.Tools;
using Quorvel.Core.Utils;
using Quorvel.Engine;
using Quorvel.Engine.Raylib;
using Quorvel.Engine.UI;
using Quorvel.Framework;
using Quorvel.Menus.UI.InGameMenu;
using Quorvel.Scenes;
using Quorvel.Scenes.Screens;
using static Quorvel.WindowTests.WindowDriver;

namespace Quorvel.WindowTests;

/// <summary>A match of the touch family in a real window: the versus screen, the match screen mid-game and the win panel.</summary>
public class MatchWindowTests
{
    /// <summary>Nine marbles a side; Player1's line (6, 2)-(7, 2) can push the lone (8, 2) off the north edge.</summary>
    static Puzzle EdgeLayout()
    {
        // Nine marbles a side are few enough that losing one more ends the match, which the test
        // relies on. (1, 1) is free to step NE to (2, 2), which gives a harmless move to try and
        // undo first.
        var board = new BoardModel();
        foreach (var (r, c) in new[] { (6, 2), (7, 2), (0, 0), (0, 1), (0, 2), (0, 3), (0, 4), (1, 0), (1, 1) }) board.ChangePiece(new Coords(r, c), PlayerOrder.Player1);
        foreach (var (r, c) in new[] { (8, 2), (2, 0), (2, 6), (3, 0), (3, 7), (4, 0), (4, 8), (5, 0), (5, 7) }) board.ChangePiece(new Coords(r, c), PlayerOrder.Player2);
        var puzzle = new Puzzle { name = "Edge" };
        puzzle.Load(board);
        return puzzle;
    }

    [Theory]
    [InlineData(540, 960, "Japanese")]
    [InlineData(1000, 560, "English")]
    public void A_match_from_the_versus_screen_to_the_win_panel(int width, int height, string language)
    {
        Environment.SetEnvironmentVariable(DataPaths.OverrideVariable, Directory.CreateTempSubdirectory("quorvel-match").FullName);
        // Reloads after the data folder has changed, so the language is written to this test's
        // preferences and not on top of values held from an earlier run.
        Preferences.Reload();
        Preferences.SetString(Translate.PreferenceKey, language);
        var loop = new EngineLoop();
        Log.Clear();
        (width, height) = Fit(width, height);
        using var window = new WindowHost(loop, "Quorvel match", width, height);
        var mouse = new WindowDriver.Mouse();
        window.afterPoll = mouse.Apply;
        string tag = $"{width}x{height}-{language}";

        GameScenes.Register(loop);
        // The container holds only the edge layout, so the match opens from that position.
        loop.Assets.Register(PuzzleLoader.OpeningsKey, new TextAsset(PuzzleLoader.OpeningsKey,
            JsonConvert.SerializeObject(new PuzzleContainer { puzzles = new List<Puzzle> { EdgeLayout() } }, PuzzleLoader.jsonSerializerSettings)));
        var progress = GameGlobal.Instance.gameProgress.myProgress;
        progress.data.userName = language == "Japanese" ? "さくら" : "Robin";
        progress.syncData.elo = 1250;
        // Only reading the property matters here; its value is discarded.
        _ = Sound.SoundManager.instance;
        var services = new Node("Startup Services");
        services.AddComponent<StartupServices>();
        // Keeps the services alive across the scene loads from menu to match and back.
        Node.DontDestroyOnLoad(services);
        progress.syncData.gameTutorialDone = true;
        loop.Scenes.LoadScene(GameScenes.MenuScene);
        More(window, 10);

        // The opponent search of an unranked online game, over the menu.
        var g = GameGlobal.Instance.global;
        // Online only for the picture of the search. It is switched off again before the computer
        // game is set up, so that the match runs against the computer.
        g.isOnline = true;
        GameEventUtils.RaiseEvent<OpenMainMenuVSMobileEvent>(null);
        More(window, 30);
        AssertDrawn(window);
        Shot(window, $"match-search-{tag}.png");
        GameEventUtils.RaiseEvent<CloseMainMenuVSMobileEvent>(null);
        g.isOnline = false;
        More(window, 5);

        // ComputerGame returns an action that writes its settings into g. The match itself starts
        // with the ToGameEvent below.
        GameScenes.ComputerGame(Quorvel.AI.AIDifficulty.Easy)(g);
        // A five-minute game (set once the menu stands: its home panel starts from the first mode).
        progress.data.timeLimit = (int)TimeLimit._5_Minutes;
        GameEventUtils.RaiseEvent<ToGameEvent>(null);

        // The versus screen.
        Assert.True(Until(window, () => Node.FindByName(VersusLoadingScreen.RootName) is not null, 120, 1));
        More(window, 30);
        AssertDrawn(window);
        Shot(window, $"match-versus-{tag}.png");

        // The match, begun; a move pending with Undo and Next offered.
        Assert.True(Until(window, () => Node.FindObjectOfType<BoardController>() is { isGameOver.Value: false, View.IsBuilt: true }
            && loop.Scenes.GetSceneByName(GameScenes.LoaderScene) is null));
        var bc = Node.FindObjectOfType<BoardController>()!;
        var hud = Node.FindObjectOfType<InGameMobileHUD>()!;
        // Left unconfirmed on purpose, so that Undo and Next are on offer while the screens below
        // are opened over the match.
        bc.MoveEnter(new Move { balls = new List<Coords> { new(1, 1) }, dir = BoardDirs.NE });
        Assert.True(Until(window, () => bc.lastMoves.Value is not null, 200, 1));
        More(window, 20);
        Assert.True(hud.Next!.Node.ActiveInHierarchy);
        AssertDrawn(window);
        Shot(window, $"match-hud-{tag}.png");
        GameEventUtils.RaiseEvent<NoMovesEvent>(null);
        More(window, 20);
        Shot(window, $"match-nomoves-{tag}.png");
        // A longer wait, to let the notice pass before the next screen is pictured.
        More(window, 150);

        // The emote chooser, the pause panel, the opponent's profile and the disconnection pop-up, each in turn.
        hud.ShowEmotes();
        More(window, 20);
        Shot(window, $"match-emotes-{tag}.png");
        hud.ShowEmotes();
        ClickNode(window, mouse, "Pause", 20);
        Shot(window, $"match-pause-{tag}.png");
        ClickNode(window, mouse, "Resume", 10);
        GameEventUtils.RaiseEvent<OpenPopUpProfile>(null);
        More(window, 20);
        Shot(window, $"match-profile-{tag}.png");
        // Inactive nodes are searched as well, so the profile can be found whatever its state, and
        // IsOpen decides whether it is showing.
        var profile = Node.FindObjectOfType<InGameMobileProfile>(includeInactive: true)!;
        Assert.True(profile.IsOpen);
        Click(window, mouse, profile.close!.Node, 10);
        Assert.False(profile.IsOpen);
        GameEventUtils.RaiseEvent<OpenPopUpDisconnected, bool>(null, false);
        More(window, 30);
        Shot(window, $"match-disconnected-{tag}.png");
        GameEventUtils.RaiseEvent<PlayerReconnected>(null);
        More(window, 30);
        // A disconnection followed by a reconnection must not end the match.
        Assert.False(hud.IsOver);

        // Undo, then the winning push confirmed with the mouse on Next: the win panel.
        Click(window, mouse, hud.Undo!.Node, 10);
        // With the trial move taken back, it is still Player1's turn and the push below starts
        // from the opening position.
        Assert.Null(bc.lastMoves.Value);
        // The pushed marble (8, 2) comes first, then the two behind it. Two against one moves it
        // over the edge.
        bc.MoveEnter(new Move { balls = new List<Coords> { new(8, 2), new(7, 2), new(6, 2) }, dir = BoardDirs.NE });
        Assert.True(Until(window, () => bc.lastMoves.Value is not null, 300, 1));
        Click(window, mouse, hud.Next.Node, 12);
        Assert.True(hud.IsOver);
        // Taken while the match is already over but before the wait for the win panel, to show the
        // capture itself.
        Shot(window, $"match-capture-{tag}.png");
        Assert.True(Until(window, () => Node.FindByName("ContinueWin") is not null, 400, 1));
        More(window, 30);
        Assert.Equal(PlayerOrder.Player1, hud.Winner);
        AssertDrawn(window);
        Shot(window, $"match-win-{tag}.png");

        // Continue: back to the menu, the result on the device.
        ClickNode(window, mouse, "ContinueWin", 1);
        Assert.True(Until(window, () => Node.FindByName(MainMenuScreens.TouchRoot) is not null, 200));
        // The data folder was new, so the count rises from 0 to exactly 1.
        Assert.Equal(1, progress.syncData.victories);
        // Entries marked as diagnostic are tolerated; another error logged since the clearing at
        // the start fails the test.
        Assert.DoesNotContain(Log.Errors, e => !e.Diagnostic);
    }
}
