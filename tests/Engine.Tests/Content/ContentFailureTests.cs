/*
 * Checks what happens when the content host is down, answers with errors, or serves bad files or
 * indexes. The same fault shows in two ways: a size query throws a ContentException, while a
 * download completes normally and carries the failure in its outcome and error text. Most tests
 * set a fault on the rig's host or in its served folder, create a service, run one or both of
 * these calls and check that nothing bad stays in the cache. The last test uses a hand-pumped
 * synchronization context to show where a download's outcome is set.
 */
using System.Collections.Concurrent;
using System.Text;
using Casino.Engine.Content;
using Casino.Engine.Diagnostics;

namespace Casino.Engine.Tests.Content;

public sealed class ContentFailureTests : IAsyncLifetime
{
    private readonly ContentRig _rig = new();

    public Task InitializeAsync() => Task.CompletedTask;

    public async Task DisposeAsync() => await _rig.DisposeAsync();

    [Fact]
    public async Task Host_down_throws_from_the_size_query_and_fails_the_download_without_faulting()
    {
        // Capturing starts before the service exists, so the warning about the failed download
        // cannot be missed.
        using var log = new LogCapture();
        var service = _rig.NewService(ContentRig.DeadAddress());

        await Assert.ThrowsAsync<ContentException>(() => service.GetDownloadSizeAsync(ContentRig.Home).Within());
        var download = service.Download(ContentRig.Home);
        await download.Completion.Within();

        // Awaiting Completion does not throw for a failed download, so callers must look at
        // Succeeded and Error.
        Assert.True(download.Completion.IsCompletedSuccessfully);
        Assert.True(download.IsDone);
        Assert.False(download.Succeeded);
        Assert.Contains("catalog", download.Error, StringComparison.OrdinalIgnoreCase);
        Assert.Equal(0f, download.Progress);
        Assert.False(service.IsCached(ContentRig.Home));
        Assert.True(log.Has(LogLevel.Warning, "Content download of 'Login-Home' failed"));
    }

    [Fact]
    public async Task A_failing_host_is_asked_again_once_it_recovers()
    {
        var service = _rig.NewService();
        _rig.Server.FailStatus = 503;

        var error = await Assert.ThrowsAsync<ContentException>(() => service.GetDownloadSizeAsync(ContentRig.Home).Within());
        Assert.Contains("503", error.Message, StringComparison.Ordinal);

        // The same service is used again, so a failed catalog request must not be remembered as
        // the answer.
        _rig.Server.FailStatus = null;
        Assert.Equal(_rig.SizeOf(ContentRig.Home), await service.GetDownloadSizeAsync(ContentRig.Home).Within());
        // One request failed and one succeeded: the service did not retry by itself within the
        // first query.
        Assert.Equal(2, _rig.Server.RequestsFor("catalog.json"));
    }

    [Fact]
    public async Task A_missing_manifest_fails_with_its_group_named()
    {
        // The catalog still lists the group, so the failure comes from its manifest and the error
        // must name both the group and the status.
        File.Delete(Path.Combine(_rig.ServedRoot, ContentRig.Table, "manifest.json"));
        var service = _rig.NewService();

        var error = await Assert.ThrowsAsync<ContentException>(() => service.GetDownloadSizeAsync("RedBlack.scene").Within());
        Assert.Contains("'RedBlack'", error.Message, StringComparison.Ordinal);
        Assert.Contains("404", error.Message, StringComparison.Ordinal);
        // A broken group does not spoil the others: the same service still sizes Login-Home.
        Assert.Equal(_rig.SizeOf(ContentRig.Home), await service.GetDownloadSizeAsync(ContentRig.Home).Within());
    }

    [Fact]
    public async Task Unknown_key_is_refused_by_size_query_and_download()
    {
        var service = _rig.NewService();

        var error = await Assert.ThrowsAsync<ContentException>(() => service.GetDownloadSizeAsync("Nowhere.scene").Within());
        var download = service.Download("Nowhere.scene");
        await download.Completion.Within();

        Assert.Contains("'Nowhere.scene'", error.Message, StringComparison.Ordinal);
        Assert.False(download.Succeeded);
        Assert.Contains("'Nowhere.scene'", download.Error, StringComparison.Ordinal);
        // For an unknown key IsCached answers false, where the size query throws.
        Assert.False(service.IsCached("Nowhere.scene"));
    }

