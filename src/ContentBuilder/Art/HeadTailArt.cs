/*
 * Paints the pictures of a head-or-tail coin game with the Gfx helpers and reports where the
 * clickable-sized areas of the table lie. Felt paints the whole table from back to front, calling
 * PitRing once and Plate for each side, and Plate reuses Coin at a reduced scale. Coin, StripDot
 * and CoinShadow draw on their own small canvases from the origin, so their callers provide a
 * canvas of the matching size constants or a transform. The three area rectangles feed both the
 * painting and Regions, which keeps the picture and the reported coordinates in step.
 */
using SkiaSharp;

namespace Casino.ContentBuilder;

/// <summary>
/// The head and tail table: a teal felt with the toss pit under the clock, the head and tail bet
/// plates each with its coin's face, the two faces of the coin (gold head with its crown, silver
/// tail with its star) and the strip's discs. The felt names its regions for the screen.
/// </summary>
internal static class HeadTailArt
{
    public const int Width = 1920, Height = 1080;

    /// <summary>
    /// A square, because PitRing takes the radius from the width alone: the centre is (960, 330)
    /// and the radius 160.
    /// </summary>
    public static readonly SKRect Pit = new(800, 170, 1120, 490);
    /// <summary>
    /// Mirrors TailArea about x = 960: both are 530 by 290 with a gap of 60 between them. Plate
    /// places its contents relative to the rectangle, so a move carries them along.
    /// </summary>
    public static readonly SKRect HeadArea = new(400, 530, 930, 820);
    public static readonly SKRect TailArea = new(990, 530, 1520, 820);

    /// <summary>
    /// Coin derives its geometry from this, but its emblem, lettering and line widths are fixed
    /// pixels, so changing the size alone upsets the proportions.
    /// </summary>
    public const int CoinSize = 240;
    public const int StripSize = 64;

    private static readonly SKColor GoldFace = new(0xF6, 0xC8, 0x4C);
    private static readonly SKColor SilverFace = new(0xD8, 0xDE, 0xE8);

    public static List<SpriteRegion> Regions() =>
    [
        Region("pit", Pit),
        Region("head", HeadArea),
        Region("tail", TailArea),
    ];

    /// <summary>
    /// The casts drop fractions; the areas have whole-number edges, so the region matches the
    /// painted rectangle exactly.
    /// </summary>
    private static SpriteRegion Region(string name, SKRect r) =>
        new() { Name = name, X = (int)r.Left, Y = (int)r.Top, Width = (int)r.Width, Height = (int)r.Height };

    public static void Felt(SKCanvas c, FontSet fonts)
    {
        using (var felt = Gfx.Shaded(Gfx.Radial(960, 520, 1150,
            [new SKColor(0x1C, 0x7A, 0x78), new SKColor(0x0E, 0x52, 0x56), new SKColor(0x06, 0x2E, 0x34), new SKColor(0x02, 0x12, 0x16)],
            [0f, 0.35f, 0.7f, 1f])))
            c.DrawRect(0, 0, Width, Height, felt);
        // The fixed seed 17 repeats the same grain on each run, and the alpha of 22 keeps it faint
        // over the felt.
        using (var grain = new SKPaint { Shader = SKShader.CreatePerlinNoiseFractalNoise(0.9f, 0.9f, 2, 17), BlendMode = SKBlendMode.Overlay, Color = new SKColor(255, 255, 255, 22) })
            c.DrawRect(0, 0, Width, Height, grain);
        Backdrops.Lattice(c, Width, Height, 90, new SKColor(0xC8, 0xFF, 0xF0, 8));
        Table.Rail(c);

        // Must come before the plates: the pit's glow reaches down to y = 570, past their top edge
        // at 530, and they cover that part.
        PitRing(c);
        Plate(c, fonts, HeadArea, "HEAD", new SKColor(0x2A, 0x64, 0xC8), new SKColor(0x0A, 0x20, 0x5A), head: true);
        Plate(c, fonts, TailArea, "TAIL", new SKColor(0xC8, 0x2A, 0x3C), new SKColor(0x5A, 0x08, 0x14), head: false);

        using (var title = Gfx.TextPath(fonts.Bold, "HEAD & TAIL", 40, 960, 885, 1f, 10))
            Gfx.FancyText(c, title, b => Gfx.GoldShader(b.Top, b.Bottom), new SKColor(0x02, 0x12, 0x16), 2, 4, 2, 90);
        // The ramp is centred on the lines at y = 885, so they take its middle tone, between Gold
        // and GoldDeep, rather than the whole sweep.
        using (var lines = Gfx.Shaded(Gfx.GoldShader(870, 900), SKPaintStyle.Stroke, 2))
        {
            // The two lines start 180 pixels either side of the title's centre at 960, and the
            // diamonds sit 10 beyond their outer ends. A longer title or wider tracking needs
            // these numbers moved.
            c.DrawLine(560, 885, 780, 885, lines);
            c.DrawLine(1140, 885, 1360, 885, lines);
        }
        Backdrops.Diamond(c, 550, 885, 7);
        Backdrops.Diamond(c, 1370, 885, 7);
        // Comes last so that it darkens everything beneath. The pit lies within the clear middle,
        // while the outer lower corners of the plates are slightly dimmed.
        Gfx.Vignette(c, Width, Height, 190, 0.5f);
    }

