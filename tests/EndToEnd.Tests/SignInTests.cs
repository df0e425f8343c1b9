/*
 * Drives the sign-in screen through registration, guest play, a password reset and a series of
 * refused forms, then checks the toasts, the scene and the session stored in the game's
 * preferences. Each test starts a game on its own new device, which holds no session, and AtSignIn
 * brings it to the form. Replies arrive while the game runs, so a tap is followed by a wait for a
 * toast, a panel or a scene before anything is asserted. One-time codes are read from the sandbox
 * through CodeFor, after the screen has asked for one.
 */
using System.Globalization;
using System.Security.Cryptography;

namespace Casino.EndToEnd.Tests;

/// <summary>The sign-in screen against the sandbox's accounts, tapped and typed as a player would.</summary>
[Collection(GameCollection.Name)]
public sealed class SignInTests(BuiltContent content)
{
    /// <summary>
    /// These prefixes end in a slash so that a control's name can be appended directly. Both forms
    /// have a MobileInput and a PasswordInput, and the prefix tells them apart.
    /// </summary>
    private const string Login = "AuthCard/LoginPanel/";
    private const string SignUp = "AuthCard/SignUpPanel/";
    private const string Forgot = "AuthCard/ForgotPanel/";

    /// <summary>
    /// The upper bound is exclusive, so the random part runs from 100000000 to 999999998 and has
    /// nine digits without padding; with the leading 9 that makes ten. A random number keeps a test
    /// from meeting an account that already exists, bar a rare clash.
    /// </summary>
    private static string NewMobile() =>
        "9" + RandomNumberGenerator.GetInt32(100_000_000, 999_999_999).ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The caller owns the returned game and must dispose it, as the tests do with await using.
    /// </summary>
    private static async Task<GameUnderTest> AtSignIn(BuiltContent content, TestDevice device)
    {
        var game = await GameUnderTest.StartAsync(content, device);
        game.WaitForScene("LoginRegister");
        return game;
    }

    /// <summary>
    /// Call it only once the screen has asked for a code for this number. The reply's code is
    /// checked first, so a refused request fails here and not later as a wrong code.
    /// </summary>
    private static async Task<string> CodeFor(GameUnderTest game, string mobile)
    {
        var reply = await game.HookAsync("test/otp", ("mobile", mobile));
        Assert.Equal(200, reply.GetProperty("code").GetInt32());
        return reply.GetProperty("otp").GetString()!;
    }

    /// <summary>
    /// The list keeps earlier toasts, so a text already shown in the same test passes at once.
    /// Where the same text may come twice, compare the count instead, as the refused forms do.
    /// </summary>
    private static void WaitForToast(GameUnderTest game, string text) =>
        Assert.True(game.RunUntil(() => game.Toasts.Contains(text), 20),
            $"no toast '{text}'; toasts: [{string.Join(" | ", game.Toasts)}]; errors: [{string.Join(" | ", game.Errors)}]");

    /// <summary>Taps a tab (or link) that opens a panel and waits for its pop-in to finish.</summary>
    private static void Open(GameUnderTest game, string button, string panel)
    {
        game.Tap(button);
        var node = game.Host.Require(panel);
        // Being active is not enough: while the panel is still scaling its controls are not yet at
        // their final places, and a tap could miss them.
        Assert.True(game.RunUntil(() => node.ActiveInHierarchy && node.LocalScale.X == 1 && node.LocalScale.Y == 1, 5), panel + " did not open");
    }

    [Fact]
    public async Task The_toast_of_a_first_sign_in_screen_leaves_every_control_of_the_form_clear()
    {
        using var device = new TestDevice();
        await using var game = await AtSignIn(content, device);
        WaitForToast(game, "LoginRegister loaded successfully!");
        var pill = game.Host.Require("ToastCanvas/Toast").Rect!.WorldRect;
        // Names and rectangles are copied to a list in a single call, so the loop below compares
        // one fixed layout even if the game goes on.
        var controls = game.Host.Invoke(() => game.Host.Require("AuthCard").GetComponentsInChildren<Casino.Engine.Ui.Selectable>()
            .Select(c => (c.Node.Name, Rect: c.Node.Rect!.WorldRect)).ToList());
        // Guards the loop: with an empty list it would pass without having compared anything.
        Assert.Contains(controls, c => c.Name == "GuestButton");
        foreach (var (name, rect) in controls)
        {
            // Two rectangles overlap only if they do so on both axes. The comparisons are strict,
            // so touching edges are allowed: a toast from y 100 with height 40 does not cover a
            // control that starts at 140.
            bool overlaps = pill.Min.X < rect.Min.X + rect.Size.X && rect.Min.X < pill.Min.X + pill.Size.X
                && pill.Min.Y < rect.Min.Y + rect.Size.Y && rect.Min.Y < pill.Min.Y + pill.Size.Y;
            Assert.False(overlaps, "the toast covers " + name);
        }
    }

