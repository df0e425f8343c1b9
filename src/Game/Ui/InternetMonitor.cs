using Casino.Engine.Core;
using Casino.Engine.Diagnostics;
using Casino.Game.App;

namespace Casino.Game.Ui;

/// <summary>
/// Watches reachability each frame and raises an event on every change of state. The events
/// belong to the world: a handler added on a world's main thread hears that world's monitor only.
/// </summary>
public sealed class InternetMonitor : Component
{
    /// <summary>The handlers of one world's monitors.</summary>
    public sealed class Handlers
    {
        public Action? Lost;
        public Action? Restored;
    }

    public static event Action? OnInternetLost
    {
        add => World.Current.Slots.Get<Handlers>().Lost += value;
        remove => World.Current.Slots.Get<Handlers>().Lost -= value;
    }

    public static event Action? OnInternetRestored
    {
        add => World.Current.Slots.Get<Handlers>().Restored += value;
        remove => World.Current.Slots.Get<Handlers>().Restored -= value;
    }

    public bool hasInternet;

    private bool Reachable => AppServices.Of(World!).Reachability?.IsReachable ?? true;

    protected override void Start() => hasInternet = Reachable;

    protected override void Update()
    {
        bool reachable = Reachable;
        if (hasInternet && !reachable)
        {
            hasInternet = false;
            World!.Slots.Get<Handlers>().Lost?.Invoke();
            Log.Info("🚨 Internet Lost!");
        }
        else if (!hasInternet && reachable)
        {
            hasInternet = true;
            World!.Slots.Get<Handlers>().Restored?.Invoke();
            Log.Info("✅ Internet Restored!");
        }
    }
}
