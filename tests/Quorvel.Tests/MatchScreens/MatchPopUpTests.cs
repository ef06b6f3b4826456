/*
 * Exercises the match's pop-ups without a running game: a test builds a widget or its host screen,
 * raises a game event, steps simulated time through Host and checks what the widget shows or
 * raises in reply. Time limits are probed from both sides, with one step that stops just short and
 * one that goes just past. Disconnection builds the disconnection pop-up and Outcomes counts the
 * events it answers with; Outcomes must exist before the event under test, since it hears only
 * what follows. Shared state such as the tutorial flag, the opponent and the puzzle type is set
 * before the host screen is built.
 */
using QK_events;
using QK_Social;
using Quorvel.Core.Tools;
using Quorvel.Engine;
using Quorvel.Engine.Feedbacks;
using Quorvel.Engine.UI;
using Quorvel.Framework;
using Quorvel.Menus.UI;
using Quorvel.Menus.UI.InGameMenu;
using Quorvel.Scenes;
using Quorvel.Scenes.Screens;
using Quorvel.Tests.Framework;

namespace Quorvel.Tests.MatchScreens;

/// <summary>The match's pop-ups and small widgets on their own: the no-moves notice, the disconnection pop-up, the win panel, emotes.</summary>
public sealed class MatchPopUpTests : StateTest
{
    static GlobalVariables Global => GameGlobal.Instance.global;

    /// <summary>
    /// The only step is a pause, so the player does nothing visible but stays busy for exactly the
    /// given seconds. That gives the notice show, shake and hide phases of known length.
    /// </summary>
    static FeedbackPlayer Timed(Node parent, string name, float seconds)
    {
        var p = new Node(name, parent).AddComponent<FeedbackPlayer>();
        p.Add(new PauseStep { duration = seconds });
        return p;
    }

    [Fact]
    public void The_no_moves_notice_shows_shakes_while_it_stands_hides_2_s_after_the_last_pick_and_ignores_picks_while_it_moves()
    {
        var node = new Node("Notice");
        var notice = node.AddComponent(new InGameNoMoves
        {
            Show = Timed(node, "Show", 0.3f), Shake = Timed(node, "Shake", 0.1f), Hide = Timed(node, "Hide", 0.25f),
        });
        int shows = 0, shakes = 0, hides = 0;
        notice.Show!.onPlay.AddListener(() => shows++);
        notice.Shake!.onPlay.AddListener(() => shakes++);
        notice.Hide!.onPlay.AddListener(() => hides++);
        void Pick() => GameEventUtils.RaiseEvent<NoMovesEvent>(null);
        float dt = 0.01f;

        // The first pick starts the 0.3 s Show. The second comes 0.1 s in, while the notice is
        // still moving, so it must cause neither another show nor a shake.
        Pick();
        Host.StepSeconds(0.1f, dt);
        Pick();
        Assert.Equal((1, 0, 0), (shows, shakes, hides));
        // 0.1 + 0.25 = 0.35 s have now passed, just beyond the 0.3 s Show, so the notice stands
        // still and accepts shakes.
        Host.StepSeconds(0.25f, dt);
        Assert.True(notice.CanShake);
        // The picks are 0.5 s apart and a shake lasts 0.1 s, so each one finds the notice at rest
        // and all three count.
        for (int i = 0; i < 3; i++)
        {
            Pick();
            Host.StepSeconds(0.5f, dt);
        }
        Assert.Equal((1, 3, 0), (shows, shakes, hides));
        // The last pick was already followed by 0.5 s, so this reaches 1.9 s of the 2 s wait, and
        // the next step reaches 2.05 s. Each pick therefore has to restart the wait, or the notice
        // would have hidden during the loop or here.
        Host.StepSeconds(1.4f, dt);
        Assert.Equal(0, hides);
        Host.StepSeconds(0.15f, dt);
        Assert.Equal(1, hides);
        // The 0.25 s Hide has just begun, so this pick is dropped. Only once Hide has finished and
        // showed is false does a pick open the notice afresh.
        Pick();
        Assert.Equal((1, 3), (shows, shakes));
        Host.StepSeconds(0.3f, dt);
        Assert.False(notice.showed);
        Pick();
        Assert.Equal(2, shows);
    }

