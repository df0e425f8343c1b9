/*
 * Checks the geometry and editing of `CRCurve`, a Catmull-Rom path addressed by distance, and of
 * `MultiLine`, which stores handles and distances but gives no positions. Expected points come
 * from an independent polynomial, so the curve is not tested against its own arithmetic. Distances
 * are sums of straight lines between handles and select the segment and the fraction within it.
 * The edit tests show the difference in caching: `CRCurve` rebuilds its distances after an edit,
 * while `MultiLine` waits for `CacheDistance`.
 */
using System.Numerics;
using Casino.Engine.Diagnostics;
using Pelk;

namespace Casino.Game.Tests.Kit;

public sealed class CurveTests
{
    // An L-shaped path: 3 along x, 4 up, 3 along x. Control points h0 h0 h1 h2 h3 h3, distances 0 0 3 7 10 10.
    private static readonly Vector3 H0 = new(0, 0, 0), H1 = new(3, 0, 0), H2 = new(3, 4, 0), H3 = new(6, 4, 0);

    /// <summary>
    /// Every call makes a new handle list and curve, so tests cannot disturb one another through
    /// shared handles.
    /// </summary>
    private static CRCurve Path() => new([H0, H1, H2, H3]);

    /// <summary>The Catmull-Rom segment from its cubic basis functions (a different form of the same polynomial).</summary>
    private static Vector3 Basis(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        // At t = 0.5 the four weights are -1/16, 9/16, 9/16 and -1/16. On segment 0 of the
        // L-shaped path that gives (1.5, -0.25, 0): the curve bows off the straight line although
        // x is halfway.
        float t2 = t * t, t3 = t2 * t;
        return 0.5f * ((-t3 + 2 * t2 - t) * p0 + (3 * t3 - 5 * t2 + 2) * p1 + (-3 * t3 + 4 * t2 + t) * p2 + (t3 - t2) * p3);
    }

    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// t is the distance into the segment divided by its straight length: 4 lies in the span 3 to
    /// 7, so t = (4 - 3) / 4 = 0.25. A distance equal to an inner handle's, such as 3, is listed as
    /// the start of the next segment.
    /// </summary>
    public static TheoryData<float, int, float> Samples => new()
    {
        // distance, segment (0: h0 to h1, 1: h1 to h2, 2: h2 to h3), t within it
        { 0f, 0, 0f },
        { 1.5f, 0, 0.5f },
        { 2.25f, 0, 0.75f },
        { 3f, 1, 0f },
        { 4f, 1, 0.25f },
        { 5f, 1, 0.5f },
        { 8.5f, 2, 0.5f },
        { 9.7f, 2, 0.9f },
    };

    [Theory]
    [MemberData(nameof(Samples))]
    public void Positions_follow_the_catmull_rom_segment_that_holds_the_distance(float distance, int segment, float t)
    {
        // Segment s runs from c[s + 1] to c[s + 2] and needs a neighbour on either side; the
        // doubled ends supply them for the first and last segments.
        var c = new[] { H0, H0, H1, H2, H3, H3 };
        var expected = Basis(c[segment], c[segment + 1], c[segment + 2], c[segment + 3], t);
        Near(expected, Path().GetPosition(distance));
    }

    [Fact]
    public void The_path_starts_at_the_first_handle_ends_at_the_last_and_passes_every_handle()
    {
        var curve = Path();
        // The length is 3 + 4 + 3, the straight lines between handles, not the arc length of the
        // curve.
        Assert.Equal(10f, curve.Length, 5);
        Assert.Equal(new float[] { 0, 0, 3, 7, 10, 10 }, curve.distances);
        Near(H0, curve.GetPosition(0));
        Near(H1, curve.GetPosition(3));
        Near(H2, curve.GetPosition(7));
        Near(H3, curve.GetPosition(10));
    }

    [Theory]
    [InlineData(15f, 5f)]
    [InlineData(25f, 5f)]
    [InlineData(-2.5f, 7.5f)]
    [InlineData(-10f, 0f)]
    [InlineData(20f, 0f)]
    [InlineData(13f, 3f)]
    public void Distances_outside_the_length_wrap_round(float distance, float same)
    {
        // Whole lengths are added or taken away: -2.5 + 10 = 7.5 and 25 - 20 = 5. A distance of 20
        // lands on the start, whereas exactly 10 is not wrapped and gives the last handle.
        var curve = Path();
        Near(curve.GetPosition(same), curve.GetPosition(distance));
    }

    [Fact]
    public void One_and_a_half_lengths_is_the_point_at_half_the_length()
    {
        var curve = Path();
        Near(curve.GetPosition(0.5f * curve.Length), curve.GetPosition(1.5f * curve.Length));
    }

    /// <summary>
    /// One handle, and three that coincide: both have length 0, where wrapping or dividing by the
    /// length would give NaN.
    /// </summary>
    public static TheoryData<Vector3[]> NoLength => new()
    {
        new[] { new Vector3(2, 3, 4) },
        new[] { new Vector3(2, 3, 4), new Vector3(2, 3, 4), new Vector3(2, 3, 4) },
    };

