using SkiaSharp;

namespace Casino.ContentBuilder;

/// <summary>
/// One content group: its name (the folder, the manifest's group and the catalog's entry), the scene
/// addresses that need it, and what it holds.
/// </summary>
internal sealed record ContentGroup(string Name, string[] Scenes, Action<GroupContent, FontSet> Describe);

/// <summary>
/// Every group the builder writes, in catalog order: a new group is its entry here and its recipe.
/// The catalog's keys are each group's own name and its scenes, in this order.
/// </summary>
internal static class ContentGroups
{
    public static IReadOnlyList<ContentGroup> All { get; } =
    [
        new("Boot", [], BootGroup.Describe),
        new("JhandiMunda", ["JhandiMunda.scene"], JhandiMundaGroup.Describe),
        new("Login-Home", ["LoginRegister.scene", "HomePage.scene", .. LoginHomeGroup.StandInScenes], LoginHomeGroup.Describe),
        new("RedBlack", ["RedBlack.scene"], RedBlackGroup.Describe),
        new("Baccarat", ["Baccarat.scene"], BaccaratGroup.Describe),
        new("AndarBahar", ["AndarBahar.scene"], AndarBaharGroup.Describe),
        new("AndarBaharPlus", ["AndarBaharPlus.scene"], AndarBaharPlusGroup.Describe),
        new("JackpotTeenPatti", ["JackpotTeenPatti.scene"], JackpotGroup.Describe),
        new("SevenUpDown", ["SevenUpDown.scene"], SevenUpDownGroup.Describe),
        new("ColorPrediction", ["ColorPrediction.scene"], ColorWheelGroup.Describe),
        new("DragonTiger", ["DragonTiger.scene"], DragonTigerGroup.Describe),
        new("HeadTail", ["HeadTails.scene"], HeadTailGroup.Describe),
        new("Rummy", ["Rummy_13.scene", "Pool_Rummy.scene", "DealRummy.scene", .. RummyGroup.ListScenes], RummyGroup.Describe),
    ];

    public static ContentGroup Named(string name) =>
        All.FirstOrDefault(g => g.Name == name) ?? throw new InvalidOperationException("Unknown group " + name);
}

/// <summary>
/// What the boot screen shows before any content is downloaded: the program builds this group
/// locally on every start, whatever backend it talks to.
/// </summary>
internal static class BootGroup
{
    public static void Describe(GroupContent g, FontSet fonts)
    {
        g.Sprite("BootBackground", 1920, 1080, c => Backdrops.Boot(c, fonts));
        g.Sprite("Logo", Frames.LogoWidth, Frames.LogoHeight, c => Frames.Logo(c, fonts));
        g.Sprite("ProgressFrame", Frames.BarWidth, Frames.BarHeight, Frames.ProgressFrame, LoginHomeGroup.FrameBorder);
        var fillW = Frames.BarWidth - 2 * Frames.FillInset;
        var fillH = Frames.BarHeight - 2 * Frames.FillInset;
        g.Sprite("ProgressFill", fillW, fillH, c => Frames.ProgressFill(c, fillW, fillH), LoginHomeGroup.FillBorder);
        g.Sprite("Panel", 240, 240, c => Frames.Panel(c, 240), LoginHomeGroup.PanelBorder);
        g.Sprite("ToastFrame", 520, 100, c => Frames.Toast(c, 520, 100), LoginHomeGroup.ToastBorder);
        g.Sprite("ButtonGold", 360, 120, c => Frames.Button(c, 360, 120, Frames.GoldStyle), LoginHomeGroup.ButtonBorder);
    }
}

/// <summary>Sign-in, home, boot, popups and toasts.</summary>
internal static class LoginHomeGroup
{
    /// <summary>
    /// The game scenes whose tables have no group of their own yet: the game shows a stand-in drawn
    /// with this group's art, so their addresses resolve here until their group is built.
    /// </summary>
    public static readonly string[] StandInScenes =
    [
        "TeenPatti_GamePlay.scene",
        "PokerGamePlay.scene",
        "ColorVerticle.scene", "Roulette.scene", "AnimalRoulette.scene",
        "CarRoulette.scene", "Aviator.scene", "Slot.scene",
    ];

