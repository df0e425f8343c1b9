using Casino.Engine.Core;
using Casino.Engine.Render;
using Casino.Engine.Ui;

namespace Pelk;

/// <summary>
/// Flashes the colours of an object's labels, images and sprite renderers (and optionally those below
/// it) between two colours, or their alpha between two values, on a cycled kit tween. The colours
/// they had when the flasher was made are what <see cref="Cancel"/> gives back.
/// </summary>
public sealed class ColorFlasher
{
    private const float TwoPi = 2 * SimpleTween.PI;

    private readonly Node? _owner;
    private readonly List<(Graphic Graphic, ColorF Color)> _graphics = [];
    private readonly List<(SpriteRenderer Renderer, ColorF Color)> _renderers = [];
    private readonly Action<float> _stepColor;
    private readonly Action<float> _stepAlpha;
    private ColorF _from, _to;
    private float _fromAlpha, _toAlpha;
    private int _tween = -1;

    public ColorFlasher(Node? gameObject, bool withChildren)
    {
        _owner = gameObject;
        _stepColor = StepColor;
        _stepAlpha = StepAlpha;
        if (!gameObject.IsAlive()) return;
        foreach (var text in Collect<Text>(gameObject!, withChildren)) _graphics.Add((text, text.Color));
        foreach (var image in Collect<Image>(gameObject!, withChildren)) _graphics.Add((image, image.Color));
        foreach (var renderer in Collect<SpriteRenderer>(gameObject!, withChildren)) _renderers.Add((renderer, renderer.Color));
    }

    /// <summary>Whether a flash runs.</summary>
    public bool IsFlashing => _tween >= 0 && SimpleTween.tweenObjects.Any(t => t.ID == _tween && !t.IsFree);

    /// <summary>Cancels a running flash and swings every collected colour between the two, a full swing each <paramref name="period"/>.</summary>
    public void Flashing(ColorF fromColor, ColorF toColor, float period)
    {
        Stop();
        _from = fromColor;
        _to = toColor;
        Start(period, _stepColor);
    }

    /// <summary>As <see cref="Flashing"/>, on the alpha alone: every colour keeps its own red, green and blue.</summary>
    public void FlashingAlpha(float fromAlpha, float toAlpha, float period)
    {
        Stop();
        _fromAlpha = fromAlpha;
        _toAlpha = toAlpha;
        Start(period, _stepAlpha);
    }

    /// <summary>Stops the flash and gives every collected colour back.</summary>
    public void Cancel()
    {
        Stop();
        foreach (var (graphic, color) in _graphics)
            if (graphic.IsAlive()) graphic.Color = color;
        foreach (var (renderer, color) in _renderers)
            if (renderer.IsAlive()) renderer.Color = color;
    }

    private void Start(float period, Action<float> step) =>
        _tween = SimpleTween.Value(_owner, 0, TwoPi, period).SetCycled().SetOnUpdate(step).ID;

    private void Stop()
    {
        if (_tween < 0) return;
        int id = _tween;
        _tween = -1;
        if (World.CurrentOrNull != null) SimpleTween.Cancel(id, false);
    }

    private static float Mix(float x) => (MathF.Cos(x) + 1) / 2;

    private void StepColor(float x)
    {
        var color = ColorF.Lerp(_from, _to, Mix(x));
        foreach (var (graphic, _) in _graphics)
            if (graphic.IsAlive()) graphic.Color = color;
        foreach (var (renderer, _) in _renderers)
            if (renderer.IsAlive()) renderer.Color = color;
    }

    private void StepAlpha(float x)
    {
        float k = Mix(x);
        float alpha = _fromAlpha + (_toAlpha - _fromAlpha) * k;
        foreach (var (graphic, _) in _graphics)
            if (graphic.IsAlive()) graphic.Alpha = alpha;
        foreach (var (renderer, _) in _renderers)
            if (renderer.IsAlive()) renderer.Color = renderer.Color.WithAlpha(alpha);
    }

    private static IEnumerable<T> Collect<T>(Node node, bool withChildren) where T : Component =>
        withChildren ? node.GetComponentsInChildren<T>(includeInactive: true) : node.Components.OfType<T>();
}

/// <summary>Flashes its object's colours (its children's too with <see cref="flashChildren"/>), from its first frame when <see cref="flashAtStart"/>.</summary>
public sealed class FlashColorComponent : Component
{
    public bool flashChildren;
    public bool flashAtStart;
    public ColorF fromColor = ColorF.White;
    public ColorF toColor = ColorF.Clear;
    public float period = 1f;

    private ColorFlasher? _flasher;

    protected override void Start()
    {
        _flasher = new ColorFlasher(Node, flashChildren);
        if (flashAtStart) StartFlashing();
    }

    public void StartFlashing() => _flasher?.Flashing(fromColor, toColor, period);

    public void Cancel() => _flasher?.Cancel();

    // A cycled flash never ends by itself: it goes with its object.
    protected override void OnDestroy() => _flasher?.Cancel();
}
