using System.Numerics;
using Casino.Engine.Core;
using Casino.Engine.Ui;
using Casino.Game.Art;
using Casino.Game.Ui;

namespace Casino.Game.Screens;

/// <summary>
/// The scene switcher's loading popup: a shade over the screen that takes every tap, and a framed
/// panel with "Loading..." and the gold progress bar. It belongs to the scene it is shown in.
/// </summary>
public static class LoadingPopup
{
    public const string Name = "LoadGroup";
    public const string Title = "Loading...";

    // Above every screen's own canvases, below the toasts.
    private const int SortOrder = 20000;

    public static Node Build(Scene scene)
    {
        var root = UiFactory.Canvas(scene, Name, SortOrder);
        var shade = Node.Ui("Shade", root);
        shade.Rect!.Stretch();
        shade.AddComponent<DimOverlay>().Color = GameArt.Night.WithAlpha(0.7f);

        var panel = GameUi.Panel(root, "Panel", GameArt.LoginHome, new Vector2(860, 300));
        GameUi.Label(panel.Node, "Title", Title, new Vector2(760, 80), new Vector2(0, 60), 46, GameArt.Gold, bold: true);
        GameUi.Bar(panel.Node, "ProgressBar", GameArt.LoginHome, new Vector2(720, 56), new Vector2(0, -50));
        return root;
    }
}
