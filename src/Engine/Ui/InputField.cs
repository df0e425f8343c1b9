using System.Numerics;
using System.Text;
using Casino.Engine.Input;
using Casino.Engine.Render;
using Casino.Engine.Platform;

namespace Casino.Engine.Ui;

/// <summary>What an input field accepts as typed or pasted.</summary>
public enum ContentType
{
    /// <summary>Any printable character.</summary>
    Standard,
    /// <summary>Digits, and '-' first.</summary>
    IntegerNumber,
    /// <summary>Digits, one '.', and '-' first.</summary>
    DecimalNumber,
    /// <summary>Letters and digits.</summary>
    Alphanumeric,
    /// <summary>Letters, spaces, apostrophes, hyphens and dots.</summary>
    Name,
    /// <summary>What an e-mail address may hold, with one '@'.</summary>
    EmailAddress,
    /// <summary>Any printable character, shown masked.</summary>
    Password,
    /// <summary>Digits, shown masked.</summary>
    Pin,
    /// <summary>Digits, and '+' first.</summary>
    PhoneNumber,
}

public enum LineType { SingleLine, MultiLineSubmit, MultiLineNewline }

/// <summary>
/// An editable text box. A press on it selects and focuses it; while focused it takes typed
/// characters (filtered by <see cref="ContentType"/>, up to <see cref="CharacterLimit"/>),
/// Backspace, Delete, Left, Right, Home, End, Ctrl+V (paste from the world's <see cref="IClipboard"/>)
/// and Ctrl+C (copy, not for masked fields). Enter submits and ends editing on a single line;
/// Escape or selecting something else ends editing. The caret blinks at <see cref="CaretBlinkRate"/>.
/// </summary>
public sealed class InputField : Selectable, IPointerClickHandler
{
    private string _text = "";
    private Text? _textComponent;
    private InputCaret? _caret;
    private int _caretPos;
    private double _blinkStart;

    public UiEvent<string> OnValueChanged { get; } = new();
    public UiEvent<string> OnEndEdit { get; } = new();
    public UiEvent<string> OnSubmit { get; } = new();

    /// <summary>The label that shows the text (masked for passwords). It is set not to wrap on single lines and to clip.</summary>
    public Text? TextComponent
    {
        get => _textComponent;
        set
        {
            _textComponent = value;
            if (value != null)
            {
                value.ClipToRect = true;
                if (LineType == LineType.SingleLine) value.Wrap = false;
                if (IsActiveAndEnabled) AttachCaret();
            }
            UpdateLabel();
        }
    }

    /// <summary>Shown while the text is empty.</summary>
    public Graphic? Placeholder { get; set; }

    public ContentType ContentType { get; set; }
    public LineType LineType { get; set; }

    /// <summary>Most characters the text may hold; 0 for no limit.</summary>
    public int CharacterLimit { get; set; }

    public char AsteriskChar { get; set; } = '•';

    /// <summary>Caret blinks per second; 0 keeps it on.</summary>
    public float CaretBlinkRate { get; set; } = 0.85f;

    public float CaretWidth { get; set; } = 3;
    public ColorF CaretColor { get; set; } = new(0.95f, 0.95f, 0.95f);
    public bool ReadOnly { get; set; }

    /// <summary>A filter of one's own: given the text, the insertion index and the character, return the character to insert or '\0' to refuse it.</summary>
    public Func<string, int, char, char>? OnValidateInput { get; set; }

    public bool IsFocused { get; private set; }

    public bool IsMasked => ContentType is ContentType.Password or ContentType.Pin;

    public int CaretPosition
    {
        get => _caretPos;
        set { _caretPos = Math.Clamp(value, 0, _text.Length); ResetBlink(); }
    }

    public string Text
    {
        get => _text;
        set => SetText(value, notify: true);
    }

    public void SetTextWithoutNotify(string value) => SetText(value, notify: false);

