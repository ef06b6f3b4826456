/*
 * Walks the desktop menus and a match in a real window, in several languages and window shapes,
 * saving a screenshot of each screen. Fake devices queue presses and feed them into the input
 * state through the window's afterPoll hook, one change per poll. Press and More advance the
 * frames between steps, and AssertFocusShown reads both the button state and the drawn pixels. The
 * key sequences depend on where the focus was left, so a step added or removed shifts the ones
 * after it.
 */
using QK_events;
using Quorvel.Engine;
using Quorvel.Engine.Raylib;
using Quorvel.Framework;
using Quorvel.Menus.UI;
using Quorvel.Menus.UI.MainMenu;
using Quorvel.Scenes;
using Quorvel.Scenes.Screens;
using L = Quorvel.Framework.Translate.Languages;

namespace Quorvel.WindowTests;

/// <summary>Every screen of the gamepad and keyboard menus in a real window, driven by the keyboard, with screenshots.</summary>
public class DesktopMenuWindowTests
{
    /// <summary>Presses keys one at a time: down for a frame, up in the next.</summary>
    sealed class Keyboard
    {
        readonly Queue<Key> queue = new();
        Key? down;

        /// <summary>
        /// Only queues the key; nothing reaches the game until the window runs frames and calls
        /// Apply.
        /// </summary>
        public void Press(Key key) => queue.Enqueue(key);

        /// <summary>
        /// Runs once per poll and makes at most one change. Two queued keys take four calls: first
        /// down, first up, second down, second up.
        /// </summary>
        public void Apply(InputState input)
        {
            if (down is { } k)
            {
                input.SetKey(k, false);
                down = null;
                // Leaving here keeps a release and the next press in separate frames; without it,
                // pressing the same key twice could look like one long hold.
                return;
            }
            if (queue.TryDequeue(out var next))
            {
                input.SetKey(next, true);
                down = next;
            }
        }
    }

    /// <summary>A gamepad the window library cannot see (none under Xvfb): kept plugged in, pressed one frame at a time.</summary>
    sealed class Pad
    {
        readonly Queue<GamepadButton> queue = new();
        GamepadButton? down;

        public void Press(GamepadButton b) => queue.Enqueue(b);

        public void Apply(InputState input)
        {
            // Repeated on each poll, because the window's own poll runs first and finds no such
            // pad.
            input.SetGamepadConnected(0, true);
            if (down is { } b)
            {
                input.SetGamepadButton(0, b, false);
                down = null;
            }
            else if (queue.TryDequeue(out var next))
            {
                input.SetGamepadButton(0, next, true);
                down = next;
            }
        }
    }

    /// <summary>
    /// Run expects a total frame number, so the frames already run are added: 100 run and 17 wanted
    /// means Run(117).
    /// </summary>
    static void More(WindowHost w, int frames) => w.Run(w.FramesRun + frames);

    static void Shot(WindowHost w, string name) => w.SaveScreenshot(Path.Combine(Screenshots.Folder, name));

    static void Press(WindowHost w, Keyboard keys, params Key[] sequence)
    {
        foreach (var k in sequence)
        {
            keys.Press(k);
            // The press and its release take two of these frames; the other 15 let the screen
            // react before the next key.
            More(w, 17);
        }
    }

    /// <summary>
    /// One element of the shown screen is marked (<paramref name="under"/>: and one of the screen it covers), and a
    /// marked element's ring is drawn on screen around it.
    /// </summary>
    static void AssertFocusShown(WindowHost w, bool under = false)
    {
        WindowDriver.AssertDrawn(w);
        // Marked buttons that cannot be pressed are left out, so the count covers just the screens
        // that hold a usable focus.
        var marked = Node.FindObjectsOfType<CustomButton>().Where(b => b.IsMarked && b.IsInteractable()).ToList();
        Assert.True(marked.Count == (under ? 2 : 1), $"marked: {string.Join(", ", marked.Select(b => b.Name))}");
        // At least 4 of the 64 sampled pixels must match, which accepts a thin or partly covered
        // ring but not a missing one.
        Assert.True(marked.Any(b => RingPixels(w, b) >= 4), $"no ring drawn around {string.Join(", ", marked.Select(b => b.Name))}");
    }

