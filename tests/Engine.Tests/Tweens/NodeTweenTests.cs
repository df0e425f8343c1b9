/*
 * Runs the tween shortcuts for moving, scaling, rotating, punching, shaking, jumping and path
 * following on real nodes. A test builds nodes, starts tweens on them, advances the engine by hand
 * with Step and then reads the node's transform. Sixty steps make one second, so a 0.5 s tween
 * ends on step 30. Values along the way are compared with a tolerance, while most landings must
 * match the target exactly.
 */
using System.Numerics;
using Casino.Engine.Core;
using Casino.Engine.Tweens;

namespace Casino.Engine.Tests.Tweens;

using Tweens = Casino.Engine.Tweens.Tweens;

/// <summary>
/// xUnit does not run classes of one collection in parallel, which matters because Tweens is static
/// and its TotalPlaying count would mix tweens of different tests.
/// </summary>
[Collection(TweenCollection.Name)]
public class NodeTweenTests : TweenFixture
{
    /// <summary>
    /// Compares by distance, so the tolerance bounds the error of the three axes together.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void World_moves_under_a_moved_and_scaled_parent_and_single_axes_leave_the_others_free()
    {
        var parent = AddNode("parent");
        parent.LocalPosition = new Vector3(100, 50, 0);
        parent.LocalScale = new Vector3(2);
        var child = parent.AddChild(new Node("child"));
        // The world target becomes a local one through the parent: (110 - 100) / 2 = 5 and (70 -
        // 50) / 2 = 10.
        child.DOMove(new Vector3(110, 70, 0), 0.5f);
        var other = AddNode("other");
        other.LocalPosition = new Vector3(0, 0, 0);
        // Three tweens run on one position at once, and Y ends at step 15 while X and Z go on.
        // Each may write its own axis only, or it would undo the others.
        other.DOMoveX(3, 0.5f);
        other.DOLocalMoveY(4, 0.25f);
        other.DOMoveZ(5, 0.5f);

        Step(30);
        Near(new Vector3(110, 70, 0), child.Position);
        Near(new Vector3(5, 10, 0), child.LocalPosition);
        Assert.Equal(new Vector3(3, 4, 5), other.LocalPosition);
    }

    [Fact]
    public void Scale_shortcuts()
    {
        var a = AddNode("a");
        var b = AddNode("b");
        a.DOScale(0f, 0.2f).SetEase(Ease.InBack);
        // The odd Z of 7 shows whether the single-axis tweens leave the third axis alone.
        b.LocalScale = new Vector3(1, 1, 7);
        b.DOScaleX(2, 0.2f);
        b.DOScaleY(3, 0.2f);
        Step(12);
        Assert.Equal(Vector3.Zero, a.LocalScale);
        Assert.Equal(new Vector3(2, 3, 7), b.LocalScale);
    }

    [Fact]
    public void Popup_open_overshoots_with_out_back_and_lands_on_its_scale()
    {
        var panel = AddNode("panel");
        panel.LocalScale = Vector3.Zero;
        panel.DOScale(1f, 0.3f).SetEase(Ease.OutBack);
        float peak = 0;
        // 0.3 s is 18 steps, so the last pass also covers the landing. The curve peaks near 1.1,
        // and the limit of 1.05 leaves room for frames that miss the top.
        for (int i = 0; i < 18; i++)
        {
            Step();
            peak = Math.Max(peak, panel.LocalScale.X);
        }
        Assert.True(peak > 1.05f, $"peak {peak}");
        Assert.Equal(Vector3.One, panel.LocalScale);
    }

