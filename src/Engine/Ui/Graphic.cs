using System.Numerics;
using Casino.Engine.Core;
using Casino.Engine.Render;

namespace Casino.Engine.Ui;

/// <summary>What a graphic gets to draw itself: the renderer, its node's transform and rect, and the alpha of the groups above.</summary>
public readonly struct UiDrawContext
{
    internal UiDrawContext(IRenderer renderer, Matrix3x2 transform, RectF rect, float alpha, ColorF? colorOverride)
    {
        Renderer = renderer;
        Transform = transform;
        Rect = rect;
        Alpha = alpha;
        ColorOverride = colorOverride;
    }

    public IRenderer Renderer { get; }
    /// <summary>Node-local units to canvas units.</summary>
    public Matrix3x2 Transform { get; }
    /// <summary>The node's rect in its local units (origin at the pivot).</summary>
    public RectF Rect { get; }
    public float Alpha { get; }
    /// <summary>Set while a shadow or outline copy is drawn: its colour replaces the graphic's.</summary>
    public ColorF? ColorOverride { get; }

    /// <summary>The colour to draw with: the graphic's colour times tint and group alpha, or the effect colour.</summary>
    public ColorF Resolve(ColorF color, ColorF tint)
    {
        if (ColorOverride is { } o) return o.WithAlpha(o.A * color.A * tint.A * Alpha);
        var c = color * tint;
        return c.WithAlpha(c.A * Alpha);
    }
}

/// <summary>
/// Something drawn in a canvas tree, and a pointer target unless <see cref="RaycastTarget"/> is off.
/// Its node's rect is where it draws and where it is hit.
/// </summary>
public abstract class Graphic : Component
{
    private ColorF _color = ColorF.White;

    public virtual ColorF Color
    {
        get => _color;
        set => _color = value;
    }

    /// <summary>The colour's alpha.</summary>
    public float Alpha
    {
        get => Color.A;
        set => Color = Color.WithAlpha(value);
    }

    /// <summary>Multiplied into the colour: what button transitions set, so they leave <see cref="Color"/> alone.</summary>
    public ColorF Tint { get; set; } = ColorF.White;

    public bool RaycastTarget { get; set; } = true;

    public RectTransform? Rect => Node?.Rect;

    public Canvas? Canvas => Node?.GetComponentInParent<Canvas>();

    /// <summary>Draws the graphic. Called only while active and enabled, with a rect transform.</summary>
    protected internal abstract void OnDraw(in UiDrawContext context);

    /// <summary>Whether a point in canvas units that lies in the rect counts as a hit (all of the rect by default).</summary>
    public virtual bool IsRaycastLocationValid(Vector2 canvasPoint) => true;

    /// <summary>Sizes the rect to the graphic's natural size.</summary>
    public virtual void SetNativeSize() { }

    protected static void Bump(ref int version) => version++;
}

/// <summary>A drop shadow under a graphic: the same drawing, offset and in one colour.</summary>
public class Shadow : Component
{
    public ColorF EffectColor { get; set; } = new(0, 0, 0, 0.5f);

    /// <summary>Offset in the node's units (x right, y up).</summary>
    public Vector2 EffectDistance { get; set; } = new(2, -2);

    internal virtual int Copies => 1;

    internal virtual Vector2 Offset(int copy) => EffectDistance;
}

/// <summary>An outline around a graphic: four offset copies in one colour.</summary>
public sealed class Outline : Shadow
{
    public Outline() => EffectDistance = new Vector2(2, 2);

    internal override int Copies => 4;

    internal override Vector2 Offset(int copy) => copy switch
    {
        0 => new Vector2(EffectDistance.X, EffectDistance.Y),
        1 => new Vector2(-EffectDistance.X, EffectDistance.Y),
        2 => new Vector2(EffectDistance.X, -EffectDistance.Y),
        _ => new Vector2(-EffectDistance.X, -EffectDistance.Y),
    };
}
