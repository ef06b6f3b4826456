/*
 * Runs enumerators as routines and calls component methods after a delay. RoutineRunner advances a
 * routine as soon as it starts, then again in Tick whenever what it yielded no longer keeps it
 * waiting; yield instructions are polled and signal nothing themselves. A Routine is itself a
 * yield instruction, so one routine can wait for another through IsDone. InvokeScheduler
 * separately keeps a list of due times on the scaled clock and calls methods found by reflection.
 * EngineLoop ticks both once per frame and drops a component's entries when it is destroyed.
 */
using System.Collections;
using System.Reflection;

namespace Quorvel.Engine;

/// <summary>Something a routine can yield that keeps it waiting while <see cref="KeepWaiting"/> is true.</summary>
public abstract class YieldInstruction
{
    public abstract bool KeepWaiting { get; }
}

/// <summary>Waits a number of seconds on a clock, counted from the first time it is asked.</summary>
public abstract class TimedWait : YieldInstruction
{
    readonly float seconds;
    /// <summary>
    /// NaN means that the wait hasn't been asked yet.
    /// </summary>
    float until = float.NaN;

    protected TimedWait(float seconds) => this.seconds = seconds;

    protected abstract float Now { get; }

    public override bool KeepWaiting
    {
        get
        {
            // The clock starts at the first question, not at construction. Asked at 10.0 with 2
            // seconds, it ends at the first check where Now is 12.0 or more. The end time is kept,
            // so a finished instance doesn't wait again when it is yielded once more.
            if (float.IsNaN(until)) until = Now + seconds;
            return Now < until;
        }
    }
}

/// <summary>Waits scaled seconds.</summary>
public sealed class WaitForSeconds : TimedWait
{
    public WaitForSeconds(float seconds) : base(seconds) { }
    protected override float Now => Time.time;
}

/// <summary>Waits real (unscaled) seconds.</summary>
public sealed class WaitForSecondsRealtime : TimedWait
{
    public WaitForSecondsRealtime(float seconds) : base(seconds) { }
    protected override float Now => Time.unscaledTime;
}

public sealed class WaitUntil : YieldInstruction
{
    readonly Func<bool> condition;
    public WaitUntil(Func<bool> condition) => this.condition = condition;
    /// <summary>
    /// The condition is called when the instruction is yielded and then once per Tick until it
    /// holds.
    /// </summary>
    public override bool KeepWaiting => !condition();
}

public sealed class WaitWhile : YieldInstruction
{
    readonly Func<bool> condition;
    public WaitWhile(Func<bool> condition) => this.condition = condition;
    public override bool KeepWaiting => condition();
}

/// <summary>A running routine; yield it from another routine to wait for its end.</summary>
public sealed class Routine : YieldInstruction
{
    /// <summary>
    /// The nested enumerators, innermost on top; only the top one is advanced.
    /// </summary>
    internal readonly Stack<IEnumerator> stack = new();
    /// <summary>
    /// Null means that the routine goes on at the next Tick.
    /// </summary>
    internal object? waitingOn;
    internal readonly Component? owner;

    internal Routine(Component? owner, IEnumerator body)
    {
        this.owner = owner;
        stack.Push(body);
    }

    public bool IsDone { get; internal set; }
    public override bool KeepWaiting => !IsDone;
}

/// <summary>Runs routines once per frame, after Update.</summary>
public sealed class RoutineRunner
{
    readonly List<Routine> running = new();
    readonly List<Routine> scratch = new();

    public int Count => running.Count;

    public Routine Start(Component? owner, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        var r = new Routine(owner, body);
        // Refuses only when the node is missing or inactive as well, so a disabled component on an
        // active node can still start routines.
        if (owner is { IsActiveAndEnabled: false } && owner.node is not { ActiveInHierarchy: true })
        {
            Log.Error($"Coroutine couldn't be started because the game object '{owner.Name}' is inactive.");
            // The caller gets a finished routine and not null, so yielding it doesn't wait.
            r.IsDone = true;
            return r;
        }
        // Added before the first advance, so a body that ends or stops itself at once is found and
        // removed.
        running.Add(r);
        Advance(r); // runs at once up to its first yield
        return r;
    }

    public void Stop(Routine? r)
    {
        if (r is null) return;
        // Releases routines that wait on this one, and makes Tick skip it if it is still in the
        // copied list.
        r.IsDone = true;
        running.Remove(r);
    }

    public void StopAll(Component owner)
    {
        // Runs backwards, so a removal doesn't shift the entries still to be visited.
        for (int i = running.Count - 1; i >= 0; i--)
            if (running[i].owner == owner) { running[i].IsDone = true; running.RemoveAt(i); }
    }

    public void StopAll()
    {
        foreach (var r in running) r.IsDone = true;
        running.Clear();
    }

