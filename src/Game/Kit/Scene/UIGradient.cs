using Casino.Engine.Core;
using Casino.Engine.Render;
using Casino.Engine.Ui;

namespace Pelk;

/// <summary>Colours placed along 0 to 1, blended linearly between them and held past the first and last.</summary>
public sealed class ColorGradient
{
    /// <summary>The colour stops by position; kept sorted by <see cref="Add"/>.</summary>
    public List<(float Time, ColorF Color)> keys = [];

    public ColorGradient() { }

    public ColorGradient(ColorF from, ColorF to)
    {
        Add(0, from);
        Add(1, to);
    }

    public ColorGradient Add(float time, ColorF color)
    {
        time = Math.Clamp(time, 0f, 1f);
        int at = 0;
        while (at < keys.Count && keys[at].Time <= time) at++;
        keys.Insert(at, (time, color));
        return this;
    }

    public ColorF Evaluate(float time)
    {
        if (keys.Count == 0) return ColorF.White;
        if (time <= keys[0].Time) return keys[0].Color;
        for (int i = 1; i < keys.Count; i++)
        {
            var (t1, c1) = keys[i];
            if (time > t1) continue;
            var (t0, c0) = keys[i - 1];
            return t1 > t0 ? ColorF.Lerp(c0, c1, (time - t0) / (t1 - t0)) : c1;
        }
        return keys[^1].Color;
    }
}

/// <summary>
/// Colours the corners of the image on its node from a gradient across it, left to right or bottom to
/// top: each corner takes the gradient's colour at its place (0 or 1) plus <see cref="_offset"/>, set
/// over, added to or multiplied with the image's own colour. A stretched image has only its four
/// corners, so a gradient shows through its two ends; stops between them blend away.
/// </summary>
public sealed class UIGradient : Component, IVertexColorEffect
{
    public enum Type { Horizontal, Vertical }

    public enum Blend { Override, Add, Multiply }

    public Type _gradientType = Type.Horizontal;
    public Blend _blendMode = Blend.Multiply;

    /// <summary>Shifts the gradient along the image, -1 to 1.</summary>
    public float _offset;

    public ColorGradient _effectGradient = new(ColorF.Black, ColorF.White);

    private Image? _image;

    protected override void OnEnable()
    {
        _image = GetComponent<Image>();
        if (_image != null) _image.VertexColors = this;
    }

    protected override void OnDisable()
    {
        if (_image != null && _image.VertexColors == this) _image.VertexColors = null;
    }

    public QuadColors Colors(ColorF color)
    {
        bool across = _gradientType == Type.Horizontal;
        // bottom left, bottom right, top right, top left: their place along the gradient's direction
        return new QuadColors(
            At(0, color),
            At(across ? 1 : 0, color),
            At(1, color),
            At(across ? 0 : 1, color));
    }

    private ColorF At(float place, ColorF own)
    {
        var g = _effectGradient.Evaluate(place + Math.Clamp(_offset, -1f, 1f));
        return _blendMode switch
        {
            Blend.Override => g,
            Blend.Add => new ColorF(MathF.Min(1, own.R + g.R), MathF.Min(1, own.G + g.G), MathF.Min(1, own.B + g.B), MathF.Min(1, own.A + g.A)),
            _ => own * g,
        };
    }
}
