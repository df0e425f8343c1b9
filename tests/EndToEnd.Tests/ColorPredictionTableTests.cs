/*
 * Plays the colour-prediction table through whole rounds, once with a win and a repeated end
 * state, once with a dropped link and a loss. The rig holds a round's betting window open while
 * stakes are placed, a hook scripts the winning number, and releasing the round lets the wheel
 * run. In the first test a wrapper around the real links counts clock requests and keeps the last
 * end state for replay. Screen texts, the table's counters and the sandbox's ledger are then
 * checked against each other.
 */
using System.Globalization;
using Casino.Engine.Core;
using Casino.Game.Tables.Kit;
using Casino.Game.Tables.Reveal.ColorPrediction;

using Rig = Casino.EndToEnd.Tests.TimedTableRig<Casino.Game.Tables.Reveal.ColorPrediction.ColorPredicationManager, Casino.Game.Tables.Reveal.ColorPrediction.CPRoot>;

namespace Casino.EndToEnd.Tests;

/// <summary>
/// The colour-prediction wheel against the sandbox over real websockets and HTTP, time compressed on
/// both sides. Its home tile lies past the home list's first screen, so the rig opens it by its address
/// through a tile's loader, as the tile does.
/// </summary>
[Collection(GameCollection.Name)]
public sealed class ColorPredictionTableTests(BuiltContent content)
{
    private const string TableName = "color_prediction";
    private const string ClockRequest = "color_prediction_timer";
    private const string StateEvent = "color_prediction_status";

    /// <summary>
    /// The table's real links, watched: every clock request counted, and the last end state kept so
    /// that a test can deliver it once more, as a server that repeats itself would.
    /// </summary>
    private sealed class WatchedLinks : ITableLinkFactory
    {
        /// <summary>
        /// Shared by the links this factory creates, so a reconnect through a new link would go on
        /// counting here.
        /// </summary>
        public int ClockRequests;
        public Action<string>? StateHandler;
        public string? LastEnd;

        /// <summary>
        /// The real socket link does the work; the wrapper only listens in.
        /// </summary>
        public ITableLink Create(Component owner, string serverRoot, string nameSpace) =>
            new Watched(this, SocketTableLink.Factory.Create(owner, serverRoot, nameSpace));

        /// <summary>
        /// Calls the table's handler directly, past the socket. It needs a registered handler and
        /// an end state already received, or it fails on null.
        /// </summary>
        public void RepeatEnd() => StateHandler!(LastEnd!);

        private sealed class Watched(WatchedLinks of, ITableLink inner) : ITableLink
        {
            /// <summary>
            /// Subscriptions go straight to the inner link, so the wrapper keeps no handler list of
            /// its own.
            /// </summary>
            public event Action? Connected { add => inner.Connected += value; remove => inner.Connected -= value; }
            public event Action<string>? Disconnected { add => inner.Disconnected += value; remove => inner.Disconnected -= value; }
            public bool IsConnected => inner.IsConnected;
            public string Namespace => inner.Namespace;
            public void Open() => inner.Open();
            public void Close() => inner.Close();

            public bool Emit(string evt, string argument)
            {
                // Counted before sending, whether or not the inner link accepts the message.
                if (evt == ClockRequest) of.ClockRequests++;
                return inner.Emit(evt, argument);
            }

            public void On(string evt, Action<string> handler)
            {
                if (evt != StateEvent)
                {
                    inner.On(evt, handler);
                    return;
                }
                // The table's own handler is kept, not the recording one below, so a replay does
                // not record itself.
                of.StateHandler = handler;
                inner.On(evt, payload =>
                {
                    // Matches the raw text, so it relies on the server writing the status as a
                    // quoted string without spaces. The payload is stored before the table handles
                    // it.
                    if (payload.Contains("\"status\":\"1\"", StringComparison.Ordinal)) of.LastEnd = payload;
                    handler(payload);
                });
            }
        }
    }

