using System.Reflection;
using System.Runtime.CompilerServices;
using Quorvel.Engine;

namespace Quorvel.Inputs;

/// <summary>
/// A multicast list of input listeners, called in the order they were added. A listener whose owner has been
/// destroyed is dropped: the owner is the component (or node) of a method group, or the component captured by
/// a lambda. A failing listener is logged and the next one still runs.
/// </summary>
internal sealed class InputCallback<TListener> where TListener : Delegate
{
    readonly string name;
    readonly List<TListener> listeners = new();

    public InputCallback(string name) => this.name = name;

    public int Count => listeners.Count;

    public void Add(TListener? listener)
    {
        if (listener is not null) listeners.Add(listener);
    }

    /// <summary>Removes the last registration equal to the listener (same target and method).</summary>
    public void Remove(TListener? listener)
    {
        if (listener is null) return;
        int i = listeners.FindLastIndex(l => l.Equals(listener));
        if (i >= 0) listeners.RemoveAt(i);
    }

    public void Clear() => listeners.Clear();

    public void Invoke(Action<TListener> call)
    {
        if (listeners.Count == 0) return;
        listeners.RemoveAll(IsGone);
        foreach (var l in listeners.ToArray())
        {
            if (IsGone(l)) continue;
            try
            {
                call(l);
            }
            catch (Exception ex)
            {
                Log.Error($"{name} listener {l.Method.DeclaringType?.Name}.{l.Method.Name} failed", ex);
            }
        }
    }

    static bool IsGone(Delegate d) => Owner(d.Target) switch
    {
        Component c => c.IsDestroyed,
        Node n => n.IsDestroyed,
        _ => false,
    };

    /// <summary>The component or node a listener belongs to: its target, or the one a lambda's closure captured.</summary>
    internal static object? Owner(object? target)
    {
        if (target is null or Component or Node) return target;
        var type = target.GetType();
        if (type.GetCustomAttribute<CompilerGeneratedAttribute>() is null) return target;
        var fields = type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
        if (fields.FirstOrDefault(f => f.Name == "<>4__this")?.GetValue(target) is { } self) return Owner(self);
        foreach (var f in fields)
            if (f.GetValue(target) is Component or Node) return f.GetValue(target);
        return target;
    }
}
