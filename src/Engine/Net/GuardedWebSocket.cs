using SocketIOClient.Transport;

namespace Casino.Engine.Net;

/// <summary>What the guard saw on the wire, reported from the socket's receive thread.</summary>
internal interface IWireObserver
{
    void Opened(int pingIntervalMs, int pingTimeoutMs);
    void Pinged();
    void Refused(string message);
    void Dropped(string why);

    /// <summary>A whole event or ack (<see cref="PacketKind.Event"/>, <see cref="PacketKind.Ack"/>) with its attachments.</summary>
    void Received(PacketVerdict packet, IReadOnlyList<byte[]> attachments);
}

/// <summary>
/// The client library's websocket with <see cref="PacketGuard"/> between the wire and the library:
/// it reads the server's ping timings and pings for the watchdog, takes CONNECT_ERROR for itself,
/// and drops what would stop the library's reader. Events and acks it reads itself, with the
/// binary frames that carry their attachments; the packets this connection sends go out through
/// it too, one whole packet at a time.
/// </summary>
internal sealed class GuardedWebSocket : IClientWebSocket
{
    private readonly SystemNetWebSocketsClientWebSocket _inner;
    private readonly string _nameSpace;
    private readonly IWireObserver _observer;
    private readonly SemaphoreSlim _sendLock = new(1, 1);
    private volatile bool _joined;
    private int _disposed;
    // A binary packet whose attachment frames are still coming; touched by the reader only.
    private PacketVerdict? _binary;
    private List<byte[]>? _attachments;

    public GuardedWebSocket(string nameSpace, IWireObserver observer)
    {
        _inner = new SystemNetWebSocketsClientWebSocket(4);
        _nameSpace = nameSpace;
        _observer = observer;
        TextObservable = new Guarded(this);
        BytesObservable = new Attachments(this);
    }

    public IObservable<string> TextObservable { get; }

    public IObservable<byte[]> BytesObservable { get; }

    public Task ConnectAsync(Uri uri, CancellationToken cancellationToken) => _inner.ConnectAsync(uri, cancellationToken);

    public Task DisconnectAsync(CancellationToken cancellationToken) => _inner.DisconnectAsync(cancellationToken);

    public async Task SendAsync(byte[] bytes, TransportMessageType type, bool endOfMessage, CancellationToken cancellationToken)
    {
        await _sendLock.WaitAsync(cancellationToken).ConfigureAwait(false);
        try
        {
            await _inner.SendAsync(bytes, type, endOfMessage, cancellationToken).ConfigureAwait(false);
        }
        finally
        {
            _sendLock.Release();
        }
    }

    /// <summary>Sends one packet: its text frame, then its attachment frames, with nothing in between.</summary>
    public async Task SendPacketAsync(string text, IReadOnlyList<byte[]> attachments, CancellationToken cancellationToken)
    {
        await _sendLock.WaitAsync(cancellationToken).ConfigureAwait(false);
        try
        {
            await _inner.SendAsync(System.Text.Encoding.UTF8.GetBytes(text), TransportMessageType.Text, true, cancellationToken).ConfigureAwait(false);
            foreach (var attachment in attachments)
                await _inner.SendAsync(attachment, TransportMessageType.Binary, true, cancellationToken).ConfigureAwait(false);
        }
        finally
        {
            _sendLock.Release();
        }
    }

    public void AddHeader(string key, string val) => _inner.AddHeader(key, val);

    public void Dispose()
    {
        if (Interlocked.Exchange(ref _disposed, 1) != 0) return;
        _inner.Dispose();
        // The lock is left for the collector: a send may still be waiting on it.
    }

    /// <summary>Decides one frame; true when the library may see it.</summary>
    private bool Admit(string text)
    {
        if (_binary != null)
        {
            _binary = null;
            _attachments = null;
            _observer.Dropped("text frame while attachments were due; the binary packet is dropped");
        }
        var verdict = PacketGuard.Check(text, _nameSpace, _joined);
        switch (verdict.Kind)
        {
            case PacketKind.Open:
                _observer.Opened(verdict.PingIntervalMs, verdict.PingTimeoutMs);
                return true;
            case PacketKind.Ping:
                _observer.Pinged();
                return true;
            case PacketKind.Joined:
                _joined = true;
                return true;
            case PacketKind.Refused:
                _observer.Refused(verdict.Detail);
                return false;
            case PacketKind.Drop:
                _observer.Dropped(verdict.Detail);
                return false;
            case PacketKind.Event:
            case PacketKind.Ack:
                if (verdict.Attachments > 0)
                {
                    _binary = verdict;
                    _attachments = new List<byte[]>(verdict.Attachments);
                }
                else _observer.Received(verdict, []);
                return false;
            default:
                return true;
        }
    }

    private void Attach(byte[] bytes)
    {
        if (_binary is not { } packet || _attachments == null)
        {
            _observer.Dropped("binary frame of " + bytes.Length + " bytes without a binary packet");
            return;
        }
        _attachments.Add(bytes);
        if (_attachments.Count < packet.Attachments) return;
        var attachments = _attachments;
        _binary = null;
        _attachments = null;
        _observer.Received(packet, attachments);
    }

    private sealed class Guarded(GuardedWebSocket owner) : IObservable<string>
    {
        public IDisposable Subscribe(IObserver<string> observer) =>
            owner._inner.TextObservable.Subscribe(new Filter(owner, observer));
    }

    private sealed class Filter(GuardedWebSocket owner, IObserver<string> target) : IObserver<string>
    {
        public void OnNext(string value)
        {
            if (!owner.Admit(value)) return;
            try
            {
                target.OnNext(value);
            }
            catch (Exception e)
            {
                // Thrown back into the reader it would end the subscription, and the link with it.
                owner._observer.Dropped("the client library failed on it (" + e.GetType().Name + ")");
            }
        }

        public void OnError(Exception error)
        {
            try { target.OnError(error); }
            catch (Exception e) { owner._observer.Dropped("the client library failed on a read error (" + e.GetType().Name + ")"); }
        }

        public void OnCompleted()
        {
            try { target.OnCompleted(); }
            catch (Exception e) { owner._observer.Dropped("the client library failed on the end of the stream (" + e.GetType().Name + ")"); }
        }
    }

    private sealed class Attachments(GuardedWebSocket owner) : IObservable<byte[]>
    {
        public IDisposable Subscribe(IObserver<byte[]> observer) =>
            owner._inner.BytesObservable.Subscribe(new Sink(owner));
    }

    private sealed class Sink(GuardedWebSocket owner) : IObserver<byte[]>
    {
        public void OnNext(byte[] value) => owner.Attach(value);

        public void OnError(Exception error) { }

        public void OnCompleted() { }
    }
}
