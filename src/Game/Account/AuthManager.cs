/*
 * Takes a player from the sign-in screen to the home scene by password sign-in, registration with
 * a code, or guest play, and resets a forgotten password. A click handler reads the form, checks
 * it with a toast for the first failure, raises the flow's busy flag and passes an async lambda to
 * Run; the lambda posts through APIManager and lowers the flag in its finally block. A session
 * that comes back goes into the preferences, and OpenHome asks the scene loader for the home
 * scene. Registration and reset each take two requests, so the code id and the typed values wait
 * in fields between them: OnClickSignUp must come before OnClickOtp, and UpdatePassword before
 * ResetPassword.
 */
using System.Globalization;
using Casino.Engine.Core;
using Casino.Engine.Diagnostics;
using Casino.Engine.Platform;
using Casino.Engine.Render;
using Casino.Engine.Tweens;
using Casino.Engine.Ui;
using Casino.Game.Account;
using Casino.Game.App;
using Casino.Game.App.Config;
using Casino.Game.Net;
using Casino.Game.Ui;
using Casino.Game.Ui.Audio;
using Pelk;

namespace Corvani;

/// <summary>The sign-in form.</summary>
public sealed class newLogInDetails
{
    public InputField? PasswordInputfield;
    public InputField? MobileInputfield;
    public Node? LogInPnl;

    /// <summary>
    /// Each input is checked for null on its own, so a form with only some inputs wired still
    /// empties those it has.
    /// </summary>
    public void Clear()
    {
        if (PasswordInputfield != null) PasswordInputfield.Text = "";
        if (MobileInputfield != null) MobileInputfield.Text = "";
    }
}

/// <summary>The registration form.</summary>
public sealed class newSignUpDetails
{
    public InputField? PasswordInputfield;
    public InputField? MobileInputfield;
    public InputField? NameInputfield;
    public InputField? ReferralCodeInputfield;
    /// <summary>
    /// The terms checkbox is not read by Clear, so emptying the form leaves it as the player set
    /// it.
    /// </summary>
    public Toggle? _Toggle;
    public Node? OtpPanel;
    public Node? SignUpPnl;

    /// <summary>Empties the form; a referral code that came with an invitation ("777-") stays.</summary>
    public void Clear()
    {
        if (PasswordInputfield != null) PasswordInputfield.Text = "";
        if (MobileInputfield != null) MobileInputfield.Text = "";
        if (NameInputfield != null) NameInputfield.Text = "";
        // The marker may stand anywhere in the text and is matched ordinally, so culture plays no
        // part: "777-4821" stays, while a hand-typed "4821" is emptied.
        if (ReferralCodeInputfield != null && !ReferralCodeInputfield.Text.Contains(ReferralCode.Marker, StringComparison.Ordinal))
            ReferralCodeInputfield.Text = "";
    }
}

/// <summary>The colours the sign-in screen gives its input texts and placeholders.</summary>
public sealed class GameBackendData
{
    public ColorF inputcolor = ColorF.White;
    public ColorF placeholdercolor = new(1, 1, 1, 0.5f);
}

/// <summary>
/// The sign-in scene's controller: sign-in, registration with a one-time code, guest play and the
/// two-step password reset, each a form post to the admin host. A session that comes back is
/// stored (and its token handed to the log redactor at once) and the home screen opens through
/// the scene loader. Each flow has at most one request in flight, so a second tap sends nothing.
/// </summary>
public sealed class AuthManager : Component
{
    public const string SceneHome = "HomePage";
    public const string DemoLinkMessage = "Cannot open this link in Demo Version";
    /// <summary>The product name the registration reports in its <c>app</c> field.</summary>
    public const string AppName = "Casino";
    public const string ResetFailedMessage = "Something went wrong, please try again";

    // Forms
    public newLogInDetails LogInDetail = new();
    public newSignUpDetails SignUpDetail = new();
    public Toggle? logintoggle;
    /// <summary>
    /// The consent checks refuse only a toggle that exists and is off; a screen without one wired
    /// passes them.
    /// </summary>
    public Toggle? registertoggle;

    // Password reset
    public Text? number_otp;
    public InputField? otp_text;
    public InputField? password_text;
    public Node? otp_panel;
    public Node? password_panel;
    public Node? loginpanel;
    public Node? forgotpanel;

