using System.Numerics;
using Casino.Engine.Core;
using Casino.Engine.Diagnostics;

namespace Pelk;

/// <summary>
/// The kit's small tween engine: floats and 3D positions of screen objects eased from a start to an
/// end value, reported on every update and at the end. Tween objects are pooled: a finished or
/// cancelled tween is free and the next one created takes it over under a new id, so callers keep
/// ids (or cancel by screen object) rather than tween objects.
/// </summary>
/// <remarks>
/// The updater is app-wide, one per world: created on first use on a persistent screen object
/// named "SimpleTween", it steps every tween once a frame by the world's scaled frame time, in
/// list order. A callback that throws is logged and ends its own tween (its completion actions
/// still run, so a sequence waiting on it goes on); the other tweens are not disturbed.
/// </remarks>
public sealed partial class SimpleTween : Component
{
    public const float PI = 3.14159274f;

    /// <summary>Half of <see cref="PI"/>.</summary>
    public const float PId2 = 1.57079637f;

    /// <summary>Above this many tween objects, one free object a frame is given back.</summary>
    private const int TrimAbove = 50;

    private readonly List<SimpleTweenObject> _tweens = [];

    // Lists a cancel collects its tweens in; a callback run by one cancel may start another.
    private readonly Stack<List<SimpleTweenObject>> _scratch = new();

    // The index being updated while the update walk runs (a removal inside it shifts the walk).
    private int _updating;
    private bool _walking;

    // Counts update walks: a tween built during one (a free object taken over by a callback, maybe
    // ahead of the walk) waits for the next, as a newly appended one does.
    private int _walk;

    /// <summary>The list length at the start of the current update.</summary>
    public int length;

    /// <summary>The index of the last free tween seen in the current update, -1 when none.</summary>
    public int freeInd = -1;

    /// <summary>The running world's updater; null until the first tween is made (or once it is destroyed).</summary>
    public static SimpleTween? Instance => World.Current.Slots.Instance<SimpleTween>();

    /// <summary>Every tween object of the running world, busy or free, in update order.</summary>
    public static IReadOnlyList<SimpleTweenObject> tweenObjects =>
        (IReadOnlyList<SimpleTweenObject>?)Instance?._tweens ?? [];

    /// <summary>A world's last handed-out tween id: ids never repeat within a run, updater remade or not.</summary>
    internal sealed class Ids
    {
        public int Last;
    }

    /// <summary>How a cancelled tween leaves its value.</summary>
    public enum CancelCondition
    {
        SetStartValue = 0,
        SetEndValue = 1,
        AsIs = 2,
    }

    /// <summary>What a tween animates: a float, a vector it only reports, or a vector that also moves its object.</summary>
    public enum STT
    {
        FloatTween = 0,
        Vector3Tween = 1,
        Vector3TweenMove = 2,
    }

    protected override void Awake() => World!.Slots.ClaimForRun(this);

    protected override void OnDestroy() => World?.Slots.Release(this);

    protected override void Update() => UpdateTweens(Clock.DeltaTime);

    private void UpdateTweens(float dt)
    {
        length = _tweens.Count;
        if (length == 0) return;
        freeInd = -1;
        _walk++;
        _walking = true;
        try
        {
            for (_updating = 0; _updating < length; _updating++)
            {
                var tween = _tweens[_updating];
                if (tween.BuiltInWalk != _walk) tween.Update(dt);
                // Unless a callback took this very tween out of the list.
                if (tween.IsFree && _updating >= 0 && _updating < _tweens.Count && _tweens[_updating] == tween) freeInd = _updating;
            }
        }
        finally
        {
            _walking = false;
        }
        // A callback later in the walk may have taken the free tween over: only a tween still free goes.
        if (length > TrimAbove && freeInd >= 0 && freeInd < _tweens.Count && _tweens[freeInd].IsFree)
            _tweens.RemoveAt(freeInd);
    }

    private static SimpleTween Updater(World world)
    {
        var held = world.Slots.Instance<SimpleTween>();
        if (held != null) return held;
        var node = world.Scenes.Persistent.Add(new Node("SimpleTween"));
        // It claims the world's slot in its Awake, which runs here: the persistent scene is always loaded.
        return node.AddComponent<SimpleTween>();
    }

    private static SimpleTweenObject Take(World world, out int id)
    {
        var updater = Updater(world);
        id = ++world.Slots.Get<Ids>().Last;
        var tweens = updater._tweens;
        SimpleTweenObject? taken = null;
        for (int i = 0; i < tweens.Count && taken == null; i++)
            if (tweens[i].IsFree) taken = tweens[i];
        if (taken == null)
        {
            taken = new SimpleTweenObject();
            tweens.Add(taken);
        }
        taken.BuiltInWalk = updater._walking ? updater._walk : 0;
        return taken;
    }

    /// <summary>A float tween from <paramref name="startValue"/> to <paramref name="endValue"/> over <paramref name="tweenTime"/> seconds.</summary>
    public static SimpleTweenObject Value(Node? gameObject, float startValue, float endValue, float tweenTime)
    {
        var tween = Take(World.Current, out int id);
        tween.Build(gameObject, startValue, endValue, tweenTime, id);
        return tween;
    }

