using System.Numerics;

namespace Wingrush.Engine;

/// <summary>Exact overlap tests by separating axes, and the small geometry they need.</summary>
internal static class Overlap
{
    private const float ParallelEpsilon = 1e-6f;

    public static bool Aabb(Vector3 aMin, Vector3 aMax, Vector3 bMin, Vector3 bMax) =>
        aMin.X <= bMax.X && aMax.X >= bMin.X &&
        aMin.Y <= bMax.Y && aMax.Y >= bMin.Y &&
        aMin.Z <= bMax.Z && aMax.Z >= bMin.Z;

    /// <summary>
    /// Box against box over the 15 candidate axes. On overlap, <paramref name="normal"/> is the axis of
    /// least penetration pointing from <paramref name="b"/> towards <paramref name="a"/>.
    /// </summary>
    public static bool BoxBox(in OrientedBox a, in OrientedBox b, out Vector3 normal, out float depth)
    {
        normal = Vector3.UnitY;
        depth = float.PositiveInfinity;
        var t = b.Center - a.Center;
        for (int i = 0; i < 3; i++)
        {
            if (!TestAxis(a.Axis(i), t, a, b, ref normal, ref depth)) return false;
            if (!TestAxis(b.Axis(i), t, a, b, ref normal, ref depth)) return false;
        }
        for (int i = 0; i < 3; i++)
        for (int j = 0; j < 3; j++)
        {
            var l = Vector3.Cross(a.Axis(i), b.Axis(j));
            float len = l.Length();
            if (len < ParallelEpsilon) continue; // parallel edges: the face axes already decide
            if (!TestAxis(l / len, t, a, b, ref normal, ref depth)) return false;
        }
        return true;
    }

    /// <summary>
    /// Whether two boxes overlap (touching counts), over the same 15 axes as <see cref="BoxBox"/>
    /// but without the contact's normal and depth: the axes are tested in the first box's frame,
    /// unnormalised, so a trigger's every-step test costs a few dozen multiplications.
    /// </summary>
    public static bool BoxesOverlap(in OrientedBox a, in OrientedBox b)
    {
        var ha = a.Half; var hb = b.Half;
        // b's axes in a's frame (rows: a's axes), and their sizes with room for near-parallel edges.
        float r00 = Vector3.Dot(a.AxisX, b.AxisX), r01 = Vector3.Dot(a.AxisX, b.AxisY), r02 = Vector3.Dot(a.AxisX, b.AxisZ);
        float r10 = Vector3.Dot(a.AxisY, b.AxisX), r11 = Vector3.Dot(a.AxisY, b.AxisY), r12 = Vector3.Dot(a.AxisY, b.AxisZ);
        float r20 = Vector3.Dot(a.AxisZ, b.AxisX), r21 = Vector3.Dot(a.AxisZ, b.AxisY), r22 = Vector3.Dot(a.AxisZ, b.AxisZ);
        const float e = ParallelEpsilon;
        float q00 = MathF.Abs(r00) + e, q01 = MathF.Abs(r01) + e, q02 = MathF.Abs(r02) + e;
        float q10 = MathF.Abs(r10) + e, q11 = MathF.Abs(r11) + e, q12 = MathF.Abs(r12) + e;
        float q20 = MathF.Abs(r20) + e, q21 = MathF.Abs(r21) + e, q22 = MathF.Abs(r22) + e;
        var d = b.Center - a.Center;
        float t0 = Vector3.Dot(d, a.AxisX), t1 = Vector3.Dot(d, a.AxisY), t2 = Vector3.Dot(d, a.AxisZ);

        // a's faces, then b's.
        if (MathF.Abs(t0) > ha.X + hb.X * q00 + hb.Y * q01 + hb.Z * q02) return false;
        if (MathF.Abs(t1) > ha.Y + hb.X * q10 + hb.Y * q11 + hb.Z * q12) return false;
        if (MathF.Abs(t2) > ha.Z + hb.X * q20 + hb.Y * q21 + hb.Z * q22) return false;
        if (MathF.Abs(t0 * r00 + t1 * r10 + t2 * r20) > ha.X * q00 + ha.Y * q10 + ha.Z * q20 + hb.X) return false;
        if (MathF.Abs(t0 * r01 + t1 * r11 + t2 * r21) > ha.X * q01 + ha.Y * q11 + ha.Z * q21 + hb.Y) return false;
        if (MathF.Abs(t0 * r02 + t1 * r12 + t2 * r22) > ha.X * q02 + ha.Y * q12 + ha.Z * q22 + hb.Z) return false;
        // Edge pairs: a's axis i crossed with b's axis j.
        if (MathF.Abs(t2 * r10 - t1 * r20) > ha.Y * q20 + ha.Z * q10 + hb.Y * q02 + hb.Z * q01) return false;
        if (MathF.Abs(t2 * r11 - t1 * r21) > ha.Y * q21 + ha.Z * q11 + hb.X * q02 + hb.Z * q00) return false;
        if (MathF.Abs(t2 * r12 - t1 * r22) > ha.Y * q22 + ha.Z * q12 + hb.X * q01 + hb.Y * q00) return false;
        if (MathF.Abs(t0 * r20 - t2 * r00) > ha.X * q20 + ha.Z * q00 + hb.Y * q12 + hb.Z * q11) return false;
        if (MathF.Abs(t0 * r21 - t2 * r01) > ha.X * q21 + ha.Z * q01 + hb.X * q12 + hb.Z * q10) return false;
        if (MathF.Abs(t0 * r22 - t2 * r02) > ha.X * q22 + ha.Z * q02 + hb.X * q11 + hb.Y * q10) return false;
        if (MathF.Abs(t1 * r00 - t0 * r10) > ha.X * q10 + ha.Y * q00 + hb.Y * q22 + hb.Z * q21) return false;
        if (MathF.Abs(t1 * r01 - t0 * r11) > ha.X * q11 + ha.Y * q01 + hb.X * q22 + hb.Z * q20) return false;
        if (MathF.Abs(t1 * r02 - t0 * r12) > ha.X * q12 + ha.Y * q02 + hb.X * q21 + hb.Y * q20) return false;
        return true;
    }

