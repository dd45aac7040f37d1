using System.Numerics;
using Wingrush.Engine;

namespace Wingrush.Desktop.Rendering;

/// <summary>
/// Coarser copies of a mesh for when it is far away: vertices are merged on a grid of a given
/// size (by position and by which way they face, so flat-shaded faces keep their own shading),
/// and triangles left with fewer than three corners go. A feature smaller than the grid (a post,
/// a painted line, a door handle) vanishes; bigger shapes keep their outline to within one cell.
/// On the software renderer a triangle costs about the same whether it covers a pixel or none,
/// so the far scenery's sub-pixel triangles are most of a race frame's work.
/// </summary>
internal static class MeshDetail
{
    /// <summary>Grid sizes of the coarser copies, mesh units (metres), finest first.</summary>
    public static readonly float[] Sizes = { 0.125f, 0.25f, 0.5f, 1f, 2f };

    /// <summary>Meshes (or cells) of fewer triangles get no coarser copies: they cost little as they are.</summary>
    public const int MinTriangles = 48;

    /// <summary>A copy is only kept when it has at most this share of the triangles of the one before it.</summary>
    public const float KeepShare = 0.8f;

    /// <summary>
    /// A far object may be drawn with a grid cell this many pixels across on screen: one pixel in
    /// clear air, more where the fog has already washed out most of the detail.
    /// </summary>
    public const float PixelsInClearAir = 2f, MostPixelsInFog = 4f;

    /// <summary>One coarser copy: its grid size and its arrays, indices into <see cref="Vertices"/>.</summary>
    public sealed class Level
    {
        public float Size;
        public Vector3[] Vertices;
        public Vector3[] Normals;
        public Color[] Colors;
        public int[] Triangles;
    }

    /// <summary>
    /// Merges the vertices on a grid of <paramref name="size"/>. The triangles listed keep their
    /// winding; those whose corners merge into fewer than three vertices are dropped. Colours and
    /// normals of merged vertices are averaged. <paramref name="colors"/> may be null.
    /// </summary>
    public static Level Simplify(Vector3[] verts, Vector3[] normals, Color[] colors, int[] tris, float size)
    {
        int vc = verts.Length;
        var cellOf = new Dictionary<long, int>(Math.Max(16, vc / 2));
        var remap = new int[vc];
        var pos = new Vector3[vc]; var nrm = new Vector3[vc]; var col = colors != null ? new Vector4[vc] : null;
        var count = new int[vc];
        int merged = 0;
        // Cells counted from the mesh's lowest corner, so every cell's number packs into one long.
        var min = new Vector3(float.MaxValue);
        for (int v = 0; v < vc; v++) min = Vector3.Min(min, verts[v]);
        float inv = 1f / size;
        for (int v = 0; v < vc; v++)
        {
            var p = verts[v];
            long x = (long)((p.X - min.X) * inv), y = (long)((p.Y - min.Y) * inv), z = (long)((p.Z - min.Z) * inv);
            long k = (x & 0x1FFFFF) | (z & 0x1FFFFF) << 21 | (y & 0x1FFFF) << 42 | (long)Facing(normals[v]) << 59;
            if (!cellOf.TryGetValue(k, out int m)) { m = merged++; cellOf.Add(k, m); }
            pos[m] += p; nrm[m] += normals[v]; count[m]++;
            if (col != null) { var c = colors[v]; col[m] += new Vector4(c.r, c.g, c.b, c.a); }
            remap[v] = m;
        }
        for (int m = 0; m < merged; m++)
        {
            pos[m] /= count[m];
            nrm[m] = nrm[m].LengthSquared() > 1e-12f ? Vector3.Normalize(nrm[m]) : Vector3.UnitY;
        }

        // Triangles that keep three corners and still face the way they faced: merged corners can
        // fold one over, or leave it facing against its corners' normals.
        var kept = new int[tris.Length];
        int keptCount = 0;
        for (int i = 0; i + 2 < tris.Length; i += 3)
        {
            int a = remap[tris[i]], b = remap[tris[i + 1]], c = remap[tris[i + 2]];
            if (a == b || b == c || a == c) continue;
            var va = verts[tris[i]]; var vb = verts[tris[i + 1]]; var vcn = verts[tris[i + 2]];
            var before = Vector3.Cross(vb - va, vcn - va);
            var after = Vector3.Cross(pos[b] - pos[a], pos[c] - pos[a]);
            // The source's own convention: which way its corner order turns against its normals.
            float turn = Vector3.Dot(before, normals[tris[i]] + normals[tris[i + 1]] + normals[tris[i + 2]]) < 0f ? -1f : 1f;
            if (Vector3.Dot(after, before) <= 0f || turn * Vector3.Dot(after, nrm[a] + nrm[b] + nrm[c]) <= 0f) continue;
            kept[keptCount++] = a; kept[keptCount++] = b; kept[keptCount++] = c;
        }

        // Only the merged vertices a kept triangle uses, numbered in order of first use.
        var number = new int[merged];
        Array.Fill(number, -1);
        int n = 0;
        var triangles = new int[keptCount];
        for (int i = 0; i < keptCount; i++)
        {
            int m = kept[i];
            if (number[m] < 0) number[m] = n++;
            triangles[i] = number[m];
        }
        var level = new Level { Size = size, Vertices = new Vector3[n], Normals = new Vector3[n], Colors = col != null ? new Color[n] : null, Triangles = triangles };
        for (int m = 0; m < merged; m++)
        {
            int o = number[m];
            if (o < 0) continue;
            level.Vertices[o] = pos[m]; level.Normals[o] = nrm[m];
            if (col != null) { var c = col[m] / count[m]; level.Colors[o] = new Color(c.X, c.Y, c.Z, c.W); }
        }
        return level;
    }

