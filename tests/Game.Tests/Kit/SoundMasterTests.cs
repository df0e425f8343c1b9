/*
 * Checks the kit's sound and music player by stepping a game host and reading what a recording
 * audio device was asked to play. A test stores the preference keys, adds the player's node to the
 * current scene and steps one frame, in which the player reads its settings and starts its music.
 * Clips get temporary sources: EndAll or a stop call ends them, and the following step runs their
 * completions and removes the sources. Music has one lasting source whose volume is faded by a
 * SimpleTween, with its id in musicVolumeTween and -1 when no fade runs. The app's own preferences
 * and the kit's switches both decide whether something is heard.
 */
using System.Numerics;
using Casino.Engine.Core;
using Casino.Game.Tests.Audio;
using Casino.Game.Tests.Screens;
using Casino.Game.Ui.Audio;
using Pelk;

namespace Casino.Game.Tests.Kit;

public sealed class SoundMasterTests : IDisposable
{
    private readonly SoundingDevice _device = new();
    /// <summary>
    /// Assigned in the constructor because it needs _device, and a C# field initializer can't refer
    /// to another instance field.
    /// </summary>
    private readonly GameRig _rig;

    public SoundMasterTests()
    {
        _rig = new GameRig(_device, install: false);
        // The plain clip call and the window sounds play this clip, so it has to be in the content
        // before a test asks for them.
        _rig.Content.Add("Login-Home", "Audio/button-click.wav", GameRig.Wav());
    }

    public void Dispose() => _rig.Dispose();

    private IReadOnlyList<string> Played => _device.Recorder.Played;

    /// <summary>
    /// Loaded as not looping, so a clip that repeats in these tests does so through the argument
    /// given to PlayClip.
    /// </summary>
    private AudioClip Clip(string name) => AudioClip.Load(name, GameRig.Wav(name.Length), _device, loop: false)!;

    /// <summary>The app's audio player and the kit's, with the app's settings and the kit's keys as given, after their first frame.</summary>
    private SoundMaster Start(string sound = "on", string music = "on", Dictionary<string, string>? keys = null, bool saveSettings = true)
    {
        _rig.Prefs.SetString("sound", sound);
        _rig.Prefs.SetString("music", music);
        foreach (var (k, v) in keys ?? []) _rig.Prefs.SetString(k, v);
        _rig.Current.Add(new Node("AudioManager")).AddComponent<AudioManager>();
        var node = new Node("SoundMaster");
        var master = node.AddComponent<SoundMaster>();
        // Set before the node joins the scene, since the first frame decides by it whether the
        // kit's keys are read. The preferences are written first for the same reason.
        master.saveSettings = saveSettings;
        _rig.Current.Add(node);
        _rig.Host.Step();
        return master;
    }

    [Theory]
    // app "sound", kit "pk_soundon" | the clip sounds, the completion runs at once
    [InlineData("on", "1", true, false)]
    [InlineData("on", "0", false, true)]  // the kit's own sound off
    [InlineData("", "1", false, true)]    // the app's sound off: ends at once too, so nothing waiting stalls
    [InlineData("", "0", false, true)]
    [InlineData("off", "1", false, true)]
    public void A_clip_sounds_only_with_both_switches_on_and_otherwise_completes_at_once(string appSound, string kitSound, bool sounds, bool completesAtOnce)
    {
        var master = Start(appSound, keys: new() { ["pk_soundon"] = kitSound });
        var win = Clip("Audio/win.wav");
        int done = 0;

        master.PlayClip(0, win, () => done++);

        Assert.Equal(sounds ? ["Audio/win.wav"] : [], Played);
        // Sounding and completing at once exclude each other in these rows. A caller that waits
        // for the completion goes on even when nothing is heard.
        Assert.Equal(completesAtOnce ? 1 : 0, done);
        Assert.Equal(sounds ? 1 : 0, master.tempAudioSources.Count);

        // One step after the clip has ended, the count is 1 in all rows: a clip that sounded
        // completes now, and one that was silent must not complete a second time.
        _device.EndAll();
        _rig.Host.Step();
        Assert.Equal(1, done);
        Assert.Empty(master.tempAudioSources);
        Assert.Equal(["music"], master.Node.Children.Where(c => !c.IsDestroyed).Select(c => c.Name)); // the clip's source is gone
    }

