using System.Numerics;
using Casino.Engine.Core;

namespace Pelk;

/// <summary>
/// A Catmull-Rom path through the handles. The control points are the handles with both ends
/// doubled, so the path starts at the first handle and ends at the last. Positions are looked up
/// by distance along the control polygon; control points and distances are rebuilt by the edits.
/// </summary>
public class CRCurve : MCurve
{
    public CRCurve(List<Vector3> handles)
    {
        handlesPositions = handles;
        Rebuild();
    }

    public override void RemovePoint(int index)
    {
        base.RemovePoint(index);
        Rebuild();
    }

    public override void AddPoint(int index)
    {
        base.AddPoint(index);
        Rebuild();
    }

    public override void ChangePoint(int index, Vector3 position)
    {
        base.ChangePoint(index, position);
        Rebuild();
    }

    public override void AddPoint(Vector3 position)
    {
        base.AddPoint(position);
        Rebuild();
    }

    public override Vector3 GetPosition(float distance)
    {
        var control = controlPositions;
        var dist = distances;
        if (control == null || dist == null || control.Count == 0) return Vector3.Zero;
        float length = Length;
        // A path of no length (one handle, or all on one spot) has one point; the wrap below would divide by zero.
        if (!(length > 0)) return control[0];

        int n = control.Count;
        float d = distance;
        if (d != length)
        {
            d -= length * MathF.Floor(d / length);
            d = Math.Clamp(d, 0, length);
        }
        if (float.IsNaN(d)) d = 0;

        int i = n - 1;
        for (int k = 0; k <= n - 2; k++)
        {
            if (dist[k] > d) { i = k; break; }
        }
        int p = (i + n - 1) % n;
        float span = dist[i] - dist[p];
        float t = span == 0 ? 0 : Math.Clamp((d - dist[p]) / span, 0, 1);
        return CatmullRom(control[(i + n - 2) % n], control[p], control[i % n], control[(i + 1) % n], t);
    }

    public override List<Vector3> GetPositions(int count)
    {
        float length = Length;
        if (count <= 1) return [GetPosition(length)];
        var result = new List<Vector3>(count);
        float step = length / (count - 1);
        for (int k = 0; k < count - 1; k++) result.Add(GetPosition(k * step));
        result.Add(GetPosition(length));
        return result;
    }

    public override void Display(Node? transform)
    {
        // Editor-only drawing of the path: nothing at run time.
    }

    /// <summary>The uniform Catmull-Rom segment from <paramref name="p1"/> (t = 0) to <paramref name="p2"/> (t = 1).</summary>
    public static Vector3 CatmullRom(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        float t2 = t * t, t3 = t2 * t;
        return 0.5f * (2 * p1 + (p2 - p0) * t + (2 * p0 - 5 * p1 + 4 * p2 - p3) * t2 + (3 * p1 - p0 - 3 * p2 + p3) * t3);
    }

    private void Rebuild()
    {
        var handles = handlesPositions ?? [];
        var control = new List<Vector3>(handles.Count + 2);
        if (handles.Count > 0)
        {
            control.Add(handles[0]);
            control.AddRange(handles);
            control.Add(handles[^1]);
        }
        controlPositions = control;
        distances = CacheDistances(control);
    }
}
