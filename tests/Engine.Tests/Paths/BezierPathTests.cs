using System.Numerics;

namespace Wingrush.Engine.Tests.Paths;

public class BezierPathTests
{
    public static TheoryData<Vector3[]> AnchorSets => new()
    {
        // Two anchors: the shortest track.
        new[] { new Vector3(0, 0, 0), new Vector3(3, 1, 10) },
        // Hills and bends in all three axes.
        new[] { new Vector3(0, 0, 0), new Vector3(5, 2, 20), new Vector3(-10, 8, 35), new Vector3(-12, 3, 60), new Vector3(15, -4, 70), new Vector3(20, 0, 100) },
        // A hairpin with unevenly spaced anchors and a jump in height.
        new[] { new Vector3(0, 0, 0), new Vector3(0, 0, 40), new Vector3(4, 1, 44), new Vector3(8, 6, 40), new Vector3(8, 6, 39), new Vector3(8, 6, 0) },
        // A repeated anchor and a straight turn back.
        new[] { new Vector3(0, 0, 0), new Vector3(0, 0, 10), new Vector3(0, 0, 10), new Vector3(5, 0, 10), new Vector3(0, 0, 10.5f) },
    };

    [Theory]
    [MemberData(nameof(AnchorSets))]
    public void Sampled_path_passes_through_every_anchor_in_order(Vector3[] anchors)
    {
        var path = new VertexPath(new BezierPath(anchors), 0.5f);

        // A car at distance 0 stands on the first anchor, one at the full length on the last.
        Assert.Equal(anchors[0], path.GetPointAtDistance(0f, EndOfPathInstruction.Stop));
        Assert.Equal(anchors[^1], path.GetPointAtDistance(path.Length, EndOfPathInstruction.Stop));

        // Every anchor is a vertex, found in driving order.
        int from = 0;
        foreach (var a in anchors)
        {
            int hit = -1;
            for (int i = from; i < path.NumPoints; i++)
                if (path.GetPoint(i) == a) { hit = i; break; }
            Assert.True(hit >= 0, $"anchor {a} is not on the path after vertex {from}");
            from = hit;
        }

        // Samples are about the spacing apart, never much more, and distances grow along the path.
        for (int i = 1; i < path.NumPoints; i++)
        {
            Assert.True(Vector3.Distance(path.GetPoint(i - 1), path.GetPoint(i)) <= 0.5f * 1.01f);
            Assert.True(path.GetCumulativeDistance(i) >= path.GetCumulativeDistance(i - 1));
        }
    }

    [Fact]
    public void Curve_is_smooth_through_interior_anchors_and_stays_in_3D()
    {
        var anchors = new[] { new Vector3(0, 0, 0), new Vector3(5, 2, 20), new Vector3(-10, 8, 35), new Vector3(-12, 3, 60) };
        var bezier = new BezierPath(anchors);
        for (int s = 0; s + 1 < bezier.NumSegments; s++)
        {
            Vector3 outOf = Vector3.Normalize(BezierPath.Derivative(bezier.Segment(s), 1f));
            Vector3 into = Vector3.Normalize(BezierPath.Derivative(bezier.Segment(s + 1), 0f));
            Assert.True(Vector3.Dot(outOf, into) > 0.9999f, $"kink at anchor {s + 1}");
        }
        // The middle of the second segment rises between the anchors' heights: no axis is flattened.
        float y = BezierPath.Evaluate(bezier.Segment(1), 0.5f).Y;
        Assert.InRange(y, 2.5f, 7.5f);
    }

    [Fact]
    public void Two_anchor_path_is_the_straight_line_between_them()
    {
        var a = new Vector3(1, 2, 3);
        var b = new Vector3(4, 6, 15);
        var path = new VertexPath(new BezierPath(new[] { a, b }), 0.5f);
        Assert.Equal(Vector3.Distance(a, b), path.Length, 3);
        Assert.True(Vector3.Distance((a + b) / 2, path.GetPointAtDistance(path.Length / 2)) < 1e-3f);
    }

    public static TheoryData<Vector3[]> TooFewAnchors => new()
    {
        null,
        Array.Empty<Vector3>(),
        new[] { new Vector3(1, 2, 3) },
    };

    [Theory]
    [MemberData(nameof(TooFewAnchors))]
    public void Fewer_than_two_anchors_is_an_error(Vector3[] anchors)
    {
        var e = Assert.Throws<ArgumentException>(() => new BezierPath(anchors));
        Assert.Contains("at least two anchors", e.Message);
    }

    [Fact]
    public void Non_finite_anchor_is_an_error_naming_it()
    {
        var e = Assert.Throws<ArgumentException>(() => new BezierPath(new[] { Vector3.Zero, new Vector3(float.NaN, 0, 1), Vector3.One }));
        Assert.Contains("Anchor 1", e.Message);
    }
}