    /// <summary>
    /// Needs the login panel to be open, and returns right after the tap. The caller waits for the
    /// home page or for the toast of a refusal.
    /// </summary>
    private static void SignIn(GameUnderTest game, string mobile, string password)
    {
        game.Fill(Login + "MobileInput", mobile);
        game.Fill(Login + "PasswordInput", password);
        game.Tap(Login + "LoginButton");
    }

    [Fact]
    public async Task Registering_with_the_code_opens_home_and_the_account_then_signs_in()
    {
        using var device = new TestDevice();
        await using var game = await AtSignIn(content, device);
        string mobile = NewMobile();

        Open(game, "AuthCard/RegisterTab", "AuthCard/SignUpPanel");
        game.Fill(SignUp + "NameInput", "Asha Rao");
        game.Fill(SignUp + "MobileInput", mobile);
        game.Fill(SignUp + "PasswordInput", "secret99");
        game.Tap(SignUp + "SignUpButton");
        game.Tap(SignUp + "SignUpButton"); // a double tap asks for one code only
        Assert.True(game.RunUntil(() => game.Host.IsVisible("AuthCard/OtpPanel"), 20), "the code step did not open");
        Assert.False(game.Host.IsVisible("AuthCard/SignUpPanel"));
        // The open code step shows that the request was answered, so the sandbox has a code for
        // this number by now.
        string code = await CodeFor(game, mobile);

        game.Fill("AuthCard/OtpPanel/OtpInput", code);
        game.Tap("AuthCard/OtpPanel/RegisterButton");
        game.Tap("AuthCard/OtpPanel/RegisterButton"); // nor sends two registrations
        game.WaitForScene("HomePage");
        WaitForToast(game, "Registered Successfully");
        // A second registration of the same number would be refused with this text, so its absence
        // shows that the double tap sent only one.
        Assert.DoesNotContain("This mobile number is already registered", game.Toasts);
        // Kept for the second sign-in below, which must give the same id but another token.
        string id = game.Prefs.GetString("id"), token = game.Prefs.GetString("token");
        Assert.NotEmpty(id);
        Assert.NotEmpty(token);

        game.Tap("LogoutButton");
        game.WaitForScene("LoginRegister");
        SignIn(game, mobile, "secret99");
        game.WaitForScene("HomePage");
        // The same id proves that the sign-in reached the account just registered and did not make
        // a new one.
        Assert.Equal(id, game.Prefs.GetString("id"));
        Assert.Equal("Asha Rao", game.Prefs.GetString("name"));
        Assert.Equal("1000.00", game.Prefs.GetString("wallet"));
        string session = game.Prefs.GetString("token");
        Assert.NotEqual(token, session); // every sign-in is a new session
        Assert.Empty(game.Errors);
        // Session tokens are masked in every line the program writes.
        Assert.DoesNotContain(game.Lines.Lines, l => l.Line.Contains(session, StringComparison.Ordinal) || l.Line.Contains(token, StringComparison.Ordinal));
        game.AssertClientTokenNeverLogged();
    }

    [Fact]
    public async Task Guest_play_stores_a_session_and_opens_home()
    {
        using var device = new TestDevice();
        await using var game = await AtSignIn(content, device);

        game.Tap(Login + "GuestButton");
        game.Tap(Login + "GuestButton");
        game.WaitForScene("HomePage");
        Assert.NotEmpty(game.Prefs.GetString("id"));
        Assert.NotEmpty(game.Prefs.GetString("token"));
        // The exact list shows that the double tap opened the home page once, and that nothing
        // else was opened on the way.
        Assert.Equal(["Loading", "LoginRegister", "HomePage"], game.ScenesOpened);
        Assert.Empty(game.Errors);
    }

    [Fact]
    public async Task A_password_reset_with_the_code_lets_the_new_password_sign_in()
    {
        using var device = new TestDevice();
        await using var game = await AtSignIn(content, device);
        string mobile = NewMobile();
        // The account is made directly through a hook, so the test starts from a known old
        // password without going through registration.
        var made = await game.HookAsync("test/users", ("name", "Ravi"), ("mobile", mobile), ("password", "oldpass1"));
        Assert.Equal(200, made.GetProperty("code").GetInt32());

        Open(game, Login + "ForgotButton", "AuthCard/ForgotPanel");
        game.Fill(Forgot + "MobilePanel/MobileInput", mobile);
        game.Tap(Forgot + "MobilePanel/SendOtpButton");
        WaitForToast(game, "OTP sent to your mobile number");
        Assert.True(game.Host.IsVisible(Forgot + "CodePanel"));
        // The number typed in the first step must be carried over to the code step, where the
        // player does not enter it again.
        Assert.Equal(mobile, game.Host.Text(Forgot + "CodePanel/Number"));
        string code = await CodeFor(game, mobile);

        game.Fill(Forgot + "CodePanel/OtpInput", code);
        game.Fill(Forgot + "CodePanel/NewPasswordInput", "newpass2");
        game.Tap(Forgot + "CodePanel/ResetButton");
        game.Tap(Forgot + "CodePanel/ResetButton");
        WaitForToast(game, "Password updated successfully");
        var login = game.Host.Require("AuthCard/LoginPanel");
        // A successful reset brings the login panel back with its pop-in, which must finish before
        // the form is filled.
        Assert.True(game.RunUntil(() => login.ActiveInHierarchy && login.LocalScale.X == 1, 5), "sign-in did not come back");

        // The old password is tried first because a successful sign-in leaves this screen. Its
        // refusal shows that the reset replaced the password and did not just add another.
        SignIn(game, mobile, "oldpass1");
        WaitForToast(game, "Invalid mobile number or password");
        SignIn(game, mobile, "newpass2");
        game.WaitForScene("HomePage");
        Assert.Equal("Ravi", game.Prefs.GetString("name"));
    }

