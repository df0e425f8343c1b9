/*
 * Checks downloading content groups from a test host into a disk cache, and what the service
 * reports about that cache. Each test takes a fresh rig, which holds the served files, the host
 * and the cache folder, and asks it for one or more services; a second service over the same rig
 * stands for a restarted program. The usual path is a size query, a download, a wait for its
 * completion, then checks of the cache folder and of the host's request counts. Holding a file on
 * the host freezes a download midway, so progress and release can be observed at a known point.
 */
using Casino.Engine.Content;

namespace Casino.Engine.Tests.Content;

public sealed class ContentDownloadTests : IAsyncLifetime
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so no cache or request count
    /// carries over from one case to the next.
    /// </summary>
    private readonly ContentRig _rig = new();

    public Task InitializeAsync() => Task.CompletedTask;

    public async Task DisposeAsync() => await _rig.DisposeAsync();

    [Theory]
    [InlineData("Login-Home", new[] { ContentRig.Home })]
    [InlineData("LoginRegister.scene", new[] { ContentRig.Home })]
    [InlineData("RedBlack.scene", new[] { ContentRig.Table })]
    [InlineData("Everything", new[] { ContentRig.Home, ContentRig.Table })]
    public async Task Size_of_nothing_cached_is_every_file_of_every_group_once(string key, string[] groups)
    {
        var service = _rig.NewService();

        // The size counts the files of the groups behind the key, and asking for it downloads none
        // of them: the key is still not cached afterwards.
        Assert.Equal(_rig.SizeOf(groups), await service.GetDownloadSizeAsync(key).Within());
        Assert.False(service.IsCached(key));
    }

    [Fact]
    public async Task A_group_is_a_key_of_itself_even_when_the_catalog_does_not_list_it_as_one()
    {
        // "RedBlack" is only in "groups"; the key map names it through "RedBlack.scene".
        var service = _rig.NewService();

        Assert.Equal(_rig.SizeOf(ContentRig.Table), await service.GetDownloadSizeAsync(ContentRig.Table).Within());
    }

    [Fact]
    public async Task Progress_rises_monotonically_from_0_to_1_by_bytes()
    {
        var service = _rig.NewService();
        // The hold must be in place before the download starts, or the file could pass through
        // whole. The arithmetic below implies a file of 300,000 bytes: 100,000 are let through and
        // 200,000 are held back.
        var gate = _rig.Server.Hold($"{ContentRig.Home}/{ContentRig.Background}", afterBytes: 100_000);

        var download = service.Download(ContentRig.Home);
        var samples = new List<float> { download.Progress };
        // A value below zero means the held point has not been sampled yet, so the sample is taken
        // once; if the hold is never reached, the comparison after the loop fails.
        var heldSample = -1f;
        while (!download.IsDone)
        {
            samples.Add(download.Progress);
            if (gate.Reached.IsCompleted && heldSample < 0)
            {
                // Wait until everything but the held file's remainder has arrived.
                var expected = (float)(_rig.SizeOf(ContentRig.Home) - 200_000) / _rig.SizeOf(ContentRig.Home);
                // The deadline keeps a stalled download from hanging the test; the wrong sample
                // then fails the assertion instead.
                var deadline = DateTime.UtcNow + Waiting.Limit;
                // The small tolerance absorbs float rounding, as both sides are quotients of large
                // byte counts.
                while (download.Progress < expected - 1e-6f && !download.IsDone && DateTime.UtcNow < deadline)
                    await Task.Delay(1);
                heldSample = download.Progress;
                samples.Add(heldSample);
                // The download cannot finish while the gate is closed, so it is opened only after
                // the sample is stored.
                gate.Open();
            }
            await Task.Delay(1);
        }
        await download.Completion.Within();
        samples.Add(download.Progress);

        Assert.True(download.Succeeded, download.Error);
        Assert.Null(download.Error);
        Assert.Equal(0f, samples[0]);
        Assert.Equal(1f, samples[^1]);
        // With the other files complete, progress is the group's size less 200,000, divided by
        // that size. This shows that bytes are counted as they arrive, and not just once a file is
        // complete.
        Assert.Equal((float)(_rig.SizeOf(ContentRig.Home) - 200_000) / _rig.SizeOf(ContentRig.Home), heldSample, 4);
        for (var i = 1; i < samples.Count; i++)
            Assert.True(samples[i] >= samples[i - 1], $"progress fell from {samples[i - 1]} to {samples[i]}");
    }

    [Fact]
    public async Task Downloaded_files_are_stored_under_their_names_and_readable()
    {
        var service = _rig.NewService();

        var download = service.Download("Everything");
        await download.Completion.Within();

        Assert.True(download.Succeeded, download.Error);
        Assert.True(service.IsCached("Everything"));
        // A complete cache leaves nothing to fetch, so the size is now the remaining download and
        // not the size of the content.
        Assert.Equal(0, await service.GetDownloadSizeAsync("Everything").Within());
        foreach (var (group, files) in _rig.Files)
        {
            foreach (var (name, bytes) in files)
            {
                Assert.Equal(_rig.CachedPath(group, name), service.GetFilePath(group, name));
                Assert.Equal(bytes, await File.ReadAllBytesAsync(_rig.CachedPath(group, name)));
                Assert.Equal(bytes, service.ReadFile(group, name));
            }
        }
        // The whole listing is compared, so a leftover temporary file would fail it too. The order
        // is ordinal: capitals sort before small letters, which puts catalog.json last. The
        // catalog and the manifests are cached beside the content.
        Assert.Equal(
            new[] { "Login-Home/Audio/Click.wav", "Login-Home/Fonts/Deja Vu Sans.ttf", "Login-Home/Sprites/Background.png",
                "Login-Home/manifest.json", "RedBlack/Sprites/Felt.png", "RedBlack/manifest.json", "catalog.json" },
            _rig.CacheFiles());
        Assert.Equal(1, _rig.Server.RequestsFor($"{ContentRig.Home}/{ContentRig.Font}"));
    }

    [Fact]
    public async Task Cached_content_counts_0_and_is_not_fetched_again_after_a_restart()
    {
        var first = _rig.NewService();
        await first.Download(ContentRig.Home).Completion.Within();

        var restarted = _rig.NewService();
        // The cache alone answers before the host is asked anything.
        Assert.True(restarted.IsCached(ContentRig.Home));
        Assert.True(restarted.IsCached("LoginRegister.scene"));
        // "Everything" also needs the RedBlack group, which was not downloaded; a key is cached
        // only when all its groups are.
        Assert.False(restarted.IsCached("Everything"));
        Assert.NotNull(restarted.GetFilePath(ContentRig.Home, ContentRig.Click));

        Assert.Equal(0, await restarted.GetDownloadSizeAsync(ContentRig.Home).Within());
        var again = restarted.Download(ContentRig.Home);
        await again.Completion.Within();

        Assert.True(again.Succeeded, again.Error);
        Assert.Equal(1f, again.Progress);
        // The host counts requests from both services, so one request per file means the second
        // download fetched nothing.
        foreach (var name in _rig.Files[ContentRig.Home].Keys)
            Assert.Equal(1, _rig.Server.RequestsFor($"{ContentRig.Home}/{name}"));
    }

    [Fact]
    public async Task Catalog_and_manifests_are_fetched_once_per_service()
    {
        var service = _rig.NewService();

        for (var i = 0; i < 3; i++)
            await service.GetDownloadSizeAsync("Everything").Within();
        await service.Download("Everything").Completion.Within();
        await service.GetDownloadSizeAsync("RedBlack.scene").Within();

        // Three size queries, a download and a query by another key share one copy of each index,
        // so every count stays at 1.
        Assert.Equal(1, _rig.Server.RequestsFor("catalog.json"));
        Assert.Equal(1, _rig.Server.RequestsFor($"{ContentRig.Home}/manifest.json"));
        Assert.Equal(1, _rig.Server.RequestsFor($"{ContentRig.Table}/manifest.json"));
    }

    /// <summary>
    /// The flag tells whether the lookup is made by the service that downloaded the file or by a
    /// new one on the same cache. Both matter: a running service must notice a change to a file it
    /// has already stored, and a restarted one must not take a file's presence as proof.
    /// </summary>
    public static TheoryData<string, bool> Damages => new()
    {
        { "flip", false }, { "flip", true },
        { "truncate", false }, { "truncate", true },
        { "extend", false }, { "extend", true },
        { "empty", false },
        { "delete", true },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public async Task A_damaged_cached_file_counts_as_missing_and_is_downloaded_again(string damage, bool sameService)
    {
        var first = _rig.NewService();
        await first.Download(ContentRig.Home).Completion.Within();
        var path = _rig.CachedPath(ContentRig.Home, ContentRig.Background);
        var original = _rig.Files[ContentRig.Home][ContentRig.Background];
        var written = File.GetLastWriteTimeUtc(path);
        switch (damage)
        {
            case "flip":
                var flipped = (byte[])original.Clone();
                // One flipped bit keeps the length, so a size check alone would miss it.
                flipped[12_345] ^= 1;
                await File.WriteAllBytesAsync(path, flipped);
                break;
            case "truncate":
                await File.WriteAllBytesAsync(path, original[..^1]);
                break;
            case "extend":
                await File.WriteAllBytesAsync(path, [.. original, 0]);
                break;
            case "empty":
                await File.WriteAllBytesAsync(path, []);
                break;
            case "delete":
                File.Delete(path);
                break;
        }
        // Moves the time clearly past the first write, so the change shows even if both writes
        // fall within one tick of the file system's clock. A deleted file has no time to set.
        if (File.Exists(path))
            File.SetLastWriteTimeUtc(path, written.AddSeconds(5));
        var service = sameService ? first : _rig.NewService();

        // Only the damaged file is missing, and it counts at its full length, even when just one
        // byte was cut off.
        Assert.Equal(original.Length, await service.GetDownloadSizeAsync(ContentRig.Home).Within());
        Assert.False(service.IsCached(ContentRig.Home));
        Assert.Null(service.GetFilePath(ContentRig.Home, ContentRig.Background));
        Assert.Null(service.ReadFile(ContentRig.Home, ContentRig.Background));
        // Damage to one file does not hide its intact neighbours, although the group as a whole is
        // no longer cached.
        Assert.NotNull(service.GetFilePath(ContentRig.Home, ContentRig.Click));

        var repair = service.Download(ContentRig.Home);
        await repair.Completion.Within();

        Assert.True(repair.Succeeded, repair.Error);
        Assert.Equal(original, await File.ReadAllBytesAsync(path));
        // Two requests for the damaged file and one for the intact one show that a repair fetches
        // only what is missing.
        Assert.Equal(2, _rig.Server.RequestsFor($"{ContentRig.Home}/{ContentRig.Background}"));
        Assert.Equal(1, _rig.Server.RequestsFor($"{ContentRig.Home}/{ContentRig.Click}"));
        Assert.True(service.IsCached(ContentRig.Home));
    }

    [Fact]
    public async Task A_file_changed_behind_the_services_back_keeping_size_and_time_is_still_caught_by_ReadFile()
    {
        var service = _rig.NewService();
        await service.Download(ContentRig.Home).Completion.Within();
        var path = _rig.CachedPath(ContentRig.Home, ContentRig.Click);
        var written = File.GetLastWriteTimeUtc(path);
        var damaged = (byte[])_rig.Files[ContentRig.Home][ContentRig.Click].Clone();
        damaged[0] ^= 0xFF;
        await File.WriteAllBytesAsync(path, damaged);
        // Restoring the time, with the size unchanged, leaves the content as the only trace of the
        // damage. ReadFile must therefore check the bytes it reads.
        File.SetLastWriteTimeUtc(path, written);

        Assert.Null(service.ReadFile(ContentRig.Home, ContentRig.Click));
    }

    [Fact]
    public async Task Release_stops_a_running_download_and_leaves_no_partial_file()
    {
        var service = _rig.NewService();
        // Stops the transfer partway through the file, so the release is sure to hit a running
        // download.
        var gate = _rig.Server.Hold($"{ContentRig.Home}/{ContentRig.Background}", afterBytes: 50_000);

        var download = service.Download(ContentRig.Home);
        await gate.Reached.Within();
        download.Release();
        // The second call checks that releasing again does no harm.
        download.Release();
        await download.Completion.Within();
        // Opened only after completion, which shows that a released download ends without waiting
        // for the rest of the file.
        gate.Open();

        Assert.True(download.IsDone);
        Assert.False(download.Succeeded);
        Assert.Contains("released", download.Error, StringComparison.OrdinalIgnoreCase);
        Assert.False(File.Exists(_rig.CachedPath(ContentRig.Home, ContentRig.Background)));
        Assert.DoesNotContain(_rig.CacheFiles(), f => f.EndsWith(".part", StringComparison.Ordinal));
        // The held file is still missing; the others may or may not have landed before the release.
        long missing = await service.GetDownloadSizeAsync(ContentRig.Home).Within();
        // The lower bound is the held file's full length: the 50,000 bytes that did arrive earn no
        // credit. The upper bound applies when no other file was stored either.
        Assert.InRange(missing, _rig.Files[ContentRig.Home][ContentRig.Background].Length,
            _rig.SizeOf(ContentRig.Home));
    }

    [Fact]
    public async Task Release_after_success_changes_nothing()
    {
        var service = _rig.NewService();
        var download = service.Download(ContentRig.Table);
        await download.Completion.Within();

        // The outcome is already settled, so a late release must neither turn it into a failure
        // nor remove cached files.
        download.Release();

        Assert.True(download.Succeeded);
        Assert.Equal(1f, download.Progress);
        Assert.NotNull(service.GetFilePath(ContentRig.Table, ContentRig.Felt));
    }

    [Fact]
    public async Task Two_downloads_of_overlapping_keys_both_succeed()
    {
        var service = _rig.NewService();

        // Both start before either is awaited, so they can want the same Login-Home files at once.
        // Neither may fail over the other's temporary or finished files.
        var one = service.Download("Everything");
        var two = service.Download("LoginRegister.scene");
        await Task.WhenAll(one.Completion, two.Completion).Within();

        Assert.True(one.Succeeded, one.Error);
        Assert.True(two.Succeeded, two.Error);
        Assert.True(service.IsCached("Everything"));
        Assert.DoesNotContain(_rig.CacheFiles(), f => f.EndsWith(".part", StringComparison.Ordinal));
    }

    [Fact]
    public void Lookups_of_unknown_or_unsafe_names_are_null()
    {
        var service = _rig.NewService();

        // A valid name gives null as well here, because nothing has been downloaded.
        Assert.Null(service.GetFilePath(ContentRig.Home, ContentRig.Background));
        Assert.Null(service.GetFilePath("Nothing", "x.png"));
        // Names that climb out of the group's folder or are absolute paths give null instead of
        // reaching other files.
        Assert.Null(service.GetFilePath("..", "catalog.json"));
        Assert.Null(service.GetFilePath(ContentRig.Home, "../catalog.json"));
        Assert.Null(service.ReadFile(ContentRig.Home, "/etc/passwd"));
        Assert.False(service.IsCached("Nothing"));
    }
}
