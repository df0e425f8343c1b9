using System.Collections.Concurrent;
using System.Net;
using System.Text.Json;
using System.Threading.Channels;
using Microsoft.Extensions.Logging;

namespace Casino.Sandbox.SocketIo;

/// <summary>
/// One client's membership of one namespace. Its event handlers run one at a time, in the order
/// the events arrived, and its disconnect handlers run after the last of them.
/// </summary>
public sealed class SocketClient
{
    private readonly EngineConnection _connection;
    private readonly ILogger _log;
    private readonly ConcurrentDictionary<string, Func<SocketEvent, Task>> _handlers = new(StringComparer.Ordinal);
    private readonly ConcurrentQueue<Func<string, Task>> _disconnectHandlers = new();
    private readonly ConcurrentDictionary<long, TaskCompletionSource<SocketEvent>> _pendingAcks = new();
    private readonly Channel<Func<Task>> _work = Channel.CreateUnbounded<Func<Task>>(
        new UnboundedChannelOptions { SingleReader = true });
    private int _nextAckId;
    private int _state; // 0 connecting, 1 connected, 2 gone
    // Set once the connect is answered: events that came in before a refusal are dropped, while
    // those that came in before a disconnect are still handled, ahead of the disconnect handlers.
    private volatile bool _admitted;

    internal SocketClient(EngineConnection connection, SocketNamespace ns, string? auth, ILogger log)
    {
        _connection = connection;
        _log = log;
        Namespace = ns;
        Auth = auth;
        Id = SocketServer.NewId();
        _ = Task.Run(RunWorkAsync);
    }

    /// <summary>The socket id given to the client in the connect answer.</summary>
    public string Id { get; }

    public SocketNamespace Namespace { get; }

    /// <summary>The auth object of the client's connect packet as JSON text; null when it sent none.</summary>
    public string? Auth { get; }

    /// <summary>The id of the underlying Engine.IO connection (the "sid" of its open packet).</summary>
    public string ConnectionId => _connection.Sid;

    public IPAddress? RemoteAddress => _connection.RemoteAddress;

    /// <summary>True from the connect answer until either side leaves the namespace.</summary>
    public bool Connected => Volatile.Read(ref _state) == 1;

    /// <summary>Room for the owner's own per-client state (a seat, a user id).</summary>
    public object? Data { get; set; }

    /// <summary>The rooms this client is in, besides its own id.</summary>
    public IReadOnlyCollection<string> Rooms => Namespace.RoomsOf(this);

    /// <summary>Sets the handler of one event name, replacing an earlier one.</summary>
    public void On(string eventName, Func<SocketEvent, Task> handler)
    {
        ArgumentException.ThrowIfNullOrEmpty(eventName);
        ArgumentNullException.ThrowIfNull(handler);
        _handlers[eventName] = handler;
    }

    public void Off(string eventName) => _handlers.TryRemove(eventName, out _);

    /// <summary>Adds a handler that runs once this client has left, with the reason.</summary>
    public void OnDisconnect(Func<string, Task> handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        _disconnectHandlers.Enqueue(handler);
    }

    public void Join(string room) => Namespace.Join(this, room);

    public void Leave(string room) => Namespace.Leave(this, room);

    /// <summary>Sends one event to this client; does nothing once it has left.</summary>
    public Task EmitAsync(string eventName, params object?[] args)
    {
        SocketNamespace.CheckEventName(eventName);
        // A lone null binds to the params array itself; it means one null argument.
        args ??= [null];
        if (!Connected)
            return Task.CompletedTask;
        return SendAsync(SocketJson.Packet(SocketPacketType.Event, Namespace.Name, null, eventName, args));
    }

    /// <summary>
    /// Sends one event and waits for the client's ack. Fails with <see cref="TimeoutException"/>
    /// when no ack comes in time and with <see cref="OperationCanceledException"/> when the client leaves first.
    /// </summary>
    public async Task<IReadOnlyList<JsonElement>> EmitWithAckAsync(string eventName, TimeSpan timeout, params object?[] args)
        => (await AskAsync(eventName, timeout, args)).Args;

    /// <summary>
    /// As <see cref="EmitWithAckAsync"/>, with the whole answer: its arguments and, for a binary
    /// answer, its attachments (<see cref="SocketEvent.Bytes"/>).
    /// </summary>
    public async Task<SocketEvent> AskAsync(string eventName, TimeSpan timeout, params object?[] args)
    {
        SocketNamespace.CheckEventName(eventName);
        // A lone null binds to the params array itself; it means one null argument.
        args ??= [null];
        if (!Connected)
            throw new OperationCanceledException("The client has left the namespace.");
        var id = (long)(Interlocked.Increment(ref _nextAckId) & int.MaxValue);
        var answer = new TaskCompletionSource<SocketEvent>(TaskCreationOptions.RunContinuationsAsynchronously);
        _pendingAcks[id] = answer;
        try
        {
            await SendAsync(SocketJson.Packet(SocketPacketType.Event, Namespace.Name, id, eventName, args));
            return await answer.Task.WaitAsync(timeout);
        }
        finally
        {
            _pendingAcks.TryRemove(id, out _);
        }
    }

