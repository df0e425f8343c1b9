/*
 * Checks the two-dice table where the sum decides the area: below seven, above seven or seven
 * itself. The rule tests feed scripts, hand-made outcomes and seeded deals to the rules and
 * compare sum, winner and payout. The live test only joins and listens, without holding the table
 * or placing bets, and carries the event that opens each round over into the next pass of its
 * loop. An outcome's Cards holds the sum alone; the separate dice are in main_card.
 */
using System.Globalization;
using System.Text.Json;
using Casino.Sandbox.Tests.SocketIo;
using Casino.Sandbox.Timed;

namespace Casino.Sandbox.Tests.Timed;

public sealed class SevenUpDownRulesTests
{
    private static readonly SevenUpDownRules Rules = (SevenUpDownRules)SevenUpDownRules.Game.Rules;

    /// <summary>
    /// Returns null when the script is refused. An empty winning means the script names none and
    /// leaves the area to the sum.
    /// </summary>
    private static TimedOutcome? Script(string cards, string winning = "") =>
        Rules.Script(new Dictionary<string, string> { ["cards"] = cards, ["winning"] = winning }, out _);

    /// <summary>
    /// Sums under 7 win "0", sums over 7 win "1" and 7 wins "2": 3,3 makes 6 and gives "0", while
    /// 2,6 makes 8 and gives "1". One number is taken as the sum, two as dice.
    /// </summary>
    [Theory]
    // cards, winning named by the script, the winning and the sum the state carries (empty: refused)
    [InlineData("1,1", "", "0", "2")]
    [InlineData("3,3", "", "0", "6")]
    [InlineData("3,4", "", "2", "7")]
    [InlineData("2,6", "", "1", "8")]
    [InlineData("6,6", "1", "1", "12")] // a winner that agrees with the dice may be named
    [InlineData("7", "", "2", "7")] // the sum alone
    [InlineData("11", "", "1", "11")]
    [InlineData("13", "1", "1", "13")] // a sum the dice cannot make, for a screen's edge case, names its winner
    [InlineData("13", "", "", "")]
    [InlineData("0,7", "", "", "")] // no die shows 0 or 7
    [InlineData("1,2,3", "", "", "")]
    [InlineData("", "", "", "")]
    public void A_script_gives_the_sum_and_the_area_it_wins(string cards, string named, string winning, string sum)
    {
        var outcome = Script(cards, named);
        Assert.Equal(sum.Length > 0, outcome is not null);
        if (outcome is null) return;
        // Two dice go in but a single entry comes out: 3,4 is carried as "7".
        Assert.Equal([sum], outcome.Cards);
        Assert.Equal(winning, outcome.Winning);
    }

    [Fact]
    public void A_winner_that_disagrees_with_the_dice_is_refused()
    {
        // 3 + 4 = 7 belongs to "2", so naming "0" contradicts the dice.
        Assert.Null(Script("3,4", "0"));
        Assert.Null(Script("9", "2"));
        // The same 9 is accepted with its proper area, so the refusal above comes from the named
        // winner and not from the sum.
        Assert.NotNull(Script("9", "1"));
    }

    [Theory]
    // winning, bet, what 10 brings back (stake included)
    [InlineData("0", "0", "20")]
    [InlineData("1", "1", "20")]
    [InlineData("2", "2", "50")]
    [InlineData("2", "0", "0")] // a seven loses down and up
    [InlineData("0", "1", "0")]
    [InlineData("1", "3", "0")] // no such area
    public void Only_the_sums_area_pays_by_the_tables_configuration(string winning, string bet, string returned)
    {
        // The card stays "7" in every row, even where "0" or "1" wins, so the payout is seen to
        // follow the winning field and not the sum.
        var outcome = new TimedOutcome(["7"], new Dictionary<string, string> { ["winning"] = winning });
        Assert.Equal(decimal.Parse(returned, CultureInfo.InvariantCulture), Rules.Returned(bet, 10m, outcome));
        // The codes open for betting must be exactly those with a payout; a code in only one of
        // the two lists fails here.
        Assert.Equal(SevenUpDownRules.Pays.Keys.Order(), Rules.BetCodes.Order());
    }

    [Fact]
    public void Deals_two_dice_whose_sum_decides_the_area_every_sum_comes_and_the_same_seed_deals_the_same()
    {
        var sums = new HashSet<int>();
        for (var seed = 0; seed < 400; seed++)
        {
            var outcome = Rules.Deal(new Random(seed));
            var dice = outcome.Field("main_card").Split(',').Select(d => int.Parse(d, CultureInfo.InvariantCulture)).ToArray();
            Assert.Equal(2, dice.Length);
            Assert.All(dice, d => Assert.InRange(d, 1, 6));
            // Assert.Single also returns the element, so an outcome with more or fewer than one
            // card fails before parsing.
            int sum = int.Parse(Assert.Single(outcome.Cards), CultureInfo.InvariantCulture);
            Assert.Equal(dice.Sum(), sum);
            // The borders are written out here instead of calling AreaOf, which keeps the
            // expectation independent of the code under test.
            Assert.Equal(sum < 7 ? "0" : sum == 7 ? "2" : "1", outcome.Winning);
            Assert.Equal(outcome.Cards, Rules.Deal(new Random(seed)).Cards);
            sums.Add(sum);
        }
        // The second argument of Range is a count, so this is 2 to 12. Sums 2 and 12 each come
        // once in 36 throws on average, about 11 times in 400 seeds.
        Assert.Equal(Enumerable.Range(2, 11), sums.Order());
    }

