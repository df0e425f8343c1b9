/*
 * Tests the account store directly on a SQLite file, then the whole program as a separate process
 * seen through its console. xUnit builds a new instance of the test class for each test, so each
 * store test has its own temporary folder and database file, and Dispose releases the folder after
 * the test's own `using` has closed the store. The store tests create accounts and read them back
 * through lookups, balances, ledger rows and session checks. The process test shares no state with
 * them: it posts over HTTP and reads the code from standard output.
 */
using Casino.Sandbox.Store;
using Microsoft.Data.Sqlite;

namespace Casino.Sandbox.Tests.Accounts;

/// <summary>Accounts in the store itself: an older file upgraded, one transaction per new account, guests by device.</summary>
public sealed class AccountStoreTests : IDisposable
{
    private readonly TempFolder _folder = new();

    private string DbPath => Path.Combine(_folder.Path, SandboxStore.FileName);

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Only the mobile number varies, so two calls with the same number clash on that number alone.
    /// </summary>
    private static NewAccount Player(string mobile) => new("Asha", mobile, "pass-1234", "f", "avatar_2.png", "", "Casino");

    [Fact]
    public void Users_of_a_file_from_before_accounts_read_as_plain_accounts_after_the_upgrade()
    {
        var connectionString = new SqliteConnectionStringBuilder { DataSource = DbPath, ForeignKeys = true }.ToString();
        long old;
        // Passing just the first migration stops the file at schema version 1. The block closes
        // this store before the same file is opened again with the full list.
        using (var before = SandboxStore.Open(connectionString, inMemory: false, [StoreMigrations.All[0]], null))
        {
            Assert.Equal(1, before.SchemaVersion);
            Assert.True(before.TryCreateUser("Old", "9000000001", "old-pass", out old));
        }

        using var store = SandboxStore.OpenFile(DbPath);
        store.PasswordIterations = 1_000;

        Assert.Equal(StoreMigrations.All.Count, store.SchemaVersion);
        var account = store.FindAccount(old)!;
        Assert.Equal(("Old", "9000000001", false, "", ""), (account.Name, account.Mobile, account.IsGuest, account.ReferralCode, account.ProfilePic));
        Assert.True(store.CheckPassword(old, "old-pass"));
        // The upgraded user still holds its number, so a new account is refused for it, while the
        // next number is free.
        Assert.Null(store.TryCreateAccount(Player("9000000001"), 10m));
        Assert.NotNull(store.TryCreateAccount(Player("9000000002"), 10m));
        Assert.Empty(store.GetKyc(old));
        Assert.Empty(store.GetBankDetails(old));
    }

    [Fact]
    public void A_new_account_its_opening_deposit_and_its_session_commit_together_or_not_at_all()
    {
        using var store = SandboxStore.OpenFile(DbPath);
        store.PasswordIterations = 1_000;

        var (userId, token) = store.TryCreateAccount(Player("9000000003"), 1000m)!.Value;
        Assert.Equal(SessionCheck.Valid, store.CheckSession(userId, token));
        Assert.Equal(1000m, store.GetBalance(userId).Unutilized);

        // A mobile number taken meanwhile leaves no half-made account behind.
        Assert.Null(store.TryCreateAccount(Player("9000000003") with { Name = "Other" }, 1000m));
        // The single ledger row is the first account's opening deposit, so the refused call added
        // neither a name nor money.
        Assert.Equal("Asha", store.FindAccountByMobile("9000000003")!.Name);
        Assert.Single(store.GetLedger(userId));
    }

    [Fact]
    public void Concurrent_first_visits_of_one_device_make_one_guest()
    {
        using var store = SandboxStore.OpenFile(DbPath);
        var device = Guid.NewGuid().ToString("D");

        // Sixteen sign-ins run up to eight at a time for one device id, so several may find no
        // guest yet and try to create one.
        var visits = Enumerable.Range(0, 16).AsParallel().WithDegreeOfParallelism(8)
            .Select(_ => store.GuestSignIn(device, new NewAccount("Guest", "guest:" + device, null, "m", "", "", "guest"), 5m))
            .ToList();

        Assert.Single(visits.Select(v => v.UserId).Distinct());
        Assert.Single(visits, v => v.Created);
        // The deposit is paid once: 5, not 16 × 5 = 80.
        Assert.Equal(5m, store.GetBalance(visits[0].UserId).Total);
        // Each sign-in replaces the guest's token, so one of the sixteen is still valid at the
        // end. Which one depends on timing, so only the count is checked.
        Assert.Single(visits, v => store.CheckSession(v.UserId, v.Token) == SessionCheck.Valid);
    }

    [Fact]
    public void Referral_codes_are_unique_and_found_ignoring_case()
    {
        using var store = SandboxStore.OpenFile(DbPath);
        store.PasswordIterations = 1_000;
        var codes = Enumerable.Range(0, 50)
            .Select(i => store.FindAccount(store.TryCreateAccount(Player("91000000" + i.ToString("D2", System.Globalization.CultureInfo.InvariantCulture)), 0m)!.Value.UserId)!.ReferralCode)
            .ToList();

        Assert.Equal(50, codes.Distinct().Count());
        // The pattern leaves out I, O, 0 and 1, which leaves 32 possible characters.
        Assert.All(codes, c => Assert.Matches("^[A-HJ-NP-Z2-9]{8}$", c));
        Assert.Equal(codes[7], store.FindAccountByReferralCode(codes[7].ToLowerInvariant())!.ReferralCode);
        // This code contains the letter O, so it can't match a generated one by chance.
        Assert.Null(store.FindAccountByReferralCode("NOBODY99"));
    }
}

/// <summary>The program run on its own shows a one-time code to the person at its console.</summary>
public sealed class CodeConsoleTests
{
    [Fact]
    public async Task The_program_prints_a_code_on_stdout_as_a_line_of_its_own()
    {
        using var data = new TempFolder();
        // Port 0 lets the system pick a free port; the address in use comes from the wait below.
        using var sandbox = SandboxProcess.Start(["--Sandbox:Port=0"], new Dictionary<string, string>
        {
            ["Sandbox__DataRoot"] = data.Path,
            ["Sandbox__ClientToken"] = TestData.Token,
        });
        var root = await sandbox.WaitUntilListeningAsync();
        using var http = new HttpClient();

        using var sent = await http.SendAsync(TestData.Post(new Uri(root, "api/User/send_otp"), TestData.Token,
            ("mobile", "9123456780"), ("type", "register"), ("referral_code", "")));
        using var json = System.Text.Json.JsonDocument.Parse(await sent.Content.ReadAsStringAsync());
        var id = json.RootElement.GetProperty("otp_id").GetInt64();

        var prefix = $"[sandbox] One-time code for 9123456780 (registration, id {id}): ";
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        // Output of another process arrives with a delay, so it is polled. After 60 seconds the
        // cancelled delay throws and fails the test instead of hanging it.
        while (!sandbox.StandardOutput.Contains(prefix, StringComparison.Ordinal))
            await Task.Delay(20, timeout.Token);
        var line = sandbox.StandardOutput.Split('\n').Single(l => l.Contains(prefix, StringComparison.Ordinal)).TrimEnd('\r');
        // The prefix contains brackets and parentheses, hence the escape. Both ends are anchored,
        // so nothing may stand before the prefix or after the six digits.
        Assert.Matches("^" + System.Text.RegularExpressions.Regex.Escape(prefix) + "[0-9]{6}$", line);
        Assert.Equal("", sandbox.StandardError);
    }
}
