using Casino.Game.Net;

namespace Casino.Game.Account;

/// <summary>
/// What the session keeper reads of the profile reply "api/User/profile": its code and the welcome
/// banner's file name. The sign-in reply carries the same shape with more fields.
/// </summary>
public class ProfileReply : ReplyEnvelope
{
    /// <summary>The welcome banner's file name in "uploads/images/".</summary>
    public string? notification_image;
}

/// <summary>What the keeper reads of the app-settings reply "api/user/setting": the home banners.</summary>
public class SettingReply : ReplyEnvelope
{
    public List<AppBanner> app_banner = [];
}

/// <summary>One home banner row; <see cref="banner"/> is its file name in "uploads/banner/".</summary>
public class AppBanner
{
    public string? banner;
}

