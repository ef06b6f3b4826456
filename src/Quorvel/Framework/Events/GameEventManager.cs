/*
 * Routes raise, register and unregister calls from an event's Type to the one instance that owns
 * its listeners. Each operation passes through TryGet, which builds the registry on demand by
 * reflection and then checks the class and payload form, before the instance does the work. Raise
 * overloads call the instance directly, while the register and unregister overloads share Change.
 * Both paths end in a catch that logs, so a failing listener ends its own raise but not the code
 * that raised it.
 */
using Quorvel.Engine;

namespace QK_events.Internal;

/// <summary>
/// The registry behind <see cref="GameEventUtils"/>: one instance of every concrete event class, keyed by its
/// simple class name, built on the first operation of any kind. Main thread only; nothing here throws to a caller.
/// </summary>
public static class GameEventManager
{
    const string DoesNotFit = "The action does not fit the event";

    /// <summary>The registry belongs to the engine loop: a fresh loop is a fresh bus with empty listener lists.</summary>
    sealed class Registry
    {
        public Dictionary<string, GameEventBase> events = new(StringComparer.Ordinal);
        /// <summary>
        /// Stays false until Init has run to its end, so a build that threw is tried again by the
        /// next operation.
        /// </summary>
        public bool ready;
    }

    static readonly LoopLocal<Registry> registry = new(() => new Registry());

    /// <summary>
    /// Read through the current registry on each access; a dictionary kept across Reset would hold
    /// the old instances and their listeners.
    /// </summary>
    static Dictionary<string, GameEventBase> gameEvents => registry.Value.events;

    /// <summary>The simple names the registry holds, in registration order.</summary>
    internal static IReadOnlyList<string> EventNames
    {
        get
        {
            // The result is ignored: after a failed build this gives the names added before the
            // failure.
            EnsureReady();
            return gameEvents.Keys.ToArray();
        }
    }

    /// <summary>The single instance held for an event class, or null.</summary>
    internal static GameEventBase? Find(Type type)
    {
        EnsureReady();
        // Matches the simple name only, so the caller has to test the kind of the result, as
        // ListenersOf does with its pattern match.
        return gameEvents.GetValueOrDefault(type.Name);
    }

    /// <summary>Forgets the registry; the next operation builds it again with empty listener lists.</summary>
    internal static void Reset() => registry.Reset();

    static bool EnsureReady()
    {
        if (registry.Value.ready) return true;
        try
        {
            Init();
            return true;
        }
        catch (Exception ex)
        {
            // The error is logged on each failed attempt. A constructor that threw is run again
            // next time, but an exception from the type scan is cached by Lazy and thrown again
            // unchanged.
            Log.Error("The event registry could not be built", ex);
            return false;
        }
    }

    static void Init()
    {
        var map = new Dictionary<string, GameEventBase>(StringComparer.Ordinal);
        // Held in a local so that the map and the ready flag go to the same registry object.
        var r = registry.Value;
        r.events = map;
        // TryAdd keeps the first class when two share a simple name; the second instance is
        // dropped, and TryGet later reports that class as a mismatch.
        foreach (var t in EventTypes)
            map.TryAdd(t.Name, (GameEventBase)Activator.CreateInstance(t)!);
        // Must come last: setting it earlier would let a half-filled map pass as complete.
        r.ready = true;
    }

    /// <summary>The concrete event classes, found once per process.</summary>
    static readonly Lazy<Type[]> eventTypes = new(() => typeof(GameEventBase).Assembly.GetTypes()
        .Where(t => !t.IsAbstract && !t.IsGenericTypeDefinition && typeof(GameEventBase).IsAssignableFrom(t)).ToArray());

    static Type[] EventTypes => eventTypes.Value;

    /// <summary>The instance of <paramref name="type"/> when it is exactly that class and of kind <typeparamref name="TBase"/>.</summary>
    static bool TryGet<TBase>(Type type, out TBase? ev, out GameEventBase? found) where TBase : GameEventBase
    {
        // There are three outcomes. False means the registry could not be built or the name is
        // unknown; true with a null ev means the name exists but the class or payload differs;
        // true with ev set is a match. PlayFXEvent asked for as GameEvent<string> gives ev, as
        // GameEvent<int> it gives true and null. A null type throws here and is caught by the
        // calling method.
        ev = null;
        found = null;
        if (!EnsureReady() || !gameEvents.TryGetValue(type.Name, out found)) return false;
        // The exact type comparison keeps a class of the same simple name from another namespace
        // from reaching the wrong listeners.
        if (found.GetType() == type && found is TBase typed) ev = typed;
        return true;
    }

    /// <summary>
    /// Builds the log text from the compile-time types: string and int give "(String, Int32)", an
    /// empty list gives "no payload".
    /// </summary>
    static string Payload(params Type[] types) => types.Length == 0 ? "no payload" : "(" + string.Join(", ", types.Select(t => t.Name)) + ")";

    // Raise ------------------------------------------------------------------------------------------------

    public static void Raise(Type type)
    {
        // The try covers the listeners as well: when one throws, those after it are not called,
        // the exception is logged and the caller goes on.
        try
        {
            if (!TryGet<GameEvent>(type, out var ev, out _))
            {
                Log.Error($"type not found: {type.Name}");
                return;
            }
            // Reached when an event that carries values is raised without them, as with
            // PlayFXEvent.
            if (ev is null)
            {
                Log.Error($"{type.Name} was raised with {Payload()}, which it does not carry");
                return;
            }
            ev.Raise();
        }
        catch (Exception ex)
        {
            Log.Error($"{type?.Name}: raise failed", ex);
        }
    }

