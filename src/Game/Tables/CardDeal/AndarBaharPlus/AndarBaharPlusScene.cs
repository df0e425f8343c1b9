/*
 * Builds the table's node tree in code and wires it to one AndarBaharPlusManager. Build makes the
 * canvas and manager first, then passes both to Reels, Board, Chips, TopBar and Overlays, which
 * create the widgets and store them in the manager's fields and lists. Those lists are matched by
 * position, so the order of creation is part of the contract: a bet button and its landing area
 * share an index, as do a chip, its glow and its coin pool. Taps run the other way, through
 * listeners that call the manager with a bet name or a chip index. Missing art is tolerated nearly
 * throughout by falling back to a plain colour.
 */
using System.Globalization;
using System.Numerics;
using Casino.Engine.Core;
using Casino.Engine.Render;
using Casino.Engine.Ui;
using Casino.Game.Art;
using Casino.Game.Scenes;
using Casino.Game.Tables.CardDeal.AndarBahar;
using Casino.Game.Tables.Kit;
using Casino.Game.Ui;

namespace Casino.Game.Tables.CardDeal.AndarBaharPlus;

/// <summary>
/// The andar bahar plus table "AndarBaharPlus": the three card reels and the ring clock at the
/// top, the andar and bahar bets, the board of ranks and of side bets, the chips, the wallet and
/// win texts, the banner and the waiting cover, all handed to <see cref="AndarBaharPlusManager"/>.
/// </summary>
public static class AndarBaharPlusScene
{
    public const string Name = "AndarBaharPlus";

    /// <summary>
    /// The position in this array is the chip index passed to SelectChip, and the chip buttons,
    /// glows and coin pools are filled in the same order. Each value also forms the art names, so
    /// 50 needs "Chip_50" and "Coin_50".
    /// </summary>
    public static readonly int[] ChipValues = [10, 50, 100, 500, 1000];

    /// <summary>The rank bets, in board order; each name is also the card highlight of that rank.</summary>
    public static readonly string[] Ranks = ["a", "2", "3", "4", "5", "6", "7", "8", "9", "10", "j", "q", "k"];

    /// <summary>The side bets: button name (the server's winning text) and label.</summary>
    public static readonly (string Name, string Label)[] SideBets =
    [
        ("red-cards", "RED"), ("black-cards", "BLACK"), ("heart", "\u2665"), ("spade", "\u2660"), ("diamond", "\u2666"), ("club", "\u2663"),
        ("ato6", "A - 6"), ("7ranks", "7"), ("8tok", "8 - K"),
    ];

    public const int StripLength = 10;

    /// <summary>
    /// Callers treat the result as possibly null: where they draw a picture they choose white when
    /// the sprite exists, so its own colours show, and a flat colour when it does not.
    /// </summary>
    private static Sprite? Art(string name) => GameArt.Sprite(GameArt.AndarBaharPlus, name);

    /// <summary>
    /// The canvas is switched off before the manager is added and on again only as the last step,
    /// so every field and list the helpers fill is in place when the table becomes active. New
    /// widgets belong between those two calls.
    /// </summary>
    public static void Build(Scene scene)
    {
        var canvas = UiFactory.Canvas(scene);
        GameUi.Backdrop(canvas, GameArt.AndarBaharPlus, "TableBackground");
        canvas.SetActive(false);
        var abp = canvas.AddComponent<AndarBaharPlusManager>();
        canvas.AddComponent<AndarBaharConfig>();
        canvas.AddComponent<AndarBaharPlusResponse>();

        // Holds every valid card text, suit followed by rank, with no picture yet. The comparison
        // is ordinal, so a text in another letter case is not found.
        var faces = new Dictionary<string, Sprite?>(StringComparer.Ordinal);
        foreach (var suit in AndarBaharScene.Suits)
            foreach (var rank in Ranks)
                faces[suit + rank] = null;
        abp.all_cards = text =>
        {
            // An unknown text gives null without an art lookup. A known one is loaded at its first
            // request and kept in the dictionary; if the art is missing the entry stays null and
            // the next request tries again.
            if (!faces.TryGetValue(text, out var sprite)) return null;
            return sprite ??= faces[text] = Art(text);
        };

        Reels(canvas, abp);
        Board(canvas, abp);
        Chips(canvas, abp);
        TopBar(canvas, abp);
        Overlays(canvas, abp);

        // The back key and the Back button of TopBar leave by the same Disconnect.
        canvas.AddComponent<BackKey>().Back = abp.Disconnect;
        canvas.SetActive(true);
    }

