using System.Numerics;
using Casino.Engine.Diagnostics;

namespace Casino.Engine.Render;

/// <summary>What a <see cref="NullRenderer"/> was asked to draw, when it records.</summary>
public enum DrawKind { Sprite, Sliced, Filled, Rect, RoundedRect, Text, Gradient }

/// <summary>One recorded draw: its kind, canvas-space bounds, colour and the sprite name or text.</summary>
public readonly record struct DrawCommand(DrawKind Kind, RectF Bounds, ColorF Color, string? Label, RectF Scissor);

/// <summary>
/// The headless renderer: draws nothing, but keeps textures' real sizes (read from the image
/// headers) and measures text with a fixed metric (every character half the font size wide, lines
/// 1.2 sizes high) so layout works the same in every test run. It can record draw calls.
/// </summary>
public sealed class NullRenderer : Renderer2D
{
    public NullRenderer()
    {
        WhiteTexture = new NullTexture("white", 1, 1, true);
        DefaultFont = new NullFont("Default");
    }

    public override IFont DefaultFont { get; set; }

    public override ITexture WhiteTexture { get; }

    public override IRenderer3D? ThreeD => Pass3D;

    /// <summary>The headless 3D pass: draws nothing, counts what it was given.</summary>
    public Null3D Pass3D { get; } = new();

    /// <summary>A 3D pass that only counts; its targets are textures of their size with no pixels.</summary>
    public sealed class Null3D : IRenderer3D
    {
        public long PassesRendered { get; private set; }

        /// <summary>Meshes handed to the last pass.</summary>
        public int LastDrawCount { get; private set; }

        /// <summary>Meshes handed to every pass so far: what a window would have drawn again.</summary>
        public long MeshesRendered { get; private set; }

        /// <summary>The tiles of the last pass that had any.</summary>
        public IReadOnlyList<ViewTile> LastTiles { get; private set; } = [];

        public IRenderTarget CreateRenderTarget(int width, int height, string name) =>
            new Target(new NullTexture(name, Math.Max(0, width), Math.Max(0, height), width > 0 && height > 0));

        public void UnloadRenderTarget(IRenderTarget target) { }

        public void Render(IRenderTarget target, in Camera3D camera, in Light3D light, ColorF clear, ReadOnlySpan<MeshDraw> draws, ReadOnlySpan<ViewTile> tiles, bool clearAll = false)
        {
            PassesRendered++;
            LastDrawCount = draws.Length;
            MeshesRendered += draws.Length;
            if (!tiles.IsEmpty) LastTiles = tiles.ToArray();
        }

        private sealed record Target(ITexture Texture) : IRenderTarget
        {
            public int Width => Texture.Width;
            public int Height => Texture.Height;
        }
    }

    /// <summary>
    /// A renderer that gets a copy of every texture and font loaded from now on (a window watching
    /// a test: see <see cref="Hosts.HeadlessHost"/>); <see cref="MirrorOf(ITexture)"/> finds them.
    /// </summary>
    public IRenderer? Mirror { get; set; }

    /// <summary>The mirror's copy of a texture of this renderer, or null.</summary>
    public ITexture? MirrorOf(ITexture texture) =>
        texture == WhiteTexture ? Mirror?.WhiteTexture : (texture as NullTexture)?.Mirrored;

    /// <summary>The mirror's copy of a font of this renderer, or null.</summary>
    public IFont? MirrorOf(IFont font) =>
        font == DefaultFont ? Mirror?.DefaultFont : (font as NullFont)?.Mirrored;

    /// <summary>When set, every draw call is appended to <see cref="Commands"/>.</summary>
    public bool Recording { get; set; }

    public List<DrawCommand> Commands { get; } = [];

    public int GlyphsDrawn { get; private set; }

    public override ITexture LoadTexture(byte[] data, string name)
    {
        if (!ImageHeader.TryRead(data, out _, out int w, out int h))
        {
            Log.Warning("Texture '" + name + "' is not a PNG or JPEG image; it draws as nothing.");
            return new NullTexture(name, 0, 0, false);
        }
        return new NullTexture(name, w, h, true) { Mirrored = Mirror?.LoadTexture(data, name) };
    }

