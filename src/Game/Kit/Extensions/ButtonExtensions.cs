using Casino.Engine.Core;
using Casino.Engine.Render;
using Casino.Engine.Ui;

namespace Pelk;

/// <summary>A button's own pictures, kept by <see cref="ButtonExtensions"/> so it can be shown held down and back.</summary>
public sealed class SourceButtonImages : Component
{
    public Sprite? normalSprite;
    public Sprite? pressedSprite;
}

/// <summary>
/// Shows a button as held down without input: its image takes the pressed picture, and its pressed
/// state the normal one, so a press on a held button shows the normal picture. The pictures are
/// cached on first use, so the first call must come while the button shows its normal picture.
/// </summary>
public static class ButtonExtensions
{
    public static SourceButtonImages? CasheSourceImages(this Button? button)
    {
        if (!button.IsAlive()) return null;
        var cached = button!.Node.GetComponent<SourceButtonImages>();
        if (cached != null) return cached;
        cached = button.Node.AddComponent<SourceButtonImages>();
        cached.normalSprite = ImageOf(button)?.Sprite;
        cached.pressedSprite = button.PressedSprite;
        return cached;
    }

    public static void SetPressed(this Button? button)
    {
        var images = button.CasheSourceImages();
        if (images == null) return;
        Show(button!, images.pressedSprite);
        button!.PressedSprite = images.normalSprite;
    }

    public static void Release(this Button? button)
    {
        var images = button.CasheSourceImages();
        if (images == null) return;
        Show(button!, images.normalSprite);
        button!.PressedSprite = images.pressedSprite;
    }

    private static Image? ImageOf(Button button) =>
        button.TargetGraphic as Image ?? button.Node.GetComponent<Image>();

    private static void Show(Button button, Sprite? sprite)
    {
        var image = ImageOf(button);
        if (image.IsAlive()) image!.Sprite = sprite;
    }
}
