/*
 * Runs two experimental searches against a fake game and checks the moves they choose. The
 * threaded search is a component on a node: it starts with CalculateMove, and its result arrives
 * while StepUntil steps the headless host's frames, so those tests must step before asserting. The
 * graph prototype is called directly: it expands positions first, then searches from whatever
 * board the bridge shows. FakeBridge supplies the board and records entered moves and passes.
 */
using System.Diagnostics;
using Quorvel.AI.DebugScripts;
using Quorvel.Core.Model;
using Quorvel.Core.Utils;
using Quorvel.Engine;
using static Quorvel.Tests.AI.AiBoards;
using Bridge = Quorvel.AI.IAI_Bridge;
using Prototype = Quorvel.AI.DebugScripts.AI;

namespace Quorvel.Tests.AI.DebugScripts;

/// <summary>The experimental opponents: the graph prototype and the plain threaded search.</summary>
public sealed class DebugSearchTests : IDisposable
{
    /// <summary>Player2's column (6,0)-(7,0) pushing Player1's corner marble (8,0) off the board.</summary>
    private const string Capture = "(8,0) (7,0) (6,0) NE";

    private readonly HeadlessHost _host;

    public DebugSearchTests()
    {
        Log.Clear();
        _host = new HeadlessHost();
    }

    public void Dispose() => _host.Dispose();

    /// <summary>Player1 to move; its first move in cell order, (0,0) NE, leads to <see cref="Threatened"/>.</summary>
    private static BoardModel Start() => Cells([(0, 0), (8, 0)], [(6, 0), (7, 0)]);

    /// <summary>Player2 to move, and its only gain is the capture.</summary>
    private static BoardModel Threatened() => Cells([(1, 1), (8, 0)], [(6, 0), (7, 0)]);

    private sealed class FakeBridge(BoardModel board) : Bridge
    {
        public BoardModel Board { get; set; } = board;
        public PlayerOrder CurrentPlayer { get; set; } = PlayerOrder.Player2;
        public int VictoryCondition => 0;
        public readonly List<Move> Entered = new();
        public int Passes;

        public void MoveEnter(Move move) => Entered.Add(move);

        public void PassTurn() => Passes++;
    }

    private (AI_Runtime ai, FakeBridge bridge) Runtime(BoardModel board, int depth)
    {
        var bridge = new FakeBridge(board);
        // The bridge and depth are set before the component joins the node, so they are already in
        // place when it is attached.
        var ai = new Node("AI").AddComponent(new AI_Runtime { bc = bridge, maxDepth = depth });
        return (ai, bridge);
    }

    /// <summary>Steps frames until the condition holds or 10 s of real time have passed.</summary>
    private bool StepUntil(Func<bool> condition)
    {
        // The condition is checked before the first step, so an already true one costs no frame.
        // On timeout the result is false, and the calling assertion fails instead of hanging.
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed > TimeSpan.FromSeconds(10))
                return false;
            // The pause gives the worker thread time to run between frames.
            Thread.Sleep(1);
            _host.Step();
        }
        return true;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void The_threaded_search_takes_the_capture_and_enters_it(int depth)
    {
        var (ai, bridge) = Runtime(Threatened(), depth);
        ai.CalculateMove();
        Assert.True(StepUntil(() => bridge.Entered.Count > 0));
        Assert.Equal(Capture, Show(Assert.Single(bridge.Entered)));
        Assert.Same(bridge.Entered[0], ai.bestMove);
        Assert.Empty(Log.Errors);
    }

    [Fact]
    public void A_result_is_dropped_when_the_position_changed_meanwhile()
    {
        var (ai, bridge) = Runtime(Threatened(), 3);
        ai.CalculateMove();
        // The live board is edited after the search starts but before a frame is stepped, so the
        // result no longer belongs to the position on the board.
        bridge.Board.ChangePiece(new Coords(8, 0), PlayerOrder.Player1);
        Assert.True(StepUntil(() => !ai.IsSearching));
        // Two further frames give a late move the chance to appear before its absence is asserted.
        _host.StepFrames(2);
        Assert.Empty(bridge.Entered);
        Assert.True(Log.Contains("move is dropped", LogLevel.Warning));
    }

    [Fact]
    public void Destroying_the_component_stops_its_search()
    {
        // Depth 12 from the opening is far too large to finish quickly, so the search is still
        // running when the component is destroyed.
        var (ai, bridge) = Runtime(Opening(), 12);
        ai.CalculateMove();
        Assert.True(ai.IsSearching);
        Node.Destroy(ai);
        Assert.True(StepUntil(() => !ai.IsSearching), "the worker did not stop");
        _host.StepFrames(2);
        Assert.Empty(bridge.Entered);
        Assert.Equal(0, bridge.Passes);
    }

    [Fact]
    public void The_expansion_stores_each_position_once_and_links_repeats()
    {
        var ai = new Prototype { bc = new FakeBridge(Start()), maxDepth = 3 };
        ai.BeginAlphaBetaEditor();

        Assert.Equal(ai.guidStates.Count, ai.states.Count);
        var links = ai.guidStates.Values.SelectMany(s => s.childs).ToList();
        Assert.All(links, l => Assert.True(ai.guidStates.ContainsKey(l.Key)));
        // In a tree every state but the root has one parent; moves in another order reach some positions again:
        // (0,0) E then (7,0) E, and (0,0) NE, (7,0) E, (1,1) SE.
        Assert.True(links.Count > ai.guidStates.Count - 1);
        // The two routes take two and three plies, so a different side is to move at the end of
        // each; the store still holds one state, because the key is the board alone.
        var shared = Assert.Single(ai.states, s => s.Key.Equals(Cells([(0, 1), (8, 0)], [(6, 0), (7, 1)])));
        Assert.Equal(2, links.Count(l => l.Key == shared.Value.id));
    }

    [Fact]
    public void The_graph_search_finds_the_capture_from_the_live_position()
    {
        var bridge = new FakeBridge(Start());
        var ai = new Prototype { bc = bridge, maxDepth = 3 };
        ai.BeginAlphaBetaEditor();

        bridge.Board = Threatened();
        // Threatened lies one ply below the expanded root, so two of the three expanded plies
        // remain beneath it.
        ai.maxDepth = 2;
        ai.BeginAlphaBetaRuntime();
        Assert.Equal(Capture, Show(ai.bestMove));

        // This board was never expanded: the search must log an error and clear the capture found
        // before, not leave it in bestMove.
        bridge.Board = Cells([(4, 4)], [(6, 0), (7, 0)]);
        ai.BeginAlphaBetaRuntime();
        Assert.Null(ai.bestMove);
        Assert.True(Log.Contains("not in the expanded graph", LogLevel.Error));
    }
}
