/*
 * Plays bets, cancels and results through a running sandbox and checks the replies, the broadcast
 * states and the stored ledger against one another. A test starts its own sandbox and holds a
 * round open, so that the short clock cannot end it while bets go in. Where an outcome matters,
 * the cards are scripted before the hold is released, or the round could close on others. The
 * result state heard on the socket then signals that the round has settled, and final wallets and
 * results are read after it.
 */
using System.Globalization;
using System.Text.Json;
using Casino.Sandbox.Store;
using Casino.Sandbox.Tests.SocketIo;
using Casino.Sandbox.Timed;

namespace Casino.Sandbox.Tests.Timed;

/// <summary>place_bet, cancel_bet and get_result against the round book, over real HTTP.</summary>
public sealed class TimedBetTests
{
    /// <summary>
    /// A table second lasts 50 ms, so the four-second window below is over in about 200 ms; without
    /// a hold, a few HTTP calls could outlast it.
    /// </summary>
    private static readonly TimeSpan Second = TimeSpan.FromMilliseconds(50);
    /// <summary>
    /// Four ticks of betting, then a pause of three table seconds before the next round.
    /// </summary>
    private static readonly TimedLengths Lengths = new(4, 3);

    /// <summary>
    /// Follows one player's money through a round: 1000 - 170 + 170 - 160 + 410 = 1250. The sum is
    /// checked by the wallet reply, the ledger rows and the stored balance.
    /// </summary>
    [Fact]
    public async Task A_round_settles_before_its_result_state_and_its_result_is_the_same_every_time()
    {
        await using var sandbox = await TimedSandbox.StartAsync(Second, Lengths);
        var player = await sandbox.NewPlayerAsync(1000m);
        // Held before the socket joins, so the first result state the socket hears belongs to this
        // round.
        var roundId = await sandbox.HoldOpenRoundAsync();
        await using var socket = await sandbox.JoinAsync();

        // Bet, cancel all of it, bet again.
        foreach (var (bet, amount) in new[] { ("1", "100"), ("3", "20"), ("2", "50") })
            Assert.Equal(200, (await sandbox.BetAsync(player, roundId, bet, amount)).GetProperty("code").GetInt32());
        // One cancel takes back all three stakes, 100 + 20 + 50 = 170.
        var cancelled = await sandbox.CancelAsync(player, roundId);
        Assert.Equal(200, cancelled.GetProperty("code").GetInt32());
        Assert.Equal("1000.00", cancelled.GetProperty("wallet").GetString());
        // Nothing stands any more, so a second cancel must be refused rather than refund the 170
        // twice.
        Assert.Equal(406, (await sandbox.CancelAsync(player, roundId)).GetProperty("code").GetInt32());
        var wallets = new List<string>();
        foreach (var (bet, amount) in new[] { ("1", "100"), ("2", "50"), ("6", "10") })
        {
            var placed = await sandbox.BetAsync(player, roundId, bet, amount);
            Assert.Equal(200, placed.GetProperty("code").GetInt32());
            Assert.True(placed.GetProperty("bet_id").GetInt64() > 0);
            wallets.Add(placed.GetProperty("wallet").GetString()!);
        }
        Assert.Equal(["900.00", "850.00", "840.00"], wallets);
        // 104 answers for a round still open; 101, 102 and 103 come once it is over.
        Assert.Equal(104, (await sandbox.ResultAsync(player, roundId)).GetProperty("code").GetInt32());

        // The totals of the open round show every standing stake, the cancelled ones not.
        int[] standing = [100, 50, 0, 0, 0, 10, 0];
        // The socket may still hold states sent before the last bet, so this reads on until the
        // totals match. IsState has to be tested first: a tick's argument is a plain string, and
        // reading a round id from it would throw.
        await socket.UntilAsync(e => e.IsState && e.RoundId == roundId && Totals(e).SequenceEqual(standing));

        // Red, pure sequence: red pays 200, pure sequence 210, black nothing.
        await sandbox.ScriptAsync(("cards", "RP_Q,RP_K,RP_A"));
        await sandbox.HoldAsync(false);
        var over = await socket.UntilAsync(e => e.IsState && e.Status == "1");
        Assert.Equal(standing, Totals(over));
        // Asked the moment the result arrives, the wallet already holds the winnings.
        Assert.Equal("1250.00", await sandbox.WalletAsync(player));
        Assert.Equal(roundId, over.RoundId);
        Assert.Equal(["RP_Q", "RP_K", "RP_A"], over.Arg.GetProperty("game_cards").EnumerateArray().Select(c => c.GetProperty("card").GetString()));
        Assert.Equal("1", over.Round.GetProperty("winning").GetString());
        Assert.Equal("5", over.Round.GetProperty("winning_rule").GetString());
        var strip = over.Arg.GetProperty("last_winning")[0];
        // Stakes of 100 + 50 + 10 = 160 against winnings of 200 + 210 = 410.
        Assert.Equal(("160", "410"), (strip.GetProperty("total_amount").GetString(), strip.GetProperty("winning_amount").GetString()));

        // Asking must not pay: the single Win row and the balance below show that the 410 was
        // credited once.
        for (var ask = 0; ask < 3; ask++)
        {
            var result = await sandbox.ResultAsync(player, roundId);
            Assert.Equal(102, result.GetProperty("code").GetInt32());
            Assert.Equal((410m, 160m, 250m),
                (result.GetProperty("win_amount").GetDecimal(), result.GetProperty("bet_amount").GetDecimal(), result.GetProperty("diff_amount").GetDecimal()));
        }
        // The round is over for bets and cancels alike.
        Assert.Equal(406, (await sandbox.BetAsync(player, roundId, "1", "10")).GetProperty("code").GetInt32());
        Assert.Equal(406, (await sandbox.CancelAsync(player, roundId)).GetProperty("code").GetInt32());

        var ledger = sandbox.Host.Store.GetLedger(long.Parse(player.Id, CultureInfo.InvariantCulture));
        var reference = SandboxStore.TimedReference(TimedSandbox.Table, long.Parse(roundId, CultureInfo.InvariantCulture));
        // Only rows with this round's reference are compared, in ledger order. The cancel is one
        // refund for three bets, and the two winning areas are paid as one row.
        Assert.Equal(
            [(LedgerKind.Bet, -100m), (LedgerKind.Bet, -20m), (LedgerKind.Bet, -50m), (LedgerKind.Refund, 170m),
             (LedgerKind.Bet, -100m), (LedgerKind.Bet, -50m), (LedgerKind.Bet, -10m), (LedgerKind.Win, 410m)],
            ledger.Where(r => r.Reference == reference).Select(r => (r.Kind, r.Amount)));
        Assert.Equal(1250m, sandbox.Host.Store.GetBalance(long.Parse(player.Id, CultureInfo.InvariantCulture)).Total);
    }

