/*
 * Paints the jackpot table's background and tells where its card places and boards lie on it. Draw
 * works from back to front: felt, grain and lattice, the arc, the card places and medallion, the
 * title, the boards, and a vignette over everything. Regions reports the same rectangles that Draw
 * paints into, taken from CardPlaces and BoardRect, so a change of layout there moves both the
 * picture and the named regions. StripPill is independent of the table and paints a small plate
 * from the canvas origin.
 */
using SkiaSharp;

namespace Casino.ContentBuilder;

/// <summary>
/// The jackpot teen patti felt: the three card places under the dealer's arc, a jackpot medallion,
/// and six hand-class boards, each with a sample hand and its payout; and the strip's text pill.
/// </summary>
internal static class JackpotArt
{
    public const int Width = 1920, Height = 1080;

    /// <summary>
    /// Three places of 150 by 210 with gaps of 20, centred on x 960. The names are passed on as
    /// region names by Regions.
    /// </summary>
    public static readonly (string Name, SKRect Rect)[] CardPlaces =
    [
        ("card1", new SKRect(715, 228, 865, 438)),
        ("card2", new SKRect(885, 228, 1035, 438)),
        ("card3", new SKRect(1055, 228, 1205, 438)),
    ];

    /// <summary>The boards in hand-class order: name, label, payout, sample hand (rank, suit index), colour.</summary>
    public static readonly (string Name, string Label, string Pays, (string Rank, int Suit)[] Hand, SKColor Color)[] Boards =
    [
        ("high_card", "HIGH CARD", "x1.5", [("k", 1), ("9", 0), ("4", 3)], new SKColor(0x3A, 0x4A, 0x6A)),
        ("pair", "PAIR", "x4", [("q", 0), ("q", 3), ("7", 1)], new SKColor(0x1E, 0x6A, 0x9A)),
        ("colour", "COLOUR", "x5", [("j", 2), ("8", 2), ("3", 2)], new SKColor(0x1E, 0x8A, 0x5A)),
        ("sequence", "SEQUENCE", "x7", [("5", 1), ("6", 0), ("7", 3)], new SKColor(0x8A, 0x5A, 0x1E)),
        ("pure_sequence", "PURE SEQUENCE", "x30", [("q", 0), ("k", 0), ("a", 0)], new SKColor(0x9A, 0x1E, 0x3A)),
        ("set", "SET", "x40", [("a", 1), ("a", 0), ("a", 2)], new SKColor(0x6A, 0x1E, 0x8A)),
    ];

    /// <summary>
    /// Lays the boards out three to a row, so i / 3 is the row and i % 3 the column. Each width is
    /// (1120 - 30) / 3 = 363.33, and both edges are rounded to whole pixels: board 4 gets x 778 to
    /// 1142 and y 705 to 915. Rounding the edges separately makes the middle column 364 wide and
    /// the others 363.
    /// </summary>
    public static SKRect BoardRect(int i)
    {
        const float left = 400, right = 1520, gap = 15, top = 480, height = 210;
        var w = (right - left - 2 * gap) / 3;
        var x = left + (i % 3) * (w + gap);
        var y = top + (i / 3) * (height + gap);
        return new SKRect(MathF.Round(x), y, MathF.Round(x + w), y + height);
    }

    /// <summary>
    /// Lists the card places first and then the boards, with i pairing a board's name with the
    /// rectangle Draw uses for it.
    /// </summary>
    public static List<SpriteRegion> Regions() =>
    [
        .. CardPlaces.Select(p => Region(p.Name, p.Rect)),
        .. Boards.Select((b, i) => Region(b.Name, BoardRect(i))),
    ];

    /// <summary>
    /// The casts cut off fractions; nothing is lost here because the card places and the rounded
    /// boards have whole-number edges.
    /// </summary>
    private static SpriteRegion Region(string name, SKRect r) =>
        new() { Name = name, X = (int)r.Left, Y = (int)r.Top, Width = (int)r.Width, Height = (int)r.Height };

