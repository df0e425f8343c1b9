/*
 * Talks to the sandbox's socket endpoint in raw packets and checks the replies, close codes and
 * timing. The first character of a packet is its Engine.IO type: 0 open, 1 close, 2 ping, 3 pong,
 * 4 message, 6 noop; a message goes on with the Socket.IO type, so 42 is an event. Most tests
 * share the fixture's host, whose ping time-out is a full minute. Those that wait for a time-out,
 * or stop the host, start their own. Time-outs are checked by lower bounds with a tenth of slack,
 * while waits for slow events are generous.
 */
using System.Diagnostics;
using System.Net.WebSockets;
using System.Text.RegularExpressions;

namespace Casino.Sandbox.Tests.SocketIo;

/// <summary>The Engine.IO layer: handshake, refusals, heartbeat, time-outs, frames and closing.</summary>
[Collection(SocketCollection.Name)]
public sealed class EngineProtocolTests(SocketFixture sockets)
{
    [Fact]
    public async Task Open_packet_announces_sid_no_upgrades_and_the_configured_timings()
    {
        // Two connections are needed to show that the sid differs from one to the next.
        await using var first = await sockets.ConnectAsync();
        await using var second = await sockets.ConnectAsync();

        // Pins the whole packet, including the order of its fields, so a new field or a changed
        // fixture setting fails here. The sid is 20 URL-safe characters.
        Assert.Matches(new Regex("^0\\{\"sid\":\"[A-Za-z0-9_-]{20}\",\"upgrades\":\\[\\],\"pingInterval\":200,\"pingTimeout\":60000,\"maxPayload\":100000\\}$"),
            first.OpenPacket);
        Assert.NotEqual(first.Sid, second.Sid);
    }

    [Theory]
    [InlineData("/socket.io/")]
    [InlineData("/socket.io")]
    [InlineData("//socket.io//")]
    [InlineData("/Socket.IO/")]
    public async Task Socket_path_is_found_however_it_is_spelled(string path)
    {
        using var socket = new ClientWebSocket();
        await socket.ConnectAsync(new Uri($"ws://127.0.0.1:{sockets.Host.BaseAddress.Port}{path}?EIO=4&transport=websocket"), CancellationToken.None);
        var buffer = new byte[1024];
        var first = await socket.ReceiveAsync(buffer, CancellationToken.None);

        Assert.Equal((byte)'0', buffer[0]);
        Assert.True(first.EndOfMessage);
        // Drops the connection without a closing handshake, as only the open packet matters here.
        socket.Abort();
    }

