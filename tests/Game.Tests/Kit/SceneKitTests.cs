/*
 * Exercises the smaller scene components and helpers of the kit inside a headless game world:
 * ratio-driven scaling and offsets, curves and movement along them, node creation, and simple
 * toggles and setters. A test usually builds its nodes in the callback given to _game.Open, then
 * steps the host so that time and per-frame updates run, and reads the nodes back. Direct calls to
 * Creator go through _game.OnMainThread. Lines written to the log are read from _game.Infos, so
 * some exact log texts are part of what is checked.
 */
using System.Numerics;
using Casino.Engine.Core;
using Casino.Engine.Render;
using Casino.Engine.Ui;
using Casino.Game.Tests.Support;
using Pelk;

namespace Casino.Game.Tests.Kit;

public sealed class SceneKitTests : IDisposable
{
    private readonly GameWorld _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// A texture with no pixels behind it, enough for tests that only compare sprites by reference.
    /// </summary>
    private sealed class Picture(string name) : ITexture
    {
        public string Name => name;
        public int Width => 8;
        public int Height => 8;
        public nint Handle => 0;
        public bool IsValid => true;
    }

    /// <summary>
    /// The default tolerance suits positions set directly; the movement test passes a wider one for
    /// its end point.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// Without lerp mode, a window narrower than the base blends from ratio/base to 1 by
    /// heightWidth: 1.333/1.778 = 0.75, and at 0.5 it is 0.875. A wider window blends from 1 to
    /// ratio/base instead: 2560×1080 gives 4/3, and at 0.5 it is 7/6. The extra scale multiplies
    /// the result. In lerp mode the scale runs from 1 at the base ratio to lerpScale at lerpRatio:
    /// 1680×1080 lies halfway, so 0.5 gives 0.75.
    /// </summary>
    public static TheoryData<float, float, float, float, float, bool, float, float, float> Ratios => new()
    {
        // window w, h, baseRatio, heightWidth, additional, lerp mode, lerpRatio, lerpScale, expected scale
        { 1920, 1080, 16f / 9, 0, 1, false, 0, 1, 1 },
        { 1440, 1080, 16f / 9, 0, 1, false, 0, 1, 0.75f },
        { 1440, 1080, 16f / 9, 0.5f, 1, false, 0, 1, 0.875f },
        { 1440, 1080, 16f / 9, 1, 1, false, 0, 1, 1 },
        { 2560, 1080, 16f / 9, 0, 1, false, 0, 1, 1 },
        { 2560, 1080, 16f / 9, 0.5f, 1, false, 0, 1, 7f / 6 },
        { 2560, 1080, 16f / 9, 0.5f, 2, false, 0, 1, 7f / 3 },
        { 2000, 1000, 5, 0, 1, false, 0, 1, 0.8f },       // the base ratio is held to 2.5
        { 1440, 1080, 16f / 9, 3, -1, false, 0, 1, 0 },   // height/width held to 1, the extra scale to 0
        { 1440, 1080, 16f / 9, 0, 1, true, 4f / 3, 0.5f, 0.5f },
        { 1920, 1080, 16f / 9, 0, 1, true, 4f / 3, 0.5f, 1 },
        { 1680, 1080, 16f / 9, 0, 1, true, 4f / 3, 0.5f, 0.75f },
        { 1680, 1080, 16f / 9, 0, 1, true, 4f / 3, 0.1f, 0.65f }, // the lerp scale is held to at least 0.3
    };

    [Theory]
    [MemberData(nameof(Ratios))]
    public void The_scene_scaler_scales_uniformly_with_the_window_ratio(
        float width, float height, float baseRatio, float heightWidth, float extra, bool lerp, float lerpRatio, float lerpScale, float expected)
    {
        // The window size is set before the scene opens, so the scaler's first pass already sees
        // it.
        _game.Host.Screen.WindowSize = new Vector2(width, height);
        Node scaled = null!;
        _game.Open(scene =>
        {
            scaled = scene.Add("Table");
            var s = scaled.AddComponent<SceneScaler>();
            s.baseRatio = baseRatio;
            s.Height_Width = heightWidth;
            s.additionalScale = extra;
            s.useLerpScale = lerp;
            // Outside lerp mode lerpRatio keeps its default, as the row's 0 is only a filler.
            if (lerp) s.lerpRatio = lerpRatio;
            s.lerpScale = lerpScale;
        });
        Near(new Vector3(expected, expected, expected), scaled.LocalScale);
    }

