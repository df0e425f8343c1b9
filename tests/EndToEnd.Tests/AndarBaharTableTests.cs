using System.Globalization;
using Casino.Engine.Core;
using Casino.Engine.Render;
using Casino.Game.Tables.CardDeal.AndarBahar;
using Casino.Game.Tables.Kit;

using Rig = Casino.EndToEnd.Tests.TimedTableRig<Casino.Game.Tables.CardDeal.AndarBahar.AndarBaharManager, Casino.Game.Tables.CardDeal.AndarBahar.RootObject>;

namespace Casino.EndToEnd.Tests;

/// <summary>
/// The andar bahar table against the sandbox's round engine over real websockets and HTTP, time
/// compressed on both sides as at red and black.
/// </summary>
[Collection(GameCollection.Name)]
public sealed class AndarBaharTableTests(BuiltContent content)
{
    private const string TableName = "ander_bahar";

    // The tile lies further down the grid than a tap without scrolling reaches.
    private Task<Rig> OpenTable(TestDevice device, string name, decimal wallet) =>
        Rig.OpenAsync(content, device, name, wallet, TableName, "AndarBahar", "Tile_AndarBahar", tileBelowTheFold: true);

    /// <summary>A deal for the joker: two cards of other ranks, then the joker's rank in another suit, so andar takes it.</summary>
    private static string[] DealFor(string joker)
    {
        string rank = joker[2..], suit = joker[..2];
        var others = new[] { "3", "7", "Q" }.Where(r => r != rank).Take(2).ToArray();
        return ["BL" + others[0], "RS" + others[1], (suit == "BP" ? "RP" : "BP") + rank];
    }

    [Fact]
    public async Task A_round_takes_bets_on_both_piles_refuses_what_the_wallet_cannot_cover_then_deals_the_servers_cards_and_pays_the_ledgers_result()
    {
        using var device = new TestDevice();
        await using var at = await OpenTable(device, "Asha", 1000m);
        var game = at.Game;
        var ab = at.Table;
        // The held round's joker is shown before any bet goes on a pile.
        string round = await at.HoldBetting(t => t.start && Rig.SecondsLeft(t, 4), ready: t => t.start);
        string joker = at.Read(t => t.GameState!.MainCard);
        Assert.Equal(at.Read(t => t.allcards(joker.ToLowerInvariant())), at.Read(t => t.maincard!.Sprite));

        // Each pile's stake counts under that pile, on the device and on the server.
        at.Bet("100", "Area_Andar", "Own_Andar/Value", "100");
        at.Bet("50", "Area_Bahar", "Own_Bahar/Value", "50");
        Assert.Equal("150", at.Text("TotalBet"));
        var totals = game.Sandbox.Store.TimedTotals(long.Parse(round, CultureInfo.InvariantCulture));
        Assert.Equal(100m, totals.GetValueOrDefault("0"));
        Assert.Equal(50m, totals.GetValueOrDefault("1"));
        Assert.Equal(850m, at.Ledger);

        // Money spent elsewhere: the server refuses with 402 and the coin leaves the table.
        Assert.True(game.Sandbox.Store.TryDebitBet(at.UserId, 800m, "elsewhere", out _));
        int toasts = game.Toasts.Count;
        game.Tap("100");
        var coin = at.Read(t =>
        {
            t.ClickedBahar();
            return t.m_DummyObjects[^1];
        });
        at.Until(() => game.Toasts.Count > toasts && at.Read(t => !t.m_DummyObjects.Contains(coin)), "the refused bet's coin stayed or no toast came");
        Assert.Contains("Insufficient balance", game.Toasts.Skip(toasts));
        Assert.Equal("50", at.Text("Own_Bahar/Value"));

        // A stake equal to the wallet is affordable on either pile; then nothing is left.
        at.Read(t =>
        {
            t.updatedata();
            return 0;
        });
        at.Until(() => at.Text("PlayerSeat/Wallet") == "50.00", "the wallet was not refreshed");
        at.Bet("50", "Area_Bahar", "Own_Bahar/Value", "100");
        Assert.Equal(0m, at.Ledger);
        toasts = game.Toasts.Count;
        at.Read(t =>
        {
            t.betamount = "50";
            t.ClickedAndar();
            return 0;
        });
        at.Until(() => game.Toasts.Count > toasts, "no refusal toast");
        Assert.Equal("Insufficient Balance", game.Toasts.Skip(toasts).Single());

        var deal = DealFor(joker);
        await at.Hook("script", ("cards", string.Join(",", deal)));
        var colours = new HashSet<ColorF>();
        game.Frame += () =>
        {
            if (game.Scene == "AndarBahar" && ab.andar.IsAlive()) colours.Add(ab.andar!.Color);
        };
        await at.Release();

        var faces = at.Read(t => deal.Select(c => t.allcards(c.ToLowerInvariant())).ToArray());
        Assert.All(faces, Assert.NotNull);
        // Each card to its place in deal order: andar's lane takes the first and third, bahar's the second.
        at.Until(() => at.Read(t => t.cardsRotateList.Count == 3 && t.cardsRotateList.Select((c, i) => c.ActiveSelf && c.Position == t.endPositions[i].Position).All(x => x)),
            "the server's cards were not dealt to their places");
        Assert.Equal(faces, at.Read(t => t.cardsRotateList.Select(c => c.GetComponent<Casino.Engine.Ui.Image>()!.Sprite).ToArray()));
        at.Until(() => at.Read(t => t.winLosePopup!.Shown) == 1, "no result popup");
        Assert.Contains(new ColorF(0, 1, 0, 1), colours);

        var result = await game.HookAsync("api/AnderBahar/get_result", ("user_id", at.Account.Id), ("token", at.Account.Token), ("game_id", round));
        // 200 staked, 190 back (andar's 100 at 1.9): a 103 with winnings, which the table shows as a win.
        Assert.Equal(103, result.GetProperty("code").GetInt32());
        Assert.Equal(190m, result.GetProperty("win_amount").GetDecimal());
        Assert.Equal(ResultCodes.WinLine(190m), at.Read(t => t.winLosePopup!.text!.Value));
        at.Until(() => at.Text("PlayerSeat/Wallet") == at.Ledger.ToString("F2", CultureInfo.InvariantCulture), "the wallet shown is not the ledger's");
        Assert.Equal(190m, at.Ledger);

        // The next round's first state clears the deal.
        at.Until(() => at.Read(t => t.RoundId != round && t.Status == "0" && t.cardsRotateList.Count == 0), "the next round kept the deal", 60);
        Assert.Equal("0", at.Text("Own_Andar/Value"));
        Assert.True(!game.Errors.Any(), string.Join(" | ", game.Errors));
    }

