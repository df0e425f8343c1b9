/*
 * Builds the whole node tree of a rummy table in code and wires it to a session. Register ties the
 * variants' scene names to Build, which makes the canvases, an inactive session, the hand, the
 * seats, the menu and the panels, then gathers what the session needs into one RummyTableParts.
 * That object goes to the session and to the seats' turn timers before the session's parent node
 * is switched on, and this order has to be kept. ResultRow and PointsRow are passed along as row
 * builders, so rows are made when a caller asks for them. Headings and rows read the same column
 * positions, which keeps them lined up.
 */
using System.Globalization;
using System.Numerics;
using Casino.Engine.Core;
using Casino.Engine.Render;
using Casino.Engine.Ui;
using Casino.Game.Art;
using Casino.Game.Rummy.Hand;
using Casino.Game.Rummy.Table;
using Casino.Game.Screens;
using Casino.Game.Ui;

namespace Casino.Game.Scenes;

/// <summary>
/// The three rummy tables ("Rummy_13", "Pool_Rummy", "DealRummy"): the felt with six seats around
/// it (the player's own at the bottom right), each with its picture, name, wallet, badges and turn
/// bar; the hand with its piles in the middle; the top bar; the result panel with its rows and the
/// points board. Everything is handed to the table's session as typed parts.
/// </summary>
public static class RummyTableScenes
{
    /// <summary>
    /// Drives the seats, the points board's headings and the cells of its rows, so these agree by
    /// index. SeatPlaces needs a place for every index below it, and the avatar art is looked up as
    /// Seat_Avatar_1 to Seat_Avatar_6.
    /// </summary>
    public const int SeatCount = 6;
    /// <summary>
    /// The number of card images made for a result row, and so the most it can show; gaps between
    /// groups have to come out of the same 19 if they are shown as empty slots.
    /// </summary>
    public const int ResultSlots = 19;

    /// <summary>Canvas units per world unit of the hand's camera.</summary>
    public const float PixelsPerUnit = 1080f / (2 * RummyHandLayout.ViewSize);

    /// <summary>The seats' places: the player's own first, then round the table clockwise from his left.</summary>
    public static readonly Vector2[] SeatPlaces =
    [
        new(810, -250), new(-810, 110), new(-520, 410), new(0, 420), new(520, 410), new(810, 110),
    ];

    /// <summary>
    /// The turn bar and its clock are placed from this width too, so a new size moves them along
    /// with the plate.
    /// </summary>
    private static readonly Vector2 SeatSize = new(200, 226);

    /// <summary>
    /// Takes the scene names from the variant policies, the same ones Builds compares against. A
    /// new variant needs an entry in both, and its own arm in the two switches on the variant,
    /// whose default arm is the deal game.
    /// </summary>
    public static void Register(SceneManager scenes)
    {
        scenes.Register(RummyVariantPolicy.Point.Scene, s => Build(s, RummyVariant.Point));
        scenes.Register(RummyVariantPolicy.Pool.Scene, s => Build(s, RummyVariant.Pool));
        scenes.Register(RummyVariantPolicy.Deal.Scene, s => Build(s, RummyVariant.Deal));
    }

    /// <summary>Whether the scene of this name is one of the rummy tables.</summary>
    public static bool Builds(string scene) =>
        scene == RummyVariantPolicy.Point.Scene || scene == RummyVariantPolicy.Pool.Scene || scene == RummyVariantPolicy.Deal.Scene;

