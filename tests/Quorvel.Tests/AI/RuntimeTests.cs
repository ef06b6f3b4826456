/*
 * Runs AI_Runtime's background search in two settings: bare, where a test calls StartSearch and
 * reads GetMove, and on a node, where CalculateMove takes the position from a Bridge stub and
 * answers through it. WaitFor bridges the gap to the worker thread, and steps host frames as well
 * where the answer must reach the stub. The helpers put each runtime they make in _started, so
 * that Dispose can cancel leftover workers before the host goes.
 */
using System.Diagnostics;
using Quorvel.AI;
using Quorvel.Core.Model;
using Quorvel.Core.Utils;
using Quorvel.Engine;
using static Quorvel.Tests.AI.AiBoards;

namespace Quorvel.Tests.AI;

/// <summary>The worker thread and the turn: searches started, polled, refused, stopped and entered.</summary>
public sealed class RuntimeTests : IDisposable
{
    private const string OpeningMove = "(6,2) (7,1) (8,0) SE";

    private readonly Quorvel.Testing.FreshRun _run = new("quorvel-ai");
    private readonly List<AI_Runtime> _started = new();

    private HeadlessHost _host => _run.Host;

    public void Dispose()
    {
        // Cancel also reaches runtimes whose search has already ended, so it must accept an idle
        // one.
        foreach (var ai in _started)
            ai.Cancel();
        _run.Dispose();
    }

    /// <summary>
    /// Records answers instead of playing them: MoveEnter leaves Board and CurrentPlayer as they
    /// were, so only a test changes the turn or position.
    /// </summary>
    private sealed class Bridge : IAI_Bridge
    {
        public BoardModel Board { get; set; } = Opening();
        public PlayerOrder CurrentPlayer { get; set; } = PlayerOrder.Player2;
        public int VictoryCondition { get; set; }
        public readonly List<Move> Entered = new();
        public int Passes;

        public void MoveEnter(Move move) => Entered.Add(move);

        public void PassTurn() => Passes++;
    }

    private AI_Runtime NewRuntime(int depth = 3)
    {
        var ai = new AI_Runtime { stats = Stats(depth) };
        _started.Add(ai);
        return ai;
    }

    /// <summary>
    /// The stub is attached before the host next steps, so no frame runs on the component without
    /// it.
    /// </summary>
    private (AI_Runtime ai, Bridge bridge) OnNode(int depth = 3)
    {
        var ai = new Node("AI").AddComponent(new AI_Runtime { stats = Stats(depth) });
        _started.Add(ai);
        var bridge = new Bridge();
        ai.bc = bridge;
        return (ai, bridge);
    }

