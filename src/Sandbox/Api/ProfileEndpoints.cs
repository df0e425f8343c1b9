/*
 * Handles changes to a signed-in user's account details through four posts that share one opening
 * step. The local function Open reads the form, checks the session and consumes any planned
 * refusal, then gives the handler the form and user id. The handler validates the fields, saves
 * pictures through PostedPictures and passes the values with the saved file names to the store.
 * The refuseNext dictionary links the test hook, which writes it, to Open, which empties it. Field
 * checks come before picture saving, so a form refused for its fields leaves no file behind.
 */
using System.Collections.Concurrent;
using System.Text.Json.Serialization;
using System.Text.RegularExpressions;
using Casino.Sandbox.Accounts;
using Casino.Sandbox.Files;
using Casino.Sandbox.Store;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;

namespace Casino.Sandbox.Api;

/// <summary>
/// The profile dialogs' posts: name, e-mail and picture; the password; the bank or crypto payout
/// details (told apart by the fields present); the identity documents. Each is checked again here
/// whatever the client checked, pictures included (a PNG or JPEG by its header, at most 5 MB, saved
/// under a name made here). Refusals are HTTP 200 with code 406 and a message the client shows.
/// With test hooks, "/test/refuse_next" (fields path, one of the four endpoint names such as
/// "update_profile", and an optional message) makes the next post to that endpoint refused.
/// </summary>
internal static partial class ProfileEndpoints
{
    public const string UpdateProfilePath = "/api/user/update_profile";
    public const string ChangePasswordPath = "/api/user/change_password";
    public const string BankDetailsPath = "/api/user/update_bank_details";
    public const string KycPath = "/api/user/update_kyc";
    public const string RefuseNextPath = "/test/refuse_next";

    /// <summary>
    /// Counted after trimming, in UTF-16 units, so some emoji count as two or more. The message of
    /// BadName repeats the number, so change both together.
    /// </summary>
    private const int MaxNameLength = 40;
    private const int MaxEmailLength = 100;
    /// <summary>
    /// Bounds the payout fields read through Field and also the message a test may plan in the
    /// refuse hook.
    /// </summary>
    private const int MaxTextLength = 100;

    /// <summary>
    /// These refusals are built once and shared by all requests, so nothing request-specific
    /// belongs in them.
    /// </summary>
    public static ApiReply BadName { get; } = Refused("Please enter your name (at most 40 characters)");
    public static ApiReply BadEmail { get; } = Refused("Please enter a valid e-mail address");
    public static ApiReply BadPicture { get; } = Refused("Please choose a PNG or JPEG picture of at most 5 MB");
    public static ApiReply WrongOldPassword { get; } = Refused("Your old password is not correct");
    /// <summary>
    /// The limits 4 and 64 are written out again in the change_password handler; text and check
    /// must agree.
    /// </summary>
    public static ApiReply BadNewPassword { get; } = Refused("The new password must be 4 to 64 characters");
    public static ApiReply BadBank { get; } = Refused("Please fill every bank detail and upload the passbook picture");
    public static ApiReply BadAccountNumber { get; } = Refused("Please enter a valid account number");
    public static ApiReply BadCrypto { get; } = Refused("Please fill the crypto address and wallet and upload the QR picture");
    public static ApiReply BadAadhaar { get; } = Refused("Please enter a valid Aadhaar number");
    public static ApiReply BadPan { get; } = Refused("Please enter a valid PAN number");
    public static ApiReply MissingDocuments { get; } = Refused("Please upload both document pictures");

    /// <summary>
    /// The names the refuse hook accepts. They must equal the strings the handlers pass to Open, or
    /// a planned refusal would wait under a key that no post looks up.
    /// </summary>
    private static readonly IReadOnlyList<string> Endpoints = ["update_profile", "change_password", "update_bank_details", "update_kyc"];

