/*
 * Plays a whole online match on this device against a fake connection with two ends: link.A
 * belongs to this device and link.B to the opponent. Tests speak for the opponent by sending
 * through link.B, step time, and then check the HUD, the saved progress and the calls and chats
 * link.A recorded. StartRealTime and StartFriendGame put the store, the connection and the saved
 * settings in place before StartGame opens the match screen. The recording store shows what would
 * have been uploaded.
 */
using QK_events;
using QK_Social;
using Quorvel.Core.Model;
using Quorvel.Core.Utils;
using Quorvel.Engine;
using Quorvel.Framework;
using Quorvel.Menus.UI;
using Quorvel.Menus.UI.InGameMenu;
using Quorvel.Scenes;
using Quorvel.Tests.Core;
using Quorvel.Tests.Social;

namespace Quorvel.Tests.MatchScreens;

/// <summary>The match screen of a real-time match against the fake connection: heartbeat, disconnection, emotes, the opponent leaving.</summary>
public sealed class OnlineMatchTests : GameTest
{
    const float Frame = 0.05f;
    readonly FakeLink link = new();
    RecordingStore store = null!;

    /// <summary>
    /// Looked up afresh at each use, because the HUD exists only once StartGame has built the match
    /// screen.
    /// </summary>
    InGameMobileHUD Hud => Node.FindObjectOfType<InGameMobileHUD>()!;
    static DTOGameProgress.SyncSaveData Sync => GameGlobal.Instance.gameProgress.myProgress.syncData;

    /// <summary>A real-time game, the player on this device in the first seat; the opponent's profile has arrived.</summary>
    void StartRealTime(bool ranked = false, TimeLimit limit = TimeLimit.No_Limit)
    {
        var social = SocialManager.Instance;
        store = new RecordingStore("A0A0");
        social.currentStore = store;
        social.currentMultiplayer = link.A;
        link.A.Holder = social;
        social.OnMultiplayerConnected();
        link.B.Profile = new Player { playerID = "B0B0", playerName = "Rival", elo = 900 };
        link.A.SendOpponentData();
        var progress = GameGlobal.Instance.gameProgress.myProgress;
        progress.syncData.gameTutorialDone = true;
        progress.data.timeLimit = (int)limit;
        StartGame(Layout("Duel", Row((4, 4), (0, 0), (0, 1)), Row((8, 0), (8, 4), (8, 3))), g =>
        {
            g.islocal = false;
            g.isAI = false;
            g.newAI = false;
            g.isOnline = true;
            g.isRanked = ranked;
            g.myOnlinePlayer = 0;
        });
    }

    /// <summary>
    /// Compares whole log entries, so a call logged with its argument, such as "DeleteGroup g7", is
    /// not found by its name alone.
    /// </summary>
    int Sent(string call) => link.A.Calls.Count(c => c == call);

    /// <summary>The opponent's heartbeat for a few seconds, then silence.</summary>
    void HeartbeatThenSilence(int beats)
    {
        for (int i = 0; i < beats; i++)
        {
            link.B.SendCheckDisconnection();
            Host.StepSeconds(1f, Frame);
        }
    }

    [Fact]
    public void A_lost_opponent_is_waited_for_20_s_then_the_game_is_won_on_the_clocks_this_match_only()
    {
        StartRealTime();
        int before = Sent("CheckDisconnection");
        HeartbeatThenSilence(3);
        // This device sends its own heartbeat about once a second. Three seconds hold three or
        // four of them, depending on where the interval falls.
        Assert.InRange(Sent("CheckDisconnection") - before, 3, 4);
        var opened = Listen<OpenPopUpDisconnected, bool>();
        // The watchdog declares the opponent lost 2 s after the last heartbeat; the pop-up follows 1 s later.
        Host.StepSeconds(3.2f, Frame);
        Assert.Equal(new[] { false }, opened.Values);
        Assert.True(Global.isDisconection);
        // The pop-up opened during the previous step, so 20.2 s more is certain to exhaust its 20
        // s count.
        Host.StepSeconds(20.2f, Frame);
        Assert.True(Hud.IsOver);
        // The time-out switches this match to the five-minute control, since a clock at zero
        // decides nothing when there is no limit. The winner is then settled only after the
        // time-out panel, a few seconds later.
        Assert.Equal(TimeLimit._5_Minutes, Hud.timeLimit);
        Host.StepSeconds(3.2f, Frame);
        Assert.Equal(PlayerOrder.Player1, Hud.Winner);
        // The player's saved time control is the one chosen, not the one the time-out forced.
        Assert.Equal((int)TimeLimit.No_Limit, GameGlobal.Instance.gameProgress.myProgress.data.timeLimit);
        // The weekly rating rises by 15 although the match is not ranked.
        Assert.Equal((1, 15), (Sync.victories, Sync.weeklyElo));
        Assert.Contains("EndGame", link.A.Calls);
    }

