using System.Numerics;
using Wingrush.Engine;
using Wingrush.Game.Audio;
using Wingrush.Game.Core;
using Wingrush.Game.Levels;
using Wingrush.Game.Scenes;

namespace Wingrush.Game.Tests.Race;

public class FlightTests
{
    private static void AssertNear(Vector3 expected, Vector3 actual, float tol) =>
        Assert.True(Vector3.Distance(expected, actual) <= tol, $"expected {expected}, got {actual}");

    /// <summary>Drives the car off the right edge: the follower on its own, so the deviation stays where it is put.</summary>
    private static void LaunchOffTheEdge(RaceFixture f, int driveFrames = 5)
    {
        f.Host.Step();
        f.StartWithoutSteering();
        f.Host.Run(driveFrames);
        f.Car.deviation = 0.99f;
        f.Host.Step();
        Assert.False(f.Car.onPath);
    }

    private static int StepUntilLanded(RaceFixture f, int maxFrames = 600)
    {
        for (int i = 1; i <= maxFrames; i++)
        {
            f.Host.Step();
            if (f.Car.landed) return i;
        }
        Assert.Fail("the car never landed");
        return -1;
    }

    [Fact]
    public void A_launch_keeps_the_heading_levels_the_car_and_switches_the_driving_effects_off()
    {
        using var f = RaceFixture.Create(step: 1f / 60f);
        f.Host.Step();
        f.StartWithoutSteering();
        var car = f.Car;
        car.speed = car.MaxSpeed;
        f.Host.Step();
        Assert.True(car.warpEffect.gameObject.activeSelf);
        car.transform.rotation = MathX.Euler(8f, 25f, -12f);
        car.spark.Play();
        car.dropspark.Play();
        car.dust.Play();

        car.StartFly();
        Assert.False(car.onPath);                      // off the path before the call returns
        Assert.True(car.istransation);
        var e = car.transform.eulerAngles;
        Assert.Equal(0f, MathX.Wrap180(e.X), 1e-3);
        Assert.Equal(25f, e.Y, 1e-3);
        Assert.Equal(0f, MathX.Wrap180(e.Z), 1e-3);
        Assert.False(car.backLight1.emitting || car.backLight2.emitting || car.skidMark1.emitting || car.skidMark2.emitting);
        Assert.False(car.dust.isPlaying || car.spark.isPlaying || car.dropspark.isPlaying);
        Assert.False(car.warpEffect.gameObject.activeSelf);
        Assert.False(car.playerControl.permitControl);
        Assert.Equal(HapticPreset.LightImpact, HapticsService.Current.Played[^1]);
        Assert.True(car.leftWingTrail.activeSelf && car.RightWingTrail.activeSelf);
        Assert.Equal(0.1f, car.GetComponent<CarEngineSound>().carAudioSource.volume);
        Assert.Equal(500f, f.Rig.FarClip);
        Assert.False(f.Manager.motionBlur.enabled);

        f.Host.Step();
        Assert.True(car.backLight1.emitting && car.backLight2.emitting); // the frame step lights them again
    }

