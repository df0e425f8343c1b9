/*
 * Paints two 1920x1080 backdrops, Background and Boot, out of shared ornaments. Both cover the
 * canvas with an opaque radial gradient first, lay translucent patterns over it and then darken
 * the rim with a vignette. Scattered lights take their places from generators with constant seeds,
 * so the number and order of Range calls decide the picture. Lattice also serves the baccarat
 * table, and Diamond serves both that table and the card back.
 */
using SkiaSharp;

namespace Casino.ContentBuilder;

/// <summary>Full-screen backdrops of the sign-in, home and boot screens.</summary>
internal static class Backdrops
{
    public static void Background(SKCanvas c, FontSet fonts)
    {
        const int w = 1920, h = 1080;
        using (var bg = Gfx.Shaded(Gfx.Radial(960, 430, 1250,
            [new SKColor(0x8A, 0x17, 0x3E), new SKColor(0x55, 0x0C, 0x2E), new SKColor(0x26, 0x05, 0x1C), new SKColor(0x0C, 0x02, 0x0C)],
            [0f, 0.35f, 0.7f, 1f])))
            c.DrawRect(0, 0, w, h, bg);

        Sunburst(c, 960, 400, 1300, 40, new SKColor(255, 210, 140, 8));
        Lattice(c, w, h, 72, new SKColor(0xF2, 0xC1, 0x4E, 14));
        Bokeh(c, w, h, new Rng(11), 46, new SKColor(0xFF, 0xD8, 0x80));
        CornerSuits(c, fonts, w, h, new SKColor(0xF2, 0xC1, 0x4E, 16));

        // A floor of light under the panels, so the middle reads as the stage.
        using (var stage = Gfx.Shaded(Gfx.Radial(960, 1150, 900, [new SKColor(255, 190, 120, 40), new SKColor(255, 190, 120, 0)])))
            c.DrawRect(0, 500, w, h - 500, stage);

        // The vignette comes before the border, so the gold frame is not darkened with the rest.
        Gfx.Vignette(c, w, h, 200, 0.5f);
        OrnateBorder(c, w, h);
    }

    public static void Boot(SKCanvas c, FontSet fonts)
    {
        const int w = 1920, h = 1080;
        using (var bg = Gfx.Shaded(Gfx.Radial(960, 420, 1200,
            [new SKColor(0x4B, 0x1A, 0x6E), new SKColor(0x2A, 0x0B, 0x45), new SKColor(0x12, 0x04, 0x22), new SKColor(0x05, 0x01, 0x0B)],
            [0f, 0.3f, 0.65f, 1f])))
            c.DrawRect(0, 0, w, h, bg);

        // The suits go down before the sunburst and the halo, so that the light lies over them.
        SuitField(c, fonts, w, h, new SKColor(0xE8, 0xC0, 0xFF, 9));
        Sunburst(c, 960, 420, 1200, 28, new SKColor(255, 220, 150, 13));
        using (var halo = Gfx.Shaded(Gfx.Radial(960, 420, 560, [new SKColor(255, 214, 120, 70), new SKColor(255, 170, 90, 20), new SKColor(255, 170, 90, 0)], [0f, 0.5f, 1f])))
            c.DrawCircle(960, 420, 560, halo);

        // Each sparkle takes four numbers in turn: x, y, size and alpha. An added or reordered
        // call shifts the sparkles after it; Bokeh below has its own generator and is not
        // affected.
        var rng = new Rng(23);
        for (var i = 0; i < 70; i++)
        {
            var x = rng.Range(40, w - 40);
            var y = rng.Range(40, h - 40);
            Gfx.Sparkle(c, x, y, rng.Range(4, 13), new SKColor(255, 236, 180, (byte)rng.Range(60, 170)));
        }
        Bokeh(c, w, h, new Rng(29), 30, new SKColor(0xC8, 0x9C, 0xFF));
        Gfx.Vignette(c, w, h, 220, 0.45f);

        using var line = Gfx.Stroke(new SKColor(0xF2, 0xC1, 0x4E, 70), 2);
        c.DrawLine(360, 940, 1560, 940, line);
    }

    /// <summary>Alternating faint wedges fanning out from a point.</summary>
    internal static void Sunburst(SKCanvas c, float cx, float cy, float radius, int rays, SKColor color)
    {
        // The colour fades by alpha alone: an alpha of 8 falls to 4 at 45 percent of the radius
        // and to 0 at its end, so the wedges have no visible outer edge.
        using var shader = Gfx.Radial(cx, cy, radius, [color, color.WithAlpha((byte)(color.Alpha / 2)), color.WithAlpha(0)], [0f, 0.45f, 1f]);
        using var paint = Gfx.Shaded(shader);
        // Rays count both drawn and skipped wedges: 40 rays give steps of 9 degrees and 20 drawn
        // wedges. Pass an even number, since with an odd one the last wedge touches the first.
        var step = 360f / rays;
        for (var i = 0; i < rays; i += 2)
        {
            using var wedge = new SKPath();
            wedge.MoveTo(cx, cy);
            // With false the arc is joined to the current point by a line, which gives the wedge
            // its first side; Close adds the second.
            wedge.ArcTo(new SKRect(cx - radius, cy - radius, cx + radius, cy + radius), i * step, step, false);
            wedge.Close();
            c.DrawPath(wedge, paint);
        }
    }

