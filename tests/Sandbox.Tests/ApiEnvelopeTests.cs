/*
 * Posts and gets addresses on a running sandbox host and compares two things separately: the HTTP
 * status and the code and message pair that TestData.ReadEnvelope takes from the body. The two
 * need not agree, since a refused token comes back as HTTP 200 with 401 in the envelope, while an
 * unknown address or a failing handler carries its code in both. The tests share the host and its
 * captured log through the injected fixture.
 */
using System.Net;

namespace Casino.Sandbox.Tests;

[Collection(SandboxCollection.Name)]
public sealed class ApiEnvelopeTests(SandboxFixture sandbox)
{
    /// <summary>
    /// The address is joined as text because new Uri(root, "//api//User//ping") would read "api" as
    /// a host name.
    /// </summary>
    [Theory]
    [InlineData("api/User/ping")]
    [InlineData("/api/User/ping")]
    [InlineData("//api//User//ping")]
    [InlineData("api//User/ping")]
    [InlineData("/API/user/PING")]
    [InlineData("//Api///USER//Ping")]
    public async Task Ping_answers_success_however_the_path_is_spelled(string path)
    {
        // The root ends with "/", so a path with a leading slash yields "...//api/...", as the client builds them.
        var address = new Uri(sandbox.Host.BaseAddress.AbsoluteUri + path);
        using var response = await sandbox.Http.SendAsync(TestData.Post(address, TestData.Token, ("user_id", "1")));

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal((200, "Success"), await TestData.ReadEnvelope(response));
    }

    /// <summary>
    /// Near misses of the right token. The last entry keeps the length and changes one character: a
    /// final '0' becomes '1', anything else becomes '0'. The upper-case entry is a wrong token only
    /// while TestData.Token contains a lower-case letter.
    /// </summary>
    public static TheoryData<string?> BadTokens => new()
    {
        null,
        "",
        "abc",
        TestData.Token.ToUpperInvariant(),
        TestData.Token[..^1],
        TestData.Token + "0",
        TestData.Token[..^1] + (TestData.Token[^1] == '0' ? "1" : "0"),
    };

    [Theory]
    [MemberData(nameof(BadTokens))]
    public async Task Post_without_the_right_token_is_unauthorized_with_http_200(string? token)
    {
        using var response = await sandbox.Http.SendAsync(TestData.Post(sandbox.At("api/User/ping"), token));

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal((401, "Unauthorized"), await TestData.ReadEnvelope(response));
    }

    [Fact]
    public async Task Token_sent_twice_is_unauthorized()
    {
        using var request = TestData.Post(sandbox.At("api/User/ping"), TestData.Token);
        // Adds a second value to the header instead of replacing the first, so the request is
        // refused although both values are right.
        request.Headers.TryAddWithoutValidation("Token", TestData.Token);
        using var response = await sandbox.Http.SendAsync(request);

        Assert.Equal((401, "Unauthorized"), await TestData.ReadEnvelope(response));
    }

    [Fact]
    public async Task Packaged_development_token_is_refused_when_another_is_configured()
    {
        var packaged = new SandboxOptions().ClientToken;
        // Guards the premise: with equal tokens the request would be accepted and the failure
        // below would mislead.
        Assert.NotEqual(TestData.Token, packaged);
        using var response = await sandbox.Http.SendAsync(TestData.Post(sandbox.At("api/User/ping"), packaged));

        Assert.Equal((401, "Unauthorized"), await TestData.ReadEnvelope(response));
    }

    [Theory]
    [InlineData("POST", "api/User/no_such_thing")]
    [InlineData("POST", "api/Nothing")]
    [InlineData("GET", "api/User/no_such_thing")]
    [InlineData("GET", "api/User/ping")]
    [InlineData("GET", "API//missing")]
    public async Task Unknown_api_address_answers_not_found_envelope(string method, string path)
    {
        // The POST rows need the right token to get as far as 404; the GET rows are built without
        // one.
        using var request = method == "POST"
            ? TestData.Post(sandbox.At(path), TestData.Token)
            : new HttpRequestMessage(HttpMethod.Get, sandbox.At(path));
        using var response = await sandbox.Http.SendAsync(request);

        Assert.Equal(HttpStatusCode.NotFound, response.StatusCode);
        Assert.Equal((404, "Not found"), await TestData.ReadEnvelope(response));
    }

    [Fact]
    public async Task Unknown_api_post_without_token_is_unauthorized_before_not_found()
    {
        // The same address with the token gives 404 above, so the token is checked first.
        using var response = await sandbox.Http.SendAsync(TestData.Post(sandbox.At("api/User/no_such_thing"), null));

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal((401, "Unauthorized"), await TestData.ReadEnvelope(response));
    }

    [Fact]
    public async Task Failing_handler_answers_server_error_and_logs_without_token_or_body()
    {
        const string password = "hunter2-body-value";
        using var response = await sandbox.Http.SendAsync(
            TestData.Post(sandbox.At("api/Test/fault"), TestData.Token, ("password", password)));

        Assert.Equal(HttpStatusCode.InternalServerError, response.StatusCode);
        Assert.Equal((500, "Server error"), await TestData.ReadEnvelope(response));

        var lines = sandbox.Logs.Lines.ToArray();
        Assert.Contains(lines, l => l.Level == Microsoft.Extensions.Logging.LogLevel.Error
            && l.Text.Contains("/api/Test/fault", StringComparison.Ordinal)
            && l.Text.Contains("Deliberate failure", StringComparison.Ordinal));
        // Ignoring case also catches a token logged in another casing.
        Assert.DoesNotContain(lines, l => l.Text.Contains(TestData.Token, StringComparison.OrdinalIgnoreCase));
        Assert.DoesNotContain(lines, l => l.Text.Contains(password, StringComparison.Ordinal));
    }
}
