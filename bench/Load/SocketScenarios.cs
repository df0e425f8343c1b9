/*
 * Drives Socket.IO websocket traffic at the sandbox and reports how it copes, one private method
 * per scenario. All lists the scenarios, and the caller runs each Body with a LoadRun that carries
 * the profile, the idle memory reading and the report. Most scenarios open their crowd through
 * OpenManyAsync, take their readings while the clients are still connected, and only then let go
 * of them; MalformedAsync instead gives every bad packet a connection of its own.
 * IsConnectionFault decides which exceptions count as an outcome of the load and which end the
 * scenario. Some results are only printed as figures, others are checks that pass or fail.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net.WebSockets;
using System.Text;

namespace Casino.Load;

/// <summary>Websocket clients against "/socket.io/": bursts of large events, idle crowds, chatter, bad frames, deaf peers.</summary>
internal static class SocketScenarios
{
    public static IEnumerable<Scenario> All =>
    [
        new("sockets-burst", "many clients each send one large event, then leave", BurstAsync),
        new("sockets-idle", "a crowd of joined clients held open, answering pings", IdleAsync),
        new("sockets-chatty", "clients sending small events as fast as they can", ChattyAsync),
        new("sockets-malformed", "bad packets and frames, each on its own connection", MalformedAsync),
        new("sockets-abrupt", "clients that drop the connection without a close frame, some while being closed", AbruptAsync),
        new("sockets-deaf", "clients that never answer the server's pings", DeafAsync),
    ];

    /// <summary>
    /// Compares the sandbox's memory at three moments: the peak while traffic runs, the level with
    /// all events sent but clients still connected, and the level after they have left. Only the
    /// first and last can become checks; the middle one is a figure.
    /// </summary>
    private static async Task BurstAsync(LoadRun run, CancellationToken ct)
    {
        var p = run.Profile;
        var message = LargeEvent(p.BurstEventBytes);
        // Started before the first connection so that the peak covers the handshakes as well as
        // the events.
        var sampler = new RssSampler(run.Sandbox);
        var clock = Stopwatch.StartNew();
        var (clients, errors) = await OpenManyAsync(run, p.BurstClients, answerPings: true, ct);
        var opened = clock.Elapsed;

        int fenced = 0, lost = 0;
        await Units.ForEach(clients, 500, ct, async (client, token) =>
        {
            try
            {
                await client.SendAsync(message, token);
                // The fence follows the event on the same connection, so a true result is what
                // lets the event be reported as read by the server. A false result or a connection
                // fault puts the client under lost, so fenced and lost add up to the connected
                // clients.
                if (await client.FenceAsync(LoadRun.Wait, token))
                    Interlocked.Increment(ref fenced);
                else
                    Interlocked.Increment(ref lost);
            }
            catch (Exception ex) when (IsConnectionFault(ex, token))
            {
                Interlocked.Increment(ref lost);
            }
        });
        // Has to be read before CloseManyAsync, since it shows what the sandbox keeps for
        // connections that are idle again but still open.
        var held = run.Rss();
        var sent = clock.Elapsed;
        // Counted before the bench closes anything itself; afterwards a client dropped by the
        // server could not be told from one closed here.
        var closedByServer = clients.Count(c => c.Closed.IsCompleted);
        await CloseManyAsync(clients);
        var closedAt = Stopwatch.StartNew();
        // Disposing stops the sampling loop and takes one last sample. Max stays readable
        // afterwards, which the figures below rely on.
        await sampler.DisposeAsync();

        // Memory ten seconds after the last client has gone; the short run stops waiting once it is back.
        long settled;
        while (true)
        {
            // Sampled before the time limit is tested, so there is at least one reading after the
            // close and the final check judges the latest one. With an allowance of 150 MB and 200
            // MB at idle, the short run stops as soon as it reads 350 MB or less.
            settled = run.Rss();
            var back = settled - run.IdleRss <= p.BurstSettledAboveIdle;
            if (closedAt.Elapsed >= TimeSpan.FromSeconds(10) || (back && p.BurstSettleEarly))
                break;
            await Task.Delay(250, ct);
        }

        run.Figure("clients / event size", $"{Units.N(p.BurstClients)} x {Units.N(message.Length)} bytes");
        run.Figure("connected / errors", $"{Units.N(clients.Count)} / {Units.N(errors)} in {Units.Seconds(opened)}");
        // Both times come from one clock started before connecting, so the difference is the
        // sending phase alone: opened at 4.0 s and sent at 9.5 s prints 5.5 s.
        run.Figure("events read by server (fenced)", $"{Units.N(fenced)}, not confirmed {Units.N(lost)}, sent in {Units.Seconds(sent - opened)}");
        run.Figure("closed by server before leaving", Units.N(closedByServer));
        run.Figure("RSS idle", Units.Mb(run.IdleRss));
        run.Figure("RSS peak during burst", Units.Mb(sampler.Max));
        run.Figure("RSS with all clients still open", Units.Mb(held));
        run.Figure("RSS after close", $"{Units.Mb(settled)} after {Units.Seconds(closedAt.Elapsed)} ({Units.Mb(settled - run.IdleRss)} above idle)");
        // The short profile has no peak limit, so there the peak appears only as a figure and
        // cannot fail the run.
        if (p.BurstPeakLimit is { } limit)
            run.Check("peak memory", sampler.Max < limit, $"{Units.Mb(sampler.Max)} (limit {Units.Mb(limit)})");
        run.Check("memory released after close", settled - run.IdleRss <= p.BurstSettledAboveIdle,
            $"{Units.Mb(settled - run.IdleRss)} above idle after {Units.Seconds(closedAt.Elapsed)} (limit {Units.Mb(p.BurstSettledAboveIdle)})");
    }

    private static async Task IdleAsync(LoadRun run, CancellationToken ct)
    {
        var p = run.Profile;
        var rssBefore = run.Rss();
        var clock = Stopwatch.StartNew();
        var (clients, errors) = await OpenManyAsync(run, p.IdleClients, answerPings: true, ct);
        var opened = clock.Elapsed;
        // Handles and memory are read once right after connecting; memory is read again after the
        // hold, so growth during the quiet period shows up apart from the cost of connecting.
        var files = run.Sandbox.OpenFiles();
        var rss = run.Rss();
        await Task.Delay(p.IdleHold, ct);
        var rssHeld = run.Rss();
        // Must come before CloseManyAsync, or the bench's own closing would be counted as lost
        // connections.
        var open = clients.Count(c => c.IsOpen);
        var pings = clients.Sum(c => c.Pings);
        await CloseManyAsync(clients);

        run.Figure("connected / errors", $"{Units.N(clients.Count)} / {Units.N(errors)} in {Units.Seconds(opened)}");
        run.Figure("sandbox file handles", Units.N(files));
        run.Figure("RSS before / connected / after hold", $"{Units.Mb(rssBefore)} / {Units.Mb(rss)} / {Units.Mb(rssHeld)}");
        run.Figure("still open after hold", $"{Units.N(open)} after {Units.Seconds(p.IdleHold)}, {Units.N(pings)} pings answered");
        // Measured against the number asked for, not the number connected, so a failed handshake
        // fails the check too: 1000 wanted with 3 connect errors leaves at most 997 open.
        run.Check("idle connections held", open == p.IdleClients, $"{Units.N(open)} of {Units.N(p.IdleClients)}");
    }

    private static async Task ChattyAsync(LoadRun run, CancellationToken ct)
    {
        var p = run.Profile;
        var (clients, errors) = await OpenManyAsync(run, p.ChattyClients, answerPings: true, ct);
        // Taken after the joins, so that the difference further down holds only what was logged
        // during the chatter and its fences.
        var logBefore = run.Sandbox.Log;
        var clock = Stopwatch.StartNew();
        int confirmed = 0;
        // The degree of parallelism equals the number of clients, so no client waits for another
        // to finish before it starts.
        await Units.ForEach(clients, clients.Count, ct, async (client, token) =>
        {
            try
            {
                // Each send is awaited before the next, which keeps one client's events in order;
                // the concurrency comes from the other clients.
                for (var i = 0; i < p.ChattyEvents; i++)
                    await client.SendAsync("42[\"chat\",{\"n\":" + i.ToString(System.Globalization.CultureInfo.InvariantCulture) + ",\"text\":\"hello\"}]", token);
                // One fence after the last event covers the whole series, so the time taken
                // includes the server catching up and not just the bench writing.
                if (await client.FenceAsync(LoadRun.Wait, token))
                    Interlocked.Increment(ref confirmed);
            }
            catch (Exception ex) when (IsConnectionFault(ex, token))
            {
            }
        });
        var took = clock.Elapsed;
        var log = run.Sandbox.Log - logBefore;
        await CloseManyAsync(clients);
        // Widened to long before multiplying. The short profile gives 20 x 500 = 10,000 events.
        var events = (long)p.ChattyClients * p.ChattyEvents;

        run.Figure("clients x events", $"{Units.N(p.ChattyClients)} x {Units.N(p.ChattyEvents)}, connect errors {Units.N(errors)}");
        run.Figure("all read (fenced)", $"{Units.N(confirmed)} clients, {Units.Rate(events, took)} in {Units.Seconds(took)}");
        // Multiplies before dividing because this is integer arithmetic: 25,000 bytes over 10,000
        // events gives 2,500 per 1000, while dividing first would round 2.5 down to 2.
        run.Figure("sandbox log while chatting", $"{Units.N(log.Lines)} lines, {Units.N(log.Bytes)} bytes ({Units.N(log.Bytes * 1000 / events)} bytes per 1000 events)");
    }

    /// <summary>One text message per case, sent after the namespace join unless it is about the join itself.</summary>
    private static readonly (string Name, bool Join, Func<EngineClient, int, CancellationToken, Task> Send)[] BadPackets =
    [
        ("truncated json", true, (c, _, ct) => c.SendAsync("42[\"x\",{\"a\":", ct)),
        ("event not an array", true, (c, _, ct) => c.SendAsync("42{\"a\":1}", ct)),
        ("empty event array", true, (c, _, ct) => c.SendAsync("42[]", ct)),
        ("number as event name", true, (c, _, ct) => c.SendAsync("42[1,\"a\"]", ct)),
        ("ack id above 2^31", true, (c, _, ct) => c.SendAsync("4299999999999[\"x\",1]", ct)),
        ("ack id of 40 digits", true, (c, _, ct) => c.SendAsync("42" + new string('9', 40) + "[\"x\"]", ct)),
        ("lone surrogate in text", true, (c, _, ct) => c.SendAsync("42[\"x\",\"\\ud800\"]", ct)),
        ("json nested 100000 deep", true, (c, _, ct) => c.SendAsync("42[\"x\"," + new string('[', 100_000) + new string(']', 100_000) + "]", ct)),
        ("unknown socket packet type", true, (c, _, ct) => c.SendAsync("49", ct)),
        ("binary event (type 5)", true, (c, _, ct) => c.SendAsync("451-[\"x\",{\"_placeholder\":true,\"num\":0}]", ct)),
        ("binary frame", true, (c, _, ct) => c.SendFrameAsync(new byte[] { 1, 2, 3, 4 }, WebSocketMessageType.Binary, true, ct)),
        ("invalid utf-8 text frame", true, (c, _, ct) => c.SendAsync(new byte[] { (byte)'4', (byte)'2', 0xC3, 0x28 }, ct)),
        ("empty message", true, (c, _, ct) => c.SendAsync("", ct)),
        ("client ping", true, (c, _, ct) => c.SendAsync("2", ct)),
        ("upgrade packet", true, (c, _, ct) => c.SendAsync("5", ct)),
        ("unknown engine packet", true, (c, _, ct) => c.SendAsync("x", ct)),
        ("event before joining", false, (c, _, ct) => c.SendAsync("42[\"x\"]", ct)),
        ("join with empty object", false, (c, _, ct) => c.SendAsync("40{}", ct)),
        ("join unknown namespace", false, (c, _, ct) => c.SendAsync("40/nowhere,", ct)),
        ("join with auth not an object", false, (c, _, ct) => c.SendAsync("40\"x\"", ct)),
        ("join twice", true, (c, _, ct) => c.SendAsync("40", ct)),
        ("one message in 2000 frames", true, async (c, _, ct) =>
        {
            var frame = Encoding.UTF8.GetBytes("a");
            // Passing false leaves the message open, so this frame, the 2000 single letters and
            // the closing frame form one valid event spread over 2002 frames.
            await c.SendFrameAsync(Encoding.UTF8.GetBytes("42[\"x\",\""), WebSocketMessageType.Text, false, ct);
            for (var i = 0; i < 2000; i++)
                await c.SendFrameAsync(frame, WebSocketMessageType.Text, false, ct);
            await c.SendFrameAsync(Encoding.UTF8.GetBytes("\"]"), WebSocketMessageType.Text, true, ct);
        }),
        ("oversized message (maxPayload + 64 KB)", true, async (c, max, ct) =>
        {
            var chunk = new byte[64 * 1024];
            // Filled with letters so that the content stays a valid JSON string and only the size
            // is out of bounds.
            chunk.AsSpan().Fill((byte)'a');
            await c.SendFrameAsync(Encoding.UTF8.GetBytes("42[\"x\",\""), WebSocketMessageType.Text, false, ct);
            // Using <= makes the letters alone exceed the limit, by at most one chunk. With a max
            // of 1,000,000 the last pass starts at 983,040, so 16 chunks or 1,048,576 bytes go
            // out; a max that is an exact multiple of the chunk size is exceeded by a full 64 KB.
            for (var sent = 0; sent <= max; sent += chunk.Length)
                await c.SendFrameAsync(chunk, WebSocketMessageType.Text, false, ct);
            await c.SendFrameAsync(Encoding.UTF8.GetBytes("\"]"), WebSocketMessageType.Text, true, ct);
        }),
    ];

    /// <summary>
    /// Records what the server did with each bad packet without judging it: the outcomes are
    /// figures, and the one check is that a new client can still join at the end.
    /// </summary>
    private static async Task MalformedAsync(LoadRun run, CancellationToken ct)
    {
        var outcomes = new ConcurrentDictionary<string, ConcurrentBag<string>>();
        // At least one round, so a profile with zero still tries each case once.
        var rounds = Math.Max(1, run.Profile.BadInputRounds);
        var work = Enumerable.Range(0, rounds).SelectMany(_ => BadPackets);
        await Units.ForEach(work, 64, ct, async (bad, token) =>
        {
            string outcome;
            try
            {
                // A connection per case keeps one packet's effect on the session from colouring
                // the outcome of another.
                await using var client = await EngineClient.ConnectAsync(run.Sandbox.SocketAddress, LoadRun.Wait, token);
                // Thrown as a WebSocketException so that the outer catch takes it; a refused join
                // is therefore listed as "connect failed: WebSocketException".
                if (bad.Join && !await client.JoinAsync(LoadRun.Wait, token))
                    throw new WebSocketException("join refused");
                try
                {
                    await bad.Send(client, client.MaxPayload, token);
                }
                catch (Exception ex) when (IsConnectionFault(ex, token))
                {
                    // The server may close while a long message is still going out.
                }
                // Reached even when the send faulted, because the inner catch swallows that. No
                // close within three seconds is recorded as "kept open", so a server that closes
                // later than that is listed the same way.
                var closed = await client.WaitClosedAsync(TimeSpan.FromSeconds(3), token);
                outcome = closed is { } info ? "closed " + info : "kept open";
                await client.CloseAsync(TimeSpan.FromSeconds(5));
            }
            catch (Exception ex) when (IsConnectionFault(ex, token))
            {
                outcome = "connect failed: " + ex.GetType().Name;
            }
            outcomes.GetOrAdd(bad.Name, _ => []).Add(outcome);
        });

        foreach (var (name, _, _) in BadPackets)
        {
            // Equal outcomes are folded together: three rounds that all stayed open print as "kept
            // open x3", and mixed results are joined with semicolons.
            var seen = outcomes.TryGetValue(name, out var bag) ? bag.GroupBy(o => o).Select(g => g.Count() == 1 ? g.Key : $"{g.Key} x{g.Count()}") : ["none"];
            run.Figure(name, string.Join("; ", seen));
        }
        await using var fresh = await EngineClient.ConnectAsync(run.Sandbox.SocketAddress, LoadRun.Wait, ct);
        run.Check("a new client joins afterwards", await fresh.JoinAsync(LoadRun.Wait, ct), "after every bad packet");
        await fresh.CloseAsync(TimeSpan.FromSeconds(5));
    }

    private static async Task AbruptAsync(LoadRun run, CancellationToken ct)
    {
        // Four times the chatty crowd: 80 clients in the short profile, 400 in the full one.
        var count = run.Profile.ChattyClients * 4;
        var (clients, errors) = await OpenManyAsync(run, count, answerPings: true, ct);
        // Shared by the parallel workers, so it is only changed through Interlocked. The first
        // client gets 1 and cuts a message short, the second gets 2 and sends broken JSON, the
        // third gets 3 and just leaves; 80 clients split into 27, 27 and 26.
        var i = 0;
        await Units.ForEach(clients, clients.Count, ct, async (client, token) =>
        {
            // A third just vanish, a third vanish mid-message, a third send what closes them and vanish at once.
            switch (Interlocked.Increment(ref i) % 3)
            {
                case 0:
                    break;
                case 1:
                    await client.SendFrameAsync(Encoding.UTF8.GetBytes("42[\"x\",\"half"), WebSocketMessageType.Text, false, token);
                    break;
                default:
                    await client.SendAsync("42[", token);
                    break;
            }
            // Disposed without the CloseAsync that CloseManyAsync calls first, as leaving without
            // a close handshake is the point here.
            await client.DisposeAsync();
        });
        // Upgrades whose TCP connection ends right after the 101, before a single websocket frame.
        var upgrade = "GET /socket.io/?EIO=4&transport=websocket HTTP/1.1\r\nHost: 127.0.0.1\r\nConnection: Upgrade\r\nUpgrade: websocket\r\n"
            + "Sec-WebSocket-Version: 13\r\nSec-WebSocket-Key: dGhlIHNhbXBsZSBub25jZQ==\r\n\r\n";
        var upgraded = 0;
        await Units.ForEach(Enumerable.Range(0, count), 50, ct, async (_, token) =>
        {
            // Only answers with status 101 are counted, so the figure shows how many upgrades
            // really got as far as being accepted.
            if ((await RawHttp.SendAsync(run.Sandbox.Port, upgrade, ReadOnlyMemory<byte>.Empty, closeAfterSend: false, token)).Status == 101)
                Interlocked.Increment(ref upgraded);
        });
        // The server notices each drop on its own; give it until every connection is gone.
        var clock = Stopwatch.StartNew();
        // Polled until the sandbox holds 300 handles or fewer, or ten seconds have passed. The
        // figure shows the last count read, and nothing here fails the run.
        var files = run.Sandbox.OpenFiles();
        while (clock.Elapsed < TimeSpan.FromSeconds(10) && (files = run.Sandbox.OpenFiles()) > 300)
            await Task.Delay(100, ct);
        run.Figure("clients dropped / connect errors", $"{Units.N(clients.Count)} / {Units.N(errors)}");
        run.Figure("upgrades dropped after the 101", Units.N(upgraded));
        run.Figure("sandbox file handles after", $"{Units.N(files)} after {Units.Seconds(clock.Elapsed)}");
    }

    /// <summary>
    /// Checks that the server enforces its own ping deadline: the clients join normally but leave
    /// pings unanswered, and all of them should be closed from the other side.
    /// </summary>
    private static async Task DeafAsync(LoadRun run, CancellationToken ct)
    {
        var p = run.Profile;
        var (clients, errors) = await OpenManyAsync(run, p.DeafClients, answerPings: false, ct);
        // Needed before clients[0] is read, and because the final comparison would otherwise pass
        // with 0 of 0 dropped.
        if (clients.Count == 0)
        {
            run.Check("deaf clients dropped", false, $"none connected ({Units.N(errors)} errors)");
            return;
        }
        // Taken from the first client and applied to the whole crowd. With an interval of 25 s and
        // a timeout of 20 s the deadline is 45 s and the budget below 60 s.
        var announced = clients[0].PingInterval + clients[0].PingTimeout;
        run.Figure("clients / announced ping deadline", $"{Units.N(clients.Count)} / {Units.Seconds(announced)} (interval + timeout)");
        var budget = announced + TimeSpan.FromSeconds(15);
        // A short run skips the wait only when the deadline is over ten seconds, and then records
        // no check at all; with a shorter deadline it goes on to test the drop like the full run.
        if (!p.WaitForPingTimeout && announced > TimeSpan.FromSeconds(10))
        {
            run.Figure("waited", "no: the short run does not wait for the ping deadline");
            await CloseManyAsync(clients);
            return;
        }
        var clock = Stopwatch.StartNew();
        var all = Task.WhenAll(clients.Select(c => c.Closed));
        // WhenAny returns when either side ends and does not rethrow, so running out of budget is
        // no exception; the count below decides the result.
        await Task.WhenAny(all, Task.Delay(budget, ct));
        // Counted before CloseManyAsync, so that only connections already ended during the wait
        // are credited to the server.
        var dropped = clients.Count(c => c.Closed.IsCompleted);
        run.Figure("dropped by the server", $"{Units.N(dropped)} after {Units.Seconds(clock.Elapsed)}");
        await CloseManyAsync(clients);
        run.Check("deaf clients dropped", dropped == clients.Count, $"{Units.N(dropped)} of {Units.N(clients.Count)} within {Units.Seconds(budget)}");
    }

    /// <summary>"42["blob","aaa…"]", exactly <paramref name="bytes"/> long.</summary>
    private static byte[] LargeEvent(int bytes)
    {
        var head = "42[\"blob\",\""u8;
        var tail = "\"]"u8;
        var message = new byte[bytes];
        head.CopyTo(message);
        // Fills what the 11-byte head and 2-byte tail leave over: 990,000 bytes hold 989,987
        // letters. A size under 13 has no room for both and throws.
        message.AsSpan(head.Length, bytes - head.Length - tail.Length).Fill((byte)'a');
        tail.CopyTo(message.AsSpan(bytes - tail.Length));
        return message;
    }

    /// <summary>Opens and joins <paramref name="count"/> clients, at most 200 handshakes at a time; failures are counted, not thrown.</summary>
    internal static async Task<(List<EngineClient> Clients, int Errors)> OpenManyAsync(LoadRun run, int count, bool answerPings, CancellationToken ct)
    {
        // Filled by parallel workers, so the resulting order says nothing about the order in which
        // clients were started.
        var clients = new ConcurrentBag<EngineClient>();
        var errors = 0;
        await Units.ForEach(Enumerable.Range(0, count), 200, ct, async (_, token) =>
        {
            // Declared outside the try so that the catch can dispose a client that connected but
            // failed to join.
            EngineClient? client = null;
            try
            {
                client = await EngineClient.ConnectAsync(run.Sandbox.SocketAddress, LoadRun.Wait, token, answerPings);
                if (!await client.JoinAsync(LoadRun.Wait, token))
                    throw new WebSocketException("join refused");
                // Added only once joined. From here the caller owns the client and has to close or
                // dispose it; those that fail earlier are disposed below and show up only in the
                // error count.
                clients.Add(client);
            }
            catch (Exception ex) when (IsConnectionFault(ex, token))
            {
                Interlocked.Increment(ref errors);
                if (client is not null)
                    await client.DisposeAsync();
            }
        });
        return ([.. clients], errors);
    }

    internal static async Task CloseManyAsync(IEnumerable<EngineClient> clients)
    {
        // Runs without the scenario's token, so closing that has begun is not cut short by a
        // cancelled run; the ten seconds given to each close are the limit instead.
        await Units.ForEach(clients, 500, CancellationToken.None, async (client, _) =>
        {
            await client.CloseAsync(TimeSpan.FromSeconds(10));
            await client.DisposeAsync();
        });
    }

    /// <summary>
    /// A cancellation counts as a connection fault only while the scenario's own token is not
    /// cancelled, which covers timeouts. Once the run itself is cancelled the exception passes
    /// through the catch filters and stops the scenario instead of being tallied as an error.
    /// </summary>
    internal static bool IsConnectionFault(Exception ex, CancellationToken ct)
        => ex is WebSocketException or IOException or HttpRequestException or ObjectDisposedException or System.Net.Sockets.SocketException
            || (ex is OperationCanceledException && !ct.IsCancellationRequested);
}
