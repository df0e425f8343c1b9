namespace Casino.Sandbox.Rewards;

/// <summary>
/// The calendar the welcome bonus counts days by: the sandbox's clock moved ahead by whole days,
/// which the loopback test hook adds one at a time, so a week of daily bonuses plays in seconds.
/// </summary>
internal sealed class BonusCalendar(TimeProvider time)
{
    /// <summary>Coins of each day of the schedule, in order.</summary>
    public static IReadOnlyList<decimal> Schedule { get; } = [10m, 20m, 30m, 40m, 50m, 75m, 100m];

    private int _daysAhead;

    /// <summary>The bonus day (UTC).</summary>
    public DateOnly Today => DateOnly.FromDateTime(time.GetUtcNow().UtcDateTime).AddDays(Volatile.Read(ref _daysAhead));

    /// <summary>Moves the bonus day one day on and returns the new day.</summary>
    public DateOnly NextDay()
    {
        Interlocked.Increment(ref _daysAhead);
        return Today;
    }
}
