using System.Numerics;

namespace Casino.Engine.Render;

/// <summary>
/// What every renderer shares: the text layout cache, the clip stack and the geometry of sliced,
/// filled and rounded shapes, reduced to two primitives (a textured quad and a convex fan).
/// </summary>
public abstract class Renderer2D : IRenderer
{
    private const int LayoutCacheLimit = 4096;
    private readonly Dictionary<LayoutKey, TextLayout> _layouts = [];
    private readonly Stack<RectF> _scissors = new();
    private RectF _scissor;
    private long _frame;

    protected Renderer2D()
    {
        _scissor = Viewport.CanvasRect;
    }

    public abstract IFont DefaultFont { get; set; }

    public virtual IRenderer3D? ThreeD => null;
    public abstract ITexture WhiteTexture { get; }
    public RendererStats Stats { get; } = new();
    public CanvasViewport Viewport { get; private set; } = new(CanvasViewport.Landscape, CanvasViewport.Landscape);

    /// <summary>
    /// Anti-aliases the outline of drawn shapes (rounded rects) with a ring a window pixel wide that
    /// fades out across the edge: for a framebuffer without multisampling, where those edges would
    /// otherwise be cut at whole pixels.
    /// </summary>
    public bool FeatherShapeEdges { get; set; }
    public RectF CurrentScissor => _scissor;

    public abstract ITexture LoadTexture(byte[] data, string name);
    public abstract ITexture LoadTextureFile(string path);
    public abstract ITexture CreateTexture(int width, int height, ReadOnlySpan<byte> rgba, string name);
    public abstract void UnloadTexture(ITexture texture);
    public abstract IFont LoadFont(byte[] ttf, string name, IReadOnlyList<int>? codepoints = null);
    public abstract IFont LoadFontFile(string path, IReadOnlyList<int>? codepoints = null);

    /// <summary>The advances of a font (its default when null).</summary>
    protected abstract IGlyphMetrics MetricsOf(IFont font);

    /// <summary>Draws a quad given in canvas units, corners counter-clockwise from the bottom left.</summary>
    protected abstract void EmitQuad(ITexture texture, Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3,
        Vector2 uv0, Vector2 uv1, Vector2 uv2, Vector2 uv3, ColorF color);

    /// <summary>As <see cref="EmitQuad"/>, each corner with its own colour (in the corners' order).</summary>
    protected abstract void EmitQuadColors(ITexture texture, Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3,
        Vector2 uv0, Vector2 uv1, Vector2 uv2, Vector2 uv3, in QuadColors colors);

    /// <summary>Draws a convex polygon as a fan around points[0], in canvas units.</summary>
    protected abstract void EmitFan(ITexture texture, ReadOnlySpan<Vector2> points, ReadOnlySpan<Vector2> uvs, ColorF color);

    /// <summary>Draws one line of glyphs; <paramref name="lineTopLeft"/> is in the transform's local units.</summary>
    protected abstract void EmitGlyphLine(TextLayout layout, in LayoutLine line, in Matrix3x2 transform, Vector2 lineTopLeft, ColorF color);

    /// <summary>Applies a clip in canvas units.</summary>
    protected abstract void ApplyScissor(RectF canvasRect, bool isFullCanvas);

    public virtual void BeginFrame(CanvasViewport viewport)
    {
        Viewport = viewport;
        _frame++;
        Stats.Reset();
        _scissors.Clear();
        _scissor = viewport.CanvasRect;
    }

    public virtual void EndFrame()
    {
        _scissors.Clear();
        TrimLayouts();
    }

    public TextLayout LayoutText(string text, IFont? font, float size, float wrapWidth = 0, float lineSpacing = 1f)
    {
        font ??= DefaultFont;
        text ??= "";
        var key = new LayoutKey(text, font, size, wrapWidth, lineSpacing);
        if (!_layouts.TryGetValue(key, out var layout))
        {
            layout = TextLayouter.Layout(text, font, MetricsOf(font), size, wrapWidth, lineSpacing);
            _layouts[key] = layout;
            Stats.TextLayouts++;
            if (_layouts.Count > LayoutCacheLimit) TrimLayouts();
        }
        layout.LastUsedFrame = _frame;
        return layout;
    }

    public Vector2 MeasureText(string text, IFont? font, float size, float wrapWidth = 0, float lineSpacing = 1f) =>
        LayoutText(text, font, size, wrapWidth, lineSpacing).Size;

    private void TrimLayouts()
    {
        if (_layouts.Count <= LayoutCacheLimit) return;
        var stale = new List<LayoutKey>();
        foreach (var (k, v) in _layouts)
            if (v.LastUsedFrame < _frame - 2) stale.Add(k);
        foreach (var k in stale) _layouts.Remove(k);
        if (_layouts.Count > LayoutCacheLimit) _layouts.Clear();
    }

