/*
 * Tests the board model: applying, undoing and capturing moves, scoring by ring, and equality,
 * hashing and JSON. The model holds one mask per row and side, where bit c of row r is the cell
 * (r, c), plus stored marble counts that change only when asked. Most expected results are worked
 * out apart from the masks, through Hex or cell by cell, so that a mask error is not repeated in
 * the expectation. Moves come from the rules' list on seeded random positions, which lets a
 * failing case be run again.
 */
using Newtonsoft.Json;
using Quorvel.Core.Model;
using Quorvel.Core.Utils;

namespace Quorvel.Tests.Core;

public class BoardMoveTests
{
    /// <summary>
    /// Each row is a seed and the marbles per side, up to 48 of the 61 cells filled. The seed's
    /// parity also picks the side to move, so each density is played by both sides; keep one odd
    /// and one even seed for each.
    /// </summary>
    public static TheoryData<int, int> Positions => new() { { 1, 14 }, { 2, 14 }, { 3, 20 }, { 4, 20 }, { 5, 24 }, { 6, 24 } };

    /// <summary>The expected result worked out as sets: lift every listed marble, then put each down one step on.</summary>
    private static BoardModel Expected(BoardModel before, Move m)
    {
        var after = Boards.Copy(before);
        // Owners are read before anything is lifted, because the list also holds pushed marbles of
        // the other side.
        var owners = m.balls.Select(b => before.IsMine(b, true) ? PlayerOrder.Player1 : PlayerOrder.Player2).ToList();
        // ChangePiece with a marble's own side removes it. All marbles must be lifted before any
        // is put down, since one marble's target is often the cell of another in the list.
        foreach (var b in m.balls)
            if (!after.IsEmpty(b))
                after.ChangePiece(b, after.IsMine(b, true) ? PlayerOrder.Player1 : PlayerOrder.Player2);
        for (int i = 0; i < m.balls.Count; i++)
        {
            var to = Hex.Neighbour(m.balls[i], m.dir);
            // A marble pushed off the edge has no target and is not put down again, which is the
            // capture.
            if (to.Valid())
                after.ChangePiece(to, owners[i]);
        }
        return after;
    }

    [Theory]
    [MemberData(nameof(Positions))]
    public void AplyMove_gives_the_same_position_for_every_order_of_the_marbles(int seed, int perSide)
    {
        var board = Boards.Random(seed, perSide);
        bool isFirst = seed % 2 == 1;
        var moves = Boards.LegalMoves(board, isFirst);
        Assert.NotEmpty(moves);
        foreach (var m in moves)
        {
            var expected = Expected(board, m);
            // Three marbles pushing two give a list of five, so up to 120 orders are tried for one
            // move.
            foreach (var order in Boards.Permutations(m.balls))
            {
                var child = Boards.Copy(board);
                child.AplyMove(new Move { balls = order, dir = m.dir });
                Assert.True(expected.Equals(child), $"{m} in order {string.Join(" ", order)}");
                // No cell may be set in both masks.
                for (int r = 0; r < 9; r++)
                    Assert.Equal(0, child.Board_P1[r] & child.Board_P2[r]);
            }
            var applied = Boards.Copy(board);
            applied.AplyMove(m);
            Assert.Equal(board.GetPieces(isFirst), applied.GetPieces(isFirst));
            Assert.InRange(board.GetPieces(!isFirst) - applied.GetPieces(!isFirst), 0, 1);
            // GetPieces counts the masks, while P1_Pieces and P2_Pieces are stored. AplyMove
            // leaves the stored counts as they were, even after a capture, until UpdatePieces is
            // called.
            Assert.Equal((board.P1_Pieces, board.P2_Pieces), (applied.P1_Pieces, applied.P2_Pieces));
        }
    }

    [Theory]
    [MemberData(nameof(Positions))]
    public void UndoMove_restores_the_position_after_a_move_without_capture(int seed, int perSide)
    {
        var board = Boards.Random(seed, perSide);
        bool isFirst = seed % 2 == 0;
        var moves = Boards.LegalMoves(board, isFirst);
        int undone = 0;
        foreach (var m in moves)
        {
            var child = Boards.Copy(board);
            child.AplyMove(m);
            // A captured marble is gone from the masks, so such moves are left out of the undo
            // check.
            if (child.GetPieces(!isFirst) != board.GetPieces(!isFirst))
                continue;
            child.UndoMove(m);
            Assert.True(board.Equals(child), m.ToString());
            child.AplyMove(m);
            // Undo must not depend on the order of the list either.
            child.UndoMove(new Move { balls = Enumerable.Reverse(m.balls).ToList(), dir = m.dir });
            Assert.True(board.Equals(child), m.ToString());
            undone++;
        }
        // Guards against a pass in which every move was skipped as a capture.
        Assert.True(undone > 0);
    }

