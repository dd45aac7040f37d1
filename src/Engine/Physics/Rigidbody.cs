using System.Numerics;

namespace Wingrush.Engine;

/// <summary>How <see cref="Rigidbody.AddForce"/> changes the velocity.</summary>
public enum ForceMode
{
    /// <summary>A force acting over the next step: velocity += force / mass × step.</summary>
    Force,
    /// <summary>Like Force, without the mass.</summary>
    Acceleration,
    /// <summary>An instant change of momentum: velocity += impulse / mass.</summary>
    Impulse,
    /// <summary>An instant change of velocity, whatever the mass.</summary>
    VelocityChange,
}

/// <summary>
/// A physics body. Its solid colliders (on this object and below) move with it. A kinematic body
/// is placed by its transform and pushes others; a dynamic one is moved by gravity, impulses and
/// contacts, and its transform follows the simulation. Forces added take effect in the next step.
/// </summary>
public sealed class Rigidbody : Component
{
    private float _mass = 1f;
    private Vector3 _velocity, _angularVelocity;
    internal Vector3 pendingVelocityChange;
    internal Vector3 pendingAcceleration;
    /// <summary>Pushes given at a point, applied with their turn in the next step.</summary>
    internal readonly List<(Vector3 force, Vector3 position, ForceMode mode)> pendingAtPoint = new(4); // room made up front: a knock mid-race makes nothing
    /// <summary>Joined to the world's physics (enabled).</summary>
    internal bool inPhysics;

    public bool useGravity = true;
    public bool isKinematic;

    public float mass
    {
        get => _mass;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value))
            {
                Log.Warning($"Rigidbody on '{name}': mass {value} is not a positive number; keeping {_mass}");
                return;
            }
            _mass = value;
        }
    }

    /// <summary>Linear velocity in world units per second.</summary>
    public Vector3 velocity
    {
        get => _velocity;
        set
        {
            if (!Finite(value)) { Log.Warning($"Rigidbody on '{name}': velocity {value} ignored"); return; }
            _velocity = value;
        }
    }

    /// <summary>Angular velocity in radians per second about the world axes.</summary>
    public Vector3 angularVelocity
    {
        get => _angularVelocity;
        set
        {
            if (!Finite(value)) { Log.Warning($"Rigidbody on '{name}': angular velocity {value} ignored"); return; }
            _angularVelocity = value;
        }
    }

    public Vector3 position => transform.position;
    public Quaternion rotation => transform.rotation;

    /// <summary>Pushes the body; kinematic bodies ignore forces.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!Finite(force)) { Log.Warning($"Rigidbody on '{name}': force {force} ignored"); return; }
        if (isKinematic) return;
        switch (mode)
        {
            case ForceMode.Force: pendingAcceleration += force / _mass; break;
            case ForceMode.Acceleration: pendingAcceleration += force; break;
            case ForceMode.Impulse: pendingVelocityChange += force / _mass; break;
            case ForceMode.VelocityChange: pendingVelocityChange += force; break;
        }
    }

    /// <summary>
    /// Pushes the body at a world point: the same change of motion as <see cref="AddForce"/>, plus
    /// the turn a push off the centre gives (a knock above the centre tips the body over).
    /// </summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        if (!Finite(force) || !Finite(position)) { Log.Warning($"Rigidbody on '{name}': force {force} at {position} ignored"); return; }
        if (isKinematic) return;
        pendingAtPoint.Add((force, position, mode));
    }

    internal void SetSimulatedVelocity(Vector3 linear, Vector3 angular)
    {
        _velocity = linear;
        _angularVelocity = angular;
    }

    private static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    // Colliders keep the body they move with until a body anywhere comes or goes.
    private static long _epoch;
    internal static long Epoch => Volatile.Read(ref _epoch);

    protected internal override void OnEnable()
    {
        Interlocked.Increment(ref _epoch);
        World.Current.Physics.Add(this);
    }

    protected internal override void OnDisable()
    {
        Interlocked.Increment(ref _epoch);
        World.Current.Physics.Remove(this);
        pendingAcceleration = pendingVelocityChange = Vector3.Zero;
        pendingAtPoint.Clear();
    }
}
