using System.Diagnostics;
using System.Globalization;
using Quorvel.AI;

namespace Quorvel.Bench;

/// <summary>
/// Search speed over the fifty fixed positions: time per move for each packaged level and for plain depths 1 to 4
/// with the default weights (median, mean, worst), nodes per second, and legal-move generation per second.
/// Each level first searches the positions for half a second to warm up, then times one search of each. usage: ai-speed [--levels Easy,Medium,Hard,Challenge]
/// </summary>
internal static class AiSpeed
{
    public static int Run(string[] args)
    {
        string[] names = ["Easy", "Medium", "Hard", "Challenge"];
        if (args.Length == 2 && args[0] == "--levels")
            names = args[1].Split(',', StringSplitOptions.RemoveEmptyEntries);
        else if (args.Length != 0)
        {
            Console.Error.WriteLine("usage: ai-speed [--levels Easy,Medium,Hard,Challenge]");
            return 2;
        }

        var positions = AiPositions.All();
        Console.WriteLine($"{positions.Length} positions, Player2 to move; {Environment.ProcessorCount} cores, one search thread");
        Console.WriteLine();
        Console.WriteLine("| search | depth | median ms | mean ms | worst ms | worst phase | nodes/move | nodes/s |");
        Console.WriteLine("|---|---|---|---|---|---|---|---|");
        foreach (var level in names.Select(AiLevel.Load))
            Time(level, positions);
        for (int depth = 1; depth <= 4; depth++)
            Time(new AiLevel($"default d{depth}", new AI_Runtime.AI_Stats { depth = depth }), positions);

        Console.WriteLine();
        Generation(positions);
        return 0;
    }

    private static void Time(AiLevel level, AI_Position[] positions)
    {
        var search = level.NewSearch();
        var warm = Stopwatch.StartNew();
        do
            foreach (var p in positions)
                search.Root(p, false);
        while (warm.ElapsedMilliseconds < 500);

        var ms = new double[positions.Length];
        long nodes = 0;
        var clock = new Stopwatch();
        for (int i = 0; i < positions.Length; i++)
        {
            search.Nodes = 0;
            clock.Restart();
            search.Root(positions[i], false);
            ms[i] = clock.Elapsed.TotalMilliseconds;
            nodes += search.Nodes;
        }
        int worst = Array.IndexOf(ms, ms.Max());
        var sorted = ms.Order().ToArray();
        double median = (sorted[(sorted.Length - 1) / 2] + sorted[sorted.Length / 2]) / 2;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"| {level.Name} | {level.Stats.depth} | {median:F2} | {ms.Average():F2} | {ms[worst]:F2} | {AiPositions.Phase(worst)} | {nodes / positions.Length:N0} | {nodes / (ms.Sum() / 1000):N0} |"));
    }

    private static void Generation(AI_Position[] positions)
    {
        var moves = new AI_Move[AI_MoveGen.MaxMoves];
        long generated = 0, lists = 0;
        var clock = Stopwatch.StartNew();
        while (clock.ElapsedMilliseconds < 1000)
            for (int i = 0; i < positions.Length; i++)
            {
                generated += AI_MoveGen.Generate(positions[i], true, moves) + AI_MoveGen.Generate(positions[i], false, moves);
                lists += 2;
            }
        double s = clock.Elapsed.TotalSeconds;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"legal-move generation: {lists / s:N0} positions/s, {generated / s:N0} moves/s ({(double)generated / lists:F1} moves a position)"));
    }
}