    /// <summary>
    /// Fast wraps the difference into the shorter turn: 350 to 10 is -340, taken as +20, so it ends
    /// at 370 and not at 10. FastBeyond360 uses the difference as it is, so -1440 stays four turns.
    /// </summary>
    [Theory]
    [InlineData(350f, 10f, RotateMode.Fast, 360f, 370f)]          // the short way, through 360
    [InlineData(10f, 350f, RotateMode.Fast, 0f, -10f)]
    [InlineData(0f, -1440f, RotateMode.FastBeyond360, -720f, -1440f)] // four full turns
    [InlineData(0f, 270f, RotateMode.FastBeyond360, 135f, 270f)]
    public void Local_rotation_modes(float from, float to, RotateMode mode, float middle, float end)
    {
        var node = AddNode();
        node.LocalEulerAngles = new Vector3(0, 0, from);
        // A linear ease makes the value after 30 of 60 steps the plain midpoint of start and end.
        node.DOLocalRotate(new Vector3(0, 0, to), 1f, mode).SetEase(Ease.Linear);
        Step(30);
        Assert.Equal(middle, node.LocalEulerAngles.Z, 1e-2f);
        Step(30);
        Assert.Equal(end, node.LocalEulerAngles.Z, 1e-3f);
    }

    [Fact]
    public void World_rotation_under_a_rotated_parent_ends_at_the_asked_world_rotation()
    {
        var flat = AddNode("flat");
        flat.LocalEulerAngles = new Vector3(0, 0, 30);
        var flatChild = flat.AddChild(new Node("flatChild"));
        // The parent already turns by 30, so a world angle of 90 needs a local angle of 60.
        flatChild.DORotate(new Vector3(0, 0, 90), 0.5f);

        var tilted = AddNode("tilted");
        tilted.LocalEulerAngles = new Vector3(10, 20, 30);
        var child = tilted.AddChild(new Node("child"));
        var world = new Vector3(40, 50, 60);
        child.DORotate(world, 0.5f);

        Step(30);
        Assert.Equal(60f, flatChild.LocalEulerAngles.Z, 1e-3f);
        Assert.Equal(90f, flatChild.WorldRotationZ, 1e-3f);
        // The arguments are yaw, pitch and roll, so Y comes first, then X, then Z. Matrices are
        // compared because different Euler angles can describe the same rotation.
        var expected = Matrix4x4.CreateFromYawPitchRoll(50 * MathF.PI / 180, 40 * MathF.PI / 180, 60 * MathF.PI / 180);
        var actual = child.WorldMatrix;
        // Only the upper 3x3 part is compared, as it holds the rotation; the fourth row holds the
        // translation.
        for (int r = 0; r < 3; r++)
            for (int c = 0; c < 3; c++)
                Assert.Equal(expected[r, c], actual[r, c], 1e-4f);
    }

    [Fact]
    public void Rect_shortcuts_need_a_ui_node()
    {
        var canvas = Node.Ui("Canvas");
        Host.World.Scenes.Current.Add(canvas);
        var panel = Node.Ui("Panel", canvas);
        panel.DOAnchorPos(new Vector2(30, -40), 0.5f);
        panel.DOSizeDelta(new Vector2(300, 200), 0.5f);
        var label = Node.Ui("Label", canvas);
        // Only Y is tweened, so X must still be 0 at the end.
        label.DOAnchorPosY(12, 0.5f);
        Step(30);
        Assert.Equal(new Vector2(30, -40), panel.Rect!.AnchoredPosition);
        Assert.Equal(new Vector2(300, 200), panel.Rect.SizeDelta);
        Assert.Equal(new Vector2(0, 12), label.Rect!.AnchoredPosition);
        // The exception comes from the shortcut call itself, before a step is run.
        Assert.Throws<InvalidOperationException>(() => AddNode("plain").DOAnchorPos(Vector2.One, 1f));
    }

