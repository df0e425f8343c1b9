using System.Diagnostics;
using System.Globalization;
using Casino.Engine.Diagnostics;
using Casino.Engine.Input;
using Casino.Engine.Render;
using Casino.Engine.Ui;
using Casino.Engine.Platform;

namespace Casino.Engine.Hosts;

/// <summary>Options of the window host, from code or from the command line.</summary>
public sealed record RaylibHostOptions
{
    public WindowOptions Window { get; init; } = new();

    /// <summary>Stops after this many frames (smoke runs); 0 runs until the window closes.</summary>
    public int FrameLimit { get; init; }

    /// <summary>Folder of DejaVuSans.ttf and DejaVuSans-Bold.ttf; searched for when null.</summary>
    public string? FontDirectory { get; init; }

    /// <summary>Colour of the bars around the canvas.</summary>
    public ColorF LetterboxColor { get; init; } = ColorF.Letterbox;

    /// <summary>
    /// Reads "--width N", "--height N", "--title T", "--frames N" and "--hidden"; anything else is
    /// left to the program. Bad numbers keep the defaults.
    /// </summary>
    public static RaylibHostOptions FromArgs(IReadOnlyList<string> args)
    {
        var o = new RaylibHostOptions();
        var w = o.Window;
        for (int i = 0; i < args.Count; i++)
        {
            string? next = i + 1 < args.Count ? args[i + 1] : null;
            switch (args[i])
            {
                case "--width" when Int(next) is { } v: w = w with { Width = v }; i++; break;
                case "--height" when Int(next) is { } v: w = w with { Height = v }; i++; break;
                case "--title" when next != null: w = w with { Title = next }; i++; break;
                case "--frames" when Int(next) is { } v: o = o with { FrameLimit = v }; i++; break;
                case "--hidden": w = w with { Hidden = true }; break;
            }
        }
        return o with { Window = w };
    }

    private static int? Int(string? s) =>
        int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) && v > 0 ? v : null;
}

/// <summary>
/// The window host: opens the window (vsync, MSAA 4x where a GPU draws it, resizable, the frame
/// rate held to the monitor's refresh rate by deadlines whatever the driver does with vsync), then
/// each frame reads input, runs the world with the measured frame time, and draws every canvas and
/// world sprite through the raylib renderer, letterboxed; <see cref="Timings"/> keeps what each part took. Closing the window ends <see cref="Run"/> cleanly. <see cref="Resumed"/>
/// is raised when the window gets focus back or is restored.
/// </summary>
public sealed class RaylibHost : GameHost
{
    private readonly RaylibWindow _window;
    private readonly SceneDrawer _drawer = new();
    private readonly Queue<string> _screenshots = new();
    private readonly FramePacer _pacer;
    private long _lastFrameEnd;
    private bool _wasActive = true;
    private bool _disposed;

    public RaylibHost(RaylibHostOptions? options = null)
    {
        Options = options ?? new RaylibHostOptions();
        _window = new RaylibWindow(Options.Window);
        _pacer = new FramePacer(_window.FrameRate);
        Renderer = new RaylibRenderer(Options.FontDirectory) { FeatherShapeEdges = !_window.Multisampled };
        Input = new RaylibInputSource();
        Input.HookWindowEvents();
        Screen = new RaylibScreen();
        Clipboard = new RaylibClipboard();
        UiRuntime.Install(World, Renderer, Input, Screen, Clipboard);
        Events = World.Service<EventSystem>();
    }

    public RaylibHostOptions Options { get; }
    public RaylibRenderer Renderer { get; }
    public RaylibInputSource Input { get; }
    public IScreen Screen { get; }

    /// <summary>The window's clipboard, the world's until the program installs its own.</summary>
    public IClipboard Clipboard { get; }
    public EventSystem Events { get; }
    public int FramesRun { get; private set; }

