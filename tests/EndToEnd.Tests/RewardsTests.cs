/*
 * Runs the client against a sandbox server to check the welcome bonus popup, referrals with
 * sharing, and support tickets, comparing what the screen shows with what the sandbox's store
 * holds. Each test calls SeedPlayer first: a short run creates the account, then its id and token
 * go into the device's preferences, so the next run on the same TestDevice starts signed in. The
 * device's folder carries the state from one run to the next, and a run is disposed before another
 * starts on it. Results arrive over later frames, so the tests poll with RunUntil, whose false
 * result means that the limit passed first.
 */
using System.Globalization;
using Casino.Engine.Platform;
using Casino.Engine.Ui;
using Casino.Game.Account;
using Casino.Sandbox.Store;

namespace Casino.EndToEnd.Tests;

/// <summary>The daily reward popup over a calendar moved day by day, referrals and the share sheet, and support tickets.</summary>
[Collection(GameCollection.Name)]
public sealed class RewardsTests(BuiltContent content)
{
    private const string Panel = "DailyRewardPanel";

    /// <summary>
    /// Code is the bare referral code from the store; the tests put "777-" before it wherever the
    /// shared form is needed.
    /// </summary>
    internal sealed record Player(long Id, string Token, string Mobile, string Code);

    /// <summary>A registered player (with a referral code) signed in on the device, made in a first run that also makes the device's store.</summary>
    private static async Task<Player> SeedPlayer(BuiltContent content, TestDevice device, string name, int welcomeBonusDays)
    {
        // The lower bound keeps the random part at nine digits, so the number has ten without
        // padding: 8 and 123456789 give 8123456789.
        string mobile = "8" + Random.Shared.NextInt64(100_000_000, 999_999_999).ToString(CultureInfo.InvariantCulture);
        Player player;
        // The block disposes this first run before the preferences are written below, so no game
        // is running on the device while its preference file changes.
        await using (var first = await GameUnderTest.StartAsync(content, device, o => o.WelcomeBonusDays = welcomeBonusDays))
        {
            first.WaitForScene("LoginRegister");
            // The opening 100 does not count as bonus money: the calendar test expects a bonus
            // balance of exactly 10 after the first day. A null result means that no account was
            // made, so it is checked before Value is read.
            var made = first.Sandbox.Store.TryCreateAccount(new NewAccount(name, mobile, "pass-1234", "f", "avatar_1.png", "", ""), 100m);
            Assert.NotNull(made);
            var account = first.Sandbox.Store.FindAccount(made.Value.UserId)!;
            player = new Player(made.Value.UserId, made.Value.Token, mobile, account.ReferralCode);
        }
        // The next run reads this same file. The id and token together are what take it to the
        // home screen, where a device without them stops at LoginRegister as the first run did.
        var prefs = new JsonPreferenceStore(device.PrefsPath);
        prefs.SetString("id", player.Id.ToString(CultureInfo.InvariantCulture));
        prefs.SetString("token", player.Token);
        prefs.Save();
        return player;
    }

    /// <summary>
    /// The popup counts as visible while it is still growing, so the scale test waits for it to
    /// reach nearly full size before anything on it is tapped. Visibility is tested first, which
    /// means the node is required only once it is shown.
    /// </summary>
    private static bool PopupOpen(GameUnderTest game) => game.Host.IsVisible(Panel) && game.Host.Require(Panel).LocalScale.X > 0.99f;

    /// <summary>
    /// The gathered errors become the failure message, so a failing test names them.
    /// </summary>
    private static void AssertNoErrors(GameUnderTest game) => Assert.True(!game.Errors.Any(), string.Join(" | ", game.Errors));

    /// <summary>Which tiles show the collected mark, and which tiles are shown at all.</summary>
    private static (int Shown, int Marked) Tiles(GameUnderTest game)
    {
        int shown = 0, marked = 0;
        // Day nodes are numbered from 1. A hidden tile is skipped before its mark is looked at, so
        // Marked cannot exceed Shown: a three-day schedule with two days collected gives (3, 2).
        for (int day = 1; day <= 7; day++)
        {
            var tile = Panel + "/Days/Day_" + day.ToString(CultureInfo.InvariantCulture);
            if (!game.Host.IsVisible(tile)) continue;
            shown++;
            if (game.Host.IsVisible(tile + "/Collected")) marked++;
        }
        return (shown, marked);
    }