    [Fact]
    public void An_opponent_who_comes_back_in_time_resumes_the_game_and_gets_the_player_s_clock()
    {
        StartRealTime(limit: TimeLimit._5_Minutes);
        HeartbeatThenSilence(2);
        // Together with the second left by the heartbeats this makes 4.5 s of silence: enough to
        // be declared lost, yet far from the 20 s that would end the game.
        Host.StepSeconds(3.5f, Frame);
        Assert.True(Global.isDisconection);
        var reconnected = Listen<OnPlayerReconnect>();
        // A single heartbeat is enough to count as a return. This device then answers with its own
        // clock, seen below both as a call on one end and as a Time packet at the other.
        link.B.SendCheckDisconnection();
        Host.StepFrames(4, Frame);
        Assert.Equal(1, reconnected.Count);
        Assert.False(Global.isDisconection);
        Assert.Contains("SendTimeMessage", link.A.Calls);
        Assert.Contains(PacketKind.Time, link.B.ControlReceived);
        Assert.False(Hud.IsOver);

        // The opponent's clock as their device sends it.
        link.B.SendTimeMessage(200f);
        Host.StepFrames(3, Frame);
        // The value is exact after three frames because the clock of the side not to move stands
        // still. Only the remote panel takes the peer's time; the local clock keeps its own.
        Assert.Equal(200f, Hud.remote!.remainTime);
        Assert.NotEqual(200f, Hud.local!.remainTime);
    }

    [Fact]
    public void Emotes_go_out_as_chat_texts_show_over_the_panels_and_numbers_outside_1_to_5_are_ignored()
    {
        StartRealTime();
        GameEventUtils.RaiseEvent<SendEmoteEvent, int>(null, 4);
        Host.StepFrames(3, Frame);
        // The chat text is addressed to the opponent's player ID. The player's own bubble also
        // shows locally, with its background off, while a received one has it on.
        Assert.Contains(("Emote#4", "B0B0"), link.A.ChatSent);
        var mine = Hud.local!.emoteAnchor!.GetComponentInChildren<InGameEmote>(includeInactive: true)!;
        Assert.Equal(InGamePlayerHUD.EmotePrefabKey(4), mine.Node.Name);
        Assert.False(mine.BG!.ActiveSelf);

        link.B.SendChatMessage("Emote#3", "A0A0", true);
        // The 9 is in the right form but out of range, so it must leave a log entry and no bubble;
        // the list checked below holds just number 3.
        link.B.SendChatMessage("Emote#9", "A0A0", true);
        Host.StepFrames(4, Frame);
        var theirs = Hud.remote!.emoteAnchor!.GetComponentsInChildren<InGameEmote>(includeInactive: true);
        Assert.Equal(new[] { InGamePlayerHUD.EmotePrefabKey(3) }, theirs.Select(e => e.Node.Name));
        Assert.True(theirs[0].BG!.ActiveSelf);
        Assert.True(Log.Contains("not one of the game's emotes"));

        // Each bubble goes 2 s after it showed.
        Host.StepSeconds(2.1f, Frame);
        // Inactive nodes are searched too, so a null here proves that the bubble was removed and
        // not merely hidden.
        Assert.Null(Hud.remote.emoteAnchor.GetComponentInChildren<InGameEmote>(includeInactive: true));
        Assert.Null(Hud.local.emoteAnchor.GetComponentInChildren<InGameEmote>(includeInactive: true));
    }

    [Fact]
    public void A_ranked_match_is_marked_and_saved_when_it_starts_and_an_opponent_who_leaves_gives_the_rating_step()
    {
        // Set before the match starts so that the rating step at the end can be read off: 1000 +
        // 15 = 1015.
        Sync.elo = 1000;
        StartRealTime(ranked: true);
        Assert.True(Sync.isInRanked);
        // Read back from the stored text, not from memory, to show that the mark reached the
        // device at the start of the match. The upload that goes with it is a forced one.
        Assert.True(NewRunlessSaved().isInRanked);
        Assert.Contains(true, store.Uploads);

        link.B.SendExitMessage();
        Host.StepFrames(3, Frame);
        Assert.True(Host.ClickNode("Confirm"));
        Host.StepFrames(3, Frame);
        // An opponent's exit counts as a game played and gives the winner's rating step, but adds
        // no victory.
        Assert.Equal((1, 0, 1015), (Sync.games, Sync.victories, Sync.elo));
        Assert.False(Sync.isInRanked);
        Assert.Contains("LeaveGame", link.A.Calls);
        Assert.True(Hud.IsLeaving);
    }

