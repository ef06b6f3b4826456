using System.Globalization;

namespace Quorvel.Bench;

/// <summary>
/// Headless games between the difficulty levels: every pair plays each opening twice, each level opening once.
/// Openings are the standard layout after a few random plies (fixed seed). A game ends when a side has lost six
/// marbles, or as a draw at the ply cap or after two passes in a row.
/// A level is a packaged name, or "Name:depth" for its weights at another depth (Hard:3,Hard:4).
/// usage: tournament [--openings N] [--cap PLIES] [--random-plies N] [--seed S] [--levels Easy,Medium,Hard]
/// </summary>
internal static class Tournament
{
    public static int Run(string[] args)
    {
        int openings = 20, cap = 200, randomPlies = 4, seed = 1;
        string[] names = ["Easy", "Medium", "Hard"];
        for (int i = 0; i < args.Length; i++)
        {
            string? value = i + 1 < args.Length ? args[i + 1] : null;
            bool ok = args[i] switch
            {
                "--openings" => int.TryParse(value, CultureInfo.InvariantCulture, out openings) && openings > 0,
                "--cap" => int.TryParse(value, CultureInfo.InvariantCulture, out cap) && cap > 0,
                "--random-plies" => int.TryParse(value, CultureInfo.InvariantCulture, out randomPlies) && randomPlies >= 0,
                "--seed" => int.TryParse(value, CultureInfo.InvariantCulture, out seed),
                "--levels" => value is not null && (names = value.Split(',', StringSplitOptions.RemoveEmptyEntries)).Length >= 2,
                _ => false,
            };
            if (!ok)
            {
                Console.Error.WriteLine($"bad option '{args[i]}'");
                Console.Error.WriteLine("usage: tournament [--openings N] [--cap PLIES] [--random-plies N] [--seed S] [--levels Easy,Medium,Hard]");
                return 2;
            }
            i++;
        }

        var levels = names.Select(AiLevel.Load).ToArray();
        Console.WriteLine($"{openings} openings x 2 seats per pair, {randomPlies} random plies, cap {cap} plies, seed {seed}");
        foreach (var level in levels)
            Console.WriteLine($"  {level.Name}: {level.Stats.ToJson(Newtonsoft.Json.Formatting.None)}");
        Console.WriteLine();
        Console.WriteLine("| pair (A vs B) | games | A wins | B wins | draws | avg plies | avg lost A | avg lost B | ms/move A | ms/move B |");
        Console.WriteLine("|---|---|---|---|---|---|---|---|---|---|");

        for (int a = 0; a < levels.Length; a++)
            for (int b = a + 1; b < levels.Length; b++)
                Report(levels[a], levels[b], openings, cap, randomPlies, seed);
        return 0;
    }

    private static void Report(AiLevel a, AiLevel b, int openings, int cap, int randomPlies, int seed)
    {
        int games = openings * 2;
        var results = new (AiPlay.Game game, bool aFirst)[games];
        Parallel.For(0, games, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, Environment.ProcessorCount - 1) }, g =>
        {
            var start = AiPlay.RandomStart(seed * 100_000 + g / 2, randomPlies);
            bool aFirst = g % 2 == 0;
            results[g] = (aFirst ? AiPlay.Play(a, b, start, cap) : AiPlay.Play(b, a, start, cap), aFirst);
        });

        int aWins = 0, bWins = 0, draws = 0;
        double lostA = 0, lostB = 0, msA = 0, msB = 0, plies = 0;
        int movesA = 0, movesB = 0;
        foreach (var (game, aFirst) in results)
        {
            int aSeat = aFirst ? 1 : 2;
            if (game.Winner == 0) draws++;
            else if (game.Winner == aSeat) aWins++;
            else bWins++;
            plies += game.Plies;
            lostA += aFirst ? game.LostP1 : game.LostP2;
            lostB += aFirst ? game.LostP2 : game.LostP1;
            msA += aFirst ? game.P1Ms : game.P2Ms;
            msB += aFirst ? game.P2Ms : game.P1Ms;
            movesA += aFirst ? game.P1Moves : game.P2Moves;
            movesB += aFirst ? game.P2Moves : game.P1Moves;
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"| {a.Name} vs {b.Name} | {games} | {aWins} | {bWins} | {draws} | {plies / games:F0} | {lostA / games:F1} | {lostB / games:F1} | {msA / Math.Max(movesA, 1):F1} | {msB / Math.Max(movesB, 1):F1} |"));
    }
}
