using System.Numerics;
using Quorvel.Engine.Tweening;
using Quorvel.Engine.UI;

namespace Quorvel.Engine.Feedbacks;

/// <summary>One step of a feedback sequence: a delay, a duration and what it does over that time.</summary>
public abstract class FeedbackStep
{
    public bool active = true;
    public string label = "";
    /// <summary>Seconds between the step's start point and its start.</summary>
    public float delay;

    public abstract float Duration { get; }

    /// <summary>Takes the initial state the step starts from or returns to.</summary>
    protected internal virtual void Initialize(FeedbackPlayer player) { }

    /// <summary>Places the step on the player's timeline at a time; <paramref name="reverse"/> when reverting.</summary>
    protected internal abstract void Schedule(Sequence timeline, float at, bool reverse);

    protected internal virtual void Stop() { }

    public override string ToString() => $"{GetType().Name}({label})";
}

/// <summary>How a value step chooses its start: the given from value, or the target's value when the step starts.</summary>
public enum ValueMode { FromTo, CurrentTo }

/// <summary>A step that drives a value from 0 to 1 over its duration with an ease.</summary>
public abstract class TimedStep : FeedbackStep
{
    public float duration = 0.25f;
    public Ease ease = Ease.InOutQuad;
    public AnimationCurve? curve;

    public override float Duration => MathF.Max(0, duration);

    /// <summary>Called when the step starts (read start values here) and with the eased progress each frame.</summary>
    protected abstract void Begin(bool reverse);
    protected abstract void Apply(float t, bool reverse);

    protected internal override void Schedule(Sequence timeline, float at, bool reverse)
    {
        float progress = 0;
        var driver = Tweens.To(() => 0f, v => { progress = v; Apply(v, reverse); }, 1f, Duration).SetEase(ease);
        if (curve is not null) driver.SetEase(curve);
        driver.OnStart(() => Begin(reverse));
        timeline.Insert(at, driver);
    }
}

/// <summary>Any tween, built when the step starts (for what the other steps do not cover).</summary>
public sealed class TweenStep : TimedStep
{
    public Action<bool>? onBegin;
    public Action<float, bool>? onApply;

    protected override void Begin(bool reverse) => onBegin?.Invoke(reverse);
    protected override void Apply(float t, bool reverse) => onApply?.Invoke(t, reverse);
}

public enum PositionSpace { Local, World, Anchored }

/// <summary>
/// Moves a transform: from one position to another, from where it is, or to a destination transform. With
/// <see cref="relative"/> the positions are offsets from where the target stood at initialisation.
/// </summary>
public sealed class PositionStep : TimedStep
{
    public Transform? target;
    public PositionSpace space;
    public ValueMode mode;
    public Vector3 from, to;
    public bool relative;
    /// <summary>When set, the move ends at this transform's position.</summary>
    public Transform? destination;

    Vector3 initial, start, end;

    protected internal override void Initialize(FeedbackPlayer player)
    {
        if (target is not null) initial = Read(target);
    }

    Vector3 Read(Transform t) => space switch
    {
        PositionSpace.World => t.Position,
        PositionSpace.Anchored when t.Node.GetComponent<RectTransform>() is { } r => new Vector3(r.anchoredPosition, t.LocalPosition.Z),
        _ => t.LocalPosition,
    };

    void Write(Transform t, Vector3 v)
    {
        switch (space)
        {
            case PositionSpace.World: t.Position = v; break;
            case PositionSpace.Anchored when t.Node.GetComponent<RectTransform>() is { } r: r.anchoredPosition = new Vector2(v.X, v.Y); break;
            default: t.LocalPosition = v; break;
        }
    }

    Vector3 DestinationValue(Transform d)
    {
        if (space == PositionSpace.World || target?.Node.Parent is null) return d.Position;
        var local = target.Node.Parent.Transform.InverseTransformPoint(d.Position);
        if (space == PositionSpace.Anchored && target.Node.GetComponent<RectTransform>() is { } r)
            return local - target.LocalPosition + new Vector3(r.anchoredPosition, 0);
        return local;
    }

