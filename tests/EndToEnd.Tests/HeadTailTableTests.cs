/*
 * Plays the head and tail table through its screen and compares it with the sandbox's stakes,
 * results and ledger. The table shows a stake before the server has answered, so the tests look at
 * it both at the moment of the click and after the reply. One test follows a refused bet and then
 * a toss to its payout; the other replaces the connection in mid-round and then leaves the table.
 * Both hold the round in betting first, so that it cannot close while stakes are placed, and read
 * the table's fields through the rig.
 */
using System.Globalization;
using Casino.Engine.Core;
using Casino.Game.Tables.Kit;
using Casino.Game.Tables.Reveal.HeadTail;

namespace Casino.EndToEnd.Tests;

/// <summary>
/// The head and tail table against the sandbox's round engine over real websockets and HTTP, time
/// compressed on both sides: its optimistic coin, the server's stakes on every socket, the toss.
/// </summary>
[Collection(GameCollection.Name)]
public sealed class HeadTailTableTests(BuiltContent content)
{
    private const string TableName = "head_tail";

    private Task<TimedTableRig<HTManager, HTRootObject>> Open(TestDevice device, string player, decimal wallet) =>
        TimedTableRig<HTManager, HTRootObject>.OpenAsync(content, device, player, wallet, TableName, HeadTailScene.Name, tile: null);

    /// <summary>
    /// Places one chip and waits until the server has answered. The text alone would not do,
    /// because it changes at the click; no bets in flight means that the reply is in as well. The
    /// expected text is the area's total stake after this chip, not the chip's own value.
    /// </summary>
    private static void Bet(TimedTableRig<HTManager, HTRootObject> at, string chip, string area, string own, string expected)
    {
        at.Game.Tap(chip);
        at.Game.Tap(area);
        at.Until(() => at.Read(t => t.BetsInFlight == 0) && at.Text(own) == expected, "the stake on " + area + " was not counted");
    }

    /// <summary>
    /// The ledger in numbers: 1000 less 150 staked is 850, 800 spent elsewhere leaves 50, the
    /// refused 100 takes nothing, and the win of 200 ends at 250.
    /// </summary>
    [Fact]
    public async Task A_refused_bet_leaves_nothing_behind_and_the_toss_lands_on_the_servers_side_with_the_ledgers_result()
    {
        using var device = new TestDevice();
        await using var at = await Open(device, "Asha", 1000m);
        var game = at.Game;
        var round = await at.HoldBetting(t => t.gamestart);
        // A function and not a value, so each use asks the store for the balance of that moment.
        decimal Ledger() => game.Sandbox.Store.GetBalance(at.UserId).Total;

        Bet(at, "100", "Area_Head", "Own_Head/Value", "100");
        Bet(at, "50", "Area_Tail", "Own_Tail/Value", "50");
        Assert.Equal("150", at.Text("TotalBet"));
        var totals = game.Sandbox.Store.TimedTotals(long.Parse(round, CultureInfo.InvariantCulture));
        // The store keys head as "0" and tail as "1", the same numbers that the script and the bet
        // hook take.
        Assert.Equal(100m, totals.GetValueOrDefault("0"));
        Assert.Equal(50m, totals.GetValueOrDefault("1"));
        Assert.Equal(850m, Ledger());

        // The bots stop throwing, so the area totals change only by the player's own coin.
        at.Read(t =>
        {
            t.Kit.StopBet();
            return 0;
        });
        // Coins already thrown get a second to settle before the area total and the coin count are
        // noted, as both are compared exactly after the refusal.
        game.StepSeconds(1);
        string headTotal = at.Text("Total_Head/Value");
        int coins = at.Read(t => t.m_DummyObjects.Count);

        // Money spent elsewhere: the device still thinks it can pay, the server refuses with 406.
        Assert.True(game.Sandbox.Store.TryDebitBet(at.UserId, 800m, "elsewhere", out _));
        int toasts = game.Toasts.Count;
        game.Tap("100");
        // Click and readings happen in one read on the table, so no frame can bring the server's
        // refusal in between. The values are therefore the optimistic ones: 100 already staked
        // plus the new 100.
        var (coin, shownOwn, shownTotal) = at.Read(t =>
        {
            t.ClickedHead();
            return (t.m_DummyObjects[^1], t.headamount!.Value, t.m_colidertext[0].Value);
        });
        // Shown at once, before any reply...
        Assert.Equal("200", shownOwn);
        Assert.Equal((long.Parse(headTotal, CultureInfo.InvariantCulture) + 100).ToString(CultureInfo.InvariantCulture), shownTotal);
        // ... and all of it gone with the refusal.
        at.Until(() => game.Toasts.Count > toasts && at.Read(t => t.BetsInFlight == 0 && !t.m_DummyObjects.Contains(coin)), "the refused bet's coin stayed or no toast came");
        Assert.Contains("Insufficient balance", game.Toasts.Skip(toasts));
        Assert.Equal("100", at.Text("Own_Head/Value"));
        Assert.Equal(headTotal, at.Text("Total_Head/Value"));
        // The number behind the label has to go back too, or the next stake would be added to a
        // wrong sum.
        Assert.Equal(100m, at.Read(t => t.headint));
        Assert.Equal("150", at.Text("TotalBet"));
        Assert.Equal(coins, at.Read(t => t.m_DummyObjects.Count));

        await at.Hook("script", ("winning", "0"));
        await at.Release();
        // The toss is caught while it runs; the checks after it wait for the head side to light
        // up, when the animated coin is hidden and the still one showing head has taken its place.
        at.Until(() => at.Read(t => t.anim!.Tossing), "the coin was not tossed", 60);
        Assert.Equal("winning: 0 , Game Id: " + round, game.Toasts[^1]);
        at.Until(() => at.Read(t => t.head!.ActiveSelf), "the head side did not light up");
        Assert.True(at.Read(t => t.anim!.Head && t.anim.ShowsHead && !t.anim.Tossing && !t.anim.Node.ActiveSelf));
        Assert.True(at.Read(t => t.dummycoin!.ActiveSelf && !t.dummycointail!.ActiveSelf && !t.tail!.ActiveSelf));

        at.Until(() => at.Read(t => t.winLosePopup!.Shown) == 1, "no result popup");
        var result = await game.HookAsync("api/HeadTail/get_result", ("user_id", at.Account.Id), ("token", at.Account.Token), ("game_id", round));
        // 150 staked, head's 100 back twice.
        Assert.Equal(102, result.GetProperty("code").GetInt32());
        Assert.Equal(200m, result.GetProperty("win_amount").GetDecimal());
        Assert.Equal(ResultCodes.WinLine(200m), at.Read(t => t.winLosePopup!.text!.Value));
        // A refused bet that had been charged, or a second payout, would show here as a different
        // balance.
        Assert.Equal(250m, Ledger());
        at.Until(() => at.Text("PlayerSeat/Wallet") == Ledger().ToString("F2", CultureInfo.InvariantCulture), "the wallet shown is not the ledger's");

        // The round's end zeroes the stakes and asks for the clock again; the strip starts with the toss.
        at.Until(() => at.Read(t => t.TotalBet == 0 && !t.GameEnded), "the round did not end");
        Assert.Equal("0", at.Text("Own_Head/Value"));
        // The strip is read once the next round is open; its first place must then hold the head
        // sprite, index 0, for the side just tossed.
        at.Until(() => at.Read(t => t.RoundId != round && t.Status == "0"), "no next round", 60);
        Assert.Equal(at.Read(t => t.HT_Listsprites[0]), at.Read(t => t.lastwinningdata[0].Sprite));
        Assert.True(!game.Errors.Any(), string.Join(" | ", game.Errors));
    }

