/*
 * Draws playing card pictures on a canvas whose origin is the card's top left corner: the ranked
 * faces, the two jokers and the back. Face, Joker and Back all begin with Blank, which lays the
 * paper, and then add their own contents over it. Suits, Ranks and Jokers hold the values that
 * Face and Joker take as arguments. Helpers that rotate or clip restore the canvas before they
 * return, so later steps can go on using card coordinates. JesterCap is sized by its arguments
 * alone and is not bound to the card.
 */
using SkiaSharp;

namespace Casino.ContentBuilder;

/// <summary>Playing cards at 200x280: faces for every suit and rank, and the back.</summary>
internal static class Cards
{
    /// <summary>
    /// The drawing code below relies on this size with literals such as (100, 140) for the middle,
    /// so the constants cannot be changed alone.
    /// </summary>
    public const int Width = 200, Height = 280;

    /// <summary>Suit codes of the card names and what they are: hearts, spades, diamonds, clubs.</summary>
    public static readonly (string Code, string Glyph, bool Red)[] Suits =
    [
        ("rp", "\u2665", true),
        ("bl", "\u2660", false),
        ("rs", "\u2666", true),
        ("bp", "\u2663", false),
    ];

    /// <summary>
    /// Face matches these strings exactly: the lower-case letters have cases of their own, and the
    /// others are parsed as pip counts.
    /// </summary>
    public static readonly string[] Ranks = ["a", "2", "3", "4", "5", "6", "7", "8", "9", "10", "j", "q", "k"];

    /// <summary>
    /// Paper and corners are painted before the rank is examined. A rank that is neither a known
    /// letter nor a number therefore throws from int.Parse, and a number outside 2 to 10 throws
    /// from Layout, with the card already half drawn.
    /// </summary>
    public static void Face(SKCanvas c, FontSet fonts, string rank, string glyph, bool red)
    {
        var ink = red ? Gfx.CardRed : Gfx.CardBlack;
        Blank(c);

        var label = rank.ToUpperInvariant();
        Corner(c, fonts, label, glyph, ink);
        // A half turn about the card's middle reuses the same corner code upside down: the label
        // at (25, 32) lands at (175, 248).
        c.Save();
        c.RotateDegrees(180, Width / 2f, Height / 2f);
        Corner(c, fonts, label, glyph, ink);
        c.Restore();

        switch (rank)
        {
            case "a":
                Pip(c, fonts, glyph, ink, 100, 140, 128, false);
                // The thin ring is added on the black aces only.
                if (!red)
                {
                    using var ring = Gfx.Stroke(ink.WithAlpha(60), 1.5f);
                    c.DrawCircle(100, 142, 74, ring);
                }
                break;
            case "j" or "q" or "k":
                // Court gets the upper-case label, which is what its comparisons with "J" and "K"
                // expect.
                Court(c, fonts, label, glyph, ink);
                break;
            default:
                foreach (var (col, row) in Layout(int.Parse(rank, System.Globalization.CultureInfo.InvariantCulture)))
                {
                    // Columns -1, 0 and 1 fall on x 65, 100 and 135.
                    var x = 100 + col * 35;
                    // Rows 0 to 1 span y 58 to 222, so row 0.5 lies on the card's middle, 140.
                    var y = 58 + row * 164;
                    // Pips below the middle stand upside down, as on printed cards; a pip exactly
                    // on row 0.5 stays upright.
                    Pip(c, fonts, glyph, ink, x, y, 44, row > 0.5f);
                }
                break;
        }
    }

    private static void Blank(SKCanvas c)
    {
        // The inset of 1.5 keeps the 2 wide edge stroke on the canvas, since half of it falls
        // outside the path.
        using var body = Gfx.RoundRect(new SKRect(1.5f, 1.5f, Width - 1.5f, Height - 1.5f), 16);
        using (var fill = Gfx.Shaded(Gfx.Vertical(0, Height, [SKColors.White, new SKColor(0xF6, 0xF3, 0xEA)])))
            c.DrawPath(body, fill);
        using var edge = Gfx.Stroke(new SKColor(0xA8, 0xA0, 0x90), 2f);
        c.DrawPath(body, edge);
    }

