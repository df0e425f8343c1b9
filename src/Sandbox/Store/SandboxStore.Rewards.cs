using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Casino.Sandbox.Store;

/// <summary>A user's welcome-bonus progress: how many days of the schedule they collected, and whether on <c>today</c>.</summary>
public sealed record WelcomeBonusState(int CollectedDays, bool CollectedToday);

/// <summary>How a welcome-bonus collection went.</summary>
public enum BonusCollect
{
    Collected,
    AlreadyToday,
    AllCollected,
}

/// <summary>One referral earning: the referrer's credit for an account registered with their code.</summary>
public sealed record ReferralEarning(long Id, long UserId, long ReferredUserId, string ReferredName, decimal Coin, int Level, string AddedDate);

/// <summary>A support ticket as stored; <see cref="Img"/> is a file name the sandbox chose, or empty.</summary>
public sealed record TicketRow(long Id, long UserId, string Description, string Img, string Status, string Category,
    string Reply, string AddedDate, string UpdatedDate);

public sealed partial class SandboxStore
{
    /// <summary>What a referrer is credited (bonus part) when an account registers with their code.</summary>
    public const decimal ReferralReward = 50m;

    /// <summary>The ledger reference of a welcome-bonus day: the statement shows it as the movement's source.</summary>
    public static string WelcomeBonusReference(int day) => "welcome_bonus:" + day.ToString(CultureInfo.InvariantCulture);

    /// <summary>The ledger reference of a referral earning.</summary>
    public static string ReferralReference(long referredUserId) => "referral:" + referredUserId.ToString(CultureInfo.InvariantCulture);

    /// <summary>How many days the welcome-bonus calendar runs ahead of the clock; kept in the store, so it outlives a restart.</summary>
    public int BonusDaysAhead()
    {
        lock (_gate)
        {
            using var connection = Connect();
            return checked((int)(long)Scalar(connection, null, "SELECT days_ahead FROM bonus_calendar WHERE id = 1;")!);
        }
    }

    /// <summary>Moves the welcome-bonus calendar one day further ahead; returns how far ahead it is now.</summary>
    public int AdvanceBonusDay()
    {
        lock (_gate)
        {
            using var connection = Connect();
            return checked((int)(long)Scalar(connection, null, "UPDATE bonus_calendar SET days_ahead = days_ahead + 1 WHERE id = 1 RETURNING days_ahead;")!);
        }
    }

    /// <summary>The user's progress on the calendar day <paramref name="today"/> (the bonus clock's day, not the wall clock's).</summary>
    public WelcomeBonusState GetWelcomeBonus(long userId, DateOnly today)
    {
        lock (_gate)
        {
            using var connection = Connect();
            var days = (long)Scalar(connection, null, "SELECT COUNT(*) FROM welcome_bonus_collections WHERE user_id = $id;", ("$id", userId))!;
            var todayDone = Scalar(connection, null, "SELECT 1 FROM welcome_bonus_collections WHERE user_id = $id AND collected_on = $day;",
                ("$id", userId), ("$day", DayText(today))) is not null;
            return new WelcomeBonusState(checked((int)days), todayDone);
        }
    }

    /// <summary>
    /// Collects the next day of <paramref name="schedule"/> (coins per day, in order) on
    /// <paramref name="today"/>: the credit (bonus part) and the collection row in one ledger
    /// transaction, so a day is paid once or not at all. Nothing is written when today's bonus is
    /// already collected or every day is.
    /// </summary>
    public (BonusCollect Result, int Day, decimal Coin, WalletBalance Balance) CollectWelcomeBonus(long userId, DateOnly today, IReadOnlyList<decimal> schedule)
    {
        ArgumentNullException.ThrowIfNull(schedule);
        var result = BonusCollect.Collected;
        int day = 0;
        decimal coin = 0;
        var balance = Append(userId, (connection, tx, _) =>
        {
            if (Scalar(connection, tx, "SELECT 1 FROM welcome_bonus_collections WHERE user_id = $id AND collected_on = $day;",
                    ("$id", userId), ("$day", DayText(today))) is not null)
            {
                result = BonusCollect.AlreadyToday;
                return [];
            }
            var done = (long)Scalar(connection, tx, "SELECT COUNT(*) FROM welcome_bonus_collections WHERE user_id = $id;", ("$id", userId))!;
            if (done >= schedule.Count)
            {
                result = BonusCollect.AllCollected;
                return [];
            }
            day = checked((int)done) + 1;
            coin = schedule[day - 1];
            var cents = ToCents(coin);
            NonQuery(connection, tx, """
                INSERT INTO welcome_bonus_collections (user_id, day, coin_cents, collected_on, added_date)
                VALUES ($id, $number, $cents, $day, $now);
                """, ("$id", userId), ("$number", day), ("$cents", cents), ("$day", DayText(today)), ("$now", Now()));
            return [(LedgerKind.Bonus, WalletPocket.Bonus, cents, WelcomeBonusReference(day))];
        });
        return (result, day, coin, balance);
    }

