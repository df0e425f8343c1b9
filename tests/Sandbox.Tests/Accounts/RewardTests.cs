/*
 * Exercises the welcome bonus, referral and ticket endpoints over HTTP, then reads the host's
 * store and data folder directly, so that the reply and what was really recorded are both checked.
 * The HTTP tests share one AccountFixture, hence one store and one folder on disk, and keep apart
 * by opening fresh accounts. In the bonus test the calendar moves through the next-day endpoint,
 * called after each day's collection. The last test needs no host: it builds a configuration in
 * memory and reads the bonus-days setting from it.
 */
using System.Globalization;
using System.Net;
using Casino.Sandbox.Api;
using Casino.Sandbox.Store;
using Microsoft.Extensions.Configuration;

namespace Casino.Sandbox.Tests.Accounts;

/// <summary>The welcome bonus over a calendar moved day by day, referral earnings and support tickets.</summary>
public sealed class RewardTests(AccountFixture sandbox) : IClassFixture<AccountFixture>
{
    /// <summary>
    /// Coins for days 1 to 7, 325 in all. The loop length, the ledger amounts and the expected
    /// total follow this array, but the coin texts compared with the reply and the range 1 to 7 of
    /// references are written out separately, so a change here must be made there too.
    /// </summary>
    private static readonly decimal[] Schedule = [10m, 20m, 30m, 40m, 50m, 75m, 100m];

    /// <summary>
    /// A new GUID on each call opens a new guest account, so rewards from other tests can't show up
    /// in its balance or ledger. The id is text, as the form fields need it; Id parses it for the
    /// store.
    /// </summary>
    private async Task<(string UserId, string Token)> GuestAsync()
    {
        var reply = await sandbox.PostAsync(AccountEndpoints.GuestPath, ("unique_token", Guid.NewGuid().ToString("D")));
        return (reply.Text("user_id"), reply.Text("token"));
    }

    private static long Id(string userId) => long.Parse(userId, CultureInfo.InvariantCulture);

    [Fact]
    public async Task Each_bonus_day_is_credited_once_through_the_ledger_and_a_repeat_or_a_day_past_the_last_is_refused()
    {
        var (userId, token) = await GuestAsync();
        var before = sandbox.Host.Store.GetBalance(Id(userId));

        var first = await sandbox.PostAsync(RewardEndpoints.WelcomeBonusPath, ("user_id", userId), ("token", token));
        Assert.Equal((200, "0", 0), (first.Envelope().Code, first.Text("today_collected"), first.GetProperty("collected_days").GetInt32()));
        Assert.Equal(["10", "20", "30", "40", "50", "75", "100"], first.GetProperty("welcome_bonus").EnumerateArray().Select(d => d.Text("coin")));

        // Each pass collects one day, checks the state and then moves the calendar, so after the
        // seventh pass it stands on an eighth day, which the refusal below needs.
        for (int day = 1; day <= Schedule.Length; day++)
        {
            // Two taps at once on the same day: one is paid.
            var both = await Task.WhenAll(
                sandbox.PostAsync(RewardEndpoints.CollectPath, ("user_id", userId), ("token", token)),
                sandbox.PostAsync(RewardEndpoints.CollectPath, ("user_id", userId), ("token", token)));
            // Either request may win the race, so the codes are sorted before they are compared:
            // 200 comes before 406 whichever tap was paid.
            var codes = both.Select(r => r.Envelope().Code).Order().ToArray();
            Assert.Equal([200, 406], codes);
            Assert.Contains(both, r => r.Envelope() == (406, RewardEndpoints.AlreadyCollected.Message));
            var state = await sandbox.PostAsync(RewardEndpoints.WelcomeBonusPath, ("user_id", userId), ("token", token));
            Assert.Equal(("1", day), (state.Text("today_collected"), state.GetProperty("collected_days").GetInt32()));
            // Without this step the next pass would still be on a collected day and both taps
            // would be refused.
            var moved = await sandbox.PostAsync(RewardEndpoints.NextDayPath);
            Assert.Equal(200, moved.Envelope().Code);
        }

        var past = await sandbox.PostAsync(RewardEndpoints.CollectPath, ("user_id", userId), ("token", token));
        // Both refusals use 406, so the message is what tells a finished schedule from a day
        // already collected.
        Assert.Equal((406, RewardEndpoints.AllCollected.Message), past.Envelope());
        var after = sandbox.Host.Store.GetBalance(Id(userId));
        Assert.Equal(before.Bonus + Schedule.Sum(), after.Bonus);
        Assert.Equal(before.Unutilized, after.Unutilized);
        // Rows with no reference give null from the conditional call, and comparing with true
        // drops them along with those of other kinds.
        var rows = sandbox.Host.Store.GetLedger(Id(userId)).Where(r => r.Reference?.StartsWith("welcome_bonus:", StringComparison.Ordinal) == true).ToList();
        // The sequences must match in length and order, so a day paid twice would show as an extra
        // row.
        Assert.Equal(Enumerable.Range(1, 7).Select(SandboxStore.WelcomeBonusReference), rows.Select(r => r.Reference));
        Assert.Equal(Schedule, rows.Select(r => r.Amount));
        Assert.All(rows, r => Assert.Equal((LedgerKind.Bonus, WalletPocket.Bonus), (r.Kind, r.Pocket)));
    }

