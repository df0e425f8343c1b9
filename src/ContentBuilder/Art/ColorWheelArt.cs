/*
 * Draws the pieces of a ten-number colour wheel game and lists the places on its felt as named
 * regions. The rectangles for the numbers and colours are worked out once, when the class is
 * initialised; Felt draws its tiles from them and Regions reports the same ones, so the picture
 * and the regions agree. ColoursOf decides the colouring for both Ball and Wheel, which keeps the
 * board, the strip and the wheel in step. The painting methods keep nothing between calls, and
 * inside each one the order of drawing is the stacking order.
 */
using System.Globalization;
using SkiaSharp;

namespace Casino.ContentBuilder;

/// <summary>
/// The colour-prediction wheel table: a felt with the wheel's plinth on the left and the board of
/// targets on the right (the numbers 0 to 9 in two rows, the three colours below), the wheel
/// itself with ten segments clockwise from 0 at the top, its pointer, one segment's glow, and a
/// ball per number for the strip. Odd numbers are green, even ones red, 0 and 5 half violet.
/// </summary>
internal static class ColorWheelArt
{
    public const int Width = 1920, Height = 1080;
    public const int WheelSize = 600;
    /// <summary>
    /// Sets the angles of the wheel and the glow only. The board's rectangles and the special cases
    /// 0 and 5 are written out for ten numbers, so changing this alone would make wheel and board
    /// disagree.
    /// </summary>
    public const int Segments = 10;
    public const int PointerWidth = 90, PointerHeight = 110;
    public const int BallSize = 64;

    /// <summary>
    /// The three colours must stay above ColourTargets: static initialisers run in textual order,
    /// and a colour declared below the table would still be transparent black when the table copies
    /// it.
    /// </summary>
    public static readonly SKColor Green = new(0x1E, 0xB8, 0x5A);
    public static readonly SKColor Red = new(0xE0, 0x26, 0x3C);
    public static readonly SKColor Violet = new(0x8A, 0x2B, 0xE2);

    /// <summary>The wheel's centre on the felt, pixels from the top left.</summary>
    public static readonly SKPoint WheelCentre = new(490, 500);

    /// <summary>
    /// The index is the number itself. MakeNumbers reads constants alone, so it does not matter
    /// that the board's edges and gap are declared further down.
    /// </summary>
    public static readonly SKRect[] Numbers = MakeNumbers();

    /// <summary>
    /// Entry i belongs to rectangle i of Colours, both in Felt and in Regions. Name becomes the
    /// region's name, while Label and Pays are painted on the tile. With fewer than three entries
    /// both methods would fail on the index.
    /// </summary>
    public static readonly (string Name, string Label, string Pays, SKColor Color)[] ColourTargets =
    [
        ("green", "GREEN", "x2", Green), ("violet", "VIOLET", "x4.5", Violet), ("red", "RED", "x2", Red),
    ];

    public static readonly SKRect[] Colours = MakeColours();

    private const float BoardLeft = 1010, BoardRight = 1850, Gap = 16;

    private static SKRect[] MakeNumbers()
    {
        // Five tiles and four gaps fill the board: (1850 - 1010 - 4 * 16) / 5 = 155.2 pixels a
        // tile.
        var w = (BoardRight - BoardLeft - 4 * Gap) / 5;
        var rects = new SKRect[10];
        for (var i = 0; i < 10; i++)
        {
            // The remainder gives the column and the whole-number division the row. Number 7 is in
            // column 2, at x = 1010 + 2 * 171.2 = 1352.4, and in the second row, at y = 446.
            var x = BoardLeft + (i % 5) * (w + Gap);
            var y = 270 + (i / 5) * (160 + Gap);
            // Both edges are rounded from the exact x, so rounding errors do not add up along the
            // row: number 1 runs from 1181.2 to 1336.4 and becomes 1181 to 1336, and number 4
            // still ends at 1850.
            rects[i] = new SKRect(MathF.Round(x), y, MathF.Round(x + w), y + 160);
        }
        return rects;
    }

