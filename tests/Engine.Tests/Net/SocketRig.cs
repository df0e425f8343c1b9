using System.Net;
using System.Net.Sockets;
using Casino.Engine.Diagnostics;
using Casino.Engine.Hosts;
using Casino.Engine.Net;

namespace Casino.Engine.Tests.Net;

/// <summary>A random source that answers from a list, then repeats its last value.</summary>
internal sealed class ScriptedRandom(params double[] values) : IRandomSource
{
    private int _next;

    public double NextDouble() => values[Math.Min(_next++, values.Length - 1)];
}

/// <summary>
/// A headless host, the test server and the log, for tests of the real client. Frames are stepped
/// with a short sleep between them, so the fixed clock runs about ten times faster than the wall:
/// backoff delays of seconds pass quickly while sockets keep real time.
/// </summary>
internal sealed class SocketRig : IDisposable
{
    private readonly List<SocketConnection> _connections = [];

    public SocketRig(params string[] namespaces) : this(false, namespaces) { }

    /// <param name="realTime">Frames paced at sixty a second of wall time, the clock following the wall.</param>
    public SocketRig(bool realTime, params string[] namespaces)
    {
        Server = TestSocketServer.Start(namespaces);
        Host = new HeadlessHost(realTime: realTime);
    }

    public TestSocketServer Server { get; }
    public HeadlessHost Host { get; }
    public LogCapture Log { get; } = new();

    /// <summary>Options with the jitter fixed at none, so delays are the nominal ones.</summary>
    public static readonly IRandomSource NoJitter = new ScriptedRandom(0.5);

    public SocketConnection Make(string ns, object? auth = null, SocketConnectionOptions? options = null, IRandomSource? random = null)
    {
        var connection = new SocketConnection(Host.World, Server.Root, ns, auth, options, random: random ?? NoJitter);
        _connections.Add(connection);
        return connection;
    }

    /// <summary>Makes a connection and steps frames until it has joined.</summary>
    public SocketConnection Joined(string ns, object? auth = null, SocketConnectionOptions? options = null)
    {
        var connection = Make(ns, auth, options);
        var joined = connection.ConnectAsync();
        Assert.True(Until(() => joined.IsCompleted), "the connection did not join " + ns);
        Assert.True(connection.IsConnected);
        Assert.True(Until(() => Server.JoinedTo(ns).Count > 0), "the server did not see the join");
        return connection;
    }

    /// <summary>Steps frames until the condition holds or the wall time runs out.</summary>
    public bool Until(Func<bool> condition, double wallSeconds = 15) => Host.WaitFor(condition, wallSeconds);

    /// <summary>Steps frames for a stretch of wall time.</summary>
    public void For(double wallSeconds) => Until(() => false, wallSeconds);

    /// <summary>Lines about one namespace, so parallel tests' lines do not count.</summary>
    public IReadOnlyList<string> LinesOf(string ns, LogLevel level) =>
        [.. Log.At(level).Where(l => l.Contains("Socket " + ns + ":", StringComparison.Ordinal))];

    /// <summary>A loopback port that nothing listens on.</summary>
    public static int DeadPort()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }

    /// <summary>Runs server-side work to its end (the test thread is the main thread and stays on it).</summary>
    public static void Run(Func<Task> work) =>
        Assert.True(Task.Run(work).Wait(TimeSpan.FromSeconds(10)), "the server did not finish in time");

    /// <summary>The result of a task the frames have completed.</summary>
    public static T Done<T>(Task<T> task)
    {
        Assert.True(task.IsCompleted, "not completed");
        return task.GetAwaiter().GetResult();
    }

    /// <summary>Waits until the connection has let its client instance go.</summary>
    public static void Released(SocketConnection connection) =>
        Assert.True(connection.LastRelease.Wait(TimeSpan.FromSeconds(5)), "the client was not let go");

    public void StopServer() => Run(Server.StopAsync);

    public void Dispose()
    {
        foreach (var c in _connections)
        {
            c.Close();
            c.LastRelease.Wait(TimeSpan.FromSeconds(5));
        }
        Server.StopAsync().Wait(TimeSpan.FromSeconds(5));
        Host.Dispose();
        Log.Dispose();
    }
}
