/*
 * Pins down when the engine runs component callbacks, when destruction takes effect and how scene
 * loads progress. Each test creates its own HeadlessHost and advances it frame by frame with Step,
 * so timing is counted in frames and not in seconds. Recorder components write "label.Callback"
 * entries to a journal list whose exact order is asserted, while the private Spawner and Keeper
 * count their calls. Errors are read through a LogCapture, which has to exist before the failing
 * action.
 */
using Casino.Engine.Core;
using Casino.Engine.Hosts;

namespace Casino.Engine.Tests.Core;

public class LifecycleTests
{
    private static (HeadlessHost Host, Scene Scene) NewWorld()
    {
        var host = new HeadlessHost();
        return (host, host.World.Scenes.Current);
    }

    [Fact]
    public void Callbacks_run_in_order_and_start_precedes_the_first_update()
    {
        var (host, scene) = NewWorld();
        var journal = new List<string>();
        var node = new Node("a");
        node.AddComponent(new Recorder { Journal = journal });
        Assert.Empty(journal); // detached nodes stay asleep

        // Entering an active scene runs Awake and OnEnable inside Add, before any frame. Start
        // waits for the next step.
        scene.Add(node);
        Assert.Equal(["r.Awake", "r.OnEnable"], journal);

        host.Step();
        Assert.Equal(["r.Awake", "r.OnEnable", "r.Start", "r.Update", "r.LateUpdate"], journal);

        // Toggling repeats only OnDisable and OnEnable; Awake and Start run once in a component's
        // life. Skip(5) drops the entries already checked above.
        node.SetActive(false);
        node.SetActive(true);
        host.Step();
        Assert.Equal(["r.OnDisable", "r.OnEnable", "r.Update", "r.LateUpdate"], journal.Skip(5));
    }

    [Fact]
    public void Component_added_during_update_starts_next_frame()
    {
        var (host, scene) = NewWorld();
        var journal = new List<string>();
        var node = scene.Add("a");
        // The recorder is added while frame 1 is updating. It wakes at once, but Start, Update and
        // LateUpdate come in frame 2, so a component never updates in the frame it was added
        // mid-update.
        var spawner = node.AddComponent(new Spawner(() => node.AddComponent(new Recorder { Journal = journal, Label = "late" })));
        host.Step();
        Assert.Equal(["late.Awake", "late.OnEnable"], journal);
        host.Step();
        Assert.Equal(["late.Awake", "late.OnEnable", "late.Start", "late.Update", "late.LateUpdate"], journal);
        Assert.Equal(2, spawner.Updates);
    }

    [Fact]
    public void Disabled_component_wakes_but_neither_enables_nor_starts_until_enabled()
    {
        var (host, scene) = NewWorld();
        var journal = new List<string>();
        var node = new Node("a");
        var r = node.AddComponent(new Recorder { Journal = journal });
        // Switched off before the node joins the scene; otherwise OnEnable would already have run
        // by the time Add returns.
        r.Enabled = false;
        scene.Add(node);
        host.Step(3);
        Assert.Equal(["r.Awake"], journal);
        // Awake is not repeated on enabling. The callbacks that were held back follow in the usual
        // order.
        r.Enabled = true;
        host.Step();
        Assert.Equal(["r.Awake", "r.OnEnable", "r.Start", "r.Update", "r.LateUpdate"], journal);
    }

    [Fact]
    public void Destroyed_node_reads_as_destroyed_at_once_and_ends_at_frame_end()
    {
        var (host, scene) = NewWorld();
        var journal = new List<string>();
        var parent = scene.Add("parent");
        var child = parent.AddChild(new Node("child"));
        child.AddComponent(new Recorder { Journal = journal });
        host.Step();
        // Drops the start-up entries so that only end-of-life callbacks remain to be compared.
        journal.Clear();

        // Destroying the parent marks the whole subtree, so the child below reads as destroyed
        // without being touched itself. Lookups already skip it, though its callbacks have not run
        // yet.
        parent.Destroy();
        Assert.True(child.IsDestroyed);
        Assert.False(child.IsAlive());
        Assert.Null(scene.Find("child"));
        Assert.Null(child.GetComponent<Recorder>());
        Assert.Empty(journal); // end of life is deferred to the frame's end

        // Every operation on it is a harmless no-op.
        child.SetActive(false);
        child.LocalPosition = new System.Numerics.Vector3(5, 5, 0);
        // Had this component woken, "ghost" entries would appear in the journal. Likewise, the
        // second Destroy must not produce a second OnDisable or OnDestroy.
        child.AddComponent(new Recorder { Journal = journal, Label = "ghost" });
        child.Destroy();

        host.Step();
        Assert.Equal(["r.OnDisable", "r.OnDestroy"], journal);
        Assert.Empty(scene.Roots);
        Assert.Equal(0, parent.ChildCount);
    }

