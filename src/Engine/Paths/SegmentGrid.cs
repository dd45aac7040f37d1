using System.Numerics;

namespace Wingrush.Engine;

/// <summary>
/// Uniform grid over a path's bounding box; each cell lists the segments whose bounding box touches it.
/// A closest-segment search visits shells of cells around the query point, nearest first, and stops
/// once every segment not yet seen is provably farther than the best found. The answer is exactly
/// that of a scan over all segments, ties included.
/// </summary>
internal sealed class SegmentGrid
{
    /// <summary>Cells per segment the grid aims for: small enough that a point near the road sees few segments, large enough that one far off crosses few empty cells.</summary>
    public const float DefaultCellsPerSegment = 1f;

    private readonly Vector3 _min;
    private readonly Vector3 _max;
    private readonly float _cell;
    private readonly int _nx, _ny, _nz;
    /// <summary>Segments of cell c are _items[_start[c] .. _start[c + 1]), in ascending order.</summary>
    private readonly int[] _start;
    private readonly int[] _items;
    /// <summary>Slack on every bound, larger than the float rounding of the distances at this scale.</summary>
    private readonly float _tolerance;

    public int CellsX => _nx;
    public int CellsY => _ny;
    public int CellsZ => _nz;
    public float CellSize => _cell;

    public SegmentGrid(ReadOnlySpan<Vector3> points, PathSegment[] segments, float cellsPerSegment = DefaultCellsPerSegment)
    {
        Vector3 lo = points[0], hi = points[0];
        foreach (var q in points) { lo = Vector3.Min(lo, q); hi = Vector3.Max(hi, q); }
        float scale = MaxAbs(Vector3.Max(Vector3.Abs(lo), Vector3.Abs(hi)));
        _tolerance = Tolerance(scale);

        Vector3 ext = hi - lo;
        long target = Math.Max(1, (long)(segments.Length * cellsPerSegment));
        _cell = ChooseCellSize(ext, target);
        _nx = Cells(ext.X, _cell);
        _ny = Cells(ext.Y, _cell);
        _nz = Cells(ext.Z, _cell);
        _min = lo;
        _max = lo + new Vector3(_nx, _ny, _nz) * _cell;

        // Two passes: count the cells each segment touches, then fill (compressed rows).
        _start = new int[_nx * _ny * _nz + 1];
        for (int pass = 0; pass < 2; pass++)
        {
            int[] fill = pass == 1 ? (int[])_start.Clone() : null;
            for (int s = 0; s < segments.Length; s++)
            {
                Vector3 a = segments[s].A, b = a + segments[s].AB;
                Vector3 smin = Vector3.Min(a, b) - new Vector3(_tolerance);
                Vector3 smax = Vector3.Max(a, b) + new Vector3(_tolerance);
                int x0 = Index(smin.X - _min.X, _nx), x1 = Index(smax.X - _min.X, _nx);
                int y0 = Index(smin.Y - _min.Y, _ny), y1 = Index(smax.Y - _min.Y, _ny);
                int z0 = Index(smin.Z - _min.Z, _nz), z1 = Index(smax.Z - _min.Z, _nz);
                for (int z = z0; z <= z1; z++)
                for (int y = y0; y <= y1; y++)
                for (int x = x0; x <= x1; x++)
                {
                    int c = (z * _ny + y) * _nx + x;
                    if (pass == 0) _start[c + 1]++;
                    else _items[fill[c]++] = s;
                }
            }
            if (pass == 0)
            {
                for (int c = 0; c < _nx * _ny * _nz; c++) _start[c + 1] += _start[c];
                _items = new int[_start[^1]];
            }
        }
    }

