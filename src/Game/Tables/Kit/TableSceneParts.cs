/*
 * Builds the screen furniture of a bot table under a given canvas and stores the resulting texts,
 * toggles, nodes and pools in the controller's public fields, through which the controller later
 * drives the screen. The methods hold no state and do not call one another; what ties the pieces
 * together is list position in the controller. Chip buttons, glows and coin pools follow the order
 * of ChipValues, bots and coin points follow the seats, and the pill texts follow the order of the
 * AreaPills calls. Since those lists are appended to, building a part twice for one controller
 * would shift or double its entries. The chips have to exist before KitTable.Start, which takes
 * its chip names and states from the buttons present then.
 */
using System.Globalization;
using System.Numerics;
using Casino.Engine.Core;
using Casino.Engine.Render;
using Casino.Engine.Ui;
using Casino.Game.Art;
using Casino.Game.Ui;

namespace Casino.Game.Tables.Kit;

/// <summary>
/// The pieces a bot table's screen has around its felt, drawn from the table's own content group:
/// the bot seats at both rails, the player's seat with the chips and the total, the coin
/// templates, the banner, the result popup, the clock and the toggles. Each hands the controller
/// its typed parts.
/// </summary>
public static class TableSceneParts
{
    /// <summary>The chip values, in button order.</summary>
    public static readonly int[] ChipValues = [10, 50, 100, 500, 1000];

    /// <summary>
    /// The layout in Seats is made for two columns of three. A seventh seat (i = 6) would get x =
    /// 800 and y = 250, exactly on top of the fourth.
    /// </summary>
    public const int SeatCount = 6;

    public static void Seats<T>(Node canvas, string group, BotTable<T> table) where T : class, ITimedRound
    {
        // Looked up once for all the seats; when null, each seat falls back to a translucent dark
        // plate instead of a white-tinted picture.
        var frame = GameArt.Sprite(group, "Seat");
        for (int i = 0; i < SeatCount; i++)
        {
            // The first three seats go left and the rest right, each column running downwards: i =
            // 0 gives (-800, 250), i = 4 gives (800, 0) and i = 5 gives (800, -250).
            float x = i < 3 ? -800 : 800;
            float y = 250 - (i % 3) * 250;
            // Names and avatar pictures count from 1 while the controller's lists count from 0, so
            // "Seat1" is m_Bots[0].
            var id = (i + 1).ToString(CultureInfo.InvariantCulture);
            var seat = UiFactory.Image(canvas, "Seat" + id, new Vector2(176, 200), frame != null ? ColorF.White : GameArt.Night.WithAlpha(0.7f), new Vector2(x, y), frame);
            seat.RaycastTarget = false;
            var come = UiFactory.Node(seat.Node, "UserCome", new Vector2(176, 200));
            var avatar = GameUi.Picture(come, "Avatar", group, "Seat_Avatar_" + id, new Vector2(108, 108), new Vector2(0, 26));
            var name = GameUi.Label(come, "BotName", "", new Vector2(164, 34), new Vector2(0, -62), 22, GameArt.Cream, bold: true);
            var coin = GameUi.Label(come, "BotCoin", "", new Vector2(164, 26), new Vector2(0, -86), 18, GameArt.Gold);
            // A seat starts empty: the occupant's group is hidden and the "Waiting..." label, its
            // sibling, stays visible.
            come.SetActive(false);
            var none = GameUi.Label(seat.Node, "NoUser", "Waiting...", new Vector2(164, 40), new Vector2(0, 0), 24, GameArt.Cream.WithAlpha(0.7f));
            // Hangs on the seat and not on UserCome, so hiding the occupant does not deactivate
            // it. Its offset equals the avatar's, which puts it at the picture's centre.
            var point = UiFactory.Node(seat.Node, "CoinPoint", new Vector2(10, 10), new Vector2(0, 26));
            // Both lists grow together in each pass, so m_Bots[i] and profiles[i] belong to the
            // same seat.
            table.m_Bots.Add(new BotsUser { UserCome = come, NoUser = none.Node, BotName = name, BotCoin = coin, ProfileImage = avatar });
            table.profiles.Add(point);
        }
    }

