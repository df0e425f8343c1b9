/*
 * Draws the felt of a two-sided card game and the small pieces that go with it. Felt paints the
 * background, then the card places, the medallion and the three bet plates at the fixed
 * rectangles, and lays a vignette over the whole. Those rectangles mirror each other about x =
 * 960, and the medallion, title and ornaments use literal positions on the same axis, so moving
 * one side means moving its partner as well. The strip disc, the card glow and the ribbon are each
 * drawn from the origin of a canvas with its own size constants.
 */
using SkiaSharp;

namespace Casino.ContentBuilder;

/// <summary>
/// The dragon tiger table: a crimson felt with the two card places and their "VS", the three bet
/// plates (dragon, tie, tiger) with their payouts, the strip's discs, the winner's glow and
/// ribbon. Positions match the screen's layout (pixels, y down, 1920 x 1080).
/// </summary>
internal static class DragonTigerArt
{
    public const int Width = 1920, Height = 1080;

    /// <summary>
    /// The two card places are 150 by 210 with centres at (770, 300) and (1150, 300). Versus is
    /// drawn at (960, 300), halfway between them, from literals that do not follow a change here.
    /// </summary>
    public static readonly SKRect DragonCard = new(695, 195, 845, 405);
    public static readonly SKRect TigerCard = new(1075, 195, 1225, 405);
    /// <summary>
    /// The plates are 460, 260 and 460 wide with gaps of 40, and the outer edges, 330 and 1590, lie
    /// equally far from the felt's sides.
    /// </summary>
    public static readonly SKRect DragonArea = new(330, 520, 790, 820);
    public static readonly SKRect TieArea = new(830, 520, 1090, 820);
    public static readonly SKRect TigerArea = new(1130, 520, 1590, 820);

    public static readonly SKColor DragonRed = new(0xD8, 0x24, 0x1C);
    public static readonly SKColor TigerAmber = new(0xF0, 0x8A, 0x10);
    public static readonly SKColor TieGreen = new(0x1C, 0xA0, 0x56);

    public static void Felt(SKCanvas c, FontSet fonts)
    {
        using (var felt = Gfx.Shaded(Gfx.Radial(960, 540, 1150,
            [new SKColor(0x8A, 0x16, 0x1C), new SKColor(0x5E, 0x0A, 0x12), new SKColor(0x36, 0x04, 0x0A), new SKColor(0x16, 0x02, 0x04)],
            [0f, 0.35f, 0.7f, 1f])))
            c.DrawRect(0, 0, Width, Height, felt);
        // A fixed seed, 13 here, makes the grain come out the same on each run.
        using (var grain = new SKPaint { Shader = SKShader.CreatePerlinNoiseFractalNoise(0.9f, 0.9f, 2, 13), BlendMode = SKBlendMode.Overlay, Color = new SKColor(255, 255, 255, 22) })
            c.DrawRect(0, 0, Width, Height, grain);
        Backdrops.Lattice(c, Width, Height, 90, new SKColor(0xFF, 0xD8, 0xA0, 8));
        Backdrops.Sunburst(c, 960, 300, 520, 36, new SKColor(0xFF, 0xC8, 0x60, 10));
        Table.Rail(c);

        CardSlot(c, fonts, DragonCard, "DRAGON", DragonRed);
        CardSlot(c, fonts, TigerCard, "TIGER", TigerAmber);
        Versus(c, fonts, 960, 300);

        Plate(c, fonts, DragonArea, "DRAGON", "1 : 1", "D", DragonRed, new SKColor(0x5A, 0x06, 0x06));
        Plate(c, fonts, TieArea, "TIE", "8 : 1", "=", TieGreen, new SKColor(0x06, 0x40, 0x1E));
        Plate(c, fonts, TigerArea, "TIGER", "1 : 1", "T", TigerAmber, new SKColor(0x6A, 0x30, 0x02));

        using (var title = Gfx.TextPath(fonts.Bold, "DRAGON TIGER", 40, 960, 880, 1f, 10))
            Gfx.FancyText(c, title, b => Gfx.GoldShader(b.Top, b.Bottom), new SKColor(0x20, 0x02, 0x04), 2, 4, 2, 90);
        // The gradient spans 865 to 895 while the lines lie at 880, so they take their colour from
        // its middle. Their ends mirror about 960, and the diamonds sit 10 pixels beyond the outer
        // ends.
        using (var lines = Gfx.Shaded(Gfx.GoldShader(865, 895), SKPaintStyle.Stroke, 2))
        {
            c.DrawLine(560, 880, 770, 880, lines);
            c.DrawLine(1150, 880, 1360, 880, lines);
        }
        Backdrops.Diamond(c, 550, 880, 7);
        Backdrops.Diamond(c, 1370, 880, 7);
        Gfx.Vignette(c, Width, Height, 190, 0.5f);
    }