    /// <summary>
    /// Assembles one table. The order matters: the seats take the session and the hand, the parts
    /// take the seats and panels, and the session is activated only when it has its parts.
    /// </summary>
    public static RummyTableParts Build(Scene scene, RummyVariant variant)
    {
        // The three canvases get -100, 15 and 30: the table lowest, the cards in flight over it,
        // and the panels on top. This one also sorts against sprites, because the hand is drawn
        // with them rather than on a canvas.
        var table = UiFactory.Canvas(scene, "Table", -100);
        table.GetComponent<Canvas>()!.SortWithSprites = true;
        GameUi.Backdrop(table, GameArt.Rummy, "TableFelt");
        // The session lives under this node, which is inactive before anything is attached to it
        // and stays so until the end of the method. Activating it earlier would switch the session
        // on while its Parts are still unset.
        var manager = new Node("Manager");
        manager.SetActive(false);
        scene.Add(manager);
        var sessionNode = new Node("Session");
        manager.AddChild(sessionNode);
        // Picks the session class for the variant; RummyVariant.Deal has no arm of its own and is
        // served by the default.
        RummyTableSession session = variant switch
        {
            RummyVariant.Point => sessionNode.AddComponent<ZivevadAzaraduduv>(),
            RummyVariant.Pool => sessionNode.AddComponent<PoolRummyConnection>(),
            _ => sessionNode.AddComponent<DRummyConnection>(),
        };
        var selection = sessionNode.AddComponent<GameSelection>();
        // Read while the session is still inactive and has no Parts, so Policy must not depend on
        // either. It decides here whether there is a points board, and in Seat who gets the pile
        // glows.
        var policy = session.Policy;

        // Comes before the seats, since the player's own seat hangs glows on the hand's piles and
        // the timers keep a reference to the hand.
        var hand = RummyHandLayout.Add(scene, variant, session);
        var flights = UiFactory.Canvas(scene, "Flights", 15);
        var panels = UiFactory.Canvas(scene, "Panels", 30);

        var seats = new List<RummySeat>();
        // Index 0 is the player's own seat; Seat treats it differently in its starting state, its
        // timer and the glows.
        for (int i = 0; i < SeatCount; i++) seats.Add(Seat(table, i, variant, session, hand.Hand));

        // the top bar: the menu (with the way out), the table's line and the game's id
        var menu = RummyTableMenu.Add(table, panels, session);
        // Positions are measured from the canvas centre, so this line and the connection text run
        // along the bottom edge, while the game id and clock sit at the top right. Left alignment
        // starts the text at the box's edge, -620 - 260 = -880.
        var info = Line(table, "Info", new Vector2(520, 36), new Vector2(-620, -525), 24, GameArt.Gold);
        info.Alignment = TextAnchor.MiddleLeft;
        var gameId = Line(table, "GameId", new Vector2(360, 34), new Vector2(790, 500), 24, GameArt.Cream);
        var connection = Line(table, "Connection", new Vector2(600, 34), new Vector2(0, -520), 24, ColorF.FromHex("#FF8A8A"));
        var clock = Line(table, "SocketTimer", new Vector2(300, 30), new Vector2(790, 470), 20, GameArt.Cream.WithAlpha(0.6f));

        // A banner across the middle of the table. It takes no raycasts, so while it is up touches
        // still reach what lies beneath it.
        var join = UiFactory.Image(table, "Join", new Vector2(760, 120), GameArt.Night.WithAlpha(0.75f), new Vector2(0, -40));
        join.CornerRadius = 40;
        join.RaycastTarget = false;
        var joinText = Line(join.Node, "Text", new Vector2(740, 110), Vector2.Zero, 54, GameArt.Gold, bold: true);
        joinText.Value = "Waiting for players...";
        join.Node.SetActive(false);

        // the moves the hand's own buttons do not cover
        hand.DropButton.OnClick.AddListener(session.API_CALL_pack_game);
        // Starts hidden. The hand receives its node and the parts receive the button itself, so
        // both can show or hide the same button; a change to when it appears has to consider both.
        var declareBack = GameUi.Button(hand.Canvas, "DeclareBackButton", "Show Cards", GameArt.LoginHome, "ButtonGreen", new Vector2(260, 76), new Vector2(420, 40));
        declareBack.OnClick.AddListener(session.API_CALL_declareBack);
        declareBack.Node.SetActive(false);
        hand.Hand.declareback = declareBack.Node;

        Button? pointsButton = null;
        // The same test guards the board's panel further down, so the button and the panel it
        // opens exist together or not at all.
        if (policy.PointsBoard != PointsBoard.None)
        {
            pointsButton = GameUi.Button(table, "PointsButton", "Points", GameArt.LoginHome, "ButtonGold", new Vector2(190, 64), new Vector2(830, 410));
            pointsButton.OnClick.AddListener(session.showpoints);
        }

        // Turns the piles' world positions into canvas positions. A height equal to ViewSize
        // becomes 540, half of the 1080 canvas height, so the points match where the camera shows
        // the piles. The closed deck's -1.6 is written here, not read from RummyHandLayout, unlike
        // the shared PileY.
        var openPile = new Vector2(0, RummyHandLayout.PileY) * PixelsPerUnit;
        var closed = new Vector2(-1.6f, RummyHandLayout.PileY) * PixelsPerUnit;
        var result = ResultPanel(panels, session);
        // Without a board this is the default value, with a null panel, headers and content. In
        // the parts the headers then become an empty list, while the panel, the content and the
        // row builder stay null, so code using those three must allow for it.
        var board = policy.PointsBoard != PointsBoard.None ? PointsBoardPanel(panels, session) : default;

        // The two prefab entries are methods, not nodes: a call with a parent builds a fresh row
        // under it. The joker lookup lowercases the card name first, so names differing only in
        // case find the same sprite.
        var parts = new RummyTableParts
        {
            Hand = hand,
            profiles = seats,
            Canvas = table,
            panel = result.Panel,
            PanelWildCard = result.Wild,
            CountdownArea = result.CountdownArea,
            MatchEndArea = result.MatchEndArea,
            resultcontent = result.Content,
            resultprefab = ResultRow,
            countdownText = result.Countdown,
            MatchEndText = result.MatchEnd,
            join = join.Node,
            joinText = joinText,
            info = info,
            gameidtext = gameId,
            connectiontext = connection,
            sockettimertext = clock,
            showpointpanel = board.Panel,
            PointHeaders = board.Headers ?? [],
            pointscontent = board.Content,
            pointshowprefab = board.Panel != null ? PointsRow : null,
            jokercards = name => GameArt.Sprite(GameArt.Rummy, name.ToLowerInvariant()),
            defaultsprite = GameArt.Sprite(GameArt.Rummy, "Card_Back"),
            backcard = GameArt.Sprite(GameArt.Rummy, "Card_Back"),
            OpenPileCanvas = openPile,
            ClosedDeckCanvas = closed,
            FlightLayer = flights,
            MenuPanel = menu.Panel,
            musicToggle = menu.Music,
            soundToggle = menu.Sound,
            DeclareBackButton = declareBack,
            PackButton = hand.DropButton,
        };
        // Must precede the activation below. The timers are filled in the next step because they
        // were created with the seats, before the parts existed.
        session.Parts = parts;
        foreach (var seat in seats) seat.Timer.parts = parts;
        // The back key leaves the table by the same call as the menu's and the result panel's
        // leave buttons.
        table.AddComponent<BackKey>().Back = session.leave;
        _ = selection;
        // The last step of the wiring: from here the session is active, with its parts, seats and
        // timers in place.
        manager.SetActive(true);
        return parts;
    }