    /// <summary>Index of the segment nearest to p (lowest index on a tie) and the parameter on it; p must be finite.</summary>
    public int FindClosest(Vector3 p, PathSegment[] segments, out float bestT)
    {
        var s = new Search
        {
            P = p,
            Segments = segments,
            Tol = Math.Max(_tolerance, Tolerance(MaxAbs(Vector3.Abs(p)))),
            Best = float.PositiveInfinity,
            Reach2 = float.PositiveInfinity,
            BestI = -1,
        };
        int cx = Index(p.X - _min.X, _nx), cy = Index(p.Y - _min.Y, _ny), cz = Index(p.Z - _min.Z, _nz);
        // How far p lies outside the grid's box on each axis (0 inside).
        float ox = Outside(p.X, _min.X, _max.X), oy = Outside(p.Y, _min.Y, _max.Y), oz = Outside(p.Z, _min.Z, _max.Z);
        float ox2 = ox * ox, oy2 = oy * oy, oz2 = oz * oz;

        for (int r = 0; ; r++)
        {
            int x0 = Math.Max(cx - r, 0), x1 = Math.Min(cx + r, _nx - 1);
            int y0 = Math.Max(cy - r, 0), y1 = Math.Min(cy + r, _ny - 1);
            int z0 = Math.Max(cz - r, 0), z1 = Math.Min(cz + r, _nz - 1);
            // The shell at Chebyshev distance r: whole rows on its outer layers, two end cells elsewhere.
            for (int z = z0; z <= z1; z++)
            {
                bool zFace = z == cz - r || z == cz + r;
                for (int y = y0; y <= y1; y++)
                {
                    if (zFace || y == cy - r || y == cy + r)
                    {
                        for (int x = x0; x <= x1; x++) VisitCell(ref s, x, y, z);
                    }
                    else
                    {
                        if (cx - r >= 0) VisitCell(ref s, cx - r, y, z);
                        if (cx + r < _nx) VisitCell(ref s, cx + r, y, z);
                    }
                }
            }

            // Lower bound on the squared distance to any cell beyond the box searched so far: for each
            // side with cells left, the gap to that face plus how far p lies outside the grid across it.
            bool more = false;
            float bound = float.PositiveInfinity;
            if (cx - r > 0) { more = true; bound = MathF.Min(bound, Sq(p.X - (_min.X + (cx - r) * _cell)) + oy2 + oz2); }
            if (cx + r < _nx - 1) { more = true; bound = MathF.Min(bound, Sq(_min.X + (cx + r + 1) * _cell - p.X) + oy2 + oz2); }
            if (cy - r > 0) { more = true; bound = MathF.Min(bound, Sq(p.Y - (_min.Y + (cy - r) * _cell)) + ox2 + oz2); }
            if (cy + r < _ny - 1) { more = true; bound = MathF.Min(bound, Sq(_min.Y + (cy + r + 1) * _cell - p.Y) + ox2 + oz2); }
            if (cz - r > 0) { more = true; bound = MathF.Min(bound, Sq(p.Z - (_min.Z + (cz - r) * _cell)) + ox2 + oy2); }
            if (cz + r < _nz - 1) { more = true; bound = MathF.Min(bound, Sq(_min.Z + (cz + r + 1) * _cell - p.Z) + ox2 + oy2); }
            // Strictly beyond best plus slack: nothing unseen can equal it either, so ties are settled too.
            if (!more || bound > s.Reach2) break;
        }
        // Nothing nearer than infinity (a point so far out its squared distances overflow): the scan
        // keeps its start, segment 0 at t = 0.
        bestT = s.BestI < 0 ? 0f : s.BestT;
        return Math.Max(s.BestI, 0);
    }

    private struct Search
    {
        public Vector3 P;
        public PathSegment[] Segments;
        public float Tol;
        public float Best, BestT;
        /// <summary>(sqrt(Best) + Tol)²: anything provably farther than this cannot win or tie.</summary>
        public float Reach2;
        public int BestI;
    }

    private void VisitCell(ref Search s, int x, int y, int z)
    {
        int c = (z * _ny + y) * _nx + x;
        int k = _start[c], end = _start[c + 1];
        if (k == end) return;
        // Skip a cell whose box is already out of reach; every segment in it also lies in the
        // cell holding its own nearest point, which is not skipped.
        float dx = Gap(s.P.X, _min.X + x * _cell), dy = Gap(s.P.Y, _min.Y + y * _cell), dz = Gap(s.P.Z, _min.Z + z * _cell);
        if (dx * dx + dy * dy + dz * dz > s.Reach2) return;
        var segments = s.Segments;
        for (; k < end; k++)
        {
            int i = _items[k];
            float d = segments[i].DistanceSquared(s.P, out float t);
            // Same pick as a scan in segment order: the smallest distance, then the lowest index.
            if (d < s.Best || (d == s.Best && i < s.BestI))
            {
                s.Best = d;
                s.BestI = i;
                s.BestT = t;
                float reach = MathF.Sqrt(d) + s.Tol;
                s.Reach2 = reach * reach;
            }
        }
    }

    // Distance from v to the cell span [lo, lo + cell] on one axis.
    private float Gap(float v, float lo) => v < lo ? lo - v : MathF.Max(0f, v - (lo + _cell));

    private int Index(float offset, int cells)
    {
        float f = offset / _cell;
        if (!(f > 0f)) return 0;
        if (f >= cells) return cells - 1;
        return Math.Min((int)f, cells - 1);
    }

    // Squared, with a negative gap (p beyond the face) counting as touching.
    private static float Sq(float d) => d > 0f ? d * d : 0f;

    private static float Outside(float v, float lo, float hi) => v < lo ? lo - v : (v > hi ? v - hi : 0f);

    private static float MaxAbs(Vector3 v) => MathF.Max(v.X, MathF.Max(v.Y, v.Z));

    // A few hundred float ulps at the coordinates' magnitude: far above the rounding of a
    // point-to-segment distance, far below anything that matters on a track.
    private static float Tolerance(float scale) => 1e-5f * (1f + scale);

    private static int Cells(float extent, float cell) =>
        extent <= 0f ? 1 : (int)Math.Clamp(MathF.Ceiling(extent / cell), 1f, 1 << 20);

    private static long CellCount(Vector3 ext, float cell) =>
        (long)Cells(ext.X, cell) * Cells(ext.Y, cell) * Cells(ext.Z, cell);

    // The smallest cell size whose grid has at most target cells (bisection; the count only
    // falls as cells grow).
    private static float ChooseCellSize(Vector3 ext, long target)
    {
        float longest = MaxAbs(ext);
        if (longest <= 0f) return 1f;
        float hi = longest, lo = longest / target;
        for (int i = 0; i < 40; i++)
        {
            float mid = 0.5f * (lo + hi);
            if (mid <= lo || mid >= hi) break;
            if (CellCount(ext, mid) <= target) hi = mid; else lo = mid;
        }
        return hi;
    }
}
