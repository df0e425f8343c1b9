using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Casino.Sandbox.Store;

/// <summary>Why a stake on a timed round was not taken.</summary>
public enum TimedBetRefusal
{
    None,

    /// <summary>No such round of this game, or it no longer takes bets.</summary>
    RoundClosed,

    /// <summary>The wallet does not cover the stake.</summary>
    NotCovered,

    /// <summary>The player already has a stake standing on this bet code of the round, and the code takes one.</summary>
    Repeated,
}

/// <summary>What cancelling a player's stakes of a round did.</summary>
public enum TimedCancelOutcome
{
    Cancelled,
    RoundClosed,
    NoBet,
}

/// <summary>A round of a timed table as the round book keeps it; amounts are the totals over every player.</summary>
public sealed record TimedRoundRecord(long Id, string Status, string? Result, decimal Staked, decimal Returned,
    DateTimeOffset OpenedAt, DateTimeOffset? ClosedAt);

/// <summary>One player's part in a round: what stands staked (cancelled stakes left out) and what came back.</summary>
public sealed record TimedPlayerResult(string RoundStatus, decimal Staked, decimal Returned);

public sealed partial class SandboxStore
{
    /// <summary>The ledger reference of everything a round moves for a player.</summary>
    public static string TimedReference(string game, long roundId)
        => string.Create(CultureInfo.InvariantCulture, $"{game}:{roundId}");

    /// <summary>Starts a round of the game that takes bets until it is settled.</summary>
    public long OpenTimedRound(string game)
    {
        ArgumentException.ThrowIfNullOrEmpty(game);
        lock (_gate)
        {
            using var connection = Connect();
            return (long)Scalar(connection, null,
                "INSERT INTO timed_rounds (game, status, opened_at) VALUES ($game, 'open', $now) RETURNING id;",
                ("$game", game), ("$now", Now()))!;
        }
    }

    /// <summary>
    /// Voids every round of the game still open (the sandbox stopped in the middle of it): each
    /// stake still standing goes back to where it came from, all in one transaction. Returns the
    /// number of rounds voided.
    /// </summary>
    public int VoidOpenTimedRounds(string game)
    {
        ArgumentException.ThrowIfNullOrEmpty(game);
        lock (_gate)
        {
            using var connection = Connect();
            using var tx = connection.BeginTransaction(deferred: false);
            var rounds = new List<long>();
            using (var command = Command(connection, tx, "SELECT id FROM timed_rounds WHERE game = $game AND status = 'open';", ("$game", game)))
            using (var reader = command.ExecuteReader())
            {
                while (reader.Read())
                    rounds.Add(reader.GetInt64(0));
            }
            var now = Now();
            foreach (var round in rounds)
            {
                var players = new List<long>();
                using (var command = Command(connection, tx,
                    "SELECT DISTINCT user_id FROM timed_bets WHERE round_id = $round AND status = 'placed';", ("$round", round)))
                using (var reader = command.ExecuteReader())
                {
                    while (reader.Read())
                        players.Add(reader.GetInt64(0));
                }
                foreach (var player in players)
                    RefundStanding(connection, tx, player, game, round, now);
                NonQuery(connection, tx, "UPDATE timed_rounds SET status = 'void', closed_at = $now WHERE id = $round;",
                    ("$now", now), ("$round", round));
            }
            tx.Commit();
            return rounds.Count;
        }
    }

    /// <summary>
    /// Takes a stake on an open round of the game: the debit (unutilized money first, then
    /// winnings, then bonus) and the bet row in one transaction. Nothing is written when refused.
    /// </summary>
    /// <param name="once">A code the player may stake on once a round: refused while a stake of theirs on it stands.</param>
    public (TimedBetRefusal Refusal, long BetId, WalletBalance Balance) PlaceTimedBet(string game, long roundId, long userId, string bet, decimal amount, bool once = false)
    {
        ArgumentException.ThrowIfNullOrEmpty(game);
        ArgumentException.ThrowIfNullOrEmpty(bet);
        var cents = ToCents(amount);
        var refusal = TimedBetRefusal.None;
        long betId = 0;
        var reference = TimedReference(game, roundId);
        var balance = Append(userId, (connection, tx, before) =>
        {
            if (!IsOpenRound(connection, tx, game, roundId))
            {
                refusal = TimedBetRefusal.RoundClosed;
                return [];
            }
            if (once && Scalar(connection, tx,
                "SELECT 1 FROM timed_bets WHERE round_id = $round AND user_id = $user AND bet = $bet AND status = 'placed' LIMIT 1;",
                ("$round", roundId), ("$user", userId), ("$bet", bet)) is not null)
            {
                refusal = TimedBetRefusal.Repeated;
                return [];
            }
            var rows = new List<(LedgerKind, WalletPocket, long, string?)>();
            var left = cents;
            foreach (var pocket in (ReadOnlySpan<WalletPocket>)[WalletPocket.Unutilized, WalletPocket.Winning, WalletPocket.Bonus])
            {
                var take = Math.Min((long)(before[pocket] * 100m), left);
                if (take > 0)
                    rows.Add((LedgerKind.Bet, pocket, -take, reference));
                left -= take;
            }
            if (left > 0)
            {
                refusal = TimedBetRefusal.NotCovered;
                return [];
            }
            betId = (long)Scalar(connection, tx, """
                INSERT INTO timed_bets (round_id, user_id, bet, amount_cents, status, created_at)
                VALUES ($round, $user, $bet, $cents, 'placed', $now) RETURNING id;
                """, ("$round", roundId), ("$user", userId), ("$bet", bet), ("$cents", cents), ("$now", Now()))!;
            return rows;
        });
        return (refusal, betId, balance);
    }

