/*
 * Maps six POST endpoints that turn form fields into accounts, sessions and one-time codes. Each
 * handler reads its form, returns at the first check that fails, and only then changes the store.
 * Registration and password reset take two requests: the first issues a code and replies with its
 * id, the second sends id and code back through CheckCode, which uses the code up. Sign-in instead
 * brackets its password check with the throttle's Begin and End. The handlers keep nothing between
 * requests themselves; codes, failure counts and users live in the SandboxAccounts passed to Map.
 */
using System.Globalization;
using Casino.Sandbox.Accounts;
using Casino.Sandbox.Files;
using Casino.Sandbox.Store;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;

namespace Casino.Sandbox.Api;

/// <summary>
/// Sign-in and registration: one-time codes, registration, sign-in, guest play and the two-step
/// password reset. Every refusal is HTTP 200 with its code and a message the client shows as it
/// is. Every sign-in starts a new session, so the token it replaces answers 411 from then on.
/// </summary>
internal static class AccountEndpoints
{
    public const string SendOtpPath = "/api/User/send_otp";
    public const string RegisterPath = "/api/User/register";
    public const string LoginPath = "/api/User/login";
    public const string GuestPath = "/api/user/guest_register";
    public const string ForgotPath = "/api/User/forgot_password";
    public const string UpdatePasswordPath = "/api/User/update_password";

    private const int MaxNameLength = 40;
    private const int MinPasswordLength = 4;
    private const int MaxPasswordLength = 64;
    private const string ReferralPrefix = "777-";

    /// <summary>
    /// These refusals are single instances shared by all requests, so a handler must not alter one.
    /// The name and password messages repeat the length constants as text and have to change with
    /// them.
    /// </summary>
    public static ApiReply BadMobile { get; } = new() { Code = 400, Message = "Please enter a valid mobile number" };
    public static ApiReply BadName { get; } = new() { Code = 400, Message = "Please enter your name (at most 40 characters)" };
    public static ApiReply BadPassword { get; } = new() { Code = 400, Message = "The password must be 4 to 64 characters" };
    public static ApiReply BadDevice { get; } = new() { Code = 400, Message = "Invalid device id" };
    public static ApiReply BadType { get; } = new() { Code = 400, Message = "Unknown code type" };
    public static ApiReply Registered { get; } = new() { Code = 404, Message = "This mobile number is already registered" };
    public static ApiReply NotRegistered { get; } = new() { Code = 404, Message = "This mobile number is not registered" };
    public static ApiReply BadReferral { get; } = new() { Code = 404, Message = "Invalid referral code" };
    /// <summary>
    /// Sign-in gives this same answer for missing fields, an unknown number and a wrong password,
    /// so the reply does not tell them apart.
    /// </summary>
    public static ApiReply WrongSignIn { get; } = new() { Code = 404, Message = "Invalid mobile number or password" };
    public static ApiReply NoSuchCode { get; } = new() { Code = 406, Message = "Invalid OTP, please request a new one" };
    public static ApiReply CodeExpired { get; } = new() { Code = 406, Message = "The OTP has expired, please request a new one" };