    /// <summary>
    /// One account goes through five runs in a fixed order, and each row relies on what the rows
    /// above it collected. Bonus is therefore a running total: 10, then 10 + 20 = 30, then 30 + 30
    /// = 60. The second and last rows have nothing left to collect, so their total repeats the one
    /// before.
    /// </summary>
    [Fact]
    public async Task The_popup_opens_by_itself_once_a_run_while_todays_bonus_is_due_and_collect_credits_each_day_once()
    {
        using var device = new TestDevice();
        var player = await SeedPlayer(content, device, "Asha Rao", welcomeBonusDays: 3);
        // One run a row; "next day" moves the sandbox's bonus calendar on before the run starts.
        (bool NextDay, bool OpensItself, int MarkedWhenOpen, string Toast, decimal Bonus)[] days =
        [
            (false, true, 0, "Day 1 bonus of 10 coins collected", 10m),
            (false, false, 1, "Today's bonus is already collected. Come back tomorrow!", 10m),
            (true, true, 1, "Day 2 bonus of 20 coins collected", 30m),
            (true, true, 2, "Day 3 bonus of 30 coins collected", 60m),
            (true, false, 3, "You have collected every day of the welcome bonus", 60m),
        ];
        foreach (var (nextDay, opensItself, marked, toast, bonus) in days)
        {
            // The schedule's length is an option of the start and is given again for each run,
            // while the days already collected come back from the store in the device's folder.
            await using var game = await GameUnderTest.StartAsync(content, device, o => o.WelcomeBonusDays = 3);
            // The calendar moves before the client is taken to the home screen, so the popup's own
            // check there already meets the new day.
            if (nextDay) Assert.Equal(200, (await game.HookAsync("test/next_day")).GetProperty("code").GetInt32());
            game.WaitForHome();
            Assert.True(game.RunUntil(() => game.Host.Text("TopBar/PlayerName") == "Asha Rao", 20));
            // An expected popup ends the wait as soon as it is open, so 20 is only a ceiling. When
            // none is expected the whole wait runs out, hence the short 2. The player's name is
            // awaited above so that this wait starts with the profile already on the screen.
            bool opened = game.RunUntil(() => PopupOpen(game), opensItself ? 20 : 2);
            Assert.Equal(opensItself, opened);
            if (!opensItself)
            {
                game.Tap("TopBar/RewardsButton");
                Assert.True(game.RunUntil(() => PopupOpen(game), 20), "the rewards button did not open the popup");
            }
            Assert.True(game.Host.IsVisible("Canvas/Blackin"), "the popup opened without its dim overlay");
            // Three days of seven tiles: the tiles follow the schedule, the marks the days collected.
            Assert.Equal((3, marked), Tiles(game));
            Assert.Equal(["10", "20", "30"], Enumerable.Range(1, 3).Select(d => game.Host.Text(Panel + "/Days/Day_" + d.ToString(CultureInfo.InvariantCulture) + "/Coins")));

            // Collect is tapped even when nothing is due. The toast then gives the reason, the
            // popup closes all the same, and the checks below prove that no money moved.
            game.Tap(Panel + "/CollectButton");
            Assert.True(game.RunUntil(() => game.Toasts.Contains(toast), 20), "toasts: " + string.Join(" | ", game.Toasts));
            Assert.True(game.RunUntil(() => !game.Host.IsVisible(Panel) && !game.Host.IsVisible("Canvas/Blackin"), 5), "the popup did not close");
            var balance = game.Sandbox.Store.GetBalance(player.Id);
            Assert.Equal(bonus, balance.Bonus);
            // Bonus payments are picked out by the prefix of their reference, and rows without a
            // reference drop out. The sum matches the bonus balance, and as many distinct
            // references as rows means that no day was paid twice: after day three, 10 + 20 + 30 =
            // 60 over three references.
            var paid = game.Sandbox.Store.GetLedger(player.Id).Where(r => r.Reference?.StartsWith("welcome_bonus:", StringComparison.Ordinal) == true).ToList();
            Assert.Equal(bonus, paid.Sum(r => r.Amount));
            Assert.Equal(paid.Count, paid.Select(r => r.Reference).Distinct().Count());
            string wallet = WalletBalance.Format(balance.Total);
            // The wallet label follows the ledger only after the client has refreshed it, so it is
            // polled. The expected text is built with the client's own formatter.
            Assert.True(game.RunUntil(() => game.Host.Text("TopBar/WalletPanel/Wallet") == wallet, 20),
                "wallet shown: " + game.Host.Text("TopBar/WalletPanel/Wallet") + ", ledger: " + wallet);

            // Home again in the same run: the popup does not open by itself a second time.
            game.Tap("Tile_Aviator");
            game.WaitForScene("Aviator");
            game.Tap("BackButton");
            game.WaitForScene("HomePage");
            // Here the limit is the time the popup is given to appear wrongly; coming back from
            // the Aviator scene has loaded the home page afresh.
            Assert.False(game.RunUntil(() => game.Host.IsVisible(Panel), 2));
            AssertNoErrors(game);
        }
    }

