/*
 * Checks how an opponent's car behaves through a race: waiting on its slot, driving, being thrown
 * off or launched from a ramp, falling, landing and finishing. Most tests take a small straight
 * road from the fixture, step one frame so that the cars are set up, change fields or start a
 * coroutine, and then press to start the race. Expected values are worked out from the frame
 * length, so the number of frames stepped matters. Some delays run on real time, which is shown by
 * stepping while the game is paused. A separate class checks the car's turn on a winding, climbing
 * road, where a straight one would reveal nothing.
 */
using System.Numerics;
using Wingrush.Engine;
using Wingrush.Game.Levels;
using Wingrush.Game.Race;

namespace Wingrush.Game.Tests.Race;

public class OpponentCarTests
{
    /// <summary>
    /// About 8.89, which the test names round to 9.
    /// </summary>
    private const float Up = 12f / 1.35f; // a launch's rise with the default force

    /// <summary>
    /// The lean is 35 degrees times the deviation at 0.5 but only 10 times at 0.4 and 0.48, so 0.5
    /// gives 17.5 and 0.48 gives 4.8. The height jumps likewise from 0.035 to 0.18. The rows on
    /// both sides of that jump, and the mirrored one, pin down all of it.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 17.5f, 0.18f)]
    [InlineData(0.4f, 4f, 0.035f)]
    [InlineData(-0.5f, -17.5f, 0.18f)]
    [InlineData(0.48f, 4.8f, 0.035f)]
    public void On_the_grid_the_body_leans_into_its_slot_and_turns_its_nose_towards_the_centre_line(float deviation, float lean, float height)
    {
        using var f = OpponentFixture.One(20f, deviation, drivers: true);
        f.Host.Run(3);

        var body = f.Car.Car.transform;
        Assert.True(OpponentFixture.AngleBetween(MathX.Euler(0, -10f * deviation, lean), body.rotation) < 0.05f, $"body at {body.eulerAngles}");
        Assert.Equal(height, body.position.Y, 1e-3);
        Assert.Equal(deviation * RaceFixture.RoadWidth / 2, body.position.X, 1e-3);
        // Only the body is moved and turned on the slot; the car object stays on the centre line,
        // facing straight along the track.
        Assert.Equal(new Vector3(0, 0, 20f), f.Car.transform.position);
        Assert.True(OpponentFixture.AngleBetween(Quaternion.Identity, f.Car.transform.rotation) < 0.01f);
        Assert.False(f.Car.isStart);
        Assert.Equal(20f, f.Car.distanceTravelled);
        Assert.Equal(20f, f.Car.distance.distance);
        Assert.False(f.Car.backLight1.emitting || f.Car.backLight2.emitting);
        Assert.False(f.FireShown(f.Car));
    }

    [Fact]
    public void Every_opponent_starts_on_the_press_that_starts_the_race_and_later_presses_change_nothing()
    {
        using var f = OpponentFixture.Create(drivers: true, slots: new[] { (20f, 0.5f), (20f, -0.5f), (40f, 0f) });
        f.Host.Run(30);
        Assert.All(f.Cars, c => Assert.False(c.isStart));
        Assert.All(f.Cars, c => Assert.Equal(c.startDistance, c.distanceTravelled));

        f.Press();
        Assert.True(f.Player.isStart);
        Assert.All(f.Cars, c => Assert.True(c.isStart && c.backLight1.emitting && c.backLight2.emitting));
        f.Host.RunSeconds(1f);
        // Taken after a second of driving, when a restart would show as a drop in speed. The
        // comparison below allows equal speeds, since a car already at its cap gains nothing.
        var before = f.Cars.Select(c => (c.distanceTravelled, c.speed)).ToArray();
        f.Press();
        for (int i = 0; i < f.Cars.Count; i++)
        {
            Assert.True(f.Cars[i].distanceTravelled > before[i].distanceTravelled);
            Assert.True(f.Cars[i].speed >= before[i].speed, "a second press must not restart the car");
        }
    }

