using System.Numerics;

namespace Quorvel.Engine.Tweening;

public enum TweenLogLevel { Quiet, ErrorsOnly, Default, Verbose }

/// <summary>The running tweens of one engine loop, advanced once per frame after the routines.</summary>
public sealed class TweenManager
{
    readonly List<Tween> active = new();
    readonly List<Tween> scratch = new();

    public int Count => active.Count(t => t.IsActive);

    internal void Add(Tween t)
    {
        t.manager = this;
        active.Add(t);
    }

    internal void Detach(Tween t)
    {
        active.Remove(t);
        t.manager = null;
    }

    internal void Tick()
    {
        if (active.Count == 0) return;
        float scaled = Time.deltaTime, unscaled = Time.unscaledDeltaTime;
        scratch.Clear();
        scratch.AddRange(active);
        foreach (var t in scratch)
        {
            if (!t.IsActive || t.parent is not null) continue;
            if (t.TargetGone)
            {
                t.Kill();
                continue;
            }
            try { t.Advance(t.UnscaledTime ? unscaled : scaled); }
            catch (Exception ex)
            {
                Log.Error("Tween failed", ex);
                t.Kill();
            }
        }
        active.RemoveAll(t => !t.IsActive || t.parent is not null);
    }

    internal int Kill(Func<Tween, bool> match, bool complete)
    {
        int n = 0;
        foreach (var t in active.ToArray())
            if (t.IsActive && t.parent is null && match(t))
            {
                t.Kill(complete);
                n++;
            }
        return n;
    }

    internal bool Any(Func<Tween, bool> match) => active.Exists(t => t.IsActive && t.parent is null && match(t));

    internal IEnumerable<Tween> Where(Func<Tween, bool> match) => active.Where(t => t.IsActive && t.parent is null && match(t)).ToArray();

    internal void Clear()
    {
        foreach (var t in active.ToArray()) t.Kill();
        active.Clear();
    }
}

/// <summary>
/// Entry point of the tween engine: tweens of any value through a getter and a setter, sequences, delayed
/// calls, and control of every tween of a target or id. Shortcuts for transforms, canvas groups, graphics and
/// layout elements are extension methods (<see cref="TweenShortcuts"/>).
/// </summary>
public static class Tweens
{
    static bool initialized;

    /// <summary>The ease of tweens that set none.</summary>
    public static Ease DefaultEase { get; set; } = Ease.OutQuad;

    /// <summary>A tween whose setter fails ends with a warning instead of throwing.</summary>
    public static bool SafeMode { get; private set; } = true;

    public static TweenLogLevel LogLevel { get; private set; } = TweenLogLevel.Default;

    /// <summary>Kept for callers that ask for it; tweens are plain objects and nothing is pooled.</summary>
    public static bool RecycleAllByDefault { get; private set; }

    public static bool IsInitialized => initialized;

    /// <summary>One-time set-up; later calls change nothing.</summary>
    public static void Init(bool recycleAllByDefault = false, bool useSafeMode = true, TweenLogLevel logLevel = TweenLogLevel.Default)
    {
        if (initialized) return;
        initialized = true;
        RecycleAllByDefault = recycleAllByDefault;
        SafeMode = useSafeMode;
        LogLevel = logLevel;
        if (logLevel == TweenLogLevel.Verbose) Log.Info("Tween engine initialised");
    }

    static TweenManager Manager => EngineLoop.Current.Tweens;

    static T Start<T>(T t) where T : Tween
    {
        Manager.Add(t);
        return t;
    }

    public static Tweener<float> To(Func<float> getter, Action<float> setter, float end, float duration) =>
        Start(new Tweener<float>(getter, setter, end, duration, static (a, b, t) => a + (b - a) * t));

