/*
 * Runs timed tables in a live sandbox through sockets and form posts, and checks how their
 * settings are read. Each socket test starts its own sandbox with a shortened second, so no rounds
 * or wallets are shared between tests. Where a test needs a round to stay open, it holds the round
 * first, does its bets or joins, and releases the hold if the end matters. Waiting is done on
 * received events or by polling, because the table runs on its own clock.
 */
using System.Globalization;
using System.Net.WebSockets;
using Casino.Sandbox.Tests.SocketIo;
using Casino.Sandbox.Timed;
using Microsoft.Extensions.Configuration;

namespace Casino.Sandbox.Tests.Timed;

/// <summary>The table's test switches, its settings, and what survives a restart.</summary>
public sealed class TimedTableTests
{
    /// <summary>
    /// With lengths of 4 and 2, a whole round takes about 6 x 50 = 300 ms.
    /// </summary>
    private static readonly TimeSpan Second = TimeSpan.FromMilliseconds(50);

    [Fact]
    public async Task Dropping_one_socket_closes_its_connection_only_and_it_can_come_back_to_the_same_round()
    {
        await using var sandbox = await TimedSandbox.StartAsync(Second, new TimedLengths(4, 2));
        // Without the hold the round could end during the drop and the rejoin, and the id compared
        // at the end would differ.
        var roundId = await sandbox.HoldOpenRoundAsync();
        await using var dropped = await sandbox.JoinAsync();
        await using var staying = await sandbox.JoinAsync();
        await dropped.UntilAsync(e => e.IsState);

        // The game is given with a leading slash here and without one further down; both spellings
        // must find the table.
        var reply = await sandbox.PostAsync("test/timed/drop", ("game", "/red_black"), ("sid", dropped.Sid));

        Assert.Equal(1, reply.GetProperty("dropped").GetInt32());
        Assert.Equal(WebSocketCloseStatus.NormalClosure, await dropped.Raw.ClosedAsync(TimedSandbox.Wait));
        Assert.False(staying.Raw.IsClosed);
        await staying.UntilAsync(e => e.IsState && e.RoundId == roundId);
        // The client can see the close before the server's list is updated, so this polls. The
        // later count of two also depends on the dropped socket being gone.
        await Eventually.TrueAsync(() => sandbox.Host.Sockets.Of("/red_black").Clients.Count == 1, "the dropped socket gone", TimedSandbox.Wait);
        await using var back = await sandbox.JoinAsync();
        // A newcomer hears a tick before its first state.
        Assert.True((await back.NextAsync()).IsTick);
        Assert.Equal(roundId, (await back.UntilAsync(e => e.IsState)).RoundId);

        // With no sid the switch drops every socket of the table: the one that stayed and the one
        // that came back.
        Assert.Equal(2, (await sandbox.PostAsync("test/timed/drop", ("game", "red_black"))).GetProperty("dropped").GetInt32());
        await staying.Raw.ClosedAsync(TimedSandbox.Wait);
    }

    [Fact]
    public async Task Test_switches_refuse_what_they_cannot_do()
    {
        await using var sandbox = await TimedSandbox.StartAsync(Second, new TimedLengths(4, 2));

        // The code is read from the reply's body. The two scripts fail for an unknown card and for
        // a repeated one, while an unknown sid is no error and still answers 200.
        var cases = new (string Path, (string, string)[] Form, int Code)[]
        {
            ("test/timed/state", [("game", "no_such_table")], 404),
            ("test/timed/state", [], 404),
            ("test/timed/hold", [("game", "red_black"), ("hold", "maybe")], 400),
            ("test/timed/script", [("game", "red_black"), ("cards", "XX_1,RP_A,BL_2")], 400),
            ("test/timed/script", [("game", "red_black"), ("cards", "RP_A,RP_A,BL_2")], 400),
            ("test/timed/drop", [("game", "red_black"), ("sid", "nobody")], 200),
        };
        foreach (var (path, form, code) in cases)
            Assert.Equal(code, (await sandbox.PostAsync(path, form)).GetProperty("code").GetInt32());
        // A refused script must leave nothing queued.
        Assert.Equal(0, (await sandbox.StateAsync()).GetProperty("scripts").GetInt32());
    }