    /// <summary>
    /// A frame of 1/64 s is exact in binary and adds 0.15625 to the speed, so the sums carry no
    /// rounding and can be compared without a tolerance. After 275 frames the speed is 47.96875;
    /// the next would make 48.125 and is cut to 48.
    /// </summary>
    [Fact]
    public void From_speed_5_at_10_per_second_squared_the_car_reaches_48_after_4_3_s_and_a_lowered_cap_cuts_the_speed_at_once()
    {
        using var f = OpponentFixture.One(step: 1f / 64f);
        f.Host.Step();
        Assert.Equal(5f, f.Car.speed);
        f.Press();                 // the first racing frame
        f.Host.Run(274);           // 275 frames of 1/64 s: 5 + 10 x 4.296875
        Assert.Equal(47.96875f, f.Car.speed);
        f.Host.Step();             // 4.3125 s
        Assert.Equal(48f, f.Car.speed);
        f.Host.Run(60);
        Assert.Equal(48f, f.Car.speed);

        f.Car.MaxSpeed = 40f;
        f.Host.Step();
        Assert.Equal(40f, f.Car.speed);
    }

    /// <summary>
    /// Progress is scaled by 1 - |deviation| / 6: 0.6 gives 0.9 and -0.61 gives about 0.898. The
    /// lanes at 0.6 and -0.61 also bracket the spark limit, which 0.6 itself does not pass.
    /// </summary>
    [Fact]
    public void Off_the_centre_line_the_car_advances_slower_and_strikes_sparks_only_beyond_0_6()
    {
        using var f = OpponentFixture.Create(drivers: false, slots: new[] { (20f, 0f), (60f, 0.6f), (100f, -0.61f) });
        f.Host.Step();
        // Starting at the cap takes acceleration out of the comparison, so 60 frames cover 40 on
        // the centre line.
        foreach (var c in f.Cars) { c.MaxSpeed = 40f; c.speed = 40f; }
        f.Press();
        // Read after the press, because the press already drives the cars for one frame.
        var start = f.Cars.Select(c => c.distanceTravelled).ToArray();
        f.Host.Run(60);
        float centre = f.Cars[0].distanceTravelled - start[0];
        Assert.Equal(40f, centre, 0.01);
        Assert.Equal(0.9f, (f.Cars[1].distanceTravelled - start[1]) / centre, 1e-4);
        Assert.Equal(1f - 0.61f / 6f, (f.Cars[2].distanceTravelled - start[2]) / centre, 1e-4);
        Assert.False(f.Cars[0].spark.isPlaying);
        Assert.False(f.Cars[1].spark.isPlaying);
        Assert.True(f.Cars[2].spark.isPlaying);
        // Driving lean: 45 degrees times deviation x |deviation|, 0.4 x |deviation| above the road.
        var body = f.Cars[1].Car.transform;
        Assert.True(OpponentFixture.AngleBetween(MathX.Euler(0, 0, 45f * 0.36f), body.rotation) < 0.05f);
        Assert.Equal(0.24f, body.position.Y, 1e-3);
        Assert.Equal(3f, body.position.X, 1e-3);

        f.Cars[2].deviation = -0.3f;
        f.Host.Step();
        Assert.False(f.Cars[2].spark.isPlaying);
    }

