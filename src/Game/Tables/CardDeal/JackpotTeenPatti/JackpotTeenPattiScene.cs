/*
 * Builds the table's node tree in code and hands its parts to the JPTSocketManager on the canvas.
 * Build resolves the felt's regions once, then Cards, Boards and Strip place nodes and append them
 * to the manager's lists. Those lists are matched by position only, so the order of appending ties
 * a board, its highlight and its totals to one hand class.
 */
using System.Globalization;
using System.Numerics;
using Casino.Engine.Core;
using Casino.Engine.Render;
using Casino.Engine.Ui;
using Casino.Game.Art;
using Casino.Game.Scenes;
using Casino.Game.Screens;
using Casino.Game.Tables.Kit;
using Casino.Game.Ui;

namespace Casino.Game.Tables.CardDeal.JackpotTeenPatti;

/// <summary>
/// The jackpot teen patti table "JackpotTeenPatti": the felt with three card places and six
/// hand-class boards, the clock, the strip of past classes, the player's seat and chips, the
/// banner and the result popup, all handed to <see cref="JPTSocketManager"/> as typed parts.
/// </summary>
public static class JackpotTeenPattiScene
{
    public const string Name = "JackpotTeenPatti";

    /// <summary>
    /// Sets both how many entries are made and how they are centred; the manager ignores history
    /// beyond this count.
    /// </summary>
    public const int StripLength = 8;

    /// <summary>The felt's region of each board, in hand-class order.</summary>
    public static readonly string[] BoardRegions = ["high_card", "pair", "colour", "sequence", "pure_sequence", "set"];

    /// <summary>
    /// Cards and Boards look these names up directly, so a missing name throws. The middle card is
    /// centred at 885 + 75 = 960, half of the 1920 width.
    /// </summary>
    private static readonly (string Name, RectF Rect)[] FallbackRegions =
    [
        ("card1", new RectF(715, 228, 150, 210)), ("card2", new RectF(885, 228, 150, 210)), ("card3", new RectF(1055, 228, 150, 210)),
        ("high_card", new RectF(400, 480, 363, 210)), ("pair", new RectF(778, 480, 363, 210)), ("colour", new RectF(1157, 480, 363, 210)),
        ("sequence", new RectF(400, 705, 363, 210)), ("pure_sequence", new RectF(778, 705, 363, 210)), ("set", new RectF(1157, 705, 363, 210)),
    ];

    public static void Build(Scene scene)
    {
        var canvas = UiFactory.Canvas(scene);
        GameUi.Backdrop(canvas, GameArt.JackpotTeenPatti, "TableBackground");
        // Off while the parts are added, so the manager does not go live with half-filled lists;
        // the last line of Build switches it on.
        canvas.SetActive(false);
        var table = canvas.AddComponent<JPTSocketManager>();
        table.selection = canvas.AddComponent<GameSelection>();
        canvas.AddComponent<JackpotTeenPattiConfig>();
        var regions = TableScenes.Regions(GameArt.JackpotTeenPatti, FallbackRegions);

        Cards(canvas, table, regions);
        Boards(canvas, table, regions);
        TableScenes.TopBar(canvas, table, GameArt.JackpotTeenPatti, new Vector2(420, 207), null);
        TableScenes.PlayerPanel(canvas, table, GameArt.JackpotTeenPatti);
        Strip(canvas, table);
        TableScenes.Overlays(canvas, table, GameArt.JackpotTeenPatti, new Vector2(0, 45));

        canvas.AddComponent<BackKey>().Back = table.CALL_Leave_table;
        canvas.SetActive(true);
    }

    private static void Cards(Node canvas, JPTSocketManager table, Dictionary<string, RectF> regions)
    {
        var back = GameArt.Sprite(GameArt.JackpotTeenPatti, "Card_Back");
        table.back_Card = back;
        table.allcards = TableScenes.CardFaces(GameArt.JackpotTeenPatti);
        // The manager's Reveal pairs the round's card text i with entry i of both lists, so card1
        // must be added first.
        for (int i = 1; i <= 3; i++)
        {
            var id = i.ToString(CultureInfo.InvariantCulture);
            var (pos, size) = TableScenes.Place(regions["card" + id]);
            var card = TableScenes.Card(canvas, "Card" + id, pos, size, back);
            table.cardsRotateList.Add(card.Node);
            table.cardImages.Add(card);
        }
    }