    // Look
    public List<Text> TMPInput_Text = [];
    public List<Text> TMPPlaceholder_Text = [];
    /// <summary>
    /// Read only in OnEnable, so colours changed later show after the component is enabled again.
    /// </summary>
    public GameBackendData data = new();

    // Run-time state
    public string Mobile = "";
    /// <summary>
    /// Mobile, Password, Name and Referral are filled by OnClickSignUp and read again by
    /// OnClickOtp, after the code has arrived. OnClickLogIn overwrites the first two.
    /// </summary>
    public string Password = "";
    public string Name = "";
    public string Referral = "";
    /// <summary>
    /// The registration code's id as form text, written by PostUserSendOtp and posted by
    /// OnClickOtp. The field that differs only in case, otp_id, belongs to the password reset; the
    /// two must not be swapped.
    /// </summary>
    public string Otp_id = "";
    public int otp_id;
    /// <summary>
    /// The busy flag of sign-in. It stays up through the profile refresh too, not just through the
    /// sign-in post.
    /// </summary>
    public bool isprossesing;
    public bool isAnimating;
    public bool isOpen;
    /// <summary>
    /// Set before the reply's code is checked, so it can hold a refusal; the same goes for
    /// LogInOutput. Look at the code before using the rest.
    /// </summary>
    public newSignUpOutputs? SignUpOutput;
    public newLogInOutputs? LogInOutput;

    /// <summary>
    /// The profile refresh awaited after a sign-in (id, token); the home screen opens whether it
    /// succeeds or not, since home refreshes again.
    /// </summary>
    public Func<string, string, Task>? ProfileRefresh;

    /// <summary>
    /// One flag per flow, so a slow guest sign-in does not hold back a code request. Each is raised
    /// before Run and lowered in the lambda's finally block, which also covers early returns and
    /// exceptions.
    /// </summary>
    private bool _sendingCode, _registering, _guestBusy, _requestingReset, _resetting;

    private IPreferenceStore Prefs => Configuration.Prefs;

    /// <summary>
    /// Once the key exists the clipboard is left alone, so the first code found is the one kept.
    /// Start later copies the stored value into the referral input.
    /// </summary>
    protected override void Awake()
    {
        // An invitation copied before the app was opened brings its referral code along.
        if (Prefs.HasKey(PrefKeys.ReffralId)) return;
        // The clipboard is an optional service; without one the text is empty and goes through the
        // same check as a clipboard with no text.
        var clipboard = World!.GetService<IClipboard>();
        string text;
        try
        {
            text = clipboard?.GetText() ?? "";
        }
        catch (Exception e) when (e is InvalidOperationException or IOException)
        {
            Log.Warning("clipboard could not be read: " + e.GetType().Name);
            // The key stays unset here, so the next Awake tries the clipboard again.
            return;
        }
        // Only text recognised as holding a code is stored. Anything else writes no key, which
        // leaves a later Awake free to look again.
        if (ReferralCode.FromClipboard(text) is { } code)
        {
            Prefs.SetString(PrefKeys.ReffralId, code);
            Prefs.Save();
        }
    }

    protected override void OnEnable()
    {
        foreach (var t in TMPInput_Text) t.Color = data.inputcolor;
        foreach (var t in TMPPlaceholder_Text) t.Color = data.placeholdercolor;
    }

    protected override void Start()
    {
        AppServices.Of(World!).KeepAwake?.KeepScreenOn(true);
        isOpen = false;
        if (SignUpDetail.ReferralCodeInputfield is { } referral) referral.Text = Prefs.GetString(PrefKeys.ReffralId);
    }

    // ---- Sign-in ----

    public void OnClickLogIn()
    {
        Click();
        Password = LogInDetail.PasswordInputfield?.Text ?? "";
        Mobile = LogInDetail.MobileInputfield?.Text ?? "";
        // The checks run in order and stop at the first failure, so the player sees one message at
        // a time. Only length is tested: "1234" is refused as too short and "12345" goes on.
        // Registration and reset ask for at least 10 characters instead.
        if (Mobile.Length == 0) { showtoastmessage("Please Enter Your Mobile Number"); return; }
        if (Mobile.Length < 5) { showtoastmessage("Please Enter Valid Mobile Number"); return; }
        if (Password.Length == 0) { showtoastmessage("Please Enter Your Password"); return; }
        if (logintoggle is { IsOn: false }) { showtoastmessage("Please agree with our terms & conditions to continue"); return; }
        LogInId(Password, Mobile);
    }

