using System.Runtime.CompilerServices;
using Casino.Engine.Core;

namespace Casino.Engine.Net;

/// <summary>Gives each open connection of a world its frame tick: due retries, hung attempts, the watchdog.</summary>
internal sealed class SocketPump : IFrameSystem
{
    private static readonly ConditionalWeakTable<World, SocketPump> Pumps = [];

    private readonly List<SocketConnection> _connections = [];
    private SocketConnection[] _snapshot = [];

    public static SocketPump For(World world) => Pumps.GetValue(world, static w =>
    {
        var pump = new SocketPump();
        w.AddSystem(pump, FramePhase.Early);
        return pump;
    });

    public int Count => _connections.Count;

    public void Add(SocketConnection connection)
    {
        if (_connections.Contains(connection)) return;
        _connections.Add(connection);
        _snapshot = [.. _connections];
    }

    public void Remove(SocketConnection connection)
    {
        if (_connections.Remove(connection)) _snapshot = [.. _connections];
    }

    public void Tick(World world)
    {
        // A tick may close a connection (a handler it raises): walk the list as it was.
        foreach (var connection in _snapshot) connection.Tick();
    }
}
