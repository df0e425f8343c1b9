using System.Net.NetworkInformation;
using System.Net.Sockets;
using Casino.Engine.Diagnostics;
using Casino.Engine.Time;

namespace Casino.Engine.Platform;

/// <summary>Whether the backend can be reached. Cheap to read every frame.</summary>
public interface IReachability
{
    /// <summary>The last known state; reads a cached value, never the network.</summary>
    bool IsReachable { get; }

    /// <summary>Called once a frame by the host: starts a new check when one is due.</summary>
    void Poll();
}

/// <summary>
/// Reachable = the OS reports a network AND a TCP connection to the backend's host and port
/// succeeds within <see cref="ProbeTimeout"/>. A check runs every <see cref="ProbeInterval"/>
/// off the main thread, never two at once. Until the first check answers the backend is taken
/// as reachable, so start-up does not report a loss that never happened.
/// </summary>
public sealed class DesktopReachability : IReachability, IDisposable
{
    public static readonly TimeSpan ProbeInterval = TimeSpan.FromSeconds(5);
    public static readonly TimeSpan ProbeTimeout = TimeSpan.FromSeconds(3);

    private readonly IClock _clock;
    private readonly Func<CancellationToken, Task<bool>> _probe;
    private readonly CancellationTokenSource _stop = new();
    private readonly string _target;
    private double _lastStart = double.NegativeInfinity;
    private Task? _inFlight;
    private volatile bool _reachable = true;
    private bool _disposed;

    /// <summary>Checks the host and port of a backend address (default port of its scheme).</summary>
    public DesktopReachability(Uri backend, IClock clock)
        : this(backend.Host, backend.IsDefaultPort ? (backend.Scheme == Uri.UriSchemeHttp ? 80 : 443) : backend.Port, clock)
    {
    }

    public DesktopReachability(string host, int port, IClock clock, Func<bool>? networkAvailable = null)
        : this(clock, ct => ProbeAsync(host, port, networkAvailable ?? NetworkInterface.GetIsNetworkAvailable, ct), host + ":" + port.ToString(System.Globalization.CultureInfo.InvariantCulture))
    {
    }

    /// <summary>With a check of one's own (tests): it answers true when the backend answered.</summary>
    internal DesktopReachability(IClock clock, Func<CancellationToken, Task<bool>> probe, string target = "backend")
    {
        _clock = clock;
        _probe = probe;
        _target = target;
    }

    public bool IsReachable => _reachable;

    /// <summary>The check now running, or the last one; for tests to await.</summary>
    internal Task? CurrentProbe => _inFlight;

    public void Poll()
    {
        if (_disposed) return;
        if (_inFlight is { IsCompleted: false }) return;
        var now = _clock.UnscaledTime;
        if (now - _lastStart < ProbeInterval.TotalSeconds) return;
        _lastStart = now;
        var token = _stop.Token;
        _inFlight = Task.Run(() => RunProbeAsync(token), token);
    }

    private async Task RunProbeAsync(CancellationToken token)
    {
        bool ok;
        try
        {
            ok = await _probe(token).ConfigureAwait(false);
        }
        catch (Exception)
        {
            ok = false; // a check that breaks counts as no answer
        }
        if (token.IsCancellationRequested) return;
        if (ok != _reachable)
            Log.Info(ok ? $"Backend {_target} reachable" : $"Backend {_target} unreachable");
        _reachable = ok;
    }

    private static async Task<bool> ProbeAsync(string host, int port, Func<bool> networkAvailable, CancellationToken stop)
    {
        if (!networkAvailable()) return false;
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(stop);
        timeout.CancelAfter(ProbeTimeout);
        using var client = new TcpClient();
        try
        {
            await client.ConnectAsync(host, port, timeout.Token).ConfigureAwait(false);
            return true;
        }
        catch (Exception e) when (e is SocketException or OperationCanceledException or IOException)
        {
            if (stop.IsCancellationRequested) throw;
            return false;
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _stop.Cancel();
        _stop.Dispose();
    }
}
