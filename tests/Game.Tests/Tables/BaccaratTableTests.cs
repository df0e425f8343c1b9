/*
 * Tests the baccarat table in a headless world where the test supplies the socket messages and bet
 * replies and steps the frames. A test makes a rig, brings a round up by connecting the link,
 * ticking the clock and sending a state, and then taps areas or sends further states that Round
 * writes as the server's JSON. Replies to bets and results arrive some frames later, so their
 * effects are awaited with Until before they are checked. The round id ties the steps together: a
 * state with the same id continues the round, and a new id clears the player's own stakes.
 */
using Casino.Game.App.Config;
using Casino.Game.Tables.CardDeal.Baccarat;
using Casino.Game.Tables.Kit;

namespace Casino.Game.Tests.Tables;

public sealed class BaccaratTableTests
{
    private static TimedTableRig<BaccaratManager> Rig(decimal wallet = 1000m) =>
        new(BaccaratScene.Build, "baccarat_timer", "baccarat_status", wallet);

    /// <summary>
    /// Builds one status payload. In these tests status "0" is a round open for bets and "1" a
    /// round that has ended, with winning and the pair flags filled in. Null cards or history
    /// become empty arrays, and a history entry's place in the array is its place in the result
    /// strip. Values are pasted in without JSON escaping, so they must hold no quotes or
    /// backslashes.
    /// </summary>
    private static string Round(string id, string status, string winning = "", string playerPair = "0", string bankerPair = "0", string[]? cards = null, string[]? history = null)
    {
        var cardList = string.Join(",", (cards ?? []).Select((c, i) => $$"""{"id":"{{i}}","baccarat_id":"{{id}}","card":"{{c}}","added_date":""}"""));
        // Each bot's coins are a thousand times its id, so a seat can be told by its amount: the
        // third bot, at seat index 2, shows "3000".
        var bots = string.Join(",", Enumerable.Range(1, 6).Select(i => $$"""{"id":"{{i}}","name":"Bot {{i}}","coin":"{{i * 1000}}","avatar":"bot{{i}}.png"}"""));
        var past = string.Join(",", (history ?? []).Select((w, i) => $$"""{"id":"{{i}}","winning":"{{w}}"}"""));
        // With two dollar signs only doubled braces are filled in, so the single braces stay as
        // JSON.
        return $$"""
            {"code":200,"message":"ok","bot_user":[{{bots}}],
             "game_data":[{"id":"{{id}}","room_id":"1","winning":"{{winning}}","player_pair":"{{playerPair}}","banker_pair":"{{bankerPair}}","status":"{{status}}","time_remaining":0}],
             "game_cards":[{{cardList}}],"online":3,"last_bet":[],"last_winning":[{{past}}]}
            """;
    }

    /// <summary>
    /// Brings the table to the point where it takes bets. The link is connected before anything is
    /// sent over it, the clock then starts the round at 20 seconds, and the state gives the round
    /// the id that later bets send as game_id.
    /// </summary>
    private static void OpenRound(TimedTableRig<BaccaratManager> rig, string id, string[]? history = null)
    {
        rig.Game.OnMainThread(rig.Link.Connect);
        rig.Tick(20);
        rig.State(Round(id, "0", history: history));
        rig.Game.Host.Step();
    }

    /// <summary>
    /// The bet code and the place in the scene are numbered differently, which is why each row
    /// names its node. Player, for instance, is bet code "0" but stands third in the scene, at
    /// index 2.
    /// </summary>
    public static TheoryData<string, string, string> AreaCases => new()
    {
        // area, bet code, the area's node in scene order (player pair, banker pair, player, tie, banker)
        { "Player", "0", "Area_Player" },
        { "Banker", "1", "Area_Banker" },
        { "Tie", "2", "Area_Tie" },
        { "PlayerPair", "3", "Area_PlayerPair" },
        { "BankerPair", "4", "Area_BankerPair" },
    };

