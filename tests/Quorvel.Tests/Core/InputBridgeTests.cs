/*
 * Exercises InputBridge as the link between player input, the real-time relay and the stored
 * friend game, and then checks the async game record and the move rules. The Global flags decide
 * where a confirmed move goes, so each routing test sets them before calling MoveEnter. Outgoing
 * traffic lands in the fake link, whose Sent, ChatSent and Records lists the tests read, while
 * incoming messages are fed through SocialManager.OnMsg and come out as OnMoveEnter.
 */
using System.Numerics;
using QK_events;
using QK_Social;
using Quorvel.Core.Model;
using Quorvel.Core.Utils;
using Quorvel.Engine;
using Quorvel.Framework;
using Quorvel.Inputs;
using Quorvel.Tests.Social;

namespace Quorvel.Tests.Core;

public sealed class InputBridgeTests : ViewTest
{
    readonly FakeLink link = new();

    static GlobalVariables Global => GameGlobal.Instance.global;

    /// <summary>
    /// Installs the player's id and the fake link in SocialManager before the bridge is fetched.
    /// The id matters in friend games, where it decides which of the two players is the opponent.
    /// </summary>
    InputBridge Connect(string ownId)
    {
        var social = SocialManager.Instance;
        social.currentStore = new NamedStore(ownId);
        social.currentMultiplayer = link.A;
        link.A.Holder = social;
        return InputBridge.Instance;
    }

    /// <summary>
    /// Each read builds a new Move, so the equality checks on it pass only because moves compare by
    /// content and not by reference.
    /// </summary>
    static Move Push => new() { balls = new List<Coords> { new(4, 6), new(4, 5), new(4, 4), new(4, 3), new(4, 2) }, dir = BoardDirs.E };

    [Fact]
    public void Input_player_numbers_become_sides_and_cell_taps_pass_through()
    {
        var bridge = InputBridge.Instance;
        var accepted = new List<PlayerOrder>();
        var moved = new List<(PlayerOrder, Vector2)>();
        var tapped = new List<Coords>();
        bridge.OnPlayerAccepted += accepted.Add;
        bridge.OnPlayerMove += (p, v) => moved.Add((p, v));
        bridge.OnPieceSelected += tapped.Add;

        // Input counts players from zero: index 1 must arrive as Player2, and index 0 below as
        // Player1 with its vector unchanged.
        bridge.PlayerAccepted(1);
        bridge.PlayerMove(0, new Vector2(0, 1));
        new Quorvel.Engine.Node("Cell").AddComponent<Quorvel.Core.SlotController>().Init(C(3, 3), PlayerOrder.Player1, Quorvel.Core.SlotType.Empty);
        // The slot is never handed to the bridge, so the tap has to reach it through the slot's
        // own click handling.
        Quorvel.Engine.Node.FindObjectOfType<Quorvel.Core.SlotController>()!.OnClick();

        Assert.Equal(new[] { PlayerOrder.Player2 }, accepted);
        Assert.Equal(new[] { (PlayerOrder.Player1, new Vector2(0, 1)) }, moved);
        Assert.Equal(new[] { C(3, 3) }, tapped);
    }

    /// <summary>
    /// Both cases leave isOnline and isFriend false, so no route is open whatever islocal says.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    public void A_confirmed_move_of_a_game_on_one_device_or_against_the_computer_goes_nowhere(bool local, bool online)
    {
        Global.islocal = local;
        Global.isOnline = online;
        Global.isFriend = false;
        Connect("A0A0").MoveEnter(Push);
        // Time is run on so that a delayed or repeated send would also be caught, not just an
        // immediate one.
        Host.StepSeconds(1.5f, Dt);
        Assert.Empty(link.A.Sent);
        Assert.Empty(link.A.ChatSent);
    }

