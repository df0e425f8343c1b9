/*
 * Plays rummy through a real socket and checks the outcome in the HTTP status document, the wallet
 * balance and, for the point game, the ledger. Each test starts its own sandbox and player, so
 * tables and balances do not mix. Play follows one pattern: send an event, await the reply of the
 * same name, then let UntilAsync fetch the status until the table reaches the state the next step
 * needs. A hand fixed through "/test/rummy/deal" has to be posted before the game that should use
 * it is dealt. In the status, game_status is 0 before a game, 1 while one runs and 2 once it has
 * ended, and chaal holds the id of the player whose turn it is.
 */
using System.Globalization;
using System.Text.Json;

namespace Casino.Sandbox.Tests.CardTables;

/// <summary>Rummy tables played over real websockets and HTTP on 127.0.0.1 against bots, with the test hooks.</summary>
public sealed class RummyTableTests
{
    /// <summary>
    /// Thirteen cards that group completely: a pure run A 2 3, the run 5 6 with a printed joker,
    /// three nines and four kings. The tests pair it with the joker RS_4, and as the hand holds no
    /// 4, the wild rank changes nothing in it.
    /// </summary>
    private const string ValidHand = "RP_A,RP_2,RP_3,BL_5,BL_6,JKR1,RS_9,BL_9,BP_9,RP_K,BL_K,RS_K,BP_K";
    /// <summary>
    /// Thirteen different ranks with no two neighbours in one suit, so there is neither a pure run
    /// nor a set of natural cards. With RS_5 as joker the BL_5 is wild and counts nothing, and the
    /// rest adds up to 89 points, which the judge caps at 80.
    /// </summary>
    private const string InvalidHand = "RP_A,RP_4,RP_7,BL_5,BL_9,BL_J,RS_2,RS_6,RS_Q,BP_3,BP_8,BP_10,BP_K";

