using Casino.Engine.Core;
using Casino.Engine.Diagnostics;
using Casino.Engine.Scheduling;
using Casino.Engine.Threading;

namespace Casino.Engine.Tweens;

/// <summary>
/// Something that plays over time: a value tween, a sequence or a delayed call. A tween starts
/// playing when it is created and is advanced by its <see cref="TweenManager"/> once a frame
/// (scaled time, or real time after <c>SetUpdate(true)</c>). Its timeline is the delay once, then
/// <see cref="Loops"/> loops of <see cref="Duration"/>. Settings are fluent extension methods
/// (<see cref="TweenSettings"/>) so that they keep the tween's own type.
/// </summary>
/// <remarks>
/// A tween inside a <see cref="Sequence"/> belongs to it: the sequence places and plays it, and
/// Kill, Complete, Pause, Play, Restart and Goto on the nested tween do nothing.
/// Callbacks run on the main thread inside the frame. A callback that throws is logged and ends
/// its own tween only.
/// </remarks>
public abstract class Tween
{
    private const double Epsilon = 1e-6;

    internal Action? StartCallback;
    internal Action? UpdateCallback;
    internal Action? StepCompleteCallback;
    internal Action? CompleteCallback;
    internal Action? KillCallback;

    private double _position;
    private double _delayElapsed;
    private int _doneLoops;
    private bool _started;
    private bool _complete;
    private bool _killed;
    private bool _playing = true;
    private int _loops = 1;
    private TaskCompletionSource? _ended;

    protected Tween(TweenManager? manager, float duration)
    {
        Manager = manager;
        Duration = duration > 0 && float.IsFinite(duration) ? duration : 0;
        // A tween with no manager yet (one made for a sequence) takes the defaults a world starts with.
        Ease = manager?.DefaultEase ?? Ease.OutQuad;
        AutoKill = manager?.DefaultAutoKill ?? true;
    }

    /// <summary>The manager that plays this tween; null for a tween made only to go into a sequence.</summary>
    public TweenManager? Manager { get; internal set; }

    /// <summary>The sequence this tween was added to, if any.</summary>
    public Sequence? OwnerSequence { get; internal set; }

    /// <summary>What the tween animates; kill and query by it. A destroyed Node or Component target ends the tween.</summary>
    public object? Target { get; internal set; }

    /// <summary>A caller's handle (name, number, object); kill and query by it as by the target.</summary>
    public object? Id { get; internal set; }

    /// <summary>Seconds of one loop.</summary>
    public float Duration { get; private protected set; }

    /// <summary>Seconds waited once before the first loop.</summary>
    public float Delay { get; internal set; }

    public Ease Ease { get; internal set; }

    internal Func<float, float>? CustomEase;

    /// <summary>Number of loops; -1 plays for ever.</summary>
    public int Loops
    {
        get => _loops;
        internal set => _loops = value < 0 ? -1 : Math.Max(1, value);
    }

    public LoopType LoopType { get; internal set; }

    /// <summary>Advanced by the real frame time, unaffected by the clock's time scale.</summary>
    public bool IsRealtime { get; internal set; }

    /// <summary>Killed on completion (the default). Otherwise it stays, complete, until killed, and can be restarted.</summary>
    public bool AutoKill { get; internal set; }

    /// <summary>The end value counts from the start value (where the tween kind supports it).</summary>
    public bool IsRelative { get; internal set; }

    /// <summary>This tween's own speed factor on top of the clock.</summary>
    public float TimeScale { get; set; } = 1f;

    /// <summary>Not killed: it may still play, be restarted or be queried.</summary>
    public bool IsActive => !_killed && (OwnerSequence == null || OwnerSequence.IsActive);

    /// <summary>Active, not paused and not complete.</summary>
    public bool IsPlaying => IsActive && _playing && !_complete && (OwnerSequence == null || OwnerSequence.IsPlaying);

    public bool IsComplete => _complete;

    /// <summary>The delay is over and the start values have been taken.</summary>
    public bool HasStarted => _started;

    /// <summary>Seconds played after the delay, all loops included.</summary>
    public float Elapsed => (float)_position;

    /// <summary>Seconds of the delay already waited.</summary>
    public float ElapsedDelay => (float)_delayElapsed;

    public int CompletedLoops => _doneLoops;

    /// <summary>Delay plus every loop; infinity with endless loops.</summary>
    public double TotalDuration => Delay + FullDuration;

