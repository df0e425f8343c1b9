using Casino.Sandbox.SocketIo;

namespace Casino.Sandbox.Tests.SocketIo;

/// <summary>
/// A sandbox with the test namespace "/echo". Pings come every 200 ms; the raw client answers
/// them at once unless a test turns that off. The time-outs are long: on a busy machine a test
/// step can stall for seconds, and a connection must not be closed under a test that is not
/// about time-outs. Tests of the time-outs start their own host with short ones.
/// </summary>
public sealed class SocketFixture : IAsyncLifetime
{
    public static readonly TimeSpan PingInterval = TimeSpan.FromMilliseconds(200);
    public static readonly TimeSpan PingTimeout = TimeSpan.FromSeconds(60);
    public static readonly TimeSpan ConnectTimeout = TimeSpan.FromSeconds(60);
    public const int MaxPayload = 100_000;

    /// <summary>
    /// The time-out for hosts of the time-out tests: short enough to wait for, long enough that a
    /// loaded machine still answers a ping or joins a namespace within it.
    /// </summary>
    public static readonly TimeSpan ShortTimeout = TimeSpan.FromSeconds(3);

    /// <summary>How long a test waits for a short time-out to close a connection.</summary>
    public static readonly TimeSpan ShortTimeoutWait = ShortTimeout + PingInterval + RawSocket.DefaultWait;

    private readonly TempFolder _data = new();
    private SandboxHost? _host;

    public SandboxHost Host => _host ?? throw new InvalidOperationException("Not started.");
    internal CapturingLoggerProvider Logs { get; } = new();

    public async Task InitializeAsync()
    {
        _host = await SandboxHost.StartAsync(Options(_data.Path, Logs));
    }

    internal static SandboxOptions Options(string dataRoot, CapturingLoggerProvider? logs = null) => new()
    {
        ClientToken = TestData.Token,
        DataRoot = dataRoot,
        InMemoryStore = true,
        ConsoleLogging = false,
        LoggerProvider = logs,
        SocketIo = new SocketServerOptions
        {
            PingInterval = PingInterval,
            PingTimeout = PingTimeout,
            ConnectTimeout = ConnectTimeout,
            MaxPayload = MaxPayload,
            MapEchoNamespace = true,
        },
    };

    /// <summary>A host of its own with the fixture's settings, changed by <paramref name="tune"/>.</summary>
    internal static async Task<SandboxHost> StartAsync(TempFolder data, CapturingLoggerProvider logs, Action<SocketServerOptions> tune)
    {
        var options = Options(data.Path, logs);
        tune(options.SocketIo);
        return await SandboxHost.StartAsync(options);
    }

    internal Task<RawSocket> ConnectAsync(bool autoPong = true) => RawSocket.ConnectAsync(Host.BaseAddress, autoPong);

    /// <summary>A connection that has joined "/echo".</summary>
    internal async Task<RawSocket> EchoAsync(string? auth = null)
    {
        var socket = await ConnectAsync();
        await socket.JoinAsync("/echo", auth);
        return socket;
    }

    public async Task DisposeAsync()
    {
        if (_host is not null)
            await _host.DisposeAsync();
        _data.Dispose();
    }
}

[CollectionDefinition(Name)]
public sealed class SocketCollection : ICollectionFixture<SocketFixture>
{
    public const string Name = "Sockets";
}

internal static class Eventually
{
    /// <summary>Polls until the condition holds; fails after the wait.</summary>
    public static async Task TrueAsync(Func<bool> condition, string what, TimeSpan? wait = null)
    {
        var deadline = DateTime.UtcNow + (wait ?? RawSocket.DefaultWait);
        while (!condition())
        {
            if (DateTime.UtcNow > deadline)
                Assert.Fail("Still not true: " + what);
            await Task.Delay(20);
        }
    }
}
