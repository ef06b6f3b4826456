/*
 * Tests the four-column grid move by itself, then the challenge and store screens that are opened
 * from the title's own handlers. Both openers end by making the pad the device in use, so that
 * later pushes start from a focused button. Listeners are attached after the opening and so record
 * just what the following steps raise. A chosen challenge is read back from the Global puzzle
 * fields, an equipped theme from the player's sync data.
 */
using System.Numerics;
using QK_events;
using Quorvel.Core;
using Quorvel.Engine;
using Quorvel.Framework;
using Quorvel.Menus.UI.MainMenu;
using ThemeItem = Quorvel.Core.ThemeLoader.ThemeItem;

namespace Quorvel.Tests.Desktop;

/// <summary>
/// The grid is a flat list in rows of four, so down adds 4, up takes 4 and a step right may cross
/// into the next row (3 to 4). A move past either end keeps the position, and a push of a quarter
/// on both axes does nothing.
/// </summary>
public sealed class GridScreensTests : DesktopMenuTest
{
    /// <summary>Position, grid size, push: the position the push leads to.</summary>
    [Theory]
    [InlineData(9, 10, 0, -1, 9)]
    [InlineData(9, 10, 0, 1, 5)]
    [InlineData(9, 10, 1, 0, 9)]
    [InlineData(2, 3, 0, -1, 2)]
    [InlineData(2, 3, 0, 1, 2)]
    [InlineData(2, 3, -1, 0, 1)]
    [InlineData(1, 10, 0.5f, -0.5f, 5)]
    [InlineData(5, 10, -0.5f, 0.5f, 1)]
    [InlineData(3, 10, 1, 0, 4)]
    [InlineData(4, 10, -1, 0, 3)]
    [InlineData(0, 10, -1, 0, 0)]
    [InlineData(0, 10, 0.25f, -0.25f, 0)]
    [InlineData(7, 8, 0, -1, 7)]
    [InlineData(3, 8, 0, -1, 7)]
    public void The_grid_moves_four_to_a_row_down_before_sideways_and_up_before_both(int from, int n, float x, float y, int to) =>
        Assert.Equal(to, GridMove.Target(from, n, new Vector2(x, y)));

    /// <summary>
    /// Builds the menus as well, so an asset that a test replaces must be registered before this
    /// call.
    /// </summary>
    ChallengeMenu OpenChallenges()
    {
        // As a player opens it: the title gives up its focus.
        Menus().OnChallenges();
        Host.StepSeconds(0.4f, Coarse);
        UsePad();
        return Find<ChallengeMenu>();
    }

    [Fact]
    public void A_chosen_challenge_asks_its_confirmation_once_however_often_it_is_clicked_and_play_starts_it()
    {
        var c = OpenChallenges();
        var asked = Listen<ShowPopUpOK, string>();
        var started = Listen<ToGameEvent>();
        Assert.Equal(24, c.btns.Count);
        // From index 0, down adds a row of four and right adds one, which gives 5.
        Stick(0, -1);
        Stick(1, 0);
        Assert.Equal(5, c.index);
        Pad(GamepadButton.South);
        // The press reached the challenge screen only: the title underneath opened nothing.
        Assert.Equal((5, 1), (Global.puzzleIndex, Global.puzzleType));
        Assert.Equal(new MenuPanel[] { c }, Node.FindObjectsOfType<MenuPanel>().Where(p => p.IsShown));
        // Clicks the same button while its question is still open. The question is raised again,
        // but OnConfirm must stay registered once, or a single answer would run it twice.
        c.btns[5].Click();
        Assert.Equal(2, asked.Count);
        Assert.Equal(1, GameEventUtils.ListenersOf<PopUpConfirmEvent>().Count(l => l.Method.Name == nameof(ChallengeMenu.OnConfirm)));
        Assert.Equal((5, 1), (Global.puzzleIndex, Global.puzzleType));
        Assert.False(c.inside);
        // Lets the lock pass, so that the next press is taken as the answer to the question.
        Wait();
        Pad(GamepadButton.South);
        Assert.True(c.inside);
        Assert.Equal(c.btns[5], c.current);
        // The handler must go with the answer, otherwise the confirmation of some later pop-up
        // would reach this screen too.
        Assert.DoesNotContain(GameEventUtils.ListenersOf<PopUpConfirmEvent>(), l => l.Method.Name == nameof(ChallengeMenu.OnConfirm));

        Pad(GamepadButton.Start);
        Assert.Equal(1, started.Count);
        Assert.Equal((5, 1, (int)Quorvel.AI.AIDifficulty.Challenge), (Global.puzzleIndex, Global.puzzleType, Global.aiDifficulty));
    }

