using System.Diagnostics;
using System.Globalization;
using Quorvel.AI;

namespace Quorvel.Bench;

/// <summary>
/// Move-tree counts on the search's own generator: every legal move to the given depth, game over or not. Moves of
/// the last ply are counted as generated (not applied), so the figure is leaves per second of generation and the
/// moves applied above them. usage: perft [--depth N] (the opening to N, default 5; the fifty positions to N - 2)
/// </summary>
internal static class Perft
{
    public static int Run(string[] args)
    {
        int depth = 5;
        if (args.Length == 2 && args[0] == "--depth" && int.TryParse(args[1], CultureInfo.InvariantCulture, out depth) && depth is >= 1 and <= 7)
        { }
        else if (args.Length != 0)
        {
            Console.Error.WriteLine("usage: perft [--depth N] (1 to 7)");
            return 2;
        }

        var buffers = new AI_Move[depth + 1][];
        for (int i = 0; i < buffers.Length; i++)
            buffers[i] = new AI_Move[AI_MoveGen.MaxMoves];
        Count(AiPlay.Opening(), true, Math.Min(depth, 3), buffers); // warm-up

        Console.WriteLine("| tree | depth | leaves | ms | leaves/s |");
        Console.WriteLine("|---|---|---|---|---|");
        var opening = AiPlay.Opening();
        for (int d = 1; d <= depth; d++)
            Row("opening, first side", d, () => Count(opening, true, d, buffers));
        var positions = AiPositions.All();
        int fixedDepth = Math.Max(1, depth - 2);
        Row($"{positions.Length} positions, both sides", fixedDepth, () =>
        {
            long n = 0;
            foreach (var p in positions)
                n += Count(p, true, fixedDepth, buffers) + Count(p, false, fixedDepth, buffers);
            return n;
        });
        return 0;
    }

    private static void Row(string tree, int depth, Func<long> count)
    {
        var clock = Stopwatch.StartNew();
        long leaves = count();
        double s = clock.Elapsed.TotalSeconds;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"| {tree} | {depth} | {leaves:N0} | {s * 1000:F1} | {(s > 0 ? leaves / s : 0):N0} |"));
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