    [Fact]
    public async Task A_round_refuses_a_second_stake_on_a_colour_asks_the_clock_once_a_state_and_lands_the_wheel_on_the_servers_number_once()
    {
        using var device = new TestDevice();
        var links = new WatchedLinks();
        // The watched factory is put in place before the table opens, because the table takes its
        // link from the service then.
        await using var at = await Rig.OpenAsync(content, device, "Tara", 1000m, TableName, ColorPredictionScene.Name, tile: null,
            prepare: g => g.Host.World.SetService<ITableLinkFactory>(links));
        var game = at.Game;
        var table = at.Table;
        string round = await at.HoldBetting(t => t.gamestart);

        game.Tap("100");
        game.Tap("Area_Green");
        at.Until(() => at.Text("TotalBet") == "100" && at.Read(t => t.m_DummyObjects.Count) == 1, "the stake on green did not land");
        game.Tap("Area_Green");
        at.Until(() => game.Toasts.Contains("Already Added Bet On The Same Color"), "no refusal of the second stake on green");
        game.Tap("50");
        game.Tap("Area_Number5");
        at.Until(() => at.Text("TotalBet") == "150", "the stake on 5 was not counted");
        // One coin on green and one on 5: the refused second stake left none behind.
        Assert.Equal(2, at.Read(t => t.m_DummyObjects.Count));
        Assert.Equal(850m, game.Sandbox.Store.GetBalance(at.UserId).Total);

        // Every state handled asked for the clock once; the connect asked once more.
        long states = at.Read(t => t.StatesHandled);
        // Three further states make the comparison cover a stretch of the round and not just its
        // start.
        at.Until(() => at.Read(t => t.StatesHandled) >= states + 3, "the held window sent no states");
        // Both counts are read in one call, so no state can be handled between the two readings.
        var (handled, asked) = at.Read(t => (t.StatesHandled, links.ClockRequests));
        Assert.Equal(handled + 1, asked);

        // The number is scripted while the round is still held, so that it is in place when the
        // release lets the round end.
        await at.Hook("script", ("winning", "5"));
        // A set, because a blinking highlight is seen in many frames and only which places lit up
        // matters.
        var seen = new HashSet<int>();
        game.Frame += () =>
        {
            // The handler stays attached after the table is left, when its nodes must no longer be
            // read.
            if (game.Scene != ColorPredictionScene.Name) return;
            for (int i = 0; i < table.winHighlight.Count; i++) if (table.winHighlight[i]!.ActiveSelf) seen.Add(i);
        };
        await at.Release();
        at.Until(() => at.Read(t => t.wheelanim!.Settled && t.wheelanim.speed == 0), "the wheel did not come to rest", 60);
        Assert.Equal(5, at.Read(t => t.wheelanim!.SegmentUnderPointer));
        Assert.Contains("winning: 5 , Game Id: " + round, game.Toasts);

        // The server says the round is over once more, in the middle of the wheel: nothing starts again.
        game.Host.Invoke(links.RepeatEnd);
        at.Until(() => at.Read(t => t.winLosePopup!.Shown) == 1, "no result popup", 60);
        var result = await game.HookAsync("api/ColorPrediction/get_result", ("user_id", at.Account.Id), ("token", at.Account.Token), ("game_id", round));
        Assert.Equal(102, result.GetProperty("code").GetInt32());
        // Green pays 1.5 on 5, the number 9: 150 + 450.
        Assert.Equal(600m, result.GetProperty("win_amount").GetDecimal());
        Assert.Equal(ResultCodes.WinLine(600m), at.Read(t => t.winLosePopup!.text!.Value));
        at.Until(() => at.Text("PlayerSeat/Wallet") == game.Sandbox.Store.GetBalance(at.UserId).Total.ToString("F2", CultureInfo.InvariantCulture), "the wallet shown is not the ledger's");
        // 1000 less the 150 staked is 850, and the 600 won makes 1450.
        Assert.Equal(1450m, game.Sandbox.Store.GetBalance(at.UserId).Total);
        // Waiting for the wheel to reset and the coins to go gives a second run, had the repeat
        // started one, time to show in the counts below.
        at.Until(() => at.Read(t => t.wheelanim!.winning) == -1 && at.Read(t => t.m_DummyObjects.Count) == 0, "the wheel did not go back to rest", 60);
        Assert.Equal([5], seen);
        // The end state arrived twice, yet the round end, the popup and the result request each
        // count one.
        Assert.Equal(1, at.Read(t => t.RoundEnds));
        Assert.Equal(1, at.Read(t => t.winLosePopup!.Shown));
        Assert.Equal(1, at.Read(t => t.ResultRequests));
        Assert.Equal(at.Read(t => t.lastwinningimages[5]), at.Read(t => t.lastwinningimagestoshow[0].Sprite));

        game.Tap("BackButton");
        game.WaitForScene("HomePage");
        // The table object is still held after its scene has closed, so its counter can show
        // whether a state reaches it later.
        long after = table.StatesHandled;
        System.Text.Json.JsonElement state = default;
        // The server learns of the closed link with a delay, so it is asked up to 100 times, a
        // tenth of a second apart.
        for (int i = 0; i < 100; i++)
        {
            state = await at.TableState();
            if (state.GetProperty("online").GetInt32() == 0) break;
            game.StepSeconds(0.1f);
        }
        Assert.Equal(0, state.GetProperty("online").GetInt32());
        game.StepSeconds(1);
        Assert.Equal(after, table.StatesHandled);
        Assert.True(table.IsDestroyed);
        Assert.True(!game.Errors.Any(), string.Join(" | ", game.Errors));
    }

