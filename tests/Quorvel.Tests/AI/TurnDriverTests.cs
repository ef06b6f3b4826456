/*
 * Plays whole turns in the headless host, with the computer as Player2, to check when the agent
 * starts a search and how the answer gets back to the board. StartAgainst sets up the game,
 * Confirm plays and confirms the player's move, and Until steps frames while the worker thread
 * runs in real time. Agent.Searches tells whether a search began; Bc.moves and Bc.CurrentPlayer
 * tell what came of it.
 */
using System.Diagnostics;
using QK_events;
using Quorvel.AI;
using Quorvel.Core;
using Quorvel.Core.Model;
using Quorvel.Core.Tools;
using Quorvel.Core.Utils;
using Quorvel.Engine;
using Quorvel.Framework;
using Quorvel.Scenes;
using Quorvel.Tests.Core;

namespace Quorvel.Tests.AI;

public sealed class TurnDriverTests : GameTest
{
    /// <summary>
    /// These look the component up through Bc at each use, so a test that closes the scene must
    /// keep its own reference first.
    /// </summary>
    ML_Quorvel_AgentManager Agent => Bc.GetComponent<ML_Quorvel_AgentManager>()!;
    ML_Quorvel_BoardController Bridge => Bc.GetComponent<ML_Quorvel_BoardController>()!;
    AI_Runtime Search => Bc.GetComponent<AI_Runtime>()!;

    /// <summary>
    /// The computer-game settings are applied first, so the extra action can override them, for
    /// example to let the computer open.
    /// </summary>
    void StartAgainst(AIDifficulty level, Puzzle layout, Action<GlobalVariables>? more = null) =>
        StartGame(layout, g =>
        {
            GameScenes.ComputerGame(level)(g);
            more?.Invoke(g);
        });

