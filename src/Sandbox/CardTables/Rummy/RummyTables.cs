/*
 * Connects the rummy socket events to running tables. The constructor registers handlers for each
 * variant; "get-table" goes through Join, which checks the session, picks a table kind, seats the
 * player and binds the socket to the table. The other events pass through WithSeat, which needs
 * that binding, and then call the table. _gate guards the table list, while _seated remembers who
 * sits where and is also changed by tables through Released. Locks are taken in one order, _gate
 * first and then a table's own.
 */
using System.Globalization;
using System.Text.Json;
using Casino.Sandbox.SocketIo;
using Casino.Sandbox.Store;
using Microsoft.Extensions.Logging;

namespace Casino.Sandbox.CardTables.Rummy;

/// <summary>
/// The sandbox's rummy tables: one Socket.IO namespace per kind ("/rummy", "/rummy_pool",
/// "/rummy_deal"), the running tables made from the table kinds of <see cref="RummyMaster.Catalog"/>,
/// and who sits where. A player sits at no more than one table of each kind.
/// </summary>
internal sealed class RummyTables : IDisposable
{
    /// <summary>
    /// The counter is raised before use, so the first bot gets 2000000001. Bots and accounts share
    /// the tables' maps keyed by user id, so the two ranges must not meet.
    /// </summary>
    private const long BotIdBase = 2_000_000_000;

    private readonly SandboxStore _store;
    private readonly CardTableTiming _timing;
    private readonly ILogger _log;
    /// <summary>
    /// Guards _tables and _nextTable. Table members that lock are called while it is held, so code
    /// running under a table's lock must not take it, or two threads could wait for each other.
    /// </summary>
    private readonly Lock _gate = new();
    private readonly List<RummyTable> _tables = [];
    /// <summary>
    /// The variant is part of the key, which lets one player sit at a point, a pool and a deal
    /// table at once. An entry can outlast the seat while a leaving player's chair waits for the
    /// round to end, so readers also ask IsSeated.
    /// </summary>
    private readonly System.Collections.Concurrent.ConcurrentDictionary<(string Variant, long UserId), RummyTable> _seated = new();
    private long _nextTable;
    /// <summary>
    /// Shared by the running tables and raised with Interlocked, so no two bots get the same id.
    /// </summary>
    private long _nextBot;

    public RummyTables(SandboxStore store, SocketServer sockets, CardTableTiming timing, ILoggerFactory logs)
    {
        _store = store;
        _timing = timing;
        _log = logs.CreateLogger(typeof(RummyTables).FullName!);
        foreach (var variant in RummyVariant.All)
            Register(sockets.Of(variant.Namespace), variant);
    }

    /// <summary>
    /// The same instance is handed to each table, so a setting made by a test hook reaches tables
    /// that already run.
    /// </summary>
    public RummyTestSetup Setup { get; } = new();

    /// <summary>The table of this kind the player sits at, if any.</summary>
    public RummyTable? TableOf(RummyVariant variant, long userId)
        => _seated.TryGetValue((variant.Key, userId), out var table) && table.IsSeated(userId) ? table : null;

    public RummyTable? Find(string tableId)
    {
        lock (_gate)
            return _tables.FirstOrDefault(t => t.Id == tableId);
    }

    /// <summary>Players seated at the running tables of one kind.</summary>
    public int Online(RummyMaster master)
    {
        lock (_gate)
            return _tables.Where(t => t.Master == master).Sum(t => t.Occupied);
    }

    public void Dispose()
    {
        // Keeps Join from adding a table while the list is being walked.
        lock (_gate)
        {
            foreach (var table in _tables)
                table.Dispose();
            _tables.Clear();
        }
    }

