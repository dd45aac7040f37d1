/*
 * Compares two ways a VertexPath finds the distance along itself that lies closest to a point:
 * GetClosestDistanceAlongPath, which searches a grid of cells, and ClosestDistanceLinear, the
 * reference. The bulk tests send points through Check, which collects mismatches in a list that
 * must be empty at the end. AssertGridIsReal first makes sure that a track spreads over enough
 * cells. Ties, a hairpin and degenerate input are also held to known distances.
 */
using System.Numerics;

namespace Wingrush.Engine.Tests.Paths;

public class ClosestDistanceTests
{
    public static TheoryData<string, List<Vector3>> Tracks => new()
    {
        { "hairpin", TestTracks.Hairpin() },
        { "figure of eight bridge", TestTracks.FigureEight() },
        { "repeated points", TestTracks.FigureEightWithRepeats() },
        { "winding", TestTracks.Winding(3000) },
    };

    [Theory]
    [MemberData(nameof(Tracks))]
    public void Index_matches_the_linear_scan_on_every_vertex_and_segment_middle(string name, List<Vector3> pts)
    {
        var path = new VertexPath(pts);
        AssertGridIsReal(path, name);
        var misses = new List<string>();
        for (int i = 0; i < path.NumPoints; i++)
        {
            Check(path, path.GetPoint(i), misses);
            // The last vertex starts no segment, so the guard keeps i + 1 in range. A middle is
            // equally far from both ends of its segment, so an answer taken from vertices alone
            // would be off by half a segment.
            if (i + 1 < path.NumPoints) Check(path, (path.GetPoint(i) + path.GetPoint(i + 1)) * 0.5f, misses);
        }
        Assert.True(misses.Count == 0, $"{name}: {misses.Count} mismatches, first: {string.Join("; ", misses.Take(5))}");

        // On a vertex the answer is that vertex's own distance (the crossing is a bridge, so no vertex
        // of one pass lies on the other).
        for (int i = 0; i < path.NumPoints; i++)
            Assert.Equal(path.GetCumulativeDistance(i), path.GetClosestDistanceAlongPath(path.GetPoint(i)), 2);
    }

    [Theory]
    [MemberData(nameof(Tracks))]
    public void Index_matches_the_linear_scan_on_a_seeded_sweep_near_and_far(string name, List<Vector3> pts)
    {
        var path = new VertexPath(pts);
        var rng = new Random(20261223);
        Vector3 lo = pts[0], hi = pts[0];
        foreach (var q in pts) { lo = Vector3.Min(lo, q); hi = Vector3.Max(hi, q); }
        Vector3 size = hi - lo;
        float R(float a, float b) => a + (b - a) * (float)rng.NextDouble();
        var misses = new List<string>();
        for (int k = 0; k < 4000; k++)
        {
            // Of the 4000 points, 2000 lie near the line, 1000 in the box widened by a tenth of
            // its size on each side, and 1000 at 1 to 20 box diagonals from the centre. A corner
            // is only half a diagonal from the centre, so the last group is outside the box.
            Vector3 p = (k % 4) switch
            {
                // Where the cars are: within a few units of the centre line.
                0 or 1 => path.GetPointAtDistance(R(0, path.Length), EndOfPathInstruction.Stop) + new Vector3(R(-4, 4), R(-2, 6), R(-4, 4)),
                // Anywhere over the track's box, a little beyond.
                2 => lo - size * 0.1f + size * 1.2f * new Vector3(R(0, 1), R(0, 1), R(0, 1)),
                // Far outside it.
                _ => (lo + hi) / 2 + Vector3.Normalize(new Vector3(R(-1, 1), R(-1, 1), R(-1, 1))) * (size.Length() * R(1, 20)),
            };
            Check(path, p, misses);
        }
        Assert.True(misses.Count == 0, $"{name}: {misses.Count} mismatches, first: {string.Join("; ", misses.Take(5))}");
    }

