using System.Numerics;
using Wingrush.Desktop.Rendering;
using Wingrush.Engine;

namespace Wingrush.Desktop.Tests;

/// <summary>
/// A mesh readied for the GPU away from the frame (a level made ahead): its parts hold every
/// triangle once, at its own corners, colours and normals, in raylib's 16-bit indices where they
/// reach, and the same on any thread.
/// </summary>
public class StagedMeshTests
{
    // A strip of quads along X, `length` metres, 0.5 m a quad, coloured by position.
    private static Mesh Strip(float length)
    {
        var verts = new List<Vector3>();
        var tris = new List<int>();
        int quads = (int)(length / 0.5f);
        for (int i = 0; i <= quads; i++)
        {
            verts.Add(new Vector3(i * 0.5f, 0, 0)); verts.Add(new Vector3(i * 0.5f, 0, 4f));
            if (i == 0) continue;
            int a = 2 * i - 2;
            tris.AddRange(new[] { a, a + 1, a + 3, a, a + 3, a + 2 });
        }
        var mesh = new Mesh
        {
            name = "strip", vertices = verts.ToArray(), triangles = tris.ToArray(),
            colors = verts.Select(v => new Color(v.X / length, 0.5f, v.Z / 4f)).ToArray(),
        };
        mesh.RecalculateNormals();
        return mesh;
    }

    // The corners of every triangle as the parts draw them, in the parts' order.
    private static List<(Vector3, Raylib_cs.Color)> Corners(MeshCache.Staged s) =>
        s.Parts.SelectMany(p => p.Indices != null
            ? p.Indices.Select(i => (p.Vertices[i], p.Colors[i]))
            : p.Vertices.Select((v, i) => (v, p.Colors[i]))).ToList();

    public static TheoryData<float, bool> Sizes => new()
    {
        { 40f, false },    // small: one part, drawn whole
        { 2000f, true },   // a road's length: cells of its own
    };

    [Theory]
    [MemberData(nameof(Sizes))]
    public async Task Every_triangle_is_in_one_part_with_its_own_corners_and_a_thread_stages_the_same(float length, bool inCells)
    {
        var mesh = Strip(length);
        var staged = MeshCache.Stage(mesh);
        Assert.Null(staged.Problem);
        Assert.Equal(inCells, staged.InCells);
        Assert.Equal(mesh.triangles.Length / 3, staged.Triangles);
        Assert.Equal(staged.Triangles, staged.Parts.Sum(p => p.Triangles));
        Assert.All(staged.Parts, p => Assert.True(p.Indices == null || p.Indices.All(i => i < p.Vertices.Length)));

        // Each triangle's corners, as a set of positions, comes back exactly once across the parts.
        var corners = Corners(staged);
        var drawn = Enumerable.Range(0, corners.Count / 3).Select(t => Key(corners[3 * t].Item1, corners[3 * t + 1].Item1, corners[3 * t + 2].Item1)).ToList();
        var source = Enumerable.Range(0, mesh.triangles.Length / 3)
            .Select(t => Key(mesh.vertices[mesh.triangles[3 * t]], mesh.vertices[mesh.triangles[3 * t + 1]], mesh.vertices[mesh.triangles[3 * t + 2]])).ToList();
        Assert.Equal(source.Order(), drawn.Order());
        Assert.All(corners, c => Assert.Equal(SceneShader.ToRaylib(new Color(c.Item1.X / length, 0.5f, c.Item1.Z / 4f)), c.Item2));

        var other = await Task.Run(() => MeshCache.Stage(mesh));
        Assert.Equal(corners, Corners(other));
    }

    private static string Key(Vector3 a, Vector3 b, Vector3 c) => string.Join(";", new[] { a, b, c }.Select(v => v.ToString()).Order());

    [Fact]
    public void A_triangle_past_the_vertices_is_a_problem_to_log_not_a_part()
    {
        var mesh = new Mesh { name = "broken", vertices = new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitZ }, triangles = new[] { 0, 1, 7 } };
        var staged = MeshCache.Stage(mesh);
        Assert.Equal("Mesh 'broken' has triangle index 7 but only 3 vertices; it is not drawn", staged.Problem);
        Assert.Null(staged.Parts);
    }
}
