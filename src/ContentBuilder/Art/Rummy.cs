using SkiaSharp;

namespace Casino.ContentBuilder;

/// <summary>
/// The rummy hand's table pieces around the cards: the wild-card marker, the group panels, the hint
/// ticks, the closed deck, the open pile, the finish desk, the new-group target and the declare dialog.
/// </summary>
internal static class Rummy
{
    // The piles and the new-group target hold one card each, with room for a rim around it.
    public const int PileWidth = Cards.Width + 28, PileHeight = Cards.Height + 28;
    public const int MarkerSize = 80;
    public const int TickSize = 64;
    public const int PanelWidth = 320, PanelHeight = 80;
    public const int DialogWidth = 900, DialogHeight = 520, DialogHeader = 120;

    /// <summary>Left and right insets take the pill's round ends; top and bottom its rim and gloss.</summary>
    public static readonly SliceBorder PanelBorder = new() { Left = 40, Top = 30, Right = 40, Bottom = 30 };

    private static readonly SKColor Outline = new(0x2A, 0x14, 0x04);

    /// <summary>The badge laid on a wild card's lower left: the jester's cap on a gold-rimmed medal.</summary>
    public static void JokerMarker(SKCanvas c)
    {
        const float mid = MarkerSize / 2f;
        using var medal = new SKPath();
        medal.AddCircle(mid, mid, mid - 6);
        Gfx.Shadow(c, medal, 3, 0, 2, 150);
        using (var fill = Gfx.Shaded(Gfx.Radial(mid - 8, mid - 10, mid, [new SKColor(0x8A, 0x3C, 0xD8), new SKColor(0x4A, 0x12, 0x8C), new SKColor(0x22, 0x04, 0x46)], [0, 0.55f, 1])))
            c.DrawPath(medal, fill);
        Gfx.GoldRim(c, medal, 4);
        Cards.JesterCap(c, mid, mid + 16, 46, 42, new SKColor(0xE0, 0x1E, 0x3C), new SKColor(0xF2, 0xC1, 0x4E));
        using var gloss = Gfx.Shaded(Gfx.Vertical(10, mid, [new SKColor(255, 255, 255, 90), new SKColor(255, 255, 255, 0)]));
        c.DrawOval(new SKRect(18, 11, MarkerSize - 18, mid - 4), gloss);
    }

    public static readonly (string Name, SKColor Top, SKColor Mid, SKColor Bottom)[] Panels =
    [
        ("GroupPanel_Green", new SKColor(0x5C, 0xE0, 0x82), new SKColor(0x16, 0x9A, 0x48), new SKColor(0x06, 0x5A, 0x26)),
        ("GroupPanel_Red", new SKColor(0xFF, 0x74, 0x7E), new SKColor(0xC8, 0x1A, 0x32), new SKColor(0x74, 0x06, 0x16)),
    ];

    /// <summary>The pill under a group that carries its label and points; stretched to the group's width.</summary>
    public static void GroupPanel(SKCanvas c, SKColor top, SKColor mid, SKColor bottom)
    {
        var r = new SKRect(6, 6, PanelWidth - 6, PanelHeight - 8);
        using var body = Gfx.RoundRect(r, r.Height / 2);
        Gfx.Shadow(c, body, 3, 0, 2, 140);
        using (var fill = Gfx.Shaded(Gfx.Vertical(r.Top, r.Bottom, [top, mid, bottom], [0, 0.5f, 1])))
            c.DrawPath(body, fill);
        using (var gloss = Gfx.Shaded(Gfx.Vertical(r.Top, r.MidY, [new SKColor(255, 255, 255, 110), new SKColor(255, 255, 255, 8)])))
            c.DrawRoundRect(new SKRect(r.Left + 20, r.Top + 4, r.Right - 20, r.MidY - 1), 12, 12, gloss);
        Gfx.InnerShadow(c, body, 4, -2, 90);
        Gfx.GoldRim(c, body, 3);
    }

    /// <summary>A lit hint tick: a green disc with a white check.</summary>
    public static void Tick(SKCanvas c)
    {
        using var disc = Disc();
        Gfx.Shadow(c, disc, 2, 0, 2, 140);
        using (var fill = Gfx.Shaded(Gfx.Radial(TickSize * 0.4f, TickSize * 0.35f, TickSize * 0.55f, [new SKColor(0x7A, 0xF0, 0x9A), new SKColor(0x1C, 0xA8, 0x50), new SKColor(0x06, 0x5A, 0x26)], [0, 0.55f, 1])))
            c.DrawPath(disc, fill);
        Gfx.GoldRim(c, disc, 3);
        using var check = new SKPath();
        check.MoveTo(TickSize * 0.28f, TickSize * 0.52f);
        check.LineTo(TickSize * 0.44f, TickSize * 0.68f);
        check.LineTo(TickSize * 0.74f, TickSize * 0.34f);
        using (var shadow = Gfx.Stroke(new SKColor(0, 0x30, 0x10, 150), 9))
        {
            c.Save();
            c.Translate(0, 2);
            c.DrawPath(check, shadow);
            c.Restore();
        }
        using var white = Gfx.Stroke(SKColors.White, 7);
        c.DrawPath(check, white);
    }

