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
    public static readonly float[] Sizes = { 0.12f, 0.25f, 0.5f, 1f, 2f };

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
        var key = new Dictionary<(int, int, int, int), int>(tris.Length / 2);
        var remap = new int[verts.Length];
        Array.Fill(remap, -1);
        var pos = new List<Vector3>(); var nrm = new List<Vector3>(); var col = colors != null ? new List<Vector4>() : null;
        var count = new List<int>();
        float inv = 1f / size;
        var merged = new List<int>(tris.Length / 2);
        var faces = new List<Vector3>(tris.Length / 6);
        var winding = new List<bool>(tris.Length / 6);
        for (int i = 0; i + 2 < tris.Length; i += 3)
        {
            int a = Merge(tris[i]), b = Merge(tris[i + 1]), c = Merge(tris[i + 2]);
            if (a == b || b == c || a == c) continue;
            merged.Add(a); merged.Add(b); merged.Add(c);
            var face = Vector3.Cross(verts[tris[i + 1]] - verts[tris[i]], verts[tris[i + 2]] - verts[tris[i]]);
            // Kept as the face's normal the way its corners' normals point (the two agree in the source).
            faces.Add(Vector3.Dot(face, normals[tris[i]] + normals[tris[i + 1]] + normals[tris[i + 2]]) < 0f ? -face : face);
            winding.Add(Vector3.Dot(face, normals[tris[i]] + normals[tris[i + 1]] + normals[tris[i + 2]]) < 0f);
        }

        var level = new Level { Size = size, Vertices = new Vector3[pos.Count], Normals = new Vector3[pos.Count] };
        if (col != null) level.Colors = new Color[pos.Count];
        for (int i = 0; i < pos.Count; i++)
        {
            level.Vertices[i] = pos[i] / count[i];
            level.Normals[i] = nrm[i].LengthSquared() > 1e-12f ? Vector3.Normalize(nrm[i]) : Vector3.UnitY;
            if (col != null) { var s = col[i] / count[i]; level.Colors[i] = new Color(s.X, s.Y, s.Z, s.W); }
        }
        // Merged corners can fold a triangle over, or leave it facing against its corners' normals:
        // one no longer facing where it faced is dropped.
        var kept = new List<int>(merged.Count);
        for (int t = 0; t < faces.Count; t++)
        {
            int ia = merged[3 * t], ib = merged[3 * t + 1], ic = merged[3 * t + 2];
            var a = level.Vertices[ia]; var b = level.Vertices[ib]; var c = level.Vertices[ic];
            var face = Vector3.Cross(b - a, c - a);
            if (winding[t]) face = -face;
            if (Vector3.Dot(face, faces[t]) <= 0f) continue;
            if (Vector3.Dot(face, level.Normals[ia] + level.Normals[ib] + level.Normals[ic]) <= 0f) continue;
            kept.Add(merged[3 * t]); kept.Add(merged[3 * t + 1]); kept.Add(merged[3 * t + 2]);
        }
        level.Triangles = kept.ToArray();
        return DropUnused(level);

        int Merge(int v)
        {
            if (remap[v] >= 0) return remap[v];
            var p = verts[v];
            var n = normals[v];
            var k = ((int)MathF.Floor(p.X * inv), (int)MathF.Floor(p.Y * inv), (int)MathF.Floor(p.Z * inv), Facing(n));
            if (!key.TryGetValue(k, out int m))
            {
                m = pos.Count;
                key.Add(k, m);
                pos.Add(Vector3.Zero); nrm.Add(Vector3.Zero); count.Add(0);
                col?.Add(Vector4.Zero);
            }
            pos[m] += p; nrm[m] += n; count[m]++;
            if (col != null) { var c = colors[v]; col[m] += new Vector4(c.r, c.g, c.b, c.a); }
            remap[v] = m;
            return m;
        }
    }

    // Which of 26 directions (the cube's faces, edges and corners) a normal points nearest to:
    // vertices of faces turned different ways are never merged, so a box stays a box, not a blob.
    private static int Facing(Vector3 n)
    {
        static int Axis(float x) => x > 0.383f ? 2 : x < -0.383f ? 0 : 1; // beyond 22.5 degrees off the plane
        return Axis(n.X) * 9 + Axis(n.Y) * 3 + Axis(n.Z);
    }

    // Merged vertices only ever used by dropped triangles are left out.
    private static Level DropUnused(Level l)
    {
        var used = new int[l.Vertices.Length];
        Array.Fill(used, -1);
        int n = 0;
        for (int i = 0; i < l.Triangles.Length; i++)
        {
            int v = l.Triangles[i];
            if (used[v] < 0) used[v] = n++;
            l.Triangles[i] = used[v];
        }
        var pv = new Vector3[n]; var pn = new Vector3[n]; var pc = l.Colors != null ? new Color[n] : null;
        for (int v = 0; v < used.Length; v++)
        {
            if (used[v] < 0) continue;
            pv[used[v]] = l.Vertices[v]; pn[used[v]] = l.Normals[v];
            if (pc != null) pc[used[v]] = l.Colors[v];
        }
        l.Vertices = pv; l.Normals = pn; l.Colors = pc;
        return l;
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
        foreach (float size in Sizes)
        {
            var l = Simplify(verts, normals, colors, tris, size);
            int t = l.Triangles.Length / 3;
            if (t > last * KeepShare) continue;
            levels.Add(l);
            last = t;
            if (t == 0) break;
        }
        return levels;
    }

    /// <summary>
    /// How many pixels a grid cell of one world unit spans at the nearest point of a bounding
    /// sphere, and the share of fog there (0 clear, 1 wholly fogged), for picking a copy.
    /// </summary>
    public static float AllowedSize(in ViewInfo view, float viewportHeight, Vector3 centre, float radius, bool fog, float fogStart, float fogEnd)
    {
        float distance = Vector3.Distance(centre, view.Position) - radius;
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
