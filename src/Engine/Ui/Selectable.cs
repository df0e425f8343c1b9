using Casino.Engine.Input;
using Casino.Engine.Render;

namespace Casino.Engine.Ui;

/// <summary>Tints of a control's states, multiplied into its target graphic's colour.</summary>
public readonly record struct ColorBlock(ColorF Normal, ColorF Highlighted, ColorF Pressed, ColorF Disabled)
{
    public static readonly ColorBlock Default = new(
        ColorF.White,
        new ColorF(0.96f, 0.96f, 0.96f),
        new ColorF(0.78f, 0.78f, 0.78f),
        new ColorF(0.78f, 0.78f, 0.78f, 0.5f));
}

public enum SelectionState { Normal, Highlighted, Pressed, Disabled }

public enum Transition { None, ColorTint, SpriteSwap }

/// <summary>
/// Base of the controls: interactable flag (also gated by canvas groups above), the visual state
/// (normal, highlighted under the pointer, pressed, disabled) shown on <see cref="TargetGraphic"/>
/// by tint or sprite swap, and selection on press.
/// </summary>
public abstract class Selectable : UiBehaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler, ISelectHandler, IDeselectHandler
{
    private bool _interactable = true;
    private bool _pointerInside, _pointerDown;
    private Sprite? _normalSprite;
    private SelectionState _shown = (SelectionState)(-1);

    public bool Interactable
    {
        get => _interactable;
        set { _interactable = value; RefreshState(); }
    }

    /// <summary>The graphic the state transition acts on (the node's own graphic when not set).</summary>
    public Graphic? TargetGraphic { get; set; }

    public Transition Transition { get; set; } = Transition.ColorTint;
    public ColorBlock Colors { get; set; } = ColorBlock.Default;
    public Sprite? HighlightedSprite { get; set; }
    public Sprite? PressedSprite { get; set; }
    public Sprite? DisabledSprite { get; set; }

    /// <summary>Interactable and not under a canvas group that disables controls.</summary>
    public bool IsInteractable() => _interactable && CanvasGroup.InteractableOf(Node);

    public bool IsPressed => _pointerDown && _pointerInside && IsInteractable();

    public bool IsSelected => World?.GetService<EventSystem>()?.CurrentSelected == Node;

    public SelectionState CurrentState =>
        !IsInteractable() ? SelectionState.Disabled
        : _pointerDown && _pointerInside ? SelectionState.Pressed
        : _pointerInside ? SelectionState.Highlighted
        : SelectionState.Normal;

    protected internal override void Awake()
    {
        TargetGraphic ??= Node.GetComponent<Graphic>();
        if (TargetGraphic is Image img) _normalSprite = img.Sprite;
    }

    protected internal override void OnEnable() => RefreshState();

    protected internal override void OnDisable()
    {
        _pointerDown = _pointerInside = false;
        RefreshState();
    }

    protected internal override void Update()
    {
        // a canvas group may flip interactability without telling us
        if (CurrentState != _shown) RefreshState();
    }

    protected void RefreshState()
    {
        var state = CurrentState;
        var previous = _shown;
        _shown = state;
        var g = TargetGraphic;
        if (g == null || g.IsDestroyed) return;
        switch (Transition)
        {
            case Transition.ColorTint:
                g.Tint = state switch
                {
                    SelectionState.Highlighted => Colors.Highlighted,
                    SelectionState.Pressed => Colors.Pressed,
                    SelectionState.Disabled => Colors.Disabled,
                    _ => Colors.Normal,
                };
                break;
            case Transition.SpriteSwap when g is Image img:
                // While the button rests, its image's sprite is its normal picture, whoever set it.
                if (previous == SelectionState.Normal && state != SelectionState.Normal) _normalSprite = img.Sprite;
                else if (state == SelectionState.Normal) _normalSprite = img.Sprite == HighlightedSprite || img.Sprite == PressedSprite || img.Sprite == DisabledSprite ? _normalSprite : img.Sprite;
                img.Sprite = state switch
                {
                    SelectionState.Highlighted => HighlightedSprite ?? _normalSprite,
                    SelectionState.Pressed => PressedSprite ?? _normalSprite,
                    SelectionState.Disabled => DisabledSprite ?? _normalSprite,
                    _ => _normalSprite,
                };
                break;
        }
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (!IsInteractable()) return;
        _pointerDown = true;
        World?.GetService<EventSystem>()?.SetSelected(Node);
        RefreshState();
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        _pointerDown = false;
        RefreshState();
    }

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        _pointerInside = true;
        RefreshState();
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        _pointerInside = false;
        RefreshState();
    }

    public virtual void OnSelect(EventSystem eventSystem) { }

    public virtual void OnDeselect(EventSystem eventSystem) { }

    /// <summary>Makes this the selected control.</summary>
    public void Select() => World?.GetService<EventSystem>()?.SetSelected(Node);
}

