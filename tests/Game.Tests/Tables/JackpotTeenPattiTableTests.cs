/*
 * Plays the jackpot teen patti table through scripted ticks, states and HTTP replies on a headless
 * world. A test connects the link, sends a tick to start the clock, then a state "0" to open
 * betting or "1" to reveal, and steps frames while it watches labels, cards and highlights. Round
 * builds the payload for both kinds of state. Order matters throughout: a state that comes before
 * the first tick is ignored, and the first state of a new round is treated differently from the
 * ones after it.
 */
using Casino.Game.App.Config;
using Casino.Game.Tables.CardDeal.JackpotTeenPatti;

namespace Casino.Game.Tests.Tables;

public sealed class JackpotTeenPattiTableTests
{
    private static TimedTableRig<JPTSocketManager> Rig(decimal wallet = 1000m) =>
        new(JackpotTeenPattiScene.Build, "jackpot_timer", "jackpot_status", wallet);

    /// <summary>
    /// The high card amount is fixed at 30 and the colour amount is an empty text, so one payload
    /// covers a plain number, a zero and a missing figure. Cards and history are built from plain
    /// arrays, null giving an empty list.
    /// </summary>
    private static string Round(string id, string status, string winning = "", string[]? cards = null, string pair = "0", string set = "0", string[]? history = null)
    {
        var cardList = string.Join(",", (cards ?? []).Select((c, i) => $$"""{"id":"{{i}}","jackpot_id":"{{id}}","card":"{{c}}","added_date":""}"""));
        var past = string.Join(",", (history ?? []).Select((w, i) => $$"""{"id":"{{i}}","winning":"{{w}}"}"""));
        return $$"""
            {"code":200,"message":"ok","bot_user":[],
             "game_data":[{"id":"{{id}}","room_id":"1","winning":"{{winning}}","status":"{{status}}","time_remaining":0}],
             "game_cards":[{{cardList}}],"online":"1","online_users":[],"high_card_amount":"30","pair_amount":"{{pair}}","color_amount":"",
             "sequence_amount":"0","pure_sequence_amount":"0","set_amount":"{{set}}","last_bet":[],"jackpot_amount":"5000","last_winning":[{{past}}],"big_winner":[]}
            """;
    }

    [Fact]
    public async Task States_before_the_first_tick_are_ignored_and_a_window_shows_the_servers_totals()
    {
        await using var rig = Rig();
        var table = rig.Table;
        Assert.Equal("/jackpot", rig.Link.Namespace);
        rig.Game.OnMainThread(rig.Link.Connect);
        Assert.Equal([("jackpot_timer", "jackpot_timer")], rig.Link.Emitted);

        // Opened during a reveal: that round shows nothing.
        rig.State(Round("10", "1", "3", ["rp_2", "rp_7", "rp_9"]));
        // Three seconds of frames give a reveal time to start, so the unchanged card back and the
        // empty stored round id show that none did.
        rig.Game.Host.Step(3 * 60);
        Assert.NotEqual("STOP BET", rig.Text("BannerText"));
        Assert.Equal(table.back_Card, table.cardImages[0].Sprite);
        Assert.Equal("", rig.Game.Prefs.GetString(PrefKeys.JackpotTeenPattiRoundId));

        rig.Tick(20);
        rig.State(Round("11", "0", pair: "400", set: "70"));
        // A new round's first state zeroes the totals; the following states of the round show the server's.
        Assert.All(table.m_colidertext, t => Assert.Equal("0", t.Value));
        rig.State(Round("11", "0", pair: "400", set: "70"));
        // The labels run high card, pair, colour, sequence, pure sequence, set; the empty colour
        // amount reads "0".
        Assert.Equal(["30", "400", "0", "0", "0", "70"], table.m_colidertext.Select(t => t.Value));
        Assert.Equal("11", rig.Game.Prefs.GetString(PrefKeys.JackpotTeenPattiRoundId));
        rig.Game.Host.Step(40);
        Assert.Equal("PLACE BET", rig.Text("BannerText"));
    }

