using System.Numerics;
using Quorvel.Core.Model;
using Quorvel.Core.Utils;

namespace Quorvel.Core.Tools;

/// <summary>The kind of layout file a game reads: the openings "o_p" or the challenges "c_p".</summary>
public enum PuzzleType
{
    Normal = 0,
    Challenge = 1,
}

/// <summary>
/// One layout: a name (a translation key for challenges) and the nine row masks of each side, row 0 first;
/// bit c of row r is the cell (r, c).
/// </summary>
[Serializable]
public class Puzzle
{
    const int RowCount = 9;

    /// <summary>The most marbles a side starts with.</summary>
    public const int MaxMarbles = 14;

    public string name = "";
    public ushort[] _tab1 = new ushort[RowCount];
    public ushort[] _tab2 = new ushort[RowCount];

    /// <summary>Copies both sides' masks from the board, element by element (the counts are left alone).</summary>
    public void Load(BoardModel board)
    {
        _tab1 = new ushort[RowCount];
        _tab2 = new ushort[RowCount];
        Array.Copy(board.Board_P1, _tab1, RowCount);
        Array.Copy(board.Board_P2, _tab2, RowCount);
    }

    /// <summary>Copies the layout's masks into the board's own arrays, element by element (the counts are left alone).</summary>
    public void LoadPuzzleOnBoard(BoardModel board)
    {
        Array.Copy(_tab1, board.Board_P1, RowCount);
        Array.Copy(_tab2, board.Board_P2, RowCount);
    }

    /// <summary>The marbles of a side (true: Player1).</summary>
    public int Count(bool isFirst)
    {
        int n = 0;
        foreach (var mask in isFirst ? _tab1 : _tab2) n += BitOperations.PopCount(mask);
        return n;
    }

    /// <summary>
    /// Why the layout cannot be played, or null when it can: nine masks a side, bits only on the board's cells,
    /// no cell on both sides, and every side with 1 to <see cref="MaxMarbles"/> marbles.
    /// </summary>
    public string? Problem()
    {
        if (_tab1 is not { Length: RowCount } || _tab2 is not { Length: RowCount })
            return $"each side needs {RowCount} row masks";
        for (int r = 0; r < RowCount; r++)
        {
            int outside = ~((1 << BoardModel.rows[r]) - 1);
            if (((_tab1[r] | _tab2[r]) & outside) != 0) return $"row {r} has bits beyond its {BoardModel.rows[r]} cells";
            if ((_tab1[r] & _tab2[r]) != 0) return $"row {r} has cells on both sides";
        }
        if (Count(true) == 0 || Count(false) == 0) return "a side has no marble";
        if (Math.Max(Count(true), Count(false)) is > MaxMarbles and var most) return $"a side has {most} marbles, at most {MaxMarbles}";
        return null;
    }

    /// <summary>The cells of a side, row by row.</summary>
    public IEnumerable<Coords> Cells(bool isFirst)
    {
        var tab = isFirst ? _tab1 : _tab2;
        for (int r = 0; r < RowCount && r < tab.Length; r++)
            for (int c = 0; c < BoardModel.rows[r]; c++)
                if ((tab[r] & (1 << c)) != 0) yield return new Coords(r, c);
    }
}

/// <summary>The root of a layout file: the layouts in index order.</summary>
[Serializable]
public class PuzzleContainer
{
    public List<Puzzle> puzzles = new();
}

/// <summary>The puzzle editor's stand-in board: it does nothing when it starts or per frame.</summary>
public class BoardControllerPuzzleTest : Quorvel.Engine.Component
{
}
