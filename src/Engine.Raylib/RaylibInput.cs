using System.Numerics;
using System.Text;
using Casino.Engine.Input;
using Raylib_cs;
using Casino.Engine.Platform;

namespace Casino.Engine.Render;

/// <summary>
/// The mouse and keyboard of the raylib window, read once a frame. Mouse buttons come from every
/// button event where the window's events can be hooked (a press and release inside one frame is
/// a click), else from raylib's polled state.
/// </summary>
public sealed class RaylibInputSource : IInputSource, IDisposable
{
    private static readonly (Key Key, KeyboardKey Raylib)[] Map =
    [
        (Key.Backspace, KeyboardKey.Backspace), (Key.Delete, KeyboardKey.Delete), (Key.Enter, KeyboardKey.Enter),
        (Key.Escape, KeyboardKey.Escape), (Key.Tab, KeyboardKey.Tab), (Key.Left, KeyboardKey.Left),
        (Key.Right, KeyboardKey.Right), (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down),
        (Key.Home, KeyboardKey.Home), (Key.End, KeyboardKey.End), (Key.PageUp, KeyboardKey.PageUp),
        (Key.PageDown, KeyboardKey.PageDown), (Key.A, KeyboardKey.A), (Key.C, KeyboardKey.C),
        (Key.V, KeyboardKey.V), (Key.X, KeyboardKey.X),
    ];

    private readonly bool[] _pressedKeys = new bool[Enum.GetValues<Key>().Length];
    private readonly bool[] _downKeys = new bool[Enum.GetValues<Key>().Length];
    private readonly ButtonEdges _buttons = new();
    private readonly bool[] _polled = new bool[3];
    private readonly StringBuilder _typed = new();
    private GlfwButtonHook? _hook;

    /// <summary>Call once the window is open: from then on no button edge is lost between frames.</summary>
    public void HookWindowEvents()
    {
        _hook ??= GlfwButtonHook.TryInstall(_buttons);
        if (_hook == null) Casino.Engine.Diagnostics.Log.Warning("Mouse buttons are read once a frame: a click shorter than a frame may be missed");
    }

    /// <summary>True when button events are seen one by one.</summary>
    public bool SeesEveryButtonEvent => _hook != null;

    public void Dispose()
    {
        _hook?.Dispose();
        _hook = null;
    }

    public Vector2 PointerPosition { get; private set; }
    public bool HasPointer { get; private set; }
    public Vector2 Wheel { get; private set; }
    public string TypedText { get; private set; } = "";
    public bool Control { get; private set; }
    public bool Shift { get; private set; }

    public void Update()
    {
        PointerPosition = Raylib.GetMousePosition();
        for (int i = 0; i < 3; i++) _polled[i] = Raylib.IsMouseButtonDown((MouseButton)i);
        _buttons.Update(_polled);
        HasPointer = Raylib.IsCursorOnScreen() || _buttons.IsDown(PointerButton.Left) || _buttons.WasReleased(PointerButton.Left);
        Wheel = Raylib.GetMouseWheelMoveV();
        _typed.Clear();
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            if (Rune.IsValid(c)) _typed.Append(char.ConvertFromUtf32(c));
        TypedText = _typed.Length == 0 ? "" : _typed.ToString();
        foreach (var (key, rk) in Map)
        {
            _pressedKeys[(int)key] = Raylib.IsKeyPressed(rk) || Raylib.IsKeyPressedRepeat(rk);
            _downKeys[(int)key] = Raylib.IsKeyDown(rk);
        }
        // a key pressed and released within one poll leaves no state behind, only an entry in this queue
        for (var k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
            foreach (var (key, rk) in Map)
                if ((int)rk == k) _pressedKeys[(int)key] = true;
        Control = Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl);
        Shift = Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift);
    }

    public bool IsDown(PointerButton button = PointerButton.Left) => _buttons.IsDown(button);
    public bool WasPressed(PointerButton button = PointerButton.Left) => _buttons.WasPressed(button);
    public bool WasReleased(PointerButton button = PointerButton.Left) => _buttons.WasReleased(button);
    public bool WasKeyPressed(Key key) => _pressedKeys[(int)key];
    public bool IsKeyDown(Key key) => _downKeys[(int)key];
}

/// <summary>The system clipboard through the window.</summary>
public sealed class RaylibClipboard : IClipboard
{
    public string GetText() => Raylib.GetClipboardText_() ?? "";

    public void SetText(string text) => Raylib.SetClipboardText(text ?? "");
}

/// <summary>The raylib window's size in screen pixels.</summary>
public sealed class RaylibScreen : IScreen
{
    public Vector2 WindowSize => new(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
}

/// <summary>Options of the program window.</summary>
public sealed record WindowOptions
{
    public string Title { get; init; } = "Casino";
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public bool Resizable { get; init; } = true;
    public bool VSync { get; init; } = true;
    public bool Msaa { get; init; } = true;
    public bool Hidden { get; init; }

