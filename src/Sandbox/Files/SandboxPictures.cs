using System.Buffers.Binary;
using System.Globalization;
using System.IO.Compression;

namespace Casino.Sandbox.Files;

/// <summary>
/// The pictures the account replies name: avatars in "data/post", home banners in
/// "uploads/banner" and the welcome banner in "uploads/images". Drawn from code (soft shapes on
/// gradients, a few kilobytes each) and written once when missing, so a picture someone put
/// there by hand is never replaced.
/// </summary>
internal static class SandboxPictures
{
    public const int AvatarCount = 8;
    public const int BannerCount = 3;
    public const string WelcomeBanner = "welcome_banner.png";
    public const int NoticeCount = 3;

    private const int AvatarSize = 128;
    private const int BannerWidth = 640, BannerHeight = 240;
    private const int WelcomeWidth = 600, WelcomeHeight = 320;

    /// <summary>Avatar file names in "data/post" ("avatar_1.png", ...).</summary>
    public static IReadOnlyList<string> Avatars { get; } =
        [.. Enumerable.Range(1, AvatarCount).Select(i => string.Create(CultureInfo.InvariantCulture, $"avatar_{i}.png"))];

    /// <summary>Home banner file names in "uploads/banner".</summary>
    public static IReadOnlyList<string> Banners { get; } =
        [.. Enumerable.Range(1, BannerCount).Select(i => string.Create(CultureInfo.InvariantCulture, $"banner_{i}.png"))];

    /// <summary>Notice picture file names in "uploads/images" ("notice_1.png", ...).</summary>
    public static IReadOnlyList<string> Notices { get; } =
        [.. Enumerable.Range(1, NoticeCount).Select(i => string.Create(CultureInfo.InvariantCulture, $"notice_{i}.png"))];

    private static readonly (byte R, byte G, byte B)[] Palette =
    [
        (0x2E, 0x86, 0xDE), (0xE0, 0x4F, 0x5F), (0x2E, 0xB8, 0x72), (0xF2, 0xA5, 0x3A),
        (0x8E, 0x5B, 0xD9), (0x1F, 0xB5, 0xB5), (0xD9, 0x5B, 0xA8), (0x6B, 0x7F, 0x95),
    ];

    /// <summary>
    /// Every picture with its folder, drawn once per process on first use: the drawing is the
    /// same every time, and a test run starts many sandboxes on fresh folders.
    /// </summary>
    private static readonly Lazy<IReadOnlyList<(string Folder, string Name, byte[] Png)>> Drawn = new(() =>
    [
        .. Avatars.Select((name, i) => (Path.Combine("data", "post"), name, Avatar(i))),
        .. Banners.Select((name, i) => (Path.Combine("uploads", "banner"), name, Banner(i))),
        (Path.Combine("uploads", "images"), WelcomeBanner, Welcome()),
        .. Notices.Select((name, i) => (Path.Combine("uploads", "images"), name, Notice(i))),
    ]);

    /// <summary>Writes every picture that is missing under the data root's picture folders.</summary>
    public static void Ensure(string dataRoot)
    {
        foreach (var (folder, name, png) in Drawn.Value)
            WriteIfMissing(Path.Combine(dataRoot, folder, name), png);
    }

    private static void WriteIfMissing(string path, byte[] png)
    {
        if (File.Exists(path))
            return;
        // Written beside and renamed into place, so a reader never sees half a picture.
        var temp = path + "." + Guid.NewGuid().ToString("N") + ".tmp";
        try
        {
            var create = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
            if (!OperatingSystem.IsWindows())
                create.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            using (var stream = new FileStream(temp, create))
            {
                stream.Write(png);
            }
            File.Move(temp, path, overwrite: false);
        }
        catch (IOException) when (File.Exists(path))
        {
            // Another sandbox on the same folder wrote it first.
        }
        finally
        {
            File.Delete(temp);
        }
    }