    /// <summary>A diamond lattice of hairlines.</summary>
    internal static void Lattice(SKCanvas c, int w, int h, float spacing, SKColor color)
    {
        using var paint = Gfx.Stroke(color, 1.5f);
        // Lines drift sideways by 0.6 of the height on their way down, so starting at -h and
        // running to w + h covers the corners too. The step is cut to a whole number, so spacing
        // must be at least 1 for the loop to advance.
        for (var x = -h; x < w + h; x += (int)spacing)
        {
            c.DrawLine(x, 0, x + h * 0.6f, h, paint);
            c.DrawLine(x, 0, x - h * 0.6f, h, paint);
        }
        // The sum is capped at 255 before the cast, as a larger value would wrap round in a byte;
        // an alpha of 14 becomes 28.
        using var dot = Gfx.Fill(color.WithAlpha((byte)Math.Min(255, color.Alpha * 2)));
        // Dots in odd rows move right by half the spacing, 36 for a spacing of 72.
        for (var y = 0f; y < h; y += spacing / 1.2f * 1.2f)
            for (var x = 0f; x < w; x += spacing)
                c.DrawCircle(x + (((int)(y / spacing) % 2) * spacing / 2), y, 1.6f, dot);
    }

    /// <summary>
    /// The caller's generator is advanced four times per circle, in the order x, y, radius, alpha.
    /// </summary>
    internal static void Bokeh(SKCanvas c, int w, int h, Rng rng, int count, SKColor color)
    {
        for (var i = 0; i < count; i++)
        {
            var x = rng.Range(0, w);
            var y = rng.Range(0, h);
            var r = rng.Range(6, 42);
            using var paint = Gfx.Fill(color.WithAlpha((byte)rng.Range(10, 34)));
            // The blur grows with the circle, so large and small lights look equally soft: a
            // radius of 40 gets 14.
            paint.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, r * 0.35f);
            c.DrawCircle(x, y, r, paint);
        }
    }

    private static void CornerSuits(SKCanvas c, FontSet fonts, int w, int h, SKColor color)
    {
        var suits = new[] { ("\u2660", 190f, 210f, -18f), ("\u2665", w - 190f, 210f, 18f), ("\u2663", 190f, h - 190f, 14f), ("\u2666", w - 190f, h - 190f, -14f) };
        foreach (var (glyph, x, y, angle) in suits)
        {
            // Each suit turns about its own centre; without the restore the rotations would add up
            // from one suit to the next.
            c.Save();
            c.RotateDegrees(angle, x, y);
            using var path = Gfx.TextPath(fonts.Regular, glyph, 300, x, y);
            using var paint = Gfx.Fill(color);
            c.DrawPath(path, paint);
            c.Restore();
        }
    }

    private static void SuitField(SKCanvas c, FontSet fonts, int w, int h, SKColor color)
    {
        var glyphs = new[] { "\u2660", "\u2665", "\u2663", "\u2666" };
        using var paint = Gfx.Fill(color);
        var row = 0;
        // Rows and columns are 110 apart, and odd rows start 55 further right. Both loops run 60
        // past the edge so that glyphs cut by it still appear.
        for (var y = 40f; y < h + 60; y += 110, row++)
        {
            var col = 0;
            for (var x = row % 2 == 0 ? 40f : 95f; x < w + 60; x += 110, col++)
            {
                // Adding the row shifts the sequence of suits by one per row, so the same suit
                // does not line up in columns.
                using var path = Gfx.TextPath(fonts.Regular, glyphs[(row + col) % 4], 46, x, y);
                c.DrawPath(path, paint);
            }
        }
    }

    /// <summary>Double gold frame with diamond studs in the corners.</summary>
    private static void OrnateBorder(SKCanvas c, int w, int h)
    {
        using (var outer = Gfx.RoundRect(new SKRect(22, 22, w - 22, h - 22), 26))
        using (var shader = Gfx.GoldShader(0, h))
        using (var paint = Gfx.Shaded(shader, SKPaintStyle.Stroke, 3f))
        {
            // The paint's alpha also scales its shader, so this makes the whole gold gradient
            // slightly transparent.
            paint.Color = paint.Color.WithAlpha(200);
            c.DrawPath(outer, paint);
        }
        using (var inner = Gfx.RoundRect(new SKRect(34, 34, w - 34, h - 34), 18))
        using (var paint = Gfx.Stroke(new SKColor(0xF2, 0xC1, 0x4E, 80), 1.2f))
            c.DrawPath(inner, paint);
        // These studs sit on the corners of the inner frame's rectangle, 34 in; the smaller pair
        // below sits on the outer line, 22 in.
        foreach (var (x, y) in new[] { (34f, 34f), (w - 34f, 34f), (34f, h - 34f), (w - 34f, h - 34f) })
            Diamond(c, x, y, 12);
        foreach (var x in new[] { w / 2f })
        {
            Diamond(c, x, 22, 9);
            Diamond(c, x, h - 22, 9);
        }
    }

    /// <summary>
    /// The r is half the height, and the half width is three quarters of it: r 12 gives a stud 24
    /// tall and 18 wide.
    /// </summary>
    internal static void Diamond(SKCanvas c, float x, float y, float r)
    {
        using var path = new SKPath();
        path.MoveTo(x, y - r);
        path.LineTo(x + r * 0.75f, y);
        path.LineTo(x, y + r);
        path.LineTo(x - r * 0.75f, y);
        path.Close();
        using var shader = Gfx.GoldShader(y - r, y + r);
        using var paint = Gfx.Shaded(shader);
        using var edge = Gfx.Stroke(Gfx.GoldDark, 1.2f);
        c.DrawPath(path, paint);
        c.DrawPath(path, edge);
    }
}