    /// <summary>
    /// The rows at 0.9 and 0.91 bracket the default threshold and the negative one shows that the
    /// side does not matter. With flying forbidden, even 1.5, well outside the road, keeps the car
    /// on its path.
    /// </summary>
    [Theory]
    [InlineData(0.9f, true, false)]
    [InlineData(0.91f, true, true)]
    [InlineData(-0.91f, true, true)]
    [InlineData(0.91f, false, false)]
    [InlineData(1.5f, false, false)]
    public void Only_a_deviation_strictly_beyond_the_threshold_ejects_the_car_and_never_where_it_may_not_fly(float deviation, bool canFly, bool ejected)
    {
        using var f = OpponentFixture.One();
        f.Host.Step();
        f.Car.deviation = deviation;
        f.Car.canFly = canFly;
        f.Press();

        Assert.Equal(!ejected, f.Car.onPath);
        Assert.Equal(ejected, f.Car.istransation);
        Assert.Equal(ejected, f.FireShown(f.Car));
        Assert.Equal(!ejected, f.Car.backLight1.emitting && f.Car.backLight2.emitting);
        Assert.Equal(!ejected, f.Car.dust.isPlaying);
    }

    [Fact]
    public void An_ejection_at_minus_0_95_throws_the_body_24_to_the_left_9_up_and_72_ahead_in_flames_that_die_after_3_s_of_real_time()
    {
        using var f = OpponentFixture.One(20f, -0.95f);
        f.Host.Step();
        f.Press();
        Assert.False(f.Car.onPath);
        float launchedAt = f.Car.distanceTravelled;
        var p = new Vector3(-0.95f * 5f, 0.4f * 0.95f, launchedAt); // where the driving step had set the body

        // The flame goes out in real time, also while the game is paused; the launch stands still then.
        var bodyBefore = f.Car.Car.transform.position;
        // 2.9 s and then 0.15 s more put the two checks on either side of the 3 s mark. Since game
        // time is stopped, only a real-time delay can put the flame out here.
        f.RunPaused(2.9f);
        Assert.True(f.FireShown(f.Car));
        f.RunPaused(0.15f);
        Assert.False(f.FireShown(f.Car));
        Assert.Equal(bodyBefore, f.Car.Car.transform.position);
        Assert.True(f.Car.istransation);

        Assert.True(f.Host.RunUntil(() => !f.Car.istransation, 200));
        // The launch is over: the car object took the body's place, then fell one frame.
        var expected = p + new Vector3(-24f, Up - 0.525f, 72f + 40f / 60f);
        // With p at x = -4.75 and y = 0.38, the car ends at x = -28.75 and y = 0.38 + 8.89 -
        // 0.525, about 8.74. The last frame's fall is the 0.525 down and the 40/60 ahead.
        Assert.True(Vector3.Distance(expected, f.Car.transform.position) < 0.01f, $"at {f.Car.transform.position}, expected {expected}");
        Assert.Equal(new Vector3(0, 0, 0.74f), f.Car.Car.transform.localPosition);
        Assert.False(f.Car.onPath);
        // The distance along the track stands still in the air; it is set anew only by a landing.
        Assert.Equal(launchedAt, f.Car.distanceTravelled);
        Assert.False(f.FireShown(f.Car));
    }

    [Fact]
    public void A_ramp_launch_rises_9_and_carries_48_ahead_with_no_sideways_throw_and_no_flame_then_the_body_levels_out()
    {
        using var f = OpponentFixture.One(20f, 0.3f);
        f.Host.Step();
        f.Press();
        f.Host.Run(5);
        var body = f.Car.Car.transform;
        var p = body.position;
        Assert.Equal(1.5f, p.X, 1e-3);
        f.Car.StartFlyRamp();
        Assert.False(f.Car.onPath);
        Assert.True(f.Car.istransation);
        Assert.False(f.Car.dust.isPlaying);
        Assert.False(f.Car.backLight1.emitting || f.Car.backLight2.emitting);

        bool flame = false;
        int frames = 0;
        // The counter grows only when a frame is about to be stepped, so it equals the frames
        // flown: 1.25 s at 60 per second is 75. A launch that did not end would stop at the limit
        // and fail the range check below.
        while (f.Car.istransation && frames++ < 200)
        {
            f.Host.Step();
            flame |= f.FireShown(f.Car);
        }
        Assert.False(flame);
        Assert.InRange(frames, 74, 77); // 1.25 s
        var expected = p + new Vector3(0f, Up - 0.525f, 48f + 40f / 60f);
        Assert.True(Vector3.Distance(expected, f.Car.transform.position) < 0.01f, $"at {f.Car.transform.position}, expected {expected}");
        Assert.Equal(new Vector3(0, 0, 0.74f), body.localPosition);
        // The body still leans as it did on the road and turns level with the car object (over 0.75 s,
        // unless the car is back on the road first).
        Assert.Equal(45f * 0.09f, MathX.Wrap180(body.localEulerAngles.Z), 0.01);
        f.Host.Run(10);
        // Started at 45 x 0.09 = 4.05 degrees; a value between 1 and 3 shows that the levelling
        // has begun but is not complete.
        Assert.InRange(MathX.Wrap180(body.localEulerAngles.Z), 1f, 3f);
        Assert.False(f.Car.onPath);
    }

