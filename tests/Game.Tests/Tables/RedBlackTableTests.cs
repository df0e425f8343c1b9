/*
 * Plays rounds of the red-black table against a rigged socket link and stubbed web replies, then
 * checks the screen, the stored preferences and the requests sent. Clock ticks and round states
 * arrive over the link, while bets, cancels, results and the wallet go as HTTP calls that the rig
 * records. A test needs a connected link and an open round before a tap can count, which OpenRound
 * or the sequence Connect, Tick, State provides. Replies set on the rig must be in place before
 * the tap or state that triggers them. Waits are written as seconds times 60 frames, and Until
 * waits for work that ends at no fixed frame.
 */
using Casino.Engine.Ui;
using Casino.Game.App.Config;
using Casino.Game.Tables.CardDeal.RedBlack;

namespace Casino.Game.Tests.Tables;

public sealed class RedBlackTableTests
{
    /// <summary>
    /// Names of scene nodes, used both as tap targets and as the parent a thrown coin must land
    /// under, so renaming an area in the scene breaks both uses.
    /// </summary>
    private const string Red = "Area_Red", Black = "Area_Black", Colour = "Area_Colour", Sequence = "Area_Sequence";

    /// <summary>
    /// Follows one round from connect to cancel in the order the player meets it. The later amounts
    /// build on the earlier ones: 100 on Red and 50 on Sequence make a total of 150 and leave
    /// 850.00 of the 1000 wallet.
    /// </summary>
    [Fact]
    public async Task A_round_asks_the_clock_opens_on_its_first_tick_and_counts_accepted_stakes_under_their_own_area()
    {
        await using var rig = new RedBlackRig(1000m);
        var rb = rig.Table;
        Assert.True(rig.Link.Opened);
        Assert.Equal("/red_black", rig.Link.Namespace);
        Assert.All(rb.btns, b => Assert.False(b.Interactable));

        // Connecting makes the table ask for the clock. The expected list has a single entry, so a
        // second request on the same connect would fail here.
        rig.Game.OnMainThread(rig.Link.Connect);
        Assert.Equal([("red_black_timer", "red_black_timer")], rig.Link.Emitted);
        Assert.True(rb.invoke);

        // No round state has arrived yet, so the tick by itself must open betting and enable the
        // buttons.
        rig.Tick(20);
        Assert.True(rb.gamestart);
        Assert.All(rb.btns, b => Assert.True(b.Interactable));
        Assert.Equal("20", rig.Text("Timer"));

        // The three past results cover both outcomes: 1 and 2 take the pictures at index 0 and 1,
        // while 9 has no picture, so its image is hidden instead of showing a wrong one.
        rig.State(RedBlackRig.Round("501", "0", history: ["1", "2", "9"]));
        Assert.Equal("PLACE BET", rig.Text("BannerText"));
        Assert.True(rig.Game.Host.IsVisible("Banner"));
        Assert.All(rb.m_Bots, seat => Assert.True(seat.UserCome!.ActiveSelf));
        Assert.Equal("Bot 1", rb.m_Bots[0].BotName!.Value);
        Assert.Same(rb.lastwinningsprite[0], rb.lastwinningimagestoshow[0].Sprite);
        Assert.Same(rb.lastwinningsprite[1], rb.lastwinningimagestoshow[1].Sprite);
        Assert.False(rb.lastwinningimagestoshow[2].Node.ActiveSelf);
        Assert.Equal("501", rig.Game.Prefs.GetString(PrefKeys.RedBlackRoundId));

        rig.Tap("100");
        Assert.Equal("100", rb.betamount);
        // The coin flies before any reply.
        var thrown = rig.Game.Host.Invoke(() =>
        {
            // Both counts are taken inside one Invoke, so a bot's throw in a later frame cannot be
            // mistaken for the player's coin.
            int before = rb.m_DummyObjects.Count;
            rb.ClickedRed();
            return rb.m_DummyObjects.Count - before;
        });
        Assert.Equal(1, thrown);
        Assert.Equal(Red, rb.m_DummyObjects[^1].Parent?.Name);
        rig.Until(() => rig.Text("Own_Red/Value") == "100", "the red stake was not counted");
        rig.Tap("50");
        rig.Tap(Sequence);
        rig.Until(() => rig.Text("Own_Sequence/Value") == "50", "the sequence stake was not counted");

        Assert.Equal("150", rig.Text("TotalBet"));
        Assert.Equal("850.00", rig.Text("Wallet"));
        Assert.Equal("850.00", rig.Game.Prefs.GetString(PrefKeys.Wallet));
        // The totals hold the bots' throws too, but never less than the player's own stake.
        Assert.True(int.Parse(rig.Text("Total_Sequence/Value")) >= 50);
        var placed = rig.Calls.Where(c => c.Path.EndsWith("/place_bet", StringComparison.Ordinal)).ToList();
        // Areas travel as numbers: Red is sent as 1 and Sequence as 5. The three lists are
        // compared in the order of the taps.
        Assert.Equal(["1", "5"], placed.Select(c => c.Fields["bet"]));
        Assert.All(placed, c => Assert.Equal("501", c.Fields["game_id"]));
        Assert.Equal(["100", "50"], placed.Select(c => c.Fields["amount"]));
        // The slice runs from the first double slash to the end, so the double slash before api is
        // part of the expected path. Without one, IndexOf gives -1 and the slice throws, which
        // also fails the test.
        Assert.Equal("//api/RedBlack/place_bet", placed[0].Path[placed[0].Path.IndexOf("//", StringComparison.Ordinal)..]);

        rig.Tap("CancelButton");
        rig.Until(() => rig.Text("Wallet") == "1000.00", "the cancel did not give the stakes back");
        Assert.Equal("0", rig.Text("Own_Red/Value"));
        Assert.Equal("0", rig.Text("Own_Sequence/Value"));
        Assert.All(rb.m_colidertext, t => Assert.Equal("0", t.Value));
        Assert.Equal("0", rig.Text("TotalBet"));
        Assert.Contains("Bet cancelled", rig.Game.Toasts);

        // No chip is tapped again, so this also shows that the 50 chosen before the cancel is
        // still the selected chip and that the round still takes bets.
        rig.Tap(Black);
        rig.Until(() => rig.Text("Own_Black/Value") == "50", "a bet after the cancel was not counted");
        Assert.Empty(rig.Game.Errors);
    }

