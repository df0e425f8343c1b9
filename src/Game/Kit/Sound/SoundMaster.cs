using System.Collections;
using System.Numerics;
using Casino.Engine.Core;
using Casino.Engine.Diagnostics;
using Casino.Engine.Platform;
using Casino.Game.App.Config;
using Casino.Game.Ui.Audio;

namespace Pelk;

/// <summary>
/// The kit's sound player for the scene that holds it. Its effects sound only while the app's
/// "sound" setting is "on" and its own <see cref="SoundOn"/> is set; its music only while "music"
/// is "on" and <see cref="MusicOn"/> is set. Its own settings are read from the "pk_" keys; nothing
/// here switches them off, so the app's settings decide. Its click, window and plain clip sounds
/// are the app's button click.
/// </summary>
public class SoundMaster : Component
{
    /// <summary>The running world's player: the first one of the scene, while it exists.</summary>
    public static SoundMaster? Instance
    {
        get => World.Current.Slots.Instance<SoundMaster>();
        set => World.Current.Slots.SetInstance(value);
    }

    public AudioClip? music;
    public AudioClip? buttonClick;
    public AudioClip? openWindow;
    public AudioClip? closeWindow;

    /// <summary>The most clip sources that may sound at once; a request beyond it is not played.</summary>
    public uint audioSourcesMaxCount = 10;

    /// <summary>Whether the settings are read from the preference keys below.</summary>
    public bool saveSettings = true;
    public string saveNameSound = "pk_soundon";
    public string saveNameMusic = "pk_musicon";
    public string saveNameVolume = "pk_volume";
    public string saveNameVolumeMusic = "pk_volume_music";

    /// <summary>The looping music source, a child named "music" made on the first frame.</summary>
    public SoundSource? musicSource;
    public AudioClip? currentMusic;

    /// <summary>The clip sources sounding or waiting for their delay.</summary>
    public List<SoundSource> tempAudioSources = [];

    /// <summary>The id of the running music fade, -1 when none.</summary>
    public int musicVolumeTween = -1;

    private float _musicVolumeMult = 0.1f;

    /// <summary>The share of the volume the music plays at, 0 to 1.</summary>
    public float musicVolumeMult
    {
        get => _musicVolumeMult;
        set
        {
            _musicVolumeMult = value;
            OnValidate();
        }
    }

    /// <summary>The music follows <see cref="VolumeMusic"/> instead of <see cref="Volume"/>.</summary>
    public bool useMusicVolumeControl;

    public bool SoundOn { get; private set; } = true;
    public bool MusicOn { get; private set; } = true;
    public float Volume { get; private set; } = 1;
    public float VolumeMusic { get; private set; } = 1;

    public event Action<float>? ChangeVolumeEvent;
    public event Action<float>? ChangeVolumeMusicEvent;
    public event Action<bool>? VolumeOnEvent;
    public event Action<bool>? VolumeMusicOnEvent;
    public event Action<bool>? ChangeSoundOnEvent;
    public event Action<bool>? ChangeMusicOnEvent;

    private readonly List<SoundSource> _sources = [];

    protected override void Awake()
    {
        Log.Info("sound base awake");
        if (!World!.Slots.Claim(this)) Node.Destroy();
    }

    protected override void Start()
    {
        SoundOn = MusicOn = true;
        Volume = VolumeMusic = 1;
        if (saveSettings && Store is { } store)
        {
            SoundOn = store.GetInt(saveNameSound, 1) > 0;
            MusicOn = store.GetInt(saveNameMusic, 1) > 0;
            Volume = Math.Clamp(store.GetFloat(saveNameVolume, 1), 0f, 1f);
            VolumeMusic = Math.Clamp(store.GetFloat(saveNameVolumeMusic, 1), 0f, 1f);
        }
        Raise(ChangeVolumeEvent, Volume);
        Raise(VolumeOnEvent, Volume > 0);
        Raise(ChangeVolumeMusicEvent, VolumeMusic);
        Raise(VolumeMusicOnEvent, VolumeMusic > 0);
        Raise(ChangeSoundOnEvent, SoundOn);
        Raise(ChangeMusicOnEvent, MusicOn);

        var node = new Node("music");
        Node.AddChild(node);
        musicSource = node.AddComponent<SoundSource>();
        musicSource.Loop = true;
        currentMusic = music;
        ApplyVolume();
        PlayCurrentMusic();
    }

    protected override void OnDestroy()
    {
        CancelMusicFade();
        World?.Slots.Release(this);
    }