    /// <summary>
    /// The stakes after the resume can come from the server alone: 100 on head was placed on this
    /// device, 50 on tail was not, and together they must read 150.
    /// </summary>
    [Fact]
    public async Task After_a_resume_the_table_shows_the_servers_stakes_without_its_old_coins_and_leaving_closes_the_connection()
    {
        using var device = new TestDevice();
        await using var at = await Open(device, "Ravi", 1000m);
        var game = at.Game;
        var round = await at.HoldBetting(t => t.gamestart);
        Bet(at, "100", "Area_Head", "Own_Head/Value", "100");
        // Kept as a list of the coin objects lying on head, so that these very coins can be looked
        // for after the resume. The table's whole list need not be empty then, as new coins may
        // have been thrown.
        var mine = at.Read(t => t.m_DummyObjects.Where(c => c.Parent == t.m_ColliderList[0]).ToList());
        var before = at.Read(t => t.Link);

        // While the app is away the player stakes on tail from elsewhere; the device knows nothing of it.
        var away = await game.HookAsync("api/HeadTail/place_bet", ("user_id", at.Account.Id), ("token", at.Account.Token), ("game_id", round), ("bet", "1"), ("amount", "50"));
        Assert.Equal(200, away.GetProperty("code").GetInt32());
        game.Host.Invoke(game.Lifecycle.RaiseResumed);
        // Read straight after the resume with no frame stepped, so the table must replace its link
        // during the event itself and close the old one.
        var after = at.Read(t => t.Link);
        Assert.NotSame(before, after);
        Assert.False(before!.IsConnected);

        // The new connection's first betting state: the coins cleared, the stakes the server's for this player.
        at.Until(() => at.Read(t => !t.reconnected && t.Link!.IsConnected), "no betting state after the resume");
        // The wait is on tail, the stake this device never placed; once it shows, the server's
        // state has been applied and the rest can be checked without waiting.
        at.Until(() => at.Text("Own_Tail/Value") == "50", "the tail stake was not restored from the server");
        Assert.Equal("100", at.Text("Own_Head/Value"));
        Assert.Equal("150", at.Text("TotalBet"));
        Assert.Equal(150m, at.Read(t => t.headint + t.tailint));
        Assert.True(at.Read(t => mine.TrueForAll(c => !t.m_DummyObjects.Contains(c))));

        game.Tap("BackButton");
        game.WaitForScene("HomePage");
        long handled = at.Table.StatesHandled;
        System.Text.Json.JsonElement state = default;
        // Steps the game between questions so that closing can proceed, for at most 100 rounds of
        // 0.1 s; the assert below decides if that was enough.
        for (int i = 0; i < 100; i++)
        {
            state = await at.TableState();
            if (state.GetProperty("online").GetInt32() == 0) break;
            game.StepSeconds(0.1f);
        }
        Assert.Equal(0, state.GetProperty("online").GetInt32());
        // Another second with the connection gone: a state still handled by the closed table would
        // raise its counter.
        game.StepSeconds(1);
        Assert.Equal(handled, at.Table.StatesHandled);
        Assert.True(at.Table.IsDestroyed);
        Assert.True(!game.Errors.Any(), string.Join(" | ", game.Errors));
    }
}
