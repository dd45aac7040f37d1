/*
 * Pins down how PathFollower moves a car along a straight track: its pose, speed, boosts, pushes,
 * launches, effects and choice of stats. Each test builds its own RaceFixture and takes at least
 * one host step before it starts the race or reads state, because the car picks up its stats in
 * that first step. Press starts the race as a player would, while StartWithoutSteering also
 * switches the steering off, so that a deviation set by the test stays put. Both take one host
 * step themselves, which counts wherever frames or distances are measured. Tests that need neither
 * leave the car on the grid.
 */
using System.Numerics;
using Wingrush.Engine;
using Wingrush.Game.Progress;
using Wingrush.Game.Race;

namespace Wingrush.Game.Tests.Race;

public class PathFollowerTests
{
    /// <summary>Counts launches instead of flying, so the ejection rule can be seen on its own.</summary>
    private sealed class CountingFollower : PathFollower
    {
        public int launches;
        public override void StartFly() => launches++;
    }

    /// <summary>
    /// Angle in degrees between two rotations. A quaternion and its negative stand for the same
    /// rotation, hence the absolute value; the cap at 1 keeps rounding from pushing Acos out of its
    /// range and returning NaN. A dot of 0.7071 gives 90 degrees.
    /// </summary>
    private static float AngleBetween(Quaternion a, Quaternion b)
    {
        float dot = MathF.Min(1f, MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))));
        return 2f * MathF.Acos(dot) * MathX.Rad2Deg;
    }

    /// <summary>
    /// The lean jumps between 0.48 and 0.5: 4.8 degrees is 10 x 0.48, but 17.5 is 35 x 0.5, and the
    /// height rises with it. The negative row mirrors the lean and keeps the height.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 17.5f, 0.18f)]
    [InlineData(0.48f, 4.8f, 0.035f)]
    [InlineData(-0.5f, -17.5f, 0.18f)]
    [InlineData(0f, 0f, 0.035f)]
    public void On_the_grid_the_body_leans_into_its_slot_and_turns_its_nose_towards_the_centre_line(float deviation, float lean, float height)
    {
        using var f = RaceFixture.Create(startDistance: 20f, deviation: deviation);
        f.Host.Run(2);

        var body = f.Car.Car.transform;
        Assert.True(AngleBetween(MathX.Euler(0, -10f * deviation, lean), body.rotation) < 0.05f,
            $"body at {body.eulerAngles}");
        Assert.Equal(height, body.position.Y, 1e-3);
        Assert.Equal(deviation * RaceFixture.RoadWidth / 2, body.position.X, 1e-3);
        // A car right of the centre line (positive x) must point to negative x, and the other way
        // round. On the centre line there is no side to compare.
        if (deviation != 0f) Assert.Equal(-MathF.Sign(deviation), MathF.Sign(body.forward.X));
        // The car object stands on the path with no lean of its own.
        Assert.Equal(new Vector3(0, 0, 20f), f.Car.transform.position);
        Assert.True(AngleBetween(Quaternion.Identity, f.Car.transform.rotation) < 0.01f);
        Assert.False(f.Car.isStart);
        Assert.Equal(20f, f.Car.distanceTravelled);
    }

    /// <summary>
    /// Going from 5 to 44 at 8 per second takes 39 / 8 = 4.875 s. With frames of 1/64 s each one
    /// adds 0.125, and these values are exact in binary floating point, so the speeds are compared
    /// without a tolerance.
    /// </summary>
    [Fact]
    public void From_speed_5_at_acceleration_8_the_car_reaches_its_top_speed_44_after_4_875_s_and_the_speed_lines_show_above_43_9()
    {
        using var f = RaceFixture.Create(step: 1f / 64f, configure: d =>
        {
            d.SelectedCarIndex = 0; d.TopSpeeds[0] = 44; d.Accelerations[0] = 8;
        });
        f.Host.Step();
        Assert.Equal(5f, f.Car.speed);
        f.Press();                    // the first racing frame
        f.Host.Run(310);              // 311 frames of 1/64 s: 5 + 8 x 4.859375
        Assert.Equal(43.875f, f.Car.speed);
        Assert.False(f.Car.warpEffect.gameObject.activeSelf);
        f.Host.Step();                // 312 frames = 4.875 s
        Assert.Equal(44f, f.Car.speed);
        Assert.True(f.Car.warpEffect.gameObject.activeSelf);
        f.Host.Run(120);
        Assert.Equal(44f, f.Car.speed);
    }

    /// <summary>
    /// The speed lines follow the speed relative to the current top speed, not a fixed value. At 30
    /// of 30 they stay on; once the top speed is raised to 60, one frame of acceleration leaves the
    /// car far below it and they go out.
    /// </summary>
    [Fact]
    public void A_lowered_top_speed_cuts_the_speed_at_once_and_hides_the_speed_lines()
    {
        using var f = RaceFixture.Create();
        f.Host.Step();
        f.Press();
        f.Car.speed = f.Car.MaxSpeed;
        f.Host.Step();
        Assert.True(f.Car.warpEffect.gameObject.activeSelf);
        f.Car.MaxSpeed = 30f;
        f.Host.Step();
        Assert.Equal(30f, f.Car.speed);
        Assert.True(f.Car.warpEffect.gameObject.activeSelf); // at the new top speed again
        f.Car.MaxSpeed = 60f;
        f.Host.Step();
        Assert.False(f.Car.warpEffect.gameObject.activeSelf);
    }

    /// <summary>
    /// The expected factors agree with 1 - |deviation| / 6: 0.6 gives 0.9 and 0.9 gives 0.85. Over
    /// one second at speed 20 that makes 18 and 17.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(0.6f, 0.9f)]
    [InlineData(-0.6f, 0.9f)]
    [InlineData(0.9f, 0.85f)]
    public void Near_an_edge_the_car_advances_slower(float deviation, float factor)
    {
        using var f = RaceFixture.Create(startDistance: 10f, deviation: deviation);
        f.Host.Step();
        f.StartWithoutSteering();
        // Set only after the first step, which loads the selected car's acceleration and would
        // overwrite it. With no acceleration the speed holds at 20.
        f.Car.acclearionRate = 0f;
        f.Car.speed = 20f;
        // Taken after the starting frame, so whatever that frame moved the car is not counted.
        float from = f.Car.distanceTravelled;
        f.Host.Run(60);
        Assert.Equal(20f * factor, f.Car.distanceTravelled - from, 1e-2);
        // The body rides at the lateral offset and leans 45 degrees x deviation x |deviation|.
        var body = f.Car.Car.transform;
        Assert.Equal(deviation * 5f, body.position.X, 1e-3);
        Assert.Equal(0.4f * MathF.Abs(deviation), body.position.Y, 1e-3);
        // Multiplying by the absolute value squares the size but keeps the side: 0.6 leans 16.2
        // degrees and -0.6 leans -16.2. This differs from the lean on the grid.
        Assert.True(AngleBetween(MathX.Euler(0, 0, 45f * deviation * MathF.Abs(deviation)), body.rotation) < 0.05f);
        Assert.Equal(f.Car.distanceTravelled, f.Car.distance.distance);
    }

    /// <summary>
    /// The limit itself gives no sparks, and the -0.75 row shows that the size of the deviation
    /// counts, not its side.
    /// </summary>
    [Theory]
    [InlineData(0.6f, false)]
    [InlineData(0.61f, true)]
    [InlineData(-0.75f, true)]
    [InlineData(0.3f, false)]
    public void Sparks_fly_only_beyond_six_tenths_of_the_way_to_an_edge(float deviation, bool sparks)
    {
        using var f = RaceFixture.Create(deviation: deviation);
        f.Host.Step();
        Assert.False(f.Car.spark.isPlaying); // not on the grid
        f.StartWithoutSteering();
        Assert.Equal(sparks, f.Car.spark.isPlaying);
        // Back inside the limit, one frame is enough to stop the sparks.
        f.Car.deviation = 0.2f;
        f.Host.Step();
        Assert.False(f.Car.spark.isPlaying);
    }

    /// <summary>
    /// Covers the threshold itself, a value just past it, the left side, and a car beyond it that
    /// may not fly.
    /// </summary>
    [Theory]
    [InlineData(0.98f, true, false)]
    [InlineData(0.981f, true, true)]
    [InlineData(-0.99f, true, true)]
    [InlineData(0.99f, false, false)]
    public void The_car_is_launched_only_strictly_beyond_the_ejection_threshold_and_where_it_may_fly(float deviation, bool canFly, bool launched)
    {
        using var f = RaceFixture.Create<CountingFollower>(deviation: deviation, ejectionThresold: 0.98f);
        var car = (CountingFollower)f.Car;
        f.Host.Run(3);
        Assert.Equal(0, car.launches); // the grid never launches
        car.canFly = canFly;
        f.StartWithoutSteering();
        // StartFly only counts here, so the car never leaves the road and may ask for a launch
        // again on later frames; the test therefore asks for any launch, not exactly one.
        Assert.Equal(launched, car.launches > 0);
    }

    /// <summary>
    /// Tries both ends of the twelve-car garage and one in between. Each car gets its own numbers,
    /// so reading another car's entry would show: car 3 must have 43, 23 and 3.
    /// </summary>
    [Theory]
    [InlineData(3)]
    [InlineData(0)]
    [InlineData(11)]
    public void The_selected_car_drives_with_its_own_stats_and_only_its_model_shows(int index)
    {
        using var f = RaceFixture.Create(configure: d =>
        {
            d.SelectedCarIndex = index;
            for (int i = 0; i < 12; i++) { d.TopSpeeds[i] = 40 + i; d.Accelerations[i] = 20 + i; d.Nitro[i] = i; }
        });
        f.Host.Step();
        var car = f.Car;
        Assert.Equal(40 + index, car.UpgradedMaxSpeed);
        Assert.Equal(40f + index, car.MaxSpeed);
        Assert.Equal(20 + index, car.UpgradedAcceleration);
        Assert.Equal(20f + index, car.acclearionRate);
        Assert.Equal(index, car.UpgradedNitro);
        Assert.Equal(12, car.CarsParent.Length);
        for (int i = 0; i < 12; i++) Assert.Equal(i == index, car.CarsParent[i].activeSelf);
        Assert.Equal(50f, car.flyingSpeed);
    }

    /// <summary>
    /// Valid indices run from 0 to 11, so 12 is the first one outside. The stats then come from car
    /// 0 in the saved record, not from built-in defaults.
    /// </summary>
    [Fact]
    public void A_selected_car_outside_the_garage_is_reported_and_car_0_drives()
    {
        using var f = RaceFixture.Create(configure: d => d.SelectedCarIndex = 12);
        f.Host.Step();
        Assert.True(f.Host.World.Logs.Contains("Selected car 12 is not in the garage"));
        Assert.True(f.Car.CarsParent[0].activeSelf);
        Assert.Equal(DataHandler.Instance.inGameData.TopSpeeds[0], f.Car.UpgradedMaxSpeed);
    }

    /// <summary>
    /// With empty arrays even car 0 has no entry, so the stats must equal those of a fresh DATA.
    /// The exception count proves that the empty arrays were never indexed.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(5)]
    public void A_record_with_empty_stat_arrays_drives_car_0_with_the_default_stats_and_shows_one_model(int selected)
    {
        using var f = RaceFixture.Create(configure: d =>
        {
            d.SelectedCarIndex = selected;
            d.TopSpeeds = Array.Empty<int>();
            d.Accelerations = Array.Empty<int>();
            d.Nitro = Array.Empty<int>();
        });
        f.Host.Step();
        Assert.Equal(0, f.Host.World.ExceptionCount);
        Assert.True(f.Host.World.Logs.Contains("has no stats for car 0"));
        var fresh = new DATA();
        Assert.Equal(fresh.TopSpeeds[0], f.Car.UpgradedMaxSpeed);
        Assert.Equal(fresh.Accelerations[0], f.Car.UpgradedAcceleration);
        Assert.Equal(fresh.Nitro[0], f.Car.UpgradedNitro);
        Assert.Equal(1, f.Car.CarsParent.Count(m => m.activeSelf));
        Assert.True(f.Car.CarsParent[0].activeSelf);
    }

    [Fact]
    public void A_finished_car_never_passes_its_finish_slot_and_ignores_camera_shakes()
    {
        using var f = RaceFixture.Create(startDistance: 10f);
        f.Host.Step();
        f.Press();
        // Shows first that a shake works while racing and dies away after its 0.3 s; otherwise the
        // ignored shake at the end would prove nothing.
        f.Car.ShakeCamera(5f, 0.3f);
        Assert.Equal(5f, f.Camera.cameraNoise.AmplitudeGain);
        f.Host.RunSeconds(0.5f);
        Assert.Equal(0f, f.Camera.cameraNoise.AmplitudeGain);

        f.Car.isfinish = true;
        f.Car.finishDistanceTravelled = 30f;
        // Both are raised together, since a speed above the top speed is cut in the next step. At
        // 60 the car would cover 120 in the loop's two seconds, far past the slot at 30.
        f.Car.speed = f.Car.MaxSpeed = 60f;
        for (int i = 0; i < 120; i++)
        {
            f.Host.Step();
            // Checked on every frame, so overshooting and being pulled back would fail too.
            Assert.True(f.Car.distanceTravelled <= 30f);
        }
        Assert.Equal(30f, f.Car.distanceTravelled);
        Assert.Equal(30f, f.Car.transform.position.Z, 1e-3);
        f.Car.ShakeCamera(5f, 0.3f);
        Assert.Equal(0f, f.Camera.cameraNoise.AmplitudeGain);
    }

    /// <summary>
    /// A boost adds its multiplier less 1 and later takes the same amount off. Two boosts of 1.5
    /// therefore make 1 + 0.5 + 0.5 = 2, not 2.25, and the value returns to 1 whatever the overlap.
    /// The flame is not shared out this way: the first clean-up hides it for both.
    /// </summary>
    [Fact]
    public void Overlapping_boosts_add_up_and_each_takes_back_its_own_share()
    {
        using var f = RaceFixture.Create(step: 0.02f);
        f.Host.Step();
        var car = f.Car;
        var nos = car.nos.gameObject;
        Assert.False(nos.activeSelf);

        car.ApplyTempMultiplicator(1.5f, 1f);          // t = 0: ends at 1.0, cleans up at 2.4
        Assert.Equal(1.5f, car.speedMultiplicator, 1e-4);
        Assert.True(nos.activeSelf);
        Assert.True(car.dropspark.isPlaying);
        Assert.Equal(0.6f, f.Camera.cameraNoise.AmplitudeGain);
        f.Host.RunSeconds(0.5f);
        car.ApplyTempMultiplicator(1.5f, 1f);          // t = 0.5: ends at 1.5, cleans up at 2.9
        Assert.Equal(2f, car.speedMultiplicator, 1e-4);
        f.Host.RunSeconds(0.7f);                       // t = 1.2
        Assert.Equal(1.5f, car.speedMultiplicator, 1e-4);
        f.Host.RunSeconds(0.5f);                       // t = 1.7
        Assert.Equal(1f, car.speedMultiplicator, 1e-4);
        f.Host.RunSeconds(0.6f);                       // t = 2.3
        Assert.True(nos.activeSelf);
        f.Host.RunSeconds(0.2f);                       // t = 2.5: the first boost has hidden the flame
        Assert.False(nos.activeSelf);
        Assert.False(car.dropspark.isPlaying);
        // Runs past the second clean-up at 2.9 to show that it does not change the multiplier
        // again.
        f.Host.RunSeconds(1f);
        Assert.Equal(1f, car.speedMultiplicator, 1e-4);
    }

    /// <summary>
    /// The value is the plain difference from the previous frame's deviation, not divided by the
    /// frame time: 0.2 to 0.25 reads 0.05 at both 30 and 120 frames per second.
    /// </summary>
    [Theory]
    [InlineData(1f / 30f)]
    [InlineData(1f / 120f)]
    public void The_deviation_change_is_reported_per_frame_whatever_the_frame_time(float step)
    {
        using var f = RaceFixture.Create(step: step, deviation: 0.2f);
        f.Host.Step();
        f.StartWithoutSteering();
        f.Host.Step();
        Assert.Equal(0f, f.Car.absDeviationAcceleration);
        f.Car.deviation = 0.25f;
        f.Host.Step();
        Assert.Equal(0.05f, f.Car.absDeviationAcceleration, 1e-5);
        f.Host.Step();
        Assert.Equal(0f, f.Car.absDeviationAcceleration);
    }

    /// <summary>
    /// Each physics step of 0.02 s adds 0.02 x modification / duration until the duration has
    /// passed. For 0.3 over 0.21 s that takes eleven steps of about 0.0286, or 0.314 in all. A
    /// duration of zero pushes nothing.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 0.2f, 0.3f)]            // ten physics steps: exactly the push
    [InlineData(0.3f, 0.21f, 0.3f * 0.22f / 0.21f)] // not a whole number of steps: a little more
    [InlineData(-0.4f, 1f, -0.4f)]
    [InlineData(0.3f, 0f, 0f)]
    public void A_push_shifts_the_deviation_over_its_duration_and_lowers_the_flag_meanwhile(float modification, float duration, float shift)
    {
        using var f = RaceFixture.Create(step: 0.02f, deviation: 0f);
        f.Host.Step();
        f.Car.ApplyTempDeviation(modification, duration);
        if (duration > 0)
        {
            Assert.False(f.Car.deviationModifAuthorization);
            Assert.True(f.Car.dropspark.isPlaying);
            Assert.Equal(0.02f * modification / duration, f.Car.deviation, 1e-5); // the first push is immediate
        }
        f.Host.RunSeconds(duration + 0.1f);
        Assert.Equal(shift, f.Car.deviation, 1e-4);
        Assert.True(f.Car.deviationModifAuthorization);
        Assert.False(f.Car.dropspark.isPlaying);
    }

    /// <summary>
    /// The flag is a plain on/off value, not a count of running stops. The second stop would last
    /// until 1.5 s, yet the first lifts the flag at 1 s: it is down at 0.9 and up at 1.1.
    /// </summary>
    [Fact]
    public void The_first_deviation_stop_to_end_lifts_the_flag_even_while_another_runs()
    {
        using var f = RaceFixture.Create(step: 0.02f);
        f.Host.Step();
        f.Car.ApplyDeviationStop(1f);
        f.Host.RunSeconds(0.5f);
        f.Car.ApplyDeviationStop(1f);
        f.Host.RunSeconds(0.4f);
        Assert.False(f.Car.deviationModifAuthorization);
        f.Host.RunSeconds(0.2f);
        Assert.True(f.Car.deviationModifAuthorization);
    }

    /// <summary>
    /// From a deviation of 0.4 on, the target is 1.35 x deviation (0.5 gives 0.675); below that it
    /// is 0.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.675f)]
    [InlineData(-0.4f, -0.54f)]
    [InlineData(0.39f, 0f)]
    public void The_camera_looks_ahead_to_the_side_the_car_drifts_to(float deviation, float target)
    {
        using var f = RaceFixture.Create(step: 1f / 60f, deviation: deviation);
        f.Host.Step();
        var look = f.Car.CameraLookAt;
        float x0 = look.localPosition.X;
        f.Host.Step();
        // Each frame closes 2 x frame time of the remaining gap, here 1/30. After another 300
        // frames almost nothing of it is left, well within the tolerance of 0.01.
        Assert.Equal(MathX.Lerp(x0, target, 2f / 60f), look.localPosition.X, 1e-5);
        f.Host.RunSeconds(5f);
        Assert.Equal(target, look.localPosition.X, 1e-2);
        Assert.Equal(0f, look.localPosition.Y);
    }

    [Fact]
    public void Tail_lights_run_once_the_race_has_started_and_skid_marks_stay_off_until_a_landing()
    {
        using var f = RaceFixture.Create();
        f.Host.Step();
        Assert.False(f.Car.backLight1.emitting);
        Assert.False(f.Car.skidMark1.emitting);
        f.Press();
        Assert.True(f.Car.backLight1.emitting && f.Car.backLight2.emitting);
        // Switched off by hand to stand in for a launch, which shows that the lights are set on
        // every racing frame and not just once at the start.
        f.Car.backLight1.emitting = false;             // a launch stops them ...
        f.Host.Step();
        Assert.True(f.Car.backLight1.emitting);        // ... and the next frame step lights them again
        Assert.False(f.Car.skidMark1.emitting || f.Car.skidMark2.emitting);
        Assert.Equal(f.Car.skidMark1.transform.localPosition, f.Car.skidT1);
    }

    /// <summary>
    /// The path is removed before the first step, so the car never gets placed on it. The speed
    /// staying at 5 shows that the whole drive is skipped, not just the movement, and the problem
    /// is logged.
    /// </summary>
    [Fact]
    public void A_car_without_a_track_path_stays_where_it_is()
    {
        using var f = RaceFixture.Create();
        f.Car.trackPath = null;
        f.Car.transform.position = new Vector3(3, 4, 5);
        f.Host.Step();
        f.Press();
        f.Host.Run(30);
        Assert.Equal(new Vector3(3, 4, 5), f.Car.transform.position);
        Assert.Equal(5f, f.Car.speed);
        Assert.True(f.Host.World.Logs.Contains("missing trackPath"));
    }
}
