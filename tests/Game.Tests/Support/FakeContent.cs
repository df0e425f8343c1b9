using Casino.Engine.Content;

namespace Casino.Game.Tests.Support;

/// <summary>
/// A content service whose size answers the test scripts; downloads go to <see cref="Downloads"/>
/// (a download handle can only come from a real service).
/// </summary>
public sealed class FakeContent : IContentService
{
    public List<string> SizeQueries { get; } = [];
    public List<string> Downloaded { get; } = [];

    /// <summary>The answer to the n-th size query (1-based) for a key.</summary>
    public Func<int, string, Task<long>> Size { get; set; } = (_, _) => Task.FromResult(0L);

    public Func<string, ContentDownload>? Downloads { get; set; }

    public Task<long> GetDownloadSizeAsync(string key, CancellationToken ct = default)
    {
        SizeQueries.Add(key);
        return Size(SizeQueries.Count, key);
    }

    public ContentDownload Download(string key)
    {
        Downloaded.Add(key);
        return (Downloads ?? throw new InvalidOperationException("this test starts no download"))(key);
    }

    public bool IsCached(string key) => false;

    public string? GetFilePath(string group, string name) => null;

    public byte[]? ReadFile(string group, string name) => null;
}
