/*
 * Checks the board view by building it from small layouts and then running a simulated clock, so
 * that building, glides and captures happen in repeatable frames. A test typically fixes a layout,
 * calls the view, steps the host for a known time, and compares marble positions, cell records,
 * raised events and logged errors. The capture tests depend on a handshake: the view raises
 * PieceEatedEvent and then waits for PieceEatedEventEnd or a timeout before it reports the move as
 * done. Positions and object references must be read before a move starts, because the move
 * changes what a cell lookup returns.
 */
using System.Numerics;
using QK_events;
using Quorvel.Core;
using Quorvel.Core.Model;
using Quorvel.Core.Utils;
using Quorvel.Engine;
using Quorvel.Engine.Feedbacks;
using Quorvel.Framework;
using Quorvel.Scenes;

namespace Quorvel.Tests.Core;

public sealed class BoardViewTests : ViewTest
{
    // Three marbles of the first side in row 4 push two of the second side east; nothing leaves the board.
    static readonly Coords[] Own = { C(4, 0), C(4, 1), C(4, 2) };
    /// <summary>
    /// Occupies the two cells straight after Own, so row 4 is filled from column 0 to 4 and column
    /// 5 is free to take the front marble.
    /// </summary>
    static readonly Coords[] Opposing = { C(4, 3), C(4, 4) };
    /// <summary>
    /// Cells run from the front of the push to its tail. A method rather than a shared field,
    /// because some tests reverse or clear the list of the move they get.
    /// </summary>
    static Move PushTwo() => M(BoardDirs.E, C(4, 4), C(4, 3), C(4, 2), C(4, 1), C(4, 0));

    // Two marbles push the second side's marble on the east end of row 4 off the board.
    static BoardModel EdgeLayout() => Layout(new[] { C(4, 6), C(4, 7) }, new[] { C(4, 8), C(0, 0) });
    /// <summary>
    /// The front cell (4, 8) is the last one of row 4, so a step east from it has no cell to land
    /// on.
    /// </summary>
    static Move PushOff() => M(BoardDirs.E, C(4, 8), C(4, 7), C(4, 6));

    /// <summary>
    /// Captures in the order they were raised. xUnit makes a new instance of the class per test
    /// case, so the list starts empty without a reset.
    /// </summary>
    readonly List<(Vector3 position, Node marble, int owner)> eaten = new();

    /// <summary>
    /// Records without answering, so a test that registers this must raise the end event itself or
    /// run into the timeout.
    /// </summary>
    void OnEaten(Vector3 position, Node marble, int owner) => eaten.Add((position, marble, owner));

    /// <summary>
    /// Answers the capture from inside its own handler, so the end arrives before the raising call
    /// has returned to the view.
    /// </summary>
    void EndFlyOutAtOnce(Vector3 position, Node marble, int owner) => this.RaiseEvent<PieceEatedEventEnd>();

