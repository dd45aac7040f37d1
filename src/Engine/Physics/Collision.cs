using System.Numerics;

namespace Wingrush.Engine;

/// <summary>A contact between two solid colliders, as seen by one of them (a value: telling it makes nothing).</summary>
public struct Collision
{
    /// <summary>The other collider.</summary>
    public Collider collider;
    public GameObject gameObject => collider?.gameObject;
    public Transform transform => collider?.transform;
    public Rigidbody rigidbody => collider?.attachedRigidbody;
    /// <summary>A point where the two touch (approximate: between the two surfaces).</summary>
    public Vector3 point;
    /// <summary>Points from the other collider towards the receiver: the way out of the contact.</summary>
    public Vector3 normal;
    /// <summary>Velocity of the other collider relative to the receiver.</summary>
    public Vector3 relativeVelocity;
}
