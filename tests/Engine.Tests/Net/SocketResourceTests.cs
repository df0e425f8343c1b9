using System.Diagnostics;
using System.Globalization;
using Casino.Engine.Net;
using Xunit.Abstractions;

namespace Casino.Engine.Tests.Net;

/// <summary>
/// Figures of the real client: what a table's connect and close leaves behind, and how long an
/// event takes from the server to its handler. Alone in the process (the threads, handles and heap
/// counted are the process's), so they run in the serial collection.
/// </summary>
[Collection(ProcessWideCollection.Name)]
public class SocketResourceTests(ITestOutputHelper output)
{
    private static int Handles() => Directory.GetFileSystemEntries("/proc/self/fd").Length;

    private static int Threads()
    {
        using var process = Process.GetCurrentProcess();
        return process.Threads.Count;
    }

    private static long Heap()
    {
        for (int i = 0; i < 3; i++)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
        }
        return GC.GetTotalMemory(forceFullCollection: true);
    }

    /// <summary>One table visit; weak references to what it made, to see them collected.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static (WeakReference Connection, WeakReference Client) ConnectAndClose(SocketRig rig)
    {
        var connection = new SocketConnection(rig.Host.World, rig.Server.Root, "/memory", new { user_id = "1", token = "t-0123456789" });
        connection.On("status", _ => { });
        var joined = connection.ConnectAsync();
        Assert.True(rig.Until(() => joined.IsCompleted), "no join");
        Assert.True(connection.IsConnected);
        Assert.True(connection.Emit("get-table", new { table_id = "1" }));
        var client = new WeakReference(connection.CurrentClient);
        Assert.True(client.IsAlive);
        connection.Close();
        SocketRig.Released(connection);
        return (new WeakReference(connection), client);
    }

    private static void Settle(SocketRig rig)
    {
        Assert.True(rig.Until(() => rig.Server.Peers.Count == 0), "the server still holds peers");
        rig.Server.Received.Clear();
        rig.Server.Queries.Clear();
        rig.Server.Joins.Clear();
        rig.Log.Sink.Clear();
        rig.For(0.5); // let closing sockets and finished pool work wind down
    }

    [Fact]
    public void A_hundred_connects_and_closes_leave_no_handles_threads_or_heap_behind()
    {
        using var rig = new SocketRig("/memory");
        rig.Log.Dispose(); // its own list of lines would be counted as growth
        // Warm up: JIT, pool threads, the library's and the serialisers' caches.
        for (int i = 0; i < 50; i++) ConnectAndClose(rig);
        Settle(rig);
        var before = (Handles: Handles(), Threads: Threads(), Heap: Heap());

        var wall = Stopwatch.StartNew();
        var made = new List<(WeakReference Connection, WeakReference Client)>();
        for (int i = 0; i < 100; i++) made.Add(ConnectAndClose(rig));
        double seconds = wall.Elapsed.TotalSeconds;
        Settle(rig);
        var after = (Handles: Handles(), Threads: Threads(), Heap: Heap());
        int alive = made.Count(m => m.Connection.IsAlive || m.Client.IsAlive);

        // A second hundred tells a leak (grows again by as much) from buffers that found their size.
        for (int i = 0; i < 100; i++) ConnectAndClose(rig);
        Settle(rig);
        var again = (Handles: Handles(), Threads: Threads(), Heap: Heap());

        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"100 connect+close cycles in {seconds:0.00} s: handles {before.Handles} -> {after.Handles} -> {again.Handles}, "
            + $"threads {before.Threads} -> {after.Threads} -> {again.Threads}, managed heap {before.Heap / 1024.0:0} KiB -> "
            + $"{after.Heap / 1024.0:0} KiB ({(after.Heap - before.Heap) / 1024.0:+0;-0;0} KiB) -> {again.Heap / 1024.0:0} KiB "
            + $"({(again.Heap - after.Heap) / 1024.0:+0;-0;0} KiB) after a second hundred; {alive} of 100 connections or clients still reachable"));
        // Nothing of a closed connection may stay reachable: a leaked connection is only some 2 KiB,
        // well inside the heap's noise, so this is the sharp check and the heap figures the blunt one.
        Assert.Equal(0, alive);
        // Anything kept per connection would show a hundred times over: a handle, a thread, buffers.
        Assert.InRange(after.Handles - before.Handles, -50, 10);
        Assert.InRange(again.Handles - after.Handles, -50, 10);
        Assert.InRange(after.Threads - before.Threads, -50, 8);
        Assert.InRange(again.Threads - after.Threads, -50, 8);
        Assert.InRange(after.Heap - before.Heap, long.MinValue, 256 * 1024);
        Assert.InRange(again.Heap - after.Heap, long.MinValue, 256 * 1024);
    }

    [Fact]
    public void Every_event_is_handled_in_the_first_frame_after_it_arrives_at_sixty_frames_a_second()
    {
        // Frames paced here on the wall clock, to the frame's length: the host's own real-time pacing
        // sleeps in whole scheduler ticks and overshoots, which would be measured as socket latency.
        // Arrival is where the client has the event (queued for the main thread), not the server's
        // send: on a loaded machine the receiving thread may run late, which no frame can make up.
        using var rig = new SocketRig("/latency");
        var connection = rig.Joined("/latency");
        const int count = 1000;
        var sentAt = new long[count];
        var sendTicks = new long[count];
        var latency = new List<double>(count);
        var order = new List<int>(count);
        int main = Environment.CurrentManagedThreadId;
        bool offMain = false;
        connection.On("tick", s =>
        {
            long now = Stopwatch.GetTimestamp();
            int i = int.Parse(s, CultureInfo.InvariantCulture);
            order.Add(i);
            latency.Add(Stopwatch.GetElapsedTime(sentAt[i], now).TotalMilliseconds);
            offMain |= Environment.CurrentManagedThreadId != main;
        });
        long receivedBefore = connection.EventsReceived;
        var peer = rig.Server.JoinedTo("/latency")[0];
        var sender = new Thread(() =>
        {
            for (int i = 0; i < count; i++)
            {
                var text = "42/latency,[\"tick\"," + i.ToString(CultureInfo.InvariantCulture) + "]";
                sentAt[i] = Stopwatch.GetTimestamp();
                peer.SendAsync(text).GetAwaiter().GetResult();
                sendTicks[i] = Stopwatch.GetTimestamp() - sentAt[i];
                Thread.Sleep(2); // about eight events a frame
            }
        });
        long frames0 = rig.Host.Clock.FrameCount;
        var wall = Stopwatch.StartNew();
        sender.Start();
        var frameMs = new List<double>();
        int late = 0, framesWithEvents = 0;
        long start = Stopwatch.GetTimestamp(), last = start;
        for (int frame = 1; order.Count < count && wall.Elapsed.TotalSeconds < 60; frame++)
        {
            int handledBefore = order.Count;
            long arrived = connection.EventsReceived - receivedBefore;
            rig.Host.Step();
            // Every event that had arrived when the frame began is handled by its end.
            late += (int)Math.Max(0, arrived - order.Count);
            if (order.Count > handledBefore) framesWithEvents++;
            var due = TimeSpan.FromSeconds(frame / 60.0);
            while (Stopwatch.GetElapsedTime(start) < due - TimeSpan.FromMilliseconds(1.5)) Thread.Sleep(1);
            while (Stopwatch.GetElapsedTime(start) < due) Thread.SpinWait(50);
            long now = Stopwatch.GetTimestamp();
            frameMs.Add(Stopwatch.GetElapsedTime(last, now).TotalMilliseconds);
            last = now;
        }
        sender.Join();
        double fps = (rig.Host.Clock.FrameCount - frames0) / wall.Elapsed.TotalSeconds;

        double P(List<double> xs, double q) { var s = xs.Order().ToList(); return s[Math.Min(s.Count - 1, (int)Math.Ceiling(q * s.Count) - 1)]; }
        var sends = sendTicks.Select(t => Stopwatch.GetElapsedTime(0, t).TotalMilliseconds).ToList();
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{count} events at {fps:0.0} frames/s in {framesWithEvents} frames: {late} handled after the first frame following their arrival; "
            + $"send to handler p50 {P(latency, 0.5):0.00} ms, p99 {P(latency, 0.99):0.00} ms, max {latency.Max():0.00} ms; "
            + $"server send p50 {P(sends, 0.5):0.000} ms, p99 {P(sends, 0.99):0.000} ms; "
            + $"frame length p50 {P(frameMs, 0.5):0.00} ms, p99 {P(frameMs, 0.99):0.00} ms"));

        Assert.Equal(Enumerable.Range(0, count), order);
        Assert.False(offMain);
        // The receiving thread counts an event just after queueing it, so the last count may trail
        // the last handler by a moment on a loaded machine.
        Assert.True(SpinWait.SpinUntil(() => connection.EventsReceived - receivedBefore == count, TimeSpan.FromSeconds(10)),
            connection.EventsReceived - receivedBefore + " events counted as received");
        // Spread over many frames, as sent, so the check above was made on frames that had events to run.
        Assert.True(framesWithEvents >= count / 20, framesWithEvents + " frames had events");
        Assert.True(late <= count / 100, late + " events waited past the first frame after their arrival");
    }
}
