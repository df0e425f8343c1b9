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
    public static LoaderUtil? instance;

    protected override void Awake()
    {
        // A desktop program keeps running when its window loses focus; nothing to switch on.
        if (!instance.IsAlive())
        {
            instance = this;
            World?.Scenes.DontDestroyOnLoad(Node);
        }
        else
        {
            Node.Destroy();
        }
        AppServices.KeepAwake?.RunInBackground(true);
        AppServices.KeepAwake?.KeepScreenOn(true);
    }

    protected override void OnDestroy()
    {
        if (instance != this) return;
        instance = null;
        AppServices.KeepAwake?.RestoreSystemSetting();
    }

    public static void ShowToast(string message) => CommonUtil.ShowToast(message);

    /// <summary>Opens the downloadable scene <paramref name="scene_name"/> at once: no popup, no bar.</summary>
    public static void LoadScene(string scene_name) =>
        _ = ContentScenes.LoadAsync(scene_name + ContentScenes.SceneExtension);
}
