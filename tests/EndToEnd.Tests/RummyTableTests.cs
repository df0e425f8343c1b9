using System.Globalization;
using System.Numerics;
using Casino.Engine.Core;
using Casino.Engine.Hosts;
using Casino.Engine.Net;
using Casino.Engine.Platform;
using Casino.Game.Rummy.Hand;
using Casino.Game.Rummy.Table;
using Casino.Sandbox.CardTables;

namespace Casino.EndToEnd.Tests;

/// <summary>A rummy table scene in a running game: its session, hand and parts, and the moves a player makes.</summary>
internal sealed class RummyAtTable(GameUnderTest game, string userId)
{
    public GameUnderTest Game => game;
    public string UserId => userId;
    public RummyTableSession Session => game.Host.Require("Manager/Session").GetComponent<RummyTableSession>()!;
    public RummyTableParts Parts => Session.Parts!;
    public RummyHand Hand => Parts.Hand.Hand;

    public void Until(Func<bool> condition, string what, float seconds = 40) =>
        Assert.True(game.RunUntil(condition, seconds), what + "; " + Describe());

    public string Describe()
    {
        var s = Session.State;
        return $"state {s?.game_status} chaal {s?.chaal} game {s?.active_game_id}; cards {Hand.spawnedCards.Count}; fetches {Session.FetchesSent} drawn {Session.StatesDrawn}; errors: "
            + string.Join(" | ", game.Errors) + "; last: " + string.Join(" | ", game.Lines.Lines.TakeLast(8).Select(l => l.Line));
    }

    public Vector2 Canvas(Node worldNode) => Parts.Hand.Camera.WorldToCanvas(new Vector2(worldNode.LocalPosition.X, worldNode.LocalPosition.Y));

    public string Countdown => Parts.countdownText.Value;

    public bool MyTurn => Hand.canplay && Hand.ischaal && Hand.getcard && Session.State?.chaal == userId;

    /// <summary>Waits for the turn, taps the closed deck and waits for the 14th card.</summary>
    public Node DrawFromDeck()
    {
        Until(() => MyTurn, "the player's turn never came");
        game.Host.TapAt(Canvas(Hand.placeholder));
        Until(() => Hand.spawnedCards.Count == 14 && Hand.drawnard != null, "no card was drawn");
        game.StepSeconds(0.7f);
        return Hand.drawnard!;
    }

    /// <summary>Selects the named cards and presses the group button: they become a group of their own.</summary>
    public void Group(params string[] names)
    {
        foreach (var name in names)
        {
            game.Host.TapAt(HeadlessHost.CenterOf(Hand.spawnedCards.Single(c => c.GetComponent<Card>()!.name == name)));
            game.Host.Step(2);
        }
        Until(() => Parts.Hand.GroupButton.Node.ActiveSelf, "the group button did not show");
        game.Host.Tap("HandUi/GroupButton");
        game.StepSeconds(0.3f);
    }

    /// <summary>The groups as the player sees them, by the cards' own names.</summary>
    public string Groups => string.Join(" | ", Hand.lists.Where(g => g.Count > 0)
        .Select(g => string.Join(" ", g.Select(c => c.GetComponent<Card>()!.name))));

    /// <summary>Arranges the valid deal into its four melds.</summary>
    public void ArrangeValidHand()
    {
        // the group button makes a sixth group at most: empty two suits first
        Group("rs_k", "bp_k", "rs_9", "bp_9");
        Group("bl_5", "bl_6", "jkr1");
        Group("rp_k", "bl_k", "rs_k", "bp_k");
        Group("bl_9", "rs_9", "bp_9");
        Assert.True(Hand.lists.Count(g => g.Count > 0) == 4, Groups);
        Hand.CheckAfterEveryMove();
        Assert.True(Hand.isvaliddeclare() && Hand.numofmatchcards == 13, "the arranged hand is not valid: " + Groups);
    }

    public void DragTo(Node card, Node target) => game.Host.DragBetween(HeadlessHost.CenterOf(card), Canvas(target));
}

/// <summary>
/// The rummy tables end to end: the client chooses a table from the list, joins the sandbox's
/// table with its bot, plays turns, declares, and sees the result as the server scored it.
/// </summary>
[Collection(GameCollection.Name)]
public sealed class RummyTableTests(BuiltContent content)
{
    // two pure sequences (one with the wild RS_4's printed joker stand-in) and two sets
    private const string ValidHand = "RP_A,RP_2,RP_3,BL_5,BL_6,JKR1,RS_9,BL_9,BP_9,RP_K,BL_K,RS_K,BP_K";
    private const string InvalidHand = "RP_A,RP_5,RP_9,BL_2,BL_7,BL_Q,RS_3,RS_8,RS_J,BP_4,BP_6,BP_10,BP_K";