    internal void Tick()
    {
        scratch.Clear();
        // Routines started during this pass aren't in the copy; Start has already run them to
        // their first yield.
        scratch.AddRange(running);
        foreach (var r in scratch)
        {
            if (r.IsDone) continue;
            // Catches routines whose owner was destroyed or whose node became inactive; a disabled
            // owner doesn't stop them.
            if (r.owner is { } o && (o.IsDestroyed || o.node is not { ActiveInHierarchy: true }))
            {
                Stop(r);
                continue;
            }
            if (r.waitingOn is YieldInstruction y && y.KeepWaiting) continue;
            r.waitingOn = null;
            Advance(r);
        }
    }

    /// <summary>
    /// Keeps going within the same frame until the routine has something to wait for, ends or
    /// throws.
    /// </summary>
    void Advance(Routine r)
    {
        while (r.stack.Count > 0)
        {
            var top = r.stack.Peek();
            bool more;
            try
            {
                more = top.MoveNext();
            }
            catch (Exception ex)
            {
                Log.Error($"Routine of {r.owner?.ToString() ?? "no owner"} failed", ex);
                // An exception in a nested enumerator ends the whole routine, outer levels
                // included, and counts as done for those waiting on it.
                Stop(r);
                return;
            }
            if (!more)
            {
                // The outer enumerator resumes in the same frame, so finishing a nested one costs
                // no extra wait.
                r.stack.Pop();
                continue;
            }
            switch (top.Current)
            {
                case null:
                    return;
                case IEnumerator nested:
                    // The nested enumerator runs up to its own first yield straight away.
                    r.stack.Push(nested);
                    continue;
                case YieldInstruction y:
                    if (!y.KeepWaiting) continue; // already satisfied: go on in this frame
                    r.waitingOn = y;
                    return;
                default:
                    return; // anything else waits one frame
            }
        }
        r.IsDone = true;
        running.Remove(r);
    }
}

/// <summary>Delayed and repeating calls of a component's parameterless method, by name.</summary>
public sealed class InvokeScheduler
{
    sealed class Pending
    {
        public required Component Target;
        public required string Method;
        public required MethodInfo Info;
        public float Due;
        /// <summary>
        /// Seconds between repeats; zero or less means a single call.
        /// </summary>
        public float Rate;
    }

    readonly List<Pending> pending = new();
    /// <summary>
    /// Static, so lookups outlive a loop. A missing method is stored as null and isn't searched for
    /// again.
    /// </summary>
    static readonly Dictionary<(Type, string), MethodInfo?> methods = new();

    public void Schedule(Component target, string method, float delay, float rate)
    {
        var info = Resolve(target.GetType(), method);
        if (info is null)
        {
            Log.Error($"Trying to Invoke method: {target.GetType().Name}.{method} couldn't be called.");
            return;
        }
        // A negative delay counts as zero. Due times use the scaled clock, so they stand still
        // while the game is paused.
        pending.Add(new Pending { Target = target, Method = method, Info = info, Due = Time.time + Math.Max(0, delay), Rate = rate });
    }

    public void Cancel(Component target, string? method) =>
        pending.RemoveAll(p => p.Target == target && (method is null || p.Method == method));

    public bool IsPending(Component target, string method) => pending.Exists(p => p.Target == target && p.Method == method);

    internal void Tick()
    {
        if (pending.Count == 0) return;
        var now = Time.time;
        // Call in due order; a call may schedule or cancel others.
        while (true)
        {
            // Searches from the start after each call, because the call may have changed the list.
            Pending? next = null;
            foreach (var p in pending)
                if (p.Due <= now && (next is null || p.Due < next.Due)) next = p;
            if (next is null) return;
            if (next.Target.IsDestroyed)
            {
                pending.Remove(next);
                continue;
            }
            // Updated before the call, so the method may cancel or reschedule itself. The next
            // time is counted from the old due time, so missed repeats are made up: with a rate of
            // 0.5, due at 1.0 and now at 2.1, it is called for 1.0, 1.5 and 2.0 and is next due at
            // 2.5.
            if (next.Rate > 0) next.Due += next.Rate;
            else pending.Remove(next);
            try
            {
                next.Info.Invoke(next.Target, null);
            }
            catch (TargetInvocationException ex)
            {
                // Reflection wraps what the method threw, so the inner exception is the one worth
                // logging.
                Log.Error($"Invoke of {next.Target.GetType().Name}.{next.Method} failed", ex.InnerException ?? ex);
            }
        }
    }

    internal void Clear() => pending.Clear();

    static MethodInfo? Resolve(Type type, string name)
    {
        lock (methods)
        {
            if (methods.TryGetValue((type, name), out var mi)) return mi;
            // Climbs the base types one by one, because a lookup on the derived type doesn't
            // return a base class's private methods. The most derived match wins.
            for (var t = type; t is not null && mi is null; t = t.BaseType)
                mi = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            methods[(type, name)] = mi;
            return mi;
        }
    }
}
