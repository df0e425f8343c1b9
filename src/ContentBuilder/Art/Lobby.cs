/*
 * Draws home-screen pictures onto a SkiaSharp canvas that the caller supplies: game tiles, round
 * avatars and a wide welcome banner. Tile, Avatar and WelcomeBanner are separate entry points that
 * share no changing state, so they can be called in whatever order suits. The first two are driven
 * by static tables: a TileSpec carries its own drawing delegate, which runs only when Tile calls
 * it, while an avatar is looked up by index and gets its hair from HairOnTop. The three work back
 * to front: shadow and body first, then a scene clipped to that body, then the gold rim once the
 * clip is undone. Coordinates are fixed canvas units with y growing downwards, so order of calls
 * and position both matter.
 */
using SkiaSharp;

namespace Casino.ContentBuilder;

/// <summary>Home-screen art: game tiles, avatars and the welcome banner.</summary>
internal static class Lobby
{
    /// <summary>
    /// The art delegates use literal positions laid out for this size, such as x = 180 for the
    /// middle. Changing these constants resizes the card frame in Tile but leaves the art, glow and
    /// name plate where they are.
    /// </summary>
    public const int TileWidth = 360, TileHeight = 480;

    /// <summary>
    /// Art receives the whole tile's coordinate space, not one local to the card. Tile clips it to
    /// the rounded card and then paints the name plate from y = 362 down, so anything that must be
    /// seen belongs above that line.
    /// </summary>
    public sealed record TileSpec(string Sprite, string Title, SKColor Top, SKColor Bottom, Action<SKCanvas, FontSet> Art);

