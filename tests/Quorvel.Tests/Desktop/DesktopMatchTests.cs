/*
 * Runs the desktop match screen without a display, feeding it pad presses, keys and raised events
 * and stepping time by hand. Most match tests enter through StartDesktop, which registers the
 * desktop scenes, serves layouts, applies a set-up and waits for the match to begin. Results are
 * checked in memory and again through NewRun, which reads the saved progress. The keyboard test
 * takes the longer way, through the menus, and the versus screen is built on its own.
 */
using QK_events;
using Quorvel.AI;
using Quorvel.Core;
using Quorvel.Core.Tools;
using Quorvel.Core.Utils;
using Quorvel.Engine;
using Quorvel.Framework;
using Quorvel.Menus.UI.InGameMenu;
using Quorvel.Menus.UI.Loading;
using Quorvel.Scenes;
using Quorvel.Tests.Core;

namespace Quorvel.Tests.Desktop;

/// <summary>The desktop match screen headless: the decision and its booking, the pad's presses, the pause menu; the versus screen.</summary>
public sealed class DesktopMatchTests : GameTest
{
    /// <summary>
    /// A coarse frame for waits of whole delays; the finer inherited Dt is used where presses
    /// follow closely on each other.
    /// </summary>
    const float Frame = 0.05f;

    public DesktopMatchTests()
    {
        Screen.SetSize(1280, 720);
        // The input readers take the pads present when they are made.
        Host.ConnectGamepad(0);
        Host.Step();
    }

    InGameHUD Hud => Node.FindObjectOfType<InGameHUD>()!;
    static DTOGameProgress.SyncSaveData Sync => GameGlobal.Instance.gameProgress.myProgress.syncData;

    /// <summary>
    /// Starts from a local two-player game and lets setUp change it, so an empty setUp plays
    /// locally. The layouts and the set-up have to be in place before the scene loads.
    /// </summary>
    void StartDesktop(Action<GlobalVariables> setUp)
    {
        GameScenes.Register(Host.Loop, MenuFamily.Desktop);
        ServeLayouts(PuzzleLoader.OpeningsKey, PuzzleLoader.StandardOpening());
        ServeLayouts(PuzzleLoader.ChallengesKey, PuzzleLoader.StandardOpening());
        GameScenes.LocalGame(Global);
        setUp(Global);
        Host.Loop.Scenes.LoadScene(GameScenes.GameScene);
        UntilBegun();
        Assert.True(Hud.inside);
    }

    /// <summary>
    /// ComputerGame returns a set-up action for the level, which is run on g at once.
    /// </summary>
    static void Computer(GlobalVariables g, AIDifficulty level) => GameScenes.ComputerGame(level)(g);

    /// <summary>
    /// The set-up, who pushed off the quota (1 or 2; 0: nobody), the price list emptied or not: the coins paid, the
    /// victory counted, the win panel's local flag (null: no panel).
    /// </summary>
    public static TheoryData<string, int, bool, int, int, bool?> Endings => new()
    {
        { "medium", 2, false, 40, 0, false },
        { "medium", 1, false, 40, 1, true },
        { "easy", 1, true, 0, 1, true },
        { "challenge", 2, false, 30, 0, false },
        { "medium", 0, false, 0, 0, null },
        { "local", 2, false, 20, 0, false },
    };