    /// <summary>A side's card place: a dark well with its colour's rim and its name below.</summary>
    private static void CardSlot(SKCanvas c, FontSet fonts, SKRect card, string label, SKColor color)
    {
        // The well is 14 pixels larger than the card on each side, so its border stays visible
        // once a card covers the place itself.
        var well = SKRect.Inflate(card, 14, 14);
        using var shape = Gfx.RoundRect(well, 18);
        Gfx.Shadow(c, shape, 12, 0, 8, 150);
        using (var fill = Gfx.Shaded(Gfx.Vertical(well.Top, well.Bottom, [new SKColor(0x1A, 0x02, 0x06, 220), new SKColor(0x08, 0x00, 0x02, 235)])))
            c.DrawPath(shape, fill);
        Gfx.Glow(c, shape, 14, color.WithAlpha(110));
        Gfx.GoldRim(c, shape, 4);
        Table.CardPlace(c, card);
        // The plaque starts 22 pixels below the card, which is 8 below the well. It is 44 high
        // with corners of 22, half its height, so its ends are full half circles.
        var plaque = new SKRect(card.MidX - 95, card.Bottom + 22, card.MidX + 95, card.Bottom + 66);
        using var plate = Gfx.RoundRect(plaque, 22);
        using (var plateFill = Gfx.Shaded(Gfx.Vertical(plaque.Top, plaque.Bottom, [Gfx.Lighter(color, 0.15f), Gfx.Darker(color, 0.45f)])))
            c.DrawPath(plate, plateFill);
        Gfx.GoldRim(c, plate, 2.5f);
        using var text = Gfx.TextPath(fonts.Bold, label, 28, plaque.MidX, plaque.MidY, 1f, 5);
        Gfx.FancyText(c, text, b => Gfx.Vertical(b.Top, b.Bottom, [SKColors.White, new SKColor(0xFF, 0xE8, 0xC0)]), new SKColor(0, 0, 0, 170), 2, 4, 2, 140);
    }

    /// <summary>The medallion between the cards.</summary>
    private static void Versus(SKCanvas c, FontSet fonts, float cx, float cy)
    {
        // A radius of 62 spans 898 to 1022, which leaves 39 pixels free to the card wells on
        // either side.
        const float r = 62;
        using var disc = new SKPath();
        disc.AddCircle(cx, cy, r);
        Gfx.Shadow(c, disc, 12, 0, 8, 160);
        using (var fill = Gfx.Shaded(Gfx.Radial(cx - 14, cy - 18, r * 1.7f, [new SKColor(0x5A, 0x10, 0x14), new SKColor(0x2A, 0x04, 0x08), new SKColor(0x10, 0x00, 0x02)], [0, 0.55f, 1])))
            c.DrawPath(disc, fill);
        Gfx.GoldRim(c, disc, 6);
        using var star = Gfx.Star(cx, cy, r - 10, r - 22, 12);
        using (var ring = Gfx.Stroke(new SKColor(0xF2, 0xC1, 0x4E, 90), 2))
            c.DrawPath(star, ring);
        using var text = Gfx.TextPath(fonts.Bold, "VS", 50, cx, cy + 2, 1f, 2);
        Gfx.GoldText(c, text, 2.5f, 170);
    }