    /// <summary>Keeps <see cref="musicVolumeMult"/> within 0 to 1.</summary>
    protected virtual void OnValidate() => _musicVolumeMult = Math.Clamp(_musicVolumeMult, 0f, 1f);

    /// <summary>The kit's own sound switch; nothing in this program turns it.</summary>
    public virtual void SetSound(bool soundOn) { }

    /// <summary>The kit's own music switch; nothing in this program turns it.</summary>
    public virtual void SetMusic(bool musicOn) { }

    /// <summary>The app's volume settings are its own; the kit's volumes stay as they were read.</summary>
    public void SetVolume(float volume) { }

    public void SetVolumeMusic(float volume) { }

    private IPreferenceStore? Store => World is { } world ? Configuration.Of(world).Prefs : null;

    private bool AppSoundOn => Store?.GetString(PrefKeys.Sound) == "on";

    private bool AppMusicOn => Store?.GetString(PrefKeys.Music) == "on";

    /// <summary>The music fade's length, in and out.</summary>
    private const float FadeTime = 1f;

    // Made once: a fade started every few seconds should not cost an allocation each time.
    private Action<float>? _setMusicVolume;
    private Action? _stopAfterFade;
    private Action? _switchAfterFade;
    private Action? _fadeEnded;

    private float MusicTargetVolume => (useMusicVolumeControl ? VolumeMusic : Volume) * musicVolumeMult;

    /// <summary>While the app's sound is on: the music at its share of the volume, every clip source at the volume.</summary>
    public void ApplyVolume()
    {
        if (!AppSoundOn) return;
        if (musicSource.IsAlive()) musicSource!.Volume = MusicTargetVolume;
        _sources.Clear();
        Node.GetComponentsInChildren(_sources, includeInactive: true);
        foreach (var s in _sources)
            if (s != musicSource) s.Volume = Volume;
    }

    /// <summary>
    /// Brings <see cref="currentMusic"/> in at the music's share of the volume over a second: a fade of
    /// the volume when it already sounds, a fade out of another piece and in of this one, or a fade in
    /// from silence. With the app's "music" or the kit's own music off it fades the music out instead.
    /// </summary>
    public void PlayCurrentMusic()
    {
        if (!AppMusicOn)
        {
            StopMusic();
            return;
        }
        if (!musicSource.IsAlive() || currentMusic == null) return;
        CancelMusicFade();
        if (!MusicOn)
        {
            StopMusic();
            return;
        }
        var source = musicSource!;
        float target = MusicTargetVolume;
        if (source.IsPlaying && ReferenceEquals(source.Clip, currentMusic))
        {
            FadeMusic(source.Volume, target, null);
        }
        else if (source.IsPlaying)
        {
            FadeMusic(source.Volume, 0, _switchAfterFade ??= SwitchMusic);
        }
        else
        {
            source.Clip = currentMusic;
            source.Volume = 0;
            source.Play();
            FadeMusic(0, target, null);
        }
    }

    /// <summary>Makes <paramref name="clip"/> the current music and brings it in; a missing clip changes nothing.</summary>
    public void SetMusicAndPlay(AudioClip? clip)
    {
        if (clip == null) return;
        currentMusic = clip;
        PlayCurrentMusic();
    }

    /// <summary>
    /// Fades the sounding music out over a second, then stops it. The fade starts from the volume's
    /// share (<see cref="Volume"/> × <see cref="musicVolumeMult"/>) whatever the music sounds at.
    /// </summary>
    public void StopMusic()
    {
        CancelMusicFade();
        if (!musicSource.IsAlive() || !musicSource!.IsPlaying) return;
        FadeMusic(Volume * musicVolumeMult, 0, _stopAfterFade ??= ForceStopMusic);
    }

    /// <summary>Stops the music at once.</summary>
    public void ForceStopMusic()
    {
        if (musicSource.IsAlive()) musicSource!.Stop();
    }

    /// <summary>Stops every clip source under the player, and with <paramref name="stopMusic"/> fades the music out first.</summary>
    public void StopAllClip(bool stopMusic)
    {
        if (stopMusic) StopMusic();
        StopClipSources();
    }

    private void SwitchMusic()
    {
        if (!musicSource.IsAlive() || currentMusic == null) return;
        var source = musicSource!;
        source.Clip = currentMusic;
        source.Volume = 0;
        source.Play();
        FadeMusic(0, MusicTargetVolume, null);
    }