    [Theory]
    [InlineData("on", true)]
    [InlineData("", false)]
    public void The_plain_clip_and_the_window_sounds_are_the_apps_button_click_at_once(string appSound, bool clicks)
    {
        var master = Start(appSound);
        int done = 0;
        // This overload ignores both the clip and the delay of 2 s: the button click sounds right
        // away in place of the jackpot.
        master.PlayClip(2f, Clip("Audio/jackpot.wav"));
        master.SoundPlayClick(1f, () => done++);
        master.SoundPlayOpenWindow(1f, () => done++);
        master.SoundPlayCloseWindow(1f, () => done++);

        // Four clicks: one from the plain PlayClip and one from each of the three window calls,
        // with no step in between although delays were given.
        Assert.Equal(clicks ? Enumerable.Repeat("Audio/button-click.wav", 4) : [], Played);
        Assert.Empty(master.tempAudioSources);
        // 2.5 s is longer than the delays passed in, so a jackpot or a completion that was merely
        // postponed would have shown by now.
        _rig.Host.StepSeconds(2.5f);
        Assert.Equal(0, done); // their completions are not used
        Assert.DoesNotContain("Audio/jackpot.wav", Played);
    }

    [Fact]
    public void The_delay_is_counted_in_frame_time_before_the_clip_sounds()
    {
        var master = Start();
        int done = 0;
        master.PlayClip(0.5f, Clip("Audio/level.wav"), new Vector3(40, 50, 0), () => done++);
        // The source exists and stands at its position as soon as the call returns, while the clip
        // itself still waits for the delay.
        var source = Assert.Single(master.tempAudioSources);
        Assert.Equal(new Vector3(40, 50, 0), source.Node.Position);

        _rig.Host.StepSeconds(0.4f);
        Assert.Empty(Played);
        // 0.4 s is short of the 0.5 s delay, and the further 0.15 s brings the total to 0.55 s and
        // past it.
        _rig.Host.StepSeconds(0.15f);
        Assert.Equal(["Audio/level.wav"], Played);
        Assert.Equal(0, done);
        _device.EndAll();
        _rig.Host.Step();
        Assert.Equal(1, done);
    }

    [Fact]
    public void An_eleventh_overlapping_clip_does_not_sound_and_completes_at_once()
    {
        var master = Start();
        var clip = Clip("Audio/coin.wav");
        int done = 0;
        for (int i = 0; i < 10; i++) master.PlayClip(0, clip, () => done++);
        Assert.Equal(0, done);
        // Ten sources are in use, so this call adds none and runs its completion before it
        // returns. The ten others complete after EndAll, which makes 11.
        master.PlayClip(0, clip, () => done++);
        Assert.Equal(1, done);
        Assert.Equal(10, Played.Count);
        Assert.Equal(10, master.tempAudioSources.Count);

        _device.EndAll();
        _rig.Host.Step();
        Assert.Equal(11, done);
        master.PlayClip(0, clip, null); // room again
        Assert.Equal(11, Played.Count);
    }

    [Fact]
    public void A_looping_clip_keeps_sounding_until_its_clip_is_stopped()
    {
        var master = Start();
        var reel = Clip("Audio/reel.wav");
        var fountain = Clip("Audio/fountain.wav");
        int reelDone = 0, fountainDone = 0;
        master.PlayClip(0, true, reel);
        // The same clip once looping and once not, so that stopping by clip can be seen to reach
        // both sources and leave the fountain alone.
        master.PlayClip(0, reel, () => reelDone++);
        master.PlayClip(0, fountain, () => fountainDone++);
        var loop = master.tempAudioSources[0];
        Assert.True(loop.Loop);

        _rig.Host.StepSeconds(3);
        Assert.True(loop.IsPlaying);
        Assert.Equal(3, master.tempAudioSources.Count);

        // Stopping counts as ending: the completion of the plain reel runs in the next step, and
        // the sources are destroyed with it. The looping one was started without a completion.
        master.StopClips(reel);
        _rig.Host.Step();
        Assert.True(loop.IsDestroyed);
        Assert.Equal(1, reelDone);
        Assert.Equal(0, fountainDone);
        Assert.Single(master.tempAudioSources);

        master.PlayClip(0, true, reel);
        // With false the music source is left alone. The fountain's completion runs, though its
        // clip was stopped and did not reach its end.
        master.StopAllClip(false);
        _rig.Host.Step();
        Assert.Empty(master.tempAudioSources);
        Assert.Equal(1, fountainDone);
        Assert.False(master.musicSource!.IsDestroyed);
    }