    /// <summary>
    /// A label that starts empty; the caller sets its Value, either at once for fixed words or
    /// later through the parts.
    /// </summary>
    private static Text Line(Node parent, string name, Vector2 size, Vector2 at, float fontSize, ColorF color, bool bold = false) =>
        GameUi.Label(parent, name, "", size, at, fontSize, color, bold);

    /// <summary>
    /// Builds one seat with two alternative faces, Occupied and EmptyChair, of which just one is
    /// active at the start. Whoever seats or removes a player has to switch both. The timer's parts
    /// are still unset on return; Build fills them in.
    /// </summary>
    private static RummySeat Seat(Node canvas, int index, RummyVariant variant, RummyTableSession session, RummyHand hand)
    {
        var id = index.ToString(CultureInfo.InvariantCulture);
        // The plate art may be missing. The seat then falls back to a dark, translucent rectangle
        // with rounded corners, and stays readable.
        var plate = GameArt.Sprite(GameArt.Rummy, "Seat");
        var root = UiFactory.Image(canvas, "Seat" + id, SeatSize, plate != null ? ColorF.White : GameArt.Night.WithAlpha(0.8f), SeatPlaces[index], plate);
        root.RaycastTarget = false;
        if (plate == null) root.CornerRadius = 26;

        var occupied = UiFactory.Node(root.Node, "Occupied", SeatSize);
        var texts = UiFactory.Node(occupied, "Texts", SeatSize);
        var wallet = Line(texts, "Wallet", new Vector2(186, 30), new Vector2(0, -86), 24, GameArt.Gold, bold: true);
        var name = Line(texts, "Name", new Vector2(186, 32), new Vector2(0, -56), 24, GameArt.Cream, bold: true);
        // A corner radius of 59 is half of 118, which makes the frame a circle. The 108 picture
        // inside leaves a gold ring 5 wide.
        var frame = UiFactory.Image(occupied, "Frame", new Vector2(118, 118), GameArt.Gold, new Vector2(0, 30));
        frame.CornerRadius = 59;
        frame.RaycastTarget = false;
        // The art is numbered from 1 and the seats from 0, so seat 0 shows Seat_Avatar_1.
        var picture = GameUi.Picture(frame.Node, "Picture", GameArt.Rummy, "Seat_Avatar_" + (index + 1).ToString(CultureInfo.InvariantCulture), new Vector2(108, 108));
        // Badges sit above the seat, except at the top row (y 410 and 420), where they go below.
        // Above, the badge's upper edge would be at 410 + 118 + 22 = 550, past the canvas edge at
        // 540.
        var badgeAt = new Vector2(0, SeatPlaces[index].Y > 300 ? -122 : 118);
        // Both badges share one spot, so only one should be active at a time. Waiting is left on,
        // so a newly occupied seat shows it until it is switched off.
        var waiting = GameUi.Picture(occupied, "Waiting", GameArt.Rummy, "Badge_Waiting", new Vector2(150, 44), badgeAt);
        Line(waiting.Node, "Text", new Vector2(150, 40), new Vector2(0, 1), 22, ColorF.White, bold: true).Value = "Waiting";
        var dropped = GameUi.Picture(occupied, "Dropped", GameArt.Rummy, "Badge_Dropped", new Vector2(150, 44), badgeAt);
        Line(dropped.Node, "Text", new Vector2(150, 40), new Vector2(0, 1), 22, ColorF.White, bold: true).Value = "Dropped";
        dropped.Node.SetActive(false);
        occupied.SetActive(index == 0);

        var empty = UiFactory.Node(root.Node, "EmptyChair", SeatSize);
        var emptyRing = UiFactory.Image(empty, "Ring", new Vector2(118, 118), GameArt.Cream.WithAlpha(0.15f), new Vector2(0, 30));
        emptyRing.CornerRadius = 59;
        emptyRing.RaycastTarget = false;
        Line(empty, "Text", new Vector2(186, 34), new Vector2(0, -70), 24, GameArt.Cream.WithAlpha(0.7f)).Value = "Empty Seat";
        empty.SetActive(index != 0);

        // The timer's class follows the variant just as the session's does, with the deal game as
        // the default arm.
        RummyChaalSlider timer = variant switch
        {
            RummyVariant.Point => root.Node.AddComponent<PointRummyChaalSlider>(),
            RummyVariant.Pool => root.Node.AddComponent<PoolRummyChaalSlider>(),
            _ => root.Node.AddComponent<DealRummyChaalSlider>(),
        };
        timer.own = index == 0;
        timer.session = session;
        timer.hand = hand;
        // the bar stands on the plate's right edge and fills upwards as the turn runs out; the seconds sit over the picture
        timer.slider = GameUi.Bar(root.Node, "TurnBar", GameArt.LoginHome, new Vector2(26, 206), new Vector2(SeatSize.X / 2 + 4, 0));
        timer.slider.Direction = Slider.SliderDirection.BottomToTop;
        // The clock is a child of the bar, which stands at x = 100 + 4 = 104, so its own offset of
        // -104 brings it back to the seat's centre, over the picture. As a child it also
        // disappears whenever the bar is hidden.
        var clock = UiFactory.Image(timer.slider.Node, "Clock", new Vector2(78, 78), GameArt.Night.WithAlpha(0.78f), new Vector2(-SeatSize.X / 2 - 4, 30));
        clock.CornerRadius = 39;
        clock.RaycastTarget = false;
        timer.timertext = Line(clock.Node, "TurnText", new Vector2(78, 60), Vector2.Zero, 40, GameArt.Gold, bold: true);
        // The bar and the seconds are hidden separately, so showing the countdown takes both: the
        // text stays invisible while either its own node or the bar is inactive.
        timer.slider.Node.SetActive(false);
        timer.timertext.Node.SetActive(false);
        // Only the player's own seat makes glows, which gives each of the three piles a single
        // one. Under this policy the timer and the hand hold the same glow nodes, so either can
        // switch them; otherwise the hand alone has them.
        if (index == 0 && session.Policy.GlowsOnTimer)
        {
            timer.placeholderglow = Glow(hand.placeholder);
            timer.discardglow = Glow(hand.discardholder);
            timer.finishdeskglow = Glow(hand.finishholder);
            hand.placeholderglow = timer.placeholderglow;
            hand.discardglow = timer.discardglow;
            hand.finishdeskglow = timer.finishdeskglow;
        }
        else if (index == 0)
        {
            hand.placeholderglow = Glow(hand.placeholder);
            hand.discardglow = Glow(hand.discardholder);
            hand.finishdeskglow = Glow(hand.finishholder);
        }
        return new RummySeat
        {
            Root = root.Node, Occupied = occupied, EmptyChair = empty, Name = name, Wallet = wallet, Picture = picture,
            WaitingBadge = waiting.Node, DroppedBadge = dropped.Node, Timer = timer,
        };
    }

