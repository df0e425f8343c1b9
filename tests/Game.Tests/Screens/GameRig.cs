using Casino.Engine.Audio;
using Casino.Engine.Content;
using Casino.Engine.Core;
using Casino.Engine.Diagnostics;
using Casino.Engine.Hosts;
using Casino.Engine.Platform;
using Casino.Engine.Ui;
using Casino.Game.App;
using Casino.Game.App.Config;
using Casino.Game.Screens;
using Casino.Game.Ui.Audio;

namespace Casino.Game.Tests.Screens;

/// <summary>
/// Content on the "device" for tests: files by group and name, every key counted as downloaded,
/// each read recorded. Nothing is downloaded.
/// </summary>
internal sealed class TestContent : IContentService
{
    private readonly Dictionary<(string Group, string Name), byte[]> _files = [];
    private readonly List<string> _reads = [];

    public IReadOnlyList<string> Reads => _reads;

    public void Add(string group, string name, byte[] data) => _files[(group, name)] = data;

    /// <summary>How many times a file of this name was asked for, in any group.</summary>
    public int LookupsOf(string name) => _reads.Count(r => r.EndsWith("/" + name, StringComparison.Ordinal));

    public Task<long> GetDownloadSizeAsync(string key, CancellationToken ct = default) => Task.FromResult(0L);

    public ContentDownload Download(string key) => throw new NotSupportedException("everything is on the device");

    public bool IsCached(string key) => true;

    public string? GetFilePath(string group, string name) => null;

    public byte[]? ReadFile(string group, string name)
    {
        _reads.Add(group + "/" + name);
        return _files.TryGetValue((group, name), out var data) ? data : null;
    }
}

/// <summary>
/// The game on a headless host with a fixed 60 Hz clock: configuration over a store in a temporary
/// folder, test content, a silent audio device, and the game's scenes. Leaves nothing behind: the
/// persistent objects are destroyed (clearing the app-wide instances) and the folder removed.
/// </summary>
internal sealed class GameRig : IDisposable
{
    public const float Step = 1f / 60f;
    private static readonly byte[] WavHeader = [.. "RIFF"u8, 0x24, 0, 0, 0, .. "WAVEfmt "u8, 16, 0, 0, 0];

    private readonly string _folder = Directory.CreateTempSubdirectory("casino-game-").FullName;

    public GameRig(IAudioDevice? audio = null, bool install = true)
    {
        Prefs = new JsonPreferenceStore(PrefsPath);
        var settings = new AppSettings
        {
            Backend = new BackendSettings { BaseUrl = "https://admin.example/", SocketUrl = "https://socket.example", ClientToken = "test-client-token" },
        };
        Configuration.Init(settings, Prefs);
        Log.AddSink(LogSink);
        Audio = audio ?? new SilentAudioDevice();
        Host.World.SetService(Audio);
        if (install)
        {
            GameApp.Install(Host.World, new GameEnvironment
            {
                Settings = settings,
                Prefs = Prefs,
                Content = Content,
                Renderer = Host.Renderer,
                LocalContentRoot = Path.Combine(_folder, "built"),
            });
        }
        else
        {
            Host.World.SetService<IContentService>(Content);
        }
    }

    public HeadlessHost Host { get; } = new(fixedStep: Step);
    public JsonPreferenceStore Prefs { get; }
    public TestContent Content { get; } = new();
    public IAudioDevice Audio { get; }
    public MemoryLogSink LogSink { get; } = new();
    public string PrefsPath => Path.Combine(_folder, "prefs.json");

    public World World => Host.World;
    public Scene Current => World.Scenes.Current;
    public string? Toast => World.GetService<IToastService>()?.Current;

    public IEnumerable<string> Lines(LogLevel level) => LogSink.Lines.Where(l => l.Level == level).Select(l => l.Line);

    /// <summary>Boots the game and waits for the sign-in scene (no one is signed in).</summary>
    public void BootToSignIn()
    {
        GameApp.Start(World);
        Assert.True(Host.RunUntil(() => Current.Name == "LoginRegister", 10), "the boot did not reach the sign-in scene");
        Assert.True(Host.RunUntil(() => Pelk.SceneLoader.Instance?.loading == false, 5));
    }

    public static byte[] Wav(int tag = 0) => [.. WavHeader, (byte)tag];

    public void Dispose()
    {
        foreach (var root in World.Scenes.Persistent.Roots.ToArray()) root.Destroy();
        foreach (var root in World.Scenes.Current.Roots.ToArray()) root.Destroy();
        Host.Step();
        GameSelection.ludoloaded = false;
        AudioUtil.ClearCache();
        Log.RemoveSink(LogSink);
        Host.Dispose();
        Directory.Delete(_folder, recursive: true);
    }
}