    /// <summary>
    /// The columns are the keys, saveSettings, then the expected sound, music, volume and music
    /// volume. "0" and "-1" switch off, while "2" and "yes" leave the switch on. The unreadable
    /// "half" and the too large "3.5" both come out as 1.
    /// </summary>
    public static TheoryData<Dictionary<string, string>, bool, bool, bool, float, float> Settings => new()
    {
        { new(), true, true, true, 1f, 1f },
        { new() { ["pk_soundon"] = "0", ["pk_musicon"] = "-1", ["pk_volume"] = "0.25", ["pk_volume_music"] = "0" }, true, false, false, 0.25f, 0f },
        { new() { ["pk_soundon"] = "2", ["pk_musicon"] = "yes", ["pk_volume"] = "half", ["pk_volume_music"] = "3.5" }, true, true, true, 1f, 1f },
        { new() { ["pk_soundon"] = "0", ["pk_volume"] = "0.25" }, false, true, true, 1f, 1f }, // not read at all
    };

    [Theory]
    [MemberData(nameof(Settings))]
    public void The_kits_settings_are_read_from_its_keys_and_announced(Dictionary<string, string> keys, bool saveSettings,
        bool soundOn, bool musicOn, float volume, float volumeMusic)
    {
        var heard = new List<string>();
        _rig.Prefs.SetString("sound", "on");
        foreach (var (k, v) in keys) _rig.Prefs.SetString(k, v);
        var node = new Node("SoundMaster");
        var master = node.AddComponent<SoundMaster>();
        master.saveSettings = saveSettings;
        // The handlers are attached before the node enters the scene, because the announcements
        // are made in its first frame. That is why this test doesn't use Start, which has already
        // stepped when it returns.
        master.ChangeVolumeEvent += v => heard.Add("volume " + v.ToString(System.Globalization.CultureInfo.InvariantCulture));
        master.VolumeOnEvent += on => heard.Add("volume on " + on);
        master.ChangeVolumeMusicEvent += v => heard.Add("music volume " + v.ToString(System.Globalization.CultureInfo.InvariantCulture));
        master.VolumeMusicOnEvent += on => heard.Add("music volume on " + on);
        master.ChangeSoundOnEvent += on => heard.Add("sound " + on);
        master.ChangeMusicOnEvent += on => heard.Add("music " + on);
        _rig.Current.Add(node);
        _rig.Host.Step();

        Assert.Equal((soundOn, musicOn, volume, volumeMusic), (master.SoundOn, master.MusicOn, master.Volume, master.VolumeMusic));
        // Numbers are written in the invariant culture here and in the handlers, so a machine with
        // a decimal comma gets the same text.
        string V(float f) => f.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // The order is part of the check, and the events come even when the values are the
        // defaults. The two "volume on" events follow from the volume being above 0: 0.25 gives
        // True, 0 gives False.
        Assert.Equal(
            [$"volume {V(volume)}", $"volume on {volume > 0}", $"music volume {V(volumeMusic)}", $"music volume on {volumeMusic > 0}", $"sound {soundOn}", $"music {musicOn}"],
            heard);
    }

    [Theory]
    // app "sound", music follows its own volume | music source volume, clip volume
    [InlineData("on", false, 0.05f, 0.5f)]
    [InlineData("on", true, 0.02f, 0.5f)]
    [InlineData("", false, 1f, 1f)] // the app's sound off: volumes are left as they were
    public void Volumes_are_applied_while_the_apps_sound_is_on(string appSound, bool useMusicVolume, float musicVolume, float clipVolume)
    {
        var master = Start(keys: new() { ["pk_volume"] = "0.5", ["pk_volume_music"] = "0.2" });
        master.PlayClip(0, true, Clip("Audio/reel.wav"));
        // Changed after the clip has started, as no source would exist with the app's sound off.
        // The third row depends on ApplyVolume reading the preference when it is called.
        _rig.Prefs.SetString("sound", appSound);
        // Both sources are set to 1, a value that neither of the first two rows expects, so a
        // result of 1 in the third row means that nothing was applied.
        master.musicSource!.Volume = 1;
        master.tempAudioSources[0].Volume = 1;
        master.musicVolumeMult = 0.1f;
        master.useMusicVolumeControl = useMusicVolume;

        master.ApplyVolume();

        Assert.Equal(musicVolume, master.musicSource.Volume, 4);
        Assert.Equal(clipVolume, master.tempAudioSources[0].Volume, 4);
    }

