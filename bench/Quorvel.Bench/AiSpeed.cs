/*
 * Parses the options, then prints a Markdown table with one row per search configuration, followed
 * by a line on move generation. Run checks every option before any timing, and hands each
 * configuration to Time as an AiLevel, so packaged, re-depthed and default weights share one
 * measuring path. Time searches the same positions for each row and reads the run count that Run
 * left in the static field. Generation works apart from the search and calls only the move
 * generator.
 */
using System.Diagnostics;
using System.Globalization;
using Quorvel.AI;

namespace Quorvel.Bench;

/// <summary>
/// Search speed over the fifty fixed positions: time per move for each packaged level, for Hard's and Challenge's
/// weights at depths 3 to 5 and for plain depths 1 to 4 with the default weights (median, mean, worst), nodes per
/// second, the share of generated moves that were searched, and legal-move generation per second. Each row first
/// searches the positions for half a second to warm up, then times one search of each.
/// Each position's time is the median of its runs. usage: ai-speed [--levels Easy,Medium,Hard,Challenge] [--depths 3,4,5] [--runs 3]
/// </summary>
internal static class AiSpeed
{
    /// <summary>
    /// Runs per position, set by Run before the first call to Time, which sizes its buffer from it;
    /// parsing keeps it above zero.
    /// </summary>
    private static int _runs;

    public static int Run(string[] args)
    {
        string[] names = ["Easy", "Medium", "Hard", "Challenge"];
        int[] depths = [3, 4, 5];
        _runs = 3;
        for (int i = 0; i < args.Length; i += 2)
        {
            string? value = i + 1 < args.Length ? args[i + 1] : null;
            // Options come in name and value pairs, so a name without a value, an unknown name or
            // a rejected value all end in the usage text and exit code 2.
            bool ok = value is not null && args[i] switch
            {
                "--levels" => (names = value.Split(',', StringSplitOptions.RemoveEmptyEntries)).Length > 0,
                "--depths" => TryDepths(value, out depths),
                "--runs" => int.TryParse(value, CultureInfo.InvariantCulture, out _runs) && _runs > 0,
                _ => false,
            };
            if (!ok)
            {
                Console.Error.WriteLine("usage: ai-speed [--levels Easy,Medium,Hard,Challenge] [--depths 3,4,5] [--runs 3]");
                return 2;
            }
        }

        var positions = AiPositions.All();
        Console.WriteLine($"{positions.Length} positions, Player2 to move; {Environment.ProcessorCount} cores, one search thread; each time the median of {_runs} runs");
        Console.WriteLine();
        Console.WriteLine("| search | depth | median ms | mean ms | worst ms | worst phase | nodes/move | nodes/s | searched/generated |");
        Console.WriteLine("|---|---|---|---|---|---|---|---|---|");
        var levels = names.Select(AiLevel.Load).ToArray();
        foreach (var level in levels)
            Time(level, positions);
        // The names must match exactly: an entry such as "Hard:5" gets its own row above but no
        // depth rows here. A level's own depth is skipped because it has just been timed.
        foreach (var level in levels.Where(l => l.Name is "Hard" or "Challenge"))
            foreach (int depth in depths.Where(d => d != level.Stats.depth))
            {
                // The depth goes on a clone, since the filter above still compares against the
                // level's own depth while the loop runs.
                var stats = level.Stats.Clone();
                stats.depth = depth;
                Time(new AiLevel($"{level.Name} weights", stats), positions);
            }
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
        // The time is checked only after a full pass, so each position is searched at least once
        // before timing.
        do
            foreach (var p in positions)
                search.Root(p, false);
        while (warm.ElapsedMilliseconds < 500);

        var ms = new double[positions.Length];
        var runs = new double[_runs];
        long nodes = 0, generated = 0;
        var clock = new Stopwatch();
        for (int i = 0; i < positions.Length; i++)
        {
            for (int r = 0; r < _runs; r++)
            {
                // Resetting per run leaves the counters holding the last run alone, so the totals
                // below count one search per position however many runs there are.
                search.Nodes = 0;
                search.Generated = 0;
                clock.Restart();
                search.Root(positions[i], false);
                runs[r] = clock.Elapsed.TotalMilliseconds;
            }
            ms[i] = Median(runs);
            nodes += search.Nodes;
            generated += search.Generated;
        }
        // The index in ms is also the position's index, which Phase needs.
        int worst = Array.IndexOf(ms, ms.Max());
        double median = Median(ms);
        // Nodes per second divides by the summed medians. The share takes one node per position
        // off first: 1,050 nodes over 50 positions with 4,000 generated moves gives 25%.
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"| {level.Name} | {level.Stats.depth} | {median:F2} | {ms.Average():F2} | {ms[worst]:F2} | {AiPositions.Phase(worst)} | {nodes / positions.Length:N0} | {nodes / (ms.Sum() / 1000):N0} | {(double)(nodes - positions.Length) / Math.Max(generated, 1):P0} |"));
    }

    private static double Median(double[] values)
    {
        // Sorts a copy, because Time still needs ms in position order. Four values average indexes
        // 1 and 2; three use index 1 twice.
        var sorted = values.Order().ToArray();
        return (sorted[(sorted.Length - 1) / 2] + sorted[sorted.Length / 2]) / 2;
    }

    private static bool TryDepths(string text, out int[] depths)
    {
        var parts = text.Split(',', StringSplitOptions.RemoveEmptyEntries);
        // Empty entries are dropped, so "3,,5" gives two depths while "," gives none and fails.
        depths = new int[parts.Length];
        for (int i = 0; i < parts.Length; i++)
            if (!int.TryParse(parts[i], CultureInfo.InvariantCulture, out depths[i]) || depths[i] is < 1 or > 6)
                return false;
        return depths.Length > 0;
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
        // The last pass may run beyond one second, so the rates use the time really elapsed.
        double s = clock.Elapsed.TotalSeconds;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"legal-move generation: {lists / s:N0} positions/s, {generated / s:N0} moves/s ({(double)generated / lists:F1} moves a position)"));
    }
}
