using Casino.Engine.Core;
using Casino.Engine.Diagnostics;
using Casino.Game.App;

namespace Casino.Game.Ui;

/// <summary>Watches reachability each frame and raises an event on every change of state.</summary>
public sealed class InternetMonitor : Component
{
    public static event Action? OnInternetLost;
    public static event Action? OnInternetRestored;

    public bool hasInternet;

    private static bool Reachable => AppServices.Reachability?.IsReachable ?? true;

    protected override void Start() => hasInternet = Reachable;

    protected override void Update()
    {
        bool reachable = Reachable;
        if (hasInternet && !reachable)
        {
            hasInternet = false;
            OnInternetLost?.Invoke();
            Log.Info("🚨 Internet Lost!");
        }
        else if (!hasInternet && reachable)
        {
            hasInternet = true;
            OnInternetRestored?.Invoke();
            Log.Info("✅ Internet Restored!");
        }
    }
}
