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

namespace Casino.Game.Tables.CardDeal.JhandiMunda;

/// <summary>
/// The jhandi munda table "JhandiMunda": the felt with the dice tray and the six symbol areas, the
/// six dice drawn in 3D over the table, the clock, the strip, six bot seats, the player's seat and
/// chips, the banner and the result popup, all handed to <see cref="JhandiMundaManager"/> as typed parts.
/// </summary>
public static class JhandiMundaScene
{
    public const string Name = "JhandiMunda";

    public static readonly int[] ChipValues = [10, 50, 100, 500, 1000];

    public const int SeatCount = 6;
    public const int StripLength = 10;
    public const int DiceCount = 6;

    /// <summary>A die's edge in canvas units.</summary>
    public const float DieSize = 70;

    // Where the felt's pieces are when the picture names none (pixels, y down).
    private static readonly (string Name, RectF Rect)[] FallbackRegions =
    [
        ("tray", new RectF(700, 212, 520, 216)),
        ("heart", new RectF(400, 478, 363, 222)), ("spade", new RectF(779, 478, 362, 222)), ("diamond", new RectF(1157, 478, 363, 222)),
        ("club", new RectF(400, 716, 363, 222)), ("face", new RectF(779, 716, 362, 222)), ("flag", new RectF(1157, 716, 363, 222)),
    ];

    // Landing points inside an area, beside its medallion (x) in three rows (y).
    private static readonly Vector2[] LandingPoints =
        [new(-128, 28), new(128, 28), new(-128, -26), new(128, -26), new(-70, -62), new(70, -62)];

    // The dice's resting places in the tray.
    private static readonly Vector3[] RestingPlaces =
        [new(-150, 32, 0), new(0, 40, 0), new(150, 32, 0), new(-150, -40, 0), new(0, -34, 0), new(150, -40, 0)];

    public static void Build(Scene scene)
    {
        var canvas = UiFactory.Canvas(scene);
        GameUi.Backdrop(canvas, GameArt.JhandiMunda, "TableBackground");
        canvas.SetActive(false);
        var jm = canvas.AddComponent<JhandiMundaManager>();
        jm.selection = canvas.AddComponent<GameSelection>();
        canvas.AddComponent<JhandiMundaConfig>();
        canvas.AddComponent<JhandiMundaResponse>();
        var regions = Regions();

        var tray = Tray(canvas, regions);
        Areas(canvas, jm, regions);
        TopBar(canvas, jm);
        Seats(canvas, jm);
        PlayerPanel(canvas, jm);
        Strip(canvas, jm);
        Dice(canvas, jm, tray);
        Overlays(canvas, jm);

        canvas.AddComponent<BackKey>().Back = jm.CALL_Leave_table;
        canvas.SetActive(true);
    }

    private static Dictionary<string, RectF> Regions()
    {
        var found = World.Current.GetService<SpriteLibrary>()?.Regions(GameArt.JhandiMunda, "TableBackground");
        var regions = FallbackRegions.ToDictionary(r => r.Name, r => r.Rect);
        if (found != null) foreach (var (k, v) in found) regions[k] = v;
        return regions;
    }

    private static (Vector2 Position, Vector2 Size) Place(RectF r) =>
        (new Vector2(r.X + r.Width / 2 - 960, 540 - (r.Y + r.Height / 2)), new Vector2(r.Width, r.Height));

    private static Sprite? Art(string name) => GameArt.Sprite(GameArt.JhandiMunda, name);

    private static Node Tray(Node canvas, Dictionary<string, RectF> regions)
    {
        var (pos, size) = Place(regions["tray"]);
        return UiFactory.Node(canvas, "DiceTray", size, pos);
    }

