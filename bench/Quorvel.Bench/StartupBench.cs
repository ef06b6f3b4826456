/*
 * Measures the touch main menu in two ways. MenuFrameBench boots it once in a headless host and
 * times single frames. StartupTime times whole starts: Run launches this program anew for each
 * sample, and Once, in that new process, boots, waits for the menu and prints the seconds as its
 * last line, which Run reads back. That printed line is the only link between the two, so its
 * invariant number format must match on both sides.
 */
using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using QK_events;
using Quorvel.Engine;
using Quorvel.Engine.Raylib;
using Quorvel.Framework;
using Quorvel.Scenes;
using Quorvel.Scenes.Screens;

namespace Quorvel.Bench;

/// <summary>
/// A headless frame of the touch main menu with a question open over it (goal: under 1 ms).
/// </summary>
[MemoryDiagnoser]
public class MenuFrameBench
{
    HeadlessHost host = null!;

    [GlobalSetup]
    public void Setup()
    {
        BenchSetup.FreshPlayer();
        host = new HeadlessHost(540, 960);
        BenchSetup.Boot(host.Loop, MenuFamily.Touch);
        // Booting takes many frames, so the host is stepped until the menu's root node exists, for
        // at most 2000 steps.
        for (int i = 0; i < 2000 && Node.FindByName(MainMenuScreens.TouchRoot) is null; i++) host.Step();
        host.StepFrames(30);
        GameEventUtils.RaiseEvent<ShowPopUpYesNo, string>(null, "Do you want to quit the game?");
        // These frames pass before measuring, so that the benchmark does not time the question's
        // first appearance.
        host.StepFrames(30);
    }

    [Benchmark]
    public void MenuWithQuestion() => host.Step();

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();
}

/// <summary>
/// From process start to the first frame of the main menu, headless or in a window, measured over several
/// fresh processes (each one this program started again with "startup-once"). Real time runs, so the logo
/// sequence and the fades are part of the figure.
/// </summary>
public static class StartupTime
{
    public static int Run(string[] args)
    {
        // A missing or unreadable count gives 5 runs per mode.
        int runs = args.Length > 0 && int.TryParse(args[0], out var n) ? n : 5;
        foreach (var mode in new[] { "headless", "window" })
        {
            var times = new List<double>();
            for (int i = 0; i < runs; i++)
            {
                var psi = new ProcessStartInfo(Environment.ProcessPath!, $"{Quote(typeof(StartupTime).Assembly.Location)} startup-once {mode}")
                {
                    RedirectStandardOutput = true,
                    UseShellExecute = false,
                };
                // An executable named Quorvel.Bench starts itself and needs no assembly path;
                // under the dotnet host the path must stay as the first argument.
                if (Environment.ProcessPath!.EndsWith("Quorvel.Bench", StringComparison.Ordinal)) psi.Arguments = $"startup-once {mode}";
                using var p = Process.Start(psi)!;
                // The output is read to its end before WaitForExit, since a child blocked on a
                // full pipe would never exit. Only the last line counts, so anything logged during
                // the boot is ignored.
                var line = p.StandardOutput.ReadToEnd().Trim().Split('\n').LastOrDefault() ?? "";
                p.WaitForExit();
                if (double.TryParse(line, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var s)) times.Add(s);
            }
            if (times.Count == 0)
            {
                Console.WriteLine($"{mode}: no run reached the menu");
                continue;
            }
            times.Sort();
            // With the times sorted, 5 runs give index 2, the middle one; 4 runs also give index
            // 2, the upper of the two middle ones.
            Console.WriteLine($"{mode}: process start to the menu's first frame, {times.Count} runs: median {times[times.Count / 2]:0.000} s, best {times[0]:0.000} s, worst {times[^1]:0.000} s (logo sequence {BootScreen.LogoSeconds:0.0} s and fades {BootScreen.FadeSeconds + ScreenFade.Seconds:0.0} s included)");
        }
        return 0;
    }

    static string Quote(string s) => "\"" + s + "\"";

    /// <summary>One start: boots and reports the seconds from the process's start to the menu's first drawn frame.</summary>
    public static int Once(string mode)
    {
        // Counting from the process's start includes the loading of the runtime, which a stopwatch
        // started here would miss.
        var started = Process.GetCurrentProcess().StartTime.ToUniversalTime();
        BenchSetup.FreshPlayer("quorvel-start");
        double seconds = double.NaN;
        if (mode == "window")
        {
            var loop = new EngineLoop();
            using var window = new WindowHost(loop, "Quorvel", 540, 960);
            BenchSetup.Boot(loop, MenuFamily.Touch);
            window.Run(20000, w =>
            {
                // NaN means not measured yet, so only the first callback that finds the menu sets
                // the figure.
                if (double.IsNaN(seconds) && Node.FindByName(MainMenuScreens.TouchRoot) is not null)
                {
                    seconds = (DateTime.UtcNow - started).TotalSeconds;
                    Application.Quit();
                }
            });
        }
        else
        {
            using var host = new HeadlessHost(540, 960);
            BenchSetup.Boot(host.Loop, MenuFamily.Touch);
            var clock = Stopwatch.StartNew();
            double last = 0;
            for (int i = 0; i < 1_000_000 && Node.FindByName(MainMenuScreens.TouchRoot) is null; i++)
            {
                double now = clock.Elapsed.TotalSeconds;
                // Each step gets the real time since the last one, so timed sequences last as long
                // as they would on a clock, however fast the loop spins.
                host.Step((float)(now - last));
                last = now;
            }
            // The loop ends as soon as the root node exists; this further step runs a frame with
            // it before the time is taken.
            host.Step(0.001f);
            seconds = (DateTime.UtcNow - started).TotalSeconds;
        }
        Console.WriteLine(seconds.ToString("0.000", System.Globalization.CultureInfo.InvariantCulture));
        return 0;
    }
}
