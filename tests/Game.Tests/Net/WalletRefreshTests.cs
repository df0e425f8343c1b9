/*
 * Checks the wallet refresh from the posted form to the stored and saved wallet and the log.
 * Backend starts a server with one fixed reply, points the rig at it and signs in with Kept as the
 * wallet; Run then performs one refresh through the chosen entry point. Replies pairs each reply
 * with both entry points, so a new kind of reply needs just one row. The remaining tests cover
 * what only GetProfileWallet does: run without an APIManager, return before the reply, and post
 * through a replaced delegate.
 */
using Casino.Engine.Diagnostics;
using Casino.Game.App.Config;
using Casino.Game.Net;

namespace Casino.Game.Tests.Net;

/// <summary>
/// The one wallet refresh behind both entry points, over real HTTP: <c>APIManager.GetWallet</c>
/// (awaited, a failed request fails the await) and <c>Configuration.GetProfileWallet</c> (fire and
/// forget, never fails, logs the reply's message and code). Every reply runs through both.
/// </summary>
public sealed class WalletRefreshTests : IDisposable
{
    /// <summary>
    /// None of the replies carries this amount, so finding it afterwards means that nothing was
    /// stored.
    /// </summary>
    private const string Kept = "100.00";
    private readonly NetRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// The server comes first because its port is part of Root. The caller owns the returned server
    /// and disposes it.
    /// </summary>
    private TestBackend Backend(TestReply reply)
    {
        var server = new TestBackend(reply);
        _rig.Point(server.Root);
        _rig.SignIn(Kept);
        return server;
    }

    /// <summary>
    /// Public because it is a parameter of a public theory method.
    /// </summary>
    public enum Refresh { GetWallet, GetProfileWallet }

    /// <summary>
    /// Read through the host, so that the value comes from this rig's world.
    /// </summary>
    private string StoredWallet => _rig.Host.Invoke(Configuration.GetWallet);

    /// <summary>Runs a refresh as main-thread work; answers the failure GetWallet's await saw, if any.</summary>
    private async Task<Exception?> Run(Refresh refresh)
    {
        try
        {
            // The Async form of GetProfileWallet is used so that the test knows when the refresh
            // has ended. Only BackendRequestException is turned into a result; another exception
            // fails the test.
            await _rig.Host.RunAsync(refresh == Refresh.GetWallet ? _rig.Api.GetWallet : Configuration.GetProfileWalletAsync);
            return null;
        }
        catch (BackendRequestException e)
        {
            return e;
        }
    }

    /// <summary>The lines GetProfileWallet writes about the reply, in order.</summary>
    private string[] ReplyLines() =>
        _rig.Lines.Where(l => l.StartsWith("RES+", StringComparison.Ordinal) || l.StartsWith("Error_new:", StringComparison.Ordinal)
            || l.StartsWith("Wallet refresh", StringComparison.Ordinal)).ToArray();

    /// <summary>
    /// Starts with "Wallet refresh", one of the prefixes that ReplyLines lets through.
    /// </summary>
    private const string NotANumber = "Wallet refresh: the reply's wallet is missing or not a number; stored wallet kept";

    /// <summary>
    /// A reply, the wallet stored afterwards (<see cref="Kept"/> when it must not change), whether
    /// the request failed, and the lines GetProfileWallet writes about it.
    /// </summary>
    public static TheoryData<Refresh, string, int, string, string, bool, string[]> Replies()
    {
        // The code in the body decides, not just the HTTP status: the 406 row carries wallet 5.00
        // on HTTP 200, and 100.00 stays. On code 200 the wallet must be plain digits with an
        // optional sign and decimal point, so "NaN", "1,000.00" and 1e3 are turned down, while "
        // -3.5 " is stored as "-3.5". A missing message is logged as a bare "RES+Message". The
        // last three rows count as failed requests and write no reply lines.
        var rows = new List<(string Case, int Status, string Body, string Stored, bool Fails, string[] Lines)>
        {
            ("a number on 200", 200, """{"code":200,"message":"Success","wallet":"1234.50","winning_wallet":"10"}""",
                "1234.50", false, ["RES+MessageSuccess", "RES+Code200"]),
            ("a negative number trimmed", 200, """{"code":"200","message":"ok","wallet":" -3.5 "}""",
                "-3.5", false, ["RES+Messageok", "RES+Code200"]),
            ("no wallet", 200, """{"code":200,"message":"Success"}""", Kept, false, [NotANumber, "RES+MessageSuccess", "RES+Code200"]),
            ("a null wallet", 200, """{"code":200,"wallet":null}""", Kept, false, [NotANumber, "RES+Message", "RES+Code200"]),
            ("an empty wallet", 200, """{"code":200,"wallet":""}""", Kept, false, [NotANumber, "RES+Message", "RES+Code200"]),
            ("a blank wallet", 200, """{"code":200,"wallet":"  "}""", Kept, false, [NotANumber, "RES+Message", "RES+Code200"]),
            ("a word", 200, """{"code":200,"wallet":"abc"}""", Kept, false, [NotANumber, "RES+Message", "RES+Code200"]),
            ("NaN", 200, """{"code":200,"wallet":"NaN"}""", Kept, false, [NotANumber, "RES+Message", "RES+Code200"]),
            ("a grouped number", 200, """{"code":200,"wallet":"1,000.00"}""", Kept, false, [NotANumber, "RES+Message", "RES+Code200"]),
            ("an exponent as text", 200, """{"code":200,"wallet":"12e3"}""", Kept, false, [NotANumber, "RES+Message", "RES+Code200"]),
            ("an exponent as a number", 200, """{"code":200,"wallet":1e3}""", Kept, false, [NotANumber, "RES+Message", "RES+Code200"]),
            ("code 406", 200, """{"code":406,"message":"Low balance","wallet":"5.00"}""",
                Kept, false, ["Error_new:Low balance", "RES+MessageLow balance", "RES+Code406"]),
            ("code 411", 200, """{"code":411,"message":"Logged in elsewhere"}""",
                Kept, false, ["Error_new:Logged in elsewhere", "RES+MessageLogged in elsewhere", "RES+Code411"]),
            ("code 500 in the body", 200, """{"code":500,"message":"","wallet":"99"}""",
                Kept, false, ["Error_new:", "RES+Message", "RES+Code500"]),
            ("HTTP 500", 500, """{"code":200,"wallet":"9.99"}""", Kept, true, []),
            ("not JSON", 200, "<html>oops</html>", Kept, true, []),
            ("no code", 200, """{"wallet":"9.99"}""", Kept, true, []),
        };
        // The 17 rows times two entry points give 34 cases.
        var data = new TheoryData<Refresh, string, int, string, string, bool, string[]>();
        foreach (var refresh in Enum.GetValues<Refresh>())
            foreach (var row in rows) data.Add(refresh, row.Case, row.Status, row.Body, row.Stored, row.Fails, row.Lines);
        return data;
    }