    private static void Areas(Node canvas, JhandiMundaManager jm, Dictionary<string, RectF> regions)
    {
        var taps = new Action[] { jm.ClickedHeart, jm.ClickedSpade, jm.ClickedDiamond, jm.ClickedClub, jm.ClickedFace, jm.ClickedFlag };
        var glow = Art("Highlight");
        var labels = new List<(Vector2 Pos, Vector2 Size)>();
        for (int i = 0; i < JhandiMundaManager.Areas.Length; i++)
        {
            var area = JhandiMundaManager.Areas[i];
            var (pos, size) = Place(regions[DiceModel.Symbols[i]]);
            var hit = UiFactory.Image(canvas, "Area_" + area.Name, size, ColorF.Clear, pos);
            var button = hit.Node.AddComponent<Button>();
            button.Transition = Transition.None;
            var tap = taps[i];
            button.OnClick.AddListener(() => tap());
            var highlight = UiFactory.Image(hit.Node, "Highlight", size + new Vector2(40, 40), glow != null ? ColorF.White : GameArt.Gold.WithAlpha(0.5f), Vector2.Zero, glow);
            if (glow != null) highlight.Type = ImageType.Sliced;
            highlight.RaycastTarget = false;
            highlight.Node.SetActive(false);
            jm.highlights.Add(highlight.Node);
            jm.m_ColliderList.Add(hit.Node);
            for (int p = 0; p < LandingPoints.Length; p++)
                jm.cardslocations[i].Add(UiFactory.Node(hit.Node, "DiePoint" + p.ToString(CultureInfo.InvariantCulture), new Vector2(10, 10), LandingPoints[p]));
            labels.Add((pos, size));
        }
        // The totals lie above the coins, so a full area still reads.
        var layer = UiFactory.Node(canvas, "AreaTotals", new Vector2(1920, 1080));
        for (int i = 0; i < labels.Count; i++)
        {
            var (pos, size) = labels[i];
            var name = JhandiMundaManager.Areas[i].Name;
            var totalPill = UiFactory.Image(layer, "Total_" + name, new Vector2(120, 38), GameArt.Night.WithAlpha(0.7f),
                pos + new Vector2(size.X / 2 - 72, size.Y / 2 - 28));
            totalPill.CornerRadius = 19;
            totalPill.RaycastTarget = false;
            var total = GameUi.Label(totalPill.Node, "Value", "0", new Vector2(112, 34), Vector2.Zero, 24, GameArt.Cream, bold: true);
            jm.m_colidertext.Add(total);
            var ownPill = UiFactory.Image(layer, "Own_" + name, new Vector2(150, 38), GameArt.Gold.WithAlpha(0.92f),
                pos + new Vector2(0, -size.Y / 2 + 26));
            ownPill.CornerRadius = 19;
            ownPill.RaycastTarget = false;
            var own = GameUi.Label(ownPill.Node, "Value", "0", new Vector2(140, 34), Vector2.Zero, 24, GameArt.Night, bold: true);
            jm.ownTexts.Add(own);
        }
        // Collected coins gather above the tray before going to the seats.
        jm.model = UiFactory.Node(canvas, "CoinGather", new Vector2(10, 10), new Vector2(0, 330));
    }

    private static void TopBar(Node canvas, JhandiMundaManager jm)
    {
        var back = GameUi.Button(canvas, "BackButton", "Back", GameArt.LoginHome, "ButtonGold", new Vector2(220, 84), new Vector2(-820, 470));
        back.OnClick.AddListener(jm.CALL_Leave_table);

        var clock = GameUi.Picture(canvas, "Clock", GameArt.JhandiMunda, "Clock", new Vector2(170, 170), new Vector2(430, 215));
        GameUi.Label(clock.Node, "Caption", "TIME", new Vector2(150, 30), new Vector2(0, 40), 22, GameArt.Gold, bold: true);
        jm.timertext = GameUi.Label(clock.Node, "Timer", "0", new Vector2(150, 80), new Vector2(0, -8), 64, GameArt.Cream, bold: true);

        var players = GameUi.Picture(canvas, "OnlineUsers", GameArt.JhandiMunda, "OnlinePlayers", new Vector2(110, 110), new Vector2(-430, 215));
        GameUi.Label(players.Node, "Caption", "Players", new Vector2(200, 34), new Vector2(0, -76), 24, GameArt.Cream, bold: true);
        jm.onlineuser = players.Node;

        var music = UiFactory.Toggle(canvas, "MusicToggle", "Music", false, new Vector2(170, 46), new Vector2(650, 470), 26);
        music.OnValueChanged.AddListener(jm.OnMusicToggleChanged);
        jm.MusicToggle = music;
        var sound = UiFactory.Toggle(canvas, "SoundToggle", "Sound", false, new Vector2(170, 46), new Vector2(830, 470), 26);
        sound.OnValueChanged.AddListener(jm.OnSoundToggleChanged);
        jm.SoundToggle = sound;
    }

