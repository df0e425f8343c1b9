/*
 * Builds the home screen in code as a tree of nodes and wires it to the Profile component, the hub
 * the sections share. Build makes the canvas and its components, holds the canvas inactive while
 * the section methods run, and activates it last. Header, Grid, SidePanel and History create their
 * nodes and store labels, lists and containers on Profile. The static tables drive the repeated
 * parts: an entry in Tiles becomes a grid tile, an entry in HistoryTabs a tab. Header and
 * SidePanel also return nodes that the later panel builders take as arguments, so they have to run
 * first.
 */
using System.Numerics;
using Casino.Engine.Core;
using Casino.Engine.Render;
using Casino.Engine.Ui;
using Casino.Game.Account;
using Casino.Game.Art;
using Casino.Game.Screens;
using Casino.Game.Ui;

namespace Casino.Game.Scenes;

/// <summary>
/// The home screen "HomePage": the header with the player's picture, name, id and wallet, the
/// category buttons, the game grid, the banner strip, and the bet-history tabs the switchboard turns on.
/// </summary>
public static class HomeScene
{
    public const string Name = "HomePage";

    /// <summary>The categories, in button order (0 to 5).</summary>
    public static readonly string[] Categories = ["All Games", "Card Games", "Casino", "Roulette", "Coin & Dice", "Slots"];

    /// <summary>How a tile opens its game.</summary>
    public enum Opens { Content, Poker }

    /// <summary>A tile: its node and sprite name, its content key, and the categories (1 to 5) it is listed in.</summary>
    public sealed record GameTile(string Tile, string Key, int[] In, Opens How = Opens.Content);

    /// <summary>Every tile in grid order; the all-games list holds each of them.</summary>
    public static readonly GameTile[] Tiles =
    [
        new("Tile_RedBlack", GameScenes.Address("RedBlack"), [2]),
        new("Tile_TeenPatti", "teenpatti", [1]),
        new("Tile_Poker", "", [1], Opens.Poker),
        new("Tile_PointRummy", "point", [1]),
        new("Tile_Aviator", GameScenes.Address("Aviator"), [2]),
        new("Tile_AndarBahar", GameScenes.Address("AndarBahar"), [2]),
        new("Tile_DragonTiger", GameScenes.Address("DragonTiger"), [2]),
        new("Tile_PoolRummy", "pool", [1]),
        new("Tile_DealRummy", "deal", [1]),
        new("Tile_Roulette", GameScenes.Address("Roulette"), [3]),
        new("Tile_SevenUpDown", GameScenes.Address("SevenUpDown"), [2, 4]),
        new("Tile_JhandiMunda", GameScenes.Address("JhandiMunda"), [2, 4]),
        new("Tile_HeadTails", GameScenes.Address("HeadTails"), [2, 4]),
        new("Tile_Baccarat", GameScenes.Address("Baccarat"), [2]),
        new("Tile_JackpotTeenPatti", GameScenes.Address("JackpotTeenPatti"), [2]),
        new("Tile_ColorPrediction", GameScenes.Address("ColorPrediction"), [2]),
        new("Tile_AnimalRoulette", GameScenes.Address("AnimalRoulette"), [3]),
        new("Tile_CarRoulette", GameScenes.Address("CarRoulette"), [3]),
        new("Tile_Slot", GameScenes.Address("Slot"), [2, 5]),
    ];

    /// <summary>The bet-history tabs: each named after its switchboard field, with its label.</summary>
    public static readonly (string Field, string Label)[] HistoryTabs =
    [
        ("teen_patti", "Teen Patti"), ("point_rummy", "Point Rummy"), ("pool_rummy", "Pool Rummy"), ("deal_rummy", "Deal Rummy"),
        ("poker", "Poker"), ("dragon_tiger", "Dragon Tiger"), ("andar_bahar", "Andar Bahar"), ("seven_up_down", "7 Up Down"),
        ("red_vs_black", "Red & Black"), ("jhandi_munda", "Jhandi Munda"), ("bacarate", "Baccarat"),
        ("jackpot_teen_patti", "Jackpot Patti"), ("head_tails", "Head & Tail"), ("color_prediction", "Color Predict"),
        ("car_roulette", "Car Roulette"), ("animal_roulette", "Animal Wheel"), ("roulette", "Roulette"), ("Aviator", "Aviator"),
    ];

