/*
 * Checks how a VertexPath turns a distance into a point, direction, normal and rotation, and how
 * it refuses bad input. Each test builds its own path, from a polyline or from a BezierPath
 * sampled at a spacing, then compares the lookups with positions worked out by hand, with a slow
 * reference scan or with geometric rules. Two theories draw on the same Tracks data, and the tests
 * for flipping normals share AssertContinuousNormals.
 */
using System.Numerics;

namespace Wingrush.Engine.Tests.Paths;

public class VertexPathTests
{
    // Ten units along +X in 1-unit steps.
    private static VertexPath Straight() =>
        new(Enumerable.Range(0, 11).Select(i => new Vector3(i, 0, 0)).ToList());

    /// <summary>
    /// The path is 10 long. Stop clamps to 0..10. Loop wraps by the length, so 25 becomes 25 - 20 =
    /// 5 and -0.5 becomes 9.5. Reverse repeats every 20 and runs backwards in the second half, so
    /// 10.5 becomes 20 - 10.5 = 9.5, 21 becomes 1, and -1 is mirrored to 1.
    /// </summary>
    [Theory]
    [InlineData(5f, EndOfPathInstruction.Stop, 5f)]
    [InlineData(-1f, EndOfPathInstruction.Stop, 0f)]
    [InlineData(10.5f, EndOfPathInstruction.Stop, 10f)]
    [InlineData(5f, EndOfPathInstruction.Loop, 5f)]
    [InlineData(10.5f, EndOfPathInstruction.Loop, 0.5f)]
    [InlineData(-0.5f, EndOfPathInstruction.Loop, 9.5f)]
    [InlineData(25f, EndOfPathInstruction.Loop, 5f)]
    [InlineData(5f, EndOfPathInstruction.Reverse, 5f)]
    [InlineData(10.5f, EndOfPathInstruction.Reverse, 9.5f)]
    [InlineData(20f, EndOfPathInstruction.Reverse, 0f)]
    [InlineData(21f, EndOfPathInstruction.Reverse, 1f)]
    [InlineData(-1f, EndOfPathInstruction.Reverse, 1f)]
    public void End_rule_maps_distances_outside_the_path(float d, EndOfPathInstruction rule, float expected)
    {
        var path = Straight();
        Assert.Equal(expected, path.MapDistance(d, rule), 4);
        // Vertex i lies at x = i, so the mapped distance is also the x coordinate of the expected
        // point.
        Assert.True(Vector3.Distance(new Vector3(expected, 0, 0), path.GetPointAtDistance(d, rule)) < 1e-4f);
    }

    [Fact]
    public void Points_at_distances_asked_in_any_order_are_those_a_scan_of_the_segments_finds()
    {
        // Cars ask one after another, each at its own distance, sometimes twice at one: the answer
        // may never depend on what was asked before. A repeated point makes a segment of no length.
        var pts = new List<Vector3> { new(0, 0, 0), new(2, 0, 0), new(2, 0, 0), new(4, 1, 0), new(4, 1, 3), new(7, 1, 3) };
        var path = new VertexPath(pts);
        // The reference answer walks from the first segment on each call and keeps nothing between
        // calls, so it cannot depend on the order of the asks.
        Vector3 Scan(float d)
        {
            // Stopping at last - 1 keeps i + 1 a valid vertex even when d is the full length.
            // Because the test is <=, d = 2 walks past both vertices at distance 2 and lands on
            // the segment that starts after the repeated point.
            int last = path.NumPoints - 1, i = 0;
            while (i + 1 < last && path.GetCumulativeDistance(i + 1) <= d) i++;
            float len = path.GetCumulativeDistance(i + 1) - path.GetCumulativeDistance(i);
            // A segment of no length would divide by zero, so its start point is used instead.
            float t = len > 1e-9f ? Math.Clamp((d - path.GetCumulativeDistance(i)) / len, 0f, 1f) : 0f;
            return Vector3.Lerp(path.GetPoint(i), path.GetPoint(i + 1), t);
        }
        // The fixed seed makes a failing distance come up again on the next run.
        var rng = new Random(3);
        // The picked distances cover both ends, the repeated point asked twice, an exact vertex,
        // and a jump back to 0 after asking far along the path.
        var asks = new List<float> { 0f, 2f, 2f, path.Length, path.GetCumulativeDistance(3), 0f };
        for (int k = 0; k < 400; k++) asks.Add((float)rng.NextDouble() * path.Length);
        foreach (float d in asks)
        {
            var expected = Scan(d);
            Assert.True(Vector3.Distance(expected, path.GetPointAtDistance(d, EndOfPathInstruction.Stop)) < 1e-5f, $"at {d}");
        }
    }

