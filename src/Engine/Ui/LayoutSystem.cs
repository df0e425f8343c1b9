using Casino.Engine.Core;

namespace Casino.Engine.Ui;

/// <summary>
/// Keeps UI layout current, at the end of each frame (after Update, LateUpdate and scene switches,
/// so a frame is drawn laid out): root canvases follow the reference size, content size fitters
/// apply deepest first, then layout groups place their children shallowest first. A group re-runs
/// only when its rect, its settings, or a child's activity, size or content changed.
/// </summary>
public sealed class LayoutSystem : IFrameSystem
{
    private readonly List<LayoutGroup> _groups = [];
    private readonly List<ContentSizeFitter> _fitters = [];
    private readonly List<(int Depth, Component Item)> _work = [];

    /// <summary>The world's layout system, created and added (end of frame) on first use.</summary>
    public static LayoutSystem Of(World world)
    {
        var s = world.GetService<LayoutSystem>();
        if (s != null) return s;
        s = new LayoutSystem();
        world.SetService(s);
        world.AddSystem(s, FramePhase.End);
        return s;
    }

    internal void Add(LayoutGroup g) { if (!_groups.Contains(g)) _groups.Add(g); }
    internal void Remove(LayoutGroup g) => _groups.Remove(g);
    internal void Add(ContentSizeFitter f) { if (!_fitters.Contains(f)) _fitters.Add(f); }
    internal void Remove(ContentSizeFitter f) => _fitters.Remove(f);

    public void Tick(World world)
    {
        foreach (var c in UiRegistry.Of(world).Canvases) c.Sync();
        Run(null, force: false);
    }

    /// <summary>Lays out a subtree now, whether or not anything changed (for code that reads sizes right after building).</summary>
    public void ForceRebuild(Node root)
    {
        foreach (var c in root.GetComponentsInChildren<Canvas>()) c.Sync();
        Run(root, force: true);
    }

    /// <summary>Lays out a node's subtree now; a no-op for a node outside any world.</summary>
    public static void ForceRebuildLayoutImmediate(Node node)
    {
        if (node.World is { } w) Of(w).ForceRebuild(node);
    }

    private void Run(Node? within, bool force)
    {
        _work.Clear();
        foreach (var f in _fitters)
            if (f.IsActiveAndEnabled && Inside(f.Node, within)) _work.Add((Depth(f.Node), f));
        _work.Sort(static (a, b) => b.Depth.CompareTo(a.Depth));
        foreach (var (_, item) in _work) ((ContentSizeFitter)item).Apply();

        _work.Clear();
        foreach (var g in _groups)
            if (g.IsActiveAndEnabled && Inside(g.Node, within)) _work.Add((Depth(g.Node), g));
        _work.Sort(static (a, b) => a.Depth.CompareTo(b.Depth));
        foreach (var (_, item) in _work) ((LayoutGroup)item).LayoutIfChanged(force);
    }

    private static bool Inside(Node node, Node? root)
    {
        if (root == null) return true;
        for (var n = node; n != null; n = n.Parent)
            if (n == root) return true;
        return false;
    }

    private static int Depth(Node n)
    {
        int d = 0;
        for (var p = n.Parent; p != null; p = p.Parent) d++;
        return d;
    }
}
