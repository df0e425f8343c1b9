/*
 * Points a SocketConnection at a port with no listener and checks when it retries. Failed connects
 * take real time, so TickUntil keeps ticking the world until the next retry is announced, while
 * the waits between attempts run on the ManualClock, which moves only when a test advances it.
 * Each round must keep that order: wait for the announcement, advance past the delay, tick to
 * start the next attempt. ScriptedRandom fixes the jitter, so the expected delays are exact.
 */
using System.Diagnostics;
using Casino.Engine.Core;
using Casino.Engine.Net;

namespace Casino.Engine.Tests.Net;

/// <summary>The connector's retry timing, on a hand-moved clock against a port nobody listens on.</summary>
public class ConnectorScheduleTests
{
    /// <summary>
    /// The limit of 15 seconds is wall time, because the manual clock stands still here; a retry
    /// that is never announced fails the test instead of hanging it.
    /// </summary>
    private static void TickUntil(World world, Func<bool> condition)
    {
        var wall = Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(wall.Elapsed.TotalSeconds < 15, "timed out");
            world.Tick();
            Thread.Sleep(1);
        }
    }

    [Fact]
    public async Task Retries_wait_one_two_four_five_five_seconds_of_the_clock_and_start_when_due()
    {
        var clock = new ManualClock();
        var world = new World(clock);
        var attempts = new List<(int N, double Delay, double At)>();
        using var connection = new SocketConnection(world, "http://127.0.0.1:" + SocketRig.DeadPort(), "/schedule",
            options: new SocketConnectionOptions { Watchdog = false }, random: new ScriptedRandom(0.5));
        connection.OnReconnectAttempt += (n, delay) => attempts.Add((n, delay.TotalSeconds, clock.UnscaledTime));
        var joined = connection.ConnectAsync();
        Assert.Equal(SocketState.Connecting, connection.State);

        double[] expected = [1, 2, 4, 5, 5];
        for (int k = 0; k < expected.Length; k++)
        {
            TickUntil(world, () => attempts.Count == k + 1);
            Assert.Equal((k + 1, expected[k], clock.UnscaledTime), attempts[k]);
            Assert.Equal(SocketState.WaitingToReconnect, connection.State);

            // Brackets the due time by 0.05 s on either side: for a delay of 4 the clock moves
            // 3.95, where it must still wait, then 0.1 to 4.05, where it must connect.
            clock.Advance(expected[k] - 0.05);
            world.Tick();
            Assert.Equal(SocketState.WaitingToReconnect, connection.State);
            clock.Advance(0.1);
            world.Tick();
            Assert.Equal(SocketState.Connecting, connection.State);
        }
        Assert.False(joined.IsCompleted);

        connection.Close();
        Assert.Equal(SocketState.Closed, connection.State);
        Assert.True(joined.IsCompletedSuccessfully);
        Assert.False(await joined); // already complete: no thread switch
        // Sixty seconds is far past the longest delay, so a retry that survived Close would add an
        // attempt here.
        clock.Advance(60);
        world.Tick();
        Assert.Equal(expected.Length, attempts.Count);
    }

    [Fact]
    public void Jitter_moves_each_delay_by_the_random_draw()
    {
        var clock = new ManualClock();
        var world = new World(clock);
        var delays = new List<double>();
        using var connection = new SocketConnection(world, "http://127.0.0.1:" + SocketRig.DeadPort(), "/jitter",
            options: new SocketConnectionOptions { Watchdog = false }, random: new ScriptedRandom(0, 1, 0.75));
        connection.OnReconnectAttempt += (_, delay) => delays.Add(Math.Round(delay.TotalSeconds, 6));
        _ = connection.ConnectAsync();
        for (int k = 0; k < 3; k++)
        {
            TickUntil(world, () => delays.Count == k + 1);
            clock.Advance(delays[k] + 0.01);
        }
        // Each nominal delay is multiplied by 0.5 plus the draw: 1 × 0.5 = 0.5, 2 × 1.5 = 3, 4 ×
        // 1.25 = 5.
        Assert.Equal([0.5, 3, 5], delays);
    }
}
