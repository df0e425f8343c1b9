/*
 * Joins fixed paths to the backend root to give the addresses of sign-in, profile, lobby settings,
 * notifications, tickets and the web pages. Each property rebuilds its string on every read, going
 * through BaseUrl to the state of the world whose frame is running, so a read before Init throws
 * InvalidOperationException. Init accepts only a BaseUrl that ends with "/", and APIUrl adds
 * "api/" to it, which is why the paths here start without a slash.
 */
namespace Casino.Game.App.Config;

// The addresses of sign-in, profile, lobby and the web pages.
public static partial class Configuration
{
    // ---- Account, profile and lobby ----

    public static string LogIn => APIUrl + "User/login";
    public static string Signup => APIUrl + "User/register";
    /// <summary>
    /// Paths here mix "user/" and "User/". URL paths are case-sensitive by standard, so keep each
    /// one's case as written.
    /// </summary>
    public static string guest_register => APIUrl + "user/guest_register";
    public static string Usersendotp => APIUrl + "User/send_otp";
    public static string Forgot => APIUrl + "User/forgot_password";
    public static string UpdatePassword => APIUrl + "User/update_password";
    public static string profile => APIUrl + "User/profile";
    public static string UserProfile => APIUrl + "User/profile";
    /// <summary>
    /// Shares WalletPath with RefreshWallet, which joins the same constant to the root of the state
    /// it is handed, so both move together.
    /// </summary>
    public static string wallet => BaseUrl + WalletPath;
    public static string Usersetting => APIUrl + "user/setting";
    public static string gameonoff => APIUrl + "user/game_on_off";
    public static string Update_profile => APIUrl + "user/update_profile";
    public static string Update_kyc => APIUrl + "user/update_kyc";
    public static string Update_bank_details => APIUrl + "user/update_bank_details";
    public static string Change_password => APIUrl + "user/change_password";
    public static string Welcomebonus => APIUrl + "User/welcome_bonus";
    public static string Collect_welcome_bonus => APIUrl + "User/collect_welcome_bonus";
    /// <summary>
    /// Carries "api/" itself because it starts from BaseUrl; moving it to APIUrl without dropping
    /// that prefix would give "api/api/".
    /// </summary>
    public static string LevelWiseRefer => BaseUrl + "api/User/reffer_level";
    public static string GameNotificcations => BaseUrl + "api/User/randomBoatUsers";
    public static string Get_Notification => BaseUrl + "api/User/getNotifications";
    public static string createticket => BaseUrl + "api/User/createTicket";
    public static string getticket => BaseUrl + "api/User/getTickets";
    /// <summary>Folder of profile pictures, bot avatars and uploaded documents.</summary>
    public static string ProfileImage => BaseUrl + "data/post/";
    /// <summary>Folder of home banners.</summary>
    public static string BannerImage => BaseUrl + "uploads/banner/";
    /// <summary>Folder of welcome and notification pictures.</summary>
    public static string NotificationBannerImage => BaseUrl + "uploads/images/";
    public static string TermsAndCondititon => BaseUrl + "terms-conditions";
    public static string PrivacyAndpolicy => BaseUrl + "privacy-policy";
}
