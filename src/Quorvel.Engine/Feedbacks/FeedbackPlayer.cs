using Quorvel.Engine.Tweening;
using Quorvel.Engine.UI;

namespace Quorvel.Engine.Feedbacks;

/// <summary>
/// A named sequence of feedback steps on a node (players are found by their node's name). Steps start in list
/// order, each after its own delay, all from the same point in time, except that a <see cref="PauseStep"/>
/// moves that point on for the steps after it (and can hold until all earlier steps have ended). Steps switched
/// off (<see cref="FeedbackStep.active"/> false) are skipped. Revert plays the steps backwards: reversed order
/// and timing, each step from its end to its start. Game actions a sequence performs are explicit callbacks
/// (<see cref="CallbackStep"/>), never data.
/// </summary>
public sealed class FeedbackPlayer : Component
{
    public enum Direction { Forwards, Backwards }

    public readonly List<FeedbackStep> steps = new();

    /// <summary>Runs on real time, unaffected by the time scale.</summary>
    public bool unscaledTime;
    public bool playOnStart;

    /// <summary>Raised each time a play (or revert) reaches its end.</summary>
    public readonly UIEvent onComplete = new();
    public readonly UIEvent onPlay = new();
    public readonly UIEvent onStop = new();

    Sequence? running;

    public bool IsPlaying => running is { IsActive: true };
    public bool IsInitialized { get; private set; }
    public Direction direction { get; private set; } = Direction.Forwards;

    /// <summary>Seconds from the start of a play to the end of its last active step.</summary>
    public float TotalDuration => Schedule(out _);

    public T Add<T>(T step) where T : FeedbackStep
    {
        steps.Add(step);
        return step;
    }

    public T? GetStep<T>() where T : FeedbackStep => steps.OfType<T>().FirstOrDefault();
    public IEnumerable<T> GetSteps<T>() where T : FeedbackStep => steps.OfType<T>();

    protected override void Start()
    {
        if (playOnStart) Play();
    }

    protected override void OnDestroy() => Stop();

    /// <summary>Lets every step take its initial state (the values relative steps start from).</summary>
    public void Initialize()
    {
        foreach (var s in steps)
        {
            try { s.Initialize(this); }
            catch (Exception ex) { Log.Error($"Feedback step {s.label} of '{Name}' failed to initialise", ex); }
        }
        IsInitialized = true;
    }

    public void Play() => Run(Direction.Forwards);

    /// <summary>Plays the steps backwards, undoing what a play did.</summary>
    public void Revert() => Run(Direction.Backwards);

    /// <summary>Stops every running step where it is; the completion event is not raised.</summary>
    public void Stop()
    {
        if (running is null) return;
        var s = running;
        running = null;
        s.Kill();
        foreach (var step in steps) step.Stop();
        onStop.Invoke();
    }

    void Run(Direction dir)
    {
        if (node is null || IsDestroyed) return;
        if (!IsInitialized) Initialize();
        if (IsPlaying)
        {
            var old = running!;
            running = null;
            old.Kill();
            foreach (var step in steps) step.Stop();
        }
        direction = dir;
        float total = Schedule(out var plan);
        bool reverse = dir == Direction.Backwards;
        var seq = Tweens.Sequence().SetTarget(this).SetUpdate(unscaledTime);
        foreach (var (step, start) in plan)
        {
            float at = reverse ? total - (start + step.Duration) : start;
            try { step.Schedule(seq, MathF.Max(0, at), reverse); }
            catch (Exception ex) { Log.Error($"Feedback step {step.label} of '{Name}' failed", ex); }
        }
        seq.AppendInterval(MathF.Max(0, total - seq.Duration));
        var me = seq;
        seq.OnComplete(() =>
        {
            if (running != me) return;
            running = null;
            onComplete.Invoke();
        });
        running = seq;
        onPlay.Invoke();
    }

    float Schedule(out List<(FeedbackStep step, float start)> plan)
    {
        plan = new List<(FeedbackStep, float)>();
        float cursor = 0, end = 0;
        foreach (var s in steps)
        {
            if (!s.active) continue;
            if (s is PauseStep p)
            {
                if (p.holdForPrevious) cursor = MathF.Max(cursor, end);
                cursor += MathF.Max(0, p.delay) + MathF.Max(0, p.duration);
                end = MathF.Max(end, cursor);
                continue;
            }
            float start = cursor + MathF.Max(0, s.delay);
            plan.Add((s, start));
            end = MathF.Max(end, start + s.Duration);
        }
        return end;
    }
}
