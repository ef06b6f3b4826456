using System.Numerics;
using QK_events;
using Quorvel.Core.Model;
using Quorvel.Core.Utils;
using Quorvel.Framework;
using Quorvel.Inputs;
using ValidInputs = Quorvel.Inputs.InputSystem.Player.ValidInputs;

namespace Quorvel.Core;

/// <summary>
/// The selection half of the board: a tap on an own marble offers every cell it reaches alone or as the tail of a
/// line of two or three (in line, pushing where the rules allow, or side-ways); a tap on an offered cell plays the
/// move that leads there. Gamepad and keyboard reach the cells through a cursor and an accept button; a hovering
/// pointer moves the cursor.
/// </summary>
public partial class BoardController
{
    const float MoveCooldown = 0.25f;
    const float ClickCooldown = 0.1f;

    static readonly BoardDirs[] Dirs = { BoardDirs.NE, BoardDirs.E, BoardDirs.SE, BoardDirs.SW, BoardDirs.W, BoardDirs.NW };

    // Taps -------------------------------------------------------------------------------------------------------

    /// <summary>
    /// A tap from the bridge: refused while a tutorial leads, while paused, closed, busy or pending, and on the other
    /// side's turn unless local.
    /// </summary>
    public void PieceSelected(Coords c)
    {
        if (tutorialTaps || pause || isGameOver.Value || lastMoves.Value is not null || processing) return;
        if (CurrentPlayer.Value == core.Mode.LocalPlayer || core.Mode.IsLocal) PieceSelectedInternal(c);
    }

    /// <summary>A tap without turn and state checks: plays an offered cell, selects an own marble, or clears the selection.</summary>
    public void PieceSelectedInternal(Coords c)
    {
        var onCell = _view?.GetPieces(c);
        if (!isMLTrain) PlayFX(FX.FX_PieceSelected);
        bool offered = toMove.Contains(c);
        bool own = onCell is { Count: > 0 } && onCell[0].player == CurrentPlayer.Value;
        if (!offered && !own)
        {
            ClearSelection();
            return;
        }

        if (offered)
        {
            var line = validMoves[c];
            if (!offeredMoves.TryGetValue(c, out var move))
            {
                var dir = GetDir(line[^1], c);
                var balls = GetMove(line, dir);
                balls.Reverse();
                move = new Move { balls = balls, dir = dir };
            }
            selecteds = line;
            valids = new List<Coords>();
            toMove = new List<Coords>();
            selecteds = new List<Coords>();
            toMoveSlot = new Dictionary<SlotType, List<Coords>>();
            _view?.ClearPieces();
            validMoves = new Dictionary<Coords, List<Coords>>();
            offeredMoves.Clear();
            MoveEnter(move);
            return;
        }

        ClearSelection();
        selecteds.Add(c);
        valids = GetColums(c);
        toMoveSlot[SlotType.PlaceHolder] = new List<Coords>();
        toMoveSlot[SlotType.PlaceHolder_Row] = new List<Coords>();
        // Exactly the side's legal moves led by the tapped marble, in the rules' order.
        foreach (var legal in core.LegalMovesFrom(c)) Offer(legal, toMove);

        if (toMove.Count == 0)
        {
            selecteds.Clear();
            if (!isMLTrain) this.RaiseEvent<NoMovesEvent>();
        }
        _view?.SetSelected(selecteds);
        _view?.SetMoves(toMoveSlot);
    }

    /// <summary>Offers a legal move's cell: recorded with its line (the selection itself for a single marble) and its look.</summary>
    void Offer(LegalMove legal, List<Coords> into)
    {
        var cell = legal.Target;
        var look = legal.Sideways ? SlotType.PlaceHolder_Row : SlotType.PlaceHolder;
        into.Add(cell);
        if (!toMoveSlot.TryGetValue(look, out var cells)) toMoveSlot[look] = cells = new List<Coords>();
        cells.Add(cell);
        validMoves[cell] = legal.Line.Count == 1 && selecteds.Count == 1 && selecteds[0] == legal.Tail ? selecteds : new List<Coords>(legal.Line);
        offeredMoves[cell] = legal.Move;
    }

