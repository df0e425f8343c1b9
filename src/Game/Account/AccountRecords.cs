using Casino.Game.Net;

namespace Casino.Game.Account;

// The wire names are the backend's own, lower case included.
#pragma warning disable CS8981

// The replies of the account requests, mapped by field name. Only the fields the app reads are
// declared; the mapper skips the rest. No reply record carries a password.

/// <summary>The bare reply: a message and a code.</summary>
public class messageprint : ReplyEnvelope
{
}

/// <summary>Reply of "api/User/send_otp": the registration code's id as a number.</summary>
public sealed class OtpOutputs : ReplyEnvelope
{
    public int otp_id;
}

/// <summary>Reply of "api/User/forgot_password": the reset code's id as text holding a whole number.</summary>
public sealed class OTP : ReplyEnvelope
{
    public string? otp_id;
}

/// <summary>Kept by <see cref="Corvani.OtpManager"/>; no request fills it.</summary>
public sealed class ForgotOutputs : ReplyEnvelope
{
}

/// <summary>Reply of "api/User/register".</summary>
public sealed class newSignUpOutputs : ReplyEnvelope
{
    public string? user_id;
    public string? token;
}

/// <summary>Reply of "api/user/guest_register".</summary>
public sealed class Guest : ReplyEnvelope
{
    public string? user_id;
    public string? token;
}

/// <summary>Reply of "api/User/login" and of every profile refresh; element 0 of <see cref="user_data"/> is the player.</summary>
public sealed class newLogInOutputs : ReplyEnvelope
{
    public List<UserDatum> user_data = [];
    public List<UserKyc> user_kyc = [];
    public List<UserBankDetail> user_bank_details = [];
    public List<string> avatar = [];
    public settings? setting;
    public string? notification_image;
    public List<AppBanner> app_banner = [];
}

/// <summary>The player's row; amounts are decimal text, <see cref="profile_pic"/> a file name in "data/post/".</summary>
public sealed class UserDatum
{
    public string? id;
    public string? name;
    public string? mobile;
    public string? email;
    public string? profile_pic;
    public string? referral_code;
    public string? wallet;
    public string? unutilized_wallet;
    public string? winning_wallet;
    public string? bonus_wallet;
    /// <summary>The session token. Secret: never log it.</summary>
    public string? token;
}

/// <summary>The KYC row; picture fields are file names in "data/post/".</summary>
public sealed class UserKyc
{
    public string? id;
    public string? pan_no;
    public string? pan_img;
    public string? aadhar_no;
    public string? aadhar_img;
    public string? status;
    public string? reason;
}

/// <summary>One row carries both the bank and the crypto payout details.</summary>
public sealed class UserBankDetail
{
    public string? id;
    public string? bank_name;
    public string? ifsc_code;
    public string? acc_holder_name;
    public string? acc_no;
    public string? passbook_img;
    public string? crypto_address;
    public string? crypto_wallet_type;
    public string? crypto_qr;
}

/// <summary>The app settings that travel with the profile.</summary>
public sealed class settings
{
    public string? min_redeem;
    public string? referral_amount;
    public string? contact_us;
    public string? terms;
    public string? privacy_policy;
    public string? help_support;
    public string? app_version;
    public string? share_text;
    public string? dollar;
    public string? referral_link;
    public string? referral_id;
}

/// <summary>Reply of "api/user/setting": the banners and the avatar file names.</summary>
public sealed class UserSettingOutPuts : ReplyEnvelope
{
    public string? notification_image;
    public List<AppBanner> app_banner = [];
    public List<string> avatar = [];
}

/// <summary>One home banner row; <see cref="banner"/> is its file name in "uploads/banner/".</summary>
public sealed class AppBanner
{
    public string? banner;
}