    private void Register(SocketNamespace ns, RummyVariant variant)
    {
        ns.OnConnection(client =>
        {
            // The one event that needs no binding, because it creates it.
            client.On("get-table", e => Join(variant, e));
            client.On("start-game", e => WithSeat(e, (table, user) => table.StartGame(user, e.Client)));
            client.On("my-card", e => WithSeat(e, (table, user) => table.MyCards(user, e.Client)));
            client.On("get-card", e => WithSeat(e, (table, user) => table.DrawClosed(user, e.Client)));
            client.On("get-drop-card", e => WithSeat(e, (table, user) => table.DrawOpen(user, e.Client)));
            client.On("drop-card", e => WithSeat(e, (table, user) => table.Discard(user, Field(e, "card"), e.Client)));
            client.On("pack-game", e => WithSeat(e, (table, user) => table.Pack(user, e.Client)));
            client.On("declare", e => WithSeat(e, (table, user) => table.Declare(user, claimedValid: true, e.Client)));
            // Shares Declare with the event above and differs only in the claim passed on. The
            // event name is matched exactly as spelled.
            client.On("wrong-delclare", e => WithSeat(e, (table, user) => table.Declare(user, claimedValid: false, e.Client)));
            client.On("declare-back", e => WithSeat(e, (table, user) => table.DeclareBack(user, e.Client)));
            client.On("leave-table", e => WithSeat(e, (table, user) => table.Leave(user, e.Client)));
            client.OnDisconnect(_ =>
            {
                // A socket that never completed "get-table" has no binding and no chair to hold.
                if (client.Data is Binding binding)
                    binding.Table.Disconnected(client);
                return Task.CompletedTask;
            });
            return Task.CompletedTask;
        });
    }

    /// <summary>The socket's player and table, bound by "get-table"; the payload's user id must be the same player.</summary>
    private sealed record Binding(RummyTable Table, long UserId);

    private async Task Join(RummyVariant variant, SocketEvent e)
    {
        var userId = UserIdOf(e);
        // The id is tested first because the other two checks read its value. A bad id, an invalid
        // session and an unknown account get the same reply.
        if (userId is null || _store.CheckSession(userId.Value, Field(e, "token")) != SessionCheck.Valid
            || _store.FindAccount(userId.Value) is not { } account)
        {
            await e.Client.EmitAsync("get-table", new RummyTableReply { code = 411, message = "You are signed in on another device" });
            return;
        }
        RummyTable? table;
        RummyMaster? master;
        // The lock is taken twice because the replies and the balance check come in between, and
        // an await is not allowed inside a lock.
        lock (_gate)
        {
            // A player who still sits at this kind goes back to his own table, whatever stake or
            // player count the payload asks for.
            table = _seated.TryGetValue((variant.Key, account.Id), out var sitting) && sitting.IsSeated(account.Id) ? sitting : null;
            master = table?.Master ?? Choose(variant, e);
        }
        if (master is null)
        {
            await e.Client.EmitAsync("get-table", new RummyTableReply { code = 404, message = "Table not found" });
            return;
        }
        // Only a new seat needs the balance; a returning player is let back in even if his money
        // has run low. With a boot value of 8.00, a balance of 7.99 is refused and 8.00 is enough.
        if (table is null && _store.GetBalance(account.Id).Total < master.BootValue)
        {
            await e.Client.EmitAsync("get-table", new RummyTableReply { code = 406, message = "Insufficient balance, please add cash" });
            return;
        }
        lock (_gate)
        {
            // Prefers a table of the same kind with a free chair that has not dealt yet, and opens
            // a new one otherwise.
            table ??= _tables.FirstOrDefault(t => t.Master == master && t.Occupied < master.Players && t.IsOpen) ?? Open(master);
            // Join fails when the table has neither the player's own chair nor an empty one. A
            // table just opened has free chairs, so the second attempt needs no check.
            if (!table.Join(account, e.Client))
            {
                table = Open(master);
                table.Join(account, e.Client);
            }
            _seated[(variant.Key, account.Id)] = table;
        }
        // Later events and the disconnect handler find the table through this, so it is set only
        // once the player is seated.
        e.Client.Data = new Binding(table, account.Id);
    }

    /// <summary>
    /// Must be called with _gate held, since the counter and the list have no other protection. Ids
    /// run "1", "2" and so on across the three kinds, so Find needs no variant.
    /// </summary>
    private RummyTable Open(RummyMaster master)
    {
        var id = (++_nextTable).ToString(CultureInfo.InvariantCulture);
        var table = new RummyTable(id, master, _store, Setup, _timing, _log, Released, () => BotIdBase + Interlocked.Increment(ref _nextBot));
        _tables.Add(table);
        return table;
    }

