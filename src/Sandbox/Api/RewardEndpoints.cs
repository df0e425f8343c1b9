/*
 * Answers the lobby's bonus, referral and ticket posts, which share one pattern: read the form,
 * check the session, call the store, then turn the result into wire rows of strings. The bonus
 * handlers and the next-day hook share one BonusCalendar, so moving it changes which day both the
 * schedule and a collection see. The store decides whether a bonus may be collected, and the
 * handler only translates that decision. Ticket creation is the one post here that validates free
 * input and saves a file before writing to the store.
 */
using System.Globalization;
using System.Text.Json.Serialization;
using Casino.Sandbox.Rewards;
using Casino.Sandbox.Store;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;

namespace Casino.Sandbox.Api;

/// <summary>
/// The lobby's smaller features: the welcome-bonus schedule and its daily collection, the
/// referral earnings list and support tickets (fields user_id and token, as the wallet checks
/// them). A collection is credited through the ledger (bonus part) with the day as its
/// reference; a repeat on the same bonus day, or after the last day, is refused with a message.
/// With the test hooks, "/test/next_day" moves the bonus calendar one day on.
/// </summary>
internal static class RewardEndpoints
{
    public const string WelcomeBonusPath = "/api/User/welcome_bonus";
    public const string CollectPath = "/api/User/collect_welcome_bonus";
    public const string ReferLevelPath = "/api/User/reffer_level";
    public const string GetTicketsPath = "/api/User/getTickets";
    public const string CreateTicketPath = "/api/User/createTicket";
    public const string NextDayPath = "/test/next_day";

    /// <summary>Ticket categories the client sends: withdraw, deposit, others.</summary>
    public static readonly IReadOnlyList<string> Categories = ["1", "2", "3"];

    /// <summary>
    /// Counted after trimming; the number is repeated in the text of NoDescription.
    /// </summary>
    private const int MaxDescriptionLength = 2000;
    /// <summary>
    /// Fills both date fields in every schedule row, whatever day the calendar is on.
    /// </summary>
    private const string ScheduleDate = "2024-01-01 00:00:00";

    /// <summary>
    /// One shared instance per refusal, sent when the store reports the matching BonusCollect
    /// result.
    /// </summary>
    public static ApiReply AlreadyCollected { get; } = new() { Code = 406, Message = "Today's bonus is already collected. Come back tomorrow!" };
    public static ApiReply AllCollected { get; } = new() { Code = 406, Message = "You have collected every day of the welcome bonus" };
    public static ApiReply NoDescription { get; } = new() { Code = 400, Message = "Please describe the problem (at most 2000 characters)" };
    public static ApiReply BadCategory { get; } = new() { Code = 400, Message = "Invalid category" };
    public static ApiReply BadScreenshot { get; } = new() { Code = 400, Message = "The screenshot must be a PNG or JPEG picture of at most 5 MB" };

