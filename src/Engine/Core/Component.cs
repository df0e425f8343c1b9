using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using Casino.Engine.Scheduling;
using Casino.Engine.Time;

namespace Casino.Engine.Core;

/// <summary>
/// Behaviour attached to a <see cref="Node"/>. Lifecycle, in order: Awake (once, when the node
/// first becomes active in a loaded scene), OnEnable, Start (once, before the first Update),
/// Update and LateUpdate every frame while active and enabled, OnDisable, OnDestroy.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;

    internal bool Awoken;
    internal bool Started;
    internal bool EnabledCalled;
    internal bool Destroyed;
    internal LifecycleFlags Flags = LifecycleFlags.Of(typeof(Component));

    /// <summary>The node this component sits on; a removed component keeps its last node.</summary>
    public Node Node { get; internal set; } = null!;

    public World? World => Node?.World;

    /// <summary>The host clock; the process-wide one when the node is not (yet) in a world.</summary>
    public IClock Clock => Node?.World?.Clock ?? World.CurrentOrNull?.Clock ?? NullClock.Instance;

    public bool IsDestroyed => Destroyed || Node == null || Node.IsDestroyed;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value || IsDestroyed) return;
            Node.World?.CheckMainThread();
            _enabled = value;
            Node.RefreshComponent(this);
        }
    }

    public bool IsActiveAndEnabled => !IsDestroyed && _enabled && Node.ActiveInHierarchy;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    public T? GetComponent<T>() where T : class => Node?.GetComponent<T>();

    /// <summary>Removes this component at the end of the frame (OnDisable and OnDestroy run then).</summary>
    public void Destroy() => Node?.DestroyComponent(this);

    // Timed routines: stopped when the component is destroyed or its node leaves the active hierarchy.

    public Routine? StartRoutine(IEnumerator routine)
    {
        var world = Node?.World;
        if (world == null || !IsActiveAndEnabled)
            return null;
        return world.Routines.Start(this, routine);
    }

    public void StopRoutine(Routine? routine) => routine?.Stop();

    public void StopAllRoutines() => Node?.World?.Routines.StopAll(this);

    // Delayed and repeated calls: kept apart from routines; they survive deactivation and end with the component.

    public DelayedCall Invoke(Action action, float delay, string? name = null) =>
        Schedule(action, name, delay, -1, realtime: false);

    public DelayedCall InvokeRealtime(Action action, float delay, string? name = null) =>
        Schedule(action, name, delay, -1, realtime: true);

    public DelayedCall InvokeRepeating(Action action, float delay, float period, string? name = null, bool realtime = false) =>
        Schedule(action, name, delay, period, realtime);

    private DelayedCall Schedule(Action action, string? name, float delay, float period, bool realtime)
    {
        if (Node?.World is { } world) return world.Calls.Add(this, action, name, delay, period, realtime);
        // Not in a world: nothing will ever run it, and the handle says so.
        var none = new DelayedCall(this, action, name ?? action.Method.Name, period, realtime);
        none.Cancel();
        return none;
    }

    public void CancelInvoke(string name) => Node?.World?.Calls.Cancel(this, name);

    public void CancelInvoke() => Node?.World?.Calls.CancelAll(this);

    public bool IsInvoking(string name) => Node?.World?.Calls.IsInvoking(this, name) ?? false;

    public bool IsInvoking() => Node?.World?.Calls.IsInvoking(this, null) ?? false;

    public override string ToString() => $"{GetType().Name} on {Node?.Name}";
}

/// <summary>Which per-frame callbacks a component type overrides, so the loop skips the rest.</summary>
internal readonly record struct LifecycleFlags(bool HasUpdate, bool HasLateUpdate)
{
    private static readonly ConcurrentDictionary<Type, LifecycleFlags> Cache = new();

    public static LifecycleFlags Of(Type type) => Cache.GetOrAdd(type, static t => new LifecycleFlags(
        Overrides(t, nameof(Component.Update)), Overrides(t, nameof(Component.LateUpdate))));

    private static bool Overrides(Type t, string method) =>
        t.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes)
            ?.DeclaringType != typeof(Component);
}

internal sealed class NullClock : IClock
{
    public static readonly NullClock Instance = new();
    public double Time => 0;
    public double UnscaledTime => 0;
    public float DeltaTime => 0;
    public float UnscaledDeltaTime => 0;
    public long FrameCount => 0;
    public float TimeScale { get => 1; set { } }
}
