/*
 * Checks PngCodec mostly against PNG files built here byte by byte, so that a decoding mistake
 * cannot hide behind a matching one in the encoder. Write lays out the computed picture in a given
 * colour type and depth, and Expected says which RGBA each pixel must come back as; both start
 * from the same coordinates, so no picture has to be stored. The decoding test compares the two,
 * the round trip feeds Encode's output to TryDecode, and the bad files are mostly altered or
 * shortened results of Write.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Casino.Engine.Render;
using Xunit;

namespace Casino.Engine.Tests.Render;

/// <summary>PNG on the CPU: every colour type and filter decodes to the same RGBA, RGBA round-trips, bad files give null.</summary>
public class PngCodecTests
{
    private const int W = 16, H = 40;

    /// <summary>
    /// The reference picture: scrambled values in every channel, so a channel mixed up or a filter
    /// misapplied shows, ties of the Paeth predictor included.
    /// </summary>
    private static (byte R, byte G, byte B, byte A) Pixel(int x, int y) =>
        (Noise(x, y, 1), Noise(x, y, 2), Noise(x, y, 3), Noise(x, y, 4));

    /// <summary>
    /// The signed products fit an int at these sizes. The unsigned multiplication wraps on purpose
    /// and its top byte, the best mixed one, becomes the sample.
    /// </summary>
    private static byte Noise(int x, int y, int channel) => (byte)((uint)((x * 73856093) ^ (y * 19349663) ^ (channel * 83492791)) * 2654435761u >> 24);

    private static byte Grey(int x, int y) => Pixel(x, y).R;

    /// <summary>Samples of one pixel in a colour type's layout (16-bit samples repeat the byte).</summary>
    private static byte[] Samples(int colour, int depth, int x, int y)
    {
        var (r, g, b, a) = Pixel(x, y);
        // Type 3 stores a palette index instead of a colour: pixel (5, 0) holds 5 % 4 = 1.
        byte[] eight = colour switch
        {
            0 => [Grey(x, y)],
            2 => [r, g, b],
            3 => [(byte)((x + y * W) % 4)],
            4 => [Grey(x, y), a],
            _ => [r, g, b, a],
        };
        // PNG puts the high byte of a 16-bit sample first, so 200 is written as 200, 0x5A. The low
        // byte differs from the value on purpose: a decoder that picked it up would fail the
        // comparison.
        return depth == 8 ? eight : [.. eight.SelectMany(s => new[] { s, (byte)0x5A })];
    }

    private static readonly byte[][] PaletteColours = [[10, 20, 30], [200, 100, 50], [0, 255, 128], [90, 90, 90]];
    /// <summary>
    /// One entry shorter than the palette, so index 3 has no alpha of its own and must come out
    /// opaque.
    /// </summary>
    private static readonly byte[] PaletteAlpha = [255, 128, 0];

    private static (byte R, byte G, byte B, byte A) Expected(int colour, int x, int y)
    {
        var (r, g, b, a) = Pixel(x, y);
        int index = (x + y * W) % 4;
        return colour switch
        {
            0 => (Grey(x, y), Grey(x, y), Grey(x, y), 255),
            2 => (r, g, b, 255),
            3 => (PaletteColours[index][0], PaletteColours[index][1], PaletteColours[index][2], index < PaletteAlpha.Length ? PaletteAlpha[index] : (byte)255),
            4 => (Grey(x, y), Grey(x, y), Grey(x, y), a),
            _ => (r, g, b, a),
        };
    }

    /// <summary>A PNG written the long way: each row with filter (row % 5), so all five filters are read.</summary>
    private static byte[] Write(int colour, int depth, bool interlaced = false, int cutIdat = 0)
    {
        // Bytes in one whole pixel, which is how far left the filters look: 3 for RGB at 8 bits, 8
        // for RGBA at 16.
        int bpp = Samples(colour, depth, 0, 0).Length;
        int stride = W * bpp;
        var raw = new MemoryStream();
        var previous = new byte[stride];
        for (int y = 0; y < H; y++)
        {
            var row = Enumerable.Range(0, W).SelectMany(x => Samples(colour, depth, x, y)).ToArray();
            int filter = y % 5;
            raw.WriteByte((byte)filter);
            for (int i = 0; i < stride; i++)
            {
                // The neighbours to the left, above and above left are taken from the unfiltered
                // rows, and those outside the picture count as 0.
                int a = i >= bpp ? row[i - bpp] : 0, b = previous[i], c = i >= bpp ? previous[i - bpp] : 0;
                int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
                // Filter 4 predicts the neighbour closest to a + b - c, ties going to a and then
                // b. With a = 10, b = 20 and c = 15, p is 15 and the distances are 5, 5 and 0, so
                // c is chosen.
                int predicted = filter switch
                {
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => pa <= pb && pa <= pc ? a : pb <= pc ? b : c,
                    _ => 0,
                };
                // The difference is kept modulo 256: 5 - 10 is written as 251, and adding 10 wraps
                // back to 5.
                raw.WriteByte((byte)(row[i] - predicted));
            }
            previous = row;
        }
        var packed = new MemoryStream();
        // The zlib stream has to be disposed before packed is read, because disposing writes the
        // end of the compressed data.
        using (var z = new ZLibStream(packed, CompressionLevel.Fastest, leaveOpen: true)) z.Write(raw.ToArray());
        var idat = packed.ToArray();
        // Cut before the chunks are made, so their lengths stay right and only the compressed data
        // is incomplete.
        if (cutIdat > 0) idat = idat[..^cutIdat];

        var png = new MemoryStream();
        png.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, W);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), H);
        header[8] = (byte)depth;
        header[9] = (byte)colour;
        header[12] = (byte)(interlaced ? 1 : 0);
        Chunk(png, "IHDR", header);
        if (colour == 3)
        {
            Chunk(png, "PLTE", [.. PaletteColours.SelectMany(c => c)]);
            Chunk(png, "tRNS", PaletteAlpha);
        }
        // Split in two chunks: a reader must join them.
        Chunk(png, "IDAT", idat[..(idat.Length / 2)]);
        Chunk(png, "IDAT", idat[(idat.Length / 2)..]);
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    private static void Chunk(Stream png, string type, byte[] body)
    {
        var length = new byte[4];
        BinaryPrimitives.WriteInt32BigEndian(length, body.Length);
        png.Write(length);
        png.Write(type.Select(c => (byte)c).ToArray());
        png.Write(body);
        png.Write(new byte[4]); // the codec does not need the checksum
    }

    [Theory]
    [InlineData(0, 8)]
    [InlineData(2, 8)]
    [InlineData(3, 8)]
    [InlineData(4, 8)]
    [InlineData(6, 8)]
    [InlineData(2, 16)]
    [InlineData(6, 16)]
    public void Every_colour_type_and_filter_decodes_to_the_expected_RGBA(int colour, int depth)
    {
        var image = PngCodec.TryDecode(Write(colour, depth));

        Assert.NotNull(image);
        Assert.Equal((W, H), (image.Width, image.Height));
        for (int y = 0; y < H; y++)
            for (int x = 0; x < W; x++)
            {
                int o = (y * W + x) * 4;
                Assert.Equal(Expected(colour, x, y), (image.Pixels[o], image.Pixels[o + 1], image.Pixels[o + 2], image.Pixels[o + 3]));
            }
    }

    [Fact]
    public void An_encoded_image_decodes_to_the_same_pixels_and_is_RGBA_at_8_bits()
    {
        var pixels = Enumerable.Range(0, W * H).SelectMany(i => { var p = Pixel(i % W, i / W); return new[] { p.R, p.G, p.B, p.A }; }).ToArray();
        var png = PngCodec.Encode(new RgbaImage(W, H, pixels));

        Assert.True(ImageHeader.TryRead(png, out var format, out var width, out var height));
        Assert.Equal((ImageFormat.Png, W, H), (format, width, height));
        // The signature takes 8 bytes and the header chunk's length and type 8 more, so width sits
        // at 16, height at 20, bit depth at 24 and colour type at 25.
        Assert.Equal((8, 6), (png[24], png[25]));
        Assert.Equal(pixels, PngCodec.TryDecode(png)!.Pixels);
    }

    /// <summary>
    /// The 40-byte cut ends inside the second chunk: signature and header chunk take 8 + 25 = 33
    /// bytes, and the 7 left do not even hold a full length and type.
    /// </summary>
    public static TheoryData<string, byte[]> BadFiles => new()
    {
        { "interlaced", Write(6, 8, interlaced: true) },
        { "image data cut short", Write(6, 8, cutIdat: 20) },
        { "no PNG", "GIF89a and the rest"u8.ToArray() },
        { "signature only", [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A] },
        { "a chunk longer than the file", [.. Write(2, 8)[..40]] },
        { "a header asking for a huge picture", Huge() },
    };

    /// <summary>
    /// Only the stated size changes; the image data is still 16 by 40. At 4 bytes a pixel the
    /// header asks for 40,000,000,000 bytes, more than an int can count.
    /// </summary>
    private static byte[] Huge()
    {
        var png = Write(6, 8);
        BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(16), 100_000);
        BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(20), 100_000);
        return png;
    }

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_file_this_codec_cannot_read_gives_null_not_an_exception(string name, byte[] data)
    {
        Assert.True(PngCodec.TryDecode(data) is null, name);
    }
}
