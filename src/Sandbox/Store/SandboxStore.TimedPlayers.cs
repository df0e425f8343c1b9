/*
 * Reads one round's stakes from the database in a single grouped query under the store's lock,
 * then folds the flat rows into a dictionary per user.
 */
namespace Casino.Sandbox.Store;

public sealed partial class SandboxStore
{
    /// <summary>The stakes standing on a round, summed per player and bet code (for the tables that show each player their own).</summary>
    public IReadOnlyDictionary<long, IReadOnlyDictionary<string, decimal>> TimedStakesByPlayer(long roundId)
    {
        lock (_gate)
        {
            using var connection = Connect();
            // Bets in any other status are left out, so a player with only such bets has no entry;
            // a round without matching rows gives an empty dictionary.
            using var command = Command(connection, null,
                "SELECT user_id, bet, SUM(amount_cents) FROM timed_bets WHERE round_id = $round AND status IN ('placed', 'settled') GROUP BY user_id, bet;",
                ("$round", roundId));
            using var reader = command.ExecuteReader();
            var stakes = new Dictionary<long, Dictionary<string, decimal>>();
            while (reader.Read())
            {
                var user = reader.GetInt64(0);
                if (!stakes.TryGetValue(user, out var bets))
                    stakes[user] = bets = new Dictionary<string, decimal>(StringComparer.Ordinal);
                // Grouping yields one row per user and bet, so this never overwrites a sum; 1250
                // cents becomes 12.5.
                bets[reader.GetString(1)] = FromCents(reader.GetInt64(2));
            }
            // The outer dictionary is rebuilt because its value type is not covariant; the inner
            // ones are passed on uncopied.
            return stakes.ToDictionary(s => s.Key, s => (IReadOnlyDictionary<string, decimal>)s.Value);
        }
    }
}
