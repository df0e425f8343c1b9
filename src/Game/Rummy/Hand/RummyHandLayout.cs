/*
 * Builds the hand's nodes for a rummy table scene and connects them to a RummyHand component. Add
 * runs once per scene: it makes the camera, then the switched-off hand node, then the card
 * templates, slots and piles under the camera, and last the two canvases, filling the hand's
 * fields as it goes. Two of those fields are factories, which the hand calls later to make group
 * targets and group panels. The returned RummyHandParts gives the scene its handles, and its
 * ShowOpenCard relies on the templates and the pile's "Base" child that Add put in place.
 */
using System.Numerics;
using Casino.Engine.Core;
using Casino.Engine.Render;
using Casino.Engine.Ui;
using Casino.Game.Art;
using Casino.Game.Ui;

namespace Casino.Game.Rummy.Hand;

/// <summary>What a table scene gets back when it adds the hand: the hand and the parts it drives.</summary>
public sealed record RummyHandParts(
    RummyHand Hand,
    OrthographicCamera Camera,
    Node Canvas,
    Node PanelCanvas,
    Button GroupButton,
    Button DiscardButton,
    Button DropButton,
    Button FinishYes,
    Button FinishNo,
    Node FinishDialog,
    Text Warning,
    Button? FinishWrongYes = null)
{
    /// <summary>Shows a card as the open pile's top card (the pile's second child), replacing the one shown.</summary>
    public Node ShowOpenCard(string cardName)
    {
        var pile = Hand.discardholder;
        // a destroyed node leaves at the frame's end: take it out of the pile now, so the new card is the second child
        for (int i = pile.ChildCount - 1; i >= 1; i--)
        {
            // Counting down keeps the lower indices valid while children are detached. The loop
            // stops at 1, so index 0, the "Base" node from Add, stays in the pile.
            var old = pile.GetChild(i);
            old.SetParent(null);
            old.Destroy();
        }
        // Templates have lower-case names, so "RP_A" must become "rp_a" before the deck lookup and
        // the joker test below.
        var name = cardName.ToLowerInvariant();
        var top = new Node(name + Card.CloneSuffix);
        pile.AddChild(top);
        var s = top.AddComponent<SpriteRenderer>();
        // The face is borrowed from the template of the same name. A name without a template gives
        // a null sprite, yet the node is still added to the pile and returned.
        s.Sprite = Hand.deck.Find(t => t.Name == name)?.GetComponent<SpriteRenderer>()?.Sprite;
        s.Size = RummyHand.CardSize;
        s.SortingOrder = 1;
        // The printed jokers are tested by name as well, so they get the joker display even when
        // handlewildcardforresult answers false for them.
        if (Hand.handlewildcardforresult(name) || name is "jkr1" or "jkr2") Hand.ShowJokerForDiscard(top);
        return top;
    }
}

/// <summary>
/// The hand's part of a rummy table scene, as code: the camera and its world (card templates, the
/// row of 14 slots, the piles, the wild card's place), the group panels' canvas, and the buttons,
/// hint ticks, warning line and finish dialog. The hand's node stays inactive until the session
/// shows it, which starts the deal.
/// </summary>
public static class RummyHandLayout
{
    public const string HandNodeName = "GameManager";
    public const float ViewSize = 4.5f;
    /// <summary>
    /// Positions are in the camera node's local space. Slot i sits at x = -6.2 + i * 0.5, so slot 0
    /// is at -6.2 and slot 13 at 0.3.
    /// </summary>
    public const float RowY = -1.85f, FirstSlotX = -6.2f, SlotStep = 0.5f;
    public const float PileY = 1.6f;
    public static readonly Vector2 PileSize = new(1.14f, 1.54f);

    /// <summary>
    /// Suit and rank are joined with an underscore into names such as "rp_10". The same string
    /// names the template node and its sprite, so changing a code here means changing the art name
    /// too, and it must stay lower case for ShowOpenCard to find it.
    /// </summary>
    public static readonly IReadOnlyList<string> SuitCodes = ["rp", "bl", "rs", "bp"];
    public static readonly IReadOnlyList<string> RankTexts = ["a", "2", "3", "4", "5", "6", "7", "8", "9", "10", "j", "q", "k"];

