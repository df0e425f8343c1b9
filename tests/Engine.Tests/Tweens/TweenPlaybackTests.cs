/*
 * Checks how tweens play against the clock of a headless world. Most tests make a node, start a
 * tween on it, step a known number of frames and compare the value with one worked out by hand; at
 * 60 frames a second, 30 frames are half a second. Tweens made from a node take their world from
 * that node, while calls on the static facade need a current world, so tests using the facade run
 * their body inside Host.Invoke. Counters and lists captured by callbacks show which callbacks
 * ran, how often and in what order. The two small components at the end serve the routine and
 * frame-order tests.
 */
using System.Numerics;
using Casino.Engine.Core;
using Casino.Engine.Tweens;

namespace Casino.Engine.Tests.Tweens;

using Tweens = Casino.Engine.Tweens.Tweens;

/// <summary>
/// xUnit builds a new instance of the class for each test, so every test gets a fresh host, world
/// and log. Defaults changed in one test therefore can't leak into the next.
/// </summary>
[Collection(TweenCollection.Name)]
public class TweenPlaybackTests : TweenFixture
{
    [Fact]
    public void The_defaults_of_new_tweens_belong_to_their_world()
    {
        // The second world stays untouched: the defaults set through Host.Invoke must reach the
        // first world only.
        using var other = new Casino.Engine.Hosts.HeadlessHost(Frame);
        Host.Invoke(() =>
        {
            Tweens.DefaultEase = Ease.Linear;
            Tweens.DefaultAutoKill = false;
        });

        // Both tweens are made outside Invoke, so the only link to a world is their node. That is
        // what picks the defaults here.
        var here = AddNode().DOLocalMoveX(1, 1f);
        var there = other.World.Scenes.Current.Add(new Node("There")).DOLocalMoveX(1, 1f);

        Assert.Equal((Ease.Linear, false), (here.Ease, here.AutoKill));
        Assert.Equal((Ease.OutQuad, true), (there.Ease, there.AutoKill));
        Assert.Equal((Ease.OutQuad, true), other.Invoke(() => (Tweens.DefaultEase, Tweens.DefaultAutoKill)));
    }

    [Fact]
    public void A_local_move_lands_exactly_on_its_end_on_the_frame_its_duration_is_up()
    {
        var node = AddNode();
        node.LocalPosition = new Vector3(1, 2, 3);
        // The ends have no exact float form, and the later check is for exact equality. It holds
        // only if the last frame writes the end itself; a start plus difference sum may round to a
        // neighbouring value.
        var end = new Vector3(10.3f, -4.7f, 0.1f);
        int completes = 0;
        var tween = node.DOLocalMove(end, 1f).SetEase(Ease.InOutCubic).OnComplete(() => completes++);

        // 59 frames are about 0.983 s, just short of the duration. Sixty float steps of 1/60 need
        // not add up to exactly 1, yet the tween must finish on the 60th and not on the 61st.
        Step(59);
        Assert.NotEqual(end, node.LocalPosition);
        Assert.True(tween.IsPlaying);
        Step(1);
        Assert.Equal(end, node.LocalPosition);
        Assert.Equal(1, completes);
        Assert.False(tween.IsActive); // auto-killed
        Step(30);
        Assert.Equal(1, completes);
        Assert.Equal(end, node.LocalPosition);
    }

    [Fact]
    public void Linear_progress_follows_the_clock_and_the_default_ease_is_out_quad()
    {
        var a = AddNode("a");
        var b = AddNode("b");
        a.DOLocalMoveX(10, 1f).SetEase(Ease.Linear);
        b.DOLocalMoveX(10, 1f);
        // 15 frames are a quarter of the duration. Linear gives 10 * 0.25 = 2.5, and out-quad
        // gives 10 * (1 - 0.75 * 0.75) = 4.375, so the two eases can't be confused.
        Step(15);
        Assert.Equal(2.5f, a.LocalPosition.X, 1e-3f);
        Assert.Equal(10 * Eases.Evaluate(Ease.OutQuad, 0.25f), b.LocalPosition.X, 1e-3f);
    }

