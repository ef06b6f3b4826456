using Quorvel.Core.Model;

namespace Quorvel.AI.DebugScripts;

/// <summary>
/// Plain alpha-beta over any kind of node: Player2 maximises, Player1 minimises; scores are always Player2's.
/// The root is a Player2 node; its best move is the first one with the highest score.
/// </summary>
internal sealed class AlphaBeta<TNode>(
    Func<TNode, int, int?> leaf,
    Func<TNode, bool, IEnumerable<(TNode child, Move move)>> children,
    CancellationToken stop = default)
{
    /// <summary>Searches from a Player2 node; returns the best move (null when there is none) and its score.</summary>
    public (Move? move, int score) Root(TNode node, int depth)
    {
        Move? best = null;
        int score = Search(node, depth, false, int.MinValue, int.MaxValue, m => best = m);
        return (best, score);
    }

    /// <summary>
    /// The score of a node. <paramref name="leaf"/> gives the value of a node that ends the search at the remaining
    /// depth, or null to expand it; a node without children scores the worst for its side.
    /// </summary>
    private int Search(TNode node, int depth, bool player1, int alpha, int beta, Action<Move>? improved)
    {
        stop.ThrowIfCancellationRequested();
        if (leaf(node, depth) is { } value)
            return value;
        int best = player1 ? int.MaxValue : int.MinValue;
        bool first = true;
        foreach (var (child, move) in children(node, player1))
        {
            int v = Search(child, depth - 1, !player1, alpha, beta, null);
            if (player1)
            {
                best = Math.Min(best, v);
                beta = Math.Min(beta, best);
            }
            else
            {
                if (v > best || first)
                    improved?.Invoke(move);
                best = Math.Max(best, v);
                alpha = Math.Max(alpha, best);
            }
            first = false;
            if (alpha >= beta)
                break;
        }
        return best;
    }
}
