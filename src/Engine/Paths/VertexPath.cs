using System.Numerics;

namespace Wingrush.Engine;

/// <summary>
/// A curve sampled into a polyline with cumulative distances; answers the point, rotation and
/// closest-distance queries the cars and the camera ask every frame, without allocating.
/// </summary>
public sealed class VertexPath
{
    public const float DefaultSpacing = 0.5f;

    private readonly Vector3[] _points;
    private readonly Vector3[] _tangents;
    private readonly Vector3[] _normals;
    private readonly float[] _cumulative;
    private int _lastSegment; // the last search's answer, tried first by the next
    private readonly PathSegment[] _segments;
    private readonly SegmentGrid _grid;
    private bool _warnedBadDistance;

    public float Length { get; }
    public int NumPoints => _points.Length;
    public bool IsClosed { get; }
    public Vector3 GetPoint(int i) => _points[i];
    public float GetCumulativeDistance(int i) => _cumulative[i];
    /// <summary>Unit direction of the path at vertex i.</summary>
    public Vector3 GetTangent(int i) => _tangents[i];
    /// <summary>Unit up direction of the path at vertex i, perpendicular to the tangent.</summary>
    public Vector3 GetNormal(int i) => _normals[i];
    public ReadOnlySpan<Vector3> Points => _points;

    /// <summary>Samples the curve evenly, about <paramref name="spacing"/> world units apart or a little less; every anchor is a sample.</summary>
    public VertexPath(BezierPath bezier, float spacing = DefaultSpacing)
        : this(Sample(bezier, spacing), bezier.IsClosed) { }

    /// <summary>
    /// A path straight from a polyline (tests, benchmarks, generated chutes). A closed path gets a
    /// last segment back to its first point unless the polyline already ends there.
    /// </summary>
    public VertexPath(IReadOnlyList<Vector3> polyline, bool closed = false)
    {
        int count = polyline?.Count ?? 0;
        if (count < 2)
            throw new ArgumentException($"A path needs at least two points, got {count}.", nameof(polyline));
        bool addClosing = closed && polyline[count - 1] != polyline[0];
        _points = new Vector3[addClosing ? count + 1 : count];
        for (int i = 0; i < count; i++)
        {
            Vector3 q = polyline[i];
            if (!IsFinite(q))
                throw new ArgumentException($"Point {i} of a path is not a finite position: {q}.", nameof(polyline));
            _points[i] = q;
        }
        if (addClosing) _points[^1] = _points[0];
        IsClosed = closed;

        int n = _points.Length;
        _cumulative = new float[n];
        _segments = new PathSegment[n - 1];
        for (int i = 1; i < n; i++)
        {
            _cumulative[i] = _cumulative[i - 1] + Vector3.Distance(_points[i - 1], _points[i]);
            _segments[i - 1] = new PathSegment(_points[i - 1], _points[i]);
        }
        Length = _cumulative[n - 1];
        _tangents = BuildTangents(_points, closed);
        _normals = BuildNormals(_points, _tangents);
        _grid = new SegmentGrid(_points, _segments);
    }

