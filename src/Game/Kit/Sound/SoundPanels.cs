using Casino.Engine.Core;
using Casino.Engine.Render;
using Casino.Engine.Ui;

namespace Pelk;

/// <summary>
/// A sound settings panel: its toggles and sliders are handed to the kit's player, and the player's
/// settings come back as scene events: the Load events once on the panel's first frame (to set the
/// controls), the others whenever the player announces a setting.
/// </summary>
public sealed class SoundGUIController : Component
{
    public Toggle? soundToggle;
    public Toggle? musicToggle;
    public Slider? volumeSlider;
    public Slider? musicVolumeSlider;

    public UiEvent<float> LoadVolumeEvent { get; } = new();
    public UiEvent<float> LoadMusicVolumeEvent { get; } = new();
    public UiEvent<bool> LoadSoundOnEvent { get; } = new();
    public UiEvent<bool> LoadMusicOnEvent { get; } = new();
    public UiEvent<float> ChangeVolumeEvent { get; } = new();
    public UiEvent<float> ChangeMusicVolumeEvent { get; } = new();
    public UiEvent<bool> SoundOnOffEvent { get; } = new();
    public UiEvent<bool> MusicOnOffEvent { get; } = new();

    private SoundMaster? _player;

    protected override void Start()
    {
        _player = World!.Slots.Instance<SoundMaster>();
        if (_player == null) return;
        soundToggle?.OnValueChanged.AddListener(on => _player?.SetSound(on));
        musicToggle?.OnValueChanged.AddListener(on => _player?.SetMusic(on));
        volumeSlider?.OnValueChanged.AddListener(v => _player?.SetVolume(v));
        musicVolumeSlider?.OnValueChanged.AddListener(v => _player?.SetVolumeMusic(v));
        _player.ChangeVolumeEvent += ChangeVolumeEvent.Invoke;
        _player.ChangeVolumeMusicEvent += ChangeMusicVolumeEvent.Invoke;
        _player.ChangeSoundOnEvent += SoundOnOffEvent.Invoke;
        _player.ChangeMusicOnEvent += MusicOnOffEvent.Invoke;
        LoadVolumeEvent.Invoke(_player.Volume);
        LoadMusicVolumeEvent.Invoke(_player.VolumeMusic);
        LoadSoundOnEvent.Invoke(_player.SoundOn);
        LoadMusicOnEvent.Invoke(_player.MusicOn);
    }

    protected override void OnDestroy()
    {
        if (_player == null) return;
        _player.ChangeVolumeEvent -= ChangeVolumeEvent.Invoke;
        _player.ChangeVolumeMusicEvent -= ChangeMusicVolumeEvent.Invoke;
        _player.ChangeSoundOnEvent -= SoundOnOffEvent.Invoke;
        _player.ChangeMusicOnEvent -= MusicOnOffEvent.Invoke;
    }
}

public enum SoundOrMusic { Sound, Music }

/// <summary>
/// A sound or music on-off button: its picture, icon and label show the kit player's switch, and
/// follow it when the player announces it. Pressing it asks the player to turn the switch.
/// </summary>
public sealed class GUIMusicSoundButtonBehavior : Component
{
    public SoundOrMusic soundOrMusic;
    public Button? button;
    public Image? buttonImage;
    public Image? icon;
    public Text? text;
    public Sprite? buttonSpriteOn;
    public Sprite? buttonSpriteOff;
    public Sprite? iconSpriteOn;
    public Sprite? iconSpriteOff;
    public string textOn = "";
    public string textOff = "";

    private SoundMaster? _player;

    protected override void Start()
    {
        button ??= Node.GetComponent<Button>();
        buttonImage ??= Node.GetComponent<Image>();
        _player = World!.Slots.Instance<SoundMaster>();
        if (_player == null) return;
        button?.OnClick.AddListener(Toggle);
        _player.ChangeSoundOnEvent += OnSwitch;
        _player.ChangeMusicOnEvent += OnSwitch;
        Refresh();
    }

    protected override void OnDestroy()
    {
        if (_player == null) return;
        _player.ChangeSoundOnEvent -= OnSwitch;
        _player.ChangeMusicOnEvent -= OnSwitch;
    }

    private bool IsOn => _player != null && (soundOrMusic == SoundOrMusic.Sound ? _player.SoundOn : _player.MusicOn);

    private void OnSwitch(bool _) => Refresh();

    private void Toggle()
    {
        if (_player == null) return;
        if (soundOrMusic == SoundOrMusic.Sound) _player.SetSound(!_player.SoundOn);
        else _player.SetMusic(!_player.MusicOn);
        Refresh();
    }

    /// <summary>Shows the player's switch.</summary>
    public void Refresh()
    {
        bool on = IsOn;
        if (buttonImage != null) buttonImage.Sprite = on ? buttonSpriteOn : buttonSpriteOff;
        if (icon != null) icon.Sprite = on ? iconSpriteOn : iconSpriteOff;
        if (text != null) text.Value = on ? textOn : textOff;
    }
}

/// <summary>Volume plus and minus buttons and sliders bound to the kit player's volumes.</summary>
public sealed class VolumeController : Component
{
    public Button? plusButton;
    public Button? minusButton;
    public Slider? volumeSlider;
    public Slider? musicVolumeSlider;

    /// <summary>How far one press of plus or minus moves the volume.</summary>
    public float step = 0.1f;

    private SoundMaster? _player;

    protected override void Start()
    {
        _player = World!.Slots.Instance<SoundMaster>();
        if (_player == null) return;
        plusButton?.OnClick.AddListener(() => _player?.SetVolume(Math.Clamp(_player.Volume + step, 0f, 1f)));
        minusButton?.OnClick.AddListener(() => _player?.SetVolume(Math.Clamp(_player.Volume - step, 0f, 1f)));
        volumeSlider?.OnValueChanged.AddListener(v => _player?.SetVolume(v));
        musicVolumeSlider?.OnValueChanged.AddListener(v => _player?.SetVolumeMusic(v));
        _player.ChangeVolumeEvent += ShowVolume;
        _player.ChangeVolumeMusicEvent += ShowMusicVolume;
        ShowVolume(_player.Volume);
        ShowMusicVolume(_player.VolumeMusic);
    }

    protected override void OnDestroy()
    {
        if (_player == null) return;
        _player.ChangeVolumeEvent -= ShowVolume;
        _player.ChangeVolumeMusicEvent -= ShowMusicVolume;
    }

    private void ShowVolume(float v) => volumeSlider?.SetValueWithoutNotify(v);

    private void ShowMusicVolume(float v) => musicVolumeSlider?.SetValueWithoutNotify(v);
}
