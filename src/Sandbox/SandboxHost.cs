using System.Globalization;
using System.Net;
using System.Text;
using Casino.Sandbox.Accounts;
using Casino.Sandbox.Api;
using Casino.Sandbox.Content;
using Casino.Sandbox.Files;
using Casino.Sandbox.Http;
using Casino.Sandbox.SocketIo;
using Casino.Sandbox.Store;
using Casino.Sandbox.Timed;
using Casino.Sandbox.Web;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Connections;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace Casino.Sandbox;

/// <summary>
/// The local backend on 127.0.0.1: API, picture folders, web pages and the content host, all on
/// one Kestrel server.
/// </summary>
public sealed class SandboxHost : IAsyncDisposable
{
    private readonly WebApplication _app;
    private readonly List<IDisposable> _providers;
    private readonly ContentFailureSwitch _contentFailure;
    private readonly TimedTables _timed;
    private int _stopped;
    private int _disposed;

    private SandboxHost(WebApplication app, List<IDisposable> providers, ContentFailureSwitch contentFailure, Uri root,
        SocketServer sockets, SandboxStore store, SandboxAccounts accounts, TimedTables timed)
    {
        _app = app;
        _timed = timed;
        Accounts = accounts;
        Sockets = sockets;
        Store = store;
        _providers = providers;
        _contentFailure = contentFailure;
        BaseAddress = root;
        SocketAddress = new Uri(root.GetLeftPart(UriPartial.Authority));
        ContentAddress = root;
    }

    /// <summary>Admin host root, ending with "/".</summary>
    public Uri BaseAddress { get; }

    /// <summary>
    /// Socket host root, without a trailing slash (the same server for now). Its
    /// <see cref="Uri.OriginalString"/> is the slash-free text; <see cref="Uri.ToString"/> adds one.
    /// </summary>
    public Uri SocketAddress { get; }

    /// <summary>Content host base, ending with "/"; the groups are under "content/".</summary>
    public Uri ContentAddress { get; }

    /// <summary>The Socket.IO server at "/socket.io/"; game engines add their namespaces with <see cref="SocketServer.Of"/>.</summary>
    public SocketServer Sockets { get; }

    /// <summary>Users, sessions and the wallet ledger.</summary>
    public SandboxStore Store { get; }

    /// <summary>The timed betting tables, each running its rounds on its namespace.</summary>
    internal TimedTables Timed => _timed;

    /// <summary>One-time codes, the sign-in throttle and the game switchboard.</summary>
    internal SandboxAccounts Accounts { get; }

    /// <summary>
    /// Test hook: null serves content normally; an HTTP status code (100-599) makes every
    /// "/content/..." request answer that status with an empty body, to drive client failure paths.
    /// </summary>
    public int? ContentFailure
    {
        get => _contentFailure.Status;
        set => _contentFailure.Status = value;
    }