    internal double FullDuration =>
        Duration <= 0 ? 0 : _loops < 0 ? double.PositiveInfinity : (double)Duration * _loops;

    private int FiniteLoops => _loops < 0 ? int.MaxValue : Duration <= 0 ? 1 : _loops;

    internal virtual bool SupportsRelative => false;

    internal double Position => _position;
    internal bool IsKilled => _killed;
    internal bool IsPaused => !_playing;

    internal bool TargetDestroyed => Target switch
    {
        Node n => n.IsDestroyed,
        Component c => c.IsDestroyed,
        _ => false,
    };

    // Control

    /// <summary>Ends the tween. With <paramref name="complete"/> it first jumps to its end (OnComplete runs); OnKill runs last.</summary>
    public void Kill(bool complete = false)
    {
        if (_killed || OwnerSequence != null) return;
        if (complete)
        {
            Complete();
            if (_killed) return;
        }
        KillInternal();
    }

    /// <summary>
    /// Jumps to the end: every callback due on the way runs, the end value is set and OnComplete runs.
    /// With endless loops it ends the current loop instead.
    /// </summary>
    public void Complete()
    {
        if (_killed || OwnerSequence != null || _complete) return;
        try
        {
            _delayElapsed = Delay;
            if (_loops < 0 && Duration > 0)
                CompleteEndless();
            else
                GotoPosition(FullDuration);
            if (_complete && AutoKill && !_killed) KillInternal();
        }
        catch (Exception e)
        {
            Fail(e);
        }
    }

    public void Pause()
    {
        if (OwnerSequence == null) _playing = false;
    }

    public void Play()
    {
        if (OwnerSequence == null && !_killed) _playing = true;
    }

    public void TogglePause()
    {
        if (_playing) Pause(); else Play();
    }

    /// <summary>Back to the start values and playing again; with <paramref name="includeDelay"/> the delay is waited again.</summary>
    public void Restart(bool includeDelay = true)
    {
        if (_killed || OwnerSequence != null) return;
        try
        {
            if (_started) Rewind();
            _position = 0;
            _doneLoops = 0;
            _complete = false;
            _delayElapsed = includeDelay ? 0 : Delay;
            _playing = true;
            if (_ended is { Task.IsCompleted: true }) _ended = null;
        }
        catch (Exception e)
        {
            Fail(e);
        }
    }

    /// <summary>Jumps to a time after the delay (loops included); callbacks due on the way run.</summary>
    public void Goto(float seconds, bool andPlay = false)
    {
        if (_killed || OwnerSequence != null) return;
        try
        {
            _delayElapsed = Delay;
            GotoPosition(Math.Max(0, seconds));
            _playing = andPlay && !_complete;
            if (_complete && AutoKill && !_killed) KillInternal();
        }
        catch (Exception e)
        {
            Fail(e);
        }
    }

    /// <summary>Yield it from a routine to wait until the tween completes or is killed.</summary>
    public WaitUntil WaitForCompletion() => new(() => !IsActive || IsComplete);

    /// <summary>Completes when the tween completes or is killed.</summary>
    public Task AsTask()
    {
        if (!IsActive || IsComplete) return Task.CompletedTask;
        _ended ??= new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        return _ended.Task;
    }

    // Playback

    /// <summary>One frame of a top-level tween: the delay first, then the timeline.</summary>
    internal void Advance(double dt)
    {
        dt *= TimeScale;
        if (_delayElapsed < Delay)
        {
            _delayElapsed += dt;
            if (_delayElapsed < Delay - Epsilon) return;
            dt = Math.Max(0, _delayElapsed - Delay);
            _delayElapsed = Delay;
        }
        double to = _position + dt;
        double full = FullDuration;
        if (to >= full - Epsilon) to = full;
        GotoPosition(to);
        if (_complete && AutoKill && !_killed) KillInternal();
    }

