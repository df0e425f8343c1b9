using Casino.Engine.Core;

namespace Casino.Engine.Ui;

/// <summary>
/// Sizes a layout asks of a node. -1 means "not given". <see cref="LayoutVersion"/> changes when any
/// of them may have changed, so layout groups re-run only then.
/// </summary>
public interface ILayoutElement
{
    float MinWidth { get; }
    float PreferredWidth { get; }
    float FlexibleWidth { get; }
    float MinHeight { get; }
    float PreferredHeight { get; }
    float FlexibleHeight { get; }
    int LayoutVersion { get; }
}

/// <summary>Overrides the sizes a layout group reads from a node, or takes it out of the layout.</summary>
public sealed class LayoutElement : Component, ILayoutElement
{
    private float _minW = -1, _prefW = -1, _flexW = -1, _minH = -1, _prefH = -1, _flexH = -1;
    private bool _ignore;
    private int _version;

    public bool IgnoreLayout { get => _ignore; set { _ignore = value; _version++; } }
    public float MinWidth { get => _minW; set { _minW = value; _version++; } }
    public float PreferredWidth { get => _prefW; set { _prefW = value; _version++; } }
    public float FlexibleWidth { get => _flexW; set { _flexW = value; _version++; } }
    public float MinHeight { get => _minH; set { _minH = value; _version++; } }
    public float PreferredHeight { get => _prefH; set { _prefH = value; _version++; } }
    public float FlexibleHeight { get => _flexH; set { _flexH = value; _version++; } }
    public int LayoutVersion => _version;
}

/// <summary>Reads a node's layout sizes: a <see cref="LayoutElement"/>'s values win, else the largest of its other elements, else 0.</summary>
public static class LayoutUtility
{
    public static float GetMinSize(Node node, int axis) => Get(node, axis, 0);
    public static float GetPreferredSize(Node node, int axis) => MathF.Max(Get(node, axis, 0), Get(node, axis, 1));
    public static float GetFlexibleSize(Node node, int axis) => Get(node, axis, 2);

    public static float GetPreferredWidth(Node node) => GetPreferredSize(node, 0);
    public static float GetPreferredHeight(Node node) => GetPreferredSize(node, 1);

    public static bool IgnoresLayout(Node node) => node.GetComponent<LayoutElement>() is { Enabled: true, IgnoreLayout: true };

    private static float Get(Node node, int axis, int kind)
    {
        float best = -1;
        float over = -1;
        var comps = node.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not ILayoutElement e || !comps[i].Enabled || comps[i].IsDestroyed) continue;
            float v = (axis, kind) switch
            {
                (0, 0) => e.MinWidth,
                (0, 1) => e.PreferredWidth,
                (0, _) => e.FlexibleWidth,
                (_, 0) => e.MinHeight,
                (_, 1) => e.PreferredHeight,
                _ => e.FlexibleHeight,
            };
            if (e is LayoutElement) { if (v >= 0) over = v; }
            else best = MathF.Max(best, v);
        }
        if (over >= 0) return over;
        return MathF.Max(0, best);
    }

    /// <summary>A number that changes when anything a layout reads from the node may have changed.</summary>
    public static int ContentVersion(Node node)
    {
        int v = 0;
        var comps = node.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is ILayoutElement e && !comps[i].IsDestroyed)
                v = v * 31 + e.LayoutVersion + (comps[i].Enabled ? 1 : 7);
        return v;
    }
}
