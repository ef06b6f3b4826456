/*
 * Drives the multiplayer connection against fake room, chat and token servers and checks what it
 * sends, what it tells the game and how it recovers from a lost link. A typical test connects,
 * enters a room with an opponent, then plays the server by pushing events or closing the link, and
 * steps frames before asserting. Hubs.Room and Hubs.Chat return the newest link of their route, so
 * a test that compares links across a reconnection has to keep the old one first.
 */
using Newtonsoft.Json;
using QK_events;
using QK_Social;
using QK_Social.QK_Multiplayer;
using Quorvel.Engine;
using Quorvel.Framework;
using Quorvel.Online.Contracts;

namespace Quorvel.Tests.Social.Hosted;

public sealed class HostedConnectionTests : HostedTest
{
    /// <summary>
    /// Each row gives the search settings, then the gm, band and m expected in the join. A ranked
    /// search adds 10 to the mode, so mode 2 becomes 12, and lowers the rating to the floor of its
    /// band: 1199 gives 1000, 1200 stays 1200, 999 gives 800 and 399 gives 0. The unranked row
    /// keeps its mode and sends band -1 in spite of its rating of 1500. The layout passes through
    /// as m.
    /// </summary>
    [Theory]
    [InlineData(true, 1199, 1, 0, 11, 1000, 0)]
    [InlineData(true, 1200, 1, 0, 11, 1200, 0)]
    [InlineData(true, 999, 2, 1, 12, 800, 1)]
    [InlineData(true, 700, 1, 0, 11, 700, 0)]
    [InlineData(true, 650, 1, 0, 11, 600, 0)]
    [InlineData(true, 400, 1, 0, 11, 400, 0)]
    [InlineData(true, 399, 1, 0, 11, 0, 0)]
    [InlineData(false, 1500, 1, 1, 1, -1, 1)]
    public void A_random_search_asks_for_the_rating_band_game_mode_and_layout(bool ranked, int elo, int mode, int layout, int gm, int band, int m)
    {
        var connection = Connected();
        Global.isRanked = ranked;
        Global.gameMode = mode;
        Global.puzzleIndex = layout;
        GameGlobal.Instance.gameProgress.myProgress.syncData.elo = elo;

        Holder.SearchGame(null, null);
        Host.StepFrames(2);

        var join = Assert.Single(Hubs.Room.Calls, c => c.Method == RoomHubMethods.JoinRandomOrCreate);
        Assert.Equal(new RoomProperties(gm, band, m), join.Args[0]);
        Assert.True(connection.Client.InRoom);
    }

    [Fact]
    public void Only_the_next_frame_is_taken_repeats_are_acknowledged_again_and_a_new_match_starts_from_zero()
    {
        var connection = Connected();
        var delivered = new List<byte>();
        connection.SetOnMessageEnter(bytes => delivered.Add(bytes[0]), () => { });
        InRoomWithOpponent(connection);

        // Frame 0 is delivered and acknowledged, its repeat is only acknowledged, and the early 2
        // gets neither because 1 is still missing. Then 1 and the second 2 are taken in turn,
        // which leaves payloads 10, 11, 12 and acknowledgements 0, 0, 1, 2.
        foreach (var frame in new[] { 0, 0, 2, 1, 2 }) Hubs.Room.PushEvent(RoomEventCode.Message, Message(frame, (byte)(10 + frame)));
        Host.StepFrames(3);

        Assert.Equal(new byte[] { 10, 11, 12 }, delivered);
        var acks = Hubs.Room.Events.Where(e => e.Code == (byte)RoomEventCode.Ack).Select(e => (int)e.Table[1]).ToArray();
        Assert.Equal(new[] { 0, 0, 1, 2 }, acks);
        Assert.Equal(2, connection.lastTrama);

        Holder.SearchGame(null, null);
        Host.StepFrames(2);
        // lastTrama is the last frame taken, so -1 makes 0 the next one expected. Without this
        // reset, frame 0 of the new match would pass for a repeat and its payload 99 would not be
        // delivered.
        Assert.Equal(-1, connection.lastTrama);
        Hubs.Room.PushEvent(RoomEventCode.Message, Message(0, 99));
        Host.StepFrames(2);
        Assert.Equal(99, delivered[^1]);
    }

