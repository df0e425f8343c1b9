/*
 * Paints the red and black table as one 1920 by 1080 picture and gives the regions that go with
 * it. Draw and Regions both read CardPlaces and BetAreas, so a rectangle changed there moves the
 * painted place and its region together. Draw works from back to front: cloth, rail, card places,
 * title, bet areas, vignette. An area's name picks its painter, BigArea for red and black and
 * RuleArea for the rest.
 */
using SkiaSharp;

namespace Casino.ContentBuilder;

/// <summary>The red and black felt table, with its card places and seven bet areas.</summary>
internal static class Table
{
    public const int Width = 1920, Height = 1080;

    /// <summary>
    /// Places of 150 by 210 with gaps of 20, centred on x = 960. They start at 228, below the
    /// rail's lowest edge at 190.
    /// </summary>
    public static readonly (string Name, SKRect Rect)[] CardPlaces =
    [
        ("card1", new SKRect(715, 228, 865, 438)),
        ("card2", new SKRect(885, 228, 1035, 438)),
        ("card3", new SKRect(1055, 228, 1205, 438)),
    ];

    public static readonly (string Name, string Label, SKRect Rect)[] BetAreas = MakeAreas();

    /// <summary>
    /// Red and black fill the upper row, and the rules share the same span, 400 to 1520, in the row
    /// below.
    /// </summary>
    private static (string, string, SKRect)[] MakeAreas()
    {
        var list = new List<(string, string, SKRect)>
        {
            ("red", "RED", new SKRect(400, 540, 945, 765)),
            ("black", "BLACK", new SKRect(975, 540, 1520, 765)),
        };
        var rules = new[] { ("pair", "PAIR"), ("colour", "COLOUR"), ("sequence", "SEQUENCE"), ("pure_sequence", "PURE SEQ"), ("set", "SET") };
        const float left = 400, right = 1520, gap = 15;
        // Five areas have four gaps between them: (1120 - 60) / 5 = 212 wide. The step is then
        // 227, so they start at 400, 627, 854, 1081 and 1308, and the last ends at 1520.
        var w = (right - left - gap * (rules.Length - 1)) / rules.Length;
        for (var i = 0; i < rules.Length; i++)
        {
            var x = left + i * (w + gap);
            // Both edges are rounded so that the integer casts in Region still match the painted
            // edges if another gap or count gives a width with fractions.
            list.Add((rules[i].Item1, rules[i].Item2, new SKRect(MathF.Round(x), 795, MathF.Round(x + w), 940)));
        }
        return [.. list];
    }

    public static List<SpriteRegion> Regions() =>
    [
        .. CardPlaces.Select(p => Region(p.Name, p.Rect)),
        .. BetAreas.Select(a => Region(a.Name, a.Rect)),
    ];

    private static SpriteRegion Region(string name, SKRect r) =>
        new() { Name = name, X = (int)r.Left, Y = (int)r.Top, Width = (int)r.Width, Height = (int)r.Height };

