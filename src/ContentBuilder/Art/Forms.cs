using SkiaSharp;

namespace Casino.ContentBuilder;

/// <summary>The sign-in forms' check box and its gold tick.</summary>
internal static class Forms
{
    public const int CheckSize = 64;

    public static void CheckBox(SKCanvas c)
    {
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
        using var glow = Gfx.Stroke(new SKColor(0xF2, 0xC1, 0x4E, 90), 14);
        glow.StrokeCap = SKStrokeCap.Round;
        glow.StrokeJoin = SKStrokeJoin.Round;
        c.DrawPath(tick, glow);
        using var gold = Gfx.Shaded(Gfx.GoldShader(CheckSize * 0.28f, CheckSize * 0.72f), SKPaintStyle.Stroke, 8);
        gold.StrokeCap = SKStrokeCap.Round;
        gold.StrokeJoin = SKStrokeJoin.Round;
        c.DrawPath(tick, gold);
    }
}
