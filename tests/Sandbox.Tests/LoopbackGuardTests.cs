/*
 * Checks that the sandbox judges a request by its Host and Origin headers before answering it, the
 * same way for an API post, a page, content and a socket upgrade. Head writes the request text for
 * one of these kinds, Exchange sends it over a plain TCP connection and returns status and reply,
 * and Complete tells Exchange when the body has ended. Raw requests let the tests send header
 * values that an ordinary client would correct or refuse. ClientWebSocket is used where a real
 * handshake matters.
 */
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Net.WebSockets;
using System.Text;
using Casino.Sandbox.Http;

namespace Casino.Sandbox.Tests;

/// <summary>
/// A web page the player has open can reach 127.0.0.1 too, by posting to it or by a name of its
/// own that resolves there; the sandbox answers only requests that name and come from this machine.
/// </summary>
[Collection(SandboxCollection.Name)]
public sealed class LoopbackGuardTests(SandboxFixture sandbox)
{
    /// <summary>One of each kind of thing the sandbox answers: an API post, a page, content, the socket upgrade.</summary>
    public static TheoryData<string> Kinds => new() { "api", "page", "content", "socket" };

    /// <summary>
    /// A null host or origin leaves that header line out altogether, which is not the same as
    /// sending it empty. The Content-Length of 3 matches the body a=1 and must change with it.
    /// Connection: close lets Exchange read to the end of the reply.
    /// </summary>
    private string Head(string kind, string? host, string? origin)
    {
        var extra = new StringBuilder();
        if (host is not null)
            extra.Append("Host: ").Append(host).Append("\r\n");
        if (origin is not null)
            extra.Append("Origin: ").Append(origin).Append("\r\n");
        return kind switch
        {
            "api" => $"POST /api/User/ping HTTP/1.1\r\n{extra}Token: {TestData.Token}\r\nContent-Type: application/x-www-form-urlencoded\r\nContent-Length: 3\r\nConnection: close\r\n\r\na=1",
            "page" => $"GET /terms-conditions HTTP/1.1\r\n{extra}Connection: close\r\n\r\n",
            "content" => $"GET /content/catalog.json HTTP/1.1\r\n{extra}Connection: close\r\n\r\n",
            "socket" => $"GET /socket.io/?EIO=4&transport=websocket HTTP/1.1\r\n{extra}Connection: Upgrade\r\nUpgrade: websocket\r\n"
                + "Sec-WebSocket-Version: 13\r\nSec-WebSocket-Key: dGhlIHNhbXBsZSBub25jZQ==\r\n\r\n",
            _ => throw new ArgumentOutOfRangeException(nameof(kind)),
        };
    }

    /// <summary>
    /// An accepted upgrade is answered with 101 Switching Protocols, not 200.
    /// </summary>
    private static int Allowed(string kind) => kind == "socket" ? 101 : 200;

    private int Port => sandbox.Host.BaseAddress.Port;

    public static TheoryData<string, string> LoopbackHosts()
    {
        var data = new TheoryData<string, string>();
        foreach (var kind in Kinds)
        {
            foreach (var host in new[] { "127.0.0.1:{port}", "127.0.0.1", "localhost:{port}", "LocalHost", "127.8.9.10:80", "[::1]:{port}", "[::1]" })
                data.Add(kind, host);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(LoopbackHosts))]
    public async Task A_loopback_host_name_with_any_port_is_answered(string kind, string host)
    {
        var (status, _) = await Exchange(Head(kind, host.Replace("{port}", Port.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal), null));

        Assert.Equal(Allowed(kind), status);
    }