    private static byte[] Avatar(int index)
    {
        var (r, g, b) = Palette[index % Palette.Length];
        var skin = index % 3 == 0 ? (0xF1, 0xC2, 0x9C) : index % 3 == 1 ? (0xC6, 0x8E, 0x62) : (0x8D, 0x5A, 0x3B);
        var c = AvatarSize / 2f;
        return Png(AvatarSize, AvatarSize, (x, y) =>
        {
            var shade = 1f - 0.35f * y / AvatarSize;
            var pixel = (R: r * shade, G: g * shade, B: b * shade);
            pixel = Over(pixel, (skin.Item1 * 0.8f, skin.Item2 * 0.8f, skin.Item3 * 0.8f), Ellipse(x, y, c, AvatarSize * 1.02f, AvatarSize * 0.42f, AvatarSize * 0.3f));
            pixel = Over(pixel, (skin.Item1, skin.Item2, skin.Item3), Ellipse(x, y, c, AvatarSize * 0.42f, AvatarSize * 0.22f, AvatarSize * 0.25f));
            // Hair over the top of the head, then eyes and a smile.
            var hair = Ellipse(x, y, c, AvatarSize * 0.3f, AvatarSize * 0.24f, AvatarSize * 0.16f) * (y < AvatarSize * 0.33f ? 1f : 0f);
            pixel = Over(pixel, (0x2B, 0x1D, 0x14), hair);
            pixel = Over(pixel, (0x22, 0x22, 0x2A), Ellipse(x, y, c - AvatarSize * 0.08f, AvatarSize * 0.42f, 4.5f, 5.5f));
            pixel = Over(pixel, (0x22, 0x22, 0x2A), Ellipse(x, y, c + AvatarSize * 0.08f, AvatarSize * 0.42f, 4.5f, 5.5f));
            var smile = Ellipse(x, y, c, AvatarSize * 0.5f, AvatarSize * 0.09f, AvatarSize * 0.05f) * (y > AvatarSize * 0.5f ? 1f : 0f);
            pixel = Over(pixel, (0xA8, 0x3A, 0x3A), smile);
            // A thin gold ring frames the picture.
            var ring = Math.Clamp(2f - MathF.Abs(MathF.Sqrt((x + 0.5f - c) * (x + 0.5f - c) + (y + 0.5f - c) * (y + 0.5f - c)) - (c - 3f)), 0f, 1f);
            pixel = Over(pixel, (0xF2, 0xC1, 0x4E), ring);
            return pixel;
        });
    }

    private static byte[] Banner(int index)
    {
        var (r, g, b) = Palette[(index * 3 + 1) % Palette.Length];
        return Png(BannerWidth, BannerHeight, (x, y) =>
        {
            var t = (x + y * 0.6f) / (BannerWidth + BannerHeight * 0.6f);
            var pixel = (R: r * (0.45f + 0.55f * t), G: g * (0.45f + 0.55f * t), B: b * (0.45f + 0.55f * t));
            // A row of gold coins, and a light band across.
            pixel = Over(pixel, (255f, 255f, 255f), 0.12f * Band(y, BannerHeight * 0.72f, 18f));
            for (var k = 0; k < 4; k++)
            {
                var cx = BannerWidth * (0.55f + 0.11f * k);
                var cy = BannerHeight * (0.5f + 0.08f * ((k + index) % 2 == 0 ? -1 : 1));
                pixel = Over(pixel, (0xC8, 0x8A, 0x1E), Ellipse(x, y, cx, cy, 36f, 36f));
                pixel = Over(pixel, (0xF7, 0xCE, 0x55), Ellipse(x, y, cx, cy, 28f, 28f));
            }
            return pixel;
        });
    }

    private static byte[] Welcome() => Png(WelcomeWidth, WelcomeHeight, (x, y) =>
    {
        var t = (float)y / WelcomeHeight;
        var pixel = (R: 0x3A * (1 - t) + 0x12 * t, G: 0x10 * (1 - t) + 0x06 * t, B: 0x5C * (1 - t) + 0x2A * t);
        pixel = Over(pixel, (0xF2, 0xC1, 0x4E), Ellipse(x, y, WelcomeWidth / 2f, WelcomeHeight * 0.48f, 110f, 110f));
        pixel = Over(pixel, (0xFF, 0xE2, 0x8A), Ellipse(x, y, WelcomeWidth / 2f, WelcomeHeight * 0.48f, 88f, 88f));
        pixel = Over(pixel, (0xF2, 0xC1, 0x4E), 0.8f * Band(y, WelcomeHeight * 0.9f, 6f));
        return pixel;
    });

