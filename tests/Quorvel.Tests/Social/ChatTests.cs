using QK_events;
using QK_Social;
using QK_Social.QK_Multiplayer;
using QK_Social.QK_Store;
using Quorvel.Core.Model;
using Quorvel.Engine;
using Quorvel.Framework;
using Kind = QK_Social.PrivateChatMessage.Kind;

namespace Quorvel.Tests.Social;

public sealed class ChatMessageFormTests
{
    [Theory]
    [InlineData("FriendRequest", Kind.FriendRequest)]
    [InlineData("xFriendCanceled FriendRequest", Kind.FriendRequest)]
    [InlineData("FriendAccepted", Kind.FriendAccepted)]
    [InlineData("FriendCanceled", Kind.FriendCanceled)]
    [InlineData("FriendConnected", Kind.FriendConnected)]
    [InlineData("FriendConToo", Kind.FriendConToo)]
    [InlineData("FriendDisconnected", Kind.FriendDisconnected)]
    [InlineData("FriendGiveUp", Kind.FriendGiveUp)]
    [InlineData("ACKMove#5#g1", Kind.AckMove)]
    [InlineData("Emote#3", Kind.Emote)]
    [InlineData("Emote on a move", Kind.Emote)]
    [InlineData("{\"ID\":\"g1\",\"move\":\"AQI=\",\"trama\":1}", Kind.Move)]
    [InlineData("MOVE", Kind.Invitation)]
    [InlineData("A0A0:B0B0#1", Kind.Invitation)]
    [InlineData("", Kind.Invitation)]
    public void A_text_takes_the_first_form_it_contains(string text, Kind kind) =>
        Assert.Equal(kind, PrivateChatMessage.Recognise(text));

    [Fact]
    public void Every_form_the_game_writes_is_read_back_as_itself()
    {
        foreach (var (text, kind) in new[]
                 {
                     (PrivateChatMessage.FriendRequest, Kind.FriendRequest), (PrivateChatMessage.FriendAccepted, Kind.FriendAccepted),
                     (PrivateChatMessage.FriendCanceled, Kind.FriendCanceled), (PrivateChatMessage.FriendConnected, Kind.FriendConnected),
                     (PrivateChatMessage.FriendConToo, Kind.FriendConToo), (PrivateChatMessage.FriendDisconnected, Kind.FriendDisconnected),
                     (PrivateChatMessage.FriendGiveUp, Kind.FriendGiveUp),
                 })
            Assert.Equal(kind, PrivateChatMessage.Recognise(text));

        var ack = PrivateChatMessage.AckMove(12, "5F3A");
        Assert.Equal("ACKMove#12#5F3A", ack);
        Assert.Equal(Kind.AckMove, PrivateChatMessage.Recognise(ack));
        Assert.True(PrivateChatMessage.TryReadAckMove(ack, out var t, out var id));
        Assert.Equal((12, "5F3A"), (t, id));

        var emote = PrivateChatMessage.Emote(3);
        Assert.Equal("Emote#3", emote);
        Assert.True(PrivateChatMessage.TryReadEmote(emote, out var n) && n == 3);

        var notice = new FriendGameMoveDone { ID = "5F3A", move = new byte[] { 1, 46, 45, 44, 43, 42 }, trama = 3 };
        var json = PrivateChatMessage.MoveNotice(notice);
        Assert.Equal(Kind.Move, PrivateChatMessage.Recognise(json));
        var back = PrivateChatMessage.TryReadMoveNotice(json)!;
        Assert.Equal((notice.ID, notice.trama), (back.ID, back.trama));
        Assert.Equal(notice.move, back.move);

        var invitation = PrivateChatMessage.Invitation(FriendGameName.Make("B0B0", "A0A0", 2));
        Assert.Equal("A0A0:B0B0#2", invitation);
        Assert.Equal(Kind.Invitation, PrivateChatMessage.Recognise(invitation));
        Assert.True(FriendGameName.IsBetween(invitation, "B0B0", "A0A0"));
    }

