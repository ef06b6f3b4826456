/*
 * Plays complete matches through the same events, buttons and keys a player uses, then checks the
 * booked results. FromMenu serves a layout, loads the menu, applies the match settings and raises
 * the event that starts the match; it stores the new board in Bc, which Play and the tests then
 * use. Play enters a move and confirms it with Next, and UntilMenu waits for the way back. Results
 * are read in two places: Sync is the progress in memory, while OnDisk starts a new run to read
 * what was saved, so tests call it after the match is over.
 */
using QK_events;
using QK_Social;
using Quorvel.AI;
using Quorvel.Core;
using Quorvel.Core.Model;
using Quorvel.Core.Tools;
using Quorvel.Core.Utils;
using Quorvel.Engine;
using Quorvel.Framework;
using Quorvel.Menus.UI;
using Quorvel.Menus.UI.InGameMenu;
using Quorvel.Scenes;
using Quorvel.Scenes.Screens;
using Quorvel.Tests.Core;
using Quorvel.Tests.Social;

namespace Quorvel.Tests.MatchScreens;

/// <summary>Whole matches headless: from the menu through the versus screen to the end and back to the menu.</summary>
public sealed class MatchFlowTests : GameTest
{
    const float Frame = 0.05f;

    /// <summary>
    /// Looked up at each use, so it follows a restart to the new HUD. It needs a match on screen.
    /// </summary>
    InGameMobileHUD Hud => Node.FindObjectOfType<InGameMobileHUD>()!;
    static DTOGameProgress.SyncSaveData Sync => GameGlobal.Instance.gameProgress.myProgress.syncData;

    /// <summary>Player1's line (6, 2)-(7, 2) is one push from taking the lone (8, 2): with five lost already, the win.</summary>
    static Puzzle Edge() => Layout("Edge",
        Row((6, 2), (7, 2), (0, 0), (0, 1), (0, 2), (0, 3), (0, 4), (1, 0), (1, 1)),
        Row((8, 2), (2, 0), (2, 6), (3, 0), (3, 7), (4, 0), (4, 8), (5, 0), (5, 7)));

    /// <summary>The menu, then the match set up and started as a menu does, until the board is open.</summary>
    void FromMenu(Puzzle layout, Action<GlobalVariables> setUp)
    {
        GameScenes.Register(Host.Loop);
        // The layout is served under both keys, so the same helper can set up ordinary matches and
        // challenges.
        ServeLayouts(PuzzleLoader.OpeningsKey, layout);
        ServeLayouts(PuzzleLoader.ChallengesKey, layout);
        SocialManager.Instance.StandaloneStore();
        SocialManager.Instance.currentStore!.ChanegUserName(null, null);
        Host.Loop.Scenes.LoadScene(GameScenes.MenuScene);
        Host.StepFrames(5, Frame);
        setUp(Global);
        GameEventUtils.RaiseEvent<ToGameEvent>(null);
        // Both conditions are needed: the board may exist while the loader is still closing, and
        // input belongs to the match once the loader is gone.
        Assert.True(Host.StepUntil(() => Host.Loop.Scenes.GetSceneByName(GameScenes.LoaderScene) is null
            && Node.FindObjectOfType<BoardController>() is { isGameOver.Value: false }, 400, Frame), "the match did not begin");
        Bc = Node.FindObjectOfType<BoardController>()!;
    }

    void Play(Move m)
    {
        // An entered move is first pending, shown by lastMoves being set, and Next is offered for
        // it. Clicking Next makes it final, and two frames let that take effect.
        Bc.MoveEnter(m);
        Assert.True(Host.StepUntil(() => Bc.lastMoves.Value is not null, 200, Frame), "no move became pending");
        Assert.True(Host.ClickNode("Next"), "Next is not offered");
        Host.StepFrames(2, Frame);
    }

    void UntilMenu() => Assert.True(Host.StepUntil(() => Node.FindByName(MainMenuScreens.TouchRoot) is not null
        && Node.FindObjectOfType<BoardController>() is null, 200, Frame), "not back in the menu");

    /// <summary>The progress as the device holds it (read again in a fresh run).</summary>
    DTOGameProgress.SyncSaveData OnDisk() => NewRun().gameProgress.myProgress.syncData;

