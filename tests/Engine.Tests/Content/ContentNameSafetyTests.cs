/*
 * Checks that names in downloaded metadata cannot steer a write outside the cache folder. xUnit
 * builds a new instance for each test case, so each case gets its own ContentRig with a fresh
 * server and cache. A test overwrites the served manifest or catalog (or the cached manifest),
 * creates a service afterwards, and then compares the error text, the log, the paths the server
 * saw and the files on disk. The last test covers the opposite side: odd but legal names must
 * still download intact.
 */
using Casino.Engine.Content;
using Casino.Engine.Diagnostics;

namespace Casino.Engine.Tests.Content;

/// <summary>Names in a catalog or manifest never decide where outside the cache a file goes.</summary>
public sealed class ContentNameSafetyTests : IAsyncLifetime
{
    private readonly ContentRig _rig = new();

    public Task InitializeAsync() => Task.CompletedTask;

    public async Task DisposeAsync() => await _rig.DisposeAsync();

    /// <summary>
    /// Pairs each bad name with a fragment that the error must contain, so a refusal for some other
    /// reason fails the case. "manifest.json" is a plain name, but it would land on the group's own
    /// cached manifest.
    /// </summary>
    public static TheoryData<string, string> HostileFileNames => new()
    {
        { "../x", "'..'" },
        { "../../outside.txt", "'..'" },
        { "Sprites/../../x", "'..'" },
        { "/etc/passwd", "absolute" },
        { "a\\b", "backslash" },
        { "..\\..\\x", "backslash" },
        { "C:x", "drive letter" },
        { "C:/Windows/x", "drive letter" },
        { "a\0b", "NUL" },
        { "", "empty" },
        { "Sprites//a.png", "empty path segment" },
        { "Sprites/", "empty path segment" },
        { "./a.png", "'.'" },
        { "manifest.json", "manifest" },
    };

    [Theory]
    [MemberData(nameof(HostileFileNames))]
    public async Task A_hostile_manifest_entry_refuses_the_group_and_writes_nothing(string name, string reason)
    {
        using var log = new LogCapture();
        var payload = ContentRig.Bytes(10, 9);
        // Size and hash are well formed for the payload, so the name is the only thing left to
        // object to.
        _rig.WriteManifest(ContentRig.Home, [(name, payload.Length, ContentRig.Sha256(payload))]);
        var service = _rig.NewService();
        var shown = ShownAs(name);

        var error = await Assert.ThrowsAsync<ContentException>(() => service.GetDownloadSizeAsync(ContentRig.Home).Within());
        // A download does not throw on refusal: Completion ends normally and the outcome is read
        // from Succeeded and Error.
        var download = service.Download(ContentRig.Home);
        await download.Completion.Within();

        Assert.Contains($"'{shown}'", error.Message, StringComparison.Ordinal);
        Assert.Contains(reason, error.Message, StringComparison.Ordinal);
        Assert.False(download.Succeeded);
        Assert.Contains($"'{shown}'", download.Error, StringComparison.Ordinal);
        Assert.True(log.Has(LogLevel.Warning, $"'{shown}'"));
        AssertNothingWrittenFor(ContentRig.Home);
        // Only metadata was requested, so the refusal came before any file was fetched. Ordinal
        // order puts 'L' (0x4C) before 'c' (0x63), hence the manifest first.
        Assert.Equal([ContentRig.Home + "/manifest.json", "catalog.json"],
            _rig.Server.Requests.Keys.Order(StringComparer.Ordinal));
    }

    public static TheoryData<string> HostileGroupNames => new()
    {
        "..", "../evil", "/abs", "a/b", "a\\b", "C:", "C:evil", "a\0b", "", ".hidden", "catalog.json",
    };

    [Theory]
    [MemberData(nameof(HostileGroupNames))]
    public async Task A_hostile_group_name_in_the_catalog_refuses_the_catalog(string group)
    {
        using var log = new LogCapture();
        // The good group is listed beside the bad one under its own key, which shows that one bad
        // name rejects the whole catalog: downloading Home fails too.
        _rig.WriteCatalog([ContentRig.Home, group], new() { ["Evil.scene"] = [group], [ContentRig.Home] = [ContentRig.Home] });
        var service = _rig.NewService();

        var error = await Assert.ThrowsAsync<ContentException>(() => service.GetDownloadSizeAsync("Evil.scene").Within());
        var download = service.Download(ContentRig.Home);
        await download.Completion.Within();

        Assert.Contains($"'{ShownAs(group)}'", error.Message, StringComparison.Ordinal);
        Assert.False(download.Succeeded);
        Assert.True(log.Has(LogLevel.Warning, $"'{ShownAs(group)}'"));
        Assert.Empty(_rig.FilesOutsideCache());
        // A refused catalog is not stored either, whereas a bad manifest leaves the valid
        // catalog.json in the cache.
        Assert.Empty(_rig.CacheFiles());
        Assert.Equal(["catalog.json"], _rig.Server.Requests.Keys);
    }

    [Fact]
    public async Task A_hostile_cached_manifest_is_ignored_offline()
    {
        var service = _rig.NewService();
        // A real download fills the cache first, so the manifest replaced below is the only thing
        // wrong with it.
        await service.Download(ContentRig.Home).Completion.Within();
        var hostile = $$"""{ "group": "Login-Home", "files": [ { "name": "../../outside.txt", "size": 1, "sha256": "{{new string('0', 64)}}" } ] }""";
        await File.WriteAllTextAsync(Path.Combine(_rig.CacheRoot, ContentRig.Home, "manifest.json"), hostile);

        // With nothing listening at the address, the new service has only the cache folder to
        // answer from.
        var restarted = _rig.NewService(ContentRig.DeadAddress());

        Assert.False(restarted.IsCached(ContentRig.Home));
        Assert.Null(restarted.GetFilePath(ContentRig.Home, "../../outside.txt"));
        Assert.Null(restarted.GetFilePath(ContentRig.Home, ContentRig.Click));
    }

    [Fact]
    public async Task Names_with_spaces_and_unusual_characters_are_escaped_on_the_wire()
    {
        // In a URL '#' and '?' end the path and '%' starts an escape, so these names arrive whole
        // only if they are escaped.
        var files = new Dictionary<string, byte[]>
        {
            ["Sprites/Big Win #1.png"] = ContentRig.Bytes(100, 5),
            ["Audio/100% chips?.wav"] = ContentRig.Bytes(100, 6),
        };
        _rig.WriteGroup(ContentRig.Home, files);
        var service = _rig.NewService();

        var download = service.Download(ContentRig.Home);
        await download.Completion.Within();

        Assert.True(download.Succeeded, download.Error);
        foreach (var (name, bytes) in files)
        {
            Assert.Equal(bytes, service.ReadFile(ContentRig.Home, name));
            // The server counts under the decoded path, so a count of 1 shows both that the exact
            // name arrived and that it was fetched once.
            Assert.Equal(1, _rig.Server.RequestsFor($"{ContentRig.Home}/{name}"));
        }
    }

    private void AssertNothingWrittenFor(string group)
    {
        Assert.Empty(_rig.FilesOutsideCache());
        Assert.Equal(["catalog.json"], _rig.CacheFiles());
        Assert.False(File.Exists(Path.Combine(_rig.CacheRoot, group, "manifest.json")));
        // FilesOutsideCache sees only the rig's temp folder, so a path at the file system root
        // needs its own check.
        Assert.False(File.Exists("/x"));
    }

    private static string ShownAs(string name)
        => string.Concat(name.Select(c => char.IsControl(c) ? $"\\u{(int)c:x4}" : c.ToString()));
}
