/*
 * Checks text layout, colour parsing and arithmetic, and reading image sizes from raw bytes. The
 * text tests lay strings out through a NullRenderer whose metrics at size 10 are 5 units per
 * character and 12 per line, so expected positions can be counted by hand. The image tests
 * assemble minimal PNG and JPEG headers in memory, with no pixel data behind them, and feed them
 * to the header reader and the texture loader.
 */
using System.Numerics;
using Casino.Engine.Render;

namespace Casino.Engine.Tests.Ui;

public sealed class TextAndColourTests
{
    /// <summary>
    /// Shared by the layout tests; the cache test makes its own renderer so that earlier layouts
    /// cannot affect it.
    /// </summary>
    private static readonly NullRenderer R = new();

    /// <summary>
    /// EndChar is exclusive. Trailing spaces are trimmed so the cases need not say on which line
    /// the space at a break is kept.
    /// </summary>
    private static string[] Lines(TextLayout l) =>
        l.Lines.Select(line => l.Text[line.FirstChar..line.EndChar].TrimEnd()).ToArray();

    public static TheoryData<string, float, string[]> WrapCases => new()
    {
        // size 10: 5 units a character
        { "hello world foo", 60, ["hello world", "foo"] },
        { "hello world foo", 0, ["hello world foo"] },
        { "abcdefghij", 20, ["abcd", "efgh", "ij"] },
        { "one\ntwo three", 40, ["one", "two", "three"] },
        { "a  b", 100, ["a  b"] },
    };

    /// <summary>
    /// A width of 0 means no wrapping. At 60 units "hello world" takes 55 and fits, while adding "
    /// foo" would need 75. At 20 units a word without spaces is cut every four characters. The
    /// doubled space in the last case shows that inner spaces are not merged.
    /// </summary>
    [Theory]
    [MemberData(nameof(WrapCases))]
    public void Text_wraps_at_spaces_breaks_long_words_and_keeps_newlines(string text, float width, string[] expected)
    {
        var l = R.LayoutText(text, null, 10, width);
        Assert.Equal(expected, Lines(l));
        Assert.Equal(expected.Length * 12, l.Size.Y);
        Assert.All(l.Lines, line => Assert.True(width == 0 || line.Width <= width));
    }

    [Fact]
    public void Caret_and_hit_positions_follow_the_glyphs()
    {
        var l = R.LayoutText("hello", null, 10);
        Assert.Equal((0, 15f), l.Caret(3));
        Assert.Equal((0, 25f), l.Caret(5));
        // 14 units is 2.8 characters in, and the answer is the nearest caret position, 3, not the
        // character under the point, which would be 2.
        Assert.Equal(3, l.CharIndexAt(0, 14));
        // Positions past the end of the line give the text length.
        Assert.Equal(5, l.CharIndexAt(0, 100));
        Assert.Equal(new Vector2(25, 12), l.Size);
    }

    [Fact]
    public void A_character_outside_the_basic_plane_is_one_glyph_of_two_chars()
    {
        var l = R.LayoutText("a\U0001F0A1b", null, 10); // a playing card
        Assert.Equal(3, l.Glyphs.Length);
        Assert.Equal(2, l.Glyphs[1].CharLength);
        // The card takes two UTF-16 units, so the third glyph starts at char 3. Glyph indexes and
        // string indexes are therefore not interchangeable.
        Assert.Equal(3, l.Glyphs[2].CharIndex);
    }

    [Fact]
    public void Layouts_are_cached_per_text_font_size_and_width()
    {
        var r = new NullRenderer();
        var a = r.LayoutText("₹ 1,250.00", null, 30);
        Assert.Same(a, r.LayoutText("₹ 1,250.00", null, 30));
        // Size and wrap width both belong to the cache key, so a change in either must give a
        // separate layout.
        Assert.NotSame(a, r.LayoutText("₹ 1,250.00", null, 31));
        Assert.NotSame(a, r.LayoutText("₹ 1,250.00", null, 30, 100));
    }

    public static TheoryData<string, byte, byte, byte, byte> HexCases => new()
    {
        { "#FF8000", 255, 128, 0, 255 },
        { "ff800080", 255, 128, 0, 128 },
        { " #0a0B0c ", 10, 11, 12, 255 },
    };

    /// <summary>
    /// The leading # is optional, case is ignored and surrounding spaces are dropped. Six digits
    /// imply an alpha of 255; a second pair of 80 digits at the end gives 128.
    /// </summary>
    [Theory]
    [MemberData(nameof(HexCases))]
    public void Colours_parse_from_hex(string hex, byte r, byte g, byte b, byte a)
    {
        var c = ColorF.FromHex(hex);
        Assert.Equal((r, g, b, a), (c.R8, c.G8, c.B8, c.A8));
        Assert.Equal(c, ColorF.FromHex(c.ToHex()));
    }

