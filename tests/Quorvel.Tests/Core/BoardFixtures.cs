using Quorvel.Core.Model;
using Quorvel.Core.Utils;

namespace Quorvel.Tests.Core;

/// <summary>
/// Axial hex coordinates, worked out apart from the board model: x runs east, y is the row; the directions are
/// NE (0, +1), E (+1, 0), SE (+1, -1), SW (0, -1), W (-1, 0), NW (-1, +1). The centre (4, 4) is x = 4, y = 4.
/// </summary>
internal static class Hex
{
    private static readonly (int dx, int dy)[] Steps = [(0, 1), (1, 0), (1, -1), (0, -1), (-1, 0), (-1, 1)];
    private static readonly int[] RowLength = [5, 6, 7, 8, 9, 8, 7, 6, 5];

    public static IEnumerable<Coords> AllCells()
    {
        for (int r = 0; r < 9; r++)
            for (int c = 0; c < RowLength[r]; c++)
                yield return new Coords(r, c);
    }

    public static (int x, int y) ToAxial(Coords c) => (c.col + Math.Max(0, 4 - c.row), c.row);

    public static Coords FromAxial(int x, int y)
    {
        if (y < 0 || y > 8)
            return new Coords(-1, -1);
        int col = x - Math.Max(0, 4 - y);
        return col >= 0 && col < RowLength[y] ? new Coords(y, col) : new Coords(-1, -1);
    }

    public static Coords Neighbour(Coords c, BoardDirs d)
    {
        var (x, y) = ToAxial(c);
        var (dx, dy) = Steps[(int)d];
        return FromAxial(x + dx, y + dy);
    }

    public static int DistanceFromCentre(Coords c)
    {
        var (x, y) = ToAxial(c);
        int dx = x - 4, dy = y - 4;
        return Math.Max(Math.Max(Math.Abs(dx), Math.Abs(dy)), Math.Abs(dx + dy));
    }

    public static BoardDirs Opposite(BoardDirs d) => (BoardDirs)(((int)d + 3) % 6);

    /// <summary>The nine cells of the long line through the centre, walked in direction d.</summary>
    public static Coords[] LongLine(BoardDirs d)
    {
        var (x, y) = (4, 4);
        var (dx, dy) = Steps[(int)d];
        return Enumerable.Range(-4, 9).Select(i => FromAxial(x + i * dx, y + i * dy)).ToArray();
    }
}

internal static class Boards
{
    /// <summary>A position with the given number of marbles per side on random cells.</summary>
    public static BoardModel Random(int seed, int perSide)
    {
        var rng = new Random(seed);
        var cells = Hex.AllCells().OrderBy(_ => rng.Next()).ToArray();
        var board = new BoardModel();
        for (int i = 0; i < 2 * perSide; i++)
            board.ChangePiece(cells[i], i % 2 == 0 ? PlayerOrder.Player1 : PlayerOrder.Player2);
        board.UpdatePieces(true);
        board.UpdatePieces(false);
        return board;
    }

    public static BoardModel Copy(BoardModel source)
    {
        var copy = new BoardModel();
        source.Board_P1.CopyTo(copy.Board_P1, 0);
        source.Board_P2.CopyTo(copy.Board_P2, 0);
        copy.P1_Pieces = source.P1_Pieces;
        copy.P2_Pieces = source.P2_Pieces;
        return copy;
    }

    /// <summary>Every legal move of one side, from the rules' one list (marbles listed as the board core lists them).</summary>
    public static List<Move> LegalMoves(BoardModel board, bool isFirst) =>
        MoveRules.LegalMoves(board, isFirst).Select(l => l.Move).ToList();

    public static IEnumerable<List<T>> Permutations<T>(List<T> items)
    {
        if (items.Count <= 1)
        {
            yield return [.. items];
            yield break;
        }
        for (int i = 0; i < items.Count; i++)
        {
            var rest = items.Where((_, j) => j != i).ToList();
            foreach (var tail in Permutations(rest))
                yield return [items[i], .. tail];
        }
    }
}
