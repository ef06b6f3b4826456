using BenchmarkDotNet.Attributes;
using Quorvel.Core.Model;
using Quorvel.Core.Utils;

namespace Quorvel.Bench;

/// <summary>
/// The board model's two hot operations in a search: the push test, and a move applied to a fresh copy of the
/// position. Each invocation runs a fixed batch, so the reported time is per operation.
/// </summary>
[MemoryDiagnoser]
public class BoardBench
{
    private const int Batch = 1024;

    private readonly BoardModel _board = new();
    private readonly (Coords front, BoardDirs dir, int count, bool isFirst)[] _tests = new (Coords, BoardDirs, int, bool)[Batch];
    private readonly Move[] _moves = new Move[Batch];

    [GlobalSetup]
    public void Setup()
    {
        // A mid-game position: 14 marbles a side on fixed random cells.
        var rng = new Random(42);
        var cells = new List<Coords>();
        for (int r = 0; r < BoardModel.rows.Length; r++)
            for (int c = 0; c < BoardModel.rows[r]; c++)
                cells.Add(new Coords(r, c));
        var shuffled = cells.OrderBy(_ => rng.Next()).ToList();
        for (int i = 0; i < 28; i++)
            _board.ChangePiece(shuffled[i], i % 2 == 0 ? PlayerOrder.Player1 : PlayerOrder.Player2);

        // Push tests from every marble in every direction, as lines of two and three; and the moves those allow.
        var tests = new List<(Coords, BoardDirs, int, bool)>();
        var moves = new List<Move>();
        foreach (var c in cells)
        {
            if (_board.IsEmpty(c))
                continue;
            bool isFirst = _board.IsMine(c, true);
            foreach (var d in Utils.Values(BoardDirs.NE))
            {
                if (_board.CheckEmptyMove(c, d, out _))
                    moves.Add(new Move { balls = [c], dir = d });
                for (int count = 2; count <= 3; count++)
                {
                    tests.Add((c, d, count, isFirst));
                    var line = LineBehind(c, d, count, isFirst);
                    if (line != null && _board.CheckSumitoTest(c, d, count, isFirst, out var sumito))
                    {
                        sumito.RemoveAt(sumito.Count - 1);
                        sumito.Reverse();
                        moves.Add(new Move { balls = [.. sumito, .. line], dir = d });
                    }
                }
            }
        }
        for (int i = 0; i < Batch; i++)
        {
            _tests[i] = tests[i % tests.Count];
            _moves[i] = moves[i % moves.Count];
        }
    }

    /// <summary>The front marble c and the count - 1 own marbles behind it, front first; null when they are not there.</summary>
    private List<Coords>? LineBehind(Coords c, BoardDirs d, int count, bool isFirst)
    {
        var back = (BoardDirs)(((int)d + 3) % 6);
        var line = new List<Coords> { c };
        while (line.Count < count)
        {
            if (!_board.CheckValidForMove(line[^1], back, isFirst, out var next))
                return null;
            line.Add(next);
        }
        return line;
    }

    [Benchmark(OperationsPerInvoke = Batch)]
    public int CheckSumitoTest()
    {
        int legal = 0;
        foreach (var (front, dir, count, isFirst) in _tests)
            if (_board.CheckSumitoTest(front, dir, count, isFirst, out _))
                legal++;
        return legal;
    }

    [Benchmark(OperationsPerInvoke = Batch)]
    public int AplyMoveOnCopy()
    {
        int sum = 0;
        ushort[] p1 = _board.Board_P1, p2 = _board.Board_P2;
        foreach (var move in _moves)
        {
            var child = new BoardModel();
            ushort[] c1 = child.Board_P1, c2 = child.Board_P2;
            for (int r = 0; r < p1.Length; r++)
            {
                c1[r] = p1[r];
                c2[r] = p2[r];
            }
            child.AplyMove(move);
            sum += c1[4];
        }
        return sum;
    }
}
