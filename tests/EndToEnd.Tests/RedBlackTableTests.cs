using System.Globalization;
using Casino.Engine.Core;
using Casino.Game.Tables.CardDeal.RedBlack;
using Casino.Game.Tables.Kit;

using Rig = Casino.EndToEnd.Tests.TimedTableRig<Casino.Game.Tables.CardDeal.RedBlack.RBManager, Casino.Game.Tables.CardDeal.RedBlack.RBRootObject>;

namespace Casino.EndToEnd.Tests;

/// <summary>
/// The red and black table against the sandbox's round engine over real websockets and HTTP, with
/// time compressed on both sides: a table second is 100 ms and the client's clock runs ten times
/// as fast, so the screen's own timings (banner, flip, highlights) keep their place in the round.
/// </summary>
[Collection(GameCollection.Name)]
public sealed class RedBlackTableTests(BuiltContent content)
{
    private const string TableName = "red_black";

    private Task<Rig> OpenTable(TestDevice device, string name, decimal wallet) =>
        Rig.OpenAsync(content, device, name, wallet, TableName, "RedBlack", "Tile_RedBlack");

    [Fact]
    public async Task A_round_takes_bets_a_cancel_and_a_refusal_then_reveals_the_servers_cards_and_result_and_the_wallet_is_the_ledgers()
    {
        using var device = new TestDevice();
        await using var at = await OpenTable(device, "Asha", 1000m);
        var game = at.Game;
        var rb = at.Table;
        var ticks = new List<string>();
        game.Frame += () =>
        {
            if (game.Scene == "RedBlack" && rb.timertext.IsAlive() && (ticks.Count == 0 || ticks[^1] != rb.timertext!.Value)) ticks.Add(rb.timertext!.Value);
        };

        string round = await at.HoldBetting(t => Rig.SecondsLeft(t, 4));
        // The clock counted down before the hold.
        Assert.Contains(ticks, t => int.TryParse(t, out int s) && s > 4);

        at.Bet("100", "Area_Red", "Own_Red/Value", "100");
        at.Bet("50", "Area_Pair", "Own_Pair/Value", "50");
        Assert.Equal("850.00", at.Text("PlayerSeat/Wallet"));

        game.Tap("CancelButton");
        at.Until(() => at.Text("PlayerSeat/Wallet") == "1000.00", "the cancel did not give the stakes back");
        Assert.Equal("0", at.Text("Own_Red/Value"));
        Assert.Equal("0", at.Text("TotalBet"));
        Assert.Equal(1000m, game.Sandbox.Store.GetBalance(at.UserId).Total);

        at.Bet("100", "Area_Black", "Own_Black/Value", "100");
        at.Bet("50", "Area_Pair", "Own_Pair/Value", "50");
        Assert.Equal("150", at.Text("TotalBet"));
        Assert.Equal(850m, game.Sandbox.Store.GetBalance(at.UserId).Total);

        // Money spent elsewhere: the device still believes in 850 and offers the 500 chip.
        Assert.True(game.Sandbox.Store.TryDebitBet(at.UserId, 800m, "elsewhere", out _));
        int toasts = game.Toasts.Count;
        game.Tap("500");
        Assert.Equal("500", at.Read(t => t.betamount));
        // The tap's handler, run as a tap runs it, so that the coin it throws is the last one on the table.
        var coin = at.Read(t =>
        {
            t.ClickedRed();
            return t.m_DummyObjects[^1];
        });
        at.Until(() => game.Toasts.Count > toasts && at.Read(t => !t.m_DummyObjects.Contains(coin)), "the refused bet's coin stayed or no toast came");
        Assert.Equal("0", at.Text("Own_Red/Value"));
        Assert.Equal("150", at.Text("TotalBet"));

        await at.Hook("script", ("cards", "RP_K,BL_K,RS_3"));
        var seen = new HashSet<string>();
        bool stopBet = false;
        game.Frame += () =>
        {
            if (game.Scene != "RedBlack") return;
            for (int i = 0; i < rb.highlights.Count; i++) if (rb.highlights[i]!.ActiveSelf) seen.Add(RBManager.Areas[i].Name);
            if (rb.showstop!.ActiveSelf && rb.stoptext!.Value == "STOP BET") stopBet = true;
        };
        await at.Release();

        var faces = at.Read(t => new[] { t.allcards("rp_k"), t.allcards("bl_k"), t.allcards("rs_3") });
        Assert.All(faces, Assert.NotNull);
        at.Until(() => at.Read(t => t.cardImages.Select(i => i.Sprite).SequenceEqual(faces)), "the server's cards were not turned");
        Assert.True(stopBet);
        at.Until(() => at.Read(t => t.winLosePopup!.Shown) == 1, "no result popup");
        Assert.Equal(["Pair", "Red"], seen.Order());

        var result = await game.HookAsync("api/RedBlack/get_result", ("user_id", at.Account.Id), ("token", at.Account.Token), ("game_id", round));
        var outcome = ResultCodes.Interpret(result.GetProperty("code").GetInt32(), result.GetProperty("win_amount").GetDecimal());
        string expected = outcome == BetOutcome.Won
            ? ResultCodes.WinLine(result.GetProperty("win_amount").GetDecimal())
            : ResultCodes.LossLine(result.GetProperty("diff_amount").GetDecimal());
        Assert.Equal(expected, at.Read(t => t.winLosePopup!.text!.Value));
        Assert.Equal(150m, result.GetProperty("win_amount").GetDecimal());

        // The pair paid three times its 50: 50 + 150 on the ledger.
        at.Until(() => at.Text("PlayerSeat/Wallet") == game.Sandbox.Store.GetBalance(at.UserId).Total.ToString("F2", CultureInfo.InvariantCulture), "the wallet shown is not the ledger's");
        Assert.Equal(200m, game.Sandbox.Store.GetBalance(at.UserId).Total);
        Assert.True(!game.Errors.Any(), string.Join(" | ", game.Errors));
    }

