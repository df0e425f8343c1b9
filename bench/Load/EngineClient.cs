using System.Buffers;
using System.Globalization;
using System.Net.WebSockets;
using System.Text;
using System.Text.Json;
using System.Threading.Channels;

namespace Casino.Load;

/// <summary>
/// An Engine.IO v4 / Socket.IO v5 client written from the wire format, over one websocket:
/// "0{...}" open, "40" namespace connect, "2"/"3" ping and pong, "42[...]" events. A background
/// loop reads every message, answers pings unless told not to, and keeps the rest for
/// <see cref="ReceiveAsync"/>. Sends are whole messages, or raw frames for the malformed cases.
/// </summary>
internal sealed class EngineClient : IAsyncDisposable
{
    private readonly ClientWebSocket _socket = new();
    private readonly SemaphoreSlim _sendLock = new(1, 1);
    private readonly Channel<string> _messages = Channel.CreateUnbounded<string>(new UnboundedChannelOptions { SingleReader = true });
    private readonly TaskCompletionSource<CloseInfo> _closed = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly bool _answerPings;
    private Task _reader = Task.CompletedTask;
    private int _pings;

    private EngineClient(bool answerPings) => _answerPings = answerPings;

    public TimeSpan PingInterval { get; private set; }
    public TimeSpan PingTimeout { get; private set; }
    public int MaxPayload { get; private set; }

    /// <summary>Pings the server has sent so far.</summary>
    public int Pings => Volatile.Read(ref _pings);

    /// <summary>Completes when the connection has ended, with the server's close status if it sent one.</summary>
    public Task<CloseInfo> Closed => _closed.Task;

    public bool IsOpen => !_closed.Task.IsCompleted && _socket.State == WebSocketState.Open;

    /// <summary>Opens the websocket and reads the open packet.</summary>
    public static async Task<EngineClient> ConnectAsync(Uri address, TimeSpan timeout, CancellationToken ct,
        bool answerPings = true, string? origin = null)
    {
        var client = new EngineClient(answerPings);
        try
        {
            // Engine.IO's own ping is the only keep-alive; small buffers keep thousands of clients cheap.
            client._socket.Options.KeepAliveInterval = TimeSpan.Zero;
            client._socket.Options.SetBuffer(4096, 4096);
            if (origin is not null)
                client._socket.Options.SetRequestHeader("Origin", origin);
            using var limit = CancellationTokenSource.CreateLinkedTokenSource(ct);
            limit.CancelAfter(timeout);
            await client._socket.ConnectAsync(address, limit.Token);
            client._reader = Task.Run(client.ReadLoopAsync, CancellationToken.None);
            var open = await client.ReceiveAsync(timeout, ct);
            if (open is null || !open.StartsWith("0{", StringComparison.Ordinal))
                throw new WebSocketException("No open packet: " + Short(open));
            client.ReadOpen(open[1..]);
            return client;
        }
        catch
        {
            await client.DisposeAsync();
            throw;
        }
    }

    /// <summary>Joins a namespace ("/" by default); true when the server answered its connect packet.</summary>
    public async Task<bool> JoinAsync(TimeSpan timeout, CancellationToken ct, string ns = "/")
    {
        await SendAsync(ns == "/" ? "40" : "40" + ns + ",", ct);
        var prefix = ns == "/" ? "40" : "40" + ns + ",";
        while (await ReceiveAsync(timeout, ct) is { } message)
        {
            if (message.StartsWith(prefix, StringComparison.Ordinal))
                return true;
            if (message.StartsWith("44", StringComparison.Ordinal))
                return false;
        }
        return false;
    }

    /// <summary>
    /// Leaves and joins "/" again: the server reads a connection's messages in order, so the
    /// answer proves it has read everything sent before.
    /// </summary>
    public async Task<bool> FenceAsync(TimeSpan timeout, CancellationToken ct)
    {
        await SendAsync("41", ct);
        return await JoinAsync(timeout, ct);
    }

    public Task SendAsync(string text, CancellationToken ct) => SendAsync(Encoding.UTF8.GetBytes(text), ct);

    public Task SendAsync(ReadOnlyMemory<byte> text, CancellationToken ct)
        => SendFrameAsync(text, WebSocketMessageType.Text, endOfMessage: true, ct);

    public async Task SendFrameAsync(ReadOnlyMemory<byte> bytes, WebSocketMessageType type, bool endOfMessage, CancellationToken ct)
    {
        await _sendLock.WaitAsync(ct);
        try
        {
            await _socket.SendAsync(bytes, type, endOfMessage, ct);
        }
        finally
        {
            _sendLock.Release();
        }
    }