    /// <summary>
    /// Covers refusals by reply code, a failed HTTP status and a body that is not JSON. A null
    /// toast merely skips the toast check; it does not demand that no toast appears.
    /// </summary>
    public static TheoryData<int, string, string?> RefusedReplies => new()
    {
        // HTTP status, reply body, toast
        { 200, """{"code":406,"message":"Betting closed for this round"}""", "Betting closed for this round" },
        { 200, """{"code":402,"message":"Bet limit reached"}""", "Bet limit reached" },
        { 200, """{"code":411,"message":"Signed in elsewhere"}""", null },
        { 500, "oops", "Bet not placed, please try again" },
        { 200, "not json", "Bet not placed, please try again" },
    };

    [Theory]
    [MemberData(nameof(RefusedReplies))]
    public async Task A_bet_not_taken_takes_its_coin_back_and_counts_nothing(int status, string body, string? toast)
    {
        await using var rig = new RedBlackRig(1000m);
        var rb = rig.Table;
        rig.OpenRound("600");
        rig.BetReply = _ => new Net.TestReply(status, body);
        // The coin is picked up in the same call that throws it, while it is still the last in the
        // list. Later checks follow this object and not a count, because bots may add coins of
        // their own meanwhile.
        var coin = rig.Game.Host.Invoke(() =>
        {
            rb.ClickedRed();
            return rb.m_DummyObjects[^1];
        });
        Assert.Equal(Red, coin.Parent?.Name);
        rig.Until(() => !rb.m_DummyObjects.Contains(coin), "the coin stayed on the table");
        // One second of frames lets the coin finish its way back, since it leaves the table's list
        // before its return to the pool is checked.
        rig.Game.Host.Step(60);
        // Back in its pool: off the table and hidden.
        Assert.False(coin.GetComponent<Image>()!.Enabled);
        Assert.True(coin.GetComponent<Casino.Game.Tables.Kit.PooledCoin>()!.InPool);
        Assert.Equal("CoinTemplates", coin.Parent?.Name);
        if (toast != null) Assert.Contains(toast, rig.Game.Toasts);
        Assert.Equal("0", rig.Text("Own_Red/Value"));
        Assert.Equal("0", rig.Text("TotalBet"));
        Assert.Equal("1000.00", rig.Game.Prefs.GetString(PrefKeys.Wallet));
    }

