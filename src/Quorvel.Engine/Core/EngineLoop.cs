/*
 * Runs the engine frame by frame through Step and owns the systems that a frame uses. A component
 * enters through Register, is woken once its node is active, waits in the start queue, then gets
 * phase hooks until TearDown removes it. Destruction asked for during a frame is queued and
 * flushed at the frame's end; outside a frame it happens at once. Hooks run through Call, which
 * logs an exception so that one component can't stop the rest. Other threads hand in work through
 * MainThreadQueue, which Step drains after the Update hooks.
 */
using Quorvel.Engine.Audio;

namespace Quorvel.Engine;

/// <summary>
/// The frame loop and the state it owns: components, routines, delayed calls, scenes, templates and
/// assets. One loop is current per process; a host makes a fresh one, which resets the engine.
/// </summary>
public sealed class EngineLoop
{
    /// <summary>
    /// Null before the first loop and after Shutdown; the next read of Current then makes a new
    /// loop.
    /// </summary>
    static EngineLoop? current;

    /// <summary>The loop of the running host (a headless one is made on first use).</summary>
    public static EngineLoop Current => current ??= new EngineLoop();

    /// <summary>
    /// Kept in registration order, which is also the order of the phase hooks and the queries.
    /// </summary>
    readonly List<Component> components = new();
    /// <summary>
    /// Components that were enabled but haven't had Start yet.
    /// </summary>
    readonly List<Component> startQueue = new();
    readonly List<Component> scratch = new();
    readonly List<Node> destroyQueue = new();
    readonly List<Component> componentDestroyQueue = new();
    /// <summary>
    /// Scaled seconds not yet used up by fixed steps, carried from one frame to the next.
    /// </summary>
    float fixedAccumulator;
    /// <summary>
    /// True only while Step runs; it decides whether Destroy queues its work or does it at once.
    /// </summary>
    bool inFrame;

    public EngineLoop()
    {
        // The old loop ends while it is still current, so its last hooks reach their own loop
        // through Current.
        current?.Shutdown();
        // Set before the systems are built, so code that reads Current during construction gets
        // this loop and doesn't make another.
        current = this;
        Time.Reset();
        Application.Reset();
        Display.Reset();
        Scenes = new SceneManager();
        Routines = new RoutineRunner();
        Invokes = new InvokeScheduler();
        Templates = new Templates();
        MainThread = new MainThreadQueue();
        Assets = new AssetLoader(this);
        Input = new InputState();
        Audio = new AudioSystem();
        EventSystem = new UI.EventSystem(this);
        Tweens = new Tweening.TweenManager();
    }

    public SceneManager Scenes { get; }
    public RoutineRunner Routines { get; }
    public InvokeScheduler Invokes { get; }
    public Templates Templates { get; }
    public AssetLoader Assets { get; }
    public MainThreadQueue MainThread { get; }
    public InputState Input { get; }
    public AudioSystem Audio { get; }
    public UI.EventSystem EventSystem { get; }
    public Tweening.TweenManager Tweens { get; }

    public int ComponentCount => components.Count;

    internal Scene SceneForNewRoots => Scenes.SceneForNewRoots;

    // Registration and activation

    internal void Register(Component c)
    {
        c.hooks = HookCache.For(c.GetType());
        components.Add(c);
        // On an inactive node nothing runs yet; Activate wakes the component later.
        if (c.Node.ActiveInHierarchy) Wake(c);
    }

    /// <summary>
    /// Can be called repeatedly: the flags let Awake run once and OnEnable once per enabling. Awake
    /// runs even for a disabled component as long as its node is active.
    /// </summary>
    void Wake(Component c)
    {
        if (!c.awakeCalled)
        {
            // Set before the hook, so that a Wake caused by Awake itself doesn't run it again.
            c.awakeCalled = true;
            Call(c, static x => x.RunAwake(), "Awake");
            if (c.IsDestroyed) return;
        }
        // Tested after Awake, which may have disabled the component, deactivated the node or asked
        // for destruction.
        if (c.Enabled && !c.enabledCalled && c.Node.ActiveInHierarchy && !c.IsDestroying)
        {
            c.enabledCalled = true;
            Call(c, static x => x.RunOnEnable(), "OnEnable");
            // Start waits for RunStarts. The Contains test stops a second entry when a component
            // is switched off and on before it has started.
            if (!c.startCalled && !startQueue.Contains(c)) startQueue.Add(c);
        }
    }

    internal void Activate(Node n)
    {
        foreach (var c in n.Components.ToArray())
            if (!c.IsDestroyed) Wake(c);
    }