    /// <summary>Every card name a deck template exists for: 52 faces and the two printed jokers.</summary>
    public static IEnumerable<string> CardNames()
    {
        // The order is suit by suit, "rp_a" to "rp_k" and then "bl_a" onward, and hand.deck is
        // filled in this same order.
        foreach (var s in SuitCodes)
            foreach (var r in RankTexts) yield return s + "_" + r;
        yield return "jkr1";
        yield return "jkr2";
    }

    /// <summary>
    /// Creates the whole layout and returns its parts. The session may be null and is passed to the
    /// hand as it is. Call it once per scene, since each call adds another camera, hand node and
    /// pair of canvases.
    /// </summary>
    public static RummyHandParts Add(Scene scene, RummyVariant variant, IRummyHandSession? session)
    {
        var cameraNode = new Node("Main Camera");
        scene.Add(cameraNode);
        var camera = cameraNode.AddComponent<OrthographicCamera>();
        camera.OrthographicSize = ViewSize;

        var handNode = new Node(HandNodeName);
        // Switched off before the component is added, so the hand does not start while the fields
        // below are still being filled. Nothing in this method switches it on again.
        handNode.SetActive(false);
        scene.Add(handNode);
        // Any variant other than Point or Pool gets the deal hand. Panel uses the same fallback,
        // so a new variant needs an arm in both switches.
        RummyHand hand = variant switch
        {
            RummyVariant.Point => handNode.AddComponent<GameManager>(),
            RummyVariant.Pool => handNode.AddComponent<GameManager_Pool>(),
            _ => handNode.AddComponent<GameManager_Deal>(),
        };
        hand.session = session;
        hand.camera = camera;
        // The camera's node doubles as the root of the card world: templates, slots and piles are
        // its children, so their positions are relative to the camera.
        hand.worldRoot = cameraNode;

        var deckNode = new Node("Deck");
        // The inactive parent hides the templates while each template's own active flag stays on.
        deckNode.SetActive(false);
        cameraNode.AddChild(deckNode);
        foreach (var name in CardNames())
        {
            var template = new Node(name);
            deckNode.AddChild(template);
            var face = template.AddComponent<SpriteRenderer>();
            face.Sprite = Art(name);
            face.Size = RummyHand.CardSize;
            hand.deck.Add(template);
        }
        hand.backcard = Art("Card_Back");
        hand.wildjokerimage = Art("JokerMarker");

        for (int i = 0; i < RummyHand.SlotCount; i++)
        {
            var slot = new Node("CardSlot" + i.ToString(System.Globalization.CultureInfo.InvariantCulture))
            {
                LocalPosition = new Vector3(FirstSlotX + i * SlotStep, RowY, 0),
            };
            cameraNode.AddChild(slot);
            // The list index equals the slot number, so slots must be added from left to right.
            hand.cardPositions.Add(slot);
        }
        hand.spawnPoint = Point(cameraNode, "SpawnPoint", new Vector2(0, 3.4f));
        hand.wildcardlocation = Point(cameraNode, "WildCardLocation", new Vector2(-3.3f, PileY));
        // The three piles stand 1.6 apart and are 1.14 wide, which leaves a gap of 0.46 between
        // neighbours. Moving or widening one eats into that gap, and their colliders have the same
        // size as the pictures.
        hand.placeholder = Pile(cameraNode, RummyHand.ClosedDeckName, "ClosedDeck", new Vector2(-1.6f, PileY));
        hand.discardholder = Pile(cameraNode, RummyHand.OpenPileName, "OpenPile", new Vector2(0, PileY));
        // Holds index 0 of the open pile. Without it the first card would land there, and
        // ShowOpenCard, which clears from index 1 up, would leave that card behind.
        hand.discardholder.AddChild(new Node("Base"));
        hand.finishholder = Pile(cameraNode, RummyHand.FinishDeskName, "FinishDesk", new Vector2(1.6f, PileY));
        // Each call makes a fresh target without a parent, so the caller has to place it. The
        // collider takes its size from PileSize and not from the sprite, so the target can be hit
        // even if its picture is missing.
        hand.GroupcardPrefab = () =>
        {
            var target = new Node(RummyHand.NewGroupName);
            var s = target.AddComponent<SpriteRenderer>();
            s.Sprite = Art("NewGroup");
            s.Size = PileSize;
            target.AddComponent<BoxCollider2D>().Size = PileSize;
            return target;
        };

        var panels = UiFactory.Canvas(scene, "GroupPanels", GroupPanel.CanvasOrder);
        panels.GetComponent<Canvas>()!.SortWithSprites = true;
        // No panel exists until the hand asks for one. The number k only goes into the node's
        // name, and asking twice with the same k makes two panels.
        hand.textovercardcanvas = k => Panel(panels, variant, k);

        var canvas = UiFactory.Canvas(scene, "HandUi", 10);
        var group = GameUi.Button(canvas, "GroupButton", "Group", GameArt.LoginHome, "ButtonGold", new Vector2(220, 76), new Vector2(-130, 40));
        group.OnClick.AddListener(hand.clickedgroupbutton);
        // Group and Discard start hidden. The hand receives their nodes below so that it can show
        // and hide them, while the caller receives the Button objects.
        group.Node.SetActive(false);
        var discard = GameUi.Button(canvas, "DiscardButton", "Discard", GameArt.LoginHome, "ButtonGold", new Vector2(220, 76), new Vector2(130, 40));
        discard.OnClick.AddListener(hand.clickeddiscard);
        discard.Node.SetActive(false);
        // Unlike Group and Discard, this button gets no click handler here. The caller can add one
        // through DropButton in the returned parts.
        var dropButton = GameUi.Button(canvas, "DropButton", "Drop", GameArt.LoginHome, "ButtonGold", new Vector2(220, 76), new Vector2(780, -460));
        dropButton.Node.SetActive(false);
        hand.groupButton = group.Node;
        hand.dicardcardbutton = discard.Node;
        hand.drop = dropButton.Node;

        var warning = GameUi.Label(canvas, "Warning", "", new Vector2(1400, 56), new Vector2(0, -400), 34, GameArt.Gold, bold: true);
        warning.Node.SetActive(false);
        hand.warning = warning;

        // The hand holds the lit mark only, so switching it on or off leaves the empty slot and
        // the caption on screen.
        hand.puresequecetick = Tick(canvas, "PureSequenceTick", "Pure Sequence", new Vector2(-860, -470));
        hand.sequencetick = Tick(canvas, "SequenceTick", "Sequence", new Vector2(-560, -470));
        hand.scoretick = Tick(canvas, "ScoreTick", "All Groups Valid", new Vector2(-300, -470));

        var (dialog, yes, no, wrongYes) = FinishDialog(canvas, hand, variant);
        hand.declaredialogue = dialog;

        // The last argument is null except at the point table, so callers must check
        // FinishWrongYes before using it.
        return new RummyHandParts(hand, camera, canvas, panels, group, discard, dropButton, yes, no, dialog, warning, wrongYes);
    }

