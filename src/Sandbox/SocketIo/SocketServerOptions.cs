using System.Globalization;
using Microsoft.Extensions.Configuration;

namespace Casino.Sandbox.SocketIo;

/// <summary>Timings and limits of the Socket.IO server, announced to every client in the open packet.</summary>
public sealed class SocketServerOptions
{
    /// <summary>Time between two server pings.</summary>
    public TimeSpan PingInterval { get; set; } = TimeSpan.FromSeconds(25);

    /// <summary>How long the client has to answer a ping before the connection is closed.</summary>
    public TimeSpan PingTimeout { get; set; } = TimeSpan.FromSeconds(20);

    /// <summary>How long a new connection may go without joining a namespace before it is closed.</summary>
    public TimeSpan ConnectTimeout { get; set; } = TimeSpan.FromSeconds(45);

    /// <summary>Largest message accepted, in bytes; a larger one closes the connection.</summary>
    public int MaxPayload { get; set; } = 1_000_000;

    /// <summary>Websocket connections open at once; an upgrade beyond them is answered 503.</summary>
    public int MaxConnections { get; set; } = 10_000;

    /// <summary>
    /// Bytes of client messages read but not yet handled, over all connections. Beyond it the
    /// server stops reading until handlers catch up; a reader kept waiting for a ping time-out
    /// closes its connection with 1013 (try again later).
    /// </summary>
    public long MaxBytesInFlight { get; set; } = 64L * 1024 * 1024;

    /// <summary>Registers the "/echo" namespace that tests talk to.</summary>
    internal bool MapEchoNamespace { get; set; }

    internal void Validate()
    {
        static void Positive(TimeSpan value, string name)
        {
            if (value <= TimeSpan.Zero || value.TotalMilliseconds > int.MaxValue)
                throw new ArgumentException($"Socket {name} must be positive and below 24 days.", name);
        }
        Positive(PingInterval, nameof(PingInterval));
        Positive(PingTimeout, nameof(PingTimeout));
        Positive(ConnectTimeout, nameof(ConnectTimeout));
        if (MaxPayload < 1024)
            throw new ArgumentException("Socket MaxPayload must be at least 1024 bytes.", nameof(MaxPayload));
        if (MaxPayload > 64 * 1024 * 1024)
            throw new ArgumentException("Socket MaxPayload must be at most 64 MB.", nameof(MaxPayload));
        if (MaxConnections < 1)
            throw new ArgumentException("Socket MaxConnections must be at least 1.", nameof(MaxConnections));
        if (MaxBytesInFlight < MaxPayload)
            throw new ArgumentException("Socket MaxBytesInFlight must be at least MaxPayload.", nameof(MaxBytesInFlight));
    }
}