    [Fact]
    public void A_falling_car_lands_on_the_centre_line_where_it_came_down_drives_again_after_0_051_s_and_keeps_its_boost_for_1_5_s_both_in_real_time()
    {
        using var f = OpponentFixture.One(20f, 0.4f);
        f.Host.Step();
        f.Press();
        f.Host.Run(10);
        float speed = f.Car.speed, cap = f.Car.MaxSpeed;
        f.Car.StartFlyRamp();
        Assert.True(f.Host.RunUntil(() => !f.Car.istransation, 200));
        Assert.Equal(0.525f, f.Car.fallSpeed); // the first fall of a race starts at full drop

        Assert.True(f.Host.RunUntil(() => f.Car.landBoost, 60));
        var at = f.Car.transform.position;
        Assert.True(at.Y <= 2f, $"landed {at.Y} above the road");
        // The road runs straight along +z from 0, so the distance found at the landing must equal
        // the car's z.
        Assert.Equal(at.Z, f.Car.distanceTravelled, 0.01);
        Assert.Equal(0f, f.Car.deviation);
        Assert.Equal(0f, f.Car.fallSpeed);
        Assert.False(f.Car.onPath);
        Assert.True(f.Car.istransation);
        Assert.True(f.NosShown(f.Car));
        Assert.False(f.FireShown(f.Car));

        // Paused: the game stands still, the landing's delayed calls run on.
        f.RunPaused(0.04f);
        Assert.False(f.Car.onPath);
        // 0.04 s and then 0.07 s after the landing lie on either side of the 0.051 s delay before
        // the car drives again.
        f.RunPaused(0.03f);
        Assert.True(f.Car.onPath);
        Assert.False(f.Car.istransation);
        Assert.True(f.Car.backLight1.emitting && f.Car.backLight2.emitting);
        Assert.True(f.Car.dropspark.isPlaying);
        Assert.True(f.Car.landBoost);
        // This brings the paused time to 1.42 s, just short of the boost's 1.5 s; the next 0.1 s
        // takes it past.
        f.RunPaused(1.35f);
        Assert.True(f.Car.landBoost);
        f.RunPaused(0.1f);
        Assert.False(f.Car.landBoost);
        Assert.False(f.NosShown(f.Car));
        Assert.False(f.Car.dropspark.isPlaying);

        // Back on the road on the centre line, at the speed it had: a landing changes neither speed nor cap.
        float d = f.Car.distanceTravelled;
        f.Host.Run(60);
        Assert.True(f.Car.distanceTravelled > d + 10f);
        var onRoad = f.Car.Car.transform.position;
        Assert.Equal(0f, onRoad.X, 1e-3);
        Assert.Equal(0f, onRoad.Y, 1e-3);
        Assert.Equal(f.Car.distanceTravelled, onRoad.Z, 1e-3);
        Assert.True(f.Car.speed >= speed && f.Car.MaxSpeed == cap);
        Assert.False(f.Car.dust.isPlaying); // stopped at the launch, never restarted

        // The next fall starts from the rest left by the landing and grows by 0.1 per second.
        f.Car.StartFlyRamp();
        Assert.True(f.Host.RunUntil(() => !f.Car.istransation, 200));
        // The landing left the fall speed at 0, so one frame of falling gives 0.1 / 60, and 60
        // more make 61 frames' worth. The first fall, in contrast, began at 0.525.
        Assert.Equal(0.1f / 60f, f.Car.fallSpeed, 1e-6);
        f.Host.Run(60);
        Assert.Equal(0.1f * 61f / 60f, f.Car.fallSpeed, 1e-4);
    }

