using System.Collections.Concurrent;
using System.Globalization;
using Casino.Engine.Content;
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
    // A 1x1 PNG: every sprite the table asks for exists, each its own object.
    private static readonly byte[] Dot = Convert.FromBase64String("iVBORw0KGgoAAAANSUhEUgAAAAEAAAABCAYAAAAfFcSJAAAADUlEQVR42mNk+M9QDwADhgGAWjR9awAAAABJRU5ErkJggg==");

    private readonly object _gate = new();
    private readonly string _clockEvent, _stateEvent;
    private decimal _wallet, _staked;

    /// <param name="socketCalls">The table posts some calls to the socket host: the test backend answers there too.</param>
    public TimedTableRig(Action<Scene> build, string clockEvent, string stateEvent, decimal wallet = 1000m, bool socketCalls = false)
    {
        _clockEvent = clockEvent;
        _stateEvent = stateEvent;
        _wallet = wallet;
        Backend = new TestBackend(Answer);
        Game = new GameWorld(Backend.Root, socketCalls ? Backend.Root.TrimEnd('/') : null);
        Game.World.SetService<ITableLinkFactory>(Links);
        Game.World.SetService(new SpriteLibrary(Game.Host.Renderer, (_, name) => name.EndsWith(".png", StringComparison.Ordinal) ? Dot : null));
        Game.Prefs.SetString(PrefKeys.Id, "77");
        Game.Prefs.SetString(PrefKeys.Token, "session-token");
        Game.Prefs.SetString(PrefKeys.Name, "Tara");
        Game.Prefs.SetString(PrefKeys.Wallet, Money(wallet));
        Game.World.Scenes.Current.Add("APIManager").AddComponent<APIManager>();
        Game.Open(build);
        Table = Game.World.Find("Canvas")!.GetComponent<T>()!;
    }

    public TestBackend Backend { get; }
    public GameWorld Game { get; }
    public ScriptedLinks Links { get; } = new();
    public T Table { get; }
    public ScriptedLink Link => Links.Last;

    /// <summary>The reply of the next bets: null accepts while the wallet covers the stake.</summary>
    public Func<TestRequest, TestReply?> BetReply { get; set; } = _ => null;

    public string ResultReply { get; set; } = """{"code":101,"message":"No bet","win_amount":0,"bet_amount":0,"diff_amount":0}""";

    public ConcurrentQueue<(string Path, Dictionary<string, string> Fields)> Calls { get; } = new();

    public int Requests(string path) => Calls.Count(c => c.Path.EndsWith(path, StringComparison.Ordinal));

    private TestReply Answer(TestRequest request)
    {
        var path = request.Target;
        var fields = (request.Header("Content-Type") ?? "").StartsWith("application/json", StringComparison.Ordinal)
            ? System.Text.Json.JsonSerializer.Deserialize<Dictionary<string, string>>(request.BodyText)!
            : request.FormFields().ToDictionary(f => f.Key, f => f.Value);
        Calls.Enqueue((path, fields));
        lock (_gate)
        {
            if (path.EndsWith("/place_bet", StringComparison.Ordinal))
            {
                if (BetReply(request) is { } scripted) return scripted;
                var amount = decimal.Parse(fields["amount"], CultureInfo.InvariantCulture);
                if (amount > _wallet) return TestReply.Json("""{"code":406,"message":"Insufficient wallet amount"}""");
                _wallet -= amount;
                _staked += amount;
                return TestReply.Json($$"""{"code":200,"message":"Bet placed","bet_id":1,"wallet":"{{Money(_wallet)}}"}""");
            }
            if (path.EndsWith("/cancel_bet", StringComparison.Ordinal))
            {
                if (_staked == 0) return TestReply.Json("""{"code":404,"message":"No bet"}""");
                _wallet += _staked;
                _staked = 0;
                return TestReply.Json($$"""{"code":200,"message":"Bet cancelled","wallet":"{{Money(_wallet)}}"}""");
            }
            if (path.EndsWith("/get_result", StringComparison.Ordinal)) return TestReply.Json(ResultReply);
            if (path.EndsWith("/wallet", StringComparison.Ordinal))
                return TestReply.Json($$"""{"code":200,"message":"ok","wallet":"{{Money(_wallet)}}"}""");
        }
        return new TestReply(404, """{"code":404}""");
    }

    public static string Money(decimal value) => value.ToString("0.00", CultureInfo.InvariantCulture);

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