    /// <summary>
    /// The result can be null, which is why the group panel and the finish dialog choose a plain
    /// coloured look when their picture is absent.
    /// </summary>
    private static Sprite? Art(string name) => GameArt.Sprite(GameArt.Rummy, name);

    private static Node Point(Node world, string name, Vector2 at)
    {
        var n = new Node(name) { LocalPosition = new Vector3(at, 0) };
        world.AddChild(n);
        return n;
    }

    private static Node Pile(Node world, string name, string art, Vector2 at)
    {
        var pile = Point(world, name, at);
        var s = pile.AddComponent<SpriteRenderer>();
        s.Sprite = Art(art);
        s.Size = PileSize;
        pile.AddComponent<BoxCollider2D>().Size = PileSize;
        // Piles start hidden, and with them their children and colliders, until they are activated
        // elsewhere.
        pile.SetActive(false);
        return pile;
    }

    /// <summary>
    /// Makes one hidden group panel with the positioner that belongs to the variant, and hands it
    /// the image, label and both colour sprites it works with.
    /// </summary>
    private static GroupPanel Panel(Node canvas, RummyVariant variant, int k)
    {
        var red = Art("GroupPanel_Red");
        var green = Art("GroupPanel_Green");
        var image = UiFactory.Image(canvas, "GroupPanel" + k.ToString(System.Globalization.CultureInfo.InvariantCulture),
            new Vector2(200, 50), red != null ? ColorF.White : ColorF.FromHex("#C81A32"), sprite: red);
        // The panel lies near the cards, so it must not take pointer hits meant for them.
        image.RaycastTarget = false;
        // Slicing keeps the picture's corners in shape when the panel is resized. Without a
        // picture, a radius of 25 on a height of 50 gives fully round ends.
        if (red != null) image.Type = ImageType.Sliced;
        else image.CornerRadius = 25;
        var label = GameUi.Label(image.Node, "Label", "", Vector2.Zero, Vector2.Zero, 24, ColorF.White, bold: true);
        // The label is created with zero size and then stretched to its panel with small margins,
        // so it follows the panel's width.
        label.Node.Rect!.Stretch(8, 2, 8, 4);
        GroupPanel panel = variant switch
        {
            RummyVariant.Point => image.Node.AddComponent<PanelPositioner>(),
            RummyVariant.Pool => image.Node.AddComponent<PoolPositioner>(),
            _ => image.Node.AddComponent<Deal_positioner>(),
        };
        panel.panel = image;
        panel.label = label;
        panel.red = red;
        panel.green = green;
        image.Node.SetActive(false);
        return panel;
    }