    /// <summary>A soft gold halo behind a pile, shown while the pile is worth touching.</summary>
    private static Node Glow(Node pile)
    {
        // Added under the pile's Base child when there is one, or else directly under the pile.
        var glow = new Node("Glow");
        // the open pile's cards come and go as its children from the second on: its glow stays under the base
        (pile.FindChild("Base") ?? pile).AddChild(glow);
        // The halo's 40 pixels at 200 a unit are 0.2 units on a side, hence 0.4 added to the width
        // and to the height. A change of art margin or pile size has to keep this sum.
        var s = glow.AddComponent<SpriteRenderer>();
        s.Sprite = GameArt.Sprite(GameArt.Rummy, "PileGlow");
        // the art leaves 40 of its pixels round the pile's place for the halo (200 pixels a unit)
        s.Size = RummyHandLayout.PileSize + new Vector2(0.4f, 0.4f);
        // White leaves the art's own colours as they are; without the art a translucent gold
        // stands in.
        s.Color = s.Sprite != null ? ColorF.White : GameArt.Gold.WithAlpha(0.55f);
        // Below zero, so the halo is drawn behind sprites of order 0 and up and does not cover the
        // cards.
        s.SortingOrder = -1;
        glow.SetActive(false);
        return glow;
    }

    // ---- result panel -----------------------------------------------------------------------

