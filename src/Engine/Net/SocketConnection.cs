using System.Text;
using Casino.Engine.Core;
using Casino.Engine.Diagnostics;
using Casino.Engine.Threading;
using Casino.Engine.Time;
using SocketIOClient;
using SocketIOClient.Transport;

namespace Casino.Engine.Net;

public enum SocketState
{
    /// <summary>Not connecting: never started, or the server ended the session ("io server disconnect").</summary>
    Idle,
    /// <summary>An attempt is under way.</summary>
    Connecting,
    Connected,
    /// <summary>Waiting out the backoff before the next attempt.</summary>
    WaitingToReconnect,
    /// <summary>The server refused the namespace; nothing is retried until <see cref="SocketConnection.ConnectAsync"/> is called again.</summary>
    Refused,
    /// <summary>Closed for good.</summary>
    Closed,
}

/// <summary>
/// One Socket.IO namespace on one server, kept connected: websocket transport, Engine.IO 4, the
/// library's own reconnection off. When the link drops (or the watchdog finds the server silent)
/// the client is thrown away and a fresh one tries again after a growing, jittered delay.
/// Everything a caller hears (events, acks, connects, disconnects, attempts) runs on the main
/// thread in the order it happened; members are called from the main thread (<see cref="Close"/>
/// and <see cref="Dispose"/> from any thread). Credentials go in the auth payload or in event
/// arguments: the query string carries only what the protocol needs.
/// </summary>
public sealed class SocketConnection : IDisposable
{
    private const int MaxDropLogs = 20;

    private readonly World _world;
    private readonly MainThreadContext _main;
    private readonly IClock _clock;
    private readonly SocketConnectionOptions _options;
    private readonly ReconnectBackoff _backoff;
    private readonly Uri _uri;
    private readonly object? _auth;
    private readonly string _prefix;
    private readonly Dictionary<string, List<Action<SocketMessage>>> _handlers = new(StringComparer.Ordinal);
    private readonly HashSet<string> _seen = new(StringComparer.Ordinal);
    private Attempt? _attempt;
    private TaskCompletionSource<bool>? _connectWaiter;
    private double _dueAt;
    private int _closed;
    private long _eventsReceived;
    private bool _pumped;
    private SocketOwner? _owner;

    /// <param name="world">Whose main thread runs the handlers and whose frames drive the retries.</param>
    /// <param name="serverRoot">Scheme, host and port only, e.g. "http://127.0.0.1:5000".</param>
    /// <param name="nameSpace">The namespace, e.g. "/red_black".</param>
    /// <param name="auth">Sent as the Socket.IO auth object on every connect (a JSON object once serialised).</param>
    /// <param name="clock">Times the backoff delays; the world's clock when not given.</param>
    /// <param name="random">The jitter's random numbers.</param>
    public SocketConnection(World world, string serverRoot, string nameSpace, object? auth = null,
        SocketConnectionOptions? options = null, IClock? clock = null, IRandomSource? random = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        _world = world;
        _main = world.MainThread;
        _clock = clock ?? world.Clock;
        _options = options ?? SocketConnectionOptions.Default;
        _backoff = new ReconnectBackoff(_options.BackoffInitial, _options.BackoffFactor, _options.BackoffMax, _options.BackoffJitter, random);
        ServerRoot = CheckRoot(serverRoot);
        Namespace = CheckNamespace(nameSpace);
        _uri = new Uri(ServerRoot + (Namespace == "/" ? "" : Namespace));
        _prefix = "Socket " + Namespace + ": ";
        if (auth != null)
        {
            var element = SocketPayload.ToElement(auth);
            if (element.ValueKind != System.Text.Json.JsonValueKind.Object)
                throw new ArgumentException("The auth payload must serialise to a JSON object.", nameof(auth));
            _auth = element;
        }
    }

    public string ServerRoot { get; }
    public string Namespace { get; }
    public SocketState State { get; private set; } = SocketState.Idle;
    public bool IsConnected => State == SocketState.Connected;

    /// <summary>Retries scheduled since the last successful connect.</summary>
    public int ReconnectAttempts => _backoff.Attempts;

