/*
 * Drives the rummy table's menu on a headless host with a sound device that records what is
 * played. The nested Table fixture stores the settings, starts the audio manager, builds the table
 * scene for one variant and exposes what the tests inspect: the panel, the switches, the played
 * clicks and the saved file. The tests tap buttons by node path and step time between taps,
 * because the pool table opens and closes its menu after a short delay.
 */
using Casino.Engine.Core;
using Casino.Engine.Platform;
using Casino.Game.App.Config;
using Casino.Game.Art;
using Casino.Game.Rummy.Hand;
using Casino.Game.Rummy.Table;
using Casino.Game.Scenes;
using Casino.Game.Tests.Audio;
using Casino.Game.Tests.Screens;
using Casino.Game.Ui.Audio;

namespace Casino.Game.Tests.Rummy.Table;

/// <summary>The rummy table's menu, its music and sound switches and its buttons' click, on the headless host.</summary>
public sealed class RummyTableMenuTests
{
    private const string Click = "Audio/button-click.wav";

    /// <summary>
    /// One running table for one test. The constructor returns only once the scene is current, so
    /// tests can tap straight away, and disposing it disposes the rig.
    /// </summary>
    private sealed class Table : IDisposable
    {
        public Table(RummyVariant variant, string music, string sound)
        {
            // Device is set by its property initializer, which runs before the constructor body,
            // so it already exists here.
            Rig = new GameRig(Device, install: false);
            Rig.Content.Add(GameArt.Rummy, Click, GameRig.Wav(1));
            Rig.Content.Add(GameArt.Rummy, "Audio/" + AudioManager.BackgroundFile, GameRig.Wav(2));
            // The settings go in before the audio manager and the table are created, so that both
            // start out from the stored values.
            Rig.Prefs.SetString(PrefKeys.Music, music);
            Rig.Prefs.SetString(PrefKeys.Sound, sound);
            Rig.Prefs.SetString(PrefKeys.Id, "1003");
            Audio = Rig.Current.Add(new Node("AudioManager")).AddComponent<AudioManager>();
            Rig.Host.Step();
            // Parts is filled when the scene is built, not when it is registered, so it stays null
            // until the load below has run.
            Rig.World.Scenes.Register("Table", scene => Parts = RummyTableScenes.Build(scene, variant));
            Rig.World.Scenes.LoadScene("Table");
            // Waits for both conditions, as the parts may exist before the new scene has become
            // the current one.
            Assert.True(Rig.Host.RunUntil(() => Parts != null && Rig.Current.Name == "Table", 5));
            Rig.Host.Step(2);
        }

        public SoundingDevice Device { get; } = new();
        public GameRig Rig { get; }
        public AudioManager Audio { get; }
        public RummyTableParts Parts { get; private set; } = null!;
        public RummyTableSession Session => (RummyTableSession)Parts.Hand.Hand.session!;
        /// <summary>
        /// Counts only the click file among everything played, so background music never adds to
        /// it.
        /// </summary>
        public int Clicks => Device.Recorder.Played.Count(p => p == Click);
        public bool MusicPlaying => Audio.bgAudioSource!.IsPlaying;

        /// <summary>What the settings file holds now, read afresh: the switch saved what it wrote.</summary>
        public string Saved(string key) => new JsonPreferenceStore(Rig.PrefsPath).GetString(key);

        public void Dispose() => Rig.Dispose();
    }

    [Theory]
    [InlineData(RummyVariant.Point, 0f)]
    [InlineData(RummyVariant.Pool, 0.1f)]
    [InlineData(RummyVariant.Deal, 0f)]
    public void The_menu_opens_and_closes_by_its_button_and_its_cross_the_pool_tables_a_moment_later(RummyVariant variant, float delay)
    {
        using var t = new Table(variant, music: "on", sound: "on");
        var panel = t.Parts.MenuPanel!;
        Assert.False(panel.ActiveSelf);
        t.Rig.Host.Tap("MenuButton");
        // Straight after the tap the panel is open on point and deal, but still closed on pool,
        // where the delay is 0.1 seconds.
        Assert.Equal(delay == 0, panel.ActiveSelf);
        // The extra 0.05 seconds puts the check safely past the delay, and still runs a little
        // time when the delay is zero.
        t.Rig.Host.StepSeconds(delay + 0.05f);
        Assert.True(t.Rig.Host.IsVisible("MenuPanel/LeaveTable"));
        t.Rig.Host.Tap("MenuPanel/CloseButton");
        t.Rig.Host.StepSeconds(delay + 0.05f);
        Assert.False(panel.ActiveSelf);
    }

