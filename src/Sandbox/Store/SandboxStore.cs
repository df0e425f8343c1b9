using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Casino.Sandbox.Files;
using Microsoft.Data.Sqlite;

namespace Casino.Sandbox.Store;

/// <summary>
/// The sandbox's users, sessions and wallet ledger in one SQLite database. Every operation is
/// its own transaction; every SQL text is fixed and takes outside values only as parameters.
/// Operations are serialised in-process (they take microseconds), and writes also take SQLite's
/// write lock up front, so two sandboxes on one file cannot interleave a check and its write.
/// </summary>
public sealed partial class SandboxStore : IDisposable
{
    public const string FileName = "sandbox.db";
    internal const int DefaultPasswordIterations = 600_000;
    private const int SaltBytes = 16;
    private const int HashBytes = 32;
    private const long MaxCents = 1_000_000_000_000_000;

    private readonly string _connectionString;
    private readonly SqliteConnection? _keepAlive;
    private readonly TimeProvider _time;
    private readonly Lock _gate = new();
    private int _disposed;

    private SandboxStore(string connectionString, SqliteConnection? keepAlive, TimeProvider time)
    {
        _connectionString = connectionString;
        _keepAlive = keepAlive;
        _time = time;
    }

    /// <summary>The schema version the database is at.</summary>
    public int SchemaVersion { get; private set; }

    /// <summary>PBKDF2 rounds for passwords set from now on; each user keeps the count their hash was made with.</summary>
    internal int PasswordIterations { get; set; } = DefaultPasswordIterations;

    /// <summary>Runs inside every ledger transaction just before its commit (tests fail it there).</summary>
    internal Action? BeforeLedgerCommit { get; set; }

