/*
 * Draws the emblem, the two parts of a loading bar, and frames for panels, popups, toasts, buttons
 * and inputs. Logo is composed from Ribbon and Crown, and Crown uses Jewel for its stones. The
 * frames share one recipe: a rounded outline a little inside the canvas, a vertical gradient, then
 * gloss or inner shadow, and the rim over their edges. The caller chooses a frame's size, but
 * insets, corner radii and strokes are fixed pixel counts, so corners look alike at any size and a
 * very small canvas makes them collide.
 */
using SkiaSharp;

namespace Casino.ContentBuilder;

/// <summary>The emblem, the loading bar, and the stretchable panels, frames, buttons and fields.</summary>
internal static class Frames
{
    public const int LogoWidth = 1000, LogoHeight = 520;

    public static void Logo(SKCanvas c, FontSet fonts)
    {
        const float cx = LogoWidth / 2f;
        c.Save();
        // Squashes the circle to 55 percent of its height about y = 270, which turns the radius of
        // 490 into a halo about 270 tall each way. Restore must follow before the plaque, or
        // everything after it would be flattened too.
        c.Scale(1, 0.55f, cx, 270);
        using (var halo = Gfx.Shaded(Gfx.Radial(cx, 270, 490, [new SKColor(255, 200, 90, 80), new SKColor(255, 200, 90, 25), new SKColor(255, 200, 90, 0)], [0, 0.6f, 1])))
            c.DrawCircle(cx, 270, 490, halo);
        c.Restore();

        // Plaque.
        var plaque = new SKRect(70, 150, LogoWidth - 70, 370);
        using (var body = Gfx.RoundRect(plaque, 70))
        {
            Gfx.Shadow(c, body, 14, 0, 10, 170);
            using (var fill = Gfx.Shaded(Gfx.Vertical(plaque.Top, plaque.Bottom, [new SKColor(0x9E, 0x16, 0x2E), new SKColor(0x5C, 0x07, 0x18), new SKColor(0x32, 0x03, 0x0D)], [0, 0.55f, 1])))
                c.DrawPath(body, fill);
            Gfx.InnerShadow(c, body, 12, 6, 140);
            Gfx.GoldRim(c, body, 11);
        }
        // The line lies 17 pixels inside the plaque, and its corner radius drops from 70 to 54 by
        // about the same amount, so the two curves run nearly parallel.
        using (var inner = Gfx.RoundRect(SKRect.Inflate(plaque, -17, -17), 54))
        using (var line = Gfx.Stroke(new SKColor(0xF2, 0xC1, 0x4E, 150), 2))
            c.DrawPath(inner, line);
        Backdrops.Diamond(c, plaque.Left + 8, plaque.MidY, 16);
        Backdrops.Diamond(c, plaque.Right - 8, plaque.MidY, 16);

        // Crown on top of the plaque.
        Crown(c, cx, 150, 250, 125);

        // The word is sized to fit 700 pixels, starting from 150, which keeps it well inside the
        // plaque's width of 860.
        using (var word = Gfx.TextPath(fonts.Bold, "CASINO", Gfx.FitSize(fonts.Bold, "CASINO", 700, 150), cx, 262, 1f, 6))
            Gfx.GoldText(c, word, 4, 190);

        // Ribbon below the plaque.
        Ribbon(c, new SKRect(150, 360, LogoWidth - 150, 450));
        using (var royale = Gfx.TextPath(fonts.Bold, "ROYALE", 60, cx, 405, 1f, 22))
            Gfx.FancyText(c, royale, b => Gfx.Vertical(b.Top, b.Bottom, [SKColors.White, new SKColor(0xFF, 0xE9, 0xA8)]), new SKColor(0x3A, 0x10, 0x08), 2.5f, 4, 3, 150);

        var suits = new[] { "\u2660", "\u2665", "\u2663", "\u2666" };
        // The four suits stand 70 apart, at 395, 465, 535 and 605, which centres the row on 500.
        // The odd places hold the heart and the diamond, and those get the red gradient.
        for (var i = 0; i < 4; i++)
        {
            var x = cx - 105 + i * 70;
            using var glyph = Gfx.TextPath(fonts.Regular, suits[i], 36, x, 487);
            var red = i % 2 == 1;
            Gfx.FancyText(c, glyph, b => red ? Gfx.Vertical(b.Top, b.Bottom, [new SKColor(0xFF, 0x5A, 0x5A), new SKColor(0xB0, 0x0A, 0x1E)]) : Gfx.GoldShader(b.Top, b.Bottom),
                new SKColor(0x2A, 0x10, 0x04), 1.5f, 3, 2, 120);
        }
        Gfx.Sparkle(c, 170, 170, 20, new SKColor(255, 248, 220, 230));
        Gfx.Sparkle(c, 842, 352, 16, new SKColor(255, 248, 220, 210));
        Gfx.Sparkle(c, cx + 120, 40, 12, new SKColor(255, 248, 220, 200));
    }