    [Fact]
    public async Task A_round_cut_off_by_a_stop_is_void_on_the_next_start_with_its_stakes_back_and_the_strip_kept()
    {
        // Declared outside the first sandbox's block so that the stored data outlives it. The
        // first sandbox is disposed at the end of that block, before the second opens the same
        // folder.
        using var folder = new TempFolder();
        Player player;
        string openRound, finishedRound;
        await using (var first = await TimedSandbox.StartAsync(Second, new TimedLengths(3, 2), folder.Path))
        {
            player = await first.NewPlayerAsync(500m);
            await using var socket = await first.JoinAsync();
            // Status "1" marks a round that is over. Waiting for one puts a finished round on the
            // strip before the next is held open and cut off.
            finishedRound = (await socket.UntilAsync(e => e.IsState && e.Status == "1")).RoundId;
            openRound = await first.HoldOpenRoundAsync();
            Assert.Equal(200, (await first.BetAsync(player, openRound, "1", "200")).GetProperty("code").GetInt32());
            Assert.Equal("300.00", await first.WalletAsync(player));
        }

        await using var second = await TimedSandbox.StartAsync(Second, new TimedLengths(3, 2), folder.Path);
        await using var listener = await second.JoinAsync();
        var state = await listener.UntilAsync(e => e.IsState);

        // The bet left 300 in the wallet, and voiding the round returns the 200.
        Assert.Equal("500.00", await second.WalletAsync(player));
        var result = await second.ResultAsync(player, openRound);
        Assert.Equal((101, 0m), (result.GetProperty("code").GetInt32(), result.GetProperty("bet_amount").GetDecimal()));
        // Ids are compared as numbers, since as text "10" would sort before "9". A larger id shows
        // that numbering went on past the void round.
        Assert.True(long.Parse(state.RoundId, CultureInfo.InvariantCulture) > long.Parse(openRound, CultureInfo.InvariantCulture));
        Assert.Contains(finishedRound, state.Arg.GetProperty("last_winning").EnumerateArray().Select(r => r.GetProperty("id").GetString()));
        Assert.DoesNotContain(openRound, state.Arg.GetProperty("last_winning").EnumerateArray().Select(r => r.GetProperty("id").GetString()));
        Assert.Contains(second.Logs.Lines, l => l.Text.Contains("voided", StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_round_whose_settlement_fails_is_void_with_its_stakes_back_and_the_table_goes_on()
    {
        await using var sandbox = await TimedSandbox.StartAsync(Second, new TimedLengths(3, 2));
        var player = await sandbox.NewPlayerAsync(500m);
        var roundId = await sandbox.HoldOpenRoundAsync();
        await using var socket = await sandbox.JoinAsync();
        Assert.Equal(200, (await sandbox.BetAsync(player, roundId, "1", "200")).GetProperty("code").GetInt32());
        // Set only after the bet is accepted, so that the failure meets the settlement and not the
        // bet.
        sandbox.Host.Store.BeforeLedgerCommit = () => throw new InvalidOperationException("disk full");
        try
        {
            // Releasing the hold lets the round run out into the failing commit; its end must
            // still be broadcast with the same id.
            await sandbox.HoldAsync(false);
            var over = await socket.UntilAsync(e => e.IsState && e.Status == "1");
            Assert.Equal(roundId, over.RoundId);
        }
        finally
        {
            sandbox.Host.Store.BeforeLedgerCommit = null;
        }

        Assert.Equal("500.00", await sandbox.WalletAsync(player));
        Assert.Equal(101, (await sandbox.ResultAsync(player, roundId)).GetProperty("code").GetInt32());
        // A void round is closed to further bets too.
        Assert.Equal(406, (await sandbox.BetAsync(player, roundId, "1", "10")).GetProperty("code").GetInt32());
        Assert.Contains(sandbox.Logs.Lines, l => l.Level == Microsoft.Extensions.Logging.LogLevel.Error && l.Text.Contains("could not be settled", StringComparison.Ordinal));
        // A fresh open round shows that the failure did not stop the table's loop.
        var next = await socket.UntilAsync(e => e.IsState && e.Status == "0");
        Assert.NotEqual(roundId, next.RoundId);
    }

    [Fact]
    public async Task A_second_table_runs_beside_by_its_own_configuration_and_a_screen_that_never_asks_is_on_its_broadcast()
    {
        await using var sandbox = await TimedSandbox.StartAsync(Second, new TimedLengths(3, 2));
        // Copies the red and black rules and replaces the names, the events and the way of
        // joining, so both tables can run on one host.
        var game = RedBlackRules.Game with
        {
            Name = "quiet_table",
            ClockEvent = "quiet_table_timer",
            StatusEvent = "quiet_table_status",
            ClockRequests = ["borrowed_timer"],
            JoinOnConnect = true,
            Lengths = new TimedLengths(3, 2),
        };
        // Slow enough that the request surely lands within the seconds counted.
        var options = new TimedOptions { Second = TimeSpan.FromMilliseconds(200) };
        await using var table = new TimedTable(game, options, 1, sandbox.Host.Store, sandbox.Host.Sockets,
            Microsoft.Extensions.Logging.Abstractions.NullLogger.Instance);
        table.Start();
        await using var raw = await RawSocket.ConnectAsync(sandbox.Host.BaseAddress);
        await raw.JoinAsync("/quiet_table");

        var seen = new List<string>();
        while (!seen.Contains("status"))
        {
            // Each frame must carry this table's namespace and event prefix, so a message from the
            // other table would fail here.
            var text = await raw.ReceiveAsync(TimedSandbox.Wait);
            Assert.StartsWith("42/quiet_table,[\"quiet_table_", text, StringComparison.Ordinal);
            seen.Add(text.Contains("_status", StringComparison.Ordinal) ? "status" : "tick");
        }
        // The loop stops at the first status, so the entry before it is the message just ahead.
        // Had a status come first, the index would throw.
        Assert.Equal("tick", seen[^2]);

        // Asking under the borrowed name is answered while a window is open.
        table.Hold(true);
        // The hold may be set while a result is showing, so wait until a round is really open.
        await Eventually.TrueAsync(() => table.Status().Open, "a round open", TimedSandbox.Wait);
        await using var asking = await RawSocket.ConnectAsync(sandbox.Host.BaseAddress);
        await asking.JoinAsync("/quiet_table");
        // In step with the table: what comes next is a second's tick, then its state.
        while (!(await asking.ReceiveAsync(TimedSandbox.Wait)).Contains("_status", StringComparison.Ordinal))
        {
        }
        await asking.SendAsync("42/quiet_table,[\"borrowed_timer\",\"borrowed_timer\"]");
        // On the broadcast since its connect, it hears a tick and a state each second; the answer
        // is one tick more among them.
        Assert.Contains("_timer", await asking.ReceiveAsync(TimedSandbox.Wait), StringComparison.Ordinal);
        var (ticks, states) = (0, 0);
        while (states < 5)
        {
            if ((await asking.ReceiveAsync(TimedSandbox.Wait)).Contains("_status", StringComparison.Ordinal))
                states++;
            else
                ticks++;
        }
        // Five seconds bring five ticks and five states, and the answer makes six ticks. One was
        // read before counting began, which leaves five.
        Assert.Equal(5, ticks);
        // The red and black table heard none of it.
        Assert.Equal(0, (await sandbox.StateAsync()).GetProperty("online").GetInt32());
    }

    [Fact]
    public void Settings_set_the_clock_the_seed_and_the_round_lengths_and_refuse_values_out_of_range()
    {
        // The last key is in lower case because configuration keys ignore case.
        var options = SandboxOptions.FromConfiguration(Configuration(
            ("Sandbox:Timed:SecondMs", "50"), ("Sandbox:Timed:Seed", "7"),
            ("Sandbox:Timed:RedBlack:BettingSeconds", "9"), ("sandbox:timed:redblack:resultseconds", "4")));
        Assert.Equal(TimeSpan.FromMilliseconds(50), options.Timed.Second);
        Assert.Equal(7, options.Timed.Seed);
        Assert.Equal(new TimedLengths(9, 4), options.Timed.LengthsOf(RedBlackRules.Name, RedBlackRules.Lengths));
        // With nothing configured, the lengths passed in come back as the default.
        Assert.Equal(RedBlackRules.Lengths, new SandboxOptions().Timed.LengthsOf(RedBlackRules.Name, RedBlackRules.Lengths));
        // Every table of the catalog takes its lengths under the name of its API path.
        foreach (var game in TimedTables.Catalog)
        {
            // The setting is keyed by Controller but looked up by Name, so this also proves that
            // the two are matched for each table.
            var set = SandboxOptions.FromConfiguration(Configuration(
                ("Sandbox:Timed:" + game.Controller + ":BettingSeconds", "31"), ("Sandbox:Timed:" + game.Controller + ":ResultSeconds", "17")));
            Assert.Equal(new TimedLengths(31, 17), set.Timed.LengthsOf(game.Name, game.Lengths));
        }

        // Each pair is tried alone, so one bad value is enough to refuse the whole configuration.
        // The message must name the key at fault.
        foreach (var (key, value) in new[]
        {
            ("Sandbox:Timed:SecondMs", "5"), ("Sandbox:Timed:SecondMs", "fast"), ("Sandbox:Timed:Seed", "-1"),
            ("Sandbox:Timed:RedBlack:BettingSeconds", "1"), ("Sandbox:Timed:RedBlack:ResultSeconds", "0"),
            ("Sandbox:Timed:SevenUp:BettingSeconds", "3601"), ("Sandbox:Timed:NoSuchTable:ResultSeconds", "10"),
        })
        {
            var refused = Assert.Throws<ArgumentException>(() => SandboxOptions.FromConfiguration(Configuration((key, value))));
            Assert.Contains(key, refused.Message, StringComparison.OrdinalIgnoreCase);
        }
    }

    private static IConfiguration Configuration(params (string Key, string Value)[] values)
        => new ConfigurationBuilder().AddInMemoryCollection(values.Select(v => KeyValuePair.Create(v.Key, (string?)v.Value))).Build();
}
