using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Net.Security;
using System.Net.WebSockets;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using System.Text;
using System.Text.Json;

namespace Casino.Engine.Tests.Net;

/// <summary>An event or ack a client sent, as the server read it.</summary>
internal sealed record ServerReceived(string Namespace, string Event, IReadOnlyList<string> Args, int? AckId, TestSocketServer.Peer Peer);

/// <summary>
/// Just enough of an Engine.IO v4 / Socket.IO v5 server over websockets for the client's tests:
/// the open packet, server pings, namespace connect and refusal, events both ways, acks, close,
/// raw text for garbage, and stop/restart on the same port. Not a conformant server: it trusts
/// its client and keeps no rooms.
/// </summary>
internal sealed class TestSocketServer : IAsyncDisposable
{
    private readonly ConcurrentDictionary<Peer, byte> _peers = new();
    private TcpListener? _listener;
    private CancellationTokenSource? _stop;
    private Task _accepting = Task.CompletedTask;
    private int _nextSid;

    private TestSocketServer(int port) => Port = port;

    public int Port { get; private set; }

    /// <summary>When set, connections are TLS with this certificate.</summary>
    public X509Certificate2? Certificate { get; init; }

    public string Root => (Certificate == null ? "http" : "https") + "://127.0.0.1:" + Port.ToString(CultureInfo.InvariantCulture);

    /// <summary>Namespaces a client may join; any other is refused with a CONNECT_ERROR.</summary>
    public ConcurrentDictionary<string, byte> Namespaces { get; } = new(StringComparer.Ordinal);

    public int PingIntervalMs { get; set; } = 25000;
    public int PingTimeoutMs { get; set; } = 20000;

    /// <summary>Off: the server stops pinging (and stops checking pongs), as a stuck server would.</summary>
    public bool SendPings { get; set; } = true;

    /// <summary>How an event with an ack id is answered: the JSON arguments of the ack, or null for none.</summary>
    public Func<ServerReceived, string[]?> AckReply { get; set; } = r => [.. r.Args];

    /// <summary>Every message clients sent after the handshake, as text; a binary frame as "bin:" and its bytes in hex.</summary>
    public ConcurrentQueue<string> Frames { get; } = new();

    /// <summary>Events clients sent, in arrival order.</summary>
    public ConcurrentQueue<ServerReceived> Received { get; } = new();

    /// <summary>The query string and CONNECT payload of each request and namespace join.</summary>
    public ConcurrentQueue<string> Queries { get; } = new();
    public ConcurrentQueue<(string Namespace, string Auth)> Joins { get; } = new();

    /// <summary>Websocket upgrades accepted since the server was made (restarts included).</summary>
    public int Handshakes => Volatile.Read(ref _handshakes);

    private int _handshakes;
    private long _lastPingSentAt = Stopwatch.GetTimestamp();

    /// <summary>Wall time since the last ping went out on any connection (or since the server started).</summary>
    public TimeSpan SinceLastPing => Stopwatch.GetElapsedTime(Interlocked.Read(ref _lastPingSentAt));

    public IReadOnlyCollection<Peer> Peers => [.. _peers.Keys];

    /// <summary>Peers joined to a namespace right now.</summary>
    public IReadOnlyList<Peer> JoinedTo(string ns) => [.. _peers.Keys.Where(p => p.Joined.ContainsKey(ns))];

    public bool IsRunning => _listener != null;

    public static TestSocketServer Start(params string[] namespaces) => Start(null, namespaces);

    public static TestSocketServer Start(X509Certificate2? certificate, params string[] namespaces)
    {
        var server = new TestSocketServer(0) { Certificate = certificate };
        foreach (var ns in namespaces) server.Namespaces[ns] = 0;
        server.Listen();
        return server;
    }

    private void Listen()
    {
        var listener = new TcpListener(IPAddress.Loopback, Port);
        listener.Server.SetSocketOption(SocketOptionLevel.Socket, SocketOptionName.ReuseAddress, true);
        listener.Start();
        Port = ((IPEndPoint)listener.LocalEndpoint).Port;
        _listener = listener;
        _stop = new CancellationTokenSource();
        var token = _stop.Token;
        _accepting = Task.Run(() => AcceptAsync(listener, token));
    }

