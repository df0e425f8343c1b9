using Casino.Engine.Core;
using Casino.Engine.Platform;
using Casino.Engine.Time;

namespace Casino.Engine.Hosts;

/// <summary>
/// Owns a world and its clock and runs frames. The window host measures real frame time and
/// draws; the headless host steps a fixed or time-scaled clock and draws nothing.
/// </summary>
public abstract class GameHost : IApplication, IDisposable
{
    protected GameHost()
    {
        Clock = new FrameClock();
        World = new World(Clock);
        World.MainThread.BindToCurrentThread();
        World.SetService<IApplication>(this);
    }

    public World World { get; }
    public FrameClock Clock { get; }

    /// <summary>Set when the program asked to end (window closed, quit called, a shutdown signal).</summary>
    public bool QuitRequested
    {
        get => Volatile.Read(ref _quitRequested);
        protected set => Volatile.Write(ref _quitRequested, value);
    }

    /// <summary>Ends the run after the current frame; safe to call from any thread (signal handlers do).</summary>
    public void Quit() => QuitRequested = true;

    private bool _quitRequested;

    /// <summary>One frame: advance the clock, run the world, draw.</summary>
    public void RunFrame(float realSeconds)
    {
        // The thread that runs the frames is the main thread: an async test may drive its host from
        // one thread and, after an await, from another, never from two at once.
        World.MainThread.BindToCurrentThread();
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(World.MainThread);
        try
        {
            Clock.Advance(realSeconds);
            BeforeTick();
            World.Tick();
            AfterTick();
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
        }
    }

    protected virtual void BeforeTick() { }

    protected virtual void AfterTick() { }

    /// <summary>Runs an action as main-thread work of this host (awaits in it resume on the main thread).</summary>
    public void Invoke(Action action)
    {
        World.MainThread.BindToCurrentThread();
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(World.MainThread);
        try { action(); }
        finally { SynchronizationContext.SetSynchronizationContext(previous); }
    }

    /// <summary>As <see cref="Invoke(Action)"/>, answering what the function returns.</summary>
    public T Invoke<T>(Func<T> function)
    {
        T result = default!;
        Invoke(() => { result = function(); });
        return result;
    }

    public virtual void Dispose()
    {
        if (!_disposed)
        {
            _disposed = true;
            World.Shutdown();
        }
        GC.SuppressFinalize(this);
    }

    private bool _disposed;
}