    /// <summary>
    /// The tutorial flag decides whether the pop-up reacts at all, so it is set before the screen
    /// is built. Two frames then run before the caller raises any event.
    /// </summary>
    PopUpDisconnected Disconnection(bool tutorialDone = true)
    {
        GameGlobal.Instance.gameProgress.myProgress.syncData.gameTutorialDone = tutorialDone;
        GameScenes.Register(Host.Loop);
        var host = (PopUpMenu_Mobile)PopUpHostScreen.Build(null, MenuFamily.Touch, portrait: true, match: true);
        Host.StepFrames(2, 0.02f);
        return host.disconnectedPopUp!;
    }

    /// <summary>
    /// Tallies the events around a disconnection. TimedOut keeps the values as well as the count,
    /// because the flag says which side's drop ran out.
    /// </summary>
    sealed class Outcomes
    {
        public int Paused, Unpaused, Reconnected;
        public readonly List<bool> TimedOut = new();

        public Outcomes()
        {
            GameEventUtils.RegisterListener<GamePauseDisconnectionEvent>(null, () => Paused++);
            GameEventUtils.RegisterListener<GameUnpauseEvent>(null, () => Unpaused++);
            GameEventUtils.RegisterListener<OnPlayerReconnect>(null, () => Reconnected++);
            GameEventUtils.RegisterListener<OnTimeOut, bool>(null, TimedOut.Add);
        }
    }

    [Fact]
    public void The_disconnection_pop_up_counts_20_s_and_times_out_for_the_side_that_dropped()
    {
        var popUp = Disconnection();
        var o = new Outcomes();
        GameEventUtils.RaiseEvent<OpenPopUpDisconnected, bool>(null, false);
        Assert.True(Global.isDisconection);
        Assert.True(popUp.Node.ActiveInHierarchy);
        Assert.Equal(GameGlobal.Instance.translate.Localize(TranslationKeys.ID_OpponentDisconnected), popUp.text!.text);
        // At 0.9 s the label still reads 20. The next step reaches 19.9 s with no time-out, and
        // the one after reaches 20.2 s, where it must have fired once.
        Host.StepSeconds(0.9f, 0.05f);
        Assert.Equal("20", popUp.time!.text);
        Assert.Equal(1, o.Paused);
        Host.StepSeconds(19f, 0.05f);
        Assert.Empty(o.TimedOut);
        Host.StepSeconds(0.3f, 0.05f);
        Assert.Equal(new[] { false }, o.TimedOut);
        // A time-out unpauses the game just as a reconnection does, but without OnPlayerReconnect,
        // which is how listeners can tell the two apart.
        Assert.Equal((1, 0), (o.Unpaused, o.Reconnected));
        Host.StepSeconds(0.5f, 0.05f);
        Assert.False(popUp.Node.ActiveInHierarchy);
        // The pop-up is gone but the disconnection flag stays set after a time-out.
        Assert.True(Global.isDisconection);
    }

    [Fact]
    public void A_reconnection_ends_the_count_and_a_second_drop_while_counting_restarts_the_one_countdown()
    {
        var popUp = Disconnection();
        var o = new Outcomes();
        GameEventUtils.RaiseEvent<OpenPopUpDisconnected, bool>(null, true);
        Host.StepSeconds(5f, 0.05f);
        GameEventUtils.RaiseEvent<PlayerReconnected>(null);
        Host.StepFrames(2, 0.05f);
        Assert.Equal((1, 1, 1), (o.Paused, o.Unpaused, o.Reconnected));
        // Five of the twenty seconds are used up, so 15 remain; 16 is accepted too because the
        // label may round a started second up.
        Assert.InRange(int.Parse(popUp.time!.text), 15, 16);
        Assert.Empty(o.TimedOut);

        // Dropped again; five seconds later the other side drops too: one countdown, counted from the second drop.
        GameEventUtils.RaiseEvent<OpenPopUpDisconnected, bool>(null, false);
        Host.StepSeconds(5f, 0.05f);
        GameEventUtils.RaiseEvent<OpenPopUpDisconnected, bool>(null, true);
        Assert.Equal(GameGlobal.Instance.translate.Localize(TranslationKeys.ID_Disconnected), popUp.text!.text);
        // This is 24.8 s after the first of the two drops, so a countdown that had not restarted
        // would have fired by now. At 20.2 s after the second drop exactly one time-out comes,
        // carrying the second drop's flag.
        Host.StepSeconds(19.8f, 0.05f);
        Assert.Empty(o.TimedOut);
        Host.StepSeconds(0.4f, 0.05f);
        Assert.Equal(new[] { true }, o.TimedOut);
        // Three drops give two pauses, because the one that arrived during a count does not pause
        // again. The two unpauses come from the reconnection and the time-out.
        Assert.Equal((2, 2, 1), (o.Paused, o.Unpaused, o.Reconnected));
    }

