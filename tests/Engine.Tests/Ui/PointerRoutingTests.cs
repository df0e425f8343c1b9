/*
 * Checks how pointer and key input travels from the headless host to nodes: which node is hit,
 * which events it gets and in what order, and when a press becomes a click, a drag, a selection or
 * a back key. Tests build boxes, buttons or fields on a UiKit, drive the host's pointer or
 * keyboard, and read a log, a click counter or a control's state. Recorders given the same log
 * list show the order of events across nodes. ButtonEdges, which turns raw button events into
 * per-frame edges, is also tested without a host.
 */
using System.Numerics;
using Casino.Engine.Input;
using Casino.Engine.Render;
using Casino.Engine.Ui;

namespace Casino.Engine.Tests.Ui;

public sealed class PointerRoutingTests
{
    [Fact]
    public void The_later_sibling_and_the_deeper_node_win_an_overlap()
    {
        using var k = new UiKit();
        var log = new List<string>();
        var a = k.Box("A", new Vector2(200, 200), Vector2.Zero);
        var b = k.Box("B", new Vector2(200, 200), new Vector2(50, 0));
        // The child covers x -100 to -60 and B starts at -50, so a tap at -80 cannot touch B.
        var child = k.Box("Child", new Vector2(40, 40), new Vector2(-80, 0), a.Node);
        a.Log = b.Log = child.Log = log;

        k.Host.TapAt(new Vector2(25, 0)); // A and B overlap here; B is later
        Assert.Equal(["enter:B", "down:B", "up:B", "click:B"], log);

        // The second tap also moves the pointer off B, which may log events of its own, so only
        // the clicks are compared from here on.
        log.Clear();
        k.Host.TapAt(new Vector2(-80, 0)); // only A and its child; the child is deeper
        Assert.Contains("click:Child", log);
        Assert.DoesNotContain("click:A", log);
    }

    [Fact]
    public void Higher_sort_order_beats_creation_order_and_overlays_beat_everything()
    {
        using var k = new UiKit();
        var log = new List<string>();
        // High is created first, so if creation order decided, Low would win the tap.
        var high = k.NewCanvas("High", sortOrder: 10);
        var low = k.NewCanvas("Low", sortOrder: 5);
        var hi = k.Box("OnHigh", new Vector2(300, 300), Vector2.Zero, high);
        var lo = k.Box("OnLow", new Vector2(300, 300), Vector2.Zero, low);
        hi.Log = lo.Log = log;

        k.Host.TapAt(Vector2.Zero);
        Assert.Contains("click:OnHigh", log);
        Assert.DoesNotContain("click:OnLow", log);

        // The overlay has the lowest sort order of the three canvases, so only its overlay flag
        // can put it on top.
        var overlay = k.NewCanvas("Overlay", sortOrder: -100, overlay: true);
        var ov = k.Box("OnOverlay", new Vector2(300, 300), Vector2.Zero, overlay);
        ov.Log = log;
        log.Clear();
        k.Host.TapAt(Vector2.Zero);
        Assert.Contains("click:OnOverlay", log);
        Assert.DoesNotContain("click:OnHigh", log);
    }

    [Fact]
    public void A_click_needs_press_and_release_on_the_same_button()
    {
        using var k = new UiKit();
        var a = UiFactory.Button(k.Canvas, "A", "A", new Vector2(200, 100), new Vector2(-300, 0));
        var b = UiFactory.Button(k.Canvas, "B", "B", new Vector2(200, 100), new Vector2(300, 0));
        int clicksA = 0, clicksB = 0;
        a.OnClick.AddListener(() => clicksA++);
        b.OnClick.AddListener(() => clicksB++);

        k.Host.Tap("A");
        Assert.Equal(1, clicksA);

        // press on A, release on B: neither clicks
        k.Host.DragBetween(new Vector2(-300, 0), new Vector2(300, 0));
        // press on A, released in empty space: no click
        k.Host.DragBetween(new Vector2(-300, 0), new Vector2(-300, 400));
        Assert.Equal(1, clicksA);
        Assert.Equal(0, clicksB);

        // press on A, slide off and back onto it before releasing: a click
        k.Host.MovePointer(new Vector2(-300, 0));
        k.Host.Input.Press();
        k.Host.Step();
        k.Host.MovePointer(new Vector2(-300, 400));
        // Off the button a held press shows as Normal, yet it is not forgotten: coming back shows
        // Pressed again and the release counts. These asserts need no Step, as the state has
        // already followed when MovePointer returns.
        Assert.Equal(SelectionState.Normal, a.CurrentState);
        k.Host.MovePointer(new Vector2(-290, 0));
        Assert.Equal(SelectionState.Pressed, a.CurrentState);
        k.Host.Input.Release();
        k.Host.Step();
        Assert.Equal(2, clicksA);
    }