    /// <summary>
    /// Callable without the form: it makes none of OnClickLogIn's checks and posts the arguments as
    /// given.
    /// </summary>
    public void LogInId(string password, string mobile)
    {
        if (isprossesing) return;
        isprossesing = true;
        // Run carries the lambda on this call until its first pending await and then returns, so
        // the flag has to be up already and nothing after this call may count on the reply.
        Run("sign-in", async () =>
        {
            try
            {
                var reply = await Api().Post<newLogInOutputs>(Configuration.LogIn, [new("mobile", mobile), new("password", password)]);
                LogInOutput = reply;
                // The row count is part of the test because element 0 is read next; a reply with
                // code 200 and no rows ends here like a refusal, with its message shown.
                if (reply.code != 200 || reply.user_data.Count == 0)
                {
                    showtoastmessage(reply.message ?? "");
                    return;
                }
                var user = reply.user_data[0];
                // Comes before the token is stored or passed on, so that log lines written by the
                // later steps already fall under the redactor.
                LogRedactor.AddSecret(user.token);
                var prefs = Prefs;
                prefs.SetString(PrefKeys.Id, user.id ?? "");
                prefs.SetString(PrefKeys.Token, user.token ?? "");
                prefs.SetString(PrefKeys.Wallet, user.wallet ?? "");
                prefs.SetString(PrefKeys.ProfilePic, user.profile_pic ?? "");
                prefs.SetString(PrefKeys.Name, user.name ?? "");
                prefs.SetString(PrefKeys.MyEmail, user.email ?? "");
                // Saved before the refresh, which reads the id and token back from the
                // preferences. A refresh that fails therefore leaves a complete stored session
                // behind.
                prefs.Save();
                LogInDetail.LogInPnl?.SetActive(false);
                LogInDetail.Clear();
                await RefreshProfile(prefs.GetString(PrefKeys.Id), prefs.GetString(PrefKeys.Token));
                OpenHome();
            }
            finally
            {
                isprossesing = false;
            }
        });
    }

    /// <summary>
    /// The listed exceptions are logged and swallowed here, so LogInId goes on to OpenHome. If they
    /// reached Run instead, the sign-in would end with the session stored and the home scene never
    /// requested.
    /// </summary>
    private async Task RefreshProfile(string id, string token)
    {
        if (ProfileRefresh == null) return;
        try
        {
            await ProfileRefresh(id, token);
        }
        catch (Exception e) when (e is BackendRequestException or HttpRequestException or TaskCanceledException)
        {
            Log.Warning("profile refresh after sign-in failed (" + e.GetType().Name + "); home refreshes again");
        }
    }

    // ---- Registration ----

    public void OnClickSignUp()
    {
        Click();
        Mobile = SignUpDetail.MobileInputfield?.Text ?? "";
        Password = SignUpDetail.PasswordInputfield?.Text ?? "";
        Name = SignUpDetail.NameInputfield?.Text ?? "";
        Referral = SignUpDetail.ReferralCodeInputfield?.Text ?? "";
        if (Name.Length == 0) { showtoastmessage("Please Enter Your Name"); return; }
        if (Mobile.Length == 0) { showtoastmessage("Please Enter Your Mobile Number"); return; }
        if (Mobile.Length < 10) { showtoastmessage("Please Enter Valid Mobile Number"); return; }
        if (Password.Length == 0) { showtoastmessage("Please Enter Your Password"); return; }
        if (registertoggle is { IsOn: false }) { showtoastmessage("Please agree with our terms & conditions to continue"); return; }
        // The typed values stay in the fields while the code is on its way; OnClickOtp sends
        // those, not what the inputs hold by then.
        PostUserSendOtp(Mobile, "register");
    }

