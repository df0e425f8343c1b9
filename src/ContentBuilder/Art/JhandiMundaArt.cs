/*
 * Paints the jhandi munda table, the strip of dice faces and the small discs for past results.
 * Felt draws the background, the tray and the six areas, while Regions reports the rectangles of
 * tray and areas under their names. Symbols are addressed by a code from 1 to 6, and Symbols,
 * Areas and AreaTops are parallel arrays read at code - 1, so their order must be changed
 * together. The areas, dice faces and discs all go through Symbol, which sends a code to a suit
 * glyph, Crown or Flag and scales it to the wanted size.
 */
using SkiaSharp;

namespace Casino.ContentBuilder;

/// <summary>
/// The jhandi munda table: its felt with the dice tray and the six symbol areas, the dice's six
/// faces in one strip, the strip-of-results discs. The pieces it shares with red and black
/// (banner, popup, seats, clock, chips, coins, highlight) come from <see cref="RedBlackArt"/>.
/// </summary>
internal static class JhandiMundaArt
{
    public const int Width = 1920, Height = 1080;

    /// <summary>The symbols by code - 1, with their labels.</summary>
    public static readonly (string Name, string Label)[] Symbols =
        [("heart", "HEART"), ("spade", "SPADE"), ("diamond", "DIAMOND"), ("club", "CLUB"), ("face", "FACE"), ("flag", "FLAG")];

    /// <summary>
    /// Centred on x 960. The bowl is the oval inscribed in this rectangle, while the exported
    /// region is the full rectangle.
    /// </summary>
    public static readonly SKRect Tray = new(700, 212, 1220, 428);

    /// <summary>
    /// Computed once and shared by Felt and Regions, so the painted areas and the exported ones
    /// agree. Index i belongs to symbol code i + 1.
    /// </summary>
    public static readonly SKRect[] Areas = MakeAreas();

    /// <summary>
    /// Three columns and two rows. A column is (1120 - 32) / 3 = 362.67 wide and both edges are
    /// rounded: area 4 runs from x 779 to 1141 and y 716 to 938. The middle column thus comes out
    /// 362 wide and the outer ones 363, with the outer edges exactly at 400 and 1520.
    /// </summary>
    private static SKRect[] MakeAreas()
    {
        const float left = 400, right = 1520, gap = 16, top = 478, rowHeight = 222;
        var w = (right - left - gap * 2) / 3;
        var areas = new SKRect[6];
        for (var i = 0; i < 6; i++)
        {
            var x = left + (i % 3) * (w + gap);
            var y = top + (i / 3) * (rowHeight + gap);
            areas[i] = new SKRect(MathF.Round(x), y, MathF.Round(x + w), y + rowHeight);
        }
        return areas;
    }

    /// <summary>
    /// The tray comes first, then the areas in code order. Symbols must have an entry for each
    /// area, or the lookup by i fails.
    /// </summary>
    public static List<SpriteRegion> Regions() =>
    [
        Region("tray", Tray),
        .. Areas.Select((r, i) => Region(Symbols[i].Name, r)),
    ];

    /// <summary>
    /// The casts cut off fractions, which changes nothing for the tray and the rounded areas.
    /// </summary>
    private static SpriteRegion Region(string name, SKRect r) =>
        new() { Name = name, X = (int)r.Left, Y = (int)r.Top, Width = (int)r.Width, Height = (int)r.Height };