    [Fact]
    public void A_press_and_release_inside_one_frame_is_down_then_up_then_a_click()
    {
        using var k = new UiKit();
        var log = new List<string>();
        var a = k.Box("A", new Vector2(200, 200), new Vector2(-300, 0));
        a.Log = log;
        var button = UiFactory.Button(k.Canvas, "Continue", "Continue", new Vector2(200, 100), new Vector2(300, 0));
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        k.Host.MovePointer(new Vector2(-300, 0));
        // Drops the enter event of the move, so the log holds only what the quick click causes.
        log.Clear();
        k.Host.Input.QuickClick();
        k.Host.Step();
        Assert.Equal(["down:A", "up:A", "click:A"], log);

        k.Host.MovePointer(new Vector2(300, 0));
        k.Host.Input.QuickClick();
        k.Host.Step();
        Assert.Equal(1, clicks);
        // The pointer still rests on the button after the release, so it ends as Highlighted and
        // not Normal.
        Assert.Equal(SelectionState.Highlighted, button.CurrentState);
        // the next quick click, a frame later, is a click of its own
        k.Host.Input.QuickClick();
        k.Host.Step();
        Assert.Equal(2, clicks);
    }

    /// <summary>
    /// Several clicks in one frame read as a single press and release, so DUDU gives the same
    /// result as DU. A release without a press before it gives no edge.
    /// </summary>
    [Theory]
    // events between two frames, starting up: what the frame reads (pressed, released, down after)
    [InlineData("", false, false, false)]
    [InlineData("D", true, false, true)]
    [InlineData("DU", true, true, false)] // a touchpad tap: a click
    [InlineData("DUDU", true, true, false)]
    [InlineData("U", false, false, false)] // a stray release
    public void Button_events_between_frames_read_as_their_edges(string events, bool pressed, bool released, bool down)
    {
        var edges = new ButtonEdges();
        foreach (char e in events) edges.Record(PointerButton.Left, e == 'D');
        // The polled state is false in each row, since the only row without events expects down to
        // be false. Row D therefore reads as down from its event alone.
        edges.Update([down && events.Length == 0, false, false]);
        Assert.Equal((pressed, released, down),
            (edges.WasPressed(PointerButton.Left), edges.WasReleased(PointerButton.Left), edges.IsDown(PointerButton.Left)));
    }

    [Fact]
    public void A_release_and_new_press_inside_one_frame_end_the_press_then_start_the_next_one_frame_later()
    {
        var edges = new ButtonEdges();
        edges.Record(PointerButton.Left, true);
        edges.Update([true, false, false]);
        Assert.True(edges.WasPressed(PointerButton.Left) && edges.IsDown(PointerButton.Left));

        edges.Record(PointerButton.Left, false);
        edges.Record(PointerButton.Left, true);
        // The frame cannot show an up followed by a down as one held button, so it reports the
        // release and keeps the new press back. Down reads false here although the polled state is
        // already true.
        edges.Update([true, false, false]);
        Assert.Equal((false, true, false), (edges.WasPressed(PointerButton.Left), edges.WasReleased(PointerButton.Left), edges.IsDown(PointerButton.Left)));
        // No new event came in, so the press reported now is the one held back from the frame
        // before.
        edges.Update([true, false, false]);
        Assert.Equal((true, false, true), (edges.WasPressed(PointerButton.Left), edges.WasReleased(PointerButton.Left), edges.IsDown(PointerButton.Left)));

        // without events (a library that only polls) the polled state gives the edges
        edges.Update([false, true, false]);
        Assert.True(edges.WasReleased(PointerButton.Left) && edges.WasPressed(PointerButton.Right));
    }

