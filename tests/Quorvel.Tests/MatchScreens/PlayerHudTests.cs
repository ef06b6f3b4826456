/*
 * Checks the two side panels in a game on one device: the clock a time control gives, when it
 * runs, warns and expires, and how lost marbles show as tokens and end the game. Start saves the
 * time control before it opens the game, because the panels take their clock from there. Tests
 * then set or run down a panel's time, or play moves through Bc, and read the panels, the HUD's
 * result and the raised events. Many steps stop a fraction before or after a whole second, since
 * the shown text rounds up.
 */
using QK_events;
using Quorvel.Core.Model;
using Quorvel.Core.Tools;
using Quorvel.Core.Utils;
using Quorvel.Engine;
using Quorvel.Framework;
using Quorvel.Menus.UI.InGameMenu;
using Quorvel.Tests.Core;

namespace Quorvel.Tests.MatchScreens;

/// <summary>The side panels in a game on one device: clocks per time control, the low-time warning, tokens and the end test.</summary>
public sealed class PlayerHudTests : GameTest
{
    InGameMobileHUD Hud => Node.FindObjectOfType<InGameMobileHUD>()!;
    InGamePlayerHUD Panel(PlayerOrder seat) => Hud.PanelOf(seat)!;

    /// <summary>
    /// Nine marbles a side. Out of fourteen that means five already lost each, one short of the
    /// quota of six, so the next capture by either side would end the game.
    /// </summary>
    static Puzzle Lines() => Layout("Lines",
        Row((6, 2), (7, 2), (0, 0), (0, 1), (0, 2), (0, 3), (0, 4), (1, 0), (1, 1)),
        Row((8, 2), (2, 0), (2, 6), (3, 0), (3, 7), (4, 0), (4, 8), (5, 0), (5, 7)));

    void Start(TimeLimit limit, Puzzle? layout = null)
    {
        GameGlobal.Instance.gameProgress.myProgress.data.timeLimit = (int)limit;
        StartGame(layout ?? Lines());
    }

    [Theory]
    [InlineData(TimeLimit.No_Limit, 0f, false, "00 : 00")]
    [InlineData(TimeLimit._5_Minutes, 300f, false, "05 : 00")]
    [InlineData(TimeLimit._15_Minutes, 900f, false, "15 : 00")]
    [InlineData(TimeLimit._1_Minute, 60f, true, "01 : 00")]
    public void Each_time_control_gives_its_clock(TimeLimit limit, float seconds, bool perTurn, string text)
    {
        Start(limit);
        foreach (var seat in new[] { PlayerOrder.Player1, PlayerOrder.Player2 })
        {
            var p = Panel(seat);
            Assert.Equal(seconds, p.initialTime);
            Assert.Equal(seconds > 0, p.timeGO!.ActiveSelf);
            // The warning begins at 15 s for the one-minute control and at 60 s for the others;
            // with 60 s there, a one-minute clock would warn from its first second.
            Assert.Equal(limit == TimeLimit._1_Minute ? 15 : 60, p.secsToStartFeedback);
        }
        Assert.Equal(perTurn, Global.isTimePerTurn);
        Assert.Equal(text, Panel(PlayerOrder.Player2).time!.text);
        // Only the side to move runs its clock, and only once the board is open.
        Host.StepSeconds(2f, 0.05f);
        // Without a limit the clock starts at 0 and must stay there, hence the floor: 0 - 2 gives
        // 0, while 300 - 2 gives 298. The waiting side's value is compared exactly because its
        // clock must not have moved at all.
        Assert.Equal(MathF.Max(0, seconds - 2f), Panel(PlayerOrder.Player1).remainTime, 1);
        Assert.Equal(seconds, Panel(PlayerOrder.Player2).remainTime);
    }

    /// <summary>
    /// Seconds are rounded up before they are formatted, so 59.2 becomes 60 and reads 01 : 00,
    /// while 59 stays 00 : 59. A clock thus shows zero only when it has really run out, and a
    /// negative value is shown as zero.
    /// </summary>
    [Theory]
    [InlineData(300f, "05 : 00")]
    [InlineData(59.2f, "01 : 00")]
    [InlineData(59f, "00 : 59")]
    [InlineData(0f, "00 : 00")]
    [InlineData(900f, "15 : 00")]
    [InlineData(-3f, "00 : 00")]
    public void Clock_texts(float seconds, string text) =>
        Assert.Equal(text, InGamePlayerHUD.ClockText((int)MathF.Ceiling(seconds)));

    [Fact]
    public void The_low_time_warning_starts_once_at_one_minute_then_ticks_each_second_and_a_jump_past_it_starts_none()
    {
        Start(TimeLimit._5_Minutes);
        var p1 = Panel(PlayerOrder.Player1);
        int box = 0, ticks = 0;
        p1.feedbacksBox!.onPlay.AddListener(() => box++);
        p1.feedbacks!.onPlay.AddListener(() => ticks++);
        // 61.5 - 1.6 = 59.9 s, which rounds up to 60: the box has started but no tick has played.
        // Three seconds later 56.9 s shows as 57, with one tick each for 59, 58 and 57.
        p1.remainTime = 61.5f;
        Host.StepSeconds(1.6f, 0.05f);
        Assert.Equal("01 : 00", p1.time!.text);
        Assert.Equal((1, 0), (box, ticks));
        Host.StepSeconds(3f, 0.05f);
        Assert.Equal("00 : 57", p1.time.text);
        Assert.Equal((1, 3), (box, ticks));
        Assert.True(p1.lowTime);

        // The opponent's clock set from 61 s to 58 s skips the threshold: no warning.
        var p2 = Panel(PlayerOrder.Player2);
        int box2 = 0;
        p2.feedbacksBox!.onPlay.AddListener(() => box2++);
        p2.SetTime(61f);
        p2.SetTime(58f);
        Assert.Equal("00 : 58", p2.time!.text);
        Assert.Equal(0, box2);
        Assert.False(p2.lowTime);
    }

