using System.Collections;
using System.Reflection;

namespace Quorvel.Engine;

/// <summary>
/// Behaviour attached to a node. The loop calls the lifecycle hooks: Awake and OnEnable when the node
/// first becomes active, Start before the first Update, Update/FixedUpdate/LateUpdate each frame while
/// enabled and active, OnDisable and OnDestroy on the way out.
/// </summary>
public abstract class Component
{
    internal Node? node;
    bool enabled = true;
    internal bool awakeCalled, startCalled, enabledCalled;
    internal HookMask hooks;

    public Node Node => node ?? throw new InvalidOperationException("The component is not attached to a node.");
    public Transform Transform => Node.Transform;
    public string Name => node?.Name ?? GetType().Name;

    /// <summary>True once the component (or its node) has been torn down.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>Destroy was called; teardown happens at the end of the frame.</summary>
    public bool IsDestroying { get; internal set; }

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value || IsDestroyed) return;
            enabled = value;
            EngineLoop.Current.EnabledChanged(this);
        }
    }

    /// <summary>Enabled, on an active node, and not being destroyed.</summary>
    public bool IsActiveAndEnabled => enabled && !IsDestroyed && !IsDestroying && node is { ActiveInHierarchy: true };

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void FixedUpdate() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    protected virtual void OnApplicationPause(bool paused) { }
    protected virtual void OnApplicationQuit() { }

    // The loop calls the hooks through these.
    internal void RunAwake() => Awake();
    internal void RunOnEnable() => OnEnable();
    internal void RunStart() => Start();
    internal void RunUpdate() => Update();
    internal void RunFixedUpdate() => FixedUpdate();
    internal void RunLateUpdate() => LateUpdate();
    internal void RunOnDisable() => OnDisable();
    internal void RunOnDestroy() => OnDestroy();
    internal void RunOnApplicationPause(bool paused) => OnApplicationPause(paused);
    internal void RunOnApplicationQuit() => OnApplicationQuit();

    // Routines

    public Routine StartCoroutine(IEnumerator routine) => EngineLoop.Current.Routines.Start(this, routine);
    public void StopCoroutine(Routine? routine) => EngineLoop.Current.Routines.Stop(routine);
    public void StopAllCoroutines() => EngineLoop.Current.Routines.StopAll(this);

    // Delayed calls by method name

    /// <summary>Calls the named method of this component (no parameters) after a delay in scaled seconds.</summary>
    public void Invoke(string methodName, float delay) => EngineLoop.Current.Invokes.Schedule(this, methodName, delay, -1);

    public void InvokeRepeating(string methodName, float delay, float rate) =>
        EngineLoop.Current.Invokes.Schedule(this, methodName, delay, rate);

    public void CancelInvoke(string methodName) => EngineLoop.Current.Invokes.Cancel(this, methodName);
    public void CancelInvoke() => EngineLoop.Current.Invokes.Cancel(this, null);
    public bool IsInvoking(string methodName) => EngineLoop.Current.Invokes.IsPending(this, methodName);

    public T? GetComponent<T>() where T : class => node?.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => node?.GetComponentInChildren<T>(includeInactive);
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => node?.GetComponentsInChildren<T>(includeInactive) ?? new List<T>();
    public T? GetComponentInParent<T>() where T : class => node?.GetComponentInParent<T>();

    public override string ToString() => $"{GetType().Name}({Name})";
}

[Flags]
internal enum HookMask { None = 0, Update = 1, FixedUpdate = 2, LateUpdate = 4 }

internal static class HookCache
{
    static readonly Dictionary<Type, HookMask> cache = new();

    public static HookMask For(Type type)
    {
        lock (cache)
        {
            if (cache.TryGetValue(type, out var m)) return m;
            m = HookMask.None;
            if (Overrides(type, "Update")) m |= HookMask.Update;
            if (Overrides(type, "FixedUpdate")) m |= HookMask.FixedUpdate;
            if (Overrides(type, "LateUpdate")) m |= HookMask.LateUpdate;
            cache[type] = m;
            return m;
        }
    }

    static bool Overrides(Type type, string name)
    {
        var mi = type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        return mi is not null && mi.DeclaringType != typeof(Component);
    }
}
