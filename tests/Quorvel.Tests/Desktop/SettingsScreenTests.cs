/*
 * Exercises the settings screen from opening to saving or cancelling, along with the code that
 * applies stored settings at start-up. Language and display choices made with onMove stay in the
 * controls until the West button saves them: that writes the preferences, changes the language and
 * passes size and window mode to the display. East closes the screen without any of this. The
 * start-up tests work the other way round, writing preferences first and then checking what
 * reaches the display, the language and the sound.
 */
using System.Numerics;
using QK_events;
using Quorvel.Engine;
using Quorvel.Framework;
using Quorvel.Menus.UI.MainMenu;
using Quorvel.Scenes;
using Sound;
using L = Quorvel.Framework.Translate.Languages;

namespace Quorvel.Tests.Desktop;

public sealed class SettingsScreenTests : DesktopMenuTest
{
    OptionsMenu Open()
    {
        // As a player opens it: the title gives up its focus.
        Menus().OnOptions();
        // Lets the opening play out before the pad becomes the device in use, so the returned menu
        // has a focused control and takes input.
        Host.StepSeconds(0.4f, Coarse);
        UsePad();
        return Find<OptionsMenu>();
    }

    /// <summary>
    /// The cast relies on the tests running with a FixedDisplay. Its Applied list records the size
    /// and mode asked for, and Single() on it also proves that they were applied once.
    /// </summary>
    static FixedDisplay Display_ => (FixedDisplay)Display.Current;

    [Fact]
    public void A_first_run_opens_on_the_language_in_use_full_screen_the_first_resolution_and_full_volumes()
    {
        var s = Open();
        Assert.Equal("SettingsLanguage", s.current?.Name);
        Assert.Equal(nameof(L.English), s.language!.CurrentOption);
        Assert.Equal("Full Screen", s.screenFormat!.CurrentOption);
        Assert.Equal(0, s.screenResolution!.index);
        Assert.Equal(Display.Current.Resolutions[0].ToString(), s.screenResolution.value!.text);
        Assert.Equal((1f, 1f), (s.volume!.GetValue(), s.sound!.GetValue()));
    }

    [Fact]
    public void Save_applies_the_window_mode_size_language_and_volumes_and_keeps_them_under_one_language_key()
    {
        var s = Open();
        var music = Listen<ChangeMusicVolume, float>();
        // Right on the language gives Spanish. Three pushes down then pass music and sound to
        // reach the screen format, where right gives Windowed; one more down reaches the
        // resolution, where right picks index 1. A Wait() follows a push so that the next one is
        // accepted.
        s.onMove(0, new Vector2(0.3f, 0));
        Wait();
        for (int i = 0; i < 3; i++)
        {
            s.onMove(0, new Vector2(0, -0.6f));
            Wait();
        }
        Assert.Equal("SettingsScreenFormat", s.current?.Name);
        s.onMove(0, new Vector2(0.3f, 0));
        Wait();
        s.onMove(0, new Vector2(0, -0.6f));
        Wait();
        s.onMove(0, new Vector2(0.3f, 0));
        Wait();
        Pad(GamepadButton.West);

        Assert.Equal(L.Spanish, GameGlobal.Instance.translate.language.Value);
        Assert.Equal((Display.Current.Resolutions[1], WindowMode.Windowed), Display_.Applied.Single());
        Assert.Equal("Spanish", Preferences.GetString(Translate.PreferenceKey));
        Assert.False(Preferences.HasKey(StoredSettings.OldLanguageKey));
        // Both choices are stored as indexes: 1 is Windowed, as 2 is Borderless in the start-up
        // test, and 1 is the second resolution of the list.
        Assert.Equal((1, 1), (Preferences.GetInt(StoredSettings.ScreenFormatKey), Preferences.GetInt(StoredSettings.ResolutionKey)));
        // The volume was not touched, yet saving raises one music event with the full value.
        Assert.Equal(1f, music.Values.Single());
        Assert.False(s.IsShown);
    }

    [Fact]
    public void Closing_leaves_the_language_and_the_next_opening_shows_the_stored_choices()
    {
        var s = Open();
        // Spanish now shows in the control alone; the game language stays English through the
        // cancel that follows.
        s.onMove(0, new Vector2(1, 0));
        Wait();
        Assert.Equal(nameof(L.Spanish), s.language!.CurrentOption);
        Pad(GamepadButton.East);
        Assert.Equal(L.English, GameGlobal.Instance.translate.language.Value);
        Assert.False(Preferences.HasKey(StoredSettings.ScreenFormatKey));
        // The same panel is opened again and its control was left on Spanish, so English can show
        // only if opening reloads the stored choice.
        Find<MainMenu>().OnOptions();
        Host.StepSeconds(0.4f, Coarse);
        Assert.Equal(nameof(L.English), s.language.CurrentOption);
    }