    [Fact]
    public async Task Each_refused_form_shows_its_toast_and_stays_on_sign_in()
    {
        using var device = new TestDevice();
        await using var game = await AtSignIn(content, device);
        string mobile = NewMobile();
        // Gives the number an account, which two cases depend on: the wrong password on sign-in
        // and the number that is already registered.
        await game.HookAsync("test/users", ("name", "Meera"), ("mobile", mobile), ("password", "rightpass"));

        (string Tab, string Name, string Mobile, string Password, bool Terms, string Toast)[] cases =
        [
            ("LoginTab", "", "", "", true, "Please Enter Your Mobile Number"),
            ("LoginTab", "", "1234", "rightpass", true, "Please Enter Valid Mobile Number"),
            ("LoginTab", "", mobile, "", true, "Please Enter Your Password"),
            ("LoginTab", "", mobile, "rightpass", false, "Please agree with our terms & conditions to continue"),
            ("LoginTab", "", mobile, "wrongpass", true, "Invalid mobile number or password"),
            ("RegisterTab", "", NewMobile(), "pass1234", true, "Please Enter Your Name"),
            ("RegisterTab", "Kiran", "", "pass1234", true, "Please Enter Your Mobile Number"),
            ("RegisterTab", "Kiran", "98765", "pass1234", true, "Please Enter Valid Mobile Number"),
            ("RegisterTab", "Kiran", NewMobile(), "", true, "Please Enter Your Password"),
            ("RegisterTab", "Kiran", NewMobile(), "pass1234", false, "Please agree with our terms & conditions to continue"),
            ("RegisterTab", "Kiran", mobile, "pass1234", true, "This mobile number is already registered"),
        ];
        string? previous = null;
        foreach (var c in cases)
        {
            // A new toast replaces the one on screen, so only the same text again needs the last one gone to be seen.
            if (c.Toast == previous)
                Assert.True(game.RunUntil(() => game.Host.Toasts.Current == null, 10), "the last toast did not go");
            previous = c.Toast;
            // The count before the tap is also the index of the next toast: with 3 shown so far,
            // this case's toast is number 3 in the list. Older toasts with the same text therefore
            // cannot satisfy the case.
            int before = game.Toasts.Count;
            string form = c.Tab == "LoginTab" ? Login : SignUp;
            // The second part of the prefix is the panel's name: "AuthCard/LoginPanel/" splits
            // into "AuthCard", "LoginPanel" and an empty end.
            Open(game, "AuthCard/" + c.Tab, "AuthCard/" + form.Split('/')[1]);
            if (c.Tab == "RegisterTab") game.Fill(form + "NameInput", c.Name);
            // Empty values are filled in too, so that text left from the case before cannot stand
            // in for a field this case leaves blank.
            game.Fill(form + "MobileInput", c.Mobile);
            game.Fill(form + "PasswordInput", c.Password);
            var terms = game.Host.Require(form + "TermsToggle").GetComponent<Casino.Engine.Ui.Toggle>()!;
            // A tap flips the toggle, so it is tapped only when it differs from what the case
            // wants.
            if (terms.IsOn != c.Terms) game.Tap(form + "TermsToggle");
            game.Tap(form + (c.Tab == "LoginTab" ? "LoginButton" : "SignUpButton"));
            Assert.True(game.RunUntil(() => game.Toasts.Count > before, 20), $"no toast for {c}");
            Assert.Equal(c.Toast, game.Toasts[before]);
            Assert.Equal("LoginRegister", game.Scene);
            // Ticks the terms again, so that a case without consent does not leave the form
            // changed for the next one.
            if (!c.Terms) game.Tap(form + "TermsToggle");
        }
        // No refused registration may have reached the code step, nor any refused form have stored
        // an account id.
        Assert.False(game.Host.IsVisible("AuthCard/OtpPanel"));
        Assert.Equal("", game.Prefs.GetString("id"));
    }
}
