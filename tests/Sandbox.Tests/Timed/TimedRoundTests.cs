/*
 * Checks the order, timing and content of what the table sends to its sockets. Each test starts a
 * sandbox on a short clock, joins one or more sockets and reads their events in sequence, so a
 * missing or extra event shifts what the following reads see. Most begin by waiting for a known
 * point, a result state or a held round, because a socket may join in the middle of a round.
 */
using System.Globalization;
using System.Text.Json;
using Casino.Sandbox.Timed;

namespace Casino.Sandbox.Tests.Timed;

/// <summary>The round clock as a screen hears it over a real websocket.</summary>
public sealed class TimedRoundTests
{
    /// <summary>
    /// With a window of 5, a round is ten events: a tick and a state for each of 5, 4, 3, 2 and 1,
    /// the last state being the result. The pause adds none, so reading ten at a time stays in step
    /// with the rounds.
    /// </summary>
    [Fact]
    public async Task Every_round_counts_down_tick_then_state_and_ends_with_one_result_state_after_the_tick_one()
    {
        await using var sandbox = await TimedSandbox.StartAsync(TimeSpan.FromMilliseconds(40), new TimedLengths(5, 3));
        await using var socket = await sandbox.JoinAsync();
        // Joined at any point of a round: the rounds after the first result are whole.
        await socket.UntilAsync(e => e.IsState && e.Status == "1");

        string? previous = null;
        for (var round = 0; round < 2; round++)
        {
            var events = new List<TableEvent>();
            for (var i = 0; i < 5 * 2; i++)
                events.Add(await socket.NextAsync());

            // The id comes from the second event, since the first is a tick and carries no round.
            var id = events[1].RoundId;
            if (previous is not null)
                Assert.True(long.Parse(id, CultureInfo.InvariantCulture) > long.Parse(previous, CultureInfo.InvariantCulture));
            previous = id;
            Assert.Equal(
                ["tick 5", $"state 0 of {id}", "tick 4", $"state 0 of {id}", "tick 3", $"state 0 of {id}",
                 "tick 2", $"state 0 of {id}", "tick 1", $"state 1 of {id}"],
                events.Select(e => e.ToString()));
            foreach (var open in events.Where(e => e.IsState && e.Status == "0"))
            {
                // Nothing of the outcome before the betting closes.
                Assert.Equal(0, open.Arg.GetProperty("game_cards").GetArrayLength());
                Assert.Equal("", open.Round.GetProperty("winning").GetString());
                Assert.Equal("", open.Round.GetProperty("winning_rule").GetString());
            }
            // An open state repeats the number of the tick before it; the state after tick 1
            // carries 0 instead, as checked below.
            Assert.Equal([5, 4, 3, 2], events.Where(e => e.IsState && e.Status == "0").Select(e => e.Round.GetProperty("time_remaining").GetInt32()));

            var result = events[^1];
            var cards = result.Arg.GetProperty("game_cards").EnumerateArray().Select(c => c.GetProperty("card").GetString()!).ToList();
            Assert.Equal(3, cards.Distinct().Count());
            Assert.All(cards, c => Assert.Contains(c, RedBlackRules.Deck));
            Assert.All(result.Arg.GetProperty("game_cards").EnumerateArray(), c => Assert.Equal(id, c.GetProperty("red_black_id").GetString()));
            // Colour and rule are worked out again from the cards sent, so an announced outcome
            // that does not fit them fails here.
            Assert.Equal(RedBlackRules.ColourOf(cards), result.Round.GetProperty("winning").GetString());
            Assert.Equal(RedBlackRules.RuleOf(cards), result.Round.GetProperty("winning_rule").GetString());
            Assert.Equal(0, result.Round.GetProperty("time_remaining").GetInt32());
            // The strip's newest entry is the round just over.
            var newest = result.Arg.GetProperty("last_winning")[0];
            Assert.Equal(id, newest.GetProperty("id").GetString());
            Assert.Equal(result.Round.GetProperty("winning").GetString(), newest.GetProperty("winning").GetString());
        }
        Assert.DoesNotContain(sandbox.Logs.Lines, l => l.Level >= Microsoft.Extensions.Logging.LogLevel.Warning);
    }

