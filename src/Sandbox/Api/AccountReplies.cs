/*
 * Shapes the account replies and fills the profile, settings and bot ones. The reply classes add
 * their own fields to the code and message of ApiReply, and their member names are the JSON names,
 * so renaming a member changes what the client receives. AccountView is stateless apart from its
 * fixed tables: Profile joins an account with its balance, KYC and bank rows from the store, while
 * Setting needs only the root address. Both draw on the same Settings, Banners and avatars, so a
 * change there shows in both replies. Nearly every value goes out as text, numbers and dates
 * included, formatted with the invariant culture.
 */
using System.Globalization;
using System.Text.Json.Serialization;
using Casino.Sandbox.Accounts;
using Casino.Sandbox.Files;
using Casino.Sandbox.Store;

namespace Casino.Sandbox.Api;

#pragma warning disable IDE1006, CA1707 // Wire names are the members' names.

/// <summary>Reply of "api/User/send_otp": the code's id as a number.</summary>
internal sealed class OtpReply : ApiReply
{
    /// <summary>
    /// The inherited code and message have the default order 0, so numbering from 1 writes a
    /// reply's own fields after them.
    /// </summary>
    [JsonPropertyOrder(1)] public long otp_id { get; init; }
}

/// <summary>Reply of "api/User/forgot_password": the code's id as text.</summary>
internal sealed class ResetCodeReply : ApiReply
{
    [JsonPropertyOrder(1)] public string otp_id { get; init; } = "";
}

/// <summary>Reply of registration and guest sign-in.</summary>
internal sealed class SessionReply : ApiReply
{
    [JsonPropertyOrder(1)] public string user_id { get; init; } = "";
    [JsonPropertyOrder(2)] public string token { get; init; } = "";
}

/// <summary>
/// A row nested inside replies, so it does not derive from ApiReply and carries no code or message
/// of its own.
/// </summary>
internal sealed class AppBannerRow
{
    public string id { get; init; } = "";
    public string banner { get; init; } = "";
    public string createdDate { get; init; } = "";
    public string updatedDate { get; init; } = "";
    public string isDeleted { get; init; } = "0";
}

/// <summary>Reply of "api/user/setting".</summary>
internal sealed class SettingReply : ApiReply
{
    [JsonPropertyOrder(1)] public string notification_image { get; init; } = "";
    [JsonPropertyOrder(2)] public IReadOnlyList<AppBannerRow> app_banner { get; init; } = [];
    [JsonPropertyOrder(3)] public IReadOnlyList<string> avatar { get; init; } = [];
    /// <summary>
    /// Dictionary keys go out exactly as written, because the shared JSON options set no key
    /// policy.
    /// </summary>
    [JsonPropertyOrder(4)] public Dictionary<string, string> setting { get; init; } = [];
}

/// <summary>Reply of sign-in and of "api/User/profile".</summary>
internal sealed class ProfileReply : ApiReply
{
    /// <summary>
    /// A list even though Profile puts exactly one row in it; the client receives an array.
    /// </summary>
    [JsonPropertyOrder(1)] public IReadOnlyList<Dictionary<string, string>> user_data { get; init; } = [];
    [JsonPropertyOrder(2)] public IReadOnlyList<Dictionary<string, string>> user_kyc { get; init; } = [];
    [JsonPropertyOrder(3)] public IReadOnlyList<Dictionary<string, string>> user_bank_details { get; init; } = [];
    [JsonPropertyOrder(4)] public IReadOnlyList<string> avatar { get; init; } = [];
    [JsonPropertyOrder(5)] public Dictionary<string, string> setting { get; init; } = [];
    [JsonPropertyOrder(6)] public string notification_image { get; init; } = "";
    [JsonPropertyOrder(7)] public IReadOnlyList<AppBannerRow> app_banner { get; init; } = [];
}

/// <summary>Reply of "api/user/game_on_off".</summary>
internal sealed class GameOnOffReply : ApiReply
{
    [JsonPropertyOrder(1)] public Dictionary<string, string> game_setting { get; init; } = [];
}

/// <summary>
/// The coin count and id are strings here, so Bots must format them before filling a row.
/// </summary>
internal sealed class BotUser
{
    public string id { get; init; } = "";
    public string name { get; init; } = "";
    public string gender { get; init; } = "";
    public string coin { get; init; } = "";
    public string avatar { get; init; } = "";
    public string added_date { get; init; } = "";
    public string updated_date { get; init; } = "";
    public string isDeleted { get; init; } = "0";
}

/// <summary>Reply of "api/User/randomBoatUsers".</summary>
internal sealed class BotUsersReply : ApiReply
{
    /// <summary>
    /// Goes out as "List" with its capital, since the shared JSON options apply no naming policy.
    /// </summary>
    [JsonPropertyOrder(1)] public IReadOnlyList<BotUser> List { get; init; } = [];
}

