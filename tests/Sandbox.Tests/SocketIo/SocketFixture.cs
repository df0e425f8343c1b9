using Casino.Sandbox.SocketIo;

namespace Casino.Sandbox.Tests.SocketIo;

/// <summary>
/// A sandbox with fast socket timings and the test namespace "/echo". Pings come every 200 ms;
/// the raw client answers them at once unless a test turns that off.
/// </summary>
public sealed class SocketFixture : IAsyncLifetime
{
    public static readonly TimeSpan PingInterval = TimeSpan.FromMilliseconds(200);
    public static readonly TimeSpan PingTimeout = TimeSpan.FromMilliseconds(1000);
    public static readonly TimeSpan ConnectTimeout = TimeSpan.FromMilliseconds(1000);
    public const int MaxPayload = 100_000;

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
