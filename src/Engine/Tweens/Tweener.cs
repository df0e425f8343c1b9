using System.Numerics;

namespace Casino.Engine.Tweens;

/// <summary>
/// Tweens one value through a getter and a setter. The start value is read when the tween
/// starts (after its delay), unless <see cref="TweenSettings.SetStartValue"/> gave one.
/// </summary>
/// <remarks>
/// The interpolation must not clamp its progress argument: overshooting eases (Back, Elastic)
/// pass values outside 0..1 and Incremental loops pass the loop number plus the progress.
/// </remarks>
public class Tweener<T> : Tween
{
    private readonly Func<T> _getter;
    private readonly Action<T> _setter;
    private readonly Func<T, T, float, T> _lerp;
    private readonly Func<T, T, T>? _add;
    private T _endParam;
    private T _startParam = default!;
    private bool _hasStartParam;

    internal Tweener(TweenManager? manager, Func<T> getter, Action<T> setter, T end, float duration,
        Func<T, T, float, T> lerp, Func<T, T, T>? add)
        : base(manager, duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        ArgumentNullException.ThrowIfNull(lerp);
        _getter = getter;
        _setter = setter;
        _lerp = lerp;
        _add = add;
        _endParam = end;
    }

    /// <summary>The value the tween started from (known once it has started).</summary>
    public T StartValue { get; protected set; } = default!;

    /// <summary>The value the tween ends on (known once it has started; relative ends resolved).</summary>
    public T EndValue { get; protected set; } = default!;

    internal override bool SupportsRelative => _add != null;

    internal void SetStart(T value)
    {
        _startParam = value;
        _hasStartParam = true;
    }

    /// <summary>Aims at a new end from now on; a running tween keeps its start and time.</summary>
    public Tweener<T> ChangeEndValue(T end)
    {
        _endParam = end;
        if (HasStarted) EndValue = ResolveEnd(StartValue);
        return this;
    }

    protected override void Startup()
    {
        StartValue = _hasStartParam ? _startParam : _getter();
        EndValue = ResolveEnd(StartValue);
        OnStartup();
    }

    private T ResolveEnd(T start) => IsRelative && _add != null ? _add(start, _endParam) : _endParam;

    /// <summary>For kinds that need more than the start and end value (paths, shakes).</summary>
    protected virtual void OnStartup() { }

    protected override void Apply(int loop, double t)
    {
        float forward = (float)(IsBackwards(loop) ? 1.0 - t : t);
        _setter(Evaluate(loop, forward, EaseAt(forward)));
        AfterApply(loop, forward);
    }

    /// <summary>The value of loop <paramref name="loop"/> at time <paramref name="t"/> with eased progress <paramref name="u"/>.</summary>
    protected virtual T Evaluate(int loop, float t, float u)
    {
        if (LoopType == LoopType.Incremental && loop > 0) return Lerp(StartValue, EndValue, loop + u);
        // exact ends whatever the interpolation's rounding
        if (u == 0f) return StartValue;
        if (u == 1f) return EndValue;
        return Lerp(StartValue, EndValue, u);
    }

    protected T Lerp(T a, T b, float t) => _lerp(a, b, t);

    /// <summary>After each value is set (path waypoint events).</summary>
    protected virtual void AfterApply(int loop, float t) { }
}

/// <summary>Unclamped interpolations and additions for the value types tweens are made of.</summary>
public static class Lerps
{
    public static readonly Func<float, float, float, float> Float = static (a, b, t) => a * (1f - t) + b * t;
    public static readonly Func<double, double, float, double> Double = static (a, b, t) => a * (1.0 - t) + b * t;
    public static readonly Func<int, int, float, int> Int = static (a, b, t) => (int)Math.Round(a + ((double)b - a) * t);
    public static readonly Func<long, long, float, long> Long = static (a, b, t) => (long)Math.Round(a + ((double)b - a) * t);
    public static readonly Func<Vector2, Vector2, float, Vector2> Vector2 = static (a, b, t) => System.Numerics.Vector2.Lerp(a, b, t);
    public static readonly Func<Vector3, Vector3, float, Vector3> Vector3 = static (a, b, t) => System.Numerics.Vector3.Lerp(a, b, t);
    public static readonly Func<Vector4, Vector4, float, Vector4> Vector4 = static (a, b, t) => System.Numerics.Vector4.Lerp(a, b, t);
    public static readonly Func<Quaternion, Quaternion, float, Quaternion> Quaternion = static (a, b, t) => System.Numerics.Quaternion.Slerp(a, b, t);

    internal static readonly Func<float, float, float> AddFloat = static (a, b) => a + b;
    internal static readonly Func<double, double, double> AddDouble = static (a, b) => a + b;
    internal static readonly Func<int, int, int> AddInt = static (a, b) => a + b;
    internal static readonly Func<long, long, long> AddLong = static (a, b) => a + b;
    internal static readonly Func<Vector2, Vector2, Vector2> AddVector2 = static (a, b) => a + b;
    internal static readonly Func<Vector3, Vector3, Vector3> AddVector3 = static (a, b) => a + b;
    internal static readonly Func<Vector4, Vector4, Vector4> AddVector4 = static (a, b) => a + b;
    internal static readonly Func<Quaternion, Quaternion, Quaternion> AddQuaternion = static (a, b) => System.Numerics.Quaternion.Concatenate(a, b);
}
