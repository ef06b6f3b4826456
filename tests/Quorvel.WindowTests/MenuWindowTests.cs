/*
 * Walks the touch menu in a real window and saves a picture of each panel it opens. One EngineLoop
 * and one WindowHost serve the whole run, and clicks go through a Mouse hooked into the window's
 * afterPoll. The menu boots once, then the same tour runs for two window shapes and two languages,
 * four passes in all. A pass must close what it opened and end with the exit question answered No,
 * since the next pass starts from the same live menu.
 */
using Quorvel.Engine;
using Quorvel.Engine.Raylib;
using Quorvel.Framework;
using Quorvel.Menus.UI;
using Quorvel.Menus.UI.MainMenu.Mobile;
using Quorvel.Scenes;
using L = Quorvel.Framework.Translate.Languages;
using static Quorvel.WindowTests.WindowDriver;

namespace Quorvel.WindowTests;

/// <summary>Every panel of the portrait menu in a real window, in English and Japanese, portrait and wide.</summary>
public class MenuWindowTests
{
    [Fact]
    public void Every_panel_of_the_portrait_menu_draws_in_English_and_Japanese_in_a_portrait_and_a_wide_window()
    {
        Environment.SetEnvironmentVariable(DataPaths.OverrideVariable, Directory.CreateTempSubdirectory("quorvel-menu").FullName);
        // Must follow the override above, so that the preferences are read again with the new
        // temporary folder in force. PrivacyPolicy is written only afterwards, or the reload could
        // drop it.
        Preferences.Reload();
        Preferences.SetInt("PrivacyPolicy", 1);
        var loop = new EngineLoop();
        Log.Clear();
        using var window = new WindowHost(loop, "Quorvel menu", 540, 960);
        var mouse = new Mouse();
        window.afterPoll = mouse.Apply;
        var portrait = Fit(540, 960);
        Resize(window, portrait.w, portrait.h);
        BootTouchMenu(window, loop);

        var translate = GameGlobal.Instance.translate;
        var wide = Fit(1280, 720);
        foreach (var (w, h, shape) in new[] { (portrait.w, portrait.h, "portrait"), (wide.w, wide.h, "wide") })
        {
            Resize(window, w, h);
            foreach (var (lang, code) in new[] { (L.English, "en"), (L.Japanese, "ja") })
            {
                translate.language.Value = lang;
                More(window, 6);
                AssertDrawn(window);
                Shot(window, $"menu-home-{code}-{shape}.png");

                ClickNode(window, mouse, "PlaySolo", 18);
                Shot(window, $"menu-mode-{code}-{shape}.png");
                ClickNode(window, mouse, "Play", 18);
                Shot(window, $"menu-difficulty-{code}-{shape}.png");
                ClickNode(window, mouse, "Cancel", 12);
                ClickNode(window, mouse, "CloseMode", 12);

                ClickNode(window, mouse, "Tab_Challenges", 24);
                // The first opening explains the path.
                var host = Node.FindObjectOfType<PopUpMenu_parent>(includeInactive: true)!;
                // The explanation may be up in one pass and absent in the next, so it is
                // photographed and dismissed only when shown. The button is looked up inside the
                // pop-up because its node name isn't known here.
                if (host.IsShown)
                {
                    Shot(window, $"menu-challenges-info-{code}-{shape}.png");
                    Click(window, mouse, host.popUpInfo!.GetComponentInChildren<CustomButton>()!.Node, 12);
                }
                Shot(window, $"menu-challenges-{code}-{shape}.png");
                ClickNode(window, mouse, "Card", 24);
                Shot(window, $"menu-challenge-detail-{code}-{shape}.png");
                ClickNode(window, mouse, "CloseDetail", 12);
                ClickNode(window, mouse, "Tab_Home", 12);

                ClickNode(window, mouse, "Options", 48);
                Shot(window, $"menu-settings-{code}-{shape}.png");
                ClickNode(window, mouse, "CloseSettings", 18);

                Host_Back(window);
                Shot(window, $"menu-exit-{code}-{shape}.png");
                ClickNode(window, mouse, "No", 12);
            }
        }
        // The comparison is ordinal, so case counts: an error containing "failed" or "threw" ends
        // the test, while other logged errors pass.
        Assert.DoesNotContain(Log.Errors, e => e.Message.Contains("failed", StringComparison.Ordinal) || e.Message.Contains("threw", StringComparison.Ordinal));
    }

    /// <summary>
    /// Presses Escape for one polled frame by wrapping the window's afterPoll hook. The earlier
    /// hook still runs first, so the mouse keeps working, and it is put back once the 15 frames are
    /// over.
    /// </summary>
    static void Host_Back(WindowHost window)
    {
        int frame = 0;
        var previous = window.afterPoll;
        window.afterPoll = input =>
        {
            previous?.Invoke(input);
            // The counter is 0 on the first poll, which sets the key down; from 1 onwards the
            // comparison is false and the key is set up again, giving a single press.
            input.SetKey(Key.Escape, frame++ == 0);
        };
        More(window, 15);
        window.afterPoll = previous;
    }
}
