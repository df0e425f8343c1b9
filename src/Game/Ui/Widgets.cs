using System.Numerics;
using Casino.Engine.Audio;
using Casino.Engine.Core;
using Casino.Engine.Diagnostics;
using Casino.Engine.Tweens;
using Casino.Engine.Render;
using Casino.Engine.Ui;
using Casino.Game.App.Config;

namespace Casino.Game.Ui;

/// <summary>Pulses its object's x and y scale between a maximum and a minimum for as long as it exists.</summary>
public sealed class Glow : Component
{
    public Vector2 scaleMax = new(0.75f, 0.75f);
    public Vector2 scaleMin = new(0.6f, 0.6f);
    public float duration = 0.5f;

    private Tween? _pulse;

    protected override void OnEnable()
    {
        _pulse?.Kill();
        float z = Node.LocalScale.Z;
        var max = new Vector3(scaleMax, z);
        var min = new Vector3(scaleMin, z);
        _pulse = Node.DOScale(max, duration).SetEase(Ease.InOutSine).OnComplete(() =>
        {
            if (Node.IsAlive()) _pulse = Node.DOScale(min, duration).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
        });
    }

    protected override void OnDestroy() => _pulse?.Kill();
}

/// <summary>Hides its ping text; the address and interval it holds are not used.</summary>
public sealed class PingManager : Component
{
    public Text? pingText;
    public string targetAddress = "https://api.ipify.org";
    public float interval = 2f;

    protected override void OnEnable() => pingText?.Node.SetActive(false);
}

/// <summary>A marker component with no behaviour.</summary>
public sealed class DotLine : Component
{
}

/// <summary>Shows, of its images, only the one whose object is named like the pressed category button.</summary>
public sealed class SelectGamesMenu : Component
{
    public List<Image> images = [];

    public void ClickAllButton(Node panel)
    {
        foreach (var image in images)
            if (image.IsAlive()) image.Node.SetActive(image.Node.Name == panel.Name);
    }
}

/// <summary>A desktop cannot vibrate: says so once when enabled and disables itself shortly after.</summary>
public sealed class VibrationController : Component
{
    public static bool CanVibrate => false;

    protected override void OnEnable()
    {
        if (!CanVibrate) Log.Warning("Vibration is not supported on this device.");
    }

    protected override void Start() => Invoke(() => Enabled = false, 2f, "DisableSelf");
}

/// <summary>Plays the frames "prefix00000" to "prefix00047" (by default) of an atlas on its image, in a loop.</summary>
public sealed class SpriteAnimationLoader : Component
{
    public SpriteAtlas? atlas;
    public string spritePrefix = "";
    public int startIndex;
    public int endIndex = 47;
    public float frameRate = 0.05f;

    private readonly List<Sprite> _frames = [];
    private Image? _image;
    private int _current;

    protected override void Start()
    {
        _image = GetComponent<Image>();
        if (atlas == null)
        {
            Log.Error("SpriteAnimationLoader: no Sprite Atlas is set on " + Node.Name + ".");
            return;
        }
        for (int i = startIndex; i <= endIndex; i++)
        {
            string name = spritePrefix + i.ToString("D5", System.Globalization.CultureInfo.InvariantCulture);
            var sprite = atlas.GetSprite(name);
            if (sprite == null) Log.Warning("Sprite '" + name + "' not found in Sprite Atlas!");
            else _frames.Add(sprite);
        }
        if (_frames.Count == 0)
        {
            Log.Error("No valid sprites found! Check naming in the Sprite Atlas.");
            return;
        }
        InvokeRepeating(NextFrame, 0, Math.Max(frameRate, 0.001f), nameof(NextFrame));
    }

    private void NextFrame()
    {
        if (_image.IsAlive()) _image!.Sprite = _frames[_current];
        _current = (_current + 1) % _frames.Count;
    }
}

/// <summary>Turns its sound source on only while the sound setting is "on".</summary>
public sealed class PAttiaudio : Component
{
    protected override void OnEnable()
    {
        if (GetComponent<AudioSource>() is { } source)
            source.Enabled = Configuration.Of(World!).Store.GetString(PrefKeys.Sound) == "on";
    }
}