    [Fact]
    public void Events_sent_while_disconnected_wait_and_go_with_their_own_codes_one_per_frame_after_the_rejoin()
    {
        var connection = Connected();
        InRoomWithOpponent(connection);
        var first = Hubs.Room;
        int tokens = Http.Count(HttpMethod.Post, Routes.RealtimeToken);
        first.Close(new IOException("link broken"));
        Host.StepFrames(1);
        Assert.False(connection.MultiplayerData.isConnected);

        // With the link down these calls have to queue, and each must keep its code and its place:
        // they come out below as 11, 14, 20.
        Holder.SendHandShake();
        Holder.SendEndGame();
        Holder.SendCheckDisconnection();
        Host.StepFrames(1);
        Assert.Equal(tokens + 1, Http.Count(HttpMethod.Post, Routes.RealtimeToken)); // one reconnection, asked by the first
        // A reconnection opens a new link, so the wait is for a room link other than the first one
        // that has already raised an event.
        Until(() => Hubs.Room != first && Hubs.Room.CallsOf(RoomHubMethods.RaiseEvent) > 0, "nothing was sent after the reconnection");

        var again = Hubs.Room;
        // The rejoin must come before the queued events, because they belong to the old room.
        Assert.Equal(RoomHubMethods.Rejoin, again.Calls[0].Method);
        Assert.Equal("room-1", again.Calls[0].Args[0]);
        Assert.Single(again.Events); // one per frame
        Host.StepFrames(3);
        Assert.Equal(new byte[] { 11, 14, 20 }, again.EventCodes);
        Assert.DoesNotContain(first.EventCodes, c => c is 11 or 14 or 20);
    }

    [Fact]
    public void The_first_ping_goes_at_once_the_next_thirty_seconds_after_the_answer_and_a_new_room_pings_at_once()
    {
        // Round trips are timed by this watch and the ping interval by stepped frames, so the test
        // moves the two clocks separately.
        var watch = new FakeWatch();
        var connection = Connected(watch);
        InRoomWithOpponent(connection);
        int Pings() => Hubs.Room.EventCodes.Count(c => c == (byte)RoomEventCode.Ping);

        Assert.Equal(1, Pings());
        Host.StepSeconds(40f);
        Assert.Equal(1, Pings()); // unanswered: no further ping
        // The watch advances only while it runs, so the 80 ms count because the ping started it.
        // The reported ping is half the round trip in seconds: 80 / 2 / 1000 = 0.04.
        watch.Advance(80);
        Hubs.Room.PushEvent(RoomEventCode.PingResponse);
        Host.StepFrames(1);
        Assert.Equal(0.04f, connection.MultiplayerData.ping, 3);

        // The interval runs from the answer, not from the ping: after 29.5 s there is still one
        // ping, and the next second crosses the thirty.
        Host.StepSeconds(29.5f);
        Assert.Equal(1, Pings());
        Host.StepSeconds(1f);
        Assert.Equal(2, Pings());

        Holder.currentMultiplayer!.LeaveGame();
        Host.StepFrames(2);
        InRoomWithOpponent(connection, "room-2");
        // The count covers the whole link, which outlives the room: two pings from room-1 and one
        // sent on entering room-2.
        Assert.Equal(3, Pings());
    }

