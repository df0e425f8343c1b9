/*
 * Tests the dragon tiger table against a scripted socket link and a test backend that answers its
 * calls over HTTP. Rig builds the world, the services and the stored session before it opens the
 * scene, and then offers Tick, State and Open to play the server's side. Answer replies to the
 * calls and records their paths on the backend's side while the test steps frames, so results are
 * awaited with Until or WaitFor. The tests check what a state, a refusal, a cancel or a resume
 * changes, and also what it must leave alone.
 */
using System.Globalization;
using Casino.Engine.Content;
using Casino.Engine.Core;
using Casino.Engine.Platform;
using Casino.Game.App.Config;
using Casino.Game.Net;
using Casino.Game.Tables.Reveal.DragonTiger;
using Casino.Game.Tests.Net;
using Casino.Game.Tests.Support;

namespace Casino.Game.Tests.Tables;

/// <summary>The dragon tiger table on a headless world: its link scripted here, its calls answered over real HTTP by a test backend.</summary>
public sealed class DragonTigerTableTests
{
    /// <summary>
    /// These same bytes serve as every picture whose name ends in .png, so the scene opens without
    /// any image files; other names get null.
    /// </summary>
    private static readonly byte[] Dot = Convert.FromBase64String("iVBORw0KGgoAAAANSUhEUgAAAAEAAAABCAYAAAAfFcSJAAAADUlEQVR42mNk+M9QDwADhgGAWjR9awAAAABJRU5ErkJggg==");

    private sealed class Rig : IAsyncDisposable
    {
        /// <summary>
        /// Filled by the backend as requests come in and read by the test, so both sides take the
        /// lock on it.
        /// </summary>
        private readonly List<string> _paths = [];

        /// <summary>
        /// The order matters. The world needs the backend's address, and the services, the stored
        /// id, token and wallet and the APIManager are in place before the scene opens, so the
        /// table finds them from its first moment. The table itself can only be looked up after
        /// Open has built the Canvas.
        /// </summary>
        public Rig()
        {
            Backend = new TestBackend(Answer);
            Game = new GameWorld(Backend.Root);
            Game.World.SetService<IAppLifecycle>(Lifecycle);
            Game.World.SetService<Casino.Game.Tables.Kit.ITableLinkFactory>(Links);
            Game.World.SetService(new SpriteLibrary(Game.Host.Renderer, (_, name) => name.EndsWith(".png", StringComparison.Ordinal) ? Dot : null));
            Game.Prefs.SetString(PrefKeys.Id, "77");
            Game.Prefs.SetString(PrefKeys.Token, "session-token");
            Game.Prefs.SetString(PrefKeys.Wallet, "1000.00");
            Game.World.Scenes.Current.Add("APIManager").AddComponent<APIManager>();
            Game.Open(DragonTigerScene.Build);
            Table = Game.World.Find("Canvas")!.GetComponent<DragonTigerManager>()!;
        }

        public TestBackend Backend { get; }
        public GameWorld Game { get; }
        public ScriptedLinks Links { get; } = new();
        public AppLifecycle Lifecycle { get; } = new();
        public DragonTigerManager Table { get; }
        /// <summary>
        /// The newest link, so a test that wants to know whether the table opened another must keep
        /// the earlier one.
        /// </summary>
        public ScriptedLink Link => Links.Last;

        /// <summary>The code and wallet place_bet answers with.</summary>
        public (int Code, string Wallet) BetAnswer { get; set; } = (200, "900.00");

        /// <summary>
        /// Read anew for each request, like BetAnswer, so a test may change it after the rig is
        /// built; the default is the answer for a player without a bet.
        /// </summary>
        public string ResultAnswer { get; set; } = """{"code":101,"message":"No bet","win_amount":0,"bet_amount":0,"diff_amount":0}""";

        /// <summary>
        /// Chooses the reply by the end of the path, and anything unlisted, the wallet call
        /// included, gets a plain success with 1000.00. The path is recorded before the reply is
        /// made, so finding it in Paths proves that the request arrived, not that the table has
        /// handled the answer.
        /// </summary>
        private TestReply Answer(TestRequest request)
        {
            lock (_paths) _paths.Add(request.Target);
            if (request.Target.EndsWith("/get_result", StringComparison.Ordinal)) return TestReply.Json(ResultAnswer);
            if (request.Target.EndsWith("/place_bet", StringComparison.Ordinal))
                return TestReply.Json($$"""{"code":{{BetAnswer.Code}},"message":"Not taken","bet_id":1,"wallet":"{{BetAnswer.Wallet}}"}""");
            if (request.Target.EndsWith("/cancel_bet", StringComparison.Ordinal))
                return TestReply.Json("""{"code":200,"message":"Bet cancelled","wallet":"1000"}""");
            return TestReply.Json("""{"code":200,"message":"ok","wallet":"1000.00"}""");
        }

        /// <summary>
        /// Returns a copy made under the lock, so a test can search it while further requests come
        /// in.
        /// </summary>
        public IReadOnlyList<string> Paths
        {
            get { lock (_paths) return [.. _paths]; }
        }

