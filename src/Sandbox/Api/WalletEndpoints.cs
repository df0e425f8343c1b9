using System.Text.Json.Serialization;
using Casino.Sandbox.Store;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;

namespace Casino.Sandbox.Api;

/// <summary>
/// "api/User/wallet" (fields user_id and token): the balance summed from the ledger.
/// No such user answers 404 "User not found"; a token that is not the user's current session
/// (missing, never issued, revoked or replaced by a newer sign-in) answers 411, as the client
/// reads "signed in elsewhere". Both with HTTP 200, like every refused request.
/// </summary>
internal static class WalletEndpoints
{
    public const string Path = "/api/User/wallet";

    public static void Map(WebApplication app, SandboxStore store)
    {
        app.MapPost(Path, async (HttpRequest request) =>
        {
            var form = await ApiForm.ReadAsync(request);
            if (SessionGuard.Check(store, form) is { } refused)
                return ApiReply.Send(refused);
            var balance = store.GetBalance(form.UserId()!.Value);
            return ApiReply.Send(WalletReply.Of(balance));
        });
    }
}

/// <summary>The user id and session token check that every signed-in request starts with.</summary>
internal static class SessionGuard
{
    public static ApiReply UserNotFound { get; } = new() { Code = 404, Message = "User not found" };
    public static ApiReply SignedInElsewhere { get; } = new() { Code = 411, Message = "You are signed in on another device" };

    /// <summary>Null when the form's user id (field <paramref name="idField"/>) and token are a current session, else the reply that refuses it.</summary>
    public static ApiReply? Check(SandboxStore store, ApiForm form, string idField = "user_id")
    {
        if (form.UserId(idField) is not { } userId)
            return UserNotFound;
        return store.CheckSession(userId, form["token"]) switch
        {
            SessionCheck.Valid => null,
            SessionCheck.NoSuchUser => UserNotFound,
            _ => SignedInElsewhere,
        };
    }
}

#pragma warning disable IDE1006, CA1707 // Wire names are the members' names.
internal sealed class WalletReply : ApiReply
{
    [JsonPropertyOrder(1)] public string wallet { get; init; } = "0.00";
    [JsonPropertyOrder(2)] public string winning_wallet { get; init; } = "0.00";
    [JsonPropertyOrder(3)] public string unutilized_wallet { get; init; } = "0.00";
    [JsonPropertyOrder(4)] public string bonus_wallet { get; init; } = "0.00";

    public static WalletReply Of(WalletBalance balance) => new()
    {
        Code = 200,
        Message = "Success",
        wallet = WalletBalance.Format(balance.Total),
        winning_wallet = WalletBalance.Format(balance.Winning),
        unutilized_wallet = WalletBalance.Format(balance.Unutilized),
        bonus_wallet = WalletBalance.Format(balance.Bonus),
    };
}
#pragma warning restore IDE1006, CA1707
