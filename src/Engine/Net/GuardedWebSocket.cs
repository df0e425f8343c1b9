using SocketIOClient.Transport;

namespace Casino.Engine.Net;

/// <summary>What the guard saw on the wire, reported from the socket's receive thread.</summary>
internal interface IWireObserver
{
    void Opened(int pingIntervalMs, int pingTimeoutMs);
    void Pinged();
    void Refused(string message);
    void Dropped(string why);
}

/// <summary>
/// The client library's websocket with <see cref="PacketGuard"/> between the wire and the library:
/// it reads the server's ping timings and pings for the watchdog, takes CONNECT_ERROR for itself,
/// and drops what would stop the library's reader. Binary frames are not part of this protocol's
/// use here and are dropped.
/// </summary>
internal sealed class GuardedWebSocket : IClientWebSocket
{
    private readonly SystemNetWebSocketsClientWebSocket _inner;
    private readonly string _nameSpace;
    private readonly IWireObserver _observer;
    private volatile bool _joined;
    private int _disposed;

    public GuardedWebSocket(string nameSpace, IWireObserver observer)
    {
        _inner = new SystemNetWebSocketsClientWebSocket(4);
        _nameSpace = nameSpace;
        _observer = observer;
        TextObservable = new Guarded(this);
        BytesObservable = new NoBytes(this);
    }

    public IObservable<string> TextObservable { get; }

    public IObservable<byte[]> BytesObservable { get; }

    public Task ConnectAsync(Uri uri, CancellationToken cancellationToken) => _inner.ConnectAsync(uri, cancellationToken);

    public Task DisconnectAsync(CancellationToken cancellationToken) => _inner.DisconnectAsync(cancellationToken);

    public Task SendAsync(byte[] bytes, TransportMessageType type, bool endOfMessage, CancellationToken cancellationToken) =>
        _inner.SendAsync(bytes, type, endOfMessage, cancellationToken);

    public void AddHeader(string key, string val) => _inner.AddHeader(key, val);

    public void Dispose()
    {
        if (Interlocked.Exchange(ref _disposed, 1) != 0) return;
        _inner.Dispose();
    }

    /// <summary>Decides one frame; true when the library may see it.</summary>
    private bool Admit(string text)
    {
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
            default:
                return true;
        }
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

    private sealed class NoBytes(GuardedWebSocket owner) : IObservable<byte[]>
    {
        public IDisposable Subscribe(IObserver<byte[]> observer) =>
            owner._inner.BytesObservable.Subscribe(new Sink(owner));
    }

    private sealed class Sink(GuardedWebSocket owner) : IObserver<byte[]>
    {
        public void OnNext(byte[] value) => owner._observer.Dropped("binary frame of " + value.Length + " bytes");

        public void OnError(Exception error) { }

        public void OnCompleted() { }
    }
}
