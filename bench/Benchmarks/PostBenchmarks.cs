using System.Security.Cryptography;
using BenchmarkDotNet.Attributes;
using Casino.Engine.Core;
using Casino.Engine.Platform;
using Casino.Game.App.Config;
using Casino.Game.Net;
using Casino.Sandbox;

namespace Casino.Benchmarks;

/// <summary>
/// One round trip of <see cref="APIManager.Post{T}"/> to the sandbox's ping against a bare
/// HttpClient posting the same multipart form with the same header and reading the reply text.
/// The difference is the client's own cost: address check, logging, code probe and mapping.
/// </summary>
[MemoryDiagnoser]
public class PostBenchmarks
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "casino-bench-post-" + Guid.NewGuid().ToString("N"));
    private readonly string _clientToken = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(64));
    private SandboxHost _sandbox = null!;
    private HttpClient _bare = null!;
    private APIManager _api = null!;
    private string _url = "";

    private static readonly OrderedDictionary<string, string> Form = new()
    {
        ["user_id"] = "1042",
        ["token"] = "session-token-for-the-benchmark",
        ["room_id"] = "3",
        ["amount"] = "10.00",
    };

    [GlobalSetup]
    public async Task Setup()
    {
        _sandbox = await SandboxHost.StartAsync(new SandboxOptions
        {
            Port = 0,
            ClientToken = _clientToken,
            DataRoot = Path.Combine(_folder, "data"),
        });
        var world = new World();
        Configuration.Init(world, new AppSettings
        {
            Backend = new BackendSettings
            {
                BaseUrl = _sandbox.BaseAddress.AbsoluteUri,
                SocketUrl = _sandbox.SocketAddress.OriginalString,
                ClientToken = _clientToken,
            },
        }, new JsonPreferenceStore(Path.Combine(_folder, "prefs.json")));
        _url = _sandbox.BaseAddress.AbsoluteUri + "api/User/ping";
        _api = world.Scenes.Current.Add("APIManager").AddComponent<APIManager>();
        _bare = new HttpClient();

        // Both clients hold a warm connection before the first measured call.
        await BareHttpClientPost();
        await APIManagerPost();
    }

    [GlobalCleanup]
    public async Task Cleanup()
    {
        _bare.Dispose();
        await _sandbox.DisposeAsync();
        Directory.Delete(_folder, recursive: true);
    }

    [Benchmark(Baseline = true)]
    public async Task<string> BareHttpClientPost()
    {
        using var body = new MultipartFormDataContent();
        foreach (var (name, value) in Form) body.Add(new StringContent(value), name);
        using var request = new HttpRequestMessage(HttpMethod.Post, _url) { Content = body };
        request.Headers.TryAddWithoutValidation("Token", _clientToken);
        using var response = await _bare.SendAsync(request);
        return await response.Content.ReadAsStringAsync();
    }

    [Benchmark]
    public async Task<int> APIManagerPost() => (await _api.Post<ReplyEnvelope>(_url, Form)).code;
}