    /// <summary>
    /// Two sockets join the same table, and only one asks for the clock. The listener proves that
    /// the table was broadcasting while the silent socket heard nothing.
    /// </summary>
    [Fact]
    public async Task Only_a_socket_that_asked_hears_the_table_and_its_answer_is_the_current_tick_before_the_broadcast()
    {
        await using var sandbox = await TimedSandbox.StartAsync(TimeSpan.FromMilliseconds(50), new TimedLengths(4, 2));
        await using var silent = await sandbox.JoinAsync(requestClock: false);
        await using var listener = await sandbox.JoinAsync();
        var roundId = await sandbox.HoldOpenRoundAsync();
        await listener.UntilAsync(e => e.IsState && e.RoundId == roundId);
        // A second state means that another broadcast went out while the round was held, so one
        // millisecond of quiet is enough for the check on the silent socket.
        await listener.UntilAsync(e => e.IsState && e.RoundId == roundId);

        Assert.True(await silent.Raw.QuietForAsync(TimeSpan.FromMilliseconds(1)), "A socket that never asked heard the table.");

        // Held: the window stays on one tick, repeated with a state each second.
        await silent.RequestClockAsync();
        var answer = await silent.NextAsync();
        Assert.True(answer.IsTick, "The first event after the request is not a tick: " + answer);
        var held = int.Parse(answer.Tick, CultureInfo.InvariantCulture);
        // A held round is still open, and tick 1 is followed by the result, so the window of 4
        // leaves 2 to 4.
        Assert.InRange(held, 2, 4);
        var following = new[] { await silent.NextAsync(), await silent.NextAsync(), await silent.NextAsync(), await silent.NextAsync() };
        // The answer is a lone tick: the broadcast that follows starts with a tick of its own, not
        // with a state.
        Assert.Equal([$"tick {held}", $"state 0 of {roundId}", $"tick {held}", $"state 0 of {roundId}"], following.Select(e => e.ToString()));

        // Released, the same round counts on down and ends.
        await sandbox.HoldAsync(false);
        var rest = new List<TableEvent>();
        var over = await silent.UntilAsync(e => e.IsState && e.Status == "1", rest);
        Assert.Equal(roundId, over.RoundId);
        // Distinct folds a repeat of the held tick into one. Held on 3, the list is 3, 2, 1 or 2,
        // 1, and both must run down to 1 without a gap.
        var ticks = rest.Where(e => e.IsTick).Select(e => int.Parse(e.Tick, CultureInfo.InvariantCulture)).Distinct().ToList();
        // The held tick may still come once more before the countdown goes on.
        Assert.InRange(ticks[0], held - 1, held);
        Assert.Equal(Enumerable.Range(1, ticks[0]).Reverse(), ticks);
        // The last event read is the result state, so the one before it must be tick 1.
        Assert.Equal("1", rest[^2].Tick);
    }

