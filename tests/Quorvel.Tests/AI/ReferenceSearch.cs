/*
 * Searches for the computer's move with alpha-beta minimax and serves as the yardstick for the
 * fast search. Root tries each generated move on a copied board, and Min and Max then alternate,
 * one ply deeper each time, until a side has lost the target number of marbles or the depth runs
 * out. Push bonuses are gathered along the way, added for the searching side and subtracted for
 * its opponent, on top of the static score at the leaf. The static helpers Child and
 * GetPiecesToMove also serve the fixtures and the move tests.
 */
using Quorvel.AI;
using Quorvel.Core.Model;
using Quorvel.Core.Utils;

namespace Quorvel.Tests.AI;

/// <summary>
/// The computer opponent's search written the plain way, on board models and move lists: a fresh model per tried
/// move, move lists rebuilt at every node, every test through the board model's own operations. The fast search
/// must choose exactly what this chooses.
/// </summary>
internal sealed class ReferenceSearch(AI_Runtime.AI_Stats stats, int target)
{
    /// <summary>
    /// The bounds stay well inside the int range, so adding or subtracting push bonuses cannot
    /// overflow.
    /// </summary>
    public const int MIN = -99999999;
    public const int MAX = 99999999;

    private readonly int maxDepth = stats.depth;
    private readonly int[] positionValues =
        [stats.position_distance_0, stats.position_distance_1, stats.position_distance_2, stats.position_distance_3, stats.position_distance_4];
    private readonly int corners = stats.position_distance_corners;

    /// <summary>The root search for a side: the best move (null when none) and its total.</summary>
    public (Move? move, int score) Root(BoardModel board, bool side)
    {
        int result = MIN, bestEval = MIN, alpha = MIN;
        Move? best = null;
        var moves = GetPiecesToMove(board, side);
        foreach (var m in moves)
        {
            var child = Child(board, m);
            // The bonus is read from the board before the move, while the pushed marble still
            // stands at the move's first cell.
            int b = CheckSumito(board, m, side);
            int e = EvaluateBoardState(child);
            int d = Min(child, maxDepth - 1, !side, alpha, MAX);
            int f = b + d;
            // The static score only breaks ties: after a total of 10 with static score 3, a move
            // with 10 and 5 replaces it, and another 10 and 5 does not.
            if (f > result || (f == result && e > bestEval))
            {
                best = m;
                result = f;
                bestEval = e;
            }
            alpha = Math.Max(alpha, result);
            // A move that ends the game at once gets MAX / 1 from Min, so no later move needs
            // trying.
            if (alpha >= MAX)
                break;
        }
        // Legal moves that all score below the lower bound: the first is played rather than none.
        if (best is null && moves.Count > 0)
            best = moves[0];
        return (best, result);
    }

    public int Min(BoardModel board, int depth, bool side, int alpha, int beta)
    {
        // This test precedes the depth check so that a win on the last ply counts. The divisor is
        // the number of plies played, at least 1 below the root, so quicker wins score higher:
        // 99999999 after one ply, 33333333 after three.
        if (IsGameOver(board, side))
            return MAX / (maxDepth - depth);
        if (depth <= 0)
            return EvaluateBoardState(board);
        // This value is returned unchanged when the side has no move.
        int best = MAX;
        foreach (var m in GetPiecesToMove(board, side))
        {
            int v = Max(Child(board, m), depth - 1, !side, alpha, beta) - CheckSumito(board, m, side);
            best = Math.Min(best, v);
            beta = Math.Min(beta, best);
            if (alpha >= beta)
                break;
        }
        return best;
    }

    public int Max(BoardModel board, int depth, bool side, int alpha, int beta)
    {
        // The mirror of Min: dividing makes a later loss less bad, -49999999 after two plies but
        // -24999999 after four.
        if (IsGameOver(board, side))
            return -MAX / (maxDepth - depth);
        if (depth <= 0)
            return EvaluateBoardState(board);
        int best = MIN;
        foreach (var m in GetPiecesToMove(board, side))
        {
            int v = Min(Child(board, m), depth - 1, !side, alpha, beta) + CheckSumito(board, m, side);
            best = Math.Max(best, v);
            alpha = Math.Max(alpha, best);
            if (alpha >= beta)
                break;
        }
        return best;
    }