    [Fact]
    public void A_car_launched_where_no_road_is_below_falls_on_and_on()
    {
        using var f = OpponentFixture.One(20f, 0.8f);
        f.Host.Step();
        // At 0.8 the car would stay on the road, so the threshold is lowered to make it fly. The
        // body starts at x = 4 and is thrown outwards, past the edge at 5, where no ray down can
        // find the road.
        f.Car.ejectionThresold = 0.7f;
        f.Press();
        Assert.False(f.Car.onPath);
        Assert.True(f.Host.RunUntil(() => !f.Car.istransation, 200));
        float y = f.Car.transform.position.Y;
        f.Host.RunSeconds(3f);
        Assert.False(f.Car.onPath);
        Assert.False(f.Car.landBoost);
        // A drop of 0.525 a frame over 180 frames is 94.5, so 90 leaves a little room.
        Assert.True(f.Car.transform.position.Y < y - 90f);
    }

    /// <summary>
    /// A factor of 1.5 adds 0.5 to the multiplier and later subtracts the same 0.5. The second
    /// boost starts at 0.5 s, so the value goes 1.5, 2, back to 1.5 at 1 s and to 1 at 1.5 s.
    /// Restoring a remembered value instead would undo the other boost.
    /// </summary>
    [Fact]
    public void Overlapping_boosts_add_their_excess_and_each_takes_back_exactly_its_own()
    {
        using var f = OpponentFixture.One();
        f.Host.Step();
        f.Car.StartCoroutine(f.Car.TempMultiplicator(1.5f, 1f));
        // Checked without stepping a frame: starting the coroutine runs it up to its first wait,
        // so the boost applies at once.
        Assert.Equal(1.5f, f.Car.speedMultiplicator);
        Assert.True(f.NosShown(f.Car) && f.Car.dropspark.isPlaying);
        f.Host.RunSeconds(0.5f);
        f.Car.StartCoroutine(f.Car.TempMultiplicator(1.5f, 1f));
        Assert.Equal(2f, f.Car.speedMultiplicator);
        f.Host.RunSeconds(0.55f);
        Assert.Equal(1.5f, f.Car.speedMultiplicator);
        f.Host.RunSeconds(0.5f);
        Assert.Equal(1f, f.Car.speedMultiplicator);
        Assert.True(f.NosShown(f.Car));
        f.Host.RunSeconds(1.5f); // the first ends 1.4 s after its boost: nos goes
        Assert.False(f.NosShown(f.Car));
        Assert.False(f.Car.dropspark.isPlaying);
    }

