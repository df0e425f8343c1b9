/*
 * Checks a game of two cards, one for the dragon and one for the tiger, from the bare comparison
 * up to a settled round. WinnerOf, Script, Returned and Deal are called directly, and the state is
 * built from a view made by hand, so neither needs a running table. The last test starts a
 * sandbox, bets and cancels while the table is held, then scripts a tie and waits for the result.
 * Its two polling helpers retry until a value comes or the time runs out.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Casino.Sandbox.Timed;

namespace Casino.Sandbox.Tests.Timed;

public sealed class DragonTigerRulesTests
{
    private static readonly DragonTigerRules Rules = (DragonTigerRules)DragonTigerRules.Game.Rules;

    /// <summary>
    /// Meant for cards that Script accepts without a given result: the reason is dropped and a
    /// refusal would come back as null.
    /// </summary>
    private static TimedOutcome Deal(string cards) => Rules.Script(new Dictionary<string, string> { ["cards"] = cards }, out _)!;

    /// <summary>
    /// Suits count for nothing, and an ace loses even to a 2. The rows are judged twice, by
    /// WinnerOf and through a script, so the two ways cannot drift apart unnoticed.
    /// </summary>
    [Theory]
    // dragon's card, tiger's card, winning
    [InlineData("RP_K", "BL_Q", "0")]
    [InlineData("RP_A", "BL_2", "1")] // the ace is the lowest card
    [InlineData("RP_A", "BP_K", "1")]
    [InlineData("RS_7", "BL_7", "2")] // equal ranks tie whatever the suits
    [InlineData("bp_10", "rp_9", "0")] // the card texts in any case
    [InlineData("RP_10", "RS_J", "1")]
    public void The_higher_rank_wins_ace_low_suits_equal_and_equal_ranks_tie(string dragon, string tiger, string winning)
    {
        Assert.Equal(winning, DragonTigerRules.WinnerOf(dragon, tiger));
        Assert.Equal(winning, Deal(dragon + "," + tiger).Winning);
    }

    /// <summary>
    /// Codes 0 and 1 return twice the stake and the tie nine times, so 10 on 2 brings back 90. The
    /// sides get nothing back on a tie, and an unknown code gives 0 rather than an error.
    /// </summary>
    [Theory]
    // cards, bet code, what 10 brings back
    [InlineData("RP_K,BL_2", "0", "20")]
    [InlineData("RP_K,BL_2", "1", "0")]
    [InlineData("RP_K,BL_2", "2", "0")]
    [InlineData("RP_2,BL_K", "1", "20")]
    [InlineData("RP_5,BL_5", "2", "90")]
    [InlineData("RP_5,BL_5", "0", "0")] // a tie takes the sides' stakes
    [InlineData("RP_5,BL_5", "3", "0")] // no such bet
    public void A_stake_pays_on_its_side_and_the_tie_nine_times(string cards, string bet, string returned)
    {
        Assert.Equal(decimal.Parse(returned, CultureInfo.InvariantCulture), Rules.Returned(bet, 10m, Deal(cards)));
    }

    [Fact]
    public void Deals_two_different_cards_of_the_deck_the_same_for_the_same_seed_and_every_result_comes()
    {
        var seen = new HashSet<string>();
        for (var seed = 0; seed < 400; seed++)
        {
            var outcome = Rules.Deal(new Random(seed));
            Assert.Equal(2, outcome.Cards.Count);
            Assert.All(outcome.Cards, c => Assert.Contains(c, DragonTigerRules.Deck));
            // Ranks may be equal, but one and the same card cannot be dealt twice.
            Assert.NotEqual(outcome.Cards[0], outcome.Cards[1]);
            Assert.Equal(DragonTigerRules.WinnerOf(outcome.Cards[0], outcome.Cards[1]), outcome.Winning);
            Assert.Equal(outcome.Cards, Rules.Deal(new Random(seed)).Cards);
            seen.Add(outcome.Winning);
        }
        // Ties are much rarer than wins, so many seeds are needed for all three results to turn
        // up.
        Assert.Equal(["0", "1", "2"], seen.Order());
    }

    /// <summary>
    /// A result can be worked out only from known cards, so XX_K passes with "1" given and fails
    /// without it. Naming a result does not excuse a wrong number of cards, and the name itself
    /// must be a result code: "dragon wins" is refused even with two good cards.
    /// </summary>
    [Theory]
    // cards, winning, accepted
    [InlineData("RP_K,BL_Q", "", true)]
    [InlineData("XX_K,BL_Q", "1", true)] // a card without a picture, for the screen's edge case, names its result
    [InlineData("XX_K,BL_Q", "", false)]
    [InlineData("RP_K", "", false)]
    [InlineData("RP_K,BL_Q,RS_2,BP_3,RP_4", "0", false)]
    [InlineData("RP_K,BL_Q", "dragon wins", false)]
    public void A_scripted_deal_is_judged_when_it_is_two_cards_of_the_deck_and_must_name_its_result_otherwise(string cards, string winning, bool accepted)
    {
        var outcome = Rules.Script(new Dictionary<string, string> { ["cards"] = cards, ["winning"] = winning }, out var reason);

        // The rows say only whether the script passes. A refused one must also give a reason, and
        // an accepted one must keep its cards in the given order.
        Assert.Equal(accepted, outcome is not null);
        if (outcome is null)
            Assert.NotEmpty(reason);
        else
            Assert.Equal(cards.Split(','), outcome.Cards);
    }

    [Fact]
    public void The_state_carries_the_two_cards_and_the_result_only_in_the_end_state_with_status_exactly_one()
    {
        // The queen beats the 3, so this round's result is "0". The history below is all "1",
        // which keeps the two from being mixed up in the state.
        var outcome = Deal("RS_Q,BP_3");
        var opened = new DateTimeOffset(2026, 1, 2, 3, 4, 5, TimeSpan.Zero);
        var history = Enumerable.Range(1, TimedTable.HistorySize)
            .Select(i => new TimedHistory(100 - i, Deal("RP_2,BL_3"), 0m, 0m, opened, opened)).ToList();
        // The same outcome is in the view both times, so the betting pass shows that the state
        // holds back cards and result that are already known.
        foreach (var over in new[] { false, true })
        {
            // Only the tie has a total, 70. The other two sides are missing from the dictionary
            // and must still appear in the state as 0.
            var view = new TimedRoundView(42, over, over ? 0 : 9, outcome, opened, opened.AddSeconds(20),
                new Dictionary<string, decimal> { ["2"] = 70m }, 2, history, [new TimedBot("1", "Aarav", "male", "100", "avatar_1.png")]);
            // The state is written to text and parsed again, so the checks see the JSON types a
            // client gets: ids and results as texts, totals as numbers.
            using var json = JsonDocument.Parse(TimedState.Build(DragonTigerRules.Game, view).ToJsonString());
            var state = json.RootElement;
            var round = state.GetProperty("game_data")[0];

            Assert.Equal(over ? "1" : "0", round.GetProperty("status").GetString());
            Assert.Equal(over ? "0" : "", round.GetProperty("winning").GetString());
            var cards = state.GetProperty("game_cards").EnumerateArray().ToList();
            Assert.Equal(over ? ["RS_Q", "BP_3"] : [], cards.Select(c => c.GetProperty("card").GetString()));
            Assert.All(cards, c => Assert.Equal("42", c.GetProperty("dragon_tiger_id").GetString()));
            Assert.Equal((0, 0, 70), (state.GetProperty("dragon_bet").GetInt32(), state.GetProperty("tiger_bet").GetInt32(), state.GetProperty("tie_bet").GetInt32()));
            var last = state.GetProperty("last_winning");
            // The number is written out instead of using HistorySize, so a change of that constant
            // fails here.
            Assert.Equal(20, last.GetArrayLength());
            Assert.All(last.EnumerateArray(), w => Assert.Equal("1", w.GetProperty("winning").GetString()));
        }
    }

    [Fact]
    public async Task A_round_settles_its_bets_with_the_cancel_on_the_doubled_slash_and_the_result_on_the_single_one()
    {
        await using var sandbox = await TimedSandbox.StartAsync(TimeSpan.FromMilliseconds(50), new TimedLengths(3, 10));
        var player = await sandbox.NewPlayerAsync(1000m);
        (string, string) Game() => ("game", DragonTigerRules.Name);
        // The table is held so that the round found below stays open until all bets, the cancel
        // and the script are in.
        await sandbox.PostAsync("test/timed/hold", Game(), ("hold", "1"));
        // The probe gives null while no betting window is open, which makes Until ask again;
        // otherwise it gives the round's id for the forms.
        var roundId = await Until(async () =>
        {
            var state = await sandbox.PostAsync("test/timed/state", Game());
            return state.GetProperty("status").GetString() == "0" ? state.GetProperty("game_id").GetString() : null;
        }, "the dragon tiger table never opened a round");
        (string, string)[] Form(params (string, string)[] more) =>
            [("user_id", player.Id), ("token", player.Token), ("game_id", roundId), .. more];
        // The base address already ends in a slash, so adding a path that starts with one doubles
        // it. The next line makes sure of this, as the cancel would otherwise test the plain path.
        var doubled = new Uri(sandbox.Host.BaseAddress + "/api/DragonTiger/cancel_bet");
        Assert.Contains("//api", doubled.AbsoluteUri, StringComparison.Ordinal);

        var first = await sandbox.PostAsync("api/DragonTiger/place_bet", Form(("bet", "0"), ("amount", "100")));
        Assert.Equal((200, "900.00"), (first.GetProperty("code").GetInt32(), first.GetProperty("wallet").GetString()));
        // There is no bet code 3. That the refusal cost nothing shows in the next wallet text,
        // which is back at 1000.00 after the cancel.
        var refused = await sandbox.PostAsync("api/DragonTiger/place_bet", Form(("bet", "3"), ("amount", "10")));
        Assert.Equal(406, refused.GetProperty("code").GetInt32());
        using (var request = TestData.Post(doubled, TestData.Token, Form()))
        using (var response = await sandbox.Http.SendAsync(request))
        {
            using var cancel = JsonDocument.Parse(await response.Content.ReadAsStringAsync());
            Assert.Equal((200, "1000.00"), (cancel.RootElement.GetProperty("code").GetInt32(), cancel.RootElement.GetProperty("wallet").GetString()));
        }
        // These are the stakes that count: 50 on the tie and 10 on the tiger, placed after the
        // first 100 came back.
        await sandbox.PostAsync("api/DragonTiger/place_bet", Form(("bet", "2"), ("amount", "50")));
        await sandbox.PostAsync("api/DragonTiger/place_bet", Form(("bet", "1"), ("amount", "10")));
        await sandbox.PostAsync("test/timed/script", Game(), ("cards", "RP_9,BL_9"));
        await sandbox.PostAsync("test/timed/hold", Game(), ("hold", "0"));

        // Code 104 means that there is no result yet, so it is turned into null and asked again;
        // any other code ends the wait and is checked below.
        var result = await UntilValue(async () =>
        {
            var reply = await sandbox.PostAsync("api/DragonTiger/get_result", Form());
            return reply.GetProperty("code").GetInt32() == 104 ? (JsonElement?)null : reply;
        }, "the round never closed");
        // Two nines tie: 50 x 9 = 450 is won, while the tiger's 10 is lost but still counts in the
        // 60 staked.
        Assert.Equal((102, 450m, 60m), (result.GetProperty("code").GetInt32(), result.GetProperty("win_amount").GetDecimal(), result.GetProperty("bet_amount").GetDecimal()));
        // 1000 - 60 + 450 = 1390.
        Assert.Equal("1390.00", await sandbox.WalletAsync(player));
        // Asking again must give the very same reply, so a client may repeat the request after the
        // round is settled.
        var again = await sandbox.PostAsync("api/DragonTiger/get_result", Form());
        Assert.Equal(result.GetRawText(), again.GetRawText());
    }

    /// <summary>
    /// Asks every 50 ms until the probe gives something other than null. The probe runs before the
    /// time is checked, so it is tried at least once. Assert.Fail throws, which is the only way out
    /// without a value.
    /// </summary>
    private static async Task<T> Until<T>(Func<Task<T?>> probe, string failure) where T : class
    {
        var deadline = Stopwatch.StartNew();
        while (true)
        {
            if (await probe() is { } found)
                return found;
            if (deadline.Elapsed > TimedSandbox.Wait)
                Assert.Fail(failure);
            await Task.Delay(50);
        }
    }

    /// <summary>
    /// The same loop for value types such as JsonElement. It needs its own method because T? is a
    /// Nullable&lt;T&gt; under the struct constraint but a plain reference under the class one, so
    /// one signature cannot serve both.
    /// </summary>
    private static async Task<T> UntilValue<T>(Func<Task<T?>> probe, string failure) where T : struct
    {
        var deadline = Stopwatch.StartNew();
        while (true)
        {
            if (await probe() is { } found)
                return found;
            if (deadline.Elapsed > TimedSandbox.Wait)
                Assert.Fail(failure);
            await Task.Delay(50);
        }
    }
}
