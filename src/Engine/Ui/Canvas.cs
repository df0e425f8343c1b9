using System.Numerics;
using Casino.Engine.Core;
using Casino.Engine.Render;

namespace Casino.Engine.Ui;

/// <summary>
/// The root of a UI tree. A root canvas covers the reference canvas (1920x1080, or 1080x1920 while
/// the current scene is portrait), centred on the origin; with its own <see cref="ReferenceSize"/>
/// it is scaled uniformly to fit the screen's. Canvases draw by <see cref="SortOrder"/> above the world
/// sprites (unless <see cref="SortWithSprites"/>), overlay canvases above all of them; each tree is
/// drawn depth first in sibling order.
/// </summary>
public sealed class Canvas : Component
{
    private Vector2? _referenceSize;

    public int SortOrder { get; set; }

    /// <summary>Drawn above every other canvas and hit first (toasts, loading curtains).</summary>
    public bool IsOverlay { get; set; }

    /// <summary>Drawn among the world sprites by <see cref="SortOrder"/> against their sorting order, instead of above them.</summary>
    public bool SortWithSprites { get; set; }

    /// <summary>A canvas inside another one with this set draws (and hits) by its own sort order instead of in place.</summary>
    public bool OverrideSorting { get; set; }

    /// <summary>The size this canvas is laid out in; the screen's reference size unless set.</summary>
    public Vector2 ReferenceSize
    {
        get => _referenceSize ?? ScreenReference;
        set => _referenceSize = value;
    }

    public void UseScreenReferenceSize() => _referenceSize = null;

    /// <summary>The screen's reference size for the current scene's orientation.</summary>
    public Vector2 ScreenReference => CanvasViewport.ReferenceFor(World?.Scenes.Current.Orientation ?? ScreenOrientation.Landscape);

    /// <summary>True when no ancestor holds a canvas.</summary>
    public bool IsRoot => Node.Parent?.GetComponentInParent<Canvas>() == null;

    /// <summary>Drawn as a tree of its own: a root canvas, or a nested one that overrides sorting.</summary>
    public bool DrawsSeparately => IsRoot || OverrideSorting;

    internal long Sequence;

    protected internal override void Awake()
    {
        Node.EnsureRect();
        Sync();
    }

    protected internal override void OnEnable()
    {
        var world = World;
        if (world == null) return;
        var reg = UiRegistry.Of(world);
        Sequence = reg.NextSequence();
        reg.Canvases.Add(this);
        LayoutSystem.Of(world);
        Sync();
    }

    protected internal override void OnDisable()
    {
        var world = World;
        if (world != null) UiRegistry.Of(world).Canvases.Remove(this);
    }

    /// <summary>Keeps a root canvas's rect on the reference canvas; cheap when nothing changed.</summary>
    internal void Sync()
    {
        if (!IsRoot) return;
        var rect = Node.EnsureRect();
        var half = new Vector2(0.5f, 0.5f);
        var size = ReferenceSize;
        if (rect.AnchorMin != half) rect.AnchorMin = half;
        if (rect.AnchorMax != half) rect.AnchorMax = half;
        if (rect.Pivot != half) rect.Pivot = half;
        if (rect.SizeDelta != size) rect.SizeDelta = size;
        if (rect.AnchoredPosition != Vector2.Zero) rect.AnchoredPosition = Vector2.Zero;
        var screen = ScreenReference;
        float scale = size.X > 0 && size.Y > 0 ? MathF.Min(screen.X / size.X, screen.Y / size.Y) : 1;
        var s = new Vector3(scale, scale, 1);
        if (Node.LocalScale != s) Node.LocalScale = s;
    }
}

/// <summary>
/// Fades and gates a subtree: alpha multiplies down through nested groups; a group that is not
/// interactable disables the controls under it; one that does not block raycasts lets the pointer through.
/// </summary>
public sealed class CanvasGroup : Component
{
    private float _alpha = 1;

    public float Alpha { get => _alpha; set => _alpha = Math.Clamp(value, 0f, 1f); }
    public bool Interactable { get; set; } = true;
    public bool BlocksRaycasts { get; set; } = true;
    /// <summary>Stops the walk up: groups above this one do not apply.</summary>
    public bool IgnoreParentGroups { get; set; }

    /// <summary>The alpha a node gets from every group above it (itself included).</summary>
    public static float AlphaOf(Node node)
    {
        float a = 1;
        for (var n = node; n != null; n = n.Parent)
        {
            var g = n.GetComponent<CanvasGroup>();
            if (g == null || !g.Enabled) continue;
            a *= g._alpha;
            if (g.IgnoreParentGroups) break;
        }
        return a;
    }

    public static bool InteractableOf(Node node)
    {
        for (var n = node; n != null; n = n.Parent)
        {
            var g = n.GetComponent<CanvasGroup>();
            if (g == null || !g.Enabled) continue;
            if (!g.Interactable) return false;
            if (g.IgnoreParentGroups) break;
        }
        return true;
    }

    public static bool BlocksRaycastsOf(Node node)
    {
        for (var n = node; n != null; n = n.Parent)
        {
            var g = n.GetComponent<CanvasGroup>();
            if (g == null || !g.Enabled) continue;
            if (!g.BlocksRaycasts) return false;
            if (g.IgnoreParentGroups) break;
        }
        return true;
    }
}

/// <summary>Clips the children of its node to the node's rect, for drawing and for hits.</summary>
public sealed class Mask : Component
{
    /// <summary>Whether the node's own graphic is drawn (it still clips when hidden).</summary>
    public bool ShowMaskGraphic { get; set; } = true;

    /// <summary>The clip rect in canvas units.</summary>
    public RectF CanvasRect
    {
        get
        {
            var r = Node.Rect;
            if (r == null) return default;
            var (min, size) = r.WorldRect;
            return new RectF(min.X, min.Y, size.X, size.Y);
        }
    }
}