    /// <summary>
    /// Each step of 0.02 s adds 0.02 x modification / duration. For 0.3 over 0.2 s that is ten
    /// steps of 0.03. Over 0.21 s an eleventh step is needed, which overshoots to about 0.314. A
    /// duration of zero or less gives no push.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 0.2f, 0.3f)]                    // 10 steps of 0.02
    [InlineData(0.3f, 0.21f, 11 * 0.02f * 0.3f / 0.21f)] // 11 steps: slightly more
    [InlineData(-0.3f, 2f, -0.3f)]
    [InlineData(0.3f, 0f, 0f)]
    [InlineData(0.3f, -1f, 0f)]
    public void A_push_shifts_the_deviation_step_by_step_by_its_whole_amount(float modification, float duration, float shift)
    {
        using var f = OpponentFixture.One(20f, 0.1f);
        f.Host.Step();
        var push = f.Car.StartCoroutine(f.Car.TempDeviation(modification, duration));
        if (duration > 0f)
        {
            Assert.Equal(0.1f + 0.02f * modification / duration, f.Car.deviation, 1e-6); // the first push at once
            Assert.True(f.Car.dropspark.isPlaying);
        }
        // A negative duration counts as zero here, and the extra 0.2 s lets the last step and the
        // end of the coroutine pass.
        f.Host.RunSeconds(MathF.Max(duration, 0f) + 0.2f);
        Assert.False(push.IsRunning);
        Assert.Equal(0.1f + shift, f.Car.deviation, 1e-5);
        Assert.False(f.Car.dropspark.isPlaying);
        Assert.True(f.Car.deviationModifAuthorization); // pushing does not block the driver
    }

    /// <summary>
    /// Stops share a single flag and are not counted, unlike the boosts, which add up. The first
    /// stop ends at 1 s and gives the steering back, although the second was asked to last until
    /// 1.5 s.
    /// </summary>
    [Fact]
    public void Overlapping_steering_stops_end_with_the_first_one()
    {
        using var f = OpponentFixture.One();
        f.Host.Step();
        f.Car.ApplyDeviationStop(1f);
        Assert.False(f.Car.deviationModifAuthorization);
        f.Host.RunSeconds(0.5f);
        f.Car.ApplyDeviationStop(1f);
        f.Host.RunSeconds(0.55f);
        Assert.True(f.Car.deviationModifAuthorization);
        f.Host.RunSeconds(0.6f);
        Assert.True(f.Car.deviationModifAuthorization);
    }

    [Fact]
    public void A_finished_car_never_passes_its_slot_and_is_drawn_to_the_centre_line()
    {
        using var f = OpponentFixture.One(20f, 0.5f);
        f.Host.Step();
        f.Press();
        f.Host.Run(10);
        f.Car.isfinish = true;
        f.Car.finishDistanceTravelled = f.Car.distanceTravelled + 5f;
        f.Car.speed = f.Car.MaxSpeed = 60f;
        float dev = f.Car.deviation;
        f.Host.Step();
        // The deviation closes 4.5 x 1/60 = 7.5 % of its gap to the centre each frame, so 0.5
        // becomes 0.4625.
        Assert.Equal(dev + (0f - dev) * 4.5f / 60f, f.Car.deviation, 1e-5);
        f.Host.RunSeconds(2f);
        // Compared exactly: the distance is held at the slot, not merely brought close to it. At
        // speed 60 the 5 left are covered within a few frames.
        Assert.Equal(f.Car.finishDistanceTravelled, f.Car.distanceTravelled);
        Assert.Equal(f.Car.finishDistanceTravelled, f.Car.distance.distance);
        Assert.InRange(f.Car.deviation, 0f, 1e-3f);
    }

    [Fact]
    public void Without_a_track_path_the_car_stays_where_it_is_and_says_so()
    {
        using var f = OpponentFixture.One();
        AIPathFollower car = null;
        f.Host.World.Scenes.Build(_ => car = OpponentBuilder.BuildOpponent("Lost", null, 10f,
            new TrackContent.GridSlot { startDistance = 30f, deviation = 0.2f }, f.Player.playerControl, new[] { 0 }));
        car.GetComponent<AI>().enabled = false; // the driver would move it up behind the player
        car.transform.position = new Vector3(3, 4, 5);
        f.Host.Step();
        f.Press();
        f.Host.RunSeconds(1f);
        Assert.Equal(new Vector3(3, 4, 5), car.transform.position);
        // The slot asks for a start at 30, but without a path the distance stays 0.
        Assert.Equal(0f, car.distanceTravelled);
        Assert.Equal(5f, car.speed);
        Assert.True(f.Host.World.Logs.Contains("AIPathFollower on 'Lost' is missing trackPath"));
    }
}

