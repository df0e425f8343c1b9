using System.Numerics;
using Casino.Engine.Diagnostics;

namespace Pelk;

/// <summary>Point generators for paths built from formulas rather than handles. Angles are in degrees.</summary>
public static class ProcCurve
{
    /// <summary>
    /// <paramref name="count"/> points (at least two) from <paramref name="start"/> to <paramref name="end"/>, lifted
    /// off the line by a parabola that peaks at <paramref name="height"/> in the middle, to the left of the direction of travel.
    /// </summary>
    public static List<Vector2> SimpleCurve2D(Vector2 start, Vector2 end, float height, int count)
    {
        count = Math.Max(2, count);
        var side = Normalized(Perpendicular(end - start));
        var result = new List<Vector2>(count);
        for (int k = 0; k < count; k++)
        {
            float t = (float)k / (count - 1);
            result.Add(Vector2.Lerp(start, end, t) + side * (4 * height * t * (1 - t)));
        }
        return result;
    }

    /// <summary>
    /// <paramref name="count"/> points of the circular arc from <paramref name="start"/> to <paramref name="end"/> whose
    /// middle lies <paramref name="height"/> off the chord (to the left of the direction of travel; negative: to the right).
    /// A height of 0 gives the straight chord.
    /// </summary>
    public static List<Vector2> ArcCurve2D(Vector2 start, Vector2 end, float height, int count)
    {
        count = Math.Max(2, count);
        float half = Vector2.Distance(start, end) / 2;
        if (height == 0 || half == 0) return SimpleCurve2D(start, end, 0, count);
        var side = Normalized(Perpendicular(end - start));
        var mid = (start + end) / 2;
        // radius from the sagitta: r = (half² + h²) / 2h; the centre lies on the far side of the chord from the bulge
        float radius = (half * half + height * height) / (2 * height);
        var center = mid + side * (height - radius);
        float a0 = MathF.Atan2(start.Y - center.Y, start.X - center.X);
        float a1 = MathF.Atan2(end.Y - center.Y, end.X - center.X);
        float sweep = a1 - a0;
        var midAngle = MathF.Atan2(mid.Y + side.Y * height - center.Y, mid.X + side.X * height - center.X);
        // take the way round that passes the bulge
        sweep = Wrap(sweep);
        if (!Between(a0, sweep, midAngle)) sweep = sweep > 0 ? sweep - 2 * MathF.PI : sweep + 2 * MathF.PI;
        float r = MathF.Abs(radius);
        var result = new List<Vector2>(count);
        for (int k = 0; k < count; k++)
        {
            float a = a0 + sweep * k / (count - 1);
            result.Add(center + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r);
        }
        result[0] = start;
        result[^1] = end;
        return result;
    }

    /// <summary><paramref name="count"/> points on a circle from one angle to another (degrees, counter-clockwise from +X).</summary>
    public static List<Vector3> ArcPoints(Vector3 center, float radius, float startAngle, float endAngle, int count)
    {
        count = Math.Max(2, count);
        var result = new List<Vector3>(count);
        for (int k = 0; k < count; k++)
        {
            float a = (startAngle + (endAngle - startAngle) * k / (count - 1)) * MathF.PI / 180;
            result.Add(center + new Vector3(MathF.Cos(a), MathF.Sin(a), 0) * radius);
        }
        return result;
    }

    /// <summary>As the angle form, from the direction of <paramref name="startDir"/> counter-clockwise to that of <paramref name="endDir"/>.</summary>
    public static List<Vector3> ArcPoints(Vector3 center, float radius, Vector2 startDir, Vector2 endDir, int count)
    {
        float a0 = Degrees(startDir), a1 = Degrees(endDir);
        if (a1 < a0) a1 += 360;
        return ArcPoints(center, radius, a0, a1, count);
    }

    /// <summary><paramref name="count"/> points evenly round a circle in the XY plane, the first on +X, counter-clockwise.</summary>
    public static List<Vector3> CirclePointsAroundZ(Vector3 center, float radius, int count)
    {
        var result = new List<Vector3>(Math.Max(0, count));
        for (int k = 0; k < count; k++)
        {
            float a = 2 * MathF.PI * k / count;
            result.Add(center + new Vector3(MathF.Cos(a), MathF.Sin(a), 0) * radius);
        }
        return result;
    }

    /// <summary>
    /// <paramref name="count"/> points of a helix round the Z axis through <paramref name="center"/>: <paramref name="turns"/>
    /// turns rising evenly from the centre's Z to <paramref name="height"/> above it.
    /// </summary>
    public static List<Vector3> HelixPoints(Vector3 center, float radius, float height, float turns, int count)
    {
        count = Math.Max(2, count);
        var result = new List<Vector3>(count);
        for (int k = 0; k < count; k++)
        {
            float t = (float)k / (count - 1);
            float a = 2 * MathF.PI * turns * t;
            result.Add(center + new Vector3(MathF.Cos(a) * radius, MathF.Sin(a) * radius, height * t));
        }
        return result;
    }

    /// <summary>The vector turned a quarter counter-clockwise.</summary>
    public static Vector2 Perpendicular(Vector2 v) => new(-v.Y, v.X);

    /// <summary>
    /// The two points where the tangents from <paramref name="point"/> touch the circle. False, with both at the
    /// point, when the point lies inside the circle.
    /// </summary>
    public static bool GetTangenteToCircleFromOuterPoint(Vector2 center, float radius, Vector2 point, out Vector2 tangent1, out Vector2 tangent2)
    {
        var d = point - center;
        float dist = d.Length();
        if (dist < radius || dist == 0)
        {
            Log.Info("No tangents, point inside circle");
            tangent1 = tangent2 = point;
            return false;
        }
        // angle at the centre between the point's direction and each touching point
        float baseAngle = MathF.Atan2(d.Y, d.X);
        float spread = MathF.Acos(radius / dist);
        tangent1 = center + new Vector2(MathF.Cos(baseAngle + spread), MathF.Sin(baseAngle + spread)) * radius;
        tangent2 = center + new Vector2(MathF.Cos(baseAngle - spread), MathF.Sin(baseAngle - spread)) * radius;
        return true;
    }

    private static Vector2 Normalized(Vector2 v) => v == Vector2.Zero ? Vector2.Zero : Vector2.Normalize(v);

    private static float Degrees(Vector2 v) => MathF.Atan2(v.Y, v.X) * 180 / MathF.PI;

    private static float Wrap(float angle)
    {
        while (angle > MathF.PI) angle -= 2 * MathF.PI;
        while (angle < -MathF.PI) angle += 2 * MathF.PI;
        return angle;
    }

    private static bool Between(float from, float sweep, float angle)
    {
        float rel = Wrap(angle - from);
        return sweep >= 0 ? rel >= 0 && rel <= sweep : rel <= 0 && rel >= sweep;
    }
}
