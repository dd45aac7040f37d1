/*
 * Checks the camera math without opening a window: projection to normalised device coordinates and
 * to canvas pixels, sphere culling, triangle winding and the horizon line. Each test builds its
 * own ViewInfo from a position, rotation, vertical field of view, near and far planes and a
 * viewport, and compares it with values worked out by hand. The first two tests share the Cameras
 * poses, so that the rules are tried under yaw, pitch and roll and not just looking straight
 * ahead.
 */
using System.Numerics;
using Wingrush.Desktop.Rendering;
using Wingrush.Engine;

namespace Wingrush.Desktop.Tests;

public class ViewInfoTests
{
    /// <summary>
    /// The viewport as x, y, width and height in shares of the canvas, here all of it.
    /// </summary>
    private static readonly Vector4 Full = new(0, 0, 1, 1);

    /// <summary>
    /// Position, then Euler angles in degrees. The unrotated pose must stay, since the +X check in
    /// the first test runs only for it.
    /// </summary>
    public static TheoryData<Vector3, Vector3> Cameras => new()
    {
        { new Vector3(0, 0, -10), new Vector3(0, 0, 0) },
        { new Vector3(50, 2, 20), new Vector3(0, 90, 0) },
        { new Vector3(-3, 8, 7), new Vector3(20, 225, 0) },
        { new Vector3(1, 1, 1), new Vector3(-35, 300, 30) },
    };

    [Theory]
    [MemberData(nameof(Cameras))]
    public void What_is_on_the_cameras_right_is_drawn_on_the_right(Vector3 position, Vector3 euler)
    {
        var rotation = MathX.Euler(euler);
        var view = new ViewInfo(position, rotation, 60f, 0.3f, 1000f, Full);
        // Test points lie 10 ahead and 2 aside, a slope of 0.2 whatever the pose.
        var ahead = position + view.Forward * 10f;

        Assert.True(view.WorldToNdc(ahead + view.Right * 2f, out var right));
        Assert.True(view.WorldToNdc(ahead - view.Right * 2f, out var left));
        Assert.True(view.WorldToNdc(ahead + view.Up * 2f, out var up));
        Assert.True(view.WorldToNdc(ahead, out var centre));

        // Half of the 60 degree field of view gives fy = 1.732, so a slope of 0.2 lands at 0.346
        // vertically; horizontally that is divided by the aspect.
        float fy = 1f / MathF.Tan(30f * MathX.Deg2Rad);
        Assert.Equal(0.2f * fy / view.Aspect, right.X, 3);
        Assert.Equal(-0.2f * fy / view.Aspect, left.X, 3);
        Assert.Equal(0.2f * fy, up.Y, 3);
        Assert.Equal(0f, centre.X, 4);
        Assert.Equal(0f, centre.Y, 4);
        // The camera's right in a left-handed world is +X when it faces +Z.
        if (euler == Vector3.Zero) Assert.True(view.WorldToNdc(ahead + Vector3.UnitX, out var plusX) && plusX.X > 0f);
    }

    [Theory]
    [MemberData(nameof(Cameras))]
    public void A_triangle_facing_the_camera_is_clockwise_on_screen(Vector3 position, Vector3 euler)
    {
        var view = new ViewInfo(position, MathX.Euler(euler), 60f, 0.3f, 1000f, Full);
        var c = position + view.Forward * 5f;
        // Bottom-left, top-left, top-right as the camera sees them: the game's front winding.
        var a = c - view.Right - view.Up;
        var b = c - view.Right + view.Up;
        var d = c + view.Right + view.Up;
        // b - a points up and d - a up and right, so in this left-handed world the cross product
        // points back at the camera.
        var normal = Vector3.Cross(b - a, d - a); // Mesh.RecalculateNormals' rule for the front side
        Assert.True(Vector3.Dot(normal, position - a) > 0f, "the triangle is built facing the camera");

        view.WorldToNdc(a, out var pa); view.WorldToNdc(b, out var pb); view.WorldToNdc(d, out var pd);
        // Twice the signed area with y up. Corners (-1, -1), (-1, 1), (1, 1) give 0 * 2 - 2 * 2 =
        // -4, and negative means clockwise.
        float signedArea = (pb.X - pa.X) * (pd.Y - pa.Y) - (pd.X - pa.X) * (pb.Y - pa.Y);
        Assert.True(ViewInfo.FrontFacesClockwiseOnScreen);
        Assert.True(signedArea < 0f, $"signed area {signedArea}: counter-clockwise on screen would be culled");
    }

