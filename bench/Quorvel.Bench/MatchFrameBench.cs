using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using Quorvel.Core;
using Quorvel.Engine;
using Quorvel.Engine.Raylib;
using Quorvel.Scenes;

namespace Quorvel.Bench;

/// <summary>
/// One idle frame of the game scene (a game on one device from the standard opening: 28 marbles, the board's view
/// and camera, the layout loader, the computer's components and the touch match screen with both side panels and
/// the side to move's five-minute clock running), headless. The frame should allocate nothing and take under 2 ms.
/// </summary>
[MemoryDiagnoser]
public class MatchFrameBench
{
    HeadlessHost host = null!;

    [GlobalSetup]
    public void Setup() => host = Start();

    /// <summary>A headless host with the game scene begun and settled (the clocks running unless <paramref name="untimed"/>).</summary>
    internal static HeadlessHost Start(bool untimed = false)
    {
        Environment.SetEnvironmentVariable(DataPaths.OverrideVariable, Directory.CreateTempSubdirectory("quorvel-bench").FullName);
        var host = new HeadlessHost();
        GameScenes.Play(host.Loop, g =>
        {
            GameScenes.LocalGame(g);
            Quorvel.Framework.GameGlobal.Instance.gameProgress.myProgress.data.timeLimit = (int)(untimed ? Quorvel.Core.Utils.TimeLimit.No_Limit : Quorvel.Core.Utils.TimeLimit._5_Minutes);
        });
        // Through the intro camera and the begin banner.
        if (!host.StepUntil(() => Node.FindObjectOfType<BoardController>() is { View.IsBuilt: true, isGameOver.Value: false }, 900))
            throw new InvalidOperationException("The game did not begin.");
        // Past the first frames' one-time work (fonts, meshes, caches).
        host.StepFrames(200);
        return host;
    }

    [Benchmark]
    public void IdleMatchFrame() => host.Step();

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    /// <summary>
    /// The game scene in a real window (run under a display, e.g. xvfb-run): the frame time's average, 95th
    /// percentile and worst at 60 frames per second and without a cap, at 1280x720 and 540x960.
    /// </summary>
    public static int RunWindow(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], out var n) ? n : 600;
        foreach (var (w, h) in new[] { (1280, 720), (540, 960) })
            foreach (int fps in new[] { 60, 0 })
            {
                Environment.SetEnvironmentVariable(DataPaths.OverrideVariable, Directory.CreateTempSubdirectory("quorvel-bench").FullName);
                var loop = new EngineLoop();
                using var window = new WindowHost(loop, "Quorvel bench", w, h);
                GameScenes.Play(loop, GameScenes.LocalGame);
                Application.targetFrameRate = fps;
                window.Run(120);
                window.Stats = new FrameStats();
                window.Run(window.FramesRun + frames);
                Console.WriteLine($"window {w}x{h}, {(fps > 0 ? "60 fps cap" : "no cap")}, {window.RendererName}, multisampling {(window.Multisampled ? "on" : "off")}: {window.Stats}");
                Application.targetFrameRate = 60;
            }
        return 0;
    }

    /// <summary>
    /// The same frame measured directly: bytes allocated per frame (every thread) and the frame time's average,
    /// 95th percentile and worst over the given number of frames, after as many warm-up frames; "untimed" after the
    /// count plays without a time control (no clock text changes once a second).
    /// </summary>
    public static int Run(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], out var n) ? n : 5000;
        bool untimed = args.Contains("untimed");
        using var host = Start(untimed);
        host.StepFrames(frames);
        var times = new double[frames];
        long before = GC.GetTotalAllocatedBytes(precise: true);
        var clock = new Stopwatch();
        for (int i = 0; i < frames; i++)
        {
            clock.Restart();
            host.Step();
            times[i] = clock.Elapsed.TotalMilliseconds;
        }
        long bytes = GC.GetTotalAllocatedBytes(precise: true) - before;
        Array.Sort(times);
        Console.WriteLine($"idle match frame{(untimed ? " without clocks" : " with a running clock")}, headless, {frames} frames: {(double)bytes / frames:0.#} bytes a frame; " +
            $"average {times.Average():0.000} ms, 95th percentile {times[(int)(frames * 0.95)]:0.000} ms, worst {times[^1]:0.000} ms");
        return 0;
    }

    /// <summary>
    /// The match loader headless at 60 frames a second, from the menu's start of a game against the computer: the game
    /// time until the game scene starts and until the loader has gone (its own waits are 1 s + 1 s and a third of a
    /// second of fade), and the process time the whole hand-over took.
    /// </summary>
    public static int RunVersusLoading(string[] args)
    {
        int runs = args.Length > 0 && int.TryParse(args[0], out var n) ? n : 5;
        for (int i = 0; i < runs; i++)
        {
            Environment.SetEnvironmentVariable(DataPaths.OverrideVariable, Directory.CreateTempSubdirectory("quorvel-bench").FullName);
            using var host = new HeadlessHost();
            GameScenes.Register(host.Loop);
            host.StepUntil(() => Quorvel.Framework.GameGlobal.Instance.translate.isInit, 60);
            host.Loop.Scenes.LoadScene(GameScenes.MenuScene);
            host.StepFrames(30);
            GameScenes.ComputerGame(Quorvel.AI.AIDifficulty.Easy)(Quorvel.Framework.GameGlobal.Instance.global);
            var clock = Stopwatch.StartNew();
            float start = Time.time;
            QK_events.GameEventUtils.RaiseEvent<QK_events.ToGameEvent>(null);
            host.StepUntil(() => Node.FindObjectOfType<BoardController>() is not null, 600);
            float started = Time.time - start;
            host.StepUntil(() => host.Loop.Scenes.GetSceneByName(GameScenes.LoaderScene) is null, 600);
            float gone = Time.time - start;
            Console.WriteLine($"versus loading, headless at 60 fps: game scene started after {started:0.000} s, loader gone after {gone:0.000} s of game time; {clock.Elapsed.TotalMilliseconds:0} ms of process time");
        }
        return 0;
    }
}
