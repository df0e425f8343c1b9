/*
 * Drives the client's connection through its whole life (join, refusal, loss, retry, owner
 * teardown, forced close, a silent or untrusted server) against servers run inside the test. A
 * test takes a connection from the rig, either unconnected or already joined, or builds one
 * itself, and most attach a journal that records what it then reports. The test upsets the server
 * or the connection and steps the rig, until a condition holds or for a set time, before it checks
 * state, journal, log lines and the server's counts. What happened before a journal was attached
 * is not in it, so its place in a test decides what its entries mean.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Casino.Engine.Core;
using Casino.Engine.Diagnostics;
using Casino.Engine.Net;

namespace Casino.Engine.Tests.Net;

/// <summary>Connecting, losing and closing the link with the real client library against the test server.</summary>
public class SocketLifecycleTests
{
    /// <summary>What a connection told its listeners, in order.</summary>
    private sealed class Journal
    {
        /// <summary>
        /// One text per event. Tests compare the whole list, which checks the order and also that
        /// nothing else was reported.
        /// </summary>
        public readonly List<string> Entries = [];
        public readonly List<(int N, double Delay)> Attempts = [];
        /// <summary>
        /// Counts from the moment the journal is attached: on a connection that had already joined,
        /// 1 means the first reconnect, not the first join.
        /// </summary>
        public int Connects;

        public Journal(SocketConnection c)
        {
            c.OnConnected += () => { Connects++; Entries.Add("connected"); };
            c.OnDisconnected += reason => Entries.Add("disconnected " + reason);
            // The delay is rounded to six decimals so that tests can compare it exactly with
            // figures such as 4.0.
            c.OnReconnectAttempt += (n, delay) => { Attempts.Add((n, Math.Round(delay.TotalSeconds, 6))); Entries.Add("attempt " + n); };
            c.OnConnectError += message => Entries.Add("refused " + message);
        }
    }

    [Fact]
    public void A_refused_namespace_reports_the_servers_message_and_is_not_retried()
    {
        using var rig = new SocketRig("/open");
        var connection = rig.Make("/missing");
        var journal = new Journal(connection);
        var joined = connection.ConnectAsync();
        Assert.True(rig.Until(() => joined.IsCompleted));

        // A refusal completes the task with false; it does not leave it pending as a failed
        // attempt does.
        Assert.False(SocketRig.Done(joined));
        Assert.Equal(SocketState.Refused, connection.State);
        Assert.Equal(["refused Invalid namespace"], journal.Entries);
        rig.For(1); // some fifteen seconds of clock: long past any retry
        // The one handshake shows that the link itself came up and only the namespace was turned
        // down; a retry would have made it two.
        Assert.Equal(1, rig.Server.Handshakes);
        Assert.Empty(journal.Attempts);
        Assert.Empty(rig.LinesOf("/missing", LogLevel.Error));
        Assert.Contains(rig.LinesOf("/missing", LogLevel.Warning), l => l.EndsWith("refused by the server: Invalid namespace", StringComparison.Ordinal));
        // and the client let the server go
        Assert.True(rig.Until(() => rig.Server.Peers.Count == 0));
    }

    [Fact]
    public void A_server_that_goes_away_is_retried_with_growing_delays_and_rejoined_with_the_handlers_kept()
    {
        using var rig = new SocketRig("/restart");
        var connection = rig.Joined("/restart");
        var journal = new Journal(connection);
        var got = new List<string>();
        connection.On("state", s => got.Add(s));

        rig.StopServer();
        Assert.True(rig.Until(() => journal.Attempts.Count == 4));
        // The delay doubles from 1 to 2 to 4 seconds, then stops at 5 where doubling would give 8.
        Assert.Equal([(1, 1.0), (2, 2.0), (3, 4.0), (4, 5.0)], journal.Attempts);
        // Only the start of the reason is fixed, so the test accepts any transport reason for the
        // lost link.
        Assert.StartsWith("disconnected transport", journal.Entries[0], StringComparison.Ordinal);
        Assert.False(connection.IsConnected);

        rig.Server.Restart();
        Assert.True(rig.Until(() => journal.Connects == 1));
        Assert.True(connection.IsConnected);
        Assert.Equal(0, connection.ReconnectAttempts);
        // The server must list the peer before it emits, or the event could go out with nobody to
        // receive it.
        Assert.True(rig.Until(() => rig.Server.JoinedTo("/restart").Count == 1));
        SocketRig.Run(() => rig.Server.EmitAsync("/restart", "state", "{\"round\":2}"));
        Assert.True(rig.Until(() => got.Count == 1));
        // The handler was registered before the link was lost and not again since, so this arrival
        // proves it was kept.
        Assert.Equal("{\"round\":2}", got[0]);

        // the successful connect reset the schedule
        rig.StopServer();
        Assert.True(rig.Until(() => journal.Attempts.Count == 6));
        // The list keeps growing over both outages. Its first four items belong to the first, so
        // the slice from index 4 holds the second, which starts again at attempt 1 and 1 second.
        Assert.Equal([(1, 1.0), (2, 2.0)], journal.Attempts[4..]);
        Assert.Empty(rig.LinesOf("/restart", LogLevel.Error));
        Assert.Contains(rig.LinesOf("/restart", LogLevel.Info), l => l.EndsWith("reconnect attempt 3 in 4.00 s", StringComparison.Ordinal));
    }

    [Fact]
    public void A_server_that_is_down_at_the_start_is_joined_once_it_comes_up()
    {
        using var rig = new SocketRig("/late");
        rig.StopServer();
        var connection = rig.Make("/late");
        var journal = new Journal(connection);
        var joined = connection.ConnectAsync();
        Assert.True(rig.Until(() => journal.Attempts.Count == 2));
        // Failed attempts leave the task pending; the same task completes with true once the
        // server is back.
        Assert.False(joined.IsCompleted);
        rig.Server.Restart();
        Assert.True(rig.Until(() => joined.IsCompleted));
        Assert.True(SocketRig.Done(joined));
        // There is no "disconnected" entry, because no link had existed that could be lost.
        Assert.Equal(["attempt 1", "attempt 2", "connected"], journal.Entries);
    }

    [Fact]
    public void A_forced_close_while_waiting_to_reconnect_stops_for_good()
    {
        using var rig = new SocketRig("/close");
        var connection = rig.Joined("/close");
        var journal = new Journal(connection);
        rig.StopServer();
        Assert.True(rig.Until(() => journal.Attempts.Count == 2));

        connection.Close();
        Assert.Equal(SocketState.Closed, connection.State);
        // Read after the close and before the restart, so any later attempt that reached the
        // server would show as a higher count.
        int handshakes = rig.Server.Handshakes;
        rig.Server.Restart();
        // At the first test's rate, where 1 gives some fifteen seconds of clock, this gives over
        // twenty, against a longest delay of 5 seconds.
        rig.For(1.5); // past every delay of the schedule
        Assert.Equal(handshakes, rig.Server.Handshakes);
        Assert.Equal(2, journal.Attempts.Count);
        // Closed is final: a new connect yields false and the state does not change.
        Assert.False(SocketRig.Done(connection.ConnectAsync()));
        Assert.Equal(SocketState.Closed, connection.State);
    }

    [Fact]
    public void Closing_a_joined_connection_sends_what_was_emitted_then_leaves_quietly()
    {
        using var rig = new SocketRig("/leave");
        var connection = rig.Joined("/leave");
        var journal = new Journal(connection);
        var got = new List<string>();
        connection.On("status", s => got.Add(s));
        Assert.True(connection.Emit("leave-table", new { table_id = "9" }));
        // Closes straight after the emit with no step of the rig between, so the event is still to
        // be delivered when the close begins.
        connection.Close();

        Assert.True(rig.Until(() => rig.Server.Peers.Count == 0));
        // Assert.Single also fails if the event arrived twice.
        Assert.Equal("leave-table", Assert.Single(rig.Server.Received).Event);
        Assert.Empty(journal.Entries); // no disconnect report for a close the caller asked for
        Assert.False(connection.Emit("late", 1));
        rig.For(0.3);
        Assert.Empty(got);
    }

    [Fact]
    public void The_server_ending_the_session_is_reported_and_not_retried()
    {
        using var rig = new SocketRig("/kick");
        var connection = rig.Joined("/kick");
        var journal = new Journal(connection);
        SocketRig.Run(() => rig.Server.JoinedTo("/kick")[0].DisconnectAsync("/kick"));
        Assert.True(rig.Until(() => journal.Entries.Count == 1));
        Assert.Equal(["disconnected io server disconnect"], journal.Entries);
        // Idle, unlike Closed, allows another ConnectAsync, which the end of this test relies on.
        Assert.Equal(SocketState.Idle, connection.State);
        rig.For(1);
        Assert.Equal(1, rig.Server.Handshakes);

        // the game may come back on its own
        var again = connection.ConnectAsync();
        Assert.True(rig.Until(() => again.IsCompleted));
        Assert.True(SocketRig.Done(again));
    }

    [Fact]
    public void A_websocket_close_from_the_server_is_a_lost_link_and_is_retried()
    {
        using var rig = new SocketRig("/closeframe");
        var connection = rig.Joined("/closeframe");
        var journal = new Journal(connection);
        // Closes the whole websocket instead of ending the namespace's session, and that
        // difference is what makes the client retry here.
        SocketRig.Run(() => rig.Server.JoinedTo("/closeframe")[0].CloseAsync());
        Assert.True(rig.Until(() => journal.Connects == 1));
        Assert.Equal(["disconnected transport close", "attempt 1", "connected"], journal.Entries);
        // The first join and one reconnect.
        Assert.Equal(2, rig.Server.Handshakes);
    }

    [Theory]
    [InlineData("xyz", true)]
    [InlineData("", true)]
    [InlineData("9", true)]
    [InlineData("4abc", true)]
    [InlineData("42abc", true)]
    [InlineData("42[", true)]
    [InlineData("42{}", true)]
    [InlineData("42/garbage,[true]", true)]
    [InlineData("42/garbage,[\"e\",{]", true)]
    [InlineData("42/garbage,", true)]
    [InlineData("40/garbage,{}", true)]
    [InlineData("40/garbage,{\"sid\":\"again\"}", true)]
    [InlineData("45/garbage,1-[\"evt\",{\"_placeholder\":true,\"num\":0}]", true)]
    [InlineData("42/elsewhere,[\"after\",\"0\"]", true)]
    [InlineData("43/garbage,99[1]", false)] // well formed, for an ack nobody waits for
    [InlineData("binary", true)]
    public void A_garbage_packet_is_dropped_and_the_link_lives_on(string garbage, bool dropped)
    {
        using var rig = new SocketRig("/garbage");
        var connection = rig.Joined("/garbage");
        var got = new List<string>();
        connection.On("after", s => got.Add(s));
        var peer = rig.Server.JoinedTo("/garbage")[0];
        SocketRig.Run(async () =>
        {
            // "binary" is a label for this case, not packet text: it sends four raw bytes in a
            // binary frame.
            if (garbage == "binary") await peer.SendBinaryAsync([4, 1, 2, 3]);
            else await peer.SendAsync(garbage);
            // Sent after the garbage over the same link, so its arrival shows that the client read
            // past the bad packet.
            await peer.EmitAsync("/garbage", "after", "1");
        });
        Assert.True(rig.Until(() => got.Count == 1));
        // The "/elsewhere" case sends the same event name with "0" on another namespace. Were it
        // delivered here, the list would hold "0" as well.
        Assert.Equal(["1"], got);
        Assert.True(connection.IsConnected);

        // still answering pings and emitting
        Assert.True(connection.Emit("still-here", 2));
        Assert.True(rig.Until(() => rig.Server.Received.Any(r => r.Event == "still-here")));
        Assert.Empty(rig.LinesOf("/garbage", LogLevel.Error));
        // Checked both ways: the case marked false must leave no such warning.
        Assert.Equal(dropped, rig.LinesOf("/garbage", LogLevel.Warning).Any(l => l.Contains("dropped a packet from the server", StringComparison.Ordinal)));
        // A second handshake would mean the link had been dropped and rebuilt, which the checks
        // above could miss.
        Assert.Equal(1, rig.Server.Handshakes);
    }

    /// <summary>
    /// Has no behaviour of its own; it gives the connections a component on a node to belong to.
    /// </summary>
    private sealed class TableScreen : Component { }

    [Theory]
    [InlineData("destroy the node")]
    [InlineData("destroy its parent")]
    [InlineData("switch the scene")]
    public void Leaving_the_screen_closes_the_connections_it_owns(string how)
    {
        using var rig = new SocketRig("/table", "/chat");
        var world = rig.Host.World;
        world.Scenes.Register("Home", s => s.Add("home"));
        var root = world.Scenes.Current.Add("screen");
        var table = root.AddChild(new Node("table"));
        var screen = table.AddComponent(new TableScreen());
        var a = rig.Joined("/table").OwnedBy(screen);
        var b = rig.Joined("/chat").OwnedBy(screen);
        // Both calls share one SocketOwner on the screen's node, which lists the connections in
        // the order they were given.
        Assert.Equal([a, b], table.GetComponent<SocketOwner>()!.Connections);

        // Each case takes the screen's node away by another route, and none calls Close on a
        // connection.
        switch (how)
        {
            case "destroy the node": table.Destroy(); break;
            case "destroy its parent": root.Destroy(); break;
            case "switch the scene": world.Scenes.LoadScene("Home"); break;
        }
        Assert.True(rig.Until(() => a.State == SocketState.Closed && b.State == SocketState.Closed));
        Assert.True(rig.Until(() => rig.Server.Peers.Count == 0));
        Assert.Empty(rig.Server.JoinedTo("/table"));
    }

    [Fact]
    public void A_connection_closed_by_hand_is_let_go_by_its_owner()
    {
        using var rig = new SocketRig("/own");
        var node = rig.Host.World.Scenes.Current.Add("screen");
        var screen = node.AddComponent(new TableScreen());
        var connection = rig.Make("/own").OwnedBy(screen);
        // The test adds no SocketOwner itself: OwnedBy put it on the node, even for a connection
        // that has not connected.
        var owner = node.GetComponent<SocketOwner>()!;
        Assert.Single(owner.Connections);
        connection.Close();
        // Checked without stepping the rig, so the owner must let go within Close itself.
        Assert.Empty(owner.Connections);

        // an owner already gone closes what it is given
        node.Destroy();
        var late = rig.Make("/own").OwnedBy(screen);
        Assert.Equal(SocketState.Closed, late.State);
    }

    [Fact]
    public void The_watchdog_finds_a_silent_server_and_reconnects()
    {
        using var rig = new SocketRig("/watch");
        // A window of 2.5 s: wide enough that a loaded machine's late ping is no silence, short
        // enough that the test stays quick.
        rig.Server.PingIntervalMs = 250;
        // Both times are set before joining because the client reads them from the open packet:
        // 250 + 2250 ms makes the 2.5 s window.
        rig.Server.PingTimeoutMs = 2250;
        const double window = 2.5;
        var connection = rig.Joined("/watch");
        var journal = new Journal(connection);

        rig.For(window + 0.5); // pings keep coming: the link stays
        Assert.Empty(journal.Entries);

        rig.Server.SendPings = false;
        Assert.True(rig.Until(() => journal.Entries.Count > 0, 20));
        // The window is the server's ping interval plus time-out, read from its open packet. It
        // counts from the last ping the client saw, which the server sent no later than its last:
        // on a busy machine that may be well before the pings stopped.
        Assert.InRange(rig.Server.SinceLastPing.TotalSeconds, window * 0.95, window + 10);
        Assert.Equal("disconnected ping timeout", journal.Entries[0]);
        // Pings must resume before the reconnect, or the new link would fall silent as well.
        rig.Server.SendPings = true;
        Assert.True(rig.Until(() => journal.Connects == 1));
        Assert.Equal(2, rig.Server.Handshakes);
        Assert.Contains(rig.LinesOf("/watch", LogLevel.Warning), l => l.Contains("no ping from the server", StringComparison.Ordinal));
    }

    [Fact]
    public void With_the_watchdog_off_a_silent_server_keeps_its_link()
    {
        using var rig = new SocketRig("/nowatch");
        rig.Server.PingIntervalMs = 100;
        rig.Server.PingTimeoutMs = 100;
        var connection = rig.Joined("/nowatch", options: new SocketConnectionOptions { Watchdog = false });
        var journal = new Journal(connection);
        rig.Server.SendPings = false;
        // The window is only 200 ms here, so this wait outlasts it several times over and the
        // option alone keeps the link.
        rig.For(1);
        Assert.Empty(journal.Entries);
        Assert.True(connection.IsConnected);
    }

    [Fact]
    public void A_server_whose_certificate_is_not_trusted_is_never_joined()
    {
        using var certificate = TestSocketServer.SelfSigned();
        // Started apart from the rig, which supplies only the host and the log here, so the
        // finally block has to stop it.
        var server = TestSocketServer.Start(certificate, "/tls");
        using var rig = new SocketRig();
        try
        {
            // The server itself works for a client that pins its certificate.
            using (var pinned = new System.Net.WebSockets.ClientWebSocket())
            {
                pinned.Options.RemoteCertificateValidationCallback = (_, cert, _, _) => cert?.GetCertHashString() == certificate.GetCertHashString();
                SocketRig.Run(() => pinned.ConnectAsync(new Uri("wss://127.0.0.1:" + server.Port + "/socket.io/?EIO=4&transport=websocket"), CancellationToken.None));
            }
            // This handshake belongs to the pinned client. The count must still be 1 after the
            // connection's own attempts, which proves that none of them got through.
            Assert.True(rig.Until(() => server.Handshakes == 1));

            var connection = new SocketConnection(rig.Host.World, server.Root, "/tls", random: SocketRig.NoJitter);
            var journal = new Journal(connection);
            // The task is dropped because it stays pending while attempts keep failing; the
            // journal shows the progress instead.
            _ = connection.ConnectAsync();
            // The second announcement comes only after the first retry has failed too.
            Assert.True(rig.Until(() => journal.Attempts.Count == 2));
            Assert.Equal(0, journal.Connects);
            Assert.Equal(1, server.Handshakes);
            Assert.Contains(rig.LinesOf("/tls", LogLevel.Warning), l => l.Contains("connect failed", StringComparison.Ordinal));
            connection.Close();
            SocketRig.Released(connection);
        }
        finally
        {
            SocketRig.Run(server.StopAsync);
        }
    }

    [Fact]
    public void A_server_that_never_answers_does_not_hold_the_main_thread_and_the_attempt_times_out()
    {
        using var rig = new SocketRig();
        var mute = new TcpListener(IPAddress.Loopback, 0);
        // Port 0 lets the system pick a free port, which LocalEndpoint gives only once the
        // listener has started.
        mute.Start();
        // Keeps the accepted sockets open and unanswered until the end. The bag is concurrent
        // because a pool task fills it.
        var held = new System.Collections.Concurrent.ConcurrentBag<TcpClient>();
        _ = Task.Run(async () =>
        {
            // Stopping the listener makes the pending accept throw, which ends this loop.
            try { while (true) held.Add(await mute.AcceptTcpClientAsync()); }
            catch (Exception e) when (e is SocketException or ObjectDisposedException) { }
        });
        try
        {
            var connection = new SocketConnection(rig.Host.World, "http://127.0.0.1:" + ((IPEndPoint)mute.LocalEndpoint).Port, "/mute",
                options: new SocketConnectionOptions { ConnectTimeout = TimeSpan.FromMilliseconds(300) }, random: SocketRig.NoJitter);
            var journal = new Journal(connection);
            var call = Stopwatch.StartNew();
            var joined = connection.ConnectAsync();
            // The bound is loose on purpose: it only has to tell a call that returns at once from
            // one that waits on the mute server.
            Assert.True(call.Elapsed < TimeSpan.FromSeconds(1), "ConnectAsync waited for the server");
            long frame = rig.Host.Clock.FrameCount;
            Assert.True(rig.Until(() => journal.Attempts.Count == 1, 5));
            // The attempt hangs for 300 ms before it times out. If it blocked the main thread,
            // hardly any frames would pass in that time.
            Assert.True(rig.Host.Clock.FrameCount - frame > 10, "frames stopped while the attempt hung");
            // A timed-out attempt is retried like any other failure, so the caller's task has no
            // result yet.
            Assert.False(joined.IsCompleted);
            Assert.Contains(rig.LinesOf("/mute", LogLevel.Warning), l => l.Contains("connect failed", StringComparison.Ordinal));
            connection.Close();
            SocketRig.Released(connection);
        }
        finally
        {
            mute.Stop();
            foreach (var c in held) c.Dispose();
        }
    }
}
