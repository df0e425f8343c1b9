/*
 * Arranges interface nodes in rows, columns and grids, and sizes a node to its content. Groups and
 * fitters join the world's LayoutSystem when enabled and leave it when disabled. LayoutIfChanged
 * hashes a group's settings, children and rects, and calls the subclass's Arrange only when that
 * hash differs or a run is forced; Arrange then writes each child's rect through
 * SetChildAlongAxis. In the other direction, Total works out a group's own size from its children,
 * so an outer group, or a ContentSizeFitter on the same node, can read it through LayoutUtility.
 */
using System.Numerics;
using Casino.Engine.Core;
using Casino.Engine.Render;

namespace Casino.Engine.Ui;

/// <summary>Space kept free inside a layout group's rect.</summary>
public readonly record struct Padding(float Left, float Right, float Top, float Bottom)
{
    public static Padding All(float p) => new(p, p, p, p);
    public float Horizontal => Left + Right;
    public float Vertical => Top + Bottom;
}

/// <summary>
/// Places the active children of its node that have rects (and do not ignore layout). Children are
/// anchored to the group's top-left corner and keep their pivots. Sizes come from
/// <see cref="LayoutUtility"/>: a layout element's values, else a text's or image's own, else 0.
/// </summary>
public abstract class LayoutGroup : Component, ILayoutElement
{
    private Padding _padding;
    private TextAnchor _childAlignment = TextAnchor.UpperLeft;
    private int _settings;
    private int _lastSignature;
    private bool _laidOut;
    /// <summary>
    /// One list per group, refilled by each LayoutChildren call, so a result is valid only until
    /// the next call on the same group.
    /// </summary>
    private readonly List<Node> _children = [];

    public Padding Padding { get => _padding; set { _padding = value; Changed(); } }
    public TextAnchor ChildAlignment { get => _childAlignment; set { _childAlignment = value; Changed(); } }

    /// <summary>
    /// Feeds the change hash through LayoutVersion. A setter in a subclass has to call this, or the
    /// new value goes unnoticed until something else changes the hash.
    /// </summary>
    protected void Changed() => _settings++;

    protected internal override void OnEnable()
    {
        if (World is { } w) LayoutSystem.Of(w).Add(this);
        // Makes the first pass after enabling arrange the children even if the hash still equals
        // the stored one.
        _laidOut = false;
    }

    protected internal override void OnDisable()
    {
        if (World is { } w) LayoutSystem.Of(w).Remove(this);
    }

    /// <summary>The children the group places, in order.</summary>
    protected List<Node> LayoutChildren()
    {
        _children.Clear();
        var kids = Node.Children;
        for (int i = 0; i < kids.Count; i++)
        {
            var c = kids[i];
            // Children without a rect are dropped here, which is why the placing code can use
            // child.Rect without a null check.
            if (c.IsDestroyed || !c.ActiveSelf || c.Rect == null || LayoutUtility.IgnoresLayout(c)) continue;
            _children.Add(c);
        }
        return _children;
    }

    /// <summary>Changes whenever the preferred size of this group may have changed.</summary>
    public int LayoutVersion
    {
        get
        {
            var h = new HashCode();
            h.Add(_settings);
            var kids = Node.Children;
            for (int i = 0; i < kids.Count; i++)
            {
                var c = kids[i];
                h.Add(c.ActiveSelf && !c.IsDestroyed);
                if (c.Rect == null) continue;
                // ContentVersion includes the LayoutVersion of a group on the child, so a change
                // deep in nested groups reaches the outer ones through this call.
                h.Add(LayoutUtility.ContentVersion(c));
                // A child's own size counts only on an axis the group leaves alone. On a
                // controlled axis the size is the group's output, not an input to its preferred
                // size.
                if (!ControlsSize(0)) h.Add(c.Rect.Size.X);
                if (!ControlsSize(1)) h.Add(c.Rect.Size.Y);
            }
            return h.ToHashCode();
        }
    }

    /// <summary>
    /// Adds to LayoutVersion what affects placement but not preferred size: the group's own size
    /// and each child's RectVersion, so a child moved by other code is put back.
    /// </summary>
    private int Signature()
    {
        var h = new HashCode();
        h.Add(LayoutVersion);
        h.Add(Node.Rect?.Size ?? Vector2.Zero);
        var kids = Node.Children;
        for (int i = 0; i < kids.Count; i++) h.Add(kids[i].RectVersion);
        return h.ToHashCode();
    }