    [Fact]
    public void A_real_time_move_goes_out_as_its_bytes_and_a_message_that_is_no_move_is_dropped()
    {
        Global.isOnline = true;
        var bridge = Connect("A0A0");
        var received = new List<Move>();
        bridge.OnMoveEnter += received.Add;

        bridge.MoveEnter(Push);
        // A cell is written as ten times its row plus its column, in the order of the move's list:
        // row 4, column 6 becomes 46, and so on down to 42. One byte comes before the cells,
        // making six for five marbles.
        Assert.Equal(new byte[] { 1, 46, 45, 44, 43, 42 }, Assert.Single(link.A.Sent).Data);

        // The empty message comes first, so the test also shows that a dropped message does not
        // stop the next valid one from being received.
        SocialManager.Instance.OnMsg(Array.Empty<byte>());
        SocialManager.Instance.OnMsg(Push.ToArray());
        Assert.Equal(new[] { Push }, received);
        Assert.True(Log.Contains("not a move"));
    }

    /// <summary>
    /// The own id is Player1 in the first case and Player2 in the second, and the notice must go to
    /// the other one both times.
    /// </summary>
    [Theory]
    [InlineData("A0A0", "B0B0")]
    [InlineData("B0B0", "A0A0")]
    public void A_friend_game_move_is_recorded_uploaded_and_announced_every_5_s_until_acknowledged(string own, string other)
    {
        Global.isFriend = true;
        // The record starts with two moves, so the pushed one is the third. That count is also the
        // number expected in lastTrama and in the notice.
        var record = new FriendGameData
        {
            ID = "g1",
            Player1 = "A0A0",
            Player2 = "B0B0",
            moves = new List<byte[]> { new byte[] { 0, 10 }, new byte[] { 3, 62 } },
        };
        Global.friendGameData = record;
        var bridge = Connect(own);

        bridge.MoveEnter(Push);
        Assert.Equal(3, record.moves.Count);
        Assert.Equal(Push.ToArray(), record.moves[^1]);
        Assert.Equal(1, record.lastMove);
        // Reading three moves back from the uploaded copy proves that the move was added to the
        // record before the upload.
        Assert.Equal(3, FriendGameData.FromDict(link.Records["g1"]).moves.Count);
        Assert.Equal(3, SocialManager.Instance.lastTrama["g1"]);
        var first = Assert.Single(link.A.ChatSent);
        Assert.Equal(other, first.Target);
        var notice = PrivateChatMessage.TryReadMoveNotice(first.Text)!;
        Assert.Equal((3, "g1"), (notice.trama, notice.ID));
        Assert.Equal(Push.ToArray(), notice.move);

        // The first notice went out at once. Stepping 5.05 s passes the first repeat with a small
        // margin, and 5 s more reaches 10.05 s and the second, giving three in all. After the
        // acknowledgement, 12 s would leave room for two further repeats, so an unchanged count
        // shows that the loop has ended.
        Host.StepSeconds(5.05f, Dt);
        Assert.Equal(2, link.A.ChatSent.Count);
        Host.StepSeconds(5f, Dt);
        Assert.Equal(3, link.A.ChatSent.Count);
        GameEventUtils.RaiseEvent<OnAsyncACKMoveEvent>(null);
        Host.StepSeconds(12f, 0.05f);
        Assert.Equal(3, link.A.ChatSent.Count);
        Assert.False(bridge.send);
    }

    [Fact]
    public void A_destroyed_bridge_leaves_nothing_behind_in_the_input_manager_or_the_relay()
    {
        Global.isOnline = true;
        var input = InputManager.Instance;
        // The baseline is taken before Connect creates the bridge, because the count must rise by
        // one with it and return to this value once it is destroyed.
        int before = input.AcceptCallbackCount;
        var bridge = Connect("A0A0");
        int moves = 0;
        bridge.OnMoveEnter += _ => moves++;
        Assert.Equal(before + 1, input.AcceptCallbackCount);

        Quorvel.Engine.Node.Destroy(bridge.Node);
        Host.Step(Dt);
        Assert.Equal(before, input.AcceptCallbackCount);
        SocialManager.Instance.OnMsg(Push.ToArray());
        Assert.Equal(0, moves);
        // Instance is read last because it makes a new bridge, which would add its own callback
        // and upset the count checked above.
        Assert.NotSame(bridge, InputBridge.Instance);
    }

