using BenchmarkDotNet.Attributes;
using Quorvel.Core;
using Quorvel.Engine;
using Quorvel.Engine.Raylib;
using Quorvel.Scenes;

namespace Quorvel.Bench;

/// <summary>
/// One frame of the game scene (a game on one device in the opening layout: 61 cells, 28 marbles, table, framing
/// camera and the match screen, no clock): headless, and in a real window with no frame cap (run under a display,
/// e.g. xvfb-run).
/// </summary>
[MemoryDiagnoser]
public class BoardViewBench
{
    HeadlessHost? host;
    WindowHost? window;

    [GlobalSetup(Target = nameof(HeadlessFrame))]
    public void SetupHeadless() => host = MatchFrameBench.Start(untimed: true);

    [Benchmark]
    public void HeadlessFrame() => host!.Step();

    [GlobalSetup(Target = nameof(WindowFrame))]
    public void SetupWindow()
    {
        Environment.SetEnvironmentVariable(DataPaths.OverrideVariable, Directory.CreateTempSubdirectory("quorvel-bench").FullName);
        var loop = new EngineLoop();
        Application.targetFrameRate = 0;
        window = new WindowHost(loop, "Quorvel bench", 1280, 720);
        GameScenes.Play(loop, GameScenes.LocalGame);
        window.Run(120);
    }

    /// <summary>Under 16.7 ms keeps 60 frames per second.</summary>
    [Benchmark]
    public void WindowFrame() => window!.Run(window.FramesRun + 1);

    [GlobalCleanup]
    public void Cleanup()
    {
        host?.Dispose();
        window?.Dispose();
    }
}
