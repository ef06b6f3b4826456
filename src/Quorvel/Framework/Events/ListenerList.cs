using System.Reflection;
using Quorvel.Engine;

namespace QK_events;

/// <summary>
/// The ordered listener list of one event. A listener is its target object and method: a delegate made later
/// from the same component and method is the same listener, which is why components register method groups.
/// </summary>
/// <remarks>
/// A raise walks the call list, a copy of the registrations. Registering only marks the copy stale, so a
/// listener added during a raise runs from the next raise on (or at the end of this one, if a nested raise of
/// the same event refills the copy first). Removing builds a new copy at once, so a raise under way keeps
/// walking the old one and still calls a later listener removed during it.
/// </remarks>
internal sealed class ListenerList<TCallback> where TCallback : Delegate
{
    readonly List<TCallback> registrations = new();
    List<TCallback> callList = new();
    bool stale = true;

    internal int Count => registrations.Count;

    /// <summary>A copy of the registrations, in order.</summary>
    internal List<TCallback> Snapshot() => new(registrations);

    public void Add(TCallback callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        registrations.Add(callback);
        stale = true;
    }

    /// <summary>Removes every registration with the callback's target and method.</summary>
    public void Remove(TCallback callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var target = callback.Target;
        var method = callback.Method;
        registrations.RemoveAll(r => ReferenceEquals(r.Target, target) && r.Method.Equals(method));
        callList = new List<TCallback>(registrations);
        stale = false;
    }

    /// <summary>The list a raise walks; refilled in place when registrations were added since the last raise.</summary>
    internal List<TCallback> CallList()
    {
        if (stale)
        {
            callList.Clear();
            callList.AddRange(registrations);
            stale = false;
        }
        return callList;
    }

    /// <summary>False for a listener whose component or node has been destroyed: it is skipped, not removed.</summary>
    internal static bool IsLive(TCallback callback) =>
        callback.Target switch
        {
            Component c => !c.IsDestroyed,
            Node n => !n.IsDestroyed,
            _ => true,
        };

    internal static string Describe(Delegate callback)
    {
        MethodInfo m = callback.Method;
        return $"{m.DeclaringType?.Name}.{m.Name}";
    }
}
