/*
 * Turns the canvas drawing calls of Renderer2D into rlgl vertices and keeps the textures and fonts
 * they sample. The host builds it after the window is open, and the constructor loads the white
 * texture and default fonts before any frame. BeginFrame sets the matrix and clip, the Emit
 * methods then append quads, fans and glyphs, and EndFrame flushes them and restores the state.
 * The Emit methods share the batch fields, which exist only to count draw calls, and the optional
 * recording, which copies the vertices until EndFrame saves it. Dispose releases the GL objects
 * and needs the window still open.
 */
using System.Numerics;
using Casino.Engine.Diagnostics;
using Raylib_cs;

namespace Casino.Engine.Render;

/// <summary>
/// Draws through raylib into the window the host opened. One transform maps canvas units to the
/// window for the whole frame (uniform scale, letterboxed, y flipped), and the clip always keeps
/// drawing inside the canvas area so the bars stay clean. Text is drawn glyph by glyph from the
/// layout the label keeps, from the font atlas nearest above the size on screen.
/// </summary>
public sealed unsafe class RaylibRenderer : Renderer2D
{
    private readonly RaylibTexture _white;
    private readonly List<RaylibFont> _fonts = [];
    /// <summary>
    /// Wrappers made by Track, which Dispose unloads and FindTexture searches. The blank ones
    /// returned for bad images are not in here.
    /// </summary>
    private readonly List<RaylibTexture> _textures = [];
    private IFont _defaultFont;

    // what the open batch draws with: a change of either starts a new draw call in rlgl
    private uint _batchTexture = NoBatch;
    /// <summary>
    /// Means something only while _batchTexture is not NoBatch.
    /// </summary>
    private DrawMode _batchMode;
    /// <summary>
    /// Compares unequal to a real texture id, so the first shape after a reset counts as a new draw
    /// call whatever its texture or mode.
    /// </summary>
    private const uint NoBatch = uint.MaxValue;

    /// <summary>
    /// Ids of textures that got a mipmap chain; a recording stores this flag with the pixels.
    /// </summary>
    private readonly HashSet<uint> _mipmapped = [];
    /// <summary>
    /// Set by RecordNextFrame and picked up by the next BeginFrame, so a request made in the middle
    /// of a frame records the following one in full.
    /// </summary>
    private string? _recordTo;
    private FrameRecording? _recording;

    /// <param name="fontDirectory">Where DejaVuSans.ttf and DejaVuSans-Bold.ttf are; found by <see cref="FindFontDirectory"/> when null.</param>
    public RaylibRenderer(string? fontDirectory = null)
    {
        // One opaque white pixel: multiplied by the vertex colour it gives a plain fill. It goes
        // through CreateTexture, so it is tracked and freed like the others, and it must exist
        // before the 3D renderer is given it.
        byte[] px = [255, 255, 255, 255];
        _white = (RaylibTexture)CreateTexture(1, 1, px, "white");
        _defaultFont = LoadDefaultFonts(fontDirectory ?? FindFontDirectory());
        _threeD = new RaylibRenderer3D(_white);
    }

    private readonly RaylibRenderer3D _threeD;

    public override IRenderer3D? ThreeD => _threeD;

    /// <summary>
    /// Also what LoadFontFile hands back for a file it cannot read.
    /// </summary>
    public override IFont DefaultFont
    {
        get => _defaultFont;
        set => _defaultFont = value;
    }

    public override ITexture WhiteTexture => _white;

    /// <summary>Looks for assets/fonts next to the program, then in the folders above it and above the working folder.</summary>
    public static string? FindFontDirectory()
    {
        // The program's folder and its parents are tried up to the root before the working folder.
        // From /app/bin the order is /app/bin/assets/fonts, /app/assets/fonts, /assets/fonts.
        foreach (var start in new[] { AppContext.BaseDirectory, Directory.GetCurrentDirectory() })
        {
            for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
            {
                var candidate = System.IO.Path.Combine(dir.FullName, "assets", "fonts");
                // Only the regular face decides; the bold one is optional and checked in
                // LoadDefaultFonts.
                if (File.Exists(System.IO.Path.Combine(candidate, "DejaVuSans.ttf"))) return candidate;
            }
        }
        return null;
    }

