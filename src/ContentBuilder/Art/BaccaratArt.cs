/*
 * Paints the baccarat table picture and holds the rectangles it is laid out from. CardPlaces and
 * BetAreas feed both Regions, which turns them into named sprite regions, and Draw, which paints
 * at the same coordinates, so editing an entry moves the picture and its region together. Draw
 * works from back to front on the caller's canvas: felt, lattice, arc, side plates, card places,
 * lettering, bet areas, and a vignette over it all. StripDot stands apart from that picture and
 * paints one result disc in a square of StripSize.
 */
using SkiaSharp;

namespace Casino.ContentBuilder;

/// <summary>
/// The baccarat felt: the player's and the banker's card places (two each and a third beside
/// them), the three main bet areas over the two pair areas, and the strip's result discs.
/// </summary>
internal static class BaccaratArt
{
    /// <summary>
    /// Most coordinates in Draw are literals for this size, such as 960 for the middle, so changing
    /// these constants alone does not move them.
    /// </summary>
    public const int Width = 1920, Height = 1080;

    /// <summary>
    /// BetAreas copies these colours in its own initialiser. Static fields are initialised in
    /// textual order, so the colours must stay above it or the areas would get the default colour.
    /// </summary>
    public static readonly SKColor PlayerBlue = new(0x1E, 0x5A, 0xC8);
    public static readonly SKColor BankerRed = new(0xC8, 0x1E, 0x32);
    public static readonly SKColor TieGreen = new(0x1E, 0x9A, 0x50);

    private const float CardW = 120, CardH = 170, CardTop = 232;

    /// <summary>The card places in the order the server deals them into: player 1, banker 1, player 2, banker 2, player 3, banker 3.</summary>
    public static readonly (string Name, SKRect Rect)[] CardPlaces =
    [
        ("p1", Card(670)), ("b1", Card(1000)), ("p2", Card(800)), ("b2", Card(1130)), ("p3", Card(540)), ("b3", Card(1260)),
    ];

    /// <summary>
    /// Only the left edge varies, so the places form one row from y 232 to 402. Card(670) ends at
    /// 790, which leaves 10 before Card(800).
    /// </summary>
    private static SKRect Card(float left) => new(left, CardTop, left + CardW, CardTop + CardH);

    /// <summary>The bet areas: name, label, payout line, colour.</summary>
    public static readonly (string Name, string Label, string Pays, SKColor Color, SKRect Rect)[] BetAreas =
    [
        ("player_pair", "PLAYER PAIR", "11 : 1", PlayerBlue, new SKRect(400, 742, 950, 900)),
        ("banker_pair", "BANKER PAIR", "11 : 1", BankerRed, new SKRect(970, 742, 1520, 900)),
        ("player", "PLAYER", "1 : 1", PlayerBlue, new SKRect(400, 472, 820, 724)),
        ("tie", "TIE", "8 : 1", TieGreen, new SKRect(835, 472, 1085, 724)),
        ("banker", "BANKER", "0.95 : 1", BankerRed, new SKRect(1100, 472, 1520, 724)),
    ];

    /// <summary>
    /// Card places come first, then bet areas, each in the order of its table.
    /// </summary>
    public static List<SpriteRegion> Regions() =>
    [
        .. CardPlaces.Select(p => Region(p.Name, p.Rect)),
        .. BetAreas.Select(a => Region(a.Name, a.Rect)),
    ];

    /// <summary>
    /// The casts drop fractions, which costs nothing while the tables hold whole numbers: "player"
    /// becomes X 400, Y 472, Width 420, Height 252.
    /// </summary>
    private static SpriteRegion Region(string name, SKRect r) =>
        new() { Name = name, X = (int)r.Left, Y = (int)r.Top, Width = (int)r.Width, Height = (int)r.Height };