    /// <summary>
    /// The delegates capture nothing and depend only on the canvas and fonts passed in. Within one,
    /// later calls paint over earlier ones, so reordering lines changes what overlaps what.
    /// </summary>
    public static readonly TileSpec[] Tiles =
    [
        new("Tile_RedBlack", "RED & BLACK", new(0xC0, 0x1A, 0x34), new(0x1C, 0x06, 0x0E), (c, f) =>
        {
            Props.CardAt(c, f, "a", 0, 136, 170, 0.8f, -14);
            Props.CardAt(c, f, "a", 1, 224, 170, 0.8f, 14);
            Props.ChipAt(c, f, 1, 100, 300, 0.6f);
            Props.ChipAt(c, f, 4, 260, 300, 0.6f);
        }),
        new("Tile_TeenPatti", "TEEN PATTI", new(0x7A, 0x2A, 0xC0), new(0x1A, 0x06, 0x34), (c, f) =>
        {
            Props.CardAt(c, f, "a", 2, 116, 182, 0.72f, -22);
            Props.CardAt(c, f, "a", 3, 244, 182, 0.72f, 22);
            // Drawn after the two tilted aces so that the upright one lies on top in the middle of
            // the hand.
            Props.CardAt(c, f, "a", 0, 180, 168, 0.76f, 0);
            Props.ChipStack(c, f, 2, 84, 334, 0.55f, 4);
            Props.ChipStack(c, f, 3, 276, 334, 0.55f, 6);
        }),
        new("Tile_AndarBahar", "ANDAR BAHAR", new(0x12, 0x8C, 0x88), new(0x03, 0x22, 0x24), (c, f) =>
        {
            Props.CardAt(c, f, "", 0, 92, 196, 0.6f, -10, back: true);
            Props.CardAt(c, f, "", 0, 268, 196, 0.6f, 10, back: true);
            Props.CardAt(c, f, "7", 0, 180, 172, 0.8f, 0);
            Badge(c, f, "A", 92, 300, new SKColor(0x1E, 0x6F, 0xD9));
            Badge(c, f, "B", 268, 300, new SKColor(0xD3, 0x1F, 0x32));
        }),
        new("Tile_Roulette", "ROULETTE", new(0x1A, 0x8A, 0x4A), new(0x03, 0x26, 0x12), (c, f) =>
        {
            Props.Wheel(c, f, 180, 184, 138);
        }),
        new("Tile_Aviator", "AVIATOR", new(0x1A, 0x2E, 0x66), new(0x04, 0x08, 0x1A), (c, f) =>
        {
            using (var area = new SKPath())
            {
                // The area starts with the same point and curve as the line drawn next, then drops
                // to y = 320 and closes. Both must change together, or the red line no longer
                // follows the top edge of the fill.
                area.MoveTo(40, 320);
                area.QuadTo(190, 312, 262, 136);
                area.LineTo(262, 320);
                area.Close();
                using var fill = Gfx.Shaded(Gfx.Vertical(120, 320, [new SKColor(0xE0, 0x1E, 0x32, 150), new SKColor(0xE0, 0x1E, 0x32, 10)]));
                c.DrawPath(area, fill);
            }
            using (var curve = new SKPath())
            {
                curve.MoveTo(40, 320);
                curve.QuadTo(190, 312, 262, 136);
                using var line = Gfx.Stroke(new SKColor(0xFF, 0x3A, 0x4E), 6);
                c.DrawPath(curve, line);
            }
            // Placed 14 units above the curve's end at (262, 136) and drawn after it, so the plane
            // covers the tip of the line. Moving the curve's end means moving the plane too.
            Props.Plane(c, 262, 122, 0.95f, -32);
            using (var grid = Gfx.Stroke(new SKColor(255, 255, 255, 18), 1.5f))
            {
                // Vertical lines fall at x = 40, 80 and so on up to 320, because 360 already fails
                // the test. They are painted over the curve and plane, and stay faint through an
                // alpha of 18.
                for (var x = 40f; x < 340; x += 40) c.DrawLine(x, 20, x, 340, grid);
                for (var y = 40f; y < 340; y += 40) c.DrawLine(20, y, 340, y, grid);
            }
            using var text = Gfx.TextPath(f.Bold, "2.45x", 56, 138, 210);
            // The callback builds the gradient from the bounds it is handed, so white to pink
            // spans the height of the text whatever its size.
            Gfx.FancyText(c, text, b => Gfx.Vertical(b.Top, b.Bottom, [SKColors.White, new SKColor(0xFF, 0xD6, 0xD6)]), new SKColor(0x5A, 0x04, 0x10), 2, 8, 3, 160);
        }),
        new("Tile_Rummy", "RUMMY", new(0xD0, 0x6A, 0x14), new(0x36, 0x10, 0x02), (c, f) =>
        {
            var ranks = new[] { "5", "6", "7", "8", "9" };
            for (var i = 0; i < 5; i++)
            {
                // Five cards are spread 16 degrees apart: -32, -16, 0, 16, 32. The middle one is
                // upright, which holds only while there are five of them.
                var a = -32 + i * 16f;
                var rad = a * MathF.PI / 180f;
                // Card centres lie on a circle of radius 150 around (180, 330). At -32 degrees the
                // sine is about -0.53 and the cosine 0.85, giving roughly (100, 203); at 0 degrees
                // it is (180, 180). The trigonometry needs radians, while CardAt is passed the
                // same angle in degrees.
                Props.CardAt(c, f, ranks[i], 1, 180 + MathF.Sin(rad) * 150, 330 - MathF.Cos(rad) * 150, 0.62f, a);
            }
        }),
        new("Tile_Poker", "POKER", new(0x1E, 0x5A, 0xB0), new(0x04, 0x12, 0x34), (c, f) =>
        {
            Props.CardAt(c, f, "k", 1, 146, 160, 0.72f, -10);
            Props.CardAt(c, f, "a", 1, 214, 168, 0.72f, 10);
            Props.ChipStack(c, f, 4, 78, 334, 0.48f, 7);
            Props.ChipStack(c, f, 1, 284, 334, 0.48f, 5);
            Props.ChipAt(c, f, 0, 180, 300, 0.55f);
        }),
        new("Tile_Slot", "SLOTS", new(0xB0, 0x1E, 0x88), new(0x2C, 0x04, 0x22), (c, f) =>
        {
            Props.SlotWindow(c, f, new SKRect(42, 110, 300, 270));
            Props.CoinAt(c, 80, 312, 56);
            Props.CoinAt(c, 130, 322, 48);
            Props.CoinAt(c, 250, 316, 56);
        }),
        new("Tile_DragonTiger", "DRAGON TIGER", new(0xC8, 0x30, 0x14), new(0x26, 0x06, 0x04), (c, f) =>
        {
            using (var tigerSide = new SKPath())
            {
                // The slanted left edge runs from x = 230 at the top to x = 130 at the bottom,
                // crossing the centre line x = 180 halfway down. Left of it the tile's own red
                // gradient stays visible, so the two halves differ in colour.
                tigerSide.MoveTo(230, 10);
                tigerSide.LineTo(350, 10);
                tigerSide.LineTo(350, 360);
                tigerSide.LineTo(130, 360);
                tigerSide.Close();
                using var fill = Gfx.Shaded(Gfx.Vertical(10, 360, [new SKColor(0xF0, 0x9A, 0x1A, 150), new SKColor(0x60, 0x30, 0x02, 90)]));
                c.DrawPath(tigerSide, fill);
            }
            Props.CardAt(c, f, "k", 2, 110, 182, 0.72f, -8);
            Props.CardAt(c, f, "q", 3, 250, 182, 0.72f, 8);
            Badge(c, f, "D", 70, 64, new SKColor(0xC0, 0x14, 0x24));
            Badge(c, f, "T", 290, 64, new SKColor(0xE0, 0x80, 0x10));
            VsBadge(c, f, 180, 300);
        }),
        new("Tile_SevenUpDown", "7 UP DOWN", new(0x14, 0x7A, 0xA0), new(0x03, 0x1C, 0x2C), (c, f) =>
        {
            // The large numeral goes down first so that the dice painted next can overlap its
            // lower part.
            using (var seven = Gfx.TextPath(f.Bold, "7", 250, 180, 170))
                Gfx.GoldText(c, seven, 5, 170);
            Props.Die(c, 110, 270, 92, 3, -14, new SKColor(0xF6, 0xF4, 0xEE));
            Props.Die(c, 250, 276, 92, 4, 12, new SKColor(0xF6, 0xF4, 0xEE));
            ArrowBadge(c, 300, 96, true);
            ArrowBadge(c, 60, 96, false);
        }),
        new("Tile_PointRummy", "POINT RUMMY", new(0xD0, 0x6A, 0x14), new(0x36, 0x10, 0x02), (c, f) =>
        {
            RummyFan(c, f, ["5", "6", "7", "8", "9"], 1);
            Badge(c, f, "P", 300, 64, new SKColor(0xE0, 0x80, 0x10));
        }),
        new("Tile_PoolRummy", "POOL RUMMY", new(0x1C, 0x7C, 0xC8), new(0x04, 0x16, 0x36), (c, f) =>
        {
            RummyFan(c, f, ["9", "10", "j", "q", "k"], 2);
            Props.ChipStack(c, f, 3, 64, 340, 0.42f, 5);
            Badge(c, f, "PL", 300, 64, new SKColor(0x1E, 0x6F, 0xD9));
        }),
        new("Tile_DealRummy", "DEAL RUMMY", new(0x2A, 0x9A, 0x52), new(0x04, 0x26, 0x10), (c, f) =>
        {
            RummyFan(c, f, ["2", "3", "4", "5", "6"], 3);
            // These two face-down cards come after the fan, so they lie over it where they meet.
            Props.CardAt(c, f, "", 0, 70, 110, 0.42f, -16, back: true);
            Props.CardAt(c, f, "", 0, 86, 104, 0.42f, -6, back: true);
            Badge(c, f, "x2", 300, 64, new SKColor(0x27, 0xAE, 0x60));
        }),
        new("Tile_JhandiMunda", "JHANDI MUNDA", new(0xC8, 0x8A, 0x12), new(0x34, 0x18, 0x02), (c, f) =>
        {
            Props.Die(c, 100, 150, 84, 1, -12, new SKColor(0xF6, 0xF4, 0xEE));
            Props.Die(c, 250, 140, 84, 5, 10, new SKColor(0xF6, 0xF4, 0xEE));
            Props.Die(c, 120, 270, 84, 6, 8, new SKColor(0xF6, 0xF4, 0xEE));
            Props.Die(c, 260, 280, 84, 2, -16, new SKColor(0xF6, 0xF4, 0xEE));
            Badge(c, f, "6", 186, 212, new SKColor(0xC0, 0x14, 0x24));
        }),
        new("Tile_Baccarat", "BACCARAT", new(0x8A, 0x14, 0x3A), new(0x22, 0x02, 0x0E), (c, f) =>
        {
            Props.CardAt(c, f, "9", 2, 96, 176, 0.6f, -12);
            Props.CardAt(c, f, "k", 0, 132, 190, 0.6f, 6);
            Props.CardAt(c, f, "8", 3, 228, 190, 0.6f, -6);
            Props.CardAt(c, f, "q", 1, 264, 176, 0.6f, 12);
            Badge(c, f, "P", 100, 310, new SKColor(0x1E, 0x6F, 0xD9));
            Badge(c, f, "T", 180, 320, new SKColor(0x27, 0xAE, 0x60));
            Badge(c, f, "B", 260, 310, new SKColor(0xD3, 0x1F, 0x32));
        }),
        new("Tile_JackpotTeenPatti", "JACKPOT PATTI", new(0xB8, 0x12, 0x52), new(0x2E, 0x02, 0x14), (c, f) =>
        {
            Props.CardAt(c, f, "a", 0, 110, 200, 0.6f, -18);
            Props.CardAt(c, f, "a", 2, 250, 200, 0.6f, 18);
            Props.CardAt(c, f, "a", 1, 180, 188, 0.64f, 0);
            using (var jackpot = Gfx.TextPath(f.Bold, "JACKPOT", 54, 180, 64))
                Gfx.GoldText(c, jackpot, 3, 170);
            Props.CoinAt(c, 70, 326, 50);
            Props.CoinAt(c, 290, 326, 50);
        }),
        new("Tile_HeadTails", "HEAD & TAIL", new(0x24, 0x6E, 0x9A), new(0x04, 0x16, 0x26), (c, f) =>
        {
            Props.CoinAt(c, 130, 170, 150);
            Props.CoinAt(c, 240, 250, 130);
            Badge(c, f, "H", 70, 300, new SKColor(0xE0, 0x80, 0x10));
            Badge(c, f, "T", 300, 110, new SKColor(0x8E, 0x44, 0xAD));
        }),
        new("Tile_ColorPrediction", "COLOR PREDICT", new(0x5A, 0x2A, 0xB0), new(0x10, 0x04, 0x2C), (c, f) =>
        {
            var colors = new[] { new SKColor(0xE0, 0x2A, 0x3A), new SKColor(0x2E, 0xB8, 0x5A), new SKColor(0x8E, 0x44, 0xDD) };
            for (var i = 0; i < 10; i++)
            {
                // Integer division gives the row and the remainder gives the column. Ball 7 is in
                // column 2 of row 1, so it sits at (180, 246). Doing i / 5 in floating point would
                // make the rows slope.
                float x = 72 + (i % 5) * 54, y = 150 + (i / 5) * 96;
                // The three colours repeat in turn, so 0, 3, 6 and 9 are red, 1, 4 and 7 green,
                // and 2, 5 and 8 violet.
                var color = colors[i % 3];
                using var ball = new SKPath();
                ball.AddCircle(x, y, 24);
                Gfx.Shadow(c, ball, 4, 0, 3, 140);
                // The gradient's centre is shifted up and left of the ball's centre, which puts
                // the bright spot off-centre and makes the flat circle look round.
                using (var fill = Gfx.Shaded(Gfx.Radial(x - 7, y - 8, 32, [Gfx.Lighter(color, 0.45f), color, Gfx.Darker(color, 0.45f)], [0, 0.5f, 1])))
                    c.DrawPath(ball, fill);
                using var digit = Gfx.TextPath(f.Bold, i.ToString(System.Globalization.CultureInfo.InvariantCulture), 26, x, y);
                using var white = Gfx.Fill(SKColors.White);
                c.DrawPath(digit, white);
            }
            using var win = Gfx.TextPath(f.Bold, "WIN x9", 52, 180, 320);
            Gfx.GoldText(c, win, 3, 170);
        }),
        new("Tile_AnimalRoulette", "ANIMAL WHEEL", new(0x1E, 0x8E, 0x7A), new(0x02, 0x24, 0x1E), (c, f) =>
        {
            Props.Wheel(c, f, 180, 190, 124);
            Badge(c, f, "L", 60, 70, new SKColor(0xE0, 0x80, 0x10));
            Badge(c, f, "E", 300, 70, new SKColor(0x7F, 0x8C, 0x8D));
            Badge(c, f, "T", 60, 320, new SKColor(0xC0, 0x39, 0x2B));
            Badge(c, f, "Z", 300, 320, new SKColor(0x2C, 0x3E, 0x50));
        }),
        new("Tile_CarRoulette", "CAR ROULETTE", new(0x2A, 0x36, 0x9A), new(0x06, 0x08, 0x2A), (c, f) =>
        {
            Props.Wheel(c, f, 180, 178, 116);
            Props.ChipAt(c, f, 2, 70, 320, 0.5f);
            Props.ChipAt(c, f, 4, 290, 320, 0.5f);
            using var speed = Gfx.TextPath(f.Bold, "x40", 48, 180, 330);
            Gfx.GoldText(c, speed, 3, 170);
        }),
    ];