    /// <summary>How many pixels across the middle of each edge of a button's focus ring have the ring's colour.</summary>
    static int RingPixels(WindowHost w, CustomButton button)
    {
        // A button without a look, or with its ring switched off, counts as 0 pixels, so the
        // caller reports it as a missing ring and no exception is thrown.
        if (button.GetComponent<Quorvel.UI.Kit.ButtonLook>()?.focusRing is not { Enabled: true } ring) return 0;
        var r = ring.rectTransform.ScreenRect;
        int midX = (int)(r.x + r.width / 2), midY = (int)(r.y + r.height / 2);
        // Walks 16 pixels inwards from the middle of each edge, as the ring's exact depth is not
        // assumed. For a ring from x = 100 to xMax = 300 the left samples are 100 to 115 and the
        // right ones 299 down to 284, since xMax itself lies just outside.
        var band = Enumerable.Range(0, 16).SelectMany(d => new[]
        {
            ((int)r.x + d, midY), ((int)r.xMax - 1 - d, midY), (midX, (int)r.y + d), (midX, (int)r.yMax - 1 - d),
        });
        var focus = Quorvel.UI.Kit.Palette.Focus;
        // Each channel may be off by up to 0.2, so a blended edge pixel still counts as the ring's
        // colour.
        static bool Near(float a, float b) => MathF.Abs(a - b) < 0.2f;
        return w.SamplePixels(band).Count(c => Near(c.r, focus.r) && Near(c.g, focus.g) && Near(c.b, focus.b));
    }