    public static void Draw(SKCanvas c, FontSet fonts)
    {
        using (var felt = Gfx.Shaded(Gfx.Radial(960, 560, 1150,
            [new SKColor(0x1E, 0x6A, 0x8C), new SKColor(0x10, 0x46, 0x66), new SKColor(0x08, 0x28, 0x40), new SKColor(0x03, 0x12, 0x20)],
            [0f, 0.35f, 0.7f, 1f])))
            c.DrawRect(0, 0, Width, Height, felt);
        // The noise is built with a constant seed, so repeated builds get the same grain, and the
        // low alpha of 22 keeps it faint.
        using (var grain = new SKPaint { Shader = SKShader.CreatePerlinNoiseFractalNoise(0.9f, 0.9f, 2, 11), BlendMode = SKBlendMode.Overlay, Color = new SKColor(255, 255, 255, 22) })
            c.DrawRect(0, 0, Width, Height, grain);
        Backdrops.Lattice(c, Width, Height, 90, new SKColor(0xC8, 0xE0, 0xF0, 8));

        // The dealer's half-moon: a gold arc the card places sit inside.
        using (var arc = new SKPath())
        {
            // Angles run clockwise from the right, so 10 to 170 degrees takes the lower part of
            // the oval, with its lowest point at (960, 450).
            arc.AddArc(new SKRect(420, -260, 1500, 450), 10, 160);
            using var glow = Gfx.Stroke(new SKColor(0xF2, 0xC1, 0x4E, 60), 14);
            // The blur is set on the wide stroke only; the 4 wide line drawn afterwards on the
            // same path stays sharp on top of its glow.
            glow.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 8);
            c.DrawPath(arc, glow);
            using var line = Gfx.Shaded(Gfx.GoldShader(0, 450), SKPaintStyle.Stroke, 4);
            c.DrawPath(arc, line);
        }

        // The spans match the outer edges of each side's three cards: 540 is the left of p3 and
        // 920 the right of p2, 1000 the left of b1 and 1380 the right of b3.
        Side(c, fonts, "PLAYER", PlayerBlue, 540, 920);
        Side(c, fonts, "BANKER", BankerRed, 1000, 1380);
        foreach (var (name, rect) in CardPlaces)
        {
            Table.CardPlace(c, rect);
            // Only the third places are labelled, in faint ink.
            if (name is "p3" or "b3")
            {
                using var hint = Gfx.TextPath(fonts.Bold, "3RD", 26, rect.MidX, rect.MidY, 1f, 4);
                using var ink = Gfx.Fill(new SKColor(0xF2, 0xD2, 0x7A, 90));
                c.DrawPath(hint, ink);
            }
        }
        using (var vs = Gfx.TextPath(fonts.Bold, "VS", 40, 960, CardTop + CardH / 2))
            Gfx.GoldText(c, vs, 2, 140);

        using (var title = Gfx.TextPath(fonts.Bold, "BACCARAT", 34, 960, 445, 1f, 12))
            Gfx.FancyText(c, title, b => Gfx.GoldShader(b.Top, b.Bottom), new SKColor(0x02, 0x10, 0x1C), 2, 4, 2, 90);
        using (var lines = Gfx.Shaded(Gfx.GoldShader(430, 460), SKPaintStyle.Stroke, 2))
        {
            // The two rules stop at 780 and 1140, which leaves 360 between them for the title
            // centred on 960 at the same height.
            c.DrawLine(600, 445, 780, 445, lines);
            c.DrawLine(1140, 445, 1320, 445, lines);
        }
        Backdrops.Diamond(c, 590, 445, 6);
        Backdrops.Diamond(c, 1330, 445, 6);

