/*
 * Tests the pause menu: resuming, moving in its column, leaving through the exit question, and the
 * settings opened over it. Open builds the pause screen and the pop-up host under one HUD node
 * without starting a game, then raises the event that opens the menu. The inside flag shows which
 * screen has the input: the pause menu loses it to a pop-up or to the settings and gets it back
 * when they close.
 */
using System.Numerics;
using QK_events;
using Quorvel.Engine;
using Quorvel.Framework;
using Quorvel.Menus.UI;
using Quorvel.Menus.UI.InGameMenu;
using Quorvel.Scenes;
using Quorvel.Scenes.Screens;
using Quorvel.Scenes.Screens.Desktop;
using L = Quorvel.Framework.Translate.Languages;

namespace Quorvel.Tests.Desktop;

public sealed class PauseScreenTests : DesktopMenuTest
{
    /// <summary>
    /// Gives a translation in the form the pop-ups receive, where "*_*" has become a line break.
    /// </summary>
    static string Text(string key) => GameGlobal.Instance.translate.Localize(key)!.Replace("*_*", "\n");

    InGameOptions Open()
    {
        _ = Input;
        GameScenes.Register(Host.Loop, MenuFamily.Desktop);
        Host.StepUntil(() => GameGlobal.Instance.translate.isInit, 30);
        var root = new Node("HUD");
        var pause = DesktopPauseScreen.Build(root);
        PopUpHostScreen.Build(root, MenuFamily.Desktop, portrait: false);
        Host.StepFrames(2);
        // The pad is in use before the menu opens, so the menu comes up with Restart focused.
        UsePad();
        GameEventUtils.RaiseEvent<OpenOptionsInGameEvent>(null);
        Host.StepSeconds(0.4f, Coarse);
        return pause;
    }

    [Fact]
    public void Cancel_resumes_the_match_and_hands_the_input_back_to_the_HUD()
    {
        var unpaused = Listen<GameUnpauseEvent>();
        var closed = Listen<CloseOptionsInGameEvent>();
        // Has to be attached before Open, because opening the menu is what raises the pause event.
        var paused = Listen<GamePauseEvent>();
        var pause = Open();
        Assert.Equal(1, paused.Count);
        Assert.Equal("Restart", Focused(pause));
        Pad(GamepadButton.East);
        Assert.Equal((1, 1), (unpaused.Count, closed.Count));
        Assert.False(pause.inside);
        Assert.False(pause.IsShown);
    }

    [Fact]
    public void The_column_does_not_wrap_and_a_push_of_exactly_a_quarter_does_nothing()
    {
        var pause = Open();
        // The column runs Restart, ExitToMain, PauseOptions, Resume. The limit itself is excluded:
        // -0.25 stays on Restart and -0.26 moves to ExitToMain.
        foreach (var (from, y, to) in new[] { ("Restart", 1f, "Restart"), ("Restart", -0.25f, "Restart"), ("Restart", -0.26f, "ExitToMain"), ("Resume", -1f, "Resume"), ("Resume", 0.3f, "PauseOptions") })
        {
            Wait();
            pause.current?.Deselected();
            pause.current = Node.FindByName(from)!.GetComponent<CustomButton>();
            pause.onMove(0, new Vector2(0, y));
            Assert.Equal(to, Focused(pause));
        }
    }

    [Fact]
    public void No_to_the_exit_question_gives_the_focus_back_to_the_button_that_asked_and_yes_leaves_for_the_menu()
    {
        var pause = Open();
        var asked = Listen<ShowPopUpYesNo, string>();
        Stick(0, -1);
        Pad(GamepadButton.South);
        Assert.Equal(Text(TranslationKeys.Exit_TextMatch), asked.Values.Single());
        Assert.False(pause.inside);
        Assert.True(Find<PopUpMenu_parent>().IsShown);
        // East answers no. The pause menu must not take the same press as its own cancel, which
        // would resume the match.
        Pad(GamepadButton.East);
        Assert.True(pause.inside);
        Assert.Equal("ExitToMain", Focused(pause));
        Assert.Contains("ExitToMain", Marked());

        var loaded = new List<string>();
        Host.Loop.Scenes.sceneLoaded += (s, _) => loaded.Add(s.Name);
        // The focus is still on ExitToMain, so this press asks again and the next one answers yes.
        // The longer time there covers the loading scene, which comes before the menu scene.
        Pad(GamepadButton.South);
        Pad(GamepadButton.South, InGameMenu.LoadingSeconds + 0.3f);
        Assert.Equal(new[] { Text(TranslationKeys.Exit_TextMatch), Text(TranslationKeys.Exit_TextMatch) }, asked.Values);
        Assert.Equal(new[] { InGameMenu.LoadingScene, GameScenes.MenuScene }, loaded);
    }

    [Fact]
    public void The_settings_over_the_pause_menu_take_the_input_alone_and_give_it_back_when_they_close()
    {
        var pause = Open();
        var settings = Find<OptionsMenuInGame>();
        var unpaused = Listen<GameUnpauseEvent>();
        Stick(0, -1);
        Stick(0, -1);
        Pad(GamepadButton.South);
        Assert.True(settings.Node.ActiveSelf);
        Assert.False(pause.inside);
        Assert.Equal("InGameLanguage", settings.current?.Name);
        Assert.Equal(nameof(L.English), settings.language!.CurrentOption);
        Assert.Equal("Full Screen", settings.screenFormat!.CurrentOption);
        Assert.Equal((0, 1f, 1f), (settings.screenResolution!.index, settings.volume!.GetValue(), settings.sound!.GetValue()));

        Stick(0, -1);
        Assert.Equal("InGameMusic", settings.current?.Name);
        // The pause menu underneath must not follow the push that moved the settings' focus.
        Assert.Equal("PauseOptions", Focused(pause));
        Stick(-1, 0);
        // South on the music slider neither closes the settings nor stores the lowered value.
        Pad(GamepadButton.South);
        Assert.True(settings.Node.ActiveSelf);
        Pad(GamepadButton.East);
        Assert.False(settings.Node.ActiveSelf);
        // East closes only the settings here, so the match stays paused.
        Assert.Equal(0, unpaused.Count);
        Assert.True(pause.inside);
        Assert.False(Preferences.HasKey(StoredSettings.MusicKey));

        Pad(GamepadButton.South);
        // Leaving with East dropped the change, so the reopened slider is back at 1.
        Assert.Equal(1f, settings.volume.GetValue());
        Stick(0, -1);
        Stick(-1, 0);
        Pad(GamepadButton.West);
        // West stores the change: one step left takes the music from 1 to 0.9, compared to three
        // decimals because it is a float.
        Assert.Equal(0.9f, Preferences.GetFloat(StoredSettings.MusicKey), 3);
        Assert.True(pause.inside);
    }
}