    /// <summary>The round pit the coin is tossed from: a sunken dish with a gold rim and its rays.</summary>
    private static void PitRing(SKCanvas c)
    {
        float cx = Pit.MidX, cy = Pit.MidY, r = Pit.Width / 2;
        using (var glow = Gfx.Shaded(Gfx.Radial(cx, cy, r * 1.5f, [new SKColor(0xFF, 0xE0, 0x90, 60), new SKColor(0xFF, 0xE0, 0x90, 0)])))
            c.DrawCircle(cx, cy, r * 1.5f, glow);
        using var dish = new SKPath();
        dish.AddCircle(cx, cy, r);
        Gfx.Shadow(c, dish, 14, 0, 10, 150);
        // The light centre is raised by 30, so the farthest point of the dish is 190 away, just
        // inside the gradient's 192; the bottom therefore gets almost the darkest tone.
        using (var fill = Gfx.Shaded(Gfx.Radial(cx, cy - 30, r * 1.2f, [new SKColor(0x0A, 0x3A, 0x40), new SKColor(0x03, 0x18, 0x1C)])))
            c.DrawPath(dish, fill);
        using (var rays = Gfx.Stroke(new SKColor(0xF2, 0xD2, 0x7A, 34), 3))
        {
            for (int i = 0; i < 24; i++)
            {
                // 24 rays at 15 degree steps, each running from 72 to 144 pixels from the centre.
                float a = i * MathF.PI / 12;
                c.DrawLine(cx + MathF.Cos(a) * r * 0.45f, cy + MathF.Sin(a) * r * 0.45f, cx + MathF.Cos(a) * r * 0.9f, cy + MathF.Sin(a) * r * 0.9f, rays);
            }
        }
        // Follows the rays so that their outer ends sink into the shade, and precedes the rim so
        // that the gold stays bright.
        Gfx.InnerShadow(c, dish, 16, 4, 160);
        Gfx.GoldRim(c, dish, 8);
        using var inner = new SKPath();
        // The radius of 144 puts the dashed ring where the rays end, clear of the rim, which
        // reaches 5 pixels inwards.
        inner.AddCircle(cx, cy, r - 16);
        using var dash = Gfx.Stroke(new SKColor(0xF2, 0xD2, 0x7A, 90), 2);
        dash.PathEffect = SKPathEffect.CreateDash([12, 9], 0);
        c.DrawPath(inner, dash);
    }

    /// <summary>A side's bet plate: its colour, its coin face, its name and what it pays.</summary>
    private static void Plate(SKCanvas c, FontSet fonts, SKRect rect, string label, SKColor top, SKColor bottom, bool head)
    {
        using var shape = Gfx.RoundRect(rect, 30);
        Gfx.Shadow(c, shape, 14, 0, 10, 150);
        using (var fill = Gfx.Shaded(Gfx.Vertical(rect.Top, rect.Bottom, [top, bottom])))
            c.DrawPath(shape, fill);
        c.Save();
        // The sheen is painted as a plain rectangle, so without this clip it would spill over the
        // rounded corners.
        c.ClipPath(shape, SKClipOperation.Intersect, true);
        using (var sheen = Gfx.Shaded(Gfx.Radial(rect.MidX, rect.Top, rect.Width * 0.6f, [new SKColor(255, 255, 255, 60), new SKColor(255, 255, 255, 0)])))
            c.DrawRect(rect, sheen);
        c.Restore();
        Gfx.InnerShadow(c, shape, 10, 2, 120);
        Gfx.GoldRim(c, shape, 6);

        // The side's face, small, on the plate's left; the name and the pay on the right.
        float coinX = rect.Left + 120, coinY = rect.MidY - 12, coinR = 78;
        c.Save();
        // Moves to the coin's top left corner before scaling, so the offset is in table pixels.
        // The scale is 156 / 240 = 0.65; for the head plate the coin's square starts at (442, 585)
        // and its centre lands on (520, 663).
        c.Translate(coinX - coinR, coinY - coinR);
        c.Scale(coinR * 2 / CoinSize);
        Coin(c, fonts, head);
        c.Restore();
        // The middle of the space between left + 200, just past the coin's square, and the right
        // edge. For the head plate that is 400 + 365 = 765.
        float textX = rect.Left + (rect.Width + 200) / 2;
        using (var text = Gfx.TextPath(fonts.Bold, label, 76, textX, rect.MidY - 34, 1f, 8))
            Gfx.FancyText(c, text, b => Gfx.Vertical(b.Top, b.Bottom, [SKColors.White, new SKColor(0xF0, 0xE6, 0xD0)]), new SKColor(0, 0, 0, 160), 2.5f, 8, 5, 170);
        // The odds are fixed lettering in the picture, so a different payout needs this text
        // changed as well.
        using (var pays = Gfx.TextPath(fonts.Bold, "PAYS 1 : 1", 28, textX, rect.MidY + 24, 1f, 4))
            Gfx.GoldText(c, pays, 1.2f, 110);
    }

