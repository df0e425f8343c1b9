/*
 * Registers the HTTP calls through which players stake, take stakes back and ask for results, one
 * set of routes for each table in the collection. Each handler reads the form, lets the session
 * guard refuse it, parses the round id and only then turns to the store, which is handed the
 * table's name with the round id. The handlers keep no state of their own: stakes, balances and
 * round status come from the store, and its outcome is translated here into reply codes. Checks
 * run in a fixed order, so a request with several faults is answered for the first one met.
 */
using System.Globalization;
using System.Text.Json.Serialization;
using Casino.Sandbox.Api;
using Casino.Sandbox.Store;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;

namespace Casino.Sandbox.Timed;

/// <summary>
/// The bet calls of every timed table under "/api/{Controller}/": place_bet, cancel_bet (where
/// the table has one) and get_result. Fields come as a form or as one JSON object; the round is
/// the form's <c>game_id</c>, and only the round book decides whether it still takes bets.
/// </summary>
internal static class TimedEndpoints
{
    /// <summary>The largest stake taken at once.</summary>
    public const decimal MaxStake = 10_000_000m;

    /// <summary>
    /// Also the answer to a missing or unreadable round id, and to any store refusal that has no
    /// case of its own.
    /// </summary>
    public static ApiReply BettingClosed { get; } = new() { Code = 406, Message = "Betting is closed for this game" };
    public static ApiReply InvalidBet { get; } = new() { Code = 406, Message = "Invalid bet" };
    public static ApiReply InvalidAmount { get; } = new() { Code = 406, Message = "Invalid amount" };
    public static ApiReply NotEnoughBalance { get; } = new() { Code = 406, Message = "Insufficient balance" };
    public static ApiReply NoBetToCancel { get; } = new() { Code = 406, Message = "No bet to cancel" };
    public static ApiReply GameNotFound { get; } = new() { Code = 404, Message = "Game not found" };

    public static void Map(WebApplication app, TimedTables tables, SandboxStore store)
    {
        foreach (var table in tables.All)
            Map(app, table.Game, store);
    }

    /// <summary>
    /// The handlers capture this table's game, so the same code serves tables that differ in bet
    /// codes, refusal codes and cancelling.
    /// </summary>
    private static void Map(WebApplication app, TimedGame game, SandboxStore store)
    {
        var root = "/api/" + game.Controller + "/";

        app.MapPost(root + "place_bet", async (HttpRequest request) =>
        {
            var form = await ApiForm.ReadAsync(request);
            // Must come before the store calls: they unwrap the user id without a null check,
            // relying on a form that passed here to carry one.
            if (SessionGuard.Check(store, form) is { } refused)
                return ApiReply.Send(refused);
            if (RoundId(form) is not { } roundId)
                return ApiReply.Send(BettingClosed);
            // Codes are the table's own, so the same text can be a valid bet at one table and
            // refused at another.
            if (form["bet"] is not { } bet || !game.Rules.BetCodes.Contains(bet))
                return ApiReply.Send(InvalidBet);
            // Null stands for a missing, signed, zero, fractional ("10.50") or too large amount;
            // "10.00" passes as 10.
            if (Stake(form["amount"]) is not { } amount)
                return ApiReply.Send(InvalidAmount);
            // The last argument tells the store whether this code may be staked on just once a
            // round by the player.
            var (refusal, betId, balance) = store.PlaceTimedBet(game.Name, roundId, form.UserId()!.Value, bet, amount, game.OncePerRound.Contains(bet));
            // A stake the wallet does not cover keeps one message at every table, but its code
            // follows the table's setting, so a table set to 402 gets a new reply instead of the
            // shared 406 one.
            return refusal switch
            {
                TimedBetRefusal.None => ApiReply.Send(new TimedBetReply
                {
                    Code = 200,
                    Message = "Bet placed",
                    bet_id = betId,
                    wallet = WalletBalance.Format(balance.Total),
                }),
                TimedBetRefusal.Repeated => ApiReply.Send(new ApiReply { Code = game.RepeatedBet.Code, Message = game.RepeatedBet.Message }),
                TimedBetRefusal.NotCovered => ApiReply.Send(game.NotCoveredCode == NotEnoughBalance.Code ? NotEnoughBalance : new ApiReply { Code = game.NotCoveredCode, Message = NotEnoughBalance.Message }),
                _ => ApiReply.Send(BettingClosed),
            };
        });

        // Without this call the route does not exist for the table.
        if (game.HasCancel)
        {
            app.MapPost(root + "cancel_bet", async (HttpRequest request) =>
            {
                var form = await ApiForm.ReadAsync(request);
                if (SessionGuard.Check(store, form) is { } refused)
                    return ApiReply.Send(refused);
                if (RoundId(form) is not { } roundId)
                    return ApiReply.Send(BettingClosed);
                var (outcome, balance) = store.CancelTimedBets(game.Name, roundId, form.UserId()!.Value);
                return outcome switch
                {
                    TimedCancelOutcome.Cancelled => ApiReply.Send(new TimedWalletReply
                    {
                        Code = 200,
                        Message = "Bet cancelled",
                        wallet = WalletBalance.Format(balance.Total),
                    }),
                    TimedCancelOutcome.NoBet => ApiReply.Send(NoBetToCancel),
                    _ => ApiReply.Send(BettingClosed),
                };
            });
        }

        app.MapPost(root + "get_result", async (HttpRequest request) =>
        {
            var form = await ApiForm.ReadAsync(request);
            if (SessionGuard.Check(store, form) is { } refused)
                return ApiReply.Send(refused);
            // A bad id and a round the store has no result for get the same answer.
            if (RoundId(form) is not { } roundId
                || store.ReadTimedResult(game.Name, roundId, form.UserId()!.Value) is not { } result)
                return ApiReply.Send(GameNotFound);
            return ApiReply.Send(ResultReply(result));
        });
    }