    /// <summary>A five-point crown standing on (cx, baseY).</summary>
    internal static void Crown(SKCanvas c, float cx, float baseY, float width, float height)
    {
        // Points are given as shares of the width and height, measured from this left edge and
        // top. For the emblem's 250 by 125 crown on (500, 150) they are 375 and 25.
        var left = cx - width / 2;
        var top = baseY - height;
        using var path = new SKPath();
        path.MoveTo(left + width * 0.06f, baseY);
        path.LineTo(left, top + height * 0.28f);
        path.LineTo(left + width * 0.25f, top + height * 0.55f);
        path.LineTo(left + width * 0.32f, top + height * 0.12f);
        path.LineTo(cx, top + height * 0.45f);
        path.LineTo(cx, top);
        path.LineTo(cx, top + height * 0.45f);
        path.LineTo(left + width * 0.68f, top + height * 0.12f);
        path.LineTo(left + width * 0.75f, top + height * 0.55f);
        path.LineTo(left + width, top + height * 0.28f);
        path.LineTo(left + width * 0.94f, baseY);
        path.Close();
        // The painted outline runs from the left foot over five points to the right foot. The
        // valleys beside the middle point lie 7 percent of the width to either side of it: in the
        // emblem at x = 482.5 and 517.5, y = 87.5.
        using var body = new SKPath();
        body.MoveTo(left + width * 0.06f, baseY);
        body.LineTo(left, top + height * 0.28f);
        body.LineTo(left + width * 0.25f, top + height * 0.55f);
        body.LineTo(left + width * 0.32f, top + height * 0.12f);
        body.LineTo(cx - width * 0.07f, top + height * 0.5f);
        body.LineTo(cx, top);
        body.LineTo(cx + width * 0.07f, top + height * 0.5f);
        body.LineTo(left + width * 0.68f, top + height * 0.12f);
        body.LineTo(left + width * 0.75f, top + height * 0.55f);
        body.LineTo(left + width, top + height * 0.28f);
        body.LineTo(left + width * 0.94f, baseY);
        body.Close();
        Gfx.Shadow(c, body, 8, 0, 6, 150);
        using (var shader = Gfx.GoldShader(top, baseY))
        using (var fill = Gfx.Shaded(shader))
            c.DrawPath(body, fill);
        using (var edge = Gfx.Stroke(new SKColor(0x4A, 0x2A, 0x04), 3))
            c.DrawPath(body, edge);
        // Band with jewels.
        var band = new SKRect(left + width * 0.04f, baseY - height * 0.2f, left + width * 0.96f, baseY + height * 0.04f);
        using (var bandPath = Gfx.RoundRect(band, 6))
        {
            using (var shader = Gfx.GoldShader(band.Top - 10, band.Bottom + 6))
            using (var fill = Gfx.Shaded(shader))
                c.DrawPath(bandPath, fill);
            using var edge = Gfx.Stroke(new SKColor(0x4A, 0x2A, 0x04), 2.5f);
            c.DrawPath(bandPath, edge);
        }
        Jewel(c, cx, band.MidY, height * 0.09f, new SKColor(0xE0, 0x1E, 0x3C));
        Jewel(c, cx - width * 0.27f, band.MidY, height * 0.065f, new SKColor(0x1E, 0x8C, 0xE0));
        Jewel(c, cx + width * 0.27f, band.MidY, height * 0.065f, new SKColor(0x1E, 0x8C, 0xE0));
        // These are the five tips of the outline above, written out again, so a tip moved there
        // has to be moved here. The balls are centred on the tips and therefore reach 6.5 percent
        // of the height beyond the given width and top.
        foreach (var (x, y) in new[] { (left, top + height * 0.28f), (left + width * 0.32f, top + height * 0.12f), (cx, top), (left + width * 0.68f, top + height * 0.12f), (left + width, top + height * 0.28f) })
        {
            using var ball = Gfx.Shaded(Gfx.Radial(x - 3, y - 3, height * 0.08f, [GoldLightBall, Gfx.Gold, Gfx.GoldDeep], [0, 0.5f, 1]));
            c.DrawCircle(x, y, height * 0.065f, ball);
            using var edge = Gfx.Stroke(new SKColor(0x4A, 0x2A, 0x04), 2);
            c.DrawCircle(x, y, height * 0.065f, edge);
        }
    }

