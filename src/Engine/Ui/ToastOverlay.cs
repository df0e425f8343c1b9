using System.Numerics;
using Casino.Engine.Core;
using Casino.Engine.Render;

namespace Casino.Engine.Ui;

/// <summary>Short messages over every scene, as a phone shows them.</summary>
public interface IToastService
{
    /// <summary>Shows a toast for <paramref name="seconds"/>, replacing the one on screen; <paramref name="tint"/> colours its background.</summary>
    void Show(string text, float seconds, ColorF? tint = null);

    /// <summary>The text of the toast on screen, until its time is over (it then fades out); null when none.</summary>
    string? Current { get; }
}

/// <summary>
/// The toast display: a rounded dark pill with white text near the bottom centre of a persistent
/// overlay canvas, fading in and out on the unscaled clock. A new toast replaces the current one.
/// It never takes the pointer, and it is shown clear of the controls on screen when it appears:
/// from its bottom centre place it tries the left and right quarters, then moves up a step, until
/// it covers none; when every place covers one, it keeps its bottom centre place.
/// </summary>
public sealed class ToastOverlay : Component, IToastService
{
    public const float FadeIn = 0.2f;
    public const float FadeOut = 0.3f;
    public static readonly ColorF DefaultBackground = new(0.1f, 0.1f, 0.11f, 0.92f);

    private Node _pill = null!;
    private Image _background = null!;
    private Text _label = null!;
    private CanvasGroup _group = null!;
    private string? _current;
    private double _shownAt;
    private float _seconds;
    private bool _visible;
    private readonly List<Selectable> _controls = [];
    private readonly List<RectF> _controlRects = [];

    public string? Current => _current;

    /// <summary>The label (tests read its value; the lead may restyle it).</summary>
    public Text Label => _label;

    public float FontSize { get; set; } = 34;

    /// <summary>Distance of the pill's centre above the bottom of the canvas, as a fraction of its height.</summary>
    public float BottomOffset { get; set; } = 0.12f;

    /// <summary>How far a toast moves up per try to clear the controls, as a fraction of the canvas height.</summary>
    public const float PlaceStep = 0.08f;
    private const int Places = 10;

    /// <summary>Creates the persistent overlay canvas with the toast and registers it as the world's <see cref="IToastService"/>.</summary>
    public static ToastOverlay Install(World world)
    {
        if (world.GetService<IToastService>() is ToastOverlay existing && existing.IsAlive()) return existing;
        var root = Node.Ui("ToastCanvas");
        var canvas = root.AddComponent<Canvas>();
        canvas.IsOverlay = true;
        canvas.SortOrder = 30000;
        var overlay = root.AddComponent<ToastOverlay>();
        overlay.Build(root);
        world.Scenes.Persistent.Add(root);
        world.SetService<IToastService>(overlay);
        return overlay;
    }

    private void Build(Node root)
    {
        _pill = Node.Ui("Toast", root);
        _group = _pill.AddComponent<CanvasGroup>();
        _group.BlocksRaycasts = false;
        _group.Interactable = false;
        _background = _pill.AddComponent<Image>();
        _background.RaycastTarget = false;
        _background.Color = DefaultBackground;
        var label = Node.Ui("Label", _pill);
        label.Rect!.Stretch(36, 18, 36, 18);
        _label = label.AddComponent<Text>();
        _label.RaycastTarget = false;
        _label.Alignment = TextAnchor.MiddleCenter;
        _label.Color = ColorF.White;
        _pill.SetActive(false);
    }

    public void Show(string text, float seconds, ColorF? tint = null)
    {
        if (_pill == null || !_pill.IsAlive()) return;
        text ??= "";
        _current = text;
        _seconds = MathF.Max(0, seconds);
        // replacing a toast on screen does not fade it in again
        _shownAt = _visible && _group.Alpha > 0.5f ? Clock.UnscaledTime - FadeIn : Clock.UnscaledTime;
        _background.Color = tint ?? DefaultBackground;
        _label.FontSize = FontSize;
        _label.Value = text;
        Resize();
        _visible = true;
        _pill.SetActive(true);
        Apply();
    }

