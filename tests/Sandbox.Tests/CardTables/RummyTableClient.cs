/*
 * Gives the rummy tests a running sandbox with shortened table times and a socket client to play
 * on it. RummySandbox starts the host, creates players through the test hook and posts forms over
 * HTTP. RummyTableClient joins a namespace, then a background pump moves incoming events into a
 * channel from which NextAsync takes them by name. Sending does not wait for a reply, so a test
 * pairs SendAsync with NextAsync itself.
 */
using System.Net.Http.Json;
using System.Text.Json;
using System.Threading.Channels;
using Casino.Sandbox.CardTables;
using Casino.Sandbox.Tests.SocketIo;

namespace Casino.Sandbox.Tests.CardTables;

/// <summary>A sandbox with test hooks and fast card tables, and a signed-in player made by the users hook.</summary>
internal sealed class RummySandbox : IAsyncDisposable
{
    private readonly TempFolder _data = new();

    private RummySandbox(SandboxHost host) => Host = host;

    public SandboxHost Host { get; }
    public HttpClient Http { get; } = new() { Timeout = TimeSpan.FromSeconds(30) };
    internal CapturingLoggerProvider Logs { get; private init; } = new();

    /// <summary>
    /// The turn length counts table seconds of 20 ms: 1500 last 30 real seconds, 250 last 5.
    /// </summary>
    public static async Task<RummySandbox> StartAsync(int turnSeconds = 1500)
    {
        var logs = new CapturingLoggerProvider();
        var data = new TempFolder();
        var options = SocketFixture.Options(data.Path, logs);
        options.EnableTestHooks = true;
        // Fast seconds, but a turn long enough in real time (30 s) that a busy machine never lets the
        // player's turn run out between two of his moves.
        options.CardTables = new CardTableTiming
        {
            Second = TimeSpan.FromMilliseconds(20),
            TurnSeconds = turnSeconds,
            BotJoinSeconds = 1,
            StartSeconds = 2,
            BotThinkMin = 2,
            BotThinkMax = 3,
            DeclareBackSeconds = 5,
            NextGameSeconds = 1000,
        };
        var host = await SandboxHost.StartAsync(options);
        data.Dispose();
        return new RummySandbox(host) { Logs = logs };
    }

    /// <summary>
    /// Throws on an HTTP error status only; codes inside the body, such as 205 or 403, are left to
    /// the caller.
    /// </summary>
    public async Task<JsonElement> PostAsync(string path, params (string Key, string Value)[] form)
    {
        using var response = await Http.SendAsync(TestData.Post(new Uri(Host.BaseAddress, path.TrimStart('/')), TestData.Token, form));
        response.EnsureSuccessStatusCode();
        return (await response.Content.ReadFromJsonAsync<JsonElement>()).Clone();
    }

    public async Task<(string Id, string Token)> UserAsync(string wallet = "1000")
    {
        var reply = await PostAsync("/test/users", ("wallet", wallet), ("name", "Tester"));
        return (reply.GetProperty("user_id").GetString()!, reply.GetProperty("token").GetString()!);
    }

    public async ValueTask DisposeAsync()
    {
        Http.Dispose();
        await Host.DisposeAsync();
        _data.Dispose();
    }
}

/// <summary>A player's socket on a rummy namespace: sends the client's events and sorts what comes back by event.</summary>
internal sealed class RummyTableClient : IAsyncDisposable
{
    public static readonly TimeSpan Wait = TimeSpan.FromSeconds(20);

    private readonly RawSocket _socket;
    private readonly string _ns;
    /// <summary>
    /// Unbounded, so the pump never waits for a test that is slow to read.
    /// </summary>
    private readonly Channel<(string Event, JsonElement Arg)> _events = Channel.CreateUnbounded<(string, JsonElement)>();
    private readonly Task _pump;

    private RummyTableClient(RawSocket socket, string ns, string userId, string token)
    {
        _socket = socket;
        _ns = ns;
        UserId = userId;
        Token = token;
        _pump = Task.Run(PumpAsync);
    }

    public string UserId { get; }
    public string Token { get; }

    /// <summary>Every "rummy_timer" value seen, in order.</summary>
    public List<int> Ticks { get; } = [];

    /// <summary>
    /// The join finishes before the constructor starts the pump, so the two never compete for
    /// incoming messages.
    /// </summary>
    public static async Task<RummyTableClient> ConnectAsync(SandboxHost host, string ns, (string Id, string Token) user)
    {
        var socket = await RawSocket.ConnectAsync(host.BaseAddress);
        await socket.JoinAsync(ns);
        return new RummyTableClient(socket, ns, user.Id, user.Token);
    }

    /// <summary>
    /// Builds a Socket.IO event frame, for example 42/rummy,["get-card",{...}].
    /// </summary>
    public Task EmitAsync(string eventName, object payload)
        => _socket.SendAsync($"42{_ns}," + JsonSerializer.Serialize(new object[] { eventName, payload }));

    /// <summary>Sends the player's id and token with the given extra fields.</summary>
    public Task SendAsync(string eventName, params (string Key, string Value)[] fields)
    {
        var payload = new Dictionary<string, string> { ["user_id"] = UserId, ["token"] = Token };
        foreach (var (key, value) in fields)
            payload[key] = value;
        return EmitAsync(eventName, payload);
    }

    /// <summary>The next event of this name (others seen meanwhile are skipped).</summary>
    public async Task<JsonElement> NextAsync(string eventName)
    {
        // One limit covers the whole call, skipped events included. Skipped events are gone for
        // good, so replies must be awaited in the order they arrive.
        using var timeout = new CancellationTokenSource(Wait);
        while (true)
        {
            var (name, arg) = await _events.Reader.ReadAsync(timeout.Token);
            if (name == eventName)
                return arg;
        }
    }

    public async ValueTask DisposeAsync()
    {
        // Closing the socket first ends the pump's pending receive; awaiting the pump first could
        // hang for minutes.
        await _socket.DisposeAsync();
        await _pump;
    }

    private async Task PumpAsync()
    {
        var prefix = $"42{_ns},";
        try
        {
            while (true)
            {
                var message = await _socket.ReceiveAsync(TimeSpan.FromMinutes(5));
                if (!message.StartsWith(prefix, StringComparison.Ordinal))
                    continue;
                using var doc = JsonDocument.Parse(message[prefix.Length..]);
                var name = doc.RootElement[0].GetString()!;
                // Clone is needed because doc is disposed at the end of this pass. An event
                // without an argument yields a default element.
                var arg = doc.RootElement.GetArrayLength() > 1 ? doc.RootElement[1].Clone() : default;
                if (name == "rummy_timer")
                {
                    // Tests read Ticks on another thread and take the same lock.
                    lock (Ticks)
                        Ticks.Add(arg.GetInt32());
                }
                _events.Writer.TryWrite((name, arg));
            }
        }
        catch (Exception ex) when (ex is InvalidOperationException or TimeoutException)
        {
            // Completing the channel makes a waiting NextAsync fail at once instead of after its
            // full 20 seconds.
            _events.Writer.TryComplete();
        }
    }
}
