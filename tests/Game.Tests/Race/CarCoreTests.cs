using System.Numerics;
using Wingrush.Engine;
using Wingrush.Game.Core;
using Wingrush.Game.Race;
using Wingrush.Game.Tests.Toboggan;
using Wingrush.Game.Toboggan;

namespace Wingrush.Game.Tests.Race;

/// <summary>
/// The player's car, an opponent and the toboggan rider share one car core: each sets its body
/// on the road where the engine's road probe finds it, at the lateral offset of its deviation
/// and road width, raised by its height above the ground.
/// </summary>
public class CarCoreTests
{
    // Surface of the banked road laid over the fixtures' flat ones: higher to the right.
    private const float BankBase = 0.3f, BankSlope = 0.05f;

    /// <summary>One car on a banked road, with what its pose is made from.</summary>
    private sealed class Ride : IDisposable
    {
        public HeadlessHost Host;
        public PathFollowerCore Car;
        public Transform Body;
        public Func<Vector3> PathPoint;
        public Func<float> Width;
        public float ProbeLength;
        /// <summary>The rider's body closes on its place by a slerp: near, not to the bit.</summary>
        public float Tolerance;
        public Action<int> BeforeFrame = _ => { };
        public IDisposable Fixture;
        public void Dispose() => Fixture.Dispose();
    }

    private static void BankedRoad(HeadlessHost host) => host.World.Scenes.Build(_ =>
    {
        var b = new MeshBuilder();
        float Y(float x) => BankBase + BankSlope * x;
        b.AddQuad(new Vector3(-10, Y(-10), -20), new Vector3(-10, Y(-10), 420), new Vector3(10, Y(10), 420), new Vector3(10, Y(10), -20),
            Vector3.UnitY, Color.Gray);
        new GameObject("Banked road") { layer = GameLayers.Road }.AddComponent<MeshCollider>().sharedMesh = b.ToMesh("banked road");
    });

    private static Ride Player(float deviation)
    {
        var f = RaceFixture.Create(deviation: deviation);
        BankedRoad(f.Host);
        var car = f.Car;
        // On the grid for ten frames, then started by the first press.
        return new Ride
        {
            Host = f.Host, Car = car, Body = car.Car.transform, PathPoint = () => car.EvaluatedPosition, Width = () => car.roadWidth,
            ProbeLength = 5f, Fixture = f, BeforeFrame = frame => { if (frame == 10) f.Press(); },
        };
    }

    private static Ride Opponent(float deviation)
    {
        var f = OpponentFixture.One(distance: 20f, deviation: deviation);
        BankedRoad(f.Host);
        var car = f.Car;
        return new Ride
        {
            Host = f.Host, Car = car, Body = car.Car.transform, PathPoint = () => car.EvaluatedPosition, Width = () => car.roadWidth,
            ProbeLength = 5f, Fixture = f, BeforeFrame = frame => { if (frame == 10) f.Press(); },
        };
    }

    private static Ride Rider(float deviation)
    {
        var f = RiderFixture.Create(RiderFixture.Straight(60, 5f), m =>
        {
            m.deviation = deviation;
            m.tobogganWidth = 10f;
            m.offsetFromGround = 0.2f;
            m.ejectionThresold = 0.9f;
            m.speed = 8f;
            // One frame's slerp takes the body all the way to its place.
            m.moveHardness = 60f;
        }, floor: false);
        BankedRoad(f.Host);
        var rider = f.Rider;
        return new Ride
        {
            Host = f.Host, Car = rider, Body = rider.transform, PathPoint = () => rider.posOnPath, Width = () => rider.tobogganWidth,
            ProbeLength = Movements.GroundProbeDistance, Tolerance = 1e-3f, Fixture = f,
        };
    }

    public static TheoryData<string, float> Cars => new()
    {
        { "player", 0.6f }, { "player", -0.5f },
        { "opponent", 0.6f }, { "opponent", -0.5f },
        { "rider", 0.6f }, { "rider", -0.5f },
    };

    [Theory]
    [MemberData(nameof(Cars))]
    public void Every_car_sets_its_body_where_the_shared_road_probe_finds_the_road_at_its_lateral_offset(string kind, float deviation)
    {
        using var ride = kind switch { "player" => Player(deviation), "opponent" => Opponent(deviation), _ => Rider(deviation) };
        float startZ = ride.Body.position.Z;
        for (int frame = 0; frame < 40; frame++)
        {
            ride.BeforeFrame(frame);
            ride.Host.Step();
            var car = ride.Car;
            Assert.True(car.onPath, $"{kind} left the road in frame {frame}");
            var right = car.transform.right;
            Assert.True(RoadPose.Probe(ride.PathPoint(), right, car.deviation, ride.Width(), ride.ProbeLength, GameLayers.RoadMask, out var hit),
                $"{kind}: no road under frame {frame}'s probe");

            // The bank shows how far out the probe looked: the deviation's share of half the width, to the right.
            float lateral = car.deviation * ride.Width() * 0.5f;
            Assert.Equal(BankBase + BankSlope * lateral, hit.point.Y, 4);

            var expected = hit.point + hit.normal * car.offsetFromGround;
            float off = Vector3.Distance(expected, ride.Body.position);
            Assert.True(off <= ride.Tolerance, $"{kind} frame {frame}: body at {ride.Body.position}, the probe puts it at {expected} ({off} away)");
        }
        // They drove: the pose is checked along the road, not at one place.
        Assert.True(ride.Body.position.Z > startZ + 2f, $"{kind} did not move along the road ({startZ} to {ride.Body.position.Z})");
    }
}