    /// <summary>
    /// Follows the build frame by frame, then compares the finished hierarchy, the marbles and the
    /// cell models with the layout.
    /// </summary>
    [Fact]
    public void The_board_is_built_from_the_templates_with_one_marble_per_occupied_cell()
    {
        var layout = GameScenes.OpeningLayout();
        // Has to come before GenerateBoard, which takes its objects from these templates.
        RegisterTemplates();
        var view = new Node("Board View").AddComponent<BoardView>();
        view.GenerateBoard(layout);
        // GenerateBoard only starts the work; the view is complete some frames later, so callers
        // must wait for IsBuilt.
        Assert.False(view.IsBuilt);

        // The board object stays off until its table is in place.
        Node? board = null;
        // Five frames are the limit, so a build that never finishes fails at the check below the
        // loop instead of hanging the test.
        for (int i = 0; i < 5 && !view.IsBuilt; i++)
        {
            Host.Step(Dt);
            // Keeps the first object found; the lookup also returns it while it is switched off,
            // which the next check needs.
            board ??= view.Node.Find("Board");
            if (board is not null && board.Find("Table") is null) Assert.False(board.ActiveSelf);
        }
        Assert.True(view.IsBuilt);
        Assert.True(board!.ActiveSelf);
        // The table comes first: it is drawn before the pictures that lie on it.
        Assert.Equal(new[] { "Table", "BoardGR", "slots", "Pieces" }, board.Children.Select(n => n.Name));
        Assert.Same(board.Find("slots"), view.slotsGO);
        Assert.Same(board.Find("Pieces"), view.piecesGO);
        // 61 cells: rows of 5, 6, 7, 8, 9, 8, 7, 6 and 5.
        Assert.Equal(61, view.slotsGO!.ChildCount);
        // Two sides of 14 marbles.
        Assert.Equal(28, view.piecesGO!.ChildCount);
        Assert.All(view.piecesGO.Children, n => Assert.Equal("Piece", n.Name));

        Assert.Equal(Owners(layout), Owners(view));
        // A side is recorded twice, on the marble and in the model of its cell, and the two must
        // agree after a build.
        foreach (var (cell, list) in view.Pieces)
        {
            var piece = Assert.Single(list);
            AssertNear(CellPos(view, cell), piece.Transform.Position);
            Assert.Equal(PieceState.Idle, piece.state);
            Assert.Equal(piece.player, view.conf!.GetSlot(cell)!.model.player);
        }
        // A successful build also leaves this entry among the errors, so tests look for particular
        // messages rather than for an empty log.
        Assert.Contains(Log.Errors, e => e.Message == "Board_View");
    }

    /// <summary>
    /// Leaves out one template per case. Messages are compared whole, so the space at the end of
    /// the first one counts.
    /// </summary>
    [Theory]
    [InlineData(BoardTemplates.Board, "There is no Board Prefab ")]
    [InlineData(BoardTemplates.BoardView, "There is no Board Prefab on theme 0")]
    [InlineData(BoardTemplates.Marble, "There is no Piece Prefab on theme 0")]
    [InlineData(BoardTemplates.Table, "There is no Table Prefab on theme 0")]
    public void A_missing_template_is_reported_and_leaves_no_null_roots_behind(string missing, string error)
    {
        var view = BuildView(GameScenes.OpeningLayout(), missing);
        Assert.Contains(Log.Errors, e => e.Message == error);
        var board = view.Node.Find("Board");
        switch (missing)
        {
            // Without this template there is no object to hang anything on, so the lookup itself
            // gives null.
            case BoardTemplates.Board:
                Assert.Null(board);
                break;
            // The board object exists but stays bare: no cells, marble root or table are added.
            case BoardTemplates.BoardView:
                Assert.Equal(0, board!.ChildCount);
                break;
            case BoardTemplates.Marble:
                // Cells and table are there; the marble root exists, empty, for those who turn the board.
                Assert.True(board!.ActiveSelf);
                Assert.Equal(61, view.slotsGO!.ChildCount);
                Assert.Equal(0, view.piecesGO!.ChildCount);
                Assert.Empty(view.Pieces);
                break;
            // A board normally waits for its table before it is switched on; a table that can't be
            // made must not keep it off.
            case BoardTemplates.Table:
                Assert.True(board!.ActiveSelf);
                Assert.Equal(28, view.Pieces.Count);
                break;
        }

        // Later calls answer with a logged error, never an exception.
        Log.Clear();
        // The calls from here on run against an incomplete board. The log was emptied first, so
        // the errors checked below come from them and not from the build.
        view.SetPiece(C(4, 4), PlayerOrder.Player1);
        view.SetMoves(new() { [SlotType.PlaceHolder] = new() { C(4, 4) } });
        view.UndoMove(PushTwo(), PlayerOrder.Player2);
        // The table case is left out, since its cells and marbles exist and the calls have
        // something to work on.
        if (missing is BoardTemplates.Board or BoardTemplates.BoardView or BoardTemplates.Marble)
            Assert.NotEmpty(Log.Errors);
        // The marble case is left out here because its root was created, though empty.
        if (missing is BoardTemplates.Board or BoardTemplates.BoardView)
        {
            // Reading the root before it exists gives null and a logged message, not an exception.
            Assert.Null(view.piecesGO);
            Assert.Contains(Log.Errors, e => e.Message.Contains("marble root is read before the board is built"));
        }
    }

