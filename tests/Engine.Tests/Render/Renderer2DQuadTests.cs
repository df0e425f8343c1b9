/*
 * Checks how Renderer2D turns sprites and rects into quads, without a graphics device.
 * QuadRecorder fills in the abstract members and stores what the base class passes to EmitQuad and
 * EmitQuadColors; each test draws on its own recorder and then reads the stored corners, texture
 * coordinates and colours. Corners arrive as bottom left, bottom right, top right, top left. On
 * the canvas y grows upwards while v grows downwards in the texture, so the bottom corners carry
 * the larger v unless flipped.
 */
using System.Numerics;
using Casino.Engine.Render;
using Xunit;

namespace Casino.Engine.Tests.Render;

/// <summary>The corners and texture coordinates a rect reaches the quad primitive with, by default.</summary>
public class Renderer2DQuadTests
{
    /// <summary>
    /// The region (8, 4, 40, 50) as fractions of the default 64 by 64 Tex: 8 to 8 + 40 = 48 across
    /// and 4 to 4 + 50 = 54 down. Change the region or that default size and these must follow.
    /// </summary>
    private const float U0 = 8f / 64, U1 = 48f / 64, VTop = 4f / 64, VBottom = 54f / 64;

    [Theory]
    // the uv expected at the bottom-left and top-right corners of the rect
    [InlineData(false, false, U0, VBottom, U1, VTop)]
    [InlineData(true, false, U1, VBottom, U0, VTop)]
    [InlineData(false, true, U0, VTop, U1, VBottom)]
    [InlineData(true, true, U1, VTop, U0, VBottom)]
    public void A_sprite_quad_maps_its_atlas_region_onto_the_rect_corners(bool flipX, bool flipY,
        float blU, float blV, float trU, float trV)
    {
        var r = new QuadRecorder();
        var sprite = new Sprite(new Tex(), new RectF(8, 4, 40, 50));
        r.DrawSprite(sprite, Matrix3x2.CreateTranslation(100, 50), new RectF(-40, -30, 80, 60), ColorF.White, flipX, flipY);

        var q = Assert.Single(r.Quads);
        // The rect runs from -40 to 40 and -30 to 30, so moving it by (100, 50) gives 60 to 140
        // and 20 to 80. The corners are the same for all four flips; only the texture coordinates
        // swap.
        Assert.Equal([new(60, 20), new(140, 20), new(140, 80), new(60, 80)], q.Points);
        Near(new Vector2(blU, blV), q.Uvs[0]);
        // The other two corners follow from the given pair: bottom right takes its u from the
        // right and its v from the bottom.
        Near(new Vector2(trU, blV), q.Uvs[1]);
        Near(new Vector2(trU, trV), q.Uvs[2]);
        Near(new Vector2(blU, trV), q.Uvs[3]);
        Assert.Equal(1, r.Stats.Quads);
    }

    [Fact]
    public void A_rotated_rect_turns_its_corners_and_keeps_the_white_texture_whole()
    {
        var r = new QuadRecorder();
        r.DrawRect(Matrix3x2.CreateRotation(MathF.PI / 2), new RectF(0, 0, 10, 4), ColorF.White);

        var q = Assert.Single(r.Quads);
        // A quarter turn sends (x, y) to (-y, x), so (10, 4) lands on (-4, 10). The comparison
        // needs a tolerance because the cosine of a float quarter turn is not exactly 0.
        Vector2[] expected = [new(0, 0), new(0, 10), new(-4, 10), new(-4, 0)];
        for (int i = 0; i < 4; i++) Near(expected[i], q.Points[i]);
        Assert.Equal([new(0, 1), new(1, 1), new(1, 0), new(0, 0)], q.Uvs);
        Assert.Same(r.WhiteTexture, q.Texture);
    }

    [Fact]
    public void A_gradient_quad_carries_each_corner_colour_to_its_corner_through_the_transform()
    {
        var r = new QuadRecorder();
        var sprite = new Sprite(new Tex(), new RectF(8, 4, 40, 50));
        var colors = new QuadColors(ColorF.Red, ColorF.Green, ColorF.Blue, ColorF.White.WithAlpha(0.5f));
        // The left matrix applies first: (10, 4) turns to (-4, 10) and then moves to (96, 10).
        // Swapped, the shift would be turned as well.
        r.DrawSpriteGradient(sprite, Matrix3x2.CreateRotation(MathF.PI / 2) * Matrix3x2.CreateTranslation(100, 0), new RectF(0, 0, 10, 4), colors);

        var q = Assert.Single(r.Quads);
        // bottom left, bottom right, top right, top left of the rect, turned a quarter and moved
        Vector2[] expected = [new(100, 0), new(100, 10), new(96, 10), new(96, 0)];
        for (int i = 0; i < 4; i++) Near(expected[i], q.Points[i]);
        Assert.Equal(colors, q.Colors);
        Near(new Vector2(U0, VBottom), q.Uvs[0]);
        Near(new Vector2(U1, VTop), q.Uvs[2]);
        Assert.Equal(1, r.Stats.Quads);
    }

