/*
 * Tests the color prediction table, a wheel whose drawn number picks the segment, the highlight
 * and the strip picture, by scripting its socket link and bet replies and stepping frames by hand.
 * A test connects the link, ticks the clock and sends states made by Round; PlayRoundEnd then
 * steps through the end of a round and gathers the highlights that lit up. Much of the checking is
 * by counting: clock requests, result fetches, wallet refreshes and popups must not grow when the
 * server repeats itself. The round id decides whether coins and the total survive a new state.
 */
using Casino.Engine.Core;
using Casino.Game.App.Config;
using Casino.Game.Tables.Kit;
using Casino.Game.Tables.Reveal.ColorPrediction;
using Casino.Game.Tests.Net;

namespace Casino.Game.Tests.Tables;

public sealed class ColorPredictionTableTests
{
    /// <summary>
    /// Serves as both the event name and the payload of the clock request, so ClockRequests looks
    /// for the pair of it with itself.
    /// </summary>
    private const string Clock = "color_prediction_timer";

    private static TimedTableRig<ColorPredicationManager> Rig(decimal wallet = 1000m) =>
        new(ColorPredictionScene.Build, Clock, "color_prediction_status", wallet, socketCalls: true);

    /// <summary>
    /// Builds one status payload, with status "0" for an open round and "1" for an ended one. The
    /// winning value is plain text, so tests can also pass numbers off the wheel or words; a null
    /// history gives an empty list of results.
    /// </summary>
    private static string Round(string id, string status, string winning = "", string[]? history = null)
    {
        var past = string.Join(",", (history ?? []).Select((w, i) => $$"""{"id":"{{i}}","card1":"","card2":"","card3":"","winning":"{{w}}"}"""));
        return $$"""
            {"code":200,"message":"ok","bot_user":[{"id":"1","name":"Bot"}],
             "game_data":[{"id":"{{id}}","room_id":"1","winning":"{{winning}}","status":"{{status}}","time_remaining":"0"}],
             "online":"1","last_winning":[{{past}}]}
            """;
    }

    /// <summary>
    /// Counts on the newest link only, as each link keeps its own list of what was sent. After a
    /// resume the count therefore starts again from nothing.
    /// </summary>
    private static int ClockRequests(TimedTableRig<ColorPredicationManager> rig) => rig.Link.Emitted.Count(e => e == (Clock, Clock));

    /// <summary>Steps through a whole round end (eight seconds), noting the highlights that showed.</summary>
    private static HashSet<int> PlayRoundEnd(TimedTableRig<ColorPredicationManager> rig, Action<int>? atFrame = null)
    {
        // A set, so a highlight that blinks several times is noted once and the caller sees which
        // ones lit, not how often.
        var seen = new HashSet<int>();
        for (int frame = 0; frame < 60 * 9; frame++)
        {
            rig.Game.Host.Step();
            for (int i = 0; i < rig.Table.winHighlight.Count; i++) if (rig.Table.winHighlight[i]!.ActiveSelf) seen.Add(i);
            // Runs after the frame's step and after the highlights are read, so a state sent from
            // here first shows in the next frame's reading.
            atFrame?.Invoke(frame);
        }
        return seen;
    }

