using SkiaSharp;

namespace Casino.ContentBuilder;

/// <summary>The rummy table lists: a felt backdrop, the list's frame and one row's frame.</summary>
internal static class RummyLobby
{
    public const int RowWidth = 320;
    public const int RowHeight = 120;
    public static readonly SliceBorder RowBorder = new() { Left = 40, Top = 36, Right = 40, Bottom = 36 };
    public const int FrameSize = 240;
    public static readonly SliceBorder FrameBorder = new() { Left = 70, Top = 70, Right = 70, Bottom = 70 };

    /// <summary>Deep green felt under a warm light, a faint lattice and the dark edge of the room.</summary>
    public static void Backdrop(SKCanvas c)
    {
        const int w = 1920, h = 1080;
        using (var felt = Gfx.Shaded(Gfx.Radial(960, 460, 1250,
            [new SKColor(0x1F, 0x7A, 0x4A), new SKColor(0x11, 0x55, 0x33), new SKColor(0x08, 0x2E, 0x1C), new SKColor(0x03, 0x12, 0x0B)],
            [0f, 0.35f, 0.7f, 1f])))
            c.DrawRect(0, 0, w, h, felt);
        Backdrops.Lattice(c, w, h, 64, new SKColor(0xF2, 0xC1, 0x4E, 12));
        Backdrops.Sunburst(c, 960, 300, 1300, 36, new SKColor(255, 230, 160, 7));
        Backdrops.Bokeh(c, w, h, new Rng(23), 30, new SKColor(0xFF, 0xE0, 0x90));
        Gfx.Vignette(c, w, h, 210, 0.5f);
        using var rim = Gfx.RoundRect(new SKRect(18, 18, w - 18, h - 18), 36);
        Gfx.GoldRim(c, rim, 6);
    }

    /// <summary>The list's frame: a dark green tray with a gold rim.</summary>
    public static void Frame(SKCanvas c)
    {
        var r = new SKRect(10, 10, FrameSize - 10, FrameSize - 10);
        using var path = Gfx.RoundRect(r, 44);
        Gfx.Shadow(c, path, 8, 0, 4, 120);
        using (var fill = Gfx.Shaded(Gfx.Vertical(r.Top, r.Bottom, [new SKColor(0x0B, 0x3B, 0x25, 0xE8), new SKColor(0x05, 0x22, 0x15, 0xF0)])))
            c.DrawPath(path, fill);
        Gfx.InnerShadow(c, path, 10, 4, 110);
        Gfx.GoldRim(c, path, 5);
    }

    /// <summary>One row: a lighter felt bar with a thin gold line.</summary>
    public static void Row(SKCanvas c)
    {
        var r = new SKRect(6, 6, RowWidth - 6, RowHeight - 6);
        using var path = Gfx.RoundRect(r, 30);
        using (var fill = Gfx.Shaded(Gfx.Vertical(r.Top, r.Bottom, [new SKColor(0x2A, 0x8C, 0x58), new SKColor(0x16, 0x5E, 0x3A), new SKColor(0x0E, 0x46, 0x2B)], [0f, 0.5f, 1f])))
            c.DrawPath(path, fill);
        using (var sheen = Gfx.Shaded(Gfx.Vertical(r.Top, r.MidY, [new SKColor(255, 255, 255, 40), new SKColor(255, 255, 255, 0)])))
            c.DrawRect(new SKRect(r.Left + 12, r.Top + 4, r.Right - 12, r.MidY), sheen);
        using var line = Gfx.Stroke(new SKColor(0xF2, 0xC1, 0x4E, 200), 3);
        c.DrawPath(path, line);
    }
}
