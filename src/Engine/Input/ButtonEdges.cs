namespace Casino.Engine.Input;

/// <summary>
/// The pointer buttons' frame state built from the window library's button events, so that no edge
/// is lost between two polls: a press and release inside one frame (a touchpad tap, a scripted
/// click) reads as pressed and released in that frame, which the router takes as down then up, a
/// click. A release and a new press inside one frame end the old press now and start the new one
/// next frame. Without events (the library gives only its polled state) it compares that state from
/// frame to frame, which sees no press shorter than a frame.
/// </summary>
public sealed class ButtonEdges
{
    private const int Buttons = 3;
    private readonly bool[] _down = new bool[Buttons];
    private readonly bool[] _pressed = new bool[Buttons];
    private readonly bool[] _released = new bool[Buttons];
    private readonly bool[] _deferredPress = new bool[Buttons];
    // events since the last frame, per button: what happened first, and whether anything did
    private readonly int[] _events = new int[Buttons];
    private readonly bool[] _firstDown = new bool[Buttons];
    private readonly bool[] _lastDown = new bool[Buttons];

    /// <summary>A button event as the window library reports it, in order, between frames.</summary>
    public void Record(PointerButton button, bool down)
    {
        int b = (int)button;
        if ((uint)b >= Buttons) return;
        if (_events[b]++ == 0) _firstDown[b] = down;
        _lastDown[b] = down;
    }

    /// <summary>
    /// Begins a frame: the buttons' state from the events recorded since the last frame, or from
    /// <paramref name="polledDown"/> (the library's state now) for a button that had none.
    /// </summary>
    public void Update(ReadOnlySpan<bool> polledDown)
    {
        for (int b = 0; b < Buttons; b++)
        {
            bool was = _down[b];
            bool polled = b < polledDown.Length && polledDown[b];
            _pressed[b] = _released[b] = false;
            if (_deferredPress[b])
            {
                _deferredPress[b] = false;
                _pressed[b] = _down[b] = true;
                was = true;
            }
            if (_events[b] == 0)
            {
                if (polled && !was) _pressed[b] = _down[b] = true;
                else if (!polled && was) { _released[b] = true; _down[b] = false; }
                continue;
            }
            int n = _events[b];
            _events[b] = 0;
            bool first = _firstDown[b], last = _lastDown[b];
            if (was)
            {
                // held: any event means it went up at some point; a last down is a new press
                if (!first || n > 1) { _released[b] = true; _down[b] = false; }
                if (last && (!first || n > 1)) _deferredPress[b] = true;
            }
            else
            {
                // up: it went down at some point; a last up releases it in the same frame
                if (first || n > 1)
                {
                    _pressed[b] = true;
                    _down[b] = last;
                    _released[b] = !last;
                }
            }
        }
    }

    public bool IsDown(PointerButton button) => _down[(int)button];
    public bool WasPressed(PointerButton button) => _pressed[(int)button];
    public bool WasReleased(PointerButton button) => _released[(int)button];
}
