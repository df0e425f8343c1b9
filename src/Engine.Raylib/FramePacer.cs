using System.Diagnostics;

namespace Casino.Engine.Hosts;

/// <summary>
/// Holds the window to a frame rate by deadlines: each frame is due one period after the last
/// one was due, so a frame that wakes a little late is followed by a shorter wait and the rate
/// keeps its mean (waiting a fixed time after each frame adds every oversleep to the frame). A
/// frame that took longer than its period starts the schedule again from its end instead of
/// rushing to catch up. Most of the wait is slept; the last stretch is spun, as sleeps overshoot.
/// </summary>
internal sealed class FramePacer
{
    private readonly long _period;
    private readonly long _spin;
    private readonly Func<long> _now;
    private readonly Action<TimeSpan> _sleep;
    private long _due;

    /// <param name="framesPerSecond">The rate; 0 or less does not wait at all.</param>
    /// <param name="now">Stopwatch ticks (<see cref="Stopwatch.GetTimestamp"/> when null).</param>
    /// <param name="sleep">Sleeps about so long (<see cref="Thread.Sleep(TimeSpan)"/> when null).</param>
    public FramePacer(int framesPerSecond, Func<long>? now = null, Action<TimeSpan>? sleep = null)
    {
        _period = framesPerSecond > 0 ? Stopwatch.Frequency / framesPerSecond : 0;
        _spin = Stopwatch.Frequency / 1000 * 2;
        _now = now ?? Stopwatch.GetTimestamp;
        _sleep = sleep ?? Thread.Sleep;
    }

    /// <summary>Waits until the next frame is due; returns the ticks waited.</summary>
    public long Wait()
    {
        if (_period == 0) return 0;
        long start = _now();
        long due = _due + _period;
        if (_due == 0 || start >= due)
        {
            // the first frame, or one that took longer than its period: the schedule starts again from now
            _due = start;
            return 0;
        }
        long now = start;
        while (due - now > _spin)
        {
            _sleep(TimeSpan.FromTicks((due - now - _spin) * TimeSpan.TicksPerSecond / Stopwatch.Frequency));
            now = _now();
        }
        while (now < due)
        {
            Thread.SpinWait(64);
            now = _now();
        }
        _due = due; // not now: whatever the wake-up overshot comes off the next wait
        return now - start;
    }
}