    private static CardTableTiming Fast(int turnSeconds = 400) => new()
    {
        Second = TimeSpan.FromMilliseconds(50),
        TurnSeconds = turnSeconds,
        BotJoinSeconds = 1,
        StartSeconds = 2,
        // a bot's turn outlasts the second its seat's bar waits before it shows
        BotThinkMin = 40,
        BotThinkMax = 50,
        NextGameSeconds = 1000,
    };

    private static void AssertNoErrors(GameUnderTest game) => Assert.True(!game.Errors.Any(), string.Join(" | ", game.Errors));

    private static string Money(decimal d) => d.ToString("F2", CultureInfo.InvariantCulture);

    [Fact]
    public async Task A_point_table_from_the_list_deals_plays_with_its_bot_and_a_valid_declaration_wins_with_the_ledgers_wallet()
    {
        using var device = new TestDevice();
        var account = await HomeScreenTests.SeedAccount(content, device, "Asha", 500m);
        await using var game = await GameUnderTest.StartAsync(content, device, o => o.CardTables = Fast());
        game.WaitForHome();
        await game.HookAsync("test/rummy/deal", ("user_id", account.Id), ("cards", ValidHand), ("joker", "RS_4"));

        game.Tap("Tile_PointRummy");
        game.WaitForScene("PointTable", 40);
        Assert.True(game.RunUntil(() => game.Host.World.Scenes.Current.Name == "PointTable" && game.Host.IsVisible("Tables/Viewport/Content/Row_1/PlayButton")), "no point rows");
        game.Tap("Tables/Viewport/Content/Row_1/PlayButton");
        game.WaitForScene("Rummy_13", 40);
        var at = new RummyAtTable(game, account.Id);

        // the hand is dealt: 13 cards and the wild card
        at.Until(() => at.Hand.canplay && at.Hand.spawnedCards.Count == 13, "the hand was not dealt");
        Assert.Equal(ValidHand.ToLowerInvariant().Split(',').Order(), at.Hand.spawnedCards.Select(c => c.GetComponent<Card>()!.name).Order());
        Assert.Equal("rs_4", at.Hand.wildcardname);
        Assert.True(at.Hand.wildcard.IsAlive());
        // two players sit: the player in his own seat, the bot opposite, the other chairs hidden
        Assert.Equal("Asha", at.Parts.profiles[0].Name.Value);
        Assert.True(at.Parts.profiles[1].Occupied.ActiveSelf);
        Assert.False(at.Parts.profiles[2].Root.ActiveSelf);
        var bot = at.Parts.profiles[1];
        at.ArrangeValidHand();

        // a turn: draw from the closed deck, discard the drawn card to the open pile
        var drawn = at.DrawFromDeck();
        var drawnName = drawn.GetComponent<Card>()!.name;
        // the own bar shows the server's clock once the first turn's wait is over
        at.Until(() => at.Parts.profiles[0].Timer.Showing, "the own turn bar never showed");
        var first = at.Parts.profiles[0].Timer.timertext!.Value;
        at.Until(() => at.Parts.profiles[0].Timer.timertext!.Value != first, "the own turn clock did not move");
        at.DragTo(drawn, at.Hand.discardholder);
        at.Until(() => at.Hand.spawnedCards.Count == 13 && at.Session.cardsdropped.Count > 0 && at.Session.cardsdropped[^1] == drawnName.ToUpperInvariant(), "the discard was not taken");

        // the bot plays its turn: its bar moves, and a card flies back from its seat when it ends
        at.Until(() => at.Session.State?.chaal != account.Id, "the bot never got the turn");
        at.Until(() => bot.Timer.FlyBacks > 0 && at.MyTurn, "the bot's turn did not end with its card back on the pile");
        Assert.False(bot.Timer.Showing);

        // the next turn: draw, put the drawn card on the finish desk and declare
        drawn = at.DrawFromDeck();
        at.DragTo(drawn, at.Hand.finishholder);
        at.Until(() => at.Hand.declaredialogue!.ActiveSelf, "the finish dialog did not open");
        game.Host.TapAt(HeadlessHost.CenterOf(at.Parts.Hand.FinishYes.Node));
        at.Until(() => at.Session.RoundEndsDrawn == 1 && at.Parts.panel.ActiveSelf, "the round end was not drawn");
        Assert.True(at.Session.declared);

        var rows = at.Session.ResultRows;
        Assert.Equal(2, rows.Count);
        var mine = rows.Single(r => r.Name.Value == "Asha");
        var theirs = rows.Single(r => r.Name.Value != "Asha");
        var end = at.Session.gameDataListFinal[^1];
        Assert.True(RummyTableSession.Winner == mine.Label.Value, $"winner {end.winner_user_id}, users " + string.Join(", ", end.game_users.Select(u => $"{u.user_id}:{u.packed}:{u.result}")) + ", cards " + string.Join(", ", end.game_users_cards.Select(u => u.user?.user_id)));
        Assert.Equal(RummyTableSession.Looser, theirs.Label.Value);
        Assert.Equal("0", mine.Score.Value);
        var botPoints = int.Parse(theirs.Score.Value, CultureInfo.InvariantCulture);
        Assert.InRange(botPoints, 1, 80);
        Assert.Equal(botPoints * 0.10m, decimal.Parse(mine.Win.Value, CultureInfo.InvariantCulture));
        // the winner's cards show in four groups with three gaps
        Assert.Equal(16, mine.Slots.Count(s => s.Node.ActiveSelf));
        Assert.Equal(13, mine.Slots.Count(s => s.Node.ActiveSelf && s.Enabled));
        Assert.NotNull(at.Parts.PanelWildCard.Sprite);
        Assert.True(at.Parts.CountdownArea.ActiveSelf);

        var ledger = game.Sandbox.Store.GetBalance(long.Parse(account.Id, CultureInfo.InvariantCulture)).Total;
        Assert.Equal(500m + botPoints * 0.10m, ledger);
        at.Until(() => at.Parts.profiles[0].Wallet.Value == Money(ledger), "the own seat does not show the ledger's wallet");

        // a repeated round-end state draws the result once
        game.Host.Invoke(() => at.Session.OnTriggerResponse(RummyTableSession.CallStatus));
        at.Until(() => at.Session.FetchesSent == at.Session.StatesDrawn, "the extra fetch never landed");
        Assert.Equal(1, at.Session.RoundEndsDrawn);

        // leaving: "leave-table", home, and the connection closed
        var socket = at.Session.Manager!;
        game.Tap("ResultPanel/Frame/LeaveTable");
        game.WaitForScene("HomePage", 40);
        game.Host.Step(2);
        Assert.Equal(SocketState.Closed, socket.State);
        AssertNoErrors(game);
    }
    private const string BotId = "2000000001";
    private const string BotValidHand = "RS_A,RS_2,RS_3,BP_5,BP_6,JKR2,RP_8,BL_8,RS_8,RP_Q,BL_Q,RS_Q,BP_Q";

