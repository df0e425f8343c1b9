/*
 * Plays whole rounds of the dragon tiger table through its screen and holds what it shows against
 * the sandbox's ledger, stakes and round results. Each test opens the table through the rig, holds
 * a round in betting, taps chips and areas, scripts the outcome through a test hook, then releases
 * the round and waits for the reveal. The order matters: stakes and script have to be in place
 * before the release. Fields of the table are read through the rig, and waits step game frames
 * until a condition holds. The first test covers a tie and a refused bet, the second an unknown
 * card, the history panel and leaving.
 */
using System.Globalization;
using Casino.Engine.Core;
using Casino.Engine.Diagnostics;
using Casino.Game.Tables.Kit;
using Casino.Game.Tables.Reveal.DragonTiger;

using Rig = Casino.EndToEnd.Tests.TimedTableRig<Casino.Game.Tables.Reveal.DragonTiger.DragonTigerManager, Casino.Game.Tables.Reveal.DragonTiger.DTSocketResponse>;

namespace Casino.EndToEnd.Tests;

/// <summary>The dragon tiger table against the sandbox's round engine over real websockets and HTTP, time compressed on both sides.</summary>
[Collection(GameCollection.Name)]
public sealed class DragonTigerTableTests(BuiltContent content)
{
    private const string TableName = "dragon_tiger";

    /// <summary>
    /// The rig is told that this table's tile lies below the fold, so that it can bring the tile
    /// into reach before it taps.
    /// </summary>
    private Task<Rig> Open(TestDevice device, string player, decimal wallet) =>
        Rig.OpenAsync(content, device, player, wallet, TableName, DragonTigerScene.Name, "Tile_DragonTiger", tileBelowTheFold: true);

    /// <summary>
    /// Counts wallet replies by the text that their log line starts with. The count covers the
    /// whole capture, so a caller takes it before and after a stretch and uses the difference.
    /// </summary>
    private static int WalletRequests(MemoryLogSink lines) => lines.Lines.Count(l => l.Line.StartsWith("RES+Code", StringComparison.Ordinal));

    /// <summary>The lines the table writes from here on: the rig's capture ends with the flow that opened it.</summary>
    private sealed class TableLog : IDisposable
    {
        private readonly IDisposable _listening;

        /// <summary>
        /// Listening starts in a plain constructor, not in an async method, so the capture belongs
        /// to the test's own flow and lasts until Dispose. The Lines initializer runs before this
        /// body, so the sink already exists here.
        /// </summary>
        public TableLog() => _listening = Log.Listen(Lines);

        public MemoryLogSink Lines { get; } = new();

        /// <summary>
        /// Filtered anew at each enumeration, so a check at the end of a test sees lines written up
        /// to that moment.
        /// </summary>
        public IEnumerable<string> Errors => Lines.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Line);