    /// <summary>
    /// A decided game pays by mode, whether won or lost: the medium rows give 40 either way. With
    /// the price list emptied the easy win pays 0 but still counts as a victory. With no quota
    /// reached the game is counted, yet nothing is paid and no panel is asked for.
    /// </summary>
    [Theory]
    [MemberData(nameof(Endings))]
    public void The_decision_books_the_result_with_the_modes_coins_saves_and_asks_for_the_win_panel(
        string mode, int quota, bool noPrices, int coins, int victories, bool? panel)
    {
        var remote = GameGlobal.Instance.gameProgress.myProgress.remote;
        // The challenge price is set here so that its row's 30 coins do not depend on the
        // configured value.
        remote.ECO_ChallengePrices.winEarn = 30;
        if (noPrices) remote.ECO_SinglePlayerPrices_New.Clear();
        StartDesktop(g =>
        {
            // "local" has no case because StartDesktop has already set up a local game.
            switch (mode)
            {
                case "medium": Computer(g, AIDifficulty.Medium); break;
                case "easy": Computer(g, AIDifficulty.Easy); break;
                case "challenge":
                    Computer(g, AIDifficulty.Challenge);
                    g.puzzleType = (int)PuzzleType.Challenge;
                    break;
            }
        });
        // Taken after the start, so the later difference is the reward alone.
        int soft = Sync.Soft;
        var winPanel = new List<bool>();
        GameEventUtils.RegisterListener<ShowWinPanelEvent, string, string, bool>(null, (_, _, won) => winPanel.Add(won));
        // Marks the side as having pushed off its quota directly, which spares playing the
        // push-offs. With quota 0 neither side is marked and the game ends undecided.
        if (quota > 0) Hud.PanelOf(quota == 1 ? PlayerOrder.Player1 : PlayerOrder.Player2)!.reachedQuota = true;
        GameEventUtils.RaiseEvent<GameOverEvent>(null);
        // The HUD leaves as soon as the game is over, while the booking follows after
        // DecisionDelay; the extra 0.1 s carries the clock past it.
        Assert.False(Hud.inside);
        Host.StepSeconds(InGameHUD.DecisionDelay + 0.1f, Frame);

        Assert.Equal(coins, Sync.Soft - soft);
        Assert.Equal((1, victories), (Sync.games, Sync.victories));
        // The challenge counter goes up for a decided challenge even when it is lost, as in the
        // row where Player2 reaches the quota.
        Assert.Equal(mode == "challenge" && quota > 0 ? 1 : 0, Sync.challenges);
        Assert.Equal(panel is null ? Array.Empty<bool>() : new[] { panel.Value }, winPanel);
        // Read back through a new run, so these figures prove that the result was saved and not
        // just held in memory.
        var disk = NewRun().gameProgress.myProgress.syncData;
        Assert.Equal((1, victories, soft + coins), (disk.games, disk.victories, disk.Soft));
    }

    [Fact]
    public void Next_twice_on_the_pad_within_the_lock_clicks_once_and_start_opens_the_pause_menu()
    {
        StartDesktop(g => { });
        var next = Listen<NextPressedEvent>();
        // Enters the move on the controller directly, without taps. Next and Undo are shown once
        // it is waiting for confirmation.
        Bc.MoveEnter(M(BoardDirs.NE, C(2, 2)));
        Assert.True(Host.StepUntil(() => Bc.lastMoves.Value is not null, 200, Frame));
        Assert.True(Hud.Next!.Node.ActiveSelf && Hud.Undo!.Node.ActiveSelf);
        Host.PressPad(GamepadButton.LeftTrigger);
        Host.StepSeconds(0.3f, Frame);
        // West presses Next. The second press comes three frames of 0.01 s later, about 0.03 s,
        // and must be ignored, so one event is counted.
        Host.PressPad(GamepadButton.West);
        Host.StepFrames(3, Dt);
        Host.PressPad(GamepadButton.West);
        Host.StepFrames(3, Dt);
        Assert.Equal(1, next.Count);
        Host.StepFrames(2, Frame);
        Assert.False(Hud.Next.Node.ActiveSelf);

        var pause = Node.FindObjectOfType<InGameOptions>()!;
        Host.StepSeconds(0.3f, Frame);
        // The HUD and the pause menu change places: Start brings the menu in and sends the HUD
        // out, and East reverses that.
        Host.PressPad(GamepadButton.Start);
        Host.StepSeconds(0.4f, Frame);
        Assert.True(pause.inside);
        Assert.False(Hud.inside);
        Host.PressPad(GamepadButton.East);
        Host.StepSeconds(0.4f, Frame);
        Assert.False(pause.inside);
        Assert.True(Hud.inside);
    }