    /// <summary>
    /// Follows one stake of 100 from the tap to the request, the coin, the texts and the wallet.
    /// The area's Area value indexes the scene-ordered lists, so the node name is checked first;
    /// the later look-ups by the same index rest on it.
    /// </summary>
    [Theory]
    [MemberData(nameof(AreaCases))]
    public async Task Each_area_sends_its_code_lands_its_coin_and_counts_its_stake_in_its_own_texts(string name, string code, string node)
    {
        await using var rig = Rig();
        var table = rig.Table;
        OpenRound(rig, "40");
        var area = BaccaratManager.Areas.Single(a => a.Name == name);
        Assert.Equal(node, table.m_ColliderList[area.Area].Name);
        Assert.Equal(["Area_PlayerPair", "Area_BankerPair", "Area_Player", "Area_Tie", "Area_Banker"], table.m_ColliderList.Select(a => a.Name));

        rig.Tap("100");
        // The tap and the reading of the newest coin share one Invoke. Bots add coins to the same
        // list, so with a frame in between the last entry could be one of theirs.
        var coin = rig.Game.Host.Invoke(() =>
        {
            rig.Tap(node);
            return table.m_DummyObjects[^1];
        });
        Assert.Equal(node, coin.Parent?.Name);
        rig.Until(() => rig.Text("Own_" + name + "/Value") == "100", "the stake was not counted");
        var placed = Assert.Single(rig.Calls, c => c.Path.EndsWith("/place_bet", StringComparison.Ordinal));
        Assert.Equal(code, placed.Fields["bet"]);
        Assert.Equal("40", placed.Fields["game_id"]);
        // The area's total is the text of the same area (the bots' throws count there too).
        Assert.Same(rig.Game.World.Find("Total_" + name)!.FindChild("Value")!.GetComponent<Casino.Engine.Ui.Text>(), table.m_colidertext[area.Area]);
        Assert.True(int.Parse(table.m_colidertext[area.Area].Value, System.Globalization.CultureInfo.InvariantCulture) >= 100);
        // OwnAmounts runs in the order of BaccaratManager.Areas, not in scene order, hence the
        // index from Areas here instead of area.Area.
        Assert.Equal(100m, table.OwnAmounts[Array.IndexOf(BaccaratManager.Areas, area)]);
        Assert.All(BaccaratManager.Areas.Where(a => a != area), a => Assert.Equal("0", rig.Text("Own_" + a.Name + "/Value")));
        Assert.Equal("900.00", rig.Text("Wallet"));
    }

    /// <summary>
    /// The clock request must carry exactly this event name, although the link's namespace is
    /// /baccarat. The banner is still hidden right after the first tick and has to be up with its
    /// text 40 frames later.
    /// </summary>
    [Fact]
    public async Task A_round_asks_the_clock_under_andar_bahars_name_and_shows_the_banner_after_the_first_tick()
    {
        await using var rig = Rig();
        var table = rig.Table;
        Assert.Equal("/baccarat", rig.Link.Namespace);
        rig.Game.OnMainThread(rig.Link.Connect);
        Assert.Equal([("ander_bahar_timer", "ander_bahar_timer")], rig.Link.Emitted);
        rig.Tick(20);
        Assert.True(table.gamestart);
        Assert.False(rig.Game.Host.IsVisible("Banner"));
        rig.Game.Host.Step(40);
        Assert.Equal("PLACE BET", rig.Text("BannerText"));
        rig.State(Round("41", "0", history: ["0", "1", "2", "8"]));
        Assert.All(table.m_Bots, seat => Assert.True(seat.UserCome!.ActiveSelf));
        Assert.Equal("3000", table.m_Bots[2].BotCoin!.Value);
        Assert.Equal([table.lastwinningsprite[0], table.lastwinningsprite[1], table.lastwinningsprite[2]], table.lastwinningimagestoshow.Take(3).Select(i => i.Sprite));
        // The fourth result, "8", has no picture among the three outcomes, so its slot is hidden
        // while the first three keep theirs.
        Assert.False(table.lastwinningimagestoshow[3].Node.ActiveSelf);
        // Later states leave the strip to the round's end.
        rig.State(Round("41", "0", history: ["2", "2", "2"]));
        Assert.Same(table.lastwinningsprite[0], table.lastwinningimagestoshow[0].Sprite);
        Assert.Equal("41", rig.Game.Prefs.GetString(PrefKeys.BaccaratRoundId));
    }

    /// <summary>
    /// Each row holds the HTTP status, the body and the expected toast. A JSON refusal shows the
    /// server's own message, while the 500 with a body that is not JSON falls back to the table's
    /// fixed text.
    /// </summary>
    public static TheoryData<int, string, string?> RefusedReplies => new()
    {
        { 200, """{"code":406,"message":"Betting closed for this round"}""", "Betting closed for this round" },
        { 200, """{"code":402,"message":"Bet limit reached"}""", "Bet limit reached" },
        { 500, "oops", "Bet not placed, please try again" },
    };

