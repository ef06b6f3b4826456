using System.Collections;
using System.Globalization;
using System.Numerics;
using QK_events;
using Quorvel.Core.Model;
using Quorvel.Core.Utils;
using Quorvel.Engine;
using Quorvel.Framework;

namespace Quorvel.Core;

/// <summary>
/// The scene-side picture of one board: builds the board, its cells and marbles from the templates, keeps the
/// marbles by the cell they stand on, switches their looks, plays moves as glides (a pushed-off marble is handed
/// to the capture fly-out through <see cref="PieceEatedEvent"/>) and takes a pending move back at once.
/// It decides nothing about the rules: every move it plays has been checked by its caller.
/// </summary>
public class BoardView : Component
{
    /// <summary>How long the move routine waits for the end of a capture fly-out before it goes on (logged).</summary>
    public const float FlyOutTimeoutSeconds = 5f;

    static readonly BoardModel rules = new();

    readonly Dictionary<Coords, List<Piece>> pieces = new();
    BoardModel? board;
    Node? _piecesGO;
    Node? _slotsGO;
    bool dead;

    /// <summary>The neighbour rule moves are played with; the board controller may give its own.</summary>
    public Func<Coords, BoardDirs, Coords> neighbour = static (c, d) => rules.GetAdy(c, d);

    /// <summary>The layout component of the board object; set while the board is built.</summary>
    public BoardViewConfigurator? conf;

    /// <summary>The cells and marbles are in place (both roots are set).</summary>
    public bool IsBuilt => _piecesGO is not null && _slotsGO is not null;

    /// <summary>Root of the marble objects; logged when read before the board is built.</summary>
    public Node? piecesGO
    {
        get
        {
            if (_piecesGO is null) Log.Error("Board View: the marble root is read before the board is built");
            return _piecesGO;
        }
    }

    /// <summary>Root of the cell objects; logged when read before the board is built.</summary>
    public Node? slotsGO
    {
        get
        {
            if (_slotsGO is null) Log.Error("Board View: the cell root is read before the board is built");
            return _slotsGO;
        }
    }

    /// <summary>The marbles by the cell they stand on (moved marbles are filed when their move ends).</summary>
    public IReadOnlyDictionary<Coords, List<Piece>> Pieces => pieces;

    // Building ---------------------------------------------------------------------------------------------

    /// <summary>Builds the board for the position; the templates arrive in later frames.</summary>
    public void GenerateBoard(BoardModel model)
    {
        board = model;
        GameGlobal.Instance.global.LoadAsset<Template>("Board", OnBoardTemplate);
    }

    void OnBoardTemplate(Template? template)
    {
        if (IsDestroyed || IsDestroying) return;
        var boardNode = template?.Instantiate(Node);
        if (boardNode is null)
        {
            Log.Error("There is no Board Prefab ");
            return;
        }
        boardNode.Name = "Board";
        boardNode.SetActive(false);
        ThemeLoader.Instance.GetPrefab(ThemeLoader.ThemeItem.Board, BoardSettings.BoardTheme, true, t => OnBoardTheme(boardNode, t));
    }

