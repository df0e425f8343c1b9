/*
 * Drives namespaces of a running sandbox host from both ends: handlers and emits go through the
 * server-side namespace and client objects, while a raw WebSocket writes and reads the exact
 * packet texts ("40" joins, "41" leaves, "42" carries an event, "44" refuses a join). The host is
 * shared through the collection fixture, except in the ping time-out case, which starts its own.
 * Tests that connect a client register their handlers before it joins. What the server callbacks
 * see comes back through completion sources, queues and counters, awaited with a time limit.
 */
using System.Collections.Concurrent;
using System.Text.Json;
using Casino.Sandbox.SocketIo;

namespace Casino.Sandbox.Tests.SocketIo;

/// <summary>The namespace API as a game engine uses it, each test on a namespace of its own.</summary>
[Collection(SocketCollection.Name)]
public sealed class NamespaceApiTests(SocketFixture sockets)
{
    /// <summary>
    /// Eight hex digits of a new GUID give names like "/poker_1a2b3c4d". Asking the shared host
    /// twice for one name returns the same namespace, so a fixed name could meet handlers left by
    /// another test.
    /// </summary>
    private static string Unique(string name) => "/" + name + "_" + Guid.NewGuid().ToString("N")[..8];

#pragma warning disable CA1051, IDE1006 // A reply record with public fields, as the client maps them.
    /// <summary>
    /// Field names and their order are compared as JSON text in the first test, so renaming or
    /// moving a field changes the expected packet.
    /// </summary>
    public sealed class RoundStatus
    {
        public string round_id = "";
        public string status = "0";
        public decimal stake;
        public List<int> last_results = [];
    }
#pragma warning restore CA1051, IDE1006

    [Fact]
    public async Task Engine_emits_to_one_client_broadcasts_and_sends_records_by_their_field_names()
    {
        var name = Unique("red_black");
        var ns = sockets.Host.Sockets.Of(name);
        // Asynchronous continuations keep the rest of the test from running inside the server's
        // connection handler when it sets the result.
        var joined = new TaskCompletionSource<SocketClient>(TaskCreationOptions.RunContinuationsAsynchronously);
        ns.OnConnection(async client =>
        {
            // Emitted from within the handler, yet it must reach the client after the join's
            // answer: JoinAsync fails if the next message is anything else.
            await client.EmitAsync("red_black_timer", "15");
            joined.TrySetResult(client);
        });
        await using var socket = await sockets.ConnectAsync();
        await socket.JoinAsync(name);

        Assert.Equal($"42{name},[\"red_black_timer\",\"15\"]", await socket.ReceiveAsync());
        var client = await joined.Task.WaitAsync(RawSocket.DefaultWait);
        await ns.BroadcastAsync("red_black_status",
            new RoundStatus { round_id = "R-1", stake = 12.50m, last_results = [1, 2] });
        Assert.Equal($"42{name},[\"red_black_status\",{{\"round_id\":\"R-1\",\"status\":\"0\",\"stake\":12.50,\"last_results\":[1,2]}}]",
            await socket.ReceiveAsync());
        // The client's id serves as a target that reaches this client alone. Each argument after
        // the event name becomes one element of the array, null included.
        await ns.To(client.Id).EmitAsync("private", JsonDocument.Parse("{\"x\":[1]}").RootElement, null, 3);
        Assert.Equal($"42{name},[\"private\",{{\"x\":[1]}},null,3]", await socket.ReceiveAsync());
        // The cast passes null as one argument, which gives ["nothing",null]; an emit without
        // arguments, as in the next one, gives the name alone.
        await client.EmitAsync("nothing", (object?)null);
        Assert.Equal($"42{name},[\"nothing\",null]", await socket.ReceiveAsync());
        await client.EmitAsync("bare");
        Assert.Equal($"42{name},[\"bare\"]", await socket.ReceiveAsync());
        // The connection id equals the session id from the open packet; it is not the id that the
        // namespace join returns.
        Assert.Equal(socket.Sid, client.ConnectionId);
        Assert.Same(ns, client.Namespace);
        Assert.Null(client.Auth);
        Assert.True(System.Net.IPAddress.IsLoopback(client.RemoteAddress!));
    }

    [Fact]
    public void Of_adds_the_leading_slash_and_returns_the_same_namespace()
    {
        var name = Unique("poker")[1..];

        Assert.Same(sockets.Host.Sockets.Of(name), sockets.Host.Sockets.Of("/" + name));
        Assert.Equal("/" + name, sockets.Host.Sockets.Of(name).Name);
    }