    /// <summary>One face of the coin, filling <see cref="CoinSize"/>: head gold with a crown, tail silver with a star.</summary>
    public static void Coin(SKCanvas c, FontSet fonts, bool head)
    {
        // The radius is 112, which leaves 8 pixels around the coin; the shadow, 4 lower, ends at y
        // = 236 and stays inside the 240 square.
        float cx = CoinSize / 2f, cy = CoinSize / 2f, r = CoinSize / 2f - 8;
        var baseColor = head ? GoldFace : SilverFace;
        var deep = head ? new SKColor(0x8A, 0x5A, 0x10) : new SKColor(0x5A, 0x62, 0x72);
        var light = head ? new SKColor(0xFF, 0xF2, 0xC0) : new SKColor(0xFF, 0xFF, 0xFF);
        using (var shadow = Gfx.Fill(new SKColor(0, 0, 0, 90)))
            c.DrawCircle(cx, cy + 4, r, shadow);
        using (var edge = Gfx.Shaded(Gfx.Vertical(cy - r, cy + r, [light, baseColor, deep])))
            c.DrawCircle(cx, cy, r, edge);
        // Reeded edge: fine ticks round the rim.
        using (var ticks = Gfx.Stroke(Gfx.Darker(baseColor, 0.35f).WithAlpha(150), 2))
        {
            for (int i = 0; i < 72; i++)
            {
                // 72 ticks at 5 degree steps, from 102 to 111 pixels out, which keeps them between
                // the inner field of radius 96 and the coin's edge.
                float a = i * MathF.PI / 36;
                c.DrawLine(cx + MathF.Cos(a) * (r - 10), cy + MathF.Sin(a) * (r - 10), cx + MathF.Cos(a) * (r - 1), cy + MathF.Sin(a) * (r - 1), ticks);
            }
        }
        float fr = r - 16;
        // The highlight is set up and to the left of the centre, so the tone deepens towards the
        // lower right, in line with the gloss added at the end.
        using (var field = Gfx.Shaded(Gfx.Radial(cx - fr * 0.35f, cy - fr * 0.4f, fr * 1.7f, [light, baseColor, Gfx.Darker(baseColor, 0.3f)], [0, 0.45f, 1])))
            c.DrawCircle(cx, cy, fr, field);
        using (var ring = Gfx.Stroke(deep.WithAlpha(200), 3))
            c.DrawCircle(cx, cy, fr - 10, ring);
        using (var beads = Gfx.Fill(deep.WithAlpha(170)))
        {
            for (int i = 0; i < 36; i++)
            {
                float a = i * MathF.PI / 18;
                c.DrawCircle(cx + MathF.Cos(a) * (fr - 20), cy + MathF.Sin(a) * (fr - 20), 2.4f, beads);
            }
        }

        // Both emblems centre on y = 98, above the middle, to leave room for the word beneath.
        using var emblem = head ? Crown(cx, cy - 22, 54) : Gfx.Star(cx, cy - 22, 50, 22, 5);
        using (var emboss = Gfx.Fill(new SKColor(255, 255, 255, 140)))
        {
            c.Save();
            // A pale copy shifted up and left is painted first; the emblem then covers all but a
            // thin light edge, which makes it look raised. The word below gets the same treatment.
            c.Translate(-1.5f, -1.5f);
            c.DrawPath(emblem, emboss);
            c.Restore();
        }
        // The gradient spans y = 40 to 150, enough for either emblem: the star runs from 48 to
        // about 138 and the crown from about 63 to 136.
        using (var fill = Gfx.Shaded(Gfx.Vertical(cy - 80, cy + 30, [Gfx.Darker(baseColor, 0.15f), deep])))
            c.DrawPath(emblem, fill);
        using (var word = Gfx.TextPath(fonts.Bold, head ? "HEAD" : "TAIL", 34, cx, cy + 52, 1f, 5))
        {
            using (var emboss = Gfx.Fill(new SKColor(255, 255, 255, 130)))
            {
                c.Save();
                c.Translate(-1.2f, -1.2f);
                c.DrawPath(word, emboss);
                c.Restore();
            }
            using var ink = Gfx.Fill(deep);
            c.DrawPath(word, ink);
        }
        // Painted last so that the light lies over emblem and word alike.
        using (var gloss = Gfx.Shaded(Gfx.Radial(cx - r * 0.4f, cy - r * 0.5f, r * 0.8f, [new SKColor(255, 255, 255, 90), new SKColor(255, 255, 255, 0)])))
            c.DrawCircle(cx, cy, r, gloss);
    }

