using System.Globalization;
using Casino.Engine.Core;
using Casino.Game.Screens;
using Casino.Game.Tables.CardDeal.AndarBaharPlus;
using Casino.Sandbox;

using Rig = Casino.EndToEnd.Tests.TimedTableRig<Casino.Game.Tables.CardDeal.AndarBaharPlus.AndarBaharPlusManager, Casino.Game.Tables.CardDeal.AndarBaharPlus.Root>;

namespace Casino.EndToEnd.Tests;

/// <summary>The andar bahar plus table against the sandbox over real websockets and HTTP, time compressed on both sides.</summary>
[Collection(GameCollection.Name)]
public sealed class AndarBaharPlusTableTests(BuiltContent content)
{
    private const string TableName = "ander_bahar_plus";

    [Fact]
    public async Task A_round_takes_bets_on_a_pile_and_side_bets_then_shows_the_servers_cards_and_result_and_leaving_closes_the_link()
    {
        using var device = new TestDevice();
        // No tile names this table: the rig opens it by its address, through a tile's loader as a tile would.
        await using var at = await Rig.OpenAsync(content, device, "Mira", 1000m, TableName, "AndarBaharPlus", tile: null);
        var game = at.Game;
        var abp = at.Table;
        long userId = at.UserId;
        var account = at.Account;
        T Read<T>(Func<AndarBaharPlusManager, T> read) => at.Read(read);
        void Until(Func<bool> condition, string what, float seconds = 30)
        {
            if (game.RunUntil(condition, seconds)) return;
            Assert.Fail(what + "; round " + Read(t => t.RoundId) + " status " + Read(t => t.Status) + " clock " + Read(t => t.timer_text!.Value) + " reveals " + Read(t => t.Reveals)
                + " ledger " + game.Sandbox.Store.GetBalance(userId).Total + " wallet " + game.Host.Text("Wallet"));
        }
        async Task Hook(string path, params (string, string)[] fields) => await at.Hook(path, fields);

        // Early in a window, so that the hold usually lands in it; the rig waits for the held round either way.
        string round = await at.HoldBetting(t => Rig.SecondsLeft(t, 8));
        Assert.False(game.Host.IsVisible("WaitCover"));

        (string Chip, string Button)[] bets = [("100", "bahar-btn"), ("50", "heart"), ("10", "spade")];
        foreach (var (chip, button) in bets)
        {
            game.Tap("Chips/" + chip);
            game.Tap("Board/" + button);
        }
        Until(() => game.Sandbox.Store.GetBalance(userId).Total == 840m && game.Host.Text("Wallet") == "840.00", "the bets were not all placed");
        var totals = game.Sandbox.Store.TimedTotals(long.Parse(round, CultureInfo.InvariantCulture));
        Assert.Equal((100m, 50m, 10m), (totals.GetValueOrDefault("1"), totals.GetValueOrDefault("17"), totals.GetValueOrDefault("18")));
        Assert.Equal(3, Read(t => t.m_DummyObjects.Count));

        // Black ten shown; andar's red four and bahar's red ten: neither has its colour, the higher rank wins.
        await Hook("script", ("main_card", "BL10"), ("cards", "RS4,RP10"));
        var blinked = new HashSet<string>();
        bool covered = false;
        game.Frame += () =>
        {
            if (game.Scene != "AndarBaharPlus") return;
            // After the result the cover comes over the table, unless the next round has opened by then.
            if (blinked.Count > 0 && (abp.showwaitanim!.ActiveSelf || (abp.StartGame && abp.RoundId != round))) covered = true;
            foreach (var h in abp.m_AllHightlights) if (h.ActiveSelf) blinked.Add(h.Name);
            foreach (var c in abp.highlight_card) if (c.Node.GetChild(0).ActiveSelf) blinked.Add("card " + c.Node.Name);
        };
        await at.Release();
        Until(() => game.Toasts.Any(t => t.StartsWith("congratulation", StringComparison.Ordinal)), "no result toast", 60);

        var result = await game.HookAsync("api/AnderBaharPlus/get_result", ("user_id", account.Id), ("token", account.Token), ("game_id", round));
        Assert.Equal(102, result.GetProperty("code").GetInt32());
        decimal won = result.GetProperty("win_amount").GetDecimal();
        Assert.Equal(400m, won);
        Assert.Contains("congratulation!! You Won 400", game.Toasts);
        Assert.Equal(new[] { "8tok", "bahar-btn", "card 10", "heart", "red-cards" }, blinked.Order(StringComparer.Ordinal));
        Assert.Equal(Read(t => new[] { t.all_cards("bl10"), t.all_cards("rs4"), t.all_cards("rp10") }),
            Read(t => new[] { t.middle_card!.cards[1].Sprite, t.andar_animate_card!.cards[1].Sprite, t.bahar_animate_card!.cards[1].Sprite }));
        Until(() => game.Host.Text("Wallet") == "1240.00", "the wallet shown is not the ledger's");
        Assert.Equal(1240m, game.Sandbox.Store.GetBalance(userId).Total);
        Assert.True(covered);

        await at.LeaveAsync();
        Assert.True(!game.Errors.Any(), string.Join(" | ", game.Errors));
    }
}