    /// <summary>Opens a table from its list's first row and waits for the dealt hand.</summary>
    private static RummyAtTable OpenFromList(GameUnderTest game, string list, string scene, string userId)
    {
        game.Host.Invoke(() => Pelk.SceneLoader.Instance!.LoadDynamicScene(list));
        game.WaitForScene(list, 40);
        Assert.True(game.RunUntil(() => game.Host.IsVisible("Tables/Viewport/Content/Row_1/PlayButton"), 30), "no rows on " + list);
        game.Tap("Tables/Viewport/Content/Row_1/PlayButton");
        game.WaitForScene(scene, 40);
        var at = new RummyAtTable(game, userId);
        at.Until(() => at.Hand.canplay && at.Hand.spawnedCards.Count == 13, "the hand was not dealt");
        return at;
    }

    /// <summary>Plays the player's turns by drawing and letting the drawn card go, until the round's result is drawn.</summary>
    private static void DiscardUntilRoundEnd(RummyAtTable at, int roundEnds, Action<RummyAtTable>? firstTurn = null)
    {
        bool first = true;
        at.Until(() =>
        {
            if (at.Session.RoundEndsDrawn >= roundEnds) return true;
            if (!at.MyTurn || at.Hand.spawnedCards.Count != 13) return false;
            var drawn = at.DrawFromDeck();
            if (first && firstTurn != null) firstTurn(at);
            first = false;
            at.DragTo(drawn, at.Hand.discardholder);
            at.Until(() => at.Hand.spawnedCards.Count == 13, "the discard was not taken");
            return at.Session.RoundEndsDrawn >= roundEnds;
        }, "the round did not end", 90);
    }

