using System.Globalization;
using System.Net;
using System.Net.Sockets;
using Casino.Engine.Content;

namespace Casino.Game.Tests.Support;

/// <summary>A real content service pointed at a loopback port nobody listens on: every download fails.</summary>
public sealed class Nowhere : IDisposable
{
    private readonly HttpClient _http = new();

    public Nowhere()
    {
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        Service = new HttpContentService(_http, new Uri(string.Create(CultureInfo.InvariantCulture, $"http://127.0.0.1:{port}/")), Cache);
    }

    public string Cache { get; } = Path.Combine(Path.GetTempPath(), "casino-nowhere-" + Guid.NewGuid().ToString("N"));

    public HttpContentService Service { get; }

    /// <summary>Files the failed downloads left in the cache (there should be none).</summary>
    public IEnumerable<string> CachedFiles =>
        Directory.Exists(Cache) ? Directory.EnumerateFiles(Cache, "*", SearchOption.AllDirectories) : [];

    public void Dispose()
    {
        _http.Dispose();
        if (Directory.Exists(Cache)) Directory.Delete(Cache, recursive: true);
    }
}
