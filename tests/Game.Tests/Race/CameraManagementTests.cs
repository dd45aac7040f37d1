using System.Numerics;
using Wingrush.Engine;

namespace Wingrush.Game.Tests.Race;

public class CameraManagementTests
{
    private static void AssertNear(Vector3 expected, Vector3 actual, float tol) =>
        Assert.True(Vector3.Distance(expected, actual) <= tol, $"expected {expected}, got {actual}");

    [Fact]
    public void Shakes_do_not_add_up_and_the_first_to_end_stills_the_camera()
    {
        using var f = RaceFixture.Create(step: 0.01f);
        f.Host.Step();
        var cam = f.Camera;
        cam.ShakeCamera(5f, 0.3f);
        Assert.Equal(5f, cam.cameraNoise.AmplitudeGain);
        f.Host.RunSeconds(0.1f);
        cam.ShakeCamera(0.6f, 1.4f);
        Assert.Equal(0.6f, cam.cameraNoise.AmplitudeGain);
        f.Host.RunSeconds(0.15f);
        Assert.Equal(0.6f, cam.cameraNoise.AmplitudeGain);
        f.Host.RunSeconds(0.1f);            // the first shake has run out
        Assert.Equal(0f, cam.cameraNoise.AmplitudeGain);
        f.Host.RunSeconds(1.5f);
        Assert.Equal(0f, cam.cameraNoise.AmplitudeGain);
    }

    [Fact]
    public void A_flight_pulls_the_camera_back_after_a_delay_and_lets_go_of_the_yaw_damping()
    {
        using var f = RaceFixture.Create(step: 1f / 60f);
        f.Host.Step();
        var cam = f.Camera;
        var start = cam.cameraFollow.FollowOffset;
        cam.PlayerFlyLand(true);
        Assert.False(f.Manager.motionBlur.enabled);
        Assert.Equal(500f, cam.virtualCamera.FarClip);
        Assert.True(cam.cameraFollow.YawDamping < 1.5f);  // the first step happens at once
        f.Host.RunSeconds(0.25f);
        Assert.Equal(start, cam.cameraFollow.FollowOffset); // still waiting out the 0.3 s delay
        f.Host.RunSeconds(0.25f);
        Assert.Equal(0f, cam.cameraFollow.YawDamping);
        f.Host.RunSeconds(0.7f);              // about 0.65 s into the move: within 1%
        Assert.True(Vector3.Distance(cam.cameraFollow.FollowOffset, CameraManagement.FlyOffset) < 0.01f * start.Length(), $"{cam.cameraFollow.FollowOffset}");
        f.Host.RunSeconds(2.5f);
        Assert.Equal(CameraManagement.FlyOffset, cam.cameraFollow.FollowOffset);
        Assert.False(cam.flyTransition.IsRunning);
    }

    [Fact]
    public void A_landing_stops_the_flight_move_where_it_is_and_heads_for_the_driving_offset()
    {
        using var f = RaceFixture.Create(step: 1f / 60f);
        f.Host.Step();
        var cam = f.Camera;
        cam.cameraFollow.FollowOffset = new Vector3(0, 5, -12);
        cam.PlayerFlyLand(true);
        f.Host.RunSeconds(0.6f);
        var midway = cam.cameraFollow.FollowOffset;
        Assert.NotEqual(new Vector3(0, 5, -12), midway);
        Assert.NotEqual(CameraManagement.FlyOffset, midway);

        cam.PlayerFlyLand(false);
        Assert.False(cam.flyTransition.IsRunning);
        Assert.True(f.Manager.motionBlur.enabled);
        Assert.Equal(250f, cam.virtualCamera.FarClip);
        Assert.Equal(1.5f, cam.cameraFollow.YawDamping);
        f.Host.RunSeconds(3.2f);
        Assert.Equal(CameraManagement.LandOffset, cam.cameraFollow.FollowOffset);
    }

    [Fact]
    public void The_finish_swings_the_camera_to_its_side_view_within_a_second_and_stops_the_other_moves()
    {
        using var f = RaceFixture.Create(step: 1f / 60f);
        f.Host.Step();
        var cam = f.Camera;
        cam.PlayerFlyLand(true);
        f.Host.RunSeconds(0.5f);
        var finishView = new Vector3(5, 9, -10);
        cam.RaceFinish(finishView, 0f);
        f.Host.RunSeconds(0.45f);
        AssertNear(finishView, cam.cameraFollow.FollowOffset, 0.2f);
        Assert.False(cam.flyTransition.IsRunning);
        Assert.False(f.Manager.motionBlur.enabled);
        f.Host.RunSeconds(0.7f);
        Assert.Equal(finishView, cam.cameraFollow.FollowOffset);
    }

    [Fact]
    public void The_race_camera_stands_behind_and_above_the_car_and_aims_at_its_look_at_point()
    {
        using var host = new HeadlessHost();
        LevelLayout level = null;
        host.World.Scenes.Build(_ => level = LevelBuilder.Build(TrackContent.BuiltIn()));
        host.Run(2);
        var car = level.Player.transform;
        var cam = level.Camera.transform;
        var offset = level.CameraManagement.cameraFollow.FollowOffset;
        var expected = car.position + Vector3.Transform(offset, MathX.Euler(0, car.eulerAngles.Y, 0));
        AssertNear(expected, cam.position, 0.01f);
        var aim = Vector3.Normalize(level.Player.CameraLookAt.position - cam.position);
        Assert.True(Vector3.Dot(aim, cam.forward) > 0.9999f);
        level.VirtualCamera.FarClip = 500f;
        host.Step();
        Assert.Equal(500f, level.Camera.farClipPlane);
    }
}
