using QK_events;
using Quorvel.Engine;
using Quorvel.Engine.Tweening;
using Quorvel.Engine.UI;

namespace Quorvel.Core;

/// <summary>The flat view's intro: waits, then tells the match the camera stands in place.</summary>
public class CameraMovement2D : Component
{
    public float waitTime;

    protected override void Start()
    {
        var seq = Tweens.Sequence().SetTarget(this);
        seq.AppendInterval(MathF.Max(0, waitTime));
        seq.AppendCallback(() => this.RaiseEvent<CameraOnPositionEvent>());
    }

    protected override void OnDestroy() => Tweens.Kill(this);
}

/// <summary>
/// The 3D view's intro: from the start pose, after a wait the overlay fades out, then the camera travels to the
/// end pose on an ease-in-out curve and tells the match it stands in place. In training mode it removes itself.
/// </summary>
public class CameraMovement3D : Component
{
    public CanvasGroup? cg;
    public Transform? from;
    public Transform? to;
    public AnimationCurve curve = AnimationCurve.EaseInOut(0, 0, 1, 1);
    public float tweenTime = 2f;
    public float tweenDelay = 1f;
    public readonly List<Node> DisableOnTraining = new();

    public const float FadeSeconds = 0.5f;
    public const float HoldSeconds = 0.5f;

    protected override void Start()
    {
        if (GetComponentInParent<BoardController>() is { isMLTrain: true })
        {
            foreach (var n in DisableOnTraining) Node.Destroy(n);
            Node.Destroy(Node);
            return;
        }
        var cam = Transform;
        if (from is not null)
        {
            cam.Position = from.Position;
            cam.Rotation = from.Rotation;
        }
        var seq = Tweens.Sequence().SetTarget(this);
        seq.AppendInterval(MathF.Max(0, tweenDelay));
        if (cg is not null) seq.Append(cg.TweenAlpha(0, FadeSeconds));
        else seq.AppendInterval(FadeSeconds);
        seq.AppendInterval(HoldSeconds);
        if (to is not null)
        {
            seq.Append(cam.TweenRotation(to.Rotation, tweenTime).SetEase(curve));
            seq.Join(cam.TweenPosition(to.Position, tweenTime).SetEase(curve));
        }
        else seq.AppendInterval(tweenTime);
        seq.AppendCallback(() => this.RaiseEvent<CameraOnPositionEvent>());
    }

    protected override void OnDestroy() => Tweens.Kill(this);
}
