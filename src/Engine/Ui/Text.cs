using Casino.Engine.Render;

namespace Casino.Engine.Ui;

/// <summary>
/// A label. Wraps at its rect's width when <see cref="Wrap"/> is set, and overflows vertically.
/// The laid-out text is kept until the text, font, size or width changes.
/// </summary>
public class Text : Graphic, ILayoutElement
{
    [ThreadStatic] private static NullRenderer? _fallback;

    private string _value = "";
    private IFont? _font;
    private float _fontSize = 36;
    private bool _wrap = true;
    private bool _bold;
    private float _lineSpacing = 1;
    private int _version;

    private TextLayout? _layout;
    private IRenderer? _layoutRenderer;

    public string Value
    {
        get => _value;
        set
        {
            value ??= "";
            if (ReferenceEquals(_value, value) || _value == value) return;
            _value = value;
            _version++;
        }
    }

    /// <summary>The font; the renderer's default when null.</summary>
    public IFont? Font { get => _font; set { if (_font != value) { _font = value; _version++; } } }

    /// <summary>Font size in canvas units (the height of a line box before spacing).</summary>
    public float FontSize { get => _fontSize; set { if (_fontSize != value) { _fontSize = MathF.Max(1, value); _version++; } } }

    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleCenter;

    public bool Wrap { get => _wrap; set { if (_wrap != value) { _wrap = value; _version++; } } }

    /// <summary>Uses the font's bold face when it has one.</summary>
    public bool Bold { get => _bold; set { if (_bold != value) { _bold = value; _version++; } } }

    public float LineSpacing { get => _lineSpacing; set { if (_lineSpacing != value) { _lineSpacing = value; _version++; } } }

    /// <summary>Clips the text to its own rect (input fields scroll long text inside it).</summary>
    public bool ClipToRect { get; set; }

    /// <summary>Shifts the drawn text left by this many units (an input field keeping its caret in view).</summary>
    public float ScrollX { get; set; }

    public IRenderer Renderer => World?.GetService<IRenderer>() ?? (_fallback ??= new NullRenderer());

    public IFont ResolvedFont
    {
        get
        {
            var f = _font ?? Renderer.DefaultFont;
            return _bold && f.Bold != null ? f.Bold : f;
        }
    }

    /// <summary>The text laid out at the rect's width (or unwrapped).</summary>
    public TextLayout GetLayout() => GetLayout(Renderer, Wrap ? Node?.Rect?.Size.X ?? 0 : 0);

    internal TextLayout GetLayout(IRenderer renderer, float wrapWidth)
    {
        var font = _font ?? renderer.DefaultFont;
        if (_bold && font.Bold != null) font = font.Bold;
        var l = _layout;
        if (l != null && _layoutRenderer == renderer && ReferenceEquals(l.Text, _value) && l.Font == font
            && l.FontSize == _fontSize && l.WrapWidth == wrapWidth && _layoutSpacing == _lineSpacing)
            return l;
        l = renderer.LayoutText(_value, font, _fontSize, wrapWidth, _lineSpacing);
        _layout = l;
        _layoutRenderer = renderer;
        _layoutSpacing = _lineSpacing;
        return l;
    }

    private float _layoutSpacing;

    protected internal override void OnDraw(in UiDrawContext ctx)
    {
        if (_value.Length == 0) return;
        var color = ctx.Resolve(Color, Tint);
        if (color.A <= 0) return;
        var layout = GetLayout(ctx.Renderer, Wrap ? ctx.Rect.Width : 0);
        if (ClipToRect) ctx.Renderer.PushScissor(ctx.Rect.Transform(ctx.Transform));
        ctx.Renderer.DrawText(layout, ctx.Transform, ctx.Rect, Alignment, color, ScrollX);
        if (ClipToRect) ctx.Renderer.PopScissor();
    }

    public float MinWidth => 0;
    public float PreferredWidth => GetLayout(Renderer, 0).Size.X;
    public float FlexibleWidth => -1;
    public float MinHeight => 0;
    public float PreferredHeight => GetLayout().Size.Y;
    public float FlexibleHeight => -1;
    public int LayoutVersion => _version;
}
