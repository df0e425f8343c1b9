namespace Casino.Engine.Render;

/// <summary>The characters fonts are rasterised with: what the casino screens print.</summary>
public static class FontCodepoints
{
    private static readonly int[] Extra =
    [
        0x20B9, // rupee
        0x20AC, // euro
        0x2660, 0x2665, 0x2666, 0x2663, 0x2664, 0x2661, 0x2662, 0x2667, // suits, filled and hollow
        0x2026, // ellipsis
        0x2713, 0x2714, 0x2715, 0x2716, 0x2717, 0x2718, // check and cross marks
        0x2605, 0x2606, // stars
        0x2022, 0x25CF, 0x25CB, 0x25A0, 0x25A1, // bullets, circles, squares
        0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2032, 0x2033, // dashes, quotes, primes
        0x2190, 0x2191, 0x2192, 0x2193, 0x21BB, // arrows, refresh
        0x25B2, 0x25B6, 0x25BC, 0x25C0, // triangles
        0x2264, 0x2265, 0x2260, 0x221E, 0x2212, // maths
        0x2122, 0x2030, // trade mark, per mille
        0x266A, 0x266B, // notes
        0x26A0, // warning
        0x2680, 0x2681, 0x2682, 0x2683, 0x2684, 0x2685, // dice faces
        0xFFFD, // replacement
    ];

    /// <summary>Printable ASCII, Latin-1 (with × and ÷) and the symbols above, in a fixed order.</summary>
    public static IReadOnlyList<int> Casino { get; } = Build();

    private static int[] Build()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        foreach (var c in Extra) if (!list.Contains(c)) list.Add(c);
        return [.. list];
    }
}