    private static SKRect[] MakeColours()
    {
        // This gives 269.33 pixels a tile. After rounding the tiles run 1010 to 1279, 1295 to 1565
        // and 1581 to 1850, so the middle one is a pixel wider than its neighbours.
        var w = (BoardRight - BoardLeft - 2 * Gap) / 3;
        var rects = new SKRect[3];
        for (var i = 0; i < 3; i++)
        {
            var x = BoardLeft + i * (w + Gap);
            rects[i] = new SKRect(MathF.Round(x), 640, MathF.Round(x + w), 780);
        }
        return rects;
    }

    /// <summary>
    /// The wheel comes first, then number0 to number9, then the colours by name. The wheel's region
    /// is the square around it, 190 to 790 across and 200 to 800 down, so it takes in the corners
    /// outside the round wheel.
    /// </summary>
    public static List<SpriteRegion> Regions() =>
    [
        Region("wheel", new SKRect(WheelCentre.X - WheelSize / 2f, WheelCentre.Y - WheelSize / 2f, WheelCentre.X + WheelSize / 2f, WheelCentre.Y + WheelSize / 2f)),
        .. Numbers.Select((r, i) => Region("number" + i.ToString(CultureInfo.InvariantCulture), r)),
        .. Colours.Select((r, i) => Region(ColourTargets[i].Name, r)),
    ];

    /// <summary>
    /// The casts cut fractions off instead of rounding, which loses nothing here because the
    /// rectangles passed in already have whole edges.
    /// </summary>
    private static SpriteRegion Region(string name, SKRect r) =>
        new() { Name = name, X = (int)r.Left, Y = (int)r.Top, Width = (int)r.Width, Height = (int)r.Height };

    /// <summary>The colours of a number's segment or ball: one, or two where violet shares it.</summary>
    public static SKColor[] ColoursOf(int n) => n switch
    {
        0 => [Red, Violet],
        5 => [Green, Violet],
        _ when n % 2 == 1 => [Green],
        _ => [Red],
    };

