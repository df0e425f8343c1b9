/*
 * Creates registered and guest accounts in a SQLite store and reads back profiles, identity
 * documents and payout details. Both ways of signing up run under _gate in one transaction:
 * InsertAccount writes the user row and yields its id, then Open adds the opening money and the
 * first session. A registration with a referrer also calls CreditReferrer between those two steps.
 * The account lookups share ReadAccount and differ only in their condition. The caller gets the
 * session token only after the commit, so a token handed out belongs to a stored account.
 */
using System.Security.Cryptography;
using Microsoft.Data.Sqlite;

namespace Casino.Sandbox.Store;

/// <summary>A player account as the profile shows it; never its password or hash.</summary>
public sealed record Account(
    long Id, string Name, string Mobile, bool IsGuest, string Email, string Gender, string ProfilePic,
    string ReferralCode, string ReferredBy, string Source, DateTimeOffset CreatedAt);

/// <summary>What a new account is made with. <see cref="Password"/> null for a guest.</summary>
public sealed record NewAccount(string Name, string Mobile, string? Password, string Gender, string ProfilePic, string ReferredBy, string Source);

/// <summary>An identity-document row; picture fields are file names in "data/post".</summary>
public sealed record KycRow(long Id, long UserId, string PanNo, string PanImg, string AadharNo, string AadharImg,
    string Status, string Reason, string AddedDate, string UpdatedDate);

/// <summary>A payout-details row: bank and crypto details side by side.</summary>
public sealed record BankRow(long Id, long UserId, string BankName, string IfscCode, string AccHolderName, string AccNo,
    string PassbookImg, string CryptoAddress, string CryptoWalletType, string CryptoQr, string AddedDate, string UpdatedDate);

public sealed partial class SandboxStore
{
    private const string ReferralAlphabet = "ABCDEFGHJKLMNPQRSTUVWXYZ23456789";
    private const int ReferralLength = 8;
    private const string OpeningReference = "opening";

    /// <summary>
    /// Makes an account with its opening balance (a deposit row, skipped when zero) and a first
    /// session, all in one transaction. Null when the mobile number is taken.
    /// </summary>
    public (long UserId, string Token)? TryCreateAccount(NewAccount account, decimal openingBalance)
    {
        ArgumentNullException.ThrowIfNull(account);
        // Zero bypasses ToCents and stays 0, which Open takes as no deposit; 12.50 becomes 1250
        // cents. This, the password hash and the token are worked out before the lock, so the
        // iterated hashing doesn't hold up other users of the store.
        var opening = openingBalance == 0m ? 0L : ToCents(openingBalance);
        (byte[] Hash, byte[] Salt, int Iterations)? secret = account.Password is null
            ? null
            : HashPassword(account.Password, RandomNumberGenerator.GetBytes(SaltBytes), PasswordIterations);
        var token = NewToken();
        lock (_gate)
        {
            using var connection = Connect();
            // A non-deferred transaction takes SQLite's write lock at once, so no other connection
            // can add the same mobile number between the check and the insert.
            using var tx = connection.BeginTransaction(deferred: false);
            // The check covers users of either type, guests included. Returning here disposes the
            // transaction uncommitted, so nothing is written.
            if (Scalar(connection, tx, "SELECT 1 FROM users WHERE mobile = $mobile;", ("$mobile", account.Mobile)) is not null)
                return null;
            var userId = InsertAccount(connection, tx, account, secret, "user", guestToken: null);
            // An empty ReferredBy means no referrer. Otherwise it must be a user id in digits:
            // "17" credits user 17, while text that is no number, or an unknown id, is passed over
            // and the account is still made.
            if (account.ReferredBy.Length > 0) CreditReferrer(connection, tx, account.ReferredBy, userId);
            Open(connection, tx, userId, opening, token);
            tx.Commit();
            return (userId, token);
        }
    }

    /// <summary>
    /// The guest account of this device's GUID with a new session: made on its first visit (with
    /// the opening balance), the same account on every later one.
    /// </summary>
    public (long UserId, string Token, bool Created) GuestSignIn(string guestToken, NewAccount account, decimal openingBalance)
    {
        ArgumentException.ThrowIfNullOrEmpty(guestToken);
        ArgumentNullException.ThrowIfNull(account);
        var opening = openingBalance == 0m ? 0L : ToCents(openingBalance);
        var token = NewToken();
        lock (_gate)
        {
            using var connection = Connect();
            using var tx = connection.BeginTransaction(deferred: false);
            // Scalar gives null when no row has this GUID, so the pattern fails and a new account
            // is made below.
            if (Scalar(connection, tx, "SELECT id FROM users WHERE guest_token = $guest;", ("$guest", guestToken)) is long known)
            {
                // On a return visit only a session is added; the account and openingBalance
                // arguments are not used, so the opening money is paid once.
                StartSession(connection, tx, known, token);
                tx.Commit();
                return (known, token, false);
            }
            // The password is dropped and no hash is stored, so the GUID is what finds this
            // account again. ReferredBy is stored, but no referrer is credited on this path.
            var userId = InsertAccount(connection, tx, account with { Password = null }, null, "guest", guestToken);
            Open(connection, tx, userId, opening, token);
            tx.Commit();
            return (userId, token, true);
        }
    }

    public Account? FindAccount(long userId) => ReadAccount("id = $key", userId);

