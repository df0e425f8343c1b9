using Casino.Engine.Core;

namespace Casino.Engine.Net;

/// <summary>
/// Closes the socket connections of a screen when the screen's node goes, whichever way it goes
/// (a scene switch, a destroyed node, a removed component). Added by <see cref="SocketConnection.OwnedBy"/>.
/// </summary>
public sealed class SocketOwner : Component
{
    private readonly List<SocketConnection> _connections = [];

    public IReadOnlyList<SocketConnection> Connections => _connections;

    /// <summary>Takes a connection to close with this node; one already owned elsewhere moves here.</summary>
    public void Own(SocketConnection connection)
    {
        ArgumentNullException.ThrowIfNull(connection);
        if (IsDestroyed)
        {
            connection.Close();
            return;
        }
        if (connection.IsClosed || _connections.Contains(connection)) return;
        _connections.Add(connection);
        connection.SetOwner(this);
    }

    internal void Forget(SocketConnection connection) => _connections.Remove(connection);

    protected internal override void OnDestroy()
    {
        var owned = _connections.ToArray();
        _connections.Clear();
        foreach (var connection in owned) connection.Close();
    }
}
