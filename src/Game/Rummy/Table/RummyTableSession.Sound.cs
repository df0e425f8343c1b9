using Casino.Engine.Ui;
using Casino.Game.App.Config;
using Casino.Game.Ui.Audio;

namespace Casino.Game.Rummy.Table;

// The table's own music and sound switches, and the click its buttons make. The switches read and
// write the same stored "music" and "sound" ("on" or empty) as the settings panel at home.
public abstract partial class RummyTableSession
{
    private bool _clicking;

    /// <summary>Clicks given to the scene's buttons when the table opened: what tests watch.</summary>
    public int ClickingButtons { get; private set; }

    private AudioManager? Audio => World?.Slots.Instance<AudioManager>();

    protected override void Start()
    {
        var prefs = Configuration.Of(World!).Store;
        Parts?.musicToggle?.SetIsOnWithoutNotify(prefs.GetString(PrefKeys.Music) == PrefKeys.On);
        Parts?.soundToggle?.SetIsOnWithoutNotify(prefs.GetString(PrefKeys.Sound) == PrefKeys.On);
    }

    /// <summary>Every button of the table's scene clicks when pressed (point and pool); given once.</summary>
    private void GiveButtonsTheClick()
    {
        if (!Policy.ButtonClicks || _clicking || Node.Scene is not { } scene) return;
        _clicking = true;
        var buttons = new List<Button>();
        scene.GetComponents(buttons, includeInactive: true);
        foreach (var button in buttons) button.OnClick.AddListener(() => Audio?.ButtonClick());
        ClickingButtons = buttons.Count;
    }

    public void OnMusicToggleChanged(bool on)
    {
        var prefs = Configuration.Of(World!).Store;
        prefs.SetString(PrefKeys.Music, on ? PrefKeys.On : "");
        prefs.Save();
        if (on) Audio?.PlayBackgroundAudio();
        else Audio?.StopBackgroundAudio();
    }

    public void OnSoundToggleChanged(bool on)
    {
        var prefs = Configuration.Of(World!).Store;
        prefs.SetString(PrefKeys.Sound, on ? PrefKeys.On : "");
        prefs.Save();
        if (!on) Audio?.StopEffect();
    }
}
