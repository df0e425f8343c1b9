/*
 * Checks a web request as a game routine sees it: the routine yields the request and reads the
 * outcome when it resumes. Yielded puts a RequestRoutine into the current scene, steps the host
 * until Done and hands back the finished request. The tests compare its status, text, error and
 * parsed values, and the log, with what a TestBackend answered or failed to answer.
 */
using System.Collections;
using System.Net.Sockets;
using Casino.Engine.Core;
using Casino.Engine.Diagnostics;
using Casino.Game.Net;

namespace Casino.Game.Tests.Net;

/// <summary>Runs one routine that yields a web request and keeps what it saw when it resumed.</summary>
internal sealed class RequestRoutine : Component
{
    /// <summary>
    /// Called inside the routine, so the request starts where game code would start it. It has to
    /// be set, as there is no default.
    /// </summary>
    public Func<WebRequest> Begin { get; init; } = null!;
    public WebRequest? Request { get; private set; }
    public int ResumedOn { get; private set; }
    public bool Done { get; private set; }

    protected override void Start() => StartRoutine(Run());

    private IEnumerator Run()
    {
        Request = Begin();
        yield return Request;
        ResumedOn = Environment.CurrentManagedThreadId;
        // Set last, because Yielded polls it and then reads the other two properties.
        Done = true;
    }
}

public sealed class WebRequestTests : IDisposable
{
    private readonly NetRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// The host is stepped on the calling thread, so the equal thread ids prove that the routine
    /// resumed there and not on a network thread.
    /// </summary>
    private WebRequest Yielded(Func<WebRequest> start)
    {
        var routine = _rig.Host.World.Scenes.Current.Add("Caller").AddComponent(new RequestRoutine { Begin = start });
        Assert.True(_rig.StepUntil(() => routine.Done));
        Assert.Equal(Environment.CurrentManagedThreadId, routine.ResumedOn);
        return routine.Request!;
    }

    private static KeyValuePair<string, string>[] Form => [new("user_id", NetRig.UserId), new("token", NetRig.SessionToken), new("bet_id", "7")];

    [Fact]
    public async Task A_routine_resumes_with_the_reply_of_a_form_post_carrying_the_token_header()
    {
        await using var server = new TestBackend(TestReply.Json("""{"code":"200","message":"Cancelled","wallet":88.10,"list":null}"""));
        // Root already ends with "/", so the path starts with two slashes; the request line below
        // shows that the address is sent as given.
        var url = server.Root + "/api/RedBlack/cancel_bet";

        var request = Yielded(() => WebRequest.PostForm(url, Form));

        Assert.True(request.Succeeded);
        Assert.Equal((200, """{"code":"200","message":"Cancelled","wallet":88.10,"list":null}""", (string?)null), (request.Status, request.Text, request.Error));
        var sent = server.Single();
        Assert.Equal("POST //api/RedBlack/cancel_bet HTTP/1.1", sent.RequestLine);
        Assert.Equal(NetRig.ClientToken, sent.Header("Token"));
        Assert.Equal(Form, sent.FormFields());

        // The reply's code is the text "200" and its wallet the number 88.10, yet they map to the
        // number 200 and the text "88.10". Reading the wallet through a double would lose the last
        // zero.
        Assert.True(request.TryParse<Wallet>(out var wallet));
        Assert.Equal((200, "Cancelled", "88.10"), (wallet.code, wallet.message, wallet.wallet));
        Assert.True(request.TryParseObject(out var tree));
        Assert.Equal("88.10", (string?)tree["wallet"]);
        Assert.Empty(_rig.Lines);
    }

    [Fact]
    public async Task An_error_status_is_read_by_the_routine_and_not_logged()
    {
        await using var server = new TestBackend(new TestReply(500, """{"code":500,"message":"Server error"}"""));

        var request = Yielded(() => WebRequest.PostForm(server.Root + "api/x", Form));

        // An error status is still a reply: Status and Text stay readable, and Error carries the
        // status line's phrase.
        Assert.False(request.Succeeded);
        Assert.Equal((500, """{"code":500,"message":"Server error"}""", "HTTP 500 Internal Server Error"), (request.Status, request.Text, request.Error));
        Assert.Empty(_rig.Lines);
    }

    [Fact]
    public async Task A_transport_failure_or_time_out_is_logged_once_and_leaves_no_reply()
    {
        await using var hanging = new TestBackend(new TestReply { Hang = true });
        // Short enough to end the hanging request quickly; the closed port fails by itself.
        _rig.Timeout = TimeSpan.FromMilliseconds(200);
        // Listening once and stopping yields a port number on which nothing answers, so connecting
        // to it fails.
        var listener = new TcpListener(System.Net.IPAddress.Loopback, 0);
        listener.Start();
        var closed = $"http://127.0.0.1:{((System.Net.IPEndPoint)listener.LocalEndpoint).Port}/api/x";
        listener.Stop();

        foreach (var url in new[] { hanging.Root + "api/x", closed })
        {
            // Cleared each round so that Assert.Single counts the warnings of this address alone.
            _rig.Raw.Clear();
            var request = Yielded(() => WebRequest.PostForm(url, Form));

            Assert.False(request.Succeeded);
            // Status 0 with null text marks that no reply came, unlike the HTTP 500 case above.
            Assert.Equal((0, (string?)null), (request.Status, request.Text));
            Assert.NotNull(request.Error);
            Assert.Contains(url, request.Error, StringComparison.Ordinal);
            Assert.StartsWith("Request finished with error! Error: ", Assert.Single(_rig.Raw.At(LogLevel.Warning)), StringComparison.Ordinal);
            Assert.False(request.TryParse<Wallet>(out _));
            // Code that awaits Reply gets the same failure as an exception.
            await Assert.ThrowsAsync<BackendRequestException>(() => request.Reply);
        }
    }

    [Theory]
    [InlineData("<html>busy</html>")]
    [InlineData("""{"code":"abc"}""")]
    [InlineData("")]
    public async Task A_reply_that_does_not_map_is_a_logged_false_not_a_crash(string body)
    {
        await using var server = new TestBackend(TestReply.Json(body));

        var request = Yielded(() => WebRequest.PostForm(server.Root + "api/x", Form));

        // The request itself succeeded, since HTTP 200 arrived; only the mapping to Wallet fails,
        // which gives false, null and one warning.
        Assert.True(request.Succeeded);
        Assert.False(request.TryParse<Wallet>(out var wallet));
        Assert.Null(wallet);
        var line = Assert.Single(_rig.Raw.At(LogLevel.Warning));
        Assert.StartsWith("Reply of " + server.Root + "api/x not read: ", line, StringComparison.Ordinal);
        // The log line must not repeat the reply's content. The length guard is needed because
        // every string contains the empty one.
        if (body.Length > 0) Assert.DoesNotContain(body, line, StringComparison.Ordinal);
    }
}
