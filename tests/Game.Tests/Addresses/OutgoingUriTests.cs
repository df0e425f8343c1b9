/*
 * Posts a form to a loopback listener and compares the raw request line with the configured path,
 * so a slash dropped by the address building or by the HTTP client shows up. Configuration is
 * initialised with the listener's own address as its root, the address is read by reflection
 * through the host, and a one-shot reader accepts the connection, answers it and hands back the
 * first line.
 */
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Reflection;
using System.Text;
using Casino.Engine.Hosts;
using Casino.Engine.Platform;
using Casino.Game.App.Config;

namespace Casino.Game.Tests.Addresses;

/// <summary>
/// The backend's routes carry doubled slashes ("//api/..." and "api//User"): what goes on the wire
/// must be the address exactly as configured, with nothing collapsed on the way.
/// </summary>
public sealed class OutgoingUriTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("casino-uri-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Theory]
    [InlineData(nameof(Configuration.Bacarrat_PutBet), "//api/Baccarat/place_bet")]
    [InlineData(nameof(Configuration.RedBlackCancelBet), "//api/RedBlack/cancel_bet")]
    [InlineData(nameof(Configuration.AviatorHistory), "/api//User/aviatorHistory")]
    [InlineData(nameof(Configuration.LogIn), "/api/User/login")]
    public async Task A_post_sends_the_configured_path_unchanged(string address, string path)
    {
        // Port 0 lets the system pick a free port, which is known only after Start, so the root is
        // built from LocalEndpoint afterwards.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        string root = string.Create(CultureInfo.InvariantCulture, $"http://127.0.0.1:{port}");
        using var host = new HeadlessHost();
        Configuration.Init(host.World, new AppSettings
        {
            Backend = new BackendSettings { BaseUrl = root + "/", SocketUrl = root, ClientToken = "" },
        }, new JsonPreferenceStore(Path.Combine(_folder, "prefs.json")));
        string url = host.Invoke(() => (string)typeof(Configuration).GetProperty(address, BindingFlags.Public | BindingFlags.Static)!.GetValue(null)!);
        Assert.Equal(root + path, url);

        using var cts = new CancellationTokenSource(TimeSpan.FromSeconds(10));
        // Started but not awaited: the post completes only once this reader has answered, so
        // awaiting it here would wait for a request not yet sent.
        var requestLine = ReadRequestLineAndAnswerAsync(listener, cts.Token);
        using var http = new HttpClient();
        using var form = new FormUrlEncodedContent([new("user_id", "7")]);
        using var reply = await http.PostAsync(url, form, cts.Token);

        Assert.Equal(HttpStatusCode.OK, reply.StatusCode);
        Assert.Equal($"POST {path} HTTP/1.1", await requestLine);
    }

    private static async Task<string> ReadRequestLineAndAnswerAsync(TcpListener listener, CancellationToken ct)
    {
        using var client = await listener.AcceptTcpClientAsync(ct);
        var stream = client.GetStream();
        var head = new StringBuilder();
        var buffer = new byte[4096];
        // The head may arrive in several reads, so they are gathered until the blank line that
        // ends it. The form body is not waited for.
        while (!head.ToString().Contains("\r\n\r\n", StringComparison.Ordinal))
        {
            int read = await stream.ReadAsync(buffer, ct);
            if (read == 0) break;
            head.Append(Encoding.ASCII.GetString(buffer, 0, read));
        }
        var answer = "HTTP/1.1 200 OK\r\nContent-Length: 0\r\nConnection: close\r\n\r\n"u8.ToArray();
        await stream.WriteAsync(answer, ct);
        await stream.FlushAsync(ct);
        string text = head.ToString();
        return text[..text.IndexOf("\r\n", StringComparison.Ordinal)];
    }
}
