using System.Numerics;
using Casino.Engine.Core;
using Casino.Engine.Ui;

namespace Pelk;

/// <summary>An image or text a window fades, with its alpha and active state when the fader first ran.</summary>
public sealed class FaderObject
{
    public Image? image;
    public Text? text;
    public Node? gOb;
    public float initAlpha;
    public bool isInitActiv;
    public float currAlpha;

    internal void SetAlpha(float factor)
    {
        currAlpha = initAlpha * factor;
        if (image.IsAlive()) image!.Alpha = currAlpha;
        if (text.IsAlive()) text!.Alpha = currAlpha;
    }
}

/// <summary>The faded objects of a window (<see cref="fObjects"/>) and of a background that lies outside it (<see cref="parents"/>).</summary>
public sealed class FaderObjectsRec
{
    public List<FaderObject> fObjects = [];
    public List<FaderObject> parents = [];

    internal IEnumerable<FaderObject> All => fObjects.Concat(parents);
}

/// <summary>
/// Brings a window in and out by its <see cref="winOptions"/>: a fade of every image and text, a
/// move of the panel from or to a spot beside its parent, or a scale of the panel from or to nothing.
/// Its tweens belong to its node, so they end with it.
/// </summary>
public class GuiFader_v2 : Component
{
    public WindowOpions? winOptions;
    public Node? backGround;
    public Node? guiPanel;
    public Node? guiMask;

    /// <summary>Raised when the in animation ends, before the caller's completion.</summary>
    public UiEvent completeCallback_in { get; } = new();
    public UiEvent completeCallback_out { get; } = new();

    public bool initialised;
    public FaderObjectsRec fObjectR = new();

    /// <summary>The panel's world position when the fader first ran: where moves and scales come in to.</summary>
    public Vector3 startPosition;

    private Vector3 _startScale = Vector3.One;
    private int _tween = -1;
    private Vector2 _startCentre, _panelSize;

    private WindowOpions Options => winOptions ??= new WindowOpions();

    /// <summary>The panel the move and scale animations act on: the window itself when none is set.</summary>
    public Node Panel => guiPanel.IsAlive() ? guiPanel! : Node;

    public void FadeIn(float delay, Action? completeCallBack)
    {
        Begin();
        var o = Options;
        Action done = () =>
        {
            completeCallback_in.Invoke();
            completeCallBack?.Invoke();
        };
        switch (o.inAnim)
        {
            case WinAnimType.Move: MoveIn(delay, o.inMoveAnim.time, o.inEase, done); break;
            case WinAnimType.Scale: ScaleIn(delay, o.inScaleAnim.time, o.inEase, done); break;
            default: AlphaFadeIn(delay, o.inFadeAnim.time, o.inEase, done); break;
        }
    }

    public void FadeOut(float delay, Action? completeCallBack)
    {
        Begin();
        var o = Options;
        Action done = () =>
        {
            completeCallback_out.Invoke();
            completeCallBack?.Invoke();
        };
        switch (o.outAnim)
        {
            case WinAnimType.Move: MoveOut(delay, o.outMoveAnim.time, o.outEase, done); break;
            case WinAnimType.Scale: ScaleOut(delay, o.outScaleAnim.time, o.outEase, done); break;
            default: AlphaFadeOut(delay, o.outFadeAnim.time, o.outEase, done); break;
        }
    }

    public void AlphaFadeIn(float delay, float time, EaseAnim ease, Action? completeCallBack) =>
        Fade(0, 1, delay, time, ease, completeCallBack);

    public void AlphaFadeOut(float delay, float time, EaseAnim ease, Action? completeCallBack) =>
        Fade(1, 0, delay, time, ease, completeCallBack);

    public void MoveIn(float delay, float time, EaseAnim ease, Action? completeCallBack) =>
        Move(SpotOf(Options.inMoveAnim), startPosition, delay, time, ease, completeCallBack);

    public void MoveOut(float delay, float time, EaseAnim ease, Action? completeCallBack) =>
        Move(Panel.Position, SpotOf(Options.outMoveAnim), delay, time, ease, completeCallBack);

    public void ScaleIn(float delay, float time, EaseAnim ease, Action? completeCallBack) =>
        Scale(0, 1, Options.inScaleAnim.scaleType, delay, time, ease, completeCallBack);

    public void ScaleOut(float delay, float time, EaseAnim ease, Action? completeCallBack) =>
        Scale(1, 0, Options.outScaleAnim.scaleType, delay, time, ease, completeCallBack);

    protected override void OnDestroy() => SimpleTween.Cancel(Node, false);

