/*
 * Paints chip and coin art onto a canvas the caller supplies, each in a square whose side is a
 * constant here. Chip and Coin are independent, but both work from back to front: blurred shadow,
 * darker disc showing as the edge, lit face, then detail and highlights. The order of the draw
 * calls therefore decides what stays visible. Values pairs denominations with base colours, and
 * Chip takes such a pair as arguments instead of looking it up.
 */
using System.Globalization;
using SkiaSharp;

namespace Casino.ContentBuilder;

/// <summary>Striped casino chips and the gold coin.</summary>
internal static class Chips
{
    /// <summary>
    /// Only the centre follows from this; the radii in Chip are fixed pixels, so a larger value
    /// adds margin and does not scale the chip.
    /// </summary>
    public const int Size = 160;

    public static readonly (int Value, SKColor Base)[] Values =
    [
        (10, new SKColor(0x1E, 0x6F, 0xD9)),
        (50, new SKColor(0xD3, 0x1F, 0x32)),
        (100, new SKColor(0x1C, 0x9A, 0x4E)),
        (500, new SKColor(0x7A, 0x2C, 0xC0)),
        (1000, new SKColor(0x22, 0x22, 0x28)),
    ];

    public static void Chip(SKCanvas c, FontSet fonts, int value, SKColor baseColor)
    {
        const float cx = Size / 2f, cy = Size / 2f - 2, R = 72f;
        // Blue is not tested, so a dark navy would count as black too. Of the listed colours only
        // the 1000 chip (0x22, 0x22) passes and gets gold stripes.
        var black = baseColor.Red < 0x40 && baseColor.Green < 0x40;
        var stripe = black ? Gfx.Gold : SKColors.White;

        using (var shadow = Gfx.Fill(new SKColor(0, 0, 0, 120)))
        {
            shadow.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 3.5f);
            c.DrawOval(cx, cy + 5, R, R - 1, shadow);
        }
        // Edge seen under the face gives the chip its thickness.
        using (var side = Gfx.Fill(Gfx.Darker(baseColor, 0.5f)))
            c.DrawCircle(cx, cy + 3, R, side);
        using (var face = Gfx.Shaded(Gfx.Radial(cx - 22, cy - 26, R * 1.5f, [Gfx.Lighter(baseColor, 0.3f), baseColor, Gfx.Darker(baseColor, 0.35f)], [0, 0.5f, 1])))
            c.DrawCircle(cx, cy, R, face);

        for (var i = 0; i < 6; i++)
        {
            using var seg = new SKPath();
            // Starting 10 degrees early centres each 20-degree stripe on a multiple of 60: the
            // first spans -10 to 10, the second 50 to 70.
            var start = i * 60f - 10f;
            seg.ArcTo(new SKRect(cx - R + 1, cy - R + 1, cx + R - 1, cy + R - 1), start, 20, true);
            // The inner arc runs backwards from where the outer one ended, so the joining line and
            // Close form the stripe's straight sides, between radii 54 and 71.
            seg.ArcTo(new SKRect(cx - 54, cy - 54, cx + 54, cy + 54), start + 20, -20, false);
            seg.Close();
            using var paint = Gfx.Shaded(Gfx.Vertical(cy - R, cy + R, [Gfx.Lighter(stripe, 0.2f), Gfx.Darker(stripe, 0.12f)]));
            c.DrawPath(seg, paint);
        }

        using (var dash = Gfx.Stroke(stripe.WithAlpha(210), 3))
        {
            dash.PathEffect = SKPathEffect.CreateDash([7, 6], 0);
            c.DrawCircle(cx, cy, 50, dash);
        }
        using (var rimDark = Gfx.Stroke(new SKColor(0, 0, 0, 90), 2))
            c.DrawCircle(cx, cy, R - 1, rimDark);

        using (var inlay = Gfx.Shaded(Gfx.Radial(cx - 10, cy - 14, 60, [SKColors.White, new SKColor(0xEE, 0xEA, 0xE0)])))
            c.DrawCircle(cx, cy, 42, inlay);
        using (var goldRing = Gfx.Shaded(Gfx.GoldDiagonal(new SKRect(cx - 42, cy - 42, cx + 42, cy + 42)), SKPaintStyle.Stroke, 3.5f))
            c.DrawCircle(cx, cy, 42, goldRing);