    [Fact]
    public void Singleton_duplicate_destroyed_in_awake_never_starts()
    {
        var (host, scene) = NewWorld();
        // The field is static and outlives a world, so an instance left by an earlier run could
        // otherwise be taken for the holder.
        Keeper.Instance = null;
        var first = scene.Add(new Node("first"));
        first.AddComponent<Keeper>();
        var second = scene.Add(new Node("second"));
        // Awake runs inside AddComponent because the node is already in a scene. It finds the
        // first Keeper alive and destroys its own node, yet the call still returns the component,
        // so its counters can be read.
        var dup = second.AddComponent<Keeper>();
        host.Step(2);

        Assert.Same(first.GetComponent<Keeper>(), Keeper.Instance);
        Assert.True(second.IsDestroyed);
        Assert.Equal(0, dup.Starts);
        Assert.Equal(0, dup.Updates);
        Assert.Equal(1, Keeper.Instance!.Starts);
    }

    [Fact]
    public void Persistent_nodes_survive_a_scene_change_and_the_rest_is_destroyed()
    {
        var (host, _) = NewWorld();
        var scenes = host.World.Scenes;
        var journal = new List<string>();
        // The callback builds the scene's content when it is loaded. Registration order gives the
        // build index: Boot is 0 and Next is 1, as asserted below.
        scenes.Register("Boot", s => s.Add("bootThing").AddComponent(new Recorder { Journal = journal, Label = "boot" }));
        scenes.Register("Next", s => s.Add("nextThing"));
        scenes.LoadScene("Boot");
        // A load takes effect while frames run, so Current is read only after stepping.
        host.Step(2);
        var keeper = scenes.Current.Add("keeper");
        // The keeper is created in Boot, so without this call it would be destroyed along with
        // bootThing.
        scenes.DontDestroyOnLoad(keeper);

        var op = scenes.LoadScene("Next");
        host.Step(2);

        Assert.True(op.IsDone);
        Assert.Equal("Next", scenes.Current.Name);
        Assert.Equal(1, scenes.Current.BuildIndex);
        Assert.Contains("boot.OnDestroy", journal);
        Assert.True(keeper.IsAlive());
        Assert.True(keeper.ActiveInHierarchy);
        Assert.NotNull(host.World.Find("nextThing"));
        Assert.Null(host.World.Find("bootThing"));
    }

    [Fact]
    public void Async_load_holds_at_ninety_percent_until_activation_is_allowed()
    {
        var (host, _) = NewWorld();
        var scenes = host.World.Scenes;
        scenes.Register("A", s => s.Add("a"));
        scenes.Register("B", s => s.Add("b"));
        scenes.LoadScene("A");
        host.Step(2);

        var op = scenes.LoadSceneAsync("B", allowActivation: false);
        // Ten frames are far more than the load needs, which shows that it is waiting for
        // permission and not merely slow.
        host.Step(10);
        Assert.False(op.IsDone);
        Assert.Equal(0.9f, op.Progress);
        Assert.Equal("A", scenes.Current.Name);

        op.AllowSceneActivation = true;
        // One frame is enough once activation is allowed, since the rest of the load was already
        // done.
        host.Step();
        Assert.True(op.IsDone);
        Assert.Equal("B", scenes.Current.Name);
    }

    [Fact]
    public void Unknown_scene_fails_with_a_logged_error()
    {
        using var log = new LogCapture();
        var (host, _) = NewWorld();
        // Fails inside the call, without a Step. IsDone is true as well as Failed, so code that
        // waits for IsDone does not wait forever.
        var op = host.World.Scenes.LoadScene("Nowhere");
        Assert.True(op.IsDone);
        Assert.True(op.Failed);
        Assert.Contains(log.Errors, l => l.Contains("Nowhere", StringComparison.Ordinal));
    }

    [Fact]
    public void Throwing_update_is_logged_and_the_next_component_still_runs()
    {
        using var log = new LogCapture();
        var (host, scene) = NewWorld();
        var node = scene.Add("a");
        // Throws in the first frame only, and the second Spawner on the same node still reaches 3
        // updates in 3 frames.
        node.AddComponent(new Spawner(() => throw new InvalidOperationException("boom")));
        var after = node.AddComponent(new Spawner(() => { }));
        host.Step(3);
        Assert.Equal(3, after.Updates);
        // The message names the component type and the node, followed by the exception's own text.
        Assert.Contains(log.Errors, l => l.StartsWith("error in Spawner on a: ", StringComparison.Ordinal) && l.Contains("boom", StringComparison.Ordinal));
    }

    /// <summary>
    /// Runs the given action in its first Update and only counts after that.
    /// </summary>
    private sealed class Spawner(Action once) : Component
    {
        public int Updates;
        private bool _done;

        protected internal override void Update()
        {
            Updates++;
            if (_done) return;
            // Set before the action runs, so an action that throws is not tried again in the next
            // frame.
            _done = true;
            once();
        }
    }

    /// <summary>
    /// An app-wide single instance in miniature: the first to wake takes the static slot and a
    /// later one destroys its own node.
    /// </summary>
    private sealed class Keeper : Component
    {
        public static Keeper? Instance;
        public int Starts, Updates;

        protected internal override void Awake()
        {
            // A null Instance counts as not alive, so the first Keeper falls through and claims
            // the slot. The return keeps a duplicate from overwriting it.
            if (Instance.IsAlive()) { Node.Destroy(); return; }
            Instance = this;
        }

        protected internal override void Start() => Starts++;
        protected internal override void Update() => Updates++;
    }
}
