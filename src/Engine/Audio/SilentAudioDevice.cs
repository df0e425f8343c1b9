namespace Casino.Engine.Audio;

/// <summary>
/// Plays nothing, remembers everything: the device of the headless host and of tests. Data is
/// checked as a real device would (format from its header), so callers meet the same refusals.
/// </summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    private sealed record Clip(string Name, AudioFormat Format) : IAudioClip;

    private sealed record Music(string Name, AudioFormat Format) : IMusicStream
    {
        public bool Playing { get; set; }
        public bool Loop { get; set; }
        public float Volume { get; set; } = 1;
    }

    private readonly List<string> _played = [];
    private readonly List<string> _playedMusic = [];
    private readonly List<string> _stopped = [];

    public bool IsAvailable => false;

    /// <summary>Names of the clips played, in order.</summary>
    public IReadOnlyList<string> Played => _played;

    /// <summary>Names of the music streams started, in order.</summary>
    public IReadOnlyList<string> PlayedMusic => _playedMusic;

    /// <summary>Names of the clips given to <see cref="StopAll"/>, in order.</summary>
    public IReadOnlyList<string> Stopped => _stopped;

    /// <summary>The volume of the latest play.</summary>
    public float LastVolume { get; private set; }

    public int UpdateCount { get; private set; }

    public IAudioClip? LoadClip(string name, byte[] data)
    {
        var format = AudioFormats.DetectOrLog(name, data);
        return format == AudioFormat.Unknown ? null : new Clip(name, format);
    }

    public void Play(IAudioClip clip, float volume = 1)
    {
        _played.Add(clip.Name);
        LastVolume = Math.Clamp(volume, 0f, 1f);
    }

    public bool IsPlaying(IAudioClip clip) => false;

    public void StopAll(IAudioClip clip) => _stopped.Add(clip.Name);

    public IMusicStream? LoadMusic(string name, byte[] data)
    {
        var format = AudioFormats.DetectOrLog(name, data);
        return format == AudioFormat.Unknown ? null : new Music(name, format);
    }

    public void PlayMusic(IMusicStream music, bool loop)
    {
        var m = (Music)music;
        m.Playing = true;
        m.Loop = loop;
        _playedMusic.Add(music.Name);
    }

    public void StopMusic(IMusicStream music) => ((Music)music).Playing = false;

    public bool IsMusicPlaying(IMusicStream music) => ((Music)music).Playing;

    /// <summary>Whether the stream was last started looping.</summary>
    public bool IsLooping(IMusicStream music) => ((Music)music).Loop;

    public void SetMusicVolume(IMusicStream music, float volume) => ((Music)music).Volume = Math.Clamp(volume, 0f, 1f);

    public float MusicVolume(IMusicStream music) => ((Music)music).Volume;

    public void Update() => UpdateCount++;

    public void Dispose() { }
}
