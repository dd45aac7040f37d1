/*
 * Holds a rotated world-space box and answers queries with dot products against its axes, which
 * must arrive unit length and mutually perpendicular because nothing here normalises them.
 */
using System.Numerics;

namespace Wingrush.Engine;

/// <summary>A box in world space: centre, three unit axes and the half size along each.</summary>
internal struct OrientedBox
{
    public Vector3 Center;
    public Vector3 AxisX, AxisY, AxisZ;
    public Vector3 Half;

    public Vector3 Axis(int i) => i == 0 ? AxisX : i == 1 ? AxisY : AxisZ;

    public OrientedBox Inflated(float by) =>
        new() { Center = Center, AxisX = AxisX, AxisY = AxisY, AxisZ = AxisZ, Half = Half + new Vector3(by) };

    /// <summary>Half the box's extent along a unit axis.</summary>
    public float ProjectedRadius(Vector3 axis) =>
        Half.X * MathF.Abs(Vector3.Dot(AxisX, axis)) +
        Half.Y * MathF.Abs(Vector3.Dot(AxisY, axis)) +
        Half.Z * MathF.Abs(Vector3.Dot(AxisZ, axis));

    public Vector3 ToLocal(Vector3 p)
    {
        var d = p - Center;
        return new Vector3(Vector3.Dot(d, AxisX), Vector3.Dot(d, AxisY), Vector3.Dot(d, AxisZ));
    }

    public Vector3 ClosestPoint(Vector3 p)
    {
        // Clamping in the box's frame moves only coordinates that lie outside: with Half.X = 2, a
        // local X of 5 becomes 2.
        var l = Vector3.Clamp(ToLocal(p), -Half, Half);
        return Center + AxisX * l.X + AxisY * l.Y + AxisZ * l.Z;
    }

    public void GetBounds(out Vector3 min, out Vector3 max)
    {
        // Sums the absolute reach of the three box axes along each world axis; half sizes of 1 and
        // 1 turned 45 degrees reach 0.707 + 0.707 = 1.414.
        var ext = new Vector3(
            Half.X * MathF.Abs(AxisX.X) + Half.Y * MathF.Abs(AxisY.X) + Half.Z * MathF.Abs(AxisZ.X),
            Half.X * MathF.Abs(AxisX.Y) + Half.Y * MathF.Abs(AxisY.Y) + Half.Z * MathF.Abs(AxisZ.Y),
            Half.X * MathF.Abs(AxisX.Z) + Half.Y * MathF.Abs(AxisY.Z) + Half.Z * MathF.Abs(AxisZ.Z));
        min = Center - ext;
        max = Center + ext;
    }
}
