/*
 * Checks the static score, the game-over test and the push bonuses of the computer opponent, using
 * one shared runtime with default weights and a target of six lost marbles. Scores are seen from
 * Player2's side, so Player1's losses raise them. Boards are built from masks or cell lists, and
 * expected numbers are worked out by hand.
 */
using Quorvel.AI;
using Quorvel.Core.Model;
using Quorvel.Core.Utils;
using static Quorvel.Tests.AI.AiBoards;

namespace Quorvel.Tests.AI;

public class EvaluationTests
{
    private static readonly AI_Runtime Ai = Runtime(new AI_Runtime.AI_Stats());

    [Fact]
    public void The_opening_scores_zero()
    {
        Assert.Equal(0, Ai.EvaluateBoardState(Opening()));
        // Both sides have the ring sum -7 by symmetry, so the zero above comes from terms
        // cancelling.
        Assert.Equal(-7, Opening().GetPiecesSum(false, Ai.positionValues, Ai.corners));
    }

    [Fact]
    public void Lost_marbles_and_rings_score_from_the_computers_side()
    {
        // Player1 misses its corner (0, 0) (ring 4, corner: -6) and (2, 3) (ring 2: +2): two lost marbles cost it
        // 150 * 2 * 3 / 2 = 450; its ring sum rises from -7 to -3.
        var board = Opening();
        // Clearing bit 0 removes column 0. The constant ~1 is negative, so the cast to ushort
        // needs unchecked to compile.
        board.Board_P1[0] &= unchecked((ushort)~1);
        board.Board_P1[2] &= unchecked((ushort)~8);
        Assert.Equal(450 - 0 + (-7) - (-3), Ai.EvaluateBoardState(board));
    }

    [Theory]
    [InlineData(9, false)]
    [InlineData(8, true)]
    public void A_side_with_few_marbles_counts_the_missing_ones_as_lost(int marbles, bool over)
    {
        // Fills row 8, then row 7: eight marbles leave 14 - 8 = 6 lost, which reaches the target,
        // while nine leave 5.
        var cells = Enumerable.Range(0, marbles).Select(i => (8 - i / 5, i % 5)).ToArray();
        var board = Cells(cells, [(0, 0)]);
        Assert.Equal(over, Ai.IsGameOver(board, true));
        Assert.True(Ai.IsGameOver(board, false));
    }

    public static TheoryData<string, (int, int)[], (int, int)[], Move, int> Pushes => new()
    {
        { "two push one", [(4, 2)], [(4, 0), (4, 1)], M(BoardDirs.E, (4, 2), (4, 1), (4, 0)), 10 },
        { "two push one off", [(4, 8)], [(4, 6), (4, 7)], M(BoardDirs.E, (4, 8), (4, 7), (4, 6)), 82 },
        { "three push one", [(4, 3)], [(4, 0), (4, 1), (4, 2)], M(BoardDirs.E, (4, 3), (4, 2), (4, 1), (4, 0)), 14 },
        { "three push one off", [(4, 8)], [(4, 5), (4, 6), (4, 7)], M(BoardDirs.E, (4, 8), (4, 7), (4, 6), (4, 5)), 86 },
        { "three push two", [(4, 3), (4, 4)], [(4, 0), (4, 1), (4, 2)], M(BoardDirs.E, (4, 4), (4, 3), (4, 2), (4, 1), (4, 0)), 40 },
        { "three push two off", [(4, 7), (4, 8)], [(4, 4), (4, 5), (4, 6)], M(BoardDirs.E, (4, 8), (4, 7), (4, 6), (4, 5), (4, 4)), 120 },
        { "own line", [(4, 3)], [(4, 0), (4, 1)], M(BoardDirs.E, (4, 1), (4, 0)), 0 },
        { "own single step", [], [(4, 8)], M(BoardDirs.NW, (4, 8)), 0 },
    };

    [Theory]
    [MemberData(nameof(Pushes))]
    public void Push_bonus_by_size_and_edge(string name, (int, int)[] p1, (int, int)[] p2, Move move, int bonus)
    {
        var board = Cells(p1, p2);
        Assert.Equal(bonus, Ai.CheckSumito(board, move, false));
        // The move must also be generated, so the bonus is tested on a push the search can really
        // meet.
        Assert.Contains(move, Ai.GetPiecesToMove(board, false));
        Assert.NotNull(name);
    }
}