    /// <summary>
    /// The bet itself succeeded, so the stake must count even though the new balance cannot be
    /// read. No chip is tapped: the 10 is the chip the table had already selected. The wallet stays
    /// at 1000.00 and is not worked out locally as 990.00.
    /// </summary>
    [Fact]
    public async Task An_accepted_bet_whose_wallet_is_no_number_counts_and_keeps_the_stored_wallet()
    {
        await using var rig = new RedBlackRig(1000m);
        rig.OpenRound("610");
        rig.BetReply = _ => Net.TestReply.Json("""{"code":200,"message":"Bet placed","bet_id":3,"wallet":"lots"}""");
        rig.Tap(Black);
        rig.Until(() => rig.Text("Own_Black/Value") == "10", "the stake was not counted");
        Assert.Equal("1000.00", rig.Game.Prefs.GetString(PrefKeys.Wallet));
        Assert.Equal("1000.00", rig.Text("Wallet"));
    }

    /// <summary>
    /// The first and third rows put the stake exactly at the wallet, 100 against 100.00, where a
    /// strict comparison would refuse it. The middle row stays below the wallet.
    /// </summary>
    public static TheoryData<string, string, string, bool> WalletCases => new()
    {
        // wallet, chip, area, sent
        { "100.00", "100", Colour, true },
        { "99.00", "50", Colour, true },
        { "100.00", "100", Red, true },
    };

    [Theory]
    [MemberData(nameof(WalletCases))]
    public async Task A_stake_equal_to_the_wallet_is_affordable_on_every_area(string wallet, string chip, string area, bool sent)
    {
        // The invariant culture makes "100.00" parse as one hundred on machines whose decimal
        // separator is a comma.
        await using var rig = new RedBlackRig(decimal.Parse(wallet, System.Globalization.CultureInfo.InvariantCulture));
        rig.OpenRound("700");
        rig.Tap(chip);
        rig.Tap(area);
        // Waits for the request and the counted total together, so a bet that was posted but not
        // yet accepted does not pass.
        rig.Until(() => rig.Requests("/place_bet") == (sent ? 1 : 0) && rig.Text("TotalBet") == (sent ? chip : "0"), "the bet was not sent");
        Assert.DoesNotContain("Insufficient Balance", rig.Game.Toasts);
    }

    /// <summary>
    /// Two separate reasons for sending nothing, each with its own rig: a wallet of 5 leaves the
    /// selected amount at 0, while a wallet of 500 can pay but the round's status 2 has closed the
    /// window.
    /// </summary>
    [Fact]
    public async Task Without_an_affordable_chip_taps_say_so_and_outside_the_window_they_send_nothing()
    {
        await using var rig = new RedBlackRig(5m);
        rig.OpenRound("710");
        Assert.Equal("0", rig.Table.betamount);
        rig.Tap(Red);
        rig.Game.Host.Step();
        Assert.Contains("Insufficient balance", rig.Game.Toasts);

        await using var open = new RedBlackRig(500m);
        open.OpenRound("711");
        open.State(RedBlackRig.Round("711", "2"));
        open.Tap(Red);
        open.Tap("CancelButton");
        // Half a second gives a request sent by mistake time to show up before the zero counts are
        // checked.
        open.Game.Host.Step(30);
        Assert.Equal(0, open.Requests("/place_bet"));
        Assert.Equal(0, open.Requests("/cancel_bet"));
        Assert.Contains("Game not started", open.Game.Toasts);
    }