    private static List<Vector3> Sample(BezierPath bezier, float spacing)
    {
        ArgumentNullException.ThrowIfNull(bezier);
        if (!(spacing > 0f) || !float.IsFinite(spacing))
            throw new ArgumentOutOfRangeException(nameof(spacing), spacing, "sampling spacing must be a positive number of world units");
        var pts = new List<Vector3> { bezier.Segment(0).a };
        float[] arcTable = new float[64];
        for (int s = 0; s < bezier.NumSegments; s++)
        {
            var seg = bezier.Segment(s);
            // Arc length by a fine polyline (the control polygon bounds the curve's length), then
            // samples at equal arc length so the spacing stays even however the handles sit.
            float approx = Vector3.Distance(seg.a, seg.b) + Vector3.Distance(seg.b, seg.c) + Vector3.Distance(seg.c, seg.d);
            int fine = (int)Math.Clamp(MathF.Ceiling(approx / spacing) * 8f, 8f, 1 << 24);
            if (arcTable.Length < fine + 1) arcTable = new float[Math.Max(fine + 1, arcTable.Length * 2)];
            arcTable[0] = 0f;
            Vector3 prev = seg.a;
            for (int k = 1; k <= fine; k++)
            {
                Vector3 q = BezierPath.Evaluate(seg, k / (float)fine);
                arcTable[k] = arcTable[k - 1] + Vector3.Distance(prev, q);
                prev = q;
            }
            float arc = arcTable[fine];
            int div = Math.Max(1, (int)MathF.Ceiling(arc / spacing));
            int j = 0;
            for (int m = 1; m < div; m++)
            {
                float target = arc * m / div;
                while (j < fine - 1 && arcTable[j + 1] < target) j++;
                float span = arcTable[j + 1] - arcTable[j];
                float f = span > 0f ? Math.Clamp((target - arcTable[j]) / span, 0f, 1f) : 0f;
                pts.Add(BezierPath.Evaluate(seg, (j + f) / fine));
            }
            // The anchor itself, so a car placed on it stands exactly there.
            pts.Add(seg.d);
        }
        return pts;
    }

    // Vertex direction: the bisector of the incoming and outgoing segment directions, skipping
    // zero-length segments. Where the polyline turns straight back the incoming direction is kept.
    private static Vector3[] BuildTangents(Vector3[] pts, bool closed)
    {
        int n = pts.Length;
        var segDir = new Vector3[n - 1];
        Vector3 firstDir = Vector3.Zero, lastDir = Vector3.Zero;
        for (int i = 0; i < n - 1; i++)
        {
            Vector3 d = pts[i + 1] - pts[i];
            float l = d.Length();
            segDir[i] = l > 1e-6f ? d / l : Vector3.Zero;
            if (segDir[i] != Vector3.Zero)
            {
                if (firstDir == Vector3.Zero) firstDir = segDir[i];
                lastDir = segDir[i];
            }
        }
        var incoming = new Vector3[n];
        Vector3 carry = closed ? lastDir : Vector3.Zero;
        for (int i = 0; i < n; i++)
        {
            incoming[i] = carry;
            if (i < n - 1 && segDir[i] != Vector3.Zero) carry = segDir[i];
        }
        var tangents = new Vector3[n];
        carry = closed ? firstDir : Vector3.Zero;
        for (int i = n - 1; i >= 0; i--)
        {
            if (i < n - 1 && segDir[i] != Vector3.Zero) carry = segDir[i];
            Vector3 inDir = incoming[i], outDir = carry;
            Vector3 sum = inDir + outDir;
            Vector3 t;
            if (inDir != Vector3.Zero && outDir != Vector3.Zero && sum.LengthSquared() > 1e-8f) t = Vector3.Normalize(sum);
            else if (inDir != Vector3.Zero) t = inDir;
            else if (outDir != Vector3.Zero) t = outDir;
            else t = Vector3.UnitZ; // every point the same: no direction to be had
            tangents[i] = t;
        }
        return tangents;
    }

    // Up vectors. Wherever the path is not steep the normal is world up made perpendicular to the
    // tangent: no bank, no flip on hills, hairpins or S-bends. On a steep stretch (a loop, a drop) that
    // projection swings about with the slightest sideways drift, so the previous normal is carried along
    // by a rotation-minimising step (double reflection) and takes over; its sign also keeps the normal
    // pointing down on an upside-down stretch instead of flipping.
    private static Vector3[] BuildNormals(Vector3[] pts, Vector3[] tangents)
    {
        int n = pts.Length;
        var normals = new Vector3[n];
        Vector3 carried = Vector3.Zero;
        for (int i = 0; i < n; i++)
        {
            Vector3 t = tangents[i];
            if (i == 0)
            {
                carried = Perpendicular(Vector3.UnitY, t);
                if (carried == Vector3.Zero) carried = Perpendicular(-MathF.Sign(t.Y) * Vector3.UnitZ, t);
                if (carried == Vector3.Zero) carried = Perpendicular(Vector3.UnitX, t);
            }
            else
            {
                carried = Transport(carried, pts[i - 1], pts[i], tangents[i - 1], t);
            }
            Vector3 nrm = UpFrom(carried, t);
            normals[i] = nrm == Vector3.Zero ? carried : nrm;
            carried = normals[i];
        }
        return normals;
    }

