using System.Numerics;
using Wingrush.Engine;
using Wingrush.Game.Race;

namespace Wingrush.Game.Tests.Race;

/// <summary>
/// The arrow that shows the road in flight: its tip on the road point when that is in view, at the
/// screen's edge towards it when not (behind the camera too), and in a race shown only in the air,
/// aimed at the road ahead of the car's nearest point.
/// </summary>
public class LandingMarkerTests
{
    private const float W = CanvasScaling.ReferenceWidth, H = CanvasScaling.ReferenceHeight, M = LandingMarker.EdgeMargin;

    // A camera at the origin looking along +z with a 90° vertical view: on the canvas (1080 x 1920),
    // a point at depth 10 shows 10 up at the top edge and 10 × 1080 / 1920 across at the side edge.
    private static Camera StraightCamera()
    {
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.fieldOfView = 90f;
        return cam;
    }

    public static IEnumerable<object[]> Points() => new[]
    {
        // world point, in view, expected tip (x, y), expected arrow direction (degrees)
        new object[] { new Vector3(0, 0, 10), true, W / 2, H / 2, -90f },
        new object[] { new Vector3(0, -5, 10), true, W / 2, H / 4, -90f },
        // Far to the right: the right edge at the centre's height, pointing right.
        new object[] { new Vector3(100, 0, 10), false, W - M, H / 2, 0f },
        // Far below: the bottom edge, pointing down.
        new object[] { new Vector3(0, -100, 10), false, W / 2, M, -90f },
        // Below and right at 45° on screen: the nearer edge (the sides, the canvas being tall) holds it.
        new object[] { new Vector3(100 * 1080f / 1920f, -100, 10), false, W - M, H / 2 - (W / 2 - M) * (H / 2) / (W / 2), -60.64f },
        // Behind and to the left: not mirrored to the right as a bare projection would put it.
        new object[] { new Vector3(-5, 0, -10), false, M, H / 2, 180f },
        // Straight behind: down, where the road under a flying car is.
        new object[] { new Vector3(0, 0, -10), false, W / 2, M, -90f },
    };

    [Theory]
    [MemberData(nameof(Points))]
    public void The_tip_is_on_a_point_in_view_and_at_the_edge_towards_one_out_of_view(Vector3 world, bool inView, float x, float y, float degrees)
    {
        using var host = new HeadlessHost();
        var cam = StraightCamera();
        bool shown = LandingMarker.Place(cam, world, out var tip, out float angle);
        Assert.Equal(inView, shown);
        Assert.Equal(x, tip.X, 1);
        Assert.Equal(y, tip.Y, 1);
        Assert.Equal(degrees, angle * 180f / MathF.PI, 1);
    }

    [Fact]
    public void A_turned_camera_moves_the_mark_with_the_view()
    {
        using var host = new HeadlessHost();
        var cam = StraightCamera();
        // Turned 90° to the right: a point straight ahead of the world is now far to the left.
        cam.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        Assert.False(LandingMarker.Place(cam, new Vector3(0, 0, 10), out var tip, out _));
        Assert.Equal(M, tip.X, 1);
        Assert.True(LandingMarker.Place(cam, new Vector3(10, 0, 0), out tip, out _));
        Assert.Equal(W / 2, tip.X, 1);
    }

    [Fact]
    public void The_road_point_is_ahead_of_the_nearest_one_and_never_past_the_end()
    {
        var path = new VertexPath(new[] { new Vector3(0, 0, 0), new Vector3(0, 0, 100) });
        Assert.Equal(40 + LandingMarker.LookAhead, LandingMarker.RoadAhead(path, new Vector3(30, 20, 40), EndOfPathInstruction.Stop).Z, 3);
        Assert.Equal(100f, LandingMarker.RoadAhead(path, new Vector3(-8, 5, 98), EndOfPathInstruction.Stop).Z, 3);
    }

    [Fact]
    public void In_a_race_the_marker_shows_only_in_the_air_and_aims_at_the_road_ahead_of_the_car()
    {
        using var f = RaceFixture.Create(step: 1f / 60f, startDistance: 10f);
        var marker = LandingMarker.Build(UI.CreateCanvas("Hud", 12).transform);
        marker.player = f.Car;
        f.Host.Step();
        f.StartWithoutSteering();
        f.Host.Run(10);
        Assert.True(f.Car.onPath);
        Assert.False(marker.Shown);

        f.Car.deviation = 0.99f;
        int frames = 0, checkedFrames = 0;
        while (f.Car.onPath && frames++ < 10) f.Host.Step();
        Assert.False(f.Car.onPath);
        // The car drifts off the road's side in the air; every frame the tip is where the road ahead projects.
        for (int i = 0; i < 400 && !f.Car.onPath && f.Car.enabled; i++)
        {
            f.Host.Step();
            if (f.Car.onPath) break;
            Assert.True(marker.Shown, $"hidden in the air, frame {i}");
            var body = f.Car.Car.transform.position;
            float nearest = f.Track.GetClosestDistanceAlongPath(body);
            var aim = LandingMarker.RoadAhead(f.Track, body, f.Car.endOfPathInstruction);
            Assert.True(f.Track.GetClosestDistanceAlongPath(aim) > nearest, "the aim is not ahead of the car");
            bool inView = LandingMarker.Place(Camera.main, aim, out var tip, out _);
            Assert.Equal(inView, marker.OnScreen);
            Assert.Equal(tip.X, marker.TipPosition.X, 2);
            Assert.Equal(tip.Y, marker.TipPosition.Y, 2);
            Assert.Equal(tip, marker.arrow.rectTransform.anchoredPosition);
            checkedFrames++;
        }
        Assert.True(checkedFrames > 10, $"only {checkedFrames} frames in the air");
        if (f.Car.onPath)
        {
            f.Host.Step();
            Assert.False(marker.Shown);
        }
    }
    [Fact]
    public void Aiming_through_a_flight_allocates_nothing_once_warm()
    {
        using var f = RaceFixture.Create(step: 1f / 60f, startDistance: 10f);
        var marker = LandingMarker.Build(UI.CreateCanvas("Hud", 12).transform);
        marker.player = f.Car;
        f.Host.Step();
        f.StartWithoutSteering();
        int shownFrames = 0;
        void Flight()
        {
            f.Car.distanceTravelled = 10f;
            f.Car.deviation = 0f;
            f.Host.Run(3);
            f.Car.deviation = 0.99f;
            for (int i = 0; i < 5 && f.Car.onPath; i++) f.Host.Step();
            for (int i = 0; i < 400 && !f.Car.onPath; i++)
            {
                f.Host.Step();
                if (marker.Shown) shownFrames++;
            }
            f.Host.Run(200);
        }
        Flight();
        long before = GC.GetAllocatedBytesForCurrentThread();
        shownFrames = 0;
        Flight();
        Flight();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(shownFrames > 20);
        Assert.Equal(0, bytes);
    }
}
