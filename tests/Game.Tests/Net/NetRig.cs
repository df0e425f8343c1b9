using System.Collections.Concurrent;
using Casino.Engine.Core;
using Casino.Engine.Diagnostics;
using Casino.Engine.Hosts;
using Casino.Engine.Platform;
using Casino.Game.App.Config;
using Casino.Game.Net;

namespace Casino.Game.Tests.Net;

/// <summary>Every line as written, before any redaction: what a test scans for secrets.</summary>
internal sealed class RawLogSink : ILogSink
{
    private readonly ConcurrentQueue<(LogLevel Level, string Line)> _lines = new();

    public IReadOnlyList<(LogLevel Level, string Line)> Lines => _lines.ToArray();

    public IEnumerable<string> At(LogLevel level) => _lines.Where(l => l.Level == level).Select(l => l.Line);

    public void Write(LogLevel level, string line) => _lines.Enqueue((level, line));

    public void Clear() => _lines.Clear();
}

/// <summary>
/// A headless world with an <see cref="APIManager"/>, Configuration pointed at a test backend, a
/// fresh preference file and a raw log capture. Everything it changes belongs to its own world, so
/// rigs of tests running side by side never meet.
/// </summary>
internal sealed class NetRig : IDisposable
{
    public static readonly string ClientToken = string.Concat(Enumerable.Repeat("a1b2c3d4e5f60789", 8));
    public const string SessionToken = "sess-7f3e9c2d1b0a4e5f8a6b";
    public const string UserId = "1042";

    private readonly IDisposable _listening;
    private readonly string _folder = Directory.CreateTempSubdirectory("casino-net-").FullName;

    public NetRig(string adminRoot = "http://127.0.0.1:9/")
    {
        Prefs = new JsonPreferenceStore(PrefsPath);
        Point(adminRoot);
        _listening = Log.Listen(Raw);
        Api = Host.World.Scenes.Current.Add("APIManager").AddComponent<APIManager>();
    }

    public HeadlessHost Host { get; } = new(fixedStep: 1f / 60f);
    public JsonPreferenceStore Prefs { get; }
    public RawLogSink Raw { get; } = new();
    public APIManager Api { get; }
    public string PrefsPath => Path.Combine(_folder, "prefs.json");

    /// <summary>Points the addresses at another admin root (a test backend's).</summary>
    public void Point(string adminRoot) =>
        Configuration.Init(Host.World, new AppSettings
        {
            Backend = new BackendSettings { BaseUrl = adminRoot, SocketUrl = adminRoot.TrimEnd('/'), ClientToken = ClientToken },
        }, Prefs);

    public void SignIn(string wallet)
    {
        Prefs.SetString("id", UserId);
        Prefs.SetString("token", SessionToken);
        Prefs.SetString("wallet", wallet);
        Prefs.Save();
    }

    /// <summary>The wallet as a fresh reader of the file sees it: what survives a crash.</summary>
    public string SavedWallet() => new JsonPreferenceStore(PrefsPath).GetString("wallet");

    /// <summary>The request time-out of this rig's world (its configuration's).</summary>
    public TimeSpan Timeout
    {
        get => Host.Invoke(() => Configuration.RequestTimeout);
        set => Host.Invoke(() => Configuration.RequestTimeout = value);
    }

    /// <summary>Runs frames until the condition holds, giving real sockets real time (10 s at most).</summary>
    public bool StepUntil(Func<bool> condition) => Host.WaitFor(condition, 10);

    public IEnumerable<string> Lines => Raw.Lines.Select(l => l.Line);

    public void Dispose()
    {
        _listening.Dispose();
        Host.Invoke(() => { foreach (var api in Host.World.FindAll<APIManager>()) api.Node.Destroy(); });
        Host.Step();
        Host.Dispose();
        Directory.Delete(_folder, recursive: true);
    }
}
