/*
 * Runs the shared card-table session against the sandbox's point table, where a bot takes the
 * other seat. A probe subclass supplies the point table's addresses and payloads and, in place of
 * drawing, records each state and reply. The test seeds an account, scripts its hand, opens the
 * probe as a scene and then plays by emitting events on the session's socket. Each step waits with
 * RunUntil for the recorded answer before the next depends on it, up to the declared win and the
 * return home.
 */
using Casino.Engine.Json;
using Casino.Engine.Net;
using Casino.Engine.Platform;
using Casino.Game.App.Config;
using Casino.Game.CardTables;
using Casino.Game.Rummy.Table;
using Casino.Sandbox.CardTables;

namespace Casino.EndToEnd.Tests;

/// <summary>A point-table session without the hand: it keeps every state and reply it gets.</summary>
internal sealed class PointSessionProbe : CardTableSession<RuziruvGameData>
{
    /// <summary>
    /// In the order they were drawn. The raw text is kept beside the parsed state because the test
    /// later parses the same text into other types.
    /// </summary>
    public List<(RuziruvGameData State, string Text)> States { get; } = [];
    /// <summary>
    /// Keyed by event name and holding the latest reply, so a second answer to the same event would
    /// overwrite the first.
    /// </summary>
    public Dictionary<string, string> Replies { get; } = [];
    public SocketResponse? Joined;

    protected override string Namespace => "/rummy";

    protected override string StatusUrl => Configuration.GameRummyStatus;

    /// <summary>
    /// Asks for a two-player table, so one bot is enough to fill it.
    /// </summary>
    protected override object JoinPayload() => new PointRummyTableData
    {
        user_id = Configuration.GetId(), token = Configuration.GetToken(), no_of_players = "2", boot_value = "8.00",
    };

    protected override object LeavePayload() => new PointRummyTableData { user_id = Configuration.GetId(), token = Configuration.GetToken() };

    protected override void OnGetTableResponse(string text)
    {
        Joined = LenientJson.Parse<SocketResponse>(text);
        // An answer without tables leaves TableId as it was; the test waits for a non-empty one as
        // the sign of having joined.
        if (Joined.table_data.Count > 0) TableId = Joined.table_data[0].table_id ?? "";
    }

    protected override void RegisterHandlers(SocketConnection socket)
    {
        // Each pass of the loop has its own name variable, so each handler stores under its own
        // event.
        foreach (var name in new[] { "my-card", "get-card", "drop-card", "declare", "start-game" })
            socket.On(name, text => Replies[name] = text);
    }

    protected override void Redraw(RuziruvGameData state, string text) => States.Add((state, text));

    /// <summary>
    /// Null until the first state arrives, which makes the property patterns in the waits simply
    /// fail instead of throwing.
    /// </summary>
    public RuziruvGameData? Latest => States.Count > 0 ? States[^1].State : null;
}

/// <summary>The card-table session skeleton against the sandbox's point table and its bot, over real websockets and HTTP.</summary>
[Collection(GameCollection.Name)]
public sealed class CardTableSessionTests(BuiltContent content)
{
    /// <summary>
    /// Thirteen cards in four groups, 3 + 3 + 3 + 4: a run, a run with JKR1 in it, three nines and
    /// four kings.
    /// </summary>
    private const string ValidHand = "RP_A,RP_2,RP_3,BL_5,BL_6,JKR1,RS_9,BL_9,BP_9,RP_K,BL_K,RS_K,BP_K";

