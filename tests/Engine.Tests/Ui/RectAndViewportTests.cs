/*
 * Checks how anchors, pivots and sizes become world rectangles, and how window pixels become
 * canvas units. The rectangle tests build nodes under a canvas and read back WorldRect, whose min
 * is the lower-left corner because canvas y grows upwards. The viewport theory exercises
 * CanvasViewport by itself, without a host. The last test joins both halves: it sends presses in
 * window pixels through a headless host and counts which boxes receive a click.
 */
using System.Numerics;
using Casino.Engine.Core;
using Casino.Engine.Hosts;
using Casino.Engine.Render;
using Casino.Engine.Ui;

namespace Casino.Engine.Tests.Ui;

public sealed class RectAndViewportTests
{
    [Fact]
    public void The_root_canvas_covers_the_reference_canvas_centred_on_the_origin()
    {
        using var k = new UiKit();
        var (min, size) = k.Canvas.Rect!.WorldRect;
        Assert.Equal(new Vector2(-960, -540), min);
        Assert.Equal(new Vector2(1920, 1080), size);
    }

    [Fact]
    public void Portrait_scenes_get_a_portrait_canvas_and_a_canvas_of_its_own_size_is_fitted()
    {
        using var host = new HeadlessHost();
        Node? canvas = null, small = null;
        host.World.Scenes.Register("Tall", s =>
        {
            canvas = UiFactory.Canvas(s);
            small = UiFactory.Canvas(s, "Small");
            // Half the portrait canvas in both directions, so one factor of 2 fits it exactly and
            // leaves no bars to account for.
            small.GetComponent<Canvas>()!.ReferenceSize = new Vector2(540, 960);
        }, ScreenOrientation.Portrait);
        host.World.Scenes.LoadScene("Tall");
        // The builder passed to Register assigns both captured nodes, so they are null until the
        // load has run; the steps must come before the assertions.
        host.Step(2);
        Assert.Equal(new Vector2(1080, 1920), canvas!.Rect!.WorldRect.Size);
        Assert.Equal(new Vector2(1080, 1920), small!.Rect!.WorldRect.Size); // scaled x2 to fit
        // Rect.Size stays in the canvas's own units while WorldRect includes the fitting scale:
        // 540x960 here against 1080x1920 in the world.
        Assert.Equal(new Vector2(540, 960), small.Rect.Size);
    }

