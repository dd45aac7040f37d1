using Wingrush.Engine;
using Wingrush.Game.Race;

namespace Wingrush.Game.Tests.Race;

/// <summary>
/// Launches and landings come close together in a race (a ramp touched in flight, a hop off the
/// edge right after a landing, a bump from behind in the air). Each keeps its own delayed calls:
/// a second one made before the first has fired must not put the first one off. Every case runs
/// alone and with the second call, and the first call must fire on the same frame both ways.
/// </summary>
public class OverlappingFlightCallTests
{
    /// <summary>
    /// One case: builds its scene, makes the first call and counts frames from there until the first
    /// call's effect shows, making the second call (when asked) as the case says.
    /// </summary>
    private delegate int Run(bool second);

    private static readonly Dictionary<string, (int frames, Run run)> Cases = new()
    {
        // 1.5 s: the top speed back to the car's own, the boost over, the flame out.
        ["two landings 0.5 s apart: the first one's nitro ends at 1.5 s"] = (90, second => TwoLandings(second, car =>
            !car.landBoost && car.MaxSpeed == 44f && !car.nos.gameObject.activeSelf)),
        ["two landings 0.5 s apart: the first one's skid marks are let go at 1 s"] = (60, second => TwoLandings(second, car =>
            car.skidMark1.transform.parent == null && car.skidMark2.transform.parent == null)),
        ["two launches 0.2 s apart: the first one's wing trails start at 0.4 s"] = (24, second => TwoLaunches(second, car =>
            car.leftWingTrail.GetComponent<TrailEffect>().emitting && car.RightWingTrail.GetComponent<TrailEffect>().emitting)),
        ["two launches 0.2 s apart: the first one's steering block ends at 0.35 s"] = (21, second => TwoLaunches(second, car =>
            car.playerControl.permitControl)),
        ["two ejections of an opponent 2 s apart: the first one's flame goes out at 3 s"] = (180, TwoEjections),
        ["two landings of an opponent 0.5 s apart: the first one's boost ends at 1.5 s"] = (90, OpponentTwoLandings),
        ["two ramp launches of an opponent 0.5 s apart: the first one's fall begins at 1.25 s"] = (75, OpponentTwoRampLaunches),
    };

    public static IEnumerable<object[]> Names() => Cases.Keys.Select(k => new object[] { k });

    [Theory]
    [MemberData(nameof(Names))]
    public void Each_first_call_still_fires_at_its_own_time(string name)
    {
        var (frames, run) = Cases[name];
        Assert.Equal(frames, run(second: false));
        Assert.Equal(frames, run(second: true));
    }

    /// <summary>
    /// Steps until <paramref name="fired"/> holds and returns the frames it took; each call runs just
    /// before its frame (counted from 1), so it counts as made in the frame before, as a landing in
    /// that frame's step would be.
    /// </summary>
    private static int StepUntil(HeadlessHost host, Func<bool> fired, params (int at, Action call)[] calls)
    {
        for (int i = 1; i <= 400; i++)
        {
            foreach (var (at, call) in calls)
                if (i == at) call();
            host.Step();
            if (fired()) return i;
        }
        Assert.Fail("the call never fired");
        return -1;
    }

    private static (int, Action)[] If(bool second, params (int, Action)[] calls) => second ? calls : Array.Empty<(int, Action)>();

    /// <summary>
    /// The player's car hops and lands; with <paramref name="second"/> it hops again and lands
    /// exactly 0.5 s after the first landing. Frames from the first landing until <paramref name="fired"/>.
    /// </summary>
    private static int TwoLandings(bool second, Func<PathFollower, bool> fired)
    {
        using var f = RaceFixture.Create(step: 1f / 60f, configure: d =>
        {
            d.SelectedCarIndex = 0; d.TopSpeeds[0] = 44; d.Nitro[0] = 9;
        });
        f.Host.Step();
        f.StartWithoutSteering();
        var car = f.Car;
        // A hop this low comes down on the first frame of its fall.
        car.ejectionForce = 0.9f;
        car.StartFly();
        int flight = StepUntil(f.Host, () => car.landed);
        Assert.Equal(53f, car.MaxSpeed);

        int frame = 0, secondLanding = -1;
        float maxSpeedBefore = 0f;
        int frames = StepUntil(f.Host, () =>
        {
            frame++;
            if (car.landed) secondLanding = frame;
            if (fired(car)) return true;
            maxSpeedBefore = car.MaxSpeed;
            return false;
        }, If(second, (31 - flight, car.StartFly)));
        Assert.Equal(second ? 30 : -1, secondLanding);
        // The second nitro comes on top of the first (44 + 2 x 9) until the first one ends.
        Assert.Equal(second ? 62f : 53f, maxSpeedBefore);
        return frames;
    }

    /// <summary>The player's car launched over a road that is not there; with <paramref name="second"/> again 0.2 s later.</summary>
    private static int TwoLaunches(bool second, Func<PathFollower, bool> fired)
    {
        using var f = RaceFixture.Create(step: 1f / 60f);
        f.Road.SetActive(false); // no landing meanwhile
        f.Host.Step();
        f.StartWithoutSteering();
        var car = f.Car;
        car.StartFly();
        Assert.False(fired(car));
        return StepUntil(f.Host, () => fired(car), If(second, (13, car.StartFly)));
    }

    /// <summary>An opponent thrown off the left edge by the start press, falling beside the road; thrown again 2 s later.</summary>
    private static int TwoEjections(bool second)
    {
        using var f = OpponentFixture.One(20f, -0.95f);
        f.Host.Step();
        f.Press();
        var car = f.Car;
        Assert.False(car.onPath);
        Assert.True(f.FireShown(car));
        return StepUntil(f.Host, () => !f.FireShown(car), If(second, (121, () =>
        {
            Assert.False(car.onPath);
            car.StartFly();
        })));
    }

    /// <summary>
    /// An opponent comes down from a ramp; with <paramref name="second"/> it takes another ramp and
    /// its driver sets it down 0.5 s after the first landing. Frames from the first landing until its boost ends.
    /// </summary>
    private static int OpponentTwoLandings(bool second)
    {
        using var f = OpponentFixture.One(20f, 0.4f);
        f.Host.Step();
        f.Press();
        f.Host.Run(10);
        var car = f.Car;
        car.StartFlyRamp();
        Assert.True(f.Host.RunUntil(() => car.landBoost, 300));
        Assert.True(f.NosShown(car));
        // Set down in the air, as its driver does with a car that flew too far from the race.
        return StepUntil(f.Host, () => !car.landBoost, If(second, (7, car.StartFlyRamp), (31, () =>
        {
            Assert.False(car.onPath);
            car.Land();
        })));
    }

    /// <summary>An opponent takes a ramp; with <paramref name="second"/> another one 0.5 s later, still in the air.</summary>
    private static int OpponentTwoRampLaunches(bool second)
    {
        using var f = OpponentFixture.One(20f, 0.3f);
        f.Host.Step();
        f.Press();
        f.Host.Run(5);
        var car = f.Car;
        car.StartFlyRamp();
        return StepUntil(f.Host, () => !car.istransation, If(second, (31, car.StartFlyRamp)));
    }
}
