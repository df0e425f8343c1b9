/*
 * Paints the 7 up down table and its sprites onto canvases the caller hands in. Felt covers the
 * full 1920 by 1080 picture and calls Area for each entry of BetAreas, while Regions turns the
 * same rectangles, with the jar's two places, into named regions, so picture and regions move
 * together. ClosedJar and OpenJar both start from Tray; OpenJar then adds two calls of Die and a
 * badge. The methods keep no state between calls, but within each one the order of drawing
 * matters, since later paint covers earlier.
 */
using SkiaSharp;

namespace Casino.ContentBuilder;

/// <summary>
/// The 7 up down table: its felt with the jar's tray and the three bet areas (down, seven, up),
/// the closed dice jar, the jar opened on each sum 2 to 12 (two dice and the sum), and the
/// strip's disc. The pieces it shares with red and black come from <see cref="RedBlackArt"/>.
/// </summary>
internal static class SevenUpDownArt
{
    /// <summary>
    /// Felt lays most things out with literal coordinates round x = 960, so changing these sizes
    /// alone would not move the areas, the title or the jar's places.
    /// </summary>
    public const int Width = 1920, Height = 1080;

    /// <summary>
    /// The jar's drawings centre on JarWidth / 2 but use fixed heights, with the tray reaching down
    /// to 268, so a smaller JarHeight could cut off the foot.
    /// </summary>
    public const int JarWidth = 320, JarHeight = 280;

    /// <summary>
    /// Static fields are set in the order they are written, so these three must stay above
    /// BetAreas, which copies them; below it, the areas would get the default colour, all zeros.
    /// </summary>
    public static readonly SKColor DownBlue = new(0x1E, 0x62, 0xC0);
    public static readonly SKColor SevenGold = new(0xB8, 0x80, 0x10);
    public static readonly SKColor UpRed = new(0xC0, 0x22, 0x36);

    /// <summary>The bet areas: region name, label, the sums it takes, colour.</summary>
    public static readonly (string Name, string Label, string Sums, SKColor Color, SKRect Rect)[] BetAreas =
    [
        ("down", "DOWN", "2 - 6", DownBlue, new SKRect(300, 590, 760, 900)),
        ("seven", "SEVEN", "7", SevenGold, new SKRect(790, 590, 1130, 900)),
        ("up", "UP", "8 - 12", UpRed, new SKRect(1160, 590, 1620, 900)),
    ];

    /// <summary>Where the jar rests between rounds and where it is shaken.</summary>
    public static readonly SKRect JarRest = new(800, 150, 800 + JarWidth, 150 + JarHeight);
    /// <summary>
    /// The same size as JarRest but 100 lower: it ends at 530, above the title line at 556.
    /// </summary>
    public static readonly SKRect JarShake = new(800, 250, 800 + JarWidth, 250 + JarHeight);

    public static List<SpriteRegion> Regions() =>
    [
        .. BetAreas.Select(a => Region(a.Name, a.Rect)),
        Region("jar", JarRest),
        Region("shake", JarShake),
    ];

    /// <summary>
    /// The casts drop fractions, which costs nothing while the rectangles hold whole numbers: 790
    /// to 1130 gives X 790 and Width 340.
    /// </summary>
    private static SpriteRegion Region(string name, SKRect r) =>
        new() { Name = name, X = (int)r.Left, Y = (int)r.Top, Width = (int)r.Width, Height = (int)r.Height };

