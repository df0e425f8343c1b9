/*
 * Checks the two components that live across scene changes: the first of each kind moves to the
 * persistent scene, and copies brought by later scenes remove themselves. Scenes built by WithBoth
 * are opened twice to create the duplicates, and a recording keep-awake service shows which loader
 * touches the screen setting and when.
 */
using Casino.Engine.Core;
using Casino.Engine.Platform;
using Casino.Game.App;
using Casino.Game.Screens;
using Casino.Game.Tests.Support;

namespace Casino.Game.Tests.Screens;

public sealed class PersistentInstanceTests : IDisposable
{
    private readonly GameWorld _game = new();
    private readonly RecordingKeepAwake _keepAwake = new();

    /// <summary>
    /// Registered before a scene is opened, because a loader calls the service as it comes up.
    /// </summary>
    public PersistentInstanceTests() => _game.World.SetService<IKeepAwake>(_keepAwake);

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Screen carries no component, so its survival shows that just the duplicates are removed and
    /// not the scene around them.
    /// </summary>
    private static void WithBoth(Scene scene)
    {
        scene.Add("Loader").AddComponent<LoaderUtil>();
        scene.Add("Marker").AddComponent<LoadingInstance>();
        scene.Add("Screen");
    }

    [Fact]
    public void The_first_instances_survive_scene_changes_and_later_duplicates_are_destroyed()
    {
        _game.Open(WithBoth);
        var loader = _game.Host.Invoke(() => LoaderUtil.instance);
        var marker = _game.Host.Invoke(() => LoadingInstance.instance);
        Assert.NotNull(loader);
        Assert.NotNull(marker);

        _game.Open(WithBoth);
        _game.Host.Step();

        Assert.Same(loader, _game.Host.Invoke(() => LoaderUtil.instance));
        Assert.Same(marker, _game.Host.Invoke(() => LoadingInstance.instance));
        Assert.True(loader.IsAlive());
        Assert.True(marker.IsAlive());
        Assert.Same(_game.World.Scenes.Persistent, loader!.Node.Scene);
        Assert.Same(_game.World.Scenes.Persistent, marker!.Node.Scene);
        // the new scene's copies are gone, the rest of it is there
        Assert.Null(_game.World.Scenes.Current.Find("Loader"));
        Assert.Null(_game.World.Scenes.Current.Find("Marker"));
        Assert.NotNull(_game.World.Scenes.Current.Find("Screen"));
        Assert.Single(_game.World.FindAll<LoaderUtil>());
        Assert.Single(_game.World.FindAll<LoadingInstance>());
    }

    [Fact]
    public void Every_loader_keeps_the_screen_awake_and_only_the_kept_one_gives_the_setting_back_when_it_ends()
    {
        _game.Open(WithBoth);
        _game.Open(WithBoth);
        _game.Host.Step();
        // The second pair comes from the duplicate. It has already been destroyed here, and the
        // missing "restore" shows that it left the setting alone on its way out.
        Assert.Equal(["background on", "screen on", "background on", "screen on"], _keepAwake.Calls);

        _game.Host.Invoke(() => LoaderUtil.instance)!.Node.Destroy();
        _game.Host.Step();
        Assert.Equal("restore", _keepAwake.Calls[^1]);
        Assert.Equal(1, _keepAwake.Calls.Count(c => c == "restore"));
        Assert.Null(_game.Host.Invoke(() => LoaderUtil.instance));
    }

    /// <summary>
    /// Keeps the calls in one list, so their order across the three methods can be compared as
    /// well.
    /// </summary>
    private sealed class RecordingKeepAwake : IKeepAwake
    {
        public List<string> Calls { get; } = [];

        public void KeepScreenOn(bool on) => Calls.Add(on ? "screen on" : "screen off");

        public void RunInBackground(bool on) => Calls.Add(on ? "background on" : "background off");

        public void RestoreSystemSetting() => Calls.Add("restore");
    }
}