    [Fact]
    public void The_player_count_watch_closes_the_full_room_and_reports_a_lost_opponent_until_the_opponent_ends_the_match()
    {
        var connection = Connected();
        int lost = 0;
        void Lost() => lost++;
        // The event is static, so the handler must come off in the finally block or it would
        // outlive this test.
        SocialManager.onPlayerDisconected += Lost;
        try
        {
            InRoomWithOpponent(connection);
            Assert.Equal(1, Hubs.Room.CallsOf(RoomHubMethods.Close));
            Assert.True(Log.Contains("New Player Connected 2"));

            Hubs.Room.Push(FakeHubs.State("room-1", Me));
            Host.StepFrames(2);
            Assert.Equal(1, lost);

            // The opponent comes back and then ends the match, so the next one-player state is an
            // expected departure: it is logged, but the counter stays at 1.
            Hubs.Room.Push(FakeHubs.State("room-1", Me, Them));
            Hubs.Room.PushEvent(RoomEventCode.EndGame);
            Host.StepFrames(2);
            Hubs.Room.Push(FakeHubs.State("room-1", Me));
            Host.StepFrames(2);
            Assert.Equal(1, lost);
            Assert.True(Log.Contains("Player Disconnected", LogLevel.Error));

            // The next match reports a lost opponent again.
            InRoomWithOpponent(connection, "room-2");
            Hubs.Room.Push(FakeHubs.State("room-2", Me));
            Host.StepFrames(2);
            Assert.Equal(2, lost);
        }
        finally
        {
            SocialManager.onPlayerDisconected -= Lost;
        }
    }

    [Fact]
    public void Chat_is_on_and_messages_sent_while_it_is_down_reconnect_once_and_go_in_order_one_per_frame()
    {
        var connection = Connected();
        Holder.currentMultiplayer!.SendChatMessage("FriendRequest", Them, true);
        Host.StepFrames(1);
        Assert.Equal((ChatHubMethods.SendPrivate, Them, "FriendRequest"), (Hubs.Chat.Calls[0].Method, Hubs.Chat.Calls[0].Args[0], Hubs.Chat.Calls[0].Args[1]));
        Assert.False(Log.Contains(PhotonMultiplayer.NoChatWarning));

        var heard = new List<(string, string)>();
        connection.SetOnChatEnter((s, t) => heard.Add((s, t)));
        Hubs.Chat.PushChat(Them, "FriendAccepted");
        Host.StepFrames(1);
        Assert.Equal(new[] { (Them, "FriendAccepted") }, heard);

        var down = Hubs.Chat;
        down.Close();
        Host.StepFrames(1);
        Assert.False(connection.MultiplayerData.isChatConnected);
        int links = Hubs.Links.Count;
        // No frame is stepped between these calls, so all three are still queued when the count is
        // checked.
        foreach (var text in new[] { "one", "two", "three" }) connection.SendChatMessage(text, Them, true);
        Assert.Equal(3, connection.QueuedChatMessages);
        Until(() => Hubs.Chat != down && Hubs.Chat.Calls.Count > 0, "the chat did not come back");
        Assert.Equal(links + 1, Hubs.Links.Count); // one reconnection
        // The wait ends once the first message is out, so a single call here shows that the queue
        // is not emptied in one go.
        Assert.Single(Hubs.Chat.Calls);
        Host.StepFrames(3);
        Assert.Equal(new[] { "one", "two", "three" }, Hubs.Chat.Calls.Select(c => (string)c.Args[1]!));
    }

    [Fact]
    public void After_the_chain_succeeded_a_lost_connection_is_not_reported_as_a_failed_connection()
    {
        var failures = new List<string>();
        Holder.currentStore = new FakeStore(Me, Me);
        var connection = new PhotonMultiplayer(Backend);
        Holder.currentMultiplayer = connection;
        // The failure callback serves the connect chain only. Once isConnected is true the chain
        // is over, and a broken link may show in MultiplayerData but not in failures.
        connection.Connect(null, failures.Add);
        Until(() => connection.MultiplayerData.isConnected, "no connection");

        Hubs.Room.Close(new IOException("link broken"));
        Host.StepFrames(2);
        Assert.Empty(failures);
        Assert.False(connection.MultiplayerData.isConnected);
    }

