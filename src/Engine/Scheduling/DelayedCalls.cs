using Casino.Engine.Core;
using Casino.Engine.Diagnostics;
using Casino.Engine.Threading;

namespace Casino.Engine.Scheduling;

/// <summary>
/// Delayed and repeated calls by owner and name, in scaled or real time. They end with their owner
/// but not when it is deactivated, and stopping an owner's routines leaves them alone.
/// </summary>
public sealed class DelayedCalls
{
    private readonly World _world;
    private readonly List<DelayedCall> _entries = [];

    internal DelayedCalls(World world) => _world = world;

    public int Count => _entries.Count;

    internal DelayedCall Add(Component owner, Action action, string? name, float delay, float period, bool realtime)
    {
        var call = new DelayedCall(owner, action, name ?? action.Method.Name, period, realtime)
        {
            Due = Now(realtime) + Math.Max(0, delay),
        };
        if (owner.IsDestroyed) call.Cancel();
        else _entries.Add(call);
        return call;
    }

    internal void Cancel(Component owner, string name)
    {
        foreach (var e in _entries)
            if (e.Owner == owner && e.Name == name) e.Cancelled = true;
    }

    internal void CancelAll(Component owner)
    {
        foreach (var e in _entries)
            if (e.Owner == owner) e.Cancelled = true;
    }

    internal bool IsInvoking(Component owner, string? name)
    {
        foreach (var e in _entries)
            if (!e.Cancelled && e.Owner == owner && (name == null || e.Name == name)) return true;
        return false;
    }

    private double Now(bool realtime) => realtime ? _world.Clock.UnscaledTime : _world.Clock.Time;

    internal void Step()
    {
        int n = _entries.Count;
        for (int i = 0; i < n; i++)
        {
            var e = _entries[i];
            if (e.Cancelled || e.Owner.IsDestroyed) { e.Cancelled = true; continue; }
            if (Now(e.Realtime) < e.Due - Routine.Epsilon) continue;
            if (e.Period > 0) e.Due += e.Period;
            else e.Cancelled = true;
            try
            {
                e.Action();
            }
            catch (Exception ex)
            {
                Log.Error("error in delayed call " + e.Name + " of " + e.Owner + ": " + MainThreadContext.Describe(ex));
            }
        }
        RemoveDead();
    }

    internal void RemoveDead() => _entries.RemoveAll(static e => e.Cancelled || e.Owner.IsDestroyed);
}

/// <summary>
/// One delayed or repeated call, as <see cref="Component.Invoke"/> and its kin return it: cancelling the
/// handle stops this call alone, where cancelling by name stops every call of that name.
/// </summary>
public sealed class DelayedCall
{
    internal DelayedCall(Component owner, Action action, string name, float period, bool realtime)
    {
        Owner = owner;
        Action = action;
        Name = name;
        Period = period;
        Realtime = realtime;
    }

    internal Component Owner { get; }
    internal Action Action { get; }
    internal float Period { get; }
    internal bool Realtime { get; }
    internal double Due;
    internal bool Cancelled;

    public string Name { get; }

    /// <summary>True until the call has run (a single call), is cancelled, or its owner is destroyed.</summary>
    public bool IsPending => !Cancelled && !Owner.IsDestroyed;

    /// <summary>Stops the call; it never runs again. Harmless when it has already run or been cancelled.</summary>
    public void Cancel() => Cancelled = true;
}
