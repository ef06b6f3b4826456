/*
 * Holds the scene tree: each node knows its parent, its children and its components, and a node
 * without a parent is listed as a root of its scene. Whether a node is active in the hierarchy is
 * stored and not computed on demand, so SetActive and SetParent push changes down through
 * PropagateActive, which has the current EngineLoop run the enable and disable hooks. AddComponent
 * registers components with that loop, and the static methods forward to it or its scenes. The
 * lookups skip destroyed objects, which can stay listed while they are being torn down.
 */
namespace Quorvel.Engine;

/// <summary>
/// An object in the scene tree: a name, a tag, an active flag, a transform, children and components.
/// </summary>
public sealed class Node
{
    readonly List<Node> children = new();
    readonly List<Component> components = new();
    Node? parent;
    bool activeSelf = true;
    /// <summary>
    /// True when this node and its ancestors all have activeSelf set. It is a stored result, so a
    /// change to the parent or to activeSelf has to refresh it.
    /// </summary>
    bool activeInHierarchy;

    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public int Layer { get; set; }
    public Transform Transform { get; }
    public Scene? Scene { get; internal set; }
    public bool IsDestroyed { get; internal set; }
    /// <summary>
    /// Set once destruction is requested, while IsDestroyed is set only after the components are
    /// torn down.
    /// </summary>
    internal bool destroyPending;
    internal bool awakeDone;

    /// <summary>Makes a root node in the scene being built or the active scene.</summary>
    public Node(string name = "Node") : this(name, null) { }

    public Node(string name, Node? parent)
    {
        Name = name;
        Transform = new Transform(this);
        var loop = EngineLoop.Current;
        if (parent is not null)
        {
            this.parent = parent;
            parent.children.Add(this);
            Scene = parent.Scene;
            // A new node has activeSelf true, so its state in the hierarchy is simply its
            // parent's.
            activeInHierarchy = parent.activeInHierarchy;
        }
        else
        {
            Scene = loop.SceneForNewRoots;
            Scene.AddRoot(this);
            activeInHierarchy = true;
        }
    }

    public Node? Parent => parent;
    public IReadOnlyList<Node> Children => children;
    internal List<Node> ChildList => children;
    internal List<Component> ComponentList => components;
    public IReadOnlyList<Component> Components => components;
    public int ChildCount => children.Count;
    public Node GetChild(int index) => children[index];

    public bool ActiveSelf => activeSelf;
    public bool ActiveInHierarchy => activeInHierarchy && !IsDestroyed;

    public void SetActive(bool value)
    {
        if (activeSelf == value || IsDestroyed) return;
        activeSelf = value;
        // Under an inactive parent only activeSelf changes and no hooks run. The new value takes
        // effect when the parent is activated.
        bool now = value && (parent is null || parent.activeInHierarchy);
        if (now != activeInHierarchy) PropagateActive(now);
    }

    /// <summary>
    /// Handles this node before its children, so a child's hooks find the parent already switched.
    /// </summary>
    void PropagateActive(bool now)
    {
        activeInHierarchy = now;
        if (now) EngineLoop.Current.Activate(this);
        else EngineLoop.Current.Deactivate(this);
        // Walks a copy because the hooks may add, remove or move children.
        foreach (var c in children.ToArray())
        {
            bool childNow = now && c.activeSelf;
            // Skips a subtree whose state doesn't change: a child with activeSelf false stays
            // inactive when its parent is activated, and so do its descendants.
            if (childNow != c.activeInHierarchy) c.PropagateActive(childNow);
        }
    }

    public int SiblingIndex
    {
        get => parent is null ? (Scene?.RootList.IndexOf(this) ?? 0) : parent.children.IndexOf(this);
        set
        {
            var list = parent is null ? Scene?.RootList : parent.children;
            // Without a parent or a scene there is no list to be ordered in, so the call has no
            // effect.
            if (list is null) return;
            list.Remove(this);
            // The limit is taken after the removal. Among four siblings three remain, so
            // int.MaxValue becomes 3 and the node goes last.
            list.Insert(Math.Clamp(value, 0, list.Count), this);
        }
    }

    public void SetAsLastSibling() => SiblingIndex = int.MaxValue;
    public void SetAsFirstSibling() => SiblingIndex = 0;

    /// <summary>Moves the node under another parent (null: a root of its scene), keeping its local transform.</summary>
    public void SetParent(Node? newParent)
    {
        if (newParent == parent || IsDestroyed) return;
        // Walks up from the new parent before anything is changed, so a refused move leaves the
        // tree as it was.
        for (var p = newParent; p is not null; p = p.parent)
            if (p == this) throw new InvalidOperationException("A node cannot become its own descendant.");
        if (parent is not null) parent.children.Remove(this);
        else Scene?.RemoveRoot(this);
        parent = newParent;
        if (newParent is not null)
        {
            newParent.children.Add(this);
            // The whole subtree takes the new parent's scene, since each node stores its own
            // reference.
            SetSceneRecursive(newParent.Scene);
        }
        else
        {
            Scene ??= EngineLoop.Current.SceneForNewRoots;
            Scene.AddRoot(this);
        }
        // The local transform is kept, so the node's place in the world changes with its parent.
        Transform.ForceInvalidate();
        // A move between active and inactive parents runs the enable or disable hooks just as
        // SetActive does.
        bool now = activeSelf && (parent is null || parent.activeInHierarchy);
        if (now != activeInHierarchy) PropagateActive(now);
    }