    void ClearSelection()
    {
        valids = new List<Coords>();
        toMove = new List<Coords>();
        toMoveSlot = new Dictionary<SlotType, List<Coords>>();
        selecteds = new List<Coords>();
        validMoves = new Dictionary<Coords, List<Coords>>();
        offeredMoves.Clear();
        _view?.ClearPieces();
    }

    /// <summary>
    /// The cells a line of <paramref name="count"/> marbles offers moving away from its tail along d (pushing where
    /// the push test allows) and side-ways in the two directions next to d; each is recorded with the line.
    /// </summary>
    public List<Coords> GetMoves(List<Coords> line, BoardDirs d, int count)
    {
        var result = new List<Coords>();
        if (line.Count < count || count < 2) return result;
        foreach (var legal in core.LegalMovesFrom(line[0]))
        {
            bool ofThisLine = legal.Line.Count == count && SameLine(legal, line, count);
            if (ofThisLine && (legal.Sideways ? NextTo(legal.Dir, d) : legal.Dir == d)) Offer(legal, result);
        }
        return result;

        static bool SameLine(LegalMove legal, List<Coords> line, int count)
        {
            for (int i = 0; i < count; i++)
                if (legal.Line[i] != line[i]) return false;
            return true;
        }

        static bool NextTo(BoardDirs e, BoardDirs d) => (int)e == ((int)d + 1) % 6 || (int)e == ((int)d + 5) % 6;
    }

    /// <summary>The line followed by the opposing marbles it pushes (nearest first) when it moves along itself in dir.</summary>
    public List<Coords> GetMove(List<Coords> line, BoardDirs dir)
    {
        var result = new List<Coords>(line);
        if (line.Count < 2) return result;
        var own = GetDir(line[0], line[^1]);
        if (dir != own && (int)dir != ((int)own + 3) % 6) return result;
        if (_board.CheckSumito(line, dir, IsFirst, out var sumito))
        {
            sumito.RemoveAt(sumito.Count - 1);
            result.AddRange(sumito);
        }
        return result;
    }

    /// <summary>For each direction, the own neighbour of c and, when there is one, the own marble behind it.</summary>
    public List<Coords> GetColums(Coords c)
    {
        var result = new List<Coords>();
        bool side = IsFirst;
        foreach (var d in Dirs)
        {
            if (!_board.CheckValidForMove(c, d, side, out var n)) continue;
            result.Add(n);
            if (_board.CheckValidForMove(n, d, side, out var m)) result.Add(m);
        }
        return result;
    }

    /// <summary>last, then up to two own marbles beyond it in d, stopping after the one that equals c.</summary>
    public List<Coords> GetLine(Coords last, Coords c, BoardDirs d)
    {
        var result = new List<Coords> { last };
        bool side = IsFirst;
        if (!_board.CheckValidForMove(last, d, side, out var n)) return result;
        result.Add(n);
        if (n == c) return result;
        if (_board.CheckValidForMove(n, d, side, out var m)) result.Add(m);
        return result;
    }

    /// <summary>
    /// The destinations of an explicit selection (its first cell first, its last last): in line both ways along it
    /// (with pushes) and side-ways in all four other directions.
    /// </summary>
    public List<Coords> GetValidMovesCoords(List<Coords> selection)
    {
        var result = new List<Coords>();
        if (selection.Count == 0) return result;
        var all = MoveRules.LegalMoves(_board, IsFirst);
        foreach (var h in Dirs)
            foreach (var legal in all)
            {
                if (legal.Dir != h || legal.Line.Count != selection.Count || !SameCells(legal.Line, selection)) continue;
                if (!legal.Sideways) result.Add(legal.Target);
                else
                {
                    // A side step lands beside the selection's last marble (its first when the last's neighbour is in it).
                    var beside = _board.GetAdy(selection[^1], h);
                    result.Add(selection.Contains(beside) ? _board.GetAdy(selection[0], h) : beside);
                }
                break;
            }
        return result;

        static bool SameCells(IReadOnlyList<Coords> line, List<Coords> selection)
        {
            foreach (var c in selection)
                if (!line.Contains(c)) return false;
            return true;
        }
    }

    // Neighbours and directions ----------------------------------------------------------------------------------

