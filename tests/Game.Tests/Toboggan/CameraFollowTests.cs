/*
 * Checks how CameraFollow moves a camera: it closes on its place holder and turns toward its
 * target by a share of the remaining way per frame, and does neither without a target. The share
 * is hardness times frame time, so the expected values follow from a 60 fps step.
 */
using System.Numerics;
using Wingrush.Engine;
using Wingrush.Game.Toboggan;
using static Wingrush.Game.Tests.Toboggan.ChuteFixture;

namespace Wingrush.Game.Tests.Toboggan;

public class CameraFollowTests
{
    [Fact]
    public void Without_a_target_the_camera_stays_put_even_with_a_place_holder()
    {
        using var host = new HeadlessHost();
        CameraFollow cam = null;
        host.World.Scenes.Build(_ =>
        {
            cam = new GameObject("Camera").AddComponent<CameraFollow>();
            cam.transform.SetPositionAndRotation(new Vector3(1, 2, 3), MathX.Euler(10, 20, 0));
            cam.placeHolder = new GameObject("Place");
            cam.placeHolder.transform.position = new Vector3(50, 50, 50);
            cam.moveHardness = 5f;
            cam.lookHardness = 5f;
        });
        // Read back from the transform rather than worked out again, so the comparison can be
        // exact.
        var rotation = cam.transform.rotation;
        host.Run(30);
        Assert.Equal(new Vector3(1, 2, 3), cam.transform.position);
        Assert.Equal(rotation, cam.transform.rotation);
    }

    [Fact]
    public void With_a_target_it_closes_on_the_place_holder_each_frame_and_turns_toward_the_target()
    {
        using var host = new HeadlessHost();
        CameraFollow cam = null;
        host.World.Scenes.Build(_ =>
        {
            cam = new GameObject("Camera").AddComponent<CameraFollow>();
            cam.placeHolder = new GameObject("Place");
            cam.placeHolder.transform.position = new Vector3(0, 0, 60);
            cam.target = new GameObject("Target");
            cam.target.transform.position = new Vector3(100, 0, 60);
            cam.moveHardness = 6f;
            cam.lookHardness = 3f;
        });
        // Hardness 6 over a 1/60 s frame gives 0.1, and a tenth of 60 is 6.
        host.Step();
        // A tenth of the way there at 60 fps.
        AssertNear(new Vector3(0, 0, 6), cam.transform.position, 1e-4f);
        // The direction runs from the moved position: (100, 0, 60) less (0, 0, 6). The camera must
        // therefore move first and turn afterwards. The turn's share is 3/60, or 0.05.
        var look = MathX.LookRotation(new Vector3(100, 0, 54), Vector3.UnitY);
        var expected = Quaternion.Slerp(Quaternion.Identity, look, 0.05f);
        // The absolute value is taken because a quaternion and its negative are the same rotation.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, cam.transform.rotation)) > 0.99999f);
        // Nine tenths of the gap remain after each frame, so 60 units need about 105 frames to
        // fall below 0.001; the turn is slower still.
        host.Run(300);
        AssertNear(new Vector3(0, 0, 60), cam.transform.position, 1e-3f);
        AssertNear(Vector3.UnitX, cam.transform.forward, 1e-3f);
    }
}
