using Casino.Engine.Core;
using Casino.Engine.Diagnostics;
using Casino.Engine.Render;

namespace Pelk;

/// <summary>
/// An object the touch surfaces talk to: a collider on its node makes it touchable, and the surface
/// raises these events on it. A listener that throws is logged; the touch goes on.
/// </summary>
public class TouchPadMessageTarget : Component
{
    public event Action<TouchPadEventArgs>? PointerDownEvent;
    public event Action<TouchPadEventArgs>? DragBeginEvent;
    public event Action<TouchPadEventArgs>? DragEnterEvent;
    public event Action<TouchPadEventArgs>? DragExitEvent;
    public event Action<TouchPadEventArgs>? DragDropEvent;
    public event Action<TouchPadEventArgs>? PointerUpEvent;
    public event Action<TouchPadEventArgs>? DragEvent;

    /// <summary>A picture the target carries for whoever drags or drops on it.</summary>
    public Sprite? dataIcon;

    public void PointerDown(TouchPadEventArgs tpea) => Raise(PointerDownEvent, tpea, nameof(PointerDownEvent));

    public void DragBegin(TouchPadEventArgs tpea) => Raise(DragBeginEvent, tpea, nameof(DragBeginEvent));

    public void DragEnter(TouchPadEventArgs tpea) => Raise(DragEnterEvent, tpea, nameof(DragEnterEvent));

    public void DragExit(TouchPadEventArgs tpea) => Raise(DragExitEvent, tpea, nameof(DragExitEvent));

    public void DragDrop(TouchPadEventArgs tpea) => Raise(DragDropEvent, tpea, nameof(DragDropEvent));

    public void PointerUp(TouchPadEventArgs tpea) => Raise(PointerUpEvent, tpea, nameof(PointerUpEvent));

    public void Drag(TouchPadEventArgs tpea) => Raise(DragEvent, tpea, nameof(DragEvent));

    private void Raise(Action<TouchPadEventArgs>? handlers, TouchPadEventArgs tpea, string name)
    {
        if (handlers == null || IsDestroyed) return;
        foreach (var handler in handlers.GetInvocationList().Cast<Action<TouchPadEventArgs>>())
        {
            try { handler(tpea); }
            catch (Exception e) { Log.Error("error in " + name + " on " + Node.Name + ": " + e.GetType().Name + ": " + e.Message); }
        }
    }
}
