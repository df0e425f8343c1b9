/*
 * Plays rounds of the seven-up-down table through TimedTableRig, with round states built as JSON
 * here and web replies stubbed by the rig. On this table the betting state opens a round and the
 * clock is just displayed, so OpenRound connects, ticks and then sends a state with status 0. A
 * state with status 1 ends the round and leads to the jar, the result request and the popup. Coins
 * appear once the server accepts a bet, so tests wait for the counters before they look at the
 * coins.
 */
using System.Globalization;
using Casino.Engine.Ui;
using Casino.Game.App.Config;
using Casino.Game.Tables.Kit;
using Casino.Game.Tables.Reveal.SevenUpDown;

namespace Casino.Game.Tests.Tables;

public sealed class SevenUpDownTableTests
{
    /// <summary>
    /// The default delay of 1000 seconds outlasts the frames these tests step, so coin counts and
    /// totals hold the player's bets alone. The delay has to be set before the first betting state,
    /// because that state starts the bots' wait.
    /// </summary>
    private static TimedTableRig<sevenupdownmanager> Rig(decimal wallet = 1000m, float botDelay = 1000f)
    {
        var rig = new TimedTableRig<sevenupdownmanager>(SevenUpDownScene.Build, "seven_up_down_timer", "seven_up_down_status", wallet);
        // Most cases keep the bots out of the way; a case about them sets its own delay.
        rig.Game.OnMainThread(() => rig.Table.botStartDelay = botDelay);
        return rig;
    }

    /// <summary>
    /// Builds a full status message. Without a sum the card list is empty, as in a betting round;
    /// with one, the text goes in unchanged, so values such as "seven" can be sent too. History
    /// keeps its order, and bot i gets i times 1000 coins, so the third has 3000. In these raw
    /// strings double braces insert values and single braces are plain JSON.
    /// </summary>
    private static string Round(string id, string status, string winning = "", string? sum = null, string[]? history = null)
    {
        var cards = sum is null ? "" : $$"""{"id":"1","seven_up_id":"{{id}}","card":"{{sum}}","added_date":""}""";
        var bots = string.Join(",", Enumerable.Range(1, 6).Select(i => $$"""{"id":"{{i}}","name":"Bot {{i}}","coin":"{{i * 1000}}","avatar":"bot{{i}}.png"}"""));
        var past = string.Join(",", (history ?? []).Select((w, i) => $$"""{"id":"{{i}}","winning":"{{w}}"}"""));
        return $$"""
            {"code":200,"message":"ok","bot_user":[{{bots}}],
             "game_data":[{"id":"{{id}}","room_id":"1","main_card":"","winning":"{{winning}}","status":"{{status}}","time_remaining":0}],
             "game_cards":[{{cards}}],"online":"3","online_users":[],"last_bet":[],"last_winning":[{{past}}],"down_bet":0,"up_bet":0,"tie_bet":0}
            """;
    }

    /// <summary>
    /// The tick fills the clock but does not open betting; the state does. The final step gives the
    /// table a frame to act on it before the test taps.
    /// </summary>
    private static void OpenRound(TimedTableRig<sevenupdownmanager> rig, string id)
    {
        rig.Game.OnMainThread(rig.Link.Connect);
        rig.Tick(20);
        rig.State(Round(id, "0"));
        rig.Game.Host.Step();
    }

    private static string Own(string area) => "Own_" + area + "/Value";