    /// <summary>
    /// Events received from the server so far, each counted once it is queued for the main thread:
    /// every one counted before a frame begins is handled in that frame.
    /// </summary>
    public long EventsReceived => Interlocked.Read(ref _eventsReceived);

    /// <summary>The namespace was joined (first connect and every reconnect).</summary>
    public event Action? OnConnected;

    /// <summary>A joined link ended: "transport close", "transport error", "ping timeout", "io server disconnect".</summary>
    public event Action<string>? OnDisconnected;

    /// <summary>A retry was scheduled: its number since the last connect and the delay before it.</summary>
    public event Action<int, TimeSpan>? OnReconnectAttempt;

    /// <summary>The server refused the namespace (CONNECT_ERROR), with its message.</summary>
    public event Action<string>? OnConnectError;

    /// <summary>The library's client instance of the current attempt, for tests that check it is let go.</summary>
    internal object? CurrentClient => _attempt?.Client;

    /// <summary>The last release of a client instance, for tests that wait for sockets to be let go.</summary>
    internal Task LastRelease { get; private set; } = Task.CompletedTask;

    /// <summary>
    /// Starts connecting (if not already). The task completes with true once the namespace is
    /// joined, or false when the connection is closed or refused first; awaited in main-thread code
    /// it resumes there. Never waits on the main thread: attempts run on the thread pool and retries
    /// are driven by frames, so a server that is down costs the game nothing.
    /// </summary>
    public Task<bool> ConnectAsync()
    {
        RequireMainThread();
        if (Volatile.Read(ref _closed) != 0) return Task.FromResult(false);
        switch (State)
        {
            case SocketState.Connected:
                return Task.FromResult(true);
            case SocketState.Connecting:
            case SocketState.WaitingToReconnect:
                return Waiter().Task;
        }
        if (!_pumped)
        {
            SocketPump.For(_world).Add(this);
            _pumped = true;
        }
        _backoff.Reset();
        var waiter = Waiter();
        StartAttempt();
        return waiter.Task;
    }

    /// <summary>
    /// Adds a handler for an event; it gets the first argument as text (a string as itself, any other
    /// value as its JSON, "" when the event has none). Several handlers of one event run in the order added.
    /// </summary>
    public void On(string evt, Action<string> handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        OnArgs(evt, args => handler(args.Count > 0 ? args[0] : ""));
    }

    /// <summary>Adds a handler for an event that gets every argument as text (binary attachments as base64).</summary>
    public void OnArgs(string evt, Action<IReadOnlyList<string>> handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        OnMessage(evt, message => handler(message.Texts));
    }

    /// <summary>
    /// Adds a handler for an event that gets the whole message: each argument as text or as bytes
    /// (binary attachments), and <see cref="SocketMessage.Ack"/> to answer a server that asked for
    /// an ack. A number the server uses as an event name is matched by its digits ("1").
    /// </summary>
    public void OnMessage(string evt, Action<SocketMessage> handler)
    {
        ArgumentException.ThrowIfNullOrEmpty(evt);
        ArgumentNullException.ThrowIfNull(handler);
        RequireMainThread();
        if (Volatile.Read(ref _closed) != 0) return;
        if (!_handlers.TryGetValue(evt, out var list)) _handlers[evt] = list = [];
        list.Add(handler);
    }

    /// <summary>Removes every handler of an event.</summary>
    public void Off(string evt)
    {
        RequireMainThread();
        _handlers.Remove(evt);
    }

    /// <summary>
    /// Sends an event with its arguments (objects are written as JSON with their public fields).
    /// False when not connected: the event is dropped, not kept for a later link.
    /// </summary>
    public bool Emit(string evt, params object?[] args) => Send(evt, null, args);

    /// <summary>Sends an event whose answer the server acknowledges; the ack gets the answer's first argument as text, on the main thread.</summary>
    public bool Emit(string evt, Action<string> ack, params object?[] args)
    {
        ArgumentNullException.ThrowIfNull(ack);
        return Send(evt, ack, args);
    }

