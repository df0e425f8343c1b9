namespace Casino.Engine.Core;

/// <summary>
/// What a program keeps once per running world behind app-wide static names: its run-time settings,
/// its session, and its app-wide components (the one request client, the one scene loader). Two
/// worlds in one process (two clients of one end-to-end test) each have their own, so they never
/// share a wallet, a session or a loader. Used from the world's main thread only.
/// </summary>
public sealed class WorldSlots
{
    private readonly World _world;
    private readonly Dictionary<Type, object> _values = [];
    private readonly Dictionary<Type, Component> _instances = [];

    internal WorldSlots(World world) => _world = world;

    /// <summary>This world's value of <typeparamref name="T"/>, made on first use.</summary>
    public T Get<T>() where T : class, new()
    {
        _world.CheckMainThread();
        if (_values.TryGetValue(typeof(T), out var value)) return (T)value;
        var made = new T();
        _values[typeof(T)] = made;
        return made;
    }

    /// <summary>The app-wide <typeparamref name="T"/> of this world while it is alive, else null.</summary>
    public T? Instance<T>() where T : Component
    {
        _world.CheckMainThread();
        return _instances.TryGetValue(typeof(T), out var held) && held.IsAlive() ? (T)held : null;
    }

    /// <summary>
    /// Makes <paramref name="component"/> this world's app-wide <typeparamref name="T"/> unless another
    /// one is alive: true when it holds the slot now (a component that loses destroys itself as a rule).
    /// </summary>
    public bool Claim<T>(T component) where T : Component
    {
        ArgumentNullException.ThrowIfNull(component);
        var held = Instance<T>();
        if (held != null && held != component) return false;
        _instances[typeof(T)] = component;
        return true;
    }

    /// <summary>
    /// What an app-wide component does as it wakes: the first of its kind holds the slot and is
    /// kept across scene changes; a later one destroys its node. True when it holds the slot.
    /// </summary>
    public bool ClaimForRun<T>(T component) where T : Component
    {
        if (!Claim(component))
        {
            component.Node.Destroy();
            return false;
        }
        _world.Scenes.DontDestroyOnLoad(component.Node);
        return true;
    }

    /// <summary>Whether <paramref name="component"/> holds the slot of <typeparamref name="T"/>, destroyed or not (for its OnDestroy).</summary>
    public bool Holds<T>(T component) where T : Component
    {
        _world.CheckMainThread();
        return _instances.TryGetValue(typeof(T), out var held) && held == component;
    }

    /// <summary>Empties the slot when <paramref name="component"/> holds it (its OnDestroy calls this).</summary>
    public void Release<T>(T component) where T : Component
    {
        _world.CheckMainThread();
        if (_instances.TryGetValue(typeof(T), out var held) && held == component) _instances.Remove(typeof(T));
    }

    /// <summary>Puts a component in the slot, or empties it: what an assignment to an app-wide static does.</summary>
    public void SetInstance<T>(T? component) where T : Component
    {
        _world.CheckMainThread();
        if (component == null) _instances.Remove(typeof(T));
        else _instances[typeof(T)] = component;
    }
}
