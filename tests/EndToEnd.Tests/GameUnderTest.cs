using System.Diagnostics;
using System.Security.Cryptography;
using Casino.Engine.Content;
using Casino.Engine.Core;
using Casino.Engine.Diagnostics;
using Casino.Engine.Hosts;
using Casino.Engine.Platform;
using Casino.Game.App;
using Casino.Game.Screens;
using Casino.Sandbox;

namespace Casino.EndToEnd.Tests;

/// <summary>
/// The program as the desktop wires it, headless: the sandbox on 127.0.0.1 serving the built
/// content over real HTTP, a headless host at 60 frames a second, the device's preference file and
/// content cache, and every log line captured.
/// </summary>
/// <remarks>
/// Frames are paced so that the clock never runs ahead of the wall clock: the boot screen's timings
/// are measured in seconds since start, and the HTTP answers they wait for take real time.
/// </remarks>
public sealed class GameUnderTest : IAsyncDisposable
{
    public const float FrameStep = 1f / 60f;

    private readonly Stopwatch _wall = Stopwatch.StartNew();
    private readonly RawLogSink _raw;
    private readonly IDisposable[] _listening;
    private readonly HttpClient _http = new() { Timeout = TimeSpan.FromSeconds(30) };
    private readonly List<string> _toasts = [];
    private readonly List<string> _scenes = [];
    private string? _lastToast;

    private GameUnderTest(BuiltContent content, TestDevice device, SandboxHost sandbox, string clientToken, Capture capture)
    {
        Lines = capture.Lines;
        _raw = capture.Raw;
        _listening = capture.Listening;
        Device = device;
        Sandbox = sandbox;
        ClientToken = clientToken;

        Host = new HeadlessHost(FrameStep);
        Prefs = new JsonPreferenceStore(device.PrefsPath);
        var settings = new AppSettings
        {
            Backend = new BackendSettings
            {
                BaseUrl = sandbox.BaseAddress.ToString(),
                SocketUrl = sandbox.SocketAddress.OriginalString,
                ClientToken = clientToken,
            },
            Content = new ContentSettings { BaseUrl = sandbox.ContentAddress.ToString() },
        };
        GameApp.Install(Host.World, new GameEnvironment
        {
            Settings = settings,
            Prefs = Prefs,
            Content = new HttpContentService(_http, sandbox.ContentAddress, device.ContentCache),
            Renderer = Host.Renderer,
            LocalContentRoot = content.Root,
            KeepAwake = new NoKeepAwake(),
        });
        // As the program has one: a test brings the app back from the background through it.
        Host.World.SetService<Casino.Engine.Platform.IAppLifecycle>(Lifecycle);
        Host.World.Scenes.SceneLoaded += scene => _scenes.Add(scene.Name);
        Host.World.AddSystem(new FrameWatch(this), FramePhase.End);
    }

    /// <summary>Starts the sandbox with a client token made for this run, then the game on <paramref name="device"/>.</summary>
    /// <summary>The log capture of one test: what its own flow of work writes, and no other test's lines.</summary>
    internal sealed record Capture(MemoryLogSink Lines, RawLogSink Raw, IDisposable[] Listening);

    /// <summary>
    /// Starts listening in the caller's flow of work: what an async method changes in its flow ends
    /// with it, so a helper that starts the game inside an async method listens here first, in the
    /// test's own flow, and hands the capture on.
    /// </summary>
    internal static Capture Listen()
    {
        var lines = new MemoryLogSink();
        var raw = new RawLogSink();
        return new Capture(lines, raw, [Log.Listen(lines), Log.Listen(raw)]);
    }

    /// <param name="sandbox">
    /// Changes the sandbox's options before it starts (its timed tables' clock, ...). The welcome
    /// bonus offers no days unless a test asks, so the home screen opens no bonus popup over what a
    /// test taps.
    /// </param>
    public static Task<GameUnderTest> StartAsync(BuiltContent content, TestDevice device, Action<SandboxOptions>? sandbox = null)
        => StartAsync(content, device, Listen(), sandbox);