    /// <summary>
    /// Lays cards on an arc of radius 150 around (180, 330), 16 degrees apart from -32. The start
    /// angle does not depend on the array length, so five ranks are centred, while three would stop
    /// at 0 degrees and lean left. Cards are drawn left to right, so a later one covers part of the
    /// one before.
    /// </summary>
    private static void RummyFan(SKCanvas c, FontSet f, string[] ranks, int suit)
    {
        for (var i = 0; i < ranks.Length; i++)
        {
            var a = -32 + i * 16f;
            var rad = a * MathF.PI / 180f;
            Props.CardAt(c, f, ranks[i], suit, 180 + MathF.Sin(rad) * 150, 330 - MathF.Cos(rad) * 150, 0.62f, a);
        }
    }

    /// <summary>
    /// Paints one complete tile with its origin at (0, 0); the caller must translate the canvas
    /// first to place it elsewhere. The canvas is not cleared here, so whatever it already holds
    /// shows around the rounded corners.
    /// </summary>
    public static void Tile(SKCanvas c, FontSet fonts, TileSpec spec)
    {
        // Gives a card from (10, 8) to (350, 468). The margin leaves room for the shadow and rim,
        // with slightly more below because the shadow is shifted down by 4.
        var card = new SKRect(10, 8, TileWidth - 10, TileHeight - 12);
        using var body = Gfx.RoundRect(card, 30);
        Gfx.Shadow(c, body, 4, 0, 4, 150);
        using (var fill = Gfx.Shaded(Gfx.Vertical(card.Top, card.Bottom, [Gfx.Lighter(spec.Top, 0.08f), spec.Top, spec.Bottom], [0, 0.35f, 1])))
            c.DrawPath(body, fill);

        // The shadow falls outside the body, so it has to be drawn before this clip. The clip then
        // trims the rays, art and name plate to the rounded corners until the matching Restore.
        c.Save();
        c.ClipPath(body, SKClipOperation.Intersect, true);
        Backdrops.Sunburst(c, 180, 190, 420, 24, new SKColor(255, 240, 200, 22));
        // The outer stop is the same colour with zero alpha, so the glow fades out exactly at its
        // radius of 200 and shows no hard edge.
        using (var glow = Gfx.Shaded(Gfx.Radial(180, 180, 200, [Gfx.Lighter(spec.Top, 0.35f).WithAlpha(170), spec.Top.WithAlpha(0)])))
            c.DrawCircle(180, 180, 200, glow);
        // The delegate must leave the canvas's save stack as it found it. An extra Save inside it
        // would make the Restore below undo the wrong level, and the clip would stay on for the
        // title and rim.
        spec.Art(c, fonts);

        // Name plate.
        var plate = new SKRect(card.Left, 362, card.Right, card.Bottom);
        // A plain rectangle is enough here, because the clip still in force rounds its lower
        // corners. With alpha of 235 to 250 it hides nearly all art that reaches below y = 362.
        using (var plateFill = Gfx.Shaded(Gfx.Vertical(plate.Top, plate.Bottom, [new SKColor(0x26, 0x0A, 0x16, 235), new SKColor(0x0C, 0x02, 0x06, 250)])))
            c.DrawRect(plate, plateFill);
        // The stroke is centred on the plate's top edge and hides the seam between art and plate.
        // Its gradient covers 3 units either side, a little more than the 4-unit line.
        using (var sep = Gfx.Shaded(Gfx.GoldShader(plate.Top - 3, plate.Top + 3), SKPaintStyle.Stroke, 4))
            c.DrawLine(card.Left, plate.Top, card.Right, plate.Top, sep);
        c.Restore();

        // The size is worked out per title because the lengths vary widely, from "POKER" to
        // "DRAGON TIGER". The text is then centred in the plate at y = (362 + 468) / 2 + 1 = 416.
        var size = Gfx.FitSize(fonts.Bold, spec.Title, 296, 46);
        using (var title = Gfx.TextPath(fonts.Bold, spec.Title, size, 180, (plate.Top + plate.Bottom) / 2 + 1))
            Gfx.GoldText(c, title, 2.5f, 160);
        Gfx.GoldRim(c, body, 6);
        // Negative amounts make Inflate shrink the rectangle, so this thin line runs 10 units
        // inside the card's edge.
        using (var inner = Gfx.RoundRect(SKRect.Inflate(card, -10, -10), 22))
        using (var line = Gfx.Stroke(new SKColor(0xF2, 0xC1, 0x4E, 90), 1.5f))
            c.DrawPath(inner, line);
        // Comes last so the sheen lies over art and rim alike. The earlier clip is gone by now, so
        // it sets its own to keep the band inside the rounded top corners.
        using (var gloss = Gfx.Shaded(Gfx.Vertical(card.Top, card.Top + 120, [new SKColor(255, 255, 255, 50), new SKColor(255, 255, 255, 0)])))
        {
            c.Save();
            c.ClipPath(body, SKClipOperation.Intersect, true);
            c.DrawRect(new SKRect(card.Left, card.Top, card.Right, card.Top + 120), gloss);
            c.Restore();
        }
    }