/// <summary>A plain component base for UI behaviours.</summary>
public abstract class UiBehaviour : Core.Component
{
    public Core.RectTransform? Rect => Node?.Rect;
}

/// <summary>A push button: raises <see cref="OnClick"/> when a press that began on it is released over it, while interactable.</summary>
public class Button : Selectable, IPointerClickHandler
{
    public UiEvent OnClick { get; } = new();

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (!IsInteractable()) return;
        OnClick.Invoke();
    }

    /// <summary>Clicks from code (as a tap would), when interactable.</summary>
    public void Press()
    {
        if (IsActiveAndEnabled && IsInteractable()) OnClick.Invoke();
    }
}

/// <summary>
/// An on/off switch: a click flips <see cref="IsOn"/> (in a group, turns it on and the others off),
/// raising <see cref="OnValueChanged"/>; <see cref="Graphic"/> is shown only while on.
/// </summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    private bool _isOn;
    private ToggleGroup? _group;

    public UiEvent<bool> OnValueChanged { get; } = new();

    /// <summary>The check mark: enabled while on.</summary>
    public Graphic? Graphic { get; set; }

    public ToggleGroup? Group
    {
        get => _group;
        set
        {
            _group?.Unregister(this);
            _group = value;
            if (value != null && IsActiveAndEnabled) value.Register(this);
            if (value != null && _isOn) value.NotifyToggleOn(this);
        }
    }

    public bool IsOn
    {
        get => _isOn;
        set => Set(value, notify: true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    private void Set(bool value, bool notify)
    {
        if (_isOn == value) { ShowGraphic(); return; }
        if (!value && _group != null && !_group.AllowSwitchOff && _group.IsOnlyOn(this) && IsActiveAndEnabled)
        {
            ShowGraphic();
            return;
        }
        _isOn = value;
        if (value) _group?.NotifyToggleOn(this, notify);
        ShowGraphic();
        if (notify) OnValueChanged.Invoke(value);
    }

    private void ShowGraphic()
    {
        if (Graphic != null && !Graphic.IsDestroyed) Graphic.Enabled = _isOn;
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        _group?.Register(this);
        ShowGraphic();
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        _group?.Unregister(this);
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!IsInteractable()) return;
        IsOn = !_isOn;
    }
}

/// <summary>Keeps at most one of its toggles on (exactly one unless <see cref="AllowSwitchOff"/>).</summary>
public sealed class ToggleGroup : Core.Component
{
    private readonly List<Toggle> _toggles = [];

    public bool AllowSwitchOff { get; set; }

    public IReadOnlyList<Toggle> Toggles => _toggles;

    internal void Register(Toggle t) { if (!_toggles.Contains(t)) _toggles.Add(t); }

    internal void Unregister(Toggle t) => _toggles.Remove(t);

    internal bool IsOnlyOn(Toggle t)
    {
        foreach (var o in _toggles) if (o != t && o.IsOn) return false;
        return true;
    }

    public void NotifyToggleOn(Toggle on, bool notify = true)
    {
        foreach (var t in _toggles.ToArray())
        {
            if (t == on || !t.IsOn) continue;
            if (notify) t.IsOn = false; else t.SetIsOnWithoutNotify(false);
        }
    }

    public bool AnyTogglesOn()
    {
        foreach (var t in _toggles) if (t.IsOn) return true;
        return false;
    }

    public IEnumerable<Toggle> ActiveToggles() => _toggles.Where(t => t.IsOn);

    public void SetAllTogglesOff(bool sendCallback = true)
    {
        bool old = AllowSwitchOff;
        AllowSwitchOff = true;
        foreach (var t in _toggles.ToArray())
        {
            if (sendCallback) t.IsOn = false; else t.SetIsOnWithoutNotify(false);
        }
        AllowSwitchOff = old;
    }
}
