using QK_events.Internal;

namespace QK_events;

/// <summary>
/// The entry every component uses to raise and hear events: <c>this.RaiseEvent&lt;PlayFXEvent, string&gt;("Click")</c>,
/// <c>this.RegisterListener&lt;PlayFXEvent, string&gt;(OnPlayFX)</c>. The type constraints refuse a payload that does
/// not fit its event when the caller is compiled. The calling object is not used.
/// </summary>
/// <remarks>
/// Register a method group (<c>OnPlayFX</c>), not a lambda: a listener is known by its target and method, so a
/// method of the component can be removed again and is skipped once the component is destroyed; a lambda that
/// captures locals makes a new target each time and can be neither.
/// </remarks>
public static class GameEventUtils
{
    public static void RaiseEvent<E>(this object? caller) where E : GameEvent =>
        GameEventManager.Raise(typeof(E));

    public static void RegisterListener<E>(this object? caller, Action callback) where E : GameEvent =>
        GameEventManager.RegisterListener(typeof(E), callback);

    public static void UnregisterListener<E>(this object? caller, Action callback) where E : GameEvent =>
        GameEventManager.UnregisterListener(typeof(E), callback);

    public static void RaiseEvent<E, T>(this object? caller, T value) where E : GameEvent<T> =>
        GameEventManager.Raise<T>(typeof(E), value);

    public static void RegisterListener<E, T>(this object? caller, Action<T> callback) where E : GameEvent<T> =>
        GameEventManager.RegisterListener(typeof(E), callback);

    public static void UnregisterListener<E, T>(this object? caller, Action<T> callback) where E : GameEvent<T> =>
        GameEventManager.UnregisterListener(typeof(E), callback);

    public static void RaiseEvent<E, T1, T2>(this object? caller, T1 value, T2 value2) where E : GameEvent<T1, T2> =>
        GameEventManager.Raise<T1, T2>(typeof(E), value, value2);

    public static void RegisterListener<E, T1, T2>(this object? caller, Action<T1, T2> callback) where E : GameEvent<T1, T2> =>
        GameEventManager.RegisterListener(typeof(E), callback);

    public static void UnregisterListener<E, T1, T2>(this object? caller, Action<T1, T2> callback) where E : GameEvent<T1, T2> =>
        GameEventManager.UnregisterListener(typeof(E), callback);

    public static void RaiseEvent<E, T1, T2, T3>(this object? caller, T1 value, T2 value2, T3 value3) where E : GameEvent<T1, T2, T3> =>
        GameEventManager.Raise<T1, T2, T3>(typeof(E), value, value2, value3);

    public static void RegisterListener<E, T1, T2, T3>(this object? caller, Action<T1, T2, T3> callback) where E : GameEvent<T1, T2, T3> =>
        GameEventManager.RegisterListener(typeof(E), callback);

    public static void UnregisterListener<E, T1, T2, T3>(this object? caller, Action<T1, T2, T3> callback) where E : GameEvent<T1, T2, T3> =>
        GameEventManager.UnregisterListener(typeof(E), callback);

    public static void RaiseEvent<E, T1, T2, T3, T4>(this object? caller, T1 value, T2 value2, T3 value3, T4 value4) where E : GameEvent<T1, T2, T3, T4> =>
        GameEventManager.Raise<T1, T2, T3, T4>(typeof(E), value, value2, value3, value4);

    public static void RegisterListener<E, T1, T2, T3, T4>(this object? caller, Action<T1, T2, T3, T4> callback) where E : GameEvent<T1, T2, T3, T4> =>
        GameEventManager.RegisterListener(typeof(E), callback);

    public static void UnregisterListener<E, T1, T2, T3, T4>(this object? caller, Action<T1, T2, T3, T4> callback) where E : GameEvent<T1, T2, T3, T4> =>
        GameEventManager.UnregisterListener(typeof(E), callback);

    /// <summary>The listeners an event without payload has now, in registration order (for hosts that track whose answers are whose).</summary>
    internal static List<Action> ListenersOf<E>() where E : GameEvent =>
        GameEventManager.Find(typeof(E)) is GameEvent ev ? ev.Listeners.Snapshot() : new List<Action>();
}