    /// <summary>
    /// Builds one framed reel of three card backs behind a masked window. The three cards join
    /// reel.cards from top to bottom, and the second, index 1, is the one that later receives the
    /// round's card.
    /// </summary>
    private static CardsAnimate Reel(Node canvas, string name, string caption, Vector2 at)
    {
        var frame = UiFactory.Image(canvas, name, new Vector2(170, 232), GameArt.Night.WithAlpha(0.85f), at, Art("ReelFrame"));
        if (frame.Sprite != null) frame.Color = ColorF.White;
        frame.RaycastTarget = false;
        var window = UiFactory.Node(frame.Node, "Window", new Vector2(140, 196));
        var viewport = UiFactory.MaskedViewport(window, 0, 0, 0, 0);
        var reel = frame.Node.AddComponent<CardsAnimate>();
        var back = Art("Card_Back");
        for (int i = 0; i < 3; i++)
        {
            // Uses the component's default offsets, so the cards start at 208, 0 and -208; Reels
            // moves them to the final ones once this method has returned.
            var card = UiFactory.Image(viewport, "Card" + i.ToString(CultureInfo.InvariantCulture), new Vector2(140, 196), back != null ? ColorF.White : ColorF.FromHex("#7A0E22"),
                new Vector2(0, reel.targetPositions[i] * 1.3f), back);
            card.RaycastTarget = false;
            reel.cards.Add(card);
        }
        // Card and window are both 196 high, so a card is out of sight once its offset reaches
        // 196. Resting at 255 and -255 hides the outer two and leaves the middle one showing. This
        // must come before ResetCardsToFinalPositions, which reads these values.
        reel.targetPositions = [255, 0, -255];
        GameUi.Label(frame.Node, "Caption", caption, new Vector2(200, 36), new Vector2(0, -140), 26, GameArt.Gold, bold: true);
        return reel;
    }

