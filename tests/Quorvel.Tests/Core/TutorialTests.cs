/*
 * Tests the tutorial script first as data, by replaying its steps on a BoardModel through
 * MoveRules, and then in play, by tapping cells in a running tutorial game. Steps alternate: an
 * even index is the player's and names a first and a last cell, an odd one is the computer's and
 * carries a complete move. StartTutorial brings the game to its first panel; a test then calls a
 * begin operation such as BeginFullTurn, taps the marked cells, waits for the pending move and
 * confirms it with Next. End reports go into the list from ListenToEnds, which has to be
 * registered before the tutorial ends. The last test plays the script panel by panel from a first
 * start to the menu.
 */
using QK_events;
using Quorvel.Core;
using Quorvel.Core.Model;
using Quorvel.Core.Tools;
using Quorvel.Core.Utils;
using Quorvel.Engine;
using Quorvel.Framework;
using Quorvel.Menus.UI;
using Quorvel.Scenes;
using Quorvel.Scenes.Screens;

namespace Quorvel.Tests.Core;

/// <summary>The tutorial's data file against the board rules, and the tutorial on the board of its own game.</summary>
public sealed class TutorialTests : GameTest
{
    /// <summary>A script whose one reply pushes the player's marble on (8, 4) off.</summary>
    const string PushOffReply = """
        {
          "layout": { "name": "Reply",
            "player1": [[0, 0], [0, 1], [0, 2], [0, 3], [0, 4], [1, 0], [1, 1], [1, 2], [1, 3], [8, 4]],
            "player2": [[6, 4], [7, 4], [8, 0], [8, 1], [7, 0], [7, 1], [6, 0], [6, 1], [5, 0]] },
          "moves": [
            { "first": [1, 3], "last": [2, 4] },
            { "move": { "balls": [[8, 4], [7, 4], [6, 4]], "dir": "NE" }, "isEatMove": true }
          ],
          "panels": [ { "text": "Tutorial_01", "begin": "BeginFullTurn" }, { "text": "Tutorial_10", "final": true } ]
        }
        """;

    /// <summary>
    /// Searches the scene at each use, so it follows scene changes. It is null before the tutorial
    /// game is loaded and after it is left, in spite of the `!`.
    /// </summary>
    InGameTutorial Tutorial => Node.FindObjectOfType<InGameTutorial>()!;
    TutorialManager Manager => Node.FindObjectOfType<TutorialManager>()!;

    /// <summary>The shipped file, read through the asset loader as the game reads it.</summary>
    TutorialData Shipped()
    {
        // The loader answers through a callback, so the host is stepped until the callback has
        // filled this variable.
        TextAsset? file = null;
        GameGlobal.Instance.global.LoadAsset<TextAsset>(TutorialData.AssetKey, a => file = a);
        Assert.True(Host.StepUntil(() => file is not null, 20, Dt), "no tutorial file");
        return Assert.IsType<TutorialData>(TutorialData.Read(file!.text));
    }

    /// <summary>The tutorial game on the shipped file or the given one, up to its first panel.</summary>
    void StartTutorial(string? file = null)
    {
        // The order matters: the scenes have to be known and the replacement script registered
        // under the tutorial's own key before ToTutorial sets off the loading that reads that key.
        GameScenes.Register(Host.Loop);
        if (file is not null) Host.Loop.Assets.Register(TutorialData.AssetKey, new TextAsset(TutorialData.AssetKey, file));
        GameScenes.ToTutorial();
        UntilBegun();
    }

    /// <summary>
    /// Returns a live list that fills as end events are raised, so callers register it before the
    /// action that ends the tutorial. Leaving on panel 1, for example, adds (TutorialType, false,
    /// 1).
    /// </summary>
    List<(string type, bool completed, int panel)> ListenToEnds()
    {
        var ends = new List<(string, bool, int)>();
        GameEventUtils.RegisterListener<TutorialEndEvent, string, bool, int>(null, (t, done, p) => ends.Add((t, done, p)));
        return ends;
    }