    /// <summary>
    /// Each row pairs a fault with text the error must contain, so a failure for some other reason
    /// does not pass. The error also has to name the file in every case.
    /// </summary>
    [Theory]
    [InlineData("corrupt", "SHA-256")]
    [InlineData("cut", "Sprites/Background.png")]
    [InlineData("short", "bytes on the host")]
    [InlineData("gone", "HTTP 404")]
    public async Task A_bad_file_from_the_host_fails_the_download_and_leaves_no_file(string fault, string expected)
    {
        var file = $"{ContentRig.Home}/{ContentRig.Background}";
        switch (fault)
        {
            case "corrupt": _rig.Server.Corrupt[file] = true; break;
            case "cut": _rig.Server.Cut[file] = true; break;
            case "short": _rig.Server.Short[file] = true; break;
            // Only the file is deleted and the manifest still lists it, so the download asks for
            // it and gets a 404.
            case "gone": File.Delete(Path.Combine(_rig.ServedRoot, ContentRig.Home, "Sprites", "Background.png")); break;
        }
        var service = _rig.NewService();

        var download = service.Download(ContentRig.Home);
        await download.Completion.Within();

        Assert.True(download.Completion.IsCompletedSuccessfully);
        Assert.False(download.Succeeded);
        Assert.Contains(file, download.Error, StringComparison.Ordinal);
        Assert.Contains(expected, download.Error, StringComparison.Ordinal);
        // The bad file must be absent under its final name and as a temporary file, or a later
        // lookup could take it for content.
        Assert.False(File.Exists(_rig.CachedPath(ContentRig.Home, ContentRig.Background)));
        Assert.Null(service.GetFilePath(ContentRig.Home, ContentRig.Background));
        Assert.DoesNotContain(_rig.CacheFiles(), f => f.EndsWith(".part", StringComparison.Ordinal));
        Assert.False(service.IsCached(ContentRig.Home));
    }

    [Fact]
    public async Task A_failed_download_can_be_retried_once_the_host_is_fixed()
    {
        var file = $"{ContentRig.Home}/{ContentRig.Background}";
        _rig.Server.Corrupt[file] = true;
        var service = _rig.NewService();
        var failed = service.Download(ContentRig.Home);
        await failed.Completion.Within();
        Assert.False(failed.Succeeded);

        // Only the host changes: the retry runs on the same service, which must not hold on to the
        // earlier failure.
        _rig.Server.Corrupt.Clear();
        var retry = service.Download(ContentRig.Home);
        await retry.Completion.Within();

        Assert.True(retry.Succeeded, retry.Error);
        Assert.Equal(_rig.Files[ContentRig.Home][ContentRig.Background], service.ReadFile(ContentRig.Home, ContentRig.Background));
    }

    /// <summary>
    /// The rows go from broken JSON through wrong shapes to well-formed entries with bad values: a
    /// negative size, a size given as text, a hash that is too short or absent, and a manifest that
    /// names another group. In the last row the two names differ only in case, which must count as
    /// a duplicate.
    /// </summary>
    public static TheoryData<string, string> BadIndexes => new()
    {
        { "catalog.json", "not json" },
        { "catalog.json", """["Login-Home"]""" },
        { "catalog.json", """{ "groups": "Login-Home" }""" },
        { "catalog.json", """{ "groups": [1], "keys": {} }""" },
        { "catalog.json", """{ "groups": ["Login-Home"], "keys": { "Login-Home": "Login-Home" } }""" },
        { "Login-Home/manifest.json", "{" },
        { "Login-Home/manifest.json", """{ "group": "RedBlack", "files": [] }""" },
        { "Login-Home/manifest.json", """{ "group": "Login-Home" }""" },
        { "Login-Home/manifest.json", """{ "group": "Login-Home", "files": [ { "name": "a.png", "size": -1, "sha256": "<sha>" } ] }""" },
        { "Login-Home/manifest.json", """{ "group": "Login-Home", "files": [ { "name": "a.png", "size": "5", "sha256": "<sha>" } ] }""" },
        { "Login-Home/manifest.json", """{ "group": "Login-Home", "files": [ { "name": "a.png", "size": 5, "sha256": "abc" } ] }""" },
        { "Login-Home/manifest.json", """{ "group": "Login-Home", "files": [ { "name": "a.png", "size": 5 } ] }""" },
        { "Login-Home/manifest.json", """{ "group": "Login-Home", "files": [ { "name": "a.png", "size": 5, "sha256": "<sha>" }, { "name": "A.PNG", "size": 5, "sha256": "<sha>" } ] }""" },
    };