    private void SetText(string? value, bool notify)
    {
        value ??= "";
        if (CharacterLimit > 0 && value.Length > CharacterLimit) value = value[..CharacterLimit];
        if (value == _text) { UpdateLabel(); return; }
        _text = value;
        _caretPos = Math.Min(_caretPos, _text.Length);
        UpdateLabel();
        if (notify) OnValueChanged.Invoke(_text);
    }

    protected internal override void Awake()
    {
        base.Awake();
        if (_textComponent != null) TextComponent = _textComponent;
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        AttachCaret();
        UpdateLabel();
    }

    protected internal override void OnDisable()
    {
        if (IsFocused) DeactivateInputField();
        base.OnDisable();
    }

    private void AttachCaret()
    {
        if (_textComponent == null || _textComponent.Node == null) return;
        if (_caret != null && _caret.Node == _textComponent.Node && !_caret.IsDestroyed) return;
        _caret = _textComponent.Node.GetComponent<InputCaret>() ?? _textComponent.Node.AddComponent(new InputCaret());
        _caret.Field = this;
        _caret.RaycastTarget = false;
    }

    /// <summary>Focuses the field (selecting it), with the caret at the end.</summary>
    public void ActivateInputField()
    {
        if (!IsInteractable() || !IsActiveAndEnabled) return;
        var es = World?.GetService<EventSystem>();
        if (es != null && es.CurrentSelected != Node) es.SetSelected(Node);
        else Focus();
    }

    /// <summary>Ends editing (raising <see cref="OnEndEdit"/>) and gives up the selection.</summary>
    public void DeactivateInputField()
    {
        var es = World?.GetService<EventSystem>();
        if (es != null && es.CurrentSelected == Node) es.SetSelected(null);
        else EndEdit();
    }

    private void Focus()
    {
        if (IsFocused || !IsInteractable()) return;
        IsFocused = true;
        _caretPos = _text.Length;
        ResetBlink();
        UpdateLabel();
    }

    private void EndEdit()
    {
        if (!IsFocused) return;
        IsFocused = false;
        if (_textComponent != null) _textComponent.ScrollX = 0;
        UpdateLabel();
        OnEndEdit.Invoke(_text);
    }

    public override void OnSelect(EventSystem eventSystem) => Focus();

    public override void OnDeselect(EventSystem eventSystem) => EndEdit();

    public override void OnPointerDown(PointerEventData eventData)
    {
        bool wasFocused = IsFocused;
        base.OnPointerDown(eventData);
        if (wasFocused && IsFocused) CaretPosition = CharIndexAt(eventData.Position);
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (IsInteractable() && !IsFocused) ActivateInputField();
    }

    private int CharIndexAt(Vector2 canvasPoint)
    {
        var tc = _textComponent;
        if (tc?.Node.Rect == null) return _text.Length;
        var layout = tc.GetLayout();
        var local = tc.Node.InverseTransformPoint(new Vector3(canvasPoint, 0));
        var (x, y, w, h) = tc.Node.Rect.LocalRect;
        float blockH = layout.Lines.Length * layout.LineHeight;
        float top = y + h - (h - blockH) * tc.Alignment.VerticalFromTop();
        int line = layout.LineHeight > 0 ? (int)MathF.Floor((top - local.Y) / layout.LineHeight) : 0;
        line = Math.Clamp(line, 0, Math.Max(0, layout.Lines.Length - 1));
        float lineX = x + (w - layout.Lines[line].Width) * tc.Alignment.Horizontal() - tc.ScrollX;
        return Math.Clamp(layout.CharIndexAt(line, local.X - lineX), 0, _text.Length);
    }

