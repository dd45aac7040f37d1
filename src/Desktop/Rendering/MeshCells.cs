using System.Numerics;

namespace Wingrush.Desktop.Rendering;

/// <summary>
/// Splits a big mesh (a whole track's road, the ground, a block of scenery) into cells of a few
/// tens of metres, each with its own bounds, so the renderer culls the parts out of view instead
/// of sending every triangle of the level through the software rasteriser's clipper each frame.
/// </summary>
internal static class MeshCells
{
    /// <summary>Cells stop splitting once they are at most this wide across the ground (mesh units).</summary>
    public const float CellSize = 48f;
    /// <summary>Cells of fewer triangles are not split further (one draw call costs more than that many triangles).</summary>
    public const int MinTriangles = 96;
    /// <summary>raylib indexes with 16 bits: a cell must never need more vertices than that.</summary>
    public const int MaxTrianglesPerCell = ushort.MaxValue / 3;

    /// <summary>Whether a mesh of these bounds and this many triangles is worth drawing in cells.</summary>
    public static bool WorthSplitting(float radius, int triangles) => radius > CellSize && triangles >= 2 * MinTriangles;

    /// <summary>
    /// Groups the triangles into compact cells: the set is cut at its median along its longer
    /// ground axis (X or Z, by triangle centre) until a cell is at most <see cref="CellSize"/>
    /// across or holds at most <see cref="MinTriangles"/>. Every triangle lands in exactly one cell,
    /// in its original order within the cell.
    /// </summary>
    public static List<int[]> Split(Vector3[] verts, int[] tris)
    {
        int n = tris.Length / 3;
        var centres = new Vector2[n];
        var order = new int[n];
        for (int t = 0; t < n; t++)
        {
            var c = (verts[tris[3 * t]] + verts[tris[3 * t + 1]] + verts[tris[3 * t + 2]]) / 3f;
            centres[t] = new Vector2(c.X, c.Z);
            order[t] = t;
        }
        var cells = new List<int[]>();
        SplitRange(order, 0, n, centres, cells);
        return cells;
    }

    private static void SplitRange(int[] order, int start, int count, Vector2[] centres, List<int[]> cells)
    {
        var min = new Vector2(float.MaxValue); var max = new Vector2(float.MinValue);
        for (int i = start; i < start + count; i++) { min = Vector2.Min(min, centres[order[i]]); max = Vector2.Max(max, centres[order[i]]); }
        var size = max - min;
        bool small = MathF.Max(size.X, size.Y) <= CellSize || count <= MinTriangles;
        if ((small && count <= MaxTrianglesPerCell) || count < 2)
        {
            var cell = order.AsSpan(start, count).ToArray();
            Array.Sort(cell);
            cells.Add(cell);
            return;
        }
        bool alongX = size.X >= size.Y;
        var span = order.AsSpan(start, count);
        if (alongX) span.Sort((a, b) => centres[a].X.CompareTo(centres[b].X));
        else span.Sort((a, b) => centres[a].Y.CompareTo(centres[b].Y));
        int half = count / 2;
        SplitRange(order, start, half, centres, cells);
        SplitRange(order, start + half, count - half, centres, cells);
    }

    /// <summary>The cell's own vertex and index arrays (only the vertices its triangles use).</summary>
    public static void Extract(Vector3[] verts, int[] tris, int[] cell, int[] remap, List<int> used, out int[] cellTris)
    {
        // remap holds -1 for every vertex on entry and again on return.
        cellTris = new int[cell.Length * 3];
        used.Clear();
        for (int i = 0; i < cell.Length; i++)
        {
            for (int k = 0; k < 3; k++)
            {
                int v = tris[3 * cell[i] + k];
                if (remap[v] < 0) { remap[v] = used.Count; used.Add(v); }
                cellTris[3 * i + k] = remap[v];
            }
        }
        for (int i = 0; i < used.Count; i++) remap[used[i]] = -1;
    }

    /// <summary>A sphere around the vertices listed in <paramref name="used"/>, or around all of them when null.</summary>
    public static (Vector3 Centre, float Radius) BoundingSphere(Vector3[] verts, List<int> used)
    {
        int n = used?.Count ?? verts.Length;
        var min = new Vector3(float.MaxValue); var max = new Vector3(float.MinValue);
        for (int i = 0; i < n; i++) { var v = verts[used == null ? i : used[i]]; min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
        var centre = (min + max) * 0.5f;
        float r2 = 0f;
        for (int i = 0; i < n; i++) r2 = MathF.Max(r2, Vector3.DistanceSquared(centre, verts[used == null ? i : used[i]]));
        return (centre, MathF.Sqrt(r2));
    }
}
