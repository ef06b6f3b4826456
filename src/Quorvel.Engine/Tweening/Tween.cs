using System.Numerics;

namespace Quorvel.Engine.Tweening;

public enum LoopType { Restart, Yoyo }

/// <summary>
/// A timed animation, advanced by the tween engine once per frame on scaled time (or real time when
/// <see cref="UnscaledTime"/>). It waits its delay, starts (its start value is read then, unless given with
/// From), runs its duration once per loop (-1 loops: for ever) and completes, which ends it. Time left over at
/// the end of a delay or a loop carries into what follows. Killing ends it where it is, or at its end value
/// with its completion callback when asked to complete. Tweens on a target that has been destroyed end quietly.
/// </summary>
public abstract class Tween
{
    internal TweenManager? manager;
    internal Sequence? parent;

    float delayElapsed;
    float elapsed;
    int completedLoops;
    bool started;

    internal Action? onStart, onUpdate, onComplete, onKill, onStepComplete;

    /// <summary>Frame times add up with rounding errors; a run this close to its end counts as ended.</summary>
    protected const float Epsilon = 1e-5f;

    public object? Target { get; internal set; }
    public object? Id { get; internal set; }
    public float Delay { get; internal set; }
    public float Duration { get; protected set; }
    public int Loops { get; internal set; } = 1;
    public LoopType LoopType { get; internal set; }
    public Ease Ease { get; internal set; } = Tweens.DefaultEase;
    public AnimationCurve? EaseCurve { get; internal set; }
    public bool UnscaledTime { get; internal set; }

    /// <summary>Not yet killed or completed.</summary>
    public bool IsActive { get; private set; } = true;
    public bool IsPlaying { get; private set; } = true;
    public bool IsComplete { get; private set; }
    public bool IsStarted => started;
    public int CompletedLoops => completedLoops;

    /// <summary>Seconds into the current loop.</summary>
    public float Elapsed => elapsed;

    /// <summary>Seconds of the delay that have passed.</summary>
    public float ElapsedDelay => delayElapsed;

    public float ElapsedPercentage => Duration <= 0 ? (IsComplete ? 1 : 0) : elapsed / Duration;

    /// <summary>The whole length: delay plus every loop (infinite loops: infinity).</summary>
    public float FullDuration => Loops < 0 ? float.PositiveInfinity : Delay + Duration * Math.Max(1, Loops);

    public void Pause() => IsPlaying = false;
    public void Play() => IsPlaying = true;
    public void TogglePause() => IsPlaying = !IsPlaying;

    /// <summary>Back to the start (and its delay), playing; the start values read before are kept.</summary>
    public void Restart(bool includeDelay = true)
    {
        if (!IsActive) return;
        delayElapsed = includeDelay ? 0 : Delay;
        elapsed = 0;
        completedLoops = 0;
        IsComplete = false;
        IsPlaying = true;
        if (started) Apply(0, false);
    }

