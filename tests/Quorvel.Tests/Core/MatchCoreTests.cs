/*
 * Exercises `MatchCore` and `MoveRules` directly, on small hand-built or seeded random boards.
 * Most turn tests place marbles, call `Prepare` and `Begin` through `Begun`, and then drive a move
 * through `Enter`, `Played` and `Confirm`, checking after each step who is to move, what the board
 * holds and what the history records. Real-time moves come in through `ReceiveOnline` instead, and
 * friend games through `ReplayFriendGame`. The last group compares the legal moves with those the
 * computer player generates, so that the two move generators check each other.
 */
using Quorvel.AI;
using Quorvel.Core.Model;
using Quorvel.Core.Utils;
using Quorvel.Tests.AI;

namespace Quorvel.Tests.Core;

/// <summary>The match core on its own: no engine, no scene.</summary>
[Collection(PureTests.Name)]
public class MatchCoreTests
{
    static Coords C(int r, int c) => new(r, c);

    static Move M(BoardDirs d, params Coords[] balls) => new() { balls = balls.ToList(), dir = d };

    /// <summary>A core on a position (Player1's marbles first), prepared and begun.</summary>
    static MatchCore Begun(MatchMode mode, IEnumerable<Coords> first, IEnumerable<Coords> second)
    {
        // The marbles go on the board before `Prepare`, and `Begin` comes last; its result is
        // asserted so that a core that did not start fails here and not in a later check.
        var core = new MatchCore(mode);
        foreach (var c in first) core.Board.ChangePiece(c, PlayerOrder.Player1);
        foreach (var c in second) core.Board.ChangePiece(c, PlayerOrder.Player2);
        core.Prepare();
        Assert.True(core.Begin());
        return core;
    }

    /// <summary>
    /// `MatchKind.Computer` sets none of the three kind flags: it is what remains when a game is
    /// neither real-time, friend nor local.
    /// </summary>
    static MatchMode Mode(MatchKind kind = MatchKind.Local, int victoryCondition = 0, int localPlayer = 0, bool ranked = false, bool newAI = false) =>
        MatchMode.FromSetUp(kind == MatchKind.RealTime, kind == MatchKind.Friend, kind == MatchKind.Local, ranked, newAI, localPlayer, 0, 0, victoryCondition);

    // The victory rule ------------------------------------------------------------------------------------------------

    [Theory]
    [InlineData(0, 14, 9, null)]          // five pushed off: not yet
    [InlineData(0, 14, 8, PlayerOrder.Player1)]
    [InlineData(0, 14, 7, PlayerOrder.Player1)]  // more than the quota still wins
    [InlineData(0, 8, 10, PlayerOrder.Player2)]
    [InlineData(5, 14, 13, PlayerOrder.Player1)]  // condition 5: one marble
    [InlineData(3, 12, 12, null)]
    [InlineData(3, 11, 12, PlayerOrder.Player2)]
    [InlineData(6, 14, 9, null)]          // outside 0 to 5: the standard six
    [InlineData(-100, 14, 8, PlayerOrder.Player1)]
    [InlineData(int.MaxValue, 14, 8, PlayerOrder.Player1)]
    public void The_winner_has_pushed_off_the_quota_of_the_victory_condition(int condition, int first, int second, PlayerOrder? winner)
    {
        // The quota is 6 minus the condition for 0 to 5, and 6 for anything else. A side has won
        // once the other is down to 14 minus the quota: condition 3 gives a quota of 3, so 11
        // marbles left lose and 12 do not. The sides are filled from opposite ends of the board
        // and cannot overlap.
        var core = Begun(Mode(victoryCondition: condition), Hex.AllCells().Take(first), Hex.AllCells().Reverse().Take(second));
        Assert.Equal(winner, core.Winner);
    }

    /// <summary>
    /// Here the change in a count decides, not the position. With condition 0 the limit is 8
    /// marbles, so 9 to 8 wins and 2 to 1 still wins, but 2 to 2 is no capture. A count rising from
    /// 0 is a first publication and wins only if it lands exactly on the limit.
    /// </summary>
    [Theory]
    [InlineData(0, 9, 8, PlayerOrder.Player1)]   // the sixth capture
    [InlineData(0, 10, 9, null)]
    [InlineData(0, 0, 2, null)]                   // the counts published for a small layout: no capture
    [InlineData(0, 0, 8, PlayerOrder.Player1)]   // published with the loss exactly at the quota
    [InlineData(0, 2, 2, null)]
    [InlineData(0, 2, 1, PlayerOrder.Player1)]   // a capture past the quota still wins
    [InlineData(4, 13, 12, PlayerOrder.Player1)]
    [InlineData(4, 14, 13, null)]
    public void The_game_ends_on_the_capture_that_reaches_the_quota(int condition, short before, short now, PlayerOrder? winner)
    {
        // No marbles and no `Begin` are needed: the answer comes from the mode's quota and the
        // three arguments.
        var core = new MatchCore(Mode(victoryCondition: condition));
        Assert.Equal(winner, core.WinnerOnCapture(PlayerOrder.Player2, before, now));
        Assert.Equal(winner is null ? null : PlayerOrder.Player2, core.WinnerOnCapture(PlayerOrder.Player1, before, now));
    }

