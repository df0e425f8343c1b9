using System.Runtime.InteropServices;
using Casino.Engine.Diagnostics;
using Casino.Engine.Input;

namespace Casino.Engine.Render;

/// <summary>
/// Sees every mouse button event of the raylib window, not only the state at each poll: raylib
/// reads a button as pressed when it is down now and was up at the last poll, so a press and
/// release that both arrive between two polls (a touchpad tap, <c>xdotool click</c>) leave no
/// trace. GLFW, built into raylib, calls a button callback for each event; raylib exports neither
/// GLFW nor a way to chain that callback, so the hook finds GLFW's functions in the library's own
/// symbol table, puts its callback in front of raylib's and passes every event on to it.
/// </summary>
/// <remarks>
/// The window's GLFW user pointer (which raylib leaves unused) carries the recorder to the callback,
/// so nothing is static. Where the symbols cannot be found (a stripped library, another platform) or
/// the user pointer is taken, <see cref="TryInstall"/> returns null and input keeps raylib's polled state.
/// </remarks>
internal sealed unsafe class GlfwButtonHook : IDisposable
{
    private readonly ButtonEdges _edges;
    private readonly nint _window;
    private readonly delegate* unmanaged<nint, nint> _getUserPointer;
    private readonly delegate* unmanaged<nint, nint, void> _setUserPointer;
    private readonly delegate* unmanaged<nint, nint, nint> _setCallback;
    private readonly nint _previous;
    private GCHandle _self;

    private GlfwButtonHook(ButtonEdges edges, nint window, RaylibGlfw glfw)
    {
        _edges = edges;
        _window = window;
        _getUserPointer = (delegate* unmanaged<nint, nint>)glfw.GetWindowUserPointer;
        _setUserPointer = (delegate* unmanaged<nint, nint, void>)glfw.SetWindowUserPointer;
        _setCallback = (delegate* unmanaged<nint, nint, nint>)glfw.SetMouseButtonCallback;
        _self = GCHandle.Alloc(this);
        _setUserPointer(window, GCHandle.ToIntPtr(_self));
        _previous = _setCallback(window, (nint)(delegate* unmanaged<nint, int, int, int, void>)&OnButton);
    }

    /// <summary>Hooks the window of the current GL context; null (input stays polled) when it cannot.</summary>
    public static GlfwButtonHook? TryInstall(ButtonEdges edges)
    {
        var glfw = RaylibGlfw.Library;
        if (glfw == null) return null;
        nint window = ((delegate* unmanaged<nint>)glfw.GetCurrentContext)();
        if (window == 0 || ((delegate* unmanaged<nint, nint>)glfw.GetWindowUserPointer)(window) != 0) return null;
        return new GlfwButtonHook(edges, window, glfw);
    }

    [UnmanagedCallersOnly]
    private static void OnButton(nint window, int button, int action, int mods)
    {
        try
        {
            if (RaylibGlfw.Library is not { } glfw) return;
            nint self = ((delegate* unmanaged<nint, nint>)glfw.GetWindowUserPointer)(window);
            if (self == 0 || GCHandle.FromIntPtr(self).Target is not GlfwButtonHook hook) return;
            if (button is >= 0 and <= 2 && action is 0 or 1) hook._edges.Record((PointerButton)button, action == 1);
            if (hook._previous != 0) ((delegate* unmanaged<nint, int, int, int, void>)hook._previous)(window, button, action, mods);
        }
        catch (Exception e)
        {
            // an exception must not unwind into native code
            Log.Error("Mouse button hook: " + e.GetType().Name + ": " + e.Message);
        }
    }

    public void Dispose()
    {
        if (!_self.IsAllocated) return;
        _setCallback(_window, _previous);
        _setUserPointer(_window, 0);
        _self.Free();
    }
}
