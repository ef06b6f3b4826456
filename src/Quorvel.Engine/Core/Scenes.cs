namespace Quorvel.Engine;

public enum LoadSceneMode { Single, Additive }

/// <summary>A loaded scene: its root nodes in order.</summary>
public sealed class Scene
{
    readonly List<Node> roots = new();

    internal Scene(string name, int handle)
    {
        Name = name;
        Handle = handle;
    }

    public string Name { get; }
    public int Handle { get; }
    public bool IsLoaded { get; internal set; }
    public IReadOnlyList<Node> RootNodes => roots;
    internal List<Node> RootList => roots;

    internal void AddRoot(Node n)
    {
        if (!roots.Contains(n)) roots.Add(n);
    }

    internal void RemoveRoot(Node n) => roots.Remove(n);

    public override string ToString() => $"Scene({Name})";
}

/// <summary>
/// An asynchronous scene load. Progress climbs to 0.9 over a few frames and stays there until
/// <see cref="allowSceneActivation"/> is true; the scene is then built and activated and the
/// operation is done.
/// </summary>
public sealed class SceneLoadOperation : YieldInstruction
{
    internal SceneLoadOperation(string name, LoadSceneMode mode)
    {
        SceneName = name;
        Mode = mode;
    }

    public string SceneName { get; }
    public LoadSceneMode Mode { get; }
    public float progress { get; internal set; }
    public bool isDone { get; internal set; }
    public bool allowSceneActivation { get; set; } = true;
    public Scene? Scene { get; internal set; }
    public bool Failed { get; internal set; }

    public event Action<SceneLoadOperation>? completed;

    internal void Complete()
    {
        isDone = true;
        progress = 1f;
        completed?.Invoke(this);
    }

    public override bool KeepWaiting => !isDone;
}

/// <summary>Scenes registered by name as builder functions, loaded and unloaded at run time.</summary>
public sealed class SceneManager
{
    /// <summary>How much a loading scene's progress rises each frame before it reaches 0.9.</summary>
    public const float ProgressPerFrame = 0.3f;

    readonly Dictionary<string, Action<Scene>> builders = new();
    readonly List<Scene> loaded = new();
    readonly List<SceneLoadOperation> loading = new();
    readonly List<(Scene scene, SceneLoadOperation op)> unloading = new();
    int nextHandle = 1;
    Scene? active;
    internal Scene? building;

    internal SceneManager()
    {
        Persistent = new Scene("DontDestroyOnLoad", 0) { IsLoaded = true };
        var untitled = new Scene("Untitled", nextHandle++) { IsLoaded = true };
        loaded.Add(untitled);
        active = untitled;
    }

    /// <summary>Nodes kept across scene loads live here.</summary>
    public Scene Persistent { get; }

    public Scene ActiveScene => active!;
    public IReadOnlyList<Scene> LoadedScenes => loaded;
    public int sceneCount => loaded.Count;

    public event Action<Scene, LoadSceneMode>? sceneLoaded;
    public event Action<Scene>? sceneUnloaded;

    public void Register(string name, Action<Scene> builder) => builders[name] = builder;
    public bool IsRegistered(string name) => builders.ContainsKey(name);

    public Scene? GetSceneByName(string name) => loaded.FirstOrDefault(s => s.Name == name);

    public bool SetActiveScene(Scene scene)
    {
        if (!scene.IsLoaded || !loaded.Contains(scene)) return false;
        active = scene;
        return true;
    }

    /// <summary>Loads a scene at once (single mode unloads the others first).</summary>
    public Scene? LoadScene(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        var op = LoadSceneAsync(name, mode);
        if (op is null) return null;
        op.allowSceneActivation = true;
        loading.Remove(op);
        Activate(op);
        return op.Scene;
    }

    /// <summary>Starts loading a scene; null (and an error) when no scene of that name is registered.</summary>
    public SceneLoadOperation? LoadSceneAsync(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        if (!builders.ContainsKey(name))
        {
            Log.Error($"Scene '{name}' couldn't be loaded because it has not been registered.");
            return null;
        }
        var op = new SceneLoadOperation(name, mode);
        loading.Add(op);
        return op;
    }

    /// <summary>
    /// Drops a load that has not been activated yet (its scene is never built). False when the operation is not a
    /// pending load of this manager.
    /// </summary>
    public bool CancelLoad(SceneLoadOperation op)
    {
        if (!loading.Remove(op)) return false;
        op.Failed = true;
        return true;
    }

