using System.Numerics;
using System.Runtime.CompilerServices;

namespace Wingrush.Engine;

/// <summary>One segment of a sampled path, prepared for the point-to-segment distance.</summary>
internal readonly struct PathSegment
{
    public readonly Vector3 A;
    public readonly Vector3 AB;
    /// <summary>1 / |AB|², or 0 for a segment of (nearly) zero length, which then counts as the point A.</summary>
    public readonly float InvLengthSq;

    public PathSegment(Vector3 a, Vector3 b)
    {
        A = a;
        AB = b - a;
        float l2 = AB.LengthSquared();
        InvLengthSq = l2 > 1e-12f ? 1f / l2 : 0f;
    }

    /// <summary>
    /// Squared distance from p to the segment and the parameter t in [0, 1] of the nearest point.
    /// The one formula every closest-distance search uses, so the indexed search and the plain scan
    /// compare bit-identical numbers.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float DistanceSquared(Vector3 p, out float t)
    {
        t = Math.Clamp(Vector3.Dot(p - A, AB) * InvLengthSq, 0f, 1f);
        return Vector3.DistanceSquared(p, A + AB * t);
    }
}
