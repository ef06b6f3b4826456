/*
 * Tests the play screen, where PlayMenu starts the match or leaves and its configuration panel
 * holds the tabs and pickers. Open returns both, with the panel on the Single tab and Param1
 * focused, the state the tests count their steps from. Some steps are real presses and others call
 * the handlers directly, with waits between them because a move can set a lock. Results are read
 * from the Global match fields, the player's settings in memory and the events raised.
 */
using System.Numerics;
using QK_events;
using Quorvel.AI;
using Quorvel.Engine;
using Quorvel.Framework;
using Quorvel.Menus.UI.MainMenu;

namespace Quorvel.Tests.Desktop;

public sealed class PlayScreenTests : DesktopMenuTest
{
    (PlayMenu play, PlayMenuPanel_Configuration conf) Open()
    {
        // As a player opens it: the title gives up its focus.
        Menus().OnSinglePlayer();
        Host.StepSeconds(0.4f, Coarse);
        var play = Find<PlayMenu>();
        var conf = Find<PlayMenuPanel_Configuration>();
        UsePad();
        return (play, conf);
    }

    /// <summary>
    /// Reads the live data at each access, so it shows what a picker has written since the screen
    /// opened.
    /// </summary>
    static DTOGameProgress.SaveData Saved => GameGlobal.Instance.gameProgress.myProgress.data;

    /// <summary>The tab, the first picker's option and the play: the set-up written and whether the match starts.</summary>
    public static TheoryData<string, int, bool, bool, bool, int, int, bool> Modes => new()
    {
        // tab, param1 index -> islocal, isOnline, isAI, puzzleType, aiDifficulty, match starts
        { "Single", 0, false, false, true, 0, (int)AIDifficulty.Easy, true },
        { "Single", 2, false, false, true, 0, (int)AIDifficulty.Hard, true },
        { "Single", 3, false, false, true, 0, (int)AIDifficulty.Challenge, true },
        { "Multi", 0, true, false, false, 0, -1, true },
        { "Multi", 1, false, true, false, 0, -1, false },
        { "Challenge", 0, false, false, true, 1, (int)AIDifficulty.Challenge, true },
    };

    /// <summary>
    /// The option is the number of steps to the right on the tab's first picker: on Multi, 0 is
    /// this device and 1 is online, which starts nothing because the services are offline. A level
    /// of -1 means that the row leaves the difficulty unchecked.
    /// </summary>
    [Theory]
    [MemberData(nameof(Modes))]
    public void Each_tab_writes_its_match_set_up_and_play_starts_it(string tab, int option, bool local, bool online, bool ai, int puzzleType, int level, bool starts)
    {
        var (play, conf) = Open();
        var started = Listen<ToGameEvent>();
        // Multi lies between Single and Challenge, so Challenge takes both moves to the right and
        // Multi only this one.
        if (tab != "Single") conf.OnRight(0);
        Wait();
        if (tab == "Challenge") conf.OnRight(0);
        Wait();
        for (int i = 0; i < option; i++)
        {
            conf.OnMove(0, new Vector2(1, 0));
            Wait();
        }
        play.onStart(0);
        // Gives the start time to take effect before the events are counted.
        Host.StepSeconds(0.2f);

        Assert.Equal(local, Global.islocal);
        Assert.Equal(online, Global.isOnline);
        Assert.Equal(puzzleType, Global.puzzleType);
        Assert.Equal(starts ? 1 : 0, started.Count);
        if (starts) Assert.Equal(ai, Global.isAI);
        if (level >= 0) Assert.Equal(level, Global.aiDifficulty);
        if (tab == "Single") Assert.Equal(option, Saved.difficulty);
        // The challenge tab writes fixed settings, whatever the pickers of the other tabs hold.
        if (tab == "Challenge") Assert.Equal((0, 1, 2), (Saved.victoryCondition, Saved.timeLimit, Saved.difficulty));
    }

    [Fact]
    public void Online_with_the_offline_services_answers_no_connection_at_once_and_gives_the_focus_back()
    {
        var (play, conf) = Open();
        var info = Listen<ShowPopUpInfo, string>();
        var waiting = Listen<ShowPopUpNoAction, string>();
        conf.OnRight(0);
        Wait();
        conf.OnMove(0, new Vector2(1, 0));
        Wait();
        // The step on the picker writes the flag at once, before play is pressed.
        Assert.True(Global.isOnline);
        play.onStart(0);
        Host.StepSeconds(0.2f);
        Assert.Equal(GameGlobal.Instance.translate.Localize(TranslationKeys.No_Wifi_Info)!.Replace("*_*", "\n"), info.Values.Single());
        // The refusal comes at once, so the pop-up for waiting must never be raised.
        Assert.Empty(waiting.Values);
        Assert.False(conf.inside);
        GameEventUtils.RaiseEvent<HidePopUpInfo>(null);
        Host.StepSeconds(0.3f);
        // Both levels have to take input again, since presses go through the play menu as well as
        // its panel.
        Assert.True(play.inside && conf.inside);
        Assert.Equal("Param1", conf.current?.Name);
    }

    [Fact]
    public void Tabs_change_with_the_shoulder_buttons_and_stop_at_the_ends()
    {
        var (_, conf) = Open();
        // Single is the first tab, so a change to the left must leave it in place.
        conf.OnLeft(0);
        Assert.Equal(PlayMenuPanel_Configuration.State.Single, conf.state);
        // Challenge is expected twice because the third press finds no tab beyond it.
        foreach (var expected in new[] { PlayMenuPanel_Configuration.State.Multi, PlayMenuPanel_Configuration.State.Challenge, PlayMenuPanel_Configuration.State.Challenge })
        {
            Pad(Quorvel.Engine.GamepadButton.RightShoulder);
            Assert.Equal(expected, conf.state);
        }
        // The challenge tab focuses and chooses its first row.
        Assert.Equal(0, conf.last_Challenge);
        // The row already chosen cannot be pressed again.
        Assert.False(conf.challengeItems[0].interactable);
    }

