using System.Numerics;
using Casino.Engine.Core;
using Casino.Engine.Time;

namespace Casino.Engine.Tweens;

/// <summary>
/// Plays the tweens of one world: a frame system in <see cref="FramePhase.Late"/> (after Update,
/// routines and delayed calls, before LateUpdate), driven by the world's clock.
/// </summary>
/// <remarks>
/// A tween made outside the tween step (in Update, a routine, a socket handler) is advanced in
/// the same frame's step, so a tween of one second made before 60 frames of 1/60 s ends on the
/// 60th. A tween made inside the step (in another tween's callback) is first advanced on the
/// next frame. Tweens whose Node or Component target is destroyed are killed at the next step
/// with OnKill as their only callback. The step allocates nothing.
/// </remarks>
public sealed class TweenManager : IFrameSystem
{
    private readonly List<Tween> _tweens = [];
    private readonly IClock _clock;
    private int _gone;
    private bool _ticking;

    private TweenManager(World world)
    {
        World = world;
        _clock = world.Clock;
    }

    public World World { get; }

    /// <summary>The ease of this world's new value tweens (sequences and delayed calls are linear).</summary>
    public Ease DefaultEase { get; set; } = Ease.OutQuad;

    /// <summary>Whether this world's new tweens are killed once complete.</summary>
    public bool DefaultAutoKill { get; set; } = true;

    /// <summary>The world's manager, made and registered with the world on first use.</summary>
    public static TweenManager For(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var manager = world.GetService<TweenManager>();
        if (manager != null) return manager;
        manager = new TweenManager(world);
        world.SetService(manager);
        world.AddSystem(manager, FramePhase.Late);
        return manager;
    }

    /// <summary>
    /// The manager for tweens of <paramref name="target"/>: the world of a Node or Component in a
    /// scene, otherwise the current world.
    /// </summary>
    public static TweenManager ForTarget(object? target)
    {
        var world = target switch
        {
            Node n => n.World,
            Component c => c.World,
            _ => null,
        } ?? World.Current;
        return For(world);
    }

    /// <summary>Top-level tweens held, finished ones not yet swept out included.</summary>
    public int Count => _tweens.Count;