    [Fact]
    public void Depth_runs_from_the_near_to_the_far_plane_and_nothing_behind_projects()
    {
        var view = new ViewInfo(Vector3.Zero, Quaternion.Identity, 60f, 0.5f, 200f, Full);
        // A point exactly on the near plane still projects, to depth -1; the far plane maps to +1.
        Assert.True(view.WorldToNdc(new Vector3(0, 0, 0.5f), out var near));
        Assert.True(view.WorldToNdc(new Vector3(0, 0, 200f), out var far));
        Assert.Equal(-1f, near.Z, 4);
        Assert.Equal(1f, far.Z, 3);
        Assert.False(view.WorldToNdc(new Vector3(0, 0, -5f), out _));
    }

    [Theory]
    [InlineData(0f, 0f, 20f, 1f, true)]        // ahead
    [InlineData(0f, 0f, -20f, 1f, false)]      // behind
    [InlineData(0f, 0f, 150f, 1f, false)]      // past the far plane
    [InlineData(0f, 0f, 100.5f, 1f, true)]     // reaching back over it
    [InlineData(-60f, 0f, 20f, 1f, false)]     // far off to the left
    [InlineData(-8f, 0f, 20f, 2f, true)]       // poking in over the left edge (at x = -6.5)
    [InlineData(-9f, 0f, 20f, 2f, false)]      // just clear of it
    public void Objects_wholly_outside_the_view_are_culled(float x, float y, float z, float radius, bool visible)
    {
        // At depth 20 the left edge is at x = -20 * tan 30 * 0.5625 = -6.5. Measured square to the
        // slanted edge, a centre at -8 is 1.43 outside, less than its radius of 2, while one at -9
        // is 2.38 outside.
        var view = new ViewInfo(Vector3.Zero, Quaternion.Identity, 60f, 0.3f, 100f, Full);
        Assert.Equal(visible, view.SphereVisible(new Vector3(x, y, z), radius));
    }

    [Fact]
    public void Canvas_positions_follow_the_camera_viewport()
    {
        var full = new ViewInfo(Vector3.Zero, Quaternion.Identity, 60f, 0.3f, 100f, Full);
        Assert.True(full.WorldToCanvas(new Vector3(0, 0, 10), out var centre));
        // The canvas is 1080 x 1920 with y up, so straight ahead is its middle.
        Assert.Equal(new Vector2(540f, 960f), centre);

        var topHalf = new ViewInfo(Vector3.Zero, Quaternion.Identity, 60f, 0.3f, 100f, new Vector4(0, 0.5f, 1, 0.5f));
        Assert.True(topHalf.WorldToCanvas(new Vector3(0, 0, 10), out var top));
        // The upper half spans y = 960 to 1920, with its middle at 1440. Half the height at the
        // same width doubles the aspect.
        Assert.Equal(new Vector2(540f, 1440f), top);
        Assert.Equal(2 * full.Aspect, topHalf.Aspect, 4);
    }

    [Theory]
    [InlineData(0f, 0.5f)]      // level: the horizon halfway down
    [InlineData(30f, 0f)]       // pitched down by half the field of view: at the top
    [InlineData(-30f, 1f)]      // pitched up as far: at the bottom
    [InlineData(90f, -1f)]      // straight down: above the view
    public void The_horizon_line_moves_against_the_cameras_pitch(float pitch, float fromTop)
    {
        var view = new ViewInfo(Vector3.Zero, MathX.Euler(pitch, 0f, 0f), 60f, 0.3f, 100f, Full);
        // The horizon lies tan(pitch) / tan(30) half-heights above the middle, so 30 degrees puts
        // it on the top edge. At 90 degrees that ratio has no finite value, and -1 is expected.
        Assert.Equal(fromTop, view.HorizonFromTop(), 3);
    }
}
