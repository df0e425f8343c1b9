using System.Numerics;
using Casino.Engine.Core;
using Casino.Engine.Render;
using Casino.Engine.Ui;
using Casino.Game.App.Config;
using Casino.Game.Art;
using Casino.Game.Screens;
using Casino.Game.Ui;

namespace Casino.Game.Scenes;

/// <summary>
/// The home and table screens as they stand until their own screens are built: each shows
/// its name on the real art, the way on, and the way back (a button and the back key).
/// </summary>
public static class StandInScenes
{
    public const string LoginRegister = "LoginRegister";
    public const string HomePage = "HomePage";
    public const string RedBlackTable = "RedBlack";

    public static void BuildHomePage(Scene scene)
    {
        var canvas = UiFactory.Canvas(scene);
        GameUi.Backdrop(canvas, GameArt.LoginHome, "Background");

        var top = UiFactory.Image(canvas, "TopBar", new Vector2(1920, 120), GameArt.Night.WithAlpha(0.78f), new Vector2(0, 480));
        GameUi.Picture(top.Node, "Avatar", GameArt.LoginHome, "Avatar_1", new Vector2(96, 96), new Vector2(-880, 0));
        string name = Configuration.GetName();
        GameUi.Label(top.Node, "PlayerName", name.Length > 0 ? name : "Guest", new Vector2(400, 60), new Vector2(-600, 0), 36, bold: true)
            .Alignment = TextAnchor.MiddleLeft;
        GameUi.Picture(top.Node, "WalletIcon", GameArt.LoginHome, "Icon_Wallet", new Vector2(72, 72), new Vector2(400, 0));
        GameUi.Label(top.Node, "Wallet", "₹ " + CommonUtil.GetFormattedWallet(""), new Vector2(300, 60), new Vector2(600, 0), 40, GameArt.Gold, bold: true)
            .Alignment = TextAnchor.MiddleLeft;

        var selection = canvas.AddComponent<GameSelection>();
        var tiles = UiFactory.Node(canvas, "Tiles", new Vector2(1800, 520), new Vector2(0, 10));
        var download = tiles.AddComponent<AddressableDownload>();
        var redBlack = Tile(tiles, "Tile_RedBlack", RedBlackTable + ContentScenes.SceneExtension, new Vector2(-600, 0));
        redBlack.Button.OnClick.AddListener(() => download.CheckAndDownload(redBlack.Loader));
        foreach (var (sprite, x) in new[] { ("Tile_TeenPatti", -200f), ("Tile_Roulette", 200f), ("Tile_Aviator", 600f) })
            Tile(tiles, sprite, "", new Vector2(x, 0)).Button.OnClick.AddListener(selection.ShowComingSoon);

        var more = UiFactory.Node(canvas, "MoreGames", new Vector2(900, 110), new Vector2(0, -330)); // clear of the toast strip
        GameUi.Button(more, "LudoButton", "Ludo", GameArt.LoginHome, "ButtonGold", new Vector2(360, 100), new Vector2(-210, 0))
            .OnClick.AddListener(selection.OpenLudo);
        GameUi.Button(more, "PokerButton", "Poker", GameArt.LoginHome, "ButtonGold", new Vector2(360, 100), new Vector2(210, 0))
            .OnClick.AddListener(download.LoadPoker);

        var logout = GameUi.Button(top.Node, "LogoutButton", "Log Out", GameArt.LoginHome, "ButtonRed", new Vector2(200, 76), new Vector2(820, 0));
        logout.OnClick.AddListener(() => selection.loaddynamicscenebyname(LoginRegister));
        canvas.AddComponent<BackKey>().Back = () => selection.loaddynamicscenebyname(LoginRegister);
    }