    [Theory]
    [MemberData(nameof(NoLength))]
    public void A_path_of_no_length_gives_its_first_handle_at_every_distance(Vector3[] handles)
    {
        var curve = new CRCurve([.. handles]);
        Assert.Equal(0f, curve.Length);
        foreach (var d in new[] { 0f, 1f, -3f, float.MaxValue })
            Assert.Equal(handles[0], curve.GetPosition(d));
        Assert.Equal([handles[0], handles[0], handles[0]], curve.GetPositions(3));
    }

    [Fact]
    public void A_path_without_handles_gives_the_zero_point_and_no_length()
    {
        var curve = new CRCurve([]);
        Assert.Equal(0, curve.HandlesCount);
        Assert.Equal(0f, curve.Length);
        Assert.Equal(Vector3.Zero, curve.GetPosition(5));
    }

    [Fact]
    public void Five_positions_on_a_two_handle_path_lie_on_the_segment_with_the_middle_one_at_its_midpoint()
    {
        var a = new Vector3(-2, 1, 0);
        var b = new Vector3(6, 5, 2);
        var points = new CRCurve([a, b]).GetPositions(5);
        Assert.Equal(5, points.Count);
        Near(a, points[0]);
        Near((a + b) / 2, points[2]);
        Near(b, points[4]);
        // Order is checked, not even spacing: the curve does not move evenly in t even on a
        // straight line. At t = 0.25 it is about 0.203 of the way along, and at 0.5 exactly
        // halfway.
        var dir = Vector3.Normalize(b - a);
        // Starts below 0 so that the first point, at 0 along the line, passes the strict
        // comparison.
        float last = -1;
        foreach (var p in points)
        {
            var along = Vector3.Dot(p - a, dir);
            Near(a + along * dir, p); // on the line
            Assert.True(along > last, "in order from the first handle to the second");
            last = along;
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(0)]
    [InlineData(-4)]
    public void Asking_for_one_position_or_fewer_gives_the_end(int count)
    {
        // Zero and negative counts still yield one point, the last handle, and not an empty list.
        var points = Path().GetPositions(count);
        Near(H3, Assert.Single(points));
    }

    [Fact]
    public void Edits_of_a_catmull_rom_path_change_the_shared_handles_and_rebuild_the_cache()
    {
        var lines = new MemoryLogSink();
        using var listening = Log.Listen(lines);
        // The curve works on this very list, so the assertions on `handles` see its edits.
        var handles = new List<Vector3> { H0, H1, H2 };
        var curve = new CRCurve(handles);
        Assert.Equal(7f, curve.Length, 5);

        // An integer argument inserts a midpoint after that index; a vector argument, used further
        // down, appends a handle.
        curve.AddPoint(0); // midpoint of h0 and h1
        Assert.Equal([H0, new Vector3(1.5f, 0, 0), H1, H2], handles);
        Assert.Equal(new float[] { 0, 0, 1.5f, 3, 7, 7 }, curve.distances);

        // Index 3 is now the last handle, so the length becomes 1.5 + 1.5 + 10 = 13.
        curve.ChangePoint(3, new Vector3(3, 10, 0));
        Assert.Equal(13f, curve.Length, 5);
        Near(new Vector3(3, 10, 0), curve.GetPosition(curve.Length));

        // The removed handle lies on the line between its neighbours, so the length stays 3 + 10 =
        // 13.
        curve.RemovePoint(1);
        Assert.Equal([H0, H1, new Vector3(3, 10, 0)], handles);
        Assert.Equal(5, curve.controlPositions!.Count); // three handles and the two doubled ends
        Assert.Equal(13f, curve.Length, 5);

        curve.AddPoint(new Vector3(3, 12, 0));
        Assert.Equal(15f, curve.Length, 5);
        Near(new Vector3(3, 12, 0), curve.GetPosition(15));

        // Inserting by index and removing are logged; changing a handle and appending one are not.
        Assert.Equal(["Add point: 0", "Remove point: 1"], lines.Lines.Select(l => l.Line));
    }

    [Fact]
    public void The_base_edits_leave_the_cache_alone_and_out_of_range_edits_do_nothing()
    {
        var handles = new List<Vector3> { H0, H1 };
        var line = new MultiLine(handles);
        Assert.Null(line.distances);
        Assert.Equal(0f, line.Length);
        line.CacheDistance();
        // One entry per handle: the ends are not doubled here as they are in `CRCurve`.
        Assert.Equal(new float[] { 0, 3 }, line.distances);

        line.AddPoint(H2);
        line.AddPoint(0);
        Assert.Equal([H0, new Vector3(1.5f, 0, 0), H1, H2], handles);
        Assert.Equal(3f, line.Length); // not rebuilt by an edit
        line.CacheDistance();
        Assert.Equal(7f, line.Length, 5);
        // Even with a filled cache, `MultiLine` answers with the zero point and an empty list.
        Assert.Equal(Vector3.Zero, line.GetPosition(2));
        Assert.Empty(line.GetPositions(4));

        line.AddPoint(3); // no handle after the last
        line.RemovePoint(9);
        line.ChangePoint(-1, H3);
        Assert.Equal(4, line.HandlesCount);
    }
}
