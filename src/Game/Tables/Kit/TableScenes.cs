using System.Globalization;
using System.Numerics;
using Casino.Engine.Content;
using Casino.Engine.Core;
using Casino.Engine.Render;
using Casino.Engine.Ui;
using Casino.Game.Art;
using Casino.Game.Ui;

namespace Casino.Game.Tables.Kit;

/// <summary>
/// The parts every timed table's screen shares, built into a canvas and handed to its controller:
/// the felt's regions, the top bar (back, clock, online players, toggles), the bot seats, the
/// player's seat with the chips, total bet and cancel, the coin templates, the banner and popup.
/// Each table draws them from its own content group. The overloads that take the group before the
/// table put the pieces where a bot table usually has them, the coin templates with the player's panel.
/// </summary>
public static class TableScenes
{
    /// <summary>The chip values, in button order.</summary>
    public static readonly int[] ChipValues = [10, 50, 100, 500, 1000];

    /// <summary>Card picture names: suit code and rank, as the server names the dealt cards.</summary>
    public static readonly string[] Suits = ["rp", "bl", "rs", "bp"];
    public static readonly string[] Ranks = ["a", "2", "3", "4", "5", "6", "7", "8", "9", "10", "j", "q", "k"];

    public const int SeatCount = 6;

    /// <summary>The felt's named regions (pixels from the top left), the given ones where the picture names none.</summary>
    public static Dictionary<string, RectF> Regions(string group, IEnumerable<(string Name, RectF Rect)> fallback)
    {
        var found = World.Current.GetService<SpriteLibrary>()?.Regions(group, "TableBackground");
        var regions = fallback.ToDictionary(r => r.Name, r => r.Rect);
        if (found != null) foreach (var (k, v) in found) regions[k] = v;
        return regions;
    }

    /// <summary>A picture rectangle (pixels from the top left) as a canvas position and size.</summary>
    public static (Vector2 Position, Vector2 Size) Place(RectF r) =>
        (new Vector2(r.X + r.Width / 2 - 960, 540 - (r.Y + r.Height / 2)), new Vector2(r.Width, r.Height));

    /// <summary>Every card face of the group by the server's card text (case-insensitive), loaded on first use.</summary>
    public static Func<string, Sprite?> CardFaces(string group)
    {
        var faces = new Dictionary<string, Sprite?>(StringComparer.OrdinalIgnoreCase);
        foreach (var suit in Suits)
            foreach (var rank in Ranks)
                faces[suit + "_" + rank] = null;
        return text =>
        {
            if (!faces.TryGetValue(text, out var sprite)) return null;
            return sprite ??= faces[text] = GameArt.Sprite(group, text.ToLowerInvariant());
        };
    }

    /// <summary>A card on the felt, drawn at half size and scaled 2 so a turned card's negative scale reads the right way round.</summary>
    public static Image Card(Node parent, string name, Vector2 position, Vector2 size, Sprite? back)
    {
        var card = UiFactory.Image(parent, name, size / 2, back != null ? ColorF.White : ColorF.FromHex("#7A0E22"), position, back);
        card.RaycastTarget = false;
        card.Node.LocalScale = new Vector3(2, 2, 1);
        return card;
    }

    /// <summary>A bet area: its tap target and its highlight (hidden), laid over the felt's region.</summary>
    public static (Node Area, Node Highlight) Area(Node parent, string group, string name, Vector2 position, Vector2 size, Action tap)
    {
        var glow = GameArt.Sprite(group, "Highlight");
        var hit = UiFactory.Image(parent, "Area_" + name, size, ColorF.Clear, position);
        var button = hit.Node.AddComponent<Button>();
        button.Transition = Transition.None;
        button.OnClick.AddListener(() => tap());
        var highlight = UiFactory.Image(hit.Node, "Highlight", size + new Vector2(40, 40), glow != null ? ColorF.White : GameArt.Gold.WithAlpha(0.5f), Vector2.Zero, glow);
        if (glow != null) highlight.Type = ImageType.Sliced;
        highlight.RaycastTarget = false;
        highlight.Node.SetActive(false);
        return (hit.Node, highlight.Node);
    }

