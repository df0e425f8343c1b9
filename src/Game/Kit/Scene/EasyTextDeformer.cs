using System.Numerics;
using Casino.Engine.Core;
using Casino.Engine.Diagnostics;
using Casino.Engine.Render;
using Casino.Engine.Ui;

namespace Pelk;

/// <summary>A point of a curve with its unit direction there.</summary>
public readonly record struct CMPos(Vector2 Position, Vector2 Tangent);

/// <summary>Where a curve leaves off and the straight line it goes on along past that end.</summary>
public readonly record struct EndTangente(Vector2 Point, Vector2 Direction);

/// <summary>
/// A Catmull-Rom curve through handles (both ends doubled, so it starts and ends on them), looked up
/// by length along it. Past either end it goes on straight along that end's direction.
/// </summary>
public sealed class CatmullRommCurve
{
    private const int SamplesPerSegment = 24;

    private readonly List<Vector2> _points = [];
    private readonly List<float> _lengths = [];

    public CatmullRommCurve(IEnumerable<Vector2> handles)
    {
        this.handles = [.. handles];
        Rebuild();
    }

    /// <summary>The handles, in the text's local units; call <see cref="Rebuild"/> after changing them.</summary>
    public List<Vector2> handles;

    public float Length => _lengths.Count > 0 ? _lengths[^1] : 0;

    public EndTangente Start { get; private set; }
    public EndTangente End { get; private set; }

    public void Rebuild()
    {
        _points.Clear();
        _lengths.Clear();
        int n = handles.Count;
        if (n == 0) return;
        _points.Add(handles[0]);
        _lengths.Add(0);
        for (int i = 0; i + 1 < n; i++)
        {
            var p0 = handles[Math.Max(0, i - 1)];
            var p1 = handles[i];
            var p2 = handles[i + 1];
            var p3 = handles[Math.Min(n - 1, i + 2)];
            for (int s = 1; s <= SamplesPerSegment; s++)
            {
                float t = s / (float)SamplesPerSegment;
                var p = 0.5f * (2 * p1 + (p2 - p0) * t + (2 * p0 - 5 * p1 + 4 * p2 - p3) * (t * t) + (3 * p1 - p0 - 3 * p2 + p3) * (t * t * t));
                _lengths.Add(_lengths[^1] + Vector2.Distance(_points[^1], p));
                _points.Add(p);
            }
        }
        Start = new EndTangente(_points[0], Direction(0, 1, Vector2.UnitX));
        End = new EndTangente(_points[^1], Direction(_points.Count - 2, _points.Count - 1, Start.Direction));
    }

    /// <summary>The point at <paramref name="distance"/> along the curve and its direction; before 0 and past the end, on the end lines.</summary>
    public CMPos Evaluate(float distance)
    {
        if (_points.Count == 0) return new CMPos(Vector2.Zero, Vector2.UnitX);
        if (distance <= 0 || _points.Count == 1) return new CMPos(Start.Point + Start.Direction * distance, Start.Direction);
        float length = Length;
        if (distance >= length) return new CMPos(End.Point + End.Direction * (distance - length), End.Direction);
        int lo = 0, hi = _lengths.Count - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) / 2;
            if (_lengths[mid] <= distance) lo = mid;
            else hi = mid;
        }
        float span = _lengths[hi] - _lengths[lo];
        float f = span > 0 ? (distance - _lengths[lo]) / span : 0;
        return new CMPos(Vector2.Lerp(_points[lo], _points[hi], f), Direction(lo, hi, End.Direction));
    }

    // The direction from sample a to sample b; where they coincide, the nearest one that is not zero.
    private Vector2 Direction(int a, int b, Vector2 fallback)
    {
        for (; b < _points.Count; a--, b++)
        {
            if (a < 0) a = 0;
            var d = _points[b] - _points[a];
            if (d.LengthSquared() > 1e-12f) return Vector2.Normalize(d);
        }
        return fallback;
    }
}

/// <summary>One character placed on the curve: its text, centre and turn (radians), in the text's local units.</summary>
public readonly record struct VChar(string Text, Vector2 Position, float Angle);

/// <summary>One line of the text as placed: its characters in order.</summary>
public sealed class TextLine
{
    public readonly List<VChar> chars = [];
}

/// <summary>
/// Draws the label on its node with every line bent along a Catmull-Rom curve through editable
/// handles: a character keeps its distance from the line's start and its height above the base line,
/// measured along the curve and across it. Optionally adds <see cref="Spacing"/> between characters
/// and turns each with the curve. While enabled it draws in the label's place (the label itself is
/// switched off, and back on when the deformer goes).
/// </summary>
public sealed class EasyTextDeformer : Graphic
{
    public bool adjustSpacing;

    /// <summary>Extra room after each character, in the text's units, with <see cref="adjustSpacing"/>.</summary>
    public float Spacing;

    public bool rotateSymbols = true;

    /// <summary>Made along the text's base line on the first frame unless set before.</summary>
    public CatmullRommCurve? curve;