    /// <summary>The player's seat and wallet, the chips, the total bet, the cancel button (when given) and the coin templates.</summary>
    public static void PlayerPanel<T>(Node canvas, string group, BotTable<T> table, Action? cancel) where T : class, ITimedRound
    {
        var panel = UiFactory.Image(canvas, "PlayerSeat", new Vector2(420, 120), GameArt.Night.WithAlpha(0.82f), new Vector2(-720, -470));
        panel.CornerRadius = 28;
        var ring = UiFactory.Image(panel.Node, "AvatarRing", new Vector2(96, 96), GameArt.Gold, new Vector2(-150, 0));
        // Half of the 96 side, which rounds the square into a circle.
        ring.CornerRadius = 48;
        ring.RaycastTarget = false;
        table.ProfilePicture = GameUi.Picture(ring.Node, "Avatar", GameArt.LoginHome, "Avatar_1", new Vector2(86, 86));
        table.userprofile = UiFactory.Node(ring.Node, "CoinPoint", new Vector2(10, 10));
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
            // This text becomes the chip's node name, which PickChip parses back into the stake,
            // so it must stay a bare number. It also completes the picture names.
            var value = ChipValues[i].ToString(CultureInfo.InvariantCulture);
            // Centres five chips 150 apart: x runs -300, -150, 0, 150, 300. Another number of
            // chips would need another starting x.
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
            // The lambda captures a variable, not its value. Capturing i would leave every button
            // with 5 once the loop ends, and PickChip ignores an index that is out of range.
            int index = i;
            button.OnClick.AddListener(() => table.PickChip(index));
            // The button and its glow share an index, because coininstantate lights chipParticles
            // at the index of the picked button.
            table.btns.Add(button);
            table.chipParticles.Add(particle.Node);
        }

        var totalPanel = UiFactory.Image(canvas, "TotalBetPanel", new Vector2(230, 100), GameArt.Night.WithAlpha(0.82f), new Vector2(530, -470));
        totalPanel.CornerRadius = 24;
        GameUi.Label(totalPanel.Node, "Caption", "TOTAL BET", new Vector2(220, 30), new Vector2(0, 22), 22, GameArt.Cream, bold: true);
        table.TotalBetText = GameUi.Label(totalPanel.Node, "TotalBet", "0", new Vector2(220, 44), new Vector2(0, -16), 34, GameArt.Gold, bold: true);

        // A null action leaves the button out altogether.
        if (cancel != null)
        {
            var button = GameUi.Button(canvas, "CancelButton", "Cancel", GameArt.LoginHome, "ButtonRed", new Vector2(220, 90), new Vector2(800, -470));
            button.OnClick.AddListener(() => cancel());
        }

