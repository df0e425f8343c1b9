/*
 * Tests the reachability checker on a clock moved by hand, and the pause and resume events of the
 * app. Poll starts a check if one is due and returns without waiting; the answer shows in
 * IsReachable once the check ends. Tests therefore poll, wait with Settle, and only then read the
 * flag. Some checks connect to real loopback listeners, others call a function that the test
 * controls.
 */
using System.Net;
using System.Net.Sockets;
using Casino.Engine.Diagnostics;
using Casino.Engine.Platform;

namespace Casino.Engine.Tests.Platform;

public sealed class ReachabilityTests
{
    private readonly ManualClock _clock = new();

    /// <summary>
    /// Call it after a Poll, as there must be a check to wait for. The ten-second limit turns a
    /// check that hangs into a failed test.
    /// </summary>
    private static async Task Settle(DesktopReachability r)
    {
        var probe = r.CurrentProbe;
        Assert.NotNull(probe);
        await probe.WaitAsync(TimeSpan.FromSeconds(10));
    }

    [Fact]
    public async Task Follows_a_real_listener_going_down_and_up()
    {
        // Port 0 lets the system choose a free port, which can be read only after Start.
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        using var reachability = new DesktopReachability("127.0.0.1", port, _clock, networkAvailable: () => true);

        reachability.Poll();
        await Settle(reachability);
        Assert.True(reachability.IsReachable);

        listener.Stop();
        // Five seconds is the interval between checks. Without the advance, Poll would start
        // nothing and Settle would return on the finished check, leaving the old answer in place.
        _clock.Advance(5);
        reachability.Poll();
        await Settle(reachability);
        Assert.False(reachability.IsReachable);

        var again = new TcpListener(IPAddress.Loopback, port);
        again.Start();
        try
        {
            _clock.Advance(5);
            reachability.Poll();
            await Settle(reachability);
            Assert.True(reachability.IsReachable);
        }
        finally
        {
            again.Stop();
        }
    }

    [Fact]
    public async Task No_network_means_unreachable_even_with_the_backend_up()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        try
        {
            int port = ((IPEndPoint)listener.LocalEndpoint).Port;
            // The listener is up and would accept, so only the networkAvailable answer can make
            // the result false.
            using var reachability = new DesktopReachability("127.0.0.1", port, _clock, networkAvailable: () => false);
            reachability.Poll();
            await Settle(reachability);
            Assert.False(reachability.IsReachable);
        }
        finally
        {
            listener.Stop();
        }
    }

    [Fact]
    public async Task Checks_run_every_five_seconds_of_the_clock_never_two_at_once()
    {
        int started = 0;
        // Without this option SetResult could run the waiting code of the checker inside the
        // test's own call.
        var answer = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
        using var reachability = new DesktopReachability(_clock, _ =>
        {
            Interlocked.Increment(ref started);
            return answer.Task;
        });

        Assert.True(reachability.IsReachable); // until a check answers
        reachability.Poll();
        reachability.Poll();
        // Far more than one interval passes, but the first check is still unanswered, so none of
        // these polls may start another.
        _clock.Advance(30);
        for (int frame = 0; frame < 100; frame++) reachability.Poll();
        // The check starts on the thread pool, which a loaded machine may reach late; while it
        // waits for its answer no second one may start.
        Assert.True(SpinWait.SpinUntil(() => Volatile.Read(ref started) > 0, TimeSpan.FromSeconds(10)), "no check started");
        for (int frame = 0; frame < 100; frame++) reachability.Poll();
        Assert.Equal(1, Volatile.Read(ref started));

        answer.SetResult(false);
        await Settle(reachability);
        Assert.False(reachability.IsReachable);

        reachability.Poll(); // 30 s since the last start: due
        await Settle(reachability);
        Assert.Equal(2, started);

        // The second check started at 30 s on this clock. 4.9 s later nothing is due; at exactly 5
        // s the third one starts, so the limit is inclusive.
        _clock.Advance(4.9);
        reachability.Poll();
        Assert.Equal(2, started);
        _clock.Advance(0.1);
        reachability.Poll();
        await Settle(reachability);
        Assert.Equal(3, started);
    }

    [Fact]
    public async Task A_check_that_throws_counts_as_unreachable()
    {
        // Settle awaits the check, so the exception has to be caught inside it; a faulted task
        // would fail the test there.
        using var reachability = new DesktopReachability(_clock, _ => throw new SocketException());
        reachability.Poll();
        await Settle(reachability);
        Assert.False(reachability.IsReachable);
    }

    [Fact]
    public async Task A_refused_connection_answers_well_within_the_time_out()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        // The port was free a moment ago and now has no listener, so the connection is refused at
        // once.
        listener.Stop();
        using var reachability = new DesktopReachability(new Uri($"http://127.0.0.1:{port}/"), _clock);
        var watch = System.Diagnostics.Stopwatch.StartNew();
        reachability.Poll();
        await Settle(reachability);
        Assert.False(reachability.IsReachable);
        // A time-out would also give false; the elapsed time shows that the refusal itself was the
        // answer.
        Assert.True(watch.Elapsed < DesktopReachability.ProbeTimeout);
    }
}

public sealed class AppLifecycleTests
{
    [Fact]
    public void Every_listener_hears_resume_even_after_one_throws()
    {
        using var log = new LogCapture();
        var lifecycle = new AppLifecycle();
        var heard = new List<string>();
        lifecycle.Resumed += () => heard.Add("first");
        // Invoking a multicast delegate directly stops at the first exception, so "third" is heard
        // only if each listener is called on its own. The exception ends up as one error in the
        // log.
        lifecycle.Resumed += () => throw new InvalidOperationException("boom");
        lifecycle.Resumed += () => heard.Add("third");
        lifecycle.Paused += () => heard.Add("paused");

        lifecycle.RaiseResumed();
        lifecycle.RaisePaused();

        Assert.Equal(["first", "third", "paused"], heard);
        Assert.Contains("boom", Assert.Single(log.At(LogLevel.Error)), StringComparison.Ordinal);
    }
}