    /// <summary>A pill with a number: the area's total of every stake, or the player's own.</summary>
    public static Text Pill(Node parent, string name, Vector2 position, float width, bool own)
    {
        var pill = UiFactory.Image(parent, name, new Vector2(width, 40), own ? GameArt.Gold.WithAlpha(0.92f) : GameArt.Night.WithAlpha(0.7f), position);
        pill.CornerRadius = 20;
        pill.RaycastTarget = false;
        return GameUi.Label(pill.Node, "Value", "0", new Vector2(width - 10, 36), Vector2.Zero, 26, own ? GameArt.Night : GameArt.Cream, bold: true);
    }

    /// <summary>A bet area's total of every stake (top right) and the player's own stake (bottom), above the coins.</summary>
    public static void AreaPills<T>(Node layer, KitTable<T> table, string name, Vector2 pos, Vector2 size) where T : class, ITimedRound
    {
        table.m_colidertext.Add(Pill(layer, "Total_" + name, pos + new Vector2(size.X / 2 - 110, size.Y / 2 - 30), 190, own: false));
        table.ownTexts.Add(Pill(layer, "Own_" + name, pos + new Vector2(0, -size.Y / 2 + 28), 200, own: true));
    }

    /// <summary>Back, the clock, the toggles; the online players' icon when the table has one.</summary>
    public static void TopBar<T>(Node canvas, KitTable<T> table, string group, Vector2 clockAt, Vector2? playersAt) where T : class, ITimedRound
    {
        var back = GameUi.Button(canvas, "BackButton", "Back", GameArt.LoginHome, "ButtonGold", new Vector2(220, 84), new Vector2(-820, 470));
        back.OnClick.AddListener(table.CALL_Leave_table);

        var clock = GameUi.Picture(canvas, "Clock", group, "Clock", new Vector2(170, 170), clockAt);
        GameUi.Label(clock.Node, "Caption", "TIME", new Vector2(150, 30), new Vector2(0, 40), 22, GameArt.Gold, bold: true);
        table.timertext = GameUi.Label(clock.Node, "Timer", "0", new Vector2(150, 80), new Vector2(0, -8), 64, GameArt.Cream, bold: true);

        if (playersAt is { } at && table is BotTable<T> bots)
        {
            var players = GameUi.Picture(canvas, "OnlineUsers", group, "OnlinePlayers", new Vector2(110, 110), at);
            GameUi.Label(players.Node, "Caption", "Players", new Vector2(200, 34), new Vector2(0, -76), 24, GameArt.Cream, bold: true);
            bots.onlineuser = players.Node;
        }

        var music = UiFactory.Toggle(canvas, "MusicToggle", "Music", false, new Vector2(170, 46), new Vector2(650, 470), 26);
        music.OnValueChanged.AddListener(table.OnMusicToggleChanged);
        table.MusicToggle = music;
        var sound = UiFactory.Toggle(canvas, "SoundToggle", "Sound", false, new Vector2(170, 46), new Vector2(830, 470), 26);
        sound.OnValueChanged.AddListener(table.OnSoundToggleChanged);
        table.SoundToggle = sound;
    }

    /// <summary>The top bar with the clock and the online players' icon at their usual places, either side of the felt's top.</summary>
    public static void TopBar<T>(Node canvas, string group, BotTable<T> table) where T : class, ITimedRound =>
        TopBar(canvas, table, group, new Vector2(420, 207), new Vector2(-420, 207));

    /// <summary>Six bot seats, three on each side of the felt.</summary>
    public static void Seats<T>(Node canvas, string group, BotTable<T> table) where T : class, ITimedRound => Seats(canvas, table, group);