    [Fact]
    public void Three_pushing_two_off_the_edge_captures_the_farther_marble()
    {
        var board = new BoardModel();
        // Player2 at (4, 2), (4, 3), (4, 4); Player1 at (4, 1), (4, 0), pushed west.
        board.Board_P2[4] = 0b1_1100;
        board.Board_P1[4] = 0b0_0011;
        // The check starts at the front marble (4, 2) with a line of 3. Its list gives the cells
        // ahead in order and ends with (-1, -1), where the marble on (4, 0) goes.
        Assert.True(board.CheckSumitoTest(new Coords(4, 2), BoardDirs.W, 3, false, out var sumito));
        Assert.Equal(new[] { new Coords(4, 1), new Coords(4, 0), new Coords(-1, -1) }, sumito);
        board.AplyMove(new Move { dir = BoardDirs.W, balls = [new(4, 0), new(4, 1), new(4, 2), new(4, 3), new(4, 4)] });
        // Bits 2, 3 and 4 move down to 1, 2 and 3. Player1's marble on (4, 1) takes (4, 0), and
        // the one that stood there is lost.
        Assert.Equal((ushort)0b0_1110, board.Board_P2[4]);
        Assert.Equal((ushort)0b0_0001, board.Board_P1[4]);
        board.UpdatePieces(true);
        Assert.Equal(1, board.P1_Pieces);
    }

    /// <summary>
    /// The columns are the side passed in, the cell's state before (p1, p2) and its state after.
    /// Setting a marble that is already there removes it, so the call cannot be repeated
    /// harmlessly.
    /// </summary>
    [Theory]
    [InlineData(PlayerOrder.Player1, false, false, true, false)] // empty cell: set for the side
    [InlineData(PlayerOrder.Player1, true, false, false, false)] // own marble: removed
    [InlineData(PlayerOrder.Player1, false, true, true, false)]  // the other side's marble: taken over
    [InlineData(PlayerOrder.Player2, true, false, false, true)]
    [InlineData(PlayerOrder.Player2, false, true, false, false)]
    public void ChangePiece_toggles_for_the_side_and_clears_the_other(PlayerOrder p, bool p1, bool p2, bool p1After, bool p2After)
    {
        var c = new Coords(6, 3);
        var board = new BoardModel();
        if (p1) board.ChangePiece(c, PlayerOrder.Player1);
        if (p2) board.ChangePiece(c, PlayerOrder.Player2);
        board.ChangePiece(c, p);
        Assert.Equal((p1After, p2After), (board.IsMine(c, true), board.IsMine(c, false)));
        Assert.Equal(!p1After && !p2After, board.IsEmpty(c));
        Assert.Equal((p1After ? 1 : 0, p2After ? 1 : 0), ((int)board.GetPieces(true), (int)board.GetPieces(false)));
    }

    [Fact]
    public void CopyFrom_shares_the_masks_and_copies_the_counts()
    {
        var source = Boards.Random(7, 14);
        var shared = new BoardModel();
        shared.CopyFrom(source);
        // The mask arrays are the same objects, so a move on the source shows in the other board
        // too. Use Boards.Copy where a position must stay as it was.
        Assert.Same(source.Board_P1, shared.Board_P1);
        Assert.Equal((source.P1_Pieces, source.P2_Pieces), (shared.P1_Pieces, shared.P2_Pieces));

        var before = Boards.Copy(source);
        source.AplyMove(Boards.LegalMoves(source, true)[0]);
        Assert.False(before.Equals(shared));
        Assert.True(source.Equals(shared));
    }
}

public class BoardScoreTests
{
    /// <summary>
    /// Indexed by distance from the centre, 0 to 4. Powers of ten make a marble counted in the
    /// wrong ring show in the score.
    /// </summary>
    private static readonly int[] Weights = [1, 10, 100, 1000, 10000];
    private const int Corner = 100000;