    /// <summary>
    /// Works from back to front: the opaque gradient covers the whole canvas, so it has to come
    /// first, and the vignette has to come last to darken the areas as well as the felt.
    /// </summary>
    public static void Felt(SKCanvas c, FontSet fonts)
    {
        using (var felt = Gfx.Shaded(Gfx.Radial(960, 620, 1150,
            [new SKColor(0x2C, 0x4C, 0xA8), new SKColor(0x1A, 0x2E, 0x78), new SKColor(0x0E, 0x18, 0x4A), new SKColor(0x05, 0x08, 0x22)],
            [0f, 0.35f, 0.7f, 1f])))
            c.DrawRect(0, 0, Width, Height, felt);
        // The seed, 11, is fixed so that repeated runs give the same grain.
        using (var grain = new SKPaint { Shader = SKShader.CreatePerlinNoiseFractalNoise(0.9f, 0.9f, 2, 11), BlendMode = SKBlendMode.Overlay, Color = new SKColor(255, 255, 255, 22) })
            c.DrawRect(0, 0, Width, Height, grain);
        Backdrops.Lattice(c, Width, Height, 90, new SKColor(0xC8, 0xD8, 0xFF, 9));

        TrayShape(c);
        using (var title = Gfx.TextPath(fonts.Bold, "JHANDI MUNDA", 40, 960, 458, 1f, 10))
            Gfx.FancyText(c, title, b => Gfx.GoldShader(b.Top, b.Bottom), new SKColor(0x05, 0x0A, 0x28), 2, 4, 2, 90);
        using (var lines = Gfx.Shaded(Gfx.GoldShader(445, 470), SKPaintStyle.Stroke, 2))
        {
            // The rules and the diamonds beyond them mirror each other about x 960, leaving 770 to
            // 1150 free for the title.
            c.DrawLine(560, 458, 770, 458, lines);
            c.DrawLine(1150, 458, 1360, 458, lines);
        }
        Backdrops.Diamond(c, 550, 458, 7);
        Backdrops.Diamond(c, 1370, 458, 7);
        // Turns the array index into a symbol code by adding 1.
        for (var i = 0; i < Areas.Length; i++)
            Area(c, fonts, Areas[i], i + 1);
        Gfx.Vignette(c, Width, Height, 190, 0.5f);
    }

    // A leather bowl where the dice are thrown.
    private static void TrayShape(SKCanvas c)
    {
        using var outer = new SKPath();
        outer.AddOval(Tray);
        Gfx.Shadow(c, outer, 18, 0, 12, 170);
        using (var rim = Gfx.Shaded(Gfx.Vertical(Tray.Top, Tray.Bottom, [new SKColor(0x6A, 0x2A, 0x12), new SKColor(0x3A, 0x12, 0x06)])))
            c.DrawPath(outer, rim);
        Gfx.GoldRim(c, outer, 6);
        // The inset of 26 at the sides and 22 at top and bottom leaves a band of the outer oval
        // visible as the rim. The bowl is painted over the outer oval, so the order cannot be
        // swapped.
        var inner = new SKRect(Tray.Left + 26, Tray.Top + 22, Tray.Right - 26, Tray.Bottom - 22);
        using var bowl = new SKPath();
        bowl.AddOval(inner);
        // The gradient's centre lies 20 above the bowl's middle, so the lit part sits high and the
        // lower side falls into shade.
        using (var fill = Gfx.Shaded(Gfx.Radial(inner.MidX, inner.MidY - 20, inner.Width * 0.6f,
            [new SKColor(0x9A, 0x1C, 0x2C), new SKColor(0x5A, 0x08, 0x16), new SKColor(0x2A, 0x02, 0x08)], [0, 0.7f, 1])))
            c.DrawPath(bowl, fill);
        Gfx.InnerShadow(c, bowl, 14, 6, 170);
    }

    /// <summary>
    /// Upper colour of each area by code - 1; Area derives the darker bottom from it. It must hold
    /// as many entries as there are areas, or Area runs past its end.
    /// </summary>
    private static readonly SKColor[] AreaTops =
    [
        new(0xC8, 0x16, 0x32), new(0x3A, 0x3A, 0x48), new(0xD8, 0x3A, 0x1A), new(0x24, 0x50, 0x3A), new(0x9A, 0x6A, 0x12), new(0x1E, 0x7A, 0x4A),
    ];