    private static bool TestAxis(Vector3 axis, Vector3 t, in OrientedBox a, in OrientedBox b, ref Vector3 normal, ref float depth)
    {
        float d = Vector3.Dot(t, axis);
        float overlap = a.ProjectedRadius(axis) + b.ProjectedRadius(axis) - MathF.Abs(d);
        if (overlap < 0f) return false;
        if (overlap < depth)
        {
            depth = overlap;
            normal = d > 0f ? -axis : axis;
        }
        return true;
    }

    /// <summary>Box against triangle over the 13 candidate axes (box faces, triangle face, edge pairs).</summary>
    public static bool BoxTriangle(in OrientedBox box, Vector3 a, Vector3 b, Vector3 c)
    {
        // In the box's frame the box is the axis-aligned [-h, h].
        var v0 = box.ToLocal(a); var v1 = box.ToLocal(b); var v2 = box.ToLocal(c);
        var h = box.Half;

        if (MathF.Max(v0.X, MathF.Max(v1.X, v2.X)) < -h.X || MathF.Min(v0.X, MathF.Min(v1.X, v2.X)) > h.X) return false;
        if (MathF.Max(v0.Y, MathF.Max(v1.Y, v2.Y)) < -h.Y || MathF.Min(v0.Y, MathF.Min(v1.Y, v2.Y)) > h.Y) return false;
        if (MathF.Max(v0.Z, MathF.Max(v1.Z, v2.Z)) < -h.Z || MathF.Min(v0.Z, MathF.Min(v1.Z, v2.Z)) > h.Z) return false;

        var e0 = v1 - v0; var e1 = v2 - v1; var e2 = v0 - v2;
        var n = Vector3.Cross(e0, e1);
        if (n.LengthSquared() > 0f)
        {
            float d = Vector3.Dot(n, v0);
            float r = h.X * MathF.Abs(n.X) + h.Y * MathF.Abs(n.Y) + h.Z * MathF.Abs(n.Z);
            if (MathF.Abs(d) > r) return false;
        }

        return EdgeAxes(e0, v0, v1, v2, h) && EdgeAxes(e1, v0, v1, v2, h) && EdgeAxes(e2, v0, v1, v2, h);
    }

    // The three axes unit-axis × edge for one triangle edge.
    private static bool EdgeAxes(Vector3 e, Vector3 v0, Vector3 v1, Vector3 v2, Vector3 h) =>
        TriAxis(new Vector3(0f, -e.Z, e.Y), v0, v1, v2, h) &&
        TriAxis(new Vector3(e.Z, 0f, -e.X), v0, v1, v2, h) &&
        TriAxis(new Vector3(-e.Y, e.X, 0f), v0, v1, v2, h);