    [Fact]
    public void The_scene_scaler_follows_a_window_resize_and_a_setting_change_and_writes_its_debug_line()
    {
        _game.Host.Screen.WindowSize = new Vector2(1920, 1080);
        SceneScaler scaler = null!;
        _game.Open(scene =>
        {
            scaler = scene.Add("Table").AddComponent<SceneScaler>();
            scaler.debug = true;
        });
        // The line is compared in full, including the missing spaces between its parts, so a
        // change to the format breaks this test.
        Assert.Contains("width: 1920 ; height: 1080 ;baseW/baseH: 1.7777778currW/currH: 1.7777778 ;scale: 1", _game.Infos);
        _game.Host.Screen.WindowSize = new Vector2(1440, 1080);
        _game.Host.Step();
        Assert.Equal(0.75f, scaler.Node.LocalScale.X, 4);
        scaler.Height_Width = 1;
        _game.Host.Step();
        Assert.Equal(1f, scaler.Node.LocalScale.X, 4);
        // Counted after the last real change, so five idle frames must leave the number as it is.
        int lines = _game.Infos.Count(l => l.StartsWith("width: ", StringComparison.Ordinal));
        _game.Host.Step(5);
        Assert.Equal(lines, _game.Infos.Count(l => l.StartsWith("width: ", StringComparison.Ordinal))); // nothing changed, nothing applied
    }

    [Fact]
    public void The_auto_offset_moves_its_node_by_the_share_of_its_offset_that_the_ratio_calls_for()
    {
        _game.Host.Screen.WindowSize = new Vector2(1680, 1080); // halfway from 16:9 to 4:3
        Node moved = null!;
        AutoOffset offset = null!;
        _game.Open(scene =>
        {
            moved = scene.Add("Panel");
            moved.LocalPosition = new Vector3(10, 20, 0);
            offset = moved.AddComponent<AutoOffset>();
            offset.baseRatio = 16f / 9;
            offset.lerpRatio = 4f / 3;
            offset.lerpOffset = new Vector3(0, 100, 0);
        });
        // The ratio 1.556 lies halfway between 1.778 and 1.333, so half of the offset of 100 is
        // added to the starting y: 20 + 50 = 70.
        Near(new Vector3(10, 70, 0), moved.LocalPosition);
        _game.Host.Screen.WindowSize = new Vector2(1440, 1080);
        _game.Host.Step();
        // At 4:3 the whole offset applies, counted from the starting position and not from the
        // last one: 20 + 100, not 70 + 100.
        Near(new Vector3(10, 120, 0), moved.LocalPosition);
        offset.lerpOffset = new Vector3(0, 100, 1e-6f); // below the threshold: ignored
        _game.Host.Step();
        Near(new Vector3(10, 120, 0), moved.LocalPosition);
        // Compared exactly, because Near would also accept a z of 1e-6 and so miss the tiny offset
        // being applied.
        Assert.Equal(0f, moved.LocalPosition.Z);
        offset.lerpOffset = new Vector3(0, -100, 0);
        _game.Host.Step();
        // The new offset replaces the old one: 20 − 100 = −80.
        Near(new Vector3(10, -80, 0), moved.LocalPosition);
    }