    [Fact]
    public void A_friend_game_is_played_to_six_whatever_the_saved_condition()
    {
        // The same condition 5 gives 6 - 5 = 1 in a computer game, but a friend game ignores it.
        Assert.Equal(6, Mode(MatchKind.Friend, victoryCondition: 5).MarblesToPushOff);
        Assert.Equal(1, Mode(MatchKind.Computer, victoryCondition: 5).MarblesToPushOff);
    }

    [Theory]
    [InlineData(false, false, true, false, false, MatchKind.Local, false)]
    [InlineData(false, false, false, false, true, MatchKind.Computer, true)]
    [InlineData(false, false, false, true, false, MatchKind.Computer, false)] // ranked, not yet online
    [InlineData(true, false, false, true, false, MatchKind.RealTime, false)]
    [InlineData(false, true, false, false, false, MatchKind.Friend, false)]
    public void The_mode_is_read_from_the_set_up_flags(bool online, bool friend, bool local, bool ranked, bool newAI, MatchKind kind, bool computer)
    {
        var mode = MatchMode.FromSetUp(online, friend, local, ranked, newAI, 0, 0, 0, 0);
        Assert.Equal(kind, mode.Kind);
        // A true row needs both properties set; a false row only says that they are not both set.
        // A ranked game thus has the kind `Computer` without counting as a game against the
        // computer.
        Assert.Equal(computer, mode.AgainstComputer && mode.ComputerConfirms);
    }

    // The turn ---------------------------------------------------------------------------------------------------------

    [Fact]
    public void A_pending_move_changes_nothing_until_confirmed_and_a_take_back_leaves_the_turn()
    {
        var core = Begun(Mode(), [C(4, 4)], [C(8, 0)]);
        var step = M(BoardDirs.E, C(4, 4));
        var heard = new List<string>();
        core.Pending.Observe(m => heard.Add(m is null ? "pending none" : "pending"));
        core.Player1Marbles.Observe(n => heard.Add($"P1 {n}"));
        core.Player2Marbles.Observe(n => heard.Add($"P2 {n}"));
        core.SideToMove.Observe(p => heard.Add($"turn {p}"));

        Assert.True(core.Enter(step));
        Assert.True(core.Processing);
        // False means that the move has been shown but waits for a confirmation. The board still
        // has the marble on its old cell.
        Assert.False(core.Played(step, training: false));
        Assert.True(core.Board.IsMine(C(4, 4), true));
        Assert.Same(step, core.TakeBack());
        Assert.False(core.Processing);
        Assert.True(core.Board.IsMine(C(4, 4), true));
        Assert.Equal(PlayerOrder.Player1, core.SideToMove.Value);
        // Nothing is pending any more, so a second take-back returns null and does not reach into
        // earlier turns.
        Assert.Null(core.TakeBack());

        core.Enter(step);
        core.Played(step, training: false);
        // Drops what the observers wrote during the setup and the first attempt, so that the list
        // below holds only the effects of `Confirm`.
        heard.Clear();
        var handed = new List<Move>();
        Assert.Same(step, core.Confirm(handed.Add));
        Assert.Equal(new[] { step }, handed);
        Assert.Equal(new[] { step }, core.History);
        Assert.True(core.Board.IsMine(C(4, 5), true));
        // The order is part of the contract: the pending move is cleared and both counts are
        // published before the turn passes, so an observer of the turn finds the rest up to date.
        // The counts are published even though this move captures nothing.
        Assert.Equal(new[] { "pending none", "P1 1", "P2 1", "turn Player2" }, heard);
        Assert.False(core.Processing);
        Assert.Null(core.Confirm(null));
    }

