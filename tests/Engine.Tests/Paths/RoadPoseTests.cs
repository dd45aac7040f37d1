using System.Numerics;
using static Wingrush.Engine.Tests.PhysicsFixtures;

namespace Wingrush.Engine.Tests.Paths;

public class RoadPoseTests
{
    private const int RoadLayer = 9;
    private const int RoadMask = 1 << RoadLayer;

    // A road 20 wide along z, banked so its surface is at y = 0.1 x: where the probe lands shows how far out it looked.
    private static MeshCollider BankedRoad(int layer = RoadLayer) => MeshObject("banked", new Mesh
    {
        vertices = new[] { new Vector3(-10, -1, -10), new Vector3(-10, -1, 10), new Vector3(10, 1, 10), new Vector3(10, 1, -10) },
        triangles = new[] { 0, 1, 2, 0, 2, 3 },
    }, layer);

    public static TheoryData<float, float, Vector3, float> Offsets => new()
    {
        // deviation, road width, right axis, x where the road is found
        { 0f, 10f, Vector3.UnitX, 0f },
        { 1f, 10f, Vector3.UnitX, 5f },
        { -1f, 10f, Vector3.UnitX, -5f },
        { 0.5f, 11f, Vector3.UnitX, 2.75f },
        // Facing -z, the car's right is -x: a positive deviation is still to its right.
        { 0.5f, 10f, -Vector3.UnitX, -2.5f },
        // Past the edge before an ejection.
        { 1.2f, 10f, Vector3.UnitX, 6f },
    };

    [Theory]
    [MemberData(nameof(Offsets))]
    public void The_probe_finds_the_road_half_the_width_out_at_an_edge_along_the_right_axis(float deviation, float width, Vector3 right, float x)
    {
        using var host = new HeadlessHost();
        BankedRoad();
        var point = new Vector3(0f, 0.2f, 3f);

        var offset = RoadPose.LateralOffset(right, deviation, width);
        Assert.Equal(x, offset.X, 5);
        Assert.Equal(0f, offset.Y);
        Assert.Equal(0f, offset.Z);
        Assert.True(RoadPose.Probe(point, right, deviation, width, 5f, RoadMask, out var hit));
        Assert.Equal(x, hit.point.X, 4);
        Assert.Equal(0.1f * x, hit.point.Y, 4);
        Assert.Equal(3f, hit.point.Z, 4);
        // From 1 above the path point straight down.
        Assert.Equal(point.Y + RoadPose.ProbeHeight - 0.1f * x, hit.distance, 4);
    }

    [Theory]
    // The road at x = 2.5 is 0.25 up: 2.55 below a probe from 1 above a path point at y = 1.8.
    [InlineData(1.8f, 2.6f, RoadMask, true)]
    [InlineData(1.8f, 2.5f, RoadMask, false)]
    // A road up to the probe's height above the path point is still found; above it, not.
    [InlineData(-0.7f, 5f, RoadMask, true)]
    [InlineData(-0.8f, 5f, RoadMask, false)]
    [InlineData(0f, 5f, 1, false)]
    public void The_probe_looks_only_as_far_down_as_asked_from_above_the_point_and_on_its_layers(float pointY, float length, int mask, bool found)
    {
        using var host = new HeadlessHost();
        BankedRoad();
        Assert.Equal(found, RoadPose.Probe(new Vector3(0f, pointY, 0f), Vector3.UnitX, 0.5f, 10f, length, mask, out _));
    }

    [Fact]
    public void Point_and_rotation_are_the_paths_own_at_that_distance_under_the_end_rule()
    {
        var path = new VertexPath(new List<Vector3> { new(0, 0, 0), new(0, 0, 10), new(10, 2, 20), new(20, 2, 20) });
        foreach (var end in new[] { EndOfPathInstruction.Loop, EndOfPathInstruction.Stop, EndOfPathInstruction.Reverse })
            foreach (float d in new[] { 0f, 4f, 13.5f, 31f, 50f, -3f })
            {
                RoadPose.At(path, d, end, out var point, out var rotation);
                Assert.Equal(path.GetPointAtDistance(d, end), point);
                Assert.Equal(path.GetRotationAtDistance(d, end), rotation);
            }
    }
}
