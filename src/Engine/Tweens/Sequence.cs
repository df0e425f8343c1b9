using Casino.Engine.Diagnostics;

namespace Casino.Engine.Tweens;

/// <summary>
/// Tweens and callbacks placed on one timeline. The tweens added belong to the sequence: it plays
/// them, they are no longer updated on their own, and their own Kill, Pause and the like do nothing.
/// A nested tween takes its start values when the sequence first reaches it, so consecutive moves
/// of one property chain as written. The sequence's own ease (Linear by default) warps its whole
/// timeline. Built before it starts: adding after its first update throws.
/// </summary>
/// <remarks>
/// Callbacks run in the order of the timeline when it plays forward, and again on the way back
/// when a yoyo loop plays it backwards. Within one frame, items run in the order they were added.
/// Incremental loops restart like <see cref="LoopType.Restart"/>. A nested tween with endless
/// loops plays one loop. A nested tween whose target is destroyed is skipped; the sequence goes on.
/// </remarks>
public sealed class Sequence : Tween
{
    private struct Item
    {
        public double At;
        public Tween? Tween;
        public Action? Callback;
    }

    private readonly List<Item> _items = [];
    private double _length;
    private double _lastInsert;
    private double _time = -1; // sequence time last shown; -1 before the start

    internal Sequence(TweenManager? manager) : base(manager, 0) => Ease = Ease.Linear;

    /// <summary>Number of tweens and callbacks placed.</summary>
    public int ItemCount => _items.Count;

    /// <summary>Adds at the end of everything placed so far.</summary>
    public Sequence Append(Tween tween) => Add(_length, tween);

    /// <summary>Adds at the same time as the tween appended, inserted or prepended last.</summary>
    public Sequence Join(Tween tween) => Add(_lastInsert, tween);

    /// <summary>Adds at a time from the start of the sequence.</summary>
    public Sequence Insert(float atSeconds, Tween tween) => Add(Math.Max(0, atSeconds), tween);

    /// <summary>Adds at the start, moving everything placed so far later by the tween's length.</summary>
    public Sequence Prepend(Tween tween)
    {
        Check(tween);
        Shift(LengthOf(tween));
        return Add(0, tween);
    }

    /// <summary>Leaves a gap after everything placed so far.</summary>
    public Sequence AppendInterval(float seconds)
    {
        CheckOpen();
        _length += Math.Max(0, seconds);
        Duration = (float)_length;
        return this;
    }

    /// <summary>Leaves a gap at the start, moving everything placed so far later.</summary>
    public Sequence PrependInterval(float seconds)
    {
        CheckOpen();
        Shift(Math.Max(0, seconds));
        return this;
    }

    public Sequence AppendCallback(Action callback) => InsertCallback((float)_length, callback);

    /// <summary>A callback at the start (nothing moves).</summary>
    public Sequence PrependCallback(Action callback) => InsertCallback(0, callback);

    public Sequence InsertCallback(float atSeconds, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        CheckOpen();
        double at = Math.Max(0, atSeconds);
        _items.Add(new Item { At = at, Callback = callback });
        Grow(at);
        return this;
    }

    private Sequence Add(double at, Tween tween)
    {
        Check(tween);
        if (tween.Loops < 0)
        {
            Log.Warning("A tween with endless loops inside a sequence plays one loop: " + tween.Describe());
            tween.Loops = 1;
        }
        tween.OwnerSequence = this;
        tween.Manager?.NoteGone();
        _items.Add(new Item { At = at, Tween = tween });
        _lastInsert = at;
        Grow(at + LengthOf(tween));
        return this;
    }

    private static double LengthOf(Tween tween) => tween.Delay + (tween.Loops < 0 ? tween.Duration : tween.FullDuration);

    private void Grow(double end)
    {
        if (end > _length) _length = end;
        Duration = (float)_length;
    }

    private void Shift(double by)
    {
        if (by <= 0) return;
        for (int i = 0; i < _items.Count; i++)
        {
            var item = _items[i];
            item.At += by;
            _items[i] = item;
        }
        _lastInsert += by;
        _length += by;
        Duration = (float)_length;
    }

    private void Check(Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        CheckOpen();
        if (tween.OwnerSequence != null)
            throw new InvalidOperationException("The tween already belongs to a sequence: " + tween.Describe());
        if (tween.IsKilled || tween.HasStarted)
            throw new InvalidOperationException("Only a new tween can go into a sequence: " + tween.Describe());
        for (Tween? s = this; s != null; s = s.OwnerSequence)
            if (s == tween) throw new InvalidOperationException("A sequence cannot contain itself.");
    }

    private void CheckOpen()
    {
        if (HasStarted || IsKilled)
            throw new InvalidOperationException("A sequence cannot change once it has started or been killed.");
    }

    protected override void Startup() { }

    protected override void Apply(int loop, double t)
    {
        double forward = IsBackwards(loop) ? 1.0 - t : t;
        double to;
        if (forward <= 0) to = 0;
        else if (forward >= 1) to = _length;
        else if (Ease == Ease.Linear && CustomEase == null) to = _length * forward;
        else to = Math.Clamp(_length * EaseAt((float)forward), 0, _length);
        RenderTo(to);
    }

    protected override void FinishLoop(int loop)
    {
        Apply(loop, 1.0);
        if (LoopType != LoopType.Yoyo && !IsKilled) Rewind();
    }

    protected override void Rewind()
    {
        for (int i = _items.Count - 1; i >= 0; i--)
            _items[i].Tween?.RewindNested();
        _time = -1;
    }

    private protected override void KillNested()
    {
        for (int i = 0; i < _items.Count; i++)
            _items[i].Tween?.KillSilently();
    }

    private void RenderTo(double to)
    {
        double from = _time;
        if (to == from) return;
        _time = to;
        if (to > from)
        {
            for (int i = 0; i < _items.Count && !IsKilled; i++)
            {
                var item = _items[i];
                if (item.Tween != null) RenderNested(item.Tween, to - item.At);
                else if (from < item.At && item.At <= to) item.Callback!();
            }
        }
        else
        {
            for (int i = _items.Count - 1; i >= 0 && !IsKilled; i--)
            {
                var item = _items[i];
                if (item.Tween != null) RenderNested(item.Tween, to - item.At);
                else if (to <= item.At && item.At < from) item.Callback!();
            }
        }
    }

    private static void RenderNested(Tween tween, double local)
    {
        if (tween.IsKilled || tween.TargetDestroyed) return;
        try
        {
            if (local < tween.Delay)
            {
                // before its start: back at its start values if the sequence plays backwards over it
                if (tween.HasStarted && tween.Position > 0) tween.GotoPosition(0);
                return;
            }
            double full = tween.FullDuration;
            double p = local - tween.Delay;
            if (p >= full - 1e-6) p = full;
            if (tween.HasStarted && p == tween.Position && (tween.IsComplete || p < full)) return;
            tween.GotoPosition(p);
        }
        catch (Exception e)
        {
            // the nested tween's own callback failed: it ends, the sequence goes on
            LogFailure(tween, e);
            tween.KillSilently();
        }
    }
}