    [Fact]
    public async Task PlaceBet_makes_its_checks_itself_whoever_calls_it()
    {
        // A wallet of 5 is refused for its balance although no round is open, so that toast comes
        // without any tick or state.
        await using var rig = Rig(5m);
        var table = rig.Table;
        rig.Game.OnMainThread(rig.Link.Connect);
        rig.Game.Host.Invoke(() => table.PlaceBet("2"));
        rig.Game.Host.Step();
        Assert.Contains("Insuffiecient Balance", rig.Game.Toasts);

        // A second table with money takes the remaining checks, leaving the first one's backend to
        // prove at the end that its refused bet sent no request.
        await using var open = Rig();
        open.Game.OnMainThread(open.Link.Connect);
        // A chip chosen but no window open on the device.
        open.Game.Host.Invoke(() =>
        {
            open.Table.betamount = "10";
            open.Table.PlaceBet("2");
        });
        open.Game.Host.Step();
        Assert.Contains("Please wait for the round to start", open.Game.Toasts);
        open.Tick(20);
        open.State(Round("20", "0"));
        // The same call that was refused above now passes, the only difference being the tick and
        // the open state.
        open.Game.Host.Invoke(() => open.Table.PlaceBet("2"));
        open.Until(() => open.Text("Own_Pair/Value") == "10", "the bet was not counted");
        open.Tap("Area_Set");
        open.Until(() => open.Text("Own_Set/Value") == "10", "the tap was not counted");
        // Bets are told apart by the code they send, "2" for the pair through the direct call and
        // "6" for the set through the tap, so both ways end in the same request.
        var placed = open.Calls.Where(c => c.Path.EndsWith("/place_bet", StringComparison.Ordinal)).ToList();
        Assert.Equal(["2", "6"], placed.Select(c => c.Fields["bet"]));
        Assert.Equal("20", placed[0].Fields["game_id"]);
        // The area totals stay the server's until its next state.
        Assert.Equal("0", open.Text("Total_Pair/Value"));
        Assert.Equal(0, rig.Requests("/place_bet"));
    }

    [Fact]
    public async Task The_first_result_state_reveals_at_once_and_a_second_one_is_ignored()
    {
        await using var rig = Rig();
        var table = rig.Table;
        rig.Game.OnMainThread(rig.Link.Connect);
        rig.Tick(20);
        rig.State(Round("30", "0"));
        rig.Tap("Area_Colour");
        rig.Until(() => rig.Text("Own_Colour/Value") == "10", "the bet was not counted");
        // Set before the reveal because the table asks for the result by itself once the reveal
        // has run.
        rig.ResultReply = """{"code":102,"message":"Won","win_amount":50,"bet_amount":10,"diff_amount":40}""";

        // The clock still shows 5: this table does not wait for the last second.
        rig.Tick(5);
        rig.State(Round("30", "1", "3", ["rs_2", "rs_9", "rs_k"], history: ["3", "7", "6"]));
        rig.State(Round("30", "1", "3", ["rs_2", "rs_9", "rs_k"], history: ["3", "7", "6"]));
        rig.Game.Host.Step();
        // Exactly one such toast after two equal states shows that the second was dropped.
        Assert.Single(rig.Game.Toasts, t => t == "winning: 3 , Game Id: 30");
        Assert.Equal("STOP BET", rig.Text("BannerText"));
        Assert.Equal("0", rig.Text("Timer"));
        Assert.False(table.putbetanim!.ActiveSelf);
        Assert.All(table.btns, b => Assert.False(b.Interactable));

        // One sample per frame over nine seconds, so that the blinks can be counted afterwards.
        // Winning "3" belongs to index 2, while index 0 has to stay dark throughout.
        var shown = new List<bool>();
        for (int i = 0; i < 60 * 9; i++)
        {
            rig.Game.Host.Step();
            shown.Add(table.highlights[2]!.ActiveSelf);
            Assert.False(table.highlights[0]!.ActiveSelf);
            // Frame 180 is three seconds in, when the cards lie open and have not been turned back
            // yet.
            if (i == 60 * 3) Assert.Equal([table.allcards("rs_2"), table.allcards("rs_9"), table.allcards("rs_k")], table.cardImages.Select(c => c.Sprite));
        }
        // Counts the changes from dark to lit, plus one if the first sample is already lit, since
        // it has no sample before it. Dark, lit, lit, dark, lit would count as 2.
        Assert.Equal(4, shown.Zip(shown.Skip(1)).Count(p => !p.First && p.Second) + (shown[0] ? 1 : 0));
        rig.Until(() => table.winLosePopup!.Shown == 1, "no result popup");
        Assert.Equal("Congratulation!! You Won : 50", table.winLosePopup!.text!.Value);
        Assert.Equal(1, rig.Requests("/get_result"));
        Assert.Equal("0", rig.Text("Own_Colour/Value"));
        // History "3", "7", "6" gives COLOR, a blank for the value outside the range, and SET; the
        // 7 also leaves the log line checked next.
        Assert.Equal(["COLOR", "", "SET"], table.lastwinningimagestoshow.Take(3).Select(t => t.Value));
        Assert.Contains(rig.Game.Infos, l => l == "Default: Value is out of range");
        rig.Game.Host.Step(3 * 60);
        Assert.Equal(table.back_Card, table.cardImages[0].Sprite);
        Assert.Equal("0", rig.Text("TotalBet"));

        // The own counters last until the next round's first handled state.
        Assert.Equal(10m, table.OwnAmounts[2]);
        // Own_Colour already reads "0" above while the amount behind it still holds 10, so the
        // label and the counter are cleared at different moments.
        rig.Tick(20);
        rig.State(Round("31", "0"));
        Assert.Equal(0m, table.OwnAmounts[2]);
        Assert.Empty(rig.Game.Errors);
    }