    /// <summary>
    /// Draws a gold-rimmed disc of radius 30 centred on (x, y). The text size is fixed at 32 and is
    /// not fitted to the disc, so labels should stay at one or two characters, as with "P" or "PL".
    /// </summary>
    private static void Badge(SKCanvas c, FontSet fonts, string letter, float x, float y, SKColor color)
    {
        using var disc = new SKPath();
        disc.AddCircle(x, y, 30);
        Gfx.Shadow(c, disc, 5, 0, 4, 150);
        using (var fill = Gfx.Shaded(Gfx.Radial(x - 8, y - 10, 40, [Gfx.Lighter(color, 0.35f), color, Gfx.Darker(color, 0.4f)], [0, 0.5f, 1])))
            c.DrawPath(disc, fill);
        Gfx.GoldRim(c, disc, 4);
        using var text = Gfx.TextPath(fonts.Bold, letter, 32, x, y);
        using var white = Gfx.Fill(SKColors.White);
        c.DrawPath(text, white);
    }

    private static void VsBadge(SKCanvas c, FontSet fonts, float x, float y)
    {
        using var star = Gfx.Star(x, y, 44, 32, 12);
        Gfx.Shadow(c, star, 5, 0, 4, 160);
        // The gradient reaches 44 units above and below the centre, matching the 44 passed to
        // Star, so the gold shading spans the whole shape. Change the two together.
        using (var fill = Gfx.Shaded(Gfx.GoldShader(y - 44, y + 44)))
            c.DrawPath(star, fill);
        using (var edge = Gfx.Stroke(Gfx.GoldDark, 2))
            c.DrawPath(star, edge);
        using var text = Gfx.TextPath(fonts.Bold, "VS", 34, x, y);
        using var dark = Gfx.Fill(new SKColor(0x5A, 0x08, 0x10));
        c.DrawPath(text, dark);
    }

