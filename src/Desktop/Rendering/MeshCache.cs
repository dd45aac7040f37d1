using System.Numerics;
using Wingrush.Engine;
using RlMesh = Raylib_cs.Mesh;

namespace Wingrush.Desktop.Rendering;

/// <summary>
/// The GPU copies of the game's meshes, keyed by the mesh object. A mesh is uploaded once per
/// <see cref="Mesh.Version"/>; one that has not been drawn for a while (its objects are gone,
/// or a scene was replaced) is unloaded and uploaded again if it comes back.
/// </summary>
internal sealed class MeshCache : IDisposable
{
    internal sealed class Entry
    {
        /// <summary>Order of creation; sorts draws by mesh.</summary>
        public int Id;
        public RlMesh Gpu;
        public bool Uploaded;
        public int Version;
        public long LastUsedFrame;
        /// <summary>Bounding sphere in the mesh's own space.</summary>
        public Vector3 Centre;
        public float Radius;
        public int Triangles;
    }

    /// <summary>Frames a mesh may go undrawn before its GPU copy is released.</summary>
    public int KeepFrames = 600;

    private readonly Dictionary<Mesh, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<Mesh> _sweep = new();
    private readonly HashSet<Mesh> _reported = new(ReferenceEqualityComparer.Instance);

    private int _lastId;

    public int Count => _entries.Count;
    public int Uploads { get; private set; }

    /// <summary>The drawable GPU mesh, uploading or refreshing it first; null when the mesh has nothing to draw.</summary>
    public Entry Get(Mesh mesh, long frame)
    {
        if (!_entries.TryGetValue(mesh, out var e))
        {
            e = new Entry { Id = ++_lastId, Version = int.MinValue };
            _entries.Add(mesh, e);
        }
        e.LastUsedFrame = frame;
        if (e.Version != mesh.Version)
        {
            Release(e);
            e.Version = mesh.Version;
            Upload(mesh, e);
        }
        return e.Uploaded ? e : null;
    }

    /// <summary>Releases meshes not drawn for <see cref="KeepFrames"/> frames (all but this frame's with 0).</summary>
    public void Sweep(long frame, int keepFrames)
    {
        foreach (var (mesh, e) in _entries)
            if (frame - e.LastUsedFrame > keepFrames) _sweep.Add(mesh);
        for (int i = 0; i < _sweep.Count; i++)
        {
            Release(_entries[_sweep[i]]);
            _entries.Remove(_sweep[i]);
            _reported.Remove(_sweep[i]);
        }
        _sweep.Clear();
    }

    private unsafe void Upload(Mesh mesh, Entry e)
    {
        var verts = mesh.vertices ?? Array.Empty<Vector3>();
        var tris = mesh.triangles ?? Array.Empty<int>();
        int triCount = tris.Length / 3;
        if (verts.Length == 0 || triCount == 0) return;
        for (int i = 0; i < triCount * 3; i++)
        {
            if ((uint)tris[i] >= (uint)verts.Length)
            {
                if (_reported.Add(mesh))
                    Log.Error($"Mesh '{mesh.name}' has triangle index {tris[i]} but only {verts.Length} vertices; it is not drawn");
                return;
            }
        }

        var normals = mesh.normals != null && mesh.normals.Length == verts.Length ? mesh.normals : SmoothNormals(verts, tris, triCount);
        var colors = mesh.colors != null && mesh.colors.Length == verts.Length ? mesh.colors : null;
        // raylib indexes with 16 bits; bigger meshes are drawn unindexed.
        bool indexed = verts.Length <= ushort.MaxValue;

        var m = new RlMesh { VertexCount = indexed ? verts.Length : triCount * 3, TriangleCount = triCount };
        m.AllocVertices();
        m.AllocNormals();
        if (colors != null) m.AllocColors();
        if (indexed) m.AllocIndices();
        var pv = m.VerticesAs<Vector3>();
        var pn = m.NormalsAs<Vector3>();
        var pc = colors != null ? m.ColorsAs<Raylib_cs.Color>() : default;
        if (indexed)
        {
            verts.CopyTo(pv);
            for (int i = 0; i < verts.Length; i++) pn[i] = SafeNormal(normals[i]);
            if (colors != null) for (int i = 0; i < verts.Length; i++) pc[i] = SceneShader.ToRaylib(colors[i]);
            var pi = m.IndicesAs<ushort>();
            for (int i = 0; i < triCount * 3; i++) pi[i] = (ushort)tris[i];
        }
        else
        {
            for (int i = 0; i < triCount * 3; i++)
            {
                int v = tris[i];
                pv[i] = verts[v];
                pn[i] = SafeNormal(normals[v]);
                if (colors != null) pc[i] = SceneShader.ToRaylib(colors[v]);
            }
        }
        Raylib_cs.Raylib.UploadMesh(ref m, false);
        e.Gpu = m;
        e.Uploaded = m.VaoId != 0;
        e.Triangles = triCount;
        (e.Centre, e.Radius) = BoundingSphere(verts);
        if (e.Uploaded) Uploads++;
        else { Raylib_cs.Raylib.UnloadMesh(m); if (_reported.Add(mesh)) Log.Error($"Mesh '{mesh.name}' could not be uploaded to the GPU; it is not drawn"); }
    }

    private static Vector3 SafeNormal(Vector3 n) => n.LengthSquared() > 1e-12f && float.IsFinite(n.X + n.Y + n.Z) ? n : Vector3.UnitY;

    // Same rule as Mesh.RecalculateNormals, without changing the game's mesh.
    private static Vector3[] SmoothNormals(Vector3[] verts, int[] tris, int triCount)
    {
        var n = new Vector3[verts.Length];
        for (int t = 0; t < triCount; t++)
        {
            int a = tris[3 * t], b = tris[3 * t + 1], c = tris[3 * t + 2];
            var fn = Vector3.Cross(verts[b] - verts[a], verts[c] - verts[a]);
            n[a] += fn; n[b] += fn; n[c] += fn;
        }
        for (int i = 0; i < n.Length; i++) n[i] = n[i].LengthSquared() > 1e-20f ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        return n;
    }

    private static (Vector3, float) BoundingSphere(Vector3[] verts)
    {
        var min = verts[0]; var max = verts[0];
        for (int i = 1; i < verts.Length; i++) { min = Vector3.Min(min, verts[i]); max = Vector3.Max(max, verts[i]); }
        var centre = (min + max) * 0.5f;
        float r2 = 0f;
        for (int i = 0; i < verts.Length; i++) r2 = MathF.Max(r2, Vector3.DistanceSquared(centre, verts[i]));
        return (centre, MathF.Sqrt(r2));
    }

    private static void Release(Entry e)
    {
        if (!e.Uploaded) return;
        Raylib_cs.Raylib.UnloadMesh(e.Gpu);
        e.Gpu = default;
        e.Uploaded = false;
    }

    public void Dispose()
    {
        foreach (var e in _entries.Values) Release(e);
        _entries.Clear();
    }
}
