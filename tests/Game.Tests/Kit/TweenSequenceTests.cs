/*
 * Checks in which frame steps, completions and counter values arrive when tweens are chained,
 * grouped, broken or repeated, and checks the interpolation and angle helpers by plain calls. The
 * rig advances time by exactly 1/64 s a frame, so the durations used come to whole frames and the
 * expected logs can name them. Step builds the timed steps, which are started inside the rig's
 * flow and write to one shared log. xUnit makes a new instance for each case, so frames count from
 * 0.
 */
using Casino.Engine.Render;
using Pelk;

namespace Casino.Game.Tests.Kit;

/// <summary>Sequences, parallel groups, sequence groups, counters and the helpers on the fixed clock.</summary>
public sealed class TweenSequenceTests : IDisposable
{
    private const float F = TweenRig.Frame;
    private readonly TweenRig _rig = new();
    private readonly List<string> _log = [];

    public void Dispose() => _rig.Dispose();

    private long Now => _rig.World.Clock.FrameCount;

    /// <summary>A step that logs its start and end (with the frame) around a tween of that many frames.</summary>
    private Action<Action> Step(string name, int frames) => next =>
    {
        _log.Add(name + " start " + Now);
        // The tween serves only as a timer: its value goes unused. Its completion logs the end
        // before calling next, so a step's end stands in the log ahead of the following step's
        // start.
        SimpleTween.Value(null, 0, 1, frames * F).AddCompleteCallBack(() =>
        {
            _log.Add(name + " end " + Now);
            next();
        });
    };

    [Fact]
    public void A_sequence_runs_its_steps_one_after_another_then_its_completion()
    {
        var seq = new TweenSeq();
        seq.Add(Step("a", 4));
        seq.Add(Step("b", 8));
        seq.Add(next =>
        {
            // a step may finish at once
            _log.Add("c " + Now);
            next();
        });
        seq.OnComplete(() => _log.Add("done " + Now));
        _rig.Run(seq.Start);
        Assert.False(seq.IsComplete);
        _rig.Step(20);
        // A step starts in the same frame in which the one before it ends: "a" takes frames 0 to
        // 4, "b" 4 to 12, and "c", which ends at once, shares frame 12 with the completion.
        Assert.Equal(["a start 0", "a end 4", "b start 4", "b end 12", "c 12", "done 12"], _log);
        Assert.True(seq.IsComplete);
    }

    [Fact]
    public void An_empty_sequence_completes_at_once_and_a_replaced_completion_is_the_one_that_runs()
    {
        var seq = new TweenSeq();
        seq.OnComplete(() => _log.Add("old"));
        seq.OnComplete(() => _log.Add("new"));
        seq.Start();
        Assert.Equal(["new"], _log);
        Assert.True(seq.IsComplete);
    }

    [Fact]
    public void A_sequence_broken_while_a_step_runs_starts_no_further_step_and_never_completes()
    {
        var seq = new TweenSeq();
        seq.Add(Step("a", 8));
        seq.Add(Step("b", 8));
        seq.OnComplete(() => _log.Add("done"));
        _rig.Run(seq.Start);
        _rig.Step(4);
        seq.Break();
        Assert.True(seq.IsComplete);
        _rig.Step(30);
        // Breaking stops the chain and not the tween: "a" still ends at frame 8, but its call of
        // next starts nothing.
        Assert.Equal(["a start 0", "a end 8"], _log);
    }

    [Fact]
    public void A_restarted_sequence_is_not_moved_on_by_a_step_of_its_earlier_run()
    {
        var seq = new TweenSeq();
        seq.Add(Step("a", 8));
        seq.Add(Step("b", 8));
        _rig.Run(seq.Start);
        _rig.Step(4);
        seq.Break();
        // The second run holds only the steps added from here on: the log shows no new start of
        // "a" or "b" after the break.
        seq.Add(Step("x", 8));
        seq.Add(Step("y", 8));
        _rig.Run(seq.Start);
        _rig.Step(30);
        // the first run's "a" ended at frame 8 without starting "y"; the second run went on by its own steps
        Assert.Equal(["a start 0", "x start 4", "a end 8", "x end 12", "y start 12", "y end 20"], _log);
        Assert.True(seq.IsComplete);
    }

    [Fact]
    public void A_cycled_sequence_repeats_until_broken_and_never_runs_its_completion()
    {
        var seq = new TweenSeq();
        seq.Add(Step("a", 2));
        seq.Add(Step("b", 2));
        seq.OnComplete(() => _log.Add("done"));
        _rig.Run(seq.StartCycle);
        _rig.Step(11);
        Assert.Equal(3, _log.Count(l => l.StartsWith("a start", StringComparison.Ordinal)));
        // One cycle is 4 frames and 4 log lines. After 11 frames there are two full cycles and
        // three lines of the third, 11 in all; the "b" under way at the break still logs its end
        // at frame 12, which makes 12.
        Assert.Equal(["a start 8", "a end 10", "b start 10"], _log[^3..]);
        Assert.False(seq.IsComplete);
        seq.Break();
        _rig.Step(12);
        Assert.DoesNotContain("done", _log);
        Assert.Equal(12, _log.Count);
    }