    public static void Map(WebApplication app, SandboxStore store, BonusCalendar calendar, string dataRoot, bool testHooks)
    {
        app.MapPost(WelcomeBonusPath, async (HttpRequest request) =>
        {
            var form = await ApiForm.ReadAsync(request);
            if (SessionGuard.Check(store, form) is { } refused)
                return ApiReply.Send(refused);
            // Uses the same calendar.Today as the collect handler, so today_collected and a
            // collection attempt agree on the day.
            var state = store.GetWelcomeBonus(form.UserId()!.Value, calendar.Today);
            // Day ids count from 1, so the first amount in the schedule becomes id "1". The flag
            // goes out as "1" or "0" text, while collected_days is a JSON number.
            return ApiReply.Send(new WelcomeBonusReply
            {
                Code = 200,
                Message = "Success",
                today_collected = state.CollectedToday ? "1" : "0",
                collected_days = state.CollectedDays,
                welcome_bonus = [.. calendar.Schedule.Select((coin, i) => new WelcomeBonusDay
                {
                    id = Text(i + 1), coin = Coin(coin), added_date = ScheduleDate, updated_date = ScheduleDate,
                })],
            });
        });

        app.MapPost(CollectPath, async (HttpRequest request) =>
        {
            var form = await ApiForm.ReadAsync(request);
            if (SessionGuard.Check(store, form) is { } refused)
                return ApiReply.Send(refused);
            // Today and the schedule are passed in, so the store needs no clock of its own for
            // this call. Day and coin are used only for the success message.
            var (result, day, coin, _) = store.CollectWelcomeBonus(form.UserId()!.Value, calendar.Today, calendar.Schedule);
            // The last arm takes every other result as success, so a new refusal in BonusCollect
            // needs its own arm here. Day 3 with 12.50 coins reads "Day 3 bonus of 12.5 coins
            // collected".
            return result switch
            {
                BonusCollect.AlreadyToday => ApiReply.Send(AlreadyCollected),
                BonusCollect.AllCollected => ApiReply.Send(AllCollected),
                _ => ApiReply.Send(new ApiReply
                {
                    Code = 200,
                    Message = string.Create(CultureInfo.InvariantCulture, $"Day {day} bonus of {Coin(coin)} coins collected"),
                }),
            };
        });

        app.MapPost(ReferLevelPath, async (HttpRequest request) =>
        {
            var form = await ApiForm.ReadAsync(request);
            if (SessionGuard.Check(store, form) is { } refused)
                return ApiReply.Send(refused);
            var earnings = store.GetReferralEarnings(form.UserId()!.Value);
            // refer_count is the length of the whole list repeated in each row: with three
            // earnings, all three rows say "3". An empty list still answers 200, with only the
            // message changed.
            return ApiReply.Send(new ReferLevelReply
            {
                Code = 200,
                Message = earnings.Count == 0 ? "No referrals yet" : "Success",
                refferearnlog = [.. earnings.Select(e => new ReferralRow
                {
                    id = Text(e.Id), user_id = Text(e.UserId), referred_user_id = Text(e.ReferredUserId), coin = Coin(e.Coin),
                    added_date = e.AddedDate, name = e.ReferredName, refer_count = Text(earnings.Count), level = Text(e.Level),
                })],
            });
        });

        app.MapPost(GetTicketsPath, async (HttpRequest request) =>
        {
            var form = await ApiForm.ReadAsync(request);
            if (SessionGuard.Check(store, form) is { } refused)
                return ApiReply.Send(refused);
            var tickets = store.GetTickets(form.UserId()!.Value);
            // Having no tickets is not an error: the reply is 200 with an empty list and a
            // different message.
            return ApiReply.Send(new TicketsReply
            {
                Code = 200,
                Message = tickets.Count == 0 ? "No tickets yet" : "Success",
                tickets = [.. tickets.Select(t => new TicketWire
                {
                    id = Text(t.Id), user_id = Text(t.UserId), description = t.Description, img = t.Img, status = t.Status,
                    category = t.Category, reply = t.Reply, added_date = t.AddedDate, updated_date = t.UpdatedDate,
                })],
            });
        });

        app.MapPost(CreateTicketPath, async (HttpRequest request) =>
        {
            // Read with the picture limits because the form may carry a screenshot.
            var form = await ApiForm.ReadAsync(request, ApiFormLimits.Pictures);
            if (SessionGuard.Check(store, form) is { } refused)
                return ApiReply.Send(refused);
            // A missing or blank description ends as "" and is refused; 2000 characters pass and
            // 2001 do not.
            var description = form["description"]?.Trim() ?? "";
            if (description.Length is 0 or > MaxDescriptionLength)
                return ApiReply.Send(NoDescription);
            // The comparison is exact and untrimmed, so "01" or " 1" is refused although "1" is
            // accepted.
            if (form["category"] is not { } category || !Categories.Contains(category))
                return ApiReply.Send(BadCategory);
            // Stays "" when no screenshot is posted, since it is optional. A file that is not a
            // picture refuses the ticket instead of being dropped.
            var img = "";
            if (form.Picture("img") is { } picture)
            {
                if (!picture.IsPicture)
                    return ApiReply.Send(BadScreenshot);
                // Saved after all checks have passed, so a refused ticket leaves no file, and
                // before AddTicket, which needs the name.
                img = TicketPictures.Save(dataRoot, picture);
            }
            store.AddTicket(form.UserId()!.Value, description, category, img);
            return ApiReply.Send(new ApiReply { Code = 200, Message = "Ticket created successfully" });
        });

        if (!testHooks)
            return;
        // Takes no session and reads no form field; the hook guard alone decides who may call it.
        app.MapPost(NextDayPath, (HttpContext context) =>
        {
            if (TestHookEndpoints.Refuse(context) is { } refused)
                return refused;
            // The calendar is shared, so this moves the day for all users at once, and the reply
            // gives the new date, such as "2030-01-31".
            var today = calendar.NextDay();
            return ApiReply.Send(new NextDayReply { Code = 200, Message = "Success", today = today.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture) });
        });
    }

    /// <summary>Coins as the replies write them: no trailing zeros ("10", "12.5").</summary>
    private static string Coin(decimal coin) => coin.ToString("0.##", CultureInfo.InvariantCulture);

    /// <summary>
    /// Int arguments widen to long, so counts and ids share this helper; the invariant culture
    /// keeps the digits and sign independent of the machine's settings.
    /// </summary>
    private static string Text(long value) => value.ToString(CultureInfo.InvariantCulture);
}