    /// <summary>
    /// Size of one tile, width then height. Grid gives it to the layout as the cell size and Tile
    /// uses it for the node and its art, so a change here also changes how many tiles fit in the
    /// 1580 by 760 frame.
    /// </summary>
    public static readonly Vector2 Cell = new(264, 352);

    /// <summary>
    /// Profile is handed to every section method and must exist before the first of them. Grid also
    /// needs the download component for its clicks, and SidePanel and History need the selection
    /// component, which is why these are created up front.
    /// </summary>
    public static void Build(Scene scene)
    {
        var canvas = UiFactory.Canvas(scene);
        GameUi.Backdrop(canvas, GameArt.LoginHome, "Background");
        var selection = canvas.AddComponent<GameSelection>();
        var download = canvas.AddComponent<AddressableDownload>();
        // Inactive until its parts are handed over, so that its enable sees a whole screen.
        canvas.SetActive(false);
        var profile = canvas.AddComponent<Profile>();
        profile.selection = selection;

        var (top, avatarRing) = Header(canvas, profile);
        Grid(canvas, profile, download);
        var side = SidePanel(canvas, profile, selection);
        History(canvas, profile, selection);
        ProfilePanelScene.Build(canvas, profile, avatarRing);
        HomeRewards.Build(canvas, profile);
        // Takes the header and the category column as well as the canvas, so it can run only after
        // Header and SidePanel have returned them.
        HomePanels.Build(canvas, top, side, profile);

        // The back key runs the same handler as the Log Out button in the header, so a change to
        // profile.logout affects both.
        canvas.AddComponent<BackKey>().Back = profile.logout;
        canvas.SetActive(true);
    }

    /// <summary>The header; returns it and the frame of the player's picture, which opens the profile panel.</summary>
    private static (Node Top, Node AvatarRing) Header(Node canvas, Profile profile)
    {
        var top = UiFactory.Image(canvas, "TopBar", new Vector2(1920, 120), GameArt.Night.WithAlpha(0.82f), new Vector2(0, 480));
        // The ring is 104 wide and the picture inside it 94, which leaves a gold border of 5 on
        // each side. The ring is returned as well, because ProfilePanelScene needs it.
        var ring = UiFactory.Image(top.Node, "AvatarRing", new Vector2(104, 104), GameArt.Gold, new Vector2(-880, 0));
        ring.CornerRadius = 18;
        ring.RaycastTarget = false;
        var avatar = GameUi.Picture(ring.Node, "Avatar", GameArt.LoginHome, "Avatar_1", new Vector2(94, 94));
        profile.profilepic = avatar;
        var name = GameUi.Label(top.Node, "PlayerName", "", new Vector2(420, 52), new Vector2(-590, 20), 36, bold: true);
        name.Alignment = TextAnchor.MiddleLeft;
        profile.name = name;
        var id = GameUi.Label(top.Node, "PlayerId", "", new Vector2(420, 40), new Vector2(-590, -28), 28, GameArt.Cream.WithAlpha(0.8f));
        id.Alignment = TextAnchor.MiddleLeft;
        profile.id = id;

        var purse = UiFactory.Image(top.Node, "WalletPanel", new Vector2(440, 84), ColorF.FromHex("#3A0E20E6"), new Vector2(330, 0));
        purse.CornerRadius = 42;
        GameUi.Picture(purse.Node, "WalletIcon", GameArt.LoginHome, "Icon_Wallet", new Vector2(64, 64), new Vector2(-175, 0));
        var wallet = GameUi.Label(purse.Node, "Wallet", "", new Vector2(260, 60), new Vector2(-10, 0), 40, GameArt.Gold, bold: true);
        wallet.Alignment = TextAnchor.MiddleLeft;
        profile.wallet = wallet;
        var refresh = GameUi.Button(purse.Node, "RefreshWalletButton", "", GameArt.LoginHome, "ButtonGold", new Vector2(72, 72), new Vector2(176, 0));
        var icon = GameUi.Label(refresh.Node, "RefreshIcon", "\u21BB", new Vector2(60, 60), Vector2.Zero, 44, GameArt.Night, bold: true);
        // Profile receives the node of the arrow glyph, not of the button around it, so what
        // Profile does to this node leaves the gold button art alone.
        profile.RefreshWallet = icon.Node;
        refresh.OnClick.AddListener(profile.UpdateWalletButton);

        var logout = GameUi.Button(top.Node, "LogoutButton", "Log Out", GameArt.LoginHome, "ButtonRed", new Vector2(220, 80), new Vector2(810, 0));
        logout.OnClick.AddListener(profile.logout);
        return (top.Node, ring.Node);
    }