    [Theory]
    [InlineData(RummyVariant.Point)]
    [InlineData(RummyVariant.Pool)]
    [InlineData(RummyVariant.Deal)]
    public void The_switches_show_the_stored_settings_and_store_on_or_empty_the_music_follows_and_sound_off_stops_the_effect(RummyVariant variant)
    {
        // Music starts as the empty text, which means off, and sound as "on", so the two switches
        // must show different states.
        using var t = new Table(variant, music: "", sound: "on");
        Assert.False(t.MusicPlaying);
        Assert.False(t.Parts.musicToggle!.IsOn);
        Assert.True(t.Parts.soundToggle!.IsOn);
        // The menu is opened through the session, not by tapping its button; the wait after it
        // covers the pool table's delay.
        t.Rig.Host.Invoke(() => t.Session.openclosepanel(t.Parts.MenuPanel!));
        t.Rig.Host.StepSeconds(0.2f);

        t.Rig.Host.Tap("MenuPanel/MusicRow/MusicToggle");
        Assert.Equal("on", t.Saved(PrefKeys.Music));
        Assert.True(t.MusicPlaying);
        t.Rig.Host.Tap("MenuPanel/MusicRow/MusicToggle");
        Assert.Equal("", t.Saved(PrefKeys.Music));
        Assert.False(t.MusicPlaying);

        // an effect still sounding is cut when the sound goes off, and no click follows
        t.Rig.Host.Invoke(t.Audio.ButtonClick);
        // The list is copied because switching the sound off empties the manager's own list, and
        // the old sources are still needed to prove that they stopped.
        var sounding = t.Audio.m_allSoundPlayAudioSource.ToList();
        Assert.NotEmpty(sounding);
        t.Rig.Host.Tap("MenuPanel/SoundRow/SoundToggle");
        Assert.Equal("", t.Saved(PrefKeys.Sound));
        Assert.Empty(t.Audio.m_allSoundPlayAudioSource);
        Assert.All(sounding, s => Assert.False(s.IsPlaying));
        // Counted after the sound switch was pressed, so the comparison below covers only the
        // press on the cross.
        var clicks = t.Clicks;
        t.Rig.Host.Tap("MenuPanel/CloseButton");
        t.Rig.Host.StepSeconds(0.2f);
        Assert.Equal(clicks, t.Clicks);
        t.Rig.Host.Tap("MenuButton");
        t.Rig.Host.StepSeconds(0.2f);
        t.Rig.Host.Tap("MenuPanel/SoundRow/SoundToggle");
        Assert.Equal("on", t.Saved(PrefKeys.Sound));
    }

    [Theory]
    [InlineData(RummyVariant.Point, true)]
    [InlineData(RummyVariant.Pool, true)]
    [InlineData(RummyVariant.Deal, false)]
    public void Every_button_of_the_table_clicks_on_point_and_pool_and_none_on_deal(RummyVariant variant, bool clicks)
    {
        using var t = new Table(variant, music: "", sound: "on");
        var buttons = new List<Engine.Ui.Button>();
        // Inactive nodes are included because the menu, dialog and result buttons are hidden at
        // first, yet must be wired as well.
        t.Rig.Current.GetComponents(buttons, includeInactive: true);
        Assert.Equal(clicks ? buttons.Count : 0, t.Session.ClickingButtons);

        // the top bar's, the menu's, the hand's and the result panel's buttons, each pressed once
        t.Rig.Host.Tap("MenuButton");
        t.Rig.Host.StepSeconds(0.2f);
        t.Rig.Host.Tap("MenuPanel/CloseButton");
        t.Rig.Host.StepSeconds(0.2f);
        // The group button and the declare dialog are shown by hand, since no cards are dealt or
        // selected here that would bring them up.
        t.Rig.Host.Invoke(() =>
        {
            t.Parts.Hand.GroupButton.Node.SetActive(true);
            t.Parts.Hand.FinishDialog.SetActive(true);
        });
        t.Rig.Host.Tap("HandUi/GroupButton");
        t.Rig.Host.Tap("HandUi/DeclareDialog/No");
        // Four presses so far: menu, cross, group and No. A table that has a points panel adds a
        // fifth below.
        int pressed = 4;
        if (t.Parts.pointshowprefab != null)
        {
            t.Rig.Host.Tap("PointsButton");
            pressed++;
        }
        t.Rig.Host.StepSeconds(0.5f);
        // An exact count catches both a silent button and one that clicks twice; on deal the
        // presses must leave no click at all.
        Assert.Equal(clicks ? pressed : 0, t.Clicks);
    }
}
