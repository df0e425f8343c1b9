namespace Casino.Sandbox.Store;

public sealed partial class SandboxStore
{
    /// <summary>Records a new game at a card table and returns its id.</summary>
    public long BeginCardGame(string kind, string tableId)
    {
        ArgumentException.ThrowIfNullOrEmpty(kind);
        ArgumentException.ThrowIfNullOrEmpty(tableId);
        lock (_gate)
        {
            using var connection = Connect();
            return (long)Scalar(connection, null,
                "INSERT INTO card_games (kind, table_id, started_at) VALUES ($kind, $table, $now) RETURNING id;",
                ("$kind", kind), ("$table", tableId), ("$now", Now()))!;
        }
    }

    /// <summary>Marks a card-table game over, with its winner (0 for none, a bot for instance).</summary>
    public void EndCardGame(long gameId, long winnerUserId)
    {
        lock (_gate)
        {
            using var connection = Connect();
            NonQuery(connection, null, "UPDATE card_games SET ended_at = $now, winner_user_id = $winner WHERE id = $id AND ended_at IS NULL;",
                ("$now", Now()), ("$winner", winnerUserId > 0 ? winnerUserId : null), ("$id", gameId));
        }
    }
}
