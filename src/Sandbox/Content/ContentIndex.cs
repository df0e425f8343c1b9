using System.Collections.Concurrent;
using System.Text.Json;

namespace Casino.Sandbox.Content;

/// <summary>
/// What the content host may serve: "catalog.json", the manifest of every group the catalog
/// names, and every file those manifests list. Names match ignoring case and resolve to the
/// spelling the manifest gives. The catalog and manifests are read again when they change on
/// disk (a build may run while the sandbox does); one that cannot be read lists nothing.
/// </summary>
internal sealed class ContentIndex(string root)
{
    public const string CatalogFile = "catalog.json";
    public const string ManifestFile = "manifest.json";

    private static readonly byte[] Utf8Bom = [0xEF, 0xBB, 0xBF];

    private readonly ConcurrentDictionary<string, Listing> _listings = new(StringComparer.Ordinal);

    /// <summary>
    /// The root-relative path ("Group/Sprites/A.png") that a request path under the content host
    /// ("/group/sprites/a.png") names, or null when no manifest lists it.
    /// </summary>
    public string? Resolve(string requestPath)
    {
        if (requestPath.Length < 2 || requestPath[0] != '/')
            return null;
        var relative = requestPath[1..];
        if (relative.Equals(CatalogFile, StringComparison.OrdinalIgnoreCase))
            return File.Exists(Path.Combine(root, CatalogFile)) ? CatalogFile : null;

        var slash = relative.IndexOf('/', StringComparison.Ordinal);
        if (slash <= 0)
            return null;
        if (!Read(CatalogFile, ReadGroups).TryGetValue(relative[..slash], out var group))
            return null;
        var inGroup = relative[(slash + 1)..];
        if (inGroup.Equals(ManifestFile, StringComparison.OrdinalIgnoreCase))
            return group + "/" + ManifestFile;
        return Read(group + "/" + ManifestFile, ReadFiles).TryGetValue(inGroup, out var file) ? group + "/" + file : null;
    }

    /// <summary>The names in one listing file, keyed ignoring case, read again when the file changes.</summary>
    private IReadOnlyDictionary<string, string> Read(string listingFile, Func<JsonElement, IEnumerable<string>> names)
    {
        var info = new FileInfo(Path.Combine(root, listingFile));
        if (!info.Exists)
            return Listing.Nothing;
        var stamp = (info.LastWriteTimeUtc, info.Length);
        if (_listings.TryGetValue(listingFile, out var known) && known.Stamp == stamp)
            return known.Names;
        var read = new Listing(stamp, Parse(info.FullName, names));
        _listings[listingFile] = read;
        return read.Names;
    }

    private static Dictionary<string, string> Parse(string path, Func<JsonElement, IEnumerable<string>> names)
    {
        var result = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        try
        {
            var bytes = File.ReadAllBytes(path);
            // A listing written by a tool that starts its text with a byte-order mark is still JSON.
            var start = bytes.AsSpan().StartsWith(Utf8Bom) ? Utf8Bom.Length : 0;
            using var json = JsonDocument.Parse(bytes.AsMemory(start));
            if (json.RootElement.ValueKind != JsonValueKind.Object)
                return result;
            foreach (var name in names(json.RootElement))
            {
                if (IsPlainRelative(name))
                    result.TryAdd(name, name);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or JsonException or InvalidOperationException)
        {
            // Being rewritten, or not a listing: it lists nothing until it is whole again.
        }
        return result;
    }

    /// <summary>The catalog's groups, and the groups its keys name.</summary>
    private static IEnumerable<string> ReadGroups(JsonElement catalog)
    {
        if (catalog.TryGetProperty("groups", out var groups) && groups.ValueKind == JsonValueKind.Array)
        {
            foreach (var group in groups.EnumerateArray())
            {
                if (group.ValueKind == JsonValueKind.String)
                    yield return group.GetString()!;
            }
        }
        if (catalog.TryGetProperty("keys", out var keys) && keys.ValueKind == JsonValueKind.Object)
        {
            foreach (var key in keys.EnumerateObject())
            {
                if (key.Value.ValueKind != JsonValueKind.Array)
                    continue;
                foreach (var group in key.Value.EnumerateArray())
                {
                    if (group.ValueKind == JsonValueKind.String)
                        yield return group.GetString()!;
                }
            }
        }
    }

    /// <summary>The manifest's file names.</summary>
    private static IEnumerable<string> ReadFiles(JsonElement manifest)
    {
        if (!manifest.TryGetProperty("files", out var files) || files.ValueKind != JsonValueKind.Array)
            yield break;
        foreach (var file in files.EnumerateArray())
        {
            if (file.ValueKind == JsonValueKind.Object && file.TryGetProperty("name", out var name) && name.ValueKind == JsonValueKind.String)
                yield return name.GetString()!;
        }
    }

    /// <summary>"Sprites/A.png": forward slashes between real names, nothing that could climb out or be a folder.</summary>
    private static bool IsPlainRelative(string name)
        => name.Length > 0 && !name.Contains('\\', StringComparison.Ordinal) && !name.Contains('\0', StringComparison.Ordinal)
            && name.Split('/').All(segment => segment is { Length: > 0 } and not "." and not "..");

    private sealed record Listing((DateTime, long) Stamp, IReadOnlyDictionary<string, string> Names)
    {
        public static readonly IReadOnlyDictionary<string, string> Nothing = new Dictionary<string, string>();
    }
}