    public static void Raise<T1>(Type type, T1 value1)
    {
        try
        {
            // False returns without a message of its own, unlike the form without payload; a
            // failed build has already been logged by EnsureReady.
            if (!TryGet<GameEvent<T1>>(type, out var ev, out _)) return;
            // The payload type must match exactly, with no numeric conversion: raising
            // ChangeMusicVolume with the literal 1 infers int, finds no GameEvent<int> and logs
            // "(Int32)"; 1f fits.
            if (ev is null) { Log.Error($"{type.Name} was raised with {Payload(typeof(T1))}, which it does not carry"); return; }
            ev.Raise(value1);
        }
        catch (Exception ex)
        {
            Log.Error($"{type?.Name}: raise failed", ex);
        }
    }

    public static void Raise<T1, T2>(Type type, T1 value1, T2 value2)
    {
        try
        {
            if (!TryGet<GameEvent<T1, T2>>(type, out var ev, out _)) return;
            // Order counts as well as type: OnFriendGame takes string then int, so int then string
            // ends here.
            if (ev is null) { Log.Error($"{type.Name} was raised with {Payload(typeof(T1), typeof(T2))}, which it does not carry"); return; }
            ev.Raise(value1, value2);
        }
        catch (Exception ex)
        {
            Log.Error($"{type?.Name}: raise failed", ex);
        }
    }

    public static void Raise<T1, T2, T3>(Type type, T1 value1, T2 value2, T3 value3)
    {
        try
        {
            if (!TryGet<GameEvent<T1, T2, T3>>(type, out var ev, out _)) return;
            if (ev is null) { Log.Error($"{type.Name} was raised with {Payload(typeof(T1), typeof(T2), typeof(T3))}, which it does not carry"); return; }
            ev.Raise(value1, value2, value3);
        }
        catch (Exception ex)
        {
            Log.Error($"{type?.Name}: raise failed", ex);
        }
    }

    public static void Raise<T1, T2, T3, T4>(Type type, T1 value1, T2 value2, T3 value3, T4 value4)
    {
        try
        {
            if (!TryGet<GameEvent<T1, T2, T3, T4>>(type, out var ev, out _)) return;
            if (ev is null) { Log.Error($"{type.Name} was raised with {Payload(typeof(T1), typeof(T2), typeof(T3), typeof(T4))}, which it does not carry"); return; }
            ev.Raise(value1, value2, value3, value4);
        }
        catch (Exception ex)
        {
            // The null-conditional matters because a null type is one of the failures that land
            // here.
            Log.Error($"{type?.Name}: raise failed", ex);
        }
    }

    // Register and unregister --------------------------------------------------------------------------------

    /// <summary>Finds the listener list for a callback form and applies the change; a mismatch is logged.</summary>
    static void Change<TBase>(Type type, Delegate? action, Action<TBase> apply) where TBase : GameEventBase
    {
        try
        {
            // An unknown event class is left without a log entry here; only a wrong form or a null
            // callback is reported below.
            if (!TryGet<TBase>(type, out var ev, out _)) return;
            // A null callback is stopped here, before the listener list would throw on it.
            if (ev is null || action is null)
            {
                Log.Error($"{DoesNotFit}: {type.Name}");
                return;
            }
            apply(ev);
        }
        catch (Exception)
        {
            // Logs only the event name; the exception itself is not passed on to the log.
            Log.Error($"{DoesNotFit}: {type?.Name}");
        }
    }

    /// <summary>
    /// The lambda hands over the caller's own delegate unwrapped, so its target and method stay the
    /// identity by which it is later removed or skipped.
    /// </summary>
    public static void RegisterListener(Type type, Action action) =>
        Change<GameEvent>(type, action, ev => ev.RegisterListener(action));

    public static void RegisterListener<T1>(Type type, Action<T1> action) =>
        Change<GameEvent<T1>>(type, action, ev => ev.RegisterListener(action));

    public static void RegisterListener<T1, T2>(Type type, Action<T1, T2> action) =>
        Change<GameEvent<T1, T2>>(type, action, ev => ev.RegisterListener(action));

    public static void RegisterListener<T1, T2, T3>(Type type, Action<T1, T2, T3> action) =>
        Change<GameEvent<T1, T2, T3>>(type, action, ev => ev.RegisterListener(action));

    public static void RegisterListener<T1, T2, T3, T4>(Type type, Action<T1, T2, T3, T4> action) =>
        Change<GameEvent<T1, T2, T3, T4>>(type, action, ev => ev.RegisterListener(action));

    /// <summary>
    /// Also builds the registry if needed: after a Reset this finds a fresh, empty list and removes
    /// nothing.
    /// </summary>
    public static void UnregisterListener(Type type, Action action) =>
        Change<GameEvent>(type, action, ev => ev.UnregisterListener(action));

    public static void UnregisterListener<T1>(Type type, Action<T1> action) =>
        Change<GameEvent<T1>>(type, action, ev => ev.UnregisterListener(action));

    public static void UnregisterListener<T1, T2>(Type type, Action<T1, T2> action) =>
        Change<GameEvent<T1, T2>>(type, action, ev => ev.UnregisterListener(action));

    public static void UnregisterListener<T1, T2, T3>(Type type, Action<T1, T2, T3> action) =>
        Change<GameEvent<T1, T2, T3>>(type, action, ev => ev.UnregisterListener(action));

    /// <summary>
    /// The delegate's type arguments select the event form, so they must be the same four, in the
    /// same order, as at registration.
    /// </summary>
    public static void UnregisterListener<T1, T2, T3, T4>(Type type, Action<T1, T2, T3, T4> action) =>
        Change<GameEvent<T1, T2, T3, T4>>(type, action, ev => ev.UnregisterListener(action));
}