    // Horizontal share of the tangent (cosine of the slope) over which world up hands over to the
    // carried normal: anything up to 60 degrees of slope uses world up alone, and a loop that drifts
    // sideways still keeps its normal within a few degrees of the loop's centre.
    private const float SteepFrom = 0.2f, SteepTo = 0.5f;

    /// <summary>The normal for unit tangent t: world up made perpendicular, blended towards <paramref name="carried"/> where steep.</summary>
    private static Vector3 UpFrom(Vector3 carried, Vector3 t)
    {
        Vector3 up = Vector3.UnitY - t.Y * t;
        float h = up.Length();
        Vector3 nrm = carried;
        if (h > 1e-6f)
        {
            up /= h;
            if (Vector3.Dot(carried, up) < 0f) up = -up;
            float w = SmoothStep(SteepFrom, SteepTo, h);
            nrm = w >= 1f ? up : carried * (1f - w) + up * w;
        }
        return Perpendicular(nrm, t);
    }

    // Double-reflection transport of a normal from one vertex frame to the next.
    private static Vector3 Transport(Vector3 r, Vector3 x0, Vector3 x1, Vector3 t0, Vector3 t1)
    {
        Vector3 v1 = x1 - x0;
        float c1 = v1.LengthSquared();
        Vector3 rL = r, tL = t0;
        if (c1 > 1e-12f)
        {
            rL = r - (2f / c1) * Vector3.Dot(v1, r) * v1;
            tL = t0 - (2f / c1) * Vector3.Dot(v1, t0) * v1;
        }
        Vector3 v2 = t1 - tL;
        float c2 = v2.LengthSquared();
        if (c2 > 1e-12f) rL -= (2f / c2) * Vector3.Dot(v2, rL) * v2;
        Vector3 res = Perpendicular(rL, t1);
        return res == Vector3.Zero ? Perpendicular(r, t1) : res;
    }

    /// <summary>v made perpendicular to the unit vector t and normalised; zero if v is (nearly) along t.</summary>
    private static Vector3 Perpendicular(Vector3 v, Vector3 t)
    {
        Vector3 p = v - Vector3.Dot(v, t) * t;
        float l = p.Length();
        return l > 1e-6f ? p / l : Vector3.Zero;
    }

