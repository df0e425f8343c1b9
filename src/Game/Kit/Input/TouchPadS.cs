using Casino.Engine.Core;
using Casino.Engine.Input;
using Casino.Engine.Render;

namespace Pelk;

/// <summary>
/// A touch surface that reads the pointer itself once a frame instead of hearing it from the UI:
/// every press counts, whatever control is drawn there.
/// </summary>
public sealed class TouchPadS : TouchPadBase
{
    /// <summary>The running world's surface: the latest one made, while it exists.</summary>
    public static TouchPadS? Instance
    {
        get => World.Current.Slots.Instance<TouchPadS>();
        set => World.Current.Slots.SetInstance(value);
    }

    /// <summary>Whether the current touch has told its target that it began to drag.</summary>
    public bool dragBeginSended;

    protected override void Awake() => World!.Slots.SetInstance(this);

    protected override void OnDestroy() => World?.Slots.Release(this);

    protected override void Update()
    {
        var world = World!;
        if (world.GetService<IInputSource>() is not { } input || world.GetService<IScreen>() is not { } screen) return;
        var pixel = input.PointerPosition;
        var canvas = screen.ViewportFor(world).WindowToCanvas(pixel);
        if (input.WasPressed())
        {
            dragBeginSended = false;
            TouchDown((int)PointerButton.Left, pixel, canvas);
        }
        else if (IsTouched && input.IsDown() && canvas != oldPosition)
        {
            if (!dragBeginSended)
            {
                dragBeginSended = true;
                TouchDragBegin();
            }
            TouchDrag(pixel, canvas);
        }
        if (IsTouched && (input.WasReleased() || !input.IsDown())) TouchUp(pixel, canvas);
    }
}