    internal void SetSceneRecursive(Scene? scene)
    {
        Scene = scene;
        foreach (var c in children) c.SetSceneRecursive(scene);
    }

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    public T AddComponent<T>(T component) where T : Component
    {
        if (IsDestroyed) throw new InvalidOperationException($"Cannot add a component to destroyed node '{Name}'.");
        if (component.node is not null) throw new InvalidOperationException("The component already belongs to a node.");
        // Has to come before Register, which reads the component's node.
        component.node = this;
        components.Add(component);
        // On an active node this runs Awake, and OnEnable if enabled, before AddComponent returns.
        // Values the caller sets afterwards are too late for those hooks but in time for Start.
        EngineLoop.Current.Register(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        // With several matches the one added first wins; T may also be an interface.
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public IEnumerable<T> GetComponents<T>() where T : class
    {
        // Lazy over the live list: adding or removing a component on this node during the
        // enumeration makes it throw. Copy the result first if the loop body does that.
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) yield return t;
    }

    /// <summary>Depth-first, this node first; inactive nodes only when asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // Cuts off the whole subtree, since nothing below an inactive node is active.
        if (!includeInactive && !ActiveInHierarchy) return null;
        if (GetComponent<T>() is { } own) return own;
        foreach (var c in children)
            if (c.GetComponentInChildren<T>(includeInactive) is { } found) return found;
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var result = new List<T>();
        Collect(this, result, includeInactive);
        return result;

        static void Collect(Node n, List<T> into, bool inactive)
        {
            if (!inactive && !n.ActiveInHierarchy) return;
            into.AddRange(n.GetComponents<T>());
            foreach (var c in n.children) Collect(c, into, inactive);
        }
    }

    public T? GetComponentInParent<T>() where T : class
    {
        // Starts at this node itself and doesn't look at the active state.
        for (var n = this; n is not null; n = n.parent)
            if (n.GetComponent<T>() is { } t) return t;
        return null;
    }

    /// <summary>Finds a descendant by name; a path "a/b/c" walks direct children.</summary>
    public Node? Find(string nameOrPath)
    {
        if (nameOrPath.Contains('/'))
        {
            Node? cur = this;
            foreach (var part in nameOrPath.Split('/'))
            {
                // Takes the first live child with that name and doesn't go back to try a namesake.
                // With two children "a", the path "a/b" looks only in the first.
                cur = cur?.children.FirstOrDefault(c => c.Name == part && !c.IsDestroyed);
                if (cur is null) return null;
            }
            return cur;
        }
        // Depth-first: everything below the first child is searched before the second child's name
        // is compared.
        foreach (var c in children)
        {
            if (c.IsDestroyed) continue;
            if (c.Name == nameOrPath) return c;
            if (c.Find(nameOrPath) is { } deep) return deep;
        }
        return null;
    }

    public IEnumerable<Node> SelfAndDescendants()
    {
        yield return this;
        // Each node's children are copied only when the walk reaches them.
        foreach (var c in children.ToArray())
            foreach (var d in c.SelfAndDescendants())
                yield return d;
    }

    internal void RemoveComponent(Component c) => components.Remove(c);

    internal void DetachFromTree()
    {
        // Removes the node from the list that holds it, its parent's children or the scene's
        // roots; Scene itself stays set.
        if (parent is not null) parent.children.Remove(this);
        else Scene?.RemoveRoot(this);
        parent = null;
    }

    public override string ToString() => $"Node({Name})";

    // Static conveniences in the engine's usual spelling.

    public static void Destroy(Node? node) => EngineLoop.Current.Destroy(node);
    public static void Destroy(Component? component) => EngineLoop.Current.Destroy(component);
    public static void DontDestroyOnLoad(Node node) => EngineLoop.Current.Scenes.DontDestroyOnLoad(node);

    /// <summary>Finds an active node by name across the loaded scenes.</summary>
    public static Node? FindByName(string name) => EngineLoop.Current.Scenes.FindNode(n => n.Name == name && n.ActiveInHierarchy);

    public static Node? FindWithTag(string tag) => EngineLoop.Current.Scenes.FindNode(n => n.Tag == tag && n.ActiveInHierarchy);

    /// <summary>
    /// Searches the registered components, so T has to be a component type or an interface that one
    /// implements.
    /// </summary>
    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class =>
        EngineLoop.Current.FindComponent<T>(includeInactive);

    public static List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class =>
        EngineLoop.Current.FindComponents<T>(includeInactive);
}