    /// <summary>
    /// The neighbour of c in d by the board's step rule, without testing the column against the destination row's
    /// length: callers test <see cref="Coords.Valid"/>. (-1, -1) where the step leaves the board at a row end,
    /// a first column, or for a direction outside 0 to 5; a row outside 0 to 8 fails.
    /// </summary>
    public Coords GetAdyacente(Coords c, BoardDirs d)
    {
        _ = BoardModel.rows[c.row];
        int r = c.row, col = c.col;
        var off = new Coords(-1, -1);
        return d switch
        {
            BoardDirs.E => new Coords(r, col + 1),
            BoardDirs.W => col >= 1 ? new Coords(r, col - 1) : off,
            BoardDirs.NE => r >= 8 ? off : r < 4 ? new Coords(r + 1, col + 1) : new Coords(r + 1, col),
            BoardDirs.NW => r >= 8 ? off : r < 4 ? new Coords(r + 1, col) : col >= 1 ? new Coords(r + 1, col - 1) : off,
            BoardDirs.SE => r <= 0 ? off : r > 4 ? new Coords(r - 1, col + 1) : new Coords(r - 1, col),
            BoardDirs.SW => r <= 0 ? off : r > 4 ? new Coords(r - 1, col) : col >= 1 ? new Coords(r - 1, col - 1) : off,
            _ => off,
        };
    }

    /// <summary>The direction from first to second, for neighbours and for the two ends of a line of three (W for equal cells).</summary>
    public BoardDirs GetDir(Coords first, Coords second)
    {
        short dr = (short)(second.row - first.row);
        short dc = (short)(second.col - first.col);
        if (dr < 0) return first.row > 4 ? (dc <= 0 ? BoardDirs.SW : BoardDirs.SE) : (dc < 0 ? BoardDirs.SW : BoardDirs.SE);
        if (dr == 0) return dc <= 0 ? BoardDirs.W : BoardDirs.E;
        return first.row > 3 ? (dc < 0 ? BoardDirs.NW : BoardDirs.NE) : (dc <= 0 ? BoardDirs.NW : BoardDirs.NE);
    }

    // Cursor and hover -------------------------------------------------------------------------------------------

    /// <summary>
    /// A stick or key direction of an input player: one cursor step. Keys pressed one after the other make the
    /// diagonal they form together: a second key that joins the first within <see cref="ChordSeconds"/> of its step
    /// takes the step back and steps the diagonal way instead, so up-left and down-left are one step like the
    /// other four; letting go of one key of a diagonal steps nowhere. A direction held on repeats its step (see
    /// <see cref="RepeatHeldStep"/>).
    /// </summary>
    public void OnPlayerMove(PlayerOrder player, Vector2 v)
    {
        var before = held is { } h && h.player == player ? h.vector : Vector2.Zero;
        bool moving = v.X * v.X + v.Y * v.Y != 0f;
        // A stick that wavers within one direction keeps that direction held.
        bool sameWay = moving && before != Vector2.Zero && DirectionOf(before) == DirectionOf(v);
        held = moving ? (player, v) : null;
        if (!sameWay) heldFor = 0f;
        if (pause || !FromSideToMove(player)) return;
        if (!isMLTrain && !MayPlay(player)) return;
        if (v.X * v.X + v.Y * v.Y == 0f) return;
        if (IsLetGo(before, v)) return;
        if (nextInteractionMove > 0f)
        {
            // The second key of a diagonal, just after the first key's step: the diagonal step replaces it.
            if (lastStep is { } s && s.player == player && sinceStep <= ChordSeconds && Joins(s.vector, v) && DirectionOf(v) != DirectionOf(s.vector))
            {
                lastStep = null;
                Step(player, s.from, v);
            }
            return;
        }
        Step(player, cursorPos, v);
    }

    /// <summary>Seconds after a one-key step within which a second key makes it a diagonal step.</summary>
    public const float ChordSeconds = 0.12f;

    /// <summary>A held direction steps again after this long, then every <see cref="MoveCooldown"/>.</summary>
    public const float RepeatDelaySeconds = 0.4f;

    (PlayerOrder player, Vector2 vector)? held;
    float heldFor;
    (PlayerOrder player, Coords from, Vector2 vector)? lastStep;
    float sinceStep;

    static BoardDirs DirectionOf(Vector2 v)
    {
        if (v.Y > 0.5f) return v.X < 0 ? BoardDirs.NW : BoardDirs.NE;
        if (v.Y < -0.5f) return v.X < 0 ? BoardDirs.SW : BoardDirs.SE;
        return v.X < 0 ? BoardDirs.W : BoardDirs.E;
    }

