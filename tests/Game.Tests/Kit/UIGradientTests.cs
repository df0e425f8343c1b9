/*
 * Checks the four corner colours that reach the renderer when an image carries a gradient. Build
 * makes one canvas with a group, an image and a red to blue gradient; a test then changes the
 * gradient or the group, and Drawn draws one frame and reads back the recorded command. The Near
 * helpers compare the result within a small tolerance. The last test needs no scene and evaluates
 * a colour gradient directly. The world is disposed after the test, so nothing built in it carries
 * over.
 */
using System.Numerics;
using Casino.Engine.Core;
using Casino.Engine.Render;
using Casino.Engine.Ui;
using Casino.Game.Tests.Support;
using Pelk;

namespace Casino.Game.Tests.Kit;

/// <summary>The colours a gradient image hands the renderer, drawn by the headless host.</summary>
public sealed class UIGradientTests : IDisposable
{
    private readonly GameWorld _game = new();

    public void Dispose() => _game.Dispose();

    private static readonly ColorF Own = new(0.5f, 0.25f, 1f, 0.8f);
    private static readonly ColorF Red = ColorF.Red, Blue = ColorF.Blue;

    /// <summary>
    /// The scene callback fills the three locals, so they are set only once Open has run it. The
    /// image is 200 by 100 around (300, 100), which puts its lower corner at (200, 50), the bounds
    /// Drawn expects.
    /// </summary>
    private (Image Image, UIGradient Gradient, CanvasGroup Group) Build()
    {
        Image image = null!;
        UIGradient gradient = null!;
        CanvasGroup group = null!;
        _game.Open(scene =>
        {
            var canvas = UiFactory.Canvas(scene);
            group = canvas.AddComponent<CanvasGroup>();
            image = UiFactory.Image(canvas, "Bar", new Vector2(200, 100), Own, new Vector2(300, 100));
            gradient = image.Node.AddComponent<UIGradient>();
            gradient._effectGradient = new ColorGradient(Red, Blue);
        });
        return (image, gradient, group);
    }

    /// <summary>
    /// Recording is on for this one draw, and exactly one gradient or sprite command must come out
    /// of it. A gradient gives its four corner colours; a plain sprite has one colour, spread over
    /// the four corners so that callers compare both kinds in the same way.
    /// </summary>
    private QuadColors Drawn()
    {
        var r = _game.Host.Renderer;
        r.Recording = true;
        _game.Host.DrawNow();
        r.Recording = false;
        var cmd = Assert.Single(r.Commands, c => c.Kind is DrawKind.Gradient or DrawKind.Sprite);
        Assert.Equal(new RectF(200, 50, 200, 100), cmd.Bounds);
        return cmd.Kind == DrawKind.Gradient ? r.LastQuadColors!.Value : QuadColors.Solid(cmd.Color);
    }

    private static void Near(ColorF expected, ColorF actual, string corner) =>
        Assert.True(MathF.Abs(expected.R - actual.R) < 1e-4f && MathF.Abs(expected.G - actual.G) < 1e-4f
            && MathF.Abs(expected.B - actual.B) < 1e-4f && MathF.Abs(expected.A - actual.A) < 1e-4f,
            $"{corner}: expected {expected}, got {actual}");

    private static void Near(QuadColors expected, QuadColors actual)
    {
        Near(expected.BottomLeft, actual.BottomLeft, "bottom left");
        Near(expected.BottomRight, actual.BottomRight, "bottom right");
        Near(expected.TopRight, actual.TopRight, "top right");
        Near(expected.TopLeft, actual.TopLeft, "top left");
    }

    /// <summary>
    /// Static fields are initialised in the order they are written, so this must stay below Red and
    /// Blue.
    /// </summary>
    private static readonly ColorF Mid = ColorF.Lerp(Red, Blue, 0.5f);