    private void Resize()
    {
        var canvasSize = Node.Rect?.Size ?? CanvasViewport.Landscape;
        float maxText = canvasSize.X * 0.8f - 72;
        var renderer = _label.Renderer;
        var size = renderer.MeasureText(_label.Value, _label.Font, _label.FontSize);
        if (size.X > maxText) size = renderer.MeasureText(_label.Value, _label.Font, _label.FontSize, maxText);
        var pill = new Vector2(MathF.Min(size.X, maxText) + 72, size.Y + 36);
        var (x, offset) = ClearPlace(canvasSize, pill);
        _pill.Rect!.Anchor(new Vector2(0.5f, 0), new Vector2(x, canvasSize.Y * offset - pill.Y / 2), pill);
        _pill.Rect.Pivot = new Vector2(0.5f, 0);
        _background.CornerRadius = pill.Y / 2;
    }

    /// <summary>
    /// The first place, from <see cref="BottomOffset"/> up, where the pill covers no control of the
    /// scenes' canvases; else the bottom centre. Canvases share the reference space
    /// centred on the origin, so the pill's world rect follows from the canvas size.
    /// </summary>
    private (float X, float Offset) ClearPlace(Vector2 canvasSize, Vector2 pill)
    {
        CollectControls();
        if (_controlRects.Count == 0) return (0, BottomOffset);
        // Sideways places stay inside the canvas.
        float side = MathF.Max(0, MathF.Min(canvasSize.X / 4, (canvasSize.X - pill.X) / 2));
        for (int i = 0; i < Places; i++)
        {
            float offset = BottomOffset + i * PlaceStep;
            float yMin = -canvasSize.Y / 2 + canvasSize.Y * offset - pill.Y / 2;
            if (yMin + pill.Y > canvasSize.Y / 2) break;
            for (int k = 0; k < 3; k++)
            {
                float x = k switch { 0 => 0, 1 => -side, _ => side };
                var rect = new RectF(x - pill.X / 2, yMin, pill.X, pill.Y);
                bool clear = true;
                foreach (var control in _controlRects) clear &= !rect.Overlaps(control);
                if (clear) return (x, offset);
            }
        }
        return (0, BottomOffset);
    }

    /// <summary>The rects of the controls a player can use now: active, interactable, not under a group that hides or passes them.</summary>
    private void CollectControls()
    {
        _controlRects.Clear();
        var world = World;
        if (world == null) return;
        foreach (var canvas in UiRegistry.Of(world).Canvases)
        {
            if (canvas.Node == Node || !canvas.IsActiveAndEnabled || !canvas.IsRoot) continue;
            canvas.Node.GetComponentsInChildren(_controls);
            foreach (var control in _controls)
            {
                var node = control.Node;
                if (!control.IsActiveAndEnabled || !control.IsInteractable() || node.Rect == null) continue;
                if (CanvasGroup.AlphaOf(node) <= 0 || !CanvasGroup.BlocksRaycastsOf(node)) continue;
                var (min, size) = node.Rect.WorldRect;
                if (size.X > 0 && size.Y > 0) _controlRects.Add(new RectF(min.X, min.Y, size.X, size.Y));
            }
        }
        _controls.Clear();
    }

    protected internal override void Update() => Apply();

    private void Apply()
    {
        if (!_visible) return;
        double t = Clock.UnscaledTime - _shownAt;
        if (t >= _seconds) _current = null;
        float alpha = t < FadeIn ? (float)(t / FadeIn)
            : t < _seconds ? 1f
            : 1f - (float)((t - _seconds) / FadeOut);
        if (alpha <= 0 && t >= _seconds)
        {
            _visible = false;
            _group.Alpha = 0;
            _pill.SetActive(false);
            return;
        }
        _group.Alpha = Math.Clamp(alpha, 0, 1);
    }
}
