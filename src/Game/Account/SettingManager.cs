using Casino.Engine.Core;
using Casino.Engine.Ui;
using Casino.Game.App;
using Casino.Game.App.Config;
using Casino.Game.Ui;
using Casino.Game.Ui.Audio;

namespace Casino.Game.Account;

/// <summary>
/// The settings panel: the music and sound switches (stored "on" or empty, "on" until the player
/// turns them off) that start and stop the music and the effects, the click sound of the home
/// buttons, and the privacy and terms pages.
/// </summary>
public sealed class SettingManager : Component
{
    public const string On = "on";

    public Toggle? musicToggle;
    public Toggle? soundToggle;
    public Button? PrivacyButton;
    public Button? TurmsConditionButton;
    /// <summary>The buttons that play the click sound when tapped.</summary>
    public List<Button?> AllHomeScreenButtons = [];

    // Listeners are added once; an enable after the first only refreshes the switches.
    private bool _listening;

    protected override void OnEnable()
    {
        var prefs = Configuration.Prefs;
        bool changed = false;
        foreach (var key in new[] { PrefKeys.Music, PrefKeys.Sound })
        {
            if (prefs.HasKey(key)) continue;
            prefs.SetString(key, On);
            changed = true;
        }
        if (changed) prefs.Save();
        musicToggle?.SetIsOnWithoutNotify(prefs.GetString(PrefKeys.Music) == On);
        soundToggle?.SetIsOnWithoutNotify(prefs.GetString(PrefKeys.Sound) == On);
        OnMusicToggleChanged(musicToggle?.IsOn ?? prefs.GetString(PrefKeys.Music) == On);
        if (_listening) return;
        _listening = true;
        musicToggle?.OnValueChanged.AddListener(OnMusicToggleChanged);
        soundToggle?.OnValueChanged.AddListener(OnSoundToggleChanged);
        AssignALLButtons();
        foreach (var button in AllHomeScreenButtons) button!.OnClick.AddListener(PlayButtonSound);
        PrivacyButton?.OnClick.AddListener(OnClickPrivacyAndPolicy);
        TurmsConditionButton?.OnClick.AddListener(OpenTermsCondition);
    }

    private AudioManager? Audio => World?.Slots.Instance<AudioManager>();

    /// <summary>Stores the music switch and starts or stops the music; music already playing is not restarted.</summary>
    public void OnMusicToggleChanged(bool on)
    {
        var prefs = Configuration.Prefs;
        prefs.SetString(PrefKeys.Music, on ? On : "");
        prefs.Save();
        if (Audio is not { } audio) return;
        if (!on) audio.StopBackgroundAudio();
        else if (audio.bgAudioSource is not { IsPlaying: true }) audio.PlayBackgroundAudio();
    }

    /// <summary>Stores the sound switch; off also stops the effect playing.</summary>
    public void OnSoundToggleChanged(bool on)
    {
        var prefs = Configuration.Prefs;
        prefs.SetString(PrefKeys.Sound, on ? On : "");
        prefs.Save();
        if (!on) Audio?.StopEffect();
    }

    public void PlayButtonSound() => Audio?.ButtonClick();

    public void OnClickPrivacyAndPolicy() => openwebview(Configuration.BaseUrl + "privacy-policy");

    public void OpenTermsCondition() => openwebview(Configuration.BaseUrl + "terms-conditions");

    /// <summary>Opens a link in the system browser.</summary>
    public void openwebview(string link)
    {
        if (!Uri.TryCreate(link, UriKind.Absolute, out var uri)) { CommonUtil.LogError("not a web address: " + link); return; }
        if (World is { } world && AppServices.Of(world).Links is { } links) links.Open(uri);
        else CommonUtil.LogError("no link opener to open " + link);
    }

    /// <summary>Called at sign-out; the switches keep their state.</summary>
    public void ResetSettingButtons() { }

    /// <summary>Drops the entries of <see cref="AllHomeScreenButtons"/> whose button is gone.</summary>
    public void AssignALLButtons() => AllHomeScreenButtons.RemoveAll(b => !b.IsAlive());
}