    [Theory]
    [InlineData("ACKMove#x#g1")]
    [InlineData("ACKMove#5")]
    [InlineData("ACKMove#5#")]
    [InlineData("ACKMove#-5#g1")]
    [InlineData("ACKMove#5#g1#more")]
    [InlineData("xACKMove#5#g1")]
    public void A_malformed_acknowledgement_is_not_read(string text) =>
        Assert.False(PrivateChatMessage.TryReadAckMove(text, out _, out _));

    [Theory]
    [InlineData("Emote#0")]
    [InlineData("Emote#x")]
    [InlineData("Emote#-1")]
    [InlineData("Emote#")]
    [InlineData("Emote")]
    public void An_emote_without_a_number_above_0_is_not_read(string text) =>
        Assert.False(PrivateChatMessage.TryReadEmote(text, out _));

    [Theory]
    [InlineData("A0A0:B0B0#1", true)]
    [InlineData("B0B0:A0A0#1", false)]
    [InlineData("A0A0:B0B0#x", false)]
    [InlineData("A0A0:B0B0", false)]
    [InlineData("A0A0:B0B0#1#2", false)]
    [InlineData("A0A0:B0:B0#1", false)]
    [InlineData(":B0B0#1", false)]
    [InlineData("A0A0:B0B0# 1", false)]
    public void A_group_name_has_the_lower_id_a_colon_the_higher_id_a_hash_and_a_counter(string text, bool valid) =>
        Assert.Equal(valid, FriendGameName.TryRead(text, out _, out _, out _));
}

/// <summary>The chat dispatcher of the local player A0A0, talking with B0B0 over the fake connection.</summary>
public sealed class ChatDispatchTests : SocialTest
{
    const string Me = "A0A0", Friend = "B0B0", Stranger = "C0C0";
    readonly FakeLink link = new(Me, Friend);
    readonly FakeStore store = new(Me, Me);

    public ChatDispatchTests()
    {
        Holder.currentStore = store;
        Holder.currentMultiplayer = link.A;
        link.A.Holder = Holder;
        Holder.OnMultiplayerConnected();
        Host.Step();
    }

    /// <summary>B0B0 sends a private text to the local player.</summary>
    void FriendSays(string text)
    {
        link.B.SendChatMessage(text, Me, true);
        Host.StepSeconds(0.1f, 0.05f);
    }

    /// <summary>The texts the local player sent back to B0B0.</summary>
    string[] Replies => link.B.ChatReceived.Select(c => c.Text).ToArray();

    /// <summary>A friend game holding the first <paramref name="moves"/> moves of a real game.</summary>
    static FriendGameData Game(string id, string player1, string player2, int moves = 0)
    {
        var game = new FriendGameData { ID = id, name = FriendGameName.Make(player1, player2, 1), Player1 = player1, Player2 = player2 };
        game.moves.AddRange(RealGame.First(moves));
        game.lastMove = moves == 0 ? -1 : moves % 2;
        return game;
    }

    FriendGameData Listed(FriendGameData game)
    {
        Global.friendGames[game.ID!] = game;
        return game;
    }

    void Open(FriendGameData game)
    {
        Global.isFriend = true;
        Global.friendGameData = game;
    }

    /// <summary>The notice of move <paramref name="trama"/> of the real game (or of other move bytes).</summary>
    static string Notice(string id, int trama, byte[]? move = null) =>
        PrivateChatMessage.MoveNotice(new FriendGameMoveDone { ID = id, move = move ?? RealGame.Moves[trama - 1], trama = trama });

    [Fact]
    public void The_player_s_own_messages_are_dropped_without_a_trace()
    {
        Log.Clear();
        Holder.OnChatMsgReceived(Me, "FriendRequest");
        Holder.OnChatMsgReceived(Me, "A0A0:B0B0#1");
        Assert.Empty(store.Calls);
        Assert.Empty(Log.Entries);
    }

    [Theory]
    [InlineData("FriendRequest", IStore.FriendshipState.Request)]
    [InlineData("FriendAccepted", IStore.FriendshipState.Friends)]
    [InlineData("FriendCanceled", IStore.FriendshipState.Remove)]
    public void Friendship_news_drive_the_store(string text, IStore.FriendshipState state)
    {
        FriendSays(text);
        Assert.Equal(new[] { $"UpdateFriendState {Friend} {state}" }, store.Calls);
    }