    /// <summary>
    /// A full clock here is 300 s, so 301 is just over the limit. NaN needs its own case because
    /// every ordered comparison with it is false, so a check for too small or too large alone would
    /// let it through.
    /// </summary>
    [Theory]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(301f)]
    public void A_negative_endless_or_more_than_full_clock_from_the_peer_is_refused(float t)
    {
        Start(TimeLimit._5_Minutes);
        var p2 = Panel(PlayerOrder.Player2);
        p2.SetTime(120f);
        p2.SetTime(t);
        // A refused value leaves the last good time standing; it is not clamped into range.
        Assert.Equal(120f, p2.remainTime);
        Assert.True(Log.Contains("is refused"));
    }

    [Fact]
    public void Per_turn_the_clock_passes_the_turn_when_it_runs_out_and_starts_again_never_ending_the_game()
    {
        Start(TimeLimit._1_Minute);
        var over = Listen<GameOverEvent>();
        var next = Listen<NextPressedEvent>();
        var p1 = Panel(PlayerOrder.Player1);
        Host.StepSeconds(59.5f, 0.05f);
        Assert.Equal(PlayerOrder.Player1, Bc.CurrentPlayer.Value);
        Assert.True(p1.lowTime);
        // 60.5 s in total, so the turn has passed without a move being recorded. The first clock
        // is full again, its warning is cleared, and the other has run for about half a second.
        Host.StepSeconds(1f, 0.05f);
        Assert.Equal(1, next.Count);
        Assert.Equal(PlayerOrder.Player2, Bc.CurrentPlayer.Value);
        Assert.Empty(Bc.moves);
        Assert.Equal(60f, p1.remainTime);
        Assert.False(p1.lowTime);
        // The second side's clock runs now, from a full minute.
        Assert.InRange(Panel(PlayerOrder.Player2).remainTime, 59f, 60f);
        // The second side's minute runs out as well, and the turn comes back with still no game
        // over.
        Host.StepSeconds(61f, 0.05f);
        Assert.Equal(PlayerOrder.Player1, Bc.CurrentPlayer.Value);
        Assert.Equal(0, over.Count);
    }

    [Fact]
    public void A_clock_that_runs_out_under_five_minutes_ends_the_game_for_the_other_side_after_the_time_out_panel()
    {
        Start(TimeLimit._5_Minutes);
        var draw = Listen<ShowDrawPanelEvent>();
        var won = new List<bool>();
        GameEventUtils.RegisterListener<ShowWinPanelEvent, string, string, bool>(null, (_, _, w) => won.Add(w));
        // Half a second is left, so the clock expires within the next step. The time-out panel
        // opens through ShowDrawPanelEvent while Winner is still null; the winner and the win
        // panel follow about three seconds later.
        Panel(PlayerOrder.Player1).remainTime = 0.5f;
        Host.StepSeconds(1f, 0.05f);
        Assert.True(Hud.IsOver);
        Assert.Equal(1, draw.Count);
        Assert.Null(Hud.Winner);
        Host.StepSeconds(3.1f, 0.05f);
        Assert.Equal(PlayerOrder.Player2, Hud.Winner);
        Assert.Equal(new[] { false }, won);
    }

    [Fact]
    public void A_side_that_starts_short_of_marbles_loses_on_the_first_capture_past_the_quota()
    {
        // The second side starts with seven marbles (seven lost, past the quota of six): its first loss ends the game,
        // where an exact count of six would never hold.
        var layout = Layout("Short",
            Row((6, 2), (7, 2), (0, 0), (0, 1), (0, 2), (0, 3), (0, 4), (1, 0), (1, 1)),
            Row((8, 2), (2, 0), (2, 6), (3, 0), (3, 7), (4, 0), (4, 8)));
        Start(TimeLimit.No_Limit, layout);
        var over = Listen<GameOverEvent>();
        // Two quiet moves, one by each side, push nothing off. They show that being past the quota
        // from the start does not end the game by itself; a capture has to happen first.
        foreach (var m in new[] { M(BoardDirs.NE, C(1, 0)), M(BoardDirs.W, C(4, 8)) })
        {
            Bc.MoveEnter(m);
            UntilPending();
            PressNext();
        }
        Assert.Equal(0, over.Count);
        // Tokens show what the other side has lost, never more than the slots.
        Assert.Equal(6, Panel(PlayerOrder.Player1).TokensShown);
        Assert.Equal(5, Panel(PlayerOrder.Player2).TokensShown);

        // The pair at (6, 2) and (7, 2) pushes the lone marble at (8, 2) off the board, two
        // against one. That is the eighth loss.
        Bc.MoveEnter(M(BoardDirs.NE, C(8, 2), C(7, 2), C(6, 2)));
        UntilPending();
        PressNext();
        Assert.Equal(1, over.Count);
        Assert.True(Panel(PlayerOrder.Player1).reachedQuota);
        Host.StepSeconds(0.6f, 0.05f);
        Assert.Equal(PlayerOrder.Player1, Hud.Winner);
    }
}
