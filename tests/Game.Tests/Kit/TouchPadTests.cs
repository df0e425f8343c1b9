/*
 * Drives presses, drags and releases through a touch surface and compares the events that reach
 * the square targets with an expected sequence. The constructor lays three squares in the kit's
 * scene; a test then adds its surface, moves the pointer through the kit or its host, and reads
 * the kit's shared log, where entries stand in the order they were raised. Events of the surface
 * itself do not go to that log, so tests that need them count them with their own listeners.
 */
using System.Numerics;
using Casino.Engine.Ui;
using Pelk;

namespace Casino.Game.Tests.Kit;

public sealed class TouchPadTests : IDisposable
{
    // Back (-100..100) and Front (-50..150) overlap from -50 to 100, Front on top; Right is alone.
    private static readonly Vector2 Overlap = new(25, 0), OnlyBack = new(-80, 0), OnRight = new(500, 0), Nowhere = new(-800, -400);

    private readonly TouchKit _k = new();

    public TouchPadTests()
    {
        _k.Square("Back", Vector2.Zero, order: 1);
        _k.Square("Front", new Vector2(50, 0), order: 5);
        _k.Square("Right", OnRight, order: 1);
    }

    public void Dispose() => _k.Dispose();

    /// <summary>
    /// Attribute arguments must be constants, which a Vector2 is not, so the rows name their point.
    /// An unknown name falls through to Nowhere, which is how "nowhere" gets its point.
    /// </summary>
    private static Vector2 At(string name) => name switch
    {
        "overlap" => Overlap,
        "back" => OnlyBack,
        "right" => OnRight,
        _ => Nowhere,
    };

    [Theory]
    [InlineData("overlap", false, "down:Front down:Back", "Front")]
    [InlineData("overlap", true, "down:Front", "Front")]
    [InlineData("back", false, "down:Back", "Back")]
    [InlineData("nowhere", false, "", null)]
    public void A_press_reaches_the_targets_under_it_topmost_first(string where, bool onlyTop, string expected, string? first)
    {
        var pad = _k.Pad(onlyTop);
        int screenDowns = 0;
        TouchPadEventArgs? seen = null;
        pad.ScreenPointerDownEvent += e => { screenDowns++; seen = e; };

        _k.Press(At(where));

        Assert.Equal(expected, string.Join(' ', _k.Log));
        Assert.Equal(1, screenDowns); // the surface hears every press, on a target or not
        Assert.True(pad.IsTouched);
        Assert.Equal(first, seen!.firstSelected?.Node.Name);
        // One hit for each target told: "down:Front down:Back" gives 2, and the empty string gives
        // 0 because empty entries are removed. With only the topmost counting, the overlap has 1
        // hit, not 2.
        Assert.Equal(expected.Split(' ', StringSplitOptions.RemoveEmptyEntries).Length, seen.hits.Count);
        Assert.Equal(new Vector3(At(where), 0), pad.GetWorldTouchPos());
        Assert.Equal(_k.Host.Viewport.CanvasToWindow(At(where)), pad.ScreenTouchPos);

        _k.Release();
        Assert.False(pad.IsTouched);
    }

    [Theory]
    // From Right across Front into Back: Front is entered where it starts, Back a step later
    // (under Front), and Front left at the end, where only Back is.
    [InlineData(false, "down:Right begin:Right exit:Right enter:Front enter:Back exit:Front up:Right drop:Back")]
    // only the topmost counts: Back is under Front until the last step, where it is entered as Front is left
    [InlineData(true, "down:Right begin:Right exit:Right enter:Front enter:Back exit:Front up:Right drop:Back")]
    public void A_drag_enters_and_leaves_the_targets_on_its_way_and_drags_the_first(bool onlyTop, string expected)
    {
        var pad = _k.Pad(onlyTop);
        int screenDrags = 0, screenUps = 0;
        pad.ScreenDragEvent += _ => screenDrags++;
        pad.ScreenPointerUpEvent += _ => screenUps++;

        // 8 steps of 72.5 from 500 to -80: 427.5 355 282.5 210 137.5 65 -7.5 -80
        _k.Host.DragBetween(OnRight, OnlyBack, steps: 8);

        // Right ends at 400, so the move to 355 leaves it; 137.5 is the first point inside Front
        // (up to 150), 65 the first inside Back (up to 100), and -80 lies past Front's edge at
        // -50.
        Assert.Equal(expected, string.Join(' ', _k.Moves));
        Assert.Equal(8, _k.Log.Count(l => l == "drag:Right"));
        Assert.DoesNotContain(_k.Log, l => l.StartsWith("drag:", StringComparison.Ordinal) && l != "drag:Right");
        Assert.Equal(8, screenDrags);
        Assert.Equal(1, screenUps);
        var e = pad.tpea!;
        Assert.Equal(-72.5f, e.touchDeltaPosRaw.X, 3);
        Assert.Equal(new Vector2(-1, 0), e.DragDirection);
        Assert.Equal(new Vector2(-1, 0), e.PriorAxe);
        Assert.Equal(new Vector3(OnlyBack, 0), e.WorldPos);
        Assert.Equal("Back", Assert.Single(e.hits).Node.Name);
    }