    [Fact]
    public void A_punch_swings_about_the_start_within_the_punch_and_ends_on_it()
    {
        var chip = AddNode();
        chip.LocalScale = Vector3.One;
        chip.DOPunchScale(new Vector3(0.2f), 0.3f, vibrato: 10, elasticity: 1f);
        float max = 1, min = 1;
        // 17 of the 18 steps, so that the extremes come from the swing and the final step can be
        // checked alone.
        for (int i = 0; i < 17; i++)
        {
            Step();
            max = Math.Max(max, chip.LocalScale.X);
            min = Math.Min(min, chip.LocalScale.X);
        }
        // The upper limit is the start plus the full punch, 1 + 0.2; the lower one proves that a
        // clear swing happened.
        Assert.InRange(max, 1.1f, 1.2f);
        Assert.True(min < 0.99f, "elastic swings go past the start");
        Step();
        Assert.Equal(Vector3.One, chip.LocalScale);

        var stiff = AddNode();
        stiff.DOPunchPosition(new Vector3(5, 0, 0), 0.5f, elasticity: 0);
        for (int i = 0; i < 30; i++)
        {
            Step();
            Assert.True(stiff.LocalPosition.X >= 0, "no elasticity, no swing past the start");
        }
        Assert.Equal(Vector3.Zero, stiff.LocalPosition);
    }

    [Fact]
    public void A_shake_is_the_same_for_the_same_seed_stays_within_its_strength_and_ends_where_it_began()
    {
        var rest = new Vector3(10, 10, 0);
        var nodes = new[] { AddNode("a"), AddNode("b"), AddNode("c") };
        // The first two nodes share a seed and must move identically; the third must differ.
        int[] seeds = [7, 7, 8];
        for (int n = 0; n < 3; n++)
        {
            nodes[n].LocalPosition = rest;
            nodes[n].DOShakePosition(0.5f, 2f, vibrato: 20, seed: seeds[n]);
        }
        var traces = new List<Vector3>[] { [], [], [] };
        // Stops one step short of the 30 that make up 0.5 s, so the traces hold only moving frames
        // and the return to rest is checked after them.
        for (int i = 0; i < 29; i++)
        {
            Step();
            for (int n = 0; n < 3; n++) traces[n].Add(nodes[n].LocalPosition);
        }
        Assert.Equal(traces[0], traces[1]);
        Assert.NotEqual(traces[0], traces[2]);
        // Without this, a shake that never moves would pass the limits below.
        Assert.Contains(traces[0], p => Vector3.Distance(p, rest) > 0.5f);
        // The strength of 2 applies to X and Y separately, so the farthest corner is 2 * sqrt(2),
        // about 2.83, away.
        Assert.All(traces[0], p => Assert.True(Vector3.Distance(p, rest) <= 2f * MathF.Sqrt(2) + 1e-3f));
        Assert.All(traces[0], p => Assert.Equal(0f, p.Z));
        Step();
        Assert.All(nodes, n => Assert.Equal(rest, n.LocalPosition));
    }

    [Fact]
    public void A_jump_hops_above_the_straight_line_and_lands_exactly()
    {
        var ball = AddNode();
        var parent = AddNode("pocket");
        parent.LocalPosition = new Vector3(3, 0, 0);
        ball.SetParent(parent, worldPositionStays: true);
        // Set after SetParent, which recomputes the local position to keep the world one and would
        // overwrite a value set earlier.
        ball.LocalPosition = new Vector3(-1, 2, 0);
        ball.DOLocalJump(Vector3.Zero, 0.5f, 2, 1f).SetEase(Ease.Linear);
        Step(15); // top of the first hop
        // A quarter of the way from (-1, 2) to (0, 0) the line is at (-0.75, 1.5), and the hop
        // adds its full height of 0.5.
        Near(new Vector3(-0.75f, 1.5f + 0.5f, 0), ball.LocalPosition);
        Step(15); // between the hops: on the line
        Near(new Vector3(-0.5f, 1f, 0), ball.LocalPosition);
        Step(30);
        Assert.Equal(Vector3.Zero, ball.LocalPosition);

        var coin = AddNode("coin");
        coin.DOJump(new Vector3(10, 0, 0), 3f, 1, 0.5f);
        Step(30);
        Assert.Equal(new Vector3(10, 0, 0), coin.Position);
    }

