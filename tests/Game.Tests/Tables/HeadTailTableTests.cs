/*
 * Plays rounds of the head and tail table on a headless world, with the server's ticks and states
 * scripted and its HTTP replies set by the test. A test opens a round with OpenRound, bets or ends
 * the round, then steps frames and reads labels, coins and the stored wallet. The cases are the
 * paths where the table has to undo or hold back something: a refused bet, an unknown winning side
 * and a cancel. Round builds the state payloads that they share.
 */
using Casino.Game.App.Config;
using Casino.Game.Tables.Reveal.HeadTail;

namespace Casino.Game.Tests.Tables;

public sealed class HeadTailTableTests
{
    private static TimedTableRig<HTManager> Rig(decimal wallet = 1000m) =>
        new(HeadTailScene.Build, "head_tail_timer", "head_tail_status", wallet);

    /// <summary>
    /// Bets are passed as text because the payload carries them quoted. The two bots' coins, 15050
    /// and 999, lie on either side of the limit for the "k" form, which the cancel test reads at
    /// the seats.
    /// </summary>
    private static string Round(string id, string status, string winning = "", string myHead = "0", string myTail = "0", string[]? history = null)
    {
        var past = string.Join(",", (history ?? []).Select((w, i) => $$"""{"id":"{{i}}","winning":"{{w}}"}"""));
        return $$"""
            {"code":200,"message":"ok","bot_user":[{"id":"1","name":"Aarav","coin":"15050","avatar":""},{"id":"2","name":"Priya","coin":"999","avatar":""}],
             "game_data":[{"id":"{{id}}","room_id":"1","main_card":"","winning":"{{winning}}","status":"{{status}}","time_remaining":0}],
             "game_cards":[],"online":3,"online_users":[],"my_head_bet":"{{myHead}}","my_tail_bet":"{{myTail}}","head_bet":"0","tail_bet":"0",
             "last_winning":[{{past}}]}
            """;
    }

    /// <summary>
    /// Connecting comes first, then the tick, then the open state "0"; the two steps let the table
    /// act on them before the test goes on.
    /// </summary>
    private static void OpenRound(TimedTableRig<HTManager> rig, string id)
    {
        rig.Game.OnMainThread(rig.Link.Connect);
        rig.Tick(15);
        rig.State(Round(id, "0"));
        rig.Game.Host.Step(2);
    }

    /// <summary>
    /// HTTP status, body and expected toast: two refusals by a code inside a 200 reply and one
    /// plain server failure. A null toast means that the text is not checked, only the undoing.
    /// </summary>
    public static TheoryData<int, string, string?> NotTaken => new()
    {
        { 200, """{"code":406,"message":"Betting closed for this round"}""", "Betting closed for this round" },
        { 200, """{"code":411,"message":"You are signed in on another device"}""", null },
        { 500, "oops", "Bet not placed, please try again" },
    };

    [Theory]
    [MemberData(nameof(NotTaken))]
    public async Task A_bet_not_taken_takes_back_its_coin_its_stake_and_its_total(int status, string body, string? toast)
    {
        await using var rig = Rig();
        var table = rig.Table;
        OpenRound(rig, "42");
        rig.Game.OnMainThread(table.Kit.StopBet);
        rig.Game.Host.Step(60);
        // This total is compared again after the refusal, so nothing but the refused bet may
        // change it from here on, which is why betting is stopped first.
        var total = rig.Text("Total_Head/Value");
        rig.BetReply = _ => new Net.TestReply(status, body);
        // Coin and stake are read in the same call as the click, so "100" is what the table shows
        // ahead of the server's answer. The coin just added is the last in the list.
        var (coin, shown) = rig.Game.Host.Invoke(() =>
        {
            table.PickChip(2);
            table.ClickedHead();
            return (table.m_DummyObjects[^1], table.headamount!.Value);
        });
        Assert.Equal("100", shown);
        // Both parts are needed: the reply has been handled and this very coin is gone. Coins that
        // were there before may stay.
        rig.Until(() => table.BetsInFlight == 0 && !table.m_DummyObjects.Contains(coin), "the coin stayed on the table");
        Assert.Equal("0", rig.Text("Own_Head/Value"));
        Assert.Equal(total, rig.Text("Total_Head/Value"));
        Assert.Equal(0m, table.headint);
        Assert.Equal("0", rig.Text("TotalBet"));
        Assert.Equal("1000.00", rig.Game.Prefs.GetString(PrefKeys.Wallet));
        if (toast != null) Assert.Contains(toast, rig.Game.Toasts);
    }

