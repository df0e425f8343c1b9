using Casino.Engine.Diagnostics;

namespace Casino.Engine.Platform;

/// <summary>The program going to and coming back from the background.</summary>
public interface IAppLifecycle
{
    /// <summary>The window regained focus or was restored.</summary>
    event Action? Resumed;
    /// <summary>The window lost focus or was minimised.</summary>
    event Action? Paused;
}

/// <summary>The host's lifecycle: the host calls the Raise methods from its main loop.</summary>
public sealed class AppLifecycle : IAppLifecycle
{
    public event Action? Resumed;
    public event Action? Paused;

    public void RaiseResumed() => Raise(Resumed, nameof(Resumed));

    public void RaisePaused() => Raise(Paused, nameof(Paused));

    // One failing listener must not keep the others from hearing about it.
    private static void Raise(Action? handlers, string name)
    {
        if (handlers is null) return;
        foreach (var handler in handlers.GetInvocationList().Cast<Action>())
        {
            try { handler(); }
            catch (Exception e)
            {
                Log.Error($"{name} handler failed: {e.GetType().Name}: {e.Message}");
            }
        }
    }
}
