/*
 * Reads one group's manifest JSON into entries of name, size and digest, and finds an entry by
 * name. Parse first checks that the manifest belongs to the requested group, then has Entry check
 * each item and stops at the first fault, so a parsed manifest holds only entries that passed.
 * HttpContentService walks Files to work out what is missing, uses Find to look up one file, and
 * compares what it stores or reads with the entry's size and digest.
 */
using System.Text.Json;

namespace Casino.Engine.Content;

/// <summary>One file of a group as its manifest describes it.</summary>
internal sealed record ContentEntry(string Name, long Size, string Sha256);

/// <summary>A group's manifest: its files with sizes and SHA-256 digests.</summary>
internal sealed class ContentManifest
{
    private readonly Dictionary<string, ContentEntry> _byName;

    private ContentManifest(string group, IReadOnlyList<ContentEntry> files)
    {
        Group = group;
        Files = files;
        // Lookup is case-sensitive, unlike the duplicate test in Parse. ToDictionary throws on a
        // repeated key, which that stricter test rules out.
        _byName = files.ToDictionary(f => f.Name, StringComparer.Ordinal);
    }

    public string Group { get; }
    public IReadOnlyList<ContentEntry> Files { get; }

    public ContentEntry? Find(string name) => _byName.GetValueOrDefault(name);

    /// <summary>
    /// Parses and checks the manifest of <paramref name="group"/>; any bad entry refuses the whole
    /// manifest with a <see cref="ContentException"/> that names the entry.
    /// </summary>
    public static ContentManifest Parse(string group, byte[] json)
    {
        var where = $"Content manifest of group '{ContentNames.Printable(group)}'";
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json);
        }
        catch (JsonException ex)
        {
            throw new ContentException($"{where} is not valid JSON: {ex.Message}", ex);
        }
        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
                throw new ContentException($"{where} is not a JSON object.");
            // The name must match exactly, which catches a manifest served or cached under the
            // wrong group.
            if (!root.TryGetProperty("group", out var named) || named.ValueKind != JsonValueKind.String
                || !string.Equals(named.GetString(), group, StringComparison.Ordinal))
                throw new ContentException($"{where} is for another group.");
            if (!root.TryGetProperty("files", out var list) || list.ValueKind != JsonValueKind.Array)
                throw new ContentException($"{where} has no \"files\" list.");

            var files = new List<ContentEntry>();
            // Ignores case because "A.png" and "a.png" would share one path on a case-insensitive
            // file system.
            var seen = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
            foreach (var item in list.EnumerateArray())
            {
                var entry = Entry(item, where);
                if (!seen.Add(entry.Name))
                    throw new ContentException($"{where} lists '{ContentNames.Printable(entry.Name)}' twice.");
                files.Add(entry);
            }
            return new ContentManifest(group, files);
        }
    }

    private static ContentEntry Entry(JsonElement item, string where)
    {
        if (item.ValueKind != JsonValueKind.Object)
            throw new ContentException($"{where} has a file entry that is not an object.");
        var name = item.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString() : null;
        // A missing or non-text name arrives here as null and is refused as empty, which is why
        // name! below holds.
        if (ContentNames.FileNameProblem(name) is { } problem)
            throw new ContentException($"{where} has a bad file entry '{ContentNames.Printable(name)}': it {problem}.");
        // TryGetInt64 also refuses fractions and numbers beyond the range of long. Zero is
        // allowed, for an empty file.
        if (!item.TryGetProperty("size", out var s) || s.ValueKind != JsonValueKind.Number
            || !s.TryGetInt64(out var size) || size < 0)
            throw new ContentException($"{where} has no valid size for '{ContentNames.Printable(name)}'.");
        var sha = item.TryGetProperty("sha256", out var h) && h.ValueKind == JsonValueKind.String ? h.GetString() : null;
        if (sha is null || sha.Length != 64 || !sha.All(Uri.IsHexDigit))
            throw new ContentException($"{where} has no valid sha256 for '{ContentNames.Printable(name)}'.");
        // Lower case matters: the digest is later compared as text with lower-case hex.
        return new ContentEntry(name!, size, sha.ToLowerInvariant());
    }
}
