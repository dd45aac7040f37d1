using System.Numerics;
using Wingrush.Engine;
using Color = Wingrush.Engine.Color;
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
        /// <summary>A big mesh's parts, each with its own GPU mesh and bounds; null when the mesh is drawn whole.</summary>
        public Entry[] Cells;
        /// <summary>Coarser copies for far away, finest first (<see cref="MeshDetail"/>); null when there are none.</summary>
        public Entry[] Lods;
        /// <summary>For a coarser copy, its grid size in mesh units; 0 for the mesh itself.</summary>
        public float LodSize;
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

    private void Upload(Mesh mesh, Entry e)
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
        e.Triangles = triCount;
        (e.Centre, e.Radius) = MeshCells.BoundingSphere(verts, null);
        if (tris.Length != triCount * 3) tris = tris[..(triCount * 3)];

        if (!MeshCells.WorthSplitting(e.Radius, triCount))
        {
            e.Uploaded = UploadPart(mesh, e, verts, normals, colors, tris, null);
            if (e.Uploaded) UploadLods(mesh, e, verts, normals, colors, tris);
            return;
        }
        // A big mesh goes up in cells, each culled on its own bounds.
        var groups = MeshCells.Split(verts, tris);
        var remap = new int[verts.Length];
        Array.Fill(remap, -1);
        var used = new List<int>();
        var cells = new List<Entry>(groups.Count);
        foreach (var group in groups)
        {
            MeshCells.Extract(verts, tris, group, remap, used, out var cellTris);
            var cell = new Entry { Id = ++_lastId, Version = e.Version, Triangles = group.Length };
            (cell.Centre, cell.Radius) = MeshCells.BoundingSphere(verts, used);
            if (!UploadPart(mesh, cell, verts, normals, colors, cellTris, used)) continue;
            cells.Add(cell);
            if (group.Length >= MeshDetail.MinTriangles)
            {
                var cv = new Vector3[used.Count]; var cn = new Vector3[used.Count]; var cc = colors != null ? new Color[used.Count] : null;
                for (int i = 0; i < used.Count; i++) { cv[i] = verts[used[i]]; cn[i] = normals[used[i]]; if (cc != null) cc[i] = colors[used[i]]; }
                UploadLods(mesh, cell, cv, cn, cc, cellTris);
            }
        }
        e.Cells = cells.ToArray();
        e.Uploaded = cells.Count > 0;
    }

    // The coarser copies of a mesh or cell; a copy left with no triangles stays as an empty entry: nothing to draw that far.
    private void UploadLods(Mesh mesh, Entry e, Vector3[] verts, Vector3[] normals, Color[] colors, int[] tris)
    {
        if (!DetailByDistance) return;
        var levels = MeshDetail.Levels(verts, normals, colors, tris);
        if (levels.Count == 0) return;
        var lods = new List<Entry>(levels.Count);
        foreach (var l in levels)
        {
            var lod = new Entry { Id = ++_lastId, Version = e.Version, Centre = e.Centre, Radius = e.Radius, LodSize = l.Size, Triangles = l.Triangles.Length / 3 };
            if (lod.Triangles > 0 && !UploadPart(mesh, lod, l.Vertices, l.Normals, l.Colors, l.Triangles, null)) break;
            lods.Add(lod);
            if (lod.Triangles == 0) break;
        }
        if (lods.Count > 0) e.Lods = lods.ToArray();
    }

    /// <summary>Whether meshes get coarser copies for far away (off to compare pictures at full detail).</summary>
    public bool DetailByDistance = true;

    // Uploads the vertices listed in `used` (all when null) with triangles indexing that list.
    private unsafe bool UploadPart(Mesh mesh, Entry e, Vector3[] verts, Vector3[] normals, Color[] colors, int[] tris, List<int> used)
    {
        int vertexCount = used?.Count ?? verts.Length;
        int triCount = tris.Length / 3;
        // raylib indexes with 16 bits; bigger meshes are drawn unindexed.
        bool indexed = vertexCount <= ushort.MaxValue;

        var m = new RlMesh { VertexCount = indexed ? vertexCount : triCount * 3, TriangleCount = triCount };
        m.AllocVertices();
        m.AllocNormals();
        if (colors != null) m.AllocColors();
        if (indexed) m.AllocIndices();
        var pv = m.VerticesAs<Vector3>();
        var pn = m.NormalsAs<Vector3>();
        var pc = colors != null ? m.ColorsAs<Raylib_cs.Color>() : default;
        if (indexed)
        {
            for (int i = 0; i < vertexCount; i++)
            {
                int v = used == null ? i : used[i];
                pv[i] = verts[v];
                pn[i] = SafeNormal(normals[v]);
                if (colors != null) pc[i] = SceneShader.ToRaylib(colors[v]);
            }
            var pi = m.IndicesAs<ushort>();
            for (int i = 0; i < triCount * 3; i++) pi[i] = (ushort)tris[i];
        }
        else
        {
            for (int i = 0; i < triCount * 3; i++)
            {
                int v = used == null ? tris[i] : used[tris[i]];
                pv[i] = verts[v];
                pn[i] = SafeNormal(normals[v]);
                if (colors != null) pc[i] = SceneShader.ToRaylib(colors[v]);
            }
        }
        Raylib_cs.Raylib.UploadMesh(ref m, false);
        e.Gpu = m;
        e.Uploaded = m.VaoId != 0;
        if (e.Uploaded) { Uploads++; return true; }
        Raylib_cs.Raylib.UnloadMesh(m);
        e.Gpu = default;
        if (_reported.Add(mesh)) Log.Error($"Mesh '{mesh.name}' could not be uploaded to the GPU; it is not drawn");
        return false;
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

    private static void Release(Entry e)
    {
        if (e.Lods != null)
        {
            foreach (var lod in e.Lods) Release(lod);
            e.Lods = null;
        }
        if (e.Cells != null)
        {
            foreach (var cell in e.Cells) Release(cell);
            e.Cells = null;
            e.Uploaded = false;
            return;
        }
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
