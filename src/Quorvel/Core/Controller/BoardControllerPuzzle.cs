using QK_events;
using Quorvel.Core.Model;
using Quorvel.Core.Utils;
using Quorvel.Engine;
using Quorvel.Framework;

namespace Quorvel.Core;

/// <summary>
/// The layout editor's board: the game's board, view and cells, but a tap puts a marble of the current colour on
/// the cell or takes it away instead of moving marbles. The editor reads and writes the position through
/// <see cref="b"/> and asks for a new view with <see cref="PropagueState()"/>.
/// </summary>
/// <remarks>
/// Built on the game's controller: its creation, start (an empty position, then <see cref="Init"/>) and
/// destruction stay; its <see cref="BoardController.Init"/> is replaced, so none of the game's listeners (undo,
/// next, begin, pause, the bridge's moves and cursor) exist here, and its frame handler is replaced by one that
/// only publishes the position. Taps and hovers reach this board's own handlers through the input bridge.
/// </remarks>
public class BoardControllerPuzzle : BoardController
{
    /// <summary>Seconds from a new view to the begin that opens its cells to taps.</summary>
    public const float ReadySeconds = 1f;

    /// <summary>The controller's position, copied here every frame: the editor reads and writes layouts through it.</summary>
    public BoardModel? b;

    InputBridge? editBridge;

    /// <summary>Empties both home areas (the new position is empty already), starts with Player1 and listens to the cells.</summary>
    public override void Init()
    {
        for (int r = 0; r < 3; r++) Board.Board_P1[r] = 0;
        for (int r = 6; r < 9; r++) Board.Board_P2[r] = 0;
        CurrentPlayer.Value = PlayerOrder.Player1;
        b = Board;
        if (editBridge is null)
        {
            editBridge = InputBridge.Instance;
            editBridge.OnPieceSelected += PieceSelected;
            editBridge.OnPieceEnter += PieceEnter;
        }
    }

    protected override void Update() => b = Board;

    /// <summary>Builds a view of the position, publishes its marble counts and opens it to taps a second later.</summary>
    public void SetState()
    {
        var viewNode = new Node("Board View", Node);
        viewNode.Transform.LocalPosition = System.Numerics.Vector3.Zero;
        var view = viewNode.AddComponent<BoardView>();
        View = view;
        view.neighbour = GetAdyacente;
        view.GenerateBoard(Board);
        Core.PublishCounts();
        Invoke(nameof(ready), ReadySeconds);
    }

    /// <summary>The new view's cells take taps from now on (a delayed call by name).</summary>
    public void ready() => this.RaiseEvent<GameBeginEvent>();

    /// <summary>Rebuilds the view from the position (after the editor changed it).</summary>
    public void PropagueState()
    {
        if (View is { } old) Node.Destroy(old.Node);
        View = null;
        SetState();
    }

    /// <summary>A hovered cell shows its marker.</summary>
    public new void PieceEnter(Coords c)
    {
        if (View is null) return;
        foreach (var slot in View.GetSlot(c)) slot?.OnEnter();
    }

    /// <summary>
    /// Toggles a marble of the current colour: an empty cell gets one, one of this colour goes, one of the other
    /// colour becomes this colour.
    /// </summary>
    public new void PieceSelected(Coords c)
    {
        if (!c.Valid()) return;
        var side = CurrentPlayer.Value;
        Board.ChangePiece(c, side);
        if (View is null) return;
        if (Board.IsEmpty(c)) View.RemovePiece(c);
        else View.SetPiece(c, side);
    }

    /// <summary>The colour button: the other side's marbles are placed from now on.</summary>
    public void ChangeCurrentPlayer() => CurrentPlayer.Value = Quorvel.Core.Utils.Utils.NextPlayer(CurrentPlayer.Value);

    protected override void OnDestroy()
    {
        base.OnDestroy();
        CancelInvoke(nameof(ready));
        if (editBridge is not null)
        {
            editBridge.OnPieceSelected -= PieceSelected;
            editBridge.OnPieceEnter -= PieceEnter;
            editBridge = null;
        }
    }
}
