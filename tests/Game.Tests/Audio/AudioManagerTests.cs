/*
 * Tests the audio manager, the clip loading behind it and the pool of sound sources against a
 * device that makes no sound but records what it was asked to do. SoundingDevice forwards each
 * request to a silent recorder and keeps its own count of sounding clips, which lets a test decide
 * when a sound ends. The test classes put small WAV files into the rig's content first and only
 * then create the component, because the manager looks for its music as it starts. What was played
 * or stopped is then read from the recorder, and loading is judged by the content's lookups and
 * the error lines.
 */
using Casino.Engine.Audio;
using Casino.Engine.Core;
using Casino.Engine.Diagnostics;
using Casino.Game.Tests.Screens;
using Casino.Game.Tests.Support;
using Casino.Game.Ui.Audio;

namespace Casino.Game.Tests.Audio;

/// <summary>
/// The silent device's recordings, with plays that keep sounding until they are stopped or the test
/// ends them, so that busy and idle sources can be told apart.
/// </summary>
internal sealed class SoundingDevice : IAudioDevice
{
    /// <summary>
    /// Number of plays per clip that have not been ended. It is kept by clip and not by source,
    /// because the device is never told which source made the request.
    /// </summary>
    private readonly Dictionary<IAudioClip, int> _sounding = [];

    public SilentAudioDevice Recorder { get; } = new();

    /// <summary>
    /// Lets the sounds run out by themselves. The recorder is not told, so its list of stopped
    /// clips holds only the stops that were asked for.
    /// </summary>
    public void EndAll() => _sounding.Clear();

    /// <summary>
    /// Constantly false, and plays are still expected to arrive: the code under test must not skip
    /// a request because of it.
    /// </summary>
    public bool IsAvailable => false;
    public IAudioClip? LoadClip(string name, byte[] data) => Recorder.LoadClip(name, data);

    /// <summary>
    /// Recorded first, then counted as sounding until StopAll or EndAll. Three plays of one clip
    /// leave a count of 3, and no time passes that could lower it.
    /// </summary>
    public void Play(IAudioClip clip, float volume = 1)
    {
        Recorder.Play(clip, volume);
        _sounding[clip] = _sounding.GetValueOrDefault(clip) + 1;
    }

    public bool IsPlaying(IAudioClip clip) => _sounding.GetValueOrDefault(clip) > 0;

    /// <summary>
    /// Silences every play of the clip at once, whatever the count was.
    /// </summary>
    public void StopAll(IAudioClip clip)
    {
        Recorder.StopAll(clip);
        _sounding.Remove(clip);
    }

    public IMusicStream? LoadMusic(string name, byte[] data) => Recorder.LoadMusic(name, data);
    public void PlayMusic(IMusicStream music, bool loop) => Recorder.PlayMusic(music, loop);
    public void StopMusic(IMusicStream music) => Recorder.StopMusic(music);
    public bool IsMusicPlaying(IMusicStream music) => Recorder.IsMusicPlaying(music);
    public void SetMusicVolume(IMusicStream music, float volume) => Recorder.SetMusicVolume(music, volume);
    public void Update() => Recorder.Update();
    public void Dispose() => Recorder.Dispose();
}

public sealed class AudioManagerTests : IDisposable
{
    /// <summary>
    /// The content groups the files are put in. The manager asks by path alone, so a sound is found
    /// by searching the groups.
    /// </summary>
    private const string Home = "Login-Home";
    private const string Table = "RedBlack";

    private static readonly string[] HomeFiles =
    [
        "background.mp3", "button-click.wav", "input-click.mp3", "ticking.wav", "plane-takeoff.wav", "plane-crash.wav",
        "dragon-shout.mp3", "tiger-attack.mp3", "coin-flip.mp3", "spin-wheel.mp3", "diceplay.mp3", "spin-sound-slot.wav",
        "racing-car-sound-effect.mp3",
    ];
    private static readonly string[] TableFiles =
    [
        "coin-drop-sound.mp3", "coin-distribute.mp3", "win.mp3", "lost.mp3", "place-bet.mp3", "stop-bet.mp3", "card-flip.mp3", "highlight-win.wav",
    ];

