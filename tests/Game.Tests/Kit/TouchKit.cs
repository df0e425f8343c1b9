using System.Numerics;
using Casino.Engine.Core;
using Casino.Engine.Render;
using Casino.Engine.Ui;
using Casino.Game.Tests.Support;
using Pelk;

namespace Casino.Game.Tests.Kit;

/// <summary>
/// A scene with a touch surface over the whole screen (a clear image under a UI canvas) and
/// touchable world objects: square colliders on sprites whose sorting order says which is on top.
/// Every target event is written to <see cref="Log"/> as "kind:object".
/// </summary>
internal sealed class TouchKit : IDisposable
{
    private readonly GameWorld _game = new();

    public TouchKit()
    {
        Canvas = UiFactory.Canvas(World.Scenes.Current);
    }

    public GameWorld Game => _game;
    public Casino.Engine.Hosts.HeadlessHost Host => _game.Host;
    public World World => _game.World;
    public Node Canvas { get; }
    public List<string> Log { get; } = [];

    /// <summary>The surface fed by the UI's pointer routing.</summary>
    public TouchPad Pad(bool onlyTopCollider = false)
    {
        var image = UiFactory.Image(Canvas, "Pad", new Vector2(1920, 1080), ColorF.Clear);
        var pad = image.Node.AddComponent<TouchPad>();
        pad.onlyTopCollider = onlyTopCollider;
        return pad;
    }

    /// <summary>The surface that reads the pointer itself.</summary>
    public TouchPadS PadS(bool onlyTopCollider = false)
    {
        var pad = World.Scenes.Current.Add(new Node("PadS")).AddComponent<TouchPadS>();
        pad.onlyTopCollider = onlyTopCollider;
        return pad;
    }

    /// <summary>A 200 by 200 touchable square centred at a world point.</summary>
    public T Square<T>(string name, Vector2 at, int order) where T : TouchPadMessageTarget, new()
    {
        var node = World.Scenes.Current.Add(new Node(name));
        node.LocalPosition = new Vector3(at, 0);
        node.AddComponent<SpriteRenderer>().SortingOrder = order;
        node.AddComponent<BoxCollider2D>().Size = new Vector2(200, 200);
        var target = node.AddComponent<T>();
        Watch(target);
        return target;
    }

    public TouchPadMessageTarget Square(string name, Vector2 at, int order) => Square<TouchPadMessageTarget>(name, at, order);

    public void Watch(TouchPadMessageTarget t)
    {
        string n = t.Node.Name;
        t.PointerDownEvent += _ => Log.Add("down:" + n);
        t.DragBeginEvent += _ => Log.Add("begin:" + n);
        t.DragEnterEvent += _ => Log.Add("enter:" + n);
        t.DragExitEvent += _ => Log.Add("exit:" + n);
        t.DragEvent += _ => Log.Add("drag:" + n);
        t.PointerUpEvent += _ => Log.Add("up:" + n);
        t.DragDropEvent += _ => Log.Add("drop:" + n);
    }

    /// <summary>The log without the drag events, which come once a movement.</summary>
    public List<string> Moves => [.. Log.Where(l => !l.StartsWith("drag:", StringComparison.Ordinal))];

    public void Press(Vector2 at)
    {
        Host.MovePointer(at);
        Host.Input.Press();
        Host.Step();
    }

    public void MoveTo(Vector2 at)
    {
        Host.Input.MoveTo(Host.Viewport.CanvasToWindow(at));
        Host.Step();
    }

    public void Release()
    {
        Host.Input.Release();
        Host.Step();
    }

    public void Dispose() => _game.Dispose();
}
