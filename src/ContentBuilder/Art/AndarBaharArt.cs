/*
 * Paints the pictures of the andar bahar table on Skia canvases handed in by the caller. Felt
 * draws the full background in layers from back to front and uses Lane for the two rows of card
 * places, while Plate, Shoe and StripDot draw separate pieces. Positions are fixed pixel values,
 * so a place moved here has to be moved in the screen's layout as well.
 */
using SkiaSharp;

namespace Casino.ContentBuilder;

/// <summary>
/// The andar bahar table: a deep blue felt with the joker's place, the shoe and two lanes of card
/// places, the two pile plates (drawn apart, so the screen can tint them) and the strip's discs.
/// Positions match the screen's layout (pixels, y down, 1920 x 1080).
/// </summary>
internal static class AndarBaharArt
{
    public const int Width = 1920, Height = 1080;

    /// <summary>
    /// 120 x 168 pixels, centred on the table's middle at x = 960.
    /// </summary>
    public static readonly SKRect Joker = new(900, 211, 1020, 379);
    /// <summary>
    /// Both lanes are 1320 x 180 and 30 pixels apart, with their middles at y = 510 and y = 720.
    /// </summary>
    public static readonly SKRect AndarLane = new(300, 420, 1620, 600);
    public static readonly SKRect BaharLane = new(300, 630, 1620, 810);
    public const float PlateWidth = 420;
    /// <summary>
    /// FirstCardX is the centre of the first place, not its left edge. The step of 95 is less than
    /// the card width of 112, so neighbouring places overlap by 17 pixels.
    /// </summary>
    private const float FirstCardX = 796, CardStep = 95, CardW = 112, CardH = 156;

    public static void Felt(SKCanvas c, FontSet fonts)
    {
        // The radius reaches past the farthest corner, about 1111 pixels from the centre, so the
        // gradient covers the whole felt without running out.
        using (var felt = Gfx.Shaded(Gfx.Radial(960, 560, 1150,
            [new SKColor(0x2A, 0x4C, 0xA0), new SKColor(0x16, 0x30, 0x78), new SKColor(0x0A, 0x1A, 0x4C), new SKColor(0x04, 0x0A, 0x24)],
            [0f, 0.35f, 0.7f, 1f])))
            c.DrawRect(0, 0, Width, Height, felt);
        // A faint grain, alpha 22 of 255, that breaks up the smooth gradient. The fixed seed 11
        // gives the same pattern on each build.
        using (var grain = new SKPaint { Shader = SKShader.CreatePerlinNoiseFractalNoise(0.9f, 0.9f, 2, 11), BlendMode = SKBlendMode.Overlay, Color = new SKColor(255, 255, 255, 22) })
            c.DrawRect(0, 0, Width, Height, grain);
        Backdrops.Lattice(c, Width, Height, 90, new SKColor(0xC8, 0xD8, 0xFF, 9));
        Table.Rail(c);

        // The frame is 8 pixels larger on each side than the joker's rectangle, 136 x 184, so it
        // stays visible around a card laid there.
        Table.CardPlace(c, SKRect.Inflate(Joker, 8, 8));
        using (var caption = Gfx.TextPath(fonts.Bold, "JOKER", 26, Joker.MidX, Joker.Bottom + 30, 1f, 6))
            Gfx.GoldText(c, caption, 1.5f, 120);

        using (var title = Gfx.TextPath(fonts.Bold, "ANDAR BAHAR", 40, 960, 880, 1f, 10))
            Gfx.FancyText(c, title, b => Gfx.GoldShader(b.Top, b.Bottom), new SKColor(0x04, 0x0A, 0x24), 2, 4, 2, 90);
        // The lines mirror each other about x = 960: both start 190 pixels from it and end 400
        // away, with the diamonds just beyond at 410. The gradient spans 15 pixels either side of
        // their height.
        using (var lines = Gfx.Shaded(Gfx.GoldShader(865, 895), SKPaintStyle.Stroke, 2))
        {
            c.DrawLine(560, 880, 770, 880, lines);
            c.DrawLine(1150, 880, 1360, 880, lines);
        }
        Backdrops.Diamond(c, 550, 880, 7);
        Backdrops.Diamond(c, 1370, 880, 7);

        // Nine places is what the lane holds: the last centre is 796 + 8 * 95 = 1556 and its right
        // edge 1612, inside the lane's 1620. The bahar lane has one place fewer and ends at 1517.
        Lane(c, AndarLane, 9);
        Lane(c, BaharLane, 8);
        // Comes last so that it darkens the edges of everything drawn before it.
        Gfx.Vignette(c, Width, Height, 190, 0.5f);
    }

    /// <summary>
    /// Draws one lane with its places, counted from the left. The shadow goes first so the fill
    /// covers its inner part, and the rim comes after the inner shadow to stay bright.
    /// </summary>
    private static void Lane(SKCanvas c, SKRect lane, int places)
    {
        using var shape = Gfx.RoundRect(lane, 26);
        Gfx.Shadow(c, shape, 10, 0, 8, 120);
        using (var fill = Gfx.Shaded(Gfx.Vertical(lane.Top, lane.Bottom, [new SKColor(0x06, 0x10, 0x36, 200), new SKColor(0x02, 0x06, 0x1C, 220)])))
            c.DrawPath(shape, fill);
        Gfx.InnerShadow(c, shape, 8, 2, 110);
        using (var rim = Gfx.Shaded(Gfx.GoldShader(lane.Top, lane.Bottom), SKPaintStyle.Stroke, 3))
            c.DrawPath(shape, rim);
        float cy = lane.MidY;
        for (int k = 0; k < places; k++)
        {
            // A place is centred on the lane's middle line: for andar it runs from y = 432 to 588,
            // 12 pixels clear of the lane's edges.
            float cx = FirstCardX + k * CardStep;
            using var slot = Gfx.RoundRect(new SKRect(cx - CardW / 2, cy - CardH / 2, cx + CardW / 2, cy + CardH / 2), 10);
            using var dash = Gfx.Stroke(new SKColor(0xF2, 0xD2, 0x7A, 70), 2);
            dash.PathEffect = SKPathEffect.CreateDash([10, 8], 0);
            c.DrawPath(slot, dash);
        }
    }