    /// <summary>
    /// The code depends on the win against the stake, not on whether anything was won: 20 back on
    /// 30 staked is 103, the same as losing everything.
    /// </summary>
    [Fact]
    public async Task Results_tell_a_loss_a_win_below_the_stake_no_bet_and_an_unknown_round_apart()
    {
        await using var sandbox = await TimedSandbox.StartAsync(Second, Lengths);
        var loser = await sandbox.NewPlayerAsync();
        var evenly = await sandbox.NewPlayerAsync();
        var idle = await sandbox.NewPlayerAsync();
        var roundId = await sandbox.HoldOpenRoundAsync();
        await using var socket = await sandbox.JoinAsync();
        // Neither of these two areas wins on the scripted outcome: 1000 - 30 - 10 = 960 at the
        // end.
        await sandbox.BetAsync(loser, roundId, "2", "30");
        await sandbox.BetAsync(loser, roundId, "7", "10");
        // Red returns 20 for 10 while the 20 on area 3 are lost: 1000 - 30 + 20 = 990.
        await sandbox.BetAsync(evenly, roundId, "1", "10");
        await sandbox.BetAsync(evenly, roundId, "3", "20");
        // Values no rule gives: red wins, no rule area; cards without pictures.
        await sandbox.ScriptAsync(("cards", "XX_1,RP_A,ZZ"), ("winning", "1"), ("winning_rule", "9"));
        await sandbox.HoldAsync(false);
        var over = await socket.UntilAsync(e => e.IsState && e.Status == "1");
        Assert.Equal(["XX_1", "RP_A", "ZZ"], over.Arg.GetProperty("game_cards").EnumerateArray().Select(c => c.GetProperty("card").GetString()));
        Assert.Equal("9", over.Round.GetProperty("winning_rule").GetString());

        // Diff is the distance between win and stake without a sign: 0 against 40 gives 40, 20
        // against 30 gives 10.
        var cases = new (Player Player, string Round, int Code, decimal Win, decimal Bet, decimal Diff)[]
        {
            (loser, roundId, 103, 0m, 40m, 40m),
            // Twenty back on thirty staked: a loss that still won something.
            (evenly, roundId, 103, 20m, 30m, 10m),
            (idle, roundId, 101, 0m, 0m, 0m),
            (idle, "999999", 404, 0m, 0m, 0m),
            (idle, "abc", 404, 0m, 0m, 0m),
        };
        foreach (var (player, round, code, win, bet, diff) in cases)
        {
            var result = await sandbox.ResultAsync(player, round);
            Assert.Equal(code, result.GetProperty("code").GetInt32());
            // An unknown round is judged by its code alone; the zero amounts in those rows only
            // fill the tuple.
            if (code == 404)
                continue;
            Assert.Equal((win, bet, diff),
                (result.GetProperty("win_amount").GetDecimal(), result.GetProperty("bet_amount").GetDecimal(), result.GetProperty("diff_amount").GetDecimal()));
        }
        Assert.Equal("960.00", await sandbox.WalletAsync(loser));
        Assert.Equal("990.00", await sandbox.WalletAsync(evenly));
    }