    [Fact]
    public void A_clip_plays_at_its_share_of_the_volume_and_a_completion_that_throws_is_logged()
    {
        var master = Start(keys: new() { ["pk_volume"] = "0.8" });
        master.SoundPlayClipAtPos(0, Clip("Audio/win.wav"), Vector3.Zero, 0.5f, () => throw new InvalidOperationException("boom"));
        // Volume 0.8 × the clip's share 0.5 = 0.4.
        Assert.Equal(0.4f, _device.Recorder.LastVolume, 4);

        _device.EndAll();
        _rig.Host.Step();
        // The source has to be gone although its completion threw. Otherwise failed completions
        // would use up the ten places for clips.
        Assert.Empty(master.tempAudioSources);
        Assert.Contains(_rig.Lines(Casino.Engine.Diagnostics.LogLevel.Error), l => l.Contains("boom", StringComparison.Ordinal));

        // The share is held to at most 1, so 1.5 is stored as 1.
        master.musicVolumeMult = 1.5f;
        Assert.Equal(1f, master.musicVolumeMult);
    }

    [Fact]
    public void The_first_player_of_a_world_is_kept_and_a_later_one_removes_itself()
    {
        var master = Start();
        var later = _rig.Current.Add(new Node("SoundMaster2"));
        later.AddComponent<SoundMaster>();
        _rig.Host.Step();
        Assert.True(later.IsDestroyed);
        Assert.Same(master, _rig.Host.Invoke(() => SoundMaster.Instance));
        // Two lines, because the later player also runs the base wake-up before it removes itself.
        // It takes its whole node with it, and Instance stays with the first.
        Assert.Equal(2, _rig.Lines(Casino.Engine.Diagnostics.LogLevel.Info).Count(l => l == "sound base awake"));
        Assert.Equal("music", master.musicSource!.Node.Name);
        Assert.True(master.musicSource.Loop);
    }

    // ---- music: fades of a second on the fixed clock, behind the app's "music" and the kit's own switch

    private const int FadeFrames = 60; // one second of 1/60 s frames

    /// <summary>
    /// Differs from Start in adding no AudioManager and in setting the music before the first
    /// frame, in which the fade in begins. With null the player starts with nothing to play, so a
    /// scene can supply the piece.
    /// </summary>
    private SoundMaster StartWithMusic(AudioClip? music, string appMusic = "on", Dictionary<string, string>? keys = null)
    {
        _rig.Prefs.SetString("sound", "on");
        _rig.Prefs.SetString("music", appMusic);
        foreach (var (k, v) in keys ?? []) _rig.Prefs.SetString(k, v);
        var node = new Node("SoundMaster");
        var master = node.AddComponent<SoundMaster>();
        master.music = music;
        _rig.Current.Add(node);
        _rig.Host.Step();
        return master;
    }

    private float MusicVolume(SoundMaster master) => master.musicSource!.Volume;

    /// <summary>
    /// Fades are made with SimpleTween, whose updater and ids belong to a world, so requests that
    /// start or cancel one go through the host's Invoke.
    /// </summary>
    private void Run(Action action) => _rig.Host.Invoke(action);

    [Theory]
    // app "music", kit "pk_musicon" | the music comes in on the first frame
    [InlineData("on", "1", true)]
    [InlineData("on", "0", false)]
    [InlineData("", "1", false)]
    [InlineData("off", "1", false)]
    public void The_music_fades_in_from_silence_on_the_first_frame_only_with_both_switches_on(string appMusic, string kitMusic, bool plays)
    {
        var theme = Clip("Audio/theme.wav");
        var master = StartWithMusic(theme, appMusic, new() { ["pk_musicon"] = kitMusic });

        Assert.Equal(plays ? ["Audio/theme.wav"] : [], _device.Recorder.PlayedMusic);
        Assert.Equal(plays, master.musicSource!.IsPlaying);
        if (!plays)
        {
            // -1 means that no fade is running. With a switch off none is even started, so there
            // is nothing that could raise the volume later.
            Assert.Equal(-1, master.musicVolumeTween);
            return;
        }
        Assert.True(MusicVolume(master) < 0.01f, "it starts silent");
        Assert.NotEqual(-1, master.musicVolumeTween);
        _rig.Host.Step(FadeFrames / 2);
        Assert.InRange(MusicVolume(master), 0.04f, 0.06f); // halfway to the volume's share, 1 × 0.1
        // Two frames more than the fade needs. They cover the start, as a tween may get its first
        // update a frame after it was made, and the rounding in sums of 1/60 s. The other tests
        // add 2 for the same reason.
        _rig.Host.Step(FadeFrames / 2 + 2);
        Assert.Equal(0.1f, MusicVolume(master), 5);
        Assert.Equal(-1, master.musicVolumeTween);
        Assert.True(master.musicSource.IsPlaying);
    }