    /// <summary>
    /// Checks that repeated betting states are harmless: the banner, the bots and the opening of
    /// the chips belong to the first one. The bots' delay is cut to two seconds so that their start
    /// falls inside the test.
    /// </summary>
    [Fact]
    public async Task The_table_asks_nothing_its_clock_only_shows_and_its_first_betting_state_opens_the_chips_and_the_bots_once()
    {
        await using var rig = Rig(botDelay: 2f);
        var table = rig.Table;
        Assert.Equal("/seven_up_down", rig.Link.Namespace);
        rig.Game.OnMainThread(rig.Link.Connect);
        // The list stays empty because this table waits for the clock to be sent and does not
        // request it on connect.
        Assert.Empty(rig.Link.Emitted);

        rig.Tick(20);
        Assert.Equal("20", rig.Text("Timer"));
        Assert.False(table.gamestart);
        Assert.All(table.btns, b => Assert.False(b.Interactable));

        int banners = 0;
        bool shown = false;
        // Counts how often the banner appears, not for how many frames: a count is added when it
        // is visible now and was not at the last look. It must run after each step, or a short gap
        // between two banners would be missed.
        void Watch()
        {
            bool now = rig.Game.Host.IsVisible("Banner");
            if (now && !shown) banners++;
            shown = now;
        }
        rig.State(Round("70", "0"));
        Watch();
        Assert.True(table.gamestart && table.online);
        Assert.Contains(table.btns, b => b.Interactable);
        Assert.Equal("PLACE BET", rig.Text("BannerText"));
        Assert.All(table.m_Bots, seat => Assert.True(seat.UserCome!.ActiveSelf));
        Assert.Equal(["Bot 1", "3000"], new[] { table.m_Bots[0].BotName!.Value, table.m_Bots[2].BotCoin!.Value });
        Assert.Equal("70", rig.Game.Prefs.GetString(PrefKeys.SevenUpDownRoundId));
        // The bots wait two seconds, then throw; more betting states start nothing more.
        rig.Game.Host.Step(60);
        Assert.False(table.Kit.isBetting);
        Assert.Empty(table.m_DummyObjects);
        // Five states 30 frames apart add 150 frames to the first 60, or 3.5 s in all, which is
        // past the two-second delay. If each state restarted the wait, half a second between them
        // would never let it run out and isBetting would stay false.
        for (int i = 0; i < 5; i++)
        {
            rig.State(Round("70", "0"));
            for (int f = 0; f < 30; f++)
            {
                rig.Game.Host.Step();
                Watch();
            }
        }
        Assert.True(table.Kit.isBetting);
        rig.Game.Host.Step(120);
        Assert.NotEmpty(table.m_DummyObjects);
        Assert.Equal(1, banners);
        Assert.Empty(rig.Game.Errors);
    }

    /// <summary>
    /// The coins' areas, the totals and the player's own counters are parallel lists, and the
    /// position is also the code sent to the server: Down 0, Up 1, Seven 2. Reordering one list
    /// alone would credit stakes to the wrong area.
    /// </summary>
    [Fact]
    public async Task Only_an_accepted_bet_puts_a_coin_on_its_area_and_counts_under_the_areas_one_order()
    {
        await using var rig = Rig();
        var table = rig.Table;
        OpenRound(rig, "71");
        Assert.Equal(["Area_Down", "Area_Up", "Area_Seven"], table.m_ColliderList.Select(a => a.Name));
        Assert.Equal(["Total_Down", "Total_Up", "Total_Seven"], table.m_colidertext.Select(t => t.Node.Parent!.Name));
        Assert.Equal(["Own_Down", "Own_Up", "Own_Seven"], table.ownTexts.Select(t => t.Node.Parent!.Name));

        (string Area, string Code)[] bets = [("Down", "0"), ("Up", "1"), ("Seven", "2")];
        foreach (var (area, code) in bets)
        {
            rig.Tap("100");
            // No coin at the tap: it waits for the server's word.
            int before = rig.Game.Host.Invoke(() =>
            {
                int n = table.m_DummyObjects.Count;
                rig.Tap("Area_" + area);
                return n - table.m_DummyObjects.Count;
            });
            Assert.Equal(0, before);
            rig.Until(() => rig.Text(Own(area)) == "100", "the stake on " + area + " was not counted");
            Assert.Equal("Area_" + area, table.m_DummyObjects[^1].Parent?.Name);
            // The total can equal the player's own stake because the bots are held off.
            Assert.Equal("100", rig.Text("Total_" + area + "/Value"));
            Assert.Equal(code, rig.Calls.Last(c => c.Path.EndsWith("/place_bet", StringComparison.Ordinal)).Fields["bet"]);
        }
        Assert.Equal(3, table.m_DummyObjects.Count);
        Assert.Equal("300", rig.Text("TotalBet"));
        Assert.Equal("700.00", rig.Text("Wallet"));
        // The place-bet path follows the admin host's root with one slash.
        Assert.Equal(3, rig.Calls.Count(c => c.Path == "/api/SevenUp/place_bet"));
    }