    [Theory]
    [InlineData(false, "drop:Front drop:Back")]
    [InlineData(true, "drop:Front")]
    public void A_release_drops_on_what_is_under_it_and_tells_the_first_target_once(bool onlyTop, string drops)
    {
        _k.Pad(onlyTop);
        // The three moves end at about 341.7, 183.3 and 25, so the pointer is over neither Front
        // nor Back before the last one.
        _k.Host.DragBetween(OnRight, Overlap, steps: 3);

        Assert.Equal(drops, string.Join(' ', _k.Log.Where(l => l.StartsWith("drop:", StringComparison.Ordinal))));
        // the router's release and its drop both end the touch: the first one counts
        Assert.Equal(["up:Right"], _k.Log.Where(l => l.StartsWith("up:", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_turned_off_surface_marks_the_touch_and_tells_no_one_but_a_touch_it_began_ends_normally()
    {
        var pad = _k.Pad();
        int screenEvents = 0;
        pad.ScreenPointerDownEvent += _ => screenEvents++;
        pad.ScreenPointerUpEvent += _ => screenEvents++;
        pad.ScreenDragEvent += _ => screenEvents++;

        pad.SetTouchActivity(false);
        _k.Press(Overlap);
        Assert.True(pad.IsTouched);
        _k.MoveTo(OnlyBack);
        _k.Release();
        Assert.False(pad.IsTouched);
        Assert.Empty(_k.Log);
        Assert.Equal(0, screenEvents);

        // turned off in the middle of a touch: the pressed target still hears its release
        pad.SetTouchActivity(true);
        _k.Press(OnRight);
        pad.SetTouchActivity(false);
        _k.Release();
        // The log was still empty after the first touch, so this is the second touch alone. The
        // release reaches Right as both up and drop although the surface is already off, and
        // ending the touch does not turn it on again.
        Assert.Equal("down:Right up:Right drop:Right", string.Join(' ', _k.Log));
        Assert.False(pad.IsActive);
    }

    [Fact]
    public void A_control_above_the_surface_keeps_its_touches_and_moving_onto_one_ends_the_touch()
    {
        var pad = _k.Pad();
        var button = UiFactory.Button(_k.Canvas, "Spin", "Spin", new Vector2(300, 150), new Vector2(500, 0)); // over Right
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        _k.Host.TapAt(OnRight);
        Assert.Equal(1, clicks);
        Assert.Empty(_k.Log);
        Assert.False(pad.IsTouched);

        _k.Press(Overlap);
        // x = 200 lies between Front's edge at 150 and the button's at 350, so both targets are
        // left here, before the button is reached.
        _k.MoveTo(new Vector2(200, 0));
        // onto the button: that move is still the surface's drag, then the pointer leaves the surface,
        // which ends the touch there; the release after it ends nothing more
        _k.MoveTo(OnRight);
        Assert.False(pad.IsTouched);
        _k.Release();
        Assert.Equal("down:Front down:Back begin:Front exit:Front exit:Back enter:Right up:Front drop:Right", string.Join(' ', _k.Moves));
        // Still the one click from the tap: a press that began on the surface does not click the
        // button it is released on.
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_target_whose_listener_throws_is_logged_and_the_others_still_hear_the_touch()
    {
        _k.Pad();
        // The kit's logging listener was added first and listeners run in the order they were
        // added, so "down:Front" is logged before this one throws.
        _k.World.Find("Front")!.GetComponent<TouchPadMessageTarget>()!.PointerDownEvent += _ => throw new InvalidOperationException("boom");

        _k.Host.TapAt(Overlap);

        Assert.Equal("down:Front down:Back up:Front drop:Front drop:Back", string.Join(' ', _k.Log));
        Assert.Contains(_k.Game.Errors, l => l.Contains("PointerDownEvent on Front", StringComparison.Ordinal) && l.Contains("boom", StringComparison.Ordinal));
    }

    [Fact]
    public void The_self_reading_surface_routes_the_same_touch_and_does_not_mind_controls_above()
    {
        // With the button over Right, the surface fed by the UI would get no press there; this one
        // must give the same sequence as a drag with no control in the way.
        var pad = _k.PadS(onlyTopCollider: true);
        UiFactory.Button(_k.Canvas, "Spin", "Spin", new Vector2(300, 150), new Vector2(500, 0));

        _k.Host.DragBetween(OnRight, OnlyBack, steps: 8);

        Assert.Equal("down:Right begin:Right exit:Right enter:Front enter:Back exit:Front up:Right drop:Back", string.Join(' ', _k.Moves));
        Assert.Equal(8, _k.Log.Count(l => l == "drag:Right"));
        Assert.True(pad.dragBeginSended);
        Assert.False(pad.IsTouched);
        Assert.Same(pad, _k.Host.Invoke(() => TouchPadS.Instance));
    }
}