    [Theory]
    [InlineData(false, TranslationKeys.Mode_Single)]
    [InlineData(true, TranslationKeys.Mode_Friends)]
    public void The_versus_screen_names_the_mode_settles_the_opponent_and_fades_in_in_a_third_of_a_second(bool local, string title)
    {
        GameScenes.Register(Host.Loop, MenuFamily.Desktop);
        // The title is compared with its translation below, so the texts have to be loaded first.
        Host.StepUntil(() => GameGlobal.Instance.translate.isInit, 30);
        if (local) GameScenes.LocalGame(Global);
        else Computer(Global, AIDifficulty.Easy);
        var screen = Quorvel.Scenes.Screens.Desktop.DesktopVersusScreen.Build(null);
        var vs = screen.GetComponent<Loading_VS>()!;
        var group = screen.GetComponent<Quorvel.Engine.UI.CanvasGroup>()!;
        // With a fade of a third of a second, 0.1 s gives an alpha of about 0.3, inside the range
        // checked below. The further 0.25 s makes 0.35 s, just past the end, so the alpha is then
        // exactly 1.
        Host.Step(0.1f);
        Assert.Equal(GameGlobal.Instance.translate.Localize(title), vs.Title!.text);
        // The opponent is ready after a single step in both modes, and gets the bot's ID in a
        // local game too.
        Assert.True(vs.isOponentReady());
        Assert.True(vs.oponentHandshake!.ActiveSelf);
        Assert.Equal(LoadingMobile_VS.BotId, Global.oponent!.playerID);
        Assert.InRange(group.alpha, 0.2f, 0.4f);
        Host.StepSeconds(0.25f, 0.01f);
        Assert.Equal(1, group.alpha);
    }

    /// <summary>Player1's line (6, 2)-(7, 2) is one push from taking the lone (8, 2): with five lost already, the win.</summary>
    static Puzzle Edge() => Layout("Edge",
        Row((6, 2), (7, 2), (0, 0), (0, 1), (0, 2), (0, 3), (0, 4), (1, 0), (1, 1)),
        Row((8, 2), (2, 0), (2, 6), (3, 0), (3, 7), (4, 0), (4, 8), (5, 0), (5, 7)));

    /// <summary>
    /// Two short frames let the press be read, then the longer wait gives the screen time to react.
    /// The default 0.35 s is seven frames of 0.05 s.
    /// </summary>
    void Key(Key key, float seconds = 0.35f)
    {
        Host.PressKey(key);
        Host.StepFrames(2, Dt);
        Host.StepSeconds(seconds, Frame);
    }