    private record struct Result(Node Panel, Image Wild, Node CountdownArea, Node MatchEndArea, Node Content, Text Countdown, Text MatchEnd);

    /// <summary>
    /// The x positions of name, result, score and won, in that order, read by both the headings and
    /// ResultRow. The wide gap between the second and third is where the cards go.
    /// </summary>
    private static readonly float[] ResultColumns = [-600, -430, 510, 630];

    /// <summary>
    /// Builds the panel hidden and with no rows; those are added under Content through the parts'
    /// row builder.
    /// </summary>
    private static Result ResultPanel(Node canvas, RummyTableSession session)
    {
        // The zero size is only a start: stretching the rectangle makes the shade fill the canvas.
        // The frame is its child, so this one node shows or hides the whole panel.
        var dim = UiFactory.Image(canvas, "ResultPanel", Vector2.Zero, ColorF.Black.WithAlpha(0.55f));
        dim.Node.Rect!.Stretch();
        var frame = GameUi.Panel(dim.Node, "Frame", GameArt.LoginHome, new Vector2(1560, 900));
        GameUi.Label(frame.Node, "Title", "Result", new Vector2(600, 80), new Vector2(0, 390), 56, GameArt.Gold, bold: true);
        var leave = GameUi.Button(frame.Node, "LeaveTable", "Leave", GameArt.LoginHome, "ButtonRed", new Vector2(190, 70), new Vector2(-640, 390));
        leave.OnClick.AddListener(session.leave);
        GameUi.Label(frame.Node, "WildTitle", "Wild Card", new Vector2(200, 40), new Vector2(560, 400), 26, GameArt.Cream);
        var wild = UiFactory.Image(frame.Node, "WildCard", new Vector2(72, 102), ColorF.White, new Vector2(680, 390));
        wild.PreserveAspect = true;
        wild.RaycastTarget = false;
        string[] heads = ["Name", "Result", "Score", "Won"];
        // Heading i takes column i, so the list of headings must not grow longer than
        // ResultColumns. "Cards" is placed by hand because it has no entry there.
        for (int i = 0; i < heads.Length; i++)
            GameUi.Label(frame.Node, "Head" + i.ToString(CultureInfo.InvariantCulture), heads[i], new Vector2(180, 40), new Vector2(ResultColumns[i], 320), 28, GameArt.Gold, bold: true);
        GameUi.Label(frame.Node, "HeadCards", "Cards", new Vector2(200, 40), new Vector2(60, 320), 28, GameArt.Gold, bold: true);
        var list = UiFactory.Node(frame.Node, "Rows", new Vector2(1480, 580), new Vector2(0, 10));
        var content = UiFactory.Node(list, "Content", new Vector2(1480, 580));
        // Stacks the rows from the top and sets their width; the height comes from the
        // LayoutElement that ResultRow puts on a row.
        var layout = content.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = 8;
        layout.ChildControlWidth = true;
        layout.ChildForceExpandWidth = true;
        layout.ChildAlignment = TextAnchor.UpperCenter;

        var countdownArea = UiFactory.Node(frame.Node, "CountdownArea", new Vector2(1200, 90), new Vector2(0, -370));
        var countdown = GameUi.Label(countdownArea, "Countdown", "", new Vector2(1200, 70), Vector2.Zero, 40, GameArt.Cream, bold: true);
        // Occupies nearly the same strip as the countdown (y -360 against -370), so it starts
        // hidden, and showing it calls for hiding the countdown area.
        var endArea = UiFactory.Node(frame.Node, "MatchEndArea", new Vector2(1200, 120), new Vector2(0, -360));
        var end = GameUi.Label(endArea, "Message", "", new Vector2(900, 70), new Vector2(-160, 0), 38, GameArt.Gold, bold: true);
        var lobby = GameUi.Button(endArea, "LobbyButton", "Lobby", GameArt.LoginHome, "ButtonGold", new Vector2(240, 84), new Vector2(470, 0));
        lobby.OnClick.AddListener(session.leave);
        endArea.SetActive(false);
        dim.Node.SetActive(false);
        return new Result(dim.Node, wild, countdownArea, endArea, content, countdown, end);
    }

