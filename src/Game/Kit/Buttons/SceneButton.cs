using Casino.Engine.Render;
using Casino.Engine.Ui;

namespace Pelk;

/// <summary>
/// A button drawn as a world sprite and pressed through the touch surface: it shows its pressed
/// picture from the press, and at the release it clicks. A button that <see cref="canFixed"/> stays
/// pressed after the release until <see cref="Release"/>.
/// </summary>
public sealed class SceneButton : TouchPadMessageTarget
{
    public Sprite? normalSprite;
    public Sprite? pressedSprite;

    /// <summary>Stays pressed after the release.</summary>
    public bool canFixed;

    public bool interactable = true;

    public UiEvent clickEvent { get; } = new();

    public Action<SceneButton>? clickEventAction;

    /// <summary>The renderer that shows the pictures: the node's own when the scene sets none.</summary>
    public SpriteRenderer? spriteRenderer;

    /// <summary>Set between a press this button took and its release.</summary>
    public bool pDown;

    public bool Pressed { get; private set; }

    protected override void Awake()
    {
        spriteRenderer ??= Node.GetComponent<SpriteRenderer>();
        PointerDownEvent += OnPress;
        PointerUpEvent += OnRelease;
    }

    private void OnPress(TouchPadEventArgs tpea)
    {
        if (!interactable) return;
        pDown = true;
        Pressed = true;
        Show(pressedSprite);
    }

    private void OnRelease(TouchPadEventArgs tpea)
    {
        if (!pDown) return;
        pDown = false;
        if (!canFixed) Pressed = false;
        Show(Pressed ? pressedSprite : normalSprite);
        clickEvent.Invoke();
        clickEventAction?.Invoke(this);
    }

    public void Release()
    {
        Pressed = false;
        Show(normalSprite);
    }

    public void SetPressed()
    {
        Pressed = true;
        Show(pressedSprite);
    }

    private void Show(Sprite? sprite)
    {
        if (spriteRenderer != null && !spriteRenderer.IsDestroyed) spriteRenderer.Sprite = sprite;
    }
}
