using System.Numerics;
using Casino.Engine.Core;
using Casino.Engine.Ui;

namespace Casino.Engine.Input;

/// <summary>What a raycast hit: the node, the graphic or collider there, and the point in canvas units.</summary>
public readonly record struct RaycastResult(Node? Node, Graphic? Graphic, Collider2D? Collider, Vector2 WorldPosition)
{
    public bool IsValid => Node != null;
}

/// <summary>
/// The state of the pointer as handlers see it. Positions are canvas units (y up). PointerPress is the
/// node that took the press, PointerDrag the one that takes the drag.
/// </summary>
public sealed class PointerEventData
{
    public PointerButton Button { get; internal set; }
    public Vector2 Position { get; internal set; }
    public Vector2 Delta { get; internal set; }
    public Vector2 PressPosition { get; internal set; }
    public Vector2 ScrollDelta { get; internal set; }
    public Node? PointerPress { get; internal set; }
    public Node? RawPointerPress { get; internal set; }
    public Node? PointerDrag { get; internal set; }
    public Node? PointerEnter { get; internal set; }
    public RaycastResult PointerCurrentRaycast { get; internal set; }
    public RaycastResult PointerPressRaycast { get; internal set; }
    public bool Dragging { get; internal set; }
    public bool EligibleForClick { get; internal set; }
    public int ClickCount { get; internal set; }
    public double ClickTime { get; internal set; }

    /// <summary>A drag handler's press handler may clear it to drag from the first movement (sliders do).</summary>
    public bool UseDragThreshold { get; set; } = true;

    /// <summary>Set by a handler that consumed the event.</summary>
    public bool Used { get; private set; }

    public void Use() => Used = true;

    internal void Reset() => Used = false;

    /// <summary>The nodes the pointer is over, innermost first (enter/exit bookkeeping).</summary>
    public List<Node> Hovered { get; } = [];
}
