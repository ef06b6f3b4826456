using BenchmarkDotNet.Attributes;
using QK_events;
using Quorvel.Engine;
using Quorvel.Menus.UI.MainMenu.Mobile;
using Quorvel.Scenes;

namespace Quorvel.Bench;

/// <summary>
/// The portrait menu headless at 540×960: a frame of the home panel with its header and footer (goal: under
/// 1 ms), and the challenge path with its 24 pictures already drawn, opened from the footer and drawn once
/// (goal: under 50 ms), and built again from its layouts.
/// </summary>
[MemoryDiagnoser]
public class MobileMenuBench
{
    HeadlessHost host = null!;
    MainMenuChallenges_Mobile path = null!;

    [GlobalSetup]
    public void Setup()
    {
        BenchSetup.FreshPlayer();
        host = new HeadlessHost(540, 960);
        Screen.SetSize(540, 960);
        BenchSetup.Boot(host.Loop, MenuFamily.Touch);
        for (int i = 0; i < 2000 && Node.FindObjectOfType<MainMenuDefault_Mobile>() is null; i++) host.Step();
        host.StepSeconds(2);
        // The path once, so that its pictures are drawn and kept; its first-time information answered.
        Footer(FooterTab.Challenge);
        GameEventUtils.RaiseEvent<HidePopUpInfo>(null);
        for (int i = 0; i < 2000 && LayoutPreviews.Instance.Pending > 0; i++) host.Step();
        path = Node.FindObjectOfType<MainMenuChallenges_Mobile>()!;
        if (path.Rows.Count != 24) throw new InvalidOperationException($"{path.Rows.Count} rows");
        Footer(FooterTab.Main);
        host.StepSeconds(1);
    }

    void Footer(FooterTab tab)
    {
        GameEventUtils.RaiseEvent<OpenMainMenuFooterMobileEvent, int>(null, (int)tab);
        host.Step();
    }

    [Benchmark]
    public void HomeMenuFrame() => host.Step();

    /// <summary>The footer opens the path and it is drawn, then the home panel again (two switches, two frames).</summary>
    [Benchmark]
    public void OpenChallengePathAndBack()
    {
        Footer(FooterTab.Challenge);
        Footer(FooterTab.Main);
    }

    /// <summary>The path's 24 rows made again from the layouts, with their pictures from the cache, and a frame.</summary>
    [Benchmark]
    public void BuildChallengePath()
    {
        path.Populate();
        host.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();
}
