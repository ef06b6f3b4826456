/*
 * Plays whole turns through the board controller: taps choose marbles and targets, a move
 * animates, then waits as pending until Next confirms it or Undo takes it back. Until it is
 * confirmed, the view already shows the move while the board model and the current player stay as
 * they were. The tests drive this with helpers such as Tap, UntilPending, PressNext and PressUndo,
 * and check the model, the view and the raised events. Other tests cover the computer's turns,
 * pausing, piece counts and the loading of the game scene.
 */
using System.Numerics;
using QK_events;
using Quorvel.Core;
using Quorvel.Core.Model;
using Quorvel.Core.Tools;
using Quorvel.Core.Utils;
using Quorvel.Engine;
using Quorvel.Framework;
using Quorvel.Scenes;

namespace Quorvel.Tests.Core;

public sealed class TurnFlowTests : GameTest
{
    /// <summary>
    /// Nine marbles a side: Player1's line (6, 2)-(7, 2) faces a lone Player2 marble on the north edge at (8, 2),
    /// one push from the win; the others stand out of the way.
    /// </summary>
    static Puzzle EdgeLayout() => Layout("Edge",
        Row((6, 2), (7, 2), (0, 0), (0, 1), (0, 2), (0, 3), (0, 4), (1, 0), (1, 1)),
        Row((8, 2), (2, 0), (2, 6), (3, 0), (3, 7), (4, 0), (4, 8), (5, 0), (5, 7)));

    /// <summary>
    /// The opening moves on both sides are there to pass the turn. The push by Player1 then takes a
    /// single marble, which is enough to win from this layout.
    /// </summary>
    [Fact]
    public void Two_players_play_by_taps_and_Next_until_a_push_off_wins()
    {
        StartGame(EdgeLayout());
        var over = Listen<GameOverEvent>();
        var fx = Listen<PlayFXEvent, string>();

        // Player1: the marble at (1, 0) alone steps NE; with (1, 1) it could go on E or side-ways NE.
        Tap(C(1, 0));
        Assert.Equal(Cells((2, 1), (1, 2), (2, 2)), Bc.toMove.ToHashSet());
        Tap(C(2, 1));
        UntilPending();
        Assert.Equal(PlayerOrder.Player1, Bc.CurrentPlayer.Value);
        Assert.True(Bc.Board.IsMine(C(1, 0), true), "the pending move is not applied before Next");
        PressNext();
        Assert.Equal(PlayerOrder.Player2, Bc.CurrentPlayer.Value);
        Assert.True(Bc.Board.IsMine(C(2, 1), true) && Bc.Board.IsEmpty(C(1, 0)));
        Assert.Equal((9, 9), ((int)Bc.P1_Pieces.Value, (int)Bc.P2_Pieces.Value));

        // Player2: a step E; a tap on one of Player1's marbles first does nothing.
        Tap(C(2, 1));
        Assert.Empty(Bc.selecteds);
        Tap(C(5, 0));
        Tap(C(5, 1));
        UntilPending();
        PressNext();
        Assert.Equal(PlayerOrder.Player1, Bc.CurrentPlayer.Value);

        // Player1: the line pushes the edge marble off.
        Tap(C(6, 2));
        Assert.Contains(C(8, 2), Bc.toMove);
        Tap(C(8, 2));
        UntilPending();
        // The push is played in the view but not confirmed, so the game must not be over before
        // Next.
        Assert.Equal(0, over.Count);
        PressNext();

        Assert.Equal(1, over.Count);
        Assert.True(Bc.isGameOver.Value);
        // The winner is read from the HUD after 0.6 seconds, as it is not expected there at the
        // moment of the event.
        Host.StepSeconds(0.6f, Dt);
        Assert.Equal(PlayerOrder.Player1, Node.FindObjectOfType<Quorvel.Menus.UI.InGameMenu.InGameMobileHUD>()!.Winner);
        Assert.Equal((9, 8), ((int)Bc.P1_Pieces.Value, (int)Bc.P2_Pieces.Value));
        Assert.Equal(3, Bc.moves.Count);
        // The move lists the pushed marble first and then the pushing line from its front to its
        // back.
        Assert.Equal(new[] { C(8, 2), C(7, 2), C(6, 2) }, Bc.moves[^1].balls);
        Assert.Contains("FX_GameOver", fx.Values);

        // The board is closed now.
        Tap(C(0, 0));
        Assert.Empty(Bc.selecteds);
    }

