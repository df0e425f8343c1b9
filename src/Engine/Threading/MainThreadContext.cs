using System.Collections.Concurrent;
using Casino.Engine.Diagnostics;

namespace Casino.Engine.Threading;

/// <summary>
/// The single-threaded context of the game loop. Await continuations, socket events and picker
/// results are posted here from any thread and run on the main thread when the host pumps it,
/// once a frame. Work that throws (including an async void handler) is logged, never fatal.
/// </summary>
public sealed class MainThreadContext : SynchronizationContext
{
    private readonly ConcurrentQueue<(SendOrPostCallback Callback, object? State)> _queue = new();
    private int _ownerThread = Environment.CurrentManagedThreadId;

    public int PendingCount => _queue.Count;

    /// <summary>The world this context runs the main thread of.</summary>
    public Core.World? World { get; init; }

    /// <summary>
    /// Makes the calling thread the main thread: a host calls this when it is made and whenever it
    /// runs a frame or main-thread work (the thread that runs the frames is the main thread). The context is
    /// current only while the host runs a frame, so code around the loop (start-up, shutdown) keeps
    /// awaiting as usual instead of queueing work that no frame will ever run.
    /// </summary>
    public void BindToCurrentThread() => _ownerThread = Environment.CurrentManagedThreadId;

    public bool IsMainThread => Environment.CurrentManagedThreadId == _ownerThread;

    public override void Post(SendOrPostCallback d, object? state) => _queue.Enqueue((d, state));

    public override void Send(SendOrPostCallback d, object? state)
    {
        if (IsMainThread)
        {
            Run(d, state);
            return;
        }
        using var done = new ManualResetEventSlim();
        Post(_ => { try { d(state); } finally { done.Set(); } }, null);
        done.Wait();
    }

    public override SynchronizationContext CreateCopy() => this;

    /// <summary>
    /// Runs what was queued before this call. Work posted while pumping waits for the next pump,
    /// so a continuation that re-posts itself cannot hold a frame forever.
    /// </summary>
    public int Pump()
    {
        int count = _queue.Count;
        int ran = 0;
        var previous = Current;
        SetSynchronizationContext(this);
        try
        {
            while (ran < count && _queue.TryDequeue(out var item))
            {
                Run(item.Callback, item.State);
                ran++;
            }
        }
        finally
        {
            SetSynchronizationContext(previous);
        }
        return ran;
    }

    private static void Run(SendOrPostCallback d, object? state)
    {
        try
        {
            d(state);
        }
        catch (Exception e)
        {
            Log.Error("error in posted work: " + Describe(e));
        }
    }

    internal static string Describe(Exception e) =>
        e.GetType().Name + ": " + e.Message + Environment.NewLine + e.StackTrace;
}