    /// <summary>
    /// Also stops the components' routines, whereas EnabledChanged leaves them running when only a
    /// component is disabled.
    /// </summary>
    internal void Deactivate(Node n)
    {
        foreach (var c in n.Components.ToArray())
        {
            if (c.enabledCalled)
            {
                c.enabledCalled = false;
                Call(c, static x => x.RunOnDisable(), "OnDisable");
            }
            Routines.StopAll(c);
        }
    }

    internal void EnabledChanged(Component c)
    {
        // A component without a node, or on an inactive one, needs no hook now; Register or
        // Activate catches up later.
        if (c.node is null || !c.node.ActiveInHierarchy) return;
        if (c.Enabled) Wake(c);
        else if (c.enabledCalled)
        {
            c.enabledCalled = false;
            Call(c, static x => x.RunOnDisable(), "OnDisable");
        }
    }

    // Destruction

    public void Destroy(Node? node)
    {
        if (node is null || node.IsDestroyed || node.destroyPending) return;
        // Marks the node at once, though it may stay in the tree until the flush, so repeated
        // calls don't queue it twice. Its components are marked too, which keeps Wake from
        // enabling them.
        node.destroyPending = true;
        foreach (var n in node.SelfAndDescendants())
            foreach (var c in n.Components) c.IsDestroying = true;
        if (inFrame) destroyQueue.Add(node);
        else DestroyImmediate(node);
    }

    public void Destroy(Component? c)
    {
        if (c is null || c.IsDestroyed || c.IsDestroying) return;
        c.IsDestroying = true;
        if (inFrame) componentDestroyQueue.Add(c);
        else TearDown(c);
    }

    public void DestroyImmediate(Node node)
    {
        if (node.IsDestroyed) return;
        // Children first, then the node itself.
        foreach (var child in node.ChildList.ToArray()) DestroyImmediate(child);
        // Runs before IsDestroyed is set, so the hooks still see a live node in its tree.
        foreach (var c in node.Components.ToArray()) TearDown(c);
        node.IsDestroyed = true;
        node.DetachFromTree();
    }

    void TearDown(Component c)
    {
        // A component can be queued by itself and also belong to a queued node; this check tears
        // it down only once.
        if (c.IsDestroyed) return;
        c.IsDestroying = true;
        if (c.enabledCalled)
        {
            c.enabledCalled = false;
            Call(c, static x => x.RunOnDisable(), "OnDisable");
        }
        // A component that never woke gets no OnDestroy.
        if (c.awakeCalled) Call(c, static x => x.RunOnDestroy(), "OnDestroy");
        c.IsDestroyed = true;
        // Comes after the hooks, so routines and delayed calls that they started are dropped as
        // well.
        Routines.StopAll(c);
        Invokes.Cancel(c, null);
        components.Remove(c);
        startQueue.Remove(c);
        c.node?.RemoveComponent(c);
    }

    void FlushDestroyed()
    {
        // Loops because OnDisable and OnDestroy may destroy more; inFrame is still true, so those
        // requests land in the queues again.
        while (destroyQueue.Count > 0 || componentDestroyQueue.Count > 0)
        {
            var comps = componentDestroyQueue.ToArray();
            componentDestroyQueue.Clear();
            foreach (var c in comps) TearDown(c);
            var nodes = destroyQueue.ToArray();
            destroyQueue.Clear();
            foreach (var n in nodes) DestroyImmediate(n);
        }
    }

    // The frame

    /// <summary>Runs one frame of the given real duration in seconds.</summary>
    public void Step(float unscaledDelta)
    {
        if (unscaledDelta < 0) unscaledDelta = 0;
        inFrame = true;
        try
        {
            Time.frameCount++;
            Time.unscaledDeltaTime = unscaledDelta;
            Time.unscaledTime += unscaledDelta;
            Audio.Update(unscaledDelta);
            // While paused the scaled time is zero, but Update and LateUpdate hooks still run,
            // with a deltaTime of zero.
            float scaled = Application.isPaused ? 0 : unscaledDelta * Time.timeScale;

            // Fixed steps: at most a few per frame so a long stall does not spiral.
            fixedAccumulator += scaled;
            int steps = 0;
            // The small tolerance keeps float rounding from pushing a due step into the next
            // frame. With a step of 0.02, a frame of 0.05 runs two steps and carries over 0.01.
            while (fixedAccumulator >= Time.FixedStep - 1e-6f && steps < 8)
            {
                fixedAccumulator -= Time.FixedStep;
                steps++;
                Time.fixedTime += Time.FixedStep;
                Time.deltaTime = Time.FixedStep;
                Time.inFixedStep = true;
                RunPhase(HookMask.FixedUpdate);
                Time.inFixedStep = false;
            }
            // Drops the backlog once the cap is reached. With a step of 0.02, a 0.2 second stall
            // owes ten steps: eight run and the remaining 0.04 is discarded.
            if (steps == 8) fixedAccumulator = 0;

            // Replaces the fixed step's deltaTime with the frame's own before the per-frame work
            // below.
            Time.deltaTime = scaled;
            Time.time += scaled;

            // Precedes Update, so a component enabled in an earlier frame starts and updates in
            // the same frame.
            RunStarts();
            EventSystem.Tick();
            RunPhase(HookMask.Update);
            MainThread.Drain();
            Routines.Tick();
            Tweens.Tick();
            Invokes.Tick();
            Scenes.Tick();
            RunPhase(HookMask.LateUpdate);
            FlushDestroyed();
        }
        finally
        {
            // Reset even when a system throws; otherwise later Destroy calls would only queue.
            inFrame = false;
        }
    }

