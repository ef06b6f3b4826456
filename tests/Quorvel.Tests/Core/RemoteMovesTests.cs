using QK_events;
using QK_Social;
using QK_Social.QK_Store;
using Quorvel.Core.Model;
using Quorvel.Core.Tools;
using Quorvel.Core.Utils;
using Quorvel.Engine;
using Quorvel.Framework;
using Quorvel.Tests.Social;

namespace Quorvel.Tests.Core;

/// <summary>An offline store whose own profile has the given player id.</summary>
internal sealed class NamedStore : DefaultStore
{
    public NamedStore(string id) => storeData.user = new Player { playerID = id };
}

public sealed class RemoteMovesTests : GameTest
{
    readonly FakeLink link = new();

    void Connect()
    {
        var social = SocialManager.Instance;
        social.currentStore = new NamedStore("A0A0");
        social.currentMultiplayer = link.A;
        link.A.Holder = social;
    }

    static Move M1(BoardDirs d, params Coords[] balls) => new() { balls = balls.ToList(), dir = d };

    /// <summary>A real-time game on a small layout, the local player in the given seat.</summary>
    void StartRealTime(int seat)
    {
        Connect();
        StartGame(Layout("Duel", Row((4, 4), (0, 0)), Row((8, 0), (8, 4))), g =>
        {
            g.islocal = false;
            g.isAI = false;
            g.newAI = false;
            g.isOnline = true;
            g.myOnlinePlayer = seat;
        });
    }

    [Fact]
    public void Real_time_moves_are_checked_for_the_side_to_move_and_the_echo_passes_the_turn_only_when_it_is_the_move_sent()
    {
        StartRealTime(seat: 0);
        var social = SocialManager.Instance;

        Tap(C(4, 4));
        Tap(C(4, 5));
        UntilPending();
        PressNext();
        var mine = M1(BoardDirs.E, C(4, 4));
        Assert.Equal(mine.ToArray(), Assert.Single(link.A.Sent).Data);
        Assert.True(Bc.Board.IsMine(C(4, 5), true));
        Assert.Equal(PlayerOrder.Player1, Bc.CurrentPlayer.Value);

        // Waiting for the echo: Next does nothing, an echo of another move is refused.
        PressNext();
        Assert.Equal(PlayerOrder.Player1, Bc.CurrentPlayer.Value);
        social.OnMsg(M1(BoardDirs.NE, C(4, 4)).ToArray());
        Assert.Equal(PlayerOrder.Player1, Bc.CurrentPlayer.Value);
        Assert.True(Log.Contains("echo"));
        social.OnMsg(mine.ToArray());
        Assert.Equal(PlayerOrder.Player2, Bc.CurrentPlayer.Value);

        // The opponent's moves: a move of the player's own marble, a cell with nothing on it and an
        // empty message are all refused; the board and the turn stay.
        var before = (ushort[])Bc.Board.Board_P2.Clone();
        Log.Clear();
        social.OnMsg(M1(BoardDirs.W, C(4, 5)).ToArray());
        social.OnMsg(M1(BoardDirs.E, C(7, 3)).ToArray());
        social.OnMsg(M1(BoardDirs.NE, C(8, 0)).ToArray());
        social.OnMsg(Array.Empty<byte>());
        Host.StepFrames(30, Dt);
        Assert.Equal(4, Log.Errors.Count());
        Assert.Equal(before, Bc.Board.Board_P2);
        Assert.Equal(PlayerOrder.Player2, Bc.CurrentPlayer.Value);
        Assert.Single(link.A.Sent);

        // A legal one: the turn is the player's at once, but taps wait for the move to play.
        var theirs = M1(BoardDirs.E, C(8, 0));
        social.OnMsg(theirs.ToArray());
        Assert.Equal(PlayerOrder.Player1, Bc.CurrentPlayer.Value);
        Assert.True(Bc.processing);
        Tap(C(0, 0));
        Assert.Empty(Bc.selecteds);
        UntilIdle();
        Assert.True(Bc.Board.IsMine(C(8, 1), false));
        Assert.Equal(theirs.ToArray(), link.A.Sent[^1].Data);
        Assert.Equal(2, Bc.moves.Count);
        Tap(C(0, 0));
        Assert.Equal(new[] { C(0, 0) }, Bc.selecteds);
    }

    /// <summary>A friend game's record: the first plies of the standard opening, each side playing its first legal move.</summary>
    static FriendGameData Record(int plies, out BoardModel after, out List<Move> played)
    {
        var board = new BoardModel();
        PuzzleLoader.StandardOpening().LoadPuzzleOnBoard(board);
        played = new List<Move>();
        for (int i = 0; i < plies; i++)
        {
            var m = Boards.LegalMoves(board, i % 2 == 0).First(m => m.balls.Count == 1);
            board.AplyMove(m);
            played.Add(m);
        }
        after = board;
        return new FriendGameData { ID = "g1", name = "A0A0:B0B0#1", Player1 = "A0A0", Player2 = "B0B0", moves = played.Select(m => m.ToArray()).ToList() };
    }

    void StartFriendGame(FriendGameData record, int seat)
    {
        Connect();
        StartGame(PuzzleLoader.StandardOpening(), g =>
        {
            g.islocal = false;
            g.isAI = false;
            g.newAI = false;
            g.isFriend = true;
            g.puzzleIndex = 3;
            g.myOnlinePlayer = seat;
            g.friendGameData = record;
            g.friendGames[record.ID!] = record;
        });
    }