    // 9-slice insets: the corner art of each frame lies wholly inside them.
    public static readonly SliceBorder PanelBorder = new() { Left = 56, Top = 56, Right = 56, Bottom = 56 };
    public static readonly SliceBorder PopupBorder = new() { Left = 64, Top = 124, Right = 64, Bottom = 64 };
    public static readonly SliceBorder ToastBorder = new() { Left = 50, Top = 48, Right = 50, Bottom = 48 };
    public static readonly SliceBorder ButtonBorder = new() { Left = 44, Top = 40, Right = 44, Bottom = 48 };
    public static readonly SliceBorder InputBorder = new() { Left = 28, Top = 28, Right = 28, Bottom = 28 };
    public static readonly SliceBorder FrameBorder = new() { Left = 34, Top = 30, Right = 34, Bottom = 30 };
    public static readonly SliceBorder FillBorder = new() { Left = 22, Top = 20, Right = 22, Bottom = 20 };
    public static readonly SliceBorder RowBorder = new() { Left = 30, Top = 30, Right = 30, Bottom = 30 };

    public static void Describe(GroupContent g, FontSet fonts)
    {
        g.Sprite("Background", 1920, 1080, c => Backdrops.Background(c, fonts));
        g.Sprite("BootBackground", 1920, 1080, c => Backdrops.Boot(c, fonts));
        g.Sprite("Logo", Frames.LogoWidth, Frames.LogoHeight, c => Frames.Logo(c, fonts));
        g.Sprite("ProgressFrame", Frames.BarWidth, Frames.BarHeight, Frames.ProgressFrame, FrameBorder);
        var fillW = Frames.BarWidth - 2 * Frames.FillInset;
        var fillH = Frames.BarHeight - 2 * Frames.FillInset;
        g.Sprite("ProgressFill", fillW, fillH, c => Frames.ProgressFill(c, fillW, fillH), FillBorder);
        g.Sprite("Panel", 240, 240, c => Frames.Panel(c, 240), PanelBorder);
        g.Sprite("PopupFrame", 480, 480, c => Frames.PopupFrame(c, 480, 112), PopupBorder);
        g.Sprite("ToastFrame", 520, 100, c => Frames.Toast(c, 520, 100), ToastBorder);
        g.Sprite("ButtonGreen", 360, 120, c => Frames.Button(c, 360, 120, Frames.Green), ButtonBorder);
        g.Sprite("ButtonGold", 360, 120, c => Frames.Button(c, 360, 120, Frames.GoldStyle), ButtonBorder);
        g.Sprite("ButtonRed", 360, 120, c => Frames.Button(c, 360, 120, Frames.Red), ButtonBorder);
        g.Sprite("ButtonGrey", 360, 120, c => Frames.Button(c, 360, 120, Frames.Grey), ButtonBorder);
        g.Sprite("InputFrame", 600, 100, c => Frames.Input(c, 600, 100), InputBorder);
        g.Sprite("CheckBox", Forms.CheckSize, Forms.CheckSize, Forms.CheckBox);
        g.Sprite("CheckMark", Forms.CheckSize, Forms.CheckSize, Forms.CheckMark);
        g.Sprite("SwitchOff", Forms.SwitchWidth, Forms.SwitchHeight, c => Forms.Switch(c, on: false));
        g.Sprite("SwitchOn", Forms.SwitchWidth, Forms.SwitchHeight, c => Forms.Switch(c, on: true));
        g.Sprite("ListRow", 200, 100, c => Forms.Row(c, 200, 100), RowBorder);
        g.Sprite("Blackin", 4, 4, c => c.Clear(SKColors.Black));
        foreach (var icon in Icons.Names)
            g.Sprite("Icon_" + icon, Icons.Size, Icons.Size, c => Icons.Draw(c, icon));
        foreach (var tile in Lobby.Tiles)
            g.Sprite(tile.Sprite, Lobby.TileWidth, Lobby.TileHeight, c => Lobby.Tile(c, fonts, tile));
        for (var i = 0; i < Lobby.AvatarCount; i++)
        {
            var index = i;
            g.Sprite("Avatar_" + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), Lobby.AvatarSize, Lobby.AvatarSize, c => Lobby.Avatar(c, index));
        }
        g.Sprite("Banner_Welcome", Lobby.BannerWidth, Lobby.BannerHeight, c => Lobby.WelcomeBanner(c, fonts));
        g.Sound("background.mp3", Sounds.BackgroundMusic);
        g.Sound("button-click.wav", Sounds.ButtonClick);
        g.Sound("input-click.mp3", Sounds.InputClick);
        g.Sound("ticking.wav", Sounds.Ticking);
        // The sounds of tables whose groups are not built yet; each moves to its table's group with it.
        g.Sound("plane-takeoff.wav", Sounds.PlaneTakeOff);
        g.Sound("plane-crash.wav", Sounds.PlaneCrash);
        g.Sound("dragon-shout.mp3", Sounds.DragonShout);
        g.Sound("tiger-attack.mp3", Sounds.TigerAttack);
        g.Sound("spin-wheel.mp3", Sounds.SpinWheel);
        g.Sound("diceplay.mp3", Sounds.DicePlay);
        g.Sound("spin-sound-slot.wav", Sounds.SlotReelSpin);
        g.Sound("racing-car-sound-effect.mp3", Sounds.RacingCar);
    }
}