    [Fact]
    public void The_start_value_is_read_when_the_delay_is_over()
    {
        var node = AddNode();
        bool started = false;
        var tween = node.DOLocalMoveX(10, 1f).SetEase(Ease.Linear).SetDelay(0.5f).OnStart(() => started = true);

        // 29 frames are 0.483 s, one frame short of the 0.5 s delay, so neither the callback nor
        // the start may have happened.
        Step(29);
        Assert.False(started);
        Assert.False(tween.HasStarted);
        node.LocalPosition = new Vector3(4, 0, 0); // moved by something else while the tween waits
        // Frame 30 ends the delay, and the start value is read now: 4, where the node has been
        // moved to, not the 0 it had when the tween was made.
        Step(1);
        Assert.True(started);
        Assert.Equal(4f, tween.StartValue);
        // From 4 to 10, half way is 4 + 6 * 0.5 = 7. The 29 frames after this leave the tween one
        // frame short of its end.
        Step(30); // half of the tween
        Assert.Equal(7f, node.LocalPosition.X, 1e-3f);
        Step(29);
        Assert.NotEqual(10f, node.LocalPosition.X);
        Step(1);
        Assert.Equal(10f, node.LocalPosition.X);
    }

    [Fact]
    public void The_part_of_a_frame_left_after_the_delay_already_plays()
    {
        // Frames of 0.1 s make the 0.25 s delay end in the middle of a frame, which the fixture's
        // 60 frames a second would not do.
        using var host = new Casino.Engine.Hosts.HeadlessHost(0.1f);
        var node = host.World.Scenes.Current.Add(new Node("slow frames"));
        node.DOLocalMoveX(10, 1f).SetEase(Ease.Linear).SetDelay(0.25f);
        // If the rest of the third frame were dropped, the node would still be at 0 here and every
        // later value would lag by 0.05 s.
        host.Step(3); // 0.3 s: the delay ended 0.05 s ago
        Assert.Equal(0.5f, node.LocalPosition.X, 1e-4f);
        host.Step(9); // 1.2 s: 0.95 s played
        Assert.Equal(9.5f, node.LocalPosition.X, 1e-4f);
        // 1.3 s less the delay is 1.05 s, past the duration, so the value must stop at the end and
        // not overshoot to 10.5.
        host.Step(1);
        Assert.Equal(10f, node.LocalPosition.X);
    }

