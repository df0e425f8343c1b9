/*
 * Builds a temporary folder tree, starts one sandbox on it and shares both with the test classes
 * of a collection. The tree mixes files that the catalog and manifest list with files they do not,
 * and repeats a marker text in places that should not be served. Tests reach the host through
 * Host, Http and At, compare replies with the byte arrays held here, and read the log from Logs.
 */
using System.Text;

namespace Casino.Sandbox.Tests;

/// <summary>
/// One running sandbox with a small content folder, one picture in each static folder, and
/// files with a secret marker just outside every served folder for the traversal tests.
/// </summary>
public sealed class SandboxFixture : IAsyncLifetime
{
    /// <summary>
    /// Its 17 ASCII characters are the size the manifest gives for ../secret.txt, so changing the
    /// text means changing that number.
    /// </summary>
    public const string Secret = "TOP-SECRET-MARKER";

    private readonly TempFolder _folder = new();
    private SandboxHost? _host;

    /// <summary>
    /// Throws until InitializeAsync has finished starting the host.
    /// </summary>
    public SandboxHost Host => _host ?? throw new InvalidOperationException("Not started.");
    internal CapturingLoggerProvider Logs { get; } = new();
    public HttpClient Http { get; } = new();

    /// <summary>
    /// This length and the one of Click are repeated as sizes in the manifest below and must change
    /// together with it.
    /// </summary>
    public byte[] Background { get; } = TestData.RandomBytes(70_000, 1);
    public byte[] Click { get; } = TestData.RandomBytes(1_234, 2);
    public byte[] Avatar { get; } = TestData.RandomBytes(500, 3);
    public byte[] CatalogJson { get; } = Encoding.UTF8.GetBytes(
        """{ "groups": ["Login-Home"], "keys": { "Login-Home": ["Login-Home"], "HomePage.scene": ["Login-Home"] } }""");

    public string DataRoot => Path.Combine(_folder.Path, "data-root");
    public string ContentRoot => Path.Combine(_folder.Path, "content-root");

    /// <summary>
    /// Writes the whole tree before starting the host, so the host does not meet a half-filled
    /// folder.
    /// </summary>
    public async Task InitializeAsync()
    {
        var secret = Encoding.ASCII.GetBytes(Secret);
        _folder.Write("secret.txt", secret);
        _folder.Write("data-root/secret.txt", secret);
        _folder.Write("data-root/data/secret.txt", secret);
        _folder.Write("data-root/uploads/secret.txt", secret);
        _folder.Write("data-root/data/post/Avatar.png", Avatar);
        _folder.Write("data-root/uploads/banner/Banner1.png", Avatar);
        _folder.Write("data-root/uploads/images/Welcome.png", Avatar);
        _folder.Write("content-root/catalog.json", CatalogJson);
        // Besides two real files, the manifest lists a name that climbs out of its folder and one
        // that ends in a slash.
        _folder.Write("content-root/Login-Home/manifest.json", Encoding.UTF8.GetBytes("""
            { "group": "Login-Home", "files": [
                { "name": "Sprites/Background.png", "size": 70000, "sha256": "" },
                { "name": "Audio/Big Click.wav", "size": 1234, "sha256": "" },
                { "name": "../secret.txt", "size": 17, "sha256": "" },
                { "name": "Sprites/", "size": 0, "sha256": "" } ] }
            """));
        _folder.Write("content-root/Login-Home/Sprites/Background.png", Background);
        _folder.Write("content-root/Login-Home/Audio/Big Click.wav", Click);
        // On disk but in no manifest or catalog: the builder's bookkeeping, a stray file, an old group.
        _folder.Write("content-root/build-stamp.json", Encoding.UTF8.GetBytes("""{"fonts":"/home/someone"}"""));
        _folder.Write("content-root/.build.lock", new byte[321]);
        _folder.Write("content-root/Login-Home/Sprites/Stray.png", Avatar);
        _folder.Write("content-root/Login-Home/secret.txt", secret);
        _folder.Write("content-root/Retired/manifest.json", Encoding.UTF8.GetBytes("""{ "group": "Retired", "files": [] }"""));

        _host = await SandboxHost.StartAsync(new SandboxOptions
        {
            ClientToken = TestData.Token,
            ContentRoot = ContentRoot,
            DataRoot = DataRoot,
            MapFaultEndpoint = true,
            ConsoleLogging = false,
            LoggerProvider = Logs,
        });
    }

    /// <summary>
    /// Uri resolves dot segments, so "a/../b" becomes "b" before anything is sent. A test that
    /// needs the dots on the wire has to write its request by hand.
    /// </summary>
    public Uri At(string relative) => new(Host.BaseAddress, relative);

    /// <summary>
    /// The host stops before its folder is deleted, as it works on files in there. It is null when
    /// start-up failed, and the folder is removed even then.
    /// </summary>
    public async Task DisposeAsync()
    {
        Http.Dispose();
        if (_host is not null)
            await _host.DisposeAsync();
        _folder.Dispose();
    }
}

/// <summary>
/// Test classes that name this collection share one fixture and do not run in parallel with each
/// other.
/// </summary>
[CollectionDefinition(Name)]
public sealed class SandboxCollection : ICollectionFixture<SandboxFixture>
{
    public const string Name = "Sandbox";
}