    /// <summary>
    /// Ties this connection to a component: when its node is destroyed (by a scene switch or directly)
    /// the connection is closed. The node must be in a loaded scene (its components woken), else its
    /// destruction is never seen.
    /// </summary>
    public SocketConnection OwnedBy(Component owner)
    {
        ArgumentNullException.ThrowIfNull(owner);
        RequireMainThread();
        if (owner.IsDestroyed)
        {
            Close();
            return this;
        }
        var keeper = owner.Node.GetComponent<SocketOwner>() ?? owner.Node.AddComponent(new SocketOwner());
        keeper.Own(this);
        return this;
    }

    /// <summary>
    /// Closes for good: leaves the namespace once queued emits are out, stops retrying, and from
    /// now on no handler runs. OnDisconnected is not raised for a close the caller asked for.
    /// </summary>
    public void Close()
    {
        if (Interlocked.Exchange(ref _closed, 1) != 0) return;
        if (_main.IsMainThread)
        {
            Shutdown();
            return;
        }
        // Let the socket go at once, even if no frame runs again; the rest is main-thread state.
        Volatile.Read(ref _attempt)?.Release(graceful: true);
        _main.Post(static s => ((SocketConnection)s!).Shutdown(), this);
    }

    public void Dispose() => Close();

    internal bool IsClosed => Volatile.Read(ref _closed) != 0;

    internal void SetOwner(SocketOwner owner)
    {
        if (_owner != null && _owner != owner) _owner.Forget(this);
        _owner = owner;
    }

    private void Shutdown()
    {
        var was = State;
        State = SocketState.Closed;
        if (_pumped) SocketPump.For(_world).Remove(this);
        if (_attempt != null)
        {
            LastRelease = _attempt.Release(graceful: true);
            _attempt = null;
        }
        _connectWaiter?.TrySetResult(false);
        _handlers.Clear();
        OnConnected = null;
        OnDisconnected = null;
        OnReconnectAttempt = null;
        OnConnectError = null;
        var owner = _owner;
        _owner = null;
        owner?.Forget(this);
        Log.Info(_prefix + "closed" + (was == SocketState.Connected ? "" : " (was " + was + ")"));
    }

    /// <summary>Once a frame, from the socket pump: due retries, attempts that hang, a silent server.</summary>
    internal void Tick()
    {
        if (Volatile.Read(ref _closed) != 0) return;
        var attempt = _attempt;
        switch (State)
        {
            case SocketState.WaitingToReconnect:
                if (_clock.UnscaledTime >= _dueAt) StartAttempt();
                break;
            case SocketState.Connecting when attempt != null:
                if (_options.WallClock.GetElapsedTime(attempt.StartedAt) > _options.ConnectTimeout)
                    AttemptFailed(attempt, "no answer within " + Seconds(_options.ConnectTimeout) + " s");
                break;
            case SocketState.Connected when attempt != null && _options.Watchdog:
                var silent = _options.WallClock.GetElapsedTime(Volatile.Read(ref attempt.LastPingAt));
                if (silent > attempt.PingWindow)
                {
                    Log.Warning(_prefix + "no ping from the server for " + Seconds(silent) + " s, the link is dead");
                    LinkLost(attempt, "ping timeout");
                }
                break;
        }
    }

    private void StartAttempt()
    {
        var attempt = new Attempt(this);
        _attempt = attempt;
        State = SocketState.Connecting;
        Waiter();
        if (_backoff.Attempts == 0) Log.Info(_prefix + "connecting to " + ServerRoot);
        else Log.Info(_prefix + "reconnect attempt " + _backoff.Attempts);
        attempt.Start();
    }

    private void Joined(Attempt attempt)
    {
        if (State != SocketState.Connecting) return;
        State = SocketState.Connected;
        _backoff.Reset();
        _seen.Clear();
        Volatile.Write(ref attempt.LastPingAt, _options.WallClock.GetTimestamp());
        Log.Info(_prefix + "connected");
        _connectWaiter?.TrySetResult(true);
        Raise(nameof(OnConnected), OnConnected, static d => ((Action)d)());
    }