    internal void LayoutIfChanged(bool force)
    {
        if (Node.Rect == null) return;
        int sig = Signature();
        if (!force && _laidOut && sig == _lastSignature) return;
        Arrange(LayoutChildren(), Node.Rect.Size);
        // Hashed again because Arrange has just changed the children's rects. Storing the earlier
        // value would make the group's own writes look like a change on the next pass.
        _lastSignature = Signature();
        _laidOut = true;
    }

    /// <summary>Places the children inside a rect of the given size.</summary>
    protected abstract void Arrange(List<Node> children, Vector2 size);

    /// <summary>Whether the group sets its children's size on an axis (0 x, 1 y).</summary>
    protected abstract bool ControlsSize(int axis);

    /// <summary>Offset from the top-left inner corner for content of the given size on an axis, by the child alignment.</summary>
    protected float StartOffset(int axis, float required, Vector2 size)
    {
        float inner = axis == 0 ? size.X - _padding.Horizontal : size.Y - _padding.Vertical;
        float surplus = inner - required;
        float align = axis == 0 ? _childAlignment.Horizontal() : _childAlignment.VerticalFromTop();
        // With width 200, padding 10 on both sides, content 100 and an alignment factor of 0.5,
        // the surplus is 80 and the offset 10 + 40 = 50. Content larger than the inner space gives
        // a negative surplus, which moves the start back by the same factor.
        return (axis == 0 ? _padding.Left : _padding.Top) + surplus * align;
    }

    /// <summary>Sets a child's place (distance from the group's top-left, y downward) and optionally its size on one axis.</summary>
    protected static void SetChildAlongAxis(Node child, int axis, float pos, float? size = null)
    {
        var r = child.Rect!;
        float s = size ?? r.Size[axis];
        if (axis == 0)
        {
            if (r.AnchorMin.X != 0 || r.AnchorMax.X != 0)
            {
                // The size is read before the anchors move, since with stretched anchors it
                // depends on them. Once both anchors coincide, SizeDelta alone is the size, so the
                // old one is written back unless the caller gives a new one.
                float keep = r.Size.X;
                r.AnchorMin = r.AnchorMin with { X = 0 };
                r.AnchorMax = r.AnchorMax with { X = 0 };
                if (size == null) r.SizeDelta = r.SizeDelta with { X = keep };
            }
            if (size != null && r.SizeDelta.X != s) r.SizeDelta = r.SizeDelta with { X = s };
            // The position is that of the pivot, not the edge: pos 10, size 100 and pivot 0.5 give
            // 60.
            float x = pos + s * r.Pivot.X;
            if (r.AnchoredPosition.X != x) r.AnchoredPosition = r.AnchoredPosition with { X = x };
        }
        else
        {
            if (r.AnchorMin.Y != 1 || r.AnchorMax.Y != 1)
            {
                float keep = r.Size.Y;
                r.AnchorMin = r.AnchorMin with { Y = 1 };
                r.AnchorMax = r.AnchorMax with { Y = 1 };
                if (size == null) r.SizeDelta = r.SizeDelta with { Y = keep };
            }
            if (size != null && r.SizeDelta.Y != s) r.SizeDelta = r.SizeDelta with { Y = s };
            // Anchored at the top with y pointing up, so a distance downward is negative, and the
            // pivot counts from the bottom: pos 10, size 100 and pivot 0.25 give -10 - 75 = -85.
            float y = -pos - s * (1 - r.Pivot.Y);
            if (r.AnchoredPosition.Y != y) r.AnchoredPosition = r.AnchoredPosition with { Y = y };
        }
    }

    public virtual float MinWidth => Total(0, 0);
    public virtual float PreferredWidth => Total(0, 1);
    /// <summary>
    /// Not given, so LayoutUtility reads 0 and a nested group takes no spare space unless a
    /// LayoutElement or the outer group's force-expand gives it some.
    /// </summary>
    public float FlexibleWidth => -1;
    public virtual float MinHeight => Total(1, 0);
    public virtual float PreferredHeight => Total(1, 1);
    public float FlexibleHeight => -1;

    /// <summary>The group's own min (kind 0) or preferred (kind 1) size on an axis.</summary>
    protected abstract float Total(int axis, int kind);
}

