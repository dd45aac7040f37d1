/*
 * Puts a mesh's triangles into world space for ray casts and box overlap tests. The base class
 * drives it: EnsureCurrent must run before the tree is read, and it calls Rebuild when the
 * transform, the assigned mesh or the mesh's version has changed. Rebuild transforms the vertices,
 * builds Tree from them and sets the bounds and hasShape. CastRay and PhysicsWorld's box tests
 * then query that tree.
 */
using System.Numerics;

namespace Wingrush.Engine;

/// <summary>
/// A triangle-mesh collider (road, ground). Ray casts hit its triangles from either side. Its
/// triangles are kept in world space in a bounding-volume tree, rebuilt when the mesh changes
/// (<see cref="Mesh.Version"/>) or the object moves, so it suits still geometry best.
/// </summary>
public sealed class MeshCollider : Collider
{
    private Mesh _mesh;
    /// <summary>
    /// Mesh version last baked; the base class's private field of the same name holds the
    /// transform's version instead.
    /// </summary>
    private int _bakedVersion = -1;
    private Vector3[] _world = Array.Empty<Vector3>();
    internal readonly TriangleTree Tree = new();

    public MeshCollider() { watchesSource = true; }

    public Mesh sharedMesh { get => _mesh; set { _mesh = value; shapeDirty = true; sourceVersion++; } }

    private protected override bool SourceChanged() => _mesh != null && _mesh.Version != _bakedVersion;

    private protected override void Rebuild(in Matrix4x4 m)
    {
        var origin = new Vector3(m.M41, m.M42, m.M43);
        // Cleared first, so a null mesh or one without usable triangles leaves no shape, with the
        // bounds shrunk to the object's position.
        hasShape = false;
        boundsMin = boundsMax = origin;
        if (_mesh == null) { Tree.Build(Array.Empty<Vector3>(), Array.Empty<int>()); return; }
        // Compared before the next line overwrites it, so a mere move leaves sourceVersion alone.
        if (_bakedVersion != _mesh.Version) sourceVersion++;
        _bakedVersion = _mesh.Version;
        var v = _mesh.vertices ?? Array.Empty<Vector3>();
        var tri = _mesh.triangles ?? Array.Empty<int>();
        if (_world.Length != v.Length) _world = new Vector3[v.Length];
        for (int i = 0; i < v.Length; i++) _world[i] = Vector3.Transform(v[i], m);
        int bad = Tree.Build(_world, tri);
        if (bad > 0)
            Log.Warning($"MeshCollider on '{name}': {bad} triangles of mesh '{_mesh.name}' index past its {v.Length} vertices and are ignored");
        if (tri.Length % 3 != 0)
            Log.Warning($"MeshCollider on '{name}': mesh '{_mesh.name}' has {tri.Length} triangle indices, not a multiple of 3; the last {tri.Length % 3} are ignored");
        if (Tree.TriangleCount == 0) return;
        hasShape = true;
        boundsMin = Tree.Min; boundsMax = Tree.Max;
    }

    internal override bool CastRay(Vector3 origin, Vector3 dir, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        if (!Tree.Raycast(origin, dir, maxDistance, out float t, out int tri)) return false;
        Tree.GetTriangle(tri, out var a, out var b, out var c);
        var n = Vector3.Normalize(Vector3.Cross(b - a, c - a));
        if (Vector3.Dot(n, dir) > 0) n = -n; // face the ray
        hit = new RaycastHit { point = origin + dir * t, normal = n, distance = t, collider = this };
        return true;
    }

    /// <summary>Möller–Trumbore, two-sided.</summary>
    internal static bool RayTriangle(Vector3 o, Vector3 d, Vector3 a, Vector3 b, Vector3 c, out float t)
    {
        t = 0;
        var e1 = b - a; var e2 = c - a;
        var p = Vector3.Cross(d, e2);
        float det = Vector3.Dot(e1, p);
        // Near zero when the ray runs parallel to the triangle's plane or the triangle has no
        // area; dividing by it would blow up.
        if (MathF.Abs(det) < 1e-12f) return false;
        float inv = 1f / det;
        var s = o - a;
        float u = Vector3.Dot(s, p) * inv;
        if (u < 0f || u > 1f) return false;
        var q = Vector3.Cross(s, e1);
        float v = Vector3.Dot(d, q) * inv;
        // u and v weigh b and c. With a (0,0,0), b (1,0,0), c (0,0,1), a ray down from
        // (0.25,1,0.25) gives u = v = 0.25 and t = 1.
        if (v < 0f || u + v > 1f) return false;
        t = Vector3.Dot(e2, q) * inv;
        return t >= 0f;
    }
}