    [Fact]
    public void A_friend_game_opens_from_its_record_and_its_newest_move_enters_from_the_record()
    {
        var record = Record(5, out var after, out var played);
        StartFriendGame(record, seat: 1);

        Assert.True(Global.hasNewMove);
        Assert.Equal(played, Bc.moves);
        Assert.Equal(PlayerOrder.Player2, Bc.CurrentPlayer.Value);
        Assert.Equal(5, SocialManager.Instance.lastTrama["g1"]);

        // The match screen plays the newest move, made while the player was away, when the game begins.
        Assert.True(Bc.processing);
        UntilIdle();
        Assert.Equal(after, Bc.Board);
        Assert.Equal(Owners(after), Owners(Bc.View!));
        Assert.Equal(PlayerOrder.Player2, Bc.CurrentPlayer.Value);
        Assert.Equal(5, Bc.moves.Count);
        Assert.Equal((14, 14), ((int)Bc.P1_Pieces.Value, (int)Bc.P2_Pieces.Value));
    }

    [Fact]
    public void A_newest_friend_move_that_is_not_legal_is_refused_and_the_board_stays()
    {
        var record = Record(3, out _, out var played);
        // Player1's third move replaced by a step of a Player2 marble.
        record.moves[2] = M1(BoardDirs.SE, C(7, 3)).ToArray();
        StartFriendGame(record, seat: 1);
        var two = new BoardModel();
        PuzzleLoader.StandardOpening().LoadPuzzleOnBoard(two);
        foreach (var m in played.Take(2)) two.AplyMove(m);

        Bc.MoveFriendEnter(Move.FromArray(record.moves[^1]));
        Host.StepFrames(40, Dt);
        Assert.Equal(two, Bc.Board);
        Assert.Equal(played.Take(2), Bc.moves);
        Assert.False(Bc.processing);
        Assert.True(Log.Contains("refused"));
    }

    [Fact]
    public void Friend_moves_sent_and_received_while_the_game_is_open()
    {
        var record = Record(4, out var after, out _);
        StartFriendGame(record, seat: 0);
        Assert.True(Global.hasNewMove);
        UntilIdle();
        Assert.Equal(after, Bc.Board);
        Assert.Equal(PlayerOrder.Player1, Bc.CurrentPlayer.Value);

        // A move that arrives on the player's own turn is refused.
        var early = M1(BoardDirs.SE, C(6, 3));
        GameEventUtils.RaiseEvent<AsyncGameMoveEvent, FriendGameMoveDone>(null, new FriendGameMoveDone { ID = "g1", move = early.ToArray(), trama = 5 });
        Host.StepFrames(40, Dt);
        Assert.Equal(after, Bc.Board);

        // The player's move goes into the record and out as a notice.
        var own = Boards.LegalMoves(Bc.Board, true).First(m => m.balls.Count == 1);
        Bc.MoveEnter(own);
        UntilPending();
        PressNext();
        Assert.Equal(5, record.moves.Count);
        Assert.Equal(1, record.lastMove);
        Assert.Equal("B0B0", link.A.ChatSent[^1].Target);
        Assert.Equal(PlayerOrder.Player2, Bc.CurrentPlayer.Value);

        // The friend's answer: one for another game and an illegal one are refused, a legal one is played.
        var board = Bc.Board;
        var wrong = M1(BoardDirs.NE, C(8, 0));
        GameEventUtils.RaiseEvent<AsyncGameMoveEvent, FriendGameMoveDone>(null, new FriendGameMoveDone { ID = "g2", move = early.ToArray(), trama = 6 });
        GameEventUtils.RaiseEvent<AsyncGameMoveEvent, FriendGameMoveDone>(null, new FriendGameMoveDone { ID = "g1", move = wrong.ToArray(), trama = 6 });
        var reply = Boards.LegalMoves(board, false).First(m => m.balls.Count == 2);
        GameEventUtils.RaiseEvent<AsyncGameMoveEvent, FriendGameMoveDone>(null, new FriendGameMoveDone { ID = "g1", move = reply.ToArray(), trama = 6 });
        Assert.True(Bc.processing);
        UntilIdle();
        Assert.Equal(PlayerOrder.Player1, Bc.CurrentPlayer.Value);
        Assert.Equal(reply, Bc.moves[^1]);
        Assert.Equal(6, Bc.moves.Count);
        var expected = new BoardModel();
        PuzzleLoader.StandardOpening().LoadPuzzleOnBoard(expected);
        foreach (var m in Bc.moves) expected.AplyMove(m);
        Assert.Equal(expected, Bc.Board);
        Assert.Equal(Owners(expected), Owners(Bc.View!));
    }

    [Fact]
    public void After_game_over_a_legal_real_time_move_from_the_opponent_is_refused()
    {
        StartRealTime(seat: 1);
        // The match screen ends the game (a clock ran out) while it is the opponent's turn.
        Bc.isGameOver.Value = true;
        var before = (ushort[])Bc.Board.Board_P1.Clone();
        SocialManager.Instance.OnMsg(M1(BoardDirs.E, C(4, 4)).ToArray());
        Host.StepFrames(40, Dt);
        Assert.Equal(before, Bc.Board.Board_P1);
        Assert.Empty(Bc.moves);
        Assert.Equal(PlayerOrder.Player1, Bc.CurrentPlayer.Value);
        Assert.True(Log.Contains("the game is over"));
    }
}