    [Fact]
    public void Turning_the_apps_music_off_fades_the_music_out_in_a_second_from_the_volumes_share()
    {
        // The music follows its own volume (0.6 × 0.1) but the fade out starts from Volume × share (0.3 × 0.1).
        var master = StartWithMusic(Clip("Audio/theme.wav"), keys: new() { ["pk_volume"] = "0.3", ["pk_volume_music"] = "0.6" });
        master.useMusicVolumeControl = true;
        // Called again after the flag is set, so that the volume moves from the first target 0.3 ×
        // 0.1 to 0.6 × 0.1 = 0.06.
        Run(master.PlayCurrentMusic);
        _rig.Host.Step(FadeFrames + 2);
        Assert.Equal(0.06f, MusicVolume(master), 5);

        _rig.Prefs.SetString("music", "");
        // The same call that starts the music also stops it: it reads the app's preference anew
        // and fades out once that is off.
        Run(master.PlayCurrentMusic);
        _rig.Host.Step();
        // The volume drops from 0.06 to 0.03 at once and goes down from there. One frame takes off
        // 0.03 / 60 = 0.0005, and halfway it is at 0.015.
        Assert.InRange(MusicVolume(master), 0.028f, 0.03f);
        _rig.Host.Step(FadeFrames / 2);
        Assert.True(master.musicSource!.IsPlaying);
        Assert.InRange(MusicVolume(master), 0.013f, 0.017f);
        _rig.Host.Step(FadeFrames / 2 + 2);
        Assert.False(master.musicSource.IsPlaying);
        Assert.Equal(-1, master.musicVolumeTween);
    }

    [Fact]
    public void Another_piece_fades_the_one_playing_out_and_then_comes_in_and_the_same_piece_only_changes_volume()
    {
        var theme = Clip("Audio/theme.wav");
        var bonus = Clip("Audio/bonus.wav");
        var master = StartWithMusic(theme);
        _rig.Host.Step(FadeFrames + 2);

        Run(() => master.SetMusicAndPlay(bonus));
        _rig.Host.Step(FadeFrames / 2);
        Assert.Same(theme, master.musicSource!.Clip); // still the old piece, going down
        Assert.InRange(MusicVolume(master), 0.04f, 0.06f);
        _rig.Host.Step(FadeFrames / 2 + 2);
        Assert.Same(bonus, master.musicSource.Clip);
        Assert.Equal(["Audio/theme.wav", "Audio/bonus.wav"], _device.Recorder.PlayedMusic);
        // The new piece starts silent once the old one has faded out. The few frames left over
        // from the first fade have raised it by a fraction of 0.1 at most.
        Assert.True(MusicVolume(master) < 0.01f);
        _rig.Host.Step(FadeFrames + 2);
        Assert.Equal(0.1f, MusicVolume(master), 5);

        // The same piece again with a lower share: only the volume moves, nothing restarts.
        master.musicVolumeMult = 0.05f;
        Run(() => master.SetMusicAndPlay(bonus));
        Run(() => master.SetMusicAndPlay(null)); // nothing to play: changes nothing
        _rig.Host.Step(FadeFrames / 2);
        // Halfway from 0.1 to the new 0.05 is 0.075. The null request just before must not have
        // disturbed this fade.
        Assert.InRange(MusicVolume(master), 0.07f, 0.08f);
        _rig.Host.Step(FadeFrames / 2 + 2);
        Assert.Equal(0.05f, MusicVolume(master), 5);
        Assert.Equal(2, _device.Recorder.PlayedMusic.Count);
    }