    /// <summary>
    /// Leaves the namespace from the server's side ("41"); with <paramref name="closeConnection"/>
    /// the client's whole connection is closed too.
    /// </summary>
    public async Task DisconnectAsync(bool closeConnection = false)
    {
        if (closeConnection)
        {
            await _connection.CloseAsync("server closed the connection", System.Net.WebSockets.WebSocketCloseStatus.NormalClosure);
            return;
        }
        if (_connection.Forget(this) && Depart("server namespace disconnect"))
            await SendTextAsync(SocketPacket.Encode(SocketPacketType.Disconnect, Namespace.Name));
    }

    internal Task SendAckAsync(long id, object?[] args)
        => Connected
            ? SendAsync(SocketJson.Packet(SocketPacketType.Ack, Namespace.Name, id, null, args))
            : Task.CompletedTask;

    internal Task SendTextAsync(string text) => _connection.SendAsync(text);

    internal Task SendAsync(OutgoingPacket packet) => _connection.SendAsync(packet);

    /// <summary>Runs the authorisers, answers the connect and runs the connection handlers, in the client's own order.</summary>
    internal ValueTask QueueConnectAsync()
        => _work.Writer.WriteAsync(async () =>
        {
            var refusal = await Namespace.AuthorizeAsync(this);
            if (refusal is not null)
            {
                _connection.Forget(this);
                Volatile.Write(ref _state, 2);
                _work.Writer.TryComplete();
                _log.LogDebug("Socket connect to {Namespace} refused on {Connection}: {Reason}", Namespace.Name, ConnectionId, refusal);
                await SendTextAsync(SocketPacket.Encode(SocketPacketType.ConnectError, Namespace.Name, null,
                    SocketJson.Value(new Dictionary<string, string> { ["message"] = refusal })));
                return;
            }
            if (Interlocked.CompareExchange(ref _state, 1, 0) != 0)
                return;
            _admitted = true;
            Namespace.Add(this);
            await SendTextAsync(SocketPacket.Encode(SocketPacketType.Connect, Namespace.Name, null,
                SocketJson.Value(new Dictionary<string, string> { ["sid"] = Id })));
            _log.LogDebug("Socket {Socket} joined {Namespace} on {Connection}", Id, Namespace.Name, ConnectionId);
            await Namespace.RunConnectionHandlersAsync(this);
        });

    /// <summary>
    /// Queues one event for the handler. <paramref name="charge"/> is the server budget its bytes
    /// hold; it goes back once the handler is done, or at once when the event is not queued.
    /// </summary>
    internal void QueueEvent(string name, IReadOnlyList<JsonElement> args, IReadOnlyList<byte[]> attachments, long? ackId, long charge)
    {
        // One line per event would drown the log under load: it is there when debugging.
        if (_log.IsEnabled(LogLevel.Debug))
            _log.LogDebug("Socket event {Event} on {Namespace} from {Socket}", SocketServer.Printable(name), Namespace.Name, Id);
        var budget = _connection.Budget;
        var queued = _work.Writer.TryWrite(async () =>
        {
            try
            {
                if (!_admitted)
                    return;
                if (_handlers.TryGetValue(name, out var handler))
                    await handler(new SocketEvent(this, name, args, attachments, ackId));
                else
                    _log.LogDebug("Socket event {Event} on {Namespace} has no handler", SocketServer.Printable(name), Namespace.Name);
            }
            finally
            {
                budget.Return(charge);
            }
        });
        if (!queued)
            budget.Return(charge);
    }

    internal void ResolveAck(long id, IReadOnlyList<JsonElement> args, IReadOnlyList<byte[]> attachments)
    {
        if (_pendingAcks.TryRemove(id, out var answer))
            answer.TrySetResult(new SocketEvent(this, "", args, attachments, null));
        else
            _log.LogDebug("Socket {Socket} answered unknown ack {Ack}", Id, id);
    }

    /// <summary>Marks the client gone and queues its disconnect handlers. True the first time only.</summary>
    internal bool Depart(string reason)
    {
        var previous = Interlocked.Exchange(ref _state, 2);
        if (previous == 2)
            return false;
        Namespace.Remove(this);
        foreach (var pending in _pendingAcks.Values)
            pending.TrySetCanceled();
        if (previous == 1)
        {
            _log.LogDebug("Socket {Socket} left {Namespace}: {Reason}", Id, Namespace.Name, reason);
            _work.Writer.TryWrite(async () =>
            {
                while (_disconnectHandlers.TryDequeue(out var handler))
                    await RunGuardedAsync(() => handler(reason), "disconnect handler");
            });
        }
        _work.Writer.TryComplete();
        return previous == 1;
    }

    private async Task RunWorkAsync()
    {
        await foreach (var item in _work.Reader.ReadAllAsync())
            await RunGuardedAsync(item, "handler");
    }

    private async Task RunGuardedAsync(Func<Task> work, string what)
    {
        try
        {
            await work();
        }
        catch (OperationCanceledException) when (!Connected)
        {
            // The client left while the handler waited for it.
        }
        catch (Exception ex)
        {
            _log.LogError(ex, "Socket {What} failed on {Namespace} for {Socket}", what, Namespace.Name, Id);
        }
    }
}