    /// <summary>
    /// Takes the number and type as arguments but the referral code from the Referral field, so a
    /// caller other than OnClickSignUp has to set that field first.
    /// </summary>
    public void PostUserSendOtp(string mobile, string type)
    {
        if (_sendingCode) return;
        _sendingCode = true;
        var otp = OtpManager.Instance;
        // Replaces the result of an earlier request, so an old code id is not taken for the new
        // one while the reply is pending. The manager is held in a local, so the reply lands in
        // the same instance that was reset here.
        if (otp != null) otp.OtpOutput = new OtpOutputs();
        string referral = Referral;
        Run("code request", async () =>
        {
            try
            {
                var reply = await Api().Post<OtpOutputs>(Configuration.Usersendotp,
                    [new("mobile", mobile), new("type", type), new("referral_code", referral)]);
                if (otp != null) otp.OtpOutput = reply;
                // The id arrives as a number and is posted back as form text; the invariant
                // culture keeps that text the same whatever the device's language.
                Otp_id = reply.otp_id.ToString(CultureInfo.InvariantCulture);
                if (reply.code == 200)
                {
                    // Swaps the form for the code panel without emptying it, so the registration
                    // inputs keep their text until registration succeeds.
                    SignUpDetail.OtpPanel?.SetActive(true);
                    SignUpDetail.SignUpPnl?.SetActive(false);
                }
                else if (reply.code == 404)
                {
                    showtoastmessage(reply.message ?? "");
                }
                else
                {
                    // Codes other than 200 and 404 leave a log line and no toast; the registration
                    // form stays open and the request can be sent again.
                    Log.Info("code request refused with code " + reply.code.ToString(CultureInfo.InvariantCulture));
                }
            }
            finally
            {
                _sendingCode = false;
            }
        });
    }

    public void OnClickOtp()
    {
        Click();
        var code = OtpManager.Instance?.OtpDetail.OTPCodeInputfield?.Text ?? "";
        if (code.Length == 0) { showtoastmessage("Please Enter OTP"); return; }
        if (_registering) return;
        _registering = true;
        // Copies taken before the request starts, so a change to the fields while it runs cannot
        // mix two sets of details. They come from OnClickSignUp and PostUserSendOtp; without those
        // calls the posted values are empty.
        string name = Name, mobile = Mobile, password = Password, referral = Referral, codeId = Otp_id;
        Run("registration", async () =>
        {
            try
            {
                var reply = await Api().Post<newSignUpOutputs>(Configuration.Signup,
                [
                    new("name", name), new("mobile", mobile), new("password", password), new("type", "register"),
                    new("otp_id", codeId), new("otp", code), new("gender", "m"), new("app", AppName), new("referral_code", referral),
                ]);
                SignUpOutput = reply;
                // A refusal leaves the code panel open and the fields filled, so another code can
                // be tried without repeating the form.
                if (reply.code != 200)
                {
                    showtoastmessage(reply.message ?? "");
                    return;
                }
                LogRedactor.AddSecret(reply.token);
                OpenHome();
                SignUpDetail.NameInputfield?.SetTextWithoutNotify("");
                SignUpDetail.PasswordInputfield?.SetTextWithoutNotify("");
                SignUpDetail.MobileInputfield?.SetTextWithoutNotify("");
                StoreSession(reply.user_id, reply.token);
                LogInDetail.LogInPnl?.SetActive(false);
                SignUpDetail.SignUpPnl?.SetActive(false);
                SignUpDetail.OtpPanel?.SetActive(false);
                showtoastmessage("Registered Successfully");
            }
            finally
            {
                _registering = false;
            }
        });
    }

    // ---- Guest play ----

    public void OnClickGuest() => GuestLogin();

    public void GuestLogin()
    {
        if (_guestBusy) return;
        _guestBusy = true;
        // A random identifier made anew for each request and not read from the device, so two
        // guest sign-ins from one phone post different values. Format "D" gives 36 characters in
        // five groups joined by hyphens.
        string device = Guid.NewGuid().ToString("D");
        Run("guest sign-in", async () =>
        {
            try
            {
                var reply = await Api().Post<Guest>(Configuration.guest_register, [new("unique_token", device)]);
                if (reply.code != 200)
                {
                    showtoastmessage(reply.message ?? "");
                    return;
                }
                LogRedactor.AddSecret(reply.token);
                StoreSession(reply.user_id, reply.token);
                OpenHome();
            }
            finally
            {
                _guestBusy = false;
            }
        });
    }

