/*
 * Resolves a content key to groups through the catalog, reads each group's manifest, and downloads
 * or serves the files those manifests list. The asynchronous path (GetDownloadSizeAsync, Download)
 * fetches the catalog and manifests from the host, sharing one task per index between callers, and
 * stores copies on disk. The synchronous path (IsCached, GetFilePath, ReadFile) makes no request
 * and works from what was fetched this run or those stored copies. Both paths build local paths
 * through GroupFolder and FilePath, which refuse bad names, and share the parsed manifests and the
 * record of verified files.
 */
using System.Buffers;
using System.Collections.Concurrent;
using System.Net;
using System.Runtime.ExceptionServices;
using System.Security.Cryptography;
using Casino.Engine.Diagnostics;

namespace Casino.Engine.Content;

/// <summary>
/// Content from an HTTP content host ("content/catalog.json", "content/&lt;Group&gt;/manifest.json",
/// "content/&lt;Group&gt;/&lt;name&gt;") cached under a local folder as
/// <c>cacheRoot/&lt;Group&gt;/manifest.json</c> plus the group's files. Every file is checked against
/// its manifest's SHA-256 before it counts as present, and is only ever stored under its real name
/// whole and verified.
/// </summary>
/// <remarks>
/// Methods are called from the main thread. Network and disk work runs on the thread pool; the
/// download handle's outcome is set back on the caller's synchronization context.
/// </remarks>
public sealed class HttpContentService : IContentService
{
    /// <summary>
    /// Stored directly in the cache root beside the group folders, so ContentNames refuses a group
    /// with this name.
    /// </summary>
    internal const string CatalogFileName = "catalog.json";
    /// <summary>
    /// Stored inside the group's folder beside its files, so ContentNames refuses a content file
    /// with this name.
    /// </summary>
    internal const string ManifestFileName = "manifest.json";

    /// <summary>Files fetched at the same time by one download.</summary>
    public const int MaxParallelFiles = 4;

    // Catalogs and manifests are small; anything far larger is not one.
    private const int MaxIndexBytes = 8 << 20;

    private readonly HttpClient _http;
    private readonly Uri _contentBase;
    private readonly string _cacheRoot;
    /// <summary>
    /// Consulted before a file counts as present. It is told of a path once a checked download is
    /// in place, and told to forget it when the file is deleted or found changed.
    /// </summary>
    private readonly VerifiedFiles _verified = new();
    /// <summary>
    /// Guards _catalogFetch and _manifestFetches, so that testing for a usable task and starting a
    /// new one is a single step.
    /// </summary>
    private readonly object _gate = new();
    private readonly Dictionary<string, Task<ContentManifest>> _manifestFetches = new(StringComparer.Ordinal);
    /// <summary>
    /// Parsed manifests by group, from the host or from disk. Each one had all its entries pass
    /// FilePath before it was added, which Locate and MissingFiles build on. Concurrent because
    /// fetches write it from the thread pool while the synchronous methods read it.
    /// </summary>
    private readonly ConcurrentDictionary<string, ContentManifest> _manifests = new(StringComparer.Ordinal);
    private Task<ContentCatalog>? _catalogFetch;
    /// <summary>
    /// Set only by a successful fetch. Until then IsCached parses the copy on disk at each call.
    /// </summary>
    private volatile ContentCatalog? _catalog;