    private readonly SoundingDevice _device = new();
    private readonly GameRig _rig;

    /// <summary>
    /// The files have to be in place before Start creates the manager, or the music would be
    /// missing at its first attempt and an error line would be logged.
    /// </summary>
    public AudioManagerTests()
    {
        _rig = new GameRig(_device, install: false);
        // The sounds are WAV data whatever their names say, as the content builder writes them.
        foreach (var f in HomeFiles) _rig.Content.Add(Home, "Audio/" + f, GameRig.Wav());
        foreach (var f in TableFiles) _rig.Content.Add(Table, "Audio/" + f, GameRig.Wav());
    }

    public void Dispose() => _rig.Dispose();

    private SilentAudioDevice Played => _device.Recorder;

    /// <summary>
    /// Stores the two settings, adds a manager to the current scene and runs one frame. Null leaves
    /// a setting unstored, as on a fresh install, whereas an empty string is stored as a value.
    /// </summary>
    private AudioManager Start(string? music = "on", string? sound = "on")
    {
        if (music != null) _rig.Prefs.SetString("music", music);
        if (sound != null) _rig.Prefs.SetString("sound", sound);
        var manager = _rig.Current.Add(new Node("AudioManager")).AddComponent<AudioManager>();
        _rig.Host.Step();
        return manager;
    }

    [Fact]
    public void A_fresh_install_turns_music_and_sound_on_and_saves_the_music_setting()
    {
        Start(music: null, sound: null);
        Assert.Equal("on", _rig.Prefs.GetString("music"));
        Assert.Equal("on", _rig.Prefs.GetString("sound"));
        // Reads the file itself, because a value held only in memory would pass the check above
        // and still be lost on exit.
        Assert.Contains("\"music\"", File.ReadAllText(_rig.PrefsPath), StringComparison.Ordinal);
        Assert.Equal(["Audio/background.mp3"], Played.PlayedMusic);
    }

    /// <summary>
    /// An empty string is a stored choice meaning off. The default "on" is for absent keys only;
    /// replacing an empty value would turn the sound back on at each start.
    /// </summary>
    [Fact]
    public void Stored_settings_are_kept_as_they_are()
    {
        Start(music: "", sound: "");
        Assert.Equal("", _rig.Prefs.GetString("music"));
        Assert.Equal("", _rig.Prefs.GetString("sound"));
    }

    [Fact]
    public void Music_loops_on_its_own_source_and_survives_scene_changes()
    {
        var manager = Start();
        var music = manager.bgAudioSource!;
        Assert.True(music.IsPlaying);
        Assert.True(music.Loop);
        Assert.True(Played.IsLooping(music.Clip!.Music!));
        // The manager was added to the current scene but is found in the persistent one, which is
        // what keeps it alive when scenes change.
        Assert.Same(_rig.World.Scenes.Persistent, manager.Node.Scene);

        manager.PlayBackgroundAudio(); // already playing: not started again
        Assert.Single(Played.PlayedMusic);
        manager.StopBackgroundAudio();
        Assert.False(music.IsPlaying);
        manager.PlayBackgroundAudio();
        Assert.True(music.IsPlaying);
        Assert.Equal(2, Played.PlayedMusic.Count);
    }

    /// <summary>
    /// Only the exact text "on" turns something on, so "On" and "yes" count as off. The reel sound
    /// needs both settings: with music off and sound on, the win sound plays and the reels stay
    /// silent.
    /// </summary>
    [Theory]
    [InlineData("on", "on", true, true, true)]
    [InlineData("on", "", true, false, false)]
    [InlineData("", "on", false, true, false)]
    [InlineData("", "", false, false, false)]
    [InlineData("On", "yes", false, false, false)]
    public void Music_and_effects_follow_their_settings_and_the_reels_need_both(string music, string sound, bool musicPlays, bool effectPlays, bool reelsPlay)
    {
        var manager = Start(music, sound);
        Assert.Equal(musicPlays, Played.PlayedMusic.Count == 1);

        manager.PlayWinSound();
        Assert.Equal(effectPlays, Played.Played.Contains("Audio/win.mp3"));
        manager.PlaySlotReelSpin();
        Assert.Equal(reelsPlay, Played.Played.Contains("Audio/spin-sound-slot.wav"));
        if (!effectPlays)
        {
            // Turned off, a request returns at once: no source made, no file read.
            Assert.Empty(manager.effectAudioSources);
            Assert.DoesNotContain(_rig.Content.Reads, r => r.EndsWith("win.mp3", StringComparison.Ordinal));
        }
    }

