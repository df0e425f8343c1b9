using System.Security.Cryptography;
using Casino.ContentBuilder;
using Casino.Engine.Diagnostics;
using Casino.Engine.Platform;
using Casino.Sandbox;

namespace Casino.Desktop;

/// <summary>
/// With no backend configured the program plays against the sandbox: it builds any missing content
/// and starts the sandbox in-process on a free loopback port, with a client token made for this run.
/// </summary>
internal sealed class EmbeddedBackend : IAsyncDisposable
{
    private readonly SandboxHost _host;

    private EmbeddedBackend(SandboxHost host, AppSettings settings)
    {
        _host = host;
        Settings = settings;
    }

    /// <summary>The settings with the backend, socket and content addresses pointed at the sandbox.</summary>
    public AppSettings Settings { get; }

    public static async Task<EmbeddedBackend> StartAsync(AppSettings settings, string contentRoot, string fontsDir, Action<SandboxOptions>? adjust = null)
    {
        var started = DateTime.UtcNow;
        var result = ContentBuild.BuildAll(contentRoot, fontsDir);
        Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"Content ready in {(DateTime.UtcNow - started).TotalMilliseconds:F0} ms ({result})"));

        string token = settings.Backend.ClientToken.Length > 0
            ? settings.Backend.ClientToken
            : Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(64));
        LogRedactor.AddSecret(token);

        var options = new SandboxOptions
        {
            Port = 0,
            ClientToken = token,
            ContentRoot = contentRoot,
            DataRoot = Path.Combine(UserFolders.DataFolder, "sandbox"),
        };
        adjust?.Invoke(options);
        var host = await SandboxHost.StartAsync(options);
        Log.Info("Sandbox backend at " + host.BaseAddress);
        var pointed = settings with
        {
            Backend = settings.Backend with
            {
                BaseUrl = host.BaseAddress.ToString(),
                SocketUrl = host.SocketAddress.OriginalString,
                ClientToken = token,
            },
            Content = settings.Content with { BaseUrl = host.ContentAddress.ToString() },
        };
        return new EmbeddedBackend(host, pointed);
    }

    public ValueTask DisposeAsync() => _host.DisposeAsync();
}
