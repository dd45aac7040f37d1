using System.Numerics;

namespace Wingrush.Engine;

/// <summary>
/// Bounding-volume hierarchy over world-space triangles: a long road ribbon answers a ray or a box
/// query in a few dozen node visits instead of a scan of every triangle.
/// </summary>
internal sealed class TriangleTree
{
    private const int LeafSize = 4;
    private const int MaxDepth = 64;
    // Node boxes are padded so a ray grazing a shared edge is never lost to rounding.
    private const float Pad = 1e-3f;

    private struct Node
    {
        public Vector3 Min, Max;
        /// <summary>Leaf: first triangle; inner: index of the left child (the right one follows it).</summary>
        public int Start;
        /// <summary>Triangles in a leaf; 0 for an inner node.</summary>
        public int Count;
    }

    // Triangles in leaf order.
    private Vector3[] _a = Array.Empty<Vector3>(), _b = Array.Empty<Vector3>(), _c = Array.Empty<Vector3>();
    private int[] _source = Array.Empty<int>();
    private Node[] _nodes = Array.Empty<Node>();
    private int _nodeCount, _count;

    // Build scratch.
    private Vector3[] _centroid = Array.Empty<Vector3>();
    private float[] _keys = Array.Empty<float>();

    public int TriangleCount => _count;
    public Vector3 Min => _count > 0 ? _nodes[0].Min : Vector3.Zero;
    public Vector3 Max => _count > 0 ? _nodes[0].Max : Vector3.Zero;

    /// <summary>Rebuilds from world vertices and an index list. Returns how many triangles pointed past the vertices.</summary>
    public int Build(Vector3[] vertices, int[] indices)
    {
        _columnsTried = _columnsUsable = false;
        int total = indices.Length / 3;
        Ensure(ref _a, total); Ensure(ref _b, total); Ensure(ref _c, total);
        Ensure(ref _source, total); Ensure(ref _centroid, total); Ensure(ref _keys, total);
        int bad = 0, n = 0;
        for (int t = 0; t < total; t++)
        {
            int i0 = indices[3 * t], i1 = indices[3 * t + 1], i2 = indices[3 * t + 2];
            if ((uint)i0 >= (uint)vertices.Length || (uint)i1 >= (uint)vertices.Length || (uint)i2 >= (uint)vertices.Length)
            { bad++; continue; }
            var a = vertices[i0]; var b = vertices[i1]; var c = vertices[i2];
            if (Vector3.Cross(b - a, c - a).LengthSquared() < 1e-24f) continue; // no area: nothing to hit
            _a[n] = a; _b[n] = b; _c[n] = c; _source[n] = t;
            _centroid[n] = (a + b + c) / 3f;
            n++;
        }
        _count = n;
        Ensure(ref _nodes, Math.Max(1, 2 * n));
        _nodeCount = 1;
        if (n > 0) Split(0, 0, n, 0);
        return bad;
    }

    private static void Ensure<T>(ref T[] array, int size)
    {
        if (array.Length < size) array = new T[size];
    }

    private void Split(int node, int start, int count, int depth)
    {
        var min = new Vector3(float.MaxValue); var max = new Vector3(float.MinValue);
        var cmin = min; var cmax = max;
        for (int i = start; i < start + count; i++)
        {
            min = Vector3.Min(min, Vector3.Min(_a[i], Vector3.Min(_b[i], _c[i])));
            max = Vector3.Max(max, Vector3.Max(_a[i], Vector3.Max(_b[i], _c[i])));
            cmin = Vector3.Min(cmin, _centroid[i]); cmax = Vector3.Max(cmax, _centroid[i]);
        }
        ref var nd = ref _nodes[node];
        nd.Min = min - new Vector3(Pad); nd.Max = max + new Vector3(Pad);
        if (count <= LeafSize || depth >= MaxDepth - 2)
        {
            nd.Start = start; nd.Count = count;
            return;
        }
        // Median split along the widest spread of centroids keeps the tree balanced (depth ~ log2 n).
        var ext = cmax - cmin;
        int axis = ext.X >= ext.Y && ext.X >= ext.Z ? 0 : ext.Y >= ext.Z ? 1 : 2;
        for (int i = start; i < start + count; i++)
            _keys[i] = axis == 0 ? _centroid[i].X : axis == 1 ? _centroid[i].Y : _centroid[i].Z;
        SortRange(start, count);
        int half = count / 2;
        int left = _nodeCount;
        _nodeCount += 2;
        nd.Start = left; nd.Count = 0;
        Split(left, start, half, depth + 1);
        Split(left + 1, start + half, count - half, depth + 1);
    }