    [Fact]
    public void A_cycled_sequence_whose_steps_all_finish_at_once_stops_with_a_logged_error_instead_of_recursing()
    {
        var seq = new TweenSeq();
        int runs = 0;
        seq.Add(next => { runs++; next(); });
        _rig.Run(seq.StartCycle);
        Assert.Equal(1, runs);
        Assert.True(seq.IsComplete);
        Assert.Single(_rig.Errors);
    }

    [Fact]
    public void A_parallel_group_completes_once_when_its_slowest_step_ends()
    {
        var group = new ParallelTween();
        group.Add(Step("a", 4));
        group.Add(Step("b", 12));
        group.Add(next =>
        {
            // a faulty step that reports twice counts once
            next();
            // Were both calls counted, the fourth report would come at frame 8, with "c", and the
            // group would complete while "b" still ran until 12.
            next();
        });
        group.Add(Step("c", 8));
        int completed = 0;
        long completedAt = -1;
        _rig.Run(() => group.Start(() => { completed++; completedAt = Now; }));
        _rig.Step(30);
        Assert.Equal(1, completed);
        Assert.Equal(12, completedAt);

        var empty = new ParallelTween();
        empty.Start(() => completed++);
        Assert.Equal(2, completed);
    }

    [Fact]
    public void A_sequence_group_runs_its_sequences_in_turn_then_its_completion()
    {
        var first = new TweenSeq();
        first.Add(Step("a", 4));
        var second = new TweenSeq();
        second.Add(Step("b", 4));
        second.Add(Step("c", 4));
        var group = new TweenSeqGruop();
        group.Add(first);
        group.Add(second);
        group.OnComplete(() => _log.Add("done " + Now));
        _rig.Run(group.Start);
        _rig.Step(20);
        Assert.Equal(["a start 0", "a end 4", "b start 4", "b end 8", "c start 8", "c end 12", "done 12"], _log);
    }

    [Fact]
    public void A_counter_counts_at_its_speed_within_its_time_limits_and_jumps_down_when_only_positive()
    {
        var shown = new List<int>();
        var counter = _rig.Run(() => new TweenIntValue(null, 100, 0, 5, onlyPositive: true, shown.Add));
        _rig.Run(() => counter.Tween(50, 100));
        Assert.Equal([50], shown);
        Assert.Equal(50, counter.value);

        // 50 to 250 at 100 a second: 2 s, 128 frames
        _rig.Run(() => counter.Tween(250, 100));
        _rig.Step(64);
        Assert.Equal(150, counter.value);
        _rig.Step(63);
        Assert.True(counter.value < 250);
        _rig.Step();
        Assert.Equal(250, counter.value);
        Assert.Equal(250, shown[^1]);
        Assert.Equal(shown.Order(), shown);

        // a long count is cut to the longest time; a new target mid-way counts on from the shown value
        _rig.Run(() => counter.Tween(100_250, 100));
        _rig.Step(64);
        // 100 000 at 100 a second would take 1000 s; cut to 5 s it is 320 frames, so 64 frames
        // cover a fifth of the way, 20 000.
        Assert.Equal(250 + 20_000, counter.value);
        // only positive: a lower target is shown at once, and the count it replaces no longer moves it
        _rig.Run(() => counter.Tween(250, 1_000_000));
        Assert.Equal(250, counter.value);
        Assert.Equal(250, shown[^1]);
        _rig.Step(64);
        Assert.Equal(250, counter.value);
    }

    [Fact]
    public void A_counter_takes_at_least_its_shortest_time_and_its_limits_are_kept_in_order()
    {
        var counter = _rig.Run(() => new TweenIntValue(null, 0, 0.5f, 2, onlyPositive: false, null));
        // 10 at 1000 a second would take 0.01 s; raised to the shortest time of 0.5 s it takes 32
        // frames, so 16 frames bring it half-way.
        _rig.Run(() => counter.Tween(-10, 1000));
        _rig.Step(16);
        Assert.Equal(-5, counter.value);
        _rig.Step(16);
        Assert.Equal(-10, counter.value);

        var limits = new TweenIntValue(null, 0, 9, 3, false, null);
        // A shortest time above the longest is brought down to it, here 9 to 3. In the next case a
        // negative longest time becomes 0 and takes the shortest down with it.
        Assert.Equal((3f, 3f), (limits.minTweenTime, limits.maxTweenTime));
        var negative = new TweenIntValue(null, 0, 1, -1, false, null);
        Assert.Equal((0f, 0f), (negative.minTweenTime, negative.maxTweenTime));
    }

