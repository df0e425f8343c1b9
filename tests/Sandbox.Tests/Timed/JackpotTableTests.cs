/*
 * Checks how the jackpot table classes three-card hands, what each class pays and which scripts it
 * refuses, then follows one live round from betting to the next round. The rule tests call Script
 * and Returned directly. The live test holds the table, bets as two players, waits until a state
 * shows all the stakes, then releases the hold and reads every event up to the result. That order
 * matters: the bets need the id of a round that is still open.
 */
using System.Globalization;
using System.Text.Json;
using Casino.Sandbox.Tests.SocketIo;
using Casino.Sandbox.Timed;

namespace Casino.Sandbox.Tests.Timed;

public sealed class JackpotTableTests
{
    private static readonly JackpotRules Rules = (JackpotRules)JackpotRules.Game.Rules;

    /// <summary>
    /// The highest class that fits is the one given: three RP cards Q, K, A share a suit and also
    /// run, so they are "5", not "3" or "4". A pair is "2" and three of a kind "6".
    /// </summary>
    [Theory]
    [InlineData("BP_K,RP_9,BL_4", "1")] // high card
    [InlineData("RP_Q,BP_Q,BL_7", "2")]
    [InlineData("RS_J,RS_8,RS_3", "3")]
    [InlineData("BL_5,RP_6,BP_7", "4")]
    [InlineData("RP_Q,RP_K,RP_A", "5")]
    [InlineData("BL_A,RP_A,RS_A", "6")]
    public void A_hand_is_classed_by_its_best_class(string cards, string winning)
    {
        var outcome = Rules.Script(new Dictionary<string, string> { ["cards"] = cards }, out var reason);
        // The reason doubles as the assertion message, so a refused hand says why it was refused.
        Assert.True(outcome is not null, reason);
        Assert.Equal(winning, outcome.Winning);
        // The cards must come back in the order they were scripted, one to each numbered field.
        Assert.Equal(cards.Split(','), new[] { outcome.Field("card1"), outcome.Field("card2"), outcome.Field("card3") });
    }

    /// <summary>
    /// The amounts include the stake, so 10 on class "1" brings back 15. The outcome has no cards,
    /// which shows that Returned goes by the winning field alone; "9" on "9" matches but has no
    /// payout.
    /// </summary>
    [Theory]
    [InlineData("1", "1", "15")]
    [InlineData("2", "2", "40")]
    [InlineData("3", "3", "50")]
    [InlineData("4", "4", "70")]
    [InlineData("5", "5", "300")]
    [InlineData("6", "6", "400")]
    [InlineData("5", "4", "0")] // only the hand's own class pays
    [InlineData("9", "9", "0")]
    public void Only_the_hands_class_pays(string winning, string bet, string returned) =>
        Assert.Equal(decimal.Parse(returned, CultureInfo.InvariantCulture),
            Rules.Returned(bet, 10m, new TimedOutcome([], new Dictionary<string, string> { ["winning"] = winning })));

    /// <summary>
    /// In turn: too few cards, the same card twice, and a suit that does not exist.
    /// </summary>
    [Theory]
    [InlineData("RP_Q,BP_Q")]
    [InlineData("RP_Q,RP_Q,BL_7")]
    [InlineData("RP_Q,BP_Q,ZZ_7")]
    public void A_script_that_is_no_hand_is_refused(string cards) =>
        Assert.Null(Rules.Script(new Dictionary<string, string> { ["cards"] = cards }, out _));

    [Fact]
    public async Task Every_betting_state_carries_every_players_totals_and_the_round_ends_with_one_result_state_and_a_silent_pause()
    {
        await using var sandbox = await TimedSandbox.StartAsync(TimeSpan.FromMilliseconds(60), new TimedLengths(3, 2));
        var first = await sandbox.NewPlayerAsync();
        var second = await sandbox.NewPlayerAsync();
        // Held before connecting, so the round whose id is read below is still open when the three
        // bets arrive.
        await sandbox.PostAsync("test/timed/hold", ("game", JackpotRules.Name), ("hold", "1"));
        await using var raw = await RawSocket.ConnectAsync(sandbox.Host.BaseAddress);
        await raw.JoinAsync("/jackpot");
        await raw.SendAsync("42/jackpot,[\"jackpot_timer\",\"jackpot_timer\"]");
        // Reads one event and insists that it belongs to this table. The argument is cloned
        // because the parsed document is disposed on return.
        async Task<(string Name, JsonElement Arg)> Next()
        {
            var text = await raw.ReceiveAsync(TimedSandbox.Wait);
            Assert.StartsWith("42/jackpot,[\"jackpot_", text, StringComparison.Ordinal);
            using var json = JsonDocument.Parse(text["42/jackpot,".Length..]);
            return (json.RootElement[0].GetString()!, json.RootElement[1].Clone());
        }
        JsonElement state;
        // Timer events carry a string, on which GetProperty would throw, so the kind is checked
        // before the status is read.
        do state = (await Next()).Arg; while (state.ValueKind != JsonValueKind.Object || state.GetProperty("game_data")[0].GetProperty("status").GetString() != "0");
        var round = state.GetProperty("game_data")[0].GetProperty("id").GetString()!;
        // Both players back "2", giving 100 + 50 = 150 for the pair, and only the second backs "6"
        // with 20.
        foreach (var (player, bet, amount) in new[] { (first, "2", "100"), (second, "2", "50"), (second, "6", "20") })
        {
            var reply = await sandbox.PostAsync("api/jackpot/place_bet", ("user_id", player.Id), ("token", player.Token), ("game_id", round), ("bet", bet), ("amount", amount));
            Assert.Equal(200, reply.GetProperty("code").GetInt32());
        }
        // States sent while the bets came in may show part of them; a later one shows all.
        do state = (await Next()).Arg;
        while (state.ValueKind != JsonValueKind.Object || state.GetProperty("pair_amount").GetString() != "150" || state.GetProperty("set_amount").GetString() != "20");
        // A class nobody backed is sent as the string "0", not left out.
        Assert.Equal("0", state.GetProperty("high_card_amount").GetString());

        await sandbox.PostAsync("test/timed/hold", ("game", JackpotRules.Name), ("hold", "0"));
        var events = new List<(string Name, JsonElement Arg)>();
        // The count check protects events[^1] on the first pass, and the name check keeps
        // GetProperty away from the string argument of a tick.
        while (events.Count == 0 || events[^1].Name != "jackpot_status" || events[^1].Arg.GetProperty("game_data")[0].GetProperty("status").GetString() != "1")
            events.Add(await Next());
        // The result follows the tick "1" directly, with no "0" tick or further betting state
        // between them.
        Assert.Equal(("jackpot_timer", "1"), (events[^2].Name, events[^2].Arg.GetString()));
        var result = events[^1].Arg;
        Assert.Equal(3, result.GetProperty("game_cards").GetArrayLength());
        // Each card names its round; this ties the result to the round the bets were placed in.
        Assert.Equal(round, result.GetProperty("game_cards")[0].GetProperty("jackpot_id").GetString());
        // The pause is silent: the next thing heard is the next round's first tick.
        var (name, arg) = await Next();
        Assert.Equal("jackpot_timer", name);
        // The expected first tick comes from the rules' own Lengths, not from the 3 passed to
        // StartAsync.
        Assert.Equal(JackpotRules.Lengths.BettingSeconds.ToString(CultureInfo.InvariantCulture), arg.GetString());
        var next = (await Next()).Arg.GetProperty("game_data")[0];
        Assert.Equal("0", next.GetProperty("status").GetString());
        Assert.NotEqual(round, next.GetProperty("id").GetString());
    }
}
