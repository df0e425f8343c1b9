/*
 * Serves canned HTTP/1.1 replies on a loopback port, so tests can drive real network code and then
 * inspect what arrived. The constructor starts listening and launches an accept loop; each
 * connection gets its own task, which reads a request, queues it in Requests, asks the test's
 * handler for a reply, writes it and goes on with the same connection. The handler therefore runs
 * on those tasks, and two connections can call it at once. One cancellation source, triggered by
 * DisposeAsync, ends the accept loop, the reads and the waits.
 */
using System.Collections.Concurrent;
using System.Globalization;
using System.Net;
using System.Net.Security;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using System.Text;

namespace Casino.Game.Tests.Net;

/// <summary>What the test backend answers to one request.</summary>
internal sealed record TestReply(int Status = 200, string Body = "", string? Reason = null, string ContentType = "application/json")
{
    /// <summary>A body of raw bytes (a picture) instead of <see cref="Body"/>.</summary>
    public byte[]? Bytes { get; init; }

    /// <summary>Wait this long before answering.</summary>
    public TimeSpan Delay { get; init; }
    /// <summary>Never answer (until the server is disposed).</summary>
    public bool Hang { get; init; }
    /// <summary>Close the connection without answering.</summary>
    public bool Drop { get; init; }
    /// <summary>Extra response header lines ("Location: ...").</summary>
    public string[] Headers { get; init; } = [];

    public static TestReply Json(string body, int status = 200) => new(status, body);
}

/// <summary>A request as it arrived on the socket.</summary>
internal sealed record TestRequest(string RequestLine, IReadOnlyList<KeyValuePair<string, string>> Headers, byte[] Body)
{
    /// <summary>
    /// "POST /api/x HTTP/1.1" splits at the spaces into method, target and version, so part 0 is
    /// "POST" and part 1 is "/api/x".
    /// </summary>
    public string Method => RequestLine.Split(' ')[0];
    public string Target => RequestLine.Split(' ')[1];
    /// <summary>
    /// Bytes that are not valid UTF-8 decode to replacement characters, so compare Body itself for
    /// binary uploads.
    /// </summary>
    public string BodyText => Encoding.UTF8.GetString(Body);

    /// <summary>
    /// Names match whatever their case, the first of several equal headers wins, and a missing one
    /// gives null.
    /// </summary>
    public string? Header(string name) =>
        Headers.Where(h => h.Key.Equals(name, StringComparison.OrdinalIgnoreCase)).Select(h => h.Value).FirstOrDefault();

    /// <summary>The parts of a multipart form body, in wire order.</summary>
    public IReadOnlyList<KeyValuePair<string, string>> FormFields()
    {
        // A missing header becomes "" so that the assertion below reports it.
        var type = Header("Content-Type") ?? "";
        Assert.StartsWith("multipart/form-data", type, StringComparison.Ordinal);
        // Takes all that follows "boundary=", so the boundary has to be the header's last
        // parameter; quotes around it are removed.
        var boundary = type.Split("boundary=")[1].Trim('"');
        var fields = new List<KeyValuePair<string, string>>();
        // With two fields the split gives four pieces: the empty text before the first delimiter,
        // the two sections, and the "--\r\n" that ends the closing delimiter. A body cut short
        // fails the next assertion, and [1..^1] keeps just the two sections.
        var sections = BodyText.Split("--" + boundary);
        Assert.Equal("--\r\n", sections[^1]);
        foreach (var section in sections[1..^1])
        {
            var split = section.IndexOf("\r\n\r\n", StringComparison.Ordinal);
            if (section.Trim().Length == 0) continue;
            var head = section[..split];
            var value = section[(split + 4)..];
            Assert.EndsWith("\r\n", value, StringComparison.Ordinal);
            // From name="user_id" this keeps user_id: the cut at ";" or the line end drops further
            // parameters and headers, then the quotes go.
            var name = head.Split("name=")[1].Split(';', '\r')[0].Trim('"');
            // The last CRLF belongs to the delimiter that follows, not to the value.
            fields.Add(new(name, value[..^2]));
        }
        return fields;
    }
}