    /// <summary>The unlit place of a hint tick, shown while its condition is not met.</summary>
    public static void TickSlot(SKCanvas c)
    {
        using var disc = Disc();
        using (var fill = Gfx.Shaded(Gfx.Vertical(0, TickSize, [new SKColor(0x0A, 0x14, 0x0E, 210), new SKColor(0x1E, 0x2C, 0x24, 210)])))
            c.DrawPath(disc, fill);
        Gfx.InnerShadow(c, disc, 4, 2, 200);
        using (var rim = Gfx.Shaded(Gfx.GoldShader(4, TickSize - 4), SKPaintStyle.Stroke, 2.5f))
            c.DrawPath(disc, rim);
        using var check = new SKPath();
        check.MoveTo(TickSize * 0.28f, TickSize * 0.52f);
        check.LineTo(TickSize * 0.44f, TickSize * 0.68f);
        check.LineTo(TickSize * 0.74f, TickSize * 0.34f);
        using var faint = Gfx.Stroke(new SKColor(255, 255, 255, 45), 6);
        c.DrawPath(check, faint);
    }

    private static SKPath Disc()
    {
        var disc = new SKPath();
        disc.AddCircle(TickSize / 2f, TickSize / 2f, TickSize / 2f - 5);
        return disc;
    }

    /// <summary>The closed deck: a squared stack of backs, the top one where a single card would lie.</summary>
    public static void ClosedDeck(SKCanvas c, FontSet fonts)
    {
        const int layers = 4;
        for (var k = 0; k < layers; k++)
        {
            var offset = 14 + 3 * (layers - 1 - k);
            c.Save();
            c.Translate(offset - 3, offset - 3);
            if (k == 0)
            {
                using var shape = Gfx.RoundRect(new SKRect(0, 0, Cards.Width, Cards.Height), 16);
                Gfx.Shadow(c, shape, 6, 0, 4, 150);
            }
            Cards.Back(c, fonts);
            c.Restore();
        }
    }

    /// <summary>The open pile's place: a dashed bay labelled for the discarded card that covers it.</summary>
    public static void OpenPile(SKCanvas c, FontSet fonts)
    {
        var bay = Bay(c, new SKColor(0, 0, 0, 90));
        // Two cards fanned in outline: where the discards go.
        foreach (var angle in new[] { -12f, 8f })
        {
            c.Save();
            c.RotateDegrees(angle, bay.MidX, bay.MidY + 10);
            using var card = Gfx.RoundRect(SKRect.Create(bay.MidX - 34, bay.MidY - 62, 68, 96), 8);
            using (var fill = Gfx.Fill(new SKColor(0xF2, 0xC1, 0x4E, 28)))
                c.DrawPath(card, fill);
            using (var edge = Gfx.Stroke(new SKColor(0xF2, 0xD2, 0x7A, 150), 2.5f))
                c.DrawPath(card, edge);
            c.Restore();
        }
        Label(c, fonts, "OPEN", bay.MidX, bay.Bottom - 62);
        Label(c, fonts, "CARD", bay.MidX, bay.Bottom - 30);
    }

    /// <summary>The finish desk: a gilded bay with a chequered flag, where the last card is laid to declare.</summary>
    public static void FinishDesk(SKCanvas c, FontSet fonts)
    {
        var bay = Bay(c, new SKColor(0x04, 0x30, 0x16, 160));
        using (var rim = Gfx.RoundRect(SKRect.Inflate(bay, -2, -2), 14))
            Gfx.GoldRim(c, rim, 3);
        Flag(c, bay.MidX - 38, bay.Top + 62);
        Label(c, fonts, "FINISH", bay.MidX, bay.Bottom - 46);
        Backdrops.Diamond(c, bay.MidX, bay.Bottom - 20, 6);
        Backdrops.Diamond(c, bay.MidX, bay.Top + 22, 6);
    }