    internal int CachedLayoutCount => _layouts.Count;

    // Shapes

    public virtual void DrawSprite(Sprite? sprite, in Matrix3x2 transform, RectF rect, ColorF tint, bool flipX = false, bool flipY = false)
    {
        if (tint.A <= 0 || rect.Width == 0 || rect.Height == 0) return;
        var tex = sprite?.Texture ?? WhiteTexture;
        if (!tex.IsValid) return;
        float u0 = flipX ? 1 : 0, u1 = flipX ? 0 : 1, v0 = flipY ? 1 : 0, v1 = flipY ? 0 : 1;
        Quad(tex, sprite, transform, rect.X, rect.Y, rect.XMax, rect.YMax, u0, v0, u1, v1, tint);
    }

    public virtual void DrawSpriteGradient(Sprite? sprite, in Matrix3x2 transform, RectF rect, in QuadColors colors)
    {
        if (colors.Uniform is { } solid)
        {
            DrawSprite(sprite, transform, rect, solid);
            return;
        }
        if (rect.Width == 0 || rect.Height == 0) return;
        if (colors.BottomLeft.A <= 0 && colors.BottomRight.A <= 0 && colors.TopRight.A <= 0 && colors.TopLeft.A <= 0) return;
        var tex = sprite?.Texture ?? WhiteTexture;
        if (!tex.IsValid) return;
        EmitQuadColors(tex,
            Vector2.Transform(new Vector2(rect.X, rect.Y), transform), Vector2.Transform(new Vector2(rect.XMax, rect.Y), transform),
            Vector2.Transform(new Vector2(rect.XMax, rect.YMax), transform), Vector2.Transform(new Vector2(rect.X, rect.YMax), transform),
            Uv(sprite, 0, 0), Uv(sprite, 1, 0), Uv(sprite, 1, 1), Uv(sprite, 0, 1), colors);
        Stats.Quads++;
    }

    public virtual void DrawSliced(Sprite sprite, in Matrix3x2 transform, RectF rect, ColorF tint, float borderScale = 1f)
    {
        if (tint.A <= 0 || !sprite.Texture.IsValid) return;
        var b = sprite.Border;
        float ppu = sprite.PixelsPerUnit;
        float l = b.Left / ppu * borderScale, r = b.Right / ppu * borderScale;
        float bt = b.Bottom / ppu * borderScale, t = b.Top / ppu * borderScale;
        // shrink the borders when the rect is smaller than both of them together
        if (l + r > MathF.Abs(rect.Width) && l + r > 0) { float k = MathF.Abs(rect.Width) / (l + r); l *= k; r *= k; }
        if (bt + t > MathF.Abs(rect.Height) && bt + t > 0) { float k = MathF.Abs(rect.Height) / (bt + t); bt *= k; t *= k; }
        float w = sprite.Rect.Width, h = sprite.Rect.Height;
        Span<float> xs = [rect.X, rect.X + l, rect.XMax - r, rect.XMax];
        Span<float> ys = [rect.Y, rect.Y + bt, rect.YMax - t, rect.YMax];
        Span<float> us = [0, w > 0 ? b.Left / w : 0, w > 0 ? 1 - b.Right / w : 1, 1];
        Span<float> vs = [0, h > 0 ? b.Bottom / h : 0, h > 0 ? 1 - b.Top / h : 1, 1];
        for (int y = 0; y < 3; y++)
            for (int x = 0; x < 3; x++)
            {
                if (xs[x + 1] - xs[x] <= 1e-4f || ys[y + 1] - ys[y] <= 1e-4f) continue;
                Quad(sprite.Texture, sprite, transform, xs[x], ys[y], xs[x + 1], ys[y + 1], us[x], vs[y], us[x + 1], vs[y + 1], tint);
            }
    }

    public virtual void DrawFilled(Sprite? sprite, in Matrix3x2 transform, RectF rect, ColorF tint, FillMethod method, int origin, float amount, bool clockwise = true)
    {
        if (tint.A <= 0 || amount <= 0) return;
        amount = MathF.Min(amount, 1);
        var tex = sprite?.Texture ?? WhiteTexture;
        if (!tex.IsValid) return;
        switch (method)
        {
            case FillMethod.Horizontal:
                if (origin == 1)
                    Quad(tex, sprite, transform, rect.XMax - rect.Width * amount, rect.Y, rect.XMax, rect.YMax, 1 - amount, 0, 1, 1, tint);
                else
                    Quad(tex, sprite, transform, rect.X, rect.Y, rect.X + rect.Width * amount, rect.YMax, 0, 0, amount, 1, tint);
                break;
            case FillMethod.Vertical:
                if (origin == 1)
                    Quad(tex, sprite, transform, rect.X, rect.YMax - rect.Height * amount, rect.XMax, rect.YMax, 0, 1 - amount, 1, 1, tint);
                else
                    Quad(tex, sprite, transform, rect.X, rect.Y, rect.XMax, rect.Y + rect.Height * amount, 0, 0, 1, amount, tint);
                break;
            default:
                if (amount >= 1)
                    Quad(tex, sprite, transform, rect.X, rect.Y, rect.XMax, rect.YMax, 0, 0, 1, 1, tint);
                else
                    Radial(tex, sprite, transform, rect, origin, amount, clockwise, tint);
                break;
        }
    }

