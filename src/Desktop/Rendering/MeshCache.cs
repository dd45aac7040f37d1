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
        /// <summary>Its GPU copy was given back (far copies made for it meanwhile are dropped).</summary>
        public bool Released;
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
            e.Released = false;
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

    /// <summary>
    /// A mesh made ready for the GPU (normals, cells, the vertex and index arrays raylib takes),
    /// all but the upload itself. Made on the main thread when a mesh is first drawn, or ahead on
    /// another thread (<see cref="StageAhead"/>) for meshes known to be drawn soon.
    /// </summary>
    internal sealed class Staged
    {
        public int Version;
        public string Problem;
        public Vector3 Centre;
        public float Radius;
        public int Triangles;
        /// <summary>One part for a mesh drawn whole; its cells for a big one.</summary>
        public Part[] Parts;
        public bool InCells;
        /// <summary>A mesh drawn whole and big enough for far copies: what they are made from (null otherwise).</summary>
        public DetailSource Detail;
    }

    /// <summary>A mesh or cell big enough for far copies, in its own indices, and the copies once made.</summary>
    internal sealed class DetailSource
    {
        public Vector3[] Vertices, Normals;
        public Color[] Colors;
        public int[] Tris;
        /// <summary>Made with the mesh when it was readied ahead; null: made after the upload.</summary>
        public List<MeshDetail.Level> Made;

        public static DetailSource For(Vector3[] verts, Vector3[] normals, Color[] colors, int[] tris) =>
            tris.Length / 3 >= MeshDetail.MinTriangles ? new DetailSource { Vertices = verts, Normals = normals, Colors = colors, Tris = tris } : null;

        public List<MeshDetail.Level> Make() => MeshDetail.Levels(Vertices, Normals, Colors, Tris);
    }

    internal sealed class Part
    {
        public Vector3[] Vertices, Normals;
        public Raylib_cs.Color[] Colors;
        /// <summary>Null: drawn unindexed (more vertices than 16-bit indices reach).</summary>
        public ushort[] Indices;
        public int Triangles;
        public Vector3 Centre;
        public float Radius;
        /// <summary>A cell big enough for far copies: its own vertices and triangles (null for a small one).</summary>
        public DetailSource Detail;
    }

    // Held weakly: a level made ahead and never played leaves nothing behind.
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Mesh, Staged> Ahead = new();

    /// <summary>Prepares a mesh's upload now, on any thread, so its first draw only uploads (a level made ahead).</summary>
    public static void StageAhead(Mesh mesh)
    {
        if (mesh == null) return;
        var staged = Stage(mesh);
        // The far copies too: made after the upload, their allocations would fall into the load's frames.
        if (staged.Detail != null) staged.Detail.Made = staged.Detail.Make();
        if (staged.InCells)
            foreach (var part in staged.Parts)
                if (part.Detail != null) part.Detail.Made = part.Detail.Make();
        Ahead.AddOrUpdate(mesh, staged);
    }

    private void Upload(Mesh mesh, Entry e)
    {
        if (!Ahead.TryGetValue(mesh, out var staged) || staged.Version != mesh.Version) staged = Stage(mesh);
        Ahead.Remove(mesh);
        if (staged.Problem != null)
        {
            if (_reported.Add(mesh)) Log.Error(staged.Problem);
            return;
        }
        if (staged.Parts == null) return;
        e.Triangles = staged.Triangles;
        (e.Centre, e.Radius) = (staged.Centre, staged.Radius);
        if (!staged.InCells)
        {
            e.Uploaded = UploadPart(mesh, e, staged.Parts[0]);
            if (e.Uploaded) UploadLods(mesh, e, staged.Detail);
            return;
        }
        // A big mesh goes up in cells, each culled on its own bounds.
        var cells = new List<Entry>(staged.Parts.Length);
        foreach (var part in staged.Parts)
        {
            var cell = new Entry { Id = ++_lastId, Version = e.Version, Triangles = part.Triangles, Centre = part.Centre, Radius = part.Radius };
            if (!UploadPart(mesh, cell, part)) continue;
            cells.Add(cell);
            UploadLods(mesh, cell, part.Detail);
        }
        e.Cells = cells.ToArray();
        e.Uploaded = cells.Count > 0;
    }

    /// <summary>Everything of an upload but the GPU's part; reads the mesh only, so it runs on any thread.</summary>
    internal static Staged Stage(Mesh mesh)
    {
        var staged = new Staged { Version = mesh.Version };
        var verts = mesh.vertices ?? Array.Empty<Vector3>();
        var tris = mesh.triangles ?? Array.Empty<int>();
        int triCount = tris.Length / 3;
        if (verts.Length == 0 || triCount == 0) return staged;
        for (int i = 0; i < triCount * 3; i++)
        {
            if ((uint)tris[i] >= (uint)verts.Length)
            {
                staged.Problem = $"Mesh '{mesh.name}' has triangle index {tris[i]} but only {verts.Length} vertices; it is not drawn";
                return staged;
            }
        }

        var normals = mesh.normals != null && mesh.normals.Length == verts.Length ? mesh.normals : SmoothNormals(verts, tris, triCount);
        var colors = mesh.colors != null && mesh.colors.Length == verts.Length ? mesh.colors : null;
        staged.Triangles = triCount;
        (staged.Centre, staged.Radius) = MeshCells.BoundingSphere(verts, null);
        if (tris.Length != triCount * 3) tris = tris[..(triCount * 3)];

        if (!MeshCells.WorthSplitting(staged.Radius, triCount))
        {
            staged.Parts = [MakePart(verts, normals, colors, tris, null)];
            staged.Detail = DetailSource.For(verts, normals, colors, tris);
            return staged;
        }
        var groups = MeshCells.Split(verts, tris);
        var remap = new int[verts.Length];
        Array.Fill(remap, -1);
        var used = new List<int>();
        var parts = new Part[groups.Count];
        for (int g = 0; g < groups.Count; g++)
        {
            MeshCells.Extract(verts, tris, groups[g], remap, used, out var cellTris);
            parts[g] = MakePart(verts, normals, colors, cellTris, used);
            parts[g].Triangles = groups[g].Length;
            (parts[g].Centre, parts[g].Radius) = MeshCells.BoundingSphere(verts, used);
            if (groups[g].Length >= MeshDetail.MinTriangles)
            {
                var cv = new Vector3[used.Count]; var cn = new Vector3[used.Count]; var cc = colors != null ? new Color[used.Count] : null;
                for (int i = 0; i < used.Count; i++) { cv[i] = verts[used[i]]; cn[i] = normals[used[i]]; if (cc != null) cc[i] = colors[used[i]]; }
                parts[g].Detail = DetailSource.For(cv, cn, cc, cellTris);
            }
        }
        staged.Parts = parts;
        staged.InCells = true;
        return staged;
    }

    // The vertices listed in `used` (all when null) with triangles indexing that list, as raylib takes them.
    private static Part MakePart(Vector3[] verts, Vector3[] normals, Color[] colors, int[] tris, List<int> used)
    {
        int vertexCount = used?.Count ?? verts.Length;
        int triCount = tris.Length / 3;
        // raylib indexes with 16 bits; bigger meshes are drawn unindexed.
        bool indexed = vertexCount <= ushort.MaxValue;
        int n = indexed ? vertexCount : triCount * 3;
        var part = new Part { Vertices = new Vector3[n], Normals = new Vector3[n], Colors = colors != null ? new Raylib_cs.Color[n] : null, Triangles = triCount };
        for (int i = 0; i < n; i++)
        {
            int v = indexed ? (used == null ? i : used[i]) : (used == null ? tris[i] : used[tris[i]]);
            part.Vertices[i] = verts[v];
            part.Normals[i] = SafeNormal(normals[v]);
            if (colors != null) part.Colors[i] = SceneShader.ToRaylib(colors[v]);
        }
        if (indexed)
        {
            part.Indices = new ushort[triCount * 3];
            for (int i = 0; i < triCount * 3; i++) part.Indices[i] = (ushort)tris[i];
        }
        return part;
    }

    private void UploadLods(Mesh mesh, Entry e, DetailSource detail)
    {
        if (!DetailByDistance || detail == null) return;
        var job = detail.Made != null ? Task.FromResult(detail.Made) : Task.Run(detail.Make);
        _detailJobs.Add(new DetailJob(job, mesh, e, e.Version, _frame + DetailDelayFrames));
    }

    /// <summary>Frames from a mesh's upload to the first drawn with its far copies.</summary>
    public const int DetailDelayFrames = 3;

    private readonly record struct DetailJob(Task<List<MeshDetail.Level>> Job, Mesh Mesh, Entry Entry, int Version, long Due);
    private readonly List<DetailJob> _detailJobs = new();
    private long _frame;

    /// <summary>Uploads the far copies due by this frame, in the order they were asked for, waiting for any not made yet.</summary>
    public void TakeDetail(long frame)
    {
        _frame = frame;
        if (_detailJobs.Count == 0) return;
        int kept = 0;
        for (int i = 0; i < _detailJobs.Count; i++)
        {
            var d = _detailJobs[i];
            if (d.Due > frame) { _detailJobs[kept++] = d; continue; }
            List<MeshDetail.Level> levels = null;
            try { levels = d.Job.GetAwaiter().GetResult(); }
            catch (Exception ex) { Log.Warning($"Mesh '{d.Mesh.name}': no far copies ({ex.Message}); it is drawn whole at every distance"); }
            var e = d.Entry;
            if (levels == null || levels.Count == 0 || e.Released || e.Version != d.Version) continue;
            var lods = new List<Entry>(levels.Count);
            foreach (var l in levels)
            {
                var lod = new Entry { Id = ++_lastId, Version = e.Version, Centre = e.Centre, Radius = e.Radius, LodSize = l.Size, Triangles = l.Triangles.Length / 3 };
                if (lod.Triangles > 0 && !UploadPart(d.Mesh, lod, MakePart(l.Vertices, l.Normals, l.Colors, l.Triangles, null))) break;
                lods.Add(lod);
                if (lod.Triangles == 0) break;
            }
            if (lods.Count > 0) e.Lods = lods.ToArray();
        }
        _detailJobs.RemoveRange(kept, _detailJobs.Count - kept);
    }

    /// <summary>Whether meshes get coarser copies for far away (off to compare pictures at full detail).</summary>
    public bool DetailByDistance = true;

    // Uploads a part as it was made ready: only copies into raylib's buffers and the upload itself.
    private unsafe bool UploadPart(Mesh mesh, Entry e, Part part)
    {
        var m = new RlMesh { VertexCount = part.Vertices.Length, TriangleCount = part.Triangles };
        m.AllocVertices();
        m.AllocNormals();
        if (part.Colors != null) m.AllocColors();
        if (part.Indices != null) m.AllocIndices();
        part.Vertices.AsSpan().CopyTo(m.VerticesAs<Vector3>());
        part.Normals.AsSpan().CopyTo(m.NormalsAs<Vector3>());
        if (part.Colors != null) part.Colors.AsSpan().CopyTo(m.ColorsAs<Raylib_cs.Color>());
        if (part.Indices != null) part.Indices.AsSpan().CopyTo(m.IndicesAs<ushort>());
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
        e.Released = true;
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
