/*
 * Checks sliders and the drawing of filled and sliced images. The slider tests send pointer input
 * through a headless host and read back the value, the fill anchors and the handle. The fill and
 * slice tests mostly call a NullRenderer directly and inspect the geometry it kept from the latest
 * draw, in LastQuad or LastFan, so each assertion has to follow its own draw call. Coordinates
 * have y growing upwards.
 */
using System.Numerics;
using Casino.Engine.Render;
using Casino.Engine.Ui;

namespace Casino.Engine.Tests.Ui;

public sealed class SliderAndFillTests
{
    [Fact]
    public void Dragging_the_handle_sets_the_value_along_the_track()
    {
        using var k = new UiKit();
        var s = UiFactory.Slider(k.Canvas, "Volume", new Vector2(400, 40), min: 0, max: 100, value: 0); // track x -200..200
        var values = new List<float>();
        s.OnValueChanged.AddListener(values.Add);
        k.Host.Step();

        // The vector is the point where the drag ends, not a distance: x = 100 lies 300 units
        // along the 400-unit track, which gives 75.
        k.Host.Drag("Volume/Handle Slide Area/Handle", new Vector2(100, 0));
        Assert.Equal(75, s.Value, 2);
        Assert.Equal(75, values[^1], 2);
        // A slider that reported only on release would give a single value here.
        Assert.True(values.Count >= 4, "the value follows the pointer while dragging");
        Assert.Equal(new Vector2(0.75f, 1), s.FillRect!.Rect!.AnchorMax);
        Assert.Equal(100f, Casino.Engine.Hosts.HeadlessHost.CenterOf(s.HandleRect!).X, 2); // the handle sits at the value

        s.WholeNumbers = true;
        // This is x = -66.8, or 33.3 on the scale, which whole numbers round to 33.
        k.Host.TapAt(new Vector2(-200 + 400 * 0.333f, 0)); // a press on the track jumps there
        Assert.Equal(33, s.Value);
    }

    [Fact]
    public void A_reversed_slider_and_a_disabled_one()
    {
        using var k = new UiKit();
        var s = UiFactory.Slider(k.Canvas, "S", new Vector2(400, 40), min: 0, max: 1, value: 0.5f);
        s.Direction = Slider.SliderDirection.RightToLeft;
        k.Host.TapAt(new Vector2(100, 0));
        // The tap is three quarters of the way from the left, so one quarter from the right, where
        // this direction starts counting.
        Assert.Equal(0.25f, s.Value, 3);
        // The fill now grows from the right, so its left anchor moves and the right one stays at
        // the edge.
        Assert.Equal(new Vector2(0.75f, 0), s.FillRect!.Rect!.AnchorMin);

        s.Interactable = false;
        // Were the slider enabled, this tap would set 0.75, so an unchanged value shows that the
        // input was ignored.
        k.Host.TapAt(new Vector2(-100, 0));
        Assert.Equal(0.25f, s.Value, 3);
    }

    [Fact]
    public void Values_are_clamped_and_notify_only_on_change()
    {
        using var k = new UiKit();
        var s = UiFactory.Slider(k.Canvas, "S", new Vector2(400, 40), min: 10, max: 20, value: 10);
        int calls = 0;
        s.OnValueChanged.AddListener(_ => calls++);
        s.Value = 25;
        // The previous line was already clamped to 20, so this assigns an equal value and must not
        // notify again.
        s.Value = 20;
        s.SetValueWithoutNotify(15);
        Assert.Equal(1, calls);
        Assert.Equal(15, s.Value);
        Assert.Equal(0.5f, s.NormalizedValue);
    }

    /// <summary>
    /// Signed polygon area by the shoelace formula: positive when the points run counter-clockwise
    /// with y up, negative when clockwise, and 0 for an empty array.
    /// </summary>
    private static float Area(Vector2[] pts)
    {
        float a = 0;
        for (int i = 0; i < pts.Length; i++)
        {
            var p = pts[i];
            // The modulo joins the last point back to the first, closing the outline.
            var q = pts[(i + 1) % pts.Length];
            a += p.X * q.Y - q.X * p.Y;
        }
        return a / 2;
    }

    public static TheoryData<FillMethod, int, float, float, float, float, float> LinearCases => new()
    {
        // method, origin, amount → expected min x, min y, max x, max y of the drawn quad for a 200x100 rect at the origin
        { FillMethod.Horizontal, FillOrigin.Left, 0.25f, -100, -50, -50, 50 },
        { FillMethod.Horizontal, FillOrigin.Right, 0.25f, 50, -50, 100, 50 },
        { FillMethod.Vertical, FillOrigin.Bottom, 0.5f, -100, -50, 100, 0 },
        { FillMethod.Vertical, FillOrigin.Top, 0.1f, -100, 40, 100, 50 },
    };

