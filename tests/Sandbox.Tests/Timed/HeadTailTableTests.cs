/*
 * Exercises the head and tail table at two levels: its rules called directly, and a running
 * sandbox reached over raw Socket.IO connections and HTTP posts. The socket tests share one path:
 * Join opens a connection and sends the timer request, Next turns one packet into a name and an
 * argument, and NextState reads on until a status event meets a condition. Hold freezes the table
 * before a test bets or scripts, so the betting round stays open until the test lets it go.
 */
using System.Diagnostics;
using System.Text.Json;
using Casino.Sandbox.Tests.SocketIo;
using Casino.Sandbox.Timed;

namespace Casino.Sandbox.Tests.Timed;

public sealed class HeadTailTableTests
{
    private const string Ns = "/head_tail";

    /// <summary>
    /// The cast gives the tests the concrete rules the game itself carries, not a second instance
    /// built for testing.
    /// </summary>
    private static readonly HeadTailRules Rules = (HeadTailRules)HeadTailRules.Game.Rules;

    [Theory]
    // winning, bet, what 10 brings back
    [InlineData("0", "0", "20")]
    [InlineData("0", "1", "0")]
    [InlineData("1", "1", "20")]
    [InlineData("1", "0", "0")]
    [InlineData("2", "0", "0")]
    [InlineData("0", "2", "0")]
    public void The_called_side_pays_double(string winning, string bet, string returned)
    {
        // A side of "2" is accepted by Script, so that row reaches Returned and shows that such a
        // result pays a bet on "0" nothing.
        var outcome = Rules.Script(new Dictionary<string, string> { ["winning"] = winning }, out _)!;

        Assert.Equal(decimal.Parse(returned, System.Globalization.CultureInfo.InvariantCulture), Rules.Returned(bet, 10m, outcome));
        Assert.Equal([winning], outcome.Cards);
    }

    [Fact]
    public void Tosses_land_on_both_sides_and_a_script_needs_a_side()
    {
        // Each seed starts a fresh Random, so the 400 tosses are the same on each run and the set
        // holds whatever sides occurred.
        var sides = Enumerable.Range(0, 400).Select(seed => Rules.Deal(new Random(seed)).Winning).ToHashSet();
        Assert.Equal(["0", "1"], sides.Order());
        Assert.Null(Rules.Script(new Dictionary<string, string>(), out var reason));
        Assert.NotEmpty(reason);
        Assert.Null(Rules.Script(new Dictionary<string, string> { ["winning"] = "A SIDE FAR TOO LONG TO BE ONE" }, out _));
    }

    [Fact]
    public async Task Each_socket_reads_its_own_players_stakes_from_its_handshake_and_a_forged_or_missing_one_reads_nothing()
    {
        await using var sandbox = await TimedSandbox.StartAsync(TimeSpan.FromMilliseconds(50), new TimedLengths(3, 2));
        // Held before anyone joins: connecting four sockets and posting three bets could outlast a
        // three-tick window, and the bets would then name a closed round.
        await Hold(sandbox, true);
        var asha = await sandbox.NewPlayerAsync();
        var ravi = await sandbox.NewPlayerAsync();
        await using var own = await Join(sandbox, Auth(asha.Id, asha.Token));
        await using var other = await Join(sandbox, Auth(ravi.Id, ravi.Token));
        // Both halves are real but do not belong together: asha's id with ravi's token. The socket
        // must read zeros, not asha's 30 and 20.
        await using var forged = await Join(sandbox, Auth(asha.Id, ravi.Token));
        await using var none = await Join(sandbox, null);

        var round = (await NextState(own, s => Status(s) == "0")).GetProperty("game_data")[0].GetProperty("id").GetString()!;
        // Head totals 30 + 50 = 80 and tail totals 20, while asha owns 30 and 20 and ravi 50 and
        // 0.
        foreach (var (player, bet, amount) in new[] { (asha, "0", "30"), (asha, "1", "20"), (ravi, "0", "50") })
        {
            var reply = await sandbox.PostAsync("api/HeadTail/place_bet", ("user_id", player.Id), ("token", player.Token), ("game_id", round), ("bet", bet), ("amount", amount));
            Assert.Equal(200, reply.GetProperty("code").GetInt32());
        }

        // Everybody's totals are the same on every socket; the own stakes only the socket's player's.
        foreach (var (socket, head, tail) in new[] { (own, "30", "20"), (other, "50", "0"), (forged, "0", "0"), (none, "0", "0") })
        {
            // States queued before the bets are skipped here. The tail bet is posted between the
            // two head bets, so a head total of 80 means the tail's 20 is in as well.
            var state = await NextState(socket, s => s.GetProperty("head_bet").GetString() == "80");
            Assert.Equal("20", state.GetProperty("tail_bet").GetString());
            Assert.Equal(head, state.GetProperty("my_head_bet").GetString());
            Assert.Equal(tail, state.GetProperty("my_tail_bet").GetString());
            Assert.Equal(JsonValueKind.Number, state.GetProperty("online").ValueKind);
        }
    }

