using Casino.Engine.Diagnostics;

namespace Pelk;

/// <summary>
/// Steps run one after another: a step is handed the continuation to call once it has finished
/// (typically as a tween's completion action). <see cref="Break"/> stops a run; a step that
/// finishes after that calls a continuation that does nothing.
/// </summary>
/// <remarks>
/// A run works on the steps it started with, and a continuation belongs to its run: once the
/// sequence has been started again, a late step of the previous run moves nothing.
/// </remarks>
public sealed class TweenSeq
{
    private readonly List<Action<Action>> seqL = [];
    private readonly List<Action> callBackL = [];
    private Action? fullComplete;
    private Action? complCallBack;
    private bool breakSeq;
    private int _run;

    /// <summary>Set once a run has ended or was broken.</summary>
    public bool IsComplete { get; private set; }

    public void Add(Action<Action> step) => seqL.Add(step);

    public void Remove(Action<Action> step) => seqL.Remove(step);

    /// <summary>Empties the steps and continuations; the flags stay.</summary>
    public void Clear()
    {
        seqL.Clear();
        callBackL.Clear();
    }

    /// <summary>The action run when a (not broken) run ends; replaces the previous one.</summary>
    public void OnComplete(Action? completeCallBack) => complCallBack = completeCallBack;

    public void Start()
    {
        int run = Begin();
        fullComplete = () => IsComplete = true;
        if (seqL.Count == 0)
        {
            fullComplete();
            complCallBack?.Invoke();
            return;
        }
        var steps = seqL.ToArray();
        var end = fullComplete;
        Build(steps, run, () =>
        {
            end();
            if (!breakSeq) complCallBack?.Invoke();
        });
        steps[0](callBackL[0]);
    }

    /// <summary>Runs the steps over and over until broken; the completion action never runs.</summary>
    public void StartCycle()
    {
        int run = Begin();
        if (seqL.Count == 0) return;
        var steps = seqL.ToArray();
        bool inPass = false;
        Action? first = null;
        fullComplete = () =>
        {
            if (breakSeq || run != _run) return;
            if (inPass)
            {
                // Every step finished at once: repeating would never hand the frame back.
                Log.Error("a repeating tween sequence finished a whole pass without waiting; it stops");
                Break();
                return;
            }
            first!();
        };
        Build(steps, run, fullComplete);
        var continuation = callBackL[0];
        first = () =>
        {
            inPass = true;
            try { steps[0](continuation); }
            finally { inPass = false; }
        };
        first();
    }

    /// <summary>Stops the running sequence: no further step starts, the completion action does not run.</summary>
    public void Break()
    {
        breakSeq = true;
        seqL.Clear();
        callBackL.Clear();
        IsComplete = true;
    }

    private int Begin()
    {
        breakSeq = false;
        IsComplete = false;
        callBackL.Clear();
        return ++_run;
    }

    // The continuation after step i starts step i + 1; the one after the last runs the end action.
    private void Build(Action<Action>[] steps, int run, Action end)
    {
        var continuations = new Action[steps.Length];
        continuations[^1] = () =>
        {
            if (run == _run) end();
        };
        for (int i = steps.Length - 2; i >= 0; i--)
        {
            var next = steps[i + 1];
            var afterNext = continuations[i + 1];
            continuations[i] = () =>
            {
                if (run == _run && !breakSeq) next(afterNext);
            };
        }
        callBackL.AddRange(continuations);
    }
}