    /// <summary>
    /// The player draws, throws the same card back and declares, so the judged hand is exactly the
    /// one fixed at the start and the win is certain. What the bot holds is left open, and the
    /// amounts are therefore worked out from its reported score.
    /// </summary>
    [Fact]
    public async Task A_point_game_against_a_bot_ends_with_a_valid_declaration_the_server_judged_and_pays_through_the_ledger()
    {
        await using var sandbox = await RummySandbox.StartAsync();
        var user = await sandbox.UserAsync();
        // Posted before the player sits down, because the first game deals by itself soon after
        // the bot has joined.
        await sandbox.PostAsync("/test/rummy/deal", ("user_id", user.Id), ("cards", ValidHand), ("joker", "RS_4"));
        await using var me = await RummyTableClient.ConnectAsync(sandbox.Host, "/rummy", user);

        await me.SendAsync("get-table", ("no_of_players", "2"), ("boot_value", "40.00"));
        var joined = await me.NextAsync("get-table");
        Assert.Equal(200, joined.GetProperty("code").GetInt32());
        var tableId = joined.GetProperty("table_data")[0].GetProperty("table_id").GetString()!;
        // The table has two chairs from the start, whether or not the bot has taken the second one
        // yet.
        Assert.Equal(2, joined.GetProperty("table_data").GetArrayLength());

        // The first game deals by itself once the bot has sat down; then it is the player's turn at some point.
        var state = await UntilAsync(sandbox, me, tableId, s => s.GetProperty("chaal").GetString() == user.Id);
        Assert.Equal(1, state.GetProperty("game_status").GetInt32());
        Assert.Equal("RS_4", state.GetProperty("joker").GetString());
        var gameId = state.GetProperty("active_game_id").GetString()!;
        // With two chairs, the row that is not the player's must be the bot's.
        var bot = Row(state, u => u.GetProperty("user_id").GetString() != user.Id);
        Assert.Equal("", bot.GetProperty("mobile").GetString());
        Assert.NotEqual("", Row(state, u => u.GetProperty("user_id").GetString() == user.Id).GetProperty("mobile").GetString());
        // While the game runs, the status lists no cards for anyone, not even for the player who
        // asks; his own hand comes through "my-card". The loser's cards appear once the game has
        // ended, as checked below.
        Assert.All(state.GetProperty("game_users").EnumerateArray(), u => Assert.Equal(0, u.GetProperty("cards").GetArrayLength()));

        await me.SendAsync("my-card", ("gameid", gameId));
        var dealt = await me.NextAsync("my-card");
        // Both sides are sorted because only the set of cards matters, not the order in which the
        // server returns them.
        Assert.Equal(ValidHand.Split(',').Order(), dealt.GetProperty("cards").EnumerateArray().Select(c => c.GetProperty("card").GetString()!).Order());

        // A second "start-game" while the game runs changes nothing.
        await me.SendAsync("start-game");
        var again = await me.NextAsync("start-game");
        Assert.Equal(200, again.GetProperty("code").GetInt32());
        // This reply carries the game id as a number, the status carries it as text, hence the
        // conversion before comparing.
        Assert.Equal(gameId, again.GetProperty("game_id").GetInt64().ToString(CultureInfo.InvariantCulture));

        await me.SendAsync("get-card");
        var drawn = (await me.NextAsync("get-card")).GetProperty("card")[0].GetProperty("cards").GetString()!;
        // Giving back the drawn card leaves the thirteen dealt cards, which is what makes the
        // verdict predictable.
        await me.SendAsync("drop-card", ("card", drawn), ("json", "[]"));
        Assert.Equal(200, (await me.NextAsync("drop-card")).GetProperty("code").GetInt32());
        // The grouping sent here is empty, yet the declaration wins: the verdict comes from the
        // hand the server keeps.
        await me.SendAsync("declare", ("json", """[{"card_group":"0","cards":[]}]"""));
        Assert.Equal(200, (await me.NextAsync("declare")).GetProperty("code").GetInt32());

        var end = await UntilAsync(sandbox, me, tableId, s => s.GetProperty("game_status").GetInt32() == 2);
        Assert.Equal(user.Id, end.GetProperty("winner_user_id").GetString());
        var mine = GameUser(end, user.Id);
        var theirs = GameUser(end, bot.GetProperty("user_id").GetString()!);
        Assert.Equal("Winner", mine.GetProperty("result").GetString());
        Assert.Equal("Looser", theirs.GetProperty("result").GetString());
        var points = int.Parse(theirs.GetProperty("score").GetString()!, CultureInfo.InvariantCulture);
        // The bot's hand is not fixed, so its score can only be checked against a range; 80 is the
        // judge's cap.
        Assert.InRange(points, 2, 80);
        Assert.NotEqual(0, theirs.GetProperty("cards").GetArrayLength());
        // A boot value of 40.00 spread over the 80-point maximum makes 0.50 a point, so a loser
        // with 30 points pays 15.00. Decimal arithmetic keeps the comparisons below exact.
        var won = points * 0.50m;
        Assert.Equal(won, decimal.Parse(mine.GetProperty("win").GetString()!, CultureInfo.InvariantCulture));
        var entries = sandbox.Host.Store.GetLedger(long.Parse(user.Id, CultureInfo.InvariantCulture));
        Assert.Contains(entries, e => e.Kind == Casino.Sandbox.Store.LedgerKind.Win && e.Amount == won && e.Reference == "rummy:" + gameId);
        // The balance rises by the win alone, so sitting down at a point table has cost nothing on
        // top.
        Assert.Equal(1000m + won, sandbox.Host.Store.GetBalance(long.Parse(user.Id, CultureInfo.InvariantCulture)).Total);
        // The pump may still be adding ticks, and a list must not change while it is being
        // searched. One tick from 1 to 30 is enough; other values are allowed.
        lock (me.Ticks)
            Assert.Contains(me.Ticks, t => t is > 0 and <= 30);
        Assert.DoesNotContain(sandbox.Logs.Lines, l => l.Level >= Microsoft.Extensions.Logging.LogLevel.Error);
    }

