using System.Collections.Concurrent;
using System.Globalization;
using Casino.Engine.Content;
using Casino.Game.Account;
using Casino.Game.App.Config;
using Casino.Game.Net;
using Casino.Game.Tables.CardDeal.JhandiMunda;
using Casino.Game.Tables.Kit;
using Casino.Game.Tests.Net;
using Casino.Game.Tests.Support;

namespace Casino.Game.Tests.Tables;

/// <summary>
/// The jhandi munda table on a headless world: its link scripted by the test, its bet calls and
/// bot pictures answered over real HTTP by a test backend that keeps a wallet.
/// </summary>
internal sealed class JhandiMundaRig : IAsyncDisposable
{
    private static readonly byte[] Dot = Convert.FromBase64String("iVBORw0KGgoAAAANSUhEUgAAAAEAAAABCAYAAAAfFcSJAAAADUlEQVR42mNk+M9QDwADhgGAWjR9awAAAABJRU5ErkJggg==");

    private readonly object _gate = new();
    private decimal _wallet;
    private decimal _staked;

    public JhandiMundaRig(decimal wallet = 1000m)
    {
        _wallet = wallet;
        Backend = new TestBackend(Answer);
        Game = new GameWorld(Backend.Root);
        Game.World.SetService<ITableLinkFactory>(Links);
        Game.World.SetService(new SpriteLibrary(Game.Host.Renderer, (_, name) => name.EndsWith(".png", StringComparison.Ordinal) ? Dot : null));
        Game.Prefs.SetString(PrefKeys.Id, "77");
        Game.Prefs.SetString(PrefKeys.Token, "session-token");
        Game.Prefs.SetString(PrefKeys.Name, "Tara");
        Game.Prefs.SetString(PrefKeys.Wallet, Money(wallet));
        var services = Game.World.Scenes.Current.Add("Services");
        services.AddComponent<APIManager>();
        services.AddComponent<ImageUtil>();
        Game.Open(JhandiMundaScene.Build);
        Table = Game.World.Find("Canvas")!.GetComponent<JhandiMundaManager>()!;
    }

    public TestBackend Backend { get; }
    public GameWorld Game { get; }
    public ScriptedLinks Links { get; } = new();
    public JhandiMundaManager Table { get; }
    public ScriptedLink Link => Links.Last;

    /// <summary>The reply of get_result.</summary>
    public TestReply ResultReply { get; set; } = TestReply.Json("""{"code":101,"message":"No bet","win_amount":0,"bet_amount":0,"diff_amount":0}""");

    /// <summary>The body of every bot picture.</summary>
    public Func<string, TestReply> Picture { get; set; } = _ => new TestReply(404, "");

    public ConcurrentQueue<(string Path, Dictionary<string, string> Fields)> Calls { get; } = new();

    public int Requests(string path) => Calls.Count(c => c.Path.EndsWith(path, StringComparison.Ordinal));

    private TestReply Answer(TestRequest request)
    {
        var path = request.Target;
        if (path.Contains("/data/post/", StringComparison.Ordinal)) return Picture(path);
        var fields = request.FormFields().ToDictionary(f => f.Key, f => f.Value);
        Calls.Enqueue((path, fields));
        lock (_gate)
        {
            if (path.EndsWith("/place_bet", StringComparison.Ordinal))
            {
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
            if (path.EndsWith("/get_result", StringComparison.Ordinal)) return ResultReply;
            if (path.EndsWith("/wallet", StringComparison.Ordinal))
                return TestReply.Json($$"""{"code":200,"message":"ok","wallet":"{{Money(_wallet)}}"}""");
        }
        return new TestReply(404, """{"code":404}""");
    }

    public static string Money(decimal value) => value.ToString("0.00", CultureInfo.InvariantCulture);

    public void Tick(int seconds) => Game.OnMainThread(() => Link.Send("jhandi_munda_timer", seconds.ToString(CultureInfo.InvariantCulture)));

    public void State(string payload) => Game.OnMainThread(() => Link.Send("jhandi_munda_status", payload));

    public static string Round(string id, string status, string winning = "", string[]? dice = null, string[]? history = null, int bots = 6)
    {
        var diceList = string.Join(",", (dice ?? []).Select((d, i) => $$"""{"id":"{{i}}","jhandi_munda_id":"{{id}}","card":"{{d}}","added_date":""}"""));
        var botList = string.Join(",", Enumerable.Range(1, bots).Select(i => $$"""{"id":"{{i}}","name":"Bot {{i}}","gender":"m","coin":"{{i * 1000}}","avatar":"bot{{i}}.png"}"""));
        var past = string.Join(",", (history ?? []).Select((w, i) => $$"""{"id":"{{i}}","main_card":"","winning":"{{w}}"}"""));
        return $$"""
            {"code":200,"message":"ok","bot_user":[{{botList}}],
             "game_data":[{"id":"{{id}}","room_id":"1","winning":"{{winning}}","status":"{{status}}","time_remaining":0}],
             "game_cards":[{{diceList}}],"online":"0","online_users":[{"id":"5","name":"someone","wallet":"100"}],
             "heart_amount":0,"spade_amount":0,"diamond_amount":0,"club_amount":0,"face_amount":0,"flag_amount":0,
             "last_bet":[],"last_winning":[{{past}}]}
            """;
    }

    public string Text(string name) => Game.Host.Text(name);

    public void Until(Func<bool> condition, string what) =>
        Assert.True(Game.WaitFor(condition, 20), what + "; errors: " + string.Join(" | ", Game.Errors));

    /// <summary>Opens the link and starts a round's betting window with its first tick and state.</summary>
    public void OpenRound(string id, int tick = 20)
    {
        Game.OnMainThread(Link.Connect);
        Tick(tick);
        State(Round(id, "0"));
        Game.Host.Step();
    }

    /// <summary>The round's end as the server sends it: the tick "1", then the state "1" with the dice.</summary>
    public void Throw(string id, params string[] dice)
    {
        Tick(1);
        State(Round(id, "1", dice.Length > 0 ? dice[0] : "", dice));
    }

    public void Tap(string name) => Game.Host.Tap(name);

    /// <summary>Steps the fixed clock by whole frames for that many seconds.</summary>
    public void Seconds(float seconds) => Game.Host.Step((int)MathF.Round(seconds * 60));

    public async ValueTask DisposeAsync()
    {
        Game.Dispose();
        await Backend.DisposeAsync();
    }
}
