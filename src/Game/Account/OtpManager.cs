using Casino.Engine.Core;
using Casino.Engine.Ui;
using Casino.Game.Account;

namespace Corvani;

/// <summary>The code form of the registration.</summary>
public sealed class OtpDetails
{
    public InputField? MobileInputfield;
    public InputField? OTPCodeInputfield;
}

/// <summary>The mobile-number form of the password reset.</summary>
public sealed class ForgotDetails
{
    public InputField? MobileInputfield;
}

/// <summary>
/// The sign-in scene's one-time code forms and the last code reply. One per world while the scene
/// lives: <see cref="Instance"/> is the one created last and is cleared when it goes.
/// </summary>
public sealed class OtpManager : Component
{
    public static OtpManager? Instance => World.Current.Slots.Instance<OtpManager>();

    public OtpDetails OtpDetail = new();
    public OtpOutputs OtpOutput = new();
    public ForgotDetails ForgotDetial = new();
    public ForgotOutputs ForgotOutput = new();

    protected override void Awake()
    {
        World!.Slots.SetInstance(this);
    }

    protected override void OnDestroy() => World?.Slots.Release(this);

    public void ClearOTPDetails()
    {
        if (ForgotDetial.MobileInputfield is { } forgot) forgot.Text = "";
        if (OtpDetail.MobileInputfield is { } mobile) mobile.Text = "";
        if (OtpDetail.OTPCodeInputfield is { } code) code.Text = "";
    }
}
