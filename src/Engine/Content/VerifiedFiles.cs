using System.Security.Cryptography;

namespace Casino.Engine.Content;

/// <summary>
/// Digests of files hashed in this run, keyed by path and trusted only while the file's size and
/// last-write time are unchanged, so repeated size queries do not re-read unchanged files.
/// </summary>
internal sealed class VerifiedFiles
{
    private readonly object _gate = new();
    private readonly Dictionary<string, (long Size, DateTime WrittenUtc, string Sha256)> _known = new(StringComparer.Ordinal);

    /// <summary>True when the file at <paramref name="path"/> exists and matches the entry.</summary>
    public bool Matches(string path, ContentEntry entry)
    {
        var info = new FileInfo(path);
        if (!info.Exists || info.Length != entry.Size)
            return false;
        var written = info.LastWriteTimeUtc;
        lock (_gate)
        {
            if (_known.TryGetValue(path, out var known) && known.Size == info.Length && known.WrittenUtc == written)
                return known.Sha256 == entry.Sha256;
        }
        string digest;
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 16, FileOptions.SequentialScan);
            digest = Convert.ToHexStringLower(SHA256.HashData(stream));
        }
        catch (IOException)
        {
            return false;
        }
        catch (UnauthorizedAccessException)
        {
            return false;
        }
        Remember(path, info.Length, written, digest);
        return digest == entry.Sha256;
    }

    /// <summary>Records a file this run has just written and checked.</summary>
    public void Remember(string path, string sha256)
    {
        var info = new FileInfo(path);
        if (info.Exists)
            Remember(path, info.Length, info.LastWriteTimeUtc, sha256);
    }

    public void Forget(string path)
    {
        lock (_gate)
            _known.Remove(path);
    }

    private void Remember(string path, long size, DateTime writtenUtc, string sha256)
    {
        lock (_gate)
            _known[path] = (size, writtenUtc, sha256);
    }
}
