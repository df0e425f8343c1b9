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
    }
}
