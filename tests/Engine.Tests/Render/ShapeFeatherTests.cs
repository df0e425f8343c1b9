/*
 * Checks the soft edge that Renderer2D gives rounded rects when FeatherShapeEdges is on. Draw runs
 * one complete frame with one rounded rect on a fresh Recorder, which keeps the fans and quads the
 * base class emits. The feathered test draws the same shape with and without the setting and
 * compares the two outlines point by point, then checks the ring quads. Distances are in canvas
 * units, two to a window pixel here.
 */
using System.Numerics;
using Casino.Engine.Render;
using Xunit;

namespace Casino.Engine.Tests.Render;

/// <summary>Rounded rects on a framebuffer without multisampling: a ring a window pixel wide fades the edge out.</summary>
public class ShapeFeatherTests
{
    // canvas units per window pixel: a 1920-wide canvas in a 960-pixel window
    private const float Pixel = 2f;

    /// <summary>
    /// The viewport given to BeginFrame sets how many canvas units make a window pixel, so the
    /// ring's width depends on it. The rect is centred on the origin, which puts its centre
    /// wherever the transform's translation points.
    /// </summary>
    private static Recorder Draw(bool feather, Matrix3x2 transform)
    {
        var r = new Recorder { FeatherShapeEdges = feather };
        r.BeginFrame(new CanvasViewport(new Vector2(960, 540), CanvasViewport.Landscape));
        r.DrawRoundedRect(transform, new RectF(-100, -50, 200, 100), 20, ColorF.Red);
        r.EndFrame();
        return r;
    }

    [Fact]
    public void Without_feathering_a_rounded_rect_is_one_fan_and_nothing_else()
    {
        var r = Draw(feather: false, Matrix3x2.Identity);
        var fan = Assert.Single(r.Fans);
        Assert.Empty(r.Quads);
        // its outline lies on the rect's edges
        Assert.Equal(100, fan.Max(p => p.X), 3);
        Assert.Equal(-50, fan.Min(p => p.Y), 3);
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(0.7f, 1f)] // turned
    [InlineData(0f, 0.5f)] // shrunk: the ring stays one window pixel wide
    public void Feathered_the_fan_moves_half_a_pixel_in_and_a_ring_fades_to_clear_half_a_pixel_out(float angle, float scale)
    {
        // Scale, then turn, then move, so the translation is neither scaled nor turned and the
        // shape's centre ends at exactly (30, -10).
        var m = Matrix3x2.CreateScale(scale) * Matrix3x2.CreateRotation(angle) * Matrix3x2.CreateTranslation(30, -10);
        var plain = Assert.Single(Draw(feather: false, m).Fans);
        var r = Draw(feather: true, m);
        var fan = Assert.Single(r.Fans);
        var centre = new Vector2(30, -10);

        Assert.Equal(plain.Length, fan.Length);
        Assert.Equal(plain.Length - 2, r.Quads.Count); // one quad for each side of the outline
        // Starts at 1 because point 0 is not on the outline and does not move. The count of sides,
        // length minus 2, fits a middle point, the outline and its first point repeated to close
        // it.
        for (int i = 1; i < fan.Length; i++)
        {
            // Half a window pixel is 1 canvas unit, at scale 0.5 too, so the inset must be worked
            // out after the transform. Distance alone has no direction; the next check shows that
            // the move is inwards.
            Assert.Equal(Pixel / 2, Vector2.Distance(plain[i], fan[i]), 0.01f);
            Assert.True(Vector2.Distance(fan[i], centre) < Vector2.Distance(plain[i], centre));
        }
        foreach (var q in r.Quads)
        {
            // inner corners on the shrunk outline in the colour, outer ones a pixel further out and clear
            Assert.Equal(ColorF.Red, q.Colors.BottomLeft);
            Assert.Equal(ColorF.Red, q.Colors.BottomRight);
            Assert.Equal(0, q.Colors.TopRight.A);
            Assert.Equal(0, q.Colors.TopLeft.A);
            // Corners 0 and 3 face each other across the ring, as do 1 and 2. The width is 2
            // units: 1 inside the plain outline and 1 outside.
            Assert.Equal(Pixel, Vector2.Distance(q.Points[0], q.Points[3]), 0.05f);
            Assert.Equal(Pixel, Vector2.Distance(q.Points[1], q.Points[2]), 0.05f);
            Assert.True(Vector2.Distance(q.Points[3], centre) > Vector2.Distance(q.Points[0], centre));
        }
    }

    private sealed record Quad(Vector2[] Points, QuadColors Colors);

    private sealed class Recorder : Renderer2D
    {
        public List<Quad> Quads { get; } = [];
        public List<Vector2[]> Fans { get; } = [];
        public override IFont DefaultFont { get; set; } = null!;
        public override ITexture WhiteTexture { get; } = new Tex();
        public override ITexture LoadTexture(byte[] data, string name) => new Tex();
        public override ITexture LoadTextureFile(string path) => new Tex();
        public override ITexture CreateTexture(int width, int height, ReadOnlySpan<byte> rgba, string name) => new Tex();
        public override void UnloadTexture(ITexture texture) { }
        public override IFont LoadFont(byte[] ttf, string name, IReadOnlyList<int>? codepoints = null) => DefaultFont;
        public override IFont LoadFontFile(string path, IReadOnlyList<int>? codepoints = null) => DefaultFont;
        protected override IGlyphMetrics MetricsOf(IFont font) => throw new NotSupportedException();

        /// <summary>
        /// A single-colour quad is stored as four equal corners, so it lands in the same list and
        /// would break the count of ring quads or the check for none.
        /// </summary>
        protected override void EmitQuad(ITexture texture, Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3,
            Vector2 uv0, Vector2 uv1, Vector2 uv2, Vector2 uv3, ColorF color) =>
            Quads.Add(new Quad([p0, p1, p2, p3], QuadColors.Solid(color)));

        protected override void EmitQuadColors(ITexture texture, Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3,
            Vector2 uv0, Vector2 uv1, Vector2 uv2, Vector2 uv3, in QuadColors colors) =>
            Quads.Add(new Quad([p0, p1, p2, p3], colors));

        /// <summary>
        /// A span cannot be kept after the call, so the points are copied; the tests read them once
        /// the frame has ended.
        /// </summary>
        protected override void EmitFan(ITexture texture, ReadOnlySpan<Vector2> points, ReadOnlySpan<Vector2> uvs, ColorF color) =>
            Fans.Add(points.ToArray());

        protected override void EmitGlyphLine(TextLayout layout, in LayoutLine line, in Matrix3x2 transform, Vector2 lineTopLeft, ColorF color) { }
        protected override void ApplyScissor(RectF canvasRect, bool isFullCanvas) { }
    }

    private sealed class Tex : ITexture
    {
        public string Name => "white";
        public int Width => 1;
        public int Height => 1;
        public nint Handle => 1;
        public bool IsValid => true;
    }
}
