/*
 * Serves files over raw sockets so that tests can produce replies an ordinary web server would not
 * send. An accept loop hands each connection to its own task, which reads one GET, decodes the
 * path, counts it, applies whichever switches are set for that path and closes the connection.
 * Tests change the switches from their own thread while replies run, hence the concurrent
 * dictionaries. A Gate lets a test stop one reply partway, act, and then let it finish.
 */
using System.Collections.Concurrent;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Casino.Engine.Tests.Content;

/// <summary>
/// A minimal HTTP/1.1 content host on 127.0.0.1 serving a folder laid out like a built content
/// root under "/content/", with switches to fail, damage or hold replies.
/// </summary>
internal sealed class TestContentServer : IAsyncDisposable
{
    private readonly TcpListener _listener;
    private readonly CancellationTokenSource _stop = new();
    private readonly Task _accepting;
    /// <summary>
    /// Gates waiting for a request, by decoded path. The reply that uses a gate removes it.
    /// </summary>
    private readonly ConcurrentDictionary<string, Gate> _gates = new(StringComparer.Ordinal);

    public TestContentServer(string root)
    {
        Root = root;
        _listener = new TcpListener(IPAddress.Loopback, 0);
        // Listening has to start before BaseAddress is built, because the real port is known only
        // after binding to port 0.
        _listener.Start();
        BaseAddress = new Uri($"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/");
        _accepting = Task.Run(AcceptAsync);
    }

    public string Root { get; }
    public Uri BaseAddress { get; }

    /// <summary>When set, every request answers this status with an empty body.</summary>
    public int? FailStatus { get; set; }

    /// <summary>Files (paths after "content/") served with one byte changed.</summary>
    public ConcurrentDictionary<string, bool> Corrupt { get; } = new(StringComparer.Ordinal);

    /// <summary>Files announced whole but cut off halfway by closing the connection.</summary>
    public ConcurrentDictionary<string, bool> Cut { get; } = new(StringComparer.Ordinal);

    /// <summary>Files served honestly short: the length header matches the fewer bytes sent.</summary>
    public ConcurrentDictionary<string, bool> Short { get; } = new(StringComparer.Ordinal);

    /// <summary>Requests seen per path after "content/", decoded.</summary>
    public ConcurrentDictionary<string, int> Requests { get; } = new(StringComparer.Ordinal);

    /// <summary>
    /// Gives 0 for a path never requested. The path is the decoded form without "content/", such as
    /// "catalog.json".
    /// </summary>
    public int RequestsFor(string path) => Requests.GetValueOrDefault(path);

    /// <summary>The next reply for <paramref name="path"/> sends <paramref name="afterBytes"/> bytes, then waits for the gate.</summary>
    public Gate Hold(string path, int afterBytes)
    {
        var gate = new Gate(afterBytes);
        // Must be in place before the request arrives. A second call for the same path replaces a
        // gate that no reply has taken yet.
        _gates[path] = gate;
        return gate;
    }

    public async ValueTask DisposeAsync()
    {
        // Cancelling ends the pending accept, which is what lets the loop awaited below finish.
        await _stop.CancelAsync();
        _listener.Stop();
        foreach (var gate in _gates.Values)
            gate.Open();
        // Stopping shows up in the loop as one of these exceptions, so they count as a normal end.
        // The token source is disposed only afterwards, since the loop reads its token.
        try { await _accepting; }
        catch (OperationCanceledException) { }
        catch (ObjectDisposedException) { }
        catch (SocketException) { }
        _stop.Dispose();
    }

    private async Task AcceptAsync()
    {
        while (!_stop.IsCancellationRequested)
        {
            var client = await _listener.AcceptTcpClientAsync(_stop.Token);
            // Not awaited, so a reply held at a gate does not block other connections.
            _ = Task.Run(() => ServeAsync(client));
        }
    }

    private async Task ServeAsync(TcpClient client)
    {
        // Disposing the client closes the connection. For a Cut file this is the moment the client
        // learns that the rest will not come.
        using (client)
        {
            // A client that hangs up mid-reply, for instance after a cancelled download, surfaces
            // here as an I/O error and ends only this connection.
            try
            {
                var stream = client.GetStream();
                var target = await ReadRequestTargetAsync(stream);
                if (target is null)
                    return;
                await AnswerAsync(stream, target);
            }
            catch (IOException) { }
            catch (SocketException) { }
            catch (ObjectDisposedException) { }
        }
    }