    private static void ArrowBadge(SKCanvas c, float x, float y, bool up)
    {
        using var arrow = new SKPath();
        // One outline serves both directions, with s flipping it vertically. Up at y = 96 gives s
        // = -1, so the tip is at 66, the head's base at 94 and the tail's end at 124; down puts
        // the tip at 126 instead.
        var s = up ? -1 : 1;
        arrow.MoveTo(x, y + s * 30);
        arrow.LineTo(x + 26, y + s * 2);
        arrow.LineTo(x + 11, y + s * 2);
        arrow.LineTo(x + 11, y - s * 28);
        arrow.LineTo(x - 11, y - s * 28);
        arrow.LineTo(x - 11, y + s * 2);
        arrow.LineTo(x - 26, y + s * 2);
        arrow.Close();
        Gfx.Shadow(c, arrow, 4, 0, 3, 150);
        var color = up ? new SKColor(0x3A, 0xD0, 0x6A) : new SKColor(0xF0, 0x3A, 0x4A);
        // The shading does not use s, so both arrows are lighter at the top.
        using (var fill = Gfx.Shaded(Gfx.Vertical(y - 30, y + 30, [Gfx.Lighter(color, 0.3f), Gfx.Darker(color, 0.3f)])))
            c.DrawPath(arrow, fill);
        using var edge = Gfx.Stroke(new SKColor(255, 255, 255, 200), 2.5f);
        c.DrawPath(arrow, edge);
    }

    // ---- Avatars ----

    public const int AvatarSize = 256;

    /// <summary>
    /// The style affects more than the hair on top: Long and Bob also get a shape behind the head,
    /// and Beard replaces the usual smile. A new value needs its own case in HairOnTop, otherwise
    /// no hair is drawn on top.
    /// </summary>
    private enum Hair { Short, Long, Bun, Cap, Curly, Spiky, Beard, Bob }

    /// <summary>
    /// HairColor also tints the eyebrows, and Shirt also colours the hat in the Cap style.
    /// </summary>
    private sealed record AvatarSpec(SKColor Back, SKColor Skin, SKColor HairColor, Hair Style, SKColor Shirt);

    /// <summary>
    /// An entry's position is the index that Avatar takes, so reordering the table changes which
    /// picture a given index produces. New entries are best added at the end.
    /// </summary>
    private static readonly AvatarSpec[] Avatars =
    [
        new(new(0x2E, 0x86, 0xDE), new(0xF2, 0xC4, 0x9B), new(0x3B, 0x24, 0x14), Hair.Short, new(0xF5, 0xB7, 0x31)),
        new(new(0xD6, 0x33, 0x6C), new(0xE8, 0xB0, 0x88), new(0x1E, 0x12, 0x0C), Hair.Long, new(0xFF, 0xF2, 0xE0)),
        new(new(0x27, 0xAE, 0x60), new(0xC6, 0x8C, 0x5E), new(0x12, 0x0C, 0x08), Hair.Bun, new(0xE7, 0x4C, 0x3C)),
        new(new(0xE6, 0x7E, 0x22), new(0xF6, 0xD0, 0xB0), new(0x8E, 0x4A, 0x1A), Hair.Cap, new(0x2C, 0x3E, 0x50)),
        new(new(0x8E, 0x44, 0xAD), new(0x8D, 0x5A, 0x3B), new(0x16, 0x10, 0x0C), Hair.Curly, new(0x1A, 0xBC, 0x9C)),
        new(new(0x16, 0xA0, 0x85), new(0xEE, 0xC0, 0x98), new(0xE0, 0xB0, 0x40), Hair.Spiky, new(0x34, 0x49, 0x8E)),
        new(new(0xC0, 0x39, 0x2B), new(0xD9, 0xA0, 0x74), new(0x4A, 0x30, 0x1E), Hair.Beard, new(0x2D, 0x2D, 0x34)),
        new(new(0x34, 0x49, 0x5E), new(0xF8, 0xD8, 0xC0), new(0xB0, 0x32, 0x20), Hair.Bob, new(0xF1, 0xC4, 0x0F)),
    ];

    public static int AvatarCount => Avatars.Length;

