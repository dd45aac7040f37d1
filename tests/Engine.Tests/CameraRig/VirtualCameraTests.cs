/*
 * Checks the pose and lens values that a VirtualCamera gives its camera. MakeRig builds a car with
 * a look-at child ahead of it, and a camera object that carries both the Camera and the rig. The
 * tests move or turn the car, step the host and compare the resulting pose with one worked out by
 * hand. Record plays a whole run in a host of its own, so that runs with and without noise can be
 * compared frame by frame.
 */
using System.Numerics;

namespace Wingrush.Engine.Tests.CameraRig;

public class VirtualCameraTests
{
    /// <summary>
    /// Moves its object in LateUpdate, the latest point at which a component here changes the
    /// target, to show whether the rig reads the position before or after it.
    /// </summary>
    private sealed class LateMover : Component
    {
        public Vector3 Step;
        protected internal override void LateUpdate() => transform.position += Step;
    }

    private sealed class Rig
    {
        public HeadlessHost Host;
        public GameObject Car, LookAt, CamObject;
        public VirtualCamera Vcam;
        public Camera Camera;
    }

    /// <summary>
    /// The offset is given in the target's heading frame, so -10 in z means ten units behind the
    /// car. Yaw damping defaults to zero, which lets the tests expect the final pose after a single
    /// step.
    /// </summary>
    private static Rig MakeRig(HeadlessHost host, Vector3 offset, float yawDamping = 0f)
    {
        var r = new Rig { Host = host };
        r.Car = new GameObject("car");
        // Being a child, the aim point turns and travels with the car, five units ahead of it.
        r.LookAt = r.Car.CreateChild("look", new Vector3(0, 0, 5));
        r.CamObject = new GameObject("race camera");
        r.Camera = r.CamObject.AddComponent<Camera>();
        r.Vcam = r.CamObject.AddComponent<VirtualCamera>();
        r.Vcam.Follow = r.Car.transform;
        r.Vcam.LookAt = r.LookAt.transform;
        r.Vcam.FollowOffset = offset;
        r.Vcam.YawDamping = yawDamping;
        return r;
    }

    private static void Near(Vector3 expected, Vector3 actual, float tol = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(0f, 0f, 8f, -10f)]     // heading +z: 10 behind is -z
    [InlineData(90f, -10f, 8f, 0f)]    // heading +x: 10 behind is -x
    [InlineData(180f, 0f, 8f, 10f)]
    public void Offset_is_turned_by_the_targets_heading_and_the_camera_aims_at_the_look_at_point(float yaw, float ex, float ey, float ez)
    {
        using var host = new HeadlessHost();
        var r = MakeRig(host, new Vector3(0, 8, -10));
        r.Car.transform.position = new Vector3(5, 1, 5);
        // Banking must not swing the camera: only the heading counts.
        r.Car.transform.rotation = MathX.Euler(0, yaw, 30);
        host.Step();
        // For yaw 90 the offset (0, 8, -10) turns into (-10, 8, 0), and with the car at (5, 1, 5)
        // the camera stands at (-5, 9, 5).
        Near(new Vector3(5 + ex, 1 + ey, 5 + ez), r.CamObject.transform.position);
        var toLook = Vector3.Normalize(r.LookAt.transform.position - r.CamObject.transform.position);
        Near(toLook, r.CamObject.transform.forward);
    }

    [Fact]
    public void Rig_runs_after_late_updates_so_it_sees_the_target_where_the_frame_left_it()
    {
        using var host = new HeadlessHost();
        var r = MakeRig(host, new Vector3(0, 7, -10));
        r.Car.AddComponent<LateMover>().Step = new Vector3(0, 0, 2);
        host.Run(3);
        // Three frames of 2 put the car at z = 6, so the camera is at -4. A rig that ran before
        // LateUpdate would still see 4 and stand at -6.
        Near(new Vector3(0, 7, 6 - 10), r.CamObject.transform.position);
    }

    [Fact]
    public void Without_yaw_damping_the_camera_turns_with_the_car_at_once_with_damping_it_lags_and_closes_in()
    {
        using var host = new HeadlessHost(fixedStep: 1f / 60f);
        var stiff = MakeRig(host, new Vector3(0, 7, -10), yawDamping: 0f);
        var soft = MakeRig(host, new Vector3(0, 7, -10), yawDamping: 1.5f);
        // Lets both rigs take up heading 0 first, so the turn below is a change in mid-run and not
        // a starting pose.
        host.Step();
        stiff.Car.transform.rotation = MathX.Euler(0, 90, 0);
        soft.Car.transform.rotation = MathX.Euler(0, 90, 0);
        host.Step();
        Assert.Equal(90f, stiff.Vcam.CurrentYaw, 3);
        Near(new Vector3(-10, 7, 0), stiff.CamObject.transform.position);
        // If 1% of the gap is left after 1.5 s, or 90 frames, one frame leaves about 95% of it:
        // the yaw has moved roughly 4.5 of the 90 degrees.
        Assert.InRange(soft.Vcam.CurrentYaw, 1f, 10f);
        host.Run(89); // 1.5 s after the turn: the damping time leaves 1% of the gap
        Assert.Equal(90f * 0.99f, soft.Vcam.CurrentYaw, 1);
        host.Run(300);
        Assert.Equal(90f, soft.Vcam.CurrentYaw, 2);
    }