    // Sorts a triangle range by key and carries every per-triangle array along.
    private int[] _perm = Array.Empty<int>();
    private Vector3[] _tmp = Array.Empty<Vector3>();
    private int[] _tmpI = Array.Empty<int>();

    private void SortRange(int start, int count)
    {
        Ensure(ref _perm, _count); Ensure(ref _tmp, count); Ensure(ref _tmpI, count);
        for (int i = start; i < start + count; i++) _perm[i] = i;
        Array.Sort(_keys, _perm, start, count);
        Permute(_a, start, count); Permute(_b, start, count); Permute(_c, start, count); Permute(_centroid, start, count);
        for (int i = 0; i < count; i++) _tmpI[i] = _source[_perm[start + i]];
        Array.Copy(_tmpI, 0, _source, start, count);
    }

    private void Permute(Vector3[] arr, int start, int count)
    {
        for (int i = 0; i < count; i++) _tmp[i] = arr[_perm[start + i]];
        Array.Copy(_tmp, 0, arr, start, count);
    }

    public void GetTriangle(int leafIndex, out Vector3 a, out Vector3 b, out Vector3 c)
    {
        a = _a[leafIndex]; b = _b[leafIndex]; c = _c[leafIndex];
    }

    /// <summary>Index of the triangle in the mesh's triangle list.</summary>
    public int SourceIndex(int leafIndex) => _source[leafIndex];

    /// <summary>Nearest two-sided hit within maxDistance; <paramref name="tri"/> is the leaf-order index.</summary>
    public bool Raycast(Vector3 origin, Vector3 dir, float maxDistance, out float distance, out int tri)
    {
        distance = maxDistance; tri = -1;
        if (_count == 0) return false;
        if (dir.X == 0f && dir.Z == 0f && Columns()) return RaycastColumn(origin, dir, ref distance, ref tri);
        var inv = Overlap.Inverse(dir);
        Span<int> stack = stackalloc int[MaxDepth];
        int sp = 0;
        if (!Overlap.RayAabb(origin, inv, _nodes[0].Min, _nodes[0].Max, distance, out _)) return false;
        stack[sp++] = 0;
        while (sp > 0)
        {
            ref var nd = ref _nodes[stack[--sp]];
            if (nd.Count > 0)
            {
                for (int i = nd.Start; i < nd.Start + nd.Count; i++)
                    if (MeshCollider.RayTriangle(origin, dir, _a[i], _b[i], _c[i], out float t) && t <= distance)
                    { distance = t; tri = i; }
                continue;
            }
            int l = nd.Start, r = l + 1;
            bool hl = Overlap.RayAabb(origin, inv, _nodes[l].Min, _nodes[l].Max, distance, out float tl);
            bool hr = Overlap.RayAabb(origin, inv, _nodes[r].Min, _nodes[r].Max, distance, out float tr);
            // Nearer child on top, so its hits shrink the search before the farther one is opened.
            if (hl && hr)
            {
                if (tl <= tr) { stack[sp++] = r; stack[sp++] = l; }
                else { stack[sp++] = l; stack[sp++] = r; }
            }
            else if (hl) stack[sp++] = l;
            else if (hr) stack[sp++] = r;
        }
        return tri >= 0;
    }

    // Straight up or down (every car's and rider's ground probe, every frame) the triangles a ray
    // can meet are those whose ground plan covers its point: a grid over the ground plan lists
    // them per cell, made at the first such ray.
    private int[] _cellStart, _cellTris;
    private float _cellX0, _cellZ0, _cellInv;
    private int _cellsX, _cellsZ;
    private bool _columnsTried, _columnsUsable;
    private const int MaxCellsPerSide = 1024;