    private static void Corner(SKCanvas c, FontSet fonts, string label, string glyph, SKColor ink)
    {
        // Among the ranks only "10" has two characters; it gets the smaller size and a factor of
        // 0.78 so that it fits the narrow corner.
        var size = label.Length > 1 ? 34f : 38f;
        using (var text = Gfx.TextPath(fonts.Bold, label, size, 25, 32, label.Length > 1 ? 0.78f : 1f))
        using (var paint = Gfx.Fill(ink))
            c.DrawPath(text, paint);
        using var suit = Gfx.TextPath(fonts.Regular, glyph, 28, 25, 66);
        using var suitPaint = Gfx.Fill(ink);
        c.DrawPath(suit, suitPaint);
    }

    private static void Pip(SKCanvas c, FontSet fonts, string glyph, SKColor ink, float x, float y, float size, bool flipped)
    {
        // The turn is made on the canvas, about the pip's own centre, so the shading turns with
        // the glyph and a flipped pip has its light end at the bottom.
        c.Save();
        if (flipped)
            c.RotateDegrees(180, x, y);
        using var path = Gfx.TextPath(fonts.Regular, glyph, size, x, y);
        // The gradient is fitted to the glyph's real bounds, so small pips and the large ace get
        // the full range of shades.
        using (var shader = Gfx.Vertical(path.Bounds.Top, path.Bounds.Bottom, [Gfx.Lighter(ink, 0.18f), ink, Gfx.Darker(ink, 0.25f)], [0, 0.5f, 1]))
        using (var paint = Gfx.Shaded(shader))
            c.DrawPath(path, paint);
        c.Restore();
    }

    /// <summary>Pip places as (column -1..1, row 0..1 over the pip field).</summary>
    private static IEnumerable<(int Col, float Row)> Layout(int n)
    {
        // Float division is needed here; 1 / 3 in whole numbers would be 0 and put these rows on
        // the top one.
        var third = 1f / 3f;
        // The extra centre pips of the ten sit halfway between two side rows: row 1/6 gives y of
        // about 85.3, between 58 and 112.7. The seven has its extra pip in the upper half only, so
        // it looks different when turned round.
        return n switch
        {
            2 => [(0, 0), (0, 1)],
            3 => [(0, 0), (0, 0.5f), (0, 1)],
            4 => [(-1, 0), (1, 0), (-1, 1), (1, 1)],
            5 => [(-1, 0), (1, 0), (0, 0.5f), (-1, 1), (1, 1)],
            6 => [(-1, 0), (1, 0), (-1, 0.5f), (1, 0.5f), (-1, 1), (1, 1)],
            7 => [(-1, 0), (1, 0), (0, 0.25f), (-1, 0.5f), (1, 0.5f), (-1, 1), (1, 1)],
            8 => [(-1, 0), (1, 0), (0, 0.25f), (-1, 0.5f), (1, 0.5f), (0, 0.75f), (-1, 1), (1, 1)],
            9 => [(-1, 0), (1, 0), (-1, third), (1, third), (0, 0.5f), (-1, 2 * third), (1, 2 * third), (-1, 1), (1, 1)],
            10 => [(-1, 0), (1, 0), (0, third / 2), (-1, third), (1, third), (-1, 2 * third), (1, 2 * third), (0, 1 - third / 2), (-1, 1), (1, 1)],
            _ => throw new ArgumentOutOfRangeException(nameof(n)),
        };
    }

    private static void Court(SKCanvas c, FontSet fonts, string label, string glyph, SKColor ink)
    {
        CourtFrame(c, ink);
        if (label == "J")
        {
            // The jack has a star in place of a crown. Its gradient runs from 58 to 98, which is
            // the centre 78 plus and minus the radius 20, and has to move with it.
            using var star = Gfx.Star(100, 78, 20, 9, 4, -90);
            using var shader = Gfx.GoldShader(58, 98);
            using var paint = Gfx.Shaded(shader);
            c.DrawPath(star, paint);
            using var edge = Gfx.Stroke(Gfx.GoldDark, 1.5f);
            c.DrawPath(star, edge);
        }
        else
        {
            // The king's crown is given 72 and 40 where the queen's gets 60 and 34, so that the
            // two ranks differ in more than the letter.
            Frames.Crown(c, 100, label == "K" ? 96 : 94, label == "K" ? 72 : 60, label == "K" ? 40 : 34);
        }

        using (var letter = Gfx.TextPath(fonts.Bold, label, 82, 100, 148))
            Gfx.FancyText(c, letter, b => Gfx.Vertical(b.Top, b.Bottom, [Gfx.Lighter(ink, 0.25f), ink, Gfx.Darker(ink, 0.3f)], [0, 0.5f, 1]),
                new SKColor(0xE8, 0xC2, 0x5C), 2f, 3, 2, 90);
        Pip(c, fonts, glyph, ink, 100, 208, 40, false);
    }