    [Fact]
    public void The_menu_dropping_the_room_while_the_chain_still_runs_leaves_the_chain_to_succeed()
    {
        var failures = new List<string>();
        bool connected = false;
        Holder.currentStore = new FakeStore(Me, Me);
        var connection = new PhotonMultiplayer(Backend);
        Holder.currentMultiplayer = connection;
        connection.Connect(() => connected = true, failures.Add);
        Host.StepFrames(2); // the tokens have come, the room hub is being opened
        // This drop lands in the middle of the chain and must neither stop it nor count as a
        // failure.
        Holder.TestDisconnect();
        Until(() => connected, "the chain did not succeed");
        Assert.Empty(failures);

        // Once connected, the menu's drop disconnects as it always does.
        Holder.TestDisconnect();
        Host.StepFrames(2);
        Assert.False(connection.MultiplayerData.isConnected);
        Assert.Empty(failures);
    }

    [Fact]
    public void A_refused_token_request_fails_the_connection_with_the_backend_s_report_and_marks_it_unreachable()
    {
        var wifi = Listen<ConnectionChangedEvent, bool>();
        Holder.currentStore = new FakeStore(Me, Me);
        // The transport faults with an exception here and returns no error body, so the client
        // itself has to turn the fault into a ServiceUnavailable report.
        Http.Unreachable(HttpMethod.Post, Routes.RealtimeToken);
        var failures = new List<string>();
        var connection = new PhotonMultiplayer(Backend);
        Holder.currentMultiplayer = connection;
        connection.Connect(null, failures.Add);
        Host.StepFrames(2);
        Assert.Contains(ErrorCodes.NameOf(ErrorCodes.ServiceUnavailable), Assert.Single(failures));
        Assert.Equal(new[] { false }, wifi.Values);
    }

    [Fact]
    public void A_connection_lost_in_a_match_shows_the_pop_up_goes_offline_and_rejoins_when_the_server_answers_again()
    {
        var connection = Connected();
        InRoomWithOpponent(connection);
        var popUp = Listen<OpenPopUpDisconnected, bool>();
        var back = Listen<PlayerReconnected>();
        Global.inGame = true;
        // Set before the link closes, so that reconnecting cannot get a token and the offline
        // state lasts long enough to be checked.
        Http.Unreachable(HttpMethod.Post, Routes.RealtimeToken);

        Hubs.Room.Close(new TimeoutException("server timeout"));
        Host.StepSeconds(3f);
        Assert.Equal(new[] { true }, popUp.Values);
        Assert.False(Global.HasWifi);
        Assert.False(connection.MultiplayerData.isConnected);

        // On replaces the failing answer for the same method and path, so the next token request
        // succeeds. Both conditions are awaited because an open link does not yet mean a rejoined
        // room.
        Http.On(HttpMethod.Post, Routes.RealtimeToken, r => new RealtimeTokenResponse("hub-token-again", TokenAudiences.Room, DateTimeOffset.UnixEpoch));
        Until(() => connection.MultiplayerData.isConnected && connection.Client.InRoom, "the room was not rejoined");
        Assert.True(Global.HasWifi);
        Assert.True(back.Count >= 1);
        Assert.Equal(RoomHubMethods.Rejoin, Hubs.Room.Calls[0].Method);
    }

    [Fact]
    public void Opponent_data_is_read_only_as_the_game_s_player_record()
    {
        var connection = Connected();
        InRoomWithOpponent(connection);
        var them = new Player { playerID = Them, playerName = "Rival", elo = 1234, data = new Player.Player_Data(5, 3, 2, 9, 1) };
        // Key 1 carries the player as JSON. The 3 victories expected below are the second argument
        // of Player_Data.
        Hubs.Room.PushEvent(RoomEventCode.OpponentData, new() { [1] = JsonConvert.SerializeObject(them, GlobalVariables.jsonSerializerSettings) });
        Host.StepFrames(2);
        var got = connection.MultiplayerData.opponent!;
        Assert.Equal(("Rival", 1234, 3), (got.playerName, got.elo, got.data.numOfVictories));

        // This JSON names a type other than Player. It is refused with a logged error, and the
        // opponent read earlier stays in place as the same object.
        const string foreign = "{\"$type\":\"System.IO.FileInfo, System.Private.CoreLib\",\"fileName\":\"/etc/passwd\"}";
        Hubs.Room.PushEvent(RoomEventCode.OpponentData, new() { [1] = foreign });
        Host.StepFrames(2);
        Assert.Same(got, connection.MultiplayerData.opponent);
        Assert.True(Log.Contains("Opponent data is refused", LogLevel.Error));
    }