    private static void Reels(Node canvas, AndarBaharPlusManager abp)
    {
        abp.andar_animate_card = Reel(canvas, "AndarCard", "ANDAR", new Vector2(-260, 250));
        abp.middle_card = Reel(canvas, "MainCard", "MAIN CARD", new Vector2(0, 250));
        abp.bahar_animate_card = Reel(canvas, "BaharCard", "BAHAR", new Vector2(260, 250));
        foreach (var reel in new[] { abp.andar_animate_card, abp.middle_card, abp.bahar_animate_card }) reel.ResetCardsToFinalPositions();
        // The reel runs long: each card leaves the window before it comes round again.
        abp.middle_card.animationDuration = 1.8f;

        var dealer = UiFactory.Image(canvas, "Dealer", new Vector2(300, 54), GameArt.Night.WithAlpha(0.8f), new Vector2(0, 90));
        dealer.CornerRadius = 27;
        dealer.RaycastTarget = false;
        GameUi.Label(dealer.Node, "Text", "DEALING...", new Vector2(280, 44), Vector2.Zero, 28, GameArt.Gold, bold: true);
        // Built hidden; the manager gets the node itself as modelAnimation, so it can show and
        // hide panel and text together.
        dealer.Node.SetActive(false);
        abp.modelAnimation = dealer.Node;

        // The ring: a track and a bead per second of the window, lit while that much time is left; the track tints red at the end.
        var ring = UiFactory.Image(canvas, "TimerRing", new Vector2(196, 196), ColorF.White, new Vector2(560, 250), Art("Ring"));
        ring.RaycastTarget = false;
        var controller = ring.Node.AddComponent<TimerFillController>();
        controller.timerImage = ring;
        for (int i = 0; i < 30; i++)
        {
            // Starts at the top (a quarter turn) and steps 12 degrees clockwise: bead 0 sits at
            // (0, 86), bead 15 at (0, -86). The controller lights beads from index 0 up, so with
            // half the time left beads 0 to 14, the right side, are lit. Adding them in another
            // order would scatter the lit ones.
            float a = MathF.PI / 2 - i * MathF.PI * 2 / 30;
            var bead = UiFactory.Image(ring.Node, "Bead" + i.ToString(CultureInfo.InvariantCulture), new Vector2(14, 14), GameArt.Gold, new Vector2(MathF.Cos(a) * 86, MathF.Sin(a) * 86));
            bead.CornerRadius = 7;
            bead.RaycastTarget = false;
            controller.beads.Add(bead);
        }
        var face = GameUi.Picture(canvas, "Clock", GameArt.AndarBaharPlus, "Clock", new Vector2(150, 150), new Vector2(560, 250));
        abp.timer_text = GameUi.Label(face.Node, "Timer", "0", new Vector2(140, 80), new Vector2(0, -4), 62, GameArt.Cream, bold: true);
        // Both manager fields point to the same label, so a write through either one shows on the
        // clock.
        abp.timertext = abp.timer_text;
        abp.timerFillController = controller;

        var strip = UiFactory.Image(canvas, "LastResults", new Vector2(700, 92), GameArt.Night.WithAlpha(0.7f), new Vector2(0, 478));
        strip.CornerRadius = 30;
        strip.RaycastTarget = false;
        // Ten places 67 apart run from x = -301 to 302, which centres them in the 700 wide strip.
        // Each stays hidden until it has a result to show, and history_images keeps them left to
        // right.
        for (int i = 0; i < StripLength; i++)
        {
            var card = UiFactory.Image(strip.Node, "Past" + i.ToString(CultureInfo.InvariantCulture), new Vector2(52, 74), ColorF.White, new Vector2(-301 + i * 67, 0));
            card.RaycastTarget = false;
            card.PreserveAspect = true;
            card.Node.SetActive(false);
            abp.history_images.Add(card);
        }
    }

    /// <summary>
    /// Creates one bet: plate, label, landing area and click handler, plus a glow when a highlights
    /// parent is given. The name is what the manager receives on a tap, so it must stay the bet's
    /// exact key, while the label is only for display.
    /// </summary>
    private static Button BetButton(Node board, Node? highlights, AndarBaharPlusManager abp, string name, string label, Vector2 at, Vector2 size, string plate, ColorF ink, float fontSize)
    {
        var art = Art(plate);
        var image = UiFactory.Image(board, name, size, art != null ? ColorF.White : GameArt.Night.WithAlpha(0.8f), at, art);
        if (art != null) image.Type = ImageType.Sliced;
        else image.CornerRadius = 18;
        var button = image.Node.AddComponent<Button>();
        button.Transition = Transition.None;
        GameUi.Label(image.Node, "Label", label, size - new Vector2(16, 16), Vector2.Zero, fontSize, ink, bold: true);
        var land = UiFactory.Node(image.Node, "Land", size - new Vector2(40, 40));
        // Button and landing area are added as a pair, so one index serves both lists: 0 andar, 1
        // bahar, 2 to 14 the ranks, 15 to 23 the side bets.
        abp.m_BetButton.Add(button);
        abp.m_LandingAreas.Add(land);
        button.OnClick.AddListener(() => abp.OnBetButtonClick(name, button));

        // A rank's winning blink is its card highlight's.
        if (highlights == null) return button;
        var glowArt = Art("Highlight");
        // The glow takes the bet's name and position but is 30 larger each way, so a rim of 15
        // shows round the plate.
        var glow = UiFactory.Image(highlights, name, size + new Vector2(30, 30), glowArt != null ? ColorF.White : GameArt.Gold.WithAlpha(0.5f), at, glowArt);
        if (glowArt != null) glow.Type = ImageType.Sliced;
        glow.RaycastTarget = false;
        return button;
    }