    [Fact]
    public void Before_the_game_tutorial_is_done_no_disconnection_pop_up_is_heard()
    {
        var popUp = Disconnection(tutorialDone: false);
        var o = new Outcomes();
        GameEventUtils.RaiseEvent<OpenPopUpDisconnected, bool>(null, false);
        Host.StepSeconds(1f, 0.05f);
        Assert.False(popUp.Node.ActiveInHierarchy);
        Assert.Equal(0, o.Paused);
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void The_win_panel_marks_the_winner_shows_both_players_and_retry_only_in_challenges(bool won, int puzzleType)
    {
        GameScenes.Register(Host.Loop);
        Global.puzzleType = puzzleType;
        Global.oponent = new Player { playerID = "BOT", playerName = "Olive<b>Door</b>" };
        SocialManager.Instance.StandaloneStore();
        // With no name given, the local player ends up as "Player", which the panel check further
        // down relies on.
        SocialManager.Instance.currentStore!.ChanegUserName(null, null);
        var host = PopUpHostScreen.Build(null, MenuFamily.Touch, portrait: true, match: true);
        Host.StepFrames(2, 0.02f);
        GameEventUtils.RaiseEvent<ShowWinPanelEvent, string, string, bool>(null, "BOT", "", won);
        Host.StepFrames(2, 0.02f);
        var panel = host.win!.GetComponent<PopUpWinner>()!;
        Assert.Equal(won, panel.player1Winner!.ActiveSelf);
        Assert.Equal(!won, panel.player2Winner!.ActiveSelf);
        // Of the two cases, only the one with puzzle type 1, a challenge, offers a retry; the
        // confetti on the next line is on after a loss too.
        Assert.Equal(puzzleType == 1, panel.retryButton!.ActiveSelf);
        Assert.True(panel.confeti!.ActiveSelf);
        Assert.Same(Global.oponent, panel.player2!.playerRef);
        Assert.Equal("Player", panel.player1!.playerRef!.playerName);
        // The opponent's name is shown as written, never as markup; the title names the winner.
        Assert.Equal("Olive<b>Door</b>", panel.player2.playerName!.displayedText);
        var t = GameGlobal.Instance.translate;
        Assert.Equal(t.Localize("Game_Win")!.Replace("%PLAYER%", won ? t.Localize("SP_Player") : "Olive<b>Door</b>"), host.winText!.text);
        // Continue appears once the win animation has played.
        Assert.False(host.ContinueWinObj!.ActiveSelf);
        Host.StepSeconds(1.5f, 0.05f);
        Assert.True(host.ContinueWinObj.ActiveSelf);
    }

    [Fact]
    public void Emote_buttons_stand_in_number_order_whatever_order_their_pictures_arrive_in()
    {
        var node = new Node("Chooser");
        var row = new Node("Row", node);
        var made = new List<int>();
        // The pictures arrive in the order 3, 1, 5, 2, 4; number 4's never comes.
        foreach (var n in new[] { 3, 1, 5, 2 })
            Host.Loop.Assets.Register(InGameEmoteContainer.SpriteKey(n), Sprite.FromFunction("e", 2, 2, (_, _) => Color.white));
        var chooser = node.AddComponent(new InGameEmoteContainer
        {
            container = row.Transform,
            buttonTemplate = (under, _) => new Node("Button", under).AddComponent<CustomButton>(),
        });
        Host.StepFrames(3, 0.02f);
        // The row is sorted by emote number and closes up over the missing picture, so number 5
        // stands directly after 3 with no empty button for 4.
        Assert.Equal(new[] { "Emote1", "Emote2", "Emote3", "Emote5" }, row.Children.Select(c => c.Name));
        var sent = new List<int>();
        GameEventUtils.RegisterListener<SendEmoteEvent, int>(null, sent.Add);
        // Buttons is looked up by emote number, not by place in the row: 5 is the fourth button
        // here, and its click must send 5.
        chooser.Buttons[5].Click();
        Assert.Equal(new[] { 5 }, sent);
    }
}
