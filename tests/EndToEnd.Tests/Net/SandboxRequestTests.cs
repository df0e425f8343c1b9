/*
 * Sends requests through an APIManager living in a headless host and checks replies, failures, the
 * resuming thread and the log. InitializeAsync starts a sandbox on a free port, points the
 * client's configuration at it and adds the APIManager to the current scene; DisposeAsync undoes
 * this in an order that matters. Log lines are collected in _raw from the constructor on, and the
 * tests read them back through Lines and Errors. The sandbox and the client are given the same
 * client token, so a request is refused for its token when a test passes another one.
 */
using System.Collections.Concurrent;
using System.Security.Cryptography;
using Casino.Engine.Diagnostics;
using Casino.Engine.Hosts;
using Casino.Engine.Platform;
using Casino.Engine.Threading;
using Casino.Game.App.Config;
using Casino.Game.Net;
using Casino.Sandbox;

namespace Casino.EndToEnd.Tests.Net;

/// <summary><see cref="APIManager"/> against the real sandbox on 127.0.0.1.</summary>
public sealed class SandboxRequestTests : IAsyncLifetime
{
    private const string SessionToken = "sess-e2e-4b1d9a7c3f2e8d60";
    private const string Password = "Sandbox-Pa55word!";

    private readonly string _folder = Directory.CreateTempSubdirectory("casino-e2e-net-").FullName;
    /// <summary>
    /// 64 random bytes make 128 hex characters. xUnit builds a new instance for each test, so no
    /// two tests share a token, a folder or a log queue.
    /// </summary>
    private readonly string _clientToken = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(64));
    private readonly ConcurrentQueue<(LogLevel Level, string Line)> _raw = new();
    private readonly IDisposable _listening;
    private SandboxHost _sandbox = null!;
    private HeadlessHost _host = null!;
    private APIManager _api = null!;

    // Listening starts in the test's own flow (what an async set-up changes in its flow ends with it),
    // so lines of tests running beside this one never reach it.
    public SandboxRequestTests() => _listening = Log.Listen(new RawSink(_raw));

    public async Task InitializeAsync()
    {
        // The sandbox has to run before Configuration.Init: port 0 lets the system pick a free
        // port, and the addresses handed to the client are known once it is listening.
        _sandbox = await SandboxHost.StartAsync(new SandboxOptions
        {
            Port = 0,
            ClientToken = _clientToken,
            DataRoot = Path.Combine(_folder, "data"),
        });
        var prefs = new JsonPreferenceStore(Path.Combine(_folder, "prefs.json"));
        _host = new HeadlessHost();
        Configuration.Init(_host.World, new AppSettings
        {
            Backend = new BackendSettings
            {
                BaseUrl = _sandbox.BaseAddress.AbsoluteUri,
                SocketUrl = _sandbox.SocketAddress.OriginalString,
                ClientToken = _clientToken,
            },
        }, prefs);
        // The stored sign-in matches the id and token that Form sends.
        prefs.SetString("id", "7");
        prefs.SetString("token", SessionToken);
        _api = _host.World.Scenes.Current.Add("APIManager").AddComponent<APIManager>();
    }

    public async Task DisposeAsync()
    {
        // Listening ends first, so teardown adds no lines. The node is destroyed on the host and
        // one step runs while the host still exists; the folder goes last because the sandbox
        // keeps its data in it.
        _listening.Dispose();
        _host.Invoke(_api.Node.Destroy);
        _host.Step();
        _host.Dispose();
        await _sandbox.DisposeAsync();
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// Ends in a slash, so paths are appended without one; "/api/..." gives the doubled slash that
    /// one test sends on purpose.
    /// </summary>
    private string Admin => _sandbox.BaseAddress.AbsoluteUri;

    /// <summary>
    /// Builds a new dictionary on each read, so a change made to one request's form cannot reach
    /// the next.
    /// </summary>
    private static OrderedDictionary<string, string> Form => new()
    {
        ["user_id"] = "7",
        ["token"] = SessionToken,
        ["password"] = Password,
    };

    [Fact]
    public async Task The_sandbox_answers_each_kind_of_post_with_its_envelope()
    {
        var form = await _api.Post<ReplyEnvelope>(Admin + "api/User/ping", Form);
        var doubled = await _api.Post<ReplyEnvelope>(Admin + "/api/User/ping", Form);
        var raw = await _api.PostRaw<ReplyEnvelope>(Admin + "api/User/ping", Form);
        var empty = await _api.Post<ReplyEnvelope>(Admin + "api/User/ping", new Dictionary<string, string>());
        var wrongToken = await _api.PostWithCustomToken<ReplyEnvelope>(Admin + "api/User/ping", Form, new string('0', 128));

        Assert.Equal((200, "Success"), (form.code, form.message));
        Assert.Equal((200, "Success"), (doubled.code, doubled.message));
        Assert.Equal((200, "Success"), (raw.code, raw.message));
        Assert.Equal((200, "Success"), (empty.code, empty.message));
        // A refused client token is an envelope code on a 200 reply: the caller reads it.
        Assert.Equal(401, wrongToken.code);

        // An HTTP error status, unlike a refused token, is thrown: the exception carries the
        // status and the log gets a line of its own.
        var missing = await Assert.ThrowsAsync<BackendRequestException>(() => _api.Post<ReplyEnvelope>(Admin + "api/User/no_such_path", Form));
        Assert.Equal((BackendFailure.HttpStatus, 404), (missing.Failure, missing.Status));
        Assert.Contains("Server sent an error: 404-Not Found", Lines);
    }

    [Fact]
    public async Task A_stopped_sandbox_is_a_transport_failure()
    {
        // The address is read while the sandbox still runs; after the stop nothing answers there,
        // so the failure has no HTTP status behind it.
        var url = Admin + "api/User/ping";
        await _sandbox.StopAsync();

        var e = await Assert.ThrowsAsync<BackendRequestException>(() => _api.Post<ReplyEnvelope>(url, Form));

        Assert.Equal(BackendFailure.Transport, e.Failure);
        Assert.Contains(Lines, l => l.StartsWith("Request finished with error! Error: ", StringComparison.Ordinal));
    }

    [Fact]
    public void Handlers_resume_on_the_main_thread_and_an_awaited_failure_is_logged_not_fatal()
    {
        // The test is synchronous, so this thread stays the same while WaitFor steps the host, and
        // it is the one the handlers must resume on.
        int mainThread = Environment.CurrentManagedThreadId;
        var resumed = new List<(int Thread, bool OnContext, int Code)>();
        // An exception leaving an async void method goes to the synchronization context it started
        // on. That is why both taps are posted to MainThread, and why the failing one ends as a
        // logged error and adds nothing to resumed.
        async void OnTap(string path)
        {
            var reply = await _api.Post<ReplyEnvelope>(Admin + path, Form);
            resumed.Add((Environment.CurrentManagedThreadId, SynchronizationContext.Current is MainThreadContext, reply.code));
        }

        _host.World.MainThread.Post(_ => OnTap("api/User/ping"), null);
        _host.World.MainThread.Post(_ => OnTap("api/User/no_such_path"), null);
        _host.WaitFor(() => resumed.Count == 1 && Errors.Any());
        // A few more steps give a second reply or a second error the chance to show before the
        // exact counts are checked.
        _host.Step(3);

        Assert.Equal([(mainThread, true, 200)], resumed);
        Assert.StartsWith("error in posted work: BackendRequestException: " + Admin + "api/User/no_such_path answered HTTP 404", Assert.Single(Errors), StringComparison.Ordinal);
    }

    [Fact]
    public async Task No_secret_reaches_the_log_whatever_the_sandbox_answers()
    {
        // The caught exception is logged in full, so its text is searched for secrets along with
        // the client's own lines.
        async Task Try(Func<Task> call)
        {
            try { await call(); }
            catch (BackendRequestException e) { Log.Info("caller saw: " + e); }
        }

        foreach (var path in new[] { "api/User/ping", "/api/User/ping", "api/User/no_such_path", "api/User/wallet", "terms-conditions" })
        {
            await Try(() => _api.Post<Wallet>(Admin + path, Form));
            await Try(() => _api.PostRaw<Wallet>(Admin + path, Form));
            // Here the session token travels in the client token's place, a second route by which
            // it could reach a log line.
            await Try(() => _api.PostWithCustomToken<Wallet>(Admin + path, Form, SessionToken));
            // The request is created on the host but awaited here. TryParse runs even after a
            // failed reply, and its result is dropped because what counts is what it logs.
            var request = _host.Invoke(() => WebRequest.PostForm(Admin + path, Form));
            await Try(() => request.Reply);
            request.TryParse<Wallet>(out _);
        }
        await Try(() => _api.GetWallet());
        await _host.RunAsync(Configuration.GetProfileWalletAsync);

        // Proves that failures were logged and captured; with an empty queue the checks below
        // would pass without testing anything.
        Assert.Contains(Lines, l => l.StartsWith("Server sent an error: ", StringComparison.Ordinal));
        foreach (var secret in new[] { _clientToken, SessionToken, Password })
            Assert.DoesNotContain(Lines, l => l.Contains(secret, StringComparison.Ordinal));
    }

    private IEnumerable<string> Lines => _raw.Select(l => l.Line);

    private IEnumerable<string> Errors => _raw.Where(l => l.Level == LogLevel.Error).Select(l => l.Line);

    /// <summary>Lines as written, before the redactor masks known secrets.</summary>
    private sealed class RawSink(ConcurrentQueue<(LogLevel, string)> lines) : ILogSink
    {
        public void Write(LogLevel level, string line) => lines.Enqueue((level, line));
    }
}
