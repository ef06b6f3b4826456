using Quorvel.Core.Model;
using Quorvel.Engine;

namespace Quorvel.AI.DebugScripts;

/// <summary>
/// A prototype computer opponent in two steps: <see cref="BeginAlphaBetaEditor"/> expands the move tree of the live
/// position into a graph in which equal positions are one state, then <see cref="BeginAlphaBetaRuntime"/> runs
/// alpha-beta over the stored graph from the live position. Not used by the game.
/// </summary>
public sealed class AI : Component
{
    public sealed class AIState
    {
        public Guid id = Guid.NewGuid();
        public BoardModel board = new();

        /// <summary>Each child's id with the move that leads to it.</summary>
        public List<KeyValuePair<Guid, Move>> childs = new();

        public int valueP1;
        public int valueP2;
    }

    public sealed class MyDict : BoardStateMap<AIState>;

    public IAI_Bridge? bc;
    public int maxDepth = 5;
    public Move? bestMove;

    public MyDict states = new();
    public Dictionary<Guid, AIState> guidStates = new();

    /// <summary>
    /// Rebuilds the graph from the live position, Player1 to move, <see cref="maxDepth"/> plies deep. A position
    /// already stored is linked, not expanded again.
    /// </summary>
    public void BeginAlphaBetaEditor()
    {
        if (bc is null)
        {
            Log.Error("AI: no board to expand");
            return;
        }
        states = new MyDict();
        guidStates = new Dictionary<Guid, AIState>();
        var root = NewState(MoveScan.Copy(bc.Board));
        Store(root);
        Expand(root, maxDepth, true);
    }

    /// <summary>
    /// Finds the live position in the graph and searches it <see cref="maxDepth"/> plies deep with Player2 to move;
    /// the best move goes to <see cref="bestMove"/> (none when the position was never expanded).
    /// </summary>
    public void BeginAlphaBetaRuntime()
    {
        bestMove = null;
        if (bc is null || !states.TryGetValue(bc.Board, out var root))
        {
            Log.Error("AI: the live position is not in the expanded graph");
            return;
        }
        var search = new AlphaBeta<AIState>(
            (state, depth) => depth <= 0 || state.childs.Count == 0 ? state.valueP2 : null,
            (state, _) => state.childs.Select(c => (guidStates[c.Key], c.Value)));
        bestMove = search.Root(root, maxDepth).move;
    }

    private void Expand(AIState state, int depth, bool player1)
    {
        if (depth <= 0)
            return;
        foreach (var move in MoveScan.Moves(state.board, player1))
        {
            var board = MoveScan.After(state.board, move);
            if (states.TryGetValue(board, out var known))
            {
                state.childs.Add(new(known.id, move));
                continue;
            }
            var child = NewState(board);
            Store(child);
            state.childs.Add(new(child.id, move));
            Expand(child, depth - 1, !player1);
        }
    }

    private void Store(AIState state)
    {
        states.Add(state.board, state);
        guidStates.Add(state.id, state);
    }

    private static AIState NewState(BoardModel board)
    {
        int lead = MoveScan.Player2Lead(board);
        return new AIState { board = board, valueP1 = -lead, valueP2 = lead };
    }
}
