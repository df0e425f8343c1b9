using Casino.Engine.Core;
using Casino.Engine.Hosts;
using Casino.Engine.Platform;
using Casino.Game.App.Config;
using Casino.Game.Tables.Kit;

namespace Casino.Benchmarks;

/// <summary>
/// One timed table open headless for a bench: a drawing host, the player's preferences in a folder of
/// its own (removed with it), a backend nobody answers, and a table link the bench plays the server of,
/// already connected.
/// </summary>
internal sealed class BenchTableWorld : IDisposable
{
    private readonly string _folder;

    public BenchTableWorld(string folderPrefix, string scene, Action<Scene> build)
    {
        _folder = Directory.CreateTempSubdirectory(folderPrefix).FullName;
        Host = new HeadlessHost { DrawFrames = true };
        try
        {
            var prefs = new JsonPreferenceStore(Path.Combine(_folder, "prefs.json"));
            prefs.SetString(PrefKeys.Wallet, "100000");
            prefs.SetString(PrefKeys.Name, "Bench");
            Configuration.Init(Host.World, new AppSettings
            {
                Backend = new BackendSettings { BaseUrl = "http://127.0.0.1:9/", SocketUrl = "http://127.0.0.1:9", ClientToken = "bench" },
            }, prefs);
            var links = new Links();
            Host.World.SetService<ITableLinkFactory>(links);
            Host.World.Scenes.Register(scene, build);
            Host.World.Scenes.LoadScene(scene);
            Host.Step(3);
            Link = links.Last!;
            Host.Invoke(Link.Connect);
        }
        catch
        {
            Dispose();
            throw;
        }
    }

    public HeadlessHost Host { get; }

    public BenchTableLink Link { get; } = null!;

    /// <summary>The table's controller on the scene's canvas.</summary>
    public T Table<T>() where T : class => Host.World.Find("Canvas")!.GetComponent<T>()!;

    public void Dispose()
    {
        Host.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    private sealed class Links : ITableLinkFactory
    {
        public BenchTableLink? Last;

        public ITableLink Create(Component owner, string serverRoot, string nameSpace) => Last = new BenchTableLink(owner.World!, nameSpace);
    }
}

/// <summary>A link the bench plays the server of; queued events run at the next frame's start, as the socket pump runs them.</summary>
internal sealed class BenchTableLink(World world, string nameSpace) : ITableLink
{
    private readonly Dictionary<string, Action<string>> _handlers = [];

    public event Action? Connected;
    public event Action<string>? Disconnected { add { } remove { } }
    public bool IsConnected { get; private set; }
    public string Namespace { get; } = nameSpace;
    public void On(string evt, Action<string> handler) => _handlers[evt] = handler;
    public bool Emit(string evt, string argument) => IsConnected;
    public void Open() { }
    public void Close() => IsConnected = false;
    public void Connect() { IsConnected = true; Connected?.Invoke(); }
    public void Send(string evt, string payload) { if (_handlers.TryGetValue(evt, out var h)) h(payload); }
    public void Queue(string evt, string payload) => world.MainThread.Post(_ => Send(evt, payload), null);
}