    /// <summary>
    /// Measures when each of five marbles first moves, then checks that the lookup, the position
    /// and the stored origin all agree on the new cell.
    /// </summary>
    [Fact]
    public void A_push_of_two_by_three_glides_tail_first_and_files_the_marbles_under_their_new_cells()
    {
        var view = BuildView(Layout(Own, Opposing));
        // Tail first, the reverse of the move's own list, so index i is also the number of 0.1 s
        // steps before that marble starts. The references are taken now because the cells change
        // hands during the move.
        var order = new[] { C(4, 0), C(4, 1), C(4, 2), C(4, 3), C(4, 4) }.Select(c => view.GetPieces(c)![0]).ToArray();
        var rest = order.Select(p => p.Transform.Position).ToArray();
        var started = new float?[order.Length];
        this.RegisterListener<PieceEatedEvent, Vector3, Node, int>(OnEaten);
        float? done = null;
        var move = PushTwo();
        // Read before the move starts, so the times below count from the call.
        float t0 = Time.time;
        view.AplyMove(move, true, () => done = Time.time - t0);

        for (int frame = 0; frame < 100; frame++)
        {
            Host.Step(Dt);
            // Motion shows up only after a step, so one frame is taken off to get the time at
            // which that frame began.
            for (int i = 0; i < order.Length; i++)
                if (started[i] is null && order[i].Transform.Position != rest[i]) started[i] = Time.time - t0 - Dt;
        }

        // Each glide starts at 0.1 s steps, tail first (seen within a frame of its start).
        for (int i = 0; i < order.Length; i++)
            Assert.InRange(started[i]!.Value, 0.1f * i - Dt - 1e-4f, 0.1f * i + Dt + 1e-4f);
        // The ranges above allow a frame either way; this also demands a strict order.
        for (int i = 1; i < order.Length; i++) Assert.True(started[i] > started[i - 1]);
        // Five steps of 0.1 s give 0.5 s. The last glide starts at 0.4 s and takes a quarter
        // second, so the callback comes before that marble is at rest.
        Assert.InRange(done!.Value, 0.5f - 1e-4f, 0.5f + Dt + 1e-4f);
        // The front marble moves from column 4 to 5, still on the board, so no capture may be
        // reported.
        Assert.Empty(eaten);

        // An emptied cell gives null, not an empty list, so callers must test for null.
        Assert.Null(view.GetPieces(C(4, 0)));
        for (int i = 0; i < order.Length; i++)
        {
            // Everything shifts one column east: order[0] goes from (4, 0) to (4, 1), order[4]
            // from (4, 4) to (4, 5).
            var target = C(4, i + 1);
            Assert.Same(order[i], Assert.Single(view.GetPieces(target)!));
            AssertNear(CellPos(view, target), order[i].Transform.Position);
            // The stored origin must move along with the marble, or it would still point at the
            // old cell.
            AssertNear(CellPos(view, target), order[i].origin);
        }
        // The glides run from the tail, but the caller's list must keep its order.
        Assert.Equal(new[] { C(4, 4), C(4, 3), C(4, 2), C(4, 1), C(4, 0) }, move.balls);
    }

    /// <summary>
    /// Samples one glide at its middle and at its end. A lone marble starts without delay, so the
    /// clock of the glide is the clock of the test.
    /// </summary>
    [Fact]
    public void A_glide_follows_the_default_ease_over_a_quarter_second()
    {
        var view = BuildView(Layout(new[] { C(4, 4) }, Array.Empty<Coords>()));
        var piece = view.GetPieces(C(4, 4))![0];
        var from = piece.Transform.Position;
        var to = CellPos(view, C(4, 5));
        view.AplyMove(M(BoardDirs.E, C(4, 4)), true);

        // Eight frames of 1/64 s make exactly 0.125 s in binary floating point, so no rounding
        // blurs the sample.
        Host.StepSeconds(0.125f, 1f / 64f);
        // Halfway in time the marble has covered 1 - (1 - 0.5)² = 0.75 of the way; a linear glide
        // would be at 0.5.
        AssertNear(Vector3.Lerp(from, to, 0.75f), piece.Transform.Position);
        Host.StepSeconds(0.125f, 1f / 64f);
        AssertNear(to, piece.Transform.Position);
    }

