using System.Numerics;
using Wingrush.Engine;

namespace Wingrush.Engine.Tests.Rendering;

/// <summary>
/// A mesh's picture drawn on the CPU: fitted into the bitmap, nearer faces over farther ones, lit
/// as the scene lights it, clear around the model, and soft-edged.
/// </summary>
public class MeshPictureTests
{
    private static readonly MeshPicture.Look Flat = new(Color.White, Color.Black, new Vector3(0, -1, 0), margin: 0f, supersample: 1);

    private static Color At(Color[] px, int w, int x, int y) => px[y * w + x];

    [Fact]
    public void A_box_fills_the_picture_its_shape_allows_and_leaves_the_rest_clear()
    {
        var b = new MeshBuilder();
        b.AddBox(new Vector3(5, 0, 0), new Vector3(4, 1, 1), Color.Red); // off the origin: the picture centres it
        var px = MeshPicture.Render(b.ToMesh("bar"), 40, 40, Quaternion.Identity, Color.White, Flat);
        // 4 wide and 1 high: the full width, a quarter of the height in the middle.
        Assert.Equal(Color.Red, At(px, 40, 1, 20));
        Assert.Equal(Color.Red, At(px, 40, 38, 20));
        Assert.Equal(Color.Clear, At(px, 40, 20, 2));
        Assert.Equal(Color.Clear, At(px, 40, 20, 37));
        int covered = px.Count(p => p.a > 0);
        Assert.InRange(covered, 40 * 10 - 40, 40 * 10 + 40);
    }

    [Fact]
    public void The_nearer_face_is_drawn_over_the_farther_whatever_the_order()
    {
        foreach (bool nearFirst in new[] { true, false })
        {
            var b = new MeshBuilder();
            void Far() => b.AddBox(new Vector3(0, 0, 2), new Vector3(2, 2, 0.2f), Color.Blue);
            void Near() => b.AddBox(new Vector3(0, 0, -2), new Vector3(1, 1, 0.2f), Color.Green);
            if (nearFirst) { Near(); Far(); } else { Far(); Near(); }
            var px = MeshPicture.Render(b.ToMesh("two"), 20, 20, Quaternion.Identity, Color.White, Flat);
            Assert.Equal(Color.Green, At(px, 20, 10, 10));
            Assert.Equal(Color.Blue, At(px, 20, 2, 10));
        }
    }

    [Fact]
    public void Depth_runs_across_a_slanted_face_so_two_crossing_faces_cut_each_other()
    {
        // A square slanting from near (left) to far (right) crosses an upright one at z = 0:
        // the slanted one shows on the left half, the upright one on the right.
        var b = new MeshBuilder();
        b.AddQuad(new Vector3(-1, -1, -1), new Vector3(1, -1, 1), new Vector3(1, 1, 1), new Vector3(-1, 1, -1), new Vector3(-1, 0, -1), Color.Red);
        b.AddQuad(new Vector3(-1, -1, 0), new Vector3(1, -1, 0), new Vector3(1, 1, 0), new Vector3(-1, 1, 0), new Vector3(0, 0, -1), Color.Blue);
        var px = MeshPicture.Render(b.ToMesh("cross"), 20, 20, Quaternion.Identity, Color.White, Flat);
        for (int y = 2; y < 18; y += 5)
        {
            Assert.Equal(Color.Red, At(px, 20, 3, y));
            Assert.Equal(Color.Blue, At(px, 20, 16, y));
        }
    }

    [Fact]
    public void Faces_are_lit_by_the_sun_they_turn_to_and_the_tint_and_turn_apply()
    {
        var b = new MeshBuilder();
        b.AddBox(Vector3.Zero, Vector3.One, Color.White);
        var mesh = b.ToMesh("cube");
        // The sun shines along +z, onto the face the viewer sees: ambient 0.2 plus full sun.
        var look = new MeshPicture.Look(new Color(0.2f, 0.2f, 0.2f), new Color(0.5f, 0.5f, 0.5f), new Vector3(0, 0, 1), margin: 0.2f, supersample: 1);
        var lit = At(MeshPicture.Render(mesh, 10, 10, Quaternion.Identity, Color.White, look), 10, 5, 5);
        Assert.Equal(0.7f, lit.r, 3);
        // Turned half round the sun still lights the face in view (the cube's far side is now near).
        var turned = At(MeshPicture.Render(mesh, 10, 10, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI), new Color(1f, 0.5f, 0f), look), 10, 5, 5);
        Assert.Equal((0.7f, 0.35f, 0f), (MathF.Round(turned.r, 3), MathF.Round(turned.g, 3), MathF.Round(turned.b, 3)));
        // A sun from behind leaves the ambient only.
        var back = look with { sunDirection = new Vector3(0, 0, -1) };
        Assert.Equal(0.2f, At(MeshPicture.Render(mesh, 10, 10, Quaternion.Identity, Color.White, back), 10, 5, 5).r, 3);
    }

    [Fact]
    public void Edges_are_smoothed_and_an_empty_mesh_is_a_clear_picture()
    {
        var b = new MeshBuilder();
        b.AddTriangle(new Vector3(0, 0, 0), new Vector3(1, 1, 0), new Vector3(1, 0, 0), new Vector3(0, 0, -1), Color.White);
        var soft = MeshPicture.Render(b.ToMesh("tri"), 16, 16, Quaternion.Identity, Color.White, Flat with { supersample = 3 });
        Assert.Contains(soft, p => p.a is > 0.1f and < 0.9f);
        Assert.All(MeshPicture.Render(new Mesh(), 8, 4, Quaternion.Identity, Color.White, Flat), p => Assert.Equal(Color.Clear, p));
        Assert.Equal(32, MeshPicture.Render(null, 8, 4, Quaternion.Identity, Color.White, Flat).Length);
    }
}