    [Fact]
    public void Just_past_the_end_of_a_curved_track_stops_on_the_last_anchor_or_loops_to_the_first()
    {
        var anchors = new[] { new Vector3(0, 0, 0), new Vector3(10, 2, 30), new Vector3(-5, 4, 60), new Vector3(0, 0, 90) };
        var path = new VertexPath(new BezierPath(anchors), 0.5f);
        float beyond = path.Length + 0.2f;
        Assert.Equal(anchors[^1], path.GetPointAtDistance(beyond, EndOfPathInstruction.Stop));
        // Loop lands 0.2 along the track, and a straight line to the first anchor cannot be longer
        // than that, so 0.25 only leaves room for rounding.
        Assert.True(Vector3.Distance(anchors[0], path.GetPointAtDistance(beyond, EndOfPathInstruction.Loop)) < 0.25f);
        var back = path.GetPointAtDistance(beyond, EndOfPathInstruction.Reverse);
        // Reverse turns 0.2 past the end into 0.2 before it. That distance is inside the path, so
        // the call needs no end rule.
        Assert.True(Vector3.Distance(path.GetPointAtDistance(path.Length - 0.2f), back) < 1e-3f);
    }

    /// <summary>
    /// NaN and negative infinity are expected at the start and positive infinity at the end,
    /// whichever rule is asked for.
    /// </summary>
    [Theory]
    [InlineData(float.NaN, 0f)]
    [InlineData(float.PositiveInfinity, 10f)]
    [InlineData(float.NegativeInfinity, 0f)]
    public void Non_finite_distance_is_logged_once_and_lands_on_an_end(float d, float expected)
    {
        using var host = new HeadlessHost();
        var path = Straight();
        foreach (var rule in new[] { EndOfPathInstruction.Loop, EndOfPathInstruction.Reverse, EndOfPathInstruction.Stop })
        {
            Assert.Equal(new Vector3(expected, 0, 0), path.GetPointAtDistance(d, rule));
            // A NaN inside the quaternion would spread to the forward vector, so one finite
            // component is enough to show that the rotation is usable.
            Assert.True(float.IsFinite(MathX.Forward(path.GetRotationAtDistance(d, rule)).X));
        }
        // Three rules with two lookups each make six bad asks on one path, yet just one warning
        // may be logged.
        Assert.Single(host.World.Logs.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("not finite"));
    }

    public static TheoryData<string, List<Vector3>> Tracks => new()
    {
        { "hilly winding", TestTracks.Winding(3000) },
        { "hairpin", TestTracks.Hairpin() },
        { "figure of eight", TestTracks.FigureEight() },
        { "repeated points", TestTracks.FigureEightWithRepeats() },
        { "s-bends", SBends() },
    };