    // The parent is 400x200 centred at (100, 100): x -100..300, y 0..200.
    public static TheoryData<string, Vector2, Vector2, Vector2, Vector2, Vector2, Vector2, Vector2> RectCases => new()
    {
        // name, anchor min, anchor max, pivot, size delta, anchored position, expected world min, expected size
        { "centre point", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(100, 50), new(10, 20), new(60, 95), new(100, 50) },
        { "top right corner, pivot there", new(1, 1), new(1, 1), new(1, 1), new(100, 50), new(-10, -20), new(190, 130), new(100, 50) },
        { "bottom left pivot", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0, 0), new(100, 50), new(0, 0), new(100, 100), new(100, 50) },
        { "stretched with a margin", new(0, 0), new(1, 1), new(0.5f, 0.5f), new(-40, -20), new(0, 0), new(-80, 10), new(360, 180) },
        { "across the bottom, fixed height", new(0, 0), new(1, 0), new(0.5f, 0), new(0, 80), new(0, 10), new(-100, 10), new(400, 80) },
    };

    /// <summary>
    /// The size is the anchor span plus the size delta, and the pivot point sits at the anchor
    /// reference plus the anchored position. For the top right case the anchor is (300, 200), the
    /// pivot lands on (290, 180), and taking off 100x50 gives a min of (190, 130). For the
    /// stretched case the span is 400x200, so a delta of (-40, -20) leaves 360x180 with 20 and 10
    /// units free on each side.
    /// </summary>
    [Theory]
    [MemberData(nameof(RectCases))]
    public void Anchors_pivot_and_size_place_the_world_rect(string name, Vector2 aMin, Vector2 aMax, Vector2 pivot, Vector2 sizeDelta,
        Vector2 position, Vector2 expectedMin, Vector2 expectedSize)
    {
        using var k = new UiKit();
        var parent = UiFactory.Node(k.Canvas, "Parent", new Vector2(400, 200), new Vector2(100, 100));
        var n = Node.Ui("N", parent);
        n.Rect!.AnchorMin = aMin;
        n.Rect.AnchorMax = aMax;
        n.Rect.Pivot = pivot;
        n.Rect.SizeDelta = sizeDelta;
        n.Rect.AnchoredPosition = position;
        var (min, size) = n.Rect.WorldRect;
        // One combined assertion, so that a failure prints the case name with both measured
        // values.
        Assert.True(min == expectedMin && size == expectedSize, $"{name}: {min} {size}");
    }

    [Fact]
    public void Stretch_insets_and_parent_scale_and_rotation_carry_into_the_world_rect()
    {
        using var k = new UiKit();
        var parent = UiFactory.Node(k.Canvas, "Parent", new Vector2(400, 200));
        parent.LocalScale = new Vector3(2, 2, 1);
        var n = Node.Ui("N", parent);
        // In the parent's units this leaves x -190..170 and y -60..80. The parent's scale of 2
        // doubles both the position and the size, since the parent is centred on the origin.
        n.Rect!.Stretch(left: 10, top: 20, right: 30, bottom: 40);
        var (min, size) = n.Rect.WorldRect;
        Assert.Equal(new Vector2((-200 + 10) * 2, (-100 + 40) * 2), min);
        Assert.Equal(new Vector2(360 * 2, 140 * 2), size);

        parent.LocalEulerAngles = new Vector3(0, 0, 90);
        // A quarter turn counter-clockwise sends (x, y) to (-y, x), so (-100, 300) corresponds to
        // (300, 100) before the turn, inside the scaled x -380..340 and y -120..160.
        Assert.True(n.Rect.Contains(new Vector2(-100, 300)), "rotated rect covers what was its left part, now above");
        // Before the turn this point was (0, -300), below the rect's lower edge at -120.
        Assert.False(n.Rect.Contains(new Vector2(300, 0)));
    }

    public static TheoryData<string, float, float, bool, float, float, float> ViewportCases => new()
    {
        // name, window w, h, portrait, expected scale, offset x, offset y
        { "16:9 exact", 1920, 1080, false, 1f, 0, 0 },
        { "16:9 small", 1280, 720, false, 2f / 3, 0, 0 },
        { "4:3 bars top and bottom", 1024, 768, false, 1024f / 1920, 0, (768 - 1080 * (1024f / 1920)) / 2 },
        { "21:9 bars at the sides", 2560, 1080, false, 1f, 320, 0 },
        { "portrait in a landscape window", 1280, 720, true, 720f / 1920, (1280 - 1080 * (720f / 1920)) / 2, 0 },
        { "portrait in a portrait window", 720, 1280, true, 720f / 1080, 0, (1280 - 1920 * (720f / 1080)) / 2 },
    };

    /// <summary>
    /// The scale is the smaller of the two window-to-reference ratios, and the space left over is
    /// split evenly between two bars. For 1024x768 the ratios are 0.533 and 0.711; the smaller
    /// gives a canvas area 576 high and an offset of (768 - 576) / 2 = 96.
    /// </summary>
    [Theory]
    [MemberData(nameof(ViewportCases))]
    public void Window_pixels_map_to_canvas_units_letterboxed(string name, float w, float h, bool portrait, float scale, float ox, float oy)
    {
        var vp = new CanvasViewport(new Vector2(w, h), portrait ? CanvasViewport.Portrait : CanvasViewport.Landscape);
        Assert.True(MathF.Abs(vp.Scale - scale) < 1e-4f, $"{name}: scale {vp.Scale}");
        Assert.True(Vector2.Distance(vp.Offset, new Vector2(ox, oy)) < 1e-3f, $"{name}: offset {vp.Offset}");
        var refSize = vp.ReferenceSize;
        // the window's centre is the canvas origin; the canvas area's top-left is (-w/2, +h/2)
        Assert.True(Vector2.Distance(vp.WindowToCanvas(new Vector2(w / 2, h / 2)), Vector2.Zero) < 1e-3f);
        // Window y grows downwards and canvas y upwards, so the area's first pixel row maps to the
        // positive half height.
        Assert.True(Vector2.Distance(vp.WindowToCanvas(new Vector2(ox, oy)), new Vector2(-refSize.X / 2, refSize.Y / 2)) < 1e-2f);
        var p = new Vector2(123, -456);
        // The round trip must hold for a point off both axes, which would expose a swapped axis or
        // a missing flip that the centre cannot show.
        Assert.True(Vector2.Distance(vp.WindowToCanvas(vp.CanvasToWindow(p)), p) < 1e-2f);
    }

    [Fact]
    public void A_press_in_the_letterbox_bar_hits_nothing_and_one_on_the_canvas_hits_its_target()
    {
        using var k = new UiKit();
        k.Host.WindowSize = new Vector2(1024, 768); // 4:3: bars 96 px high at top and bottom
        var full = k.Box("Full", new Vector2(1920, 1080), Vector2.Zero);
        // Made after the full-size box and lying over it at the top left, covering x -960..-860
        // and y 440..540.
        var corner = k.Box("Corner", new Vector2(100, 100), new Vector2(-910, 490));

        void PressAt(float x, float y)
        {
            k.Host.Input.MoveTo(new Vector2(x, y));
            // Move, press and release each get a step of their own, so that the host handles them
            // in order as separate events.
            k.Host.Step();
            k.Host.Input.Press();
            k.Host.Step();
            k.Host.Input.Release();
            k.Host.Step();
        }

        PressAt(512, 40);
        Assert.Equal(0, full.Count("click"));
        // Maps to about (-941, 532) in canvas units, which is inside the corner box.
        PressAt(10, 100); // just inside the top-left of the canvas area
        Assert.Equal(1, corner.Count("click"));
        PressAt(512, 384);
        // Still one in total: the corner press did not also reach the big box underneath.
        Assert.Equal(1, full.Count("click"));
    }
}
