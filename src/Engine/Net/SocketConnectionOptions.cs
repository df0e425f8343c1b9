namespace Casino.Engine.Net;

/// <summary>How a <see cref="SocketConnection"/> connects, retries and watches its link.</summary>
public sealed record SocketConnectionOptions
{
    public static readonly SocketConnectionOptions Default = new();

    /// <summary>Delay before the first retry; doubled (<see cref="BackoffFactor"/>) per failed attempt.</summary>
    public TimeSpan BackoffInitial { get; init; } = TimeSpan.FromSeconds(1);
    public double BackoffFactor { get; init; } = 2;
    public TimeSpan BackoffMax { get; init; } = TimeSpan.FromSeconds(5);

    /// <summary>Each delay is spread by up to this fraction of itself, either way.</summary>
    public double BackoffJitter { get; init; } = 0.5;

    /// <summary>Treat the link as dead when the server has not pinged for its ping interval plus its ping time-out.</summary>
    public bool Watchdog { get; init; } = true;

    /// <summary>Used by the watchdog until the server's open packet says otherwise.</summary>
    public TimeSpan PingInterval { get; init; } = TimeSpan.FromSeconds(25);
    public TimeSpan PingTimeout { get; init; } = TimeSpan.FromSeconds(20);

    /// <summary>An attempt that has not joined the namespace by then is abandoned and retried.</summary>
    public TimeSpan ConnectTimeout { get; init; } = TimeSpan.FromSeconds(10);

    /// <summary>The Engine.IO path on the server.</summary>
    public string Path { get; init; } = "/socket.io";

    /// <summary>
    /// Wall time for the watchdog and the connect time-out. Server pings keep wall time, so these
    /// must not follow a host clock that a test runs faster than real time; the backoff delays do.
    /// </summary>
    public TimeProvider WallClock { get; init; } = TimeProvider.System;
}