/// <summary>The red and black table: felt, the whole deck, chips and coins, highlights, banner, popup, seats, strip and table sounds.</summary>
internal static class RedBlackGroup
{
    public static void Describe(GroupContent g, FontSet fonts)
    {
        g.Sprite("TableBackground", Table.Width, Table.Height, c => Table.Draw(c, fonts), regions: Table.Regions());
        TableKitArt.AddTo(g, fonts, seats: true);
        g.Sprite("Coin", Chips.CoinSize, Chips.CoinSize, Chips.Coin);
        g.Sprite("Strip_Red", RedBlackArt.StripSize, RedBlackArt.StripSize, c => RedBlackArt.StripDot(c, fonts, red: true));
        g.Sprite("Strip_Black", RedBlackArt.StripSize, RedBlackArt.StripSize, c => RedBlackArt.StripDot(c, fonts, red: false));
        TableKitSounds.AddTo(g);
    }
}

/// <summary>The pieces every timed table with chips draws: chips, coins, highlight, banner, popup, seats, clock, glow.</summary>
internal static class TableKitArt
{
    public static void AddTo(GroupContent g, FontSet fonts, bool seats)
    {
        g.Sprite("Card_Back", Cards.Width, Cards.Height, c => Cards.Back(c, fonts));
        foreach (var (code, glyph, red) in Cards.Suits)
            foreach (var rank in Cards.Ranks)
                g.Sprite(code + "_" + rank, Cards.Width, Cards.Height, c => Cards.Face(c, fonts, rank, glyph, red));
        g.Sprite("Highlight", RedBlackArt.HighlightSize, RedBlackArt.HighlightSize, RedBlackArt.Highlight, RedBlackArt.HighlightBorder);
        BotTableKitArt.Frame(g, fonts);
        if (seats)
            BotTableKitArt.Seats(g, fonts);
    }
}

/// <summary>The baccarat table: its felt, the deck, the kit's pieces, seats, the strip's three discs and the table sounds.</summary>
internal static class BaccaratGroup
{
    public static void Describe(GroupContent g, FontSet fonts)
    {
        g.Sprite("TableBackground", BaccaratArt.Width, BaccaratArt.Height, c => BaccaratArt.Draw(c, fonts), regions: BaccaratArt.Regions());
        TableKitArt.AddTo(g, fonts, seats: true);
        g.Sprite("Strip_Player", BaccaratArt.StripSize, BaccaratArt.StripSize, c => BaccaratArt.StripDot(c, fonts, "P", BaccaratArt.PlayerBlue));
        g.Sprite("Strip_Banker", BaccaratArt.StripSize, BaccaratArt.StripSize, c => BaccaratArt.StripDot(c, fonts, "B", BaccaratArt.BankerRed));
        g.Sprite("Strip_Tie", BaccaratArt.StripSize, BaccaratArt.StripSize, c => BaccaratArt.StripDot(c, fonts, "T", BaccaratArt.TieGreen));
        TableKitSounds.AddTo(g);
    }
}