    private void Disconnected(Attempt attempt, string reason)
    {
        if (State == SocketState.Connecting)
        {
            AttemptFailed(attempt, "the server hung up (" + reason + ")");
            return;
        }
        if (State != SocketState.Connected) return;
        if (reason == "io server disconnect")
        {
            // The server ended this session on purpose; coming straight back would only be sent away again.
            Drop(attempt, graceful: false);
            State = SocketState.Idle;
            Log.Info(_prefix + "disconnected by the server");
            Raise(nameof(OnDisconnected), OnDisconnected, d => ((Action<string>)d)(reason));
            return;
        }
        Log.Info(_prefix + "disconnected (" + reason + ")");
        LinkLost(attempt, reason);
    }

    private void LinkLost(Attempt attempt, string reason)
    {
        Drop(attempt, graceful: false);
        State = SocketState.Idle;
        Raise(nameof(OnDisconnected), OnDisconnected, d => ((Action<string>)d)(reason));
        ScheduleRetry();
    }

    private void AttemptFailed(Attempt attempt, string why)
    {
        if (State != SocketState.Connecting) return;
        Drop(attempt, graceful: false);
        State = SocketState.Idle;
        Log.Warning(_prefix + "connect failed: " + why);
        ScheduleRetry();
    }

    private void Refused(Attempt attempt, string message)
    {
        Drop(attempt, graceful: false);
        State = SocketState.Refused;
        Log.Warning(_prefix + "refused by the server: " + Printable(message, 200));
        _connectWaiter?.TrySetResult(false);
        Raise(nameof(OnConnectError), OnConnectError, d => ((Action<string>)d)(message));
    }

    private void ScheduleRetry()
    {
        // A handler of the disconnect may have closed the connection or started it again.
        if (Volatile.Read(ref _closed) != 0 || State != SocketState.Idle) return;
        var delay = _backoff.Next();
        int n = _backoff.Attempts;
        _dueAt = _clock.UnscaledTime + delay.TotalSeconds;
        State = SocketState.WaitingToReconnect;
        Waiter();
        Log.Info(_prefix + "reconnect attempt " + n + " in " + Seconds(delay) + " s");
        Raise(nameof(OnReconnectAttempt), OnReconnectAttempt, d => ((Action<int, TimeSpan>)d)(n, delay));
    }

    private void Drop(Attempt attempt, bool graceful)
    {
        LastRelease = attempt.Release(graceful);
        if (_attempt == attempt) _attempt = null;
    }

    private void Dispatch(string evt, SocketMessage args)
    {
        if (State != SocketState.Connected || _owner is { IsDestroyed: true }) return;
        bool first = _seen.Add(evt);
        if (!_handlers.TryGetValue(evt, out var list) || list.Count == 0)
        {
            if (first) Log.Info(_prefix + "event '" + Printable(evt, 64) + "' (no handler)");
            return;
        }
        if (first) Log.Info(_prefix + "event '" + Printable(evt, 64) + "'");
        foreach (var handler in list.ToArray())
        {
            if (Volatile.Read(ref _closed) != 0) return; // a handler closed the connection
            try
            {
                handler(args);
            }
            catch (Exception e)
            {
                Log.Error(_prefix + "error in handler of '" + Printable(evt, 64) + "': " + MainThreadContext.Describe(e));
            }
        }
    }

    private bool Send(string evt, Action<string>? ack, object?[]? args)
    {
        ArgumentException.ThrowIfNullOrEmpty(evt);
        RequireMainThread();
        var attempt = _attempt;
        if (Volatile.Read(ref _closed) != 0 || State != SocketState.Connected || attempt == null)
        {
            Log.Warning(_prefix + "emit '" + Printable(evt, 64) + "' dropped: not connected");
            return false;
        }
        // Written now, so a caller changing the object afterwards does not change what is sent.
        var data = SocketPayload.ToElements(args);
        Log.Info(_prefix + "emit '" + Printable(evt, 64) + "'");
        attempt.Enqueue(evt, ack, data);
        return true;
    }