    private static float SmoothStep(float a, float b, float x)
    {
        float k = Math.Clamp((x - a) / (b - a), 0f, 1f);
        return k * k * (3f - 2f * k);
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    /// <summary>Maps a distance onto [0, Length] by the end rule.</summary>
    public float MapDistance(float d, EndOfPathInstruction end)
    {
        float len = Length;
        if (!float.IsFinite(d))
        {
            if (!_warnedBadDistance)
            {
                _warnedBadDistance = true;
                Log.Warning($"Path distance {d} is not finite; using the end of the path it points to (start for NaN)");
            }
            d = float.IsPositiveInfinity(d) ? len : 0f;
            return d;
        }
        if (len <= 0f) return 0f;
        switch (end)
        {
            case EndOfPathInstruction.Loop:
                d %= len;
                if (d < 0) d += len;
                return Math.Min(d, len);
            case EndOfPathInstruction.Reverse:
                float period = 2 * len;
                d %= period;
                if (d < 0) d += period;
                return d > len ? Math.Max(period - d, 0f) : d;
            default:
                return Math.Clamp(d, 0f, len);
        }
    }

    // Index i with cumulative[i] <= d <= cumulative[i + 1], by binary search; t is the fraction along it.
    // A car asks for its point, then its rotation, at one distance: the last answer is tried first
    // (only as a guess: it is taken exactly where the search would land).
    private int SegmentAt(float d, out float t)
    {
        int last = _cumulative.Length - 1;
        int lo = _lastSegment, hi = lo + 1;
        if (!((uint)hi <= (uint)last && _cumulative[lo] <= d && (hi == last || _cumulative[hi] > d)))
        {
            lo = 0; hi = last;
            while (hi - lo > 1)
            {
                int mid = (lo + hi) >> 1;
                if (_cumulative[mid] <= d) lo = mid; else hi = mid;
            }
            _lastSegment = lo;
        }
        float segLen = _cumulative[hi] - _cumulative[lo];
        t = segLen > 1e-9f ? Math.Clamp((d - _cumulative[lo]) / segLen, 0f, 1f) : 0f;
        return lo;
    }

    public Vector3 GetPointAtDistance(float d, EndOfPathInstruction end = EndOfPathInstruction.Loop)
    {
        int i = SegmentAt(MapDistance(d, end), out float t);
        return Vector3.Lerp(_points[i], _points[i + 1], t);
    }

    public Vector3 GetDirectionAtDistance(float d, EndOfPathInstruction end = EndOfPathInstruction.Loop)
    {
        int i = SegmentAt(MapDistance(d, end), out float t);
        return DirectionAt(i, t);
    }

    public Vector3 GetNormalAtDistance(float d, EndOfPathInstruction end = EndOfPathInstruction.Loop)
    {
        int i = SegmentAt(MapDistance(d, end), out float t);
        return NormalAt(i, t, DirectionAt(i, t));
    }

    /// <summary>
    /// Forward axis along the curve, up axis the curve's normal. Under the reverse rule this is the
    /// path's own direction at the mapped distance, whichever way the distance is running.
    /// </summary>
    public Quaternion GetRotationAtDistance(float d, EndOfPathInstruction end = EndOfPathInstruction.Loop)
    {
        int i = SegmentAt(MapDistance(d, end), out float t);
        Vector3 dir = DirectionAt(i, t);
        return MathX.LookRotation(dir, NormalAt(i, t, dir));
    }

    private Vector3 DirectionAt(int i, float t)
    {
        Vector3 dir = Vector3.Lerp(_tangents[i], _tangents[i + 1], t);
        float l = dir.Length();
        return l > 1e-6f ? dir / l : (t < 0.5f ? _tangents[i] : _tangents[i + 1]);
    }

    private Vector3 NormalAt(int i, float t, Vector3 dir)
    {
        Vector3 nrm = UpFrom(Vector3.Lerp(_normals[i], _normals[i + 1], t), dir);
        if (nrm != Vector3.Zero) return nrm;
        nrm = Perpendicular(t < 0.5f ? _normals[i] : _normals[i + 1], dir);
        return nrm != Vector3.Zero ? nrm : _normals[i];
    }

    /// <summary>
    /// Distance along the path of the polyline point nearest to <paramref name="p"/>; on a tie the
    /// smaller distance. Uses the segment grid, with the same answer as <see cref="ClosestDistanceLinear"/>.
    /// </summary>
    public float GetClosestDistanceAlongPath(Vector3 p)
    {
        if (!IsFinite(p)) return ClosestDistanceLinear(p);
        int i = _grid.FindClosest(p, _segments, out float t);
        return DistanceOnSegment(i, t);
    }

    /// <summary>The same query by a plain scan over every segment (reference for tests and benchmarks).</summary>
    public float ClosestDistanceLinear(Vector3 p)
    {
        float best = float.PositiveInfinity, bestT = 0f;
        int bestI = 0;
        var segs = _segments;
        for (int i = 0; i < segs.Length; i++)
        {
            float dist = segs[i].DistanceSquared(p, out float t);
            if (dist < best) { best = dist; bestI = i; bestT = t; }
        }
        return DistanceOnSegment(bestI, bestT);
    }

    private float DistanceOnSegment(int i, float t) => _cumulative[i] + (_cumulative[i + 1] - _cumulative[i]) * t;

    internal SegmentGrid Grid => _grid;
}