        public void Tick(int seconds) => Game.OnMainThread(() => Link.Send("dragon_tiger_timer", seconds.ToString(CultureInfo.InvariantCulture)));

        public void State(string payload) => Game.OnMainThread(() => Link.Send("dragon_tiger_status", payload));

        /// <summary>
        /// Opens a round for bets: connect first, then the clock at 15 seconds, then the state with
        /// its id, and one frame for the table to act on them.
        /// </summary>
        public void Open(string round)
        {
            Game.OnMainThread(Link.Connect);
            Tick(15);
            State(Round(round, "0"));
            Game.Host.Step();
        }

        /// <summary>
        /// The arguments are evaluated in order, so the message lists the errors as they stand
        /// after the wait, including those raised during it.
        /// </summary>
        public void Until(Func<bool> condition, string what) => Assert.True(Game.WaitFor(condition, 20), what + "; errors: " + string.Join(" | ", Game.Errors));

        /// <summary>
        /// The world goes before the backend, so the table is gone by the time the server it calls
        /// shuts down.
        /// </summary>
        public ValueTask DisposeAsync()
        {
            Game.Dispose();
            return Backend.DisposeAsync();
        }
    }

    /// <summary>
    /// Builds one status payload. Status "0" is an open round, "1" an ended one that is revealed,
    /// and "2" closes betting without a reveal. Null cards or history give empty arrays, and the
    /// six bots all hold the same 5000 coins.
    /// </summary>
    private static string Round(string id, string status, string winning = "", string[]? cards = null, string[]? history = null)
    {
        var list = string.Join(",", (cards ?? []).Select((c, i) => $$"""{"id":"{{i}}","dragon_tiger_id":"{{id}}","card":"{{c}}"}"""));
        var bots = string.Join(",", Enumerable.Range(1, 6).Select(i => $$"""{"id":"{{i}}","name":"Bot {{i}}","coin":"5000","avatar":""}"""));
        var past = string.Join(",", (history ?? []).Select(w => $$"""{"winning":"{{w}}"}"""));
        return $$"""
            {"code":200,"message":"ok","bot_user":[{{bots}}],"dragon_bet":0,"tiger_bet":0,"tie_bet":0,
             "game_data":[{"id":"{{id}}","room_id":"1","main_card":"","winning":"{{winning}}","status":"{{status}}","time_remaining":0}],
             "game_cards":[{{list}}],"last_winning":[{{past}}]}
            """;
    }

    /// <summary>
    /// Plays round 40 into status "2" and round 41 into status "1" twice. The toast belongs to each
    /// closed state and so comes twice for round 41, while Reveals goes up only once.
    /// </summary>
    [Fact]
    public async Task Two_closed_states_toast_twice_and_reveal_once_and_a_closed_state_other_than_one_stops_the_bots_without_a_reveal()
    {
        await using var rig = new Rig();
        var dt = rig.Table;
        rig.Open("40");
        Assert.True(dt.Kit.isBetting);

        // Status "2" closes the window: the bots stop, the toast comes, nothing is revealed.
        rig.State(Round("40", "2", "1"));
        rig.Game.Host.Step();
        Assert.False(dt.Kit.isBetting);
        Assert.Equal(0, dt.Reveals);
        Assert.Contains("winning: 1 , Game Id: 40", rig.Game.Toasts);

        rig.Tick(15);
        rig.State(Round("41", "0"));
        rig.Game.Host.Step();
        Assert.True(dt.Kit.isBetting);
        var ended = Round("41", "1", "0", ["RP_K", "BL_2"]);
        rig.State(ended);
        // The second comes once the first toast has gone, so the two read apart (the reveal is still on).
        Assert.True(rig.Game.WaitFor(() => rig.Game.Host.Toasts.Current == null, 10));
        rig.State(ended);
        rig.Game.Host.Step(30);
        Assert.Equal(1, dt.Reveals);
        Assert.Equal(2, rig.Game.Toasts.Count(t => t == "winning: 0 , Game Id: 41"));
        // Winning "0" is the dragon, so only its highlight may light.
        Assert.True(rig.Game.WaitFor(() => dt.dragonwin!.ActiveSelf, 10));
        Assert.False(dt.tigerwin!.ActiveSelf || dt.tieWin!.ActiveSelf);
    }

