using System.Numerics;
using Casino.Engine.Core;
using Casino.Engine.Diagnostics;
using Casino.Engine.Threading;

namespace Casino.Engine.Input;

/// <summary>
/// The UI's shared input state, a world service: the selected control (the last pressed selectable,
/// or one selected from code), the last pressed node of any kind, the pointer position and the back key.
/// </summary>
public sealed class EventSystem
{
    /// <summary>Pointer routing runs only while enabled.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>Movement (canvas units) after which a press becomes a drag.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>The selected control: focus for input fields, and "what the player just pressed" for buttons.</summary>
    public Node? CurrentSelected { get; private set; }

    /// <summary>The node that took the last press, whatever it is (null when it landed on nothing).</summary>
    public Node? LastPressed { get; internal set; }

    /// <summary>Pointer position in canvas units.</summary>
    public Vector2 PointerPosition { get; internal set; }

    /// <summary>What the pointer is over this frame.</summary>
    public RaycastResult CurrentRaycast { get; internal set; }

    public bool IsPointerOverUi => CurrentRaycast.Graphic != null;

    /// <summary>Escape (the phone's back key) went down this frame.</summary>
    public bool BackKeyPressed { get; internal set; }

    /// <summary>
    /// When set, the back key ends the program (after its listeners ran), as a phone's back key
    /// leaves an app that does not take it.
    /// </summary>
    public bool BackKeyLeavesApp { get; set; }

    /// <summary>Raised once per press of the back key, before Update runs.</summary>
    public event Action? BackKey;

    internal void RaiseBackKey()
    {
        try
        {
            BackKey?.Invoke();
        }
        catch (Exception e)
        {
            Log.Error("error in back key handler: " + MainThreadContext.Describe(e));
        }
    }

    /// <summary>Selects a node (null clears): the old one is told it lost selection, the new one that it has it.</summary>
    public void SetSelected(Node? node)
    {
        if (node == CurrentSelected) return;
        var old = CurrentSelected;
        CurrentSelected = node;
        if (old.IsAlive()) EventDispatch.Execute<IDeselectHandler>(old, h => h.OnDeselect(this));
        if (node.IsAlive() && CurrentSelected == node) EventDispatch.Execute<ISelectHandler>(node, h => h.OnSelect(this));
    }
}

/// <summary>Sends events to handler components, walking up to the nearest node that has one.</summary>
public static class EventDispatch
{
    /// <summary>Calls the handlers on exactly this node. False when it has none.</summary>
    public static bool Execute<T>(Node? node, Action<T> call) where T : class
    {
        if (!node.IsAlive() || !node!.ActiveInHierarchy) return false;
        List<T>? handlers = null;
        var comps = node.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is T h && comps[i].IsActiveAndEnabled) (handlers ??= []).Add(h);
        if (handlers == null) return false;
        foreach (var h in handlers)
        {
            try
            {
                call(h);
            }
            catch (Exception e)
            {
                Log.Error("error in " + typeof(T).Name + " on " + node.Name + ": " + MainThreadContext.Describe(e));
            }
        }
        return true;
    }

    /// <summary>Calls the handlers of the nearest node from <paramref name="start"/> up that has any; returns that node.</summary>
    public static Node? ExecuteHierarchy<T>(Node? start, Action<T> call) where T : class
    {
        for (var n = start; n != null; n = n.Parent)
            if (Execute(n, call)) return n;
        return null;
    }

    /// <summary>The nearest node from <paramref name="start"/> up with an active handler of the kind.</summary>
    public static Node? GetEventHandler<T>(Node? start) where T : class
    {
        for (var n = start; n != null; n = n.Parent)
        {
            if (n.IsDestroyed || !n.ActiveInHierarchy) continue;
            var comps = n.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is T && comps[i].IsActiveAndEnabled) return n;
        }
        return null;
    }
}
