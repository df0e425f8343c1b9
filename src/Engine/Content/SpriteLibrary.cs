/*
 * Turns picture files into sprites, taking bytes from the supplied reader and textures from the
 * renderer. Get answers from its cache first, and otherwise reads the picture, loads the texture
 * and asks Sheet for the border; Regions draws on the same parsed sheet. Both caches fill on first
 * request and are never cleared, so a file that arrives after a failed lookup stays unseen by this
 * instance. Nothing locks them, so calls must not overlap on different threads.
 */
using Casino.Engine.Diagnostics;
using Casino.Engine.Render;
using Newtonsoft.Json;

namespace Casino.Engine.Content;

/// <summary>
/// Sprites by group and name ("Login-Home", "Logo" is "Sprites/Logo.png"), decoded once and kept,
/// with the nine-slice borders the group's "Sprites/sprites.json" gives. A missing or undecodable
/// picture is logged once and reads as null, so a screen shows its colour instead of crashing.
/// </summary>
public sealed class SpriteLibrary
{
    public delegate byte[]? FileReader(string group, string name);

    private readonly IRenderer _renderer;
    private readonly FileReader _read;
    /// <summary>
    /// A null value records a failed load, so the presence of the key, not the value, marks a hit.
    /// </summary>
    private readonly Dictionary<(string, string), Sprite?> _sprites = [];
    private readonly Dictionary<string, Dictionary<string, SheetEntry>> _sheets = [];

    public SpriteLibrary(IRenderer renderer, FileReader read)
    {
        _renderer = renderer;
        _read = read;
    }

    public Sprite? Get(string group, string name)
    {
        if (_sprites.TryGetValue((group, name), out var cached)) return cached;
        Sprite? sprite = null;
        try
        {
            var bytes = _read(group, "Sprites/" + name + ".png");
            if (bytes == null)
            {
                Log.Warning($"Sprite '{name}' of group '{group}' is not on the device.");
            }
            else
            {
                var texture = _renderer.LoadTexture(bytes, group + "/" + name);
                var border = Sheet(group).TryGetValue(name, out var entry) && entry.border is { } b
                    ? new SpriteBorder(b.left, b.top, b.right, b.bottom)
                    : SpriteBorder.None;
                // The source rectangle spans the whole texture: a 200 by 80 picture gives (0, 0,
                // 200, 80).
                sprite = new Sprite(texture, new RectF(0, 0, texture.Width, texture.Height), border: border) { Name = name };
            }
        }
        catch (Exception e)
        {
            Log.Error($"Sprite '{name}' of group '{group}' could not be decoded: {e.Message}");
        }
        // Stored outside the try so failures are kept too; otherwise each request would read and
        // log again.
        _sprites[(group, name)] = sprite;
        return sprite;
    }

    /// <summary>Pixel rectangles the group's sheet names on a sprite (bet areas on a table picture).</summary>
    public IReadOnlyDictionary<string, RectF> Regions(string group, string name)
    {
        if (!Sheet(group).TryGetValue(name, out var entry) || entry.regions == null) return new Dictionary<string, RectF>();
        // Region names must be unique within a sprite, because ToDictionary throws on a repeated
        // key.
        return entry.regions.ToDictionary(r => r.name, r => new RectF(r.x, r.y, r.width, r.height));
    }

    private Dictionary<string, SheetEntry> Sheet(string group)
    {
        if (_sheets.TryGetValue(group, out var sheet)) return sheet;
        sheet = [];
        try
        {
            var bytes = _read(group, "Sprites/sprites.json");
            if (bytes != null)
            {
                var parsed = JsonConvert.DeserializeObject<SheetFile>(System.Text.Encoding.UTF8.GetString(bytes));
                // Unnamed entries are skipped, and the last of several with one name wins.
                foreach (var s in parsed?.sprites ?? []) if (s.name != null) sheet[s.name] = s;
            }
        }
        catch (JsonException e)
        {
            Log.Warning($"Sprite sheet of group '{group}' is unreadable: {e.Message}");
        }
        // An absent or malformed sheet is kept as an empty one, so lookups fall back to no border
        // and no regions without rereading.
        _sheets[group] = sheet;
        return sheet;
    }

    // Filled by the JSON reader.
#pragma warning disable CS0649
    private sealed class SheetFile
    {
        /// <summary>
        /// Field names here and below are the JSON keys, so renaming one stops it being filled.
        /// </summary>
        public List<SheetEntry>? sprites;
    }

    private sealed class SheetEntry
    {
        public string? name;
        public Border? border;
        public List<Region>? regions;
    }

    private sealed class Border
    {
        public float left, top, right, bottom;
    }

    private sealed class Region
    {
        public string name = "";
        public float x, y, width, height;
    }
#pragma warning restore CS0649
}
