using Casino.Engine.Diagnostics;
using Casino.Engine.Scheduling;
using Casino.Engine.Threading;
using Casino.Engine.Time;

namespace Casino.Engine.Core;

/// <summary>When a frame system runs within a frame.</summary>
public enum FramePhase
{
    /// <summary>Before Start and Update: input routing, socket pumps.</summary>
    Early,
    /// <summary>After routines and delayed calls: tweens, layout.</summary>
    Late,
    /// <summary>After LateUpdate and end-of-frame destruction: audio streaming, bookkeeping.</summary>
    End,
}

/// <summary>Work the world runs once a frame at a fixed phase (tweens, input, audio).</summary>
public interface IFrameSystem
{
    void Tick(World world);
}

/// <summary>
/// Everything one running program has: its clock, main-thread context, scenes, routines, delayed
/// calls and frame systems. A host owns one world and calls <see cref="Tick"/> once a frame.
/// Frame order: main-thread queue, early systems, Start, Update, routines, delayed calls, late
/// systems, LateUpdate, end-of-frame destruction, scene switch, end systems.
/// </summary>
public sealed class World
{
    private readonly List<Component?> _updatables = [];
    private readonly List<Component> _pendingStart = [];
    private readonly List<Node> _destroyNodes = [];
    private readonly List<Component> _destroyComponents = [];
    private readonly Dictionary<Component, int> _slots = [];
    private readonly List<IFrameSystem>[] _systems = [[], [], []];
    private readonly Dictionary<Type, object> _services = [];
    private readonly List<TaskCompletionSource> _frameWaiters = [];
    private int _holes;

    public World(IClock? clock = null)
    {
        Clock = clock ?? new FrameClock();
        MainThread = new MainThreadContext { World = this };
        Routines = new RoutineRunner(this);
        Calls = new DelayedCalls(this);
        Scenes = new SceneManager(this);
        Slots = new WorldSlots(this);
    }

    /// <summary>
    /// The world whose frame is running this code on its main thread (its context is current during
    /// its frames, and during work its host runs through Invoke): what the game's app-wide statics
    /// run against. Anywhere else (a socket or thread-pool thread, test code between frames) it
    /// throws: nothing falls back to some other world. Code with a node or component at hand uses
    /// that one's world instead.
    /// </summary>
    public static World Current => CurrentOrNull ?? throw new InvalidOperationException(
        "No world is running on this thread: World.Current (and the app-wide statics behind it) answers only on a "
        + "world's main thread during its frame; use the world of the node or component at hand, or run the code through the host");

    /// <summary>As <see cref="Current"/>, but null where no world's frame is running on this thread.</summary>
    public static World? CurrentOrNull =>
        SynchronizationContext.Current is MainThreadContext { World: { } running } context && context.IsMainThread ? running : null;

    /// <summary>This world's app-wide state and components, behind the game's static names.</summary>
    public WorldSlots Slots { get; }

    /// <summary>
    /// Fails loudly when called off this world's main thread: nodes, scenes and the frame's
    /// queues are not thread-safe, and a socket or HTTP thread touching them corrupts a frame.
    /// </summary>
    public void CheckMainThread()
    {
        if (!MainThread.IsMainThread) throw OffMainThread();
    }

    private static InvalidOperationException OffMainThread() => new(
        "A world's nodes, scenes and frame queues are used from its main thread only; post the work to world.MainThread.");

    public IClock Clock { get; }
    public MainThreadContext MainThread { get; }
    public RoutineRunner Routines { get; }
    public DelayedCalls Calls { get; }
    public SceneManager Scenes { get; }

    public void AddSystem(IFrameSystem system, FramePhase phase) => _systems[(int)phase].Add(system);

    public void RemoveSystem(IFrameSystem system)
    {
        foreach (var list in _systems) list.Remove(system);
    }

    /// <summary>Services of the platform layer (renderer, audio, prefs, toasts) by their interface.</summary>
    public void SetService<T>(T service) where T : class => _services[typeof(T)] = service;

    public T? GetService<T>() where T : class => _services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    public T Service<T>() where T : class =>
        GetService<T>() ?? throw new InvalidOperationException($"No {typeof(T).Name} registered with the world.");

    /// <summary>A task that completes at the start of the next frame, for async code that polls once a frame.</summary>
    public Task NextFrame()
    {
        CheckMainThread();
        var tcs = new TaskCompletionSource();
        _frameWaiters.Add(tcs);
        return tcs.Task;
    }

    /// <summary>Runs one frame. The host has already advanced the clock.</summary>
    public void Tick()
    {
        // A bare world ticked by a test is run by the calling thread; a host has set this already.
        if (SynchronizationContext.Current != MainThread)
        {
            MainThread.BindToCurrentThread();
            var previous = SynchronizationContext.Current;
            SynchronizationContext.SetSynchronizationContext(MainThread);
            try { RunFrame(); }
            finally { SynchronizationContext.SetSynchronizationContext(previous); }
            return;
        }
        RunFrame();
    }