    /// <summary>
    /// Returns the raw target, so "GET /content/catalog.json HTTP/1.1" gives
    /// "/content/catalog.json". Null means the peer closed early, the head grew past 16,384
    /// characters or the request was not a three-part GET; the caller then closes without replying.
    /// </summary>
    private static async Task<string?> ReadRequestTargetAsync(NetworkStream stream)
    {
        var head = new StringBuilder();
        var buffer = new byte[1];
        // Reading byte by byte is slow but stops exactly at the blank line that ends the head.
        while (!head.ToString().EndsWith("\r\n\r\n", StringComparison.Ordinal))
        {
            if (await stream.ReadAsync(buffer) == 0 || head.Length > 16_384)
                return null;
            head.Append((char)buffer[0]);
        }
        var requestLine = head.ToString().Split("\r\n")[0].Split(' ');
        return requestLine.Length == 3 && requestLine[0] == "GET" ? requestLine[1] : null;
    }

    private async Task AnswerAsync(NetworkStream stream, string target)
    {
        const string prefix = "/content/";
        if (!target.StartsWith(prefix, StringComparison.Ordinal))
        {
            await WriteHeadAsync(stream, 404, 0);
            return;
        }
        // Split first and unescape afterwards, so an escaped slash stays inside its segment.
        // "Sprites/Big%20Win%20%231.png" becomes "Sprites/Big Win #1.png".
        var segments = target[prefix.Length..].Split('/').Select(Uri.UnescapeDataString).ToArray();
        var path = string.Join('/', segments);
        // Counted before the failure and existence checks, so requests answered with FailStatus or
        // 404 under the prefix count as well.
        Requests.AddOrUpdate(path, 1, (_, n) => n + 1);

        if (FailStatus is { } status)
        {
            await WriteHeadAsync(stream, status, 0);
            return;
        }
        var file = Path.Combine([Root, .. segments]);
        if (segments.Any(s => s is "" or "." or "..") || !File.Exists(file))
        {
            await WriteHeadAsync(stream, 404, 0);
            return;
        }

        // Read anew for each request, so a test may rewrite served files while the server runs.
        // The damage below changes only this copy.
        var body = await File.ReadAllBytesAsync(file);
        // XOR with a non-zero value is certain to change the byte, while the length stays right,
        // so only a content check can notice.
        if (Corrupt.ContainsKey(path) && body.Length > 0)
            body[body.Length / 2] ^= 0x5A;
        if (Short.ContainsKey(path))
            body = body[..(body.Length / 2)];
        // Taken after Short and before Cut, and that order is the difference between them. For
        // 40,000 bytes, Short announces and sends 20,000, while Cut announces 40,000 and sends
        // 20,000.
        var announced = body.Length;
        if (Cut.ContainsKey(path))
            body = body[..(body.Length / 2)];

        await WriteHeadAsync(stream, 200, announced);
        // TryRemove makes the hold apply to one reply; a retry of the same path runs straight
        // through.
        if (_gates.TryRemove(path, out var gate))
        {
            // Clamped, so a gate set beyond the end of the body sends everything and then still
            // waits.
            var first = Math.Min(gate.AfterBytes, body.Length);
            await stream.WriteAsync(body.AsMemory(0, first));
            // Flushed before MarkReached, so a test woken by Reached knows the first part has been
            // sent.
            await stream.FlushAsync();
            gate.MarkReached();
            await gate.Opened;
            await stream.WriteAsync(body.AsMemory(first));
        }
        else
        {
            await stream.WriteAsync(body);
        }
        await stream.FlushAsync();
    }

    /// <summary>
    /// Sends the status line and headers alone; the caller writes any body. "Connection: close"
    /// matches the one request served per connection.
    /// </summary>
    private static Task WriteHeadAsync(NetworkStream stream, int status, int length)
    {
        var head = string.Create(CultureInfo.InvariantCulture,
            $"HTTP/1.1 {status} X\r\nContent-Length: {length}\r\nContent-Type: application/octet-stream\r\nConnection: close\r\n\r\n");
        return stream.WriteAsync(Encoding.ASCII.GetBytes(head)).AsTask();
    }

    /// <summary>
    /// A two-way signal between a test and one held reply: the server completes Reached, the test
    /// completes Opened. Continuations run asynchronously so neither side runs the other's code
    /// inside its own call, and the Try methods make repeated calls harmless.
    /// </summary>
    internal sealed class Gate(int afterBytes)
    {
        private readonly TaskCompletionSource _reached = new(TaskCreationOptions.RunContinuationsAsynchronously);
        private readonly TaskCompletionSource _opened = new(TaskCreationOptions.RunContinuationsAsynchronously);

        public int AfterBytes { get; } = afterBytes;

        /// <summary>Completes once the first part of the reply is on the wire.</summary>
        public Task Reached => _reached.Task;

        public Task Opened => _opened.Task;

        public void Open() => _opened.TrySetResult();

        public void MarkReached() => _reached.TrySetResult();
    }
}