    private void Begin()
    {
        // A window closed while it still comes in starts its out animation at once: the in animation never
        // ends, so it cannot switch the controls back on or report the window open as it goes.
        if (_tween >= 0) SimpleTween.Cancel(_tween, false);
        _tween = -1;
        Init();
        if (backGround.IsAlive()) backGround!.SetActive(true);
        Panel.SetActive(true);
        if (guiMask.IsAlive()) guiMask!.SetActive(true);
    }

    private void Init()
    {
        if (initialised) return;
        initialised = true;
        Collect(Node, fObjectR.fObjects);
        if (backGround.IsAlive() && !IsUnder(backGround!, Node)) Collect(backGround!, fObjectR.parents);
        var panel = Panel;
        startPosition = panel.Position;
        _startScale = panel.LocalScale;
        (_startCentre, _panelSize) = CentreAndSize(panel);
    }

    private static void Collect(Node root, List<FaderObject> into)
    {
        foreach (var node in root.Descendants())
        {
            var image = node.GetComponent<Image>();
            var text = node.GetComponent<Text>();
            if (image == null && text == null) continue;
            float alpha = image?.Alpha ?? text!.Alpha;
            into.Add(new FaderObject { image = image, text = text, gOb = node, initAlpha = alpha, currAlpha = alpha, isInitActiv = node.ActiveSelf });
        }
    }

    private static bool IsUnder(Node node, Node root)
    {
        for (var n = node; n != null; n = n.Parent)
            if (n == root) return true;
        return false;
    }

    private static (Vector2 Centre, Vector2 Size) CentreAndSize(Node node)
    {
        if (node.Rect == null) return (new Vector2(node.Position.X, node.Position.Y), Vector2.Zero);
        var (min, size) = node.Rect.WorldRect;
        return (min + size / 2, size);
    }

    private void SetAlpha(float factor)
    {
        foreach (var o in fObjectR.fObjects) o.SetAlpha(factor);
        foreach (var o in fObjectR.parents) o.SetAlpha(factor);
    }

    private void Fade(float from, float to, float delay, float time, EaseAnim ease, Action? done)
    {
        SetAlpha(from);
        _tween = SimpleTween.Value(Node, from, to, time).SetEase(ease).SetDelay(delay).SetOnUpdate(SetAlpha).AddCompleteCallBack(done).ID;
    }

    /// <summary>The panel's world position for a move spot: beside or inside the window's parent, or the custom one.</summary>
    private Vector3 SpotOf(MoveAnim move)
    {
        if (move.toPosition == Position.CustomPosition) return move.customPosition;
        var parent = Node.Parent?.Rect;
        if (parent == null) return startPosition;
        var (min, size) = parent.WorldRect;
        if (WindowOpions.PlaceCentre(move.toPosition, min, size, _panelSize, Vector2.Zero) is not { } centre) return startPosition;
        var shift = centre - _startCentre;
        return startPosition + new Vector3(shift, 0);
    }

    private void Move(Vector3 from, Vector3 to, float delay, float time, EaseAnim ease, Action? done)
    {
        var panel = Panel;
        panel.Position = from;
        _tween = SimpleTween.Value(Node, from, to, time).SetEase(ease).SetDelay(delay)
            .SetOnUpdate(p => { if (panel.IsAlive()) panel.Position = p; })
            .AddCompleteCallBack(done).ID;
    }

    private void Scale(float from, float to, ScaleType type, float delay, float time, EaseAnim ease, Action? done)
    {
        var panel = Panel;
        void Apply(float s)
        {
            if (!panel.IsAlive()) return;
            bool x = type is ScaleType.CenterXY or ScaleType.CenterX or ScaleType.Left or ScaleType.Right;
            bool y = type is ScaleType.CenterXY or ScaleType.CenterY or ScaleType.Top or ScaleType.Bottom;
            var factor = new Vector3(x ? s : 1, y ? s : 1, 1);
            panel.LocalScale = _startScale * factor;
            // The panel scales about its pivot; shift it so the chosen edge (or the centre) stays put.
            float dx = (1 - s) * _panelSize.X / 2, dy = (1 - s) * _panelSize.Y / 2;
            var centre = _startCentre + type switch
            {
                ScaleType.Top => new Vector2(0, dy),
                ScaleType.Bottom => new Vector2(0, -dy),
                ScaleType.Left => new Vector2(-dx, 0),
                ScaleType.Right => new Vector2(dx, 0),
                _ => Vector2.Zero,
            };
            var start2 = new Vector2(startPosition.X, startPosition.Y);
            var pivot = centre - new Vector2(factor.X, factor.Y) * (_startCentre - start2);
            panel.Position = new Vector3(pivot, startPosition.Z);
        }
        Apply(from);
        _tween = SimpleTween.Value(Node, from, to, time).SetEase(ease).SetDelay(delay).SetOnUpdate(Apply).AddCompleteCallBack(done).ID;
    }
}