    /// <summary>The player's result, decided by the round book alone, so that asking again answers the same.</summary>
    internal static TimedResultReply ResultReply(TimedPlayerResult result)
    {
        // Order matters: an open round answers 104 even with nothing staked, and a void one is
        // reported before the stake is looked at. Staked 30 and returned 40 gives 102; returned 30
        // or 20 gives 103.
        var (code, message) = result switch
        {
            { RoundStatus: "open" } => (104, "Result not declared yet"),
            { RoundStatus: "void" } => (101, "Game cancelled, stakes refunded"),
            { Staked: 0m } => (101, "No bet placed"),
            _ when result.Returned > result.Staked => (102, "You won"),
            _ => (103, "Better luck next time"),
        };
        // Open, void and unstaked rounds show zero win and difference, though the stake is still
        // reported. Staked 30 and returned 20 gives win 20, difference 10.
        var counted = code is 102 or 103;
        return new TimedResultReply
        {
            Code = code,
            Message = message,
            win_amount = counted ? result.Returned : 0m,
            bet_amount = result.Staked,
            diff_amount = counted ? Math.Abs(result.Returned - result.Staked) : 0m,
        };
    }

    /// <summary>
    /// Digits only: signs, spaces and separators fail, as do null, "0" and numbers beyond the range
    /// of long.
    /// </summary>
    private static long? RoundId(ApiForm form)
        => long.TryParse(form["game_id"], NumberStyles.None, CultureInfo.InvariantCulture, out var id) && id > 0 ? id : null;

    /// <summary>A stake: a whole amount above zero ("10", also "10.00"), at most <see cref="MaxStake"/>.</summary>
    internal static decimal? Stake(string? text)
        => decimal.TryParse(text, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var amount)
            && amount > 0m && amount <= MaxStake && amount == decimal.Truncate(amount)
            ? decimal.Truncate(amount)
            : null;
}

#pragma warning disable IDE1006, CA1707 // Wire names are the members' names.
/// <summary>
/// Orders above the default 0 place these fields after those left at the default.
/// </summary>
internal sealed class TimedBetReply : ApiReply
{
    [JsonPropertyOrder(1)] public long bet_id { get; init; }
    [JsonPropertyOrder(2)] public string wallet { get; init; } = "0.00";
}

internal sealed class TimedWalletReply : ApiReply
{
    [JsonPropertyOrder(1)] public string wallet { get; init; } = "0.00";
}

internal sealed class TimedResultReply : ApiReply
{
    [JsonPropertyOrder(1)] public decimal win_amount { get; init; }
    [JsonPropertyOrder(2)] public decimal bet_amount { get; init; }
    /// <summary>
    /// Carries no sign, so the reply's code tells a gain from a loss.
    /// </summary>
    [JsonPropertyOrder(3)] public decimal diff_amount { get; init; }
}
#pragma warning restore IDE1006, CA1707
