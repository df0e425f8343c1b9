/*
 * Serves a notice board kept in memory terms by accounts.Notifications, which both handlers share.
 * The list handler checks the session, takes a snapshot of the board and shapes it into wire rows.
 * The hook handler parses posted JSON into notices and hands the complete set to TrySet, so a
 * later list call shows what the hook stored. Its route exists only when Map is called with
 * testHooks true.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using Casino.Sandbox.Accounts;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;

namespace Casino.Sandbox.Api;

#pragma warning disable IDE1006, CA1707 // Wire names are the members' names.
internal sealed class NotificationRow
{
    /// <summary>
    /// The list handler sets neither url nor isDeleted, so its rows carry the defaults "" and "0".
    /// </summary>
    public string id { get; init; } = "";
    public string msg { get; init; } = "";
    public string image { get; init; } = "";
    public string url { get; init; } = "";
    public string added_date { get; init; } = "";
    public string updated_date { get; init; } = "";
    public string isDeleted { get; init; } = "0";
}

/// <summary>Reply of "api/User/getNotifications".</summary>
internal sealed class NotificationsReply : ApiReply
{
    /// <summary>
    /// Order 1 places the list after properties left at the serializer's default order of 0.
    /// </summary>
    [JsonPropertyOrder(1)] public IReadOnlyList<NotificationRow> notification { get; init; } = [];
}

/// <summary>One notice as the test hook takes it.</summary>
internal sealed class NoticeInput
{
    /// <summary>
    /// Nullable because a posted object may omit a field or hold null; the hook turns null into ""
    /// before building a Notice.
    /// </summary>
    public string? msg { get; init; }
    public string? image { get; init; }
    public string? added_date { get; init; }
}
#pragma warning restore IDE1006, CA1707

/// <summary>
/// The notice list (fields user_id and token; a session that is not current answers 411) and, on
/// loopback with the test hooks on, "/test/notifications", whose field <c>rows</c> is a JSON array
/// of {msg, image, added_date} that replaces the board (400 and nothing changed when it is not).
/// </summary>
internal static class NotificationEndpoints
{
    public const string ListPath = "/api/User/getNotifications";
    public const string HookPath = "/test/notifications";

    public static void Map(WebApplication app, SandboxAccounts accounts, bool testHooks)
    {
        var store = accounts.Store;
        app.MapPost(ListPath, async (HttpRequest request) =>
        {
            var form = await ApiForm.ReadAsync(request);
            if (SessionGuard.Check(store, form) is { } refused)
                return ApiReply.Send(refused);
            // Ids are positions in this snapshot counted from 1, not stored keys: the first notice
            // is "1", and after the board is replaced "1" names whatever now comes first. A notice
            // has one date here, so it fills both date fields.
            var rows = accounts.Notifications.Snapshot().Select((n, i) => new NotificationRow
            {
                id = (i + 1).ToString(CultureInfo.InvariantCulture),
                msg = n.Message,
                image = n.Image,
                added_date = n.AddedDate,
                updated_date = n.AddedDate,
            }).ToList();
            return ApiReply.Send(new NotificationsReply { Code = 200, Message = "Success", notification = rows });
        });

        if (!testHooks)
            return;
        app.MapPost(HookPath, async (HttpContext context) =>
        {
            if (TestHookEndpoints.Refuse(context) is { } refused)
                return refused;
            var form = await ApiForm.ReadAsync(context.Request);
            List<NoticeInput>? input;
            try
            {
                // A missing field and the JSON text null both end as null input, which is refused
                // below, while "[]" gives an empty list that goes on to TrySet.
                input = form["rows"] is { } rows ? JsonSerializer.Deserialize<List<NoticeInput>>(rows, ApiReply.Json) : null;
            }
            catch (JsonException)
            {
                input = null;
            }
            // Null elements are ruled out before the Select reads their members, so "[null]"
            // answers 400 instead of throwing. The order of the tests matters: TrySet runs last
            // and can itself refuse. [{"msg":"Hi"}] reaches it as one Notice("Hi", "", "").
            if (input == null || input.Any(n => n == null)
                || !accounts.Notifications.TrySet([.. input.Select(n => new Notice(n.msg ?? "", n.image ?? "", n.added_date ?? ""))]))
                return ApiReply.Send(ApiReply.BadRequest);
            return ApiReply.Send(ApiReply.Success);
        });
    }
}
