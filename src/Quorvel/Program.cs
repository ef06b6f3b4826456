using System.Globalization;
using Quorvel.AI;
using Quorvel.Engine;
using Quorvel.Engine.Raylib;
using Quorvel.Scenes;

namespace Quorvel;

public static class Program
{
    public static int Main(string[] args)
    {
        var options = LaunchOptions.Parse(args);
        if (options.Error is { } error)
        {
            Console.Error.WriteLine(error);
            Console.Error.WriteLine(LaunchOptions.Usage);
            return 2;
        }

        if (options.Headless)
        {
            using var host = new HeadlessHost();
            Start(host.Loop, options);
            var frames = options.Stats ? new FrameStats() : null;
            frames?.Mark();
            for (int i = 0, n = options.Frames ?? 60; i < n; i++)
            {
                host.Step();
                frames?.Mark();
            }
            if (frames is not null) Console.WriteLine($"Frame times, headless, {frames}");
            return 0;
        }

        var loop = new EngineLoop();
        using var window = new WindowHost(loop, "Quorvel");
        if (options.Stats) window.Stats = new FrameStats();
        Start(loop, options);
        window.Run(options.Frames ?? int.MaxValue);
        if (window.Stats is { } stats)
            Console.WriteLine($"Frame times, {window.RendererName ?? "unknown renderer"}, multisampling {(window.Multisampled ? "on" : "off")}, {stats}");
        return 0;
    }

    /// <summary>The first scene, or with <c>--play</c> the game scene at once.</summary>
    static void Start(EngineLoop loop, LaunchOptions options)
    {
        switch (options.Play)
        {
            case LaunchOptions.PlayLocal:
                GameScenes.Play(loop, GameScenes.LocalGame);
                break;
            case LaunchOptions.PlayEasy:
                GameScenes.Play(loop, GameScenes.ComputerGame(AIDifficulty.Easy));
                break;
            case LaunchOptions.PlayMedium:
                GameScenes.Play(loop, GameScenes.ComputerGame(AIDifficulty.Medium));
                break;
            case LaunchOptions.PlayHard:
                GameScenes.Play(loop, GameScenes.ComputerGame(AIDifficulty.Hard));
                break;
            default:
                GameScenes.Boot(loop);
                break;
        }
    }
}

/// <summary>Command-line options of the executable.</summary>
public sealed record LaunchOptions(bool Headless, int? Frames, string? Error, string? Play = null)
{
    /// <summary>Print the average, 95th percentile and worst frame time at exit (a developer option).</summary>
    public bool Stats { get; init; }

    /// <summary>Two players on one device, straight into the game scene (a developer option until the menus exist).</summary>
    public const string PlayLocal = "local";

    /// <summary>Against the computer at a level, straight into the game scene.</summary>
    public const string PlayEasy = "ai-easy";
    public const string PlayMedium = "ai-medium";
    public const string PlayHard = "ai-hard";

    static readonly string[] PlayModes = { PlayLocal, PlayEasy, PlayMedium, PlayHard };

    public const string Usage = "usage: Quorvel [--headless] [--frames N] [--play local|ai-easy|ai-medium|ai-hard] [--stats]";

    public static LaunchOptions Parse(string[] args)
    {
        bool headless = false, stats = false;
        int? frames = null;
        string? play = null;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--headless":
                    headless = true;
                    break;
                case "--stats":
                    stats = true;
                    break;
                case "--frames" when i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0:
                    frames = n;
                    i++;
                    break;
                case "--frames":
                    return new LaunchOptions(headless, frames, "--frames needs a positive whole number");
                case "--play" when i + 1 < args.Length && PlayModes.Contains(args[i + 1]):
                    play = args[i + 1];
                    i++;
                    break;
                case "--play":
                    return new LaunchOptions(headless, frames, $"--play needs one of: {string.Join(", ", PlayModes)}");
                default:
                    return new LaunchOptions(headless, frames, $"unknown option '{args[i]}'");
            }
        }
        return new LaunchOptions(headless, frames, null, play) { Stats = stats };
    }
}
