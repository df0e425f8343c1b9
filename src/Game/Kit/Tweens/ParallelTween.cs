namespace Pelk;

/// <summary>Steps run together; the completion action runs once, when every step has called its continuation.</summary>
/// <remarks>
/// Each step counts once, however often it calls its continuation, and a continuation of an
/// earlier run counts nothing once the group has been started again.
/// </remarks>
public sealed class ParallelTween
{
    private readonly List<Action<Action>> seqL = [];
    private int count;
    private int ended;
    private int _run;

    public void Add(Action<Action> step)
    {
        seqL.Add(step);
        count++;
    }

    public void Start(Action? completeAction)
    {
        int run = ++_run;
        ended = 0;
        if (seqL.Count == 0)
        {
            completeAction?.Invoke();
            return;
        }
        var steps = seqL.ToArray();
        int all = count;
        bool completed = false;
        foreach (var step in steps)
        {
            bool done = false;
            step(() =>
            {
                if (run != _run || done) return;
                done = true;
                ended++;
                if (ended != all || completed) return;
                completed = true;
                completeAction?.Invoke();
            });
        }
    }
}
