/*
 * Boots the game in a real window once for the touch family and once for the desktop family, and
 * saves pictures on the way to each menu. The touch test goes through the consent question and the
 * logo, then raises pop-ups and the language selection over the menu. The desktop test stores the
 * consent beforehand and only waits for its title screen. Both mark the tutorial as done before
 * GameScenes.Boot, and both finish by resizing to a shape the menu was not first shown in.
 */
using System.Numerics;
using QK_events;
using Quorvel.Engine;
using Quorvel.Engine.Raylib;
using Quorvel.Engine.UI;
using Quorvel.Framework;
using Quorvel.Scenes;
using Quorvel.Scenes.Screens;
using L = Quorvel.Framework.Translate.Languages;
using static Quorvel.WindowTests.WindowDriver;

namespace Quorvel.WindowTests;

/// <summary>The start of the game in a real window, for each menu family, with screenshots of each step.</summary>
public class StartupWindowTests
{
    /// <summary>
    /// PrivacyPolicy is deliberately not set here, because the consent question is the first thing
    /// to be photographed and answered. The wait for the menu is bounded, and the assertion after
    /// it reports a boot that never arrived.
    /// </summary>
    [Fact]
    public void Touch_family_boots_through_consent_and_logos_to_its_menu_and_asks_in_Japanese_and_Russian()
    {
        Environment.SetEnvironmentVariable(DataPaths.OverrideVariable, Directory.CreateTempSubdirectory("quorvel-startup").FullName);
        Preferences.Reload();
        var loop = new EngineLoop();
        Log.Clear();
        using var window = new WindowHost(loop, "Quorvel start-up", 400, 700);
        var (w, h) = Fit(540, 960);
        Resize(window, w, h);
        var mouse = new WindowDriver.Mouse();
        window.afterPoll = mouse.Apply;
        // A returning player: the first run's tutorial game is behind them.
        GameGlobal.Instance.gameProgress.myProgress.syncData.gameTutorialDone = true;
        GameScenes.Boot(loop, MenuFamily.Touch);
        More(window, 20);
        AssertDrawn(window);
        Shot(window, "boot-consent-touch.png");

        ClickNode(window, mouse, "Accept");
        More(window, 24);
        Shot(window, "boot-logo-touch.png");
        // Stops as soon as the menu root exists, or after 30 rounds of 10 frames, 300 in all. The
        // 30 frames that follow give the new menu time to settle.
        for (int i = 0; i < 30 && Node.FindByName(MainMenuScreens.TouchRoot) is null; i++) More(window, 10);
        More(window, 30);
        Assert.NotNull(Node.FindByName(MainMenuScreens.TouchRoot));
        AssertDrawn(window);
        Shot(window, "menu-touch.png");

        var translate = GameGlobal.Instance.translate;
        foreach (var (lang, file) in new[] { (L.Japanese, "popup-ja.png"), (L.Russian, "popup-ru.png") })
        {
            translate.language.Value = lang;
            // The question is localized at the moment of raising, so the language has to be
            // switched first. Answering No closes each pop-up before the next language is tried.
            GameEventUtils.RaiseEvent<ShowPopUpYesNo, string>(null, translate.Localize(TranslationKeys.Exit_Text)!);
            More(window, 20);
            Shot(window, file);
            ClickNode(window, mouse, "No");
            More(window, 10);
        }
        GameEventUtils.RaiseEvent<OpenLanguageSelection>(null);
        More(window, 20);
        Shot(window, "language-ru.png");
        // English is restored and the back action raised before the last picture. The node is then
        // hidden by name as well, and the null check accepts that no such node may be found.
        translate.language.Value = L.English;
        GameEventUtils.RaiseEvent<PopBackActionEvent>(null);
        Node.FindByName("LanguagePopUp")?.SetActive(false);

        // Puts the portrait menu into a landscape window, to show how it copes with the wrong
        // shape.
        Resize(window, Fit(1000, 560).w, Fit(1000, 560).h);
        More(window, 10);
        Shot(window, "menu-touch-odd.png");
        Assert.DoesNotContain(Log.Errors, e => e.Message.Contains("failed", StringComparison.Ordinal) || e.Message.Contains("threw", StringComparison.Ordinal));
    }

    /// <summary>
    /// With consent and the tutorial already recorded, the boot needs no click, so the test only
    /// waits for the desktop root.
    /// </summary>
    [Fact]
    public void Desktop_family_shows_its_landscape_title_screen()
    {
        Environment.SetEnvironmentVariable(DataPaths.OverrideVariable, Directory.CreateTempSubdirectory("quorvel-startup").FullName);
        Preferences.Reload();
        Preferences.SetInt("PrivacyPolicy", 1);
        var loop = new EngineLoop();
        Log.Clear();
        using var window = new WindowHost(loop, "Quorvel start-up", 1280, 720);
        var mouse = new WindowDriver.Mouse();
        window.afterPoll = mouse.Apply;
        // A returning player: the first run's tutorial game is behind them.
        GameGlobal.Instance.gameProgress.myProgress.syncData.gameTutorialDone = true;
        GameScenes.Boot(loop, MenuFamily.Desktop);
        // Gives the boot up to 40 rounds of 10 frames, 400 in all, and leaves early once the root
        // is found.
        for (int i = 0; i < 40 && Node.FindByName(MainMenuScreens.DesktopRoot) is null; i++) More(window, 10);
        More(window, 30);
        Assert.NotNull(Node.FindByName(MainMenuScreens.DesktopRoot));
        AssertDrawn(window);
        Shot(window, "menu-desktop.png");

        // A window taller than it is wide, the opposite of the landscape layout.
        Resize(window, 640, 700);
        More(window, 10);
        Shot(window, "menu-desktop-odd.png");
        Assert.DoesNotContain(Log.Errors, e => e.Message.Contains("failed", StringComparison.Ordinal) || e.Message.Contains("threw", StringComparison.Ordinal));
    }
}
