/*
 * Builds the node tree of one card table in a single pass, starting at Build. Each private helper
 * creates its nodes under the canvas and stores them in the fields and lists of the one manager
 * component, while buttons and bet plates get that manager's methods as handlers. The class keeps
 * no state between calls: rounds, bets and what is revealed are the manager's work. Helpers run in
 * a set order, because siblings created later draw on top and some helpers read fields that
 * earlier ones filled.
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

namespace Casino.Game.Tables.Reveal.DragonTiger;

/// <summary>
/// The dragon tiger table "DragonTiger": the felt with the two card places and the three bet
/// plates, the winner's glow and ribbon, the clock, the strip and the history panel, six bot
/// seats, the player's seat and chips, the banner and the result popup, all handed to
/// <see cref="DragonTigerManager"/> as typed parts.
/// </summary>
public static class DragonTigerScene
{
    public const string Name = "DragonTiger";

    /// <summary>
    /// The number of places asked of the shared strip builder; the history panel has its own,
    /// longer count.
    /// </summary>
    public const int StripLength = 10;

    /// <summary>Past results the history panel has places for (the server sends up to 20).</summary>
    public const int HistoryPlaces = 20;

    /// <summary>
    /// Cards are centred on their positions, so at y 240 a card spans 135 to 345. The glow is sized
    /// from this value, but the ribbon's height on the felt is not, so a taller card would need the
    /// ribbon moved too.
    /// </summary>
    public static readonly Vector2 CardSize = new(150, 210);

    // Canvas positions (centre origin); the felt is drawn to match.
    public static readonly Vector2 DragonCardAt = new(-190, 240);
    public static readonly Vector2 TigerCardAt = new(190, 240);
    public static readonly Vector2 DragonAt = new(-400, -130);
    public static readonly Vector2 TieAt = new(0, -130);
    public static readonly Vector2 TigerAt = new(400, -130);
    /// <summary>
    /// With these widths the plates span -630 to -170, -130 to 130 and 170 to 630, which leaves
    /// gaps of 40 between them. Widening one means moving its neighbours.
    /// </summary>
    public static readonly Vector2 SideSize = new(460, 300);
    public static readonly Vector2 TieSize = new(260, 300);
    // The winner's ribbon lies over its card's name plate (the tie's between the two).
    private static readonly Vector2 PlateY = new(0, 91);

    private static readonly ColorF DragonColour = ColorF.FromHex("#FF8A7A");
    private static readonly ColorF TigerColour = ColorF.FromHex("#FFC36A");
    private static readonly ColorF TieColour = ColorF.FromHex("#7EE2A4");

    /// <summary>
    /// Gives null when the picture is missing, so callers that draw an image choose a plain colour
    /// in that case and white otherwise, which leaves the picture's own colours untinted.
    /// </summary>
    private static Sprite? Art(string name) => GameArt.Sprite(GameArt.DragonTiger, name);

    /// <summary>
    /// The canvas is inactive while components are added and wired, and goes active only as the
    /// last step, when the manager's fields and lists are filled. Anything the manager needs on
    /// start must therefore be set before that final call.
    /// </summary>
    public static void Build(Scene scene)
    {
        var canvas = UiFactory.Canvas(scene);
        GameUi.Backdrop(canvas, GameArt.DragonTiger, "TableBackground");
        canvas.SetActive(false);
        var dt = canvas.AddComponent<DragonTigerManager>();
        dt.selection = canvas.AddComponent<GameSelection>();

        // Must come before Winners, which reads the card nodes to find its place in the drawing
        // order.
        Cards(canvas, dt);
        Areas(canvas, dt);
        TableScenes.TopBar(canvas, dt, GameArt.DragonTiger, clockAt: new Vector2(480, 240), playersAt: new Vector2(-480, 240));
        TableScenes.Seats(canvas, dt, GameArt.DragonTiger);
        // The ring made with the player's panel is handed on to Coins, so these two calls cannot
        // swap.
        var ring = TableScenes.PlayerPanel(canvas, dt, GameArt.DragonTiger);
        TableScenes.Coins(canvas, dt, GameArt.DragonTiger, ring);
        Strip(canvas, dt);
        Winners(canvas, dt);
        TableScenes.Overlays(canvas, dt, GameArt.DragonTiger, new Vector2(0, 45));
        History(canvas, dt);

        canvas.AddComponent<BackKey>().Back = dt.CALL_Leave_table;
        canvas.SetActive(true);
    }

    private static void Cards(Node canvas, DragonTigerManager dt)
    {
        dt.allcards = TableScenes.CardFaces(GameArt.DragonTiger);
        var back = Art("Card_Back");
        dt.backcard = back;
        var dragon = Card(canvas, "Dragoncard", DragonCardAt, back);
        dt.Dragoncard = dragon.Node;
        dt.DragoncardFace = dragon;
        var tiger = Card(canvas, "TigerCard", TigerCardAt, back);
        dt.TigerCard = tiger.Node;
        dt.TigerCardFace = tiger;
    }

    private static Image Card(Node canvas, string name, Vector2 at, Sprite? back)
    {
        var card = UiFactory.Image(canvas, name, CardSize, back != null ? ColorF.White : ColorF.FromHex("#7A0E22"), at, back);
        // The card takes no taps of its own, so it cannot block a control lying beneath it.
        card.RaycastTarget = false;
        return card;
    }

    private static void Areas(Node canvas, DragonTigerManager dt)
    {
        // The arrays here run parallel to DragonTigerManager.Areas in the order dragon, tiger,
        // tie, which is not their left-to-right order on the felt. A new area needs an entry in
        // each and a longer highlight array, or the loop runs out of range.
        var taps = new Action[] { dt.ClickedDragon, dt.ClickedTiger, dt.ClickedTie };
        var at = new[] { DragonAt, TigerAt, TieAt };
        var sizes = new[] { SideSize, SideSize, TieSize };
        var lines = new Node[3];
        for (int i = 0; i < DragonTigerManager.Areas.Length; i++)
        {
            var (area, highlight) = TableScenes.Area(canvas, GameArt.DragonTiger, DragonTigerManager.Areas[i].Name, at[i], sizes[i], taps[i]);
            dt.m_ColliderList.Add(area);
            lines[i] = highlight;
        }
        dt.DraginHighlitLine = lines[0];
        dt.TigerHighlitLine = lines[1];
        dt.TieHighlitLine = lines[2];
        // The numbers lie above the coins, so a full plate still reads.
        var layer = UiFactory.Node(canvas, "AreaTotals", new Vector2(1920, 1080));
        for (int i = 0; i < DragonTigerManager.Areas.Length; i++)
        {
            var name = DragonTigerManager.Areas[i].Name;
            // Only the tie plate, 260 wide, falls under the limit; the side plates are 460 and get
            // the wider pills.
            bool narrow = sizes[i].X < 300;
            float width = narrow ? 150 : 190;
            // Sits in the plate's top right corner, its right edge 15 inside the plate's. For
            // dragon, x is -400 + 230 - 95 - 15 = -280 and y is -130 + 150 - 26 = -6.
            dt.m_colidertext.Add(TableScenes.Pill(layer, "Total_" + name, at[i] + new Vector2(sizes[i].X / 2 - width / 2 - 15, sizes[i].Y / 2 - 26), width, own: false));
            // Centred near the plate's foot: y is -130 - 150 + 28 = -252 for all three, since the
            // plates share one height and one y.
            dt.ownTexts.Add(TableScenes.Pill(layer, "Own_" + name, at[i] + new Vector2(0, -sizes[i].Y / 2 + 28), narrow ? 150 : 200, own: true));
        }
    }

    private static void Strip(Node canvas, DragonTigerManager dt)
    {
        dt.lastwinningimagestoshow.AddRange(TableScenes.Strip(canvas, StripLength));
        // Added in the order of the winning codes, 0 dragon, 1 tiger, 2 tie. Missing art still
        // adds a null entry, so the later pictures keep their index.
        dt.lastwinningsprite.Add(Art("Strip_Dragon"));
        dt.lastwinningsprite.Add(Art("Strip_Tiger"));
        dt.lastwinningsprite.Add(Art("Strip_Tie"));
        var open = GameUi.Button(canvas, "HistoryButton", "History", GameArt.LoginHome, "ButtonGold", new Vector2(200, 84), new Vector2(-570, 470));
        open.OnClick.AddListener(dt.ShowHistoryPrediction);
    }

    /// <summary>The winner's objects: a glow behind its card (both at a tie) and its ribbon, hidden.</summary>
    private static void Winners(Node canvas, DragonTigerManager dt)
    {
        dt.dragonwin = Winner(canvas, "dragonwin", "DRAGON WINS", [DragonCardAt], dt.Dragoncard, new Vector2(DragonCardAt.X, PlateY.Y), 300);
        dt.tigerwin = Winner(canvas, "tigerwin", "TIGER WINS", [TigerCardAt], dt.TigerCard, new Vector2(TigerCardAt.X, PlateY.Y), 300);
        // The tie goes beneath the dragon's card, the earlier made of the two, which puts its
        // glows behind both cards.
        dt.tieWin = Winner(canvas, "tieWin", "TIE", [DragonCardAt, TigerCardAt], dt.Dragoncard, PlateY, 180);
    }

    /// <summary>
    /// Taking the card's sibling index puts the whole root, ribbon included, behind the card. The
    /// ribbon stays readable because it clears the card: centred at y 91 and 72 high, its top is at
    /// 127, below the card's edge at 135.
    /// </summary>
    private static Node Winner(Node canvas, string name, string words, Vector2[] cards, Node? under, Vector2 ribbonAt, float ribbonWidth)
    {
        // Canvas-sized and centred, so the glows and the ribbon can use canvas positions
        // unchanged.
        var root = UiFactory.Node(canvas, name, new Vector2(1920, 1080));
        var glowArt = Art("CardGlow");
        foreach (var at in cards)
        {
            // The extra 110 each way lets the glow show 55 past every edge of the card.
            var glow = UiFactory.Image(root, "Glow", CardSize + new Vector2(110, 110), glowArt != null ? ColorF.White : GameArt.Gold.WithAlpha(0.5f), at, glowArt);
            glow.RaycastTarget = false;
        }
        var ribbonArt = Art("Ribbon");
        var ribbon = UiFactory.Image(root, "Ribbon", new Vector2(ribbonWidth, 72), ribbonArt != null ? ColorF.White : ColorF.FromHex("#9A0A20"), ribbonAt, ribbonArt);
        ribbon.RaycastTarget = false;
        GameUi.Label(ribbon.Node, "Words", words, new Vector2(ribbonWidth - 70, 50), new Vector2(0, 0), 28, GameArt.Cream, bold: true);
        // Drawn under the cards, so the glow frames them.
        if (under.IsAlive()) root.SetSiblingIndex(under!.SiblingIndex);
        root.SetActive(false);
        return root;
    }

    private static void History(Node canvas, DragonTigerManager dt)
    {
        var panel = GameUi.Panel(canvas, "HistoryPanel", GameArt.LoginHome, new Vector2(960, 600), new Vector2(0, 20));
        GameUi.Label(panel.Node, "Title", "LAST RESULTS", new Vector2(700, 60), new Vector2(0, 240), 40, GameArt.Gold, bold: true);
        for (int i = 0; i < HistoryPlaces; i++)
        {
            // Ten dots to a row, filled left to right and then down; the integer division picks
            // the row. Entry 13 is column 3 of row 1, so x is -342 + 228 = -114 and y is 140 - 80
            // = 60. Twenty places fill two rows, and a third would reach the captions at -40.
            var dot = UiFactory.Image(panel.Node, "Past" + i.ToString(CultureInfo.InvariantCulture), new Vector2(62, 62), ColorF.White,
                new Vector2(-342 + i % 10 * 76, 140 - i / 10 * 80));
            dot.RaycastTarget = false;
            dot.PreserveAspect = true;
            dot.Node.SetActive(false);
            dt.lastwinningpredictionimagestoshow.Add(dot);
        }
        // Columns follow the screen, with tie in the middle, unlike the bet areas where tie comes
        // last. Index 1 of both label arrays is therefore the tie, and the assignments after the
        // loop depend on that.
        var columns = new[] { ("DRAGON", DragonColour, -300f), ("TIE", TieColour, 0f), ("TIGER", TigerColour, 300f) };
        var counts = new Text[3];
        var shares = new Text[3];
        for (int i = 0; i < columns.Length; i++)
        {
            var (caption, colour, x) = columns[i];
            GameUi.Label(panel.Node, caption + "Caption", caption, new Vector2(220, 40), new Vector2(x, -40), 30, colour, bold: true);
            counts[i] = GameUi.Label(panel.Node, caption + "Count", "0", new Vector2(220, 40), new Vector2(x, -80), 30, GameArt.Cream, bold: true);
            shares[i] = GameUi.Label(panel.Node, caption + "Share", "0%", new Vector2(220, 40), new Vector2(x, -118), 28, colour, bold: true);
        }
        dt.dragonamounttext = counts[0];
        dt.tieamounttext = counts[1];
        dt.tigeramounttext = counts[2];
        dt.dragonpredictiontext = shares[0];
        dt.tiepredictiontext = shares[1];
        dt.tigerpredictiontext = shares[2];

        // One bar: tiger's colour underneath, the tie's share up to dragon plus tie, dragon's share on top.
        var bar = UiFactory.Image(panel.Node, "ShareBar", new Vector2(720, 36), ColorF.FromHex("#F08A10"), new Vector2(0, -172));
        bar.CornerRadius = 18;
        bar.RaycastTarget = false;
        // Made before the dragon's slider so that it draws beneath it. With shares of 50, 20 and
        // 30 percent for dragon, tie and tiger, this fill reaches 0.7 and the dragon's covers the
        // first 0.5, leaving 0.2 of green in view.
        dt.Tiepredictionslider = ShareSlider(bar.Node, "TieShare", ColorF.FromHex("#1CA056"));
        dt.DTpredictionslider = ShareSlider(bar.Node, "DragonShare", ColorF.FromHex("#D8241C"));

        var close = GameUi.Button(panel.Node, "CloseButton", "Close", GameArt.LoginHome, "ButtonGold", new Vector2(200, 74), new Vector2(0, -245));
        close.OnClick.AddListener(dt.HideHistoryPrediction);
        dt.historyprediction = panel.Node;
        // Hidden until the History button's handler opens it; being built last, it draws over the
        // rest of the table.
        panel.Node.SetActive(false);
    }

    /// <summary>
    /// A slider used purely as a gauge: it has no handle, and turning interaction off keeps the
    /// player from dragging it. The fill starts with zero size because the slider sets its extent
    /// within the stretched area from its value.
    /// </summary>
    private static Slider ShareSlider(Node bar, string name, ColorF colour)
    {
        var frame = UiFactory.Node(bar, name, new Vector2(720, 36));
        var area = Node.Ui("Fill Area", frame);
        area.Rect!.Stretch(0, 0, 0, 0);
        var fill = UiFactory.Image(area, "Fill", Vector2.Zero, colour);
        fill.CornerRadius = 18;
        fill.RaycastTarget = false;
        var slider = frame.AddComponent<Slider>();
        slider.FillRect = fill.Node;
        slider.Interactable = false;
        slider.Transition = Transition.None;
        slider.Value = 0;
        return slider;
    }
}