    [Fact]
    public async Task A_dropped_link_comes_back_by_itself_keeping_the_rounds_coins_and_the_next_round_starts_from_nothing()
    {
        using var device = new TestDevice();
        await using var at = await Rig.OpenAsync(content, device, "Vikram", 1000m, TableName, ColorPredictionScene.Name, tile: null);
        var game = at.Game;
        string round = await at.HoldBetting(t => t.gamestart);
        // No chip is tapped first, so the stake is the preselected 10.
        game.Tap("Area_Number3");
        at.Until(() => at.Text("TotalBet") == "10" && at.Read(t => t.m_DummyObjects.Count) == 1, "the stake on 3 did not land");

        var dropped = await game.HookAsync("test/timed/drop", ("game", TableName));
        Assert.Equal(1, dropped.GetProperty("dropped").GetInt32());
        // The drop has to be seen before the return is awaited; otherwise the second wait could
        // succeed at once on the link that has not yet noticed.
        at.Until(() => at.Read(t => t.reconnected), "the link did not notice the drop");
        at.Until(() => at.Read(t => !t.reconnected && t.IsConnection), "the link did not come back", 60);
        // The window is still held, so the same round goes on, and its coin and total must have
        // survived the reconnect.
        Assert.Equal(round, at.Read(t => t.RoundId));
        Assert.Equal(1, at.Read(t => t.m_DummyObjects.Count));
        Assert.Equal("10", at.Text("TotalBet"));

        // A winning 4 makes the stake on 3 lose, which leaves 1000 - 10 = 990.
        await at.Hook("script", ("winning", "4"));
        await at.Release();
        at.Until(() => at.Read(t => t.RoundId != round && t.Status == "0"), "no next round", 60);
        Assert.Equal("0", at.Text("TotalBet"));
        Assert.Equal(0, at.Read(t => t.m_DummyObjects.Count));
        at.Until(() => at.Read(t => t.winLosePopup!.text!.Value) == ResultCodes.LossLine(10m), "the loss was not shown");
        Assert.Equal(990m, game.Sandbox.Store.GetBalance(at.UserId).Total);
        Assert.True(!game.Errors.Any(), string.Join(" | ", game.Errors));
    }
}