/// <summary>The jackpot teen patti table: its felt with the six hand-class boards, the deck, the kit's pieces without seats or coins, the strip's pill and the table sounds.</summary>
internal static class JackpotGroup
{
    public static void Describe(GroupContent g, FontSet fonts)
    {
        g.Sprite("TableBackground", JackpotArt.Width, JackpotArt.Height, c => JackpotArt.Draw(c, fonts), regions: JackpotArt.Regions());
        TableKitArt.AddTo(g, fonts, seats: false);
        g.Sprite("StripPill", JackpotArt.PillWidth, JackpotArt.PillHeight, JackpotArt.StripPill);
        TableKitSounds.AddTo(g);
    }
}

/// <summary>The colour-prediction wheel: felt with the wheel's plinth and the board, the wheel and its pointer and glow, the strip's balls, the kit's pieces and the table sounds with the wheel's.</summary>
internal static class ColorWheelGroup
{
    public static void Describe(GroupContent g, FontSet fonts)
    {
        g.Sprite("TableBackground", ColorWheelArt.Width, ColorWheelArt.Height, c => ColorWheelArt.Felt(c, fonts), regions: ColorWheelArt.Regions());
        g.Sprite("Wheel", ColorWheelArt.WheelSize, ColorWheelArt.WheelSize, c => ColorWheelArt.Wheel(c, fonts));
        g.Sprite("SegmentGlow", ColorWheelArt.WheelSize, ColorWheelArt.WheelSize, ColorWheelArt.SegmentGlow);
        g.Sprite("WheelPointer", ColorWheelArt.PointerWidth, ColorWheelArt.PointerHeight, ColorWheelArt.Pointer);
        for (var i = 0; i < ColorWheelArt.Segments; i++)
        {
            var n = i;
            g.Sprite("Ball_" + n.ToString(System.Globalization.CultureInfo.InvariantCulture), ColorWheelArt.BallSize, ColorWheelArt.BallSize, c => ColorWheelArt.StripBall(c, fonts, n));
        }
        foreach (var (value, color) in Chips.Values)
            g.Sprite("Chip_" + value.ToString(System.Globalization.CultureInfo.InvariantCulture), Chips.Size, Chips.Size, c => Chips.Chip(c, fonts, value, color));
        foreach (var (value, color) in Chips.Values)
            g.Sprite("Coin_" + value.ToString(System.Globalization.CultureInfo.InvariantCulture), RedBlackArt.CoinSize, RedBlackArt.CoinSize, c => RedBlackArt.Coin(c, fonts, value, color));
        g.Sprite("Banner", RedBlackArt.BannerWidth, RedBlackArt.BannerHeight, RedBlackArt.Banner);
        g.Sprite("ResultPopup", RedBlackArt.PopupWidth, RedBlackArt.PopupHeight, c => RedBlackArt.Popup(c, fonts));
        g.Sprite("Clock", RedBlackArt.ClockSize, RedBlackArt.ClockSize, RedBlackArt.Clock);
        g.Sprite("ChipGlow", RedBlackArt.GlowSize, RedBlackArt.GlowSize, RedBlackArt.ChipGlow);
        TableKitSounds.AddTo(g);
        g.Sound("spin-wheel.mp3", Sounds.SpinWheel);
    }
}

/// <summary>The jhandi munda table: felt with the tray and six symbol areas, the dice faces, chips and coins, its strip, seats and table sounds.</summary>
internal static class JhandiMundaGroup
{
    public static void Describe(GroupContent g, FontSet fonts)
    {
        g.Sprite("TableBackground", JhandiMundaArt.Width, JhandiMundaArt.Height, c => JhandiMundaArt.Felt(c, fonts), regions: JhandiMundaArt.Regions());
        g.Sprite("DiceFaces", JhandiMundaArt.FaceSize * 6, JhandiMundaArt.FaceSize, c => JhandiMundaArt.DiceFaces(c, fonts));
        for (var i = 1; i <= 6; i++)
        {
            var symbol = i;
            g.Sprite("Strip_" + JhandiMundaArt.Symbols[i - 1].Name, JhandiMundaArt.StripSize, JhandiMundaArt.StripSize, c => JhandiMundaArt.StripDot(c, fonts, symbol));
        }
        g.Sprite("Highlight", RedBlackArt.HighlightSize, RedBlackArt.HighlightSize, RedBlackArt.Highlight, RedBlackArt.HighlightBorder);
        BotTableKitArt.AddTo(g, fonts);
        TableKitSounds.AddTo(g);
    }
}