    /// <summary>
    /// Works from the back to the front: background, plinth, board, tiles, and the vignette last so
    /// that it darkens all of them towards the edges. The wheel is not painted here, just the well
    /// it sits in.
    /// </summary>
    public static void Felt(SKCanvas c, FontSet fonts)
    {
        using (var felt = Gfx.Shaded(Gfx.Radial(960, 560, 1200,
            [new SKColor(0x1C, 0x3E, 0x5E), new SKColor(0x12, 0x2A, 0x46), new SKColor(0x0A, 0x16, 0x2A), new SKColor(0x04, 0x08, 0x14)],
            [0f, 0.35f, 0.7f, 1f])))
            c.DrawRect(0, 0, Width, Height, felt);
        // The fixed seed 17 gives the same grain on each run, and the paint's alpha of 22 out of
        // 255 holds the overlay to about 9 percent.
        using (var grain = new SKPaint { Shader = SKShader.CreatePerlinNoiseFractalNoise(0.9f, 0.9f, 2, 17), BlendMode = SKBlendMode.Overlay, Color = new SKColor(255, 255, 255, 22) })
            c.DrawRect(0, 0, Width, Height, grain);
        Backdrops.Lattice(c, Width, Height, 90, new SKColor(0xC8, 0xE8, 0xFF, 8));

        // The wheel's plinth: a dark well with a gold ring the wheel turns in.
        var (cx, cy) = (WheelCentre.X, WheelCentre.Y);
        using (var well = new SKPath())
        {
            // A radius of 334 leaves a ring 34 pixels wide around the 600-pixel wheel, which is
            // where the studs go.
            well.AddCircle(cx, cy, WheelSize / 2f + 34);
            Gfx.Shadow(c, well, 26, 0, 14, 190);
            using (var fill = Gfx.Shaded(Gfx.Radial(cx, cy, WheelSize / 2f + 34, [new SKColor(0x2A, 0x1A, 0x08), new SKColor(0x10, 0x08, 0x02)])))
                c.DrawPath(well, fill);
            Gfx.GoldRim(c, well, 10);
        }
        // The studs stand 15 degrees apart at radius 318, between the wheel's 300 and the well's
        // 334. Each highlight is moved up and left whatever the stud's angle, so the light seems
        // to come from one side.
        for (var i = 0; i < 24; i++)
        {
            var a = i * MathF.PI * 2 / 24;
            var r = WheelSize / 2f + 18;
            using var stud = Gfx.Shaded(Gfx.Radial(cx + MathF.Cos(a) * r - 2, cy + MathF.Sin(a) * r - 2, 7, [Gfx.GoldLight, Gfx.GoldDeep]));
            c.DrawCircle(cx + MathF.Cos(a) * r, cy + MathF.Sin(a) * r, 5, stud);
        }
        using (var title = Gfx.TextPath(fonts.Bold, "COLOUR PREDICTION", 34, cx, cy + WheelSize / 2f + 78, 1f, 8))
            Gfx.FancyText(c, title, b => Gfx.GoldShader(b.Top, b.Bottom), new SKColor(0x02, 0x08, 0x18), 2, 4, 2, 90);

        // The board.
        var board = new SKRect(BoardLeft - 28, 200, BoardRight + 28, 810);
        using (var plate = Gfx.RoundRect(board, 30))
        {
            Gfx.Shadow(c, plate, 18, 0, 10, 150);
            using (var fill = Gfx.Shaded(Gfx.Vertical(board.Top, board.Bottom, [new SKColor(0x10, 0x24, 0x3C, 235), new SKColor(0x06, 0x10, 0x1E, 240)])))
                c.DrawPath(plate, fill);
            Gfx.GoldRim(c, plate, 4);
        }
        using (var caption = Gfx.TextPath(fonts.Bold, "PICK A NUMBER  x9", 28, (BoardLeft + BoardRight) / 2, 240, 1f, 4))
            Gfx.GoldText(c, caption, 1.5f, 120);
        for (var i = 0; i < Numbers.Length; i++)
            NumberTile(c, fonts, Numbers[i], i);
        using (var caption = Gfx.TextPath(fonts.Bold, "OR A COLOUR", 28, (BoardLeft + BoardRight) / 2, 614, 1f, 4))
            Gfx.GoldText(c, caption, 1.5f, 120);
        for (var i = 0; i < Colours.Length; i++)
            ColourTile(c, fonts, Colours[i], ColourTargets[i]);
        Gfx.Vignette(c, Width, Height, 190, 0.5f);
    }

    private static void NumberTile(SKCanvas c, FontSet fonts, SKRect rect, int n)
    {
        using var shape = Gfx.RoundRect(rect, 20);
        Gfx.Shadow(c, shape, 8, 0, 6, 120);
        using (var fill = Gfx.Shaded(Gfx.Vertical(rect.Top, rect.Bottom, [new SKColor(0x24, 0x3A, 0x58), new SKColor(0x12, 0x1E, 0x32)])))
            c.DrawPath(shape, fill);
        Gfx.InnerShadow(c, shape, 8, 2, 110);
        Gfx.GoldRim(c, shape, 3);
        // The ball brings the digit with it. Its radius of 52 fits a tile about 155 by 160, and it
        // sits 4 pixels above the middle.
        Ball(c, fonts, rect.MidX, rect.MidY - 4, 52, n);
    }

