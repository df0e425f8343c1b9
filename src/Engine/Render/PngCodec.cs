/*
 * Turns PNG bytes into RGBA8 pixels and back using plain buffers and zlib streams. On the way in,
 * TryDecode wraps Decode, which first gathers the chunks, then checks the header, inflates the
 * joined data and rebuilds rows top to bottom, since Unfilter needs the finished row above. On the
 * way out, Encode stores differences between rows, compresses them and has Chunk frame and
 * checksum each piece. The static fields are only read after they are set up, so calls share no
 * changing state.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Casino.Engine.Render;

/// <summary>Pixels in memory: RGBA8, rows top to bottom.</summary>
public sealed record RgbaImage(int Width, int Height, byte[] Pixels);

/// <summary>
/// PNG on the CPU, with no graphics device: decodes the non-interlaced PNGs the backend and the
/// content builder write (grey, grey with alpha, RGB, RGBA and palette, 8 or 16 bits) into RGBA8,
/// and writes RGBA8 as a PNG.
/// </summary>
public static class PngCodec
{
    private static readonly byte[] Signature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>The largest picture decoded, in pixels, so a forged header cannot ask for gigabytes.</summary>
    public const long MaxPixels = 4096L * 4096;

    /// <summary>The image, or null for data that is no PNG this codec reads.</summary>
    public static RgbaImage? TryDecode(ReadOnlySpan<byte> data)
    {
        try
        {
            // Decode leans on the runtime's own checks for damaged input: a chunk running past the
            // end makes Slice throw, a short header fails on indexing, and too little pixel data
            // makes ReadExactly throw. The filter below turns these into null; other exception
            // types still reach the caller.
            return Decode(data);
        }
        catch (Exception e) when (e is InvalidDataException or IOException or ArgumentOutOfRangeException or IndexOutOfRangeException or OverflowException)
        {
            return null;
        }
    }

    private static RgbaImage? Decode(ReadOnlySpan<byte> data)
    {
        if (!data.StartsWith(Signature)) return null;
        int width = 0, height = 0, depth = 0, colour = -1;
        byte[]? palette = null, alpha = null;
        // The compressed stream may be split over several IDAT chunks, so their bodies are joined
        // in file order and inflated as one.
        using var compressed = new MemoryStream();
        int at = Signature.Length;
        // Twelve bytes is the smallest chunk: length, type and CRC, 4 each, with an empty body.
        // Running out of data ends the loop just as IEND does.
        while (at + 12 <= data.Length)
        {
            int length = checked((int)BinaryPrimitives.ReadUInt32BigEndian(data[at..]));
            var type = data.Slice(at + 4, 4);
            var body = data.Slice(at + 8, length);
            at += 12 + length;
            if (type.SequenceEqual("IHDR"u8))
            {
                width = checked((int)BinaryPrimitives.ReadUInt32BigEndian(body));
                height = checked((int)BinaryPrimitives.ReadUInt32BigEndian(body[4..]));
                depth = body[8];
                colour = body[9];
                if (body[12] != 0) return null; // interlaced
            }
            else if (type.SequenceEqual("PLTE"u8)) palette = body.ToArray();
            else if (type.SequenceEqual("tRNS"u8)) alpha = body.ToArray();
            else if (type.SequenceEqual("IDAT"u8)) compressed.Write(body);
            else if (type.SequenceEqual("IEND"u8)) break;
        }
        // Must come before the buffers are allocated. The cast to long keeps the product from
        // wrapping, and a file without IHDR is rejected here because its width is still 0.
        if (width <= 0 || height <= 0 || (long)width * height > MaxPixels) return null;
        int channels = colour switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, 6 => 4, _ => 0 };
        if (channels == 0 || depth is not (8 or 16) || (colour == 3 && (depth != 8 || palette == null))) return null;
        // Whole bytes per pixel, also the distance back to the left neighbour in Unfilter: 3 for
        // 8-bit RGB, 4 * 16 / 8 = 8 for 16-bit RGBA.
        int bytesPerPixel = channels * depth / 8;
        int stride = width * bytesPerPixel;

        // Each row is stored as one filter byte plus its samples, so a 2 by 2 picture in 8-bit RGB
        // inflates to (6 + 1) * 2 = 14 bytes.
        var raw = new byte[(long)(stride + 1) * height];
        compressed.Position = 0;
        using (var zlib = new ZLibStream(compressed, CompressionMode.Decompress))
        {
            zlib.ReadExactly(raw);
        }
        var pixels = new byte[(long)width * height * 4];
        // Starts as zeros, which is what the filters expect above the first row.
        var previous = new byte[stride];
        var row = new byte[stride];
        for (int y = 0; y < height; y++)
        {
            int start = y * (stride + 1);
            Unfilter(raw[start], raw.AsSpan(start + 1, stride), previous, row, bytesPerPixel);
            for (int x = 0; x < width; x++)
            {
                int o = (y * width + x) * 4;
                int p = x * bytesPerPixel;
                // 16-bit samples keep their high byte.
                byte Sample(int channel) => row[p + channel * (depth / 8)];
                switch (colour)
                {
                    case 0:
                        pixels[o] = pixels[o + 1] = pixels[o + 2] = Sample(0);
                        pixels[o + 3] = 255;
                        break;
                    case 2:
                        pixels[o] = Sample(0);
                        pixels[o + 1] = Sample(1);
                        pixels[o + 2] = Sample(2);
                        pixels[o + 3] = 255;
                        break;
                    case 3:
                        int index = row[p];
                        // Entries are three bytes each, so index 10 needs a palette of at least 33
                        // bytes.
                        if (index * 3 + 2 >= palette!.Length) return null;
                        pixels[o] = palette[index * 3];
                        pixels[o + 1] = palette[index * 3 + 1];
                        pixels[o + 2] = palette[index * 3 + 2];
                        // The alpha table may be shorter than the palette; entries beyond its end
                        // are opaque.
                        pixels[o + 3] = alpha != null && index < alpha.Length ? alpha[index] : (byte)255;
                        break;
                    case 4:
                        pixels[o] = pixels[o + 1] = pixels[o + 2] = Sample(0);
                        pixels[o + 3] = Sample(1);
                        break;
                    default:
                        pixels[o] = Sample(0);
                        pixels[o + 1] = Sample(1);
                        pixels[o + 2] = Sample(2);
                        pixels[o + 3] = Sample(3);
                        break;
                }
            }
            (previous, row) = (row, previous);
        }
        return new RgbaImage(width, height, pixels);
    }

    private static void Unfilter(byte filter, ReadOnlySpan<byte> line, byte[] up, byte[] output, int bpp)
    {
        for (int i = 0; i < line.Length; i++)
        {
            // The left neighbour is read from output, not line, so bytes must be rebuilt left to
            // right. Neighbours outside the row count as 0.
            int a = i >= bpp ? output[i - bpp] : 0;
            int b = up[i];
            int c = i >= bpp ? up[i - bpp] : 0;
            int predicted = filter switch
            {
                0 => 0,
                1 => a,
                2 => b,
                3 => (a + b) / 2,
                4 => Paeth(a, b, c),
                _ => throw new InvalidDataException("Unknown PNG filter " + filter.ToString(System.Globalization.CultureInfo.InvariantCulture)),
            };
            // The sum wraps at 256, undoing a subtraction that wrapped: 11 stored over 250 gives
            // 261, kept as 5.
            output[i] = (byte)(line[i] + predicted);
        }
    }

    /// <summary>
    /// Picks whichever neighbour lies closest to a + b - c, ties going to a, then b. With a 50, b
    /// 60, c 40 the estimate is 70, the distances are 20, 10 and 30, and b wins.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    /// <summary>An RGBA8 PNG of the image (filter "up" on every row, which suits smooth pictures).</summary>
    public static byte[] Encode(RgbaImage image)
    {
        ArgumentNullException.ThrowIfNull(image);
        if (image.Width <= 0 || image.Height <= 0 || image.Pixels.Length < (long)image.Width * image.Height * 4)
            throw new ArgumentException("The pixels do not fill the image's size.", nameof(image));
        int stride = image.Width * 4;
        using var raw = new MemoryStream();
        // Disposing the zlib stream writes out its last bytes, so this block has to close before
        // raw is read for IDAT.
        using (var zlib = new ZLibStream(raw, CompressionLevel.Optimal, leaveOpen: true))
        {
            var line = new byte[stride + 1];
            // Filter 2, "up", holds for every row, so it is set once in the reused buffer.
            line[0] = 2;
            for (int y = 0; y < image.Height; y++)
            {
                var row = image.Pixels.AsSpan(y * stride, stride);
                for (int i = 0; i < stride; i++)
                    line[i + 1] = (byte)(row[i] - (y > 0 ? image.Pixels[(y - 1) * stride + i] : 0));
                zlib.Write(line);
            }
        }
        // Bytes 10 to 12 stay 0; the last of them marks the picture as not interlaced, which
        // Decode requires.
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, image.Width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), image.Height);
        header[8] = 8;
        header[9] = 6;
        using var png = new MemoryStream();
        png.Write(Signature);
        Chunk(png, "IHDR"u8, header);
        Chunk(png, "IDAT"u8, raw.ToArray());
        Chunk(png, "IEND"u8, []);
        return png.ToArray();
    }

    private static void Chunk(Stream png, ReadOnlySpan<byte> type, byte[] body)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, body.Length);
        png.Write(word);
        // Type and body are joined because the CRC covers both, while the length word counts the
        // body alone.
        var typed = new byte[4 + body.Length];
        type.CopyTo(typed);
        body.CopyTo(typed, 4);
        png.Write(typed);
        BinaryPrimitives.WriteUInt32BigEndian(word, Crc32(typed));
        png.Write(word);
    }

    /// <summary>
    /// Holds the effect of eight single-bit CRC steps for each byte value, so Crc32 needs one
    /// lookup per byte.
    /// </summary>
    private static readonly uint[] CrcTable = [.. Enumerable.Range(0, 256).Select(n =>
    {
        var c = (uint)n;
        for (var k = 0; k < 8; k++)
            c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
        return c;
    })];

    private static uint Crc32(byte[] bytes)
    {
        var crc = 0xFFFFFFFFu;
        foreach (var b in bytes)
            crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc ^ 0xFFFFFFFFu;
    }
}