    [Fact]
    public async Task A_dropped_link_comes_back_with_the_rounds_stakes_and_a_new_round_clears_them()
    {
        using var device = new TestDevice();
        await using var at = await OpenTable(device, "Ravi", 1000m);
        var game = at.Game;
        string round = await at.HoldBetting(t => Rig.SecondsLeft(t, 4));
        game.Tap("100");
        var coin = at.Read(t =>
        {
            t.ClickedRed();
            return t.m_DummyObjects[^1];
        });
        at.Until(() => at.Text("Own_Red/Value") == "100", "the stake on red was not counted");

        // Pools reuse coins: what counts is that the coin left the table once the link came back.
        bool left = false;
        game.Frame += () =>
        {
            if (game.Scene == "RedBlack" && !at.Table.m_DummyObjects.Contains(coin)) left = true;
        };
        var dropped = await game.HookAsync("test/timed/drop", ("game", TableName));
        Assert.Equal(1, dropped.GetProperty("dropped").GetInt32());
        at.Until(() => at.Read(t => t.reconnected), "the link did not notice the drop");
        at.Until(() => at.Read(t => !t.reconnected && t.Link!.IsConnected), "the link did not come back");
        Assert.Equal(round, at.Read(t => t.RoundId));
        // The coins are cleared by the first state after the link is back, which may come a few
        // frames after the link itself on a busy machine.
        at.Until(() => left, "the coin stayed on the table after the link came back");
        Assert.Equal("100", at.Text("Own_Red/Value"));

        await at.Release();
        at.Until(() => at.Read(t => t.RoundId != round && t.Status == "0"), "no next round", 60);
        Assert.Equal("0", at.Text("Own_Red/Value"));
        Assert.True(!game.Errors.Any(), string.Join(" | ", game.Errors));
    }

    [Fact]
    public async Task Leaving_the_table_closes_its_connection_and_nothing_of_it_runs_afterwards()
    {
        using var device = new TestDevice();
        await using var at = await OpenTable(device, "Neel", 1000m);
        var game = at.Game;
        at.Until(() => at.Read(t => t.StatesHandled > 2), "no state came");
        var state = await at.TableState();
        Assert.Equal(1, state.GetProperty("online").GetInt32());

        await at.LeaveAsync();
        Assert.True(!game.Errors.Any(), string.Join(" | ", game.Errors));
    }
}
