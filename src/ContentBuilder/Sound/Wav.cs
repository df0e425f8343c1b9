/*
 * Turns a float mix into the bytes of a complete WAV file: Encode finds the loudest sample, writes
 * a 44-byte header, then stores the scaled samples behind it.
 */
using System.Buffers.Binary;

namespace Casino.ContentBuilder;

/// <summary>16-bit PCM mono WAV encoding.</summary>
internal static class Wav
{
    /// <summary>Encodes samples in [-1, 1]; the mix is first scaled so that its peak sits at <paramref name="peak"/>.</summary>
    public static byte[] Encode(float[] samples, int sampleRate, float peak = 0.85f)
    {
        var max = 0f;
        foreach (var s in samples)
            max = Math.Max(max, Math.Abs(s));
        // A silent or empty mix leaves max at 0, so the division is skipped.
        var gain = max > 0 ? peak / max : 0f;

        const int headerSize = 44;
        var dataSize = samples.Length * 2;
        var bytes = new byte[headerSize + dataSize];
        var span = bytes.AsSpan();
        "RIFF"u8.CopyTo(span);
        // The RIFF size leaves out the first 8 bytes: 44 - 8 = 36, plus the samples.
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], 36 + dataSize);
        "WAVE"u8.CopyTo(span[8..]);
        "fmt "u8.CopyTo(span[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], 1);
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], sampleRate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], 16);
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], dataSize);
        for (var i = 0; i < samples.Length; i++)
        {
            var v = Math.Clamp(samples[i] * gain, -1f, 1f);
            // At the default peak the loudest sample becomes 0.85 * 32767, rounded to 27852.
            BinaryPrimitives.WriteInt16LittleEndian(span[(headerSize + i * 2)..], (short)MathF.Round(v * 32767f));
        }
        return bytes;
    }
}
