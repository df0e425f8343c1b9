using System.Diagnostics;
using Casino.Engine.Hosts;

namespace Casino.Engine.Raylib.Tests;

/// <summary>The window's frame pacing on a clock of its own: frame ends on the rate's grid, whatever the sleeps overshoot.</summary>
public sealed class FramePacingTests
{
    private static readonly long Ms = Stopwatch.Frequency / 1000;

    /// <summary>A clock that moves only when told, or a little at each read (so a spin loop ends), with sleeps that overshoot.</summary>
    private sealed class FakeTime(long oversleep)
    {
        public long Now = 1_000 * Ms;
        public long Read() => Now += Ms / 100;
        public void Sleep(TimeSpan t) => Now += t.Ticks * Stopwatch.Frequency / TimeSpan.TicksPerSecond + oversleep;
    }

    /// <summary>Runs frames of the given work each, returning when each frame ended (after its wait).</summary>
    private static List<long> Run(FakeTime time, FramePacer pacer, params double[] workMs)
    {
        var ends = new List<long>();
        foreach (var w in workMs)
        {
            time.Now += (long)(w * Ms);
            pacer.Wait();
            ends.Add(time.Now);
        }
        return ends;
    }

    [Theory]
    [InlineData(0.0)] // sleeps that wake on time
    [InlineData(3.0)] // sleeps that overshoot by 3 ms: what they overshoot comes off the next wait
    public void Frames_that_fit_end_on_the_rate_grid_so_the_mean_holds(double oversleepMs)
    {
        var time = new FakeTime((long)(oversleepMs * Ms));
        var pacer = new FramePacer(60, time.Read, time.Sleep);
        var ends = Run(time, pacer, [.. Enumerable.Repeat(5.0, 61)]);

        long period = Stopwatch.Frequency / 60;
        long first = ends[0];
        for (int i = 1; i < ends.Count; i++)
        {
            // each frame ends at most a wake-up (the oversleep, and a read of the clock) after its slot
            long late = ends[i] - (first + i * period);
            Assert.InRange(late, 0, (long)(oversleepMs * Ms) + Ms / 10);
        }
        double meanMs = (ends[^1] - first) / 60.0 / Ms;
        Assert.InRange(meanMs, 16.6, 16.8);
    }

    [Fact]
    public void A_frame_longer_than_its_period_is_not_waited_after_and_the_grid_starts_again_from_it()
    {
        var time = new FakeTime(0);
        var pacer = new FramePacer(60, time.Read, time.Sleep);
        var ends = Run(time, pacer, 5, 5, 40, 5);
        long period = Stopwatch.Frequency / 60;

        // the long frame ends 40 ms after the one before: no wait, no hurry afterwards either
        Assert.InRange(ends[2] - ends[1], 40 * Ms, 40 * Ms + Ms / 10);
        Assert.InRange(ends[3] - ends[2], period, period + Ms / 10);
    }

    [Fact]
    public void Without_a_rate_it_never_waits()
    {
        var time = new FakeTime(0);
        var pacer = new FramePacer(0, time.Read, _ => throw new InvalidOperationException("slept"));
        Assert.Equal(0, pacer.Wait());
        time.Now += 2 * Ms;
        Assert.Equal(0, pacer.Wait());
    }
}