    [Fact]
    public void Against_the_computer_from_the_versus_screen_to_the_menu_with_the_result_on_the_device()
    {
        // Listening begins before the match is set up, as the event is raised while FromMenu is
        // still stepping.
        var started = Listen<GameStartedEvent>();
        FromMenu(Edge(), GameScenes.ComputerGame(AIDifficulty.Easy));
        Assert.Equal(1, started.Count);
        Assert.True(Hud.Next!.Node.ActiveSelf == false && Hud.cg!.alpha == 1);
        var opponent = Global.oponent!;
        Assert.Same(opponent, Hud.remote!.oponent!.playerRef);

        // Undo and Next put one back action while they are offered and take it away with them.
        int depth = Quorvel.Inputs.InputManager.Instance.BackActionCount;
        Bc.MoveEnter(M(BoardDirs.NE, C(1, 1)));
        Assert.True(Host.StepUntil(() => Bc.lastMoves.Value is not null, 200, Frame));
        Assert.Equal(depth + 1, Quorvel.Inputs.InputManager.Instance.BackActionCount);
        Assert.True(Host.ClickNode("Undo"));
        Host.StepFrames(2, Frame);
        Assert.Equal(depth, Quorvel.Inputs.InputManager.Instance.BackActionCount);

        // The move names the opposing piece at (8, 2) and the two own pieces behind it, a push of
        // two against one.
        Play(M(BoardDirs.NE, C(8, 2), C(7, 2), C(6, 2)));
        Assert.Equal(depth, Quorvel.Inputs.InputManager.Instance.BackActionCount);
        Assert.True(Hud.IsOver);
        // The match is over at once, but the panel with the continue button takes some frames to
        // appear.
        Assert.True(Host.StepUntil(() => Node.FindByName("ContinueWin") is not null, 100, Frame));
        Assert.Equal(PlayerOrder.Player1, Hud.Winner);
        Assert.True(Host.ClickNode("ContinueWin"));
        UntilMenu();

        var disk = OnDisk();
        Assert.Equal((1, 1), (disk.games, disk.victories));
        Assert.Equal((1, 1, 0), (disk.easyPlayed, disk.easyWin, disk.easyLost));
    }

    [Fact]
    public void Two_players_on_one_device_play_a_whole_game_with_Next_and_the_second_seat_wins()
    {
        FromMenu(PuzzleLoader.StandardOpening(), GameScenes.LocalGame);
        Assert.Equal("Player 2", Global.oponent!.playerName);
        foreach (var bytes in RealGame.Moves)
        {
            // The match may end before the recorded list does; a further move would then never
            // become pending and Play would fail.
            if (Hud.IsOver) break;
            Play(Move.FromArray(bytes));
        }
        Assert.True(Hud.IsOver);
        Host.StepSeconds(0.6f, Frame);
        Assert.Equal(PlayerOrder.Player2, Hud.Winner);
        // The local player holds the first seat, so a win for the second counts below as one game
        // played and no victory.
        Assert.False(Hud.Decision!.Value.LocalWon);
        Assert.Equal(6, Hud.PanelOf(PlayerOrder.Player2)!.TokensShown);
        Assert.Equal((1, 0), (Sync.games, Sync.victories));
        // No computer level: no results against the computer.
        Assert.Equal(0, Sync.easyPlayed + Sync.mediumPlayed + Sync.hardPlayed);
    }

    /// <summary>The third challenge (number 2), against the computer at the challenge level.</summary>
    static void ChallengeThree(GlobalVariables g)
    {
        GameScenes.ComputerGame(AIDifficulty.Challenge)(g);
        g.puzzleType = (int)PuzzleType.Challenge;
        g.puzzleIndex = 2;
    }

    [Fact]
    public void The_challenge_retry_question_books_the_leaving_before_the_host_leaves_for_the_menu()
    {
        FromMenu(Edge(), ChallengeThree);
        Assert.True(Host.ClickNode("Close"));
        Host.StepFrames(2, Frame);
        // In a challenge the leaving answer is RetryYes, while Retry starts the same challenge
        // again. The saved count proves that the booking was done before the match was torn down.
        Assert.True(Host.ClickNode("RetryYes"));
        UntilMenu();
        Assert.Equal(1, OnDisk().games);
    }

