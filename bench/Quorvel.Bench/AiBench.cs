using BenchmarkDotNet.Attributes;
using Quorvel.AI;

namespace Quorvel.Bench;

/// <summary>Legal-move generation over the fifty fixed positions, both sides; time per position.</summary>
[MemoryDiagnoser]
public class AiMoveGenBench
{
    private AI_Position[] _positions = null!;
    private readonly AI_Move[] _moves = new AI_Move[AI_MoveGen.MaxMoves];

    [GlobalSetup]
    public void Setup() => _positions = AiPositions.All();

    [Benchmark(OperationsPerInvoke = 50)]
    public int GenerateMoves()
    {
        int n = 0;
        foreach (var p in _positions)
            n += AI_MoveGen.Generate(p, true, _moves) + AI_MoveGen.Generate(p, false, _moves);
        return n;
    }
}

/// <summary>One root search per fixed position at each packaged level; time per move.</summary>
[MemoryDiagnoser]
public class AiSearchBench
{
    private AI_Position[] _positions = null!;
    private AI_Search _search = null!;

    [Params("Easy", "Medium", "Hard", "Challenge")]
    public string Level = "Hard";

    [GlobalSetup]
    public void Setup()
    {
        _positions = AiPositions.All();
        _search = AiLevel.Load(Level).NewSearch();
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