    /// <summary>A vector tween that only reports its value.</summary>
    public static SimpleTweenObject Value(Node? gameObject, Vector3 startPosition, Vector3 endPosition, float tweenTime)
    {
        var tween = Take(World.Current, out int id);
        tween.Build(gameObject, startPosition, endPosition, tweenTime, STT.Vector3Tween, id);
        return tween;
    }

    /// <summary>A vector tween that also sets the object's world position on every update.</summary>
    public static SimpleTweenObject Move(Node? gameObject, Vector3 startPosition, Vector3 endPosition, float tweenTime)
    {
        var tween = Take(World.Current, out int id);
        tween.Build(gameObject, startPosition, endPosition, tweenTime, STT.Vector3TweenMove, id);
        return tween;
    }

    /// <summary>Cancels every running tween of the object, leaving its value as it is.</summary>
    public static void Cancel(Node? gameObject, bool OnComplete) =>
        CancelOf(gameObject, OnComplete, CancelCondition.AsIs, Final.None, 0, default);

    public static void Cancel(Node? gameObject, bool OnComplete, CancelCondition cancelCondition) =>
        CancelOf(gameObject, OnComplete, cancelCondition, Final.None, 0, default);

    /// <summary>Cancels every running tween of the object, its float value (start, end and current) set to <paramref name="finalValue"/>.</summary>
    public static void Cancel(Node? gameObject, bool OnComplete, float finalValue) =>
        CancelOf(gameObject, OnComplete, CancelCondition.AsIs, Final.Value, finalValue, default);

    /// <summary>Cancels every running tween of the object, its current position set to <paramref name="finalPosition"/>.</summary>
    public static void Cancel(Node? gameObject, bool OnComplete, Vector3 finalPosition) =>
        CancelOf(gameObject, OnComplete, CancelCondition.AsIs, Final.Position, 0, finalPosition);

    /// <summary>Cancels the tween of that id, leaving its value as it is.</summary>
    public static void Cancel(int id, bool OnComplete) => Cancel(id, OnComplete, CancelCondition.AsIs);

    public static void Cancel(int id, bool OnComplete, CancelCondition cancelCondition)
    {
        var updater = Instance;
        if (updater == null) return;
        var hits = updater.Rent();
        try
        {
            foreach (var tween in updater._tweens)
                if (tween.ID == id && !tween.IsFree) hits.Add(tween);
            foreach (var tween in hits) tween.Cancel(OnComplete, cancelCondition);
        }
        finally
        {
            updater.Return(hits);
        }
    }

    /// <summary>Cancels every running tween of the object without its completion actions.</summary>
    public static void ForceCancel(Node? gameObject) => Cancel(gameObject, false);

    /// <summary>Cancels every running tween, without completion actions, values as they are.</summary>
    public static void ForceCancelAll()
    {
        var updater = Instance;
        if (updater == null) return;
        var hits = updater.Rent();
        try
        {
            foreach (var tween in updater._tweens)
                if (!tween.IsFree) hits.Add(tween);
            foreach (var tween in hits) tween.Cancel(false, CancelCondition.AsIs);
        }
        finally
        {
            updater.Return(hits);
        }
    }

    /// <summary>Takes the tween of that id out of the list.</summary>
    public static void Remove(int id)
    {
        var updater = Instance;
        if (updater == null) return;
        var tweens = updater._tweens;
        for (int i = 0; i < tweens.Count; i++)
        {
            if (tweens[i].ID != id) continue;
            tweens.RemoveAt(i);
            updater.Removed(i);
            return;
        }
    }

    // Keeps the update walk on the same tweens after a callback removed one from the list.
    private void Removed(int index)
    {
        if (!_walking) return;
        if (index < length) length--;
        if (index <= _updating) _updating--;
        if (freeInd == index) freeInd = -1;
        else if (freeInd > index) freeInd--;
    }

    private enum Final { None, Value, Position }

    private static void CancelOf(Node? gameObject, bool onComplete, CancelCondition condition, Final final, float value, Vector3 position)
    {
        if (gameObject is null) return;
        var updater = Instance;
        if (updater == null) return;
        // Collected first: the callbacks of one cancel may start or cancel tweens.
        var hits = updater.Rent();
        try
        {
            foreach (var tween in updater._tweens)
                if (tween.gameObject == gameObject && !tween.IsFree) hits.Add(tween);
            foreach (var tween in hits)
            {
                switch (final)
                {
                    case Final.Value:
                        tween.Cancel(onComplete, value);
                        break;
                    case Final.Position:
                        tween.Cancel(onComplete, position);
                        break;
                    default:
                        tween.Cancel(onComplete, condition);
                        break;
                }
            }
        }
        finally
        {
            updater.Return(hits);
        }
    }

    private List<SimpleTweenObject> Rent() => _scratch.TryPop(out var list) ? list : [];

    private void Return(List<SimpleTweenObject> list)
    {
        list.Clear();
        _scratch.Push(list);
    }

    internal static void LogFault(SimpleTweenObject tween, string where, Exception e) =>
        Log.Error("error in the " + where + " of tween " + tween.ID.ToString(System.Globalization.CultureInfo.InvariantCulture)
            + (tween.gameObject is { } g ? " on " + g.Name : "") + ", the tween ends: "
            + e.GetType().Name + ": " + e.Message + Environment.NewLine + e.StackTrace);
}
