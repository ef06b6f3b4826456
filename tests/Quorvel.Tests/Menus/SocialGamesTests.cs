/*
 * Covers friend games from their naming and turn rules up to entering the match. The first class
 * tests the rules on bare objects; the second works in the social panel with a fake store and a
 * fake chat, where Chat.A records the local player's calls and Chat.B sends the friend's
 * invitations. A game's record is shared through Global.friendGames, keyed by its ID, and
 * starting, continuing or accepting a game leads to the same set-up, which AssertFriendGameSetUp
 * checks before InGame waits for the board.
 */
using QK_events;
using QK_Social;
using Quorvel.Core;
using Quorvel.Core.Model;
using Quorvel.Core.Utils;
using Quorvel.Engine;
using Quorvel.Framework;
using Quorvel.Menus.UI.MainMenu.Mobile;
using Quorvel.Scenes;
using Quorvel.Testing;
using Quorvel.Tests.Social;

namespace Quorvel.Tests.Menus;

/// <summary>The friend-game group name and the turn label, without a menu.</summary>
public sealed class FriendGameRuleTests : SocialTest
{
    /// <summary>
    /// Both players must arrive at the same name, so the ids come in a fixed order whoever asks.
    /// The number is the pair's highest ended one plus one: #1 and #4 give #5, while #9 belongs to
    /// another pair. Names without a readable number are passed over, which leaves #1.
    /// </summary>
    [Theory]
    [InlineData("B2", "A7", new string[0], "A7:B2#1")]
    [InlineData("A7", "B2", new string[0], "A7:B2#1")]
    [InlineData("A7", "B2", new[] { "A7:B2#1", "A7:B2#4", "A7:C3#9" }, "A7:B2#5")]
    [InlineData("A7", "B2", new[] { "A7:B2", "A7:B2#x" }, "A7:B2#1")]
    public void The_next_group_name_counts_on_from_the_pair_s_ended_games(string me, string other, string[] ended, string expected)
    {
        foreach (var name in ended) Global.nonValids[name] = "id-" + name;
        Assert.Equal(expected, FriendPlayAgainst.GetGroupName(me, other));
    }

    /// <summary>
    /// With an even number of moves Player1 is to move, with an odd number Player2. After 3 moves
    /// in a game the friend created, the local player is second and has the turn; after 2 it is the
    /// friend's.
    /// </summary>
    [Theory]
    [InlineData(true, 3, TranslationKeys.ID_YourTurn)]
    [InlineData(true, 2, TranslationKeys.ID_OponentTurn)]
    [InlineData(false, 2, TranslationKeys.ID_YourTurn)]
    [InlineData(false, 1, TranslationKeys.ID_OponentTurn)]
    public void The_turn_label_follows_the_number_of_moves_and_who_created_the_game(bool friendFirst, int moves, string key)
    {
        var node = new Node("Row");
        var label = new Node("Status", node).AddComponent<Quorvel.Engine.UI.Label>();
        var row = node.AddComponent(new PlayerItemUI());
        // The row's playerID is matched with the record to tell which seat the friend holds.
        row.playerRef = new Player { playerID = "F1" };
        var game = node.AddComponent(new FriendPlayAgainst { UIItem = row, status = label });
        game._ref = new FriendGameData { Player1 = friendFirst ? "F1" : "ME", Player2 = friendFirst ? "ME" : "F1", moves = RealGame.First(moves) };
        game.CheckStatus();
        // Falls back to the key when there is no translation, so the test also holds without a
        // loaded text.
        Assert.Equal(GameGlobal.Instance.translate.Localize(key) ?? key, label.text);
    }
}

/// <summary>Friend games in the social panel: the rows, starting a game with a friend, continuing one, and the challenge pop-up.</summary>
public sealed class SocialGamesTests : SocialPanelTest
{
    static DTOGameProgress.SaveData Data => GameGlobal.Instance.gameProgress.myProgress.data;

    FakeOnlineStore WithFriends() => Online(s =>
    {
        s.Friends.Add(s.Know(Tomasz, "Tomasz", 1240));
        s.Friends.Add(s.Know(Aiko, "Aiko", 1105));
    }, connection: true);

    /// <summary>Waits until the game scene stands with its board.</summary>
    BoardController InGame()
    {
        // Finding the controller is not enough: the view has to be built before a test may use the
        // board.
        Assert.True(Host.StepUntil(() => Node.FindObjectOfType<BoardController>() is { View.IsBuilt: true }, 600), "the friend game did not start");
        return Node.FindObjectOfType<BoardController>()!;
    }

