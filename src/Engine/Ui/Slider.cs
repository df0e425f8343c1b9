/*
 * Turns presses and drags into a number within a range and keeps the fill and handle in step with
 * it. Pointer positions go through SetFromPointer to NormalizedValue and Value, and every change
 * of the value, from code or pointer, ends in Set, which clamps, stores, redraws and then may
 * notify. A press stores _grabOffset, which the drags that follow read.
 */
using System.Numerics;
using Casino.Engine.Core;
using Casino.Engine.Input;

namespace Casino.Engine.Ui;

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/> set by pressing or dragging
/// along the slide area (the handle's parent, else the fill's parent, else the slider's own rect).
/// The fill rect spans from the start to the value (or, if it is a filled image, its fill amount
/// follows); the handle sits at the value. A press on the handle keeps the grab offset.
/// </summary>
public sealed class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

    private float _min, _max = 1, _value;
    private bool _whole;
    private Vector2 _grabOffset;

    public UiEvent<float> OnValueChanged { get; } = new();

    /// <summary>
    /// Assigning a rect or Direction moves nothing by itself; the next Set or OnEnable places the
    /// parts.
    /// </summary>
    public Node? FillRect { get; set; }
    public Node? HandleRect { get; set; }
    public SliderDirection Direction { get; set; }

    /// <summary>
    /// Range and rounding changes refit the value silently: lowering MaxValue from 10 to 5 with the
    /// value at 8 leaves 5 and raises no event.
    /// </summary>
    public float MinValue { get => _min; set { _min = value; Set(_value, false); } }
    public float MaxValue { get => _max; set { _max = value; Set(_value, false); } }
    public bool WholeNumbers { get => _whole; set { _whole = value; Set(_value, false); } }

    public float Value
    {
        get => _value;
        set => Set(value, true);
    }

    public void SetValueWithoutNotify(float value) => Set(value, false);

    public float NormalizedValue
    {
        get => MathF.Abs(_max - _min) < 1e-6f ? 0 : (_value - _min) / (_max - _min);
        set => Value = _min + (_max - _min) * Math.Clamp(value, 0, 1);
    }

    private bool Reversed => Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;
    private int Axis => Direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft ? 0 : 1;

    private void Set(float v, bool notify)
    {
        if (float.IsNaN(v)) v = _min;
        // Math.Clamp throws when its lower bound exceeds the upper one, so a reversed range such
        // as MinValue 10, MaxValue 0 is put in order first.
        float lo = MathF.Min(_min, _max), hi = MathF.Max(_min, _max);
        v = Math.Clamp(v, lo, hi);
        if (_whole) v = MathF.Round(v);
        bool changed = v != _value;
        _value = v;
        // Runs even for an unchanged value, as a new range moves it: 5 sits at 0.5 of 0..10 but at
        // 0.25 of 0..20. Coming before Invoke, it lets listeners find Value already stored and
        // shown.
        UpdateVisuals();
        if (changed && notify) OnValueChanged.Invoke(v);
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        UpdateVisuals();
    }

    private void UpdateVisuals()
    {
        float n = NormalizedValue;
        int axis = Axis;
        if (FillRect?.Rect is { } fill)
        {
            var img = FillRect.GetComponent<Image>();
            if (img is { Type: ImageType.Filled })
            {
                img.FillAmount = n;
                SetAnchors(fill, Vector2.Zero, Vector2.One);
            }
            else
            {
                var min = Vector2.Zero;
                var max = Vector2.One;
                // Value 30 in 0..120 gives n = 0.25: LeftToRight fills 0 to 0.25, RightToLeft 0.75
                // to 1.
                if (Reversed) min[axis] = 1 - n; else max[axis] = n;
                SetAnchors(fill, min, max);
            }
        }
        if (HandleRect?.Rect is { } handle)
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            float at = Reversed ? 1 - n : n;
            min[axis] = max[axis] = at;
            SetAnchors(handle, min, max);
        }
    }

    private static void SetAnchors(RectTransform r, Vector2 min, Vector2 max)
    {
        if (r.AnchorMin != min) r.AnchorMin = min;
        if (r.AnchorMax != max) r.AnchorMax = max;
    }

    private Node SlideArea => HandleRect?.Parent ?? FillRect?.Parent ?? Node;

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (!IsInteractable()) return;
        _grabOffset = Vector2.Zero;
        // A press on the handle leaves the value alone. Grabbed 5 units right of its centre, it
        // stores X = 5, which SetFromPointer subtracts so that the first drag does not make the
        // handle jump.
        if (HandleRect?.Rect is { } h && h.Contains(eventData.Position))
        {
            var local = HandleRect.InverseTransformPoint(new Vector3(eventData.Position, 0));
            var (x, y, w, hh) = h.LocalRect;
            _grabOffset = new Vector2(local.X - (x + w / 2), local.Y - (y + hh / 2));
        }
        else
        {
            SetFromPointer(eventData.Position);
        }
    }

    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.UseDragThreshold = false;

    public void OnDrag(PointerEventData eventData)
    {
        if (IsInteractable()) SetFromPointer(eventData.Position);
    }

    private void SetFromPointer(Vector2 canvasPoint)
    {
        var area = SlideArea;
        if (area.Rect == null) return;
        var local = area.InverseTransformPoint(new Vector3(canvasPoint, 0));
        var p = new Vector2(local.X, local.Y) - _grabOffset;
        var (x, y, w, h) = area.Rect.LocalRect;
        int axis = Axis;
        float start = axis == 0 ? x : y, length = axis == 0 ? w : h;
        if (length <= 0) return;
        // With start -100 and length 200, a point at 50 gives t = 0.75, or a normalized value of
        // 0.25 when Reversed. Points past the ends stop at 0 or 1.
        float t = Math.Clamp((p[axis] - start) / length, 0, 1);
        NormalizedValue = Reversed ? 1 - t : t;
    }
}