    /// <summary>
    /// Nine foreign hosts without an Origin, then seven foreign origins with a good Host, give 16
    /// cases for each kind, 64 in all. Changing one header at a time shows that each check works
    /// without the other.
    /// </summary>
    public static TheoryData<string, string?, string?> Outsiders()
    {
        var data = new TheoryData<string, string?, string?>();
        foreach (var kind in Kinds)
        {
            // Names that merely begin with a loopback name catch a check by prefix. 127.1 and the
            // IPv4 address written as IPv6 are other ways to spell loopback, and they are refused
            // too.
            foreach (var host in new[] { "evil.example", "evil.example:{port}", "127.0.0.1.evil.example:{port}", "localhost.evil.example",
                         "192.168.1.20:{port}", "0.0.0.0:{port}", "127.1:{port}", "[::2]:{port}", "[::ffff:127.0.0.1]:{port}" })
                data.Add(kind, host, null);
            // The word "null" is real header text, which browsers send for a page whose origin
            // they will not name. It is not a missing header.
            foreach (var origin in new[] { "http://evil.example", "https://evil.example:443", "null", "http://127.0.0.1.evil.example",
                         "http://localhost.evil.example:{port}", "file://", "chrome-extension://abcdef" })
                data.Add(kind, "127.0.0.1:{port}", origin);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Outsiders))]
    public async Task A_request_naming_or_coming_from_another_site_is_forbidden(string kind, string? host, string? origin)
    {
        // A null origin passes through as null, so Head leaves the line out. The exclamation mark
        // only quiets the compiler.
        string Fill(string? text) => text?.Replace("{port}", Port.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal)!;

        var (status, reply) = await Exchange(Head(kind, Fill(host), Fill(origin)));

        Assert.Equal(403, status);
        // The refusal has to carry the API's envelope in its body as well as the HTTP status,
        // whatever kind of request it was.
        Assert.Equal((403, "Forbidden"), TestData.EnvelopeOf(reply));
    }

    [Theory]
    [InlineData("http://127.0.0.1:{port}")]
    [InlineData("http://localhost:3000")]
    [InlineData("https://[::1]:8080")]
    public async Task A_page_served_from_this_machine_may_connect_the_socket(string origin)
    {
        using var socket = new ClientWebSocket();
        // ClientWebSocket sends no Origin by itself, so it is set here as a browser would. The
        // rows show that another port or scheme on this machine is accepted.
        socket.Options.SetRequestHeader("Origin", origin.Replace("{port}", Port.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal));

        await socket.ConnectAsync(new Uri($"ws://127.0.0.1:{Port}/socket.io/?EIO=4&transport=websocket"), CancellationToken.None);

        Assert.Equal(WebSocketState.Open, socket.State);
    }

    [Fact]
    public async Task A_socket_upgrade_from_another_site_is_refused()
    {
        using var socket = new ClientWebSocket();
        socket.Options.SetRequestHeader("Origin", "http://evil.example");

        var error = await Assert.ThrowsAsync<WebSocketException>(() =>
            socket.ConnectAsync(new Uri($"ws://127.0.0.1:{Port}/socket.io/?EIO=4&transport=websocket"), CancellationToken.None));
        // The failed handshake surfaces as an exception, and its message is where the status is
        // looked for.
        Assert.Contains("403", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public async Task A_request_without_a_host_is_forbidden()
    {
        // HTTP/1.0 allows a request without Host. Under 1.1 the header is required, and the server
        // could answer 400 itself before the guard ran.
        var (status, _) = await Exchange("GET /terms-conditions HTTP/1.0\r\n\r\n");

        Assert.Equal(403, status);
    }

    /// <summary>
    /// Ports end at 65535, and a colon must be followed by one. Leading zeros, a closing dot, an
    /// open bracket or text after the bracket make the authority unreadable, and that counts as not
    /// loopback.
    /// </summary>
    [Theory]
    [InlineData("localhost:65535", true)]
    [InlineData("localhost:65536", false)]
    [InlineData("localhost:", false)]
    [InlineData("localhost:80:80", false)]
    [InlineData("127.0.0.01", false)]
    [InlineData("127.0.0.256", false)]
    [InlineData("127.0.0.1.", false)]
    [InlineData("[::1", false)]
    [InlineData("[::1]x", false)]
    [InlineData("", false)]
    public void Authorities_are_read_strictly(string authority, bool loopback)
        => Assert.Equal(loopback, LoopbackGuardMiddleware.IsLoopbackAuthority(authority));

    /// <summary>Sends a raw request and reads the reply: its head, then its body by length or chunks (none after a 101).</summary>
    private async Task<(int Status, string Reply)> Exchange(string request)
    {
        // One limit of 60 seconds covers connecting, sending and every read, so a host that stays
        // silent fails the test and does not hang it.
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        using var client = new TcpClient();
        await client.ConnectAsync(IPAddress.Loopback, Port, timeout.Token);
        await using var stream = client.GetStream();
        await stream.WriteAsync(Encoding.ASCII.GetBytes(request), timeout.Token);
        var received = new StringBuilder();
        var buffer = new byte[4096];
        int end;
        // A read may end anywhere, even inside the blank line, so the search runs over all the
        // text received so far.
        while ((end = received.ToString().IndexOf("\r\n\r\n", StringComparison.Ordinal)) < 0)
        {
            var read = await stream.ReadAsync(buffer, timeout.Token);
            Assert.True(read > 0, "the connection closed before a reply: " + received);
            // Latin-1 turns each byte into exactly one character, so string lengths in Complete
            // can be compared with Content-Length.
            received.Append(Encoding.Latin1.GetString(buffer, 0, read));
        }
        var head = received.ToString()[..end];
        // The status line reads like "HTTP/1.1 403 Forbidden", so the second word is the number.
        var status = int.Parse(head.Split(' ')[1], CultureInfo.InvariantCulture);
        // After a 101 the connection stays open as a socket, and waiting for a body would run into
        // the time limit.
        if (status != 101)
        {
            // Connection: close was asked for, or the server closes after refusing.
            int read;
            // Stops when the body is complete or when the server closes the connection, whichever
            // comes first.
            while (!Complete(received.ToString(), end) && (read = await stream.ReadAsync(buffer, timeout.Token)) > 0)
                received.Append(Encoding.Latin1.GetString(buffer, 0, read));
        }
        return (status, received.ToString());
    }

    /// <summary>
    /// headEnd is where the blank line begins, so the body starts four characters later: a head of
    /// 120 characters puts it at 124. Without a Content-Length the reply is taken to be chunked,
    /// and the zero-length chunk marks its end.
    /// </summary>
    private static bool Complete(string reply, int headEnd)
    {
        var head = reply[..headEnd];
        var body = reply[(headEnd + 4)..];
        var length = head.Split("\r\n").FirstOrDefault(h => h.StartsWith("Content-Length:", StringComparison.OrdinalIgnoreCase));
        if (length is not null)
            return body.Length >= int.Parse(length["Content-Length:".Length..].Trim(), CultureInfo.InvariantCulture);
        return body.EndsWith("0\r\n\r\n", StringComparison.Ordinal);
    }
}