    /// <summary>
    /// The handlers capture these arguments for the life of the app; the clock is used only for the
    /// sign-in wait.
    /// </summary>
    public static void Map(WebApplication app, SandboxAccounts accounts, TimeProvider time)
    {
        var store = accounts.Store;

        app.MapPost(SendOtpPath, async (HttpRequest request) =>
        {
            var form = await ApiForm.ReadAsync(request);
            if (form["mobile"] is not { } mobile || !IsMobile(mobile))
                return ApiReply.Send(BadMobile);
            // A missing or empty type passes as registration; password reset codes come from their
            // own endpoint.
            if (form["type"] is { Length: > 0 } type && type != "register")
                return ApiReply.Send(BadType);
            // Only the refusal matters here. The referrer's id is dropped, and registration looks
            // the code up again from its own form.
            if (Referrer(store, form["referral_code"]) is { Refused: { } badReferral })
                return ApiReply.Send(badReferral);
            if (store.FindAccountByMobile(mobile) is not null)
                return ApiReply.Send(Registered);
            // Issuing replaces an earlier registration code for this number, so only the newest id
            // works from here on.
            var (id, code) = accounts.Codes.Issue(mobile, CodePurpose.Register);
            accounts.Announce(mobile, id, code, CodePurpose.Register);
            return ApiReply.Send(new OtpReply { Code = 200, Message = "OTP sent", otp_id = id });
        });

        app.MapPost(RegisterPath, async (HttpRequest request) =>
        {
            var form = await ApiForm.ReadAsync(request);
            // Trimmed before it is measured, so a name of spaces alone counts as empty and is
            // refused.
            var name = form["name"]?.Trim();
            if (name is not { Length: > 0 and <= MaxNameLength } || name.Any(char.IsControl))
                return ApiReply.Send(BadName);
            if (form["mobile"] is not { } mobile || !IsMobile(mobile))
                return ApiReply.Send(BadMobile);
            if (form["password"] is not { } password || !IsPassword(password))
                return ApiReply.Send(BadPassword);
            if (form["type"] is { Length: > 0 } type && type != "register")
                return ApiReply.Send(BadType);
            var referrer = Referrer(store, form["referral_code"]);
            if (referrer.Refused is { } badReferral)
                return ApiReply.Send(badReferral);
            if (store.FindAccountByMobile(mobile) is not null)
                return ApiReply.Send(Registered);
            // Comes after the other checks because a right code is used up here: a bad name or
            // password must not cost the player the code.
            if (CheckCode(accounts, form, mobile, CodePurpose.Register) is { } refused)
                return ApiReply.Send(refused);

            var created = store.TryCreateAccount(new NewAccount(name, mobile, password, Gender(form["gender"]),
                DefaultPicture(mobile), referrer.Id, Source(form["app"])), accounts.OpeningBalance);
            // Null although the number was free above: another request can register it between
            // that lookup and this creation.
            if (created is not { } session)
                return ApiReply.Send(Registered);
            return ApiReply.Send(new SessionReply
            {
                Code = 200, Message = "Registered Successfully", user_id = Text(session.UserId), token = session.Token,
            });
        });

        app.MapPost(LoginPath, async (HttpRequest request) =>
        {
            var form = await ApiForm.ReadAsync(request);
            var mobile = form["mobile"] ?? "";
            var password = form["password"] ?? "";
            // Returns before the throttle is touched, so these requests count as no failure and
            // overlong text never becomes a throttle key.
            if (mobile.Length == 0 || password.Length == 0 || mobile.Length > 32)
                return ApiReply.Send(WrongSignIn);
            // A number that keeps failing waits before its password is even looked at; the wait
            // is a timer, not a thread.
            var signedIn = false;
            try
            {
                // Up to two earlier failures give no wait, three give one step, four two steps,
                // five four steps, up to the maximum. Tries of the same number still running count
                // as failures too.
                var wait = accounts.Throttle.Begin(mobile);
                // Ends early when the client disconnects; the exception then passes through the
                // finally block, which records a failed try.
                if (wait > TimeSpan.Zero)
                    await Task.Delay(wait, time, request.HttpContext.RequestAborted);
                var account = store.FindAccountByMobile(mobile);
                if (account is null || !store.CheckPassword(account.Id, password))
                    return ApiReply.Send(WrongSignIn);
                // Set before the session is created, so an error there does not count against a
                // number whose password was right.
                signedIn = true;
                var token = store.CreateSession(account.Id);
                return ApiReply.Send(AccountView.Profile(store, account, token, Root(request)));
            }
            finally
            {
                // Runs on every way out, refusals and exceptions included; without it the try
                // would stay counted as running and lengthen later waits.
                accounts.Throttle.End(mobile, signedIn);
            }
        });

        app.MapPost(GuestPath, async (HttpRequest request) =>
        {
            var form = await ApiForm.ReadAsync(request);
            if (form["unique_token"] is not { Length: 36 } text || !Guid.TryParseExact(text, "D", out var device))
                return ApiReply.Send(BadDevice);
            // Written back in lower case, so the same id sent in capitals yields the same key,
            // name and picture.
            var guid = device.ToString("D");
            var name = "Guest " + guid[..4].ToUpperInvariant();
            // The "guest:" key takes the place of a mobile number. It fails IsMobile, and its 42
            // characters exceed the 32 that sign-in accepts, so a guest account cannot be reached
            // through the other endpoints.
            var (userId, token, _) = store.GuestSignIn(guid,
                new NewAccount(name, "guest:" + guid, null, "m", DefaultPicture(guid), "", "guest"), accounts.OpeningBalance);
            return ApiReply.Send(new SessionReply { Code = 200, Message = "Success", user_id = Text(userId), token = token });
        });

        app.MapPost(ForgotPath, async (HttpRequest request) =>
        {
            var form = await ApiForm.ReadAsync(request);
            if (form["mobile"] is not { } mobile || !IsMobile(mobile))
                return ApiReply.Send(BadMobile);
            if (store.FindAccountByMobile(mobile) is null)
                return ApiReply.Send(NotRegistered);
            var (id, code) = accounts.Codes.Issue(mobile, CodePurpose.Reset);
            accounts.Announce(mobile, id, code, CodePurpose.Reset);
            // The id goes out as text here, whereas the registration reply carries it as a number.
            return ApiReply.Send(new ResetCodeReply { Code = 200, Message = "OTP sent to your mobile number", otp_id = Text(id) });
        });

        app.MapPost(UpdatePasswordPath, async (HttpRequest request) =>
        {
            var form = await ApiForm.ReadAsync(request);
            if (form["mobile"] is not { } mobile || !IsMobile(mobile))
                return ApiReply.Send(BadMobile);
            if (form["new_password"] is not { } password || !IsPassword(password))
                return ApiReply.Send(BadPassword);
            if (store.FindAccountByMobile(mobile) is not { } account)
                return ApiReply.Send(NotRegistered);
            // Last check before the change, so a refused password or unknown number leaves the
            // code usable.
            if (CheckCode(accounts, form, mobile, CodePurpose.Reset) is { } refused)
                return ApiReply.Send(refused);
            store.SetPassword(account.Id, password);
            // Whoever held the old password is signed out everywhere.
            store.RevokeSessions(account.Id);
            // Drops the failures counted so far, so they do not delay a sign-in with the new
            // password.
            accounts.Throttle.Cleared(mobile);
            return ApiReply.Send(new ApiReply { Code = 200, Message = "Password updated successfully" });
        });
    }