/// <summary>The 7 up down table: felt with the jar's mat and three areas, the closed jar and one open jar per sum, chips and coins, its strip, seats and table sounds.</summary>
internal static class SevenUpDownGroup
{
    public static void Describe(GroupContent g, FontSet fonts)
    {
        g.Sprite("TableBackground", SevenUpDownArt.Width, SevenUpDownArt.Height, c => SevenUpDownArt.Felt(c, fonts), regions: SevenUpDownArt.Regions());
        g.Sprite("Jar", SevenUpDownArt.JarWidth, SevenUpDownArt.JarHeight, SevenUpDownArt.ClosedJar);
        for (var sum = 2; sum <= 12; sum++)
        {
            var shown = sum;
            g.Sprite("Sum_" + sum.ToString(System.Globalization.CultureInfo.InvariantCulture), SevenUpDownArt.JarWidth, SevenUpDownArt.JarHeight, c => SevenUpDownArt.OpenJar(c, fonts, shown));
        }
        g.Sprite("StripDot", SevenUpDownArt.StripSize, SevenUpDownArt.StripSize, SevenUpDownArt.StripDot);
        g.Sprite("Highlight", RedBlackArt.HighlightSize, RedBlackArt.HighlightSize, RedBlackArt.Highlight, RedBlackArt.HighlightBorder);
        BotTableKitArt.AddTo(g, fonts);
        TableKitSounds.AddTo(g);
    }
}

/// <summary>The andar bahar table: felt, the whole deck, pile plates, shoe, chips and coins, banner, popup, seats, strip and table sounds.</summary>
internal static class AndarBaharGroup
{
    public static void Describe(GroupContent g, FontSet fonts)
    {
        g.Sprite("TableBackground", AndarBaharArt.Width, AndarBaharArt.Height, c => AndarBaharArt.Felt(c, fonts));
        // Named as the server names the cards, lower-cased: suit code and rank with nothing between ("bl10").
        foreach (var (code, glyph, red) in Cards.Suits)
            foreach (var rank in Cards.Ranks)
                g.Sprite(code + rank, Cards.Width, Cards.Height, c => Cards.Face(c, fonts, rank, glyph, red));
        g.Sprite("Card_Back", Cards.Width, Cards.Height, c => Cards.Back(c, fonts));
        g.Sprite("AndarPlate", AndarBaharArt.PlateW, AndarBaharArt.PlateH, c => AndarBaharArt.Plate(c, fonts, "ANDAR", new SKColor(0x2A, 0x70, 0xD0), new SKColor(0x0C, 0x2A, 0x6A)));
        g.Sprite("BaharPlate", AndarBaharArt.PlateW, AndarBaharArt.PlateH, c => AndarBaharArt.Plate(c, fonts, "BAHAR", new SKColor(0xD8, 0x34, 0x2C), new SKColor(0x6A, 0x0A, 0x0C)));
        g.Sprite("Shoe", AndarBaharArt.ShoeW, AndarBaharArt.ShoeH, c => AndarBaharArt.Shoe(c, fonts));
        g.Sprite("Strip_Andar", RedBlackArt.StripSize, RedBlackArt.StripSize, c => AndarBaharArt.StripDot(c, fonts, andar: true));
        g.Sprite("Strip_Bahar", RedBlackArt.StripSize, RedBlackArt.StripSize, c => AndarBaharArt.StripDot(c, fonts, andar: false));
        BotTableKitArt.AddTo(g, fonts);
        TableKitSounds.AddTo(g);
    }
}