    [Fact]
    public void A_sprite_swap_button_rests_on_whatever_picture_its_image_was_given_while_at_rest()
    {
        using var k = new UiKit();
        Sprite Pic(string name) => new(k.Host.Renderer.CreateTexture(4, 4, new byte[64], name), name);
        var b = UiFactory.Button(k.Canvas, "Bet", "", new Vector2(200, 100));
        var image = (Image)b.TargetGraphic!;
        var (normal, hover, down, swapped) = (Pic("normal"), Pic("hover"), Pic("down"), Pic("swapped"));
        image.Sprite = normal;
        b.Transition = Transition.SpriteSwap;
        b.HighlightedSprite = hover;
        b.PressedSprite = down;
        k.Host.Step();

        var states = new List<Sprite?>();
        // Records the picture when hovered, when pressed and after leaving. It ends with the
        // pointer far from the button, so a sprite assigned between two visits is assigned at
        // rest.
        void Visit()
        {
            k.Host.MovePointer(Casino.Engine.Hosts.HeadlessHost.CenterOf(b.Node));
            states.Add(image.Sprite);
            k.Host.Input.Press();
            k.Host.Step();
            states.Add(image.Sprite);
            k.Host.Input.Release();
            k.Host.Step();
            k.Host.MovePointer(new Vector2(-900, -500));
            states.Add(image.Sprite);
        }
        Visit();
        // The button shows its states through the same Sprite property, so it has to tell a
        // picture set from outside from one it put there itself.
        image.Sprite = swapped; // set by game code while the button rests
        Visit();
        // a resting picture that is one of the state pictures is still the resting one
        image.Sprite = down;
        Visit();
        // Three visits give three pictures each. The last of each three is the resting one:
        // normal, then swapped, then down, which the third visit must restore although it is also
        // the pressed picture.
        Assert.Equal([hover, down, normal, hover, down, swapped, hover, down, down], states);
    }