    /// <summary>
    /// Walks through the whole capture with effects on: pre-capture effect, glides, fly-out,
    /// capture event, wait for the end event, removal.
    /// </summary>
    [Fact]
    public void A_push_off_plays_the_pre_capture_effect_then_waits_for_the_fly_out()
    {
        var view = BuildView(EdgeLayout());
        var doomed = view.GetPieces(C(4, 8))![0];
        // Copied before the move, since the expected fly-out target is measured from here.
        var doomedAt = doomed.Transform.Position;
        var tail = view.GetPieces(C(4, 6))![0];
        var tailRest = tail.Transform.Position;
        // The doomed marble belongs to the second side, so its visible body, and the effect on it,
        // sit under P2.
        var effect = doomed.Node.Find("P2/Idle")!.GetComponent<FeedbackPlayer>()!;
        var body = doomed.Node.Find("P2/Idle")!.GetComponent<MarbleBody>()!;
        this.RegisterListener<PieceEatedEvent, Vector3, Node, int>(OnEaten);
        bool done = false;
        view.AplyMove(PushOff(), true, () => done = true);

        // The effect runs first; nothing else moves for twice its length.
        Host.StepSeconds(0.1f, Dt);
        Assert.True(effect.IsPlaying && body.flash > 0f);
        // With T for the effect's length, the clock now stands at 0.1 + 2T - 0.12 = 2T - 0.02 s,
        // just before the glides may start.
        Host.StepSeconds(2 * effect.TotalDuration - 0.12f, Dt);
        Assert.Equal(tailRest, tail.Transform.Position);
        Assert.Empty(eaten);

        // The two glides start 0.1 s apart; then the marble leaves over the east edge, rising clear of the others.
        Host.StepSeconds(0.3f, Dt);
        Assert.Empty(eaten);
        // The checks stand at about 2T + 0.28 s and 2T + 0.53 s. The two glide steps end at 2T +
        // 0.2 s and the fly-out follows, so the event must fall between the checks.
        Host.StepSeconds(0.25f, Dt);
        var (position, marble, owner) = Assert.Single(eaten);
        // Made unit length, so the marble flies a distance of 1 past its cell whatever the spacing
        // of the cells is.
        var east = Vector3.Normalize(CellPos(view, C(4, 8)) - CellPos(view, C(4, 7)));
        AssertNear(doomedAt + east + Vector3.UnitY * BoardMotion.FlyOutRise, position);
        AssertNear(position, doomed.Transform.Position);
        Assert.Same(doomed.Node, marble);
        // The event names the side that lost the marble, not the side that pushed.
        Assert.Equal((int)PlayerOrder.Player2, owner);

        // Nothing more until the fly-out ends.
        Host.StepSeconds(2f, Dt);
        Assert.False(done);
        Assert.False(doomed.IsDestroyed);

        this.RaiseEvent<PieceEatedEventEnd>();
        // The end event only releases the wait; the callback and the removal are checked after the
        // next frame.
        Host.Step(Dt);
        Assert.True(done);
        Assert.True(doomed.IsDestroyed);
        Assert.Equal(new Dictionary<Coords, PlayerOrder>
        {
            [C(4, 7)] = PlayerOrder.Player1, [C(4, 8)] = PlayerOrder.Player1, [C(0, 0)] = PlayerOrder.Player2,
        }, Owners(view));
        // The end came in time, so the timeout message must not appear.
        Assert.DoesNotContain(Log.Errors, e => e.Message.Contains("fly-out"));
    }

