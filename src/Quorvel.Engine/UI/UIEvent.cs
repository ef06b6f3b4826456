namespace Quorvel.Engine.UI;

/// <summary>
/// An ordered list of callbacks (a button's click, a toggle's change, a sequence's completion). Listeners run
/// in the order they were added, over a copy of the list; one whose target component has been destroyed is
/// skipped; one that throws is logged and the others still run. Removing a listener removes every entry equal
/// to it (same target and method).
/// </summary>
public sealed class UIEvent
{
    readonly List<Action> listeners = new();

    public int Count => listeners.Count;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        listeners.Add(listener);
    }

    public void RemoveListener(Action listener) => listeners.RemoveAll(l => l == listener);
    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke()
    {
        if (listeners.Count == 0) return;
        foreach (var l in listeners.ToArray())
        {
            if (l.Target is Component { IsDestroyed: true }) continue;
            try { l(); }
            catch (Exception ex) { Log.Error($"Listener {l.Method.DeclaringType?.Name}.{l.Method.Name} failed", ex); }
        }
    }
}

/// <summary>An ordered list of callbacks taking one value; see <see cref="UIEvent"/>.</summary>
public sealed class UIEvent<T>
{
    readonly List<Action<T>> listeners = new();

    public int Count => listeners.Count;

    public void AddListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        listeners.Add(listener);
    }

    public void RemoveListener(Action<T> listener) => listeners.RemoveAll(l => l == listener);
    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke(T value)
    {
        if (listeners.Count == 0) return;
        foreach (var l in listeners.ToArray())
        {
            if (l.Target is Component { IsDestroyed: true }) continue;
            try { l(value); }
            catch (Exception ex) { Log.Error($"Listener {l.Method.DeclaringType?.Name}.{l.Method.Name} failed", ex); }
        }
    }
}
