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
    private sealed class Entry
    {
        public required Component Owner;
        public required Action Action;
        public required string Name;
        public double Due;
        public float Period;
        public bool Realtime;
        public bool Cancelled;
    }

    private readonly World _world;
    private readonly List<Entry> _entries = [];

    internal DelayedCalls(World world) => _world = world;

    public int Count => _entries.Count;

    internal void Add(Component owner, Action action, string? name, float delay, float period, bool realtime)
    {
        if (owner.IsDestroyed) return;
        _entries.Add(new Entry
        {
            Owner = owner,
            Action = action,
            Name = name ?? action.Method.Name,
            Due = Now(realtime) + Math.Max(0, delay),
            Period = period,
            Realtime = realtime,
        });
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