    /// <summary>
    /// The end event is raised while the view is still raising the capture event. A view that began
    /// to listen only afterwards would miss it and sit until the timeout.
    /// </summary>
    [Fact]
    public void A_fly_out_that_ends_inside_the_capture_event_does_not_leave_the_board_stuck()
    {
        var view = BuildView(EdgeLayout());
        this.RegisterListener<PieceEatedEvent, Vector3, Node, int>(EndFlyOutAtOnce);
        bool done = false;
        view.AplyMove(PushOff(), true, () => done = true);
        Host.StepSeconds(1f, Dt);
        Assert.True(done);
        Assert.Null(view.GetPieces(C(4, 6)));
        Assert.DoesNotContain(Log.Errors, e => e.Message.Contains("fly-out"));
    }

    /// <summary>
    /// Nobody answers the capture here, so the view must give up by itself, report it, and still
    /// finish the move.
    /// </summary>
    [Fact]
    public void A_fly_out_that_never_ends_times_out_with_a_logged_error()
    {
        var view = BuildView(EdgeLayout());
        var doomed = view.GetPieces(C(4, 8))![0];
        bool done = false;
        view.AplyMove(PushOff(), true, () => done = true);
        // The deadline is 0.7 s of wait and glides, the fly-out itself, then the timeout. The
        // checks stand 0.1 s before and 0.1 s after it.
        Host.StepSeconds(0.7f + BoardMotion.TweenSeconds + BoardView.FlyOutTimeoutSeconds - 0.1f, Dt);
        Assert.False(done);
        Host.StepSeconds(0.2f, Dt);
        Assert.True(done);
        Assert.True(doomed.IsDestroyed);
        Assert.Contains(Log.Errors, e => e.Message.Contains("fly-out did not end"));

        // The view no longer listens: a late end changes nothing.
        this.RaiseEvent<PieceEatedEventEnd>();
    }

    /// <summary>
    /// Nobody raises an end event here either, yet the move completes without a timeout: with
    /// effects off there is no fly-out to wait for.
    /// </summary>
    [Fact]
    public void Without_effects_the_pushed_off_marble_goes_without_an_event()
    {
        var view = BuildView(EdgeLayout());
        var doomed = view.GetPieces(C(4, 8))![0];
        this.RegisterListener<PieceEatedEvent, Vector3, Node, int>(OnEaten);
        float? done = null;
        float t0 = Time.time;
        view.AplyMove(PushOff(), false, () => done = Time.time - t0);
        Host.StepSeconds(1.5f, Dt);
        Assert.Empty(eaten);
        Assert.True(doomed.IsDestroyed);
        // Pre-capture wait (0.5 s) and two glides 0.1 s apart.
        Assert.InRange(done!.Value, 0.7f - 1e-4f, 0.7f + Dt + 1e-4f);
    }

    /// <summary>
    /// Undo must accept the cells in either order, from the front or from the tail, and rebuild the
    /// same layout.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Taking_back_a_push_off_restores_the_marbles_at_once_and_leaves_the_move_unchanged(bool tailFirst)
    {
        var layout = EdgeLayout();
        var view = BuildView(layout);
        // Ends the fly-out at once, so the move is over well within the 1.5 s below.
        this.RegisterListener<PieceEatedEvent, Vector3, Node, int>(EndFlyOutAtOnce);
        var move = PushOff();
        view.AplyMove(move, true);
        Host.StepSeconds(1.5f, Dt);

        // Gets its own copy of the list, so that reversing it leaves the played move untouched for
        // the comparison at the end.
        var undo = new Move { balls = new List<Coords>(move.balls), dir = move.dir };
        if (tailFirst) undo.balls.Reverse();
        var given = undo.balls.ToArray();
        // Player2 is the side of the marble that has to come back on (4, 8).
        view.UndoMove(undo, PlayerOrder.Player2);

        // Checked without a step in between: undo is immediate and plays no glide.
        Assert.Equal(Owners(layout), Owners(view));
        foreach (var (cell, list) in view.Pieces) AssertNear(CellPos(view, cell), Assert.Single(list).Transform.Position);
        Assert.Equal(given, undo.balls);
        Assert.Equal(new[] { C(4, 8), C(4, 7), C(4, 6) }, move.balls);
        // Removed nodes leave with the next frame, so the count waits for it. Four marbles, two a
        // side, must remain.
        Host.Step(Dt);
        Assert.Equal(4, view.piecesGO!.ChildCount);
    }

