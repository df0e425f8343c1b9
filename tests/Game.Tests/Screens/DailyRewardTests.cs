/*
 * Runs the daily reward popup end to end: a test backend answers the guest sign-in and the bonus
 * request, a headless game boots, a tap on guest play leads home, and the popup is judged by which
 * of its nodes are visible. Each row of Replies is one backend answer with the outcome expected
 * from it. The order of waits matters: the answer must have been handled and the scene loader must
 * be idle before visibility is read, or a popup that is merely late would pass for one that stays
 * closed.
 */
using Casino.Game.Account;
using Casino.Game.Tests.Net;
using Pelk;

namespace Casino.Game.Tests.Screens;

/// <summary>The daily reward popup against backend answers of every shape: more days than tiles, fewer, none, and replies that are not one.</summary>
public sealed class DailyRewardTests
{
    private const string Panel = "DailyRewardPanel";
    private const string GuestPath = "/api/user/guest_register";

    /// <summary>
    /// Ids count from 1 and coins are five per day, both as JSON strings: Days(2) gives ids "1" and
    /// "2" with coins "5" and "10".
    /// </summary>
    private static string Days(int count) =>
        "[" + string.Join(",", Enumerable.Range(1, count).Select(d => "{\"id\":\"" + d + "\",\"coin\":\"" + d * 5 + "\"}")) + "]";

    /// <summary>
    /// The two counts matter only where the popup opens; in rows with false the test returns before
    /// it compares them.
    /// </summary>
    public static TheoryData<string, string, bool, int, int> Replies => new()
    {
        // reply body, what it is, opens by itself, tiles shown, marks shown
        { "{\"code\":200,\"today_collected\":\"0\",\"collected_days\":8,\"welcome_bonus\":" + Days(9) + "}", "more days than tiles", true, 7, 7 },
        { "{\"code\":200,\"today_collected\":\"0\",\"collected_days\":1,\"welcome_bonus\":" + Days(2) + "}", "fewer days than tiles", true, 2, 1 },
        { "{\"code\":200,\"today_collected\":\"0\",\"collected_days\":1,\"welcome_bonus\":[null,{\"coin\":\"10\"}]}", "a null day", true, 2, 1 },
        { "{\"code\":200,\"today_collected\":\"1\",\"collected_days\":1,\"welcome_bonus\":" + Days(7) + "}", "collected today", false, 7, 0 },
        { "{\"code\":200,\"today_collected\":\"0\",\"collected_days\":3,\"welcome_bonus\":" + Days(3) + "}", "every day collected", false, 7, 0 },
        { "{\"code\":200,\"today_collected\":\"0\",\"collected_days\":0}", "no schedule", false, 7, 0 },
        // More days collected than the schedule has: the popup opens as it is, unfilled.
        { "{\"code\":200,\"today_collected\":\"1\",\"collected_days\":5,\"welcome_bonus\":" + Days(3) + "}", "past the schedule", true, 7, 0 },
        { "{\"message\":\"no code\"}", "no code", false, 7, 0 },
        { "<html>busy</html>", "not JSON", false, 7, 0 },
    };

    [Theory]
    [MemberData(nameof(Replies))]
    public async Task The_popup_follows_the_reply_and_its_tiles_are_bounded_by_the_days_and_the_tiles(string body, string what, bool opens, int shown, int marked)
    {
        // Targets are matched by their ending, so the prefix that the root puts before the path
        // does not matter.
        await using var backend = new TestBackend(request => request.Target switch
        {
            var t when t.EndsWith(GuestPath, StringComparison.Ordinal) =>
                TestReply.Json("{\"code\":200,\"message\":\"Success\",\"user_id\":\"7\",\"token\":\"guest-session-token\"}"),
            var t when t.EndsWith("/api/User/welcome_bonus", StringComparison.Ordinal) => TestReply.Json(body),
            _ => TestReply.Json("{\"code\":404,\"message\":\"Not here\"}"),
        });
        using var rig = new GameRig(admin: backend.Root);
        rig.BootToSignIn();
        rig.Host.Tap("AuthCard/LoginPanel/GuestButton");
        Assert.True(rig.Host.WaitFor(() => rig.Current.Name == "HomePage", 20));
        // Until the answer is handled: read into the popup's component, or refused with a line.
        var rewards = rig.Host.Invoke(() => rig.World.FindAll<DailyRewards>().Single());
        Assert.True(rig.Host.WaitFor(() => rig.Host.Invoke(() => rewards.bonus != null)
            || rig.LogSink.Lines.Any(l => l.Line.StartsWith("Welcome bonus fetch failed", StringComparison.Ordinal)), 20), what);
        // With no loader the left side is null, which does not equal false, so this waits for a
        // loader that exists and is idle.
        Assert.True(rig.Host.RunUntil(() => rig.World.Slots.Instance<SceneLoader>()?.loading == false, 3));
        rig.Host.StepSeconds(0.5f);
        Assert.True(opens == rig.Host.IsVisible(Panel), what);
        if (!opens) return;
        int tiles = 0, marks = 0;
        // A hidden tile is skipped before its mark is looked at, so a mark counts only on a
        // visible tile. Nine days with eight collected therefore give 7 tiles and 7 marks, not 9
        // and 8.
        for (int day = 1; day <= 7; day++)
        {
            var tile = Panel + "/Days/Day_" + day.ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (!rig.Host.IsVisible(tile)) continue;
            tiles++;
            if (rig.Host.IsVisible(tile + "/Collected")) marks++;
        }
        Assert.Equal((shown, marked), (tiles, marks));
        // The rig's content has no playable music; nothing else may fail.
        Assert.DoesNotContain(rig.Lines(Casino.Engine.Diagnostics.LogLevel.Error), l => !l.StartsWith("Error loading audio file", StringComparison.Ordinal));
    }
}