#pragma warning restore IDE1006, CA1707

/// <summary>The account replies' contents, built from the store and the generated pictures.</summary>
internal static class AccountView
{
    /// <summary>
    /// Stands in the same layout that Date produces, for banner and bot rows, which have no stored
    /// time to show.
    /// </summary>
    private const string Since = "2024-01-01 00:00:00";

    /// <summary>The 56 fields of a profile's user row, in the order the reply carries them.</summary>
    public static readonly IReadOnlyList<string> UserFields =
    [
        "id", "name", "user_type", "bank_detail", "adhar_card", "upi", "password", "mobile", "email", "source", "gender",
        "profile_pic", "referral_code", "referred_by", "wallet", "unutilized_wallet", "winning_wallet", "bonus_wallet",
        "spin_remaining", "fcm", "table_id", "poker_table_id", "head_tail_room_id", "rummy_table_id", "ander_bahar_room_id",
        "dragon_tiger_room_id", "jackpot_room_id", "seven_up_room_id", "rummy_pool_table_id", "rummy_deal_table_id",
        "color_prediction_room_id", "color_prediction_1_min_room_id", "color_prediction_3_min_room_id", "car_roulette_room_id",
        "animal_roulette_room_id", "ludo_table_id", "red_black_id", "baccarat_id", "jhandi_munda_id", "roulette_id",
        "rummy_tournament_table_id", "target_room_id", "ander_bahar_plus_room_id", "golden_wheel_room_id", "golden_wheel_star",
        "game_played", "token", "status", "premium", "app_version", "user_category_id", "unique_token", "added_date",
        "updated_date", "isDeleted", "user_category",
    ];

    /// <summary>
    /// Built once and shared by all replies. The id is the position plus one, so the first picture
    /// is "1"; reordering the pictures gives existing banners new ids.
    /// </summary>
    public static IReadOnlyList<AppBannerRow> Banners { get; } =
    [
        .. SandboxPictures.Banners.Select((name, i) => new AppBannerRow
        {
            id = (i + 1).ToString(CultureInfo.InvariantCulture), banner = name, createdDate = Since, updatedDate = Since,
        }),
    ];