    public SceneLoadOperation? UnloadSceneAsync(string name)
    {
        var scene = GetSceneByName(name);
        if (scene is null)
        {
            Log.Error($"Scene '{name}' can't be unloaded: it is not loaded.");
            return null;
        }
        return UnloadSceneAsync(scene);
    }

    public SceneLoadOperation UnloadSceneAsync(Scene scene)
    {
        var op = new SceneLoadOperation(scene.Name, LoadSceneMode.Additive);
        unloading.Add((scene, op));
        return op;
    }

    public void DontDestroyOnLoad(Node node)
    {
        var root = node;
        while (root.Parent is not null) root = root.Parent;
        if (root.Scene == Persistent) return;
        root.Scene?.RemoveRoot(root);
        root.SetSceneRecursive(Persistent);
        Persistent.AddRoot(root);
    }

    internal Scene SceneForNewRoots => building ?? active!;

    internal void Tick()
    {
        foreach (var (scene, op) in unloading.ToArray())
        {
            unloading.RemoveAll(u => u.op == op);
            Unload(scene);
            op.Complete();
        }
        foreach (var op in loading.ToArray())
        {
            if (op.progress < 0.9f) op.progress = Math.Min(0.9f, op.progress + ProgressPerFrame);
            if (op.progress >= 0.9f && op.allowSceneActivation)
            {
                loading.Remove(op);
                Activate(op);
            }
        }
    }

    void Activate(SceneLoadOperation op)
    {
        if (op.Mode == LoadSceneMode.Single)
            foreach (var s in loaded.ToArray()) Unload(s);
        var scene = new Scene(op.SceneName, nextHandle++) { IsLoaded = true };
        loaded.Add(scene);
        if (op.Mode == LoadSceneMode.Single || active is null) active = scene;
        op.Scene = scene;
        var previous = building;
        building = scene;
        try
        {
            builders[op.SceneName](scene);
        }
        catch (Exception ex)
        {
            op.Failed = true;
            Log.Error($"Scene '{op.SceneName}' failed to build", ex);
        }
        finally
        {
            building = previous;
        }
        sceneLoaded?.Invoke(scene, op.Mode);
        op.Complete();
    }

    void Unload(Scene scene)
    {
        if (!loaded.Remove(scene)) return;
        foreach (var root in scene.RootList.ToArray()) EngineLoop.Current.DestroyImmediate(root);
        scene.IsLoaded = false;
        if (active == scene) active = loaded.LastOrDefault();
        if (active is null)
        {
            var empty = new Scene("Untitled", nextHandle++) { IsLoaded = true };
            loaded.Add(empty);
            active = empty;
        }
        sceneUnloaded?.Invoke(scene);
    }

    internal Node? FindNode(Func<Node, bool> match)
    {
        foreach (var s in loaded.Append(Persistent))
            foreach (var root in s.RootList)
                foreach (var n in root.SelfAndDescendants())
                    if (!n.IsDestroyed && match(n)) return n;
        return null;
    }

    internal IEnumerable<Node> AllRoots() => loaded.SelectMany(s => s.RootList).Concat(Persistent.RootList);

    /// <summary>The roots of every loaded scene, then the persistent ones, into a list the caller keeps.</summary>
    internal void CollectRoots(List<Node> into)
    {
        into.Clear();
        foreach (var s in loaded) into.AddRange(s.RootList);
        into.AddRange(Persistent.RootList);
    }
}

/// <summary>Object builders registered by key; instantiating runs the builder.</summary>
public sealed class Templates
{
    readonly Dictionary<string, Func<Node?, Node>> builders = new();

    public void Register(string key, Func<Node?, Node> build) => builders[key] = build;
    public bool Contains(string key) => builders.ContainsKey(key);
    public IEnumerable<string> Keys => builders.Keys;

    /// <summary>Builds the template under the parent; null (and an error) for a key not registered.</summary>
    public Node? Instantiate(string key, Node? parent = null)
    {
        if (!builders.TryGetValue(key, out var build))
        {
            Log.Error($"Template '{key}' is not registered.");
            return null;
        }
        try
        {
            var node = build(parent);
            if (parent is not null && node.Parent != parent) node.SetParent(parent);
            return node;
        }
        catch (Exception ex)
        {
            Log.Error($"Template '{key}' failed to build", ex);
            return null;
        }
    }
}

/// <summary>A loaded template: instantiate it as often as needed.</summary>
public sealed class Template
{
    public Template(string key) => Key = key;
    public string Key { get; }
    public Node? Instantiate(Node? parent = null) => EngineLoop.Current.Templates.Instantiate(Key, parent);
}
