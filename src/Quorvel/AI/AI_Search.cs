using System.Numerics;
using System.Runtime.CompilerServices;

namespace Quorvel.AI;

/// <summary>The outcome of one root search.</summary>
internal readonly record struct AI_SearchResult(bool HasMove, AI_Move Move, int Score, long Nodes);

/// <summary>
/// The fixed-depth minimax search with alpha-beta pruning, on <see cref="AI_Position"/> values. One instance holds
/// its own copy of the weights and its move buffers, so it allocates nothing while it searches; it is used by one
/// thread at a time. Scores are from Player2's point of view.
/// </summary>
internal sealed class AI_Search
{
    public const int MIN = AI_Runtime.MIN;
    public const int MAX = AI_Runtime.MAX;

    private readonly int _maxDepth;
    private readonly int _target;
    private readonly int _s32, _s31, _s21, _p32, _p31, _p21;
    private readonly int[] _ringValue = new int[5];
    private readonly int _corners;
    private readonly int[] _lost = new int[AI_MoveGen.MaxMovers + 1];
    private readonly AI_Move[][] _buffers;
    private CancellationToken _cancel;

    /// <summary>Positions visited by the last searches (the root and every node below it).</summary>
    public long Nodes;

    /// <param name="stats">Push weights and the marble value; read once here.</param>
    /// <param name="positionValues">The five ring values, 0 the centre.</param>
    public AI_Search(AI_Runtime.AI_Stats stats, int[] positionValues, int corners, int target, int maxDepth)
    {
        _maxDepth = maxDepth;
        _target = target;
        _s32 = stats.sumito_3_2;
        _s31 = stats.sumito_3_1;
        _s21 = stats.sumito_2_1;
        _p32 = stats.sumito_push_3_2;
        _p31 = stats.sumito_push_3_1;
        _p21 = stats.sumito_push_2_1;
        Array.Copy(positionValues, _ringValue, _ringValue.Length);
        _corners = corners;
        for (int k = 0; k <= AI_MoveGen.MaxMovers - 1; k++)
        {
            int l = AI_MoveGen.MaxMovers - k;
            _lost[k] = stats.marble_value * l * (l + 1) / 2;
        }
        _buffers = new AI_Move[Math.Max(maxDepth, 0) + 1][];
        for (int i = 0; i < _buffers.Length; i++)
            _buffers[i] = new AI_Move[AI_MoveGen.MaxMoves];
    }

    public int MaxDepth => _maxDepth;

    public int Target => _target;

    /// <summary>
    /// The root: every move of the side, in generation order, scored by its push bonus plus the reply search; the
    /// best total wins, an equal total only with a strictly higher static evaluation; a move that wins on the spot
    /// ends the loop. When no move scores above the lower bound the first one is kept. A cancelled search throws
    /// <see cref="OperationCanceledException"/>.
    /// </summary>
    public AI_SearchResult Root(in AI_Position board, bool side, CancellationToken cancel = default)
    {
        _cancel = cancel;
        Nodes++;
        Span<AI_Move> moves = _buffers[^1];
        int n = AI_MoveGen.Generate(board, side, moves);
        int result = MIN, bestEval = MIN, alpha = MIN, best = -1;
        for (int i = 0; i < n; i++)
        {
            AI_Position child = board.Apply(moves[i]);
            int f = Bonus(board, moves[i], side) + Min(child, _maxDepth - 1, !side, alpha, MAX);
            if (f >= result)
            {
                int e = Evaluate(child);
                if (f > result || e > bestEval)
                {
                    best = i;
                    result = f;
                    bestEval = e;
                }
            }
            alpha = Math.Max(alpha, result);
            if (alpha >= MAX)
                break;
        }
        if (best < 0 && n > 0)
            best = 0;
        return new AI_SearchResult(best >= 0, best >= 0 ? moves[best] : default, result, Nodes);
    }

    /// <summary>The human (the side after the computer) to move; the lowest value is kept.</summary>
    public int Min(in AI_Position board, int depth, bool side, int alpha, int beta)
    {
        Nodes++;
        if (IsGameOver(board, side))
            return MAX / (_maxDepth - depth);
        if (depth <= 0)
            return Evaluate(board);
        _cancel.ThrowIfCancellationRequested();
        Span<AI_Move> moves = _buffers[depth];
        int n = AI_MoveGen.Generate(board, side, moves);
        int best = MAX;
        for (int i = 0; i < n; i++)
        {
            int v = Max(board.Apply(moves[i]), depth - 1, !side, alpha, beta) - Bonus(board, moves[i], side);
            best = Math.Min(best, v);
            beta = Math.Min(beta, best);
            if (alpha >= beta)
                break;
        }
        return best;
    }

    /// <summary>The computer to move; the highest value is kept.</summary>
    public int Max(in AI_Position board, int depth, bool side, int alpha, int beta)
    {
        Nodes++;
        if (IsGameOver(board, side))
            return -MAX / (_maxDepth - depth);
        if (depth <= 0)
            return Evaluate(board);
        _cancel.ThrowIfCancellationRequested();
        Span<AI_Move> moves = _buffers[depth];
        int n = AI_MoveGen.Generate(board, side, moves);
        int best = MIN;
        for (int i = 0; i < n; i++)
        {
            int v = Min(board.Apply(moves[i]), depth - 1, !side, alpha, beta) + Bonus(board, moves[i], side);
            best = Math.Max(best, v);
            alpha = Math.Max(alpha, best);
            if (alpha >= beta)
                break;
        }
        return best;
    }

    /// <summary>A side is beaten once it has lost the target number of marbles, counted from 14.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool IsGameOver(in AI_Position board, bool side) => AI_MoveGen.MaxMovers - board.Pieces(side) >= _target;

    /// <summary>Lost-marble term and ring sums, from Player2's point of view.</summary>
    public int Evaluate(in AI_Position board)
    {
        int c1 = board.Pieces(true), c2 = board.Pieces(false);
        int t1 = c1 < AI_MoveGen.MaxMovers ? _lost[c1] : 0;
        int t2 = c2 < AI_MoveGen.MaxMovers ? _lost[c2] : 0;
        return t1 - t2 + Rings(board.p2) - Rings(board.p1);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private int Rings(ulong m)
    {
        ulong[] ring = AI_Cells.RingMask;
        return BitOperations.PopCount(m & ring[0]) * _ringValue[0]
             + BitOperations.PopCount(m & ring[1]) * _ringValue[1]
             + BitOperations.PopCount(m & ring[2]) * _ringValue[2]
             + BitOperations.PopCount(m & ring[3]) * _ringValue[3]
             + BitOperations.PopCount(m & ring[4]) * _ringValue[4]
             + BitOperations.PopCount(m & AI_Cells.CornerMask) * _corners;
    }

    /// <summary>
    /// The push bonus of m on the position before it: 0 when its first marble is the mover's; otherwise by the number
    /// of marbles (5: three push two, 4: three push one, else two push one), plus the extra when the farthest pushed
    /// marble leaves the board.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public int Bonus(in AI_Position board, in AI_Move m, bool side)
    {
        int first = m.cells[0];
        if ((((side ? board.p1 : board.p2) >> first) & 1) != 0)
            return 0;
        bool off = AI_Cells.Step(first, m.dir) < 0;
        return m.count switch
        {
            5 => off ? _s32 + _p32 : _s32,
            4 => off ? _s31 + _p31 : _s31,
            _ => off ? _s21 + _p21 : _s21,
        };
    }
}