    [Theory]
    [MemberData(nameof(BadIndexes))]
    public async Task A_bad_catalog_or_manifest_is_a_content_error(string file, string json)
    {
        // The placeholder becomes 64 hex digits, the length of a SHA-256, so those rows fail for
        // their intended fault and not for the hash.
        _rig.Write(file, Encoding.UTF8.GetBytes(json.Replace("<sha>", new string('a', 64), StringComparison.Ordinal)));
        var service = _rig.NewService();

        await Assert.ThrowsAsync<ContentException>(() => service.GetDownloadSizeAsync(ContentRig.Home).Within());
        var download = service.Download(ContentRig.Home);
        await download.Completion.Within();
        Assert.False(download.Succeeded);
        // A rejected index must not be cached, or it could be read again after the host is
        // repaired.
        Assert.False(File.Exists(Path.Combine(_rig.CacheRoot, file)));
    }

    [Fact]
    public async Task The_download_outcome_is_set_on_the_callers_synchronization_context()
    {
        var service = _rig.NewService();
        var pump = new FramePump();
        var previous = SynchronizationContext.Current;
        ContentDownload download;
        // The context is current only while Download is called, since that is the call that must
        // pick it up.
        SynchronizationContext.SetSynchronizationContext(pump);
        try
        {
            download = service.Download("Everything");
        }
        finally
        {
            // Without this, the awaits below would post their continuations to the pump, which
            // only this method runs, and the test would hang.
            SynchronizationContext.SetSynchronizationContext(previous);
        }

        var deadline = DateTime.UtcNow + Waiting.Limit;
        while (!download.IsDone && DateTime.UtcNow < deadline)
        {
            // Between frames nothing but the pump may finish the handle.
            await Task.Delay(5);
            // The loop has just seen the download unfinished and no frame has run since. If it is
            // done now, the outcome was set on another thread.
            Assert.False(download.IsDone, "the download finished outside a frame");
            pump.RunFrame();
        }

        Assert.True(download.Succeeded, download.Error);
        // Proves that work really went through the pump.
        Assert.True(pump.Ran > 0);
    }

    /// <summary>A main-thread context that runs posted work only when a frame is pumped.</summary>
    private sealed class FramePump : SynchronizationContext
    {
        private readonly ConcurrentQueue<(SendOrPostCallback Callback, object? State)> _queue = new();

        public int Ran { get; private set; }

        /// <summary>
        /// Only queues the work, which may come from any thread, hence the concurrent queue;
        /// nothing runs until the next frame.
        /// </summary>
        public override void Post(SendOrPostCallback d, object? state) => _queue.Enqueue((d, state));

        /// <summary>
        /// A blocking call has no place in a context that runs work only in frames, so one would
        /// fail loudly here.
        /// </summary>
        public override void Send(SendOrPostCallback d, object? state) => throw new NotSupportedException();

        public void RunFrame()
        {
            var previous = Current;
            // The pump is current while callbacks run, so a continuation that awaits again posts
            // back here and not to the thread pool.
            SetSynchronizationContext(this);
            try
            {
                // The count is taken first, so work posted by this frame's callbacks waits for the
                // next one. With two items queued and each posting another, this frame runs two
                // and leaves two.
                var count = _queue.Count;
                for (var i = 0; i < count && _queue.TryDequeue(out var work); i++)
                {
                    work.Callback(work.State);
                    Ran++;
                }
            }
            finally
            {
                // Restored even if a callback throws, so the test's own awaits do not end up in
                // the queue.
                SetSynchronizationContext(previous);
            }
        }
    }
}
