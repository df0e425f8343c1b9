/*
 * Drives the lobby endpoints over HTTP: settings, game switches, bots, picture forms and the
 * one-time code hook, and reads the log and console for secrets. The tests of the first class
 * share one running host through the fixture, so its data folder, switches, clock and captured
 * output carry over from test to test, and a test that alters files or switches puts them back in
 * a `finally`. Tests usually sign in a fresh guest or register a new number, post to a path and
 * compare the reply's code and message pair. The second class starts hosts of its own where the
 * options themselves are under test.
 */
using System.Globalization;
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using Casino.Sandbox.Accounts;
using Casino.Sandbox.Api;
using Microsoft.Extensions.Configuration;

namespace Casino.Sandbox.Tests.Accounts;

/// <summary>Settings with pictures, the switchboard, the bot feed, picture forms and what never reaches the log.</summary>
public sealed class LobbyTests(AccountFixture sandbox) : IClassFixture<AccountFixture>
{
    /// <summary>
    /// The eight bytes that open a PNG file; they serve both to recognise served pictures and to
    /// build uploads.
    /// </summary>
    private static readonly byte[] PngSignature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>
    /// A new device id on each call makes a new guest, so tests don't replace each other's session
    /// tokens.
    /// </summary>
    private async Task<(string UserId, string Token)> GuestAsync()
    {
        var reply = await sandbox.PostAsync(AccountEndpoints.GuestPath, ("unique_token", Guid.NewGuid().ToString("D")));
        return (reply.Text("user_id"), reply.Text("token"));
    }

    /// <summary>
    /// The lower bound of 200 bytes rules out a bare signature, and the upper one is 64 × 1024 =
    /// 65536 bytes. The path is the failure message, since callers run this in loops.
    /// </summary>
    private async Task AssertServedPngAsync(string path)
    {
        using var response = await sandbox.Http.GetAsync(sandbox.At(path));
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal("image/png", response.Content.Headers.ContentType?.MediaType);
        var bytes = await response.Content.ReadAsByteArrayAsync();
        Assert.True(bytes.AsSpan().StartsWith(PngSignature), path);
        Assert.InRange(bytes.Length, 200, 64 * 1024);
    }

    [Fact]
    public async Task Settings_list_banners_avatars_and_the_welcome_banner_and_every_picture_is_served_from_its_folder()
    {
        var (userId, token) = await GuestAsync();

        var reply = await sandbox.PostAsync(LobbyEndpoints.SettingPath, ("user_id", userId), ("token", token));

        Assert.Equal((200, "Success"), reply.Envelope());
        // Sequences are compared element by element, so the order of the JSON fields counts as
        // well as their names.
        Assert.Equal(["code", "message", "notification_image", "app_banner", "avatar", "setting"], reply.EnumerateObject().Select(p => p.Name));
        var banners = reply.GetProperty("app_banner").EnumerateArray().ToList();
        Assert.Equal(3, banners.Count);
        Assert.All(banners, b => Assert.Equal(["id", "banner", "createdDate", "updatedDate", "isDeleted"], b.EnumerateObject().Select(p => p.Name)));
        var avatars = reply.GetProperty("avatar").EnumerateArray().Select(a => a.GetString()!).ToList();
        Assert.Equal(8, avatars.Count);
        foreach (var banner in banners)
            await AssertServedPngAsync("uploads/banner/" + banner.Text("banner"));
        foreach (var avatar in avatars)
            await AssertServedPngAsync("data/post/" + avatar);
        await AssertServedPngAsync("uploads/images/" + reply.Text("notification_image"));

        var profile = await sandbox.ProfileAsync(userId, token);
        // The profile repeats the banner name and the avatar list, and both replies have to agree,
        // down to the order of the avatars.
        Assert.Equal(reply.Text("notification_image"), profile.Text("notification_image"));
        Assert.Equal(avatars, profile.GetProperty("avatar").EnumerateArray().Select(a => a.GetString()!));
        Assert.Equal(["min_redeem", "referral_amount", "contact_us", "terms", "privacy_policy", "help_support", "app_version", "share_text",
            "dollar", "referral_link", "referral_id"], profile.GetProperty("setting").EnumerateObject().Select(p => p.Name));
        // A guest who has sent no documents still gets arrays here, not null or a missing field.
        Assert.Equal(JsonValueKind.Array, profile.GetProperty("user_kyc").ValueKind);
        Assert.Equal(JsonValueKind.Array, profile.GetProperty("user_bank_details").ValueKind);
    }