    /// <summary>Starts the game with a capture begun by <see cref="Listen"/> in the test's flow.</summary>
    internal static async Task<GameUnderTest> StartAsync(BuiltContent content, TestDevice device, Capture capture, Action<SandboxOptions>? configure)
    {
        string token = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(64));
        var options = new SandboxOptions
        {
            Port = 0,
            ClientToken = token,
            ContentRoot = content.Root,
            DataRoot = Path.Combine(device.Folder, "sandbox-data"),
            EnableTestHooks = true,
            WelcomeBonusDays = 0,
        };
        configure?.Invoke(options);
        var sandbox = await SandboxHost.StartAsync(options);
        var game = new GameUnderTest(content, device, sandbox, token, capture);
        GameApp.Start(game.Host.World);
        return game;
    }

    public HeadlessHost Host { get; }

    /// <summary>The app's going to and coming back from the background.</summary>
    public Casino.Engine.Platform.AppLifecycle Lifecycle { get; } = new();
    public SandboxHost Sandbox { get; }
    public TestDevice Device { get; }
    public JsonPreferenceStore Prefs { get; }
    public string ClientToken { get; }

    /// <summary>Every log line (redacted, as the program's sinks write them).</summary>
    public MemoryLogSink Lines { get; }

    /// <summary>Every log line exactly as the code wrote it, before any redaction.</summary>
    public IReadOnlyList<string> RawLines => _raw.Lines;

    public IEnumerable<string> Errors => Lines.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Line);

    /// <summary>Each toast text, in the order they appeared.</summary>
    public IReadOnlyList<string> Toasts => _toasts;

    /// <summary>The scenes opened since start, in order.</summary>
    public IReadOnlyList<string> ScenesOpened => _scenes;

    public string Scene => Host.World.Scenes.Current.Name;

    public double Time => Host.Clock.Time;

    /// <summary>Runs after every frame (after the world's end phase): tests record what the screen shows.</summary>
    public event Action? Frame;

    /// <summary>Steps paced frames until the condition holds; false after <paramref name="seconds"/>.</summary>
    public bool RunUntil(Func<bool> condition, float seconds = 20) =>
        Host.RunUntil(() =>
        {
            Pace();
            return condition();
        }, seconds);

    public void StepSeconds(float seconds)
    {
        double until = Host.Clock.UnscaledTime + seconds - 1e-6;
        while (Host.Clock.UnscaledTime < until)
        {
            Pace();
            Host.Step();
        }
    }

    /// <summary>Waits for the scene to be open and its first frames run.</summary>
    public void WaitForScene(string name, float seconds = 20)
    {
        Assert.True(RunUntil(() => Scene == name, seconds),
            $"'{name}' did not open within {seconds} s; scenes opened: [{string.Join(", ", _scenes)}]; errors: [{string.Join(" | ", Errors)}]");
        Host.Step(2);
    }

    public void Tap(string pathOrName) => Host.Tap(pathOrName);

    /// <summary>
    /// Waits for home to be open and for its welcome popup, which a run shows once on its first
    /// home, then closes it so the screen under it takes taps. A later home has no popup to close.
    /// </summary>
    public void WaitForHome(float seconds = 20)
    {
        WaitForScene("HomePage", seconds);
        Assert.True(RunUntil(() => Host.Invoke(() => Casino.Game.Account.ImageUtil.Instance?.bannerloaded == true), seconds),
            "the welcome popup never opened; errors: " + string.Join(" | ", Errors));
        if (!Host.IsVisible("WelcomePopup")) return;
        // Its pop-in has to end before the close button sits where a tap finds it.
        StepSeconds(0.5f);
        Tap("WelcomePopup/CloseButton");
        Assert.True(RunUntil(() => !Host.IsVisible("WelcomePopup"), 5), "the welcome popup did not close");
    }

    /// <summary>Types into an input as a player would: taps it, empties it, types.</summary>
    public void Fill(string pathOrName, string text)
    {
        Tap(pathOrName);
        var field = Host.Require(pathOrName).GetComponent<Casino.Engine.Ui.InputField>()
            ?? throw new InvalidOperationException($"'{pathOrName}' is no input");
        Host.Invoke(() => field.Text = "");
        if (text.Length > 0) Host.Type(text);
    }

    /// <summary>Posts to one of the sandbox's loopback test hooks and reads its JSON reply.</summary>
    public async Task<System.Text.Json.JsonElement> HookAsync(string path, params (string Key, string Value)[] fields)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, new Uri(Sandbox.BaseAddress, path))
        {
            Content = new FormUrlEncodedContent(fields.Select(f => new KeyValuePair<string, string>(f.Key, f.Value))),
        };
        request.Headers.TryAddWithoutValidation("Token", ClientToken);
        using var response = await _http.SendAsync(request);
        using var json = System.Text.Json.JsonDocument.Parse(await response.Content.ReadAsStringAsync());
        return json.RootElement.Clone();
    }

    /// <summary>The client token is in no log line, however it was written.</summary>
    public void AssertClientTokenNeverLogged()
    {
        Assert.NotEmpty(RawLines);
        Assert.DoesNotContain(RawLines, line => line.Contains(ClientToken, StringComparison.OrdinalIgnoreCase));
        Assert.DoesNotContain(Lines.Lines, line => line.Line.Contains(ClientToken, StringComparison.OrdinalIgnoreCase));
    }

    private void Pace()
    {
        double ahead = Host.Clock.UnscaledTime - _wall.Elapsed.TotalSeconds;
        if (ahead > 0) Thread.Sleep(TimeSpan.FromSeconds(ahead));
    }

    private void AfterFrame()
    {
        var toast = Host.Toasts.Current;
        if (toast != null && toast != _lastToast) _toasts.Add(toast);
        _lastToast = toast;
        Frame?.Invoke();
    }

    public async ValueTask DisposeAsync()
    {
        Prefs.SaveIfDirty();
        Host.Dispose();
        _http.Dispose();
        await Sandbox.DisposeAsync();
        foreach (var listening in _listening) listening.Dispose();
    }

    private sealed class FrameWatch(GameUnderTest game) : IFrameSystem
    {
        public void Tick(World world) => game.AfterFrame();
    }

    internal sealed class RawLogSink : ILogSink
    {
        private readonly object _gate = new();
        private readonly List<string> _lines = [];

        public IReadOnlyList<string> Lines
        {
            get { lock (_gate) return _lines.ToArray(); }
        }

        public void Write(LogLevel level, string line)
        {
            lock (_gate) _lines.Add(line);
        }
    }
}