    [Fact]
    public async Task Pool_refuses_an_invalid_declaration_on_the_table_and_a_player_past_100_points_is_out_of_the_match()
    {
        using var device = new TestDevice();
        var account = await HomeScreenTests.SeedAccount(content, device, "Nila", 500m);
        await using var game = await GameUnderTest.StartAsync(content, device, o => o.CardTables = Fast());
        game.WaitForHome();
        // the bot (the sandbox's first) declares in its first turn; the player holds 80 points
        await game.HookAsync("test/rummy/deal", ("user_id", account.Id), ("cards", InvalidHand), ("joker", "BL_3"));
        await game.HookAsync("test/rummy/deal", ("user_id", BotId), ("cards", BotValidHand));
        var at = OpenFromList(game, "Join_Table(Pool)", "Pool_Rummy", account.Id);
        Assert.False(at.Parts.profiles[2].Root.ActiveSelf);

        // round 1: the bot moves first and wins; the player keeps his 80 points and the match goes on
        DiscardUntilRoundEnd(at, 1);
        Assert.Equal(RummyTableSession.Winner, at.Session.ResultRows.Single(r => r.Name.Value != "Nila").Label.Value);
        Assert.Equal("80", at.Session.ResultRows.Single(r => r.Name.Value == "Nila").Score.Value);
        Assert.True(at.Parts.CountdownArea.ActiveSelf);
        Assert.False(at.Parts.MatchEndArea.ActiveSelf);
        await game.HookAsync("test/rummy/deal", ("user_id", account.Id), ("cards", InvalidHand), ("joker", "BL_3"));
        await game.HookAsync("test/rummy/deal", ("user_id", BotId), ("cards", BotValidHand));

        // the countdown runs out and the next round is dealt; the points board shows round 1
        at.Until(() => at.Countdown.StartsWith("New game starts in", StringComparison.Ordinal), "no countdown");
        at.Until(() => !at.Parts.panel.ActiveSelf && at.Hand.canplay && at.Hand.spawnedCards.Count == 13 && at.Session.State?.round >= 2, "the next round was not dealt", 60);
        game.Host.Invoke(at.Session.showpoints);
        Assert.True(at.Parts.showpointpanel!.ActiveSelf);
        Assert.Equal(1, at.Session.PointRows);
        game.Host.Invoke(at.Session.closeshowpoints);

        // round 2: the player moves first; finishing with invalid groups is refused here and nothing goes out
        DiscardUntilRoundEnd(at, 2, me =>
        {
            var before = me.Session.MovesSent;
            me.DragTo(me.Hand.drawnard!, me.Hand.finishholder);
            me.Until(() => me.Hand.declaredialogue!.ActiveSelf, "the finish dialog did not open");
            game.Host.TapAt(HeadlessHost.CenterOf(me.Parts.Hand.FinishYes.Node));
            game.StepSeconds(0.8f);
            Assert.Equal(HandVariant.Pool.WrongDeclareText, me.Parts.Hand.Warning.Value);
            Assert.Equal(before, me.Session.MovesSent);
            Assert.Equal(14, me.Hand.spawnedCards.Count);
            Assert.False(me.Hand.isdeclared);
        });

        // 160 points: out of the match, no countdown
        Assert.True(at.Parts.MatchEndArea.ActiveSelf);
        Assert.False(at.Parts.CountdownArea.ActiveSelf);
        Assert.Equal(RummyTableSession.PoolOut, at.Parts.MatchEndText.Value);
        Assert.Equal(RummyTableSession.Dropped, at.Session.ResultRows.Single(r => r.Name.Value == "Nila").Label.Value);
        game.StepSeconds(2);
        Assert.Equal(2, at.Session.RoundEndsDrawn);
        Assert.Equal(490m, game.Sandbox.Store.GetBalance(long.Parse(account.Id, CultureInfo.InvariantCulture)).Total);
        AssertNoErrors(game);
    }