    /// <summary>
    /// No marble left the board in this push, so undo must return the same objects to their cells
    /// instead of making new ones.
    /// </summary>
    [Fact]
    public void Taking_back_a_push_of_two_by_three_puts_every_marble_back()
    {
        var layout = Layout(Own, Opposing);
        var view = BuildView(layout);
        var before = view.Pieces.ToDictionary(p => p.Key, p => p.Value[0]);
        view.AplyMove(PushTwo(), true);
        Host.StepSeconds(1f, Dt);
        var undo = PushTwo();
        undo.balls.Reverse();
        view.UndoMove(undo, PlayerOrder.Player2);
        foreach (var (cell, piece) in before)
        {
            Assert.Same(piece, Assert.Single(view.GetPieces(cell)!));
            AssertNear(CellPos(view, cell), piece.Transform.Position);
        }
        Assert.Equal(5, view.Pieces.Count);
    }

    /// <summary>
    /// AplyMove has to take what it needs from the list before it returns, because the caller may
    /// go on using the same move object.
    /// </summary>
    [Fact]
    public void A_move_object_turned_round_while_it_plays_does_not_change_the_animation()
    {
        var view = BuildView(Layout(Own, Opposing));
        var move = PushTwo();
        bool done = false;
        view.AplyMove(move, true, () => done = true);
        // Both changes come before the first frame. A view that still read this list would play
        // the push backwards or lose all its cells.
        move.balls.Reverse();
        move.balls.Clear();
        Host.StepSeconds(1f, Dt);
        Assert.True(done);
        // Sorted by column because a dictionary promises no order of keys.
        Assert.Equal(new[] { C(4, 1), C(4, 2), C(4, 3), C(4, 4), C(4, 5) }, view.Pieces.Keys.OrderBy(c => c.col));
    }

    /// <summary>
    /// The marbles lie along row 4 but move across it, so neither pushes the other: north-east
    /// takes (4, 3) to (5, 3) and (4, 4) to (5, 4).
    /// </summary>
    [Fact]
    public void A_side_ways_move_sends_each_marble_to_the_empty_cell_beside_it()
    {
        var view = BuildView(Layout(new[] { C(4, 3), C(4, 4) }, Array.Empty<Coords>()));
        var a = view.GetPieces(C(4, 3))![0];
        var b = view.GetPieces(C(4, 4))![0];
        view.AplyMove(M(BoardDirs.NE, C(4, 4), C(4, 3)), true);
        Host.StepSeconds(1f, Dt);
        Assert.Same(a, view.GetPieces(C(5, 3))![0]);
        Assert.Same(b, view.GetPieces(C(5, 4))![0]);
        AssertNear(CellPos(view, C(5, 3)), a.Transform.Position);
    }

