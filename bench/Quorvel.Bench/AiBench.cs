using BenchmarkDotNet.Attributes;
using Quorvel.AI;

namespace Quorvel.Bench;

/// <summary>
/// The computer opponent's search over the fifty fixed positions: legal-move generation (both sides of every
/// position) and one root search per position at each packaged level. Times are per position.
/// </summary>
[MemoryDiagnoser]
public class AiBench
{
    private AI_Position[] _positions = null!;
    private readonly AI_Move[] _moves = new AI_Move[AI_MoveGen.MaxMoves];
    private AI_Search _search = null!;

    [Params("Easy", "Medium", "Hard")]
    public string Level = "Hard";

    [GlobalSetup]
    public void Setup()
    {
        _positions = AiPositions.All();
        _search = AiLevel.Load(Level).NewSearch();
    }

    [Benchmark(OperationsPerInvoke = 50)]
    public int GenerateMoves()
    {
        int n = 0;
        foreach (var p in _positions)
            n += AI_MoveGen.Generate(p, true, _moves) + AI_MoveGen.Generate(p, false, _moves);
        return n;
    }

    [Benchmark(OperationsPerInvoke = 50)]
    public int SearchMove()
    {
        int score = 0;
        foreach (var p in _positions)
            score += _search.Root(p, false).Score;
        return score;
    }
}