    private void RunFrame()
    {
        if (_frameWaiters.Count > 0)
        {
            // Completed before the pump, so the awaiting code resumes within this frame.
            var waiters = _frameWaiters.ToArray();
            _frameWaiters.Clear();
            foreach (var w in waiters) w.TrySetResult();
        }
        MainThread.Pump();
        RunSystems(FramePhase.Early);
        RunStarts();
        RunUpdates(late: false);
        Routines.Step();
        Calls.Step();
        RunSystems(FramePhase.Late);
        RunUpdates(late: true);
        FlushDestroyed();
        Scenes.ProcessPending();
        RunSystems(FramePhase.End);
    }

    private void RunSystems(FramePhase phase)
    {
        var list = _systems[(int)phase];
        for (int i = 0; i < list.Count; i++)
        {
            try
            {
                list[i].Tick(this);
            }
            catch (Exception e)
            {
                Log.Error("error in " + list[i].GetType().Name + ": " + MainThreadContext.Describe(e));
            }
        }
    }

    private void RunStarts()
    {
        if (_pendingStart.Count == 0) return;
        int n = _pendingStart.Count;
        for (int i = 0; i < n; i++)
        {
            var c = _pendingStart[i];
            if (c.Started || c.IsDestroyed) continue;
            if (!c.IsActiveAndEnabled) continue;
            c.Started = true;
            Node.Call(c, static x => x.Start());
        }
        // keep those still waiting to be enabled, and any added by a Start
        _pendingStart.RemoveAll(static c => c.Started || c.IsDestroyed);
    }

    private void RunUpdates(bool late)
    {
        int n = _updatables.Count;
        for (int i = 0; i < n; i++)
        {
            var c = _updatables[i];
            if (c == null || !c.Started || !c.EnabledCalled || c.IsDestroyed) continue;
            if (late)
            {
                if (c.Flags.HasLateUpdate) Node.Call(c, static x => x.LateUpdate());
            }
            else if (c.Flags.HasUpdate)
            {
                Node.Call(c, static x => x.Update());
            }
        }
        if (_holes > 64 && _holes > _updatables.Count / 2) Compact();
    }

    private void Compact()
    {
        _updatables.RemoveAll(static c => c == null);
        _slots.Clear();
        for (int i = 0; i < _updatables.Count; i++) _slots[_updatables[i]!] = i;
        _holes = 0;
    }

    internal void Register(Component c)
    {
        if (!c.Started && !_pendingStart.Contains(c)) _pendingStart.Add(c);
        if (!c.Flags.HasUpdate && !c.Flags.HasLateUpdate) return;
        if (_slots.ContainsKey(c)) return;
        _slots[c] = _updatables.Count;
        _updatables.Add(c);
    }

    internal void Unregister(Component c)
    {
        if (!_slots.Remove(c, out int slot)) return;
        _updatables[slot] = null;
        _holes++;
    }

    internal void DeferDestroy(Node node) => _destroyNodes.Add(node);

    internal void DeferDestroy(Component component) => _destroyComponents.Add(component);

    /// <summary>Runs the end-of-life callbacks of everything destroyed this frame.</summary>
    internal void FlushDestroyed()
    {
        // OnDestroy may destroy more: loop until nothing is left.
        while (_destroyComponents.Count > 0 || _destroyNodes.Count > 0)
        {
            if (_destroyComponents.Count > 0)
            {
                var comps = _destroyComponents.ToArray();
                _destroyComponents.Clear();
                foreach (var c in comps) c.Node.TeardownComponent(c);
            }
            if (_destroyNodes.Count > 0)
            {
                var nodes = _destroyNodes.ToArray();
                _destroyNodes.Clear();
                foreach (var n in nodes) n.Teardown();
            }
        }
        Routines.RemoveDead();
        Calls.RemoveDead();
    }

    /// <summary>
    /// Ends the run: every node of the current and the persistent scene is destroyed, so app-wide
    /// components get their OnDestroy (and let go of what they hold) as they would on quit.
    /// </summary>
    public void Shutdown()
    {
        MainThread.BindToCurrentThread();
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(MainThread);
        try
        {
            Scenes.Current.DestroyAll();
            Scenes.Persistent.DestroyAll();
            FlushDestroyed();
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
        }
    }

    /// <summary>Every node named so in the current and the persistent scene, inactive ones included.</summary>
    public Node? Find(string name) => Scenes.Current.Find(name) ?? Scenes.Persistent.Find(name);

    /// <summary>Every component of a kind in the loaded scenes, inactive ones included.</summary>
    public List<T> FindAll<T>() where T : class
    {
        var list = new List<T>();
        Scenes.Current.GetComponents(list);
        Scenes.Persistent.GetComponents(list);
        return list;
    }
}
