using System.Numerics;

namespace Casino.Engine.Input;

public enum PointerButton { Left, Right, Middle }

/// <summary>The keys the UI reads. Letters are there for shortcuts (Ctrl+V, Ctrl+C, Ctrl+A, Ctrl+X).</summary>
public enum Key
{
    Backspace, Delete, Enter, Escape, Tab,
    Left, Right, Up, Down, Home, End, PageUp, PageDown,
    A, C, V, X,
}

/// <summary>
/// A snapshot of the pointer and keyboard for the current frame. The host calls <see cref="Update"/>
/// once before each frame; everything else reads that frame's state. Positions are window pixels,
/// origin top-left, y down.
/// </summary>
public interface IInputSource
{
    void Update();

    Vector2 PointerPosition { get; }

    /// <summary>False when no pointer is over the window (a touch screen between touches).</summary>
    bool HasPointer { get; }

    bool IsDown(PointerButton button = PointerButton.Left);
    bool WasPressed(PointerButton button = PointerButton.Left);
    bool WasReleased(PointerButton button = PointerButton.Left);

    /// <summary>Wheel movement this frame in notches; y positive = away from the player.</summary>
    Vector2 Wheel { get; }

    /// <summary>Characters typed this frame (control keys excluded), in order.</summary>
    string TypedText { get; }

    /// <summary>The key went down this frame, or repeated while held.</summary>
    bool WasKeyPressed(Key key);

    bool IsKeyDown(Key key);

    bool Control { get; }
    bool Shift { get; }
}
