using Microsoft.Extensions.Logging;

namespace Casino.Sandbox.SocketIo;

/// <summary>
/// A namespace ("/red_black", "/rummy", ...): who may join it, what happens when someone does,
/// and sending to everyone in it or in one of its rooms.
/// </summary>
public sealed class SocketNamespace
{
    private readonly ILogger _log;
    private readonly Lock _gate = new();
    private readonly List<Func<SocketClient, Task>> _connectionHandlers = [];
    private readonly List<Func<SocketClient, Task<string?>>> _authorizers = [];
    private readonly HashSet<SocketClient> _clients = [];
    private readonly Dictionary<string, HashSet<SocketClient>> _rooms = new(StringComparer.Ordinal);

    internal SocketNamespace(string name, ILogger log)
    {
        Name = name;
        _log = log;
    }

    /// <summary>The namespace name, starting with "/".</summary>
    public string Name { get; }

    /// <summary>The clients connected now.</summary>
    public IReadOnlyCollection<SocketClient> Clients
    {
        get
        {
            lock (_gate)
                return [.. _clients];
        }
    }

    /// <summary>
    /// Adds a handler that runs for every client that joins, after the connect answer and before
    /// any of the client's events; it typically registers the client's event handlers.
    /// </summary>
    public void OnConnection(Func<SocketClient, Task> handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        lock (_gate)
            _connectionHandlers.Add(handler);
    }

    /// <summary>
    /// Adds a check that runs before a client is let in (its <see cref="SocketClient.Auth"/> is
    /// set, it cannot be sent to yet). The check answers null to let it in, or the message of the
    /// CONNECT_ERROR that refuses it. Checks run in the order added; the first refusal wins.
    /// </summary>
    public void Authorize(Func<SocketClient, Task<string?>> check)
    {
        ArgumentNullException.ThrowIfNull(check);
        lock (_gate)
            _authorizers.Add(check);
    }

    /// <summary>Sends one event to every connected client of the namespace.</summary>
    public Task BroadcastAsync(string eventName, params object?[] args) => SendToAsync(Clients, eventName, args);

    /// <summary>The clients in one room (a client's own id is a room with just that client).</summary>
    public SocketRoom To(string room)
    {
        ArgumentException.ThrowIfNullOrEmpty(room);
        return new SocketRoom(this, room);
    }

    internal IReadOnlyCollection<SocketClient> Members(string room)
    {
        lock (_gate)
        {
            if (_rooms.TryGetValue(room, out var members))
                return [.. members];
            return [.. _clients.Where(c => c.Id == room)];
        }
    }

    internal IReadOnlyCollection<string> RoomsOf(SocketClient client)
    {
        lock (_gate)
            return [.. _rooms.Where(r => r.Value.Contains(client)).Select(r => r.Key)];
    }

    internal void Join(SocketClient client, string room)
    {
        ArgumentException.ThrowIfNullOrEmpty(room);
        lock (_gate)
        {
            // A client that has already left is not put back into a room.
            if (!_clients.Contains(client))
                return;
            if (!_rooms.TryGetValue(room, out var members))
                _rooms[room] = members = [];
            members.Add(client);
        }
    }

    internal void Leave(SocketClient client, string room)
    {
        lock (_gate)
        {
            if (_rooms.TryGetValue(room, out var members) && members.Remove(client) && members.Count == 0)
                _rooms.Remove(room);
        }
    }

    internal void Add(SocketClient client)
    {
        lock (_gate)
            _clients.Add(client);
    }

    internal void Remove(SocketClient client)
    {
        lock (_gate)
        {
            _clients.Remove(client);
            foreach (var room in _rooms.Where(r => r.Value.Remove(client) && r.Value.Count == 0).Select(r => r.Key).ToList())
                _rooms.Remove(room);
        }
    }

    internal async Task<string?> AuthorizeAsync(SocketClient client)
    {
        Func<SocketClient, Task<string?>>[] checks;
        lock (_gate)
            checks = [.. _authorizers];
        foreach (var check in checks)
        {
            string? refusal;
            try
            {
                refusal = await check(client);
            }
            catch (Exception ex)
            {
                // A failing check lets nobody in.
                _log.LogError(ex, "Socket authorisation failed on {Namespace}", Name);
                refusal = "Not authorized";
            }
            if (refusal is not null)
                return refusal;
        }
        return null;
    }

    internal async Task RunConnectionHandlersAsync(SocketClient client)
    {
        Func<SocketClient, Task>[] handlers;
        lock (_gate)
            handlers = [.. _connectionHandlers];
        foreach (var handler in handlers)
        {
            try
            {
                await handler(client);
            }
            catch (Exception ex)
            {
                _log.LogError(ex, "Socket connection handler failed on {Namespace} for {Socket}", Name, client.Id);
            }
        }
    }

    internal static void CheckEventName(string eventName)
    {
        ArgumentException.ThrowIfNullOrEmpty(eventName);
        if (SocketPacket.IsReserved(eventName))
            throw new ArgumentException($"\"{eventName}\" is reserved by Socket.IO and cannot be emitted.", nameof(eventName));
    }

    /// <summary>Writes the packet once and sends it to each client; a client whose send fails is closed, the rest still get it.</summary>
    internal async Task SendToAsync(IReadOnlyCollection<SocketClient> clients, string eventName, object?[] args)
    {
        CheckEventName(eventName);
        // A lone null binds to the params array itself; it means one null argument.
        args ??= [null];
        if (clients.Count == 0)
            return;
        var packet = SocketJson.Packet(SocketPacketType.Event, Name, null, eventName, args);
        await Task.WhenAll(clients.Where(c => c.Connected).Select(c => c.SendAsync(packet)));
    }
}

/// <summary>The clients of one room of a namespace, at the moment of sending.</summary>
public sealed class SocketRoom
{
    private readonly SocketNamespace _namespace;

    internal SocketRoom(SocketNamespace ns, string name)
    {
        _namespace = ns;
        Name = name;
    }

    public string Name { get; }

    public IReadOnlyCollection<SocketClient> Clients => _namespace.Members(Name);

    /// <summary>Sends one event to every client in the room.</summary>
    public Task EmitAsync(string eventName, params object?[] args) => _namespace.SendToAsync(Clients, eventName, args);
}
