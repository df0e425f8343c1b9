/*
 * Gives UI tests a headless engine with a canvas to place nodes on, and components that turn
 * pointer callbacks into text a test can compare. Box hangs an image on the kit's canvas, or on a
 * given parent, and attaches a Recorder to it. The recorders append in the order their handlers
 * run, so comparing a whole log checks the sequence of events as well as their kinds.
 */
using System.Numerics;
using Casino.Engine.Core;
using Casino.Engine.Hosts;
using Casino.Engine.Input;
using Casino.Engine.Render;
using Casino.Engine.Ui;

namespace Casino.Engine.Tests.Ui;

/// <summary>A headless host with one root canvas in the current scene (1920x1080 window: one pixel per canvas unit).</summary>
internal sealed class UiKit : IDisposable
{
    /// <summary>
    /// The host comes first because the canvas is built into its current scene.
    /// </summary>
    public UiKit()
    {
        Host = new HeadlessHost();
        Canvas = UiFactory.Canvas(Host.World.Scenes.Current);
    }

    public HeadlessHost Host { get; }
    public Node Canvas { get; }
    public World World => Host.World;

    public Node NewCanvas(string name, int sortOrder = 0, bool overlay = false)
    {
        var c = UiFactory.Canvas(World.Scenes.Current, name, sortOrder);
        c.GetComponent<Canvas>()!.IsOverlay = overlay;
        return c;
    }

    /// <summary>A raycast-target image with an event recorder, centred at a canvas position.</summary>
    public Recorder Box(string name, Vector2 size, Vector2 position, Node? parent = null)
    {
        var img = UiFactory.Image(parent ?? Canvas, name, size, ColorF.White, position);
        return img.Node.AddComponent(new Recorder());
    }

    public void Dispose() => Host.Dispose();
}

/// <summary>Writes every pointer event it gets as "kind:node".</summary>
internal sealed class Recorder : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
    IPointerEnterHandler, IPointerExitHandler
{
    /// <summary>
    /// Handlers read this property at each event, so a test can assign one list to several
    /// recorders and get a single order across nodes.
    /// </summary>
    public List<string> Log { get; set; } = [];

    public void OnPointerDown(PointerEventData e) => Log.Add("down:" + Node.Name);
    public void OnPointerUp(PointerEventData e) => Log.Add("up:" + Node.Name);
    public void OnPointerClick(PointerEventData e) => Log.Add("click:" + Node.Name);
    public void OnPointerEnter(PointerEventData e) => Log.Add("enter:" + Node.Name);
    public void OnPointerExit(PointerEventData e) => Log.Add("exit:" + Node.Name);

    /// <summary>
    /// The colon makes the kind match whole: without it "e" would count both "enter:" and "exit:"
    /// entries.
    /// </summary>
    public int Count(string kind) => Log.Count(l => l.StartsWith(kind + ":", StringComparison.Ordinal));
}

/// <summary>Records drag events with the pointer position.</summary>
internal sealed class DragRecorder : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IDropHandler
{
    public List<string> Log { get; } = [];
    /// <summary>
    /// Filled only by OnDrag, so entry i belongs to the i-th "drag:" line of the log.
    /// </summary>
    public List<Vector2> DragPositions { get; } = [];

    public void OnBeginDrag(PointerEventData e) => Log.Add("begin:" + Node.Name);
    public void OnDrag(PointerEventData e) { Log.Add("drag:" + Node.Name); DragPositions.Add(e.Position); }
    public void OnEndDrag(PointerEventData e) => Log.Add("end:" + Node.Name);
    public void OnDrop(PointerEventData e) => Log.Add("drop:" + Node.Name);
}
