using System.Numerics;

namespace Wingrush.Engine;

/// <summary>
/// A cubic Bezier curve through anchors in order (open unless asked otherwise), in full 3D, with
/// control handles placed automatically from the neighbouring anchors.
/// </summary>
public sealed class BezierPath
{
    public const float DefaultAutoHandleFactor = 0.3f;

    private readonly Vector3[] _anchors;
    /// <summary>Control points: anchor, handle, handle, anchor, ... (3n + 1 for an open path, 3n closed).</summary>
    private readonly Vector3[] _points;

    public bool IsClosed { get; }
    public float AutoHandleFactor { get; }
    public int NumAnchors => _anchors.Length;
    public int NumSegments => IsClosed ? _anchors.Length : _anchors.Length - 1;
    public IReadOnlyList<Vector3> Anchors => _anchors;
    /// <summary>All control points, anchors at every third index.</summary>
    public IReadOnlyList<Vector3> ControlPoints => _points;

    public BezierPath(IReadOnlyList<Vector3> anchors, bool isClosed = false, float autoHandleFactor = DefaultAutoHandleFactor)
    {
        int count = anchors?.Count ?? 0;
        if (count < 2)
            throw new ArgumentException($"A Bezier path needs at least two anchors, got {count}.", nameof(anchors));
        if (!float.IsFinite(autoHandleFactor))
            throw new ArgumentException($"The handle length factor must be a finite number, got {autoHandleFactor}.", nameof(autoHandleFactor));
        _anchors = new Vector3[count];
        for (int i = 0; i < count; i++)
        {
            Vector3 a = anchors[i];
            if (!float.IsFinite(a.X) || !float.IsFinite(a.Y) || !float.IsFinite(a.Z))
                throw new ArgumentException($"Anchor {i} of a Bezier path is not a finite position: {a}.", nameof(anchors));
            _anchors[i] = a;
        }
        IsClosed = isClosed;
        AutoHandleFactor = autoHandleFactor;
        _points = BuildControlPoints();
    }

    /// <summary>The four control points of segment i (anchor, handle, handle, next anchor).</summary>
    public (Vector3 a, Vector3 b, Vector3 c, Vector3 d) Segment(int i)
    {
        if ((uint)i >= (uint)NumSegments)
            throw new ArgumentOutOfRangeException(nameof(i), i, $"segment index must be in [0, {NumSegments})");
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

    // Both handles of an anchor lie on one line through it, parallel to the direction from the previous
    // neighbour to the next (the bisector of the unit directions), each a fraction of the distance to
    // its own neighbour: the curve passes through every anchor without a kink, and short gaps get short
    // handles so the curve does not overshoot.
    private Vector3[] BuildControlPoints()
    {
        int n = _anchors.Length;
        var pts = new Vector3[IsClosed ? n * 3 : (n - 1) * 3 + 1];
        for (int i = 0; i < n; i++) pts[i * 3] = _anchors[i];
        for (int i = 0; i < n; i++)
        {
            bool hasPrev = IsClosed || i > 0, hasNext = IsClosed || i < n - 1;
            Vector3 p = _anchors[i];
            Vector3 dir = Vector3.Zero;
            float dPrev = 0, dNext = 0;
            if (hasPrev)
            {
                Vector3 o = _anchors[(i - 1 + n) % n] - p;
                dPrev = o.Length();
                if (dPrev > 1e-9f) dir += o / dPrev;
            }
            if (hasNext)
            {
                Vector3 o = _anchors[(i + 1) % n] - p;
                dNext = o.Length();
                if (dNext > 1e-9f) dir -= o / dNext;
            }
            // dir points back along the curve. Zero when the neighbours lie in the same direction
            // (the track turns straight back): the handles then sit on the anchor.
            if (dir.LengthSquared() > 1e-12f) dir = Vector3.Normalize(dir);
            else dir = Vector3.Zero;
            if (hasPrev) pts[(i * 3 - 1 + pts.Length) % pts.Length] = p + dir * (dPrev * AutoHandleFactor);
            if (hasNext) pts[i * 3 + 1] = p - dir * (dNext * AutoHandleFactor);
        }
        if (!IsClosed)
        {
            // An end anchor has a single neighbour: aim its handle halfway to the next handle in,
            // computed from the unmodified handles so a two-anchor path stays symmetric.
            Vector3 first = (pts[0] + pts[2]) * 0.5f;
            Vector3 last = (pts[^1] + pts[^3]) * 0.5f;
            pts[1] = first;
            pts[^2] = last;
        }
        return pts;
    }
}