    [Fact]
    public void A_new_request_cancels_the_running_fade_so_two_fades_never_fight()
    {
        var master = StartWithMusic(Clip("Audio/theme.wav"));
        _rig.Host.Step(FadeFrames + 2);
        Run(master.StopMusic);
        _rig.Host.Step(FadeFrames / 2);
        int stopping = master.musicVolumeTween;
        Run(master.PlayCurrentMusic); // back up from halfway; the stop's end must not cut it
        Assert.NotEqual(stopping, master.musicVolumeTween);
        // 62 frames run well past the point, about 30 frames on, at which the cancelled fade would
        // have stopped the source.
        _rig.Host.Step(FadeFrames + 2);
        Assert.True(master.musicSource!.IsPlaying);
        Assert.Equal(0.1f, MusicVolume(master), 5);
        // No busy tween is left, so the cancelled fade was freed as well as the one that finished.
        Assert.Equal(0, _rig.Host.Invoke(() => SimpleTween.tweenObjects.Count(t => !t.IsFree)));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Stopping_all_clips_stops_every_clip_source_at_once_and_with_the_flag_fades_the_music_out(bool stopMusic)
    {
        var master = StartWithMusic(Clip("Audio/theme.wav"));
        _rig.Host.Step(FadeFrames + 2);
        int done = 0;
        Run(() =>
        {
            master.PlayClip(0, true, Clip("Audio/reel.wav"));
            master.PlayClip(0, Clip("Audio/win.wav"), () => done++);
            // Its delay of 1 s has not passed when everything is stopped, so this clip is a case
            // of its own. The final source count leaves it out by name, and a done count of 1
            // shows that its completion has not run.
            master.PlayClip(1, Clip("Audio/later.wav"), () => done++); // still waiting for its delay
        });

        Run(() => master.StopAllClip(stopMusic));
        _rig.Host.Step();
        Assert.True(master.musicSource!.IsPlaying); // a fade, never a cut
        _rig.Host.Step(FadeFrames + 2);

        Assert.Equal(0, master.tempAudioSources.Count(s => s.Clip?.Name != "Audio/later.wav"));
        Assert.Equal(1, done);
        Assert.Equal(!stopMusic, master.musicSource.IsPlaying);
        // With the flag the fade ends at 0 and the source stops; without it the music keeps its
        // full share, 1 × 0.1.
        Assert.Equal(stopMusic ? 0f : 0.1f, MusicVolume(master), 5);
    }

    [Fact]
    public void Destroying_the_player_cancels_its_running_fade()
    {
        var master = StartWithMusic(Clip("Audio/theme.wav"));
        // Five frames into a fade of 60, so exactly one tween is busy when the player is
        // destroyed.
        _rig.Host.Step(5);
        Assert.Equal(1, _rig.Host.Invoke(() => SimpleTween.tweenObjects.Count(t => !t.IsFree)));

        Run(() => master.Node.Destroy());
        _rig.Host.Step();
        Assert.Equal(0, _rig.Host.Invoke(() => SimpleTween.tweenObjects.Count(t => !t.IsFree)));
        Assert.Equal(-1, master.musicVolumeTween);
        // Runs on for the length of a whole fade, so that a leftover tween callback reaching the
        // destroyed player would have had time to log an error.
        _rig.Host.Step(FadeFrames);
        Assert.Empty(_rig.Lines(Casino.Engine.Diagnostics.LogLevel.Error));
    }

    [Fact]
    public void A_scene_loads_its_music_from_the_content_and_starts_it_through_the_player()
    {
        _rig.Content.Add("Login-Home", "Audio/theme.wav", GameRig.Wav(7));
        // Started without music of its own, so the one piece recorded below can come from
        // StartMusic alone.
        var master = StartWithMusic(null);
        var node = new Node("StartMusic");
        var start = node.AddComponent<StartMusic>();
        start.clip = _rig.Host.Invoke(() => Casino.Game.Ui.Audio.AudioUtil.LoadClip("Audio/theme.wav", loop: true));
        Assert.NotNull(start.clip);
        // A missing file gives null and no exception, so a scene without its music file can still
        // load.
        Assert.Null(_rig.Host.Invoke(() => Casino.Game.Ui.Audio.AudioUtil.LoadClip("Audio/none.wav", loop: true)));
        // Added once the player exists and the clip is set. The steps that follow cover both its
        // start and the complete fade in to 0.1.
        _rig.Current.Add(node);
        _rig.Host.Step(FadeFrames + 2);

        Assert.Same(start.clip, master.currentMusic);
        Assert.Equal(["Audio/theme.wav"], _device.Recorder.PlayedMusic);
        Assert.Equal(0.1f, MusicVolume(master), 5);
    }
}