    public const int PlateW = 420, PlateH = 180;

    /// <summary>A pile's bet plate: its colour, its name and its side's mark.</summary>
    public static void Plate(SKCanvas c, FontSet fonts, string label, SKColor top, SKColor bottom)
    {
        var rect = new SKRect(4, 4, PlateW - 4, PlateH - 4);
        using var shape = Gfx.RoundRect(rect, 26);
        using (var fill = Gfx.Shaded(Gfx.Vertical(rect.Top, rect.Bottom, [top, bottom])))
            c.DrawPath(shape, fill);
        // The clip keeps the sheen, drawn as a plain rectangle, inside the rounded corners. It has
        // to be undone before the rim, or the rim's outer half would be cut off.
        c.Save();
        c.ClipPath(shape, SKClipOperation.Intersect, true);
        using (var sheen = Gfx.Shaded(Gfx.Radial(rect.MidX, rect.Top, rect.Width * 0.6f, [new SKColor(255, 255, 255, 70), new SKColor(255, 255, 255, 0)])))
            c.DrawRect(rect, sheen);
        c.Restore();
        Gfx.InnerShadow(c, shape, 10, 2, 120);
        Gfx.GoldRim(c, shape, 5);
        // The label is fitted to 412 - 170 = 242 pixels, which leaves room at both sides, with 58
        // as the size asked for.
        using (var text = Gfx.TextPath(fonts.Bold, label, Gfx.FitSize(fonts.Bold, label, rect.Width - 170, 58), rect.MidX, rect.MidY - 4, 1f, 6))
            Gfx.FancyText(c, text, b => Gfx.Vertical(b.Top, b.Bottom, [SKColors.White, new SKColor(0xF0, 0xE6, 0xD0)]), new SKColor(0, 0, 0, 160), 2.5f, 8, 5, 170);
    }

    public const int ShoeW = 170, ShoeH = 150;

    /// <summary>The dealer's shoe the cards leave from.</summary>
    public static void Shoe(SKCanvas c, FontSet fonts)
    {
        using var body = new SKPath();
        // Four uneven corners make the box look tilted; the path has to be closed for the rim to
        // run all the way round.
        body.MoveTo(18, 40); body.LineTo(150, 18); body.LineTo(160, 130); body.LineTo(10, 138); body.Close();
        Gfx.Shadow(c, body, 10, 0, 6, 150);
        using (var fill = Gfx.Shaded(Gfx.Vertical(18, 138, [new SKColor(0x3A, 0x1A, 0x0E), new SKColor(0x1A, 0x08, 0x04)])))
            c.DrawPath(body, fill);
        Gfx.GoldRim(c, body, 4);
        // The back of the next card, showing through the shoe's mouth.
        using var mouth = Gfx.RoundRect(new SKRect(30, 46, 120, 118), 8);
        using (var card = Gfx.Shaded(Gfx.Vertical(46, 118, [new SKColor(0xA8, 0x14, 0x2A), new SKColor(0x6A, 0x06, 0x16)])))
            c.DrawPath(mouth, card);
        using (var edge = Gfx.Stroke(new SKColor(0xFF, 0xF4, 0xD6, 200), 2))
            c.DrawPath(mouth, edge);
        using var mark = Gfx.TextPath(fonts.Bold, "\u2660", 34, 75, 84);
        Gfx.GoldText(c, mark, 1, 100);
    }

    /// <summary>One result of the strip: a blue andar or red bahar disc with its letter.</summary>
    public static void StripDot(SKCanvas c, FontSet fonts, bool andar)
    {
        // The centre follows the strip size shared with RedBlackArt, but the radius is fixed, so a
        // change of that size moves the disc without scaling it.
        const float cx = RedBlackArt.StripSize / 2f, cy = RedBlackArt.StripSize / 2f, r = 27;
        var baseColor = andar ? new SKColor(0x1F, 0x5F, 0xC8) : new SKColor(0xC8, 0x23, 0x1F);
        using (var shadow = Gfx.Fill(new SKColor(0, 0, 0, 110)))
            c.DrawCircle(cx, cy + 2, r, shadow);
        // The light's centre sits up and to the left of the disc's, which makes the flat circle
        // look domed.
        using (var face = Gfx.Shaded(Gfx.Radial(cx - 8, cy - 10, r * 1.6f, [Gfx.Lighter(baseColor, 0.35f), baseColor, Gfx.Darker(baseColor, 0.4f)], [0, 0.5f, 1])))
            c.DrawCircle(cx, cy, r, face);
        using (var rim = Gfx.Shaded(Gfx.GoldDiagonal(new SKRect(cx - r, cy - r, cx + r, cy + r)), SKPaintStyle.Stroke, 3))
            c.DrawCircle(cx, cy, r, rim);
        using var glyph = Gfx.TextPath(fonts.Bold, andar ? "A" : "B", 30, cx, cy + 1);
        using var white = Gfx.Fill(SKColors.White);
        c.DrawPath(glyph, white);
    }
}