/// <summary>Shared by the horizontal and vertical groups: children in a row or a column with spacing.</summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    private float _spacing;
    private bool _controlW, _controlH, _expandW, _expandH, _reverse;

    public float Spacing { get => _spacing; set { _spacing = value; Changed(); } }
    public bool ChildControlWidth { get => _controlW; set { _controlW = value; Changed(); } }
    public bool ChildControlHeight { get => _controlH; set { _controlH = value; Changed(); } }
    public bool ChildForceExpandWidth { get => _expandW; set { _expandW = value; Changed(); } }
    public bool ChildForceExpandHeight { get => _expandH; set { _expandH = value; Changed(); } }
    public bool ReverseArrangement { get => _reverse; set { _reverse = value; Changed(); } }

    protected abstract bool IsVertical { get; }

    protected override bool ControlsSize(int axis) => axis == 0 ? _controlW : _controlH;

    private bool Expands(int axis) => axis == 0 ? _expandW : _expandH;

    /// <summary>
    /// Sizes the slot a child gets on an axis. An uncontrolled child counts with its current size
    /// as both min and preferred; force-expand raises the flexible share to at least 1, so its slot
    /// may grow while the child itself does not.
    /// </summary>
    private (float Min, float Pref, float Flex) ChildSizes(Node child, int axis)
    {
        float min, pref, flex;
        if (!ControlsSize(axis))
        {
            min = pref = child.Rect!.Size[axis];
            flex = 0;
        }
        else
        {
            min = LayoutUtility.GetMinSize(child, axis);
            pref = LayoutUtility.GetPreferredSize(child, axis);
            flex = LayoutUtility.GetFlexibleSize(child, axis);
        }
        if (Expands(axis)) flex = MathF.Max(flex, 1);
        return (min, pref, flex);
    }

    protected override float Total(int axis, int kind)
    {
        var kids = LayoutChildren();
        // True when the axis runs along the row or column. There sizes add up with spacing; across
        // it the largest child decides. Widths 50 and 80 with spacing 10 and total padding 10 give
        // 150 in a row and 90 in a column.
        bool main = (axis == 1) == IsVertical;
        float pad = axis == 0 ? Padding.Horizontal : Padding.Vertical;
        float total = 0;
        foreach (var c in kids)
        {
            var (min, pref, _) = ChildSizes(c, axis);
            float v = kind == 0 ? min : pref;
            total = main ? total + v : MathF.Max(total, v);
        }
        if (main && kids.Count > 1) total += _spacing * (kids.Count - 1);
        return total + pad;
    }

    protected override void Arrange(List<Node> children, Vector2 size)
    {
        // Reverses the shared list in place; LayoutChildren refills it before the next run, so
        // reversals do not accumulate.
        if (_reverse) children.Reverse();
        // Width goes before height because a child's preferred height can depend on its width, as
        // a flexible grid's row count does.
        for (int axis = 0; axis < 2; axis++)
        {
            bool main = (axis == 1) == IsVertical;
            float inner = axis == 0 ? size.X - Padding.Horizontal : size.Y - Padding.Vertical;
            float align = axis == 0 ? ChildAlignment.Horizontal() : ChildAlignment.VerticalFromTop();
            bool control = ControlsSize(axis);
            if (!main)
            {
                foreach (var c in children)
                {
                    var (min, pref, flex) = ChildSizes(c, axis);
                    // A flexible child fills the inner space, another stops at its preferred size,
                    // and neither goes below its min. With min 50 and preferred 120, an inner
                    // space of 200 gives 120, or 200 if flexible, and 30 gives 50. The inner
                    // MathF.Max calls keep the upper bound from falling below min, where
                    // Math.Clamp would throw.
                    float required = Math.Clamp(inner, min, flex > 0 ? MathF.Max(inner, min) : MathF.Max(pref, min));
                    float start = StartOffset(axis, required, size);
                    if (control) SetChildAlongAxis(c, axis, start, required);
                    else
                    {
                        float actual = c.Rect!.Size[axis];
                        SetChildAlongAxis(c, axis, start + (required - actual) * align);
                    }
                }
                continue;
            }

            float totalMin = 0, totalPref = 0, totalFlex = 0;
            foreach (var c in children)
            {
                var (min, pref, flex) = ChildSizes(c, axis);
                totalMin += min;
                totalPref += pref;
                totalFlex += flex;
            }
            float gaps = children.Count > 1 ? _spacing * (children.Count - 1) : 0;
            totalMin += gaps;
            totalPref += gaps;

            float pos = axis == 0 ? Padding.Left : Padding.Top;
            float flexMultiplier = 0, minMaxLerp = 1;
            // Without flexible children the whole block is aligned; with them it starts at the
            // padding, as they take up the spare space.
            if (totalFlex == 0) pos = StartOffset(axis, totalPref, size);
            // Spare space per unit of flexible size: inner 300, preferred total 200 and shares 1
            // and 3 give 25 per unit, so the children grow by 25 and 75.
            if (inner > totalPref && totalFlex > 0) flexMultiplier = (inner - totalPref) / totalFlex;
            // When space is short, each child shrinks by the same fraction of its way from
            // preferred to min. Totals of 100 and 200 with inner 150 give 0.5; below the min total
            // it stays at 0 and the children overflow. Spacing is in both totals and does not
            // shrink.
            if (totalMin != totalPref && inner < totalPref) minMaxLerp = Math.Clamp((inner - totalMin) / (totalPref - totalMin), 0, 1);

            foreach (var c in children)
            {
                var (min, pref, flex) = ChildSizes(c, axis);
                float childSize = min + (pref - min) * minMaxLerp + flex * flexMultiplier;
                if (control) SetChildAlongAxis(c, axis, pos, childSize);
                else
                {
                    float actual = c.Rect!.Size[axis];
                    SetChildAlongAxis(c, axis, pos + (childSize - actual) * align);
                }
                // Advances by the slot, not by the child's actual size, so an uncontrolled child
                // keeps the space around it.
                pos += childSize + _spacing;
            }
        }
    }
}

