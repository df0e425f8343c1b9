/*
 * Checks moves along a SceneCurve, the ColorFlasher and the FlashColorComponent by stepping frames
 * and comparing positions and colours with computed values. Path and Flashable build the nodes,
 * _rig.Run wraps the work on nodes and tweens, and _rig.Step advances the clock, 64 frames to a
 * second. Running tweens are counted as the entries of SimpleTween.tweenObjects that are not free,
 * so those counts hold only while nothing else is tweening.
 */
using System.Numerics;
using Casino.Engine.Core;
using Casino.Engine.Render;
using Casino.Engine.Ui;
using Pelk;

namespace Casino.Game.Tests.Kit;

/// <summary>The kit's tween-driven scene pieces on the fixed 1/64 s clock: a move along a path by time and the colour flasher.</summary>
public sealed class FlashAndPathTests : IDisposable
{
    private readonly TweenRig _rig = new();

    public void Dispose() => _rig.Dispose();

    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    private static void Near(ColorF expected, ColorF actual, float tolerance = 1e-4f) =>
        Assert.True(MathF.Abs(expected.R - actual.R) <= tolerance && MathF.Abs(expected.G - actual.G) <= tolerance
            && MathF.Abs(expected.B - actual.B) <= tolerance && MathF.Abs(expected.A - actual.A) <= tolerance,
            $"expected {expected}, got {actual}");

    /// <summary>
    /// The holder is both moved and scaled, so a position left in curve space is far from the right
    /// one: the last handle (100, 100) lies at (1200, 700) in the world.
    /// </summary>
    private (SceneCurve Path, Node Holder, Node Mover) Path()
    {
        var holder = _rig.Node("Holder");
        var mover = _rig.Node("Coin");
        var path = _rig.Run(() =>
        {
            holder.LocalPosition = new Vector3(1000, 500, 0);
            holder.LocalScale = new Vector3(2, 2, 1);
            var p = holder.AddComponent<SceneCurve>();
            p.curve = new CRCurve([Vector3.Zero, new Vector3(100, 0, 0), new Vector3(100, 100, 0)]);
            return p;
        });
        return (path, holder, mover);
    }

    /// <summary>
    /// At t = 0.5 the in-quad ease gives 0.5² = 0.25 and the out-cubic ease 1 - 0.5³ = 0.875.
    /// </summary>
    public static TheoryData<EaseAnim, float> Eases => new()
    {
        // ease | share of the length covered at half the time
        { EaseAnim.EaseLinear, 0.5f },
        { EaseAnim.EaseInQuad, 0.25f },
        { EaseAnim.EaseOutCubic, 0.875f },
    };

    [Theory]
    [MemberData(nameof(Eases))]
    public void Moving_along_a_path_by_time_waits_its_delay_then_covers_the_eased_distance_and_ends_on_time(EaseAnim ease, float atHalf)
    {
        var (path, holder, mover) = Path();
        int done = 0;
        // With null as the space, the curve's points are read in the space of the holder.
        _rig.Run(() => path.MoveAlongPath(mover, null, time: 1f, delay: 0.25f, ease, () => done++));
        // Gives the expected world position at a distance along the curve, taking the curve's
        // local point through the holder's transform.
        Vector3 At(float distance) => _rig.Run(() => holder.TransformPoint(path.GetPosition(distance)));

        _rig.Step(16); // the delay, in whole frames
        // During the delay the mover stays where it was and is not yet placed on the start of the
        // path.
        Assert.Equal(Vector3.Zero, mover.Position);
        _rig.Step(32);
        Near(At(atHalf * path.Length), mover.Position);
        Assert.NotEqual(At(atHalf * path.Length), At(0.5f * path.Length + 10)); // the ease shows in the place, the path bends
        // Together with the 32 frames before, this makes 63 of the 64 frames, so the end callback
        // must still be waiting; the next single step fires it.
        _rig.Step(31);
        Assert.Equal(0, done);
        _rig.Step();
        Assert.Equal(1, done);
        Near(new Vector3(1200, 700, 0), mover.Position); // the last handle, in the holder's space
        // Another second shows that the callback doesn't run again.
        _rig.Step(64);
        Assert.Equal(1, done);
    }

    [Fact]
    public void A_move_along_a_path_read_in_another_space_stops_with_the_movers_tweens()
    {
        var (path, _, mover) = Path();
        var other = _rig.Node("Other");
        _rig.Run(() => other.LocalPosition = new Vector3(-50, 0, 0));
        int done = 0;
        int id = _rig.Run(() => path.MoveAlongPath(mover, other, 1f, 0, EaseAnim.EaseLinear, () => done++));
        _rig.Step(64);
        // The last handle (100, 100) shifted by the other node's (-50, 0) gives (50, 100); the
        // holder's own offset and scale play no part.
        Near(new Vector3(50, 100, 0), mover.Position);

        _rig.Run(() => path.MoveAlongPath(mover, other, 1f, 0, EaseAnim.EaseLinear, () => done++));
        _rig.Step(10);
        var stoppedAt = mover.Position;
        // The move is registered under the mover, so cancelling the mover's tweens stops it. The
        // callback is not run, and done stays at 1 from the first move.
        _rig.Run(() => SimpleTween.Cancel(mover, false));
        _rig.Step(64);
        Assert.Equal(stoppedAt, mover.Position);
        Assert.Equal(1, done);
        Assert.True(id > 0);
    }

