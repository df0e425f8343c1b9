/*
 * Builds ready-made interface pieces under a parent node, using the content's art where it is
 * found and plain coloured shapes where it is not. Each art-based builder looks its sprite up
 * once, when called, and hands it to UiFactory with a white tint, so the art shows in its own
 * colours; a missing sprite selects a flat colour instead. No state is kept here: callers hold the
 * returned component and attach their own handlers. PopupFrame is assembled from Label and
 * Picture, whose results ignore pointer hits.
 */
using System.Numerics;
using Casino.Engine.Core;
using Casino.Engine.Render;
using Casino.Engine.Ui;
using Casino.Game.Art;

namespace Casino.Game.Ui;

/// <summary>The screens' building blocks drawn with the content's art: backdrops, framed panels, gold bars, glossy buttons.</summary>
public static partial class GameUi
{
    public static Image Backdrop(Node canvas, string group, string sprite)
    {
        // The zero size is only a placeholder, since Stretch below fits the image to its parent.
        // Night stays as the fill when there is no sprite.
        var image = UiFactory.Image(canvas, "Background", Vector2.Zero, GameArt.Night, sprite: GameArt.Sprite(group, sprite));
        image.Node.Rect!.Stretch();
        image.RaycastTarget = false;
        if (image.Sprite != null) image.Color = ColorF.White;
        return image;
    }

    public static Image Picture(Node parent, string name, string group, string sprite, Vector2 size, Vector2 position = default)
    {
        var art = GameArt.Sprite(group, sprite);
        // Faint gold marks the spot of a missing picture, so the layout still shows.
        var image = UiFactory.Image(parent, name, size, art != null ? ColorF.White : GameArt.Gold.WithAlpha(0.3f), position, art);
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        return image;
    }

    public static Image Panel(Node parent, string name, string group, Vector2 size, Vector2 position = default)
    {
        var art = GameArt.Sprite(group, "Panel");
        var image = UiFactory.Image(parent, name, size, art != null ? ColorF.White : UiFactory.PanelColor, position, art);
        // Slicing keeps the art's corners undistorted at any panel size; only the plain plate
        // needs rounding.
        if (art != null) image.Type = ImageType.Sliced;
        else image.CornerRadius = 28;
        return image;
    }

    /// <summary>
    /// A framed popup of <paramref name="size"/>, its title in the header band and a close button in
    /// the corner; hidden until opened.
    /// </summary>
    public static (Image Frame, Button Close) PopupFrame(Node parent, string name, string title, Vector2 size)
    {
        var art = GameArt.Sprite(GameArt.LoginHome, "PopupFrame");
        var frame = UiFactory.Image(parent, name, size, art != null ? ColorF.White : UiFactory.PanelColor, Vector2.Zero, art);
        if (art != null) frame.Type = ImageType.Sliced;
        else frame.CornerRadius = 28;
        // For a 900 by 600 frame the title is 600 wide at height 242, so it ends at x 300, while
        // the close button spans 350 to 426.
        Label(frame.Node, "Title", title, new Vector2(size.X - 300, 70), new Vector2(0, size.Y / 2 - 58), 46, GameArt.Gold, bold: true);
        // This invisible plate takes the clicks, because the 64-unit icon on it is not a raycast
        // target.
        var close = UiFactory.Image(frame.Node, "CloseButton", new Vector2(76, 76), ColorF.Clear, new Vector2(size.X / 2 - 62, size.Y / 2 - 58));
        var button = close.Node.AddComponent<Button>();
        button.TargetGraphic = close;
        Picture(close.Node, "Icon", GameArt.LoginHome, "Icon_Close", new Vector2(64, 64));
        frame.Node.SetActive(false);
        return (frame, button);
    }

    /// <summary>Gives an input field the content's framed look, or a dark plate when the art is missing.</summary>
    public static void FrameInput(InputField field)
    {
        // A field whose target graphic is missing or not an Image is left unchanged.
        if (field.TargetGraphic is not Image frame) return;
        if (GameArt.Sprite(GameArt.LoginHome, "InputFrame") is { } art)
        {
            frame.Sprite = art;
            frame.Type = ImageType.Sliced;
            frame.Color = ColorF.White;
            frame.CornerRadius = 0;
        }
        else frame.Color = GameArt.Night.WithAlpha(0.85f);
    }

    public static Button Button(Node parent, string name, string label, string group, string style, Vector2 size, Vector2 position = default)
    {
        var art = GameArt.Sprite(group, style);
        var button = UiFactory.Button(parent, name, label, size, position, fontSize: size.Y * 0.36f);
        var image = (Image)button.TargetGraphic!;
        if (art != null)
        {
            image.Sprite = art;
            image.Type = ImageType.Sliced;
            image.Color = ColorF.White;
            image.CornerRadius = 0;
        }
        // Relies on UiFactory.Button creating a child named "Text"; renaming it there makes this
        // throw.
        var text = button.Node.FindChild("Text")!.GetComponent<Text>()!;
        // Chosen by style name alone, so a gold button without its art still gets dark text.
        text.Color = style == "ButtonGold" ? GameArt.Night : ColorF.White;
        text.Node.Rect!.Stretch(0, 0, 0, size.Y * 0.06f);
        return button;
    }

    /// <summary>The gold loading bar: framed track and glowing fill that follows the slider's value.</summary>
    public static Slider Bar(Node parent, string name, string group, Vector2 size, Vector2 position = default)
    {
        var frameArt = GameArt.Sprite(group, "ProgressFrame");
        var frame = UiFactory.Image(parent, name, size, frameArt != null ? ColorF.White : ColorF.FromHex("#2A0E1C"), position, frameArt);
        if (frameArt != null) frame.Type = ImageType.Sliced;
        else frame.CornerRadius = size.Y / 2;
        var area = Node.Ui("Fill Area", frame.Node);
        // Scales with height: a 64-high bar gets inset 10, leaving a 44-high fill whose plain
        // radius is 32 - 10 = 22, exactly half.
        float inset = size.Y * 10f / 64f;
        area.Rect!.Stretch(inset, inset, inset, inset);
        var fillArt = GameArt.Sprite(group, "ProgressFill");
        var fill = UiFactory.Image(area, "Fill", Vector2.Zero, fillArt != null ? ColorF.White : GameArt.Gold, sprite: fillArt);
        fill.RaycastTarget = false;
        if (fillArt != null) fill.Type = ImageType.Sliced;
        else fill.CornerRadius = size.Y / 2 - inset;
        var slider = frame.Node.AddComponent<Slider>();
        slider.FillRect = fill.Node;
        // Display only: players cannot drag it, so code must set the value.
        slider.Interactable = false;
        slider.Transition = Transition.None;
        return slider;
    }

    public static Text Label(Node parent, string name, string value, Vector2 size, Vector2 position, float fontSize, ColorF? color = null, bool bold = false)
    {
        var text = UiFactory.Text(parent, name, value, size, position, fontSize, color ?? GameArt.Cream);
        text.Bold = bold;
        // Keeps text laid over a button from taking its clicks.
        text.RaycastTarget = false;
        return text;
    }
}