    [Fact]
    public void Retrying_a_challenge_keeps_it_for_the_restart_and_leaving_clears_it()
    {
        FromMenu(Edge(), ChallengeThree);
        Assert.True(Host.ClickNode("Close"));
        Host.StepFrames(2, Frame);
        Assert.True(Host.ClickNode("Retry"));
        // Bc still holds the board of the first attempt, so a different controller shows that the
        // restart has built a new one.
        Assert.True(Host.StepUntil(() => Node.FindObjectOfType<BoardController>() is { } b && b != Bc, 100, Frame));
        Assert.Equal((1, 2), (Global.puzzleType, Global.puzzleIndex));
        // Restarting is not leaving: no game is booked, and the puzzle choice stays for the new
        // board.
        Assert.Equal(0, Sync.games);

        // The restarted match has to be open before its Close button is used.
        UntilBegun();
        Assert.True(Host.ClickNode("Close"));
        Host.StepFrames(2, Frame);
        Assert.True(Host.ClickNode("RetryYes"));
        UntilMenu();
        Assert.Equal((0, 0), (Global.puzzleType, Global.puzzleIndex));
    }

    [Fact]
    public void Leaving_asks_once_per_press_and_after_the_end_the_back_key_goes_straight_back_without_counting_twice()
    {
        FromMenu(Edge(), GameScenes.ComputerGame(AIDifficulty.Medium));
        var left = Listen<GameLeftEvent>();
        // Close, No, Close again, No: each answer runs its handler once, and the match goes on.
        for (int i = 0; i < 2; i++)
        {
            Assert.True(Host.ClickNode("Close"));
            Host.StepFrames(2, Frame);
            Assert.True(Host.ClickNode("No"));
            Host.StepSeconds(0.3f, Frame);
        }
        Assert.Equal(0, left.Count);
        Assert.False(Hud.IsLeaving);

        Play(M(BoardDirs.NE, C(8, 2), C(7, 2), C(6, 2)));
        Host.StepSeconds(0.6f, Frame);
        // With the match over, the back key leads to the menu without a question. The result was
        // booked at the end, so leaving must keep the counts at one.
        Host.PressKey(Key.Escape);
        UntilMenu();
        var disk = OnDisk();
        Assert.Equal((1, 1), (disk.games, disk.victories));
        Assert.Equal(1, disk.mediumPlayed);
    }

    [Fact]
    public void Leaving_mid_game_counts_the_game_saves_it_and_the_menu_comes_back()
    {
        FromMenu(Edge(), GameScenes.ComputerGame(AIDifficulty.Hard));
        var left = Listen<GameLeftEvent>();
        Assert.True(Host.ClickNode("Close"));
        Host.StepFrames(2, Frame);
        Assert.True(Host.ClickNode("Yes"));
        // Two frames are 0.1 s, short of the second before the way back, so the checks below see
        // the booking while the match is still up.
        Host.StepFrames(2, Frame);
        Assert.Equal(1, left.Count);
        // Booked at once; the way back follows a second later.
        Assert.Equal(1, Sync.games);
        Assert.Equal(MatchResultBooker.NoLevel, Global.aiDifficulty);
        UntilMenu();
        // A game left midway counts as played, but neither as a victory nor as a result at the
        // Hard level.
        Assert.Equal((1, 0, 0), (OnDisk().games, OnDisk().victories, OnDisk().hardPlayed));
    }

    [Fact]
    public void Pause_stops_the_clocks_until_Resume_or_the_back_key()
    {
        FromMenu(Edge(), g =>
        {
            GameScenes.LocalGame(g);
            // The limit is set before the match starts, so that the clocks have time to count
            // down.
            GameGlobal.Instance.gameProgress.myProgress.data.timeLimit = (int)TimeLimit._5_Minutes;
        });
        var clock = Hud.local!;
        Assert.True(Host.ClickNode("Pause"));
        Host.StepFrames(2, Frame);
        float paused = clock.remainTime;
        Host.StepSeconds(2f, Frame);
        // Two seconds of frames must not move the clock at all, so the values are compared
        // exactly.
        Assert.Equal(paused, clock.remainTime);
        Assert.True(Bc.pause);
        Assert.True(Host.ClickNode("Resume"));
        Host.StepSeconds(1f, Frame);
        // One second has passed since Resume; asking for just over half of it leaves room for the
        // frames in which the menu closes.
        Assert.True(clock.remainTime < paused - 0.5f);
        Assert.False(Bc.pause);

        Assert.True(Host.ClickNode("Pause"));
        Host.StepFrames(2, Frame);
        // While paused, the back key closes the pause menu and resumes the match instead of asking
        // about leaving.
        Host.PressKey(Key.Escape);
        Host.StepFrames(2, Frame);
        Assert.False(Bc.pause);
        // The closed menu may sit on an inactive node, so the search includes those.
        Assert.False(Node.FindObjectOfType<InGameMobileOptions>(includeInactive: true)!.IsOpen);
    }
}
