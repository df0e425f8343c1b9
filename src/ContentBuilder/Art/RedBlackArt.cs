/*
 * Draws the separate images used on the red and black table, each from the canvas origin and at a
 * fixed size. The size constants beside the methods give the area their coordinates are laid out
 * for, so the caller's canvas must cover at least that much. Most plates are inset from that area
 * to leave room for a shadow or glow, then built up from shadow to fill to gold rim. The methods
 * share no changing state and can be called in any order.
 */
using SkiaSharp;

namespace Casino.ContentBuilder;

/// <summary>The red and black table's pieces over the felt: highlights, banner, popup, seats, strip, coins, clock.</summary>
internal static class RedBlackArt
{
    public const int HighlightSize = 160;
    /// <summary>
    /// The frame starts 24 in and its corner radius is 22, so its corners end at 46, inside these
    /// 56 unit borders. The middle 48 units hold only straight edges and can stretch; a border
    /// below 46 would distort the corners.
    /// </summary>
    public static readonly SliceBorder HighlightBorder = new() { Left = 56, Top = 56, Right = 56, Bottom = 56 };

    /// <summary>A glowing gold frame laid over a winning bet area (nine-sliced to any area).</summary>
    public static void Highlight(SKCanvas c)
    {
        var rect = new SKRect(24, 24, HighlightSize - 24, HighlightSize - 24);
        using var shape = Gfx.RoundRect(rect, 22);
        // A ring of light along the edge only: the area's own label stays readable inside it.
        using (var halo = Gfx.Stroke(new SKColor(0xFF, 0xD8, 0x60, 235), 16))
        {
            halo.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 9);
            c.DrawPath(shape, halo);
        }
        // At an alpha of 28 out of 255 the wash only tints the area, about 11%.
        using (var wash = Gfx.Fill(new SKColor(0xFF, 0xE8, 0x90, 28)))
            c.DrawPath(shape, wash);
        using (var rim = Gfx.Shaded(Gfx.GoldShader(rect.Top, rect.Bottom), SKPaintStyle.Stroke, 7))
            c.DrawPath(shape, rim);
        // Follows the same path as the rim of width 7, so 2.5 of gold stays visible on either side
        // of this bright line.
        using var inner = Gfx.Stroke(new SKColor(0xFF, 0xFA, 0xE0, 200), 2);
        c.DrawPath(shape, inner);
    }

    public const int BannerWidth = 760, BannerHeight = 150;

    /// <summary>The ribbon behind "PLACE BET" and "STOP BET".</summary>
    public static void Banner(SKCanvas c)
    {
        var rect = new SKRect(40, 22, BannerWidth - 40, BannerHeight - 22);
        // The two swallow-tailed ends share one path and are drawn before the ribbon. Each is 80
        // wide, but the ribbon begins at 40 and hides the inner half. They run from 40 to 136
        // down, against 22 to 128 for the ribbon, so they hang 8 below it; the notch is halfway,
        // at 88.
        using var tails = new SKPath();
        tails.MoveTo(0, 40); tails.LineTo(80, 40); tails.LineTo(80, BannerHeight - 14); tails.LineTo(0, BannerHeight - 14); tails.LineTo(28, (40 + BannerHeight - 14) / 2f); tails.Close();
        tails.MoveTo(BannerWidth, 40); tails.LineTo(BannerWidth - 80, 40); tails.LineTo(BannerWidth - 80, BannerHeight - 14); tails.LineTo(BannerWidth, BannerHeight - 14); tails.LineTo(BannerWidth - 28, (40 + BannerHeight - 14) / 2f); tails.Close();
        using (var tailFill = Gfx.Shaded(Gfx.Vertical(40, BannerHeight, [new SKColor(0x7A, 0x08, 0x18), new SKColor(0x3A, 0x02, 0x0A)])))
            c.DrawPath(tails, tailFill);
        using var shape = Gfx.RoundRect(rect, 18);
        Gfx.Shadow(c, shape, 12, 0, 8, 150);
        using (var fill = Gfx.Shaded(Gfx.Vertical(rect.Top, rect.Bottom, [new SKColor(0xE0, 0x24, 0x3C), new SKColor(0x9A, 0x0A, 0x20), new SKColor(0x5E, 0x04, 0x12)], [0, 0.55f, 1])))
            c.DrawPath(shape, fill);
        Gfx.GoldRim(c, shape, 6);
        // The gloss fades to nothing at the rectangle's lower edge, so no line shows across the
        // ribbon. Its square upper corners, 10 in and 6 down, still fall inside the ribbon's
        // rounding of 18.
        using var gloss = Gfx.Shaded(Gfx.Vertical(rect.Top, rect.MidY, [new SKColor(255, 255, 255, 70), new SKColor(255, 255, 255, 0)]));
        c.DrawRect(new SKRect(rect.Left + 10, rect.Top + 6, rect.Right - 10, rect.MidY), gloss);
    }

    public const int PopupWidth = 720, PopupHeight = 300;

    /// <summary>The result popup's plate.</summary>
    public static void Popup(SKCanvas c, FontSet fonts)
    {
        var rect = new SKRect(16, 16, PopupWidth - 16, PopupHeight - 16);
        using var shape = Gfx.RoundRect(rect, 36);
        Gfx.Shadow(c, shape, 16, 0, 10, 170);
        using (var fill = Gfx.Shaded(Gfx.Radial(rect.MidX, rect.Top, rect.Width * 0.8f, [new SKColor(0x4A, 0x10, 0x2A), new SKColor(0x22, 0x06, 0x14), new SKColor(0x12, 0x02, 0x0A)], [0, 0.6f, 1])))
            c.DrawPath(shape, fill);
        Gfx.InnerShadow(c, shape, 10, 2, 120);
        Gfx.GoldRim(c, shape, 7);
        // The five sparkles stand at 90, 225, 360, 495 and 630, even about the middle of the 720
        // width, and every other one is 10 lower. The middle one shares the title's centre line,
        // so the title has to be drawn after it.
        for (int i = 0; i < 5; i++)
            Gfx.Sparkle(c, 90 + i * 135, 48 + (i % 2) * 10, 14, new SKColor(0xFF, 0xE8, 0xA0, 220));
        using var title = Gfx.TextPath(fonts.Bold, "RESULT", 40, rect.MidX, 62, 1f, 8);
        Gfx.GoldText(c, title, 2, 140);
    }

    public const int StripSize = 64;

    /// <summary>One result of the strip: a red or black disc with its suit.</summary>
    public static void StripDot(SKCanvas c, FontSet fonts, bool red)
    {
        // The rim's outer edge reaches 28.5 from the centre and the lowered shadow ends at 61, so
        // both stay inside the 64 unit square.
        const float cx = StripSize / 2f, cy = StripSize / 2f, r = 27;
        var baseColor = red ? new SKColor(0xD2, 0x14, 0x32) : new SKColor(0x26, 0x26, 0x2E);
        using (var shadow = Gfx.Fill(new SKColor(0, 0, 0, 110)))
            c.DrawCircle(cx, cy + 2, r, shadow);
        using (var face = Gfx.Shaded(Gfx.Radial(cx - 8, cy - 10, r * 1.6f, [Gfx.Lighter(baseColor, 0.35f), baseColor, Gfx.Darker(baseColor, 0.4f)], [0, 0.5f, 1])))
            c.DrawCircle(cx, cy, r, face);
        using (var rim = Gfx.Shaded(Gfx.GoldDiagonal(new SKRect(cx - r, cy - r, cx + r, cy + r)), SKPaintStyle.Stroke, 3))
            c.DrawCircle(cx, cy, r, rim);
        // Only the colour is passed in, so red is always marked with a heart and black with a
        // spade, whatever card was dealt.
        using var glyph = Gfx.TextPath(fonts.Regular, red ? "\u2665" : "\u2660", 30, cx, cy + 1);
        using var white = Gfx.Fill(SKColors.White);
        c.DrawPath(glyph, white);
    }

    public const int SeatWidth = 220, SeatHeight = 250;

    /// <summary>A seat at the table's rail: a framed plate for a picture and a name.</summary>
    public static void Seat(SKCanvas c)
    {
        var rect = new SKRect(10, 10, SeatWidth - 10, SeatHeight - 10);
        using var shape = Gfx.RoundRect(rect, 28);
        Gfx.Shadow(c, shape, 12, 0, 8, 150);
        using (var fill = Gfx.Shaded(Gfx.Vertical(rect.Top, rect.Bottom, [new SKColor(0x3A, 0x12, 0x22, 235), new SKColor(0x16, 0x04, 0x0C, 235)])))
            c.DrawPath(shape, fill);
        Gfx.GoldRim(c, shape, 4);
        // A circle 144 across, centred on the plate. Only its rim is drawn, so the picture's place
        // shows the plate's own fill, and the 70 units from 170 down to the plate's edge at 240
        // stay free.
        var ring = new SKRect(SeatWidth / 2f - 72, 26, SeatWidth / 2f + 72, 170);
        using var ringPath = new SKPath();
        ringPath.AddOval(ring);
        Gfx.GoldRim(c, ringPath, 5);
    }

    public const int ClockSize = 200;

    /// <summary>The round clock's dial.</summary>
    public static void Clock(SKCanvas c)
    {
        const float cx = ClockSize / 2f, cy = ClockSize / 2f, r = 84;
        using var disc = new SKPath();
        disc.AddCircle(cx, cy, r);
        Gfx.Shadow(c, disc, 12, 0, 6, 160);
        using (var face = Gfx.Shaded(Gfx.Radial(cx, cy - 20, r * 1.4f, [new SKColor(0x3C, 0x10, 0x20), new SKColor(0x12, 0x02, 0x08)])))
            c.DrawPath(disc, face);
        Gfx.GoldRim(c, disc, 8);
        using var ticks = Gfx.Stroke(new SKColor(0xF2, 0xC1, 0x4E, 200), 3);
        // One tick every 30 degrees, starting at the right and running from 68 to 78 from the
        // centre. No hand or digit is drawn here.
        for (int i = 0; i < 12; i++)
        {
            var a = i * MathF.PI / 6;
            c.DrawLine(cx + MathF.Cos(a) * (r - 16), cy + MathF.Sin(a) * (r - 16), cx + MathF.Cos(a) * (r - 6), cy + MathF.Sin(a) * (r - 6), ticks);
        }
    }

    public const int GlowSize = 200;

    /// <summary>The glow ring behind the selected chip.</summary>
    public static void ChipGlow(SKCanvas c)
    {
        const float cx = GlowSize / 2f, cy = GlowSize / 2f;
        // Two clear stops keep the middle empty out to 0.68 of 96, about 65; the light peaks at
        // about 77 and is gone at 96, the circle's own radius, so no hard edge shows. The clear
        // stops keep a gold colour, so the fade stays golden.
        using var halo = Gfx.Shaded(Gfx.Radial(cx, cy, 96, [new SKColor(0xFF, 0xE0, 0x70, 0), new SKColor(0xFF, 0xE0, 0x70, 0), new SKColor(0xFF, 0xD0, 0x40, 220), new SKColor(0xFF, 0xC0, 0x30, 0)], [0, 0.68f, 0.8f, 1]));
        c.DrawCircle(cx, cy, 96, halo);
    }

    public const int CoinSize = 96;

    /// <summary>A table coin of one chip value: the chip itself, drawn small.</summary>
    public static void Coin(SKCanvas c, FontSet fonts, int value, SKColor color)
    {
        c.Save();
        // The cast keeps the ratio fractional; whole-number division would give a scale of 0 for
        // any chip larger than 96. Scaling from the origin makes the chip fill the coin's square.
        c.Scale(CoinSize / (float)Chips.Size);
        Chips.Chip(c, fonts, value, color);
        c.Restore();
    }

    public const int IconSize = 128;

    /// <summary>The online players' icon: three heads.</summary>
    public static void Players(SKCanvas c)
    {
        // These coordinates are written out for an IconSize of 128, with the centre at 64, and do
        // not follow the constant if it changes.
        using var disc = new SKPath();
        disc.AddCircle(64, 64, 58);
        using (var face = Gfx.Shaded(Gfx.Radial(64, 40, 90, [new SKColor(0x2A, 0x7A, 0x4A), new SKColor(0x0C, 0x3A, 0x20)])))
            c.DrawPath(disc, face);
        Gfx.GoldRim(c, disc, 4);
        using var ink = Gfx.Fill(new SKColor(0xFF, 0xF4, 0xD6));
        // Each entry is a position and a scale. The side figures are three quarters of the middle
        // one's size and their shoulders overlap it; all use the same opaque ink, so they merge
        // into one silhouette and their order does not matter.
        foreach (var (x, y, s) in new[] { (40f, 58f, 0.75f), (88f, 58f, 0.75f), (64f, 52f, 1f) })
        {
            c.DrawCircle(x, y - 12 * s, 13 * s, ink);
            c.DrawRoundRect(new SKRect(x - 20 * s, y + 4 * s, x + 20 * s, y + 34 * s), 14 * s, 14 * s, ink);
        }
    }
}