    public static Tweener<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration) =>
        Start(new Tweener<Vector2>(getter, setter, end, duration, static (a, b, t) => a + (b - a) * t));

    public static Tweener<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration) =>
        Start(new Tweener<Vector3>(getter, setter, end, duration, static (a, b, t) => a + (b - a) * t));

    public static Tweener<Color> To(Func<Color> getter, Action<Color> setter, Color end, float duration) =>
        Start(new Tweener<Color>(getter, setter, end, duration, LerpColor));

    /// <summary>A rotation tween along the shortest path.</summary>
    public static Tweener<Quaternion> To(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion end, float duration) =>
        Start(new Tweener<Quaternion>(getter, setter, end, duration, static (a, b, t) => Quaternion.Slerp(a, b, t)));

    /// <summary>A float from one value to another, handed to a callback each frame.</summary>
    public static Tweener<float> Float(float from, float to, float duration, Action<float> onValue)
    {
        float v = from;
        var t = To(() => v, x => { v = x; onValue(x); }, to, duration);
        t.From(from);
        return t;
    }

    public static Sequence Sequence() => Start(new Sequence());

    /// <summary>Calls an action after a delay (on the tween clock).</summary>
    public static Tween DelayedCall(float delay, Action callback, bool unscaledTime = false)
    {
        var s = Sequence();
        s.Delay = MathF.Max(0, delay);
        s.UnscaledTime = unscaledTime;
        s.AppendCallback(callback);
        return s;
    }

    /// <summary>Ends every tween of a target (the object the tween animates, or set with SetTarget); returns how many.</summary>
    public static int Kill(object target, bool complete = false) => Manager.Kill(t => Equals(t.Target, target), complete);

    public static int KillById(object id, bool complete = false) => Manager.Kill(t => Equals(t.Id, id), complete);

    public static int KillAll(bool complete = false) => Manager.Kill(static _ => true, complete);

    public static int Complete(object target) => Kill(target, complete: true);

    public static bool IsTweening(object target) => Manager.Any(t => Equals(t.Target, target));

    public static IEnumerable<Tween> TweensOf(object target) => Manager.Where(t => Equals(t.Target, target));

    public static int Pause(object target)
    {
        int n = 0;
        foreach (var t in TweensOf(target)) { t.Pause(); n++; }
        return n;
    }

    public static int Play(object target)
    {
        int n = 0;
        foreach (var t in Manager.Where(t => Equals(t.Target, target))) { t.Play(); n++; }
        return n;
    }

    /// <summary>The value of a named ease at a point.</summary>
    public static float EaseValue(Ease ease, float t) => Eases.Evaluate(ease, t);

    /// <summary>The value of an animation curve used as an ease at a point.</summary>
    public static float EaseValue(AnimationCurve curve, float t) => curve.EvaluateNormalized(Math.Clamp(t, 0f, 1f));

    static Color LerpColor(Color a, Color b, float t)
    {
        static float C(float x) => Math.Clamp(x, 0f, 1f);
        return new Color(C(a.r + (b.r - a.r) * t), C(a.g + (b.g - a.g) * t), C(a.b + (b.b - a.b) * t), C(a.a + (b.a - a.a) * t));
    }
}

/// <summary>Chained settings of a tween; each returns the tween itself.</summary>
public static class TweenSettings
{
    public static T SetDelay<T>(this T t, float seconds) where T : Tween
    {
        t.Delay = MathF.Max(0, seconds);
        return t;
    }

    public static T SetEase<T>(this T t, Ease ease) where T : Tween
    {
        t.Ease = ease;
        t.EaseCurve = null;
        return t;
    }

    /// <summary>An animation curve as the ease, read across its keys' time span.</summary>
    public static T SetEase<T>(this T t, AnimationCurve? curve) where T : Tween
    {
        t.EaseCurve = curve;
        return t;
    }

    /// <summary>Number of runs (-1: for ever), restarting or going back and forth.</summary>
    public static T SetLoops<T>(this T t, int loops, LoopType type = LoopType.Restart) where T : Tween
    {
        t.Loops = loops == 0 ? 1 : loops;
        t.LoopType = type;
        return t;
    }

    /// <summary>Runs on real time, unaffected by the time scale and pauses.</summary>
    public static T SetUpdate<T>(this T t, bool unscaledTime) where T : Tween
    {
        t.UnscaledTime = unscaledTime;
        return t;
    }

    public static T SetTarget<T>(this T t, object? target) where T : Tween
    {
        t.Target = target;
        return t;
    }

    public static T SetId<T>(this T t, object? id) where T : Tween
    {
        t.Id = id;
        return t;
    }

    public static T OnStart<T>(this T t, Action callback) where T : Tween
    {
        t.onStart += callback;
        return t;
    }

    public static T OnUpdate<T>(this T t, Action callback) where T : Tween
    {
        t.onUpdate += callback;
        return t;
    }

    public static T OnComplete<T>(this T t, Action callback) where T : Tween
    {
        t.onComplete += callback;
        return t;
    }

    public static T OnKill<T>(this T t, Action callback) where T : Tween
    {
        t.onKill += callback;
        return t;
    }

    public static T OnStepComplete<T>(this T t, Action callback) where T : Tween
    {
        t.onStepComplete += callback;
        return t;
    }
}
