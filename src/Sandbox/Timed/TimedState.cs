using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Casino.Sandbox.Timed;

/// <summary>A bot seat of a table. Made up by the sandbox; no person's data.</summary>
internal sealed record TimedBot(string Id, string Name, string Gender, string Coin, string Avatar);

/// <summary>A finished round as the strip of last results shows it.</summary>
internal sealed record TimedHistory(long RoundId, TimedOutcome Outcome, decimal Staked, decimal Returned,
    DateTimeOffset Opened, DateTimeOffset Closed);

/// <summary>Everything one state event says about the round at that moment.</summary>
internal sealed record TimedRoundView(
    long RoundId,
    bool Over,
    int SecondsLeft,
    TimedOutcome Outcome,
    DateTimeOffset Opened,
    DateTimeOffset Ends,
    IReadOnlyDictionary<string, decimal> Totals,
    int Online,
    IReadOnlyList<TimedHistory> History,
    IReadOnlyList<TimedBot> Bots);

/// <summary>
/// Writes the state record every timed table shares, with the table's own field names and
/// kinds from its <see cref="TimedShape"/>. Until the round is over its result fields read ""
/// (except the shape's open fields) and <c>game_cards</c> is empty: nothing of the outcome leaves
/// the sandbox before the betting closes.
/// </summary>
internal static class TimedState
{
    public const string RoomId = "1";

    public static JsonObject Build(TimedGame game, TimedRoundView view)
    {
        var shape = game.Shape;
        var id = Text(view.RoundId);
        var opened = Date(view.Opened);
        var round = new JsonObject { ["id"] = id, ["room_id"] = RoomId };
        foreach (var field in shape.RoundFields)
            round[field] = view.Over || shape.OpenFields.Contains(field) ? view.Outcome.Field(field) : "";
        round["status"] = view.Over ? "1" : "0";
        round["added_date"] = opened;
        round["time_remaining"] = view.SecondsLeft;
        round["end_datetime"] = Date(view.Ends);
        round["updated_date"] = opened;

        var cards = new JsonArray();
        if (view.Over)
        {
            for (var i = 0; i < view.Outcome.Cards.Count; i++)
            {
                cards.Add(new JsonObject
                {
                    ["id"] = Text(view.RoundId * 100 + i + 1),
                    [shape.CardRoundField] = id,
                    ["card"] = view.Outcome.Cards[i],
                    ["added_date"] = Date(view.Ends),
                });
            }
        }

        var state = new JsonObject
        {
            ["bot_user"] = new JsonArray([.. view.Bots.Select(Bot)]),
            ["message"] = "Success",
            ["game_data"] = new JsonArray(round),
            ["game_cards"] = cards,
            ["online"] = shape.OnlineAsNumber ? view.Online : Text(view.Online),
            ["online_users"] = new JsonArray(),
        };
        foreach (var (field, bet) in shape.Totals)
        {
            // Stakes are whole amounts, so a total is one too.
            var total = decimal.ToInt64(decimal.Floor(view.Totals.GetValueOrDefault(bet)));
            state[field] = shape.TotalsAsText ? Text(total) : total;
        }
        foreach (var (field, _) in shape.PlayerTotals)
            state[field] = "0";
        state["last_bet"] = new JsonArray();
        state["last_winning"] = new JsonArray([.. view.History.Select(h => (JsonNode)History(shape, h))]);
        state["code"] = 200;
        return state;
    }

    /// <summary>A copy of a built state with one player's own stakes (null: a socket that names nobody, all "0").</summary>
    public static JsonObject ForPlayer(TimedShape shape, JsonObject state, IReadOnlyDictionary<string, decimal>? stakes)
    {
        var copy = (JsonObject)state.DeepClone();
        foreach (var (field, bet) in shape.PlayerTotals)
            copy[field] = Text(decimal.ToInt64(decimal.Floor(stakes?.GetValueOrDefault(bet) ?? 0m)));
        return copy;
    }

    private static JsonObject History(TimedShape shape, TimedHistory round)
    {
        var entry = new JsonObject { ["id"] = Text(round.RoundId), ["room_id"] = RoomId };
        foreach (var field in shape.HistoryFields)
            entry[field] = round.Outcome.Field(field);
        entry["status"] = "1";
        entry["winning_amount"] = Money(round.Returned);
        entry["user_amount"] = Money(round.Returned);
        entry["comission_amount"] = "0";
        entry["total_amount"] = Money(round.Staked);
        entry["admin_profit"] = Money(round.Staked - round.Returned);
        entry["end_datetime"] = Date(round.Closed);
        entry["random"] = "0";
        entry["added_date"] = Date(round.Opened);
        entry["updated_date"] = Date(round.Closed);
        return entry;
    }

    private static JsonNode Bot(TimedBot bot) => new JsonObject
    {
        ["id"] = bot.Id,
        ["name"] = bot.Name,
        ["gender"] = bot.Gender,
        ["coin"] = bot.Coin,
        ["avatar"] = bot.Avatar,
        ["added_date"] = "2024-01-01 00:00:00",
        ["updated_date"] = "2024-01-01 00:00:00",
        ["isDeleted"] = "0",
    };

    /// <summary>The outcome as the round book stores it.</summary>
    public static string Serialize(TimedOutcome outcome)
        => new JsonObject
        {
            ["cards"] = new JsonArray([.. outcome.Cards.Select(c => (JsonNode)c)]),
            ["fields"] = new JsonObject([.. outcome.Fields.Select(f => KeyValuePair.Create(f.Key, (JsonNode?)f.Value))]),
        }.ToJsonString();

    /// <summary>An outcome from the round book; null when the text is not one.</summary>
    public static TimedOutcome? Deserialize(string? text)
    {
        if (text is null)
            return null;
        try
        {
            var node = JsonNode.Parse(text);
            var cards = node?["cards"]?.AsArray().Select(c => c?.GetValue<string>() ?? "").ToList();
            var fields = node?["fields"]?.AsObject().ToDictionary(f => f.Key, f => f.Value?.GetValue<string>() ?? "", StringComparer.Ordinal);
            return cards is null || fields is null ? null : new TimedOutcome(cards, fields);
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException or FormatException)
        {
            return null;
        }
    }

    public static string Date(DateTimeOffset time) => time.UtcDateTime.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture);

    private static string Text(long value) => value.ToString(CultureInfo.InvariantCulture);

    private static string Money(decimal value) => value.ToString("0.##", CultureInfo.InvariantCulture);
}