    /// <summary>Ends the tween: where it is, or (complete) at its end with its completion callback.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        if (complete && !IsComplete)
        {
            if (!started) StartNow();
            if (!IsActive) return;
            Apply(1, LoopType == LoopType.Yoyo && (Loops < 0 ? completedLoops % 2 == 1 : (Math.Max(1, Loops) - 1) % 2 == 1));
            elapsed = Duration;
            IsComplete = true;
            Invoke(onComplete, "completion");
        }
        IsActive = false;
        IsPlaying = false;
        OnKilled();
        Invoke(onKill, "kill");
    }

    protected virtual void OnKilled() { }

    /// <summary>Jumps to the end and completes (infinite loops end at the end of the current loop).</summary>
    public void Complete() => Kill(complete: true);

    void StartNow()
    {
        started = true;
        try { Startup(); }
        catch (Exception ex) { Fail(ex); return; }
        Invoke(onStart, "start");
    }

    /// <summary>Advances by a frame's time; returns false once the tween has ended.</summary>
    internal bool Advance(float dt)
    {
        if (!IsActive) return false;
        if (!IsPlaying) return true;
        if (delayElapsed < Delay)
        {
            delayElapsed += dt;
            if (delayElapsed < Delay - Epsilon) return true;
            dt = MathF.Max(0, delayElapsed - Delay);
            delayElapsed = Delay;
        }
        if (!started)
        {
            StartNow();
            if (!IsActive) return false;
        }
        elapsed += dt;
        while (elapsed >= Duration - Epsilon)
        {
            bool lastLoop = Loops >= 0 && completedLoops + 1 >= Math.Max(1, Loops);
            if (lastLoop || Duration <= 0)
            {
                bool backwards = LoopType == LoopType.Yoyo && completedLoops % 2 == 1;
                elapsed = Duration;
                Apply(1, backwards);
                if (!IsActive) return false;
                Invoke(onUpdate, "update");
                if (lastLoop)
                {
                    completedLoops++;
                    IsComplete = true;
                    Invoke(onStepComplete, "step");
                    Invoke(onComplete, "completion");
                    if (IsActive)
                    {
                        IsActive = false;
                        IsPlaying = false;
                        Invoke(onKill, "kill");
                    }
                    return false;
                }
                completedLoops++;
                elapsed = 0;
                Invoke(onStepComplete, "step");
                return IsActive;
            }
            Apply(1, LoopType == LoopType.Yoyo && completedLoops % 2 == 1);
            elapsed = MathF.Max(0, elapsed - Duration);
            completedLoops++;
            OnLoopRestart();
            Invoke(onStepComplete, "step");
            if (!IsActive) return false;
        }
        Apply(elapsed / Duration, LoopType == LoopType.Yoyo && completedLoops % 2 == 1);
        if (!IsActive) return false;
        Invoke(onUpdate, "update");
        return IsActive;
    }

    void Apply(float fraction, bool backwards)
    {
        if (backwards) fraction = 1 - fraction;
        try { Evaluate(fraction); }
        catch (Exception ex) { Fail(ex); }
    }

    /// <summary>Eased progress at a fraction of the duration.</summary>
    protected float Eased(float fraction) => EaseCurve is { } c ? c.EvaluateNormalized(fraction) : Eases.Evaluate(Ease, fraction);

    /// <summary>Reads start values when the tween starts.</summary>
    protected virtual void Startup() { }

    /// <summary>Applies the tween at a fraction (0..1) of one loop.</summary>
    protected abstract void Evaluate(float fraction);

    protected virtual void OnLoopRestart() { }

    // Driven by a sequence: jump to a local time (from the tween's own start, delay included).
    internal void Goto(float localTime)
    {
        if (!IsActive) return;
        if (localTime < Delay - Epsilon) return;
        if (!started)
        {
            StartNow();
            if (!IsActive) return;
        }
        float t = MathF.Max(0, localTime - Delay);
        int loops = Loops < 0 ? int.MaxValue : Math.Max(1, Loops);
        if (Duration <= 0 || t >= Duration * loops - Epsilon)
        {
            if (IsComplete) return;
            int last = loops == int.MaxValue ? 0 : loops - 1;
            Apply(1, LoopType == LoopType.Yoyo && last % 2 == 1);
            elapsed = Duration;
            completedLoops = loops == int.MaxValue ? completedLoops : loops;
            IsComplete = true;
            Invoke(onUpdate, "update");
            Invoke(onComplete, "completion");
            return;
        }
        int loop = (int)(t / Duration);
        elapsed = t - loop * Duration;
        completedLoops = loop;
        Apply(elapsed / Duration, LoopType == LoopType.Yoyo && loop % 2 == 1);
        Invoke(onUpdate, "update");
    }

    internal void ResetForReplay()
    {
        IsComplete = false;
        elapsed = 0;
        completedLoops = 0;
        if (started) Apply(0, false);
    }

    internal bool TargetGone => Target switch
    {
        Component c => c.IsDestroyed,
        Transform t => t.Node.IsDestroyed,
        Node n => n.IsDestroyed,
        _ => false,
    };

    void Invoke(Action? a, string what)
    {
        if (a is null) return;
        try { a(); }
        catch (Exception ex) { Log.Error($"Tween {what} callback failed", ex); }
    }

    void Fail(Exception ex)
    {
        if (Tweens.LogLevel != TweenLogLevel.Quiet) Log.Warning($"Tween on {Target ?? "no target"} stopped: {ex.GetType().Name}: {ex.Message}");
        if (!Tweens.SafeMode) throw ex;
        IsActive = false;
        IsPlaying = false;
    }
}

/// <summary>A tween of one value between a start and an end, written through a setter.</summary>
public sealed class Tweener<T> : Tween
{
    readonly Func<T> getter;
    readonly Action<T> setter;
    readonly Func<T, T, float, T> lerp;
    T start = default!;
    T end;
    bool hasFrom;