    private void Acked(Action<string> ack, string evt, SocketMessage answer)
    {
        if (_owner is { IsDestroyed: true }) return;
        try
        {
            ack(answer.Text(0));
        }
        catch (Exception e)
        {
            Log.Error(_prefix + "error in ack of '" + Printable(evt, 64) + "': " + MainThreadContext.Describe(e));
        }
    }

    private void Raise(string name, Delegate? handlers, Action<Delegate> invoke)
    {
        if (handlers == null) return;
        foreach (var d in handlers.GetInvocationList())
        {
            try
            {
                invoke(d);
            }
            catch (Exception e)
            {
                Log.Error(_prefix + "error in " + name + " handler: " + MainThreadContext.Describe(e));
            }
        }
    }

    private TaskCompletionSource<bool> Waiter()
    {
        if (_connectWaiter == null || _connectWaiter.Task.IsCompleted)
            _connectWaiter = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
        return _connectWaiter;
    }

    /// <summary>Sends the answer to a server's ack; false when the link it came on is gone.</summary>
    private bool Answer(Attempt attempt, long id, object?[] args)
    {
        RequireMainThread();
        if (Volatile.Read(ref _closed) != 0 || State != SocketState.Connected || _attempt != attempt)
        {
            Log.Warning(_prefix + "ack answer dropped: not connected");
            return false;
        }
        attempt.EnqueueAnswer(id, SocketPayload.ToElements(args));
        return true;
    }

    /// <summary>Runs work from a socket thread on the main thread, unless the attempt has been replaced or the connection closed.</summary>
    private void Post(Attempt attempt, Action<SocketConnection, Attempt> work) =>
        _main.Post(_ =>
        {
            if (Volatile.Read(ref _closed) != 0 || _attempt != attempt) return;
            work(this, attempt);
        }, null);

    private void RequireMainThread()
    {
        if (!_main.IsMainThread)
            throw new InvalidOperationException("A socket connection is used from the main thread only.");
    }

    private static string CheckRoot(string serverRoot)
    {
        ArgumentException.ThrowIfNullOrEmpty(serverRoot);
        if (!Uri.TryCreate(serverRoot, UriKind.Absolute, out var uri)
            || uri.Scheme is not ("http" or "https" or "ws" or "wss")
            || uri.AbsolutePath != "/" || uri.Query.Length > 0 || uri.Fragment.Length > 0 || uri.UserInfo.Length > 0)
            throw new ArgumentException("The server root must be scheme://host[:port], with no path, query or credentials.", nameof(serverRoot));
        return uri.GetLeftPart(UriPartial.Authority);
    }

    private static string CheckNamespace(string nameSpace)
    {
        ArgumentException.ThrowIfNullOrEmpty(nameSpace);
        if (nameSpace[0] != '/' || nameSpace.Any(c => c is ',' or '?' or '#' || char.IsWhiteSpace(c) || char.IsControl(c)))
            throw new ArgumentException("A namespace starts with '/' and has no ',', '?', '#' or spaces.", nameof(nameSpace));
        return nameSpace;
    }

    private static string Seconds(TimeSpan t) => t.TotalSeconds.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Text from the server made safe for one log line.</summary>
    private static string Printable(string text, int max)
    {
        var sb = new StringBuilder(Math.Min(text.Length, max));
        foreach (char c in text)
        {
            if (sb.Length >= max) { sb.Append('…'); break; }
            sb.Append(char.IsControl(c) ? '?' : c);
        }
        return sb.ToString();
    }

    /// <summary>One client instance of the library and what belongs to it; a retry makes a new one.</summary>
    private sealed class Attempt : IWireObserver
    {
        private readonly SocketConnection _owner;
        private readonly SocketIO _client;
        private readonly object _sendGate = new();
        private readonly System.Collections.Concurrent.ConcurrentDictionary<long, (string Event, Action<string> Ack)> _acks = new();
        private Task _sendTail = Task.CompletedTask;
        private long _nextAckId = -1;
        private GuardedWebSocket? _socket;
        private int _released;
        private Task? _releasing;
        private int _dropLogs;
        private long _pingWindowTicks;

        public long LastPingAt;

