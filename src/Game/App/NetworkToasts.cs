using Casino.Game.Ui;

namespace Casino.Game.App;

/// <summary>
/// Tells the player when the network goes and comes back. The app-wide reachability watcher lives
/// on the boot scene's persistent services; this listens to it for the whole run.
/// </summary>
public static class NetworkToasts
{
    public const string Lost = "No Internet Connection!";
    public const string Restored = "Back To Online!";

    private static bool _installed;

    public static void Install()
    {
        if (_installed) return;
        _installed = true;
        InternetMonitor.OnInternetLost += () => CommonUtil.ShowToast(Lost);
        InternetMonitor.OnInternetRestored += () => CommonUtil.ShowToast(Restored);
    }
}
