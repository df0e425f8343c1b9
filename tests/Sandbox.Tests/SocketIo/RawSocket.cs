using System.Net.Sockets;
using System.Net.WebSockets;
using System.Text;
using System.Text.RegularExpressions;
using System.Threading.Channels;

namespace Casino.Sandbox.Tests.SocketIo;

/// <summary>
/// A bare WebSocket client that speaks the protocol by hand: the tests write and read the exact
/// packet texts. A background loop reads every message; with <see cref="AutoPong"/> it answers
/// server pings at once so that a slow test step cannot time the connection out.
/// </summary>
internal sealed partial class RawSocket : IAsyncDisposable
{
    public static readonly TimeSpan DefaultWait = TimeSpan.FromSeconds(5);

    private readonly ClientWebSocket _socket = new();
    private readonly SemaphoreSlim _sendLock = new(1, 1);
    private readonly Channel<string> _messages = Channel.CreateUnbounded<string>();
    private readonly TaskCompletionSource<WebSocketCloseStatus?> _closed = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private Task _reader = Task.CompletedTask;

    // Read by the background loop, set by the test.
    private volatile bool _autoPong;

    private RawSocket(bool autoPong) => _autoPong = autoPong;

    /// <summary>The upgrade's HTTP status when the server refused it (with <see cref="TryConnectAsync"/>).</summary>
    public static async Task<(RawSocket? Socket, int Status)> TryConnectAsync(Uri root)
    {
        var raw = new RawSocket(autoPong: true);
        raw._socket.Options.CollectHttpResponseDetails = true;
        using var timeout = new CancellationTokenSource(DefaultWait);
        try
        {
            await raw._socket.ConnectAsync(Address(root), timeout.Token);
        }
        catch (WebSocketException)
        {
            var status = (int)raw._socket.HttpStatusCode;
            raw._socket.Dispose();
            raw._sendLock.Dispose();
            return (null, status);
        }
        raw._reader = Task.Run(raw.ReadLoopAsync);
        raw.OpenPacket = await raw.ReceiveAsync();
        return (raw, 101);
    }

    public bool AutoPong
    {
        get => _autoPong;
        set => _autoPong = value;
    }

    /// <summary>The open packet the server sent first.</summary>
    public string OpenPacket { get; private set; } = "";

    /// <summary>The Engine.IO session id from the open packet.</summary>
    public string Sid => OpenSid().Match(OpenPacket).Groups[1].Value;

    /// <summary>When the server's close frame arrived (or the connection broke).</summary>
    public DateTime? ClosedAt { get; private set; }

    public static Uri Address(Uri root, string query = "EIO=4&transport=websocket")
        => new($"ws://127.0.0.1:{root.Port}/socket.io/?{query}");

    public static async Task<RawSocket> ConnectAsync(Uri root, bool autoPong = true)
    {
        var raw = new RawSocket(autoPong);
        using var timeout = new CancellationTokenSource(DefaultWait);
        await raw._socket.ConnectAsync(Address(root), timeout.Token);
        raw._reader = Task.Run(raw.ReadLoopAsync);
        raw.OpenPacket = await raw.ReceiveAsync();
        return raw;
    }

    public async Task SendAsync(string text)
    {
        await _sendLock.WaitAsync();
        try
        {
            await _socket.SendAsync(Encoding.UTF8.GetBytes(text), WebSocketMessageType.Text, true, CancellationToken.None);
        }
        finally
        {
            _sendLock.Release();
        }
    }

    /// <summary>Sends one text message split into frames at the given parts.</summary>
    public async Task SendFramesAsync(params string[] parts)
    {
        await _sendLock.WaitAsync();
        try
        {
            for (var i = 0; i < parts.Length; i++)
            {
                await _socket.SendAsync(Encoding.UTF8.GetBytes(parts[i]), WebSocketMessageType.Text, i == parts.Length - 1, CancellationToken.None);
                // Give the server a chance to read each frame on its own.
                await Task.Delay(20);
            }
        }
        finally
        {
            _sendLock.Release();
        }
    }

    public async Task SendBinaryAsync(byte[] bytes, WebSocketMessageType type = WebSocketMessageType.Binary)
    {
        await _sendLock.WaitAsync();
        try
        {
            await _socket.SendAsync(bytes, type, true, CancellationToken.None);
        }
        finally
        {
            _sendLock.Release();
        }
    }

    /// <summary>The next message (pings too unless <see cref="AutoPong"/>); fails when none comes in time or the connection closed.</summary>
    public async Task<string> ReceiveAsync(TimeSpan? wait = null)
    {
        using var timeout = new CancellationTokenSource(wait ?? DefaultWait);
        try
        {
            return await _messages.Reader.ReadAsync(timeout.Token);
        }
        catch (ChannelClosedException)
        {
            throw new InvalidOperationException("The server closed the connection.");
        }
        catch (OperationCanceledException)
        {
            throw new TimeoutException("No message from the server in time.");
        }
    }

    /// <summary>True when no message arrives within the wait (the connection may stay open or not).</summary>
    public async Task<bool> QuietForAsync(TimeSpan wait)
    {
        using var timeout = new CancellationTokenSource(wait);
        try
        {
            await _messages.Reader.WaitToReadAsync(timeout.Token);
            return !_messages.Reader.TryPeek(out _);
        }
        catch (OperationCanceledException)
        {
            return true;
        }
    }

    /// <summary>
    /// Waits for the server to close the connection and returns its close status (null when the
    /// connection broke without a close frame). Fails when it stays open.
    /// </summary>
    public async Task<WebSocketCloseStatus?> ClosedAsync(TimeSpan? wait = null)
        => await _closed.Task.WaitAsync(wait ?? DefaultWait);