    private static bool TriAxis(Vector3 axis, Vector3 v0, Vector3 v1, Vector3 v2, Vector3 h)
    {
        if (axis.LengthSquared() < 1e-20f) return true;
        float p0 = Vector3.Dot(axis, v0), p1 = Vector3.Dot(axis, v1), p2 = Vector3.Dot(axis, v2);
        float r = h.X * MathF.Abs(axis.X) + h.Y * MathF.Abs(axis.Y) + h.Z * MathF.Abs(axis.Z);
        return !(MathF.Min(p0, MathF.Min(p1, p2)) > r || MathF.Max(p0, MathF.Max(p1, p2)) < -r);
    }

    /// <summary>Closest point of triangle abc to p (Voronoi regions of the vertices, edges and face).</summary>
    public static Vector3 ClosestPointOnTriangle(Vector3 p, Vector3 a, Vector3 b, Vector3 c)
    {
        var ab = b - a; var ac = c - a; var ap = p - a;
        float d1 = Vector3.Dot(ab, ap), d2 = Vector3.Dot(ac, ap);
        if (d1 <= 0f && d2 <= 0f) return a;
        var bp = p - b;
        float d3 = Vector3.Dot(ab, bp), d4 = Vector3.Dot(ac, bp);
        if (d3 >= 0f && d4 <= d3) return b;
        float vc = d1 * d4 - d3 * d2;
        if (vc <= 0f && d1 >= 0f && d3 <= 0f) return a + ab * (d1 / (d1 - d3));
        var cp = p - c;
        float d5 = Vector3.Dot(ab, cp), d6 = Vector3.Dot(ac, cp);
        if (d6 >= 0f && d5 <= d6) return c;
        float vb = d5 * d2 - d1 * d6;
        if (vb <= 0f && d2 >= 0f && d6 <= 0f) return a + ac * (d2 / (d2 - d6));
        float va = d3 * d6 - d5 * d4;
        if (va <= 0f && d4 - d3 >= 0f && d5 - d6 >= 0f) return b + (c - b) * ((d4 - d3) / (d4 - d3 + (d5 - d6)));
        float denom = 1f / (va + vb + vc);
        return a + ab * (vb * denom) + ac * (vc * denom);
    }

    /// <summary>
    /// Slab test of a ray against an axis-aligned box. <paramref name="invDir"/> is 1/direction per axis
    /// (infinite where the direction is 0). Returns the entry distance (0 when the origin is inside).
    /// </summary>
    public static bool RayAabb(Vector3 origin, Vector3 invDir, Vector3 min, Vector3 max, float maxDistance, out float tEnter)
    {
        float t0 = 0f, t1 = maxDistance;
        tEnter = 0f;
        if (!Slab(origin.X, invDir.X, min.X, max.X, ref t0, ref t1)) return false;
        if (!Slab(origin.Y, invDir.Y, min.Y, max.Y, ref t0, ref t1)) return false;
        if (!Slab(origin.Z, invDir.Z, min.Z, max.Z, ref t0, ref t1)) return false;
        tEnter = t0;
        return true;
    }

    /// <summary><see cref="RayAabb"/> for a ray straight up (dirY 1) or down (dirY -1): inside the box's plan, and its span meets the box's height.</summary>
    public static bool VerticalRayAabb(Vector3 origin, float dirY, Vector3 min, Vector3 max, float maxDistance) =>
        origin.X >= min.X && origin.X <= max.X && origin.Z >= min.Z && origin.Z <= max.Z
        && (dirY < 0f ? origin.Y >= min.Y && origin.Y - maxDistance <= max.Y : origin.Y <= max.Y && origin.Y + maxDistance >= min.Y);

    private static bool Slab(float o, float inv, float min, float max, ref float t0, ref float t1)
    {
        if (float.IsInfinity(inv))
            return o >= min && o <= max; // parallel to the slab: inside it or never
        float a = (min - o) * inv, b = (max - o) * inv;
        if (a > b) (a, b) = (b, a);
        if (a > t0) t0 = a;
        if (b < t1) t1 = b;
        return t0 <= t1;
    }

    public static Vector3 Inverse(Vector3 d) => new(1f / d.X, 1f / d.Y, 1f / d.Z);
}
