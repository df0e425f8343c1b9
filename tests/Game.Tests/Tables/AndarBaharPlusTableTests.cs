/*
 * Drives the AndarBaharPlus table in a headless game, with a test backend answering its requests
 * and a scripted link standing in for the socket. A test builds a Rig, connects the link, sends
 * status payloads made by Round, taps chips and board spots, and steps frames until the table, its
 * screen texts or the recorded requests show the outcome. Status "0" opens a round and status "1"
 * reveals its result. The link must be connected before states are sent, and a round must be open
 * before a bet is tapped. Two theories check the bet codes and the timer ring on their own.
 */
using System.Globalization;
using Casino.Engine.Content;
using Casino.Engine.Render;
using Casino.Game.App.Config;
using Casino.Game.Net;
using Casino.Game.Tables.CardDeal.AndarBaharPlus;
using Casino.Game.Tests.Net;
using Casino.Game.Tests.Support;

namespace Casino.Game.Tests.Tables;

public sealed class AndarBaharPlusTableTests
{
    private static readonly byte[] Dot = Convert.FromBase64String("iVBORw0KGgoAAAANSUhEUgAAAAEAAAABCAYAAAAfFcSJAAAADUlEQVR42mNk+M9QDwADhgGAWjR9awAAAABJRU5ErkJggg==");

    /// <summary>
    /// Owns one backend and one game world for a single test. The constructor returns with the
    /// table scene already open and its first frame run, so a test can connect the link at once.
    /// </summary>
    private sealed class Rig : IAsyncDisposable
    {
        public Rig(Func<TestRequest, TestReply?>? answer = null)
        {
            // Stored before the backend is created, because Answer reads it for each request the
            // backend passes on.
            _answer = answer;
            Backend = new TestBackend(Answer);
            Game = new GameWorld(Backend.Root);
            Game.World.SetService<Casino.Game.Tables.Kit.ITableLinkFactory>(Links);
            // Any name ending in .png yields the same bytes and other names yield null, so the
            // table gets sprites without art files.
            Game.World.SetService(new SpriteLibrary(Game.Host.Renderer, (_, name) => name.EndsWith(".png", StringComparison.Ordinal) ? Dot : null));
            Game.Prefs.SetString(PrefKeys.Id, "77");
            Game.Prefs.SetString(PrefKeys.Token, "session-token");
            Game.Prefs.SetString(PrefKeys.Wallet, "1000.00");
            Game.World.Scenes.Current.Add("APIManager").AddComponent<APIManager>();
            // Open also runs the scene's first frame, so the link factory, sprites, preferences
            // and APIManager are put in place above it. The table can be looked up under Canvas
            // only afterwards.
            Game.Open(AndarBaharPlusScene.Build);
            Table = Game.World.Find("Canvas")!.GetComponent<AndarBaharPlusManager>()!;
        }

        public TestBackend Backend { get; }
        public GameWorld Game { get; }
        public ScriptedLinks Links { get; } = new();
        public AndarBaharPlusManager Table { get; }
        /// <summary>
        /// Looked up again on each use, so it follows the newest link the factory holds instead of
        /// one captured at construction.
        /// </summary>
        public ScriptedLink Link => Links.Last;
        public List<string> Paths { get; } = [];

        private readonly Func<TestRequest, TestReply?>? _answer;

        /// <summary>
        /// Records the target first, then tries the test's own answer, and falls back to the stock
        /// replies when that gives null. Because recording comes first, Requests already counts a
        /// request whose reply is still being held back.
        /// </summary>
        private TestReply Answer(TestRequest request)
        {
            // Requests are answered off the thread that steps the game, so the list is locked here
            // and in Requests.
            lock (Paths) Paths.Add(request.Target);
            if (_answer?.Invoke(request) is { } own)
                return own;
            if (request.Target.EndsWith("/get_result", StringComparison.Ordinal))
                return TestReply.Json("""{"code":102,"message":"won","win_amount":40,"bet_amount":20,"diff_amount":20}""");
            if (request.Target.EndsWith("/place_bet", StringComparison.Ordinal))
                return TestReply.Json("""{"code":200,"message":"Bet placed","bet_id":1,"wallet":"990.00"}""");
            return TestReply.Json("""{"code":200,"message":"ok","wallet":"1000.00"}""");
        }

        public int Requests(string path)
        {
            lock (Paths) return Paths.Count(p => p.EndsWith(path, StringComparison.Ordinal));
        }

        /// <summary>
        /// Sends the seconds as text through main-thread work, as the link's messages are handled
        /// by table code that touches the scene.
        /// </summary>
        public void Tick(int seconds) => Game.OnMainThread(() => Link.Send("ander_bahar_plus_timer", seconds.ToString(CultureInfo.InvariantCulture)));

