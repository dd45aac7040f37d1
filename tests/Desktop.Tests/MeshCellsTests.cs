/*
 * Checks MeshCells on two generated meshes, a finely cut winding ribbon and a coarse grid of
 * ground. Each test builds its mesh by name through Make and has MeshCells.Split group it into
 * cells, arrays of triangle numbers where triangle t has its corners at tris[3t] to tris[3t + 2].
 * One test shows that the split loses, repeats and distorts no triangle. The other culls whole
 * cells by bounding sphere from seeded random cameras and holds the result against a plane test on
 * the single triangles. Within a test the cells share the remap and used buffers given to Extract.
 */
using System.Numerics;
using Wingrush.Desktop.Rendering;
using Wingrush.Engine;

namespace Wingrush.Desktop.Tests;

public class MeshCellsTests
{
    // A road ribbon that winds over 1.6 km and crosses back over itself, 0.5 m a segment.
    private static (Vector3[] verts, int[] tris) Ribbon()
    {
        var verts = new List<Vector3>();
        var tris = new List<int>();
        const int Segments = 3200;
        for (int i = 0; i <= Segments; i++)
        {
            float t = i / (float)Segments * MathF.Tau;
            var centre = new Vector3(300f * MathF.Sin(t), 4f * MathF.Sin(3 * t), 200f * MathF.Sin(2 * t));
            // The level direction of travel, the derivative of centre without its height, so the
            // road doesn't bank. Its X and Z are never zero together, which Normalize below relies
            // on.
            var next = new Vector3(300f * MathF.Cos(t), 0f, 400f * MathF.Cos(2 * t));
            var side = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, next)) * 5f;
            verts.Add(centre - side); verts.Add(centre + side);
            if (i == 0) continue;
            // The first vertex of the previous row, at two vertices a row: for i = 1 it is 0, and
            // the triangles are (0, 1, 3) and (0, 3, 2).
            int a = 2 * i - 2;
            tris.AddRange(new[] { a, a + 1, a + 3, a, a + 3, a + 2 });
        }
        return (verts.ToArray(), tris.ToArray());
    }

    // Ground of 60 m squares, bigger than a cell: a square can't be split, only grouped.
    private static (Vector3[] verts, int[] tris) Ground()
    {
        var verts = new List<Vector3>();
        var tris = new List<int>();
        for (int x = 0; x < 30; x++)
        for (int z = 0; z < 30; z++)
        {
            // Squares share no vertices: 900 of them give 3600 vertices and 1800 triangles.
            int a = verts.Count;
            var o = new Vector3(x * 60f - 900f, -2f, z * 60f - 900f);
            verts.Add(o); verts.Add(o + new Vector3(0, 0, 60)); verts.Add(o + new Vector3(60, 0, 60)); verts.Add(o + new Vector3(60, 0, 0));
            tris.AddRange(new[] { a, a + 1, a + 2, a, a + 2, a + 3 });
        }
        return (verts.ToArray(), tris.ToArray());
    }

    public static TheoryData<string> Meshes => new() { "ribbon", "ground" };

    private static (Vector3[] verts, int[] tris) Make(string name) => name == "ribbon" ? Ribbon() : Ground();

    [Theory]
    [MemberData(nameof(Meshes))]
    public void Every_triangle_lands_in_exactly_one_small_cell_and_keeps_its_corners(string name)
    {
        var (verts, tris) = Make(name);
        var cells = MeshCells.Split(verts, tris);
        var seen = new int[tris.Length / 3];
        var remap = Enumerable.Repeat(-1, verts.Length).ToArray();
        var used = new List<int>();
        Assert.True(cells.Count > 10, $"{cells.Count} cells");
        foreach (var cell in cells)
        {
            Assert.True(cell.Length <= MeshCells.MaxTrianglesPerCell);
            foreach (int t in cell) seen[t]++;
            var min = new Vector2(float.MaxValue); var max = new Vector2(float.MinValue);
            foreach (int t in cell)
            {
                var c = (verts[tris[3 * t]] + verts[tris[3 * t + 1]] + verts[tris[3 * t + 2]]) / 3f;
                min = Vector2.Min(min, new Vector2(c.X, c.Z)); max = Vector2.Max(max, new Vector2(c.X, c.Z));
            }
            var size = max - min;
            // The span is taken between triangle centres, since one 60 m triangle may itself be
            // wider than a cell. Cells of few triangles may spread further.
            Assert.True(MathF.Max(size.X, size.Y) <= MeshCells.CellSize || cell.Length <= MeshCells.MinTriangles, $"a cell of {cell.Length} triangles spans {size}");

            MeshCells.Extract(verts, tris, cell, remap, used, out var cellTris);
            // Extract must leave remap all -1 again, because the next cell starts from the same
            // array.
            Assert.All(remap, v => Assert.Equal(-1, v));
            // cellTris points into used, and used points to the source vertices. Comparing corner
            // by corner also pins the order of the triangles and their winding.
            for (int i = 0; i < cell.Length; i++)
                for (int k = 0; k < 3; k++)
                    Assert.Equal(verts[tris[3 * cell[i] + k]], verts[used[cellTris[3 * i + k]]]);
        }
        Assert.All(seen, n => Assert.Equal(1, n));
    }

    [Theory]
    [MemberData(nameof(Meshes))]
    public void Culling_by_cell_keeps_every_triangle_in_view_and_drops_most_of_the_rest(string name)
    {
        var (verts, tris) = Make(name);
        var cells = MeshCells.Split(verts, tris);
        var remap = Enumerable.Repeat(-1, verts.Length).ToArray();
        var used = new List<int>();
        var rnd = new Random(3);
        int kept = 0, total = 0;
        for (int v = 0; v < 20; v++)
        {
            // A race camera: a few metres up somewhere over the mesh, looking ahead and a little down, 250 m far clip.
            var at = verts[rnd.Next(verts.Length)] + new Vector3(0f, 6f, 0f);
            var view = new ViewInfo(at, MathX.Euler(12f, rnd.Next(360), 0f), 60f, 0.3f, 250f, new Vector4(0, 0, 1, 1));
            foreach (var cell in cells)
            {
                MeshCells.Extract(verts, tris, cell, remap, used, out _);
                var (centre, radius) = MeshCells.BoundingSphere(verts, used);
                bool visible = view.SphereVisible(centre, radius);
                // Counted anew for each view, so the ribbon's 6400 triangles come to 128000 over
                // 20 views, of which fewer than 51200 may be kept.
                total += cell.Length;
                if (visible) { kept += cell.Length; continue; }
                // Only a culled cell can lose something visible; a kept one may well hold
                // triangles out of view.
                foreach (int t in cell)
                    Assert.False(MayBeInView(view, verts[tris[3 * t]], verts[tris[3 * t + 1]], verts[tris[3 * t + 2]]), $"a triangle in view was culled with its cell");
            }
        }
        Assert.True(kept < total * 0.4, $"kept {kept} of {total} triangles");
    }

    // Not wholly outside one plane of the view volume (the clipper's own test).
    private static bool MayBeInView(ViewInfo view, Vector3 a, Vector3 b, Vector3 c)
    {
        int Outcode(Vector3 p)
        {
            // In clip space a point is inside when X, Y and Z each lie between -W and W; each
            // plane it is beyond sets its own bit.
            var q = Vector4.Transform(new Vector4(p, 1f), view.ViewProjection);
            int o = 0;
            if (q.X < -q.W) o |= 1; if (q.X > q.W) o |= 2;
            if (q.Y < -q.W) o |= 4; if (q.Y > q.W) o |= 8;
            if (q.Z < -q.W) o |= 16; if (q.Z > q.W) o |= 32;
            return o;
        }
        // A shared bit means all three corners are beyond the same plane. Codes 1, 5 and 1 share
        // bit 1, so the triangle is out; 1, 2 and 0 share none, so it may cross the view.
        return (Outcode(a) & Outcode(b) & Outcode(c)) == 0;
    }
}
