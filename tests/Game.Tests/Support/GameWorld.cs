using Casino.Engine.Core;
using Casino.Engine.Diagnostics;
using Casino.Engine.Hosts;
using Casino.Engine.Platform;
using Casino.Game.App;
using Casino.Game.App.Config;
using Casino.Game.Screens;

namespace Casino.Game.Tests.Support;

/// <summary>
/// A headless host at 60 frames a second with the configuration set up on a preference file of
/// its own and the log captured. The configuration and the app-wide instances belong to its world.
/// </summary>
public sealed class GameWorld : IDisposable
{
    private readonly IDisposable _listening;
    public const float Frame = 1f / 60f;
    public const string ClientToken =
        "0123456789abcdef0123456789abcdef0123456789abcdef0123456789abcdef0123456789abcdef0123456789abcdef0123456789abcdef0123456789abcdef";

    private readonly List<string> _toasts = [];
    private string? _lastToast;
    private int _scenes;

    /// <param name="admin">The admin host's root ("https://admin.example/" when none is given).</param>
    /// <param name="socket">The socket host's root, without a trailing slash ("https://socket.example" when none is given).</param>
    public GameWorld(string? admin = null, string? socket = null)
    {
        _listening = Log.Listen(Lines);
        Prefs = new JsonPreferenceStore(PrefsPath);
        AppSettings = Settings(admin ?? "https://admin.example/", socket ?? "https://socket.example");
        Host = new HeadlessHost(Frame);
        Configuration.Init(Host.World, AppSettings, Prefs);
        Host.World.SetService<IPreferenceStore>(Prefs);
        Host.World.AddSystem(new ToastWatch(this), FramePhase.End);
    }

    public HeadlessHost Host { get; }
    public World World => Host.World;
    public JsonPreferenceStore Prefs { get; }
    public string PrefsPath => Path.Combine(Folder, "prefs.json");

    /// <summary>The temporary folder of this world, removed on dispose.</summary>
    public string Folder { get; } = Directory.CreateTempSubdirectory("casino-game-").FullName;

    /// <summary>The settings the configuration was set up with.</summary>
    public AppSettings AppSettings { get; }

    public MemoryLogSink Lines { get; } = new();

    /// <summary>Each toast text shown, in order, as seen at the end of every frame.</summary>
    public IReadOnlyList<string> Toasts => _toasts;

    public IEnumerable<string> Errors => At(LogLevel.Error);

    public IEnumerable<string> Infos => At(LogLevel.Info);

    public IEnumerable<string> At(LogLevel level) => Lines.Lines.Where(l => l.Level == level).Select(l => l.Line);

    public static AppSettings Settings(string admin, string socket) => new()
    {
        Backend = new BackendSettings { BaseUrl = admin, SocketUrl = socket, ClientToken = ClientToken },
    };

    /// <summary>Builds a scene, opens it in place of the current one, and runs its first frame (Start).</summary>
    public Scene Open(Action<Scene> build)
    {
        string name = "Scene" + (++_scenes).ToString(System.Globalization.CultureInfo.InvariantCulture);
        World.Scenes.Register(name, build);
        World.Scenes.LoadScene(name);
        for (int i = 0; i < 10 && World.Scenes.Current.Name != name; i++) Host.Step();
        Assert.Equal(name, World.Scenes.Current.Name);
        Host.Step();
        return World.Scenes.Current;
    }

    /// <summary>Steps frames, giving other threads a millisecond each, until the condition holds or the wall time is up.</summary>
    public bool WaitFor(Func<bool> condition, double wallSeconds = 10) => Host.WaitFor(condition, wallSeconds);

    /// <summary>Runs an action as main-thread work, the way a tap's handler runs.</summary>
    public void OnMainThread(Action action) => Host.Invoke(action);

    public void Dispose()
    {
        _listening.Dispose();
        Host.Dispose();
        Directory.Delete(Folder, recursive: true);
    }

    private sealed class ToastWatch(GameWorld game) : IFrameSystem
    {
        public void Tick(World world)
        {
            var toast = game.Host.Toasts.Current;
            if (toast != null && toast != game._lastToast) game._toasts.Add(toast);
            game._lastToast = toast;
        }
    }
}
