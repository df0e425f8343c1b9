using Casino.Engine.Core;
using Casino.Engine.Net;

namespace Casino.Game.Tables.Kit;

/// <summary>
/// A table's connection to its namespace as the protocol uses it: handlers by event name with a
/// text payload, one text argument out, open and close. Everything runs on the main thread.
/// </summary>
public interface ITableLink
{
    /// <summary>The namespace was joined; raised again after every reconnect.</summary>
    event Action? Connected;

    /// <summary>A joined link ended (the reason as the connection gives it).</summary>
    event Action<string>? Disconnected;

    bool IsConnected { get; }

    string Namespace { get; }

    void On(string evt, Action<string> handler);

    /// <summary>False when not connected: the event is dropped.</summary>
    bool Emit(string evt, string argument);

    void Open();

    /// <summary>For good: no handler runs after it returns.</summary>
    void Close();
}

/// <summary>Makes a screen's links; a world may hold its own (tests script the server this way).</summary>
public interface ITableLinkFactory
{
    /// <param name="owner">The screen: its node's end closes the link whatever way it ends.</param>
    ITableLink Create(Component owner, string serverRoot, string nameSpace);

    /// <summary>A link whose handshake carries <paramref name="auth"/> (a table whose server sends each player their own figures).</summary>
    ITableLink Create(Component owner, string serverRoot, string nameSpace, IReadOnlyDictionary<string, string>? auth) =>
        Create(owner, serverRoot, nameSpace);
}

/// <summary>The real link: the engine's socket connection, owned by the screen.</summary>
public sealed class SocketTableLink : ITableLink
{
    private readonly SocketConnection _connection;

    public SocketTableLink(Component owner, string serverRoot, string nameSpace, IReadOnlyDictionary<string, string>? auth = null)
    {
        ArgumentNullException.ThrowIfNull(owner);
        _connection = new SocketConnection(owner.World ?? World.Current, serverRoot, nameSpace, auth).OwnedBy(owner);
        _connection.OnConnected += () => Connected?.Invoke();
        _connection.OnDisconnected += reason => Disconnected?.Invoke(reason);
    }

    public event Action? Connected;
    public event Action<string>? Disconnected;

    public bool IsConnected => _connection.IsConnected;

    public string Namespace => _connection.Namespace;

    public void On(string evt, Action<string> handler) => _connection.On(evt, handler);

    public bool Emit(string evt, string argument) => _connection.Emit(evt, argument);

    public void Open() => _ = _connection.ConnectAsync();

    public void Close()
    {
        Connected = null;
        Disconnected = null;
        _connection.Close();
    }

    /// <summary>The factory of real links, used when the world names none.</summary>
    public static ITableLinkFactory Factory { get; } = new RealFactory();

    private sealed class RealFactory : ITableLinkFactory
    {
        public ITableLink Create(Component owner, string serverRoot, string nameSpace) => new SocketTableLink(owner, serverRoot, nameSpace);

        public ITableLink Create(Component owner, string serverRoot, string nameSpace, IReadOnlyDictionary<string, string>? auth) =>
            new SocketTableLink(owner, serverRoot, nameSpace, auth);
    }
}
