using System.Numerics;

namespace Wingrush.Engine;

/// <summary>Layer masks as bit sets: layer n is bit 1 &lt;&lt; n.</summary>
public static class Layers
{
    public const int Default = 0;
    public const int AllMask = ~0;
    public static int Mask(int layer) => 1 << layer;
}

public struct RaycastHit
{
    public Vector3 point;
    public Vector3 normal;
    public float distance;
    public Collider collider;
    public Transform transform => collider?.transform;
}

/// <summary>A contact between two solid colliders.</summary>
public sealed class Collision
{
    public Collider collider;
    public GameObject gameObject => collider?.gameObject;
    public Vector3 point;
    public Vector3 normal;
    public Vector3 relativeVelocity;
}

/// <summary>Base of every collider; a trigger reports overlaps instead of blocking.</summary>
public abstract class Collider : Component
{
    public bool isTrigger;

    /// <summary>World-space ray test against this collider.</summary>
    public abstract bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit);

    /// <summary>World-space bounds, used for broad-phase culling.</summary>
    public abstract (Vector3 min, Vector3 max) Bounds { get; }

    protected internal override void OnEnable() => World.Current.Physics.Add(this);
    protected internal override void OnDisable() => World.Current.Physics.Remove(this);
}

/// <summary>Static entry to the running world's physics.</summary>
public static class Physics
{
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask)
        => World.Current.Physics.Raycast(origin, direction, maxDistance, layerMask, out hit);
}
