using Quorvel.AI;
using Quorvel.Core.Model;
using Quorvel.Core.Utils;
using static Quorvel.Tests.AI.AiBoards;

namespace Quorvel.Tests.AI;

[Collection("AI search")]
public class SearchTests
{
    [Theory]
    [InlineData(1, 10)]
    [InlineData(2, 0)]
    [InlineData(3, 24)]
    public void The_opening_move_and_its_total_by_depth(int depth, int total)
    {
        var ai = Runtime(Stats(depth));
        Assert.Equal(total, ai.AlphaBetaRuntimeFirst(Opening(), false));
        var move = Assert.Single(ai.bestMove);
        Assert.Equal(Show(M(BoardDirs.SE, (6, 2), (7, 1), (8, 0))), Show(move));
        Assert.Same(move, ai.GetMove());
        Assert.Same(move, ai.lastMove);
    }

    // Player2 on (0, 0) and (0, 1) has two moves: first the push of (0, 2) along row 0, then (0, 1) one step NE onto
    // ring 3. With only the two-push-one bonus and the ring-3 value set, both score by hand as below.
    [Theory]
    [InlineData(10, 10, "(0,1) NE", 0)]   // equal totals, the later move evaluates higher: it replaces the push
    [InlineData(0, 0, "(0,2) (0,1) (0,0) E", 0)]   // equal totals and evaluations: the earlier move stays
    [InlineData(10, 0, "(0,2) (0,1) (0,0) E", 10)]
    [InlineData(0, 10, "(0,1) NE", 0)]
    public void Equal_totals_keep_the_earlier_move_unless_the_later_evaluates_higher(int push, int ring3, string chosen, int total)
    {
        var stats = new AI_Runtime.AI_Stats
        {
            depth = 1, sumito_3_2 = 0, sumito_3_1 = 0, sumito_2_1 = push, sumito_push_3_2 = 0, sumito_push_3_1 = 0,
            sumito_push_2_1 = 0, position_distance_0 = 0, position_distance_1 = 0, position_distance_2 = 0,
            position_distance_3 = ring3, position_distance_4 = 0, position_distance_corners = 0, marble_value = 0,
        };
        var board = Cells([(0, 2), (1, 0), (1, 1)], [(0, 0), (0, 1)]);
        var ai = Runtime(stats, target: 14);
        Assert.Equal(2, ai.GetPiecesToMove(board, false).Count);
        Assert.Equal(total, ai.AlphaBetaRuntimeFirst(board, false));
        Assert.Equal(chosen, Show(Assert.Single(ai.bestMove)));
    }

    [Fact]
    public void A_move_that_wins_on_the_spot_ends_the_root()
    {
        // Player1 has 9 marbles: one more lost beats it. (1, 2)-(1, 1) pushes (1, 0) off early in the move order;
        // the line (3, 3)-(3, 1) could push (3, 0) off later for a higher bonus, but is never searched.
        var board = Cells(
            [(1, 0), (3, 0), (8, 0), (8, 1), (8, 2), (8, 3), (8, 4), (7, 0), (7, 1)],
            [(1, 1), (1, 2), (3, 1), (3, 2), (3, 3), (5, 3), (5, 4), (5, 5), (5, 6)]);
        var ai = Runtime(Stats(3));
        var later = M(BoardDirs.W, (3, 0), (3, 1), (3, 2), (3, 3));
        Assert.Contains(later, ai.GetPiecesToMove(board, false));
        Assert.Equal(86, ai.CheckSumito(board, later, false));

        Assert.Equal(82 + AI_Runtime.MAX, ai.AlphaBetaRuntimeFirst(board, false));
        Assert.Equal("(1,0) (1,1) (1,2) W", Show(Assert.Single(ai.bestMove)));
    }

    [Fact]
    public void A_side_with_a_legal_move_always_gets_one()
    {
        // Player2's only move is the push along row 0; a push bonus far below the lower bound sinks its total.
        var stats = new AI_Runtime.AI_Stats { depth = 1, sumito_2_1 = -200_000_000 };
        var board = Cells([(0, 2), (1, 0), (1, 1), (1, 2)], [(0, 0), (0, 1)]);
        var ai = Runtime(stats, target: 14);
        Assert.True(ai.AlphaBetaRuntimeFirst(board, false) <= AI_Runtime.MIN);
        Assert.Equal("(0,2) (0,1) (0,0) E", Show(Assert.Single(ai.bestMove)));
        Assert.Equal("(0,2) (0,1) (0,0) E", Show(new ReferenceSearch(stats, 14).Root(board, false).move));
    }

    public static TheoryData<int, int, int> Samples => new()
    {
        // depth, positions, weight set
        { 1, 300, 0 }, { 1, 100, 1 },
        { 2, 300, 0 }, { 2, 100, 1 },
        { 3, 100, 0 }, { 3, 40, 1 },
    };