    /// <summary>
    /// Corners are listed bottom left, bottom right, top right, top left. Multiply works per
    /// channel: red times Own gives (0.5, 0, 0, 0.8). Add stops at 1: red plus Own would be (1.5,
    /// 0.25, 1, 1.8) and is expected as (1, 0.25, 1, 1).
    /// </summary>
    public static TheoryData<UIGradient.Type, UIGradient.Blend, float, QuadColors> Cases => new()
    {
        // left to right: red on the left corners, blue on the right
        { UIGradient.Type.Horizontal, UIGradient.Blend.Override, 0f, new(Red, Blue, Blue, Red) },
        // bottom to top
        { UIGradient.Type.Vertical, UIGradient.Blend.Override, 0f, new(Red, Red, Blue, Blue) },
        // shifted half way: the left corners at the middle, the right ones held at the end
        { UIGradient.Type.Horizontal, UIGradient.Blend.Override, 0.5f, new(Mid, Blue, Blue, Mid) },
        { UIGradient.Type.Vertical, UIGradient.Blend.Override, -0.5f, new(Red, Red, Mid, Mid) },
        // with the image's own colour
        { UIGradient.Type.Horizontal, UIGradient.Blend.Multiply, 0f,
            new(new(0.5f, 0, 0, 0.8f), new(0, 0, 1, 0.8f), new(0, 0, 1, 0.8f), new(0.5f, 0, 0, 0.8f)) },
        { UIGradient.Type.Vertical, UIGradient.Blend.Add, 0f,
            new(new(1, 0.25f, 1, 1), new(1, 0.25f, 1, 1), new(0.5f, 0.25f, 1, 1), new(0.5f, 0.25f, 1, 1)) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Each_corner_gets_the_gradients_colour_at_its_place_plus_the_offset_blended_with_the_images(
        UIGradient.Type type, UIGradient.Blend blend, float offset, QuadColors expected)
    {
        var (_, gradient, _) = Build();
        gradient._gradientType = type;
        gradient._blendMode = blend;
        gradient._offset = offset;

        Near(expected, Drawn());
    }

    [Fact]
    public void A_fading_group_fades_the_corners_and_a_disabled_gradient_leaves_the_image_one_colour()
    {
        var (image, gradient, group) = Build();
        gradient._blendMode = UIGradient.Blend.Override;
        group.Alpha = 0.5f;
        // The gradient's type is not set here, so this also relies on horizontal being the
        // default.
        Near(new QuadColors(Red * 0.5f, Blue * 0.5f, Blue * 0.5f, Red * 0.5f), Drawn());

        _game.OnMainThread(() => gradient.Enabled = false);
        Near(QuadColors.Solid(Own * 0.5f), Drawn());
        Assert.Null(image.VertexColors);

        _game.OnMainThread(() => gradient.Enabled = true);
        gradient._effectGradient = new ColorGradient(Own, Own);
        Near(QuadColors.Solid(Own * 0.5f), Drawn()); // one colour all round is a plain sprite again
    }

    [Fact]
    public void Stops_between_the_ends_blend_linearly_and_hold_past_the_first_and_last()
    {
        // The stops are added out of order and must still be read as red at 0.25, white at 0.5 and
        // blue at 0.75. So 0.375 lies 0.125 / 0.25 = 0.5 of the way from red to white, and 0.55
        // lies 0.05 / 0.25 = 0.2 of the way from white to blue. A gradient with no stops gives
        // white.
        var g = new ColorGradient().Add(0.75f, Blue).Add(0.25f, Red).Add(0.5f, ColorF.White);
        Assert.Equal(Red, g.Evaluate(0));
        Assert.Equal(Red, g.Evaluate(0.25f));
        Near(ColorF.Lerp(Red, ColorF.White, 0.5f), g.Evaluate(0.375f), "between the first two");
        Near(ColorF.Lerp(ColorF.White, Blue, 0.2f), g.Evaluate(0.55f), "between the last two");
        Assert.Equal(Blue, g.Evaluate(1.5f));
        Assert.Equal(ColorF.White, new ColorGradient().Evaluate(0.5f));
    }
}