    /// <summary>
    /// Parses the saved progress anew on each call, so changes made in memory but not saved do not
    /// show. It expects a save to exist and fails if there is none.
    /// </summary>
    static DTOGameProgress.SyncSaveData NewRunlessSaved() =>
        SaveFormat.Read(Preferences.GetString(GameProgress.PrefsKey)).State!.syncData;

    [Fact]
    public void The_opponent_s_card_opens_their_profile_with_their_statistics_and_the_back_key_closes_it()
    {
        StartRealTime();
        link.A.SendOpponentData();
        var profile = Node.FindObjectOfType<InGameMobileProfile>(includeInactive: true)!;
        // Opening the profile must add one back action and closing it must take the same one away.
        // Ending at the starting depth shows that none is left behind to catch a later back key.
        int depth = Quorvel.Inputs.InputManager.Instance.BackActionCount;
        Assert.True(Host.ClickNode("Card"));
        Host.StepFrames(2, Frame);
        Assert.True(profile.IsOpen);
        Assert.Equal("Rival", profile.profile!.playerName!.text);
        Assert.Equal(depth + 1, Quorvel.Inputs.InputManager.Instance.BackActionCount);
        Host.PressKey(Key.Escape);
        Host.StepFrames(2, Frame);
        Assert.False(profile.IsOpen);
        Assert.Equal(depth, Quorvel.Inputs.InputManager.Instance.BackActionCount);
    }

    /// <summary>A friend game with no move yet, the player on this device its creator.</summary>
    FriendGameData StartFriendGame()
    {
        var social = SocialManager.Instance;
        social.currentStore = store = new RecordingStore("A0A0");
        social.currentMultiplayer = link.A;
        link.A.Holder = social;
        social.OnMultiplayerConnected();
        var record = new FriendGameData { ID = "g7", name = "A0A0:B0B0#1", Player1 = "A0A0", Player2 = "B0B0" };
        GameGlobal.Instance.gameProgress.myProgress.data.timeLimit = (int)TimeLimit._5_Minutes;
        StartGame(Quorvel.Core.Utils.PuzzleLoader.StandardOpening(), g =>
        {
            g.islocal = false;
            g.isAI = false;
            g.newAI = false;
            g.isFriend = true;
            g.myOnlinePlayer = 0;
            g.friendGameData = record;
            g.friendGames[record.ID] = record;
            g.oponent = new Player { playerID = "B0B0", playerName = "Friend" };
        });
        return record;
    }

    [Fact]
    public void A_friend_game_runs_no_clocks_without_touching_the_saved_time_control_and_giving_up_is_booked_before_leaving()
    {
        var record = StartFriendGame();
        Assert.False(Hud.local!.timeGO!.ActiveSelf);
        Assert.Equal(TimeLimit.No_Limit, Hud.timeLimit);
        Assert.Equal((int)TimeLimit._5_Minutes, GameGlobal.Instance.gameProgress.myProgress.data.timeLimit);
        Assert.Contains((PrivateChatMessage.FriendConnected, "B0B0"), link.A.ChatSent);
        // Nothing has come from link.B yet, so the opponent's panel carries its disconnected mark.
        Assert.True(Hud.remote!.opponentDisconnected!.ActiveSelf);

        // The name is already held back (a second give-up): the game still leaves the player's friend games.
        Global.nonValids[record.name!] = record.ID!;
        Assert.True(Host.ClickNode("Close"));
        Host.StepFrames(2, Frame);
        Assert.True(Host.ClickNode("GiveUp"));
        Host.StepFrames(2, Frame);
        // Giving up tells the friend, deletes the group, drops the game from the list, counts it
        // as played and clears the friend mode.
        Assert.Contains((PrivateChatMessage.FriendGiveUp, "B0B0"), link.A.ChatSent);
        Assert.Contains("DeleteGroup g7", link.A.Calls);
        Assert.DoesNotContain("g7", Global.friendGames.Keys);
        Assert.Equal(1, Sync.games);
        Assert.False(Global.isFriend);
    }
}
