/*
 * Checks how a card-table session turns server triggers into status fetches, by running it in a
 * test host against a fake backend. The backend numbers its replies and holds the first one back,
 * so the test can fire triggers while a fetch is under way. The recording session stores the
 * number from every state it draws, which makes the order of drawn states visible. The test thus
 * proves that fetches never overlap, that several triggers collapse into one further fetch, and
 * that the follow-up carries the game id given by a trigger.
 */
using Casino.Game.App.Config;
using Casino.Game.CardTables;
using Casino.Game.Rummy.Table;
using Casino.Game.Tests.Net;

namespace Casino.Game.Tests.CardTables;

/// <summary>A card-table session that only records what it draws.</summary>
internal sealed class RecordingSession : CardTableSession<RuziruvGameData>
{
    public List<string?> Drawn { get; } = [];

    protected override string Namespace => "/rummy";

    protected override string StatusUrl => Configuration.GameRummyStatus;

    protected override object JoinPayload() => new PointRummyTableData { user_id = Configuration.GetId(), token = Configuration.GetToken() };

    protected override object LeavePayload() => new PointRummyTableData { user_id = Configuration.GetId(), token = Configuration.GetToken() };

    protected override void OnGetTableResponse(string text) { }

    protected override void Redraw(RuziruvGameData state, string text) => Drawn.Add(state.active_game_id);
}

public sealed class CardTableSessionTests : IDisposable
{
    private readonly NetRig _rig = new();

    public void Dispose() => _rig.Dispose();

    [Fact]
    public async Task Triggers_during_a_fetch_make_one_more_fetch_and_an_older_state_never_follows_a_newer_one()
    {
        // Keeps reply 1 waiting in the backend until the test completes it, so the later triggers
        // surely arrive during a fetch.
        var first = new TaskCompletionSource();
        var answered = 0;
        var inFlight = 0;
        var mostInFlight = 0;
        var gate = new object();
        await using var backend = new TestBackend(request =>
        {
            if (!request.Target.Contains("rummy/status", StringComparison.Ordinal)) return new TestReply(404);
            var now = Interlocked.Increment(ref inFlight);
            // The highest overlap is a read-compare-write on shared state, so it needs the lock; a
            // final value of 1 means no two requests were handled together.
            lock (gate) mostInFlight = Math.Max(mostInFlight, now);
            var number = Interlocked.Increment(ref answered);
            // The first state is slow to come: the triggers meanwhile must not overtake it.
            if (number == 1) first.Task.Wait(TimeSpan.FromSeconds(20));
            Interlocked.Decrement(ref inFlight);
            var fields = request.FormFields();
            Assert.Equal(["user_id", "table_id", "game_id", "token"], fields.Select(f => f.Key));
            return TestReply.Json($$"""{"code":200,"message":"Success","active_game_id":"{{number}}","game_status":1}""");
        });
        _rig.Point(backend.Root);
        _rig.SignIn("10.00");
        var session = _rig.Host.Invoke(() => _rig.Host.World.Scenes.Current.Add("Table").AddComponent<RecordingSession>());

        _rig.Host.Invoke(() => session.OnTriggerResponse("call_status"));
        Assert.True(_rig.StepUntil(() => Fetches(backend).Count == 1), "no state fetch");
        _rig.Host.Invoke(() =>
        {
            session.OnTriggerResponse("77");
            session.OnTriggerResponse("call_status");
        });
        // Gives the session several frames in which it could wrongly send a second request while
        // reply 1 is still held.
        _rig.Host.Step(5);
        Assert.Single(Fetches(backend));
        first.SetResult();

        Assert.True(_rig.StepUntil(() => session.Drawn.Count == 2), "the second state never came");
        // Extra frames let a surplus third fetch show itself; two triggers came in, but one fetch
        // must answer both.
        _rig.Host.Step(10);
        Assert.Equal(["1", "2"], session.Drawn);
        Assert.Equal(2, session.FetchesSent);
        Assert.Equal(1, mostInFlight);
        // The trigger's argument became the game id of the fetch after it.
        Assert.Equal("77", Fetches(backend)[^1].FormFields().Single(f => f.Key == "game_id").Value);
        Assert.Equal("1042", Fetches(backend)[^1].FormFields().Single(f => f.Key == "user_id").Value);
        Assert.Equal(NetRig.ClientToken, Fetches(backend)[^1].Header("Token"));
    }

    /// <summary>
    /// Builds a new list from the requests seen so far, so `[^1]` is the latest status fetch at the
    /// time of the call.
    /// </summary>
    private static List<TestRequest> Fetches(TestBackend backend) =>
        [.. backend.Requests.Where(r => r.Target.Contains("rummy/status", StringComparison.Ordinal))];
}
