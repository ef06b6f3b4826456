/*
 * Covers how the desktop title screen handles focus, highlight and input: pushes along its column
 * of entries, the lock that holds input back after an action, changes of device, and the return
 * from panels opened over it. Some tests call the menu's handlers directly, while others send
 * keys, clicks and pad input through the host so that device detection takes part. Focus and
 * highlight are checked separately, through Focused() and Marked(), because a change of device can
 * clear the highlight.
 */
using System.Numerics;
using QK_events;
using Quorvel.Engine;
using Quorvel.Menus.UI.MainMenu;
using ValidInputs = Quorvel.Inputs.InputSystem.Player.ValidInputs;

namespace Quorvel.Tests.Desktop;

public sealed class TitleScreenTests : DesktopMenuTest
{
    /// <summary>From an entry, a push: where the focus goes (the same entry when nothing moves).</summary>
    static readonly (string from, float x, float y, string to)[] Moves =
    {
        ("SinglePlayer", 0, -0.26f, "Multiplayer"),
        ("SinglePlayer", 0, -0.25f, "SinglePlayer"),
        ("SinglePlayer", 0, 0.9f, "SinglePlayer"),
        ("Multiplayer", 0, 0.26f, "SinglePlayer"),
        ("Options", 0, -0.5f, "Exit"),
        ("Options", 0, 0.5f, "Store"),
        ("Exit", 0, -1f, "Exit"),
        ("Exit", 0, 0.3f, "Options"),
        ("Challenges", 1f, 0, "Challenges"),
        ("Challenges", -1f, 0, "Challenges"),
    };

    [Fact]
    public void A_push_moves_the_focus_down_or_up_the_column_beyond_a_quarter()
    {
        var title = Menus();
        Keyboard(title);
        foreach (var (from, x, y, to) in Moves)
        {
            // The previous push still holds the input lock; without this pause the next onMove
            // would be ignored and rows that expect no movement would pass for the wrong reason.
            Wait();
            title.current?.Deselected();
            // The starting entry gets both focus and highlight by hand. The old entry was
            // deselected just before, as otherwise Marked() could list two names.
            title.current = CustomButtonOf(from);
            title.current.Selected();
            // A push of -0.26 moves and -0.25 does not, so the threshold itself does not count.
            // The column does not wrap at SinglePlayer or Exit, and sideways pushes leave the
            // focus alone.
            title.onMove(0, new Vector2(x, y));
            Assert.Equal(to, Focused(title));
            Assert.Equal(new[] { to }, Marked());
        }
    }

    /// <summary>
    /// A name without a node ends in a null reference here, so a mistyped entry in Moves stops the
    /// test.
    /// </summary>
    static Quorvel.Menus.UI.CustomButton CustomButtonOf(string name) =>
        Node.FindByName(name)!.GetComponent<Quorvel.Menus.UI.CustomButton>()!;

    [Fact]
    public void Buttons_and_movement_wait_for_the_set_up_and_every_action_holds_the_lock()
    {
        _ = Input;
        // The screen is built by hand instead of through Menus(), so that the test can send input
        // while the set-up is still running. The translation has to be ready before that.
        Host.StepUntil(() => Quorvel.Framework.GameGlobal.Instance.translate.isInit, 30);
        Quorvel.Scenes.Screens.MainMenuScreens.Desktop(null);
        var title = Find<MainMenu>();
        var single = Listen<OpenSinglePlayerMenuEvent>();
        Host.StepSeconds(1);
        Key_(Key.Down);
        Key_(Key.Enter);
        // The key press switched to the keyboard (the device change is heard), but did not move or click.
        Assert.Equal(0, single.Count);
        Assert.Equal("SinglePlayer", Focused(title));

        // The set-up time is over now. The focus is still on SinglePlayer, so the earlier key
        // presses were dropped and not queued for later.
        Host.StepSeconds(MainMenu.PrepareDelay);
        Assert.Equal("SinglePlayer", Focused(title));
        // Two inputs in one frame: the first takes the lock, the second is ignored.
        title.onMove(0, new Vector2(0, -1));
        title.onMove(0, new Vector2(0, -1));
        Assert.Equal("Multiplayer", Focused(title));
        // Three frames are too short for the lock to run out, so Up is ignored here; the same key
        // works after the Wait() below.
        Host.PressKey(Key.Up);
        Host.StepFrames(3);
        Assert.Equal("Multiplayer", Focused(title));
        Wait();
        Key_(Key.Up);
        // Up has returned the focus to SinglePlayer. Two quick presses of Enter then raise one
        // event, and the title has given up its focus.
        Key_(Key.Enter, 0.05f);
        Key_(Key.Enter);
        Assert.Equal(1, single.Count);
        Assert.False(title.inside);
    }

    [Fact]
    public void Device_changes_deselect_from_the_pad_keep_the_keyboard_highlight_and_focus_the_first_entry()
    {
        var title = Menus();
        title.InputChange(ValidInputs.GAMEPAD);
        Assert.Equal(new[] { "SinglePlayer" }, Marked());
        // Going from pad to pointer clears the highlight, while going from keyboard to pointer
        // further down keeps it.
        title.InputChange(ValidInputs.POINTER);
        Assert.Empty(Marked());
        title.InputChange(ValidInputs.KEYBOARD);
        Assert.Equal("SinglePlayer", Focused(title));
        title.InputChange(ValidInputs.POINTER);
        Assert.Equal(new[] { "SinglePlayer" }, Marked());
    }