    [Fact]
    public async Task Generated_pictures_never_replace_a_file_already_in_a_folder()
    {
        var path = Path.Combine(sandbox.DataRoot, "data", "post", "avatar_1.png");
        var before = await File.ReadAllBytesAsync(path);
        // Three bytes that are no picture make an overwrite visible: had Ensure written its own
        // avatar, the content would differ afterwards.
        await File.WriteAllBytesAsync(path, [1, 2, 3]);
        try
        {
            Files.SandboxPictures.Ensure(sandbox.DataRoot);

            Assert.Equal([1, 2, 3], await File.ReadAllBytesAsync(path));
            // No temporary file may be left beside the pictures.
            Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(path)!, "*.tmp"));
        }
        finally
        {
            // The folder belongs to the shared host, so the real picture goes back even when an
            // assertion above fails.
            await File.WriteAllBytesAsync(path, before);
        }
    }

    /// <summary>
    /// Pairs each path with the form field that carries its user id, which is "id" for some
    /// endpoints and "user_id" for others.
    /// </summary>
    public static TheoryData<string, string> SessionFields => new()
    {
        { LobbyEndpoints.ProfilePath, "id" },
        { LobbyEndpoints.SettingPath, "user_id" },
        { LobbyEndpoints.GameOnOffPath, "id" },
        { NotificationEndpoints.ListPath, "user_id" },
    };

    [Theory]
    [MemberData(nameof(SessionFields))]
    public async Task Session_endpoints_answer_411_to_a_replaced_token_and_404_to_an_unknown_user(string path, string idField)
    {
        // Two sign-ins with one device id give the same guest two tokens in turn; the second
        // replaces the first, which makes the first the "signed in on another device" case.
        var device = Guid.NewGuid().ToString("D");
        var old = await sandbox.PostAsync(AccountEndpoints.GuestPath, ("unique_token", device));
        var current = await sandbox.PostAsync(AccountEndpoints.GuestPath, ("unique_token", device));

        Assert.Equal(200, (await sandbox.PostAsync(path, (idField, current.Text("user_id")), ("token", current.Text("token")))).GetProperty("code").GetInt32());
        Assert.Equal((411, "You are signed in on another device"), (await sandbox.PostAsync(path, (idField, old.Text("user_id")), ("token", old.Text("token")))).Envelope());
        Assert.Equal((404, "User not found"), (await sandbox.PostAsync(path, (idField, "987654321"), ("token", current.Text("token")))).Envelope());
        // With the id under a wrong name the reply is the same 404 as for an unknown user,
        // although the token is a live one.
        Assert.Equal((404, "User not found"), (await sandbox.PostAsync(path, ("wrong_field", current.Text("user_id")), ("token", current.Text("token")))).Envelope());
    }

    [Fact]
    public async Task Switchboard_lists_every_field_in_order_and_the_hook_changes_fields_or_nothing()
    {
        var (userId, token) = await GuestAsync();
        // Fetches the switches as a signed-in guest and checks their order before turning them
        // into a dictionary, where order no longer counts. Keys are case-sensitive, so "Aviator"
        // must be spelled as sent.
        async Task<Dictionary<string, string>> Board()
        {
            var reply = await sandbox.PostAsync(LobbyEndpoints.GameOnOffPath, ("id", userId), ("token", token));
            Assert.Equal((200, "Success"), reply.Envelope());
            var setting = reply.GetProperty("game_setting");
            Assert.Equal(GameSwitchboard.Fields, setting.EnumerateObject().Select(p => p.Name));
            return setting.EnumerateObject().ToDictionary(p => p.Name, p => p.Value.GetString()!);
        }

        var start = await Board();
        Assert.Equal(35, start.Count);
        Assert.All(new[] { "teen_patti", "poker", "Aviator", "roulette", "deal_rummy" }, game => Assert.Equal("1", start[game]));
        Assert.Equal(("0", "0"), (start["maintainance"], start["isDeleted"]));

        try
        {
            var set = await sandbox.PostAsync(TestHookEndpoints.GameOnOffPath, ("poker", "0"), ("Aviator", "0"), ("isDeleted", "1"));
            Assert.Equal(200, set.GetProperty("code").GetInt32());
            var changed = await Board();
            // Fields left out of the post keep their value, as teen_patti shows by staying at "1".
            Assert.Equal(("0", "0", "1", "1"), (changed["poker"], changed["Aviator"], changed["isDeleted"], changed["teen_patti"]));

            // A misspelled name, a name in the wrong case and a value of 33 characters. Each
            // travels with a valid change to roulette, so a hook that applied the good half before
            // refusing the bad one would be caught by the comparison after the loop.
            foreach (var bad in new[] { ("pokerr", "0"), ("Poker", "0"), ("teen_patti", new string('1', 33)) })
            {
                var refused = await sandbox.PostAsync(TestHookEndpoints.GameOnOffPath, ("roulette", "0"), bad);
                Assert.Equal((400, "Bad request"), refused.Envelope());
            }
            Assert.Equal(changed, await Board());
        }
        finally
        {
            // The switches are shared by the whole host, so the three changed fields are set back
            // whatever happened above; the last assertion confirms that the board equals the first
            // one.
            await sandbox.PostAsync(TestHookEndpoints.GameOnOffPath, ("poker", "1"), ("Aviator", "1"), ("isDeleted", "0"));
        }
        Assert.Equal(start, await Board());
    }

    [Fact]
    public async Task Bot_feed_needs_no_session_and_gives_ten_bots_with_served_avatars()
    {
        // Both session fields are sent empty and the reply is still a success.
        var reply = await sandbox.PostAsync(LobbyEndpoints.BotsPath, ("user_id", ""), ("token", ""));

        Assert.Equal((200, "Success"), reply.Envelope());
        var bots = reply.GetProperty("List").EnumerateArray().ToList();
        Assert.Equal(10, bots.Count);
        Assert.Equal(10, bots.Select(b => b.Text("id")).Distinct().Count());
        foreach (var bot in bots)
        {
            Assert.Equal(["id", "name", "gender", "coin", "avatar", "added_date", "updated_date", "isDeleted"], bot.EnumerateObject().Select(p => p.Name));
            // NumberStyles.None accepts digits only, so a sign, a space or a separator in the coin
            // text fails.
            Assert.True(long.TryParse(bot.Text("coin"), NumberStyles.None, CultureInfo.InvariantCulture, out _));
            Assert.NotEmpty(bot.Text("name"));
        }
        await AssertServedPngAsync("data/post/" + bots[0].Text("avatar"));
    }

    /// <summary>
    /// Makes a buffer of the given size that starts with `head` and is zero after it, then encodes
    /// it. The size must be at least the length of `head`, or the copy throws. Base64 turns every 3
    /// bytes into 4 characters, so 6 MiB (6291456 bytes) becomes 8388608 characters.
    /// </summary>
    private static string Base64Picture(int bytes, byte[] head)
    {
        var picture = new byte[bytes];
        head.CopyTo(picture, 0);
        return Convert.ToBase64String(picture);
    }

    /// <summary>
    /// One upload and its expected answer. Bytes is the size before encoding, with 0 standing for
    /// text that isn't base64; Head picks the leading bytes, Kind the body format. Code and Message
    /// are the expected envelope, and a Code of 200 also means HTTP 200.
    /// </summary>
    private sealed record PictureForm(int Bytes, string Head, string Kind, int Code, string Message);

    /// <summary>
    /// Two layers refuse large pictures. A form whose text is too long gets 413 before the picture
    /// is examined; one that passes is decoded, and the probe reports the outcome and a byte count.
    /// One byte over the limit shows why the decoded size matters: 5242880 and 5242881 bytes both
    /// encode to 6990508 characters, so text length can't tell them apart. The 11 MiB picture makes
    /// a JSON body of 15379116 characters, which is the "15 MiB" in its name.
    /// </summary>
    private static readonly Dictionary<string, PictureForm> PictureForms = new()
    {
        ["PNG of 5 MiB"] = new(ApiFormLimits.MaxPictureBytes, "png", "multipart", 200, "Png 5242880"),
        ["JPEG of 5 MiB as a URL-encoded form"] = new(ApiFormLimits.MaxPictureBytes, "jpeg", "urlencoded", 200, "Jpeg 5242880"),
        ["PNG of 5 MiB as JSON"] = new(ApiFormLimits.MaxPictureBytes, "png", "json", 200, "Png 5242880"),
        ["two PNGs of 5 MiB in one form"] = new(ApiFormLimits.MaxPictureBytes, "png", "multipart-two", 200, "Png 5242880"),
        ["PNG one byte over 5 MiB"] = new(ApiFormLimits.MaxPictureBytes + 1, "png", "multipart", 200, "TooLarge 0"),
        ["PNG of 6 MiB"] = new(6 * 1024 * 1024, "png", "multipart", 413, "The picture is too large: at most 5 MB"),
        ["PNG of 6 MiB as a URL-encoded form"] = new(6 * 1024 * 1024, "png", "urlencoded", 413, "The picture is too large: at most 5 MB"),
        // A JSON body has room for two pictures; the field itself is then refused.
        ["PNG of 6 MiB as JSON"] = new(6 * 1024 * 1024, "png", "json", 200, "TooLarge 0"),
        ["JSON body of 15 MiB"] = new(11 * 1024 * 1024, "png", "json", 413, "The picture is too large: at most 5 MB"),
        ["neither PNG nor JPEG"] = new(1000, "text", "multipart", 200, "NotAPicture 0"),
        ["not base64"] = new(0, "", "multipart", 200, "NotBase64 0"),
    };

    /// <summary>
    /// Hands out the keys only: a public test method can't take the private record as a parameter,
    /// and the key gives each case a readable name.
    /// </summary>
    public static TheoryData<string> PictureFormNames => [.. PictureForms.Keys];

    [Theory]
    [MemberData(nameof(PictureFormNames))]
    public async Task Picture_forms_take_a_5_MiB_picture_as_base64_and_refuse_more_clearly(string name)
    {
        var (bytes, head, kind, code, message) = PictureForms[name];
        // The asterisk is outside the base64 alphabet, so this text fails to decode. An unlisted
        // head such as "text" falls through to "hello", which decodes but is no picture.
        var text = bytes == 0 ? "not*base64!" : Base64Picture(bytes, head switch
        {
            "png" => PngSignature,
            "jpeg" => [0xFF, 0xD8, 0xFF, 0xE0],
            _ => "hello"u8.ToArray(),
        });
        // The two-picture form carries about 13.3 MiB of text, so it passes only if the room
        // allowed for the whole body is larger than that for one value. An unlisted kind is sent
        // as JSON.
        HttpContent content = kind switch
        {
            "multipart" => new MultipartFormDataContent { { new StringContent(text), "img" }, { new StringContent("1"), "user_id" } },
            "multipart-two" => new MultipartFormDataContent { { new StringContent(text), "img" }, { new StringContent(text), "pan_img" } },
            "urlencoded" => new FormUrlEncodedContent([new("img", text), new("user_id", "1")]),
            _ => new StringContent(JsonSerializer.Serialize(new Dictionary<string, string> { ["img"] = text }), Encoding.UTF8, "application/json"),
        };
        using var request = new HttpRequestMessage(HttpMethod.Post, sandbox.At(AccountFixture.PictureProbePath)) { Content = content };
        request.Headers.TryAddWithoutValidation("Token", TestData.Token);

        using var response = await sandbox.Http.SendAsync(request);

        // The HTTP status is checked apart from the envelope: refusals found after decoding answer
        // 200, while an oversized body answers 413 in both places.
        Assert.Equal(code == 200 ? HttpStatusCode.OK : HttpStatusCode.RequestEntityTooLarge, response.StatusCode);
        Assert.Equal((code, message), await TestData.ReadEnvelope(response));
    }

    [Fact]
    public async Task Forms_without_pictures_keep_the_default_value_limit()
    {
        // The probe accepts a URL-encoded picture of this same size, so the larger allowance
        // belongs to picture endpoints and not to the host as a whole. The message here is the
        // general one, not the one about pictures.
        using var content = new FormUrlEncodedContent([new("img", Base64Picture(ApiFormLimits.MaxPictureBytes, PngSignature))]);
        using var request = new HttpRequestMessage(HttpMethod.Post, sandbox.At(LobbyEndpoints.SettingPath)) { Content = content };
        request.Headers.TryAddWithoutValidation("Token", TestData.Token);

        using var response = await sandbox.Http.SendAsync(request);

        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, response.StatusCode);
        Assert.Equal((413, "Request body too large"), await TestData.ReadEnvelope(response));
    }

    [Fact]
    public async Task Passwords_tokens_and_codes_never_reach_the_log_and_a_code_is_on_the_console_only_in_its_own_line()
    {
        var mobile = AccountFixture.NewMobile();
        var (userId, token) = await sandbox.RegisterAsync(mobile, "first-secret-pw");
        // A good login, a failed one and a forgotten password each send or create a secret, so the
        // search below covers both the accepted and the refused paths.
        var login = await sandbox.PostAsync(AccountEndpoints.LoginPath, ("mobile", mobile), ("password", "first-secret-pw"));
        await sandbox.PostAsync(AccountEndpoints.LoginPath, ("mobile", mobile), ("password", "wrong-secret-pw"));
        await sandbox.PostAsync(AccountEndpoints.ForgotPath, ("mobile", mobile));
        var (id, code) = await sandbox.CodeSentToAsync(mobile);
        await sandbox.PostAsync(AccountEndpoints.UpdatePasswordPath, ("otp", code), ("otp_id", id), ("mobile", mobile), ("new_password", "second-secret-pw"));
        await sandbox.ProfileAsync(userId, token);
        var secrets = new[] { "first-secret-pw", "wrong-secret-pw", "second-secret-pw", token, login.User().Text("token"), code, TestData.Token };

        // Case is ignored, so a secret written in upper or lower case is found too.
        Assert.DoesNotContain(sandbox.Logs.Lines, l => secrets.Any(s => l.Text.Contains(s, StringComparison.OrdinalIgnoreCase)));
        var console = sandbox.ConsoleText.ToString().Split('\n');
        // Any console line that holds a secret must be a code line; the checks after it narrow
        // this to the code alone.
        Assert.All(console.Where(line => secrets.Any(s => line.Contains(s, StringComparison.Ordinal))),
            line => Assert.StartsWith("[sandbox] One-time code for ", line, StringComparison.Ordinal));
        // Without this the check above would also pass on a console where no code had been
        // printed.
        Assert.Contains(console, line => line.Contains(code, StringComparison.Ordinal));
        // "secret-pw" is the common ending of all three passwords, so one search covers them.
        Assert.DoesNotContain(console, line => line.Contains("secret-pw", StringComparison.Ordinal) || line.Contains(token, StringComparison.Ordinal));
    }

    [Fact]
    public async Task Code_hook_tells_the_last_live_code_only()
    {
        var mobile = AccountFixture.NewMobile();
        Assert.Equal((404, "No code sent to that number"), (await sandbox.PostAsync(TestHookEndpoints.OtpPath, ("mobile", mobile))).Envelope());

        var first = await sandbox.PostAsync(AccountEndpoints.SendOtpPath, ("mobile", mobile), ("type", "register"), ("referral_code", ""));
        // The second request for the same number takes the place of the first, and the hook then
        // reports the later id.
        var second = await sandbox.PostAsync(AccountEndpoints.SendOtpPath, ("mobile", mobile), ("type", "register"), ("referral_code", ""));
        var (id, _) = await sandbox.CodeSentToAsync(mobile);

        Assert.Equal(second.GetProperty("otp_id").GetInt64().ToString(CultureInfo.InvariantCulture), id);
        Assert.NotEqual(first.GetProperty("otp_id").GetInt64(), second.GetProperty("otp_id").GetInt64());
        // Moving the host's clock forward by exactly one lifetime is enough for the code to count
        // as gone. The clock is shared and isn't moved back, so tests in this class can't rely on
        // a fixed time.
        sandbox.Clock.Advance(OneTimeCodes.Lifetime);
        Assert.Equal(404, (await sandbox.PostAsync(TestHookEndpoints.OtpPath, ("mobile", mobile))).GetProperty("code").GetInt32());
    }
}

