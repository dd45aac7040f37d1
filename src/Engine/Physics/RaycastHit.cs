using System.Numerics;

namespace Wingrush.Engine;

/// <summary>The nearest surface a ray met: where, facing which way, how far, and whose.</summary>
public struct RaycastHit
{
    public Vector3 point;
    /// <summary>Surface normal at the hit, turned to face the ray's origin.</summary>
    public Vector3 normal;
    public float distance;
    public Collider collider;
    public Transform transform => collider?.transform;
    public Rigidbody rigidbody => collider?.attachedRigidbody;
}