    private static void Seats(Node canvas, JhandiMundaManager jm)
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
            var avatar = GameUi.Picture(come, "Avatar", GameArt.JhandiMunda, "Seat_Avatar_" + id, new Vector2(108, 108), new Vector2(0, 26));
            var name = GameUi.Label(come, "BotName", "", new Vector2(164, 34), new Vector2(0, -62), 22, GameArt.Cream, bold: true);
            var coin = GameUi.Label(come, "BotCoin", "", new Vector2(164, 26), new Vector2(0, -86), 18, GameArt.Gold);
            come.SetActive(false);
            var none = GameUi.Label(seat.Node, "NoUser", "Waiting...", new Vector2(164, 40), new Vector2(0, 0), 24, GameArt.Cream.WithAlpha(0.7f));
            var point = UiFactory.Node(seat.Node, "CoinPoint", new Vector2(10, 10), new Vector2(0, 26));
            jm.m_Bots.Add(new BotsUser { UserCome = come, NoUser = none.Node, BotName = name, BotCoin = coin, ProfileImage = avatar });
            jm.profiles.Add(point);
        }
    }

    private static void PlayerPanel(Node canvas, JhandiMundaManager jm)
    {
        var panel = UiFactory.Image(canvas, "PlayerSeat", new Vector2(420, 120), GameArt.Night.WithAlpha(0.82f), new Vector2(-720, -470));
        panel.CornerRadius = 28;
        var ring = UiFactory.Image(panel.Node, "AvatarRing", new Vector2(96, 96), GameArt.Gold, new Vector2(-150, 0));
        ring.CornerRadius = 48;
        ring.RaycastTarget = false;
        jm.ProfilePicture = GameUi.Picture(ring.Node, "Avatar", GameArt.LoginHome, "Avatar_1", new Vector2(86, 86));
        jm.userprofile = UiFactory.Node(ring.Node, "CoinPoint", new Vector2(10, 10));
        var name = GameUi.Label(panel.Node, "PlayerName", "", new Vector2(270, 40), new Vector2(45, 24), 28, GameArt.Cream, bold: true);
        name.Alignment = TextAnchor.MiddleLeft;
        jm.UserName = name;
        var wallet = GameUi.Label(panel.Node, "Wallet", "", new Vector2(270, 40), new Vector2(45, -22), 30, GameArt.Gold, bold: true);
        wallet.Alignment = TextAnchor.MiddleLeft;
        jm.WalletText = wallet;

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
            button.OnClick.AddListener(() => jm.PickChip(index));
            jm.btns.Add(button);
            jm.chipParticles.Add(particle.Node);
        }

        var totalPanel = UiFactory.Image(canvas, "TotalBetPanel", new Vector2(230, 100), GameArt.Night.WithAlpha(0.82f), new Vector2(530, -470));
        totalPanel.CornerRadius = 24;
        GameUi.Label(totalPanel.Node, "Caption", "TOTAL BET", new Vector2(220, 30), new Vector2(0, 22), 22, GameArt.Cream, bold: true);
        jm.TotalBetText = GameUi.Label(totalPanel.Node, "TotalBet", "0", new Vector2(220, 44), new Vector2(0, -16), 34, GameArt.Gold, bold: true);

        var cancel = GameUi.Button(canvas, "CancelButton", "Cancel", GameArt.LoginHome, "ButtonRed", new Vector2(220, 90), new Vector2(800, -470));
        cancel.OnClick.AddListener(jm.Cancel_Bet);

        var coins = UiFactory.Node(canvas, "CoinTemplates", new Vector2(10, 10));
        foreach (var v in ChipValues)
        {
            var value = v.ToString(CultureInfo.InvariantCulture);
            var template = UiFactory.Node(coins, "coin_" + value, new Vector2(96, 96));
            var pool = template.AddComponent<ObjectPoolUtil>();
            pool.sprite = Art("Coin_" + value);
            pool.size = new Vector2(96, 96);
            template.SetActive(false);
            jm.coins.Add(pool);
        }
    }

    private static void Strip(Node canvas, JhandiMundaManager jm)
    {
        var strip = UiFactory.Image(canvas, "LastResults", new Vector2(760, 84), GameArt.Night.WithAlpha(0.7f), new Vector2(0, 470));
        strip.CornerRadius = 42;
        strip.RaycastTarget = false;
        foreach (var symbol in DiceModel.Symbols) jm.lastwinningsprite.Add(Art("Strip_" + symbol));
        for (int i = 0; i < StripLength; i++)
        {
            var dot = UiFactory.Image(strip.Node, "Result" + i.ToString(CultureInfo.InvariantCulture), new Vector2(60, 60), ColorF.White, new Vector2(-315 + i * 70, 0));
            dot.RaycastTarget = false;
            dot.PreserveAspect = true;
            dot.Node.SetActive(false);
            jm.lastwinningimagestoshow.Add(dot);
        }
    }

    /// <summary>The 3D view over the whole table and the six dice it draws, resting in the tray and hidden until a throw.</summary>
    private static void Dice(Node canvas, JhandiMundaManager jm, Node tray)
    {
        var view = UiFactory.Node(canvas, "DiceView", new Vector2(1920, 1080)).AddComponent<Viewport3D>();
        view.RaycastTarget = false;
        // Six small dice over the whole table: a tile each, not a table-sized picture.
        view.TilePerMesh = true;
        var mesh = DiceModel.Cube(DieSize);
        var faces = Art("DiceFaces")?.Texture;
        for (int i = 0; i < DiceCount; i++)
        {
            var node = UiFactory.Node(tray, "Die" + (i + 1).ToString(CultureInfo.InvariantCulture), new Vector2(DieSize, DieSize), new Vector2(RestingPlaces[i].X, RestingPlaces[i].Y));
            var renderer = node.AddComponent<MeshRenderer3D>();
            renderer.Mesh = mesh;
            renderer.Texture = faces;
            renderer.Tint = faces != null ? ColorF.White : ColorF.FromHex("#F4ECD6");
            renderer.Viewport = view;
            var die = node.AddComponent<DiceController>();
            die.myparent = tray;
            die.startpos = RestingPlaces[i];
            node.SetActive(false);
            jm.m_alldice.Add(die);
        }
    }

    private static void Overlays(Node canvas, JhandiMundaManager jm)
    {
        var bannerArt = Art("Banner");
        var banner = UiFactory.Image(canvas, "Banner", new Vector2(760, 150), bannerArt != null ? ColorF.White : ColorF.FromHex("#9A0A20"), new Vector2(0, 215), bannerArt);
        banner.RaycastTarget = false;
        jm.stoptext = GameUi.Label(banner.Node, "BannerText", "", new Vector2(600, 90), new Vector2(0, 2), 60, GameArt.Cream, bold: true);
        jm.showstop = banner.Node;
        banner.Node.SetActive(false);

        var plate = Art("ResultPopup");
        var popup = UiFactory.Image(canvas, "WinLosePopup", new Vector2(720, 300), plate != null ? ColorF.White : GameArt.Night, new Vector2(0, 0), plate);
        popup.RaycastTarget = false;
        var line = GameUi.Label(popup.Node, "Line", "", new Vector2(640, 150), new Vector2(0, -30), 40, GameArt.Cream, bold: true);
        line.Wrap = true;
        var component = popup.Node.AddComponent<WinLosePopup>();
        component.text = line;
        jm.winLosePopup = component;
        popup.Node.SetActive(false);
    }
}
