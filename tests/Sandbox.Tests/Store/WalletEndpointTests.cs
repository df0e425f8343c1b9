/*
 * Drives the wallet endpoint and the user and debit test hooks over HTTP against a sandbox host
 * running in the test process. HookedSandboxFixture starts one host that the tests of
 * WalletEndpointTests share, so those tests make users of their own through the hook and then use
 * that user's id and session token. Some tests also reach into the host's store, to change state
 * between requests or to check what a request wrote. StoreHostTests starts its own hosts on a
 * temporary folder, to check the default options and that data outlives a restart.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using Casino.Sandbox.Api;
using Casino.Sandbox.Store;
using Microsoft.Extensions.Configuration;

namespace Casino.Sandbox.Tests.Store;

/// <summary>A sandbox with the test hooks on and the store in memory.</summary>
public sealed class HookedSandboxFixture : IAsyncLifetime
{
    private readonly TempFolder _data = new();
    private SandboxHost? _host;

    /// <summary>
    /// Throws until InitializeAsync has finished. xUnit awaits that before it runs the first test
    /// that uses the fixture.
    /// </summary>
    public SandboxHost Host => _host ?? throw new InvalidOperationException("Not started.");
    internal CapturingLoggerProvider Logs { get; } = new();
    /// <summary>
    /// Carries no default headers, so each request decides for itself whether it sends a client
    /// token and which one.
    /// </summary>
    public HttpClient Http { get; } = new();

    public async Task InitializeAsync()
    {
        _host = await SandboxHost.StartAsync(new SandboxOptions
        {
            ClientToken = TestData.Token,
            DataRoot = _data.Path,
            InMemoryStore = true,
            EnableTestHooks = true,
            ConsoleLogging = false,
            LoggerProvider = Logs,
        });
    }

    /// <summary>
    /// The relative path has no leading slash, so it is resolved below the host's base address.
    /// </summary>
    public Uri At(string relative) => new(Host.BaseAddress, relative);

    /// <summary>Makes a user through the test hook; returns its id and session token.</summary>
    public async Task<(string UserId, string Token)> NewUserAsync(params (string Key, string Value)[] form)
    {
        // Sent with a null client token, so the hook has to answer without the Token header that
        // the wallet endpoint asks for.
        using var response = await Http.SendAsync(TestData.Post(At("test/users"), null, form));
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        using var json = JsonDocument.Parse(await response.Content.ReadAsStringAsync());
        var root = json.RootElement;
        // The reply carries its own code in the body next to the HTTP status, so both are checked
        // before the fields are read.
        Assert.Equal(200, root.GetProperty("code").GetInt32());
        return (root.GetProperty("user_id").GetString()!, root.GetProperty("token").GetString()!);
    }

    /// <summary>
    /// Returns the body as raw text, so that callers can compare it character by character. The
    /// HTTP status must be 200 even for a refusal, because the endpoint reports 401, 404 and 411 in
    /// the body's code. The request owns the content and disposes it, so a content object serves
    /// for one call.
    /// </summary>
    public async Task<string> WalletAsync(HttpContent content, string? clientToken = null)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, At("api/User/wallet")) { Content = content };
        request.Headers.TryAddWithoutValidation("Token", clientToken ?? TestData.Token);
        using var response = await Http.SendAsync(request);
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal("application/json", response.Content.Headers.ContentType?.MediaType);
        return await response.Content.ReadAsStringAsync();
    }

    /// <summary>
    /// With no fields this gives an empty multipart body, which the missing-fields test relies on.
    /// </summary>
    public static MultipartFormDataContent Multipart(params (string Key, string Value)[] fields)
    {
        var content = new MultipartFormDataContent();
        foreach (var (key, value) in fields)
            content.Add(new StringContent(value, Encoding.UTF8), key);
        return content;
    }

    public async Task DisposeAsync()
    {
        Http.Dispose();
        // Null when the host failed to start; the client and the folder still have to be released
        // then.
        if (_host is not null)
            await _host.DisposeAsync();
        // Comes after the host is stopped, since files the host holds open could keep the folder
        // from being deleted.
        _data.Dispose();
    }
}

/// <summary>
/// xUnit makes a new instance for each test but hands them the same fixture, so users, log lines
/// and store settings build up from one test to the next. A test must therefore not expect an empty
/// store or a particular user id.
/// </summary>
public sealed class WalletEndpointTests(HookedSandboxFixture sandbox) : IClassFixture<HookedSandboxFixture>
{
    [Fact]
    public async Task Wallet_reply_reads_the_ledger_with_invariant_two_decimal_amounts()
    {
        // The three parts add up to 100.50 + 20.00 + 5.25 = 125.75, the "wallet" figure in the
        // reply. The form field "wallet" opens only the unutilized part.
        var (userId, token) = await sandbox.NewUserAsync(("wallet", "100.5"), ("winning_wallet", "20"), ("bonus_wallet", "5.25"));

        var reply = await sandbox.WalletAsync(HookedSandboxFixture.Multipart(("user_id", userId), ("token", token)));

        // Comparing the whole text also fixes the order of the fields and that amounts are
        // strings, not JSON numbers.
        Assert.Equal("""{"code":200,"message":"Success","wallet":"125.75","winning_wallet":"20.00","unutilized_wallet":"100.50","bonus_wallet":"5.25"}""", reply);

        // The debit of 110 empties the unutilized 100.50 first and takes the other 9.50 from the
        // winnings, 20.00 - 9.50 = 10.50. The bonus is not touched, so 10.50 + 5.25 = 15.75 is
        // left.
        Assert.True(sandbox.Host.Store.TryDebitBet(long.Parse(userId, System.Globalization.CultureInfo.InvariantCulture), 110m, "b", out _));
        // Sent URL-encoded this time, where the first request was multipart, so both form
        // encodings are covered.
        var after = await sandbox.WalletAsync(new FormUrlEncodedContent([new("user_id", userId), new("token", token)]));
        Assert.Equal("""{"code":200,"message":"Success","wallet":"15.75","winning_wallet":"10.50","unutilized_wallet":"0.00","bonus_wallet":"5.25"}""", after);
    }

    [Fact]
    public async Task Wallet_fields_may_come_as_a_json_object()
    {
        var (userId, token) = await sandbox.NewUserAsync(("wallet", "1"));
        // The id goes in as a bare JSON number and the token as a string, so the endpoint has to
        // accept a number for user_id.
        var json = new StringContent($"{{\"user_id\":{userId},\"token\":\"{token}\"}}", Encoding.UTF8);
        // StringContent would otherwise label the body text/plain.
        json.Headers.ContentType = new MediaTypeHeaderValue("application/json");

        var reply = await sandbox.WalletAsync(json);

        Assert.Contains("\"wallet\":\"1.00\"", reply, StringComparison.Ordinal);
    }

    /// <summary>
    /// The user is judged before the token: an id that is unknown, not a number, negative or empty
    /// gives 404 even beside a good token, and a known id with any of the wrong tokens gives 411.
    /// Placeholders are needed because ids and tokens exist only once the test runs. {TOKEN} is the
    /// current token in upper case, which shows that the comparison is case-sensitive.
    /// </summary>
    public static TheoryData<string, string, string> Refusals => new()
    {
        // user id, token (placeholders: {id} a real user, {token} its token, {old} its replaced token, {other} another user's token)
        { "999999", "{token}", """{"code":404,"message":"User not found"}""" },
        { "abc", "{token}", """{"code":404,"message":"User not found"}""" },
        { "-1", "{token}", """{"code":404,"message":"User not found"}""" },
        { "", "{token}", """{"code":404,"message":"User not found"}""" },
        { "{id}", "", """{"code":411,"message":"You are signed in on another device"}""" },
        { "{id}", "0000", """{"code":411,"message":"You are signed in on another device"}""" },
        { "{id}", "{old}", """{"code":411,"message":"You are signed in on another device"}""" },
        { "{id}", "{other}", """{"code":411,"message":"You are signed in on another device"}""" },
        { "{id}", "{TOKEN}", """{"code":411,"message":"You are signed in on another device"}""" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public async Task Unknown_user_or_a_token_that_is_not_the_current_session_is_refused(string userId, string token, string expected)
    {
        var (id, old) = await sandbox.NewUserAsync(("wallet", "10"));
        // Opening a second session replaces the one the hook made, which turns the first token
        // into {old}.
        var current = sandbox.Host.Store.CreateSession(long.Parse(id, System.Globalization.CultureInfo.InvariantCulture));
        var (_, other) = await sandbox.NewUserAsync();
        // The replacement must be ordinal, since {token} and {TOKEN} differ only in case.
        string Fill(string text) => text.Replace("{id}", id, StringComparison.Ordinal)
            .Replace("{token}", current, StringComparison.Ordinal).Replace("{TOKEN}", current.ToUpperInvariant(), StringComparison.Ordinal)
            .Replace("{old}", old, StringComparison.Ordinal).Replace("{other}", other, StringComparison.Ordinal);

        var reply = await sandbox.WalletAsync(HookedSandboxFixture.Multipart(("user_id", Fill(userId)), ("token", Fill(token))));

        Assert.Equal(expected, reply);
    }

    [Fact]
    public async Task Missing_fields_are_refused_like_wrong_ones()
    {
        var (id, _) = await sandbox.NewUserAsync();

        // Without a user_id the answer is the one for an unknown user; with a real id but no token
        // it is the one for a wrong session.
        Assert.Equal("""{"code":404,"message":"User not found"}""", await sandbox.WalletAsync(HookedSandboxFixture.Multipart()));
        Assert.Equal("""{"code":411,"message":"You are signed in on another device"}""",
            await sandbox.WalletAsync(HookedSandboxFixture.Multipart(("user_id", id))));
    }

    [Fact]
    public async Task Wallet_without_the_client_token_is_unauthorized()
    {
        var (id, token) = await sandbox.NewUserAsync(("wallet", "10"));

        // User and session are both good, so the client token is the only possible cause of the
        // refusal.
        var reply = await sandbox.WalletAsync(HookedSandboxFixture.Multipart(("user_id", id), ("token", token)), clientToken: "wrong");

        Assert.Equal("""{"code":401,"message":"Unauthorized"}""", reply);
    }

    [Fact]
    public async Task Test_hook_makes_users_with_a_fresh_session_and_optional_password()
    {
        // This changes the shared host's store, so the value stays in force for tests that run
        // later.
        sandbox.Host.Store.PasswordIterations = 1_000;
        // Ten digits, random because a number already taken is refused. The leading 8 keeps it
        // apart from numbers the hook makes up, which start with 9, and from the 7 used in the
        // duplicate test.
        var mobile = "8" + Random.Shared.NextInt64(100_000_000, 999_999_999).ToString(System.Globalization.CultureInfo.InvariantCulture);
        var (id, token) = await sandbox.NewUserAsync(("name", "Ravi"), ("mobile", mobile), ("password", "pa55word"));
        // Made without any fields, to show the mobile number the hook fills in by itself.
        var (second, _) = await sandbox.NewUserAsync();
        var userId = long.Parse(id, System.Globalization.CultureInfo.InvariantCulture);

        var user = sandbox.Host.Store.FindUser(userId)!;
        Assert.Equal(("Ravi", mobile, true), (user.Name, user.Mobile, user.HasPassword));
        Assert.True(sandbox.Host.Store.CheckPassword(userId, "pa55word"));
        Assert.Equal(SessionCheck.Valid, sandbox.Host.Store.CheckSession(userId, token));
        Assert.Matches("^9\\d{9}$", sandbox.Host.Store.FindUser(long.Parse(second, System.Globalization.CultureInfo.InvariantCulture))!.Mobile);
        Assert.Equal(WalletBalance.Empty, sandbox.Host.Store.GetBalance(userId));
    }

    /// <summary>
    /// One row for each way to fail: not a number, negative, decimal comma, exponent, a third
    /// decimal, too large. The last value is decimal.MaxValue, which still parses as a decimal but
    /// would overflow when turned into cents.
    /// </summary>
    [Theory]
    [InlineData("wallet", "abc")]
    [InlineData("wallet", "-5")]
    [InlineData("wallet", "1,5")]
    [InlineData("wallet", "1e3")]
    [InlineData("bonus_wallet", "0.001")]
    [InlineData("winning_wallet", "99999999999")]
    [InlineData("wallet", "79228162514264337593543950335")]
    public async Task Test_hook_refuses_a_bad_opening_amount(string field, string value)
    {
        using var response = await sandbox.Http.SendAsync(TestData.Post(sandbox.At("test/users"), null, (field, value)));

        // ReadEnvelope also insists that code and message are the only fields, so a refusal cannot
        // carry a user id or token.
        Assert.Equal((400, "Bad request"), await TestData.ReadEnvelope(response));
    }

    [Fact]
    public async Task Test_hook_refuses_a_mobile_number_already_taken()
    {
        var mobile = "7" + Random.Shared.NextInt64(100_000_000, 999_999_999).ToString(System.Globalization.CultureInfo.InvariantCulture);
        await sandbox.NewUserAsync(("mobile", mobile));

        using var response = await sandbox.Http.SendAsync(TestData.Post(sandbox.At("test/users"), null, ("mobile", mobile)));

        Assert.Equal((409, "Mobile number already registered"), await TestData.ReadEnvelope(response));
    }

    [Fact]
    public async Task Session_tokens_and_passwords_are_never_logged()
    {
        var (id, token) = await sandbox.NewUserAsync(("password", "log-me-not-123"), ("wallet", "3"));
        await sandbox.WalletAsync(HookedSandboxFixture.Multipart(("user_id", id), ("token", token)));
        // The refused token contains the good one, so the search below would also find a log line
        // that quotes the rejected value.
        await sandbox.WalletAsync(HookedSandboxFixture.Multipart(("user_id", id), ("token", token + "x")));

        // Searches what the shared host has logged so far, including lines from earlier tests.
        // Case is ignored for the two tokens, so a copy written in another case is found too.
        Assert.DoesNotContain(sandbox.Logs.Lines, l => l.Text.Contains(token, StringComparison.OrdinalIgnoreCase)
            || l.Text.Contains("log-me-not-123", StringComparison.Ordinal)
            || l.Text.Contains(TestData.Token, StringComparison.OrdinalIgnoreCase));
    }

    [Fact]
    public async Task Debit_hook_takes_concurrent_stakes_exactly_and_refuses_what_the_wallet_cannot_cover()
    {
        // 30 stakes of 1.00 race for 25.50 spread over all three parts: 25 fit, 5 must be refused.
        var (id, token) = await sandbox.NewUserAsync(("wallet", "20"), ("winning_wallet", "5"), ("bonus_wallet", "0.50"));

        // WhenAll runs through the sequence and so starts all 30 requests before it waits for any,
        // which is what makes them race.
        var codes = await Task.WhenAll(Enumerable.Range(0, 30).Select(async i =>
        {
            using var response = await sandbox.Http.SendAsync(TestData.Post(sandbox.At("test/debit"), null,
                ("user_id", id), ("token", token), ("amount", "1.00"), ("reference", "race-" + i)));
            using var json = JsonDocument.Parse(await response.Content.ReadAsStringAsync());
            return json.RootElement.GetProperty("code").GetInt32();
        }));

        Assert.Equal((25, 5), (codes.Count(c => c == 200), codes.Count(c => c == 406)));
        // 25.50 less 25 accepted stakes of 1.00 leaves 0.50, so no stake was lost or counted
        // twice.
        Assert.Contains("\"wallet\":\"0.50\"", await sandbox.WalletAsync(HookedSandboxFixture.Multipart(("user_id", id), ("token", token))), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("0")]
    [InlineData("-1")]
    [InlineData("0.001")]
    [InlineData("abc")]
    public async Task Debit_hook_refuses_a_bad_amount_and_writes_nothing(string amount)
    {
        var (id, token) = await sandbox.NewUserAsync(("wallet", "10"));

        using var response = await sandbox.Http.SendAsync(TestData.Post(sandbox.At("test/debit"), null,
            ("user_id", id), ("token", token), ("amount", amount)));

        Assert.Equal((400, "Bad request"), await TestData.ReadEnvelope(response));
        // Read from the store rather than the reply, to show that the refusal left the balance
        // alone.
        Assert.Equal(10m, sandbox.Host.Store.GetBalance(long.Parse(id, System.Globalization.CultureInfo.InvariantCulture)).Total);
    }

    [Fact]
    public async Task Debit_hook_needs_the_current_session()
    {
        var (id, _) = await sandbox.NewUserAsync(("wallet", "10"));

        // The balance of 10 would cover the stake of 1, so only the session can be the reason for
        // the refusal.
        using var response = await sandbox.Http.SendAsync(TestData.Post(sandbox.At("test/debit"), null,
            ("user_id", id), ("token", "0000"), ("amount", "1")));

        Assert.Equal((411, "You are signed in on another device"), await TestData.ReadEnvelope(response));
    }

    [Theory]
    [InlineData("127.0.0.1", true)]
    [InlineData("127.8.9.10", true)]
    [InlineData("::1", true)]
    [InlineData("::ffff:127.0.0.1", true)]
    [InlineData("10.0.0.1", false)]
    [InlineData("::ffff:192.168.1.2", false)]
    [InlineData("fe80::1", false)]
    public void Test_hook_answers_loopback_callers_only(string address, bool allowed)
        => Assert.Equal(allowed, TestHookEndpoints.IsLoopback(IPAddress.Parse(address)));

    [Fact]
    public void Test_hook_refuses_a_caller_without_an_address() => Assert.False(TestHookEndpoints.IsLoopback(null));
}

/// <summary>Hosts with the default settings: the hooks off, the store on a file in the data folder.</summary>
public sealed class StoreHostTests
{
    /// <summary>
    /// Leaves EnableTestHooks and InMemoryStore unset on purpose, so that their defaults are what
    /// gets tested.
    /// </summary>
    private static SandboxOptions Options(string dataRoot) => new()
    {
        ClientToken = TestData.Token, DataRoot = dataRoot, ConsoleLogging = false,
    };

    [Fact]
    public async Task Test_hook_is_not_there_when_the_option_is_off()
    {
        using var data = new TempFolder();
        await using var host = await SandboxHost.StartAsync(Options(data.Path));
        using var http = new HttpClient();

        // Carries the right client token, so the 404 cannot come from a failed token check. It is
        // a real HTTP status here, not a code in the body.
        using var response = await http.SendAsync(TestData.Post(new Uri(host.BaseAddress, "test/users"), TestData.Token, ("wallet", "100")));

        Assert.Equal(HttpStatusCode.NotFound, response.StatusCode);
        Assert.Equal(0, CountUsers(host));
    }

    [Fact]
    public async Task Store_lives_in_the_data_folder_and_survives_a_restart()
    {
        using var data = new TempFolder();
        long user;
        string token;
        // The inner scope stops the first host before the second one opens the same database file.
        await using (var first = await SandboxHost.StartAsync(Options(data.Path)))
        {
            Assert.True(first.Store.TryCreateUser("Kept", "9111111111", null, out user));
            first.Store.Deposit(user, 42m);
            token = first.Store.CreateSession(user);
        }
        Assert.True(File.Exists(Path.Combine(data.Path, "sandbox.db")));

        await using var second = await SandboxHost.StartAsync(Options(data.Path));
        using var http = new HttpClient();
        // The token was issued by the first host, so a good reply shows that sessions are kept on
        // disk as well as balances.
        using var response = await http.SendAsync(TestData.Post(new Uri(second.BaseAddress, "api/User/wallet"), TestData.Token,
            ("user_id", user.ToString(System.Globalization.CultureInfo.InvariantCulture)), ("token", token)));

        Assert.Contains("\"wallet\":\"42.00\"", await response.Content.ReadAsStringAsync(), StringComparison.Ordinal);
    }

    /// <summary>
    /// The null row stands for a setting without a value, which must leave the hooks off.
    /// </summary>
    [Theory]
    [InlineData("true", true)]
    [InlineData("False", false)]
    [InlineData(null, false)]
    public void Test_hooks_are_switched_on_by_configuration_only(string? value, bool expected)
    {
        var configuration = new ConfigurationBuilder()
            .AddInMemoryCollection(new Dictionary<string, string?> { ["Sandbox:EnableTestHooks"] = value })
            .Build();

        Assert.Equal(expected, SandboxOptions.FromConfiguration(configuration).EnableTestHooks);
        Assert.False(new SandboxOptions().EnableTestHooks);
        Assert.False(new SandboxOptions().InMemoryStore);
    }

    /// <summary>
    /// Asks the database directly, as no request can be used to look for users here. SQLite returns
    /// COUNT as a 64-bit integer, so the unboxing cast must be to long.
    /// </summary>
    private static long CountUsers(SandboxHost host)
    {
        using var connection = host.Store.Connect();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT COUNT(*) FROM users;";
        return (long)command.ExecuteScalar()!;
    }
}