    [Theory]
    [MemberData(nameof(RefusedReplies))]
    public async Task A_refused_or_failed_bet_takes_its_coin_back_and_says_why(int status, string body, string? toast)
    {
        await using var rig = Rig();
        var table = rig.Table;
        OpenRound(rig, "42");
        rig.BetReply = _ => new Net.TestReply(status, body);
        // The coin is on the table as soon as the area is clicked, before any reply, so it can be
        // picked up here and followed until the refusal removes it.
        var coin = rig.Game.Host.Invoke(() =>
        {
            table.ClickedTie();
            return table.m_DummyObjects[^1];
        });
        // Waits for this one coin to go and not for an empty list, because the bots' coins lie in
        // the same list and stay.
        rig.Until(() => !table.m_DummyObjects.Contains(coin), "the coin stayed on the table");
        Assert.Contains(toast, rig.Game.Toasts);
        Assert.Equal("0", rig.Text("Own_Tie/Value"));
        Assert.Equal("0", rig.Text("TotalBet"));
    }

    /// <summary>
    /// Pins the boundary of the balance check: a wallet of 100.00 covers a chip of 100 and the bet
    /// goes out, while 99.00 gives the toast and no request.
    /// </summary>
    [Theory]
    [InlineData("100.00", "100", true)]
    [InlineData("99.00", "100", false)]
    public async Task A_stake_equal_to_the_wallet_is_affordable(string wallet, string chip, bool sent)
    {
        await using var rig = Rig(decimal.Parse(wallet, System.Globalization.CultureInfo.InvariantCulture));
        OpenRound(rig, "43");
        rig.Game.Host.Invoke(() => rig.Table.betamount = chip);
        rig.Tap("Area_Tie");
        // In the refused case the request count is already 0, so Until returns at once; these
        // frames are what give a wrongly sent bet time to show.
        rig.Game.Host.Step(5);
        rig.Until(() => rig.Requests("/place_bet") == (sent ? 1 : 0), "the bet was not sent");
        Assert.Equal(!sent, rig.Game.Toasts.Contains("Insufficient Balance"));
    }

    [Fact]
    public async Task The_reveal_turns_the_dealt_cards_blinks_the_result_and_both_pairs_and_collects_the_coins()
    {
        await using var rig = Rig();
        var table = rig.Table;
        OpenRound(rig, "44");
        rig.Tap("Area_Banker");
        rig.Until(() => rig.Text("Own_Banker/Value") == "10", "the bet was not counted");
        // Code 103 with 50 won on 60 staked is still announced as a win of 50 at this table, not
        // as a loss of 10.
        rig.ResultReply = """{"code":103,"message":"Won","win_amount":50,"bet_amount":60,"diff_amount":10}""";
        rig.Tick(1);
        // The fifth of the six cards is empty: its card object at index 4 stays hidden and its
        // image keeps the back, while the cards around it keep their own places.
        rig.State(Round("44", "1", "1", "1", "1", ["rp_3", "bp_2", "bl_3", "rs_2", "", "bl_5"], ["1", "0"]));
        rig.Game.Host.Step();
        Assert.DoesNotContain(rig.Game.Toasts, t => t.StartsWith("winning:", StringComparison.Ordinal));
        Assert.Equal("STOP BET", rig.Text("BannerText"));
        Assert.False(table.gamestart);
        Assert.False(table.main_cards[4].ActiveSelf);

        var blinks = new List<(bool Banker, bool PlayerPair, bool BankerPair, bool Player)>();
        // Nine seconds at 60 frames each cover the whole reveal. The highlights are noted after
        // each step, and the faces are checked at frame 180, three seconds in, when the dealt
        // cards have turned.
        for (int i = 0; i < 60 * 9; i++)
        {
            rig.Game.Host.Step();
            blinks.Add((table.highlights[1]!.ActiveSelf, table.highlights2[0]!.ActiveSelf, table.highlights2[1]!.ActiveSelf, table.highlights[0]!.ActiveSelf));
            if (i == 60 * 3) Assert.Equal([table.allcards("rp_3"), table.allcards("bp_2"), table.allcards("bl_3"), table.allcards("rs_2"), table.back_card, table.allcards("bl_5")], table.cardImages.Select(c => c.Sprite));
        }
        // A highlight stays on for several frames per blink, so Rises counts the changes from off
        // to on; four blinks are expected for the banker and for each pair, and none for the
        // player.
        Assert.Equal(4, Rises(blinks.Select(b => b.Banker)));
        Assert.Equal(4, Rises(blinks.Select(b => b.PlayerPair)));
        Assert.Equal(4, Rises(blinks.Select(b => b.BankerPair)));
        Assert.DoesNotContain(blinks, b => b.Player);
        rig.Until(() => table.winLosePopup!.Shown == 1, "no result popup");
        Assert.Equal("Congratulation!! You Won :50", table.winLosePopup!.text!.Value);
        rig.Until(() => table.m_DummyObjects.Count == 0, "the coins were not collected");
        // Once the coins are collected the cards are put away for the next round: the first shows
        // its back again and the last is hidden.
        Assert.Equal(table.back_card, table.cardImages[0].Sprite);
        Assert.False(table.main_cards[5].ActiveSelf);
        Assert.Same(table.lastwinningsprite[1], table.lastwinningimagestoshow[0].Sprite);
        Assert.Empty(rig.Game.Errors);
    }