    /// <summary>
    /// The cases of the next test, not match kinds: `Local`, `Training` and `Pass` share one mode
    /// and differ only in the steps taken.
    /// </summary>
    public enum Kind { Local, Computer, ComputerOnOneDevice, Ranked, Training, OwnRealTime, Pass }

    [Theory]
    [InlineData(Kind.Local, false, PlayerOrder.Player2)]
    [InlineData(Kind.Computer, true, PlayerOrder.Player1)]
    [InlineData(Kind.ComputerOnOneDevice, false, PlayerOrder.Player1)]
    [InlineData(Kind.Ranked, true, PlayerOrder.Player2)]
    [InlineData(Kind.Training, true, PlayerOrder.Player1)]
    [InlineData(Kind.OwnRealTime, false, PlayerOrder.Player2)]
    [InlineData(Kind.Pass, false, PlayerOrder.Player1)]
    public void The_side_to_move_after_each_kind_of_move(Kind kind, bool confirmedAtOnce, PlayerOrder after)
    {
        var mode = kind switch
        {
            Kind.Computer => Mode(MatchKind.Computer, newAI: true),
            Kind.ComputerOnOneDevice => Mode(MatchKind.Local, newAI: true),
            Kind.Ranked => Mode(MatchKind.Computer, ranked: true),
            Kind.OwnRealTime => Mode(MatchKind.RealTime),
            _ => Mode(),
        };
        var core = Begun(mode, [C(0, 0)], [C(4, 4)]);
        // The computer's move (and the one on one device) is Player2's.
        if (kind is Kind.Computer or Kind.ComputerOnOneDevice or Kind.Training) core.Pass(null);
        var mover = core.SideToMove.Value;
        var m = mover == PlayerOrder.Player1 ? M(BoardDirs.E, C(0, 0)) : M(BoardDirs.W, C(4, 4));
        if (kind == Kind.Pass)
        {
            // A pass hands over the turn without a history entry, so two passes lead back to
            // Player1 with nothing recorded.
            core.Pass(null);
            Assert.Empty(core.History);
            Assert.Equal(PlayerOrder.Player2, core.SideToMove.Value);
            core.Pass(null);
            Assert.Equal(after, core.SideToMove.Value);
            return;
        }
        core.Enter(m);
        bool atOnce = core.Played(m, training: kind == Kind.Training);
        Assert.Equal(confirmedAtOnce, atOnce);
        // Called whatever `Played` answered. The single history entry checked at the end shows
        // that the move is recorded once in either case.
        core.Confirm(null);
        if (kind == Kind.OwnRealTime)
        {
            // The turn passes with the echo of the move sent, and only with it.
            Assert.Equal(PlayerOrder.Player1, core.SideToMove.Value);
            // Player1 does have a marble on (0,1) now and is still the side to move, but this is
            // not the move that was sent, so it is refused and the turn keeps waiting for the
            // echo.
            Assert.Equal(OnlineMove.Refused, core.ReceiveOnline(M(BoardDirs.NE, C(0, 1)), out _));
            Assert.Equal(OnlineMove.Echo, core.ReceiveOnline(m, out _));
        }
        Assert.Equal(after, core.SideToMove.Value);
        // Holds for the real-time case too: the echo passes the turn but does not record the move
        // again.
        Assert.Single(core.History);
    }

    [Fact]
    public void The_opponent_s_real_time_move_passes_the_turn_at_once_and_is_confirmed_when_played()
    {
        // With `localPlayer` 1 this device plays Player2, so Player1's moves are the ones expected
        // from outside.
        var core = Begun(Mode(MatchKind.RealTime, localPlayer: 1), [C(0, 0)], [C(4, 4)]);
        Assert.Equal(OnlineMove.Refused, core.ReceiveOnline(M(BoardDirs.E, C(4, 4)), out var why));
        Assert.NotNull(why);
        var theirs = M(BoardDirs.E, C(0, 0));
        Assert.Equal(OnlineMove.Opponent, core.ReceiveOnline(theirs, out _));
        // The turn has passed on receipt, before the move is played on the board. `Processing`
        // stays true until `OnlineMovePlayed`, which makes the change on the board and must not
        // pass the turn again.
        Assert.Equal(PlayerOrder.Player2, core.SideToMove.Value);
        Assert.True(core.Processing);
        var echoed = new List<Move>();
        core.OnlineMovePlayed(theirs, echoed.Add);
        Assert.Equal(new[] { theirs }, echoed);
        Assert.Equal(PlayerOrder.Player2, core.SideToMove.Value);
        Assert.True(core.Board.IsMine(C(0, 1), true));
        Assert.False(core.Processing);
    }

