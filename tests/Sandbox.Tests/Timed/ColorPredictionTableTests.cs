/*
 * Checks the colour prediction game twice over: its payout terms and drawn numbers as plain calls,
 * and a whole round on a running table. In the round test the table is held while stakes are
 * placed, refused, cancelled and placed again over HTTP, as a socket watches the same table. A
 * scripted 5 then ends the round, and the wallet, the reported winnings and the pause before the
 * next round are checked. The steps depend on their order, as the balances build on one another
 * and later calls use the round id read from the first betting state.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Casino.Game.Tables.Reveal.ColorPrediction;
using Casino.Sandbox.Store;
using Casino.Sandbox.Tests.SocketIo;
using Casino.Sandbox.Timed;

namespace Casino.Sandbox.Tests.Timed;

public sealed class ColorPredictionTableTests
{
    private static readonly ColorPredictionRules Rules = (ColorPredictionRules)ColorPredictionRules.Game.Rules;

    /// <summary>
    /// The socket namespace; it also heads each event text, so it is used both for joining and for
    /// cutting the JSON out of a message.
    /// </summary>
    private const string Ns = "/color_prediction";

    /// <summary>
    /// The numbers 0 and 5 carry violet besides their own colour, so red or green pays 1.5 there
    /// instead of 2, and violet pays 4.5. Size goes by number alone: a 5 is big and pays the full
    /// 2.
    /// </summary>
    [Theory]
    [InlineData("3", 3, "9")]
    [InlineData("3", 4, "0")]
    [InlineData("03", 3, "0")] // a code is the number's own text
    [InlineData("10", 7, "2")] // green: the odd numbers
    [InlineData("10", 5, "1.5")] // shared with violet
    [InlineData("10", 2, "0")]
    [InlineData("12", 8, "2")] // red: the even numbers
    [InlineData("12", 0, "1.5")]
    [InlineData("12", 9, "0")]
    [InlineData("11", 0, "4.5")]
    [InlineData("11", 5, "4.5")]
    [InlineData("11", 6, "0")]
    [InlineData("15", 5, "2")] // big: 5 to 9
    [InlineData("15", 4, "0")]
    [InlineData("16", 4, "2")]
    [InlineData("16", 5, "0")]
    [InlineData("13", 3, "0")] // no such target
    [InlineData("3", 10, "0")] // no such number
    public void A_stake_pays_by_the_shared_terms(string bet, int number, string times)
    {
        // The shared contract is asked first, and it gives 0 for a code or number it does not
        // know.
        Assert.Equal(decimal.Parse(times, CultureInfo.InvariantCulture), ColorPredictionContract.Pays(bet, number));
        // The table's rules must agree with the contract, stake times multiplier. The 10 is left
        // out because Script refuses it and would give no outcome to pay on.
        if (number is >= 0 and <= 9)
            Assert.Equal(10m * ColorPredictionContract.Pays(bet, number), Rules.Returned(bet, 10m, Rules.Script(new Dictionary<string, string> { ["winning"] = number.ToString(CultureInfo.InvariantCulture) }, out _)!));
    }

    /// <summary>
    /// Only the plain text of 0 to 9 is taken: "5.0" is refused although its value is in range.
    /// </summary>
    [Theory]
    [InlineData("10")]
    [InlineData("-1")]
    [InlineData("")]
    [InlineData("5.0")]
    [InlineData("seven")]
    public void A_script_outside_the_drawn_numbers_is_refused(string winning) =>
        Assert.Null(Rules.Script(new Dictionary<string, string> { ["winning"] = winning }, out _));

    [Fact]
    public void Deals_stay_inside_the_drawn_numbers_and_reach_every_one()
    {
        // One generator serves all 400 deals, so its fixed seed makes the whole run repeatable.
        var random = new Random(3);
        var seen = Enumerable.Range(0, 400).Select(_ => ColorPredictionContract.Number(Rules.Deal(random).Winning)).ToHashSet();
        // Number gives a nullable int, so the expected range is cast to match. The check covers
        // both sides: no number outside 0 to 9, and none of the ten missing.
        Assert.Equal(Enumerable.Range(0, 10).Select(n => (int?)n), seen.Order());
        Assert.True(ColorPredictionRules.Lengths.ResultSeconds >= 9);
        // Both sides are sorted, so the order in which the codes are listed does not matter.
        Assert.Equal(ColorPredictionContract.BetCodes.Order(), Rules.BetCodes.Order());
    }

    [Fact]
    public async Task A_round_takes_one_stake_per_colour_answers_the_clock_request_with_ticks_only_and_pays_the_scripted_number_after_one_end_state()
    {
        // One table second lasts 60 ms here, which keeps the round short; the pause check below is
        // scaled by the same value.
        var second = TimeSpan.FromMilliseconds(60);
        await using var sandbox = await TimedSandbox.StartAsync(second, new TimedLengths(3, 2));
        var player = await sandbox.NewPlayerAsync(1000m);
        // The hold keeps the betting window open for as long as the stakes take. Without it the
        // round could close halfway through them.
        await sandbox.PostAsync("test/timed/hold", ("game", ColorPredictionRules.Name), ("hold", "1"));
        await using var raw = await RawSocket.ConnectAsync(sandbox.Host.BaseAddress);
        await raw.JoinAsync(Ns);
        var clock = Stopwatch.StartNew();
        Task Ask() => raw.SendAsync("42" + Ns + ",[\"color_prediction_timer\",\"color_prediction_timer\"]");
        // Reads one event and splits it into name and argument. The argument is cloned because the
        // document is disposed on return.
        async Task<(string Name, JsonElement Arg, TimeSpan At)> Next()
        {
            var text = await raw.ReceiveAsync(TimedSandbox.Wait);
            Assert.StartsWith("42" + Ns + ",[\"color_prediction_", text, StringComparison.Ordinal);
            using var json = JsonDocument.Parse(text[("42" + Ns + ",").Length..]);
            return (json.RootElement[0].GetString()!, json.RootElement[1].Clone(), clock.Elapsed);
        }
        static string Status(JsonElement state) => state.GetProperty("game_data")[0].GetProperty("status").GetString()!;

        // Asked, the table answers with the tick it is on: never with a state.
        await Ask();
        var answer = await Next();
        Assert.Equal("color_prediction_timer", answer.Name);
        JsonElement state;
        // Ticks carry a text and states an object, so the kind is tested first; Status would throw
        // on a tick.
        do state = (await Next()).Arg; while (state.ValueKind != JsonValueKind.Object || Status(state) != "0");
        var round = state.GetProperty("game_data")[0].GetProperty("id").GetString()!;
        Assert.Equal("", state.GetProperty("game_data")[0].GetProperty("winning").GetString());

        Task<JsonElement> Bet(string bet, string amount) => sandbox.PostJsonAsync("api/ColorPrediction/place_bet",
            ("user_id", player.Id), ("token", player.Token), ("game_id", round), ("bet", bet), ("amount", amount));
        var userId = long.Parse(player.Id, CultureInfo.InvariantCulture);
        Assert.Equal(200, (await Bet(ColorPredictionContract.Green, "100")).GetProperty("code").GetInt32());
        // The second stake on green is refused as a whole: the wallet stays at 1000 - 100 = 900.
        var again = await Bet(ColorPredictionContract.Green, "50");
        Assert.Equal(226, again.GetProperty("code").GetInt32());
        Assert.Equal("Already Added Bet On The Same Color", again.GetProperty("message").GetString());
        Assert.Equal(900m, sandbox.Host.Store.GetBalance(userId).Total);
        // Numbers take any number of stakes; a cancel frees the colour again.
        Assert.Equal(200, (await Bet("3", "10")).GetProperty("code").GetInt32());
        Assert.Equal(200, (await Bet("3", "10")).GetProperty("code").GetInt32());
        var cancel = await sandbox.PostAsync("/api/ColorPrediction/cancel_bet", ("user_id", player.Id), ("token", player.Token), ("game_id", round));
        Assert.Equal(200, cancel.GetProperty("code").GetInt32());
        // The cancel takes back all three stakes, 100 + 10 + 10, so the wallet is full again.
        Assert.Equal(1000m, sandbox.Host.Store.GetBalance(userId).Total);
        // Green is accepted once more, which shows that the cancel freed it. These stakes add up
        // to 150.
        foreach (var (bet, amount) in new[] { (ColorPredictionContract.Green, "100"), (ColorPredictionContract.Violet, "20"), ("5", "10"), ("3", "10"), (ColorPredictionContract.Small, "10") })
            Assert.Equal(200, (await Bet(bet, amount)).GetProperty("code").GetInt32());

        // The number is set while the table is still held, so that this round and not a later one
        // gets it.
        var scripted = await sandbox.PostAsync("test/timed/script", ("game", ColorPredictionRules.Name), ("winning", "5"));
        Assert.Equal(200, scripted.GetProperty("code").GetInt32());
        await sandbox.PostAsync("test/timed/hold", ("game", ColorPredictionRules.Name), ("hold", "0"));
        var events = new List<(string Name, JsonElement Arg, TimeSpan At)>();
        // The events are kept in order, because the next check needs the one just before the end
        // state.
        while (events.Count == 0 || events[^1].Name != "color_prediction_status" || Status(events[^1].Arg) != "1")
            events.Add(await Next());
        Assert.Equal("1", events[^2].Arg.GetString());
        var over = events[^1];
        Assert.Equal(round, over.Arg.GetProperty("game_data")[0].GetProperty("id").GetString());
        Assert.Equal("5", over.Arg.GetProperty("game_data")[0].GetProperty("winning").GetString());
        Assert.Equal("5", over.Arg.GetProperty("last_winning")[0].GetProperty("winning").GetString());

        // In the end phase a request gets nothing: the next event is the next round's first tick, after the whole pause.
        await Ask();
        // The first event after the end state must be a tick with the full betting time. An answer
        // to the request, or a second end state, would show up here instead.
        var (name, arg, _) = await Next();
        Assert.Equal(("color_prediction_timer", ColorPredictionRules.Lengths.BettingSeconds.ToString(CultureInfo.InvariantCulture)), (name, arg.GetString()));
        var next = (await Next()).Arg;
        Assert.Equal("0", Status(next));
        // The pause on the server's own clock (the round book's times): when events reach this socket
        // depends on how busy the machine is.
        // The round book lists settled rounds: the next one is there once it has ended too.
        var nextRound = next.GetProperty("game_data")[0].GetProperty("id").GetString();
        IReadOnlyList<TimedRoundRecord> book;
        var waited = Stopwatch.StartNew();
        // Polls the book, since the next round is listed only when it has ended as well. The wait
        // has a limit, so a stuck table fails with its own message.
        while (!(book = sandbox.Host.Store.LastTimedRounds(ColorPredictionRules.Name, 10)).Any(r => r.Id.ToString(CultureInfo.InvariantCulture) == nextRound))
        {
            Assert.True(waited.Elapsed < TimedSandbox.Wait, "the next round was never settled");
            await Task.Delay(20);
        }
        var ended = book.Single(r => r.Id.ToString(CultureInfo.InvariantCulture) == round);
        var following = book.Single(r => r.Id.ToString(CultureInfo.InvariantCulture) == nextRound);
        var pause = following.OpenedAt - ended.ClosedAt!.Value;
        // One table second is allowed for timer drift. With a result phase of 9 seconds the pause
        // must be at least 8 x 60 = 480 ms.
        Assert.True(pause >= second * (ColorPredictionRules.Lengths.ResultSeconds - 1), $"The next round opened {pause.TotalMilliseconds} ms after the result.");

        // Green on 5: 1.5 times; violet 4.5 times; the number 9 times; 3 and Small lost.
        var result = await sandbox.PostAsync("/api/ColorPrediction/get_result", ("user_id", player.Id), ("token", player.Token), ("game_id", round));
        Assert.Equal(102, result.GetProperty("code").GetInt32());
        // Green 100 x 1.5 = 150, violet 20 x 4.5 = 90 and the number 10 x 9 = 90, together 330.
        Assert.Equal(150m + 90m + 90m, result.GetProperty("win_amount").GetDecimal());
        Assert.Equal(150m, result.GetProperty("bet_amount").GetDecimal());
        // Winnings include the stakes, so the wallet is 1000 - 150 + 330 = 1180.
        Assert.Equal(1000m - 150m + 330m, sandbox.Host.Store.GetBalance(userId).Total);
    }
}
