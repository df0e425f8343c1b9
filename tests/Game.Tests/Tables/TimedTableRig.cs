using System.Collections.Concurrent;
using System.Globalization;
using Casino.Engine.Core;
using Casino.Game.App.Config;
using Casino.Game.Net;
using Casino.Game.Tables.Kit;
using Casino.Game.Tests.Net;
using Casino.Game.Tests.Support;

namespace Casino.Game.Tests.Tables;

/// <summary>
/// Any timed table's screen on a headless world: its links scripted by the test, its bet calls
/// answered over real HTTP by a test backend that keeps a wallet, and a picture for every sprite.
/// </summary>
internal sealed class TimedTableRig<T> : IAsyncDisposable where T : Component
{
    private readonly string _clockEvent, _stateEvent;

    /// <param name="socketCalls">The table posts some calls to the socket host: the test backend answers there too.</param>
    public TimedTableRig(Action<Scene> build, string clockEvent, string stateEvent, decimal wallet = 1000m, bool socketCalls = false)
    {
        _clockEvent = clockEvent;
        _stateEvent = stateEvent;
        Backend = new TableTestBackend(wallet);
        Game = new GameWorld(Backend.Root, socketCalls ? Backend.Root.TrimEnd('/') : null);
        Game.World.SetService<ITableLinkFactory>(Links);
        Backend.SignIn(Game);
        Game.World.Scenes.Current.Add("APIManager").AddComponent<APIManager>();
        Game.Open(build);
        Table = Game.World.Find("Canvas")!.GetComponent<T>()!;
    }

    public TableTestBackend Backend { get; }
    public GameWorld Game { get; }
    public ScriptedLinks Links { get; } = new();
    public T Table { get; }
    public ScriptedLink Link => Links.Last;

    /// <summary>The reply of the next bets: null accepts while the wallet covers the stake.</summary>
    public Func<TestRequest, TestReply?> BetReply { get => Backend.BetReply; set => Backend.BetReply = value; }

    /// <summary>The body of get_result's reply.</summary>
    public string ResultReply { get => Backend.ResultReply.Body; set => Backend.ResultReply = TestReply.Json(value); }

    public ConcurrentQueue<(string Path, Dictionary<string, string> Fields)> Calls => Backend.Calls;

    public decimal Wallet => Backend.Wallet;

    public int Requests(string path) => Backend.Requests(path);

    public static string Money(decimal value) => TableTestBackend.Money(value);

    public void Tick(int seconds) => Game.OnMainThread(() => Link.Send(_clockEvent, seconds.ToString(CultureInfo.InvariantCulture)));

    public void State(string payload) => Game.OnMainThread(() => Link.Send(_stateEvent, payload));

    public string Text(string name) => Game.Host.Text(name);

    public void Until(Func<bool> condition, string what) =>
        Assert.True(Game.WaitFor(condition, 20), what + "; errors: " + string.Join(" | ", Game.Errors));

    public void Tap(string name) => Game.Host.Tap(name);

    public async ValueTask DisposeAsync()
    {
        Game.Dispose();
        await Backend.DisposeAsync();
    }
}