    /// <summary>
    /// Using nameof turns a renamed method into a compile error here, where a plain string would
    /// only fail when the test looks the method up.
    /// </summary>
    public static TheoryData<string, string> Shortcuts => new()
    {
        { nameof(AudioManager.ButtonClick), "button-click.wav" },
        { nameof(AudioManager.PlaneTakeOff), "plane-takeoff.wav" },
        { nameof(AudioManager.PlaneCrash), "plane-crash.wav" },
        { nameof(AudioManager.ClickInputField), "input-click.mp3" },
        { nameof(AudioManager.PlayWinSound), "win.mp3" },
        { nameof(AudioManager.PlayLoseSound), "lost.mp3" },
        { nameof(AudioManager.PlayPlaceBetSound), "place-bet.mp3" },
        { nameof(AudioManager.PlayStopBetSound), "stop-bet.mp3" },
        { nameof(AudioManager.PlayHighlightWinSound), "highlight-win.wav" },
        { nameof(AudioManager.PlayTickingSound), "ticking.wav" },
        { nameof(AudioManager.PlayCardFlipSound), "card-flip.mp3" },
        { nameof(AudioManager.PlayCoinDrop), "coin-drop-sound.mp3" },
        { nameof(AudioManager.PlayMultipleCoinDrop), "coin-distribute.mp3" },
        { nameof(AudioManager.PlayDragonHightligtWin), "dragon-shout.mp3" },
        { nameof(AudioManager.PlayTigerHighlightWin), "tiger-attack.mp3" },
        { nameof(AudioManager.PlayCoinFlipSound), "coin-flip.mp3" },
        { nameof(AudioManager.PlayWheelSound), "spin-wheel.mp3" },
        { nameof(AudioManager.PlayDiceSound), "diceplay.mp3" },
        { nameof(AudioManager.PlaySlotReelSpin), "spin-sound-slot.wav" },
        { nameof(AudioManager.PlayCarRacingSound), "racing-car-sound-effect.mp3" },
    };

    [Theory]
    [MemberData(nameof(Shortcuts))]
    public void Each_shortcut_plays_its_file_from_the_audio_folder(string shortcut, string file)
    {
        var manager = Start();
        typeof(AudioManager).GetMethod(shortcut)!.Invoke(manager, null);
        Assert.Equal(["Audio/" + file], Played.Played);
        // One call must make exactly one source, and that source keeps the clip it was given.
        var clip = Assert.Single(manager.effectAudioSources).Clip!;
        Assert.Equal(AudioFormat.Wav, clip.Format); // read from the data, not the ".mp3"
        // Comparing with a flag checks both ways: these three shortcuts write the line and the
        // others must not. The same is done for the dice sound, whose line is written at error
        // level and so counts in any test that counts errors.
        bool logged = shortcut is "ButtonClick" or "PlaneTakeOff" or "PlaneCrash";
        Assert.Equal(logged, _rig.Lines(LogLevel.Info).Contains("RES_Check Button::" + file));
        Assert.Equal(shortcut == "PlayDiceSound", _rig.Lines(LogLevel.Error).Contains("Play Dice Sound"));
        if (shortcut == "PlaneTakeOff") Assert.Same(manager.effectAudioSources[0], manager.planetakeof);
    }

