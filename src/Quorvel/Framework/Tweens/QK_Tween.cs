using Quorvel.Engine;
using Quorvel.Engine.Tweening;
using Quorvel.Engine.UI;

namespace QK_Tweens;

/// <summary>
/// Animates one property of its node between <c>from</c> and <c>to</c>: forwards, in reverse, once, looping or
/// ping-ponging, after a delay and eased by <see cref="behaviour"/>. A Once run reversed midway goes back from
/// where it got to, in the time it took to get there. Each component kind supplies the property.
/// </summary>
public abstract class QK_Tween : Component
{
    public enum Mode { Once = 0, Loop = 1, PingPong = 2 }

    public AnimationCurve behaviour = AnimationCurve.EaseInOut(0, 0, 1, 1);
    public bool playOnAwake;
    public Mode mode;

    float runTime = 1f;
    float runDelay;

    /// <summary>Seconds per run, never below 0.001.</summary>
    public float time
    {
        get => runTime;
        set => runTime = float.IsNaN(value) || value < 0.001f ? 0.001f : value;
    }

    /// <summary>Seconds before each run, never below 0.</summary>
    public float delay
    {
        get => runDelay;
        set => runDelay = float.IsNaN(value) || value < 0 ? 0 : value;
    }

    public readonly UIEvent onStart = new();
    public readonly UIEvent onFinish = new();

    public bool isForward;
    public bool isPlaying;
    public float currentTime;
    public float currentDelay;
    public bool ready;

    public abstract void TakeValues();
    public abstract void DoReverse();
    public abstract void DoForward();
    public abstract void DoReset();
    public abstract void SetCurrentPositionTo();
    public abstract void SetCurrentPositionFrom();
    public abstract void Kill();

    protected override void Awake() => TakeValues();

    protected override void Start()
    {
        PlayOnAwake();
        ready = true;
    }

    protected override void OnEnable()
    {
        if (ready) PlayOnAwake();
    }

    protected override void OnDisable()
    {
        Kill();
        // A run stopped by disabling is over: otherwise the next enable or PlayForward would take it as still running.
        isPlaying = false;
    }

    void PlayOnAwake()
    {
        if (!playOnAwake) return;
        isForward = true;
        onStart.Invoke();
        DoForward();
        isPlaying = true;
    }

    protected override void Update()
    {
        if (!isPlaying || mode != Mode.Once)
        {
            currentTime = 0;
            currentDelay = 0;
            return;
        }
        float dt = Time.deltaTime;
        if (currentDelay < delay)
        {
            currentDelay += dt;
            if (currentDelay >= delay) currentTime = currentDelay - delay;
        }
        else currentTime += dt;
    }

    public void PlayForward()
    {
        onStart.Invoke();
        if (isPlaying && !isForward) Kill();
        DoForward();
        isForward = true;
        isPlaying = true;
    }

    public void PlayReverse()
    {
        onStart.Invoke();
        if (isPlaying && isForward) Kill();
        DoReverse();
        isForward = false;
        isPlaying = true;
    }

    /// <summary>Forwards for true, in reverse for false, always starting a run from where the target is.</summary>
    public void DoToggle(bool v)
    {
        isForward = !v;
        onStart.Invoke();
        if (isPlaying) Kill();
        if (v) DoForward();
        else DoReverse();
        isForward = v;
        isPlaying = true;
    }

    /// <summary>Writes a text to the log (for checking event wiring).</summary>
    public void Test(string text) => Log.Info(text);

    /// <summary>The end of every run: finish, then stop (Once) or run again (Loop, PingPong flipping direction).</summary>
    protected void CheckFinish()
    {
        onFinish.Invoke();
        if (!isPlaying) return;
        switch (mode)
        {
            case Mode.Once:
                isPlaying = false;
                break;
            case Mode.Loop:
                RunAgain();
                break;
            case Mode.PingPong:
                isForward = !isForward;
                RunAgain();
                break;
        }
    }

    void RunAgain()
    {
        onStart.Invoke();
        if (isForward) DoForward();
        else DoReverse();
    }

    /// <summary>
    /// Where a run in a direction starts, and for how long it lasts; null when a Once run in that direction is
    /// already under way. A Once run interrupted by the other direction starts from the target's value and lasts
    /// the time run so far.
    /// </summary>
    protected (T first, float duration)? Plan<T>(bool forward, Func<T> current, T start)
    {
        if (isPlaying && isForward == forward && mode == Mode.Once) return null;
        if (isPlaying && mode == Mode.Once)
        {
            var value = current();
            float d = currentTime;
            currentTime = 0;
            currentDelay = delay;
            return (value, d);
        }
        return (start, time);
    }

    /// <summary>The delay and ease every run uses.</summary>
    protected T Setup<T>(T tween) where T : Tween => tween.SetDelay(delay).SetEase(behaviour);
}