    private void FadeMusic(float from, float to, Action? then)
    {
        var fade = SimpleTween.Value(Node, from, to, FadeTime)
            .SetOnUpdate(_setMusicVolume ??= SetMusicVolume)
            .AddCompleteCallBack(_fadeEnded ??= FadeEnded);
        if (then != null) fade.AddCompleteCallBack(then);
        musicVolumeTween = fade.ID;
    }

    // Before the fade's own follow-up, which may start the next fade.
    private void FadeEnded() => musicVolumeTween = -1;

    private void SetMusicVolume(float volume)
    {
        if (musicSource.IsAlive()) musicSource!.Volume = volume;
    }

    private void CancelMusicFade()
    {
        if (musicVolumeTween < 0) return;
        int id = musicVolumeTween;
        musicVolumeTween = -1;
        if (World.CurrentOrNull != null) SimpleTween.Cancel(id, false);
    }

    /// <summary>The app's button click, at once: the clip and the delay are not used.</summary>
    public void PlayClip(float playDelay, AudioClip? clip) => ButtonClick();

    public void PlayClip(float playDelay, bool loop, AudioClip? clip) => Play(playDelay, clip, null, 1, loop, null);

    public void PlayClip(float playDelay, AudioClip? clip, Action? completeCallBack) => Play(playDelay, clip, null, 1, false, completeCallBack);

    public void PlayClip(float playDelay, AudioClip? clip, Vector3 pos, Action? completeCallBack) =>
        Play(playDelay, clip, pos, 1, false, completeCallBack);

    public void SoundPlayClipAtPos(float playDelay, AudioClip? clip, Vector3 pos, float volumeMultiplier, Action? completeCallBack) =>
        Play(playDelay, clip, pos, volumeMultiplier, false, completeCallBack);

    /// <summary>The app's button click, at once; the delay and the completion are not used.</summary>
    public void SoundPlayClick(float playDelay, Action? completeCallBack) => ButtonClick();

    public void SoundPlayOpenWindow(float playDelay, Action? completeCallBack) => ButtonClick();

    public void SoundPlayCloseWindow(float playDelay, Action? completeCallBack) => ButtonClick();

    /// <summary>Stops the clip sources that play this clip (their completions run as they end).</summary>
    public void StopClips(AudioClip? clip)
    {
        if (clip == null) return;
        foreach (var s in tempAudioSources.ToArray())
            if (s.IsAlive() && ReferenceEquals(s.Clip, clip)) s.Stop();
    }

    private void StopClipSources()
    {
        _sources.Clear();
        Node.GetComponentsInChildren(_sources, includeInactive: true);
        foreach (var s in _sources)
            if (s != musicSource) s.Stop();
    }

    private void ButtonClick()
    {
        if (World?.Slots.Instance<AudioManager>() is { } audio) audio.ButtonClick();
    }

    private void Play(float delay, AudioClip? clip, Vector3? pos, float volumeMultiplier, bool loop, Action? completeCallBack)
    {
        // A request that cannot sound ends at once, so that whatever waits for it goes on.
        if (!AppSoundOn || !SoundOn || tempAudioSources.Count >= audioSourcesMaxCount || !IsActiveAndEnabled)
        {
            Complete(completeCallBack);
            return;
        }
        var node = new Node("clip");
        Node.AddChild(node);
        node.Position = pos ?? Node.Position;
        var source = node.AddComponent<SoundSource>();
        source.Volume = volumeMultiplier * Volume;
        source.Loop = loop;
        tempAudioSources.Add(source);
        StartRoutine(PlayAfter(delay, clip, source, completeCallBack));
    }

    private IEnumerator PlayAfter(float delay, AudioClip? clip, SoundSource source, Action? completeCallBack)
    {
        for (float waited = 0; waited < delay; waited += Clock.DeltaTime) yield return null;
        if (source.IsAlive())
        {
            source.Clip = clip;
            source.Play();
            while (source.IsAlive() && source.IsPlaying) yield return null;
        }
        tempAudioSources.Remove(source);
        if (source.IsAlive()) source.Node.Destroy();
        Complete(completeCallBack);
    }

    private static void Complete(Action? completeCallBack)
    {
        if (completeCallBack == null) return;
        try { completeCallBack(); }
        catch (Exception e) { Log.Error("error in a clip's completion: " + e.GetType().Name + ": " + e.Message); }
    }

    private static void Raise<T>(Action<T>? handlers, T value)
    {
        if (handlers == null) return;
        foreach (var handler in handlers.GetInvocationList().Cast<Action<T>>())
        {
            try { handler(value); }
            catch (Exception e) { Log.Error("error in a sound setting listener: " + e.GetType().Name + ": " + e.Message); }
        }
    }
}
