/*
 * Plays one scripted round of the jackpot table through the shared table rig. Betting is held open
 * while two stakes are placed and the cards are fixed, then released. Cards, highlight, popup and
 * wallet on screen are compared with the server's result and ledger, and the next round must start
 * from zero.
 */
using System.Globalization;
using Casino.Engine.Core;
using Casino.Game.Tables.CardDeal.JackpotTeenPatti;
using Casino.Game.Tables.Kit;

using Rig = Casino.EndToEnd.Tests.TimedTableRig<Casino.Game.Tables.CardDeal.JackpotTeenPatti.JPTSocketManager, Casino.Game.Tables.CardDeal.JackpotTeenPatti.jktRoot>;

namespace Casino.EndToEnd.Tests;

/// <summary>
/// The jackpot teen patti table against the sandbox's round engine over real websockets and HTTP,
/// time compressed on both sides as at red and black.
/// </summary>
[Collection(GameCollection.Name)]
public sealed class JackpotTeenPattiTableTests(BuiltContent content)
{
    private const string TableName = "jackpot";

    [Fact]
    public async Task A_scripted_pair_pays_the_pair_board_and_the_screen_shows_the_servers_totals_cards_highlight_popup_and_the_ledgers_wallet()
    {
        using var device = new TestDevice();
        await using var at = await Rig.OpenAsync(content, device, "Lata", 1000m, TableName, JackpotTeenPattiScene.Name, "Tile_JackpotTeenPatti");
        var game = at.Game;
        var table = at.Table;

        // Asks for a moment with enough betting time left and keeps the round there until Release;
        // the returned id ties the toast, the result request and the next round's check to this
        // round.
        string round = await at.HoldBetting(t => Rig.SecondsLeft(t, 4));

        at.Bet("100", "Area_Pair", "Own_Pair/Value", "100");
        at.Bet("50", "Area_Set", "Own_Set/Value", "50");
        Assert.Equal("150", game.Host.Text("TotalBet"));
        // The totals are the server's, over every player: the next states carry the stakes.
        at.Until(() => game.Host.Text("Total_Pair/Value") == "100" && game.Host.Text("Total_Set/Value") == "50", "the server's totals were not shown");
        // 1000 less the stakes of 100 and 50.
        Assert.Equal(850m, at.Ledger);

        // Two queens and a seven make a pair. The cards are set while betting is held, so they
        // apply to the round just staked on.
        await at.Hook("script", ("cards", "RP_Q,BP_Q,BL_7"));
        var seen = new HashSet<int>();
        game.Frame += () =>
        {
            // The handler stays attached after the table is left, so it must not touch the table's
            // objects in another scene.
            if (game.Scene != JackpotTeenPattiScene.Name) return;
            for (int i = 0; i < table.highlights.Count; i++) if (table.highlights[i]!.ActiveSelf) seen.Add(i);
        };
        await at.Release();

        // The table looks faces up by lower-case names. They must not be null, or card images
        // without a sprite would match them.
        var faces = at.Read(t => new[] { t.allcards("rp_q"), t.allcards("bp_q"), t.allcards("bl_7") });
        Assert.All(faces, Assert.NotNull);
        at.Until(() => at.Read(t => t.cardImages.Select(i => i.Sprite).SequenceEqual(faces)), "the server's cards were not turned");
        Assert.Contains("winning: 2 , Game Id: " + round, game.Toasts);
        at.Until(() => at.Read(t => t.winLosePopup!.Shown) == 1, "no result popup");
        // Only index 1 may ever have lit up; it belongs to the board the toast calls 2.
        Assert.Equal([1], seen);

        var result = await game.HookAsync("api/jackpot/get_result", ("user_id", at.Account.Id), ("token", at.Account.Token), ("game_id", round));
        Assert.Equal(102, result.GetProperty("code").GetInt32());
        Assert.Equal(400m, result.GetProperty("win_amount").GetDecimal());
        Assert.Equal(ResultCodes.WinLine(400m), at.Read(t => t.winLosePopup!.text!.Value));
        at.Until(() => game.Host.Text("PlayerSeat/Wallet") == at.Ledger.ToString("F2", CultureInfo.InvariantCulture), "the wallet shown is not the ledger's");
        // The pair stake of 100 brings 400 and the set stake is lost: 850 + 400 = 1250.
        Assert.Equal(1250m, at.Ledger);
        at.Until(() => at.Read(t => t.lastwinningimagestoshow[0].Value) == "PAIR", "the strip does not show the round");

        // The next round's first handled state zeroes the stakes and the totals.
        at.Until(() => at.Read(t => t.RoundId != round && t.gamestart && t.Status == "0"), "no next round", 60);
        Assert.Equal("0", game.Host.Text("Own_Pair/Value"));
        Assert.Equal("0", game.Host.Text("Total_Pair/Value"));

        await at.LeaveAsync();
        Assert.True(!game.Errors.Any(), string.Join(" | ", game.Errors));
    }
}