    /// <summary>
    /// Sends the end state of round 5 three times: at the start, in the middle of the wheel's turn
    /// and after the popup. Each one asks for the clock again, but the wheel, the result fetch, the
    /// wallet refresh, the toast and the popup must each come once.
    /// </summary>
    [Fact]
    public async Task Each_state_asks_for_the_clock_once_and_a_repeated_end_state_gives_one_wheel_one_result_and_one_wallet_refresh()
    {
        await using var rig = Rig();
        var table = rig.Table;
        Assert.Equal("/color_prediction", rig.Link.Namespace);
        rig.Game.OnMainThread(rig.Link.Connect);
        Assert.Equal(1, ClockRequests(rig));
        rig.Tick(20);
        Assert.Equal("PLACE BET", rig.Text("BannerText"));
        rig.State(Round("5", "0"));
        rig.State(Round("5", "0"));
        Assert.Equal(3, ClockRequests(rig));
        Assert.Equal("5", rig.Game.Prefs.GetString(PrefKeys.ColourPredictionRoundId));

        rig.Tap("Area_Green");
        rig.Until(() => rig.Text("TotalBet") == "10" && table.m_DummyObjects.Count == 1, "the stake on green did not land");
        var placed = rig.Calls.Single(c => c.Path.EndsWith("/place_bet", StringComparison.Ordinal)).Fields;
        // The two tens are separate fields: bet names the area, here green, and amount is the
        // stake.
        Assert.Equal(("5", "10", "10"), (placed["game_id"], placed["bet"], placed["amount"]));
        rig.ResultReply = """{"code":102,"message":"Won","win_amount":20,"bet_amount":10,"diff_amount":10}""";

        rig.Tick(1);
        var end = Round("5", "1", "7", ["7", "2", "0"]);
        rig.State(end);
        Assert.Equal("STOP BET", rig.Text("BannerText"));
        Assert.Equal("0", rig.Text("Timer"));
        Assert.All(table.btns, b => Assert.False(b.Interactable));
        // Holds the first frame on which the wheel reports Settled, and stays -1 if it never does,
        // which the range check below then rejects. The wheel must land between frames 120 and
        // 240, two to four seconds in.
        int landedAt = -1;
        var seen = PlayRoundEnd(rig, frame =>
        {
            // The server repeats its end state in the middle of the wheel: nothing starts again.
            if (frame == 90) rig.State(end);
            if (landedAt < 0 && table.wheelanim!.Settled) landedAt = frame;
            // Five seconds in, the wheel must stand still with the drawn 7 under the pointer, well
            // after the latest landing allowed.
            if (frame == 60 * 5) Assert.Equal((7, 0f), (table.wheelanim!.SegmentUnderPointer, table.wheelanim.speed));
        });
        Assert.InRange(landedAt, 60 * 2, 60 * 4);
        Assert.Equal([7], seen);
        rig.Until(() => table.winLosePopup!.Shown == 1, "no result popup");
        rig.State(end);
        // Three more seconds after the third end state give a second fetch or popup time to appear
        // before the counts are read.
        rig.Game.Host.Step(60 * 3);
        // The connect made one request and the five states one each, two open and three ended: 6 -
        // 1 = 5.
        Assert.Equal(5, ClockRequests(rig) - 1);
        Assert.Equal(1, table.RoundEnds);
        Assert.Equal(1, rig.Requests("/get_result"));
        Assert.Equal(1, rig.Requests("/wallet"));
        Assert.Equal("5", rig.Calls.Single(c => c.Path.EndsWith("/get_result", StringComparison.Ordinal)).Fields["game_id"]);
        Assert.Equal(1, table.winLosePopup!.Shown);
        Assert.Equal("Congratulation!! You Won : 20", table.winLosePopup.text!.Value);
        Assert.Single(rig.Game.Toasts, t => t == "winning: 7 , Game Id: 5");
        Assert.Empty(table.m_DummyObjects);
        // The wheel is back to its slow turn; the strip shows the server's last results by their pictures.
        Assert.Equal(-1, table.wheelanim!.winning);
        Assert.Equal(1f, table.wheelanim.speed);
        Assert.Equal([table.lastwinningimages[7], table.lastwinningimages[2], table.lastwinningimages[0]], table.lastwinningimagestoshow.Take(3).Select(i => i.Sprite));
        Assert.Equal(["7", "2", "0"], table.lastwinning.Take(3).Select(t => t.Value));
        Assert.False(table.lastwinningimagestoshow[3].Node.ActiveSelf);
        Assert.Empty(rig.Game.Errors);
    }