    /// <summary>From a control, a push: where the focus goes.</summary>
    static readonly (string from, float x, float y, string to)[] Moves =
    {
        ("SettingsLanguage", 0, 1f, "SettingsLanguage"),
        ("SettingsLanguage", 0, -0.5f, "SettingsLanguage"),
        ("SettingsLanguage", 0, -0.51f, "SettingsMusic"),
        ("SettingsResolution", 0, -1f, "SettingsResolution"),
        ("SettingsResolution", 0.2f, -0.4f, "SettingsResolution"),
        ("SettingsSound", 0, 0.6f, "SettingsMusic"),
    };

    [Fact]
    public void Controls_move_vertically_beyond_a_half_without_wrapping_and_accept_on_them_does_nothing()
    {
        var s = Open();
        foreach (var (from, x, y, to) in Moves)
        {
            Wait();
            // The focus is moved by hand below, so the control that held it has to give it up
            // first.
            s.current?.Deselected();
            s.current = Node.FindByName(from)!.GetComponent<Quorvel.Menus.UI.CustomButton>();
            var music = s.volume!.GetValue();
            var resolution = s.screenResolution!.index;
            // A push of -0.5 stays and -0.51 moves, so the threshold itself does not count. Down
            // from the resolution stays there because the column does not wrap, and the slanted
            // push (0.2, -0.4) changes neither the focus nor the index.
            s.onMove(0, new Vector2(x, y));
            Assert.Equal(to, s.current?.Name);
            Assert.Equal((music, resolution), (s.volume.GetValue(), s.screenResolution.index));
            Wait();
            s.onAccept(0);
            Host.StepSeconds(0.2f, Coarse);
            Assert.True(s.IsShown);
        }
    }

    [Fact]
    public void Stored_settings_are_applied_at_start_and_an_old_language_number_is_moved_once()
    {
        // Index 2 is expected back as Borderless and index 3 as the fourth resolution. The old
        // language key holds a number; start-up writes the language's name under the current key
        // and removes the old one.
        Preferences.SetInt(StoredSettings.ScreenFormatKey, 2);
        Preferences.SetInt(StoredSettings.ResolutionKey, 3);
        Preferences.SetFloat(StoredSettings.MusicKey, 0.3f);
        Preferences.SetFloat(StoredSettings.SoundKey, 0.6f);
        Preferences.SetInt(StoredSettings.OldLanguageKey, (int)L.Japanese);
        Preferences.Save();
        NewRun();
        // The listeners go in after NewRun and before Boot, since Boot raises the volume events.
        var music = Listen<ChangeMusicVolume, float>();
        var sound = Listen<ChangeFXVolume, float>();
        Boot();

        Assert.Equal(L.Japanese, GameGlobal.Instance.translate.language.Value);
        Assert.Equal("Japanese", Preferences.GetString(Translate.PreferenceKey));
        Assert.False(Preferences.HasKey(StoredSettings.OldLanguageKey));
        Assert.Equal((Display.Current.Resolutions[3], WindowMode.Borderless), Display_.Applied.Single());
        Assert.Equal(new[] { 0.3f }, music.Values);
        Assert.Equal(new[] { 0.6f }, sound.Values);
        // The mixer does not hold the raw 0.3: LevelOf converts the volume to the mixer's level,
        // and the two are compared to two decimals.
        Assert.Equal(SoundManager.LevelOf(0.3f), Host.Loop.Assets.Load<Quorvel.Engine.Audio.AudioMixer>(SoundAssets.MixerKey)!.GetParameter("bgm")!.Value, 2);
    }

    [Fact]
    public void A_stored_resolution_outside_todays_list_falls_back_to_the_current_size()
    {
        Preferences.SetInt(StoredSettings.ScreenFormatKey, 1);
        // Index 40 lies beyond the list, so ApplyDisplay takes the size the screen has now,
        // list[2], but keeps the stored windowed mode. The settings screen falls back the same way
        // and selects index 2.
        Preferences.SetInt(StoredSettings.ResolutionKey, 40);
        var list = Display.Current.Resolutions;
        Screen.SetSize(list[2].width, list[2].height);
        StoredSettings.ApplyDisplay();
        Assert.Equal((list[2], WindowMode.Windowed), Display_.Applied.Single());
        var s = Open();
        Assert.Equal(2, s.screenResolution!.index);
        Assert.Equal(list[2].ToString(), s.screenResolution.value!.text);
    }
}
