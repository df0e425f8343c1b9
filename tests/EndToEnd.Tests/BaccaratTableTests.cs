using System.Globalization;
using Casino.Engine.Core;
using Casino.Game.Tables.CardDeal.Baccarat;
using Casino.Game.Tables.Kit;

using Rig = Casino.EndToEnd.Tests.TimedTableRig<Casino.Game.Tables.CardDeal.Baccarat.BaccaratManager, Casino.Game.Tables.CardDeal.Baccarat.BacRoot>;

namespace Casino.EndToEnd.Tests;

/// <summary>
/// The baccarat table against the sandbox's round engine over real websockets and HTTP, time
/// compressed on both sides as at red and black (a table second is 100 ms, the client's clock ten
/// times as fast).
/// </summary>
[Collection(GameCollection.Name)]
public sealed class BaccaratTableTests(BuiltContent content)
{
    private const string TableName = "baccarat";

    private Task<Rig> OpenTable(TestDevice device, string name, decimal wallet) =>
        Rig.OpenAsync(content, device, name, wallet, TableName, BaccaratScene.Name, "Tile_Baccarat");

    [Fact]
    public async Task A_scripted_coup_pays_banker_and_both_pairs_and_the_screen_shows_its_cards_highlights_popup_and_the_ledgers_wallet()
    {
        using var device = new TestDevice();
        await using var at = await OpenTable(device, "Kiran", 1000m);
        var game = at.Game;
        var table = at.Table;
        string round = await at.HoldBetting(t => Rig.SecondsLeft(t, 4));
        // The clock was asked under andar bahar's name on the baccarat namespace, and answered.
        Assert.Equal("/baccarat", at.Read(t => t.Link!.Namespace));

        at.Bet("100", "Area_Banker", "Own_Banker/Value", "100");
        at.Bet("50", "Area_PlayerPair", "Own_PlayerPair/Value", "50");
        at.Bet("10", "Area_Tie", "Own_Tie/Value", "10");
        Assert.Equal("160", at.Text("TotalBet"));
        Assert.Equal("840.00", at.Text("PlayerSeat/Wallet"));
        Assert.Equal(840m, game.Sandbox.Store.GetBalance(at.UserId).Total);

        // Player 3 + 3 = 6 stands on a pair; banker 2 + 2 = 4 draws a 5 and wins with 9 on a pair too.
        await at.Hook("script", ("cards", "RP_3,BP_2,BL_3,RS_2,BL_5"));
        var seen = new HashSet<string>();
        bool stopBet = false;
        game.Frame += () =>
        {
            if (game.Scene != BaccaratScene.Name) return;
            string[] names = ["Player", "Banker", "Tie"];
            for (int i = 0; i < table.highlights.Count; i++) if (table.highlights[i]!.ActiveSelf) seen.Add(names[i]);
            if (table.highlights2[0]!.ActiveSelf) seen.Add("PlayerPair");
            if (table.highlights2[1]!.ActiveSelf) seen.Add("BankerPair");
            if (table.showstop!.ActiveSelf && table.stoptext!.Value == "STOP BET") stopBet = true;
        };
        await at.Release();

        var faces = at.Read(t => new[] { t.allcards("rp_3"), t.allcards("bp_2"), t.allcards("bl_3"), t.allcards("rs_2"), t.back_card, t.allcards("bl_5") });
        at.Until(() => at.Read(t => t.cardImages.Select(i => i.Sprite).SequenceEqual(faces)), "the server's cards were not turned");
        // The player drew no third card: its place stays off the felt.
        Assert.False(at.Read(t => t.main_cards[4].ActiveSelf));
        Assert.True(at.Read(t => t.main_cards[5].ActiveSelf));
        Assert.True(stopBet);
        at.Until(() => at.Read(t => t.winLosePopup!.Shown) == 1, "no result popup");
        at.Until(() => seen.Count == 3, "not every winning highlight blinked");
        Assert.Equal(["Banker", "BankerPair", "PlayerPair"], seen.Order());

        var result = await game.HookAsync("api/baccarat/get_result", ("user_id", at.Account.Id), ("token", at.Account.Token), ("game_id", round));
        Assert.Equal(102, result.GetProperty("code").GetInt32());
        // Banker 100 x 1.95 and the player pair 50 x 12; the tie lost.
        Assert.Equal(795m, result.GetProperty("win_amount").GetDecimal());
        Assert.Equal(ResultCodes.WinLine(795m), at.Read(t => t.winLosePopup!.text!.Value));
        at.Until(() => at.Text("PlayerSeat/Wallet") == game.Sandbox.Store.GetBalance(at.UserId).Total.ToString("F2", CultureInfo.InvariantCulture), "the wallet shown is not the ledger's");
        Assert.Equal(1635m, game.Sandbox.Store.GetBalance(at.UserId).Total);
        // The strip is redrawn at the round's end with the banker's disc first.
        at.Until(() => at.Read(t => t.lastwinningimagestoshow[0].Sprite == t.lastwinningsprite[1]), "the strip was not redrawn");
        Assert.True(!game.Errors.Any(), string.Join(" | ", game.Errors));
    }

    [Fact]
    public async Task Leaving_the_table_closes_its_connection_and_nothing_of_it_runs_afterwards()
    {
        using var device = new TestDevice();
        await using var at = await OpenTable(device, "Dev", 1000m);
        var game = at.Game;
        at.Until(() => at.Read(t => t.StatesHandled > 2), "no state came");
        var state = await at.TableState();
        Assert.Equal(1, state.GetProperty("online").GetInt32());

        await at.LeaveAsync();
        Assert.True(!game.Errors.Any(), string.Join(" | ", game.Errors));
    }
}