    [Fact]
    public void Undo_takes_a_pending_move_back_and_Next_without_a_pending_move_does_nothing()
    {
        StartGame(Layout("Two", Row((4, 4)), Row((8, 0))));
        var fx = Listen<PlayFXEvent, string>();
        // A copy is taken because the board may change its array in place, and the later
        // comparison would then compare the array with itself.
        var before = (ushort[])Bc.Board.Board_P1.Clone();

        PressNext();
        Assert.Equal(PlayerOrder.Player1, Bc.CurrentPlayer.Value);
        Assert.Empty(Bc.moves);

        Tap(C(4, 4));
        Tap(C(4, 5));
        UntilPending();
        // The view has the marble on its target while the move is pending, so Undo has to repair
        // the view as well as clear the move.
        Assert.True(Owners(Bc.View!).ContainsKey(C(4, 5)));
        PressUndo();
        Assert.Null(Bc.lastMoves.Value);
        Assert.False(Bc.processing);
        Assert.Equal(PlayerOrder.Player1, Bc.CurrentPlayer.Value);
        Assert.Equal(before, Bc.Board.Board_P1);
        // The whole position is compared, so a marble left behind on the target cell would show up
        // too.
        Assert.Equal(new Dictionary<Coords, PlayerOrder> { [C(4, 4)] = PlayerOrder.Player1, [C(8, 0)] = PlayerOrder.Player2 }, Owners(Bc.View!));
        Assert.Contains("FX_MoveUndone", fx.Values);

        // The same player chooses again; Next confirms.
        Tap(C(4, 4));
        Tap(C(5, 4));
        UntilPending();
        PressNext();
        Assert.Single(Bc.moves);
        Assert.True(Bc.Board.IsMine(C(5, 4), true));
        Assert.Equal(PlayerOrder.Player2, Bc.CurrentPlayer.Value);
        Assert.Equal((1, 1), ((int)Bc.P1_Pieces.Value, (int)Bc.P2_Pieces.Value));
    }

    [Fact]
    public void A_pending_push_off_flies_to_the_capturer_s_point_and_Undo_puts_the_marble_back()
    {
        StartGame(EdgeLayout());
        var eaten = new List<int>();
        GameEventUtils.RegisterListener<PieceEatedEvent, Vector3, Node, int>(null, (_, _, owner) => eaten.Add(owner));
        var ended = Listen<PieceEatedEventEnd>();
        // The marble is fetched before the push, because afterwards another one stands on that
        // cell.
        var pushed = Bc.View!.GetPieces(C(8, 2))![0];

        Tap(C(6, 2));
        Tap(C(8, 2));
        Assert.True(Host.StepUntil(() => ended.Count > 0, 300, Dt));
        // Reaching the point and being destroyed both count, since the marble may be gone by the
        // time the end event is seen.
        Assert.True(pushed.IsDestroyed || Vector3.Distance(pushed.Transform.Position, Bc.P1Pos) < 0.05f,
            "the pushed-off marble did not reach Player1's point");
        UntilPending();
        Assert.Equal(1, ended.Count);
        // The model still counts nine marbles for Player2, although one has visibly left the
        // board.
        Assert.Equal(9, Bc.Board.GetPieces(false));

        PressUndo();
        var owners = Owners(Bc.View!);
        Assert.Equal(PlayerOrder.Player2, owners[C(8, 2)]);
        Assert.Equal(PlayerOrder.Player1, owners[C(7, 2)]);
        Assert.Equal(PlayerOrder.Player1, owners[C(6, 2)]);
        // Nine a side makes 18: nothing is lost and nothing is doubled by the Undo.
        Assert.Equal(18, owners.Count);
        Assert.True(Bc.Board.IsMine(C(8, 2), false));
        Assert.Equal(PlayerOrder.Player1, Bc.CurrentPlayer.Value);

        // Played again, and confirmed this time.
        Tap(C(6, 2));
        Tap(C(8, 2));
        UntilPending();
        PressNext();
        Assert.Equal(8, Bc.P2_Pieces.Value);
        // The event comes when the push is played and not when it is confirmed, so the undone push
        // and its repeat both appear, with the same owner.
        Assert.Equal(new[] { 1, 1 }, eaten);
    }

