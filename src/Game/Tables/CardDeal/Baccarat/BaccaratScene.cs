using System.Numerics;
using Casino.Engine.Core;
using Casino.Engine.Render;
using Casino.Engine.Ui;
using Casino.Game.Art;
using Casino.Game.Scenes;
using Casino.Game.Screens;
using Casino.Game.Tables.Kit;
using Casino.Game.Ui;

namespace Casino.Game.Tables.CardDeal.Baccarat;

/// <summary>
/// The baccarat table "Baccarat": the felt with the player's and banker's card places and the five
/// bet areas, the clock, the strip, six bot seats, the player's seat and chips, the banner and
/// the result popup, all handed to <see cref="BaccaratManager"/> as typed parts.
/// </summary>
public static class BaccaratScene
{
    public const string Name = "Baccarat";

    public const int StripLength = 10;

    /// <summary>The card places in the order of <c>game_cards</c>.</summary>
    public static readonly string[] CardRegions = ["p1", "b1", "p2", "b2", "p3", "b3"];

    /// <summary>The felt's region of each bet area, in scene order (player pair, banker pair, player, tie, banker).</summary>
    public static readonly string[] AreaRegions = ["player_pair", "banker_pair", "player", "tie", "banker"];

    // Where the felt's pieces are when the picture names none (pixels, y down).
    private static readonly (string Name, RectF Rect)[] FallbackRegions =
    [
        ("p1", new RectF(670, 232, 120, 170)), ("b1", new RectF(1000, 232, 120, 170)), ("p2", new RectF(800, 232, 120, 170)),
        ("b2", new RectF(1130, 232, 120, 170)), ("p3", new RectF(540, 232, 120, 170)), ("b3", new RectF(1260, 232, 120, 170)),
        ("player_pair", new RectF(400, 742, 550, 158)), ("banker_pair", new RectF(970, 742, 550, 158)),
        ("player", new RectF(400, 472, 420, 252)), ("tie", new RectF(835, 472, 250, 252)), ("banker", new RectF(1100, 472, 420, 252)),
    ];

    public static void Build(Scene scene)
    {
        var canvas = UiFactory.Canvas(scene);
        GameUi.Backdrop(canvas, GameArt.Baccarat, "TableBackground");
        canvas.SetActive(false);
        var table = canvas.AddComponent<BaccaratManager>();
        table.selection = canvas.AddComponent<GameSelection>();
        canvas.AddComponent<BacarratConfig>();
        canvas.AddComponent<BacarratResponsee>();
        var regions = TableScenes.Regions(GameArt.Baccarat, FallbackRegions);

        Cards(canvas, table, regions);
        Areas(canvas, table, regions);
        TableScenes.TopBar(canvas, table, GameArt.Baccarat, new Vector2(620, 207), new Vector2(-620, 207));
        TableScenes.Seats(canvas, table, GameArt.Baccarat);
        var ring = TableScenes.PlayerPanel(canvas, table, GameArt.Baccarat);
        TableScenes.Coins(canvas, table, GameArt.Baccarat, ring);
        Strip(canvas, table);
        TableScenes.Overlays(canvas, table, GameArt.Baccarat, new Vector2(0, 45));

        canvas.AddComponent<BackKey>().Back = table.CALL_Leave_table;
        canvas.SetActive(true);
    }

    private static Sprite? Art(string name) => GameArt.Sprite(GameArt.Baccarat, name);

    private static void Cards(Node canvas, BaccaratManager table, Dictionary<string, RectF> regions)
    {
        var back = Art("Card_Back");
        table.back_card = back;
        table.allcards = TableScenes.CardFaces(GameArt.Baccarat);
        foreach (var place in CardRegions)
        {
            var (pos, size) = TableScenes.Place(regions[place]);
            var card = TableScenes.Card(canvas, "Card_" + place.ToUpperInvariant(), pos, size, back);
            table.main_cards.Add(card.Node);
            table.cardImages.Add(card);
        }
        // The collected coins gather at the winning hand first: the player's cards, the banker's, or between them for a tie.
        Vector2 Mid(string a, string b) => (TableScenes.Place(regions[a]).Position + TableScenes.Place(regions[b]).Position) / 2;
        table.cariconsforcoins.Add(UiFactory.Node(canvas, "Gather_Player", new Vector2(10, 10), Mid("p1", "p2")));
        table.cariconsforcoins.Add(UiFactory.Node(canvas, "Gather_Banker", new Vector2(10, 10), Mid("b1", "b2")));
        table.cariconsforcoins.Add(UiFactory.Node(canvas, "Gather_Tie", new Vector2(10, 10), Mid("p2", "b1")));
    }

    private static void Areas(Node canvas, BaccaratManager table, Dictionary<string, RectF> regions)
    {
        // Scene order; each area's handler by its bet area.
        var taps = new Dictionary<BetArea, Action>
        {
            [BaccaratManager.Player] = table.ClickedPlayer,
            [BaccaratManager.Banker] = table.ClickedBanker,
            [BaccaratManager.Tie] = table.ClickedTie,
            [BaccaratManager.PlayerPair] = table.ClickedPPair,
            [BaccaratManager.BankerPair] = table.ClickedBPair,
        };
        var inScene = BaccaratManager.Areas.OrderBy(a => a.Area).ToArray();
        var highlights = new Dictionary<BetArea, Node>();
        var places = new List<(Vector2 Pos, Vector2 Size)>();
        foreach (var area in inScene)
        {
            var (pos, size) = TableScenes.Place(regions[AreaRegions[area.Area]]);
            var (hit, highlight) = TableScenes.Area(canvas, GameArt.Baccarat, area.Name, pos, size, taps[area]);
            table.m_ColliderList.Add(hit);
            highlights[area] = highlight;
            places.Add((pos, size));
        }
        table.highlights.AddRange([highlights[BaccaratManager.Player], highlights[BaccaratManager.Banker], highlights[BaccaratManager.Tie]]);
        table.highlights2.AddRange([highlights[BaccaratManager.PlayerPair], highlights[BaccaratManager.BankerPair]]);

        // The totals lie above the coins, so a full area still reads; own texts follow the bet codes' order.
        var layer = UiFactory.Node(canvas, "AreaTotals", new Vector2(1920, 1080));
        var own = new Dictionary<BetArea, Text>();
        for (int i = 0; i < inScene.Length; i++)
        {
            var area = inScene[i];
            var (pos, size) = places[i];
            bool pair = area == BaccaratManager.PlayerPair || area == BaccaratManager.BankerPair;
            table.m_colidertext.Add(TableScenes.Pill(layer, "Total_" + area.Name, pos + new Vector2(size.X / 2 - 90, size.Y / 2 - 30), 150, own: false));
            var ownAt = pair ? new Vector2(-size.X / 2 + 100, -size.Y / 2 + 30) : new Vector2(0, -size.Y / 2 + 30);
            own[area] = TableScenes.Pill(layer, "Own_" + area.Name, pos + ownAt, 170, own: true);
        }
        foreach (var area in BaccaratManager.Areas) table.ownTexts.Add(own[area]);
    }

    private static void Strip(Node canvas, BaccaratManager table)
    {
        table.lastwinningsprite.Add(Art("Strip_Player"));
        table.lastwinningsprite.Add(Art("Strip_Banker"));
        table.lastwinningsprite.Add(Art("Strip_Tie"));
        table.lastwinningimagestoshow.AddRange(TableScenes.Strip(canvas, StripLength));
    }
}