    private static Node Tick(Node canvas, string name, string caption, Vector2 at)
    {
        var slot = GameUi.Picture(canvas, name + "Slot", GameArt.Rummy, "TickSlot", new Vector2(52, 52), at);
        var lit = GameUi.Picture(slot.Node, name, GameArt.Rummy, "Tick", new Vector2(52, 52));
        lit.Node.SetActive(false);
        var text = GameUi.Label(slot.Node, "Caption", caption, new Vector2(220, 40), new Vector2(140, 0), 24, GameArt.Cream);
        text.Alignment = TextAnchor.MiddleLeft;
        return lit.Node;
    }

    /// <summary>
    /// Builds the hidden dialog and binds its buttons to the hand, so the hand must exist first.
    /// Only the point variant gets the third button; otherwise WrongYes is null.
    /// </summary>
    private static (Node Dialog, Button Yes, Button No, Button? WrongYes) FinishDialog(Node canvas, RummyHand hand, RummyVariant variant)
    {
        var art = Art("DeclareDialog");
        // beside the finish desk, not over it: the player sees the card being declared
        var frame = UiFactory.Image(canvas, "DeclareDialog", new Vector2(900, 520), art != null ? ColorF.White : UiFactory.PanelColor, new Vector2(600, 200), art);
        // The scale applies to the children as well: the 900 by 520 frame shows at 630 by 364, and
        // a button 90 high at 63. Sizes and positions below are given before scaling.
        frame.Node.LocalScale = new Vector3(0.7f, 0.7f, 1);
        if (art == null) frame.CornerRadius = 28;
        bool point = variant == RummyVariant.Point;
        GameUi.Label(frame.Node, "Question", "Declare with the card on the finish desk?", new Vector2(780, 120), new Vector2(0, point ? 60 : 40), 36, GameArt.Cream);
        Button? wrongYes = null;
        Button yes, no;
        if (point)
        {
            // the point table also lets the player declare knowing the groups are wrong: the full points are lost
            GameUi.Label(frame.Node, "WrongHint", "Groups not valid? A wrong declaration costs the full points.", new Vector2(840, 50), new Vector2(0, -20), 30, GameArt.Gold);
            // Three buttons share the row here, 220 + 220 + 310 = 750 of the frame's 900, so they
            // are narrower and placed differently from the two-button row below.
            yes = GameUi.Button(frame.Node, "Yes", "Yes", GameArt.LoginHome, "ButtonGold", new Vector2(220, 90), new Vector2(-290, -120));
            no = GameUi.Button(frame.Node, "No", "No", GameArt.LoginHome, "ButtonGold", new Vector2(220, 90), new Vector2(-40, -120));
            wrongYes = GameUi.Button(frame.Node, "WrongYes", "Declare Anyway", GameArt.LoginHome, "ButtonRed", new Vector2(310, 90), new Vector2(250, -120));
            wrongYes.OnClick.AddListener(hand.Finishwrongyes);
            // the confirmation leaves nothing more to ask: the dialog goes with it
            wrongYes.OnClick.AddListener(() => frame.Node.SetActive(false));
        }
        else
        {
            yes = GameUi.Button(frame.Node, "Yes", "Yes", GameArt.LoginHome, "ButtonGold", new Vector2(240, 90), new Vector2(-150, -110));
            no = GameUi.Button(frame.Node, "No", "No", GameArt.LoginHome, "ButtonGold", new Vector2(240, 90), new Vector2(150, -110));
        }
        // Yes and No only call the hand, which can reach the dialog through declaredialogue. Only
        // WrongYes has a listener here that hides the frame.
        yes.OnClick.AddListener(hand.Finishyes);
        no.OnClick.AddListener(hand.finishno);
        frame.Node.SetActive(false);
        return (frame.Node, yes, no, wrongYes);
    }
}