    void OnBoardTheme(Node boardNode, Template? themed)
    {
        if (IsDestroyed || IsDestroying || boardNode.IsDestroyed) return;
        var gr = themed?.Instantiate(boardNode);
        if (gr is null)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "There is no Board Prefab on theme {0}", BoardSettings.BoardTheme));
            return;
        }
        Log.Diagnostic(gr.Name);
        gr.Name = "BoardGR";
        conf = boardNode.GetComponent<BoardViewConfigurator>();
        if (conf is null)
        {
            Log.Error("The Board template has no BoardViewConfigurator");
            return;
        }
        conf.PopulateSlots();
        var loader = ThemeLoader.Instance;
        loader.GetPrefab(ThemeLoader.ThemeItem.Table, BoardSettings.TableTheme, true, t => OnTable(boardNode, t));
        loader.GetPrefab(ThemeLoader.ThemeItem.Marble, BoardSettings.MarbleTheme, true, OnMarble);
    }

    void OnTable(Node boardNode, Template? table)
    {
        if (IsDestroyed || IsDestroying || boardNode.IsDestroyed || conf is null) return;
        // Without a table the board is still shown.
        if (table is null) Log.Error(string.Format(CultureInfo.InvariantCulture, "There is no Table Prefab on theme {0}", BoardSettings.TableTheme));
        else conf.SetTable(table);
        boardNode.SetActive(true);
    }

    void OnMarble(Template? marble)
    {
        if (IsDestroyed || IsDestroying || conf is null || conf.IsDestroyed) return;
        if (marble is null)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "There is no Piece Prefab on theme {0}", BoardSettings.MarbleTheme));
            // The roots still exist (the marble root empty), so that readers find them.
            SetRoots();
            return;
        }
        conf.SetPiecePrefab(marble);
        var model = board ?? new BoardModel();
        for (int r = 0; r < BoardModel.rows.Length; r++)
            for (int c = 0; c < BoardModel.rows[r]; c++)
            {
                var cell = new Coords(r, c);
                PlayerOrder owner;
                if (model.IsMine(cell, true)) owner = PlayerOrder.Player1;
                else if (model.IsMine(cell, false)) owner = PlayerOrder.Player2;
                else continue;
                if (conf.SetPiece(cell, owner) is { } piece) pieces[cell] = new List<Piece> { piece };
            }
        SetRoots();
    }

    void SetRoots()
    {
        if (conf is null) return;
        _slotsGO = conf.slotsGO;
        _piecesGO = conf.piecesGO ?? conf.EnsurePiecesRoot();
    }

    // Moves ------------------------------------------------------------------------------------------------

    /// <summary>Plays the move on this view; <paramref name="callback"/> runs when the marbles are filed under their new cells.</summary>
    public void AplyMove(Move m, bool hasEffects, Action? callback = null) => StartCoroutine(AplyMoveCoroutine(m, hasEffects, callback));

    /// <summary>The move routine, for the caller to start on this view.</summary>
    public IEnumerator AplyMoveCoroutine(Move m, bool hasEffects, Action? callback = null)
    {
        Log.Info(m.ToString());
        // A copy: the caller may turn its move object round (a take-back) while this runs.
        var move = new Move { balls = new List<Coords>(m.balls), dir = m.dir };
        var waiting = new Dictionary<Coords, List<Piece>>();
        dead = false;
        Coords? pushedOff = null;
        var order = new List<Coords>(move.balls);
        order.Reverse();

        foreach (var c in order)
        {
            if (neighbour(c, move.dir).Valid()) continue;
            if (FirstPiece(c) is { } doomed)
            {
                float wait = doomed.DoPreKill();
                if (wait > 0f) yield return BoardMotion.Until(Time.time + wait);
            }
            break;
        }

        // Starts are kept on a schedule from here, so that frame lengths do not add up to a drift.
        float due = Time.time;

        foreach (var c in order)
        {
            var next = neighbour(c, move.dir);
            if (next.Valid())
            {
                if (!pieces.Remove(c, out var list))
                {
                    Log.Error($"Board View: no marble to move on {c}");
                    continue;
                }
                waiting[c] = list;
                var targets = GetSlot(next);
                for (int i = 0; i < targets.Count; i++)
                {
                    if (i < list.Count && targets[i] is { } target) list[i].MoveTo(target, false);
                    due += BoardMotion.StaggerSeconds;
                    yield return BoardMotion.Until(due);
                }
            }
            else if (pieces.TryGetValue(c, out var list) && list.Count > 0)
            {
                pushedOff = c;
                if (hasEffects)
                {
                    // It leaves over the edge it is pushed across, rising above the other marbles, before the fly-out takes it.
                    var leaving = list[^1];
                    BoardMotion.Glide(leaving.Transform, OverTheEdge(c, move.dir, leaving.Transform.Position));
                    due += BoardMotion.TweenSeconds;
                    yield return BoardMotion.Until(due);
                    var position = leaving.Transform.Position;
                    // Listen before raising: a fly-out may end inside the raise.
                    this.RegisterListener<PieceEatedEventEnd>(DeadEnd);
                    dead = true;
                    this.RaiseEvent<PieceEatedEvent, Vector3, Node, int>(position, list[0].Node, (int)list[0].player);
                }
            }
        }

        float waited = 0f;
        while (dead)
        {
            if (waited >= FlyOutTimeoutSeconds)
            {
                Log.Error($"Board View: the capture fly-out did not end within {FlyOutTimeoutSeconds} s; the move goes on");
                dead = false;
                break;
            }
            yield return null;
            if (!Application.isPaused) waited += Time.unscaledDeltaTime;
        }

        this.UnregisterListener<PieceEatedEventEnd>(DeadEnd);
        if (pushedOff is { } off && pieces.Remove(off, out var gone))
            foreach (var p in gone) p.ToPoints();

        foreach (var c in move.balls)
        {
            var next = neighbour(c, move.dir);
            if (next.Valid() && waiting.TryGetValue(c, out var list)) pieces[next] = list;
        }

        callback?.Invoke();
    }

    /// <summary>The end of the capture fly-out.</summary>
    public void DeadEnd() => dead = false;

    /// <summary>
    /// Where a marble pushed off <paramref name="cell"/> leaves to: one cell further along the push (beyond the
    /// edge) and <see cref="BoardMotion.FlyOutRise"/> cells up, so it clears the marbles it passes.
    /// </summary>
    Vector3 OverTheEdge(Coords cell, BoardDirs dir, Vector3 from)
    {
        float spacing = conf?.dist ?? 1f;
        var behind = neighbour(cell, (BoardDirs)(((int)dir + 3) % 6));
        Vector3 along = Vector3.Zero;
        if (SlotPosition(cell) is { } here && SlotPosition(behind) is { } back) along = here - back;
        else if (SlotPosition(cell) is { } edge && SlotPosition(new Coords(4, 4)) is { } centre) along = edge - centre;
        along.Y = 0;
        if (along.LengthSquared() > 0) along = Vector3.Normalize(along) * spacing;
        return from + along + Vector3.UnitY * (BoardMotion.FlyOutRise * spacing);
    }

    Vector3? SlotPosition(Coords c) => c.Valid() && conf?.GetSlot(c) is { } slot ? slot.Transform.Position : null;

    /// <summary>
    /// Puts the marbles of a played move back at once; a marble that was pushed off is made again on its cell,
    /// owned by <paramref name="currentPlayer"/>. The move's cells may come in either order; the move is not changed.
    /// </summary>
    public void UndoMove(Move m, PlayerOrder currentPlayer)
    {
        if (!Ready("take a move back")) return;
        var moved = new List<(Coords cell, List<Piece> list)>();
        var pushedOff = new List<Coords>();
        // Every moved marble leaves its cell before anything is filed or made again.
        foreach (var c in m.balls)
        {
            var next = neighbour(c, m.dir);
            if (!next.Valid())
            {
                pushedOff.Add(c);
                continue;
            }
            if (!pieces.Remove(next, out var list))
            {
                Log.Error($"Board View: no marble to take back on {next}");
                continue;
            }
            var targets = GetSlot(c);
            for (int i = 0; i < targets.Count && i < list.Count; i++)
                if (targets[i] is { } target) list[i].MoveTo(target, true);
            moved.Add((c, list));
        }
        foreach (var (cell, list) in moved) pieces[cell] = list;
        foreach (var c in pushedOff) SetPiece(c, currentPlayer);
    }

    Piece? FirstPiece(Coords c) => pieces.TryGetValue(c, out var list) && list.Count > 0 ? list[0] : null;

    // Cells and marbles --------------------------------------------------------------------------------------

    /// <summary>A new list holding the cell of <paramref name="c"/> (none for a cell off the board).</summary>
    public List<SlotController?> GetSlot(Coords c) => new() { conf?.GetSlot(c) };

    public List<Piece>? GetPieces(Coords c) => pieces.TryGetValue(c, out var list) ? list : null;

    public void SetClear(List<Coords> cells) => SetLook(cells, PieceState.Idle);
    public void SetValids(List<Coords> cells) => SetLook(cells, PieceState.Avaliable);
    public void SetSelected(List<Coords> cells) => SetLook(cells, PieceState.Selected);
    public void SetConfirmed(List<Coords> cells) => SetLook(cells, PieceState.Confirmed);

    void SetLook(List<Coords> cells, PieceState look)
    {
        foreach (var c in cells)
            if (pieces.TryGetValue(c, out var list))
                foreach (var p in list) p.state = look;
    }

    /// <summary>Every marble to the idle look, every cell to the look Empty.</summary>
    public void ClearPieces()
    {
        foreach (var list in pieces.Values)
            foreach (var p in list) p.state = PieceState.Idle;
        if (Ready("clear the cells")) conf!.ClearState();
    }

    public void SetMoves(Dictionary<SlotType, List<Coords>> moves)
    {
        if (Ready("show destinations")) conf!.SetMoves(moves);
    }

    public void RemovePiece(Coords c)
    {
        if (!pieces.Remove(c, out var list)) return;
        foreach (var p in list) Node.Destroy(p.Node);
    }

    public void SetPiece(Coords c, PlayerOrder player)
    {
        if (!Ready("place a marble")) return;
        RemovePiece(c);
        if (conf!.SetPiece(c, player) is { } piece) pieces[c] = new List<Piece> { piece };
    }

    bool Ready(string what)
    {
        if (conf is not null && !conf.IsDestroyed) return true;
        Log.Error($"Board View: cannot {what}: the board is not built");
        return false;
    }
}