    /// <summary>
    /// Frames a second at most: null caps at the monitor's refresh rate (60 when it is unknown), 0
    /// leaves the rate uncapped (benchmarks). The cap holds when the driver does not honour vsync.
    /// </summary>
    public int? MaxFrameRate { get; init; }

    /// <summary>The frame rate cap for a monitor of this refresh rate (0 or less = unknown); 0 = uncapped.</summary>
    public int FrameRateCap(int monitorRefreshRate) => MaxFrameRate switch
    {
        null => monitorRefreshRate > 0 ? monitorRefreshRate : 60,
        <= 0 => 0,
        { } v => v,
    };
}

/// <summary>
/// The raylib window: opening (escape is not an exit key: it is the back key), the frame's begin and
/// end, focus and minimise state, and screenshots of what was drawn.
/// </summary>
public sealed class RaylibWindow : IDisposable
{
    private bool _open;

    public RaylibWindow(WindowOptions options)
    {
        if (!options.Msaa || !GlRenderer.CanTell)
        {
            Open(options, options.Msaa, options.Hidden);
            Renderer = GlRenderer.Current();
            Multisampled = options.Msaa;
        }
        else
        {
            // A software rasteriser (llvmpipe under Xvfb, a VM without a GPU) shades and blends every
            // sample and resolves the buffer at each swap: 4x MSAA there costs more than the rest of
            // a frame. The window is opened hidden without it first; only a GPU gets it opened again
            // with MSAA. (raylib keeps the flags once set, so the hidden one is cleared at the end.)
            Open(options, msaa: false, hidden: true);
            Renderer = GlRenderer.Current();
            if (!GlRenderer.IsSoftware(Renderer))
            {
                // an X server resets when its last client leaves (Xvfb does): a connection of our own keeps it up meanwhile
                using (GlRenderer.HoldDisplay())
                {
                    Raylib.CloseWindow();
                    Open(options, msaa: true, hidden: true);
                }
                Multisampled = true;
            }
            else
            {
                Casino.Engine.Diagnostics.Log.Info("Software GL (" + Renderer + "): the window draws without MSAA.");
            }
            if (!options.Hidden) Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        }
        Raylib.SetExitKey(KeyboardKey.Null);
        FrameRate = options.FrameRateCap(Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor()));
        // raylib's own cap waits a fixed time after each frame; the host paces by deadlines instead
        Raylib.SetTargetFPS(0);
        if (options.Resizable) Raylib.SetWindowMinSize(320, 240);
    }

    private void Open(WindowOptions options, bool msaa, bool hidden)
    {
        var flags = (ConfigFlags)0;
        if (options.VSync) flags |= ConfigFlags.VSyncHint;
        if (options.Resizable) flags |= ConfigFlags.ResizableWindow;
        if (msaa) flags |= ConfigFlags.Msaa4xHint;
        if (hidden) flags |= ConfigFlags.HiddenWindow;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(Math.Max(1, options.Width), Math.Max(1, options.Height), options.Title);
        _open = Raylib.IsWindowReady();
        if (!_open) throw new InvalidOperationException("The window could not be opened (is there a display?).");
    }

    /// <summary>The GL renderer's name ("" when it cannot be read).</summary>
    public string Renderer { get; }

    /// <summary>Whether the window's framebuffer is multisampled (MSAA asked for, and the GL draws it in hardware).</summary>
    public bool Multisampled { get; }

    /// <summary>The frame rate cap in force; 0 = uncapped.</summary>
    public int FrameRate { get; }

    public bool ShouldClose => Raylib.WindowShouldClose();
    public bool IsFocused => Raylib.IsWindowFocused();
    public bool IsMinimized => Raylib.IsWindowMinimized();
    public float FrameTime => Raylib.GetFrameTime();
    public int Width => Raylib.GetScreenWidth();
    public int Height => Raylib.GetScreenHeight();

    public void BeginFrame(ColorF clear)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Color(clear.R8, clear.G8, clear.B8, (byte)255));
    }

    public void EndFrame() => Raylib.EndDrawing();

    /// <summary>
    /// Writes what has been drawn so far this frame as a PNG (call before <see cref="EndFrame"/>).
    /// Folders are created; false with a logged line when it fails.
    /// </summary>
    public bool SaveScreenshot(string path)
    {
        try
        {
            var full = System.IO.Path.GetFullPath(path);
            var dir = System.IO.Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            Rlgl.DrawRenderBatchActive();
            var image = Raylib.LoadImageFromScreen();
            bool ok = Raylib.ExportImage(image, full);
            Raylib.UnloadImage(image);
            if (!ok) Casino.Engine.Diagnostics.Log.Warning("Screenshot could not be written: " + full);
            return ok;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Casino.Engine.Diagnostics.Log.Warning("Screenshot could not be written: " + e.Message);
            return false;
        }
    }

    public void Dispose()
    {
        if (!_open) return;
        _open = false;
        Raylib.CloseWindow();
    }
}
