/*
 * Builds the andar bahar table's node tree in code and hands its parts to the AndarBaharManager it
 * adds to the canvas. Build runs the helpers one after another; each creates nodes under the
 * shared canvas and stores the ones the manager needs in its fields and lists. Those lists are
 * filled in index order, so a position in a list identifies a card place, a bet area or a result
 * dot. Buttons and the back key are bound to the manager's methods, so no game rules are kept
 * here.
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

namespace Casino.Game.Tables.CardDeal.AndarBahar;

/// <summary>
/// The andar bahar table "AndarBahar": the felt with the joker's place, the dealer's shoe and the
/// two piles (each a bet area and a lane of card places), the clock, the strip and the history
/// panel, six bot seats, the player's seat and chips, the banner and the result popup, all
/// handed to <see cref="AndarBaharManager"/> as typed parts.
/// </summary>
public static class AndarBaharScene
{
    public const string Name = "AndarBahar";

    /// <summary>
    /// A face name is suit then rank, as in "rp" + "10" = "rp10". Cards combines the two lists into
    /// 4 * 13 = 52 names, which serve both as lookup keys and as art names.
    /// </summary>
    public static readonly string[] Suits = ["rp", "bl", "rs", "bp"];
    public static readonly string[] Ranks = ["a", "2", "3", "4", "5", "6", "7", "8", "9", "10", "j", "q", "k"];

    /// <summary>Card places: one per card of the longest deal the table's server makes (andar takes the odd-numbered cards).</summary>
    public const int DealPlaces = 17;

    public const int StripLength = 10;

    public static readonly Vector2 CardSize = new(112, 156);

    // Canvas positions (centre origin); the felt is drawn to match.
    public static readonly Vector2 AreaSize = new(420, 180);
    public static readonly Vector2 AndarAt = new(-450, 30);
    public static readonly Vector2 BaharAt = new(-450, -180);
    public static readonly Vector2 JokerAt = new(0, 245);
    public static readonly Vector2 ShoeAt = new(210, 245);
    /// <summary>
    /// The first card's left edge is at -164 - 56 = -220, just right of the bet area, which ends at
    /// -450 + 210 = -240. A step of 95 is less than the card width of 112, so neighbours overlap by
    /// 17. Andar's ninth and last place is at x = -164 + 8 * 95 = 596.
    /// </summary>
    private const float LaneFirstX = -164, LaneStep = 95;

    private static Sprite? Art(string name) => GameArt.Sprite(GameArt.AndarBahar, name);

    public static void Build(Scene scene)
    {
        var canvas = UiFactory.Canvas(scene);
        GameUi.Backdrop(canvas, GameArt.AndarBahar, "TableBackground");
        // The canvas is off while components are added and comes back on only at the end of Build,
        // when the manager's fields and lists are filled. Activating it earlier would expose a
        // half-filled manager.
        canvas.SetActive(false);
        var ab = canvas.AddComponent<AndarBaharManager>();
        ab.selection = canvas.AddComponent<GameSelection>();
        canvas.AddComponent<AndarBaharConfig>();
        canvas.AddComponent<AndarBaharResponse>();

        Cards(canvas, ab);
        Areas(canvas, ab);
        TableScenes.TopBar(canvas, GameArt.AndarBahar, ab);
        TableScenes.Seats(canvas, GameArt.AndarBahar, ab);
        TableScenes.PlayerPanel(canvas, GameArt.AndarBahar, ab, ab.Cancel_Bet);
        Strip(canvas, ab);
        TableScenes.Overlays(canvas, GameArt.AndarBahar, ab);
        History(canvas, ab);

        canvas.AddComponent<BackKey>().Back = ab.CALL_Leave_table;
        canvas.SetActive(true);
    }

    /// <summary>Where the deal's card <paramref name="index"/> lies: andar's lane for even indexes, bahar's for odd.</summary>
    public static Vector2 PlaceOf(int index) =>
        new(LaneFirstX + index / 2 * LaneStep, (index % 2 == 0 ? AndarAt : BaharAt).Y);

    private static void Cards(Node canvas, AndarBaharManager ab)
    {
        // Null marks a valid card whose face has not been loaded yet, so the keys alone decide
        // which texts count as cards.
        var faces = new Dictionary<string, Sprite?>(StringComparer.Ordinal);
        foreach (var suit in Suits)
            foreach (var rank in Ranks)
                faces[suit + rank] = null;
        ab.allcards = text =>
        {
            if (!faces.TryGetValue(text, out var sprite)) return null;
            // The face is loaded on first request and then kept. Art that comes back null is
            // stored as null, so the next request looks it up again.
            return sprite ??= faces[text] = Art(text);
        };
        ab.bl2 = Art("bl2");
        ab.cardSize = CardSize;

        var back = Art("Card_Back");
        // The card back lies at the same place as the joker's face and is what shows while that
        // one is inactive. Without back art it becomes a plain dark red card.
        var stand = UiFactory.Image(canvas, "MainCard2", new Vector2(120, 168), back != null ? ColorF.White : ColorF.FromHex("#7A0E22"), JokerAt, back);
        stand.RaycastTarget = false;
        ab.maincard2 = stand;
        var joker = UiFactory.Image(canvas, "MainCard", new Vector2(120, 168), ColorF.White, JokerAt, back);
        joker.RaycastTarget = false;
        joker.Node.SetActive(false);
        ab.maincard = joker;

        var shoe = GameUi.Picture(canvas, "Shoe", GameArt.AndarBahar, "Shoe", new Vector2(170, 150), ShoeAt);
        // A child of the shoe, so the deal's starting point is offset from the shoe and moves with
        // it if ShoeAt changes.
        var from = UiFactory.Node(shoe.Node, "DealFrom", CardSize, new Vector2(-20, 10));
        ab.startPosition = from;
        ab.m_FirstMovePosition = UiFactory.Node(canvas, "CoinGather", new Vector2(10, 10), JokerAt);

        // Places are added in deal order, so endPositions[i] belongs to the deal's card i. Card 5,
        // for example, is bahar's third: x = -164 + 5 / 2 * 95 = 26 with integer division, y =
        // -180.
        var deal = UiFactory.Node(canvas, "Deal", new Vector2(1920, 1080));
        for (int i = 0; i < DealPlaces; i++)
            ab.endPositions.Add(UiFactory.Node(deal, "Place" + i.ToString(CultureInfo.InvariantCulture), CardSize, PlaceOf(i)));
    }

    /// <summary>
    /// The arrays taps, at and plates run parallel to AndarBaharManager.Areas, andar first.
    /// Reordering or extending Areas means changing all three, as a third area would index past
    /// their ends.
    /// </summary>
    private static void Areas(Node canvas, AndarBaharManager ab)
    {
        var taps = new Action[] { ab.ClickedAndar, ab.ClickedBahar };
        var at = new[] { AndarAt, BaharAt };
        var plates = new[] { "AndarPlate", "BaharPlate" };
        for (int i = 0; i < AndarBaharManager.Areas.Length; i++)
        {
            var area = AndarBaharManager.Areas[i];
            var art = Art(plates[i]);
            var plate = UiFactory.Image(canvas, "Area_" + area.Name, AreaSize, art != null ? ColorF.White : (i == 0 ? ColorF.FromHex("#1F5FA8") : ColorF.FromHex("#A8231F")), at[i], art);
            if (art == null) plate.CornerRadius = 24;
            var button = plate.Node.AddComponent<Button>();
            button.Transition = Transition.None;
            // The handler captures this local, which is new in each pass. Capturing i instead
            // would read its final value at tap time and run past the end of taps.
            var tap = taps[i];
            button.OnClick.AddListener(() => tap());
            ab.m_ColliderList.Add(plate.Node);
            if (i == 0) ab.andar = plate;
            else ab.bahar = plate;
        }
        var layer = UiFactory.Node(canvas, "AreaTotals", new Vector2(1920, 1080));
        for (int i = 0; i < AndarBaharManager.Areas.Length; i++)
            TableScenes.AreaPills(layer, ab, AndarBaharManager.Areas[i].Name, at[i], AreaSize);
    }

    private static void Strip(Node canvas, AndarBaharManager ab)
    {
        var strip = UiFactory.Image(canvas, "LastResults", new Vector2(760, 84), GameArt.Night.WithAlpha(0.7f), new Vector2(0, 470));
        strip.CornerRadius = 42;
        strip.RaycastTarget = false;
        // Order matters: andar's sprite is index 0 and bahar's index 1, as in the bet areas.
        ab.lastwinningsprite.Add(Art("Strip_Andar"));
        ab.lastwinningsprite.Add(Art("Strip_Bahar"));
        for (int i = 0; i < StripLength; i++)
        {
            // Ten dots at a step of 70 run from -315 to -315 + 9 * 70 = 315, centred on the strip.
            // A different StripLength needs a different start.
            var dot = UiFactory.Image(strip.Node, "Result" + i.ToString(CultureInfo.InvariantCulture), new Vector2(60, 60), ColorF.White, new Vector2(-315 + i * 70, 0));
            dot.RaycastTarget = false;
            dot.PreserveAspect = true;
            dot.Node.SetActive(false);
            ab.lastwinningimagestoshow.Add(dot);
        }
        var open = GameUi.Button(canvas, "HistoryButton", "History", GameArt.LoginHome, "ButtonGold", new Vector2(200, 84), new Vector2(-570, 470));
        open.OnClick.AddListener(ab.ShowHistoryPrediction);
    }

    private static void History(Node canvas, AndarBaharManager ab)
    {
        var panel = GameUi.Panel(canvas, "HistoryPanel", GameArt.LoginHome, new Vector2(900, 560), new Vector2(0, 20));
        GameUi.Label(panel.Node, "Title", "LAST 20 ROUNDS", new Vector2(700, 60), new Vector2(0, 220), 40, GameArt.Gold, bold: true);
        for (int i = 0; i < AndarBaharManager.HistoryLength; i++)
        {
            // Rows of ten, filled left to right and then downward: i = 13 is column 3 of row 1, so
            // x = -342 + 3 * 76 = -114 and y = 120 - 80 = 40.
            var dot = UiFactory.Image(panel.Node, "Past" + i.ToString(CultureInfo.InvariantCulture), new Vector2(62, 62), ColorF.White,
                new Vector2(-342 + i % 10 * 76, 120 - i / 10 * 80));
            dot.RaycastTarget = false;
            dot.PreserveAspect = true;
            dot.Node.SetActive(false);
            ab.lastwinningpredictionimagestoshow.Add(dot);
        }
        GameUi.Label(panel.Node, "AndarCaption", "ANDAR", new Vector2(200, 40), new Vector2(-300, -60), 30, ColorF.FromHex("#8EC5FF"), bold: true);
        GameUi.Label(panel.Node, "BaharCaption", "BAHAR", new Vector2(200, 40), new Vector2(300, -60), 30, ColorF.FromHex("#FF9A8E"), bold: true);
        ab.andaramounttext = GameUi.Label(panel.Node, "AndarCount", "0", new Vector2(200, 40), new Vector2(-300, -100), 30, GameArt.Cream, bold: true);
        ab.baharamounttext = GameUi.Label(panel.Node, "BaharCount", "0", new Vector2(200, 40), new Vector2(300, -100), 30, GameArt.Cream, bold: true);
        ab.abpredictionslider = GameUi.Bar(panel.Node, "Share", GameArt.LoginHome, new Vector2(600, 44), new Vector2(0, -160));
        ab.andarpredictiontext = GameUi.Label(panel.Node, "AndarShare", "0%", new Vector2(150, 40), new Vector2(-380, -160), 28, GameArt.Cream, bold: true);
        ab.baharpredictiontext = GameUi.Label(panel.Node, "BaharShare", "0%", new Vector2(150, 40), new Vector2(380, -160), 28, GameArt.Cream, bold: true);
        var close = GameUi.Button(panel.Node, "CloseButton", "Close", GameArt.LoginHome, "ButtonGold", new Vector2(200, 74), new Vector2(0, -230));
        close.OnClick.AddListener(ab.HideHistoryPrediction);
        ab.historyprediction = panel.Node;
        panel.Node.SetActive(false);
    }
}
