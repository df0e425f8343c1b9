using System.Text.Json.Serialization;

namespace Casino.ContentBuilder;

/// <summary>OUT/catalog.json: the groups, and for every key the groups it needs.</summary>
public sealed class Catalog
{
    [JsonPropertyName("groups")] public List<string> Groups { get; set; } = [];
    [JsonPropertyName("keys")] public Dictionary<string, string[]> Keys { get; set; } = new(StringComparer.Ordinal);
}

/// <summary>OUT/&lt;Group&gt;/manifest.json.</summary>
public sealed class Manifest
{
    [JsonPropertyName("group")] public string Group { get; set; } = "";
    [JsonPropertyName("files")] public List<ManifestEntry> Files { get; set; } = [];
}

public sealed class ManifestEntry
{
    [JsonPropertyName("name")] public string Name { get; set; } = "";
    [JsonPropertyName("size")] public long Size { get; set; }
    [JsonPropertyName("sha256")] public string Sha256 { get; set; } = "";
}

/// <summary>Sprites/sprites.json of a group: every picture's size, and 9-slice insets where it can be stretched.</summary>
public sealed class SpriteSheet
{
    [JsonPropertyName("group")] public string Group { get; set; } = "";
    [JsonPropertyName("sprites")] public List<SpriteInfo> Sprites { get; set; } = [];
}

public sealed class SpriteInfo
{
    /// <summary>Sprite name without folder or extension, e.g. "Panel" or "rp_a".</summary>
    [JsonPropertyName("name")] public string Name { get; set; } = "";
    /// <summary>Group-relative file, e.g. "Sprites/Panel.png".</summary>
    [JsonPropertyName("file")] public string File { get; set; } = "";
    [JsonPropertyName("width")] public int Width { get; set; }
    [JsonPropertyName("height")] public int Height { get; set; }
    /// <summary>9-slice insets in pixels; absent for pictures that are drawn only at their own aspect.</summary>
    [JsonPropertyName("border")][JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)] public SliceBorder? Border { get; set; }
    /// <summary>Named areas of the picture in its own pixels (a table's bet areas and card places).</summary>
    [JsonPropertyName("regions")][JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)] public List<SpriteRegion>? Regions { get; set; }
}

public sealed class SliceBorder
{
    [JsonPropertyName("left")] public int Left { get; set; }
    [JsonPropertyName("top")] public int Top { get; set; }
    [JsonPropertyName("right")] public int Right { get; set; }
    [JsonPropertyName("bottom")] public int Bottom { get; set; }
}

public sealed class SpriteRegion
{
    [JsonPropertyName("name")] public string Name { get; set; } = "";
    [JsonPropertyName("x")] public int X { get; set; }
    [JsonPropertyName("y")] public int Y { get; set; }
    [JsonPropertyName("width")] public int Width { get; set; }
    [JsonPropertyName("height")] public int Height { get; set; }
}
