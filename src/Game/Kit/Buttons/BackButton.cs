using Casino.Engine.Core;
using Casino.Engine.Input;
using Casino.Engine.Platform;

namespace Pelk;

/// <summary>
/// The back key (Escape) of a scene: it opens the first built-in scene (build index 0), and on that
/// scene it ends the program. With <see cref="defaultBehavior"/> the key is left to the platform,
/// which ends the program wherever it is pressed. The first one of a world is kept; later ones
/// remove themselves.
/// </summary>
public sealed class BackButton : Component
{
    /// <summary>The running world's back button while it exists.</summary>
    public static BackButton? Instance
    {
        get => World.Current.Slots.Instance<BackButton>();
        set => World.Current.Slots.SetInstance(value);
    }

    public bool defaultBehavior;

    protected override void Awake()
    {
        if (!World!.Slots.Claim(this)) Node.Destroy();
    }

    protected override void Start()
    {
        if (defaultBehavior && World!.GetService<EventSystem>() is { } events) events.BackKeyLeavesApp = true;
    }

    protected override void OnDestroy() => World?.Slots.Release(this);

    protected override void Update()
    {
        if (defaultBehavior) return;
        var world = World!;
        if (world.GetService<EventSystem>()?.BackKeyPressed != true) return;
        if (world.Scenes.Current.BuildIndex != 0) world.Scenes.LoadScene(0);
        else world.GetService<IApplication>()?.Quit();
    }
}
