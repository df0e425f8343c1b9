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
/// The table and built-in screens as they stand until their own screens are built: each shows
/// its name on the real art, the way on, and the way back (a button and the back key).
/// </summary>
public static class StandInScenes
{
    public const string LoginRegister = "LoginRegister";
    public const string HomePage = HomeScene.Name;
    public const string RedBlackTable = "RedBlack";

    // The built-in scenes of the Ludo entry and the poker list, until their own screens are built.
    public const string LudoSplash = GameSelection.LudoSplash;
    public const string LudoMenu = GameSelection.LudoMenu;
    public const string PokerTable = "pokertable";

    public static void BuildLudoSplash(Scene scene) => BuiltIn(scene, "Ludo", "Loading the Ludo tables...");

    public static void BuildLudoMenu(Scene scene) => BuiltIn(scene, "Ludo", "Choose a Ludo table.");

    public static void BuildPokerTable(Scene scene) => BuiltIn(scene, "Poker", "The poker tables are on their way.");

    /// <summary>A game whose table is not built yet: its name, a note and the way home.</summary>
    public static void BuildGame(Scene scene, string title) => BuiltIn(scene, title, "This table opens here soon.");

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