    [Fact]
    public void Own_opponent_data_carries_the_equipped_looks_and_statistics()
    {
        var connection = Connected();
        InRoomWithOpponent(connection);
        var sync = GameGlobal.Instance.gameProgress.myProgress.syncData;
        (sync.avatarTheme, sync.frameTheme, sync.games, sync.victories) = (3, 7, 12, 8);
        // The values were changed after the room was entered, so the record has to be built from
        // syncData when it is sent.
        Holder.SendOpponentInfo();
        Host.StepFrames(1);
        var sent = Hubs.Room.Events.Single(e => e.Code == (byte)RoomEventCode.OpponentData);
        var me = JsonConvert.DeserializeObject<Player>((string)sent.Table[1], GlobalVariables.jsonSerializerSettings)!;
        Assert.Equal((Me, 3, 7, 12, 8), (me.playerID, me.avatar, me.frame, me.data.numOfGames, me.data.numOfVictories));
        Assert.Contains("$type", (string)sent.Table[1]);
    }

    [Fact]
    public void Room_events_reach_the_game_and_no_token_reaches_the_log()
    {
        var connection = Connected();
        InRoomWithOpponent(connection);
        var handshake = Listen<HandShakeReceived>();
        var time = Listen<SynchronizePlayerTime, float>();
        var left = Listen<PlayerLeaveGameEvent>();
        var async = Listen<AsyncGameReceived, string>();
        Hubs.Room.PushEvent(RoomEventCode.HandShake);
        // Times travel as text in milliseconds, so 61500 arrives as 61.5 seconds. The text in the
        // next event is no number and must raise nothing, which leaves a single time value.
        Hubs.Room.PushEvent(RoomEventCode.TimeMessage, new() { [1] = "61500" });
        Hubs.Room.PushEvent(RoomEventCode.TimeMessage, new() { [1] = "soon" });
        Hubs.Room.PushEvent(RoomEventCode.AsyncGame, new() { [1] = "hello" });
        Hubs.Room.PushEvent(RoomEventCode.ExitMessage);
        Hubs.Room.PushEvent(RoomEventCode.Ping);
        Host.StepFrames(2);
        Assert.Equal((1, 61.5f, 1, "hello"), (handshake.Count, Assert.Single(time.Values), left.Count, async.Values.Single()));
        Assert.True(Holder.cancelPing);
        Assert.Contains((byte)RoomEventCode.PingResponse, Hubs.Room.EventCodes);

        Holder.SendMsg(new byte[] { 4, 22 });
        // 12.3456 seconds are 12345.6 milliseconds, and the fraction is cut off rather than
        // rounded, giving 12345.
        Holder.currentMultiplayer!.SendTimeMessage(12.3456f);
        Host.StepFrames(1);
        var message = Hubs.Room.Events.Single(e => e.Code == (byte)RoomEventCode.Message);
        // Key 1 holds the payload and key 2 the frame number, which starts at 0.
        Assert.Equal(new byte[] { 4, 22 }, (byte[])message.Table[1]);
        Assert.Equal(0, message.Table[2]);
        Assert.Equal("12345", Hubs.Room.Events.Single(e => e.Code == (byte)RoomEventCode.TimeMessage).Table[1]);

        // The fake backend's default tokens start with this text, so one substring search covers
        // them whatever their audience or number.
        Assert.DoesNotContain(Log.Entries, e => e.Message.Contains("hub-token", StringComparison.Ordinal));
        Assert.True(Log.Contains("Token : (not shown)"));
    }
}