    /// <summary>
    /// Creates the scrolling grid and one tile per entry of Tiles, in table order. Each tile goes
    /// into profile.allgames and into the list of every category it names; the lists hold the
    /// tile's root node, so a tile listed twice is still one node.
    /// </summary>
    private static void Grid(Node canvas, Profile profile, AddressableDownload download)
    {
        var frame = UiFactory.Image(canvas, "Games", new Vector2(1580, 760), GameArt.Night.WithAlpha(0.35f), new Vector2(150, -2));
        frame.CornerRadius = 28;
        var viewport = UiFactory.MaskedViewport(frame.Node, 14, 14, 14, 14);
        var content = Node.Ui("Content", viewport);
        // Anchors and pivot all sit at the top left corner, so when the fitter resizes the content
        // it grows to the right and downwards, and the first tile stays in place.
        content.Rect!.AnchorMin = new Vector2(0, 1);
        content.Rect.AnchorMax = new Vector2(0, 1);
        content.Rect.Pivot = new Vector2(0, 1);
        content.Rect.AnchoredPosition = Vector2.Zero;
        var grid = content.AddComponent<GridLayoutGroup>();
        grid.CellSize = Cell;
        grid.Spacing = new Vector2(22, 22);
        grid.Padding = new Padding(4, 4, 4, 4);
        grid.Constraint = GridLayoutGroup.ConstraintMode.FixedColumnCount;
        // With 10 columns the 19 tiles fill two rows, 10 and 9. The content is then 10 × 264 + 9 ×
        // 22 + 8 = 2846 wide, more than the 1580 frame, hence the horizontal scroll. A 21st tile
        // would start a third row, for which the frame has no height.
        grid.ConstraintCount = 10;
        var fit = content.AddComponent<ContentSizeFitter>();
        fit.HorizontalFit = ContentSizeFitter.FitMode.PreferredSize;
        fit.VerticalFit = ContentSizeFitter.FitMode.PreferredSize;
        UiFactory.Scroll(frame.Node, viewport, content, horizontal: true);
        profile.gridlayoutgroup = grid;
        profile.gamecontent = content;

        // The order must match Categories from index 1 on, because a category number minus 1 is
        // the index here. Tile_SevenUpDown with [2, 4] lands in smallgames and coingames. Category
        // 0 is not listed in a tile, since allgames covers it; a 0 or a 6 in the table would throw
        // while the screen is built.
        var lists = new[] { profile.rummygames, profile.smallgames, profile.roulettegames, profile.coingames, profile.Slotgames };
        foreach (var game in Tiles)
        {
            // The loader is declared inside the loop body, so each click handler below captures
            // the loader of its own tile. Poker is the exception: its handler calls LoadPoker and
            // passes no loader.
            var (button, loader) = Tile(content, game.Tile, game.Key);
            if (game.How == Opens.Poker) button.OnClick.AddListener(download.LoadPoker);
            else button.OnClick.AddListener(() => download.CheckAndDownload(loader));
            profile.allgames.Add(loader.Node);
            foreach (var category in game.In) lists[category - 1].Add(loader.Node);
        }
    }