    /// <summary>
    /// Takes the same steps as the winning game with a hand that cannot be declared, so the cards
    /// alone make the difference.
    /// </summary>
    [Fact]
    public async Task A_declaration_the_judge_refuses_costs_the_full_penalty_whatever_the_client_claimed()
    {
        await using var sandbox = await RummySandbox.StartAsync();
        var user = await sandbox.UserAsync();
        await sandbox.PostAsync("/test/rummy/deal", ("user_id", user.Id), ("cards", InvalidHand), ("joker", "RS_5"));
        await using var me = await RummyTableClient.ConnectAsync(sandbox.Host, "/rummy", user);
        await me.SendAsync("get-table", ("no_of_players", "2"), ("boot_value", "40.00"));
        var tableId = (await me.NextAsync("get-table")).GetProperty("table_data")[0].GetProperty("table_id").GetString()!;

        await UntilAsync(sandbox, me, tableId, s => s.GetProperty("chaal").GetString() == user.Id);
        await me.SendAsync("get-card");
        var drawn = (await me.NextAsync("get-card")).GetProperty("card")[0].GetProperty("cards").GetString()!;
        await me.SendAsync("drop-card", ("card", drawn), ("json", "[]"));
        await me.NextAsync("drop-card");
        // The client claims every group is a pure sequence; the server reads only its own copy of the cards.
        await me.SendAsync("declare", ("json", """[{"card_group":"5","cards":["RP_A","RP_4","RP_7"]}]"""));
        // Awaited only to know that the declaration was answered; the verdict is read from the
        // status of the ended game.
        await me.NextAsync("declare");

        var end = await UntilAsync(sandbox, me, tableId, s => s.GetProperty("game_status").GetInt32() == 2);
        var mine = GameUser(end, user.Id);
        // A refused declaration is recorded like a drop, at the full 80 points.
        Assert.Equal("Dropped", mine.GetProperty("result").GetString());
        Assert.Equal("80", mine.GetProperty("score").GetString());
        Assert.NotEqual(user.Id, end.GetProperty("winner_user_id").GetString());
        // 80 points at 0.50 each make 40, the whole boot value, which leaves 960.
        Assert.Equal(1000m - 40m, sandbox.Host.Store.GetBalance(long.Parse(user.Id, CultureInfo.InvariantCulture)).Total);
    }

    /// <summary>
    /// Two deals with a winning hand each time. The entry of 10 leaves 990, and the pot of two
    /// entries brings 20 back, which gives the 1010 checked at the end.
    /// </summary>
    [Fact]
    public async Task A_deal_match_names_its_winner_after_the_last_deal_and_pays_the_pot()
    {
        await using var sandbox = await RummySandbox.StartAsync();
        var user = await sandbox.UserAsync();
        await using var me = await RummyTableClient.ConnectAsync(sandbox.Host, "/rummy_deal", user);
        await sandbox.PostAsync("/test/rummy/deal", ("user_id", user.Id), ("cards", ValidHand), ("joker", "RS_4"));
        await me.SendAsync("get-table", ("Id", "201"), ("no_of_players", "2"), ("boot_value", "10.00"));
        var tableId = (await me.NextAsync("get-table")).GetProperty("table_data")[0].GetProperty("table_id").GetString()!;

        for (var deal = 1; deal <= 2; deal++)
        {
            // Both conditions are needed: chaal alone could still name the player in the status of
            // the deal that has just ended.
            await UntilAsync(sandbox, me, tableId, s => s.GetProperty("game_status").GetInt32() == 1 && s.GetProperty("chaal").GetString() == user.Id, "/api/RummyDeal/status");
            await me.SendAsync("get-card");
            var drawn = (await me.NextAsync("get-card")).GetProperty("card")[0].GetProperty("cards").GetString()!;
            await me.SendAsync("drop-card", ("card", drawn), ("json", "[]"));
            await me.NextAsync("drop-card");
            await me.SendAsync("declare", ("json", "[]"));
            await me.NextAsync("declare");
            var end = await UntilAsync(sandbox, me, tableId, s => s.GetProperty("game_status").GetInt32() == 2, "/api/RummyDeal/status");
            // "0" means that the match has no winner yet; the id appears only after the second
            // deal.
            Assert.Equal(deal == 1 ? "0" : user.Id, end.GetProperty("table_winner_id").GetString());
            // A deal table reports no "round", unlike the pool table in the next test.
            Assert.False(end.TryGetProperty("round", out _));
            // The score list grows by one row per player and deal: two rows after the first, four
            // after the second.
            Assert.Equal(deal * 2, end.GetProperty("points").GetArrayLength());
            if (deal == 1)
            {
                // The hand is fixed anew for the second deal, and before "start-game", which may
                // deal at once.
                await sandbox.PostAsync("/test/rummy/deal", ("user_id", user.Id), ("cards", ValidHand), ("joker", "RS_4"));
                await me.SendAsync("start-game");
            }
        }
        // The entry (10) went into a pot of two entries, which came back whole.
        Assert.Equal(1000m + 10m, sandbox.Host.Store.GetBalance(long.Parse(user.Id, CultureInfo.InvariantCulture)).Total);
    }