    // Which of 26 directions (the cube's faces, edges and corners) a normal points nearest to:
    // vertices of faces turned different ways are never merged, so a box stays a box, not a blob.
    private static int Facing(Vector3 n)
    {
        static int Axis(float x) => x > 0.383f ? 2 : x < -0.383f ? 0 : 1; // beyond 22.5 degrees off the plane
        return Axis(n.X) * 9 + Axis(n.Y) * 3 + Axis(n.Z);
    }

    /// <summary>
    /// The coarser copies worth keeping for a mesh (or one of its cells) of these triangles: each at
    /// most <see cref="KeepShare"/> of the triangles of the one before; none for a small mesh.
    /// </summary>
    public static List<Level> Levels(Vector3[] verts, Vector3[] normals, Color[] colors, int[] tris)
    {
        var levels = new List<Level>();
        int triangles = tris.Length / 3;
        if (triangles < MinTriangles) return levels;
        int last = triangles;
        // Each copy is made from the last one kept (a grid twice as coarse merges what the finer one
        // left): far cheaper than starting from the whole mesh each time.
        Vector3[] v = verts, n = normals; Color[] c = colors; int[] t = tris;
        foreach (float size in Sizes)
        {
            var l = Simplify(v, n, c, t, size);
            int count = l.Triangles.Length / 3;
            if (count > last * KeepShare) continue;
            levels.Add(l);
            last = count;
            if (count == 0) break;
            (v, n, c, t) = (l.Vertices, l.Normals, l.Colors, l.Triangles);
        }
        return levels;
    }

    /// <summary>
    /// How many pixels a grid cell of one world unit spans at the nearest point of a bounding
    /// sphere, and the share of fog there (0 clear, 1 wholly fogged), for picking a copy.
    /// </summary>
    public static float AllowedSize(in ViewInfo view, float viewportHeight, Vector3 centre, float radius, bool fog, float fogStart, float fogEnd) =>
        AllowedSize(view, viewportHeight, Vector3.Distance(centre, view.Position), radius, fog, fogStart, fogEnd);

    /// <summary>The same, from the distance to the sphere's centre when the caller has it already.</summary>
    public static float AllowedSize(in ViewInfo view, float viewportHeight, float distanceToCentre, float radius, bool fog, float fogStart, float fogEnd)
    {
        float distance = distanceToCentre - radius;
        if (distance <= view.Near) return 0f;
        float pixelsPerUnit = viewportHeight / (2f * distance * MathF.Tan(view.FieldOfView * MathX.Deg2Rad * 0.5f));
        float pixels = PixelsInClearAir;
        if (fog && fogEnd > fogStart)
        {
            // Detail shows at (1 - fog) of its contrast: an error that size in clear air looks no bigger.
            float washed = Math.Clamp((distance - fogStart) / (fogEnd - fogStart), 0f, 1f);
            pixels = MathF.Min(MostPixelsInFog, PixelsInClearAir / MathF.Max(1f - washed, 1e-3f));
        }
        return pixels / pixelsPerUnit;
    }
}
