/*
 * Each test brings something into mid-motion, copies its values, sets Time.timeScale to 0, keeps
 * stepping frames and expects the copies to match still. The subjects are a player car in flight,
 * the camera's transition and shake, and a falling opponent. The first two tests then restore the
 * scale to 1 and check that the motion goes on; the last ends while paused.
 */
using System.Numerics;
using Wingrush.Engine;
using Wingrush.Game.Levels;
using Wingrush.Game.Race;
using Wingrush.Game.Scenes;

namespace Wingrush.Game.Tests.Race;

/// <summary>The player's pause (time scale 0): everything in game time stands still, real-time calls still fire.</summary>
public class TimeScaleZeroTests
{
    /// <summary>
    /// Needs a fresh fixture. A deviation of 0.99 takes the car off the path in the next step, so
    /// the flight is one frame old on return.
    /// </summary>
    private static void Launch(RaceFixture f)
    {
        f.Host.Step();
        f.StartWithoutSteering();
        f.Host.Run(5);
        f.Car.deviation = 0.99f;
        f.Host.Step();
        Assert.False(f.Car.onPath);
    }

    [Theory]
    [InlineData(3)]   // in the rise
    [InlineData(27)]  // falling
    public void A_flight_stands_still_in_the_air_and_goes_on_from_there(int framesIntoFlight)
    {
        using var f = RaceFixture.Create();
        Launch(f);
        f.Host.Run(framesIntoFlight);
        var car = f.Car;
        Assert.False(car.onPath);
        bool rising = car.istransation;
        // istransation marks the rise: 3 expects true and 27 false. The 10 merely separates the
        // two cases.
        Assert.Equal(framesIntoFlight < 10, rising);
        var at = car.transform.position;
        // The body has its own offset within the car, so it could move even while the car's root
        // stands still.
        var body = car.Car.transform.localPosition;
        float fall = car.fallSpeed;
        bool fired = false;
        Tween.DelayedCall(0.5f, () => fired = true);

        Time.timeScale = 0f;
        f.Host.Run(120);
        Assert.Equal(at, car.transform.position);
        Assert.Equal(body, car.Car.transform.localPosition);
        Assert.Equal(fall, car.fallSpeed);
        Assert.Equal(rising, car.istransation);
        Assert.False(car.onPath);
        Assert.True(fired, "a real-time call must fire in the pause");

        Time.timeScale = 1f;
        f.Host.Step();
        Assert.NotEqual(at, car.transform.position);
    }

    [Fact]
    public void A_camera_transition_and_the_shake_stand_still()
    {
        using var f = RaceFixture.Create();
        f.Host.Step();
        var cam = f.Camera;
        cam.PlayerFlyLand(true);
        f.Host.RunSeconds(0.5f);           // past the start delay, the offset under way
        cam.ShakeCamera(0.6f, 0.5f);
        f.Host.Step();
        var offset = cam.cameraFollow.FollowOffset;
        float yaw = cam.cameraFollow.YawDamping;
        // The transition must be unfinished here, or an unchanged offset in the pause would prove
        // nothing.
        Assert.NotEqual(CameraManagement.FlyOffset, offset);
        var camPos = f.Rig.transform.position;

        Time.timeScale = 0f;
        f.Host.Run(240);
        Assert.Equal(offset, cam.cameraFollow.FollowOffset);
        Assert.Equal(yaw, cam.cameraFollow.YawDamping);
        Assert.Equal(0.6f, cam.cameraNoise.AmplitudeGain);  // the shake has not run out
        Assert.Equal(camPos, f.Rig.transform.position);     // nor wobbled

        Time.timeScale = 1f;
        // Longer than the 0.5 s shake, so it must run out now that game time passes again.
        f.Host.RunSeconds(0.6f);
        Assert.Equal(0f, cam.cameraNoise.AmplitudeGain);
        f.Host.RunSeconds(3.5f);
        Assert.Equal(CameraManagement.FlyOffset, cam.cameraFollow.FollowOffset);
    }

    [Fact]
    public void A_falling_opponent_stands_still()
    {
        using var host = new HeadlessHost();
        LevelLayout level = null;
        host.World.Scenes.Build(_ => level = LevelBuilder.Build(TrackContent.Load(TrackContent.PathFor("level01.json"))));
        host.Step();
        host.Input.PointerPress(540, 900);
        host.Step();
        var ai = level.Opponents[0];
        ai.deviation = 0.99f;
        // Both flags are needed: the car is off the path in the rise too, and only the fall is
        // wanted.
        Assert.True(host.RunUntil(() => !ai.onPath && !ai.istransation, 120));
        var at = ai.transform.position;
        Time.timeScale = 0f;
        host.Run(60);
        Assert.Equal(at, ai.transform.position);
    }
}
