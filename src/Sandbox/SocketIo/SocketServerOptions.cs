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

    /// <summary>
    /// Overrides from settings: PingIntervalMs, PingTimeoutMs, ConnectTimeoutMs, MaxPayload,
    /// MaxConnections and MaxBytesInFlight under the given section ("Sandbox:SocketIo").
    /// </summary>
    internal void Read(IConfiguration section)
    {
        static long? Number(IConfiguration section, string key)
        {
            if (section[key] is not { Length: > 0 } text)
                return null;
            if (!long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var value))
                throw new ArgumentException($"Socket setting {key} must be a whole number, not \"{text}\".", key);
            return value;
        }
        static int Int(long value, string key) => value <= int.MaxValue ? (int)value
            : throw new ArgumentException($"Socket setting {key} is too large.", key);
        if (Number(section, "PingIntervalMs") is { } interval)
            PingInterval = TimeSpan.FromMilliseconds(interval);
        if (Number(section, "PingTimeoutMs") is { } timeout)
            PingTimeout = TimeSpan.FromMilliseconds(timeout);
        if (Number(section, "ConnectTimeoutMs") is { } connect)
            ConnectTimeout = TimeSpan.FromMilliseconds(connect);
        if (Number(section, nameof(MaxPayload)) is { } payload)
            MaxPayload = Int(payload, nameof(MaxPayload));
        if (Number(section, nameof(MaxConnections)) is { } connections)
            MaxConnections = Int(connections, nameof(MaxConnections));
        if (Number(section, nameof(MaxBytesInFlight)) is { } bytes)
            MaxBytesInFlight = bytes;
    }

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
