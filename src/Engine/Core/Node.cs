using System.Numerics;
using Casino.Engine.Diagnostics;

namespace Casino.Engine.Core;

/// <summary>
/// A screen object: a name, a place in a tree, an active flag, a transform (and for UI a rect
/// transform), and components. A node outside any loaded scene is inert: its components wake only
/// when it is attached to an active hierarchy of a scene. Destroying a node is deferred to the end
/// of the frame, but from the call on it reads as destroyed and every operation on it does nothing.
/// </summary>
public sealed partial class Node
{
    private readonly List<Node> _children = [];
    private readonly List<Component> _components = [];
    private Node? _parent;
    private Scene? _scene;
    private bool _activeSelf = true;
    private bool _activeInHierarchy;

    public Node(string name = "Node") => Name = name;

    /// <summary>Makes a UI node: it carries a rect transform and lays out against its parent's rect.</summary>
    public static Node Ui(string name, Node? parent = null)
    {
        var node = new Node(name) { Rect = new RectTransform() };
        node.Rect.Owner = node;
        parent?.AddChild(node);
        return node;
    }

    public string Name { get; set; }

    public bool IsDestroyed { get; private set; }

    public Node? Parent => _parent;

    public IReadOnlyList<Node> Children => _children;

    public int ChildCount => _children.Count;

    public Node GetChild(int index) => _children[index];

    public IReadOnlyList<Component> Components => _components;

    public Node Root
    {
        get
        {
            var n = this;
            while (n._parent != null) n = n._parent;
            return n;
        }
    }

    /// <summary>The scene this node's tree is loaded in; null while detached.</summary>
    public Scene? Scene => Root._scene;

    public World? World => Root._scene?.World;

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy => _activeInHierarchy;

    public int SiblingIndex => _parent?._children.IndexOf(this) ?? _scene?.IndexOfRoot(this) ?? 0;

    /// <summary>Slash-separated path of names from the root, for logs and test lookups.</summary>
    public string Path => _parent == null ? Name : _parent.Path + "/" + Name;

    public void SetActive(bool value)
    {
        if (IsDestroyed || _activeSelf == value) return;
        CheckMainThread();
        _activeSelf = value;
        RefreshActive();
    }

    // Hierarchy

    public Node AddChild(Node child)
    {
        child.SetParent(this);
        return child;
    }

    /// <summary>
    /// Moves this node under <paramref name="parent"/> (null detaches it). With
    /// <paramref name="worldPositionStays"/> the world position and scale are kept.
    /// </summary>
    public void SetParent(Node? parent, bool worldPositionStays = false)
    {
        if (IsDestroyed || parent == _parent || parent?.IsDestroyed == true) return;
        CheckMainThread();
        parent?.CheckMainThread();
        for (var p = parent; p != null; p = p._parent)
            if (p == this) throw new InvalidOperationException($"'{Name}' cannot become a child of its own descendant '{parent!.Name}'.");

        Vector3 worldPos = default, worldScale = default;
        if (worldPositionStays) { worldPos = Position; worldScale = LossyScale; }

        if (_parent != null) _parent._children.Remove(this);
        else _scene?.RemoveRoot(this);
        _scene = null;
        _parent = parent;
        parent?._children.Add(this);

        if (worldPositionStays)
        {
            Position = worldPos;
            var ps = parent?.LossyScale ?? Vector3.One;
            LocalScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
        }
        MarkTransformDirty();
        RefreshActive();
    }

    private static float Div(float a, float b) => b == 0 ? a : a / b;

    internal void AttachToScene(Scene scene)
    {
        CheckMainThread();
        if (_parent != null) _parent._children.Remove(this);
        _parent = null;
        _scene = scene;
        MarkTransformDirty();
        RefreshActive();
    }

    internal void DetachFromScene()
    {
        _scene = null;
        RefreshActive();
    }

    public void SetSiblingIndex(int index)
    {
        CheckMainThread();
        var list = _parent?._children;
        if (list == null || IsDestroyed) { _scene?.SetRootIndex(this, index); return; }
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>A child by a slash-separated path of names ("Panel/Title"), inactive ones included.</summary>
    public Node? FindChild(string path)
    {
        var node = this;
        foreach (var part in path.Split('/'))
        {
            Node? next = null;
            foreach (var c in node._children)
                if (!c.IsDestroyed && c.Name == part) { next = c; break; }
            if (next == null) return null;
            node = next;
        }
        return node;
    }

    /// <summary>The first descendant (depth first, this node included) with the name, inactive ones included.</summary>
    public Node? Find(string name)
    {
        if (IsDestroyed) return null;
        if (Name == name) return this;
        foreach (var c in _children)
        {
            var hit = c.Find(name);
            if (hit != null) return hit;
        }
        return null;
    }

    public IEnumerable<Node> Descendants(bool includeSelf = true)
    {
        if (IsDestroyed) yield break;
        if (includeSelf) yield return this;
        for (int i = 0; i < _children.Count; i++)
            foreach (var d in _children[i].Descendants())
                yield return d;
    }

    // Components

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    public T AddComponent<T>(T component) where T : Component
    {
        CheckMainThread();
        component.Node = this;
        component.Flags = LifecycleFlags.Of(component.GetType());
        if (IsDestroyed)
        {
            component.Destroyed = true;
            return component;
        }
        _components.Add(component);
        if (_activeInHierarchy) Activate(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        if (IsDestroyed) return null;
        foreach (var c in _components)
            if (!c.Destroyed && c is T t) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (IsDestroyed || (!includeInactive && !_activeInHierarchy && World != null)) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var c in _children)
        {
            var hit = c.GetComponentInChildren<T>(includeInactive);
            if (hit != null) return hit;
        }
        return null;
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var n = this; n != null; n = n._parent)
        {
            var hit = n.GetComponent<T>();
            if (hit != null) return hit;
        }
        return null;
    }