    [Fact]
    public void With_only_the_keyboard_from_the_title_through_a_won_game_against_the_computer_and_back_to_the_title()
    {
        Preferences.SetInt(IDFA.PreferenceKey, 1);
        // A returning player: the first run's tutorial game is behind them.
        Sync.gameTutorialDone = true;
        GameScenes.Register(Host.Loop, MenuFamily.Desktop);
        // Edge is the one opening served, so the match started from the menu begins a single push
        // from its end.
        ServeLayouts(PuzzleLoader.OpeningsKey, Edge());
        Host.Loop.Scenes.LoadScene(GameScenes.FirstScene);
        Assert.True(Host.StepUntil(() => Node.FindObjectOfType<Quorvel.Menus.UI.MainMenu.MainMenu>() is not null, 900, Frame), "no menu");
        // Waits past the menu's PrepareDelay, with 0.3 s to spare, before the first key.
        Host.StepSeconds(Quorvel.Menus.UI.MainMenu.MainMenu.PrepareDelay + 0.3f, Frame);
        int soft = Sync.Soft;

        Key(Quorvel.Engine.Key.F9);
        Key(Quorvel.Engine.Key.Enter);
        var play = Node.FindObjectOfType<Quorvel.Menus.UI.MainMenu.PlayMenu>()!;
        Assert.True(play.inside);
        // Medium: one step of the difficulty picker.
        Key(Quorvel.Engine.Key.Right);
        // Waits just 0.05 s, so that the versus screen can still be caught while the match is
        // loading.
        Key(Quorvel.Engine.Key.Space, 0.05f);
        // The match loader's sync point waits on the desktop versus screen.
        Assert.True(Host.StepUntil(() => Node.FindObjectOfType<HandshakeLoading>()?.VersusScreen is Loading_VS, 200, Frame), "no desktop versus screen");
        // Both conditions are needed: the loader scene is gone and the HUD has come in.
        Assert.True(Host.StepUntil(() => Host.Loop.Scenes.GetSceneByName(GameScenes.LoaderScene) is null
            && Node.FindObjectOfType<InGameHUD>() is { inside: true }, 600, Frame), "the match did not begin");
        Assert.Equal((int)AIDifficulty.Medium, Global.aiDifficulty);
        // This match was reached through the menus and not through UntilBegun, so Bc is set here
        // before it is used.
        Bc = Node.FindObjectOfType<BoardController>()!;

        // The winning push, scripted; the keyboard's Next confirms it.
        Bc.MoveEnter(M(BoardDirs.NE, C(8, 2), C(7, 2), C(6, 2)));
        Assert.True(Host.StepUntil(() => Bc.lastMoves.Value is not null, 200, Frame));
        Key(Quorvel.Engine.Key.Space, 1.5f);
        Assert.True(Hud.IsOver);
        Assert.True(Hud.Decision!.Value.LocalWon);
        Assert.True(Host.StepUntil(() => Node.FindByName("ContinueWin") is { ActiveInHierarchy: true }, 300, Frame), "no win panel");
        // Enter continues from the win panel to the question whether to play again, and Backspace
        // then leads back to the title.
        Key(Quorvel.Engine.Key.Enter);
        Assert.True(Node.FindByName("NoPlayAgain") is { ActiveInHierarchy: true });
        Key(Quorvel.Engine.Key.Backspace);
        Assert.True(Host.StepUntil(() => Node.FindObjectOfType<Quorvel.Menus.UI.MainMenu.MainMenu>() is { IsShown: true }
            && Node.FindObjectOfType<BoardController>() is null, 400, Frame), "not back at the title");

        var disk = NewRun().gameProgress.myProgress.syncData;
        // One game and one victory, each counted in the totals and again under medium. The 40
        // coins below match the medium rows of Endings.
        Assert.Equal((1, 1, 1, 1), (disk.games, disk.victories, disk.mediumPlayed, disk.mediumWin));
        Assert.Equal(soft + 40, disk.Soft);
    }

    [Fact]
    public void The_older_counters_count_down_to_the_six_marble_end_and_name_the_winner()
    {
        StartDesktop(g => { });
        var panel = new Node("WinPanel");
        var text = Quorvel.Engine.UI.UIFactory.Label("Text", panel, "");
        var win = panel.AddComponent(new WinPanel { text = text });
        var black = Quorvel.Engine.UI.UIFactory.Label("Black", panel, "");
        var white = Quorvel.Engine.UI.UIFactory.Label("White", panel, "");
        new Node("Counters").AddComponent(new GameUI { winPanel = win, counterBlack = black, counterWhite = white });
        // One step lets the new components start, after which the win panel is hidden.
        Host.Step();
        Assert.False(panel.ActiveSelf);
        var board = Bc.Board;
        // The board is changed directly and not by a move, so the test itself has to recount the
        // side with UpdatePieces and send the numbers out with PublishCounts.
        board.ChangePiece(C(8, 0), PlayerOrder.Player2);
        board.UpdatePieces(false);
        Bc.Core.PublishCounts();
        Assert.Equal("5", white.text);
        // The first cell took the white counter from six to 5; these five bring it to 0, which
        // opens the win panel and names Player 1.
        foreach (var c in new[] { C(8, 1), C(8, 2), C(8, 3), C(8, 4), C(7, 0) })
            board.ChangePiece(c, PlayerOrder.Player2);
        board.UpdatePieces(false);
        Bc.Core.PublishCounts();
        Assert.Equal("0", white.text);
        Assert.True(panel.ActiveSelf);
        Assert.Equal("Winner: Player 1", text.text);
    }
}