    /// <summary>
    /// The filled length is the amount times the rect's extent along the fill axis, measured from
    /// the origin's side. A quarter of 200 is 50, so the left origin gives x -100..-50 and the
    /// right origin 50..100.
    /// </summary>
    [Theory]
    [MemberData(nameof(LinearCases))]
    public void Linear_fills_cut_the_quad_from_their_origin(FillMethod method, int origin, float amount, float x0, float y0, float x1, float y1)
    {
        var r = new NullRenderer();
        r.DrawFilled(null, Matrix3x2.Identity, new RectF(-100, -50, 200, 100), ColorF.White, method, origin, amount);
        var (min, max) = r.LastQuad;
        Assert.Equal(new Vector2(x0, y0), min);
        Assert.Equal(new Vector2(x1, y1), max);
    }

    /// <summary>
    /// The amounts are multiples of one eighth on purpose. Each 45 degree slice of this square is a
    /// right triangle of 50 * 50 / 2 = 1250, exactly an eighth of 10000; at other angles a square's
    /// area does not grow in proportion to the angle.
    /// </summary>
    [Theory]
    [InlineData(0.125f)]
    [InlineData(0.25f)]
    [InlineData(0.5f)]
    [InlineData(0.625f)]
    [InlineData(0.875f)]
    public void Radial_fill_covers_its_amount_of_a_square(float amount)
    {
        var r = new NullRenderer();
        r.DrawFilled(null, Matrix3x2.Identity, new RectF(-50, -50, 100, 100), ColorF.White, FillMethod.Radial360, FillOrigin.Radial360Top, amount);
        Assert.Equal(amount * 10000, Area(r.LastFan), 1);
    }

    [Fact]
    public void Radial_fill_goes_clockwise_or_counter_clockwise_from_its_origin()
    {
        var r = new NullRenderer();
        var rect = new RectF(-50, -50, 100, 100);
        r.DrawFilled(null, Matrix3x2.Identity, rect, ColorF.White, FillMethod.Radial360, FillOrigin.Radial360Top, 0.25f);
        // The small tolerance admits points lying on the axes that rounding has moved slightly
        // across.
        Assert.All(r.LastFan, p => Assert.True(p.X >= -1e-3f && p.Y >= -1e-3f, $"clockwise from the top fills the top right: {p}"));
        r.DrawFilled(null, Matrix3x2.Identity, rect, ColorF.White, FillMethod.Radial360, FillOrigin.Radial360Top, 0.25f, clockwise: false);
        Assert.All(r.LastFan, p => Assert.True(p.X <= 1e-3f && p.Y >= -1e-3f, $"counter-clockwise fills the top left: {p}"));
        r.DrawFilled(null, Matrix3x2.Identity, rect, ColorF.White, FillMethod.Radial360, FillOrigin.Radial360Left, 0.25f);
        Assert.All(r.LastFan, p => Assert.True(p.X <= 1e-3f && p.Y >= -1e-3f, $"clockwise from the left fills the top left: {p}"));
        // The winding is independent of the fill direction: a clockwise fill still yields a
        // positive signed area.
        Assert.True(Area(r.LastFan) > 0, "fans are emitted counter-clockwise");
    }

    [Fact]
    public void An_image_draws_its_fill_amount_and_nothing_at_zero()
    {
        using var k = new UiKit();
        var img = UiFactory.Image(k.Canvas, "Bar", new Vector2(200, 20), ColorF.Gold);
        img.Type = ImageType.Filled;
        img.FillMethod = FillMethod.Horizontal;
        img.FillAmount = 1.5f;
        // Amounts above 1 are cut back when set, not only when drawn.
        Assert.Equal(1, img.FillAmount);
        img.FillAmount = 0.5f;
        k.Host.Renderer.Recording = true;
        k.Host.DrawNow();
        // The bar spans x -100..100, so half of it ends at 0, and its half height is 10.
        Assert.Equal(new Vector2(0, 10), k.Host.Renderer.LastQuad.Max);

        img.FillAmount = 0;
        k.Host.DrawNow();
        // This relies on the command list starting afresh with each draw; otherwise the
        // half-filled bar from before would still be in it.
        Assert.DoesNotContain(k.Host.Renderer.Commands, c => c.Kind == DrawKind.Filled);
    }

    [Fact]
    public void Nine_slice_keeps_corners_and_stretches_the_middle()
    {
        var r = new NullRenderer();
        var tex = r.CreateTexture(30, 30, new byte[30 * 30 * 4], "frame");
        var sprite = new Sprite(tex, new RectF(0, 0, 30, 30), border: SpriteBorder.All(10));
        r.DrawSliced(sprite, Matrix3x2.Identity, new RectF(0, 0, 300, 100), ColorF.White);
        // Three columns by three rows, with the top-right piece emitted last, which is why
        // LastQuad can be used to check a corner.
        Assert.Equal(9, r.Stats.Quads);
        Assert.Equal((new Vector2(290, 90), new Vector2(300, 100)), r.LastQuad); // the top-right corner stays 10x10

        // a rect smaller than both borders shrinks them instead of folding over
        r.BeginFrame(r.Viewport);
        r.DrawSliced(sprite, Matrix3x2.Identity, new RectF(0, 0, 10, 100), ColorF.White);
        // Two borders of 10 do not fit in a width of 10, so each shrinks to 5. The height has room
        // for both, so the corner stays 10 high.
        Assert.Equal((new Vector2(5, 90), new Vector2(10, 100)), r.LastQuad);
    }
}
