/*
 * Draws the small casino objects that go onto a larger picture, straight onto a canvas the caller
 * owns. CardAt, ChipAt, CoinAt, Die and Plane move the canvas origin to the requested place, draw
 * in their own local units and restore the canvas, so the caller's transform is unchanged
 * afterwards. ChipStack, Wheel and SlotWindow compute positions in the caller's coordinates
 * instead, and ChipStack finishes by calling ChipAt for its top face. Everything is painted back
 * to front, shadow first, so the order of the draw calls decides what covers what. The only shared
 * state is the pair of number tables that Wheel reads.
 */
using SkiaSharp;

namespace Casino.ContentBuilder;

/// <summary>Small props placed on tiles and banners: cards, chips, coins, dice, the wheel, the plane, the slot window.</summary>
internal static class Props
{
    /// <summary>
    /// Draws a card centred on (cx, cy), turned by angle in degrees. With back set, rank and suit
    /// are not read, so any suit index will do; otherwise suit must be a valid index into
    /// Cards.Suits.
    /// </summary>
    public static void CardAt(SKCanvas c, FontSet fonts, string rank, int suit, float cx, float cy, float scale, float angle, bool back = false)
    {
        c.Save();
        c.Translate(cx, cy);
        c.RotateDegrees(angle);
        c.Scale(scale);
        // The last translation applies to the card first: it puts the card's middle on the origin,
        // so the scale and rotation above turn it about its centre and not about its top left
        // corner.
        c.Translate(-Cards.Width / 2f, -Cards.Height / 2f);
        using (var shape = Gfx.RoundRect(new SKRect(0, 0, Cards.Width, Cards.Height), 16))
            Gfx.Shadow(c, shape, 10, 4, 8, 140);
        if (back)
            Cards.Back(c, fonts);
        else
            Cards.Face(c, fonts, rank, Cards.Suits[suit].Glyph, Cards.Suits[suit].Red);
        c.Restore();
    }

    /// <summary>
    /// Chips.Chip draws from its own top left corner, so the origin goes half a scaled chip up and
    /// left of (cx, cy). The valueIndex picks an entry of Chips.Values and is not the chip's money
    /// value.
    /// </summary>
    public static void ChipAt(SKCanvas c, FontSet fonts, int valueIndex, float cx, float cy, float scale)
    {
        c.Save();
        c.Translate(cx - Chips.Size * scale / 2, cy - Chips.Size * scale / 2);
        c.Scale(scale);
        Chips.Chip(c, fonts, Chips.Values[valueIndex].Value, Chips.Values[valueIndex].Base);
        c.Restore();
    }

