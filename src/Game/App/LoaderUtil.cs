using Casino.Engine.Core;
using Casino.Game.Screens;
using Casino.Game.Ui;

namespace Casino.Game.App;

/// <summary>
/// App-wide: keeps the program running in the background and the screen awake while it runs,
/// gives the sleep setting back on quit, and opens downloadable scenes without the loading popup.
/// </summary>
public sealed class LoaderUtil : Component
{
    /// <summary>The running world's instance.</summary>
    public static LoaderUtil? instance
    {
        get => World.Current.Slots.Instance<LoaderUtil>();
        set => World.Current.Slots.SetInstance(value);
    }

    protected override void Awake()
    {
        // A desktop program keeps running when its window loses focus; nothing to switch on.
        World!.Slots.ClaimForRun(this);
        var keepAwake = AppServices.Of(World).KeepAwake;
        keepAwake?.RunInBackground(true);
        keepAwake?.KeepScreenOn(true);
    }

    protected override void OnDestroy()
    {
        if (World is not { } world || !world.Slots.Holds(this)) return;
        world.Slots.Release(this);
        AppServices.Of(world).KeepAwake?.RestoreSystemSetting();
    }

    public static void ShowToast(string message) => CommonUtil.ShowToast(message);

    /// <summary>Opens the downloadable scene <paramref name="scene_name"/> at once: no popup, no bar.</summary>
    public static void LoadScene(string scene_name) =>
        _ = ContentScenes.LoadAsync(scene_name + ContentScenes.SceneExtension);
}