    public static void Draw(SKCanvas c, FontSet fonts)
    {
        using (var felt = Gfx.Shaded(Gfx.Radial(960, 600, 1150,
            [new SKColor(0x22, 0x94, 0x58), new SKColor(0x11, 0x66, 0x3A), new SKColor(0x08, 0x40, 0x23), new SKColor(0x03, 0x22, 0x12)],
            [0f, 0.35f, 0.7f, 1f])))
            c.DrawRect(0, 0, Width, Height, felt);
        using (var grain = new SKPaint { Shader = SKShader.CreatePerlinNoiseFractalNoise(0.9f, 0.9f, 2, 7), BlendMode = SKBlendMode.Overlay, Color = new SKColor(255, 255, 255, 22) })
            c.DrawRect(0, 0, Width, Height, grain);
        Backdrops.Lattice(c, Width, Height, 90, new SKColor(0xC8, 0xF0, 0xC8, 9));

        Rail(c);

        foreach (var (_, rect) in CardPlaces)
            CardPlace(c, rect);

        using (var title = Gfx.TextPath(fonts.Bold, "RED & BLACK", 46, 960, 495, 1f, 10))
            Gfx.FancyText(c, title, b => Gfx.GoldShader(b.Top, b.Bottom), new SKColor(0x03, 0x20, 0x10), 2, 4, 2, 90);
        using (var lines = Gfx.Shaded(Gfx.GoldShader(480, 510), SKPaintStyle.Stroke, 2))
        {
            c.DrawLine(560, 495, 740, 495, lines);
            c.DrawLine(1180, 495, 1360, 495, lines);
        }
        Backdrops.Diamond(c, 550, 495, 7);
        Backdrops.Diamond(c, 1370, 495, 7);

        foreach (var (name, label, rect) in BetAreas)
        {
            // Matches the region's name, not its label, so a renamed "red" or "black" would fall
            // to the default and be painted as a rule area.
            switch (name)
            {
                case "red":
                    BigArea(c, fonts, rect, label, new SKColor(0xD2, 0x14, 0x32), new SKColor(0x6A, 0x04, 0x12), "\u2665", "\u2666", Gfx.Lighter(Gfx.CardRed, 0.2f));
                    break;
                case "black":
                    BigArea(c, fonts, rect, label, new SKColor(0x3A, 0x3A, 0x44), new SKColor(0x0A, 0x0A, 0x0E), "\u2660", "\u2663", new SKColor(0xE8, 0xE8, 0xF0));
                    break;
                default:
                    RuleArea(c, fonts, rect, label);
                    break;
            }
        }
        Gfx.Vignette(c, Width, Height, 190, 0.5f);
    }

    internal static void Rail(SKCanvas c)
    {
        // The oval is wider than the canvas and centred above it, so its lower edge crosses the
        // picture as a shallow curve: y 190 in the middle and about 68 at the left and right
        // sides.
        var oval = new SKRect(960 - 1300, -560, 960 + 1300, 190);
        using var leather = new SKPath();
        leather.AddRect(new SKRect(0, 0, Width, 200));
        using var felt = new SKPath();
        felt.AddOval(oval);
        using var outsideFelt = new SKPath();
        outsideFelt.AddRect(new SKRect(0, 0, Width, 200));
        // Keeps the part of the 200 high strip that lies inside the oval, which is the leather
        // above the curve. Op gives null when it fails, and the empty path then lets drawing go on
        // without the rail's body.
        using var railShape = outsideFelt.Op(felt, SKPathOp.Intersect) ?? new SKPath();
        Gfx.Shadow(c, railShape, 16, 0, 14, 170);
        using (var fill = Gfx.Shaded(Gfx.Vertical(0, 190, [new SKColor(0x2A, 0x0C, 0x08), new SKColor(0x5A, 0x20, 0x12), new SKColor(0x3A, 0x12, 0x08)], [0, 0.7f, 1])))
            c.DrawPath(railShape, fill);
        using (var sheen = Gfx.Stroke(new SKColor(255, 210, 170, 50), 10))
        {
            c.Save();
            // Holds the sheen to the leather; its stroke is centred at y 162 in the middle, 28
            // above the rail's edge.
            c.ClipPath(railShape, SKClipOperation.Intersect, true);
            c.DrawOval(new SKRect(oval.Left + 30, oval.Top + 20, oval.Right - 30, oval.Bottom - 28), sheen);
            c.Restore();
        }
        using var piping = new SKPath();
        // The oval is stroked rather than railShape, whose outline also runs along the canvas's
        // top and sides and would get gold there. The clip at 210 leaves room below 190 for the
        // rim's width.
        piping.AddOval(oval);
        c.Save();
        c.ClipRect(new SKRect(0, 0, Width, 210));
        Gfx.GoldRim(c, piping, 6);
        c.Restore();
    }