    /// <summary>
    /// Shared check for all the ways into a friend game. The seat is 0 for the record's Player1 and
    /// 1 for Player2, and the record must be the very object that was stored, not an equal one.
    /// </summary>
    static void AssertFriendGameSetUp(FriendGameData record, int seat)
    {
        Assert.True(Global.isFriend);
        Assert.False(Global.isOnline || Global.isRanked || Global.islocal);
        Assert.Equal(seat, Global.myOnlinePlayer);
        Assert.Same(record, Global.friendGameData);
        // One rule for every friend game: six marbles, no clock.
        Assert.Equal(0, Data.timeLimit);
        Assert.Equal(0, Data.victoryCondition);
    }

    [Fact]
    public void The_friend_games_are_sorted_into_rows_in_progress_finished_and_gone_and_the_friend_row_shows_its_game()
    {
        var store = WithFriends();
        var panel = Panel;
        const string Gone = "9A9A9A9A9A9A9A9A";
        // Four cases: a running game, one the friend left, one both left, and one with a player
        // the store does not know, which gets no row.
        var running = new FriendGameData { ID = "G1", name = FriendGameName.Make(Me, Tomasz, 2), Player1 = Me, Player2 = Tomasz, moves = RealGame.First(2) };
        var ended = new FriendGameData { ID = "G2", name = FriendGameName.Make(Me, Aiko, 3), Player1 = Aiko, Player2 = Me, Player1Leave = true, completed = true };
        var both = new FriendGameData { ID = "G3", name = FriendGameName.Make(Me, Tomasz, 1), Player1 = Me, Player2 = Tomasz, Player1Leave = true, Player2Leave = true };
        var stranger = new FriendGameData { ID = "G4", name = FriendGameName.Make(Me, Gone, 1), Player1 = Me, Player2 = Gone };
        foreach (var g in new[] { running, ended, both, stranger }) Global.friendGames[g.ID!] = g;
        Chat!.Records["G2"] = ended.ToDict();

        Tap("Tab_Social");
        Tap("Tab_Games");
        Assert.Equal(new[] { Tomasz }, Ids(panel.friendMatchContent));
        Assert.Equal(new[] { Aiko }, Ids(panel.finishedFriendMatchContent));
        Assert.Contains(Aiko, Global.GamesEnded);
        // The ended game's name is kept with its ID, and it is from these names that GetGroupName
        // counts on for the pair's next game.
        Assert.Equal("G2", Global.nonValids[ended.name!]);
        Assert.Equal(Text(TranslationKeys.ID_YourTurn), Row(panel.friendMatchContent, Tomasz).GetComponent<FriendPlayAgainst>()!.status!.text);
        // The game both players left is deleted by its creator.
        Assert.Contains("DeleteGroup G3", Chat.A.Calls);
        Assert.False(panel.emptyGames!.ActiveSelf);

        // A move updates the turn label.
        running.moves.Add(RealGame.Moves[2]);
        GameEventUtils.RaiseEvent<OnFriendGameMoveEvent, string>(null, Tomasz);
        Assert.Equal(Text(TranslationKeys.ID_OponentTurn), Row(panel.friendMatchContent, Tomasz).GetComponent<FriendPlayAgainst>()!.status!.text);

        // The friend row offers the game in place of a challenge; its button opens window 1.
        Tap("Tab_Friends");
        var friendRow = Row(panel.friendListContent, Tomasz);
        Assert.True(friendRow.matchActive);
        Assert.True(friendRow.Node.Find("OpenGame")!.ActiveSelf);
        TapIn(friendRow.Node, "OpenGame");
        Assert.True(panel.recentPlayed!.ActiveSelf);
        _ = store;
    }