    [Fact]
    public void The_table_asks_for_no_clock_request_and_its_pause_leaves_the_jar_its_whole_reveal()
    {
        // These two settings belong together: with no clock request to wait for, connecting must
        // be enough to start hearing the table.
        Assert.Empty(SevenUpDownRules.Game.ClockRequests);
        Assert.True(SevenUpDownRules.Game.JoinOnConnect);
        Assert.True(SevenUpDownRules.Lengths.ResultSeconds >= 8);
        Assert.Equal("/seven_up_down", SevenUpDownRules.Game.Namespace);
    }

    [Fact]
    public async Task A_socket_that_asks_nothing_hears_the_rounds_each_ending_in_one_result_state_whose_winning_agrees_with_its_sum()
    {
        await using var sandbox = await TimedSandbox.StartAsync(TimeSpan.FromMilliseconds(50), new TimedLengths(3, 2));
        await using var raw = await RawSocket.ConnectAsync(sandbox.Host.BaseAddress);
        // Nothing is sent after the join, unlike at tables where a timer request follows it.
        await raw.JoinAsync("/seven_up_down");
        // Reads one event of this table; the clone keeps the argument readable after the document
        // is disposed.
        async Task<(string Name, JsonElement Arg)> Next()
        {
            var text = await raw.ReceiveAsync(TimedSandbox.Wait);
            Assert.StartsWith("42/seven_up_down,[\"seven_up_down_", text, StringComparison.Ordinal);
            using var json = JsonDocument.Parse(text["42/seven_up_down,".Length..]);
            return (json.RootElement[0].GetString()!, json.RootElement[1].Clone());
        }

        // Two whole rounds from the first betting state heard: each has exactly one result state, after the tick "1".
        (string Name, JsonElement Arg) e;
        // The socket may join at any point of a round, so everything before the first betting
        // state is dropped.
        do e = await Next(); while (e.Name != "seven_up_down_status" || e.Arg.GetProperty("game_data")[0].GetProperty("status").GetString() != "0");
        string previous = "";
        for (int rounds = 0; rounds < 2; rounds++)
        {
            // Starts from the event already read: a betting state in the first pass, the new
            // round's first tick in the second.
            var events = new List<(string Name, JsonElement Arg)> { e };
            // The name is tested first because a tick carries a string, which has no game_data to
            // look into.
            while (events[^1].Name != "seven_up_down_status" || events[^1].Arg.GetProperty("game_data")[0].GetProperty("status").GetString() != "1")
                events.Add(await Next());
            Assert.Equal(("seven_up_down_timer", "1"), (events[^2].Name, events[^2].Arg.GetString()));
            var states = events.Where(x => x.Name == "seven_up_down_status").ToList();
            // Counts over the whole round, so a result state sent earlier as well would make two
            // and fail.
            Assert.Single(states, s => s.Arg.GetProperty("game_data")[0].GetProperty("status").GetString() != "0");
            // The last state is the result; the ones before it must not give away the sum while
            // betting is open.
            Assert.All(states.SkipLast(1), s => Assert.Equal(0, s.Arg.GetProperty("game_cards").GetArrayLength()));

            var result = events[^1].Arg;
            var round = result.GetProperty("game_data")[0];
            var card = Assert.Single(result.GetProperty("game_cards").EnumerateArray());
            Assert.Equal(round.GetProperty("id").GetString(), card.GetProperty("seven_up_id").GetString());
            int sum = int.Parse(card.GetProperty("card").GetString()!, CultureInfo.InvariantCulture);
            Assert.InRange(sum, 2, 12);
            Assert.Equal(SevenUpDownRules.AreaOf(sum), round.GetProperty("winning").GetString());
            // The dice in main_card must add up to the sum shown as the card, for instance "2,6"
            // with "8".
            Assert.Equal(sum, round.GetProperty("main_card").GetString()!.Split(',').Sum(d => int.Parse(d, CultureInfo.InvariantCulture)));
            // Nobody bets in this test, yet the totals must be present and be JSON numbers, not
            // strings.
            foreach (var total in new[] { "down_bet", "up_bet", "tie_bet" })
                Assert.Equal(JsonValueKind.Number, result.GetProperty(total).ValueKind);
            // Starts out empty, so the comparison only means something from the second round on:
            // each round needs a new id.
            Assert.NotEqual(previous, round.GetProperty("id").GetString());
            previous = round.GetProperty("id").GetString()!;
            // The pause is silent: the next thing heard is the next round's first tick.
            e = await Next();
            // Runs after the last round too, so both pauses are checked.
            Assert.Equal("seven_up_down_timer", e.Name);
        }
    }
}