    /// <summary>Drops every connection without a goodbye and stops listening, as a crashed server.</summary>
    public async Task StopAsync()
    {
        var listener = _listener;
        if (listener == null) return;
        _listener = null;
        await _stop!.CancelAsync();
        listener.Stop();
        foreach (var peer in _peers.Keys) peer.Abort();
        _peers.Clear();
        try { await _accepting; }
        catch (OperationCanceledException) { }
        catch (ObjectDisposedException) { }
        catch (SocketException) { }
        _stop.Dispose();
        _stop = null;
    }

    /// <summary>Listens again on the same port.</summary>
    public void Restart()
    {
        if (_listener != null) return;
        Listen();
    }

    /// <summary>Sends an event to every client joined to the namespace; arguments are JSON texts.</summary>
    public async Task EmitAsync(string ns, string evt, params string[] jsonArgs)
    {
        foreach (var peer in JoinedTo(ns))
            await peer.EmitAsync(ns, evt, jsonArgs);
    }

    public ValueTask DisposeAsync() => new(StopAsync());

    private async Task AcceptAsync(TcpListener listener, CancellationToken stop)
    {
        while (!stop.IsCancellationRequested)
        {
            var client = await listener.AcceptTcpClientAsync(stop);
            _ = Task.Run(() => ServeAsync(client, stop), CancellationToken.None);
        }
    }

    private async Task ServeAsync(TcpClient client, CancellationToken stop)
    {
        Peer? peer = null;
        try
        {
            client.NoDelay = true;
            Stream stream = client.GetStream();
            if (Certificate != null)
            {
                var tls = new SslStream(stream);
                await tls.AuthenticateAsServerAsync(Certificate);
                stream = tls;
            }
            var request = await ReadRequestAsync(stream, stop);
            if (request == null) { client.Dispose(); return; }
            var (target, headers) = request.Value;
            int q = target.IndexOf('?', StringComparison.Ordinal);
            string query = q < 0 ? "" : target[(q + 1)..];
            Queries.Enqueue(query);
            var args = ParseQuery(query);
            if (args.GetValueOrDefault("EIO") != "4" || args.GetValueOrDefault("transport") != "websocket"
                || !headers.TryGetValue("sec-websocket-key", out var key))
            {
                await WriteAsync(stream, "HTTP/1.1 400 Bad Request\r\nContent-Length: 0\r\nConnection: close\r\n\r\n", stop);
                client.Dispose();
                return;
            }
            string accept = Convert.ToBase64String(SHA1.HashData(Encoding.ASCII.GetBytes(key + "258EAFA5-E914-47DA-95CA-C5AB0DC85B11")));
            await WriteAsync(stream, "HTTP/1.1 101 Switching Protocols\r\nUpgrade: websocket\r\nConnection: Upgrade\r\n"
                + "Sec-WebSocket-Accept: " + accept + "\r\n\r\n", stop);
            var ws = WebSocket.CreateFromStream(stream, new WebSocketCreationOptions { IsServer = true, KeepAliveInterval = TimeSpan.Zero });
            string sid = "s" + Interlocked.Increment(ref _nextSid).ToString(CultureInfo.InvariantCulture);
            peer = new Peer(this, client, ws, sid);
            _peers[peer] = 0;
            Interlocked.Increment(ref _handshakes);
            await peer.RunAsync(stop);
        }
        catch (Exception e) when (e is IOException or SocketException or WebSocketException or OperationCanceledException
            or ObjectDisposedException or System.Security.Authentication.AuthenticationException)
        {
            // the client or the test went away
        }
        finally
        {
            if (peer != null) _peers.TryRemove(peer, out _);
            client.Dispose();
        }
    }

