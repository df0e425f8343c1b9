using System.Diagnostics;
using System.Net;
using System.Text;
using System.Text.Json;
using Casino.Sandbox.Tests.SocketIo;
using Casino.Sandbox.Timed;

namespace Casino.Sandbox.Tests.Timed;

/// <summary>
/// A sandbox of its own for one test, its timed tables on a compressed clock, with the calls a
/// test of the tables makes over real HTTP.
/// </summary>
internal sealed class TimedSandbox : IAsyncDisposable
{
    public const string Table = "red_black";

    /// <summary>How long a test waits for anything the table does; generous for a busy machine.</summary>
    public static readonly TimeSpan Wait = TimeSpan.FromSeconds(20);

    private readonly TempFolder? _ownFolder;

    private TimedSandbox(SandboxHost host, TempFolder? ownFolder, CapturingLoggerProvider logs, TimeSpan second, TimedLengths lengths)
    {
        Host = host;
        _ownFolder = ownFolder;
        Logs = logs;
        Second = second;
        Lengths = lengths;
    }

    public SandboxHost Host { get; }
    public CapturingLoggerProvider Logs { get; }
    public TimeSpan Second { get; }
    public TimedLengths Lengths { get; }
    public HttpClient Http { get; } = new() { Timeout = TimeSpan.FromSeconds(60) };

    /// <summary>
    /// Starts a sandbox whose red and black table runs <paramref name="lengths"/> seconds of
    /// <paramref name="second"/> each; in memory unless a data folder is given (then it is the
    /// caller's to remove).
    /// </summary>
    public static async Task<TimedSandbox> StartAsync(TimeSpan second, TimedLengths lengths, string? dataRoot = null, int? seed = null,
        Action<SandboxOptions>? configure = null)
    {
        var own = dataRoot is null ? new TempFolder() : null;
        var logs = new CapturingLoggerProvider();
        var options = new SandboxOptions
        {
            ClientToken = TestData.Token,
            DataRoot = dataRoot ?? own!.Path,
            InMemoryStore = dataRoot is null,
            EnableTestHooks = true,
            ConsoleLogging = false,
            LoggerProvider = logs,
            CodeConsole = null,
        };
        options.Timed.Second = second;
        options.Timed.Seed = seed;
        options.Timed.Lengths[Table] = lengths;
        configure?.Invoke(options);
        try
        {
            return new TimedSandbox(await SandboxHost.StartAsync(options), own, logs, second, lengths);
        }
        catch
        {
            own?.Dispose();
            throw;
        }
    }

    /// <summary>A player with a session and that much money.</summary>
    public async Task<Player> NewPlayerAsync(decimal wallet = 1000m)
    {
        var reply = await PostAsync("test/users", ("wallet", wallet.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        return new Player(reply.GetProperty("user_id").GetString()!, reply.GetProperty("token").GetString()!);
    }

    /// <summary>Posts a form with the client token and returns the reply's JSON (HTTP 200 required).</summary>
    public async Task<JsonElement> PostAsync(string path, params (string Key, string Value)[] form)
    {
        using var request = TestData.Post(new Uri(Host.BaseAddress, path), TestData.Token, form);
        return await SendAsync(request);
    }

    /// <summary>Posts the fields as one JSON object, the way some screens send a bet.</summary>
    public async Task<JsonElement> PostJsonAsync(string path, params (string Key, string Value)[] fields)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, new Uri(Host.BaseAddress, path))
        {
            Content = new StringContent(JsonSerializer.Serialize(fields.ToDictionary(f => f.Key, f => f.Value)), Encoding.UTF8, "application/json"),
        };
        request.Headers.TryAddWithoutValidation("Token", TestData.Token);
        return await SendAsync(request);
    }

    private async Task<JsonElement> SendAsync(HttpRequestMessage request)
    {
        using var response = await Http.SendAsync(request);
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        using var json = JsonDocument.Parse(await response.Content.ReadAsStringAsync());
        return json.RootElement.Clone();
    }

    public Task<JsonElement> BetAsync(Player player, string roundId, string bet, string amount)
        => PostAsync("api/RedBlack/place_bet", ("user_id", player.Id), ("token", player.Token), ("game_id", roundId), ("bet", bet), ("amount", amount));

    public Task<JsonElement> CancelAsync(Player player, string roundId)
        => PostAsync("api/RedBlack/cancel_bet", ("user_id", player.Id), ("token", player.Token), ("game_id", roundId));