    public static async Task<SandboxHost> StartAsync(SandboxOptions options, CancellationToken ct = default)
    {
        ArgumentNullException.ThrowIfNull(options);
        options.Validate();

        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions
        {
            Args = [],
            ApplicationName = typeof(SandboxHost).Assembly.GetName().Name,
            ContentRootPath = AppContext.BaseDirectory,
            EnvironmentName = Environments.Production,
        });
        // Settings come only through the options: an embedding program's own appsettings.json
        // in the same folder is not the sandbox's.
        builder.Configuration.Sources.Clear();
        ConfigureLogging(builder.Logging, options);
        builder.Services.Configure<HostOptions>(o => o.ShutdownTimeout = TimeSpan.FromSeconds(5));
        // The host would otherwise take Ctrl+C and SIGTERM for itself and stop under the program
        // that runs it; signals are that program's to handle.
        builder.Services.AddSingleton<IHostLifetime, OwnerLifetime>();
        var blockPools = new BlockPoolFactory();
        builder.Services.AddSingleton<IMemoryPoolFactory<byte>>(blockPools);
        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            kestrel.AddServerHeader = false;
            kestrel.Listen(IPAddress.Loopback, options.Port);
        });

        var app = builder.Build();
        var providers = new List<IDisposable> { blockPools };
        var contentFailure = new ContentFailureSwitch();
        SandboxStore? store = null;
        TimedTables? timed = null;
        try
        {
            PrivateFiles.Folder(options.DataRoot);
            var time = options.Time ?? TimeProvider.System;
            store = options.InMemoryStore
                ? SandboxStore.OpenInMemory(time)
                : SandboxStore.OpenFile(Path.Combine(options.DataRoot, SandboxStore.FileName), time);
            providers.Add(store);
            var sockets = new SocketServer(options.SocketIo, app.Services.GetRequiredService<ILoggerFactory>()) { Trimming = blockPools.Trim };
            if (options.SocketIo.MapEchoNamespace)
                EchoNamespace.Register(sockets);
            timed = new TimedTables(options.Timed, store, sockets, app.Services.GetRequiredService<ILoggerFactory>());

            app.UseMiddleware<ErrorEnvelopeMiddleware>();
            app.UseMiddleware<LoopbackGuardMiddleware>();
            app.UseMiddleware<CollapseSlashesMiddleware>();
            sockets.Use(app);
            if (ContentHost.Use(app, options.ContentRoot, contentFailure) is { } content)
                providers.Add(content);
            providers.AddRange(StaticFolders.Use(app, options.DataRoot));
            SandboxPictures.Ensure(options.DataRoot);
            var accounts = new SandboxAccounts(store, options, time);
            app.UseMiddleware<ClientTokenMiddleware>(Encoding.UTF8.GetBytes(options.ClientToken));
            app.UseRouting();

            PingEndpoints.Map(app);
            WalletEndpoints.Map(app, store);
            AccountEndpoints.Map(app, accounts, time);
            LobbyEndpoints.Map(app, accounts);
            TimedEndpoints.Map(app, timed, store);
            if (options.EnableTestHooks)
            {
                TestHookEndpoints.Map(app, store, accounts);
                TimedHookEndpoints.Map(app, timed);
            }
            if (options.MapFaultEndpoint)
                FaultEndpoints.Map(app);
            options.MapExtraEndpoints?.Invoke(app);
            WebPages.Map(app);
            NotFoundEndpoints.Map(app);

            await app.StartAsync(ct);
            var root = BoundRoot(app);
            timed.Start();
            return new SandboxHost(app, providers, contentFailure, root, sockets, store, accounts, timed);
        }
        catch
        {
            if (timed is not null)
                await timed.DisposeAsync();
            await app.DisposeAsync();
            foreach (var provider in providers)
                provider.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Stops listening and closes every connection. Requests still running may finish until
    /// <paramref name="ct"/> is cancelled (at most five seconds); then their connections are cut.
    /// </summary>
    public async Task StopAsync(CancellationToken ct = default)
    {
        if (Interlocked.Exchange(ref _stopped, 1) == 0)
        {
            // The rounds stop first: nothing is dealt or settled for connections about to close.
            await _timed.StopAsync();
            await _app.StopAsync(ct);
        }
    }

    public async ValueTask DisposeAsync()
    {
        if (Interlocked.Exchange(ref _disposed, 1) != 0)
            return;
        await StopAsync();
        await _timed.DisposeAsync();
        await _app.DisposeAsync();
        foreach (var provider in _providers)
            provider.Dispose();
    }

    private static void ConfigureLogging(ILoggingBuilder logging, SandboxOptions options)
    {
        logging.ClearProviders();
        logging.SetMinimumLevel(LogLevel.Warning);
        // Socket warnings and refusals are worth seeing; connections and events are debug lines,
        // which a busy server writes by the thousand. Payloads are never logged.
        logging.AddFilter(typeof(SocketServer).Namespace, LogLevel.Information);
        if (options.ConsoleLogging)
            logging.AddSimpleConsole(console => console.SingleLine = true);
        if (options.LoggerProvider is { } provider)
        {
            logging.AddProvider(provider);
            // The capturing destination also sees the socket layer's debug lines (one per event).
            logging.Services.Configure<LoggerFilterOptions>(filters => filters.Rules.Add(
                new LoggerFilterRule(provider.GetType().FullName, typeof(SocketServer).Namespace, LogLevel.Debug, null)));
        }
    }

    private static Uri BoundRoot(WebApplication app)
    {
        var addresses = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()?.Addresses;
        var bound = addresses?.FirstOrDefault()
            ?? throw new InvalidOperationException("The sandbox server reported no address.");
        var port = new Uri(bound).Port;
        return new Uri(string.Create(CultureInfo.InvariantCulture, $"http://127.0.0.1:{port}/"));
    }

    private sealed class OwnerLifetime : IHostLifetime
    {
        public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

        public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
    }
}