    private static void ColourTile(SKCanvas c, FontSet fonts, SKRect rect, (string Name, string Label, string Pays, SKColor Color) target)
    {
        using var shape = Gfx.RoundRect(rect, 24);
        Gfx.Shadow(c, shape, 10, 0, 8, 130);
        using (var fill = Gfx.Shaded(Gfx.Vertical(rect.Top, rect.Bottom, [Gfx.Lighter(target.Color, 0.15f), Gfx.Darker(target.Color, 0.45f)])))
            c.DrawPath(shape, fill);
        c.Save();
        // The sheen is painted as a full rectangle, so without this clip it would show in the
        // corners outside the rounded tile. Restore ends the clip before the rim and the text.
        c.ClipPath(shape, SKClipOperation.Intersect, true);
        using (var sheen = Gfx.Shaded(Gfx.Radial(rect.MidX, rect.Top, rect.Width * 0.6f, [new SKColor(255, 255, 255, 60), new SKColor(255, 255, 255, 0)])))
            c.DrawRect(rect, sheen);
        c.Restore();
        Gfx.InnerShadow(c, shape, 10, 2, 110);
        Gfx.GoldRim(c, shape, 4);
        using (var text = Gfx.TextPath(fonts.Bold, target.Label, 40, rect.MidX, rect.MidY - 14, 1f, 4))
            Gfx.FancyText(c, text, b => Gfx.Vertical(b.Top, b.Bottom, [SKColors.White, new SKColor(0xF0, 0xE6, 0xD0)]), new SKColor(0, 0, 0, 170), 2f, 6, 4, 160);
        using var odds = Gfx.TextPath(fonts.Bold, target.Pays, 30, rect.MidX, rect.MidY + 36, 1f, 1);
        Gfx.GoldText(c, odds, 1.5f, 120);
    }

    /// <summary>A numbered ball in its colours (split down the middle where violet shares it).</summary>
    public static void Ball(SKCanvas c, FontSet fonts, float cx, float cy, float r, int n, bool digit = true)
    {
        // ColoursOf tests 0 and 5 before odd and even; otherwise 5 would be plain green and 0
        // plain red. The order it returns is the order painted: 5 is green on the left and violet
        // on the right.
        var colours = ColoursOf(n);
        using var disc = new SKPath();
        disc.AddCircle(cx, cy, r);
        Gfx.Shadow(c, disc, 6, 0, 4, 140);
        c.Save();
        c.ClipPath(disc, SKClipOperation.Intersect, true);
        // The halves are plain rectangles that the clip makes round. Their gradients share one
        // centre and radius, taken from the whole ball, so the shading runs unbroken across the
        // split.
        for (var k = 0; k < colours.Length; k++)
        {
            var half = colours.Length == 1 ? new SKRect(cx - r, cy - r, cx + r, cy + r)
                : k == 0 ? new SKRect(cx - r, cy - r, cx, cy + r) : new SKRect(cx, cy - r, cx + r, cy + r);
            using var fill = Gfx.Shaded(Gfx.Radial(cx - r * 0.3f, cy - r * 0.35f, r * 1.5f, [Gfx.Lighter(colours[k], 0.35f), colours[k], Gfx.Darker(colours[k], 0.45f)], [0, 0.5f, 1]));
            c.DrawRect(half, fill);
        }
        c.Restore();
        // The rim stays within the disc: for r = 52 it is 3.64 wide around radius 49.92 and ends
        // at 51.74. For the strip's r = 28 the width would be 1.96 and is raised to 2.
        using (var rim = Gfx.Stroke(new SKColor(255, 255, 255, 170), Math.Max(2, r * 0.07f)))
            c.DrawCircle(cx, cy, r - r * 0.04f, rim);
        if (!digit)
            return;
        using var text = Gfx.TextPath(fonts.Bold, n.ToString(CultureInfo.InvariantCulture), r * 1.05f, cx, cy, 1f, 0);
        Gfx.FancyText(c, text, b => Gfx.Vertical(b.Top, b.Bottom, [SKColors.White, new SKColor(0xF4, 0xEC, 0xDA)]), new SKColor(0, 0, 0, 180), Math.Max(1.5f, r * 0.05f), 3, 2, 150);
    }

