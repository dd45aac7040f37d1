/*
 * Checks the camera moves of a race and the plain road camera that follows a target along a path.
 * CameraManagement writes its results to the follow offset, yaw damping, far clip and noise of a
 * virtual camera, and the rig carries those to the real camera; most tests read the virtual side,
 * two read the real one. A test builds a scene, steps at least one frame, triggers a move and runs
 * simulated time to chosen points before, during and after it. Moves share one follow offset, so a
 * new move has to stop the running one.
 */
using System.Numerics;
using Wingrush.Engine;
using Wingrush.Game.Levels;
using Wingrush.Game.Progress;
using Wingrush.Game.Race;
using Wingrush.Game.Scenes;

namespace Wingrush.Game.Tests.Race;

public class CameraManagementTests
{
    /// <summary>
    /// Compares by straight-line distance, with the tolerance itself still allowed, and prints both
    /// vectors on failure. It serves positions that are computed or still moving; finished moves
    /// are compared exactly.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual, float tol) =>
        Assert.True(Vector3.Distance(expected, actual) <= tol, $"expected {expected}, got {actual}");

    /// <summary>
    /// The first shake runs from 0 to 0.3 s, the second from 0.1 to 1.5 s. At 0.25 s the gain is
    /// 0.6 and not 5.6, because the later call replaces the value; at 0.35 s it is 0, because the
    /// first shake's end clears the gain although the second has more than a second left.
    /// </summary>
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
        // Now 1.85 s in, past the end of the second shake too, whose own end must leave the gain
        // at 0.
        f.Host.RunSeconds(1.5f);
        Assert.Equal(0f, cam.cameraNoise.AmplitudeGain);
    }

    [Fact]
    public void A_flight_pulls_the_camera_back_after_a_delay_and_lets_go_of_the_yaw_damping()
    {
        using var f = RaceFixture.Create(step: 1f / 60f);
        f.Host.Step();
        var cam = f.Camera;
        // Kept so that the offset can be compared exactly during the delay and so that the later
        // 1% tolerance has a length to scale with.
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
        // Exact equality, after 3.7 s in all: the move has to finish on its target and not merely
        // come close to it.
        Assert.Equal(CameraManagement.FlyOffset, cam.cameraFollow.FollowOffset);
        Assert.False(cam.flyTransition.IsRunning);
    }

    /// <summary>
    /// Flight and landing both write the follow offset. If the landing did not stop the flight's
    /// transition, the two would pull the camera towards different places in the same frames.
    /// </summary>
    [Fact]
    public void A_landing_stops_the_flight_move_where_it_is_and_heads_for_the_driving_offset()
    {
        using var f = RaceFixture.Create(step: 1f / 60f);
        f.Host.Step();
        var cam = f.Camera;
        // Gives the flight a known starting offset, so that the checks below can tell that the
        // move has begun but not arrived.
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

    /// <summary>
    /// ToggleSpeedEffect returns the new state, so the two assertions also prove that the effect
    /// was on at first and is on again at the end. The blur itself is read only after a landing,
    /// the moment at which the setting is applied.
    /// </summary>
    [Fact]
    public void A_player_who_switched_the_speed_effect_off_never_gets_it_at_a_landing()
    {
        using var f = RaceFixture.Create(step: 1f / 60f);
        Assert.False(GameSettings.ToggleSpeedEffect());
        f.Host.Step();
        f.Camera.PlayerFlyLand(true);
        f.Host.RunSeconds(0.3f);
        f.Camera.PlayerFlyLand(false);
        Assert.False(f.Manager.motionBlur.enabled);
        Assert.True(GameSettings.ToggleSpeedEffect());
        f.Camera.PlayerFlyLand(true);
        f.Camera.PlayerFlyLand(false);
        Assert.True(f.Manager.motionBlur.enabled);
    }

    /// <summary>
    /// The finish is called half a second into a flight, while that move is still running. After
    /// 0.45 s the camera is within 0.2 of the side view, and after 1.15 s exactly on it, which it
    /// could not be if the flight still wrote the offset.
    /// </summary>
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
        // The flight switched the blur off, and the finish must not bring it back as a landing
        // does.
        Assert.False(f.Manager.motionBlur.enabled);
        f.Host.RunSeconds(0.7f);
        Assert.Equal(finishView, cam.cameraFollow.FollowOffset);
    }

    [Fact]
    public void The_race_camera_stands_behind_and_above_the_car_and_aims_at_its_look_at_point()
    {
        using var host = new HeadlessHost();
        LevelLayout level = null;
        // On the centre line: the body is in the middle of the view, so the framing leaves the aim alone.
        var track = TrackContent.BuiltIn();
        track.grid[0].deviation = 0f;
        host.World.Scenes.Build(_ => level = LevelBuilder.Build(track));
        host.Run(2);
        var car = level.Player.transform;
        var cam = level.Camera.transform;
        var offset = level.CameraManagement.cameraFollow.FollowOffset;
        // The offset is given in the car's frame and is turned by the heading alone, so pitch and
        // roll of the car do not swing the camera.
        var expected = car.position + Vector3.Transform(offset, MathX.Euler(0, car.eulerAngles.Y, 0));
        AssertNear(expected, cam.position, 0.01f);
        var aim = Vector3.Normalize(level.Player.CameraLookAt.position - cam.position);
        // A dot product above 0.9999 means that the two directions are less than about 0.8 degrees
        // apart.
        Assert.True(Vector3.Dot(aim, cam.forward) > 0.9999f);
        level.VirtualCamera.FarClip = 500f;
        host.Step();
        Assert.Equal(500f, level.Camera.farClipPlane);
    }

    [Theory]
    [InlineData(0f)]     // on the centre line
    [InlineData(3f)]     // beside it: the heading is the road's, not the target's
    public void The_road_camera_stands_behind_the_target_turned_with_a_road_heading_90_degrees(float aside)
    {
        using var host = new HeadlessHost();
        CameraFollowRotate cam = null;
        Transform target = null;
        host.World.Scenes.Build(_ =>
        {
            var path = new GameObject("Road path").AddComponent<PathCreator>();
            // A straight path along X, whose heading is 90 degrees. Turned by that, the offset (0,
            // 5, -8) becomes (-8, 5, 0), the value the position checks use.
            path.bezierPath = new BezierPath(new[] { new Vector3(0, 2, 0), new Vector3(100, 2, 0), new Vector3(200, 2, 0) });
            target = new GameObject("Target").transform;
            target.position = new Vector3(50, 2, -aside);
            target.rotation = MathX.Euler(0, 30, 0); // its own heading plays no part
            cam = new GameObject("Road camera").AddComponent<CameraFollowRotate>();
            cam.target = target;
            cam.midPath = path;
            cam.offsetPosition = new Vector3(0, 5, -8);
        });
        host.Step();
        AssertNear(target.position + new Vector3(-8, 5, 0), cam.transform.position, 1e-3f);
        // The target's place is projected onto the path, so standing 3 units beside it still gives
        // 50. Moving it 20 along X later gives 70.
        Assert.Equal(50f, cam.distanceTravelled, 0.01);
        var fwd = cam.transform.forward;
        // The view points along the road and 50 degrees down: about 0.64 forward and -0.77 in
        // height, with nothing sideways.
        Assert.Equal(MathF.Cos(50f * MathX.Deg2Rad), fwd.X, 1e-4);
        Assert.Equal(-MathF.Sin(50f * MathX.Deg2Rad), fwd.Y, 1e-4);
        Assert.Equal(0f, fwd.Z, 1e-4);
        Assert.Equal(0f, cam.transform.right.Y, 1e-4); // no roll

        target.position += new Vector3(20, 0, 0);
        host.Step();
        Assert.Equal(70f, cam.distanceTravelled, 0.01);
        AssertNear(target.position + new Vector3(-8, 5, 0), cam.transform.position, 1e-3f);
    }

    [Fact]
    public void A_road_camera_without_a_target_says_so_once_and_stays_put()
    {
        using var host = new HeadlessHost();
        CameraFollowRotate cam = null;
        host.World.Scenes.Build(_ => cam = new GameObject("Road camera").AddComponent<CameraFollowRotate>());
        cam.transform.position = new Vector3(1, 2, 3);
        // Three frames but one log line: the missing references are reported once and not in each
        // frame.
        host.Run(3);
        Assert.Equal(new Vector3(1, 2, 3), cam.transform.position);
        Assert.Single(host.World.Logs.Lines, l => l.Text.Contains("CameraFollowRotate on 'Road camera' needs a target and a path"));
    }

    /// <summary>
    /// Runs each kind of move without a virtual camera behind it. The offset must still end on the
    /// finish view, so the state of the moves does not depend on the rig, and the exception count
    /// shows that nothing failed in a frame along the way.
    /// </summary>
    [Fact]
    public void A_camera_manager_without_its_rig_says_so_and_its_moves_do_no_harm()
    {
        using var host = new HeadlessHost();
        CameraManagement cam = null;
        host.World.Scenes.Build(_ => cam = new GameObject("Bare").AddComponent<CameraManagement>());
        host.Step();
        Assert.True(host.World.Logs.Contains("CameraManagement on 'Bare' has no virtual camera"));
        cam.PlayerFlyLand(true);
        cam.ShakeCamera(5f, 0.3f);
        host.RunSeconds(1f);
        cam.PlayerFlyLand(false);
        cam.RaceFinish(new Vector3(5, 9, -10), 0f);
        host.RunSeconds(4f);
        Assert.Equal(new Vector3(5, 9, -10), cam.cameraFollow.FollowOffset);
        Assert.Equal(0, host.World.ExceptionCount);
    }

    [Fact]
    public void The_shake_and_the_offset_reach_the_camera_through_the_rig()
    {
        using var f = RaceFixture.Create(step: 1f / 60f);
        f.Host.Run(2);
        var cam = f.Rig.GetComponent<Camera>().transform;
        var still = cam.position;
        f.Car.ShakeCamera(5f, 0.3f);
        float moved = 0f;
        // 15 frames are 0.25 s, inside the 0.3 s shake. The largest distance is kept because noise
        // can pass close to its resting point in any single frame.
        for (int i = 0; i < 15; i++)
        {
            f.Host.Step();
            moved = MathF.Max(moved, Vector3.Distance(still, cam.position));
        }
        Assert.True(moved > 0.01f, $"the camera moved {moved}");
        f.Host.RunSeconds(0.5f);
        // The race has not been started, so the car stands still and the camera must return to the
        // place recorded before the shake.
        AssertNear(still, cam.position, 1e-4f);

        f.Camera.cameraFollow.FollowOffset = new Vector3(5, 9, -10);
        f.Host.Step();
        // The offset is added unturned, which holds because the waiting car faces along Z.
        AssertNear(f.Car.transform.position + new Vector3(5, 9, -10), cam.position, 1e-3f);
    }
}