    [Fact]
    public void A_clip_is_read_once_and_then_served_from_the_cache()
    {
        var manager = Start();
        manager.PlayCoinDrop();
        int lookups = _rig.Content.LookupsOf("Audio/coin-drop-sound.mp3");
        // The groups are searched until one has the file, so the first load costs at least one
        // lookup and at most one per group.
        Assert.InRange(lookups, 1, AudioUtil.audioGroups.Count);
        for (int i = 0; i < 3; i++)
        {
            // Ends the previous play so that the one source is idle again. Without this each round
            // would add a source, and the single-source check at the end would fail.
            _device.EndAll();
            manager.PlayCoinDrop();
        }
        Assert.Equal(4, Played.Played.Count(p => p == "Audio/coin-drop-sound.mp3"));
        // One play before the loop and three inside it make four, while the number of lookups has
        // not moved: the later plays came from the cache, whose key is the whole path with its
        // "Audio/" folder.
        Assert.Equal(lookups, _rig.Content.LookupsOf("Audio/coin-drop-sound.mp3"));
        Assert.Same(_rig.Host.Invoke(() => AudioUtil.audioClipCache["Audio/coin-drop-sound.mp3"]), manager.effectAudioSources[0].Clip);
        Assert.Single(manager.effectAudioSources); // the idle source is used again
    }

    /// <summary>
    /// A new source is made only when all the existing ones are busy. The sources are components of
    /// the manager's own node, so they live as long as it does.
    /// </summary>
    [Fact]
    public void Twelve_overlapping_effects_get_twelve_sources_and_idle_ones_are_reused()
    {
        var manager = Start();
        for (int i = 0; i < 12; i++) manager.PlayCoinDrop();
        Assert.Equal(12, manager.effectAudioSources.Count); // no cap at maxAudioSources
        Assert.Equal(12, Played.Played.Count);
        Assert.All(manager.effectAudioSources, s => Assert.Same(manager.Node, s.Node));

        // All twelve are idle now and are searched from the front. The win sound takes the first,
        // which is then busy, so the lose sound takes the second and the count stays at twelve.
        _device.EndAll();
        manager.PlayWinSound();
        manager.PlayLoseSound();
        Assert.Equal(12, manager.effectAudioSources.Count);
        Assert.Equal("Audio/win.mp3", manager.effectAudioSources[0].Clip!.Name);
        Assert.Equal("Audio/lost.mp3", manager.effectAudioSources[1].Clip!.Name);
    }

    [Fact]
    public void StopEffect_stops_what_started_since_the_last_call_and_leaves_the_music()
    {
        var manager = Start();
        manager.PlayWinSound();
        manager.PlayCoinDrop();
        manager.PlayCoinDrop();
        manager.StopEffect();
        // Stops are recorded in the order the sounds were started. The coin drop appears twice
        // because each of its two sources is stopped separately.
        Assert.Equal(["Audio/win.mp3", "Audio/coin-drop-sound.mp3", "Audio/coin-drop-sound.mp3"], Played.Stopped);
        Assert.All(manager.effectAudioSources, s => Assert.False(s.IsPlaying));
        Assert.Empty(manager.m_allSoundPlayAudioSource);

        // The list was emptied by the first stop, so the next one touches only the card flip:
        // three stops before and one now make four. The static StopAudio finds the manager through
        // the current world, so it runs through the host.
        manager.PlayCardFlipSound();
        _rig.Host.Invoke(AudioManager.StopAudio);
        Assert.Equal("Audio/card-flip.mp3", Played.Stopped[^1]);
        Assert.Equal(4, Played.Stopped.Count);
        Assert.True(manager.bgAudioSource!.IsPlaying);
    }

