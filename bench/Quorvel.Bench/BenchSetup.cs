using Quorvel.Engine;
using Quorvel.Framework;
using Quorvel.Menus.UI.MainMenu;
using Quorvel.Scenes;

namespace Quorvel.Bench;

/// <summary>The set-up the menu measurements share.</summary>
static class BenchSetup
{
    /// <summary>A fresh data folder for this process, the privacy policy already accepted (no question at the start).</summary>
    public static void FreshPlayer(string folder = "quorvel-bench")
    {
        Environment.SetEnvironmentVariable(DataPaths.OverrideVariable, Directory.CreateTempSubdirectory(folder).FullName);
        Preferences.Reload();
        Preferences.SetInt(IDFA.PreferenceKey, 1);
    }

    /// <summary>Boots a returning player's run (the first run's tutorial game behind them), so it opens on the menu.</summary>
    public static void Boot(EngineLoop loop, MenuFamily family)
    {
        GameGlobal.Instance.gameProgress.myProgress.syncData.gameTutorialDone = true;
        GameScenes.Boot(loop, family);
    }

    /// <summary>The gamepad and keyboard menus headless at 1280×720, booted to the title screen and settled.</summary>
    public static HeadlessHost DesktopTitle()
    {
        FreshPlayer();
        var host = new HeadlessHost(1280, 720);
        Boot(host.Loop, MenuFamily.Desktop);
        for (int i = 0; i < 2000 && Node.FindObjectOfType<MainMenu>() is null; i++) host.Step();
        host.StepSeconds(3);
        return host;
    }
}
