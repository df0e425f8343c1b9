/*
 * Paints the pictures of the andar bahar plus table on canvases handed in by the caller. Felt lays
 * down the background with the tray for the bets, and ReelFrame, Ring and Plate draw pieces that
 * are placed over it. The shapes are drawn back to front: shadow, fill, highlights, then the gold
 * rim.
 */
using SkiaSharp;

namespace Casino.ContentBuilder;

/// <summary>The andar bahar plus table: a wine-red felt, reel frames, the clock ring and the bet board's plates.</summary>
internal static class AndarBaharPlusArt
{
    public const int Width = 1920, Height = 1080;

    public static void Felt(SKCanvas c, FontSet fonts)
    {
        // Centred above the middle of the table, so the light falls towards the reels; the radius
        // of 1200 still passes the farthest corner, about 1165 pixels away.
        using (var felt = Gfx.Shaded(Gfx.Radial(960, 420, 1200,
            [new SKColor(0x8A, 0x1A, 0x3A), new SKColor(0x5C, 0x0C, 0x26), new SKColor(0x34, 0x04, 0x16), new SKColor(0x16, 0x02, 0x0A)],
            [0f, 0.35f, 0.7f, 1f])))
            c.DrawRect(0, 0, Width, Height, felt);
        // The fixed seed 5 keeps the grain the same from build to build.
        using (var grain = new SKPaint { Shader = SKShader.CreatePerlinNoiseFractalNoise(0.9f, 0.9f, 2, 5), BlendMode = SKBlendMode.Overlay, Color = new SKColor(255, 255, 255, 22) })
            c.DrawRect(0, 0, Width, Height, grain);
        Backdrops.Lattice(c, Width, Height, 90, new SKColor(0xFF, 0xD8, 0xE0, 9));
        Table.Rail(c);
        // The board's tray behind the bets.
        var tray = new SKRect(150, 530, 1770, 920);
        // The tray leaves 150 pixels free on both sides. Its fill is slightly transparent, so a
        // little of the felt shows through.
        using var shape = Gfx.RoundRect(tray, 30);
        Gfx.Shadow(c, shape, 14, 0, 10, 150);
        using (var fill = Gfx.Shaded(Gfx.Vertical(tray.Top, tray.Bottom, [new SKColor(0x20, 0x04, 0x10, 210), new SKColor(0x0C, 0x01, 0x06, 230)])))
            c.DrawPath(shape, fill);
        Gfx.GoldRim(c, shape, 4);
        using (var title = Gfx.TextPath(fonts.Bold, "ANDAR BAHAR PLUS", 34, 960, 470, 1f, 10))
            Gfx.FancyText(c, title, b => Gfx.GoldShader(b.Top, b.Bottom), new SKColor(0x16, 0x02, 0x0A), 2, 4, 2, 90);
        Gfx.Vignette(c, Width, Height, 190, 0.5f);
    }

    public const int FrameW = 170, FrameH = 232;

    public static void ReelFrame(SKCanvas c)
    {
        var rect = new SKRect(4, 4, FrameW - 4, FrameH - 4);
        using var shape = Gfx.RoundRect(rect, 16);
        // Dark at both ends and lighter in the middle, which makes the flat frame look curved like
        // a drum.
        using (var fill = Gfx.Shaded(Gfx.Vertical(rect.Top, rect.Bottom, [new SKColor(0x10, 0x02, 0x08), new SKColor(0x2A, 0x06, 0x14), new SKColor(0x10, 0x02, 0x08)])))
            c.DrawPath(shape, fill);
        Gfx.GoldRim(c, shape, 5);
    }

    public const int RingSize = 200;

    /// <summary>The clock's track: a light ring the beads sit on (tinted by the screen).</summary>
    public static void Ring(SKCanvas c)
    {
        // A stroke of 22 centred on radius 88 covers 77 to 99, and the two thin rims sit exactly
        // on those edges. The outer one reaches radius 100, the edge of the 200 pixel picture, so
        // a wider ring would be cut off.
        using var track = Gfx.Stroke(new SKColor(255, 255, 255, 90), 22);
        c.DrawCircle(RingSize / 2f, RingSize / 2f, 88, track);
        using var rim = Gfx.Stroke(new SKColor(255, 255, 255, 200), 2);
        c.DrawCircle(RingSize / 2f, RingSize / 2f, 99, rim);
        c.DrawCircle(RingSize / 2f, RingSize / 2f, 77, rim);
    }

    public const int PlateSize = 120;
    /// <summary>
    /// The border has to contain the whole rounded corner, or stretching would distort it: the 4
    /// pixel inset plus the radius of 20 makes 24, within the 30. That leaves a middle of 60 x 60
    /// to stretch.
    /// </summary>
    public static readonly SliceBorder PlateBorder = new() { Left = 30, Top = 30, Right = 30, Bottom = 30 };

    /// <summary>A bet plate of one colour, nine-sliced to its button.</summary>
    public static void Plate(SKCanvas c, SKColor top, SKColor bottom)
    {
        var rect = new SKRect(4, 4, PlateSize - 4, PlateSize - 4);
        using var shape = Gfx.RoundRect(rect, 20);
        using (var fill = Gfx.Shaded(Gfx.Vertical(rect.Top, rect.Bottom, [top, bottom])))
            c.DrawPath(shape, fill);
        // The clip holds the sheen, which fades out by mid-height, inside the rounded shape.
        // Restoring before the rim matters, because half of the rim's width lies outside that
        // shape.
        c.Save();
        c.ClipPath(shape, SKClipOperation.Intersect, true);
        using (var sheen = Gfx.Shaded(Gfx.Vertical(rect.Top, rect.MidY, [new SKColor(255, 255, 255, 70), new SKColor(255, 255, 255, 0)])))
            c.DrawRect(rect, sheen);
        c.Restore();
        using (var rim = Gfx.Shaded(Gfx.GoldShader(rect.Top, rect.Bottom), SKPaintStyle.Stroke, 4))
            c.DrawPath(shape, rim);
    }
}
