/*
 * Starts a separate server for each test and drives it with raw WebSocket clients to see how it
 * behaves at its limits. The first three tests start it through SocketFixture.StartAsync, passing
 * options in a callback, then compare what the clients receive with counters read from
 * host.Sockets and with captured log lines. The last test builds its options from configuration
 * and starts SandboxHost itself. No server is shared, so a test can fill its own without
 * disturbing another. Server counters may settle after the client has seen its side of an event,
 * so they are polled with Eventually instead of being asserted at once.
 */
using System.Net.WebSockets;
using Casino.Sandbox.SocketIo;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.Logging;

namespace Casino.Sandbox.Tests.SocketIo;

/// <summary>The server's bounds: connections at once, bytes read but not yet handled, and closing under churn.</summary>
public sealed class SocketLimitsTests
{
    [Fact]
    public async Task Upgrade_beyond_the_connection_limit_is_answered_503_until_one_leaves()
    {
        using var data = new TempFolder();
        var logs = new CapturingLoggerProvider();
        // With a limit of 2, the first and second sockets take both places and the next upgrade is
        // the one over the limit.
        await using var host = await SocketFixture.StartAsync(data, logs, o => o.MaxConnections = 2);
        await using var first = await RawSocket.ConnectAsync(host.BaseAddress);
        await using var second = await RawSocket.ConnectAsync(host.BaseAddress);

        // A refusal comes back as a null socket with the HTTP status. The raw handshake then
        // repeats the refused upgrade to get at the content type and the body as well.
        var (refused, status) = await RawSocket.TryConnectAsync(host.BaseAddress);
        var raw = await RawSocket.RawHandshake(host.BaseAddress, "GET", "EIO=4&transport=websocket", upgrade: true);

        Assert.Null(refused);
        Assert.Equal(503, status);
        Assert.Equal((503, "application/json", """{"code":3,"message":"Server busy"}"""), raw);
        // Two upgrades were refused above, yet exactly one log line may mention it, so a line per
        // refusal would fail here.
        Assert.Single(logs.Lines, l => l.Text.Contains("connections open already", StringComparison.Ordinal));

        await first.CloseAsync();
        // Its place under the limit, which is what the next upgrade needs, not just its connection.
        await Eventually.TrueAsync(() => host.Sockets.AdmittedCount == 1, "first connection's place given back");
        var (third, _) = await RawSocket.TryConnectAsync(host.BaseAddress);
        Assert.NotNull(third);
        await third.DisposeAsync();
    }

    [Fact]
    public async Task Bytes_in_flight_stay_within_the_budget_while_handlers_lag_and_all_return_after()
    {
        using var data = new TempFolder();
        var logs = new CapturingLoggerProvider();
        // Room for two messages of full size. The six clients together send about three times as
        // much, so some of them have to wait.
        const int budget = SocketFixture.MaxPayload * 2;
        await using var host = await SocketFixture.StartAsync(data, logs, o =>
        {
            o.MaxBytesInFlight = budget;
            // While the server leaves a socket unread it cannot read that client's pong either.
            // The timeout must outlast the stall, or the closing IsClosed check would fail.
            o.PingTimeout = TimeSpan.FromSeconds(30);
        });
        // Without RunContinuationsAsynchronously, SetResult could run the waiting handlers inline
        // on the test's own thread.
        var gate = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var handled = 0;
        long peak = 0;
        host.Sockets.Of("/slow").OnConnection(client =>
        {
            // Each handler holds its message until the gate opens and acks only after counting
            // itself, so six received acks imply six increments.
            client.On("big", async e =>
            {
                await gate.Task;
                Interlocked.Increment(ref handled);
                await e.AckAsync("ok");
            });
            return Task.CompletedTask;
        });
        var clients = new List<RawSocket>();
        try
        {
            for (var i = 0; i < 6; i++)
            {
                var socket = await RawSocket.ConnectAsync(host.BaseAddress);
                await socket.JoinAsync("/slow");
                clients.Add(socket);
            }
            // The packet text around the body is 19 characters, so a message is 81 below
            // MaxPayload and is not refused for its size. It is also below budget / 2, so the wait
            // below passes only once bytes of a second message are counted.
            var body = new string('x', SocketFixture.MaxPayload - 100);
            // ToList starts all six sends now. Left lazy, the Select would send nothing until
            // WhenAll, and the wait for the budget to fill would time out.
            var sends = clients.Select(c => c.SendAsync($"42/slow,1[\"big\",\"{body}\"]")).ToList();
            // Two messages fill the budget; the others wait unread, their senders held up by TCP.
            await Eventually.TrueAsync(() => host.Sockets.Budget.InUse > budget / 2, "messages read");
            // Samples the budget for about 200 ms with the gate still shut, when an overrun would
            // show.
            for (var i = 0; i < 20; i++)
            {
                peak = Math.Max(peak, host.Sockets.Budget.InUse);
                await Task.Delay(10);
            }
            // The gate has to open before the sends are awaited: the held-up sends finish only
            // when handled messages give their bytes back.
            gate.SetResult();
            await Task.WhenAll(sends);
            foreach (var client in clients)
                Assert.Equal("43/slow,1[\"ok\"]", await client.ReceiveAsync(TimeSpan.FromSeconds(20)));

            Assert.Equal(6, handled);
            // The lower bound of 1 shows that the sampling saw bytes in flight at all.
            Assert.InRange(peak, 1, budget);
            await Eventually.TrueAsync(() => host.Sockets.Budget.InUse == 0, "every byte returned");
            Assert.All(clients, c => Assert.False(c.IsClosed));
        }
        finally
        {
            foreach (var client in clients)
                await client.DisposeAsync();
        }
    }