        var text = value.ToString(CultureInfo.InvariantCulture);
        var size = Gfx.FitSize(fonts.Bold, text, 62, 40);
        using (var label = Gfx.TextPath(fonts.Bold, text, size, cx, cy))
            Gfx.FancyText(c, label, b => Gfx.Vertical(b.Top, b.Bottom, [Gfx.Lighter(black ? new SKColor(0x30, 0x30, 0x36) : baseColor, 0.15f), Gfx.Darker(black ? new SKColor(0x30, 0x30, 0x36) : baseColor, 0.25f)]),
                SKColors.Transparent, 0, 2, 1.5f, 60);

        // Drawn last so the shine also covers the number; it fades out at the chip's centre.
        using var gloss = Gfx.Shaded(Gfx.Vertical(cy - R, cy, [new SKColor(255, 255, 255, 80), new SKColor(255, 255, 255, 0)]));
        c.DrawOval(cx, cy - R * 0.45f, R * 0.78f, R * 0.5f, gloss);
    }

    public const int CoinSize = 128;

    public static void Coin(SKCanvas c)
    {
        // The shadow reaches down to 63 + 4 + 58 = 125 of 128 pixels before blurring, so a larger
        // radius or offset would soon be cut off.
        const float cx = CoinSize / 2f, cy = CoinSize / 2f - 1, R = 58f;
        using (var shadow = Gfx.Fill(new SKColor(0, 0, 0, 110)))
        {
            shadow.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 3);
            c.DrawCircle(cx, cy + 4, R, shadow);
        }
        using (var side = Gfx.Fill(Gfx.GoldDark))
            c.DrawCircle(cx, cy + 2.5f, R, side);
        using (var rim = Gfx.Shaded(Gfx.GoldDiagonal(new SKRect(cx - R, cy - R, cx + R, cy + R))))
            c.DrawCircle(cx, cy, R, rim);
        using (var ticks = Gfx.Stroke(new SKColor(0x8A, 0x5A, 0x10, 150), 1.6f))
        {
            for (var i = 0; i < 72; i++)
            {
                // In radians, 5 degrees per tick; the ticks run from radius 51 to 56.5.
                var a = i * MathF.PI * 2 / 72;
                c.DrawLine(cx + MathF.Cos(a) * (R - 7), cy + MathF.Sin(a) * (R - 7), cx + MathF.Cos(a) * (R - 1.5f), cy + MathF.Sin(a) * (R - 1.5f), ticks);
            }
        }
        using (var groove = Gfx.Stroke(Gfx.GoldDark, 2))
            c.DrawCircle(cx, cy, R - 9, groove);
        // Radius 48 meets the inner edge of the groove, whose 2-pixel stroke is centred on 49.
        using (var inner = Gfx.Shaded(Gfx.Radial(cx - 14, cy - 16, 70, [new SKColor(0xFF, 0xF0, 0xB0), Gfx.Gold, Gfx.GoldDeep], [0, 0.55f, 1])))
            c.DrawCircle(cx, cy, R - 10, inner);
        using var star = Gfx.Star(cx, cy + 1, 27, 11, 5);
        using (var low = Gfx.Fill(new SKColor(0x7A, 0x4A, 0x08, 200)))
        {
            c.Save();
            // Shifts only the dark copy of the star, which then shows at the lower right as
            // relief; Restore puts the face and edge back in place.
            c.Translate(1.5f, 2f);
            c.DrawPath(star, low);
            c.Restore();
        }
        using (var face = Gfx.Shaded(Gfx.GoldShader(cy - 27, cy + 27)))
            c.DrawPath(star, face);
        using (var edge = Gfx.Stroke(new SKColor(0xFF, 0xF6, 0xD0, 160), 1.2f))
            c.DrawPath(star, edge);
        Gfx.Sparkle(c, cx - 30, cy - 32, 9, new SKColor(255, 255, 240, 230));
    }
}