    /// <summary>A strip entry's ball in the number's colours; the screen writes the number over it.</summary>
    public static void StripBall(SKCanvas c, FontSet fonts, int n) => Ball(c, fonts, BallSize / 2f, BallSize / 2f, BallSize / 2f - 4, n, digit: false);

    /// <summary>The wheel: ten segments clockwise from 0 centred at the top, each with its number.</summary>
    public static void Wheel(SKCanvas c, FontSet fonts)
    {
        float cx = WheelSize / 2f, cy = WheelSize / 2f, r = WheelSize / 2f - 4;
        var span = 360f / Segments;
        var oval = new SKRect(cx - r, cy - r, cx + r, cy + r);
        for (var i = 0; i < Segments; i++)
        {
            var colours = ColoursOf(i);
            // Skia's angles run clockwise from three o'clock; the top is -90.
            var start = -90 + i * span - span / 2;
            // A segment of two colours is cut into two wedges of 18 degrees, the first colour
            // coming first clockwise: 0 is red up to -90 and violet after it.
            var part = span / colours.Length;
            for (var k = 0; k < colours.Length; k++)
            {
                using var wedge = new SKPath();
                wedge.MoveTo(cx, cy);
                // Passing false continues the outline, so the arc call also draws the straight
                // edge out from the centre, and Close draws the one back.
                wedge.ArcTo(oval, start + k * part, part, false);
                wedge.Close();
                using var fill = Gfx.Shaded(Gfx.Radial(cx, cy, r, [Gfx.Darker(colours[k], 0.35f), colours[k], Gfx.Lighter(colours[k], 0.12f)], [0.2f, 0.75f, 1f]));
                c.DrawPath(wedge, fill);
            }
            // With y pointing down, cosine and sine follow the same clockwise angles as Skia. For
            // 0 the digit lands at (300, 81), straight above the centre.
            var mid = (start + span / 2) * MathF.PI / 180;
            var (tx, ty) = (cx + MathF.Cos(mid) * r * 0.74f, cy + MathF.Sin(mid) * r * 0.74f);
            c.Save();
            // Turning about the digit's own centre points its top outwards, so 5 is upside down at
            // the bottom. The bar of 6 and 9 is drawn under the same turn and stays at the digit's
            // foot.
            c.RotateDegrees(i * span, tx, ty);
            using (var digit = Gfx.TextPath(fonts.Bold, i.ToString(CultureInfo.InvariantCulture), 64, tx, ty, 1f, 0))
            {
                Gfx.FancyText(c, digit, b => Gfx.Vertical(b.Top, b.Bottom, [SKColors.White, new SKColor(0xF4, 0xEC, 0xDA)]), new SKColor(0, 0, 0, 200), 2.5f, 4, 2, 150);
                // A turning wheel shows its digits at every angle: 6 and 9 carry a bar to tell them apart.
                if (i is 6 or 9)
                {
                    var b = digit.Bounds;
                    using var bar = Gfx.RoundRect(new SKRect(b.Left + 4, b.Bottom + 6, b.Right - 4, b.Bottom + 13), 3.5f);
                    using var outline = Gfx.Stroke(new SKColor(0, 0, 0, 200), 2.5f);
                    // The outline goes first, and the white fill then hides its inner half,
                    // leaving a dark edge of 1.25 pixels.
                    c.DrawPath(bar, outline);
                    using var white = Gfx.Fill(SKColors.White);
                    c.DrawPath(bar, white);
                }
            }
            c.Restore();
        }
        // The spokes need a pass of their own after the segments, or the next wedge would cover
        // half of each line. They start at the hub's radius, so the hub hides their inner ends.
        using (var spokes = Gfx.Shaded(Gfx.GoldDiagonal(oval), SKPaintStyle.Stroke, 4))
        {
            for (var i = 0; i < Segments; i++)
            {
                var a = (-90 + i * span - span / 2) * MathF.PI / 180;
                c.DrawLine(cx + MathF.Cos(a) * r * 0.3f, cy + MathF.Sin(a) * r * 0.3f, cx + MathF.Cos(a) * r, cy + MathF.Sin(a) * r, spokes);
            }
        }
        using (var ring = new SKPath())
        {
            ring.AddCircle(cx, cy, r - 2);
            Gfx.GoldRim(c, ring, 8);
        }
        // The hub.
        using var hub = new SKPath();
        hub.AddCircle(cx, cy, r * 0.3f);
        using (var face = Gfx.Shaded(Gfx.Radial(cx - 20, cy - 24, r * 0.42f, [new SKColor(0x2E, 0x4E, 0x78), new SKColor(0x12, 0x22, 0x3A), new SKColor(0x06, 0x0C, 0x18)], [0, 0.6f, 1])))
            c.DrawPath(hub, face);
        Gfx.GoldRim(c, hub, 6);
        using var star = Gfx.Star(cx, cy, r * 0.16f, r * 0.07f, 8);
        using var gold = Gfx.Shaded(Gfx.GoldShader(cy - r * 0.16f, cy + r * 0.16f));
        c.DrawPath(star, gold);
    }