    /// <summary>A crown of five points with its band, centred on (cx, cy).</summary>
    private static SKPath Crown(float cx, float cy, float w)
    {
        var p = new SKPath();
        // The parameter w is half the width of the body, and cy is the middle of the body without
        // its band. With w = 54 the body is 108 wide and about 43 high; the outline has three
        // peaks with two dips between them.
        float h = w * 0.8f, top = cy - h / 2, bottom = cy + h / 2, left = cx - w, right = cx + w;
        p.MoveTo(left, bottom);
        p.LineTo(left - 4, top + h * 0.15f);
        p.LineTo(cx - w * 0.5f, top + h * 0.55f);
        p.LineTo(cx, top - h * 0.05f);
        p.LineTo(cx + w * 0.5f, top + h * 0.55f);
        p.LineTo(right + 4, top + h * 0.15f);
        p.LineTo(right, bottom);
        p.Close();
        // Starts 4 pixels below the body, leaving a gap that separates the band from the crown.
        p.AddRect(new SKRect(left, bottom + 4, right, bottom + 16));
        // Each ball sits slightly above its peak and overlaps it. The outline and the added shapes
        // run in the same direction, so the overlaps fill solid instead of cutting holes.
        p.AddCircle(left - 4, top + h * 0.1f, 7);
        p.AddCircle(cx, top - h * 0.12f, 8);
        p.AddCircle(right + 4, top + h * 0.1f, 7);
        return p;
    }

    /// <summary>One result of the strip: a small gold head or silver tail coin with its letter.</summary>
    public static void StripDot(SKCanvas c, FontSet fonts, bool head)
    {
        // The radius of 27 leaves 5 pixels around the disc, and the shadow, 2 lower, ends at y =
        // 61 of 64.
        const float cx = StripSize / 2f, cy = StripSize / 2f, r = 27;
        var baseColor = head ? GoldFace : SilverFace;
        var deep = head ? new SKColor(0x8A, 0x5A, 0x10) : new SKColor(0x4A, 0x52, 0x62);
        using (var shadow = Gfx.Fill(new SKColor(0, 0, 0, 110)))
            c.DrawCircle(cx, cy + 2, r, shadow);
        using (var face = Gfx.Shaded(Gfx.Radial(cx - 8, cy - 10, r * 1.6f, [Gfx.Lighter(baseColor, 0.4f), baseColor, Gfx.Darker(baseColor, 0.35f)], [0, 0.5f, 1])))
            c.DrawCircle(cx, cy, r, face);
        // Drawn at radius 25 with width 3, the rim covers 23.5 to 26.5 and so stays within the
        // disc.
        using (var rim = Gfx.Stroke(deep, 3))
            c.DrawCircle(cx, cy, r - 2, rim);
        using var glyph = Gfx.TextPath(fonts.Bold, head ? "H" : "T", 30, cx, cy + 1);
        using var ink = Gfx.Fill(deep);
        c.DrawPath(glyph, ink);
    }

    public const int ShadowW = 200, ShadowH = 60;

    /// <summary>The soft shadow under the tossed coin.</summary>
    public static void CoinShadow(SKCanvas c)
    {
        using var paint = Gfx.Fill(new SKColor(0, 0, 0, 130));
        paint.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 10);
        // The oval is 160 by 36, inset to give the blur a margin to fade into; a stronger blur
        // needs a larger inset or canvas, or the fade is cut off at the picture's edge.
        c.DrawOval(new SKRect(20, 12, ShadowW - 20, ShadowH - 12), paint);
    }
}