    [Fact]
    public async Task Connections_that_vanish_while_closing_leave_no_unhandled_error()
    {
        using var data = new TempFolder();
        var logs = new CapturingLoggerProvider();
        var host = await SocketFixture.StartAsync(data, logs, _ => { });
        try
        {
            // Each asks the server to close and then drops its TCP connection at once, so the
            // request's abort lands while the server is tearing the connection down.
            await Parallel.ForAsync(0, 200, async (_, _) =>
            {
                await using var socket = await RawSocket.ConnectAsync(host.BaseAddress);
                await socket.JoinAsync("/echo");
                // "1" is the Engine.IO close packet; the dispose at the end of the lambda is the
                // dropped connection.
                await socket.SendAsync("1");
            });
            await Eventually.TrueAsync(() => host.Sockets.ConnectionCount == 0, "every connection ended", TimeSpan.FromSeconds(20));
        }
        finally
        {
            // The host is stopped here and not by an await using, so that errors raised during
            // shutdown are already captured when the log is checked.
            await host.DisposeAsync();
        }

        Assert.DoesNotContain(logs.Lines, l => l.Level >= LogLevel.Error);
        Assert.DoesNotContain(logs.Lines, l => l.Text.Contains("disposed", StringComparison.OrdinalIgnoreCase));
    }

    [Fact]
    public async Task Socket_settings_come_from_configuration_and_reach_the_open_packet()
    {
        var configuration = new ConfigurationBuilder().AddInMemoryCollection(new Dictionary<string, string?>
        {
            ["Sandbox:ClientToken"] = TestData.Token,
            ["Sandbox:SocketIo:PingIntervalMs"] = "1500",
            ["Sandbox:SocketIo:PingTimeoutMs"] = "700",
            ["Sandbox:SocketIo:ConnectTimeoutMs"] = "3000",
            ["Sandbox:SocketIo:MaxPayload"] = "50000",
            ["Sandbox:SocketIo:MaxConnections"] = "3",
            ["Sandbox:SocketIo:MaxBytesInFlight"] = "200000",
        }).Build();
        using var data = new TempFolder();

        var options = SandboxOptions.FromConfiguration(configuration);
        // An empty configuration yields the built-in defaults, which are compared further down.
        var defaults = SandboxOptions.FromConfiguration(new ConfigurationBuilder().Build()).SocketIo;
        options.DataRoot = data.Path;
        options.InMemoryStore = true;
        options.ConsoleLogging = false;
        await using var host = await SandboxHost.StartAsync(options);
        await using var socket = await RawSocket.ConnectAsync(host.BaseAddress);

        // Only the end of the open packet is compared, since the sid before it differs for each
        // connection. The settings that the packet does not carry are checked on the options
        // below.
        Assert.EndsWith("\"pingInterval\":1500,\"pingTimeout\":700,\"maxPayload\":50000}", socket.OpenPacket, StringComparison.Ordinal);
        Assert.Equal((TimeSpan.FromSeconds(3), 3, 200_000L), (options.SocketIo.ConnectTimeout, options.SocketIo.MaxConnections, options.SocketIo.MaxBytesInFlight));
        Assert.Equal((TimeSpan.FromSeconds(25), 1_000_000, 10_000), (defaults.PingInterval, defaults.MaxPayload, defaults.MaxConnections));
        // A value that is not a number must throw, not fall back silently to the default of
        // 1,000,000.
        Assert.Throws<ArgumentException>(() => SandboxOptions.FromConfiguration(new ConfigurationBuilder()
            .AddInMemoryCollection(new Dictionary<string, string?> { ["Sandbox:SocketIo:MaxPayload"] = "lots" }).Build()));
    }
}
