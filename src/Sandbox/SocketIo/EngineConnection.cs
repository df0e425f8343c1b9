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
    private static readonly TimeSpan CloseGrace = TimeSpan.FromSeconds(2);
    // Read in pieces of this size, each charged to the budget before it is read.
    private const int ReadChunk = 16 * 1024;
    // "Try again later": the server is over its budget, the client may come back.
    private const WebSocketCloseStatus TryAgainLater = (WebSocketCloseStatus)1013;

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
    private bool _ended;
    // A binary packet waiting for its attachment frames, and the budget its bytes hold.
    private SocketPacket? _binary;
    private List<byte[]>? _attachments;
    private long _binaryCharge;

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

    internal ByteBudget Budget => _server.Budget;

    public async Task RunAsync(CancellationToken requestAborted)
    {
        // Kestrel calls this from its own thread when the peer vanishes; it is undone below before
        // the sources it touches go away, so it can never run against a disposed one.
        var aborted = requestAborted.UnsafeRegister(static state => ((EngineConnection)state!).Abort(), this);
        _log.LogDebug("Socket connection {Connection} opened from {Remote}", Sid, RemoteAddress);
        Task heartbeat = Task.CompletedTask, connectWatch = Task.CompletedTask;
        var reason = "transport close";
        try
        {
            await SendAsync(OpenPacket());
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
            // Waits for a callback already running; none starts afterwards.
            aborted.Dispose();
            ReleaseBinary();
            lock (_gate)
                _ended = true;
            _timers.Dispose();
            _abort.Dispose();
            _log.LogDebug("Socket connection {Connection} ended", Sid);
        }
    }

    private void Abort()
    {
        lock (_gate)
        {
            if (!_ended)
                _abort.Cancel();
        }
    }

    /// <summary>Sends one whole text message; see <see cref="SendAsync(OutgoingPacket)"/>.</summary>
    public Task SendTextAsync(string text) => SendAsync(text);

    /// <summary>
    /// Sends one packet (its text frame, then its attachment frames), one packet at a time per
    /// connection. A failed send closes the connection; after closing, sends are dropped.
    /// </summary>
    public async Task SendAsync(OutgoingPacket packet)
    {
        if (IsClosing)
            return;
        var bytes = Encoding.UTF8.GetBytes(packet.Text);
        try
        {
            await _sendLock.WaitAsync(_abort.Token);
            try
            {
                if (!IsClosing)
                {
                    await _socket.SendAsync(bytes, WebSocketMessageType.Text, endOfMessage: true, _abort.Token);
                    foreach (var attachment in packet.Attachments)
                        await _socket.SendAsync(attachment, WebSocketMessageType.Binary, endOfMessage: true, _abort.Token);
                }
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
        // A client going away is routine and comes by the thousand under load; a broken one is worth a line.
        var level = status is WebSocketCloseStatus.NormalClosure or WebSocketCloseStatus.EndpointUnavailable
            ? LogLevel.Debug : LogLevel.Warning;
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

    /// <summary>
    /// Reads messages until the connection ends; returns the reason it ended. Between messages it
    /// holds no buffer: it waits for data with an empty read, and each message is assembled in
    /// pooled memory that goes back as soon as the message is decoded. Every byte read counts
    /// against the server's budget until its event has been handled.
    /// </summary>
    private async Task<string> ReadLoopAsync()
    {
        while (true)
        {
            var peek = await _socket.ReceiveAsync(Memory<byte>.Empty, _abort.Token);
            if (peek.MessageType == WebSocketMessageType.Close)
                return "transport close";
            var (result, charge) = await ReadMessageAsync(peek);
            if (result is { } reason)
                return reason;
            if (charge is not { } message)
                continue;
            try
            {
                charge = null;
                await HandleMessageAsync(message);
            }
            finally
            {
                message.Dispose();
            }
        }
    }

    /// <summary>
    /// One whole message, or the reason the connection ended while reading it. A message that
    /// comes whole in its first read (most do) is charged its size. One that goes on takes budget
    /// for the largest message allowed before reading more, so no reader ever waits for budget
    /// halfway through a message (readers holding half messages could otherwise starve each
    /// other); once it is whole, what it did not use goes back. A message begun must be finished
    /// within the ping time-out, so a trickling client cannot sit on the budget.
    /// </summary>
    private async Task<(string? Ended, Message? Message)> ReadMessageAsync(ValueWebSocketReceiveResult first)
    {
        var budget = _server.Budget;
        var pool = _server.BufferPool;
        // The first piece comes from the shared pool, cheap under many small messages; larger
        // messages grow into the server's own pool, which keeps few buffers once a burst is over.
        var bufferPool = ArrayPool<byte>.Shared;
        var buffer = bufferPool.Rent(ReadChunk);
        var length = 0;
        long charged = 0;
        var reserved = false;
        var type = first.MessageType;
        // An empty read that ends a message: the message is empty (or was a whole empty frame).
        var done = first.EndOfMessage;
        CancellationTokenSource? deadline = null;
        try
        {
            while (!done)
            {
                if (length > 0 && !reserved)
                {
                    var largest = Math.Min(_options.MaxPayload + 1L, budget.Capacity);
                    if (!await budget.TakeAsync(largest, _options.PingTimeout, _abort.Token))
                    {
                        await CloseAsync("server busy", TryAgainLater);
                        return (null, null);
                    }
                    charged = largest;
                    reserved = true;
                    deadline = CancellationTokenSource.CreateLinkedTokenSource(_abort.Token);
                    deadline.CancelAfter(_options.PingTimeout);
                }
                if (buffer.Length - length < ReadChunk && buffer.Length <= _options.MaxPayload)
                {
                    var bigger = pool.Rent(Math.Min(_options.MaxPayload + ReadChunk, buffer.Length * 2));
                    buffer.AsSpan(0, length).CopyTo(bigger);
                    bufferPool.Return(buffer);
                    buffer = bigger;
                    bufferPool = pool;
                }
                ValueWebSocketReceiveResult result;
                try
                {
                    result = await _socket.ReceiveAsync(buffer.AsMemory(length), deadline?.Token ?? _abort.Token);
                }
                catch (OperationCanceledException) when (deadline is { IsCancellationRequested: true } && !_abort.IsCancellationRequested)
                {
                    // The socket is unusable after a cancelled read; the close below aborts it.
                    await CloseAsync("message not finished within the ping timeout", WebSocketCloseStatus.PolicyViolation);
                    return ("transport error", null);
                }
                if (result.MessageType == WebSocketMessageType.Close)
                    return ("transport close", null);
                type = result.MessageType;
                length += result.Count;
                done = result.EndOfMessage;
                if (length > _options.MaxPayload)
                {
                    await CloseAsync("message larger than maxPayload", WebSocketCloseStatus.MessageTooBig);
                    return (null, null);
                }
            }
            if (IsClosing)
                return (null, null);
            if (!reserved)
            {
                if (!await budget.TakeAsync(length, _options.PingTimeout, _abort.Token))
                {
                    await CloseAsync("server busy", TryAgainLater);
                    return (null, null);
                }
            }
            else
                budget.Return(charged - length);
            charged = length;
            var message = new Message(budget, buffer, length, type == WebSocketMessageType.Binary, charged, bufferPool);
            buffer = null;
            charged = 0;
            return (null, message);
        }
        finally
        {
            deadline?.Dispose();
            if (buffer is not null)
                bufferPool.Return(buffer);
            budget.Return(charged);
        }
    }

    private async Task HandleMessageAsync(Message message)
    {
        if (message.IsBinary)
        {
            await HandleAttachmentAsync(message);
            return;
        }
        if (_binary is not null)
        {
            await CloseAsync("text frame while attachments were due", WebSocketCloseStatus.ProtocolError);
            return;
        }
        if (!System.Text.Unicode.Utf8.IsValid(message.Bytes.Span))
        {
            await CloseAsync("message is not UTF-8", WebSocketCloseStatus.InvalidPayloadData);
            return;
        }
        await HandleEngineMessageAsync(message);
    }

    private async Task HandleEngineMessageAsync(Message message)
    {
        var text = message.Bytes.Span;
        switch (text.Length > 0 ? text[0] : (byte)0)
        {
            case (byte)'3' when text.Length == 1:
                Interlocked.Exchange(ref _pong, null)?.TrySetResult();
                break;
            case (byte)'4':
                await HandleSocketPacketAsync(message);
                break;
            case (byte)'5' when text.Length == 1:
            case (byte)'6' when text.Length == 1:
                // Upgrade and noop: with websocket as the only transport, neither asks anything of the server.
                break;
            case (byte)'1' when text.Length == 1:
                await CloseAsync("client closed the connection", WebSocketCloseStatus.NormalClosure);
                break;
            case (byte)'2':
                // In this protocol version only the server pings.
                await CloseAsync("invalid heartbeat direction", WebSocketCloseStatus.ProtocolError);
                break;
            default:
                await CloseAsync("unknown engine packet", WebSocketCloseStatus.ProtocolError);
                break;
        }
    }

    private async Task HandleSocketPacketAsync(Message message)
    {
        if (!SocketPacket.TryDecode(message.Bytes[1..], out var packet, out var error))
        {
            await CloseAsync("parse error: " + error, WebSocketCloseStatus.ProtocolError);
            return;
        }
        if (packet!.IsBinary)
        {
            // The packet waits for its attachment frames; its bytes stay charged until it is handled.
            _binary = packet;
            _attachments = new List<byte[]>(packet.Attachments);
            _binaryCharge = message.TakeCharge();
            return;
        }
        await DispatchAsync(packet, [], message.TakeCharge());
    }

    private async Task HandleAttachmentAsync(Message message)
    {
        if (_binary is not { } packet || _attachments is not { } attachments)
        {
            await CloseAsync("binary frame without a binary packet", WebSocketCloseStatus.InvalidMessageType);
            return;
        }
        attachments.Add(message.Bytes.ToArray());
        _binaryCharge += message.TakeCharge();
        if (attachments.Count < packet.Attachments)
            return;
        var charge = _binaryCharge;
        _binary = null;
        _attachments = null;
        _binaryCharge = 0;
        if (!packet.Items!.All(item => PlaceholdersFit(item, attachments.Count)))
        {
            _server.Budget.Return(charge);
            await CloseAsync("parse error: illegal attachments", WebSocketCloseStatus.ProtocolError);
            return;
        }
        await DispatchAsync(packet, attachments, charge);
    }

    private void ReleaseBinary()
    {
        _server.Budget.Return(_binaryCharge);
        _binaryCharge = 0;
        _binary = null;
        _attachments = null;
    }

    /// <summary>True when every placeholder in the payload names one of the attachments.</summary>
    private static bool PlaceholdersFit(JsonElement element, int count)
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.Array:
                foreach (var item in element.EnumerateArray())
                {
                    if (!PlaceholdersFit(item, count))
                        return false;
                }
                return true;
            case JsonValueKind.Object:
                if (element.TryGetProperty("_placeholder", out var flag) && flag.ValueKind == JsonValueKind.True)
                    return SocketJson.IsPlaceholder(element, count, out _);
                foreach (var property in element.EnumerateObject())
                {
                    if (!PlaceholdersFit(property.Value, count))
                        return false;
                }
                return true;
            default:
                return true;
        }
    }

    /// <summary>Hands one whole packet to its namespace; <paramref name="charge"/> goes back once it is handled.</summary>
    private async Task DispatchAsync(SocketPacket packet, IReadOnlyList<byte[]> attachments, long charge)
    {
        try
        {
            SocketClient? client;
            lock (_gate)
                _clients.TryGetValue(packet.Namespace, out client);

            if (packet.Type == SocketPacketType.Connect)
            {
                if (client is not null)
                {
                    await CloseAsync("connect to a namespace already joined", WebSocketCloseStatus.ProtocolError);
                    return;
                }
                if (!_server.TryGetNamespace(packet.Namespace, out var ns))
                {
                    _log.LogDebug("Socket connect to unknown namespace {Namespace} on {Connection}", SocketServer.Printable(packet.Namespace), Sid);
                    await SendAsync(SocketPacket.Encode(SocketPacketType.ConnectError, packet.Namespace, null,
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
                case SocketPacketType.BinaryEvent:
                    var all = packet.Items!;
                    // The queued event returns the charge once its handler is done.
                    client.QueueEvent(SocketPacket.EventName(all[0]), [.. all.Skip(1)], attachments, packet.AckId, charge);
                    charge = 0;
                    break;
                case SocketPacketType.Ack:
                case SocketPacketType.BinaryAck:
                    client.ResolveAck(packet.AckId!.Value, packet.Items!, attachments);
                    break;
            }
        }
        finally
        {
            _server.Budget.Return(charge);
        }
    }

    /// <summary>One message read whole, in pooled memory, with the budget it holds.</summary>
    private sealed class Message(ByteBudget budget, byte[] buffer, int length, bool isBinary, long charge, System.Buffers.ArrayPool<byte> pool) : IDisposable
    {
        private byte[]? _buffer = buffer;
        private long _charge = charge;

        public bool IsBinary { get; } = isBinary;

        public ReadOnlyMemory<byte> Bytes => _buffer.AsMemory(0, length);

        /// <summary>The charge passes to whoever keeps what was decoded from the message.</summary>
        public long TakeCharge()
        {
            var charge = _charge;
            _charge = 0;
            return charge;
        }

        public void Dispose()
        {
            if (_buffer is not null)
                pool.Return(_buffer);
            _buffer = null;
            budget.Return(TakeCharge());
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
                await SendAsync("2");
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
