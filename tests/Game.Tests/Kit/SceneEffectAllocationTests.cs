using System.Numerics;
using Casino.Engine.Hosts;
using Casino.Engine.Render;
using Casino.Engine.Ui;
using Pelk;

namespace Casino.Game.Tests.Kit;

/// <summary>
/// The kit's steady scene effects, ticked and drawn headless: a colour flash on a label, an image and a
/// sprite, a gradient image and a bent label. Once warm, a frame allocates nothing (counted as the
/// tween allocation test counts, so it holds on a busy machine).
/// </summary>
public sealed class SceneEffectAllocationTests
{
    [Fact]
    public void A_warm_frame_that_flashes_a_gradient_and_a_bent_label_allocates_nothing()
    {
        using var host = new HeadlessHost { DrawFrames = true };
        Image bar = null!;
        EasyTextDeformer bent = null!;
        host.World.Scenes.Register("Effects", scene =>
        {
            var canvas = UiFactory.Canvas(scene);
            var lamp = UiFactory.Image(canvas, "Lamp", new Vector2(100, 100), ColorF.Red, new Vector2(-300, 0));
            UiFactory.Text(lamp.Node, "Caption", "WIN", new Vector2(100, 40));
            var flash = lamp.Node.AddComponent<FlashColorComponent>();
            flash.flashAtStart = true;
            flash.flashChildren = true;
            flash.period = 0.7f;
            bar = UiFactory.Image(canvas, "Bar", new Vector2(300, 60), ColorF.White, new Vector2(0, 200));
            bar.Node.AddComponent<UIGradient>()._effectGradient = new ColorGradient(ColorF.Gold, ColorF.CasinoRed);
            var title = UiFactory.Text(canvas, "Title", "JACKPOT\nTONIGHT", new Vector2(400, 120), new Vector2(0, -200), fontSize: 40);
            bent = title.Node.AddComponent<EasyTextDeformer>();
            bent.adjustSpacing = true;
            bent.Spacing = 4;
            bent.curve = new CatmullRommCurve([new(-200, 24), new(-60, 80), new(60, 80), new(200, 24)]);
        });
        host.Invoke(() => host.World.Scenes.LoadScene("Effects"));
        host.StepSeconds(2);
        Assert.True(FrameAllocation.WarmUntilSteady(host, out long lastBytes), $"never steady; the last frame allocated {lastBytes} bytes");

        string first = FrameAllocation.MeasureWindow(host);
        string again = first.Length == 0 ? "" : FrameAllocation.MeasureWindow(host);
        Assert.True(again.Length == 0, $"frames allocated in two windows: {first}; then {again}");

        // the frames did the work
        var r = host.Renderer;
        r.Recording = true;
        host.Step();
        r.Recording = false;
        Assert.Contains(r.Commands, c => c.Kind == DrawKind.Gradient);
        Assert.Equal(14, r.Commands.Count(c => c.Kind == DrawKind.Text && c.Label?.Length == 1));
        Assert.Equal(2, bent.Lines.Count);
        var flashed = r.Commands.First(c => c.Kind == DrawKind.Sprite).Color;
        host.Step(11);
        r.Recording = true;
        host.Step();
        r.Recording = false;
        Assert.NotEqual(flashed, r.Commands.First(c => c.Kind == DrawKind.Sprite).Color);
        Assert.NotNull(bar.VertexColors);
    }
}