        public Attempt(SocketConnection owner)
        {
            _owner = owner;
            var o = owner._options;
            StartedAt = o.WallClock.GetTimestamp();
            LastPingAt = StartedAt;
            _pingWindowTicks = (o.PingInterval + o.PingTimeout).Ticks;
            _client = new SocketIO(owner._uri, new SocketIOOptions
            {
                Transport = TransportProtocol.WebSocket,
                EIO = 4,
                AutoUpgrade = false,
                Reconnection = false,
                ConnectionTimeout = o.ConnectTimeout,
                Path = o.Path,
                Auth = owner._auth,
            });
            _client.ClientWebSocketProvider = () =>
            {
                var socket = new GuardedWebSocket(owner.Namespace, this);
                Interlocked.Exchange(ref _socket, socket)?.Dispose();
                if (Volatile.Read(ref _released) != 0) socket.Dispose();
                return socket;
            };
            _client.OnConnected += (_, _) => owner.Post(this, static (c, a) => c.Joined(a));
            _client.OnDisconnected += (_, reason) => owner.Post(this, (c, a) => c.Disconnected(a, reason ?? ""));
            _client.OnError += (_, message) => Log.Warning(owner._prefix + "client error: " + Printable(message ?? "", 200));
        }

        public long StartedAt { get; }

        public SocketIO Client => _client;

        public TimeSpan PingWindow => TimeSpan.FromTicks(Interlocked.Read(ref _pingWindowTicks));

        public void Start() => _ = Task.Run(ConnectAsync);

        private async Task ConnectAsync()
        {
            try
            {
                await _client.ConnectAsync().ConfigureAwait(false);
            }
            catch (Exception e)
            {
                if (Volatile.Read(ref _released) != 0) return;
                string why = e.GetType().Name + ": " + Printable(e.Message, 200);
                _owner.Post(this, (c, a) => c.AttemptFailed(a, why));
            }
        }

        public void Enqueue(string evt, Action<string>? ack, object[] data)
        {
            long? id = null;
            if (ack != null)
            {
                id = Interlocked.Increment(ref _nextAckId);
                _acks[id.Value] = (evt, ack);
            }
            var (text, attachments) = SocketPayload.Packet(ack: false, _owner.Namespace, id, evt, data);
            Send(text, attachments, "emit '" + Printable(evt, 64) + "'");
        }

        public void EnqueueAnswer(long id, object[] data)
        {
            var (text, attachments) = SocketPayload.Packet(ack: true, _owner.Namespace, id, null, data);
            Send(text, attachments, "ack answer");
        }

        private void Send(string text, List<byte[]> attachments, string what)
        {
            lock (_sendGate)
            {
                // One after another and off the main thread, in the order the game emitted them.
                _sendTail = _sendTail.ContinueWith(_ => SendAsync(text, attachments, what), CancellationToken.None,
                    TaskContinuationOptions.None, TaskScheduler.Default).Unwrap();
            }
        }

        private async Task SendAsync(string text, List<byte[]> attachments, string what)
        {
            try
            {
                var socket = Volatile.Read(ref _socket);
                if (socket == null || !_client.Connected) throw new InvalidOperationException("not connected");
                using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(10));
                await socket.SendPacketAsync(text, attachments, limit.Token).ConfigureAwait(false);
            }
            catch (Exception e)
            {
                Log.Warning(_owner._prefix + what + " failed: " + e.GetType().Name);
            }
        }

