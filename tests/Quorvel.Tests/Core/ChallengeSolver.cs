using Quorvel.AI;
using Quorvel.Core.Model;

namespace Quorvel.Tests.Core;

/// <summary>
/// Exhaustive search of a challenge: Player1 to move wins in n moves when some move either brings Player2 down to
/// the losing count, or (n above 1) leaves a position in which every Player2 reply (that does not itself bring
/// Player1 down to it) lets Player1 win in n - 1. A side without a move passes.
/// </summary>
internal sealed class ChallengeSolver
{
    readonly int lost;
    readonly Dictionary<(ulong, ulong, int, bool), bool> memo = new();

    /// <param name="lost">The count at which a side has lost (14 minus six marbles pushed off: 8).</param>
    public ChallengeSolver(int lost = 8) => this.lost = lost;

    public static AI_Position Of(BoardModel board) => AI_Position.From(board);

    /// <summary>The fewest Player1 moves that force the win, up to <paramref name="most"/>; 0 when none does.</summary>
    public int Fewest(BoardModel board, int most)
    {
        var pos = Of(board);
        for (int n = 1; n <= most; n++)
            if (Wins(pos, n)) return n;
        return 0;
    }

    /// <summary>How many first moves of Player1 force the win in n.</summary>
    public int WinningFirstMoves(BoardModel board, int n)
    {
        var pos = Of(board);
        var moves = new AI_Move[AI_MoveGen.MaxMoves];
        int k = AI_MoveGen.Generate(pos, true, moves), count = 0;
        for (int i = 0; i < k; i++)
        {
            var next = pos.Apply(moves[i]);
            if (next.Pieces(false) <= lost || (n > 1 && Holds(next, n - 1))) count++;
        }
        return count;
    }

    bool Wins(AI_Position pos, int n)
    {
        var key = (pos.p1, pos.p2, n, true);
        if (memo.TryGetValue(key, out var known)) return known;
        var moves = new AI_Move[AI_MoveGen.MaxMoves];
        int k = AI_MoveGen.Generate(pos, true, moves);
        bool win = false;
        for (int i = 0; i < k && !win; i++)
            win = pos.Apply(moves[i]).Pieces(false) <= lost;
        for (int i = 0; i < k && !win && n > 1; i++)
            win = Holds(pos.Apply(moves[i]), n - 1);
        return memo[key] = win;
    }

    /// <summary>Player2 to move cannot escape a Player1 win in n.</summary>
    bool Holds(AI_Position pos, int n)
    {
        var key = (pos.p1, pos.p2, n, false);
        if (memo.TryGetValue(key, out var known)) return known;
        var moves = new AI_Move[AI_MoveGen.MaxMoves];
        int k = AI_MoveGen.Generate(pos, false, moves);
        bool holds = true;
        if (k == 0) holds = Wins(pos, n);
        for (int i = 0; i < k && holds; i++)
            holds = pos.Apply(moves[i]).Pieces(true) > lost;
        for (int i = 0; i < k && holds; i++)
            holds = Wins(pos.Apply(moves[i]), n);
        return memo[key] = holds;
    }
}
