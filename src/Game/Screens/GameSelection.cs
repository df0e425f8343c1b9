using Casino.Engine.Core;
using Casino.Game.Account;
using Casino.Game.App.Config;
using Casino.Game.Ui;
using Pelk;

namespace Casino.Game.Screens;

/// <summary>What buttons and game screens call to move on: home, a table, practice rummy, Ludo, "Coming Soon".</summary>
public sealed class GameSelection : Component
{
    public const string HomePage = "HomePage";
    public const string PracticeRummyScene = "Rummy_13";
    public const string LudoSplash = "LoginSplash";
    public const string LudoMenu = "MenuScene";

    /// <summary>The point-rummy table choice; not used by these operations.</summary>
    public object? point_rummy_scriptable;

    public void loaddynamicscenebyname(string scenename) => Loader()?.LoadDynamicScene(scenename);

    /// <summary>Opens "HomePage"; the number is not used.</summary>
    public void loadscene(int num) => Loader()?.LoadDynamicScene(HomePage);

    public void loadscenebyname(string scenename) => Loader()?.LoadScene(scenename);

    /// <summary>The point-rummy table with two players and boot value "00".</summary>
    public void PracticeRummy()
    {
        var prefs = Configuration.Prefs;
        prefs.SetString(PrefKeys.Getpointplayer, "2");
        prefs.SetString(PrefKeys.Getpointboot, "00");
        Loader()?.LoadDynamicScene(PracticeRummyScene);
    }

    /// <summary>Ludo's menu once it has been opened in this run, its splash (with a toast) the first time; no popup.</summary>
    public void OpenLudo()
    {
        var scenes = World?.Scenes;
        if (scenes == null) return;
        // The run-wide holder keeps whether Ludo was opened in this run.
        var holder = World!.Slots.Instance<ProfileManager>();
        if (holder is { ludoloaded: true })
        {
            scenes.LoadScene(LudoMenu);
            return;
        }
        CommonUtil.ShowToast("Loading...");
        if (holder != null) holder.ludoloaded = true;
        else CommonUtil.LogError("no profile manager is running");
        scenes.LoadScene(LudoSplash);
    }

    public void ShowComingSoon() => CommonUtil.ShowToast("Coming Soon");

    private static SceneLoader? Loader()
    {
        var loader = SceneLoader.Instance;
        if (loader.IsAlive()) return loader;
        CommonUtil.LogError("no scene loader is running");
        return null;
    }
}