    protected internal override void Update()
    {
        base.Update();
        if (!IsFocused) return;
        if (!IsInteractable() || !IsActiveAndEnabled) { DeactivateInputField(); return; }
        var input = World?.GetService<IInputSource>();
        if (input == null) return;

        if (input.Control)
        {
            if (input.WasKeyPressed(Key.V)) Paste();
            if (input.WasKeyPressed(Key.C) && !IsMasked) World?.GetService<IClipboard>()?.SetText(_text);
            if (input.WasKeyPressed(Key.A)) CaretPosition = _text.Length;
        }
        if (input.WasKeyPressed(Key.Backspace)) Backspace();
        if (input.WasKeyPressed(Key.Delete)) DeleteForward();
        if (input.WasKeyPressed(Key.Left)) CaretPosition = PrevIndex(_caretPos);
        if (input.WasKeyPressed(Key.Right)) CaretPosition = NextIndex(_caretPos);
        if (input.WasKeyPressed(Key.Home)) CaretPosition = 0;
        if (input.WasKeyPressed(Key.End)) CaretPosition = _text.Length;

        if (input.TypedText.Length > 0 && !input.Control) Insert(input.TypedText);

        if (input.WasKeyPressed(Key.Enter))
        {
            if (LineType == LineType.MultiLineNewline) Insert("\n");
            else
            {
                OnSubmit.Invoke(_text);
                DeactivateInputField();
                return;
            }
        }
        if (input.WasKeyPressed(Key.Escape)) { DeactivateInputField(); return; }
        KeepCaretVisible();
    }

    private void Paste()
    {
        var clip = World?.GetService<IClipboard>()?.GetText();
        if (string.IsNullOrEmpty(clip)) return;
        if (LineType != LineType.MultiLineNewline) clip = clip.Replace("\r", "", StringComparison.Ordinal).Replace("\n", "", StringComparison.Ordinal);
        Insert(clip);
    }

    /// <summary>Inserts text at the caret as if typed, keeping only what the content type and the limit allow.</summary>
    public void Insert(string typed)
    {
        if (ReadOnly) return;
        var sb = new StringBuilder(_text);
        int pos = _caretPos;
        foreach (char raw in typed)
        {
            if (CharacterLimit > 0 && sb.Length >= CharacterLimit) break;
            char c = raw;
            if (c == '\r') continue;
            if (c == '\n' && LineType != LineType.MultiLineNewline) continue;
            c = Validate(sb.ToString(), pos, c);
            if (c == '\0') continue;
            sb.Insert(pos, c);
            pos++;
        }
        if (sb.Length == _text.Length) return;
        _caretPos = pos;
        SetText(sb.ToString(), notify: true);
        ResetBlink();
    }

    private void Backspace()
    {
        if (ReadOnly || _caretPos == 0) return;
        int from = PrevIndex(_caretPos);
        string t = _text.Remove(from, _caretPos - from);
        _caretPos = from;
        SetText(t, notify: true);
        ResetBlink();
    }

    private void DeleteForward()
    {
        if (ReadOnly || _caretPos >= _text.Length) return;
        int to = NextIndex(_caretPos);
        SetText(_text.Remove(_caretPos, to - _caretPos), notify: true);
        ResetBlink();
    }

    private int PrevIndex(int i) =>
        i <= 0 ? 0 : i >= 2 && char.IsLowSurrogate(_text[i - 1]) && char.IsHighSurrogate(_text[i - 2]) ? i - 2 : i - 1;

    private int NextIndex(int i) =>
        i >= _text.Length ? _text.Length : i + 1 < _text.Length && char.IsHighSurrogate(_text[i]) && char.IsLowSurrogate(_text[i + 1]) ? i + 2 : i + 1;

    private char Validate(string text, int pos, char c)
    {
        if (OnValidateInput != null) return OnValidateInput(text, pos, c);
        if (char.IsControl(c) && c != '\n') return '\0';
        return ContentType switch
        {
            ContentType.IntegerNumber => char.IsAsciiDigit(c) || (c == '-' && pos == 0 && !text.Contains('-', StringComparison.Ordinal)) ? c : '\0',
            ContentType.DecimalNumber => char.IsAsciiDigit(c)
                || (c == '-' && pos == 0 && !text.Contains('-', StringComparison.Ordinal))
                || (c == '.' && !text.Contains('.', StringComparison.Ordinal)) ? c : '\0',
            ContentType.Pin => char.IsAsciiDigit(c) ? c : '\0',
            ContentType.PhoneNumber => char.IsAsciiDigit(c) || (c == '+' && pos == 0 && !text.Contains('+', StringComparison.Ordinal)) ? c : '\0',
            ContentType.Alphanumeric => char.IsLetterOrDigit(c) ? c : '\0',
            ContentType.Name => char.IsLetter(c) || c is ' ' or '\'' or '-' or '.' ? c : '\0',
            ContentType.EmailAddress => char.IsAsciiLetterOrDigit(c) || "!#$%&'*+-/=?^_`{|}~.".Contains(c, StringComparison.Ordinal)
                || (c == '@' && !text.Contains('@', StringComparison.Ordinal)) ? c : '\0',
            _ => c,
        };
    }

