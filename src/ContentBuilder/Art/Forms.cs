/*
 * Paints small form controls: a check box, its tick, a two-state switch and a list row. The box
 * and the tick are separate drawings on squares of the same size, so the tick falls into place
 * when laid over the box. The methods are independent of each other and keep no state.
 */
using SkiaSharp;

namespace Casino.ContentBuilder;

/// <summary>The sign-in forms' check box and its gold tick; the settings switches; the list rows.</summary>
internal static class Forms
{
    public const int CheckSize = 64;

    public static void CheckBox(SKCanvas c)
    {
        // The inset of 4 leaves room for the rim, which spreads 1.5 pixels to either side of the
        // outline.
        var r = new SKRect(4, 4, CheckSize - 4, CheckSize - 4);
        using var body = Gfx.RoundRect(r, 12);
        using (var fill = Gfx.Shaded(Gfx.Vertical(r.Top, r.Bottom, [new SKColor(0x0A, 0x03, 0x07, 235), new SKColor(0x24, 0x0C, 0x1A, 235)])))
            c.DrawPath(body, fill);
        Gfx.InnerShadow(c, body, 5, 2, 200);
        using var rim = Gfx.Shaded(Gfx.GoldShader(r.Top, r.Bottom), SKPaintStyle.Stroke, 3f);
        c.DrawPath(body, rim);
    }

    public static void CheckMark(SKCanvas c)
    {
        using var tick = new SKPath();
        tick.MoveTo(CheckSize * 0.22f, CheckSize * 0.52f);
        tick.LineTo(CheckSize * 0.42f, CheckSize * 0.72f);
        tick.LineTo(CheckSize * 0.80f, CheckSize * 0.28f);
        // The glow is 14 wide and goes under the gold stroke of 8, so 3 pixels of it show on each
        // side. Both follow the same path and need the same round caps and joins to keep that
        // border even.
        using var glow = Gfx.Stroke(new SKColor(0xF2, 0xC1, 0x4E, 90), 14);
        glow.StrokeCap = SKStrokeCap.Round;
        glow.StrokeJoin = SKStrokeJoin.Round;
        c.DrawPath(tick, glow);
        // The gradient covers exactly the tick's height, from 0.28 to 0.72 of the square.
        using var gold = Gfx.Shaded(Gfx.GoldShader(CheckSize * 0.28f, CheckSize * 0.72f), SKPaintStyle.Stroke, 8);
        gold.StrokeCap = SKStrokeCap.Round;
        gold.StrokeJoin = SKStrokeJoin.Round;
        c.DrawPath(tick, gold);
    }

    public const int SwitchWidth = 160, SwitchHeight = 80;

    /// <summary>A switch in one of its two states: a dark track with the knob left, or a green lit track with the knob right.</summary>
    public static void Switch(SKCanvas c, bool on)
    {
        var r = new SKRect(4, 6, SwitchWidth - 4, SwitchHeight - 6);
        using var track = Gfx.RoundRect(r, r.Height / 2);
        SKColor[] colours = on
            ? [new SKColor(0x7C, 0xF0, 0x9C), new SKColor(0x22, 0xB3, 0x5A), new SKColor(0x0A, 0x6A, 0x30)]
            : [new SKColor(0x0A, 0x03, 0x07, 235), new SKColor(0x24, 0x0C, 0x1A, 235), new SKColor(0x30, 0x12, 0x22, 235)];
        using (var fill = Gfx.Shaded(Gfx.Vertical(r.Top, r.Bottom, colours)))
            c.DrawPath(track, fill);
        Gfx.InnerShadow(c, track, 5, 2, 160);
        using (var rim = Gfx.Shaded(Gfx.GoldShader(r.Top, r.Bottom), SKPaintStyle.Stroke, 3f))
            c.DrawPath(track, rim);
        // The knob keeps 6 pixels clear of the track. The track is 68 high, so the radius is 28
        // and the centre lies at x = 122 when on and 38 when off, the centres of the track's round
        // ends.
        float radius = r.Height / 2 - 6;
        float cx = on ? r.Right - radius - 6 : r.Left + radius + 6;
        using var knob = new SKPath();
        knob.AddCircle(cx, r.MidY, radius);
        Gfx.Shadow(c, knob, 4, 0, 3, 140);
        using (var face = Gfx.Shaded(Gfx.Radial(cx - radius * 0.3f, r.MidY - radius * 0.4f, radius * 1.6f,
            [new SKColor(0xFF, 0xFA, 0xE0), Gfx.Gold, Gfx.GoldDeep])))
            c.DrawPath(knob, face);
        using (var edge = Gfx.Stroke(Gfx.GoldDark, 2))
            c.DrawPath(knob, edge);
    }

    /// <summary>A list row: a dark translucent body with a thin gold rim and a soft top highlight (9-sliced).</summary>
    public static void Row(SKCanvas c, int width, int height)
    {
        // With the inset of 3 and corners of 22, the curves end 25 pixels from the edges, so
        // slices narrower than that would stretch them.
        var r = new SKRect(3, 3, width - 3, height - 3);
        using var body = Gfx.RoundRect(r, 22);
        using (var fill = Gfx.Shaded(Gfx.Vertical(r.Top, r.Bottom, [new SKColor(0x3A, 0x10, 0x24, 230), new SKColor(0x1C, 0x06, 0x12, 235)])))
            c.DrawPath(body, fill);
        // The highlight fills the body's own path so that it follows the rounded corners, and it
        // fades to nothing 24 pixels below the top.
        using (var gloss = Gfx.Shaded(Gfx.Vertical(r.Top, r.Top + 24, [new SKColor(255, 255, 255, 40), new SKColor(255, 255, 255, 0)])))
            c.DrawPath(body, gloss);
        using var rim = Gfx.Shaded(Gfx.GoldShader(r.Top, r.Bottom), SKPaintStyle.Stroke, 2.5f);
        c.DrawPath(body, rim);
    }
}
