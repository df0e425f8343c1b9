using System.Numerics;
using Casino.Engine.Core;
using Casino.Engine.Render;
using Casino.Engine.Ui;
using Casino.Game.Art;
using Casino.Game.Ui;
using Pelk;

namespace Casino.Game.Screens;

/// <summary>
/// The scene switcher's loading popup: a window of the scene's window manager (its own when the
/// scene has none) on a canvas of its own, with a shade over the screen that takes every tap and a
/// framed panel with "Loading..." and the gold progress bar. It fades in and belongs to the scene it
/// is shown in.
/// </summary>
public static class LoadingPopup
{
    public const string Name = "LoadGroup";
    public const string Title = "Loading...";
    public const string Description = "Loading";

    // Above every screen's own canvases, below the toasts.
    private const int SortOrder = 20000;

    public static readonly PopUpTemplate Template = new(Description, BuildWindow);

    public static Node Build(Scene scene)
    {
        var root = UiFactory.Canvas(scene, Name, SortOrder);
        var gui = GuiController.Instance ?? root.AddComponent<GuiController>();
        // Shown without the window sound: the switch is not a window the player opened.
        gui.ShowPopUp(Template, root, null, null);
        return root;
    }

    private static PopUpsController BuildWindow(Node parent)
    {
        var node = Node.Ui("Window", parent);
        node.Rect!.Stretch();
        var window = node.AddComponent<PopUpsController>();
        window.playOpen = false;
        window.playClose = false;
        var fader = node.AddComponent<GuiFader_v2>();

        var shade = Node.Ui("Shade", node);
        shade.Rect!.Stretch();
        shade.AddComponent<DimOverlay>().Color = GameArt.Night.WithAlpha(0.7f);

        var panel = GameUi.Panel(node, "Panel", GameArt.LoginHome, new Vector2(860, 300));
        GameUi.Label(panel.Node, "Title", Title, new Vector2(760, 80), new Vector2(0, 60), 46, GameArt.Gold, bold: true);
        Bar(panel.Node, new Vector2(720, 56), new Vector2(0, -50));
        fader.backGround = shade;
        fader.guiPanel = panel.Node;
        fader.winOptions = new WindowOpions { instantiatePosition = Pelk.Position.Center };
        return window;
    }

    /// <summary>The gold bar: a frame and a fill image cut to the amount from the left.</summary>
    private static SimpleSlider Bar(Node parent, Vector2 size, Vector2 position)
    {
        var frameArt = GameArt.Sprite(GameArt.LoginHome, "ProgressFrame");
        var frame = UiFactory.Image(parent, "ProgressBar", size, frameArt != null ? ColorF.White : ColorF.FromHex("#2A0E1C"), position, frameArt);
        if (frameArt != null) frame.Type = ImageType.Sliced;
        else frame.CornerRadius = size.Y / 2;
        frame.RaycastTarget = false;
        float inset = size.Y * 10f / 64f;
        var area = Node.Ui("Fill Area", frame.Node);
        area.Rect!.Stretch(inset, inset, inset, inset);
        var fillArt = GameArt.Sprite(GameArt.LoginHome, "ProgressFill");
        var fill = UiFactory.Image(area, "Fill", Vector2.Zero, fillArt != null ? ColorF.White : GameArt.Gold, sprite: fillArt);
        fill.Node.Rect!.Stretch();
        fill.RaycastTarget = false;
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillOrigin = FillOrigin.Left;
        fill.FillAmount = 0;
        var slider = frame.Node.AddComponent<SimpleSlider>();
        slider.fillImage = fill;
        return slider;
    }
}