    /// <summary>The framed, hatched picture field of the court cards and the jokers.</summary>
    private static void CourtFrame(SKCanvas c, SKColor ink)
    {
        // The field is 108 by 196 and centred on (100, 140), which leaves the margins free for the
        // corner marks.
        var frame = new SKRect(46, 42, 154, 238);
        using var box = Gfx.RoundRect(frame, 10);
        using (var fill = Gfx.Shaded(Gfx.Vertical(frame.Top, frame.Bottom, [new SKColor(0xFF, 0xF8, 0xE0), new SKColor(0xF4, 0xDE, 0xA2), new SKColor(0xFF, 0xF3, 0xD2)], [0, 0.5f, 1])))
            c.DrawPath(box, fill);
        c.Save();
        c.ClipPath(box, SKClipOperation.Intersect, true);
        // Each hatch line climbs at 45 degrees and moves 196 to the right. Starting that far left,
        // at -150, makes the first line end in the top left corner, so no part of the field stays
        // bare; the clip trims the overhang.
        using (var hatch = Gfx.Stroke(ink.WithAlpha(28), 1.2f))
            for (var x = frame.Left - frame.Height; x < frame.Right; x += 9)
                c.DrawLine(x, frame.Bottom, x + frame.Height, frame.Top, hatch);
        // The clip must end before the edge is drawn, or the outer half of its stroke would be cut
        // away.
        c.Restore();
        using (var edge = Gfx.Stroke(ink, 2.5f))
            c.DrawPath(box, edge);
        using (var inner = Gfx.RoundRect(SKRect.Inflate(frame, -5, -5), 7))
        using (var gold = Gfx.Stroke(Gfx.GoldDeep, 1.5f))
            c.DrawPath(inner, gold);
    }

    /// <summary>
    /// The two printed jokers of a two-deck game: the first in colour (red and royal blue), the
    /// second in black and silver, so that the pair reads as two cards at a glance.
    /// </summary>
    public static readonly (string Name, SKColor Ink, SKColor HornA, SKColor HornB)[] Jokers =
    [
        ("jkr1", Gfx.CardRed, new SKColor(0xD0, 0x14, 0x32), new SKColor(0x1E, 0x4C, 0xC8)),
        ("jkr2", Gfx.CardBlack, new SKColor(0x26, 0x26, 0x2E), new SKColor(0xA8, 0xAE, 0xB8)),
    ];

    public static void Joker(SKCanvas c, FontSet fonts, SKColor ink, SKColor hornA, SKColor hornB)
    {
        Blank(c);
        JokerCorner(c, fonts, ink);
        c.Save();
        c.RotateDegrees(180, Width / 2f, Height / 2f);
        JokerCorner(c, fonts, ink);
        c.Restore();

        // The frame starts at x 46, so it can be painted after the corner letters, centred on 24,
        // without covering them.
        CourtFrame(c, ink);
        // The halo fades to nothing at its radius and lies under the cap, so the cap stands out
        // from the hatching.
        using (var halo = Gfx.Shaded(Gfx.Radial(100, 112, 62, [new SKColor(0xFF, 0xF6, 0xC8, 200), new SKColor(0xFF, 0xF6, 0xC8, 0)])))
            c.DrawCircle(100, 112, 62, halo);
        JesterCap(c, 100, 142, 92, 84, hornA, hornB);
        using (var word = Gfx.TextPath(fonts.Bold, "JOKER", 25, 100, 176, 1f, 1.5f))
            Gfx.FancyText(c, word, b => Gfx.Vertical(b.Top, b.Bottom, [Gfx.Lighter(ink, 0.25f), ink, Gfx.Darker(ink, 0.3f)], [0, 0.5f, 1]),
                new SKColor(0xE8, 0xC2, 0x5C), 1.5f, 2, 1, 80);
        using var star = Gfx.Star(100, 210, 15, 6.5f, 5, -90);
        using (var shader = Gfx.GoldShader(195, 225))
        using (var paint = Gfx.Shaded(shader))
            c.DrawPath(star, paint);
        using var edge = Gfx.Stroke(Gfx.GoldDark, 1.2f);
        c.DrawPath(star, edge);
    }

