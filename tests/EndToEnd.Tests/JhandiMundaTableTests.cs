/*
 * Runs the dice table through two cases: a round whose six dice are scripted, and a player leaving
 * while the table is live. Both open it through OpenTable, which hands the account's name and
 * wallet to the rig together with the table, scene and tile names. In the scripted case betting is
 * held open, bets and script go in, and Release lets the round run on. What the screen showed is
 * then compared with the round's result and with the balance in the sandbox's store.
 */
using System.Globalization;
using Casino.Engine.Core;
using Casino.Game.Tables.CardDeal.JhandiMunda;
using Casino.Game.Tables.Kit;

using Rig = Casino.EndToEnd.Tests.TimedTableRig<Casino.Game.Tables.CardDeal.JhandiMunda.JhandiMundaManager, Casino.Game.Tables.CardDeal.JhandiMunda.JMRootObject>;

namespace Casino.EndToEnd.Tests;

/// <summary>
/// The jhandi munda table against the sandbox's round engine over real websockets and HTTP, time
/// compressed on both sides as at red and black: a table second is 100 ms, the client's clock ten
/// times as fast.
/// </summary>
[Collection(GameCollection.Name)]
public sealed class JhandiMundaTableTests(BuiltContent content)
{
    private const string TableName = "jhandi_munda";

    private Task<Rig> OpenTable(TestDevice device, string name, decimal wallet) =>
        Rig.OpenAsync(content, device, name, wallet, TableName, "JhandiMunda", "Tile_JhandiMunda");

    [Fact]
    public async Task A_scripted_throw_lands_the_servers_dice_blinks_their_symbols_and_pays_what_the_ledger_says()
    {
        using var device = new TestDevice();
        await using var at = await OpenTable(device, "Kiran", 1000m);
        var game = at.Game;
        var jm = at.Table;
        // The round id is kept because the result is asked for by id once the dice have landed.
        string round = await at.HoldBetting(t => Rig.SecondsLeft(t, 4));

        at.Bet("100", "Area_Heart", "Own_Heart/Value", "100");
        at.Bet("50", "Area_Diamond", "Own_Diamond/Value", "50");
        at.Bet("10", "Area_Club", "Own_Club/Value", "10");
        // 1000 less stakes of 100, 50 and 10 leaves 840, on the seat and in the store alike.
        Assert.Equal("840.00", at.Text("PlayerSeat/Wallet"));
        Assert.Equal(840m, game.Sandbox.Store.GetBalance(at.UserId).Total);

        await at.Hook("script", ("cards", "1,1,3,5,5,6"));
        // Highlights blink and dice are hidden later, so both are sampled on each frame, from
        // before the release on. Highlight index 0 stands for symbol 1, hence i + 1.
        var seen = new HashSet<int>();
        var landed = new Dictionary<int, string>();
        game.Frame += () =>
        {
            // The handler stays subscribed after the round, so frames of another scene are
            // skipped.
            if (game.Scene != "JhandiMunda") return;
            for (int i = 0; i < jm.highlights.Count; i++) if (jm.highlights[i]!.ActiveSelf) seen.Add(i + 1);
            for (int i = 0; i < jm.m_alldice.Count; i++)
                if (jm.m_alldice[i].Node.Parent is { } p && p.Name.StartsWith("DiePoint", StringComparison.Ordinal)) landed[i] = p.Parent!.Name;
        };
        await at.Release();

        at.Until(() => at.Read(t => t.winLosePopup!.Shown) == 1, "no result popup", 60);
        Assert.Equal([1, 1, 3, 5, 5, 6], at.Read(t => t.winners.ToArray()));
        // A die's area is its grandparent node: the die hangs under a DiePoint, which hangs under
        // the area.
        Assert.Equal(["Area_Heart", "Area_Heart", "Area_Diamond", "Area_Face", "Area_Face", "Area_Flag"], Enumerable.Range(0, 6).Select(i => landed[i]));
        Assert.Equal([1, 3, 5, 6], seen.Order());

        var result = await game.HookAsync("api/JhandiMunda/get_result", ("user_id", at.Account.Id), ("token", at.Account.Token), ("game_id", round));
        Assert.Equal(102, result.GetProperty("code").GetInt32());
        // Two hearts return the heart stake twice, one diamond the diamond stake once; the club is lost.
        Assert.Equal(250m, result.GetProperty("win_amount").GetDecimal());
        Assert.Equal(ResultCodes.WinLine(result.GetProperty("win_amount").GetDecimal()), at.Read(t => t.winLosePopup!.text!.Value));
        at.Until(() => at.Text("PlayerSeat/Wallet") == game.Sandbox.Store.GetBalance(at.UserId).Total.ToString("F2", CultureInfo.InvariantCulture), "the wallet shown is not the ledger's");
        // 840 left after the bets plus 250 won makes 1090.
        Assert.Equal(1090m, game.Sandbox.Store.GetBalance(at.UserId).Total);
        at.Until(() => at.Read(t => t.m_alldice.TrueForAll(d => !d.Node.ActiveSelf)), "the dice stayed");
        Assert.True(!game.Errors.Any(), string.Join(" | ", game.Errors));
    }

    [Fact]
    public async Task Leaving_the_table_closes_its_connection_and_nothing_of_it_runs_afterwards()
    {
        using var device = new TestDevice();
        await using var at = await OpenTable(device, "Dev", 1000m);
        var game = at.Game;
        // Waiting for a third handled state makes sure the table is live before it is left.
        at.Until(() => at.Read(t => t.StatesHandled > 2), "no state came");
        Assert.Equal(1, (await at.TableState()).GetProperty("online").GetInt32());

        await at.LeaveAsync();
        Assert.True(!game.Errors.Any(), string.Join(" | ", game.Errors));
    }
}
