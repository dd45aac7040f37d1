/*
 * Checks that PathCreator turns the curve it is given into a sampled path: assigning bezierPath
 * builds path at the current spacing, assigning another replaces it, and null clears it. A spacing
 * of zero, below zero or NaN leads to a log entry and a default instead of an exception.
 */
using System.Numerics;

namespace Wingrush.Engine.Tests.Paths;

public class PathCreatorTests
{
    private static readonly Vector3[] Anchors = { new(0, 0, 0), new(4, 1, 20), new(-3, 2, 40) };

    [Fact]
    public void Giving_a_curve_samples_it_at_the_spacing_and_replacing_it_replaces_the_path()
    {
        using var host = new HeadlessHost();
        var creator = new GameObject("track").AddComponent<PathCreator>();
        Assert.Null(creator.path);

        creator.spacing = 2f;
        creator.bezierPath = new BezierPath(Anchors);
        var coarse = creator.path;
        Assert.Equal(Anchors[^1], coarse.GetPointAtDistance(coarse.Length, EndOfPathInstruction.Stop));
        // Length over the number of segments is the mean sample spacing, which may fall below 2
        // but not above it.
        Assert.InRange(coarse.Length / (coarse.NumPoints - 1), 1.5f, 2f);

        var straight = new BezierPath(new[] { new Vector3(10, 0, 0), new Vector3(10, 0, 10) });
        creator.bezierPath = straight;
        Assert.Same(straight, creator.bezierPath);
        Assert.Equal(new Vector3(10, 0, 0), creator.path.GetPointAtDistance(0));
        Assert.Equal(10f, creator.path.Length, 4);

        creator.bezierPath = null;
        Assert.Null(creator.path);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-3f)]
    [InlineData(float.NaN)]
    public void Unusable_spacing_is_logged_and_the_default_used(float spacing)
    {
        using var host = new HeadlessHost();
        var creator = new GameObject("track").AddComponent<PathCreator>();
        creator.spacing = spacing;
        creator.bezierPath = new BezierPath(Anchors);
        Assert.NotNull(creator.path);
        // The bounds place the mean spacing under the default at 0.5 or just below.
        Assert.InRange(creator.path.Length / (creator.path.NumPoints - 1), 0.45f, 0.5f);
        Assert.True(host.World.Logs.Contains("PathCreator 'track': spacing"));
    }
}
