/*
 * Checks the driver that steers an opponent: at intervals it draws a target lane, a target speed
 * cap and the length of the next interval, and in between it eases the car towards them. Its
 * choices depend on the gap to the player, on whether the car is airborne and on who has finished.
 * Started builds one opponent that is already racing, and NextFrameRedraws sets the gap and ends
 * the interval, so one Step shows one decision. The random generator is seeded before the fixture
 * is built, which makes the draws repeatable.
 */
using Wingrush.Engine;
using Wingrush.Game.Levels;
using Wingrush.Game.Race;

namespace Wingrush.Game.Tests.Race;

public class DriverTests
{
    /// <summary>
    /// Length of one fixture frame. Expected values for a single frame are computed from it, so it
    /// has to match the fixture's step.
    /// </summary>
    private const float Dt = 1f / 60f;

    /// <summary>One opponent at 20 on the centre line, started by hand so the player's car stays on its slot.</summary>
    private static OpponentFixture Started(float deviation = 0f)
    {
        Rng.Seed(3);
        var f = OpponentFixture.Create(drivers: true, playerStart: 150f, playerDeviation: -0.8f, slots: (20f, deviation));
        f.Host.Step();
        f.Car.isStart = true;
        return f;
    }

    /// <summary>Sets both distances and makes the next frame a re-draw.</summary>
    private static void NextFrameRedraws(OpponentFixture f, float playerDistance, float carDistance)
    {
        f.Player.distanceTravelled = playerDistance;
        f.Car.distanceTravelled = carDistance;
        f.Car.speed = 0f; // so the car's own advance in that frame stays below 0.01
        // The timer is put beyond the interval, 1 against 0.5, which makes the driver decide again
        // in the next frame whatever interval it had drawn before.
        f.Driver._timer = 1f;
        f.Driver._currentDeviationDuration = 0.5f;
    }

    [Fact]
    public void Before_the_start_the_cap_shrinks_every_frame_and_the_first_redraw_comes_in_the_frame_after_the_start()
    {
        Rng.Seed(1);
        using var f = OpponentFixture.Create(drivers: true, playerStart: 25f, slots: (20f, 0.5f));
        var d = f.Driver;
        f.Host.Step();
        Assert.Equal(48f, d.initMaxSpeed);
        // The widest lane the driver may draw, 0.2 less than the ejection threshold.
        Assert.Equal(0.7f, d._maxDeviation, 1e-6);
        Assert.Equal(0.5f, d._targetDeviation);
        // The target cap is still 0 on the grid, and the cap closes 4 x Dt of its distance to the
        // target per frame: 48 x (1 - 4/60) = 44.8 after the first one.
        Assert.Equal(48f * (1f - 4f * Dt), f.Car.MaxSpeed, 1e-4);
        f.Host.Run(59);
        // The same factor applied 60 times leaves about 0.76 of the original 48.
        Assert.Equal(48f * MathF.Pow(1f - 4f * Dt, 60), f.Car.MaxSpeed, 1e-3);
        Assert.Equal(0f, d._targetMaxSpeed);
        Assert.Equal(1f, d._timer, 1e-4); // the interval runs on the grid too
        Assert.Equal(0.5f, f.Car.deviation); // no steering before the start

        f.Press();
        Assert.Equal(0f, d._targetMaxSpeed); // the driver ran before the car started
        Assert.True(f.Car.speed <= f.Car.MaxSpeed && f.Car.speed < 1.5f, $"speed {f.Car.speed} under a shrunk cap");
        f.Host.Step();
        Assert.InRange(d._targetMaxSpeed, 47f, 49f);
        Assert.InRange(d._targetDeviation, -0.7f, 0.7f);
        Assert.InRange(d._currentDeviationDuration, OpponentBuilder.DeviationChangeTimeRange.X, OpponentBuilder.DeviationChangeTimeRange.Y);
        // The timer was set back to 0 by the re-draw and has counted that one frame since.
        Assert.Equal(Dt, d._timer, 1e-6);
        // The cap grows back towards the drawn target, and the speed with it.
        f.Host.RunSeconds(3f);
        Assert.InRange(f.Car.MaxSpeed, 46.5f, 49f);
        Assert.True(f.Car.speed > 30f);
    }