    /// <summary>
    /// The type condition keeps guest rows out, whatever their mobile column holds.
    /// </summary>
    public Account? FindAccountByMobile(string mobile) => ReadAccount("mobile = $key AND user_type = 'user'", mobile);

    /// <summary>The account whose referral code this is (compared ignoring case), or null.</summary>
    public Account? FindAccountByReferralCode(string code) => ReadAccount("referral_code = upper($key)", code);

    public IReadOnlyList<KycRow> GetKyc(long userId)
    {
        lock (_gate)
        {
            using var connection = Connect();
            using var command = Command(connection, null, """
                SELECT id, user_id, pan_no, pan_img, aadhar_no, aadhar_img, status, reason, added_date, updated_date
                FROM user_kyc WHERE user_id = $id ORDER BY id;
                """, ("$id", userId));
            using var reader = command.ExecuteReader();
            var rows = new List<KycRow>();
            while (reader.Read())
            {
                rows.Add(new KycRow(reader.GetInt64(0), reader.GetInt64(1), reader.GetString(2), reader.GetString(3), reader.GetString(4),
                    reader.GetString(5), reader.GetString(6), reader.GetString(7), reader.GetString(8), reader.GetString(9)));
            }
            return rows;
        }
    }

    /// <summary>
    /// Empty when the user has saved nothing. SavePayout may have filled only one half of a row,
    /// and GetString throws on NULL, so the other half's columns need non-NULL defaults.
    /// </summary>
    public IReadOnlyList<BankRow> GetBankDetails(long userId)
    {
        lock (_gate)
        {
            using var connection = Connect();
            using var command = Command(connection, null, """
                SELECT id, user_id, bank_name, ifsc_code, acc_holder_name, acc_no, passbook_img, crypto_address,
                       crypto_wallet_type, crypto_qr, added_date, updated_date
                FROM user_bank_details WHERE user_id = $id ORDER BY id;
                """, ("$id", userId));
            using var reader = command.ExecuteReader();
            var rows = new List<BankRow>();
            while (reader.Read())
            {
                rows.Add(new BankRow(reader.GetInt64(0), reader.GetInt64(1), reader.GetString(2), reader.GetString(3), reader.GetString(4),
                    reader.GetString(5), reader.GetString(6), reader.GetString(7), reader.GetString(8), reader.GetString(9),
                    reader.GetString(10), reader.GetString(11)));
            }
            return rows;
        }
    }

    private long InsertAccount(SqliteConnection connection, SqliteTransaction tx, NewAccount account,
        (byte[] Hash, byte[] Salt, int Iterations)? secret, string userType, string? guestToken)
    {
        string referral;
        // Draws again until no user has the code. The caller's transaction already holds the write
        // lock, so a code found free is still free at the insert.
        do
        {
            referral = RandomNumberGenerator.GetString(ReferralAlphabet, ReferralLength);
        }
        while (Scalar(connection, tx, "SELECT 1 FROM users WHERE referral_code = $code;", ("$code", referral)) is not null);
        return (long)Scalar(connection, tx, """
            INSERT INTO users (name, mobile, password_hash, password_salt, password_iterations, created_at,
                               user_type, guest_token, gender, profile_pic, referral_code, referred_by, source)
            VALUES ($name, $mobile, $hash, $salt, $iterations, $now, $type, $guest, $gender, $pic, $referral, $referredBy, $source)
            RETURNING id;
            """,
            ("$name", account.Name), ("$mobile", account.Mobile), ("$hash", secret?.Hash), ("$salt", secret?.Salt),
            ("$iterations", secret?.Iterations), ("$now", Now()), ("$type", userType), ("$guest", guestToken),
            ("$gender", account.Gender), ("$pic", account.ProfilePic), ("$referral", referral),
            ("$referredBy", account.ReferredBy), ("$source", account.Source))!;
    }

    /// <summary>
    /// Needs the user row to exist in the same transaction; the caller commits.
    /// </summary>
    private void Open(SqliteConnection connection, SqliteTransaction tx, long userId, long openingCents, string token)
    {
        if (openingCents > 0)
        {
            NonQuery(connection, tx, """
                INSERT INTO wallet_ledger (user_id, kind, pocket, amount_cents, reference, created_at)
                VALUES ($id, 'deposit', 'unutilized', $cents, $reference, $now);
                """, ("$id", userId), ("$cents", openingCents), ("$reference", OpeningReference), ("$now", Now()));
        }
        StartSession(connection, tx, userId, token);
    }

    /// <summary>
    /// The condition is pasted into the SQL text, so pass only constant fragments that use $key;
    /// the value itself travels as a parameter. Only the first match is read, and null means none.
    /// </summary>
    private Account? ReadAccount(string where, object key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            using var connection = Connect();
            using var command = Command(connection, null, $"""
                SELECT id, name, mobile, user_type, email, gender, profile_pic, coalesce(referral_code, ''), referred_by, source, created_at
                FROM users WHERE {where};
                """, ("$key", key));
            using var reader = command.ExecuteReader();
            if (!reader.Read())
                return null;
            var guest = reader.GetString(3) == "guest";
            // A guest's stored mobile is hidden as an empty string.
            return new Account(reader.GetInt64(0), reader.GetString(1), guest ? "" : reader.GetString(2), guest,
                reader.GetString(4), reader.GetString(5), reader.GetString(6), reader.GetString(7), reader.GetString(8),
                reader.GetString(9), ParseTime(reader.GetString(10)));
        }
    }
}