    public static void Draw(SKCanvas c, FontSet fonts)
    {
        using (var felt = Gfx.Shaded(Gfx.Radial(960, 560, 1150,
            [new SKColor(0x6A, 0x1E, 0x5A), new SKColor(0x46, 0x10, 0x3E), new SKColor(0x26, 0x06, 0x22), new SKColor(0x12, 0x02, 0x10)],
            [0f, 0.35f, 0.7f, 1f])))
            c.DrawRect(0, 0, Width, Height, felt);
        // The fixed noise seed, 5, gives the same grain on repeated runs.
        using (var grain = new SKPaint { Shader = SKShader.CreatePerlinNoiseFractalNoise(0.9f, 0.9f, 2, 5), BlendMode = SKBlendMode.Overlay, Color = new SKColor(255, 255, 255, 22) })
            c.DrawRect(0, 0, Width, Height, grain);
        Backdrops.Lattice(c, Width, Height, 90, new SKColor(0xF0, 0xC8, 0xE8, 8));

        using (var arc = new SKPath())
        {
            // The oval is centred at (960, 110) and starts above the canvas. Sweeping 160 degrees
            // from 10 follows its lower side, with the lowest point at y 470. The blurred stroke
            // goes first so that the thin gold line stays sharp on top.
            arc.AddArc(new SKRect(480, -250, 1440, 470), 10, 160);
            using var glow = Gfx.Stroke(new SKColor(0xF2, 0xC1, 0x4E, 60), 14);
            glow.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 8);
            c.DrawPath(arc, glow);
            using var line = Gfx.Shaded(Gfx.GoldShader(0, 470), SKPaintStyle.Stroke, 4);
            c.DrawPath(arc, line);
        }
        foreach (var (_, rect) in CardPlaces)
            Table.CardPlace(c, rect);
        Medallion(c, fonts, 540, 333);

        using (var title = Gfx.TextPath(fonts.Bold, "JACKPOT TEEN PATTI", 32, 960, 460, 1f, 10))
            Gfx.FancyText(c, title, b => Gfx.GoldShader(b.Top, b.Bottom), new SKColor(0x1C, 0x02, 0x18), 2, 4, 2, 90);
        using (var lines = Gfx.Shaded(Gfx.GoldShader(445, 475), SKPaintStyle.Stroke, 2))
        {
            // The two rules mirror each other about x 960 and leave 700 to 1220 free for the
            // title.
            c.DrawLine(520, 460, 700, 460, lines);
            c.DrawLine(1220, 460, 1400, 460, lines);
        }
        Backdrops.Diamond(c, 510, 460, 6);
        Backdrops.Diamond(c, 1410, 460, 6);