    /// <summary>
    /// The pause is 25 table seconds of 100 ms, about 2.5 seconds, which leaves room to join a
    /// second socket and send both clock requests before the next round.
    /// </summary>
    [Fact]
    public async Task A_clock_request_in_the_result_pause_gets_no_answer_and_the_next_round_opens_with_its_first_tick()
    {
        // A long pause, so that the request surely lands in it.
        var second = TimeSpan.FromMilliseconds(100);
        await using var sandbox = await TimedSandbox.StartAsync(second, new TimedLengths(3, 25));
        await using var socket = await sandbox.JoinAsync();
        var over = await socket.UntilAsync(e => e.IsState && e.Status == "1");
        var lateComer = await sandbox.JoinAsync();
        await using (lateComer)
        {
            await socket.RequestClockAsync();

            // An answer to the request would arrive first and push the new round's state out of
            // second place.
            var next = new[] { await socket.NextAsync(), await socket.NextAsync() };
            Assert.Equal("tick 3", next[0].ToString());
            Assert.True(next[1].IsState && next[1].Status == "0" && next[1].RoundId != over.RoundId, "Not the next round's state: " + next[1]);
            // No tick, no state in the pause: the next round came only after it.
            Assert.True(next[0].At - over.At >= second * 20, $"The next round came {(next[0].At - over.At).TotalMilliseconds} ms after the result.");
            // The socket that joined in the pause is on the broadcast from the next round on, unanswered until then.
            Assert.Equal("tick 3", (await lateComer.NextAsync()).ToString());
            // Reading a round id demands a state, so an extra tick sent to this socket would fail
            // here.
            Assert.Equal(next[1].RoundId, (await lateComer.NextAsync()).RoundId);
        }
    }

    /// <summary>
    /// Pins the names and order of the fields as well as their values, so adding, dropping or
    /// moving one in the state fails this test.
    /// </summary>
    [Fact]
    public async Task The_state_carries_bots_with_pictures_and_no_one_elses_data()
    {
        await using var sandbox = await TimedSandbox.StartAsync(TimeSpan.FromMilliseconds(50), new TimedLengths(4, 2));
        await using var socket = await sandbox.JoinAsync();
        // Waits for a result state because last_winning then has at least the round just over, and
        // its first entry is read below.
        var state = (await socket.UntilAsync(e => e.IsState && e.Status == "1")).Arg;

        Assert.Equal(
            ["bot_user", "message", "game_data", "game_cards", "online", "online_users", "red_amount", "black_amount", "pair_amount",
             "color_amount", "sequence_amount", "pure_sequence_amount", "set_amount", "last_bet", "last_winning", "code"],
            state.EnumerateObject().Select(p => p.Name));
        Assert.Equal(
            ["id", "room_id", "winning", "winning_rule", "status", "added_date", "time_remaining", "end_datetime", "updated_date"],
            state.GetProperty("game_data")[0].EnumerateObject().Select(p => p.Name));
        Assert.Equal(0, state.GetProperty("online_users").GetArrayLength());
        Assert.Equal(0, state.GetProperty("last_bet").GetArrayLength());
        // One socket has joined, and the count is sent as a string while code is a number.
        Assert.Equal("1", state.GetProperty("online").GetString());
        Assert.Equal(200, state.GetProperty("code").GetInt32());
        Assert.Equal(
            ["id", "room_id", "main_card", "winning", "winning_rule", "status", "winning_amount", "user_amount", "comission_amount",
             "total_amount", "admin_profit", "end_datetime", "random", "added_date", "updated_date"],
            state.GetProperty("last_winning")[0].EnumerateObject().Select(p => p.Name));

        var bots = state.GetProperty("bot_user").EnumerateArray().ToList();
        Assert.Equal(6, bots.Count);
        foreach (var bot in bots)
        {
            Assert.Equal(["id", "name", "gender", "coin", "avatar", "added_date", "updated_date", "isDeleted"], bot.EnumerateObject().Select(p => p.Name));
            Assert.All(bot.EnumerateObject(), p => Assert.Equal(JsonValueKind.String, p.Value.ValueKind));
            // Fetched without the client token header, so the picture must be served to a plain
            // GET.
            using var picture = await sandbox.Http.GetAsync(new Uri(sandbox.Host.BaseAddress, "data/post/" + bot.GetProperty("avatar").GetString()));
            Assert.Equal(System.Net.HttpStatusCode.OK, picture.StatusCode);
            Assert.Equal("image/png", picture.Content.Headers.ContentType?.MediaType);
        }
        // Six different names, so no bot is listed twice.
        Assert.Equal(6, bots.Select(b => b.GetProperty("name").GetString()).Distinct().Count());
    }
}
