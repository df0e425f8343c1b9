using System.Globalization;
using System.Net;
using System.Security.Cryptography;
using System.Text.Json.Serialization;
using Casino.Sandbox.Accounts;
using Casino.Sandbox.Store;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;

namespace Casino.Sandbox.Api;

/// <summary>
/// Test hooks, mapped only with <see cref="SandboxOptions.EnableTestHooks"/> and answering only
/// requests from a loopback address with a form or JSON body. "/test/users" makes a user with a
/// session and an opening balance, so the client can be driven before it can sign in. Fields (all
/// optional): name, mobile, password, and the opening amounts wallet (unutilized), winning_wallet,
/// bonus_wallet. "/test/debit" takes a stake from a signed-in user's wallet the way a bet does
/// (fields user_id, token, amount, reference), so the ledger can be driven under load before the
/// tables exist; a stake the wallet does not cover is refused with 406. "/test/otp" (field
/// mobile) tells the live one-time code last sent to that number, as a phone would, or 404.
/// "/test/game_on_off" sets switchboard fields (each field of the form is one, e.g. poker=0); a
/// name that is not a field refuses the whole form with 400 and changes nothing.
/// </summary>
internal static class TestHookEndpoints
{
    public const string UsersPath = "/test/users";
    public const string DebitPath = "/test/debit";
    public const string OtpPath = "/test/otp";
    public const string GameOnOffPath = "/test/game_on_off";

    public static ApiReply NotEnoughBalance { get; } = new() { Code = 406, Message = "Insufficient balance" };

    public static void Map(WebApplication app, SandboxStore store, SandboxAccounts accounts)
    {
        app.MapPost(OtpPath, async (HttpContext context) =>
        {
            if (Refuse(context) is { } refused)
                return refused;
            var form = await ApiForm.ReadAsync(context.Request);
            if (form["mobile"] is not { Length: > 0 } mobile || accounts.Codes.Latest(mobile) is not { } latest)
                return ApiReply.Send(new ApiReply { Code = 404, Message = "No code sent to that number" });
            return ApiReply.Send(new TestCodeReply
            {
                Code = 200,
                Message = "Success",
                otp_id = latest.Id.ToString(CultureInfo.InvariantCulture),
                otp = latest.Code,
                type = latest.Purpose == CodePurpose.Register ? "register" : "reset",
            });
        });

        app.MapPost(GameOnOffPath, async (HttpContext context) =>
        {
            if (Refuse(context) is { } refused)
                return refused;
            var form = await ApiForm.ReadAsync(context.Request);
            if (!accounts.Switchboard.TrySet([.. form.Fields]))
                return ApiReply.Send(ApiReply.BadRequest);
            return ApiReply.Send(new GameOnOffReply { Code = 200, Message = "Success", game_setting = accounts.Switchboard.Snapshot() });
        });

        app.MapPost(UsersPath, async (HttpContext context) =>
        {
            if (Refuse(context) is { } refused)
                return refused;

            var form = await ApiForm.ReadAsync(context.Request);
            var opening = (Unutilized: form.Amount("wallet"), Winning: form.Amount("winning_wallet"), Bonus: form.Amount("bonus_wallet"));
            if (opening.Unutilized is not { } unutilized || opening.Winning is not { } winning || opening.Bonus is not { } bonus
                || !HasCents(unutilized) || !HasCents(winning) || !HasCents(bonus))
                return ApiReply.Send(ApiReply.BadRequest);

            var mobile = form["mobile"];
            long userId;
            if (mobile is { Length: > 0 })
            {
                if (!IsMobileNumber(mobile))
                    return ApiReply.Send(ApiReply.BadRequest);
                if (!store.TryCreateUser(form["name"] ?? "Test Player", mobile, form["password"], out userId))
                    return ApiReply.Send(new ApiReply { Code = 409, Message = "Mobile number already registered" });
            }
            else
            {
                // A free made-up number: ten digits starting with 9.
                while (!store.TryCreateUser(form["name"] ?? "Test Player",
                    "9" + RandomNumberGenerator.GetInt32(0, 1_000_000_000).ToString("D9", CultureInfo.InvariantCulture),
                    form["password"], out userId))
                {
                }
            }

            if (unutilized > 0)
                store.Deposit(userId, unutilized, "opening");
            if (winning > 0)
                store.CreditWin(userId, winning, "opening");
            if (bonus > 0)
                store.CreditBonus(userId, bonus, "opening");
            var token = store.CreateSession(userId);
            return ApiReply.Send(new TestUserReply
            {
                Code = 200,
                Message = "Success",
                user_id = userId.ToString(CultureInfo.InvariantCulture),
                token = token,
            });
        });

        app.MapPost(DebitPath, async (HttpContext context) =>
        {
            if (Refuse(context) is { } refused)
                return refused;

            var form = await ApiForm.ReadAsync(context.Request);
            if (SessionGuard.Check(store, form) is { } notSignedIn)
                return ApiReply.Send(notSignedIn);
            if (form.Amount("amount") is not { } amount || amount <= 0 || !HasCents(amount))
                return ApiReply.Send(ApiReply.BadRequest);
            if (!store.TryDebitBet(form.UserId()!.Value, amount, form["reference"], out var balance))
                return ApiReply.Send(NotEnoughBalance);
            return ApiReply.Send(WalletReply.Of(balance));
        });
    }

    /// <summary>The reply that refuses a hook call from off the machine or with a body a web page could send unasked.</summary>
    internal static IResult? Refuse(HttpContext context)
    {
        if (!IsLoopback(context.Connection.RemoteIpAddress))
            return ApiReply.Send(ApiReply.Forbidden, StatusCodes.Status403Forbidden);
        // A web page may post text/plain to any address without asking first. Its form posts
        // carry an Origin, which the loopback guard refuses, and a JSON post needs a
        // preflight the sandbox never grants.
        if (!ApiForm.IsFormOrJson(context.Request))
            return ApiReply.Send(ApiReply.UnsupportedMediaType, StatusCodes.Status415UnsupportedMediaType);
        return null;
    }

    internal static bool IsLoopback(IPAddress? address)
        => address is not null && IPAddress.IsLoopback(address.IsIPv4MappedToIPv6 ? address.MapToIPv4() : address);

    /// <summary>Up to 20 visible ASCII characters ("9876543210", "+919876543210"), no spaces.</summary>
    private static bool IsMobileNumber(string text) => text.Length <= 20 && text.All(c => c is > ' ' and < '\x7f');

    // The bound comes first: scaling a huge amount by 100 would overflow.
    private static bool HasCents(decimal amount) => amount < 1_000_000_000m && amount * 100m == decimal.Truncate(amount * 100m);
}

#pragma warning disable IDE1006, CA1707 // Wire names are the members' names.
internal sealed class TestCodeReply : ApiReply
{
    [JsonPropertyOrder(1)] public string otp_id { get; init; } = "";
    [JsonPropertyOrder(2)] public string otp { get; init; } = "";
    [JsonPropertyOrder(3)] public string type { get; init; } = "";
}

internal sealed class TestUserReply : ApiReply
{
    [JsonPropertyOrder(1)] public string user_id { get; init; } = "";
    [JsonPropertyOrder(2)] public string token { get; init; } = "";
}
#pragma warning restore IDE1006, CA1707
