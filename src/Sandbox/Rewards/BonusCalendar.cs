using Casino.Sandbox.Store;

namespace Casino.Sandbox.Rewards;

/// <summary>
/// The calendar the welcome bonus counts days by: the sandbox's clock moved ahead by whole days,
/// which the loopback test hook adds one at a time (kept in the store, so a restarted sandbox is
/// on the same day), and a week of daily bonuses plays in seconds.
/// </summary>
internal sealed class BonusCalendar(TimeProvider time, SandboxStore store, int days)
{
    /// <summary>Coins of each day of the longest schedule, in order.</summary>
    public static IReadOnlyList<decimal> FullSchedule { get; } = [10m, 20m, 30m, 40m, 50m, 75m, 100m];

    /// <summary>Coins of each day this sandbox offers, in order.</summary>
    public IReadOnlyList<decimal> Schedule { get; } = [.. FullSchedule.Take(days)];

    /// <summary>The bonus day (UTC).</summary>
    public DateOnly Today => Day(store.BonusDaysAhead());

    /// <summary>Moves the bonus day one day on and returns the new day.</summary>
    public DateOnly NextDay() => Day(store.AdvanceBonusDay());

    private DateOnly Day(int ahead) => DateOnly.FromDateTime(time.GetUtcNow().UtcDateTime).AddDays(ahead);
}
