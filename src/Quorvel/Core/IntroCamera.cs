using System.Numerics;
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
/// end pose on an ease-in-out curve and tells the match it stands in place. The end pose is followed while the
/// camera travels, so a framing that changes on the way (a window resized) is met where it ends. In training mode
/// it removes itself.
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

    Vector3 startPosition;
    Quaternion startRotation;
    float progress = -1f;

    /// <summary>The camera stands at the end pose (the cue has been given).</summary>
    public bool Arrived { get; private set; }

    protected override void Start()
    {
        if (GetComponentInParent<BoardController>() is { isMLTrain: true })
        {
            foreach (var n in DisableOnTraining) Node.Destroy(n);
            Node.Destroy(Node);
            return;
        }
        HoldStart();
        var seq = Tweens.Sequence().SetTarget(this);
        seq.AppendInterval(MathF.Max(0, tweenDelay));
        if (cg is not null) seq.Append(cg.TweenAlpha(0, FadeSeconds));
        else seq.AppendInterval(FadeSeconds);
        seq.AppendInterval(HoldSeconds);
        seq.AppendCallback(() =>
        {
            startPosition = Transform.Position;
            startRotation = Transform.Rotation;
            progress = 0f;
        });
        seq.Append(Tweens.Float(0, 1, MathF.Max(0, tweenTime), v => progress = v).SetEase(curve));
        seq.AppendCallback(Arrive);
    }

    void HoldStart()
    {
        if (from is null) return;
        Transform.Position = from.Position;
        Transform.Rotation = from.Rotation;
    }

    protected override void LateUpdate()
    {
        if (Arrived) return;
        if (progress < 0f) HoldStart();
        else Apply(progress);
    }

    void Apply(float t)
    {
        if (to is null) return;
        Transform.Position = Vector3.Lerp(startPosition, to.Position, t);
        Transform.Rotation = Quaternion.Slerp(startRotation, to.Rotation, t);
    }

    void Arrive()
    {
        if (to is not null)
        {
            Transform.Position = to.Position;
            Transform.Rotation = to.Rotation;
        }
        Arrived = true;
        this.RaiseEvent<CameraOnPositionEvent>();
    }

    protected override void OnDestroy() => Tweens.Kill(this);
}
