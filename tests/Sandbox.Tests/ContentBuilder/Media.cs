/*
 * Reads PNG and WAV files from their raw bytes, so tests can check size, chunks and sound without
 * an image or audio library. PNG numbers are big-endian and WAV numbers little-endian, and mixing
 * up the readers gives nonsense lengths. Bad input mostly fails an xUnit assertion inside the
 * reader itself.
 */
using System.Buffers.Binary;
using System.Text;

namespace Casino.Sandbox.Tests.ContentBuilder;

/// <summary>Readers that check the files the way a player of them would: from their own headers.</summary>
internal static class Media
{
    /// <summary>
    /// The signature fills bytes 0 to 7 and the first chunk's length 8 to 11, which puts its type
    /// at 12, the width at 16 and the height at 20.
    /// </summary>
    public static (int Width, int Height) PngSize(string path)
    {
        var bytes = File.ReadAllBytes(path);
        Assert.True(bytes.AsSpan(0, 8).SequenceEqual(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }), path + " is not a PNG");
        Assert.Equal("IHDR", Encoding.ASCII.GetString(bytes, 12, 4));
        return (BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(16)), BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(20)));
    }

    /// <summary>
    /// Yields chunk types lazily in file order, stepping over the signature without checking it.
    /// </summary>
    public static IEnumerable<string> PngChunks(byte[] bytes)
    {
        var at = 8;
        while (at + 8 <= bytes.Length)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(at));
            yield return Encoding.ASCII.GetString(bytes, at + 4, 4);
            // Length, type and checksum take 12 bytes around the data, so a 13-byte IHDR at 8 puts
            // the next chunk at 33.
            at += 12 + length;
        }
    }

    public sealed record Wave(int Channels, int SampleRate, int BitsPerSample, short[] Samples)
    {
        /// <summary>
        /// Samples holds the values of all channels in turn: 88200 values at 44100 Hz in stereo
        /// last one second.
        /// </summary>
        public double Seconds => Samples.Length / (double)SampleRate / Channels;
    }

    /// <summary>Parses RIFF/WAVE with a PCM "fmt " chunk and a "data" chunk, checking every size field.</summary>
    public static Wave ReadWav(string path)
    {
        var b = File.ReadAllBytes(path);
        Assert.Equal("RIFF", Encoding.ASCII.GetString(b, 0, 4));
        // The RIFF size leaves out its own 8-byte header.
        Assert.Equal(b.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(4)));
        Assert.Equal("WAVE", Encoding.ASCII.GetString(b, 8, 4));
        int? channels = null, rate = null, bits = null;
        short[]? samples = null;
        var at = 12;
        while (at + 8 <= b.Length)
        {
            var id = Encoding.ASCII.GetString(b, at, 4);
            var size = BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(at + 4));
            Assert.True(size >= 0 && at + 8 + size <= b.Length, path + ": chunk " + id + " runs past the end");
            var body = b.AsSpan(at + 8, size);
            if (id == "fmt ")
            {
                Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(body));
                channels = BinaryPrimitives.ReadInt16LittleEndian(body[2..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(body[4..]);
                var byteRate = BinaryPrimitives.ReadInt32LittleEndian(body[8..]);
                var blockAlign = BinaryPrimitives.ReadInt16LittleEndian(body[12..]);
                bits = BinaryPrimitives.ReadInt16LittleEndian(body[14..]);
                // For 2 channels of 16 bits this is 4 bytes a frame, and at 44100 Hz a byte rate
                // of 176400.
                Assert.Equal(channels * bits / 8, blockAlign);
                Assert.Equal(rate * blockAlign, byteRate);
            }
            else if (id == "data")
            {
                // Fails if "data" comes before "fmt ".
                Assert.NotNull(bits);
                Assert.Equal(0, size % 2);
                samples = new short[size / 2];
                for (var i = 0; i < samples.Length; i++)
                    samples[i] = BinaryPrimitives.ReadInt16LittleEndian(body[(i * 2)..]);
            }
            // Chunks are padded to an even length, so a body of 5 bytes moves on by 14.
            at += 8 + size + (size & 1);
        }
        Assert.NotNull(samples);
        return new Wave(channels!.Value, rate!.Value, bits!.Value, samples);
    }
}