    private Text? _text;
    private TextLayout? _placedFor;
    private string[] _glyphTexts = [];
    private readonly List<TextLine> _lines = [];
    private RectF _placedRect;
    private bool _dirty = true;

    /// <summary>The lines as last placed.</summary>
    public IReadOnlyList<TextLine> Lines => _lines;

    protected override void OnEnable()
    {
        _text = GetComponent<Text>();
        if (_text == null) return;
        _text.Enabled = false;
        if (curve == null) CreateInitialCurve();
    }

    protected override void OnDisable()
    {
        if (_text.IsAlive()) _text!.Enabled = true;
    }

    /// <summary>Four handles evenly along the first line's base line, across the node's rect.</summary>
    public void CreateInitialCurve()
    {
        Log.Info("create initial curve");
        var rect = Node.Rect is { } r ? RectOf(r) : new RectF(-100, -20, 200, 40);
        float baseY = _text != null ? BaseLineY(_text.GetLayout(), rect, _text.Alignment) : 0;
        var handles = new Vector2[4];
        for (int k = 0; k < 4; k++) handles[k] = new Vector2(rect.X + rect.Width * k / 3, baseY);
        curve = new CatmullRommCurve(handles);
        SetDirty();
    }

    /// <summary>Places again on the next draw: after the handles, spacing or rotation changed.</summary>
    public void SetDirty() => _dirty = true;

    /// <summary>Lays the label's lines on the curve now (a draw does this when something changed).</summary>
    public void Place()
    {
        if (_text == null || curve == null || Node.Rect is not { } r) return;
        Place(_text.GetLayout(), RectOf(r));
    }

    private static RectF RectOf(RectTransform r)
    {
        var (x, y, w, h) = r.LocalRect;
        return new RectF(x, y, w, h);
    }

    private static float BaseLineY(TextLayout layout, RectF rect, TextAnchor alignment)
    {
        float blockH = layout.Lines.Length * layout.LineHeight;
        float top = rect.YMax - (rect.Height - blockH) * alignment.VerticalFromTop();
        return top - layout.LineHeight / 2;
    }

    private void Place(TextLayout layout, RectF rect)
    {
        if (!_dirty && ReferenceEquals(layout, _placedFor) && rect == _placedRect) return;
        var text = _text!;
        var path = curve!;
        if (!ReferenceEquals(layout, _placedFor))
        {
            _glyphTexts = new string[layout.Glyphs.Length];
            for (int i = 0; i < _glyphTexts.Length; i++)
            {
                var g = layout.Glyphs[i];
                _glyphTexts[i] = layout.Text.Substring(g.CharIndex, g.CharLength);
            }
        }
        _placedFor = layout;
        _placedRect = rect;
        _dirty = false;
        while (_lines.Count < layout.Lines.Length) _lines.Add(new TextLine());
        while (_lines.Count > layout.Lines.Length) _lines.RemoveAt(_lines.Count - 1);

        var start = path.handles.Count > 0 ? path.handles[0] : Vector2.Zero;
        float firstCentre = BaseLineY(layout, rect, text.Alignment);
        float h = text.Alignment.Horizontal();
        for (int l = 0; l < layout.Lines.Length; l++)
        {
            var line = layout.Lines[l];
            var placed = _lines[l].chars;
            placed.Clear();
            float spaced = adjustSpacing ? Spacing * Math.Max(0, line.GlyphCount - 1) : 0;
            float left = rect.X + (rect.Width - line.Width - spaced) * h;
            float above = firstCentre - l * layout.LineHeight - start.Y;
            for (int k = 0; k < line.GlyphCount; k++)
            {
                int gi = line.FirstGlyph + k;
                var g = layout.Glyphs[gi];
                float x = left + g.X + g.Advance / 2 + (adjustSpacing ? Spacing * k : 0);
                var at = path.Evaluate(x - start.X);
                var normal = new Vector2(-at.Tangent.Y, at.Tangent.X);
                float angle = rotateSymbols ? MathF.Atan2(at.Tangent.Y, at.Tangent.X) : 0;
                placed.Add(new VChar(_glyphTexts[gi], at.Position + normal * above, angle));
            }
        }
    }

    protected override void OnDraw(in UiDrawContext ctx)
    {
        if (_text == null || curve == null || _text.Value.Length == 0) return;
        var color = ctx.Resolve(_text.Color, _text.Tint);
        if (color.A <= 0) return;
        var layout = _text.GetLayout();
        Place(layout, ctx.Rect);
        var renderer = ctx.Renderer;
        float lineHeight = layout.LineHeight;
        foreach (var line in _lines)
        {
            foreach (var c in line.chars)
            {
                var one = renderer.LayoutText(c.Text, layout.Font, layout.FontSize);
                var m = Matrix3x2.CreateRotation(c.Angle) * Matrix3x2.CreateTranslation(c.Position) * ctx.Transform;
                var box = new RectF(-one.Size.X / 2, -lineHeight / 2, one.Size.X, lineHeight);
                renderer.DrawText(one, m, box, TextAnchor.MiddleCenter, color);
            }
        }
    }
}
