using Casino.Engine.Content;

namespace Casino.Game.Tests.Support;

/// <summary>
/// Content on the "device" for tests: files by group and name, each read recorded, sizes as the test
/// scripts them, and downloads handed to <see cref="Downloads"/> (a download handle can only come
/// from a real service). <see cref="Cached"/> says whether every key counts as downloaded.
/// </summary>
public sealed class FakeContent : IContentService
{
    private readonly Dictionary<(string Group, string Name), byte[]> _files = [];
    private readonly List<string> _reads = [];

    public List<string> SizeQueries { get; } = [];
    public List<string> Downloaded { get; } = [];

    /// <summary>Every group and name read, as "group/name", in order.</summary>
    public IReadOnlyList<string> Reads => _reads;

    /// <summary>The answer to the n-th size query (1-based) for a key.</summary>
    public Func<int, string, Task<long>> Size { get; set; } = (_, _) => Task.FromResult(0L);

    public Func<string, ContentDownload>? Downloads { get; set; }

    public bool Cached { get; set; }

    public void Add(string group, string name, byte[] data) => _files[(group, name)] = data;

    /// <summary>How many times a file of this name was asked for, in any group.</summary>
    public int LookupsOf(string name) => _reads.Count(r => r.EndsWith("/" + name, StringComparison.Ordinal));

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

    public bool IsCached(string key) => Cached;

    public string? GetFilePath(string group, string name) => null;

    public byte[]? ReadFile(string group, string name)
    {
        _reads.Add(group + "/" + name);
        return _files.TryGetValue((group, name), out var data) ? data : null;
    }
}