    /// <summary>Six bot seats, three on each side of the felt.</summary>
    public static void Seats<T>(Node canvas, BotTable<T> table, string group) where T : class, ITimedRound
    {
        var frame = GameArt.Sprite(group, "Seat");
        for (int i = 0; i < SeatCount; i++)
        {
            float x = i < 3 ? -800 : 800;
            float y = 250 - (i % 3) * 250;
            var id = (i + 1).ToString(CultureInfo.InvariantCulture);
            var seat = UiFactory.Image(canvas, "Seat" + id, new Vector2(176, 200), frame != null ? ColorF.White : GameArt.Night.WithAlpha(0.7f), new Vector2(x, y), frame);
            seat.RaycastTarget = false;
            var come = UiFactory.Node(seat.Node, "UserCome", new Vector2(176, 200));
            var avatar = GameUi.Picture(come, "Avatar", group, "Seat_Avatar_" + id, new Vector2(108, 108), new Vector2(0, 26));
            var name = GameUi.Label(come, "BotName", "", new Vector2(164, 34), new Vector2(0, -62), 22, GameArt.Cream, bold: true);
            var coin = GameUi.Label(come, "BotCoin", "", new Vector2(164, 26), new Vector2(0, -86), 18, GameArt.Gold);
            come.SetActive(false);
            var none = GameUi.Label(seat.Node, "NoUser", "Waiting...", new Vector2(164, 40), new Vector2(0, 0), 24, GameArt.Cream.WithAlpha(0.7f));
            var point = UiFactory.Node(seat.Node, "CoinPoint", new Vector2(10, 10), new Vector2(0, 26));
            table.m_Bots.Add(new BotsUser { UserCome = come, NoUser = none.Node, BotName = name, BotCoin = coin, ProfileImage = avatar });
            table.profiles.Add(point);
        }
    }

    /// <summary>The player's seat (picture, name, wallet), the chips with their glows, the total bet and cancel.</summary>
    public static Node PlayerPanel<T>(Node canvas, KitTable<T> table, string group) where T : class, ITimedRound =>
        SeatAndChips(canvas, table, group, table.Cancel_Bet);

    /// <summary>The player's seat and wallet, the chips, the total bet, the cancel button (when given) and the coin templates.</summary>
    public static void PlayerPanel<T>(Node canvas, string group, BotTable<T> table, Action? cancel) where T : class, ITimedRound =>
        Coins(canvas, table, group, SeatAndChips(canvas, table, group, cancel));

    private static Node SeatAndChips<T>(Node canvas, KitTable<T> table, string group, Action? cancel) where T : class, ITimedRound
    {
        var panel = UiFactory.Image(canvas, "PlayerSeat", new Vector2(420, 120), GameArt.Night.WithAlpha(0.82f), new Vector2(-720, -470));
        panel.CornerRadius = 28;
        var ring = UiFactory.Image(panel.Node, "AvatarRing", new Vector2(96, 96), GameArt.Gold, new Vector2(-150, 0));
        ring.CornerRadius = 48;
        ring.RaycastTarget = false;
        table.ProfilePicture = GameUi.Picture(ring.Node, "Avatar", GameArt.LoginHome, "Avatar_1", new Vector2(86, 86));
        var name = GameUi.Label(panel.Node, "PlayerName", "", new Vector2(270, 40), new Vector2(45, 24), 28, GameArt.Cream, bold: true);
        name.Alignment = TextAnchor.MiddleLeft;
        table.UserName = name;
        var wallet = GameUi.Label(panel.Node, "Wallet", "", new Vector2(270, 40), new Vector2(45, -22), 30, GameArt.Gold, bold: true);
        wallet.Alignment = TextAnchor.MiddleLeft;
        table.WalletText = wallet;

        var chips = UiFactory.Node(canvas, "Chips", new Vector2(760, 130), new Vector2(20, -470));
        var glow = GameArt.Sprite(group, "ChipGlow");
        for (int i = 0; i < ChipValues.Length; i++)
        {
            var value = ChipValues[i].ToString(CultureInfo.InvariantCulture);
            var at = new Vector2(-300 + i * 150, 0);
            var particle = UiFactory.Image(chips, "Glow_" + value, new Vector2(150, 150), glow != null ? ColorF.White : GameArt.Gold.WithAlpha(0.4f), at, glow);
            particle.RaycastTarget = false;
            if (glow == null) particle.CornerRadius = 75;
            particle.Node.SetActive(false);
            var art = GameArt.Sprite(group, "Chip_" + value);
            var chip = UiFactory.Image(chips, value, new Vector2(112, 112), art != null ? ColorF.White : GameArt.Gold, at, art);
            if (art == null) chip.CornerRadius = 56;
            var button = chip.Node.AddComponent<Button>();
            button.TargetGraphic = chip;
            int index = i;
            button.OnClick.AddListener(() => table.PickChip(index));
            table.btns.Add(button);
            table.chipParticles.Add(particle.Node);
        }

        var totalPanel = UiFactory.Image(canvas, "TotalBetPanel", new Vector2(230, 100), GameArt.Night.WithAlpha(0.82f), new Vector2(530, -470));
        totalPanel.CornerRadius = 24;
        GameUi.Label(totalPanel.Node, "Caption", "TOTAL BET", new Vector2(220, 30), new Vector2(0, 22), 22, GameArt.Cream, bold: true);
        table.TotalBetText = GameUi.Label(totalPanel.Node, "TotalBet", "0", new Vector2(220, 44), new Vector2(0, -16), 34, GameArt.Gold, bold: true);

        if (cancel != null)
        {
            var button = GameUi.Button(canvas, "CancelButton", "Cancel", GameArt.LoginHome, "ButtonRed", new Vector2(220, 90), new Vector2(800, -470));
            button.OnClick.AddListener(() => cancel());
        }
        return ring.Node;
    }