    /// <summary>
    /// Expects a code from 1 to 6; it indexes two arrays with symbol - 1, so any other value
    /// throws.
    /// </summary>
    private static void Area(SKCanvas c, FontSet fonts, SKRect rect, int symbol)
    {
        var top = AreaTops[symbol - 1];
        using var shape = Gfx.RoundRect(rect, 24);
        Gfx.Shadow(c, shape, 10, 0, 8, 130);
        using (var fill = Gfx.Shaded(Gfx.Vertical(rect.Top, rect.Bottom, [Gfx.Lighter(top, 0.05f).WithAlpha(236), Gfx.Darker(top, 0.55f).WithAlpha(236)])))
            c.DrawPath(shape, fill);
        // Limits the rectangular sheen to the rounded shape. The clip is lifted before the gold
        // rim, which would otherwise lose the half of its stroke outside the edge.
        c.Save();
        c.ClipPath(shape, SKClipOperation.Intersect, true);
        using (var sheen = Gfx.Shaded(Gfx.Radial(rect.MidX, rect.Top, rect.Width * 0.6f, [new SKColor(255, 255, 255, 60), new SKColor(255, 255, 255, 0)])))
            c.DrawRect(rect, sheen);
        c.Restore();
        Gfx.InnerShadow(c, shape, 10, 2, 120);
        // Drawn after the inner shadow so that the shadow does not dull the gold.
        Gfx.GoldRim(c, shape, 5);
        // The symbol on an ivory medallion, and its name under the own-stake pill's place.
        float cx = rect.MidX, cy = rect.MidY + 4;
        using (var disc = new SKPath())
        {
            // The disc is 124 across and the symbol inside it is drawn at 84, which leaves an
            // ivory margin around it.
            disc.AddCircle(cx, cy, 62);
            Gfx.Shadow(c, disc, 8, 0, 5, 140);
            using (var ivory = Gfx.Shaded(Gfx.Radial(cx - 18, cy - 22, 90, [new SKColor(0xFF, 0xFD, 0xF2), new SKColor(0xEE, 0xE2, 0xC4)])))
                c.DrawPath(disc, ivory);
            Gfx.GoldRim(c, disc, 4);
        }
        Symbol(c, fonts, symbol, cx, cy, 84);
        // Top left: the area's total sits top right.
        using var label = Gfx.TextPath(fonts.Bold, Symbols[symbol - 1].Label, 24, rect.Left + 96, rect.Top + 30, 1f, 3);
        Gfx.GoldText(c, label, 2, 120);
    }

    /// <summary>One symbol, about <paramref name="size"/> high, centred on (cx, cy).</summary>
    public static void Symbol(SKCanvas c, FontSet fonts, int symbol, float cx, float cy, float size)
    {
        // Codes 1 to 4 are drawn as text glyphs, 5 as the crowned head; 6 and any value not listed
        // get the flag, so an odd code does not throw here.
        switch (symbol)
        {
            case 1 or 2 or 3 or 4:
                // The four card suit characters in code order: heart, spade, diamond, club. Only
                // heart and diamond take the red ink.
                var glyph = symbol switch { 1 => "\u2665", 2 => "\u2660", 3 => "\u2666", _ => "\u2663" };
                var red = symbol is 1 or 3;
                using (var path = Gfx.TextPath(fonts.Regular, glyph, size * 1.05f, cx, cy))
                {
                    var ink = red ? new SKColor(0xD2, 0x10, 0x2E) : new SKColor(0x18, 0x18, 0x20);
                    // The gradient is spread over the nominal size around cy, not the glyph's real
                    // bounds; at size 84 it runs from 42 above to 42 below.
                    using var fill = Gfx.Shaded(Gfx.Vertical(cy - size / 2, cy + size / 2, [Gfx.Lighter(ink, 0.25f), ink, Gfx.Darker(ink, 0.35f)]));
                    c.DrawPath(path, fill);
                }
                break;
            case 5:
                Crown(c, cx, cy, size);
                break;
            default:
                Flag(c, cx, cy, size);
                break;
        }
    }

