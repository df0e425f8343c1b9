/*
 * Checks that audio formats are recognised from leading bytes, and that a silent device accepts,
 * refuses and records sounds without playing any. The format tests feed short headers to the
 * detector and compare its verdict. The device tests load the same kind of headers through the
 * device, which uses the detected format to accept data or to return null with a warning, then
 * read back its records of plays, stops, volume and updates. Clips and music must be loaded first,
 * since the play calls take the loaded object.
 */
using System.Text;
using Casino.Engine.Audio;
using Casino.Engine.Diagnostics;

namespace Casino.Engine.Tests.Audio;

public sealed class AudioFormatTests
{
    private static byte[] B(string ascii, params byte[] tail) => [.. Encoding.ASCII.GetBytes(ascii), .. tail];

    /// <summary>
    /// Each row pairs leading bytes with the expected format. RIFF alone is not enough: the form
    /// type after the four size bytes must be WAVE, so the AVI row is unknown. In MP3 frames
    /// without a tag the second byte decides: 0xFB is 1111 1011, with version bits 11 and layer
    /// bits 01 (layer III), while 0xFD has layer bits 10 (layer II) and is refused. Truncated and
    /// empty inputs must give Unknown rather than throw.
    /// </summary>
    public static TheoryData<byte[], AudioFormat> Headers => new()
    {
        { B("RIFF", 0x24, 0, 0, 0, (byte)'W', (byte)'A', (byte)'V', (byte)'E', (byte)'f', (byte)'m', (byte)'t', (byte)' '), AudioFormat.Wav },
        { B("RIFF", 0x24, 0, 0, 0, (byte)'A', (byte)'V', (byte)'I', (byte)' '), AudioFormat.Unknown },
        { B("RIFF"), AudioFormat.Unknown },
        { B("OggS", 0, 2, 0, 0), AudioFormat.Ogg },
        { B("fLaC", 0, 0, 0, 34), AudioFormat.Flac },
        { B("ID3", 4, 0, 0), AudioFormat.Mp3 },
        { [0xFF, 0xFB, 0x90, 0x64], AudioFormat.Mp3 }, // MPEG-1 layer III
        { [0xFF, 0xFA, 0x90, 0x64], AudioFormat.Mp3 },
        { [0xFF, 0xF3, 0x48, 0xC4], AudioFormat.Mp3 }, // MPEG-2 layer III
        { [0xFF, 0xE3, 0x18, 0xC4], AudioFormat.Mp3 }, // MPEG-2.5 layer III
        { [0xFF, 0xF1, 0x50, 0x80], AudioFormat.Unknown }, // AAC in ADTS
        { [0xFF, 0xEB, 0x90, 0x64], AudioFormat.Unknown }, // reserved MPEG version
        { [0xFF, 0xFD, 0x90, 0x64], AudioFormat.Unknown }, // layer II
        { [0xFF], AudioFormat.Unknown },
        { [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A], AudioFormat.Unknown },
        { B("ID"), AudioFormat.Unknown },
        { B("oggs"), AudioFormat.Unknown },
        { [], AudioFormat.Unknown },
    };

    [Theory]
    [MemberData(nameof(Headers))]
    public void The_format_comes_from_the_first_bytes(byte[] data, AudioFormat expected) =>
        Assert.Equal(expected, AudioFormats.Detect(data));

    [Theory]
    [InlineData(AudioFormat.Wav, ".wav")]
    [InlineData(AudioFormat.Ogg, ".ogg")]
    [InlineData(AudioFormat.Mp3, ".mp3")]
    [InlineData(AudioFormat.Flac, ".flac")]
    [InlineData(AudioFormat.Unknown, "")]
    public void Each_format_names_the_extension_the_decoders_expect(AudioFormat format, string extension) =>
        Assert.Equal(extension, AudioFormats.Extension(format));
}

public sealed class SilentAudioDeviceTests : IDisposable
{
    /// <summary>
    /// Only a header with no samples, which is enough because the device judges a clip by its first
    /// bytes and decodes nothing here.
    /// </summary>
    private static readonly byte[] Wav = [.. "RIFF"u8, 0x24, 0, 0, 0, .. "WAVEfmt "u8];
    private static readonly byte[] Ogg = [.. "OggS"u8, 0, 2];
    /// <summary>
    /// Created before the device and disposed after it, so warnings are captured for the device's
    /// whole life.
    /// </summary>
    private readonly LogCapture _log = new();
    private readonly SilentAudioDevice _device = new();

    public void Dispose()
    {
        _device.Dispose();
        _log.Dispose();
    }

    [Fact]
    public void The_name_does_not_decide_the_format_the_data_does()
    {
        // The name says MP3 and the bytes say WAV; the clip takes its format from the bytes and
        // keeps the name unchanged.
        var clip = _device.LoadClip("win.mp3", Wav);
        Assert.NotNull(clip);
        Assert.Equal(AudioFormat.Wav, clip.Format);
        Assert.Equal("win.mp3", clip.Name);

        // Unrecognised and empty data give null instead of an exception, so a caller must handle a
        // missing sound. Each refusal logs one warning that names the sound.
        Assert.Null(_device.LoadClip("lost.mp3", "<html>not found</html>"u8.ToArray()));
        Assert.Null(_device.LoadMusic("background.mp3", []));
        var warnings = _log.At(LogLevel.Warning);
        Assert.Equal(2, warnings.Count);
        Assert.Contains("lost.mp3", warnings[0], StringComparison.Ordinal);
        Assert.Contains("background.mp3", warnings[1], StringComparison.Ordinal);
    }

    [Fact]
    public void Plays_are_recorded_in_order_including_overlapping_ones()
    {
        var coin = _device.LoadClip("coin-drop-sound.mp3", Wav)!;
        var click = _device.LoadClip("button-click.wav", Wav)!;

        _device.Play(coin);
        _device.Play(coin, 0.5f);
        // A volume of 3 is above the range, and as this is the last play, LastVolume must read 1
        // afterwards.
        _device.Play(click, 3f);
        _device.StopAll(coin);

        Assert.Equal(["coin-drop-sound.mp3", "coin-drop-sound.mp3", "button-click.wav"], _device.Played);
        // The coin was played twice, but one StopAll leaves one entry, so the list counts stop
        // calls and not stopped voices.
        Assert.Equal(["coin-drop-sound.mp3"], _device.Stopped);
        Assert.Equal(1f, _device.LastVolume); // clamped
        Assert.False(_device.IsAvailable);
        Assert.False(_device.IsPlaying(coin));
    }

    [Fact]
    public void Music_starts_loops_stops_and_keeps_its_volume()
    {
        var music = _device.LoadMusic("background.mp3", Ogg)!;
        Assert.Equal(AudioFormat.Ogg, music.Format);
        // Loading alone does not start the music.
        Assert.False(_device.IsMusicPlaying(music));

        _device.PlayMusic(music, loop: true);
        // Set while the music plays: -1 is raised to 0, and silence does not count as stopped.
        _device.SetMusicVolume(music, -1f);
        _device.Update();
        _device.Update();

        Assert.True(_device.IsMusicPlaying(music));
        Assert.True(_device.IsLooping(music));
        Assert.Equal(0f, _device.MusicVolume(music));
        Assert.Equal(["background.mp3"], _device.PlayedMusic);
        Assert.Equal(2, _device.UpdateCount);

        _device.StopMusic(music);
        Assert.False(_device.IsMusicPlaying(music));
    }
}
