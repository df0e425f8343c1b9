/*
 * Checks the toast overlay: how long a message stays, how a new one replaces it, and where it is
 * placed among other controls. The tests reach it through the host's Toasts and look up its nodes
 * by path under ToastCanvas. Toasts are shown after the test's scene has loaded, and a step
 * follows before positions or visibility are read. Current and visibility are separate states:
 * Current turns null when the time is up, while the node stays visible until the fade has ended.
 */
using System.Numerics;
using Casino.Engine.Core;
using Casino.Engine.Render;
using Casino.Engine.Ui;

namespace Casino.Engine.Tests.Ui;

public sealed class ToastTests
{
    [Fact]
    public void A_toast_shows_for_its_time_then_fades_out_and_is_gone()
    {
        using var k = new UiKit();
        var toasts = k.Host.Toasts;
        Assert.Null(toasts.Current);
        Assert.False(k.Host.IsVisible("ToastCanvas/Toast"));

        toasts.Show("Please Enter Your Mobile Number", 3);
        k.Host.Step();
        Assert.Equal("Please Enter Your Mobile Number", toasts.Current);
        Assert.True(k.Host.IsVisible("ToastCanvas/Toast"));
        Assert.Equal("Please Enter Your Mobile Number", k.Host.Text("ToastCanvas/Toast/Label"));

        // Together with the single step above this stays just short of 3 seconds; the next 0.2
        // crosses it.
        k.Host.StepSeconds(2.9f);
        Assert.NotNull(toasts.Current);
        k.Host.StepSeconds(0.2f);
        Assert.Null(toasts.Current);
        Assert.True(k.Host.IsVisible("ToastCanvas/Toast"), "still fading out");
        // Stepping by the overlay's own constant keeps the test valid if the fade length changes.
        k.Host.StepSeconds(ToastOverlay.FadeOut);
        Assert.False(k.Host.IsVisible("ToastCanvas/Toast"));
    }

    [Fact]
    public void A_new_toast_replaces_the_one_on_screen_and_takes_its_colour()
    {
        using var k = new UiKit();
        k.Host.Toasts.Show("first", 3);
        k.Host.StepSeconds(1);
        var red = ColorF.FromHex("#C62828");
        // The first toast still has about two seconds left here, so if its timer were kept, the
        // check for null after 1.1 seconds would fail.
        k.Host.Toasts.Show("second", 1, red);
        Assert.Equal("second", k.Host.Toasts.Current);
        // Text and colour are read without a step in between, so Show has to apply them at once.
        Assert.Equal(red, k.Host.Require("ToastCanvas/Toast").GetComponent<Image>()!.Color);
        k.Host.StepSeconds(1.1f);
        Assert.Null(k.Host.Toasts.Current); // the first one's longer time does not linger
    }

    [Fact]
    public void Toasts_sit_above_every_scene_survive_scene_changes_and_never_take_the_pointer()
    {
        using var k = new UiKit();
        int clicks = 0;
        k.World.Scenes.Register("Next", s =>
        {
            var c = UiFactory.Canvas(s, "Canvas", sortOrder: 1000);
            // The button nearly fills the canvas, so it lies beneath the toast wherever that is
            // placed. Its high sort order also tests that the overlay is drawn above ordinary
            // canvases.
            UiFactory.Button(c, "Under", "Under", new Vector2(1900, 1060)).OnClick.AddListener(() => clicks++);
        });
        k.World.Scenes.LoadScene("Next");
        // The scene has to be in place before the toast is shown, because the test is about a
        // toast over its controls.
        k.Host.Step(2);
        k.Host.Toasts.Show("Back To Online!", 3);
        k.Host.Step();

        var pill = k.Host.Require("ToastCanvas/Toast");
        var canvas = pill.Parent!.GetComponent<Canvas>()!;
        Assert.True(canvas.IsOverlay);
        // Belonging to the persistent scene is what keeps the toast alive when another scene is
        // loaded.
        Assert.Same(k.World.Scenes.Persistent, pill.Scene);
        var (min, size) = pill.Rect!.WorldRect;
        Assert.True(min.Y < -300 && Math.Abs(min.X + size.X / 2) < 1e-3f, "near the bottom centre");

        // Taps the middle of the pill; the click has to pass through to the button below.
        k.Host.TapAt(min + size / 2);
        Assert.Equal(1, clicks);

        k.Host.Renderer.Recording = true;
        k.Host.DrawNow();
        // Commands are recorded in drawing order, so the last one is what ends up on top.
        var last = k.Host.Renderer.Commands[^1];
        Assert.Equal("Back To Online!", last.Label);
    }
}