    /// <summary>
    /// Takes one marble through its looks: available and selected are raised by 0.125 and have no
    /// shadow, confirmed and idle rest on the board.
    /// </summary>
    [Fact]
    public void Lifted_looks_raise_the_marble_and_hide_its_shadow()
    {
        var view = BuildView(Layout(new[] { C(4, 4) }, Array.Empty<Coords>()));
        var piece = view.GetPieces(C(4, 4))![0];
        var rest = piece.Transform.Position;
        var shadow = piece.Node.Find("shadow")!;
        var idle = piece.Node.Find("P1/Idle")!;
        var selected = piece.Node.Find("P1/selected")!;
        var available = piece.Node.Find("P1/available")!;
        Assert.True(shadow.ActiveSelf && idle.ActiveSelf && !selected.ActiveSelf);
        Assert.All(piece.Node.Find("P2")!.Children, n => Assert.False(n.ActiveSelf));

        view.SetValids(new() { C(4, 4) });
        Host.StepSeconds(0.25f, Dt);
        AssertNear(rest + Vector3.UnitY * 0.125f, piece.Transform.Position);
        // The shadow belongs to a marble lying on the board, so a raised one must not show it.
        Assert.False(shadow.ActiveSelf);
        Assert.True(available.ActiveSelf && !idle.ActiveSelf);

        // Selected on an available marble swaps the looks; it stays up.
        view.SetSelected(new() { C(4, 4) });
        Host.Step(Dt);
        AssertNear(rest + Vector3.UnitY * 0.125f, piece.Transform.Position);
        Assert.True(selected.ActiveSelf && !available.ActiveSelf);

        // Confirmed brings the marble down again, and the shadow returns with it.
        view.SetConfirmed(new() { C(4, 4) });
        Host.StepSeconds(0.25f, Dt);
        AssertNear(rest, piece.Transform.Position);
        Assert.True(shadow.ActiveSelf);

        // The same look again starts nothing.
        piece.state = PieceState.Avaliable;
        Host.StepSeconds(0.1f, Dt);
        var midway = piece.Transform.Position;
        piece.state = PieceState.Avaliable;
        Host.Step(Dt);
        // The lift under way must go on rising. Had the second assignment begun it again from the
        // resting height, the marble would now be lower than midway.
        Assert.True(piece.Transform.Position.Y > midway.Y);

        view.ClearPieces();
        Host.StepSeconds(0.3f, Dt);
        Assert.Equal(PieceState.Idle, piece.state);
        AssertNear(rest, piece.Transform.Position);
    }

    /// <summary>
    /// Whether a shadow shows depends on two things, the view mode and whether the marble is
    /// raised, so the test changes them in both orders.
    /// </summary>
    [Fact]
    public void The_2D_view_hides_every_shadow_and_the_3D_view_shows_those_of_resting_marbles()
    {
        var view = BuildView(Layout(new[] { C(4, 4), C(4, 5) }, new[] { C(0, 0) }));
        var lifted = view.GetPieces(C(4, 4))![0];
        view.SetSelected(new() { C(4, 4) });
        var shadows = view.Pieces.ToDictionary(p => p.Key, p => p.Value[0].Node.Find("shadow")!);

        // The event carries no value, so the setting must be changed before it is raised.
        GameGlobal.Instance.gameProgress.myProgress.data.is3D = false;
        this.RaiseEvent<On3DModeChange>();
        Assert.All(shadows.Values, s => Assert.False(s.ActiveSelf));
        // Lowering the marble would bring its shadow back in 3D; in 2D it has to stay hidden.
        view.SetClear(new() { C(4, 4) });
        Assert.False(shadows[C(4, 4)].ActiveSelf);

        view.SetSelected(new() { C(4, 4) });
        GameGlobal.Instance.gameProgress.myProgress.data.is3D = true;
        this.RaiseEvent<On3DModeChange>();
        // Back in 3D the raised marble on (4, 4) stays without a shadow while the two resting ones
        // get theirs.
        Assert.Equal((false, true, true), (shadows[C(4, 4)].ActiveSelf, shadows[C(4, 5)].ActiveSelf, shadows[C(0, 0)].ActiveSelf));
        Assert.Equal(PieceState.Selected, lifted.state);
    }

    /// <summary>
    /// The sideways destination has a look of its own only when the variant is on; otherwise it
    /// borrows the ordinary one.
    /// </summary>
    [Theory]
    [InlineData(true, "Available_Row")]
    [InlineData(false, "Available")]
    public void Destination_looks_follow_their_kind_and_the_side_ways_look_needs_the_variant(bool abTest, string shown)
    {
        var view = BuildView(Layout(new[] { C(4, 4) }, Array.Empty<Coords>()));
        GameGlobal.Instance.global.isABTest = abTest;
        view.SetMoves(new() { [SlotType.PlaceHolder] = new() { C(4, 5) }, [SlotType.PlaceHolder_Row] = new() { C(5, 4) } });

        // Joins the names of all active looks, so a cell showing two at once gives a longer text
        // and fails.
        string Shown(Coords c) => string.Join(",", view.conf!.GetSlot(c)!.Node.Children.Where(n => n.ActiveSelf).Select(n => n.Name));
        Assert.Equal("Available", Shown(C(4, 5)));
        Assert.Equal(shown, Shown(C(5, 4)));
        // The model keeps the sideways kind in both cases; only the look falls back.
        Assert.Equal(SlotType.PlaceHolder_Row, view.conf!.GetSlot(C(5, 4))!.model.slotType);
        Assert.Equal("Idle", Shown(C(3, 3)));

        view.ClearPieces();
        Assert.All(view.conf.slots, s => Assert.Equal("Idle", Shown(s.model.coord)));
    }

