/*
 * Opens the point table list against a backend scripted by each test and reads back what the
 * screen shows. Open starts the backend, points the rig at it, signs in and loads the scene; the
 * tests then step the host until a row, toast or log line appears. One test holds back the first
 * reply until a later one has been drawn, and the other feeds in refusals and rows that must be
 * left out.
 */
using Casino.Engine.Ui;
using Casino.Game.App.Config;
using Casino.Game.Scenes;
using Casino.Game.Tests.Net;

namespace Casino.Game.Tests.Rummy.Table;

/// <summary>The point list against a hand-written backend: replies that come late or name no table.</summary>
public sealed class PointListTests : IDisposable
{
    /// <summary>
    /// Node path of the list's content; its direct children are the table rows that Shown reads.
    /// </summary>
    private const string Rows = "Tables/Viewport/Content";
    private readonly NetRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Builds a successful reply with one row per point value. The player count is stamped on every
    /// row, so a test can tell which request's answer was drawn.
    /// </summary>
    private static string List(string players, params string[] points) =>
        "{\"code\":200,\"message\":\"Success\",\"table_data\":["
        + string.Join(",", points.Select(p => $"{{\"point_value\":\"{p}\",\"boot_value\":\"{p}0\",\"online_members\":3,\"no_of_players\":\"{players}\"}}"))
        + "]}";

    /// <summary>
    /// The answer function is in place before the scene loads, because loading it already sends the
    /// first list request. The backend is handed out for the caller to dispose; the rig is disposed
    /// with the test class.
    /// </summary>
    private void Open(Func<TestRequest, TestReply> answer, out TestBackend backend)
    {
        backend = new TestBackend(answer);
        _rig.Point(backend.Root);
        _rig.SignIn("100.00");
        _rig.Host.World.Scenes.Register(RummyListScenes.PointList, RummyListScenes.BuildPoint);
        _rig.Host.Invoke(() => _rig.Host.World.Scenes.LoadScene(RummyListScenes.PointList));
        _rig.Host.Step(2);
    }

    /// <summary>
    /// Reads one named cell from each row, in display order. Rows already marked destroyed are
    /// skipped, or a list being replaced would be counted along with the new one.
    /// </summary>
    private string[] Shown(string cell) =>
        [.. _rig.Host.Require(Rows).Children.Where(r => !r.IsDestroyed).Select(r => r.FindChild(cell)!.GetComponent<Text>()!.Value)];

    [Fact]
    public async Task A_reply_overtaken_by_a_later_tab_is_not_drawn()
    {
        // Acts as a gate: the two-player answer waits on it until the test has seen the six-player
        // rows.
        var late = new TaskCompletionSource();
        Open(request =>
        {
            var players = request.FormFields().Single(f => f.Key == "no_of_players").Value;
            // The two-player answer (asked first, on opening) is held until the six-player one is drawn.
            if (players == "2")
            {
                // The wait is bounded, so a test that fails before opening the gate doesn't hang
                // the backend forever.
                late.Task.Wait(TimeSpan.FromSeconds(20));
                return TestReply.Json(List("2", "0.10", "0.25"));
            }
            return TestReply.Json(List("6", "0.50", "1.00", "2.00"));
        }, out var backend);
        await using var _ = backend;

        _rig.Host.Tap("SixPlayers");
        Assert.True(_rig.StepUntil(() => Shown("MaxPlayers").Length == 3), "the six-player list was not drawn");
        late.SetResult();
        // The log line proves that the late answer arrived and was turned away. Without this wait
        // the checks below could pass simply because it hadn't come yet.
        Assert.True(_rig.StepUntil(() => _rig.Lines.Contains("A table list answer came after a newer request and is not drawn.")),
            "the late answer never came back");
        // Two more frames give a wrongly accepted answer time to replace the rows before they are
        // read.
        _rig.Host.Step(2);

        Assert.Equal(["6", "6", "6"], Shown("MaxPlayers"));
        Assert.Equal(["0.50", "1.00", "2.00"], Shown("PointValue"));
        Assert.True(_rig.Host.IsVisible("SixPlayers/Chosen"));
        Assert.False(_rig.Host.IsVisible("TwoPlayers/Chosen"));
    }

    /// <summary>
    /// Columns are the reply, the toast expected and the point values expected. A row has either a
    /// toast and null rows, or an empty toast and a list of values parted by commas.
    /// </summary>
    public static TheoryData<string, string, string?> Replies => new()
    {
        // A 205 reply without entries names no table: its message is shown and nothing opens.
        { """{"code":205,"message":"You are already on a table","table_data":[]}""", "You are already on a table", null },
        { """{"code":406,"message":"Insufficient balance"}""", "Insufficient balance", null },
        // Rows with a "0.00" boot value are not listed; "0" and "0.0" are.
        { """{"code":200,"table_data":[{"point_value":"0","boot_value":"0.00"},{"point_value":"0.05","boot_value":"0"},{"point_value":"0.1","boot_value":"0.0"}]}""", "", "0.05,0.1" },
    };

    [Theory]
    [MemberData(nameof(Replies))]
    public async Task Refusals_show_their_message_and_free_rows_are_left_out(string reply, string toast, string? rows)
    {
        Open(_ => TestReply.Json(reply), out var backend);
        await using var _ = backend;
        Assert.True(_rig.StepUntil(() => backend.Requests.Count == 1), "no list request");
        if (toast.Length > 0)
        {
            Assert.True(_rig.StepUntil(() => _rig.Host.Toasts.Current == toast), "no toast");
            // Time is run on after the toast so that a delayed move to a table would show up in
            // the scene check.
            _rig.Host.StepSeconds(3);
            Assert.Equal(RummyListScenes.PointList, _rig.Host.World.Scenes.Current.Name);
            // The stored boot value must still be empty, which shows that the refusal didn't
            // record a table choice either.
            Assert.Equal("", _rig.Host.Invoke(() => Configuration.Prefs.GetString(PrefKeys.Getpointboot)));
        }
        else
        {
            Assert.True(_rig.StepUntil(() => Shown("PointValue").Length > 0), "no rows");
            Assert.Equal(rows!.Split(','), Shown("PointValue"));
        }
    }
}