    /// <summary>
    /// The player draws and then drops in three rounds, so his total goes 40, 80, 120. Only the
    /// third round passes 100, which is why the match lasts exactly that long.
    /// </summary>
    [Fact]
    public async Task A_pool_player_past_100_points_is_out_and_the_match_ends()
    {
        await using var sandbox = await RummySandbox.StartAsync();
        var user = await sandbox.UserAsync();
        await using var me = await RummyTableClient.ConnectAsync(sandbox.Host, "/rummy_pool", user);
        await me.SendAsync("get-table", ("Id", "101"), ("no_of_players", "2"), ("boot_value", "10.00"));
        var tableId = (await me.NextAsync("get-table")).GetProperty("table_data")[0].GetProperty("table_id").GetString()!;

        JsonElement end = default;
        for (var round = 1; round <= 3; round++)
        {
            await UntilAsync(sandbox, me, tableId, s => s.GetProperty("game_status").GetInt32() == 1 && s.GetProperty("chaal").GetString() == user.Id, "/api/RummyPool/status");
            // A drop after drawing costs 40: three of them pass 100.
            await me.SendAsync("get-card");
            // Waiting for the drawn card makes sure that the drop counts as one after drawing, at
            // 40 points.
            await me.NextAsync("get-card");
            await me.SendAsync("pack-game", ("json", "[]"));
            Assert.Equal(200, (await me.NextAsync("pack-game")).GetProperty("code").GetInt32());
            end = await UntilAsync(sandbox, me, tableId, s => s.GetProperty("game_status").GetInt32() == 2, "/api/RummyPool/status");
            Assert.Equal("Dropped", GameUser(end, user.Id).GetProperty("result").GetString());
            // The counter has already moved on when a round is over: after the first round it
            // reads 2.
            Assert.Equal(round + 1, end.GetProperty("round").GetInt32());
            // No restart after the third round, since the player is out by then.
            if (round < 3)
                await me.SendAsync("start-game");
        }
        // The list holds rows from earlier rounds too, newest first, so the first row with his id
        // carries the final total.
        var latest = end.GetProperty("points").EnumerateArray().First(p => p.GetProperty("user_id").GetString() == user.Id);
        Assert.Equal("120", latest.GetProperty("total_points").GetString());
        // Out of the match: the next "start-game" deals him nothing more; the entry stays in the bot's pot.
        Assert.Equal(1000m - 10m, sandbox.Host.Store.GetBalance(long.Parse(user.Id, CultureInfo.InvariantCulture)).Total);
    }