    /// <summary>A dashed place on the felt where a card is laid.</summary>
    internal static void CardPlace(SKCanvas c, SKRect rect)
    {
        using var shape = Gfx.RoundRect(rect, 14);
        using (var fill = Gfx.Fill(new SKColor(0, 0, 0, 50)))
            c.DrawPath(shape, fill);
        using var dash = Gfx.Stroke(new SKColor(0xF2, 0xD2, 0x7A, 160), 3);
        // Dashes of 14 with gaps of 9; the intervals must come in pairs.
        dash.PathEffect = SKPathEffect.CreateDash([14, 9], 0);
        c.DrawPath(shape, dash);
    }

    private static void BigArea(SKCanvas c, FontSet fonts, SKRect rect, string label, SKColor top, SKColor bottom, string glyphA, string glyphB, SKColor glyphColor)
    {
        using var shape = Gfx.RoundRect(rect, 26);
        Gfx.Shadow(c, shape, 10, 0, 8, 130);
        using (var fill = Gfx.Shaded(Gfx.Vertical(rect.Top, rect.Bottom, [top.WithAlpha(235), bottom.WithAlpha(235)])))
            c.DrawPath(shape, fill);
        c.Save();
        // Keeps the rectangular sheen off the rounded corners, and has to be restored before the
        // rim is drawn.
        c.ClipPath(shape, SKClipOperation.Intersect, true);
        using (var sheen = Gfx.Shaded(Gfx.Radial(rect.MidX, rect.Top, rect.Width * 0.6f, [new SKColor(255, 255, 255, 60), new SKColor(255, 255, 255, 0)])))
            c.DrawRect(rect, sheen);
        c.Restore();
        Gfx.InnerShadow(c, shape, 10, 2, 120);
        Gfx.GoldRim(c, shape, 5);
        using (var inner = Gfx.RoundRect(SKRect.Inflate(rect, -12, -12), 18))
        using (var line = Gfx.Stroke(new SKColor(0xF2, 0xC1, 0x4E, 110), 1.5f))
            c.DrawPath(inner, line);

        // Taking 300 off the width leaves 150 on either side for the suit glyphs, centred 64 in
        // from the edges. At the present width of 545 the label has 245.
        using (var text = Gfx.TextPath(fonts.Bold, label, Gfx.FitSize(fonts.Bold, label, rect.Width - 300, 92), rect.MidX, rect.MidY, 1f, 6))
            Gfx.FancyText(c, text, b => Gfx.Vertical(b.Top, b.Bottom, [SKColors.White, new SKColor(0xF0, 0xE6, 0xD0)]), new SKColor(0, 0, 0, 160), 2.5f, 8, 5, 170);
        foreach (var (glyph, x) in new[] { (glyphA, rect.Left + 64), (glyphB, rect.Right - 64) })
        {
            using var path = Gfx.TextPath(fonts.Regular, glyph, 70, x, rect.MidY);
            Gfx.FancyText(c, path, b => Gfx.Vertical(b.Top, b.Bottom, [Gfx.Lighter(glyphColor, 0.3f), glyphColor]), Gfx.GoldDeep, 2, 4, 3, 120);
        }
    }

    private static void RuleArea(SKCanvas c, FontSet fonts, SKRect rect, string label)
    {
        using var shape = Gfx.RoundRect(rect, 18);
        using (var fill = Gfx.Shaded(Gfx.Vertical(rect.Top, rect.Bottom, [new SKColor(0x0A, 0x4A, 0x28, 200), new SKColor(0x03, 0x24, 0x12, 220)])))
            c.DrawPath(shape, fill);
        Gfx.InnerShadow(c, shape, 8, 2, 110);
        using (var rim = Gfx.Shaded(Gfx.GoldShader(rect.Top, rect.Bottom), SKPaintStyle.Stroke, 3))
            c.DrawPath(shape, rim);
        // At the present width of 212 the label has 176, which keeps 18 clear on either side.
        var size = Gfx.FitSize(fonts.Bold, label, rect.Width - 36, 38);
        using var text = Gfx.TextPath(fonts.Bold, label, size, rect.MidX, rect.MidY);
        Gfx.GoldText(c, text, 2, 140);
    }
}