    /// <summary>Waits in real time (stepping frames when asked) until the condition holds; false after 10 s.</summary>
    private bool WaitFor(Func<bool> condition, bool stepFrames = false)
    {
        // The limit is real time, because the worker does not follow the host's clock. A condition
        // that already holds returns at once, without a sleep or a frame.
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed > TimeSpan.FromSeconds(10))
                return false;
            Thread.Sleep(1);
            if (stepFrames)
                _host.Step();
        }
        return true;
    }

    [Fact]
    public void A_started_search_delivers_its_move()
    {
        var ai = NewRuntime();
        Assert.True(ai.StartSearch(Opening(), 6));
        Assert.True(WaitFor(() => !ai.IsSearching));
        Assert.True(ai.IsResultReady);
        Assert.Equal(OpeningMove, Show(ai.GetMove()));
        Assert.Empty(Log.Errors);
    }

    [Fact]
    public void The_search_works_on_copies_of_the_position_and_weights()
    {
        var ai = NewRuntime();
        var board = Opening();
        Assert.True(ai.StartSearch(board, 6));
        // The changes come right after StartSearch returns, so the copies must be taken inside
        // that call. A worker reading the live board would find no Player2 marbles at all.
        Array.Clear(board.Board_P2);
        board.Board_P1[4] = 0b1_1111_1111;
        ai.stats!.depth = 1;
        ai.stats.position_distance_0 = -1000;
        Assert.True(WaitFor(() => !ai.IsSearching));
        Assert.Equal(OpeningMove, Show(ai.GetMove()));
    }

    [Fact]
    public void Cancel_stops_a_long_search_and_drops_its_result()
    {
        // Depth 9 keeps the worker busy long enough for the IsSearching check below to hold.
        var ai = NewRuntime(depth: 9);
        Assert.True(ai.StartSearch(Opening(), 6));
        Assert.True(ai.IsSearching);
        ai.Cancel();
        Assert.True(WaitFor(() => !ai.IsSearching), "the worker did not stop");
        Assert.False(ai.IsResultReady);
        Assert.Null(ai.GetMove());
        Assert.Empty(ai.bestMove);
        Assert.Empty(Log.Errors);

        // The same runtime is used again: an earlier Cancel must not stop the next search.
        ai.stats!.depth = 1;
        Assert.True(ai.StartSearch(Opening(), 6));
        Assert.True(WaitFor(() => !ai.IsSearching));
        Assert.NotNull(ai.GetMove());
    }

    [Fact]
    public void A_second_search_is_refused_while_one_runs()
    {
        var ai = NewRuntime(depth: 9);
        Assert.True(ai.StartSearch(Opening(), 6));
        // The refusal leaves the first search running, so GetMove still has nothing to give.
        Assert.False(ai.StartSearch(Opening(), 6));
        Assert.True(Log.Contains("already running", LogLevel.Warning));
        Assert.Null(ai.GetMove());
        ai.Cancel();
        Assert.True(WaitFor(() => !ai.IsSearching));
    }

    [Fact]
    public void No_legal_move_is_logged_and_answered_with_null()
    {
        // Player2's lone marble in the corner is walled in.
        var board = Cells([(0, 1), (1, 0), (1, 1)], [(0, 0)]);
        var ai = NewRuntime();
        // The start is accepted even here; the worker finds that there is no move. Unlike a
        // cancelled search, this null comes with a logged error.
        Assert.True(ai.StartSearch(board, 6));
        Assert.True(WaitFor(() => !ai.IsSearching));
        Assert.Null(ai.GetMove());
        Assert.True(Log.Contains("no legal move", LogLevel.Error));
    }

    [Fact]
    public void CalculateMove_enters_the_move_on_the_board_when_the_worker_ends()
    {
        var (ai, bridge) = OnNode();
        _host.Step();
        ai.CalculateMove();
        Assert.Equal(6, ai.target);
        Assert.True(WaitFor(() => bridge.Entered.Count > 0, stepFrames: true));
        Assert.Equal(OpeningMove, Show(Assert.Single(bridge.Entered)));
        // The bridge receives the very object kept in lastMove, not an equal copy.
        Assert.Same(bridge.Entered[0], ai.lastMove);
        Assert.Equal(0, bridge.Passes);
    }

    [Fact]
    public void The_target_follows_the_victory_condition()
    {
        var (ai, bridge) = OnNode(depth: 1);
        // Condition 5 gives target 1, while the stub's default of 0 gives 6 in the test above.
        bridge.VictoryCondition = 5;
        ai.CalculateMove();
        Assert.Equal(1, ai.target);
        Assert.True(WaitFor(() => bridge.Entered.Count > 0, stepFrames: true));
    }

    [Theory]
    [InlineData("turn")]
    [InlineData("position")]
    public void A_result_is_dropped_when_the_turn_or_position_changed_meanwhile(string change)
    {
        var (ai, bridge) = OnNode();
        ai.CalculateMove();
        if (change == "turn")
            bridge.CurrentPlayer = PlayerOrder.Player1;
        else
            bridge.Board.Board_P1[4] = 1;
        Assert.True(WaitFor(() => !ai.IsSearching));
        // These frames give a stale move the chance to be entered, so the empty list means it was
        // dropped and not merely late.
        _host.StepFrames(3);
        Assert.Empty(bridge.Entered);
        Assert.True(Log.Contains("move is dropped", LogLevel.Warning));
    }

    [Fact]
    public void Without_a_legal_move_the_turn_is_passed()
    {
        var (ai, bridge) = OnNode();
        bridge.Board = Cells([(0, 1), (1, 0), (1, 1)], [(0, 0)]);
        ai.CalculateMove();
        // On a node, the null answer becomes a PassTurn, so the game does not wait for a move that
        // cannot come.
        Assert.True(WaitFor(() => bridge.Passes > 0, stepFrames: true));
        Assert.Empty(bridge.Entered);
    }

    [Fact]
    public void Destroying_the_component_stops_its_search()
    {
        var (ai, bridge) = OnNode(depth: 9);
        ai.CalculateMove();
        Node.Destroy(ai);
        _host.Step();
        Assert.True(WaitFor(() => !ai.IsSearching, stepFrames: true), "the worker did not stop");
        // A stopped search has no move either, but it must not be taken for a blocked side:
        // neither a move nor a pass may follow.
        _host.StepFrames(3);
        Assert.Empty(bridge.Entered);
        Assert.Equal(0, bridge.Passes);
    }
}
