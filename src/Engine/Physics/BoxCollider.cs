using System.Numerics;

namespace Wingrush.Engine;

/// <summary>
/// A box given in the object's local space (centre and size), oriented and scaled with the object.
/// A ray that starts inside the box does not hit it.
/// </summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _center;
    private Vector3 _size = Vector3.One;
    internal OrientedBox WorldBox;

    public Vector3 center { get => _center; set { _center = value; shapeDirty = true; sourceVersion++; } }
    public Vector3 size { get => _size; set { _size = value; shapeDirty = true; sourceVersion++; } }

    private protected override void Rebuild(in Matrix4x4 m)
    {
        // Axes from the world rotation (always orthonormal); extents from the matrix's scale per axis.
        var r = Matrix4x4.CreateFromQuaternion(transform.rotation); // its rows are the three axes
        var half = Vector3.Abs(_size) * 0.5f;
        var oldHalf = WorldBox.Half;
        WorldBox = new OrientedBox
        {
            Center = Vector3.Transform(_center, m),
            AxisX = new Vector3(r.M11, r.M12, r.M13),
            AxisY = new Vector3(r.M21, r.M22, r.M23),
            AxisZ = new Vector3(r.M31, r.M32, r.M33),
            Half = new Vector3(
                half.X * new Vector3(m.M11, m.M12, m.M13).Length(),
                half.Y * new Vector3(m.M21, m.M22, m.M23).Length(),
                half.Z * new Vector3(m.M31, m.M32, m.M33).Length()),
        };
        // Rescaled: a turn alone wobbles the matrix's row lengths in the last bits, which is no change.
        var dh = Vector3.Abs(WorldBox.Half - oldHalf);
        if (MathF.Max(dh.X, MathF.Max(dh.Y, dh.Z)) > 1e-5f * MathF.Max(1f, MathF.Max(half.X, MathF.Max(half.Y, half.Z)))) sourceVersion++;
        WorldBox.GetBounds(out boundsMin, out boundsMax);
        hasShape = true;
    }

    internal override bool CastRay(Vector3 origin, Vector3 dir, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        ref readonly var box = ref WorldBox;
        var o = box.ToLocal(origin);
        var d = new Vector3(Vector3.Dot(dir, box.AxisX), Vector3.Dot(dir, box.AxisY), Vector3.Dot(dir, box.AxisZ));
        var h = box.Half;
        if (MathF.Abs(o.X) <= h.X && MathF.Abs(o.Y) <= h.Y && MathF.Abs(o.Z) <= h.Z) return false;

        float tEnter = 0f, tExit = maxDistance;
        int axis = -1; float sign = 0f;
        for (int i = 0; i < 3; i++)
        {
            float oi = i == 0 ? o.X : i == 1 ? o.Y : o.Z;
            float di = i == 0 ? d.X : i == 1 ? d.Y : d.Z;
            float hi = i == 0 ? h.X : i == 1 ? h.Y : h.Z;
            if (MathF.Abs(di) < 1e-12f)
            {
                if (oi < -hi || oi > hi) return false;
                continue;
            }
            float t1 = (-hi - oi) / di, t2 = (hi - oi) / di;
            float s = -1f; // entering through the -h face when t1 is the near one
            if (t1 > t2) { (t1, t2) = (t2, t1); s = 1f; }
            if (t1 > tEnter || axis < 0 && t1 >= tEnter) { tEnter = t1; axis = i; sign = s; }
            if (t2 < tExit) tExit = t2;
            if (tEnter > tExit) return false;
        }
        if (axis < 0) return false;
        var n = box.Axis(axis) * sign;
        hit = new RaycastHit { point = origin + dir * tEnter, normal = n, distance = tEnter, collider = this };
        return true;
    }
}