    /// <summary>
    /// Puts three kinds of coloured component on one node, each with its own colour, so that
    /// colours given back to the wrong one would show. The image on the child tells whether
    /// children are included.
    /// </summary>
    private (Node Root, Image Image, Text Label, SpriteRenderer Sprite, Image Below) Flashable()
    {
        var root = _rig.Node("Lamp");
        return _rig.Run(() =>
        {
            var image = root.AddComponent<Image>();
            image.Color = ColorF.Red;
            var label = root.AddComponent<Text>();
            label.Color = ColorF.Blue.WithAlpha(0.5f);
            var sprite = root.AddComponent<SpriteRenderer>();
            sprite.Color = ColorF.Green;
            var child = new Node("Glow");
            root.AddChild(child);
            var below = child.AddComponent<Image>();
            below.Color = ColorF.Gray;
            return (root, image, label, sprite, below);
        });
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_flash_cycles_between_the_two_colours_each_period_until_cancelled_and_gives_the_colours_back(bool withChildren)
    {
        var (root, image, label, sprite, below) = Flashable();
        var flasher = _rig.Run(() => new ColorFlasher(root, withChildren));
        var from = ColorF.White;
        var to = new ColorF(0.2f, 0.4f, 0.6f, 0.8f);
        _rig.Run(() => flasher.Flashing(from, to, period: 1f));

        // k = (cos x + 1) / 2 with x going round once a second: the mix is at "to" for k = 1
        foreach (int frames in new[] { 16, 16, 16, 16, 8, 24 })
        {
            _rig.Step(frames);
            // The angle is read from the tween and not worked out from the frame count. Single
            // also requires that one tween drives all the components.
            float x = _rig.Run(() => SimpleTween.tweenObjects.Single(t => !t.IsFree).currValue);
            var expected = ColorF.Lerp(from, to, (MathF.Cos(x) + 1) / 2);
            Near(expected, image.Color);
            Near(expected, label.Color);
            Near(expected, sprite.Color);
            Near(withChildren ? expected : ColorF.Gray, below.Color);
        }
        // The loop ran 96 frames, so this makes 112, or 1.75 rounds, where the cosine is 0 and k
        // is 0.5.
        _rig.Step(16); // a quarter round after a full one: the middle of the two
        Near(ColorF.Lerp(from, to, 0.5f), image.Color, 1e-3f);
        Assert.True(_rig.Run(() => flasher.IsFlashing));

        _rig.Run(flasher.Cancel);
        // Stepping on after the cancel shows that nothing writes to the colours once they are
        // restored.
        _rig.Step(40);
        Assert.False(_rig.Run(() => flasher.IsFlashing));
        Assert.Equal((ColorF.Red, ColorF.Blue.WithAlpha(0.5f), ColorF.Green, ColorF.Gray), (image.Color, label.Color, sprite.Color, below.Color));
    }

    [Fact]
    public void A_new_flash_replaces_the_running_one_and_an_alpha_flash_keeps_each_colour()
    {
        var (root, image, label, sprite, _) = Flashable();
        var flasher = _rig.Run(() => new ColorFlasher(root, false));
        _rig.Run(() => flasher.Flashing(ColorF.White, ColorF.Black, 1f));
        // An eighth of a round gives k = (cos 45° + 1) / 2, about 0.85, so the components are left
        // at a dark grey of about 0.15.
        _rig.Step(8);
        _rig.Run(() => flasher.FlashingAlpha(1f, 0.2f, 2f));
        // One running tween means that the second flash cancelled the first and didn't run beside
        // it.
        Assert.Equal(1, _rig.Run(() => SimpleTween.tweenObjects.Count(t => !t.IsFree)));
        _rig.Step(64); // half of its period: x = π, k = 0, the start alpha
        Assert.Equal(1f, image.Alpha, 3);
        _rig.Step(64); // a full round: k = 1
        Assert.Equal(0.2f, image.Alpha, 3);
        Assert.Equal(0.2f, sprite.Color.A, 3);
        // the colours are those of the colour flash's eighth of a round; only alpha moves now
        Assert.Equal(label.Color.R, image.Color.R, 4);
        Assert.NotEqual(1f, image.Color.R);

        _rig.Run(flasher.Cancel);
        // The colours given back are those from before the first flash, not the grey that was
        // showing when the alpha flash began.
        Assert.Equal((ColorF.Red, ColorF.Blue.WithAlpha(0.5f), ColorF.Green), (image.Color, label.Color, sprite.Color));
    }

    [Fact]
    public void The_flash_component_starts_on_its_first_frame_when_asked_and_stops_when_its_object_goes()
    {
        var (root, image, _, _, below) = Flashable();
        var flash = _rig.Run(() =>
        {
            // The settings are made in the same call that adds the component, before its first
            // frame reads them.
            var c = root.AddComponent<FlashColorComponent>();
            c.flashAtStart = true;
            c.flashChildren = true;
            c.fromColor = ColorF.White;
            c.toColor = ColorF.Black;
            c.period = 0.5f;
            return c;
        });
        _rig.Step(9); // its first frame, then the eighth of a period's frames
        Assert.NotEqual(ColorF.Red, image.Color);
        Assert.Equal(image.Color, below.Color);
        Assert.Equal(1, _rig.Run(() => SimpleTween.tweenObjects.Count(t => !t.IsFree)));

        _rig.Run(flash.Cancel);
        Assert.Equal(ColorF.Red, image.Color);
        // Flashing is started again so that a tween is running when the root is destroyed;
        // otherwise the final count of 0 would prove nothing.
        _rig.Run(flash.StartFlashing);
        _rig.Run(() => root.Destroy());
        _rig.Step(2);
        Assert.Equal(0, _rig.Run(() => SimpleTween.tweenObjects.Count(t => !t.IsFree)));
        Assert.Empty(_rig.Errors);
    }
}