    /// <summary>Top-level tweens that are active, not paused and not complete.</summary>
    public int TotalPlaying
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _tweens.Count; i++)
                if (Listed(_tweens[i]) && _tweens[i].IsPlaying) n++;
            return n;
        }
    }

    /// <summary>Reserves room so that this many tweens and sequences at once need no list growth.</summary>
    public void SetTweensCapacity(int tweens, int sequences)
    {
        int want = Math.Max(0, tweens) + Math.Max(0, sequences);
        if (_tweens.Capacity < want) _tweens.Capacity = want;
    }

    // Creation

    public Tweener<float> To(Func<float> getter, Action<float> setter, float end, float duration) =>
        Add(new Tweener<float>(this, getter, setter, end, duration, Lerps.Float, Lerps.AddFloat));

    public Tweener<double> To(Func<double> getter, Action<double> setter, double end, float duration) =>
        Add(new Tweener<double>(this, getter, setter, end, duration, Lerps.Double, Lerps.AddDouble));

    /// <summary>Whole numbers, rounded half to even on the way.</summary>
    public Tweener<int> To(Func<int> getter, Action<int> setter, int end, float duration) =>
        Add(new Tweener<int>(this, getter, setter, end, duration, Lerps.Int, Lerps.AddInt));

    public Tweener<long> To(Func<long> getter, Action<long> setter, long end, float duration) =>
        Add(new Tweener<long>(this, getter, setter, end, duration, Lerps.Long, Lerps.AddLong));

    public Tweener<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration) =>
        Add(new Tweener<Vector2>(this, getter, setter, end, duration, Lerps.Vector2, Lerps.AddVector2));

    public Tweener<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration) =>
        Add(new Tweener<Vector3>(this, getter, setter, end, duration, Lerps.Vector3, Lerps.AddVector3));

    /// <summary>Four components, e.g. a colour as (r, g, b, a).</summary>
    public Tweener<Vector4> To(Func<Vector4> getter, Action<Vector4> setter, Vector4 end, float duration) =>
        Add(new Tweener<Vector4>(this, getter, setter, end, duration, Lerps.Vector4, Lerps.AddVector4));

    /// <summary>Spherical interpolation; relative ends rotate further from the start.</summary>
    public Tweener<Quaternion> To(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion end, float duration) =>
        Add(new Tweener<Quaternion>(this, getter, setter, end, duration, Lerps.Quaternion, Lerps.AddQuaternion));

    /// <summary>
    /// Any value with an unclamped interpolation (a, b, t). With <paramref name="add"/> the tween
    /// supports SetRelative (end = add(start, end)).
    /// </summary>
    public Tweener<T> To<T>(Func<T> getter, Action<T> setter, T end, float duration, Func<T, T, float, T> lerp, Func<T, T, T>? add = null) =>
        Add(new Tweener<T>(this, getter, setter, end, duration, lerp, add));

    /// <summary>An empty sequence, playing (fill it in the same frame).</summary>
    public Sequence Sequence() => Add(new Sequence(this));

    /// <summary>Calls <paramref name="callback"/> once after <paramref name="delay"/> seconds (real seconds with <paramref name="realtime"/>).</summary>
    public Tween DelayedCall(float delay, Action callback, bool realtime = false)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var call = new CallTween(this, delay, callback) { IsRealtime = realtime };
        return Add(call);
    }

    internal T Add<T>(T tween) where T : Tween
    {
        _tweens.Add(tween);
        return tween;
    }

    // Control by target or id (a tween matches when its Target is the object or its Id equals it)

    /// <summary>Kills every tween of the target or id; with <paramref name="complete"/> they jump to their end first. Returns how many.</summary>
    public int Kill(object targetOrId, bool complete = false)
    {
        if (targetOrId == null) return 0;
        int n = 0, count = _tweens.Count;
        for (int i = 0; i < count; i++)
        {
            var t = _tweens[i];
            if (!Listed(t) || !Matches(t, targetOrId)) continue;
            t.Kill(complete);
            n++;
        }
        return n;
    }

    public int KillAll(bool complete = false)
    {
        int n = 0, count = _tweens.Count;
        for (int i = 0; i < count; i++)
        {
            var t = _tweens[i];
            if (!Listed(t)) continue;
            t.Kill(complete);
            n++;
        }
        return n;
    }

    /// <summary>Sends every tween of the target or id to its end (OnComplete runs). Returns how many.</summary>
    public int Complete(object targetOrId)
    {
        if (targetOrId == null) return 0;
        int n = 0, count = _tweens.Count;
        for (int i = 0; i < count; i++)
        {
            var t = _tweens[i];
            if (!Listed(t) || t.IsComplete || !Matches(t, targetOrId)) continue;
            t.Complete();
            n++;
        }
        return n;
    }

    public int Pause(object targetOrId) => ForEach(targetOrId, pause: true);

    public int Play(object targetOrId) => ForEach(targetOrId, pause: false);

    private int ForEach(object targetOrId, bool pause)
    {
        if (targetOrId == null) return 0;
        int n = 0;
        for (int i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (!Listed(t) || !Matches(t, targetOrId)) continue;
            if (pause) t.Pause(); else t.Play();
            n++;
        }
        return n;
    }

    /// <summary>True while an active, unfinished tween has this target or id (with <paramref name="alsoCheckIfPlaying"/>: and is not paused).</summary>
    public bool IsTweening(object targetOrId, bool alsoCheckIfPlaying = false)
    {
        if (targetOrId == null) return false;
        for (int i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (!Listed(t) || t.IsComplete || !Matches(t, targetOrId)) continue;
            if (!alsoCheckIfPlaying || !t.IsPaused) return true;
        }
        return false;
    }

    private static bool Listed(Tween t) => !t.IsKilled && t.OwnerSequence == null;

    private static bool Matches(Tween t, object targetOrId) =>
        ReferenceEquals(t.Target, targetOrId) || (t.Id != null && t.Id.Equals(targetOrId));

    internal void NoteGone() => _gone++;

    // The frame step

    void IFrameSystem.Tick(World world) => Step(_clock.DeltaTime, _clock.UnscaledDeltaTime);

    internal void Step(float deltaTime, float unscaledDeltaTime)
    {
        if (_ticking) return;
        _ticking = true;
        try
        {
            int count = _tweens.Count;
            for (int i = 0; i < count; i++)
            {
                var t = _tweens[i];
                if (!Listed(t)) continue;
                if (t.TargetDestroyed)
                {
                    t.KillInternal();
                    continue;
                }
                if (t.IsPaused || t.IsComplete) continue;
                try
                {
                    t.Advance(t.IsRealtime ? unscaledDeltaTime : deltaTime);
                }
                catch (Exception e)
                {
                    t.Fail(e);
                }
            }
        }
        finally
        {
            _ticking = false;
        }
        if (_gone > 0) Sweep();
    }

    /// <summary>Drops killed and nested tweens, keeping the order of the rest.</summary>
    private void Sweep()
    {
        int w = 0;
        for (int r = 0; r < _tweens.Count; r++)
        {
            var t = _tweens[r];
            if (!Listed(t)) continue;
            _tweens[w++] = t;
        }
        _tweens.RemoveRange(w, _tweens.Count - w);
        _gone = 0;
    }
}