    [Fact]
    public void A_challenge_from_the_friend_list_creates_the_game_and_enters_it_as_the_first_player_with_one_request_at_a_time()
    {
        WithFriends();
        var panel = Panel;
        // Values other than zero, so that the zeros checked later prove that the start resets
        // them.
        Data.timeLimit = 2;
        Data.victoryCondition = 1;
        Tap("Tab_Social");
        // With no answer coming, the first tap stays pending and the second must not send another
        // request.
        Chat!.A.GameAnswer = FakeAnswer.Never;
        var row = Row(panel.friendListContent, Tomasz);
        TapIn(row.Node, "Play");
        TapIn(row.Node, "Play");
        Assert.Equal(1, Chat.A.Calls.Count(c => c == nameof(FakeConnection.GetFriendGames)));

        // The answer that never came ends the start: the row can be used again.
        Host.StepSeconds(FriendPlayAgainst.AnswerTimeout + 0.5f);
        Assert.False(row.GetComponent<FriendPlayAgainst>()!.pressed);
        Assert.Equal(Text(TranslationKeys.No_Wifi_Info), Info());
        // Takes the notice away before the row is tapped again.
        GameEventUtils.RaiseEvent<HidePopUpInfo>(null);
        Host.StepSeconds(0.3f);

        Chat.A.GameAnswer = FakeAnswer.Succeed;
        var selected = Listen<GameSelectedEvent, string>();
        TapIn(row.Node, "Play", 0.05f);
        // The pair has no ended game yet, so the number is 1.
        var name = FriendGameName.Make(Me, Tomasz, 1);
        Assert.Contains("CreateAsyncGame " + name, Chat.A.Calls);
        // The order matters to this check: the connection message goes out first, then the name of
        // the group as the invitation.
        Assert.Equal(new[] { PrivateChatMessage.FriendConnected, name }, Chat.A.ChatSent.Select(c => c.Text));
        Assert.Equal(new[] { "Friend" }, selected.Values);
        var record = Global.friendGames.Values.Single(g => g.name == name);
        AssertFriendGameSetUp(record, seat: 0);
        var board = InGame();
        Assert.Equal(MatchKind.Friend, board.Mode.Kind);
        Assert.Equal(PlayerOrder.Player1, board.Mode.LocalPlayer);
    }

    [Fact]
    public void When_the_friend_made_the_game_at_the_same_time_the_start_waits_behind_the_veil_for_the_invitation_and_enters_it()
    {
        WithFriends();
        var panel = Panel;
        var name = FriendGameName.Make(Me, Tomasz, 1);
        var theirs = new FriendGameData { ID = "G5", name = name, Player1 = Tomasz, Player2 = Me };
        // The group already exists under the name the start is about to use, so the local player
        // cannot be its creator and has to wait for the friend's invitation.
        Chat!.Groups[name] = "G5";
        Chat.Records["G5"] = theirs.ToDict();
        Tap("Tab_Social");
        TapIn(Row(panel.friendListContent, Tomasz).Node, "Play");
        Assert.True(panel.loadingVeil!.ActiveSelf);
        Assert.Contains("CheckRoomCreated " + name, Chat.A.Calls);

        // The friend's invitation arrives over the chat; the game is read and entered as the second player.
        Chat.B.SendAsyncInv(name, Me);
        Assert.True(Host.StepUntil(() => Global.isFriend, 60));
        // Entering the game may already have destroyed the panel; its veil is asked for only while
        // the panel still lives.
        Assert.False(panel.IsDestroyed ? false : panel.loadingVeil.ActiveSelf);
        // The friend is the record's Player1, so the local player takes seat 1 although they
        // pressed Play as well.
        Assert.Equal(1, Global.myOnlinePlayer);
        Assert.Equal("G5", Global.friendGameData.ID);
        Assert.Equal(0, Data.timeLimit);
        Assert.Equal(PlayerOrder.Player2, InGame().Mode.LocalPlayer);
    }

    [Fact]
    public void A_game_continued_from_the_list_keeps_the_friend_game_rule_of_no_clock()
    {
        WithFriends();
        var record = new FriendGameData { ID = "G1", name = FriendGameName.Make(Me, Tomasz, 1), Player1 = Tomasz, Player2 = Me, moves = RealGame.First(1) };
        Global.friendGames["G1"] = record;
        // A limit left over from another game, which continuing has to reset to 0.
        Data.timeLimit = 1;
        Tap("Tab_Social");
        Tap("Tab_Games");
        // A short wait, so the set-up is checked before InGame steps on to the board.
        TapIn(Row(Panel.friendMatchContent, Tomasz).Node, "Continue", 0.05f);
        AssertFriendGameSetUp(record, seat: 1);
        InGame();
    }

