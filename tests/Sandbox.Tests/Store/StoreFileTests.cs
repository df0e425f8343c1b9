/*
 * Runs SandboxStore on a real SQLite file to see what survives closing and reopening, and what
 * ends up on disk. The usual pattern is to open a store, change something, dispose it and open the
 * same path again. Where the store's own methods do not show enough, the tests run SQL through
 * store.Connect(). Each test has its own folder and must dispose its stores before it ends,
 * because the folder goes right after.
 */
using System.Security.Cryptography;
using System.Text;
using Casino.Sandbox.Store;
using Microsoft.Data.Sqlite;

namespace Casino.Sandbox.Tests.Store;

/// <summary>The store on a real file: schema steps, re-opening, crashes, and what lands on disk.</summary>
public sealed class StoreFileTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so no two tests share a file.
    /// </summary>
    private readonly TempFolder _folder = new();

    /// <summary>
    /// The "nested" folder does not exist at first, so OpenFile has to create it.
    /// </summary>
    private string DbPath => Path.Combine(_folder.Path, "nested", SandboxStore.FileName);

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// The cast fits INTEGER results such as COUNT(*), which come back as long. A text result, or a
    /// query without rows, would throw.
    /// </summary>
    private static long Scalar(SandboxStore store, string sql)
    {
        using var connection = store.Connect();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return (long)command.ExecuteScalar()!;
    }

    [Fact]
    public void Empty_file_is_migrated_and_reopening_keeps_the_data_and_the_version()
    {
        long user;
        // The block closes the first store before the second opens, so the values read later come
        // from the file.
        using (var store = SandboxStore.OpenFile(DbPath))
        {
            Assert.Equal(StoreMigrations.All.Count, store.SchemaVersion);
            Assert.True(store.TryCreateUser("Asha", "9000000001", null, out user));
            store.Deposit(user, 12.34m);
        }

        using var reopened = SandboxStore.OpenFile(DbPath);

        Assert.Equal(StoreMigrations.All.Count, reopened.SchemaVersion);
        // The version lives in a single row; neither a further step nor a reopening may add
        // another.
        Assert.Equal(1, Scalar(reopened, "SELECT COUNT(*) FROM schema_version;"));
        Assert.Equal("Asha", reopened.FindUser(user)!.Name);
        Assert.Equal(user, reopened.FindUserByMobile("9000000001")!.Id);
        Assert.Equal(12.34m, reopened.GetBalance(user).Unutilized);
    }

    [Fact]
    public void Later_steps_run_once_in_order_on_an_older_file()
    {
        using (var store = SandboxStore.OpenFile(DbPath))
            Assert.True(store.TryCreateUser("Old", "9000000002", null, out _));
        // The two extra steps continue the real numbering without a gap. The first creates notes
        // with one row, and the second copies each existing row with a suffix, so the order
        // matters and the result is two rows.
        List<StoreMigration> steps =
        [
            .. StoreMigrations.All,
            new(StoreMigrations.All.Count + 1, "CREATE TABLE notes (text TEXT NOT NULL); INSERT INTO notes VALUES ('step two');"),
            new(StoreMigrations.All.Count + 2, "INSERT INTO notes SELECT text || ' then three' FROM notes;"),
        ];
        // OpenFile takes no list of steps, so the test builds the connection string itself and
        // calls Open.
        var connectionString = new SqliteConnectionStringBuilder { DataSource = DbPath, ForeignKeys = true }.ToString();

        using (var upgraded = SandboxStore.Open(connectionString, inMemory: false, steps, null))
            Assert.Equal(steps.Count, upgraded.SchemaVersion);
        // This opening must run nothing. Repeating the last step would turn two rows into four,
        // and repeating the one before it would fail because the table exists.
        using var again = SandboxStore.Open(connectionString, inMemory: false, steps, null);

        Assert.Equal(steps.Count, again.SchemaVersion);
        Assert.Equal(2, Scalar(again, "SELECT COUNT(*) FROM notes;"));
        Assert.Equal(1, Scalar(again, "SELECT COUNT(*) FROM notes WHERE text = 'step two then three';"));
        Assert.NotNull(again.FindUserByMobile("9000000002"));
    }

    [Fact]
    public void File_from_a_newer_sandbox_is_not_opened()
    {
        using (var store = SandboxStore.OpenFile(DbPath))
        using (var connection = store.Connect())
        using (var command = connection.CreateCommand())
        {
            // Marks the file with a version above the last known step. Opening it must fail, and
            // the message must name the version found.
            command.CommandText = "UPDATE schema_version SET version = 99;";
            command.ExecuteNonQuery();
        }

        var error = Assert.Throws<InvalidOperationException>(() => SandboxStore.OpenFile(DbPath));
        Assert.Contains("99", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Steps_out_of_order_are_refused()
    {
        var connectionString = new SqliteConnectionStringBuilder { DataSource = DbPath }.ToString();
        // Open gets a plain connection string, so the folder is created here; a missing one would
        // otherwise fail in its own way and hide the check of the steps.
        Directory.CreateDirectory(Path.GetDirectoryName(DbPath)!);

        // The list begins with step 2 where step 1 is due.
        Assert.Throws<ArgumentException>(() => SandboxStore.Open(connectionString, false, [new(2, "SELECT 1;")], null));
    }

    [Fact]
    public void Transaction_that_never_commits_is_gone_after_a_reopen_and_committed_rows_stay()
    {
        long user;
        using (var store = SandboxStore.OpenFile(DbPath))
        {
            Assert.True(store.TryCreateUser("Crash", "9000000003", null, out user));
            store.Deposit(user, 5m);
            // A writer that dies mid-transaction: its rows are written but never committed.
            var connection = store.Connect();
            var tx = connection.BeginTransaction();
            using (var command = connection.CreateCommand())
            {
                command.Transaction = tx;
                // The ledger holds cents, so 1000000 is 10,000.00. If this row survived, the
                // balance would be 10,005 instead of 5 and the ledger would have two entries.
                command.CommandText = "INSERT INTO wallet_ledger (user_id, kind, pocket, amount_cents, created_at) VALUES ($u, 'deposit', 'unutilized', 1000000, 'x');";
                command.Parameters.AddWithValue("$u", user);
                command.ExecuteNonQuery();
            }
            // Neither Commit nor Rollback is called. The connection goes first, with the
            // transaction still open, as it would when a writer dies.
            connection.Dispose();
            tx.Dispose();
        }

        using var reopened = SandboxStore.OpenFile(DbPath);

        Assert.Equal(new WalletBalance(5m, 0m, 0m), reopened.GetBalance(user));
        Assert.Single(reopened.GetLedger(user));
    }

    [Fact]
    public void Two_stores_on_one_file_still_never_overdraw()
    {
        // Two store objects share the file, so a lock inside one of them could not keep the
        // balance right; the check and the debit must be one step in the database.
        using var first = SandboxStore.OpenFile(DbPath);
        using var second = SandboxStore.OpenFile(DbPath);
        Assert.True(first.TryCreateUser("Shared", "9000000004", null, out var user));
        first.Deposit(user, 50m);

        var accepted = 0;
        // 200 debits of 1 compete for a balance of 50, with even numbers going to the first store
        // and odd ones to the second.
        Parallel.For(0, 200, new ParallelOptions { MaxDegreeOfParallelism = 8 }, i =>
        {
            var store = i % 2 == 0 ? first : second;
            if (store.TryDebitBet(user, 1m, null, out _))
                Interlocked.Increment(ref accepted);
        });

        // More than 50 would be an overdraft, and fewer would mean that a debit was refused
        // although money was left.
        Assert.Equal(50, accepted);
        Assert.Equal(WalletBalance.Empty, second.GetBalance(user));
    }

    [Fact]
    public void Passwords_and_session_tokens_never_reach_the_disk_in_the_clear()
    {
        const string password = "correct horse battery staple";
        string token;
        long user;
        byte[] storedTokenHash;
        using (var store = SandboxStore.OpenFile(DbPath))
        {
            // Fewer rounds make hashing quick, and the number has no bearing on what this test
            // looks for.
            store.PasswordIterations = 1_000;
            Assert.True(store.TryCreateUser("Secret", "9000000005", password, out user));
            // A second user with the same password shows whether salts are per user: the query
            // below must find two different salts and two different hashes.
            Assert.True(store.TryCreateUser("Same password", "9000000006", password, out var twin));
            token = store.CreateSession(user);
            using var connection = store.Connect();
            using var command = connection.CreateCommand();
            command.CommandText = "SELECT token_hash FROM sessions WHERE user_id = $u;";
            command.Parameters.AddWithValue("$u", user);
            storedTokenHash = (byte[])command.ExecuteScalar()!;

            // The command is used again with $u still bound, so only $t has to be added.
            command.CommandText = "SELECT COUNT(DISTINCT password_salt), COUNT(DISTINCT password_hash) FROM users WHERE id IN ($u, $t);";
            command.Parameters.AddWithValue("$t", twin);
            using var reader = command.ExecuteReader();
            Assert.True(reader.Read());
            Assert.Equal((2L, 2L), (reader.GetInt64(0), reader.GetInt64(1)));
        }

        // The sessions table holds the SHA-256 of the token's UTF-8 bytes, so the token itself
        // cannot be read back from it.
        Assert.Equal(SHA256.HashData(Encoding.UTF8.GetBytes(token)), storedTokenHash);
        // Scans the whole folder and not just the database, because SQLite can leave journal files
        // beside it that hold the same rows.
        foreach (var file in Directory.GetFiles(Path.GetDirectoryName(DbPath)!))
        {
            var bytes = File.ReadAllBytes(file);
            Assert.True(bytes.AsSpan().IndexOf(Encoding.UTF8.GetBytes(password)) < 0, "password found in " + file);
            Assert.True(bytes.AsSpan().IndexOf(Encoding.UTF8.GetBytes(token)) < 0, "token found in " + file);
        }
    }

    [Fact]
    public void Passwords_check_against_their_own_salt_and_rounds()
    {
        using var store = SandboxStore.OpenFile(DbPath);
        Assert.Equal(SandboxStore.DefaultPasswordIterations, store.PasswordIterations);
        store.PasswordIterations = 1_000;
        Assert.True(store.TryCreateUser("P", "9000000007", "first", out var user));
        Assert.True(store.TryCreateUser("Q", "9000000008", null, out var noPassword));
        // The user was created with 1,000 rounds. The checks below still pass after the setting
        // changes, so the rounds must be kept with each password and not taken from the store's
        // current setting.
        store.PasswordIterations = 2_000;

        Assert.True(store.CheckPassword(user, "first"));
        Assert.False(store.CheckPassword(user, "First"));
        // A user created without a password fails the check, and so does an id that does not
        // exist; neither case throws.
        Assert.False(store.CheckPassword(noPassword, ""));
        Assert.False(store.CheckPassword(777777, "first"));
        Assert.True(store.SetPassword(user, "second"));
        Assert.False(store.CheckPassword(user, "first"));
        Assert.True(store.CheckPassword(user, "second"));
        Assert.False(store.SetPassword(777777, "x"));
        Assert.True(store.FindUser(user)!.HasPassword);
        Assert.False(store.FindUser(noPassword)!.HasPassword);
    }

    [Fact]
    public void Mobile_number_is_taken_once()
    {
        using var store = SandboxStore.OpenFile(DbPath);

        Assert.True(store.TryCreateUser("A", "9000000009", null, out var first));
        // A taken number is reported by returning false, not by an exception, and the first owner
        // keeps it.
        Assert.False(store.TryCreateUser("B", "9000000009", null, out _));
        Assert.Equal("A", store.FindUserByMobile("9000000009")!.Name);
        Assert.Null(store.FindUserByMobile("9000000010"));
        // The next id stays empty, so the refused attempt left no row behind.
        Assert.Null(store.FindUser(first + 1));
    }

    [Fact]
    public void A_new_session_replaces_the_old_one()
    {
        using var store = SandboxStore.OpenFile(DbPath);
        Assert.True(store.TryCreateUser("S", "9000000011", null, out var user));
        Assert.True(store.TryCreateUser("T", "9000000012", null, out var other));

        var old = store.CreateSession(user);
        var current = store.CreateSession(user);
        var others = store.CreateSession(other);

        // 64 hex digits stand for 32 bytes.
        Assert.Matches("^[0-9a-f]{64}$", current);
        Assert.Equal(SessionCheck.NotCurrent, store.CheckSession(user, old));
        Assert.Equal(SessionCheck.Valid, store.CheckSession(user, current));
        // The token is valid, but for another user; a session counts only together with the user
        // it was made for.
        Assert.Equal(SessionCheck.NotCurrent, store.CheckSession(user, others));
        Assert.Equal(SessionCheck.NotCurrent, store.CheckSession(user, ""));
        Assert.Equal(SessionCheck.NotCurrent, store.CheckSession(user, null));
        // An unknown user gets a result of its own, so a caller can tell it from a session that
        // was replaced.
        Assert.Equal(SessionCheck.NoSuchUser, store.CheckSession(999_999, current));

        store.RevokeSessions(user);
        Assert.Equal(SessionCheck.NotCurrent, store.CheckSession(user, current));
        // Revoking ends the sessions of one user only.
        Assert.Equal(SessionCheck.Valid, store.CheckSession(other, others));
        // Creating a session for an unknown user throws, whereas checking one just returns
        // NoSuchUser.
        Assert.Throws<ArgumentException>(() => store.CreateSession(999_999));
    }
}