    [Fact]
    public void A_path_runs_at_even_speed_through_its_waypoints_and_reports_each_one()
    {
        var car = AddNode();
        var reached = new List<int>();
        // The legs are 10, 10 and 20 units long, 40 in all over 240 steps. At even speed the first
        // waypoint comes at step 60; with equal time per leg the car would be only three quarters
        // along the first leg by then.
        var path = car.DOPath([new Vector3(10, 0, 0), new Vector3(10, 10, 0), new Vector3(10, 30, 0)], 4f)
            .OnWaypointChange(reached.Add).SetEase(Ease.Linear);

        Step(60); // a quarter of 40 units
        Near(new Vector3(10, 0, 0), car.Position);
        // Index 0 is the starting point, so the given waypoints count from 1.
        Assert.Equal([0, 1], reached);
        Assert.Equal(40f, path.PathLength);
        Step(60);
        Near(new Vector3(10, 10, 0), car.Position);
        Step(120);
        Assert.Equal(new Vector3(10, 30, 0), car.Position);
        Assert.Equal([0, 1, 2, 3], reached);
    }

    [Fact]
    public void A_closed_looping_path_can_pause_itself_at_a_waypoint_and_restart()
    {
        var car = AddNode();
        car.LocalPosition = new Vector3(0, 0, 0);
        int loops = 0;
        // Declared before the assignment because the callback captures it. The callback first runs
        // during Step, when the variable is already set.
        PathTween? path = null;
        var seen = new List<int>();
        path = car.DOLocalPath([new Vector3(4, 0, 0), new Vector3(4, 4, 0), new Vector3(0, 4, 0)], 1f, closed: true)
            .SetEase(Ease.Linear).SetLoops(-1)
            .OnWaypointChange(i =>
            {
                seen.Add(i);
                // The square is 16 units round and takes 60 steps, so waypoint 2 of the second
                // loop is reached at step 90 and the remaining 30 steps must not move the car.
                if (i == 2 && loops == 1) path!.Pause();
            })
            .OnStepComplete(() => loops++);

        Step(120);
        Assert.Equal(1, loops);
        Assert.False(path.IsPlaying);
        // The car covers 16 / 60, about 0.27 units a step, so it can be nearly that far past the
        // corner when the callback runs.
        Near(new Vector3(4, 4, 0), car.LocalPosition, 0.3f);
        // Index 4 is the closing point, which lies on the start; the next loop then reports 0
        // again.
        Assert.Equal([0, 1, 2, 3, 4, 0, 1, 2], seen);

        path.Restart();
        // Restart puts the node back at once, without waiting for a step.
        Assert.Equal(Vector3.Zero, car.LocalPosition);
        Step(15);
        Near(new Vector3(4, 0, 0), car.LocalPosition, 0.3f);
        // The first 8 entries date from before the restart, which must report the start exactly
        // once more.
        Assert.Equal(1, seen.Skip(8).Count(i => i == 0));
    }

    [Fact]
    public void Node_kill_complete_pause_and_play_act_on_the_nodes_tweens_only()
    {
        Host.Invoke(() =>
        {
            var chip = AddNode("chip");
            var other = AddNode("other");
            chip.DOScale(2f, 1f);
            chip.DOLocalMoveX(5, 1f);
            other.DOLocalMoveX(5, 1f);
            Step(10);

            // The return value counts the tweens acted on, here the scale and the move of chip but
            // not the move of other.
            Assert.Equal(2, chip.DOPause());
            Step(10);
            Assert.Equal(2, chip.DOPlay());
            Assert.Equal(2, chip.DOComplete());
            // Completing writes the end values right away, so no step is needed before reading
            // them.
            Assert.Equal(new Vector3(2), chip.LocalScale);
            Assert.Equal(5f, chip.LocalPosition.X);
            Assert.False(chip.IsTweening());
            Assert.True(other.IsTweening());
            // With complete set, the tween jumps to its end value before it is removed; a plain
            // kill would leave X part of the way.
            Assert.Equal(1, other.DOKill(complete: true));
            Assert.Equal(5f, other.LocalPosition.X);
            Assert.Equal(0, Tweens.TotalPlaying);
        });
    }
}
