/*
 * Drives APIManager over real loopback sockets and checks both ends of each call. A test usually
 * starts a TestBackend with a scripted reply, posts to it through the APIManager in its NetRig,
 * and then looks at what came back, what the server recorded and what the raw log captured. A good
 * reply comes back as a mapped object, while failures surface as a BackendRequestException whose
 * Failure tells the kinds apart. The later tests cover the component's single instance across
 * scenes and the path of an exception that no handler catches. Time-outs belong to a rig's world,
 * so tests shorten them without touching other rigs.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Casino.Engine.Core;
using Casino.Engine.Diagnostics;
using Casino.Engine.Threading;
using Casino.Game.App.Config;
using Casino.Game.Net;

namespace Casino.Game.Tests.Net;

/// <summary>
/// Gives the mapper two list shapes and a typed number to fill, so a reply can carry a valid code
/// and still fail on its data.
/// </summary>
public sealed class RowsReply : ReplyEnvelope
{
    /// <summary>
    /// Starts as null, so the empty-list test passes only if mapping puts a real list here when the
    /// reply has none.
    /// </summary>
    public List<Row> data = null!;
    public Row[] extra = null!;
}

public sealed class Row
{
    public string? id;
    /// <summary>
    /// A decimal on purpose: the text "ten" cannot become one, which is what yields
    /// BackendFailure.Unmapped in the failure table.
    /// </summary>
    public decimal amount;
}

public sealed class APIManagerTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of this class for each test case, so a changed time-out or a
    /// captured log line never carries over to the next one.
    /// </summary>
    private readonly NetRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Keeps the fields in the order given, which the order checks rely on. Called without
    /// arguments it gives an empty form, and a repeated name throws from Add.
    /// </summary>
    private static OrderedDictionary<string, string> Form(params (string Name, string Value)[] fields)
    {
        var form = new OrderedDictionary<string, string>();
        foreach (var (name, value) in fields) form.Add(name, value);
        return form;
    }

    [Fact]
    public async Task Post_sends_the_fields_in_order_with_only_the_token_header_and_maps_the_reply()
    {
        // The reply is loose on purpose: the code is text, MESSAGE is in capitals and the wallet
        // is a bare number. The mapped wallet must read "12.50", so the trailing zero has to
        // survive and the number may not pass through a floating-point type.
        await using var server = new TestBackend(TestReply.Json("""{"code":"200","MESSAGE":"Success","wallet":12.50,"bonus_wallet":0,"extra":[1]}"""));
        var url = server.Root + "api/User/wallet";

        // The names are not in alphabetical order, so any sorting on the way would show, and the
        // value with ₹ and accents shows whether text survives the encoding. The session token
        // travels as a form field, apart from the client token in the header.
        var reply = await _rig.Api.Post<Wallet>(url, Form(("zeta", "1"), ("user_id", NetRig.UserId), ("alpha", "₹ 10 ünï"), ("token", NetRig.SessionToken)));

        Assert.Equal((200, "Success", "12.50", "0"), (reply.code, reply.message, reply.wallet, reply.bonus_wallet));
        Assert.Null(reply.winning_wallet);
        var request = server.Single();
        Assert.Equal("POST /api/User/wallet HTTP/1.1", request.RequestLine);
        Assert.Equal(NetRig.ClientToken, request.Header("Token"));
        // Compares the whole set of header names, so an extra one such as User-Agent or Accept
        // fails the test. Sorting only removes the dependence on the order in which they were
        // sent.
        Assert.Equal(["Content-Length", "Content-Type", "Host", "Token"], request.Headers.Select(h => h.Key).Order(StringComparer.OrdinalIgnoreCase));
        Assert.Equal([new("zeta", "1"), new("user_id", NetRig.UserId), new("alpha", "₹ 10 ünï"), new("token", NetRig.SessionToken)], request.FormFields());
        // The log must hold exactly these two lines in this order; one more line at any level
        // breaks the test.
        Assert.Equal(["RES_Check url " + url, "RES_Check Res_CheckResponse: Casino.Game.Net.Wallet"], _rig.Lines);
    }

    [Fact]
    public async Task A_form_without_fields_still_posts_a_multipart_body_and_the_token()
    {
        await using var server = new TestBackend(TestReply.Json("""{"code":200}"""));
        await _rig.Api.Post<ReplyEnvelope>(server.Root + "api/User/ping", new Dictionary<string, string>());

        var request = server.Single();
        Assert.Equal(NetRig.ClientToken, request.Header("Token"));
        Assert.Empty(request.FormFields());
    }

    [Fact]
    public async Task PostRaw_sends_one_json_object_of_text_members_in_order()
    {
        await using var server = new TestBackend(TestReply.Json("""{"code":200,"message":"ok"}"""));
        var reply = await _rig.Api.PostRaw<ReplyEnvelope>(server.Root + "api/aviator/place_bet", Form(("user_id", "12"), ("amount", "10"), ("note", "a \"quoted\" ₹")));

        Assert.Equal(200, reply.code);
        var request = server.Single();
        Assert.Equal("application/json", request.Header("Content-Type"));
        Assert.Equal(NetRig.ClientToken, request.Header("Token"));
        Assert.Equal("""{"user_id":"12","amount":"10","note":"a \"quoted\" ₹"}""", request.BodyText);
    }

    [Fact]
    public async Task PostWithCustomToken_carries_the_given_token_instead_of_the_client_token()
    {
        await using var server = new TestBackend(TestReply.Json("""{"code":200}"""));
        await _rig.Api.PostWithCustomToken<ReplyEnvelope>(server.Root + "api/x", Form(("a", "b")), "custom-token-value");

        Assert.Equal("custom-token-value", server.Single().Header("Token"));
        // The token given by the caller is a secret like the client token, so it may not show up
        // in the log either.
        Assert.DoesNotContain(_rig.Lines, l => l.Contains("custom-token-value", StringComparison.Ordinal));
    }

    /// <summary>
    /// The paths hold what URI handling likes to tidy up: double slashes, dot segments and an
    /// escaped slash. For example, api/a/./b/../c must not shrink to api/a/c. Root already ends in
    /// a slash, so the first path goes out as //api/Roulette/place_bet.
    /// </summary>
    [Theory]
    [InlineData("/api/Roulette/place_bet")]
    [InlineData("api//User/aviatorHistory")]
    [InlineData("api/a/./b/../c")]
    [InlineData("api/User/ping?x=1&y=%2F")]
    public async Task The_address_goes_out_exactly_as_written(string path)
    {
        await using var server = new TestBackend(TestReply.Json("""{"code":200}"""));
        await _rig.Api.Post<ReplyEnvelope>(server.Root + path, Form());
        Assert.Equal("POST /" + path + " HTTP/1.1", server.Single().RequestLine);
    }

    /// <summary>
    /// Each row gives the HTTP status, the body, and the code and message expected after mapping. A
    /// code may be text, a numeric message is read as text ("12"), and a missing message stays
    /// null. Status 299 is the upper edge of the success range.
    /// </summary>
    public static TheoryData<int, string, int, string?> Completed => new()
    {
        // A refusal with a success status is the caller's to read, not a failure.
        { 200, """{"code":406,"message":"Low balance"}""", 406, "Low balance" },
        { 200, """{"code":"200","message":12}""", 200, "12" },
        { 201, """{"code":411,"message":"Logged in elsewhere"}""", 411, "Logged in elsewhere" },
        { 299, """{"code":200}""", 200, null },
    };

    [Theory]
    [MemberData(nameof(Completed))]
    public async Task Every_code_in_a_success_reply_completes_the_await(int status, string body, int code, string? message)
    {
        await using var server = new TestBackend(new TestReply(status, body));
        var reply = await _rig.Api.Post<ReplyEnvelope>(server.Root + "api/x", Form());
        Assert.Equal((code, message), (reply.code, reply.message));
    }

    /// <summary>
    /// The rows follow the order of the checks. A bad status wins even over a well-formed body, as
    /// with 500; then the body must be one complete JSON object, then hold a whole-number code, and
    /// last fit the reply type. So 200.5 is NoCode, while a good code beside an amount of "ten" is
    /// Unmapped. A 304 passes the status check and fails on its empty body instead.
    /// </summary>
    public static TheoryData<int, string, BackendFailure> Failures => new()
    {
        { 500, """{"code":500,"message":"Server error"}""", BackendFailure.HttpStatus },
        { 404, "", BackendFailure.HttpStatus },
        { 502, "<html>Bad gateway</html>", BackendFailure.HttpStatus },
        { 200, "", BackendFailure.NotAnObject },
        { 304, "", BackendFailure.NotAnObject },
        { 200, "<html><body>maintenance</body></html>", BackendFailure.NotAnObject },
        { 200, "[{\"code\":200}]", BackendFailure.NotAnObject },
        { 200, "\"Success\"", BackendFailure.NotAnObject },
        { 200, "{\"code\":200", BackendFailure.NotAnObject },
        { 200, """{"message":"no code here"}""", BackendFailure.NoCode },
        { 200, """{"code":null,"message":"x"}""", BackendFailure.NoCode },
        { 200, """{"code":"","message":"x"}""", BackendFailure.NoCode },
        { 200, """{"code":"abc"}""", BackendFailure.NoCode },
        { 200, """{"code":200.5}""", BackendFailure.NoCode },
        { 200, """{"code":200,"data":[{"amount":"ten"}]}""", BackendFailure.Unmapped },
        { 200, """{"code":200,"message":{"nested":true}}""", BackendFailure.Unmapped },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public async Task A_reply_that_is_not_a_whole_success_fails_the_await(int status, string body, BackendFailure failure)
    {
        await using var server = new TestBackend(new TestReply(status, body));
        var url = server.Root + "api/x";

        // RowsReply is needed here because the row with the bad amount can only fail for a type
        // that maps data.
        var e = await Assert.ThrowsAsync<BackendRequestException>(() => _rig.Api.Post<RowsReply>(url, Form(("user_id", "1"))));

        Assert.Equal((failure, url), (e.Failure, e.Url));
        Assert.Equal(status, e.Status);
        var warnings = _rig.Raw.At(LogLevel.Warning).ToArray();
        // An HTTP error writes two warnings, the reason phrase first and then the address with
        // status and body length; the other kinds write one. The address is in the last warning in
        // both cases, which is why the check below takes warnings[^1].
        if (failure == BackendFailure.HttpStatus)
            Assert.Equal([$"Server sent an error: {status}-{TestBackend.ReasonFor(status)}", $"Server sent an error: {url} status {status} length {body.Length}"], warnings);
        else
            Assert.StartsWith("Request finished with error! Error: ", Assert.Single(warnings), StringComparison.Ordinal);
        Assert.Contains(url, warnings[^1], StringComparison.Ordinal);
        // The reply's content may not be copied into the log or the exception message, only its
        // length. Very short bodies are skipped because they could match ordinary text by
        // accident.
        if (body.Length > 3)
            Assert.DoesNotContain(_rig.Lines.Concat([e.Message]), l => l.Contains(body, StringComparison.Ordinal));
        // A failed request is a warning as long as its caller can still handle it. Error level
        // comes into play when a handler lets the exception escape, as the last test shows.
        Assert.DoesNotContain(_rig.Raw.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public async Task A_missing_or_null_list_reads_as_empty()
    {
        // Covers both ways a list can be lacking: data is absent from the reply and extra is
        // present but null.
        await using var server = new TestBackend(TestReply.Json("""{"code":200,"extra":null}"""));
        var reply = await _rig.Api.Post<RowsReply>(server.Root + "api/list", Form());
        Assert.Empty(reply.data);
        Assert.Empty(reply.extra);
    }

    [Fact]
    public async Task A_redirect_is_not_followed_so_the_token_stays_with_the_named_host()
    {
        // This server would answer with a good reply, so following the redirect would complete the
        // await and leave a request recorded here. Both are ruled out below.
        await using var elsewhere = new TestBackend(TestReply.Json("""{"code":200}"""));
        await using var server = new TestBackend(new TestReply(302) { Headers = ["Location: " + elsewhere.Root + "steal"] });

        var e = await Assert.ThrowsAsync<BackendRequestException>(() => _rig.Api.Post<ReplyEnvelope>(server.Root + "api/x", Form()));

        Assert.Equal((BackendFailure.HttpStatus, 302), (e.Failure, e.Status));
        Assert.Empty(elsewhere.Requests);
    }

    [Fact]
    public async Task No_reply_within_the_time_out_fails_the_await()
    {
        Assert.Equal(TimeSpan.FromSeconds(30), BackendHttp.DefaultTimeout);
        // The default has to be checked before the rig's time-out is shortened further down.
        Assert.Equal(BackendHttp.DefaultTimeout, _rig.Timeout);
        await using var server = new TestBackend(new TestReply { Hang = true });
        _rig.Timeout = TimeSpan.FromMilliseconds(300);
        var url = server.Root + "api/slow";

        var clock = Stopwatch.StartNew();
        var e = await Assert.ThrowsAsync<BackendRequestException>(() => _rig.Api.Post<ReplyEnvelope>(url, Form()));

        Assert.Equal(BackendFailure.TimedOut, e.Failure);
        // The lower bound sits a little under 0.3 s to allow for timer precision. The upper one
        // lies far from the 30 s default, so it shows that the shortened value was the one
        // applied.
        Assert.InRange(clock.Elapsed.TotalSeconds, 0.25, 10);
        Assert.Equal("Request finished with error! Error: no reply from " + url + " within 0.3 s", Assert.Single(_rig.Raw.At(LogLevel.Warning)));
    }

    [Fact]
    public async Task A_reply_that_comes_too_slowly_for_the_time_out_fails_even_if_it_arrives_later()
    {
        // The one-second delay applies to both calls: it exceeds the 200 ms of the first and fits
        // in the 5 s of the second. The second call also shows that a time-out leaves the
        // APIManager usable and that a new value takes effect on the next call.
        await using var server = new TestBackend(new TestReply(200, """{"code":200}""") { Delay = TimeSpan.FromSeconds(1) });
        _rig.Timeout = TimeSpan.FromMilliseconds(200);
        var e = await Assert.ThrowsAsync<BackendRequestException>(() => _rig.Api.Post<ReplyEnvelope>(server.Root + "api/x", Form()));
        Assert.Equal(BackendFailure.TimedOut, e.Failure);

        _rig.Timeout = TimeSpan.FromSeconds(5);
        Assert.Equal(200, (await _rig.Api.Post<ReplyEnvelope>(server.Root + "api/x", Form())).code);
    }

    [Fact]
    public async Task Each_world_keeps_its_own_time_out()
    {
        await using var server = new TestBackend(new TestReply(200, """{"code":200}""") { Delay = TimeSpan.FromSeconds(1) });
        using var other = new NetRig();
        _rig.Timeout = TimeSpan.FromMilliseconds(200);

        // Both calls are started before either is awaited, so they overlap against the same slow
        // server and differ only in their world's time-out.
        var shortened = Assert.ThrowsAsync<BackendRequestException>(() => _rig.Api.Post<ReplyEnvelope>(server.Root + "api/x", Form()));
        var untouched = other.Api.Post<ReplyEnvelope>(server.Root + "api/x", Form());

        Assert.Equal(BackendFailure.TimedOut, (await shortened).Failure);
        Assert.Equal(200, (await untouched).code);
        Assert.Equal(BackendHttp.DefaultTimeout, other.Timeout);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-5)]
    public void A_time_out_that_is_not_positive_is_refused_and_the_one_in_force_stays(int milliseconds)
    {
        _rig.Timeout = TimeSpan.FromSeconds(7);

        // The setter must throw before it stores anything, since the 7 s set above has to be still
        // in force afterwards. Zero is refused just like a negative value.
        Assert.Throws<ArgumentOutOfRangeException>(() => _rig.Timeout = TimeSpan.FromMilliseconds(milliseconds));

        Assert.Equal(TimeSpan.FromSeconds(7), _rig.Timeout);
    }

    /// <summary>
    /// Finds a loopback port with no listener, so that connecting to it is refused: port 0 lets the
    /// system pick a free one, and stopping the listener gives it up again.
    /// </summary>
    private static int ClosedPort()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        // Has to be read while the listener is running, because the real port number is known only
        // between Start and Stop.
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }

    [Fact]
    public async Task A_transport_failure_fails_the_await_with_the_error_line()
    {
        var url = $"http://127.0.0.1:{ClosedPort()}/api/User/ping";
        var e = await Assert.ThrowsAsync<BackendRequestException>(() => _rig.Api.Post<ReplyEnvelope>(url, Form()));

        // With no response at all, the status is 0 and the length is -1, which keeps "no reply"
        // apart from an empty reply of length 0.
        Assert.Equal((BackendFailure.Transport, 0, -1L), (e.Failure, e.Status, e.Length));
        var line = Assert.Single(_rig.Raw.At(LogLevel.Warning));
        Assert.StartsWith("Request finished with error! Error: ", line, StringComparison.Ordinal);
        Assert.EndsWith("(" + url + ")", line, StringComparison.Ordinal);
    }

    [Fact]
    public async Task A_dropped_connection_is_a_transport_failure()
    {
        await using var server = new TestBackend(new TestReply { Drop = true });
        var e = await Assert.ThrowsAsync<BackendRequestException>(() => _rig.Api.Post<ReplyEnvelope>(server.Root + "api/x", Form()));
        Assert.Equal(BackendFailure.Transport, e.Failure);
    }

    [Fact]
    public async Task A_reply_too_large_to_be_one_is_a_transport_failure()
    {
        // The message alone fills the limit and the JSON around it adds 25 bytes, so the body is
        // just over MaxReplyBytes. It is valid JSON with code 200, which leaves its size as the
        // only reason to fail.
        await using var server = new TestBackend(TestReply.Json("{\"code\":200,\"message\":\"" + new string('x', BackendHttp.MaxReplyBytes) + "\"}"));
        var e = await Assert.ThrowsAsync<BackendRequestException>(() => _rig.Api.Post<ReplyEnvelope>(server.Root + "api/x", Form()));
        Assert.Equal(BackendFailure.Transport, e.Failure);
    }

    [Fact]
    public async Task A_server_whose_certificate_is_not_trusted_is_refused()
    {
        await using var server = new TestBackend(TestReply.Json("""{"code":200}"""), tls: true);
        Assert.StartsWith("https://", server.Root, StringComparison.Ordinal);

        var e = await Assert.ThrowsAsync<BackendRequestException>(() => _rig.Api.Post<ReplyEnvelope>(server.Root + "api/x", Form(("token", NetRig.SessionToken))));

        Assert.Equal(BackendFailure.Transport, e.Failure);
        Assert.Contains("SSL", e.Message, StringComparison.Ordinal);
        // The refusal comes during the TLS handshake, before the form with the session token is
        // sent, so the server has no request to record.
        Assert.Empty(server.Requests);

        // The server itself works for a client that trusts exactly its certificate.
        using var trusting = new HttpClient(new SocketsHttpHandler
        {
            SslOptions = { RemoteCertificateValidationCallback = (_, cert, _, _) => cert?.GetCertHashString() == server.Thumbprint },
        });
        using var ok = await trusting.PostAsync(server.Root + "api/x", new StringContent(""));
        Assert.Equal(HttpStatusCode.OK, ok.StatusCode);
    }

    /// <summary>
    /// Covers an empty and a relative address, another scheme, a space, user information and a
    /// non-ASCII letter. ThrowsAsync wants the exact exception type, so a UriFormatException
    /// leaking out of address parsing would fail the test; callers need to handle only
    /// BackendRequestException.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("not an address")]
    [InlineData("api/User/ping")]
    [InlineData("ftp://127.0.0.1/api")]
    [InlineData("http://127.0.0.1:9/api/a b")]
    [InlineData("http://user:pw@127.0.0.1:9/api")]
    [InlineData("http://127.0.0.1:9/api/ü")]
    public async Task An_address_that_is_not_a_plain_web_address_fails_before_sending(string url)
    {
        var e = await Assert.ThrowsAsync<BackendRequestException>(() => _rig.Api.Post<ReplyEnvelope>(url, Form()));
        Assert.Equal(BackendFailure.Transport, e.Failure);
        Assert.StartsWith("Request finished with error! Error: ", Assert.Single(_rig.Raw.At(LogLevel.Warning)), StringComparison.Ordinal);
    }

    [Fact]
    public async Task Calls_in_flight_are_independent_and_complete_as_the_server_answers()
    {
        await using var server = new TestBackend(r => r.Target.EndsWith("slow", StringComparison.Ordinal)
            ? new TestReply(200, """{"code":1}""") { Delay = TimeSpan.FromMilliseconds(600) }
            : TestReply.Json("""{"code":2}"""));
        // The slow call starts first and still finishes last, so calls are not queued behind one
        // another. The codes 1 and 2 show that each await gets its own answer.
        var slow = _rig.Api.Post<ReplyEnvelope>(server.Root + "api/slow", Form());
        var fast = _rig.Api.Post<ReplyEnvelope>(server.Root + "api/fast", Form());

        var first = await Task.WhenAny(slow, fast);

        Assert.Same(fast, first);
        Assert.Equal(2, (await fast).code);
        Assert.Equal(1, (await slow).code);
    }

    [Fact]
    public void The_first_instance_is_kept_across_scenes_and_later_ones_destroy_themselves()
    {
        var world = _rig.Host.World;
        world.Scenes.Register("Next", scene => scene.Add("Other").AddComponent<APIManager>());
        Assert.Same(_rig.Api, _rig.Host.Invoke(() => APIManager.Instance));

        // Loading the scene adds a second APIManager on the node "Other". After the steps that
        // whole node must be gone, not just its component, while the first instance lives on
        // although its scene was replaced.
        world.Scenes.LoadScene("Next");
        _rig.Host.Step(2);

        Assert.Same(_rig.Api, _rig.Host.Invoke(() => APIManager.Instance));
        Assert.False(_rig.Api.IsDestroyed);
        Assert.Equal([_rig.Api], world.FindAll<APIManager>());
        Assert.Null(world.Find("Other"));

        // Once the kept instance is destroyed and a frame has run, Instance must read null and not
        // hand out a dead component.
        _rig.Api.Node.Destroy();
        _rig.Host.Step();
        Assert.Null(_rig.Host.Invoke(() => APIManager.Instance));
    }

    [Fact]
    public async Task An_awaited_failure_in_a_handler_is_logged_on_the_main_thread_and_the_game_goes_on()
    {
        await using var server = new TestBackend(r => r.Target.EndsWith("fail", StringComparison.Ordinal)
            ? new TestReply(500, """{"code":500}""")
            : TestReply.Json("""{"code":200,"message":"fine"}"""));
        var host = _rig.Host;
        // The test steps the host itself, so its own thread is the main thread. It awaits nothing
        // before the asserts; an await here could resume it on another thread and spoil the
        // comparison.
        int mainThread = Environment.CurrentManagedThreadId;
        var resumed = new List<(int Thread, bool OnContext, string? Message)>();

        // An exception leaving an async void method is posted to the synchronization context it
        // started on, here the main thread's, and that is where the error line comes from. The
        // failing call throws at its await and so never adds to resumed.
        async void OnTap(string path)
        {
            var reply = await _rig.Api.Post<ReplyEnvelope>(server.Root + path, Form());
            resumed.Add((Environment.CurrentManagedThreadId, SynchronizationContext.Current is MainThreadContext, reply.message));
        }

        host.World.MainThread.Post(_ => OnTap("api/fail"), null);
        host.World.MainThread.Post(_ => OnTap("api/ok"), null);
        // The two answers can arrive in either order, so the wait covers both outcomes. The extra
        // steps after it give an unwanted second error or resumption time to show up.
        Assert.True(_rig.StepUntil(() => resumed.Count == 1 && _rig.Raw.At(LogLevel.Error).Any()));
        host.Step(5);

        Assert.Equal([(mainThread, true, "fine")], resumed);
        var error = Assert.Single(_rig.Raw.At(LogLevel.Error));
        Assert.StartsWith("error in posted work: BackendRequestException: " + server.Root + "api/fail answered HTTP 500", error, StringComparison.Ordinal);
        Assert.False(_rig.Api.IsDestroyed);
    }
}
