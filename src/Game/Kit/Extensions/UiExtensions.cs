/*
 * Setters for UI text and images that leave a target alone when it is not alive.
 */
using Casino.Engine.Core;
using Casino.Engine.Render;
using Casino.Engine.Ui;

namespace Pelk;

public static class TextExtension
{
    public static void SetText(this Text? text, string value)
    {
        if (text.IsAlive()) text!.Value = value;
    }

    /// <summary>
    /// Null fails the pattern, so it counts as not alive.
    /// </summary>
    internal static bool IsAliveGraphic(this Casino.Engine.Core.Component? c) => c is { IsDestroyed: false };
}

public static class ImageExtension
{
    /// <summary>Shows <paramref name="sprite"/> on the image; with <paramref name="setNativeSize"/>, sized to the sprite.</summary>
    public static void SetImageSprite(this Image? image, Sprite? sprite, bool setNativeSize)
    {
        if (!image.IsAlive()) return;
        image!.Sprite = sprite;
        // A null sprite clears the picture but keeps the image's current size.
        if (sprite != null && setNativeSize) image.SetNativeSize();
    }
}