    /// <summary>
    /// Covers a number above the wheel, one below it and a word. The -1 is a case of its own, since
    /// wheelanim.winning also holds -1 while no number is drawn.
    /// </summary>
    [Theory]
    [InlineData("12")]
    [InlineData("-1")]
    [InlineData("seven")]
    public async Task A_drawn_value_outside_the_wheel_skips_the_pictures_and_the_round_still_fetches_and_shows_its_result(string winning)
    {
        await using var rig = Rig();
        var table = rig.Table;
        rig.Game.OnMainThread(rig.Link.Connect);
        rig.Tick(20);
        rig.State(Round("8", "0"));
        // A loss that gave part of the stake back is a loss all the same at this table.
        rig.ResultReply = """{"code":103,"message":"Lost","win_amount":4,"bet_amount":10,"diff_amount":6}""";
        // The bad value also leads the history. Its slot must be hidden without moving the others
        // up, so the "4" behind it still appears in the second slot.
        rig.State(Round("8", "1", winning, [winning, "4"]));
        var seen = PlayRoundEnd(rig, _ => Assert.Equal(-1, table.wheelanim!.winning));
        Assert.Empty(seen);
        rig.Until(() => table.winLosePopup!.Shown == 1, "no result popup");
        // The 6 is diff_amount, what is left of the 10 staked after the 4 given back.
        Assert.Equal("Better Luck Next Time, You Lost : 6", table.winLosePopup!.text!.Value);
        Assert.Equal(1, rig.Requests("/get_result"));
        Assert.False(table.lastwinningimagestoshow[0].Node.ActiveSelf);
        Assert.Equal(table.lastwinningimages[4], table.lastwinningimagestoshow[1].Sprite);
        Assert.Empty(rig.Game.Errors);
    }

    /// <summary>
    /// Goes through the ways a stake can fail: too little money and a closed round, both stopped on
    /// the device, then two refusals by the server. A last stake is accepted and cancelled, to show
    /// that the table still works after them.
    /// </summary>
    [Fact]
    public async Task A_refused_stake_leaves_no_coin_no_total_and_the_wallet_and_the_player_is_told_why()
    {
        // A wallet of 5 cannot cover the default chip of 10. It needs a rig of its own because the
        // starting balance is fixed when the rig is made.
        await using var poor = Rig(5m);
        poor.Game.OnMainThread(poor.Link.Connect);
        poor.Tick(20);
        poor.State(Round("3", "0"));
        poor.Tap("Area_Red");
        poor.Game.Host.Step();
        Assert.Contains("Insufficient Balance", poor.Game.Toasts);

        await using var rig = Rig();
        var table = rig.Table;
        rig.Game.OnMainThread(rig.Link.Connect);
        rig.Tick(20);
        rig.State(Round("2", "1", "6"));
        // A chip chosen, but the round over on the device.
        rig.Tap("Area_Red");
        rig.Game.Host.Step();
        Assert.Contains("Please wait for the round to start", rig.Game.Toasts);
        rig.Tick(20);
        rig.State(Round("3", "0"));
        // The 226 reply shows the table's own wording instead of the server's "duplicate", and its
        // wallet of 990.00 must not be stored. The 406 reply shows the server's message as it is.
        var replies = new Queue<TestReply>([
            TestReply.Json("""{"code":226,"message":"duplicate","wallet":"990.00"}"""),
            TestReply.Json("""{"code":406,"message":"Betting is closed for this game"}"""),
        ]);
        // Once both refusals are used up this returns null, and the stake after them is accepted.
        rig.BetReply = _ => replies.TryDequeue(out var reply) ? reply : null;
        rig.Tap("Area_Red");
        rig.Until(() => rig.Game.Toasts.Contains("Already Added Bet On The Same Color"), "no toast for the second stake on a colour");
        rig.Tap("Area_Number4");
        rig.Until(() => rig.Game.Toasts.Contains("Betting is closed for this game"), "no toast with the server's reason");
        rig.Game.Host.Step(60);
        Assert.Empty(table.m_DummyObjects);
        Assert.Equal("0", rig.Text("TotalBet"));
        Assert.Equal("1000.00", rig.Game.Prefs.GetString(PrefKeys.Wallet));

        // Accepted, then cancelled: the coin goes with the stake.
        rig.Tap("Area_Number4");
        rig.Until(() => table.m_DummyObjects.Count == 1 && rig.Text("TotalBet") == "10", "the stake did not land");
        rig.Game.OnMainThread(table.Cancel_Bet);
        rig.Until(() => table.m_DummyObjects.Count == 0 && rig.Text("TotalBet") == "0", "the cancel left the coin");
        Assert.Equal("1000.00", rig.Game.Prefs.GetString(PrefKeys.Wallet));
        Assert.Empty(rig.Game.Errors);
    }