    public override ITexture LoadTextureFile(string path)
    {
        try
        {
            return LoadTexture(File.ReadAllBytes(path), System.IO.Path.GetFileNameWithoutExtension(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Texture file '" + path + "' could not be read: " + e.Message);
            return new NullTexture(System.IO.Path.GetFileNameWithoutExtension(path), 0, 0, false);
        }
    }

    public override ITexture CreateTexture(int width, int height, ReadOnlySpan<byte> rgba, string name)
    {
        bool valid = width > 0 && height > 0 && rgba.Length >= width * height * 4;
        return new NullTexture(name, width, height, valid) { Mirrored = valid ? Mirror?.CreateTexture(width, height, rgba, name) : null };
    }

    public override void UnloadTexture(ITexture texture)
    {
        if (texture is NullTexture { Mirrored: { } copy }) Mirror?.UnloadTexture(copy);
    }

    public override IFont LoadFont(byte[] ttf, string name, IReadOnlyList<int>? codepoints = null) =>
        new NullFont(name) { Mirrored = Mirror?.LoadFont(ttf, name, codepoints) };

    public override IFont LoadFontFile(string path, IReadOnlyList<int>? codepoints = null) =>
        new NullFont(System.IO.Path.GetFileNameWithoutExtension(path)) { Mirrored = Mirror?.LoadFontFile(path, codepoints) };

    protected override IGlyphMetrics MetricsOf(IFont font) => NullFont.Metrics;

    public override void BeginFrame(CanvasViewport viewport)
    {
        base.BeginFrame(viewport);
        Commands.Clear();
        GlyphsDrawn = 0;
    }

    private void Record(DrawKind kind, in Matrix3x2 m, RectF rect, ColorF color, string? label)
    {
        if (Recording) Commands.Add(new DrawCommand(kind, rect.Transform(m), color, label, CurrentScissor));
    }

    public override void DrawSprite(Sprite? sprite, in Matrix3x2 transform, RectF rect, ColorF tint, bool flipX = false, bool flipY = false)
    {
        if (tint.A > 0) Record(DrawKind.Sprite, transform, rect, tint, sprite?.Name);
        base.DrawSprite(sprite, transform, rect, tint, flipX, flipY);
    }

    /// <summary>Recorded with its bottom-left colour; <see cref="LastQuadColors"/> has all four.</summary>
    public override void DrawSpriteGradient(Sprite? sprite, in Matrix3x2 transform, RectF rect, in QuadColors colors)
    {
        if (colors.Uniform == null) Record(DrawKind.Gradient, transform, rect, colors.BottomLeft, sprite?.Name);
        base.DrawSpriteGradient(sprite, transform, rect, colors);
    }

    public override void DrawSliced(Sprite sprite, in Matrix3x2 transform, RectF rect, ColorF tint, float borderScale = 1)
    {
        if (tint.A > 0) Record(DrawKind.Sliced, transform, rect, tint, sprite.Name);
        base.DrawSliced(sprite, transform, rect, tint, borderScale);
    }

    public override void DrawFilled(Sprite? sprite, in Matrix3x2 transform, RectF rect, ColorF tint, FillMethod method, int origin, float amount, bool clockwise = true)
    {
        if (tint.A > 0 && amount > 0) Record(DrawKind.Filled, transform, rect, tint, sprite?.Name);
        base.DrawFilled(sprite, transform, rect, tint, method, origin, amount, clockwise);
    }

    public override void DrawRect(in Matrix3x2 transform, RectF rect, ColorF color)
    {
        if (color.A > 0) Record(DrawKind.Rect, transform, rect, color, null);
        base.DrawRect(transform, rect, color);
    }

    public override void DrawRoundedRect(in Matrix3x2 transform, RectF rect, float radius, ColorF color)
    {
        if (color.A > 0) Record(DrawKind.RoundedRect, transform, rect, color, null);
        base.DrawRoundedRect(transform, rect, radius, color);
    }

    public override void DrawText(TextLayout layout, in Matrix3x2 transform, RectF rect, TextAnchor alignment, ColorF color, float offsetX = 0)
    {
        if (color.A > 0 && layout.Glyphs.Length > 0) Record(DrawKind.Text, transform, rect, color, layout.Text);
        base.DrawText(layout, transform, rect, alignment, color, offsetX);
    }

    protected override void EmitQuad(ITexture texture, Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3,
        Vector2 uv0, Vector2 uv1, Vector2 uv2, Vector2 uv3, ColorF color)
    {
        LastQuad = (p0, p2);
    }

    protected override void EmitQuadColors(ITexture texture, Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3,
        Vector2 uv0, Vector2 uv1, Vector2 uv2, Vector2 uv3, in QuadColors colors)
    {
        LastQuad = (p0, p2);
        LastQuadColors = colors;
    }

    /// <summary>The corner colours of the last quad drawn with a colour per corner (colour tests).</summary>
    public QuadColors? LastQuadColors { get; private set; }

    protected override void EmitFan(ITexture texture, ReadOnlySpan<Vector2> points, ReadOnlySpan<Vector2> uvs, ColorF color)
    {
        _lastFan.Clear();
        foreach (var p in points) _lastFan.Add(p);
    }

    private readonly List<Vector2> _lastFan = [];

    /// <summary>The bottom-left and top-right canvas corners of the last quad (geometry tests).</summary>
    public (Vector2 Min, Vector2 Max) LastQuad { get; private set; }

    /// <summary>The canvas points of the last fan (geometry tests).</summary>
    public Vector2[] LastFan => [.. _lastFan];

    protected override void EmitGlyphLine(TextLayout layout, in LayoutLine line, in Matrix3x2 transform, Vector2 lineTopLeft, ColorF color)
    {
        GlyphsDrawn += line.GlyphCount;
        Stats.Glyphs += line.GlyphCount;
    }

    protected override void ApplyScissor(RectF canvasRect, bool isFullCanvas) { }

    private sealed class NullTexture(string name, int width, int height, bool valid) : ITexture
    {
        public string Name { get; } = name;
        public int Width { get; } = width;
        public int Height { get; } = height;
        public nint Handle => 0;
        public bool IsValid { get; } = valid;
        public ITexture? Mirrored { get; init; }
        public override string ToString() => Name;
    }

    private sealed class NullFont(string name) : IFont
    {
        public static readonly IGlyphMetrics Metrics = new FixedMetrics();
        public string Name { get; } = name;
        public IFont? Bold { get; set; }
        public IFont? Mirrored { get; init; }
        public override string ToString() => Name;
    }

    /// <summary>Half the size per character, 1.2 sizes per line.</summary>
    private sealed class FixedMetrics : IGlyphMetrics
    {
        public float Advance(int codepoint, float size) => size * 0.5f;
        public float LineHeight(float size) => size * 1.2f;
    }
}