    /// <summary>Steps until the condition holds, in real time as well (the search runs on its own thread).</summary>
    bool Until(Func<bool> condition, float dt = Dt, double seconds = 20)
    {
        // Two clocks are at work: each pass adds dt of game time, but the limit counts real
        // seconds. Game time can run far ahead while a search is still working.
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed.TotalSeconds > seconds) return false;
            Host.Step(dt);
        }
        return true;
    }

    /// <summary>Nine marbles a side meeting in the middle: one push off decides the game.</summary>
    static Puzzle Short() => Layout("Short",
        Row((0, 0), (0, 1), (1, 0), (1, 1), (1, 2), (2, 2), (2, 3), (3, 3), (4, 4)),
        Row((8, 0), (8, 1), (7, 0), (7, 1), (7, 2), (6, 2), (6, 3), (5, 3), (4, 5)));

    static Move Step(BoardDirs d, int r, int c) => new() { balls = new List<Coords> { new(r, c) }, dir = d };

    /// <summary>
    /// Next confirms the pending move, so it is raised only after the move has become pending.
    /// </summary>
    void Confirm(Move m)
    {
        Bc.MoveEnter(m);
        UntilPending();
        GameEventUtils.RaiseEvent<NextPressedEvent>(null);
    }

    [Fact]
    public void After_the_player_s_Next_the_search_starts_at_the_first_physics_step_0_75_s_later_and_its_move_confirms_itself()
    {
        StartAgainst(AIDifficulty.Easy, Short());
        Assert.True(Bc.hasAI && Agent.HasHuman);
        // Longer than both start delays tested here, 0.75 s and 1 s, so the zero below shows that
        // the agent waits for its turn.
        Host.StepSeconds(1.5f, Dt);
        Assert.Equal(0, Agent.Searches);

        Bc.MoveEnter(Step(BoardDirs.NE, 4, 4));
        UntilPending();
        float next = Time.time;
        GameEventUtils.RaiseEvent<NextPressedEvent>(null);
        Host.StepSeconds(0.74f, Dt);
        Assert.Equal(0, Agent.Searches);
        Assert.True(Until(() => Agent.Searches == 1));
        // The delay may overrun by one physics step, where the search starts, plus two frames of
        // rounding.
        Assert.InRange(Agent.LastSearchAt - next, 0.75f, 0.75f + Time.FixedStep + 2 * Dt);

        // The test raises no Next for the computer's move, yet the turn must come back to Player1.
        Assert.True(Until(() => Bc.CurrentPlayer.Value == PlayerOrder.Player1 && !Bc.processing));
        Assert.Equal(2, Bc.moves.Count);
        Assert.Null(Bc.lastMoves.Value);
        // The reply is judged on a board rebuilt with the player's move alone, since Bc.Board
        // already contains the reply. The false stands for Player2's side.
        Assert.True(MoveRules.IsLegal(After(Short(), Bc.moves.Take(1)), Bc.moves[1], false));
    }

    [Fact]
    public void When_the_computer_opens_its_search_starts_1_s_after_the_begin()
    {
        float begun = -1f;
        // Registered before the start, because the event is raised while StartAgainst runs; -1
        // would mean it never came.
        GameEventUtils.RegisterListener<GameBeginEvent>(null, () => begun = Time.time);
        StartAgainst(AIDifficulty.Easy, Short(), g => g.initialPlayer = 1);
        Assert.True(begun >= 0f);
        Assert.True(Until(() => Agent.Searches == 1));
        Assert.InRange(Agent.LastSearchAt - begun, 1f, 1f + Time.FixedStep + 2 * Dt);
        Assert.True(Until(() => Bc.CurrentPlayer.Value == PlayerOrder.Player1 && !Bc.processing));
        Assert.Single(Bc.moves);
    }

    [Fact]
    public void A_winning_move_ends_the_game_before_the_computer_looks_and_it_never_moves_again()
    {
        // Player2's (8, 2) stands on the last row, in line with Player1's (7, 2) and (6, 2). The
        // push NE takes it off, and with nine marbles a side one loss decides the game.
        StartAgainst(AIDifficulty.Easy, Layout("Edge",
            Row((6, 2), (7, 2), (0, 0), (0, 1), (0, 2), (0, 3), (0, 4), (1, 0), (1, 1)),
            Row((8, 2), (2, 0), (2, 6), (3, 0), (3, 7), (4, 0), (4, 8), (5, 0), (5, 7))));
        Confirm(new Move { balls = Row((8, 2), (7, 2), (6, 2)).ToList(), dir = BoardDirs.NE });
        Assert.True(Bc.isGameOver.Value && Bridge.gameOver);
        Host.StepSeconds(2f, Dt);
        Assert.Equal(0, Agent.Searches);
        Assert.Single(Bc.moves);
    }

    [Fact]
    public void On_one_device_the_computer_never_searches_but_its_weights_are_still_asked_for()
    {
        StartGame(Short(), g => g.aiDifficulty = (int)AIDifficulty.Medium);
        Assert.False(Bc.hasAI);
        Assert.True(Log.Contains("AI_conf_Medium.json"));
        // The class default is depth 3, so a depth of 2 shows that the Medium weights were applied
        // although no computer plays.
        Assert.Equal(2, Search.stats!.depth);
        Confirm(Step(BoardDirs.NE, 4, 4));
        Host.StepSeconds(2f, Dt);
        Assert.Equal(0, Agent.Searches);
        Assert.Equal(PlayerOrder.Player2, Bc.CurrentPlayer.Value);
    }

    [Fact]
    public void Two_checks_in_one_turn_start_one_search_and_enter_one_move()
    {
        StartAgainst(AIDifficulty.Medium, Short());
        Confirm(Step(BoardDirs.NE, 4, 4));
        // Three Next events fall within the 0.75 s delay: the one from Confirm, this one at the
        // same moment, and one 0.2 s later.
        GameEventUtils.RaiseEvent<NextPressedEvent>(null);
        Host.StepSeconds(0.2f, Dt);
        GameEventUtils.RaiseEvent<NextPressedEvent>(null);
        Assert.True(Until(() => Bc.CurrentPlayer.Value == PlayerOrder.Player1 && !Bc.processing));
        // Long enough for a leftover check to start a second search, which the counts below would
        // show.
        Host.StepSeconds(1.5f, Dt);
        Assert.Equal(1, Agent.Searches);
        Assert.Equal(2, Bc.moves.Count);
        Assert.Equal(PlayerOrder.Player1, Bc.CurrentPlayer.Value);
    }

    /// <summary>The computer opens on the standard start with a slow search, so that it is still running when the test acts.</summary>
    void SlowSearchRunning()
    {
        StartAgainst(AIDifficulty.Hard, PuzzleLoader.StandardOpening(), g => g.initialPlayer = 1);
        // Set during the 1 s before the computer's opening search, because a search copies its
        // weights when it starts.
        Search.stats = new AI_Runtime.AI_Stats { depth = 6 };
        Assert.True(Until(() => Agent.Searches == 1));
        Assert.True(Search.IsSearching);
    }

    [Fact]
    public void A_result_for_a_turn_that_has_passed_is_never_entered_and_the_new_turn_gets_a_search_of_its_own()
    {
        SlowSearchRunning();
        // The computer's time runs out, then the player's: the same position, a new turn.
        Bc.PassTurn();
        // Two passes bring Player2 back to the same position, so comparing positions or players
        // alone could not tell the old result from a new one.
        Bc.PassTurn();
        Assert.Equal(PlayerOrder.Player2, Bc.CurrentPlayer.Value);
        Search.stats = new AI_Runtime.AI_Stats { depth = 1 };
        Agent.NeedAction = true;
        // StartSearch refuses while a search runs, so the depth 6 worker must have ended before
        // this one can count.
        Assert.True(Until(() => Agent.Searches == 2, seconds: 5));
        Assert.True(Until(() => Bc.CurrentPlayer.Value == PlayerOrder.Player1 && !Bc.processing));
        Host.StepSeconds(1f, Dt);
        Assert.Single(Bc.moves);

        // A late answer for a turn that has passed is dropped by the bridge.
        ((IAI_Bridge)Bridge).MoveEnter(Step(BoardDirs.SE, 6, 2));
        ((IAI_Bridge)Bridge).PassTurn();
        // Gives a wrongly accepted move or pass time to show; either would change the list or the
        // player.
        Host.StepSeconds(0.5f, Dt);
        Assert.Single(Bc.moves);
        Assert.Equal(PlayerOrder.Player1, Bc.CurrentPlayer.Value);
        Assert.True(Log.Contains("dropped"));
    }

    [Fact]
    public void The_end_of_the_game_stops_a_running_search_and_nothing_is_entered()
    {
        SlowSearchRunning();
        // The event is raised by hand with the game undecided, so the search must stop on the
        // event itself.
        GameEventUtils.RaiseEvent<GameOverEvent>(null);
        Assert.True(Until(() => !Search.IsSearching, seconds: 5));
        Host.StepSeconds(1f, Dt);
        Assert.Empty(Bc.moves);
        Assert.False(Bc.processing);
    }

    [Fact]
    public void A_closing_scene_stops_the_worker()
    {
        SlowSearchRunning();
        // Kept now, because the property would look for the component through Bc after the scene
        // has gone.
        var search = Search;
        Host.Loop.Scenes.LoadScene(GameScenes.FirstScene);
        var clock = Stopwatch.StartNew();
        Assert.True(Until(() => !search.IsSearching, seconds: 5));
        Assert.True(clock.Elapsed.TotalSeconds < 5);
        Assert.True(search.IsDestroyed);
        Assert.DoesNotContain(Log.Errors, e => e.Message.Contains("Exception"));
    }

    [Fact]
    public void Without_a_legal_move_the_computer_s_turn_passes_without_one()
    {
        // Player1 holds all three neighbours of the corner marble (8, 0). Its pair on row 0 gives
        // it a move that leaves the wall standing.
        StartAgainst(AIDifficulty.Easy, Layout("Blocked", Row((8, 1), (7, 0), (7, 1), (0, 0), (0, 1)), Row((8, 0))));
        Confirm(Step(BoardDirs.E, 0, 1));
        // The search still starts, as it is what finds that no move exists.
        Assert.True(Until(() => Agent.Searches == 1));
        Assert.True(Until(() => Bc.CurrentPlayer.Value == PlayerOrder.Player1));
        Assert.Single(Bc.moves);
        Assert.True(Log.Contains("no legal move"));
        Assert.True(Bc.Board.IsMine(C(8, 0), false));
    }

    [Theory]
    [InlineData(AIDifficulty.Easy)]
    [InlineData(AIDifficulty.Medium)]
    [InlineData(AIDifficulty.Hard)]
    public void A_whole_game_against_the_computer_reaches_its_end(AIDifficulty level)
    {
        // A fixed seed for each level repeats the player's choices from run to run.
        var rng = new Random(7 + (int)level);
        StartAgainst(level, PuzzleLoader.StandardOpening(), g => GameGlobal.Instance.gameProgress.myProgress.data.victoryCondition = 0);
        var over = Listen<GameOverEvent>();
        int plies = 0;
        while (!Bc.isGameOver.Value && plies < 400)
        {
            Assert.True(Until(() => Bc.isGameOver.Value || (Bc.CurrentPlayer.Value == PlayerOrder.Player1 && !Bc.processing), 0.05f));
            if (Bc.isGameOver.Value) break;
            // A careless player: any legal move.
            var moves = Boards.LegalMoves(Bc.Board, true);
            Confirm(moves[rng.Next(moves.Count)]);
            // Counts the player's move and the expected reply together, so the limit of 400 allows
            // 200 player moves.
            plies += 2;
        }
        Assert.True(Bc.isGameOver.Value, $"no end after {plies} plies");
        Assert.Equal(1, over.Count);
        Host.StepSeconds(0.6f, 0.05f);
        // The random player is expected to lose at every level.
        Assert.Equal(PlayerOrder.Player2, Node.FindObjectOfType<Quorvel.Menus.UI.InGameMenu.InGameMobileHUD>()!.Winner);
        int searches = Agent.Searches;
        Host.StepSeconds(2f, 0.05f);
        Assert.Equal(searches, Agent.Searches);
        Assert.DoesNotContain(Log.Errors, e => e.Message.Contains("Exception"));
    }

    /// <summary>
    /// Replays the moves on a fresh board, so the running game's board is not touched.
    /// </summary>
    static BoardModel After(Puzzle layout, IEnumerable<Move> moves)
    {
        var board = new BoardModel();
        layout.LoadPuzzleOnBoard(board);
        foreach (var m in moves) board.AplyMove(m);
        return board;
    }
}