    /// <summary>"JOKER" read downwards in the corner, where the other cards show rank and suit.</summary>
    private static void JokerCorner(SKCanvas c, FontSet fonts, SKColor ink)
    {
        using var paint = Gfx.Fill(ink);
        // The letters stand at 22, 43, 64, 85 and 106. The loop leaves y at 127, which puts the
        // star at 129.
        var y = 22f;
        foreach (var letter in "JOKER")
        {
            using var path = Gfx.TextPath(fonts.Bold, letter.ToString(), 19, 24, y);
            c.DrawPath(path, paint);
            y += 21;
        }
        using var star = Gfx.Star(24, y + 2, 8, 3.5f, 5, -90);
        c.DrawPath(star, paint);
    }

    /// <summary>
    /// A three-horned jester's cap with bells standing on (cx, baseY): the joker's emblem, on the
    /// printed jokers and on the marker that shows a wild card.
    /// </summary>
    internal static void JesterCap(SKCanvas c, float cx, float baseY, float width, float height, SKColor hornA, SKColor hornB)
    {
        var w = width;
        // The horns take 80 percent of the height above baseY. On the printed joker, with baseY
        // 142 and height 84, that is 67.2, and the middle tip lies at 74.8.
        var h = height * 0.8f;
        var top = baseY - h;
        var outline = new SKColor(0x2A, 0x14, 0x04);

        using var left = new SKPath();
        left.MoveTo(cx - 0.42f * w, baseY);
        left.CubicTo(cx - 0.5f * w, baseY - 0.35f * h, cx - 0.55f * w, baseY - 0.6f * h, cx - 0.5f * w, top + 0.22f * h);
        left.CubicTo(cx - 0.28f * w, top + 0.05f * h, cx - 0.12f * w, baseY - 0.55f * h, cx - 0.06f * w, baseY);
        left.Close();
        using var right = new SKPath();
        // Scaling by -1 about cx mirrors the left horn, so the two sides stay symmetrical when
        // only the left curve is edited.
        right.AddPath(left, SKMatrix.CreateScale(-1, 1, cx, 0));
        using var middle = new SKPath();
        middle.MoveTo(cx - 0.2f * w, baseY);
        middle.CubicTo(cx - 0.22f * w, baseY - 0.5f * h, cx - 0.1f * w, top + 0.2f * h, cx, top);
        middle.CubicTo(cx + 0.1f * w, top + 0.2f * h, cx + 0.22f * w, baseY - 0.5f * h, cx + 0.2f * w, baseY);
        middle.Close();

        // One shadow is cast by the joined outline. Separate shadows would darken one another
        // where the horns overlap.
        using (var all = Gfx.Union(left, right, middle))
            Gfx.Shadow(c, all, height * 0.05f, 0, height * 0.03f, 110);
        // The middle horn comes last because its foot reaches 0.2 of the width to each side and
        // has to cover the inner ends of the other two, which stop at 0.06.
        foreach (var (horn, color) in new[] { (left, hornA), (right, hornA), (middle, hornB) })
        {
            var b = horn.Bounds;
            using (var fill = Gfx.Shaded(SKShader.CreateLinearGradient(new SKPoint(b.Left, b.Top), new SKPoint(b.Right, b.Bottom),
                [Gfx.Lighter(color, 0.35f), color, Gfx.Darker(color, 0.4f)], [0, 0.45f, 1], SKShaderTileMode.Clamp)))
                c.DrawPath(horn, fill);
            // The floor of 1.2 keeps the outline visible on small caps; a width of 92 gives 2.3.
            using var edge = Gfx.Stroke(outline, Math.Max(1.2f, width * 0.025f));
            c.DrawPath(horn, edge);
        }

        // The band is wider than the horns' feet, 0.46 against 0.42 of the width, and straddles
        // baseY, so it hides their flat lower ends.
        var band = new SKRect(cx - 0.46f * w, baseY - height * 0.16f, cx + 0.46f * w, baseY + height * 0.06f);
        using (var bandPath = Gfx.RoundRect(band, height * 0.06f))
        {
            using (var fill = Gfx.Shaded(Gfx.GoldShader(band.Top - 4, band.Bottom + 2)))
                c.DrawPath(bandPath, fill);
            using var edge = Gfx.Stroke(outline, Math.Max(1.2f, width * 0.022f));
            c.DrawPath(bandPath, edge);
        }
        foreach (var dx in new[] { -0.28f, 0f, 0.28f })
            Frames.Jewel(c, cx + dx * w, band.MidY, band.Height * 0.3f, dx == 0 ? hornB : hornA);

        var bell = height * 0.075f;
        // These points repeat the end points of the horn curves above; if a tip is moved there,
        // its bell must be moved here too.
        foreach (var (x, y) in new[] { (cx - 0.5f * w, top + 0.22f * h), (cx + 0.5f * w, top + 0.22f * h), (cx, top) })
            Frames.Jewel(c, x, y, bell, Gfx.Gold);
    }