    private bool Columns()
    {
        if (_columnsTried) return _columnsUsable;
        _columnsTried = true;
        var min = _nodes[0].Min; var max = _nodes[0].Max;
        // Cells half as wide as a triangle's ground plan, so a cell lists a few (about four on a
        // track's road): long thin strips (a road's cross-sections) give cells near their width.
        double area = 0;
        for (int i = 0; i < _count; i++)
        {
            var lo = Vector3.Min(_a[i], Vector3.Min(_b[i], _c[i])); var hi = Vector3.Max(_a[i], Vector3.Max(_b[i], _c[i]));
            area += Math.Max(hi.X - lo.X, 1e-3f) * (double)Math.Max(hi.Z - lo.Z, 1e-3f);
        }
        float extent = MathF.Max(max.X - min.X, max.Z - min.Z);
        float cell = MathF.Max(MathF.Max(0.5f * (float)Math.Sqrt(area / _count), extent / MaxCellsPerSide), 1e-3f);
        _cellInv = 1f / cell;
        _cellX0 = min.X; _cellZ0 = min.Z;
        _cellsX = Math.Min(MaxCellsPerSide, (int)((max.X - min.X) * _cellInv) + 1);
        _cellsZ = Math.Min(MaxCellsPerSide, (int)((max.Z - min.Z) * _cellInv) + 1);
        var counts = new int[_cellsX * _cellsZ + 1];
        long entries = 0;
        for (int pass = 0; pass < 2; pass++)
        {
            for (int i = 0; i < _count; i++)
            {
                var lo = Vector3.Min(_a[i], Vector3.Min(_b[i], _c[i])); var hi = Vector3.Max(_a[i], Vector3.Max(_b[i], _c[i]));
                CellRange(lo.X, hi.X, _cellX0, _cellsX, out int x0, out int x1);
                CellRange(lo.Z, hi.Z, _cellZ0, _cellsZ, out int z0, out int z1);
                bool wide = x1 > x0 || z1 > z0;
                for (int z = z0; z <= z1; z++)
                    for (int x = x0; x <= x1; x++)
                    {
                        // A long slanting triangle (a road strip round a bend) spans many cells
                        // of its box that its ground plan misses.
                        if (wide && !PlanCovers(_a[i], _b[i], _c[i], x, z)) continue;
                        int cellIndex = z * _cellsX + x;
                        if (pass == 0) { counts[cellIndex + 1]++; entries++; }
                        else _cellTris[counts[cellIndex]++] = i;
                    }
            }
            if (pass == 1) break;
            // A mesh of a few huge triangles (a ground sheet) gains nothing: the tree serves it.
            if (entries > 8L * _count + 4096) return false;
            for (int c = 1; c < counts.Length; c++) counts[c] += counts[c - 1];
            _cellStart = (int[])counts.Clone();
            _cellTris = new int[entries];
        }
        _columnsUsable = true;
        return true;
    }

    // Whether a triangle's ground plan meets a cell, grown by the padding (separating axes in X-Z:
    // the cell's two, already met by the cell range, and the triangle's three edge normals).
    private bool PlanCovers(Vector3 a, Vector3 b, Vector3 c, int x, int z)
    {
        float cell = 1f / _cellInv;
        float cx = _cellX0 + (x + 0.5f) * cell, cz = _cellZ0 + (z + 0.5f) * cell, h = 0.5f * cell + 2f * Pad;
        return !Parts(a, b, c, cx, cz, h) && !Parts(b, c, a, cx, cz, h) && !Parts(c, a, b, cx, cz, h);
    }