/// <summary>Children side by side, left to right.</summary>
public sealed class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    protected override bool IsVertical => false;
}

/// <summary>Children one below the other, top to bottom.</summary>
public sealed class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    protected override bool IsVertical => true;
}

/// <summary>
/// Children in a grid of equal cells, filled from <see cref="StartCorner"/> along <see cref="StartAxis"/>;
/// the column or row count is fixed by the constraint or follows the rect.
/// </summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public enum Corner { UpperLeft, UpperRight, LowerLeft, LowerRight }
    public enum Axis { Horizontal, Vertical }
    public enum ConstraintMode { Flexible, FixedColumnCount, FixedRowCount }

    private Vector2 _cell = new(100, 100);
    private Vector2 _spacing;
    private Corner _corner;
    private Axis _axis;
    private ConstraintMode _constraint;
    private int _count = 2;

    public Vector2 CellSize { get => _cell; set { _cell = value; Changed(); } }
    public Vector2 Spacing { get => _spacing; set { _spacing = value; Changed(); } }
    public Corner StartCorner { get => _corner; set { _corner = value; Changed(); } }
    public Axis StartAxis { get => _axis; set { _axis = value; Changed(); } }
    public ConstraintMode Constraint { get => _constraint; set { _constraint = value; Changed(); } }
    /// <summary>
    /// At least 1, because the count is used as a divisor.
    /// </summary>
    public int ConstraintCount { get => _count; set { _count = Math.Max(1, value); Changed(); } }

    /// <summary>
    /// Cells set both sizes, so the children's own min and preferred sizes are not used.
    /// </summary>
    protected override bool ControlsSize(int axis) => true;

    protected override float Total(int axis, int kind)
    {
        int n = LayoutChildren().Count;
        if (axis == 0)
        {
            int cols = _constraint switch
            {
                ConstraintMode.FixedColumnCount => _count,
                ConstraintMode.FixedRowCount => (int)MathF.Ceiling(n / (float)_count - 0.001f),
                _ => kind == 0 ? 1 : (int)MathF.Ceiling(MathF.Sqrt(n)),
            };
            cols = Math.Max(1, cols);
            return Padding.Horizontal + cols * _cell.X + (cols - 1) * _spacing.X;
        }
        int rows;
        if (_constraint == ConstraintMode.FixedColumnCount) rows = (int)MathF.Ceiling(n / (float)_count - 0.001f);
        else if (_constraint == ConstraintMode.FixedRowCount) rows = _count;
        else
        {
            float width = Node.Rect?.Size.X ?? 0;
            // A row of k cells has k - 1 gaps, so one spacing is added before dividing by cell
            // plus spacing: inner 320, cell 100 and spacing 10 give 330 / 110 = 3. The 0.001 lets
            // an exact fit count.
            int perRow = Math.Max(1, (int)MathF.Floor((width - Padding.Horizontal + _spacing.X + 0.001f) / (_cell.X + _spacing.X)));
            rows = (int)MathF.Ceiling(n / (float)perRow);
        }
        rows = Math.Max(1, rows);
        return Padding.Vertical + rows * _cell.Y + (rows - 1) * _spacing.Y;
    }

    protected override void Arrange(List<Node> children, Vector2 size)
    {
        int n = children.Count;
        if (n == 0) return;
        int countX, countY;
        switch (_constraint)
        {
            case ConstraintMode.FixedColumnCount:
                countX = _count;
                countY = (int)MathF.Ceiling(n / (float)countX - 0.001f);
                break;
            case ConstraintMode.FixedRowCount:
                countY = _count;
                countX = (int)MathF.Ceiling(n / (float)countY - 0.001f);
                break;
            default:
                // A step of zero or less cannot be divided by sensibly, so the count is unlimited
                // and is cut to the number of children below.
                countX = _cell.X + _spacing.X <= 0 ? int.MaxValue
                    : Math.Max(1, (int)MathF.Floor((size.X - Padding.Horizontal + _spacing.X + 0.001f) / (_cell.X + _spacing.X)));
                countY = _cell.Y + _spacing.Y <= 0 ? int.MaxValue
                    : Math.Max(1, (int)MathF.Floor((size.Y - Padding.Vertical + _spacing.Y + 0.001f) / (_cell.Y + _spacing.Y)));
                break;
        }
        countX = Math.Max(1, countX);
        countY = Math.Max(1, countY);

        // Relies on the order of Corner: odd values are the right side, and values from 2 up are
        // the lower side.
        int cornerX = (int)_corner % 2, cornerY = (int)_corner / 2;
        int perMain, actualX, actualY;
        if (_axis == Axis.Horizontal)
        {
            perMain = countX;
            // Only cells in use count towards the block's size: 2 children with room for 5 columns
            // are aligned as 2 columns.
            actualX = Math.Clamp(countX, 1, n);
            actualY = Math.Clamp(countY, 1, (int)MathF.Ceiling(n / (float)perMain));
        }
        else
        {
            perMain = countY;
            actualY = Math.Clamp(countY, 1, n);
            actualX = Math.Clamp(countX, 1, (int)MathF.Ceiling(n / (float)perMain));
        }
        var required = new Vector2(actualX * _cell.X + (actualX - 1) * _spacing.X, actualY * _cell.Y + (actualY - 1) * _spacing.Y);
        var start = new Vector2(StartOffset(0, required.X, size), StartOffset(1, required.Y, size));
        for (int i = 0; i < n; i++)
        {
            int px, py;
            // With 3 per row, child 4 lands in column 1, row 1. Starting from a right or lower
            // corner mirrors the index within the used cells, so column 0 of 3 becomes 2.
            if (_axis == Axis.Horizontal) { px = i % perMain; py = i / perMain; }
            else { px = i / perMain; py = i % perMain; }
            if (cornerX == 1) px = actualX - 1 - px;
            if (cornerY == 1) py = actualY - 1 - py;
            SetChildAlongAxis(children[i], 0, start.X + (_cell.X + _spacing.X) * px, _cell.X);
            SetChildAlongAxis(children[i], 1, start.Y + (_cell.Y + _spacing.Y) * py, _cell.Y);
        }
    }
}