    /// <summary>
    /// Needs a built board view and a cell on the board; otherwise the lookup fails instead of
    /// giving null.
    /// </summary>
    SlotView Slot(Coords c) => Bc.View!.GetSlot(c)[0]!.view!;

    /// <summary>The marker a cell shows: 0 the marble, 1 a destination, 2 a push-off destination; -1 none.</summary>
    int Marker(Coords c) => Slot(c) switch
    {
        { tutorial_selection.ActiveSelf: true } => InGameTutorial.MarkerMarble,
        { tutorial_target.ActiveSelf: true } => InGameTutorial.MarkerTarget,
        { tutorial_target_eat.ActiveSelf: true } => InGameTutorial.MarkerTargetEat,
        _ => -1,
    };

    // The data file ----------------------------------------------------------------------------------------------

    [Fact]
    public void The_shipped_script_is_legal_step_by_step_and_its_push_off_wins_the_game()
    {
        // Problem() gives null for a script it accepts; the loop below then checks the same script
        // independently, against the move rules.
        var data = Shipped();
        Assert.Null(data.Problem());
        var board = new BoardModel();
        data.layout.LoadPuzzleOnBoard(board);
        for (int i = 0; i < data.moves.Count; i++)
        {
            var step = data.moves[i];
            // Steps 0, 2, 4 and so on are the player's. They are found from the first cell and the
            // target, while the computer's are looked up as whole moves.
            bool player = i % 2 == 0;
            // SingleOrDefault throws if two legal moves from the first cell share the target, so
            // this also proves that the two taps name exactly one move.
            var legal = player
                ? MoveRules.LegalMovesFrom(board, step.first, true).SingleOrDefault(l => l.Target == step.last)
                : MoveRules.Find(board, step.move, false);
            Assert.True(legal is not null, $"step {i} is not legal on the position it meets");
            // Counts the side that is not moving: a push-off lowers that number, a plain move
            // leaves it alone, and isEatMove has to agree with which of the two happened.
            int before = board.GetPieces(!player);
            board.AplyMove(legal!.Move);
            Assert.Equal(step.isEatMove, board.GetPieces(!player) < before);
        }
        // The last step is the push-off that wins: the sixth of the computer's marbles leaves the board.
        Assert.True(data.moves[^1].isEatMove);
        // Pushed-off marbles are reckoned as a full side minus those left, so marbles missing from
        // the layout at the start count as pushed off too.
        Assert.Equal(MatchMode.DefaultMarblesToPushOff, MatchMode.MarblesPerSide - board.GetPieces(false));
        Assert.Contains(data.panels, p => p.Begin == "BeginTurnSelection");
        Assert.Contains(data.panels, p => p.Begin == "BeginAITurn");
        // Every panel's text is a key of the translation table (which holds each key in every language).
        Assert.All(data.panels, p => Assert.Contains(p.Text, TranslationKeys.All));
    }

