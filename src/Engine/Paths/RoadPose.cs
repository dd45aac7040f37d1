using System.Numerics;

namespace Wingrush.Engine;

/// <summary>
/// Where a thing riding a road stands: the path's point and rotation at a distance, the sideways
/// offset of a deviation (0 the centre line, ±1 the edges, half the road's width out), and the
/// probe straight down that finds the road surface under that offset.
/// </summary>
public static class RoadPose
{
    /// <summary>The probe starts this far above the path point, so a road surface a little above the path is still found.</summary>
    public const float ProbeHeight = 1f;

    /// <summary>Point and rotation of <paramref name="path"/> at <paramref name="distance"/>, in that order of query.</summary>
    public static void At(VertexPath path, float distance, EndOfPathInstruction end, out Vector3 point, out Quaternion rotation)
    {
        point = path.GetPointAtDistance(distance, end);
        rotation = path.GetRotationAtDistance(distance, end);
    }

    /// <summary>Sideways offset along <paramref name="right"/> of <paramref name="deviation"/> on a road <paramref name="width"/> wide.</summary>
    public static Vector3 LateralOffset(Vector3 right, float deviation, float width) => right * (deviation * width * 0.5f);

    /// <summary>
    /// A ray straight down from <see cref="ProbeHeight"/> above <paramref name="point"/> moved
    /// sideways by the deviation's offset, <paramref name="length"/> long, on the layers of <paramref name="layerMask"/>.
    /// </summary>
    public static bool Probe(Vector3 point, Vector3 right, float deviation, float width, float length, int layerMask, out RaycastHit hit)
    {
        var origin = point + Vector3.UnitY * ProbeHeight + LateralOffset(right, deviation, width);
        return Physics.Raycast(origin, -Vector3.UnitY, out hit, length, layerMask);
    }
}