    /// <summary>A bet plate: its colour, medallion, name and payout.</summary>
    private static void Plate(SKCanvas c, FontSet fonts, SKRect rect, string label, string payout, string mark, SKColor top, SKColor bottom)
    {
        using var shape = Gfx.RoundRect(rect, 30);
        Gfx.Shadow(c, shape, 14, 0, 10, 150);
        using (var fill = Gfx.Shaded(Gfx.Vertical(rect.Top, rect.Bottom, [Gfx.Lighter(top, 0.05f), Gfx.Darker(top, 0.2f), bottom], [0, 0.45f, 1])))
            c.DrawPath(shape, fill);
        c.Save();
        // Keeps the rectangular sheen inside the plate's rounded corners. The clip is lifted again
        // before the inner shadow and the rim.
        c.ClipPath(shape, SKClipOperation.Intersect, true);
        using (var sheen = Gfx.Shaded(Gfx.Radial(rect.MidX, rect.Top, rect.Width * 0.7f, [new SKColor(255, 255, 255, 70), new SKColor(255, 255, 255, 0)])))
            c.DrawRect(rect, sheen);
        c.Restore();
        Gfx.InnerShadow(c, shape, 12, 3, 130);
        Gfx.GoldRim(c, shape, 5);

        float cy = rect.MidY - 42;
        // The radius is capped at 54 but shrinks on a narrow plate: a width of 460 gives 92, cut
        // to 54, and the tie plate's 260 gives 52. The name and payout are placed from this
        // radius, so they move with it.
        float mr = Math.Min(54, rect.Width * 0.2f);
        using var medal = new SKPath();
        medal.AddCircle(rect.MidX, cy, mr);
        using (var medalFill = Gfx.Shaded(Gfx.Radial(rect.MidX - mr * 0.3f, cy - mr * 0.4f, mr * 1.6f, [Gfx.Lighter(top, 0.4f), top, Gfx.Darker(top, 0.55f)], [0, 0.5f, 1])))
            c.DrawPath(medal, medalFill);
        Gfx.GoldRim(c, medal, 4);
        using (var glyph = Gfx.TextPath(fonts.Bold, mark, mr * 1.1f, rect.MidX, cy + 2))
            Gfx.FancyText(c, glyph, b => Gfx.Vertical(b.Top, b.Bottom, [SKColors.White, new SKColor(0xFF, 0xE8, 0xC0)]), new SKColor(0, 0, 0, 170), 2, 4, 2, 140);

        // The label's size is fitted to the plate's width less 60, which is 400 pixels on the side
        // plates and 200 on the tie plate, so a longer label does not need its own size.
        using (var name = Gfx.TextPath(fonts.Bold, label, Gfx.FitSize(fonts.Bold, label, rect.Width - 60, 46), rect.MidX, cy + mr + 36, 1f, 6))
            Gfx.FancyText(c, name, b => Gfx.GoldShader(b.Top, b.Bottom), new SKColor(0, 0, 0, 180), 2, 6, 3, 150);
        Gfx.PlainText(c, fonts.Bold, "PAYS " + payout, 22, rect.MidX, cy + mr + 72, new SKColor(0xFF, 0xF4, 0xD6, 220));
    }

    public const int StripSize = 64;

