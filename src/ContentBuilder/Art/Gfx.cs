/*
 * Renders pictures through SkiaSharp: a drawing callback goes in, PNG bytes come out, and the
 * other methods are what such a callback can draw with. The small factories build paints, shaders,
 * fonts and paths, and the painters combine them into shadows, rims, lettering and sparkles.
 * Whatever a factory returns belongs to the caller, who disposes it, while painters leave the
 * paths they are given alive. Painting is plain layering, so order matters: shadow first, then the
 * fill, then the inner shadow, then the rim. Painters that move or clip the canvas restore it
 * before returning, and the class keeps no mutable state between calls.
 */
using SkiaSharp;

namespace Casino.ContentBuilder;

/// <summary>Drawing helpers shared by every picture: encoding, metallic gold, shadows, fitted and outlined type.</summary>
internal static class Gfx
{
    public static readonly SKColor GoldLight = new(0xFF, 0xF4, 0xC4);
    public static readonly SKColor Gold = new(0xF2, 0xC1, 0x4E);
    public static readonly SKColor GoldDeep = new(0xB0, 0x7A, 0x1E);
    /// <summary>
    /// Serves as the last stop of GoldShader and as the dark under-stroke in GoldRim, so a change
    /// here shifts both.
    /// </summary>
    public static readonly SKColor GoldDark = new(0x6E, 0x46, 0x0C);
    public static readonly SKColor CardRed = new(0xC8, 0x10, 0x2E);
    public static readonly SKColor CardBlack = new(0x16, 0x16, 0x1C);

    /// <summary>
    /// Runs the callback at once on a canvas that lives just for this call, so the callback must
    /// not keep a reference to it.
    /// </summary>
    public static byte[] Png(int width, int height, Action<SKCanvas> draw)
    {
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var bitmap = new SKBitmap(info);
        using (var canvas = new SKCanvas(bitmap))
        {
            // Gives the callback a known, fully transparent start; whatever it leaves unpainted
            // stays transparent in the PNG.
            canvas.Clear(SKColors.Transparent);
            draw(canvas);
            canvas.Flush();
        }
        // The pixels are read after the canvas has been flushed and disposed, so the drawing is
        // complete in the bitmap by now.
        using var pixmap = bitmap.PeekPixels();
        using var data = pixmap.Encode(new SKPngEncoderOptions(SKPngEncoderFilterFlags.AllFilters, 6))
            ?? throw new InvalidOperationException("PNG encoding failed");
        // Copies the bytes into managed memory, because the native buffer is released when the
        // method returns.
        return data.ToArray();
    }

    public static SKPaint Fill(SKColor color) => new() { IsAntialias = true, Color = color, Style = SKPaintStyle.Fill };

    /// <summary>
    /// The line is centred on the path, so half of the width falls on each side; FancyText and
    /// GoldRim build on this.
    /// </summary>
    public static SKPaint Stroke(SKColor color, float width) =>
        new() { IsAntialias = true, Color = color, Style = SKPaintStyle.Stroke, StrokeWidth = width, StrokeJoin = SKStrokeJoin.Round, StrokeCap = SKStrokeCap.Round };

    public static SKPaint Shaded(SKShader shader, SKPaintStyle style = SKPaintStyle.Fill, float strokeWidth = 0) =>
        new() { IsAntialias = true, Shader = shader, Style = style, StrokeWidth = strokeWidth, StrokeJoin = SKStrokeJoin.Round, StrokeCap = SKStrokeCap.Round };

    public static SKShader Vertical(float top, float bottom, SKColor[] colors, float[]? positions = null) =>
        SKShader.CreateLinearGradient(new SKPoint(0, top), new SKPoint(0, bottom), colors, positions, SKShaderTileMode.Clamp);

    /// <summary>
    /// The radius is raised to at least 1, so a tiny, zero or negative size still yields a usable
    /// gradient.
    /// </summary>
    public static SKShader Radial(float cx, float cy, float radius, SKColor[] colors, float[]? positions = null) =>
        SKShader.CreateRadialGradient(new SKPoint(cx, cy), Math.Max(1, radius), colors, positions, SKShaderTileMode.Clamp);

    /// <summary>Polished gold: bright top edge, a darker band past the middle, warm glint near the bottom.</summary>
    public static SKShader GoldShader(float top, float bottom) => Vertical(top, bottom,
        [GoldLight, Gold, GoldDeep, new SKColor(0xF7, 0xD8, 0x7C), GoldDark],
        [0f, 0.3f, 0.55f, 0.78f, 1f]);

