/*
 * Drives the sign-in screen through login, sign-up, guest play and password reset, and checks what
 * goes to the backend, what is stored and which scene or message follows. Each test builds a
 * Screen, which starts a TestBackend, boots a GameRig against it and steps the first frames. The
 * test then fills inputs and calls the AuthManager's handlers through the host, waits for a
 * visible result and only then asserts on requests, preferences or log lines. A test changes the
 * outcome by passing its own replies, by preparing the rig before it boots or by replacing the
 * profile refresh.
 */
using Casino.Engine.Platform;
using Casino.Engine.Ui;
using Casino.Game.Tests.Net;
using Casino.Game.Tests.Screens;
using Corvani;

namespace Casino.Game.Tests.Account;

/// <summary>The sign-in screen's flows against a backend whose replies the test writes.</summary>
public sealed class AuthManagerTests
{
    private const string SignInReply =
        """{"code":200,"message":"Success","user_data":[{"id":"5","name":"Asha","mobile":"9876543210","email":"asha@example.com","profile_pic":"p5.png","wallet":"12.50","token":"session-token-5f1e"}]}""";

    /// <summary>
    /// Keys are the part of the request path after "/api/", and the lookup is case-sensitive:
    /// guest_register sits under "user/" while the others use "User/". The two OTP replies differ
    /// on purpose of coverage: otp_id is a number in one and a numeric string in the other.
    /// </summary>
    private static readonly Dictionary<string, string> Replies = new()
    {
        ["User/login"] = SignInReply,
        ["User/send_otp"] = """{"code":200,"message":"OTP sent","otp_id":41}""",
        ["User/register"] = """{"code":200,"message":"Registered Successfully","user_id":"6","token":"register-token-9c"}""",
        ["user/guest_register"] = """{"code":200,"message":"Success","user_id":"7","token":"guest-token-3d"}""",
        ["User/forgot_password"] = """{"code":200,"message":"OTP sent to your mobile number","otp_id":"77"}""",
        ["User/update_password"] = """{"code":200,"message":"Password updated successfully"}""",
    };

    private sealed class Screen : IAsyncDisposable
    {
        public TestBackend Backend { get; }
        public GameRig Rig { get; }

        /// <summary>
        /// The order matters: the rig needs the backend's root address, and beforeBoot must run
        /// before BootToSignIn so that preferences and services are in place when the screen
        /// starts.
        /// </summary>
        public Screen(Func<string, TestReply?>? answer = null, IClipboard? clipboard = null, Action<GameRig>? beforeBoot = null)
        {
            Backend = new TestBackend(request =>
            {
                // A target ending in "/api/User/login" yields "User/login"; a target without
                // "/api/" stays whole and ends in the 404 reply.
                var path = request.Target.Split("/api/")[^1];
                // The test's own answer wins. When it returns null the canned table is used, with
                // 150 ms of delay that keeps the request outstanding for a while, and an unlisted
                // path gets code 404 in the body.
                return answer?.Invoke(path) ?? (Replies.TryGetValue(path, out var body)
                    ? TestReply.Json(body) with { Delay = TimeSpan.FromMilliseconds(150) }
                    : TestReply.Json("""{"code":404,"message":"Not here"}"""));
            });
            Rig = new GameRig(clipboard: clipboard, admin: Backend.Root);
            beforeBoot?.Invoke(Rig);
            Rig.BootToSignIn();
            Rig.Host.Step(2); // the screen's first frames
        }

        /// <summary>
        /// Searches the current scene's roots on every read and throws if none has the component,
        /// so tests read it once into a local while the sign-in scene is still open.
        /// </summary>
        public AuthManager Auth => Rig.Host.Invoke(() => Rig.Current.Roots.Select(r => r.GetComponent<AuthManager>()).First(a => a != null)!);

        /// <summary>
        /// Matches the end of the target with its exact case, so "User/..." and "user/..." are
        /// counted apart.
        /// </summary>
        public int Sent(string path) => Backend.Requests.Count(r => r.Target.EndsWith("/api/" + path, StringComparison.Ordinal));