    /// <summary>
    /// Runs a minute of racing, 3600 frames, with very short intervals, so that the random ranges
    /// are sampled densely enough to judge both their limits and their spread.
    /// </summary>
    [Fact]
    public void Drawn_lanes_stay_0_2_inside_the_ejection_threshold_and_caps_within_1_of_the_initial_cap_so_the_driver_never_ejects_its_car()
    {
        using var f = Started(0.5f);
        var d = f.Driver;
        d.deviationChangeTimeRange = new System.Numerics.Vector2(0.05f, 0.2f);
        var lanes = new List<float>();
        var caps = new List<float>();
        var intervals = new List<float>();
        float widest = 0f;
        for (int frame = 0; frame < 60 * 60; frame++)
        {
            // Keeps the gap at 0 in each frame. A gap would bring in the fixed caps for catching
            // up or holding back, which lie outside the 47 to 49 tested here.
            f.Player.distanceTravelled = f.Car.distanceTravelled; // neither behind nor ahead
            f.Host.Step();
            // A timer of one frame or less means that this frame re-drew; the extra 1% absorbs
            // rounding.
            if (d._timer <= Dt * 1.01f)
            {
                lanes.Add(d._targetDeviation);
                caps.Add(d._targetMaxSpeed);
                intervals.Add(d._currentDeviationDuration);
            }
            widest = MathF.Max(widest, MathF.Abs(f.Car.deviation));
            Assert.True(f.Car.onPath, $"ejected in frame {frame}");
        }
        // Intervals average 0.125 s, which gives roughly 480 re-draws in 60 s, so 300 is a
        // cautious minimum.
        Assert.True(lanes.Count > 300, $"{lanes.Count} re-draws");
        Assert.All(lanes, l => Assert.InRange(l, -0.7f, 0.7f));
        Assert.All(caps, c => Assert.InRange(c, 47f, 49f));
        Assert.All(intervals, i => Assert.InRange(i, 0.05f, 0.2f));
        // The limits alone would also pass if the driver drew the same lane each time; this
        // demands that the draws come near both ends.
        Assert.True(lanes.Min() < -0.6f && lanes.Max() > 0.6f, "lanes should spread over the whole range");
        Assert.True(caps.Min() < 47.2f && caps.Max() > 48.8f);
        Assert.True(widest <= 0.7f);
    }

    [Fact]
    public void The_lane_closes_drag_control_times_dt_of_its_distance_each_frame_unless_a_bump_blocks_the_steering_which_also_restarts_the_interval()
    {
        using var f = Started(0f);
        var d = f.Driver;
        f.Host.Step(); // first re-draw
        d._targetDeviation = 0.6f;
        // A long interval keeps the driver from replacing the target that was just set by hand.
        d._currentDeviationDuration = 100f;
        d.dragControl = 2f;
        float dev = f.Car.deviation;
        f.Host.Step();
        // With a drag control of 2 one frame closes 2/60 of the distance, so from lane 0 towards
        // 0.6 the first step is 0.02.
        Assert.Equal(dev + (0.6f - dev) * 2f * Dt, f.Car.deviation, 1e-6);

        f.Host.Run(30);
        f.Car.ApplyDeviationStop(0.5f);
        dev = f.Car.deviation;
        // 200 is beyond the interval of 100, so a re-draw would be due. The block takes
        // precedence: it sets the timer to 0 and leaves the target as it was, so a full interval
        // starts after the block.
        d._timer = 200f;                       // due, but blocked
        f.Host.Step();
        Assert.Equal(dev, f.Car.deviation);
        Assert.Equal(0f, d._timer);
        Assert.Equal(0.6f, d._targetDeviation); // nothing re-drawn while blocked
        f.Host.RunSeconds(0.5f);
        Assert.True(f.Car.deviationModifAuthorization);
        Assert.NotEqual(dev, f.Car.deviation);

        // Airborne: no steering either.
        f.Car.StartFlyRamp();
        dev = f.Car.deviation;
        f.Host.Run(10);
        Assert.Equal(dev, f.Car.deviation);
    }