    public static void Map(WebApplication app, SandboxAccounts accounts, string dataRoot, bool testHooks)
    {
        var store = accounts.Store;
        var pictures = new PostedPictures(dataRoot);
        // What a test asked the next post of an endpoint to be refused with.
        var refuseNext = new ConcurrentDictionary<string, string>(StringComparer.Ordinal);

        // The session is checked first, then a refusal a test asked for, then the form.
        async Task<(ApiForm Form, long UserId)?> Open(HttpRequest request, string endpoint, Action<ApiReply> refuse)
        {
            // The picture limits apply to all four posts, the password change included, because
            // they share this read.
            var form = await ApiForm.ReadAsync(request, ApiFormLimits.Pictures);
            if (SessionGuard.Check(store, form) is { } notSignedIn)
            {
                // An async method cannot have out parameters, so the reply travels through the
                // callback. Calling refuse and returning null go together: callers send refused!
                // on null and rely on it having been set.
                refuse(notSignedIn);
                return null;
            }
            // TryRemove takes the message out in one atomic step, so of two simultaneous posts
            // only one is refused by it. A post with a session that is not current returned
            // earlier and leaves the planned refusal waiting.
            if (refuseNext.TryRemove(endpoint, out var message))
            {
                refuse(Refused(message));
                return null;
            }
            // The session check has accepted user_id by now, which is what the null-forgiving read
            // relies on.
            return (form, form.UserId()!.Value);
        }

        app.MapPost(UpdateProfilePath, async (HttpRequest request) =>
        {
            ApiReply? refused = null;
            // The pattern fails on null and otherwise unpacks the tuple, so form and userId are
            // usable only past this return.
            if (await Open(request, "update_profile", r => refused = r) is not var (form, userId))
                return ApiReply.Send(refused!);
            var name = form["name"]?.Trim();
            // A missing name is null and fails the length pattern too. "  Ann " is kept as "Ann";
            // 40 characters pass and 41 do not.
            if (name is not { Length: > 0 and <= MaxNameLength } || name.Any(char.IsControl))
                return ApiReply.Send(BadName);
            // A missing address becomes "", which the pattern rejects, so the e-mail is required
            // on every profile update.
            var email = form["email"]?.Trim() ?? "";
            if (email.Length > MaxEmailLength || !EmailPattern().IsMatch(email))
                return ApiReply.Send(BadEmail);
            // The picture is optional: without one, null goes to the store. A posted file that is
            // not a picture refuses the whole update, name and e-mail included.
            string? saved = null;
            if (form.Picture("profile_pic") is { } picture)
            {
                if (!picture.IsPicture)
                    return ApiReply.Send(BadPicture);
                saved = pictures.Save("profile", picture);
            }
            if (!store.UpdateProfile(userId, name, email, saved))
                return ApiReply.Send(SessionGuard.UserNotFound);
            // Read back after the update so that the reply carries the stored picture name even
            // when this post brought no picture.
            var account = store.FindAccount(userId)!;
            return ApiReply.Send(new UpdateProfileReply { Code = 200, Message = "Profile Updated Successfully", profile_pic = account.ProfilePic });
        });

        app.MapPost(ChangePasswordPath, async (HttpRequest request) =>
        {
            ApiReply? refused = null;
            if (await Open(request, "change_password", r => refused = r) is not var (form, userId))
                return ApiReply.Send(refused!);
            // Tested before the new password, so a form with both wrong answers WrongOldPassword.
            // A missing field is checked as an empty password.
            if (!store.CheckPassword(userId, form["old_password"] ?? ""))
                return ApiReply.Send(WrongOldPassword);
            // Not trimmed, unlike the name: surrounding spaces count towards the length and become
            // part of the password.
            if (form["new_password"] is not { Length: >= 4 and <= 64 } password || password.Any(char.IsControl))
                return ApiReply.Send(BadNewPassword);
            store.SetPassword(userId, password);
            return ApiReply.Send(new ApiReply { Code = 200, Message = "Password changed successfully" });
        });

        app.MapPost(BankDetailsPath, async (HttpRequest request) =>
        {
            ApiReply? refused = null;
            if (await Open(request, "update_bank_details", r => refused = r) is not var (form, userId))
                return ApiReply.Send(refused!);
            // Either field is enough to choose crypto. A form with only crypto_wallet_type answers
            // BadCrypto even if its bank fields are complete, and nothing below this block runs
            // for it.
            if (form["crypto_address"] is not null || form["crypto_wallet_type"] is not null)
            {
                var address = Field(form, "crypto_address");
                var wallet = Field(form, "crypto_wallet_type");
                // The pattern covers both a missing upload and one that is not a picture, so the
                // two get the same refusal.
                if (address is null || wallet is null || form.Picture("crypto_qr") is not { IsPicture: true } qr)
                    return ApiReply.Send(BadCrypto);
                // The picture is saved while the arguments are evaluated, so its file name exists
                // before the store records the details.
                store.SaveCryptoDetails(userId, new CryptoDetails(address, wallet, pictures.Save("crypto_qr", qr)));
                return ApiReply.Send(new ApiReply { Code = 200, Message = "Crypto details updated successfully" });
            }
            var bank = Field(form, "bank_name");
            var holder = Field(form, "acc_holder_name");
            var ifsc = Field(form, "ifsc_code");
            var number = Field(form, "acc_no");
            if (bank is null || holder is null || ifsc is null || number is null || form.Picture("passbook_img") is not { IsPicture: true } passbook)
                return ApiReply.Send(BadBank);
            // Letters are allowed beside digits, but inner spaces and dashes are not: "1234-56789"
            // is refused. Field has already trimmed the ends.
            if (number.Length is < 9 or > 34 || !number.All(char.IsAsciiLetterOrDigit))
                return ApiReply.Send(BadAccountNumber);
            // The order is bank, IFSC, holder, number, which differs from the order they are read
            // in. All are strings, so the compiler would not notice a swap.
            store.SaveBankDetails(userId, new BankDetails(bank, ifsc, holder, number, pictures.Save("passbook", passbook)));
            return ApiReply.Send(new ApiReply { Code = 200, Message = "Bank details updated successfully" });
        });

        app.MapPost(KycPath, async (HttpRequest request) =>
        {
            ApiReply? refused = null;
            if (await Open(request, "update_kyc", r => refused = r) is not var (form, userId))
                return ApiReply.Send(refused!);
            // Neither number is trimmed or changed in case before matching, so a leading space is
            // refused; a missing field becomes "" and fails its pattern.
            var aadhaar = form["aadhar_no"] ?? "";
            var pan = form["pan_no"] ?? "";
            if (!AadhaarPattern().IsMatch(aadhaar))
                return ApiReply.Send(BadAadhaar);
            if (!PanPattern().IsMatch(pan))
                return ApiReply.Send(BadPan);
            // Both uploads are tested before either is saved, so a form with only one good picture
            // writes no file.
            if (form.Picture("aadhar_img") is not { IsPicture: true } aadhaarPicture || form.Picture("pan_img") is not { IsPicture: true } panPicture)
                return ApiReply.Send(MissingDocuments);
            store.SaveKyc(userId, new KycDetails(aadhaar, pictures.Save("kyc_aadhar", aadhaarPicture), pan, pictures.Save("kyc_pan", panPicture)));
            return ApiReply.Send(new ApiReply { Code = 200, Message = "KYC details submitted successfully" });
        });

        if (!testHooks)
            return;
        app.MapPost(RefuseNextPath, async (HttpContext context) =>
        {
            if (TestHookEndpoints.Refuse(context) is { } refused)
                return refused;
            var form = await ApiForm.ReadAsync(context.Request);
            // An unknown name is refused at once, since no handler would ever collect its entry.
            if (form["path"] is not { } endpoint || !Endpoints.Contains(endpoint))
                return ApiReply.Send(ApiReply.BadRequest);
            // A second call for the same endpoint replaces the waiting message instead of queueing
            // another. An absent, empty or overlong message falls back to the default text without
            // refusing the call.
            refuseNext[endpoint] = form["message"] is { Length: > 0 and <= MaxTextLength } message ? message : "Please try again later";
            return ApiReply.Send(ApiReply.Success);
        });
    }