    /// <summary>
    /// Here a null toast is a real check: the message of code 406 must not be shown. That check
    /// looks for this one text, so another null row with a different message would need its own.
    /// </summary>
    public static TheoryData<int, string, string?> RefusedReplies => new()
    {
        // HTTP status, reply body, toast (null: none)
        { 200, """{"code":406,"message":"Betting closed for this round"}""", null },
        { 200, """{"code":402,"message":"Bet limit reached"}""", "Bet limit reached" },
        { 200, """{"code":411,"message":"Signed in elsewhere"}""", "Signed in elsewhere" },
        { 500, "oops", "Bet not placed, please try again" },
        { 200, "not json", "Bet not placed, please try again" },
    };

    [Theory]
    [MemberData(nameof(RefusedReplies))]
    public async Task A_bet_not_taken_leaves_no_coin_no_counter_and_no_total(int status, string body, string? toast)
    {
        await using var rig = Rig();
        var table = rig.Table;
        OpenRound(rig, "72");
        rig.BetReply = _ => new Net.TestReply(status, body);
        rig.Tap("50");
        rig.Tap("Area_Seven");
        // A refusal may change nothing on the screen, so the recorded request is the one thing to
        // wait for. The half second after it gives the reply time to be handled.
        rig.Until(() => rig.Calls.Any(c => c.Path.EndsWith("/place_bet", StringComparison.Ordinal)), "no bet was posted");
        rig.Game.Host.Step(30);
        if (toast != null) rig.Until(() => rig.Game.Toasts.Contains(toast), "no toast " + toast);
        else Assert.DoesNotContain("Betting closed for this round", rig.Game.Toasts);
        Assert.Empty(table.m_DummyObjects);
        Assert.Equal(["0", "0", "0"], new[] { Own("Seven"), "Total_Seven/Value", "TotalBet" }.Select(rig.Text));
        Assert.Equal(0m, table.sevenint);
        Assert.Equal("1000.00", rig.Game.Prefs.GetString(PrefKeys.Wallet));
    }

    /// <summary>
    /// Bots start at once, so the table holds coins that are not the player's. A refused cancel
    /// must leave them, and an accepted one clears theirs along with the player's.
    /// </summary>
    [Fact]
    public async Task A_successful_cancel_takes_every_coin_off_the_table_and_a_refused_one_keeps_them()
    {
        await using var rig = Rig(botDelay: 0f);
        var table = rig.Table;
        OpenRound(rig, "73");
        rig.Until(() => table.m_DummyObjects.Count >= 3, "the bots threw nothing");
        // The bots must be stopped and their last throws settled before the coins are copied, or a
        // late coin would break the comparisons below.
        rig.Game.OnMainThread(() => table.Kit.StopBet());
        rig.Game.Host.Step(60);
        var botCoins = table.m_DummyObjects.ToList();

        // Nothing staked: the server refuses, and the bots' coins stay.
        rig.Tap("CancelButton");
        rig.Until(() => rig.Game.Toasts.Contains("No bet to cancel"), "a cancel with nothing staked was not refused");
        Assert.Equal(botCoins, table.m_DummyObjects);

        rig.Tap("100");
        rig.Tap("Area_Down");
        rig.Until(() => rig.Text(Own("Down")) == "100", "the stake was not counted");
        // A copy, because the table empties its own list on the cancel and the coins are still
        // needed to check that they went back to the pool.
        var coins = table.m_DummyObjects.ToList();
        Assert.Equal(botCoins.Count + 1, coins.Count);
        rig.Tap("CancelButton");
        rig.Until(() => rig.Game.Toasts.Contains("Bet cancelled"), "no cancel");
        Assert.Empty(table.m_DummyObjects);
        Assert.All(coins, c => Assert.True(c.GetComponent<PooledCoin>()!.InPool));
        Assert.Equal(["0", "0", "0", "0", "0", "0", "0"], new[] { Own("Down"), Own("Up"), Own("Seven"), "Total_Down/Value", "Total_Up/Value", "Total_Seven/Value", "TotalBet" }.Select(rig.Text));
        Assert.Equal("1000.00", rig.Game.Prefs.GetString(PrefKeys.Wallet));
        Assert.Equal("1000.00", rig.Text("Wallet"));

        // Outside a window the cancel sends nothing.
        rig.State(Round("73", "1", "0", "5"));
        // Counted after the finishing state, so requests made up to then are not blamed on the
        // cancel.
        int calls = rig.Calls.Count;
        rig.Tap("CancelButton");
        Assert.Contains("Game not started", rig.Game.Toasts);
        Assert.Equal(calls, rig.Calls.Count);
    }

