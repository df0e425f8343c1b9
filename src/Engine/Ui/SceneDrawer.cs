using System.Numerics;
using Casino.Engine.Core;
using Casino.Engine.Render;

namespace Casino.Engine.Ui;

/// <summary>
/// Draws a world's 2D content. Order: world sprites and canvases marked <see cref="Canvas.SortWithSprites"/>
/// by sorting layer (canvases on layer 0) and sorting order (sprites before a canvas of the same order); then the other canvases by
/// <see cref="Canvas.SortOrder"/>; then overlay canvases by sort order. Ties go by the order the
/// canvases (or sprites) were enabled. Each canvas tree is drawn depth first in sibling order:
/// a node's graphics (in component order, shadows first) before its children; a
/// <see cref="Mask"/> clips its children; a <see cref="CanvasGroup"/> multiplies alpha down and an
/// alpha of 0 skips the subtree; a nested canvas that overrides sorting is drawn on its own.
/// </summary>
public sealed class SceneDrawer
{
    private readonly List<Canvas> _canvases = [];
    private readonly List<(int Layer, int Order, int Kind, long Seq, object Item)> _low = [];

    public void Draw(World world, IRenderer renderer, CanvasViewport viewport)
    {
        // The 3D views draw into their textures first: the 2D frame then shows them in place.
        Passes3D.RenderAll(world, renderer, viewport);
        renderer.BeginFrame(viewport);
        try
        {
            var reg = UiRegistry.Of(world);
            _low.Clear();
            foreach (var s in reg.Sprites)
                if (s.IsActiveAndEnabled) _low.Add((s.SortingLayer, s.SortingOrder, 0, s.Sequence, s));
            foreach (var c in reg.Canvases)
                if (c.IsActiveAndEnabled && c.SortWithSprites && !c.IsOverlay && c.DrawsSeparately) _low.Add((0, c.SortOrder, 1, c.Sequence, c));
            _low.Sort(static (a, b) => a.Layer != b.Layer ? a.Layer.CompareTo(b.Layer) : a.Order != b.Order ? a.Order.CompareTo(b.Order) : a.Kind != b.Kind ? a.Kind.CompareTo(b.Kind) : a.Seq.CompareTo(b.Seq));
            foreach (var (_, _, _, _, item) in _low)
            {
                if (item is SpriteRenderer s) s.Draw(renderer);
                else DrawCanvas((Canvas)item, renderer);
            }
            GetCanvasesInDrawOrder(world, _canvases, includeSpriteSorted: false);
            foreach (var c in _canvases) DrawCanvas(c, renderer);
        }
        finally
        {
            renderer.EndFrame();
        }
    }

    /// <summary>
    /// The canvases drawn as trees of their own, bottom first: those sorted with the sprites (when
    /// asked), then normal canvases, then overlays, each by sort order and then enable order.
    /// </summary>
    public static void GetCanvasesInDrawOrder(World world, List<Canvas> into, bool includeSpriteSorted = true)
    {
        into.Clear();
        foreach (var c in UiRegistry.Of(world).Canvases)
        {
            if (!c.IsActiveAndEnabled || !c.DrawsSeparately) continue;
            if (!includeSpriteSorted && c.SortWithSprites && !c.IsOverlay) continue;
            into.Add(c);
        }
        into.Sort(static (a, b) =>
        {
            int la = Layer(a), lb = Layer(b);
            if (la != lb) return la.CompareTo(lb);
            if (a.SortOrder != b.SortOrder) return a.SortOrder.CompareTo(b.SortOrder);
            return a.Sequence.CompareTo(b.Sequence);
        });
    }

    private static int Layer(Canvas c) => c.IsOverlay ? 2 : c.SortWithSprites ? 0 : 1;

    public static void DrawCanvas(Canvas canvas, IRenderer renderer)
    {
        var root = canvas.Node;
        float alpha = 1;
        // a nested canvas drawn on its own still takes the groups above it
        if (root.Parent != null) alpha = CanvasGroup.AlphaOf(root.Parent);
        if (alpha <= 0) return;
        DrawNode(root, root, renderer, alpha);
    }

    private static void DrawNode(Node node, Node root, IRenderer renderer, float alpha)
    {
        if (!node.ActiveInHierarchy || node.IsDestroyed) return;
        var comps = node.Components;
        Mask? mask = null;
        bool hasGraphic = false, hasShadow = false;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            switch (c)
            {
                case CanvasGroup g when g.Enabled:
                    alpha = g.IgnoreParentGroups ? g.Alpha : alpha * g.Alpha;
                    break;
                case Canvas cv when node != root && cv.Enabled && cv.OverrideSorting:
                    return;
                case Mask m when m.Enabled:
                    mask = m;
                    break;
                case Shadow s when s.Enabled:
                    hasShadow = true;
                    break;
                case Graphic:
                    hasGraphic = true;
                    break;
            }
        }
        if (alpha <= 0) return;

        var rect = node.Rect;
        if (hasGraphic && rect != null && (mask == null || mask.ShowMaskGraphic))
        {
            var m = ToMatrix3x2(node.WorldMatrix);
            var (x, y, w, h) = rect.LocalRect;
            var local = new RectF(x, y, w, h);
            if (local.Transform(m).Overlaps(Grow(renderer.CurrentScissor)))
            {
                for (int i = 0; i < comps.Count; i++)
                {
                    if (comps[i] is not Graphic g || !g.IsActiveAndEnabled) continue;
                    if (hasShadow) DrawEffects(node, g, renderer, m, local, alpha);
                    g.OnDraw(new UiDrawContext(renderer, m, local, alpha, null));
                }
            }
        }

        if (mask != null) renderer.PushScissor(mask.CanvasRect);
        var children = node.Children;
        for (int i = 0; i < children.Count; i++) DrawNode(children[i], root, renderer, alpha);
        if (mask != null) renderer.PopScissor();
    }

    private static RectF Grow(RectF r) => new(r.X - 1, r.Y - 1, r.Width + 2, r.Height + 2);

    private static void DrawEffects(Node node, Graphic g, IRenderer renderer, Matrix3x2 m, RectF local, float alpha)
    {
        var comps = node.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Shadow s || !s.Enabled) continue;
            for (int k = 0; k < s.Copies; k++)
            {
                var off = s.Offset(k);
                var shifted = Matrix3x2.CreateTranslation(off) * m;
                g.OnDraw(new UiDrawContext(renderer, shifted, local, alpha, s.EffectColor));
            }
        }
    }

    /// <summary>The 2D part of a node's world matrix.</summary>
    public static Matrix3x2 ToMatrix3x2(in Matrix4x4 m) => new(m.M11, m.M12, m.M21, m.M22, m.M41, m.M42);
}
