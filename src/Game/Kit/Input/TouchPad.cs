using System.Numerics;
using Casino.Engine.Core;
using Casino.Engine.Input;
using Casino.Engine.Render;

namespace Pelk;

/// <summary>
/// The scene's touch surface: a full-screen UI graphic (a clear image that takes the pointer) with
/// this component on it. It hears the pointer from the UI's routing, so controls drawn above it keep
/// their touches, and hands each touch to the touchable objects under it (see <see cref="TouchPadBase"/>).
/// </summary>
public sealed class TouchPad : TouchPadBase, IPointerDownHandler, IDragHandler, IPointerUpHandler, IBeginDragHandler,
    IDropHandler, IPointerExitHandler
{
    /// <summary>The running world's surface: the latest one made, while it exists.</summary>
    public static TouchPad? Instance
    {
        get => World.Current.Slots.Instance<TouchPad>();
        set => World.Current.Slots.SetInstance(value);
    }

    protected override void Awake() => World!.Slots.SetInstance(this);

    protected override void OnDestroy() => World?.Slots.Release(this);

    public void OnPointerDown(PointerEventData eventData) =>
        TouchDown((int)eventData.Button, ScreenOf(eventData.Position), eventData.Position);

    public void OnBeginDrag(PointerEventData eventData) => TouchDragBegin();

    public void OnDrag(PointerEventData eventData) => TouchDrag(ScreenOf(eventData.Position), eventData.Position);

    public void OnPointerUp(PointerEventData eventData) => TouchUp(ScreenOf(eventData.Position), eventData.Position);

    public void OnDrop(PointerEventData eventData) => TouchUp(ScreenOf(eventData.Position), eventData.Position);

    public void OnPointerExit(PointerEventData eventData) => TouchUp(ScreenOf(eventData.Position), eventData.Position);

    private Vector2 ScreenOf(Vector2 canvas) =>
        World?.GetService<IScreen>() is { } screen ? screen.ViewportFor(World).CanvasToWindow(canvas) : canvas;
}