    [Fact]
    public async Task The_history_panel_counts_the_servers_past_rounds_and_leaving_closes_the_connection_for_good()
    {
        using var device = new TestDevice();
        await using var at = await OpenTable(device, "Neel", 1000m);
        var game = at.Game;
        at.Until(() => at.Read(t => t.StatesHandled > 2), "no state came");
        // Two rounds played out give the panel something to count.
        await at.Hook("script", ("cards", "BL3"), ("winning", "0"));
        await at.Hook("script", ("cards", "BL3,RS4"), ("winning", "1"));
        at.Until(() => at.Read(t => t.GameState!.last_winning.Count >= 2 && t.Status == "0"), "no past rounds", 90);

        game.Tap("HistoryButton");
        var history = at.Read(t => t.GameState!.History.Take(AndarBaharManager.HistoryLength).ToList());
        int andar = history.Count(h => h == "0"), bahar = history.Count(h => h == "1");
        var (andarShare, baharShare) = AndarBaharManager.HistoryShare(andar, bahar);
        Assert.True(game.Host.World.Find("HistoryPanel")!.ActiveSelf);
        Assert.Equal(andar.ToString(CultureInfo.InvariantCulture), at.Text("HistoryPanel/AndarCount"));
        Assert.Equal(bahar.ToString(CultureInfo.InvariantCulture), at.Text("HistoryPanel/BaharCount"));
        Assert.Equal(andarShare.ToString(CultureInfo.InvariantCulture) + "%", at.Text("HistoryPanel/AndarShare"));
        Assert.Equal(baharShare.ToString(CultureInfo.InvariantCulture) + "%", at.Text("HistoryPanel/BaharShare"));
        Assert.Equal(100f, andarShare + baharShare);
        game.Tap("HistoryPanel/CloseButton");

        await at.LeaveAsync();
        Assert.True(!game.Errors.Any(), string.Join(" | ", game.Errors));
    }
}