    [Fact]
    public void A_scene_curve_makes_three_default_handles_without_a_rect_and_four_across_its_rect()
    {
        SceneCurve plain = null!, wide = null!;
        int changes = 0;
        _game.Open(scene =>
        {
            plain = scene.Add("Path").AddComponent<SceneCurve>();
            // The listener is added after the component and still hears one change, so the default
            // curve is made later than AddComponent.
            plain.ChangeCurveEvent.AddListener(() => changes++);
            var canvas = UiFactory.Canvas(scene);
            wide = UiFactory.Node(canvas, "Wide", new Vector2(300, 50)).AddComponent<SceneCurve>();
        });
        Assert.True(plain.created);
        Assert.Equal(1, changes);
        Assert.Equal([new Vector3(-100, 0, 0), Vector3.Zero, new Vector3(100, 0, 0)], plain.curve!.handlesPositions);
        // The rect is 300 wide, so four handles spaced 100 apart run from edge to edge, centred on
        // the node.
        Assert.Equal([new Vector3(-150, 0, 0), new Vector3(-50, 0, 0), new Vector3(50, 0, 0), new Vector3(150, 0, 0)], wide.curve!.handlesPositions);
        Assert.Equal(2, _game.Infos.Count(l => l == "createdTrue"));

        plain.AddPoint(new Vector3(100, 100, 0));
        plain.ChangePoint(0, new Vector3(-100, -50, 0));
        // The integer overload takes a handle index and puts a new point midway to the next
        // handle; the Vector3 overload above appends one at the end. The new point lands at index
        // 1, which is why RemovePoint(1) takes it out again.
        plain.AddPoint(0);
        plain.RemovePoint(1);
        // One change from the creation and one from each of the four edits.
        Assert.Equal(5, changes);
        // (-100,-50) (0,0) (100,0) (100,100): the midpoint added and removed again
        Assert.Equal(MathF.Sqrt(100 * 100 + 50 * 50) + 200, plain.Length, 3);
    }

    /// <summary>
    /// The speed changes evenly from start to end, so the mean speed gives the time. The first
    /// three rows average 100 and need 2 seconds for 200 units; the last averages 175 and needs
    /// about 1.14. A start or end speed of 0 must still arrive.
    /// </summary>
    [Theory]
    [InlineData(100f, 100f)]
    [InlineData(0f, 200f)]
    [InlineData(200f, 0f)]
    [InlineData(50f, 300f)]
    public void Moving_along_a_scene_curve_reaches_the_end_in_the_time_the_speeds_call_for(float startSpeed, float endSpeed)
    {
        SceneCurve path = null!;
        Node mover = null!;
        _game.Open(scene =>
        {
            var holder = scene.Add("Holder");
            // The holder is moved off the origin to show that handles are local to it: the path
            // runs in world space from x = 1000 to 1200.
            holder.LocalPosition = new Vector3(1000, 500, 0);
            path = holder.AddComponent<SceneCurve>();
            path.curve = new CRCurve([Vector3.Zero, new Vector3(100, 0, 0), new Vector3(200, 0, 0)]);
            mover = scene.Add("Coin");
        });
        int done = 0;
        path.MoveAlongPath(mover, null, startSpeed, endSpeed, delay: 0.5f, () => done++);
        Assert.Contains("move: 0.5", _game.Infos);
        // length 200 at the mean speed: 2·200 / (v0 + v1) seconds after the delay
        float seconds = 400 / (startSpeed + endSpeed);
        _game.Host.StepSeconds(0.45f);
        Assert.Equal(Vector3.Zero, mover.Position); // waits where it is
        var positions = new List<float>();
        // The loop stops about 0.1 seconds short. With the 0.45 already waited it ends before
        // delay plus travel time, and the 0.3 seconds stepped afterwards carry the mover past it.
        for (float t = 0; t < seconds - 0.1f; t += GameWorld.Frame)
        {
            _game.Host.Step();
            positions.Add(mover.Position.X);
        }
        Assert.Equal(0, done);
        Assert.True(mover.Position.X < 1200, "not there before its time");
        Assert.All(positions.Zip(positions.Skip(1)), p => Assert.True(p.Second >= p.First, "never goes back"));
        _game.Host.StepSeconds(0.3f);
        Assert.Equal(1, done);
        Near(new Vector3(1200, 500, 0), mover.Position, 1e-2f);
        _game.Host.StepSeconds(0.5f);
        // More time after the arrival must not call the callback again.
        Assert.Equal(1, done);
    }