    /// <summary>
    /// Walks through the reveal in time order: stop betting, flip, blink, popup, clean-up. The
    /// result reply has to be set before the finishing state, because that state leads to the
    /// result request.
    /// </summary>
    [Fact]
    public async Task The_reveal_flips_the_server_cards_blinks_the_winning_areas_and_shows_the_result()
    {
        await using var rig = new RedBlackRig(1000m);
        var rb = rig.Table;
        rig.OpenRound("800");
        rig.Tap(Black);
        rig.Until(() => rig.Text("Own_Black/Value") == "10", "the bet was not counted");
        rig.ResultReply = """{"code":102,"message":"You won","win_amount":19.5,"bet_amount":10,"diff_amount":9.5}""";

        // A finished round's state that comes while the clock shows 2 does not reveal.
        rig.Tick(2);
        rig.State(RedBlackRig.Round("800", "1", "2", "2", ["bl_k", "rp_k", "bp_3"]));
        Assert.False(rig.Game.Host.IsVisible("Banner") && rig.Text("BannerText") == "STOP BET");
        rig.Tick(1);
        // The same finished round now reveals because the clock shows 1. The third card is sent in
        // upper case and later compared with the face of bp_3, so the card lookup must not depend
        // on case.
        rig.State(RedBlackRig.Round("800", "1", "2", "2", ["bl_k", "rp_k", "BP_3"]));
        rig.Game.Host.Step();
        Assert.Contains("winning: 2 , Game Id: 800", rig.Game.Toasts);
        Assert.Equal("0", rig.Text("Timer"));
        Assert.False(rb.gamestart);
        Assert.All(rb.btns, b => Assert.False(b.Interactable));
        Assert.Equal("STOP BET", rig.Text("BannerText"));

        var faces = new[] { rb.allcards("bl_k"), rb.allcards("rp_k"), rb.allcards("bp_3") };
        Assert.All(faces, Assert.NotNull);
        var pair = rb.highlights[RBManager.Pair.Area]!;
        var black = rb.highlights[RBManager.Black.Area]!;
        var blinks = new List<(bool Pair, bool Black, bool Red)>();
        // The minus one allows for the frame already stepped above, which brings the time since
        // the state to about 2.6 s: the cards are turned and the banner is gone.
        rig.Game.Host.Step((int)(2.6f * 60) - 1);
        Assert.False(rig.Game.Host.IsVisible("Banner"));
        Assert.Equal(faces, rb.cardImages.Select(i => i.Sprite));
        Assert.All(rb.cardsRotateList, c => Assert.Equal(-2f, c.LocalScale.X));
        // The blinking starts 2.5 s after the flip and lasts four seconds.
        for (int i = 0; i < 60 * 6; i++)
        {
            rig.Game.Host.Step();
            blinks.Add((pair.ActiveSelf, black.ActiveSelf, rb.highlights[RBManager.Red.Area]!.ActiveSelf));
        }
        // The two 2s in the state light two areas, Black and Pair, and they must be lit in the
        // same frame. Red must stay dark in all 360 samples.
        Assert.Contains(blinks, b => b.Pair && b.Black);
        Assert.DoesNotContain(blinks, b => b.Red);
        // Four rises in four seconds means one blink a second. Counting rises instead of lit
        // frames keeps the test independent of how long a blink stays lit.
        Assert.Equal(4, CountRises(blinks.Select(b => b.Pair)));

        rig.Until(() => rb.winLosePopup!.Shown == 1, "no result popup");
        Assert.Equal("Congratulation!! You Won : 19.5", rb.winLosePopup!.text!.Value);
        Assert.Equal(1, rig.Requests("/get_result"));
        Assert.Equal("0", rig.Text("Own_Black/Value"));
        Assert.All(rb.m_colidertext, t => Assert.Equal("0", t.Value));
        // The win is not simply added on the client: the table asks the server for the wallet, and
        // it does so once per result.
        Assert.Equal(1, rig.Requests("/wallet"));
        rig.Game.Host.Step(3 * 60);
        Assert.Empty(rb.m_DummyObjects);
        Assert.Equal(rb.back_card, rb.cardImages[0].Sprite);
        Assert.Empty(rig.Game.Errors);
    }

