/*
 * Drives the store, the daily chest, the reward preview and the fortune wheel in a real window,
 * saving pictures and testing pixels for content. The first test builds the panels itself under
 * one root and steers them mostly by events and direct calls; the second boots the touch menu and
 * reaches them by mouse. Both switch on the static flags RewardValues.TestValues and
 * MainMenuStore_Mobile.Shown before anything is built, and clear them in a finally block. Look
 * takes the pictures, and AssertWheelDrawn adds a closer check of the wheel.
 */
using System.Numerics;
using QK_events;
using Quorvel.Engine;
using Quorvel.Engine.Raylib;
using Quorvel.Framework;
using Quorvel.Inputs;
using Quorvel.Menus.UI.MainMenu.Mobile;
using Quorvel.Scenes;
using Quorvel.Scenes.Screens;
using Quorvel.UI.Kit;
using L = Quorvel.Framework.Translate.Languages;
using static Quorvel.WindowTests.WindowDriver;

namespace Quorvel.WindowTests;

/// <summary>The store panel, the daily chest with its reward preview and the fortune wheel in a real window, in two languages and two window shapes.</summary>
public class StoreWindowTests
{
    /// <summary>
    /// Saves a picture, then reads a grid of 12 by 16 points, 192 in all, and wants at least four
    /// different colours. In a window 540 wide the columns are 45 apart and run from 5 to 500, so
    /// they stay inside the picture.
    /// </summary>
    static void Look(WindowHost w, string name)
    {
        Shot(w, name);
        var grid = from x in Enumerable.Range(0, 12) from y in Enumerable.Range(0, 16) select (x * Screen.width / 12 + 5, y * Screen.height / 16 + 5);
        Assert.True(w.SamplePixels(grid).Distinct().Count() > 3, $"{name} is nearly flat");
    }

    /// <summary>
    /// Shorthand for events without a payload.
    /// </summary>
    static void Raise<E>() where E : GameEvent => GameEventUtils.RaiseEvent<E>(null);

    /// <summary>The turned wheel shows its coloured slices, not a blank square.</summary>
    static void AssertWheelDrawn(WindowHost w)
    {
        var mount = Node.FindByName("Mount")!.GetComponent<Quorvel.Engine.UI.RectTransform>()!;
        // The samples are laid around the mount's centre, which stays put however far the wheel
        // has turned.
        var centre = mount.ScreenPoint(Screen.width, Screen.height)!.Value;
        var corners = new Vector2[4];
        mount.GetScreenCorners(corners);
        // Half the diagonal divided by the root of two is half the side, whatever the rotation. A
        // side of 200 has a diagonal of about 283, giving 100 and, after the 0.6, r = 60. The 7 by
        // 7 grid then reaches 60 each way, and its corners lie about 85 out, still within the
        // inscribed circle of 100.
        float r = Vector2.Distance(corners[0], corners[2]) / 2 / MathF.Sqrt(2) * 0.6f;
        var samples = w.SamplePixels(from i in Enumerable.Range(-3, 7) from j in Enumerable.Range(-3, 7)
            select ((int)(centre.X + i * r / 3), (int)(centre.Y + j * r / 3)));
        // Integer division makes the limits 49 / 4 = 12 and 49 / 6 = 8, so at most 11 points may
        // be near white and at least 9 must have red well above green.
        Assert.True(samples.Count(c => c.r > 0.97f && c.g > 0.97f && c.b > 0.97f) < samples.Length / 4, "the wheel is drawn blank");
        Assert.True(samples.Count(c => c.r > c.g + 0.2f) > samples.Length / 6, "the wheel shows no red slices");
    }