    /// <summary>
    /// Valid indexes run from 0 to AvatarCount - 1; others throw at the array lookup, before
    /// anything is drawn. The portrait is built from back to front, so the order of the blocks
    /// decides what hides what.
    /// </summary>
    public static void Avatar(SKCanvas c, int index)
    {
        var spec = Avatars[index];
        // These values suit a 256-unit square: a radius of 120 leaves 8 units on each side for the
        // shadow and rim. They do not follow AvatarSize.
        const float cx = 128, cy = 128, R = 120;
        using var disc = new SKPath();
        disc.AddCircle(cx, cy, R);
        Gfx.Shadow(c, disc, 3, 0, 2, 120);
        using (var bg = Gfx.Shaded(Gfx.Radial(cx - 30, cy - 40, 200, [Gfx.Lighter(spec.Back, 0.35f), spec.Back, Gfx.Darker(spec.Back, 0.35f)], [0, 0.5f, 1])))
            c.DrawPath(disc, bg);

        c.Save();
        // Shapes below may run past the disc. The shirt oval, for one, reaches y = 346 while the
        // disc ends at 248, and this clip cuts it off along the circle.
        c.ClipPath(disc, SKClipOperation.Intersect, true);
        using (var ring = Gfx.Stroke(new SKColor(255, 255, 255, 26), 10))
            c.DrawCircle(cx, cy, 84, ring);

        // The head sits 16 units above the disc's centre to leave room for the shoulders.
        const float hx = 128, hy = 112, hr = 50;
        // Hair behind the head must be painted before the neck, ears and face, so that only its
        // outer parts show. Long reaches y = 214, over the shoulders, while Bob stops at 168, just
        // below the chin at 162.
        if (spec.Style is Hair.Long or Hair.Bob)
        {
            using var back = Gfx.Fill(spec.HairColor);
            var bottom = spec.Style == Hair.Long ? 214f : 168f;
            c.DrawRoundRect(new SKRect(hx - 62, hy - 56, hx + 62, bottom), 52, 52, back);
        }
        // Shoulders and neck.
        using (var shirt = Gfx.Shaded(Gfx.Vertical(170, 260, [Gfx.Lighter(spec.Shirt, 0.15f), Gfx.Darker(spec.Shirt, 0.25f)])))
            c.DrawOval(cx, 262, 96, 84, shirt);
        // The neck starts at y = 142, inside the head circle, and ends at 192, below the top of
        // the shirt. The head and collar drawn later cover both joins.
        using (var neck = Gfx.Fill(Gfx.Darker(spec.Skin, 0.12f)))
            c.DrawRoundRect(new SKRect(hx - 17, hy + 30, hx + 17, hy + 80), 10, 10, neck);
        using (var collar = Gfx.Fill(Gfx.Lighter(spec.Shirt, 0.35f)))
        {
            using var v = new SKPath();
            v.MoveTo(hx - 26, 186);
            v.LineTo(hx, 212);
            v.LineTo(hx + 26, 186);
            v.LineTo(hx + 14, 182);
            v.LineTo(hx, 196);
            v.LineTo(hx - 14, 182);
            v.Close();
            c.DrawPath(v, collar);
        }
        using (var ear = Gfx.Fill(Gfx.Darker(spec.Skin, 0.06f)))
        {
            // The ears are centred on the edge of the head, and the head drawn next hides their
            // inner halves.
            c.DrawCircle(hx - hr, hy + 4, 11, ear);
            c.DrawCircle(hx + hr, hy + 4, 11, ear);
        }
        using (var head = Gfx.Shaded(Gfx.Radial(hx - 14, hy - 18, 80, [Gfx.Lighter(spec.Skin, 0.18f), spec.Skin, Gfx.Darker(spec.Skin, 0.12f)], [0, 0.6f, 1])))
            c.DrawCircle(hx, hy, hr, head);

        // Hair goes over the head but under the features, so a fringe or hat cannot cover the eyes
        // and brows.
        HairOnTop(c, spec, hx, hy, hr);

        // Face.
        using (var eye = Gfx.Fill(new SKColor(0x22, 0x18, 0x14)))
        {
            c.DrawOval(hx - 18, hy + 2, 5.5f, 7, eye);
            c.DrawOval(hx + 18, hy + 2, 5.5f, 7, eye);
        }
        using (var glint = Gfx.Fill(new SKColor(255, 255, 255, 220)))
        {
            // Both glints are shifted 2 right and 3 up from their eye's centre. They are not
            // mirrored, so the light seems to come from one side.
            c.DrawCircle(hx - 16, hy - 1, 2, glint);
            c.DrawCircle(hx + 20, hy - 1, 2, glint);
        }
        using (var brow = Gfx.Stroke(Gfx.Darker(spec.HairColor, 0.1f), 3.5f))
        {
            c.DrawLine(hx - 25, hy - 12, hx - 11, hy - 14, brow);
            c.DrawLine(hx + 11, hy - 14, hx + 25, hy - 12, brow);
        }
        using (var blush = Gfx.Fill(new SKColor(0xFF, 0x6A, 0x6A, 60)))
        {
            c.DrawCircle(hx - 30, hy + 20, 8, blush);
            c.DrawCircle(hx + 30, hy + 20, 8, blush);
        }
        // The Beard case in HairOnTop has already drawn a mouth, and without this test that avatar
        // would have two.
        if (spec.Style != Hair.Beard)
        {
            using var smile = Gfx.Stroke(new SKColor(0x8A, 0x30, 0x24), 4);
            using var arc = new SKPath();
            // Skia measures angles clockwise from the right, so 20 to 160 degrees passes through
            // the bottom of the oval and curves up at the ends.
            arc.AddArc(new SKRect(hx - 16, hy + 6, hx + 16, hy + 30), 20, 140);
            c.DrawPath(arc, smile);
        }
        c.Restore();

        Gfx.GoldRim(c, disc, 7);
    }

