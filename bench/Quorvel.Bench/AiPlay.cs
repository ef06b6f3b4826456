using System.Diagnostics;
using Quorvel.AI;
using Quorvel.Core.Model;

namespace Quorvel.Bench;

/// <summary>A difficulty's weights as packaged in the build's assets folder.</summary>
internal sealed record AiLevel(string Name, AI_Runtime.AI_Stats Stats)
{
    /// <summary>A packaged level by name; "Name:depth" takes its weights at another depth.</summary>
    public static AiLevel Load(string entry)
    {
        int colon = entry.IndexOf(':');
        if (colon >= 0)
        {
            if (!int.TryParse(entry[(colon + 1)..], System.Globalization.CultureInfo.InvariantCulture, out int depth) || depth is < 1 or > 6)
                throw new ArgumentException($"bad depth in '{entry}'");
            var level = Load(entry[..colon]);
            var deeper = level.Stats.Clone();
            deeper.depth = depth;
            return new AiLevel(entry, deeper);
        }
        string name = entry;
        string path = Path.Combine(AppContext.BaseDirectory, "assets", $"AI_conf_{name}.json");
        if (!File.Exists(path))
            throw new FileNotFoundException($"no weight file for {name}", path);
        var stats = AI_Runtime.AI_Stats.FromJson(File.ReadAllText(path), path)
            ?? throw new InvalidDataException($"unreadable weight file {path}");
        return new AiLevel(name, stats);
    }

    public AI_Search NewSearch(int target = 6) =>
        new(Stats, Stats.PositionValues(), Stats.position_distance_corners, target, Stats.depth);
}

/// <summary>Headless games between two levels, on the search itself (no engine, no board controller).</summary>
internal static class AiPlay
{
    public const int Target = 6;

    public static AI_Position Opening() => AI_Position.From(Masks(
        [31, 63, 28, 0, 0, 0, 0, 0, 0],
        [0, 0, 0, 0, 0, 0, 28, 63, 31]));

    public static BoardModel Masks(ushort[] p1, ushort[] p2)
    {
        var board = new BoardModel();
        p1.CopyTo(board.Board_P1, 0);
        p2.CopyTo(board.Board_P2, 0);
        return board;
    }

    /// <summary>The position with the colours swapped, so that the search (which always plays Player2) plays Player1.</summary>
    public static AI_Position Swap(in AI_Position p) => new() { p1 = p.p2, p2 = p.p1, extra1 = p.extra2, extra2 = p.extra1 };

    public static int Lost(in AI_Position p, bool isFirst) => 14 - p.Pieces(isFirst);

    /// <summary>The level's move for the side; false when it has none.</summary>
    public static bool Think(AI_Search search, in AI_Position pos, bool isFirst, out AI_Move move, out long nodes)
    {
        search.Nodes = 0;
        var result = search.Root(isFirst ? Swap(pos) : pos, false);
        move = result.Move;
        nodes = search.Nodes;
        return result.HasMove;
    }

    /// <summary>The position after some random legal plies from the opening (Player1 first).</summary>
    public static AI_Position RandomStart(int seed, int plies)
    {
        var rng = new Random(seed);
        var pos = Opening();
        var moves = new AI_Move[AI_MoveGen.MaxMoves];
        bool side = true;
        for (int i = 0; i < plies; i++, side = !side)
        {
            int n = AI_MoveGen.Generate(pos, side, moves);
            pos = pos.Apply(moves[rng.Next(n)]);
        }
        return pos;
    }

    public sealed record Game(int Winner, int Plies, int LostP1, int LostP2, double P1Ms, int P1Moves, double P2Ms, int P2Moves);

    /// <summary>
    /// Plays from start with Player1 to move until a side has lost six marbles (winner 1 or 2), or the ply cap, or
    /// two passes in a row (winner 0, a draw).
    /// </summary>
    public static Game Play(AiLevel p1, AiLevel p2, AI_Position start, int cap)
    {
        AI_Search s1 = p1.NewSearch(Target), s2 = p2.NewSearch(Target);
        var pos = start;
        bool side = true;
        int passes = 0, plies = 0, winner = 0;
        double[] ms = new double[2];
        int[] count = new int[2];
        var clock = new Stopwatch();
        for (; plies < cap; plies++, side = !side)
        {
            clock.Restart();
            bool moved = Think(side ? s1 : s2, pos, side, out var move, out _);
            ms[side ? 0 : 1] += clock.Elapsed.TotalMilliseconds;
            count[side ? 0 : 1]++;
            if (!moved)
            {
                if (++passes == 2)
                    break;
                continue;
            }
            passes = 0;
            pos = pos.Apply(move);
            if (Lost(pos, false) >= Target) { winner = 1; plies++; break; }
            if (Lost(pos, true) >= Target) { winner = 2; plies++; break; }
        }
        return new Game(winner, plies, Lost(pos, true), Lost(pos, false), ms[0], count[0], ms[1], count[1]);
    }
}