    [Fact]
    public void Presence_notices_act_only_from_the_opponent_of_the_open_friend_game()
    {
        var connected = Listen<ActivateOpponentConnected>();
        var answered = Listen<ActivateOpponentConnectedResponse>();
        var gone = Listen<DeactivateOpponentConnected>();

        FriendSays("FriendConnected");
        Assert.Equal(0, connected.Count);

        Open(Listed(Game("g1", Me, Friend)));
        FriendSays("FriendConnected");
        FriendSays("FriendConToo");
        FriendSays("FriendDisconnected");
        Assert.Equal((1, 1, 1), (connected.Count, answered.Count, gone.Count));
        Assert.True(Log.Contains("Mensaje mandado", LogLevel.Error) && Log.Contains("Mensaje recibido", LogLevel.Error)
                    && Log.Contains("Mensaje desconectado", LogLevel.Error));

        Holder.OnChatMsgReceived(Stranger, "FriendConnected");
        Open(Listed(Game("g2", Me, Friend + "1")));
        FriendSays("FriendConnected");
        Assert.Equal(1, connected.Count);
    }

    [Fact]
    public void A_give_up_drops_the_game_against_its_sender_and_deletes_its_records_when_the_player_created_it()
    {
        var gaveUp = Listen<FriendOponentGiveUp>();
        var mine = Listed(Game("g1", Me, Friend));
        Open(mine);

        FriendSays("FriendGiveUp");

        Assert.Equal(1, gaveUp.Count);
        Assert.DoesNotContain("g1", Global.friendGames.Keys);
        Assert.Equal("g1", Global.nonValids[mine.name!]);
        Assert.Contains("DeleteGroup g1", link.A.Calls);
        Assert.Contains("DeleteSharedGroup g1", link.A.Calls);
        Assert.True(Log.Contains("Mensaje Rendicion", LogLevel.Error));
    }

    [Fact]
    public void A_give_up_in_a_game_the_friend_created_keeps_its_records_and_one_not_open_raises_nothing()
    {
        var gaveUp = Listen<FriendOponentGiveUp>();
        var theirs = Listed(Game("g2", Friend, Me));
        Open(Listed(Game("g3", Me, Stranger)));

        FriendSays("FriendGiveUp");

        Assert.Equal(0, gaveUp.Count);
        Assert.False(Global.friendGames.ContainsKey("g2"));
        Assert.True(Global.friendGames.ContainsKey("g3"));
        Assert.Equal("g2", Global.nonValids[theirs.name!]);
        Assert.DoesNotContain(link.A.Calls, c => c.StartsWith("Delete"));
    }

    [Fact]
    public void Player_ids_are_compared_whole_so_a_give_up_finds_no_game_against_a_longer_id()
    {
        var gaveUp = Listen<FriendOponentGiveUp>();
        var other = Listed(Game("g1", Me, Friend + "1"));
        Open(other);

        FriendSays("FriendGiveUp");

        Assert.Equal(0, gaveUp.Count);
        Assert.Same(other, Global.friendGames["g1"]);
        Assert.Empty(Global.nonValids);
        Assert.True(Log.Contains("FriendGivedUp: no friend game against B0B0", LogLevel.Error));
    }

    [Fact]
    public void A_move_acknowledgement_counts_only_for_the_notice_being_repeated_and_from_that_game_s_other_player()
    {
        var acked = Listen<OnAsyncACKMoveEvent>();
        Listed(Game("g1", Me, Friend, 5));
        Holder.lastTrama["g1"] = 5;

        FriendSays("ACKMove#4#g1");
        FriendSays("ACKMove#5#unknown");
        Holder.OnChatMsgReceived(Stranger, "ACKMove#5#g1");
        Assert.Equal(0, acked.Count);

        FriendSays("ACKMove#5#g1");
        Assert.Equal(1, acked.Count);
    }

    [Fact]
    public void An_emote_from_the_opponent_of_the_open_game_is_shown_and_others_are_not()
    {
        var shown = new List<(int, bool)>();
        void OnEmote(int n, bool opponent) => shown.Add((n, opponent));
        GameEventUtils.RegisterListener<OpponentEmotedEvent, int, bool>(null, OnEmote);
        Open(Listed(Game("g1", Me, Friend)));

        FriendSays("Emote#0");
        FriendSays("Emote#x");
        Holder.OnChatMsgReceived(Stranger, "Emote#2");
        FriendSays("Emote#3");

        Assert.Equal(new[] { (3, true) }, shown);
    }