    /// <summary>One segment's glow, at the top of a wheel-sized square; the scene turns a copy onto each segment.</summary>
    public static void SegmentGlow(SKCanvas c)
    {
        // Starts at -108 degrees and sweeps 36, exactly like segment 0 of the wheel, so a copy
        // turned by 36 * i degrees about the centre falls on segment i.
        float cx = WheelSize / 2f, cy = WheelSize / 2f, r = WheelSize / 2f - 6;
        var span = 360f / Segments;
        using var wedge = new SKPath();
        wedge.MoveTo(cx, cy);
        wedge.ArcTo(new SKRect(cx - r, cy - r, cx + r, cy + r), -90 - span / 2, span, false);
        wedge.Close();
        using (var fill = Gfx.Shaded(Gfx.Radial(cx, cy, r, [new SKColor(255, 250, 220, 0), new SKColor(255, 244, 196, 110), new SKColor(255, 255, 255, 190)], [0.25f, 0.8f, 1f])))
            c.DrawPath(wedge, fill);
        using var edge = Gfx.Stroke(new SKColor(0xFF, 0xE6, 0x9A, 240), 7);
        // The solid style keeps the line itself at full strength and adds the blur around it as a
        // halo.
        edge.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Solid, 4);
        c.DrawPath(wedge, edge);
    }

    /// <summary>The pointer above the wheel, its tip at the bottom.</summary>
    public static void Pointer(SKCanvas c)
    {
        using var path = new SKPath();
        path.MoveTo(PointerWidth / 2f, PointerHeight - 6);
        path.LineTo(8, 30);
        // The oval's middle is at y = 30, so the arc begins where the last line ended, at (8, 30),
        // and passes over the top to (82, 30). Close then runs down to the tip. Moving the oval
        // means moving that line's end too.
        path.ArcTo(new SKRect(8, 4, PointerWidth - 8, 56), 180, 180, false);
        path.Close();
        Gfx.Shadow(c, path, 6, 0, 5, 170);
        using (var fill = Gfx.Shaded(Gfx.GoldShader(4, PointerHeight)))
            c.DrawPath(path, fill);
        using (var rim = Gfx.Stroke(Gfx.GoldDark, 3))
            c.DrawPath(path, rim);
        using var jewel = Gfx.Shaded(Gfx.Radial(PointerWidth / 2f - 4, 26, 16, [new SKColor(0xFF, 0x9A, 0xA8), Red, Gfx.Darker(Red, 0.5f)], [0, 0.5f, 1]));
        c.DrawCircle(PointerWidth / 2f, 30, 12, jewel);
    }
}