    [Theory]
    // place_bet's code: a 406 toasts the server's message; any other code but 200 leaves silently
    [InlineData(406, true)]
    [InlineData(411, false)]
    [InlineData(500, false)]
    public async Task A_bet_refused_with_any_code_but_200_takes_its_coin_back_and_changes_no_stake_total_or_wallet(int code, bool toasts)
    {
        // The refusal carries a wallet of 1.00, unlike the stored 1000.00, so a table that took
        // the wallet from a refused reply would be caught below.
        await using var rig = new Rig { BetAnswer = (code, "1.00") };
        var dt = rig.Table;
        rig.Open("50");
        // The bots stopped, so the area's total moves only with the player's stake.
        rig.Game.OnMainThread(dt.Kit.StopBet);
        // Gives throws already under way a second to land, so the total read next holds still
        // unless the player's stake moves it.
        rig.Game.Host.Step(60);
        string total = rig.Game.Host.Text("Total_Dragon/Value");
        // Taken in the same main-thread action as the click, while it is surely the newest in the
        // list, and then followed until it is gone.
        Node? coin = null;
        rig.Game.OnMainThread(() =>
        {
            dt.PickChip(1);
            dt.ClickedDragon();
            coin = dt.m_DummyObjects[^1];
        });
        // Both parts are needed: the request shows that the bet was really sent, and the missing
        // coin shows that its refusal was handled.
        rig.Until(() => rig.Paths.Any(p => p.EndsWith("/place_bet", StringComparison.Ordinal)) && !dt.m_DummyObjects.Contains(coin!), "the coin stayed");
        rig.Game.Host.Step(30);
        Assert.Equal(("0", total, "0"), (rig.Game.Host.Text("Own_Dragon/Value"), rig.Game.Host.Text("Total_Dragon/Value"), rig.Game.Host.Text("TotalBet")));
        Assert.Equal(0m, dt.TotalBet);
        Assert.Equal("1000.00", rig.Game.Prefs.GetString(PrefKeys.Wallet));
        Assert.Equal(toasts, rig.Game.Toasts.Contains("Not taken"));
    }

    [Fact]
    public async Task A_cancel_gives_back_the_players_stakes_and_leaves_the_area_totals_and_the_coins()
    {
        await using var rig = new Rig();
        var dt = rig.Table;
        rig.Open("60");
        rig.Game.OnMainThread(dt.Kit.StopBet);
        rig.Game.Host.Step(60);
        rig.Game.OnMainThread(() =>
        {
            dt.PickChip(2);
            dt.ClickedTie();
        });
        rig.Until(() => rig.Game.Host.Text("Own_Tie/Value") == "100", "the stake was not counted");
        int coins = dt.m_DummyObjects.Count;
        // Read after the stake was counted, so it includes the player's 100. The cancel sets the
        // own stake and TotalBet to zero but must leave this total as it is, with that 100 still
        // in it.
        string total = rig.Game.Host.Text("Total_Tie/Value");
        rig.Game.OnMainThread(dt.Cancel_Bet);
        rig.Until(() => rig.Game.Toasts.Contains("Bet cancelled"), "no cancel");
        Assert.Equal(("0", "0", total), (rig.Game.Host.Text("Own_Tie/Value"), rig.Game.Host.Text("TotalBet"), rig.Game.Host.Text("Total_Tie/Value")));
        Assert.True(dt.m_DummyObjects.Count >= coins);
        Assert.Equal("1000.00", rig.Game.Prefs.GetString(PrefKeys.Wallet));
        // The path must have a double slash before api, whereas the get_result path in the next
        // test must not.
        Assert.Contains(rig.Paths, p => p.EndsWith("//api/DragonTiger/cancel_bet", StringComparison.Ordinal));
    }

    /// <summary>
    /// The default result reply is code 101 with zero amounts. Even so the bots' coins must be
    /// cleared away and the wallet fetched.
    /// </summary>
    [Fact]
    public async Task A_result_without_a_bet_still_collects_the_coins_and_refreshes_the_wallet_once()
    {
        await using var rig = new Rig();
        var dt = rig.Table;
        rig.Open("70");
        rig.Game.Host.Step(120);
        rig.State(Round("70", "1", "1", ["BP_3", "RS_9"], ["1", "0"]));
        rig.Until(() => dt.Collections == 1, "no collection");
        rig.Until(() => dt.m_DummyObjects.Count == 0 && dt.WalletRefreshes == 1, "the coins were not collected");
        // Two more seconds in which a second refresh would show; the count is then checked both on
        // the table and in the requests the backend received.
        rig.Game.Host.Step(120);
        Assert.Equal(1, dt.WalletRefreshes);
        Assert.Equal(1, rig.Paths.Count(p => p.EndsWith("api/User/wallet", StringComparison.Ordinal)));
        Assert.Contains(rig.Paths, p => p.EndsWith("/api/DragonTiger/get_result", StringComparison.Ordinal) && !p.Contains("//api", StringComparison.Ordinal));
        Assert.Equal(("dragon_tiger_timer", "dragon_tiger_timer"), rig.Link.Emitted[^1]);
    }

    /// <summary>
    /// The resume comes through the app's lifecycle service, as it would on a device. The table
    /// only logs it: the link stays the same object, no second one is made, and round 80 goes on.
    /// </summary>
    [Fact]
    public async Task A_resume_only_notes_it_the_table_keeps_its_connection()
    {
        await using var rig = new Rig();
        rig.Open("80");
        var link = rig.Link;
        rig.Game.OnMainThread(rig.Lifecycle.RaiseResumed);
        rig.Game.Host.Step(10);
        Assert.Same(link, rig.Link);
        Assert.Single(rig.Links.Made);
        Assert.False(link.Closed);
        Assert.Contains(rig.Game.Infos, l => l.Contains("resume", StringComparison.Ordinal));
        Assert.Equal("80", rig.Table.RoundId);
    }
}