    [Fact]
    public void Every_menu_screen_in_English_and_Japanese_at_1280x720_and_an_odd_shape()
    {
        Environment.SetEnvironmentVariable(DataPaths.OverrideVariable, Directory.CreateTempSubdirectory("quorvel-desktop").FullName);
        // Comes after the data folder is redirected and before the value is written, so the
        // setting is not lost to a later reload.
        Preferences.Reload();
        Preferences.SetInt("PrivacyPolicy", 1);
        var loop = new EngineLoop();
        Log.Clear();
        using var window = new WindowHost(loop, "Quorvel desktop menus", 1280, 720);
        var keys = new Keyboard();
        // Hooked in after the window's own poll, so the polled state of the real keyboard does not
        // overwrite the queued keys.
        window.afterPoll = keys.Apply;
        // A returning player: the first run's tutorial game is behind them.
        GameGlobal.Instance.gameProgress.myProgress.syncData.gameTutorialDone = true;
        GameScenes.Boot(loop, MenuFamily.Desktop);
        // Waits for the menu in steps of 10 frames, up to 600, and stops as soon as it is there.
        // The assertion that follows turns a timeout into a failure.
        for (int i = 0; i < 60 && Node.FindByName(MainMenuScreens.DesktopRoot) is null; i++) More(window, 10);
        Assert.NotNull(Node.FindByName(MainMenuScreens.DesktopRoot));
        More(window, 170);
        var translate = GameGlobal.Instance.translate;

        // The last value picks the route: true visits all the screens, while false takes a short
        // one through title, play, settings and profile for the unusual window shapes.
        foreach (var (lang, size, tag, full) in new[] { (L.English, (1280, 720), "en", true), (L.Japanese, (1280, 720), "ja", true), (L.English, (900, 760), "odd", false), (L.Japanese, (1500, 560), "ja-wide", false) })
        {
            translate.language.Value = lang;
            Screen.SetResolution(size.Item1, size.Item2, false);
            More(window, 10);
            // A key press switches to the keyboard and focuses the title's first entry.
            Press(window, keys, Key.Down, Key.Up);
            AssertFocusShown(window);
            Shot(window, $"desktop-title-{tag}.png");

            Press(window, keys, Key.Enter);
            AssertFocusShown(window);
            Shot(window, $"desktop-play-single-{tag}.png");
            if (!full)
            {
                Press(window, keys, Key.Backspace, Key.Down, Key.Down, Key.Down, Key.Down, Key.Enter);
                Shot(window, $"desktop-settings-{tag}.png");
                Press(window, keys, Key.Backspace, Key.Tab);
                Shot(window, $"desktop-profile-{tag}.png");
                // Returns to the title and its first entry, where the next pass expects to begin.
                Press(window, keys, Key.Backspace, Key.Up, Key.Up, Key.Up, Key.Up);
                continue;
            }
            Press(window, keys, Key.E, Key.Down);
            Shot(window, $"desktop-play-multi-{tag}.png");
            Press(window, keys, Key.Up, Key.E, Key.Right);
            Shot(window, $"desktop-play-challenge-{tag}.png");
            Press(window, keys, Key.Q, Key.Q, Key.C);
            AssertFocusShown(window);
            Shot(window, $"desktop-play-themes-{tag}.png");
            Press(window, keys, Key.Backspace, Key.Backspace);

            // From here the number of Down presses picks the title entry, counted from the first
            // one each time: 1 for multiplayer, 2 for challenges, 3 for the store and 4 for
            // settings.
            Press(window, keys, Key.Down, Key.Enter);
            AssertFocusShown(window);
            Shot(window, $"desktop-multiplayer-{tag}.png");
            Press(window, keys, Key.Backspace);

            Press(window, keys, Key.Down, Key.Down, Key.Enter);
            AssertFocusShown(window);
            Shot(window, $"desktop-challenges-{tag}.png");
            Press(window, keys, Key.Right, Key.Down, Key.Enter);
            More(window, 10);
            Shot(window, $"desktop-challenge-chosen-{tag}.png");
            Press(window, keys, Key.Enter, Key.Backspace);

            Press(window, keys, Key.Down, Key.Down, Key.Down, Key.Enter);
            AssertFocusShown(window);
            Shot(window, $"desktop-store-{tag}.png");
            Press(window, keys, Key.E, Key.Right);
            Shot(window, $"desktop-store-boards-{tag}.png");
            Press(window, keys, Key.Backspace);

            Press(window, keys, Key.Down, Key.Down, Key.Down, Key.Down, Key.Enter);
            AssertFocusShown(window);
            Shot(window, $"desktop-settings-{tag}.png");
            Press(window, keys, Key.Down, Key.Right);
            Press(window, keys, Key.Backspace);

            Press(window, keys, Key.Tab);
            AssertFocusShown(window);
            Shot(window, $"desktop-profile-{tag}.png");
            Press(window, keys, Key.Backspace);

            // The first Escape asks whether to leave and the second dismisses the question, so no
            // quit may have been requested afterwards.
            Press(window, keys, Key.Escape);
            Shot(window, $"desktop-exit-question-{tag}.png");
            Press(window, keys, Key.Escape);
            Assert.False(Application.quitRequested);
        }

        // A press of the pad: the title's first entry takes the focus and the hints show the pad's buttons.
        translate.language.Value = L.English;
        Screen.SetResolution(1280, 720, false);
        var pad = new Pad();
        // Replaces the earlier hook, so it has to keep applying the keyboard as well as the pad.
        window.afterPoll = input =>
        {
            keys.Apply(input);
            pad.Apply(input);
        };
        // The pad is only connected inside Apply, so frames must run before it is handed to player
        // 1 below.
        More(window, 2);
        Quorvel.Inputs.InputManager.Instance.Player1!.Init(loop.Input.Gamepads[0]);
        // Moves control and focus to the keyboard first. Otherwise the pad press would prove
        // nothing, as the first entry might already be marked.
        Press(window, keys, Key.Down);
        pad.Press(GamepadButton.LeftTrigger);
        More(window, 17);
        AssertFocusShown(window);
        Assert.Equal("SinglePlayer", Node.FindObjectsOfType<CustomButton>().Single(b => b.IsMarked && b.IsInteractable()).Name);
        // The same glyph objects are kept for both checks: their captions must turn from "A" to
        // "Enter" in place when a key is pressed.
        var hints = Node.FindObjectsOfType<ActionGlyph>().Where(g => g.icon == Quorvel.Core.Utils.IconType.Play).ToList();
        Assert.NotEmpty(hints);
        Assert.All(hints, g => Assert.Equal("A", g.Caption));
        Shot(window, "desktop-title-pad-en.png");
        Press(window, keys, Key.F9);
        Assert.All(hints, g => Assert.Equal("Enter", g.Caption));
        Assert.DoesNotContain(Log.Errors, e => e.Message.Contains("failed", StringComparison.Ordinal) || e.Message.Contains("threw", StringComparison.Ordinal));
    }