    /// <summary>
    /// Covers two failures: a file that no group has, and a file that is found but whose bytes are
    /// not audio. Neither may throw, because a missing sound must not interrupt the game.
    /// </summary>
    [Fact]
    public void A_missing_or_unplayable_file_is_one_error_line_and_silence_and_is_tried_again()
    {
        // Takes the place of the valid file the constructor stored under this name.
        _rig.Content.Add(Table, "Audio/lost.mp3", "<html>not found</html>"u8.ToArray());
        var manager = Start();
        manager.PlayEffect("no-such-sound.mp3");
        manager.PlayEffect("no-such-sound.mp3");
        manager.PlayLoseSound();

        Assert.Empty(Played.Played);
        var errors = _rig.Lines(LogLevel.Error).ToList();
        // Two tries for the missing file and one for the unplayable one, so the third line belongs
        // to the latter.
        Assert.Equal(3, errors.Count);
        Assert.StartsWith("Error loading audio file:Audio/no-such-sound.mp3 ERROR : ", errors[0], StringComparison.Ordinal);
        Assert.StartsWith("Error loading audio file:Audio/lost.mp3 ERROR : ", errors[2], StringComparison.Ordinal);
        // Every group was searched, twice: nothing was remembered from the first miss.
        Assert.Equal(2 * AudioUtil.audioGroups.Count, _rig.Content.LookupsOf("Audio/no-such-sound.mp3"));
        Assert.False(_rig.Host.Invoke(() => AudioUtil.audioClipCache).ContainsKey("Audio/no-such-sound.mp3"));
        Assert.False(_rig.Host.Invoke(() => AudioUtil.audioClipCache).ContainsKey("Audio/lost.mp3"));
    }

    [Fact]
    public void Music_that_is_not_on_the_device_yet_starts_with_the_next_scene_unless_stopped_meanwhile()
    {
        var content = new FakeContent { Cached = true };
        // Replaced before the manager exists, so its first attempt at the music finds nothing and
        // costs exactly one error line.
        _rig.World.SetService<Casino.Engine.Content.IContentService>(content);
        var manager = Start();
        Assert.Empty(Played.PlayedMusic);
        Assert.Single(_rig.Lines(LogLevel.Error));

        content.Add(Home, "Audio/background.mp3", GameRig.Wav());
        _rig.World.Scenes.Register("Next", _ => { });
        _rig.World.Scenes.LoadScene("Next");
        // The manager remembers that music is wanted and tries again when a scene is loaded,
        // without being asked.
        _rig.Host.Step(2);
        Assert.Equal(["Audio/background.mp3"], Played.PlayedMusic);

        // Stopping withdraws that wish, so loading another scene does not bring the music back and
        // the count of starts stays at one.
        manager.StopBackgroundAudio();
        _rig.World.Scenes.LoadScene("Next");
        _rig.Host.Step(2);
        Assert.Single(Played.PlayedMusic);
    }

    [Fact]
    public void Volumes_go_to_the_music_and_to_every_effect_source()
    {
        var manager = Start();
        manager.PlayWinSound();
        manager.PlayCoinDrop();
        manager.SetEffectVolume(0.25f);
        manager.SetBackgroundVolume(2f);
        Assert.All(manager.effectAudioSources, s => Assert.Equal(0.25f, s.Volume));
        // The 2 that was asked for arrives as 1, so a volume above full is limited before it
        // reaches the device.
        Assert.Equal(1f, Played.MusicVolume(manager.bgAudioSource!.Clip!.Music!));

        _device.EndAll();
        // Played on a source that already existed, which must still carry the lowered effect
        // volume.
        manager.PlayWinSound();
        Assert.Equal(0.25f, Played.LastVolume);
    }

    /// <summary>
    /// The first manager stays the instance. The duplicate is gone after one frame and must not
    /// have started the music a second time.
    /// </summary>
    [Fact]
    public void A_second_player_removes_itself()
    {
        var first = Start();
        var second = _rig.Current.Add(new Node("AudioManager")).AddComponent<AudioManager>();
        _rig.Host.Step();
        Assert.True(second.IsDestroyed);
        Assert.Same(first, _rig.Host.Invoke(() => AudioManager._instance));
        Assert.Single(Played.PlayedMusic);
    }