        public void State(string payload) => Game.OnMainThread(() => Link.Send("ander_bahar_plus_status", payload));

        public ValueTask DisposeAsync()
        {
            // The game goes first, so the table has stopped running before the backend it calls is
            // taken down.
            Game.Dispose();
            return Backend.DisposeAsync();
        }
    }

    /// <summary>
    /// Builds a status payload for one round. The winning array needs five entries, in the order
    /// side, colour, shape, card and range, for example "bahar-btn", "red-cards", "heart", "10",
    /// "8tok"; a shorter one throws. Left out, all five are empty.
    /// </summary>
    private static string Round(string id, string status, string main = "", string[]? cards = null, string[]? winning = null)
    {
        var w = winning ?? ["", "", "", "", ""];
        // An empty card becomes a JSON null but keeps its place, and ids come from the position:
        // "RS4", "", "RP10" gives id 0, null, id 2.
        var list = string.Join(",", (cards ?? []).Select((c, i) => c == "" ? "null" : $$"""{"id":"{{i}}","ander_baher_plus_id":"{{id}}","card":"{{c}}"}"""));
        return $$"""
            {"code":200,"message":"ok","bot_user":[],"online":1,"online_users":[],"last_bet":[],
             "game_data":[{"id":"{{id}}","room_id":"1","main_card":"{{main}}","winning":"{{w[0]}}","winning_red_black":"{{w[1]}}","winning_shape":"{{w[2]}}","winning_ak":"{{w[3]}}","winning_up_down":"{{w[4]}}","status":"{{status}}","time_remaining":0}],
             "game_cards":[{{list}}],"last_winning":[{"main_card":"RS4"},{"main_card":"BPK"}]}
            """;
    }

    [Theory]
    [InlineData("2", "2")]
    [InlineData("10", "10")]
    [InlineData("anadr-btn", "0")]
    [InlineData("bahar-btn", "1")]
    [InlineData("j", "11")]
    [InlineData("q", "12")]
    [InlineData("k", "13")]
    [InlineData("a", "14")]
    [InlineData("red-cards", "15")]
    [InlineData("black-cards", "16")]
    [InlineData("heart", "17")]
    [InlineData("spade", "18")]
    [InlineData("diamond", "19")]
    [InlineData("club", "20")]
    [InlineData("ato6", "21")]
    [InlineData("7ranks", "22")]
    [InlineData("8tok", "23")]
    // Every other name has no code.
    [InlineData("1", null)]
    [InlineData("11", null)]
    [InlineData("02", null)]
    [InlineData("andar-btn", null)]
    [InlineData("J", null)]
    [InlineData("", null)]
    public void A_bet_buttons_name_gives_exactly_its_code(string name, string? code)
    {
        // The match is exact, including case and spelling: "anadr-btn" gives 0 while "andar-btn"
        // gives null, and "j" gives 11 while "J" gives null.
        Assert.Equal(code, AndarBaharPlusManager.GetCardValue(name));
    }