public class OpponentPoseTests
{
    // Degrees between two turns, from the half-angle's sine: precise for small angles, where acos of a dot is not.
    private static float Angle(Quaternion a, Quaternion b)
    {
        a = Quaternion.Normalize(a); b = Quaternion.Normalize(b);
        // A quaternion and its negative describe the same turn, so the nearer of the two is used;
        // otherwise equal turns could measure 360 degrees apart.
        if (Quaternion.Dot(a, b) < 0f) b = Quaternion.Negate(b);
        float d = new Vector4(a.X - b.X, a.Y - b.Y, a.Z - b.Z, a.W - b.W).Length();
        // The distance between two unit quaternions is 2 sin(angle / 4), hence the factor 4: for
        // 90 degrees d is 0.765 and 4 x 22.5 gives 90 back. The clamp keeps rounding from pushing
        // the arcsine out of range.
        return 4f * MathF.Asin(Math.Clamp(d / 2f, 0f, 1f)) * MathX.Rad2Deg;
    }

    [Fact]
    public void On_a_climbing_winding_road_the_car_object_has_the_path_turn_without_its_roll_and_the_body_leans_from_it()
    {
        // A road spiralling up and rolling over hills: the car object takes the path's heading and
        // climb without any roll, the body the lean of its deviation on top.
        using var host = new HeadlessHost(fixedStep: 1f / 60f);
        AIPathFollower car = null;
        host.World.Scenes.Build(_ =>
        {
            var track = new GameObject("Track").AddComponent<PathCreator>();
            // The points lie on a circle of radius 60, half a radian apart, and rise by 4 each
            // with a wave of 3 on top, so heading and climb both keep changing.
            track.bezierPath = new BezierPath(Enumerable.Range(0, 24)
                .Select(i => new Vector3(60f * MathF.Cos(i * 0.5f), i * 4f + 3f * MathF.Sin(i * 1.3f), 60f * MathF.Sin(i * 0.5f))).ToList());
            car = OpponentBuilder.BuildOpponent("Opponent", track, 10f, new TrackContent.GridSlot { startDistance = 10f, deviation = 0.45f },
                null, OpponentBuilder.ModelsFor(0));
            car.GetComponent<AI>().enabled = false;
        });
        host.Run(2);
        host.Input.PointerPress(540, 600);
        host.Step();
        host.Input.PointerRelease(540, 600);
        float mostClimb = 0f;
        for (int i = 0; i < 240; i++)
        {
            host.Step();
            var e = MathX.ToEuler(car.trackPath.path.GetRotationAtDistance(car.distanceTravelled, car.endOfPathInstruction));
            // A pitch can be reported on either side of 0 as, say, 10 or 350; taking the smaller
            // way round gives 10 for both.
            mostClimb = MathF.Max(mostClimb, MathF.Min(e.X, 360f - e.X));
            // With the driver switched off the deviation stays at 0.45, so the lean is 45 x
            // 0.2025, about 9.1 degrees. The absolute value keeps the sign that squaring would
            // lose.
            float lean = 45f * car.deviation * MathF.Abs(car.deviation);
            Assert.True(Angle(MathX.Euler(e.X, e.Y, 0f), car.transform.rotation) < 0.02f, $"frame {i}: car object at {car.transform.eulerAngles}, path at {e}");
            Assert.True(Angle(MathX.Euler(e.X, e.Y, lean), car.rot) < 0.02f, $"frame {i}: body turn {MathX.ToEuler(car.rot)}, path at {e}, lean {lean}");
        }
        Assert.True(car.distanceTravelled > 40f, "the car did not drive");
        Assert.True(mostClimb > 2f, $"the road never climbed (at most {mostClimb} degrees): the test shows nothing");
    }
}