    /// <summary>Weight set 0 is the default; set 1 mixes signs and sizes, with a shorter target.</summary>
    private static (AI_Runtime.AI_Stats stats, int target) Weights(int set, int depth) => set == 0
        ? (Stats(depth), 6)
        : (new AI_Runtime.AI_Stats
        {
            depth = depth, sumito_3_2 = 7, sumito_3_1 = -3, sumito_2_1 = 25, sumito_push_3_2 = 300, sumito_push_3_1 = 5,
            sumito_push_2_1 = 40, position_distance_0 = -2, position_distance_1 = 9, position_distance_2 = 3,
            position_distance_3 = -4, position_distance_4 = 2, position_distance_corners = 11, marble_value = 37,
        }, 3);

    [Fact]
    public void Stray_bits_in_the_masks_are_read_as_the_board_model_reads_them()
    {
        // Cells held by both sides, and bits past the end of a row, as a damaged layout could hold them.
        var rng = new Random(5);
        var stats = Stats(2);
        var reference = new ReferenceSearch(stats, 6);
        var ai = Runtime(stats);
        for (int i = 0; i < 60; i++)
        {
            var board = Opening();
            for (int r = 0; r < 9; r++)
            {
                board.Board_P1[r] |= (ushort)(rng.Next(1 << 16) & rng.Next(1 << 16) & rng.Next(1 << 16));
                board.Board_P2[r] |= (ushort)(rng.Next(1 << 16) & rng.Next(1 << 16) & rng.Next(1 << 16));
                // Every other case keeps only the bits past the row ends, with no cell held by both.
                if (i % 2 == 1)
                    board.Board_P2[r] &= (ushort)~(board.Board_P1[r] & ((1 << BoardModel.rows[r]) - 1));
            }
            Assert.Equal(reference.EvaluateBoardState(board), ai.EvaluateBoardState(board));
            Assert.Equal(ReferenceSearch.GetPiecesToMove(board, false).Select(Show), ai.GetPiecesToMove(board, false).Select(Show));
            var (move, score) = reference.Root(board, false);
            Assert.Equal(score, ai.AlphaBetaRuntimeFirst(board, false));
            Assert.Equal(Show(move), Show(ai.bestMove.SingleOrDefault()));
        }
    }

    [Theory]
    [MemberData(nameof(Samples))]
    public void The_fast_search_chooses_what_the_plain_search_chooses(int depth, int count, int set)
    {
        var (stats, target) = Weights(set, depth);
        var reference = new ReferenceSearch(stats, target);
        var ai = Runtime(stats, target);
        int index = 0;
        foreach (var board in RandomPlay(count, seed: 1000 * depth + set))
        {
            bool side = index++ % 4 == 3; // now and then search for Player1, which the routines allow
            var (move, score) = reference.Root(board, side);
            int fast = ai.AlphaBetaRuntimeFirst(board, side);
            Assert.True(score == fast && Show(move) == Show(ai.bestMove.SingleOrDefault()),
                $"position {index - 1}: plain {Show(move)} {score}, fast {Show(ai.bestMove.SingleOrDefault())} {fast}");
        }
    }

    // Depth 4 on a few played positions (cell masks, bit i for cell i in board order) with trees small enough for
    // the plain search to stay quick: the lazy generation and the ply above the leaves must still give the plain
    // search's choice and root total.
    [Theory]
    [InlineData(0x000000100009A6AEUL, 0x0244A020C2704100UL, false, 0)]
    [InlineData(0x00004010100DEF40UL, 0x0068B0E0E0800000UL, false, 0)]
    [InlineData(0x0800010000A0A252UL, 0x00444282C0400108UL, true, 0)]
    [InlineData(0x0021818080A80040UL, 0x04901A0240109020UL, true, 0)]
    [InlineData(0x000000100009A6AEUL, 0x0244A020C2704100UL, false, 1)]
    [InlineData(0x00004010100DEF40UL, 0x0068B0E0E0800000UL, false, 1)]
    public void At_depth_four_the_fast_search_chooses_what_the_plain_search_chooses(ulong p1, ulong p2, bool side, int set)
    {
        var board = new BoardModel();
        for (int i = 0; i < 61; i++)
        {
            var c = AI_Runtime.PosToCoords(i);
            if (((p1 >> i) & 1) != 0)
                board.ChangePiece(c, PlayerOrder.Player1);
            if (((p2 >> i) & 1) != 0)
                board.ChangePiece(c, PlayerOrder.Player2);
        }
        var (stats, target) = Weights(set, 4);
        var (move, score) = new ReferenceSearch(stats, target).Root(board, side);
        var ai = Runtime(stats, target);
        Assert.Equal(score, ai.AlphaBetaRuntimeFirst(board, side));
        Assert.Equal(Show(move), Show(ai.bestMove.SingleOrDefault()));
    }

    [Fact]
    public void A_search_allocates_nothing_once_set_up()
    {
        var stats = Stats(3);
        var search = new AI_Search(stats, stats.PositionValues(), stats.position_distance_corners, 6, 3);
        var positions = RandomPlay(6, seed: 21).Select(AI_Position.From).ToArray();
        foreach (var p in positions)
            search.Root(p, false);
        long before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var p in positions)
            search.Root(p, false);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