    private static void Boards(Node canvas, JPTSocketManager table, Dictionary<string, RectF> regions)
    {
        var layer = new List<(Vector2 Pos, Vector2 Size)>();
        // Reveal lights the highlight at the winning value less one: "3" picks index 2, Colour.
        // BoardRegions must therefore keep the order and length of Areas.
        for (int i = 0; i < JPTSocketManager.Areas.Length; i++)
        {
            var area = JPTSocketManager.Areas[i];
            var (pos, size) = TableScenes.Place(regions[BoardRegions[i]]);
            Button? button = null;
            // The tap handler needs the button that this call creates. It captures the variable,
            // declared anew for each board, and reads it only when tapped, after the assignment
            // below.
            var (hit, highlight) = TableScenes.Area(canvas, GameArt.JackpotTeenPatti, area.Name, pos, size, () => table.placebetanim(button!, area.Code));
            button = hit.GetComponent<Button>();
            table.betButtons.Add(button!);
            table.m_ColliderList.Add(hit);
            table.highlights.Add(highlight);
            layer.Add((pos, size));
        }
        var totals = UiFactory.Node(canvas, "AreaTotals", new Vector2(1920, 1080));
        for (int i = 0; i < layer.Count; i++)
        {
            var (pos, size) = layer[i];
            var name = JPTSocketManager.Areas[i].Name;
            // On a 363 by 210 board the two pills sit 91.5 left and right of the centre and 75
            // below it.
            table.ownTexts.Add(TableScenes.Pill(totals, "Own_" + name, pos + new Vector2(-size.X / 2 + 90, -size.Y / 2 + 30), 150, own: true));
            table.m_colidertext.Add(TableScenes.Pill(totals, "Total_" + name, pos + new Vector2(size.X / 2 - 90, -size.Y / 2 + 30), 150, own: false));
        }
        var hint = GameUi.Label(canvas, "PutBetHint", "TAP A HAND TO PLACE YOUR BET", new Vector2(900, 36), new Vector2(0, -398), 26, GameArt.Gold, bold: true);
        hint.RaycastTarget = false;
        table.putbetanim = hint.Node;
    }

    private static void Strip(Node canvas, JPTSocketManager table)
    {
        var strip = UiFactory.Image(canvas, "LastResults", new Vector2(1000, 84), GameArt.Night.WithAlpha(0.7f), new Vector2(0, 470));
        strip.CornerRadius = 42;
        strip.RaycastTarget = false;
        // The strip fills at the first result after the screen opens; until then it says so.
        var empty = GameUi.Label(strip.Node, "NoResults", "LAST RESULTS APPEAR AFTER THIS ROUND", new Vector2(900, 40), Vector2.Zero, 24, GameArt.Cream.WithAlpha(0.75f), bold: true);
        table.stripEmpty = empty.Node;
        var pill = GameArt.Sprite(GameArt.JackpotTeenPatti, "StripPill");
        const float step = 118;
        for (int i = 0; i < StripLength; i++)
        {
            // Centres the row: with 8 entries the first is at -413 and the last at 413. At 112
            // wide they reach 469 of the strip's 500 half-width; a ninth would overrun it.
            var at = new Vector2(-(StripLength - 1) * step / 2 + i * step, 0);
            // White leaves the picture's own colours; without a picture the entry is a plain dark
            // box.
            var entry = UiFactory.Image(strip.Node, "Result" + i.ToString(CultureInfo.InvariantCulture), new Vector2(112, 56), pill != null ? ColorF.White : GameArt.Night, at, pill);
            entry.RaycastTarget = false;
            // Must stay a direct child of the entry, because ShowLast10Win reveals an entry by
            // activating its text's parent.
            var text = GameUi.Label(entry.Node, "Text", "", new Vector2(104, 40), Vector2.Zero, 20, GameArt.Cream, bold: true);
            entry.Node.SetActive(false);
            table.lastwinningimagestoshow.Add(text);
        }
    }
}