    [Fact]
    public void The_rise_lifts_the_car_6_units_in_about_0_4_s_while_its_target_glides_on_at_two_thirds_of_the_flying_speed()
    {
        using var f = RaceFixture.Create(step: 1f / 60f, height: 10f, ejectionThresold: 0.95f);
        f.Host.Step();
        f.StartWithoutSteering();
        f.Host.Run(5);
        var car = f.Car;
        Assert.Equal(50f, car.flyingSpeed);
        Assert.Equal(6f, car.ejectionForce);
        car.deviation = 0.99f;
        f.Host.Step();                             // the driving step launches; the rise's first pass runs in it
        Assert.False(car.onPath);
        Assert.True(car.istransation);
        // Where the body rode the edge at take-off, leaning: the start of the rise target.
        var body = new Vector3(0.99f * 5f, 10f + 0.4f * 0.99f, car.distanceTravelled);

        // Passes of the rise: the one of the launch frame, then one in every frame until the one
        // that finds the rise complete.
        int passes = 1;
        var top = car.transform.position;
        while (true)
        {
            f.Host.Step();
            if (!car.istransation) break;
            passes++;
            top = car.transform.position;
            Assert.True(passes < 40, "the rise does not end");
        }
        Assert.InRange(passes, 24, 25);                 // about 0.4 s
        Assert.Equal(16f, top.Y, 1e-4);
        Assert.Equal(body.X, top.X, 1e-3);              // over the edge the body was on
        // The target glided 33.3 units a second. The last pass put the car on it exactly, taking
        // back the glides of the earlier frames; only that frame's own glide (half the flying
        // speed for one physics step) comes on top.
        Assert.Equal(body.Z + 50f / 1.5f * passes / 60f + 0.5f, top.Z, 1e-3);
        AssertNear(Vector3.Zero, car.Car.transform.localPosition, 1e-4f);
        AssertNear(Vector3.Zero, car.CameraLookAt.localPosition, 1e-4f);

        // The frame that ends the rise hides the flame and already falls.
        Assert.False(car.nos.gameObject.activeSelf);
        Assert.Equal(16f - 0.6f, car.transform.position.Y, 1e-4);
        Assert.Equal(top.Z + 1f, car.transform.position.Z, 1e-4);
    }

    [Theory]
    [InlineData(1f / 30f)]
    [InlineData(1f / 60f)]
    public void The_fall_covers_the_same_distance_per_frame_at_any_frame_rate_and_speeds_up_after_a_first_flight(float step)
    {
        using var f = RaceFixture.Create(step: step, height: 10f);
        LaunchOffTheEdge(f);
        var car = f.Car;
        Assert.True(f.Host.RunUntil(() => !car.istransation, 60));
        // The first fall of a race starts at once at the cap: the default 1 is lowered to 0.6.
        for (int i = 0; i < 3; i++)
        {
            var before = car.transform.position;
            f.Host.Step();
            var move = car.transform.position - before;
            Assert.Equal(1f, move.Z, 1e-4);     // flyingSpeed x physics step
            Assert.Equal(-0.6f, move.Y, 1e-4);
            Assert.Equal(0.6f, car.fallSpeed);
        }
        StepUntilLanded(f);
        Assert.Equal(0f, car.fallSpeed);

        // A later flight starts falling from 0.3 x step and gains as much every frame.
        f.Host.RunSeconds(0.5f);
        car.StartFly();
        Assert.True(f.Host.RunUntil(() => !car.istransation, 60));
        Assert.Equal(0.006f, car.fallSpeed, 1e-6);   // the frame the rise ended already fell once
        for (int i = 2; i <= 4; i++)
        {
            var before = car.transform.position;
            f.Host.Step();
            var move = car.transform.position - before;
            Assert.Equal(1f, Vector3.Dot(move, car.transform.forward), 1e-4);
            Assert.Equal(-0.006f * i, move.Y, 1e-5);
        }
    }

    [Theory]
    [InlineData(2f, 0f, 0f, 0.37108f)]     // 2 units right of the centre point
    [InlineData(-5f, 0f, 0f, -0.75f)]      // 5 left: capped
    [InlineData(2f, 1.5f, 0f, 0.46386f)]   // the full 3D distance counts: 2.5 units
    [InlineData(2f, 0f, 180f, -0.37108f)]  // left and right are seen along the body's own heading
    [InlineData(0f, 0f, 0f, 0f)]
    public void A_landing_turns_the_bodys_offset_from_the_centre_point_into_a_deviation(float right, float up, float heading, float expected)
    {
        using var f = RaceFixture.Create();
        f.Host.Step();
        var car = f.Car;
        car.distanceTravelled = 50f;
        car.transform.SetPositionAndRotation(new Vector3(right, up, 50f), MathX.Euler(0, heading, 0));
        car.Car.transform.localPosition = Vector3.Zero;
        car.Car.transform.localRotation = Quaternion.Identity;
        Assert.Equal(expected, car.LandDeviation(), 1e-4);
    }