    /// <summary>A diagonal gold sweep that reads as metal on rings and rims.</summary>
    public static SKShader GoldDiagonal(SKRect r) => SKShader.CreateLinearGradient(
        new SKPoint(r.Left, r.Top), new SKPoint(r.Right, r.Bottom),
        [GoldLight, Gold, GoldDeep, new SKColor(0xFF, 0xE6, 0x9A), GoldDeep],
        [0f, 0.25f, 0.5f, 0.72f, 1f], SKShaderTileMode.Clamp);

    /// <summary>
    /// Blends channel by channel, alpha included: t = 0 gives a and t = 1 gives b. Keep t within 0
    /// to 1, since the result is cast to a byte without clamping. For example, red 246 mixed with 0
    /// at 0.35 is 159.9, which rounds to 160.
    /// </summary>
    public static SKColor Mix(SKColor a, SKColor b, float t) => new(
        (byte)Math.Round(a.Red + (b.Red - a.Red) * t),
        (byte)Math.Round(a.Green + (b.Green - a.Green) * t),
        (byte)Math.Round(a.Blue + (b.Blue - a.Blue) * t),
        (byte)Math.Round(a.Alpha + (b.Alpha - a.Alpha) * t));

    /// <summary>
    /// The white takes its alpha from c, so the blend changes the colour and leaves the opacity as
    /// it was; Darker does the same with black.
    /// </summary>
    public static SKColor Lighter(SKColor c, float t) => Mix(c, new SKColor(255, 255, 255, c.Alpha), t);
    public static SKColor Darker(SKColor c, float t) => Mix(c, new SKColor(0, 0, 0, c.Alpha), t);

    public static SKPath RoundRect(SKRect rect, float radius)
    {
        var path = new SKPath();
        path.AddRoundRect(rect, radius, radius);
        return path;
    }

