using System.Numerics;
using System.Text;

namespace Casino.Engine.Input;

/// <summary>
/// Input a test scripts: each call takes effect at the next <see cref="Update"/> (the next frame).
/// A press and a release asked for before the same frame are spread over two frames, so no edge
/// is lost; <see cref="QuickClick"/> puts both in one frame, as a touchpad tap reaches the window.
/// </summary>
public sealed class ScriptedInputSource : IInputSource
{
    private readonly bool[] _down = new bool[3];
    private readonly bool[] _pressed = new bool[3];
    private readonly bool[] _released = new bool[3];
    private readonly Queue<(PointerButton Button, bool Down, bool Quick)> _pendingButtons = new();
    private readonly HashSet<Key> _pressedKeys = [];
    private readonly HashSet<Key> _heldKeys = [];
    private readonly Queue<(Key Key, bool Control, bool Shift)> _pendingKeys = new();
    private readonly StringBuilder _pendingText = new();
    private Vector2 _pendingPosition;
    private Vector2 _pendingWheel;
    private bool _pendingHasPointer = true;

    public Vector2 PointerPosition { get; private set; }
    public bool HasPointer { get; private set; } = true;
    public Vector2 Wheel { get; private set; }
    public string TypedText { get; private set; } = "";
    public bool Control { get; private set; }
    public bool Shift { get; private set; }

    public void MoveTo(Vector2 windowPixel)
    {
        _pendingPosition = windowPixel;
        _pendingHasPointer = true;
    }

    /// <summary>Takes the pointer away (a lifted finger).</summary>
    public void Leave() => _pendingHasPointer = false;

    public void Press(PointerButton button = PointerButton.Left) => _pendingButtons.Enqueue((button, true, false));

    public void Release(PointerButton button = PointerButton.Left) => _pendingButtons.Enqueue((button, false, false));

    /// <summary>A press and its release inside one frame: the frame reads pressed and released, the button up.</summary>
    public void QuickClick(PointerButton button = PointerButton.Left) => _pendingButtons.Enqueue((button, true, true));

    public void Scroll(float notchesY, float notchesX = 0) => _pendingWheel += new Vector2(notchesX, notchesY);

    public void Type(string text) => _pendingText.Append(text);

    public void PressKey(Key key, bool control = false, bool shift = false) => _pendingKeys.Enqueue((key, control, shift));

    public void Update()
    {
        Array.Clear(_pressed);
        Array.Clear(_released);
        PointerPosition = _pendingPosition;
        HasPointer = _pendingHasPointer;
        // one edge per button per frame; later ones wait for the next frames, in order
        Span<bool> seen = stackalloc bool[3];
        int n = _pendingButtons.Count;
        for (int i = 0; i < n; i++)
        {
            var (b, down, quick) = _pendingButtons.Dequeue();
            int k = (int)b;
            if (seen[k]) { _pendingButtons.Enqueue((b, down, quick)); continue; }
            seen[k] = true;
            if (quick && !_down[k]) { _pressed[k] = true; _released[k] = true; }
            else if (down && !_down[k]) { _down[k] = true; _pressed[k] = true; }
            else if (!down && _down[k]) { _down[k] = false; _released[k] = true; }
        }

        Wheel = _pendingWheel;
        _pendingWheel = Vector2.Zero;
        TypedText = _pendingText.Length == 0 ? "" : _pendingText.ToString();
        _pendingText.Clear();

        foreach (var k in _pressedKeys) _heldKeys.Remove(k);
        _pressedKeys.Clear();
        Control = Shift = false;
        if (_pendingKeys.Count > 0)
        {
            var (key, ctrl, shift) = _pendingKeys.Dequeue();
            _pressedKeys.Add(key);
            _heldKeys.Add(key);
            Control = ctrl;
            Shift = shift;
        }
    }

    public bool IsDown(PointerButton button = PointerButton.Left) => _down[(int)button];
    public bool WasPressed(PointerButton button = PointerButton.Left) => _pressed[(int)button];
    public bool WasReleased(PointerButton button = PointerButton.Left) => _released[(int)button];
    public bool WasKeyPressed(Key key) => _pressedKeys.Contains(key);
    public bool IsKeyDown(Key key) => _heldKeys.Contains(key);

    /// <summary>True while scripted input is still waiting to be delivered.</summary>
    public bool HasPending => _pendingButtons.Count > 0 || _pendingKeys.Count > 0 || _pendingText.Length > 0;
}