    [Fact]
    public void The_versus_screen_the_match_screen_its_pause_menu_and_settings_in_English_and_Japanese_and_an_odd_shape()
    {
        Environment.SetEnvironmentVariable(DataPaths.OverrideVariable, Directory.CreateTempSubdirectory("quorvel-desktop").FullName);
        Preferences.Reload();
        Preferences.SetInt("PrivacyPolicy", 1);
        var loop = new EngineLoop();
        // Clears what earlier tests logged, so the final check sees only this run's errors.
        Log.Clear();
        using var window = new WindowHost(loop, "Quorvel desktop match", 1280, 720);
        var keys = new Keyboard();
        window.afterPoll = keys.Apply;
        // A returning player: the first run's tutorial game is behind them.
        GameGlobal.Instance.gameProgress.myProgress.syncData.gameTutorialDone = true;
        GameScenes.Boot(loop, MenuFamily.Desktop);
        for (int i = 0; i < 60 && Node.FindObjectOfType<MainMenu>() is null; i++) More(window, 10);
        More(window, 170);
        var translate = GameGlobal.Instance.translate;
        translate.language.Value = L.Japanese;
        // Single player, against the computer: the versus screen, then the match.
        Press(window, keys, Key.F9, Key.Enter, Key.Space);
        // Polls in short steps of 5 frames, up to 200, because the versus screen gives way to the
        // match by itself.
        for (int i = 0; i < 40 && Node.FindByName(Quorvel.Scenes.Screens.Desktop.DesktopVersusScreen.RootName) is null; i++) More(window, 5);
        More(window, 30);
        Shot(window, "desktop-versus-ja.png");
        // The pattern also fails on null, so this waits both for the HUD to exist and for it to be
        // inside, for up to 800 frames.
        for (int i = 0; i < 80 && Node.FindObjectOfType<Quorvel.Menus.UI.InGameMenu.InGameHUD>() is not { inside: true }; i++) More(window, 10);
        Assert.True(Node.FindObjectOfType<Quorvel.Menus.UI.InGameMenu.InGameHUD>()!.inside);
        // A move waiting for its confirmation: Undo and Next show, with their keys.
        var bc = Node.FindObjectOfType<Quorvel.Core.BoardController>()!;
        // Hands the move to the board controller directly, so the test does not depend on steering
        // a cursor to the ball at (2, 2).
        bc.MoveEnter(new Quorvel.Core.Model.Move { balls = new() { new Quorvel.Core.Utils.Coords(2, 2) }, dir = Quorvel.Core.Utils.BoardDirs.NE });
        More(window, 60);
        foreach (var (lang, size, tag) in new[] { (L.Japanese, (1280, 720), "ja"), (L.English, (1280, 720), "en"), (L.Japanese, (820, 760), "ja-odd") })
        {
            translate.language.Value = lang;
            Screen.SetResolution(size.Item1, size.Item2, false);
            More(window, 20);
            Shot(window, $"desktop-hud-{tag}.png");
            // Escape opens the pause menu, and Down makes sure that an entry holds the focus
            // before it is checked.
            Press(window, keys, Key.Escape, Key.Down);
            AssertFocusShown(window);
            Shot(window, $"desktop-pause-{tag}.png");
            Press(window, keys, Key.Down, Key.Enter);
            // Settings opens over the pause menu, whose chosen entry stays marked, so two marked
            // buttons are expected here.
            AssertFocusShown(window, under: true);
            Shot(window, $"desktop-match-settings-{tag}.png");
            // One Backspace closes the settings and one the pause menu, so the next pass starts
            // from the bare match screen again.
            Press(window, keys, Key.Backspace, Key.Backspace);
        }
        Assert.DoesNotContain(Log.Errors, e => e.Message.Contains("failed", StringComparison.Ordinal) || e.Message.Contains("threw", StringComparison.Ordinal));
    }
}
