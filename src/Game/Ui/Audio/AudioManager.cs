using Casino.Engine.Core;
using Casino.Engine.Diagnostics;
using Casino.Game.App.Config;

namespace Casino.Game.Ui.Audio;

/// <summary>
/// The app-wide player of the background music and the short effects every screen asks for by name.
/// Music plays only while the stored "music" is "on", effects only while "sound" is "on". The first
/// one created survives scene changes; later ones remove themselves.
/// </summary>
public sealed class AudioManager : Component
{
    /// <summary>The running world's player.</summary>
    public static AudioManager? _instance
    {
        get => World.Current.Slots.Instance<AudioManager>();
        set => World.Current.Slots.SetInstance(value);
    }

    public const string BackgroundFile = "background.mp3";

    /// <summary>The music's source; a looping child is made when the scene sets none.</summary>
    public SoundSource? bgAudioSource;

    /// <summary>The effect sources made so far: one more whenever every one of them is playing, never fewer.</summary>
    public List<SoundSource> effectAudioSources = [];

    /// <summary>The sources started since the last <see cref="StopEffect"/>; a source may be listed more than once.</summary>
    public List<SoundSource> m_allSoundPlayAudioSource = [];

    public string audioFolderPath = "Audio";

    /// <summary>The source that last started the aviator's take-off sound.</summary>
    public SoundSource? planetakeof;

    /// <summary>Not a limit: effects overlap as many at a time as are asked for.</summary>
    public int maxAudioSources = 10;

    public string button_click_source = "button-click.wav";
    public string plane_take_off_source = "plane-takeoff.wav";
    public string plane_crash_source = "plane-crash.wav";
    public string inputfield_click_source = "input-click.mp3";
    public string win_source = "win.mp3";
    public string lose_source = "lost.mp3";
    public string place_bet_source = "place-bet.mp3";
    public string stop_bet_source = "stop-bet.mp3";
    public string highlight_win_source = "highlight-win.wav";
    public string ticking_source = "ticking.wav";
    public string card_flip_source = "card-flip.mp3";
    public string coin_drop_source = "coin-drop-sound.mp3";
    public string coin_multiple_source = "coin-distribute.mp3";
    public string Dragon_Highlight_sourc = "dragon-shout.mp3";
    public string Tiger_Highlight_source = "tiger-attack.mp3";
    public string Coin_Flip_source = "coin-flip.mp3";
    public string Wheel_Round_source = "spin-wheel.mp3";
    public string Dice_Roll = "diceplay.mp3";
    public string Reel_Spin_slot = "spin-sound-slot.wav";
    public string Car_Racing_source = "racing-car-sound-effect.mp3";

    // The music is in downloaded content: on a first run it is not on the device when the boot
    // screen asks for it, so the next scene to open asks again (until the music is stopped).
    private bool _musicAwaitsContent;

    private static bool On(string setting) => setting == "on";

    /// <summary>A stored setting of this player's own world (the running one while it is in none).</summary>
    private string Setting(string key) => (World is { } world ? Configuration.Of(world).Store : Configuration.Prefs).GetString(key);

    protected override void Awake()
    {
        if (!World!.Slots.ClaimForRun(this)) return;
        if (!bgAudioSource.IsAlive())
        {
            var music = new Node("BackgroundMusic");
            Node.AddChild(music);
            bgAudioSource = music.AddComponent<SoundSource>();
        }
        bgAudioSource!.Loop = true;
        World.Scenes.SceneLoaded += OnSceneLoaded;
    }

    protected override void OnEnable()
    {
        var prefs = Configuration.Of(World!).Store;
        if (!prefs.HasKey(PrefKeys.Music))
        {
            prefs.SetString(PrefKeys.Music, "on");
            prefs.Save();
        }
        if (!prefs.HasKey(PrefKeys.Sound)) prefs.SetString(PrefKeys.Sound, "on");
    }

    protected override void Start()
    {
        if (World!.Slots.Instance<AudioManager>() == this) PlayBackgroundAudio();
    }

