using System.Numerics;

namespace Wingrush.Engine;

/// <summary>
/// A Bezier curve sampled into a polyline with cumulative distances; answers the point,
/// rotation and closest-distance queries the cars ask every frame.
/// </summary>
public sealed class VertexPath
{
    private readonly Vector3[] _points;
    private readonly Vector3[] _tangents;
    private readonly Vector3[] _normals;
    private readonly float[] _cumulative;

    public float Length { get; }
    public int NumPoints => _points.Length;
    public bool IsClosed { get; }
    public Vector3 GetPoint(int i) => _points[i];
    public float GetCumulativeDistance(int i) => _cumulative[i];
    public ReadOnlySpan<Vector3> Points => _points;

    /// <summary>Samples the curve at about <paramref name="spacing"/> world units.</summary>
    public VertexPath(BezierPath bezier, float spacing = 0.5f)
        : this(Sample(bezier, spacing), bezier.IsClosed) { }

    /// <summary>A path straight from a polyline (tests, benchmarks, generated chutes).</summary>
    public VertexPath(IReadOnlyList<Vector3> polyline, bool closed = false)
    {
        if (polyline == null || polyline.Count < 2) throw new ArgumentException("a path needs at least two points");
        IsClosed = closed;
        _points = polyline.ToArray();
        int n = _points.Length;
        _cumulative = new float[n];
        for (int i = 1; i < n; i++) _cumulative[i] = _cumulative[i - 1] + Vector3.Distance(_points[i - 1], _points[i]);
        Length = _cumulative[n - 1];
        _tangents = new Vector3[n];
        _normals = new Vector3[n];
        for (int i = 0; i < n; i++)
        {
            Vector3 t = Vector3.Zero;
            // Tangent from the nearest distinct neighbours, so repeated points still get a direction.
            for (int k = 1; k < n && t.LengthSquared() < 1e-12f; k++)
            {
                var a = _points[Math.Max(0, i - k)];
                var b = _points[Math.Min(n - 1, i + k)];
                t = b - a;
            }
            _tangents[i] = t.LengthSquared() < 1e-12f ? Vector3.UnitZ : Vector3.Normalize(t);
            var right = Vector3.Cross(Vector3.UnitY, _tangents[i]);
            if (right.LengthSquared() < 1e-12f) right = Vector3.UnitX;
            _normals[i] = Vector3.Normalize(Vector3.Cross(_tangents[i], Vector3.Normalize(right)));
        }
    }

    private static List<Vector3> Sample(BezierPath bezier, float spacing)
    {
        var pts = new List<Vector3>();
        for (int s = 0; s < bezier.NumSegments; s++)
        {
            var seg = bezier.Segment(s);
            float approx = Vector3.Distance(seg.a, seg.b) + Vector3.Distance(seg.b, seg.c) + Vector3.Distance(seg.c, seg.d);
            int div = Math.Max(1, (int)MathF.Ceiling(approx / spacing));
            for (int k = s == 0 ? 0 : 1; k <= div; k++) pts.Add(BezierPath.Evaluate(seg, k / (float)div));
        }
        return pts;
    }

    /// <summary>Maps a distance onto [0, Length] by the end rule.</summary>
    public float MapDistance(float d, EndOfPathInstruction end)
    {
        float len = Length;
        if (len <= 0f) return 0f;
        switch (end)
        {
            case EndOfPathInstruction.Loop:
                d %= len;
                if (d < 0) d += len;
                return d;
            case EndOfPathInstruction.Reverse:
                float period = 2 * len;
                d %= period;
                if (d < 0) d += period;
                return d > len ? period - d : d;
            default:
                return Math.Clamp(d, 0f, len);
        }
    }

    // Index i with cumulative[i] <= d <= cumulative[i + 1], by binary search.
    private int SegmentAt(float d, out float t)
    {
        int lo = 0, hi = _cumulative.Length - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (_cumulative[mid] <= d) lo = mid; else hi = mid;
        }
        float segLen = _cumulative[hi] - _cumulative[lo];
        t = segLen > 1e-9f ? (d - _cumulative[lo]) / segLen : 0f;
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
        var dir = Vector3.Lerp(_tangents[i], _tangents[i + 1], t);
        return dir.LengthSquared() < 1e-12f ? _tangents[i] : Vector3.Normalize(dir);
    }

    public Vector3 GetNormalAtDistance(float d, EndOfPathInstruction end = EndOfPathInstruction.Loop)
    {
        int i = SegmentAt(MapDistance(d, end), out float t);
        var n = Vector3.Lerp(_normals[i], _normals[i + 1], t);
        return n.LengthSquared() < 1e-12f ? _normals[i] : Vector3.Normalize(n);
    }

    /// <summary>Forward axis along the curve, up axis the curve's normal.</summary>
    public Quaternion GetRotationAtDistance(float d, EndOfPathInstruction end = EndOfPathInstruction.Loop)
    {
        float m = MapDistance(d, end);
        return MathX.LookRotation(GetDirectionAtDistance(m, EndOfPathInstruction.Stop), GetNormalAtDistance(m, EndOfPathInstruction.Stop));
    }

    /// <summary>Distance along the path of the curve point nearest to <paramref name="p"/>.</summary>
    public float GetClosestDistanceAlongPath(Vector3 p)
    {
        float best = float.PositiveInfinity, bestD = 0f;
        for (int i = 0; i + 1 < _points.Length; i++)
        {
            var a = _points[i]; var ab = _points[i + 1] - a;
            float l2 = ab.LengthSquared();
            float t = l2 > 1e-12f ? Math.Clamp(Vector3.Dot(p - a, ab) / l2, 0f, 1f) : 0f;
            float dist = Vector3.DistanceSquared(p, a + ab * t);
            if (dist < best) { best = dist; bestD = _cumulative[i] + (_cumulative[i + 1] - _cumulative[i]) * t; }
        }
        return bestD;
    }
}
