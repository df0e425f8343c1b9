/*
 * Sends one form full of secrets through each of the request methods to a backend whose answer
 * depends on the last part of the path, and keeps the exceptions that come back. It then repeats
 * some failures in handlers that catch nothing, so that the main-thread context logs them. At the
 * end the raw log lines and the full exception texts are searched for four secrets, after counts
 * have shown that enough requests and failures really happened.
 */
using Casino.Engine.Diagnostics;
using Casino.Game.App.Config;
using Casino.Game.Net;

namespace Casino.Game.Tests.Net;

/// <summary>
/// Every path a request can take, with secrets in the form, the header and the replies; the raw
/// log (before redaction) and every failure's text must hold none of them.
/// </summary>
public sealed class SecretLogScanTests : IDisposable
{
    private const string Password = "P@ssw0rd-Secret!42";
    private const string CustomToken = "custom-header-token-9d8c7b6a";

    private readonly NetRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// In a $$ raw string single braces are literal JSON and only double ones insert a value.
    /// </summary>
    private static string Echo => $$"""{"code":200,"message":"Success","token":"{{NetRig.SessionToken}}","password":"{{Password}}","wallet":"5.00"}""";

    /// <summary>
    /// Paths without a case of their own, such as "missing", get a 404 that still echoes the
    /// secrets.
    /// </summary>
    private static TestReply Answer(TestRequest request) => request.Target.Split('/')[^1] switch
    {
        "ok" => TestReply.Json(Echo),
        "status" => new TestReply(500, Echo),
        "html" => TestReply.Json("<html>" + NetRig.SessionToken + " " + Password + "</html>"),
        "codetoken" => TestReply.Json($$"""{"code":"{{NetRig.SessionToken}}"}"""),
        "badvalue" => TestReply.Json($$"""{"code":200,"data":[{"amount":"{{Password}}"}]}"""),
        "notext" => TestReply.Json("{\"code\":200,\"message\":{\"token\":\"" + NetRig.SessionToken + "\"}}"),
        "hang" => new TestReply { Hang = true },
        "drop" => new TestReply { Drop = true },
        _ => new TestReply(404, Echo),
    };

    [Fact]
    public async Task No_client_token_session_token_or_password_reaches_a_log_line_or_a_failure()
    {
        await using var server = new TestBackend(Answer);
        // The two wallet calls further down take no address or form, so the configuration and
        // saved sign-in must be in place first. The short time-out keeps each "hang" request
        // brief.
        _rig.Point(server.Root);
        _rig.SignIn("1.00");
        _rig.Timeout = TimeSpan.FromMilliseconds(300);
        var form = new OrderedDictionary<string, string>
        {
            ["user_id"] = NetRig.UserId,
            ["token"] = NetRig.SessionToken,
            ["password"] = Password,
        };
        var failures = new List<Exception>();
        // Catches everything so that the loop goes on, and keeps the exception for the text scan.
        async Task Try(Func<Task> call)
        {
            try { await call(); }
            catch (Exception e) { failures.Add(e); }
        }

        foreach (var path in new[] { "ok", "status", "html", "codetoken", "badvalue", "notext", "hang", "drop", "missing" })
        {
            var url = server.Root + "api/" + path;
            await Try(() => _rig.Api.Post<RowsReply>(url, form));
            await Try(() => _rig.Api.PostRaw<Wallet>(url, form));
            await Try(() => _rig.Api.PostWithCustomToken<Wallet>(url, form, CustomToken));
            var request = _rig.Host.Invoke(() => WebRequest.PostForm(url, form));
            await Try(() => request.Reply);
            // Parsing comes after the reply has ended; the results are dropped because only what
            // it logs matters here.
            request.TryParse<RowsReply>(out _);
            request.TryParseObject(out _);
        }
        await Try(() => _rig.Api.GetWallet());
        await _rig.Host.RunAsync(Configuration.GetProfileWalletAsync);

        // The same failures awaited in handlers on the main thread, where the context logs them.
        int handled = 0;
        // The finally block counts a handler before its exception reaches the context, so the two
        // steps after the wait are needed for the last error to be logged.
        async void OnTap(string path)
        {
            try { await _rig.Api.Post<RowsReply>(server.Root + "api/" + path, form); }
            finally { handled++; }
        }
        foreach (var path in new[] { "status", "html", "codetoken", "badvalue", "hang" })
            _rig.Host.World.MainThread.Post(_ => OnTap(path), null);
        Assert.True(_rig.StepUntil(() => handled == 5));
        _rig.Host.Step(2);

        Assert.Equal(5, _rig.Raw.At(LogLevel.Error).Count());
        Assert.True(failures.Count > 20, "the scan must cover failing paths");
        // The loop alone makes 36 requests (nine paths, four calls each), so passing 40 needs the
        // later calls too.
        Assert.True(server.Requests.Count > 40);
        // Proves that the client token really was sent, without which its absence from the log
        // would mean little.
        Assert.All(server.Requests.Where(r => r.Header("Token") != CustomToken), r => Assert.Equal(NetRig.ClientToken, r.Header("Token")));
        // ToString also brings in inner exceptions, which Message alone would miss.
        var texts = _rig.Lines.Concat(failures.Select(e => e.ToString())).ToArray();
        foreach (var secret in new[] { NetRig.ClientToken, NetRig.SessionToken, Password, CustomToken })
            Assert.DoesNotContain(texts, t => t.Contains(secret, StringComparison.Ordinal));
    }
}