    /// <summary>
    /// Sends winning "7" with both pair flags "0", along with card names that have no picture. An
    /// unknown card only logs a line, and the round must still run on to its result and the
    /// clearing of the coins.
    /// </summary>
    [Fact]
    public async Task A_winning_out_of_range_blinks_nothing_and_the_result_is_still_fetched_and_shown()
    {
        await using var rig = Rig();
        var table = rig.Table;
        OpenRound(rig, "45");
        rig.Game.Host.Step(60);
        rig.ResultReply = """{"code":102,"message":"Won","win_amount":20,"bet_amount":10,"diff_amount":10}""";
        rig.Tick(1);
        rig.State(Round("45", "1", "7", "0", "0", ["rp_q", "zz_99", "bl_2", "bp_9"]));
        Assert.Contains(rig.Game.Infos, l => l == "RES_CHECK Card not found: zz_99");
        for (int i = 0; i < 60 * 8; i++)
        {
            rig.Game.Host.Step();
            Assert.All(table.highlights.Concat(table.highlights2), h => Assert.False(h!.ActiveSelf));
        }
        rig.Until(() => table.winLosePopup!.Shown == 1, "the result was not shown");
        Assert.Equal("Congratulation!! You Won : 20", table.winLosePopup!.text!.Value);
        Assert.Empty(table.m_DummyObjects);
        Assert.Empty(rig.Game.Errors);
    }

    /// <summary>
    /// After a drop, a state with the same id 46 leaves the stake of 10 standing, and only the new
    /// id 47 sets it to zero. The coins are compared with "at least" because bots may have added
    /// some meanwhile.
    /// </summary>
    [Fact]
    public async Task A_link_that_comes_back_keeps_the_rounds_stakes_and_coins()
    {
        await using var rig = Rig();
        var table = rig.Table;
        OpenRound(rig, "46");
        rig.Tap("Area_Player");
        rig.Until(() => rig.Text("Own_Player/Value") == "10", "the bet was not counted");
        int coins = table.m_DummyObjects.Count;
        rig.Game.OnMainThread(rig.Link.Drop);
        rig.Game.OnMainThread(rig.Link.Connect);
        rig.State(Round("46", "0"));
        Assert.Equal("10", rig.Text("Own_Player/Value"));
        Assert.True(table.m_DummyObjects.Count >= coins);
        rig.State(Round("47", "0"));
        Assert.Equal("0", rig.Text("Own_Player/Value"));
    }

    [Fact]
    public async Task Leaving_the_table_closes_its_link_and_stops_everything_it_started()
    {
        await using var rig = Rig();
        var table = rig.Table;
        OpenRound(rig, "48");
        // Nobody taps an area in this test, so the coins on the table after these two seconds are
        // the bots'.
        rig.Game.Host.Step(120);
        Assert.NotEmpty(table.m_DummyObjects);
        var link = rig.Link;
        rig.Game.Open(_ => { });
        Assert.True(link.Closed);
        Assert.False(table.Kit.isBetting);
        long handled = table.StatesHandled;
        // Sends a state over the old link after the scene has been replaced. StatesHandled must
        // not move, which shows that the left table no longer listens.
        rig.Game.OnMainThread(() => link.Send("baccarat_status", Round("48", "0")));
        rig.Game.Host.Step(60);
        Assert.Equal(handled, table.StatesHandled);
        Assert.Empty(rig.Game.Errors);
    }

    /// <summary>
    /// Counts the changes from false to true. The value before the first counts as false, so false,
    /// true, true, false, true gives 2, and a sequence that begins with true starts at 1.
    /// </summary>
    private static int Rises(IEnumerable<bool> values)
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
}
