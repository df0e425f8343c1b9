/*
 * Drives the pooled tween updater frame by frame and compares what its callbacks report with
 * values worked out by hand. Tweens are made and cancelled inside a rig's Run, which puts the call
 * into that rig's world, and Step then moves that world's clock on. Callbacks write to local lists
 * and counters, which the assertions read together with the pool, the ids and the error log. Step
 * counts therefore matter: a tween made between steps gets its first update in the next step,
 * while one made by a callback waits a frame longer. The extension at the end steps until a
 * condition holds, for tests that can't name the frame beforehand.
 */
using System.Numerics;
using Casino.Engine.Core;
using Casino.Engine.Hosts;
using Pelk;
using Tween = Pelk.SimpleTween.SimpleTweenObject;

namespace Casino.Game.Tests.Kit;

/// <summary>The pooled tweens on the fixed clock: timing, reuse and ids, the trim rule, cancelling, faults.</summary>
public sealed class SimpleTweenTests : IDisposable
{
    /// <summary>
    /// One frame is 1/64 s, a power of two, so sums of frames are exact in float and many checks
    /// can compare without a tolerance. A tween with duration F ends in its first update.
    /// </summary>
    private const float F = TweenRig.Frame;
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so ids start again at 1 and no
    /// tween is left over from another test.
    /// </summary>
    private readonly TweenRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// The list belongs to a world, so it has to be read inside the rig's Run.
    /// </summary>
    private IReadOnlyList<Tween> Pool() => _rig.Run(() => SimpleTween.tweenObjects);

    [Fact]
    public void The_updater_is_made_on_first_use_on_a_persistent_object_and_keeps_its_tweens_across_scenes()
    {
        // Reading Instance must not create the updater. It is null here and first appears once
        // Value has been called below.
        Assert.Null(_rig.Run(() => SimpleTween.Instance));
        Assert.Empty(Pool());
        var reported = new List<float>();
        var thing = _rig.Node();
        _rig.Run(() => SimpleTween.Value(thing, 0, 1, 1).SetOnUpdate(reported.Add));

        var updater = _rig.Run(() => SimpleTween.Instance)!;
        Assert.Equal("SimpleTween", updater.Node.Name);
        Assert.Same(_rig.World.Scenes.Persistent, updater.Node.Scene);

        // 16 frames bring the value to 16/64 = 0.25 before the scene changes, which is the mark
        // the later value has to pass.
        _rig.Step(16);
        _rig.OpenScene();
        _rig.Step(8);
        Assert.Same(updater, _rig.Run(() => SimpleTween.Instance));
        Assert.True(updater.IsAlive());
        // the tween of the destroyed scene's object went on through the switch
        Assert.True(reported.Count > 16);
        Assert.True(reported[^1] > 0.25f);
        Assert.Single(_rig.World.FindAll<SimpleTween>());
    }

    [Fact]
    public void A_destroyed_updater_is_made_again_on_next_use_and_ids_go_on_from_where_they_were()
    {
        var first = _rig.Run(() => SimpleTween.Value(null, 0, 1, 1));
        var updater = _rig.Run(() => SimpleTween.Instance)!;
        // The step gives the destruction a frame to complete before Instance is expected to be
        // null. The tween list goes with the updater, though the first tween was still running.
        _rig.Run(updater.Node.Destroy);
        _rig.Step();
        Assert.Null(_rig.Run(() => SimpleTween.Instance));
        Assert.Empty(Pool());

        var values = new List<float>();
        var second = _rig.Run(() => SimpleTween.Value(null, 0, 1, 1).SetOnUpdate(values.Add));
        Assert.NotSame(updater, _rig.Run(() => SimpleTween.Instance));
        // The id counter outlives the updater. If it restarted at 1, an id kept from before the
        // destruction could reach an unrelated new tween.
        Assert.Equal(first.ID + 1, second.ID);
        _rig.Step(2);
        Assert.Equal(2, values.Count);
    }