/// <summary>The andar bahar plus table: felt, the whole deck, reel frames, clock ring, bet plates, highlights, chips, coins, banner and sounds.</summary>
internal static class AndarBaharPlusGroup
{
    public static void Describe(GroupContent g, FontSet fonts)
    {
        g.Sprite("TableBackground", AndarBaharPlusArt.Width, AndarBaharPlusArt.Height, c => AndarBaharPlusArt.Felt(c, fonts));
        foreach (var (code, glyph, red) in Cards.Suits)
            foreach (var rank in Cards.Ranks)
                g.Sprite(code + rank, Cards.Width, Cards.Height, c => Cards.Face(c, fonts, rank, glyph, red));
        g.Sprite("Card_Back", Cards.Width, Cards.Height, c => Cards.Back(c, fonts));
        g.Sprite("ReelFrame", AndarBaharPlusArt.FrameW, AndarBaharPlusArt.FrameH, AndarBaharPlusArt.ReelFrame);
        g.Sprite("Ring", AndarBaharPlusArt.RingSize, AndarBaharPlusArt.RingSize, AndarBaharPlusArt.Ring);
        var s = AndarBaharPlusArt.PlateSize;
        g.Sprite("PlateAndar", s, s, c => AndarBaharPlusArt.Plate(c, new SKColor(0x2A, 0x70, 0xD0), new SKColor(0x0C, 0x2A, 0x6A)), AndarBaharPlusArt.PlateBorder);
        g.Sprite("PlateBahar", s, s, c => AndarBaharPlusArt.Plate(c, new SKColor(0xD8, 0x34, 0x2C), new SKColor(0x6A, 0x0A, 0x0C)), AndarBaharPlusArt.PlateBorder);
        g.Sprite("PlateCard", s, s, c => AndarBaharPlusArt.Plate(c, new SKColor(0xFF, 0xFB, 0xF0), new SKColor(0xE4, 0xDC, 0xC8)), AndarBaharPlusArt.PlateBorder);
        g.Sprite("PlateSide", s, s, c => AndarBaharPlusArt.Plate(c, new SKColor(0xF6, 0xD8, 0x7A), new SKColor(0xC8, 0x94, 0x30)), AndarBaharPlusArt.PlateBorder);
        g.Sprite("Highlight", RedBlackArt.HighlightSize, RedBlackArt.HighlightSize, RedBlackArt.Highlight, RedBlackArt.HighlightBorder);
        BotTableKitArt.AddTo(g, fonts);
        TableKitSounds.AddTo(g);
    }
}

/// <summary>The dragon tiger table: felt, the deck, the kit's pieces with seats, the strip's discs, the winner's glow and ribbon, the sounds.</summary>
internal static class DragonTigerGroup
{
    public static void Describe(GroupContent g, FontSet fonts)
    {
        g.Sprite("TableBackground", DragonTigerArt.Width, DragonTigerArt.Height, c => DragonTigerArt.Felt(c, fonts));
        TableKitArt.AddTo(g, fonts, seats: true);
        g.Sprite("Strip_Dragon", DragonTigerArt.StripSize, DragonTigerArt.StripSize, c => DragonTigerArt.StripDot(c, fonts, "D", DragonTigerArt.DragonRed));
        g.Sprite("Strip_Tiger", DragonTigerArt.StripSize, DragonTigerArt.StripSize, c => DragonTigerArt.StripDot(c, fonts, "T", DragonTigerArt.TigerAmber));
        g.Sprite("Strip_Tie", DragonTigerArt.StripSize, DragonTigerArt.StripSize, c => DragonTigerArt.StripDot(c, fonts, "TIE", DragonTigerArt.TieGreen));
        g.Sprite("CardGlow", DragonTigerArt.GlowW, DragonTigerArt.GlowH, DragonTigerArt.CardGlow);
        g.Sprite("Ribbon", DragonTigerArt.RibbonW, DragonTigerArt.RibbonH, DragonTigerArt.Ribbon);
        TableKitSounds.AddTo(g);
    }
}