    [Fact]
    public void A_created_sprite_sits_under_its_parent_at_the_world_position_with_unit_scale_order_and_layer()
    {
        Node parent = null!;
        var sprite = new Sprite(new Picture("dot"));
        _game.Open(scene =>
        {
            parent = scene.Add("Lines");
            parent.LocalPosition = new Vector3(100, 50, 0);
            parent.LocalScale = new Vector3(2, 2, 1);
        });
        SpriteRenderer plain = null!, ordered = null!, layered = null!, loose = null!;
        _game.OnMainThread(() =>
        {
            // The position is given in world space and converted for the parent: (300 − 100) / 2 =
            // 100 and (250 − 50) / 2 = 100.
            plain = Creator.CreateSpriteAtPosition(parent, sprite, new Vector3(300, 250, 0));
            // A single number is the order, with the layer left at 0; with two numbers, as in the
            // next call, the layer comes first.
            ordered = Creator.CreateSpriteAtPosition(parent, sprite, new Vector3(0, 0, 0), 7);
            layered = Creator.CreateSpriteAtPosition(parent, sprite, new Vector3(0, 0, 0), 3, 9);
            loose = Creator.CreateSpriteAtPosition(null, sprite, new Vector3(5, 6, 0));
        });
        Assert.Same(parent, plain.Node.Parent);
        Assert.Equal("", plain.Node.Name);
        Near(new Vector3(300, 250, 0), plain.Node.Position);
        Near(new Vector3(100, 100, 0), plain.Node.LocalPosition);
        Assert.Equal(Vector3.One, plain.Node.LocalScale);
        Assert.Same(sprite, plain.Sprite);
        Assert.Equal((0, 0), (plain.SortingLayer, plain.SortingOrder));
        Assert.Equal((0, 7), (ordered.SortingLayer, ordered.SortingOrder));
        Assert.Equal((3, 9), (layered.SortingLayer, layered.SortingOrder));
        Assert.Null(loose.Node.Parent);
        Assert.True(loose.IsActiveAndEnabled, "a sprite without a parent is in the scene on screen");
        Near(new Vector3(5, 6, 0), loose.Node.Position);
    }

    [Fact]
    public void Templates_are_built_under_their_parent_at_a_position_and_their_sprites_take_the_layer_and_order()
    {
        PrefabInstantiator maker = null!;
        // A template is a function that builds a fresh node on every call, so the copies share
        // nothing. The sprite sits on a child to show that layer and order reach below the root.
        Func<Node> coin = () =>
        {
            var n = new Node("Coin");
            n.AddChild(new Node("Face")).AddComponent<SpriteRenderer>();
            return n;
        };
        _game.Open(scene =>
        {
            maker = scene.Add("Maker").AddComponent<PrefabInstantiator>();
            maker.prefab = coin;
        });
        var made = maker.InstantiatePrefab()!;
        Assert.Same(maker.Node, made.Parent);
        // Without a template the result is null, not an exception.
        Assert.Null(new PrefabInstantiator().InstantiatePrefab());
        Node placed = null!;
        _game.OnMainThread(() => placed = Creator.InstantiatePrefabAtPosition(coin, maker.Node, new Vector3(4, 5, 0), 2, 11)!);
        Near(new Vector3(4, 5, 0), placed.Position);
        var face = placed.FindChild("Face")!.GetComponent<SpriteRenderer>()!;
        Assert.Equal((2, 11), (face.SortingLayer, face.SortingOrder));

        Node brief = null!;
        _game.OnMainThread(() => brief = Creator.InstantiatePrefabAtPosition(coin, maker.Node, Vector3.Zero, destroyTime: 1f)!);
        _game.Host.StepSeconds(0.9f);
        Assert.True(brief.IsAlive());
        _game.Host.StepSeconds(0.2f);
        Assert.False(brief.IsAlive());

        int finished = 0;
        Node animated = null!;
        // The template has no AnimCallBack of its own; the call puts one on the new node and ties
        // the callback to it.
        _game.OnMainThread(() => animated = Creator.InstantiateAnimPrefabAtPosition(coin, maker.Node, new Vector3(7, 0, 0), () => finished++)!);
        Near(new Vector3(7, 0, 0), animated.Position);
        // No timer ends this node: it lives until the end event arrives, which calls back and then
        // destroys it.
        _game.Host.Step(30);
        Assert.True(animated.IsAlive());
        animated.GetComponent<AnimCallBack>()!.EndCallBack(); // the animation's end event
        Assert.Equal(1, finished);
        Assert.False(animated.IsAlive());
    }