    [Fact]
    public void The_next_move_of_the_open_game_is_taken_acknowledged_and_played()
    {
        var played = Listen<AsyncGameMoveEvent, FriendGameMoveDone>();
        var news = Listen<OnFriendGameMoveEvent, string>();
        var game = Listed(Game("g1", Friend, Me, 4));
        Open(Game("g1", Friend, Me, 4));

        FriendSays(Notice("g1", 5));

        Assert.Equal(new[] { "ACKMove#5#g1" }, Replies);
        Assert.Equal(5, game.moves.Count);
        Assert.Equal(RealGame.Moves[4], game.moves[4]);
        Assert.Equal(1, game.lastMove);
        Assert.Equal(5, Holder.lastTrama["g1"]);
        Assert.Same(game, Global.friendGameData);
        Assert.Equal(5, Assert.Single(played.Values).trama);
        Assert.Equal(0, news.Count);
        Assert.True(Log.Contains("Trama: 5, Last Trama: 4", LogLevel.Error));
    }

    [Fact]
    public void A_move_of_a_game_that_is_not_open_is_news_for_the_social_screens()
    {
        var played = Listen<AsyncGameMoveEvent, FriendGameMoveDone>();
        var news = Listen<OnFriendGameMoveEvent, string>();
        Listed(Game("g1", Friend, Me, 0));

        FriendSays(Notice("g1", 1));

        Assert.Equal(new[] { Friend }, news.Values);
        Assert.Equal(0, played.Count);
        Assert.Equal(1, Global.friendGames["g1"].lastMove);
    }

    [Fact]
    public void A_repeated_move_notice_is_acknowledged_again_and_not_taken_twice()
    {
        var news = Listen<OnFriendGameMoveEvent, string>();
        var game = Listed(Game("g1", Friend, Me, 4));

        FriendSays(Notice("g1", 5));
        FriendSays(Notice("g1", 5));
        FriendSays(Notice("g1", 3));

        Assert.Equal(new[] { "ACKMove#5#g1", "ACKMove#5#g1", "ACKMove#3#g1" }, Replies);
        Assert.Equal(5, game.moves.Count);
        Assert.Equal(1, news.Count);
    }

    [Fact]
    public void A_notice_that_skips_moves_has_the_game_s_record_read_again_and_every_missing_move_played_in_order()
    {
        var played = Listen<AsyncGameMoveEvent, FriendGameMoveDone>();
        var game = Listed(Game("g1", Friend, Me, 3));
        Open(game);
        var backend = Game("g1", Friend, Me, 5);
        link.Records["g1"] = Game("g1", Friend, Me, 3).ToDict();

        FriendSays(Notice("g1", 5));
        Assert.Contains("GetAsyncGameData g1", link.A.Calls);
        Assert.Equal(3, game.moves.Count);
        Assert.Empty(Replies);
        Assert.Equal(0, played.Count);

        link.Records["g1"] = backend.ToDict();
        FriendSays(Notice("g1", 5));

        Assert.Equal(5, game.moves.Count);
        Assert.Equal(backend.moves[3], game.moves[3]);
        Assert.Equal(new[] { "ACKMove#5#g1" }, Replies);
        Assert.Equal(new[] { 4, 5 }, played.Values.Select(m => m.trama));
        Assert.Equal(backend.moves[3], played.Values[0].move);
        Assert.Equal(5, Holder.lastTrama["g1"]);
        Assert.Equal(1, game.lastMove);
    }