    [Fact]
    public async Task A_turn_that_runs_out_drops_the_drawn_card_and_passes_the_turn()
    {
        // Five real seconds: long enough that a busy machine still draws inside the turn, which is
        // what lets the timeout's drop be compared with the drawn card.
        await using var sandbox = await RummySandbox.StartAsync(turnSeconds: 250);
        var user = await sandbox.UserAsync();
        await using var me = await RummyTableClient.ConnectAsync(sandbox.Host, "/rummy", user);
        await me.SendAsync("get-table", ("no_of_players", "2"), ("boot_value", "8.00"));
        var tableId = (await me.NextAsync("get-table")).GetProperty("table_data")[0].GetProperty("table_id").GetString()!;
        await UntilAsync(sandbox, me, tableId, s => s.GetProperty("chaal").GetString() == user.Id);
        await me.SendAsync("get-card");
        var drawn = (await me.NextAsync("get-card")).GetProperty("card")[0].GetProperty("cards").GetString()!;

        // No "drop-card" is sent here; the turn can leave the player only because his time runs
        // out.
        var after = await UntilAsync(sandbox, me, tableId, s => s.GetProperty("chaal").GetString() != user.Id);
        Assert.Equal(drawn, after.GetProperty("drop_card")[0].GetProperty("card").GetString());
        await me.SendAsync("my-card", ("gameid", after.GetProperty("active_game_id").GetString()!));
        // Thirteen again: the draw made it fourteen and the timeout took one away.
        Assert.Equal(13, (await me.NextAsync("my-card")).GetProperty("cards").GetArrayLength());
    }

    /// <summary>
    /// Goes from the table lists through the refusals to a seat taken and given up. The code of
    /// get_table_master tells the two situations apart: 200 brings the list of tables to choose
    /// from, 205 brings the table the player already sits at.
    /// </summary>
    [Fact]
    public async Task The_lists_the_seat_and_the_refusals()
    {
        await using var sandbox = await RummySandbox.StartAsync();
        var user = await sandbox.UserAsync();
        // A wallet of 5 cannot cover the boot value of 40.00 asked for below, which is what brings
        // the 406.
        var poor = await sandbox.UserAsync(wallet: "5");

        var two = await sandbox.PostAsync("/api/rummy/get_table_master", ("user_id", user.Id), ("token", user.Token), ("no_of_players", "2"));
        Assert.Equal(200, two.GetProperty("code").GetInt32());
        Assert.Contains(two.GetProperty("table_data").EnumerateArray(), r => r.GetProperty("boot_value").GetString() == "0.00");
        Assert.All(two.GetProperty("table_data").EnumerateArray(), r => Assert.Equal("2", r.GetProperty("no_of_players").GetString()));
        // No player count is sent here, and still only tables for two come back.
        var deals = await sandbox.PostAsync("/api/RummyDeal/get_table_master", ("user_id", user.Id), ("token", user.Token));
        Assert.All(deals.GetProperty("table_data").EnumerateArray(), r => Assert.Equal("2", r.GetProperty("no_of_players").GetString()));
        var pools = await sandbox.PostAsync("/api/RummyPool/get_table_master", ("user_id", user.Id), ("token", user.Token), ("no_of_players", "6"));
        Assert.All(pools.GetProperty("table_data").EnumerateArray(), r => Assert.Equal("101", r.GetProperty("pool_point").GetString()));

        await using (var broke = await RummyTableClient.ConnectAsync(sandbox.Host, "/rummy", poor))
        {
            await broke.SendAsync("get-table", ("no_of_players", "2"), ("boot_value", "40.00"));
            Assert.Equal(406, (await broke.NextAsync("get-table")).GetProperty("code").GetInt32());
        }
        // A real user id with a wrong token, so the 411 is about the token and not about an
        // unknown player.
        await using (var stranger = await RummyTableClient.ConnectAsync(sandbox.Host, "/rummy", (user.Id, "not-the-token")))
        {
            await stranger.SendAsync("get-table", ("no_of_players", "2"), ("boot_value", "40.00"));
            Assert.Equal(411, (await stranger.NextAsync("get-table")).GetProperty("code").GetInt32());
        }

        // Has to come before "get-table": a bot would otherwise join after one table second, 20
        // ms, and the empty chair checked below would be taken.
        await sandbox.PostAsync("/test/rummy/bots", ("variant", "pool"), ("bots", "0"));
        await using var me = await RummyTableClient.ConnectAsync(sandbox.Host, "/rummy_pool", user);
        // No boot value is sent; the Id picks the table, and its 25.00 shows up in the seat
        // reported below.
        await me.SendAsync("get-table", ("Id", "102"), ("no_of_players", "2"));
        var tableId = (await me.NextAsync("get-table")).GetProperty("table_data")[0].GetProperty("table_id").GetString()!;
        var seated = await sandbox.PostAsync("/api/RummyPool/get_table_master", ("user_id", user.Id), ("token", user.Token), ("no_of_players", "2"));
        Assert.Equal(205, seated.GetProperty("code").GetInt32());
        Assert.Equal("102", seated.GetProperty("table_data")[0].GetProperty("id").GetString());
        Assert.Equal("25.00", seated.GetProperty("table_data")[0].GetProperty("boot_value").GetString());

        // Nobody else sits at the table: the state shows one player and an empty chair, and nothing starts.
        var state = await StatusAsync(sandbox, user, tableId, "/api/RummyPool/status");
        Assert.Equal(0, state.GetProperty("game_status").GetInt32());
        // An empty chair is listed with user id "0", which sorts before the player's own id.
        Assert.Equal(["0", user.Id], state.GetProperty("table_users").EnumerateArray().Select(u => u.GetProperty("user_id").GetString()).Order());
        // The other user is genuine but has no chair at this table, so he may not see its state.
        var other = await StatusAsync(sandbox, poor, tableId, "/api/RummyPool/status");
        Assert.Equal(403, other.GetProperty("code").GetInt32());

        await me.SendAsync("leave-table");
        Assert.Equal(200, (await me.NextAsync("leave-table")).GetProperty("code").GetInt32());
        // After leaving, the same request that gave 205 offers the list again.
        var free = await sandbox.PostAsync("/api/RummyPool/get_table_master", ("user_id", user.Id), ("token", user.Token), ("no_of_players", "2"));
        Assert.Equal(200, free.GetProperty("code").GetInt32());
    }

