using System.Globalization;
using Casino.Sandbox.Store;

namespace Casino.Sandbox.Accounts;

/// <summary>
/// The account side of one sandbox: one-time codes, the sign-in throttle, the game switchboard,
/// the notice board and the opening balance, beside the store that holds the users.
/// </summary>
internal sealed class SandboxAccounts(SandboxStore store, SandboxOptions options, TimeProvider time)
{
    public SandboxStore Store { get; } = store;
    public OneTimeCodes Codes { get; } = new(time);
    public SignInThrottle Throttle { get; } = new(time, options.SignInDelayStep, options.SignInDelayMax);
    public GameSwitchboard Switchboard { get; } = new();
    public NotificationBoard Notifications { get; } = new();
    public decimal OpeningBalance { get; } = options.OpeningBalance;

    /// <summary>
    /// Shows a one-time code to the person at the sandbox, who has no phone to receive it: one
    /// line of its own on the console (never through the log, which never holds a code).
    /// </summary>
    public void Announce(string mobile, long otpId, string code, CodePurpose purpose)
    {
        var what = purpose == CodePurpose.Register ? "registration" : "password reset";
        options.CodeConsole?.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"[sandbox] One-time code for {mobile} ({what}, id {otpId}): {code}"));
    }
}