    /// <summary>
    /// A game tile: its art (whose picture fades while downloading), and the download overlay
    /// (shade, fill, percentage), handed to the tile's <see cref="LoaderScript"/> with its key.
    /// </summary>
    private static (Button Button, LoaderScript Loader) Tile(Node parent, string sprite, string key)
    {
        // The root node carries the loader, the click surface and the button, while the picture
        // and the overlay are children. That lets the overlay be switched on and off without
        // touching the button, and lets Grid use loader.Node as the whole tile.
        var tile = UiFactory.Node(parent, sprite, Cell);
        var art = UiFactory.Node(tile, "Art", Cell);
        art.Rect!.Stretch();
        var picture = GameUi.Picture(art, "Picture", GameArt.LoginHome, sprite, Cell);
        picture.Node.Rect!.Stretch();
        var overlay = UiFactory.Image(tile, "DownloadPanel", Cell, GameArt.Night.WithAlpha(0.55f));
        overlay.Node.Rect!.Stretch(6, 6, 6, 8);
        overlay.CornerRadius = 22;
        // A radius of 85 on a 170 square gives a full circle. The 152 wide fill shares its centre,
        // so 9 units of shade stay visible around the progress ring.
        var shade = UiFactory.Image(overlay.Node, "Shade", new Vector2(170, 170), GameArt.Night.WithAlpha(0.6f), new Vector2(0, 20));
        shade.CornerRadius = 85;
        var fill = UiFactory.Image(overlay.Node, "Fill", new Vector2(152, 152), GameArt.Gold, new Vector2(0, 20));
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Radial360;
        fill.FillAmount = 0;
        fill.RaycastTarget = false;
        var percent = GameUi.Label(overlay.Node, "Percent", "", new Vector2(250, 50), new Vector2(0, -110), 26, bold: true);
        // Hidden once its parts are in place; the loader gets this node as Panel, together with
        // the fill and the percentage text.
        overlay.Node.SetActive(false);
        var loader = tile.AddComponent<LoaderScript>();
        loader.ContentKey = key;
        loader.Panel = overlay.Node;
        loader.slider = fill;
        loader.text = percent;
        loader.AllImages.Add(picture);
        // A transparent image on the root gives the button a surface the size of the tile. The
        // visible press effect goes to the picture instead, through TargetGraphic.
        var hit = tile.AddComponent<Image>();
        hit.Color = ColorF.Clear;
        var button = tile.AddComponent<Button>();
        button.TargetGraphic = picture;
        return (button, loader);
    }