    private static readonly SKColor GoldLightBall = new(0xFF, 0xFC, 0xE8);

    internal static void Jewel(SKCanvas c, float x, float y, float r, SKColor color)
    {
        // The gradient's centre lies up and left of the stone's centre, on the side where the
        // glint goes, so both suggest the same light.
        using var fill = Gfx.Shaded(Gfx.Radial(x - r * 0.35f, y - r * 0.35f, r * 1.3f, [Gfx.Lighter(color, 0.7f), color, Gfx.Darker(color, 0.55f)], [0, 0.45f, 1]));
        c.DrawCircle(x, y, r, fill);
        // The edge grows with the stone but never gets thinner than 1.5: a radius of 11.25 gives
        // about 2, and 8.125 would give 1.46 and is raised.
        using var edge = Gfx.Stroke(new SKColor(0x4A, 0x2A, 0x04), Math.Max(1.5f, r * 0.18f));
        c.DrawCircle(x, y, r, edge);
        using var glint = Gfx.Fill(new SKColor(255, 255, 255, 200));
        c.DrawCircle(x - r * 0.35f, y - r * 0.38f, r * 0.22f, glint);
    }

    private static void Ribbon(SKCanvas c, SKRect r)
    {
        var tail = 70f;
        var drop = 22f;
        var dark = new SKColor(0x5A, 0x05, 0x14);
        // Tails behind the main strip.
        foreach (var side in new[] { -1, 1 })
        {
            // Each tail starts 30 pixels inside the strip and is 112 long. For the emblem the left
            // one runs from 180 to 68, with its notch cut back to 96.
            var x0 = side < 0 ? r.Left + 30 : r.Right - 30;
            var x1 = x0 + side * tail * 1.6f;
            using var tailPath = new SKPath();
            tailPath.MoveTo(x0, r.Top + drop);
            tailPath.LineTo(x1, r.Top + drop);
            tailPath.LineTo(x1 - side * 28, r.MidY + drop);
            tailPath.LineTo(x1, r.Bottom + drop);
            tailPath.LineTo(x0, r.Bottom + drop);
            tailPath.Close();
            Gfx.Shadow(c, tailPath, 6, 0, 4, 120);
            using var fill = Gfx.Shaded(Gfx.Vertical(r.Top + drop, r.Bottom + drop, [new SKColor(0x8A, 0x0E, 0x22), dark]));
            c.DrawPath(tailPath, fill);
            using var edge = Gfx.Stroke(Gfx.GoldDeep, 3);
            c.DrawPath(tailPath, edge);
        }
        using var strip = new SKPath();
        strip.MoveTo(r.Left, r.Top);
        // A curve passes halfway to its control point, so a control 18 pixels lower makes the
        // strip sag by 9 in the middle. The bottom edge uses the same offset, which keeps the
        // height even.
        strip.QuadTo(r.MidX, r.Top + 18, r.Right, r.Top);
        strip.LineTo(r.Right, r.Bottom);
        strip.QuadTo(r.MidX, r.Bottom + 18, r.Left, r.Bottom);
        strip.Close();
        Gfx.Shadow(c, strip, 8, 0, 6, 150);
        using (var fill = Gfx.Shaded(Gfx.Vertical(r.Top, r.Bottom + 18, [new SKColor(0xD4, 0x22, 0x3A), new SKColor(0x9A, 0x0C, 0x22), dark], [0, 0.6f, 1])))
            c.DrawPath(strip, fill);
        Gfx.GoldRim(c, strip, 5);
    }

    // ---- Loading bar ----

    public const int BarWidth = 1000, BarHeight = 64, FillInset = 10;

    public static void ProgressFrame(SKCanvas c)
    {
        var r = new SKRect(4, 4, BarWidth - 4, BarHeight - 4);
        // A corner radius of half the height gives the bar round ends: the body is 56 high, so the
        // radius is 28.
        using var body = Gfx.RoundRect(r, r.Height / 2);
        using (var fill = Gfx.Shaded(Gfx.Vertical(r.Top, r.Bottom, [new SKColor(0x0C, 0x03, 0x08), new SKColor(0x2A, 0x0C, 0x1C)])))
            c.DrawPath(body, fill);
        Gfx.InnerShadow(c, body, 6, 3, 200);
        Gfx.GoldRim(c, body, 5);
    }

