/*
 * Drag, wheel, glide and normalized-position changes all move the content through
 * SetContentPosition, which raises OnValueChanged on a real move. Pointer handlers work from
 * positions in the viewport's local space and follow each move with Clamp, which measures both
 * rectangles through Bounds and pushes the content back. LateUpdate runs the time-based half:
 * while dragging it estimates a velocity from the distance moved since the last frame, and after
 * release it spends that velocity as a glide. The handlers and LateUpdate share _velocity,
 * _prevPosition and _dragging.
 */
using System.Numerics;
using Casino.Engine.Core;
using Casino.Engine.Input;

namespace Casino.Engine.Ui;

/// <summary>
/// Scrolls <see cref="Content"/> (a child of <see cref="Viewport"/>, by default the scroll rect's own
/// node) by dragging or with the wheel, on the enabled axes. Content is kept covering the viewport
/// (clamped); content smaller than the viewport sits at its top-left. After a drag it glides on with
/// inertia. Put a <see cref="Mask"/> on the viewport to clip the rows.
/// </summary>
public sealed class ScrollRect : UiBehaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    private Vector2 _pointerStart, _contentStart;
    private Vector2 _velocity;
    /// <summary>
    /// Anchored position at the end of the last LateUpdate or at drag start; the drag velocity is
    /// measured from it.
    /// </summary>
    private Vector2 _prevPosition;
    private bool _dragging;

    public Node? Content { get; set; }
    public Node? Viewport { get; set; }
    public bool Horizontal { get; set; }
    public bool Vertical { get; set; } = true;
    public bool Inertia { get; set; } = true;
    /// <summary>Fraction of the speed kept after one second of gliding.</summary>
    public float DecelerationRate { get; set; } = 0.135f;
    /// <summary>Canvas units per wheel notch.</summary>
    public float ScrollSensitivity { get; set; } = 80;

    public UiEvent<Vector2> OnValueChanged { get; } = new();

    public Vector2 Velocity => _velocity;

    private Node ViewNode => Viewport ?? Node;

    public bool IsDragging => _dragging;

    /// <summary>
    /// Stops a running glide, so its leftover speed is not blended into the next drag's velocity.
    /// </summary>
    public void OnInitializePotentialDrag(PointerEventData eventData) => _velocity = Vector2.Zero;

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (Content?.Rect == null) return;
        _dragging = true;
        _pointerStart = ToView(eventData.Position);
        _contentStart = Content.Rect.AnchoredPosition;
        _prevPosition = _contentStart;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!_dragging || Content?.Rect == null) return;
        var delta = ToView(eventData.Position) - _pointerStart;
        // Built from the drag's start, not the last event, so clamping loses nothing: after
        // pulling 50 units past an end, the pointer must come back 50 before the content moves.
        var pos = _contentStart + Mask(delta);
        SetContentPosition(pos);
        Clamp();
    }

    /// <summary>
    /// Leaves _velocity as it is; LateUpdate turns it into the glide.
    /// </summary>
    public void OnEndDrag(PointerEventData eventData) => _dragging = false;

    public void OnScroll(PointerEventData eventData)
    {
        if (Content?.Rect == null) return;
        var d = eventData.ScrollDelta;
        d.Y = -d.Y;
        // With one axis enabled, a stronger delta on the other axis drives it. In a
        // horizontal-only view a wheel delta of Y = 1 becomes d.X = -1, then +80 units: the
        // content moves right.
        if (Vertical && !Horizontal && MathF.Abs(d.X) > MathF.Abs(d.Y)) { d.Y = d.X; d.X = 0; }
        if (Horizontal && !Vertical && MathF.Abs(d.Y) > MathF.Abs(d.X)) { d.X = d.Y; d.Y = 0; }
        // wheel up shows what is above: content moves down
        var delta = new Vector2(-d.X, d.Y) * ScrollSensitivity;
        _velocity = Vector2.Zero;
        SetContentPosition(Content.Rect.AnchoredPosition + Mask(delta));
        Clamp();
    }

    protected internal override void LateUpdate()
    {
        if (Content?.Rect == null) return;
        float dt = Clock.UnscaledDeltaTime;
        var pos = Content.Rect.AnchoredPosition;
        if (_dragging)
        {
            if (Inertia && dt > 0)
            {
                var v = (pos - _prevPosition) / dt;
                // Smooths the speed by blending in part of the new sample, 20% at dt = 0.02.
                // Positions are already clamped, so content held against an end feeds in zero
                // speed.
                _velocity = Vector2.Lerp(_velocity, v, MathF.Min(1, dt * 10));
            }
        }
        else if (_velocity != Vector2.Zero && dt > 0)
        {
            if (!Inertia) _velocity = Vector2.Zero;
            else
            {
                // The power of dt makes the decay independent of frame rate: at 0.135, a speed of
                // 1000 falls to 135 after one second, however many frames that took.
                _velocity *= MathF.Pow(DecelerationRate, dt);
                // Exponential decay does not reach zero in practice, so speeds below 1 unit per
                // second are cut off.
                if (_velocity.LengthSquared() < 1) _velocity = Vector2.Zero;
                SetContentPosition(pos + Mask(_velocity * dt));
                var before = Content.Rect.AnchoredPosition;
                Clamp();
                var after = Content.Rect.AnchoredPosition;
                // A position changed by Clamp means an end was hit; that axis stops while the
                // other may glide on.
                if (after.X != before.X) _velocity.X = 0;
                if (after.Y != before.Y) _velocity.Y = 0;
            }
        }
        else
        {
            // Content or viewport may be resized while nothing scrolls, so the limits are checked
            // at rest too.
            Clamp();
        }
        _prevPosition = Content.Rect.AnchoredPosition;
    }

    private Vector2 Mask(Vector2 d) => new(Horizontal ? d.X : 0, Vertical ? d.Y : 0);

    private Vector2 ToView(Vector2 canvas)
    {
        var l = ViewNode.InverseTransformPoint(new Vector3(canvas, 0));
        return new Vector2(l.X, l.Y);
    }

    private void SetContentPosition(Vector2 p)
    {
        var r = Content!.Rect!;
        // An unchanged position raises no event, so clamping at rest stays silent.
        if (r.AnchoredPosition == p) return;
        r.AnchoredPosition = p;
        OnValueChanged.Invoke(NormalizedPosition);
    }

    /// <summary>Content and viewport bounds in the viewport's local units.</summary>
    private (Vector2 CMin, Vector2 CMax, Vector2 VMin, Vector2 VMax)? Bounds()
    {
        var view = ViewNode;
        if (Content?.Rect == null || view.Rect == null) return null;
        Span<Vector3> c = stackalloc Vector3[4];
        Content.Rect.GetWorldCorners(c);
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (int i = 0; i < 4; i++)
        {
            // Corners are measured in viewport space, so scaled or rotated content yields its
            // enclosing box there.
            var l = view.InverseTransformPoint(c[i]);
            min = Vector2.Min(min, new Vector2(l.X, l.Y));
            max = Vector2.Max(max, new Vector2(l.X, l.Y));
        }
        var (x, y, w, h) = view.Rect.LocalRect;
        return (min, max, new Vector2(x, y), new Vector2(x + w, y + h));
    }

    /// <summary>Pulls the content back so it covers the viewport.</summary>
    public void Clamp()
    {
        if (Bounds() is not { } b) return;
        var d = Vector2.Zero;
        var cSize = b.CMax - b.CMin;
        var vSize = b.VMax - b.VMin;
        if (Horizontal)
        {
            if (cSize.X <= vSize.X) d.X = b.VMin.X - b.CMin.X;
            else if (b.CMin.X > b.VMin.X) d.X = b.VMin.X - b.CMin.X;
            else if (b.CMax.X < b.VMax.X) d.X = b.VMax.X - b.CMax.X;
        }
        if (Vertical)
        {
            // For a view spanning 0..100, content at -150..80 leaves a gap above and moves up 20;
            // content at 30..260 leaves one below and moves down 30. Content taller than the view
            // cannot have both gaps.
            if (cSize.Y <= vSize.Y) d.Y = b.VMax.Y - b.CMax.Y;
            else if (b.CMax.Y < b.VMax.Y) d.Y = b.VMax.Y - b.CMax.Y;
            else if (b.CMin.Y > b.VMin.Y) d.Y = b.VMin.Y - b.CMin.Y;
        }
        // The tolerance keeps rounding errors from causing tiny moves, and events, every frame.
        if (MathF.Abs(d.X) > 1e-3f || MathF.Abs(d.Y) > 1e-3f)
            SetContentPosition(Content!.Rect!.AnchoredPosition + ToParentOfContent(d));
    }

    // viewport units to the content's parent units (the same unless something in between scales)
    private Vector2 ToParentOfContent(Vector2 d)
    {
        var parent = Content!.Parent;
        if (parent == null || parent == ViewNode) return d;
        // Subtracting two converted points cancels the offset between the spaces, leaving scale
        // and rotation: under a parent scaled by 2, 10 view units become 5.
        var a = parent.InverseTransformPoint(ViewNode.TransformPoint(Vector3.Zero));
        var b = parent.InverseTransformPoint(ViewNode.TransformPoint(new Vector3(d, 0)));
        return new Vector2(b.X - a.X, b.Y - a.Y);
    }

    /// <summary>0..1 per axis: x 0 = left end shown, y 1 = top shown (as scroll bars read it).</summary>
    public Vector2 NormalizedPosition
    {
        get
        {
            if (Bounds() is not { } b) return new Vector2(0, 1);
            var cSize = b.CMax - b.CMin;
            var vSize = b.VMax - b.VMin;
            float nx = cSize.X > vSize.X ? (b.VMin.X - b.CMin.X) / (cSize.X - vSize.X) : 0;
            // Content 300 high in a view of 100, with its top 50 above the view's, gives 1 -
            // 50/200 = 0.75. Content that fits reads as 1, the top.
            float ny = cSize.Y > vSize.Y ? 1 - (b.CMax.Y - b.VMax.Y) / (cSize.Y - vSize.Y) : 1;
            return new Vector2(Math.Clamp(nx, 0, 1), Math.Clamp(ny, 0, 1));
        }
        set
        {
            if (Bounds() is not { } b) return;
            var cSize = b.CMax - b.CMin;
            var vSize = b.VMax - b.VMin;
            var d = Vector2.Zero;
            // Inverts the getter: 0.25 with 300 wide content in a 0..100 view puts the left edge
            // at -50. An axis whose content fits is left alone.
            if (cSize.X > vSize.X) d.X = (b.VMin.X - Math.Clamp(value.X, 0, 1) * (cSize.X - vSize.X)) - b.CMin.X;
            if (cSize.Y > vSize.Y) d.Y = (b.VMax.Y + (1 - Math.Clamp(value.Y, 0, 1)) * (cSize.Y - vSize.Y)) - b.CMax.Y;
            // Without this, a running glide would carry the content off the position just set.
            _velocity = Vector2.Zero;
            SetContentPosition(Content!.Rect!.AnchoredPosition + ToParentOfContent(d));
        }
    }

    public float VerticalNormalizedPosition
    {
        get => NormalizedPosition.Y;
        // Writes the current X back with the new Y, so this also ends a glide on both axes.
        set => NormalizedPosition = NormalizedPosition with { Y = value };
    }

    public float HorizontalNormalizedPosition
    {
        get => NormalizedPosition.X;
        set => NormalizedPosition = NormalizedPosition with { X = value };
    }

    public void StopMovement() => _velocity = Vector2.Zero;
}
