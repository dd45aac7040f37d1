using System.Numerics;
using Wingrush.Engine;
using RL = Raylib_cs.Raylib;
using RColor = Raylib_cs.Color;
using RlMesh = Raylib_cs.Mesh;

namespace Wingrush.Desktop;

/// <summary>
/// The interface's triangles for one frame, in window pixels, sent to the GPU in a few draw calls:
/// one per stretch of triangles on one texture (shapes and letters share the font's atlas, so a
/// whole screen is usually one). raylib's own immediate mode costs a native call per triangle and
/// turns each into a quad; here a frame's vertices are written into arrays and uploaded at once.
/// </summary>
internal sealed class UiBatch : IDisposable
{
    // Drawn at a depth inside the 2D pass's clip range (raylib's screen projection spans 0 to 1).
    private const float Depth = -0.5f;

    private float[] _positions = new float[3 * 4096];
    private float[] _uvs = new float[2 * 4096];
    private byte[] _colors = new byte[4 * 4096];
    private int _count;

    private struct Run { public uint Texture; public int Start, Count; }
    private readonly List<Run> _runs = new();

    // One GPU mesh per stretch drawn this frame, each grown as needed and kept for the next frame.
    private readonly List<RlMesh> _meshes = new();
    private readonly List<int> _capacities = new();
    private Raylib_cs.Material _material;
    private bool _materialLoaded, _reported;

    /// <summary>Draw calls made by the last <see cref="Flush"/> (for checks).</summary>
    public int LastDrawCalls { get; private set; }
    /// <summary>Triangles sent by the last <see cref="Flush"/>.</summary>
    public int LastTriangles { get; private set; }

    public bool IsEmpty => _count == 0;

    public void Triangle(uint texture, Vector2 a, Vector2 b, Vector2 c, Vector2 uvA, Vector2 uvB, Vector2 uvC, RColor color)
    {
        int v = Reserve(texture, 3);
        Put(v, a, uvA, color);
        Put(v + 1, b, uvB, color);
        Put(v + 2, c, uvC, color);
    }

    /// <summary>A quad given corner by corner round its edge (top-left, bottom-left, bottom-right, top-right), as raylib splits one.</summary>
    public void Quad(uint texture, Vector2 tl, Vector2 bl, Vector2 br, Vector2 tr, Vector2 uvTl, Vector2 uvBl, Vector2 uvBr, Vector2 uvTr, RColor color)
    {
        int v = Reserve(texture, 6);
        Put(v, tl, uvTl, color); Put(v + 1, bl, uvBl, color); Put(v + 2, br, uvBr, color);
        Put(v + 3, tl, uvTl, color); Put(v + 4, br, uvBr, color); Put(v + 5, tr, uvTr, color);
    }

    private int Reserve(uint texture, int vertices)
    {
        int need = _count + vertices;
        if (need * 3 > _positions.Length)
        {
            int size = Math.Max(need, _positions.Length / 3 * 2);
            Array.Resize(ref _positions, size * 3);
            Array.Resize(ref _uvs, size * 2);
            Array.Resize(ref _colors, size * 4);
        }
        int last = _runs.Count - 1;
        if (last >= 0 && _runs[last].Texture == texture)
        {
            var r = _runs[last];
            r.Count += vertices;
            _runs[last] = r;
        }
        else _runs.Add(new Run { Texture = texture, Start = _count, Count = vertices });
        int at = _count;
        _count = need;
        return at;
    }

    private void Put(int v, Vector2 p, Vector2 uv, RColor c)
    {
        _positions[3 * v] = p.X; _positions[3 * v + 1] = p.Y; _positions[3 * v + 2] = Depth;
        _uvs[2 * v] = uv.X; _uvs[2 * v + 1] = uv.Y;
        _colors[4 * v] = c.R; _colors[4 * v + 1] = c.G; _colors[4 * v + 2] = c.B; _colors[4 * v + 3] = c.A;
    }

    /// <summary>Draws what was added, in order, and starts empty again. raylib's own batch must be flushed before.</summary>
    public unsafe void Flush()
    {
        LastDrawCalls = 0;
        LastTriangles = _count / 3;
        if (_count == 0) { _runs.Clear(); return; }
        if (!_materialLoaded) { _material = RL.LoadMaterialDefault(); _materialLoaded = true; }
        for (int k = 0; k < _runs.Count; k++)
        {
            var run = _runs[k];
            if (!Mesh(k, run.Count, out var mesh)) continue;
            fixed (float* p = &_positions[3 * run.Start])
                RL.UpdateMeshBuffer(mesh, 0, p, run.Count * 3 * sizeof(float), 0);
            fixed (float* t = &_uvs[2 * run.Start])
                RL.UpdateMeshBuffer(mesh, 1, t, run.Count * 2 * sizeof(float), 0);
            fixed (byte* c = &_colors[4 * run.Start])
                RL.UpdateMeshBuffer(mesh, 3, c, run.Count * 4, 0);
            mesh.VertexCount = run.Count;
            mesh.TriangleCount = run.Count / 3;
            _material.Maps[(int)Raylib_cs.MaterialMapIndex.Albedo].Texture = new Raylib_cs.Texture2D { Id = run.Texture, Width = 1, Height = 1, Mipmaps = 1 };
            RL.DrawMesh(mesh, _material, Matrix4x4.Identity);
            LastDrawCalls++;
        }
        _runs.Clear();
        _count = 0;
    }

    // The k-th stretch's mesh, with room for `vertices` (made again, bigger, when short of it).
    private bool Mesh(int k, int vertices, out RlMesh mesh)
    {
        while (_meshes.Count <= k) { _meshes.Add(default); _capacities.Add(0); }
        if (_capacities[k] >= vertices) { mesh = _meshes[k]; return true; }
        if (_capacities[k] > 0) RL.UnloadMesh(_meshes[k]);
        int capacity = Math.Max(vertices, Math.Max(1024, _capacities[k] * 2));
        var m = new RlMesh { VertexCount = capacity, TriangleCount = capacity / 3 };
        m.AllocVertices();
        m.AllocTexCoords();
        m.AllocColors();
        RL.UploadMesh(ref m, true);
        if (m.VaoId == 0)
        {
            RL.UnloadMesh(m);
            _meshes[k] = default; _capacities[k] = 0;
            mesh = default;
            if (!_reported) Log.Error("The interface's vertex buffer could not be made on the GPU; part of the interface is not drawn");
            _reported = true;
            return false;
        }
        _meshes[k] = m; _capacities[k] = capacity;
        mesh = m;
        return true;
    }

    public void Dispose()
    {
        for (int k = 0; k < _meshes.Count; k++) if (_capacities[k] > 0) RL.UnloadMesh(_meshes[k]);
        _meshes.Clear(); _capacities.Clear();
        _runs.Clear(); _count = 0;
        // The default material's shader and texture are raylib's own: only its map array is freed.
        if (_materialLoaded) { unsafe { RL.MemFree(_material.Maps); } _materialLoaded = false; }
    }
}