    public static void ProgressFill(SKCanvas c, int width, int height)
    {
        var r = new SKRect(0, 0, width, height);
        using var body = Gfx.RoundRect(r, height / 2f);
        using (var fill = Gfx.Shaded(Gfx.Vertical(0, height, [new SKColor(0xFF, 0xF6, 0xB8), new SKColor(0xFF, 0xCC, 0x3A), new SKColor(0xE8, 0x8E, 0x0C), new SKColor(0xB5, 0x5A, 0x04)], [0, 0.35f, 0.7f, 1])))
            c.DrawPath(body, fill);
        c.Save();
        // The stripes and the glossy layers are drawn past or across the round ends, and this clip
        // cuts them to the bar's shape.
        c.ClipPath(body, SKClipOperation.Intersect, true);
        using (var stripes = Gfx.Fill(new SKColor(255, 255, 255, 34)))
        {
            // Each stripe leans right by the bar's full height, so the first must start that far
            // to the left for its top to begin at x = 0. Stripes are 16 wide every 36 pixels,
            // which leaves 20 between them.
            for (var x = -height; x < width + height; x += 36)
            {
                using var band = new SKPath();
                band.MoveTo(x, height);
                band.LineTo(x + 16, height);
                band.LineTo(x + 16 + height, 0);
                band.LineTo(x + height, 0);
                band.Close();
                c.DrawPath(band, stripes);
            }
        }
        using (var gloss = Gfx.Shaded(Gfx.Vertical(0, height * 0.5f, [new SKColor(255, 255, 255, 150), new SKColor(255, 255, 255, 0)])))
            c.DrawRoundRect(new SKRect(height * 0.3f, 3, width - height * 0.3f, height * 0.5f), height * 0.2f, height * 0.2f, gloss);
        using (var core = Gfx.Fill(new SKColor(255, 255, 230, 60)))
        {
            // The blur grows with the bar's height, so the bright core fades softly into the
            // gradient instead of showing as a rectangle.
            core.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, height * 0.25f);
            c.DrawRect(new SKRect(height * 0.5f, height * 0.35f, width - height * 0.5f, height * 0.65f), core);
        }
        c.Restore();
        using var edge = Gfx.Stroke(new SKColor(0x8A, 0x44, 0x02, 200), 1.5f);
        c.DrawPath(body, edge);
    }

    // ---- Stretchable frames ----

    public static void Panel(SKCanvas c, int size)
    {
        var r = new SKRect(6, 6, size - 6, size - 6);
        using var body = Gfx.RoundRect(r, 36);
        using (var fill = Gfx.Shaded(Gfx.Vertical(r.Top, r.Bottom, [new SKColor(0x33, 0x12, 0x28), new SKColor(0x22, 0x0A, 0x1A), new SKColor(0x16, 0x05, 0x10)], [0, 0.5f, 1])))
            c.DrawPath(body, fill);
        Gfx.InnerShadow(c, body, 10, 0, 150);
        Gfx.GoldRim(c, body, 5);
        using (var inner = Gfx.RoundRect(SKRect.Inflate(r, -12, -12), 26))
        using (var line = Gfx.Stroke(new SKColor(0xF2, 0xC1, 0x4E, 110), 1.5f))
            c.DrawPath(inner, line);
        // The corner test moves each diamond 9 pixels further inwards, so it ends up 27 pixels
        // from both nearest edges: at 27 and 173 on a 200-pixel panel.
        foreach (var (x, y) in new[] { (r.Left + 12, r.Top + 12), (r.Right - 12, r.Top + 12), (r.Left + 12, r.Bottom - 12), (r.Right - 12, r.Bottom - 12) })
            Backdrops.Diamond(c, x + (x < size / 2f ? 9 : -9), y + (y < size / 2f ? 9 : -9), 6);
    }

    public static void PopupFrame(SKCanvas c, int size, int header) => PopupFrame(c, size, size, header);

    /// <summary>
    /// The header is a y position measured from the top of the canvas, not a height: the band fills
    /// from 8 down to it. The gloss ends at 48, so a header above that would let it run past the
    /// band.
    /// </summary>
    public static void PopupFrame(SKCanvas c, int width, int height, int header)
    {
        var r = new SKRect(8, 8, width - 8, height - 8);
        using var body = Gfx.RoundRect(r, 44);
        Gfx.Shadow(c, body, 5, 0, 3, 150);
        using (var fill = Gfx.Shaded(Gfx.Vertical(r.Top, r.Bottom, [new SKColor(0x3C, 0x0E, 0x26), new SKColor(0x24, 0x07, 0x18), new SKColor(0x18, 0x04, 0x0F)], [0, 0.5f, 1])))
            c.DrawPath(body, fill);
        c.Save();
        // The band and its gloss are square rectangles, and the clip gives them the frame's
        // rounded top corners.
        c.ClipPath(body, SKClipOperation.Intersect, true);
        using (var band = Gfx.Shaded(Gfx.Vertical(r.Top, header, [new SKColor(0xB0, 0x1C, 0x34), new SKColor(0x7A, 0x0C, 0x22), new SKColor(0x52, 0x06, 0x18)], [0, 0.6f, 1])))
            c.DrawRect(new SKRect(r.Left, r.Top, r.Right, header), band);
        using (var gloss = Gfx.Shaded(Gfx.Vertical(r.Top, r.Top + 40, [new SKColor(255, 255, 255, 60), new SKColor(255, 255, 255, 0)])))
            c.DrawRect(new SKRect(r.Left, r.Top, r.Right, r.Top + 40), gloss);
        c.Restore();
        using (var sep = Gfx.Shaded(Gfx.GoldShader(header - 3, header + 3), SKPaintStyle.Stroke, 4))
            c.DrawLine(r.Left + 4, header, r.Right - 4, header, sep);
        using (var sepDark = Gfx.Stroke(new SKColor(0, 0, 0, 120), 2))
            c.DrawLine(r.Left + 4, header + 4, r.Right - 4, header + 4, sepDark);
        Gfx.InnerShadow(c, body, 12, 0, 140);
        Gfx.GoldRim(c, body, 7);
        using (var inner = Gfx.RoundRect(SKRect.Inflate(r, -16, -16), 30))
        using (var line = Gfx.Stroke(new SKColor(0xF2, 0xC1, 0x4E, 90), 1.5f))
            c.DrawPath(inner, line);
        // Corner brackets stay inside the insets so that stretching never bends them.
        foreach (var (sx, sy) in new[] { (1, 1), (-1, 1), (1, -1), (-1, -1) })
        {
            // The signs point from each corner towards the middle. A bracket starts 30 pixels from
            // the edges and its arms are 26 long, so it reaches 56, the least inset that keeps it
            // whole when stretched.
            var x = sx > 0 ? r.Left + 22 : r.Right - 22;
            var y = sy > 0 ? r.Top + 22 : r.Bottom - 22;
            using var bracket = new SKPath();
            bracket.MoveTo(x, y + sy * 26);
            bracket.LineTo(x, y);
            bracket.LineTo(x + sx * 26, y);
            using var paint = Gfx.Shaded(Gfx.GoldShader(y - 20, y + 20), SKPaintStyle.Stroke, 3.5f);
            c.DrawPath(bracket, paint);
            Backdrops.Diamond(c, x + sx * 8, y + sy * 8, 5);
        }
    }

    public static void Toast(SKCanvas c, int width, int height)
    {
        var r = new SKRect(5, 5, width - 5, height - 5);
        // Half the height as radius makes the ends round. The gloss below begins 25 pixels from
        // either side, so the width has to be more than 50 for it to appear.
        using var body = Gfx.RoundRect(r, r.Height / 2);
        Gfx.Shadow(c, body, 3, 0, 2, 120);
        using (var fill = Gfx.Shaded(Gfx.Vertical(r.Top, r.Bottom, [new SKColor(0x2C, 0x22, 0x2E, 235), new SKColor(0x10, 0x0A, 0x12, 235)])))
            c.DrawPath(body, fill);
        using (var gloss = Gfx.Shaded(Gfx.Vertical(r.Top, r.MidY, [new SKColor(255, 255, 255, 40), new SKColor(255, 255, 255, 0)])))
            c.DrawRoundRect(new SKRect(r.Left + 20, r.Top + 3, r.Right - 20, r.MidY), 20, 20, gloss);
        Gfx.GoldRim(c, body, 3);
    }

    /// <summary>
    /// Top, Mid and Bottom colour the face from above to below, Lip the edge showing under it, and
    /// the two rim colours the border's gradient. The record has no setters beyond initialisation,
    /// so the shared styles below keep their colours.
    /// </summary>
    public sealed record ButtonStyle(SKColor Top, SKColor Mid, SKColor Bottom, SKColor Lip, SKColor RimLight, SKColor RimDark);

    public static readonly ButtonStyle Green = new(new(0x7C, 0xF0, 0x9C), new(0x22, 0xB3, 0x5A), new(0x0A, 0x6A, 0x30), new(0x05, 0x3D, 0x1A), new(0xFF, 0xE6, 0x9A), new(0x9A, 0x6A, 0x14));
    public static readonly ButtonStyle GoldStyle = new(new(0xFF, 0xF1, 0xB0), new(0xF5, 0xBE, 0x3A), new(0xC0, 0x7A, 0x0E), new(0x7A, 0x46, 0x04), new(0xFF, 0xFA, 0xE0), new(0x8A, 0x52, 0x06));
    public static readonly ButtonStyle Red = new(new(0xFF, 0x8A, 0x8A), new(0xDC, 0x2A, 0x3E), new(0x8E, 0x0C, 0x1E), new(0x55, 0x04, 0x10), new(0xFF, 0xE6, 0x9A), new(0x9A, 0x6A, 0x14));
    public static readonly ButtonStyle Grey = new(new(0xD4, 0xD7, 0xDC), new(0x92, 0x97, 0xA0), new(0x5E, 0x63, 0x6C), new(0x3A, 0x3E, 0x44), new(0xE4, 0xE6, 0xEA), new(0x6E, 0x72, 0x78));

    public static void Button(SKCanvas c, int width, int height, ButtonStyle s)
    {
        const float lip = 8f;
        // The face gives up the lip's 8 pixels at the bottom. On a button 100 high it runs from 5
        // to 86.
        var face = new SKRect(6, 5, width - 6, height - 6 - lip);
        var radius = 30f;
        // The same shape is painted 8 pixels lower and first, from 13 to 94 in that example. The
        // face then covers all but a strip at the bottom, which gives the button its thickness.
        using var under = Gfx.RoundRect(new SKRect(face.Left, face.Top + lip, face.Right, face.Bottom + lip), radius);
        Gfx.Shadow(c, under, 3, 0, 2, 120);
        using (var lipPaint = Gfx.Fill(s.Lip))
            c.DrawPath(under, lipPaint);
        using var body = Gfx.RoundRect(face, radius);
        using (var fill = Gfx.Shaded(Gfx.Vertical(face.Top, face.Bottom, [s.Top, s.Mid, s.Bottom], [0, 0.5f, 1])))
            c.DrawPath(body, fill);
        // The gloss stops 2 pixels above the middle of the face and stays 14 from its sides, so
        // the lower half keeps the plain gradient and the button looks domed.
        using (var gloss = Gfx.Shaded(Gfx.Vertical(face.Top, face.MidY, [new SKColor(255, 255, 255, 120), new SKColor(255, 255, 255, 10)])))
            c.DrawRoundRect(new SKRect(face.Left + 14, face.Top + 5, face.Right - 14, face.MidY - 2), radius * 0.6f, radius * 0.6f, gloss);
        using (var rim = Gfx.Shaded(Gfx.Vertical(face.Top, face.Bottom, [s.RimLight, s.RimDark]), SKPaintStyle.Stroke, 3.5f))
            c.DrawPath(body, rim);
        using (var darkRim = Gfx.Stroke(new SKColor(0, 0, 0, 70), 1))
        using (var outer = Gfx.RoundRect(SKRect.Inflate(face, 2.5f, 2.5f), radius + 2))
            c.DrawPath(outer, darkRim);
    }

    public static void Input(SKCanvas c, int width, int height)
    {
        var r = new SKRect(4, 4, width - 4, height - 4);
        using var body = Gfx.RoundRect(r, 20);
        // The gradients run the other way from Button's: fill and rim are darker at the top and
        // lighter at the bottom, which together with the inner shadow makes the field look sunken.
        using (var fill = Gfx.Shaded(Gfx.Vertical(r.Top, r.Bottom, [new SKColor(0x0A, 0x03, 0x07, 225), new SKColor(0x1E, 0x0A, 0x16, 225)])))
            c.DrawPath(body, fill);
        Gfx.InnerShadow(c, body, 6, 3, 200);
        using (var rim = Gfx.Shaded(Gfx.Vertical(r.Top, r.Bottom, [new SKColor(0xC9, 0x9A, 0x3C), new SKColor(0xF5, 0xD7, 0x80)]), SKPaintStyle.Stroke, 2.5f))
            c.DrawPath(body, rim);
    }
}
