using System.Numerics;

namespace Wingrush.Engine.Tests.CameraRig;

public class ComposerStageTests
{
    private const int W = 540, H = 960;

    private static (VirtualCamera rig, Camera cam, GameObject car, GameObject body) Rig(HeadlessHost host, float zone)
    {
        var car = new GameObject("car");
        var look = car.CreateChild("look", Vector3.Zero);
        var body = car.CreateChild("body", Vector3.Zero);
        var camObject = new GameObject("camera");
        var cam = camObject.AddComponent<Camera>();
        var rig = camObject.AddComponent<VirtualCamera>();
        rig.Follow = car.transform;
        rig.LookAt = look.transform;
        rig.FollowOffset = new Vector3(0, 7, -10);
        rig.FieldOfView = 60f;
        rig.GetComposer().Target = body.transform;
        rig.GetComposer().SoftZone = zone;
        rig.GetComposer().Aspect = (float)W / H;
        return (rig, cam, car, body);
    }

    // Where the body shows, as a fraction of the half-width and half-height from the picture's centre.
    private static Vector2 Shown(Camera cam, GameObject body)
    {
        var p = CameraProjection.WorldToWindow(cam, W, H, body.transform.position);
        Assert.NotNull(p);
        return new Vector2((p.Value.X - W / 2f) / (W / 2f), (p.Value.Y - H / 2f) / (H / 2f));
    }

    [Theory]
    [InlineData(1f, 0f, 0f)]      // a little to the side: inside the zone, nothing turns
    [InlineData(7f, 0f, 0f)]      // at a wide road's edge
    [InlineData(-7f, 0f, 0f)]
    [InlineData(-12f, 4f, 6f)]    // thrown off to the left, up and ahead
    [InlineData(9f, 12f, 0f)]     // high above the road's right edge at the top of a flight
    [InlineData(3f, -9f, 4f)]     // falling below the road
    public void A_target_beyond_the_zone_is_brought_back_to_its_edge_and_one_inside_it_changes_nothing(float x, float y, float z)
    {
        using var host = new HeadlessHost();
        var (rig, cam, _, body) = Rig(host, 0.5f);
        body.transform.localPosition = new Vector3(x, y, z);
        host.Step();
        var shown = Shown(cam, body);
        Assert.InRange(shown.X, -0.52f, 0.52f);
        Assert.InRange(shown.Y, -0.52f, 0.52f);
        // The horizon stays level: the camera's right axis has no height.
        Assert.True(MathF.Abs(cam.transform.right.Y) < 0.02f, $"the camera rolled: right {cam.transform.right}");

        // The same scene without framing: the look-at point is in the middle and the target where it falls.
        rig.GetComposer().Target = null;
        host.Step();
        var plain = Shown(cam, body);
        bool inside = MathF.Abs(plain.X) <= 0.5f && MathF.Abs(plain.Y) <= 0.5f;
        if (inside) Assert.True(Vector2.Distance(plain, shown) < 1e-3f, $"the camera turned for a target already inside: {plain} -> {shown}");
        else Assert.True(MathF.Abs(plain.X) > 0.5f || MathF.Abs(plain.Y) > 0.5f);
    }

    [Fact]
    public void A_target_behind_the_camera_or_gone_leaves_the_aim_alone()
    {
        using var host = new HeadlessHost();
        var (rig, cam, _, body) = Rig(host, 0.5f);
        host.Step();
        var aim = cam.transform.rotation;
        body.transform.localPosition = new Vector3(0, 2, -30);
        host.Step();
        Assert.True(Quaternion.Dot(aim, cam.transform.rotation) > 0.9999f);
        body.transform.localPosition = new Vector3(20, 0, 0);
        GameObject.Destroy(body);
        host.Step();
        host.Step();
        Assert.True(Quaternion.Dot(aim, cam.transform.rotation) > 0.9999f);
    }
}