    [Fact]
    public void A_landing_puts_the_car_back_on_the_path_where_it_came_down_with_nitro_shake_and_skid_marks()
    {
        using var f = RaceFixture.Create(step: 1f / 60f, configure: d =>
        {
            d.SelectedCarIndex = 0; d.TopSpeeds[0] = 44; d.Nitro[0] = 9;
        });
        LaunchOffTheEdge(f);
        var car = f.Car;
        float landDistance = 0f;
        StepUntilLanded(f);
        landDistance = car.distanceTravelled;
        Assert.True(car.onPath);
        Assert.Equal(car.transform.position.Z, landDistance, 1e-2);  // the closest distance to where it came down
        Assert.Equal(0.75f, car.deviation);                          // 4.95 units right: capped
        Assert.Equal(0.75f, car.playerControl.targetDeviation);
        Assert.True(car.playerControl.permitControl);
        Assert.False(car.istransation);
        Assert.Equal(0f, car.fallSpeed);
        Assert.Equal(53f, car.speed);
        Assert.Equal(53f, car.MaxSpeed);
        Assert.True(car.landBoost);
        Assert.True(car.nos.gameObject.activeSelf && car.dropspark.isPlaying && car.dust.isPlaying);
        Assert.True(car.backLight1.emitting && car.backLight2.emitting);
        Assert.Equal(5f, f.Camera.cameraNoise.AmplitudeGain);
        Assert.Equal(HapticPreset.MediumImpact, HapticsService.Current.Played[^1]);
        Assert.Equal(0.5f, car.GetComponent<CarEngineSound>().carAudioSource.volume);
        Assert.False(car.leftWingTrail.activeSelf || car.RightWingTrail.activeSelf);
        Assert.False(car.leftWingTrail.GetComponent<TrailEffect>().emitting);
        // The landing point: on the road at the new deviation, in the flight's own frame.
        AssertNear(new Vector3(0.75f * 5f, 0.4f * 0.75f, landDistance), car.childSavedPosition, 1e-2f);
        Assert.Same(car.Car.transform, car.skidMark1.transform.parent);
        Assert.Equal(car.skidT1, car.skidMark1.transform.localPosition);
        Assert.Equal(car.skidT2, car.skidMark2.transform.localPosition);

        f.Host.Step();                                  // the first frame step after the landing
        Assert.False(car.landed);
        Assert.True(car.skidMark1.emitting && car.skidMark2.emitting);
        // The look-at point jumped to the body and starts easing back towards its look-ahead.
        Assert.Equal(MathX.Lerp(0.75f * 5f, 0.75f * 1.35f, 2f / 60f), car.CameraLookAt.localPosition.X, 1e-2);
        Assert.Equal(250f, f.Rig.FarClip);
        Assert.Equal(1.5f, f.Camera.cameraFollow.YawDamping);
        Assert.True(f.Manager.motionBlur.enabled);
        Assert.True(f.Camera.landTransition.IsRunning);
        float bodyAside = Vector3.Dot(car.Car.transform.position - car.transform.position, car.transform.right);
        Assert.Equal(0.75f * 5f, bodyAside, 1e-2);
        Assert.Equal(car.distanceTravelled, car.transform.position.Z, 1e-3);

        // The skid marks are let go after a second and stay where they were laid.
        f.Host.RunSeconds(1f);
        Assert.Null(car.skidMark1.transform.parent);
        var left = car.skidMark1.transform.position;
        f.Host.RunSeconds(0.4f);
        Assert.Equal(left, car.skidMark1.transform.position);
        Assert.True(car.skidMark1.pointCount > 1);

        // The wings are folded back along the flanks.
        Assert.Equal(new Vector3(0, 270, 0), car.WingLeft.transform.localEulerAngles, new AngleNear(0.01f));
        Assert.Equal(new Vector3(0, 90, 0), car.WingRight.transform.localEulerAngles, new AngleNear(0.01f));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_nitro_raises_the_top_speed_for_1_5_s_of_real_time_then_the_next_frame_step_cuts_the_speed(bool paused)
    {
        using var f = RaceFixture.Create(step: 1f / 60f, configure: d =>
        {
            d.SelectedCarIndex = 0; d.TopSpeeds[0] = 44; d.Nitro[0] = 9;
        });
        LaunchOffTheEdge(f);
        var car = f.Car;
        StepUntilLanded(f);
        Assert.Equal(53f, car.speed);
        if (paused) Time.timeScale = 0f;

        int frames = 0;
        while (car.MaxSpeed == 53f)
        {
            f.Host.Step();
            frames++;
            Assert.True(frames < 200, "the nitro never ends");
            if (car.MaxSpeed == 53f) Assert.Equal(53f, car.speed);
        }
        Assert.Equal(90, frames);                 // 1.5 s
        Assert.Equal(44f, car.MaxSpeed);
        Assert.Equal(44f, car.speed);             // cut by the frame step of the same frame
        Assert.False(car.landBoost);
        Assert.False(car.nos.gameObject.activeSelf);
        Assert.False(car.dropspark.isPlaying);
        Time.timeScale = 1f;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_wing_trails_start_0_4_s_of_real_time_after_the_launch_while_the_wings_open_in_0_5_s_of_game_time(bool paused)
    {
        using var f = RaceFixture.Create(step: 1f / 60f);
        f.Road.SetActive(false); // no landing meanwhile
        LaunchOffTheEdge(f);
        var car = f.Car;
        var leftTrail = car.leftWingTrail.GetComponent<TrailEffect>();
        var rightTrail = car.RightWingTrail.GetComponent<TrailEffect>();
        Assert.True(car.leftWingTrail.activeSelf);
        Assert.False(leftTrail.emitting || rightTrail.emitting);
        if (paused) Time.timeScale = 0f;

        f.Host.Run(23);
        Assert.False(leftTrail.emitting || rightTrail.emitting);
        f.Host.Step();                                     // 0.4 s
        Assert.True(leftTrail.emitting && rightTrail.emitting);
        float leftYaw = MathX.Wrap180(car.WingLeft.transform.localEulerAngles.Y);
        if (paused) Assert.Equal(-90f, leftYaw, 1e-3);     // the tweens stand still in a pause
        else Assert.InRange(leftYaw, -10f, -1f);           // nearly open
        f.Host.Run(6);                                     // 0.5 s
        if (!paused)
        {
            Assert.Equal(Vector3.Zero, car.WingLeft.transform.localEulerAngles, new AngleNear(1e-3f));
            Assert.Equal(Vector3.Zero, car.WingRight.transform.localEulerAngles, new AngleNear(1e-3f));
        }
        Time.timeScale = 1f;
    }

    [Fact]
    public void A_landing_after_the_finish_keeps_the_finish_clamp_and_shakes_nothing()
    {
        using var f = RaceFixture.Create(step: 1f / 60f, startDistance: 100f);
        f.Host.Step();
        f.StartWithoutSteering();
        var car = f.Car;
        car.isfinish = true;
        car.finishDistanceTravelled = 104f;
        car.deviation = 0.99f;
        f.Host.Step();
        Assert.False(car.onPath);
        StepUntilLanded(f);
        Assert.True(car.distanceTravelled > 104f);   // came down beyond the slot ...
        Assert.Equal(0f, f.Camera.cameraNoise.AmplitudeGain);
        f.Host.Step();
        Assert.Equal(104f, car.distanceTravelled);   // ... and the frame step puts it back
        Assert.Equal(104f, car.transform.position.Z, 1e-3);
        for (int i = 0; i < 60; i++)
        {
            f.Host.Step();
            Assert.Equal(0f, f.Camera.cameraNoise.AmplitudeGain);
            Assert.Equal(104f, car.distanceTravelled);
        }
    }

    [Fact]
    public void A_car_that_comes_down_beside_the_road_keeps_falling()
    {
        using var f = RaceFixture.Create(step: 1f / 60f, height: 10f);
        LaunchOffTheEdge(f);
        var car = f.Car;
        car.transform.Rotate(Vector3.UnitY, 60f); // heading off the road
        f.Host.RunSeconds(3f);
        Assert.False(car.onPath);
        Assert.True(car.transform.position.Y < 0f);
        Assert.Equal(0.6f, car.fallSpeed);
        Assert.True(car.transform.position.X > RaceFixture.RoadWidth);
    }

    [Fact]
    public void A_ramp_launch_in_flight_starts_a_second_rise_from_where_the_car_is()
    {
        using var f = RaceFixture.Create(step: 1f / 60f, height: 10f);
        LaunchOffTheEdge(f);
        var car = f.Car;
        f.Host.Run(28);
        Assert.False(car.istransation || car.onPath);   // falling
        float y = car.transform.position.Y;
        car.StartFly();
        Assert.True(f.Host.RunUntil(() => !car.istransation, 60));
        Assert.True(car.transform.position.Y > y + 5f, $"at {car.transform.position.Y}");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void On_level_1_a_drag_to_the_edge_launches_the_car_and_it_comes_down_on_the_road(bool keys)
    {
        using var host = new HeadlessHost();
        LevelLayout level = null;
        host.World.Scenes.Build(_ => level = LevelBuilder.Build(TrackContent.Load(TrackContent.PathFor("level01.json"))));
        host.Step();
        var car = level.Player;
        Assert.True(car.ejectionThresold < 0.98f);

        if (keys)
        {
            // One hold gets a finger from the centre to the edge, short of the threshold; a second
            // starts from the centre again, as a finger put down again would.
            host.Input.KeyDown(Key.Right);
            host.Run(30);
            Assert.True(car.onPath);
            host.Input.KeyUp(Key.Right);
            host.Step();
            host.Input.KeyDown(Key.Right);
        }
        else
        {
            host.Input.PointerPress(100, 900);
            host.Step();
            for (int i = 1; i <= 9; i++)
            {
                host.Input.PointerMove(100 + 100 * i, 900);
                host.Step();
            }
        }
        Assert.True(host.RunUntil(() => !car.onPath, 300), $"no launch, deviation {car.deviation}");
        Assert.True(car.deviation > car.ejectionThresold);
        float launchedAt = car.distanceTravelled;
        if (keys) host.Input.KeyUp(Key.Right);
        else host.Input.PointerRelease(host.Input.PointerPosition.X, 900);

        float roadY = level.Path.GetPointAtDistance(launchedAt).Y;
        // Launched on the start straight, with the finger lifted it glides straight on and
        // comes down on the road, not beside it.
        Assert.True(host.RunUntil(() => car.onPath || car.transform.position.Y < roadY - 5f, 600));
        Assert.True(car.onPath, $"fell beside the road at {car.transform.position}");
        host.Step();
        Assert.InRange(MathF.Abs(car.deviation), 0.3f, 0.75f);
        Assert.True(car.distanceTravelled > launchedAt + 10f);
        Assert.True(Physics.Raycast(car.Car.transform.position + Vector3.UnitY, -Vector3.UnitY, out _, 3f, GameLayers.RoadMask));
        host.RunSeconds(1f);
        Assert.True(car.onPath);
        Assert.Equal(0, host.World.ExceptionCount);
    }

    private sealed class AngleNear : IEqualityComparer<Vector3>
    {
        private readonly float _tol;
        public AngleNear(float tol) { _tol = tol; }
        public bool Equals(Vector3 a, Vector3 b)
        {
            for (int i = 0; i < 3; i++)
                if (MathF.Abs(MathX.DeltaAngle(a[i], b[i])) > _tol) return false;
            return true;
        }
        public int GetHashCode(Vector3 v) => 0;
    }
}
