using System.Numerics;

namespace Wingrush.Engine;

/// <summary>
/// Base of every collider. Registered with the world's physics while enabled on an active object.
/// A trigger reports overlaps (enter/exit) and is ignored by ray casts; a solid collider is hit by
/// ray casts and reports contacts when a rigid body is involved.
/// </summary>
public abstract class Collider : Component
{
    public bool isTrigger;

    // World-space shape cache, rebuilt when the transform or the shape's own data changes.
    private Matrix4x4 _bakedMatrix;
    private int _bakedVersion = -1;
    private protected bool shapeDirty = true;
    internal Vector3 boundsMin, boundsMax;
    internal bool hasShape;
    /// <summary>Bumped whenever the world-space shape changes; the step compares it to skip still pairs.</summary>
    internal int shapeStamp;
    /// <summary>Bumped when the shape itself (size, offset, mesh) changes, not when it merely moves.</summary>
    internal int sourceVersion;

    // Bookkeeping owned by PhysicsWorld.
    internal int physicsId;
    internal int slot = -1;
    internal int pairCount;
    internal int stampAtStep = -1;
    internal bool triggerAtStep;
    internal Rigidbody bodyAtStep;
    internal bool movedThisStep;
    internal Vector3 positionAtStep;
    internal Vector3 velocity;
    /// <summary>The colliders this one never overlaps nor touches (<see cref="PhysicsWorld.IgnoreCollision"/>).</summary>
    internal Collider[] ignoredWith = Array.Empty<Collider>();

    /// <summary>The rigid body this collider moves with: the nearest active one on this object or above.</summary>
    /// <remarks>
    /// Asked for every collider several times a physics step; the walk up a car's hierarchy is kept
    /// until an object changes parent or is switched, or a rigid body anywhere comes or goes.
    /// </remarks>
    public Rigidbody attachedRigidbody
    {
        get
        {
            long hierarchy = GameObject.HierarchyEpoch, bodies = Rigidbody.Epoch;
            if (hierarchy == _bodyHierarchyEpoch && bodies == _bodyEpoch) return _body;
            Rigidbody found = null;
            for (var t = transform; t != null && found == null; t = t.parent)
            {
                var comps = t.gameObject.Components;
                for (int i = 0; i < comps.Count; i++)
                    if (comps[i] is Rigidbody rb && rb.enabledNotified && !rb.IsDestroyed) { found = rb; break; }
            }
            _body = found;
            _bodyHierarchyEpoch = hierarchy;
            _bodyEpoch = bodies;
            return found;
        }
    }

    private Rigidbody _body;
    private long _bodyHierarchyEpoch = -1, _bodyEpoch = -1;

    /// <summary>World-space bounds, used for broad-phase culling.</summary>
    public (Vector3 min, Vector3 max) Bounds
    {
        get { EnsureCurrent(); return (boundsMin, boundsMax); }
    }

    /// <summary>World-space ray test against this collider alone (triggers included).</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        if (!PhysicsWorld.ValidRay(origin, ref direction, maxDistance)) return false;
        EnsureCurrent();
        return hasShape && CastRay(origin, direction, maxDistance, out hit);
    }

    /// <summary>Ray test on the current world shape; direction is unit length, distance is finite or +inf.</summary>
    internal abstract bool CastRay(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit);

    /// <summary>Recomputes the world shape and bounds from the transform matrix.</summary>
    private protected abstract void Rebuild(in Matrix4x4 localToWorld);

    /// <summary>True when the shape's own data (not the transform) changed since the last rebuild. A collider that overrides it sets <see cref="watchesSource"/>, or a change with the object standing still goes unseen.</summary>
    private protected virtual bool SourceChanged() => false;

    /// <summary>True for a collider whose shape has data of its own to watch (a mesh), asked through <see cref="SourceChanged"/>.</summary>
    private protected bool watchesSource;

    // Asked for every collider every step: the still ones (most of them) answer here, without a call.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    internal void EnsureCurrent()
    {
        if (!shapeDirty && !watchesSource && transform.worldVersion == _bakedVersion) return;
        Bake();
    }

    private void Bake()
    {
        var t = transform;
        int version = t.worldVersion;
        if (!shapeDirty && version == _bakedVersion && !SourceChanged()) return;
        _bakedVersion = version;
        var m = t.localToWorldMatrix;
        if (!shapeDirty && m == _bakedMatrix && !SourceChanged()) return; // set again to where it was
        _bakedMatrix = m;
        shapeDirty = false;
        Rebuild(m);
        shapeStamp++;
    }

    protected internal override void OnEnable() => World.Current.Physics.Add(this);
    protected internal override void OnDisable() => World.Current.Physics.Remove(this);
}