    [Theory]
    [MemberData(nameof(Tracks))]
    public void Rotation_faces_along_the_path_with_the_normal_as_up_and_no_bank(string name, List<Vector3> pts)
    {
        var path = new VertexPath(pts);
        // Dividing the length by 997 gives about a thousand samples on a track of any length.
        for (float d = 0; d <= path.Length; d += path.Length / 997f)
        {
            Quaternion q = path.GetRotationAtDistance(d, EndOfPathInstruction.Stop);
            Vector3 dir = path.GetDirectionAtDistance(d, EndOfPathInstruction.Stop);
            Vector3 up = path.GetNormalAtDistance(d, EndOfPathInstruction.Stop);
            Assert.True(MathF.Abs(dir.Length() - 1f) < 1e-4f, $"{name}: direction not unit at {d}");
            // A dot product above 0.9999 means the two axes are less than about 0.8 degrees apart.
            Assert.True(Vector3.Dot(MathX.Forward(q), dir) > 0.9999f, $"{name}: forward differs from the direction at {d}");
            Assert.True(Vector3.Dot(MathX.Up(q), up) > 0.9999f, $"{name}: up differs from the normal at {d}");
            Assert.True(MathF.Abs(Vector3.Dot(up, dir)) < 1e-4f, $"{name}: normal not perpendicular at {d}");
            // Up to 60 degrees of slope the frame keeps its right axis level.
            if (MathF.Abs(dir.Y) < 0.86f)
                Assert.True(MathF.Abs(MathX.Right(q).Y) < 1e-3f, $"{name}: banked at {d}");
            // With a level right axis, up.Y is the cosine of the slope, so 0.3 allows slopes of up
            // to about 72 degrees, while a flipped normal would come out negative.
            Assert.True(up.Y > 0.3f, $"{name}: normal not upward at {d}");
        }
    }

    [Theory]
    [MemberData(nameof(Tracks))]
    public void Normals_never_flip_between_neighbouring_vertices(string name, List<Vector3> pts)
    {
        var path = new VertexPath(pts);
        AssertContinuousNormals(path, name);
    }

    [Fact]
    public void Normal_follows_a_vertical_loop_upside_down_without_flipping()
    {
        // Along +Z, then a full loop of radius 10 in the Y-Z plane, then on along +Z.
        var pts = new List<Vector3>();
        // This adds 20 vertices, z = -20 to -1, which is why loop point i is path vertex 20 + i
        // further down.
        for (int z = -20; z < 0; z++) pts.Add(new Vector3(0, 0, z));
        const int n = 200;
        for (int i = 0; i < n; i++)
        {
            float a = 2 * MathF.PI * i / n;
            // Drift sideways a little so the way out does not run over the way in.
            pts.Add(new Vector3(4f * i / n, 10 - 10 * MathF.Cos(a), 10 * MathF.Sin(a)));
        }
        for (int z = 0; z <= 20; z++) pts.Add(new Vector3(4, 0, z));
        var path = new VertexPath(pts);
        AssertContinuousNormals(path, "loop");

        // On the loop the up axis points to its centre: down at the top, level at the sides.
        for (int i = 0; i < n; i++)
        {
            int v = 20 + i;
            // The centre takes the vertex's own x because the loop drifts sideways; only the
            // offset in the Y-Z plane counts.
            Vector3 centre = new(path.GetPoint(v).X, 10, 0);
            Vector3 inward = Vector3.Normalize(centre - path.GetPoint(v));
            Assert.True(Vector3.Dot(path.GetNormal(v), inward) > 0.95f, $"loop vertex {i}: normal {path.GetNormal(v)} not towards the centre");
        }
        // At i = n / 2 the angle is pi and the point is at y = 20, the top of the loop, where up
        // must point almost straight down.
        Assert.True(path.GetNormal(20 + n / 2).Y < -0.97f);
        // After the full turn the normal must be upright again, so the loop may leave no roll
        // behind.
        Assert.True(path.GetNormal(path.NumPoints - 1).Y > 0.999f);
    }