    /// <summary>
    /// A positive gap means that the car is behind the player. The rows sit 1 unit on either side
    /// of the limits at 30 behind and 15 ahead. Equal low and high caps stand for a fixed value, 48
    /// + 10 or 48 - 3; the others allow the random 48 plus or minus 1.
    /// </summary>
    [Theory]
    [InlineData(31f, true, 58f, 58f)]     // far behind: moved up, chasing at the initial cap + 10
    [InlineData(29f, false, 47f, 49f)]
    [InlineData(-16f, false, 45f, 45f)]   // leading by more than 15: held back at the initial cap - 3
    [InlineData(-14f, false, 47f, 49f)]
    public void On_the_road_a_car_far_behind_is_moved_up_to_20_to_29_behind_the_player_and_one_far_ahead_is_slowed(
        float gap, bool moved, float capLow, float capHigh)
    {
        using var f = Started();
        f.Host.Step();
        NextFrameRedraws(f, 100f, 100f - gap);
        f.Host.Step();
        float behind = 100f - f.Car.distanceTravelled;
        if (moved)
        {
            // The lower limit is 19.99 because the car may creep forward a little in the same
            // frame, after it was placed.
            Assert.InRange(behind, 19.99f, 29f);
            Assert.Equal(MathF.Round(behind), behind, 0.01); // a whole number of units behind
        }
        else Assert.Equal(gap, behind, 0.01);
        Assert.InRange(f.Driver._targetMaxSpeed, capLow, capHigh);
        Assert.True(f.Car.onPath);
    }

    [Fact]
    public void Moved_up_cars_land_20_to_29_behind_in_every_whole_unit()
    {
        using var f = Started();
        f.Host.Step();
        var seen = new HashSet<int>();
        // If the ten places are equally likely, 200 tries miss any of them with a chance of less
        // than one in a million, so a missing number points to a wrong range.
        for (int i = 0; i < 200; i++)
        {
            NextFrameRedraws(f, 100f, 60f);
            f.Host.Step();
            seen.Add((int)MathF.Round(100f - f.Car.distanceTravelled));
        }
        Assert.Equal(Enumerable.Range(20, 10), seen.OrderBy(k => k));
    }

    /// <summary>
    /// In the air the limit is 80 in both directions, and the limits for a car on the road do not
    /// apply: at 79 behind or 79 ahead the cap is still an ordinary draw from 47 to 49, and the car
    /// is not moved.
    /// </summary>
    [Theory]
    [InlineData(81f, true)]
    [InlineData(-81f, true)]
    [InlineData(79f, false)]
    [InlineData(-79f, false)]
    public void An_airborne_car_81_from_the_player_either_way_is_set_down_behind_it_on_the_centre_line_without_its_flame(float gap, bool setDown)
    {
        // Starts off the centre, so that being set down on the centre line shows as a change from
        // 0.3 to 0.
        using var f = Started(0.3f);
        f.Host.Step();
        f.Car.StartFly();
        Assert.True(f.FireShown(f.Car));
        NextFrameRedraws(f, 200f, 200f - gap);
        f.Host.Step();
        if (setDown)
        {
            Assert.InRange(200f - f.Car.distanceTravelled, 19.99f, 29f);
            Assert.True(f.Car.landBoost);
            Assert.Equal(0f, f.Car.deviation);
            Assert.False(f.FireShown(f.Car));
            Assert.Equal(58f, f.Driver._targetMaxSpeed);
            f.Host.Run(5);
            Assert.True(f.Car.onPath); // driving again from its new place
            // The road runs straight along Z, so the body's Z must equal the travelled distance
            // once the car is posed again.
            Assert.Equal(f.Car.distanceTravelled, f.Car.transform.position.Z, 0.01);
        }
        else
        {
            // Exact, because an airborne car does not advance its travelled distance.
            Assert.Equal(200f - gap, f.Car.distanceTravelled);
            Assert.False(f.Car.landBoost);
            Assert.True(f.FireShown(f.Car));
            Assert.InRange(f.Driver._targetMaxSpeed, 47f, 49f);
        }
    }

