using SkiaSharp;

namespace Casino.ContentBuilder;

/// <summary>The rummy table: the room, the oval felt with its padded rail, the seats' plates and the badges.</summary>
internal static class RummyTableArt
{
    public const int SeatWidth = 220, SeatHeight = 250;
    public const int BadgeWidth = 180, BadgeHeight = 52;

    /// <summary>The pile glow: a pile's place with room round it for the halo to fade out.</summary>
    public const int GlowPad = 40;
    public const int GlowWidth = Rummy.PileWidth + 2 * GlowPad, GlowHeight = Rummy.PileHeight + 2 * GlowPad;

    /// <summary>A dark room, an oval table with a leather rail and green felt under a warm lamp.</summary>
    public static void Felt(SKCanvas c)
    {
        const int w = 1920, h = 1080;
        using (var room = Gfx.Shaded(Gfx.Radial(960, 420, 1200,
            [new SKColor(0x3A, 0x14, 0x22), new SKColor(0x1C, 0x08, 0x12), new SKColor(0x08, 0x02, 0x06)], [0f, 0.55f, 1f])))
            c.DrawRect(0, 0, w, h, room);
        Backdrops.Lattice(c, w, h, 72, new SKColor(0xF2, 0xC1, 0x4E, 10));
        var rail = new SKRect(70, 90, w - 70, h - 40);
        using var railPath = new SKPath();
        railPath.AddRoundRect(rail, 430, 430);
        Gfx.Shadow(c, railPath, 30, 0, 18, 190);
        using (var leather = Gfx.Shaded(Gfx.Vertical(rail.Top, rail.Bottom,
            [new SKColor(0x6A, 0x3A, 0x1C), new SKColor(0x3C, 0x1E, 0x0C), new SKColor(0x24, 0x10, 0x06)], [0f, 0.5f, 1f])))
            c.DrawPath(railPath, leather);
        Gfx.GoldRim(c, railPath, 5);
        var felt = new SKRect(rail.Left + 46, rail.Top + 46, rail.Right - 46, rail.Bottom - 46);
        using var feltPath = new SKPath();
        feltPath.AddRoundRect(felt, 390, 390);
        using (var cloth = Gfx.Shaded(Gfx.Radial(960, 470, 1000,
            [new SKColor(0x2C, 0x9A, 0x5C), new SKColor(0x17, 0x6A, 0x3E), new SKColor(0x0A, 0x3E, 0x23)], [0f, 0.5f, 1f])))
            c.DrawPath(feltPath, cloth);
        Gfx.InnerShadow(c, feltPath, 26, 8, 150);
        var line = new SKRect(felt.Left + 34, felt.Top + 34, felt.Right - 34, felt.Bottom - 34);
        using (var stroke = Gfx.Stroke(new SKColor(0xF2, 0xC1, 0x4E, 90), 3))
            c.DrawRoundRect(line, 360, 360, stroke);
        Backdrops.Bokeh(c, w, h, new Rng(41), 18, new SKColor(0xFF, 0xE0, 0x90));
        Gfx.Vignette(c, w, h, 200, 0.45f);
    }

    /// <summary>A seat's plate: a dark wine card with a gold rim and the picture's ring.</summary>
    public static void Seat(SKCanvas c)
    {
        var rect = new SKRect(10, 10, SeatWidth - 10, SeatHeight - 10);
        using var shape = Gfx.RoundRect(rect, 28);
        Gfx.Shadow(c, shape, 12, 0, 8, 150);
        using (var fill = Gfx.Shaded(Gfx.Vertical(rect.Top, rect.Bottom, [new SKColor(0x2A, 0x10, 0x1E, 240), new SKColor(0x10, 0x04, 0x0A, 240)])))
            c.DrawPath(shape, fill);
        Gfx.GoldRim(c, shape, 4);
        var ring = new SKRect(SeatWidth / 2f - 62, 22, SeatWidth / 2f + 62, 146);
        using var ringPath = new SKPath();
        ringPath.AddOval(ring);
        Gfx.GoldRim(c, ringPath, 5);
    }

    /// <summary>A pill-shaped badge in the given colour ("Waiting", "Dropped").</summary>
    public static void Badge(SKCanvas c, SKColor top, SKColor bottom)
    {
        var rect = new SKRect(4, 4, BadgeWidth - 4, BadgeHeight - 4);
        using var shape = Gfx.RoundRect(rect, BadgeHeight / 2f - 4);
        using (var fill = Gfx.Shaded(Gfx.Vertical(rect.Top, rect.Bottom, [top, bottom])))
            c.DrawPath(shape, fill);
        using var line = Gfx.Stroke(new SKColor(0xFF, 0xF1, 0xB0, 200), 2);
        c.DrawPath(shape, line);
    }

    /// <summary>
    /// The hint round a pile worth touching: a warm gold halo that fades outwards from a bright rim
    /// traced round the card's place; the middle stays clear so the pile shows through.
    /// </summary>
    public static void PileGlow(SKCanvas c)
    {
        var card = new SKRect(GlowPad + 6, GlowPad + 6, GlowWidth - GlowPad - 6, GlowHeight - GlowPad - 6);
        using var shape = Gfx.RoundRect(card, 20);
        using var hole = Gfx.RoundRect(SKRect.Inflate(card, -4, -4), 17);
        c.Save();
        c.ClipPath(hole, SKClipOperation.Difference, antialias: true);
        using (var wide = Gfx.StrokeToFill(shape, 30))
            Gfx.Glow(c, wide, 22, new SKColor(0xFF, 0xC8, 0x3C, 200));
        using (var near = Gfx.StrokeToFill(shape, 12))
            Gfx.Glow(c, near, 8, new SKColor(0xFF, 0xE2, 0x80, 230));
        using (var rim = Gfx.Stroke(new SKColor(0xFF, 0xF4, 0xC4), 4))
            c.DrawPath(shape, rim);
        c.Restore();
        // Small sparkles on two corners catch the eye without hiding the card.
        Gfx.Sparkle(c, card.Left + 4, card.Top + 4, 18, new SKColor(0xFF, 0xF8, 0xD8));
        Gfx.Sparkle(c, card.Right - 4, card.Bottom - 4, 14, new SKColor(0xFF, 0xF8, 0xD8));
    }
}