    [Fact]
    public async Task A_second_player_registering_with_the_code_credits_the_referrer_and_shows_in_the_referral_list_and_the_invite_goes_to_the_share_sheet()
    {
        using var device = new TestDevice();
        var player = await SeedPlayer(content, device, "Lakshmi", welcomeBonusDays: 0);
        await using var game = await GameUnderTest.StartAsync(content, device);
        game.WaitForHome();
        // SeedPlayer wrote only the id and token, so a code in the preferences can only have come
        // from the server's profile answer.
        Assert.True(game.RunUntil(() => game.Prefs.GetString("referral_code") == player.Code, 20), "the profile refresh did not store the code");

        // Another player registers with the shared code, as the sign-in screen would send it.
        string mobile = "7" + Random.Shared.NextInt64(100_000_000, 999_999_999).ToString(CultureInfo.InvariantCulture);
        // Both the OTP request and the registration carry the prefixed code, while the store holds
        // the bare one; the credit checked below shows that the server matched the two.
        var sent = await game.HookAsync("api/User/send_otp", ("mobile", mobile), ("type", "register"), ("referral_code", "777-" + player.Code));
        Assert.Equal(200, sent.GetProperty("code").GetInt32());
        // The sandbox hands out the OTP through a test hook. Its otp_id and otp belong together,
        // and the registration sends both.
        var code = await game.HookAsync("test/otp", ("mobile", mobile));
        var registered = await game.HookAsync("api/User/register", ("name", "Tarun"), ("mobile", mobile), ("password", "pass-5678"),
            ("type", "register"), ("otp_id", code.GetProperty("otp_id").GetString()!), ("otp", code.GetProperty("otp").GetString()!),
            ("referral_code", "777-" + player.Code));
        Assert.Equal(200, registered.GetProperty("code").GetInt32());
        string referredId = registered.GetProperty("user_id").GetString()!;
        // Exact equality works because nothing else has paid this player a bonus: the test never
        // collects a welcome day, and the opening 100 is not bonus money.
        Assert.Equal(SandboxStore.ReferralReward, game.Sandbox.Store.GetBalance(player.Id).Bonus);

        // The loading sign shows from the request until its answer.
        bool spinning = false;
        // The handler is added before the tap and latches with |=, so even a sign shown for a
        // single frame is remembered after it has gone.
        game.Frame += () => spinning |= game.Host.Require("EarningsSide/Loading").ActiveInHierarchy;
        game.Tap("TopBar/ReferButton");
        const string Rows = "EarningsList/Viewport/Content";
        Assert.True(game.RunUntil(() => game.Host.Require(Rows).Children.Count == 1 && !game.Host.Require("EarningsSide/Loading").ActiveInHierarchy, 20),
            "the referral list did not fill; errors: " + string.Join(" | ", game.Errors));
        game.StepSeconds(0.4f); // grown in
        Assert.True(spinning, "the loading sign never showed");
        var row = game.Host.Require(Rows).Children[0];
        var shown = row.GetComponentsInChildren<Text>().Select(t => t.Value).ToList();
        // The texts come in the row's own order: the new player's id, name and reward, then the
        // time. The time differs from run to run, so only its shape is checked.
        Assert.Equal([referredId, "Tarun", "50"], shown.Take(3));
        Assert.Matches(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d$", shown[3]);
        Assert.False(game.Host.IsVisible("EarningsSide/Empty"));
        Assert.Equal(player.Code, game.Host.Text("CodeBox/Code"));
        // Only the end of the message is pinned, the link with the prefixed code, so the wording
        // before it can change without breaking this test.
        Assert.EndsWith(game.Sandbox.BaseAddress + "?ref=777-" + player.Code, game.Host.Text("MessageBox/Message"), StringComparison.Ordinal);

        // No browser on this device: a share puts the message on the clipboard and says so.
        game.Tap("ShareSide/WhatsAppButton");
        Assert.True(game.RunUntil(() => game.Toasts.Contains(ShareManager.CopiedToast), 5), "toasts: " + string.Join(" | ", game.Toasts));
        Assert.Equal(game.Host.Text("MessageBox/Message"), game.Host.Clipboard.Text);

        game.Tap("ShareSide/InviteButton");
        Assert.True(game.RunUntil(() => game.Host.IsVisible("ShareVia/ShareFrame"), 5));
        game.StepSeconds(0.4f); // grown in
        string invite = game.Host.Text("ShareFrame/TextBox/Text");
        // Unlike the message above, the invite ends in the bare address and carries no referral
        // code.
        Assert.Equal(ShareText.InviteDefault + " \nPlease download the game Via: " + game.Sandbox.BaseAddress, invite);
        game.Tap("ShareFrame/CopyButton");
        Assert.True(game.RunUntil(() => game.Toasts.Contains(ShareViaPopup.CopiedToast), 5));
        Assert.Equal(invite, game.Host.Clipboard.Text);
        game.Tap("ShareFrame/CloseButton");
        Assert.True(game.RunUntil(() => !game.Host.IsVisible("ShareVia"), 5));
        Assert.True(game.Host.IsVisible("ReferPanel"));
        Assert.DoesNotContain(game.Lines.Lines, l => l.Line.Contains("\"refferearnlog\"", StringComparison.Ordinal));
        AssertNoErrors(game);
    }

    /// <summary>Hands out the queued answers in turn: a file path, or null for a cancelled pick.</summary>
    private sealed class QueuedPicker(params string?[] answers) : IFilePicker
    {
        private readonly Queue<string?> _answers = new(answers);

        /// <summary>
        /// An empty queue also answers null, so a pick beyond the queued ones behaves like a
        /// cancelled one.
        /// </summary>
        public Task<string?> PickPictureAsync() => Task.FromResult(_answers.Count > 0 ? _answers.Dequeue() : null);
    }

    /// <summary>
    /// The form looks for the description, then the screenshot, then the category. The test
    /// supplies them in that order and submits after each step, so every refusal names the next
    /// missing part.
    /// </summary>
    [Fact]
    public async Task A_ticket_sent_with_its_screenshot_is_listed_back_with_the_picture_and_each_missing_part_is_named_first()
    {
        using var device = new TestDevice();
        var player = await SeedPlayer(content, device, "Nikhil", welcomeBonusDays: 0);
        await using var game = await GameUnderTest.StartAsync(content, device);
        // The picture comes from the sandbox's own data folder, which exists by now because the
        // device has already been run. The same bytes are compared again in the ticket buffer and
        // in the stored file.
        var picture = await File.ReadAllBytesAsync(Path.Combine(device.Folder, "sandbox-data", "data", "post", "avatar_3.png"));
        var file = Path.Combine(device.Folder, "screenshot.png");
        await File.WriteAllBytesAsync(file, picture);
        // The picker is replaced before any screenshot button is tapped. Its two answers match the
        // two taps below: the first is cancelled, the second returns the file.
        game.Host.Invoke(() => game.Host.World.SetService<IFilePicker>(new QueuedPicker(null, file)));
        game.WaitForHome();
        Assert.True(game.RunUntil(() => game.Host.Text("TopBar/PlayerName") == "Nikhil", 20));

        game.Tap("TopBar/SupportButton");
        Assert.True(game.RunUntil(() => game.Host.IsVisible("TicketPanel/Empty"), 20), "the empty list was not shown");
        game.StepSeconds(0.4f); // grown in
        game.Tap("TicketPanel/NewTicketButton");
        Assert.True(game.RunUntil(() => game.Host.IsVisible("GenerateTicketPanel") && game.Host.Require("GenerateTicketPanel").LocalScale.X > 0.99f, 5));
        // The chosen screenshot waits here as base64 text until the ticket is sent; an empty
        // string means none is chosen.
        string Buffer() => game.Host.Invoke(() => SpriteManager.Instance!.base64forimgeforticket);

        // Each submit names the first thing missing; a cancelled pick leaves no screenshot.
        game.Tap("GenerateTicketPanel/SubmitButton");
        // The toast now showing is read, not the list of past ones, so an earlier refusal cannot
        // satisfy a later check.
        Assert.True(game.RunUntil(() => game.Host.Toasts.Current == TicketManager.NoDescriptionToast, 5));
        game.Fill("GenerateTicketPanel/DescriptionInput", "My deposit is not in the wallet");
        game.Tap("GenerateTicketPanel/ScreenshotButton");
        // A cancelled pick changes nothing that could be waited for, so a fixed time is stepped
        // before the buffer is read.
        game.StepSeconds(0.3f);
        Assert.Equal("", Buffer());
        game.Tap("GenerateTicketPanel/SubmitButton");
        Assert.True(game.RunUntil(() => game.Host.Toasts.Current == TicketManager.NoScreenshotToast, 5));
        game.Tap("GenerateTicketPanel/ScreenshotButton");
        Assert.True(game.RunUntil(() => Buffer().Length > 0, 10), "the picked screenshot did not reach the ticket buffer");
        Assert.Equal(Convert.ToBase64String(picture), Buffer());
        game.Tap("GenerateTicketPanel/SubmitButton");
        Assert.True(game.RunUntil(() => game.Host.Toasts.Current == TicketManager.BadCategoryToast, 5));
        game.Tap("GenerateTicketPanel/Category_Deposit");
        game.Tap("GenerateTicketPanel/SubmitButton");
        Assert.True(game.RunUntil(() => game.Toasts.Contains("Ticket created successfully"), 20), "toasts: " + string.Join(" | ", game.Toasts));

        const string Rows = "TicketList/Viewport/Content";
        Assert.True(game.RunUntil(() => game.Host.Require(Rows).Children.Count == 1, 20));
        var row = game.Host.Require(Rows).Children[0];
        // The row is listed before its picture has been downloaded; the Picture node turns active
        // once there is a sprite to show, which is why it is awaited before the sprite is read.
        Assert.True(game.RunUntil(() => row.FindChild("Picture")!.ActiveSelf, 20), "the ticket's picture did not arrive");
        // Texts on inactive nodes are left out, since they would shift the positions checked
        // below.
        var texts = row.GetComponentsInChildren<Text>().Where(t => t.Node.ActiveSelf).Select(t => t.Value).ToList();
        Assert.Equal(["1", "My deposit is not in the wallet", "Pending", "Deposit"], texts.Take(4));
        Assert.Matches(@"^\d\d-[A-Za-z]{3}-\d\d\n\d\d:\d\d [AP]M$", texts[4]);
        var sprite = row.FindChild("Picture")!.GetComponent<Image>()!.Sprite!;
        Assert.Equal((128f, 128f), (sprite.Rect.Width, sprite.Rect.Height));
        // A successful submit empties the buffer and closes the form, so the next ticket starts
        // without this screenshot.
        Assert.Equal("", Buffer());
        Assert.False(game.Host.IsVisible("GenerateTicketPanel"));

        var stored = Assert.Single(game.Sandbox.Store.GetTickets(player.Id));
        // The store keeps codes where the list shows words: the Deposit category is held as "2"
        // and the Pending status as "0".
        Assert.Equal(("2", "0"), (stored.Category, stored.Status));
        Assert.Equal(picture, await File.ReadAllBytesAsync(Path.Combine(device.Folder, "sandbox-data", "data", "post", stored.Img)));
        AssertNoErrors(game);
    }
}
