/*
 * Builds small gold icons as vector paths and paints them on a canvas. Draw asks Shape for the
 * path of a named icon, then lays down shadow, dark outline, gold gradient and a clipped gloss.
 * Shape assembles the path from circles, bars, arcs and polygons made by the small helpers,
 * joining pieces with Gfx.Union and cutting holes with Gfx.Minus, so the ground shows through the
 * holes. The helpers return new paths which the receiver has to dispose. Nothing is kept between
 * calls, so icons can be drawn in any order.
 */
using SkiaSharp;

namespace Casino.ContentBuilder;

/// <summary>128x128 gold icons on transparent ground, each built as one filled shape.</summary>
internal static class Icons
{
    /// <summary>
    /// The coordinates in Shape are written as plain numbers for a square of this side and do not
    /// use the constant, so changing it alone does not rescale the icons.
    /// </summary>
    public const int Size = 128;

    /// <summary>
    /// An entry needs a case with the same spelling in Shape; a name without one makes Draw throw.
    /// </summary>
    public static readonly string[] Names =
    [
        "User", "Lock", "Phone", "Eye", "EyeOff", "Back", "Close", "Settings", "Music", "Sound",
        "Wallet", "Coin", "Bell", "Gift", "Share", "Support", "History", "Home", "Plus", "Info",
    ];

    /// <summary>
    /// The order of the layers matters: the outline is stroked centred on the edge and the fill
    /// then goes over its inner half, so about 2.5 of the 5 units stay visible around the gold.
    /// </summary>
    public static void Draw(SKCanvas c, string name)
    {
        using var shape = Shape(name);
        Gfx.Shadow(c, shape, 3.5f, 0, 4, 150);
        using (var outline = Gfx.Stroke(new SKColor(0x3A, 0x20, 0x06), 5))
            c.DrawPath(shape, outline);
        // The gradients span the icon's own bounds, not the canvas, so a low icon still gets the
        // full run of gold. For Coin, from 14 to 114, the gloss fades out at 14 + 100 * 0.45 = 59.
        var b = shape.Bounds;
        using (var shader = Gfx.GoldShader(b.Top, b.Bottom))
        using (var fill = Gfx.Shaded(shader))
            c.DrawPath(shape, fill);
        // The gloss is a plain rectangle over the bounds; without the clip it would whiten the
        // transparent ground around and inside the icon. Restore removes the clip again so that it
        // does not limit what the caller draws next.
        c.Save();
        c.ClipPath(shape, SKClipOperation.Intersect, true);
        using (var gloss = Gfx.Shaded(Gfx.Vertical(b.Top, b.Top + b.Height * 0.45f, [new SKColor(255, 255, 255, 90), new SKColor(255, 255, 255, 0)])))
            c.DrawRect(b, gloss);
        c.Restore();
    }

    private static SKPath Circle(float x, float y, float r)
    {
        var p = new SKPath();
        p.AddCircle(x, y, r);
        return p;
    }

    /// <summary>
    /// Takes the four edges, not a width and height. A radius of zero gives square corners.
    /// </summary>
    private static SKPath Rect(float l, float t, float r, float b, float radius = 0)
    {
        var p = new SKPath();
        if (radius > 0) p.AddRoundRect(new SKRect(l, t, r, b), radius, radius);
        else p.AddRect(new SKRect(l, t, r, b));
        return p;
    }

    /// <summary>
    /// Turns an open run of points into a filled outline, which the Union and Minus steps need
    /// because they work on areas. At least one point is required, since points[0] is read
    /// unconditionally.
    /// </summary>
    private static SKPath Line(float width, params SKPoint[] points)
    {
        using var p = new SKPath();
        p.MoveTo(points[0]);
        for (var i = 1; i < points.Length; i++)
            p.LineTo(points[i]);
        return Gfx.StrokeToFill(p, width);
    }

    /// <summary>
    /// Angles are in degrees, clockwise from the right as Skia measures them, so 180 with a sweep
    /// of 180 is the upper half. The radius runs to the middle of the band: r 42 with width 10
    /// covers radii 37 to 47.
    /// </summary>
    private static SKPath Arc(float cx, float cy, float r, float start, float sweep, float width, SKStrokeCap cap = SKStrokeCap.Round)
    {
        using var p = new SKPath();
        p.AddArc(new SKRect(cx - r, cy - r, cx + r, cy + r), start, sweep);
        return Gfx.StrokeToFill(p, width, cap);
    }

    private static SKPath Poly(params SKPoint[] points)
    {
        var p = new SKPath();
        p.AddPoly(points, true);
        return p;
    }