    /// <summary>The drop target that opens a new group while a card is dragged.</summary>
    public static void NewGroup(SKCanvas c, FontSet fonts)
    {
        var bay = Bay(c, new SKColor(0xF2, 0xC1, 0x4E, 30));
        using var ring = new SKPath();
        ring.AddCircle(bay.MidX, bay.MidY - 30, 40);
        Gfx.Shadow(c, ring, 4, 0, 3, 130);
        using (var fill = Gfx.Shaded(Gfx.Radial(bay.MidX - 10, bay.MidY - 42, 46, [new SKColor(0x2E, 0xC4, 0x66), new SKColor(0x0A, 0x6A, 0x30)])))
            c.DrawPath(ring, fill);
        Gfx.GoldRim(c, ring, 3);
        using (var plus = Gfx.Stroke(SKColors.White, 9))
        {
            c.DrawLine(bay.MidX - 18, bay.MidY - 30, bay.MidX + 18, bay.MidY - 30, plus);
            c.DrawLine(bay.MidX, bay.MidY - 48, bay.MidX, bay.MidY - 12, plus);
        }
        Label(c, fonts, "NEW", bay.MidX, bay.MidY + 50);
        Label(c, fonts, "GROUP", bay.MidX, bay.MidY + 84);
    }

    /// <summary>The finish dialog's frame and title; its question and buttons are laid over the body.</summary>
    public static void DeclareDialog(SKCanvas c, FontSet fonts)
    {
        Frames.PopupFrame(c, DialogWidth, DialogHeight, DialogHeader);
        using (var title = Gfx.TextPath(fonts.Bold, "DECLARE", 56, DialogWidth / 2f, DialogHeader / 2f + 6, 1f, 6))
            Gfx.GoldText(c, title, 3);
        foreach (var dx in new[] { -1, 1 })
        {
            var x = DialogWidth / 2f + dx * 190;
            using (var line = Gfx.Shaded(Gfx.GoldShader(DialogHeader / 2f, DialogHeader / 2f + 12), SKPaintStyle.Stroke, 2.5f))
                c.DrawLine(x, DialogHeader / 2f + 6, x + dx * 90, DialogHeader / 2f + 6, line);
            Backdrops.Diamond(c, x + dx * 100, DialogHeader / 2f + 6, 7);
        }
        // A fan of four suits at the foot of the body, under where the buttons sit.
        var glyphs = Cards.Suits;
        for (var i = 0; i < glyphs.Length; i++)
        {
            var x = DialogWidth / 2f + (i - 1.5f) * 46;
            using var path = Gfx.TextPath(fonts.Regular, glyphs[i].Glyph, 30, x, DialogHeight - 52);
            using var paint = Gfx.Fill(glyphs[i].Red ? new SKColor(0xE0, 0x3A, 0x52, 150) : new SKColor(0xF2, 0xE6, 0xD0, 110));
            c.DrawPath(path, paint);
        }
    }

    /// <summary>The dashed card bay shared by the piles and the new-group target; returns its rectangle.</summary>
    private static SKRect Bay(SKCanvas c, SKColor tint)
    {
        var bay = new SKRect(8, 8, PileWidth - 8, PileHeight - 8);
        using (var shape = Gfx.RoundRect(bay, 16))
        {
            using var fill = Gfx.Fill(tint);
            c.DrawPath(shape, fill);
            Gfx.InnerShadow(c, shape, 8, 2, 110);
        }
        Table.CardPlace(c, bay);
        return bay;
    }

    private static void Label(SKCanvas c, FontSet fonts, string text, float cx, float cy)
    {
        using var path = Gfx.TextPath(fonts.Bold, text, Gfx.FitSize(fonts.Bold, text, PileWidth - 60, 30), cx, cy, 1f, 3);
        Gfx.GoldText(c, path, 2, 140);
    }

    private static void Flag(SKCanvas c, float x, float y)
    {
        const int cols = 5, rows = 4;
        const float cell = 15;
        using (var pole = Gfx.Shaded(Gfx.GoldShader(y - 10, y + 120), SKPaintStyle.Stroke, 5))
            c.DrawLine(x, y - 12, x, y + 110, pole);
        Frames.Jewel(c, x, y - 14, 6, Gfx.Gold);
        // The cloth waves: every column is shifted along a sine.
        using var cloth = new SKPath();
        for (var col = 0; col < cols; col++)
        {
            var dy0 = 5 * MathF.Sin(col * 0.9f);
            var dy1 = 5 * MathF.Sin((col + 1) * 0.9f);
            for (var row = 0; row < rows; row++)
            {
                var x0 = x + 3 + col * cell;
                var x1 = x0 + cell;
                var y0 = y + row * cell;
                using var quad = new SKPath();
                quad.MoveTo(x0, y0 + dy0);
                quad.LineTo(x1, y0 + dy1);
                quad.LineTo(x1, y0 + cell + dy1);
                quad.LineTo(x0, y0 + cell + dy0);
                quad.Close();
                using var paint = Gfx.Fill((row + col) % 2 == 0 ? new SKColor(0xF6, 0xF2, 0xE8) : new SKColor(0x16, 0x16, 0x1C));
                c.DrawPath(quad, paint);
                cloth.AddPath(quad);
            }
        }
        using var edge = Gfx.Stroke(Outline, 1.5f);
        using var outline = Gfx.Union(cloth);
        c.DrawPath(outline, edge);
    }
}