    [Theory]
    [InlineData("")]
    [InlineData("#12345")]
    [InlineData("#GGHHII")]
    [InlineData("#1234567")]
    [InlineData(null)]
    public void Bad_hex_colours_are_refused(string? hex)
    {
        Assert.False(ColorF.TryParseHex(hex, out _));
        // Null is tried only with TryParseHex; the throwing variant is checked for the non-null
        // strings.
        if (hex != null) Assert.Throws<FormatException>(() => ColorF.FromHex(hex));
    }

    [Fact]
    public void Colours_lerp_multiply_and_take_alpha()
    {
        var mid = ColorF.Lerp(ColorF.Black, ColorF.White, 0.5f);
        Assert.Equal(new ColorF(0.5f, 0.5f, 0.5f), mid);
        // The factor is clamped to 0..1, so 7 gives the end colour rather than overshooting.
        Assert.Equal(ColorF.White, ColorF.Lerp(ColorF.Black, ColorF.White, 7));
        // Multiplying by a number scales alpha along with the colour channels: 0.5 * 0.5.
        Assert.Equal(0.25f, (ColorF.White.WithAlpha(0.5f) * 0.5f).A);
        Assert.Equal(new ColorF(0.5f, 0, 0), new ColorF(1, 0, 0) * ColorF.Gray);
    }
}

public sealed class ImageHeaderTests
{
    /// <summary>
    /// Builds 33 bytes: the 8-byte signature and one IHDR chunk of 4 length, 4 type, 13 data and 4
    /// checksum bytes. The checksum stays zero, so these tests depend on the reader not verifying
    /// it.
    /// </summary>
    private static byte[] Png(uint w, uint h)
    {
        var d = new byte[33];
        byte[] sig = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];
        sig.CopyTo(d, 0);
        // Lowest byte of the big-endian chunk length, which counts only the 13 data bytes.
        d[11] = 13;
        "IHDR"u8.ToArray().CopyTo(d, 12);
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(d.AsSpan(16), w);
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(d.AsSpan(20), h);
        return d;
    }

    /// <summary>
    /// A segment's length includes its own two bytes, so the APP0 length of 4 covers just two bytes
    /// of payload. In SOF0 the height comes before the width, both with the high byte first.
    /// </summary>
    private static byte[] Jpeg(ushort w, ushort h)
    {
        // SOI, an APP0 segment to skip, then SOF0 with the size
        return [0xFF, 0xD8, 0xFF, 0xE0, 0x00, 0x04, 0x00, 0x00, 0xFF, 0xC0, 0x00, 0x0B, 0x08,
            (byte)(h >> 8), (byte)h, (byte)(w >> 8), (byte)w, 0x01, 0x01, 0x11, 0x00];
    }

    [Fact]
    public void Png_and_jpeg_sizes_come_from_their_headers_not_their_names()
    {
        Assert.True(ImageHeader.TryRead(Png(640, 480), out var f1, out int w1, out int h1));
        Assert.Equal((ImageFormat.Png, 640, 480), (f1, w1, h1));
        Assert.True(ImageHeader.TryRead(Jpeg(1024, 77), out var f2, out int w2, out int h2));
        Assert.Equal((ImageFormat.Jpeg, 1024, 77), (f2, w2, h2));

        var r = new NullRenderer();
        // The name says JPEG while the bytes are PNG, so a loader that chose the format by
        // extension would fail.
        var t = r.LoadTexture(Png(64, 96), "card.jpg");
        Assert.True(t.IsValid);
        Assert.Equal((64, 96), (t.Width, t.Height));
    }

    [Fact]
    public void Bad_image_data_gives_an_invalid_texture_without_throwing()
    {
        // Twenty bytes end right after the width field, so the height is missing.
        var truncated = Png(10, 10)[..20];
        Assert.False(ImageHeader.TryRead(truncated, out _, out _, out _));
        Assert.False(ImageHeader.TryRead(Png(0, 10), out _, out _, out _));
        Assert.False(ImageHeader.TryRead("GIF89a"u8.ToArray(), out _, out _, out _));
        // A start marker followed at once by the end marker: recognisably JPEG, but with no frame
        // header to give a size.
        Assert.False(ImageHeader.TryRead([0xFF, 0xD8, 0xFF, 0xD9], out _, out _, out _));

        var r = new NullRenderer();
        var t = r.LoadTexture("not an image"u8.ToArray(), "x");
        Assert.False(t.IsValid);
        // The random name makes sure that no such file exists, so this covers the missing-file
        // path.
        Assert.False(r.LoadTextureFile(Path.Combine(Path.GetTempPath(), Guid.NewGuid().ToString("N") + ".png")).IsValid);
    }
}