    [Theory]
    [MemberData(nameof(Replies))]
    public async Task A_refresh_posts_user_id_and_token_and_stores_only_a_real_number_on_code_200(
        Refresh refresh, string @case, int status, string body, string stored, bool fails, string[] lines)
    {
        await using var server = Backend(new TestReply(status, body));

        var failure = await Run(refresh);

        // Single also proves that a failed refresh is not tried again.
        var request = server.Single();
        Assert.Equal("POST /api/User/wallet HTTP/1.1", request.RequestLine);
        // The lists are compared in order, so user_id has to come before token on the wire.
        Assert.Equal([new("user_id", NetRig.UserId), new("token", NetRig.SessionToken)], request.FormFields());
        Assert.True(stored == StoredWallet, $"{@case}: stored {StoredWallet}, expected {stored}");
        // The saved copy is checked apart from the one in memory, since both have to follow the
        // same rule.
        Assert.Equal(stored, _rig.SavedWallet());
        // Only GetWallet's await sees a failed request; the fire-and-forget refresh notes it and goes on.
        Assert.Equal(fails && refresh == Refresh.GetWallet, failure != null);
        // A bad reply may be noted in the log, but not at error level.
        Assert.DoesNotContain(_rig.Raw.Lines, l => l.Level == LogLevel.Error);
        // On failure GetProfileWallet writes one line with the exception's type in place of the
        // reply's lines. GetWallet writes at most the line about the number: for code 406 the
        // first gives three lines, the second none.
        if (refresh == Refresh.GetProfileWallet)
            Assert.Equal(fails ? ["Wallet refresh failed: BackendRequestException"] : lines, ReplyLines());
        else
            Assert.Equal(lines.Contains(NotANumber) ? [NotANumber] : [], ReplyLines());
    }

    [Fact]
    public async Task GetProfileWallet_without_an_APIManager_logs_and_changes_nothing()
    {
        await using var server = Backend(TestReply.Json("""{"code":200,"wallet":"1.00"}"""));
        // The destroy is followed by a step so that the APIManager is gone before the refresh
        // looks for it.
        _rig.Host.Invoke(_rig.Api.Node.Destroy);
        _rig.Host.Step();

        await Run(Refresh.GetProfileWallet);

        // The server would have answered 1.00, so an empty queue and the kept wallet together show
        // that nothing was posted.
        Assert.Empty(server.Requests);
        Assert.Single(_rig.Raw.At(LogLevel.Error));
        Assert.Equal(Kept, StoredWallet);
    }

    [Fact]
    public async Task GetProfileWallet_returns_at_once_and_stores_when_the_reply_comes()
    {
        // The 300 ms delay leaves time to see the old wallet after the call has returned and
        // before the reply arrives.
        await using var server = Backend(new TestReply(200, """{"code":200,"message":"Success","wallet":"7.25"}""") { Delay = TimeSpan.FromMilliseconds(300) });

        _rig.Host.Invoke(Configuration.GetProfileWallet);
        Assert.Equal(Kept, StoredWallet);

        // The host has to be stepped while waiting, because the reply is applied as part of its
        // work.
        Assert.True(_rig.StepUntil(() => StoredWallet == "7.25"));
        Assert.Equal("7.25", _rig.SavedWallet());
        Assert.Contains("RES+Code200", _rig.Lines);
    }

    [Fact]
    public async Task A_stand_in_poster_replaces_the_APIManager_for_GetProfileWallet_only_in_its_own_world()
    {
        // The server would answer 1.00 and the delegate 55.10, so the stored amount tells which of
        // the two was used.
        await using var server = Backend(TestReply.Json("""{"code":200,"wallet":"1.00"}"""));
        var posted = new List<string>();
        _rig.Host.Invoke(() => Configuration.PostWallet = (url, form) =>
        {
            // Address, field names, values and their order end up in one string and are compared
            // together.
            posted.Add(url + " " + string.Join("&", form.Select(f => f.Key + "=" + f.Value)));
            return Task.FromResult((200, "Stand-in", (string?)"55.10"));
        });

        await Run(Refresh.GetProfileWallet);

        Assert.Equal([server.Root + "api/User/wallet user_id=" + NetRig.UserId + "&token=" + NetRig.SessionToken], posted);
        Assert.Empty(server.Requests);
        Assert.Equal("55.10", StoredWallet);
        // A second rig has its own world; null there shows that the delegate is held per world and
        // does not leak into other tests.
        using var other = new NetRig();
        Assert.Null(other.Host.Invoke(() => Configuration.PostWallet));
    }
}
