/*
 * Tests the threading and isolation rules of a world: who may change its nodes, when it is the
 * current world and where its app-wide state lives. Off-thread work goes through OnOtherThread,
 * which hands back the exception for the test to inspect. Tests that compare worlds run two hosts
 * side by side in one process, so state shared between them by mistake would show. Hosts are
 * disposed at the end of each test.
 */
using Casino.Engine.Core;
using Casino.Engine.Hosts;

namespace Casino.Engine.Tests.Core;

/// <summary>
/// A world answers as <see cref="World.Current"/> only during its frames on its main thread, keeps
/// its app-wide state in its own slots, and refuses changes to its nodes from any other thread.
/// </summary>
public class MainThreadTests
{
    private sealed class Single : Component { }

    /// <summary>
    /// Slot content for the tests. Its empty default is what a world that never set it must report.
    /// </summary>
    private sealed class Setting
    {
        public string Value = "";
    }

    /// <summary>Runs <paramref name="work"/> on a thread of its own, as a socket or HTTP thread would.</summary>
    private static Exception? OnOtherThread(Action work)
    {
        Exception? caught = null;
        // The exception is caught on the worker itself, because an unhandled one there would bring
        // down the process. Join then waits for the thread to end, so the result can be read
        // without a lock.
        var thread = new Thread(() => caught = Record.Exception(work));
        thread.Start();
        Assert.True(thread.Join(TimeSpan.FromSeconds(30)));
        return caught;
    }

    /// <summary>
    /// Cases are names and not actions, because the actions need nodes that exist only once the
    /// test has built its host.
    /// </summary>
    public static TheoryData<string> Changes => ["SetActive", "SetParent", "AddComponent", "Destroy", "Enabled", "Scene.Add", "NextFrame"];

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_to_a_node_or_scene_of_a_world_off_its_main_thread_fails_and_changes_nothing(string change)
    {
        using var host = new HeadlessHost();
        var scene = host.World.Scenes.Current;
        var node = scene.Add(new Node("node"));
        var other = scene.Add(new Node("other"));
        var single = node.AddComponent<Single>();
        // Only builds the delegate; nothing runs yet. The same delegate is used twice, first on
        // the other thread and finally on the main one, so the refusal can be due only to the
        // thread.
        Action act = change switch
        {
            "SetActive" => () => node.SetActive(false),
            "SetParent" => () => node.SetParent(other),
            "AddComponent" => () => node.AddComponent<Single>(),
            "Destroy" => node.Destroy,
            "Enabled" => () => single.Enabled = false,
            "Scene.Add" => () => scene.Add(new Node("late")),
            "NextFrame" => () => host.World.NextFrame(),
            _ => throw new ArgumentOutOfRangeException(nameof(change)),
        };

        var failure = OnOtherThread(act);

        Assert.IsType<InvalidOperationException>(failure);
        Assert.Contains("main thread", failure.Message, StringComparison.Ordinal);
        // Covers each case at once: whichever change was tried, none of its traces may remain,
        // such as a second Single or a "late" root.
        Assert.True(node.ActiveSelf && single.Enabled && !node.IsDestroyed);
        Assert.Null(node.Parent);
        Assert.Single(node.Components);
        Assert.Equal(["node", "other"], scene.Roots.Select(r => r.Name));

        // The same change on the main thread goes through.
        act();
    }

    [Fact]
    public void A_detached_tree_may_be_built_on_any_thread_and_joins_a_scene_on_the_main_thread()
    {
        using var host = new HeadlessHost();
        Node? built = null;
        // A null result means that nothing was thrown. The nodes belong to no world yet, so there
        // is no main thread to hold them to.
        Assert.Null(OnOtherThread(() =>
        {
            built = new Node("panel");
            built.AddChild(new Node("title")).AddComponent<Single>();
            built.SetActive(true);
        }));
        // From here on the tree belongs to the world, so this call has to be made on the main
        // thread.
        host.World.Scenes.Current.Add(built!);
        host.Step();
        Assert.NotNull(host.World.Find("title")!.GetComponent<Single>());
    }

    [Fact]
    public void World_Current_is_the_world_whose_frame_runs_and_nothing_anywhere_else()
    {
        using var first = new HeadlessHost();
        using var second = new HeadlessHost();
        var seen = new List<World>();
        first.World.Scenes.Current.Add(new Node("a")).AddComponent(new Probe(seen));
        second.World.Scenes.Current.Add(new Node("b")).AddComponent(new Probe(seen));

        first.Step();
        second.Step();
        first.Step();

        // One entry per Step, in stepping order: a frame updates only its own world's probe and
        // makes that world current.
        Assert.Equal([first.World, second.World, first.World], seen);
        // Between frames, and on another thread during none, there is no current world to fall back on.
        Assert.Null(World.CurrentOrNull);
        Assert.Throws<InvalidOperationException>(() => World.Current);
        Assert.IsType<InvalidOperationException>(OnOtherThread(() => _ = World.Current));
        // Invoke makes the host's world current for the length of the call, so code outside a
        // frame can still use World.Current.
        Assert.Same(second.World, second.Invoke(() => World.Current));
    }

    /// <summary>
    /// Records which world was current during its update. The list is shared by both probes, so
    /// their order shows too.
    /// </summary>
    private sealed class Probe(List<World> seen) : Component
    {
        protected internal override void Update() => seen.Add(World.Current);
    }

    [Fact]
    public void Each_world_has_its_own_slots_and_its_own_app_wide_instance()
    {
        using var a = new HeadlessHost();
        using var b = new HeadlessHost();
        a.World.Slots.Get<Setting>().Value = "a";
        // World b creates its own Setting on first request and does not see the value set in a.
        // Within one world, repeated calls return the same object.
        Assert.Equal("", b.World.Slots.Get<Setting>().Value);
        Assert.Same(a.World.Slots.Get<Setting>(), a.World.Slots.Get<Setting>());

        var first = a.World.Scenes.Current.Add(new Node("1")).AddComponent<Single>();
        var second = a.World.Scenes.Current.Add(new Node("2")).AddComponent<Single>();
        var elsewhere = b.World.Scenes.Current.Add(new Node("3")).AddComponent<Single>();
        Assert.True(a.World.Slots.Claim(first));
        // Claiming again by the holder succeeds, so the call can be repeated. A rival in the same
        // world is refused, while the other world has a free slot of its own.
        Assert.True(a.World.Slots.Claim(first));
        Assert.False(a.World.Slots.Claim(second));
        Assert.True(b.World.Slots.Claim(elsewhere));

        // A destroyed holder no longer counts, and its release leaves a newer holder alone.
        first.Node.Destroy();
        // Instance hides a destroyed holder at once, although Holds still reports it because the
        // slot has not been cleared. That is enough for the second component to claim it.
        Assert.Null(a.World.Slots.Instance<Single>());
        Assert.True(a.World.Slots.Holds(first));
        Assert.True(a.World.Slots.Claim(second));
        // Release acts only for the current holder. The first component no longer is one, so its
        // late release must not evict the second.
        a.World.Slots.Release(first);
        Assert.Same(second, a.World.Slots.Instance<Single>());
        Assert.Same(elsewhere, b.World.Slots.Instance<Single>());

        // Reading a slot is bound to the main thread as well, not just changes to nodes.
        Assert.IsType<InvalidOperationException>(OnOtherThread(() => a.World.Slots.Get<Setting>()));
    }
}