    [Fact]
    public void Single_marbles_are_placed_replaced_and_removed()
    {
        var view = BuildView(Layout(new[] { C(4, 4) }, Array.Empty<Coords>()));
        var old = view.GetPieces(C(4, 4))![0];
        // The cell is occupied, so this must replace its marble and not add a second one.
        view.SetPiece(C(4, 4), PlayerOrder.Player2);
        Host.Step(Dt);
        Assert.True(old.IsDestroyed);
        var now = Assert.Single(view.GetPieces(C(4, 4))!);
        Assert.Equal(PlayerOrder.Player2, now.player);
        Assert.Equal(PlayerOrder.Player2, view.conf!.GetSlot(C(4, 4))!.model.player);

        // (3, 3) is empty: removing from it must pass quietly.
        view.RemovePiece(C(3, 3));
        view.RemovePiece(C(4, 4));
        Host.Step(Dt);
        Assert.True(now.IsDestroyed);
        Assert.Empty(view.Pieces);
        // (4, 9) lies off the board. The answer is still one element, a null, so callers must
        // check the element and not the count.
        Assert.Null(Assert.Single(view.GetSlot(C(4, 9))));
        Assert.Same(view.conf.GetSlot(C(2, 2)), Assert.Single(view.GetSlot(C(2, 2))));
    }

    /// <summary>
    /// Drives one cell through its pointer component and checks that taps and hovers stay inside it
    /// until GameBeginEvent connects them.
    /// </summary>
    [Fact]
    public void A_cell_passes_taps_and_hovers_on_only_once_the_game_has_begun()
    {
        var view = BuildView(Layout(new[] { C(4, 4) }, Array.Empty<Coords>()));
        var taps = new List<Coords>();
        var hovers = new List<Coords>();
        Action<Coords> tap = taps.Add, hover = hovers.Add;
        // These events are static and outlive the test, so the finally block must take the
        // handlers off again or they would hear cells of later tests.
        SlotController.OnPieceSelected += tap;
        SlotController.OnPieceEnter += hover;
        try
        {
            var cell = view.conf!.GetSlot(C(2, 3))!;
            var pointer = cell.GetComponent<InteractableObject>()!;
            pointer.OnPointerClickInternal();
            pointer.OnPointerEnterInternal();
            Assert.Empty(taps);

            this.RaiseEvent<GameBeginEvent>();
            // The pointer entering is passed on as a hover but does not light the cell; OnEnter
            // does that, and adds no second hover.
            pointer.OnPointerEnterInternal();
            Assert.True(cell.view!.over!.ActiveSelf == false);
            cell.OnEnter();
            Assert.True(cell.view.over!.ActiveSelf);
            pointer.OnPointerClickInternal();
            pointer.OnPointerExitInternal();
            Assert.False(cell.view.over.ActiveSelf);
            Assert.Equal(new[] { C(2, 3) }, taps);
            Assert.Equal(new[] { C(2, 3) }, hovers);

            // Connected once: a second begin adds nothing.
            this.RaiseEvent<GameBeginEvent>();
            pointer.OnPointerClickInternal();
            // One tap from before and one from now; a doubled connection would have made it three.
            Assert.Equal(2, taps.Count);
        }
        finally
        {
            SlotController.OnPieceSelected -= tap;
            SlotController.OnPieceEnter -= hover;
        }
    }
}