    // The face: a king's head under a crown.
    private static void Crown(SKCanvas c, float cx, float cy, float size)
    {
        // The drawing is laid out for a height of about 100 and multiplied by s, so the numbers
        // below read as hundredths of the size. At 150, s is 1.5 and the head's radius of 30
        // becomes 45.
        float s = size / 100f;
        using (var head = Gfx.Shaded(Gfx.Radial(cx - 8 * s, cy + 2 * s, 40 * s, [new SKColor(0xF6, 0xCE, 0xA0), new SKColor(0xC8, 0x8C, 0x5A)])))
            c.DrawCircle(cx, cy + 14 * s, 30 * s, head);
        using (var eyes = Gfx.Fill(new SKColor(0x2A, 0x18, 0x10)))
        {
            c.DrawCircle(cx - 11 * s, cy + 10 * s, 4 * s, eyes);
            c.DrawCircle(cx + 11 * s, cy + 10 * s, 4 * s, eyes);
        }
        using (var beard = Gfx.Fill(new SKColor(0x5A, 0x30, 0x18)))
        {
            using var path = new SKPath();
            // Two curves between the same end points form a crescent: the lower one sinks to 41
            // units below cy and the upper one only to 27, so the beard stays within the head,
            // which ends at 44.
            path.MoveTo(cx - 26 * s, cy + 18 * s);
            path.QuadTo(cx, cy + 64 * s, cx + 26 * s, cy + 18 * s);
            path.QuadTo(cx, cy + 36 * s, cx - 26 * s, cy + 18 * s);
            c.DrawPath(path, beard);
        }
        // Painted after the head so that it covers the forehead: the head's top is 16 units above
        // cy and the crown's base 6 above. The middle point, at 50, stands higher than the outer
        // ones at 44.
        using var crown = new SKPath();
        crown.MoveTo(cx - 34 * s, cy - 6 * s);
        crown.LineTo(cx - 40 * s, cy - 44 * s);
        crown.LineTo(cx - 18 * s, cy - 24 * s);
        crown.LineTo(cx, cy - 50 * s);
        crown.LineTo(cx + 18 * s, cy - 24 * s);
        crown.LineTo(cx + 40 * s, cy - 44 * s);
        crown.LineTo(cx + 34 * s, cy - 6 * s);
        crown.Close();
        using (var gold = Gfx.Shaded(Gfx.GoldShader(cy - 50 * s, cy - 6 * s)))
            c.DrawPath(crown, gold);
        using (var edge = Gfx.Stroke(Gfx.GoldDark, 2.5f * s))
            c.DrawPath(crown, edge);
        using var jewel = Gfx.Fill(new SKColor(0xC8, 0x10, 0x2E));
        c.DrawCircle(cx, cy - 20 * s, 5 * s, jewel);
    }

    // The flag: a pole with a swallow-tailed pennant.
    private static void Flag(SKCanvas c, float cx, float cy, float size)
    {
        // Same scheme as in Crown: offsets are hundredths of the size, measured from the centre.
        float s = size / 100f;
        using (var pole = Gfx.Shaded(Gfx.GoldShader(cy - 48 * s, cy + 48 * s)))
            c.DrawRoundRect(new SKRect(cx - 30 * s, cy - 46 * s, cx - 23 * s, cy + 48 * s), 3 * s, 3 * s, pole);
        using var cloth = new SKPath();
        cloth.MoveTo(cx - 23 * s, cy - 42 * s);
        cloth.QuadTo(cx + 6 * s, cy - 52 * s, cx + 38 * s, cy - 36 * s);
        // The edge steps back from 38 to 20 units and out to 38 again, which cuts the notch of the
        // swallow tail. The cloth begins at -23, the pole's right edge, so the two touch.
        cloth.LineTo(cx + 20 * s, cy - 20 * s);
        cloth.LineTo(cx + 38 * s, cy - 2 * s);
        cloth.QuadTo(cx + 6 * s, cy - 16 * s, cx - 23 * s, cy - 4 * s);
        cloth.Close();
        using (var fill = Gfx.Shaded(Gfx.Vertical(cy - 50 * s, cy, [new SKColor(0xFF, 0x8A, 0x1E), new SKColor(0xE0, 0x4A, 0x0A)])))
            c.DrawPath(cloth, fill);
        using (var edge = Gfx.Stroke(new SKColor(0x7A, 0x22, 0x04), 2 * s))
            c.DrawPath(cloth, edge);
        using var knob = Gfx.Shaded(Gfx.GoldShader(cy - 54 * s, cy - 42 * s));
        // Centred on the pole's middle, (-30 - 23) / 2 = -26.5, and painted after the pole so that
        // it caps its top end.
        c.DrawCircle(cx - 26.5f * s, cy - 48 * s, 6 * s, knob);
        using var ground = Gfx.Fill(new SKColor(0x1E, 0x7A, 0x4A));
        // Painted last to hide the pole's foot, which ends at 48 within the oval's 40 to 52.
        c.DrawOval(new SKRect(cx - 44 * s, cy + 40 * s, cx - 10 * s, cy + 52 * s), ground);
    }