    [Fact]
    public async Task Authorizer_sees_the_auth_and_can_refuse_before_any_connection_handler()
    {
        var name = Unique("rummy");
        var ns = sockets.Host.Sockets.Of(name);
        var connected = 0;
        ns.Authorize(async client =>
        {
            // Yielding makes the authorizer finish asynchronously, so the join has to wait for its
            // result and cannot rely on a completed task.
            await Task.Yield();
            // A join without auth is read as an empty object, finds no token and is refused just
            // like a wrong one.
            using var auth = JsonDocument.Parse(client.Auth ?? "{}");
            if (!auth.RootElement.TryGetProperty("token", out var token) || token.GetString() != "good")
                return "Unauthorized";
            // Data set here must still be on the client when the connection handler runs.
            // Returning null admits; a returned string becomes the refusal's message.
            client.Data = "user-7";
            return null;
        });
        ns.OnConnection(client =>
        {
            Assert.Equal("user-7", client.Data);
            Interlocked.Increment(ref connected);
            return Task.CompletedTask;
        });
        await using var socket = await sockets.ConnectAsync();

        await socket.SendAsync($"40{name},{{\"token\":\"bad\"}}");
        Assert.Equal($"44{name},{{\"message\":\"Unauthorized\"}}", await socket.ReceiveAsync());
        // Sent on the same socket: a refused join leaves the connection open for further attempts.
        await socket.SendAsync($"40{name},");
        Assert.Equal($"44{name},{{\"message\":\"Unauthorized\"}}", await socket.ReceiveAsync());
        await socket.JoinAsync(name, "{\"token\":\"good\"}");

        // Polled, so the test does not depend on the handler having finished when the join's
        // answer arrives. A failed assertion in the handler leaves the count at 0 and ends here.
        await Eventually.TrueAsync(() => Volatile.Read(ref connected) == 1, "one connection handled");
    }

    [Fact]
    public async Task Authorizer_that_throws_refuses_and_is_logged()
    {
        var name = Unique("teenpatti");
        sockets.Host.Sockets.Of(name).Authorize(_ => throw new InvalidOperationException("Deliberate authorizer failure."));
        await using var socket = await sockets.ConnectAsync();

        await socket.SendAsync($"40{name},");

        // The client gets a fixed message, while the exception's own text is looked for only in
        // the log.
        Assert.Equal($"44{name},{{\"message\":\"Not authorized\"}}", await socket.ReceiveAsync());
        Assert.Contains(sockets.Logs.Lines, l => l.Text.Contains("Deliberate authorizer failure", StringComparison.Ordinal));
    }

