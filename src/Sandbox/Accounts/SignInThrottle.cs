namespace Casino.Sandbox.Accounts;

/// <summary>
/// Slows password guessing per mobile number without holding a thread: after
/// <see cref="FreeFailures"/> wrong passwords in a row, each further try of that number waits
/// <see cref="Step"/>, doubling with every failure up to <see cref="Max"/>. A right password or a
/// reset clears the count; a number left alone for <see cref="Forget"/> starts afresh.
/// </summary>
internal sealed class SignInThrottle(TimeProvider time, TimeSpan step, TimeSpan max)
{
    public const int FreeFailures = 3;
    public static readonly TimeSpan Forget = TimeSpan.FromMinutes(15);
    private const int MaxHeld = 10_000;

    private readonly Lock _gate = new();
    private readonly Dictionary<string, (int Failures, DateTimeOffset Last)> _failures = new(StringComparer.Ordinal);

    public TimeSpan Step { get; } = step;
    public TimeSpan Max { get; } = max;

    /// <summary>How long a try of this number waits before its password is looked at.</summary>
    public TimeSpan DelayFor(string mobile)
    {
        lock (_gate)
            return _failures.TryGetValue(mobile, out var f) && time.GetUtcNow() - f.Last < Forget ? DelayAfter(f.Failures) : TimeSpan.Zero;
    }

    /// <summary>The wait after that many failures in a row.</summary>
    public TimeSpan DelayAfter(int failures)
    {
        if (failures < FreeFailures)
            return TimeSpan.Zero;
        var doublings = Math.Min(failures - FreeFailures, 30);
        var ticks = Math.Min((double)Step.Ticks * Math.Pow(2, doublings), Max.Ticks);
        return TimeSpan.FromTicks((long)ticks);
    }

    public void Failed(string mobile)
    {
        var now = time.GetUtcNow();
        lock (_gate)
        {
            var count = _failures.TryGetValue(mobile, out var f) && now - f.Last < Forget ? f.Failures : 0;
            if (count == 0 && _failures.Count >= MaxHeld)
            {
                foreach (var stale in _failures.Where(e => now - e.Value.Last >= Forget).Select(e => e.Key).ToList())
                    _failures.Remove(stale);
                // Still full of live counts: forget the oldest rather than grow without bound.
                while (_failures.Count >= MaxHeld)
                    _failures.Remove(_failures.MinBy(e => e.Value.Last).Key);
            }
            _failures[mobile] = (count + 1, now);
        }
    }

    public void Cleared(string mobile)
    {
        lock (_gate)
            _failures.Remove(mobile);
    }
}