/// <summary>The head and tail table: felt with the pit and the two plates, both faces of the coin, its shadow, highlights, strip, the bot table's pieces and sounds.</summary>
internal static class HeadTailGroup
{
    public static void Describe(GroupContent g, FontSet fonts)
    {
        g.Sprite("TableBackground", HeadTailArt.Width, HeadTailArt.Height, c => HeadTailArt.Felt(c, fonts), regions: HeadTailArt.Regions());
        g.Sprite("CoinHead", HeadTailArt.CoinSize, HeadTailArt.CoinSize, c => HeadTailArt.Coin(c, fonts, head: true));
        g.Sprite("CoinTail", HeadTailArt.CoinSize, HeadTailArt.CoinSize, c => HeadTailArt.Coin(c, fonts, head: false));
        g.Sprite("CoinShadow", HeadTailArt.ShadowW, HeadTailArt.ShadowH, HeadTailArt.CoinShadow);
        g.Sprite("Strip_Head", HeadTailArt.StripSize, HeadTailArt.StripSize, c => HeadTailArt.StripDot(c, fonts, head: true));
        g.Sprite("Strip_Tail", HeadTailArt.StripSize, HeadTailArt.StripSize, c => HeadTailArt.StripDot(c, fonts, head: false));
        g.Sprite("Highlight", RedBlackArt.HighlightSize, RedBlackArt.HighlightSize, RedBlackArt.Highlight, RedBlackArt.HighlightBorder);
        BotTableKitArt.AddTo(g, fonts);
        TableKitSounds.AddTo(g);
        g.Sound("coin-flip.mp3", Sounds.CoinFlip);
    }
}

/// <summary>The pieces every bot table's screen has around its felt: chips, coins, banner, popup, seats, clock.</summary>
internal static class BotTableKitArt
{
    public static void AddTo(GroupContent g, FontSet fonts)
    {
        Frame(g, fonts);
        Seats(g, fonts);
    }

    /// <summary>What frames a round: the chips, the banner, the result popup, the clock and the chip's glow.</summary>
    public static void Frame(GroupContent g, FontSet fonts)
    {
        foreach (var (value, color) in Chips.Values)
            g.Sprite("Chip_" + value.ToString(System.Globalization.CultureInfo.InvariantCulture), Chips.Size, Chips.Size, c => Chips.Chip(c, fonts, value, color));
        g.Sprite("Banner", RedBlackArt.BannerWidth, RedBlackArt.BannerHeight, RedBlackArt.Banner);
        g.Sprite("ResultPopup", RedBlackArt.PopupWidth, RedBlackArt.PopupHeight, c => RedBlackArt.Popup(c, fonts));
        g.Sprite("Clock", RedBlackArt.ClockSize, RedBlackArt.ClockSize, RedBlackArt.Clock);
        g.Sprite("ChipGlow", RedBlackArt.GlowSize, RedBlackArt.GlowSize, RedBlackArt.ChipGlow);
    }

    /// <summary>The seats and what they throw: the coins, the seat frame, the players' icon and the avatars.</summary>
    public static void Seats(GroupContent g, FontSet fonts)
    {
        foreach (var (value, color) in Chips.Values)
            g.Sprite("Coin_" + value.ToString(System.Globalization.CultureInfo.InvariantCulture), RedBlackArt.CoinSize, RedBlackArt.CoinSize, c => RedBlackArt.Coin(c, fonts, value, color));
        g.Sprite("Seat", RedBlackArt.SeatWidth, RedBlackArt.SeatHeight, RedBlackArt.Seat);
        g.Sprite("OnlinePlayers", RedBlackArt.IconSize, RedBlackArt.IconSize, RedBlackArt.Players);
        for (var i = 0; i < Lobby.AvatarCount; i++)
        {
            var index = i;
            g.Sprite("Seat_Avatar_" + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), Lobby.AvatarSize, Lobby.AvatarSize, c => Lobby.Avatar(c, index));
        }
    }
}

/// <summary>
/// The three rummy tables (point, pool, deal): one face per card name, the two printed jokers and the
/// back, the hand's table pieces, and the sounds of dealing and drawing.
/// </summary>
internal static class RummyGroup
{
    /// <summary>The table lists that choose a point, pool or deal table.</summary>
    public static readonly string[] ListScenes = ["PointTable.scene", "Join_Table(Pool).scene", "Join_Table(Deal).scene"];

