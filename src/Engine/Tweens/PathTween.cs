using System.Numerics;

namespace Casino.Engine.Tweens;

/// <summary>
/// Moves along straight lines through waypoints at an even speed: the path starts where the
/// target is when the tween starts (waypoint 0) and passes the given points (waypoints 1 to n;
/// a closed path ends back at its start, n + 1).
/// </summary>
public sealed class PathTween : Tweener<Vector3>
{
    private readonly Vector3[] _waypoints;
    private readonly bool _closed;
    private Vector3[] _points = [];
    private float[] _distances = [];
    private float _at;
    private bool _muted;
    private Action<int>? _onWaypointChange;

    internal PathTween(TweenManager manager, Func<Vector3> getter, Action<Vector3> setter, IReadOnlyList<Vector3> waypoints, float duration, bool closed)
        : base(manager, getter, setter, default, duration, Lerps.Vector3, Lerps.AddVector3)
    {
        ArgumentNullException.ThrowIfNull(waypoints);
        _waypoints = [.. waypoints];
        _closed = closed;
    }

    /// <summary>The last waypoint reached (0 = the start); -1 before the tween starts.</summary>
    public int WaypointIndex { get; private set; } = -1;

    /// <summary>Length of the whole path, known once the tween has started.</summary>
    public float PathLength { get; private set; }

    /// <summary>
    /// Called with each waypoint index the target reaches, in the order it reaches them (several in
    /// one frame when it passes several): 0 whenever the path starts from its beginning, a point
    /// on the way back in a yoyo loop. Pausing the tween in the callback stops it there.
    /// </summary>
    public PathTween OnWaypointChange(Action<int>? callback)
    {
        _onWaypointChange = callback;
        return this;
    }

    internal override bool SupportsRelative => true;

    protected override void OnStartup()
    {
        var start = StartValue;
        int n = _waypoints.Length;
        _points = new Vector3[n + 1 + (_closed ? 1 : 0)];
        _points[0] = start;
        for (int i = 0; i < n; i++) _points[i + 1] = IsRelative ? start + _waypoints[i] : _waypoints[i];
        if (_closed) _points[^1] = start;
        _distances = new float[_points.Length];
        for (int i = 1; i < _points.Length; i++)
            _distances[i] = _distances[i - 1] + Vector3.Distance(_points[i - 1], _points[i]);
        PathLength = _distances[^1];
        EndValue = _points[^1];
    }

    protected override Vector3 Evaluate(int loop, float t, float u)
    {
        if (_points.Length == 1) { _at = 0; return _points[0]; }
        if (u >= 1f) { _at = PathLength; return EndValue; }
        if (u <= 0f) { _at = 0; return StartValue; }
        float d = u * PathLength;
        _at = d;
        int i = Segment(d);
        float length = _distances[i + 1] - _distances[i];
        return length <= 0 ? _points[i] : Vector3.Lerp(_points[i], _points[i + 1], (d - _distances[i]) / length);
    }

    /// <summary>The segment (from point i to i + 1) holding distance <paramref name="d"/>; overshoots extend the end segments.</summary>
    private int Segment(float d)
    {
        int last = _points.Length - 2;
        for (int i = 0; i < last; i++)
            if (d < _distances[i + 1]) return i;
        return last;
    }

    protected override void AfterApply(int loop, float t)
    {
        bool backwards = IsBackwards(loop);
        float slack = 1e-4f * Math.Max(1f, PathLength);
        int reached;
        if (!backwards)
        {
            reached = 0;
            for (int i = 1; i < _distances.Length; i++)
                if (_distances[i] <= _at + slack) reached = i;
        }
        else
        {
            // on the way back a point counts once the target is at or before it
            reached = _distances.Length - 1;
            for (int i = _distances.Length - 2; i >= 0; i--)
                if (_distances[i] >= _at - slack) reached = i;
        }
        int old = WaypointIndex;
        if (reached == old) return;
        WaypointIndex = reached;
        if (_onWaypointChange == null || _muted) return;
        if (old < 0 || (reached < old && !backwards))
        {
            // from the beginning: a first start or a new loop
            for (int i = 0; i <= reached && !IsKilled; i++) _onWaypointChange(i);
        }
        else if (reached > old)
        {
            for (int i = old + 1; i <= reached && !IsKilled; i++) _onWaypointChange(i);
        }
        else
        {
            for (int i = old - 1; i >= reached && !IsKilled; i--) _onWaypointChange(i);
        }
    }

    protected override void Rewind()
    {
        _muted = true;
        try { base.Rewind(); }
        finally { _muted = false; }
        WaypointIndex = -1;
    }
}