    [Fact]
    public void A_Next_while_the_move_plays_confirms_it_when_played_and_a_later_Undo_takes_nothing_back()
    {
        var core = Begun(Mode(MatchKind.Computer, newAI: true), [C(4, 4)], [C(8, 0)]);
        var step = M(BoardDirs.NE, C(4, 4));
        core.Enter(step);
        // The move has been entered but not played, so there is nothing to confirm yet and the
        // result is null. The request is remembered instead: it blocks the take-back and makes
        // `Played` answer true.
        Assert.Null(core.Confirm(null));
        Assert.True(core.ConfirmRequested);
        Assert.Null(core.TakeBack());
        Assert.True(core.Played(step, training: false));
        core.Confirm(null);
        Assert.Null(core.TakeBack());
        Assert.Equal(PlayerOrder.Player2, core.SideToMove.Value);
        Assert.True(core.Board.IsMine(C(5, 4), true));

        // A turn given up while the move plays is that move, confirmed when played.
        var reply = M(BoardDirs.E, C(8, 0));
        // `Pass` with a move under way acts like the early confirmation above: the turn stays with
        // Player2 for now, and `Played` then asks for confirmation at once.
        core.Enter(reply);
        core.Pass(null);
        Assert.Equal(PlayerOrder.Player2, core.SideToMove.Value);
        Assert.True(core.Played(reply, training: false));
    }

    [Fact]
    public void No_move_enters_after_the_game_ended()
    {
        var core = Begun(Mode(MatchKind.RealTime), [C(0, 0), C(2, 2)], [C(4, 4), C(6, 3)]);
        var mine = M(BoardDirs.E, C(0, 0));
        core.Enter(mine);
        core.Played(mine, training: false);
        // Ends the game while a played move still waits for its confirmation. That move is lost:
        // `Confirm` returns null and the history stays empty. From here each way in is refused, be
        // it a local move, a pass, an online or friend move, or a new `Begin`.
        core.GameOverValue.Value = true;
        Assert.Equal(MatchPhase.Over, core.Phase);
        Assert.Null(core.Confirm(null));
        Assert.False(core.Enter(M(BoardDirs.E, C(2, 2))));
        core.Pass(null);
        Assert.Equal(PlayerOrder.Player1, core.SideToMove.Value);
        Assert.Equal(OnlineMove.Refused, core.ReceiveOnline(mine, out _));
        Assert.NotNull(core.RefuseFriendMove(M(BoardDirs.W, C(4, 4))));
        Assert.False(core.Begin());
        Assert.True(core.Closed.Value);
        Assert.Empty(core.History);
    }

    [Fact]
    public void Closing_the_board_before_the_begin_does_not_end_the_game()
    {
        var core = new MatchCore(Mode());
        core.Prepare();
        // Setting false first makes the next assignment a real change, whatever the value was
        // before. Such a change counts as the end of the game only after `Begin`.
        core.GameOverValue.Value = false;
        core.GameOverValue.Value = true;
        Assert.Equal(MatchPhase.Waiting, core.Phase);
        Assert.True(core.Begin());
        Assert.False(core.Closed.Value);
    }

    [Fact]
    public void A_friend_record_is_replayed_move_by_move_and_stops_at_the_first_illegal_one()
    {
        var core = new MatchCore(Mode(MatchKind.Friend, localPlayer: 0));
        core.Board.ChangePiece(C(0, 0), PlayerOrder.Player1);
        core.Board.ChangePiece(C(8, 0), PlayerOrder.Player2);
        var a = M(BoardDirs.E, C(0, 0));
        var b = M(BoardDirs.E, C(8, 0));
        var c = M(BoardDirs.E, C(0, 1));
        var refused = new List<int>();
        // The marble left (0,0) with the first move, so the third one has nothing to push and is
        // refused at index 2. The fourth would be legal from (0,1), but the replay has stopped: it
        // is neither refused nor recorded.
        var replay = core.ReplayFriendGame([a, b, M(BoardDirs.W, C(0, 0)), c], (i, _) => refused.Add(i));
        Assert.Equal(new[] { 2 }, refused);
        Assert.Equal(new[] { a, b }, core.History);
        Assert.False(replay.HasNewMove);
        Assert.Equal(PlayerOrder.Player1, core.SideToMove.Value);

        // Three moves, the newest the friend's: two on the board, three in the history.
        var fresh = new MatchCore(Mode(MatchKind.Friend, localPlayer: 1));
        fresh.Board.ChangePiece(C(0, 0), PlayerOrder.Player1);
        fresh.Board.ChangePiece(C(8, 0), PlayerOrder.Player2);
        replay = fresh.ReplayFriendGame([a, b, c], (_, _) => { });
        Assert.True(replay.HasNewMove);
        Assert.Equal(2, replay.NewestIndex);
        Assert.Equal(3, fresh.History.Count);
        // (0,1) is where the first move put the marble; the newest move, which would take it on to
        // (0,2), is not on the board yet. The turn already counts it, so Player2 is to move.
        Assert.True(fresh.Board.IsMine(C(0, 1), true));
        Assert.Equal(PlayerOrder.Player2, fresh.SideToMove.Value);
    }