    /// <summary>
    /// The extra speaker belongs to no manager, so stopping it shows that sources across the world
    /// are reached and not only the manager's list. The music was stopped beforehand, so finding it
    /// playing afterwards proves it was started by this call.
    /// </summary>
    [Fact]
    public void StopAllAudio_stops_every_playing_source_then_plays_the_music_again()
    {
        var manager = Start();
        var own = _rig.Current.Add(new Node("Speaker")).AddComponent<SoundSource>();
        AudioUtil.Load("Audio/ticking.wav", own, loop: false, playSound: true);
        manager.PlayWinSound();
        manager.StopBackgroundAudio();

        _rig.Host.Invoke(AudioUtil.StopAllAudio);
        Assert.False(own.IsPlaying);
        Assert.False(manager.effectAudioSources[0].IsPlaying);
        Assert.Contains("Audio/ticking.wav", Played.Stopped);
        Assert.True(manager.bgAudioSource!.IsPlaying);
    }
}

public sealed class AudioSourcePoolTests : IDisposable
{
    private readonly SoundingDevice _device = new();
    private readonly GameRig _rig;

    public AudioSourcePoolTests()
    {
        _rig = new GameRig(_device, install: false);
        _rig.Content.Add("Login-Home", "Audio/ticking.wav", GameRig.Wav());
    }

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Builds a template with a clip and half volume, so that both can be recognised in the copies.
    /// The size and the template are set before the component is added, because the pool is filled
    /// by the time AddComponent returns: the tests count its sources without running a frame.
    /// </summary>
    private AudioSourcePool Pool(int size)
    {
        var template = _rig.Current.Add(new Node("Template")).AddComponent<SoundSource>();
        AudioUtil.Load("Audio/ticking.wav", template, loop: false, playSound: false);
        template.Volume = 0.5f;
        return _rig.Current.Add(new Node("Pool")).AddComponent(new AudioSourcePool { initialPoolSize = size, audioSourcePrefab = template });
    }

    /// <summary>
    /// Follows a pool of two through its life. Idle copies rest on inactive nodes and are switched
    /// on when handed out; with both playing, a third is copied from the template under the pool's
    /// node and stays in the list.
    /// </summary>
    [Fact]
    public void The_pool_hands_out_idle_copies_grows_when_all_play_and_takes_them_back()
    {
        var pool = Pool(2);
        Assert.Same(pool, _rig.Host.Invoke(() => AudioSourcePool.Instance));
        Assert.Equal(2, pool.audioSourcePool.Count);
        Assert.All(pool.audioSourcePool, s => Assert.False(s.Node.ActiveSelf));
        Assert.All(pool.audioSourcePool, s => Assert.Equal(0.5f, s.Volume));

        var a = pool.GetAvailableAudioSource();
        Assert.Same(pool.audioSourcePool[0], a);
        Assert.True(a.Node.ActiveSelf);
        a.Play();
        var b = pool.GetAvailableAudioSource();
        Assert.Same(pool.audioSourcePool[1], b);
        b.Play();
        var c = pool.GetAvailableAudioSource();
        Assert.Equal(3, pool.audioSourcePool.Count);
        Assert.Same(pool.Node, c.Node.Parent);
        Assert.Equal("Audio/ticking.wav", c.Clip!.Name);

        // Giving a source back stops it and switches its node off. It is then the first idle one
        // in the list, so the next request gets the same source and the pool does not grow.
        pool.ReturnAudioSource(a);
        Assert.False(a.IsPlaying);
        Assert.False(a.Node.ActiveSelf);
        Assert.Contains("Audio/ticking.wav", _device.Recorder.Stopped);
        Assert.Same(a, pool.GetAvailableAudioSource());
    }

    /// <summary>
    /// As with the manager, the first pool remains the instance and the later one is destroyed
    /// within a frame, here without ever having had a template set.
    /// </summary>
    [Fact]
    public void A_second_pool_removes_itself()
    {
        var first = Pool(1);
        var second = _rig.Current.Add(new Node("Pool2")).AddComponent<AudioSourcePool>();
        _rig.Host.Step();
        Assert.True(second.IsDestroyed);
        Assert.Same(first, _rig.Host.Invoke(() => AudioSourcePool.Instance));
    }
}