    /// <summary>Every component of a kind in this subtree, depth first, into <paramref name="results"/>.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (IsDestroyed || (!includeInactive && !_activeSelf)) return;
        foreach (var c in _components)
            if (!c.Destroyed && c is T t) results.Add(t);
        foreach (var child in _children)
            child.GetComponentsInChildren(results, includeInactive);
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list;
    }

    // Destruction

    /// <summary>
    /// Destroys this node and its subtree: it reads as destroyed at once; OnDisable and OnDestroy run
    /// and the node leaves its parent at the end of the frame (at once when it is in no world).
    /// </summary>
    public void Destroy()
    {
        if (IsDestroyed) return;
        var world = World;
        world?.CheckMainThread();
        MarkDestroyed();
        if (world != null) world.DeferDestroy(this);
        else Teardown();
    }

    private void MarkDestroyed()
    {
        IsDestroyed = true;
        foreach (var c in _children) c.MarkDestroyed();
    }

    internal void DestroyComponent(Component component)
    {
        if (component.Destroyed) return;
        var world = World;
        world?.CheckMainThread();
        component.Destroyed = true;
        if (world != null) world.DeferDestroy(component);
        else TeardownComponent(component);
    }

    /// <summary>Runs the end-of-life callbacks of the subtree and unlinks it.</summary>
    internal void Teardown()
    {
        var world = World;
        for (int i = _children.Count - 1; i >= 0; i--)
            _children[i].Teardown();
        foreach (var c in _components)
            EndComponent(c, world);
        _components.Clear();
        _children.Clear();
        _parent?._children.Remove(this);
        _scene?.RemoveRoot(this);
        _activeInHierarchy = false;
    }

    internal void TeardownComponent(Component c)
    {
        EndComponent(c, World);
        _components.Remove(c);
    }

    private static void EndComponent(Component c, World? world)
    {
        c.Destroyed = true;
        if (c.EnabledCalled)
        {
            c.EnabledCalled = false;
            Call(c, static x => x.OnDisable());
        }
        world?.Unregister(c);
        if (c.Awoken) Call(c, static x => x.OnDestroy());
    }

    /// <summary>
    /// Changes to a node in a world belong to that world's main thread (a detached tree may be built
    /// anywhere): a thread id compare, on the calls that change the tree, never on the frame's path.
    /// </summary>
    private void CheckMainThread() => World?.CheckMainThread();

    // Activation

    internal void RefreshActive()
    {
        bool parentActive = _parent != null ? _parent._activeInHierarchy : _scene is { IsLoaded: true };
        bool now = !IsDestroyed && _activeSelf && parentActive;
        if (now == _activeInHierarchy) return;
        _activeInHierarchy = now;
        if (now)
        {
            // Awake and OnEnable may add components or children: walk copies.
            foreach (var c in _components.ToArray())
            {
                if (!_activeInHierarchy) return;
                Activate(c);
            }
        }
        else
        {
            foreach (var c in _components.ToArray())
                Deactivate(c);
        }
        foreach (var child in _children.ToArray())
        {
            if (_activeInHierarchy != now) return;
            child.RefreshActive();
        }
    }

    private void Activate(Component c)
    {
        if (c.Destroyed) return;
        if (!c.Awoken)
        {
            c.Awoken = true;
            Call(c, static x => x.Awake());
        }
        if (c.Enabled && !c.EnabledCalled && !c.IsDestroyed && _activeInHierarchy)
        {
            c.EnabledCalled = true;
            Call(c, static x => x.OnEnable());
            if (!c.IsDestroyed) World?.Register(c);
        }
    }

    private void Deactivate(Component c)
    {
        World?.Routines.StopAll(c);
        if (!c.EnabledCalled) return;
        c.EnabledCalled = false;
        Call(c, static x => x.OnDisable());
        World?.Unregister(c);
    }

    /// <summary>Called when a component's Enabled flag flips.</summary>
    internal void RefreshComponent(Component c)
    {
        if (!_activeInHierarchy) return;
        if (c.Enabled) Activate(c);
        else if (c.EnabledCalled)
        {
            c.EnabledCalled = false;
            Call(c, static x => x.OnDisable());
            World?.Unregister(c);
        }
    }

    internal static void Call(Component c, Action<Component> callback)
    {
        try
        {
            callback(c);
        }
        catch (Exception e)
        {
            Log.Error("error in " + c + ": " + Threading.MainThreadContext.Describe(e));
        }
    }

    public override string ToString() => IsDestroyed ? $"{Name} (destroyed)" : Name;
}

public static class NodeExtensions
{
    /// <summary>True for a node that exists and is not destroyed: the null check the game code means.</summary>
    public static bool IsAlive(this Node? node) => node is { IsDestroyed: false };

    public static bool IsAlive(this Component? component) => component is { IsDestroyed: false };
}