    /// <summary>
    /// Counts the changes from false to true. The state before the first value is taken as false,
    /// so a sequence that starts lit counts one: true, true, false, true gives 2.
    /// </summary>
    private static int CountRises(IEnumerable<bool> values)
    {
        int rises = 0;
        bool last = false;
        foreach (var v in values)
        {
            if (v && !last) rises++;
            last = v;
        }
        return rises;
    }

    /// <summary>
    /// A bad value must cost just its own picture, not the round. Winning values 7 and 12 match no
    /// area and zz_99 is no card, yet the other two cards turn and the result is still fetched.
    /// </summary>
    [Fact]
    public async Task Server_values_out_of_range_skip_their_picture_and_the_round_still_ends_with_its_result()
    {
        await using var rig = new RedBlackRig(1000m);
        var rb = rig.Table;
        rig.OpenRound("900");
        rig.ResultReply = """{"code":103,"message":"Lost","win_amount":0,"bet_amount":10,"diff_amount":10}""";
        rig.Tick(1);
        rig.State(RedBlackRig.Round("900", "1", "7", "12", ["rp_q", "zz_99", "bl_2"], history: ["5", "1"]));
        Assert.Contains(rig.Game.Infos, l => l == "RES_CHECK Card not found: zz_99");
        rig.Game.Host.Step((int)(2.6f * 60));
        Assert.Equal(rb.allcards("rp_q"), rb.cardImages[0].Sprite);
        Assert.Equal(rb.back_card, rb.cardImages[1].Sprite);
        Assert.Equal(rb.allcards("bl_2"), rb.cardImages[2].Sprite);
        // These four seconds begin 2.6 s after the state, when a valid result would be blinking,
        // so a highlight chosen from a bad number would be caught in one of the frames.
        for (int i = 0; i < 60 * 4; i++)
        {
            rig.Game.Host.Step();
            Assert.All(rb.highlights, h => Assert.False(h!.ActiveSelf));
        }
        rig.Until(() => rig.Requests("/get_result") == 1 && rb.winLosePopup!.Shown == 1, "the result was not fetched");
        Assert.Equal("Better Luck Next Time, You Lost : 10", rb.winLosePopup!.text!.Value);
        Assert.Empty(rig.Game.Errors);
    }

    [Fact]
    public async Task A_result_of_no_bet_shows_no_popup()
    {
        await using var rig = new RedBlackRig(1000m);
        rig.OpenRound("950");
        rig.Tick(1);
        rig.State(RedBlackRig.Round("950", "1", "1", "1", ["rp_2", "rs_9", "bl_5"]));
        // Waiting for LastResult as well as the request makes sure the reply was handled;
        // otherwise the popup might be missing only because nothing had been read yet.
        rig.Until(() => rig.Requests("/get_result") == 1 && rig.Table.LastResult != null, "no result");
        rig.Game.Host.Step(30);
        Assert.Equal(0, rig.Table.winLosePopup!.Shown);
    }

    /// <summary>
    /// The round id decides what survives a reconnect. The same id 1000 keeps the stake of 10, the
    /// new id 1001 zeroes it, and the coins lying on the table are dropped already in the first
    /// case.
    /// </summary>
    [Fact]
    public async Task A_link_that_comes_back_keeps_the_stakes_of_the_same_round_clears_a_new_one_and_holds_no_coin()
    {
        await using var rig = new RedBlackRig(1000m);
        var rb = rig.Table;
        rig.OpenRound("1000");
        rig.Tap(Red);
        rig.Until(() => rig.Text("Own_Red/Value") == "10", "the bet was not counted");

        rig.Game.OnMainThread(rig.Link.Drop);
        rig.Game.OnMainThread(rig.Link.Connect);
        // The flag is raised by the second connect and cleared by the next state, which is where
        // stakes and coins are sorted out. The second emitted entry is the clock being asked for
        // again.
        Assert.True(rb.reconnected);
        Assert.Equal(2, rig.Link.Emitted.Count);
        rig.State(RedBlackRig.Round("1000", "0"));
        Assert.Equal("10", rig.Text("Own_Red/Value"));
        Assert.Empty(rb.m_DummyObjects);
        Assert.False(rb.reconnected);

        rig.Game.OnMainThread(rig.Link.Drop);
        rig.Game.OnMainThread(rig.Link.Connect);
        rig.State(RedBlackRig.Round("1001", "0"));
        Assert.Equal("0", rig.Text("Own_Red/Value"));
        Assert.Equal(0m, rb.OwnAmounts[0]);
    }

