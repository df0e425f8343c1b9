using System.Numerics;
using Casino.Engine.Core;
using Casino.Engine.Platform;
using Casino.Engine.Render;
using Casino.Engine.Ui;

namespace Casino.Engine.Input;

/// <summary>
/// Routes the pointer to the UI once a frame (early, before Update). It maps window pixels to
/// canvas units, finds the topmost target and sends: enter/exit as the pointer moves over nodes;
/// down to the nearest handler up from the target; click on release only when the release is over
/// the same handler that took the press and no drag took over; begin-drag once the pointer has moved
/// <see cref="EventSystem.DragThreshold"/> (a drag handler other than the press handler cancels the
/// click), drag while moving, drop on the target under the release, end-drag; scroll to the node
/// under the pointer. Escape raises the back key (unless it only ends typing in a focused input field).
/// </summary>
public sealed class PointerRouter : IFrameSystem
{
    private readonly IInputSource _input;
    private readonly IScreen _screen;
    private readonly PointerEventData _data = new();
    private bool _pressActive;
    private bool _hasPosition;

    public PointerRouter(IInputSource input, IScreen screen, EventSystem events)
    {
        _input = input;
        _screen = screen;
        Events = events;
    }

    public EventSystem Events { get; }

    /// <summary>Hit 2D colliders when no UI graphic is under the pointer.</summary>
    public bool IncludeColliders { get; set; } = true;

    /// <summary>The pointer's state as handlers last saw it.</summary>
    public PointerEventData Data => _data;

    public void Tick(World world)
    {
        // like a phone's back key, escape first just closes the text entry that has focus
        Events.BackKeyPressed = _input.WasKeyPressed(Key.Escape)
            && Events.CurrentSelected?.GetComponent<InputField>() is not { IsFocused: true };
        if (Events.BackKeyPressed)
        {
            Events.RaiseBackKey();
            if (Events.BackKeyLeavesApp) world.GetService<IApplication>()?.Quit();
        }
        if (!Events.Enabled)
        {
            if (_pressActive) Cancel();
            return;
        }

        var viewport = _screen.ViewportFor(world);
        if (!_input.HasPointer && !_pressActive && !_input.WasPressed() && !_input.WasReleased())
        {
            HandleEnterExit(null);
            Events.CurrentRaycast = default;
            _hasPosition = false;
            return;
        }

        var pos = viewport.WindowToCanvas(_input.PointerPosition);
        _data.Delta = _hasPosition ? pos - _data.Position : Vector2.Zero;
        _data.Position = pos;
        _hasPosition = true;
        Events.PointerPosition = pos;

        var hit = UiRaycaster.Raycast(world, pos, IncludeColliders);
        _data.PointerCurrentRaycast = hit;
        Events.CurrentRaycast = hit;

        if (_input.WasPressed()) Press(hit, world.Clock.UnscaledTime);
        if (_pressActive) Drag();
        HandleEnterExit(hit.Node);
        if (_pressActive && (_input.WasReleased() || !_input.IsDown())) Release(hit);

        if (_input.Wheel != Vector2.Zero)
        {
            _data.ScrollDelta = _input.Wheel;
            EventDispatch.ExecuteHierarchy<IScrollHandler>(hit.Node, h => h.OnScroll(_data));
            _data.ScrollDelta = Vector2.Zero;
        }
    }

    /// <summary>The topmost target under a point in canvas units.</summary>
    public RaycastResult Raycast(World world, Vector2 canvasPoint) => UiRaycaster.Raycast(world, canvasPoint, IncludeColliders);

    private void Press(RaycastResult hit, double now)
    {
        _data.Reset();
        _data.Button = PointerButton.Left;
        _data.EligibleForClick = true;
        _data.Delta = Vector2.Zero;
        _data.Dragging = false;
        _data.UseDragThreshold = true;
        _data.PressPosition = _data.Position;
        _data.PointerPressRaycast = hit;

        var target = hit.Node;
        // pressing anything but the selected control (or what selects itself) clears the selection
        var selectable = EventDispatch.GetEventHandler<ISelectHandler>(target);
        if (selectable != Events.CurrentSelected) Events.SetSelected(null);

        var pressed = EventDispatch.ExecuteHierarchy<IPointerDownHandler>(target, h => h.OnPointerDown(_data))
            ?? EventDispatch.GetEventHandler<IPointerClickHandler>(target);

        if (pressed != null && pressed == _data.PointerPress && now - _data.ClickTime < 0.3) _data.ClickCount++;
        else _data.ClickCount = 1;
        _data.ClickTime = now;

        _data.PointerPress = pressed;
        _data.RawPointerPress = target;
        Events.LastPressed = pressed ?? target;
        _data.PointerDrag = EventDispatch.GetEventHandler<IDragHandler>(target);
        if (_data.PointerDrag != null)
            EventDispatch.Execute<IInitializePotentialDragHandler>(_data.PointerDrag, h => h.OnInitializePotentialDrag(_data));
        _pressActive = true;
    }