    /// <param name="http">The shared client; not disposed here.</param>
    /// <param name="contentBase">The content host's base address; "content/..." is resolved against it.</param>
    /// <param name="cacheRoot">Folder that holds the downloaded groups.</param>
    public HttpContentService(HttpClient http, Uri contentBase, string cacheRoot)
    {
        ArgumentNullException.ThrowIfNull(http);
        ArgumentNullException.ThrowIfNull(contentBase);
        ArgumentException.ThrowIfNullOrWhiteSpace(cacheRoot);
        if (!contentBase.IsAbsoluteUri || (contentBase.Scheme != Uri.UriSchemeHttp && contentBase.Scheme != Uri.UriSchemeHttps))
            throw new ArgumentException("The content base must be an absolute http or https address.", nameof(contentBase));
        _http = http;
        // Without the trailing slash, relative resolution would replace the last segment: with
        // base path "/app", "content/x" becomes "/content/x", but with "/app/" it becomes
        // "/app/content/x".
        _contentBase = contentBase.AbsoluteUri.EndsWith('/') ? contentBase : new Uri(contentBase.AbsoluteUri + "/");
        // ResolveInside compares path prefixes and needs a full folder path, so a relative root is
        // expanded once here.
        _cacheRoot = Path.TrimEndingDirectorySeparator(Path.GetFullPath(cacheRoot));
    }

    /// <summary>
    /// Adds up the manifest sizes of the files not yet present, so 0 means nothing is left to
    /// fetch. It needs the host for the catalog and manifests unless they were already fetched this
    /// run, and throws ContentException for an unknown key.
    /// </summary>
    public async Task<long> GetDownloadSizeAsync(string key, CancellationToken ct = default)
    {
        ArgumentNullException.ThrowIfNull(key);
        var groups = await ResolveAsync(key, ct).ConfigureAwait(false);
        long missing = 0;
        foreach (var group in groups)
        {
            var manifest = await GetManifestAsync(group, ct).ConfigureAwait(false);
            // MissingFiles is lazy, so the Sum has to run inside Task.Run; otherwise the file
            // checks would happen on the awaiting thread.
            missing += await Task.Run(() => MissingFiles(manifest).Sum(f => f.Entry.Size), ct).ConfigureAwait(false);
        }
        return missing;
    }

    /// <summary>
    /// Returns without waiting for the download. Apart from a null key, failures such as an unknown
    /// key are reported through the handle and not thrown.
    /// </summary>
    public ContentDownload Download(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        var download = new ContentDownload(key);
        // The run executes synchronously up to its first incomplete await. Completion is set
        // before the handle is returned, so a caller does not see the placeholder task.
        download.Completion = RunDownloadAsync(download);
        return download;
    }

    /// <summary>
    /// Answers from memory and disk alone. A missing catalog, unknown key, missing manifest or
    /// missing file all give false, while a key that needs no groups gives true.
    /// </summary>
    public bool IsCached(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        try
        {
            var groups = (_catalog ?? LoadCachedCatalog())?.Resolve(key);
            if (groups is null)
                return false;
            foreach (var group in groups)
            {
                var manifest = KnownManifest(group);
                // Any stops at the first missing file, so the full check of a group is only paid
                // when everything is there.
                if (manifest is null || MissingFiles(manifest).Any())
                    return false;
            }
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ContentException)
        {
            Log.Warning($"Content cache check for '{ContentNames.Printable(key)}' failed: {ex.Message}");
            return false;
        }
    }

    public string? GetFilePath(string group, string name)
    {
        // Locate returns a nullable tuple. The pattern fails on null and otherwise unpacks the
        // entry and path.
        if (Locate(group, name) is not var (entry, path))
            return null;
        return _verified.Matches(path, entry) ? path : null;
    }

    /// <summary>
    /// Reads and hashes the file at each call instead of asking _verified, so the result depends on
    /// the bytes in hand. Null covers an unknown name, a missing file, a wrong size or digest, and
    /// a read error.
    /// </summary>
    public byte[]? ReadFile(string group, string name)
    {
        if (Locate(group, name) is not var (entry, path))
            return null;
        try
        {
            var info = new FileInfo(path);
            // A cheap test that avoids reading and hashing a file whose length already rules it
            // out.
            if (!info.Exists || info.Length != entry.Size)
                return null;
            var bytes = File.ReadAllBytes(path);
            // The bytes handed out are the bytes checked, whatever happened to the file since.
            var digest = Convert.ToHexStringLower(SHA256.HashData(bytes));
            if (digest != entry.Sha256)
            {
                Log.Warning($"Content file {ContentNames.Printable(group)}/{ContentNames.Printable(name)} no longer matches its manifest.");
                // The bytes just hashed disprove any earlier match, so the record for this path
                // has to go.
                _verified.Forget(path);
                return null;
            }
            return bytes;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Content file {ContentNames.Printable(group)}/{ContentNames.Printable(name)} could not be read: {ex.Message}");
            return null;
        }
    }

