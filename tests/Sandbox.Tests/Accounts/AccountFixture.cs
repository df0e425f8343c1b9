using System.Globalization;
using System.Net;
using System.Text;
using System.Text.Json;
using Casino.Sandbox.Api;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;

namespace Casino.Sandbox.Tests.Accounts;

/// <summary>A clock that runs with the real one and can be moved ahead.</summary>
internal sealed class ManualClock : TimeProvider
{
    private long _aheadTicks;

    public override DateTimeOffset GetUtcNow() => System.GetUtcNow() + TimeSpan.FromTicks(Interlocked.Read(ref _aheadTicks));

    public void Advance(TimeSpan by) => Interlocked.Add(ref _aheadTicks, by.Ticks);
}

/// <summary>
/// A sandbox with the test hooks, the store in memory, a clock that tests move ahead, one-time
/// codes shown on a console the test reads, a short sign-in wait and a probe endpoint that reads a
/// picture form the way the picture endpoints do.
/// </summary>
public sealed class AccountFixture : IAsyncLifetime
{
    public const string PictureProbePath = "/api/Test/picture";
    public static readonly TimeSpan DelayStep = TimeSpan.FromMilliseconds(400);

    private readonly TempFolder _data = new();
    private SandboxHost? _host;

    public SandboxHost Host => _host ?? throw new InvalidOperationException("Not started.");
    internal CapturingLoggerProvider Logs { get; } = new();
    internal ManualClock Clock { get; } = new();
    internal StringWriter ConsoleText { get; } = new();
    public HttpClient Http { get; } = new() { Timeout = TimeSpan.FromSeconds(120) };
    public string DataRoot => _data.Path;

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
            CodeConsole = TextWriter.Synchronized(ConsoleText),
            Time = Clock,
            SignInDelayStep = DelayStep,
            SignInDelayMax = DelayStep * 4,
            MapExtraEndpoints = app => app.MapPost(PictureProbePath, async (HttpRequest request) =>
            {
                var form = await ApiForm.ReadAsync(request, ApiFormLimits.Pictures);
                var picture = form.Picture("img");
                return ApiReply.Send(new ApiReply
                {
                    Code = 200,
                    Message = picture is null ? "none" : string.Create(CultureInfo.InvariantCulture, $"{picture.Check} {picture.Bytes.Length}"),
                });
            }),
        });
        // Registration and sign-in hash passwords; the full count is for real use, not tests.
        _host.Store.PasswordIterations = 1_000;
    }

    public Uri At(string relative) => new(Host.BaseAddress, relative.TrimStart('/'));

    /// <summary>Posts a multipart form with the client token and returns the reply's JSON, which must come with HTTP 200.</summary>
    public async Task<JsonElement> PostAsync(string path, params (string Key, string Value)[] fields)
    {
        using var content = new MultipartFormDataContent();
        foreach (var (key, value) in fields)
            content.Add(new StringContent(value, Encoding.UTF8), key);
        using var request = new HttpRequestMessage(HttpMethod.Post, At(path)) { Content = content };
        request.Headers.TryAddWithoutValidation("Token", TestData.Token);
        using var response = await Http.SendAsync(request);
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal("application/json", response.Content.Headers.ContentType?.MediaType);
        using var json = JsonDocument.Parse(await response.Content.ReadAsStringAsync());
        return json.RootElement.Clone();
    }

    /// <summary>A mobile number nobody has used yet.</summary>
    public static string NewMobile()
        => "6" + Random.Shared.NextInt64(100_000_000, 999_999_999).ToString(CultureInfo.InvariantCulture);

    /// <summary>The live code last sent to the number, as the loopback hook tells it.</summary>
    public async Task<(string Id, string Code)> CodeSentToAsync(string mobile)
    {
        var reply = await PostAsync(TestHookEndpoints.OtpPath, ("mobile", mobile));
        Assert.Equal(200, reply.GetProperty("code").GetInt32());
        return (reply.GetProperty("otp_id").GetString()!, reply.GetProperty("otp").GetString()!);
    }

    /// <summary>Registers through the code flow; returns the new user's id and token.</summary>
    public async Task<(string UserId, string Token)> RegisterAsync(string mobile, string password, string name = "Asha", string referral = "")
    {
        var sent = await PostAsync(AccountEndpoints.SendOtpPath, ("mobile", mobile), ("type", "register"), ("referral_code", referral));
        Assert.Equal(200, sent.GetProperty("code").GetInt32());
        var (id, code) = await CodeSentToAsync(mobile);
        var reply = await PostAsync(AccountEndpoints.RegisterPath, ("name", name), ("mobile", mobile), ("password", password),
            ("type", "register"), ("otp_id", id), ("otp", code), ("gender", "m"), ("app", "Casino"), ("referral_code", referral));
        Assert.Equal((200, "Registered Successfully"), (reply.GetProperty("code").GetInt32(), reply.GetProperty("message").GetString()));
        return (reply.GetProperty("user_id").GetString()!, reply.GetProperty("token").GetString()!);
    }

    public Task<JsonElement> ProfileAsync(string userId, string token)
        => PostAsync(LobbyEndpoints.ProfilePath, ("fcm", ""), ("app_version", "1"), ("id", userId), ("token", token));

    public async Task DisposeAsync()
    {
        Http.Dispose();
        if (_host is not null)
            await _host.DisposeAsync();
        _data.Dispose();
    }
}

internal static class Reply
{
    public static (int Code, string Message) Envelope(this JsonElement reply)
        => (reply.GetProperty("code").GetInt32(), reply.GetProperty("message").GetString()!);

    public static string Text(this JsonElement reply, string name) => reply.GetProperty(name).GetString()!;

    public static JsonElement User(this JsonElement profile) => profile.GetProperty("user_data")[0];
}