    /// <summary>From a picker of the Single or Multi tab, a push: where the focus goes.</summary>
    static readonly (bool multi, string from, float x, float y, string to)[] PickerMoves =
    {
        (false, "Param1", 0, -0.51f, "Victory"),
        (false, "Param1", 0, -0.5f, "Param1"),
        (false, "Param1", 0, 1f, "Param1"),
        (false, "Victory", 0, 0.6f, "Param1"),
        (false, "TimeLimit", 0, -1f, "TimeLimit"),
        (true, "TimeLimit", 0, -1f, "Controllers"),
        (true, "Controllers", 0, 0.6f, "TimeLimit"),
        (true, "Victory", 0.3f, -0.4f, "Victory"),
    };

    [Fact]
    public void Pickers_move_vertically_beyond_a_half_and_the_controllers_only_for_one_device()
    {
        var (_, conf) = Open();
        foreach (var (multi, from, x, y, to) in PickerMoves)
        {
            // This only goes forward to Multi and never back, so the Single cases must stay ahead
            // of the Multi ones in the table.
            if (multi && conf.state != PlayMenuPanel_Configuration.State.Multi) conf.OnRight(0);
            Wait();
            // Clears the old element before the focus is placed by hand. The cases then show the
            // limit: -0.5 stays on Param1 and -0.51 moves to Victory.
            conf.current?.Deselected();
            conf.current = Node.FindByName(from)!.GetComponent<Quorvel.Menus.UI.CustomButton>();
            conf.OnMove(0, new Vector2(x, y));
            Assert.Equal(to, conf.current?.Name);
        }
    }

    [Fact]
    public void A_switch_from_the_keyboard_to_the_pad_leaves_only_the_first_picker_marked()
    {
        var (_, conf) = Open();
        UseKeyboard();
        Key_(Key.Down);
        Assert.Equal(new[] { "Victory" }, Marked());
        // The switch puts the focus back on the first picker, and the mark the keyboard left on
        // Victory must go, or two pickers would look focused.
        UsePad();
        Assert.Equal("Param1", conf.current?.Name);
        Assert.Equal(new[] { "Param1" }, Marked());
    }

    [Fact]
    public void A_step_of_a_picker_writes_the_saved_setting_in_memory_only()
    {
        var (_, conf) = Open();
        conf.current = conf.Victory;
        // A sideways push of 0.3 is enough to step a picker, although a vertical move needs more
        // than a half.
        conf.OnMove(0, new Vector2(0.3f, 0));
        Assert.Equal(1, Saved.victoryCondition);
        // The saved value is the option's index, not its text: index 1 is the option shown as "5".
        Assert.Equal("5", conf.Victory!.value!.text);
        Assert.False(File.Exists(Path.Combine(DataDir, Preferences.FileName)) && Preferences.HasKey("progress"));
    }

    [Fact]
    public void Reopening_after_the_challenge_tab_starts_on_single_and_the_challenge_tab_then_chooses_the_first_row()
    {
        var (play, conf) = Open();
        conf.OnRight(0);
        Wait();
        conf.OnRight(0);
        Wait();
        // The tab starts on row 0, so this push focuses row 1 and the accept below chooses it.
        conf.OnMove(0, new Vector2(1, 0));
        Wait();
        conf.OnAccept(0);
        Host.StepSeconds(0.3f);
        Assert.Equal(1, conf.last_Challenge);
        play.onCancel(0);
        Host.StepSeconds(0.4f, Coarse);
        Assert.False(play.inside);
        Find<MainMenu>().OnSinglePlayer();
        Host.StepSeconds(0.4f, Coarse);
        // The panel was left on Challenge, but reopening must start from the first tab and picker
        // again.
        Assert.Equal(PlayMenuPanel_Configuration.State.Single, conf.state);
        Assert.Equal("Param1", conf.current?.Name);
        conf.OnRight(0);
        Wait();
        conf.OnRight(0);
        // The row chosen before leaving was 1. Entering the tab anew chooses row 0 and writes it
        // to Global.puzzleIndex too.
        Assert.Equal(0, conf.last_Challenge);
        Assert.Equal(0, Global.puzzleIndex);
    }

    [Fact]
    public void The_configure_button_swaps_to_the_theme_panel_and_cancel_comes_back_before_leaving()
    {
        var (play, conf) = Open();
        var custom = Find<PlayMenuPanel_Cusomization>();
        var main = Listen<OpenMainMenuEvent>();
        Pad(Quorvel.Engine.GamepadButton.North);
        Assert.True(play.inCustom);
        Assert.True(custom.inside);
        Assert.False(conf.inside);
        // While the theme panel is open, cancel only returns to the configuration, so no
        // OpenMainMenuEvent is raised. The second East, with inCustom false, leaves the screen.
        Pad(Quorvel.Engine.GamepadButton.East);
        Assert.False(play.inCustom);
        Assert.True(conf.inside);
        Assert.Equal(0, main.Count);
        Pad(Quorvel.Engine.GamepadButton.East);
        Assert.Equal(1, main.Count);
        Assert.False(play.IsShown);
    }
}