    // The normal of edge p-q parts the square (centre, half size h) from the triangle.
    private static bool Parts(Vector3 p, Vector3 q, Vector3 other, float cx, float cz, float h)
    {
        float nx = q.Z - p.Z, nz = p.X - q.X;
        float edge = nx * p.X + nz * p.Z;
        float side = nx * other.X + nz * other.Z - edge;
        float centre = nx * cx + nz * cz - edge;
        float reach = h * (MathF.Abs(nx) + MathF.Abs(nz));
        // The square lies wholly beyond the edge, away from the triangle's third corner.
        return side >= 0f ? centre < -reach : centre > reach;
    }

    // Cells a span covers, a little wider than the span so a point on a cell's edge finds it.
    private void CellRange(float lo, float hi, float origin, int cells, out int first, out int last)
    {
        first = Math.Clamp((int)MathF.Floor((lo - Pad - origin) * _cellInv), 0, cells - 1);
        last = Math.Clamp((int)MathF.Floor((hi + Pad - origin) * _cellInv), 0, cells - 1);
    }

    private bool RaycastColumn(Vector3 origin, Vector3 dir, ref float distance, ref int tri)
    {
        float fx = (origin.X - _cellX0) * _cellInv, fz = (origin.Z - _cellZ0) * _cellInv;
        if (!(fx >= 0f && fz >= 0f && fx < _cellsX && fz < _cellsZ)) return false; // outside the ground plan (or NaN)
        int cellIndex = (int)fz * _cellsX + (int)fx;
        for (int k = _cellStart[cellIndex], end = _cellStart[cellIndex + 1]; k < end; k++)
        {
            int i = _cellTris[k];
            if (VerticalRayTriangle(origin, dir.Y, in _a[i], in _b[i], in _c[i], out float t) && t <= distance && (t < distance || tri < 0 || i < tri))
            { distance = t; tri = i; }
        }
        return tri >= 0;
    }

    // A ray straight up or down (dirY is 1 or -1) meets a triangle where its point's weights in the
    // triangle's ground plan are all in [0, 1]; the distance is the height of the plane there.
    // Möller–Trumbore's answer for this direction, with a third of its arithmetic.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private static bool VerticalRayTriangle(in Vector3 o, float dirY, in Vector3 a, in Vector3 b, in Vector3 c, out float t)
    {
        t = 0f;
        float e1x = b.X - a.X, e1z = b.Z - a.Z, e2x = c.X - a.X, e2z = c.Z - a.Z;
        float det = e1x * e2z - e1z * e2x;
        if (MathF.Abs(det) < 1e-12f) return false; // a wall: edge-on to the ray
        float inv = 1f / det;
        float sx = o.X - a.X, sz = o.Z - a.Z;
        float u = (sx * e2z - sz * e2x) * inv;
        float v = (e1x * sz - e1z * sx) * inv;
        // One test of all four bounds (not four jumps, which a probe's neighbours miss half the time);
        // a NaN weight fails it.
        if (!(u >= 0f & u <= 1f & v >= 0f & u + v <= 1f)) return false;
        t = (a.Y + u * (b.Y - a.Y) + v * (c.Y - a.Y) - o.Y) * dirY;
        return t >= 0f;
    }

    /// <summary>First triangle that overlaps the box, or -1.</summary>
    public int FirstOverlap(in OrientedBox box)
    {
        if (_count == 0) return -1;
        box.GetBounds(out var qmin, out var qmax);
        Span<int> stack = stackalloc int[MaxDepth];
        int sp = 0;
        stack[sp++] = 0;
        while (sp > 0)
        {
            ref var nd = ref _nodes[stack[--sp]];
            if (!Overlap.Aabb(nd.Min, nd.Max, qmin, qmax)) continue;
            if (nd.Count == 0) { stack[sp++] = nd.Start; stack[sp++] = nd.Start + 1; continue; }
            for (int i = nd.Start; i < nd.Start + nd.Count; i++)
            {
                var a = _a[i]; var b = _b[i]; var c = _c[i];
                if (!Overlap.Aabb(Vector3.Min(a, Vector3.Min(b, c)), Vector3.Max(a, Vector3.Max(b, c)), qmin, qmax)) continue;
                if (Overlap.BoxTriangle(box, a, b, c)) return i;
            }
        }
        return -1;
    }
}
