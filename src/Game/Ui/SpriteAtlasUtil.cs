using Casino.Engine.Core;
using Casino.Engine.Diagnostics;
using Casino.Engine.Render;
using Casino.Engine.Ui;

namespace Casino.Game.Ui;

/// <summary>
/// Sprite lookup in atlases with a cache by sprite name, and handing sprites to the images named like
/// them. The cache belongs to the running world: its sprites are textures of that world's renderer.
/// </summary>
public static class SpriteAtlasUtil
{
    /// <summary>One world's sprites found so far, by name.</summary>
    private sealed class SpriteCache() : Dictionary<string, Sprite>(StringComparer.Ordinal);

    private static SpriteCache Cache => World.Current.Slots.Get<SpriteCache>();

    public static Sprite? LoadSprite(SpriteAtlas? atlas, string name)
    {
        var cache = Cache;
        if (cache.TryGetValue(name, out var cached)) return cached;
        if (atlas == null)
        {
            Log.Error("SpriteAtlas is null. Please provide a valid Sprite Atlas.");
            return null;
        }
        var sprite = atlas.GetSprite(name);
        if (sprite == null)
        {
            Log.Error("Sprite '" + name + "' not found in the provided Sprite Atlas.");
            return null;
        }
        cache[name] = sprite;
        return sprite;
    }

    public static void ClearCache()
    {
        Cache.Clear();
        Log.Info("SpriteAtlasUtil: Cache cleared.");
    }

    /// <summary>Gives each sprite to every image and sprite renderer whose object has the sprite's name.</summary>
    public static void Assign(IReadOnlyList<Sprite>? sprites, IReadOnlyList<Image>? images, IReadOnlyList<SpriteRenderer>? renderers)
    {
        if (sprites == null || sprites.Count == 0)
        {
            Log.Error("SpriteAtlasUtil: no sprites to assign.");
            return;
        }
        if ((images == null || images.Count == 0) && (renderers == null || renderers.Count == 0))
        {
            Log.Error("SpriteAtlasUtil: no target images or sprite renderers.");
            return;
        }
        foreach (var sprite in sprites)
        {
            bool matched = false;
            foreach (var image in images ?? [])
            {
                if (!image.IsAlive() || image.Node.Name != sprite.Name) continue;
                image.Sprite = sprite;
                matched = true;
            }
            foreach (var renderer in renderers ?? [])
            {
                if (!renderer.IsAlive() || renderer.Node.Name != sprite.Name) continue;
                renderer.Sprite = sprite;
                matched = true;
            }
            if (!matched) Log.Error("SpriteAtlasUtil: no target is named '" + sprite.Name + "'.");
        }
    }
}

/// <summary>Hands its sprites to the targets named like them when enabled; clears the sprite cache when destroyed.</summary>
public sealed class SpriteAtlasManager : Component
{
    public List<Image> targetImages = [];
    public List<SpriteRenderer> targetRenderers = [];
    public List<Sprite> sprites = [];

    protected override void OnEnable()
    {
        SpriteAtlasUtil.Assign(sprites, targetImages, targetRenderers);
        Log.Info("Sprites added to SpriteAtlas successfully!");
    }

    protected override void OnDestroy() => SpriteAtlasUtil.ClearCache();
}
