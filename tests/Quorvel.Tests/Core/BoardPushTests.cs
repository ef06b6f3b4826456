using Quorvel.Core.Model;
using Quorvel.Core.Utils;

namespace Quorvel.Tests.Core;

/// <summary>
/// Each case is one long line through the centre, read in the direction of the move: L own marbles of the moving
/// line, X other own marbles, O opposing marbles, '.' empty. The cells examined are given by their index on the
/// line, -1 for off the board. Every case runs in all six directions and for both sides.
/// </summary>
public class BoardPushTests
{
    private static readonly (string line, bool legal, int[] sumito, string? after)[] Cases =
    [
        (".......LL", false, [-1], null),            // the edge ahead
        ("LLX......", false, [2], null),             // own marble ahead
        ("LL.......", true, [2], ".XX......"),       // plain move
        ("LLL......", true, [3], ".XXX....."),
        ("......LLO", true, [8, -1], ".......XX"),   // two push one off
        ("LLOX.....", false, [2, 3], null),          // own marble behind the pushed one
        ("LLO......", true, [2, 3], ".XXO....."),    // two push one
        ("LLOO.....", false, [2, 3], null),          // two never push two
        ("LLOOX....", false, [2, 3], null),
        (".....LLOO", false, [7, 8], null),
        ("LLLOX....", false, [3, 4], null),
        (".....LLLO", true, [8, -1], "......XXX"),   // three push one off
        ("....LLLOO", true, [7, 8, -1], ".....XXXO"), // three push two, the farther off
        ("LLLOO....", true, [3, 4, 5], ".XXXOO..."), // three push two
        ("LLLOOX...", false, [3, 4, 5], null),
        ("LLLOOO...", false, [3, 4, 5], null),       // three never push three
    ];

    public static TheoryData<string, bool, int[], string?, BoardDirs, bool> AllCases()
    {
        var data = new TheoryData<string, bool, int[], string?, BoardDirs, bool>();
        foreach (var (line, legal, sumito, after) in Cases)
            foreach (var d in Enum.GetValues<BoardDirs>())
                foreach (var isFirst in new[] { true, false })
                    data.Add(line, legal, sumito, after, d, isFirst);
        return data;
    }

    private static BoardModel Place(string text, Coords[] cells, bool isFirst)
    {
        var board = new BoardModel();
        for (int i = 0; i < text.Length; i++)
        {
            if (text[i] == '.')
                continue;
            bool own = text[i] != 'O';
            board.ChangePiece(cells[i], own == isFirst ? PlayerOrder.Player1 : PlayerOrder.Player2);
        }
        return board;
    }

    [Theory]
    [MemberData(nameof(AllCases))]
    public void Push_table(string text, bool legal, int[] sumitoIdx, string? after, BoardDirs d, bool isFirst)
    {
        var cells = Hex.LongLine(d);
        var board = Place(text, cells, isFirst);
        var line = Enumerable.Range(0, 9).Where(i => text[i] == 'L').Select(i => cells[i]).ToList(); // tail to front
        var expectedSumito = sumitoIdx.Select(i => i < 0 ? new Coords(-1, -1) : cells[i]).ToList();

        Assert.Equal(legal, board.CheckSumitoTest(line[^1], d, line.Count, isFirst, out var sumito));
        Assert.Equal(expectedSumito, sumito);

        // The same line listed either way round.
        Assert.Equal(legal, board.CheckSumito(line, d, isFirst, out var alongList));
        Assert.Equal(expectedSumito, alongList);
        Assert.Equal(legal, board.CheckSumito(Enumerable.Reverse(line).ToList(), d, isFirst, out var againstList));
        Assert.Equal(expectedSumito, againstList);

        // The rules' list holds the line's move along d exactly when the push test allows it.
        var pushed = expectedSumito.SkipLast(1).Where(c => c.Valid() && !board.IsEmpty(c));
        var listed = new Move { dir = d, balls = line.Concat(pushed).Reverse().ToList() };
        Assert.Equal(legal, MoveRules.IsLegal(board, listed, isFirst));
        Assert.Equal(legal, MoveRules.LegalMovesFrom(board, line[0], isFirst).Any(l => l.Move.Equals(listed) && l.Target == expectedSumito[0]));

        if (after == null)
            return;
        var move = new Move { dir = d, balls = line.Concat(sumito.SkipLast(1)).Reverse().ToList() };
        board.AplyMove(move);
        board.UpdatePieces(true);
        board.UpdatePieces(false);
        Assert.True(Place(after, cells, isFirst).Equals(board));
        short own = (short)after.Count(ch => ch == 'X'), opp = (short)after.Count(ch => ch == 'O');
        Assert.Equal(isFirst ? (own, opp) : (opp, own), (board.P1_Pieces, board.P2_Pieces));
    }

    [Fact]
    public void A_cell_set_on_both_sides_reads_as_empty()
    {
        var board = new BoardModel();
        board.Board_P1[4] = 0b110;
        board.Board_P2[4] = 0b100;
        Assert.True(board.IsEmpty(new Coords(4, 2)));
        Assert.True(board.CheckEmptyMove(new Coords(4, 1), BoardDirs.E, out _));
        Assert.True(board.CheckSumitoTest(new Coords(4, 1), BoardDirs.E, 2, true, out _));
    }
}