    /// <summary>Opens (creating when missing) the database file and brings its schema up to date.</summary>
    public static SandboxStore OpenFile(string path, TimeProvider? time = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        var full = Path.GetFullPath(path);
        PrivateFiles.Folder(Path.GetDirectoryName(full)!);
        PrivateFiles.File(full, "-wal", "-shm", "-journal");
        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = full,
            Mode = SqliteOpenMode.ReadWriteCreate,
            ForeignKeys = true,
            Pooling = true,
        };
        return Open(builder.ToString(), inMemory: false, StoreMigrations.All, time);
    }

    /// <summary>A private database in memory that lives as long as the store (for tests).</summary>
    public static SandboxStore OpenInMemory(TimeProvider? time = null)
    {
        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = "sandbox-" + Guid.NewGuid().ToString("N"),
            Mode = SqliteOpenMode.Memory,
            Cache = SqliteCacheMode.Shared,
            ForeignKeys = true,
        };
        return Open(builder.ToString(), inMemory: true, StoreMigrations.All, time);
    }

    internal static SandboxStore Open(string connectionString, bool inMemory, IReadOnlyList<StoreMigration> migrations, TimeProvider? time)
    {
        CheckOrder(migrations);
        SqliteConnection? keepAlive = null;
        if (inMemory)
        {
            // A shared in-memory database lives while one connection to it is open.
            keepAlive = new SqliteConnection(connectionString);
            keepAlive.Open();
        }
        var store = new SandboxStore(connectionString, keepAlive, time ?? TimeProvider.System);
        try
        {
            if (!inMemory)
            {
                using var connection = store.Connect();
                // Readers do not wait for the writer, and a commit is on disk before it returns.
                Execute(connection, "PRAGMA journal_mode = WAL;");
            }
            store.SchemaVersion = store.Migrate(migrations);
            return store;
        }
        catch
        {
            store.Dispose();
            throw;
        }
    }

    // ---- users ----------------------------------------------------------------------------------

    /// <summary>Adds a user; false when the mobile number is taken. A null password makes a user who cannot sign in with one.</summary>
    public bool TryCreateUser(string name, string mobile, string? password, out long userId)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentException.ThrowIfNullOrWhiteSpace(mobile);
        (byte[] Hash, byte[] Salt, int Iterations)? secret = password is null
            ? null
            : HashPassword(password, RandomNumberGenerator.GetBytes(SaltBytes), PasswordIterations);
        lock (_gate)
        {
            using var connection = Connect();
            using var tx = connection.BeginTransaction(deferred: false);
            if (Scalar(connection, tx, "SELECT 1 FROM users WHERE mobile = $mobile;", ("$mobile", mobile)) is not null)
            {
                userId = 0;
                return false;
            }
            userId = (long)Scalar(connection, tx, """
                INSERT INTO users (name, mobile, password_hash, password_salt, password_iterations, created_at)
                VALUES ($name, $mobile, $hash, $salt, $iterations, $now) RETURNING id;
                """,
                ("$name", name), ("$mobile", mobile), ("$hash", secret?.Hash), ("$salt", secret?.Salt),
                ("$iterations", secret?.Iterations), ("$now", Now()))!;
            tx.Commit();
            return true;
        }
    }

    public StoredUser? FindUser(long userId) => ReadUser("SELECT id, name, mobile, password_hash IS NOT NULL, created_at FROM users WHERE id = $key;", userId);

    public StoredUser? FindUserByMobile(string mobile)
    {
        ArgumentNullException.ThrowIfNull(mobile);
        return ReadUser("SELECT id, name, mobile, password_hash IS NOT NULL, created_at FROM users WHERE mobile = $key;", mobile);
    }

    /// <summary>True when the user exists, has a password and it is this one (compared in fixed time).</summary>
    public bool CheckPassword(long userId, string password)
    {
        ArgumentNullException.ThrowIfNull(password);
        byte[]? hash, salt;
        long iterations;
        lock (_gate)
        {
            using var connection = Connect();
            using var command = Command(connection, null,
                "SELECT password_hash, password_salt, password_iterations FROM users WHERE id = $id AND password_hash IS NOT NULL;",
                ("$id", userId));
            using var reader = command.ExecuteReader();
            if (!reader.Read())
                return false;
            hash = (byte[])reader.GetValue(0);
            salt = (byte[])reader.GetValue(1);
            iterations = reader.GetInt64(2);
        }
        var given = HashPassword(password, salt, checked((int)iterations));
        return CryptographicOperations.FixedTimeEquals(given.Hash, hash);
    }

    /// <summary>Replaces the user's password (a fresh salt each time). False when there is no such user.</summary>
    public bool SetPassword(long userId, string password)
    {
        ArgumentNullException.ThrowIfNull(password);
        var secret = HashPassword(password, RandomNumberGenerator.GetBytes(SaltBytes), PasswordIterations);
        lock (_gate)
        {
            using var connection = Connect();
            return NonQuery(connection, null,
                "UPDATE users SET password_hash = $hash, password_salt = $salt, password_iterations = $iterations WHERE id = $id;",
                ("$hash", secret.Hash), ("$salt", secret.Salt), ("$iterations", secret.Iterations), ("$id", userId)) == 1;
        }
    }

    // ---- sessions -------------------------------------------------------------------------------

    /// <summary>
    /// Starts a new session for the user and returns its token (64 hex digits). Earlier sessions
    /// of the user are revoked: one device at a time.
    /// </summary>
    public string CreateSession(long userId)
    {
        var token = NewToken();
        lock (_gate)
        {
            using var connection = Connect();
            using var tx = connection.BeginTransaction(deferred: false);
            RequireUser(connection, tx, userId);
            StartSession(connection, tx, userId, token);
            tx.Commit();
        }
        return token;
    }

    private void StartSession(SqliteConnection connection, SqliteTransaction tx, long userId, string token)
    {
        var now = Now();
        NonQuery(connection, tx, "UPDATE sessions SET revoked_at = $now WHERE user_id = $id AND revoked_at IS NULL;",
            ("$now", now), ("$id", userId));
        NonQuery(connection, tx, "INSERT INTO sessions (user_id, token_hash, created_at) VALUES ($id, $hash, $now);",
            ("$id", userId), ("$hash", TokenHash(token)), ("$now", now));
    }

    public SessionCheck CheckSession(long userId, string? token)
    {
        lock (_gate)
        {
            using var connection = Connect();
            if (Scalar(connection, null, "SELECT 1 FROM users WHERE id = $id;", ("$id", userId)) is null)
                return SessionCheck.NoSuchUser;
            if (string.IsNullOrEmpty(token))
                return SessionCheck.NotCurrent;
            var current = Scalar(connection, null,
                "SELECT 1 FROM sessions WHERE user_id = $id AND token_hash = $hash AND revoked_at IS NULL;",
                ("$id", userId), ("$hash", TokenHash(token)));
            return current is null ? SessionCheck.NotCurrent : SessionCheck.Valid;
        }
    }

    /// <summary>Ends every open session of the user (sign-out).</summary>
    public void RevokeSessions(long userId)
    {
        lock (_gate)
        {
            using var connection = Connect();
            NonQuery(connection, null, "UPDATE sessions SET revoked_at = $now WHERE user_id = $id AND revoked_at IS NULL;",
                ("$now", Now()), ("$id", userId));
        }
    }

    // ---- wallet ---------------------------------------------------------------------------------

    /// <summary>The user's balance, summed from the ledger (all zero for a user with no rows or no such user).</summary>
    public WalletBalance GetBalance(long userId)
    {
        lock (_gate)
        {
            using var connection = Connect();
            return ReadBalance(connection, null, userId);
        }
    }

    /// <summary>Adds money to the unutilized part.</summary>
    public WalletBalance Deposit(long userId, decimal amount, string? reference = null)
        => Credit(userId, LedgerKind.Deposit, WalletPocket.Unutilized, amount, reference);

    /// <summary>Adds a win to the winning part.</summary>
    public WalletBalance CreditWin(long userId, decimal amount, string? reference = null)
        => Credit(userId, LedgerKind.Win, WalletPocket.Winning, amount, reference);

    /// <summary>Adds money to the bonus part.</summary>
    public WalletBalance CreditBonus(long userId, decimal amount, string? reference = null)
        => Credit(userId, LedgerKind.Bonus, WalletPocket.Bonus, amount, reference);

    /// <summary>
    /// Takes a stake: from the unutilized part first, then the winning part, then the bonus.
    /// False, with nothing written, when the total does not cover it.
    /// </summary>
    public bool TryDebitBet(long userId, decimal amount, string? reference, out WalletBalance balance)
        => TryDebit(userId, LedgerKind.Bet, amount, reference,
            [WalletPocket.Unutilized, WalletPocket.Winning, WalletPocket.Bonus], out balance);

    /// <summary>Pays out from the winning part only. False, with nothing written, when it does not cover the amount.</summary>
    public bool TryWithdraw(long userId, decimal amount, string? reference, out WalletBalance balance)
        => TryDebit(userId, LedgerKind.Withdrawal, amount, reference, [WalletPocket.Winning], out balance);

    /// <summary>
    /// Gives back what the bets with this reference took and no refund has given back yet,
    /// each part to where it came from. A second refund of the same reference writes nothing.
    /// </summary>
    public WalletBalance RefundBet(long userId, string reference)
    {
        ArgumentException.ThrowIfNullOrEmpty(reference);
        return Append(userId, (connection, tx, _) =>
        {
            var rows = new List<(WalletPocket, long)>();
            using var command = Command(connection, tx, """
                SELECT pocket, SUM(amount_cents) FROM wallet_ledger
                WHERE user_id = $id AND reference = $reference AND kind IN ('bet', 'refund')
                GROUP BY pocket;
                """, ("$id", userId), ("$reference", reference));
            using var reader = command.ExecuteReader();
            while (reader.Read())
            {
                var outstanding = reader.GetInt64(1);
                if (outstanding < 0)
                    rows.Add((ParsePocket(reader.GetString(0)), -outstanding));
            }
            return rows.Select(r => (LedgerKind.Refund, r.Item1, r.Item2, (string?)reference)).ToList();
        });
    }

    /// <summary>The user's ledger rows, oldest first.</summary>
    public IReadOnlyList<LedgerEntry> GetLedger(long userId)
    {
        lock (_gate)
        {
            using var connection = Connect();
            using var command = Command(connection, null, """
                SELECT id, user_id, kind, pocket, amount_cents, reference, created_at
                FROM wallet_ledger WHERE user_id = $id ORDER BY id;
                """, ("$id", userId));
            using var reader = command.ExecuteReader();
            var entries = new List<LedgerEntry>();
            while (reader.Read())
            {
                entries.Add(new LedgerEntry(reader.GetInt64(0), reader.GetInt64(1), ParseKind(reader.GetString(2)),
                    ParsePocket(reader.GetString(3)), FromCents(reader.GetInt64(4)),
                    reader.IsDBNull(5) ? null : reader.GetString(5), ParseTime(reader.GetString(6))));
            }
            return entries;
        }
    }

    public void Dispose()
    {
        if (Interlocked.Exchange(ref _disposed, 1) != 0)
            return;
        _keepAlive?.Dispose();
        // Pooled connections keep the file open; let it go with the store.
        using var connection = new SqliteConnection(_connectionString);
        SqliteConnection.ClearPool(connection);
    }

    // ---- internals ------------------------------------------------------------------------------

    /// <summary>Amount in hundredths: positive, at most two decimals, and far from any overflow.</summary>
    internal static long ToCents(decimal amount)
    {
        if (amount <= 0m)
            throw new ArgumentOutOfRangeException(nameof(amount), "An amount must be above zero.");
        var cents = amount * 100m;
        if (cents != decimal.Truncate(cents))
            throw new ArgumentException("An amount has at most two decimals.", nameof(amount));
        if (cents > MaxCents)
            throw new ArgumentOutOfRangeException(nameof(amount), "The amount is too large.");
        return (long)cents;
    }

    internal static decimal FromCents(long cents) => cents / 100m;

    internal SqliteConnection Connect()
    {
        ObjectDisposedException.ThrowIf(Volatile.Read(ref _disposed) != 0, this);
        var connection = new SqliteConnection(_connectionString);
        connection.Open();
        // Another process on the same file waits its turn instead of failing at once.
        Execute(connection, "PRAGMA busy_timeout = 5000; PRAGMA synchronous = FULL;");
        return connection;
    }

    private WalletBalance Credit(long userId, LedgerKind kind, WalletPocket pocket, decimal amount, string? reference)
    {
        var cents = ToCents(amount);
        return Append(userId, (_, _, _) => [(kind, pocket, cents, reference)]);
    }

    private bool TryDebit(long userId, LedgerKind kind, decimal amount, string? reference, WalletPocket[] order, out WalletBalance balance)
    {
        var cents = ToCents(amount);
        var covered = true;
        balance = Append(userId, (_, _, before) =>
        {
            var rows = new List<(LedgerKind, WalletPocket, long, string?)>();
            var left = cents;
            foreach (var pocket in order)
            {
                var available = ToCents0(before[pocket]);
                var take = Math.Min(available, left);
                if (take > 0)
                    rows.Add((kind, pocket, -take, reference));
                left -= take;
            }
            if (left > 0)
            {
                covered = false;
                return [];
            }
            return rows;
        });
        return covered;

        static long ToCents0(decimal value) => (long)(value * 100m);
    }

    /// <summary>
    /// One ledger transaction: reads the balance under the write lock, asks <paramref name="rows"/>
    /// what to write given it, writes those rows and commits. Returns the balance after.
    /// </summary>
    private WalletBalance Append(long userId,
        Func<SqliteConnection, SqliteTransaction, WalletBalance, IReadOnlyList<(LedgerKind Kind, WalletPocket Pocket, long Cents, string? Reference)>> rows)
    {
        lock (_gate)
        {
            using var connection = Connect();
            using var tx = connection.BeginTransaction(deferred: false);
            RequireUser(connection, tx, userId);
            var before = ReadBalance(connection, tx, userId);
            var toWrite = rows(connection, tx, before);
            if (toWrite.Count == 0)
                return before;
            var now = Now();
            foreach (var row in toWrite)
            {
                NonQuery(connection, tx, """
                    INSERT INTO wallet_ledger (user_id, kind, pocket, amount_cents, reference, created_at)
                    VALUES ($id, $kind, $pocket, $cents, $reference, $now);
                    """,
                    ("$id", userId), ("$kind", KindText(row.Kind)), ("$pocket", PocketText(row.Pocket)),
                    ("$cents", row.Cents), ("$reference", row.Reference), ("$now", now));
            }
            var after = ReadBalance(connection, tx, userId);
            BeforeLedgerCommit?.Invoke();
            tx.Commit();
            return after;
        }
    }

    private static WalletBalance ReadBalance(SqliteConnection connection, SqliteTransaction? tx, long userId)
    {
        using var command = Command(connection, tx,
            "SELECT pocket, SUM(amount_cents) FROM wallet_ledger WHERE user_id = $id GROUP BY pocket;", ("$id", userId));
        using var reader = command.ExecuteReader();
        long unutilized = 0, winning = 0, bonus = 0;
        while (reader.Read())
        {
            var sum = reader.GetInt64(1);
            switch (ParsePocket(reader.GetString(0)))
            {
                case WalletPocket.Unutilized: unutilized = sum; break;
                case WalletPocket.Winning: winning = sum; break;
                case WalletPocket.Bonus: bonus = sum; break;
            }
        }
        return new WalletBalance(FromCents(unutilized), FromCents(winning), FromCents(bonus));
    }

    private static void RequireUser(SqliteConnection connection, SqliteTransaction tx, long userId)
    {
        if (Scalar(connection, tx, "SELECT 1 FROM users WHERE id = $id;", ("$id", userId)) is null)
            throw new ArgumentException(string.Create(CultureInfo.InvariantCulture, $"No user {userId}."), nameof(userId));
    }

    private StoredUser? ReadUser(string sql, object key)
    {
        lock (_gate)
        {
            using var connection = Connect();
            using var command = Command(connection, null, sql, ("$key", key));
            using var reader = command.ExecuteReader();
            if (!reader.Read())
                return null;
            return new StoredUser(reader.GetInt64(0), reader.GetString(1), reader.GetString(2), reader.GetInt64(3) != 0,
                ParseTime(reader.GetString(4)));
        }
    }

    private int Migrate(IReadOnlyList<StoreMigration> migrations)
    {
        var latest = migrations.Count == 0 ? 0 : migrations[^1].Version;
        lock (_gate)
        {
            using var connection = Connect();
            Execute(connection, "CREATE TABLE IF NOT EXISTS schema_version (version INTEGER NOT NULL);");
            var version = CurrentVersion(connection, null);
            if (version > latest)
                throw new InvalidOperationException(string.Create(CultureInfo.InvariantCulture,
                    $"The sandbox store is at schema version {version}, newer than this sandbox knows ({latest})."));
            foreach (var migration in migrations.Where(m => m.Version > version))
            {
                using var tx = connection.BeginTransaction(deferred: false);
                // Another sandbox on the same file may have got here first.
                if (CurrentVersion(connection, tx) >= migration.Version)
                    continue;
                NonQuery(connection, tx, migration.Sql);
                NonQuery(connection, tx, "DELETE FROM schema_version;");
                NonQuery(connection, tx, "INSERT INTO schema_version (version) VALUES ($v);", ("$v", migration.Version));
                tx.Commit();
            }
            return CurrentVersion(connection, null);
        }
    }

    private static int CurrentVersion(SqliteConnection connection, SqliteTransaction? tx)
        => Scalar(connection, tx, "SELECT MAX(version) FROM schema_version;") is long v ? checked((int)v) : 0;

    private static void CheckOrder(IReadOnlyList<StoreMigration> migrations)
    {
        for (var i = 0; i < migrations.Count; i++)
        {
            if (migrations[i].Version != i + 1)
                throw new ArgumentException("Store migrations are numbered 1, 2, 3... in order.", nameof(migrations));
        }
    }

    private string Now() => _time.GetUtcNow().ToString("O", CultureInfo.InvariantCulture);

    private static DateTimeOffset ParseTime(string text) => DateTimeOffset.Parse(text, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind);

    private static string NewToken() => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(32));

    private static byte[] TokenHash(string token) => SHA256.HashData(Encoding.UTF8.GetBytes(token));

    private static (byte[] Hash, byte[] Salt, int Iterations) HashPassword(string password, byte[] salt, int iterations)
        => (Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(password), salt, iterations, HashAlgorithmName.SHA256, HashBytes), salt, iterations);

    private static string KindText(LedgerKind kind) => kind.ToString().ToLowerInvariant();

    private static string PocketText(WalletPocket pocket) => pocket.ToString().ToLowerInvariant();

    private static LedgerKind ParseKind(string text) => Enum.Parse<LedgerKind>(text, ignoreCase: true);

    private static WalletPocket ParsePocket(string text) => Enum.Parse<WalletPocket>(text, ignoreCase: true);

    private static SqliteCommand Command(SqliteConnection connection, SqliteTransaction? tx, string sql, params (string Name, object? Value)[] parameters)
    {
        var command = connection.CreateCommand();
        command.Transaction = tx;
        command.CommandText = sql;
        foreach (var (name, value) in parameters)
            command.Parameters.AddWithValue(name, value ?? DBNull.Value);
        return command;
    }

    private static object? Scalar(SqliteConnection connection, SqliteTransaction? tx, string sql, params (string, object?)[] parameters)
    {
        using var command = Command(connection, tx, sql, parameters);
        var value = command.ExecuteScalar();
        return value is DBNull ? null : value;
    }

    private static int NonQuery(SqliteConnection connection, SqliteTransaction? tx, string sql, params (string, object?)[] parameters)
    {
        using var command = Command(connection, tx, sql, parameters);
        return command.ExecuteNonQuery();
    }

    private static void Execute(SqliteConnection connection, string sql) => NonQuery(connection, null, sql);
}