    private static void Board(Node canvas, AndarBaharPlusManager abp)
    {
        var board = UiFactory.Node(canvas, "Board", new Vector2(1920, 700));
        var highlights = UiFactory.Node(canvas, "Highlights", new Vector2(1920, 1080));
        var red = ColorF.FromHex("#E0243C");
        var dark = ColorF.FromHex("#1C1C24");

        BetButton(board, highlights, abp, "anadr-btn", "ANDAR", new Vector2(-300, -30), new Vector2(540, 130), "PlateAndar", GameArt.Cream, 56);
        BetButton(board, highlights, abp, "bahar-btn", "BAHAR", new Vector2(300, -30), new Vector2(540, 130), "PlateBahar", GameArt.Cream, 56);
        var cardGlows = UiFactory.Node(canvas, "CardHighlights", new Vector2(1920, 1080));
        for (int i = 0; i < Ranks.Length; i++)
        {
            // Thirteen places 128 apart run from x = -768 to 768; at 116 wide they leave gaps of
            // 12. Another rank would need a new start and step.
            var at = new Vector2(-768 + i * 128, -180);
            BetButton(board, null, abp, Ranks[i], Ranks[i].ToUpperInvariant(), at, new Vector2(116, 120), "PlateCard", dark, 44);
            // The rank's card highlight; its child blinks when a card of that rank decides the round.
            var holder = UiFactory.Node(cardGlows, Ranks[i], new Vector2(116, 120), at);
            var glowArt = Art("Highlight");
            var glow = UiFactory.Image(holder, "Glow", new Vector2(146, 150), glowArt != null ? ColorF.White : GameArt.Gold.WithAlpha(0.5f), Vector2.Zero, glowArt);
            if (glowArt != null) glow.Type = ImageType.Sliced;
            glow.RaycastTarget = false;
            glow.Node.SetActive(false);
            // The holder stays active with a fully clear Image, which is what highlight_card
            // stores in the order of Ranks. The visible glow is its child and starts hidden, so
            // blinking switches the child and not the listed image.
            var marker = holder.AddComponent<Image>();
            marker.Color = ColorF.Clear;
            marker.RaycastTarget = false;
            abp.highlight_card.Add(marker);
        }
        for (int i = 0; i < SideBets.Length; i++)
        {
            var (name, label) = SideBets[i];
            var ink = name is "red-cards" or "heart" or "diamond" ? red : name is "black-cards" or "spade" or "club" ? dark : GameArt.Night;
            // One-character labels, the suits and "7", are set at 64; longer ones such as "BLACK"
            // drop to 38 to fit the 172 wide plate.
            BetButton(board, highlights, abp, name, label, new Vector2(-740 + i * 185, -325), new Vector2(172, 110), "PlateSide", ink, label.Length == 1 ? 64 : 38);
        }
        // Runs after all bets exist, hiding and listing the glows in creation order: andar, bahar,
        // then the nine side bets. Rank glows are not among them, since they hang under
        // CardHighlights.
        foreach (var child in highlights.Children.ToArray())
        {
            child.SetActive(false);
            abp.m_AllHightlights.Add(child);
        }
    }

    private static void Chips(Node canvas, AndarBaharPlusManager abp)
    {
        var chips = UiFactory.Node(canvas, "Chips", new Vector2(760, 130), new Vector2(0, -472));
        var glow = Art("ChipGlow");
        for (int i = 0; i < ChipValues.Length; i++)
        {
            var value = ChipValues[i].ToString(CultureInfo.InvariantCulture);
            var at = new Vector2(-300 + i * 150, 0);
            var ring = UiFactory.Image(chips, "Glow_" + value, new Vector2(150, 150), glow != null ? ColorF.White : GameArt.Gold.WithAlpha(0.4f), at, glow);
            ring.RaycastTarget = false;
            ring.Node.SetActive(false);
            var art = Art("Chip_" + value);
            var chip = UiFactory.Image(chips, value, new Vector2(112, 112), art != null ? ColorF.White : GameArt.Gold, at, art);
            var button = chip.Node.AddComponent<Button>();
            button.TargetGraphic = chip;
            // A for loop has a single variable shared by all its lambdas, so capturing i would
            // make each chip select 5 after the loop. The copy gives every listener its own index.
            int index = i;
            button.OnClick.AddListener(() => abp.SelectChip(index));
            abp.coin_btn.Add(button);
            abp.m_buttonAnimator.Add(ring.Node);
        }
        var coins = UiFactory.Node(canvas, "CoinTemplates", new Vector2(10, 10));
        // One inactive template per chip value, carrying the pool that supplies its flying coins.
        // They follow ChipValues, so the selected chip's index also finds its pool in m_coins.
        foreach (var v in ChipValues)
        {
            var value = v.ToString(CultureInfo.InvariantCulture);
            var template = UiFactory.Node(coins, "coin_" + value, new Vector2(96, 96));
            var pool = template.AddComponent<ObjectPoolUtil>();
            pool.sprite = Art("Coin_" + value);
            pool.size = new Vector2(96, 96);
            template.SetActive(false);
            abp.m_coins.Add(pool);
        }
    }

