using System.Numerics;
using Wingrush.Desktop.Rendering;
using Wingrush.Engine;

namespace Wingrush.Desktop.Tests;

/// <summary>The far copies of meshes: what they keep, what they drop, and when each is drawn.</summary>
public class MeshDetailTests
{
    // A smooth cylinder of many segments (one vertex per face corner, as the game's builder makes them).
    private static Mesh Cylinder(float radius, float height, int segments)
    {
        var b = new MeshBuilder();
        b.AddCylinder(Vector3.Zero, new Vector3(0, height, 0), radius, segments, Color.Hex(0x3366CC), Color.Hex(0x3366CC));
        return b.ToMesh("cylinder");
    }

    private static MeshDetail.Level[] Levels(Mesh m) => MeshDetail.Levels(m.vertices, m.normals, m.colors, m.triangles).ToArray();

    [Fact]
    public void Each_copy_is_coarser_than_the_last_and_stays_within_its_grid_of_the_shape()
    {
        var m = Cylinder(2f, 3f, 64);
        var levels = Levels(m);
        Assert.NotEmpty(levels);
        int before = m.triangles.Length / 3;
        float size = 0f;
        foreach (var l in levels)
        {
            int t = l.Triangles.Length / 3;
            Assert.True(t <= before * MeshDetail.KeepShare, $"grid {l.Size}: {t} triangles after {before}");
            Assert.True(l.Size > size);
            // Every corner lies within one grid cell's diagonal of the cylinder's surface.
            foreach (var v in l.Vertices)
            {
                float r = new Vector2(v.X, v.Z).Length();
                float off = MathF.Min(MathF.Abs(r - 2f) + MathF.Max(0f, MathF.Max(-v.Y, v.Y - 3f)), MathF.Min(MathF.Abs(v.Y), MathF.Abs(v.Y - 3f)) + MathF.Max(0f, r - 2f));
                Assert.True(off <= l.Size * 1.75f, $"grid {l.Size}: a corner {off:0.000} off the surface");
            }
            Assert.All(l.Triangles, i => Assert.InRange(i, 0, l.Vertices.Length - 1));
            before = t; size = l.Size;
        }
        Assert.True(levels[0].Triangles.Length > 0, "the finest copy of a 4 m cylinder keeps its shape");
    }

    [Fact]
    public void Copies_keep_the_winding_and_the_colour_of_the_faces()
    {
        var m = Cylinder(2f, 3f, 64);
        // Which way a face's corner order turns against its normals, as the builder made them.
        int Turn(Vector3[] v, Vector3[] n, int[] t, int i)
        {
            var face = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            if (face.LengthSquared() < 1e-10f) return 0;
            return Math.Sign(Vector3.Dot(face, n[t[i]] + n[t[i + 1]] + n[t[i + 2]]));
        }
        int turn = Turn(m.vertices, m.normals, m.triangles, 0);
        Assert.NotEqual(0, turn);
        for (int i = 0; i < m.triangles.Length; i += 3) Assert.Equal(turn, Turn(m.vertices, m.normals, m.triangles, i));
        foreach (var l in Levels(m))
        {
            for (int i = 0; i < l.Triangles.Length; i += 3)
            {
                int t = Turn(l.Vertices, l.Normals, l.Triangles, i);
                Assert.True(t == 0 || t == turn, $"grid {l.Size}: triangle {i / 3} turned inside out");
            }
            var blue = Color.Hex(0x3366CC);
            Assert.All(l.Colors, c => Assert.True(MathF.Abs(c.r - blue.r) + MathF.Abs(c.g - blue.g) + MathF.Abs(c.b - blue.b) + MathF.Abs(c.a - blue.a) < 1e-4f, $"colour {c}"));
        }
    }

    [Fact]
    public void A_part_smaller_than_the_grid_vanishes_and_a_big_box_stays_a_box()
    {
        var b = new MeshBuilder();
        // Forty posts 0.1 m wide along a rail, and one box of 2 m.
        for (int i = 0; i < 40; i++) b.AddBox(new Vector3(i * 4f + 0.25f, 0.5f, 0.25f), new Vector3(0.1f, 1f, 0.1f), Color.White);
        b.AddBox(new Vector3(0, 0, 10), new Vector3(2f, 2f, 2f), Color.White);
        var m = b.ToMesh("posts");
        var coarse = MeshDetail.Simplify(m.vertices, m.normals, m.colors, m.triangles, 0.5f);
        // The posts' faces each fall in one cell and go; the box's twelve triangles stay.
        Assert.Equal(12, coarse.Triangles.Length / 3);
        Assert.All(coarse.Vertices, v => Assert.True(v.Z >= 8.9f, $"a post's corner at {v} is left"));
    }

    [Fact]
    public void A_small_mesh_gets_no_copies()
    {
        var b = new MeshBuilder();
        b.AddBox(Vector3.Zero, Vector3.One, Color.White);
        var m = b.ToMesh("box");
        Assert.Empty(Levels(m));
    }

    [Theory]
    // distance from the camera, fog on, allowed grid must grow with distance and fog
    [InlineData(20f, false)]
    [InlineData(100f, false)]
    [InlineData(100f, true)]
    [InlineData(300f, true)]
    public void The_grid_allowed_grows_with_distance_and_fog_and_is_capped(float distance, bool fog)
    {
        var view = new ViewInfo(Vector3.Zero, Quaternion.Identity, 60f, 0.3f, 1000f, new Vector4(0, 0, 1, 1));
        const float height = 960f, start = 50f, end = 350f;
        float pixelsPerUnit(float d) => height / (2f * d * MathF.Tan(30f * MathX.Deg2Rad));
        float allowed = MeshDetail.AllowedSize(view, height, new Vector3(0, 0, distance + 1f), 1f, fog, start, end);
        float pixels = allowed * pixelsPerUnit(distance);
        if (!fog || distance <= start) Assert.Equal(MeshDetail.PixelsInClearAir, pixels, 3);
        else
        {
            float washed = (distance - start) / (end - start);
            Assert.Equal(MathF.Min(MeshDetail.MostPixelsInFog, MeshDetail.PixelsInClearAir / (1f - washed)), pixels, 3);
            Assert.True(pixels > MeshDetail.PixelsInClearAir);
        }
        // Nearer is never coarser; inside the sphere nothing coarse at all.
        Assert.True(MeshDetail.AllowedSize(view, height, new Vector3(0, 0, distance / 2 + 1f), 1f, fog, start, end) < allowed);
        Assert.Equal(0f, MeshDetail.AllowedSize(view, height, new Vector3(0, 0, 0.5f), 1f, fog, start, end));
    }

    [Theory]
    // distance to the centre, radius, fog on, ignores fog: hidden
    [InlineData(400f, 10f, true, false, true)]     // wholly past the fog's end (380)
    [InlineData(385f, 10f, true, false, false)]    // reaches back into the fog
    [InlineData(400f, 10f, true, true, false)]     // its material ignores the fog
    [InlineData(400f, 10f, false, false, false)]   // no fog
    public void Only_what_the_fog_hides_wholly_is_left_out(float distance, float radius, bool fog, bool ignoresFog, bool hidden)
    {
        Assert.Equal(hidden, SceneRenderer.HiddenByFog(distance, radius, fog, 380f, ignoresFog));
    }
}