/// <summary>
/// A small HTTP/1.1 server on 127.0.0.1 that records every request byte for byte and answers
/// what the test's handler says, optionally over TLS with a certificate nobody trusts.
/// </summary>
internal sealed class TestBackend : IAsyncDisposable
{
    private readonly TcpListener _listener;
    private readonly CancellationTokenSource _stop = new();
    private readonly Task _accepting;
    private readonly Func<TestRequest, TestReply> _answer;
    /// <summary>
    /// Null means plain HTTP; the scheme in Root, Thumbprint and the handshake in ServeAsync all
    /// follow from it.
    /// </summary>
    private readonly X509Certificate2? _certificate;

    public TestBackend(Func<TestRequest, TestReply> answer, bool tls = false)
    {
        _answer = answer;
        if (tls) _certificate = SelfSigned();
        // Port 0 makes the system choose a free port, so servers running side by side do not
        // collide. The real number can be read only after Start.
        _listener = new TcpListener(IPAddress.Loopback, 0);
        _listener.Start();
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        // Started last, because the connection tasks read _answer and _certificate.
        _accepting = Task.Run(AcceptAsync);
    }

    public TestBackend(TestReply always, bool tls = false) : this(_ => always, tls)
    {
    }

    public int Port { get; }

    /// <summary>The TLS certificate's SHA-1 hash in hex; null without TLS.</summary>
    public string? Thumbprint => _certificate?.GetCertHashString();

    /// <summary>The root, ending with "/", as the admin host's root does.</summary>
    public string Root => string.Create(CultureInfo.InvariantCulture, $"{(_certificate is null ? "http" : "https")}://127.0.0.1:{Port}/");

    /// <summary>
    /// Filled by the connection tasks while the test reads it, hence the concurrent queue. A
    /// request is added before its handler runs, so hung and dropped ones are recorded too.
    /// </summary>
    public ConcurrentQueue<TestRequest> Requests { get; } = new();

    /// <summary>
    /// Fails on no request and also on a second one, so it catches unwanted retries.
    /// </summary>
    public TestRequest Single() => Assert.Single(Requests);

    public async ValueTask DisposeAsync()
    {
        // Cancelling first releases the accept loop and the hanging replies. Awaiting the loop
        // then lets an unexpected exception surface, while the three kinds that a normal stop can
        // raise are swallowed.
        await _stop.CancelAsync();
        _listener.Stop();
        try { await _accepting; }
        catch (OperationCanceledException) { }
        catch (ObjectDisposedException) { }
        catch (SocketException) { }
        _stop.Dispose();
        _certificate?.Dispose();
    }

    private async Task AcceptAsync()
    {
        while (!_stop.IsCancellationRequested)
        {
            var client = await _listener.AcceptTcpClientAsync(_stop.Token);
            // Not awaited, so a reply that hangs or waits does not keep other connections from
            // being served.
            _ = Task.Run(() => ServeAsync(client));
        }
    }

    private async Task ServeAsync(TcpClient client)
    {
        // Closes the socket on each way out; for a Drop reply this is what the client sees instead
        // of an answer.
        using var _ = client;
        try
        {
            Stream stream = client.GetStream();
            if (_certificate is not null)
            {
                var ssl = new SslStream(stream);
                await ssl.AuthenticateAsServerAsync(_certificate);
                stream = ssl;
            }
            // One reader serves the whole connection, since it may already hold the first bytes of
            // the next request.
            var reader = new RequestReader(stream);
            while (!_stop.IsCancellationRequested)
            {
                var request = await reader.ReadAsync(_stop.Token);
                if (request is null) return;
                Requests.Enqueue(request);
                var reply = _answer(request);
                // This wait ends only by cancellation, whose exception skips the write.
                if (reply.Hang) await Task.Delay(Timeout.Infinite, _stop.Token);
                if (reply.Delay > TimeSpan.Zero) await Task.Delay(reply.Delay, _stop.Token);
                if (reply.Drop) return;
                await WriteAsync(stream, reply);
            }
        }
        catch (Exception e) when (e is IOException or OperationCanceledException or SocketException or ObjectDisposedException
                                      or System.Security.Authentication.AuthenticationException)
        {
            // The client went away, or the test ended.
        }
    }