    [Fact]
    public void The_challenge_counts_down_from_60_and_unanswered_it_closes_once_as_declined()
    {
        WithFriends();
        var canceled = Listen<OnFriendGameCanceled>();
        GameEventUtils.RaiseEvent<OnFriendGame, string, int>(null, Tomasz, 1);
        var challenge = Find<Social_FriendChallenge>();
        Assert.True(challenge.IsShown);
        Assert.Equal("60", challenge.timer!.text);
        Assert.Equal(Text(TranslationKeys.Social_ChallengeFrom).Replace("%PLAYER%", "Tomasz"), challenge.challenger!.text);
        Host.Step(0.5f);
        // After half a second the label already reads 59, so a started second is not shown as a
        // full one.
        Assert.Equal("59", challenge.timer.text);

        // Another challenge while it shows takes its place without a new countdown.
        Host.StepSeconds(30);
        GameEventUtils.RaiseEvent<OnFriendGame, string, int>(null, Aiko, 1);
        Assert.Equal(Aiko, challenge.opponentID);
        Assert.True(int.Parse(challenge.timer.text) < 31);
        // 0.5 + 30 + 31 = 61.5 s since the first challenge, which is past the 60 s limit.
        Host.StepSeconds(31);
        Assert.False(challenge.IsShown);
        Assert.False(PopUps.IsShown);
        // Two challenges shared one countdown, so there is one cancel in all.
        Assert.Equal(1, canceled.Count);
        Assert.Equal(0, Global.gameMode);

        // A challenge that comes as a room event shows the same way, with a fresh countdown.
        GameEventUtils.RaiseEvent<AsyncGameReceived, string>(null, Tomasz);
        Host.StepFrames(1);
        Assert.True(challenge.IsShown && PopUps.IsShown);
        // One frame has passed, so a fresh countdown reads 60 or 59.
        Assert.True(int.Parse(challenge.timer.text) >= 59);
    }

    [Fact]
    public void Accepting_a_challenge_joins_the_group_the_invitation_named_and_enters_the_game_in_the_local_player_s_seat()
    {
        WithFriends();
        var panel = Panel;
        // Number 2 although the pair has no ended game here: the name must be taken from the
        // invitation and not worked out again.
        var name = FriendGameName.Make(Me, Tomasz, 2);
        var theirs = new FriendGameData { ID = "G9", name = name, Player1 = Tomasz, Player2 = Me, moves = RealGame.First(1) };
        Chat!.Groups[name] = "G9";
        Chat.Records["G9"] = theirs.ToDict();
        Tap("Tab_Social");

        // The invitation arrives: the chat joins the game, the friend row offers it and the challenge shows.
        Chat.B.SendAsyncInv(name, Me);
        Host.StepFrames(10);
        Assert.True(Global.friendGames.ContainsKey("G9"));
        Assert.True(Row(panel.friendListContent, Tomasz).matchActive);
        var challenge = Find<Social_FriendChallenge>();
        Assert.True(challenge.IsShown);
        var accepted = Listen<OnFriendGameAccepted>();
        Tap("AcceptChallenge", 0.05f);
        Assert.Equal(1, accepted.Count);
        // No call may use a group name made by simply running the two ids together.
        Assert.DoesNotContain(Chat.A.Calls, c => c.Contains(Tomasz + Me, StringComparison.Ordinal));
        AssertFriendGameSetUp(Global.friendGames["G9"], seat: 1);
        var board = InGame();
        Assert.Equal(MatchKind.Friend, board.Mode.Kind);
        Assert.Equal(PlayerOrder.Player2, board.Mode.LocalPlayer);
    }

    [Fact]
    public void When_the_chat_could_not_join_the_invitation_accepting_joins_it_by_its_name_and_reads_the_game()
    {
        WithFriends();
        var name = FriendGameName.Make(Me, Tomasz, 1);
        Chat!.Groups[name] = "G6";
        Chat.Records["G6"] = new FriendGameData { ID = "G6", name = name, Player1 = Tomasz, Player2 = Me }.ToDict();
        // Set before the invitation arrives, so that the chat's own attempt to join fails and the
        // game is missing from Global.friendGames.
        Chat.A.AcceptFails = true;
        Tap("Tab_Social");
        Chat.B.SendAsyncInv(name, Me);
        Host.StepFrames(10);
        Assert.False(Global.friendGames.ContainsKey("G6"));
        Tap("AcceptChallenge", 0.05f);
        // Accepting then takes the longer way: it finds the group by its name, joins it as G6 and
        // reads the record, which ends in the same seat 1.
        Assert.Contains("OnInviteToAsyncGame G6", Chat.A.Calls);
        Assert.Equal("G6", Global.friendGameData.ID);
        Assert.Equal(1, Global.myOnlinePlayer);
        InGame();
    }
}