    public virtual void DrawRect(in Matrix3x2 transform, RectF rect, ColorF color)
    {
        if (color.A <= 0) return;
        Quad(WhiteTexture, null, transform, rect.X, rect.Y, rect.XMax, rect.YMax, 0, 0, 1, 1, color);
    }

    public virtual void DrawRoundedRect(in Matrix3x2 transform, RectF rect, float radius, ColorF color)
    {
        if (color.A <= 0) return;
        float r = MathF.Min(radius, MathF.Min(MathF.Abs(rect.Width), MathF.Abs(rect.Height)) / 2);
        if (r <= 0.5f) { DrawRect(transform, rect, color); return; }
        float onScreen = r * Viewport.Scale * MathF.Sqrt(MathF.Abs(transform.GetDeterminant()));
        int seg = Math.Clamp((int)(onScreen / 3), 4, 16);
        Span<Vector2> pts = stackalloc Vector2[2 + 4 * (seg + 1)];
        Span<Vector2> uvs = stackalloc Vector2[pts.Length];
        var c = rect.Center;
        pts[0] = Vector2.Transform(c, transform);
        int n = 1;
        // corners counter-clockwise from bottom right
        Span<Vector2> centers = [new(rect.XMax - r, rect.Y + r), new(rect.XMax - r, rect.YMax - r), new(rect.X + r, rect.YMax - r), new(rect.X + r, rect.Y + r)];
        for (int k = 0; k < 4; k++)
        {
            float a0 = -MathF.PI / 2 + k * MathF.PI / 2;
            for (int s = 0; s <= seg; s++)
            {
                float a = a0 + s * (MathF.PI / 2) / seg;
                pts[n++] = Vector2.Transform(centers[k] + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r, transform);
            }
        }
        pts[n++] = pts[1];
        uvs.Fill(new Vector2(0.5f, 0.5f));
        if (FeatherShapeEdges && Viewport.Scale > 0 && n > 4)
        {
            Span<Vector2> outer = stackalloc Vector2[n - 2];
            Feather(pts[..n], outer);
            EmitFeatheredFan(WhiteTexture, pts[..n], uvs[..n], outer, color);
            Stats.Triangles += n - 2 + 2 * outer.Length;
            return;
        }
        EmitFan(WhiteTexture, pts[..n], uvs[..n], color);
        Stats.Triangles += n - 2;
    }

    /// <summary>
    /// Moves a closed fan's outline (points[1..], the last repeating the first) half a window pixel
    /// in, and gives the points half a pixel out for a ring that fades from the colour to clear, so
    /// the edge covers its pixels by about as much as the shape does, as multisampling would show it.
    /// </summary>
    private void Feather(Span<Vector2> points, Span<Vector2> outer)
    {
        int m = outer.Length; // distinct outline points
        float half = 0.5f / Viewport.Scale;
        var centre = points[0];
        for (int i = 0; i < m; i++)
        {
            var prev = points[1 + (i + m - 1) % m];
            var next = points[1 + (i + 1) % m];
            var along = next - prev;
            var normal = along.LengthSquared() > 0 ? Vector2.Normalize(new Vector2(along.Y, -along.X)) : Vector2.Zero;
            var p = points[1 + i];
            if (Vector2.Dot(normal, p - centre) < 0) normal = -normal;
            outer[i] = p + normal * half;
            points[1 + i] = p - normal * half;
        }
        points[^1] = points[1];
    }

    /// <summary>
    /// A fan (as <see cref="EmitFan"/>) with a ring around it from its outline (points[1..]) to
    /// <paramref name="outer"/>, fading to clear outwards. By default the ring is one quad a side.
    /// </summary>
    protected virtual void EmitFeatheredFan(ITexture texture, ReadOnlySpan<Vector2> points, ReadOnlySpan<Vector2> uvs, ReadOnlySpan<Vector2> outer, ColorF color)
    {
        EmitFan(texture, points, uvs, color);
        var clear = color.WithAlpha(0);
        var colors = new QuadColors(color, color, clear, clear);
        var uv = uvs[0];
        for (int i = 0, m = outer.Length; i < m; i++)
        {
            int j = (i + 1) % m;
            EmitQuadColors(texture, points[1 + i], points[1 + j], outer[j], outer[i], uv, uv, uv, uv, colors);
        }
    }

