/*
 * Typed events in five forms, carrying zero to four values, each owning the ordered listener list
 * for its own delegate type. Registering and unregistering go straight to that list; raising walks
 * the list's call copy by index and checks each target for life just before calling it. The
 * instance methods let exceptions through, while the static Raise<Ev> goes by way of
 * GameEventManager, which finds the shared instance, catches and logs.
 */
using QK_events.Internal;

namespace QK_events;

/// <summary>The common root of every event class; the registry holds one instance of each concrete class.</summary>
public abstract class GameEventBase
{
    /// <summary>
    /// Takes no arguments, so a derived class that declares nothing gets the public parameterless
    /// constructor the registry needs to create it.
    /// </summary>
    protected GameEventBase() { }
}

/// <summary>An event without payload.</summary>
public abstract class GameEvent : GameEventBase
{
    readonly ListenerList<Action> myEvent = new();

    protected GameEvent() { }

    internal ListenerList<Action> Listeners => myEvent;

    /// <summary>Calls every live listener in order; a listener's exception ends the walk and reaches the caller.</summary>
    public void Raise()
    {
        var list = myEvent.CallList();
        // The index loop reads Count on each pass because a nested raise may refill this same list
        // in place, which would make a foreach throw. With listeners A and B, if A registers C and
        // raises the event once more, the list becomes A, B, C and the outer walk reaches C too.
        for (int i = 0; i < list.Count; i++)
        {
            var callback = list[i];
            // Checked just before the call, so a component destroyed by an earlier listener in
            // this walk is already skipped.
            if (ListenerList<Action>.IsLive(callback)) callback();
        }
    }

    /// <summary>
    /// Duplicates are kept: a callback registered twice runs twice per raise. Null throws
    /// ArgumentNullException.
    /// </summary>
    public void RegisterListener(Action action) => myEvent.Add(action);

    /// <summary>
    /// One call drops all duplicates of the callback; one that was not registered changes nothing.
    /// </summary>
    public void UnregisterListener(Action action) => myEvent.Remove(action);

    /// <summary>Raises the event class <typeparamref name="Ev"/> through the registry.</summary>
    public static void Raise<Ev>() where Ev : GameEvent => GameEventManager.Raise(typeof(Ev));
}

/// <summary>An event with one value.</summary>
public abstract class GameEvent<T1> : GameEventBase
{
    readonly ListenerList<Action<T1>> myEvent = new();

    protected GameEvent() { }

    internal ListenerList<Action<T1>> Listeners => myEvent;

    public void Raise(T1 value1)
    {
        var list = myEvent.CallList();
        for (int i = 0; i < list.Count; i++)
        {
            var callback = list[i];
            if (ListenerList<Action<T1>>.IsLive(callback)) callback(value1);
        }
    }

    public void RegisterListener(Action<T1> action) => myEvent.Add(action);

    public void UnregisterListener(Action<T1> action) => myEvent.Remove(action);
}

/// <summary>An event with two values.</summary>
public abstract class GameEvent<T1, T2> : GameEventBase
{
    readonly ListenerList<Action<T1, T2>> myEvent = new();

    protected GameEvent() { }

    internal ListenerList<Action<T1, T2>> Listeners => myEvent;

    /// <summary>
    /// Every listener gets the same references, so a change one makes to a payload list is seen by
    /// those after it.
    /// </summary>
    public void Raise(T1 value1, T2 value2)
    {
        var list = myEvent.CallList();
        for (int i = 0; i < list.Count; i++)
        {
            var callback = list[i];
            if (ListenerList<Action<T1, T2>>.IsLive(callback)) callback(value1, value2);
        }
    }

    public void RegisterListener(Action<T1, T2> action) => myEvent.Add(action);

    public void UnregisterListener(Action<T1, T2> action) => myEvent.Remove(action);
}

/// <summary>An event with three values.</summary>
public abstract class GameEvent<T1, T2, T3> : GameEventBase
{
    readonly ListenerList<Action<T1, T2, T3>> myEvent = new();

    protected GameEvent() { }

    internal ListenerList<Action<T1, T2, T3>> Listeners => myEvent;

    public void Raise(T1 value1, T2 value2, T3 value3)
    {
        var list = myEvent.CallList();
        for (int i = 0; i < list.Count; i++)
        {
            var callback = list[i];
            if (ListenerList<Action<T1, T2, T3>>.IsLive(callback)) callback(value1, value2, value3);
        }
    }

    public void RegisterListener(Action<T1, T2, T3> action) => myEvent.Add(action);

    public void UnregisterListener(Action<T1, T2, T3> action) => myEvent.Remove(action);
}

/// <summary>An event with four values.</summary>
public abstract class GameEvent<T1, T2, T3, T4> : GameEventBase
{
    readonly ListenerList<Action<T1, T2, T3, T4>> myEvent = new();

    protected GameEvent() { }

    internal ListenerList<Action<T1, T2, T3, T4>> Listeners => myEvent;

    public void Raise(T1 value1, T2 value2, T3 value3, T4 value4)
    {
        var list = myEvent.CallList();
        for (int i = 0; i < list.Count; i++)
        {
            var callback = list[i];
            if (ListenerList<Action<T1, T2, T3, T4>>.IsLive(callback)) callback(value1, value2, value3, value4);
        }
    }

    public void RegisterListener(Action<T1, T2, T3, T4> action) => myEvent.Add(action);

    public void UnregisterListener(Action<T1, T2, T3, T4> action) => myEvent.Remove(action);
}