    /// <summary>
    /// Side of one face in pixels. DiceFaces places six in a row from the origin, so its canvas
    /// needs 1536 by 256.
    /// </summary>
    public const int FaceSize = 256;

    /// <summary>The dice's six faces side by side, heart to flag: ivory with a bevelled edge and the symbol.</summary>
    public static void DiceFaces(SKCanvas c, FontSet fonts)
    {
        for (var i = 0; i < 6; i++)
        {
            // Face i starts at i * 256 and shows code i + 1: the third face, the diamond, covers x
            // 512 to 768 with its symbol centred on (640, 132). The body fills the whole square,
            // corners included, so neighbouring faces meet without a gap and the bevel is only a
            // line drawn on top.
            float x = i * FaceSize;
            var rect = new SKRect(x, 0, x + FaceSize, FaceSize);
            using (var body = Gfx.Shaded(Gfx.Radial(x + FaceSize * 0.4f, FaceSize * 0.35f, FaceSize * 0.9f,
                [new SKColor(0xFF, 0xFE, 0xF6), new SKColor(0xF4, 0xEC, 0xD6), new SKColor(0xD8, 0xCA, 0xA6)], [0, 0.6f, 1])))
                c.DrawRect(rect, body);
            var bevel = new SKRect(x + 14, 14, x + FaceSize - 14, FaceSize - 14);
            using (var edge = Gfx.Stroke(new SKColor(0xB8, 0xA6, 0x7C, 120), 6))
                c.DrawRoundRect(bevel, 36, 36, edge);
            // The inner line is inset by 6 and its corner radius is 6 smaller, 30 against 36,
            // which keeps the distance to the outer line even around the corners.
            using (var shine = Gfx.Stroke(new SKColor(255, 255, 255, 150), 3))
                c.DrawRoundRect(new SKRect(bevel.Left + 6, bevel.Top + 6, bevel.Right - 6, bevel.Bottom - 6), 30, 30, shine);
            Symbol(c, fonts, i + 1, x + FaceSize / 2f, FaceSize / 2f + 4, 150);
        }
    }

    public const int StripSize = 64;

    /// <summary>One past result of the strip: an ivory disc with the symbol.</summary>
    public static void StripDot(SKCanvas c, FontSet fonts, int symbol)
    {
        // A radius of 28 in a square of 64 leaves 4 units on each side. That holds the rim, which
        // reaches 1.5 beyond the disc, and the shadow, which is shifted down by 2 and ends at 62.
        const float cx = StripSize / 2f, cy = StripSize / 2f, r = 28;
        using (var shadow = Gfx.Fill(new SKColor(0, 0, 0, 110)))
            c.DrawCircle(cx, cy + 2, r, shadow);
        using (var face = Gfx.Shaded(Gfx.Radial(cx - 8, cy - 10, r * 1.6f, [new SKColor(0xFF, 0xFD, 0xF2), new SKColor(0xE6, 0xD8, 0xB4)])))
            c.DrawCircle(cx, cy, r, face);
        using (var rim = Gfx.Shaded(Gfx.GoldDiagonal(new SKRect(cx - r, cy - r, cx + r, cy + r)), SKPaintStyle.Stroke, 3))
            c.DrawCircle(cx, cy, r, rim);
        // The code follows the same rule as in the areas, 1 for heart to 6 for flag; the symbol
        // goes on last, above face and rim.
        Symbol(c, fonts, symbol, cx, cy + 1, 36);
    }
}