    [Fact]
    public async Task Registering_with_a_referral_code_credits_its_owner_once_and_lists_the_new_player_in_the_referral_earnings()
    {
        var referrer = await sandbox.RegisterAsync(AccountFixture.NewMobile(), "pass-1234", "Lakshmi");
        var code = (await sandbox.ProfileAsync(referrer.UserId, referrer.Token)).User().Text("referral_code");
        var before = sandbox.Host.Store.GetBalance(Id(referrer.UserId));

        var referred = await sandbox.RegisterAsync(AccountFixture.NewMobile(), "pass-5678", "Tarun", referral: "777-" + code);
        // A control player without a referral code: neither this registration nor the new account
        // itself may earn a bonus.
        var other = await sandbox.RegisterAsync(AccountFixture.NewMobile(), "pass-9012", "Nobody");

        var after = sandbox.Host.Store.GetBalance(Id(referrer.UserId));
        // Copying the earlier balance with only Bonus changed makes the equality also demand that
        // its other parts stayed as they were.
        Assert.Equal(before with { Bonus = before.Bonus + SandboxStore.ReferralReward }, after);
        Assert.Single(sandbox.Host.Store.GetLedger(Id(referrer.UserId)), r => r.Reference == SandboxStore.ReferralReference(Id(referred.UserId)));
        Assert.Equal(0m, sandbox.Host.Store.GetBalance(Id(other.UserId)).Bonus);

        var list = await sandbox.PostAsync(RewardEndpoints.ReferLevelPath, ("user_id", referrer.UserId), ("token", referrer.Token), ("level", "0"));
        Assert.Equal(200, list.Envelope().Code);
        var row = Assert.Single(list.GetProperty("refferearnlog").EnumerateArray());
        Assert.Equal((referred.UserId, "Tarun", "50", "0"), (row.Text("referred_user_id"), row.Text("name"), row.Text("coin"), row.Text("level")));
        Assert.Matches(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d$", row.Text("added_date"));
        var none = await sandbox.PostAsync(RewardEndpoints.ReferLevelPath, ("user_id", other.UserId), ("token", other.Token), ("level", "0"));
        Assert.Empty(none.GetProperty("refferearnlog").EnumerateArray());
    }

    [Fact]
    public async Task A_ticket_keeps_its_screenshot_under_a_name_of_the_sandboxs_own_and_bad_tickets_leave_nothing()
    {
        var (userId, token) = await GuestAsync();
        var picture = await File.ReadAllBytesAsync(Path.Combine(sandbox.DataRoot, "data", "post", "avatar_2.png"));
        var folder = Path.Combine(sandbox.DataRoot, "data", "post");
        // The refused tickets are judged by this count, so nothing else may add files to the
        // folder until it is compared.
        var filesBefore = Directory.GetFiles(folder).Length;

        (string Description, string Category, string Img, string Message)[] refused =
        [
            ("  ", "1", "", RewardEndpoints.NoDescription.Message),
            ("Stuck withdrawal", "4", "", RewardEndpoints.BadCategory.Message),
            ("Stuck withdrawal", "Withdraw", "", RewardEndpoints.BadCategory.Message),
            ("Stuck withdrawal", "1", Convert.ToBase64String("../../etc/passwd"u8), RewardEndpoints.BadScreenshot.Message),
            ("Stuck withdrawal", "1", "not base64!", RewardEndpoints.BadScreenshot.Message),
        ];
        // Each row breaks one field and leaves the others acceptable. The fourth is valid base64
        // whose bytes are a path and not an image, while the fifth can't be decoded at all; both
        // get the same message.
        foreach (var (description, category, img, message) in refused)
        {
            var reply = await sandbox.PostAsync(RewardEndpoints.CreateTicketPath, ("user_id", userId), ("token", token),
                ("description", description), ("category", category), ("img", img));
            Assert.Equal((400, message), reply.Envelope());
        }
        Assert.Equal(filesBefore, Directory.GetFiles(folder).Length);

        var made = await sandbox.PostAsync(RewardEndpoints.CreateTicketPath, ("user_id", userId), ("token", token),
            ("description", "Deposit not shown"), ("category", "2"), ("img", Convert.ToBase64String(picture)));
        Assert.Equal((200, "Ticket created successfully"), made.Envelope());
        // The img field is left out altogether here; the ticket is still accepted and lists an
        // empty img.
        var plain = await sandbox.PostAsync(RewardEndpoints.CreateTicketPath, ("user_id", userId), ("token", token),
            ("description", "Other question"), ("category", "3"));
        Assert.Equal(200, plain.Envelope().Code);

        var list = await sandbox.PostAsync(RewardEndpoints.GetTicketsPath, ("user_id", userId), ("token", token));
        var tickets = list.GetProperty("tickets").EnumerateArray().ToList();
        Assert.Equal(2, tickets.Count);
        // The indexes rely on the list giving tickets in the order they were created.
        Assert.Equal(("Deposit not shown", "2", "0"), (tickets[0].Text("description"), tickets[0].Text("category"), tickets[0].Text("status")));
        // The stored name is 32 hex digits after a fixed prefix, with nothing in it taken from the
        // request.
        Assert.Matches("^ticket_[0-9a-f]{32}\\.png$", tickets[0].Text("img"));
        Assert.Equal("", tickets[1].Text("img"));
        using var served = await sandbox.Http.GetAsync(sandbox.At("data/post/" + tickets[0].Text("img")));
        Assert.Equal(HttpStatusCode.OK, served.StatusCode);
        Assert.Equal(picture, await served.Content.ReadAsByteArrayAsync());

        // Another player's list does not show them.
        var (otherId, otherToken) = await GuestAsync();
        var others = await sandbox.PostAsync(RewardEndpoints.GetTicketsPath, ("user_id", otherId), ("token", otherToken));
        Assert.Empty(others.GetProperty("tickets").EnumerateArray());
    }

    /// <summary>
    /// An expected value of -1 marks a setting that must be refused. A null text counts as not set
    /// and gives the full 7 days, while 0 is allowed and turns into no days; 8 is one past the
    /// schedule.
    /// </summary>
    [Theory]
    [InlineData(null, 7)]
    [InlineData("0", 0)]
    [InlineData("3", 3)]
    [InlineData("7", 7)]
    [InlineData("8", -1)]
    [InlineData("-1", -1)]
    [InlineData("two", -1)]
    public void The_welcome_bonus_days_are_a_setting_of_at_most_the_whole_schedule(string? text, int expected)
    {
        var configuration = new ConfigurationBuilder()
            .AddInMemoryCollection(new Dictionary<string, string?> { ["Sandbox:WelcomeBonusDays"] = text })
            .Build();
        if (expected < 0)
        {
            // The message must name the setting's key, so that whoever configured it can find the
            // bad value.
            var refused = Assert.Throws<ArgumentException>(() => SandboxOptions.FromConfiguration(configuration));
            Assert.Contains("Sandbox:WelcomeBonusDays", refused.Message, StringComparison.Ordinal);
            return;
        }
        Assert.Equal(expected, SandboxOptions.FromConfiguration(configuration).WelcomeBonusDays);
    }
}