    /// <summary>The player's coin point on the seat's picture, and one pooled coin template per chip.</summary>
    public static void Coins<T>(Node canvas, BotTable<T> table, string group, Node avatarRing) where T : class, ITimedRound
    {
        table.userprofile = UiFactory.Node(avatarRing, "CoinPoint", new Vector2(10, 10));
        var coins = UiFactory.Node(canvas, "CoinTemplates", new Vector2(10, 10));
        foreach (var v in ChipValues)
        {
            var value = v.ToString(CultureInfo.InvariantCulture);
            var template = UiFactory.Node(coins, "coin_" + value, new Vector2(96, 96));
            var pool = template.AddComponent<ObjectPoolUtil>();
            pool.sprite = GameArt.Sprite(group, "Coin_" + value);
            pool.size = new Vector2(96, 96);
            template.SetActive(false);
            table.coins.Add(pool);
        }
    }

    /// <summary>The strip's plate at the top; the images are the table's.</summary>
    public static List<Image> Strip(Node canvas, int length, float width = 760)
    {
        var strip = UiFactory.Image(canvas, "LastResults", new Vector2(width, 84), GameArt.Night.WithAlpha(0.7f), new Vector2(0, 470));
        strip.CornerRadius = 42;
        strip.RaycastTarget = false;
        var dots = new List<Image>(length);
        float step = 70, first = -(length - 1) * step / 2;
        for (int i = 0; i < length; i++)
        {
            var dot = UiFactory.Image(strip.Node, "Result" + i.ToString(CultureInfo.InvariantCulture), new Vector2(60, 60), ColorF.White, new Vector2(first + i * step, 0));
            dot.RaycastTarget = false;
            dot.PreserveAspect = true;
            dot.Node.SetActive(false);
            dots.Add(dot);
        }
        return dots;
    }

    /// <summary>The "PLACE BET" / "STOP BET" banner over the felt's middle and the result popup, hidden.</summary>
    public static void Overlays<T>(Node canvas, string group, KitTable<T> table) where T : class, ITimedRound =>
        Overlays(canvas, table, group, new Vector2(0, 45));

    /// <summary>The "PLACE BET" / "STOP BET" banner and the result popup, hidden.</summary>
    public static void Overlays<T>(Node canvas, KitTable<T> table, string group, Vector2 bannerAt) where T : class, ITimedRound
    {
        var bannerArt = GameArt.Sprite(group, "Banner");
        var banner = UiFactory.Image(canvas, "Banner", new Vector2(760, 150), bannerArt != null ? ColorF.White : ColorF.FromHex("#9A0A20"), bannerAt, bannerArt);
        banner.RaycastTarget = false;
        table.stoptext = GameUi.Label(banner.Node, "BannerText", "", new Vector2(600, 90), new Vector2(0, 2), 60, GameArt.Cream, bold: true);
        table.showstop = banner.Node;
        banner.Node.SetActive(false);

        var plate = GameArt.Sprite(group, "ResultPopup");
        var popup = UiFactory.Image(canvas, "WinLosePopup", new Vector2(720, 300), plate != null ? ColorF.White : GameArt.Night, new Vector2(0, 0), plate);
        popup.RaycastTarget = false;
        var line = GameUi.Label(popup.Node, "Line", "", new Vector2(640, 150), new Vector2(0, -30), 40, GameArt.Cream, bold: true);
        line.Wrap = true;
        var component = popup.Node.AddComponent<WinLosePopup>();
        component.text = line;
        table.winLosePopup = component;
        popup.Node.SetActive(false);
    }
}
