using System.Diagnostics;
using System.Globalization;
using Quorvel.AI;

namespace Quorvel.Bench;

/// <summary>
/// Move-tree counts on the search's own generator: every legal move to the given depth, game over or not. Moves of
/// the last ply are generated (and stored) but not applied, so the figure is leaves per second of generation plus
/// the moves applied above them. After a warm-up of a second and a half, each row is timed over several runs (a run
/// repeats a small tree until it takes 100 ms) and the median run is shown.
/// usage: perft [--depth N] [--runs R] (the opening to N, default 5; the fifty positions, both sides, to N - 2)
/// </summary>
internal static class Perft
{
    public static int Run(string[] args)
    {
        int depth = 5, runs = 3;
        for (int i = 0; i < args.Length; i += 2)
        {
            string? value = i + 1 < args.Length ? args[i + 1] : null;
            bool ok = args[i] switch
            {
                "--depth" => int.TryParse(value, CultureInfo.InvariantCulture, out depth) && depth is >= 1 and <= 7,
                "--runs" => int.TryParse(value, CultureInfo.InvariantCulture, out runs) && runs > 0,
                _ => false,
            };
            if (!ok)
            {
                Console.Error.WriteLine("usage: perft [--depth N] (1 to 7) [--runs R]");
                return 2;
            }
        }

        var buffers = new AI_Move[depth + 1][];
        for (int i = 0; i < buffers.Length; i++)
            buffers[i] = new AI_Move[AI_MoveGen.MaxMoves];
        var opening = AiPlay.Opening();
        var positions = AiPositions.All();
        var warm = Stopwatch.StartNew();
        while (warm.ElapsedMilliseconds < 1500)
            Count(opening, true, Math.Min(depth, 4), buffers);

        Console.WriteLine($"median of {runs} runs; one thread");
        Console.WriteLine();
        Console.WriteLine("| tree | depth | leaves | ms | leaves/s |");
        Console.WriteLine("|---|---|---|---|---|");
        for (int d = 1; d <= depth; d++)
            Row("opening, first side", d, runs, () => Count(opening, true, d, buffers));
        int fixedDepth = Math.Max(1, depth - 2);
        Row($"{positions.Length} positions, both sides", fixedDepth, runs, () =>
        {
            long n = 0;
            foreach (var p in positions)
                n += Count(p, true, fixedDepth, buffers) + Count(p, false, fixedDepth, buffers);
            return n;
        });
        return 0;
    }

    private static void Row(string tree, int depth, int runs, Func<long> count)
    {
        long leaves = 0;
        var ms = new double[runs];
        var clock = new Stopwatch();
        for (int r = 0; r < runs; r++)
        {
            int repeats = 0;
            clock.Restart();
            do
            {
                leaves = count();
                repeats++;
            }
            while (clock.ElapsedMilliseconds < 100);
            ms[r] = clock.Elapsed.TotalMilliseconds / repeats;
        }
        Array.Sort(ms);
        double median = (ms[(runs - 1) / 2] + ms[runs / 2]) / 2;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"| {tree} | {depth} | {leaves:N0} | {median:F2} | {leaves / (median / 1000):N0} |"));
    }

    public static long Count(in AI_Position pos, bool side, int depth, AI_Move[][] buffers)
    {
        Span<AI_Move> moves = buffers[depth];
        int n = AI_MoveGen.Generate(pos, side, moves);
        if (depth <= 1)
            return n;
        long total = 0;
        for (int i = 0; i < n; i++)
            total += Count(pos.Apply(moves[i]), !side, depth - 1, buffers);
        return total;
    }
}