    /// <summary>One result of the strip: a dragon, tiger or tie disc with its letter.</summary>
    public static void StripDot(SKCanvas c, FontSet fonts, string letter, SKColor baseColor)
    {
        // The rim's outer edge is at 28.5 from the centre and the shadow's lowest point at 61, so
        // the disc stays inside the 64-pixel square.
        const float cx = StripSize / 2f, cy = StripSize / 2f, r = 27;
        using (var shadow = Gfx.Fill(new SKColor(0, 0, 0, 110)))
            c.DrawCircle(cx, cy + 2, r, shadow);
        using (var face = Gfx.Shaded(Gfx.Radial(cx - 8, cy - 10, r * 1.6f, [Gfx.Lighter(baseColor, 0.35f), baseColor, Gfx.Darker(baseColor, 0.4f)], [0, 0.5f, 1])))
            c.DrawCircle(cx, cy, r, face);
        using (var rim = Gfx.Shaded(Gfx.GoldDiagonal(new SKRect(cx - r, cy - r, cx + r, cy + r)), SKPaintStyle.Stroke, 3))
            c.DrawCircle(cx, cy, r, rim);
        // Text of more than one character drops from size 30 to 17 to fit the disc: "D" is drawn
        // at 30 and "TIE" at 17.
        using var glyph = Gfx.TextPath(fonts.Bold, letter, letter.Length > 1 ? 17 : 30, cx, cy + 1);
        using var white = Gfx.Fill(SKColors.White);
        c.DrawPath(glyph, white);
    }

    public const int GlowW = 260, GlowH = 320;

    /// <summary>The winner's glow around its card.</summary>
    public static void CardGlow(SKCanvas c)
    {
        // The frame is 180 by 240, which is 15 pixels more than a card on each side when centred
        // on it. The 40 pixels around it leave room for the glow to fade.
        var rect = new SKRect(40, 40, GlowW - 40, GlowH - 40);
        using var shape = Gfx.RoundRect(rect, 20);
        Gfx.Glow(c, shape, 22, new SKColor(0xFF, 0xD8, 0x60, 230));
        // The narrow, paler glow must follow the wide one, so that the light is brightest close to
        // the frame.
        Gfx.Glow(c, shape, 8, new SKColor(0xFF, 0xF4, 0xC4, 255));
        using (var rim = Gfx.Shaded(Gfx.GoldShader(rect.Top, rect.Bottom), SKPaintStyle.Stroke, 6))
            c.DrawPath(shape, rim);
        // Odd and even i choose right and left, and i below 2 chooses the top: 0 is top left at
        // (46, 46) and 3 is bottom right at (214, 274).
        for (int i = 0; i < 4; i++)
            Gfx.Sparkle(c, i % 2 == 0 ? rect.Left + 6 : rect.Right - 6, i < 2 ? rect.Top + 6 : rect.Bottom - 6, 26, SKColors.White);
    }

    public const int RibbonW = 440, RibbonH = 96;

    /// <summary>The ribbon the winner's words lie on.</summary>
    public static void Ribbon(SKCanvas c)
    {
        // The strip and both notched tails form one outline, so the shadow, fill and rim follow
        // the whole silhouette without seams. It mirrors about x = 220 and y = 48; a changed point
        // needs its three counterparts changed too, or two for a notch's partner side.
        using var body = new SKPath();
        body.MoveTo(0, 20); body.LineTo(40, 48); body.LineTo(0, 76); body.LineTo(60, 76);
        body.LineTo(60, 88); body.LineTo(RibbonW - 60, 88); body.LineTo(RibbonW - 60, 76); body.LineTo(RibbonW, 76);
        body.LineTo(RibbonW - 40, 48); body.LineTo(RibbonW, 20); body.LineTo(RibbonW - 60, 20);
        body.LineTo(RibbonW - 60, 8); body.LineTo(60, 8); body.LineTo(60, 20); body.Close();
        Gfx.Shadow(c, body, 8, 0, 5, 150);
        using (var fill = Gfx.Shaded(Gfx.Vertical(8, 88, [new SKColor(0xC8, 0x18, 0x20), new SKColor(0x8A, 0x06, 0x10), new SKColor(0x5A, 0x02, 0x08)], [0, 0.6f, 1])))
            c.DrawPath(body, fill);
        Gfx.GoldRim(c, body, 3);
    }
}
