/*
 * Covers three small pieces of UI support: a pulsing glow, a menu that shows one image at a time,
 * and two queue helpers. The glow is sampled after each frame and judged from the whole series.
 * The menu and the queues are checked right after each call, with no frames in between.
 */
using System.Numerics;
using Casino.Engine.Core;
using Casino.Engine.Render;
using Casino.Engine.Ui;
using Casino.Game.Tests.Support;
using Casino.Game.Ui;

namespace Casino.Game.Tests.Ui;

public sealed class WidgetTests : IDisposable
{
    private readonly GameWorld _game = new();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void Glow_pulses_x_and_y_between_its_maximum_and_minimum_and_keeps_z()
    {
        Node glowing = null!;
        _game.Open(scene =>
        {
            glowing = scene.Add("Glow");
            glowing.LocalScale = new Vector3(1, 1, 0.3f);
            glowing.AddComponent<Glow>();
        });

        var samples = new List<Vector3>();
        // 240 frames at 60 a second cover 4 s, with sample i taken after i + 1 frames.
        for (int i = 0; i < 4 * 60; i++)
        {
            _game.Host.Step();
            samples.Add(glowing.LocalScale);
        }

        Assert.All(samples, s => Assert.Equal(0.3f, s.Z));
        Assert.All(samples, s => Assert.Equal(s.X, s.Y));
        // first half second: from the start scale towards the maximum
        Assert.Equal(0.75f, samples[29].X, 1e-3f);
        // The first 30 samples are the move from scale 1 to the maximum and lie outside the pulse
        // range, so they are left out.
        var pulsing = samples.Skip(30).Select(s => s.X).ToList();
        Assert.All(pulsing, x => Assert.InRange(x, 0.6f - 1e-4f, 0.75f + 1e-4f));
        Assert.Equal(0.6f, pulsing.Min(), 1e-3f);
        Assert.Equal(0.75f, pulsing.Max(), 1e-3f);
        // a turn every half second from 1 s to 4 s
        var directions = pulsing.Zip(pulsing.Skip(1), (a, b) => Math.Sign(b - a)).Where(d => d != 0).ToList();
        // Each pair of unlike neighbouring signs is one turn: -, -, +, +, - counts 2. Zero changes
        // were dropped above, so two equal samples at a peak do not hide or add a turn.
        int turns = directions.Zip(directions.Skip(1), (a, b) => a != b ? 1 : 0).Sum();
        Assert.Equal(7, turns);
    }

    [Fact]
    public void Select_games_menu_shows_only_the_image_named_like_the_pressed_button()
    {
        SelectGamesMenu menu = null!;
        _game.Open(scene =>
        {
            var canvas = UiFactory.Canvas(scene);
            menu = canvas.AddComponent<SelectGamesMenu>();
            foreach (var name in new[] { "All", "Cards", "Slots" })
                menu.images.Add(UiFactory.Image(canvas, name, new Vector2(100, 100), ColorF.White));
            // This node's name matches none of the images, which the last click relies on.
            UiFactory.Node(canvas, "Buttons", Vector2.Zero);
        });
        var buttons = _game.Host.Require("Buttons");

        // Only the name of the pressed node counts, so a new node outside the scene will do.
        menu.ClickAllButton(new Node("Cards"));
        Assert.Equal([false, true, false], menu.images.Select(i => i.Node.ActiveSelf));
        menu.ClickAllButton(new Node("All"));
        Assert.Equal([true, false, false], menu.images.Select(i => i.Node.ActiveSelf));
        // With no match, the image shown before is hidden as well and none is left active.
        menu.ClickAllButton(buttons);
        Assert.Equal([false, false, false], menu.images.Select(i => i.Node.ActiveSelf));
    }

    [Fact]
    public void Queue_helpers_take_from_the_back_and_put_at_the_front()
    {
        var queue = new Queue<int>([1, 2, 3]);
        Assert.Equal(3, queue.DequeueLast());
        Assert.Equal([1, 2], queue);
        // The new item goes ahead of 1, so the plain Dequeue below returns it first.
        queue.EnqueueFront(0);
        Assert.Equal([0, 1, 2], queue);
        Assert.Equal(0, queue.Dequeue());

        var one = new Queue<string>(["only"]);
        Assert.Equal("only", one.DequeueLast());
        Assert.Empty(one);
        // An empty queue throws, as the built-in Dequeue does, and can still be filled from the
        // front afterwards.
        Assert.Throws<InvalidOperationException>(() => one.DequeueLast());
        one.EnqueueFront("first");
        Assert.Equal(["first"], one);
    }
}
