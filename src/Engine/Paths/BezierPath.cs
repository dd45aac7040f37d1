using System.Numerics;

namespace Wingrush.Engine;

/// <summary>
/// An open (or closed) cubic Bezier curve through anchors, with control handles placed
/// automatically from the neighbouring anchors.
/// </summary>
public sealed class BezierPath
{
    public const float DefaultAutoHandleFactor = 0.3f;

    private readonly Vector3[] _anchors;
    /// <summary>Control points: anchor, handle, handle, anchor, ... (3n + 1 for an open path).</summary>
    private readonly Vector3[] _points;

    public bool IsClosed { get; }
    public float AutoHandleFactor { get; }
    public int NumAnchors => _anchors.Length;
    public int NumSegments => IsClosed ? _anchors.Length : _anchors.Length - 1;
    public IReadOnlyList<Vector3> Anchors => _anchors;

    public BezierPath(IReadOnlyList<Vector3> anchors, bool isClosed = false, float autoHandleFactor = DefaultAutoHandleFactor)
    {
        if (anchors == null || anchors.Count < 2)
            throw new ArgumentException($"a path needs at least two anchors, got {anchors?.Count ?? 0}", nameof(anchors));
        _anchors = anchors.ToArray();
        IsClosed = isClosed;
        AutoHandleFactor = autoHandleFactor;
        _points = BuildControlPoints();
    }

    /// <summary>The four control points of segment i.</summary>
    public (Vector3 a, Vector3 b, Vector3 c, Vector3 d) Segment(int i)
    {
        int k = i * 3;
        return (_points[k], _points[k + 1], _points[k + 2], _points[(k + 3) % _points.Length]);
    }

    public static Vector3 Evaluate(in (Vector3 a, Vector3 b, Vector3 c, Vector3 d) s, float t)
    {
        float u = 1 - t;
        return u * u * u * s.a + 3 * u * u * t * s.b + 3 * u * t * t * s.c + t * t * t * s.d;
    }

    public static Vector3 Derivative(in (Vector3 a, Vector3 b, Vector3 c, Vector3 d) s, float t)
    {
        float u = 1 - t;
        return 3 * u * u * (s.b - s.a) + 6 * u * t * (s.c - s.b) + 3 * t * t * (s.d - s.c);
    }

    // Handles of each anchor lie along the bisector-perpendicular of its neighbours, each a
    // fraction of the distance to that neighbour, so the curve passes smoothly through every anchor.
    private Vector3[] BuildControlPoints()
    {
        int n = _anchors.Length;
        int segs = NumSegments;
        var pts = new Vector3[IsClosed ? segs * 3 : segs * 3 + 1];
        for (int i = 0; i < n; i++) pts[i * 3 % pts.Length] = _anchors[i];
        for (int i = 0; i < n; i++)
        {
            bool hasPrev = IsClosed || i > 0, hasNext = IsClosed || i < n - 1;
            Vector3 p = _anchors[i];
            Vector3 prev = hasPrev ? _anchors[(i - 1 + n) % n] : p;
            Vector3 next = hasNext ? _anchors[(i + 1) % n] : p;
            Vector3 dir = Vector3.Zero;
            float dPrev = 0, dNext = 0;
            if (hasPrev) { var o = prev - p; dPrev = o.Length(); if (dPrev > 1e-9f) dir += o / dPrev; }
            if (hasNext) { var o = next - p; dNext = o.Length(); if (dNext > 1e-9f) dir -= o / dNext; }
            if (dir.LengthSquared() > 1e-12f) dir = Vector3.Normalize(dir);
            if (hasPrev) pts[(i * 3 - 1 + pts.Length) % pts.Length] = p + dir * dPrev * AutoHandleFactor;
            if (hasNext) pts[i * 3 + 1] = p - dir * dNext * AutoHandleFactor;
        }
        if (!IsClosed)
        {
            // End handles point at the neighbouring handle, as open paths usually do.
            pts[1] = (pts[0] + pts[2]) * 0.5f;
            pts[^2] = (pts[^1] + pts[^3]) * 0.5f;
        }
        return pts;
    }
}
