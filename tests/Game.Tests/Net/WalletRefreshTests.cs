using Casino.Engine.Diagnostics;
using Casino.Game.App.Config;
using Casino.Game.Net;
using Casino.Game.Tests.App;

namespace Casino.Game.Tests.Net;

/// <summary>Both wallet refreshes over real HTTP: <c>APIManager.GetWallet</c> and <c>Configuration.GetProfileWallet</c>.</summary>
[Collection(ConfigurationCollection.Name)]
public sealed class WalletRefreshTests : IDisposable
{
    private readonly NetRig _rig = new();

    public void Dispose() => _rig.Dispose();

    private TestBackend Backend(TestReply reply)
    {
        var server = new TestBackend(reply);
        _rig.Point(server.Root);
        _rig.SignIn("100.00");
        return server;
    }

    public enum Refresh { GetWallet, GetProfileWallet }

    private Task Run(Refresh refresh) => refresh == Refresh.GetWallet
        ? _rig.Api.GetWallet()
        : Configuration.GetProfileWalletAsync();

    [Theory]
    [InlineData(Refresh.GetWallet)]
    [InlineData(Refresh.GetProfileWallet)]
    public async Task A_refresh_posts_user_id_and_token_and_stores_a_real_number_on_code_200(Refresh refresh)
    {
        await using var server = Backend(TestReply.Json("""{"code":200,"message":"Success","wallet":"1234.50","winning_wallet":"10"}"""));

        await Run(refresh);

        var request = server.Single();
        Assert.Equal("POST /api/User/wallet HTTP/1.1", request.RequestLine);
        Assert.Equal([new("user_id", NetRig.UserId), new("token", NetRig.SessionToken)], request.FormFields());
        Assert.Equal("1234.50", Configuration.GetWallet());
        Assert.Equal("1234.50", _rig.SavedWallet());
    }

    public static TheoryData<Refresh, string> Unusable()
    {
        var data = new TheoryData<Refresh, string>();
        foreach (var refresh in Enum.GetValues<Refresh>())
        {
            foreach (var body in new[]
            {
                """{"code":200,"message":"Success"}""",
                """{"code":200,"wallet":null}""",
                """{"code":200,"wallet":""}""",
                """{"code":200,"wallet":"abc"}""",
                """{"code":200,"wallet":"1,000.00"}""",
                """{"code":200,"wallet":1e3}""",
                """{"code":406,"message":"Low","wallet":"5.00"}""",
                """{"code":411,"message":"Logged in elsewhere"}""",
            })
            {
                data.Add(refresh, body);
            }
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Unusable))]
    public async Task A_reply_without_a_real_number_on_code_200_never_overwrites_the_wallet(Refresh refresh, string body)
    {
        await using var server = Backend(TestReply.Json(body));

        await Run(refresh);

        Assert.Single(server.Requests);
        Assert.Equal("100.00", Configuration.GetWallet());
        Assert.Equal("100.00", _rig.SavedWallet());
    }

    [Theory]
    [InlineData(500, """{"code":200,"wallet":"9.99"}""")]
    [InlineData(200, "<html>oops</html>")]
    [InlineData(200, """{"wallet":"9.99"}""")]
    public async Task A_failed_request_leaves_the_wallet(int status, string body)
    {
        await using var server = Backend(new TestReply(status, body));

        await Assert.ThrowsAsync<BackendRequestException>(() => _rig.Api.GetWallet());
        await Configuration.GetProfileWalletAsync();

        Assert.Equal(2, server.Requests.Count);
        Assert.Equal("100.00", Configuration.GetWallet());
        Assert.DoesNotContain(_rig.Raw.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public async Task GetProfileWallet_without_an_APIManager_logs_and_changes_nothing()
    {
        await using var server = Backend(TestReply.Json("""{"code":200,"wallet":"1.00"}"""));
        _rig.Api.Node.Destroy();
        _rig.Host.Step();

        await Configuration.GetProfileWalletAsync();

        Assert.Empty(server.Requests);
        Assert.Single(_rig.Raw.At(LogLevel.Error));
        Assert.Equal("100.00", Configuration.GetWallet());
    }

    [Fact]
    public async Task GetProfileWallet_returns_at_once_and_stores_when_the_reply_comes()
    {
        await using var server = Backend(new TestReply(200, """{"code":200,"message":"Success","wallet":"7.25"}""") { Delay = TimeSpan.FromMilliseconds(300) });

        _rig.Host.Invoke(Configuration.GetProfileWallet);
        Assert.Equal("100.00", Configuration.GetWallet());

        Assert.True(_rig.StepUntil(() => Configuration.GetWallet() == "7.25"));
        Assert.Equal("7.25", _rig.SavedWallet());
        Assert.Contains("RES+Code200", _rig.Lines);
    }
}
