namespace Casino.Sandbox.Accounts;

/// <summary>
/// Slows password guessing per mobile number without holding a thread: after
/// <see cref="FreeFailures"/> wrong passwords in a row, each further try of that number waits
/// <see cref="Step"/>, doubling with every failure up to <see cref="Max"/>. A try still running
/// counts as a failure for the tries that start meanwhile, so sending many at once gains nothing.
/// A right password or a reset clears the count; a number left alone for <see cref="Forget"/>
/// starts afresh.
/// </summary>
internal sealed class SignInThrottle(TimeProvider time, TimeSpan step, TimeSpan max)
{
    public const int FreeFailures = 3;
    public static readonly TimeSpan Forget = TimeSpan.FromMinutes(15);
    private const int MaxHeld = 10_000;

    private readonly Lock _gate = new();
    private readonly Dictionary<string, Entry> _numbers = new(StringComparer.Ordinal);

    private sealed class Entry
    {
        public int Failures;
        public int Running;
        public DateTimeOffset Last;
    }

    public TimeSpan Step { get; } = step;
    public TimeSpan Max { get; } = max;

    /// <summary>How long a try of this number that started now would wait.</summary>
    public TimeSpan DelayFor(string mobile)
    {
        lock (_gate)
            return _numbers.TryGetValue(mobile, out var e) ? DelayAfter(Live(e) + e.Running) : TimeSpan.Zero;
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

    /// <summary>A try of this number starts: how long it waits before its password is looked at. Every call is followed by <see cref="End"/>.</summary>
    public TimeSpan Begin(string mobile)
    {
        lock (_gate)
        {
            if (!_numbers.TryGetValue(mobile, out var entry))
            {
                MakeRoom();
                entry = new Entry();
                _numbers[mobile] = entry;
            }
            var wait = DelayAfter(Live(entry) + entry.Running);
            entry.Running++;
            return wait;
        }
    }

    /// <summary>The try has ended: a failure counts, a success (or a reset, with <paramref name="success"/> true) clears the count.</summary>
    public void End(string mobile, bool success)
    {
        lock (_gate)
        {
            if (!_numbers.TryGetValue(mobile, out var entry))
                return;
            entry.Running = Math.Max(0, entry.Running - 1);
            entry.Failures = success ? 0 : Live(entry) + 1;
            entry.Last = time.GetUtcNow();
            if (entry.Failures == 0 && entry.Running == 0)
                _numbers.Remove(mobile);
        }
    }

    /// <summary>A reset clears the number's count.</summary>
    public void Cleared(string mobile)
    {
        lock (_gate)
        {
            if (_numbers.TryGetValue(mobile, out var entry))
                entry.Failures = 0;
        }
    }

    private int Live(Entry entry) => time.GetUtcNow() - entry.Last < Forget ? entry.Failures : 0;

    private void MakeRoom()
    {
        if (_numbers.Count < MaxHeld)
            return;
        foreach (var stale in _numbers.Where(e => e.Value.Running == 0 && Live(e.Value) == 0).Select(e => e.Key).ToList())
            _numbers.Remove(stale);
        // Still full of live counts: forget the oldest idle ones rather than grow without bound.
        foreach (var oldest in _numbers.Where(e => e.Value.Running == 0).OrderBy(e => e.Value.Last).Take(_numbers.Count - MaxHeld + 1).Select(e => e.Key).ToList())
            _numbers.Remove(oldest);
    }
}