        public void Dispose() => _listening.Dispose();
    }

    /// <summary>
    /// The wallet's path in numbers: 1000 less stakes of 150 and 50 leaves 800, 790 spent elsewhere
    /// leaves 10, and the tie's 450 brings it to 460.
    /// </summary>
    [Fact]
    public async Task A_round_takes_stakes_refuses_with_406_then_turns_the_servers_cards_pays_the_tie_and_refreshes_the_wallet_once()
    {
        using var device = new TestDevice();
        await using var at = await Open(device, "Asha", 1000m);
        var game = at.Game;
        var dt = at.Table;
        using var log = new TableLog();
        string round = await at.HoldBetting(t => t.gamestart);

        // Two stakes on dragon count as one 150, the tie's apart; the server took all three.
        game.Tap("100");
        game.Tap("Area_Dragon");
        game.Tap("50");
        game.Tap("Area_Dragon");
        game.Tap("Area_Tie");
        at.Until(() => at.Text("Own_Dragon/Value") == "150" && at.Text("Own_Tie/Value") == "50", "the stakes were not counted");
        Assert.Equal("200", at.Text("TotalBet"));
        var totals = game.Sandbox.Store.TimedTotals(long.Parse(round, CultureInfo.InvariantCulture));
        // The store keys stakes by side: "0" is dragon and "2" is tie. A side without a stake
        // reads as 0, so a lost bet fails the comparison instead of throwing.
        Assert.Equal((150m, 50m), (totals.GetValueOrDefault("0"), totals.GetValueOrDefault("2")));
        // Bets answered while others were on their way: the wallet is asked for after the last of them.
        at.Until(() => at.Text("PlayerSeat/Wallet") == "800.00", "the wallet shown after the stakes is not the ledger's");

        // Money spent elsewhere: the server answers 406, and its coin leaves; no stake, total or wallet moves.
        Assert.True(game.Sandbox.Store.TryDebitBet(at.UserId, 790m, "elsewhere", out _));
        // Toasts are kept for the whole run, so the count taken here lets the later check skip
        // those shown before the refusal.
        int toasts = game.Toasts.Count;
        string wallet = at.Text("PlayerSeat/Wallet");
        game.Tap("100");
        // The click and the look at the last coin share one read on the table, so the coin picked
        // is the one this bet has just added and not one thrown later by somebody else.
        var coin = at.Read(t =>
        {
            t.ClickedTiger();
            return t.m_DummyObjects[^1];
        });
        at.Until(() => game.Toasts.Count > toasts && at.Read(t => !t.m_DummyObjects.Contains(coin)), "the refused bet's coin stayed or no toast came");
        Assert.Contains("Insufficient balance", game.Toasts.Skip(toasts));
        Assert.Equal(("0", "200", wallet), (at.Text("Own_Tiger/Value"), at.Text("TotalBet"), at.Text("PlayerSeat/Wallet")));

        // Equal ranks: a tie. The server writes the cards in capitals; the faces are found lower-cased.
        await at.Hook("script", ("cards", "RP_9,BL_9"));
        // A coin belongs to the player's seat for a short while before it is removed, so a check
        // after the collection would come too late. The handler looks after each frame and latches
        // the flag; it is attached before the release so that no frame of the payout is missed.
        bool toPlayer = false;
        game.Frame += () =>
        {
            if (game.Scene == DragonTigerScene.Name && dt.userprofile.IsAlive() && dt.m_DummyObjects.Exists(c => c.IsAlive() && c.Parent == dt.userprofile)) toPlayer = true;
        };
        await at.Release();
        at.Until(() => at.Read(t => t.Reveals) == 1 && Active(at, "tieWin"), "the tie was not shown", 60);
        Assert.False(Active(at, "dragonwin") || Active(at, "tigerwin"));
        // The script said RP_9 and BL_9; the sprites must be those found under rp_9 and bl_9,
        // dragon first and tiger second.
        Assert.Equal(at.Read(t => new[] { t.allcards("rp_9"), t.allcards("bl_9") }), at.Read(t => new[] { t.DragoncardFace!.Sprite, t.TigerCardFace!.Sprite }));
        Assert.All(at.Read(t => t.finalCards.ToArray()), Assert.NotNull);
        Assert.Equal(1f, at.Read(t => t.Dragoncard!.LocalScale.X), 3);
        Assert.Contains("winning: 2 , Game Id: " + round, game.Toasts);

        // Taken before the collection, so the replies that followed the stakes do not count
        // towards the single refresh expected below.
        int requestsBefore = WalletRequests(log.Lines);
        at.Until(() => at.Read(t => t.winLosePopup!.Shown) == 1, "no result popup");
        // Asks the server for the same round's result, so the popup's text is compared with the
        // amount the server reports.
        var result = await game.HookAsync("api/DragonTiger/get_result", ("user_id", at.Account.Id), ("token", at.Account.Token), ("game_id", round));
        Assert.Equal((102, 450m), (result.GetProperty("code").GetInt32(), result.GetProperty("win_amount").GetDecimal()));
        Assert.Equal(ResultCodes.WinLine(450m), at.Read(t => t.winLosePopup!.text!.Value));

        // Every coin to a seat (the player's too), then one wallet request for the whole collection.
        at.Until(() => at.Read(t => t.Collections == 1 && t.m_DummyObjects.Count == 0), "the coins were not collected");
        // The 10 left after the spending elsewhere plus the 450 won; the refused 100 must not
        // appear in the sum.
        decimal ledger = game.Sandbox.Store.GetBalance(at.UserId).Total;
        Assert.Equal(10m + 450m, ledger);
        at.Until(() => at.Text("PlayerSeat/Wallet") == ledger.ToString("F2", CultureInfo.InvariantCulture), "the wallet shown is not the ledger's");
        // One more second gives a surplus refresh time to show up before the count is checked,
        // both by the table's own counter and by the logged replies.
        game.StepSeconds(1);
        Assert.Equal(1, at.Read(t => t.WalletRefreshes));
        Assert.Equal(1, WalletRequests(log.Lines) - requestsBefore);
        Assert.True(toPlayer, "no coin went to the player's seat");

        // The cards turn back to their backs, and the next round starts from nothing.
        at.Until(() => at.Read(t => t.DragoncardFace!.Sprite == t.backcard && t.TigerCardFace!.Sprite == t.backcard && t.Dragoncard!.LocalScale.X > 0.999f), "the cards were not turned back");
        // A new id alone is not enough: status "0" says that the new round is open for bets, which
        // is when the stakes must read zero.
        at.Until(() => at.Read(t => t.RoundId != round && t.Status == "0"), "no next round", 60);
        Assert.Equal(("0", "0", "0"), (at.Text("Own_Dragon/Value"), at.Text("Own_Tie/Value"), at.Text("TotalBet")));
        Assert.Equal(1, at.Read(t => t.Reveals));
        // Both captures are checked, since the game's covers the opening and the local one the
        // play that follows.
        Assert.True(!game.Errors.Concat(log.Errors).Any(), string.Join(" | ", game.Errors.Concat(log.Errors)));
    }

    /// <summary>
    /// Stakes 50 on the tie and scripts a win for tiger, so the stake is lost, yet the coin must
    /// still travel to the player's seat.
    /// </summary>
    [Fact]
    public async Task An_unknown_card_keeps_its_back_the_history_shares_count_the_results_there_are_and_leaving_closes_the_connection()
    {
        using var device = new TestDevice();
        await using var at = await Open(device, "Neel", 1000m);
        var game = at.Game;
        var dt = at.Table;
        using var log = new TableLog();
        string round = await at.HoldBetting(t => t.gamestart);

        // A stake on the tie alone still brings the player's seat its coins back.
        game.Tap("50");
        game.Tap("Area_Tie");
        at.Until(() => at.Text("Own_Tie/Value") == "50", "the stake was not counted");
        await at.Hook("script", ("cards", "XX_K,BL_Q"), ("winning", "1"));
        bool toPlayer = false;
        game.Frame += () =>
        {
            if (game.Scene == DragonTigerScene.Name && dt.userprofile.IsAlive() && dt.m_DummyObjects.Exists(c => c.IsAlive() && c.Parent == dt.userprofile)) toPlayer = true;
        };
        await at.Release();
        at.Until(() => at.Read(t => t.Reveals) == 1 && Active(at, "tigerwin"), "tiger's win was not shown", 60);
        // XX_K matches no face, so dragon keeps the back while tiger's known card turns as usual.
        // The miss must be logged, but below error level, because the test ends by requiring that
        // there are no errors.
        Assert.Equal(at.Read(t => new[] { t.backcard, t.allcards("bl_q") }), at.Read(t => new[] { t.DragoncardFace!.Sprite, t.TigerCardFace!.Sprite }));
        Assert.Contains(log.Lines.Lines, l => l.Line.EndsWith("Card not found: xx_k", StringComparison.Ordinal));
        at.Until(() => at.Read(t => t.winLosePopup!.Shown) == 1, "no result popup");
        Assert.Equal(ResultCodes.LossLine(50m), at.Read(t => t.winLosePopup!.text!.Value));
        at.Until(() => at.Read(t => t.Collections == 1 && t.m_DummyObjects.Count == 0), "the coins were not collected");
        Assert.True(toPlayer, "the tie's stake sent no coin to the player's seat");

        // The sandbox is new: fewer than 20 results, and the shares are of those.
        at.Until(() => at.Read(t => t.RoundId != round && t.Status == "0"), "no next round", 60);
        game.Tap("HistoryButton");
        // Copied to a list in one read, so the counts below all rest on the same history even if
        // another result arrives.
        var history = at.Read(t => t.GameState!.History.ToList());
        // At least one result is needed, as the shares divide by the count; under 20 makes sure
        // that the divisor is the real count and not a fixed 20.
        Assert.InRange(history.Count, 1, 19);
        int dragon = history.Count(h => h == "0"), tiger = history.Count(h => h == "1"), tie = history.Count(h => h == "2");
        Assert.Equal(history.Count, dragon + tiger + tie);
        Assert.True(game.Host.World.Find("HistoryPanel")!.ActiveSelf);
        Assert.Equal(tiger.ToString(CultureInfo.InvariantCulture), at.Text("HistoryPanel/TIGERCount"));
        // The plain ratio as a percentage: 1 of 4 results gives 25. Dragon and tie are held to it,
        // while tiger is held to the value from HistoryShare.
        string Share(int n) => DragonTigerManager.ShareText(n / (float)history.Count * 100f);
        Assert.Equal((Share(dragon), Share(tie)), (at.Text("HistoryPanel/DRAGONShare"), at.Text("HistoryPanel/TIEShare")));
        Assert.Equal(DragonTigerManager.ShareText(DragonTigerManager.HistoryShare(dragon, tiger, tie).Tiger), at.Text("HistoryPanel/TIGERShare"));
        Assert.Equal(history.Count, at.Read(t => t.lastwinningpredictionimagestoshow.Count(i => i.Node.ActiveSelf)));
        game.Tap("HistoryPanel/CloseButton");

        game.Tap("BackButton");
        game.WaitForScene("HomePage");
        // The table object can still be read after its scene has closed, so its counter is noted
        // here and must stand still from now on.
        long handled = dt.StatesHandled;
        System.Text.Json.JsonElement state = default;
        // The server notices the closed socket in its own time, so it is asked up to 100 times
        // with 0.1 s of game time between, about 10 s in all. The assert after the loop fails if
        // the player is still online by then.
        for (int i = 0; i < 100; i++)
        {
            state = await at.TableState();
            if (state.GetProperty("online").GetInt32() == 0) break;
            game.StepSeconds(0.1f);
        }
        Assert.Equal(0, state.GetProperty("online").GetInt32());
        game.StepSeconds(1);
        Assert.Equal(handled, dt.StatesHandled);
        Assert.True(dt.IsDestroyed);
        Assert.True(!game.Errors.Concat(log.Errors).Any(), string.Join(" | ", game.Errors.Concat(log.Errors)));
    }

    /// <summary>
    /// A node that is not found counts as inactive, since the pattern does not match null.
    /// </summary>
    private static bool Active(Rig at, string name) => at.Game.Host.Invoke(() => at.Game.Host.World.Find(name) is { ActiveInHierarchy: true });
}
