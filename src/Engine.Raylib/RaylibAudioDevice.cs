/*
 * Loads sound clips and music from bytes in memory and plays them through raylib. A clip decodes
 * fully at load and gains extra voices as plays overlap, while music is decoded piece by piece and
 * sounds on only while Update keeps being called. Without a device, loading hands back clips with
 * no voices and streams with null Data, and the playing methods take those as silence. What holds
 * native memory is listed in _clips and _streams, so that Dispose can release it before closing
 * the device.
 */
using System.Runtime.InteropServices;
using System.Text;
using Casino.Engine.Audio;
using Casino.Engine.Diagnostics;
using Raylib_cs;

namespace Casino.Engine.Render;

/// <summary>
/// Sound through raylib's audio device. When the device does not open, everything loads and
/// plays as silence after one log line, so the game runs the same without speakers.
/// </summary>
public sealed unsafe class RaylibAudioDevice : IAudioDevice
{
    /// <summary>How many plays of one clip can sound at once; a further play restarts the oldest.</summary>
    public const int VoicesPerClip = 4;

    private sealed class Clip(string name, AudioFormat format) : IAudioClip
    {
        public string Name { get; } = name;
        public AudioFormat Format { get; } = format;
        public readonly List<Sound> Voices = []; // [0] owns the samples; the rest are aliases
        /// <summary>
        /// The voice to restart when all are busy; it moves only once the clip has its full
        /// VoicesPerClip voices.
        /// </summary>
        public int Next;
    }

    private sealed class Stream(string name, AudioFormat format) : IMusicStream
    {
        public string Name { get; } = name;
        public AudioFormat Format { get; } = format;
        public Music Music;
        // raylib decodes the stream from this memory while it plays, so it must not move or go away.
        public byte* Data;
        /// <summary>
        /// Set by PlayMusic and cleared by StopMusic alone, so it stays true after a track that
        /// does not loop has ended; IsMusicPlaying asks raylib instead.
        /// </summary>
        public bool Playing;
    }

    private readonly List<Clip> _clips = [];
    private readonly List<Stream> _streams = [];
    private bool _disposed;

    public RaylibAudioDevice()
    {
        Raylib.InitAudioDevice();
        IsAvailable = Raylib.IsAudioDeviceReady();
        if (!IsAvailable)
            Log.Warning("No audio device could be opened; the game plays without sound");
    }

    public bool IsAvailable { get; }

    public IAudioClip? LoadClip(string name, byte[] data)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        var format = AudioFormats.DetectOrLog(name, data);
        if (format == AudioFormat.Unknown) return null;
        var clip = new Clip(name, format);

