using System.Numerics;

namespace Casino.Engine.Render;

/// <summary>How a filled image uncovers itself as its amount goes from 0 to 1.</summary>
public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>
/// Draws the 2D scene in canvas units (y up, origin at the canvas centre). Every draw takes the
/// node's local-to-canvas transform and a rect in the node's local units, so rotation and scale come
/// with the transform. The window host draws through raylib; the headless host draws nothing.
/// </summary>
public interface IRenderer : IDisposable
{
    /// <summary>The font labels use when they name none.</summary>
    IFont DefaultFont { get; set; }

    /// <summary>A 1x1 white texture: untextured shapes.</summary>
    ITexture WhiteTexture { get; }

    /// <summary>Decodes a PNG or JPEG (told apart by their headers, not by the name). Bad data gives an invalid texture and a warning.</summary>
    ITexture LoadTexture(byte[] data, string name);

    ITexture LoadTextureFile(string path);

    /// <summary>A texture from raw RGBA8 pixels, rows top to bottom.</summary>
    ITexture CreateTexture(int width, int height, ReadOnlySpan<byte> rgba, string name);

    void UnloadTexture(ITexture texture);

    /// <summary>Loads a TrueType font; it is rasterised lazily at the sizes drawn, with these characters (default <see cref="FontCodepoints.Casino"/>).</summary>
    IFont LoadFont(byte[] ttf, string name, IReadOnlyList<int>? codepoints = null);

    IFont LoadFontFile(string path, IReadOnlyList<int>? codepoints = null);

    /// <summary>Lays text out (cached per text, font, size, wrap width and spacing). wrapWidth 0 = no wrapping.</summary>
    TextLayout LayoutText(string text, IFont? font, float size, float wrapWidth = 0, float lineSpacing = 1f);

    /// <summary>Width and height of the text in canvas units.</summary>
    Vector2 MeasureText(string text, IFont? font, float size, float wrapWidth = 0, float lineSpacing = 1f);

    /// <summary>Begins drawing a frame: everything until <see cref="EndFrame"/> is in this viewport's canvas units.</summary>
    void BeginFrame(CanvasViewport viewport);

    void EndFrame();

    /// <summary>A sprite (or a plain rect when null) stretched over <paramref name="rect"/>.</summary>
    void DrawSprite(Sprite? sprite, in Matrix3x2 transform, RectF rect, ColorF tint, bool flipX = false, bool flipY = false);

    /// <summary>As <see cref="DrawSprite"/>, with a colour of its own at each corner of the rect, blended across it.</summary>
    void DrawSpriteGradient(Sprite? sprite, in Matrix3x2 transform, RectF rect, in QuadColors colors);

    /// <summary>A 9-slice sprite: corners keep their size (times <paramref name="borderScale"/>), edges and centre stretch.</summary>
    void DrawSliced(Sprite sprite, in Matrix3x2 transform, RectF rect, ColorF tint, float borderScale = 1f);

    /// <summary>
    /// A partly uncovered sprite. Origin: Horizontal 0 left, 1 right; Vertical 0 bottom, 1 top;
    /// Radial360 0 bottom, 1 right, 2 top, 3 left.
    /// </summary>
    void DrawFilled(Sprite? sprite, in Matrix3x2 transform, RectF rect, ColorF tint, FillMethod method, int origin, float amount, bool clockwise = true);

    void DrawRect(in Matrix3x2 transform, RectF rect, ColorF color);

    void DrawRoundedRect(in Matrix3x2 transform, RectF rect, float radius, ColorF color);

    /// <summary>Laid-out text placed in <paramref name="rect"/> by the alignment; x offset scrolls it sideways.</summary>
    void DrawText(TextLayout layout, in Matrix3x2 transform, RectF rect, TextAnchor alignment, ColorF color, float offsetX = 0);

    /// <summary>Clips what follows to a canvas-space rect (intersected with the current clip) until <see cref="PopScissor"/>.</summary>
    void PushScissor(RectF canvasRect);

    void PopScissor();

    /// <summary>The current clip in canvas units.</summary>
    RectF CurrentScissor { get; }

    RendererStats Stats { get; }

    /// <summary>The 3D pass of this renderer (see <see cref="IRenderer3D"/>); null where there is none.</summary>
    IRenderer3D? ThreeD { get; }
}

/// <summary>Counts of the last frame's work, for benchmarks and tests.</summary>
public sealed class RendererStats
{
    public int Quads { get; internal set; }
    public int Triangles { get; internal set; }
    public int Glyphs { get; internal set; }
    public int ScissorChanges { get; internal set; }
    public int TextLayouts { get; internal set; }

    /// <summary>
    /// Batches handed to the GPU: a new one starts wherever the texture, the primitive or the clip
    /// changes. Renderers that draw nothing leave it at 0.
    /// </summary>
    public int DrawCalls { get; internal set; }

    internal void Reset()
    {
        Quads = Triangles = Glyphs = ScissorChanges = TextLayouts = DrawCalls = 0;
    }
}
