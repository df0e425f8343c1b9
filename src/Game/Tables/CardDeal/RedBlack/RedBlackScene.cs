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

    /// <summary>The chip values, in button order.</summary>
    public static readonly int[] ChipValues = [10, 50, 100, 500, 1000];

    /// <summary>Card picture names: suit code and rank, as the server names the dealt cards.</summary>
    public static readonly string[] Suits = ["rp", "bl", "rs", "bp"];
    public static readonly string[] Ranks = ["a", "2", "3", "4", "5", "6", "7", "8", "9", "10", "j", "q", "k"];

    public const int SeatCount = 6;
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
        var regions = Regions();

        Cards(canvas, rb, regions);
        Areas(canvas, rb, regions);
        TopBar(canvas, rb);
        Seats(canvas, rb);
        PlayerPanel(canvas, rb);
        Strip(canvas, rb);
        Overlays(canvas, rb);

        canvas.AddComponent<BackKey>().Back = rb.CALL_Leave_table;
        canvas.SetActive(true);
    }

    private static Dictionary<string, RectF> Regions()
    {
        var found = World.Current.GetService<SpriteLibrary>()?.Regions(GameArt.RedBlack, "TableBackground");
        var regions = FallbackRegions.ToDictionary(r => r.Name, r => r.Rect);
        if (found != null) foreach (var (k, v) in found) regions[k] = v;
        return regions;
    }

    /// <summary>A picture rectangle (pixels from the top left) as a canvas position and size.</summary>
    private static (Vector2 Position, Vector2 Size) Place(RectF r) =>
        (new Vector2(r.X + r.Width / 2 - 960, 540 - (r.Y + r.Height / 2)), new Vector2(r.Width, r.Height));

    private static Sprite? Art(string name) => GameArt.Sprite(GameArt.RedBlack, name);

    private static void Cards(Node canvas, RBManager rb, Dictionary<string, RectF> regions)
    {
        var back = Art("Card_Back");
        rb.back_card = back;
        var faces = new Dictionary<string, Sprite?>(StringComparer.OrdinalIgnoreCase);
        foreach (var suit in Suits)
            foreach (var rank in Ranks)
                faces[suit + "_" + rank] = null;
        rb.allcards = text =>
        {
            if (!faces.TryGetValue(text, out var sprite)) return null;
            return sprite ??= faces[text] = Art(text.ToLowerInvariant());
        };
        for (int i = 1; i <= 3; i++)
        {
            var (pos, size) = Place(regions["card" + i.ToString(CultureInfo.InvariantCulture)]);
            // Drawn at half size and scaled 2, so a turned card's negative scale reads the right way round.
            var card = UiFactory.Image(canvas, "Card" + i.ToString(CultureInfo.InvariantCulture), size / 2, back != null ? ColorF.White : ColorF.FromHex("#7A0E22"), pos, back);
            card.RaycastTarget = false;
            card.Node.LocalScale = new Vector3(2, 2, 1);
            rb.cardsRotateList.Add(card.Node);
            rb.cardImages.Add(card);
        }
    }

    private static void Areas(Node canvas, RBManager rb, Dictionary<string, RectF> regions)
    {
        var taps = new Action[] { rb.ClickedRed, rb.ClickedBlack, rb.ClickedPair, rb.Clickedcolor, rb.ClickedSeq, rb.ClickedPureSeq, rb.ClickedSet };
        var glow = Art("Highlight");
        var labels = new List<(Vector2 Pos, Vector2 Size)>();
        for (int i = 0; i < RBManager.Areas.Length; i++)
        {
            var area = RBManager.Areas[i];
            var (pos, size) = Place(regions[AreaRegions[i]]);
            var hit = UiFactory.Image(canvas, "Area_" + area.Name, size, ColorF.Clear, pos);
            var button = hit.Node.AddComponent<Button>();
            button.Transition = Transition.None;
            var tap = taps[i];
            button.OnClick.AddListener(() => tap());
            var highlight = UiFactory.Image(hit.Node, "Highlight", size + new Vector2(40, 40), glow != null ? ColorF.White : GameArt.Gold.WithAlpha(0.5f), Vector2.Zero, glow);
            if (glow != null) highlight.Type = ImageType.Sliced;
            highlight.RaycastTarget = false;
            highlight.Node.SetActive(false);
            rb.highlights.Add(highlight.Node);
            rb.m_ColliderList.Add(hit.Node);
            labels.Add((pos, size));
        }
        // The totals lie above the coins, so a full area still reads.
        var layer = UiFactory.Node(canvas, "AreaTotals", new Vector2(1920, 1080));
        for (int i = 0; i < labels.Count; i++)
        {
            var (pos, size) = labels[i];
            var name = RBManager.Areas[i].Name;
            bool big = i < 2;
            var totalPill = UiFactory.Image(layer, "Total_" + name, new Vector2(big ? 190 : 150, 40), GameArt.Night.WithAlpha(0.7f),
                pos + new Vector2(size.X / 2 - (big ? 110 : 85), size.Y / 2 - 30));
            totalPill.CornerRadius = 20;
            totalPill.RaycastTarget = false;
            var total = GameUi.Label(totalPill.Node, "Value", "0", new Vector2(big ? 180 : 140, 36), Vector2.Zero, 26, GameArt.Cream, bold: true);
            rb.m_colidertext.Add(total);
            var ownPill = UiFactory.Image(layer, "Own_" + name, new Vector2(big ? 200 : 150, 40), GameArt.Gold.WithAlpha(0.92f),
                pos + new Vector2(0, -size.Y / 2 + 28));
            ownPill.CornerRadius = 20;
            ownPill.RaycastTarget = false;
            var own = GameUi.Label(ownPill.Node, "Value", "0", new Vector2(big ? 190 : 140, 36), Vector2.Zero, 26, GameArt.Night, bold: true);
            rb.ownTexts.Add(own);
        }
    }

    private static void TopBar(Node canvas, RBManager rb)
    {
        var back = GameUi.Button(canvas, "BackButton", "Back", GameArt.LoginHome, "ButtonGold", new Vector2(220, 84), new Vector2(-820, 470));
        back.OnClick.AddListener(rb.CALL_Leave_table);

        var clock = GameUi.Picture(canvas, "Clock", GameArt.RedBlack, "Clock", new Vector2(170, 170), new Vector2(420, 207));
        GameUi.Label(clock.Node, "Caption", "TIME", new Vector2(150, 30), new Vector2(0, 40), 22, GameArt.Gold, bold: true);
        rb.timertext = GameUi.Label(clock.Node, "Timer", "0", new Vector2(150, 80), new Vector2(0, -8), 64, GameArt.Cream, bold: true);

        var players = GameUi.Picture(canvas, "OnlineUsers", GameArt.RedBlack, "OnlinePlayers", new Vector2(110, 110), new Vector2(-420, 207));
        GameUi.Label(players.Node, "Caption", "Players", new Vector2(200, 34), new Vector2(0, -76), 24, GameArt.Cream, bold: true);
        rb.onlineuser = players.Node;

        var music = UiFactory.Toggle(canvas, "MusicToggle", "Music", false, new Vector2(170, 46), new Vector2(650, 470), 26);
        music.OnValueChanged.AddListener(rb.OnMusicToggleChanged);
        rb.MusicToggle = music;
        var sound = UiFactory.Toggle(canvas, "SoundToggle", "Sound", false, new Vector2(170, 46), new Vector2(830, 470), 26);
        sound.OnValueChanged.AddListener(rb.OnSoundToggleChanged);
        rb.SoundToggle = sound;
    }

    private static void Seats(Node canvas, RBManager rb)
    {
        var frame = Art("Seat");
        for (int i = 0; i < SeatCount; i++)
        {
            float x = i < 3 ? -800 : 800;
            float y = 250 - (i % 3) * 250;
            var id = (i + 1).ToString(CultureInfo.InvariantCulture);
            var seat = UiFactory.Image(canvas, "Seat" + id, new Vector2(176, 200), frame != null ? ColorF.White : GameArt.Night.WithAlpha(0.7f), new Vector2(x, y), frame);
            seat.RaycastTarget = false;
            var come = UiFactory.Node(seat.Node, "UserCome", new Vector2(176, 200));
            var avatar = GameUi.Picture(come, "Avatar", GameArt.RedBlack, "Seat_Avatar_" + id, new Vector2(108, 108), new Vector2(0, 26));
            var name = GameUi.Label(come, "BotName", "", new Vector2(164, 34), new Vector2(0, -62), 22, GameArt.Cream, bold: true);
            var coin = GameUi.Label(come, "BotCoin", "", new Vector2(164, 26), new Vector2(0, -86), 18, GameArt.Gold);
            come.SetActive(false);
            var none = GameUi.Label(seat.Node, "NoUser", "Waiting...", new Vector2(164, 40), new Vector2(0, 0), 24, GameArt.Cream.WithAlpha(0.7f));
            var point = UiFactory.Node(seat.Node, "CoinPoint", new Vector2(10, 10), new Vector2(0, 26));
            rb.m_Bots.Add(new BotsUser { UserCome = come, NoUser = none.Node, BotName = name, BotCoin = coin, ProfileImage = avatar });
            rb.profiles.Add(point);
        }
    }

    private static void PlayerPanel(Node canvas, RBManager rb)
    {
        var panel = UiFactory.Image(canvas, "PlayerSeat", new Vector2(420, 120), GameArt.Night.WithAlpha(0.82f), new Vector2(-720, -470));
        panel.CornerRadius = 28;
        var ring = UiFactory.Image(panel.Node, "AvatarRing", new Vector2(96, 96), GameArt.Gold, new Vector2(-150, 0));
        ring.CornerRadius = 48;
        ring.RaycastTarget = false;
        rb.ProfilePicture = GameUi.Picture(ring.Node, "Avatar", GameArt.LoginHome, "Avatar_1", new Vector2(86, 86));
        rb.userprofile = UiFactory.Node(ring.Node, "CoinPoint", new Vector2(10, 10));
        var name = GameUi.Label(panel.Node, "PlayerName", "", new Vector2(270, 40), new Vector2(45, 24), 28, GameArt.Cream, bold: true);
        name.Alignment = TextAnchor.MiddleLeft;
        rb.UserName = name;
        var wallet = GameUi.Label(panel.Node, "Wallet", "", new Vector2(270, 40), new Vector2(45, -22), 30, GameArt.Gold, bold: true);
        wallet.Alignment = TextAnchor.MiddleLeft;
        rb.WalletText = wallet;

        var chips = UiFactory.Node(canvas, "Chips", new Vector2(760, 130), new Vector2(20, -470));
        var glow = Art("ChipGlow");
        for (int i = 0; i < ChipValues.Length; i++)
        {
            var value = ChipValues[i].ToString(CultureInfo.InvariantCulture);
            var at = new Vector2(-300 + i * 150, 0);
            var particle = UiFactory.Image(chips, "Glow_" + value, new Vector2(150, 150), glow != null ? ColorF.White : GameArt.Gold.WithAlpha(0.4f), at, glow);
            particle.RaycastTarget = false;
            if (glow == null) particle.CornerRadius = 75;
            particle.Node.SetActive(false);
            var art = Art("Chip_" + value);
            var chip = UiFactory.Image(chips, value, new Vector2(112, 112), art != null ? ColorF.White : GameArt.Gold, at, art);
            if (art == null) chip.CornerRadius = 56;
            var button = chip.Node.AddComponent<Button>();
            button.TargetGraphic = chip;
            int index = i;
            button.OnClick.AddListener(() => rb.PickChip(index));
            rb.btns.Add(button);
            rb.chipParticles.Add(particle.Node);
        }

        var totalPanel = UiFactory.Image(canvas, "TotalBetPanel", new Vector2(230, 100), GameArt.Night.WithAlpha(0.82f), new Vector2(530, -470));
        totalPanel.CornerRadius = 24;
        GameUi.Label(totalPanel.Node, "Caption", "TOTAL BET", new Vector2(220, 30), new Vector2(0, 22), 22, GameArt.Cream, bold: true);
        rb.TotalBetText = GameUi.Label(totalPanel.Node, "TotalBet", "0", new Vector2(220, 44), new Vector2(0, -16), 34, GameArt.Gold, bold: true);

        var cancel = GameUi.Button(canvas, "CancelButton", "Cancel", GameArt.LoginHome, "ButtonRed", new Vector2(220, 90), new Vector2(800, -470));
        cancel.OnClick.AddListener(rb.Cancel_Bet);

        var coins = UiFactory.Node(canvas, "CoinTemplates", new Vector2(10, 10));
        foreach (var v in ChipValues)
        {
            var value = v.ToString(CultureInfo.InvariantCulture);
            var template = UiFactory.Node(coins, "coin_" + value, new Vector2(96, 96));
            var pool = template.AddComponent<ObjectPoolUtil>();
            pool.sprite = Art("Coin_" + value);
            pool.size = new Vector2(96, 96);
            template.SetActive(false);
            rb.coins.Add(pool);
        }
    }

    private static void Strip(Node canvas, RBManager rb)
    {
        var strip = UiFactory.Image(canvas, "LastResults", new Vector2(760, 84), GameArt.Night.WithAlpha(0.7f), new Vector2(0, 470));
        strip.CornerRadius = 42;
        strip.RaycastTarget = false;
        rb.lastwinningsprite.Add(Art("Strip_Red"));
        rb.lastwinningsprite.Add(Art("Strip_Black"));
        for (int i = 0; i < StripLength; i++)
        {
            var dot = UiFactory.Image(strip.Node, "Result" + i.ToString(CultureInfo.InvariantCulture), new Vector2(60, 60), ColorF.White, new Vector2(-315 + i * 70, 0));
            dot.RaycastTarget = false;
            dot.PreserveAspect = true;
            dot.Node.SetActive(false);
            rb.lastwinningimagestoshow.Add(dot);
        }
    }

    private static void Overlays(Node canvas, RBManager rb)
    {
        var bannerArt = Art("Banner");
        var banner = UiFactory.Image(canvas, "Banner", new Vector2(760, 150), bannerArt != null ? ColorF.White : ColorF.FromHex("#9A0A20"), new Vector2(0, 45), bannerArt);
        banner.RaycastTarget = false;
        rb.stoptext = GameUi.Label(banner.Node, "BannerText", "", new Vector2(600, 90), new Vector2(0, 2), 60, GameArt.Cream, bold: true);
        rb.showstop = banner.Node;
        banner.Node.SetActive(false);

        var plate = Art("ResultPopup");
        var popup = UiFactory.Image(canvas, "WinLosePopup", new Vector2(720, 300), plate != null ? ColorF.White : GameArt.Night, new Vector2(0, 0), plate);
        popup.RaycastTarget = false;
        var line = GameUi.Label(popup.Node, "Line", "", new Vector2(640, 150), new Vector2(0, -30), 40, GameArt.Cream, bold: true);
        line.Wrap = true;
        var component = popup.Node.AddComponent<WinLosePopup>();
        component.text = line;
        rb.winLosePopup = component;
        popup.Node.SetActive(false);
    }
}