        for (var i = 0; i < Boards.Length; i++)
            Board(c, fonts, BoardRect(i), Boards[i]);
        // Comes last so that it shades the boards and cards together with the felt.
        Gfx.Vignette(c, Width, Height, 190, 0.5f);
    }

    /// <summary>The jackpot's gold medallion beside the cards.</summary>
    private static void Medallion(SKCanvas c, FontSet fonts, float cx, float cy)
    {
        using var disc = new SKPath();
        disc.AddCircle(cx, cy, 78);
        Gfx.Shadow(c, disc, 14, 0, 8, 160);
        // The gradient's centre sits up and to the left of the disc's, which puts the bright spot
        // off centre.
        using (var face = Gfx.Shaded(Gfx.Radial(cx - 20, cy - 30, 130, [new SKColor(0xFF, 0xE8, 0x90), new SKColor(0xE0, 0xA0, 0x30), new SKColor(0x8A, 0x5A, 0x10)], [0, 0.55f, 1])))
            c.DrawPath(disc, face);
        Gfx.GoldRim(c, disc, 6);
        using var star = Gfx.Star(cx, cy - 26, 22, 10, 5);
        using (var red = Gfx.Fill(new SKColor(0xB0, 0x10, 0x30)))
            c.DrawPath(star, red);
        using var text = Gfx.TextPath(fonts.Bold, "JACKPOT", 24, cx, cy + 18, 1f, 2);
        using var ink = Gfx.Fill(new SKColor(0x5A, 0x06, 0x1C));
        c.DrawPath(text, ink);
    }

    private static void Board(SKCanvas c, FontSet fonts, SKRect rect, (string Name, string Label, string Pays, (string Rank, int Suit)[] Hand, SKColor Color) board)
    {
        using var shape = Gfx.RoundRect(rect, 22);
        Gfx.Shadow(c, shape, 10, 0, 8, 130);
        using (var fill = Gfx.Shaded(Gfx.Vertical(rect.Top, rect.Bottom, [Gfx.Lighter(board.Color, 0.1f).WithAlpha(235), Gfx.Darker(board.Color, 0.55f).WithAlpha(240)])))
            c.DrawPath(shape, fill);
        // The sheen is drawn as a rectangle, so the clip keeps it from spilling past the rounded
        // corners; Restore lifts the clip before the rim is drawn, as half of a rim centred on the
        // edge would otherwise be lost.
        c.Save();
        c.ClipPath(shape, SKClipOperation.Intersect, true);
        using (var sheen = Gfx.Shaded(Gfx.Radial(rect.MidX, rect.Top, rect.Width * 0.6f, [new SKColor(255, 255, 255, 50), new SKColor(255, 255, 255, 0)])))
            c.DrawRect(rect, sheen);
        c.Restore();
        Gfx.InnerShadow(c, shape, 10, 2, 120);
        Gfx.GoldRim(c, shape, 4);

        // The label is fitted to the board's width less 40, which matters for long ones such as
        // PURE SEQUENCE.
        var size = Gfx.FitSize(fonts.Bold, board.Label, rect.Width - 40, 34);
        using (var text = Gfx.TextPath(fonts.Bold, board.Label, size, rect.MidX, rect.Top + 34, 1f, 3))
            Gfx.FancyText(c, text, b => Gfx.Vertical(b.Top, b.Bottom, [SKColors.White, new SKColor(0xF0, 0xE6, 0xD0)]), new SKColor(0, 0, 0, 160), 2f, 6, 4, 160);
        // For k 0, 1, 2 the cards sit at -40, 0 and +40 from the middle, with -9, 0 and 9 as the
        // last argument. Both formulas are centred on the second card, so a sample hand needs
        // three cards to look balanced. Later cards overlap earlier ones.
        for (var k = 0; k < board.Hand.Length; k++)
        {
            var (rank, suit) = board.Hand[k];
            Props.CardAt(c, fonts, rank, suit, rect.MidX - 40 + k * 40, rect.Top + 104, 0.24f, (k - 1) * 9);
        }
        using var odds = Gfx.TextPath(fonts.Bold, board.Pays, 34, rect.Right - 56, rect.Top + 104, 1f, 1);
        Gfx.GoldText(c, odds, 1.5f, 120);
    }

    public const int PillWidth = 112, PillHeight = 56;

    /// <summary>One strip entry's plate; the class name is written over it.</summary>
    public static void StripPill(SKCanvas c)
    {
        // The inset of 3 leaves room for the rim, whose 2.5 stroke reaches 1.25 beyond the edge
        // and would be cut off at the canvas border without it.
        var rect = new SKRect(3, 3, PillWidth - 3, PillHeight - 3);
        using var shape = Gfx.RoundRect(rect, 24);
        using (var fill = Gfx.Shaded(Gfx.Vertical(rect.Top, rect.Bottom, [new SKColor(0x7A, 0x1E, 0x66), new SKColor(0x3A, 0x06, 0x30)])))
            c.DrawPath(shape, fill);
        using var rim = Gfx.Shaded(Gfx.GoldDiagonal(rect), SKPaintStyle.Stroke, 2.5f);
        c.DrawPath(shape, rim);
    }
}