    protected override void OnDestroy()
    {
        if (World is not { } world || !world.Slots.Holds(this)) return;
        world.Scenes.SceneLoaded -= OnSceneLoaded;
        world.Slots.Release(this);
    }

    private void OnSceneLoaded(Scene scene)
    {
        if (_musicAwaitsContent) PlayBackgroundAudio();
    }

    public void PlayBackgroundAudio()
    {
        if (!On(Setting(PrefKeys.Music))) return;
        _musicAwaitsContent = !AudioUtil.Load(audioFolderPath + "/" + BackgroundFile, bgAudioSource!, loop: true, playSound: true);
    }

    public void StopBackgroundAudio()
    {
        _musicAwaitsContent = false;
        AudioUtil.StopAudio(bgAudioSource);
    }

    /// <summary>Plays one file of the audio folder on an idle effect source (a new one when all are busy).</summary>
    public void PlayEffect(string effectName)
    {
        if (!On(Setting(PrefKeys.Sound))) return;
        SoundSource? source = null;
        foreach (var candidate in effectAudioSources)
        {
            if (candidate.IsAlive() && !candidate.IsPlaying)
            {
                source = candidate;
                break;
            }
        }
        if (source == null)
        {
            source = Node.AddComponent<SoundSource>();
            effectAudioSources.Add(source);
        }
        StartRoutine(AudioUtil.LoadAndPlayAudio(audioFolderPath + "/" + effectName, source, false, true));
        m_allSoundPlayAudioSource.Add(source);
    }

    /// <summary>Stops every effect started since the last call; the music keeps playing.</summary>
    public void StopEffect()
    {
        foreach (var source in m_allSoundPlayAudioSource)
            if (source.IsAlive()) source.Stop();
        m_allSoundPlayAudioSource.Clear();
    }

    public static void StopAudio() => _instance?.StopEffect();

    public void SetBackgroundVolume(float volume) => AudioUtil.SetVolume(bgAudioSource, volume);

    public void SetEffectVolume(float volume)
    {
        foreach (var source in effectAudioSources) AudioUtil.SetVolume(source, volume);
    }

    public void ButtonClick() => Logged(button_click_source);

    public void PlaneTakeOff() => Logged(plane_take_off_source);

    public void PlaneCrash() => Logged(plane_crash_source);

    private void Logged(string file)
    {
        CommonUtil.CheckLog("Button::" + file);
        PlayEffect(file);
    }

    public void ClickInputField() => PlayEffect(inputfield_click_source);

    public void PlayWinSound() => PlayEffect(win_source);

    public void PlayLoseSound() => PlayEffect(lose_source);

    public void PlayPlaceBetSound() => PlayEffect(place_bet_source);

    public void PlayStopBetSound() => PlayEffect(stop_bet_source);

    public void PlayHighlightWinSound() => PlayEffect(highlight_win_source);

    public void PlayTickingSound() => PlayEffect(ticking_source);

    public void PlayCardFlipSound() => PlayEffect(card_flip_source);

    public void PlayCoinDrop() => PlayEffect(coin_drop_source);

    public void PlayMultipleCoinDrop() => PlayEffect(coin_multiple_source);

    public void PlayDragonHightligtWin() => PlayEffect(Dragon_Highlight_sourc);

    public void PlayTigerHighlightWin() => PlayEffect(Tiger_Highlight_source);

    public void PlayCoinFlipSound() => PlayEffect(Coin_Flip_source);

    public void PlayWheelSound() => PlayEffect(Wheel_Round_source);

    public void PlayDiceSound()
    {
        Log.Error("Play Dice Sound");
        PlayEffect(Dice_Roll);
    }

    /// <summary>The slot reels: only while the music setting is on, as well as the sound setting.</summary>
    public void PlaySlotReelSpin()
    {
        if (On(Setting(PrefKeys.Music))) PlayEffect(Reel_Spin_slot);
    }

    public void PlayCarRacingSound() => PlayEffect(Car_Racing_source);
}
