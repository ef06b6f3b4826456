/*
 * Checks the fast move generator in two ways: as a set against the legal moves, and in order
 * against the plain generator in ReferenceSearch. Order matters because the root search keeps the
 * earlier of two fully tied moves. Hand-made boards pin exact lists and the marble limit, while
 * seeded random games supply varied positions that stay the same on each run.
 */
using Quorvel.AI;
using Quorvel.Core.Model;
using Quorvel.Core.Utils;
using Quorvel.Tests.Core;
using static Quorvel.Tests.AI.AiBoards;

namespace Quorvel.Tests.AI;

public class MoveGenerationTests
{
    private static readonly AI_Runtime Ai = Runtime(new AI_Runtime.AI_Stats());

    private static void AssertSameSet(List<Move> expected, List<Move> actual)
    {
        // Duplicates are checked separately because the set comparison below would hide them.
        Assert.Equal(actual.Count, actual.Distinct().Count());
        Assert.Equal(expected.Count, actual.Count);
        Assert.True(expected.ToHashSet().SetEquals(actual), "the move sets differ");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Each_side_has_44_distinct_moves_in_the_opening(bool side)
    {
        var board = Opening();
        var moves = Ai.GetPiecesToMove(board, side);
        Assert.Equal(44, moves.Count);
        AssertSameSet(Boards.LegalMoves(board, side), moves);
    }

    [Fact]
    public void Two_lone_marbles_give_sixteen_moves_in_order()
    {
        // Each marble has five single steps, since its neighbour blocks the sixth. The pair is
        // then met once from each end, and each end yields three directions, so 5 + 3 + 5 + 3 = 16
        // without repeats.
        var board = Cells([], [(4, 3), (4, 4)]);
        Move[] expected =
        [
            M(BoardDirs.NE, (4, 3)), M(BoardDirs.SE, (4, 3)), M(BoardDirs.SW, (4, 3)), M(BoardDirs.W, (4, 3)), M(BoardDirs.NW, (4, 3)),
            M(BoardDirs.NE, (4, 4), (4, 3)), M(BoardDirs.E, (4, 4), (4, 3)), M(BoardDirs.SE, (4, 4), (4, 3)),
            M(BoardDirs.NE, (4, 4)), M(BoardDirs.E, (4, 4)), M(BoardDirs.SE, (4, 4)), M(BoardDirs.SW, (4, 4)), M(BoardDirs.NW, (4, 4)),
            M(BoardDirs.SW, (4, 3), (4, 4)), M(BoardDirs.W, (4, 3), (4, 4)), M(BoardDirs.NW, (4, 3), (4, 4)),
        ];
        Assert.Equal(expected.Select(Show), Ai.GetPiecesToMove(board, false).Select(Show));
    }

    [Fact]
    public void Generation_matches_the_plain_order_and_the_legal_set_on_played_positions()
    {
        foreach (var board in RandomPlay(200, seed: 7))
            foreach (bool side in new[] { true, false })
            {
                var moves = Ai.GetPiecesToMove(board, side);
                // Comparing the shown text also fixes the order of marbles within a move, not just
                // the order of moves.
                Assert.Equal(ReferenceSearch.GetPiecesToMove(board, side).Select(Show), moves.Select(Show));
                AssertSameSet(Boards.LegalMoves(board, side), moves);
            }
    }

    [Fact]
    public void Per_marble_and_per_line_moves_match_the_plain_order()
    {
        foreach (var board in RandomPlay(40, seed: 11))
            foreach (var c in Hex.AllCells().Where(c => board.IsMine(c, false)))
            {
                Assert.Equal(ReferenceSearch.GetMoves(board, false, c).Select(Show), Ai.GetMoves(board, false, c).Select(Show));
                // Pairs are formed only where the neighbour x in direction d belongs to the same
                // side; lines of three are covered by the per-marble comparison above.
                foreach (var d in Utils.Values(BoardDirs.NE))
                    if (board.CheckValidForMove(c, d, false, out var x))
                        Assert.Equal(ReferenceSearch.GetMoves(board, false, [c, x], d, 2).Select(Show),
                            Ai.GetMoves(board, false, [c, x], d, 2).Select(Show));
            }
    }

    [Fact]
    public void Only_the_first_fourteen_marbles_in_cell_order_produce_moves()
    {
        // Rows 0 and 1 and three cells of row 2 hold 14 marbles; a 15th stands alone on row 8.
        var cells = Enumerable.Range(0, 5).Select(c => (0, c))
            .Concat(Enumerable.Range(0, 6).Select(c => (1, c)))
            .Concat([(2, 0), (2, 1), (2, 2), (8, 2)]).ToArray();
        var board = Cells([], cells);
        var moves = Ai.GetPiecesToMove(board, false);
        Assert.NotEmpty(moves);
        Assert.DoesNotContain(moves, m => m.balls.Contains(new Coords(8, 2)));
        Assert.Equal(ReferenceSearch.GetPiecesToMove(board, false).Select(Show), moves.Select(Show));
    }

    /// <summary>
    /// Rows hold 5, 6, 7, 8, 9, 8, 7, 6 and 5 cells, so they start at 0, 5, 11, 18, 26, 35, 43, 50
    /// and 56. The cases sit on row edges: 34 is 26 + 8, the last cell of row 4, and 35 opens row
    /// 5.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(4, 0, 4)]
    [InlineData(5, 1, 0)]
    [InlineData(34, 4, 8)]
    [InlineData(35, 5, 0)]
    [InlineData(56, 8, 0)]
    [InlineData(60, 8, 4)]
    public void Cell_index_maps_to_row_and_column(int pos, int row, int col) =>
        Assert.Equal(new Coords(row, col), AI_Runtime.PosToCoords(pos));
}
