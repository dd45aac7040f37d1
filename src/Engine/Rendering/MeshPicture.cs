using System.Numerics;
using System.Runtime.CompilerServices;

namespace Wingrush.Engine;

/// <summary>
/// A small picture of a mesh, drawn on the CPU once: the mesh turned by a rotation, seen along +z
/// (x right, y up, as the world's camera sees), fitted into the bitmap with a margin, depth-tested,
/// lit by an ambient and a sun term as the scene's shader lights it, and smoothed by drawing at a
/// few times the size. The background is transparent, so the picture sits on any card. For icons
/// of models (a shop's cards), not for anything drawn every frame.
/// </summary>
public static class MeshPicture
{
    /// <summary>How the picture is lit and framed.</summary>
    public readonly record struct Look(Color ambient, Color sun, Vector3 sunDirection, float margin = 0.06f, int supersample = 3);

    /// <summary>
    /// Draws <paramref name="mesh"/> (its vertex colours times <paramref name="tint"/>) turned by
    /// <paramref name="turn"/> into a <paramref name="width"/> × <paramref name="height"/> bitmap,
    /// rows from the top as <see cref="Sprite.FromPixels"/> takes them. An empty mesh gives a clear bitmap.
    /// </summary>
    // Drawn once per model in a scene build, often in a fresh process: compiled optimised at once
    // rather than first running the slow tier through a few hundred thousand samples.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static Color[] Render(Mesh mesh, int width, int height, Quaternion turn, Color tint, Look look)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        var result = new Color[width * height];
        var verts = mesh?.vertices;
        var tris = mesh?.triangles;
        if (verts == null || verts.Length == 0 || tris == null || tris.Length < 3) return result;

        int ss = Math.Clamp(look.supersample, 1, 4);
        int w = width * ss, h = height * ss;
        var p = new Vector3[verts.Length];
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (int i = 0; i < verts.Length; i++)
        {
            p[i] = Vector3.Transform(verts[i], turn);
            min = Vector2.Min(min, new Vector2(p[i].X, p[i].Y));
            max = Vector2.Max(max, new Vector2(p[i].X, p[i].Y));
        }
        // One scale for both axes, the model centred in the picture.
        var span = Vector2.Max(max - min, new Vector2(1e-6f));
        float usable = 1f - 2f * Math.Clamp(look.margin, 0f, 0.45f);
        float scale = MathF.Min(w * usable / span.X, h * usable / span.Y);
        var mid = (min + max) * 0.5f;
        for (int i = 0; i < p.Length; i++)
            p[i] = new Vector3(w * 0.5f + (p[i].X - mid.X) * scale, h * 0.5f - (p[i].Y - mid.Y) * scale, p[i].Z);

        var depth = new float[w * h];
        Array.Fill(depth, float.MaxValue);
        // Per sample the lit colour's index (0: nothing drawn); one colour per triangle.
        var shade = new int[w * h];
        var lits = new List<Color>(tris.Length / 3 + 1) { Color.Clear };
        var toSun = -Vector3.Normalize(look.sunDirection);
        var normals = mesh.normals;
        var colours = mesh.colors;
        for (int t = 0; t + 2 < tris.Length; t += 3)
        {
            int a = tris[t], b = tris[t + 1], c = tris[t + 2];
            if ((uint)a >= p.Length || (uint)b >= p.Length || (uint)c >= p.Length) continue;
            Vector3 n;
            if (normals != null && normals.Length == verts.Length) n = normals[a] + normals[b] + normals[c];
            else n = Vector3.Cross(verts[b] - verts[a], verts[c] - verts[a]);
            n = n.LengthSquared() > 1e-12f ? Vector3.Normalize(Vector3.Transform(n, turn)) : Vector3.UnitY;
            float light = MathF.Max(Vector3.Dot(n, toSun), 0f);
            var baseColour = colours != null && colours.Length == verts.Length ? Average(colours[a], colours[b], colours[c]) : Color.White;
            var lit = new Color(
                Math.Min(1f, baseColour.r * tint.r * (look.ambient.r + look.sun.r * light)),
                Math.Min(1f, baseColour.g * tint.g * (look.ambient.g + look.sun.g * light)),
                Math.Min(1f, baseColour.b * tint.b * (look.ambient.b + look.sun.b * light)));
            lits.Add(lit);
            Fill(p[a], p[b], p[c], lits.Count - 1, w, h, depth, shade);
        }

