namespace Casino.Engine.Core;

public enum ScreenOrientation { Landscape, Portrait }

/// <summary>A loaded scene: an ordered list of root nodes. Scenes are built by code factories.</summary>
public sealed class Scene
{
    private readonly List<Node> _roots = [];

    internal Scene(World world, string name, int buildIndex, ScreenOrientation orientation)
    {
        World = world;
        Name = name;
        BuildIndex = buildIndex;
        Orientation = orientation;
    }

    public World World { get; }
    public string Name { get; }
    public int BuildIndex { get; }
    public ScreenOrientation Orientation { get; set; }
    public bool IsLoaded { get; internal set; }
    public IReadOnlyList<Node> Roots => _roots;

    /// <summary>Adds a root node (detaching it from any parent) and wakes it when the scene is loaded.</summary>
    public Node Add(Node root)
    {
        World.CheckMainThread();
        if (root.IsDestroyed) return root;
        if (root.Scene == this && root.Parent == null) return root;
        root.Scene?.RemoveRoot(root);
        _roots.Add(root);
        root.AttachToScene(this);
        return root;
    }

    public Node Add(string name) => Add(new Node(name));

    /// <summary>The first node with the name anywhere in the scene, inactive ones included.</summary>
    public Node? Find(string name)
    {
        foreach (var r in _roots)
        {
            var hit = r.Find(name);
            if (hit != null) return hit;
        }
        return null;
    }

    /// <summary>A node by slash path from a root: "Canvas/Panel/Title".</summary>
    public Node? FindPath(string path)
    {
        int slash = path.IndexOf('/');
        string first = slash < 0 ? path : path[..slash];
        foreach (var r in _roots)
        {
            if (r.IsDestroyed || r.Name != first) continue;
            if (slash < 0) return r;
            var hit = r.FindChild(path[(slash + 1)..]);
            if (hit != null) return hit;
        }
        return null;
    }

    public void GetComponents<T>(List<T> results, bool includeInactive = true) where T : class
    {
        foreach (var r in _roots) r.GetComponentsInChildren(results, includeInactive);
    }

    internal int IndexOfRoot(Node n) => _roots.IndexOf(n);

    internal void RemoveRoot(Node n) => _roots.Remove(n);

    internal void SetRootIndex(Node n, int index)
    {
        if (!_roots.Remove(n)) return;
        _roots.Insert(Math.Clamp(index, 0, _roots.Count), n);
    }

    internal void SetLoaded(bool loaded)
    {
        IsLoaded = loaded;
        foreach (var r in _roots.ToArray()) r.RefreshActive();
    }

    internal void DestroyAll()
    {
        foreach (var r in _roots.ToArray()) r.Destroy();
    }

    public override string ToString() => $"{Name} #{BuildIndex}";
}