    // ---- Password reset ----

    public void forgotpassword(InputField mobile)
    {
        // The parameter is tested for null although its type does not allow it; a missing input
        // counts as an empty number and gets the same toast as a short one.
        var number = mobile?.Text ?? "";
        if (number.Length < 10) { showtoastmessage("Please Enter Valid Mobile Number"); return; }
        UpdatePassword(number);
    }

    public void UpdatePassword(string number)
    {
        if (_requestingReset) return;
        _requestingReset = true;
        // Emptied for the length of the request and filled again only on success, so a number on
        // show is one a code was requested for. The new-password input is cleared along with it,
        // so a password from an earlier attempt is not sent with the new code.
        if (number_otp != null) number_otp.Value = "";
        if (password_text != null) password_text.Text = "";
        Run("reset code request", async () =>
        {
            try
            {
                var reply = await Api().Post<OTP>(Configuration.Forgot, [new("mobile", number)]);
                if (reply.code != 200)
                {
                    showtoastmessage(reply.message ?? "");
                    return;
                }
                // Accepts digits with white space around them and nothing else: " 482 " gives 482,
                // while null, empty text, "-5" and "4,820" fail. A failure stops before otp_id and
                // the panels change, so the code panel does not open without an id to send.
                if (!int.TryParse(reply.otp_id, NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite, CultureInfo.InvariantCulture, out var id))
                {
                    Log.Warning("reset code reply without a numeric code id");
                    showtoastmessage(ResetFailedMessage);
                    return;
                }
                otp_id = id;
                // Set from the number that was posted, not from the input, which the player may
                // have edited since.
                if (number_otp != null) number_otp.Value = number;
                showtoastmessage(reply.message ?? "");
                otp_panel?.SetActive(true);
                password_panel?.SetActive(false);
            }
            finally
            {
                _requestingReset = false;
            }
        });
    }

    public void clickreset()
    {
        // Asks for at least four characters: "123" brings the toast and "1234" goes on.
        // ResetPassword does not repeat this test, so a direct call can post a shorter code.
        if ((otp_text?.Text ?? "").Length > 3) ResetPassword();
        else showtoastmessage("Please Enter OTP");
    }

    public void ResetPassword()
    {
        var password = password_text?.Text ?? "";
        if (password.Length == 0) { showtoastmessage("Enter New Passward"); return; }
        if (_resetting) return;
        _resetting = true;
        // The four values belong together: the code as typed, the id and number left by
        // UpdatePassword, and the new password. They are read before the request starts, so later
        // typing does not alter it.
        string code = otp_text?.Text ?? "", number = number_otp?.Value ?? "", id = otp_id.ToString(CultureInfo.InvariantCulture);
        Run("password reset", async () =>
        {
            try
            {
                var reply = await Api().Post<messageprint>(Configuration.UpdatePassword,
                    [new("otp", code), new("otp_id", id), new("mobile", number), new("new_password", password)]);
                // Panels change only on success; on a refusal the code and new password stay in
                // place for another try. The toast below shows the reply's message either way.
                if (reply.code == 200)
                {
                    otp_panel?.SetActive(false);
                    forgotpanel?.SetActive(false);
                    password_panel?.SetActive(true);
                    loginpanel?.SetActive(true);
                }
                showtoastmessage(reply.message ?? "");
            }
            finally
            {
                _resetting = false;
            }
        });
    }

    // ---- Look and small handlers ----

    /// <summary>Shows both password inputs as plain text when on, masked when off.</summary>
    public void ShowPassward(bool on)
    {
        // Both forms are switched together, whichever is on screen, so they cannot disagree when
        // the player moves between them.
        foreach (var field in new[] { LogInDetail.PasswordInputfield, SignUpDetail.PasswordInputfield })
        {
            if (field == null) continue;
            field.ContentType = on ? ContentType.Standard : ContentType.Password;
            // The same text is written back after the type changes, through the call without
            // notification, since what the player typed has not changed.
            field.SetTextWithoutNotify(field.Text);
        }
    }