    private static void TopBar(Node canvas, AndarBaharPlusManager abp)
    {
        var back = GameUi.Button(canvas, "BackButton", "Back", GameArt.LoginHome, "ButtonGold", new Vector2(220, 84), new Vector2(-820, 470));
        back.OnClick.AddListener(abp.Disconnect);

        var wallet = UiFactory.Image(canvas, "WalletPanel", new Vector2(380, 110), GameArt.Night.WithAlpha(0.82f), new Vector2(-740, -472));
        wallet.CornerRadius = 26;
        GameUi.Label(wallet.Node, "Caption", "WALLET", new Vector2(340, 30), new Vector2(0, 26), 22, GameArt.Cream, bold: true);
        abp.UserWallet = GameUi.Label(wallet.Node, "Wallet", "", new Vector2(340, 48), new Vector2(0, -14), 36, GameArt.Gold, bold: true);
        var win = UiFactory.Image(canvas, "WinPanel", new Vector2(300, 110), GameArt.Night.WithAlpha(0.82f), new Vector2(760, -472));
        win.CornerRadius = 26;
        GameUi.Label(win.Node, "Caption", "LAST WIN", new Vector2(280, 30), new Vector2(0, 26), 22, GameArt.Cream, bold: true);
        abp.UserWinAmount = GameUi.Label(win.Node, "WinAmount", "0.00", new Vector2(280, 48), new Vector2(0, -14), 36, GameArt.Gold, bold: true);

        // Both toggles start off, and their labels say "Mute", so a true value passed to
        // changemusic or changesound stands for silence.
        var music = UiFactory.Toggle(canvas, "MusicToggle", "Mute music", false, new Vector2(220, 46), new Vector2(620, 470), 24);
        music.OnValueChanged.AddListener(abp.changemusic);
        abp.musicToggle = music;
        var sound = UiFactory.Toggle(canvas, "SoundToggle", "Mute sound", false, new Vector2(220, 46), new Vector2(840, 470), 24);
        sound.OnValueChanged.AddListener(abp.changesound);
        abp.soundToggle = sound;
    }

    private static void Overlays(Node canvas, AndarBaharPlusManager abp)
    {
        // Spans y = 60 down to -460 and so lies over all the bet rows, whose edges run from 35 to
        // -380. It is left active here, unlike the banner, so the table opens covered until the
        // manager hides it.
        var cover = UiFactory.Image(canvas, "WaitCover", new Vector2(1920, 520), GameArt.Night.WithAlpha(0.72f), new Vector2(0, -200));
        GameUi.Label(cover.Node, "Text", "Waiting for the next round...", new Vector2(1200, 80), new Vector2(0, 0), 48, GameArt.Cream, bold: true);
        abp.showwaitanim = cover.Node;

        var bannerArt = Art("Banner");
        var banner = UiFactory.Image(canvas, "Banner", new Vector2(760, 150), bannerArt != null ? ColorF.White : ColorF.FromHex("#9A0A20"), new Vector2(0, 60), bannerArt);
        banner.RaycastTarget = false;
        abp.stoptext = GameUi.Label(banner.Node, "BannerText", "", new Vector2(600, 90), new Vector2(0, 2), 60, GameArt.Cream, bold: true);
        abp.showstop = banner.Node;
        banner.Node.SetActive(false);
    }
}