    // Ties: the point is equally near two parts of the path. Coordinates are exact binary fractions,
    // so both distances come out bit-identical and the lower distance along the path must win.
    public static TheoryData<string, List<Vector3>, Vector3, float> Ties()
    {
        // AddLine leaves out its end point, so each corner is added once, by the next line, and
        // the final Add completes the last leg.
        var u = new List<Vector3>(); // up x = 0, across z = 10, back down x = 2
        TestTracks.AddLine(u, new Vector3(0, 0, 0), new Vector3(0, 0, 10), 40);
        TestTracks.AddLine(u, new Vector3(0, 0, 10), new Vector3(2, 0, 10), 8);
        TestTracks.AddLine(u, new Vector3(2, 0, 10), new Vector3(2, 0, 0), 40);
        u.Add(new Vector3(2, 0, 0));

        // The path passes (0, 0, 0) after 8 units and (0, 2, 0) much later, so (0, 1, 0) is
        // exactly 1 unit from both passes and must get 8.
        var bridge = new List<Vector3>(); // along x at height 0, round, then across it along z at height 2
        TestTracks.AddLine(bridge, new Vector3(-8, 0, 0), new Vector3(8, 0, 0), 64);
        TestTracks.AddLine(bridge, new Vector3(8, 0, 0), new Vector3(8, 2, -8), 32);
        TestTracks.AddLine(bridge, new Vector3(8, 2, -8), new Vector3(0, 2, -8), 32);
        TestTracks.AddLine(bridge, new Vector3(0, 2, -8), new Vector3(0, 2, 8), 64);
        bridge.Add(new Vector3(0, 2, 8));

        var repeats = new List<Vector3>(); // a straight with every vertex doubled
        for (int k = 0; k <= 32; k++) { repeats.Add(new Vector3(0, 0, k * 0.5f)); repeats.Add(new Vector3(0, 0, k * 0.5f)); }

        // At z = 5 between the legs, the way up gives 5 and the way back 10 + 2 + 5 = 17, each 1
        // unit off, so 5 is expected. At 2.5 the tie is between the segment that ends there and
        // the one that starts there.
        return new()
        {
            { "between the legs, on vertices", u, new Vector3(1, 0, 5), 5f },
            { "between the legs, mid-segment", u, new Vector3(1, 0, 5.125f), 5.125f },
            { "on a shared vertex", u, new Vector3(0, 0, 2.5f), 2.5f },
            { "halfway up the bridge", bridge, new Vector3(0, 1, 0), 8f },
            { "on a doubled vertex", repeats, new Vector3(0, 0, 4), 4f },
            { "beside a doubled vertex", repeats, new Vector3(3, 0, 4), 4f },
        };
    }

    [Theory]
    [MemberData(nameof(Ties))]
    public void Ties_go_to_the_smaller_distance_along_the_path(string name, List<Vector3> pts, Vector3 p, float expected)
    {
        var path = new VertexPath(pts);
        // The scan is held to the expected value too, since both searches could otherwise agree on
        // the wrong side of a tie.
        Assert.Equal(expected, path.ClosestDistanceLinear(p));
        Assert.Equal(expected, path.GetClosestDistanceAlongPath(p));
        _ = name;
    }

    [Fact]
    public void Hairpin_point_beside_the_way_back_gets_the_distance_on_the_way_back()
    {
        // The legs are at x = 0 and x = 3, so x = 1.2 belongs to the way up and x = 1.8 to the way
        // back, where z = 20 is 20 units before the end.
        var path = new VertexPath(TestTracks.Hairpin(length: 60, gap: 3));
        float up = path.GetClosestDistanceAlongPath(new Vector3(1.2f, 0, 20));
        float back = path.GetClosestDistanceAlongPath(new Vector3(1.8f, 0, 20));
        Assert.Equal(20f, up, 3);
        Assert.True(back > path.Length - 21f && back < path.Length - 19f, $"got {back} of {path.Length}");
    }

    [Fact]
    public void Degenerate_paths_and_bad_points_still_match_the_scan()
    {
        // The first path has no extent in Y and Z, the second none at all and a length of zero, so
        // a cell size derived from the extent could come out as zero.
        var flat = new VertexPath(Enumerable.Range(0, 500).Select(i => new Vector3(i * 0.5f, 0, 0)).ToList());
        var still = new VertexPath(Enumerable.Repeat(new Vector3(3, 4, 5), 10).ToList());
        var misses = new List<string>();
        foreach (var path in new[] { flat, still })
        {
            foreach (var p in new[]
                     {
                         new Vector3(100, 5, 3), new Vector3(-1e6f, 0, 0), new Vector3(1e30f, -1e30f, 1e30f),
                         new Vector3(float.NaN, 0, 0), new Vector3(float.PositiveInfinity, 0, 0), new Vector3(3, 4, 5),
                     })
                Check(path, p, misses);
        }
        Assert.Empty(misses);
        Assert.Equal(0f, still.GetClosestDistanceAlongPath(new Vector3(9, 9, 9)));
        Assert.Equal(100f, flat.GetClosestDistanceAlongPath(new Vector3(100, 5, 3)));
    }

    private static void Check(VertexPath path, Vector3 p, List<string> misses)
    {
        float linear = path.ClosestDistanceLinear(p);
        float indexed = path.GetClosestDistanceAlongPath(p);
        // Comparing bits instead of values lets two identical NaN results match and makes 0 and -0
        // differ.
        if (BitConverter.SingleToInt32Bits(linear) != BitConverter.SingleToInt32Bits(indexed))
            misses.Add($"{p}: linear {linear}, index {indexed}");
    }

    // The comparison only means something if the search really walks rings of cells.
    private static void AssertGridIsReal(VertexPath path, string name)
    {
        var g = path.Grid;
        // Counts the axes split into more than one cell. Two are enough, so a flat grid of 4 x 1 x
        // 4 = 16 cells passes.
        int axes = (g.CellsX > 1 ? 1 : 0) + (g.CellsY > 1 ? 1 : 0) + (g.CellsZ > 1 ? 1 : 0);
        Assert.True(axes >= 2 && g.CellsX * g.CellsY * g.CellsZ >= 16, $"{name}: grid {g.CellsX}x{g.CellsY}x{g.CellsZ}");
    }
}
