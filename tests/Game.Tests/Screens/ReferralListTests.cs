/*
 * Follows the referral earnings list from the tap that opens it to the rows it leaves on screen. A
 * test backend signs a guest in and holds back the referral answer, so that the loading sign can
 * be seen before the list is filled, found empty or given up after an error. Each case names an
 * answer, which Answer turns into a reply, and states the rows, the empty hint and the error line
 * expected from it.
 */
using Casino.Engine.Diagnostics;
using Casino.Game.Account;
using Casino.Game.Tests.Net;

namespace Casino.Game.Tests.Screens;

/// <summary>The referral earnings list: its loading sign around the request, and what a reply or a failure leaves on screen.</summary>
public sealed class ReferralListTests
{
    private const string GuestPath = "/api/user/guest_register";
    private const string Path = "/api/User/reffer_level";
    private const string Loading = "EarningsSide/Loading";
    private const string Rows = "EarningsList/Viewport/Content";

    /// <summary>
    /// The empty hint belongs to an answer without a list; a failed request shows neither rows nor
    /// hint. A null error means that nothing but the audio file errors may be logged.
    /// </summary>
    public static TheoryData<string, int, bool, string?> Answers => new()
    {
        // answer, rows shown, empty hint shown, error line
        { "two rows and a null", 2, false, null },
        { "refused without a list", 0, true, null },
        { "HTTP 500", 0, false, "Error: HTTP 500" },
        { "connection dropped", 0, false, "Error: " },
    };

    /// <summary>
    /// Of the three entries the null one is skipped, which leaves two rows. The last entry has a
    /// name but no id, coins or date, to see how missing fields are shown.
    /// </summary>
    private static TestReply Answer(string kind) => kind switch
    {
        "two rows and a null" => TestReply.Json("{\"code\":200,\"refferearnlog\":[{\"referred_user_id\":\"12\",\"name\":\"Tarun\",\"coin\":\"50\",\"added_date\":\"2024-03-05 10:00:00\"},null,{\"name\":\"Mina\"}]}"),
        "refused without a list" => TestReply.Json("{\"code\":404,\"message\":\"No referrals yet\"}"),
        "HTTP 500" => new TestReply(500, "{\"code\":500}", "Server Error"),
        _ => new TestReply { Drop = true },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public async Task The_loading_sign_shows_until_the_answer_and_the_rows_follow_it(string kind, int rows, bool empty, string? error)
    {
        var answer = Answer(kind);
        // The answer waits, so the loading sign can be seen while it does.
        await using var backend = new TestBackend(request => request.Target switch
        {
            var t when t.EndsWith(GuestPath, StringComparison.Ordinal) =>
                TestReply.Json("{\"code\":200,\"message\":\"Success\",\"user_id\":\"7\",\"token\":\"guest-session-token\"}"),
            var t when t.EndsWith(Path, StringComparison.Ordinal) => answer with { Delay = TimeSpan.FromMilliseconds(300) },
            _ => TestReply.Json("{\"code\":404,\"message\":\"Not here\"}"),
        });
        using var rig = new GameRig(admin: backend.Root);
        rig.BootToSignIn();
        rig.Host.Tap("AuthCard/LoginPanel/GuestButton");
        Assert.True(rig.Host.WaitFor(() => rig.Current.Name == "HomePage", 20));
        Assert.True(rig.Host.RunUntil(() => rig.World.Slots.Instance<Pelk.SceneLoader>()?.loading == false, 3));

        rig.Host.Tap("TopBar/ReferButton");
        // The backend has the request by now but waits 300 ms before it answers, so the loading
        // sign must be on at this moment.
        Assert.True(rig.Host.WaitFor(() => backend.Requests.Any(r => r.Target.EndsWith(Path, StringComparison.Ordinal)), 10));
        bool Spinning() => rig.Host.Require(Loading).ActiveInHierarchy;
        Assert.True(Spinning(), "no loading sign while the request runs");
        var history = rig.Host.Invoke(() => rig.World.FindAll<LevelWiseReferHistory>().Single());
        Assert.True(rig.Host.WaitFor(() => { rig.Host.Step(); return !Spinning(); }, 20), "the loading sign stayed");
        // Gives the list further frames to settle before its children are counted.
        rig.Host.Step(2);

        Assert.Equal(rows, rig.Host.Require(Rows).Children.Count);
        Assert.Equal(rows, history.rows.Count);
        Assert.Equal(empty, rig.Host.IsVisible("EarningsSide/Empty"));
        if (rows > 0)
        {
            var first = history.rows[0];
            // The row's field names differ from what they show: sr_no holds the user id, coin the
            // name and status the coins.
            Assert.Equal(("12", "Tarun", "50", "2024-03-05 10:00:00"), (first.sr_no!.Value, first.coin!.Value, first.status!.Value, first.added_date!.Value));
            // Missing values come out as empty text, not as a failure.
            Assert.Equal(("", "Mina"), (history.rows[1].sr_no!.Value, history.rows[1].coin!.Value));
        }
        var errors = rig.Lines(LogLevel.Error).Where(l => !l.StartsWith("Error loading audio file", StringComparison.Ordinal)).ToList();
        // Errors are matched by their beginning, since the text after "Error: " for a dropped
        // connection depends on the platform.
        if (error is null) Assert.Empty(errors);
        else Assert.Contains(errors, l => l.StartsWith(error, StringComparison.Ordinal));
        // Whatever came back, its body is not in the log.
        Assert.DoesNotContain(rig.LogSink.Lines, l => l.Line.Contains("refferearnlog", StringComparison.Ordinal) || l.Line.Contains("Tarun", StringComparison.Ordinal));
    }
}
