using System.Numerics;
using Casino.Engine.Core;
using Casino.Engine.Diagnostics;
using Casino.Engine.Ui;

namespace Pelk;

/// <summary>
/// What both touch surfaces do with a touch, however they learn of it: at the press, the targets on
/// the colliders under it hear PointerDown and the first of them (the topmost) is the touch's
/// selected target; while it moves, targets it enters hear DragEnter, those it leaves DragExit, and
/// the selected one Drag; at the release the selected one hears PointerUp and those under it
/// DragDrop. One touch at a time: a second pointer going down meanwhile is not followed.
/// </summary>
public abstract class TouchPadBase : Component
{
    public event Action<TouchPadEventArgs>? ScreenDragEvent;
    public event Action<TouchPadEventArgs>? ScreenPointerDownEvent;
    public event Action<TouchPadEventArgs>? ScreenPointerUpEvent;

    /// <summary>Only the topmost collider counts as hit.</summary>
    public bool onlyTopCollider;

    /// <summary>The colliders under the touch, topmost first, and the ones found by the latest movement.</summary>
    public List<Collider2D> hitList = [];
    public List<Collider2D> newHitList = [];

    /// <summary>The record of the current (or last) touch.</summary>
    public TouchPadEventArgs? tpea;

    public int pointerID;

    /// <summary>The touch's previous position in world units.</summary>
    public Vector2 oldPosition;

    // Whether the touch going on began while the surface was active: only such a touch is routed,
    // and it is followed to its end even when the surface is turned off meanwhile, so that a target
    // that heard its press also hears its release.
    private bool _routed;
    private Vector2 _worldPos;
    private readonly List<TouchPadMessageTarget> _targets = [];
    private readonly List<TouchPadMessageTarget> _oldTargets = [];

    /// <summary>The touch in window pixels, as of its latest event.</summary>
    public Vector2 ScreenTouchPos { get; private set; }

    public bool IsTouched { get; private set; }

    public bool IsActive { get; private set; } = true;

    public void SetTouchActivity(bool activity) => IsActive = activity;

    /// <summary>The touch in world units, as of its latest event.</summary>
    public Vector3 GetWorldTouchPos() => new(_worldPos, 0);

    protected void TouchDown(int pointer, Vector2 screen, Vector2 world)
    {
        if (!IsActive)
        {
            IsTouched = true;
            return;
        }
        if (IsTouched) return;
        IsTouched = true;
        _routed = true;
        pointerID = pointer;
        var args = tpea = new TouchPadEventArgs();
        Place(args, screen, world);
        oldPosition = world;
        Collect(world, hitList);
        Copy(hitList, args.hits);
        TargetsOf(hitList, _targets);
        args.firstSelected = _targets.Count > 0 ? _targets[0] : null;
        foreach (var t in _targets) t.PointerDown(args);
        Raise(ScreenPointerDownEvent, args, nameof(ScreenPointerDownEvent));
    }

    /// <summary>The touch began to drag: its selected target hears DragBegin.</summary>
    protected void TouchDragBegin()
    {
        if (!IsTouched || !_routed || tpea == null) return;
        tpea.firstSelected?.DragBegin(tpea);
    }

    protected void TouchDrag(Vector2 screen, Vector2 world)
    {
        if (!IsTouched || !_routed || tpea == null) return;
        var args = tpea;
        Place(args, screen, world);
        args.Moved(world - oldPosition);
        oldPosition = world;
        Collect(world, newHitList);
        TargetsOf(hitList, _oldTargets);
        TargetsOf(newHitList, _targets);
        (hitList, newHitList) = (newHitList, hitList);
        Copy(hitList, args.hits);
        foreach (var t in _targets)
            if (!_oldTargets.Contains(t)) t.DragEnter(args);
        foreach (var t in _oldTargets)
            if (!_targets.Contains(t)) t.DragExit(args);
        args.firstSelected?.Drag(args);
        Raise(ScreenDragEvent, args, nameof(ScreenDragEvent));
    }

    /// <summary>Ends the touch once: later ends of the same touch (a drop after the release) do nothing.</summary>
    protected void TouchUp(Vector2 screen, Vector2 world)
    {
        if (!IsTouched) return;
        if (_routed && tpea != null)
        {
            _routed = false;
            var args = tpea;
            Place(args, screen, world);
            Collect(world, hitList);
            Copy(hitList, args.hits);
            TargetsOf(hitList, _targets);
            args.firstSelected?.PointerUp(args);
            foreach (var t in _targets) t.DragDrop(args);
            Raise(ScreenPointerUpEvent, args, nameof(ScreenPointerUpEvent));
        }
        IsTouched = false;
    }

    private static void Copy(List<Collider2D> from, List<Collider2D> to)
    {
        to.Clear();
        to.AddRange(from);
    }

    private void Place(TouchPadEventArgs args, Vector2 screen, Vector2 world)
    {
        ScreenTouchPos = args.touchPos = screen;
        _worldPos = world;
        args.wPos = new Vector3(world, 0);
    }

    private void Collect(Vector2 world, List<Collider2D> into)
    {
        if (World is not { } w)
        {
            into.Clear();
            return;
        }
        Physics2D.OverlapPointAll(w, world, into);
        if (onlyTopCollider && into.Count > 1) into.RemoveRange(1, into.Count - 1);
    }

    // The targets on the hit colliders' objects, in hit order, each once.
    private void TargetsOf(List<Collider2D> hits, List<TouchPadMessageTarget> into)
    {
        into.Clear();
        foreach (var c in hits)
        {
            if (!c.IsAlive()) continue;
            var comps = c.Node.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is TouchPadMessageTarget { IsActiveAndEnabled: true } t && !into.Contains(t)) into.Add(t);
        }
    }

    private void Raise(Action<TouchPadEventArgs>? handlers, TouchPadEventArgs args, string name)
    {
        if (handlers == null) return;
        foreach (var handler in handlers.GetInvocationList().Cast<Action<TouchPadEventArgs>>())
        {
            try { handler(args); }
            catch (Exception e) { Log.Error("error in " + name + " on " + Node.Name + ": " + e.GetType().Name + ": " + e.Message); }
        }
    }
}
