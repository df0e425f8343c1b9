using System.Globalization;

namespace Casino.Load;

/// <summary>One named, bounded stretch of load or fault traffic against the running sandbox.</summary>
internal sealed record Scenario(string Name, string About, Func<LoadRun, CancellationToken, Task> Body);

/// <summary>Counts and limits of a run: the short one for CI, the full one for the figures.</summary>
internal sealed record LoadProfile(
    string Name,
    int BurstClients,
    int BurstEventBytes,
    long? BurstPeakLimit,
    long BurstSettledAboveIdle,
    bool BurstSettleEarly,
    int IdleClients,
    TimeSpan IdleHold,
    int ChattyClients,
    int ChattyEvents,
    int DeafClients,
    bool WaitForPingTimeout,
    int BadInputRounds,
    int LargeBodyBytes,
    int LedgerConcurrency)
{
    /// <summary>
    /// Under a minute on a loaded machine. 300 clients x 990 KB against a 150 MB allowance over idle:
    /// half a megabyte kept per connection fails it, the GC's ordinary slack does not.
    /// </summary>
    public static LoadProfile Short { get; } = new("short",
        BurstClients: 300, BurstEventBytes: 990_000, BurstPeakLimit: null, BurstSettledAboveIdle: 150 * Mb, BurstSettleEarly: true,
        IdleClients: 1000, IdleHold: TimeSpan.FromSeconds(3),
        ChattyClients: 20, ChattyEvents: 500,
        DeafClients: 20, WaitForPingTimeout: false,
        BadInputRounds: 3, LargeBodyBytes: 40 * (int)Mb,
        LedgerConcurrency: 200);

    /// <summary>The figures: 2000 clients with a 1 MB event each, 5000 held, pings left unanswered until the server drops them.</summary>
    public static LoadProfile Full { get; } = new("full",
        BurstClients: 2000, BurstEventBytes: 990_000, BurstPeakLimit: 600 * Mb, BurstSettledAboveIdle: 50 * Mb, BurstSettleEarly: false,
        IdleClients: 5000, IdleHold: TimeSpan.FromSeconds(30),
        ChattyClients: 100, ChattyEvents: 1000,
        DeafClients: 200, WaitForPingTimeout: true,
        BadInputRounds: 20, LargeBodyBytes: 100 * (int)Mb,
        LedgerConcurrency: 200);

    public const long Mb = 1024 * 1024;
}

/// <summary>What the scenarios share: the sandbox, the profile, one HTTP client and the report.</summary>
internal sealed class LoadRun(SandboxProcess sandbox, LoadProfile profile, HttpClient http, LoadReport report)
{
    public static readonly TimeSpan Wait = TimeSpan.FromSeconds(30);

    public SandboxProcess Sandbox { get; } = sandbox;
    public LoadProfile Profile { get; } = profile;
    public HttpClient Http { get; } = http;
    public LoadReport Report { get; } = report;

    /// <summary>RSS of the sandbox after start-up and warm-up, before any load.</summary>
    public long IdleRss { get; set; }

    public void Figure(string name, string value) => Report.Figure(name, value);

    public void Check(string name, bool ok, string detail) => Report.Check(name, ok, detail);

    public long Rss() => Sandbox.Memory()?.Rss ?? 0;
}

/// <summary>The figures and checks of a run, printed as they come.</summary>
internal sealed class LoadReport
{
    private readonly Lock _gate = new();
    private readonly List<(string Name, bool Ok, string Detail)> _checks = [];
    private string _scenario = "";

    public int Passed
    {
        get
        {
            lock (_gate)
                return _checks.Count(c => c.Ok);
        }
    }

    public int Failed
    {
        get
        {
            lock (_gate)
                return _checks.Count(c => !c.Ok);
        }
    }

    public IReadOnlyList<string> Failures
    {
        get
        {
            lock (_gate)
                return [.. _checks.Where(c => !c.Ok).Select(c => c.Name + ": " + c.Detail)];
        }
    }

    public void Begin(Scenario scenario)
    {
        lock (_gate)
            _scenario = scenario.Name;
        Console.WriteLine();
        Console.WriteLine($"== {scenario.Name}: {scenario.About}");
    }

    public void Figure(string name, string value) => Console.WriteLine($"   {name,-34} {value}");

    public void Check(string name, bool ok, string detail)
    {
        string full;
        lock (_gate)
        {
            full = _scenario + "/" + name;
            _checks.Add((full, ok, detail));
        }
        Console.WriteLine($"   {(ok ? "ok  " : "FAIL")} {name,-29} {detail}");
    }
}

/// <summary>Formatting and timing helpers.</summary>
internal static class Units
{
    public static string Mb(long bytes) => (bytes / (double)LoadProfile.Mb).ToString("0", CultureInfo.InvariantCulture) + " MB";

    public static string Seconds(TimeSpan t) => t.TotalSeconds.ToString("0.0", CultureInfo.InvariantCulture) + " s";

    public static string N(long n) => n.ToString(CultureInfo.InvariantCulture);

    public static string Rate(long count, TimeSpan t)
        => (count / Math.Max(t.TotalSeconds, 0.001)).ToString("0", CultureInfo.InvariantCulture) + "/s";

    /// <summary>Runs <paramref name="work"/> over the items, at most <paramref name="parallel"/> at a time.</summary>
    public static Task ForEach<T>(IEnumerable<T> items, int parallel, CancellationToken ct, Func<T, CancellationToken, ValueTask> work)
        => Parallel.ForEachAsync(items, new ParallelOptions { MaxDegreeOfParallelism = parallel, CancellationToken = ct }, work);
}

/// <summary>Samples the sandbox's RSS in the background and keeps the highest seen.</summary>
internal sealed class RssSampler : IAsyncDisposable
{
    private readonly SandboxProcess _sandbox;
    private readonly CancellationTokenSource _stop = new();
    private readonly Task _loop;
    private long _max;

    public RssSampler(SandboxProcess sandbox)
    {
        _sandbox = sandbox;
        _loop = Task.Run(LoopAsync);
    }

    public long Max => Interlocked.Read(ref _max);

    private async Task LoopAsync()
    {
        while (!_stop.IsCancellationRequested)
        {
            if (_sandbox.Memory() is { } m)
                InterlockedMax(m.Rss);
            try
            {
                await Task.Delay(50, _stop.Token);
            }
            catch (OperationCanceledException)
            {
                return;
            }
        }
    }

    private void InterlockedMax(long value)
    {
        long seen;
        while (value > (seen = Interlocked.Read(ref _max)))
        {
            if (Interlocked.CompareExchange(ref _max, value, seen) == seen)
                return;
        }
    }

    public async ValueTask DisposeAsync()
    {
        await _stop.CancelAsync();
        await _loop;
        if (_sandbox.Memory() is { } m)
            InterlockedMax(m.Rss);
        _stop.Dispose();
    }
}