    /// <summary>A stack of chips seen slightly from above, topped by a face.</summary>
    public static void ChipStack(SKCanvas c, FontSet fonts, int valueIndex, float cx, float bottom, float scale, int count)
    {
        // The bottom argument is the centre line of the lowest chip's base ellipse, so the stack's
        // front edge reaches ry below it.
        var baseColor = Chips.Values[valueIndex].Base;
        // Blue is left out of the test, so a strong blue such as (0x10, 0x10, 0xC0) also counts as
        // dark and gets gold stripes, while a red of 0xC0 gets white ones.
        var dark = baseColor.Red < 0x40 && baseColor.Green < 0x40;
        var stripe = dark ? Gfx.Gold : SKColors.White;
        // The ellipse's half height is 0.38 of its half width, which gives the view from above. At
        // scale 1 that is r = 72, ry = 27.36 and a chip thickness of 11.
        var r = 72 * scale;
        var ry = r * 0.38f;
        var th = 11 * scale;
        using (var shadow = Gfx.Fill(new SKColor(0, 0, 0, 120)))
        {
            shadow.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, r * 0.12f);
            c.DrawOval(cx + r * 0.08f, bottom + ry * 0.2f, r * 1.05f, ry * 1.05f, shadow);
        }
        // Chips are laid from the bottom up, each th higher than the last, so every new chip hides
        // the flat top of the one below. With count 0 the loop is skipped and only the shadow and
        // the face are drawn.
        for (var i = 0; i < count; i++)
        {
            var y = bottom - i * th;
            using var side = new SKPath();
            side.AddOval(new SKRect(cx - r, y - ry, cx + r, y + ry));
            side.AddRect(new SKRect(cx - r, y - th, cx + r, y));
            // Merges the oval and the rectangle into one outline for both fill and clip. Simplify
            // returns null when it fails; the fallback is then a copy, so the two using
            // declarations each dispose a path of their own.
            using var sideShape = side.Simplify() ?? new SKPath(side);
            using (var fill = Gfx.Shaded(SKShader.CreateLinearGradient(new SKPoint(cx - r, 0), new SKPoint(cx + r, 0),
                [Gfx.Darker(baseColor, 0.5f), Gfx.Lighter(baseColor, 0.12f), baseColor, Gfx.Darker(baseColor, 0.55f)], [0, 0.35f, 0.6f, 1], SKShaderTileMode.Clamp)))
                c.DrawPath(sideShape, fill);
            // The stripes are plain rectangles taller than the chip's side, and the clip trims
            // them to its curved outline. Save and Restore keep that clip from reaching the next
            // chip.
            c.Save();
            c.ClipPath(sideShape, SKClipOperation.Intersect, true);
            using (var white = Gfx.Fill(stripe.WithAlpha(225)))
            {
                // Odd chips have their stripes moved by 0.3 r, so stripes do not line up from chip
                // to chip: even ones sit at -0.75, -0.15 and 0.45, odd ones at -0.45, 0.15 and
                // 0.75.
                var shift = i % 2 == 0 ? 0f : 0.3f;
                foreach (var a in new[] { -0.75f, -0.15f, 0.45f })
                {
                    var x = cx + (a + shift) * r;
                    // Stripes narrow towards the sides as if seen round a curve: 0.185 r wide at
                    // offset 0.15, but only 0.125 r at offset 0.75.
                    var w = r * 0.2f * (1 - Math.Abs(a + shift) * 0.5f);
                    c.DrawRect(new SKRect(x - w / 2, y - th - ry, x + w / 2, y + ry), white);
                }
            }
            c.Restore();
            using var seam = Gfx.Stroke(new SKColor(0, 0, 0, 80), 1);
            // Angles run clockwise from the right, so 0 to 180 is the lower half of the ellipse,
            // the front edge that stays visible.
            c.DrawArc(new SKRect(cx - r, y - ry, cx + r, y + ry), 0, 180, false, seam);
        }
        // The top surface lies count thicknesses above the base, 55 units for five chips at scale
        // 1.
        var topY = bottom - count * th;
        c.Save();
        // Squashes only the height, by ry / r = 0.38, about the line topY, so the round face from
        // ChipAt becomes an ellipse of the same proportions as the sides. Without the two
        // translations the scale would also shift the face up or down the canvas.
        c.Translate(cx, topY);
        c.Scale(1, ry / r);
        c.Translate(-cx, -topY);
        ChipAt(c, fonts, valueIndex, cx, topY + 2 * scale, scale);
        c.Restore();
    }

    /// <summary>
    /// Unlike ChipAt, size is the finished width in canvas units and not a factor; dividing it by
    /// Chips.CoinSize gives the scale.
    /// </summary>
    public static void CoinAt(SKCanvas c, float cx, float cy, float size)
    {
        c.Save();
        c.Translate(cx - size / 2, cy - size / 2);
        c.Scale(size / Chips.CoinSize);
        Chips.Coin(c);
        c.Restore();
    }

    /// <summary>
    /// Draws a die face centred on (cx, cy). All measures follow size except the shadow, the
    /// outline width and the small highlight offsets, which are fixed.
    /// </summary>
    public static void Die(SKCanvas c, float cx, float cy, float size, int value, float angle, SKColor body)
    {
        c.Save();
        c.Translate(cx, cy);
        c.RotateDegrees(angle);
        var h = size / 2;
        using var shape = Gfx.RoundRect(new SKRect(-h, -h, h, h), size * 0.2f);
        Gfx.Shadow(c, shape, 8, 4, 8, 150);
        // The same shape in a darker tone, moved down by 6% of the size, shows below the face as
        // the die's thickness. It must come before the face, and it turns with the die because the
        // shift is made in rotated coordinates.
        using (var side = Gfx.Fill(Gfx.Darker(body, 0.35f)))
        {
            c.Save();
            c.Translate(0, size * 0.06f);
            c.DrawPath(shape, side);
            c.Restore();
        }
        using (var fill = Gfx.Shaded(Gfx.Radial(-h * 0.4f, -h * 0.5f, size * 1.1f, [Gfx.Lighter(body, 0.35f), body, Gfx.Darker(body, 0.15f)], [0, 0.5f, 1])))
            c.DrawPath(shape, fill);
        using (var edge = Gfx.Stroke(new SKColor(0, 0, 0, 60), 1.5f))
            c.DrawPath(shape, edge);
        var d = size * 0.27f;
        // Spots are given on a grid of -1, 0 and 1 and spread by d. At size 100 a corner spot lies
        // 27 from the centre with a radius of 8.5, so it ends at 35.5, inside the half width of
        // 50. Any value outside 1 to 5 gives the six-spot face.
        var spots = value switch
        {
            1 => new[] { (0f, 0f) },
            2 => [(-1f, -1f), (1f, 1f)],
            3 => [(-1f, -1f), (0f, 0f), (1f, 1f)],
            4 => [(-1f, -1f), (1f, -1f), (-1f, 1f), (1f, 1f)],
            5 => [(-1f, -1f), (1f, -1f), (0f, 0f), (-1f, 1f), (1f, 1f)],
            _ => [(-1f, -1f), (1f, -1f), (-1f, 0f), (1f, 0f), (-1f, 1f), (1f, 1f)],
        };
        // A single spot is red and larger, 0.13 of the size against 0.085 for the others.
        var pipColor = value == 1 ? Gfx.CardRed : new SKColor(0x1A, 0x1A, 0x22);
        foreach (var (x, y) in spots)
        {
            using var pip = Gfx.Shaded(Gfx.Radial(x * d + 1.5f, y * d + 2, size * 0.1f, [pipColor, Gfx.Lighter(pipColor, 0.3f)]));
            c.DrawCircle(x * d, y * d, size * (value == 1 ? 0.13f : 0.085f), pip);
        }
        c.Restore();
    }

    /// <summary>
    /// The 37 pockets of a single-zero roulette wheel, clockwise from the top. Position sets the
    /// angle and the array's length sets the pocket width, so reordering or resizing it also
    /// changes which number lies under the ball.
    /// </summary>
    private static readonly int[] WheelOrder = [0, 32, 15, 19, 4, 21, 2, 25, 17, 34, 6, 27, 13, 36, 11, 30, 8, 23, 10, 5, 24, 16, 33, 1, 20, 14, 31, 9, 22, 18, 29, 7, 28, 12, 35, 3, 26];

    public static void Wheel(SKCanvas c, FontSet fonts, float cx, float cy, float r)
    {
        using (var shade = Gfx.Fill(new SKColor(0, 0, 0, 150)))
        {
            shade.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, r * 0.06f);
            c.DrawCircle(cx, cy + r * 0.05f, r, shade);
        }
        using (var wood = Gfx.Shaded(Gfx.Radial(cx, cy, r, [new SKColor(0x8A, 0x4A, 0x1E), new SKColor(0x5A, 0x2A, 0x0C), new SKColor(0x3A, 0x18, 0x06)], [0.7f, 0.9f, 1f])))
            c.DrawCircle(cx, cy, r, wood);
        using (var rim = Gfx.Shaded(Gfx.GoldDiagonal(new SKRect(cx - r, cy - r, cx + r, cy + r)), SKPaintStyle.Stroke, r * 0.04f))
            c.DrawCircle(cx, cy, r * 0.98f, rim);

        var outer = r * 0.86f;
        var inner = r * 0.62f;
        // With 37 pockets each takes about 9.73 degrees.
        var step = 360f / WheelOrder.Length;
        for (var i = 0; i < WheelOrder.Length; i++)
        {
            var n = WheelOrder[i];
            var color = n == 0 ? new SKColor(0x12, 0x8A, 0x3A) : Array.IndexOf(RedNumbers, n) >= 0 ? new SKColor(0xC8, 0x14, 0x24) : new SKColor(0x14, 0x14, 0x18);
            using var seg = new SKPath();
            // Angle -90 is the top of the circle. Going back half a step centres pocket 0 there;
            // pocket 1 is then centred at about -80.27.
            var a0 = -90 - step / 2 + i * step;
            // The outer arc starts a new contour and runs clockwise; the inner arc runs back the
            // other way, so the line joining them and Close form the two straight sides of the
            // pocket.
            seg.ArcTo(new SKRect(cx - outer, cy - outer, cx + outer, cy + outer), a0, step, true);
            seg.ArcTo(new SKRect(cx - inner, cy - inner, cx + inner, cy + inner), a0 + step, -step, false);
            seg.Close();
            using var fill = Gfx.Fill(color);
            c.DrawPath(seg, fill);
            using var sep = Gfx.Stroke(Gfx.GoldDeep, r * 0.008f + 0.5f);
            c.DrawPath(seg, sep);
            // Numbers are left out on small wheels: at r = 90 the text size is already down to
            // 7.65.
            if (r >= 90)
            {
                var mid = (a0 + step / 2) * MathF.PI / 180f;
                // Puts the number at about 0.79 r, in the outer part of the pocket, which leaves
                // the inner part free for the ball at about 0.70 r.
                var tr = (outer + inner) / 2 + (outer - inner) * 0.22f;
                c.Save();
                c.Translate(cx + MathF.Cos(mid) * tr, cy + MathF.Sin(mid) * tr);
                // Adding 90 turns each number's foot towards the hub; the top pocket gets -90 + 90
                // = 0 and stands upright.
                c.RotateDegrees(a0 + step / 2 + 90);
                using var label = Gfx.TextPath(fonts.Bold, n.ToString(System.Globalization.CultureInfo.InvariantCulture), r * 0.085f, 0, 0, 0.85f);
                using var white = Gfx.Fill(new SKColor(255, 255, 255, 235));
                c.DrawPath(label, white);
                c.Restore();
            }
        }
        using (var cone = Gfx.Shaded(Gfx.Radial(cx - inner * 0.2f, cy - inner * 0.25f, inner, [new SKColor(0xA0, 0x5A, 0x26), new SKColor(0x5E, 0x2C, 0x0E)])))
            c.DrawCircle(cx, cy, inner, cone);
        using (var ring = Gfx.Shaded(Gfx.GoldDiagonal(new SKRect(cx - inner, cy - inner, cx + inner, cy + inner)), SKPaintStyle.Stroke, r * 0.025f))
            c.DrawCircle(cx, cy, inner, ring);
        // Turret: four gold spokes with a knob.
        for (var i = 0; i < 4; i++)
        {
            var a = (45 + i * 90) * MathF.PI / 180f;
            using var spoke = Gfx.Shaded(Gfx.GoldDiagonal(new SKRect(cx - inner, cy - inner, cx + inner, cy + inner)), SKPaintStyle.Stroke, r * 0.05f);
            c.DrawLine(cx, cy, cx + MathF.Cos(a) * inner * 0.7f, cy + MathF.Sin(a) * inner * 0.7f, spoke);
            using var ball = Gfx.Shaded(Gfx.Radial(cx + MathF.Cos(a) * inner * 0.7f - 2, cy + MathF.Sin(a) * inner * 0.7f - 2, r * 0.06f, [Gfx.GoldLight, Gfx.GoldDeep]));
            c.DrawCircle(cx + MathF.Cos(a) * inner * 0.7f, cy + MathF.Sin(a) * inner * 0.7f, r * 0.045f, ball);
        }
        using (var hub = Gfx.Shaded(Gfx.Radial(cx - r * 0.05f, cy - r * 0.05f, r * 0.16f, [Gfx.GoldLight, Gfx.Gold, Gfx.GoldDeep], [0, 0.5f, 1])))
            c.DrawCircle(cx, cy, r * 0.13f, hub);
        // The ball resting in a pocket.
        var ba = (-90 + step * 5) * MathF.PI / 180f;
        var br = (outer + inner) / 2 - (outer - inner) * 0.18f;
        using var ballPaint = Gfx.Shaded(Gfx.Radial(cx + MathF.Cos(ba) * br - r * 0.015f, cy + MathF.Sin(ba) * br - r * 0.015f, r * 0.05f, [SKColors.White, new SKColor(0xC8, 0xC8, 0xD0)]));
        c.DrawCircle(cx + MathF.Cos(ba) * br, cy + MathF.Sin(ba) * br, r * 0.04f, ballPaint);
    }

    /// <summary>
    /// Wheel tests for zero first and paints any other number missing from this list black, which
    /// gives 18 red and 18 black pockets.
    /// </summary>
    public static readonly int[] RedNumbers = [1, 3, 5, 7, 9, 12, 14, 16, 18, 19, 21, 23, 25, 27, 30, 32, 34, 36];

    /// <summary>A red propeller plane seen from the side, nose to the right.</summary>
    public static void Plane(SKCanvas c, float cx, float cy, float scale, float angle)
    {
        c.Save();
        c.Translate(cx, cy);
        c.RotateDegrees(angle);
        c.Scale(scale);
        // Local coordinates run from about -76 to 74 across and -34 to 40 down, around the origin.
        // A positive angle turns clockwise, so it dips the nose; a climbing plane needs a negative
        // one.
        var red = new SKColor(0xE0, 0x1E, 0x32);
        using var body = new SKPath();
        body.MoveTo(-70, -6);
        body.CubicTo(-40, -16, 30, -18, 58, -10);
        body.CubicTo(72, -6, 72, 8, 58, 12);
        body.CubicTo(30, 18, -40, 14, -70, 6);
        body.Close();
        using var tail = new SKPath();
        tail.MoveTo(-58, -6);
        tail.LineTo(-76, -34);
        tail.LineTo(-64, -34);
        tail.LineTo(-40, -8);
        tail.Close();
        using var wing = new SKPath();
        wing.MoveTo(-6, 2);
        wing.LineTo(24, 2);
        wing.LineTo(6, 40);
        wing.LineTo(-10, 40);
        wing.Close();
        using var topWing = new SKPath();
        topWing.MoveTo(-2, -10);
        topWing.LineTo(18, -10);
        topWing.LineTo(4, -34);
        topWing.LineTo(-8, -34);
        topWing.Close();
        // Joining the parts first lets the shadow, gradient and outline follow one silhouette;
        // drawn separately, each part would show its outline across the fuselage.
        using var all = Gfx.Union(body, tail, wing, topWing);
        Gfx.Shadow(c, all, 6, 0, 6, 120);
        using (var fill = Gfx.Shaded(Gfx.Vertical(-34, 40, [Gfx.Lighter(red, 0.35f), red, Gfx.Darker(red, 0.4f)], [0, 0.45f, 1])))
            c.DrawPath(all, fill);
        using (var edge = Gfx.Stroke(Gfx.Darker(red, 0.6f), 2))
            c.DrawPath(all, edge);
        using (var window = Gfx.Fill(new SKColor(0x9A, 0xDC, 0xFF)))
            c.DrawOval(30, -6, 10, 5, window);
        using (var prop = Gfx.Fill(new SKColor(0x30, 0x30, 0x36)))
        {
            // The curve of the nose ends at about x = 68.5, so a blade starting at 68 just touches
            // it.
            c.DrawRoundRect(new SKRect(68, -26, 74, 26), 3, 3, prop);
            c.DrawCircle(70, 0, 5, prop);
        }
        c.Restore();
    }

    /// <summary>Three-reel window with sevens.</summary>
    public static void SlotWindow(SKCanvas c, FontSet fonts, SKRect r)
    {
        // Only the cabinet fits in r. The lever's knob reaches 27 beyond the right edge and 33
        // above the top, so the caller must leave room there.
        using var cabinet = Gfx.RoundRect(r, 22);
        Gfx.Shadow(c, cabinet, 10, 0, 8, 160);
        using (var fill = Gfx.Shaded(Gfx.Vertical(r.Top, r.Bottom, [new SKColor(0xD0, 0x20, 0x40), new SKColor(0x70, 0x06, 0x1C)])))
            c.DrawPath(cabinet, fill);
        Gfx.GoldRim(c, cabinet, 6);
        // Negative amounts shrink the rectangle. For a 300 by 160 cabinet the window is 264 by
        // 116, each third is 88 wide, and the 4 taken off both sides leaves reels of 80 with gaps
        // of 8.
        var inner = SKRect.Inflate(r, -18, -22);
        var reelW = inner.Width / 3;
        var symbols = new[] { "7", "7", "7" };
        for (var i = 0; i < 3; i++)
        {
            var reel = new SKRect(inner.Left + i * reelW + 4, inner.Top, inner.Left + (i + 1) * reelW - 4, inner.Bottom);
            using var reelPath = Gfx.RoundRect(reel, 8);
            using (var white = Gfx.Shaded(Gfx.Vertical(reel.Top, reel.Bottom, [new SKColor(0xB8, 0xB4, 0xAC), SKColors.White, SKColors.White, new SKColor(0xB8, 0xB4, 0xAC)], [0, 0.3f, 0.7f, 1])))
                c.DrawPath(reelPath, white);
            using (var seven = Gfx.TextPath(fonts.Bold, symbols[i], reel.Height * 0.62f, reel.MidX, reel.MidY))
                Gfx.FancyText(c, seven, b => Gfx.Vertical(b.Top, b.Bottom, [new SKColor(0xFF, 0x60, 0x50), new SKColor(0xC0, 0x08, 0x18)]), Gfx.GoldDeep, 2.5f, 3, 2, 100);
            using var edge = Gfx.Stroke(new SKColor(0, 0, 0, 90), 2);
            c.DrawPath(reelPath, edge);
        }
        using var payline = Gfx.Stroke(new SKColor(0xFF, 0xD0, 0x40, 200), 3);
        c.DrawLine(inner.Left - 6, inner.MidY, inner.Right + 6, inner.MidY, payline);
        // Lever.
        using (var arm = Gfx.Shaded(Gfx.Vertical(r.Top - 40, r.MidY, [new SKColor(0xE8, 0xE8, 0xEE), new SKColor(0x80, 0x80, 0x8A)]), SKPaintStyle.Stroke, 8))
            c.DrawLine(r.Right + 14, r.MidY, r.Right + 14, r.Top - 16, arm);
        using (var knob = Gfx.Shaded(Gfx.Radial(r.Right + 10, r.Top - 24, 18, [new SKColor(0xFF, 0x8A, 0x8A), new SKColor(0xB0, 0x0A, 0x1E)])))
            c.DrawCircle(r.Right + 14, r.Top - 20, 13, knob);
        // The mount is drawn last so that it covers the arm's lower end and overlaps the cabinet's
        // edge by 2.
        using (var mount = Gfx.Shaded(Gfx.GoldShader(r.MidY - 14, r.MidY + 14)))
            c.DrawRoundRect(new SKRect(r.Right - 2, r.MidY - 14, r.Right + 22, r.MidY + 14), 6, 6, mount);
    }
}