    [Fact]
    public void The_async_game_record_writes_four_keys_and_reads_back_only_those_present()
    {
        var board = Layout(new[] { C(4, 4) }, new[] { C(8, 0) });
        var game = new AsyncGameModel("g1", "A0A0", "B0B0", true);
        game.ParseFromBoard(board, Push, false);
        // The game keeps the board's own Board_P1 object and not a copy, so a later change to that
        // object is seen through both.
        Assert.Same(board.Board_P1, game.boardState.Board_P1);

        var dict = game.ToDictionary();
        Assert.Equal(new[] { "boardState", "isPlayer1", "lastMove", "lastMoveDate" }, dict.Keys.OrderBy(k => k, StringComparer.Ordinal));
        // The constructor was given true, so False shows that the value passed to ParseFromBoard
        // replaced it.
        Assert.Equal("False", dict["isPlayer1"]);

        var back = new AsyncGameModel("g1", "A0A0", "B0B0", true);
        back.FromDictionary(dict);
        Assert.Equal(Push, back.lastMove);
        Assert.Equal(board, back.boardState);
        Assert.False(back.isPlayer1);
        // The tolerance leaves room for the text form of the date to lose fractions of a second.
        Assert.True(Math.Abs((back.lastMoveDate - game.lastMoveDate).TotalSeconds) < 1.5);

        var only = new AsyncGameModel("g2", "A", "B", false);
        var date = only.lastMoveDate;
        // With one key present, only isPlayer1 changes; the move stays null, and the date and the
        // empty board keep the values they had after construction.
        only.FromDictionary(new Dictionary<string, string> { ["isPlayer1"] = "True" });
        Assert.True(only.isPlayer1);
        Assert.Null(only.lastMove);
        Assert.Equal(date, only.lastMoveDate);
        Assert.Equal(new BoardModel(), only.boardState);
    }

    [Theory]
    [InlineData(5)]
    [InlineData(11)]
    public void Move_rules_accept_every_legal_move_in_any_order_and_refuse_altered_ones(int seed)
    {
        var board = Boards.Random(seed, 11);
        foreach (var side in new[] { true, false })
        {
            // This list is the reference for MoveRules: each listed move must be accepted, also
            // with its marbles reversed, and refused for the other side.
            var legal = Boards.LegalMoves(board, side);
            foreach (var m in legal)
            {
                Assert.True(MoveRules.IsLegal(board, m, side), m.ToString());
                Assert.True(MoveRules.IsLegal(board, new Move { balls = Enumerable.Reverse(m.balls).ToList(), dir = m.dir }, side));
                Assert.False(MoveRules.IsLegal(board, m, !side), m.ToString());
            }
            // Key sorts the marbles before joining them and adds the direction, so two moves that
            // differ only in marble order count as the same one.
            var set = legal.Select(Key).ToHashSet();
            // Every other direction for the same marbles is legal only when the rules list it.
            foreach (var m in legal)
                foreach (var d in Enum.GetValues<BoardDirs>())
                {
                    var other = new Move { balls = m.balls, dir = d };
                    Assert.Equal(set.Contains(Key(other)), MoveRules.IsLegal(board, other, side));
                }
        }
        // Malformed moves, one without marbles and one naming row 9, must be answered with false
        // and not with an exception.
        Assert.False(MoveRules.IsLegal(board, new Move(), true));
        Assert.False(MoveRules.IsLegal(board, new Move { balls = new List<Coords> { new(9, 0) } }, true));

        static string Key(Move m) => string.Join(",", m.balls.OrderBy(c => c.ToPos()).Select(c => c.ToPos())) + ":" + (int)m.dir;
    }
}