    [Fact]
    public async Task A_side_the_table_does_not_know_leaves_the_toss_lying_lights_nothing_and_still_asks_for_the_result()
    {
        await using var rig = Rig();
        var table = rig.Table;
        OpenRound(rig, "50");
        rig.Game.Host.Step(60);
        // Without coins on the table now, the empty list asserted at the end would prove nothing.
        Assert.True(table.m_DummyObjects.Count > 0);
        bool lit = false;
        // Looks at both lights at the end of each frame and keeps any hit in lit, so a light shown
        // for a single frame is caught too.
        rig.Game.Host.Invoke(() => rig.Game.World.AddSystem(new Watch(() => lit |= table.head!.ActiveSelf || table.tail!.ActiveSelf), Casino.Engine.Core.FramePhase.End));
        rig.State(Round("50", "1", winning: "7", history: ["7", "0"]));
        rig.Until(() => rig.Requests("/get_result") == 1, "no result was asked for");
        rig.Game.Host.Step(3 * 60);
        Assert.False(lit);
        Assert.True(table.anim!.Node.ActiveSelf);
        Assert.False(table.anim.Head);
        Assert.False(table.dummycoin!.ActiveSelf || table.dummycointail!.ActiveSelf);
        Assert.Empty(table.m_DummyObjects);
        // The strip shows the tail's picture for any value but head's.
        Assert.Equal(table.HT_Listsprites[1], table.lastwinningdata[0].Sprite);
        Assert.Equal(table.HT_Listsprites[0], table.lastwinningdata[1].Sprite);
        Assert.Empty(rig.Game.Errors);
    }

    [Fact]
    public async Task A_cancel_clears_every_coin_and_stake_and_the_seats_read_their_coins_with_k()
    {
        await using var rig = Rig();
        var table = rig.Table;
        OpenRound(rig, "60");
        Assert.Equal("15.1k", rig.Text("Seat1/UserCome/BotCoin"));
        Assert.Equal("999", rig.Text("Seat2/UserCome/BotCoin"));
        rig.Tap("Area_Tail");
        // BetsInFlight is 0 before the tap as well, so the total must also have left "0" to show
        // that the bet was taken.
        rig.Until(() => table.BetsInFlight == 0 && rig.Text("TotalBet") != "0", "the bet was not taken");
        rig.Game.Host.Step(30);
        // More than one coin means that others lie beside the one just bet, so the cancel is seen
        // to clear them as well.
        Assert.True(table.m_DummyObjects.Count > 1);
        rig.Tap("CancelButton");
        rig.Until(() => rig.Game.Toasts.Contains("Bet cancelled"), "no cancel");
        Assert.Empty(table.m_DummyObjects);
        Assert.Equal("0", rig.Text("Own_Tail/Value"));
        Assert.Equal("0", rig.Text("Total_Tail/Value"));
        Assert.Equal("0", rig.Text("TotalBet"));
        Assert.Equal(0m, table.tailint);
        Assert.Equal("1000.00", rig.Game.Prefs.GetString(PrefKeys.Wallet));
    }

    private sealed class Watch(Action each) : Casino.Engine.Core.IFrameSystem
    {
        public void Tick(Casino.Engine.Core.World world) => each();
    }
}