    [Fact]
    public async Task Events_are_handled_one_at_a_time_in_arrival_order_and_disconnect_comes_last()
    {
        var name = Unique("order");
        var seen = new ConcurrentQueue<string>();
        var done = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
        var running = 0;
        var overlapped = false;
        sockets.Host.Sockets.Of(name).OnConnection(client =>
        {
            client.On("move", async e =>
            {
                // A count of 2 means that another handler is still in its delay.
                if (Interlocked.Increment(ref running) > 1)
                    overlapped = true;
                // Later events would overtake slower earlier ones if handlers ran side by side.
                await Task.Delay(Random.Shared.Next(0, 4));
                seen.Enqueue(e.Text(0)!);
                Interlocked.Decrement(ref running);
            });
            client.OnDisconnect(reason =>
            {
                seen.Enqueue("gone");
                done.TrySetResult(reason);
                return Task.CompletedTask;
            });
            return Task.CompletedTask;
        });
        await using var socket = await sockets.ConnectAsync();
        await socket.JoinAsync(name);

        for (var i = 0; i < 50; i++)
            await socket.SendAsync($"42{name},[\"move\",\"{i}\"]");
        // Sent right behind the 50 moves, so the leave may arrive while earlier moves are still
        // waiting their turn.
        await socket.SendAsync($"41{name},");

        Assert.Equal("client namespace disconnect", await done.Task.WaitAsync(RawSocket.DefaultWait));
        // Comparing all 51 entries, "0" to "49" and then "gone", catches lost, repeated and
        // reordered events at once.
        Assert.Equal([.. Enumerable.Range(0, 50).Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture)), "gone"], seen);
        Assert.False(overlapped);
    }

    /// <summary>
    /// The first value selects the way of leaving in the test's switch; the second is the exact
    /// reason the handler must receive.
    /// </summary>
    public static TheoryData<string, string> Departures => new()
    {
        { "namespace", "client namespace disconnect" },
        { "close frame", "transport close" },
        { "engine close", "client closed the connection" },
        { "kick", "server namespace disconnect" },
        { "bad packet", "parse error: event payload must be a non-empty array" },
        { "ping timeout", "ping timeout" },
    };

    [Theory]
    [MemberData(nameof(Departures))]
    public async Task Disconnect_handler_gets_the_reason_whichever_side_ends_it(string how, string reason)
    {
        var name = Unique("leave");
        var left = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
        // The shared host's ping time-out is too long to wait for.
        using var data = new TempFolder();
        // Stays null in the other cases, where the disposal does nothing. The folder is declared
        // first and so is deleted after the host has stopped.
        await using var own = how == "ping timeout"
            ? await SocketFixture.StartAsync(data, new CapturingLoggerProvider(), o => o.PingTimeout = SocketFixture.ShortTimeout)
            : null;
        var host = own ?? sockets.Host;
        var ns = host.Sockets.Of(name);
        ns.OnConnection(client =>
        {
            client.Join("table-1");
            client.OnDisconnect(r =>
            {
                left.TrySetResult(r);
                return Task.CompletedTask;
            });
            return Task.CompletedTask;
        });
        // Pings are answered while joining, so none can come in place of the join's answer.
        await using var socket = await RawSocket.ConnectAsync(host.BaseAddress);
        var id = await socket.JoinAsync(name);
        var client = ns.Clients.Single(c => c.Id == id);
        Assert.Equal(["table-1"], client.Rooms);

        // "41" leaves just the namespace, "1" closes the engine session, and the close frame ends
        // the WebSocket itself. The bad packet carries an object where an array is required. With
        // AutoPong off, pings are queued for the test and go unanswered.
        switch (how)
        {
            case "namespace": await socket.SendAsync($"41{name},"); break;
            case "close frame": await socket.CloseAsync(); break;
            case "engine close": await socket.SendAsync("1"); break;
            case "kick": await client.DisconnectAsync(); break;
            case "bad packet": await socket.SendAsync($"42{name},{{}}"); break;
            case "ping timeout": socket.AutoPong = false; break;
        }

        // The wait is 3 s time-out + 0.2 s ping interval + 5 s reserve = 8.2 s, enough for the
        // next ping to be sent and then expire.
        Assert.Equal(reason, await left.Task.WaitAsync(SocketFixture.ShortTimeoutWait));
        // Checked without polling, so the client must already be marked as gone and removed from
        // its rooms when the disconnect handler runs.
        Assert.False(client.Connected);
        Assert.Empty(ns.Clients);
        Assert.Empty(ns.To("table-1").Clients);
        // A client that has left is sent nothing and joins nothing.
        await client.EmitAsync("late", 1);
        client.Join("table-2");
        Assert.Empty(ns.To("table-2").Clients);
    }

    [Fact]
    public async Task Emit_with_ack_times_out_when_the_client_does_not_answer()
    {
        var name = Unique("ack");
        var joined = new TaskCompletionSource<SocketClient>(TaskCreationOptions.RunContinuationsAsynchronously);
        sockets.Host.Sockets.Of(name).OnConnection(client =>
        {
            joined.TrySetResult(client);
            return Task.CompletedTask;
        });
        await using var socket = await sockets.ConnectAsync();
        await socket.JoinAsync(name);
        var client = await joined.Task.WaitAsync(RawSocket.DefaultWait);

        // Not awaited yet, so that the question can be read from the socket while the 200 ms run.
        var unanswered = client.EmitWithAckAsync("question", TimeSpan.FromMilliseconds(200), "?");
        // The digits before the array are the acknowledgement id, whose value is left open.
        Assert.Matches($"^42{name},\\d+\\[\"question\",\"\\?\"\\]$", await socket.ReceiveAsync());
        await Assert.ThrowsAsync<TimeoutException>(() => unanswered);

        // Ten seconds outlast the leave below, so the wait ends through the disconnect, as a
        // cancellation and not as a time-out.
        var abandoned = client.EmitWithAckAsync("question", TimeSpan.FromSeconds(10), "again");
        await socket.ReceiveAsync();
        await socket.SendAsync($"41{name},");
        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => abandoned);
    }

    [Theory]
    [InlineData("connect")]
    [InlineData("disconnect")]
    [InlineData("connect_error")]
    [InlineData("")]
    public async Task Reserved_or_empty_event_names_cannot_be_emitted(string eventName)
    {
        var ns = sockets.Host.Sockets.Of(Unique("reserved"));

        // No client has joined, so the name must be rejected even when there is nobody to send to,
        // for broadcasts and rooms alike.
        await Assert.ThrowsAnyAsync<ArgumentException>(() => ns.BroadcastAsync(eventName, 1));
        await Assert.ThrowsAnyAsync<ArgumentException>(() => ns.To("room").EmitAsync(eventName));
    }
}