    [Fact]
    public void Taps_are_refused_while_a_move_animates_or_is_pending_while_paused_and_on_the_other_side_s_turn_against_the_computer()
    {
        StartGame(Layout("Two", Row((4, 4), (0, 0)), Row((8, 0), (8, 4))), g =>
        {
            g.islocal = false;
            g.isAI = true;
        });
        Tap(C(4, 4));
        Tap(C(4, 5));
        // This pair marks a move that is still animating: processing is on, but no pending move is
        // stored yet. The next tap tests that state, and the one after UntilPending tests the
        // pending state.
        Assert.True(Bc.processing && Bc.lastMoves.Value is null);
        Tap(C(0, 0));
        Assert.Empty(Bc.selecteds);
        UntilPending();
        Tap(C(0, 0));
        Assert.Empty(Bc.selecteds);
        PressNext();

        // The computer's side: not for the player's taps.
        Assert.Equal(PlayerOrder.Player2, Bc.CurrentPlayer.Value);
        Tap(C(8, 0));
        Assert.Empty(Bc.selecteds);

        // Gives the turn back to Player1, so the refusal that follows can come from the pause
        // alone. The same tap is accepted after the game resumes.
        Bc.PassTurn();
        GameEventUtils.RaiseEvent<GamePauseEvent>(null);
        Tap(C(0, 0));
        Assert.Empty(Bc.selecteds);
        GameEventUtils.RaiseEvent<GameUnpauseEvent>(null);
        Tap(C(0, 0));
        Assert.Equal(new[] { C(0, 0) }, Bc.selecteds);
    }

    [Fact]
    public void Next_while_the_player_s_move_still_plays_confirms_it_so_an_Undo_just_after_takes_nothing_from_the_computer()
    {
        StartGame(EdgeLayout(), GameScenes.ComputerGame(Quorvel.AI.AIDifficulty.Easy));
        Tap(C(1, 0));
        Tap(C(2, 1));
        // Makes sure that Next is pressed during the animation. If the move were already pending,
        // the test would not cover the early press.
        Assert.True(Bc.processing && Bc.lastMoves.Value is null, "the move should still be playing");
        PressNext();
        Host.StepSeconds(0.3f, Dt);
        // The early Next has been remembered and has confirmed the move by now, so there is
        // nothing left for Undo to take back.
        PressUndo();

        Assert.Equal(M(BoardDirs.NE, C(1, 0)), Bc.moves[0]);
        Assert.True(Bc.Board.IsMine(C(2, 1), true));
        // The computer hears the Next, moves, and gives the turn back.
        Assert.True(UntilSettled(() => Bc.moves.Count == 2 && Bc.CurrentPlayer.Value == PlayerOrder.Player1 && !Bc.processing));
        Assert.Null(Bc.lastMoves.Value);
    }

