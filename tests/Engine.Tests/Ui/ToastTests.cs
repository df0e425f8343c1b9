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

        k.Host.StepSeconds(2.9f);
        Assert.NotNull(toasts.Current);
        k.Host.StepSeconds(0.2f);
        Assert.Null(toasts.Current);
        Assert.True(k.Host.IsVisible("ToastCanvas/Toast"), "still fading out");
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
        k.Host.Toasts.Show("second", 1, red);
        Assert.Equal("second", k.Host.Toasts.Current);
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
            UiFactory.Button(c, "Under", "Under", new Vector2(1900, 1060)).OnClick.AddListener(() => clicks++);
        });
        k.World.Scenes.LoadScene("Next");
        k.Host.Step(2);
        k.Host.Toasts.Show("Back To Online!", 3);
        k.Host.Step();

        var pill = k.Host.Require("ToastCanvas/Toast");
        var canvas = pill.Parent!.GetComponent<Canvas>()!;
        Assert.True(canvas.IsOverlay);
        Assert.Same(k.World.Scenes.Persistent, pill.Scene);
        var (min, size) = pill.Rect!.WorldRect;
        Assert.True(min.Y < -300 && Math.Abs(min.X + size.X / 2) < 1e-3f, "near the bottom centre");

        k.Host.TapAt(min + size / 2);
        Assert.Equal(1, clicks);

        k.Host.Renderer.Recording = true;
        k.Host.DrawNow();
        var last = k.Host.Renderer.Commands[^1];
        Assert.Equal("Back To Online!", last.Label);
    }
}