    [Fact]
    public async Task A_result_pause_set_shorter_than_the_screens_toss_is_raised_and_the_result_state_names_the_side_dealt()
    {
        // The short pause is set for this table by name as well as by default, so the raise is
        // shown to win over an explicit setting.
        await using var sandbox = await TimedSandbox.StartAsync(TimeSpan.FromMilliseconds(50), new TimedLengths(3, 2),
            configure: o => o.Timed.Lengths[HeadTailRules.Name] = new TimedLengths(3, 2));
        // Only the pause is raised to the least allowed; the betting length stays at the 3 it was
        // given.
        Assert.Equal(new TimedLengths(3, HeadTailRules.LeastResultSeconds), sandbox.Host.Timed.Find(HeadTailRules.Name)!.Lengths);
        // Other tables keep the pause they are given.
        Assert.Equal(new TimedLengths(3, 2), sandbox.Host.Timed.Find(RedBlackRules.Name)!.Lengths);

        await Hold(sandbox, true);
        await using var socket = await Join(sandbox, null);
        await NextState(socket, s => Status(s) == "0");
        // Scripted while the table is held, so the side is set before the round can end.
        Assert.Equal(200, (await sandbox.PostAsync("test/timed/script", ("game", HeadTailRules.Name), ("winning", "1"))).GetProperty("code").GetInt32());
        await Hold(sandbox, false);

        var over = await NextState(socket, s => Status(s) == "1");
        Assert.Equal("1", over.GetProperty("game_data")[0].GetProperty("winning").GetString());
        Assert.Equal(["1"], over.GetProperty("game_cards").EnumerateArray().Select(c => c.GetProperty("card").GetString()));
        // Nothing in the pause: the next event is the next window's first tick.
        var (name, tick) = await Next(socket);
        Assert.Equal("head_tail_timer", name);
        // The countdown starts again from the full betting length of 3.
        Assert.Equal("3", tick.GetString());
    }

    /// <summary>
    /// The anonymous type's member names become the JSON keys, so user_id and token must keep this
    /// spelling.
    /// </summary>
    private static string Auth(string id, string token) => JsonSerializer.Serialize(new { user_id = id, token });

    /// <summary>
    /// The caller owns the returned socket and must dispose it. A null auth joins without any
    /// credentials.
    /// </summary>
    private static async Task<RawSocket> Join(TimedSandbox sandbox, string? auth)
    {
        var raw = await RawSocket.ConnectAsync(sandbox.Host.BaseAddress);
        await raw.JoinAsync(Ns, auth);
        // In Socket.IO framing 42 marks an event message; the namespace and a comma follow, then a
        // JSON array of the event name and its argument.
        await raw.SendAsync("42" + Ns + ",[\"head_tail_timer\",\"head_tail_timer\"]");
        return raw;
    }

    private static string Status(JsonElement state) => state.GetProperty("game_data")[0].GetProperty("status").GetString()!;

    private static async Task<(string Name, JsonElement Arg)> Next(RawSocket socket)
    {
        var text = await socket.ReceiveAsync(TimedSandbox.Wait);
        var prefix = "42" + Ns + ",";
        // A packet of another kind or namespace fails the test here instead of being skipped.
        Assert.StartsWith(prefix, text, StringComparison.Ordinal);
        using var json = JsonDocument.Parse(text[prefix.Length..]);
        // Clone detaches the argument from the document, which is disposed on return; reading an
        // uncloned element afterwards would throw.
        return (json.RootElement[0].GetString()!, json.RootElement[1].Clone());
    }

    /// <summary>
    /// Drops timer ticks and unwanted states until one fits. The deadline stops an endless stream
    /// of events that never match, but it is looked at only between events, as each receive has its
    /// own wait.
    /// </summary>
    private static async Task<JsonElement> NextState(RawSocket socket, Func<JsonElement, bool> wanted)
    {
        var deadline = Stopwatch.StartNew();
        while (deadline.Elapsed < TimedSandbox.Wait * 3)
        {
            var (name, arg) = await Next(socket);
            if (name == "head_tail_status" && wanted(arg)) return arg;
        }
        Assert.Fail("no such state came");
        // Not reached, since Assert.Fail throws; the compiler still needs a return value.
        return default;
    }

    private static async Task Hold(TimedSandbox sandbox, bool held)
    {
        var reply = await sandbox.PostAsync("test/timed/hold", ("game", HeadTailRules.Name), ("hold", held ? "1" : "0"));
        // The code is read from the reply body, so a hold that was turned down fails here and not
        // later as a puzzling timeout.
        Assert.Equal(200, reply.GetProperty("code").GetInt32());
    }
}