    /// <summary>
    /// The round stays held for the whole test, so a refusal comes from the field at fault and not
    /// from the window closing.
    /// </summary>
    [Fact]
    public async Task Bets_the_table_cannot_take_are_refused_with_nothing_written()
    {
        await using var sandbox = await TimedSandbox.StartAsync(Second, Lengths);
        var player = await sandbox.NewPlayerAsync(100m);
        var other = await sandbox.NewPlayerAsync(100m);
        var roundId = await sandbox.HoldOpenRoundAsync();
        var userId = long.Parse(player.Id, CultureInfo.InvariantCulture);
        // Counted once the player exists, so that rows written while creating the account do not
        // matter.
        var rowsBefore = sandbox.Host.Store.GetLedger(userId).Count;

        // Each row spoils one thing in an otherwise good bet. With 100 in the wallet, 101 is the
        // smallest whole stake that is too much. An empty message means that only the code is
        // compared.
        var cases = new (string What, (string, string)[] Form, int Code, string Message)[]
        {
            ("no such round", Form(player, "999999", "1", "10"), 406, "Betting is closed for this game"),
            ("a round id that is no number", Form(player, "x1", "1", "10"), 406, "Betting is closed for this game"),
            ("an unknown bet code", Form(player, roundId, "8", "10"), 406, "Invalid bet"),
            ("no bet code", Form(player, roundId, "", "10"), 406, "Invalid bet"),
            ("a zero stake", Form(player, roundId, "1", "0"), 406, "Invalid amount"),
            ("a negative stake", Form(player, roundId, "1", "-5"), 406, "Invalid amount"),
            ("a stake with cents", Form(player, roundId, "1", "10.5"), 406, "Invalid amount"),
            ("a stake that is no number", Form(player, roundId, "1", "ten"), 406, "Invalid amount"),
            ("more than the wallet", Form(player, roundId, "1", "101"), 406, "Insufficient balance"),
            ("another player's token", [("user_id", player.Id), ("token", other.Token), ("game_id", roundId), ("bet", "1"), ("amount", "10")], 411, ""),
            ("no such player", [("user_id", "999999"), ("token", player.Token), ("game_id", roundId), ("bet", "1"), ("amount", "10")], 404, ""),
        };
        foreach (var (what, form, code, message) in cases)
        {
            var reply = await sandbox.PostAsync("api/RedBlack/place_bet", form);
            Assert.True(code == reply.GetProperty("code").GetInt32(), what + ": " + reply);
            if (message.Length > 0)
                Assert.Equal(message, reply.GetProperty("message").GetString());
        }
        // One count after the loop covers all the refusals that name this player: a single stray
        // ledger row would raise it.
        Assert.Equal(rowsBefore, sandbox.Host.Store.GetLedger(userId).Count);

        // Without the client token nothing is even looked at.
        using (var request = TestData.Post(new Uri(sandbox.Host.BaseAddress, "api/RedBlack/place_bet"), null, Form(player, roundId, "1", "10")))
        using (var response = await sandbox.Http.SendAsync(request))
            Assert.Equal((401, "Unauthorized"), await TestData.ReadEnvelope(response));

        // A stake equal to the wallet is taken, sent as JSON, the path in any case and with a doubled slash.
        var all = await sandbox.PostJsonAsync("/api/redblack/place_bet", Form(player, roundId, "4", "100.00"));
        // 100.00 passes where 10.5 did not, because its value is whole despite the decimals.
        Assert.Equal((200, "0.00"), (all.GetProperty("code").GetInt32(), all.GetProperty("wallet").GetString()));
        var broke = await sandbox.PostAsync("api/RedBlack/place_bet", Form(player, roundId, "1", "1"));
        Assert.Equal((406, "Insufficient balance"), (broke.GetProperty("code").GetInt32(), broke.GetProperty("message").GetString()));
        // The standing 100 belongs to the first player, so the other one must find nothing to
        // cancel.
        var none = await sandbox.CancelAsync(other, roundId);
        Assert.Equal((406, "No bet to cancel"), (none.GetProperty("code").GetInt32(), none.GetProperty("message").GetString()));
        Assert.Equal(406, (await sandbox.CancelAsync(player, "999999")).GetProperty("code").GetInt32());
        // The refused calls in between left the 100 standing, so cancelling it restores the whole
        // wallet.
        Assert.Equal("100.00", (await sandbox.CancelAsync(player, roundId)).GetProperty("wallet").GetString());
    }

