using System.Globalization;
using Casino.Sandbox.SocketIo;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.Logging;

namespace Casino.Sandbox;

/// <summary>How a <see cref="SandboxHost"/> is started.</summary>
public sealed class SandboxOptions
{
    internal const string ClientTokenKey = "Sandbox:ClientToken";
    internal const string ContentRootKey = "Sandbox:ContentRoot";
    internal const string DataRootKey = "Sandbox:DataRoot";
    internal const string PortKey = "Sandbox:Port";
    internal const string EnableTestHooksKey = "Sandbox:EnableTestHooks";
    internal const string SocketIoSection = "Sandbox:SocketIo";

    private static readonly Lazy<IConfiguration> Defaults = new(LoadDefaults);

    /// <summary>Loopback port to listen on; 0 picks a free one.</summary>
    public int Port { get; set; }

    /// <summary>
    /// The client token every API post must carry in its <c>Token</c> header (128 hex digits).
    /// Defaults to the configured "Sandbox:ClientToken" (environment variable Sandbox__ClientToken
    /// overrides the packaged development value).
    /// </summary>
    public string ClientToken { get; set; } = Defaults.Value[ClientTokenKey] ?? "";

    /// <summary>Folder of built content groups served under "/content/"; null serves none.</summary>
    public string? ContentRoot { get; set; }

    /// <summary>Folder that holds the picture folders ("data/post", "uploads/banner", "uploads/images").</summary>
    public string DataRoot { get; set; } = DefaultDataRoot();

    /// <summary>
    /// Keeps users, sessions and the wallet ledger in a private in-memory database that goes
    /// with the host, instead of the file "sandbox.db" in <see cref="DataRoot"/>.
    /// </summary>
    public bool InMemoryStore { get; set; }

    /// <summary>
    /// Maps the test hooks ("/test/users"), which answer loopback callers only. Off unless asked
    /// for ("Sandbox:EnableTestHooks" = true).
    /// </summary>
    public bool EnableTestHooks { get; set; }

    /// <summary>Socket.IO timings and limits.</summary>
    public SocketServerOptions SocketIo { get; set; } = new();

    /// <summary>Registers an endpoint that always throws, to exercise the error envelope.</summary>
    internal bool MapFaultEndpoint { get; set; }

    /// <summary>Extra log destination (tests capture lines with it).</summary>
    internal ILoggerProvider? LoggerProvider { get; set; }

    internal bool ConsoleLogging { get; set; } = true;

    /// <summary>
    /// The packaged defaults (the sandbox's appsettings.json) overlaid with environment variables.
    /// </summary>
    public static IConfiguration DefaultConfiguration => Defaults.Value;

    /// <summary>
    /// Reads "Sandbox:Port", "Sandbox:ClientToken", "Sandbox:ContentRoot", "Sandbox:DataRoot" and
    /// "Sandbox:EnableTestHooks";
    /// anything missing keeps its default.
    /// </summary>
    public static SandboxOptions FromConfiguration(IConfiguration configuration)
    {
        ArgumentNullException.ThrowIfNull(configuration);
        var options = new SandboxOptions();
        if (configuration[PortKey] is { Length: > 0 } port)
            options.Port = int.Parse(port, NumberStyles.None, CultureInfo.InvariantCulture);
        if (configuration[ClientTokenKey] is { Length: > 0 } token)
            options.ClientToken = token;
        if (configuration[ContentRootKey] is { Length: > 0 } content)
            options.ContentRoot = content;
        if (configuration[DataRootKey] is { Length: > 0 } data)
            options.DataRoot = data;
        if (configuration[EnableTestHooksKey] is { Length: > 0 } hooks)
            options.EnableTestHooks = bool.Parse(hooks);
        options.SocketIo.Read(configuration.GetSection(SocketIoSection));
        return options;
    }

    internal void Validate()
    {
        if (Port is < 0 or > 65535)
            throw new ArgumentException("Sandbox port must be between 0 and 65535.", nameof(Port));
        if (ClientToken.Length != 128 || !ClientToken.All(Uri.IsHexDigit))
            throw new ArgumentException("Sandbox client token must be 128 hexadecimal digits.", nameof(ClientToken));
        if (string.IsNullOrWhiteSpace(DataRoot))
            throw new ArgumentException("Sandbox data root must be set.", nameof(DataRoot));
        ArgumentNullException.ThrowIfNull(SocketIo);
        SocketIo.Validate();
    }

    private static IConfiguration LoadDefaults()
    {
        using var stream = typeof(SandboxOptions).Assembly.GetManifestResourceStream("Casino.Sandbox.appsettings.json")
            ?? throw new InvalidOperationException("The sandbox's packaged settings are missing.");
        return new ConfigurationBuilder()
            .AddJsonStream(stream)
            .AddEnvironmentVariables()
            .Build();
    }

    private static string DefaultDataRoot()
    {
        var local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData,
            Environment.SpecialFolderOption.DoNotVerify);
        return string.IsNullOrEmpty(local)
            ? Path.Combine(Path.GetTempPath(), "casino-sandbox")
            : Path.Combine(local, "Casino", "Sandbox");
    }
}
