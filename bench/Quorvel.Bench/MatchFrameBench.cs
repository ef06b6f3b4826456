using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using Quorvel.Core;
using Quorvel.Engine;
using Quorvel.Engine.Raylib;
using Quorvel.Scenes;

namespace Quorvel.Bench;

/// <summary>
/// One idle frame of the game scene (a game on one device from the standard opening: 28 marbles, the board's view
/// and camera, the layout loader, the computer's components and the plain match buttons), headless. The frame
/// should allocate nothing and take under 0.3 ms.
/// </summary>
[MemoryDiagnoser]
public class MatchFrameBench
{
    HeadlessHost host = null!;

    [GlobalSetup]
    public void Setup() => host = Start();

    /// <summary>A headless host with the game scene begun and settled.</summary>
    internal static HeadlessHost Start()
    {
        Environment.SetEnvironmentVariable(DataPaths.OverrideVariable, Directory.CreateTempSubdirectory("quorvel-bench").FullName);
        var host = new HeadlessHost();
        GameScenes.Play(host.Loop, GameScenes.LocalGame);
        host.StepFrames(120);
        if (Node.FindObjectOfType<BoardController>() is not { View.IsBuilt: true, isGameOver.Value: false })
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
    /// 95th percentile and worst over the given number of frames, after as many warm-up frames.
    /// </summary>
    public static int Run(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], out var n) ? n : 5000;
        using var host = Start();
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
        Console.WriteLine($"idle match frame, headless, {frames} frames: {(double)bytes / frames:0.#} bytes a frame; " +
            $"average {times.Average():0.000} ms, 95th percentile {times[(int)(frames * 0.95)]:0.000} ms, worst {times[^1]:0.000} ms");
        return 0;
    }
}