    public static BoardModel Child(BoardModel board, Move m)
    {
        var child = new BoardModel();
        // The rows are copied because sibling moves are tried on the same parent, which must stay
        // unchanged.
        for (int i = 0; i < 9; i++)
        {
            child.Board_P1[i] = board.Board_P1[i];
            child.Board_P2[i] = board.Board_P2[i];
        }
        child.AplyMove(m);
        return child;
    }

    public bool IsGameOver(BoardModel board, bool side) => 14 - board.GetPieces(side) >= target;

    public int EvaluateBoardState(BoardModel board)
    {
        int count1 = board.GetPieces(true), count2 = board.GetPieces(false);
        int r1 = board.GetPiecesSum(true, positionValues, corners);
        int r2 = board.GetPiecesSum(false, positionValues, corners);
        // The sign does not depend on who is to move: Player1's losses and Player2's ring sum
        // raise the score.
        return Lost(count1) - Lost(count2) + r2 - r1;
    }

    private int Lost(int k)
    {
        if (k >= 14)
            return 0;
        int l = 14 - k;
        // Each further loss costs one marble_value more than the last: at 150, one lost marble
        // costs 150, two cost 450 and three cost 900.
        return stats.marble_value * l * (l + 1) / 2;
    }

    public int CheckSumito(BoardModel board, Move m, bool side)
    {
        // The front marble comes first in a move, so if it is the mover's own, nothing is pushed.
        if (board.IsMine(m.balls[0], side))
            return 0;
        int size = m.balls.Count;
        // The count includes pushed marbles: 5 is three against two, 4 is three against one, and
        // the rest are two against one.
        int bonus = size == 5 ? stats.sumito_3_2 : size == 4 ? stats.sumito_3_1 : stats.sumito_2_1;
        if (!board.GetAdy(m.balls[0], m.dir).Valid())
            bonus += size == 5 ? stats.sumito_push_3_2 : size == 4 ? stats.sumito_push_3_1 : stats.sumito_push_2_1;
        return bonus;
    }

    public static List<Move> GetPiecesToMove(BoardModel board, bool side)
    {
        var moves = new List<Move>();
        int handled = 0;
        for (int pos = 0; pos <= 60; pos++)
        {
            var cell = AI_Runtime.PosToCoords(pos);
            if (!board.IsMine(cell, side))
                continue;
            moves.AddRange(GetMoves(board, side, cell));
            // Stops after 14 marbles in cell order; a fifteenth yields no moves.
            if (++handled == 14)
                break;
        }
        return moves;
    }

    public static List<Move> GetMoves(BoardModel board, bool side, Coords c)
    {
        var moves = new List<Move>();
        var dirs = Utils.Values(BoardDirs.NE);
        foreach (var d in dirs)
            if (board.CheckEmptyMove(c, d, out _))
                moves.Add(new Move { balls = [c], dir = d });
        foreach (var d in dirs)
        {
            if (!board.CheckValidForMove(c, d, side, out var x))
                continue;
            // The line of three is added before the line of two, and this order is part of what
            // the fast generator must reproduce.
            if (board.CheckValidForMove(x, d, side, out var y))
                moves.AddRange(GetMoves(board, side, [c, x, y], d, 3));
            moves.AddRange(GetMoves(board, side, [c, x], d, 2));
        }
        return moves;
    }

    public static List<Move> GetMoves(BoardModel board, bool side, List<Coords> line, BoardDirs d, int count)
    {
        var moves = new List<Move>();
        foreach (var d2 in Utils.Values(BoardDirs.NE))
        {
            // The same line is also met from its other end, which covers the skipped directions,
            // so each move arises once.
            if (Utils.IsReverse(d, d2))
                continue;
            if (d2 == d)
            {
                if (board.CheckSumitoTest(line[^1], d, count, side, out var sumito))
                {
                    // The last entry is not one of the move's marbles: a plain step E by (4,3) and
                    // (4,4) must list just those two.
                    sumito.RemoveAt(sumito.Count - 1);
                    var balls = new List<Coords>(line);
                    balls.AddRange(sumito);
                    // The line runs from rear to front, so reversing puts the foremost marble
                    // first, where CheckSumito looks for it.
                    balls.Reverse();
                    moves.Add(new Move { balls = balls, dir = d });
                }
            }
            else if (line.All(b => board.CheckEmptyMove(b, d2, out _)))
            {
                // A sideways move is reached only if each marble has its own empty target cell, so
                // it never pushes.
                var balls = new List<Coords>(line);
                balls.Reverse();
                moves.Add(new Move { balls = balls, dir = d2 });
            }
        }
        return moves;
    }
}