    [Fact]
    public void The_toggle_switches_its_node_at_once_or_after_its_delay()
    {
        SceneObjectToggle toggle = null!;
        _game.Open(scene => toggle = scene.Add("Badge").AddComponent<SceneObjectToggle>());
        var node = toggle.Node;
        toggle.Toggle();
        Assert.False(node.ActiveSelf);
        toggle.Toggle();
        Assert.True(node.ActiveSelf);
        // SetInvActive takes the opposite of the wanted state, so true switches the node off.
        toggle.SetInvActive(true);
        Assert.False(node.ActiveSelf);
        toggle.SetActive(true);
        Assert.True(node.ActiveSelf);

        toggle.SetActiveFalse(1f);
        // The delayed call is pending under the method's own name, so renaming the method would
        // break this check.
        Assert.True(toggle.IsInvoking("SetActiveFalse"));
        _game.Host.StepSeconds(0.9f);
        Assert.True(node.ActiveSelf);
        _game.Host.StepSeconds(0.2f);
        Assert.False(node.ActiveSelf);
        toggle.SetActiveTrue(0.5f); // still runs while its node is off
        _game.Host.StepSeconds(0.6f);
        Assert.True(node.ActiveSelf);

        var sprite = new Sprite(new Picture("star"));
        // The renderer is added long after the toggle, so SetSprite must find it at the time of
        // the call.
        var renderer = node.AddComponent<SpriteRenderer>();
        toggle.SetSprite(sprite);
        Assert.Same(sprite, renderer.Sprite);
    }

    [Fact]
    public void Image_helper_labels_sorting_callbacks_and_the_kept_node_do_what_the_scene_asks()
    {
        ImageHelper helper = null!;
        Image own = null!, child = null!;
        Text label = null!;
        SpriteRenderer renderer = null!;
        _game.Open(scene =>
        {
            var canvas = UiFactory.Canvas(scene);
            own = UiFactory.Image(canvas, "Panel", new Vector2(100, 100), ColorF.White);
            child = UiFactory.Image(own.Node, "Icon", new Vector2(10, 10), ColorF.White);
            helper = own.Node.AddComponent<ImageHelper>();
            label = UiFactory.Text(canvas, "Score", "", new Vector2(100, 40));
            label.Node.AddComponent<OutTextMesh>();
            var sprite = scene.Add("Sprite");
            renderer = sprite.AddComponent<SpriteRenderer>();
            var sorter = sprite.AddComponent<SpriteText>();
            // These values are set after AddComponent and still reach the renderer, so the sorter
            // applies them later, while the scene opens.
            sorter.sortingLayerID = 2;
            sorter.sortingOrder = 40;
            scene.Add("Keeper").AddComponent<DontDestroyObj>();
        });

        helper.SetAlpha(0.25f);
        // SetAlpha leaves the child alone; only the variant with children touches both.
        Assert.Equal((0.25f, 1f), (own.Alpha, child.Alpha));
        helper.SetAlphaWithChildren(0.5f);
        Assert.Equal((0.5f, 0.5f), (own.Alpha, child.Alpha));
        helper.color = ColorF.Red;
        helper.SetColor(0.5f);
        // With a time given, the colour does not jump: the alpha is unchanged right after the
        // call, and the target is reached within 0.6 seconds. SetColorWithChildren without a time
        // acts at once.
        Assert.Equal(0.5f, own.Alpha);
        _game.Host.StepSeconds(0.6f);
        Assert.Equal(ColorF.Red, own.Color);
        helper.color = ColorF.Blue;
        helper.SetColorWithChildren();
        Assert.Equal((ColorF.Blue, ColorF.Blue), (own.Color, child.Color));

        // Looked up as OutText although OutTextMesh was added: callers can use the general type.
        var outText = label.Node.GetComponent<OutText>()!;
        outText.IntToText(-1250);
        Assert.Equal("-1250", label.Value);
        outText.SetText("WIN");
        Assert.Equal("WIN", label.Value);

        Assert.Equal((2, 40), (renderer.SortingLayer, renderer.SortingOrder));

        var callback = new AnimCallBack();
        int ended = 0;
        // Ending before a callback is set does nothing, so the count of 1 comes from the second
        // call.
        callback.EndCallBack();
        callback.SetEndCallBack(() => ended++);
        callback.EndCallBack();
        Assert.Equal(1, ended);

        // Opening another scene clears the nodes of the first, and only the node marked with
        // DontDestroyObj is still found.
        _game.Open(_ => { });
        Assert.NotNull(_game.World.Find("Keeper"));
        Assert.Null(_game.World.Find("Panel"));
    }
}