    internal Tweener(Func<T> getter, Action<T> setter, T end, float duration, Func<T, T, float, T> lerp)
    {
        this.getter = getter;
        this.setter = setter;
        this.end = end;
        this.lerp = lerp;
        Duration = MathF.Max(0, duration);
    }

    public T StartValue => start;
    public T EndValue => end;

    /// <summary>Starts from the given value instead of the value read at start; the target takes it at once.</summary>
    public Tweener<T> From(T value)
    {
        start = value;
        hasFrom = true;
        setter(value);
        return this;
    }

    public Tweener<T> ChangeEndValue(T value)
    {
        end = value;
        return this;
    }

    protected override void Startup()
    {
        if (!hasFrom) start = getter();
    }

    protected override void Evaluate(float fraction) => setter(lerp(start, end, Eased(fraction)));
}

/// <summary>
/// Tweens and callbacks placed on one timeline: appended one after another, joined to the start of the last
/// one placed, or inserted at a time; intervals leave gaps. Each tween reads its start value when the
/// timeline reaches it. The sequence runs linearly (its own ease is Linear unless set).
/// </summary>
public sealed class Sequence : Tween
{
    readonly List<(float at, Tween? tween, Action? callback)> items = new();
    readonly List<bool> fired = new();
    float lastStart;
    float cursor;

    internal Sequence() => Ease = Ease.Linear;

    public Sequence Append(Tween t)
    {
        lastStart = cursor;
        Add(cursor, t);
        cursor += Length(t);
        return this;
    }

    /// <summary>Runs the tween alongside the one appended or joined last.</summary>
    public Sequence Join(Tween t)
    {
        Add(lastStart, t);
        cursor = MathF.Max(cursor, lastStart + Length(t));
        return this;
    }

    public Sequence Insert(float at, Tween t)
    {
        at = MathF.Max(0, at);
        Add(at, t);
        cursor = MathF.Max(cursor, at + Length(t));
        return this;
    }

    public Sequence AppendInterval(float seconds)
    {
        cursor += MathF.Max(0, seconds);
        Recompute();
        return this;
    }

    public Sequence PrependInterval(float seconds)
    {
        seconds = MathF.Max(0, seconds);
        for (int i = 0; i < items.Count; i++) items[i] = (items[i].at + seconds, items[i].tween, items[i].callback);
        cursor += seconds;
        lastStart += seconds;
        Recompute();
        return this;
    }

    public Sequence AppendCallback(Action callback)
    {
        items.Add((cursor, null, callback));
        fired.Add(false);
        Recompute();
        return this;
    }

    public Sequence InsertCallback(float at, Action callback)
    {
        at = MathF.Max(0, at);
        items.Add((at, null, callback));
        fired.Add(false);
        cursor = MathF.Max(cursor, at);
        Recompute();
        return this;
    }

    public int Count => items.Count;

    static float Length(Tween t) => float.IsInfinity(t.FullDuration) ? t.Delay + t.Duration : t.FullDuration;

    void Add(float at, Tween t)
    {
        if (t.parent is not null || t == this) throw new InvalidOperationException("The tween already belongs to a sequence.");
        t.manager?.Detach(t);
        t.parent = this;
        items.Add((at, t, null));
        fired.Add(false);
        Recompute();
    }

    void Recompute()
    {
        float end = cursor;
        foreach (var (at, tween, _) in items) end = MathF.Max(end, at + (tween is null ? 0 : Length(tween)));
        Duration = end;
    }

    protected override void Evaluate(float fraction)
    {
        float time = Eased(fraction) * Duration;
        for (int i = 0; i < items.Count; i++)
        {
            var (at, tween, callback) = items[i];
            if (tween is not null)
            {
                if (time >= at - Epsilon) tween.Goto(MathF.Max(0, time - at));
            }
            else if (!fired[i] && time >= at - Epsilon)
            {
                fired[i] = true;
                try { callback!(); }
                catch (Exception ex) { Log.Error("Sequence callback failed", ex); }
            }
        }
    }

    protected override void OnLoopRestart()
    {
        for (int i = 0; i < items.Count; i++)
        {
            fired[i] = false;
            items[i].tween?.ResetForReplay();
        }
    }

    /// <summary>Killing a sequence ends the tweens on it.</summary>
    protected override void OnKilled()
    {
        foreach (var (_, tween, _) in items) tween?.Kill();
    }
}