    private void ResetBlink() => _blinkStart = Clock.UnscaledTime;

    /// <summary>True while the caret is drawn.</summary>
    public bool CaretVisible
    {
        get
        {
            if (!IsFocused) return false;
            if (CaretBlinkRate <= 0) return true;
            double t = (Clock.UnscaledTime - _blinkStart) * CaretBlinkRate;
            return t - Math.Floor(t) < 0.5;
        }
    }

    /// <summary>What the label shows: the text, or its mask.</summary>
    public string DisplayText => IsMasked ? new string(AsteriskChar, _text.Length) : _text;

    private void UpdateLabel()
    {
        if (_textComponent != null && !_textComponent.IsDestroyed) _textComponent.Value = DisplayText;
        if (Placeholder != null && !Placeholder.IsDestroyed) Placeholder.Enabled = _text.Length == 0;
    }

    private void KeepCaretVisible()
    {
        var tc = _textComponent;
        if (tc?.Node.Rect == null || tc.Wrap) return;
        var layout = tc.GetLayout();
        var (x, _, w, _) = tc.Node.Rect.LocalRect;
        var line = layout.Lines.Length > 0 ? layout.Lines[0] : default;
        if (line.Width <= w) { tc.ScrollX = 0; return; }
        float baseX = x + (w - line.Width) * tc.Alignment.Horizontal();
        float caret = baseX + layout.Caret(_caretPos).X - tc.ScrollX;
        if (caret > x + w - CaretWidth) tc.ScrollX += caret - (x + w - CaretWidth);
        else if (caret < x) tc.ScrollX -= x - caret;
        // never scroll past either end of the text
        tc.ScrollX = Math.Clamp(tc.ScrollX, baseX - x, baseX + line.Width - (x + w) + CaretWidth);
    }

    /// <summary>Caret geometry in the label's local units (for drawing and tests).</summary>
    internal RectF CaretRect()
    {
        var tc = _textComponent!;
        var layout = tc.GetLayout();
        var (x, y, w, h) = tc.Node.Rect!.LocalRect;
        var (line, cx) = layout.Caret(_caretPos);
        float blockH = layout.Lines.Length * layout.LineHeight;
        float top = y + h - (h - blockH) * tc.Alignment.VerticalFromTop();
        float lineW = layout.Lines.Length > 0 ? layout.Lines[line].Width : 0;
        float lineX = x + (w - lineW) * tc.Alignment.Horizontal() - tc.ScrollX;
        float lineTop = top - line * layout.LineHeight;
        float inset = layout.LineHeight * 0.1f;
        return new RectF(lineX + cx - CaretWidth / 2, lineTop - layout.LineHeight + inset, CaretWidth, layout.LineHeight - 2 * inset);
    }
}

/// <summary>Draws an input field's caret over its label (added to the label's node by the field).</summary>
public sealed class InputCaret : Graphic
{
    internal InputField? Field;

    protected internal override void OnDraw(in UiDrawContext ctx)
    {
        var f = Field;
        if (f == null || f.IsDestroyed || !f.CaretVisible || f.TextComponent == null) return;
        var c = ctx.Resolve(f.CaretColor, ColorF.White);
        ctx.Renderer.DrawRect(ctx.Transform, f.CaretRect(), c);
    }
}