    public static void Describe(GroupContent g, FontSet fonts)
    {
        g.Sprite("LobbyBackground", 1920, 1080, RummyLobby.Backdrop);
        g.Sprite("LobbyFrame", RummyLobby.FrameSize, RummyLobby.FrameSize, RummyLobby.Frame, RummyLobby.FrameBorder);
        g.Sprite("LobbyRow", RummyLobby.RowWidth, RummyLobby.RowHeight, RummyLobby.Row, RummyLobby.RowBorder);
        // Two decks are in play, but a card's name does not tell them apart: one picture per name.
        foreach (var (code, glyph, red) in Cards.Suits)
            foreach (var rank in Cards.Ranks)
                g.Sprite(code + "_" + rank, Cards.Width, Cards.Height, c => Cards.Face(c, fonts, rank, glyph, red));
        foreach (var (name, ink, hornA, hornB) in Cards.Jokers)
            g.Sprite(name, Cards.Width, Cards.Height, c => Cards.Joker(c, fonts, ink, hornA, hornB));
        g.Sprite("Card_Back", Cards.Width, Cards.Height, c => Cards.Back(c, fonts));
        g.Sprite("JokerMarker", Rummy.MarkerSize, Rummy.MarkerSize, Rummy.JokerMarker);
        foreach (var (name, top, mid, bottom) in Rummy.Panels)
            g.Sprite(name, Rummy.PanelWidth, Rummy.PanelHeight, c => Rummy.GroupPanel(c, top, mid, bottom), Rummy.PanelBorder);
        g.Sprite("Tick", Rummy.TickSize, Rummy.TickSize, Rummy.Tick);
        g.Sprite("TickSlot", Rummy.TickSize, Rummy.TickSize, Rummy.TickSlot);
        g.Sprite("ClosedDeck", Rummy.PileWidth, Rummy.PileHeight, c => Rummy.ClosedDeck(c, fonts));
        g.Sprite("OpenPile", Rummy.PileWidth, Rummy.PileHeight, c => Rummy.OpenPile(c, fonts));
        g.Sprite("FinishDesk", Rummy.PileWidth, Rummy.PileHeight, c => Rummy.FinishDesk(c, fonts));
        g.Sprite("NewGroup", Rummy.PileWidth, Rummy.PileHeight, c => Rummy.NewGroup(c, fonts));
        g.Sprite("DeclareDialog", Rummy.DialogWidth, Rummy.DialogHeight, c => Rummy.DeclareDialog(c, fonts));
        g.Sprite("TableFelt", 1920, 1080, RummyTableArt.Felt);
        g.Sprite("PileGlow", RummyTableArt.GlowWidth, RummyTableArt.GlowHeight, RummyTableArt.PileGlow);
        g.Sprite("Seat", RummyTableArt.SeatWidth, RummyTableArt.SeatHeight, RummyTableArt.Seat);
        g.Sprite("Badge_Waiting", RummyTableArt.BadgeWidth, RummyTableArt.BadgeHeight, c => RummyTableArt.Badge(c, new SKColor(0x3A, 0x7B, 0xD5), new SKColor(0x1A, 0x3E, 0x7A)));
        g.Sprite("Badge_Dropped", RummyTableArt.BadgeWidth, RummyTableArt.BadgeHeight, c => RummyTableArt.Badge(c, new SKColor(0xDC, 0x2A, 0x3E), new SKColor(0x8E, 0x0C, 0x1E)));
        for (var i = 0; i < Lobby.AvatarCount; i++)
        {
            var index = i;
            g.Sprite("Seat_Avatar_" + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), Lobby.AvatarSize, Lobby.AvatarSize, c => Lobby.Avatar(c, index));
        }
        g.Sound("card-flip.mp3", Sounds.CardFlip);
        g.Sound("button-click.wav", Sounds.ButtonClick);
    }
}

/// <summary>
/// The sounds every timed table plays (betting window, chips, cards, result popups), carried by each
/// table's own group so that a table has them as soon as it is downloaded.
/// </summary>
internal static class TableKitSounds
{
    public static void AddTo(GroupContent g)
    {
        g.Sound("coin-drop-sound.mp3", Sounds.ChipDrop);
        g.Sound("coin-distribute.mp3", Sounds.CoinDistribute);
        g.Sound("win.mp3", Sounds.Win);
        g.Sound("lost.mp3", Sounds.Lose);
        g.Sound("place-bet.mp3", Sounds.PlaceBet);
        g.Sound("stop-bet.mp3", Sounds.StopBet);
        g.Sound("card-flip.mp3", Sounds.CardFlip);
        g.Sound("highlight-win.wav", Sounds.HighlightWin);
    }
}
