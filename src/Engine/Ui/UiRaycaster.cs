using System.Numerics;
using Casino.Engine.Core;
using Casino.Engine.Input;

namespace Casino.Engine.Ui;

/// <summary>
/// Finds what the pointer is over, topmost first: overlay canvases, then canvases of higher sort
/// order, and within a tree later siblings and deeper nodes before earlier ones. Only active,
/// enabled graphics with <see cref="Graphic.RaycastTarget"/> count, not under a canvas group that
/// lets raycasts through, and not outside an enclosing <see cref="Mask"/>. Colliders come after all canvases.
/// </summary>
public static class UiRaycaster
{
    [ThreadStatic] private static List<Canvas>? _canvases;

    public static RaycastResult Raycast(World world, Vector2 canvasPoint, bool includeColliders = true)
    {
        var canvases = _canvases ??= [];
        SceneDrawer.GetCanvasesInDrawOrder(world, canvases);
        for (int i = canvases.Count - 1; i >= 0; i--)
        {
            var c = canvases[i];
            var start = c.Node;
            if (start.Parent != null && !CanvasGroup.BlocksRaycastsOf(start.Parent)) continue;
            var hit = HitNode(start, start, canvasPoint, null);
            if (hit.IsValid) return hit;
        }
        if (includeColliders && Physics2D.OverlapPoint(world, canvasPoint) is { } col)
            return new RaycastResult(col.Node, null, col, canvasPoint);
        return default;
    }

    /// <summary>Every graphic under the point, topmost first.</summary>
    public static void RaycastAll(World world, Vector2 canvasPoint, List<RaycastResult> results)
    {
        results.Clear();
        var canvases = _canvases ??= [];
        SceneDrawer.GetCanvasesInDrawOrder(world, canvases);
        for (int i = canvases.Count - 1; i >= 0; i--)
        {
            var start = canvases[i].Node;
            if (start.Parent != null && !CanvasGroup.BlocksRaycastsOf(start.Parent)) continue;
            HitNode(start, start, canvasPoint, results);
        }
    }

    private static RaycastResult HitNode(Node node, Node root, Vector2 p, List<RaycastResult>? all)
    {
        if (!node.ActiveInHierarchy || node.IsDestroyed) return default;
        var comps = node.Components;
        bool hasGraphic = false;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case CanvasGroup { Enabled: true, BlocksRaycasts: false }:
                    return default;
                case Canvas { Enabled: true, OverrideSorting: true } when node != root:
                    return default;
                case Mask { Enabled: true } when node.Rect != null && !node.Rect.Contains(p):
                    return default;
                case Graphic:
                    hasGraphic = true;
                    break;
            }
        }
        var children = node.Children;
        for (int i = children.Count - 1; i >= 0; i--)
        {
            var hit = HitNode(children[i], root, p, all);
            if (hit.IsValid && all == null) return hit;
        }
        if (!hasGraphic || node.Rect == null) return default;
        for (int i = comps.Count - 1; i >= 0; i--)
        {
            if (comps[i] is not Graphic g || !g.RaycastTarget || !g.IsActiveAndEnabled) continue;
            if (!node.Rect.Contains(p) || !g.IsRaycastLocationValid(p)) continue;
            var r = new RaycastResult(node, g, null, p);
            if (all == null) return r;
            all.Add(r);
            break;
        }
        return default;
    }
}