    private static RummyResultRow ResultRow(Node parent)
    {
        // Destroyed rows can still be listed among the children, so only live ones count. With
        // three destroyed rows and two live ones, the next is Row_3.
        var place = parent.Children.Count(c => !c.IsDestroyed) + 1;
        var row = GameUi.Picture(parent, "Row_" + place.ToString(CultureInfo.InvariantCulture), GameArt.Rummy, "LobbyRow", new Vector2(1460, 104));
        // Slicing with the aspect ratio released lets the art stretch to the long row without
        // distorting its corners.
        row.Type = ImageType.Sliced;
        row.PreserveAspect = false;
        var layout = row.Node.AddComponent<LayoutElement>();
        layout.PreferredHeight = 104;
        var name = GameUi.Label(row.Node, "Name", "", new Vector2(200, 40), new Vector2(ResultColumns[0], 0), 26, GameArt.Cream, bold: true);
        var label = GameUi.Label(row.Node, "Label", "", new Vector2(150, 40), new Vector2(ResultColumns[1], 0), 26, GameArt.Gold, bold: true);
        var score = GameUi.Label(row.Node, "Score", "", new Vector2(120, 40), new Vector2(ResultColumns[2], 0), 28, GameArt.Cream, bold: true);
        var win = GameUi.Label(row.Node, "Win", "", new Vector2(140, 40), new Vector2(ResultColumns[3], 0), 28, GameArt.Gold, bold: true);
        // Kept inactive and fully clear: it fills the row's Extra field, so text can be written to
        // it without appearing on screen.
        var extra = GameUi.Label(row.Node, "Extra", "", new Vector2(10, 10), new Vector2(690, 0), 10, ColorF.Clear);
        extra.Node.SetActive(false);
        var cards = UiFactory.Node(row.Node, "Cards", new Vector2(780, 96), new Vector2(90, 0));
        var slots = new List<Image>();
        var marker = GameArt.Sprite(GameArt.Rummy, "JokerMarker");
        // Slots are 56 wide but 38 apart, so neighbours overlap by 18 like a fanned hand. The last
        // one is at -370 + 18 * 38 = 314, which ends at 432 in the row, short of the score label's
        // left edge at 450. A wider step or more slots would run into it.
        for (int k = 0; k < ResultSlots; k++)
        {
            var slot = UiFactory.Image(cards, "Slot" + k.ToString(CultureInfo.InvariantCulture), new Vector2(56, 80), ColorF.White, new Vector2(-370 + k * 38, 0));
            slot.RaycastTarget = false;
            // The joker marker is a child of its slot and has its own switch, so it shows only
            // when both are active. Both start hidden, and filling the row means activating the
            // slots in use.
            var m = UiFactory.Image(slot.Node, "Joker", new Vector2(22, 22), ColorF.White, new Vector2(-14, -26), marker);
            m.RaycastTarget = false;
            m.Node.SetActive(false);
            slot.Node.SetActive(false);
            slots.Add(slot);
        }
        return new RummyResultRow { Root = row.Node, Name = name, Label = label, Score = score, Win = win, Extra = extra, Slots = slots };
    }

