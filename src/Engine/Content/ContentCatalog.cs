/*
 * Turns the catalog JSON into an in-memory lookup from a content key to the groups it needs. Parse
 * is the way to get an instance: it checks the shape and the group names, then hands the finished
 * collections to the private constructor, and nothing changes them afterwards. Resolve answers
 * from memory, trying declared keys before group names. HttpContentService sends both fetched and
 * cached bytes through Parse, so both meet the same checks.
 */
using System.Text.Json;

namespace Casino.Engine.Content;

/// <summary>The host's catalog: every group, and which groups each key needs.</summary>
internal sealed class ContentCatalog
{
    private readonly HashSet<string> _groups;
    private readonly Dictionary<string, string[]> _keys;

    private ContentCatalog(HashSet<string> groups, Dictionary<string, string[]> keys)
    {
        _groups = groups;
        _keys = keys;
    }

    /// <summary>The groups <paramref name="key"/> needs, in order and without repeats; null for an unknown key.</summary>
    public IReadOnlyList<string>? Resolve(string key)
    {
        // A declared key wins over a group of the same name. A key with an empty list gives an
        // empty list, not null, so it counts as known and needs nothing.
        if (_keys.TryGetValue(key, out var groups))
            return groups;
        // A group name is a key of itself.
        return _groups.Contains(key) ? [key] : null;
    }

    /// <summary>Parses and checks a catalog; throws <see cref="ContentException"/> naming what is wrong.</summary>
    public static ContentCatalog Parse(byte[] json)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json);
        }
        catch (JsonException ex)
        {
            throw new ContentException("Content catalog is not valid JSON: " + ex.Message, ex);
        }
        // The strings are copied out of the document, so the catalog can outlive its disposal.
        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
                throw new ContentException("Content catalog is not a JSON object.");

            var groups = new HashSet<string>(StringComparer.Ordinal);
            if (root.TryGetProperty("groups", out var groupList))
            {
                foreach (var group in Strings(groupList, "groups"))
                    groups.Add(CheckedGroup(group));
            }

            var keys = new Dictionary<string, string[]>(StringComparer.Ordinal);
            if (root.TryGetProperty("keys", out var keyMap))
            {
                if (keyMap.ValueKind != JsonValueKind.Object)
                    throw new ContentException("Content catalog's \"keys\" is not an object.");
                foreach (var key in keyMap.EnumerateObject())
                {
                    var needed = Strings(key.Value, "keys." + ContentNames.Printable(key.Name))
                        .Select(CheckedGroup)
                        .Distinct(StringComparer.Ordinal)
                        .ToArray();
                    // Assigned rather than added, so a key repeated in the JSON takes its last
                    // list instead of throwing.
                    keys[key.Name] = needed;
                }
            }
            return new ContentCatalog(groups, keys);
        }
    }

    private static string CheckedGroup(string group)
    {
        if (ContentNames.GroupNameProblem(group) is { } problem)
            throw new ContentException($"Content catalog names a bad group '{ContentNames.Printable(group)}': it {problem}.");
        return group;
    }

    /// <summary>
    /// Builds the whole list before returning, so a bad item throws here and not during a later
    /// enumeration.
    /// </summary>
    private static IEnumerable<string> Strings(JsonElement array, string what)
    {
        if (array.ValueKind != JsonValueKind.Array)
            throw new ContentException($"Content catalog's \"{what}\" is not a list.");
        var result = new List<string>();
        foreach (var item in array.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.String)
                throw new ContentException($"Content catalog's \"{what}\" holds something that is not text.");
            result.Add(item.GetString()!);
        }
        return result;
    }
}
