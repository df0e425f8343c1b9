/*
 * Checks what the Escape key does through `BackButton`: it loads the first registered scene, or
 * ends the program when that scene is already open or the default behaviour is chosen. Both scenes
 * are registered with a callback that adds a node holding a button, so every load brings a new
 * one. The tests open a scene, press the key, step the host and look at the current scene, the
 * quit flag and the shared `BackButton.Instance`.
 */
using Casino.Engine.Core;
using Casino.Engine.Input;
using Casino.Game.Tests.Support;
using Pelk;

namespace Casino.Game.Tests.Kit;

public sealed class BackButtonTests : IDisposable
{
    private readonly GameWorld _game = new();

    public BackButtonTests()
    {
        // the first scene registered is build index 0
        foreach (var name in new[] { "Boot", "Table" })
            _game.World.Scenes.Register(name, scene => scene.Add(new Node("Back")).AddComponent<BackButton>().defaultBehavior = DefaultBehavior);
    }

    /// <summary>
    /// Read by the scene callback while a scene is being built, so set it before `Open`; a later
    /// change does not reach a button that already exists.
    /// </summary>
    private bool DefaultBehavior { get; set; }

    public void Dispose() => _game.Dispose();

    private void Open(string scene)
    {
        _game.World.Scenes.LoadScene(scene);
        // The load is waited for, not assumed to be done on return; a key pressed earlier could
        // still meet the old scene.
        Assert.True(_game.Host.RunUntil(() => _game.World.Scenes.Current.Name == scene, 2));
        _game.Host.Step(); // its first frame
    }

    [Theory]
    [InlineData("Table", false, "Boot", false)]
    [InlineData("Boot", false, "Boot", true)]
    [InlineData("Table", true, "Table", true)] // left to the platform: the key leaves the app wherever it is
    [InlineData("Boot", true, "Boot", true)]
    public void Escape_opens_the_first_scene_and_on_it_ends_the_program(string from, bool defaultBehavior, string after, bool quits)
    {
        DefaultBehavior = defaultBehavior;
        Open(from);
        // Idle frames first, to show that the quit flag is raised by the key and not by opening
        // the scene.
        _game.Host.Step(3);
        Assert.False(_game.Host.QuitRequested);

        _game.Host.PressKey(Key.Escape);
        _game.Host.Step(2);

        Assert.Equal(after, _game.World.Scenes.Current.Name);
        Assert.Equal(quits, _game.Host.QuitRequested);
    }

    [Fact]
    public void Only_the_first_back_button_is_kept_so_one_press_opens_the_first_scene_once()
    {
        Open("Table");
        var first = _game.World.Scenes.Current.Roots.Single(n => n.Name == "Back");
        var second = _game.World.Scenes.Current.Add(new Node("Back2"));
        second.AddComponent<BackButton>();
        _game.Host.Step();
        // The whole node of the later button goes, not just its component, and the slot stays with
        // the earlier one.
        Assert.True(second.IsDestroyed);
        Assert.Same(first.GetComponent<BackButton>(), _game.Host.Invoke(() => BackButton.Instance));

        int loads = 0;
        // Subscribed after `Open`, so the load of "Table" is not counted and the expected total is
        // 1.
        _game.World.Scenes.SceneLoaded += _ => loads++;
        _game.Host.PressKey(Key.Escape);
        _game.Host.Step(3);
        Assert.Equal("Boot", _game.World.Scenes.Current.Name);
        Assert.Equal(1, loads);
        // the new scene's button holds the slot now
        Assert.Same(_game.World.Scenes.Current.Roots.Single(n => n.Name == "Back").GetComponent<BackButton>(), _game.Host.Invoke(() => BackButton.Instance));
    }
}