    [Fact]
    public void One_entry_stays_marked_after_a_switch_from_the_keyboard_to_the_pad_and_after_settings_closed_with_the_pad()
    {
        Menus();
        UseKeyboard();
        // Five steps lead from SinglePlayer to Exit, the last entry. The switch to the pad then
        // returns the focus to the first entry, and Exit must lose its mark.
        for (int i = 0; i < 5; i++) Key_(Key.Down);
        Assert.Equal(new[] { "Exit" }, Marked());
        UsePad();
        Assert.Equal(new[] { "SinglePlayer" }, Marked());

        // Four steps reach Options, one short of Exit. Closing the settings with East marks
        // SinglePlayer and not the entry that opened them.
        for (int i = 0; i < 4; i++) Stick(0, -1);
        Assert.Equal(new[] { "Options" }, Marked());
        Pad(GamepadButton.South);
        Assert.True(Find<OptionsMenu>().IsShown);
        Pad(GamepadButton.East);
        Assert.False(Find<OptionsMenu>().IsShown);
        Assert.Equal(new[] { "SinglePlayer" }, Marked());
    }

    [Fact]
    public void The_action_hints_draw_the_caps_of_the_device_used_last()
    {
        Menus();
        // The hints are collected once, so the same objects must redraw when the device changes.
        // The table below ends on the keyboard again to cover the switch in both directions.
        var hints = Node.FindObjectsOfType<Quorvel.Menus.UI.ActionGlyph>()
            .Where(g => g.icon is Quorvel.Core.Utils.IconType.Play or Quorvel.Core.Utils.IconType.Profile).ToList();
        Assert.NotEmpty(hints);
        // The device switch, then the caption drawn on the Play and the Profile caps.
        foreach (var (use, play, profile) in new (Action use, string play, string profile)[]
                 {
                     (UseKeyboard, "Enter", "Tab"), (UsePad, "A", "Sel"), (UseKeyboard, "Enter", "Tab"),
                 })
        {
            use();
            foreach (var g in hints)
            {
                var expected = g.icon == Quorvel.Core.Utils.IconType.Play ? play : profile;
                // Caption is what the glyph reports and the child label holds the text on screen,
                // so both are compared.
                Assert.Equal(expected, g.Caption);
                Assert.Equal(expected, g.GetComponentInChildren<Quorvel.Engine.UI.Label>()?.text);
            }
        }
    }

    [Fact]
    public void Profile_from_the_focused_title_slides_it_away_only_at_full_opacity_and_brings_it_back_on_close()
    {
        var title = Menus();
        var opened = Listen<OpenProfileMenuEvent, bool>();
        // Just below full opacity the title does not slide: the profile opens and its event
        // carries true, but alpha stays at 0.99 instead of going to 0.
        title.cg!.alpha = 0.99f;
        Assert.True(Host.ClickNode("ProfileBadge"));
        Host.StepSeconds(0.4f, Coarse);
        Assert.Equal(new[] { true }, opened.Values);
        Assert.Equal(0.99f, title.cg.alpha);
        Find<ProfileMenu>().Back();
        Host.StepSeconds(0.4f, Coarse);

        // Full opacity and focus are set by hand, so this second opening starts from a title that
        // may slide away.
        title.cg.alpha = 1;
        title.inside = true;
        Assert.True(Host.ClickNode("ProfileBadge"));
        Host.StepSeconds(0.4f, Coarse);
        Assert.Equal(0, title.cg.alpha);
        Assert.False(title.inside);
        // Select on the badge while the profile is open does nothing: the badge takes no click.
        Assert.False(Find<ProfileMenu>().profileButton!.interactable);
        Find<ProfileMenu>().Back();
        Host.StepSeconds(0.4f, Coarse);
        Assert.Equal(1, title.cg.alpha);
        Assert.True(title.inside);
    }

    [Fact]
    public void No_to_the_exit_question_gives_back_the_focus_and_the_highlight_of_the_entry_that_asked()
    {
        var title = Menus();
        Keyboard(title);
        Wait();
        for (int i = 0; i < 5; i++)
        {
            title.onMove(0, new Vector2(0, -1));
            Wait();
        }
        Assert.Equal("Exit", Focused(title));
        title.onAccept(0);
        Host.StepSeconds(0.3f);
        Assert.False(title.inside);
        Assert.True(Find<Quorvel.Menus.UI.PopUpMenu_parent>().IsShown);
        // Escape answers the question with No. The focus returns to Exit, the entry that asked,
        // and not to the first one, and no quit is requested.
        Key_(Key.Escape);
        Assert.True(title.inside);
        Assert.Equal("Exit", Focused(title));
        Assert.Contains("Exit", Marked());
        Assert.False(Application.quitRequested);
    }

    [Fact]
    public void Once_the_title_screen_is_destroyed_a_match_start_elsewhere_does_not_reach_it()
    {
        var title = Menus();
        // Climbs to the topmost node, because destroying the menu's own node would leave the nodes
        // above it in place.
        var root = title.Node;
        while (root.Parent is not null) root = root.Parent;
        Node.Destroy(root);
        Host.Step();
        // A listener left behind by the destroyed screen would show up as a loaded game scene or
        // as a logged failure, and both are checked below.
        GameEventUtils.RaiseEvent<ToGameEvent>(null);
        Host.Step();
        Assert.Equal(0, Host.Loop.Scenes.LoadedScenes.Count(s => s.Name == Quorvel.Scenes.GameScenes.GameScene));
        Assert.DoesNotContain(Log.Errors, e => e.Message.Contains("failed", StringComparison.Ordinal));
    }
}