    protected override void Begin(bool reverse)
    {
        if (target is null) return;
        var a = relative ? initial + from : from;
        var b = relative ? initial + to : to;
        if (destination is not null)
        {
            a = Read(target);
            b = DestinationValue(destination);
        }
        else if (mode == ValueMode.CurrentTo) a = Read(target);
        if (reverse)
        {
            start = destination is not null || mode == ValueMode.CurrentTo ? Read(target) : b;
            end = destination is not null || mode == ValueMode.CurrentTo ? initial : a;
        }
        else
        {
            start = a;
            end = b;
        }
    }

    protected override void Apply(float t, bool reverse)
    {
        if (target is { Node.IsDestroyed: false }) Write(target, Vector3.Lerp(start, end, t));
    }
}

/// <summary>Turns a transform between two rotations (Euler degrees) along the shortest path.</summary>
public sealed class RotationStep : TimedStep
{
    public Transform? target;
    public bool world;
    public ValueMode mode;
    public Vector3 from, to;

    Quaternion initial, start, end;

    protected internal override void Initialize(FeedbackPlayer player)
    {
        if (target is not null) initial = world ? target.Rotation : target.LocalRotation;
    }

    protected override void Begin(bool reverse)
    {
        if (target is null) return;
        var current = world ? target.Rotation : target.LocalRotation;
        var a = mode == ValueMode.CurrentTo ? current : Transform.FromEuler(from);
        var b = Transform.FromEuler(to);
        (start, end) = reverse ? (current, mode == ValueMode.CurrentTo ? initial : a) : (a, b);
    }

    protected override void Apply(float t, bool reverse)
    {
        if (target is not { Node.IsDestroyed: false }) return;
        var q = Quaternion.Slerp(start, end, t);
        if (world) target.Rotation = q;
        else target.LocalRotation = q;
    }
}

/// <summary>
/// A step that moves one value of its target from a start to an end: from <c>from</c> (or the current value)
/// to <c>to</c>, and back to where it began when reversed.
/// </summary>
public abstract class ValueStep<T> : TimedStep where T : struct
{
    public ValueMode mode;
    public T from, to;

    T initial, start, end;

    /// <summary>The target is set.</summary>
    protected abstract bool HasTarget { get; }

    /// <summary>The target is set and not destroyed.</summary>
    protected abstract bool TargetAlive { get; }

    protected abstract T Current { get; set; }
    protected abstract T Lerp(T a, T b, float t);

    protected internal override void Initialize(FeedbackPlayer player)
    {
        if (HasTarget) initial = Current;
    }

    protected override void Begin(bool reverse)
    {
        if (!HasTarget) return;
        var a = mode == ValueMode.CurrentTo ? Current : from;
        (start, end) = reverse ? (Current, mode == ValueMode.CurrentTo ? initial : a) : (a, to);
    }

    protected override void Apply(float t, bool reverse)
    {
        if (TargetAlive) Current = Lerp(start, end, t);
    }
}

/// <summary>Scales a transform between two local scales.</summary>
public sealed class ScaleStep : ValueStep<Vector3>
{
    public Transform? target;

    public ScaleStep() => from = to = Vector3.One;

    protected override bool HasTarget => target is not null;
    protected override bool TargetAlive => target is { Node.IsDestroyed: false };
    protected override Vector3 Current { get => target!.LocalScale; set => target!.LocalScale = value; }
    protected override Vector3 Lerp(Vector3 a, Vector3 b, float t) => Vector3.Lerp(a, b, t);
}

/// <summary>Fades a canvas group's alpha.</summary>
public sealed class AlphaStep : ValueStep<float>
{
    public CanvasGroup? target;

    public AlphaStep() => to = 1f;

    protected override bool HasTarget => target is not null;
    protected override bool TargetAlive => target is { IsDestroyed: false };
    protected override float Current { get => target!.alpha; set => target!.alpha = value; }
    protected override float Lerp(float a, float b, float t) => a + (b - a) * t;
}

/// <summary>Changes a graphic's colour.</summary>
public sealed class ColorStep : ValueStep<Color>
{
    public Graphic? target;