    void RunStarts()
    {
        if (startQueue.Count == 0) return;
        // Works on a copy, so components enabled by a Start hook wait for the next frame's batch.
        var batch = startQueue.ToArray();
        startQueue.Clear();
        foreach (var c in batch)
        {
            // One that was disabled meanwhile leaves the queue here; Wake queues it again when it
            // is next enabled.
            if (c.startCalled || c.IsDestroyed || !c.IsActiveAndEnabled) continue;
            c.startCalled = true;
            Call(c, static x => x.RunStart(), "Start");
        }
    }

    void RunPhase(HookMask phase)
    {
        // The phase walks a copy, so hooks may add or remove components. The checks are repeated
        // before each call because an earlier hook may have disabled a later component.
        scratch.Clear();
        foreach (var c in components)
            if ((c.hooks & phase) != 0) scratch.Add(c);
        foreach (var c in scratch)
        {
            if (!c.startCalled || !c.IsActiveAndEnabled) continue;
            switch (phase)
            {
                case HookMask.Update: Call(c, static x => x.RunUpdate(), "Update"); break;
                case HookMask.FixedUpdate: Call(c, static x => x.RunFixedUpdate(), "FixedUpdate"); break;
                case HookMask.LateUpdate: Call(c, static x => x.RunLateUpdate(), "LateUpdate"); break;
            }
        }
    }

    static void Call(Component c, Action<Component> hook, string name)
    {
        try
        {
            hook(c);
        }
        catch (Exception ex)
        {
            Log.Error($"{c.GetType().Name}.{name} on '{c.Name}' threw: {ex}");
        }
    }

    // Application events

    public void SetPaused(bool paused)
    {
        if (Application.isPaused == paused) return;
        // Set before the hooks, so they read the new state.
        Application.isPaused = paused;
        foreach (var c in components.ToArray())
            if (!c.IsDestroyed && c.awakeCalled) Call(c, x => x.RunOnApplicationPause(paused), "OnApplicationPause");
    }

    /// <summary>Tells every component the application quits, then tears everything down.</summary>
    public void Shutdown()
    {
        // A loop that was already shut down or replaced does nothing here.
        if (current != this) return;
        foreach (var c in components.ToArray())
            if (!c.IsDestroyed && c.awakeCalled) Call(c, static x => x.RunOnApplicationQuit(), "OnApplicationQuit");
        foreach (var root in Scenes.AllRoots().ToArray()) DestroyImmediate(root);
        Audio.StopAll();
        Routines.StopAll();
        Tweens.Clear();
        Invokes.Clear();
        Preferences.FlushIfDirty();
        // Cleared last, because the hooks above may still use Current.
        current = null;
    }

    // Queries

    internal T? FindComponent<T>(bool includeInactive) where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed && (includeInactive || c.IsActiveAndEnabled)) return t;
        return null;
    }

    internal List<T> FindComponents<T>(bool includeInactive) where T : class => FindComponents(includeInactive, new List<T>());

    /// <summary>The live components of a kind, into a list the caller keeps (emptied first).</summary>
    internal List<T> FindComponents<T>(bool includeInactive, List<T> into) where T : class
    {
        into.Clear();
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed && (includeInactive || c.IsActiveAndEnabled)) into.Add(t);
        return into;
    }

    /// <summary>Every live component, in creation order (the renderer walks these).</summary>
    public IReadOnlyList<Component> AllComponents => components;
}

/// <summary>Work handed to the main thread from other threads, run during the next frame.</summary>
public sealed class MainThreadQueue
{
    readonly object gate = new();
    List<Action> queue = new();
    List<Action> draining = new();

    public void Post(Action action)
    {
        lock (gate) queue.Add(action);
    }

    internal void Drain()
    {
        // Swaps the lists under the lock but runs the actions outside it. An action may therefore
        // Post again; that work goes to the other list and runs at the next drain.
        lock (gate) (queue, draining) = (draining, queue);
        foreach (var a in draining)
        {
            try { a(); }
            catch (Exception ex) { Log.Error("Main-thread callback failed", ex); }
        }
        draining.Clear();
    }
}
