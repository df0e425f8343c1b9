using System.Buffers;
using System.Collections.Concurrent;
using System.Net.WebSockets;
using System.Security.Cryptography;
using System.Text;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace Casino.Sandbox.SocketIo;

/// <summary>
/// A websocket-only Engine.IO v4 / Socket.IO v5 server at "/socket.io/". Namespaces are made with
/// <see cref="Of"/>; a client that asks for any other is refused with "Invalid namespace".
/// </summary>
public sealed class SocketServer
{
    public const string RequestPath = "/socket.io";

    private readonly ConcurrentDictionary<string, SocketNamespace> _namespaces = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<EngineConnection, byte> _connections = new();
    private readonly ILogger _log;
    private int _admitted;
    private long _lastBusyLog = long.MinValue / 2;
    private long _lastTrim = long.MinValue / 2;
    private long _trimAt;
    private int _trimPending;
    private int _burstSeen;

    public SocketServer(SocketServerOptions options, ILoggerFactory loggerFactory)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(loggerFactory);
        options.Validate();
        Options = options;
        _log = loggerFactory.CreateLogger<SocketServer>();
        Budget = new ByteBudget(options.MaxBytesInFlight) { Drained = TrimAfterBurst };
        // The server's own pool, holding few buffers per size: what a burst of large messages
        // rented goes back to the collector afterwards instead of staying in a shared pool.
        BufferPool = ArrayPool<byte>.Create(options.MaxPayload + 64 * 1024, maxArraysPerBucket: 2);
        Of(SocketPacket.RootNamespace);
    }

    public SocketServerOptions Options { get; }

    /// <summary>Called just before the collection that follows a burst, to let pools drop what they hold idle.</summary>
    internal Action? Trimming { get; init; }

    /// <summary>Bytes of messages read and not yet handled, over all connections.</summary>
    internal ByteBudget Budget { get; }

    internal ArrayPool<byte> BufferPool { get; }

    /// <summary>
    /// After a burst of large messages the heap holds their copies as garbage, and an idle server
    /// allocates nothing that would collect it: the process would stay at its peak. So a second
    /// after the budget drains, and again once the last connection of the burst has gone, one
    /// collection gives the memory back to the system; never more than one in five seconds.
    /// </summary>
    private void TrimAfterBurst()
    {
        Volatile.Write(ref _burstSeen, 1);
        ScheduleTrim();
    }

    private void ScheduleTrim()
    {
        Volatile.Write(ref _trimAt, Environment.TickCount64 + 1000);
        if (Interlocked.Exchange(ref _trimPending, 1) != 0)
            return;
        _ = Task.Run(async () =>
        {
            long wait;
            while ((wait = Math.Max(Volatile.Read(ref _trimAt), Volatile.Read(ref _lastTrim) + 5000) - Environment.TickCount64) > 0)
                await Task.Delay(TimeSpan.FromMilliseconds(wait));
            Volatile.Write(ref _trimPending, 0);
            if (Budget.InUse != 0)
                return;
            Volatile.Write(ref _lastTrim, Environment.TickCount64);
            Trimming?.Invoke();
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        });
    }

    /// <summary>Engine.IO connections open now.</summary>
    public int ConnectionCount => _connections.Count;

    /// <summary>Upgrades holding a place under the connection limit; a place is given back a moment after its connection has gone.</summary>
    internal int AdmittedCount => Volatile.Read(ref _admitted);

    /// <summary>The namespace of that name ("/" is added in front when missing), made on first use.</summary>
    public SocketNamespace Of(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        var full = name.StartsWith('/') ? name : "/" + name;
        return _namespaces.GetOrAdd(full, n => new SocketNamespace(n, _log));
    }

    internal bool TryGetNamespace(string name, out SocketNamespace ns) => _namespaces.TryGetValue(name, out ns!);

    /// <summary>Adds the WebSocket layer and the "/socket.io/" handler to the pipeline.</summary>
    internal void Use(WebApplication app)
    {
        // Engine.IO pings on its own; the WebSocket layer's keep-alive would only add noise.
        app.UseWebSockets(new WebSocketOptions { KeepAliveInterval = TimeSpan.Zero });
        app.Use((context, next) =>
        {
            var path = context.Request.Path;
            return path.Equals(RequestPath, StringComparison.OrdinalIgnoreCase)
                || path.Equals(RequestPath + "/", StringComparison.OrdinalIgnoreCase)
                ? HandleAsync(context)
                : next(context);
        });
        app.Lifetime.ApplicationStopping.Register(CloseAll);
    }

    /// <summary>Closes every connection, as when the server goes down.</summary>
    internal void CloseAll()
    {
        foreach (var connection in _connections.Keys)
            _ = connection.CloseAsync("server shutting down", WebSocketCloseStatus.EndpointUnavailable);
    }

    private async Task HandleAsync(HttpContext context)
    {
        if (Refusal(context) is { } refusal)
        {
            _log.LogDebug("Socket handshake refused: {Message}", refusal.Message);
            await RefuseAsync(context, refusal);
            return;
        }
        if (Interlocked.Increment(ref _admitted) > Options.MaxConnections)
        {
            Interlocked.Decrement(ref _admitted);
            // One line per burst: a flood of refusals would otherwise bury everything else.
            var now = Environment.TickCount64;
            var last = Interlocked.Read(ref _lastBusyLog);
            if (now - last >= 10_000 && Interlocked.CompareExchange(ref _lastBusyLog, now, last) == last)
                _log.LogWarning("Socket handshakes refused: {Limit} connections open already", Options.MaxConnections);
            context.Response.Headers.RetryAfter = "5";
            await RefuseAsync(context, (StatusCodes.Status503ServiceUnavailable, 3, "Server busy"));
            return;
        }
        try
        {
            await AcceptAsync(context);
        }
        finally
        {
            Interlocked.Decrement(ref _admitted);
        }
    }

    private static async Task RefuseAsync(HttpContext context, (int Status, int Code, string Message) refusal)
    {
        var body = Encoding.UTF8.GetBytes("{\"code\":" + refusal.Code.ToString(System.Globalization.CultureInfo.InvariantCulture)
            + ",\"message\":\"" + refusal.Message + "\"}");
        context.Response.StatusCode = refusal.Status;
        context.Response.ContentType = "application/json";
        context.Response.ContentLength = body.Length;
        await context.Response.Body.WriteAsync(body, context.RequestAborted);
    }

    private async Task AcceptAsync(HttpContext context)
    {
        using var socket = await context.WebSockets.AcceptWebSocketAsync();
        var connection = new EngineConnection(socket, this, context.Connection.RemoteIpAddress, _log);
        _connections[connection] = 0;
        try
        {
            await connection.RunAsync(context.RequestAborted);
        }
        catch (Exception ex)
        {
            _log.LogError(ex, "Socket connection {Connection} failed", connection.Sid);
        }
        finally
        {
            _connections.TryRemove(connection, out _);
            if (_connections.IsEmpty && Interlocked.Exchange(ref _burstSeen, 0) == 1)
                ScheduleTrim();
        }
    }

    /// <summary>The Engine.IO handshake checks, in the protocol's order, with its error codes.</summary>
    private static (int Status, int Code, string Message)? Refusal(HttpContext context)
    {
        var query = context.Request.Query;
        if (query["transport"] != "websocket")
            return (StatusCodes.Status400BadRequest, 0, "Transport unknown");
        if (query.ContainsKey("sid"))
            return (StatusCodes.Status400BadRequest, 1, "Session ID unknown");
        if (!HttpMethods.IsGet(context.Request.Method))
            return (StatusCodes.Status400BadRequest, 2, "Bad handshake method");
        if (!context.WebSockets.IsWebSocketRequest)
            return (StatusCodes.Status400BadRequest, 3, "Bad request");
        if (query["EIO"] != "4")
            return (StatusCodes.Status400BadRequest, 5, "Unsupported protocol version");
        return null;
    }

    /// <summary>A fresh random id: 15 bytes as 20 URL-safe base64 characters.</summary>
    internal static string NewId() => Convert.ToBase64String(RandomNumberGenerator.GetBytes(15)).Replace('+', '-').Replace('/', '_');

    /// <summary>Client-chosen text fit for one log line: control characters dropped, at most 64 characters.</summary>
    internal static string Printable(string text)
    {
        var result = new StringBuilder(Math.Min(text.Length, 64));
        foreach (var c in text)
        {
            if (result.Length == 64)
            {
                result.Append('…');
                break;
            }
            if (!char.IsControl(c))
                result.Append(c);
        }
        return result.ToString();
    }
}