    /// <summary>
    /// Both cases set newAI and start with Player2, so the local flag alone decides: off, the move
    /// is confirmed at once; on, it stays pending for Next.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void The_computer_s_move_is_confirmed_without_Next_but_a_second_player_s_on_one_device_is_not(bool local, bool confirmedAtOnce)
    {
        StartGame(Layout("Two", Row((4, 4)), Row((8, 0))), g =>
        {
            g.islocal = local;
            g.newAI = true;
            g.initialPlayer = 1;
        });
        Assert.Equal(PlayerOrder.Player2, Bc.CurrentPlayer.Value);
        // The move is entered directly, because taps are refused on the computer's side. The wait
        // below ends in either outcome, finished or pending.
        Bc.MoveEnter(new Move { balls = new List<Coords> { C(8, 0) }, dir = BoardDirs.E });
        Assert.True(Host.StepUntil(() => !Bc.processing || Bc.lastMoves.Value is not null, 300, Dt));
        Assert.Equal(confirmedAtOnce, Bc.CurrentPlayer.Value == PlayerOrder.Player1);
        Assert.Equal(confirmedAtOnce, Bc.Board.IsMine(C(8, 1), false));
        Assert.Equal(!confirmedAtOnce, Bc.lastMoves.Value is not null);
    }

    [Fact]
    public void PassTurn_passes_without_a_move_and_a_second_begin_changes_nothing()
    {
        StartGame(Layout("Two", Row((4, 4)), Row((8, 0))));
        Bc.PassTurn();
        Assert.Equal(PlayerOrder.Player2, Bc.CurrentPlayer.Value);
        Assert.Empty(Bc.moves);

        // Both values are ones that a fresh start would reset, so finding them unchanged shows
        // that the second begin event was ignored.
        Bc.cursorPos = C(2, 2);
        Bc.isGameOver.Value = true;
        GameEventUtils.RaiseEvent<GameBeginEvent>(null);
        Assert.True(Bc.isGameOver.Value);
        Assert.Equal(C(2, 2), Bc.cursorPos);
    }

    [Fact]
    public void A_challenge_publishes_its_counts_when_the_board_is_built_a_normal_game_only_with_the_first_move()
    {
        // Ten cells from the start and twelve from the end of the board give unequal sides, so
        // swapped counts would be noticed.
        var layout = Layout("Ten", Hex.AllCells().Take(10), Hex.AllCells().Reverse().Take(12));
        StartGame(layout, g => g.puzzleType = (int)PuzzleType.Challenge);
        Assert.Equal((10, 12), ((int)Bc.P1_Pieces.Value, (int)Bc.P2_Pieces.Value));

        // The same layout is started again in a new run without the puzzle type. Its counts stay
        // at zero because no move has been made.
        NewRun();
        StartGame(layout);
        Assert.Equal((0, 0), ((int)Bc.P1_Pieces.Value, (int)Bc.P2_Pieces.Value));
    }

    [Fact]
    public void The_packaged_opening_is_played_and_a_new_game_leaves_no_bridge_behind()
    {
        GameScenes.Register(Host.Loop);
        GameScenes.LocalGame(Global);
        Host.Loop.Scenes.LoadScene(GameScenes.GameScene);
        UntilBegun();
        Assert.Equal(28, Bc.View!.Pieces.Count);
        Assert.Equal(Owners(Bc.Board), Owners(Bc.View));
        Assert.True(Global.inGame);
        var input = Quorvel.Inputs.InputManager.Instance;
        // The bridge's own handler is part of this count. Destroying the bridge must lower it by
        // one, and the next game must bring it back to the same number. A higher number would mean
        // that a handler was left over.
        int handlers = input.AcceptCallbackCount;

        Node.Destroy(Node.FindByName(InputBridge.ObjectName)!);
        Host.StepFrames(1, Dt);
        Assert.Equal(handlers - 1, input.AcceptCallbackCount);

        Host.Loop.Scenes.LoadScene(GameScenes.GameScene);
        // The old controller is excluded by reference, so the wait ends on the new game and not on
        // the one just left. It allows 400 steps of 0.05, which is 20 seconds of game time.
        Assert.True(Host.StepUntil(() => Node.FindObjectOfType<BoardController>() is { View.IsBuilt: true, isGameOver.Value: false } b && b != Bc, 400, 0.05f));
        Assert.Equal(handlers, input.AcceptCallbackCount);
    }
}