    /// <summary>
    /// Converts to UTC before formatting, as the text carries no offset: 2024-03-01 01:30 at +05:30
    /// becomes "2024-02-29 20:00:00". Fractions of a second are dropped.
    /// </summary>
    public static string Date(DateTimeOffset time) => time.UtcDateTime.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture);

    /// <summary>The settings record; its links point at the host the request came to.</summary>
    public static Dictionary<string, string> Settings(Uri root) => new(StringComparer.Ordinal)
    {
        ["min_redeem"] = "100",
        ["referral_amount"] = "50",
        ["contact_us"] = "support@casino.invalid",
        ["terms"] = new Uri(root, "terms-conditions").ToString(),
        ["privacy_policy"] = new Uri(root, "privacy-policy").ToString(),
        ["help_support"] = "support@casino.invalid",
        ["app_version"] = "1",
        ["share_text"] = "Join me at the tables! Sign up with my referral code",
        ["dollar"] = "90",
        ["referral_link"] = root.ToString(),
        ["referral_id"] = "777-",
    };

    /// <summary>
    /// The token is passed in by the caller and echoed in the user row; nothing here creates or
    /// checks it.
    /// </summary>
    public static ProfileReply Profile(SandboxStore store, Account account, string token, Uri root)
    {
        // Read once, so the four wallet fields below come from the same result.
        var balance = store.GetBalance(account.Id);
        var id = account.Id.ToString(CultureInfo.InvariantCulture);
        // Starting each field as empty text guarantees that the reply has all the keys, even those
        // not set below, such as "fcm" or "upi". A name listed twice in UserFields would throw
        // here, and a misspelt key below would add an extra field instead of failing.
        var user = UserFields.ToDictionary(f => f, f => "", StringComparer.Ordinal);
        // These fields read as numbers, so they default to "0" rather than empty text. The suffix
        // test catches "table_id" and "roulette_id" but not plain "id". This must run before the
        // assignments below, or it would overwrite "user_category_id" and any other real value it
        // matches.
        foreach (var zero in UserFields.Where(f => f.EndsWith("_id", StringComparison.Ordinal) || f is "spin_remaining" or "game_played" or "golden_wheel_star" or "premium" or "isDeleted"))
            user[zero] = "0";
        user["id"] = id;
        user["name"] = account.Name;
        user["user_type"] = account.IsGuest ? "1" : "0";
        user["mobile"] = account.Mobile;
        user["email"] = account.Email;
        user["source"] = account.Source;
        user["gender"] = account.Gender;
        user["profile_pic"] = account.ProfilePic;
        user["referral_code"] = account.ReferralCode;
        user["referred_by"] = account.ReferredBy;
        user["wallet"] = WalletBalance.Format(balance.Total);
        user["unutilized_wallet"] = WalletBalance.Format(balance.Unutilized);
        user["winning_wallet"] = WalletBalance.Format(balance.Winning);
        user["bonus_wallet"] = WalletBalance.Format(balance.Bonus);
        user["token"] = token;
        user["status"] = "1";
        user["app_version"] = "1";
        user["user_category_id"] = "0";
        user["added_date"] = Date(account.CreatedAt);
        user["updated_date"] = Date(account.CreatedAt);
        // Carried empty by design: the sandbox never sends a password or its hash.
        user["password"] = "";

        // An account without KYC or bank rows gets empty arrays, not null.
        return new ProfileReply
        {
            Code = 200,
            Message = "Success",
            user_data = [user],
            user_kyc = [.. store.GetKyc(account.Id).Select(k => new Dictionary<string, string>(StringComparer.Ordinal)
            {
                ["id"] = Text(k.Id), ["user_id"] = Text(k.UserId), ["pan_no"] = k.PanNo, ["pan_img"] = k.PanImg,
                ["aadhar_no"] = k.AadharNo, ["aadhar_img"] = k.AadharImg, ["status"] = k.Status, ["reason"] = k.Reason,
                ["added_date"] = k.AddedDate, ["updated_date"] = k.UpdatedDate, ["isDeleted"] = "0",
            })],
            user_bank_details = [.. store.GetBankDetails(account.Id).Select(b => new Dictionary<string, string>(StringComparer.Ordinal)
            {
                ["id"] = Text(b.Id), ["user_id"] = Text(b.UserId), ["bank_name"] = b.BankName, ["ifsc_code"] = b.IfscCode,
                ["acc_holder_name"] = b.AccHolderName, ["acc_no"] = b.AccNo, ["passbook_img"] = b.PassbookImg,
                ["crypto_address"] = b.CryptoAddress, ["crypto_wallet_type"] = b.CryptoWalletType, ["crypto_qr"] = b.CryptoQr,
                ["added_date"] = b.AddedDate, ["updated_date"] = b.UpdatedDate, ["isDeleted"] = "0",
            })],
            avatar = SandboxPictures.Avatars,
            setting = Settings(root),
            notification_image = SandboxPictures.WelcomeBanner,
            app_banner = Banners,
        };
    }

    public static SettingReply Setting(Uri root) => new()
    {
        Code = 200,
        Message = "Success",
        notification_image = SandboxPictures.WelcomeBanner,
        app_banner = Banners,
        avatar = SandboxPictures.Avatars,
        setting = Settings(root),
    };

    /// <summary>
    /// A bot's position decides its id and avatar, so append new names rather than inserting them.
    /// Bots takes ten, so a list shorter than that would return fewer.
    /// </summary>
    private static readonly IReadOnlyList<(string Name, string Gender)> BotNames =
    [
        ("Aarav", "m"), ("Diya", "f"), ("Kabir", "m"), ("Meera", "f"), ("Rohan", "m"), ("Sana", "f"),
        ("Vikram", "m"), ("Isha", "f"), ("Arjun", "m"), ("Naina", "f"), ("Dev", "m"), ("Priya", "f"),
    ];

    /// <summary>Ten bots in a random order with random coin counts, each with one of the avatars.</summary>
    public static IReadOnlyList<BotUser> Bots()
    {
        // Shuffling positions instead of names keeps each bot's identity fixed between calls:
        // index 3 is Meera, "f", with id "4", wherever she lands.
        var order = Enumerable.Range(0, BotNames.Count).ToArray();
        Random.Shared.Shuffle(order);
        // Coins are multiples of ten from 500 to 49990, because the upper bound of Next is
        // exclusive. The remainder wraps round when there are fewer avatars than names: with 8
        // avatars, index 9 takes avatar 1. At least one avatar must exist, or the remainder
        // divides by zero.
        return
        [
            .. order.Take(10).Select(i => new BotUser
            {
                id = (i + 1).ToString(CultureInfo.InvariantCulture),
                name = BotNames[i].Name,
                gender = BotNames[i].Gender,
                coin = (Random.Shared.Next(50, 5000) * 10).ToString(CultureInfo.InvariantCulture),
                avatar = SandboxPictures.Avatars[i % SandboxPictures.Avatars.Count],
                added_date = Since,
                updated_date = Since,
            }),
        ];
    }

    private static string Text(long value) => value.ToString(CultureInfo.InvariantCulture);
}
