using System.Globalization;
using System.Numerics;
using Casino.Engine.Core;
using Casino.Engine.Render;
using Casino.Engine.Ui;

namespace Pelk;

/// <summary>Switches its own node on and off, at once or after a delay, and changes its picture.</summary>
public sealed class SceneObjectToggle : Component
{
    public void Toggle() => Node.SetActive(!Node.ActiveSelf);

    public void SetActive(bool active) => Node.SetActive(active);

    public void SetInvActive(bool active) => Node.SetActive(!active);

    public void SetActiveTrue() => Node.SetActive(true);

    public void SetActiveFalse() => Node.SetActive(false);

    public void SetActiveTrue(float delay) => Invoke(SetActiveTrue, delay, nameof(SetActiveTrue));

    public void SetActiveFalse(float delay) => Invoke(SetActiveFalse, delay, nameof(SetActiveFalse));

    /// <summary>Shows the sprite on this node's image, or else on its sprite renderer.</summary>
    public void SetSprite(Sprite? sprite)
    {
        if (GetComponent<Image>() is { } image) image.Sprite = sprite;
        else if (GetComponent<SpriteRenderer>() is { } renderer) renderer.Sprite = sprite;
    }
}

/// <summary>Puts its sprite renderer on a sorting layer and order on its first frame, and whenever <see cref="Apply"/> is called.</summary>
public sealed class SpriteText : Component
{
    public int sortingLayerID;
    public int sortingOrder;

    protected override void Start() => Apply();

    public void Apply()
    {
        if (GetComponent<SpriteRenderer>() is not { } renderer) return;
        // layers are ranks here: a negative one names none
        if (sortingLayerID >= 0) renderer.SortingLayer = sortingLayerID;
        renderer.SortingOrder = sortingOrder;
    }
}

/// <summary>Writes a text or a number to the label on its node.</summary>
public class OutText : Component
{
    public void SetText(string text) => GetComponent<Text>().SetText(text);

    public void IntToText(int value) => SetText(value.ToString(CultureInfo.InvariantCulture));
}

/// <summary>The same for a label placed in the world rather than on a canvas (one kind of label here).</summary>
public sealed class OutTextMesh : OutText;

/// <summary>Runs an action set beforehand when an animation reaches its end.</summary>
public sealed class AnimCallBack : Component
{
    private Action? _end;

    public void SetEndCallBack(Action? action) => _end = action;

    public void EndCallBack() => _end?.Invoke();
}

/// <summary>Keeps its node (its whole tree) alive across scene changes.</summary>
public sealed class DontDestroyObj : Component
{
    protected override void Awake() => World?.Scenes.DontDestroyOnLoad(Node);
}

/// <summary>Builds a copy of its template under its own node.</summary>
public sealed class PrefabInstantiator : Component
{
    public Func<Node>? prefab;

    public Node? InstantiatePrefab() => Creator.InstantiatePrefab(prefab, Node);
}

/// <summary>Sets the colour or the alpha of the image on its node, and optionally of the images below it.</summary>
public sealed class ImageHelper : Component
{
    public ColorF color = ColorF.White;

    public void SetAlpha(float alpha)
    {
        if (GetComponent<Image>() is { } image) image.Alpha = alpha;
    }

    public void SetAlpha(float alpha, float delay) => Invoke(() => SetAlpha(alpha), delay, nameof(SetAlpha));

    public void SetColor()
    {
        if (GetComponent<Image>() is { } image) image.Color = color;
    }

    public void SetColor(float delay) => Invoke(SetColor, delay, nameof(SetColor));

    public void SetAlphaWithChildren(float alpha)
    {
        foreach (var image in Node.GetComponentsInChildren<Image>(includeInactive: true)) image.Alpha = alpha;
    }

    public void SetColorWithChildren()
    {
        foreach (var image in Node.GetComponentsInChildren<Image>(includeInactive: true)) image.Color = color;
    }
}

public enum FieldAllign { Left, Right, Center }

/// <summary>Fixed-width fields for debug tables.</summary>
public static class ClassExt
{
    public static string ToString(this float value, string format, int width, FieldAllign align = FieldAllign.Right) =>
        Pad(value.ToString(format, CultureInfo.InvariantCulture), width, align);

    public static string ToString(this double value, string format, int width, FieldAllign align = FieldAllign.Right) =>
        Pad(value.ToString(format, CultureInfo.InvariantCulture), width, align);

    public static string ToString(this int value, string format, int width, FieldAllign align = FieldAllign.Right) =>
        Pad(value.ToString(format, CultureInfo.InvariantCulture), width, align);

    public static string ToString(this string? text, int width, FieldAllign align = FieldAllign.Right) => Pad(text ?? "", width, align);

    /// <summary>The values' texts joined by blanks.</summary>
    public static string ToStrings(params object?[] values) =>
        string.Join(" ", values.Select(v => v is IFormattable f ? f.ToString(null, CultureInfo.InvariantCulture) : v?.ToString()));

    private static string Pad(string text, int width, FieldAllign align)
    {
        width = Math.Max(0, width);
        return align switch
        {
            FieldAllign.Left => string.Format(CultureInfo.InvariantCulture, "{0," + (-width).ToString(CultureInfo.InvariantCulture) + "}", text),
            FieldAllign.Center when text.Length < width =>
                // the odd blank goes to the right
                string.Format(CultureInfo.InvariantCulture, "{0," + (-width).ToString(CultureInfo.InvariantCulture) + "}",
                    new string(' ', (width - text.Length) / 2) + text),
            FieldAllign.Center => text,
            _ => string.Format(CultureInfo.InvariantCulture, "{0," + width.ToString(CultureInfo.InvariantCulture) + "}", text),
        };
    }
}