/// <summary>Hosts of their own: the opening balance setting, and the hooks switched off.</summary>
public sealed class AccountHostTests
{
    /// <summary>
    /// A missing setting gives 1000. Zero and 1000000000 are the two ends of the accepted range.
    /// </summary>
    [Theory]
    [InlineData(null, "1000")]
    [InlineData("250.5", "250.5")]
    [InlineData("0", "0")]
    [InlineData("1000000000", "1000000000")]
    public void Opening_balance_is_a_setting(string? text, string expected)
    {
        var configuration = new ConfigurationBuilder()
            .AddInMemoryCollection(new Dictionary<string, string?> { ["Sandbox:OpeningBalance"] = text })
            .Build();

        Assert.Equal(decimal.Parse(expected, CultureInfo.InvariantCulture), SandboxOptions.FromConfiguration(configuration).OpeningBalance);
    }

    /// <summary>
    /// In turn: below zero, no number, three decimals, an exponent, a thousands separator, and 0.01
    /// above the highest accepted amount.
    /// </summary>
    [Theory]
    [InlineData("-1")]
    [InlineData("abc")]
    [InlineData("0.001")]
    [InlineData("1e3")]
    [InlineData("1,000")]
    [InlineData("1000000000.01")]
    public void A_bad_opening_balance_is_refused_naming_the_setting(string text)
    {
        var configuration = new ConfigurationBuilder()
            .AddInMemoryCollection(new Dictionary<string, string?> { ["Sandbox:OpeningBalance"] = text })
            .Build();

        var refused = Assert.Throws<ArgumentException>(() => SandboxOptions.FromConfiguration(configuration));
        Assert.Contains("Sandbox:OpeningBalance", refused.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// An opening balance of zero writes no ledger row at all, while any real amount appears as one
    /// row.
    /// </summary>
    [Theory]
    [InlineData("250.50", "250.50", 1)]
    [InlineData("0", "0.00", 0)]
    public async Task A_new_account_starts_with_the_configured_balance_through_the_ledger(string opening, string expected, int rows)
    {
        using var data = new TempFolder();
        // The balance is fixed when a host starts, so each case needs a host of its own. Its store
        // is kept in memory.
        await using var host = await SandboxHost.StartAsync(new SandboxOptions
        {
            ClientToken = TestData.Token, DataRoot = data.Path, InMemoryStore = true, ConsoleLogging = false, CodeConsole = null,
            OpeningBalance = decimal.Parse(opening, CultureInfo.InvariantCulture),
        });
        using var http = new HttpClient();

        using var guest = await http.SendAsync(TestData.Post(new Uri(host.BaseAddress, "api/user/guest_register"), TestData.Token,
            ("unique_token", Guid.NewGuid().ToString("D"))));
        using var reply = JsonDocument.Parse(await guest.Content.ReadAsStringAsync());
        var userId = reply.RootElement.GetProperty("user_id").GetString()!;
        using var wallet = await http.SendAsync(TestData.Post(new Uri(host.BaseAddress, "api/User/wallet"), TestData.Token,
            ("user_id", userId), ("token", reply.RootElement.GetProperty("token").GetString()!)));

        // The raw JSON text is searched, so the amount must be a string with two decimals: "0"
        // comes back as "0.00".
        Assert.Contains($"\"wallet\":\"{expected}\"", await wallet.Content.ReadAsStringAsync(), StringComparison.Ordinal);
        Assert.Equal(rows, host.Store.GetLedger(long.Parse(userId, CultureInfo.InvariantCulture)).Count);
    }

    [Theory]
    [InlineData("/test/otp")]
    [InlineData("/test/game_on_off")]
    public async Task Account_hooks_are_not_there_when_the_hooks_are_off(string path)
    {
        using var data = new TempFolder();
        await using var host = await SandboxHost.StartAsync(new SandboxOptions
        {
            ClientToken = TestData.Token, DataRoot = data.Path, InMemoryStore = true, ConsoleLogging = false, CodeConsole = null,
        });
        using var http = new HttpClient();

        // Without its leading slash the path is resolved relative to the host's base address. The
        // assertion reads the HTTP status itself, not the code inside an envelope.
        using var response = await http.SendAsync(TestData.Post(new Uri(host.BaseAddress, path.TrimStart('/')), TestData.Token, ("poker", "0")));

        Assert.Equal(HttpStatusCode.NotFound, response.StatusCode);
    }
}
