using System.Numerics;

namespace Wingrush.Engine;

/// <summary>A static triangle-mesh collider (road, ground). Ray casts hit its triangles from either side.</summary>
public sealed class MeshCollider : Collider
{
    private Mesh _mesh;
    private Vector3[] _world = Array.Empty<Vector3>();
    private Vector3 _min, _max;
    private Matrix4x4 _bakedAt;
    private int _bakedVersion = -1;

    public Mesh sharedMesh { get => _mesh; set { _mesh = value; _bakedVersion = -1; } }

    public override (Vector3 min, Vector3 max) Bounds { get { Bake(); return (_min, _max); } }

    private void Bake()
    {
        if (_mesh == null) return;
        var m = transform.localToWorldMatrix;
        if (_bakedVersion == _mesh.Version && m == _bakedAt) return;
        _bakedAt = m;
        _bakedVersion = _mesh.Version;
        var v = _mesh.vertices;
        if (_world.Length != v.Length) _world = new Vector3[v.Length];
        _min = new Vector3(float.MaxValue); _max = new Vector3(float.MinValue);
        for (int i = 0; i < v.Length; i++)
        {
            _world[i] = Vector3.Transform(v[i], m);
            _min = Vector3.Min(_min, _world[i]); _max = Vector3.Max(_max, _world[i]);
        }
    }

    public override bool Raycast(Vector3 origin, Vector3 dir, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        if (_mesh == null) return false;
        Bake();
        var tri = _mesh.triangles;
        float best = maxDistance;
        int bestTri = -1;
        for (int i = 0; i + 2 < tri.Length; i += 3)
        {
            if (RayTriangle(origin, dir, _world[tri[i]], _world[tri[i + 1]], _world[tri[i + 2]], out float t) && t <= best)
            { best = t; bestTri = i; }
        }
        if (bestTri < 0) return false;
        var a = _world[tri[bestTri]]; var b = _world[tri[bestTri + 1]]; var c = _world[tri[bestTri + 2]];
        var n = Vector3.Normalize(Vector3.Cross(b - a, c - a));
        if (Vector3.Dot(n, dir) > 0) n = -n; // face the ray
        hit = new RaycastHit { point = origin + dir * best, normal = n, distance = best, collider = this };
        return true;
    }

    /// <summary>Möller–Trumbore, two-sided.</summary>
    internal static bool RayTriangle(Vector3 o, Vector3 d, Vector3 a, Vector3 b, Vector3 c, out float t)
    {
        t = 0;
        var e1 = b - a; var e2 = c - a;
        var p = Vector3.Cross(d, e2);
        float det = Vector3.Dot(e1, p);
        if (MathF.Abs(det) < 1e-12f) return false;
        float inv = 1f / det;
        var s = o - a;
        float u = Vector3.Dot(s, p) * inv;
        if (u < 0f || u > 1f) return false;
        var q = Vector3.Cross(s, e1);
        float v = Vector3.Dot(d, q) * inv;
        if (v < 0f || u + v > 1f) return false;
        t = Vector3.Dot(e2, q) * inv;
        return t >= 0f;
    }
}
