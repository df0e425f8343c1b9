using System.Numerics;
using Casino.Engine.Ui;

namespace Pelk;

/// <summary>
/// One touch as the touch surfaces report it, from the press to the release: the same record is
/// handed to every event of the touch. Positions in world units are canvas units (y up); the
/// screen position is in window pixels.
/// </summary>
public sealed class TouchPadEventArgs
{
    /// <summary>The first target hit when the touch began (the topmost one), or null.</summary>
    public TouchPadMessageTarget? firstSelected;

    /// <summary>The colliders under the touch at its latest event, topmost first.</summary>
    public List<Collider2D> hits = [];

    /// <summary>The touch's movement in world units since its previous event.</summary>
    public Vector2 touchDeltaPosRaw;

    /// <summary>The axis the touch first moved along (unit x or unit y, with the sign of that movement); zero before it moved.</summary>
    public Vector2 priorityAxe;

    /// <summary>The direction of the latest movement that was not zero (a unit vector); zero before it moved.</summary>
    public Vector2 lastDragDir;

    /// <summary>The touch in world units.</summary>
    public Vector3 wPos;

    /// <summary>The touch in window pixels.</summary>
    public Vector2 touchPos;

    /// <summary>The direction of the latest movement (a unit vector), zero when it did not move.</summary>
    public Vector2 DragDirection => touchDeltaPosRaw == Vector2.Zero ? Vector2.Zero : Vector2.Normalize(touchDeltaPosRaw);

    public Vector2 LastDragDirection => lastDragDir;

    public Vector2 PriorAxe => priorityAxe;

    public Vector3 WorldPos => wPos;

    internal void Moved(Vector2 delta)
    {
        touchDeltaPosRaw = delta;
        if (delta == Vector2.Zero) return;
        lastDragDir = Vector2.Normalize(delta);
        if (priorityAxe != Vector2.Zero) return;
        priorityAxe = MathF.Abs(delta.X) >= MathF.Abs(delta.Y)
            ? new Vector2(MathF.Sign(delta.X), 0)
            : new Vector2(0, MathF.Sign(delta.Y));
    }
}