    public static void Felt(SKCanvas c, FontSet fonts)
    {
        using (var felt = Gfx.Shaded(Gfx.Radial(960, 560, 1150,
            [new SKColor(0x1C, 0x7A, 0x4C), new SKColor(0x0E, 0x52, 0x34), new SKColor(0x06, 0x30, 0x1E), new SKColor(0x02, 0x14, 0x0C)],
            [0f, 0.35f, 0.7f, 1f])))
            c.DrawRect(0, 0, Width, Height, felt);
        // The noise has a fixed seed, 11, so the grain comes out the same on each run.
        using (var grain = new SKPaint { Shader = SKShader.CreatePerlinNoiseFractalNoise(0.9f, 0.9f, 2, 11), BlendMode = SKBlendMode.Overlay, Color = new SKColor(255, 255, 255, 22) })
            c.DrawRect(0, 0, Width, Height, grain);
        Backdrops.Lattice(c, Width, Height, 90, new SKColor(0xD0, 0xF0, 0xD8, 8));

        // The dealer's half-moon around the jar's place.
        using (var arc = new SKPath())
        {
            // Angles run clockwise from the right, so 8 to 172 degrees is the lower half of the
            // oval, stopping 8 degrees short at both ends. Its lowest point is y = 500, between
            // the mat, which ends at 446, and the title.
            arc.AddArc(new SKRect(470, -300, 1450, 500), 8, 164);
            using var glow = Gfx.Stroke(new SKColor(0xF2, 0xC1, 0x4E, 60), 14);
            // The blur turns this wide stroke into a glow, so it goes down first and the sharp
            // line is laid along its middle.
            glow.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 8);
            c.DrawPath(arc, glow);
            using var line = Gfx.Shaded(Gfx.GoldShader(0, 500), SKPaintStyle.Stroke, 4);
            c.DrawPath(arc, line);
        }
        // The jar's mat: a dark velvet oval it stands on, so the jar reads where it rests.
        var mat = new SKRect(JarRest.Left - 10, JarRest.Bottom - 74, JarRest.Right + 10, JarRest.Bottom + 16);
        using (var oval = new SKPath())
        {
            oval.AddOval(mat);
            using (var fill = Gfx.Shaded(Gfx.Radial(mat.MidX, mat.MidY, mat.Width * 0.55f, [new SKColor(0x0A, 0x2A, 0x1A, 220), new SKColor(0x02, 0x10, 0x08, 200)])))
                c.DrawPath(oval, fill);
            using var rim = Gfx.Shaded(Gfx.GoldShader(mat.Top, mat.Bottom), SKPaintStyle.Stroke, 3);
            c.DrawPath(oval, rim);
        }

        using (var title = Gfx.TextPath(fonts.Bold, "7 UP DOWN", 40, 960, 556, 1f, 12))
            Gfx.FancyText(c, title, b => Gfx.GoldShader(b.Top, b.Bottom), new SKColor(0x02, 0x14, 0x0C), 2, 4, 2, 90);
        using (var lines = Gfx.Shaded(Gfx.GoldShader(545, 570), SKPaintStyle.Stroke, 2))
        {
            // The lines mirror each other round x = 960 and leave 800 to 1120 free for the title;
            // a longer title would run into them.
            c.DrawLine(560, 556, 800, 556, lines);
            c.DrawLine(1120, 556, 1360, 556, lines);
        }
        Backdrops.Diamond(c, 550, 556, 7);
        Backdrops.Diamond(c, 1370, 556, 7);