    // A notice picture: a diagonal gradient with a gold medallion and a band, in one of the palette's colours.
    private static byte[] Notice(int index)
    {
        var (r, g, b) = Palette[(index * 2 + 3) % Palette.Length];
        return Png(WelcomeWidth, WelcomeHeight, (x, y) =>
        {
            var t = (x * 0.4f + y) / (WelcomeWidth * 0.4f + WelcomeHeight);
            var pixel = (R: r * (1f - 0.6f * t), G: g * (1f - 0.6f * t), B: b * (1f - 0.6f * t));
            pixel = Over(pixel, (0x12f, 0x06f, 0x2Af), 0.35f * Band(y, WelcomeHeight * 0.78f, 34f));
            var cx = WelcomeWidth * (0.3f + 0.2f * index);
            pixel = Over(pixel, (0xC8, 0x8A, 0x1E), Ellipse(x, y, cx, WelcomeHeight * 0.42f, 84f, 84f));
            pixel = Over(pixel, (0xF7, 0xCE, 0x55), Ellipse(x, y, cx, WelcomeHeight * 0.42f, 66f, 66f));
            return pixel;
        });
    }

    /// <summary>Coverage of an ellipse with a one-pixel soft edge.</summary>
    private static float Ellipse(int x, int y, float cx, float cy, float rx, float ry)
    {
        var dx = (x + 0.5f - cx) / rx;
        var dy = (y + 0.5f - cy) / ry;
        // Most pixels are well outside every shape.
        if (MathF.Abs(dx) > 1.1f || MathF.Abs(dy) > 1.1f)
            return 0f;
        var edge = (1f - MathF.Sqrt(dx * dx + dy * dy)) * MathF.Min(rx, ry);
        return Math.Clamp(edge + 0.5f, 0f, 1f);
    }

    private static float Band(int y, float centre, float half) => Math.Clamp(half - MathF.Abs(y + 0.5f - centre) + 0.5f, 0f, 1f);

    private static (float R, float G, float B) Over((float R, float G, float B) under, (float R, float G, float B) colour, float alpha)
        => (under.R + (colour.R - under.R) * alpha, under.G + (colour.G - under.G) * alpha, under.B + (colour.B - under.B) * alpha);

    /// <summary>An 8-bit RGB PNG of the pixels the function gives.</summary>
    private static byte[] Png(int width, int height, Func<int, int, (float R, float G, float B)> pixel)
    {
        using var raw = new MemoryStream();
        using (var zlib = new ZLibStream(raw, CompressionLevel.Optimal, leaveOpen: true))
        {
            var row = new byte[1 + width * 3];
            for (var y = 0; y < height; y++)
            {
                row[0] = 0;
                for (var x = 0; x < width; x++)
                {
                    var (r, g, b) = pixel(x, y);
                    row[1 + x * 3] = (byte)Math.Clamp(r, 0f, 255f);
                    row[2 + x * 3] = (byte)Math.Clamp(g, 0f, 255f);
                    row[3 + x * 3] = (byte)Math.Clamp(b, 0f, 255f);
                }
                zlib.Write(row);
            }
        }
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8; // bits per channel
        header[9] = 2; // RGB
        using var png = new MemoryStream();
        png.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", raw.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    private static void Chunk(Stream png, string type, byte[] data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        png.Write(word);
        var typed = new byte[4 + data.Length];
        for (var i = 0; i < 4; i++)
            typed[i] = (byte)type[i];
        data.CopyTo(typed, 4);
        png.Write(typed);
        BinaryPrimitives.WriteUInt32BigEndian(word, Crc32(typed));
        png.Write(word);
    }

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
