/*
 * Drives the match controller through taps, keys, a gamepad and direct calls, and checks which
 * cells a selected marble offers, how the cursor moves and which move comes out. Game tests put a
 * small position on the board with StartGame, act, and advance a simulated clock by hand, since
 * key and pad input is read as that clock runs. A move goes through three stages: a selection
 * fills toMove, choosing a target leaves a pending move in lastMoves, and a confirmation changes
 * the board and the turn. The GetAdyacente and GetDir tests need no game and use a bare
 * controller.
 */
using System.Numerics;
using QK_events;
using Quorvel.Core;
using Quorvel.Core.Model;
using Quorvel.Core.Utils;
using Quorvel.Engine;

namespace Quorvel.Tests.Core;

public sealed class MoveSelectionTests : GameTest
{
    /// <summary>
    /// InLine holds targets along a line that starts at the tapped marble, Sideways those of side
    /// steps; they are kept apart because the board marks them with different slot types. Balls
    /// starts with the marble farthest from the tap, pushed ones included, and ends with the tapped
    /// one. A null Play ends the case once the offers are checked.
    /// </summary>
    public sealed record Case(string Name, (int r, int c)[] Own, (int r, int c)[] Opp, (int r, int c) Tap,
        (int r, int c)[] InLine, (int r, int c)[] Sideways, (int r, int c)? Play, (int r, int c)[] Balls, BoardDirs Dir)
    {
        public override string ToString() => Name;
    }