    /// <summary>
    /// Breaks the link twice. The first time the player is back within the grace period and finds
    /// chair, game and hand unchanged; the second time he stays away until the table gives up his
    /// chair.
    /// </summary>
    [Fact]
    public async Task A_player_whose_link_drops_keeps_his_seat_and_hand_for_a_turns_length_and_is_stood_up_after_it()
    {
        // 500 table seconds of 20 ms: a link may stay away ten real seconds and find its chair
        await using var sandbox = await RummySandbox.StartAsync(turnSeconds: 500);
        var user = await sandbox.UserAsync();
        await sandbox.PostAsync("/test/rummy/deal", ("user_id", user.Id), ("cards", ValidHand), ("joker", "RS_4"));
        (string, string)[] choice = [("no_of_players", "2"), ("boot_value", "40.00")];
        // Declared outside the block because they are compared after the first connection is gone.
        string tableId, gameId;
        // The end of this block closes the socket without a "leave-table", which is how the test
        // imitates a lost link.
        await using (var first = await RummyTableClient.ConnectAsync(sandbox.Host, "/rummy", user))
        {
            await first.SendAsync("get-table", choice);
            tableId = (await first.NextAsync("get-table")).GetProperty("table_data")[0].GetProperty("table_id").GetString()!;
            var dealt = await UntilAsync(sandbox, first, tableId, s => s.GetProperty("game_status").GetInt32() == 1);
            gameId = dealt.GetProperty("active_game_id").GetString()!;
        }

        // the link is gone, the chair is not: the list takes him back, and the same choice seats him where he sat
        Assert.Equal(205, (await ListAsync(sandbox, user)).GetProperty("code").GetInt32());
        var away = System.Diagnostics.Stopwatch.StartNew();
        await using (var again = await RummyTableClient.ConnectAsync(sandbox.Host, "/rummy", user))
        {
            await again.SendAsync("get-table", choice);
            var rejoined = await again.NextAsync("get-table");
            Assert.Equal(200, rejoined.GetProperty("code").GetInt32());
            Assert.Equal(tableId, rejoined.GetProperty("table_data")[0].GetProperty("table_id").GetString());
            var state = await StatusAsync(sandbox, user, tableId);
            // The same game id shows that he came back into the running game and was not dealt
            // into a new one.
            Assert.Equal(gameId, state.GetProperty("active_game_id").GetString());
            // "0" means that he has not been dropped from the game while he was away.
            Assert.Equal("0", GameUser(state, user.Id).GetProperty("packed").GetString());
            await again.SendAsync("my-card", ("gameid", gameId));
            var hand = (await again.NextAsync("my-card")).GetProperty("cards").EnumerateArray().Select(c => c.GetProperty("card").GetString()!);
            Assert.Equal(ValidHand.Split(',').Order(), hand.Order());
            // The chair is kept for 500 × 20 ms, ten seconds. A slower rejoin would say nothing
            // about keeping it, so the message names the time taken.
            Assert.True(away.Elapsed < TimeSpan.FromSeconds(10), "the rejoin took longer than the chair is kept: " + away.Elapsed);
        }

        // away for good: after a turn's length he is dropped from the game and no longer sits at the table
        away.Restart();
        // Ends the polling below through Task.Delay, which throws once a minute has passed, so a
        // chair that is never given up fails the test instead of hanging it.
        using var wait = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        while ((await ListAsync(sandbox, user)).GetProperty("code").GetInt32() == 205)
            await Task.Delay(50, wait.Token);
        // Nine seconds and not ten, because the watch restarts only after the socket has been
        // closed and may read a little less than the full period.
        Assert.True(away.Elapsed >= TimeSpan.FromSeconds(9), "the chair was given up after " + away.Elapsed);
        // Without a chair he is refused the state of the table, just like a stranger.
        Assert.Equal(403, (await StatusAsync(sandbox, user, tableId)).GetProperty("code").GetInt32());
        Assert.DoesNotContain(sandbox.Logs.Lines, l => l.Level >= Microsoft.Extensions.Logging.LogLevel.Error);
    }