    [Fact]
    public async Task A_deal_table_plays_its_two_deals_and_ends_with_the_winner_of_the_whole_deal()
    {
        using var device = new TestDevice();
        var account = await HomeScreenTests.SeedAccount(content, device, "Omi", 500m);
        await using var game = await GameUnderTest.StartAsync(content, device, o => o.CardTables = Fast());
        game.WaitForHome();
        await game.HookAsync("test/rummy/deal", ("user_id", account.Id), ("cards", InvalidHand), ("joker", "BL_3"));
        await game.HookAsync("test/rummy/deal", ("user_id", BotId), ("cards", BotValidHand));
        var at = OpenFromList(game, "Join_Table(Deal)", "DealRummy", account.Id);

        DiscardUntilRoundEnd(at, 1);
        Assert.True(at.Parts.CountdownArea.ActiveSelf);
        Assert.Equal(RummyTableSession.Looser, at.Session.ResultRows.Single(r => r.Name.Value == "Omi").Label.Value);
        Assert.Equal(RummyTableSession.Winner, at.Session.ResultRows.Single(r => r.Name.Value != "Omi").Label.Value);
        await game.HookAsync("test/rummy/deal", ("user_id", account.Id), ("cards", InvalidHand), ("joker", "BL_3"));
        await game.HookAsync("test/rummy/deal", ("user_id", BotId), ("cards", BotValidHand));
        at.Until(() => !at.Parts.panel.ActiveSelf && at.Hand.canplay && at.Hand.spawnedCards.Count == 13, "the second deal was not dealt", 60);
        game.Host.Invoke(at.Session.showpoints);
        Assert.Equal(1, at.Session.PointRows);
        game.Host.Invoke(at.Session.closeshowpoints);

        DiscardUntilRoundEnd(at, 2);
        Assert.True(at.Parts.MatchEndArea.ActiveSelf);
        Assert.Equal(RummyTableSession.DealLost, at.Parts.MatchEndText.Value);
        Assert.Equal(BotId, at.Session.dealDataListFinal[^1].table_winner_id);
        AssertNoErrors(game);
    }
    [Fact]
    public async Task A_seated_player_is_taken_back_by_the_lists_205_and_a_wrong_declaration_on_point_costs_the_full_penalty()
    {
        using var device = new TestDevice();
        var account = await HomeScreenTests.SeedAccount(content, device, "Dev", 500m);
        await using var game = await GameUnderTest.StartAsync(content, device, o => o.CardTables = Fast());
        game.WaitForHome();
        await game.HookAsync("test/rummy/deal", ("user_id", account.Id), ("cards", InvalidHand), ("joker", "BL_3"));
        var at = OpenFromList(game, "PointTable", "Rummy_13", account.Id);
        var firstGame = at.Session.gameID;

        // triggers that come together make one fetch now and one after it: no reply can land out of order
        var fetches = at.Session.FetchesSent;
        game.Host.Invoke(() => { for (int i = 0; i < 5; i++) at.Session.OnTriggerResponse(RummyTableSession.CallStatus); });
        at.Until(() => at.Session.StatesDrawn == at.Session.FetchesSent, "the fetches did not land");
        Assert.InRange(at.Session.FetchesSent - fetches, 1, 3);

        // the screen is left without leaving the table: the list answers 205 and opens the table again
        var socket = at.Session.Manager!;
        game.Host.Invoke(() => Pelk.SceneLoader.Instance!.LoadDynamicScene("PointTable"));
        game.WaitForScene("PointTable", 40);
        game.Host.Step(2);
        Assert.Equal(SocketState.Closed, socket.State);
        game.WaitForScene("Rummy_13", 40);
        at = new RummyAtTable(game, account.Id);
        at.Until(() => at.Hand.canplay && at.Hand.spawnedCards.Count == 13, "the hand was not dealt again");
        Assert.Equal(firstGame, at.Session.gameID);

        // the finish goes out unchecked; the hand the server holds is no declaration: the full penalty
        DiscardUntilRoundEnd(at, 1, me =>
        {
            me.DragTo(me.Hand.drawnard!, me.Hand.finishholder);
            me.Until(() => me.Hand.declaredialogue!.ActiveSelf, "the finish dialog did not open");
            game.Host.TapAt(HeadlessHost.CenterOf(me.Parts.Hand.FinishYes.Node));
            me.Until(() => me.Session.declared, "no declaration went out");
        });
        var mine = at.Session.ResultRows.Single(r => r.Name.Value == "Dev");
        Assert.Equal(RummyTableSession.Dropped, mine.Label.Value);
        Assert.Equal("80", mine.Score.Value);
        Assert.Equal(RummyTableSession.Winner, at.Session.ResultRows.Single(r => r.Name.Value != "Dev").Label.Value);
        Assert.Equal(492m, game.Sandbox.Store.GetBalance(long.Parse(account.Id, CultureInfo.InvariantCulture)).Total);
        AssertNoErrors(game);
    }
}
