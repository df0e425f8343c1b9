using System.Numerics;
using Casino.Engine.Render;

namespace Casino.Engine.Ui;

public enum ImageType { Simple, Sliced, Filled }

/// <summary>Fill origins: Horizontal and Vertical use the first two, Radial360 all four.</summary>
public static class FillOrigin
{
    public const int Left = 0, Right = 1;
    public const int Bottom = 0, Top = 1;
    public const int Radial360Bottom = 0, Radial360Right = 1, Radial360Top = 2, Radial360Left = 3;
}

/// <summary>
/// A sprite (or a plain colour) over its node's rect: stretched, 9-sliced or partly filled. Without a
/// sprite, <see cref="CornerRadius"/> rounds the colour's corners.
/// </summary>
public class Image : Graphic, ILayoutElement
{
    private Sprite? _sprite;
    private float _fillAmount = 1;
    private int _version;

    public Sprite? Sprite
    {
        get => _sprite;
        set { if (_sprite != value) { _sprite = value; _version++; } }
    }

    public ImageType Type { get; set; } = ImageType.Simple;
    public FillMethod FillMethod { get; set; } = FillMethod.Radial360;
    public int FillOrigin { get; set; }
    public bool FillClockwise { get; set; } = true;

    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0 : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Keeps the sprite's aspect inside the rect (placed by the pivot).</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>Rounded corners for an image without a sprite, in canvas units.</summary>
    public float CornerRadius { get; set; }

    /// <summary>
    /// Gives the corners of a simple image (stretched, not rounded) colours of their own, worked out from
    /// the image's colour at draw time; sliced and filled images and effect copies keep one colour.
    /// </summary>
    public IVertexColorEffect? VertexColors { get; set; }

    /// <summary>Scales 9-slice borders.</summary>
    public float PixelsPerUnitMultiplier { get; set; } = 1;

    public bool HasBorder => _sprite?.HasBorder == true;

    public override void SetNativeSize()
    {
        if (_sprite == null || Node?.Rect == null) return;
        Node.Rect.SetSize(_sprite.Size);
    }

    protected internal override void OnDraw(in UiDrawContext ctx)
    {
        var color = ctx.Resolve(Color, Tint);
        if (color.A <= 0) return;
        var rect = ctx.Rect;
        var r = ctx.Renderer;
        if (PreserveAspect && _sprite != null && Type != ImageType.Sliced) rect = FitAspect(rect);
        switch (Type)
        {
            case ImageType.Sliced when _sprite is { HasBorder: true }:
                r.DrawSliced(_sprite, ctx.Transform, rect, color, PixelsPerUnitMultiplier <= 0 ? 1 : 1 / PixelsPerUnitMultiplier);
                break;
            case ImageType.Filled:
                r.DrawFilled(_sprite, ctx.Transform, rect, color, FillMethod, FillOrigin, _fillAmount, FillClockwise);
                break;
            default:
                if (_sprite == null && CornerRadius > 0) r.DrawRoundedRect(ctx.Transform, rect, CornerRadius, color);
                else if (VertexColors != null && ctx.ColorOverride == null) r.DrawSpriteGradient(_sprite, ctx.Transform, rect, Faded(VertexColors.Colors(Color * Tint), ctx.Alpha));
                else r.DrawSprite(_sprite, ctx.Transform, rect, color);
                break;
        }
    }

    // The effect works on the image's own colour; the groups' fade comes on top, whatever it made.
    private static QuadColors Faded(in QuadColors c, float alpha) => alpha >= 1 ? c : new QuadColors(
        c.BottomLeft * alpha, c.BottomRight * alpha, c.TopRight * alpha, c.TopLeft * alpha);

    private RectF FitAspect(RectF rect)
    {
        var size = _sprite!.Size;
        if (size.X <= 0 || size.Y <= 0 || rect.Width <= 0 || rect.Height <= 0) return rect;
        float spriteRatio = size.X / size.Y, rectRatio = rect.Width / rect.Height;
        var pivot = Node.Rect?.Pivot ?? new Vector2(0.5f, 0.5f);
        if (spriteRatio > rectRatio)
        {
            float h = rect.Width / spriteRatio;
            return new RectF(rect.X, rect.Y + (rect.Height - h) * pivot.Y, rect.Width, h);
        }
        float w = rect.Height * spriteRatio;
        return new RectF(rect.X + (rect.Width - w) * pivot.X, rect.Y, w, rect.Height);
    }

    public float MinWidth => 0;
    public float PreferredWidth => _sprite?.Size.X ?? 0;
    public float FlexibleWidth => -1;
    public float MinHeight => 0;
    public float PreferredHeight => _sprite?.Size.Y ?? 0;
    public float FlexibleHeight => -1;
    public int LayoutVersion => _version;
}

/// <summary>Works out the corner colours of an image from its own colour and tint (a gradient, a glow), before any group fade.</summary>
public interface IVertexColorEffect
{
    QuadColors Colors(ColorF color);
}
