using System.Numerics;
using QK_events;
using Quorvel.Core.Utils;
using Quorvel.Engine;
using Quorvel.Engine.Feedbacks;

namespace Quorvel.Core;

/// <summary>
/// A marble: its owner, its look, its rest position, the lift and glide, its shadow and its pre-capture effect.
/// </summary>
public class Piece : Component
{
    /// <summary>The look objects of one side's marble.</summary>
    public sealed class PlayerFeedback
    {
        public Node? Idle;
        public Node? selected;
        public Node? confirmed;
        public Node? available;
    }

    PlayerFeedback P1 = new();
    PlayerFeedback P2 = new();
    Node? shadow;
    Vector3 Origin;
    PieceState _state;
    bool listening;

    public ViewType type = ViewType._3DLandscape;

    /// <summary>The marble's sphere in its own space, for pointer picking.</summary>
    public Vector3 hitCenter = new(0, 0.34f, 0);
    public float hitRadius = 0.42f;

    public PlayerOrder player { get; private set; }

    /// <summary>The rest position the marble returns to when lowered.</summary>
    public Vector3 origin => Origin;

    /// <summary>Sets the look objects and the shadow (the marble template does this when it is built).</summary>
    public void SetLooks(PlayerFeedback p1, PlayerFeedback p2, Node? shadowObject)
    {
        P1 = p1 ?? new PlayerFeedback();
        P2 = p2 ?? new PlayerFeedback();
        shadow = shadowObject;
    }

    public void Init(PlayerOrder player)
    {
        this.player = player;
        _state = PieceState.Idle;
        UpdateGR();
        Origin = Transform.Position;
        if (!listening)
        {
            this.RegisterListener<On3DModeChange>(CheckPiece);
            listening = true;
        }
        CheckPiece();
    }

    public PieceState state
    {
        get => _state;
        set
        {
            if (value == _state) return;
            _state = value;
            UpdateGR();
            if (value is PieceState.Avaliable or PieceState.Selected)
            {
                Glide(Origin + Vector3.UnitY * BoardMotion.LiftHeight, instant: false);
                if (shadow is { ActiveSelf: true }) shadow.SetActive(false);
            }
            else
            {
                Glide(Origin, instant: false);
                if (BoardSettings.Is3D && shadow is { ActiveSelf: false }) shadow.SetActive(true);
            }
        }
    }

    /// <summary>Shows the owner's look object of the present state; the other side's set is left as it is.</summary>
    public void UpdateGR()
    {
        var set = player == PlayerOrder.Player1 ? P1 : P2;
        set.Idle?.SetActive(_state == PieceState.Idle);
        set.available?.SetActive(_state == PieceState.Avaliable);
        set.selected?.SetActive(_state == PieceState.Selected);
        set.confirmed?.SetActive(_state == PieceState.Confirmed);
    }

    /// <summary>The shadow shows in the 3D view for a marble at rest, never in the 2D view.</summary>
    public void CheckPiece()
    {
        if (shadow is null) return;
        if (!BoardSettings.Is3D) shadow.SetActive(false);
        else shadow.SetActive(_state is PieceState.Idle or PieceState.Confirmed);
    }

    public void MoveTo(SlotController cell, bool instant)
    {
        var target = cell.Transform.Position;
        Glide(target, instant);
        Origin = target;
    }

    /// <summary>Plays the pre-capture effect; answers how long to wait for it (twice its length).</summary>
    public float DoPreKill()
    {
        var set = player == PlayerOrder.Player1 ? P1 : P2;
        if (set.Idle?.GetComponent<FeedbackPlayer>() is not { } feedback) return 0f;
        feedback.Play();
        return feedback.TotalDuration * 2f;
    }

    public void ToPoints() => Node.Destroy(Node);

    /// <summary>Takes the present position as the rest position (after the marble root was moved or turned).</summary>
    public void InitOrigin() => Origin = Transform.Position;

    /// <summary>Stops the running tweens and moves to the target, at once or as a tween.</summary>
    void Glide(Vector3 target, bool instant)
    {
        if (instant)
        {
            BoardMotion.Stop(Transform);
            Transform.Position = target;
        }
        else BoardMotion.Glide(Transform, target);
    }

    protected override void OnDestroy()
    {
        if (listening) this.UnregisterListener<On3DModeChange>(CheckPiece);
    }
}