    /// <summary>
    /// Creates one button per entry of Categories, and below them the Ludo button, which is no
    /// category and goes straight to the selection component. The column is returned for
    /// HomePanels.
    /// </summary>
    private static Node SidePanel(Node canvas, Profile profile, GameSelection selection)
    {
        var side = UiFactory.Image(canvas, "Categories", new Vector2(300, 760), GameArt.Night.WithAlpha(0.55f), new Vector2(-790, -2));
        side.CornerRadius = 28;
        var buttons = new Button[Categories.Length];
        for (int i = 0; i < Categories.Length; i++)
        {
            // A copy made for each pass. The handler runs long after the loop, and a captured i
            // would by then be 6 for every button.
            int selected = i;
            // Buttons are 76 high and 84 apart, so they sit at 330, 246, 162, 78, -6 and -90 with
            // gaps of 8. A seventh category would come out at -174, on top of the Ludo button at
            // -180.
            var button = buttons[i] = GameUi.Button(side.Node, "Category_" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), Categories[i],
                GameArt.LoginHome, "ButtonGreen", new Vector2(264, 76), new Vector2(0, 330 - i * 84));
            button.OnClick.AddListener(() =>
            {
                profile.ShowGames(selected);
                Highlight(buttons, selected);
            });
        }
        // Colours the first button to match the all-games category. This sets the look alone;
        // ShowGames is called from the click handlers.
        Highlight(buttons, 0);
        GameUi.Button(side.Node, "LudoButton", "Ludo", GameArt.LoginHome, "ButtonRed", new Vector2(264, 76), new Vector2(0, -180))
            .OnClick.AddListener(selection.OpenLudo);
        return side.Node;
    }

    /// <summary>The chosen category's button is gold, the others green.</summary>
    private static void Highlight(Button[] buttons, int selected)
    {
        // Both sprites are looked up once per call. If one is missing, the buttons that need it
        // keep their present art, but the label colour still changes, so the choice stays visible.
        var gold = GameArt.Sprite(GameArt.LoginHome, "ButtonGold");
        var green = GameArt.Sprite(GameArt.LoginHome, "ButtonGreen");
        for (int i = 0; i < buttons.Length; i++)
        {
            bool on = i == selected;
            if (buttons[i].TargetGraphic is Image image && (on ? gold : green) is { } sprite) image.Sprite = sprite;
            if (buttons[i].Node.FindChild("Text")?.GetComponent<Text>() is { } label) label.Color = on ? GameArt.Night : ColorF.White;
        }
    }

    /// <summary>
    /// Fills the bottom strip with one tab per entry of HistoryTabs. The field name becomes the
    /// node name and the node joins profile.allhistory, so renaming a field in the table also
    /// renames its node. The tabs share one click handler, ShowComingSoon.
    /// </summary>
    private static void History(Node canvas, Profile profile, GameSelection selection)
    {
        var strip = UiFactory.Image(canvas, "BetHistory", new Vector2(1880, 84), GameArt.Night.WithAlpha(0.82f), new Vector2(0, -492));
        strip.CornerRadius = 20;
        GameUi.Picture(strip.Node, "HistoryIcon", GameArt.LoginHome, "Icon_History", new Vector2(56, 56), new Vector2(-900, 0));
        GameUi.Label(strip.Node, "HistoryTitle", "Bet History", new Vector2(210, 50), new Vector2(-755, 0), 30, GameArt.Gold, bold: true);
        // The left inset of 300 keeps the tabs clear of the title, whose right edge lies 290 from
        // the left end of the strip (940 - 755 + 105).
        var viewport = UiFactory.MaskedViewport(strip.Node, 300, 8, 12, 8);
        var tabs = Node.Ui("Tabs", viewport);
        // Anchored along the left edge over the full height, so the row takes its height from the
        // viewport. Its width comes from the fitter below and grows to the right.
        tabs.Rect!.AnchorMin = new Vector2(0, 0);
        tabs.Rect.AnchorMax = new Vector2(0, 1);
        tabs.Rect.Pivot = new Vector2(0, 0.5f);
        tabs.Rect.SizeDelta = Vector2.Zero;
        var row = tabs.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = 10;
        // Height is controlled by the layout, so tabs stretch to the row; width is not, so each
        // keeps its own 196. With the 18 tabs showing, the row is 18 × 196 + 17 × 10 = 3698 wide
        // and has to scroll.
        row.ChildControlHeight = true;
        row.ChildForceExpandHeight = true;
        row.ChildControlWidth = false;
        row.ChildForceExpandWidth = false;
        tabs.AddComponent<ContentSizeFitter>().HorizontalFit = ContentSizeFitter.FitMode.PreferredSize;
        UiFactory.Scroll(strip.Node, viewport, tabs, horizontal: true);
        foreach (var (field, label) in HistoryTabs)
        {
            var tab = GameUi.Button(tabs, field, label, GameArt.LoginHome, "ButtonGold", new Vector2(196, 64));
            tab.OnClick.AddListener(selection.ShowComingSoon);
            profile.allhistory.Add(tab.Node);
        }
    }
}