    /// <summary>
    /// Asks for the tables on offer; the tests use the code in the reply to learn whether the
    /// player still has a chair.
    /// </summary>
    private static Task<JsonElement> ListAsync(RummySandbox sandbox, (string Id, string Token) user)
        => sandbox.PostAsync("/api/rummy/get_table_master", ("user_id", user.Id), ("token", user.Token), ("no_of_players", "2"));

    /// <summary>
    /// The default path serves the point tables; tests on a deal or pool table must pass the path
    /// of their own variant.
    /// </summary>
    private static Task<JsonElement> StatusAsync(RummySandbox sandbox, (string Id, string Token) user, string tableId, string path = "/api/rummy/status")
        => sandbox.PostAsync(path, ("user_id", user.Id), ("table_id", tableId), ("game_id", ""), ("token", user.Token));

    /// <summary>Fetches the state after every "trigger" until it shows what the test waits for.</summary>
    private static async Task<JsonElement> UntilAsync(RummySandbox sandbox, RummyTableClient client, string tableId, Func<JsonElement, bool> seen,
        string path = "/api/rummy/status")
    {
        // The loop has no limit of its own. It ends with an error when no "trigger" arrives within
        // the 20 seconds NextAsync allows, but a table that keeps sending triggers keeps it going.
        while (true)
        {
            // The status is fetched before any waiting, since the state may already be reached and
            // its "trigger" already skipped by an earlier NextAsync.
            var state = await StatusAsync(sandbox, (client.UserId, client.Token), tableId, path);
            // A refusal, for instance after losing the chair, fails here at once and is not waited
            // out.
            Assert.Equal(200, state.GetProperty("code").GetInt32());
            if (seen(state))
                return state;
            // Triggers queued earlier are taken first; they cost an extra fetch and no more, as
            // the state is read afresh each time. Other events in front of them are thrown away,
            // so replies should be awaited before calling this method.
            await client.NextAsync("trigger");
        }
    }

    /// <summary>
    /// Reads table_users, the chairs of the table, empty ones included. First throws when no row
    /// matches.
    /// </summary>
    private static JsonElement Row(JsonElement state, Func<JsonElement, bool> which)
        => state.GetProperty("table_users").EnumerateArray().First(which);

    /// <summary>
    /// Reads game_users, the players of the current game with result, score and cards. First throws
    /// when the user is not in that game.
    /// </summary>
    private static JsonElement GameUser(JsonElement state, string userId)
        => state.GetProperty("game_users").EnumerateArray().First(u => u.GetProperty("user_id").GetString() == userId);
}
