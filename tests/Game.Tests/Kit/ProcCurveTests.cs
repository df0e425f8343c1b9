/*
 * Checks the point lists and tangent points that ProcCurve computes against values worked out by
 * hand. The curve calls are static and the tests share no state, so they can run in any order.
 * Results are compared through the two Near helpers, which allow for float rounding, or against a
 * geometric property such as a constant radius where exact points would be awkward to write down.
 */
using System.Numerics;
using Casino.Engine.Diagnostics;
using Pelk;

namespace Casino.Game.Tests.Kit;

public sealed class ProcCurveTests
{
    /// <summary>
    /// Compares by distance, since sines and square roots leave small rounding errors that an exact
    /// equality would reject.
    /// </summary>
    private static void Near(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void A_simple_curve_rises_to_its_height_in_the_middle_left_of_the_way_and_ends_on_both_points()
    {
        var points = ProcCurve.SimpleCurve2D(new Vector2(0, 0), new Vector2(4, 0), 2, 5);
        Assert.Equal(5, points.Count);
        Near(new Vector2(0, 0), points[0]);
        // The height follows a parabola, 4·h·t·(1−t): a quarter of the way along, 4·2·0.25·0.75 =
        // 1.5.
        Near(new Vector2(1, 1.5f), points[1]);
        Near(new Vector2(2, 2), points[2]);
        Near(new Vector2(3, 1.5f), points[3]);
        Near(new Vector2(4, 0), points[4]);
    }

    [Theory]
    [InlineData(1f, 0f, 1f)]    // a half circle over the chord
    [InlineData(-1f, 0f, -1f)]  // the same below it
    [InlineData(0.5f, 0f, 0.5f)]
    [InlineData(3f, 0f, 3f)]    // more than a half circle
    public void An_arc_passes_its_sagitta_point_and_keeps_one_radius(float height, float midX, float midY)
    {
        var start = new Vector2(-1, 0);
        var end = new Vector2(1, 0);
        var points = ProcCurve.ArcCurve2D(start, end, height, 9);
        Near(start, points[0]);
        Near(end, points[^1]);
        // Index 4 of 9 points is the middle of the arc, where it stands the full height away from
        // the chord.
        Near(new Vector2(midX, midY), points[4]);
        // With half the chord equal to 1, the radius is (1 + h²) / (2·|h|). For h = 0.5 that is
        // 1.25, which puts the centre at y = 0.5 − 1.25 = −0.75; CopySign moves the centre to the
        // other side for a negative height.
        float radius = (1 + height * height) / (2 * MathF.Abs(height));
        var center = new Vector2(0, height - MathF.CopySign(radius, height));
        Assert.All(points, p => Assert.Equal(radius, Vector2.Distance(center, p), 3));
    }

    [Fact]
    public void Circle_points_go_round_from_plus_x_counter_clockwise()
    {
        var c = new Vector3(1, 2, 3);
        // Four points stand 90 degrees apart and keep the centre's z; the start is not repeated as
        // a closing point before index 4.
        var points = ProcCurve.CirclePointsAroundZ(c, 2, 4);
        Near(c + new Vector3(2, 0, 0), points[0]);
        Near(c + new Vector3(0, 2, 0), points[1]);
        Near(c + new Vector3(-2, 0, 0), points[2]);
        Near(c + new Vector3(0, -2, 0), points[3]);
    }

    [Fact]
    public void Arc_points_by_angles_and_by_directions_agree()
    {
        // Angles are in degrees and both ends are included, so three points fall at 0, 45 and 90.
        var byAngles = ProcCurve.ArcPoints(Vector3.Zero, 1, 0, 90, 3);
        Near(new Vector3(1, 0, 0), byAngles[0]);
        Near(new Vector3(MathF.Sqrt(0.5f), MathF.Sqrt(0.5f), 0), byAngles[1]);
        Near(new Vector3(0, 1, 0), byAngles[2]);
        // The directions have lengths 5 and 2 while the radius is 1: only their angle counts.
        var byDirections = ProcCurve.ArcPoints(Vector3.Zero, 1, new Vector2(5, 0), new Vector2(0, 2), 3);
        for (int i = 0; i < 3; i++) Near(byAngles[i], byDirections[i]);
        // from straight down round to the right: the way through +x, not back through -x
        var wrapped = ProcCurve.ArcPoints(Vector3.Zero, 1, new Vector2(0, -1), new Vector2(1, 0), 3);
        Near(new Vector3(MathF.Sqrt(0.5f), -MathF.Sqrt(0.5f), 0), wrapped[1]);
    }

    [Fact]
    public void A_helix_turns_while_rising_evenly()
    {
        // Five points make four steps, each a quarter turn and a rise of 1, so the last point
        // stands right above the first.
        var points = ProcCurve.HelixPoints(Vector3.Zero, 1, 4, 1, 5);
        Near(new Vector3(1, 0, 0), points[0]);
        Near(new Vector3(0, 1, 1), points[1]);
        Near(new Vector3(-1, 0, 2), points[2]);
        Near(new Vector3(0, -1, 3), points[3]);
        Near(new Vector3(1, 0, 4), points[4]);
    }

    [Fact]
    public void Perpendicular_turns_a_quarter_counter_clockwise() =>
        Assert.Equal(new Vector2(-3, 2), ProcCurve.Perpendicular(new Vector2(2, 3)));

    [Fact]
    public void Tangents_from_an_outer_point_touch_the_circle_at_right_angles()
    {
        Assert.True(ProcCurve.GetTangenteToCircleFromOuterPoint(Vector2.Zero, 1, new Vector2(2, 0), out var t1, out var t2));
        // The touching point lies at x = r²/d = 1/2, and y follows from the unit circle. The upper
        // one comes first here.
        Near(new Vector2(0.5f, MathF.Sqrt(3) / 2), t1);
        Near(new Vector2(0.5f, -MathF.Sqrt(3) / 2), t2);

        var center = new Vector2(3, -1);
        var outer = new Vector2(-4, 6);
        // Off the origin the test checks what defines a tangent: the point is on the circle, and
        // the radius to it is perpendicular to the line to the outer point.
        Assert.True(ProcCurve.GetTangenteToCircleFromOuterPoint(center, 2, outer, out t1, out t2));
        foreach (var t in new[] { t1, t2 })
        {
            Assert.Equal(2f, Vector2.Distance(center, t), 3);
            Assert.Equal(0f, Vector2.Dot(t - center, outer - t), 2);
        }
    }

    [Fact]
    public void A_point_inside_the_circle_has_no_tangents_and_says_so()
    {
        var lines = new MemoryLogSink();
        using var listening = Log.Listen(lines);
        // The point is about 1.41 from the centre, inside radius 2. The first result then falls
        // back to the outer point itself, so callers must look at the returned bool.
        Assert.False(ProcCurve.GetTangenteToCircleFromOuterPoint(Vector2.Zero, 2, new Vector2(1, 1), out var t1, out _));
        Assert.Equal(new Vector2(1, 1), t1);
        Assert.Equal("No tangents, point inside circle", Assert.Single(lines.Lines).Line);
    }
}
