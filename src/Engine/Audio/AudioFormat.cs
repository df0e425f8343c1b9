using Casino.Engine.Diagnostics;

namespace Casino.Engine.Audio;

public enum AudioFormat { Unknown, Wav, Ogg, Mp3, Flac }

/// <summary>Tells an audio format from the first bytes of the data.</summary>
public static class AudioFormats
{
    public static AudioFormat Detect(ReadOnlySpan<byte> data)
    {
        if (data.Length >= 12 && data.StartsWith("RIFF"u8) && data.Slice(8, 4).SequenceEqual("WAVE"u8)) return AudioFormat.Wav;
        if (data.StartsWith("OggS"u8)) return AudioFormat.Ogg;
        if (data.StartsWith("fLaC"u8)) return AudioFormat.Flac;
        if (data.StartsWith("ID3"u8)) return AudioFormat.Mp3;
        if (data.Length >= 2 && IsMp3FrameHeader(data[0], data[1])) return AudioFormat.Mp3;
        return AudioFormat.Unknown;
    }

    /// <summary>The extension the decoders are told (".wav", ...); "" for <see cref="AudioFormat.Unknown"/>.</summary>
    public static string Extension(AudioFormat format) => format switch
    {
        AudioFormat.Wav => ".wav",
        AudioFormat.Ogg => ".ogg",
        AudioFormat.Mp3 => ".mp3",
        AudioFormat.Flac => ".flac",
        _ => "",
    };

    /// <summary>Detects the format; for unknown data writes the log line the loaders promise.</summary>
    internal static AudioFormat DetectOrLog(string name, ReadOnlySpan<byte> data)
    {
        var format = Detect(data);
        if (format == AudioFormat.Unknown)
            Log.Warning($"Audio '{name}': not a WAV, OGG, MP3 or FLAC file; not loaded");
        return format;
    }

    // An MPEG audio frame without an ID3 tag: 11 sync bits, a valid version, layer III.
    // (Layer bits 00 would be AAC in ADTS, which the decoders do not read.)
    private static bool IsMp3FrameHeader(byte b0, byte b1) =>
        b0 == 0xFF && (b1 & 0xE6) == 0xE2 && ((b1 >> 3) & 0b11) != 0b01;
}
