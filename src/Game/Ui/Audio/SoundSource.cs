using Casino.Engine.Audio;
using Casino.Engine.Core;

namespace Casino.Game.Ui.Audio;

/// <summary>
/// A sound file loaded for playing. An effect plays it as a clip (plays may overlap); a looped
/// source streams it as music. Each form is made from the file's bytes the first time it is needed.
/// </summary>
public sealed class AudioClip
{
    private readonly byte[] _data;
    private IAudioClip? _sound;
    private IMusicStream? _music;
    private bool _soundTried, _musicTried;

    private AudioClip(string name, byte[] data, IAudioDevice device)
    {
        Name = name;
        _data = data;
        Device = device;
    }

    /// <summary>The file's path in the content ("Audio/win.mp3").</summary>
    public string Name { get; }

    /// <summary>Read from the data's header, never from the name.</summary>
    public AudioFormat Format => AudioFormats.Detect(_data);

    internal IAudioDevice Device { get; }

    internal IAudioClip? Sound
    {
        get
        {
            if (!_soundTried)
            {
                _soundTried = true;
                _sound = Device.LoadClip(Name, _data);
            }
            return _sound;
        }
    }

    internal IMusicStream? Music
    {
        get
        {
            if (!_musicTried)
            {
                _musicTried = true;
                _music = Device.LoadMusic(Name, _data);
            }
            return _music;
        }
    }

    /// <summary>The clip in the form a source with this loop flag plays, or null when the device refuses the data.</summary>
    internal static AudioClip? Load(string name, byte[] data, IAudioDevice device, bool loop)
    {
        var clip = new AudioClip(name, data, device);
        return clip.Playable(loop) ? clip : null;
    }

    internal bool Playable(bool loop) => loop ? Music != null : Sound != null;
}

/// <summary>
/// A sound source on a screen object: plays its clip once per <see cref="Play"/> (overlapping
/// earlier plays), or, when <see cref="Loop"/> is set, streams it over and over until stopped.
/// Disabling or destroying it stops what it started.
/// </summary>
public sealed class SoundSource : Component
{
    private AudioClip? _clip;
    private float _volume = 1f;
    private IAudioClip? _playingSound;
    private IMusicStream? _playingMusic;

    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(value, _clip)) return;
            StopIfPlaying();
            _playingSound = null;
            _playingMusic = null;
            _clip = value;
        }
    }

    public bool Loop { get; set; }

    /// <summary>0 to 1; a playing stream follows at once, effect plays from the next one on.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(value, 0f, 1f);
            if (_playingMusic != null) _clip?.Device.SetMusicVolume(_playingMusic, _volume);
        }
    }

    /// <summary>True while what this source last started still sounds.</summary>
    public bool IsPlaying
    {
        get
        {
            if (_clip == null) return false;
            if (_playingMusic != null) return _clip.Device.IsMusicPlaying(_playingMusic);
            return _playingSound != null && _clip.Device.IsPlaying(_playingSound);
        }
    }

    public void Play()
    {
        if (_clip == null || !IsActiveAndEnabled) return;
        var device = _clip.Device;
        if (Loop)
        {
            if (_clip.Music is not { } music) return;
            if (_playingSound != null) StopSound();
            device.SetMusicVolume(music, _volume);
            device.PlayMusic(music, loop: true);
            _playingMusic = music;
        }
        else
        {
            if (_clip.Sound is not { } sound) return;
            if (_playingMusic != null) StopMusic();
            device.Play(sound, _volume);
            _playingSound = sound;
        }
    }

    /// <summary>
    /// Stops this source. An effect clip's overlapping plays are stopped together, including those
    /// another source started with the same clip.
    /// </summary>
    public void Stop()
    {
        StopMusic();
        StopSound();
    }

    // A finished play is not stopped again: stopping a clip stops every play of it, others' too.
    private void StopIfPlaying()
    {
        if (IsPlaying) Stop();
    }

    private void StopMusic()
    {
        if (_playingMusic == null) return;
        _clip?.Device.StopMusic(_playingMusic);
        _playingMusic = null;
    }

    private void StopSound()
    {
        if (_playingSound == null) return;
        _clip?.Device.StopAll(_playingSound);
        _playingSound = null;
    }

    protected override void OnDisable() => StopIfPlaying();

    protected override void OnDestroy() => StopIfPlaying();
}