    public bool IsClosed => _closed.Task.IsCompleted;

    /// <summary>Joins a namespace and returns the socket id of the answer, which must be exactly "40/ns,{"sid":"..."}".</summary>
    public async Task<string> JoinAsync(string ns, string? auth = null)
    {
        await SendAsync(ns == "/" ? "40" + auth : $"40{ns},{auth}");
        var answer = await ReceiveAsync();
        var prefix = ns == "/" ? "40" : $"40{ns},";
        Assert.StartsWith(prefix, answer, StringComparison.Ordinal);
        var match = ConnectAnswer().Match(answer[prefix.Length..]);
        Assert.True(match.Success, "Not a connect answer: " + answer);
        return match.Groups[1].Value;
    }

    /// <summary>Closes from the client side with a close frame and waits for the server's answer.</summary>
    public async Task CloseAsync()
    {
        using var timeout = new CancellationTokenSource(DefaultWait);
        await _sendLock.WaitAsync();
        try
        {
            await _socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, null, timeout.Token);
        }
        finally
        {
            _sendLock.Release();
        }
        await _closed.Task.WaitAsync(DefaultWait);
    }

    public async ValueTask DisposeAsync()
    {
        _socket.Abort();
        await _reader;
        _socket.Dispose();
        _sendLock.Dispose();
    }

    private async Task ReadLoopAsync()
    {
        var buffer = new byte[64 * 1024];
        var message = new MemoryStream();
        try
        {
            while (true)
            {
                var result = await _socket.ReceiveAsync(buffer, CancellationToken.None);
                if (result.MessageType == WebSocketMessageType.Close)
                {
                    ClosedAt = DateTime.UtcNow;
                    _closed.TrySetResult(result.CloseStatus);
                    if (_socket.State == WebSocketState.CloseReceived)
                        await _socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, null, CancellationToken.None);
                    return;
                }
                message.Write(buffer, 0, result.Count);
                if (!result.EndOfMessage)
                    continue;
                // A binary frame is reported as "bin:" and its bytes in hex, in its place among the texts.
                var text = result.MessageType == WebSocketMessageType.Binary
                    ? "bin:" + Convert.ToHexString(message.GetBuffer(), 0, (int)message.Length)
                    : Encoding.UTF8.GetString(message.GetBuffer(), 0, (int)message.Length);
                message.SetLength(0);
                if (AutoPong && text == "2")
                    await SendAsync("3");
                else
                    _messages.Writer.TryWrite(text);
            }
        }
        catch (Exception ex) when (ex is WebSocketException or ObjectDisposedException or OperationCanceledException)
        {
            ClosedAt ??= DateTime.UtcNow;
            _closed.TrySetResult(null);
        }
        finally
        {
            _messages.Writer.TryComplete();
        }
    }

    [GeneratedRegex("^0\\{\"sid\":\"([A-Za-z0-9_-]+)\"")]
    private static partial Regex OpenSid();

    [GeneratedRegex("^\\{\"sid\":\"([A-Za-z0-9_-]{20})\"\\}$")]
    private static partial Regex ConnectAnswer();

    /// <summary>
    /// Sends an HTTP request to the socket path exactly as written (optionally as a WebSocket
    /// upgrade) and returns the status, the content type and the body.
    /// </summary>
    public static async Task<(int Status, string? ContentType, string Body)> RawHandshake(Uri root, string method, string query, bool upgrade)
    {
        using var client = new TcpClient();
        await client.ConnectAsync(System.Net.IPAddress.Loopback, root.Port);
        await using var stream = client.GetStream();
        var request = new StringBuilder($"{method} /socket.io/?{query} HTTP/1.1\r\nHost: 127.0.0.1:{root.Port}\r\n");
        request.Append(upgrade
            ? "Connection: Upgrade\r\nUpgrade: websocket\r\nSec-WebSocket-Version: 13\r\nSec-WebSocket-Key: dGhlIHNhbXBsZSBub25jZQ==\r\n"
            : "Connection: close\r\n");
        if (method == "POST")
            request.Append("Content-Length: 0\r\n");
        request.Append("\r\n");
        await stream.WriteAsync(Encoding.ASCII.GetBytes(request.ToString()));

        // Headers up to the blank line, then exactly Content-Length bytes.
        var head = new List<byte>();
        var one = new byte[1];
        while (!EndsWithBlankLine(head))
        {
            if (await stream.ReadAsync(one) == 0)
                break;
            head.Add(one[0]);
        }
        var lines = Encoding.ASCII.GetString([.. head]).Split("\r\n");
        var status = int.Parse(lines[0].Split(' ')[1], System.Globalization.CultureInfo.InvariantCulture);
        string? Header(string name) => lines.Skip(1).Where(l => l.StartsWith(name + ":", StringComparison.OrdinalIgnoreCase))
            .Select(l => l[(name.Length + 1)..].Trim()).FirstOrDefault();
        var length = int.Parse(Header("Content-Length") ?? "0", System.Globalization.CultureInfo.InvariantCulture);
        var body = new byte[length];
        await stream.ReadExactlyAsync(body);
        return (status, Header("Content-Type"), Encoding.UTF8.GetString(body));

        static bool EndsWithBlankLine(List<byte> bytes)
            => bytes.Count >= 4 && bytes[^4] == '\r' && bytes[^3] == '\n' && bytes[^2] == '\r' && bytes[^1] == '\n';
    }
}