    [Fact]
    public void A_gradient_of_one_colour_is_a_plain_sprite_and_a_fully_clear_one_draws_nothing()
    {
        var r = new QuadRecorder();
        r.DrawSpriteGradient(null, Matrix3x2.Identity, new RectF(0, 0, 10, 10), QuadColors.Solid(ColorF.Red));
        // Colors is null only for a quad that came through EmitQuad, so this proves that four
        // equal corners take the single-colour path.
        Assert.Null(Assert.Single(r.Quads).Colors);
        Assert.Equal(ColorF.Red, r.Quads[0].Color);

        // Alpha decides, not equality: one corner is red at alpha 0, so the colours differ, yet
        // the count stays at 1. The call after it has a single visible corner, and that is enough
        // to draw.
        r.DrawSpriteGradient(null, Matrix3x2.Identity, new RectF(0, 0, 10, 10), new QuadColors(ColorF.Clear, ColorF.Red.WithAlpha(0), ColorF.Clear, ColorF.Clear));
        Assert.Single(r.Quads);
        r.DrawSpriteGradient(null, Matrix3x2.Identity, new RectF(0, 0, 10, 10), new QuadColors(ColorF.Clear, ColorF.Red, ColorF.Clear, ColorF.Clear));
        Assert.Equal(2, r.Quads.Count);
    }

    private static void Near(Vector2 expected, Vector2 actual)
    {
        Assert.True(Vector2.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
    }

    /// <summary>
    /// Color holds the tint of a single-colour quad; for a gradient it stays at its default and
    /// Colors is set instead.
    /// </summary>
    private sealed record Quad(ITexture Texture, Vector2[] Points, Vector2[] Uvs, ColorF Color = default, QuadColors? Colors = null);

    private sealed class QuadRecorder : Renderer2D
    {
        public List<Quad> Quads { get; } = [];
        public override IFont DefaultFont { get; set; } = null!;
        /// <summary>
        /// Created once per recorder, so a test can check by reference that a plain rect used it.
        /// </summary>
        public override ITexture WhiteTexture { get; } = new Tex(1, 1);
        public override ITexture LoadTexture(byte[] data, string name) => new Tex();
        public override ITexture LoadTextureFile(string path) => new Tex();
        public override ITexture CreateTexture(int width, int height, ReadOnlySpan<byte> rgba, string name) => new Tex(width, height);
        public override void UnloadTexture(ITexture texture) { }
        public override IFont LoadFont(byte[] ttf, string name, IReadOnlyList<int>? codepoints = null) => DefaultFont;
        public override IFont LoadFontFile(string path, IReadOnlyList<int>? codepoints = null) => DefaultFont;
        protected override IGlyphMetrics MetricsOf(IFont font) => throw new NotSupportedException();

        protected override void EmitQuad(ITexture texture, Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3,
            Vector2 uv0, Vector2 uv1, Vector2 uv2, Vector2 uv3, ColorF color) =>
            Quads.Add(new Quad(texture, [p0, p1, p2, p3], [uv0, uv1, uv2, uv3], color));

        protected override void EmitQuadColors(ITexture texture, Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3,
            Vector2 uv0, Vector2 uv1, Vector2 uv2, Vector2 uv3, in QuadColors colors) =>
            Quads.Add(new Quad(texture, [p0, p1, p2, p3], [uv0, uv1, uv2, uv3], default, colors));

        /// <summary>
        /// Fans, glyph lines and scissor changes leave no record, so a test of those would need
        /// this recorder extended first.
        /// </summary>
        protected override void EmitFan(ITexture texture, ReadOnlySpan<Vector2> points, ReadOnlySpan<Vector2> uvs, ColorF color) { }
        protected override void EmitGlyphLine(TextLayout layout, in LayoutLine line, in Matrix3x2 transform, Vector2 lineTopLeft, ColorF color) { }
        protected override void ApplyScissor(RectF canvasRect, bool isFullCanvas) { }
    }

    private sealed class Tex(int width = 64, int height = 64) : ITexture
    {
        public string Name => "tex";
        public int Width => width;
        public int Height => height;
        public nint Handle => 1;
        public bool IsValid => true;
    }
}
