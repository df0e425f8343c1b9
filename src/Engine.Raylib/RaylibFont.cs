using Raylib_cs;

namespace Casino.Engine.Render;

/// <summary>
/// A TrueType font rasterised on demand: an atlas per pixel size bucket, chosen as the smallest
/// bucket at least as large as the size on screen, so text is drawn at (or just above) its real size
/// and filtered down, never magnified. Advances come from one fixed bucket so layout does not depend
/// on the window size.
/// </summary>
internal sealed unsafe class RaylibFont : IFont, IGlyphMetrics, IDisposable
{
    private static readonly int[] Buckets = [14, 18, 22, 26, 30, 36, 42, 48, 56, 64, 72, 84, 96, 112, 128, 152, 184, 224];
    internal const int MetricsSize = 64;

    private readonly byte[] _ttf;
    private readonly int[] _codepoints;
    private readonly Dictionary<int, int> _index = [];
    private readonly Dictionary<int, Font> _atlases = [];
    private readonly float[] _advances;
    private readonly int _fallback;

    public RaylibFont(string name, byte[] ttf, IReadOnlyList<int> codepoints)
    {
        Name = name;
        _ttf = ttf;
        _codepoints = [.. codepoints];
        for (int i = 0; i < _codepoints.Length; i++) _index.TryAdd(_codepoints[i], i);
        _fallback = _index.TryGetValue('?', out int q) ? q : 0;
        var metrics = Atlas(MetricsSize);
        _advances = new float[_codepoints.Length];
        if (metrics.GlyphCount == _codepoints.Length)
        {
            for (int i = 0; i < _codepoints.Length; i++)
            {
                var g = metrics.Glyphs[i];
                _advances[i] = g.AdvanceX != 0 ? g.AdvanceX : metrics.Recs[i].Width;
            }
        }
        else
        {
            Array.Fill(_advances, MetricsSize * 0.55f);
        }
    }

    public string Name { get; }
    public IFont? Bold { get; set; }
    public bool IsValid => _atlases.Count > 0 && _atlases.Values.First().Texture.Id != 0;

    /// <summary>Index of a codepoint in the atlases ('?' for one not loaded).</summary>
    public int GlyphIndex(int codepoint) => _index.TryGetValue(codepoint, out int i) ? i : _fallback;

    public float Advance(int codepoint, float size) => _advances.Length == 0 ? size * 0.5f : _advances[GlyphIndex(codepoint)] * size / MetricsSize;

    public float LineHeight(float size) => size * 1.2f;

    public static int BucketFor(float pixelSize)
    {
        foreach (var b in Buckets) if (b >= pixelSize) return b;
        return Buckets[^1];
    }

    public Font Atlas(int bucket)
    {
        if (_atlases.TryGetValue(bucket, out var f)) return f;
        f = Raylib.LoadFontFromMemory(".ttf", _ttf, bucket, _codepoints, _codepoints.Length);
        if (f.Texture.Id != 0) Raylib.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
        _atlases[bucket] = f;
        return f;
    }

    /// <summary>The atlas texture of this id, if it is one of this font's.</summary>
    public Texture2D? AtlasTexture(uint id)
    {
        foreach (var f in _atlases.Values)
            if (f.Texture.Id == id) return f.Texture;
        return null;
    }

    public void Dispose()
    {
        foreach (var f in _atlases.Values)
            if (f.Texture.Id != 0) Raylib.UnloadFont(f);
        _atlases.Clear();
    }

    public override string ToString() => Name;
}