    public static void Back(SKCanvas c, FontSet fonts)
    {
        Blank(c);
        var field = new SKRect(12, 12, Width - 12, Height - 12);
        using var area = Gfx.RoundRect(field, 10);
        using (var fill = Gfx.Shaded(Gfx.Radial(100, 140, 170, [new SKColor(0xB8, 0x1A, 0x34), new SKColor(0x7E, 0x0A, 0x20), new SKColor(0x4E, 0x04, 0x14)], [0, 0.6f, 1])))
            c.DrawPath(area, fill);
        c.Save();
        // The lattice lines run over the full card height and beyond its sides, so the clip is
        // what keeps them inside the red field.
        c.ClipPath(area, SKClipOperation.Intersect, true);
        using (var lines = Gfx.Stroke(new SKColor(0xF2, 0xC1, 0x4E, 70), 1.3f))
        {
            // Lines lean across 280 in either direction, so they have to start at least 280 left
            // of the card to fill its lower and upper left corners.
            for (var x = -300f; x < 500; x += 16)
            {
                c.DrawLine(x, 0, x + 280, 280, lines);
                c.DrawLine(x, 280, x + 280, 0, lines);
            }
        }
        c.Restore();
        using (var frame = Gfx.RoundRect(SKRect.Inflate(field, -7, -7), 6))
        using (var gold = Gfx.Stroke(Gfx.Gold, 2.5f))
            c.DrawPath(frame, gold);
        // The edge is stroked after the lattice and covers the cut ends of its lines.
        using (var edge = Gfx.Stroke(Gfx.GoldDeep, 2))
            c.DrawPath(area, edge);

        // The medal is centred on the card and painted over the lattice, which gives the crown and
        // the spade a calm ground.
        using var medal = new SKPath();
        medal.AddCircle(100, 140, 44);
        Gfx.Shadow(c, medal, 5, 0, 3, 140);
        using (var fill = Gfx.Shaded(Gfx.Radial(92, 128, 60, [new SKColor(0x9A, 0x10, 0x28), new SKColor(0x3C, 0x02, 0x0E)])))
            c.DrawPath(medal, fill);
        Gfx.GoldRim(c, medal, 5);
        Frames.Crown(c, 100, 142, 52, 30);
        using (var spade = Gfx.TextPath(fonts.Regular, "\u2660", 26, 100, 160))
            Gfx.GoldText(c, spade, 1.2f, 0);
        // Each stud lies 38 in from its side of the card: 242 is 280 - 38 and 162 is 200 - 38.
        foreach (var (x, y) in new[] { (100f, 38f), (100f, 242f), (38f, 140f), (162f, 140f) })
            Backdrops.Diamond(c, x, y, 9);
    }
}