    // The legal moves ------------------------------------------------------------------------------------------------

    public static TheoryData<int, int> RandomPositions => new() { { 1, 8 }, { 2, 11 }, { 3, 14 }, { 4, 14 }, { 5, 12 }, { 6, 10 } };

    static string Show(Move m) => AiBoards.Show(m);

    static void AssertSameMoves(IEnumerable<Move> expected, List<LegalMove> actual)
    {
        var mine = actual.Select(l => Show(l.Move)).ToList();
        // Duplicates have to be looked for separately, because the set comparison below would not
        // notice a move listed twice.
        Assert.Equal(mine.Count, mine.Distinct().Count());
        Assert.True(expected.Select(Show).ToHashSet().SetEquals(mine), "the move sets differ");
    }

    [Theory]
    [MemberData(nameof(RandomPositions))]
    public void The_legal_moves_are_the_computer_s_moves_on_random_positions(int seed, int perSide)
    {
        var ai = AiBoards.Runtime(new AI_Runtime.AI_Stats());
        var board = Boards.Random(seed, perSide);
        // Both sides are asked on the same board, since the rules take the side as an argument and
        // do not look at whose turn it is.
        foreach (bool side in new[] { true, false })
            AssertSameMoves(ai.GetPiecesToMove(board, side), MoveRules.LegalMoves(board, side));
    }

    [Fact]
    public void The_legal_moves_are_the_computer_s_moves_on_played_positions()
    {
        var ai = AiBoards.Runtime(new AI_Runtime.AI_Stats());
        // Positions reached by play complement the scattered random ones, and the fixed seed gives
        // the same boards in each run.
        foreach (var board in AiBoards.RandomPlay(60, seed: 7))
            foreach (bool side in new[] { true, false })
                AssertSameMoves(ai.GetPiecesToMove(board, side), MoveRules.LegalMoves(board, side));
    }

    [Theory]
    [MemberData(nameof(RandomPositions))]
    public void Each_marble_offers_each_cell_once_and_a_move_from_elsewhere_is_legal_only_when_listed(int seed, int perSide)
    {
        var board = Boards.Random(seed, perSide);
        var all = MoveRules.LegalMoves(board, true);
        foreach (var c in Hex.AllCells())
        {
            var from = MoveRules.LegalMovesFrom(board, c, true);
            // With a single move for each pair of tail and target, choosing a marble and then a
            // cell names one move without ambiguity.
            Assert.Equal(from.Count, from.Select(l => l.Target).Distinct().Count());
            Assert.All(from, l => Assert.Equal(c, l.Tail));
            // The list for one marble must be the full list filtered by its tail, in the same
            // order.
            Assert.Equal(all.Where(l => l.Tail == c).Select(l => l.Move), from.Select(l => l.Move));
        }
        foreach (var legal in all)
        {
            // The same marbles listed in reverse must stay legal, since a caller may collect them
            // in another order than the generator does.
            var shuffled = new Move { balls = Enumerable.Reverse(legal.Move.balls).ToList(), dir = legal.Move.dir };
            Assert.True(MoveRules.IsLegal(board, shuffled, true));
            Assert.False(MoveRules.IsLegal(board, legal.Move, false));
        }
        // An empty move and a cell off the board (the rows end at 8) must come back with a reason,
        // not with an exception.
        Assert.NotNull(MoveRules.Problem(board, new Move(), true));
        Assert.NotNull(MoveRules.Problem(board, M(BoardDirs.E, C(9, 0)), true));
    }
}

/// <summary>Tests that touch no engine, log or process-wide state: they run beside the others.</summary>
[CollectionDefinition(Name)]
public sealed class PureTests
{
    /// <summary>
    /// The test class and the definition both refer to this constant, because xUnit matches a
    /// collection to its definition by name.
    /// </summary>
    public const string Name = "Pure";
}
