/*
 * Connects SocketConnection clients to a "/table" namespace that InitializeAsync sets up on a
 * sandbox with an in-memory store. The namespace admits clients by the token in their auth data,
 * answers "hello", "quiz" and "upload", and notes connects, hellos and departures in _serverSaw.
 * Tests register their client handlers first, start connecting on the host, and then let WaitFor
 * step it until the answers are in. _log holds the lines logged meanwhile, so tests can also check
 * what must not appear there.
 */
using System.Collections.Concurrent;
using Casino.Engine.Core;
using Casino.Engine.Diagnostics;
using Casino.Engine.Hosts;
using Casino.Engine.Net;
using Casino.Sandbox;
using Casino.Sandbox.SocketIo;

namespace Casino.EndToEnd.Tests.Net;

/// <summary>The client's connector against the sandbox's own Socket.IO server, over real websockets.</summary>
public sealed class SandboxSocketTests : IAsyncLifetime
{
    private SandboxHost _sandbox = null!;
    private readonly HeadlessHost _host = new();
    private readonly MemoryLogSink _log = new();
    /// <summary>
    /// Concurrent because the server's handlers add to it while the test thread reads.
    /// </summary>
    private readonly ConcurrentQueue<string> _serverSaw = new();
    private readonly DirectoryInfo _data = Directory.CreateTempSubdirectory("casino-sockets-");
    private readonly IDisposable _listening;

    // Listening starts in the test's own flow, which the connections it opens carry: lines of tests
    // running beside this one never reach it.
    public SandboxSocketTests() => _listening = Log.Listen(_log);

    public async Task InitializeAsync()
    {
        _sandbox = await SandboxHost.StartAsync(new SandboxOptions
        {
            Port = 0,
            ClientToken = new string('c', 128),
            InMemoryStore = true,
            DataRoot = _data.FullName,
        });
        var table = _sandbox.Sockets.Of("/table");
        // A null result admits the client; a string refuses it and reaches the client as the
        // connect error. The auth is matched as JSON text, so further fields such as user_id make
        // no difference.
        table.Authorize(client => Task.FromResult(client.Auth?.Contains("\"token\":\"good\"", StringComparison.Ordinal) == true ? null : "Not authorized"));
        table.OnConnection(client =>
        {
            _serverSaw.Enqueue("connect");
            client.On("hello", async e =>
            {
                // One "hello" gives two answers, an ack to the sender's callback and a separate
                // "welcome" event, so a client has to wait for both.
                _serverSaw.Enqueue("hello " + e.Text(0));
                await e.AckAsync("ack " + e.Text(0));
                await client.EmitAsync("welcome", new { seat = 3, name = e.Text(0) });
            });
            // Asks the client a question with an ack and reports the answer, bytes included.
            client.On("quiz", async e =>
            {
                // Waits up to ten seconds for the client's ack, then sends its text and bytes back
                // as "verdict" so the test can see what the server received.
                var answer = await e.Client.AskAsync("question", TimeSpan.FromSeconds(10), e.Text(0));
                await client.EmitAsync("verdict", answer.Text(0), answer.Bytes(1));
            });
            // The length goes first and the bytes second; -1 marks an argument that did not arrive
            // as bytes, which a length of 0 would not.
            client.On("upload", e => client.EmitAsync("stored", e.Bytes(0)?.Length ?? -1, e.Bytes(0)));
            client.OnDisconnect(reason =>
            {
                _serverSaw.Enqueue("gone: " + reason);
                return Task.CompletedTask;
            });
            return Task.CompletedTask;
        });
    }

    public async Task DisposeAsync()
    {
        _listening.Dispose();
        _host.Dispose();
        await _sandbox.DisposeAsync();
        _data.Delete(recursive: true);
    }

