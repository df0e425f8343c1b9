using System.Globalization;
using System.Numerics;
using Casino.Engine.Core;
using Casino.Engine.Diagnostics;

namespace Pelk;

/// <summary>
/// A path through hand-placed points (the handles). The base keeps the handles and does the plain
/// edits; a derived curve decides how the path runs between them. The handle list is the caller's:
/// edits change it in place.
/// </summary>
public class MCurve
{
    public List<Vector3>? handlesPositions;

    /// <summary>The points the path is evaluated over, derived from the handles.</summary>
    public List<Vector3>? controlPositions;

    /// <summary>Per control point: the distance along the control polygon from the first one.</summary>
    public float[]? distances;

    public int HandlesCount => handlesPositions?.Count ?? 0;

    public float Length => distances is { Length: > 0 } d ? d[^1] : 0;

    public virtual void RemovePoint(int index)
    {
        Log.Info("Remove point: " + index.ToString(CultureInfo.InvariantCulture));
        if (handlesPositions == null || index < 0 || index >= handlesPositions.Count) return;
        handlesPositions.RemoveAt(index);
    }

    /// <summary>Inserts the midpoint of handles <paramref name="index"/> and <paramref name="index"/> + 1 between them.</summary>
    public virtual void AddPoint(int index)
    {
        Log.Info("Add point: " + index.ToString(CultureInfo.InvariantCulture));
        if (handlesPositions == null || index < 0 || index + 1 >= handlesPositions.Count) return;
        handlesPositions.Insert(index + 1, (handlesPositions[index] + handlesPositions[index + 1]) * 0.5f);
    }

    public virtual void ChangePoint(int index, Vector3 position)
    {
        if (handlesPositions == null || index < 0 || index >= handlesPositions.Count) return;
        handlesPositions[index] = position;
    }

    public virtual void AddPoint(Vector3 position) => (handlesPositions ??= []).Add(position);

    public virtual Vector3 GetPosition(float distance) => Vector3.Zero;

    public virtual List<Vector3> GetPositions(int count) => [];

    /// <summary>Shows the path in an editor; there is none at run time, so curves draw nothing.</summary>
    public virtual void Display(Node? transform) => Log.Info("base display");

    /// <summary>The running length along a polyline: 0 at its first point, one entry per point.</summary>
    protected static float[] CacheDistances(IReadOnlyList<Vector3> points)
    {
        var result = new float[points.Count];
        for (int i = 1; i < points.Count; i++)
            result[i] = result[i - 1] + Vector3.Distance(points[i - 1], points[i]);
        return result;
    }
}

/// <summary>A polyline through the handles: the distances run over the handles themselves.</summary>
public class MultiLine : MCurve
{
    public MultiLine(List<Vector3> handles)
    {
        handlesPositions = handles;
        controlPositions = handles;
    }

    /// <summary>Fills <see cref="MCurve.distances"/> from the handles (creation leaves it empty).</summary>
    public void CacheDistance() => distances = CacheDistances(handlesPositions ?? []);

    public override void Display(Node? transform)
    {
        // Straight editor lines between handles: nothing to draw at run time.
    }
}
