using System.Collections.Concurrent;
using System.Globalization;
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
    public JhandiMundaRig(decimal wallet = 1000m)
    {
        Backend = new TableTestBackend(wallet);
        // Bot pictures come from the backend's "data/post/" folder.
        Backend.Before = request => request.Target.Contains("/data/post/", StringComparison.Ordinal) ? Picture(request.Target) : null;
        Game = new GameWorld(Backend.Root);
        Game.World.SetService<ITableLinkFactory>(Links);
        Backend.SignIn(Game);
        var services = Game.World.Scenes.Current.Add("Services");
        services.AddComponent<APIManager>();
        services.AddComponent<ImageUtil>();
        Game.Open(JhandiMundaScene.Build);
        Table = Game.World.Find("Canvas")!.GetComponent<JhandiMundaManager>()!;
    }

    public TableTestBackend Backend { get; }
    public GameWorld Game { get; }
    public ScriptedLinks Links { get; } = new();
    public JhandiMundaManager Table { get; }
    public ScriptedLink Link => Links.Last;

    /// <summary>The reply of get_result.</summary>
    public TestReply ResultReply { get => Backend.ResultReply; set => Backend.ResultReply = value; }

    /// <summary>The body of every bot picture.</summary>
    public Func<string, TestReply> Picture { get; set; } = _ => new TestReply(404, "");

    public ConcurrentQueue<(string Path, Dictionary<string, string> Fields)> Calls => Backend.Calls;

    public int Requests(string path) => Backend.Requests(path);

    public static string Money(decimal value) => TableTestBackend.Money(value);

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
