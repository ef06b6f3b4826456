/*
 * Tests the multiplayer screen: the choice between this device and online, the moves between its
 * rows, and what Start does in either mode. Open reaches the screen from the title and leaves the
 * focus on the online button. A local start shows as a ToGameEvent with the picked values saved,
 * while a failed online attempt shows as a pop-up event. The inside flag tells whether the screen
 * takes input, and it returns to true once that pop-up is answered.
 */
using System.Numerics;
using QK_events;
using Quorvel.Engine;
using Quorvel.Framework;
using Quorvel.Menus.UI.MainMenu;

namespace Quorvel.Tests.Desktop;

public sealed class MultiplayerScreenTests : DesktopMenuTest
{
    MPMenu Open()
    {
        // As a player opens it: the title gives up its focus.
        Menus().OnMultiplayer();
        Host.StepSeconds(0.4f, Coarse);
        UsePad();
        return Find<MPMenu>();
    }

    [Fact]
    public void It_opens_with_this_device_chosen_and_online_focused_and_accept_swaps_the_choice_and_the_focus()
    {
        var mp = Open();
        Assert.False(mp.isOnline);
        Assert.Equal("MPOnline", mp.current?.Name);
        Pad(GamepadButton.South);
        Assert.True(mp.isOnline);
        Assert.Equal("MPLocal", mp.current?.Name);
    }

    /// <summary>From an element, a push: where the focus goes.</summary>
    static readonly (string from, float x, float y, string to)[] Moves =
    {
        ("MPOnline", 0, -0.3f, "MPVictory"),
        ("MPOnline", 1, 0, "MPOnline"),
        ("MPVictory", 0, -0.3f, "MPVictory"),
        ("MPVictory", 0, -0.6f, "MPTimeLimit"),
        ("MPVictory", 0, 0.6f, "MPOnline"),
        ("MPTimeLimit", 0, 0.6f, "MPVictory"),
        ("MPTimeLimit", 0, -1f, "MPTimeLimit"),
    };

    [Fact]
    public void The_mode_row_moves_down_beyond_a_quarter_and_the_pickers_beyond_a_half()
    {
        var mp = Open();
        foreach (var (from, x, y, to) in Moves)
        {
            // Each move can set a lock, and without this wait the next case's push could be
            // ignored.
            Wait();
            // The focus is placed by hand, so the old element has to be told that it lost it.
            mp.current?.Deselected();
            mp.current = Node.FindByName(from)!.GetComponent<Quorvel.Menus.UI.CustomButton>();
            mp.onMove(0, new Vector2(x, y));
            Assert.Equal(to, mp.current?.Name);
        }
    }

    [Fact]
    public void Start_on_the_time_limit_plays_on_this_device_with_the_picked_values()
    {
        var mp = Open();
        var started = Listen<ToGameEvent>();
        // Down and right set the victory picker to 1, then down and two pushes right set the time
        // limit to 2.
        Stick(0, -1);
        Stick(1, 0);
        Stick(0, -1);
        Stick(1, 0);
        Stick(1, 0);
        Pad(GamepadButton.Start);
        Assert.Equal(1, started.Count);
        Assert.Equal("MPTimeLimit", mp.lastBtn?.Name);
        var saved = GameGlobal.Instance.gameProgress.myProgress.data;
        Assert.Equal((1, 2), (saved.victoryCondition, saved.timeLimit));
        Assert.True(Global.islocal);
        Assert.False(Global.isOnline);
    }

    [Fact]
    public void Online_with_the_offline_services_answers_no_connection_at_once_and_gives_the_focus_back()
    {
        var mp = Open();
        var info = Listen<ShowPopUpInfo, string>();
        var started = Listen<ToGameEvent>();
        // Online is focused at opening but not chosen, so this press chooses it before Start.
        Pad(GamepadButton.South);
        Pad(GamepadButton.Start);
        Assert.Single(info.Values);
        Assert.Equal(0, started.Count);
        Assert.False(mp.inside);
        GameEventUtils.RaiseEvent<HidePopUpInfo>(null);
        Assert.True(mp.inside);
    }

    [Fact]
    public void A_failed_room_search_says_so_and_gives_the_focus_back_once_confirmed()
    {
        var mp = Open();
        var told = Listen<ShowPopUpOK, string>();
        // Takes the input away by hand, so that its return can be seen to come from the
        // confirmation and not from the failure itself.
        mp.inside = false;
        mp.OnOnlineGameFailed("no room");
        Assert.Equal(GameGlobal.Instance.translate.Localize(TranslationKeys.Search_NoLobby), told.Values.Single());
        Assert.False(mp.inside);
        GameEventUtils.RaiseEvent<PopUpConfirmEvent>(null);
        Assert.True(mp.inside);
    }
}