        foreach (var (_, label, sums, color, rect) in BetAreas)
            Area(c, fonts, rect, label, sums, color);
        // Comes last so that the darkening falls over the bet areas as well as the cloth.
        Gfx.Vignette(c, Width, Height, 190, 0.5f);
    }

    private static void Area(SKCanvas c, FontSet fonts, SKRect rect, string label, string sums, SKColor color)
    {
        using var shape = Gfx.RoundRect(rect, 26);
        Gfx.Shadow(c, shape, 10, 0, 8, 130);
        using (var fill = Gfx.Shaded(Gfx.Vertical(rect.Top, rect.Bottom, [color.WithAlpha(228), Gfx.Darker(color, 0.6f).WithAlpha(238)])))
            c.DrawPath(shape, fill);
        c.Save();
        // The sheen is painted as a plain rectangle, so without the clip it would spill past the
        // rounded corners. Restore must lift the clip before the rim and text are drawn.
        c.ClipPath(shape, SKClipOperation.Intersect, true);
        using (var sheen = Gfx.Shaded(Gfx.Radial(rect.MidX, rect.Top, rect.Width * 0.6f, [new SKColor(255, 255, 255, 55), new SKColor(255, 255, 255, 0)])))
            c.DrawRect(rect, sheen);
        c.Restore();
        Gfx.InnerShadow(c, shape, 10, 2, 120);
        Gfx.GoldRim(c, shape, 5);
        // The sums large in the middle, the area's name under them, clear of the two pills.
        var size = Gfx.FitSize(fonts.Bold, sums, rect.Width - 80, 96);
        // In an area from 590 to 900 the sums are centred at y 727 and the name at 803.
        using (var big = Gfx.TextPath(fonts.Bold, sums, size, rect.MidX, rect.MidY - 18, 1f, 4))
            Gfx.FancyText(c, big, b => Gfx.Vertical(b.Top, b.Bottom, [SKColors.White, new SKColor(0xF0, 0xE6, 0xD0)]), new SKColor(0, 0, 0, 160), 2.5f, 8, 5, 170);
        using var name = Gfx.TextPath(fonts.Bold, label, 34, rect.MidX, rect.MidY + 58, 1f, 8);
        Gfx.GoldText(c, name, 1.5f, 120);
    }

    // ---- The jar ----

    private static readonly SKColor Leather = new(0x7A, 0x2E, 0x12);

    /// <summary>The closed jar: a leather cup upside down on its wooden tray, gold bands and a knob.</summary>
    public static void ClosedJar(SKCanvas c)
    {
        // The tray comes first so that the cup, whose foot at 214 lies within the tray's 188 to
        // 268, seems to stand in it.
        Tray(c);
        const float cx = JarWidth / 2f;
        using var cup = new SKPath();
        // Two mirrored curves run from the left foot (48, 214) to the top (160, 46) and down to
        // (272, 214), and Close adds the straight foot. A control point moved on one side needs
        // the same move on the other.
        cup.MoveTo(cx - 112, 214);
        cup.CubicTo(cx - 118, 120, cx - 92, 52, cx, 46);
        cup.CubicTo(cx + 92, 52, cx + 118, 120, cx + 112, 214);
        cup.Close();
        Gfx.Shadow(c, cup, 14, 0, 10, 170);
        using (var body = Gfx.Shaded(Gfx.Radial(cx - 40, 96, 190, [Gfx.Lighter(Leather, 0.35f), Leather, Gfx.Darker(Leather, 0.55f)], [0, 0.55f, 1])))
            c.DrawPath(cup, body);
        Gfx.GoldRim(c, cup, 4);
        // Two gold bands round the cup.
        foreach (var y in new[] { 118f, 186f })
        {
            float half = y < 150 ? 104 : 112;
            var band = new SKRect(cx - half, y - 9, cx + half, y + 9);
            c.Save();
            // Trims the band's square ends to the cup's curved sides, which draw in towards the
            // top.
            c.ClipPath(cup, SKClipOperation.Intersect, true);
            using (var gold = Gfx.Shaded(Gfx.GoldShader(band.Top, band.Bottom)))
                c.DrawRect(band, gold);
            c.Restore();
        }
        // A sheen down the cup's left side.
        c.Save();
        c.ClipPath(cup, SKClipOperation.Intersect, true);
        using (var sheen = Gfx.Shaded(Gfx.Radial(cx - 60, 90, 80, [new SKColor(255, 255, 255, 70), new SKColor(255, 255, 255, 0)])))
            c.DrawOval(new SKRect(cx - 110, 40, cx - 10, 200), sheen);
        c.Restore();
        // The knob.
        using var knob = new SKPath();
        // Covers y 20 to 56 and so hides the point at 46 where the cup's two curves meet.
        knob.AddCircle(cx, 38, 18);
        Gfx.Shadow(c, knob, 5, 0, 3, 150);
        using (var gold = Gfx.Shaded(Gfx.Radial(cx - 6, 32, 26, [Gfx.GoldLight, Gfx.Gold, Gfx.GoldDeep], [0, 0.5f, 1])))
            c.DrawPath(knob, gold);
    }

    /// <summary>The jar lifted off its tray: two dice making <paramref name="sum"/> and the sum on a badge above them.</summary>
    public static void OpenJar(SKCanvas c, FontSet fonts, int sum)
    {
        Tray(c);
        // Integer division splits the sum as evenly as it can, with any odd one going to the right
        // die: 7 gives 3 and 4, 11 gives 5 and 6. The sum must be 2 to 12, the range in which both
        // dice come out from 1 to 6.
        int a = sum / 2, b = sum - a;
        // The centres are 124 apart and the dice 92 wide, which leaves room for the tilted
        // corners.
        Die(c, JarWidth / 2f - 62, 178, 92, a, -9);
        Die(c, JarWidth / 2f + 62, 174, 92, b, 7);
        // The sum on a gold badge over the dice.
        const float bx = JarWidth / 2f, by = 62, r = 52;
        using var badge = new SKPath();
        badge.AddCircle(bx, by, r);
        Gfx.Shadow(c, badge, 10, 0, 6, 170);
        // Follows the split of the bet areas, so the badge has the colour of the area the sum
        // falls in.
        var color = sum < 7 ? DownBlue : sum == 7 ? SevenGold : UpRed;
        using (var fill = Gfx.Shaded(Gfx.Radial(bx - 14, by - 16, r * 1.6f, [Gfx.Lighter(color, 0.35f), color, Gfx.Darker(color, 0.45f)], [0, 0.5f, 1])))
            c.DrawPath(badge, fill);
        Gfx.GoldRim(c, badge, 5);
        using var number = Gfx.TextPath(fonts.Bold, sum.ToString(System.Globalization.CultureInfo.InvariantCulture), sum >= 10 ? 52 : 60, bx, by + 2);
        Gfx.FancyText(c, number, bb => Gfx.Vertical(bb.Top, bb.Bottom, [SKColors.White, new SKColor(0xF0, 0xE6, 0xD0)]), new SKColor(0, 0, 0, 170), 2.5f, 4, 2, 150);
    }

    // A round wooden tray at the jar's foot.
    private static void Tray(SKCanvas c)
    {
        // Both jar drawings use these same coordinates, so the tray stays put when one sprite
        // replaces the other.
        var rect = new SKRect(18, 188, JarWidth - 18, 268);
        using var tray = new SKPath();
        tray.AddOval(rect);
        Gfx.Shadow(c, tray, 12, 0, 8, 160);
        using (var wood = Gfx.Shaded(Gfx.Vertical(rect.Top, rect.Bottom, [new SKColor(0x9A, 0x5A, 0x24), new SKColor(0x5A, 0x2C, 0x0C)])))
            c.DrawPath(tray, wood);
        Gfx.GoldRim(c, tray, 4);
        var inner = new SKRect(rect.Left + 18, rect.Top + 10, rect.Right - 18, rect.Bottom - 14);
        using var bowl = new SKPath();
        bowl.AddOval(inner);
        using (var felt = Gfx.Shaded(Gfx.Radial(inner.MidX, inner.MidY, inner.Width * 0.55f, [new SKColor(0x1C, 0x6A, 0x40), new SKColor(0x0A, 0x34, 0x1E)])))
            c.DrawPath(bowl, felt);
        Gfx.InnerShadow(c, bowl, 8, 3, 150);
    }

    // One die, ivory with pips, turned a little.
    private static void Die(SKCanvas c, float cx, float cy, float size, int pips, float degrees)
    {
        c.Save();
        // Turns the canvas about the die's own centre, so the body and pips below are placed as if
        // it were upright; Restore undoes the turn before the next drawing.
        c.RotateDegrees(degrees, cx, cy);
        var rect = new SKRect(cx - size / 2, cy - size / 2, cx + size / 2, cy + size / 2);
        using var body = Gfx.RoundRect(rect, size * 0.18f);
        Gfx.Shadow(c, body, 8, 0, 6, 170);
        using (var ivory = Gfx.Shaded(Gfx.Radial(rect.Left + size * 0.35f, rect.Top + size * 0.3f, size, [new SKColor(0xFF, 0xFE, 0xF6), new SKColor(0xF2, 0xEA, 0xD2), new SKColor(0xD0, 0xC2, 0x9C)], [0, 0.6f, 1])))
            c.DrawPath(body, ivory);
        using (var edge = Gfx.Stroke(new SKColor(0xA8, 0x96, 0x6C, 160), 2))
            c.DrawPath(body, edge);
        // Pips sit on a grid of -1, 0 and 1 scaled by q: at size 92 a corner pip lies about 23.9
        // from the centre both ways, with a radius of about 7.8.
        float q = size * 0.26f, pip = size * 0.085f;
        // The first arm's new[] gives the switch its array type; the bracketed arms have none of
        // their own and take it from there.
        var spots = pips switch
        {
            1 => new[] { (0f, 0f) },
            2 => [(-1f, -1f), (1f, 1f)],
            3 => [(-1f, -1f), (0f, 0f), (1f, 1f)],
            4 => [(-1f, -1f), (1f, -1f), (-1f, 1f), (1f, 1f)],
            5 => [(-1f, -1f), (1f, -1f), (0f, 0f), (-1f, 1f), (1f, 1f)],
            _ => [(-1f, -1f), (1f, -1f), (-1f, 0f), (1f, 0f), (-1f, 1f), (1f, 1f)],
        };
        var ink = pips == 1 ? Gfx.CardRed : new SKColor(0x1A, 0x14, 0x18);
        using (var dot = Gfx.Fill(ink))
            foreach (var (x, y) in spots)
                c.DrawCircle(cx + x * q, cy + y * q, pips == 1 ? pip * 1.5f : pip, dot);
        c.Restore();
    }

    public const int StripSize = 64;

    /// <summary>The strip's disc: dark with a gold rim; the result's text is written over it by the screen.</summary>
    public static void StripDot(SKCanvas c)
    {
        // The shadow, shifted down 2, reaches y 63 and the rim's stroke 62.5, so both stay inside
        // the 64 square; a larger r would soon be cut off.
        const float cx = StripSize / 2f, cy = StripSize / 2f, r = 29;
        using (var shadow = Gfx.Fill(new SKColor(0, 0, 0, 110)))
            c.DrawCircle(cx, cy + 2, r, shadow);
        using (var face = Gfx.Shaded(Gfx.Radial(cx - 8, cy - 10, r * 1.6f, [new SKColor(0x2A, 0x5A, 0x40), new SKColor(0x0C, 0x2A, 0x1A)])))
            c.DrawCircle(cx, cy, r, face);
        using var rim = Gfx.Shaded(Gfx.GoldDiagonal(new SKRect(cx - r, cy - r, cx + r, cy + r)), SKPaintStyle.Stroke, 3);
        c.DrawCircle(cx, cy, r, rim);
    }
}