    [Fact]
    public async Task A_session_joins_draws_every_state_the_triggers_announce_plays_to_the_round_end_and_leaves_for_home()
    {
        using var device = new TestDevice();
        var account = await HomeScreenTests.SeedAccount(content, device, "Kiran", 500m);
        // Durations count in table seconds of 50 ms. A turn of 400 lasts 20 s, so it does not run
        // out while the test plays, and the next game is 50 s away, so the end state stays to be
        // read. The small values bring the bot and the start quickly.
        await using var game = await GameUnderTest.StartAsync(content, device, options => options.CardTables = new CardTableTiming
        {
            Second = TimeSpan.FromMilliseconds(50),
            TurnSeconds = 400,
            BotJoinSeconds = 1,
            StartSeconds = 2,
            BotThinkMin = 2,
            BotThinkMax = 3,
            NextGameSeconds = 1000,
        });
        game.WaitForScene("HomePage");
        // The hand has to be scripted before the session joins, because the game starts by itself
        // shortly after the bot sits down.
        await game.HookAsync("test/rummy/deal", ("user_id", account.Id), ("cards", ValidHand), ("joker", "RS_4"));

        // The probe is a table scene of its own, as every card table is.
        game.Host.World.Scenes.Register("ProbeTable", scene => scene.Add("PointTableSession").AddComponent<PointSessionProbe>());
        game.Host.Invoke(() => game.Host.World.Scenes.LoadScene("ProbeTable"));
        game.WaitForScene("ProbeTable");
        var session = game.Host.Require("PointTableSession").GetComponent<PointSessionProbe>()!;
        Assert.True(game.RunUntil(() => session.TableId.Length > 0), "never joined; " + string.Join(" | ", game.Errors));
        Assert.Equal(200, session.Joined!.code);

        // Status 1 with chaal equal to the account's id means that the game is running and the
        // player is to move.
        Assert.True(game.RunUntil(() => session.Latest is { game_status: 1 } s && s.chaal == account.Id, 30), $"the player's turn never came: {session.States.Count} states, {session.FetchesSent} fetches, last {session.Latest?.game_status} {session.Latest?.chaal}; " + string.Join(" | ", game.Lines.Lines.TakeLast(15).Select(l => l.Line)));
        var state = session.Latest!;
        Assert.Equal("RS_4", state.joker);
        Assert.Equal(2, state.table_users.Count(u => !u.IsEmptyChair));
        Assert.Contains(state.table_users, u => u.user_id == account.Id && u.name == "Kiran");
        Assert.True(state.drop_card.Count > 0);
        var gameId = state.active_game_id!;
        Assert.Equal(gameId, session.gameID);

        var me = (GetId: account.Id, account.Token);
        game.Host.Invoke(() => session.Manager!.Emit("my-card", new GameCardData { user_id = me.GetId, token = me.Token, gameid = gameId }));
        Assert.True(game.RunUntil(() => session.Replies.ContainsKey("my-card")), "no dealt hand");
        // Both sides are sorted, so the hand is compared as a set of cards whatever order the
        // server sends.
        Assert.Equal(ValidHand.Split(',').Order(), LenientJson.Parse<JsonCardData>(session.Replies["my-card"]).cards.Select(c => c.card!).Order());

        game.Host.Invoke(() => session.Manager!.Emit("get-card", new basicID { user_id = me.GetId, token = me.Token }));
        Assert.True(game.RunUntil(() => session.Replies.ContainsKey("get-card")), "no drawn card");
        var drawn = LenientJson.Parse<OneCard>(session.Replies["get-card"]).card[0].cards!;
        // Discarding the card just drawn brings the hand back to the thirteen valid cards, which
        // the declaration needs.
        game.Host.Invoke(() => session.Manager!.Emit("drop-card", new GameCardDropData
        {
            card = drawn, user_id = me.GetId, token = me.Token,
            json = LenientJson.Serialize(new[] { new finalcarddata { card_group = "5", cards = ["RP_A", "RP_2", "RP_3"] } }),
        }));
        Assert.True(game.RunUntil(() => session.Replies.ContainsKey("drop-card")), "no discard answer");
        Assert.Equal(200, LenientJson.Parse<OnDropCardData>(session.Replies["drop-card"]).code);
        // No reply is awaited here; the state with status 2 below shows that the declaration was
        // taken.
        game.Host.Invoke(() => session.Manager!.Emit("declare", new GamePackData { user_id = me.GetId, token = me.Token, json = "[]" }));

        Assert.True(game.RunUntil(() => session.Latest is { game_status: 2 }, 30), "the round never ended");
        var text = session.States[^1].Text;
        var end = LenientJson.Parse<PointRummyGameData>(text);
        Assert.Equal(account.Id, end.winner_user_id);
        Assert.Equal(2, end.game_users_cards.Count);
        Assert.Equal("Winner", end.game_users.Single(u => u.user_id == account.Id).result);
        Assert.Equal("Looser", end.game_users.Single(u => u.user_id != account.Id).result);
        // The same end state must also parse into the other tables' types, where active_game_id
        // and chaal are numbers, not strings.
        var third = LenientJson.Parse<RummyGameData>(text);
        Assert.Equal(gameId, third.active_game_id.ToString(System.Globalization.CultureInfo.InvariantCulture));
        var deal = LenientJson.Parse<RootObject2>(text);
        Assert.Equal(0, deal.chaal);
        // Every state drawn came after the one before it: the game log never shrinks within a game.
        var logs = session.States.Where(s => s.State.active_game_id == gameId).Select(s => s.State.game_log.Count).ToList();
        Assert.Equal(logs.Order(), logs);
        // A drawn state needs a fetch, but a fetch need not lead to a drawing, hence at least as
        // many and not equal.
        Assert.True(session.FetchesSent >= session.StatesDrawn);

        // The socket is taken before leaving, so that its state can still be read once the
        // session's scene is gone.
        var socket = session.Manager!;
        game.Host.Invoke(session.CALL_Leave_table);
        Assert.True(game.RunUntil(() => game.Scene == "HomePage", 30), "leaving did not open home");
        game.Host.Step(2);
        Assert.Equal(SocketState.Closed, socket.State);
        Assert.True(!game.Errors.Any(), string.Join(" | ", game.Errors));
    }
}
