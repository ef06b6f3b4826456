using BenchmarkDotNet.Attributes;
using QK_events;
using Quorvel.Engine;

namespace Quorvel.Bench;

/// <summary>
/// The gamepad and keyboard menus headless at 1280×720: a frame of the title screen, and a frame of the play
/// screen with its live board preview (goal for both: under 1 ms).
/// </summary>
[MemoryDiagnoser]
public class DesktopMenuBench
{
    HeadlessHost host = null!;

    [GlobalSetup]
    public void Setup() => host = BenchSetup.DesktopTitle();

    [Benchmark]
    public void TitleScreenFrame() => host.Step();

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();
}

/// <summary>The play screen open, its preview drawn each frame.</summary>
[MemoryDiagnoser]
public class DesktopPlayScreenBench
{
    HeadlessHost host = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = BenchSetup.DesktopTitle();
        GameEventUtils.RaiseEvent<OpenSinglePlayerMenuEvent>(null);
        host.StepSeconds(1);
    }

    [Benchmark]
    public void PlayScreenFrame() => host.Step();

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();
}