    private IFont LoadDefaultFonts(string? dir)
    {
        if (dir == null)
        {
            Log.Warning("No font folder found (assets/fonts); text uses raylib's built-in font.");
            return new BuiltinFont();
        }
        var regular = LoadFontFile(System.IO.Path.Combine(dir, "DejaVuSans.ttf"));
        var boldPath = System.IO.Path.Combine(dir, "DejaVuSans-Bold.ttf");
        if (File.Exists(boldPath)) regular.Bold = LoadFontFile(boldPath);
        return regular;
    }

    // Resources

    public override ITexture LoadTexture(byte[] data, string name)
    {
        // The format comes from the bytes, not the name, because raylib picks its decoder by the
        // extension passed to LoadImageFromMemory.
        var format = ImageHeader.Sniff(data);
        if (format == ImageFormat.Unknown)
        {
            Log.Warning("Texture '" + name + "' is not a PNG or JPEG image; it draws as nothing.");
            // A blank, unowned texture instead of null lets callers go on drawing, and
            // UnloadTexture ignores it.
            return new RaylibTexture(default, name, owned: false);
        }
        var image = Raylib.LoadImageFromMemory(format == ImageFormat.Png ? ".png" : ".jpg", data);
        if (image.Data == null || image.Width <= 0)
        {
            Log.Warning("Texture '" + name + "' could not be decoded; it draws as nothing.");
            return new RaylibTexture(default, name, owned: false);
        }
        var tex = Raylib.LoadTextureFromImage(image);
        // The pixels now live on the GPU, so the decoded copy in native memory is freed here; the
        // texture does not depend on it.
        Raylib.UnloadImage(image);
        return Track(tex, name, mipmaps: true);
    }