    // Awaits here deliberately keep the caller's context: the handle's outcome is caller-visible.
    private async Task RunDownloadAsync(ContentDownload download)
    {
        var token = download.ReleaseToken;
        try
        {
            await DownloadAllAsync(download, token);
            download.Finish(true, null);
            Log.Info($"Content '{ContentNames.Printable(download.Key)}' is downloaded.");
        }
        catch (OperationCanceledException) when (token.IsCancellationRequested)
        {
            // Reached only when Release cancelled the token. Any other cancellation falls through
            // to the general handler below.
            download.Finish(false, $"Download of '{ContentNames.Printable(download.Key)}' was released before it finished.");
        }
        catch (ContentException ex)
        {
            Log.Warning($"Content download of '{ContentNames.Printable(download.Key)}' failed: {ex.Message}");
            download.Finish(false, ex.Message);
        }
        catch (Exception ex)
        {
            // The last resort that keeps Completion from faulting: whatever was thrown ends as a
            // finished handle with an error text.
            Log.Error($"Content download of '{ContentNames.Printable(download.Key)}' failed unexpectedly: {ex.GetType().Name}: {ex.Message}");
            download.Finish(false, $"Content download of '{ContentNames.Printable(download.Key)}' failed: {ex.Message}");
        }
    }

    /// <summary>
    /// Gathers the missing files of all groups first, then lets a few workers drain one queue. It
    /// returns normally only when every queued file was handled, and otherwise throws the release
    /// or the first failure.
    /// </summary>
    private async Task DownloadAllAsync(ContentDownload download, CancellationToken ct)
    {
        var groups = await ResolveAsync(download.Key, ct).ConfigureAwait(false);
        var work = new List<MissingFile>();
        foreach (var group in groups)
        {
            var manifest = await GetManifestAsync(group, ct).ConfigureAwait(false);
            work.AddRange(await Task.Run(() => MissingFiles(manifest).ToList(), ct).ConfigureAwait(false));
        }
        // Set before any worker starts, so Progress has its divisor when bytes arrive: 300 missing
        // bytes in one group and 700 in another give 1000. A total of 0 reads as progress 0 until
        // Finish makes it 1.
        download.SetTotal(work.Sum(f => f.Entry.Size));
        if (work.Count == 0)
            return;

        // Cancelled by the handle's release or by the first failing worker, so one bad file stops
        // the other transfers too.
        using var stopAll = CancellationTokenSource.CreateLinkedTokenSource(ct);
        var queue = new ConcurrentQueue<MissingFile>(work);
        Exception? firstFailure = null;

        // Catches its own exceptions, so a failure does not fault Task.WhenAll but is kept in
        // firstFailure.
        async Task Worker()
        {
            while (!stopAll.IsCancellationRequested && queue.TryDequeue(out var file))
            {
                try
                {
                    await DownloadFileAsync(file, download, stopAll.Token).ConfigureAwait(false);
                }
                catch (Exception ex)
                {
                    // CompareExchange returns the previous value, which is null only for the first
                    // failure. The cancellations this then causes in other workers do not replace
                    // the real reason.
                    if (Interlocked.CompareExchange(ref firstFailure, ex, null) is null)
                        await stopAll.CancelAsync().ConfigureAwait(false);
                    return;
                }
            }
        }

        // Two files get two workers, ten files get four. Select is lazy, so the workers start when
        // WhenAll enumerates it.
        var workers = Enumerable.Range(0, Math.Min(MaxParallelFiles, work.Count)).Select(_ => Task.Run(Worker));
        await Task.WhenAll(workers).ConfigureAwait(false);
        // Needed even when no worker failed: a release between two files ends the loops without an
        // exception, and the files left in the queue would otherwise pass for success.
        ct.ThrowIfCancellationRequested();
        // Rethrows with the original stack trace, and with its own type so that RunDownloadAsync
        // can pick the matching handler.
        if (firstFailure is not null)
            ExceptionDispatchInfo.Throw(firstFailure);
    }

