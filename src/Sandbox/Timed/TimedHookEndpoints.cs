using System.Text.Json.Serialization;
using Casino.Sandbox.Api;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;

namespace Casino.Sandbox.Timed;

/// <summary>
/// Test switches of the timed tables, mapped with the other test hooks (loopback only). Every
/// call names its table in the field <c>game</c> ("red_black"); an unknown one answers 404.
/// <list type="bullet">
/// <item>"/test/timed/state": the table's round id, whether it takes bets (status "0") or is in
/// its result pause ("1"), the seconds left, held, sockets on its broadcast, scripts queued.</item>
/// <item>"/test/timed/script": the next round to close (the open one, while it takes bets) ends
/// with the given outcome: <c>cards</c> separated by commas, and result fields such as
/// <c>winning</c>, <c>winning_rule</c> (worked out from the cards when they are a hand the
/// rules can judge). Scripts queue up, one per round. 400 with the reason when refused.</item>
/// <item>"/test/timed/hold": <c>hold</c> "1" keeps the betting window open on its current tick
/// (repeated each second with a state "0"); "0" lets it count down again.</item>
/// <item>"/test/timed/drop": closes the connection of every socket of the table's namespace, or
/// only of the one whose socket id or connection id is <c>sid</c>; answers how many.</item>
/// </list>
/// </summary>
internal static class TimedHookEndpoints
{
    public const string Root = "/test/timed/";

    public static void Map(WebApplication app, TimedTables tables)
    {
        app.MapPost(Root + "state", Hook(tables, (table, _) =>
            Task.FromResult(StateReply(table))));

        app.MapPost(Root + "script", Hook(tables, (table, form) =>
        {
            if (table.Game.Rules.Script(form.Fields, out var reason) is not { } outcome)
                return Task.FromResult(ApiReply.Send(new ApiReply { Code = 400, Message = reason }));
            table.Script(outcome);
            return Task.FromResult(StateReply(table));
        }));

        app.MapPost(Root + "hold", Hook(tables, (table, form) =>
        {
            switch (form["hold"])
            {
                case "1" or "true":
                    table.Hold(true);
                    break;
                case "0" or "false":
                    table.Hold(false);
                    break;
                default:
                    return Task.FromResult(ApiReply.Send(ApiReply.BadRequest));
            }
            return Task.FromResult(StateReply(table));
        }));

        app.MapPost(Root + "drop", Hook(tables, async (table, form) =>
        {
            var dropped = await table.DropAsync(form["sid"] is { Length: > 0 } sid ? sid : null);
            return ApiReply.Send(new TimedDropReply { Code = 200, Message = "Success", dropped = dropped });
        }));
    }

    private static Func<HttpContext, Task<IResult>> Hook(TimedTables tables, Func<TimedTable, ApiForm, Task<IResult>> handle)
        => context => WithTable(context, tables, handle);

    private static async Task<IResult> WithTable(HttpContext context, TimedTables tables, Func<TimedTable, ApiForm, Task<IResult>> handle)
    {
        if (TestHookEndpoints.Refuse(context) is { } refused)
            return refused;
        var form = await ApiForm.ReadAsync(context.Request);
        if (tables.Find(form["game"]) is not { } table)
            return ApiReply.Send(new ApiReply { Code = 404, Message = "No such timed table" });
        return await handle(table, form);
    }

    private static IResult StateReply(TimedTable table)
    {
        var status = table.Status();
        return ApiReply.Send(new TimedStateReply
        {
            Code = 200,
            Message = "Success",
            game_id = status.RoundId.ToString(System.Globalization.CultureInfo.InvariantCulture),
            status = status.Open ? "0" : "1",
            time_remaining = status.SecondsLeft,
            held = status.Held,
            online = status.Online,
            scripts = status.ScriptsQueued,
        });
    }
}

#pragma warning disable IDE1006, CA1707 // Wire names are the members' names.
internal sealed class TimedStateReply : ApiReply
{
    [JsonPropertyOrder(1)] public string game_id { get; init; } = "";
    [JsonPropertyOrder(2)] public string status { get; init; } = "";
    [JsonPropertyOrder(3)] public int time_remaining { get; init; }
    [JsonPropertyOrder(4)] public bool held { get; init; }
    [JsonPropertyOrder(5)] public int online { get; init; }
    [JsonPropertyOrder(6)] public int scripts { get; init; }
}

internal sealed class TimedDropReply : ApiReply
{
    [JsonPropertyOrder(1)] public int dropped { get; init; }
}
#pragma warning restore IDE1006, CA1707
