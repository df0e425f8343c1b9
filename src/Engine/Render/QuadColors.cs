namespace Casino.Engine.Render;

/// <summary>A colour for each corner of a quad, blended across it; corners counter-clockwise from the bottom left.</summary>
public readonly record struct QuadColors(ColorF BottomLeft, ColorF BottomRight, ColorF TopRight, ColorF TopLeft)
{
    public static QuadColors Solid(ColorF color) => new(color, color, color, color);

    /// <summary>The one colour of all four corners, or null when they differ.</summary>
    public ColorF? Uniform => BottomLeft == BottomRight && BottomLeft == TopRight && BottomLeft == TopLeft ? BottomLeft : null;
}