    /// <summary>
    /// A side step is offered on the cell that the far end of the line would enter. With (4,2),
    /// (4,3) and (4,4) tapped at (4,2), a step SE puts (4,4) on (3,4), so (3,4) stands for all
    /// three and (3,3) for the first two. A step NW would put (4,3) on (5,2), which (4,2) alone
    /// already reaches by going NE, so that side step has to be offered from the other end.
    /// </summary>
    public static TheoryData<Case> Cases() => new()
    {
        new("single marble", [(4, 4)], [(8, 0)], (4, 4),
            [(5, 4), (4, 5), (3, 4), (3, 3), (4, 3), (5, 3)], [], (4, 5), [(4, 4)], BoardDirs.E),
        new("lines of two and three with side steps", [(4, 2), (4, 3), (4, 4)], [(8, 0)], (4, 2),
            [(5, 2), (3, 2), (3, 1), (4, 1), (5, 1), (4, 5)], [(5, 4), (3, 4), (5, 3), (3, 3)], (3, 4), [(4, 4), (4, 3), (4, 2)], BoardDirs.SE),
        new("a line of three moving along itself", [(4, 2), (4, 3), (4, 4)], [(8, 0)], (4, 2),
            [(5, 2), (3, 2), (3, 1), (4, 1), (5, 1), (4, 5)], [(5, 4), (3, 4), (5, 3), (3, 3)], (4, 5), [(4, 4), (4, 3), (4, 2)], BoardDirs.E),
        new("two push one", [(4, 2), (4, 3)], [(4, 4)], (4, 2),
            [(5, 2), (3, 2), (3, 1), (4, 1), (5, 1), (4, 4)], [(5, 3), (3, 3)], (4, 4), [(4, 4), (4, 3), (4, 2)], BoardDirs.E),
        new("two do not push two", [(4, 2), (4, 3)], [(4, 4), (4, 5)], (4, 2),
            [(5, 2), (3, 2), (3, 1), (4, 1), (5, 1)], [(5, 3), (3, 3)], null, [], BoardDirs.E),
        new("three push two off the edge", [(4, 4), (4, 5), (4, 6)], [(4, 7), (4, 8)], (4, 4),
            [(5, 4), (3, 4), (3, 3), (4, 3), (5, 3), (4, 7)], [(5, 6), (3, 6), (5, 5), (3, 5)], (4, 7), [(4, 8), (4, 7), (4, 6), (4, 5), (4, 4)], BoardDirs.E),
        new("north-east up a column", [(5, 2), (6, 2)], [(7, 2)], (5, 2),
            [(4, 2), (4, 3), (5, 1), (5, 3), (6, 1), (7, 2)], [(6, 3), (7, 1)], (7, 2), [(7, 2), (6, 2), (5, 2)], BoardDirs.NE),
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_tap_offers_the_cells_of_the_marble_and_its_lines_and_a_second_tap_plays_one(Case k)
    {
        StartGame(Layout(k.Name, Row(k.Own), Row(k.Opp)));
        Tap(C(k.Tap.r, k.Tap.c));
        Assert.Equal(new[] { C(k.Tap.r, k.Tap.c) }, Bc.selecteds);
        Assert.Equal(Cells(k.InLine), Bc.toMoveSlot[SlotType.PlaceHolder].ToHashSet());
        Assert.Equal(Cells(k.Sideways), Bc.toMoveSlot[SlotType.PlaceHolder_Row].ToHashSet());
        // The sets above hide duplicates, so the count is compared too: a cell offered twice, or
        // both in line and sideways, would make it too high.
        Assert.Equal(k.InLine.Length + k.Sideways.Length, Bc.toMove.Count);
        foreach (var c in Bc.toMove)
            Assert.Equal(SlotType.PlaceHolder_Row == SlotTypeOf(c) ? SlotType.PlaceHolder_Row : SlotType.PlaceHolder, Bc.View!.conf!.GetSlot(c)!.model.slotType);
        Assert.Equal(PieceState.Selected, Bc.View!.GetPieces(C(k.Tap.r, k.Tap.c))![0].state);
        if (k.Play is not { } play) return;

        Tap(C(play.r, play.c));
        UntilPending();
        var m = Bc.lastMoves.Value!;
        Assert.Equal(k.Dir, m.dir);
        // Order counts here. When three push two off the edge, the list starts with the marble
        // leaving from (4,8) and ends with the tapped (4,4).
        Assert.Equal(Row(k.Balls), m.balls);
        Assert.Empty(Bc.toMove);
        Assert.All(Bc.View.conf!.slots, s => Assert.Equal(SlotType.Empty, s.model.slotType));

        // The move is only pending until Next is pressed. The expected board comes from applying
        // the case's own move to a fresh layout, and both the model and the marbles shown must
        // agree with it.
        PressNext();
        var expected = ViewTest.Layout(Row(k.Own), Row(k.Opp));
        expected.AplyMove(new Move { balls = Row(k.Balls).ToList(), dir = k.Dir });
        Assert.Equal(expected, Bc.Board);
        Assert.Equal(Owners(expected), Owners(Bc.View));

        SlotType SlotTypeOf(Coords c) => Cells(k.Sideways).Contains(c) ? SlotType.PlaceHolder_Row : SlotType.PlaceHolder;
    }

    /// <summary>
    /// The marble on (0,0) is hemmed in: its three neighbours on the board, (0,1), (1,0) and (1,1),
    /// hold opposing marbles, and one marble cannot push one. The marble on (4,4) has free
    /// neighbours and supplies the selection that the other taps drop.
    /// </summary>
    [Fact]
    public void A_tap_that_offers_nothing_deselects_and_a_marble_without_moves_raises_NoMoves()
    {
        StartGame(Layout("Corner", Row((0, 0), (4, 4)), Row((0, 1), (1, 0), (1, 1), (8, 0))));
        var noMoves = Listen<NoMovesEvent>();

        Tap(C(4, 4));
        Assert.NotEmpty(Bc.toMove);
        Tap(C(6, 6));
        Assert.Empty(Bc.selecteds);
        Assert.Empty(Bc.toMove);
        Assert.All(Bc.View!.conf!.slots, s => Assert.Equal(SlotType.Empty, s.model.slotType));

        Tap(C(4, 4));
        // An opposing marble out of reach clears the selection just as the empty cell (6,6) did.
        Tap(C(8, 0));
        Assert.Empty(Bc.selecteds);
        Assert.Equal(PieceState.Idle, Bc.View.GetPieces(C(4, 4))![0].state);

        Tap(C(0, 0));
        Assert.Equal(1, noMoves.Count);
        Assert.Empty(Bc.selecteds);
        Assert.Empty(Bc.toMove);

        // Another own marble replaces the selection.
        Tap(C(4, 4));
        // The event must come again when the blocked marble is tapped while another is selected.
        // The null lastMoves shows that no tap in this test was taken as a move.
        Tap(C(0, 0));
        Assert.Equal(2, noMoves.Count);
        Assert.Null(Bc.lastMoves.Value);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(17)]
    [InlineData(29)]
    public void Over_a_position_the_taps_offer_each_cell_once_and_together_every_legal_move(int seed)
    {
        var board = Boards.Random(seed, 12);
        StartGame(Layout("Random", Hex.AllCells().Where(c => board.IsMine(c, true)), Hex.AllCells().Where(c => board.IsMine(c, false))));
        var offered = new HashSet<Move>();
        foreach (var c in Hex.AllCells().Where(c => board.IsMine(c, true)))
        {
            // Selecting directly goes round the tap, and each call replaces the offers of the
            // marble before it.
            Bc.PieceSelectedInternal(c);
            Assert.Equal(Bc.toMove.Count, Bc.toMove.Distinct().Count());
            foreach (var t in Bc.toMove)
            {
                // validMoves maps a target to its line, with the selected marble first and the far
                // end last. The direction runs from the far end to the target: for the line (4,2),
                // (4,3), (4,4) and the target (3,4) it is (4,4) to (3,4), SE.
                var line = Bc.validMoves[t];
                Assert.Equal(c, line[0]);
                var balls = Bc.GetMove(line, Bc.GetDir(line[^1], t));
                balls.Reverse();
                // Add returns false for a move already collected, so this also fails if both ends
                // of a line offer the same side step.
                Assert.True(offered.Add(new Move { balls = balls, dir = Bc.GetDir(line[^1], t) }));
            }
        }
        Assert.Equal(Boards.LegalMoves(board, true).ToHashSet(), offered);
        // The computer's own generator, written apart from the rules' list, finds the same moves.
        var computers = Quorvel.Tests.AI.AiBoards.Runtime(new Quorvel.AI.AI_Runtime.AI_Stats()).GetPiecesToMove(board, true);
        Assert.True(computers.ToHashSet().SetEquals(offered), "the offered moves are not the computer's");
    }

    [Fact]
    public void The_keyboard_steps_the_cursor_and_taps_with_Enter_for_both_sides_of_a_game_on_one_device()
    {
        StartGame(Layout("Two", Row((4, 4)), Row((6, 4))));
        Assert.Equal(C(4, 4), Bc.cursorPos);

        Key(Quorvel.Engine.Key.Enter);
        Assert.Equal(new[] { C(4, 4) }, Bc.selecteds);
        Key(Quorvel.Engine.Key.Right);
        Assert.Equal(C(4, 5), Bc.cursorPos);
        Assert.True(Bc.View!.conf!.GetSlot(C(4, 5))!.view!.over!.ActiveSelf);
        Key(Quorvel.Engine.Key.Enter);
        UntilPending();
        // Enter only made the move pending. Space confirms it, which puts the marble on (4,5) and
        // passes the turn.
        Key(Quorvel.Engine.Key.Space);
        Assert.True(Bc.Board.IsMine(C(4, 5), true));
        Assert.Equal(PlayerOrder.Player2, Bc.CurrentPlayer.Value);

        // Player2 on the same keyboard: up to (5, 5), up-left to (6, 4) (NW of (5, 5)), then down-left to SW.
        Key(Quorvel.Engine.Key.Up);
        Assert.Equal(C(5, 5), Bc.cursorPos);
        // Both keys go down before any time passes and count as one step NW. Above the middle row
        // NW lowers the column by one, so (5,5) leads to (6,4).
        Host.HoldKey(Quorvel.Engine.Key.Up);
        Host.HoldKey(Quorvel.Engine.Key.Left);
        Host.StepSeconds(0.3f, Dt);
        Host.ReleaseKey(Quorvel.Engine.Key.Up);
        Host.ReleaseKey(Quorvel.Engine.Key.Left);
        Host.StepSeconds(0.3f, Dt);
        Assert.Equal(C(6, 4), Bc.cursorPos);
        Key(Quorvel.Engine.Key.Enter);
        Assert.Equal(new[] { C(6, 4) }, Bc.selecteds);
        Key(Quorvel.Engine.Key.Right);
        Key(Quorvel.Engine.Key.Enter);
        UntilPending();
        // Backspace withdraws the pending step to (6,5), so the marble is still on (6,4) and
        // Player2 is still to move.
        Key(Quorvel.Engine.Key.Backspace);
        Assert.Null(Bc.lastMoves.Value);
        Assert.True(Bc.Board.IsMine(C(6, 4), false));
        Assert.Equal(PlayerOrder.Player2, Bc.CurrentPlayer.Value);
    }

    /// <summary>
    /// The second arrow follows three frames after the first, yet the pair must count as one step
    /// from (4,4). If Left stepped by itself first, the cursor would reach (4,3), and SW from there
    /// would end on (3,2) instead of (3,3). A lone arrow therefore has to wait briefly before it
    /// acts.
    /// </summary>
    [Theory]
    [InlineData(Quorvel.Engine.Key.Down, Quorvel.Engine.Key.Left, 3, 3)]  // SW
    [InlineData(Quorvel.Engine.Key.Left, Quorvel.Engine.Key.Down, 3, 3)]
    [InlineData(Quorvel.Engine.Key.Up, Quorvel.Engine.Key.Left, 5, 3)]    // NW
    [InlineData(Quorvel.Engine.Key.Left, Quorvel.Engine.Key.Up, 5, 3)]
    [InlineData(Quorvel.Engine.Key.Right, Quorvel.Engine.Key.Up, 5, 4)]   // NE, as Up alone
    [InlineData(Quorvel.Engine.Key.Down, Quorvel.Engine.Key.Right, 3, 4)] // SE, as Down alone
    public void Two_arrows_pressed_one_after_the_other_make_one_diagonal_step(Quorvel.Engine.Key first, Quorvel.Engine.Key second, int row, int col)
    {
        StartGame(Layout("One", Row((0, 0)), Row((8, 0))));
        Assert.Equal(C(4, 4), Bc.cursorPos);
        Host.HoldKey(first);
        Host.StepFrames(3, Dt);
        Host.HoldKey(second);
        Host.StepFrames(3, Dt);
        Host.ReleaseKey(first);
        Host.ReleaseKey(second);
        Host.StepSeconds(0.3f, Dt);
        Assert.Equal(C(row, col), Bc.cursorPos);
    }

    [Fact]
    public void Letting_go_of_one_key_of_a_diagonal_steps_nowhere_and_a_held_arrow_repeats()
    {
        StartGame(Layout("One", Row((0, 0)), Row((8, 0))));
        Host.HoldKey(Quorvel.Engine.Key.Up);
        Host.HoldKey(Quorvel.Engine.Key.Left);
        Host.StepSeconds(0.3f, Dt);
        Assert.Equal(C(5, 3), Bc.cursorPos);
        // Up stays down after Left is released. Taken as a new press it would step NE to (6,3), so
        // staying on (5,3) shows that the remaining key is ignored.
        Host.ReleaseKey(Quorvel.Engine.Key.Left);
        Host.StepSeconds(0.2f, Dt);
        Host.ReleaseKey(Quorvel.Engine.Key.Up);
        Host.StepSeconds(0.3f, Dt);
        Assert.Equal(C(5, 3), Bc.cursorPos);

        // Held: one step at once, the next after 0.4 s, then one every 0.25 s, until the edge.
        Host.HoldKey(Quorvel.Engine.Key.Right);
        // Counted from the press, the checks fall at 0.2, 0.5, 0.75 and 1.75 s, well between
        // steps, so frame rounding cannot tip them. Row 5 has columns 0 to 7, and repeats at (5,7)
        // leave the cursor there.
        Host.StepSeconds(0.2f, Dt);
        Assert.Equal(C(5, 4), Bc.cursorPos);
        Host.StepSeconds(0.3f, Dt);
        Assert.Equal(C(5, 5), Bc.cursorPos);
        Host.StepSeconds(0.25f, Dt);
        Assert.Equal(C(5, 6), Bc.cursorPos);
        Host.StepSeconds(1f, Dt);
        Assert.Equal(C(5, 7), Bc.cursorPos);
        Host.ReleaseKey(Quorvel.Engine.Key.Right);
        Host.StepSeconds(0.5f, Dt);
        Assert.Equal(C(5, 7), Bc.cursorPos);
    }

    [Fact]
    public void A_gamepad_steps_the_cursor_with_the_pad_accepts_with_South_and_confirms_with_West()
    {
        Host.ConnectGamepad();
        Host.Step(Dt);
        StartGame(Layout("Two", Row((4, 4)), Row((6, 4))));

        Pad(GamepadButton.South);
        Assert.Equal(new[] { C(4, 4) }, Bc.selecteds);
        Pad(GamepadButton.DpadDown);
        Assert.Equal(C(3, 4), Bc.cursorPos);
        Pad(GamepadButton.South);
        UntilPending();
        Pad(GamepadButton.West);
        Assert.True(Bc.Board.IsMine(C(3, 4), true));
        Assert.Single(Bc.moves);
        Assert.Equal(PlayerOrder.Player2, Bc.CurrentPlayer.Value);

        // The stick serves Player2 on the shared pad.
        Host.SetPadAxis(GamepadAxis.LeftY, 0.9f);
        Host.StepSeconds(0.05f, Dt);
        Host.SetPadAxis(GamepadAxis.LeftY, 0f);
        Host.StepSeconds(0.3f, Dt);
        Assert.Equal(C(4, 5), Bc.cursorPos);
    }

    /// <summary>
    /// The row changes at a y of 0.6 but not at 0.5, while a slight lean left is enough to choose
    /// the left side. So (-0.1, 0.5) goes W to (4,3) although it points mostly up, and (-0.2, 0.9)
    /// goes NW to (5,3). With x at zero or above, up is NE and down is SE.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 0.6f, 5, 4)]
    [InlineData(-0.1f, 0.5f, 4, 3)]
    [InlineData(0f, -0.7f, 3, 4)]
    [InlineData(-0.8f, -0.6f, 3, 3)]
    [InlineData(-0.2f, 0.9f, 5, 3)]
    public void A_stick_direction_steps_the_cursor_once_per_cooldown(float x, float y, int row, int col)
    {
        StartGame(Layout("One", Row((0, 0)), Row((8, 0))));
        Bc.OnPlayerMove(PlayerOrder.Player1, new Vector2(x, y));
        Assert.Equal(C(row, col), Bc.cursorPos);
        // The first step started the cooldown, so this step E is dropped and the cursor stays.
        Bc.OnPlayerMove(PlayerOrder.Player1, new Vector2(1, 0));
        Assert.Equal(C(row, col), Bc.cursorPos);
        Bc.OnPlayerEnter(PlayerOrder.Player1);
        Host.StepFrames(2, Dt);
        Assert.Empty(Bc.selecteds);
        Assert.True(Bc.nextInteractionMove > 0f);
    }

    [Fact]
    public void A_cursor_step_off_the_board_does_nothing_and_the_other_side_s_input_player_is_ignored()
    {
        StartGame(Layout("One", Row((0, 0)), Row((8, 0))), g =>
        {
            g.islocal = false;
            g.isAI = true;
        });
        Host.StepSeconds(0.3f, Dt);
        Bc.cursorPos = C(4, 8);
        Bc.OnPlayerMove(PlayerOrder.Player1, new Vector2(1, 0));
        Assert.Equal(C(4, 8), Bc.cursorPos);
        // A step that leads nowhere must not start the cooldown, or Player1's step W below would
        // be swallowed.
        Assert.True(Bc.nextInteractionMove <= 0f);
        // Player2 is the computer's side here. Had this call been obeyed, the cursor would already
        // be on (4,7).
        Bc.OnPlayerMove(PlayerOrder.Player2, new Vector2(-1, 0));
        Assert.Equal(C(4, 8), Bc.cursorPos);
        Bc.OnPlayerMove(PlayerOrder.Player1, new Vector2(-1, 0));
        Assert.Equal(C(4, 7), Bc.cursorPos);
    }

    /// <summary>
    /// A negative column, a row outside 0 to 8 or an undefined direction gives (-1,-1), but a
    /// column past the end of a row comes back as it is: (4,8) going E gives (4,9), and going NE
    /// gives (5,8) although row 5 ends at column 7. Callers have to check the result with Valid.
    /// </summary>
    [Theory]
    [InlineData(4, 8, BoardDirs.E, 4, 9)]
    [InlineData(4, 8, BoardDirs.NE, 5, 8)]
    [InlineData(4, 8, BoardDirs.SE, 3, 8)]
    [InlineData(4, 0, BoardDirs.W, -1, -1)]
    [InlineData(2, 0, BoardDirs.SW, -1, -1)]
    [InlineData(6, 0, BoardDirs.NW, -1, -1)]
    [InlineData(8, 2, BoardDirs.NE, -1, -1)]
    [InlineData(0, 2, BoardDirs.SW, -1, -1)]
    [InlineData(2, 1, BoardDirs.NE, 3, 2)]
    [InlineData(6, 1, BoardDirs.SE, 5, 2)]
    [InlineData(3, 3, (BoardDirs)6, -1, -1)]
    public void GetAdyacente_steps_without_the_row_length_test(int r, int c, BoardDirs d, int er, int ec)
    {
        var bc = new Node("Board").AddComponent<BoardController>();
        Assert.Equal(C(er, ec), bc.GetAdyacente(C(r, c), d));
        var onBoard = bc.GetAdyacente(C(r, c), d);
        if (onBoard.Valid()) Assert.Equal(new BoardModel().GetAdy(C(r, c), d), onBoard);
    }

    /// <summary>
    /// Two steps need their own check because columns shift differently on each side of the middle
    /// row. Going NE twice from (3,3) passes (4,4) and ends on (5,4), a column change of one, while
    /// the same two steps from (4,4) change it by zero.
    /// </summary>
    [Fact]
    public void GetDir_names_the_direction_of_neighbours_and_of_the_ends_of_a_line_of_three()
    {
        var bc = new Node("Board").AddComponent<BoardController>();
        var model = new BoardModel();
        foreach (var c in Hex.AllCells())
            foreach (var d in Enum.GetValues<BoardDirs>())
            {
                var n = model.GetAdy(c, d);
                if (!n.Valid()) continue;
                Assert.Equal(d, bc.GetDir(c, n));
                var m = model.GetAdy(n, d);
                if (m.Valid()) Assert.Equal(d, bc.GetDir(c, m));
            }
        // Equal cells have no direction between them; W is simply what the method returns then.
        Assert.Equal(BoardDirs.W, bc.GetDir(C(3, 3), C(3, 3)));
    }

    /// <summary>
    /// Side steps are measured from the last marble given, (4,4), while the step W is measured from
    /// the other end and lands on (4,2). The list order, NE, E, SE, SW, W, NW, is checked too. For
    /// (4,4) alone, E is lost because one cannot push one, and W because its own marble stands
    /// there.
    /// </summary>
    [Fact]
    public void An_explicit_selection_offers_both_ways_along_its_line_and_all_four_side_steps()
    {
        StartGame(Layout("Two", Row((4, 3), (4, 4)), Row((4, 5), (8, 0))));
        var cells = Bc.GetValidMovesCoords(new List<Coords> { C(4, 3), C(4, 4) });
        Assert.Equal(Row((5, 4), (4, 5), (3, 4), (3, 3), (4, 2), (5, 3)), cells);
        Assert.Equal(Row((5, 4), (3, 4), (3, 3), (5, 3)), Bc.GetValidMovesCoords(new List<Coords> { C(4, 4) }));
    }

    /// <summary>
    /// Inside this class the bare name Key in an expression means this method, so the enum has to
    /// be written out in full. The 0.3 s lets the press take effect and the cooldown run out before
    /// the next one.
    /// </summary>
    void Key(Quorvel.Engine.Key key)
    {
        Host.PressKey(key);
        Host.StepSeconds(0.3f, Dt);
    }

    void Pad(GamepadButton button)
    {
        Host.PressPad(button);
        Host.StepSeconds(0.3f, Dt);
    }
}