        // The name's ending picks the style, so a new small area needs a name ending in "_pair".
        foreach (var (name, label, pays, color, rect) in BetAreas)
            Area(c, fonts, rect, label, pays, color, big: !name.EndsWith("_pair", StringComparison.Ordinal));
        Gfx.Vignette(c, Width, Height, 190, 0.5f);
    }

    /// <summary>A side's name over its card places, on a coloured plate.</summary>
    private static void Side(SKCanvas c, FontSet fonts, string label, SKColor color, float left, float right)
    {
        // The inset of 60 on both sides keeps the plate centred over its cards: 540 to 920 gives a
        // plate from 600 to 860, centred on 730.
        var plate = new SKRect(left + 60, 186, right - 60, 222);
        using var shape = Gfx.RoundRect(plate, 18);
        Gfx.Shadow(c, shape, 6, 0, 3, 120);
        using (var fill = Gfx.Shaded(Gfx.Vertical(plate.Top, plate.Bottom, [Gfx.Lighter(color, 0.2f), Gfx.Darker(color, 0.3f)])))
            c.DrawPath(shape, fill);
        using (var rim = Gfx.Shaded(Gfx.GoldShader(plate.Top, plate.Bottom), SKPaintStyle.Stroke, 2))
            c.DrawPath(shape, rim);
        using var text = Gfx.TextPath(fonts.Bold, label, 24, plate.MidX, plate.MidY, 1f, 6);
        using var white = Gfx.Fill(SKColors.White);
        c.DrawPath(text, white);
    }

    private static void Area(SKCanvas c, FontSet fonts, SKRect rect, string label, string pays, SKColor color, bool big)
    {
        using var shape = Gfx.RoundRect(rect, big ? 26 : 20);
        Gfx.Shadow(c, shape, 10, 0, 8, 130);
        // The lower alpha of 150 lets more felt show through the top of the small areas; both
        // kinds end at 235 at the bottom.
        using (var fill = Gfx.Shaded(Gfx.Vertical(rect.Top, rect.Bottom, [color.WithAlpha(big ? (byte)225 : (byte)150), Gfx.Darker(color, 0.6f).WithAlpha(235)])))
            c.DrawPath(shape, fill);
        // The sheen is painted as a plain rectangle, so the clip keeps it off the rounded corners.
        // Restoring before the rim keeps the clip from cutting the drawing that follows.
        c.Save();
        c.ClipPath(shape, SKClipOperation.Intersect, true);
        using (var sheen = Gfx.Shaded(Gfx.Radial(rect.MidX, rect.Top, rect.Width * 0.6f, [new SKColor(255, 255, 255, 55), new SKColor(255, 255, 255, 0)])))
            c.DrawRect(rect, sheen);
        c.Restore();
        Gfx.InnerShadow(c, shape, 10, 2, 120);
        Gfx.GoldRim(c, shape, big ? 5 : 3);
        // Takes 30 off each side of the area, so the 250 wide tie area offers its label 190.
        var size = Gfx.FitSize(fonts.Bold, label, rect.Width - 60, big ? 64 : 40);
        // The label sits above the middle and the odds below it, by 10 and 44 in a big area, so
        // the two lines stack without overlapping.
        using (var text = Gfx.TextPath(fonts.Bold, label, size, rect.MidX, rect.MidY - (big ? 10 : 6), 1f, big ? 6 : 4))
            Gfx.FancyText(c, text, b => Gfx.Vertical(b.Top, b.Bottom, [SKColors.White, new SKColor(0xF0, 0xE6, 0xD0)]), new SKColor(0, 0, 0, 160), 2.5f, 8, 5, 170);
        using var odds = Gfx.TextPath(fonts.Bold, pays, big ? 30 : 24, rect.MidX, rect.MidY + (big ? 44 : 30), 1f, 2);
        Gfx.GoldText(c, odds, 1.5f, 120);
    }

    public const int StripSize = 64;

    /// <summary>One result of the strip: a disc in the side's colour with its letter.</summary>
    public static void StripDot(SKCanvas c, FontSet fonts, string letter, SKColor baseColor)
    {
        // The disc spans 5 to 59 in the 64 square. That leaves room for the rim, which adds 1.5,
        // and for the shadow, which reaches down to 61.
        const float cx = StripSize / 2f, cy = StripSize / 2f, r = 27;
        using (var shadow = Gfx.Fill(new SKColor(0, 0, 0, 110)))
            c.DrawCircle(cx, cy + 2, r, shadow);
        // The light is centred up and to the left of the disc. Its radius of 43.2 still covers the
        // far edge, about 39.8 away.
        using (var face = Gfx.Shaded(Gfx.Radial(cx - 8, cy - 10, r * 1.6f, [Gfx.Lighter(baseColor, 0.35f), baseColor, Gfx.Darker(baseColor, 0.4f)], [0, 0.5f, 1])))
            c.DrawCircle(cx, cy, r, face);
        using (var rim = Gfx.Shaded(Gfx.GoldDiagonal(new SKRect(cx - r, cy - r, cx + r, cy + r)), SKPaintStyle.Stroke, 3))
            c.DrawCircle(cx, cy, r, rim);
        using var glyph = Gfx.TextPath(fonts.Bold, letter, 30, cx, cy + 1);
        using var white = Gfx.Fill(SKColors.White);
        c.DrawPath(glyph, white);
    }
}