    // ---- points board -----------------------------------------------------------------------

    private record struct Board(Node? Panel, List<Text>? Headers, Node? Content);

    /// <summary>
    /// Columns are 150 apart, the same as the labels' width, so they touch without overlapping:
    /// seat 0 is at -330 and seat 5 at -330 + 750 = 420.
    /// </summary>
    private static float PointColumn(int i) => -330 + i * 150;

    /// <summary>
    /// Called only for variants whose policy has a points board. The panel starts hidden, with
    /// blank player names for the session to fill in.
    /// </summary>
    private static Board PointsBoardPanel(Node canvas, RummyTableSession session)
    {
        var dim = UiFactory.Image(canvas, "PointsBoard", Vector2.Zero, ColorF.Black.WithAlpha(0.55f));
        dim.Node.Rect!.Stretch();
        var frame = GameUi.Panel(dim.Node, "Frame", GameArt.LoginHome, new Vector2(1280, 760));
        GameUi.Label(frame.Node, "Title", "Points", new Vector2(600, 80), new Vector2(0, 320), 52, GameArt.Gold, bold: true);
        var close = GameUi.Button(frame.Node, "Close", "Close", GameArt.LoginHome, "ButtonRed", new Vector2(200, 70), new Vector2(500, 320));
        close.OnClick.AddListener(session.closeshowpoints);
        // The headings stand outside Content, so the rows can be cleared without losing them. The
        // header and the rows are both 1200 wide and centred on x = 0, which is why PointColumn
        // lines them up.
        var head = UiFactory.Node(frame.Node, "Header", new Vector2(1200, 80), new Vector2(0, 230));
        GameUi.Label(head, "Round", "Round", new Vector2(140, 70), new Vector2(-500, 0), 26, GameArt.Gold, bold: true);
        var headers = new List<Text>();
        for (int i = 0; i < SeatCount; i++)
            headers.Add(GameUi.Label(head, "Player" + (i + 1).ToString(CultureInfo.InvariantCulture), "", new Vector2(150, 76), new Vector2(PointColumn(i), 0), 22, GameArt.Cream, bold: true));
        var content = UiFactory.Node(frame.Node, "Content", new Vector2(1200, 460), new Vector2(-0, -60));
        var layout = content.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = 6;
        layout.ChildControlWidth = true;
        layout.ChildForceExpandWidth = true;
        layout.ChildAlignment = TextAnchor.UpperCenter;
        dim.Node.SetActive(false);
        return new Board(dim.Node, headers, content);
    }

    /// <summary>
    /// Builds one blank row with a cell for every seat, in the same order as the headers; cell i
    /// belongs under header i, also when that seat is empty.
    /// </summary>
    private static RummyPointsRow PointsRow(Node parent)
    {
        var row = UiFactory.Image(parent, "PointsRow", new Vector2(1200, 60), GameArt.Night.WithAlpha(0.5f));
        row.CornerRadius = 16;
        row.RaycastTarget = false;
        // The board's layout group controls the width only, so the row states its height here.
        row.Node.AddComponent<LayoutElement>().PreferredHeight = 60;
        var number = GameUi.Label(row.Node, "Number", "", new Vector2(140, 50), new Vector2(-500, 0), 26, GameArt.Gold, bold: true);
        var cells = new List<Text>();
        for (int i = 0; i < SeatCount; i++)
            cells.Add(GameUi.Label(row.Node, "Cell" + (i + 1).ToString(CultureInfo.InvariantCulture), "", new Vector2(150, 50), new Vector2(PointColumn(i), 0), 22, GameArt.Cream));
        return new RummyPointsRow { Root = row.Node, Number = number, Cells = cells };
    }
}