    /// <summary>
    /// The transport must be given once and in lower case, and a sid is refused even when
    /// everything else is right. The POST row also lacks the upgrade yet expects code 2, not 3, so
    /// the method has to be judged before the missing upgrade.
    /// </summary>
    public static TheoryData<string, string, bool, int, string> Refusals => new()
    {
        // method, query, WebSocket upgrade, HTTP status, body
        { "GET", "EIO=4&transport=polling", true, 400, """{"code":0,"message":"Transport unknown"}""" },
        { "GET", "EIO=4", true, 400, """{"code":0,"message":"Transport unknown"}""" },
        { "GET", "EIO=4&transport=websocket&transport=polling", true, 400, """{"code":0,"message":"Transport unknown"}""" },
        { "GET", "EIO=4&transport=WebSocket", true, 400, """{"code":0,"message":"Transport unknown"}""" },
        { "GET", "EIO=4&transport=websocket&sid=abcdefghijklmnopqrst", true, 400, """{"code":1,"message":"Session ID unknown"}""" },
        { "POST", "EIO=4&transport=websocket", false, 400, """{"code":2,"message":"Bad handshake method"}""" },
        { "GET", "EIO=4&transport=websocket", false, 400, """{"code":3,"message":"Bad request"}""" },
        { "GET", "EIO=3&transport=websocket", true, 400, """{"code":5,"message":"Unsupported protocol version"}""" },
        { "GET", "EIO=5&transport=websocket", true, 400, """{"code":5,"message":"Unsupported protocol version"}""" },
        { "GET", "transport=websocket", true, 400, """{"code":5,"message":"Unsupported protocol version"}""" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public async Task Handshake_without_eio_4_over_websocket_is_refused_with_the_protocol_error(
        string method, string query, bool upgrade, int status, string body)
    {
        // A raw request lets the test leave out the upgrade or use POST, and read the body of the
        // refusal, which ClientWebSocket does not offer.
        var reply = await RawSocket.RawHandshake(sockets.Host.BaseAddress, method, query, upgrade);

        Assert.Equal(status, reply.Status);
        Assert.Equal("application/json", reply.ContentType);
        Assert.Equal(body, reply.Body);
    }

    [Fact]
    public async Task Client_websocket_with_a_bad_version_fails_to_connect()
    {
        using var socket = new ClientWebSocket();
        // Without this option ClientWebSocket does not record the status of a failed handshake,
        // and the last check would have nothing to read.
        socket.Options.CollectHttpResponseDetails = true;

        await Assert.ThrowsAsync<WebSocketException>(() =>
            socket.ConnectAsync(RawSocket.Address(sockets.Host.BaseAddress, "EIO=3&transport=websocket"), CancellationToken.None));
        Assert.Equal(System.Net.HttpStatusCode.BadRequest, socket.HttpStatusCode);
    }

    [Fact]
    public async Task Server_pings_every_interval_and_answered_pings_keep_the_connection_past_the_ping_timeout()
    {
        using var data = new TempFolder();
        await using var host = await SocketFixture.StartAsync(data, new CapturingLoggerProvider(), o => o.PingTimeout = SocketFixture.ShortTimeout);
        // Started before the open packet, so no ping can have come before it.
        var watch = Stopwatch.StartNew();
        // Automatic pongs are off so that the pings reach the test, which answers them itself.
        await using var socket = await RawSocket.ConnectAsync(host.BaseAddress, autoPong: false);

        var times = new List<TimeSpan>();
        // Runs until both conditions hold: four pings seen, and the time-out plus two intervals
        // gone by. The first gives the pace check its fourth entry, the second makes sure the
        // connection has outlived the time-out. At an interval of 200 ms the fourth ping may not
        // come before 720 ms.
        while (times.Count < 4 || watch.Elapsed < SocketFixture.ShortTimeout + SocketFixture.PingInterval * 2)
        {
            Assert.Equal("2", await socket.ReceiveAsync());
            times.Add(watch.Elapsed);
            await socket.SendAsync("3");
        }

        // Four pings take at least four intervals; pings answered for longer than the time-out
        // keep the connection open, and it is pinged still.
        Assert.True(times[3] >= SocketFixture.PingInterval * 4 * 0.9, $"Pings came too fast: {times[3]}");
        // One more ping after the loop shows that the server is still sending and has not merely
        // left the socket open.
        Assert.Equal("2", await socket.ReceiveAsync());
        Assert.False(socket.IsClosed);
    }

    [Fact]
    public async Task Unanswered_ping_closes_the_connection_after_the_ping_timeout()
    {
        using var data = new TempFolder();
        var logs = new CapturingLoggerProvider();
        await using var host = await SocketFixture.StartAsync(data, logs, o => o.PingTimeout = SocketFixture.ShortTimeout);
        // Taken before the connection opens: the server's interval and time-out both run after it.
        var started = DateTime.UtcNow;
        await using var socket = await RawSocket.ConnectAsync(host.BaseAddress, autoPong: false);

        // The ping is read but not answered, which leaves the server's time-out to run down.
        Assert.Equal("2", await socket.ReceiveAsync());
        await socket.ClosedAsync(SocketFixture.ShortTimeoutWait);

        var lasted = socket.ClosedAt!.Value - started;
        // The close can come only after one interval, when the ping goes out, and then the full
        // time-out. There is no tight upper bound, so a slow machine does not fail the test.
        Assert.True(lasted >= (SocketFixture.PingInterval + SocketFixture.ShortTimeout) * 0.9, $"Closed too early: {lasted}");
        // The client may see the close before the server has written its log line, so the line is
        // waited for.
        await Eventually.TrueAsync(() => logs.Lines.Any(l => l.Text.Contains(socket.Sid, StringComparison.Ordinal)
            && l.Text.Contains("ping timeout", StringComparison.Ordinal)), "ping timeout logged");
    }

    [Fact]
    public async Task Connection_that_joins_no_namespace_in_time_is_closed()
    {
        using var data = new TempFolder();
        await using var host = await SocketFixture.StartAsync(data, new CapturingLoggerProvider(), o => o.ConnectTimeout = SocketFixture.ShortTimeout);
        // The joined one opens first, so its time-out is due before the idle one's.
        await using var joined = await RawSocket.ConnectAsync(host.BaseAddress);
        await joined.JoinAsync("/echo");
        // Taken before connecting, so the measured span can only be longer than the one the server
        // counts.
        var started = DateTime.UtcNow;
        await using var idle = await RawSocket.ConnectAsync(host.BaseAddress);

        // The joined connection is older, so once the idle one has been closed its own time-out
        // must have passed as well.
        var status = await idle.ClosedAsync(SocketFixture.ShortTimeoutWait);

        Assert.Equal(WebSocketCloseStatus.PolicyViolation, status);
        Assert.True(idle.ClosedAt!.Value - started >= SocketFixture.ShortTimeout * 0.9);
        // The one that joined outlives the time-out.
        await joined.SendAsync("42/echo,[\"echo\",\"alive\"]");
        Assert.Equal("42/echo,[\"echo\",\"alive\"]", await joined.ReceiveAsync());
        Assert.False(joined.IsClosed);
    }

    /// <summary>
    /// Asking for a namespace is not enough to stop the time-out; the connection has to be admitted
    /// to one.
    /// </summary>
    [Fact]
    public async Task Connection_refused_everywhere_is_still_closed_at_the_connect_timeout()
    {
        using var data = new TempFolder();
        await using var host = await SocketFixture.StartAsync(data, new CapturingLoggerProvider(), o => o.ConnectTimeout = SocketFixture.ShortTimeout);
        await using var socket = await RawSocket.ConnectAsync(host.BaseAddress);
        // 40 asks to join a namespace and 44 is the refusal. The refusal itself leaves the socket
        // open, and the close follows from the time-out.
        await socket.SendAsync("40/nowhere,");
        Assert.Equal("44/nowhere,{\"message\":\"Invalid namespace\"}", await socket.ReceiveAsync());

        Assert.Equal(WebSocketCloseStatus.PolicyViolation, await socket.ClosedAsync(SocketFixture.ShortTimeoutWait));
    }

    [Fact]
    public async Task Fragmented_message_is_reassembled()
    {
        await using var socket = await sockets.EchoAsync();

        // The cuts fall between the two type digits and inside a string, so no fragment can be
        // parsed by itself. Joined, they read 42/echo,["echo","fragmented",{"a":1}].
        await socket.SendFramesAsync("4", "2/echo,[\"ec", "ho\",\"fr", "agmented\",{\"a\":1}]");

        Assert.Equal("42/echo,[\"echo\",\"fragmented\",{\"a\":1}]", await socket.ReceiveAsync());
    }

    [Fact]
    public async Task Message_larger_than_the_read_buffer_arrives_whole()
    {
        await using var socket = await sockets.EchoAsync();
        // The two last characters take two and three bytes in UTF-8, so the packet comes to 60,024
        // bytes, below the limit of 100,000. They would come back garbled if the parts were
        // decoded wrongly.
        var big = new string('x', 60_000) + "ü€";

        await socket.SendAsync($"42/echo,[\"echo\",\"{big}\"]");

        Assert.Equal($"42/echo,[\"echo\",\"{big}\"]", await socket.ReceiveAsync());
    }

    [Fact]
    public async Task Message_over_max_payload_closes_the_connection()
    {
        await using var socket = await sockets.EchoAsync();

        // The filler alone reaches the limit, and the 19 characters around it push the packet
        // over.
        await socket.SendAsync($"42/echo,[\"echo\",\"{new string('x', SocketFixture.MaxPayload)}\"]");

        Assert.Equal(WebSocketCloseStatus.MessageTooBig, await socket.ClosedAsync());
    }

    [Fact]
    public async Task Binary_frame_closes_the_connection()
    {
        await using var socket = await sockets.EchoAsync();

        // The frame type is what gets refused, as the close status InvalidMessageType shows.
        await socket.SendBinaryAsync([0x34, 0x32, 0x5b, 0x5d]);

        Assert.Equal(WebSocketCloseStatus.InvalidMessageType, await socket.ClosedAsync());
    }

    [Fact]
    public async Task Invalid_utf8_closes_the_connection()
    {
        await using var socket = await sockets.EchoAsync();

        // 0xC3 opens a two-byte UTF-8 sequence that 0x28 cannot continue. A C# string could not
        // carry these bytes through encoding, so they are sent raw in a frame marked as text.
        byte[] text = [.. "42/echo,[\"echo\",\""u8, 0xC3, 0x28, .. "\"]"u8];
        await socket.SendBinaryAsync(text, WebSocketMessageType.Text);

        // The WebSocket layer may fail the frame before the server reads it: closed either way.
        await socket.ClosedAsync();
        Assert.True(socket.IsClosed);
    }

    [Fact]
    public async Task Engine_noop_is_ignored_and_engine_close_ends_the_connection()
    {
        await using var socket = await sockets.EchoAsync();

        // A noop has no reply to wait for. The event sent after it proves the point: its echo must
        // be the very next message, on a connection that still works.
        await socket.SendAsync("6");
        await socket.SendAsync("42/echo,[\"echo\",\"after noop\"]");
        Assert.Equal("42/echo,[\"echo\",\"after noop\"]", await socket.ReceiveAsync());

        await socket.SendAsync("1");
        Assert.Equal(WebSocketCloseStatus.NormalClosure, await socket.ClosedAsync());
    }

    [Fact]
    public async Task Client_close_frame_ends_the_connection_and_leaves_its_namespaces()
    {
        var echo = sockets.Host.Sockets.Of("/echo");
        var socket = await sockets.ConnectAsync();
        await using var _ = socket;
        // The id returned by the join is the one the namespace lists its client under, and the
        // leave is logged with it.
        var id = await socket.JoinAsync("/echo");
        Assert.Contains(echo.Clients, c => c.Id == id);

        await socket.CloseAsync();

        // The server removes the client on its own time after the close frame, so both the list
        // and the log are polled.
        await Eventually.TrueAsync(() => echo.Clients.All(c => c.Id != id), "client gone from /echo");
        await Eventually.TrueAsync(() => sockets.Logs.Lines.Any(l => l.Text.Contains(id, StringComparison.Ordinal)
            && l.Text.Contains("transport close", StringComparison.Ordinal)), "leave logged with its reason");
    }

    [Fact]
    public async Task Stopping_the_host_closes_open_connections_as_going_away()
    {
        using var data = new TempFolder();
        // Uses a host of its own, since stopping the shared one would break the other tests in the
        // collection.
        var host = await SandboxHost.StartAsync(SocketFixture.Options(data.Path));
        await using var socket = await RawSocket.ConnectAsync(host.BaseAddress);
        await socket.JoinAsync("/echo");

        // Not awaited yet, because the test has to watch the socket close while the stop is under
        // way.
        var stopping = host.StopAsync();
        var status = await socket.ClosedAsync();
        // WaitAsync throws a TimeoutException if the open socket holds the stop up for longer than
        // four seconds.
        await stopping.WaitAsync(TimeSpan.FromSeconds(4));
        await host.DisposeAsync();

        Assert.Equal(WebSocketCloseStatus.EndpointUnavailable, status);
        // Read after the host is disposed: the count must have gone back to zero, with no
        // connection left registered.
        Assert.Equal(0, host.Sockets.ConnectionCount);
    }
}
