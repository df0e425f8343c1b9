namespace Casino.Engine.Content;

/// <summary>
/// On-demand content: groups of files named by keys (a group label or a scene address), downloaded
/// into a local cache and verified before anything reads them.
/// </summary>
public interface IContentService
{
    /// <summary>
    /// Bytes still to download for every file of every group <paramref name="key"/> needs; files
    /// already cached and verified count 0. Throws <see cref="ContentException"/> when the host
    /// cannot be reached, sends a bad catalog or manifest, or does not know the key.
    /// </summary>
    Task<long> GetDownloadSizeAsync(string key, CancellationToken ct = default);

    /// <summary>
    /// Starts downloading everything missing for <paramref name="key"/>. Failures do not throw:
    /// they show in the handle's <see cref="ContentDownload.Succeeded"/> and <see cref="ContentDownload.Error"/>.
    /// </summary>
    ContentDownload Download(string key);

    /// <summary>True when every file the key needs is present and verified. Never throws.</summary>
    bool IsCached(string key);

    /// <summary>The local path of a downloaded and verified file, or null.</summary>
    string? GetFilePath(string group, string name);

    /// <summary>The bytes of a downloaded file, checked against its manifest, or null.</summary>
    byte[]? ReadFile(string group, string name);
}