    [Fact]
    public void After_the_player_finishes_a_car_still_racing_is_moved_back_130_to_139_behind_at_every_interval_and_no_longer_steers()
    {
        using var f = Started(0.1f);
        var d = f.Driver;
        f.Host.Step();
        f.Player.isfinish = true;
        // The car is only 10 behind, a gap that would leave it alone during the race, so the move
        // back comes from the player's finish.
        NextFrameRedraws(f, 300f, 290f);
        // The car drives in lane 0.1, so a target of 0.5 would show at once if the driver still
        // steered.
        d._targetDeviation = 0.5f;
        d._targetMaxSpeed = 47f;
        float interval = d._currentDeviationDuration;
        float dev = f.Car.deviation;
        f.Host.Step();
        float behind = 300f - f.Car.distanceTravelled;
        Assert.InRange(behind, 129.99f, 139f);
        Assert.Equal(interval, d._currentDeviationDuration);   // nothing re-drawn
        Assert.Equal(0.5f, d._targetDeviation);
        Assert.Equal(47f, d._targetMaxSpeed);
        Assert.Equal(dev, f.Car.deviation);                     // no steering
        Assert.Equal(Dt, d._timer, 1e-6);

        // It drives on, and is sent back again when the interval is over.
        f.Host.RunSeconds(0.45f);
        float before = f.Car.distanceTravelled;
        Assert.True(before > 300f - behind);
        // The distance only grows while the car drives, so a value below the one just read means
        // that it was sent back again.
        Assert.True(f.Host.RunUntil(() => f.Car.distanceTravelled < before, 10));
        Assert.InRange(300f - f.Car.distanceTravelled, 129.99f, 139f);
        Assert.Equal(dev, f.Car.deviation);
        Assert.Equal(47f, f.Car.MaxSpeed, 0.5);                 // the cap still eases to its target

        // An airborne car is set down there.
        f.Car.StartFlyRamp();
        d._timer = 1f;
        f.Host.Step();
        Assert.True(f.Car.landBoost);
        Assert.InRange(300f - f.Car.distanceTravelled, 129.99f, 139f);
    }

    [Fact]
    public void A_finished_car_drifts_into_its_finish_lane_and_keeps_the_cap_the_finish_line_gave_it()
    {
        using var f = Started(0.4f);
        var d = f.Driver;
        f.Host.Step();
        f.Car.isfinish = true;
        f.Car.finishDistanceTravelled = 350f;
        // Stands for what the finish line sets. 34 is far from the drawn caps of 47 to 49, so
        // easing towards one of them would be seen in the final checks.
        f.Car.speed = f.Car.MaxSpeed = 34f;
        d.finishDeviation = -0.3f;
        float target = d._targetDeviation;
        f.Host.Step();
        // The finish lane is not taken at once: the target closes 2.25 x Dt, or 3.75%, of its
        // distance in each frame. After 4 s about one ten-thousandth is left, which is why 1e-3 is
        // enough below.
        Assert.Equal(target + (-0.3f - target) * 2.25f * Dt, d._targetDeviation, 1e-6);
        f.Host.RunSeconds(4f);
        Assert.Equal(-0.3f, d._targetDeviation, 1e-3);
        // The car is posed in the driver's lane; the follower's pull to the centre acts after the pose.
        Assert.Equal(-1.5f, f.Car.Car.transform.position.X, 0.01);
        Assert.Equal(34f, f.Car.MaxSpeed);
        Assert.Equal(34f, f.Car.speed);
        Assert.False(f.Player.isfinish); // the lane applies whether or not the player is through
    }

    [Fact]
    public void A_driver_without_a_player_to_race_says_so_once_and_leaves_its_car_alone()
    {
        using var f = OpponentFixture.One();
        AIPathFollower car = null;
        // The player is passed as null, which leaves this driver without a car to measure its gap
        // against.
        f.Host.World.Scenes.Build(_ => car = OpponentBuilder.BuildOpponent("Alone", f.Race.Path, 10f,
            new TrackContent.GridSlot { startDistance = 60f, deviation = 0.3f }, null, new[] { 1 }));
        f.Host.Run(30);
        f.Press();
        f.Host.Run(30);
        // The cap has not even shrunk on the grid, so the driver did nothing at all, before or
        // after the start.
        Assert.Equal(48f, car.MaxSpeed);
        Assert.Equal(0.3f, car.deviation);
        Assert.True(car.distanceTravelled > 60f); // the car itself still drives
        Assert.Single(f.Host.World.Logs.Lines, l => l.Text.Contains("AI on 'Alone' has no player's car to race"));
    }
}
