using System.Globalization;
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
            GameScenes.Boot(host.Loop);
            host.StepFrames(options.Frames ?? 60);
            return 0;
        }

        var loop = new EngineLoop();
        using var window = new WindowHost(loop, "Quorvel");
        GameScenes.Boot(loop);
        window.Run(options.Frames ?? int.MaxValue);
        return 0;
    }
}

/// <summary>Command-line options of the executable.</summary>
public sealed record LaunchOptions(bool Headless, int? Frames, string? Error)
{
    public const string Usage = "usage: Quorvel [--headless] [--frames N]";

    public static LaunchOptions Parse(string[] args)
    {
        bool headless = false;
        int? frames = null;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--headless":
                    headless = true;
                    break;
                case "--frames" when i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0:
                    frames = n;
                    i++;
                    break;
                case "--frames":
                    return new LaunchOptions(headless, frames, "--frames needs a positive whole number");
                default:
                    return new LaunchOptions(headless, frames, $"unknown option '{args[i]}'");
            }
        }
        return new LaunchOptions(headless, frames, null);
    }
}
