using System.Collections;
using Casino.Engine.Core;
using Casino.Engine.Diagnostics;
using Casino.Engine.Threading;

namespace Casino.Engine.Scheduling;

/// <summary>
/// A running timed routine. It may yield null (next frame), <see cref="WaitForSeconds"/>,
/// <see cref="WaitForSecondsRealtime"/>, <see cref="WaitUntil"/>, <see cref="WaitWhile"/>, a
/// <see cref="Task"/> (until it completes), another routine (until it ends) or a nested
/// <see cref="IEnumerator"/> (run in place to its end). A task that fails or is cancelled ends the
/// routine with a logged line instead of resuming it.
/// </summary>
public sealed class Routine
{
    private readonly Stack<IEnumerator> _stack = new();
    // Clocks sum float frame times; a wait of 0.3 s must end on the third 0.1 s frame.
    internal const double Epsilon = 1e-5;

    private object? _wait;
    private double _resumeAt;

    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        _stack.Push(body);
    }

    public Component Owner { get; }
    public bool IsRunning { get; private set; } = true;

    public void Stop() => IsRunning = false;

    /// <summary>Advances the routine if what it waits for is over. Returns false once it has ended.</summary>
    internal bool Step(World world)
    {
        if (!IsRunning) return false;
        if (Owner.IsDestroyed) { IsRunning = false; return false; }
        if (!Ready(world)) return true;
        if (_wait is Task { IsCompletedSuccessfully: false } failed)
        {
            EndOn(failed);
            return false;
        }
        _wait = null;
        while (IsRunning)
        {
            var top = _stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                Log.Error("error in routine of " + Owner + ": " + MainThreadContext.Describe(e));
                IsRunning = false;
                return false;
            }
            if (!moved)
            {
                _stack.Pop();
                if (_stack.Count == 0) { IsRunning = false; return false; }
                continue; // the parent resumes in the same frame, as if the nested body were inline
            }
            var yielded = top.Current;
            if (yielded is IEnumerator nested)
            {
                _stack.Push(nested);
                continue;
            }
            Begin(world, yielded);
            return true;
        }
        return false;
    }

    /// <summary>
    /// A routine cannot go on after a task it waited for failed, as if it had its result: it ends, as
    /// it would had its own code thrown. A routine that wants to handle the failure yields a
    /// <see cref="TaskWait{T}"/> and reads it.
    /// </summary>
    private void EndOn(Task task)
    {
        IsRunning = false;
        _wait = null;
        if (task.IsCanceled)
        {
            Log.Warning("routine of " + Owner + " ended: the task it waited for was cancelled");
            return;
        }
        // Reading the exception also marks it observed, so it is reported here and only here.
        var error = task.Exception is { InnerExceptions.Count: 1 } single ? single.InnerExceptions[0] : task.Exception!;
        Log.Error("error in routine of " + Owner + ": the task it waited for failed: " + MainThreadContext.Describe(error));
    }

    private void Begin(World world, object? yielded)
    {
        _wait = yielded;
        switch (yielded)
        {
            case WaitForSeconds s: _resumeAt = world.Clock.Time + s.Seconds; break;
            case WaitForSecondsRealtime r: _resumeAt = world.Clock.UnscaledTime + r.Seconds; break;
        }
    }

    private bool Ready(World world) => _wait switch
    {
        null => true,
        WaitForNextFrame => true,
        WaitForSeconds => world.Clock.Time >= _resumeAt - Epsilon,
        WaitForSecondsRealtime => world.Clock.UnscaledTime >= _resumeAt - Epsilon,
        WaitUntil u => Check(u.Condition, true),
        WaitWhile w => Check(w.Condition, false),
        Task t => t.IsCompleted,
        Routine r => !r.IsRunning,
        IRoutineWait w => !w.KeepWaiting,
        _ => true,
    };

    private bool Check(Func<bool> condition, bool want)
    {
        try
        {
            return condition() == want;
        }
        catch (Exception e)
        {
            Log.Error("error in wait condition of " + Owner + ": " + MainThreadContext.Describe(e));
            IsRunning = false;
            return false;
        }
    }
}

/// <summary>Runs every routine of a world once a frame, after Update.</summary>
public sealed class RoutineRunner
{
    private readonly World _world;
    private readonly List<Routine> _routines = [];

    internal RoutineRunner(World world) => _world = world;

    public int Count => _routines.Count;

    /// <summary>Starts a routine: it runs at once up to its first yield, then each frame after Update.</summary>
    public Routine Start(Component owner, IEnumerator body)
    {
        var routine = new Routine(owner, body);
        // The first stretch runs now; a routine that ends there is never listed.
        if (routine.Step(_world)) _routines.Add(routine);
        return routine;
    }

    public void StopAll(Component owner)
    {
        foreach (var r in _routines)
            if (r.Owner == owner) r.Stop();
    }

    internal void Step()
    {
        int n = _routines.Count;
        for (int i = 0; i < n; i++) _routines[i].Step(_world);
        RemoveDead();
    }

    internal void RemoveDead()
    {
        for (int i = _routines.Count - 1; i >= 0; i--)
            if (!_routines[i].IsRunning || _routines[i].Owner.IsDestroyed) _routines.RemoveAt(i);
    }
}