    public Task<JsonElement> ResultAsync(Player player, string roundId)
        => PostAsync("api/RedBlack/get_result", ("user_id", player.Id), ("token", player.Token), ("game_id", roundId));

    public async Task<string> WalletAsync(Player player)
        => (await PostAsync("api/User/wallet", ("user_id", player.Id), ("token", player.Token))).GetProperty("wallet").GetString()!;

    public Task<JsonElement> StateAsync() => PostAsync("test/timed/state", ("game", Table));

    public Task<JsonElement> HoldAsync(bool held) => PostAsync("test/timed/hold", ("game", Table), ("hold", held ? "1" : "0"));

    public Task<JsonElement> ScriptAsync(params (string Key, string Value)[] fields)
        => PostAsync("test/timed/script", [("game", Table), .. fields]);

    /// <summary>Holds the table and returns the id of the round it holds open, waiting out a result pause if need be.</summary>
    public async Task<string> HoldOpenRoundAsync()
    {
        await HoldAsync(true);
        var deadline = Stopwatch.StartNew();
        while (true)
        {
            var state = await StateAsync();
            if (state.GetProperty("status").GetString() == "0")
                return state.GetProperty("game_id").GetString()!;
            if (deadline.Elapsed > Wait)
                Assert.Fail("The table never opened a round.");
            await Task.Delay(Second);
        }
    }

    /// <summary>A socket on the table's namespace that has sent the clock request.</summary>
    public async Task<TableSocket> JoinAsync(bool requestClock = true)
    {
        var raw = await RawSocket.ConnectAsync(Host.BaseAddress);
        var sid = await raw.JoinAsync("/" + Table);
        var socket = new TableSocket(raw, sid);
        if (requestClock)
            await socket.RequestClockAsync();
        return socket;
    }

    public async ValueTask DisposeAsync()
    {
        Http.Dispose();
        await Host.DisposeAsync();
        _ownFolder?.Dispose();
    }
}

internal sealed record Player(string Id, string Token);

/// <summary>One event the table sent: its name, its argument and when it arrived.</summary>
internal sealed record TableEvent(string Name, JsonElement Arg, TimeSpan At)
{
    public bool IsTick => Name == "red_black_timer";

    public bool IsState => Name == "red_black_status";

    public string Tick => Arg.GetString()!;

    public JsonElement Round => Arg.GetProperty("game_data")[0];

    public string RoundId => Round.GetProperty("id").GetString()!;

    public string Status => Round.GetProperty("status").GetString()!;

    public override string ToString() => IsTick ? "tick " + Tick : IsState ? $"state {Status} of {RoundId}" : Name;
}

/// <summary>A raw socket on "/red_black" that reads the table's events.</summary>
internal sealed class TableSocket(RawSocket raw, string sid) : IAsyncDisposable
{
    private readonly Stopwatch _clock = Stopwatch.StartNew();

    public RawSocket Raw { get; } = raw;

    /// <summary>The socket id of the namespace connect.</summary>
    public string Sid { get; } = sid;

    public Task RequestClockAsync(string name = "red_black_timer")
        => Raw.SendAsync($"42/{TimedSandbox.Table},[\"{name}\",\"{name}\"]");

    /// <summary>The next event of the table; fails when none comes within the wait.</summary>
    public async Task<TableEvent> NextAsync(TimeSpan? wait = null)
    {
        var text = await Raw.ReceiveAsync(wait ?? TimedSandbox.Wait);
        var prefix = $"42/{TimedSandbox.Table},";
        Assert.StartsWith(prefix, text, StringComparison.Ordinal);
        using var json = JsonDocument.Parse(text[prefix.Length..]);
        var args = json.RootElement;
        Assert.Equal(2, args.GetArrayLength());
        return new TableEvent(args[0].GetString()!, args[1].Clone(), _clock.Elapsed);
    }

    /// <summary>Reads events until one matches and returns it; every event read on the way goes to <paramref name="seen"/>.</summary>
    public async Task<TableEvent> UntilAsync(Func<TableEvent, bool> match, List<TableEvent>? seen = null)
    {
        var deadline = Stopwatch.StartNew();
        while (true)
        {
            var left = TimedSandbox.Wait - deadline.Elapsed;
            if (left <= TimeSpan.Zero)
                Assert.Fail("The table never sent the event waited for.");
            var e = await NextAsync(left);
            seen?.Add(e);
            if (match(e))
                return e;
        }
    }

    public ValueTask DisposeAsync() => Raw.DisposeAsync();
}