    /// <summary>
    /// The picture index is the sum less 2, so sums 2 to 12 use indexes 0 to 10. Sums below 7 light
    /// Down, 7 lights Seven and those above light Up. The rows take both ends, the values around 7,
    /// the first sums outside the range and a text that is no number.
    /// </summary>
    public static TheoryData<string, int, string?> SumCases => new()
    {
        // the server's sum, the jar's picture index (-1: stays closed), the highlight shown (null: none)
        { "2", 0, "Area_Down" },
        { "6", 4, "Area_Down" },
        { "7", 5, "Area_Seven" },
        { "8", 6, "Area_Up" },
        { "12", 10, "Area_Up" },
        { "13", -1, null },
        { "1", -1, null },
        { "seven", -1, null },
    };

    /// <summary>
    /// The winning field is 2 in every row while the sum changes, so the jar and the highlight must
    /// follow the sum. With sum 2, for example, Down lights although 2 is the code of Seven.
    /// </summary>
    [Theory]
    [MemberData(nameof(SumCases))]
    public async Task The_jar_opens_on_the_picture_of_the_servers_sum_and_lights_its_area_and_an_impossible_sum_still_shows_the_result(string sum, int picture, string? lit)
    {
        await using var rig = Rig();
        var table = rig.Table;
        OpenRound(rig, "74");
        rig.Tap("100");
        rig.Tap("Area_Seven");
        rig.Until(() => rig.Text(Own("Seven")) == "100", "the stake was not counted");
        rig.ResultReply = """{"code":103,"message":"Lost","win_amount":40.5,"bet_amount":100,"diff_amount":59.5}""";
        // Highlights go out again before the round ends, so their areas are gathered while
        // waiting. A set ignores repeats and would still reveal a second, wrong area.
        var seen = new HashSet<string>();
        bool shook = false;
        // Wraps a wait's condition so that the highlights and the shaking jar are sampled at each
        // poll. Both waits below use it, otherwise a light shown after the popup would go unseen.
        bool Seen(Func<bool> done)
        {
            foreach (var h in new[] { table.sevenup, table.seven, table.sevendown }) if (h!.ActiveSelf) seen.Add(h.Parent!.Name);
            shook |= table.m_JarAnimatoin!.Shaking;
            return done();
        }

        rig.State(Round("74", "1", "2", sum));
        rig.Until(() => Seen(() => table.winLosePopup!.Shown == 1), "no result popup");
        rig.Until(() => Seen(() => !table.GameEnded && rig.Text("TotalBet") == "0"), "the round did not end");

        Assert.True(shook);
        var expected = picture >= 0 ? table.lastwindiceimage[picture] : table.closedjar;
        Assert.Same(expected, table.jar!.Sprite);
        Assert.Equal(lit is null ? [] : [lit], seen);
        // A lost result reads as lost even with something won: the difference, as a general number.
        Assert.Equal("Better Luck Next Time, You Lost : 59.5", table.winLosePopup!.text!.Value);
        Assert.Equal(1, rig.Requests("/get_result"));
        Assert.Equal("74", rig.Calls.Single(c => c.Path.EndsWith("/get_result", StringComparison.Ordinal)).Fields["game_id"]);
        Assert.Equal(["0", "0"], new[] { Own("Seven"), "Total_Seven/Value" }.Select(rig.Text));
        // Errors that mention Play Dice Sound are tolerated; any other one fails the test.
        Assert.DoesNotContain(rig.Game.Errors, e => !e.Contains("Play Dice Sound", StringComparison.Ordinal));
    }