    /// <summary>Whether the window's framebuffer is multisampled (see <see cref="RaylibWindow.Multisampled"/>).</summary>
    public bool Multisampled => _window.Multisampled;

    /// <summary>What the last frames cost, part by part.</summary>
    public FrameTimings Timings { get; } = new();

    /// <summary>The window got focus back, or came back from being minimised (the app returning to the foreground).</summary>
    public event Action? Resumed;

    /// <summary>The window lost focus or was minimised.</summary>
    public event Action? Paused;

    /// <summary>Raised after each drawn frame with its number (1 for the first): smoke scripts hook in here.</summary>
    public event Action<int>? FrameDrawn;

    /// <summary>Saves the next drawn frame as a PNG at this path (folders are created).</summary>
    public void SaveScreenshot(string path) => _screenshots.Enqueue(path);

    /// <summary>Runs frames until the window closes, <see cref="GameHost.Quit"/> is called or the frame limit is reached.</summary>
    public void Run()
    {
        while (RunOneFrame()) { }
    }

    /// <summary>One frame; false once the run should end.</summary>
    public bool RunOneFrame()
    {
        if (_disposed || QuitRequested || _window.ShouldClose) return false;
        if (Options.FrameLimit > 0 && FramesRun >= Options.FrameLimit) return false;
        long start = Stopwatch.GetTimestamp();
        TrackFocus();
        RunFrame(_window.FrameTime);
        long ticked = Stopwatch.GetTimestamp();
        _window.BeginFrame(Options.LetterboxColor);
        try
        {
            _drawer.Draw(World, Renderer, Screen.ViewportFor(World));
        }
        catch (Exception e)
        {
            Log.Error("error while drawing: " + e.GetType().Name + ": " + e.Message + Environment.NewLine + e.StackTrace);
        }
        long issued = Math.Max(ticked, Renderer.FrameIssuedAt);
        bool captured = _screenshots.Count > 0 || Renderer.RecordedLastFrame;
        while (_screenshots.Count > 0) _window.SaveScreenshot(_screenshots.Dequeue());
        _window.EndFrame();
        long swapped = Stopwatch.GetTimestamp();
        long waited = _pacer.Wait();
        long end = swapped + waited;
        var stats = Renderer.Stats;
        Timings.Add(new FrameSample(World.Scenes.Current.Name, FrameTimings.Ms(ticked - start), FrameTimings.Ms(issued - ticked),
            FrameTimings.Ms(swapped - issued), FrameTimings.Ms(waited), _lastFrameEnd == 0 ? 0 : FrameTimings.Ms(end - _lastFrameEnd),
            stats.DrawCalls, stats.Quads, stats.Glyphs, captured));
        _lastFrameEnd = end;
        FramesRun++;
        if (FramesRun == 1)
            Log.Info(string.Create(CultureInfo.InvariantCulture,
                $"Window open: {_window.Width}x{_window.Height}, {(_window.FrameRate > 0 ? _window.FrameRate + " frames a second at most" : "frame rate uncapped")}"));
        try
        {
            FrameDrawn?.Invoke(FramesRun);
        }
        catch (Exception e)
        {
            Log.Error("error in frame hook: " + e.GetType().Name + ": " + e.Message);
        }
        return !QuitRequested;
    }

    protected override void BeforeTick() => Input.Update();

    private void TrackFocus()
    {
        bool active = _window.IsFocused && !_window.IsMinimized;
        if (active == _wasActive) return;
        _wasActive = active;
        try
        {
            if (active) Resumed?.Invoke();
            else Paused?.Invoke();
        }
        catch (Exception e)
        {
            Log.Error("error in focus handler: " + e.GetType().Name + ": " + e.Message);
        }
    }

    public override void Dispose()
    {
        // The scenes end first: their components may still hold textures and sounds.
        base.Dispose();
        if (!_disposed)
        {
            _disposed = true;
            Renderer.Dispose();
            Input.Dispose();
            _window.Dispose();
        }
    }
}
