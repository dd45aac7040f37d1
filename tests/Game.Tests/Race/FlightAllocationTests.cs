using Wingrush.Engine;
using Wingrush.Game.Race;

namespace Wingrush.Game.Tests.Race;

/// <summary>
/// Flights come again and again in a race: once a car has flown, its next launches, landings,
/// camera moves, shakes and the frames they play over allocate nothing. The flights are stepped
/// by plain loops: the test itself must not allocate while it counts.
/// </summary>
public class FlightAllocationTests
{
    // Steps until the car is off (or back on) its path; false if that never came.
    private static bool StepUntilOnPath(HeadlessHost host, PathFollower car, bool onPath, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (car.onPath == onPath) return true;
            host.Step();
        }
        return car.onPath == onPath;
    }

    [Fact]
    public void The_players_flights_off_the_edge_and_over_ramps_with_their_landings_and_shakes_allocate_nothing_once_warm()
    {
        using var f = RaceFixture.Create(step: 1f / 60f, startDistance: 10f);
        f.Host.Step();
        f.StartWithoutSteering();
        var car = f.Car;
        int flights = 0, landings = 0;
        void Flight(bool ramp)
        {
            // Back near the start each time, so every flight has the road ahead of it.
            car.distanceTravelled = 10f;
            car.deviation = 0f;
            f.Host.Run(3);
            if (ramp) car.StartFly();
            else car.deviation = 0.99f;
            if (StepUntilOnPath(f.Host, car, onPath: false, 5)) flights++;
            if (StepUntilOnPath(f.Host, car, onPath: true, 400)) landings++;
            f.Camera.ShakeCamera(0.6f, 0.5f);
            // Long enough for the nitro, the skid marks, the wing trails and the camera's 3 s move to end.
            f.Host.Run(200);
        }
        Flight(ramp: false);
        Flight(ramp: true);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 3; i++) { Flight(ramp: false); Flight(ramp: true); }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal((8, 8), (flights, landings));
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void Flights_close_on_each_others_heels_allocate_nothing_either()
    {
        using var f = RaceFixture.Create(step: 1f / 60f, startDistance: 10f);
        f.Host.Step();
        f.StartWithoutSteering();
        var car = f.Car;
        // Hops this low come down on the first frame of their fall: a landing every 0.43 s, so four
        // nitro ends and three skid-mark releases wait at once; a ramp in flight doubles the
        // launch's wing-trail call and steering block.
        car.ejectionForce = 0.9f;
        int landings = 0;
        void Hops(int n)
        {
            car.distanceTravelled = 10f;
            car.deviation = 0f;
            f.Host.Run(3);
            for (int i = 0; i < n; i++)
            {
                car.StartFly();
                if (i == 1)
                {
                    // A second launch 0.2 s into the first.
                    f.Host.Run(12);
                    car.StartFly();
                }
                if (StepUntilOnPath(f.Host, car, onPath: true, 100)) landings++;
                f.Host.Step();
            }
            f.Host.Run(200);
        }
        Hops(1);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Hops(6);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(7, landings);
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void An_opponents_launches_and_landings_allocate_nothing_once_warm()
    {
        using var f = OpponentFixture.One(20f, 0.4f);
        f.Host.Step();
        f.Press();
        f.Host.Run(10);
        var car = f.Car;
        int landings = 0;
        void Flight(bool edge)
        {
            car.distanceTravelled = 20f;
            car.deviation = 0.4f;
            if (edge)
            {
                // Thrown off the side it comes down beside the road: set it down as its driver would.
                car.StartFly();
                for (int i = 0; i < 200 && car.istransation; i++) f.Host.Step();
                car.Land();
            }
            else car.StartFlyRamp();
            int k = 0;
            while (!car.landBoost && k++ < 300) f.Host.Step();
            if (car.landBoost) landings++;
            while (car.landBoost && k++ < 500) f.Host.Step();
        }
        Flight(edge: false);
        Flight(edge: true);
        // A flight that allocates does so in every round; on a loaded machine one round can meet the
        // runtime still putting a method's faster code in place, so a round is measured again (at most twice).
        long bytes = long.MaxValue;
        for (int round = 0; round < 3 && bytes != 0; round++)
        {
            landings = 0;
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 3; i++) { Flight(edge: false); Flight(edge: true); }
            bytes = Math.Min(bytes, GC.GetAllocatedBytesForCurrentThread() - before);
            Assert.Equal(6, landings);
        }
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void An_opponents_launches_and_landings_on_each_others_heels_allocate_nothing_either()
    {
        using var f = OpponentFixture.One(20f, 0.4f);
        f.Host.Step();
        f.Press();
        f.Host.Run(10);
        var car = f.Car;
        int landings = 0;
        void Flights(bool overlapping)
        {
            car.distanceTravelled = 20f;
            car.deviation = 0.4f;
            car.StartFly();
            if (overlapping)
            {
                // Thrown again by bumps 0.5 s and 1 s later: three launches and three flames
                // under way; then set down twice 0.3 s apart by its driver.
                f.Host.Run(30);
                car.StartFly();
                f.Host.Run(30);
                car.StartFly();
                f.Host.Run(30);
                car.Land();
                landings++;
                f.Host.Run(18);
            }
            car.Land();
            landings++;
            f.Host.Run(300);
        }
        Flights(overlapping: false);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Flights(overlapping: true);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(3, landings);
        Assert.False(car.landBoost);
        Assert.Equal(0, bytes);
    }
}