    /// <summary>A soft blurred copy of <paramref name="path"/> under the shape.</summary>
    public static void Shadow(SKCanvas canvas, SKPath path, float blur, float dx, float dy, byte alpha)
    {
        // Call this before painting the shape itself, or the blurred copy lands on top of it. The
        // offset moves the canvas rather than the path, so the caller's path stays unchanged.
        using var paint = Fill(new SKColor(0, 0, 0, alpha));
        paint.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, blur);
        canvas.Save();
        canvas.Translate(dx, dy);
        canvas.DrawPath(path, paint);
        canvas.Restore();
    }

    /// <summary>A coloured halo around the shape.</summary>
    public static void Glow(SKCanvas canvas, SKPath path, float blur, SKColor color)
    {
        using var paint = Fill(color);
        paint.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, blur);
        canvas.DrawPath(path, paint);
    }

    /// <summary>Darkens the inside of the shape along its edge.</summary>
    public static void InnerShadow(SKCanvas canvas, SKPath path, float blur, float dy, byte alpha)
    {
        canvas.Save();
        // Limits the painting to the inside of the shape. The ring drawn below lies outside it, so
        // what shows is the blur that leaks in across the edge.
        canvas.ClipPath(path, SKClipOperation.Intersect, true);
        using var outside = new SKPath();
        var b = path.Bounds;
        // The margin keeps the rectangle's own outer edge, which is blurred too, away from the
        // shape. A blur of 16 gives 74 pixels on each side. The bounds are a copy, so the path is
        // not altered.
        b.Inflate(blur * 4 + 10, blur * 4 + 10);
        outside.AddRect(b);
        using var ring = outside.Op(path, SKPathOp.Difference);
        using var paint = Fill(new SKColor(0, 0, 0, alpha));
        paint.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, blur);
        // Comes after the clip, so the ring moves while the clip stays put; a positive dy thickens
        // the shadow along the top edge and thins it at the bottom.
        canvas.Translate(0, dy);
        // The path operation yields null when it fails, and the shape then goes without an inner
        // shadow.
        if (ring is not null)
            canvas.DrawPath(ring, paint);
        canvas.Restore();
    }

    /// <summary>
    /// Hinting is off and positioning is subpixel, so text width grows in proportion to size, which
    /// FitSize relies on.
    /// </summary>
    public static SKFont Font(SKTypeface face, float size, float scaleX = 1f) =>
        new(face, size, scaleX) { Edging = SKFontEdging.Antialias, Subpixel = true, Hinting = SKFontHinting.None };

    /// <summary>The largest size up to <paramref name="maxSize"/> at which the text fits the width.</summary>
    public static float FitSize(SKTypeface face, string text, float maxWidth, float maxSize)
    {
        using var font = Font(face, maxSize);
        var width = font.MeasureText(text);
        // Scales the size by the ratio of widths: text 500 wide at size 40 with 400 available
        // gives 32. Empty text measures 0 and keeps maxSize. The measurement assumes a scaleX of 1
        // and no tracking, so stretched or spaced text needs a narrower maxWidth.
        return width <= maxWidth ? maxSize : maxSize * maxWidth / width;
    }

    /// <summary>The outline of a text line whose ink is centred on (cx, cy).</summary>
    public static SKPath TextPath(SKTypeface face, string text, float size, float cx, float cy, float scaleX = 1f, float tracking = 0f)
    {
        using var font = Font(face, size, scaleX);
        var path = new SKPath();
        // Without tracking the line is laid out in one go; with it, the glyphs are placed one by
        // one so that the extra gap can go between them.
        if (tracking == 0f)
        {
            using var line = font.GetTextPath(text, new SKPoint(0, 0));
            path.AddPath(line);
        }
        else
        {
            var x = 0f;
            foreach (var ch in text)
            {
                var s = ch.ToString();
                using var glyph = font.GetTextPath(s, new SKPoint(x, 0));
                path.AddPath(glyph);
                // The next glyph starts after this one's advance plus the tracking: an advance of
                // 20 with tracking 5 puts it 25 further on. The gap added after the last glyph has
                // no ink, so it does not disturb the centring.
                x += font.MeasureText(s) + tracking;
            }
        }
        // Centres on the ink rather than on the baseline or advance widths, so the same cy places
        // a word with descenders differently from one in capitals.
        var b = path.TightBounds;
        path.Transform(SKMatrix.CreateTranslation(cx - b.MidX, cy - b.MidY));
        return path;
    }

    /// <summary>Type with a drop shadow, a dark outline and a filled face; the face paint is built for the ink bounds.</summary>
    public static void FancyText(SKCanvas canvas, SKPath path, Func<SKRect, SKShader> face, SKColor outline, float outlineWidth, float shadowBlur = 6, float shadowDy = 4, byte shadowAlpha = 150)
    {
        var b = path.TightBounds;
        if (shadowAlpha > 0)
        {
            using var shadow = Stroke(new SKColor(0, 0, 0, shadowAlpha), outlineWidth * 2);
            // Stroke and fill together give the shadow the silhouette of the outlined letters, not
            // of the bare ones.
            shadow.Style = SKPaintStyle.StrokeAndFill;
            shadow.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, shadowBlur);
            canvas.Save();
            canvas.Translate(0, shadowDy);
            canvas.DrawPath(path, shadow);
            canvas.Restore();
        }
        if (outlineWidth > 0)
        {
            // The width is doubled because the stroke straddles the edge and the face covers its
            // inner half: an outlineWidth of 3 strokes 6 and leaves 3 visible outside the letters.
            using var stroke = Stroke(outline, outlineWidth * 2);
            canvas.DrawPath(path, stroke);
        }
        // The shader is disposed here, so the callback must return a new one on each call and not
        // a shared instance.
        using var shader = face(b);
        using var fill = Shaded(shader);
        canvas.DrawPath(path, fill);
    }

    public static void GoldText(SKCanvas canvas, SKPath path, float outlineWidth = 3, byte shadowAlpha = 150) =>
        FancyText(canvas, path, b => GoldShader(b.Top, b.Bottom), new SKColor(0x3A, 0x20, 0x04), outlineWidth, shadowAlpha: shadowAlpha);

    public static void PlainText(SKCanvas canvas, SKTypeface face, string text, float size, float cx, float cy, SKColor color, float scaleX = 1f)
    {
        using var path = TextPath(face, text, size, cx, cy, scaleX);
        using var paint = Fill(color);
        canvas.DrawPath(path, paint);
    }

    /// <summary>Two-tone gold rim: a dark under-stroke, the metal stroke, and a fine bright inner line.</summary>
    public static void GoldRim(SKCanvas canvas, SKPath path, float width)
    {
        var b = path.Bounds;
        // Two pixels wider than the metal, so one dark pixel shows on either side. With width 8
        // the strokes are 10, 8 and 2, all centred on the path, and the rim reaches 5 pixels
        // beyond the shape.
        using (var under = Stroke(GoldDark, width + 2))
            canvas.DrawPath(path, under);
        using (var shader = GoldShader(b.Top, b.Bottom))
        using (var metal = Shaded(shader, SKPaintStyle.Stroke, width))
            canvas.DrawPath(path, metal);
        using var glint = Stroke(new SKColor(255, 250, 220, 110), Math.Max(1, width * 0.25f));
        canvas.DrawPath(path, glint);
    }

    /// <summary>Darkens the edges of the canvas.</summary>
    public static void Vignette(SKCanvas canvas, int width, int height, byte edgeAlpha, float innerStop = 0.55f)
    {
        // The radius is half the diagonal, so edgeAlpha is reached right in the corners. At 1920
        // by 1080 it is about 1101; with innerStop 0.5 the middle stays clear out to about 551
        // pixels.
        using var shader = SKShader.CreateRadialGradient(new SKPoint(width / 2f, height / 2f), (float)Math.Sqrt(width * width + height * height) / 2f,
            [new SKColor(0, 0, 0, 0), new SKColor(0, 0, 0, 0), new SKColor(0, 0, 0, edgeAlpha)], [0f, innerStop, 1f], SKShaderTileMode.Clamp);
        using var paint = Shaded(shader);
        canvas.DrawRect(0, 0, width, height, paint);
    }

    /// <summary>A four-pointed sparkle.</summary>
    public static void Sparkle(SKCanvas canvas, float x, float y, float size, SKColor color)
    {
        using var path = new SKPath();
        // The control points sit 0.3 of this from the centre on both axes, about 5 pixels for a
        // size of 100, which pulls the four curves inwards and leaves thin tips.
        var w = size * 0.18f;
        path.MoveTo(x, y - size);
        path.QuadTo(x + w * 0.3f, y - w * 0.3f, x + size, y);
        path.QuadTo(x + w * 0.3f, y + w * 0.3f, x, y + size);
        path.QuadTo(x - w * 0.3f, y + w * 0.3f, x - size, y);
        path.QuadTo(x - w * 0.3f, y - w * 0.3f, x, y - size);
        path.Close();
        using (var halo = Fill(color.WithAlpha((byte)(color.Alpha / 3))))
        {
            halo.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, size * 0.35f);
            canvas.DrawCircle(x, y, size * 0.45f, halo);
        }
        using var paint = Fill(color);
        canvas.DrawPath(path, paint);
    }

    /// <summary>A regular star with <paramref name="points"/> tips.</summary>
    public static SKPath Star(float cx, float cy, float outer, float inner, int points, float rotation = -90f)
    {
        var path = new SKPath();
        for (var i = 0; i < points * 2; i++)
        {
            var r = i % 2 == 0 ? outer : inner;
            // Tips and notches alternate every 180 / points degrees, so five points give ten
            // corners 36 degrees apart. As y runs downwards, the default rotation of -90 puts the
            // first tip at the top.
            var a = (rotation + i * 180f / points) * MathF.PI / 180f;
            var p = new SKPoint(cx + r * MathF.Cos(a), cy + r * MathF.Sin(a));
            if (i == 0) path.MoveTo(p); else path.LineTo(p);
        }
        path.Close();
        return path;
    }

    /// <summary>Turns a stroked outline into a fillable shape.</summary>
    public static SKPath StrokeToFill(SKPath path, float width, SKStrokeCap cap = SKStrokeCap.Round)
    {
        using var paint = new SKPaint { Style = SKPaintStyle.Stroke, StrokeWidth = width, StrokeCap = cap, StrokeJoin = SKStrokeJoin.Round, IsAntialias = true };
        var result = new SKPath();
        paint.GetFillPath(path, result);
        return result;
    }

    /// <summary>
    /// Folds the paths into one, starting from an empty path, so no arguments give an empty result.
    /// The inputs are not disposed.
    /// </summary>
    public static SKPath Union(params SKPath[] paths)
    {
        var result = new SKPath();
        foreach (var p in paths)
        {
            // If the operation fails, the shape gathered so far is kept and this path is skipped;
            // the reference check then stops the kept result from being disposed.
            var next = result.Op(p, SKPathOp.Union) ?? result;
            if (!ReferenceEquals(next, result))
                result.Dispose();
            result = next;
        }
        return result;
    }

    /// <summary>
    /// A failed operation returns a copy of a, so the caller owns a separate path either way and
    /// can dispose it without touching a.
    /// </summary>
    public static SKPath Minus(SKPath a, SKPath b) => a.Op(b, SKPathOp.Difference) ?? new SKPath(a);
}
