using System.Collections.Concurrent;
using System.Globalization;
using Casino.Engine.Core;
using Casino.Game.App.Config;
using Casino.Game.Net;
using Casino.Game.Tables.CardDeal.RedBlack;
using Casino.Game.Tables.Kit;
using Casino.Game.Tests.Net;
using Casino.Game.Tests.Support;

namespace Casino.Game.Tests.Tables;

/// <summary>A table link whose server is the test: it connects, sends and drops when told.</summary>
internal sealed class ScriptedLink(string nameSpace) : ITableLink
{
    private readonly Dictionary<string, List<Action<string>>> _handlers = [];

    public event Action? Connected;
    public event Action<string>? Disconnected;

    public string Namespace { get; } = nameSpace;
    public bool IsConnected { get; private set; }
    public bool Opened { get; private set; }
    public bool Closed { get; private set; }
    public List<(string Event, string Argument)> Emitted { get; } = [];

    public void On(string evt, Action<string> handler)
    {
        if (!_handlers.TryGetValue(evt, out var list)) _handlers[evt] = list = [];
        list.Add(handler);
    }

    public bool Emit(string evt, string argument)
    {
        if (!IsConnected) return false;
        Emitted.Add((evt, argument));
        return true;
    }

    public void Open() => Opened = true;

    public void Close()
    {
        Closed = true;
        IsConnected = false;
        _handlers.Clear();
        Connected = null;
        Disconnected = null;
    }

    public void Connect()
    {
        IsConnected = true;
        Connected?.Invoke();
    }

    public void Drop()
    {
        IsConnected = false;
        Disconnected?.Invoke("transport close");
    }

    /// <summary>Delivers a server event as the connection would: to every handler, on the main thread.</summary>
    public void Send(string evt, string payload)
    {
        if (!_handlers.TryGetValue(evt, out var list)) return;
        foreach (var handler in list.ToArray()) handler(payload);
    }
}

internal sealed class ScriptedLinks : ITableLinkFactory
{
    public List<ScriptedLink> Made { get; } = [];

    public ScriptedLink Last => Made[^1];

    public ITableLink Create(Component owner, string serverRoot, string nameSpace)
    {
        var link = new ScriptedLink(nameSpace);
        Made.Add(link);
        return link;
    }
}

/// <summary>
/// The red and black table on a headless world: its links scripted by the test, its bet calls
/// answered over real HTTP by a test backend that keeps a wallet, and a picture for every card.
/// </summary>
internal sealed class RedBlackRig : IAsyncDisposable
{
    public RedBlackRig(decimal wallet = 1000m, string? knownRound = null)
    {
        Backend = new TableTestBackend(wallet);
        Game = new GameWorld(Backend.Root);
        Game.World.SetService<ITableLinkFactory>(Links);
        Backend.SignIn(Game);
        if (knownRound != null) Game.Prefs.SetString(PrefKeys.RedBlackRoundId, knownRound);
        Game.World.Scenes.Current.Add("APIManager").AddComponent<APIManager>();
        Game.Open(RedBlackScene.Build);
        Table = Game.World.Find("Canvas")!.GetComponent<RBManager>()!;
    }

    public TableTestBackend Backend { get; }
    public GameWorld Game { get; }
    public ScriptedLinks Links { get; } = new();
    public RBManager Table { get; }
    public ScriptedLink Link => Links.Last;

    /// <summary>The reply of the next bets: null accepts while the wallet covers the stake.</summary>
    public Func<TestRequest, TestReply?> BetReply { get => Backend.BetReply; set => Backend.BetReply = value; }

    /// <summary>The body of get_result's reply.</summary>
    public string ResultReply { get => Backend.ResultReply.Body; set => Backend.ResultReply = TestReply.Json(value); }

    public ConcurrentQueue<(string Path, Dictionary<string, string> Fields)> Calls => Backend.Calls;

    public decimal Wallet => Backend.Wallet;

    public int Requests(string path) => Backend.Requests(path);

    public static string Money(decimal value) => TableTestBackend.Money(value);

    public void Tick(int seconds) => Game.OnMainThread(() => Link.Send("red_black_timer", seconds.ToString(CultureInfo.InvariantCulture)));

    public void State(string payload) => Game.OnMainThread(() => Link.Send("red_black_status", payload));

    public static string Round(string id, string status, string winning = "", string rule = "", string[]? cards = null, string[]? history = null, int bots = 6)
    {
        var cardList = string.Join(",", (cards ?? []).Select((c, i) => $$"""{"id":"{{i}}","red_black_id":"{{id}}","card":"{{c}}","added_date":""}"""));
        var botList = string.Join(",", Enumerable.Range(1, bots).Select(i => $$"""{"id":"{{i}}","name":"Bot {{i}}","gender":"m","coin":"5000","avatar":"bot{{i}}.png"}"""));
        var past = string.Join(",", (history ?? []).Select((w, i) => $$"""{"id":"{{i}}","winning":"{{w}}","winning_rule":"1"}"""));
        return $$"""
            {"code":200,"message":"ok","bot_user":[{{botList}}],
             "game_data":[{"id":"{{id}}","room_id":"1","winning":"{{winning}}","winning_rule":"{{rule}}","status":"{{status}}","time_remaining":0}],
             "game_cards":[{{cardList}}],"online":"0","online_users":[],"last_bet":[],"last_winning":[{{past}}]}
            """;
    }

    public string Text(string name) => Game.Host.Text(name);

    /// <summary>Steps until the condition holds, giving the HTTP replies real time.</summary>
    public void Until(Func<bool> condition, string what)
    {
        Assert.True(Game.WaitFor(condition, 20), what + "; errors: " + string.Join(" | ", Game.Errors));
    }

    /// <summary>Opens the link and starts a round's betting window with its first tick and state.</summary>
    public void OpenRound(string id, int tick = 20)
    {
        Game.OnMainThread(Link.Connect);
        Tick(tick);
        State(Round(id, "0"));
        Game.Host.Step();
    }

    public void Tap(string name) => Game.Host.Tap(name);

    public async ValueTask DisposeAsync()
    {
        Game.Dispose();
        await Backend.DisposeAsync();
    }
}