    /// <summary>Gives the player back every stake still standing on an open round of the game, in one transaction.</summary>
    public (TimedCancelOutcome Outcome, WalletBalance Balance) CancelTimedBets(string game, long roundId, long userId)
    {
        ArgumentException.ThrowIfNullOrEmpty(game);
        var outcome = TimedCancelOutcome.Cancelled;
        var balance = Append(userId, (connection, tx, _) =>
        {
            if (!IsOpenRound(connection, tx, game, roundId))
            {
                outcome = TimedCancelOutcome.RoundClosed;
                return [];
            }
            var refunds = StandingRefunds(connection, tx, userId, game, roundId);
            if (refunds.Count == 0)
            {
                outcome = TimedCancelOutcome.NoBet;
                return [];
            }
            NonQuery(connection, tx,
                "UPDATE timed_bets SET status = 'cancelled' WHERE round_id = $round AND user_id = $user AND status = 'placed';",
                ("$round", roundId), ("$user", userId));
            return refunds;
        });
        return (outcome, balance);
    }

    /// <summary>
    /// Ends an open round of the game: every standing stake is settled with what
    /// <paramref name="returned"/> gives back for it (bet code, stake), each player's winnings
    /// are credited in one ledger row, and the round is closed with its result, all in one
    /// transaction. A round already closed is left as it is. Returns the round's totals.
    /// </summary>
    public (decimal Staked, decimal Returned) SettleTimedRound(string game, long roundId, string result, Func<string, decimal, decimal> returned)
    {
        ArgumentException.ThrowIfNullOrEmpty(game);
        ArgumentNullException.ThrowIfNull(result);
        ArgumentNullException.ThrowIfNull(returned);
        lock (_gate)
        {
            using var connection = Connect();
            using var tx = connection.BeginTransaction(deferred: false);
            if (!IsOpenRound(connection, tx, game, roundId))
            {
                using var totals = Command(connection, tx, "SELECT staked_cents, returned_cents FROM timed_rounds WHERE id = $round;", ("$round", roundId));
                using var reader = totals.ExecuteReader();
                return reader.Read() ? (FromCents(reader.GetInt64(0)), FromCents(reader.GetInt64(1))) : (0m, 0m);
            }
            var bets = new List<(long Id, long User, string Bet, long Cents)>();
            using (var command = Command(connection, tx,
                "SELECT id, user_id, bet, amount_cents FROM timed_bets WHERE round_id = $round AND status = 'placed' ORDER BY id;",
                ("$round", roundId)))
            using (var reader = command.ExecuteReader())
            {
                while (reader.Read())
                    bets.Add((reader.GetInt64(0), reader.GetInt64(1), reader.GetString(2), reader.GetInt64(3)));
            }
            var winnings = new Dictionary<long, long>();
            long staked = 0, paid = 0;
            foreach (var (id, user, bet, cents) in bets)
            {
                var back = ToCentsOrZero(returned(bet, FromCents(cents)));
                NonQuery(connection, tx, "UPDATE timed_bets SET status = 'settled', returned_cents = $back WHERE id = $id;",
                    ("$back", back), ("$id", id));
                staked += cents;
                paid += back;
                if (back > 0)
                    winnings[user] = winnings.GetValueOrDefault(user) + back;
            }
            var now = Now();
            var reference = TimedReference(game, roundId);
            foreach (var (user, cents) in winnings)
                InsertLedgerRow(connection, tx, user, LedgerKind.Win, WalletPocket.Winning, cents, reference, now);
            NonQuery(connection, tx, """
                UPDATE timed_rounds SET status = 'settled', result = $result, staked_cents = $staked, returned_cents = $paid,
                closed_at = $now WHERE id = $round;
                """, ("$result", result), ("$staked", staked), ("$paid", paid), ("$now", now), ("$round", roundId));
            BeforeLedgerCommit?.Invoke();
            tx.Commit();
            return (FromCents(staked), FromCents(paid));
        }
    }