    public ColorStep() => from = to = Color.white;

    protected override bool HasTarget => target is not null;
    protected override bool TargetAlive => target is { IsDestroyed: false };
    protected override Color Current { get => target!.color; set => target!.color = value; }
    protected override Color Lerp(Color a, Color b, float t) => Color.Lerp(a, b, t);
}

/// <summary>Drives any float (a fill amount, a volume) from one value to another through a setter.</summary>
public sealed class FloatStep : TimedStep
{
    public Action<float>? setter;
    public float from, to = 1f;

    protected override void Begin(bool reverse) { }

    protected override void Apply(float t, bool reverse)
    {
        float a = reverse ? to : from, b = reverse ? from : to;
        setter?.Invoke(a + (b - a) * t);
    }
}

/// <summary>Moves a transform to a destination transform's position (and rotation and scale when asked).</summary>
public sealed class DestinationTransformStep : TimedStep
{
    public Transform? target;
    public Transform? destination;
    public bool position = true, rotation, scale;

    Vector3 p0, p1, s0, s1, initialP, initialS;
    Quaternion r0, r1, initialR;

    protected internal override void Initialize(FeedbackPlayer player)
    {
        if (target is null) return;
        initialP = target.Position;
        initialR = target.Rotation;
        initialS = target.LocalScale;
    }

    protected override void Begin(bool reverse)
    {
        if (target is null) return;
        p0 = target.Position; r0 = target.Rotation; s0 = target.LocalScale;
        if (reverse || destination is null)
        {
            p1 = initialP; r1 = initialR; s1 = initialS;
        }
        else
        {
            p1 = destination.Position; r1 = destination.Rotation; s1 = destination.LocalScale;
        }
    }

    protected override void Apply(float t, bool reverse)
    {
        if (target is not { Node.IsDestroyed: false }) return;
        if (position) target.Position = Vector3.Lerp(p0, p1, t);
        if (rotation) target.Rotation = Quaternion.Slerp(r0, r1, t);
        if (scale) target.LocalScale = Vector3.Lerp(s0, s1, t);
    }
}

/// <summary>A step that happens at one instant.</summary>
public abstract class InstantStep : FeedbackStep
{
    public override float Duration => 0;

    protected abstract void Fire(bool reverse);

    protected internal override void Schedule(Sequence timeline, float at, bool reverse) =>
        timeline.InsertCallback(at, () => Fire(reverse));
}

/// <summary>Activates or deactivates a node (reverting does the opposite).</summary>
public sealed class ActivationStep : InstantStep
{
    public Node? target;
    public bool activate = true;

    protected override void Fire(bool reverse)
    {
        if (target is { IsDestroyed: false }) target.SetActive(reverse ? !activate : activate);
    }
}

/// <summary>Asks for a sound by name; the audio layer plays it through <see cref="Player"/>.</summary>
public sealed class SoundStep : InstantStep
{
    /// <summary>Set by the audio layer: plays a sound by name at a volume.</summary>
    public static Action<string, float>? Player { get; set; }

    public string sound = "";
    public float volume = 1f;
    public bool playOnRevert;

    protected override void Fire(bool reverse)
    {
        if (reverse && !playOnRevert) return;
        if (Player is null) Log.Info($"Feedback sound '{sound}' (no audio player)");
        else Player(sound, volume);
    }
}

/// <summary>Calls code: the one way a sequence performs a game action.</summary>
public sealed class CallbackStep : InstantStep
{
    public Action? callback;
    /// <summary>Called instead when the sequence is reverted (nothing when unset).</summary>
    public Action? revertCallback;

    protected override void Fire(bool reverse) => (reverse ? revertCallback : callback)?.Invoke();
}

/// <summary>
/// Moves the start point of the steps after it by its duration; with <see cref="holdForPrevious"/> it first
/// waits for every earlier step to end.
/// </summary>
public sealed class PauseStep : FeedbackStep
{
    public float duration;
    public bool holdForPrevious;

    public override float Duration => MathF.Max(0, duration);

    protected internal override void Schedule(Sequence timeline, float at, bool reverse) { }
}