    public void AnimatePanel(Node panel)
    {
        // The flag is shared by all panels, so a second panel asked for during the half-second
        // animation is ignored and keeps its scale. It drops only when the tween completes.
        if (isAnimating || panel == null) return;
        isAnimating = true;
        // The scale starts from zero before the tween is made, so the panel grows from nothing
        // even if it was at full size. OutBack overshoots the final scale of 1 briefly and then
        // settles.
        panel.LocalScale = System.Numerics.Vector3.Zero;
        panel.DOScale(1f, 0.5f).SetEase(Ease.OutBack).OnComplete(() => isAnimating = false);
    }

    public void TogglePanel() => isOpen = !isOpen;
    public void OpenPanel() => isOpen = true;
    public void ClosePanel() => isOpen = false;

    public void OnClickClearDatainLogin() => LogInDetail.Clear();
    public void OnClearSignUpDetails() => SignUpDetail.Clear();

    public void OpenTermsAndCondition() => CommonUtil.OpenTandC();
    public void OpenPrivacyAndPolicy() => CommonUtil.OpenPrivacyPolicy();
    /// <summary>
    /// Plain joining of two strings, so BaseUrl has to end in a slash for the page name to become
    /// its own path segment.
    /// </summary>
    public void OpenTurmCondition() => openwebview(Configuration.BaseUrl + "terms-conditions.php");
    public void OnClickPrivacyAndPolicy() => openwebview(Configuration.BaseUrl + "privacy-policy.php");

    public void openwebview(string link)
    {
        // Only an absolute address passes; a bare "privacy-policy.php" is logged and nothing
        // opens.
        if (!Uri.TryCreate(link, UriKind.Absolute, out var uri)) { CommonUtil.LogError("not a web address: " + link); return; }
        if (AppServices.Of(World!).Links is { } links) links.Open(uri);
        else CommonUtil.LogError("no link opener to open " + link);
    }

    public void OnClickTandC() => showtoastmessage(DemoLinkMessage);
    public void OnClickContactUs() => showtoastmessage(DemoLinkMessage);
    public void OnClickDeleteAcc() => showtoastmessage(DemoLinkMessage);
    public void CommingSoon() => showtoastmessage("Comming Soon");

    public void showtoastmessage(string text) => CommonUtil.ShowToast(text);

    /// <summary>The built-in home, opened directly.</summary>
    public void ShowHomePage() => World?.Scenes.LoadScene("VUZHomePage");

    // ---- Plumbing ----

    private void StoreSession(string? id, string? token)
    {
        var prefs = Prefs;
        prefs.SetString(PrefKeys.Id, id ?? "");
        prefs.SetString(PrefKeys.Token, token ?? "");
        prefs.Save();
    }

    /// <summary>
    /// The home scene goes through the SceneLoader found in the world's slots. Without a loader
    /// this logs an error and returns normally, so the calling flow still finishes its remaining
    /// steps.
    /// </summary>
    private void OpenHome()
    {
        var loader = World?.Slots.Instance<SceneLoader>();
        if (loader != null) loader.LoadDynamicScene(SceneHome);
        else CommonUtil.LogError("no scene loader to open " + SceneHome);
    }

    private void Click() => World?.Slots.Instance<AudioManager>()?.ButtonClick();

    /// <summary>
    /// Call this inside the lambda given to Run: there a missing manager becomes a log line and the
    /// finally block lowers the busy flag. Called between raising the flag and Run, the exception
    /// would leave the flag up and block the flow.
    /// </summary>
    private APIManager Api() =>
        World?.Slots.Instance<APIManager>() ?? throw new InvalidOperationException("no APIManager in this world");

    /// <summary>
    /// Runs one flow's request. A failed request (no connection, an error status, a reply that does
    /// not map) ends the flow with a log line; the forms keep what the player typed.
    /// </summary>
    private static async void Run(string flow, Func<Task> work)
    {
        try
        {
            // An async void method gives its caller nothing to await or catch, so this is the last
            // place a flow's failure can be handled. An exception type missing from the filter
            // below escapes; a flow that can fail in a new expected way needs its type added
            // there.
            await work();
        }
        catch (Exception e) when (e is BackendRequestException or HttpRequestException or TaskCanceledException or InvalidOperationException)
        {
            Log.Warning(flow + " request failed: " + e.GetType().Name + ": " + e.Message);
        }
    }
}