        public void Set(InputField? field, string text) => Rig.Host.Invoke(() => field!.Text = text);

        public bool WaitFor(Func<bool> condition) => Rig.Host.WaitFor(condition, 20);

        /// <summary>
        /// The rig goes before the backend, so the client is shut down while the server it talks to
        /// still exists.
        /// </summary>
        public async ValueTask DisposeAsync()
        {
            Rig.Dispose();
            await Backend.DisposeAsync();
        }
    }

    /// <summary>
    /// These paths must agree with the keys of Replies and with the switch in the test below. A
    /// path added here without its own case would fall into the default branch and run the password
    /// reset.
    /// </summary>
    public static TheoryData<string> Flows => ["User/login", "User/send_otp", "User/register", "user/guest_register", "User/forgot_password", "User/update_password"];

    [Theory]
    [MemberData(nameof(Flows))]
    public async Task A_second_tap_while_a_request_is_out_sends_nothing_and_the_flow_ends_as_one(string path)
    {
        await using var screen = new Screen();
        var auth = screen.Auth;
        Action tap;
        Func<bool> done;
        // Each case fills the inputs its flow needs, then sets the handler to tap and a condition
        // that holds only once the reply has been acted on: a new scene, an opened panel or a
        // toast.
        switch (path)
        {
            case "User/login":
                screen.Set(auth.LogInDetail.MobileInputfield, "98765");
                screen.Set(auth.LogInDetail.PasswordInputfield, "secret");
                tap = auth.OnClickLogIn;
                done = () => screen.Rig.Current.Name == "HomePage";
                break;
            case "User/send_otp":
                screen.Set(auth.SignUpDetail.NameInputfield, "Asha");
                screen.Set(auth.SignUpDetail.MobileInputfield, "9876543210");
                screen.Set(auth.SignUpDetail.PasswordInputfield, "secret");
                tap = auth.OnClickSignUp;
                done = () => auth.SignUpDetail.OtpPanel!.ActiveSelf;
                break;
            case "User/register":
                // Starts directly at the code step, with no send_otp request before it. The code
                // input belongs to OtpManager's instance, not to the AuthManager.
                screen.Set(screen.Rig.Host.Invoke(() => OtpManager.Instance)!.OtpDetail.OTPCodeInputfield, "123456");
                tap = auth.OnClickOtp;
                done = () => screen.Rig.Current.Name == "HomePage";
                break;
            case "user/guest_register":
                tap = auth.GuestLogin;
                done = () => screen.Rig.Current.Name == "HomePage";
                break;
            case "User/forgot_password":
                tap = () => auth.UpdatePassword("9876543210");
                done = () => auth.otp_panel!.ActiveSelf;
                break;
            default:
                // The new password is submitted without asking for a reset code first, so
                // update_password is the request under test here.
                screen.Set(auth.otp_text, "123456");
                screen.Set(auth.password_text, "newpass");
                tap = auth.clickreset;
                done = () => screen.Rig.Toast == "Password updated successfully";
                break;
        }

        // Both taps run back to back in one callback, so the second arrives while the first
        // request still waits for its delayed reply.
        screen.Rig.Host.Invoke(() => { tap(); tap(); });
        // Waiting for the end of the flow comes first; counting requests earlier could miss a
        // second one sent on the way.
        Assert.True(screen.WaitFor(done), "the flow did not finish");
        Assert.Equal(1, screen.Sent(path));
        Assert.DoesNotContain(screen.Rig.Lines(Casino.Engine.Diagnostics.LogLevel.Warning), l => l.Contains("request failed", StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_signed_in_session_is_stored_and_its_token_masked_in_the_log()
    {
        await using var screen = new Screen();
        var auth = screen.Auth;
        screen.Set(auth.LogInDetail.MobileInputfield, "98765"); // five digits are enough to sign in
        screen.Set(auth.LogInDetail.PasswordInputfield, "secret");
        screen.Rig.Host.Invoke(auth.OnClickLogIn);
        Assert.True(screen.WaitFor(() => screen.Rig.Current.Name == "HomePage"));

        var prefs = screen.Rig.Prefs;
        // The reply's email is kept under "MyEmail", while the other five values are stored under
        // the names they have in the reply.
        Assert.Equal(("5", "session-token-5f1e", "12.50", "p5.png", "Asha", "asha@example.com"),
            (prefs.GetString("id"), prefs.GetString("token"), prefs.GetString("wallet"), prefs.GetString("profile_pic"), prefs.GetString("name"), prefs.GetString("MyEmail")));
        var signIn = Assert.Single(screen.Backend.Requests, r => r.Target.EndsWith("/api/User/login", StringComparison.Ordinal));
        // Comparing the whole key list fixes the order too, and fails if the form gains an extra
        // field.
        Assert.Equal(["mobile", "password"], signIn.FormFields().Select(f => f.Key));
        // The session keeper refreshed the profile with the new session before home opened (home then refreshes it again).
        var refresh = screen.Backend.Requests.First(r => r.Target.EndsWith("/api/User/profile", StringComparison.Ordinal));
        Assert.Contains(new KeyValuePair<string, string>("token", "session-token-5f1e"), refresh.FormFields());
        // Logs the token deliberately, so the next check shows that the sink masks it and not
        // merely that nobody happened to write it.
        Casino.Engine.Diagnostics.Log.Info("the session is session-token-5f1e");
        Assert.DoesNotContain(screen.Rig.LogSink.Lines, l => l.Line.Contains("session-token-5f1e", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task Sign_in_opens_home_after_the_profile_refresh_whether_or_not_it_succeeds(bool fails)
    {
        await using var screen = new Screen();
        var auth = screen.Auth;
        (string Id, string Token)? asked = null;
        // Replaces the refresh with one that notes its arguments. The failing variant returns a
        // faulted task, so the error surfaces where the task is awaited and not at the call.
        auth.ProfileRefresh = (id, token) =>
        {
            asked = (id, token);
            return fails ? Task.FromException(new HttpRequestException("no connection")) : Task.CompletedTask;
        };
        screen.Set(auth.LogInDetail.MobileInputfield, "9876543210");
        screen.Set(auth.LogInDetail.PasswordInputfield, "secret");
        screen.Rig.Host.Invoke(auth.OnClickLogIn);

        Assert.True(screen.WaitFor(() => screen.Rig.Current.Name == "HomePage"));
        // A refresh that was never called leaves null here, so this also proves that it ran.
        Assert.Equal(("5", "session-token-5f1e"), asked);
        // The warning must appear when the refresh fails and be absent when it succeeds.
        Assert.Equal(fails, screen.Rig.Lines(Casino.Engine.Diagnostics.LogLevel.Warning).Any(l => l.Contains("profile refresh after sign-in failed", StringComparison.Ordinal)));
    }

    [Fact]
    public async Task A_refused_guest_sign_in_shows_its_message_and_stays()
    {
        // Only the guest path is refused; null for other paths lets them fall back to the canned
        // replies.
        await using var screen = new Screen(path => path == "user/guest_register"
            ? TestReply.Json("""{"code":403,"message":"Guest play is closed","user_id":"","token":""}""") : null);
        var auth = screen.Auth;
        screen.Rig.Host.Invoke(auth.GuestLogin);
        Assert.True(screen.WaitFor(() => screen.Rig.Toast == "Guest play is closed"));
        // Ten more steps after the toast give a wrongly started scene change time to show before
        // the scene is checked.
        screen.Rig.Host.Step(10);
        Assert.Equal("LoginRegister", screen.Rig.Current.Name);
        Assert.False(screen.Rig.Prefs.HasKey("id"));
        // The guard is released: the next tap asks again.
        screen.Rig.Host.Invoke(auth.GuestLogin);
        // Two in total: the refused request and the new one.
        Assert.True(screen.WaitFor(() => screen.Sent("user/guest_register") == 2));
    }

    [Theory]
    [InlineData("\"abc\"")]
    [InlineData("\"\"")]
    [InlineData("\"7.5\"")]
    public async Task A_reset_code_reply_without_a_numeric_id_says_so_and_keeps_the_number_form(string id)
    {
        // The id is pasted in as raw JSON, quotes included, giving for example "otp_id":"7.5". The
        // code stays 200, so a success code alone must not open the OTP panel; the id has to be a
        // whole number, like the "77" of the canned reply.
        await using var screen = new Screen(path => path == "User/forgot_password"
            ? TestReply.Json("{\"code\":200,\"message\":\"OTP sent\",\"otp_id\":" + id + "}") : null);
        var auth = screen.Auth;
        screen.Rig.Host.Invoke(() => auth.UpdatePassword("9876543210"));
        Assert.True(screen.WaitFor(() => screen.Rig.Toast == AuthManager.ResetFailedMessage));
        Assert.False(auth.otp_panel!.ActiveSelf);
    }

    [Theory]
    [InlineData("", "Share: 777-FRIEND7 today", "FRIEND7")]
    [InlineData("EARLIER", "777-FRIEND7", "EARLIER")] // a stored code is never replaced
    [InlineData("", "a-b 777-bad*code", "")]
    public async Task An_invitation_on_the_clipboard_fills_the_referral_code(string stored, string clipboard, string shown)
    {
        var device = new MemoryClipboard();
        device.SetText(clipboard);
        await using var screen = new Screen(clipboard: device, beforeBoot: rig =>
        {
            // An empty case leaves the key unset instead of storing an empty string.
            if (stored.Length > 0) rig.Prefs.SetString("Reffral-ID", stored);
        });
        Assert.Equal(shown, screen.Rig.Host.Text("AuthCard/SignUpPanel/ReferralInput"));
        // The input and the preference must agree. In the third case the "*" makes the text after
        // the marker no valid code, so both stay empty.
        Assert.Equal(shown, screen.Rig.Prefs.GetString("Reffral-ID"));
    }

    [Fact]
    public async Task Show_password_unmasks_both_password_inputs_and_masks_them_again()
    {
        await using var screen = new Screen();
        var host = screen.Rig.Host;
        var auth = screen.Auth;
        var fields = new[] { auth.LogInDetail.PasswordInputfield!, auth.SignUpDetail.PasswordInputfield! };
        screen.Set(fields[0], "abc1");
        Assert.All(fields, f => Assert.True(f.IsMasked));
        host.Tap("AuthCard/LoginPanel/ShowPassword");
        Assert.All(fields, f => Assert.False(f.IsMasked));
        // Text holds what was typed, while TextComponent.Value is what the field displays, so this
        // checks the drawn characters.
        Assert.Equal("abc1", fields[0].TextComponent!.Value);
        // Tapping the login panel's toggle must also switch the one on the sign-up panel.
        Assert.True(host.Require("AuthCard/SignUpPanel/ShowPassword").GetComponent<Toggle>()!.IsOn);
        host.Tap("AuthCard/LoginPanel/ShowPassword");
        Assert.All(fields, f => Assert.True(f.IsMasked));
        // One bullet for each of the four characters of "abc1".
        Assert.Equal("••••", fields[0].TextComponent!.Value);
    }

    [Fact]
    public async Task The_terms_and_privacy_links_open_the_admin_hosts_pages()
    {
        var opened = new List<Uri>();
        await using var screen = new Screen(beforeBoot: rig => rig.World.SetService<ILinkOpener>(new Links(opened)));
        screen.Rig.Host.Tap("AuthCard/LoginPanel/Links/TermsLink");
        screen.Rig.Host.Tap("AuthCard/LoginPanel/Links/PrivacyLink");
        // The page name is appended to Root with no separator, so Root has to end in a slash.
        Assert.Equal([screen.Backend.Root + "terms-conditions", screen.Backend.Root + "privacy-policy"], opened.Select(u => u.ToString()));
    }

    private sealed class Links(List<Uri> opened) : ILinkOpener
    {
        public void Open(Uri uri) => opened.Add(uri);
    }
}