    /// <summary>The referral earnings of a referrer, oldest first, with each referred account's name.</summary>
    public IReadOnlyList<ReferralEarning> GetReferralEarnings(long userId)
    {
        lock (_gate)
        {
            using var connection = Connect();
            using var command = Command(connection, null, """
                SELECT r.id, r.user_id, r.referred_user_id, u.name, r.coin_cents, r.level, r.added_date
                FROM referral_earnings r JOIN users u ON u.id = r.referred_user_id
                WHERE r.user_id = $id ORDER BY r.id;
                """, ("$id", userId));
            using var reader = command.ExecuteReader();
            var rows = new List<ReferralEarning>();
            while (reader.Read())
            {
                rows.Add(new ReferralEarning(reader.GetInt64(0), reader.GetInt64(1), reader.GetInt64(2), reader.GetString(3),
                    FromCents(reader.GetInt64(4)), checked((int)reader.GetInt64(5)), reader.GetString(6)));
            }
            return rows;
        }
    }

    /// <summary>Adds a ticket and returns its id.</summary>
    public long AddTicket(long userId, string description, string category, string img)
    {
        ArgumentNullException.ThrowIfNull(description);
        ArgumentNullException.ThrowIfNull(category);
        ArgumentNullException.ThrowIfNull(img);
        lock (_gate)
        {
            using var connection = Connect();
            using var tx = connection.BeginTransaction(deferred: false);
            RequireUser(connection, tx, userId);
            var now = ServerDate();
            var id = (long)Scalar(connection, tx, """
                INSERT INTO tickets (user_id, description, img, category, added_date, updated_date)
                VALUES ($id, $description, $img, $category, $now, $now) RETURNING id;
                """, ("$id", userId), ("$description", description), ("$img", img), ("$category", category), ("$now", now))!;
            tx.Commit();
            return id;
        }
    }

    /// <summary>The user's tickets, oldest first.</summary>
    public IReadOnlyList<TicketRow> GetTickets(long userId)
    {
        lock (_gate)
        {
            using var connection = Connect();
            using var command = Command(connection, null, """
                SELECT id, user_id, description, img, status, category, reply, added_date, updated_date
                FROM tickets WHERE user_id = $id ORDER BY id;
                """, ("$id", userId));
            using var reader = command.ExecuteReader();
            var rows = new List<TicketRow>();
            while (reader.Read())
            {
                rows.Add(new TicketRow(reader.GetInt64(0), reader.GetInt64(1), reader.GetString(2), reader.GetString(3), reader.GetString(4),
                    reader.GetString(5), reader.GetString(6), reader.GetString(7), reader.GetString(8)));
            }
            return rows;
        }
    }

    /// <summary>
    /// Inside the registration's transaction: credits the referrer (bonus part) and records the
    /// earning, so an account registered with a code and its referrer's credit land together.
    /// </summary>
    private void CreditReferrer(SqliteConnection connection, SqliteTransaction tx, string referredBy, long newUserId)
    {
        if (!long.TryParse(referredBy, NumberStyles.None, CultureInfo.InvariantCulture, out var referrer) || referrer == newUserId)
            return;
        if (Scalar(connection, tx, "SELECT 1 FROM users WHERE id = $id;", ("$id", referrer)) is null)
            return;
        var cents = ToCents(ReferralReward);
        NonQuery(connection, tx, """
            INSERT INTO wallet_ledger (user_id, kind, pocket, amount_cents, reference, created_at)
            VALUES ($id, 'bonus', 'bonus', $cents, $reference, $now);
            """, ("$id", referrer), ("$cents", cents), ("$reference", ReferralReference(newUserId)), ("$now", Now()));
        NonQuery(connection, tx, """
            INSERT INTO referral_earnings (user_id, referred_user_id, coin_cents, level, added_date)
            VALUES ($id, $referred, $cents, 0, $date);
            """, ("$id", referrer), ("$referred", newUserId), ("$cents", cents), ("$date", ServerDate()));
    }

    /// <summary>The server-time form the replies carry: "yyyy-MM-dd HH:mm:ss" (UTC).</summary>
    private string ServerDate() => _time.GetUtcNow().UtcDateTime.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture);

    private static string DayText(DateOnly day) => day.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
}