        /// <summary>An event or the answer to one of our emits, whole, from the socket's reader.</summary>
        public void Received(PacketVerdict packet, IReadOnlyList<byte[]> attachments)
        {
            object[] args;
            try
            {
                args = Arguments(packet.Payload, packet.Kind == PacketKind.Event ? 1 : 0, attachments);
            }
            catch (Exception e) when (e is FormatException or InvalidOperationException or ArgumentException)
            {
                Dropped("its arguments could not be read (" + e.GetType().Name + ")");
                return;
            }
            if (packet.Kind == PacketKind.Ack)
            {
                // An answer nobody waits for (late, or for another link) is nothing to report.
                if (packet.AckId is not { } id || !_acks.TryRemove(id, out var pending)) return;
                var message = new SocketMessage(pending.Event, args, null);
                _owner.Post(this, (c, _) => c.Acked(pending.Ack, pending.Event, message));
                return;
            }
            var evt = packet.Detail;
            Func<object?[], bool>? answer = null;
            if (packet.AckId is { } ackId) answer = reply => _owner.Answer(this, ackId, reply);
            var received = new SocketMessage(evt, args, answer);
            _owner.Post(this, (c, _) => c.Dispatch(evt, received));
            // Counted after it is queued, so a count read before a frame never runs ahead of the queue.
            Interlocked.Increment(ref _owner._eventsReceived);
        }

        /// <summary>The arguments from <paramref name="skip"/> on: placeholders as their bytes, strings as text, the rest as JSON.</summary>
        private static object[] Arguments(System.Text.Json.JsonElement payload, int skip, IReadOnlyList<byte[]> attachments)
        {
            var args = new object[Math.Max(0, payload.GetArrayLength() - skip)];
            for (int i = 0; i < args.Length; i++)
            {
                var arg = payload[i + skip];
                args[i] = Placeholder(arg, attachments.Count) is { } n ? attachments[n] : SocketPayload.ToText(arg);
            }
            return args;
        }

        private static int? Placeholder(System.Text.Json.JsonElement arg, int count) =>
            arg.ValueKind == System.Text.Json.JsonValueKind.Object
            && arg.TryGetProperty("_placeholder", out var flag) && flag.ValueKind == System.Text.Json.JsonValueKind.True
            && arg.TryGetProperty("num", out var num) && num.TryGetInt32(out int n) && n >= 0 && n < count ? n : null;

        /// <summary>Lets the client go, off the main thread; graceful sends what is queued and leaves the namespace first.</summary>
        public Task Release(bool graceful)
        {
            lock (_sendGate)
            {
                if (_releasing != null) return _releasing;
                Volatile.Write(ref _released, 1);
                var tail = _sendTail;
                _releasing = Task.Run(() => ReleaseAsync(graceful, tail));
                return _releasing;
            }
        }

        private async Task ReleaseAsync(bool graceful, Task tail)
        {
            if (graceful && _client.Connected)
            {
                await Bounded(tail).ConfigureAwait(false);
                await Bounded(_client.DisconnectAsync()).ConfigureAwait(false);
            }
            try { _client.Dispose(); }
            catch (Exception e) when (e is ObjectDisposedException or InvalidOperationException or AggregateException) { }
            Volatile.Read(ref _socket)?.Dispose();
        }

        private static async Task Bounded(Task task)
        {
            var done = await Task.WhenAny(task, Task.Delay(TimeSpan.FromSeconds(2))).ConfigureAwait(false);
            if (done != task)
            {
                // Observed later, so a late failure is not reported as unobserved.
                _ = task.ContinueWith(static t => _ = t.Exception, TaskScheduler.Default);
                return;
            }
            try { await task.ConfigureAwait(false); }
            catch (Exception) { /* the link is going away either way */ }
        }

        public void Opened(int pingIntervalMs, int pingTimeoutMs)
        {
            if (pingIntervalMs > 0 && pingTimeoutMs > 0)
                Interlocked.Exchange(ref _pingWindowTicks, TimeSpan.FromMilliseconds((long)pingIntervalMs + pingTimeoutMs).Ticks);
            Volatile.Write(ref LastPingAt, _owner._options.WallClock.GetTimestamp());
        }

        public void Pinged() => Volatile.Write(ref LastPingAt, _owner._options.WallClock.GetTimestamp());

        public void Refused(string message) => _owner.Post(this, (c, a) => c.Refused(a, message));

        public void Dropped(string why)
        {
            int n = Interlocked.Increment(ref _dropLogs);
            if (n <= MaxDropLogs)
                Log.Warning(_owner._prefix + "dropped a packet from the server: " + why);
            if (n == MaxDropLogs)
                Log.Warning(_owner._prefix + "further dropped packets of this link are not logged");
        }
    }
}