    [Fact]
    public void Play_starts_the_chosen_challenge_that_the_preview_shows_after_the_focus_moved_on()
    {
        var c = OpenChallenges();
        var previews = Listen<PreviewChangeChallengeEvent>();
        var started = Listen<ToGameEvent>();
        Stick(1, 0);
        Pad(GamepadButton.South);
        Pad(GamepadButton.South);
        Assert.Equal(1, previews.Count);
        // Focus and choice are separate: the focus goes on to 2 without a new preview, while Start
        // still plays the confirmed challenge 1.
        Stick(1, 0);
        Assert.Equal(2, c.index);
        Assert.Equal(1, previews.Count);
        Pad(GamepadButton.Start);
        Assert.Equal(1, started.Count);
        Assert.Equal((1, 1), (Global.puzzleIndex, Global.puzzleType));
    }

    [Fact]
    public void Closing_the_challenge_screen_resets_the_chosen_layout()
    {
        var c = OpenChallenges();
        c.OnSelection(3);
        // Raising the event answers the question directly, without a press on the pop-up.
        GameEventUtils.RaiseEvent<PopUpConfirmEvent>(null);
        Wait();
        Pad(GamepadButton.East);
        // The choice had set the pair to (3, 1), and closing must clear both, since a puzzleType
        // of 1 marks a challenge.
        Assert.Equal((0, 0), (Global.puzzleIndex, Global.puzzleType));
        Assert.False(c.IsShown);
    }

    StoreMenu OpenStore()
    {
        Menus().OnStore();
        Host.StepSeconds(0.4f, Coarse);
        UsePad();
        return Find<StoreMenu>();
    }

    [Fact]
    public void The_store_asks_for_the_next_or_previous_kind_and_stops_at_marbles_and_frames()
    {
        var s = OpenStore();
        var asked = Listen<ForceOpenMainMenuStoreMobileEvent, int>();
        Assert.Equal(ThemeItem.Marble, s.currentItem);
        // Marble is the first kind, so a change to the left must raise no event.
        s.onTabChangeL(0);
        Assert.Empty(asked.Values);
        Pad(GamepadButton.RightShoulder);
        Assert.Equal(ThemeItem.Board, s.currentItem);
        Assert.Equal(s.tabs[ThemeItem.Board][0], s.current);
        // The first press asked for kind 1. Three of these four ask for 2, 3 and 4, and the last
        // is already stopped at Frame.
        for (int i = 0; i < 4; i++) Pad(GamepadButton.RightShoulder);
        Assert.Equal(ThemeItem.Frame, s.currentItem);
        Assert.Equal(new[] { 1, 2, 3, 4 }, asked.Values);
        Pad(GamepadButton.RightShoulder);
        Assert.Equal(4, asked.Count);
    }

    [Theory]
    [InlineData(ThemeItem.Avatar, true, false)]
    [InlineData(ThemeItem.Frame, false, true)]
    [InlineData(ThemeItem.Border, false, false)]
    public void Confirming_a_theme_equips_it_and_only_avatars_and_frames_raise_their_events(ThemeItem kind, bool avatar, bool frame)
    {
        var s = OpenStore();
        var avatars = Listen<OnChangeAvatar>();
        var frames = Listen<OnChangeFrame>();
        var sync = GameGlobal.Instance.gameProgress.myProgress.syncData;
        var button = s.btns.First(b => b.Item == kind && b.Theme == 1);
        s.ConfirmTheme(button);
        Assert.Equal(1, ThemeKinds.Of(kind)!.Equipped(sync));
        Assert.Equal((avatar ? 1 : 0, frame ? 1 : 0), (avatars.Count, frames.Count));
        // Confirming changes the player's data in memory and must not write it to the preferences.
        Assert.False(Preferences.HasKey("progress"));
    }

    [Fact]
    public void Accept_on_a_theme_button_equips_it_and_its_look_shows_it_in_use()
    {
        var s = OpenStore();
        Stick(1, 0);
        Pad(GamepadButton.South);
        var sync = GameGlobal.Instance.gameProgress.myProgress.syncData;
        Assert.Equal(1, sync.marbleTheme);
        var marbles = s.btns.Where(b => b.Item == ThemeItem.Marble).ToList();
        // Checks the first two marbles together, because the mark has to leave the old theme as
        // well as reach the new one.
        Assert.Equal(new[] { false, true }, marbles.Take(2).Select(b => b.Selected!.ActiveSelf));
    }

    [Fact]
    public void Without_challenges_the_screen_opens_with_its_close_button_focused_so_that_a_pad_can_leave()
    {
        // Must come before OpenChallenges, so that the screen finds an empty puzzle list when it
        // fills its grid.
        Host.Loop.Assets.Register(Quorvel.Core.Utils.PuzzleLoader.ChallengesKey, new TextAsset("c_p", "{\"puzzles\":[]}"));
        var c = OpenChallenges();
        Assert.Empty(c.btns);
        Assert.Equal("ChallengeClose", c.current?.Name);
        Pad(GamepadButton.East);
        Assert.False(c.IsShown);
        Assert.True(Find<MainMenu>().inside);
    }
}