        // Holds the templates and, because ObjectPoolUtil makes its copies under the template's
        // parent, the copies too. It must therefore stay active even though the templates are not.
        var coins = UiFactory.Node(canvas, "CoinTemplates", new Vector2(10, 10));
        foreach (var v in ChipValues)
        {
            var value = v.ToString(CultureInfo.InvariantCulture);
            var template = UiFactory.Node(coins, "coin_" + value, new Vector2(96, 96));
            var pool = template.AddComponent<ObjectPoolUtil>();
            // Sprite and size are read each time the pool makes a copy, so they are set here
            // before any coin is requested.
            pool.sprite = GameArt.Sprite(group, "Coin_" + value);
            pool.size = new Vector2(96, 96);
            // Only the template is switched off; its copies are siblings, not children, and so are
            // unaffected.
            template.SetActive(false);
            // Pools are added in ChipValues order, so coins[i] matches btns[i].
            table.coins.Add(pool);
        }
    }

    /// <summary>The back button, the clock, the online players' icon and the two toggles along the top.</summary>
    public static void TopBar<T>(Node canvas, string group, BotTable<T> table) where T : class, ITimedRound
    {
        var back = GameUi.Button(canvas, "BackButton", "Back", GameArt.LoginHome, "ButtonGold", new Vector2(220, 84), new Vector2(-820, 470));
        back.OnClick.AddListener(table.CALL_Leave_table);

        var clock = GameUi.Picture(canvas, "Clock", group, "Clock", new Vector2(170, 170), new Vector2(420, 207));
        GameUi.Label(clock.Node, "Caption", "TIME", new Vector2(150, 30), new Vector2(0, 40), 22, GameArt.Gold, bold: true);
        table.timertext = GameUi.Label(clock.Node, "Timer", "0", new Vector2(150, 80), new Vector2(0, -8), 64, GameArt.Cream, bold: true);

        var players = GameUi.Picture(canvas, "OnlineUsers", group, "OnlinePlayers", new Vector2(110, 110), new Vector2(-420, 207));
        GameUi.Label(players.Node, "Caption", "Players", new Vector2(200, 34), new Vector2(0, -76), 24, GameArt.Cream, bold: true);
        table.onlineuser = players.Node;

        var music = UiFactory.Toggle(canvas, "MusicToggle", "Music", false, new Vector2(170, 46), new Vector2(650, 470), 26);
        // Attached after the toggle is created as off, so that starting value does not reach the
        // handler.
        music.OnValueChanged.AddListener(table.OnMusicToggleChanged);
        table.MusicToggle = music;
        var sound = UiFactory.Toggle(canvas, "SoundToggle", "Sound", false, new Vector2(170, 46), new Vector2(830, 470), 26);
        sound.OnValueChanged.AddListener(table.OnSoundToggleChanged);
        table.SoundToggle = sound;
    }

    /// <summary>The "PLACE BET" / "STOP BET" banner and the result popup, hidden.</summary>
    public static void Overlays<T>(Node canvas, string group, KitTable<T> table) where T : class, ITimedRound
    {
        var bannerArt = GameArt.Sprite(group, "Banner");
        var banner = UiFactory.Image(canvas, "Banner", new Vector2(760, 150), bannerArt != null ? ColorF.White : ColorF.FromHex("#9A0A20"), new Vector2(0, 45), bannerArt);
        banner.RaycastTarget = false;
        table.stoptext = GameUi.Label(banner.Node, "BannerText", "", new Vector2(600, 90), new Vector2(0, 2), 60, GameArt.Cream, bold: true);
        table.showstop = banner.Node;
        // The label is a child of the banner, so this one node shows or hides both.
        banner.Node.SetActive(false);

        var plate = GameArt.Sprite(group, "ResultPopup");
        var popup = UiFactory.Image(canvas, "WinLosePopup", new Vector2(720, 300), plate != null ? ColorF.White : GameArt.Night, new Vector2(0, 0), plate);
        popup.RaycastTarget = false;
        var line = GameUi.Label(popup.Node, "Line", "", new Vector2(640, 150), new Vector2(0, -30), 40, GameArt.Cream, bold: true);
        line.Wrap = true;
        // The component sits on the popup's own node, and ShowPopup reaches it through
        // winLosePopup while that node is still hidden.
        var component = popup.Node.AddComponent<WinLosePopup>();
        component.text = line;
        table.winLosePopup = component;
        popup.Node.SetActive(false);
    }

    /// <summary>A bet area's total of every stake (top right) and the player's own stake (bottom), above the coins.</summary>
    public static void AreaPills<T>(Node layer, KitTable<T> table, string name, Vector2 pos, Vector2 size) where T : class, ITimedRound
    {
        // Positions are centres, so the offsets keep the pill inside the area's top right corner.
        // For a 400 by 300 area it lands at pos + (90, 120), and the own pill below at pos + (0,
        // -122).
        var totalPill = UiFactory.Image(layer, "Total_" + name, new Vector2(190, 40), GameArt.Night.WithAlpha(0.7f), pos + new Vector2(size.X / 2 - 110, size.Y / 2 - 30));
        totalPill.CornerRadius = 20;
        totalPill.RaycastTarget = false;
        // OnBetAccepted picks this text by the area's Area number but the own text by the area's
        // place in BetAreas. Call this method in an order that satisfies both, or stakes show
        // under the wrong area.
        table.m_colidertext.Add(GameUi.Label(totalPill.Node, "Value", "0", new Vector2(180, 36), Vector2.Zero, 26, GameArt.Cream, bold: true));
        var ownPill = UiFactory.Image(layer, "Own_" + name, new Vector2(200, 40), GameArt.Gold.WithAlpha(0.92f), pos + new Vector2(0, -size.Y / 2 + 28));
        ownPill.CornerRadius = 20;
        ownPill.RaycastTarget = false;
        table.ownTexts.Add(GameUi.Label(ownPill.Node, "Value", "0", new Vector2(190, 36), Vector2.Zero, 26, GameArt.Night, bold: true));
    }
}