    [Fact]
    public void A_handler_answers_the_servers_question_and_bytes_travel_both_ways()
    {
        var socket = new SocketConnection(_host.World, _sandbox.SocketAddress.OriginalString, "/table", auth: new { token = "good" });
        string? question = null;
        SocketMessage? verdict = null, stored = null;
        socket.OnMessage("question", m =>
        {
            question = m.Text(0);
            m.Ack("yes to " + m.Text(0), new byte[] { 0xDE, 0xAD });
        });
        socket.OnMessage("verdict", m => verdict = m);
        socket.OnMessage("stored", m => stored = m);
        // Both emits wait for the connected event, and the handlers for their answers are already
        // registered by then.
        socket.OnConnected += () =>
        {
            socket.Emit("quiz", "ready?");
            socket.Emit("upload", new byte[] { 1, 2, 3, 255 });
        };

        _host.Invoke(() => _ = socket.ConnectAsync());
        Assert.True(_host.WaitFor(() => verdict != null && stored != null), "no verdict or upload answer");

        Assert.Equal("ready?", question);
        // "ready?" goes out with "quiz", comes back as "question", is acked as "yes to ready?" and
        // returns in "verdict".
        Assert.Equal("yes to ready?", verdict!.Text(0));
        Assert.Equal([0xDE, 0xAD], verdict.Bytes(1));
        Assert.Equal("4", stored!.Text(0));
        Assert.Equal([1, 2, 3, 255], stored.Bytes(1));
        Assert.DoesNotContain(_log.Lines, l => l.Line.Contains("dropped", StringComparison.Ordinal));
        socket.Close();
    }

    [Fact]
    public void Events_and_acks_reach_the_main_thread_and_leaving_the_scene_closes_the_connection()
    {
        int mainThread = Environment.CurrentManagedThreadId;
        // OwnedBy ties the connection to this component, so destroying its node is what closes the
        // socket; the test does not call Close itself.
        var owner = _host.World.Scenes.Current.Add("Table").AddComponent<SocketOwner>();
        var socket = new SocketConnection(_host.World, _sandbox.SocketAddress.OriginalString, "/table",
            auth: new { user_id = "7", token = "good" }).OwnedBy(owner);
        string? welcome = null, ack = null;
        int handlerThread = -1;
        socket.On("welcome", text => { welcome = text; handlerThread = Environment.CurrentManagedThreadId; });
        // The callback receives the ack; "Asha" is the event's argument, which the server reads as
        // Text(0).
        socket.OnConnected += () => socket.Emit("hello", a => ack = a, "Asha");

        _host.Invoke(() => _ = socket.ConnectAsync());
        Assert.True(_host.WaitFor(() => welcome != null && ack != null), "no welcome or ack");

        Assert.Equal("ack Asha", ack);
        Assert.Contains("\"seat\":3", welcome, StringComparison.Ordinal);
        Assert.Equal(mainThread, handlerThread);
        // Just the first two entries are compared, because a "gone" entry follows once the client
        // leaves.
        Assert.Equal(["connect", "hello Asha"], _serverSaw.Take(2));

        owner.Node.Destroy();
        _host.Step();
        Assert.True(_host.WaitFor(() => _serverSaw.Any(s => s.StartsWith("gone:", StringComparison.Ordinal))), "the server never saw the client leave");
        Assert.False(socket.IsConnected);
        // Neither the auth token nor the name sent as an argument may show up in the log.
        Assert.DoesNotContain(_log.Lines, l => l.Line.Contains("good", StringComparison.Ordinal) || l.Line.Contains("Asha", StringComparison.Ordinal));
    }

    [Fact]
    public void A_refused_namespace_is_reported_and_not_retried()
    {
        var socket = new SocketConnection(_host.World, _sandbox.SocketAddress.OriginalString, "/table", auth: new { token = "bad" });
        string? refusal = null;
        socket.OnConnectError += message => refusal = message;
        // Assigned inside Invoke, so the task exists before WaitFor first looks at it. Waiting for
        // both the event and the task means the state is read after connecting has ended.
        Task<bool> connect = null!;
        _host.Invoke(() => connect = socket.ConnectAsync());

        Assert.True(_host.WaitFor(() => refusal != null && connect.IsCompleted), "no refusal");
        Assert.Equal("Not authorized", refusal);
        Assert.Equal(SocketState.Refused, socket.State);
        // A refusal is final: the state is Refused and no reconnect has been counted.
        Assert.Equal(0, socket.ReconnectAttempts);
        socket.Close();
    }
}
