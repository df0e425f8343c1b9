/*
 * Follows one baccarat round over a raw socket, from the open betting window to its end state. The
 * table is held first, then the socket joins and sends its clock request; at the first betting
 * state the test scripts the cards and lets the table go. Ticks and states are read in one loop
 * until the end state comes. The two kept states are then compared: the first must hide the result
 * and the second must show it.
 */
using System.Text.Json;
using Casino.Sandbox.Tests.SocketIo;
using Casino.Sandbox.Timed;

namespace Casino.Sandbox.Tests.Timed;

public sealed class BaccaratTableTests
{
    [Fact]
    public async Task The_clock_request_under_andar_bahars_name_joins_the_broadcast_and_the_result_state_carries_the_coup_in_the_screens_places()
    {
        await using var sandbox = await TimedSandbox.StartAsync(TimeSpan.FromMilliseconds(50), new TimedLengths(3, 2));
        // Held until this socket has seen a window open, so that the scripted round is one it watches
        // close even when connecting takes longer than a round.
        await Hold(sandbox, true);
        await using var raw = await RawSocket.ConnectAsync(sandbox.Host.BaseAddress);
        await raw.JoinAsync("/baccarat");
        await raw.SendAsync("42/baccarat,[\"ander_bahar_timer\",\"ander_bahar_timer\"]");

        // The first betting state and the end state are kept for the checks after the loop; last
        // and before hold the two newest ticks.
        JsonElement? open = null, over = null;
        string? before = null, last = null;
        while (over is null)
        {
            var text = await raw.ReceiveAsync(TimedSandbox.Wait);
            Assert.StartsWith("42/baccarat,[\"baccarat_", text, StringComparison.Ordinal);
            // The document is disposed at the end of each pass, so the argument is cloned to
            // outlive it.
            using var json = JsonDocument.Parse(text["42/baccarat,".Length..]);
            var (name, arg) = (json.RootElement[0].GetString()!, json.RootElement[1].Clone());
            if (name == "baccarat_timer")
            {
                before = last;
                last = arg.GetString();
                continue;
            }
            Assert.Equal("baccarat_status", name);
            var status = arg.GetProperty("game_data")[0].GetProperty("status").GetString();
            if (status == "0")
            {
                // Only the first betting state sets the script and ends the hold; later ones are
                // passed over. The script goes in before the release, so the round cannot close
                // without it.
                if (open is null)
                {
                    open = arg;
                    var script = await sandbox.PostAsync("test/timed/script", ("game", BaccaratRules.Name), ("cards", "RP_3,BP_2,BL_3,RS_2,BL_5"));
                    Assert.Equal(200, script.GetProperty("code").GetInt32());
                    await Hold(sandbox, false);
                }
                continue;
            }
            over = arg;
        }

        var betting = open!.Value;
        Assert.Equal(JsonValueKind.Number, betting.GetProperty("online").ValueKind);
        Assert.Empty(betting.GetProperty("game_cards").EnumerateArray());
        Assert.Equal("", betting.GetProperty("game_data")[0].GetProperty("winning").GetString());
        foreach (var total in new[] { "player_amount", "banker_amount", "tie_amount", "player_pair_amount", "banker_pair_amount" })
            Assert.Equal(JsonValueKind.Number, betting.GetProperty(total).ValueKind);

        var result = over.Value;
        // The end state must follow directly on the tick "1", with no tick "0" between them.
        Assert.Equal("1", last);
        var round = result.GetProperty("game_data")[0];
        // Player 3 + 3 = 6 stands, and banker 2 + 2 = 4 draws the 5 for 9, so the banker wins.
        // Both opening hands are pairs.
        Assert.Equal("1", round.GetProperty("winning").GetString());
        Assert.Equal("1", round.GetProperty("player_pair").GetString());
        Assert.Equal("1", round.GetProperty("banker_pair").GetString());
        var cards = result.GetProperty("game_cards").EnumerateArray().ToList();
        Assert.Equal(["RP_3", "BP_2", "BL_3", "RS_2", "", "BL_5"], cards.Select(c => c.GetProperty("card").GetString()));
        // Each card carries its round's id, the empty third place included.
        Assert.All(cards, c => Assert.Equal(round.GetProperty("id").GetString(), c.GetProperty("baccarat_id").GetString()));
        // A second tick must have been seen, so the clock really ran down before the end.
        Assert.NotNull(before);
    }

    /// <summary>
    /// Stops or restarts the closing of the table's rounds. The reply is checked here, since a hold
    /// that failed would only show up later as a round ending at the wrong time.
    /// </summary>
    private static async Task Hold(TimedSandbox sandbox, bool held)
    {
        var reply = await sandbox.PostAsync("test/timed/hold", ("game", BaccaratRules.Name), ("hold", held ? "1" : "0"));
        Assert.Equal(200, reply.GetProperty("code").GetInt32());
    }
}
