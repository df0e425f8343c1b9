using Casino.Engine.Diagnostics;

namespace Casino.Engine.Core;

/// <summary>A scene the program can open: its name, build index and the code that lays it out.</summary>
public sealed record SceneDefinition(string Name, int BuildIndex, Action<Scene> Build, ScreenOrientation Orientation);

/// <summary>An asynchronous scene load: progress stops at 0.9 until activation is allowed.</summary>
public sealed class SceneLoadOperation
{
    internal SceneLoadOperation(SceneDefinition? definition) => Definition = definition;

    internal SceneDefinition? Definition { get; }
    internal long ReadyFrame;

    public bool AllowSceneActivation { get; set; } = true;
    public float Progress { get; internal set; }
    public bool IsDone { get; internal set; }
    public bool Failed { get; internal set; }
    public string? Error { get; internal set; }
    public Scene? Scene { get; internal set; }
    public event Action<SceneLoadOperation>? Completed;

    internal void Finish()
    {
        IsDone = true;
        Progress = 1;
        var handlers = Completed;
        Completed = null;
        handlers?.Invoke(this);
    }
}

/// <summary>
/// The scene registry and the single-mode scene switch: opening a scene destroys every node of the
/// current scene (persistent ones excepted) at the end of the frame, then builds the new one.
/// </summary>
public sealed class SceneManager
{
    private readonly World _world;
    private readonly List<SceneDefinition> _definitions = [];
    private readonly List<SceneLoadOperation> _pending = [];

    internal SceneManager(World world)
    {
        _world = world;
        Persistent = new Scene(world, "DontDestroyOnLoad", -1, ScreenOrientation.Landscape);
        Persistent.SetLoaded(true);
        Current = new Scene(world, "", -1, ScreenOrientation.Landscape);
        Current.SetLoaded(true);
    }

    /// <summary>Nodes that survive scene changes live here.</summary>
    public Scene Persistent { get; }

    public Scene Current { get; private set; }

    public IReadOnlyList<SceneDefinition> Definitions => _definitions;

    public event Action<Scene>? SceneLoaded;

    /// <summary>Registers a scene; the first one registered gets build index 0 (the boot scene).</summary>
    public SceneDefinition Register(string name, Action<Scene> build, ScreenOrientation orientation = ScreenOrientation.Landscape)
    {
        if (Find(name) != null) throw new InvalidOperationException($"Scene '{name}' is registered twice.");
        var def = new SceneDefinition(name, _definitions.Count, build, orientation);
        _definitions.Add(def);
        return def;
    }

    public SceneDefinition? Find(string name) => _definitions.Find(d => d.Name == name);

    public SceneDefinition? Find(int buildIndex) =>
        buildIndex >= 0 && buildIndex < _definitions.Count ? _definitions[buildIndex] : null;

    /// <summary>Keeps a root node (and its subtree) across scene changes.</summary>
    public void DontDestroyOnLoad(Node node)
    {
        if (node.IsDestroyed) return;
        Persistent.Add(node.Root);
    }

    public SceneLoadOperation LoadScene(string name) => Queue(Find(name), name);

    public SceneLoadOperation LoadScene(int buildIndex) => Queue(Find(buildIndex), "#" + buildIndex);

    /// <summary>An asynchronous load whose activation waits for <see cref="SceneLoadOperation.AllowSceneActivation"/>.</summary>
    public SceneLoadOperation LoadSceneAsync(string name, bool allowActivation = true)
    {
        var op = Queue(Find(name), name);
        op.AllowSceneActivation = allowActivation;
        return op;
    }

    public SceneLoadOperation LoadSceneAsync(int buildIndex, bool allowActivation = true)
    {
        var op = Queue(Find(buildIndex), "#" + buildIndex);
        op.AllowSceneActivation = allowActivation;
        return op;
    }

    public SceneLoadOperation ReloadCurrent() => LoadScene(Current.BuildIndex);

    private SceneLoadOperation Queue(SceneDefinition? def, string asked)
    {
        var op = new SceneLoadOperation(def) { ReadyFrame = _world.Clock.FrameCount + 1 };
        if (def == null)
        {
            op.Failed = true;
            op.Error = $"Scene '{asked}' couldn't be loaded because it has not been added to the build.";
            Log.Error(op.Error);
            op.Finish();
            return op;
        }
        _pending.Add(op);
        return op;
    }

    /// <summary>End of frame: loads become ready a frame after they were asked for, then activate.</summary>
    internal void ProcessPending()
    {
        for (int i = 0; i < _pending.Count; i++)
        {
            var op = _pending[i];
            if (_world.Clock.FrameCount < op.ReadyFrame) continue;
            op.Progress = 0.9f;
            if (!op.AllowSceneActivation) continue;
            _pending.RemoveAt(i);
            Activate(op);
            return; // one switch per frame, like the single-mode replacement it is
        }
    }

    private void Activate(SceneLoadOperation op)
    {
        var def = op.Definition!;
        var old = Current;
        old.DestroyAll();
        _world.FlushDestroyed();
        old.SetLoaded(false);

        var scene = new Scene(_world, def.Name, def.BuildIndex, def.Orientation);
        Current = scene;
        try
        {
            def.Build(scene);
        }
        catch (Exception e)
        {
            Log.Error("error building scene " + def.Name + ": " + Threading.MainThreadContext.Describe(e));
        }
        scene.SetLoaded(true);
        op.Scene = scene;
        Log.Info("Scene opened: " + def.Name);
        op.Finish();
        SceneLoaded?.Invoke(scene);
    }
}