    private static async Task<(string Target, Dictionary<string, string> Headers)?> ReadRequestAsync(Stream stream, CancellationToken stop)
    {
        var bytes = new List<byte>();
        var one = new byte[1];
        while (bytes.Count < 16384)
        {
            int n = await stream.ReadAsync(one, stop);
            if (n == 0) return null;
            bytes.Add(one[0]);
            int c = bytes.Count;
            if (c >= 4 && bytes[c - 4] == '\r' && bytes[c - 3] == '\n' && bytes[c - 2] == '\r' && bytes[c - 1] == '\n') break;
        }
        var lines = Encoding.ASCII.GetString([.. bytes]).Split("\r\n");
        var first = lines[0].Split(' ');
        if (first.Length < 2) return null;
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var line in lines.Skip(1))
        {
            int colon = line.IndexOf(':', StringComparison.Ordinal);
            if (colon > 0) headers[line[..colon].Trim()] = line[(colon + 1)..].Trim();
        }
        return (first[1], headers);
    }

    private static Dictionary<string, string> ParseQuery(string query)
    {
        var result = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var part in query.Split('&', StringSplitOptions.RemoveEmptyEntries))
        {
            int eq = part.IndexOf('=', StringComparison.Ordinal);
            if (eq > 0) result[Uri.UnescapeDataString(part[..eq])] = Uri.UnescapeDataString(part[(eq + 1)..]);
        }
        return result;
    }

    private static Task WriteAsync(Stream stream, string text, CancellationToken stop) =>
        stream.WriteAsync(Encoding.ASCII.GetBytes(text), stop).AsTask();

    /// <summary>A certificate for 127.0.0.1 that nobody trusts.</summary>
    public static X509Certificate2 SelfSigned()
    {
        using var key = RSA.Create(2048);
        var request = new CertificateRequest("CN=127.0.0.1", key, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
        var names = new SubjectAlternativeNameBuilder();
        names.AddIpAddress(IPAddress.Loopback);
        request.CertificateExtensions.Add(names.Build());
        using var made = request.CreateSelfSigned(DateTimeOffset.UtcNow.AddDays(-1), DateTimeOffset.UtcNow.AddDays(1));
        return X509CertificateLoader.LoadPkcs12(made.Export(X509ContentType.Pfx), null);
    }

    /// <summary>One websocket client of the server.</summary>
    internal sealed class Peer(TestSocketServer server, TcpClient tcp, WebSocket ws, string sid)
    {
        private readonly SemaphoreSlim _sendLock = new(1, 1);
        private long _lastPong = Environment.TickCount64;

        public string Sid { get; } = sid;

        /// <summary>Namespaces this peer joined, with the socket id given for each.</summary>
        public ConcurrentDictionary<string, string> Joined { get; } = new(StringComparer.Ordinal);

        public async Task SendAsync(string text)
        {
            await _sendLock.WaitAsync();
            try
            {
                await ws.SendAsync(Encoding.UTF8.GetBytes(text), WebSocketMessageType.Text, true, CancellationToken.None);
            }
            finally
            {
                _sendLock.Release();
            }
        }

        public async Task SendBinaryAsync(byte[] bytes)
        {
            await _sendLock.WaitAsync();
            try
            {
                await ws.SendAsync(bytes, WebSocketMessageType.Binary, true, CancellationToken.None);
            }
            finally
            {
                _sendLock.Release();
            }
        }

        public Task EmitAsync(string ns, string evt, params string[] jsonArgs) =>
            SendAsync("42" + Prefix(ns) + "[" + string.Join(",", [JsonSerializer.Serialize(evt), .. jsonArgs]) + "]");

        /// <summary>Asks the client to leave the namespace.</summary>
        public Task DisconnectAsync(string ns)
        {
            Joined.TryRemove(ns, out _);
            return SendAsync("41" + Prefix(ns));
        }

        /// <summary>A websocket close frame, then the connection ends.</summary>
        public async Task CloseAsync()
        {
            try
            {
                await _sendLock.WaitAsync();
                try { await ws.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, "bye", CancellationToken.None); }
                finally { _sendLock.Release(); }
            }
            catch (Exception e) when (e is WebSocketException or IOException or ObjectDisposedException) { }
        }

        public void Abort()
        {
            ws.Abort();
            tcp.Dispose();
        }

        internal async Task RunAsync(CancellationToken stop)
        {
            await SendAsync("0" + JsonSerializer.Serialize(new Dictionary<string, object>
            {
                ["sid"] = Sid,
                ["upgrades"] = Array.Empty<string>(),
                ["pingInterval"] = server.PingIntervalMs,
                ["pingTimeout"] = server.PingTimeoutMs,
                ["maxPayload"] = 1000000,
            }));
            using var done = CancellationTokenSource.CreateLinkedTokenSource(stop);
            var pinging = Task.Run(() => PingAsync(done.Token), CancellationToken.None);
            try
            {
                var buffer = new byte[8192];
                var message = new MemoryStream();
                while (ws.State == WebSocketState.Open)
                {
                    var result = await ws.ReceiveAsync(buffer, stop);
                    if (result.MessageType == WebSocketMessageType.Close)
                    {
                        try { await ws.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, "", CancellationToken.None); }
                        catch (Exception e) when (e is WebSocketException or IOException) { }
                        return;
                    }
                    message.Write(buffer, 0, result.Count);
                    if (!result.EndOfMessage) continue;
                    if (result.MessageType == WebSocketMessageType.Binary)
                    {
                        server.Frames.Enqueue("bin:" + Convert.ToHexString(message.GetBuffer(), 0, (int)message.Length));
                        message.SetLength(0);
                        continue;
                    }
                    string text = Encoding.UTF8.GetString(message.GetBuffer(), 0, (int)message.Length);
                    message.SetLength(0);
                    if (text != "3") server.Frames.Enqueue(text);
                    await HandleAsync(text);
                }
            }
            finally
            {
                await done.CancelAsync();
                try { await pinging; }
                catch (OperationCanceledException) { }
            }
        }

        private async Task PingAsync(CancellationToken stop)
        {
            long pingSentAt = 0;
            while (!stop.IsCancellationRequested)
            {
                await Task.Delay(server.PingIntervalMs, stop);
                if (!server.SendPings) { pingSentAt = 0; continue; }
                // The pong of the last ping is overdue by now when the interval is longer than the time-out.
                if (pingSentAt != 0 && Interlocked.Read(ref _lastPong) < pingSentAt
                    && Environment.TickCount64 - pingSentAt > server.PingTimeoutMs)
                {
                    Abort();
                    return;
                }
                pingSentAt = Environment.TickCount64;
                Interlocked.Exchange(ref server._lastPingSentAt, Stopwatch.GetTimestamp());
                try { await SendAsync("2"); }
                catch (Exception e) when (e is WebSocketException or IOException or ObjectDisposedException) { return; }
            }
        }

        private async Task HandleAsync(string text)
        {
            if (text == "3") { Interlocked.Exchange(ref _lastPong, Environment.TickCount64); return; }
            if (text.Length < 2 || text[0] != '4') return;
            char type = text[1];
            int i = 2;
            string ns = "/";
            if (i < text.Length && text[i] == '/')
            {
                int comma = text.IndexOf(',', i);
                ns = comma < 0 ? text[i..] : text[i..comma];
                i = comma < 0 ? text.Length : comma + 1;
            }
            int start = i;
            while (i < text.Length && char.IsAsciiDigit(text[i])) i++;
            int? ackId = i > start ? int.Parse(text[start..i], CultureInfo.InvariantCulture) : null;
            string payload = text[i..];
            switch (type)
            {
                case '0':
                    server.Joins.Enqueue((ns, payload));
                    if (server.Namespaces.ContainsKey(ns))
                    {
                        string id = Sid + "#" + ns;
                        Joined[ns] = id;
                        await SendAsync("40" + Prefix(ns) + "{\"sid\":\"" + id + "\"}");
                    }
                    else
                    {
                        await SendAsync("44" + Prefix(ns) + "{\"message\":\"Invalid namespace\"}");
                    }
                    break;
                case '1':
                    Joined.TryRemove(ns, out _);
                    break;
                case '2':
                    JsonDocument doc;
                    try { doc = JsonDocument.Parse(payload); }
                    catch (JsonException) { return; } // the client under test never sends these
                    using (doc)
                    {
                        if (doc.RootElement.ValueKind != JsonValueKind.Array || doc.RootElement.GetArrayLength() == 0
                            || doc.RootElement[0].ValueKind != JsonValueKind.String) return;
                        var items = doc.RootElement.EnumerateArray().ToList();
                        var received = new ServerReceived(ns, items[0].GetString()!, [.. items.Skip(1).Select(a => a.GetRawText())], ackId, this);
                        server.Received.Enqueue(received);
                        if (ackId is { } id && server.AckReply(received) is { } reply)
                            await SendAsync("43" + Prefix(ns) + id.ToString(CultureInfo.InvariantCulture) + "[" + string.Join(",", reply) + "]");
                    }
                    break;
            }
        }

        private static string Prefix(string ns) => ns == "/" ? "" : ns + ",";
    }
}