    [Fact]
    public void Tweens_run_on_the_world_clock_scaled_time()
    {
        var values = new List<float>();
        _rig.Run(() => SimpleTween.Value(null, 0, 1, 1).SetOnUpdate(values.Add));
        _rig.Host.Clock.TimeScale = 0.5f;
        _rig.Step(32);
        // 32 frames of 1/64 s at half speed are 0.25 s of scaled time. With the scale at 0 below,
        // another 32 frames must leave the last value where it is.
        Assert.Equal(0.25f, values[^1]);
        _rig.Host.Clock.TimeScale = 0;
        _rig.Step(32);
        Assert.Equal(0.25f, values[^1]);
    }

    [Fact]
    public void A_float_tween_reports_eased_values_in_list_order_and_exactly_its_end_value_last()
    {
        var order = new List<string>();
        var values = new List<float>();
        int completed = 0;
        _rig.Run(() =>
        {
            SimpleTween.Value(null, 10, 20, 0.5f).SetEase(EaseAnim.EaseInQuad)
                .SetOnUpdate(v => { values.Add(v); order.Add("a"); }).AddCompleteCallBack(() => completed++);
            // The parameter type is written out because SetOnUpdate also takes a Vector3 callback,
            // and a lambda that ignores its argument would fit both. The lambda above needs no
            // type, since values.Add(v) compiles for a float alone.
            SimpleTween.Value(null, 0, 1, 0.5f).SetOnUpdate((float _) => order.Add("b"));
        });
        _rig.Step(16);
        // 16 frames = 0.25 s of 0.5 s: 10 + 10·0.5²
        Assert.Equal(12.5f, values[^1], 5);
        Assert.Equal(0, completed);
        _rig.Step(16);
        Assert.Equal(32, values.Count);
        // Compared without a tolerance: the last report has to be the end value itself, not an
        // eased result close to it. 32 frames of 1/64 s make up the 0.5 s, so that report comes in
        // frame 32.
        Assert.Equal(20f, values[^1]);
        Assert.Equal(1, completed);
        // In each frame the tween made first reports first, which gives a, b repeated 32 times.
        Assert.Equal(Enumerable.Range(0, 32).SelectMany(_ => new[] { "a", "b" }), order);
        _rig.Step(4);
        Assert.Equal(32, values.Count);
        // Finished tweens stay in the list marked as free. They are not taken out here, because
        // the pool is far below its trim limit.
        Assert.All(Pool(), t => Assert.True(t.IsFree));
    }

    [Fact]
    public void A_vector_tween_reports_and_a_move_tween_also_places_its_object()
    {
        var thing = _rig.Node();
        Vector3 reported = default, moved = default;
        _rig.Run(() =>
        {
            // Both tweens are tied to the same object, but a Value tween must not place it. After
            // half a second the two report different vectors, (2, 4, -2) and (2, 3, 1), and the
            // position has to match the one from Move.
            SimpleTween.Value(thing, Vector3.Zero, new Vector3(4, 8, -4), 1).SetOnUpdate((Vector3 v) => reported = v);
            SimpleTween.Move(thing, new Vector3(1, 1, 1), new Vector3(3, 5, 1), 1).SetOnUpdate((Vector3 v) => moved = v);
        });
        _rig.Step(32);
        Assert.Equal(new Vector3(2, 4, -2), reported);
        Assert.Equal(new Vector3(2, 3, 1), moved);
        Assert.Equal(moved, thing.Position);
        _rig.Step(32);
        Assert.Equal(new Vector3(3, 5, 1), thing.Position);
    }

    [Theory]
    [InlineData(1f / 64)]
    [InlineData(1f / 60)]
    public void A_delayed_tween_starts_after_its_delay_and_the_frame_the_delay_runs_out_does_not_advance_it(float frame)
    {
        // The frame length varies by case, so the test makes its own rig. 1/60 has no exact float
        // form, and its sums may cross the delay or the end a frame early or late, which is why
        // ranges are checked.
        using var rig = new TweenRig(frame);
        var values = new List<(long Frame, float Value)>();
        long completedAt = -1;
        rig.Run(() => SimpleTween.Value(null, 0, 1, 1).SetDelay(0.5f)
            .SetOnUpdate(v => values.Add((rig.World.Clock.FrameCount, v)))
            .AddCompleteCallBack(() => completedAt = rig.World.Clock.FrameCount));
        rig.RunUntilDone(() => completedAt >= 0);
        long first = values[0].Frame;
        // nothing moves during the delay, and the first update after it is one frame in, not the time the delay overshot
        Assert.InRange(first * frame, 0.5 + frame / 2, 0.5 + 2.5 * frame);
        // A linear tween from 0 to 1 in one second has its elapsed time as its value, so a first
        // value of one frame shows that no delay time leaked into it.
        Assert.Equal(frame, values[0].Value, 5);
        Assert.InRange(completedAt * frame, 1.5 - 2 * frame, 1.5 + 2 * frame);
        // With exact frames the numbers are fixed: frames 1 to 32 use up the 0.5 s delay, frame 33
        // gives the first value, and 64 updates from there end in frame 96.
        if (frame == F) Assert.Equal((33, 96), (first, completedAt));
    }