/// <summary>Sizes its node to its content's preferred (or minimum) size on the chosen axes: scroll content that grows with its rows.</summary>
public sealed class ContentSizeFitter : Component
{
    public enum FitMode { Unconstrained, MinSize, PreferredSize }

    public FitMode HorizontalFit { get; set; }
    public FitMode VerticalFit { get; set; } = FitMode.PreferredSize;

    protected internal override void OnEnable()
    {
        if (World is { } w) LayoutSystem.Of(w).Add(this);
    }

    protected internal override void OnDisable()
    {
        if (World is { } w) LayoutSystem.Of(w).Remove(this);
    }

    internal void Apply()
    {
        var r = Node.Rect;
        if (r == null) return;
        // Both axes are measured against the current rect before either is changed, so a height
        // that follows from the width uses the width from before this call.
        var size = r.Size;
        var want = size;
        if (HorizontalFit != FitMode.Unconstrained)
            want.X = HorizontalFit == FitMode.MinSize ? LayoutUtility.GetMinSize(Node, 0) : LayoutUtility.GetPreferredSize(Node, 0);
        if (VerticalFit != FitMode.Unconstrained)
            want.Y = VerticalFit == FitMode.MinSize ? LayoutUtility.GetMinSize(Node, 1) : LayoutUtility.GetPreferredSize(Node, 1);
        // The tolerance keeps rounding differences from resizing the rect again and again.
        if (MathF.Abs(want.X - size.X) > 1e-3f || MathF.Abs(want.Y - size.Y) > 1e-3f) r.SetSize(want);
    }
}