    private static async Task WriteAsync(Stream stream, TestReply reply)
    {
        // Bytes wins over Body. The text is encoded before the head is built because
        // Content-Length counts bytes: "é" is one character but two bytes.
        var body = reply.Bytes ?? Encoding.UTF8.GetBytes(reply.Body);
        var reason = reply.Reason ?? ReasonFor(reply.Status);
        var head = new StringBuilder()
            .Append(CultureInfo.InvariantCulture, $"HTTP/1.1 {reply.Status} {reason}\r\n")
            .Append(CultureInfo.InvariantCulture, $"Content-Type: {reply.ContentType}\r\n")
            .Append(CultureInfo.InvariantCulture, $"Content-Length: {body.Length}\r\n");
        foreach (var line in reply.Headers) head.Append(line).Append("\r\n");
        head.Append("\r\n");
        await stream.WriteAsync(Encoding.ASCII.GetBytes(head.ToString()));
        await stream.WriteAsync(body);
        await stream.FlushAsync();
    }

    /// <summary>
    /// The phrase reaches clients in the status line, and WebRequestTests expects "Internal Server
    /// Error" in its error text. A code without an entry gets "Status".
    /// </summary>
    public static string ReasonFor(int status) => status switch
    {
        200 => "OK",
        302 => "Found",
        304 => "Not Modified",
        404 => "Not Found",
        500 => "Internal Server Error",
        502 => "Bad Gateway",
        _ => "Status",
    };

    private static X509Certificate2 SelfSigned()
    {
        using var key = RSA.Create(2048);
        var request = new CertificateRequest("CN=127.0.0.1", key, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
        var names = new SubjectAlternativeNameBuilder();
        names.AddIpAddress(IPAddress.Loopback);
        request.CertificateExtensions.Add(names.Build());
        using var cert = request.CreateSelfSigned(DateTimeOffset.UtcNow.AddDays(-1), DateTimeOffset.UtcNow.AddDays(1));
        return X509CertificateLoader.LoadPkcs12(cert.Export(X509ContentType.Pfx), null);
    }

    /// <summary>Reads requests off one connection: head lines, then a body of Content-Length bytes.</summary>
    private sealed class RequestReader(Stream stream)
    {
        private readonly byte[] _buffer = new byte[64 * 1024];
        /// <summary>
        /// Bytes received but not yet used; between calls its first byte is the start of the next
        /// request.
        /// </summary>
        private readonly MemoryStream _pending = new();

        /// <summary>
        /// Gives null when the client closes before a whole request has arrived.
        /// </summary>
        public async Task<TestRequest?> ReadAsync(CancellationToken ct)
        {
            int headEnd;
            // Looks before it reads, because bytes left from the last call may already hold a
            // complete head.
            while ((headEnd = IndexOfHeadEnd()) < 0)
            {
                if (!await FillAsync(ct)) return null;
            }
            var all = _pending.ToArray();
            var lines = Encoding.ASCII.GetString(all, 0, headEnd).Split("\r\n");
            var headers = lines[1..].Select(l => l.Split(':', 2)).Select(p => new KeyValuePair<string, string>(p[0], p[1].Trim())).ToList();
            // Without the header FirstOrDefault gives a default pair whose Value is null, which is
            // read as length 0.
            var lengthText = headers.FirstOrDefault(h => h.Key.Equals("Content-Length", StringComparison.OrdinalIgnoreCase)).Value;
            Assert.DoesNotContain(headers, h => h.Key.Equals("Transfer-Encoding", StringComparison.OrdinalIgnoreCase));
            int length = lengthText is null ? 0 : int.Parse(lengthText, CultureInfo.InvariantCulture);
            int bodyStart = headEnd + 4;
            while (_pending.Length < bodyStart + length)
            {
                if (!await FillAsync(ct)) return null;
            }
            // Taken again because FillAsync may have added bytes. With headEnd 100, length 20 and
            // 150 bytes pending, the body is 104 to 124 and the last 26 bytes are written back for
            // the next request.
            all = _pending.ToArray();
            var body = all[bodyStart..(bodyStart + length)];
            _pending.SetLength(0);
            _pending.Write(all, bodyStart + length, all.Length - bodyStart - length);
            return new TestRequest(lines[0], headers, body);
        }

        private int IndexOfHeadEnd() => _pending.ToArray().AsSpan().IndexOf("\r\n\r\n"u8);

        private async Task<bool> FillAsync(CancellationToken ct)
        {
            // A read of 0 bytes means that the other side has closed its end.
            int n = await stream.ReadAsync(_buffer, ct);
            if (n == 0) return false;
            _pending.Write(_buffer, 0, n);
            return true;
        }
    }
}