    [Fact]
    public void A_move_notice_is_ignored_for_an_unknown_game_from_anyone_but_the_game_s_other_player_and_with_a_foreign_type()
    {
        var game = Listed(Game("g1", Friend, Me, 2));
        FriendSays(Notice("nope", 1));
        Holder.OnChatMsgReceived(Stranger, Notice("g1", 3));
        Holder.OnChatMsgReceived(Friend + "1", Notice("g1", 3));

        var foreign = "{\"$type\":\"System.IO.FileInfo, System.IO.FileSystem\",\"ID\":\"g1\",\"move\":\"AgM=\",\"trama\":3}";
        FriendSays(foreign);
        FriendSays("{\"ID\":\"g1\",\"move\":");

        Assert.Equal(2, game.moves.Count);
        Assert.Empty(Replies);
        Assert.False(Holder.lastTrama.ContainsKey("nope"));
        Assert.True(Log.Contains("Move notice: unreadable (Error resolving type specified in JSON 'System.IO.FileInfo", LogLevel.Error));
    }

    public static TheoryData<string?, string?, string> BadTexts() => new()
    {
        // sender, text ("BIG": a million characters, "BIG move": a million-character move notice), logged
        { Friend, "{\"ID\":\"g1\",\"move\":[-1,300],\"trama\":4}", "Move notice: unreadable" },
        { Friend, "{\"ID\":\"g1\",\"move\":\"AQI=\",\"trama\":99999999999}", "Move notice: unreadable" },
        { Stranger, "{\"ID\":\"g1\",\"move\":[-1,300],\"trama\":4}", "not the other player of any friend game" },
        { Friend, null, "A chat message is refused: no text" },
        { null, "FriendRequest", "A chat message is refused: no sender" },
        { "", "FriendAccepted", "A chat message is refused: no sender" },
        { Friend, "BIG", "1000000 characters, at most 4096" },
        { Stranger, "BIG move", "1000009 characters, at most 4096" },
        { Friend, "ACKMove#99999999999#g1", "A move acknowledgement from B0B0 is refused" },
        { Friend, "Emote#99999999999", "An emote from B0B0 is refused" },
    };

    [Theory]
    [MemberData(nameof(BadTexts))]
    public void A_chat_text_that_cannot_be_read_is_a_logged_refusal_and_changes_nothing(string? sender, string? text, string logged)
    {
        var game = Listed(Game("g1", Friend, Me, 3));
        Open(game);
        Holder.lastTrama["g1"] = 3;
        var acked = Listen<OnAsyncACKMoveEvent>();
        text = text switch
        {
            "BIG" => new string('x', 1_000_000),
            "BIG move" => "{\"move\":" + new string('1', 1_000_000) + "}",
            _ => text,
        };
        Log.Clear();

        Holder.OnChatMsgReceived(sender!, text!);
        Host.StepSeconds(0.1f, 0.05f);

        Assert.Equal(RealGame.First(3), game.moves);
        Assert.Empty(Replies);
        Assert.Empty(store.Calls);
        Assert.Equal(0, acked.Count);
        Assert.True(Log.Contains(logged), string.Join("\n", Log.Entries.Select(e => e.Message)));
        if (sender == Stranger) Assert.False(Log.Contains("unreadable"));
        Assert.All(Log.Entries, e => Assert.True(e.Message.Length < 400, $"{e.Message.Length} characters logged"));
    }

    [Theory]
    [InlineData("null", "the data is empty")]
    [InlineData("none", "no \"data\" entry")]
    [InlineData("", "the data is empty")]
    [InlineData("{\"ID\":", "unreadable")]
    [InlineData("{\"lastMove\": 99999999999}", "unreadable")]
    [InlineData("{\"moves\": [[-1]]}", "unreadable")]
    public void A_friend_game_record_that_cannot_be_read_is_refused_on_the_invitation_path(string data, string logged)
    {
        var requests = Listen<OnFriendGameRequestEvent, string>();
        var name = FriendGameName.Make(Me, Friend, 2);
        link.Groups[name] = "g9";
        link.Records["g9"] = data switch
        {
            "null" => new Dictionary<string, string> { ["data"] = null! },
            "none" => new Dictionary<string, string>(),
            _ => new Dictionary<string, string> { ["data"] = data },
        };

        FriendSays(name);

        Assert.Empty(Global.friendGames);
        Assert.Empty(Holder.FriendGameInvQueue);
        Assert.Equal(new[] { Friend }, requests.Values);
        Assert.Contains(Log.Errors, e => e.Message.Contains("The record of friend game g9 could not be read") && e.Message.Contains(logged));
    }