    /// <summary>Ten to fifteen digits, with a leading "+" allowed.</summary>
    internal static bool IsMobile(string text)
    {
        // The "+" is left out of the count: "+1234567890" passes with exactly ten digits.
        var digits = text.StartsWith('+') ? text[1..] : text;
        return digits.Length is >= 10 and <= 15 && digits.All(char.IsAsciiDigit);
    }

    private static bool IsPassword(string text)
        => text.Length is >= MinPasswordLength and <= MaxPasswordLength && !text.Any(char.IsControl);

    /// <summary>Null when the code is right (and now used up), else the refusal.</summary>
    private static ApiReply? CheckCode(SandboxAccounts accounts, ApiForm form, string mobile, CodePurpose purpose)
    {
        // Digits only: a sign, a space or a missing field fails to parse and is answered like an
        // unknown id, costing no try.
        if (!long.TryParse(form["otp_id"], NumberStyles.None, CultureInfo.InvariantCulture, out var id))
            return NoSuchCode;
        // A missing code is checked as an empty guess, which uses up a try when the id matches.
        var (result, triesLeft) = accounts.Codes.Check(id, mobile, purpose, form["otp"] ?? "");
        // With three tries, the first wrong guess reports "2 tries left", the second "1 try left",
        // and the third asks for a new code. A later guess finds the id gone and gets NoSuchCode.
        return result switch
        {
            CodeCheck.Valid => null,
            CodeCheck.Expired => CodeExpired,
            CodeCheck.Wrong when triesLeft > 0 => new ApiReply
            {
                Code = 406,
                Message = string.Create(CultureInfo.InvariantCulture, $"Wrong OTP, {triesLeft} {(triesLeft == 1 ? "try" : "tries")} left"),
            },
            CodeCheck.Wrong => new ApiReply { Code = 406, Message = "Wrong OTP, please request a new one" },
            _ => NoSuchCode,
        };
    }

    /// <summary>
    /// The referrer's id for a referral code as typed or pasted ("777-" before it is allowed): empty
    /// for no code, a refusal for a code that is nobody's.
    /// </summary>
    private static (string Id, ApiReply? Refused) Referrer(SandboxStore store, string? typed)
    {
        var code = typed?.Trim() ?? "";
        if (code.StartsWith(ReferralPrefix, StringComparison.OrdinalIgnoreCase))
            code = code[ReferralPrefix.Length..];
        // Tested after the prefix is cut, so "777-" alone also counts as no code.
        if (code.Length == 0)
            return ("", null);
        if (code.Length > 32 || store.FindAccountByReferralCode(code) is not { } referrer)
            return ("", BadReferral);
        return (Text(referrer.Id), null);
    }

    /// <summary>
    /// The match is exact; other text, or none, becomes "m".
    /// </summary>
    private static string Gender(string? text) => text is "m" or "f" ? text : "m";

    private static string Source(string? app) => app is { Length: > 0 } name ? Http.LogText.Printable(name, 40) : "";

    /// <summary>One of the generated avatars, the same for the same number.</summary>
    private static string DefaultPicture(string key)
    {
        // A hash computed by hand because string.GetHashCode varies between processes. "ab" gives
        // 97 * 31 + 98 = 3105; long keys overflow and wrap.
        var sum = key.Aggregate(0, (acc, c) => unchecked((acc * 31) + c));
        // The cast to uint keeps a negative sum from giving a negative index. Changing the number
        // of avatars changes which one a key gets.
        return SandboxPictures.Avatars[(int)((uint)sum % (uint)SandboxPictures.Avatars.Count)];
    }

    internal static Uri Root(HttpRequest request) => new(request.Scheme + "://" + request.Host.ToUriComponent() + "/");

    private static string Text(long value) => value.ToString(CultureInfo.InvariantCulture);
}