    /// <summary>One key's direction: exactly one of the two axes is used.</summary>
    static bool OneAxis(Vector2 v) => (v.X == 0f) != (v.Y == 0f);

    /// <summary>v adds a key to the one-key direction <paramref name="first"/> (same sign on its axis, the other axis used too).</summary>
    static bool Joins(Vector2 first, Vector2 v) =>
        OneAxis(first) && v.X != 0f && v.Y != 0f && (first.X == 0f ? MathF.Sign(first.Y) == MathF.Sign(v.Y) : MathF.Sign(first.X) == MathF.Sign(v.X));

    /// <summary>One key of the diagonal <paramref name="before"/> was let go, the other is still held.</summary>
    static bool IsLetGo(Vector2 before, Vector2 v) => Joins(v, before);

    void Step(PlayerOrder player, Coords from, Vector2 v)
    {
        var n = GetAdyacente(from, DirectionOf(v));
        if (!n.Valid()) return;
        nextInteractionMove = MoveCooldown;
        nextInteractionClick = ClickCooldown;
        lastStep = OneAxis(v) ? (player, from, v) : null;
        sinceStep = 0f;
        PieceEnter(n);
    }

    /// <summary>
    /// Each frame: a direction still held (the input manager reports changes only) steps again after
    /// <see cref="RepeatDelaySeconds"/> and then at the cursor's own pace, under the same checks as a first step.
    /// </summary>
    void RepeatHeldStep(float dt)
    {
        sinceStep += dt;
        if (held is not { } h) return;
        var now = InputManager.Current?.MovementOf((int)h.player) ?? Vector2.Zero;
        if (now == Vector2.Zero)
        {
            held = null;
            return;
        }
        // Turned another way without a callback yet: that callback decides.
        if (DirectionOf(now) != DirectionOf(h.vector)) return;
        heldFor += dt;
        if (heldFor < RepeatDelaySeconds || nextInteractionMove > 0f) return;
        heldFor = RepeatDelaySeconds - MoveCooldown;
        if (pause || !FromSideToMove(h.player) || (!isMLTrain && !MayPlay(h.player))) return;
        Step(h.player, cursorPos, h.vector);
    }

    /// <summary>An input player's accept button: a tap on the cursor cell.</summary>
    public void OnPlayerEnter(PlayerOrder player)
    {
        if (pause || nextInteractionClick > 0f || !FromSideToMove(player)) return;
        if (!isMLTrain && !MayPlay(player)) return;
        nextInteractionMove = MoveCooldown;
        nextInteractionClick = ClickCooldown;
        if (_view?.GetSlot(cursorPos)[0] is { } slot) slot.OnClick();
    }

    /// <summary>
    /// The input player is the side to move. In a game on one device the one keyboard, which reports as input
    /// player 1, serves both sides.
    /// </summary>
    bool FromSideToMove(PlayerOrder player)
    {
        if (player == CurrentPlayer.Value) return true;
        return core.Mode.IsLocal && player == PlayerOrder.Player1 && InputManager.Instance.CurrentControllerType == ValidInputs.KEYBOARD;
    }

    bool MayPlay(PlayerOrder player)
    {
        return player == core.Mode.LocalPlayer || core.Mode.IsLocal;
    }

    /// <summary>The cursor or the pointer comes to c: hover looks, and the marbles that would move there are shown.</summary>
    public void PieceEnter(Coords c)
    {
        if (pause || isGameOver.Value) return;
        if (!isMLTrain && CurrentPlayer.Value != core.Mode.LocalPlayer && !core.Mode.IsLocal) return;
        if (_view?.GetSlot(cursorPos)[0] is { } old) old.OnExit();
        if (toMove.Contains(cursorPos) && validMoves.TryGetValue(cursorPos, out var oldLine)) _view?.SetClear(oldLine);
        cursorPos = c;
        if (_view?.GetSlot(c)[0] is { } slot) slot.OnEnter();
        if (!isMLTrain) PlayFX(FX.FX_PieceOver);
        if (toMove.Contains(c) && validMoves.TryGetValue(c, out var line)) _view?.SetValids(line);
        _view?.SetSelected(selecteds);
    }
}
