using Microsoft.Extensions.FileProviders;
using Microsoft.Extensions.Primitives;

namespace Casino.Sandbox.Files;

/// <summary>
/// A read-only view of one folder where names match regardless of case, as they do on the
/// backend this stands in for. Every lookup still goes through <see cref="PhysicalFileProvider"/>,
/// which refuses anything that leaves the folder; the case-insensitive walk only ever feeds it
/// names it has itself listed.
/// </summary>
internal sealed class CaseInsensitiveFileProvider : IFileProvider, IDisposable
{
    private readonly PhysicalFileProvider _inner;

    public CaseInsensitiveFileProvider(string root)
    {
        _inner = new PhysicalFileProvider(Path.GetFullPath(root));
    }

    public string Root => _inner.Root;

    public IFileInfo GetFileInfo(string subpath)
    {
        // "name/" is no file, though the file system would open "name" for it and fail half-way.
        if (subpath.EndsWith('/') || subpath.EndsWith('\\'))
            return new NotFoundFileInfo(subpath);
        var exact = _inner.GetFileInfo(subpath);
        if (exact.Exists)
            return exact;
        var resolved = Resolve(subpath);
        return resolved is null ? new NotFoundFileInfo(subpath) : _inner.GetFileInfo(resolved);
    }

    public IDirectoryContents GetDirectoryContents(string subpath) => NotFoundDirectoryContents.Singleton;

    public IChangeToken Watch(string filter) => NullChangeToken.Singleton;

    public void Dispose() => _inner.Dispose();

    private string? Resolve(string subpath)
    {
        var segments = subpath.Split('/', StringSplitOptions.RemoveEmptyEntries);
        if (segments.Length == 0)
            return null;
        var current = "";
        foreach (var segment in segments)
        {
            if (segment is "." or ".." || segment.Contains('\\', StringComparison.Ordinal))
                return null;
            var contents = _inner.GetDirectoryContents(current);
            if (!contents.Exists)
                return null;
            string? match = null;
            foreach (var entry in contents)
            {
                if (string.Equals(entry.Name, segment, StringComparison.OrdinalIgnoreCase))
                {
                    match = entry.Name;
                    break;
                }
            }
            if (match is null)
                return null;
            current = current + "/" + match;
        }
        return current;
    }
}