    /// <summary>
    /// The rig stores 1050 as the known round before the table opens, so the id matches as it would
    /// after a reconnect, but there are no stakes in memory to keep.
    /// </summary>
    [Fact]
    public async Task A_fresh_screen_shows_zero_stakes_even_for_the_round_it_knows()
    {
        // Stakes live in the screen: a new screen has none to show, whatever the stored round id says.
        await using var rig = new RedBlackRig(1000m, knownRound: "1050");
        rig.OpenRound("1050");
        Assert.All(RBManager.Areas, a => Assert.Equal("0", rig.Text("Own_" + a.Name + "/Value")));
        Assert.Equal("1050", rig.Game.Prefs.GetString(PrefKeys.RedBlackRoundId));
    }

    [Fact]
    public async Task A_resume_makes_a_new_link_and_holds_the_reveal_until_two_seconds_pass()
    {
        await using var rig = new RedBlackRig(1000m);
        var rb = rig.Table;
        rig.OpenRound("1100");
        // Held by reference so that the closed link can still be used to send after the table has
        // made its second one.
        var first = rig.Link;
        rig.Game.OnMainThread(rb.RequestGameStateUpdate);
        Assert.True(first.Closed);
        Assert.Equal(2, rig.Links.Made.Count);
        Assert.False(rb.invoke);

        // The old link's events no longer reach the table.
        rig.Game.OnMainThread(() => first.Send("red_black_timer", "7"));
        Assert.NotEqual("7", rig.Text("Timer"));

        // Clock 1 with a finished state would normally reveal. While invoke is false the table
        // must ignore it, so gamestart stays true and no STOP BET appears.
        rig.Tick(1);
        rig.State(RedBlackRig.Round("1100", "1", "1", "3", ["rp_2", "rs_9", "rp_5"]));
        Assert.True(rb.gamestart);
        Assert.NotEqual("STOP BET", rig.Text("BannerText"));
        // Five frames beyond two seconds leave room for rounding in the timer.
        rig.Game.Host.Step(2 * 60 + 5);
        Assert.True(rb.invoke);
    }

    [Fact]
    public async Task Leaving_the_table_closes_its_link_and_stops_everything_it_started()
    {
        await using var rig = new RedBlackRig(1000m);
        var rb = rig.Table;
        rig.OpenRound("1200");
        // Two seconds let the bots throw, so the table is left with coins and running work;
        // leaving an idle table would prove little.
        rig.Game.Host.Step(120);
        Assert.NotEmpty(rb.m_DummyObjects);
        var link = rig.Link;

        rig.Game.Open(_ => { });
        Assert.True(link.Closed);
        Assert.False(rb.Kit.isBetting);
        long handled = rb.StatesHandled;
        // Sends on the saved link after the table is gone. An unchanged StatesHandled shows that
        // the handler was detached, not merely that nothing visible happened.
        rig.Game.OnMainThread(() => link.Send("red_black_status", RedBlackRig.Round("1200", "0")));
        rig.Game.Host.Step(60);
        Assert.Equal(handled, rb.StatesHandled);
        Assert.Empty(rig.Game.Errors);
    }

    [Fact]
    public async Task A_state_that_does_not_parse_is_logged_and_the_last_state_stays()
    {
        await using var rig = new RedBlackRig(1000m);
        rig.OpenRound("1300");
        // Two unusable states but one logged error: the first is broken JSON, while the second is
        // valid JSON with no round in it and is passed over. Neither may replace round 1300.
        rig.State("{not json");
        rig.State("""{"game_data":[]}""");
        Assert.Equal("1300", rig.Table.RoundId);
        Assert.Single(rig.Game.Errors, e => e.Contains("not read", StringComparison.Ordinal));
    }
}
