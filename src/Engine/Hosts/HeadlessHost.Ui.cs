using System.Numerics;
using Casino.Engine.Core;
using Casino.Engine.Input;
using Casino.Engine.Render;
using Casino.Engine.Ui;
using Casino.Engine.Platform;

namespace Casino.Engine.Hosts;

// The headless host's UI: a renderer that draws nothing, scripted input through the real pointer
// router, and helpers that tap, drag and type at nodes found by path or name.
public partial class HeadlessHost
{
    private readonly SceneDrawer _drawer = new();

    public NullRenderer Renderer { get; private set; } = null!;
    public ScriptedInputSource Input { get; private set; } = null!;
    public FixedScreen Screen { get; private set; } = null!;
    public MemoryClipboard Clipboard { get; private set; } = null!;
    public EventSystem Events { get; private set; } = null!;
    public PointerRouter Router { get; private set; } = null!;
    public IToastService Toasts => World.Service<IToastService>();

    /// <summary>The stand-in window's size in pixels (1920x1080 by default: one pixel per canvas unit).</summary>
    public Vector2 WindowSize
    {
        get => Screen.WindowSize;
        set => Screen.WindowSize = value;
    }

    /// <summary>Runs the scene drawer into the null renderer after each frame (draw-order tests, benchmarks).</summary>
    public bool DrawFrames { get; set; }

    public CanvasViewport Viewport => Screen.ViewportFor(World);

    private void InstallUi()
    {
        Renderer = new NullRenderer();
        Input = new ScriptedInputSource();
        Screen = new FixedScreen(CanvasViewport.Landscape);
        Clipboard = new MemoryClipboard();
        UiRuntime.Install(World, Renderer, Input, Screen, Clipboard);
        Events = World.Service<EventSystem>();
        Router = World.Service<PointerRouter>();
    }

    protected override void BeforeTick() => Input.Update();

    protected override void AfterTick()
    {
        if (DrawFrames) DrawNow();
        _watch?.FrameDone();
    }

    /// <summary>Draws the world once into the null renderer (record with <see cref="NullRenderer.Recording"/>).</summary>
    public void DrawNow() => _drawer.Draw(World, Renderer, Viewport);

    /// <summary>
    /// A node by slash path from a root of the current or persistent scene ("Canvas/Panel/Button"),
    /// else by a path from any node whose name matches the first part, else by name; inactive nodes included.
    /// </summary>
    public Node? FindNode(string pathOrName)
    {
        var scenes = World.Scenes;
        var hit = scenes.Current.FindPath(pathOrName) ?? scenes.Persistent.FindPath(pathOrName);
        if (hit.IsAlive()) return hit;
        int slash = pathOrName.IndexOf('/', StringComparison.Ordinal);
        if (slash > 0)
        {
            string first = pathOrName[..slash], rest = pathOrName[(slash + 1)..];
            foreach (var scene in new[] { scenes.Current, scenes.Persistent })
                foreach (var root in scene.Roots)
                    foreach (var n in root.Descendants())
                        if (n.Name == first && n.FindChild(rest) is { } found && found.IsAlive()) return found;
            return null;
        }
        return World.Find(pathOrName);
    }

    public Node Require(string pathOrName) =>
        FindNode(pathOrName) ?? throw new InvalidOperationException($"No node '{pathOrName}' in the current or persistent scene.");

    /// <summary>
    /// The centre of a node in canvas units: its rect's, its sized hit box's (a card half covered by
    /// the next one is touched where its box is), its sprite's, or its position.
    /// </summary>
    public static Vector2 CenterOf(Node node)
    {
        if (node.Rect != null) { var (min, size) = node.Rect.WorldRect; return min + size / 2; }
        if (node.GetComponent<BoxCollider2D>() is { Enabled: true } box && box.Size != Vector2.Zero)
        {
            var w = node.TransformPoint(new Vector3(box.Offset, 0));
            return new Vector2(w.X, w.Y);
        }
        if (node.GetComponent<SpriteRenderer>() is { } s)
        {
            var c = s.LocalBounds.Center;
            var w = node.TransformPoint(new Vector3(c, 0));
            return new Vector2(w.X, w.Y);
        }
        return new Vector2(node.Position.X, node.Position.Y);
    }

    /// <summary>Moves the pointer to a node's centre, presses and releases it there, a frame each.</summary>
    public Node Tap(string pathOrName)
    {
        var node = Require(pathOrName);
        TapAt(CenterOf(node));
        return node;
    }

    /// <summary>A tap at a point in canvas units.</summary>
    public void TapAt(Vector2 canvasPoint)
    {
        MovePointer(canvasPoint);
        Input.Press();
        Step();
        Input.Release();
        Step();
    }

    /// <summary>Moves the pointer (a frame) to a point in canvas units.</summary>
    public void MovePointer(Vector2 canvasPoint)
    {
        Input.MoveTo(Viewport.CanvasToWindow(canvasPoint));
        Step();
    }

    /// <summary>Presses on a node's centre, moves to a canvas point in <paramref name="steps"/> frames, and releases there.</summary>
    public Node Drag(string fromPathOrName, Vector2 toCanvas, int steps = 8)
    {
        var node = Require(fromPathOrName);
        DragBetween(CenterOf(node), toCanvas, steps);
        return node;
    }

    /// <summary>Presses at one canvas point, moves to another in <paramref name="steps"/> frames, releases.</summary>
    public void DragBetween(Vector2 fromCanvas, Vector2 toCanvas, int steps = 8)
    {
        MovePointer(fromCanvas);
        Input.Press();
        Step();
        steps = Math.Max(1, steps);
        for (int i = 1; i <= steps; i++)
        {
            Input.MoveTo(Viewport.CanvasToWindow(Vector2.Lerp(fromCanvas, toCanvas, i / (float)steps)));
            Step();
        }
        Input.Release();
        Step();
    }

    /// <summary>Wheel notches over a node (positive = away from the player, showing what is above).</summary>
    public void Scroll(string pathOrName, float notches)
    {
        MovePointer(CenterOf(Require(pathOrName)));
        Input.Scroll(notches);
        Step();
    }

    /// <summary>Types text (one frame) into whatever has focus.</summary>
    public void Type(string text)
    {
        Input.Type(text);
        Step();
    }

    /// <summary>Presses a key for one frame.</summary>
    public void PressKey(Key key, bool control = false, bool shift = false)
    {
        Input.PressKey(key, control, shift);
        Step();
    }

    /// <summary>The text a node shows: its label's value, an input field's text, or the first label below it.</summary>
    public string Text(string pathOrName)
    {
        var node = Require(pathOrName);
        if (node.GetComponent<InputField>() is { } field) return field.Text;
        if (node.GetComponent<Text>() is { } t) return t.Value;
        var inChildren = node.GetComponentInChildren<Text>(includeInactive: true);
        return inChildren?.Value ?? throw new InvalidOperationException($"'{pathOrName}' has no text.");
    }

    /// <summary>
    /// Whether a player would see the node: it exists, is active in the hierarchy, its canvas groups
    /// leave some alpha, and no scale on the way up is zero. Missing nodes are not visible.
    /// </summary>
    public bool IsVisible(string pathOrName)
    {
        var node = FindNode(pathOrName);
        if (!node.IsAlive() || !node!.ActiveInHierarchy) return false;
        if (CanvasGroup.AlphaOf(node) <= 0) return false;
        for (var n = node; n != null; n = n.Parent)
            if (n.LocalScale.X == 0 || n.LocalScale.Y == 0) return false;
        return true;
    }
}