    [Fact]
    public void A_tween_of_no_duration_ends_in_its_first_update()
    {
        var values = new List<float>();
        int completed = 0;
        _rig.Run(() => SimpleTween.Value(null, 3, 7, 0).SetOnUpdate(values.Add).AddCompleteCallBack(() => completed++));
        _rig.Step(3);
        // A zero duration must not divide by zero or report the start value. The single report is
        // the end value, and the two further frames add nothing.
        Assert.Equal([7f], values);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void A_cycled_tween_completes_every_cycle_and_stays_busy_until_cancelled()
    {
        int completed = 0;
        var values = new List<float>();
        var tween = _rig.Run(() => SimpleTween.Value(null, 0, 1, 0.25f).SetCycled().SetOnUpdate(values.Add).AddCompleteCallBack(() => completed++));
        // 0.25 s is 16 frames, so 48 frames are three whole cycles with one completion in each.
        _rig.Step(16 * 3);
        Assert.Equal(3, completed);
        Assert.False(tween.IsFree);
        // each cycle starts from the start again
        Assert.Equal(1f / 16, values[16], 5);
        Assert.Equal(1f, values[15]);
        _rig.Run(() => SimpleTween.Cancel(tween.ID, false));
        // 32 frames would be two more cycles, so an unchanged count of three shows that the cancel
        // stopped the repetition and that passing false kept it from completing.
        _rig.Step(32);
        Assert.True(tween.IsFree);
        Assert.Equal(3, completed);
    }

    [Fact]
    public void Completion_actions_added_twice_both_run_in_the_order_added()
    {
        var ran = new List<string>();
        _rig.Run(() => SimpleTween.Value(null, 0, 1, 0.1f).AddCompleteCallBack(() => ran.Add("first")).AddCompleteCallBack(() => ran.Add("second")));
        // 0.1 s is about 6.4 frames, so the tween ends in frame 7 and ten steps are enough.
        _rig.Step(10);
        Assert.Equal(["first", "second"], ran);
    }

    [Fact]
    public void A_finished_tween_is_reused_under_a_new_id_and_its_old_id_no_longer_reaches_it()
    {
        var first = _rig.Run(() => SimpleTween.Value(null, 0, 1, F));
        var second = _rig.Run(() => SimpleTween.Value(null, 0, 1, 1));
        Assert.Equal([1, 2], new[] { first.ID, second.ID });
        // One step ends the first tween, whose duration is a single frame, and leaves the second
        // running. That makes the first object the one free for reuse.
        _rig.Step();
        Assert.True(first.IsFree);

        var values = new List<float>();
        var third = _rig.Run(() => SimpleTween.Value(null, 5, 6, 1).SetOnUpdate(values.Add));
        // The object is the same, but its id moves from 1 to 3. A caller holding the object sees
        // the new tween, while a caller holding the old id does not.
        Assert.Same(first, third);
        Assert.Equal(3, third.ID);
        Assert.Equal(3, _rig.Run(() => Tween.lastID));
        Assert.Equal(2, Pool().Count);
        // rebuilt from scratch: linear, no delay, not cycled, start value
        Assert.Equal(EaseAnim.EaseLinear, third.easeAnim);
        Assert.Equal(5, third.currValue);

        // Id 1 belonged to the finished tween, and its object now answers to 3, so the cancel must
        // find nothing. The single value afterwards comes from the step; a cancel that hit would
        // have reported too.
        _rig.Run(() => SimpleTween.Cancel(1, false));
        _rig.Step();
        Assert.False(third.IsFree);
        Assert.Single(values);
    }

    /// <summary>
    /// The tween under test runs from 0 to 10 in one second and is cancelled after 16 frames, at
    /// 2.5. A row with no set condition therefore repeats 2.5, and completion follows the flag
    /// alone, whichever value is set.
    /// </summary>
    public static TheoryData<string, bool, float, int> CancelCases => new()
    {
        // how, with completion, the value reported last, completions
        { "start", false, 0f, 0 },
        { "end", true, 10f, 1 },
        { "as is", false, 2.5f, 0 },
        { "as is", true, 2.5f, 1 },
        { "final 7", true, 7f, 1 },
        { "by id, end", false, 10f, 0 },
        { "force", false, 2.5f, 0 },
    };

    [Theory]
    [MemberData(nameof(CancelCases))]
    public void Cancelling_reports_the_value_once_more_as_its_condition_says_and_completes_only_when_asked(
        string how, bool onComplete, float last, int completions)
    {
        var thing = _rig.Node();
        var values = new List<float>();
        int completed = 0;
        var tween = _rig.Run(() => SimpleTween.Value(thing, 0, 10, 1).SetOnUpdate(values.Add).AddCompleteCallBack(() => completed++));
        _rig.Step(16);
        Assert.Equal(2.5f, values[^1]);
        _rig.Run(() =>
        {
            switch (how)
            {
                case "start": SimpleTween.Cancel(thing, onComplete, SimpleTween.CancelCondition.SetStartValue); break;
                case "end": SimpleTween.Cancel(thing, onComplete, SimpleTween.CancelCondition.SetEndValue); break;
                case "as is": SimpleTween.Cancel(thing, onComplete); break;
                case "final 7": SimpleTween.Cancel(thing, onComplete, 7f); break;
                case "by id, end": SimpleTween.Cancel(tween.ID, onComplete, SimpleTween.CancelCondition.SetEndValue); break;
                case "force": SimpleTween.ForceCancel(thing); break;
            }
        });
        // 16 updates plus one report made by the cancel itself, during the call and before another
        // step.
        Assert.Equal(17, values.Count);
        Assert.Equal(last, values[^1]);
        Assert.Equal(completions, completed);
        Assert.True(tween.IsFree);

        // a second cancel of the free tween, or a cancel by no object, does nothing
        _rig.Run(() =>
        {
            SimpleTween.Cancel(thing, true, SimpleTween.CancelCondition.SetEndValue);
            SimpleTween.Cancel(tween.ID, true);
            SimpleTween.Cancel(null, true);
        });
        _rig.Step(8);
        Assert.Equal(17, values.Count);
        Assert.Equal(completions, completed);
    }

    [Fact]
    public void Cancelling_a_running_move_at_its_end_places_the_object_there_and_completes_once()
    {
        var thing = _rig.Node();
        var other = _rig.Node("Other");
        int completed = 0, otherCompleted = 0;
        _rig.Run(() =>
        {
            SimpleTween.Move(thing, Vector3.Zero, new Vector3(8, 0, 0), 1).AddCompleteCallBack(() => completed++);
            SimpleTween.Move(thing, Vector3.Zero, new Vector3(0, 8, 0), 2).AddCompleteCallBack(() => completed++);
            SimpleTween.Move(other, Vector3.Zero, Vector3.One, 1).AddCompleteCallBack(() => otherCompleted++);
        });
        // 8 frames are 0.125 s, so all three moves are still under way when the cancel comes.
        _rig.Step(8);
        _rig.Run(() => SimpleTween.Cancel(thing, true, SimpleTween.CancelCondition.SetEndValue));
        // both of its tweens cancelled, in list order: the later one placed it last
        Assert.Equal(new Vector3(0, 8, 0), thing.Position);
        Assert.Equal(2, completed);
        // Together with the first 8 steps this passes one second, so the other object's move ends
        // normally. A cancelled move that was still alive would have shown up in the position or
        // the count.
        _rig.Step(64);
        Assert.Equal(2, completed);
        Assert.Equal(1, otherCompleted);
        Assert.Equal(Vector3.One, other.Position);

        _rig.Run(() => SimpleTween.Move(thing, Vector3.Zero, new Vector3(4, 4, 4), 1));
        _rig.Step(16);
        // The vector given here is not on the tween's path. It replaces the end value, and the
        // object is placed at it at once.
        _rig.Run(() => SimpleTween.Cancel(thing, false, new Vector3(-1, -2, -3)));
        Assert.Equal(new Vector3(-1, -2, -3), thing.Position);
    }

    [Fact]
    public void Cancelling_every_tween_reports_values_as_they_are_without_completion_and_spares_tweens_made_by_its_callbacks()
    {
        var values = new List<float>();
        int completed = 0;
        Tween? madeDuring = null;
        bool cancelling = false;
        _rig.Run(() =>
        {
            for (int i = 0; i < 3; i++) SimpleTween.Value(null, 0, 4, 1).SetOnUpdate(values.Add).AddCompleteCallBack(() => completed++);
            SimpleTween.Value(null, 0, 1, 1).SetOnUpdate((float _) =>
            {
                // The flag keeps ordinary updates from making tweens, and ??= limits the callback
                // to one new tween even if it runs again.
                if (cancelling) madeDuring ??= SimpleTween.Value(null, 0, 1, 1);
            });
        });
        _rig.Step(16);
        // Dropping the 16 frames of normal reports leaves the list to the cancel. Each of the
        // three tweens stands at 4 × 0.25 = 1 and reports that once.
        values.Clear();
        _rig.Run(() =>
        {
            cancelling = true;
            SimpleTween.ForceCancelAll();
        });
        Assert.Equal([1f, 1f, 1f], values);
        Assert.Equal(0, completed);
        // the cancelled tween's last report made a tween; it runs on
        Assert.NotNull(madeDuring);
        Assert.False(madeDuring!.IsFree);
        Assert.Single(Pool(), t => !t.IsFree);
    }

    [Fact]
    public void Tweens_made_by_callbacks_during_an_update_are_first_updated_in_the_next_frame()
    {
        var childValues = new List<float>();
        _rig.Run(() => SimpleTween.Value(null, 0, 1, F).AddCompleteCallBack(() =>
            SimpleTween.Value(null, 0, 1, 4 * F).SetOnUpdate(childValues.Add)));
        // The parent lasts one frame, so its completion makes the child during frame 1. The
        // child's first value, (1/64) / (4/64) = 0.25, must come in frame 2 and not within the
        // update that made it.
        _rig.Step();
        Assert.Empty(childValues);
        _rig.Step();
        Assert.Equal([0.25f], childValues);
    }

    [Fact]
    public void A_free_object_taken_over_ahead_of_the_update_walk_still_waits_for_the_next_frame()
    {
        var childValues = new List<float>();
        long childEnded = -1;
        _rig.Run(() =>
        {
            SimpleTween.Value(null, 0, 1, 1).SetOnUpdate((float v) =>
            {
                if (_rig.World.Clock.FrameCount != 3) return;
                // the second tween's object, free since frame 1, lies ahead in this walk
                SimpleTween.Value(null, 0, 1, 2 * F).SetOnUpdate(childValues.Add).AddCompleteCallBack(() => childEnded = _rig.World.Clock.FrameCount);
            });
            SimpleTween.Value(null, 0, 1, F);
        });
        _rig.Step(6);
        // Two objects for three tweens prove that the child took over the freed one, which is the
        // case under test.
        Assert.Equal(2, Pool().Count);
        // Made in frame 3 with a duration of two frames, the child reports 0.5 in frame 4 and 1 in
        // frame 5. Without the wait it would already have reported in frame 3 and ended in frame
        // 4.
        Assert.Equal([0.5f, 1f], childValues);
        Assert.Equal(5, childEnded);
    }

    [Fact]
    public void A_tween_removed_by_a_callback_during_the_update_does_not_make_the_walk_skip_the_next_one()
    {
        var seen = new List<string>();
        _rig.Run(() =>
        {
            // Declared before it is assigned because the lambda captures the variable. The
            // callback first runs in a later step, when it holds the tween.
            Tween? a = null;
            a = SimpleTween.Value(null, 0, 1, 1).SetOnUpdate((float _) =>
            {
                seen.Add("a");
                SimpleTween.Remove(a!.ID);
            });
            SimpleTween.Value(null, 0, 1, 1).SetOnUpdate((float _) => seen.Add("b"));
            SimpleTween.Value(null, 0, 1, 1).SetOnUpdate((float _) => seen.Add("c"));
        });
        _rig.Step(2);
        // Frame 1 gives a, b, c and frame 2 gives b, c. A walk by index that ignored the removal
        // would step over b in frame 1. Remove takes the object out of the pool altogether, which
        // leaves two.
        Assert.Equal(["a", "b", "c", "b", "c"], seen);
        Assert.Equal(2, Pool().Count);
    }

    [Fact]
    public void Above_fifty_tween_objects_one_free_object_a_frame_is_given_back_until_fifty_remain()
    {
        _rig.Run(() =>
        {
            // the free ones spread through the list
            for (int i = 0; i < 60; i++) SimpleTween.Value(null, 0, 1, i % 4 == 0 ? F : 10);
        });
        var counts = new List<int>();
        for (int f = 0; f < 14; f++)
        {
            _rig.Step();
            counts.Add(Pool().Count);
        }
        // The first trim falls in the same frame in which the objects become free. After ten
        // frames the count stands at 50 although five free objects are left, and the 45 running
        // tweens are untouched.
        Assert.Equal([59, 58, 57, 56, 55, 54, 53, 52, 51, 50, 50, 50, 50, 50], counts);
        Assert.Equal(45, Pool().Count(t => !t.IsFree));
    }

    [Fact]
    public void Below_the_trim_limit_free_objects_stay_for_reuse()
    {
        _rig.Run(() =>
        {
            // Exactly fifty objects, so the limit is reached but not passed, and the 25 that end
            // in frame 1 stay in the list.
            for (int i = 0; i < 50; i++) SimpleTween.Value(null, 0, 1, i % 2 == 0 ? F : 10);
        });
        _rig.Step(5);
        Assert.Equal(50, Pool().Count);
        Assert.Equal(25, Pool().Count(t => t.IsFree));
    }

    [Fact]
    public void A_free_object_taken_over_later_in_the_same_update_is_not_trimmed_so_the_sequence_using_it_goes_on()
    {
        var seq = new TweenSeq();
        long stepStarted = -1;
        bool seqDone = false;
        Tween? stepTween = null;
        // A sequence step is handed next and has to call it when it is done. Here the tween's
        // completion does that, so if the tween left the list unfinished, the sequence would wait
        // for good.
        seq.Add(next =>
        {
            stepStarted = _rig.World.Clock.FrameCount;
            stepTween = SimpleTween.Value(null, 0, 1, 4 * F).AddCompleteCallBack(next);
        });
        seq.OnComplete(() => seqDone = true);
        Tween? ending = null;
        _rig.Run(() =>
        {
            // These long tweens take the pool over fifty so that trimming applies: 55, the one
            // that ends and the repeating one make 57.
            for (int i = 0; i < 55; i++) SimpleTween.Value(null, 0, 1, 100);
            // frees itself in the first update: the last free object of that update
            ending = SimpleTween.Value(null, 0, 1, F);
            // later in the same update a repeating tween starts the sequence, whose step takes the free object over
            bool started = false;
            // Lasting one frame and repeating, this tween completes in every update, so the
            // started flag is needed to keep the sequence from being started again.
            SimpleTween.Value(null, 0, 1, F).SetCycled().AddCompleteCallBack(() =>
            {
                if (started) return;
                started = true;
                seq.Start();
            });
        });
        _rig.Step();
        Assert.Equal(1, stepStarted);
        Assert.Same(ending, stepTween);
        Assert.Contains(stepTween!, Pool());
        // Still 57, though above the limit: the one object that became free was in use again by
        // the end of the update, so there was nothing to trim.
        Assert.Equal(57, Pool().Count);
        // The step's tween was made in frame 1, has its first update in frame 2 and lasts four
        // frames, so it calls next in frame 5.
        _rig.Step(4);
        Assert.True(seqDone);
        Assert.True(seq.IsComplete);
    }

    [Fact]
    public void A_throwing_callback_is_logged_and_ends_only_its_own_tween_which_still_completes()
    {
        var thing = _rig.Node();
        int faultyCompleted = 0, afterThrowRan = 0;
        var others = new List<float>();
        Tween? faulty = null, cycled = null;
        _rig.Run(() =>
        {
            faulty = SimpleTween.Value(thing, 0, 1, 1)
                .SetOnUpdate(v => { if (v > 0.2f) throw new InvalidOperationException("boom in update"); })
                .AddCompleteCallBack(() => faultyCompleted++);
            cycled = SimpleTween.Value(null, 0, 1, 4 * F).SetCycled()
                .AddCompleteCallBack(() => throw new InvalidOperationException("boom in completion"))
                .AddCompleteCallBack(() => afterThrowRan++);
            SimpleTween.Value(null, 0, 1, 1).SetOnUpdate(others.Add);
        });
        _rig.Step(32);

        Assert.True(faulty!.IsFree);
        Assert.Equal(1, faultyCompleted);
        // a repeating tween whose completion throws stops repeating; the action after it still ran once
        Assert.True(cycled!.IsFree);
        Assert.Equal(1, afterThrowRan);
        // The neighbour reported in all 32 frames, including those in which the other two threw.
        Assert.Equal(32, others.Count);
        Assert.Equal(0.5f, others[^1]);
        var errors = _rig.Errors.ToList();
        Assert.Equal(2, errors.Count);
        Assert.Contains(errors, e => e.Contains("boom in update", StringComparison.Ordinal) && e.Contains("Thing", StringComparison.Ordinal));
        Assert.Contains(errors, e => e.Contains("boom in completion", StringComparison.Ordinal));
    }

    [Fact]
    public void A_tween_of_a_destroyed_object_runs_on_harmlessly_and_is_still_cancelled_by_it()
    {
        var thing = _rig.Node();
        var values = new List<Vector3>();
        int completed = 0;
        _rig.Run(() =>
        {
            SimpleTween.Move(thing, Vector3.Zero, new Vector3(4, 0, 0), 0.5f).SetOnUpdate((Vector3 v) => values.Add(v)).AddCompleteCallBack(() => completed++);
            SimpleTween.Value(thing, 0, 1, 10).SetCycled();
        });
        _rig.Step(8);
        // Taken before the object is destroyed: 8 of 32 frames give x = 1. The tween goes on
        // reporting up to x = 4, but the destroyed object has to keep this position.
        var placed = thing.Position;
        _rig.Run(thing.Destroy);
        _rig.Step(32);
        Assert.Equal(1, completed);
        Assert.Equal(new Vector3(4, 0, 0), values[^1]);
        Assert.Empty(_rig.Errors);
        // The finished move is free already. What this cancel has to reach is the repeating tween,
        // still found by its destroyed object.
        _rig.Run(() => SimpleTween.Cancel(thing, false));
        Assert.All(Pool(), t => Assert.True(t.IsFree));
        Assert.Equal(placed, thing.Position);
    }

    [Fact]
    public void Two_worlds_keep_their_own_updater_ids_and_tweens()
    {
        using var other = new TweenRig();
        var here = new List<float>();
        var there = new List<float>();
        var a = _rig.Run(() => SimpleTween.Value(null, 0, 1, 1).SetOnUpdate(here.Add));
        var b = other.Run(() => SimpleTween.Value(null, 0, 1, 1).SetOnUpdate(there.Add));
        Assert.Equal(1, a.ID);
        Assert.Equal(1, b.ID);
        Assert.NotSame(_rig.Run(() => SimpleTween.Instance), other.Run(() => SimpleTween.Instance));

        _rig.Step(4);
        Assert.Equal(4, here.Count);
        Assert.Empty(there);
        // Id 1 exists in both worlds. The call runs in the other one, so it must free b and leave
        // a running to its fifth value.
        other.Run(() => SimpleTween.Cancel(1, false));
        _rig.Step();
        Assert.False(a.IsFree);
        Assert.Equal(5, here.Count);
        Assert.True(b.IsFree);
    }
}

internal static class TweenRigExtensions
{
    /// <summary>
    /// Looks at the condition before each step, so one that already holds costs no frame. The cap
    /// of 10,000 turns a tween that never ends into a failed assertion instead of a hang. The
    /// condition is evaluated again at the end and must bear being called repeatedly.
    /// </summary>
    public static void RunUntilDone(this TweenRig rig, Func<bool> done)
    {
        for (int i = 0; i < 10_000 && !done(); i++) rig.Step();
        Assert.True(done());
    }
}
