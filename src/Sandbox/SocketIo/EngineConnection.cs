using System.Buffers;
using System.Globalization;
using System.Net;
using System.Net.WebSockets;
using System.Text;
using System.Text.Json;
using Microsoft.Extensions.Logging;

namespace Casino.Sandbox.SocketIo;

/// <summary>
/// One Engine.IO v4 connection over one WebSocket: the open packet, server pings, the read loop
/// that reassembles frames, and the namespaces the client has joined on it.
/// </summary>
internal sealed class EngineConnection
{
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);
    private static readonly TimeSpan CloseGrace = TimeSpan.FromSeconds(2);

    private readonly WebSocket _socket;
    private readonly SocketServer _server;
    private readonly SocketServerOptions _options;
    private readonly ILogger _log;
    private readonly SemaphoreSlim _sendLock = new(1, 1);
    // Stops the timers when the connection closes; cancelling it never touches the socket.
    private readonly CancellationTokenSource _timers = new();
    // Cancelling it aborts the socket: the last resort when the close handshake does not finish.
    private readonly CancellationTokenSource _abort = new();
    private readonly Lock _gate = new();
    private readonly Dictionary<string, SocketClient> _clients = new(StringComparer.Ordinal);
    private TaskCompletionSource? _pong;
    private int _closing;

    public EngineConnection(WebSocket socket, SocketServer server, IPAddress? remoteAddress, ILogger log)
    {
        _socket = socket;
        _server = server;
        _options = server.Options;
        _log = log;
        RemoteAddress = remoteAddress;
        Sid = SocketServer.NewId();
    }

    public string Sid { get; }

    public IPAddress? RemoteAddress { get; }

    public bool IsClosing => Volatile.Read(ref _closing) != 0;

    public async Task RunAsync(CancellationToken requestAborted)
    {
        using var aborted = requestAborted.Register(() => _abort.Cancel());
        _log.LogInformation("Socket connection {Connection} opened from {Remote}", Sid, RemoteAddress);
        Task heartbeat = Task.CompletedTask, connectWatch = Task.CompletedTask;
        var reason = "transport close";
        try
        {
            await SendTextAsync(OpenPacket());
            heartbeat = HeartbeatAsync(_timers.Token);
            connectWatch = ConnectWatchAsync(_timers.Token);
            reason = await ReadLoopAsync();
        }
        catch (OperationCanceledException)
        {
            reason = "transport error";
        }
        catch (WebSocketException)
        {
            reason = "transport error";
        }
        finally
        {
            await CloseAsync(reason, WebSocketCloseStatus.NormalClosure);
            await Task.WhenAll(heartbeat, connectWatch);
            _timers.Dispose();
            _abort.Dispose();
            _log.LogInformation("Socket connection {Connection} ended", Sid);
        }
    }

    /// <summary>
    /// Sends one whole text message, one at a time per connection. A failed send closes the
    /// connection; after closing, sends are dropped.
    /// </summary>
    public async Task SendTextAsync(string text)
    {
        if (IsClosing)
            return;
        var bytes = Encoding.UTF8.GetBytes(text);
        try
        {
            await _sendLock.WaitAsync(_abort.Token);
            try
            {
                if (!IsClosing)
                    await _socket.SendAsync(bytes, WebSocketMessageType.Text, endOfMessage: true, _abort.Token);
            }
            finally
            {
                _sendLock.Release();
            }
        }
        catch (Exception ex) when (ex is WebSocketException or OperationCanceledException or ObjectDisposedException or IOException)
        {
            _ = CloseAsync("transport error", WebSocketCloseStatus.NormalClosure);
        }
    }

    /// <summary>
    /// Closes the connection once: every namespace is left with the reason, the close frame goes
    /// out when the socket still takes one, and the socket is aborted if the peer does not finish
    /// the close handshake soon.
    /// </summary>
    public async Task CloseAsync(string reason, WebSocketCloseStatus status)
    {
        if (Interlocked.Exchange(ref _closing, 1) != 0)
            return;
        var level = status is WebSocketCloseStatus.NormalClosure or WebSocketCloseStatus.EndpointUnavailable
            ? LogLevel.Information : LogLevel.Warning;
        _log.Log(level, "Socket connection {Connection} closing: {Reason}", Sid, reason);

        SocketClient[] clients;
        lock (_gate)
        {
            clients = [.. _clients.Values];
            _clients.Clear();
        }
        foreach (var client in clients)
            client.Depart(reason);
        _pong?.TrySetCanceled();
        await _timers.CancelAsync();

        try
        {
            if (_socket.State is WebSocketState.Open or WebSocketState.CloseReceived
                && await _sendLock.WaitAsync(TimeSpan.FromSeconds(1)))
            {
                try
                {
                    using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(1));
                    await _socket.CloseOutputAsync(status, null, limit.Token);
                }
                finally
                {
                    _sendLock.Release();
                }
            }
        }
        catch (Exception ex) when (ex is WebSocketException or OperationCanceledException or ObjectDisposedException or IOException)
        {
            // The peer is gone already; the abort below tidies up.
        }

        if (_socket.State == WebSocketState.Closed)
            return;
        try
        {
            // The read loop ends when the peer's close frame arrives, or here at the latest.
            _abort.CancelAfter(CloseGrace);
        }
        catch (ObjectDisposedException)
        {
        }
    }

    /// <summary>Removes a client from this connection's namespaces. True when it was there.</summary>
    public bool Forget(SocketClient client)
    {
        lock (_gate)
        {
            if (!_clients.TryGetValue(client.Namespace.Name, out var current) || current != client)
                return false;
            _clients.Remove(client.Namespace.Name);
            return true;
        }
    }

    private string OpenPacket()
    {
        static string Ms(TimeSpan t) => ((long)t.TotalMilliseconds).ToString(CultureInfo.InvariantCulture);
        return "0{\"sid\":" + JsonSerializer.Serialize(Sid)
            + ",\"upgrades\":[],\"pingInterval\":" + Ms(_options.PingInterval)
            + ",\"pingTimeout\":" + Ms(_options.PingTimeout)
            + ",\"maxPayload\":" + _options.MaxPayload.ToString(CultureInfo.InvariantCulture) + "}";
    }

    /// <summary>Reads messages until the connection ends; returns the reason it ended.</summary>
    private async Task<string> ReadLoopAsync()
    {
        var frame = ArrayPool<byte>.Shared.Rent(16 * 1024);
        var message = new ArrayBufferWriter<byte>(16 * 1024);
        try
        {
            while (true)
            {
                var result = await _socket.ReceiveAsync(frame.AsMemory(), _abort.Token);
                if (result.MessageType == WebSocketMessageType.Close)
                    return "transport close";
                if (IsClosing)
                    continue;
                if (result.MessageType == WebSocketMessageType.Binary)
                {
                    await CloseAsync("binary message", WebSocketCloseStatus.InvalidMessageType);
                    continue;
                }
                if (message.WrittenCount + result.Count > _options.MaxPayload)
                {
                    await CloseAsync("message larger than maxPayload", WebSocketCloseStatus.MessageTooBig);
                    continue;
                }
                message.Write(frame.AsSpan(0, result.Count));
                if (!result.EndOfMessage)
                    continue;

                string text;
                try
                {
                    text = StrictUtf8.GetString(message.WrittenSpan);
                }
                catch (DecoderFallbackException)
                {
                    await CloseAsync("message is not UTF-8", WebSocketCloseStatus.InvalidPayloadData);
                    continue;
                }
                finally
                {
                    message.ResetWrittenCount();
                }
                await HandleEngineMessageAsync(text);
            }
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(frame);
        }
    }

    private async Task HandleEngineMessageAsync(string text)
    {
        switch (text.Length > 0 ? text[0] : '\0')
        {
            case '3' when text.Length == 1:
                Interlocked.Exchange(ref _pong, null)?.TrySetResult();
                break;
            case '4':
                await HandleSocketPacketAsync(text[1..]);
                break;
            case '6' when text.Length == 1:
                break;
            case '1' when text.Length == 1:
                await CloseAsync("client closed the connection", WebSocketCloseStatus.NormalClosure);
                break;
            case '2':
                // In this protocol version only the server pings.
                await CloseAsync("invalid heartbeat direction", WebSocketCloseStatus.ProtocolError);
                break;
            default:
                await CloseAsync("unknown engine packet", WebSocketCloseStatus.ProtocolError);
                break;
        }
    }

    private async Task HandleSocketPacketAsync(string text)
    {
        if (!SocketPacket.TryDecode(text, out var packet, out var error))
        {
            await CloseAsync("parse error: " + error, WebSocketCloseStatus.ProtocolError);
            return;
        }

        SocketClient? client;
        lock (_gate)
            _clients.TryGetValue(packet!.Namespace, out client);

        if (packet.Type == SocketPacketType.Connect)
        {
            if (client is not null)
            {
                await CloseAsync("connect to a namespace already joined", WebSocketCloseStatus.ProtocolError);
                return;
            }
            if (!_server.TryGetNamespace(packet.Namespace, out var ns))
            {
                _log.LogInformation("Socket connect to unknown namespace {Namespace} on {Connection}", SocketServer.Printable(packet.Namespace), Sid);
                await SendTextAsync(SocketPacket.Encode(SocketPacketType.ConnectError, packet.Namespace, null,
                    "{\"message\":\"Invalid namespace\"}"));
                return;
            }
            lock (_gate)
            {
                // A close that has already taken its list of clients would never see this one.
                if (IsClosing)
                    return;
                client = new SocketClient(this, ns, packet.Payload?.GetRawText(), _log);
                _clients[ns.Name] = client;
            }
            await client.QueueConnectAsync();
            return;
        }

        if (client is null)
        {
            await CloseAsync("packet for a namespace not joined", WebSocketCloseStatus.ProtocolError);
            return;
        }
        switch (packet.Type)
        {
            case SocketPacketType.Disconnect:
                if (Forget(client))
                    client.Depart("client namespace disconnect");
                break;
            case SocketPacketType.Event:
                var all = packet.Payload!.Value;
                var args = new JsonElement[all.GetArrayLength() - 1];
                for (var i = 0; i < args.Length; i++)
                    args[i] = all[i + 1];
                await client.QueueEventAsync(all[0].GetString()!, args, packet.AckId);
                break;
            case SocketPacketType.Ack:
                client.ResolveAck(packet.AckId!.Value, [.. packet.Payload!.Value.EnumerateArray()]);
                break;
        }
    }

    private async Task HeartbeatAsync(CancellationToken ct)
    {
        try
        {
            while (true)
            {
                await Task.Delay(_options.PingInterval, ct);
                var pong = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
                Volatile.Write(ref _pong, pong);
                await SendTextAsync("2");
                var answered = await Task.WhenAny(pong.Task, Task.Delay(_options.PingTimeout, ct));
                ct.ThrowIfCancellationRequested();
                if (answered != pong.Task)
                {
                    await CloseAsync("ping timeout", WebSocketCloseStatus.NormalClosure);
                    return;
                }
            }
        }
        catch (OperationCanceledException)
        {
        }
    }

    private async Task ConnectWatchAsync(CancellationToken ct)
    {
        try
        {
            await Task.Delay(_options.ConnectTimeout, ct);
            bool none;
            lock (_gate)
                none = _clients.Count == 0;
            if (none)
                await CloseAsync("no namespace joined in time", WebSocketCloseStatus.PolicyViolation);
        }
        catch (OperationCanceledException)
        {
        }
    }
}