        // Decoding needs no device, so bad data is refused the same way with or without speakers.
        Wave wave;
        var type = Ascii(AudioFormats.Extension(format));
        fixed (byte* p = data)
        fixed (byte* t = type)
            wave = Raylib.LoadWaveFromMemory((sbyte*)t, p, data.Length);
        if (!Raylib.IsWaveValid(wave))
        {
            Log.Warning($"Audio '{name}': the {format} data does not decode; not loaded");
            return null;
        }
        // This clip keeps an empty voice list and stays out of _clips, as it has nothing to
        // unload.
        if (!IsAvailable)
        {
            Raylib.UnloadWave(wave);
            return clip;
        }
        var sound = Raylib.LoadSoundFromWave(wave);
        // The sound has its own copy of the samples, so the wave can go whether or not the sound
        // turns out valid.
        Raylib.UnloadWave(wave);
        if (!Raylib.IsSoundValid(sound))
        {
            Log.Warning($"Audio '{name}': the sound could not be created; not loaded");
            return null;
        }
        clip.Voices.Add(sound);
        _clips.Add(clip);
        return clip;
    }

    public void Play(IAudioClip clip, float volume = 1)
    {
        var c = (Clip)clip;
        if (c.Voices.Count == 0) return;
        Sound voice;
        // Gives -1 when every voice is sounding; then a voice is added or one is cut off.
        int free = c.Voices.FindIndex(v => !Raylib.IsSoundPlaying(v));
        if (free >= 0)
        {
            voice = c.Voices[free];
        }
        else if (c.Voices.Count < VoicesPerClip)
        {
            // An alias shares the samples of voice 0 but plays on its own, so overlapping plays
            // cost no second copy.
            voice = Raylib.LoadSoundAlias(c.Voices[0]);
            c.Voices.Add(voice);
        }
        else
        {
            // With 4 busy voices, successive plays restart 0, 1, 2, 3 and then 0 again.
            voice = c.Voices[c.Next];
            c.Next = (c.Next + 1) % c.Voices.Count;
            Raylib.StopSound(voice);
        }
        // Set on each play, because a reused voice still has the volume of its last one.
        Raylib.SetSoundVolume(voice, Math.Clamp(volume, 0f, 1f));
        Raylib.PlaySound(voice);
    }

    public bool IsPlaying(IAudioClip clip) => ((Clip)clip).Voices.Exists(v => Raylib.IsSoundPlaying(v));

    public void StopAll(IAudioClip clip)
    {
        foreach (var voice in ((Clip)clip).Voices) Raylib.StopSound(voice);
    }

    public IMusicStream? LoadMusic(string name, byte[] data)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        var format = AudioFormats.DetectOrLog(name, data);
        if (format == AudioFormat.Unknown) return null;
        var stream = new Stream(name, format);
        if (!IsAvailable) return stream;

        // The garbage collector may move the caller's array once this method returns, so the
        // stream gets a native copy that lives until Dispose.
        var copy = (byte*)NativeMemory.Alloc((nuint)Math.Max(data.Length, 1));
        data.AsSpan().CopyTo(new Span<byte>(copy, data.Length));
        var type = Ascii(AudioFormats.Extension(format));
        Music music;
        fixed (byte* t = type)
            music = Raylib.LoadMusicStreamFromMemory((sbyte*)t, copy, data.Length);
        if (!Raylib.IsMusicValid(music))
        {
            // The stream has not taken over the copy yet, so nothing else would free it.
            NativeMemory.Free(copy);
            Log.Warning($"Audio '{name}': the {format} music does not decode; not loaded");
            return null;
        }
        stream.Music = music;
        stream.Data = copy;
        _streams.Add(stream);
        return stream;
    }

    public void PlayMusic(IMusicStream music, bool loop)
    {
        var s = (Stream)music;
        if (s.Data == null) return;
        // Music is a struct passed by value, so the flag goes on the stored field, which Update
        // hands to raylib later.
        s.Music.Looping = loop;
        Raylib.PlayMusicStream(s.Music);
        s.Playing = true;
    }

    public void StopMusic(IMusicStream music)
    {
        var s = (Stream)music;
        if (s.Data == null) return;
        Raylib.StopMusicStream(s.Music);
        s.Playing = false;
    }

    public bool IsMusicPlaying(IMusicStream music)
    {
        var s = (Stream)music;
        return s.Data != null && Raylib.IsMusicStreamPlaying(s.Music);
    }

    public void SetMusicVolume(IMusicStream music, float volume)
    {
        var s = (Stream)music;
        if (s.Data != null) Raylib.SetMusicVolume(s.Music, Math.Clamp(volume, 0f, 1f));
    }

    /// <summary>
    /// Call it every frame: raylib refills a stream's buffers only here, and music breaks up when
    /// they run dry.
    /// </summary>
    public void Update()
    {
        foreach (var s in _streams)
        {
            if (s.Playing) Raylib.UpdateMusicStream(s.Music);
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (var c in _clips)
        {
            // Aliases go first, as they use the samples that unloading voice 0 frees.
            for (int i = c.Voices.Count - 1; i >= 1; i--) Raylib.UnloadSoundAlias(c.Voices[i]);
            if (c.Voices.Count > 0) Raylib.UnloadSound(c.Voices[0]);
            c.Voices.Clear();
        }
        _clips.Clear();
        foreach (var s in _streams)
        {
            // Unloaded before its memory is freed, since the decoder reads from that memory.
            Raylib.UnloadMusicStream(s.Music);
            NativeMemory.Free(s.Data);
            s.Data = null;
        }
        _streams.Clear();
        if (IsAvailable) Raylib.CloseAudioDevice();
    }

    /// <summary>
    /// raylib picks the decoder by this extension, read as a C string, hence the closing zero.
    /// </summary>
    private static byte[] Ascii(string text) => Encoding.ASCII.GetBytes(text + "\0");
}