    /// <summary>
    /// A drop keeps the same link object, which connects again and asks for the clock once more.
    /// The reconnected flag stands from that connect until the next state, whose id decides: 20
    /// again keeps the coin and the total of 10, while 21 clears both.
    /// </summary>
    [Fact]
    public async Task A_dropped_link_comes_back_keeping_its_rounds_coins_and_a_new_round_id_clears_them_and_zeroes_the_total()
    {
        await using var rig = Rig();
        var table = rig.Table;
        var link = rig.Link;
        rig.Game.OnMainThread(link.Connect);
        rig.Tick(20);
        rig.State(Round("20", "0"));
        rig.Tap("Area_Number3");
        rig.Until(() => table.m_DummyObjects.Count == 1, "the stake did not land");

        rig.Game.OnMainThread(link.Drop);
        Assert.False(link.Closed);
        Assert.Same(link, rig.Link);
        int asked = ClockRequests(rig);
        rig.Game.OnMainThread(link.Connect);
        Assert.Equal(asked + 1, ClockRequests(rig));
        Assert.True(table.reconnected);
        rig.State(Round("20", "0"));
        Assert.False(table.reconnected);
        Assert.Single(table.m_DummyObjects);
        Assert.Equal("10", rig.Text("TotalBet"));

        // The link drops again and comes back in the next round: the old round's coins and total go.
        rig.Game.OnMainThread(link.Drop);
        rig.Game.OnMainThread(link.Connect);
        rig.State(Round("21", "0"));
        Assert.Empty(table.m_DummyObjects);
        Assert.Equal("0", rig.Text("TotalBet"));
        Assert.Equal("21", rig.Game.Prefs.GetString(PrefKeys.ColourPredictionRoundId));

        // Without a drop too: a round whose end never came here does not carry its total on.
        rig.Tap("Area_Violet");
        rig.Until(() => rig.Text("TotalBet") == "10", "the stake did not count");
        rig.State(Round("22", "0"));
        Assert.Equal("0", rig.Text("TotalBet"));
        Assert.Empty(rig.Game.Errors);
    }

    [Fact]
    public async Task A_resume_opens_a_new_link_that_asks_for_the_clock_and_keeps_the_coins_only_for_the_same_round()
    {
        await using var rig = Rig();
        var table = rig.Table;
        // Kept because rig.Link moves on to the newest link, and the old one is checked for being
        // closed after the resume.
        var first = rig.Link;
        rig.Game.OnMainThread(first.Connect);
        rig.Tick(20);
        rig.State(Round("60", "0"));
        rig.Tap("Area_Number8");
        rig.Until(() => table.m_DummyObjects.Count == 1, "the stake did not land");

        // What the app's resume runs.
        rig.Game.OnMainThread(table.RequestGameStateUpdate);
        Assert.True(first.Closed);
        Assert.Equal(2, rig.Links.Made.Count);
        Assert.True(table.reconnected);
        rig.Game.OnMainThread(rig.Link.Connect);
        Assert.Equal([(Clock, Clock)], rig.Link.Emitted);
        rig.State(Round("60", "0"));
        Assert.Single(table.m_DummyObjects);

        // A second resume, this time coming back to round 61, so the coin that survived the first
        // one has to go.
        rig.Game.OnMainThread(table.RequestGameStateUpdate);
        rig.Game.OnMainThread(rig.Link.Connect);
        rig.State(Round("61", "0"));
        Assert.Empty(table.m_DummyObjects);
        Assert.Empty(rig.Game.Errors);
    }

    [Fact]
    public async Task Leaving_the_table_closes_its_link_and_no_handler_runs_after()
    {
        await using var rig = Rig();
        var table = rig.Table;
        rig.Game.OnMainThread(rig.Link.Connect);
        rig.Tick(20);
        // The round has just ended when the table is left, so its wheel and result fetch are still
        // to come. The nine seconds stepped below are as long as PlayRoundEnd, and still no
        // get_result request may be made.
        rig.State(Round("50", "1", "4"));
        var link = rig.Link;
        rig.Game.Open(_ => { });
        Assert.True(link.Closed);
        long handled = table.StatesHandled;
        rig.Game.OnMainThread(() => link.Send("color_prediction_status", Round("51", "1", "3")));
        rig.Game.Host.Step(60 * 9);
        Assert.Equal(handled, table.StatesHandled);
        Assert.Equal(0, rig.Requests("/get_result"));
        Assert.Empty(rig.Game.Errors);
    }
}