    /// <summary>The stakes standing on a round, summed per bet code (every player together).</summary>
    public IReadOnlyDictionary<string, decimal> TimedTotals(long roundId)
    {
        lock (_gate)
        {
            using var connection = Connect();
            using var command = Command(connection, null,
                "SELECT bet, SUM(amount_cents) FROM timed_bets WHERE round_id = $round AND status IN ('placed', 'settled') GROUP BY bet;",
                ("$round", roundId));
            using var reader = command.ExecuteReader();
            var totals = new Dictionary<string, decimal>(StringComparer.Ordinal);
            while (reader.Read())
                totals[reader.GetString(0)] = FromCents(reader.GetInt64(1));
            return totals;
        }
    }

    /// <summary>One player's stakes and returns on a round of the game; null when the game has no such round.</summary>
    public TimedPlayerResult? ReadTimedResult(string game, long roundId, long userId)
    {
        lock (_gate)
        {
            using var connection = Connect();
            if (Scalar(connection, null, "SELECT status FROM timed_rounds WHERE id = $round AND game = $game;",
                ("$round", roundId), ("$game", game)) is not string status)
                return null;
            using var command = Command(connection, null, """
                SELECT COALESCE(SUM(amount_cents), 0), COALESCE(SUM(returned_cents), 0) FROM timed_bets
                WHERE round_id = $round AND user_id = $user AND status IN ('placed', 'settled');
                """, ("$round", roundId), ("$user", userId));
            using var reader = command.ExecuteReader();
            reader.Read();
            return new TimedPlayerResult(status, FromCents(reader.GetInt64(0)), FromCents(reader.GetInt64(1)));
        }
    }

    /// <summary>The game's last settled rounds, newest first.</summary>
    public IReadOnlyList<TimedRoundRecord> LastTimedRounds(string game, int count)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        lock (_gate)
        {
            using var connection = Connect();
            using var command = Command(connection, null, """
                SELECT id, status, result, staked_cents, returned_cents, opened_at, closed_at FROM timed_rounds
                WHERE game = $game AND status = 'settled' ORDER BY id DESC LIMIT $count;
                """, ("$game", game), ("$count", count));
            using var reader = command.ExecuteReader();
            var rounds = new List<TimedRoundRecord>();
            while (reader.Read())
            {
                rounds.Add(new TimedRoundRecord(reader.GetInt64(0), reader.GetString(1), reader.IsDBNull(2) ? null : reader.GetString(2),
                    FromCents(reader.GetInt64(3)), FromCents(reader.GetInt64(4)), ParseTime(reader.GetString(5)),
                    reader.IsDBNull(6) ? null : ParseTime(reader.GetString(6))));
            }
            return rounds;
        }
    }

    private static bool IsOpenRound(SqliteConnection connection, SqliteTransaction tx, string game, long roundId)
        => Scalar(connection, tx, "SELECT status FROM timed_rounds WHERE id = $round AND game = $game;",
            ("$round", roundId), ("$game", game)) is "open";

    /// <summary>Refund rows for what the player's stakes on the round took and nothing has given back yet, per pocket.</summary>
    private static List<(LedgerKind, WalletPocket, long, string?)> StandingRefunds(SqliteConnection connection, SqliteTransaction tx,
        long userId, string game, long roundId)
    {
        var reference = TimedReference(game, roundId);
        var rows = new List<(LedgerKind, WalletPocket, long, string?)>();
        using var command = Command(connection, tx, """
            SELECT pocket, SUM(amount_cents) FROM wallet_ledger
            WHERE user_id = $id AND reference = $reference AND kind IN ('bet', 'refund')
            GROUP BY pocket ORDER BY pocket;
            """, ("$id", userId), ("$reference", reference));
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            var outstanding = reader.GetInt64(1);
            if (outstanding < 0)
                rows.Add((LedgerKind.Refund, ParsePocket(reader.GetString(0)), -outstanding, reference));
        }
        return rows;
    }

    private static void RefundStanding(SqliteConnection connection, SqliteTransaction tx, long userId, string game, long roundId, string now)
    {
        foreach (var (kind, pocket, cents, reference) in StandingRefunds(connection, tx, userId, game, roundId))
            InsertLedgerRow(connection, tx, userId, kind, pocket, cents, reference, now);
        NonQuery(connection, tx,
            "UPDATE timed_bets SET status = 'cancelled' WHERE round_id = $round AND user_id = $user AND status = 'placed';",
            ("$round", roundId), ("$user", userId));
    }

    private static void InsertLedgerRow(SqliteConnection connection, SqliteTransaction tx, long userId, LedgerKind kind,
        WalletPocket pocket, long cents, string? reference, string now)
        => NonQuery(connection, tx, """
            INSERT INTO wallet_ledger (user_id, kind, pocket, amount_cents, reference, created_at)
            VALUES ($id, $kind, $pocket, $cents, $reference, $now);
            """,
            ("$id", userId), ("$kind", KindText(kind)), ("$pocket", PocketText(pocket)),
            ("$cents", cents), ("$reference", reference), ("$now", now));

    /// <summary>A payout in hundredths: nothing for zero or less, rounded down to the cent.</summary>
    private static long ToCentsOrZero(decimal amount)
        => amount <= 0m ? 0 : ToCents(decimal.Floor(amount * 100m) / 100m);
}