    [Fact]
    public void Damped_yaw_turns_the_short_way_across_north()
    {
        using var host = new HeadlessHost();
        var r = MakeRig(host, new Vector3(0, 7, -10), yawDamping: 1f);
        r.Car.transform.rotation = MathX.Euler(0, 350, 0);
        host.Step();
        r.Car.transform.rotation = MathX.Euler(0, 10, 0);
        host.Run(10);
        float yaw = r.Vcam.CurrentYaw;
        // The short way covers 20 degrees through 0, so the yaw may read just under 360 or just
        // above 0. The long way would pass through 180. The start value of 350 fails too, so the
        // camera must have moved.
        Assert.True(yaw > 350f || yaw < 10f, $"yaw {yaw} went the long way");
    }

    /// <summary>
    /// Each call starts a fresh host, so two runs with the same gain begin from the same state and
    /// can be compared exactly. The pose is read after the step, once the rig has followed that
    /// frame's move.
    /// </summary>
    private static List<(Vector3, Quaternion)> Record(float gain, int frames)
    {
        using var host = new HeadlessHost();
        var r = MakeRig(host, new Vector3(0, 7, -10));
        r.Car.AddComponent<LateMover>().Step = new Vector3(0, 0, 0.5f);
        r.Vcam.NoiseAmplitudeGain = gain;
        var poses = new List<(Vector3, Quaternion)>();
        for (int i = 0; i < frames; i++)
        {
            host.Step();
            poses.Add((r.CamObject.transform.position, r.CamObject.transform.rotation));
        }
        return poses;
    }

    [Fact]
    public void Noise_gain_zero_is_still_and_a_shake_moves_the_camera_within_bounds_and_repeats_exactly()
    {
        var still = Record(0f, 40);
        for (int i = 0; i < still.Count; i++)
        {
            // The car has already moved once when the first pose is taken, hence i + 1: frame 0
            // gives z = 0.5 - 10 = -9.5.
            Near(new Vector3(0, 7, 0.5f * (i + 1) - 10), still[i].Item1, 1e-5f);
        }
        var shake = Record(5f, 40);
        var again = Record(5f, 40);
        Assert.Equal(shake, again);
        float maxMove = 0;
        // Comparing the same frame of both runs takes out the car's own travel and leaves only the
        // shake.
        for (int i = 0; i < shake.Count; i++) maxMove = MathF.Max(maxMove, Vector3.Distance(shake[i].Item1, still[i].Item1));
        // The upper bound grows with the gain, here 5 * 0.0901 = 0.4505. The lower one proves that
        // the shake is really there.
        Assert.InRange(maxMove, 0.05f, 5f * 0.0901f);
        // Equal unit rotations have a dot product of 1, so a smaller value shows that the shake
        // turns the camera as well as moving it.
        Assert.True(Quaternion.Dot(shake[20].Item2, still[20].Item2) < 0.9999999f);
    }

    [Fact]
    public void Shake_stops_as_soon_as_the_gain_returns_to_zero()
    {
        using var host = new HeadlessHost();
        var r = MakeRig(host, new Vector3(0, 7, -10));
        r.Vcam.NoiseAmplitudeGain = 5f;
        host.Run(10);
        r.Vcam.NoiseAmplitudeGain = 0f;
        host.Step();
        // Compared exactly and after one step: no remnant of the ten shaken frames may stay in the
        // position.
        Assert.Equal(new Vector3(0, 7, -10), r.CamObject.transform.position);
        var toLook = Vector3.Normalize(r.LookAt.transform.position - r.CamObject.transform.position);
        Near(toLook, r.CamObject.transform.forward, 1e-5f);
    }

    [Fact]
    public void Lens_values_reach_the_camera_on_the_rig_or_a_referenced_one()
    {
        using var host = new HeadlessHost();
        var r = MakeRig(host, new Vector3(0, 7, -10));
        r.Vcam.FarClip = 500f;
        r.Vcam.FieldOfView = 55f;
        r.Vcam.NearClip = 0.5f;
        host.Step();
        Assert.Equal(500f, r.Camera.farClipPlane);
        Assert.Equal(55f, r.Camera.fieldOfView);
        Assert.Equal(0.5f, r.Camera.nearClipPlane);

        var other = new GameObject("main camera").AddComponent<Camera>();
        // This rig's object has no Camera, so the lens values and the pose must go to
        // OutputCamera. The rig's own object is moved too.
        var rigOnly = new GameObject("rig").AddComponent<VirtualCamera>();
        rigOnly.Follow = r.Car.transform;
        rigOnly.FollowOffset = new Vector3(0, 3, -4);
        rigOnly.OutputCamera = other;
        rigOnly.FarClip = 250f;
        host.Step();
        Assert.Equal(250f, other.farClipPlane);
        Near(new Vector3(0, 3, -4), other.transform.position);
        Near(new Vector3(0, 3, -4), rigOnly.transform.position);
    }

    [Fact]
    public void A_destroyed_target_leaves_the_camera_where_it_was()
    {
        using var host = new HeadlessHost();
        var r = MakeRig(host, new Vector3(0, 7, -10));
        r.Car.transform.position = new Vector3(0, 0, 20);
        host.Step();
        GameObject.Destroy(r.Car);
        host.Run(3);
        // Follow now refers to a destroyed object. The camera keeps z = 20 - 10 = 10 through three
        // more frames.
        Near(new Vector3(0, 7, 10), r.CamObject.transform.position);
        // The world counts exceptions, so an error raised in a frame would show here even if the
        // pose were right.
        Assert.Equal(0, host.World.ExceptionCount);
    }
}
