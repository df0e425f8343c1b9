using System.Globalization;
using System.Numerics;
using Casino.Engine.Content;
using Casino.Engine.Core;
using Casino.Engine.Render;
using Casino.Engine.Ui;
using Casino.Game.Art;
using Casino.Game.Scenes;
using Casino.Game.Screens;
using Casino.Game.Tables.Kit;
using Casino.Game.Ui;

namespace Casino.Game.Tables.CardDeal.RedBlack;

/// <summary>
/// The red and black table "RedBlack": the felt with its three card places and seven bet areas,
/// the clock, the strip of last results, six bot seats, the player's seat and chips, the banner
/// and the result popup, all handed to <see cref="RBManager"/> as typed parts.
/// </summary>
public static class RedBlackScene
{
    public const string Name = "RedBlack";

    public const int StripLength = 10;

    // Where the felt's pieces are when the picture names none (pixels, y down).
    private static readonly (string Name, RectF Rect)[] FallbackRegions =
    [
        ("card1", new RectF(715, 228, 150, 210)), ("card2", new RectF(885, 228, 150, 210)), ("card3", new RectF(1055, 228, 150, 210)),
        ("red", new RectF(400, 540, 545, 225)), ("black", new RectF(975, 540, 545, 225)),
        ("pair", new RectF(400, 795, 212, 145)), ("colour", new RectF(627, 795, 212, 145)), ("sequence", new RectF(854, 795, 212, 145)),
        ("pure_sequence", new RectF(1081, 795, 212, 145)), ("set", new RectF(1308, 795, 212, 145)),
    ];

    /// <summary>The felt's region of each bet area, in the table's area order.</summary>
    private static readonly string[] AreaRegions = ["red", "black", "pair", "colour", "sequence", "pure_sequence", "set"];

    public static void Build(Scene scene)
    {
        var canvas = UiFactory.Canvas(scene);
        GameUi.Backdrop(canvas, GameArt.RedBlack, "TableBackground");
        canvas.SetActive(false);
        var rb = canvas.AddComponent<RBManager>();
        rb.selection = canvas.AddComponent<GameSelection>();
        canvas.AddComponent<RBConfig>();
        canvas.AddComponent<RedAndBlackResponses>();
        var regions = TableScenes.Regions(GameArt.RedBlack, FallbackRegions);

        Cards(canvas, rb, regions);
        Areas(canvas, rb, regions);
        TableScenes.TopBar(canvas, GameArt.RedBlack, rb);
        TableScenes.Seats(canvas, GameArt.RedBlack, rb);
        TableScenes.PlayerPanel(canvas, GameArt.RedBlack, rb, rb.Cancel_Bet);
        Strip(canvas, rb);
        TableScenes.Overlays(canvas, GameArt.RedBlack, rb);

        canvas.AddComponent<BackKey>().Back = rb.CALL_Leave_table;
        canvas.SetActive(true);
    }

    private static Sprite? Art(string name) => GameArt.Sprite(GameArt.RedBlack, name);

    private static void Cards(Node canvas, RBManager rb, Dictionary<string, RectF> regions)
    {
        var back = Art("Card_Back");
        rb.back_card = back;
        rb.allcards = TableScenes.CardFaces(GameArt.RedBlack);
        for (int i = 1; i <= 3; i++)
        {
            var id = i.ToString(CultureInfo.InvariantCulture);
            var (pos, size) = TableScenes.Place(regions["card" + id]);
            var card = TableScenes.Card(canvas, "Card" + id, pos, size, back);
            rb.cardsRotateList.Add(card.Node);
            rb.cardImages.Add(card);
        }
    }

    private static void Areas(Node canvas, RBManager rb, Dictionary<string, RectF> regions)
    {
        var taps = new Action[] { rb.ClickedRed, rb.ClickedBlack, rb.ClickedPair, rb.Clickedcolor, rb.ClickedSeq, rb.ClickedPureSeq, rb.ClickedSet };
        var labels = new List<(Vector2 Pos, Vector2 Size)>();
        for (int i = 0; i < RBManager.Areas.Length; i++)
        {
            var (pos, size) = TableScenes.Place(regions[AreaRegions[i]]);
            var (hit, highlight) = TableScenes.Area(canvas, GameArt.RedBlack, RBManager.Areas[i].Name, pos, size, taps[i]);
            rb.highlights.Add(highlight);
            rb.m_ColliderList.Add(hit);
            labels.Add((pos, size));
        }
        // The totals lie above the coins, so a full area still reads.
        var layer = UiFactory.Node(canvas, "AreaTotals", new Vector2(1920, 1080));
        for (int i = 0; i < labels.Count; i++)
        {
            var (pos, size) = labels[i];
            var name = RBManager.Areas[i].Name;
            // Red and black are the wide areas with the wide pills; the side bets' pills are narrower.
            if (i < 2)
            {
                TableScenes.AreaPills(layer, rb, name, pos, size);
                continue;
            }
            rb.m_colidertext.Add(TableScenes.Pill(layer, "Total_" + name, pos + new Vector2(size.X / 2 - 85, size.Y / 2 - 30), 150, own: false));
            rb.ownTexts.Add(TableScenes.Pill(layer, "Own_" + name, pos + new Vector2(0, -size.Y / 2 + 28), 150, own: true));
        }
    }

    private static void Strip(Node canvas, RBManager rb)
    {
        rb.lastwinningsprite.Add(Art("Strip_Red"));
        rb.lastwinningsprite.Add(Art("Strip_Black"));
        rb.lastwinningimagestoshow.AddRange(TableScenes.Strip(canvas, StripLength));
    }
}