    /// <summary>
    /// Removes the entry only if it still points to this table, so a late release does not erase a
    /// seat the player has since taken at another one.
    /// </summary>
    private void Released(RummyTable table, long userId)
    {
        // Called under the table's lock: the seat map takes no lock of its own.
        _seated.TryRemove(new KeyValuePair<(string, long), RummyTable>((table.Master.Variant.Key, userId), table));
    }

    /// <summary>The table kind a "get-table" asks for: point by player count and boot value, pool and deal by id.</summary>
    private static RummyMaster? Choose(RummyVariant variant, SocketEvent e)
    {
        var candidates = RummyMaster.Catalog.Where(m => m.Variant == variant).ToList();
        if (variant.Scoring == RummyScoring.Point)
        {
            // A missing or unreadable count means 2 and a missing or unreadable boot value means
            // 0, which together select the two-chair practice table. A count of 6 with "8" finds
            // the six-chair table at 0.10 a point, since 0.10 times 80 is 8. A pair not in the
            // catalog gives null.
            var players = int.TryParse(Field(e, "no_of_players"), NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : 2;
            var boot = decimal.TryParse(Field(e, "boot_value"), NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var b) ? b : 0m;
            return candidates.FirstOrDefault(m => m.Players == players && m.BootValue == boot);
        }
        // JSON property names are case-sensitive, so "id" would not be found.
        var id = Field(e, "Id");
        var master = candidates.FirstOrDefault(m => m.IdText == id);
        // Id 102 is two chairs at 25; with a player count of 6 it becomes 106, six chairs at 25. A
        // count the catalog lacks, such as 4, keeps the row chosen by id.
        if (master is not null && variant.Scoring == RummyScoring.Pool
            && int.TryParse(Field(e, "no_of_players"), NumberStyles.None, CultureInfo.InvariantCulture, out var count) && count != master.Players)
        {
            // The pool list's rows are one per stake; the player count chosen above the list picks the chairs.
            master = candidates.FirstOrDefault(m => m.Players == count && m.BootValue == master.BootValue) ?? master;
        }
        return master;
    }

    private static Task WithSeat(SocketEvent e, Action<RummyTable, long> move)
    {
        // The payload must name the bound player on each event, so a socket cannot move for
        // someone else. The refusal goes out under the name of the event that was sent.
        if (e.Client.Data is not Binding binding || UserIdOf(e) != binding.UserId)
            return e.Client.EmitAsync(e.Name, new RummyCodeReply { code = 403, message = "Join a table first" });
        move(binding.Table, binding.UserId);
        return Task.CompletedTask;
    }

    /// <summary>
    /// Accepts plain digits only: a sign, a space or a value too large for a long gives null, and
    /// so does 0, which stands for no user in the table's fields.
    /// </summary>
    private static long? UserIdOf(SocketEvent e)
        => long.TryParse(Field(e, "user_id"), NumberStyles.None, CultureInfo.InvariantCulture, out var id) && id > 0 ? id : null;

    /// <summary>A member of the event's payload object as text (a number as its digits); null when missing.</summary>
    internal static string? Field(SocketEvent e, string name)
    {
        if (e.Args.Count == 0)
            return null;
        var payload = e.Args[0];
        if (payload.ValueKind == JsonValueKind.String)
        {
            // Some clients send the payload object as JSON text.
            try
            {
                // The document is disposed on return, which is fine because Member hands back a
                // string and not an element of it.
                using var document = JsonDocument.Parse(payload.GetString()!);
                return Member(document.RootElement, name);
            }
            catch (JsonException)
            {
                return null;
            }
        }
        return Member(payload, name);
    }

    private static string? Member(JsonElement payload, string name)
    {
        if (payload.ValueKind != JsonValueKind.Object || !payload.TryGetProperty(name, out var value))
            return null;
        // Numbers and booleans keep their raw text, so 12 and "12" read the same. A JSON null, an
        // array or an object counts as missing.
        return value.ValueKind switch
        {
            JsonValueKind.String => value.GetString(),
            JsonValueKind.Number or JsonValueKind.True or JsonValueKind.False => value.GetRawText(),
            _ => null,
        };
    }
}