    /// <summary>The next message that is not a ping, or null when the connection ends or time runs out.</summary>
    public async Task<string?> ReceiveAsync(TimeSpan timeout, CancellationToken ct)
    {
        using var limit = CancellationTokenSource.CreateLinkedTokenSource(ct);
        limit.CancelAfter(timeout);
        try
        {
            return await _messages.Reader.ReadAsync(limit.Token);
        }
        catch (ChannelClosedException)
        {
            return null;
        }
        catch (OperationCanceledException) when (!ct.IsCancellationRequested)
        {
            return null;
        }
    }

    /// <summary>Waits for the connection to end; null when it is still open after <paramref name="timeout"/>.</summary>
    public async Task<CloseInfo?> WaitClosedAsync(TimeSpan timeout, CancellationToken ct)
    {
        try
        {
            return await _closed.Task.WaitAsync(timeout, ct);
        }
        catch (TimeoutException)
        {
            return null;
        }
    }

    /// <summary>The close handshake from this side; aborts if the server does not finish it in time.</summary>
    public async Task CloseAsync(TimeSpan timeout)
    {
        try
        {
            if (_socket.State is WebSocketState.Open or WebSocketState.CloseReceived)
            {
                using var limit = new CancellationTokenSource(timeout);
                await _socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, null, limit.Token);
                await _closed.Task.WaitAsync(limit.Token);
            }
        }
        catch (Exception ex) when (ex is WebSocketException or OperationCanceledException or ObjectDisposedException or IOException)
        {
        }
        _socket.Abort();
    }

    public async ValueTask DisposeAsync()
    {
        _socket.Abort();
        try
        {
            await _reader;
        }
        catch (Exception ex) when (ex is WebSocketException or OperationCanceledException or ObjectDisposedException or IOException)
        {
        }
        _socket.Dispose();
        _sendLock.Dispose();
    }

    private void ReadOpen(string json)
    {
        using var open = JsonDocument.Parse(json);
        var root = open.RootElement;
        PingInterval = TimeSpan.FromMilliseconds(root.GetProperty("pingInterval").GetDouble());
        PingTimeout = TimeSpan.FromMilliseconds(root.GetProperty("pingTimeout").GetDouble());
        MaxPayload = root.TryGetProperty("maxPayload", out var max) ? max.GetInt32() : 0;
    }

    private async Task ReadLoopAsync()
    {
        var frame = ArrayPool<byte>.Shared.Rent(4096);
        var message = new ArrayBufferWriter<byte>(256);
        CloseInfo info = new(null, null);
        try
        {
            while (true)
            {
                var result = await _socket.ReceiveAsync(frame.AsMemory(), CancellationToken.None);
                if (result.MessageType == WebSocketMessageType.Close)
                {
                    info = new CloseInfo(_socket.CloseStatus, _socket.CloseStatusDescription);
                    // Answer the server's close so that its side finishes at once (unless this side began it).
                    try
                    {
                        if (_socket.State == WebSocketState.CloseReceived)
                        {
                            using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(5));
                            await _socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, null, limit.Token);
                        }
                    }
                    catch (Exception ex) when (ex is WebSocketException or OperationCanceledException or ObjectDisposedException or IOException)
                    {
                    }
                    return;
                }
                message.Write(frame.AsSpan(0, result.Count));
                if (!result.EndOfMessage)
                    continue;
                var text = result.MessageType == WebSocketMessageType.Text
                    ? Encoding.UTF8.GetString(message.WrittenSpan)
                    : "<binary " + message.WrittenCount.ToString(CultureInfo.InvariantCulture) + ">";
                message.ResetWrittenCount();
                if (text == "2")
                {
                    Interlocked.Increment(ref _pings);
                    if (_answerPings)
                        await SendAsync("3", CancellationToken.None);
                    continue;
                }
                _messages.Writer.TryWrite(text);
            }
        }
        catch (Exception ex) when (ex is WebSocketException or OperationCanceledException or ObjectDisposedException or IOException)
        {
            info = new CloseInfo(_socket.CloseStatus, _socket.CloseStatusDescription ?? ex.GetType().Name);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(frame);
            _messages.Writer.TryComplete();
            _closed.TrySetResult(info);
        }
    }

    private static string Short(string? text) => text is null ? "(none)" : text.Length > 40 ? text[..40] + "…" : text;
}

/// <summary>How a connection ended: the close status the server sent, if any.</summary>
internal readonly record struct CloseInfo(WebSocketCloseStatus? Status, string? Description)
{
    public override string ToString()
        => Status is { } s ? string.Create(CultureInfo.InvariantCulture, $"{(int)s} {Description}") : "dropped (" + (Description ?? "no close frame") + ")";
}