    /// <summary>
    /// Expects the head to be on the canvas already and the disc clip to be active. The positions
    /// derive from the head's centre (hx, hy) and radius hr, but many offsets are plain numbers
    /// chosen for a radius of 50.
    /// </summary>
    private static void HairOnTop(SKCanvas c, AvatarSpec spec, float hx, float hy, float hr)
    {
        using var hair = Gfx.Shaded(Gfx.Vertical(hy - hr - 30, hy + 20, [Gfx.Lighter(spec.HairColor, 0.25f), spec.HairColor, Gfx.Darker(spec.HairColor, 0.2f)], [0, 0.5f, 1]));
        using var cap = new SKPath();
        switch (spec.Style)
        {
            case Hair.Short or Hair.Long or Hair.Bun or Hair.Bob:
            {
                using var outer = new SKPath();
                outer.AddCircle(hx, hy - 6, hr + 5);
                using var face = new SKPath();
                face.AddOval(new SKRect(hx - hr + 6, hy - hr + 22, hx + hr - 6, hy + hr + 30));
                // Subtracting the face oval from a slightly larger circle leaves a cap of hair.
                // With the values Avatar passes, it runs from y = 51 to 84 at the centre and
                // continues down the sides.
                using var crescent = Gfx.Minus(outer, face);
                using var clip = new SKPath();
                clip.AddRect(new SKRect(hx - 80, hy - 90, hx + 80, hy + 10));
                // The clip keeps only what is above hy + 10, so the hair ends beside the eyes
                // instead of circling the jaw. Op can return null when the operation fails, and
                // the empty path then draws nothing.
                using var top = crescent.Op(clip, SKPathOp.Intersect) ?? new SKPath();
                c.DrawPath(top, hair);
                // The bun spans y = 28 to 72 and so overlaps the top of the cap at 51, which joins
                // them into one shape.
                if (spec.Style == Hair.Bun)
                    c.DrawCircle(hx, hy - hr - 12, 22, hair);
                if (spec.Style == Hair.Bob)
                {
                    using var fringe = new SKPath();
                    fringe.MoveTo(hx - hr, hy - 6);
                    // This curve is the fringe's lower edge. It ends at hy - 6 on the left and hy
                    // - 18 on the right, which gives a sideways sweep over the forehead.
                    fringe.QuadTo(hx - 20, hy - 34, hx + hr * 0.9f, hy - 18);
                    fringe.LineTo(hx + hr, hy - 40);
                    fringe.LineTo(hx - hr, hy - 40);
                    fringe.Close();
                    c.DrawPath(fringe, hair);
                }
                break;
            }
            case Hair.Cap:
            {
                using var crown = new SKPath();
                // Sweeping 180 degrees from the left gives the upper half of the oval, and Close
                // adds the flat base at hy - 5. The brim, from hy - 12 to hy - 2, is drawn later
                // and hides that base.
                crown.AddArc(new SKRect(hx - hr - 3, hy - hr - 8, hx + hr + 3, hy + hr - 2), 180, 180);
                crown.Close();
                using var capPaint = Gfx.Shaded(Gfx.Vertical(hy - hr - 8, hy, [Gfx.Lighter(spec.Shirt, 0.3f), Gfx.Darker(spec.Shirt, 0.1f)]));
                c.DrawPath(crown, capPaint);
                using var brim = Gfx.Fill(Gfx.Darker(spec.Shirt, 0.3f));
                // The brim passes the head by 30 units on the right but only 4 on the left, so the
                // peak points right.
                c.DrawRoundRect(new SKRect(hx - hr - 4, hy - 12, hx + hr + 30, hy - 2), 5, 5, brim);
                using var button = Gfx.Fill(Gfx.Lighter(spec.Shirt, 0.5f));
                c.DrawCircle(hx, hy - hr - 6, 5, button);
                using var side = Gfx.Fill(spec.HairColor);
                c.DrawRoundRect(new SKRect(hx - hr + 1, hy - 4, hx - hr + 10, hy + 16), 3, 3, side);
                break;
            }
            case Hair.Curly:
            {
                for (var i = 0; i <= 10; i++)
                {
                    // Angles from 180 to 360 degrees cover the upper half, since y grows
                    // downwards. Eleven curls of radius 15 lie about 15 units apart and therefore
                    // overlap without gaps; the one at i = 5 is at the very top.
                    var a = (180 + i * 18f) * MathF.PI / 180f;
                    c.DrawCircle(hx + MathF.Cos(a) * (hr - 2), hy - 8 + MathF.Sin(a) * (hr - 4), 15, hair);
                }
                // Fills the space inside the ring of curls so that no scalp shows through at the
                // crown.
                c.DrawOval(hx, hy - hr + 6, hr - 8, 18, hair);
                break;
            }
            case Hair.Spiky:
            {
                using var spikes = new SKPath();
                spikes.MoveTo(hx - hr - 2, hy - 2);
                // The outline alternates between valleys at radius hr - 2 and tips at hr + 22. The
                // first valley is at 190 degrees, its tip at 198 and the next valley at 216.6, so
                // the spikes lean to one side. The last pass adds only a valley, giving seven
                // valleys and six tips.
                for (var i = 0; i <= 6; i++)
                {
                    var a = (190 + i * 26.6f) * MathF.PI / 180f;
                    var tip = (185 + i * 26.6f + 13) * MathF.PI / 180f;
                    spikes.LineTo(hx + MathF.Cos(a) * (hr - 2), hy - 6 + MathF.Sin(a) * (hr - 2));
                    if (i < 6)
                        spikes.LineTo(hx + MathF.Cos(tip) * (hr + 22), hy - 6 + MathF.Sin(tip) * (hr + 22));
                }
                spikes.LineTo(hx + hr + 2, hy - 2);
                // Returns along a curved hairline that rises to hy - 18 at the centre, leaving the
                // forehead clear.
                spikes.QuadTo(hx, hy - 34, hx - hr - 2, hy - 2);
                spikes.Close();
                c.DrawPath(spikes, hair);
                break;
            }
            case Hair.Beard:
            {
                using var beard = new SKPath();
                beard.MoveTo(hx - hr, hy);
                // The outer curve bulges down to about hy + 49.5, almost the bottom of the head,
                // and the second curve comes back at about hy + 18 in the middle. The beard is the
                // band between them, leaving the eyes and cheeks free.
                beard.CubicTo(hx - hr, hy + 66, hx + hr, hy + 66, hx + hr, hy);
                beard.LineTo(hx + hr - 8, hy + 6);
                beard.CubicTo(hx + 30, hy + 22, hx - 30, hy + 22, hx - hr + 8, hy + 6);
                beard.Close();
                c.DrawPath(beard, hair);
                using var mouth = Gfx.Fill(new SKColor(0x8A, 0x30, 0x24));
                // Painted after the beard and centred within its band, so the mouth stays visible
                // against the hair.
                c.DrawOval(hx, hy + 28, 11, 5, mouth);
                using var short_ = new SKPath();
                short_.AddArc(new SKRect(hx - hr - 2, hy - hr - 6, hx + hr + 2, hy + hr - 10), 195, 150);
                // The hair paint fills shapes, so the arc is first turned into the outline of a
                // 12-unit band. That gives short hair with the same gradient as the beard.
                using var top = Gfx.StrokeToFill(short_, 12);
                c.DrawPath(top, hair);
                break;
            }
        }
    }