    public override ITexture LoadTextureFile(string path)
    {
        // Only read failures are handled here; bad image data is dealt with inside LoadTexture.
        try
        {
            return LoadTexture(File.ReadAllBytes(path), System.IO.Path.GetFileNameWithoutExtension(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Texture file '" + path + "' could not be read: " + e.Message);
            return new RaylibTexture(default, System.IO.Path.GetFileNameWithoutExtension(path), owned: false);
        }
    }

    public override ITexture CreateTexture(int width, int height, ReadOnlySpan<byte> rgba, string name)
    {
        // Four bytes a pixel are required: 2 by 3 needs at least 24. A longer span is accepted and
        // its tail is not read.
        if (width <= 0 || height <= 0 || rgba.Length < width * height * 4)
        {
            Log.Warning("Texture '" + name + "' has no pixels for its size; it draws as nothing.");
            return new RaylibTexture(default, name, owned: false);
        }
        Texture2D tex;
        // The image is only a view of the caller's pinned span. The upload must end inside this
        // block, and UnloadImage must not be called on it, since that would free memory raylib did
        // not allocate.
        fixed (byte* p = rgba)
        {
            var image = new Image { Data = p, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            tex = Raylib.LoadTextureFromImage(image);
        }
        // A 1x1 texture has no smaller level to make.
        return Track(tex, name, mipmaps: width > 1 || height > 1);
    }

    private RaylibTexture Track(Texture2D tex, string name, bool mipmaps)
    {
        if (tex.Id != 0)
        {
            if (mipmaps)
            {
                // Fills in the levels and updates tex through the reference, so it comes before
                // the trilinear filter, which reads those levels, and before tex is copied into
                // its wrapper.
                Raylib.GenTextureMipmaps(ref tex);
                Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
                _mipmapped.Add(tex.Id);
            }
            else
            {
                Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
            }
            // Stops filtering at a border from blending in texels of the opposite edge.
            Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
        }
        var t = new RaylibTexture(tex, name);
        _textures.Add(t);
        return t;
    }

    public override void UnloadTexture(ITexture texture)
    {
        if (texture is not RaylibTexture { Owned: true } t || !t.IsValid) return;
        // Done while t.Texture still holds the id. GL may give a freed id to a later texture,
        // which a recording would otherwise mark as mipmapped.
        _mipmapped.Remove(t.Texture.Id);
        Raylib.UnloadTexture(t.Texture);
        // Whoever still holds the wrapper then no longer points at a freed GL id.
        t.Texture = default;
        _textures.Remove(t);
    }

    public override IFont LoadFont(byte[] ttf, string name, IReadOnlyList<int>? codepoints = null)
    {
        // Without a codepoint list the set in FontCodepoints.Casino is rasterised. A font that
        // fails is still returned and tracked; EmitGlyphLine skips a line whose atlas has no
        // texture.
        var f = new RaylibFont(name, ttf, codepoints ?? FontCodepoints.Casino);
        if (!f.IsValid) Log.Warning("Font '" + name + "' could not be loaded; its text will be missing.");
        _fonts.Add(f);
        return f;
    }

    public override IFont LoadFontFile(string path, IReadOnlyList<int>? codepoints = null)
    {
        string name = System.IO.Path.GetFileNameWithoutExtension(path);
        try
        {
            return LoadFont(File.ReadAllBytes(path), name, codepoints);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Font file '" + path + "' could not be read: " + e.Message);
            return DefaultFont;
        }
    }

    /// <summary>
    /// BuiltinFont does not implement IGlyphMetrics, so it is measured by the fixed metrics, as is
    /// any other font without its own.
    /// </summary>
    protected override IGlyphMetrics MetricsOf(IFont font) => font as IGlyphMetrics ?? BuiltinFont.Metrics;

    // Frame

    /// <summary>Writes the next frame drawn to this file as a <see cref="FrameRecording"/>, for the window tools to replay.</summary>
    public void RecordNextFrame(string path) => _recordTo = path;

    public override void BeginFrame(CanvasViewport viewport)
    {
        base.BeginFrame(viewport);
        if (_recordTo != null) _recording = new FrameRecording { Viewport = viewport };
        // Flushes what was queued earlier, so that it is drawn under the state it was issued with
        // and not under this frame's.
        Rlgl.DrawRenderBatchActive();
        // The negative y scale below reverses the winding of the shapes, and culling would then
        // drop them as back faces.
        Rlgl.DisableBackfaceCulling();
        Rlgl.PushMatrix();
        float s = viewport.Scale;
        var o = viewport.Offset;
        // Puts the canvas origin at the centre of the canvas area, y up. With a 1920x1080
        // reference, scale 0.5 and offset (0, 90), the origin lands at window (480, 360), and
        // canvas point (100, 50) at (530, 335).
        Rlgl.Translatef(o.X + viewport.ReferenceSize.X / 2 * s, o.Y + viewport.ReferenceSize.Y / 2 * s, 0);
        Rlgl.Scalef(s, -s, 1);
        // Also resets the batch, so the frame's first shape is counted.
        ApplyScissor(viewport.CanvasRect, true);
    }

    /// <summary>Counts a draw call when this texture or primitive differs from the open batch's.</summary>
    private void UseBatch(uint texture, DrawMode mode)
    {
        // Only bookkeeping: the caller still sets the texture and begins the primitive itself. Two
        // quads and then a fan, all of one texture, count as two draw calls because the mode
        // changes.
        if (texture == _batchTexture && mode == _batchMode) return;
        _batchTexture = texture;
        _batchMode = mode;
        Stats.DrawCalls++;
    }

    /// <summary>Whether the last frame was written to a recording.</summary>
    internal bool RecordedLastFrame { get; private set; }

    /// <summary>Stopwatch timestamp of the last frame's end, before its batch went to GL.</summary>
    internal long FrameIssuedAt { get; private set; }

    public override void EndFrame()
    {
        // Taken before the flush so the host can split the frame's time: up to here is issuing,
        // from here to the swap is GL's work.
        FrameIssuedAt = System.Diagnostics.Stopwatch.GetTimestamp();
        // The last batch must go out while the clip and the disabled culling still apply to it.
        Rlgl.DrawRenderBatchActive();
        Raylib.EndScissorMode();
        Rlgl.PopMatrix();
        Rlgl.EnableBackfaceCulling();
        base.EndFrame();
        // Read before SaveRecording clears _recording. The host uses it to mark the frame's timing
        // sample as captured.
        RecordedLastFrame = _recording != null;
        if (_recording != null && _recordTo != null) SaveRecording(_recording, _recordTo);
    }

    private void SaveRecording(FrameRecording recording, string path)
    {
        // Both are cleared before anything can fail, so a failed save is not tried again on the
        // next frame.
        _recording = null;
        _recordTo = null;
        try
        {
            // The draws stored only texture ids, which are resolved now, so a texture unloaded
            // during the frame is no longer found.
            recording.CaptureTextures(FindTexture);
            recording.Save(path);
            Log.Info("Frame recorded: " + recording.Ops.Count + " draws with " + recording.Textures.Count + " textures in " + path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("The frame could not be recorded: " + e.Message);
        }
    }

    /// <summary>
    /// Finds the texture behind a recorded id and whether it has mipmaps. Font atlases are filtered
    /// bilinearly without a chain, hence false; null means the id belongs to neither list.
    /// </summary>
    private (Texture2D, bool)? FindTexture(uint id)
    {
        foreach (var t in _textures)
            if (t.Texture.Id == id) return (t.Texture, _mipmapped.Contains(id));
        foreach (var f in _fonts)
            if (f.AtlasTexture(id) is { } atlas) return (atlas, false);
        return null;
    }

    protected override void ApplyScissor(RectF canvasRect, bool isFullCanvas)
    {
        // For the full canvas the rectangle passed in is ignored and the viewport's own is used.
        var (x, y, w, h) = Viewport.CanvasRectToWindow(isFullCanvas ? Viewport.CanvasRect : canvasRect);
        // Rounds outwards so that partly covered pixels stay visible: x 10.4 with width 20.3
        // becomes 10 to 31, a width of 21. The Max calls below turn a negative size into an empty
        // clip.
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        int x1 = (int)MathF.Ceiling(x + w), y1 = (int)MathF.Ceiling(y + h);
        Raylib.BeginScissorMode(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
        _batchTexture = NoBatch; // a clip change flushes the batch
        _recording?.AddScissor(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    protected override void EmitQuad(ITexture texture, Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3,
        Vector2 uv0, Vector2 uv1, Vector2 uv2, Vector2 uv3, ColorF color)
    {
        // Mirrors v for textures marked FlipV, 0.25 becoming 0.75. The vectors are copies, so the
        // caller's values do not change.
        if (texture is RaylibTexture { FlipV: true })
        {
            uv0.Y = 1 - uv0.Y; uv1.Y = 1 - uv1.Y; uv2.Y = 1 - uv2.Y; uv3.Y = 1 - uv3.Y;
        }
        UseBatch((uint)texture.Handle, DrawMode.Quads);
        Rlgl.SetTexture((uint)texture.Handle);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R8, color.G8, color.B8, color.A8);
        Rlgl.Normal3f(0, 0, 1);
        // The corners arrive as p0 bottom left, p1 bottom right, p2 top right and p3 top left.
        // They are sent from the top left anticlockwise, and the recording below keeps the same
        // order.
        Rlgl.TexCoord2f(uv3.X, uv3.Y); Rlgl.Vertex2f(p3.X, p3.Y);
        Rlgl.TexCoord2f(uv0.X, uv0.Y); Rlgl.Vertex2f(p0.X, p0.Y);
        Rlgl.TexCoord2f(uv1.X, uv1.Y); Rlgl.Vertex2f(p1.X, p1.Y);
        Rlgl.TexCoord2f(uv2.X, uv2.Y); Rlgl.Vertex2f(p2.X, p2.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
        if (_recording != null)
        {
            var c = new Color(color.R8, color.G8, color.B8, color.A8);
            _recording.AddQuad((uint)texture.Handle, new(p3, uv3, c), new(p0, uv0, c), new(p1, uv1, c), new(p2, uv2, c));
        }
    }

    protected override void EmitQuadColors(ITexture texture, Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3,
        Vector2 uv0, Vector2 uv1, Vector2 uv2, Vector2 uv3, in QuadColors colors)
    {
        if (texture is RaylibTexture { FlipV: true })
        {
            uv0.Y = 1 - uv0.Y; uv1.Y = 1 - uv1.Y; uv2.Y = 1 - uv2.Y; uv3.Y = 1 - uv3.Y;
        }
        UseBatch((uint)texture.Handle, DrawMode.Quads);
        Rlgl.SetTexture((uint)texture.Handle);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Normal3f(0, 0, 1);
        // the same corner order as a one-colour quad, the colour set before each corner
        ColorVertex(colors.TopLeft, uv3, p3);
        ColorVertex(colors.BottomLeft, uv0, p0);
        ColorVertex(colors.BottomRight, uv1, p1);
        ColorVertex(colors.TopRight, uv2, p2);
        Rlgl.End();
        Rlgl.SetTexture(0);
        // The uvs are already flipped at this point, so a replay needs no knowledge of FlipV.
        _recording?.AddQuad((uint)texture.Handle, new(p3, uv3, Rl(colors.TopLeft)), new(p0, uv0, Rl(colors.BottomLeft)),
            new(p1, uv1, Rl(colors.BottomRight)), new(p2, uv2, Rl(colors.TopRight)));
    }

    /// <summary>The fan and its fading ring as triangles of one batch, so a feathered shape costs no extra draw call.</summary>
    protected override void EmitFeatheredFan(ITexture texture, ReadOnlySpan<Vector2> points, ReadOnlySpan<Vector2> uvs, ReadOnlySpan<Vector2> outer, ColorF color)
    {
        int m = outer.Length;
        // The points are a centre, m rim points and a closing point, with one outer point for each
        // rim point. Spans that do not match draw nothing.
        if (points.Length < 3 || points.Length - 2 != m) return;
        bool flip = texture is RaylibTexture { FlipV: true };
        // One uv serves the whole shape, so it takes its colour from a single spot of the texture.
        var uv = FlipUv(uvs[0], flip);
        // Same red, green and blue with alpha 0, so the ring fades in opacity alone and not
        // towards black.
        Color solid = Rl(color), clear = Rl(color.WithAlpha(0));
        // Makes room before Begin so the shape is not cut by a full buffer. With m = 4 there are 6
        // points: 4 fan triangles and 8 ring triangles, 36 vertices.
        Rlgl.CheckRenderBatchLimit((points.Length - 2) * 3 + m * 6);
        UseBatch((uint)texture.Handle, DrawMode.Triangles);
        Rlgl.SetTexture((uint)texture.Handle);
        Rlgl.Begin(DrawMode.Triangles);
        // Must precede the first ColoredVertex, which adds its vertex to the fan opened here.
        _recording?.BeginFan((uint)texture.Handle);
        for (int i = 1; i < points.Length - 1; i++)
        {
            ColoredVertex(points[0], uv, solid);
            ColoredVertex(points[i], uv, solid);
            ColoredVertex(points[i + 1], uv, solid);
        }
        for (int i = 0; i < m; i++)
        {
            // Wraps from the last rim point to the first, closing the ring: with m = 4, i = 3
            // gives j = 0. Each step fills the strip between two rim points and their outer points
            // with two triangles.
            int j = (i + 1) % m;
            ColoredVertex(points[1 + i], uv, solid);
            ColoredVertex(points[1 + j], uv, solid);
            ColoredVertex(outer[j], uv, clear);
            ColoredVertex(points[1 + i], uv, solid);
            ColoredVertex(outer[j], uv, clear);
            ColoredVertex(outer[i], uv, clear);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>
    /// Sends a vertex and records it as well, unlike ColorVertex, whose caller records the whole
    /// quad.
    /// </summary>
    private void ColoredVertex(Vector2 p, Vector2 uv, Color c)
    {
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.TexCoord2f(uv.X, uv.Y);
        Rlgl.Vertex2f(p.X, p.Y);
        _recording?.AddFanVertex(new(p, uv, c));
    }

    private static Vector2 FlipUv(Vector2 uv, bool flip) => flip ? new Vector2(uv.X, 1 - uv.Y) : uv;

    private static Color Rl(ColorF c) => new(c.R8, c.G8, c.B8, c.A8);

    private static void ColorVertex(ColorF color, Vector2 uv, Vector2 p)
    {
        Rlgl.Color4ub(color.R8, color.G8, color.B8, color.A8);
        Rlgl.TexCoord2f(uv.X, uv.Y);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    protected override void EmitFan(ITexture texture, ReadOnlySpan<Vector2> points, ReadOnlySpan<Vector2> uvs, ColorF color)
    {
        // Fewer than three points make no triangle. Otherwise n points give n - 2 triangles around
        // points[0], so 6 points reserve 12 vertices.
        if (points.Length < 3) return;
        bool flip = texture is RaylibTexture { FlipV: true };
        Rlgl.CheckRenderBatchLimit((points.Length - 2) * 3);
        UseBatch((uint)texture.Handle, DrawMode.Triangles);
        Rlgl.SetTexture((uint)texture.Handle);
        Rlgl.Begin(DrawMode.Triangles);
        // Set once, as Vertex sends no colour and rlgl keeps the last one for the vertices that
        // follow.
        Rlgl.Color4ub(color.R8, color.G8, color.B8, color.A8);
        for (int i = 1; i < points.Length - 1; i++)
        {
            Vertex(points[0], uvs[0], flip);
            Vertex(points[i], uvs[i], flip);
            Vertex(points[i + 1], uvs[i + 1], flip);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        if (_recording != null)
        {
            var c = Rl(color);
            _recording.BeginFan((uint)texture.Handle);
            for (int i = 1; i < points.Length - 1; i++)
            {
                _recording.AddFanVertex(new(points[0], FlipUv(uvs[0], flip), c));
                _recording.AddFanVertex(new(points[i], FlipUv(uvs[i], flip), c));
                _recording.AddFanVertex(new(points[i + 1], FlipUv(uvs[i + 1], flip), c));
            }
        }
    }

    private static void Vertex(Vector2 p, Vector2 uv, bool flip)
    {
        Rlgl.TexCoord2f(uv.X, flip ? 1 - uv.Y : uv.Y);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    protected override void EmitGlyphLine(TextLayout layout, in LayoutLine line, in Matrix3x2 transform, Vector2 lineTopLeft, ColorF color)
    {
        if (layout.Font is not RaylibFont font)
        {
            BuiltinFont.DrawLine(layout, line, transform, lineTopLeft, color, Viewport.Scale);
            return;
        }
        float size = layout.FontSize;
        // The root of the determinant is the transform's average scale, and Abs covers mirrored
        // ones. Size 20 at viewport scale 1.5 under a transform that doubles both axes is 60
        // pixels on screen, so the 64 bucket is used.
        float onScreen = size * Viewport.Scale * MathF.Sqrt(MathF.Abs(transform.GetDeterminant()));
        int bucket = RaylibFont.BucketFor(onScreen);
        var atlas = font.Atlas(bucket);
        if (atlas.Texture.Id == 0 || atlas.GlyphCount == 0) return;
        // Glyph indices are the same in all of a font's atlases, so they are kept on the layout
        // and survive a change of bucket. Only a different glyph count rebuilds them: code that
        // swaps the glyphs or font in place must clear RendererData.
        var indices = layout.RendererData as int[];
        if (indices == null || indices.Length != layout.Glyphs.Length)
        {
            indices = new int[layout.Glyphs.Length];
            for (int i = 0; i < indices.Length; i++) indices[i] = font.GlyphIndex(layout.Glyphs[i].Codepoint);
            layout.RendererData = indices;
        }
        // Converts atlas pixels to canvas units: size 20 from a 64 pixel atlas gives 0.3125.
        float scale = size / atlas.BaseSize;
        float pad = atlas.GlyphPadding;
        float texW = atlas.Texture.Width, texH = atlas.Texture.Height;
        // the glyph box (one font size high) sits in the middle of the taller line
        float top = lineTopLeft.Y - (layout.LineHeight - size) / 2;
        var m = transform;
        int end = line.FirstGlyph + line.GlyphCount;
        // An upper bound, four vertices a glyph, since skipped glyphs send none.
        Rlgl.CheckRenderBatchLimit(line.GlyphCount * 4);
        UseBatch(atlas.Texture.Id, DrawMode.Quads);
        Rlgl.SetTexture(atlas.Texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R8, color.G8, color.B8, color.A8);
        Rlgl.Normal3f(0, 0, 1);
        for (int g = line.FirstGlyph; g < end; g++)
        {
            var glyph = layout.Glyphs[g];
            // Skipping moves nothing, because the layout has already stored each glyph's x.
            if (glyph.Codepoint == ' ') continue;
            int gi = indices[g];
            // The unsigned cast rejects a negative index and one past the end in a single test.
            if ((uint)gi >= (uint)atlas.GlyphCount) continue;
            var rec = atlas.Recs[gi];
            var info = atlas.Glyphs[gi];
            if (rec.Width <= 0 || rec.Height <= 0) continue;
            // The quad and its uvs grow by the same padding, which leaves room for the glyph's
            // soft edge without shifting it. With line x 100, glyph x 30, offset 8, pad 4 and
            // scale 0.3125, x0 is 131.25; a 32 pixel wide glyph then ends at 143.75.
            float x0 = lineTopLeft.X + glyph.X + (info.OffsetX - pad) * scale;
            // Atlas offsets count downwards while canvas y points up, hence the subtraction; y1 is
            // the top edge and pairs with v0.
            float y1 = top - (info.OffsetY - pad) * scale;
            float x1 = x0 + (rec.Width + 2 * pad) * scale;
            float y0 = y1 - (rec.Height + 2 * pad) * scale;
            float u0 = (rec.X - pad) / texW, u1 = (rec.X + rec.Width + pad) / texW;
            float v0 = (rec.Y - pad) / texH, v1 = (rec.Y + rec.Height + pad) / texH;
            // The label's transform is applied here corner by corner, and the frame's matrix then
            // takes the result to the window. That lets lines with different transforms share a
            // batch.
            var tl = Vector2.Transform(new Vector2(x0, y1), m);
            var bl = Vector2.Transform(new Vector2(x0, y0), m);
            var br = Vector2.Transform(new Vector2(x1, y0), m);
            var tr = Vector2.Transform(new Vector2(x1, y1), m);
            Rlgl.TexCoord2f(u0, v0); Rlgl.Vertex2f(tl.X, tl.Y);
            Rlgl.TexCoord2f(u0, v1); Rlgl.Vertex2f(bl.X, bl.Y);
            Rlgl.TexCoord2f(u1, v1); Rlgl.Vertex2f(br.X, br.Y);
            Rlgl.TexCoord2f(u1, v0); Rlgl.Vertex2f(tr.X, tr.Y);
            Stats.Glyphs++;
            if (_recording != null)
            {
                var c = Rl(color);
                _recording.AddQuad(atlas.Texture.Id, new(tl, new(u0, v0), c), new(bl, new(u0, v1), c), new(br, new(u1, v1), c), new(tr, new(u1, v0), c));
            }
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    public override void Dispose()
    {
        // Goes first, as the 3D renderer was given the white texture that is freed below.
        _threeD.UnloadAll();
        // The fonts unload their own atlases, which are not in _textures.
        foreach (var f in _fonts) f.Dispose();
        _fonts.Clear();
        foreach (var t in _textures.ToArray())
            if (t.IsValid) Raylib.UnloadTexture(t.Texture);
        _textures.Clear();
        base.Dispose();
    }

    /// <summary>Raylib's built-in bitmap font: the fallback when no font file is found.</summary>
    private sealed class BuiltinFont : IFont
    {
        public static readonly IGlyphMetrics Metrics = new Fixed();
        public string Name => "raylib";
        public IFont? Bold { get; set; }

        public static void DrawLine(TextLayout layout, in LayoutLine line, in Matrix3x2 m, Vector2 topLeft, ColorF color, float scale)
        {
            var sb = new System.Text.StringBuilder();
            for (int g = line.FirstGlyph; g < line.FirstGlyph + line.GlyphCount; g++)
                sb.Append(char.ConvertFromUtf32(layout.Glyphs[g].Codepoint));
            var p = Vector2.Transform(topLeft, m);
            Rlgl.PushMatrix();
            Rlgl.Translatef(p.X, p.Y, 0);
            // Undoes the frame's y flip, because DrawTextEx lays text out with y down and would
            // otherwise draw it upside down. The translation has already placed the origin at the
            // line's top left.
            Rlgl.Scalef(1, -1, 1);
            var font = Raylib.GetFontDefault();
            Raylib.DrawTextEx(font, sb.ToString(), Vector2.Zero, layout.FontSize, layout.FontSize / 10, new Color(color.R8, color.G8, color.B8, color.A8));
            Rlgl.PopMatrix();
        }

        private sealed class Fixed : IGlyphMetrics
        {
            public float Advance(int codepoint, float size) => size * 0.6f;
            public float LineHeight(float size) => size * 1.2f;
        }
    }
}