    [Fact]
    public void Store_chest_preview_and_wheel_in_English_and_Japanese_in_a_tall_and_a_wide_window()
    {
        Environment.SetEnvironmentVariable(DataPaths.OverrideVariable, Directory.CreateTempSubdirectory("quorvel-store").FullName);
        Preferences.Reload();
        var loop = new EngineLoop();
        Log.Clear();
        RewardValues.TestValues = true;
        // Set before the store panel is built, since the test then asserts that the panel was not
        // switched off.
        MainMenuStore_Mobile.Shown = true;
        try
        {
            using var window = new WindowHost(loop, "Quorvel store", 400, 700);
            GameScenes.Register(loop);
            var translate = GameGlobal.Instance.translate;
            // Waits up to 60 frames for the translations, because the panels built below need
            // their texts.
            for (int i = 0; i < 60 && !translate.isInit; i++) More(window, 1);
            var sync = GameGlobal.Instance.gameProgress.myProgress.syncData;
            sync.tutorialDone = true;
            // The value is discarded; the property is read only so that the instance is fetched
            // before the panels are built.
            _ = InputManager.Instance;

            var root = new Node("Menu");
            var canvas = Kit.Canvas("Canvas", root, portrait: true);
            Kit.Backdrop(canvas.Node);
            var store = StoreScreens.Panel(canvas.Node, root);
            Assert.False(store.IsDestroyed || store.IsDestroying, "the store panel was switched off");
            // The reward screens come before the pop-up host because the host is handed them.
            var rewards = RewardScreens.Build(root);
            PopUpHostScreen.Build(root, MenuFamily.Touch, portrait: true, rewards: rewards);
            More(window, 5);

            var shapes = new[] { ("tall", Fit(540, 960)), ("wide", Fit(1000, 560)) };
            foreach (var (lang, code) in new[] { (L.English, "en"), (L.Japanese, "ja") })
            {
                translate.language.Value = lang;
                foreach (var (shape, (w, h)) in shapes)
                {
                    Screen.SetResolution(w, h, false);
                    More(window, 6);
                    // Combines the step with the current language and shape, so Name("store")
                    // gives store-en-tall.png in the first pass.
                    string Name(string what) => $"{what}-{code}-{shape}.png";

                    Raise<OpenMainMenuStoreMobileEvent>();
                    More(window, 8);
                    Look(window, Name("store"));
                    GameEventUtils.RaiseEvent<MenuStoreChangeTab, int>(null, 1);
                    More(window, 4);
                    Look(window, Name("store-boards"));
                    store.OpenThemeTutorial();
                    More(window, 20);
                    Look(window, Name("store-confirm"));
                    // The preview opened by the theme tutorial is closed before the store, so it
                    // doesn't lie over the chest in the next pictures.
                    store.ThemePreview!.Close();
                    More(window, 15);
                    Raise<CloseMainMenuStoreMobileEvent>();

                    Raise<OnDailyRewardOpen>();
                    More(window, 20);
                    Look(window, Name("chest"));
                    // The daily reward button may be inactive, for instance in a later pass;
                    // raising OpenReward then leads to the reward picture by another way.
                    if (rewards.Chest.dailyReward!.Node.ActiveSelf) rewards.Chest.dailyReward.Click();
                    else Raise<OpenReward>();
                    More(window, 10);
                    Look(window, Name("reward"));
                    // Confirm becomes active only after some frames, so up to 200 are allowed
                    // before it is clicked. The chest is closed after the preview.
                    for (int i = 0; i < 200 && !rewards.Preview.confirm!.Node.ActiveSelf; i++) More(window, 1);
                    rewards.Preview.confirm!.Click();
                    rewards.Chest.Close();
                    More(window, 15);

                    Raise<OpenRoulette>();
                    More(window, 8);
                    Look(window, Name("wheel"));
                    AssertWheelDrawn(window);
                    // A spin may not be available in each pass, and the two spinning pictures are
                    // then skipped.
                    if (rewards.Wheel.CanSpin)
                    {
                        rewards.Wheel.startWheel!.Click();
                        More(window, 90);
                        Look(window, Name("wheel-spinning"));
                        // Ends when the wheel stops, or after 1500 further frames so that a stuck
                        // wheel cannot hang the test.
                        for (int i = 0; i < 1500 && rewards.Wheel.spining; i++) More(window, 1);
                        Look(window, Name("wheel-won"));
                    }
                    rewards.Wheel.Close();
                    More(window, 4);
                }
            }

            // The eighth play day's wheel, with its theme slice.
            translate.language.Value = L.English;
            // The day counts from zero, so 7 is the eighth. The wheel is initialized again before
            // it is opened, so that it takes up the new day. The window still has the wide shape
            // of the last pass, as the picture's name says.
            sync.currentPlayDay = 7;
            rewards.Wheel.InitializeWheel();
            Raise<OpenRoulette>();
            More(window, 8);
            Look(window, "wheel-special-en-wide.png");
            Assert.DoesNotContain(Log.Errors, e => e.Message.Contains("failed", StringComparison.Ordinal) || e.Message.Contains("threw", StringComparison.Ordinal));
        }
        finally
        {
            // The flags are static and would carry over into other tests. The window is declared
            // inside the try block, so it is disposed before they are cleared.
            RewardValues.TestValues = false;
            MainMenuStore_Mobile.Shown = false;
        }
    }

    /// <summary>
    /// Reaches the store and the chest through the menu's own tabs and buttons instead of events,
    /// so it also shows that they can be clicked there. Each language pass returns to the home tab,
    /// where the Rewards button is clicked at the end.
    /// </summary>
    [Fact]
    public void The_menu_with_the_developer_options_shows_the_reward_buttons_and_the_store_between_header_and_footer()
    {
        Environment.SetEnvironmentVariable(DataPaths.OverrideVariable, Directory.CreateTempSubdirectory("quorvel-store").FullName);
        Preferences.Reload();
        Preferences.SetInt("PrivacyPolicy", 1);
        var loop = new EngineLoop();
        Log.Clear();
        RewardValues.TestValues = true;
        MainMenuStore_Mobile.Shown = true;
        try
        {
            using var window = new WindowHost(loop, "Quorvel menu", 540, 960);
            var mouse = new Mouse();
            window.afterPoll = mouse.Apply;
            var (w, h) = Fit(540, 960);
            Resize(window, w, h);
            BootTouchMenu(window, loop);
            var translate = GameGlobal.Instance.translate;
            foreach (var (lang, code) in new[] { (L.English, "en"), (L.Japanese, "ja") })
            {
                translate.language.Value = lang;
                More(window, 4);
                Look(window, $"menu-home-rewards-{code}.png");
                ClickNode(window, mouse, "Tab_Store", 30);
                Look(window, $"menu-store-{code}.png");
                ClickNode(window, mouse, "Tab_Home", 30);
            }
            translate.language.Value = L.English;
            ClickNode(window, mouse, "Rewards", 30);
            Look(window, "menu-chest-en.png");
            Assert.DoesNotContain(Log.Errors, e => e.Message.Contains("failed", StringComparison.Ordinal) || e.Message.Contains("threw", StringComparison.Ordinal));
        }
        finally
        {
            RewardValues.TestValues = false;
            MainMenuStore_Mobile.Shown = false;
        }
    }
}