    private void Drag()
    {
        var drag = _data.PointerDrag;
        if (drag == null || !drag.IsAlive()) return;
        bool moved = _data.Delta != Vector2.Zero;
        if (!_data.Dragging)
        {
            bool start = _data.UseDragThreshold
                ? Vector2.Distance(_data.Position, _data.PressPosition) >= Events.DragThreshold
                : moved;
            if (!start) return;
            EventDispatch.Execute<IBeginDragHandler>(drag, h => h.OnBeginDrag(_data));
            _data.Dragging = true;
            if (_data.PointerPress != drag)
            {
                EventDispatch.Execute<IPointerUpHandler>(_data.PointerPress, h => h.OnPointerUp(_data));
                _data.EligibleForClick = false;
                _data.PointerPress = null;
                _data.RawPointerPress = null;
            }
        }
        if (_data.Dragging && moved) EventDispatch.Execute<IDragHandler>(drag, h => h.OnDrag(_data));
    }

    private void Release(RaycastResult hit)
    {
        var press = _data.PointerPress;
        EventDispatch.Execute<IPointerUpHandler>(press, h => h.OnPointerUp(_data));
        var clickHandler = EventDispatch.GetEventHandler<IPointerClickHandler>(hit.Node);
        if (press != null && press == clickHandler && _data.EligibleForClick)
            EventDispatch.Execute<IPointerClickHandler>(press, h => h.OnPointerClick(_data));
        if (_data.Dragging)
        {
            EventDispatch.ExecuteHierarchy<IDropHandler>(hit.Node, h => h.OnDrop(_data));
            EventDispatch.Execute<IEndDragHandler>(_data.PointerDrag, h => h.OnEndDrag(_data));
        }
        EndPress();
    }

    private void Cancel()
    {
        EventDispatch.Execute<IPointerUpHandler>(_data.PointerPress, h => h.OnPointerUp(_data));
        if (_data.Dragging) EventDispatch.Execute<IEndDragHandler>(_data.PointerDrag, h => h.OnEndDrag(_data));
        EndPress();
        HandleEnterExit(null);
    }

    private void EndPress()
    {
        _data.EligibleForClick = false;
        _data.PointerPress = null;
        _data.RawPointerPress = null;
        _data.PointerDrag = null;
        _data.Dragging = false;
        _pressActive = false;
    }

    private void HandleEnterExit(Node? target)
    {
        var hovered = _data.Hovered;
        // forget nodes destroyed since
        hovered.RemoveAll(static n => !n.IsAlive());
        if (_data.PointerEnter != null && !_data.PointerEnter.IsAlive()) _data.PointerEnter = null;
        if (target == _data.PointerEnter && (target == null || hovered.Count > 0)) return;

        Node? common = null;
        if (target != null && _data.PointerEnter != null)
        {
            for (var a = _data.PointerEnter; a != null && common == null; a = a.Parent)
                for (var b = target; b != null; b = b.Parent)
                    if (a == b) { common = a; break; }
        }
        for (var t = _data.PointerEnter; t != null && t != common; t = t.Parent)
        {
            EventDispatch.Execute<IPointerExitHandler>(t, h => h.OnPointerExit(_data));
            hovered.Remove(t);
        }
        _data.PointerEnter = target;
        var entered = new List<Node>();
        for (var t = target; t != null && t != common; t = t.Parent) entered.Add(t);
        for (int i = entered.Count - 1; i >= 0; i--)
        {
            if (!hovered.Contains(entered[i])) hovered.Add(entered[i]);
            EventDispatch.Execute<IPointerEnterHandler>(entered[i], h => h.OnPointerEnter(_data));
        }
    }
}