    [Fact]
    public void Disabled_buttons_and_buttons_under_a_non_interactable_group_do_not_click()
    {
        using var k = new UiKit();
        var b = UiFactory.Button(k.Canvas, "Buy", "Buy", new Vector2(200, 100));
        int clicks = 0;
        b.OnClick.AddListener(() => clicks++);
        b.Interactable = false;
        k.Host.Tap("Buy");
        Assert.Equal(0, clicks);
        Assert.Equal(SelectionState.Disabled, b.CurrentState);
        Assert.Equal(ColorBlock.Default.Disabled, b.TargetGraphic!.Tint);

        b.Interactable = true;
        // The group sits on the canvas, an ancestor of the button, whose own Interactable is true
        // again. Both must allow the click.
        var group = k.Canvas.AddComponent<CanvasGroup>();
        group.Interactable = false;
        k.Host.Tap("Buy");
        Assert.Equal(0, clicks);

        group.Interactable = true;
        k.Host.Tap("Buy");
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_group_that_does_not_block_raycasts_lets_the_press_through_to_what_is_below()
    {
        using var k = new UiKit();
        var log = new List<string>();
        var below = k.Box("Below", new Vector2(300, 300), Vector2.Zero);
        var panel = UiFactory.Node(k.Canvas, "Panel", new Vector2(400, 400));
        var above = k.Box("Above", new Vector2(300, 300), Vector2.Zero, panel);
        below.Log = above.Log = log;
        // The group is on the panel, not on Above itself, so the second tap shows that its setting
        // reaches the children.
        var group = panel.AddComponent<CanvasGroup>();

        k.Host.TapAt(Vector2.Zero);
        Assert.Contains("click:Above", log);

        log.Clear();
        group.BlocksRaycasts = false;
        k.Host.TapAt(Vector2.Zero);
        Assert.Contains("click:Below", log);
        Assert.DoesNotContain("click:Above", log);
    }

    [Fact]
    public void A_mask_clips_hits_to_its_rect()
    {
        using var k = new UiKit();
        var log = new List<string>();
        var below = k.Box("Below", new Vector2(800, 800), Vector2.Zero);
        var window = UiFactory.Image(k.Canvas, "Window", new Vector2(200, 200), ColorF.White).Node;
        // The window's own image is taken out of the hit test, so only Wide and Below compete. The
        // mask clips all the same.
        window.GetComponent<Image>()!.RaycastTarget = false;
        window.AddComponent<Mask>();
        var wide = k.Box("Wide", new Vector2(600, 100), Vector2.Zero, window);
        below.Log = wide.Log = log;

        k.Host.TapAt(new Vector2(50, 0)); // inside the mask
        Assert.Contains("click:Wide", log);

        log.Clear();
        // Wide reaches x 300 but the mask ends at 100, so the tap goes through to Below, which
        // reaches 400.
        k.Host.TapAt(new Vector2(250, 0)); // on the wide child, but outside the mask
        Assert.Contains("click:Below", log);
        Assert.DoesNotContain("click:Wide", log);
    }

    [Fact]
    public void Graphics_that_are_not_raycast_targets_or_are_inactive_are_passed_over()
    {
        using var k = new UiKit();
        var log = new List<string>();
        var below = k.Box("Below", new Vector2(300, 300), Vector2.Zero);
        var ghost = k.Box("Ghost", new Vector2(300, 300), Vector2.Zero);
        var hidden = k.Box("Hidden", new Vector2(300, 300), Vector2.Zero);
        below.Log = ghost.Log = hidden.Log = log;
        // Ghost and Hidden were added after Below and would otherwise win the overlap. The exact
        // log shows that they do not even get an enter event.
        ghost.Node.GetComponent<Image>()!.RaycastTarget = false;
        hidden.Node.SetActive(false);

        k.Host.TapAt(Vector2.Zero);
        Assert.Equal(["enter:Below", "down:Below", "up:Below", "click:Below"], log);
    }

    [Fact]
    public void Events_bubble_to_the_nearest_ancestor_with_a_handler()
    {
        using var k = new UiKit();
        var button = UiFactory.Button(k.Canvas, "Play", "Play", new Vector2(300, 120));
        var label = button.Node.FindChild("Text")!.GetComponent<Text>()!;
        label.RaycastTarget = true; // the label is hit, the button above it handles
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        k.Host.Tap("Play/Text");
        Assert.Equal(1, clicks);
        // The raycast result keeps the node that was really hit, although the click was handled by
        // its parent.
        Assert.Equal(label.Node, k.Host.Router.Data.PointerCurrentRaycast.Node);
    }

    [Fact]
    public void Moving_over_nodes_sends_enter_and_exit_once_per_change()
    {
        using var k = new UiKit();
        var log = new List<string>();
        var outer = k.Box("Outer", new Vector2(600, 400), Vector2.Zero);
        var inner = k.Box("Inner", new Vector2(100, 100), Vector2.Zero, outer.Node);
        outer.Log = inner.Log = log;

        k.Host.MovePointer(new Vector2(200, 0));
        k.Host.MovePointer(new Vector2(210, 0));
        Assert.Equal(["enter:Outer"], log);
        // Moving onto the inner box sends no exit to the outer one, because the pointer is still
        // inside its child. On leaving both, the inner exit comes first.
        k.Host.MovePointer(Vector2.Zero);
        Assert.Equal(["enter:Outer", "enter:Inner"], log);
        k.Host.MovePointer(new Vector2(800, 0));
        Assert.Equal(["enter:Outer", "enter:Inner", "exit:Inner", "exit:Outer"], log);
    }

    [Fact]
    public void A_drag_begins_past_the_threshold_then_drags_drops_and_ends()
    {
        using var k = new UiKit();
        var source = k.Box("Chip", new Vector2(100, 100), new Vector2(-300, 0));
        var drag = source.Node.AddComponent(new DragRecorder());
        var target = k.Box("Area", new Vector2(300, 300), new Vector2(300, 0));
        var drop = target.Node.AddComponent(new DragRecorder());

        // a wobble under the threshold is still a tap
        k.Host.DragBetween(new Vector2(-300, 0), new Vector2(-294, 0), steps: 3);
        Assert.Empty(drag.Log);
        Assert.Equal(1, source.Count("click"));

        k.Host.DragBetween(new Vector2(-300, 0), new Vector2(300, 0), steps: 6);
        Assert.Equal("begin:Chip", drag.Log[0]);
        Assert.Equal("end:Chip", drag.Log[^1]);
        // The path is 600 units in six steps of 100. The count is a lower bound, so it does not
        // fix whether the step that begins the drag also sends a drag event.
        Assert.True(drag.Log.Count(l => l == "drag:Chip") >= 5);
        // The target's recorder gets only the drop; begin, drag and end go to the source, even
        // with the pointer far outside it.
        Assert.Equal(["drop:Area"], drop.Log);
        Assert.Equal(new Vector2(300, 0), drag.DragPositions[^1]);
        // the drag took over, so the release over the target is no click for the source
        Assert.Equal(1, source.Count("click"));
        Assert.Equal(0, target.Count("click"));
    }

    [Fact]
    public void Selection_follows_the_last_pressed_control_and_clears_on_empty_space()
    {
        using var k = new UiKit();
        var a = UiFactory.Button(k.Canvas, "Red", "Red", new Vector2(200, 100), new Vector2(-300, 0));
        UiFactory.Button(k.Canvas, "Black", "Black", new Vector2(200, 100), new Vector2(300, 0));
        string? seenInHandler = null;
        // The selection is read inside the handler to check that it is already set when the click
        // is delivered, not just afterwards.
        a.OnClick.AddListener(() => seenInHandler = k.Host.Events.CurrentSelected?.Name);

        k.Host.Tap("Red");
        Assert.Equal("Red", seenInHandler);
        Assert.Equal("Red", k.Host.Events.LastPressed?.Name);
        k.Host.Tap("Black");
        Assert.Equal("Black", k.Host.Events.CurrentSelected?.Name);
        // Nothing lies at this point, and pressing there clears the selection instead of leaving
        // it on Black.
        k.Host.TapAt(new Vector2(0, 400));
        Assert.Null(k.Host.Events.CurrentSelected);
    }

    [Fact]
    public void Escape_is_the_back_key_for_one_frame()
    {
        using var k = new UiKit();
        int backs = 0;
        k.Host.Events.BackKey += () => backs++;
        k.Host.PressKey(Key.Escape);
        // The flag is read straight after PressKey and is gone after one more Step, so code that
        // polls it has to look in that frame. The event fires once for the key press.
        Assert.True(k.Host.Events.BackKeyPressed);
        Assert.Equal(1, backs);
        k.Host.Step();
        Assert.False(k.Host.Events.BackKeyPressed);
        Assert.Equal(1, backs);
    }

    [Fact]
    public void Escape_in_a_focused_input_field_only_ends_the_typing()
    {
        using var k = new UiKit();
        var field = UiFactory.InputField(k.Canvas, "Name", "Name", new Vector2(400, 80));
        int backs = 0;
        k.Host.Events.BackKey += () => backs++;
        k.Host.Tap("Name");
        // The first Escape is used up by the focused field. Only the second, with nothing focused,
        // reaches BackKey.
        k.Host.PressKey(Key.Escape);
        Assert.False(field.IsFocused);
        Assert.Equal(0, backs);
        k.Host.PressKey(Key.Escape);
        Assert.Equal(1, backs);
    }

    /// <summary>
    /// BackKey is still raised when the key leaves the app, so listeners run in both modes. Typing
    /// suppresses the event as well as the quit.
    /// </summary>
    [Theory]
    [InlineData(false, false, false)]
    [InlineData(true, false, true)]
    [InlineData(true, true, false)] // escape that only ends the typing is no back key
    public void The_back_key_ends_the_run_only_when_it_is_left_to_the_platform(bool leavesApp, bool typing, bool quits)
    {
        using var k = new UiKit();
        int backs = 0;
        k.Host.Events.BackKey += () => backs++;
        k.Host.Events.BackKeyLeavesApp = leavesApp;
        if (typing)
        {
            UiFactory.InputField(k.Canvas, "Name", "Name", new Vector2(400, 80));
            k.Host.Tap("Name");
        }
        k.Host.PressKey(Key.Escape);
        Assert.Equal(quits, k.Host.QuitRequested);
        Assert.Equal(typing ? 0 : 1, backs);
        // The host is itself the registered application service, which is why the quit request can
        // be read from it.
        Assert.Same(k.Host, k.World.GetService<Casino.Engine.Platform.IApplication>());
    }

    [Fact]
    public void World_colliders_take_the_pointer_where_no_canvas_graphic_is()
    {
        using var k = new UiKit();
        var sprite = new Casino.Engine.Core.Node("Coin");
        sprite.LocalPosition = new Vector3(400, 200, 0);
        sprite.AddComponent<CircleCollider2D>().Radius = 50;
        var rec = sprite.AddComponent(new Recorder());
        k.World.Scenes.Current.Add(sprite);
        var cover = k.Box("Cover", new Vector2(100, 100), new Vector2(-400, 0));

        // The point is 20 right and 10 up from the coin's centre, about 22 units away and so
        // within the radius of 50. Cover ends at x -350 and is not involved.
        k.Host.TapAt(new Vector2(420, 210));
        Assert.Equal(1, rec.Count("click"));
        Assert.Equal(0, cover.Count("click"));
    }

    [Fact]
    public void A_handler_that_throws_is_logged_and_routing_goes_on()
    {
        using var k = new UiKit();
        var b = UiFactory.Button(k.Canvas, "Boom", "Boom", new Vector2(200, 100));
        int after = 0;
        // The throwing listener is added first, so the counter shows that later listeners still
        // run. The second tap shows that the button keeps working afterwards.
        b.OnClick.AddListener(() => throw new InvalidOperationException("test failure"));
        b.OnClick.AddListener(() => after++);
        k.Host.Tap("Boom");
        k.Host.Tap("Boom");
        Assert.Equal(2, after);
    }
}