    [Fact]
    public void A_long_counter_counts_beyond_32_bits()
    {
        var shown = new List<long>();
        var counter = _rig.Run(() => new TweenLongValue(null, 5_000_000_000, 0, 1, false, shown.Add));
        // 4 000 000 000 at 1e9 a second is 4 s, cut to 1 s or 64 frames, so 32 frames bring the
        // count to 7 000 000 000.
        _rig.Run(() => counter.Tween(9_000_000_000, 1e9f));
        _rig.Step(32);
        Assert.Equal(7_000_000_000, counter.value);
        _rig.Step(32);
        Assert.Equal(9_000_000_000, shown[^1]);
    }

    /// <summary>
    /// Columns are a, b, t and the result. t is held to 0..1 and NaN counts as 0. Across the full
    /// int range the difference, 4 294 967 295, does not fit an int: half of it rounds to 2 147 483
    /// 648, and added to int.MinValue that is 0.
    /// </summary>
    public static TheoryData<int, int, float, int> IntLerps => new()
    {
        { 0, 10, 0.25f, 2 },     // 2.5 -> 2
        { 0, 3, 0.5f, 2 },       // 1.5 -> 2
        { 0, 5, 0.5f, 2 },       // 2.5 -> 2
        { 10, 0, 0.25f, 8 },     // 10 + round(-2.5) = 10 - 2
        { 0, 10, 1.5f, 10 },
        { 0, 10, -1f, 0 },
        { 0, 10, float.NaN, 0 },
        { int.MinValue, int.MaxValue, 1f, int.MaxValue },
        { int.MinValue, int.MaxValue, 0.5f, 0 },
        { 7, 7, 0.3f, 7 },
    };

    [Theory]
    [MemberData(nameof(IntLerps))]
    public void Whole_numbers_interpolate_with_halves_to_the_even_neighbour(int a, int b, float t, int expected) =>
        Assert.Equal(expected, MathPk.Lerp(a, b, t));

    [Fact]
    public void Long_double_and_decimal_interpolation()
    {
        Assert.Equal(0L, MathPk.Lerp(-9_000_000_000_000_000_000L, 9_000_000_000_000_000_000L, 0.5f));
        Assert.Equal(long.MaxValue, MathPk.Lerp(long.MinValue, long.MaxValue, 1f));
        Assert.Equal(4_000_000_000L, MathPk.Lerp(0L, 8_000_000_000L, 0.5f));
        Assert.Equal(2L, MathPk.Lerp(0L, 5L, 0.5f));
        // 0.7f is a little under 0.7, so 5 times it is just under 3.5 and rounds to 3; an exact
        // 3.5 would go to the even 4.
        Assert.Equal(3L, MathPk.Lerp(0L, 5L, 0.7f));
        Assert.Equal(12.5, MathPk.Lerp(10.0, 20.0, 0.25));
        // Unlike the int form, the double form does not hold t to 1: 1.5 goes half a span past the
        // end.
        Assert.Equal(25.0, MathPk.Lerp(10.0, 20.0, 1.5));
        Assert.Equal(1.05m, MathPk.Lerp(1.00m, 1.10m, 0.5m));
    }

    /// <summary>
    /// Columns are x, y and degrees. The vector's length does not matter, points below the axis
    /// give angles over 180 instead of negative ones, and the zero vector gives 0.
    /// </summary>
    public static TheoryData<float, float, float> Angles => new()
    {
        { 1, 0, 0 }, { 1, 1, 45 }, { 0, 2, 90 }, { -3, 0, 180 }, { 0, -1, 270 }, { 1, -1, 315 }, { -1, -1, 225 }, { 0, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(Angles))]
    public void The_full_angle_from_the_x_axis_runs_from_0_to_360(float x, float y, float degrees) =>
        Assert.Equal(degrees, MathPk.GetFullAngleOX(new System.Numerics.Vector2(x, y)), 3);

    [Fact]
    public void A_delayed_action_runs_after_its_delay_and_a_colour_tween_passes_colours_between_its_ends()
    {
        long ranAt = -1;
        var colours = new List<ColorF>();
        long colourDoneAt = -1;
        _rig.Run(() =>
        {
            TweenExt.DelayAction(null, 0.25f, () => ranAt = Now);
            TweenExt.TweenColor(null, new ColorF(0, 0, 0, 0), new ColorF(1, 0.5f, 0, 1), 0.5f, 0.25f, colours.Add, () => colourDoneAt = Now);
        });
        _rig.Step(16);
        Assert.Equal(16, ranAt);
        // The colour tween waits 0.25 s (16 frames) and then lasts 0.5 s (32 frames): nothing has
        // been passed by frame 16, the middle colour comes at 32 and the end at 48.
        Assert.Empty(colours);
        _rig.Step(16);
        Assert.Equal(new ColorF(0.5f, 0.25f, 0, 0.5f), colours[^1]);
        _rig.Step(16);
        Assert.Equal(new ColorF(1, 0.5f, 0, 1), colours[^1]);
        Assert.Equal(48, colourDoneAt);
    }
}
