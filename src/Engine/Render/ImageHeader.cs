/*
 * Finds an image's format and size from its leading bytes, which lets NullRenderer give textures
 * their real dimensions without decoding pixels. TryRead asks Sniff for the format, then hands the
 * data to the PNG or JPEG reader. PNG keeps its size at a fixed place, while JPEG needs a walk
 * over its segments. Truncated or malformed data gives false.
 */
using System.Buffers.Binary;

namespace Casino.Engine.Render;

public enum ImageFormat { Unknown, Png, Jpeg }

/// <summary>Reads an image's format and pixel size from its header, without decoding or a graphics device.</summary>
public static class ImageHeader
{
    /// <summary>
    /// Matches only the signature, so a recognised format does not promise a readable size.
    /// </summary>
    public static ImageFormat Sniff(ReadOnlySpan<byte> data)
    {
        if (data.Length >= 8 && data[0] == 0x89 && data[1] == (byte)'P' && data[2] == (byte)'N' && data[3] == (byte)'G'
            && data[4] == 0x0D && data[5] == 0x0A && data[6] == 0x1A && data[7] == 0x0A)
            return ImageFormat.Png;
        if (data.Length >= 3 && data[0] == 0xFF && data[1] == 0xD8 && data[2] == 0xFF)
            return ImageFormat.Jpeg;
        return ImageFormat.Unknown;
    }

    /// <summary>The format and size; false for data that is neither a PNG nor a JPEG with a readable size.</summary>
    public static bool TryRead(ReadOnlySpan<byte> data, out ImageFormat format, out int width, out int height)
    {
        width = height = 0;
        // The format is reported even when the size cannot be read: a PNG cut off after its
        // signature gives Png and false.
        format = Sniff(data);
        return format switch
        {
            ImageFormat.Png => TryPng(data, out width, out height),
            ImageFormat.Jpeg => TryJpeg(data, out width, out height),
            _ => false,
        };
    }

    private static bool TryPng(ReadOnlySpan<byte> d, out int w, out int h)
    {
        w = h = 0;
        // signature (8), IHDR length (4), "IHDR" (4), width (4), height (4)
        if (d.Length < 24 || d[12] != 'I' || d[13] != 'H' || d[14] != 'D' || d[15] != 'R') return false;
        uint uw = BinaryPrimitives.ReadUInt32BigEndian(d[16..]);
        uint uh = BinaryPrimitives.ReadUInt32BigEndian(d[20..]);
        // Sizes above int.MaxValue are refused, as the casts below would turn them negative.
        if (uw == 0 || uh == 0 || uw > int.MaxValue || uh > int.MaxValue) return false;
        w = (int)uw;
        h = (int)uh;
        return true;
    }

    private static bool TryJpeg(ReadOnlySpan<byte> d, out int w, out int h)
    {
        w = h = 0;
        // Starts after the two-byte start-of-image marker that Sniff has matched.
        int i = 2;
        while (i + 4 <= d.Length)
        {
            if (d[i] != 0xFF) { i++; continue; }
            byte marker = d[i + 1];
            // Repeated 0xFF bytes are padding; moving one byte lets the last of them pair with the
            // marker code.
            if (marker == 0xFF) { i++; continue; }
            // These markers stand alone, with no length field to skip by.
            if (marker is 0xD8 or 0x01 || (marker >= 0xD0 && marker <= 0xD7)) { i += 2; continue; }
            if (marker == 0xD9 || marker == 0xDA) return false; // end or scan before a frame header
            int len = BinaryPrimitives.ReadUInt16BigEndian(d[(i + 2)..]);
            // The length counts its own two bytes, so a smaller value is malformed.
            if (len < 2) return false;
            // C4, C8 and CC lie within the frame-header range but do not start a frame.
            bool sof = marker >= 0xC0 && marker <= 0xCF && marker is not (0xC4 or 0xC8 or 0xCC);
            if (sof)
            {
                // Marker, length and precision take five bytes, then height and width two each,
                // with height first.
                if (i + 9 > d.Length) return false;
                h = BinaryPrimitives.ReadUInt16BigEndian(d[(i + 5)..]);
                w = BinaryPrimitives.ReadUInt16BigEndian(d[(i + 7)..]);
                return w > 0 && h > 0;
            }
            // The length excludes the marker, hence the extra 2: a segment at 2 with length 16
            // leads to 20.
            i += 2 + len;
        }
        return false;
    }
}