    /// <summary>Move bytes for the friend (Player1) after the first four moves of the real game, none of them legal there.</summary>
    public static TheoryData<string, byte[], string> IllegalMoves() => new()
    {
        // what is wrong, the move bytes, logged
        { "the local player's marbles", RealGame.Moves[3], "not a legal move of Player1" },
        { "an empty cell", new byte[] { 0, 44 }, "not a legal move of Player1" },
        { "no direction", new byte[] { 7, 22 }, "not a legal move of Player1: direction 7" },
        { "a cell off the board", new byte[] { 1, 99 }, "not a legal move of Player1" },
        { "one byte", new byte[] { 1 }, "1 bytes are not a move" },
        { "200 bytes", new byte[200], "200 bytes are not a move" },
        { "six marbles", new byte[] { 0, 1, 2, 3, 4, 5, 6 }, "7 bytes are not a move" },
        { "a line of four", new byte[] { 1, 0, 1, 2, 3 }, "not a legal move of Player1" },
    };

    [Theory]
    [MemberData(nameof(IllegalMoves))]
    public void An_illegal_move_notice_leaves_the_record_alone_and_the_real_move_with_its_number_is_still_taken(string name, byte[] move, string logged)
    {
        var played = Listen<AsyncGameMoveEvent, FriendGameMoveDone>();
        var game = Listed(Game("g1", Friend, Me, 4));
        Open(game);

        Holder.OnChatMsgReceived(Friend, PrivateChatMessage.MoveNotice(new FriendGameMoveDone { ID = "g1", move = move, trama = 5 }));
        Host.StepSeconds(0.1f, 0.05f);
        Assert.Equal(RealGame.First(4), game.moves);
        Assert.Empty(Replies);
        Assert.Equal(0, played.Count);
        Assert.True(Log.Contains("Move 5 of game g1 from B0B0 is refused"), name);
        Assert.True(Log.Contains(logged), string.Join("\n", Log.Errors.Select(e => e.Message)));

        FriendSays(Notice("g1", 5));
        Assert.Equal(RealGame.First(5), game.moves);
        Assert.Equal(new[] { "ACKMove#5#g1" }, Replies);
        Assert.Equal(RealGame.Moves[4], Assert.Single(played.Values).move);
    }

    [Fact]
    public void A_move_notice_out_of_turn_is_refused_even_when_its_move_is_legal_for_the_side_to_move()
    {
        var game = Listed(Game("g1", Friend, Me, 5));
        // Move 6 is the local player's (Player2's); the friend sends it as its own.
        FriendSays(Notice("g1", 6));
        Assert.Equal(RealGame.First(5), game.moves);
        Assert.Empty(Replies);
        Assert.True(Log.Contains("it is Player2's turn, not Player1's"));
    }

    [Fact]
    public void A_record_read_again_is_taken_only_when_it_goes_on_from_the_known_moves_with_legal_ones()
    {
        var played = Listen<AsyncGameMoveEvent, FriendGameMoveDone>();
        var game = Listed(Game("g1", Friend, Me, 3));
        Open(game);
        var rewritten = Game("g1", Friend, Me, 5);
        rewritten.moves[1] = RealGame.Moves[3];
        var illegal = Game("g1", Friend, Me, 5);
        illegal.moves[4] = new byte[] { 0, 44 };

        foreach (var (backend, logged) in new[] { (rewritten, "move 2 differs from the known one"), (illegal, "a bad move 5") })
        {
            link.Records["g1"] = backend.ToDict();
            FriendSays(Notice("g1", 5));
            Assert.True(Log.Contains(logged), logged);
        }
        Assert.Equal(RealGame.First(3), game.moves);
        Assert.Empty(Replies);
        Assert.Equal(0, played.Count);
    }