    /// <summary>
    /// The caller owns the returned path. The intermediate paths are disposed as the method
    /// returns, so a case must hand back a newly combined path and not one of its own using
    /// variables.
    /// </summary>
    private static SKPath Shape(string name)
    {
        switch (name)
        {
            case "User":
            {
                using var head = Circle(64, 42, 24);
                using var body = new SKPath();
                body.MoveTo(20, 112);
                body.CubicTo(20, 84, 40, 72, 64, 72);
                body.CubicTo(88, 72, 108, 84, 108, 112);
                body.Close();
                // Stroking the body's edge adds 3 units around it. The shoulders then start at y
                // 69 while the head ends at 66, and that gap keeps the two apart.
                using var rounded = Gfx.StrokeToFill(body, 6);
                return Gfx.Union(head, body, rounded);
            }
            case "Lock":
            {
                // The band covers radii 18 to 30, which puts its flat ends at x 34 to 46 and 82 to
                // 94, exactly the edges of the two legs. The legs start at 44, above the arc's end
                // at 46, and run to 64, below the body's top at 58, so no seam opens.
                using var shackle = Arc(64, 46, 24, 180, 180, 12, SKStrokeCap.Butt);
                using var legs = Union2(Rect(34, 44, 46, 64), Rect(82, 44, 94, 64));
                using var body = Rect(24, 58, 104, 116, 14);
                using var all = Gfx.Union(shackle, legs, body);
                using var hole = Gfx.Union(Circle(64, 82, 9), Rect(59.5f, 84, 68.5f, 102, 3));
                return Gfx.Minus(all, hole);
            }
            case "Phone":
            {
                using var body = Rect(36, 10, 92, 118, 14);
                using var screen = Rect(43, 26, 85, 96, 4);
                using var button = Circle(64, 107, 5);
                using var speaker = Rect(55, 16, 73, 20, 2);
                using var holes = Gfx.Union(screen, button, speaker);
                return Gfx.Minus(body, holes);
            }
            case "Eye":
                return Eye();
            case "EyeOff":
            {
                using var eye = Eye();
                // A band of 24 is cut out first and the slash of 10 is laid in the middle of it,
                // leaving 7 clear units on either side. Joining the slash before the cut would
                // remove it.
                using var gap = Line(24, new SKPoint(22, 106), new SKPoint(106, 22));
                using var cut = Gfx.Minus(eye, gap);
                using var slash = Line(10, new SKPoint(22, 106), new SKPoint(106, 22));
                return Gfx.Union(cut, slash);
            }
            case "Back":
            {
                // The shaft starts at x 28, inside the stroke around the tip at 24, so head and
                // shaft merge into one shape.
                using var head = Line(16, new SKPoint(62, 26), new SKPoint(24, 64), new SKPoint(62, 102));
                using var shaft = Line(16, new SKPoint(28, 64), new SKPoint(104, 64));
                return Gfx.Union(head, shaft);
            }
            case "Close":
            {
                using var a = Line(18, new SKPoint(32, 32), new SKPoint(96, 96));
                using var b = Line(18, new SKPoint(96, 32), new SKPoint(32, 96));
                return Gfx.Union(a, b);
            }
            case "Settings":
            {
                var parts = new List<SKPath> { Circle(64, 64, 38) };
                for (var i = 0; i < 8; i++)
                {
                    // The tooth is made at the top and turned about the centre in steps of 45
                    // degrees. It reaches from y 10 to 36 while the disc's top is at 26, so 10
                    // units of overlap hold it to the disc.
                    var tooth = Rect(55, 10, 73, 36, 4);
                    tooth.Transform(SKMatrix.CreateRotationDegrees(i * 45, 64, 64));
                    parts.Add(tooth);
                }
                // The union has to be taken before the loop below disposes its parts.
                using var gear = Gfx.Union([.. parts]);
                foreach (var p in parts) p.Dispose();
                using var hole = Circle(64, 64, 16);
                return Gfx.Minus(gear, hole);
            }
            case "Music":
            {
                // Both note heads are tilted about their own centres, (37, 96) and (89, 86). The
                // stems end at those heights and share the heads' untilted right edges, 54 and
                // 106; the beam's corners use the stems' outer edges.
                using var head1 = new SKPath();
                head1.AddOval(new SKRect(20, 84, 54, 108));
                head1.Transform(SKMatrix.CreateRotationDegrees(-20, 37, 96));
                using var head2 = new SKPath();
                head2.AddOval(new SKRect(72, 74, 106, 98));
                head2.Transform(SKMatrix.CreateRotationDegrees(-20, 89, 86));
                using var stem1 = Rect(45, 30, 54, 96);
                using var stem2 = Rect(97, 20, 106, 86);
                using var beam = Poly(new SKPoint(45, 30), new SKPoint(106, 18), new SKPoint(106, 36), new SKPoint(45, 48));
                return Gfx.Union(head1, head2, stem1, stem2, beam);
            }
            case "Sound":
            {
                using var speaker = Poly(new SKPoint(16, 46), new SKPoint(40, 46), new SKPoint(66, 22), new SKPoint(66, 106), new SKPoint(40, 82), new SKPoint(16, 82));
                using var round = Gfx.StrokeToFill(speaker, 6);
                // Both waves are centred on the middle of the cone's mouth at (66, 64), so they
                // stay concentric; their bands cover radii 15.5 to 24.5 and 33.5 to 42.5.
                using var w1 = Arc(66, 64, 20, -45, 90, 9);
                using var w2 = Arc(66, 64, 38, -48, 96, 9);
                return Gfx.Union(speaker, round, w1, w2);
            }
            case "Wallet":
            {
                using var body = Rect(14, 34, 110, 108, 14);
                // The pocket is 6 units larger than the tab at the left, top and bottom, which
                // leaves a clear gap around it. It runs past the body's right edge at 110, so the
                // cut is open there and the tab can stick out to 116.
                using var pocket = Rect(70, 54, 124, 88, 10);
                using var cut = Gfx.Minus(body, pocket);
                using var tab = Rect(76, 60, 116, 82, 8);
                using var clasp = Circle(88, 71, 5);
                using var tabHole = Gfx.Minus(tab, clasp);
                using var card = Poly(new SKPoint(24, 34), new SKPoint(86, 16), new SKPoint(92, 34));
                using var cardRound = Gfx.StrokeToFill(card, 6);
                return Gfx.Union(cut, tabHole, card, cardRound);
            }
            case "Coin":
            {
                using var disc = Circle(64, 64, 50);
                // The sweep stops just short of a full turn, leaving an opening of about 0.07
                // units that the round caps cover, so the groove looks closed.
                using var groove = Arc(64, 64, 39, 0, 359.9f, 4);
                using var star = Gfx.Star(64, 66, 25, 10, 5);
                using var holes = Gfx.Union(groove, star);
                return Gfx.Minus(disc, holes);
            }
            case "Bell":
            {
                using var bell = new SKPath();
                bell.MoveTo(24, 94);
                bell.CubicTo(36, 84, 36, 70, 36, 58);
                bell.CubicTo(36, 38, 48, 24, 64, 24);
                bell.CubicTo(80, 24, 92, 38, 92, 58);
                bell.CubicTo(92, 70, 92, 84, 104, 94);
                bell.Close();
                // The lip spans y 88 to 100 and hides the bell's lower edge at 94. Knob and
                // clapper overlap crown and lip, so the whole icon is one connected piece.
                using var lip = Rect(18, 88, 110, 100, 6);
                using var knob = Circle(64, 20, 8);
                using var clapper = Circle(64, 108, 10);
                return Gfx.Union(bell, lip, knob, clapper);
            }
            case "Gift":
            {
                using var box = Rect(22, 64, 106, 114, 6);
                using var lid = Rect(14, 44, 114, 62, 6);
                // The two slits run past the box and lid at both ends, so they cut right through
                // and leave the ribbon standing between x 57 and 71.
                using var gaps = Gfx.Union(Rect(53, 40, 57, 118), Rect(71, 40, 75, 118));
                using var both = Gfx.Union(box, lid);
                using var body = Gfx.Minus(both, gaps);
                // The loops turn in opposite directions about their own centres, which raises both
                // outer ends and lowers the inner ones towards the knot.
                using var loopL = new SKPath();
                loopL.AddOval(new SKRect(28, 22, 62, 42));
                loopL.Transform(SKMatrix.CreateRotationDegrees(20, 45, 32));
                using var loopR = new SKPath();
                loopR.AddOval(new SKRect(66, 22, 100, 42));
                loopR.Transform(SKMatrix.CreateRotationDegrees(-20, 83, 32));
                using var loops = Gfx.Union(loopL, loopR);
                using var loopHoles = new SKPath();
                loopHoles.AddOval(new SKRect(37, 28, 55, 36));
                loopHoles.AddOval(new SKRect(73, 28, 91, 36));
                using var bow = Gfx.Minus(loops, loopHoles);
                using var knot = Circle(64, 36, 8);
                return Gfx.Union(body, bow, knot);
            }
            case "Share":
            {
                using var l1 = Line(9, new SKPoint(36, 64), new SKPoint(92, 30));
                using var l2 = Line(9, new SKPoint(36, 64), new SKPoint(92, 98));
                // The connecting lines end inside the discs, so their ends do not show.
                return Gfx.Union(Circle(92, 28, 16), Circle(34, 64, 16), Circle(92, 100, 16), l1, l2);
            }
            case "Support":
            {
                using var band = Arc(64, 66, 42, 180, 180, 10);
                // The ear cups cover the ends of the band at y 66, and the wire runs from inside
                // the right cup to inside the microphone.
                using var left = Rect(14, 62, 40, 104, 10);
                using var right = Rect(88, 62, 114, 104, 10);
                using var wire = new SKPath();
                wire.MoveTo(100, 102);
                wire.QuadTo(98, 116, 74, 115);
                using var wireFill = Gfx.StrokeToFill(wire, 6);
                using var mic = Rect(54, 108, 76, 122, 6);
                return Gfx.Union(band, left, right, wireFill, mic);
            }
            case "History":
            {
                // The ring starts at the upper left and sweeps clockwise to 150 degrees, which
                // leaves a gap of 70 degrees on the left for the arrow.
                using var ring = Arc(64, 64, 42, -140, 290, 10, SKStrokeCap.Butt);
                var theta = -140f * MathF.PI / 180f;
                var p = new SKPoint(64 + 42 * MathF.Cos(theta), 64 + 42 * MathF.Sin(theta));
                // This is the tangent pointing anticlockwise, away from the ring and into the gap.
                // With p at about (31.8, 37.0), the arrow's tip lands at about (20.3, 50.8); its
                // base lies along the radius, 14 units to either side of p.
                var dir = new SKPoint(MathF.Sin(theta), -MathF.Cos(theta));
                var normal = new SKPoint(MathF.Cos(theta), MathF.Sin(theta));
                using var head = Poly(
                    new SKPoint(p.X + dir.X * 18, p.Y + dir.Y * 18),
                    new SKPoint(p.X + normal.X * 14, p.Y + normal.Y * 14),
                    new SKPoint(p.X - normal.X * 14, p.Y - normal.Y * 14));
                using var hands = Line(9, new SKPoint(64, 38), new SKPoint(64, 66), new SKPoint(84, 78));
                return Gfx.Union(ring, head, hands);
            }
            case "Home":
            {
                using var roof = Line(14, new SKPoint(14, 62), new SKPoint(64, 20), new SKPoint(114, 62));
                using var body = Rect(30, 56, 98, 112, 6);
                // The door ends at 113, one unit below the body, so that the cut leaves no sliver
                // along the floor.
                using var door = Rect(54, 78, 74, 113, 4);
                using var house = Gfx.Minus(body, door);
                using var chimney = Rect(82, 24, 96, 50, 2);
                return Gfx.Union(roof, house, chimney);
            }
            case "Plus":
            {
                using var v = Line(22, new SKPoint(64, 22), new SKPoint(64, 106));
                using var h = Line(22, new SKPoint(22, 64), new SKPoint(106, 64));
                return Gfx.Union(v, h);
            }
            case "Info":
            {
                using var disc = Circle(64, 64, 50);
                using var glyph = Gfx.Union(Circle(64, 36, 9), Rect(55, 52, 73, 98, 5));
                return Gfx.Minus(disc, glyph);
            }
            default:
                // The match is exact and case-sensitive; an unknown name fails here, before Draw
                // has painted anything.
                throw new ArgumentOutOfRangeException(nameof(name), name, "unknown icon");
        }
    }

    /// <summary>
    /// Takes ownership of both arguments and disposes them once the union is made, which lets a
    /// caller pass freshly built paths inline.
    /// </summary>
    private static SKPath Union2(SKPath a, SKPath b)
    {
        using (a)
        using (b)
            return Gfx.Union(a, b);
    }

    /// <summary>
    /// The curves only reach halfway to their control points, so the almond spans y 35 to 93 and
    /// the iris hole, 40 to 88, fits within it. The pupil of radius 14 goes back into that hole of
    /// radius 24, leaving a clear ring 10 wide.
    /// </summary>
    private static SKPath Eye()
    {
        using var almond = new SKPath();
        almond.MoveTo(10, 64);
        almond.QuadTo(64, 6, 118, 64);
        almond.QuadTo(64, 122, 10, 64);
        almond.Close();
        using var iris = Circle(64, 64, 24);
        using var ring = Gfx.Minus(almond, iris);
        using var pupil = Circle(64, 64, 14);
        using var glint = Circle(58, 57, 5);
        using var pupilLit = Gfx.Minus(pupil, glint);
        return Gfx.Union(ring, pupilLit);
    }
}