    /// <summary>
    /// Each row makes one edit to the shipped text: what to find, what to put there, and a fragment
    /// of the expected reason. Taking the flag off the step to (6, 6), for example, leaves a
    /// push-off that is not declared as one.
    /// </summary>
    [Theory]
    [InlineData("\"last\": [3, 4]", "\"last\": [4, 4]", "not a destination")]
    [InlineData("\"dir\": \"SE\" } },\n    { \"first\": [5, 1]", "\"dir\": \"NE\" } },\n    { \"first\": [5, 1]", "not a legal move")]
    [InlineData("\"last\": [6, 6], \"isEatMove\": true", "\"last\": [6, 6]", "push-off flag")]
    [InlineData("{ \"text\": \"Tutorial_07\", \"begin\": \"BeginTurn\" },", "", "unplayed")]
    [InlineData("{ \"text\": \"Tutorial_10\", \"final\": true }", "{ \"text\": \"Tutorial_10\" }", "does not end")]
    public void A_script_that_breaks_the_rules_or_its_panels_is_refused_with_the_reason(string from, string to, string reason)
    {
        // Line ends are made uniform because the second row's search text spans two lines joined
        // by a plain \n.
        var text = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "assets", "tutorial.json")).Replace("\r\n", "\n");
        // Replace does nothing when the text is absent. This stops the test here, naming the text,
        // if the shipped file changes and a row no longer matches it.
        Assert.Contains(from, text);
        // These scripts are well formed, so Read accepts them; it is Problem() that finds the
        // broken rule.
        var data = Assert.IsType<TutorialData>(TutorialData.Read(text.Replace(from, to)));
        Assert.Contains(reason, data.Problem());
    }

    /// <summary>
    /// Here reading itself fails: on empty text, a root that is not an object, a cell off the
    /// board, an unknown direction and an unknown begin operation.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("[1, 2]")]
    [InlineData("{ \"layout\": { \"player1\": [[9, 0]] } }")]
    [InlineData("{ \"layout\": {}, \"moves\": [ { \"move\": { \"balls\": [[0, 0]], \"dir\": \"UP\" } } ] }")]
    [InlineData("{ \"layout\": {}, \"panels\": [ { \"text\": \"Tutorial_01\", \"begin\": \"Quit\" } ] }")]
    public void A_malformed_file_is_logged_and_read_as_none(string text)
    {
        // Read reports bad input by returning null and logging a fault, not by throwing, so
        // callers have to check the result.
        Assert.Null(TutorialData.Read(text));
        Assert.Contains(Log.Entries, e => e.IsFault);
    }

    // The tutorial on the board ------------------------------------------------------------------------------------

    [Theory]
    [InlineData(0, InGameTutorial.MarkerTarget)]
    [InlineData(8, InGameTutorial.MarkerTargetEat)]
    public void A_destination_is_marked_for_a_push_off_or_a_plain_move(int turn, int marker)
    {
        // The turn is set directly, without playing the steps before it, so the board still has
        // its opening position and just the markers are under test. Turn 8 has to remain a
        // player's push-off in the shipped script for the second row to hold.
        StartTutorial();
        Tutorial.turn = turn;
        var step = Tutorial.tutorialMoves[turn];
        Tutorial.BeginTurnDestiny();
        Assert.Equal(step.last, Tutorial.valid);
        Assert.Equal(marker, Marker(step.last));
        // BeginTurn on the same step moves the marking back from the destination to the marble,
        // which shows that a begin operation clears the marker of the one before.
        Tutorial.BeginTurn();
        Assert.Equal(InGameTutorial.MarkerMarble, Marker(step.first));
        Assert.Equal(-1, Marker(step.last));
    }

    [Fact]
    public void A_single_tap_step_passes_only_its_cell_once_to_the_board_and_moves_the_panels_on()
    {
        StartTutorial();
        // No AI plays in this game, so the computer's side moves by the script.
        Assert.False(Bc.hasAI);
        var next = Listen<NextTutorialEvent>();
        var step = Tutorial.tutorialMoves[0];
        // Opens the step's first cell for a single tap.
        Tutorial.BeginTurnSelection();

        // Another of the player's marbles: neither the tutorial nor the board takes it.
        Tap(new Coords(1, 1));
        Assert.Empty(Bc.selecteds);
        Assert.Equal(0, next.Count);

        // The one accepted tap does several things: the board selects the marble, a
        // NextTutorialEvent is raised, the valid cell goes back to None and the marker disappears.
        Tap(step.first);
        Assert.Equal(new[] { step.first }, Bc.selecteds);
        Assert.Equal(1, next.Count);
        Assert.Equal(InGameTutorial.None, Tutorial.valid);
        Assert.Equal(-1, Marker(step.first));

        // Closed until the next begin operation.
        Tap(step.first);
        // The selection and the event count are both unchanged, so the repeated tap had no effect.
        Assert.Equal(new[] { step.first }, Bc.selecteds);
        Assert.Equal(1, next.Count);
    }

    /// <summary>
    /// The wait depends on the reply, not on the player's step: the shipped script's first reply is
    /// a plain move, while PushOffReply answers with a push-off and so takes the longer-named
    /// EatReplyDelay.
    /// </summary>
    [Theory]
    [InlineData(null, InGameTutorial.ReplyDelay)]
    [InlineData(PushOffReply, InGameTutorial.EatReplyDelay)]
    public void A_full_step_is_answered_by_the_scripted_reply_after_its_wait_and_ends_a_second_later(string? file, float wait)
    {
        StartTutorial(file);
        var step = Tutorial.tutorialMoves[0];
        var reply = Tutorial.tutorialMoves[1].move;
        Tutorial.BeginFullTurn();
        Tap(step.first);
        Assert.Equal(step.isEatMove ? InGameTutorial.MarkerTargetEat : InGameTutorial.MarkerTarget, Marker(step.last));
        Tap(step.last);
        // The turn goes on to the reply as soon as the destination is tapped, before the move is
        // confirmed.
        Assert.Equal(1, Tutorial.turn);
        // The taps leave the move pending; the scripted reply starts its wait after Next has
        // confirmed it.
        UntilPending();
        PressNext();
        Assert.True(Host.StepUntil(() => Tutorial.IsReplying, 200, Dt), "no reply began");

        // The player's move is the one move of the history until the reply comes in.
        bool Replied() => Bc.Core.Playing is not null || Bc.moves.Count > 1;
        // Times run from the frame where IsReplying was first seen true. Nothing has happened at
        // wait - 0.1 s and the reply has come in at wait + 0.1 s; the tutorial is still replying
        // at wait + 0.8 s and has finished at wait + 1 s.
        Host.StepSeconds(wait - 0.1f, Dt);
        Assert.False(Replied());
        Host.StepSeconds(0.2f, Dt);
        Assert.True(Replied());
        Host.StepSeconds(0.7f, Dt);
        Assert.True(Tutorial.IsReplying);
        Host.StepSeconds(0.2f, Dt);
        Assert.False(Tutorial.IsReplying);
        Assert.Equal(2, Tutorial.turn);

        // Only the script moved the computer's side: the board holds the player's move and the reply, nothing else.
        UntilIdle();
        // The expected position is built apart from the game, from the same layout and the two
        // moves, and compared cell by cell by owner.
        var expected = new BoardModel();
        Shipped(file).layout.LoadPuzzleOnBoard(expected);
        expected.AplyMove(MoveRules.LegalMovesFrom(expected, step.first, true).Single(l => l.Target == step.last).Move);
        expected.AplyMove(reply);
        Assert.Equal(Owners(expected), Owners(Bc.Board));
        Assert.Equal(PlayerOrder.Player1, Bc.CurrentPlayer.Value);
        Assert.DoesNotContain(Log.Entries, e => e.IsFault);
    }

    /// <summary>
    /// Null stands for the shipped script, matching StartTutorial's parameter. Given text is parsed
    /// directly and has to be valid, as a null result is not checked.
    /// </summary>
    TutorialData Shipped(string? file) => file is null ? Shipped() : TutorialData.Read(file)!;

    /// <summary>
    /// Uses a bare manager with two panels and no game, so nothing but the raised events moves it.
    /// </summary>
    [Fact]
    public void The_panel_list_calls_its_end_once_and_then_hears_nothing()
    {
        var manager = new Node("Panels").AddComponent<TutorialManager>();
        for (int i = 0; i < 2; i++) manager.panels.Add(new Node("Panel " + i).AddComponent<TutorialPanel>());
        int ends = 0, nexts = 0;
        manager.onTutorialEnd = () => ends++;
        manager.onTutorialNext = () => nexts++;
        manager.BeginTutorial(0);
        Assert.True(manager.panels[0].IsShown);
        // Two events are enough to leave panel 0 and then panel 1. The other two must change
        // nothing: both callbacks stay at one call and currentTutorial rests at 2, the number of
        // panels.
        for (int i = 0; i < 4; i++) GameEventUtils.RaiseEvent<NextTutorialEvent>(null);
        Assert.Equal((1, 1), (ends, nexts));
        Assert.Equal(2, manager.currentTutorial);
        Assert.DoesNotContain(manager.panels, p => p.IsShown);
    }

    [Fact]
    public void Leaving_the_tutorial_game_midway_reports_it_once_as_not_completed_and_it_stays_not_done()
    {
        StartTutorial();
        var ends = ListenToEnds();
        // One event leads from panel 0 to panel 1, the number the end report must carry.
        GameEventUtils.RaiseEvent<NextTutorialEvent>(null);
        Assert.Equal(1, Manager.currentTutorial);

        // The scene change needs some frames. That InGameTutorial is gone shows the game was
        // really left before the reports are counted.
        GameScenes.ToMenu();
        Host.StepFrames(10, Dt);
        Assert.Null(Node.FindObjectOfType<InGameTutorial>());
        Assert.Equal(new[] { (InGameTutorial.TutorialType, false, 1) }, ends);
        Assert.False(GameGlobal.Instance.gameProgress.myProgress.syncData.gameTutorialDone);
        Assert.False(Global.isTutorial);
    }

    [Fact]
    public void Leaving_a_game_the_tutorial_does_not_lead_reports_no_tutorial()
    {
        var ends = ListenToEnds();
        StartGame(PuzzleLoader.StandardOpening(), GameScenes.ComputerGame(Quorvel.AI.AIDifficulty.Easy));
        // The component is present but was never started with a script, so it is inactive. Leaving
        // the game must then raise no end event, although the component goes away with the scene.
        var idle = Bc.Node.AddComponent(new InGameTutorial { tutorialManager = new Node("Panels").AddComponent<TutorialManager>() });
        Assert.False(idle.IsActive);
        Host.Loop.Scenes.LoadScene(GameScenes.MenuScene);
        Host.StepFrames(10, Dt);
        Assert.Empty(ends);
        Assert.False(GameGlobal.Instance.gameProgress.myProgress.syncData.gameTutorialDone);
    }

    [Fact]
    public void A_script_without_steps_ends_the_tutorial_with_a_logged_error_and_gives_the_board_its_taps_back()
    {
        // Registered before the start because this tutorial ends while it is starting.
        var ends = ListenToEnds();
        StartTutorial("""
            { "layout": { "player1": [[1, 1]], "player2": [[7, 1]] },
              "panels": [ { "text": "Tutorial_03", "begin": "BeginTurnSelection" } ] }
            """);
        Assert.Contains(Log.Entries, e => e.IsFault && e.Message.Contains("no steps"));
        // The panel number is -1 because the tutorial ended before a panel was shown.
        Assert.Equal(new[] { (InGameTutorial.TutorialType, false, -1) }, ends);
        Assert.False(Tutorial.IsActive);
        Assert.False(Global.isTutorial);
        // A begin operation on an ended tutorial must not close the board again: the tap on the
        // marble at (1, 1) still selects it.
        Tutorial.BeginTurn();
        Tap(new Coords(1, 1));
        Assert.Equal(new[] { new Coords(1, 1) }, Bc.selecteds);
    }

    // A first run ----------------------------------------------------------------------------------------------

    /// <summary>Waits until panel <paramref name="index"/> has faded in.</summary>
    void UntilPanel(int index) =>
        Assert.True(Host.StepUntil(() => Manager.currentTutorial == index && Manager.Current is { IsShown: true } p
            && p.GetComponent<Quorvel.Engine.UI.CanvasGroup>()!.alpha >= 1f, 600, 0.05f), $"panel {index} did not show");

    /// <summary>
    /// Both menu families share the walk through the tutorial and differ in the menu root expected
    /// at the end.
    /// </summary>
    [Theory]
    [InlineData(MenuFamily.Touch, MainMenuScreens.TouchRoot)]
    [InlineData(MenuFamily.Desktop, MainMenuScreens.DesktopRoot)]
    public void A_first_run_goes_from_start_up_through_the_whole_tutorial_to_the_menu_and_saves_it_done(MenuFamily family, string menu)
    {
        // The set-up points at a challenge: the first game is the tutorial's own all the same.
        Global.puzzleType = (int)PuzzleType.Challenge;
        Global.puzzleIndex = 3;
        var ends = ListenToEnds();
        GameScenes.Boot(Host.Loop, family);
        Host.StepFrames(60);
        Assert.True(Host.ClickNode("Accept"));
        Assert.True(Host.StepUntil(() => Node.FindObjectOfType<InGameTutorial>() is not null, 900), "the first run did not enter the tutorial");
        UntilBegun();
        // Taken from the loader in the scene, so the walk follows the very script the game is
        // running.
        var data = Node.FindObjectOfType<TutorialLoader>()!.Data!;
        var start = new BoardModel();
        data.layout.LoadPuzzleOnBoard(start);
        // Compares the board with the tutorial's layout to prove that the challenge chosen above
        // did not decide the position.
        Assert.Equal(Owners(start), Owners(Bc.Board));
        Assert.True(Bc.Mode.Scripted);

        for (int p = 0; p < data.panels.Count; p++)
        {
            // Waits for the panel to be fully opaque before acting on it.
            UntilPanel(p);
            var panel = data.panels[p];
            // Read before the taps, because tapping a destination can raise the turn. The index
            // stays in range on the closing panels, since the script's last step does not raise
            // it.
            var step = Tutorial.tutorialMoves[Tutorial.turn];
            // Gives each kind of panel the input that moves it on. BeginAITurn has no case because
            // the computer's reply needs no input: the next round just waits for the following
            // panel.
            switch (panel.Begin)
            {
                case null when panel.Button:
                    Assert.True(Host.ClickNode(TutorialScreen.ButtonName));
                    Host.StepFrames(2, Dt);
                    break;
                case null when !panel.Final:
                    PressNext();
                    break;
                case "BeginTurnSelection":
                    Tap(step.first);
                    break;
                case "BeginTurnDestiny":
                    Tap(step.last);
                    break;
                case "BeginFullTurn" or "BeginTurn":
                    // Worked out before the taps, which change the turn.
                    bool last = Tutorial.turn == data.moves.Count - 1;
                    Tap(step.first);
                    Tap(step.last);
                    // The destination of the script's last step leaves it on that step.
                    if (last) Assert.Equal(data.moves.Count - 1, Tutorial.turn);
                    UntilPending();
                    PressNext();
                    break;
            }
        }
        Assert.True(Host.StepUntil(() => Node.FindByName("ContinueWin") is not null, 600, 0.05f), "no win panel");
        // A completed tutorial reports the number of panels, one past the last index, where one
        // left midway reports the panel it was on.
        Assert.Equal(new[] { (InGameTutorial.TutorialType, true, data.panels.Count) }, ends);
        Assert.False(Global.isTutorial);
        Host.StepSeconds(1, 0.05f);
        Assert.True(Host.ClickNode("ContinueWin"));
        Host.StepSeconds(0.5f, 0.05f);
        // The desktop family asks whether to play again.
        if (Node.FindByName("NoPlayAgain") is { ActiveInHierarchy: true }) Assert.True(Host.ClickNode("NoPlayAgain"));
        Assert.True(Host.StepUntil(() => Node.FindByName(menu) is not null, 900, 0.05f), "the menu never showed");

        // Starts a new run over the saved data, so the flag read next has to come from what was
        // written and not from memory.
        NewRun();
        Assert.True(GameGlobal.Instance.gameProgress.myProgress.syncData.gameTutorialDone);
    }
}
