using Casino.Engine.Input;
using Casino.Engine.Render;

namespace Casino.Engine.Ui;

/// <summary>
/// A full-rect image (stretched over its parent: put it directly under the canvas) that takes every
/// press and click so nothing below it reacts; <see cref="OnClick"/> lets a popup close on a tap outside.
/// </summary>
public class DimOverlay : Image, IPointerDownHandler, IPointerClickHandler
{
    public DimOverlay() => Color = new ColorF(0, 0, 0, 0.6f);

    public UiEvent OnClick { get; } = new();

    /// <summary>Stretch over the parent rect when enabled.</summary>
    public bool StretchToParent { get; set; } = true;

    protected internal override void OnEnable()
    {
        if (StretchToParent && Node.Rect != null) Node.Rect.Stretch();
    }

    public void OnPointerDown(PointerEventData eventData) => eventData.Use();

    public void OnPointerClick(PointerEventData eventData) => OnClick.Invoke();
}

/// <summary>An invisible <see cref="DimOverlay"/>: eats input without darkening.</summary>
public sealed class Blocker : DimOverlay
{
    public Blocker() => Color = ColorF.Clear;
}