    [Fact]
    public async Task A_state_before_the_first_tick_opens_the_round_and_a_repeated_result_state_reveals_once()
    {
        await using var rig = new Rig();
        var abp = rig.Table;
        var host = rig.Game.Host;
        rig.Game.OnMainThread(rig.Link.Connect);
        Assert.Equal([("ander_bahar_plus_timer", "ander_bahar_plus_timer")], rig.Link.Emitted);
        Assert.True(host.IsVisible("WaitCover"));
        // A chip tap before the round opens changes nothing.
        rig.Game.OnMainThread(() => abp.SelectChip(2));
        Assert.Equal(-1, abp.buttonIndex);

        rig.State(Round("9", "0"));
        Assert.True(abp.StartGame);
        Assert.False(host.IsVisible("WaitCover"));
        // Opening the round selects the first chip by itself, which is why the coin checked below
        // carries the sprite at index 0.
        Assert.Equal(("10", 0), (abp.betamount, abp.buttonIndex));
        Assert.Equal("PLACE BET", rig.Game.Host.Text("BannerText"));
        // The first tick after it opens nothing again: the banner stays the one shown.
        rig.Tick(14);
        Assert.Equal("14", host.Text("Timer"));

        // An unknown name sends nothing; a known one throws the selected chip's coin and posts.
        rig.Game.OnMainThread(() => abp.OnBetButtonClick("nothing", abp.m_BetButton[0]));
        Assert.Contains("Invalid card value", rig.Game.Errors);
        host.Tap("Board/10");
        // The request is counted before its reply is handled, so the wait also needs the wallet
        // text to reach the reply's 990.00.
        Assert.True(rig.Game.WaitFor(() => rig.Requests("/place_bet") == 1 && host.Text("Wallet") == "990.00"), "the bet was not placed");
        Assert.Single(abp.m_DummyObjects);
        Assert.Same(abp.m_coins[0].sprite, abp.m_DummyObjects[0].GetComponent<Casino.Engine.Ui.Image>()!.Sprite);

        // Cards with a gap: the missing entry is skipped; the last card (ten of hearts) decides.
        string[] won = ["bahar-btn", "red-cards", "heart", "10", "8tok"];
        string state = Round("9", "1", "BL10", ["RS4", "", "RP10"], won);
        var blinked = new HashSet<string>();
        // Collects names over many frames, since a blinking highlight is off in some of them. Card
        // highlights are the first child of their node and get the prefix "card ", which keeps
        // them apart from the board highlights.
        void Watch()
        {
            foreach (var h in abp.m_AllHightlights) if (h.ActiveSelf) blinked.Add(h.Name);
            foreach (var c in abp.highlight_card) if (c.Node.GetChild(0).ActiveSelf) blinked.Add("card " + c.Node.Name);
        }
        rig.State(state);
        Assert.False(abp.StartGame);
        Assert.Equal("STOP BET", host.Text("BannerText"));
        host.StepSeconds(1);
        // The same state arrives again a second into the reveal, and must not start a second one.
        rig.State(state);
        // 14 * 60 frames at 60 a second is 14 seconds of game time, sampled after each frame.
        for (int i = 0; i < 14 * 60; i++)
        {
            host.Step();
            Watch();
        }
        Assert.True(rig.Game.WaitFor(() => rig.Requests("/get_result") >= 1 && rig.Game.Toasts.Contains("congratulation!! You Won 40")), "no result");
        // Two more seconds give a second reveal, request or toast time to appear before the counts
        // of one are checked.
        host.StepSeconds(2);
        Assert.Equal(1, abp.Reveals);
        Assert.Equal(1, rig.Requests("/get_result"));
        Assert.Single(rig.Game.Toasts, t => t.StartsWith("congratulation", StringComparison.Ordinal));
        // The winning "10" shows up as "card 10" because it is lit through the card highlights.
        // Both sides are sorted, as a set keeps no useful order.
        Assert.Equal(new[] { "bahar-btn", "card 10", "heart", "red-cards", "8tok" }.Order(StringComparer.Ordinal), blinked.Order(StringComparer.Ordinal));
        Assert.Equal("40", host.Text("WinAmount"));
        Assert.Same(abp.all_cards("rs4"), abp.andar_animate_card!.cards[1].Sprite);
        // RP10 is third in the list, after the gap, and still has to land on the bahar side.
        Assert.Same(abp.all_cards("rp10"), abp.bahar_animate_card!.cards[1].Sprite);
        Assert.Same(abp.all_cards("bl10"), abp.middle_card!.cards[1].Sprite);
        Assert.True(host.IsVisible("WaitCover"));
        Assert.Empty(abp.m_DummyObjects);
        Assert.Same(abp.all_cards("rs4"), abp.history_images[0].Sprite);
        // The unknown button name tapped earlier is the one error allowed, so the null card entry
        // must not log another.
        Assert.DoesNotContain(rig.Game.Errors, e => e != "Invalid card value");
    }

    [Fact]
    public async Task A_reveal_that_ends_after_the_next_round_opened_leaves_that_round_open_with_its_coins()
    {
        await using var rig = new Rig();
        var abp = rig.Table;
        var host = rig.Game.Host;
        rig.Game.OnMainThread(rig.Link.Connect);
        rig.State(Round("9", "0"));
        host.Tap("Board/10");
        Assert.True(rig.Game.WaitFor(() => rig.Requests("/place_bet") == 1), "the first bet was not placed");
        var ended = abp.m_DummyObjects.Single();

        rig.State(Round("9", "1", "BL10", ["RS4", "RP10"], ["bahar-btn", "red-cards", "heart", "10", "8tok"]));
        host.StepSeconds(5);
        // The reveal is still blinking when the next round opens and takes a bet.
        rig.State(Round("10", "0"));
        Assert.True(abp.StartGame);
        host.Tap("Board/heart");
        Assert.True(rig.Game.WaitFor(() => rig.Requests("/place_bet") == 2), "the second bet was not placed");
        // Finds the new round's coin whether or not the ended round's coin is still in the list.
        var open = abp.m_DummyObjects.Single(c => c != ended);

        // The result request marks the ended round finishing late; the checks after it prove that
        // its clean-up spares the open round.
        Assert.True(rig.Game.WaitFor(() => rig.Requests("/get_result") == 1), "the ended round's result was not fetched");
        host.StepSeconds(1);
        Assert.True(abp.StartGame);
        Assert.False(host.IsVisible("WaitCover"));
        Assert.Equal([open], abp.m_DummyObjects);
        // The old coin may be either destroyed or returned to its pool; both count as gone from
        // the board.
        Assert.True(ended.IsDestroyed || ended.GetComponent<Casino.Game.Tables.Kit.PooledCoin>()!.InPool);
    }