    /// <summary>
    /// One task bets 1 on black in a loop while the round closes under it. An accepted bet costs 1
    /// and pays 2, so 8 accepted bets would give 1000 - 8 + 16 = 1008. A stake taken but not
    /// settled, or refused but still charged, breaks that sum.
    /// </summary>
    [Fact]
    public async Task Bets_racing_the_close_of_a_round_are_each_either_settled_or_refused_untouched()
    {
        await using var sandbox = await TimedSandbox.StartAsync(Second, new TimedLengths(3, 10));
        var player = await sandbox.NewPlayerAsync(1000m);
        var roundId = await sandbox.HoldOpenRoundAsync();
        await using var socket = await sandbox.JoinAsync();
        // Black, no rule: every accepted black stake comes back twice.
        await sandbox.ScriptAsync(("cards", "BL_2,BP_7,RS_J"));

        // These three are shared by the betting task and the test, hence the Interlocked and
        // Volatile access while the task runs.
        var accepted = 0;
        var refused = 0;
        var closed = false;
        var racing = Task.Run(async () =>
        {
            while (!Volatile.Read(ref closed))
            {
                var reply = await sandbox.BetAsync(player, roundId, "2", "1");
                var code = reply.GetProperty("code").GetInt32();
                if (code == 200)
                    Interlocked.Increment(ref accepted);
                else
                {
                    // Any other code fails the task; the exception stays in it until racing is
                    // awaited.
                    Assert.Equal(406, code);
                    Interlocked.Increment(ref refused);
                }
            }
        });
        // Some bets go in while the round is held, then the round closes under them.
        await Eventually.TrueAsync(() => Volatile.Read(ref accepted) >= 5, "bets accepted while held", TimedSandbox.Wait);
        await sandbox.HoldAsync(false);
        await socket.UntilAsync(e => e.IsState && e.Status == "1");
        // Bets go on against the closed round for a moment, then stop.
        var refusedAtClose = Volatile.Read(ref refused);
        await Eventually.TrueAsync(() => Volatile.Read(ref refused) > refusedAtClose, "a bet refused after the close", TimedSandbox.Wait);
        // Without this the loop would not end. The task is awaited before the sums, because a bet
        // still under way could change both the balance and the count.
        Volatile.Write(ref closed, true);
        await racing;

        Assert.Equal(1000m + accepted, sandbox.Host.Store.GetBalance(long.Parse(player.Id, CultureInfo.InvariantCulture)).Total);
        var result = await sandbox.ResultAsync(player, roundId);
        Assert.Equal((102, (decimal)accepted, accepted * 2m), (result.GetProperty("code").GetInt32(), result.GetProperty("bet_amount").GetDecimal(), result.GetProperty("win_amount").GetDecimal()));
    }

    /// <summary>
    /// Lists the totals in the order of the bet codes: codes 1, 2 and 6 land on positions 0, 1 and
    /// 5. The event must be a state, since a tick's argument has no properties.
    /// </summary>
    private static IEnumerable<int> Totals(TableEvent state)
        => new[] { "red_amount", "black_amount", "pair_amount", "color_amount", "sequence_amount", "pure_sequence_amount", "set_amount" }
            .Select(f => state.Arg.GetProperty(f).GetInt32());

    /// <summary>
    /// Takes all values as text, so that a test can send one that does not parse, such as x1 or
    /// ten.
    /// </summary>
    private static (string, string)[] Form(Player player, string roundId, string bet, string amount)
        => [("user_id", player.Id), ("token", player.Token), ("game_id", roundId), ("bet", bet), ("amount", amount)];
}
