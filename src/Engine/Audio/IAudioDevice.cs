namespace Casino.Engine.Audio;

/// <summary>A short sound loaded into memory; several plays of it may overlap.</summary>
public interface IAudioClip
{
    string Name { get; }
    AudioFormat Format { get; }
}

/// <summary>A longer piece decoded while it plays (background music).</summary>
public interface IMusicStream
{
    string Name { get; }
    AudioFormat Format { get; }
}

/// <summary>
/// Where sounds are played. The format of loaded data is read from its first bytes, never from
/// a file name. Main thread only.
/// </summary>
public interface IAudioDevice : IDisposable
{
    /// <summary>True when sound actually reaches a speaker.</summary>
    bool IsAvailable { get; }

    /// <summary>The clip, or null (with a log line) when the data is not a known format or does not decode.</summary>
    IAudioClip? LoadClip(string name, byte[] data);

    /// <summary>Plays the clip; a play while an earlier one still sounds overlaps it.</summary>
    void Play(IAudioClip clip, float volume = 1);

    /// <summary>True while any play of the clip is sounding.</summary>
    bool IsPlaying(IAudioClip clip);

    /// <summary>Stops every play of the clip.</summary>
    void StopAll(IAudioClip clip);

    /// <summary>The stream, or null (with a log line) when the data is not a known format or does not decode.</summary>
    IMusicStream? LoadMusic(string name, byte[] data);

    void PlayMusic(IMusicStream music, bool loop);

    void StopMusic(IMusicStream music);

    bool IsMusicPlaying(IMusicStream music);

    void SetMusicVolume(IMusicStream music, float volume);

    /// <summary>Feeds the playing music streams; the host calls it once a frame.</summary>
    void Update();
}
