/*
 * Checks the wheel's segment geometry and its spin. The geometry test turns an index into a
 * rotation and back. The spin test idles the wheel, sets "winning" through the host, and then
 * steps past the spin, a hold and a release, comparing rotations saved on the way.
 */
using Casino.Engine.Core;
using Casino.Game.Tables.Reveal.ColorPrediction;
using Casino.Game.Tests.Support;

namespace Casino.Game.Tests.Tables;

public sealed class WheelAnimatorTests
{
    [Theory]
    [InlineData(10, 0f)]
    [InlineData(10, 18f)]
    [InlineData(8, -30f)]
    public void Every_segment_comes_under_the_pointer_at_its_own_rotation(int count, float first)
    {
        var segments = new WheelSegments(count, first);
        for (int i = 0; i < count; i++)
        {
            Assert.Equal(i, segments.IndexUnder(segments.RotationFor(i)));
            // Anywhere inside the segment, and whole turns either way, still names it.
            Assert.Equal(i, segments.IndexUnder(segments.RotationFor(i) + segments.Span * 0.45f - 720f));
            // An offset of 0.45 of a span stays just short of the border at half a span, so the
            // index must not change.
            Assert.Equal(i, segments.IndexUnder(segments.RotationFor(i) - segments.Span * 0.45f + 360f));
        }
    }

    [Theory]
    [InlineData(0, 7)]
    [InlineData(123, 0)]
    [InlineData(500, 9)]
    [InlineData(252, 3)]
    public void A_spin_turns_clockwise_whole_turns_and_settles_on_the_drawn_segment_until_it_rests_again(int idleFrames, int target)
    {
        using var game = new GameWorld();
        WheelAnimator? wheel = null;
        game.Open(scene => wheel = scene.Add("Wheel").AddComponent<WheelAnimator>());
        var w = wheel!;
        game.Host.Step(idleFrames);
        float start = w.Rotation;
        // Clockwise motion lowers the rotation; with no idle frames it has not moved yet, hence
        // "at most zero".
        Assert.True(start <= 0f);

        game.Host.Invoke(() => w.SetInteger("winning", target));
        game.Host.Step(30);
        Assert.False(w.Settled);
        // 30 frames have already run, so this reaches the full spin length at 60 frames a second
        // plus two spare frames.
        game.Host.Step((int)(w.SpinSeconds * 60) - 30 + 2);
        Assert.True(w.Settled);
        Assert.Equal(target, w.SegmentUnderPointer);
        Assert.True(start - w.Rotation >= w.Turns * 360f, $"turned {start - w.Rotation} degrees");

        // Held, and still there a while later; a value beyond the wheel changes nothing.
        w.speed = 0;
        float held = w.Rotation;
        game.Host.Invoke(() => w.SetInteger("winning", 10));
        game.Host.Step(120);
        Assert.Equal((held, target), (w.Rotation, w.winning));
        // With speed back at 1 the wheel still rests, so the drawn result holds it and not the
        // zero speed.
        w.speed = 1;
        game.Host.Step(60);
        Assert.Equal(held, w.Rotation);
        game.Host.Invoke(() => w.SetInteger("winning", -1));
        game.Host.Step(60);
        Assert.True(w.Rotation < held);
    }
}