    public virtual void DrawText(TextLayout layout, in Matrix3x2 transform, RectF rect, TextAnchor alignment, ColorF color, float offsetX = 0)
    {
        if (color.A <= 0 || layout.Glyphs.Length == 0) return;
        float blockH = layout.Lines.Length * layout.LineHeight;
        float top = rect.YMax - (rect.Height - blockH) * alignment.VerticalFromTop();
        float h = alignment.Horizontal();
        for (int l = 0; l < layout.Lines.Length; l++)
        {
            var line = layout.Lines[l];
            if (line.GlyphCount == 0) continue;
            float x = rect.X + (rect.Width - line.Width) * h - offsetX;
            EmitGlyphLine(layout, line, transform, new Vector2(x, top - l * layout.LineHeight), color);
        }
    }

    public void PushScissor(RectF canvasRect)
    {
        _scissors.Push(_scissor);
        _scissor = _scissor.Intersect(canvasRect);
        Stats.ScissorChanges++;
        ApplyScissor(_scissor, false);
    }

    public void PopScissor()
    {
        if (_scissors.Count == 0) return;
        _scissor = _scissors.Pop();
        Stats.ScissorChanges++;
        ApplyScissor(_scissor, _scissors.Count == 0);
    }

    // Geometry helpers

    /// <summary>A quad over local [x0,x1]x[y0,y1] showing sprite fractions [u0,u1]x[v0,v1] (y up).</summary>
    private void Quad(ITexture tex, Sprite? sprite, in Matrix3x2 m, float x0, float y0, float x1, float y1,
        float fu0, float fv0, float fu1, float fv1, ColorF color)
    {
        EmitQuad(tex,
            Vector2.Transform(new Vector2(x0, y0), m), Vector2.Transform(new Vector2(x1, y0), m),
            Vector2.Transform(new Vector2(x1, y1), m), Vector2.Transform(new Vector2(x0, y1), m),
            Uv(sprite, fu0, fv0), Uv(sprite, fu1, fv0), Uv(sprite, fu1, fv1), Uv(sprite, fu0, fv1), color);
        Stats.Quads++;
    }

    private static Vector2 Uv(Sprite? s, float fx, float fy) => s?.Uv(fx, fy) ?? new Vector2(fx, 1 - fy);

    /// <summary>
    /// Radial fill in the rect's normalised square: from the origin's direction, sweeping the
    /// amount of a full turn; the polygon follows the rect's border through the corners it passes.
    /// </summary>
    private void Radial(ITexture tex, Sprite? sprite, in Matrix3x2 m, RectF rect, int origin, float amount, bool clockwise, ColorF color)
    {
        float start = (origin & 3) switch { 0 => -90f, 1 => 0f, 2 => 90f, _ => 180f };
        float sweep = amount * 360f * (clockwise ? -1 : 1);
        Span<Vector2> sq = stackalloc Vector2[8];
        int n = 0;
        sq[n++] = Vector2.Zero;
        sq[n++] = SquarePoint(start);
        // the square's corners (at 45 + 90k degrees) strictly inside the sweep, in sweep order
        float first = clockwise
            ? 45f + 90f * MathF.Floor((start - 45f - 1e-3f) / 90f)
            : 45f + 90f * MathF.Ceiling((start - 45f + 1e-3f) / 90f);
        for (int k = 0; k < 4; k++)
        {
            float corner = first + (clockwise ? -90f : 90f) * k;
            if (MathF.Abs(corner - start) >= MathF.Abs(sweep) - 1e-3f) break;
            sq[n++] = SquarePoint(corner);
        }
        sq[n++] = SquarePoint(start + sweep);
        Span<Vector2> pts = stackalloc Vector2[n];
        Span<Vector2> uvs = stackalloc Vector2[n];
        for (int i = 0; i < n; i++)
        {
            // clockwise sweeps are emitted in reverse so that the fan stays counter-clockwise
            int src = clockwise && i > 0 ? n - i : i;
            float fx = (sq[src].X + 1) / 2, fy = (sq[src].Y + 1) / 2;
            pts[i] = Vector2.Transform(new Vector2(rect.X + rect.Width * fx, rect.Y + rect.Height * fy), m);
            uvs[i] = Uv(sprite, fx, fy);
        }
        EmitFan(tex, pts, uvs, color);
        Stats.Triangles += n - 2;
    }

    private static Vector2 SquarePoint(float degrees)
    {
        float a = degrees * MathF.PI / 180f;
        float c = MathF.Cos(a), s = MathF.Sin(a);
        float k = MathF.Max(MathF.Abs(c), MathF.Abs(s));
        return new Vector2(c / k, s / k);
    }

    public virtual void Dispose() => GC.SuppressFinalize(this);

    private readonly record struct LayoutKey(string Text, IFont Font, float Size, float Wrap, float Spacing);
}