public sealed class ToastPlacementTests
{
    /// <summary>
    /// Turns the min and size pair into a RectF so that Overlaps can be used. It is read afresh on
    /// each call, as the toast may have moved.
    /// </summary>
    private static RectF Pill(UiKit k)
    {
        var (min, size) = k.Host.Require("ToastCanvas/Toast").Rect!.WorldRect;
        return new RectF(min.X, min.Y, size.X, size.Y);
    }

    private static RectF RectOf(Node node)
    {
        var (min, size) = node.Rect!.WorldRect;
        return new RectF(min.X, min.Y, size.X, size.Y);
    }

    // Buttons at canvas positions (centre, size); the toast's text is long enough to reach them.
    public static TheoryData<string, Vector2[], bool> Layouts => new()
    {
        // Nothing near the bottom: the toast keeps its bottom centre.
        { "nothing below", [new(0, 300)], true },
        // A button under the bottom centre: the toast moves aside.
        { "one at the bottom centre", [new(0, -410)], false },
        // The whole bottom row taken: it moves up above it.
        { "a bottom row", [new(-640, -410), new(0, -410), new(640, -410)], false },
        // The sign-in card's column of controls right of centre, as wide as the toast reaches.
        { "a column right of centre", [new(450, -410), new(450, -300), new(450, -190), new(450, -80)], false },
    };

    /// <summary>
    /// Each button is 560x100, so one at (0, -410) covers x -280..280 and y -460..-360. In the full
    /// row the gaps are only 80 wide, which forces the toast upwards. The column starts at x = 170,
    /// so it matters only because the centred text reaches that far.
    /// </summary>
    [Theory]
    [MemberData(nameof(Layouts))]
    public void A_toast_appears_clear_of_the_controls_on_screen(string layout, Vector2[] buttons, bool staysAtBottomCentre)
    {
        using var k = new UiKit();
        var made = new List<Node>();
        k.World.Scenes.Register("Form", s =>
        {
            var c = UiFactory.Canvas(s);
            // The nodes are collected while the scene is built, which happens during the load, so
            // the list must not be read before the steps below.
            for (int i = 0; i < buttons.Length; i++)
                made.Add(UiFactory.Button(c, "B" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), "", new Vector2(560, 100), buttons[i]).Node);
        });
        k.World.Scenes.LoadScene("Form");
        k.Host.Step(2);
        k.Host.Toasts.Show("LoginRegister loaded successfully!", 3);
        k.Host.Step();

        var pill = Pill(k);
        foreach (var button in made)
            Assert.False(pill.Overlaps(RectOf(button)), $"{layout}: the toast covers {button.Name}");
        // Works in both directions: the toast must keep the default place when it is free and must
        // have left it when it is not.
        Assert.Equal(staysAtBottomCentre, Math.Abs(pill.X + pill.Width / 2) < 1e-3f && pill.Y < -400);
        // The upper bound subtracts the width so that the right edge also stays on the canvas.
        Assert.InRange(pill.X, -960, 960 - pill.Width);
    }

    [Fact]
    public void Hidden_and_disabled_controls_do_not_move_a_toast()
    {
        using var k = new UiKit();
        k.World.Scenes.Register("Form", s =>
        {
            var c = UiFactory.Canvas(s);
            // All three controls cover the default place and leave only 60 units free on either
            // side. Each is unusable for a different reason: not interactable, inactive, or inside
            // a fully transparent group.
            UiFactory.Button(c, "Off", "", new Vector2(1800, 100), new Vector2(0, -410)).Interactable = false;
            UiFactory.Button(c, "Gone", "", new Vector2(1800, 100), new Vector2(0, -410)).Node.SetActive(false);
            var faded = UiFactory.Node(c, "Faded", new Vector2(1800, 100), new Vector2(0, -410));
            faded.AddComponent<CanvasGroup>().Alpha = 0;
            // Active and interactable in itself; only the parent's alpha of 0 takes it out of
            // consideration.
            UiFactory.Button(faded, "UnderFade", "", new Vector2(1800, 100));
        });
        k.World.Scenes.LoadScene("Form");
        k.Host.Step(2);
        k.Host.Toasts.Show("Back To Online!", 3);
        k.Host.Step();
        var pill = Pill(k);
        Assert.True(Math.Abs(pill.X + pill.Width / 2) < 1e-3f && pill.Y < -400, "the toast left its place for controls nobody can use");
    }
}