#pragma warning disable IDE1006, CA1707 // Wire names are the members' names.
internal sealed class WelcomeBonusDay
{
    public string id { get; init; } = "";
    public string coin { get; init; } = "";
    /// <summary>
    /// The schedule handler does not set this, so its rows carry "0".
    /// </summary>
    public string game_played { get; init; } = "0";
    public string added_date { get; init; } = "";
    public string updated_date { get; init; } = "";
}

/// <summary>Reply of "api/User/welcome_bonus".</summary>
internal sealed class WelcomeBonusReply : ApiReply
{
    /// <summary>
    /// The order values fix the sequence in the JSON: flag, count, then schedule, after properties
    /// at the default order 0.
    /// </summary>
    [JsonPropertyOrder(1)] public string today_collected { get; init; } = "0";
    [JsonPropertyOrder(2)] public int collected_days { get; init; }
    [JsonPropertyOrder(3)] public IReadOnlyList<WelcomeBonusDay> welcome_bonus { get; init; } = [];
}

/// <summary>
/// One earning as text, numbers included; refer_count describes the whole reply, not this row.
/// </summary>
internal sealed class ReferralRow
{
    public string id { get; init; } = "";
    public string user_id { get; init; } = "";
    public string referred_user_id { get; init; } = "";
    public string coin { get; init; } = "";
    public string added_date { get; init; } = "";
    public string name { get; init; } = "";
    public string refer_count { get; init; } = "";
    public string level { get; init; } = "";
}

/// <summary>Reply of "api/User/reffer_level".</summary>
internal sealed class ReferLevelReply : ApiReply
{
    [JsonPropertyOrder(1)] public IReadOnlyList<ReferralRow> refferearnlog { get; init; } = [];
}

/// <summary>
/// Mirrors a stored ticket with its ids turned into text, so the wire format can stay fixed if the
/// store's type changes.
/// </summary>
internal sealed class TicketWire
{
    public string id { get; init; } = "";
    public string user_id { get; init; } = "";
    public string description { get; init; } = "";
    public string img { get; init; } = "";
    public string status { get; init; } = "";
    public string category { get; init; } = "";
    public string reply { get; init; } = "";
    public string added_date { get; init; } = "";
    public string updated_date { get; init; } = "";
    /// <summary>
    /// Not filled from the store; ticket rows go out with the default "0".
    /// </summary>
    public string isDeleted { get; init; } = "0";
}

/// <summary>Reply of "api/User/getTickets".</summary>
internal sealed class TicketsReply : ApiReply
{
    [JsonPropertyOrder(1)] public IReadOnlyList<TicketWire> tickets { get; init; } = [];
}

internal sealed class NextDayReply : ApiReply
{
    /// <summary>
    /// The calendar's date after the move, written as yyyy-MM-dd.
    /// </summary>
    [JsonPropertyOrder(1)] public string today { get; init; } = "";
}
#pragma warning restore IDE1006, CA1707