    /// <summary>
    /// A game tile: its art (whose picture fades while downloading), its frame, and the download
    /// overlay (shade, fill, percentage), handed to the tile's <see cref="LoaderScript"/> with its key.
    /// </summary>
    private static (Button Button, LoaderScript Loader) Tile(Node parent, string sprite, string key, Vector2 position)
    {
        var size = new Vector2(360, 480);
        var tile = UiFactory.Node(parent, sprite, size, position);
        var art = UiFactory.Node(tile, "Art", size);
        var picture = GameUi.Picture(art, "Picture", GameArt.LoginHome, sprite, size);
        UiFactory.Node(tile, "Frame", size);
        var overlay = UiFactory.Image(tile, "DownloadPanel", size, GameArt.Night.WithAlpha(0.55f));
        overlay.CornerRadius = 24;
        var shade = UiFactory.Image(overlay.Node, "Shade", new Vector2(220, 220), GameArt.Night.WithAlpha(0.6f));
        shade.CornerRadius = 110;
        var fill = UiFactory.Image(overlay.Node, "Fill", new Vector2(200, 200), GameArt.Gold);
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Radial360;
        fill.FillAmount = 0;
        fill.RaycastTarget = false;
        var percent = GameUi.Label(overlay.Node, "Percent", "", new Vector2(320, 60), new Vector2(0, -160), 30, bold: true);
        overlay.Node.SetActive(false);
        var loader = tile.AddComponent<LoaderScript>();
        loader.ContentKey = key;
        loader.Panel = overlay.Node;
        loader.slider = fill;
        loader.text = percent;
        loader.AllImages.Add(picture);
        var hit = tile.AddComponent<Image>();
        hit.Color = ColorF.Clear;
        var button = tile.AddComponent<Button>();
        button.TargetGraphic = picture;
        return (button, loader);
    }

    public static void BuildRedBlack(Scene scene)
    {
        var canvas = UiFactory.Canvas(scene);
        GameUi.Backdrop(canvas, GameArt.RedBlack, "TableBackground");
        GameUi.Label(canvas, "Title", "Red & Black", new Vector2(800, 80), new Vector2(0, 470), 52, GameArt.Gold, bold: true);
        BackToHome(canvas);
    }

    // The built-in scenes of the Ludo entry and the poker list, until their own screens are built.
    public const string LudoSplash = GameSelection.LudoSplash;
    public const string LudoMenu = GameSelection.LudoMenu;
    public const string PokerTable = "pokertable";

    public static void BuildLudoSplash(Scene scene) => BuiltIn(scene, "Ludo", "Loading the Ludo tables...");

    public static void BuildLudoMenu(Scene scene) => BuiltIn(scene, "Ludo", "Choose a Ludo table.");

    public static void BuildPokerTable(Scene scene) => BuiltIn(scene, "Poker", "The poker tables are on their way.");

    private static void BuiltIn(Scene scene, string title, string note)
    {
        var canvas = UiFactory.Canvas(scene);
        GameUi.Backdrop(canvas, GameArt.LoginHome, "Background");
        var panel = GameUi.Panel(canvas, "Panel", GameArt.LoginHome, new Vector2(900, 360), new Vector2(0, -40));
        GameUi.Label(panel.Node, "Title", title, new Vector2(800, 90), new Vector2(0, 100), 60, GameArt.Gold, bold: true);
        GameUi.Label(panel.Node, "Note", note, new Vector2(800, 80), new Vector2(0, -10), 34);
        GameUi.Label(canvas, "SceneName", scene.Name, new Vector2(600, 50), new Vector2(0, -280), 28, GameArt.Cream.WithAlpha(0.6f));
        BackToHome(canvas);
    }

    /// <summary>The back button in the corner and the back key, both to the home screen.</summary>
    private static void BackToHome(Node canvas)
    {
        var selection = canvas.AddComponent<GameSelection>();
        var back = GameUi.Button(canvas, "BackButton", "Back", GameArt.LoginHome, "ButtonGold", new Vector2(240, 90), new Vector2(-800, 460));
        back.OnClick.AddListener(() => selection.loaddynamicscenebyname(HomePage));
        canvas.AddComponent<BackKey>().Back = () => selection.loaddynamicscenebyname(HomePage);
    }
}

/// <summary>Runs the screen's way back when the player presses the back key (Escape).</summary>
public sealed class BackKey : Component
{
    public Action? Back;

    protected override void Update()
    {
        if (World?.GetService<Casino.Engine.Input.EventSystem>()?.BackKeyPressed == true) Back?.Invoke();
    }
}
