using System.Numerics;

namespace Casino.Engine.Render;

/// <summary>A texture loaded by a renderer. Sizes are in texture pixels.</summary>
public interface ITexture
{
    string Name { get; }
    int Width { get; }
    int Height { get; }
    /// <summary>The graphics device's handle (the GL texture id); 0 headless.</summary>
    nint Handle { get; }
    /// <summary>False for a texture that failed to load: it draws as nothing.</summary>
    bool IsValid { get; }
}

/// <summary>9-slice borders in texture pixels.</summary>
public readonly record struct SpriteBorder(float Left, float Top, float Right, float Bottom)
{
    public static readonly SpriteBorder None = default;
    public static SpriteBorder All(float b) => new(b, b, b, b);
    public bool IsEmpty => Left <= 0 && Top <= 0 && Right <= 0 && Bottom <= 0;
}

/// <summary>
/// A picture: a region of a texture with a pivot, optional 9-slice borders and a pixels-per-unit
/// density. <see cref="Rect"/> is in texture pixels with the origin at the image's top-left corner,
/// as images are stored; <see cref="Pivot"/> is a fraction of the sprite, (0,0) bottom-left.
/// </summary>
public sealed class Sprite
{
    public Sprite(ITexture texture, string? name = null)
        : this(texture, new RectF(0, 0, texture.Width, texture.Height), name: name)
    {
    }

    public Sprite(ITexture texture, RectF rect, Vector2? pivot = null, float pixelsPerUnit = 1f,
        SpriteBorder border = default, string? name = null)
    {
        Texture = texture;
        Rect = rect;
        Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        PixelsPerUnit = pixelsPerUnit > 0 ? pixelsPerUnit : 1f;
        Border = border;
        Name = name ?? texture.Name;
    }

    public string Name { get; set; }
    public ITexture Texture { get; }
    public RectF Rect { get; }
    public Vector2 Pivot { get; }
    public SpriteBorder Border { get; }

    /// <summary>Texture pixels per canvas unit: 1 draws a sprite at its pixel size on the reference canvas.</summary>
    public float PixelsPerUnit { get; }

    /// <summary>Width and height in canvas units.</summary>
    public Vector2 Size => new(Rect.Width / PixelsPerUnit, Rect.Height / PixelsPerUnit);

    public bool HasBorder => !Border.IsEmpty;

    /// <summary>Texture coordinate (u, v with v down) of a point given as fractions of the sprite (y up).</summary>
    public Vector2 Uv(float fx, float fy)
    {
        float w = Texture.Width > 0 ? Texture.Width : 1, h = Texture.Height > 0 ? Texture.Height : 1;
        return new Vector2((Rect.X + fx * Rect.Width) / w, (Rect.Y + (1 - fy) * Rect.Height) / h);
    }

    public override string ToString() => Name;
}

/// <summary>A loaded typeface. Sizes are requested per draw; the renderer rasterises what it needs.</summary>
public interface IFont
{
    string Name { get; }
    /// <summary>The bold face of the same family, when one was loaded.</summary>
    IFont? Bold { get; set; }
}
