/*
 * Holds the SQLite schema as a list of numbered SQL scripts, plain data that runs nothing itself.
 * Step 1 lays down users, sessions and the wallet ledger, step 2 widens users and adds the KYC and
 * payout tables, and step 3 adds the rounds and bets of the timed tables. Later steps build on
 * earlier ones: step 2 alters the users table of step 1, and step 3 refers to it, so the list must
 * run from the top. Bets meet the ledger only through the text in its reference column, with no
 * foreign key between them, so both sides must build that text alike.
 */
namespace Casino.Sandbox.Store;

/// <summary>One step of the store's schema: applied once, in version order, inside its own transaction.</summary>
internal sealed record StoreMigration(int Version, string Sql);

/// <summary>
/// The overdraw trigger runs after each inserted row and its sum includes that row: a pocket
/// holding 500 that gets -700 sums to -200, and the insert is undone. Within one transaction a
/// credit must therefore be written before the debit it covers. ABORT undoes only the failing
/// statement, so the caller still has to roll back the rest. A correction to the ledger is a new
/// row of opposite sign. Columns added to a filled table need a default if NOT NULL, and SQLite
/// takes no UNIQUE in ADD COLUMN, hence the separate partial indexes, which leave out null rows.
/// </summary>
internal static class StoreMigrations
{
    /// <summary>Every schema step so far. Append new ones; never edit one that has shipped.</summary>
    public static readonly IReadOnlyList<StoreMigration> All =
    [
        new(1, """
            CREATE TABLE users (
                id INTEGER PRIMARY KEY AUTOINCREMENT,
                name TEXT NOT NULL,
                mobile TEXT NOT NULL UNIQUE,
                -- PBKDF2-SHA256 with a salt of the user's own; all three null for a user without a password.
                password_hash BLOB NULL,
                password_salt BLOB NULL,
                password_iterations INTEGER NULL,
                created_at TEXT NOT NULL
            );

            CREATE TABLE sessions (
                id INTEGER PRIMARY KEY AUTOINCREMENT,
                user_id INTEGER NOT NULL REFERENCES users(id),
                -- SHA-256 of the token: the token itself is only ever known to the client.
                token_hash BLOB NOT NULL UNIQUE,
                created_at TEXT NOT NULL,
                revoked_at TEXT NULL
            );
            CREATE INDEX sessions_by_user ON sessions(user_id, revoked_at);

            -- Append-only: a balance is the sum of its rows, so a transaction that never commits
            -- leaves no trace and nothing once committed is ever changed.
            CREATE TABLE wallet_ledger (
                id INTEGER PRIMARY KEY AUTOINCREMENT,
                user_id INTEGER NOT NULL REFERENCES users(id),
                kind TEXT NOT NULL CHECK (kind IN ('deposit', 'bet', 'win', 'bonus', 'refund', 'withdrawal')),
                pocket TEXT NOT NULL CHECK (pocket IN ('unutilized', 'winning', 'bonus')),
                -- Hundredths of the currency unit; credits positive, debits negative.
                amount_cents INTEGER NOT NULL CHECK (amount_cents <> 0),
                reference TEXT NULL,
                created_at TEXT NOT NULL
            );
            CREATE INDEX wallet_ledger_by_pocket ON wallet_ledger(user_id, pocket);
            CREATE INDEX wallet_ledger_by_reference ON wallet_ledger(user_id, reference);

            CREATE TRIGGER wallet_ledger_no_update BEFORE UPDATE ON wallet_ledger
            BEGIN SELECT RAISE(ABORT, 'wallet_ledger is append-only'); END;
            CREATE TRIGGER wallet_ledger_no_delete BEFORE DELETE ON wallet_ledger
            BEGIN SELECT RAISE(ABORT, 'wallet_ledger is append-only'); END;
            -- The last guard against an overdraw, whatever code wrote the row.
            CREATE TRIGGER wallet_ledger_no_overdraw AFTER INSERT ON wallet_ledger
            WHEN (SELECT SUM(amount_cents) FROM wallet_ledger WHERE user_id = NEW.user_id AND pocket = NEW.pocket) < 0
            BEGIN SELECT RAISE(ABORT, 'wallet_ledger pocket would go below zero'); END;
            """),
        new(2, """
            -- Account details beside the sign-in columns. A guest has no password and is found by
            -- the device's GUID; its mobile column holds "guest:" and that GUID, never shown.
            ALTER TABLE users ADD COLUMN user_type TEXT NOT NULL DEFAULT 'user' CHECK (user_type IN ('user', 'guest'));
            ALTER TABLE users ADD COLUMN guest_token TEXT NULL;
            ALTER TABLE users ADD COLUMN email TEXT NOT NULL DEFAULT '';
            ALTER TABLE users ADD COLUMN gender TEXT NOT NULL DEFAULT '';
            ALTER TABLE users ADD COLUMN profile_pic TEXT NOT NULL DEFAULT '';
            ALTER TABLE users ADD COLUMN referral_code TEXT NULL;
            ALTER TABLE users ADD COLUMN referred_by TEXT NOT NULL DEFAULT '';
            ALTER TABLE users ADD COLUMN source TEXT NOT NULL DEFAULT '';
            CREATE UNIQUE INDEX users_by_guest_token ON users(guest_token) WHERE guest_token IS NOT NULL;
            CREATE UNIQUE INDEX users_by_referral_code ON users(referral_code) WHERE referral_code IS NOT NULL;

            -- Picture columns are file names in the "data/post" folder.
            CREATE TABLE user_kyc (
                id INTEGER PRIMARY KEY AUTOINCREMENT,
                user_id INTEGER NOT NULL REFERENCES users(id),
                pan_no TEXT NOT NULL DEFAULT '',
                pan_img TEXT NOT NULL DEFAULT '',
                aadhar_no TEXT NOT NULL DEFAULT '',
                aadhar_img TEXT NOT NULL DEFAULT '',
                status TEXT NOT NULL DEFAULT '0',
                reason TEXT NOT NULL DEFAULT '',
                added_date TEXT NOT NULL,
                updated_date TEXT NOT NULL
            );
            CREATE INDEX user_kyc_by_user ON user_kyc(user_id);

            -- One row carries both the bank and the crypto payout details.
            CREATE TABLE user_bank_details (
                id INTEGER PRIMARY KEY AUTOINCREMENT,
                user_id INTEGER NOT NULL REFERENCES users(id),
                bank_name TEXT NOT NULL DEFAULT '',
                ifsc_code TEXT NOT NULL DEFAULT '',
                acc_holder_name TEXT NOT NULL DEFAULT '',
                acc_no TEXT NOT NULL DEFAULT '',
                passbook_img TEXT NOT NULL DEFAULT '',
                crypto_address TEXT NOT NULL DEFAULT '',
                crypto_wallet_type TEXT NOT NULL DEFAULT '',
                crypto_qr TEXT NOT NULL DEFAULT '',
                added_date TEXT NOT NULL,
                updated_date TEXT NOT NULL
            );
            CREATE INDEX user_bank_details_by_user ON user_bank_details(user_id);
            """),
        new(3, """
            -- The round book of the timed tables. A round is open while it takes bets; settling it
            -- writes its result and every payout in one transaction. A round found open when the
            -- sandbox starts (it stopped mid-round) is void: its stakes go back.
            CREATE TABLE timed_rounds (
                id INTEGER PRIMARY KEY AUTOINCREMENT,
                game TEXT NOT NULL,
                status TEXT NOT NULL CHECK (status IN ('open', 'settled', 'void')),
                -- The outcome as JSON (cards and result fields), written at settlement.
                result TEXT NULL,
                staked_cents INTEGER NOT NULL DEFAULT 0,
                returned_cents INTEGER NOT NULL DEFAULT 0,
                opened_at TEXT NOT NULL,
                closed_at TEXT NULL
            );
            CREATE INDEX timed_rounds_by_game ON timed_rounds(game, status, id);

            -- One row per accepted stake; the money moves in wallet_ledger under the reference
            -- "<game>:<round id>", so a refund finds exactly what the round took.
            CREATE TABLE timed_bets (
                id INTEGER PRIMARY KEY AUTOINCREMENT,
                round_id INTEGER NOT NULL REFERENCES timed_rounds(id),
                user_id INTEGER NOT NULL REFERENCES users(id),
                bet TEXT NOT NULL,
                amount_cents INTEGER NOT NULL CHECK (amount_cents > 0),
                status TEXT NOT NULL CHECK (status IN ('placed', 'cancelled', 'settled')),
                returned_cents INTEGER NOT NULL DEFAULT 0,
                created_at TEXT NOT NULL
            );
            CREATE INDEX timed_bets_by_round ON timed_bets(round_id, user_id, status);
            """),
    ];
}