    // ---- Banner ----

    public const int BannerWidth = 1200, BannerHeight = 400;

    /// <summary>
    /// Lays out a 1200 by 400 scene with the wording on the left and the props from about x = 640
    /// onwards. A longer text or larger props can make the two sides collide, as nothing here
    /// measures one against the other.
    /// </summary>
    public static void WelcomeBanner(SKCanvas c, FontSet fonts)
    {
        var r = new SKRect(6, 6, BannerWidth - 6, BannerHeight - 10);
        using var body = Gfx.RoundRect(r, 34);
        Gfx.Shadow(c, body, 4, 0, 4, 150);
        using (var fill = Gfx.Shaded(SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(BannerWidth, BannerHeight),
            [new SKColor(0x4A, 0x0C, 0x6A), new SKColor(0x9E, 0x12, 0x3C), new SKColor(0x3A, 0x04, 0x1A)], [0, 0.55f, 1], SKShaderTileMode.Clamp)))
            c.DrawPath(body, fill);
        c.Save();
        c.ClipPath(body, SKClipOperation.Intersect, true);
        // The rays and the glow below share the centre (910, 200), which lies between the two
        // cards, so the light seems to come from behind them.
        Backdrops.Sunburst(c, 910, 200, 900, 32, new SKColor(255, 220, 150, 30));
        Backdrops.Lattice(c, BannerWidth, BannerHeight, 48, new SKColor(0xF2, 0xC1, 0x4E, 12));
        using (var glow = Gfx.Shaded(Gfx.Radial(910, 200, 300, [new SKColor(255, 200, 110, 90), new SKColor(255, 200, 110, 0)])))
            c.DrawCircle(910, 200, 300, glow);
        Backdrops.Bokeh(c, BannerWidth, BannerHeight, new Rng(41), 24, new SKColor(0xFF, 0xD8, 0x80));

        Props.ChipStack(c, fonts, 1, 1100, 350, 0.6f, 6);
        Props.ChipStack(c, fonts, 4, 720, 362, 0.55f, 4);
        Props.CardAt(c, fonts, "k", 0, 850, 190, 0.82f, -16);
        Props.CardAt(c, fonts, "a", 1, 960, 180, 0.86f, 12);
        Props.CoinAt(c, 790, 330, 70);
        Props.CoinAt(c, 1010, 340, 80);
        Props.CoinAt(c, 1130, 110, 60);
        Props.ChipAt(c, fonts, 2, 700, 110, 0.55f);
        // The sparkles have a generator apart from the one given to Bokeh, so changing the number
        // of bokeh spots does not move them.
        var rng = new Rng(43);
        // Each sparkle takes four values in the order x, y, size, alpha, and swapping the
        // arguments would change the picture. Starting x at 640 keeps them off the text, and an
        // alpha of 120 to 230 fits in the byte cast.
        for (var i = 0; i < 14; i++)
            Gfx.Sparkle(c, rng.Range(640, 1180), rng.Range(30, 370), rng.Range(5, 12), new SKColor(255, 246, 210, (byte)rng.Range(120, 230)));
        c.Restore();

        using (var welcome = LeftText(fonts.Bold, "WELCOME", 58, 70, 104, 8))
            Gfx.FancyText(c, welcome, b => Gfx.Vertical(b.Top, b.Bottom, [SKColors.White, new SKColor(0xFF, 0xE0, 0xE8)]), new SKColor(0x3A, 0x04, 0x18), 2.5f, 6, 3, 150);
        using (var bonus = LeftText(fonts.Bold, "BONUS", 132, 66, 196, 4))
            Gfx.GoldText(c, bonus, 4.5f, 190);
        using (var line = LeftText(fonts.Regular, "100% extra on your first deposit", 32, 72, 268, 0))
        using (var paint = Gfx.Fill(new SKColor(0xFF, 0xF0, 0xD8)))
            c.DrawPath(line, paint);

        c.Save();
        // Button takes a size but no position, so the canvas is moved to (70, 298) for it. The
        // Restore must come before the label, which uses banner coordinates.
        c.Translate(70, 298);
        Frames.Button(c, 260, 78, Frames.GoldStyle);
        c.Restore();
        // The label is placed at half the button's width, 70 + 130 = 200. Its y of 331 is 6 units
        // above the true middle of 337. Moving the button means changing these numbers as well.
        using (var play = Gfx.TextPath(fonts.Bold, "PLAY NOW", 30, 70 + 130, 298 + 33))
        using (var ink = Gfx.Fill(new SKColor(0x4A, 0x24, 0x02)))
            c.DrawPath(play, ink);

        Gfx.GoldRim(c, body, 6);
    }

    /// <summary>
    /// Builds the text around x = 0, measures its real outline and shifts it so the ink starts
    /// exactly at left. If the outline began at -150 and left were 70, the shift would be 220. This
    /// lines up rows of different sizes without guessing their widths; cy passes through unchanged.
    /// The caller owns the returned path and must dispose of it.
    /// </summary>
    private static SKPath LeftText(SKTypeface face, string text, float size, float left, float cy, float tracking)
    {
        var path = Gfx.TextPath(face, text, size, 0, cy, 1f, tracking);
        path.Transform(SKMatrix.CreateTranslation(left - path.TightBounds.Left, 0));
        return path;
    }
}