    [Fact]
    public void A_whole_game_keeps_exactly_its_real_moves_while_illegal_notices_arrive_between_them()
    {
        // The friend created the game and plays Player1; the local player's own moves enter the record as the input bridge adds them.
        var played = Listen<AsyncGameMoveEvent, FriendGameMoveDone>();
        var game = Listed(Game("g1", Friend, Me));
        Open(game);
        var moves = RealGame.Moves;
        var expectedReplies = new List<string>();
        for (int n = 1; n <= moves.Count; n++)
        {
            if (n % 2 == 0)
            {
                // The friend claims the local player's move as its own, then a move of the local player's marbles in its place.
                FriendSays(Notice("g1", n));
                game.moves.Add(moves[n - 1]);
                FriendSays(Notice("g1", n + 1, moves[n - 1]));
                continue;
            }
            FriendSays(Notice("g1", n, new byte[] { (byte)(n % 6), 44 }));
            FriendSays(Notice("g1", n, moves[n - 1].Append(moves[n - 1][^1]).ToArray()));
            FriendSays(Notice("g1", n + 1, moves[n - 1]));
            FriendSays(Notice("g1", n));
            expectedReplies.Add($"ACKMove#{n}#g1");
            if (n < 3) continue;
            // The friend's last notice again, as when an acknowledgement was lost.
            FriendSays(Notice("g1", n - 2));
            expectedReplies.Add($"ACKMove#{n - 2}#g1");
        }

        Assert.Equal(moves, game.moves);
        Assert.Equal(expectedReplies, Replies);
        Assert.Equal(Enumerable.Range(0, (moves.Count + 1) / 2).Select(i => 2 * i + 1), played.Values.Select(m => m.trama));
        var end = FriendGamePosition.Replay(game.moves, out var problem);
        Assert.Null(problem);
        Assert.Equal(8, end!.GetPieces(true));
    }

    [Fact]
    public void An_invitation_naming_a_game_between_its_sender_and_the_player_is_accepted_once()
    {
        var requests = Listen<OnFriendGameRequestEvent, string>();
        var name = FriendGameName.Make(Me, Friend, 2);
        link.Groups[name] = "g9";
        link.Records["g9"] = new FriendGameData { ID = "g9", name = name, Player1 = Friend, Player2 = Me }.ToDict();

        FriendSays(name);
        FriendSays(name);

        Assert.Equal(new[] { "AcceptInvitation g9", "AcceptInvitation g9" }, link.A.Calls.Where(c => c.StartsWith("Accept")));
        Assert.Equal(Friend, Global.friendGames["g9"].Player1);
        Assert.Equal(new[] { Friend }, Holder.FriendGameInvQueue);
        Assert.Equal(new[] { Friend, Friend }, requests.Values);
    }

    [Theory]
    [InlineData("B0B0:A0A0#2")]
    [InlineData("A0A0:C0C0#2")]
    [InlineData("A0A0:B0B01#2")]
    [InlineData("A0:B0B0#2")]
    [InlineData("g9")]
    [InlineData("hello")]
    public void Any_other_text_is_ignored(string text)
    {
        var requests = Listen<OnFriendGameRequestEvent, string>();
        link.Groups[text] = "g9";
        link.Records["g9"] = new FriendGameData { ID = "g9", name = text, Player1 = Friend, Player2 = Me }.ToDict();

        FriendSays(text);

        Assert.DoesNotContain(link.A.Calls, c => c.StartsWith("CheckRoomCreated") || c.StartsWith("Accept"));
        Assert.Empty(Global.friendGames);
        Assert.Empty(Holder.FriendGameInvQueue);
        Assert.Equal(0, requests.Count);
    }

    [Fact]
    public void A_failed_acceptance_still_tells_the_social_screens_and_adds_nothing()
    {
        var requests = Listen<OnFriendGameRequestEvent, string>();
        var name = FriendGameName.Make(Me, Friend, 1);
        link.Groups[name] = "g9";
        link.A.AcceptFails = true;

        FriendSays(name);

        Assert.Empty(Global.friendGames);
        Assert.Empty(Holder.FriendGameInvQueue);
        Assert.Equal(new[] { Friend }, requests.Values);
    }

    [Fact]
    public void Without_the_hosted_invitations_an_invitation_does_nothing()
    {
        Holder.currentMultiplayer = new DefaultMultiplayer();
        var requests = Listen<OnFriendGameRequestEvent, string>();
        Holder.OnChatMsgReceived(Friend, FriendGameName.Make(Me, Friend, 1));
        Assert.Equal(0, requests.Count);
        Assert.Empty(Global.friendGames);
    }
}