    [Fact]
    public async Task Bets_answered_out_of_order_show_the_wallet_asked_for_after_the_last_of_them()
    {
        // The first bet (100 on bahar) is taken first but answered last, with the balance of its own
        // moment (900); the second (50 on heart) is answered at once with the later one (850).
        using var firstMayAnswer = new ManualResetEventSlim();
        // Declared after the event, so it is disposed before it, and a handler still waiting does
        // not find the event disposed first.
        await using var rig = new Rig(request =>
        {
            if (!request.Target.EndsWith("/place_bet", StringComparison.Ordinal))
                return request.Target.EndsWith("/wallet", StringComparison.Ordinal)
                    ? TestReply.Json("""{"code":200,"message":"ok","wallet":"850.00"}""") : null;
            if (request.BodyText.Contains("100", StringComparison.Ordinal))
            {
                // The limit keeps a failed test from holding the backend's handler forever.
                firstMayAnswer.Wait(TimeSpan.FromSeconds(30));
                return TestReply.Json("""{"code":200,"message":"Bet placed","bet_id":1,"wallet":"900.00"}""");
            }
            return TestReply.Json("""{"code":200,"message":"Bet placed","bet_id":2,"wallet":"850.00"}""");
        });
        var abp = rig.Table;
        var host = rig.Game.Host;
        rig.Game.OnMainThread(rig.Link.Connect);
        rig.State(Round("9", "0"));
        host.Tap("Chips/100");
        host.Tap("Board/bahar-btn");
        host.Tap("Chips/50");
        host.Tap("Board/heart");
        // Both bets have been received but the total is 50, which shows that a bet counts only
        // once answered and that the first is still held.
        Assert.True(rig.Game.WaitFor(() => rig.Requests("/place_bet") == 2 && abp.TotalBet == 50), "the second bet was not answered: " + rig.Requests("/place_bet") + " bets, total " + abp.TotalBet + ", wallet " + host.Text("Wallet"));
        firstMayAnswer.Set();
        // The late answer brings the total to 50 + 100 = 150, and a single wallet request follows
        // once no bet is outstanding.
        Assert.True(rig.Game.WaitFor(() => abp.TotalBet == 150 && rig.Requests("/wallet") == 1), "the wallet was not asked for after the last bet");
        Assert.True(rig.Game.WaitFor(() => host.Text("Wallet") == "850.00"), "the wallet shown is " + host.Text("Wallet"));
        // One more second lets a late write of the first bet's 900.00 show itself, on screen or in
        // the preferences.
        host.StepSeconds(1);
        Assert.Equal("850.00", host.Text("Wallet"));
        Assert.Equal("850.00", rig.Game.Prefs.GetString(PrefKeys.Wallet));
    }

    [Theory]
    // seconds, fill, blinking
    [InlineData(20f, 1f, false)]
    [InlineData(15f, 1f, false)]
    [InlineData(6f, 0.4f, false)]
    [InlineData(4f, 4f / 15f, true)]
    [InlineData(-3f, 0f, false)]
    public async Task The_ring_fills_with_the_time_left_and_blinks_red_in_the_last_five_seconds(float seconds, float fill, bool blinking)
    {
        await using var rig = new Rig();
        var ring = rig.Table.timerFillController!;
        rig.Game.OnMainThread(() => ring.SetTimer(seconds));
        // The ring is full at 15 seconds and the fill is held between 0 and 1: 6 / 15 = 0.4, 20
        // gives 1 and -3 gives 0.
        Assert.Equal(fill, ring.timerImage!.FillAmount, 4);
        // The lit beads follow the same fill, rounded to the nearest whole bead.
        Assert.Equal((int)MathF.Round(fill * ring.beads.Count), ring.beads.Count(b => b.Node.ActiveSelf));
        Assert.Equal(blinking, ring.Blinking);
        if (!blinking) return;
        Assert.Equal(TimerFillController.Red, ring.timerImage.Color);
        // At 0 the blink ends with its cycle, back in the ring's own colour.
        rig.Game.OnMainThread(() => ring.SetTimer(0));
        rig.Game.Host.StepSeconds(1.1f);
        Assert.False(ring.Blinking);
        Assert.Equal(ColorF.White, ring.timerImage.Color);
    }
}