    /// <summary>
    /// Puts the tween at a time after its delay and runs the callbacks due between the previous
    /// time and this one. Loops crossed on the way end one by one (OnStepComplete each).
    /// </summary>
    internal void GotoPosition(double pos)
    {
        if (_killed) return;
        if (!_started)
        {
            _started = true;
            Startup();
            Fire(StartCallback);
            if (_killed) return;
        }
        double full = FullDuration;
        if (pos < 0) pos = 0;
        bool end = pos >= full;
        if (end) pos = full;
        _position = pos;

        int loops = FiniteLoops;
        int done = end ? loops : LoopsDoneAt(pos, loops);
        int loop;
        double loopTime;
        if (end) { loop = loops - 1; loopTime = Duration; }
        else
        {
            loop = done;
            loopTime = Duration > 0 ? Math.Clamp(pos - (double)loop * Duration, 0, Duration) : 0;
        }

        if (done < _doneLoops) _doneLoops = done; // played backwards by a sequence
        int inner = end ? loops - 1 : done;
        while (_doneLoops < inner)
        {
            FinishLoop(_doneLoops);
            _doneLoops++;
            Fire(StepCompleteCallback);
            if (_killed) return;
        }

        Apply(loop, Duration > 0 ? loopTime / Duration : 1.0);
        Fire(UpdateCallback);
        if (_killed) return;

        if (!end) { _complete = false; return; }
        if (_complete) return;
        _complete = true;
        _doneLoops = loops;
        Fire(StepCompleteCallback);
        if (_killed) return;
        OnCompleted();
        if (_killed) return;
        Fire(CompleteCallback);
        _ended?.TrySetResult();
    }

    private int LoopsDoneAt(double pos, int loops)
    {
        if (Duration <= 0) return 0;
        double q = pos / Duration;
        double r = Math.Round(q);
        if (Math.Abs(q - r) < Epsilon) q = r;
        double done = Math.Floor(q);
        return done >= loops - 1 ? loops - 1 : (int)done;
    }

    private void CompleteEndless()
    {
        if (!_started) GotoPosition(0);
        if (_killed) return;
        int loop = LoopsDoneAt(_position, int.MaxValue);
        Apply(loop, 1.0);
        Fire(UpdateCallback);
        if (_killed) return;
        _complete = true;
        OnCompleted();
        if (_killed) return;
        Fire(CompleteCallback);
        _ended?.TrySetResult();
    }

    /// <summary>Eased progress of a loop at normalised time <paramref name="t"/>, direction already applied.</summary>
    protected float EaseAt(float t) => CustomEase != null ? (t <= 0 ? 0 : t >= 1 ? 1 : CustomEase(t)) : Eases.Evaluate(Ease, t);

    /// <summary>True when loop <paramref name="loop"/> plays backwards (the odd loops of a yoyo).</summary>
    protected bool IsBackwards(int loop) => LoopType == LoopType.Yoyo && (loop & 1) == 1;

    /// <summary>Takes the start values: called once, when the delay is over.</summary>
    protected abstract void Startup();

    /// <summary>Shows loop <paramref name="loop"/> at normalised time <paramref name="t"/> (0..1, forward time).</summary>
    protected abstract void Apply(int loop, double t);

    /// <summary>Called when a loop other than the last one ends, before OnStepComplete.</summary>
    protected virtual void FinishLoop(int loop) => Apply(loop, 1.0);

    /// <summary>Shows the start again without running callbacks (Restart).</summary>
    protected virtual void Rewind() => Apply(0, 0.0);

    /// <summary>Called once the end is reached, before OnComplete.</summary>
    protected virtual void OnCompleted() { }

    internal void KillInternal()
    {
        if (_killed) return;
        KillSilently();
        try
        {
            KillCallback?.Invoke();
        }
        catch (Exception e)
        {
            LogFailure(this, e);
        }
    }

    /// <summary>Kills without running any callback (a destroyed target, a sequence's nested tweens).</summary>
    internal void KillSilently()
    {
        if (_killed) return;
        _killed = true;
        _playing = false;
        Manager?.NoteGone();
        KillNested();
        _ended?.TrySetResult();
    }

    private protected virtual void KillNested() { }

    /// <summary>A callback threw: log it and end this tween, OnKill still runs.</summary>
    /// <summary>A sequence starts this nested tween's timeline over without callbacks.</summary>
    internal void RewindNested()
    {
        if (!_started) return;
        Rewind();
        _position = 0;
        _doneLoops = 0;
        _complete = false;
    }

    internal void Fail(Exception e)
    {
        LogFailure(this, e);
        KillInternal();
    }

    internal static void LogFailure(Tween tween, Exception e) =>
        Log.Error("error in tween " + tween.Describe() + ": " + MainThreadContext.Describe(e));

    private static void Fire(Action? callback) => callback?.Invoke();

    internal string Describe()
    {
        string kind = GetType().Name;
        int tick = kind.IndexOf('`');
        if (tick >= 0) kind = kind[..tick];
        if (Target != null) kind += " on " + Target;
        if (Id != null) kind += " id " + Id;
        return kind;
    }

    public override string ToString() => Describe();
}