        // Each picture pixel is the average of its ss × ss samples; empty samples are transparent.
        float inv = 1f / (ss * ss);
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                float r = 0, g = 0, bl = 0, cover = 0;
                for (int sy = 0; sy < ss; sy++)
                    for (int sx = 0; sx < ss; sx++)
                    {
                        int k = shade[(y * ss + sy) * w + x * ss + sx];
                        if (k == 0) continue;
                        var s = lits[k];
                        r += s.r; g += s.g; bl += s.b; cover++;
                    }
                result[y * width + x] = cover == 0 ? Color.Clear : new Color(r / cover, g / cover, bl / cover, cover * inv);
            }
        return result;
    }

    private static Color Average(Color a, Color b, Color c) => new((a.r + b.r + c.r) / 3f, (a.g + b.g + c.g) / 3f, (a.b + b.b + c.b) / 3f);

    // Fills one triangle (either winding) at sample centres, nearest depth wins. Each row takes
    // only the span where all three edge functions hold (each is linear along the row).
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Fill(Vector3 a, Vector3 b, Vector3 c, int col, int w, int h, float[] depth, int[] shade)
    {
        float area = Edge(a, b, c.X, c.Y);
        if (MathF.Abs(area) < 1e-8f) return;
        if (area < 0) (b, c) = (c, b); // one winding: every edge function is >= 0 inside
        float inv = 1f / MathF.Abs(area);
        int y0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.Y, MathF.Min(b.Y, c.Y))));
        int y1 = Math.Min(h - 1, (int)MathF.Ceiling(MathF.Max(a.Y, MathF.Max(b.Y, c.Y))));
        float xMin = MathF.Max(0f, MathF.Min(a.X, MathF.Min(b.X, c.X)) - 1f);
        float xMax = MathF.Min(w - 1, MathF.Max(a.X, MathF.Max(b.X, c.X)) + 1f);
        // Depth along x and y: z = z0 + dzdx * x + dzdy * y over the triangle's plane.
        float dzdx = ((b.Y - c.Y) * a.Z + (c.Y - a.Y) * b.Z + (a.Y - b.Y) * c.Z) * inv;
        float dzdy = ((c.X - b.X) * a.Z + (a.X - c.X) * b.Z + (b.X - a.X) * c.Z) * inv;
        float z0 = a.Z - dzdx * a.X - dzdy * a.Y;
        for (int y = y0; y <= y1; y++)
        {
            float py = y + 0.5f;
            // The centres x + 0.5 in [lo, hi] are inside: each edge bounds x from one side.
            float lo = xMin, hi = xMax + 1f;
            if (!Span(b, c, py, ref lo, ref hi) || !Span(c, a, py, ref lo, ref hi) || !Span(a, b, py, ref lo, ref hi)) continue;
            int xs = Math.Max(0, (int)MathF.Ceiling(lo - 0.5f)), xe = Math.Min(w - 1, (int)MathF.Floor(hi - 0.5f));
            int row = y * w;
            for (int x = xs; x <= xe; x++)
            {
                float z = z0 + dzdx * (x + 0.5f) + dzdy * py;
                int k = row + x;
                if (z >= depth[k]) continue;
                depth[k] = z;
                shade[k] = col;
            }
        }
    }

    // Narrows [lo, hi] to where the edge from p to q is >= 0 on row y; false when nothing is left.
    private static bool Span(Vector3 p, Vector3 q, float y, ref float lo, ref float hi)
    {
        // Edge(p, q, x, y) = (q.X - p.X) * (y - p.Y) - (q.Y - p.Y) * (x - p.X) = k * x + m
        float k = -(q.Y - p.Y);
        float m = (q.X - p.X) * (y - p.Y) + (q.Y - p.Y) * p.X;
        if (k > 0) lo = MathF.Max(lo, -m / k);
        else if (k < 0) hi = MathF.Min(hi, -m / k);
        else if (m < 0) return false;
        return lo <= hi;
    }

    private static float Edge(Vector3 a, Vector3 b, float x, float y) => (b.X - a.X) * (y - a.Y) - (b.Y - a.Y) * (x - a.X);
}