    /// <summary>
    /// Streams one file into a temporary name while hashing it, and moves it to its real name only
    /// after size and digest match. Network, disk and time-out errors become ContentException
    /// naming the file; a cancellation through ct passes unchanged.
    /// </summary>
    private async Task DownloadFileAsync(MissingFile file, ContentDownload download, CancellationToken ct)
    {
        var (group, entry, path) = file;
        var label = $"{ContentNames.Printable(group)}/{ContentNames.Printable(entry.Name)}";
        var folder = Path.GetDirectoryName(path)!;
        // In the target folder, so the final move is a rename within it. The leading dot cannot
        // clash with a content file, since names with such segments are refused, and the GUID
        // separates two downloads of the same file.
        var temp = Path.Combine(folder, "." + Path.GetFileName(path) + "." + Guid.NewGuid().ToString("N") + ".part");
        try
        {
            // Another download may have stored it since this one looked.
            if (_verified.Matches(path, entry))
            {
                // These bytes were counted in the total, so they are credited although nothing is
                // transferred.
                download.AddBytes(entry.Size);
                return;
            }
            // A stale or damaged copy must not be readable while its replacement is on the way.
            if (File.Exists(path))
            {
                _verified.Forget(path);
                File.Delete(path);
            }
            // An entry name may contain "/", so this can create subfolders below the group folder.
            Directory.CreateDirectory(folder);

            // Returns once the headers are in, so status and announced length are checked before
            // any of the body is read.
            using var response = await _http.GetAsync(FileAddress(group, entry.Name), HttpCompletionOption.ResponseHeadersRead, ct)
                .ConfigureAwait(false);
            if (!response.IsSuccessStatusCode)
                throw new ContentException($"Content file {label} could not be downloaded: HTTP {(int)response.StatusCode}.");
            // The length is null when the host does not announce one. The checks on the received
            // count below then do the work.
            if (response.Content.Headers.ContentLength is { } announced && announced != entry.Size)
                throw new ContentException($"Content file {label} is {announced} bytes on the host, its manifest says {entry.Size}.");

            string digest;
            long received = 0;
            // The rented array may be longer than 65536 bytes, so each use below goes by the count
            // read and not by the array's length.
            var buffer = ArrayPool<byte>.Shared.Rent(1 << 16);
            try
            {
                using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
                var body = await response.Content.ReadAsStreamAsync(ct).ConfigureAwait(false);
                await using (body.ConfigureAwait(false))
                {
                    var output = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1 << 16, useAsync: true);
                    await using (output.ConfigureAwait(false))
                    {
                        int read;
                        while ((read = await body.ReadAsync(buffer, ct).ConfigureAwait(false)) > 0)
                        {
                            // Tested before writing, so the temporary file cannot outgrow the
                            // manifest's size. With size 100 and 64 bytes received, a read of 40
                            // makes 104 and is refused.
                            if (received + read > entry.Size)
                                throw new ContentException($"Content file {label} is longer than its manifest's {entry.Size} bytes.");
                            hash.AppendData(buffer, 0, read);
                            await output.WriteAsync(buffer.AsMemory(0, read), ct).ConfigureAwait(false);
                            received += read;
                            // Counted as they arrive and not taken back if the file fails later,
                            // which keeps Progress from going down.
                            download.AddBytes(read);
                        }
                        await output.FlushAsync(ct).ConfigureAwait(false);
                    }
                }
                digest = Convert.ToHexStringLower(hash.GetHashAndReset());
            }
            finally
            {
                ArrayPool<byte>.Shared.Return(buffer);
            }

            // Too many bytes already threw inside the loop, so a difference here means the body
            // ended early.
            if (received != entry.Size)
                throw new ContentException($"Content file {label} arrived truncated: {received} of {entry.Size} bytes.");
            if (digest != entry.Sha256)
                throw new ContentException($"Content file {label} does not match its manifest's SHA-256.");
            // The output stream was opened without sharing and is closed by now, as the move
            // requires. Only a complete, checked file reaches this line.
            File.Move(temp, path, overwrite: true);
            // Comes after the move, because the record is about the file under its real name.
            _verified.Remember(path, digest);
        }
        catch (HttpRequestException ex)
        {
            throw new ContentException($"Content file {label} could not be downloaded: {ex.Message}", ex);
        }
        catch (IOException ex)
        {
            throw new ContentException($"Content file {label} could not be downloaded or stored: {ex.Message}", ex);
        }
        catch (UnauthorizedAccessException ex)
        {
            throw new ContentException($"Content file {label} could not be stored: {ex.Message}", ex);
        }
        catch (OperationCanceledException ex) when (!ct.IsCancellationRequested)
        {
            // The filter admits only cancellations that ct did not ask for, such as the client's
            // own time-out; a release keeps its cancellation type for RunDownloadAsync.
            throw new ContentException($"Content file {label} timed out.", ex);
        }
        finally
        {
            // Cleans up after every failure. After a successful move the temporary name no longer
            // exists and this does nothing.
            TryDelete(temp);
        }
    }

    private async Task<IReadOnlyList<string>> ResolveAsync(string key, CancellationToken ct)
    {
        var catalog = await GetCatalogAsync(ct).ConfigureAwait(false);
        return catalog.Resolve(key)
            ?? throw new ContentException($"Content key '{ContentNames.Printable(key)}' is not in the catalog.");
    }

    /// <summary>The catalog is fetched once per service; a failed fetch is tried again on the next call.</summary>
    private Task<ContentCatalog> GetCatalogAsync(CancellationToken ct)
    {
        Task<ContentCatalog> fetch;
        lock (_gate)
        {
            // A task that is running or has succeeded is reused, so a fetched catalog stays in use
            // for the life of the service.
            if (_catalogFetch is null || _catalogFetch.IsFaulted || _catalogFetch.IsCanceled)
                _catalogFetch = FetchCatalogAsync();
            fetch = _catalogFetch;
        }
        // The fetch is shared, so one caller giving up does not cancel it for the others.
        return fetch.WaitAsync(ct);
    }

    private async Task<ContentCatalog> FetchCatalogAsync()
    {
        try
        {
            var bytes = await FetchIndexAsync(new Uri(_contentBase, "content/" + CatalogFileName), "Content catalog").ConfigureAwait(false);
            var catalog = ContentCatalog.Parse(bytes);
            // Stored only after parsing succeeded, so a broken reply does not overwrite a usable
            // copy on disk.
            StoreIndex(Path.Combine(_cacheRoot, CatalogFileName), bytes);
            _catalog = catalog;
            return catalog;
        }
        catch (ContentException ex)
        {
            Log.Warning(ex.Message);
            throw;
        }
    }

    private Task<ContentManifest> GetManifestAsync(string group, CancellationToken ct)
    {
        Task<ContentManifest>? fetch;
        lock (_gate)
        {
            // The same sharing as for the catalog, but per group: a failed fetch of one group is
            // replaced without touching the others.
            if (!_manifestFetches.TryGetValue(group, out fetch) || fetch.IsFaulted || fetch.IsCanceled)
            {
                fetch = FetchManifestAsync(group);
                _manifestFetches[group] = fetch;
            }
        }
        return fetch.WaitAsync(ct);
    }

    private async Task<ContentManifest> FetchManifestAsync(string group)
    {
        try
        {
            // Throws for a refused group name before any request is made.
            var folder = GroupFolder(group);
            var what = $"Content manifest of group '{ContentNames.Printable(group)}'";
            var address = new Uri(_contentBase, "content/" + Uri.EscapeDataString(group) + "/" + ManifestFileName);
            var bytes = await FetchIndexAsync(address, what).ConfigureAwait(false);
            var manifest = ContentManifest.Parse(group, bytes);
            // Called for its check alone and the path is dropped: one entry that resolves outside
            // the folder refuses the whole manifest before it is stored or published.
            foreach (var entry in manifest.Files)
                FilePath(folder, group, entry);
            StoreIndex(Path.Combine(folder, ManifestFileName), bytes);
            // Replaces a manifest loaded from disk earlier, so later lookups follow the host's
            // current one.
            _manifests[group] = manifest;
            return manifest;
        }
        catch (ContentException ex)
        {
            Log.Warning(ex.Message);
            throw;
        }
    }

    private async Task<byte[]> FetchIndexAsync(Uri address, string what)
    {
        try
        {
            using var response = await _http.GetAsync(address, HttpCompletionOption.ResponseHeadersRead).ConfigureAwait(false);
            if (response.StatusCode != HttpStatusCode.OK)
                throw new ContentException($"{what} could not be fetched: HTTP {(int)response.StatusCode}.");
            // An unannounced length is null and compares as false, so the count kept while reading
            // enforces the limit in that case.
            if (response.Content.Headers.ContentLength > MaxIndexBytes)
                throw new ContentException($"{what} is too large.");
            var body = await response.Content.ReadAsStreamAsync().ConfigureAwait(false);
            await using (body.ConfigureAwait(false))
            {
                using var copy = new MemoryStream();
                var buffer = new byte[1 << 14];
                int read;
                while ((read = await body.ReadAsync(buffer).ConfigureAwait(false)) > 0)
                {
                    // The limit is 8 << 20 = 8388608 bytes. Exactly that many pass, and one more
                    // is refused before it is copied.
                    if (copy.Length + read > MaxIndexBytes)
                        throw new ContentException($"{what} is too large.");
                    copy.Write(buffer, 0, read);
                }
                return copy.ToArray();
            }
        }
        catch (HttpRequestException ex)
        {
            throw new ContentException($"{what} could not be fetched: {ex.Message}", ex);
        }
        catch (IOException ex)
        {
            throw new ContentException($"{what} could not be fetched: {ex.Message}", ex);
        }
        catch (TaskCanceledException ex)
        {
            // No caller token reaches this request, so a cancellation here is the client's time-out.
            throw new ContentException($"{what} timed out.", ex);
        }
    }

    /// <summary>Writes a catalog or manifest for offline use: whole or not at all.</summary>
    private static void StoreIndex(string path, byte[] bytes)
    {
        var folder = Path.GetDirectoryName(path)!;
        var temp = Path.Combine(folder, "." + Path.GetFileName(path) + "." + Guid.NewGuid().ToString("N") + ".part");
        try
        {
            Directory.CreateDirectory(folder);
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                // Pushes the data to disk before the rename, so the real name is not given to
                // content still waiting in a system buffer.
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Only offline use needs the copy; the content itself is still usable this run.
            Log.Warning($"Content index {path} could not be cached: {ex.Message}");
        }
        finally
        {
            TryDelete(temp);
        }
    }

    /// <summary>
    /// Handles only unusable content itself. Read errors travel on to IsCached, which logs them and
    /// answers false.
    /// </summary>
    private ContentCatalog? LoadCachedCatalog()
    {
        var path = Path.Combine(_cacheRoot, CatalogFileName);
        if (!File.Exists(path))
            return null;
        try
        {
            return ContentCatalog.Parse(File.ReadAllBytes(path));
        }
        catch (ContentException ex)
        {
            Log.Warning($"Cached content catalog is unusable: {ex.Message}");
            return null;
        }
    }

    /// <summary>The manifest fetched this run, else the one cached on disk (checked like a fetched one), else null.</summary>
    private ContentManifest? KnownManifest(string group)
    {
        // GroupFolder would throw for such a name outside the try below, so it is turned into null
        // first.
        if (ContentNames.GroupNameProblem(group) is not null)
            return null;
        if (_manifests.TryGetValue(group, out var known))
            return known;
        var folder = GroupFolder(group);
        var path = Path.Combine(folder, ManifestFileName);
        try
        {
            if (!File.Exists(path))
                return null;
            var manifest = ContentManifest.Parse(group, File.ReadAllBytes(path));
            foreach (var entry in manifest.Files)
                FilePath(folder, group, entry);
            // If a fetch published its manifest in the meantime, GetOrAdd keeps and returns that
            // one instead of the disk copy.
            return _manifests.GetOrAdd(group, manifest);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ContentException)
        {
            Log.Warning($"Cached manifest of group '{ContentNames.Printable(group)}' is unusable: {ex.Message}");
            return null;
        }
    }

    /// <summary>
    /// Maps a group and file name to the manifest entry and local path, or null when either name is
    /// bad or unlisted. It does not look at the file itself; callers check that.
    /// </summary>
    private (ContentEntry Entry, string Path)? Locate(string group, string name)
    {
        if (group is null || name is null || ContentNames.GroupNameProblem(group) is not null || ContentNames.FileNameProblem(name) is not null)
            return null;
        var manifest = KnownManifest(group);
        if (manifest?.Find(name) is not { } entry)
            return null;
        return (entry, FilePath(GroupFolder(group), group, entry));
    }

    /// <summary>
    /// Runs only as it is enumerated, including the GroupFolder check, so exceptions and disk work
    /// surface in the caller's loop.
    /// </summary>
    private IEnumerable<MissingFile> MissingFiles(ContentManifest manifest)
    {
        var folder = GroupFolder(manifest.Group);
        foreach (var entry in manifest.Files)
        {
            var path = FilePath(folder, manifest.Group, entry);
            if (!_verified.Matches(path, entry))
                yield return new MissingFile(manifest.Group, entry, path);
        }
    }

    private string GroupFolder(string group)
    {
        if (ContentNames.GroupNameProblem(group) is { } problem)
            throw Refused($"Content group '{ContentNames.Printable(group)}' is refused: it {problem}.");
        // A second barrier after the name check: the combined path must still lie below the cache
        // root.
        return ContentNames.ResolveInside(_cacheRoot, group)
            ?? throw Refused($"Content group '{ContentNames.Printable(group)}' is refused: it resolves outside the cache.");
    }

    private static string FilePath(string groupFolder, string group, ContentEntry entry)
    {
        if (ContentNames.FileNameProblem(entry.Name) is { } problem)
            throw Refused($"Content file '{ContentNames.Printable(entry.Name)}' of group '{ContentNames.Printable(group)}' is refused: it {problem}.");
        return ContentNames.ResolveInside(groupFolder, entry.Name)
            ?? throw Refused($"Content file '{ContentNames.Printable(entry.Name)}' of group '{ContentNames.Printable(group)}' is refused: it resolves outside its group folder.");
    }

    private static ContentException Refused(string message) => new(message);

    /// <summary>
    /// Each segment is escaped on its own so that "/" stays a separator: "ui/big win.png" becomes
    /// "ui/big%20win.png".
    /// </summary>
    private Uri FileAddress(string group, string name)
        => new(_contentBase, "content/" + Uri.EscapeDataString(group) + "/" + string.Join('/', name.Split('/').Select(Uri.EscapeDataString)));

    /// <summary>
    /// Called from finally blocks, so it logs disk errors instead of throwing, which would hide the
    /// exception already on its way.
    /// </summary>
    private static void TryDelete(string path)
    {
        try
        {
            if (File.Exists(path))
                File.Delete(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Temporary content file {path} could not be removed: {ex.Message}");
        }
    }

    /// <summary>
    /// Carries its group because one queue mixes files from several groups.
    /// </summary>
    private readonly record struct MissingFile(string Group, ContentEntry Entry, string Path);
}