    [Fact]
    public void Repeated_points_and_a_straight_turn_back_keep_a_usable_direction()
    {
        var pts = new List<Vector3>
        {
            new(0, 0, 0), new(0, 0, 0), new(0, 0, 1), new(0, 0, 2), new(0, 0, 2), new(0, 0, 2), new(0, 0, 1), new(0, 0, 1),
        };
        var path = new VertexPath(pts);
        // The segments measure 0, 1, 1, 0, 0, 1 and 0, so the length is 3, with the turn at
        // distance 2 and the way back from 2 to 3.
        Assert.Equal(3f, path.Length);
        for (int i = 0; i < path.NumPoints; i++)
        {
            // Normalising a segment of no length would give NaN, and NaN fails this comparison, so
            // the check catches that as well as a zero vector.
            Assert.True(MathF.Abs(path.GetTangent(i).Length() - 1f) < 1e-5f);
            Assert.True(MathF.Abs(path.GetNormal(i).Length() - 1f) < 1e-5f);
        }
        Assert.Equal(Vector3.UnitZ, path.GetDirectionAtDistance(0.5f));
        Assert.Equal(-Vector3.UnitZ, path.GetDirectionAtDistance(2.5f));
        Assert.Equal(new Vector3(0, 0, 2), path.GetPointAtDistance(2f));
        Assert.Equal(new Vector3(0, 0, 1), path.GetPointAtDistance(4f, EndOfPathInstruction.Stop));
    }

    [Fact]
    public void Closed_polyline_gets_its_closing_segment()
    {
        var square = new List<Vector3> { new(0, 0, 0), new(0, 0, 10), new(10, 0, 10), new(10, 0, 0) };
        var path = new VertexPath(square, closed: true);
        // Three sides of 10 come from the list and the fourth from closing it. Distance 35 is
        // therefore halfway along the added side, from (10, 0, 0) back to the start, and 41 wraps
        // to 1.
        Assert.Equal(40f, path.Length);
        Assert.Equal(new Vector3(5, 0, 0), path.GetPointAtDistance(35f));
        Assert.Equal(new Vector3(0, 0, 1), path.GetPointAtDistance(41f, EndOfPathInstruction.Loop));
        // The corner at the start is a corner like the others.
        Assert.True(Vector3.Distance(Vector3.Normalize(new Vector3(-1, 0, 1)), path.GetTangent(0)) < 1e-5f);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Fewer_than_two_points_is_an_error(int count)
    {
        // Assert.Throws accepts exactly this exception type, not one derived from it.
        var e = Assert.Throws<ArgumentException>(() => new VertexPath(Enumerable.Repeat(Vector3.One, count).ToList()));
        Assert.Contains("at least two points", e.Message);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void Non_positive_spacing_is_refused(float spacing)
    {
        // The curve is built outside the lambda, so an exception from it would fail the test
        // instead of passing for a refused spacing. The NaN row matters because NaN <= 0 is false.
        var bezier = new BezierPath(new[] { Vector3.Zero, new Vector3(0, 0, 10) });
        Assert.Throws<ArgumentOutOfRangeException>(() => new VertexPath(bezier, spacing));
    }

    /// <summary>
    /// Makes 2000 points 0.25 apart in z, swinging 12 to each side about every 57 units and 3 up
    /// and down about every 145, so bends and slopes keep combining differently.
    /// </summary>
    private static List<Vector3> SBends()
    {
        var pts = new List<Vector3>();
        for (int i = 0; i < 2000; i++)
        {
            float z = i * 0.25f;
            pts.Add(new Vector3(12 * MathF.Sin(z / 9f), 3 * MathF.Sin(z / 23f), z));
        }
        return pts;
    }

    /// <summary>
    /// Fails when neighbouring normals are more than about 18 degrees apart (cosine 0.95); a flip
    /// would give a value near -1. The last vertex is not compared with the first.
    /// </summary>
    private static void AssertContinuousNormals(VertexPath path, string name)
    {
        for (int i = 1; i < path.NumPoints; i++)
        {
            float dot = Vector3.Dot(path.GetNormal(i - 1), path.GetNormal(i));
            // The message is built on each pass, and rounding can push the dot product just past
            // 1, where Acos gives NaN, hence the clamp.
            Assert.True(dot > 0.95f, $"{name}: normal turns {MathF.Acos(Math.Clamp(dot, -1f, 1f)) * MathX.Rad2Deg:F1} degrees at vertex {i}");
        }
    }
}
