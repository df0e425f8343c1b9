using Casino.Engine.Core;
using Casino.Engine.Ui;
using Casino.Game.Ui;

namespace Casino.Game.App;

/// <summary>
/// Tells the player when the network goes and comes back. The app-wide reachability watcher lives
/// on the boot scene's persistent services; this listens to its world's watcher for the whole run.
/// </summary>
public static class NetworkToasts
{
    public const string Lost = "No Internet Connection!";
    public const string Restored = "Back To Online!";

    private sealed class Installed
    {
        public bool Done;
    }

    /// <summary>Listens to <paramref name="world"/>'s watcher; a second call for the same world does nothing.</summary>
    public static void Install(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var installed = world.Slots.Get<Installed>();
        if (installed.Done) return;
        installed.Done = true;
        var handlers = world.Slots.Get<InternetMonitor.Handlers>();
        handlers.Lost += () => Show(world, Lost);
        handlers.Restored += () => Show(world, Restored);
    }

    private static void Show(World world, string message)
    {
        if (world.GetService<IToastService>() is { } toasts) toasts.Show(message, CommonUtil.ToastSeconds);
        else CommonUtil.CheckLog("toast (no display): " + message);
    }
}