    [Fact]
    public async Task A_winning_out_of_range_blinks_nothing_and_the_result_still_comes()
    {
        await using var rig = Rig();
        var table = rig.Table;
        rig.Game.OnMainThread(rig.Link.Connect);
        rig.Tick(20);
        rig.State(Round("40", "0"));
        rig.ResultReply = """{"code":103,"message":"Lost","win_amount":0,"bet_amount":10,"diff_amount":10}""";
        // Winning "0" lies below the first hand's number, and the middle card's name has an odd
        // prefix; neither may stop the reveal from reaching the result.
        rig.State(Round("40", "1", "0", ["rs_2", "xx_9", "rs_k"]));
        for (int i = 0; i < 60 * 9; i++)
        {
            rig.Game.Host.Step();
            // Checked in each frame, as a highlight lit between two later looks would go unseen.
            Assert.All(table.highlights, h => Assert.False(h!.ActiveSelf));
        }
        rig.Until(() => table.winLosePopup!.Shown == 1, "no result popup");
        Assert.Equal("Better Luck Next Time, You Lost : 10", table.winLosePopup!.text!.Value);
        Assert.Equal(table.back_Card, table.cardImages[1].Sprite);
        Assert.Empty(rig.Game.Errors);
    }

    [Fact]
    public async Task Leaving_the_table_closes_its_link_and_no_handler_runs_after()
    {
        await using var rig = Rig();
        var table = rig.Table;
        rig.Game.OnMainThread(rig.Link.Connect);
        rig.Tick(20);
        rig.State(Round("50", "0"));
        // Kept in a local because the test still sends through it after the table's scene has been
        // replaced.
        var link = rig.Link;
        rig.Game.Open(_ => { });
        Assert.True(link.Closed);
        // The count is taken after leaving, so the state sent next is the only one that could
        // raise it.
        long handled = table.StatesHandled;
        rig.Game.OnMainThread(() => link.Send("jackpot_status", Round("50", "0")));
        rig.Game.Host.Step(60);
        Assert.Equal(handled, table.StatesHandled);
        Assert.Empty(rig.Game.Errors);
    }
}