    [Fact]
    public void Restart_loops_start_over_and_report_each_loop()
    {
        var node = AddNode();
        int steps = 0, completes = 0;
        var tween = node.DOLocalMoveX(10, 1f).SetEase(Ease.Linear).SetLoops(3, LoopType.Restart)
            .OnStepComplete(() => steps++).OnComplete(() => completes++);

        Step(60);
        Assert.Equal(1, steps);
        // 90 frames are 1.5 s: one loop done and half of the second, which began again at 0.
        Step(30);
        Assert.Equal(5f, node.LocalPosition.X, 1e-3f);
        Assert.Equal(1, tween.CompletedLoops);
        // At 180 frames the third loop ends. The step callback has run for each loop including the
        // last, the complete callback once, and the node rests on the end instead of jumping back
        // to the start.
        Step(90);
        Assert.Equal(3, steps);
        Assert.Equal(1, completes);
        Assert.Equal(10f, node.LocalPosition.X);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void Yoyo_loops_play_odd_loops_backwards_with_the_ease_mirrored()
    {
        var node = AddNode();
        node.DOLocalMoveX(10, 1f).SetEase(Ease.OutQuad).SetLoops(2, LoopType.Yoyo);

        // 0.75 s forward under out-quad is 10 * (1 - 0.25 * 0.25) = 9.375.
        Step(45);
        float forwardAt075 = node.LocalPosition.X;
        Assert.Equal(10 * Eases.Evaluate(Ease.OutQuad, 0.75f), forwardAt075, 1e-3f);
        // The way back reads the same curve from its far end: 0.25 s into it is the curve at 1 -
        // 0.25 = 0.75. Easing the way back as a new movement would give 10 - 4.375 = 5.625
        // instead.
        Step(30); // 0.25 s into the way back shows the forward value at 0.75
        Assert.Equal(forwardAt075, node.LocalPosition.X, 1e-3f);
        Step(45);
        Assert.Equal(0f, node.LocalPosition.X);
    }

    [Fact]
    public void Incremental_loops_carry_on_from_where_the_last_ended()
    {
        var node = AddNode();
        node.LocalPosition = new Vector3(1, 0, 0);
        // The first loop goes from 1 to 3, so each loop adds 2: 1 to 3, 3 to 5, 5 to 7. The final
        // value lies beyond the end that was given.
        node.DOLocalMoveX(3, 0.5f).SetEase(Ease.Linear).SetLoops(3, LoopType.Incremental);
        Step(45); // middle of the second loop: 3 -> 5
        Assert.Equal(4f, node.LocalPosition.X, 1e-3f);
        Step(45);
        Assert.Equal(7f, node.LocalPosition.X, 1e-4f);
    }

    [Fact]
    public void Endless_loops_run_until_killed_and_the_kill_reports_once()
    {
        var node = AddNode();
        int steps = 0, kills = 0, completes = 0;
        var tween = node.DOScale(2f, 0.5f).SetLoops(-1, LoopType.Yoyo)
            .OnStepComplete(() => steps++).OnKill(() => kills++).OnComplete(() => completes++);

        // 10 s of half-second loops are 20 steps. A loop count of -1 sets no end, so the tween
        // still plays afterwards.
        Host.StepSeconds(10f);
        Assert.Equal(20, steps);
        Assert.True(tween.IsPlaying);
        Assert.True(node.IsTweening());
        // The second kill finds the tween already ended and must not report again. Killing is not
        // completing, so the complete callback stays at 0.
        tween.Kill();
        tween.Kill();
        Step(5);
        Assert.Equal((1, 0, 20), (kills, completes, steps));
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void Time_scale_0_freezes_scaled_tweens_but_not_realtime_ones_or_their_delay()
    {
        Host.Invoke(() =>
        {
            var scaled = AddNode("scaled");
            var real = AddNode("real");
            scaled.DOLocalMoveX(10, 1f).SetEase(Ease.Linear);
            // SetUpdate(true) puts the tween on unscaled time, and its delay must follow the same
            // clock.
            real.DOLocalMoveX(10, 1f).SetEase(Ease.Linear).SetDelay(0.5f).SetUpdate(true);
            bool called = false;
            Tweens.DelayedCall(0.25f, () => called = true, realtime: true);

            // With time frozen, 60 frames still count as 1 s of real time: 0.5 s of delay, then
            // half of the tween, which gives 5.
            Host.Clock.TimeScale = 0;
            Step(60);
            Assert.Equal(0f, scaled.LocalPosition.X);
            Assert.Equal(5f, real.LocalPosition.X, 1e-3f);
            Assert.True(called);

            // 15 frames are 0.25 s of real time but 0.5 s of scaled time. The scaled tween goes
            // from 0 to 5, the realtime one only from 5 to 7.5.
            Host.Clock.TimeScale = 2;
            Step(15);
            Assert.Equal(5f, scaled.LocalPosition.X, 1e-3f);
            Assert.Equal(7.5f, real.LocalPosition.X, 1e-3f);
        });
    }

    [Fact]
    public void Pause_holds_the_tween_and_play_resumes_it()
    {
        Host.Invoke(() =>
        {
            var node = AddNode();
            var tween = node.DOLocalMoveX(10, 1f).SetEase(Ease.Linear);
            Step(30);
            tween.Pause();
            Assert.False(tween.IsPlaying);
            Assert.True(tween.IsActive);
            Step(60);
            Assert.Equal(5f, node.LocalPosition.X, 1e-3f);
            // A paused tween still belongs to its node but is not counted as playing. IsTweening
            // includes it unless asked to check for playing as well.
            Assert.Equal(0, Tweens.TotalPlaying);
            Assert.True(node.IsTweening());
            Assert.False(Tweens.IsTweening(node, alsoCheckIfPlaying: true));
            // 30 frames were played before the pause, so 30 more finish the tween; the 60 paused
            // frames count for nothing.
            tween.Play();
            Step(30);
            Assert.Equal(10f, node.LocalPosition.X);
        });
    }

    [Fact]
    public void Restart_goes_back_to_the_start_values_and_waits_the_delay_again()
    {
        var node = AddNode();
        // Without auto-kill the finished tween stays active, which is what lets it be restarted
        // below.
        var tween = node.DOLocalMoveX(10, 1f).SetEase(Ease.Linear).SetDelay(0.5f).SetAutoKill(false);
        Step(90);
        Assert.True(tween.IsComplete);
        Assert.True(tween.IsActive); // kept without auto-kill
        Assert.False(tween.IsPlaying);

        // The start value is written back at once, before any frame is stepped.
        tween.Restart();
        Assert.Equal(0f, node.LocalPosition.X);
        Step(29);
        Assert.Equal(0f, node.LocalPosition.X);
        // Together with the 29 frames before, this is 1 s: the 0.5 s delay once more, then half of
        // the movement.
        Step(31);
        Assert.Equal(5f, node.LocalPosition.X, 1e-3f);
        // Skipping the delay, 30 frames reach the middle directly; with the delay the node would
        // still be at 0.
        tween.Restart(includeDelay: false);
        Step(30);
        Assert.Equal(5f, node.LocalPosition.X, 1e-3f);
    }

    [Fact]
    public void Complete_jumps_to_the_end_once_and_kill_with_complete_reports_complete_then_kill()
    {
        Host.Invoke(() =>
        {
            var a = AddNode("a");
            var b = AddNode("b");
            var order = new List<string>();
            var ta = a.DOLocalMoveY(3, 2f).SetDelay(1f).OnStart(() => order.Add("a start"))
                .OnComplete(() => order.Add("a complete")).OnKill(() => order.Add("a kill"));
            b.DOScale(4f, 2f).OnComplete(() => order.Add("b complete")).OnKill(() => order.Add("b kill"));
            // 10 frames leave the first tween inside its 1 s delay, so completing it has to run
            // its start callback as well, ahead of complete and kill.
            Step(10);

            ta.Complete();
            Assert.Equal(3f, a.LocalPosition.Y);
            Assert.Equal(1, Tweens.Kill(b, complete: true));
            Assert.Equal(new Vector3(4), b.LocalScale);
            // 210 frames in all outlast both tweens' own timelines, so a callback that ran a
            // second time would show in the list.
            Step(200);
            Assert.Equal(["a start", "a complete", "a kill", "b complete", "b kill"], order);
        });
    }

    [Fact]
    public void Kill_by_target_ends_only_that_targets_tweens_where_they_are()
    {
        Host.Invoke(() =>
        {
            var a = AddNode("a");
            var b = AddNode("b");
            int aCompletes = 0, aKills = 0;
            a.DOLocalMoveX(10, 1f).SetEase(Ease.Linear).OnComplete(() => aCompletes++).OnKill(() => aKills++);
            a.DOScale(3f, 1f).OnComplete(() => aCompletes++).OnKill(() => aKills++);
            b.DOLocalMoveX(10, 1f).SetEase(Ease.Linear);
            Step(30);

            // The kill returns how many tweens it ended: the move and the scale. The node stays
            // half way at 5, and a second kill finds nothing and returns 0.
            Assert.Equal(2, a.DOKill());
            Assert.False(Tweens.IsTweening(a));
            Assert.True(Tweens.IsTweening(b));
            Step(30);
            Assert.Equal(5f, a.LocalPosition.X, 1e-3f);
            Assert.Equal(10f, b.LocalPosition.X);
            Assert.Equal((0, 2), (aCompletes, aKills));
            Assert.Equal(0, Tweens.Kill(a));
        });
    }

    [Fact]
    public void Kill_and_complete_by_id_and_kill_all()
    {
        Host.Invoke(() =>
        {
            float v1 = 0, v2 = 0, v3 = 0;
            Tweens.To(() => v1, x => v1 = x, 1f, 1f).SetId("counter");
            Tweens.To(() => v2, x => v2 = x, 1f, 1f).SetId("counter");
            Tweens.To(() => v3, x => v3 = x, 1f, 1f).SetId(7);
            Step(1);

            Assert.True(Tweens.IsTweening("counter"));
            // Completing by id returns the number of tweens matched and writes their exact ends.
            // With auto-kill on they are gone afterwards, so only the tween with id 7 is left to
            // play and to be killed.
            Assert.Equal(2, Tweens.Complete("counter"));
            Assert.Equal((1f, 1f), (v1, v2));
            Assert.Equal(1, Tweens.TotalPlaying);
            Assert.True(Tweens.IsTweening(7));
            Assert.Equal(1, Tweens.KillAll());
            Assert.Equal(0, Tweens.TotalPlaying);
            Step(60);
            // One frame of out-quad gives about 0.033. A value still that small after 60 more
            // frames shows that the kill stopped the tween without completing it.
            Assert.True(v3 < 0.1f);
        });
    }

    [Fact]
    public void Destroying_the_target_node_kills_its_tweens_with_on_kill_only()
    {
        Host.Invoke(() =>
        {
            var node = AddNode();
            var child = node.AddChild(new Node("child"));
            int updates = 0, completes = 0, kills = 0;
            var tween = child.DOLocalMoveX(10, 1f).OnUpdate(() => updates++).OnComplete(() => completes++).OnKill(() => kills++);
            Step(10);
            Assert.Equal(10, updates);

            // The parent is destroyed, not the tween's own target, so the child's tween must end
            // through its ancestor. The update count stays at 10: no update runs on the destroyed
            // node.
            node.Destroy();
            Step(1);
            Assert.False(tween.IsActive);
            Step(60);
            Assert.Equal((10, 0, 1), (updates, completes, kills));
            Assert.Equal(0, Tweens.Manager.Count);
        });
    }

    [Fact]
    public void A_throwing_callback_is_logged_and_ends_only_its_own_tween()
    {
        var a = AddNode("a");
        var b = AddNode("b");
        var c = AddNode("c");
        int aKills = 0;
        // The throw comes after the end value is written and must not keep the kill callback from
        // running.
        a.DOLocalMoveX(1, 0.5f).OnComplete(() => throw new InvalidOperationException("boom")).OnKill(() => aKills++);
        // Out-quad first exceeds 0.5 on frame 18, where it is 1 - 0.7 * 0.7 = 0.51. The update
        // throws there and the tween ends at that value.
        var failing = b.DOLocalMoveX(1, 1f).OnUpdate(() => { if (b.LocalPosition.X > 0.5f) throw new InvalidOperationException("bad update"); });
        bool cDone = false;
        c.DOLocalMoveX(1, 1f).OnComplete(() => cDone = true);

        Step(60);
        Assert.True(cDone);
        Assert.Equal(1f, a.LocalPosition.X);
        Assert.Equal(1, aKills);
        Assert.False(failing.IsActive);
        Assert.InRange(b.LocalPosition.X, 0.5f, 0.9f); // stopped where its update failed
        var errors = Log.Errors.ToList();
        // One error for each failing tween: the one that failed in its update was ended, so it
        // could not throw again on the frames that followed.
        Assert.Equal(2, errors.Count);
        Assert.All(errors, e => Assert.StartsWith("error in tween ", e));
        Assert.Contains(errors, e => e.Contains("boom", StringComparison.Ordinal) && e.Contains("on a", StringComparison.Ordinal));
        Assert.Contains(errors, e => e.Contains("bad update", StringComparison.Ordinal));
    }

    [Fact]
    public void A_tween_made_in_on_complete_runs_from_the_next_frame()
    {
        var node = AddNode();
        Tweener<Vector3>? second = null;
        // The callback runs during frame 30, while the manager is working through its tweens. The
        // new tween must not also play in that frame, so it needs the full 30 frames after it.
        node.DOLocalMoveX(5, 0.5f).OnComplete(() => second = node.DOLocalMove(new Vector3(5, 5, 0), 0.5f));

        Step(30);
        Assert.NotNull(second);
        Assert.False(second.HasStarted);
        Step(29);
        Assert.NotEqual(5f, node.LocalPosition.Y);
        Step(1);
        Assert.Equal(new Vector3(5, 5, 0), node.LocalPosition);
        Assert.False(second.IsActive);
    }

    [Fact]
    public void Delayed_calls_run_once_after_their_delay_unless_killed_and_kill_with_complete_runs_them()
    {
        Host.Invoke(() =>
        {
            var owner = AddNode();
            var calls = new List<string>();
            Tweens.DelayedCall(0.5f, () => calls.Add("plain"));
            // The label describes the second round below. In this round nobody kills the target's
            // tweens, so the call runs, after the one made before it.
            Tweens.DelayedCall(0.5f, () => calls.Add("killed")).SetTarget(owner);
            Tweens.DelayedCall(5f, () => calls.Add("completed")).SetId("later");

            Step(29);
            Assert.Empty(calls);
            Step(1);
            Assert.Equal(["plain", "killed"], calls);

            calls.Clear();
            Tweens.DelayedCall(0.5f, () => calls.Add("killed")).SetTarget(owner);
            Tweens.Kill(owner);
            // 30 frames in, this call is far from its 5 s. Killing it with complete runs it now,
            // while the plain kill on the owner drops its call, which would have been due within
            // the next 60 frames.
            Tweens.Kill("later", complete: true);
            Step(60);
            Assert.Equal(["completed"], calls);
        });
    }

    [Fact]
    public void Value_tweens_of_every_kind_reach_their_end()
    {
        Host.Invoke(() =>
        {
            double d = 0;
            int i = 0;
            long l = 0;
            Vector2 v2 = default;
            Vector4 v4 = default;
            var q = Quaternion.Identity;
            var qEnd = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 2f);
            decimal money = 10m;
            var ints = new List<int>();

            Tweens.To(() => d, x => d = x, 2.5, 0.5f);
            Tweens.To(() => i, x => { i = x; ints.Add(x); }, 7, 0.5f).SetEase(Ease.Linear);
            Tweens.To(() => l, x => l = x, 5_000_000_000L, 0.5f);
            Tweens.To(() => v2, x => v2 = x, new Vector2(1, 2), 0.5f);
            Tweens.To(() => v4, x => v4 = x, new Vector4(1, 0.5f, 0.25f, 1), 0.5f);
            Tweens.To(() => q, x => q = x, qEnd, 0.5f);
            // A type without built-in support brings its own interpolation and its own addition.
            // The addition is what SetRelative needs: the end becomes 10 + 110 = 120.
            Tweens.To(() => money, x => money = x, 110m, 0.5f, (a, b, t) => a + (b - a) * (decimal)t, (a, b) => a + b).SetRelative();

            // Half of the duration, 0.75 of the way under out-quad: the double is near 1.875 and
            // the money near 92.5.
            Step(15);
            Assert.InRange(d, 0.1, 2.4);
            Assert.InRange(money, 11m, 119m);
            Step(15);
            Assert.Equal(2.5, d);
            Assert.Equal(7, i);
            // 7 over 30 frames is about 0.23 a frame, less than one, so no whole number can be
            // skipped.
            Assert.Equal(Enumerable.Range(0, 8), ints.Distinct()); // every whole number on the way, in order
            Assert.Equal(5_000_000_000L, l);
            Assert.Equal(new Vector2(1, 2), v2);
            Assert.Equal(new Vector4(1, 0.5f, 0.25f, 1), v4);
            Assert.Equal(qEnd, q);
            Assert.Equal(120m, money);
        });
    }

    [Fact]
    public void Relative_ends_and_given_start_values()
    {
        Host.Invoke(() =>
        {
            var node = AddNode();
            node.LocalPosition = new Vector3(2, 0, 0);
            // Relative to the start at 2, the end is 2 + 5 = 7.
            node.DOLocalMoveX(5, 0.5f).SetRelative();
            float f = 100;
            // The given start replaces the 100 the getter would return, so half way is 5 and not
            // 55.
            var tween = Tweens.To(() => f, x => f = x, 10f, 0.5f).SetStartValue(0f).SetEase(Ease.Linear);
            Step(15);
            Assert.Equal(5f, f, 1e-3f);
            Step(15);
            Assert.Equal(7f, node.LocalPosition.X);
            Assert.Equal(0f, tween.StartValue);

            var text = "a";
            var generic = Tweens.To(() => text, x => text = x, "b", 1f, (a, b, t) => t < 0.5f ? a : b);
            // This tween was given an interpolation but no addition, so a relative end can't be
            // worked out, and the call throws instead of ignoring the request.
            Assert.Throws<NotSupportedException>(() => generic.SetRelative());
        });
    }

    [Fact]
    public void A_routine_can_wait_for_a_tween_and_a_task_completes_with_it()
    {
        Host.Invoke(() =>
        {
            var node = AddNode();
            var waiter = node.AddComponent<Waiter>();
            var tween = node.DOScale(2f, 0.5f);
            var task = tween.AsTask();
            waiter.StartRoutine(waiter.WaitFor(tween));

            Step(29);
            Assert.False(waiter.Done);
            Assert.False(task.IsCompleted);
            // The tween ends on frame 30; the extra frame leaves room for the routine to resume
            // after it.
            Step(2);
            Assert.True(waiter.Done);
            Assert.True(task.IsCompleted);
            Assert.True(node.DOMoveX(1, 1).SetDelay(1).AsTask() is { IsCompleted: false });
            node.DOKill();
            Step(1);
            Assert.Equal(0, Tweens.Manager.Count);
        });
    }

    [Fact]
    public void Goto_jumps_within_the_timeline_running_callbacks_on_the_way()
    {
        var node = AddNode();
        int steps = 0;
        var tween = node.DOLocalMoveX(10, 1f).SetEase(Ease.Linear).SetLoops(3).OnStepComplete(() => steps++);
        // 1.5 s is one whole loop and half of the next. The value and the callback of the loop
        // passed on the way are due at once, with no frame stepped, and the tween is left paused.
        tween.Goto(1.5f);
        Assert.Equal(5f, node.LocalPosition.X, 1e-4f);
        Assert.Equal(1, steps);
        Assert.False(tween.IsPlaying);
        // This passes the end of the second loop, which adds one step, and leaves 0.75 s, or 45
        // frames, to play.
        tween.Goto(2.25f, andPlay: true);
        Assert.Equal(2, steps);
        Step(45);
        Assert.Equal(10f, node.LocalPosition.X);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void The_facade_uses_the_current_world_and_registers_one_manager_in_the_late_phase()
    {
        Host.Invoke(() =>
        {
            var manager = Tweens.Manager;
            Assert.Same(Host.World, manager.World);
            Assert.Same(manager, TweenManager.For(Host.World));
            Assert.Same(manager, Host.World.GetService<TweenManager>());

            // Late: after Update, so a value set in Update is overwritten by the tween that frame
            var node = AddNode();
            var setter = node.AddComponent<UpdateSetter>();
            // The start is given because the setter below moves the node to -100 before the tween
            // runs, and a start read from the node would be that.
            node.DOLocalMoveX(10, 1f).SetEase(Ease.Linear).SetStartValue(0);
            Step(30);
            Assert.Equal(5f, node.LocalPosition.X, 1e-3f);
            // Shows that the setter did run on each frame, so the 5 above comes from the tween
            // writing after it.
            Assert.Equal(30, setter.Updates);
        });
    }

    private sealed class Waiter : Component
    {
        public bool Done { get; private set; }

        /// <summary>
        /// Hands the routine runner the tween's wait object; Done is set only when the runner
        /// resumes the routine.
        /// </summary>
        public System.Collections.IEnumerator WaitFor(Tween tween)
        {
            yield return tween.WaitForCompletion();
            Done = true;
        }
    }

    /// <summary>
    /// Competes with the tween for the same position. If tweens ran before Update, the tests would
    /// read -100 at the end of the frame.
    /// </summary>
    private sealed class UpdateSetter : Component
    {
        public int Updates { get; private set; }

        protected internal override void Update()
        {
            Updates++;
            Node.LocalPosition = new Vector3(-100, 0, 0);
        }
    }
}
