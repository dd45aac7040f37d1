using System.Numerics;

namespace Wingrush.Engine;

/// <summary>
/// Accumulates coloured triangles and turns them into a <see cref="Mesh"/>. Every face is given
/// with the direction it should face; the winding is fixed up to the engine's convention
/// (normal = Cross(b - a, c - a)), so callers never have to think about vertex order.
/// Faces are flat-shaded: each face gets its own vertices, so colours can change per face.
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> _v = new();
    private readonly List<Vector3> _n = new();
    private readonly List<Color> _c = new();
    private readonly List<int> _t = new();

    /// <summary>Applied to every point and normal added from now on (model space to mesh space).</summary>
    public Matrix4x4 Transform = Matrix4x4.Identity;

    public int VertexCount => _v.Count;
    public int TriangleCount => _t.Count / 3;

    public void Clear() { _v.Clear(); _n.Clear(); _c.Clear(); _t.Clear(); Transform = Matrix4x4.Identity; }

    private Vector3 P(Vector3 p) => Vector3.Transform(p, Transform);

    private Vector3 N(Vector3 n)
    {
        var t = Vector3.TransformNormal(n, Transform);
        return t.LengthSquared() > 1e-20f ? Vector3.Normalize(t) : Vector3.UnitY;
    }

    /// <summary>One triangle facing <paramref name="facing"/> (model space).</summary>
    public void AddTriangle(Vector3 a, Vector3 b, Vector3 c, Vector3 facing, Color color)
    {
        a = P(a); b = P(b); c = P(c);
        facing = N(facing);
        var n = Vector3.Cross(b - a, c - a);
        if (Vector3.Dot(n, facing) < 0) (b, c) = (c, b);
        n = n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : facing;
        if (Vector3.Dot(n, facing) < 0) n = -n;
        int i = _v.Count;
        _v.Add(a); _v.Add(b); _v.Add(c);
        _n.Add(n); _n.Add(n); _n.Add(n);
        _c.Add(color); _c.Add(color); _c.Add(color);
        _t.Add(i); _t.Add(i + 1); _t.Add(i + 2);
    }

    /// <summary>A quad with corners in order around its edge (either direction), facing <paramref name="facing"/>.</summary>
    public void AddQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 facing, Color color)
    {
        a = P(a); b = P(b); c = P(c); d = P(d);
        facing = N(facing);
        var n = Vector3.Cross(b - a, c - a) + Vector3.Cross(c - a, d - a);
        if (Vector3.Dot(n, facing) < 0) { (b, d) = (d, b); n = -n; }
        n = n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : facing;
        int i = _v.Count;
        _v.Add(a); _v.Add(b); _v.Add(c); _v.Add(d);
        for (int k = 0; k < 4; k++) { _n.Add(n); _c.Add(color); }
        _t.Add(i); _t.Add(i + 1); _t.Add(i + 2);
        _t.Add(i); _t.Add(i + 2); _t.Add(i + 3);
    }

    /// <summary>An axis-aligned box (in model space) centred at <paramref name="center"/>.</summary>
    public void AddBox(Vector3 center, Vector3 size, Color color) =>
        AddBox(center, size, color, color);

    /// <summary>A box whose top face has its own colour (roofs, crowns, road slabs).</summary>
    public void AddBox(Vector3 center, Vector3 size, Color sides, Color top)
    {
        var h = size * 0.5f;
        Span<Vector3> k = stackalloc Vector3[8];
        for (int i = 0; i < 8; i++)
            k[i] = center + new Vector3((i & 1) == 0 ? -h.X : h.X, (i & 2) == 0 ? -h.Y : h.Y, (i & 4) == 0 ? -h.Z : h.Z);
        AddHexahedron(k, sides, top);
    }

    /// <summary>
    /// A convex six-faced solid from its eight corners, indexed by bits: bit 0 = +x side,
    /// bit 1 = top, bit 2 = front (+z). Slanted boxes (wedges, cabins) are made this way.
    /// </summary>
    public void AddHexahedron(ReadOnlySpan<Vector3> k, Color sides, Color top)
    {
        if (k.Length != 8) throw new ArgumentException("a hexahedron needs eight corners");
        var centre = Vector3.Zero;
        for (int i = 0; i < 8; i++) centre += k[i];
        centre /= 8f;
        void Face(int a, int b, int c, int d, Color col, Vector3 fallback, ReadOnlySpan<Vector3> kk)
        {
            var mid = (kk[a] + kk[b] + kk[c] + kk[d]) * 0.25f;
            var outward = mid - centre;
            if (outward.LengthSquared() < 1e-12f) outward = fallback;
            AddQuad(kk[a], kk[b], kk[c], kk[d], outward, col);
        }
        Face(0, 1, 5, 4, sides, -Vector3.UnitY, k);   // bottom
        Face(2, 3, 7, 6, top, Vector3.UnitY, k);      // top
        Face(0, 2, 6, 4, sides, -Vector3.UnitX, k);   // left
        Face(1, 3, 7, 5, sides, Vector3.UnitX, k);    // right
        Face(0, 1, 3, 2, sides, -Vector3.UnitZ, k);   // back
        Face(4, 5, 7, 6, sides, Vector3.UnitZ, k);    // front
    }

    /// <summary>A closed cylinder between two points (wheels, trunks, posts, exhausts).</summary>
    public void AddCylinder(Vector3 from, Vector3 to, float radius, int segments, Color side, Color cap)
        => AddFrustum(from, to, radius, radius, segments, side, cap);

    /// <summary>A cone or truncated cone between two points; a zero radius closes that end to a point.</summary>
    public void AddFrustum(Vector3 from, Vector3 to, float radiusFrom, float radiusTo, int segments, Color side, Color cap)
    {
        segments = Math.Max(3, segments);
        var axis = to - from;
        if (axis.LengthSquared() < 1e-12f) return;
        var dir = Vector3.Normalize(axis);
        var u = Vector3.Cross(dir, MathF.Abs(dir.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX);
        u = Vector3.Normalize(u);
        var w = Vector3.Cross(dir, u);
        for (int s = 0; s < segments; s++)
        {
            float a0 = s * MathF.Tau / segments, a1 = (s + 1) * MathF.Tau / segments;
            var r0 = u * MathF.Cos(a0) + w * MathF.Sin(a0);
            var r1 = u * MathF.Cos(a1) + w * MathF.Sin(a1);
            var outward = Vector3.Normalize(r0 + r1);
            var p0 = from + r0 * radiusFrom; var p1 = from + r1 * radiusFrom;
            var q0 = to + r0 * radiusTo; var q1 = to + r1 * radiusTo;
            if (radiusTo <= 0f) AddTriangle(p0, p1, to, outward, side);
            else if (radiusFrom <= 0f) AddTriangle(from, q1, q0, outward, side);
            else AddQuad(p0, p1, q1, q0, outward, side);
            if (radiusFrom > 0f) AddTriangle(from, p1, p0, -dir, cap);
            if (radiusTo > 0f) AddTriangle(to, q0, q1, dir, cap);
        }
    }

    /// <summary>Copies another mesh in, through <see cref="Transform"/>, optionally tinted.</summary>
    public void Append(Mesh mesh, Color? tint = null)
    {
        int baseIndex = _v.Count;
        for (int i = 0; i < mesh.vertices.Length; i++)
        {
            _v.Add(P(mesh.vertices[i]));
            _n.Add(i < mesh.normals.Length ? N(mesh.normals[i]) : Vector3.UnitY);
            var c = mesh.colors != null && i < mesh.colors.Length ? mesh.colors[i] : Color.White;
            if (tint is Color t) c = new Color(c.r * t.r, c.g * t.g, c.b * t.b, c.a * t.a);
            _c.Add(c);
        }
        foreach (int idx in mesh.triangles) _t.Add(baseIndex + idx);
    }

    public Mesh ToMesh(string name = "mesh")
    {
        var m = new Mesh
        {
            name = name,
            vertices = _v.ToArray(),
            normals = _n.ToArray(),
            colors = _c.ToArray(),
            triangles = _t.ToArray(),
        };
        m.MarkChanged();
        return m;
    }
}
