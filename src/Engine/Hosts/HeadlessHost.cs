using System.Diagnostics;

namespace Casino.Engine.Hosts;

/// <summary>
/// A host without a window for tests and tools. With a fixed step every frame advances the clock by
/// the same amount, so timing is exact; in real-time mode a frame advances it by the wall time that
/// passed times <see cref="RealTimeScale"/>, for runs that wait on real sockets with time compressed.
/// </summary>
public partial class HeadlessHost : GameHost
{
    private readonly Stopwatch _wall = Stopwatch.StartNew();
    private double _lastWall;

    public HeadlessHost(float fixedStep = 1f / 60f, bool realTime = false)
    {
        FixedStep = fixedStep;
        RealTime = realTime;
        Clock.MaxDelta = realTime ? 0.25f : Math.Max(fixedStep, 0.25f);
        InstallUi();
        _watch = HostWatch.TryAttach(this);
    }

    private IHostWatch? _watch;

    /// <summary>True while a window shows this host's frames (CASINO_WATCH=1, see <see cref="IHostWatch"/>).</summary>
    public bool IsWatched => _watch != null;

    public override void Dispose()
    {
        base.Dispose();
        _watch?.Dispose();
        _watch = null;
    }

    public float FixedStep { get; }
    public bool RealTime { get; }

    /// <summary>In real-time mode, how many clock seconds one wall second is worth.</summary>
    public float RealTimeScale { get; set; } = 1f;

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) RunFrame(NextDelta());
    }

    /// <summary>Steps the clock forward by at least <paramref name="seconds"/> of frames.</summary>
    public void StepSeconds(float seconds)
    {
        double until = Clock.UnscaledTime + seconds - 1e-6;
        while (Clock.UnscaledTime < until) Step();
    }

    /// <summary>
    /// Steps until the condition holds. Gives up after <paramref name="timeoutSeconds"/> of clock time
    /// or of wall time, whichever comes first, so a test waiting on a real socket cannot hang.
    /// </summary>
    public bool RunUntil(Func<bool> condition, float timeoutSeconds = 10f)
    {
        double clockEnd = Clock.UnscaledTime + timeoutSeconds;
        var wall = Stopwatch.StartNew();
        while (true)
        {
            if (condition()) return true;
            if (Clock.UnscaledTime >= clockEnd || wall.Elapsed.TotalSeconds >= Math.Max(timeoutSeconds, 5) * 3) return false;
            Step();
            // Give sockets and the thread pool a moment when the world is waiting on them.
            if (World.MainThread.PendingCount == 0 && !RealTime) Thread.Sleep(0);
        }
    }

    /// <summary>
    /// Steps frames, giving other threads a millisecond between them, until the condition holds or
    /// <paramref name="wallSeconds"/> of wall time have passed: for waits on real sockets and HTTP,
    /// which take wall time however fast the fixed clock runs.
    /// </summary>
    public bool WaitFor(Func<bool> condition, double wallSeconds = 10)
    {
        var wall = Stopwatch.StartNew();
        while (!condition())
        {
            if (wall.Elapsed.TotalSeconds > wallSeconds) return false;
            Step();
            Thread.Sleep(1);
        }
        return true;
    }

    /// <summary>
    /// Starts async work as main-thread work of this host (as a tap's handler would), steps frames
    /// until it ends and hands back its outcome: for tests that await game code between frames.
    /// </summary>
    public async Task RunAsync(Func<Task> work, double wallSeconds = 10)
    {
        var task = Invoke(work);
        if (!WaitFor(() => task.IsCompleted, wallSeconds))
            throw new TimeoutException($"main-thread work did not end within {wallSeconds} s of wall time");
        await task;
    }

    /// <summary>As <see cref="RunAsync(Func{Task}, double)"/>, answering the work's result.</summary>
    public async Task<T> RunAsync<T>(Func<Task<T>> work, double wallSeconds = 10)
    {
        var task = Invoke(work);
        if (!WaitFor(() => task.IsCompleted, wallSeconds))
            throw new TimeoutException($"main-thread work did not end within {wallSeconds} s of wall time");
        return await task;
    }

    private float NextDelta()
    {
        if (!RealTime) return FixedStep;
        double now = _wall.Elapsed.TotalSeconds;
        double dt = now - _lastWall;
        if (dt < FixedStep)
        {
            Thread.Sleep(TimeSpan.FromSeconds(FixedStep - dt));
            now = _wall.Elapsed.TotalSeconds;
            dt = now - _lastWall;
        }
        _lastWall = now;
        return (float)(dt * RealTimeScale);
    }
}
