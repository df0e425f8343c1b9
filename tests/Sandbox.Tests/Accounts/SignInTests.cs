/*
 * Drives the account endpoints over HTTP: a test asks for a one-time code, reads it back with
 * CodeSentToAsync, registers with its id and value, and then uses the returned token on the
 * profile endpoint. Refusals are read from the code and message in the JSON reply, and the host's
 * store shows whether an account really came into being. The HTTP tests share one fixture with its
 * store and clock, so they take new mobile numbers or device ids to stay independent. The two
 * tests of the wait rules alone build their own SignInThrottle and send no requests.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Casino.Sandbox.Accounts;
using Casino.Sandbox.Api;
using Casino.Sandbox.Store;

namespace Casino.Sandbox.Tests.Accounts;

/// <summary>Registration with a one-time code, sign-in, guest play and the password reset, over HTTP.</summary>
public sealed class SignInTests(AccountFixture sandbox) : IClassFixture<AccountFixture>
{
    /// <summary>
    /// Goes with code 411, the reply to a token that a later sign-in or a password reset has ended.
    /// </summary>
    private const string SignedInElsewhere = "You are signed in on another device";

    [Fact]
    public async Task Registration_sends_a_code_shown_on_the_console_and_opens_an_account_with_the_opening_balance()
    {
        var mobile = AccountFixture.NewMobile();

        var sent = await sandbox.PostAsync(AccountEndpoints.SendOtpPath, ("mobile", mobile), ("type", "register"), ("referral_code", ""));
        Assert.Equal((200, "OTP sent"), sent.Envelope());
        // The id is a JSON number here, whereas the password reset sends it as a string; each test
        // pins its own form.
        Assert.Equal(JsonValueKind.Number, sent.GetProperty("otp_id").ValueKind);
        var (id, code) = await sandbox.CodeSentToAsync(mobile);
        Assert.Equal(sent.GetProperty("otp_id").GetInt64().ToString(CultureInfo.InvariantCulture), id);
        Assert.Matches("^[0-9]{6}$", code);
        Assert.Contains($"[sandbox] One-time code for {mobile} (registration, id {id}): {code}", sandbox.ConsoleText.ToString(), StringComparison.Ordinal);

        // The spaces around the name are deliberate: the profile below must show it trimmed.
        var registered = await sandbox.PostAsync(AccountEndpoints.RegisterPath, ("name", " Ravi Kumar "), ("mobile", mobile),
            ("password", "secret-42"), ("type", "register"), ("otp_id", id), ("otp", code), ("gender", "m"), ("app", "Casino"),
            ("referral_code", ""));
        // Properties are enumerated in document order, so this pins the order of the reply's
        // fields as well as their names.
        Assert.Equal(["code", "message", "user_id", "token"], registered.EnumerateObject().Select(p => p.Name));
        var (userId, token) = (registered.Text("user_id"), registered.Text("token"));

        var profile = await sandbox.ProfileAsync(userId, token);
        Assert.Equal(200, profile.GetProperty("code").GetInt32());
        var user = profile.User();
        Assert.Equal(AccountView.UserFields, user.EnumerateObject().Select(p => p.Name));
        // Even amounts and ids must be JSON strings, which is why the wallets below are compared
        // as text with two decimals.
        Assert.All(user.EnumerateObject(), p => Assert.Equal(JsonValueKind.String, p.Value.ValueKind));
        Assert.Equal((userId, "Ravi Kumar", mobile, token, ""), (user.Text("id"), user.Text("name"), user.Text("mobile"), user.Text("token"), user.Text("password")));
        // The whole opening balance sits in the unutilized pocket: 1000.00 + 0.00 + 0.00 makes the
        // wallet total of 1000.00.
        Assert.Equal(("1000.00", "1000.00", "0.00", "0.00"),
            (user.Text("wallet"), user.Text("unutilized_wallet"), user.Text("winning_wallet"), user.Text("bonus_wallet")));
        // The digits 0 and 1 are outside the allowed set.
        Assert.Matches("^[A-Z2-9]{8}$", user.Text("referral_code"));
        Assert.Contains(user.Text("profile_pic"), profile.GetProperty("avatar").EnumerateArray().Select(a => a.GetString()));

        var ledger = sandbox.Host.Store.GetLedger(long.Parse(userId, CultureInfo.InvariantCulture));
        // The opening balance must be backed by exactly one ledger row, so the wallet and the
        // ledger agree from the start.
        var opening = Assert.Single(ledger);
        Assert.Equal((LedgerKind.Deposit, WalletPocket.Unutilized, 1000.00m), (opening.Kind, opening.Pocket, opening.Amount));
        // The code is used up: it opens no second account and the number is now taken.
        var again = await sandbox.PostAsync(AccountEndpoints.SendOtpPath, ("mobile", mobile), ("type", "register"), ("referral_code", ""));
        Assert.Equal((404, "This mobile number is already registered"), again.Envelope());
    }

    /// <summary>
    /// Real numbers are made only when the test runs, so rows carry placeholders that the test body
    /// replaces. The bad numbers cover too short, a space inside, letters, empty and 16 digits. The
    /// unknown referral code is tried with and without its prefix, and both forms get the same 404.
    /// </summary>
    public static TheoryData<string, string, int, string> CodeRequestRefusals => new()
    {
        // mobile ({taken} a registered one), referral code, code, message
        { "{taken}", "", 404, "This mobile number is already registered" },
        { "12345", "", 400, "Please enter a valid mobile number" },
        { "98765 43210", "", 400, "Please enter a valid mobile number" },
        { "98765abcde", "", 400, "Please enter a valid mobile number" },
        { "", "", 400, "Please enter a valid mobile number" },
        { "1234567890123456", "", 400, "Please enter a valid mobile number" },
        { "{new}", "777-NOBODY99", 404, "Invalid referral code" },
        { "{new}", "NOBODY99", 404, "Invalid referral code" },
    };

    [Theory]
    [MemberData(nameof(CodeRequestRefusals))]
    public async Task A_code_request_is_refused_for_a_taken_or_bad_number_or_an_unknown_referral(string mobile, string referral, int code, string message)
    {
        // A registered number is prepared for every row, though only the first uses it; a row
        // without a placeholder passes through Replace unchanged.
        var taken = AccountFixture.NewMobile();
        await sandbox.RegisterAsync(taken, "pass-1234");
        var asked = mobile.Replace("{taken}", taken, StringComparison.Ordinal).Replace("{new}", AccountFixture.NewMobile(), StringComparison.Ordinal);

        var reply = await sandbox.PostAsync(AccountEndpoints.SendOtpPath, ("mobile", asked), ("type", "register"), ("referral_code", referral));

        Assert.Equal((code, message), reply.Envelope());
        // A refusal must not carry an otp_id, so the reply has these two fields and no more.
        Assert.Equal(["code", "message"], reply.EnumerateObject().Select(p => p.Name));
    }

    [Fact]
    public async Task A_referral_code_with_or_without_its_prefix_names_the_referrer()
    {
        var (referrerId, token) = await sandbox.RegisterAsync(AccountFixture.NewMobile(), "pass-1234");
        var code = (await sandbox.ProfileAsync(referrerId, token)).User().Text("referral_code");

        var (first, _) = await sandbox.RegisterAsync(AccountFixture.NewMobile(), "pass-1234", referral: "777-" + code);
        // The code is sent without its prefix and in lower case, so this also checks that letter
        // case doesn't matter.
        var (second, _) = await sandbox.RegisterAsync(AccountFixture.NewMobile(), "pass-1234", referral: code.ToLowerInvariant());

        Assert.Equal(referrerId, sandbox.Host.Store.FindAccount(long.Parse(first, CultureInfo.InvariantCulture))!.ReferredBy);
        Assert.Equal(referrerId, sandbox.Host.Store.FindAccount(long.Parse(second, CultureInfo.InvariantCulture))!.ReferredBy);
    }

    /// <summary>
    /// The first text picks a case of the switch in the test, and one it doesn't list falls through
    /// to the empty code. The last text is compared literally: "right code still works" expects the
    /// true code to succeed afterwards, and any other text expects a refusal. Two rows share
    /// "wrong": after one bad try the code survives, after three it is gone and a fourth try gets
    /// the reply given for an unknown id.
    /// </summary>
    public static TheoryData<string, string[], string> WrongCodes => new()
    {
        // what is sent in place of the right code, the replies in turn
        { "wrong", ["Wrong OTP, 2 tries left"], "right code still works" },
        { "wrong", ["Wrong OTP, 2 tries left", "Wrong OTP, 1 try left", "Wrong OTP, please request a new one", "Invalid OTP, please request a new one"], "used up" },
        { "expired", ["The OTP has expired, please request a new one"], "used up" },
        { "reset code", ["Invalid OTP, please request a new one"], "right code still works" },
        { "other number's id", ["Invalid OTP, please request a new one"], "right code still works" },
        { "id not a number", ["Invalid OTP, please request a new one"], "right code still works" },
        { "empty code", ["Wrong OTP, 2 tries left"], "right code still works" },
    };

    [Theory]
    [MemberData(nameof(WrongCodes))]
    public async Task Registration_refuses_a_wrong_expired_or_foreign_code_and_a_code_takes_three_wrong_tries(string kind, string[] replies, string after)
    {
        var mobile = AccountFixture.NewMobile();
        await sandbox.PostAsync(AccountEndpoints.SendOtpPath, ("mobile", mobile), ("type", "register"), ("referral_code", ""));
        var (id, code) = await sandbox.CodeSentToAsync(mobile);
        // A second number with a code of its own supplies an id that exists but belongs to someone
        // else.
        var other = AccountFixture.NewMobile();
        await sandbox.PostAsync(AccountEndpoints.SendOtpPath, ("mobile", other), ("type", "register"), ("referral_code", ""));
        var (otherId, otherCode) = await sandbox.CodeSentToAsync(other);
        // The wrong code is "000000" unless that happens to be the real one, so the test can't
        // pass a right code by chance. The "reset code" values are only provisional and are
        // replaced below.
        var (sentId, sentCode) = kind switch
        {
            "wrong" => (id, code == "000000" ? "111111" : "000000"),
            "expired" => (id, code),
            "reset code" => (otherId, otherCode),
            "other number's id" => (otherId, code),
            "id not a number" => ("x" + id, code),
            _ => (id, ""),
        };
        // A reset code is sent only to a registered number, so an account is made for it first,
        // and its mobile is read back from the store because the inline call didn't keep it.
        if (kind == "reset code")
        {
            // A registered number's reset code is not a registration code for a new one.
            var (resetUser, _) = await sandbox.RegisterAsync(AccountFixture.NewMobile(), "pass-1234");
            var resetMobile = sandbox.Host.Store.FindAccount(long.Parse(resetUser, CultureInfo.InvariantCulture))!.Mobile;
            var reset = await sandbox.PostAsync(AccountEndpoints.ForgotPath, ("mobile", resetMobile));
            (sentId, sentCode) = (reset.Text("otp_id"), (await sandbox.CodeSentToAsync(resetMobile)).Code);
        }
        // The clock moves after the codes are sent and before any registration, one second past
        // the lifetime. The correct code is then refused for its age alone. The clock is shared,
        // so tests that run later start from the advanced time and must request their own codes.
        if (kind == "expired")
            sandbox.Clock.Advance(OneTimeCodes.Lifetime + TimeSpan.FromSeconds(1));

        // Everything except the id and the code is fixed and valid, so a refusal can only come
        // from those two.
        Task<JsonElement> Register(string otpId, string otp) => sandbox.PostAsync(AccountEndpoints.RegisterPath, ("name", "Asha"),
            ("mobile", mobile), ("password", "pass-1234"), ("type", "register"), ("otp_id", otpId), ("otp", otp), ("gender", "m"),
            ("app", "Casino"), ("referral_code", ""));
        // The same pair is sent once per expected reply, so the position in the array is the
        // number of the try.
        foreach (var expected in replies)
            Assert.Equal((406, expected), (await Register(sentId, sentCode)).Envelope());

        // The true code goes last to show what the earlier tries cost it. With a foreign or
        // unreadable id they cost nothing, and after one wrong code two tries remain, so it still
        // opens the account.
        var right = await Register(id, code);
        Assert.Equal(after == "right code still works" ? 200 : 406, right.GetProperty("code").GetInt32());
        // The store must agree with the reply: a refused registration leaves no account behind.
        Assert.Equal(after == "right code still works", sandbox.Host.Store.FindAccountByMobile(mobile) is not null);
    }

    /// <summary>
    /// Most rows sit just past a limit: 41 characters for a name of at most 40, 3 and 65 for a
    /// password of 4 to 64. A name of spaces counts as empty, and a control character is refused
    /// although the length is fine.
    /// </summary>
    public static TheoryData<string, string, string, string> BadRegistrations => new()
    {
        { "", "{mobile}", "pass-1234", "Please enter your name (at most 40 characters)" },
        { "   ", "{mobile}", "pass-1234", "Please enter your name (at most 40 characters)" },
        { new string('n', 41), "{mobile}", "pass-1234", "Please enter your name (at most 40 characters)" },
        { "Asha\u0007", "{mobile}", "pass-1234", "Please enter your name (at most 40 characters)" },
        { "Asha", "12345", "pass-1234", "Please enter a valid mobile number" },
        { "Asha", "{mobile}", "abc", "The password must be 4 to 64 characters" },
        { "Asha", "{mobile}", new string('p', 65), "The password must be 4 to 64 characters" },
        { "Asha", "{mobile}", "", "The password must be 4 to 64 characters" },
    };

    [Theory]
    [MemberData(nameof(BadRegistrations))]
    public async Task Registration_refuses_bad_fields_with_a_message_and_keeps_the_code(string name, string mobile, string password, string message)
    {
        var number = AccountFixture.NewMobile();
        await sandbox.PostAsync(AccountEndpoints.SendOtpPath, ("mobile", number), ("type", "register"), ("referral_code", ""));
        var (id, code) = await sandbox.CodeSentToAsync(number);

        // The id and the code are correct in every row, so the 400 can only come from the field
        // being tested.
        var reply = await sandbox.PostAsync(AccountEndpoints.RegisterPath, ("name", name), ("mobile", mobile.Replace("{mobile}", number, StringComparison.Ordinal)),
            ("password", password), ("type", "register"), ("otp_id", id), ("otp", code), ("gender", "m"), ("app", "Casino"), ("referral_code", ""));

        Assert.Equal((400, message), reply.Envelope());
        Assert.Null(sandbox.Host.Store.FindAccountByMobile(number));
        Assert.Equal(code, (await sandbox.CodeSentToAsync(number)).Code);
    }

    [Fact]
    public async Task Every_sign_in_issues_a_new_token_and_the_one_it_replaces_answers_411()
    {
        var mobile = AccountFixture.NewMobile();
        // Registration already opens a session, so its token is the first one that a sign-in must
        // replace.
        var (userId, registeredToken) = await sandbox.RegisterAsync(mobile, "pass-1234");

        var first = await sandbox.PostAsync(AccountEndpoints.LoginPath, ("mobile", mobile), ("password", "pass-1234"));
        Assert.Equal((200, "Success"), first.Envelope());
        var firstToken = first.User().Text("token");
        Assert.Equal(userId, first.User().Text("id"));
        Assert.Equal("1000.00", first.User().Text("wallet"));
        // The old token is tried before the new one, which shows that the refusal doesn't harm the
        // current session.
        Assert.Equal((411, SignedInElsewhere), (await sandbox.ProfileAsync(userId, registeredToken)).Envelope());
        Assert.Equal(200, (await sandbox.ProfileAsync(userId, firstToken)).GetProperty("code").GetInt32());

        var second = await sandbox.PostAsync(AccountEndpoints.LoginPath, ("mobile", mobile), ("password", "pass-1234"));
        var secondToken = second.User().Text("token");

        Assert.NotEqual(firstToken, secondToken);
        Assert.Equal((411, SignedInElsewhere), (await sandbox.ProfileAsync(userId, firstToken)).Envelope());
        Assert.Equal(secondToken, (await sandbox.ProfileAsync(userId, secondToken)).User().Text("token"));
        // An unknown user id is reported as 404 even with a token that is valid for someone else,
        // not as 411.
        Assert.Equal((404, "User not found"), (await sandbox.ProfileAsync("999999999", secondToken)).Envelope());
    }

    /// <summary>
    /// The rows cover a longer password, different letter case, an empty password, and an empty,
    /// unregistered or malformed number. All get the same reply, so it doesn't reveal whether a
    /// number is registered; even "12345", a 400 elsewhere, is a 404 here.
    /// </summary>
    public static TheoryData<string, string> WrongSignIns => new()
    {
        { "{mobile}", "pass-12345" },
        { "{mobile}", "PASS-1234" },
        { "{mobile}", "" },
        { "", "pass-1234" },
        { "{other}", "pass-1234" },
        { "12345", "pass-1234" },
    };

    [Theory]
    [MemberData(nameof(WrongSignIns))]
    public async Task A_wrong_password_or_unknown_number_is_refused_alike_and_starts_no_session(string mobile, string password)
    {
        var number = AccountFixture.NewMobile();
        var (userId, token) = await sandbox.RegisterAsync(number, "pass-1234");

        var reply = await sandbox.PostAsync(AccountEndpoints.LoginPath,
            ("mobile", mobile.Replace("{mobile}", number, StringComparison.Ordinal).Replace("{other}", AccountFixture.NewMobile(), StringComparison.Ordinal)),
            ("password", password));

        Assert.Equal((404, "Invalid mobile number or password"), reply.Envelope());
        Assert.Equal(["code", "message"], reply.EnumerateObject().Select(p => p.Name));
        // The token from registration still works, so a failed sign-in must not replace the
        // running session.
        Assert.Equal(200, (await sandbox.ProfileAsync(userId, token)).GetProperty("code").GetInt32());
    }

    [Fact]
    public async Task Repeated_wrong_passwords_make_the_next_tries_of_that_number_wait_and_a_right_one_clears_it()
    {
        var mobile = AccountFixture.NewMobile();
        await sandbox.RegisterAsync(mobile, "pass-1234");
        // Uses up the failures that cost no wait, so the next try is the first to be delayed.
        for (var i = 0; i < SignInThrottle.FreeFailures; i++)
            Assert.Equal(404, (await sandbox.PostAsync(AccountEndpoints.LoginPath, ("mobile", mobile), ("password", "nope"))).GetProperty("code").GetInt32());

        // Waits are lower bounds: a busy machine only makes them longer. The timer behind the
        // wait may fire a tick early by the stopwatch's clock, which the slack allows for.
        var slack = TimeSpan.FromMilliseconds(20);
        // The wait is measured in real time, unlike the expiry of codes, which follows the
        // fixture's clock.
        var watch = Stopwatch.StartNew();
        var wrong = await sandbox.PostAsync(AccountEndpoints.LoginPath, ("mobile", mobile), ("password", "nope"));
        var firstWait = watch.Elapsed;
        watch.Restart();
        // The right password waits as well, and for two steps, because the wrong try just before
        // it added one more failure and doubled the delay.
        var right = await sandbox.PostAsync(AccountEndpoints.LoginPath, ("mobile", mobile), ("password", "pass-1234"));
        var secondWait = watch.Elapsed;

        Assert.Equal(404, wrong.GetProperty("code").GetInt32());
        Assert.True(firstWait >= AccountFixture.DelayStep - slack, $"first wait {firstWait}");
        Assert.Equal(200, right.GetProperty("code").GetInt32());
        Assert.True(secondWait >= 2 * AccountFixture.DelayStep - slack, $"second wait {secondWait}");
        // Success clears the count, so the next try of this number would not wait.
        Assert.Equal(TimeSpan.Zero, sandbox.Host.Accounts.Throttle.DelayFor(mobile));
    }

    /// <summary>
    /// The first step of 500 ms comes at 3 failures and doubles with each one more: 4 gives 1000, 6
    /// gives 4000 and 7 gives 8000, the bound. The counts 40 and int.MaxValue check that the
    /// doubling stays at the bound and doesn't overflow.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(2, 0)]
    [InlineData(3, 500)]
    [InlineData(4, 1000)]
    [InlineData(6, 4000)]
    [InlineData(7, 8000)]
    [InlineData(40, 8000)]
    [InlineData(int.MaxValue, 8000)]
    public void The_wait_doubles_after_the_free_failures_up_to_its_bound(int failures, int milliseconds)
    {
        var throttle = new SignInThrottle(TimeProvider.System, TimeSpan.FromMilliseconds(500), TimeSpan.FromSeconds(8));

        Assert.Equal(TimeSpan.FromMilliseconds(milliseconds), throttle.DelayAfter(failures));
    }

    [Fact]
    public void The_count_of_failures_is_per_number_counts_tries_still_running_and_is_forgotten_after_a_quiet_while()
    {
        // Begin returns the wait instead of sleeping, and time is moved by hand, so this test
        // takes no real time.
        var clock = new ManualClock();
        var throttle = new SignInThrottle(clock, TimeSpan.FromMilliseconds(500), TimeSpan.FromSeconds(8));
        for (var i = 0; i < 4; i++)
        {
            // The first three passes return zero and the fourth, with three failures behind it,
            // returns 500 ms.
            Assert.Equal(i < 3 ? TimeSpan.Zero : TimeSpan.FromMilliseconds(500), throttle.Begin("9000000001"));
            throttle.End("9000000001", success: false);
        }

        // Four failures now stand, which gives 1 s; another number is untouched by them.
        Assert.Equal(TimeSpan.FromSeconds(1), throttle.DelayFor("9000000001"));
        Assert.Equal(TimeSpan.Zero, throttle.DelayFor("9000000002"));
        // Tries sent at once wait as if the ones before them had failed.
        Assert.Equal([TimeSpan.Zero, TimeSpan.Zero, TimeSpan.Zero, TimeSpan.FromMilliseconds(500), TimeSpan.FromSeconds(1)],
            Enumerable.Range(0, 5).Select(_ => throttle.Begin("9000000003")).ToList());
        // Five tries were begun and one has succeeded. The four still running go on counting as
        // failures, so the wait is that of four, 1 s, and not zero.
        throttle.End("9000000003", success: true);
        Assert.Equal(TimeSpan.FromSeconds(1), throttle.DelayFor("9000000003"));

        // After the quiet period the four old failures are gone. One new failure then counts as
        // the first and still gives no wait; had the old ones been kept, five would give 2 s.
        clock.Advance(SignInThrottle.Forget);
        Assert.Equal(TimeSpan.Zero, throttle.DelayFor("9000000001"));
        throttle.Begin("9000000001");
        throttle.End("9000000001", success: false);
        Assert.Equal(TimeSpan.Zero, throttle.DelayFor("9000000001"));
    }

    [Fact]
    public async Task A_guest_is_one_account_per_device_id_with_a_new_session_each_time()
    {
        var device = Guid.NewGuid().ToString("D");

        var first = await sandbox.PostAsync(AccountEndpoints.GuestPath, ("unique_token", device));
        // The same device id in capitals must find the same account, so letter case is ignored.
        var again = await sandbox.PostAsync(AccountEndpoints.GuestPath, ("unique_token", device.ToUpperInvariant()));
        var other = await sandbox.PostAsync(AccountEndpoints.GuestPath, ("unique_token", Guid.NewGuid().ToString("D")));

        Assert.Equal(["code", "message", "user_id", "token"], first.EnumerateObject().Select(p => p.Name));
        Assert.Equal(first.Text("user_id"), again.Text("user_id"));
        Assert.NotEqual(first.Text("user_id"), other.Text("user_id"));
        // Returning as a guest replaces the session just as a sign-in does, so the first token is
        // refused although the account is the same.
        Assert.Equal((411, SignedInElsewhere), (await sandbox.ProfileAsync(first.Text("user_id"), first.Text("token"))).Envelope());
        var user = (await sandbox.ProfileAsync(again.Text("user_id"), again.Text("token"))).User();
        Assert.Equal(("", "1", "1000.00"), (user.Text("mobile"), user.Text("user_type"), user.Text("wallet")));
        // One ledger row after two visits shows that the opening balance isn't paid again on
        // return.
        Assert.Single(sandbox.Host.Store.GetLedger(long.Parse(first.Text("user_id"), CultureInfo.InvariantCulture)));
    }

    /// <summary>
    /// Only the plain hyphenated form is accepted. The last three rows hold a well-formed GUID
    /// without hyphens, in braces or with a trailing space, which Guid.Parse would take, so a
    /// looser parser would break this test.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("not-a-guid")]
    [InlineData("0f8fad5bd9cb469fa16570867728950e")]
    [InlineData("{0f8fad5b-d9cb-469f-a165-70867728950e}")]
    [InlineData("0f8fad5b-d9cb-469f-a165-70867728950e ")]
    public async Task A_guest_without_a_device_id_is_refused(string device)
    {
        var reply = await sandbox.PostAsync(AccountEndpoints.GuestPath, ("unique_token", device));

        Assert.Equal((400, "Invalid device id"), reply.Envelope());
    }

    [Fact]
    public async Task A_password_reset_takes_the_code_sent_as_text_and_ends_every_session()
    {
        var mobile = AccountFixture.NewMobile();
        var (userId, token) = await sandbox.RegisterAsync(mobile, "old-pass");

        var forgot = await sandbox.PostAsync(AccountEndpoints.ForgotPath, ("mobile", mobile));
        Assert.Equal((200, "OTP sent to your mobile number"), forgot.Envelope());
        // A string here, although a registration code's id is sent as a number.
        Assert.Equal(JsonValueKind.String, forgot.GetProperty("otp_id").ValueKind);
        var (id, code) = await sandbox.CodeSentToAsync(mobile);
        Assert.Equal(id, forgot.Text("otp_id"));
        Assert.Contains($"[sandbox] One-time code for {mobile} (password reset, id {id}): {code}", sandbox.ConsoleText.ToString(), StringComparison.Ordinal);

        // The id and the mobile stay the same, so the calls below differ only in code and
        // password.
        Task<JsonElement> Update(string otp, string password) => sandbox.PostAsync(AccountEndpoints.UpdatePasswordPath,
            ("otp", otp), ("otp_id", id), ("mobile", mobile), ("new_password", password));
        // The order of these four calls matters. The wrong code costs one try; the empty password
        // is refused with the right code, which must stay usable; the third call then spends it;
        // and the fourth shows that a spent code can't set another password.
        Assert.Equal((406, "Wrong OTP, 2 tries left"), (await Update(code == "000000" ? "111111" : "000000", "new-pass")).Envelope());
        Assert.Equal((400, "The password must be 4 to 64 characters"), (await Update(code, "")).Envelope());
        Assert.Equal((200, "Password updated successfully"), (await Update(code, "new-pass")).Envelope());
        Assert.Equal((406, "Invalid OTP, please request a new one"), (await Update(code, "third-pass")).Envelope());

        // No one has signed in since registration, so it is the reset itself that ended this
        // token.
        Assert.Equal((411, SignedInElsewhere), (await sandbox.ProfileAsync(userId, token)).Envelope());
        // Both passwords are tried, since a reset that left the old one valid would pass the
        // second check alone.
        Assert.Equal(404, (await sandbox.PostAsync(AccountEndpoints.LoginPath, ("mobile", mobile), ("password", "old-pass"))).GetProperty("code").GetInt32());
        Assert.Equal(200, (await sandbox.PostAsync(AccountEndpoints.LoginPath, ("mobile", mobile), ("password", "new-pass"))).GetProperty("code").GetInt32());
    }

    /// <summary>
    /// A well-formed number without an account gets 404, while text that isn't a mobile number gets
    /// 400 before any account matters.
    /// </summary>
    [Theory]
    [InlineData("{new}", 404, "This mobile number is not registered")]
    [InlineData("12345", 400, "Please enter a valid mobile number")]
    [InlineData("guest:{device}", 400, "Please enter a valid mobile number")]
    public async Task A_reset_is_refused_for_a_number_that_has_no_account(string mobile, int code, string message)
    {
        var device = Guid.NewGuid().ToString("D");
        // A guest account is opened for this device first, so the "guest:" row is refused even
        // though the device it names has an account.
        Assert.Equal(200, (await sandbox.PostAsync(AccountEndpoints.GuestPath, ("unique_token", device))).GetProperty("code").GetInt32());
        var asked = mobile.Replace("{new}", AccountFixture.NewMobile(), StringComparison.Ordinal).Replace("{device}", device, StringComparison.Ordinal);

        var reply = await sandbox.PostAsync(AccountEndpoints.ForgotPath, ("mobile", asked));

        Assert.Equal((code, message), reply.Envelope());
    }
}
