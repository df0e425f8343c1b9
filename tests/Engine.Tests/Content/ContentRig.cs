/*
 * Sets up the world that the content tests run in: a temp folder with a served content tree and a
 * cache, a local server over the first and an HttpClient for the services under test. The
 * constructor writes two groups with true manifests and a catalog, and tests then overwrite parts
 * through the Write methods before or between requests. Services made by NewService share the
 * client and the cache folder, which is how a restart is imitated. The Waiting helpers put a time
 * limit on awaited tasks so that a hang becomes a test failure.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Casino.Engine.Content;
using Casino.Engine.Diagnostics;

namespace Casino.Engine.Tests.Content;

/// <summary>
/// A built content folder served by <see cref="TestContentServer"/>, and a cache folder next to it,
/// both inside one temp folder so a test can see anything written outside the cache.
/// </summary>
internal sealed class ContentRig : IAsyncDisposable
{
    public const string Home = "Login-Home";
    public const string Table = "RedBlack";
    public const string Background = "Sprites/Background.png";
    public const string Click = "Audio/Click.wav";
    public const string Font = "Fonts/Deja Vu Sans.ttf";
    public const string Felt = "Sprites/Felt.png";

    private readonly List<HttpContentService> _services = [];

    public ContentRig()
    {
        // Must be set first, because ServedRoot and CacheRoot are derived from it. The Guid keeps
        // rigs that run in parallel apart. The cache folder is not created here.
        Folder = Path.Combine(Path.GetTempPath(), "content-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(ServedRoot);
        // Each file has its own seed, so mixing up two files shows as a content difference.
        Files = new Dictionary<string, Dictionary<string, byte[]>>
        {
            [Home] = new()
            {
                [Background] = Bytes(300_000, 1),
                [Click] = Bytes(40_000, 2),
                [Font] = Bytes(9_000, 3),
            },
            [Table] = new() { [Felt] = Bytes(120_000, 4) },
        };
        foreach (var (group, files) in Files)
            WriteGroup(group, files);
        // "Everything" lists Home twice, giving tests a key with a repeated group.
        WriteCatalog(
            groups: [Home, Table],
            keys: new()
            {
                [Home] = [Home],
                ["LoginRegister.scene"] = [Home],
                ["RedBlack.scene"] = [Table],
                ["Everything"] = [Home, Table, Home],
            });
        Server = new TestContentServer(ServedRoot);
        Http = new HttpClient { Timeout = TimeSpan.FromSeconds(20) };
    }

    public string Folder { get; }
    public string ServedRoot => Path.Combine(Folder, "served");
    public string CacheRoot => Path.Combine(Folder, "cache");
    public Dictionary<string, Dictionary<string, byte[]>> Files { get; }
    public TestContentServer Server { get; }
    public HttpClient Http { get; }

    /// <summary>
    /// Adds up the sizes in Files, so Home gives 300,000 + 40,000 + 9,000 = 349,000. A group passed
    /// twice counts twice, and an unknown one throws. Content written later through WriteGroup is
    /// not included, since that does not touch Files.
    /// </summary>
    public long SizeOf(params string[] groups) => groups.Sum(g => Files[g].Values.Sum(b => (long)b.Length));

    /// <summary>A service with its own memory, sharing the cache folder, as after a restart.</summary>
    public HttpContentService NewService(Uri? contentBase = null)
    {
        var service = new HttpContentService(Http, contentBase ?? Server.BaseAddress, CacheRoot);
        _services.Add(service);
        return service;
    }

    public string CachedPath(string group, string name) => Path.Combine([CacheRoot, group, .. name.Split('/')]);

    /// <summary>
    /// Writes the files and then a manifest with their real sizes and hashes. The catalog is left
    /// alone, so a new group also needs WriteCatalog before a key can lead to it.
    /// </summary>
    public void WriteGroup(string group, IReadOnlyDictionary<string, byte[]> files)
    {
        foreach (var (name, bytes) in files)
            Write(Path.Combine([group, .. name.Split('/')]), bytes);
        WriteManifest(group, files.Select(f => (f.Key, (long)f.Value.Length, Sha256(f.Value))));
    }

    /// <summary>
    /// Entries are written as given, without checking that such files exist or match, which lets a
    /// test publish a false or hostile manifest. An existing manifest is replaced.
    /// </summary>
    public void WriteManifest(string group, IEnumerable<(string Name, long Size, string Sha256)> entries)
    {
        // The serializer keeps property names as they are, so these lower-case names are the JSON
        // keys themselves.
        var manifest = new
        {
            group,
            files = entries.Select(e => new { name = e.Name, size = e.Size, sha256 = e.Sha256 }).ToArray(),
        };
        Write(Path.Combine(group, "manifest.json"), JsonSerializer.SerializeToUtf8Bytes(manifest));
    }

    public void WriteCatalog(string[] groups, Dictionary<string, string[]> keys)
        => Write("catalog.json", JsonSerializer.SerializeToUtf8Bytes(new { groups, keys }));

    public void Write(string relative, byte[] bytes)
    {
        var full = Path.Combine(ServedRoot, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllBytes(full, bytes);
    }

    /// <summary>Every file under the rig's folder that is neither served content nor inside the cache.</summary>
    public string[] FilesOutsideCache()
        => Directory.EnumerateFileSystemEntries(Folder, "*", SearchOption.AllDirectories)
            .Where(p => !p.StartsWith(ServedRoot, StringComparison.Ordinal) && !p.StartsWith(CacheRoot + Path.DirectorySeparatorChar, StringComparison.Ordinal) && p != CacheRoot)
            .ToArray();

    /// <summary>
    /// Paths are relative, use '/' and are sorted ordinally, so tests can compare them with
    /// literals on any platform. A cache folder that does not exist yet gives an empty array.
    /// </summary>
    public string[] CacheFiles()
        => Directory.Exists(CacheRoot)
            ? Directory.EnumerateFiles(CacheRoot, "*", SearchOption.AllDirectories)
                .Select(p => Path.GetRelativePath(CacheRoot, p).Replace('\\', '/')).Order(StringComparer.Ordinal).ToArray()
            : [];

    /// <summary>
    /// The same length and seed give the same bytes within a run, so a test can rebuild expected
    /// content instead of storing it.
    /// </summary>
    public static byte[] Bytes(int length, int seed)
    {
        var bytes = new byte[length];
        new Random(seed).NextBytes(bytes);
        return bytes;
    }

    public static string Sha256(byte[] bytes) => Convert.ToHexStringLower(SHA256.HashData(bytes));

    /// <summary>An address on 127.0.0.1 where nothing listens.</summary>
    public static Uri DeadAddress()
    {
        // Port 0 makes the system pick a free port. Once the probe has stopped, the number is
        // known but connections to it are refused.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return new Uri($"http://127.0.0.1:{port}/");
    }

    public async ValueTask DisposeAsync()
    {
        // The server goes first so that it takes no new requests while the folder is being
        // deleted. A file still in use makes the delete fail, and that is swallowed so cleanup
        // cannot fail a test that passed.
        await Server.DisposeAsync();
        Http.Dispose();
        try { Directory.Delete(Folder, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}

internal static class Waiting
{
    public static readonly TimeSpan Limit = TimeSpan.FromSeconds(20);

    /// <summary>
    /// Throws TimeoutException after Limit. The awaited task itself is not cancelled and may still
    /// be running.
    /// </summary>
    public static Task Within(this Task task) => task.WaitAsync(Limit);

    public static Task<T> Within<T>(this Task<T> task) => task.WaitAsync(Limit);

    public static string Utf8(byte[] bytes) => Encoding.UTF8.GetString(bytes);
}
