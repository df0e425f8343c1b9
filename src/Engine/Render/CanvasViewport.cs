using System.Numerics;
using Casino.Engine.Core;

namespace Casino.Engine.Render;

/// <summary>
/// The one mapping between window pixels (origin top-left, y down) and canvas units (origin at the
/// canvas centre, y up): the reference canvas is scaled uniformly to fit the window and centred,
/// leaving bars on the two sides that do not fit.
/// </summary>
public readonly record struct CanvasViewport(Vector2 WindowSize, Vector2 ReferenceSize)
{
    public static readonly Vector2 Landscape = new(1920, 1080);
    public static readonly Vector2 Portrait = new(1080, 1920);

    public static Vector2 ReferenceFor(ScreenOrientation orientation) =>
        orientation == ScreenOrientation.Portrait ? Portrait : Landscape;

    /// <summary>Window pixels per canvas unit.</summary>
    public float Scale => ReferenceSize.X <= 0 || ReferenceSize.Y <= 0
        ? 0
        : MathF.Max(0, MathF.Min(WindowSize.X / ReferenceSize.X, WindowSize.Y / ReferenceSize.Y));

    /// <summary>Top-left corner of the canvas area in window pixels.</summary>
    public Vector2 Offset => (WindowSize - ReferenceSize * Scale) / 2;

    /// <summary>The canvas area in window pixels: X, Y is its top-left corner.</summary>
    public (float X, float Y, float Width, float Height) CanvasArea
    {
        get
        {
            var o = Offset;
            float s = Scale;
            return (o.X, o.Y, ReferenceSize.X * s, ReferenceSize.Y * s);
        }
    }

    public Vector2 WindowToCanvas(Vector2 pixel)
    {
        float s = Scale;
        if (s <= 0) return Vector2.Zero;
        var o = Offset;
        return new Vector2((pixel.X - o.X) / s - ReferenceSize.X / 2, ReferenceSize.Y / 2 - (pixel.Y - o.Y) / s);
    }

    public Vector2 CanvasToWindow(Vector2 canvas)
    {
        float s = Scale;
        var o = Offset;
        return new Vector2(o.X + (canvas.X + ReferenceSize.X / 2) * s, o.Y + (ReferenceSize.Y / 2 - canvas.Y) * s);
    }

    /// <summary>A canvas-space rect as window pixels (X, Y top-left).</summary>
    public (float X, float Y, float Width, float Height) CanvasRectToWindow(RectF r)
    {
        var tl = CanvasToWindow(new Vector2(r.X, r.YMax));
        float s = Scale;
        return (tl.X, tl.Y, r.Width * s, r.Height * s);
    }

    /// <summary>The canvas rect in canvas units (centred on the origin).</summary>
    public RectF CanvasRect => new(-ReferenceSize.X / 2, -ReferenceSize.Y / 2, ReferenceSize.X, ReferenceSize.Y);
}