    /// <summary>A trimmed, non-empty field of at most 100 characters without control characters, else null.</summary>
    private static string? Field(ApiForm form, string name)
        => form[name]?.Trim() is { Length: > 0 and <= MaxTextLength } text && !text.Any(char.IsControl) ? text : null;

    private static ApiReply Refused(string message) => new() { Code = 406, Message = message };

    [GeneratedRegex(@"^[^\s@]+@[^\s@]+\.[^\s@]+$", RegexOptions.CultureInvariant)]
    private static partial Regex EmailPattern();

    /// <summary>
    /// [0-9] is used because \d in .NET also matches decimal digits of other scripts.
    /// </summary>
    [GeneratedRegex(@"^[0-9]{12}$", RegexOptions.CultureInvariant)]
    private static partial Regex AadhaarPattern();

    /// <summary>
    /// Capitals only: "ABCDE1234F" matches and "abcde1234f" does not.
    /// </summary>
    [GeneratedRegex(@"^[A-Z]{5}[0-9]{4}[A-Z]$", RegexOptions.CultureInvariant)]
    private static partial Regex PanPattern();
}

#pragma warning disable IDE1006, CA1707 // Wire names are the members' names.
/// <summary>Reply of "api/user/update_profile": the picture's file name in "data/post" as stored now.</summary>
internal sealed class UpdateProfileReply : ApiReply
{
    [JsonPropertyOrder(1)] public string profile_pic { get; init; } = "";
}
#pragma warning restore IDE1006, CA1707
