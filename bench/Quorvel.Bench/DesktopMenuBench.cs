using BenchmarkDotNet.Attributes;
using QK_events;
using Quorvel.Engine;
using Quorvel.Menus.UI.MainMenu;
using Quorvel.Scenes;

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
    public void Setup()
    {
        Environment.SetEnvironmentVariable(DataPaths.OverrideVariable, Directory.CreateTempSubdirectory("quorvel-bench").FullName);
        Preferences.Reload();
        Preferences.SetInt(IDFA.PreferenceKey, 1);
        host = new HeadlessHost(1280, 720);
        GameScenes.Boot(host.Loop, MenuFamily.Desktop);
        for (int i = 0; i < 2000 && Node.FindObjectOfType<MainMenu>() is null; i++) host.Step();
        host.StepSeconds(3);
    }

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
        Environment.SetEnvironmentVariable(DataPaths.OverrideVariable, Directory.CreateTempSubdirectory("quorvel-bench").FullName);
        Preferences.Reload();
        Preferences.SetInt(IDFA.PreferenceKey, 1);
        host = new HeadlessHost(1280, 720);
        GameScenes.Boot(host.Loop, MenuFamily.Desktop);
        for (int i = 0; i < 2000 && Node.FindObjectOfType<MainMenu>() is null; i++) host.Step();
        host.StepSeconds(3);
        GameEventUtils.RaiseEvent<OpenSinglePlayerMenuEvent>(null);
        host.StepSeconds(1);
    }

    [Benchmark]
    public void PlayScreenFrame() => host.Step();

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();
}