    /// <summary>
    /// The past results read 1 as 8-12, 0 as 2-6 and 2 as 7. The 9 has no label, so its image is
    /// hidden, and so is the fifth, for which there is no result.
    /// </summary>
    [Fact]
    public async Task The_strip_waits_for_a_result_other_than_no_bet_and_fills_only_the_images_it_has_results_for()
    {
        await using var rig = Rig();
        var table = rig.Table;
        OpenRound(rig, "75");
        string[] history = ["1", "0", "2", "9"];
        rig.State(Round("75", "0", history: history));
        Assert.False(table.lastwinningstrip!.ActiveSelf);

        // No bet: the strip stays as it was.
        rig.State(Round("75", "1", "1", "9", history));
        // Waits until the round has ended as well as for the request, so that the hidden strip is
        // judged after the result was handled.
        rig.Until(() => rig.Requests("/get_result") == 1 && !table.GameEnded && table.GameState!.Status == "1", "no result asked");
        rig.Game.Host.Step(30);
        Assert.False(table.lastwinningstrip.ActiveSelf);

        rig.ResultReply = """{"code":102,"message":"Won","win_amount":1234567.8,"bet_amount":100,"diff_amount":0}""";
        // A fresh betting state has to come first: it opens round 76, which the next state can
        // then finish.
        rig.State(Round("76", "0", history: history));
        rig.State(Round("76", "1", "1", "9", history));
        rig.Until(() => table.winLosePopup!.Shown == 1, "no result popup");
        Assert.Equal("Congratulation!! You Won : 1234568", table.winLosePopup!.text!.Value);
        Assert.True(table.lastwinningstrip.ActiveSelf);
        string Label(int i) => table.lastwinningdata[i].Node.GetChild(0).GetComponent<Text>()!.Value;
        Assert.Equal(["8-12", "2-6", "7", ""], Enumerable.Range(0, 4).Select(Label));
        Assert.Equal([true, true, true, false, false], Enumerable.Range(0, 5).Select(i => table.lastwinningdata[i].Node.ActiveSelf));
    }

    [Theory]
    // the stored round id matches, so the stakes stay
    [InlineData("80", "100")]
    [InlineData("81", "0")]
    public async Task After_the_link_comes_back_a_betting_state_keeps_or_zeroes_the_stakes_by_round_id_and_clears_the_coins(string next, string own)
    {
        await using var rig = Rig();
        var table = rig.Table;
        OpenRound(rig, "80");
        rig.Tap("100");
        rig.Tap("Area_Up");
        rig.Until(() => rig.Text(Own("Up")) == "100", "the stake was not counted");
        Assert.Single(table.m_DummyObjects);

        // The link drops and comes back by itself.
        rig.Game.OnMainThread(rig.Link.Connect);
        Assert.True(table.reconnected);
        rig.State(Round(next, "0"));
        Assert.False(table.reconnected);
        Assert.Empty(table.m_DummyObjects);
        Assert.Equal(own, rig.Text(Own("Up")));
        Assert.Equal(next, rig.Game.Prefs.GetString(PrefKeys.SevenUpDownRoundId));
    }

    /// <summary>
    /// On is stored as PrefKeys.On and off as an empty string, so the second tap on the music
    /// toggle must give "". Reading the file shows that the setting reached the disk and not just
    /// memory.
    /// </summary>
    [Fact]
    public async Task The_music_and_sound_toggles_store_their_setting()
    {
        await using var rig = Rig();
        rig.Tap("MusicToggle");
        Assert.Equal(PrefKeys.On, rig.Game.Prefs.GetString(PrefKeys.Music));
        rig.Tap("SoundToggle");
        Assert.Equal(PrefKeys.On, rig.Game.Prefs.GetString(PrefKeys.Sound));
        rig.Tap("MusicToggle");
        Assert.Equal("", rig.Game.Prefs.GetString(PrefKeys.Music));
        var stored = File.ReadAllText(rig.Game.PrefsPath);
        Assert.Contains("\"sound\"", stored, StringComparison.Ordinal);
    }

    /// <summary>
    /// Trailing zeros are dropped, so 100.00 reads 100. 1234567.8 has eight digits and is rounded
    /// to 1234568, while 0.125 has three and stays whole, since the leading zero does not count.
    /// </summary>
    [Theory]
    [InlineData("100", "100")]
    [InlineData("100.00", "100")]
    [InlineData("59.5", "59.5")]
    [InlineData("1234567.8", "1234568")]
    [InlineData("0.125", "0.125")]
    [InlineData("0", "0")]
    public void Popup_amounts_are_general_numbers_of_seven_significant_digits(string amount, string shown) =>
        Assert.Equal(shown, sevenupdownmanager.GeneralNumber(decimal.Parse(amount, CultureInfo.InvariantCulture)));
}