    /// <summary>
    /// For example, (2, 3) is axial (5, 2), which is +1 and -2 from the centre; the distance is 2
    /// and the weight 100. A corner gets its ring's 10000 and the corner value on top.
    /// </summary>
    [Theory]
    [InlineData(4, 4, 1)]
    [InlineData(2, 3, 100)]
    [InlineData(1, 0, 10000)]
    [InlineData(3, 3, 10)]
    [InlineData(5, 3, 10)]
    [InlineData(7, 5, 10000)]
    [InlineData(0, 4, 10000 + Corner)]
    [InlineData(4, 8, 10000 + Corner)]
    [InlineData(8, 0, 10000 + Corner)]
    [InlineData(0, 2, 10000)]
    public void GetPiecesSum_of_one_marble_by_ring_and_corner(int row, int col, int score)
    {
        foreach (var isFirst in new[] { true, false })
        {
            var board = new BoardModel();
            board.ChangePiece(new Coords(row, col), isFirst ? PlayerOrder.Player1 : PlayerOrder.Player2);
            Assert.Equal(score, board.GetPiecesSum(isFirst, Weights, Corner));
            Assert.Equal(0, board.GetPiecesSum(!isFirst, Weights, Corner));
        }
    }

    [Fact]
    public void GetPiecesSum_of_the_full_board_counts_every_ring_and_the_six_corners()
    {
        var board = new BoardModel();
        foreach (var c in Hex.AllCells())
            board.ChangePiece(c, PlayerOrder.Player2);
        // Rings of 1, 6, 12, 18 and 24 cells.
        Assert.Equal(1 + 6 * 10 + 12 * 100 + 18 * 1000 + 24 * 10000 + 6 * Corner, board.GetPiecesSum(false, Weights, Corner));
        // The same total, 859261, reached cell by cell through Hex instead of from the ring sizes.
        int byCell = Hex.AllCells().Sum(c => Weights[Hex.DistanceFromCentre(c)]) + 6 * Corner;
        Assert.Equal(byCell, board.GetPiecesSum(false, Weights, Corner));
        Assert.Equal(61, board.GetPieces(false));
        Assert.Equal(0, board.GetPieces(true));
    }

    [Fact]
    public void GetPiecesSum_needs_five_position_values()
    {
        var board = new BoardModel();
        // Too few values throw even on an empty board, while a sixth is accepted.
        Assert.Throws<ArgumentOutOfRangeException>(() => board.GetPiecesSum(true, [1, 2, 3, 4], 0));
        Assert.Equal(0, board.GetPiecesSum(true, [1, 2, 3, 4, 5, 6], 0));
    }
}

public class BoardEqualityTests
{
    [Fact]
    public void Equal_masks_with_different_counts_are_equal_and_hash_alike()
    {
        var a = Boards.Random(3, 14);
        var b = Boards.Copy(a);
        // Equality and hash look at the masks alone, so boards that differ only in stored counts
        // are one dictionary key.
        b.P1_Pieces = 9;
        b.P2_Pieces = 0;
        Assert.True(a.Equals(b));
        Assert.Equal(a.GetHashCode(), b.GetHashCode());

        var seen = new Dictionary<BoardModel, string> { [a] = "a" };
        Assert.Equal("a", seen[b]);
    }

    [Fact]
    public void Different_masks_are_unequal_and_the_hash_tells_positions_apart()
    {
        var empty = new BoardModel();
        Assert.False(empty.Equals(null));
        Assert.False(empty.Equals(empty.Board_P1));
        Assert.True(empty.Equals(new BoardModel()));

        var hashes = new HashSet<int> { empty.GetHashCode() };
        foreach (var p in new[] { PlayerOrder.Player1, PlayerOrder.Player2 })
            foreach (var c in Hex.AllCells())
            {
                var one = new BoardModel();
                one.ChangePiece(c, p);
                Assert.False(one.Equals(empty));
                // HashSet.Add returns false on a repeat, so the empty board and the 122 boards
                // with one marble must all hash differently. Equality alone would not demand that.
                Assert.True(hashes.Add(one.GetHashCode()), $"{p} {c}");
            }
    }

    [Fact]
    public void Round_trips_through_json()
    {
        var board = Boards.Random(5, 14);
        var text = JsonConvert.SerializeObject(board);
        // The masks are not written under their own name, yet they must come back whole, along
        // with the stored counts.
        Assert.DoesNotContain("Board_P1", text);
        var back = JsonConvert.DeserializeObject<BoardModel>(text)!;
        Assert.True(board.Equals(back));
        Assert.Equal((board.P1_Pieces, board.P2_Pieces), (back.P1_Pieces, back.P2_Pieces));

        var move = new Move { dir = BoardDirs.SE, balls = [new(4, 4), new(5, 4)] };
        Assert.Equal(move, JsonConvert.DeserializeObject<Move>(JsonConvert.SerializeObject(move)));
    }
}
