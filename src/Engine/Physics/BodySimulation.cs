/*
 * Each step mirrors the game's colliders and rigid bodies into a Jitter2 world, advances it and
 * copies the resulting poses and velocities back. Step first marks what is still present by
 * stamping entries with the current tick, then DropStale removes unmarked entries, Prepare pushes
 * the game's changes into the dynamic bodies, and only then does the Jitter world move. The two
 * dictionaries hold the link between game objects and Jitter bodies, and an entry lasts as long as
 * it keeps being stamped. While no dynamic body exists the simulation does not advance and only
 * mesh proxies are prepared.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;
using JWorld = Jitter2.World;

namespace Wingrush.Engine;

/// <summary>
/// Rigid-body motion through Jitter2. Dynamic bodies are simulated with their colliders as one
/// compound shape; every other solid collider is mirrored as a static body (no rigid body) or a
/// kinematic one (kinematic rigid body), driven each step to where the game put it so it shoves
/// what it meets. Made when the first rigid body appears; nothing runs while no dynamic body exists.
/// </summary>
internal sealed class BodySimulation : IDisposable
{
    /// <summary>
    /// Links a non-kinematic Rigidbody to its Jitter body, and remembers what was last exchanged so
    /// that changes made by the game can be told from the simulation's own results.
    /// </summary>
    private sealed class DynamicEntry
    {
        public Rigidbody Rb;
        public JBody Body;
        /// <summary>
        /// Colliders and Versions run in parallel and describe the compound shape as last built;
        /// Seen is collected afresh each step and compared with them.
        /// </summary>
        public readonly List<Collider> Colliders = new();
        public readonly List<int> Versions = new();
        public readonly List<Collider> Seen = new();
        public float Mass;
        /// <summary>
        /// The object's matrix as read back after the last pose was written. Any difference at the
        /// next step means something other than the simulation moved it.
        /// </summary>
        public Matrix4x4 Written;
        public Vector3 LastVelocity, LastAngular;
        public bool Placed;
        public int Tick;
    }

    /// <summary>
    /// Links a collider that is not part of a dynamic body to its own Jitter body.
    /// </summary>
    private sealed class ProxyEntry
    {
        public Collider Collider;
        public JBody Body;
        /// <summary>
        /// Stamp follows shapeStamp and Version follows sourceVersion. For a box, a new Version
        /// rebuilds the body, while a new Stamp alone only moves a static one; a mesh uses Stamp
        /// alone and is rebuilt on it.
        /// </summary>
        public int Stamp = -1;
        public int Version = -1;
        public bool Kinematic;
        /// <summary>
        /// False makes the next update of a box set its pose directly instead of sweeping it there.
        /// Without that, a kinematic box moved 10 units during a pause would cross them in one 0.02
        /// s step at 500 units per second.
        /// </summary>
        public bool Placed;
        public int Tick;
    }

    private readonly PhysicsWorld _physics;
    private readonly JWorld _j = new() { SubstepCount = 2 };
    private readonly Dictionary<Rigidbody, DynamicEntry> _dynamic = new();
    private readonly Dictionary<Collider, ProxyEntry> _proxies = new();
    private readonly List<Rigidbody> _staleBodies = new();
    private readonly List<Collider> _staleProxies = new();
    /// <summary>
    /// Advances once per simulated step; an entry whose Tick differs was not met in that step.
    /// </summary>
    private int _tick;
    private int _warmVersion = -1;
    private bool _disposed;

    private BodySimulation(PhysicsWorld physics) { _physics = physics; }

    public static BodySimulation Create(World world, PhysicsWorld physics)
    {
        var sim = new BodySimulation(physics);
        world.SetService(sim); // disposed with the world
        return sim;
    }

    /// <summary>
    /// Expects dt in seconds; zero, negative or disposed means no work at all. Pending forces stay
    /// on the bodies until a step that reaches Prepare.
    /// </summary>
    public void Step(float dt, IReadOnlyList<Collider> colliders, IReadOnlyList<Rigidbody> bodies)
    {
        if (_disposed || dt <= 0f) return;
        bool anyDynamic = false;
        for (int i = 0; i < bodies.Count && !anyDynamic; i++) anyDynamic = !bodies[i].isKinematic;
        if (!anyDynamic)
        {
            // Nothing to move; kinematic proxies jump to their place when simulation resumes.
            foreach (var p in _proxies.Values) p.Placed = false;
            WarmMeshes(colliders, dt);
            return;
        }
        _tick++;
        _j.Gravity = ToJ(_physics.Gravity);

        // Bodies are stamped before the colliders are walked, so a dynamic body without any
        // collider keeps its entry and still falls and takes forces.
        for (int i = 0; i < bodies.Count; i++)
            if (!bodies[i].isKinematic) Dynamic(bodies[i]);
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (c.isTrigger) continue;
            // Must precede the reads of hasShape, the stamps and the world box below, which rely
            // on the collider being up to date.
            c.EnsureCurrent();
            if (!c.hasShape) continue;
            var rb = c.attachedRigidbody;
            if (rb != null && !rb.isKinematic) Dynamic(rb).Seen.Add(c);
            else UpdateProxy(Proxy(c, rb != null), dt);
        }
        // Runs after the marking and before the world moves. When a kinematic body turns dynamic
        // its colliders' old proxies go unmarked, so they are gone before the new body could
        // collide with them.
        DropStale();
        foreach (var e in _dynamic.Values) Prepare(e, dt);

        _j.Step(dt, false);

        foreach (var e in _dynamic.Values)
        {
            var t = e.Rb.transform;
            // A body asleep where it was last written stays put: its object is not moved again, so
            // its colliders keep their shapes and nothing retests their pairs.
            if (!e.Body.IsActive && e.LastVelocity == Vector3.Zero && e.LastAngular == Vector3.Zero && t.localToWorldMatrix == e.Written) continue;
            t.SetPositionAndRotation(ToN(e.Body.Position), ToN(e.Body.Orientation));
            // Read back from the transform rather than computed from the Jitter pose, because
            // Prepare compares the matrices exactly and rounding would otherwise look like a move
            // by the game.
            e.Written = t.localToWorldMatrix;
            e.LastVelocity = ToN(e.Body.Velocity);
            e.LastAngular = ToN(e.Body.AngularVelocity);
            e.Rb.SetSimulatedVelocity(e.LastVelocity, e.LastAngular);
        }
    }

    // A road's triangles take long to turn into shapes: they are made while nothing moves, when the
    // colliders change, so the first body knocked loose in a race does not wait for them.
    private void WarmMeshes(IReadOnlyList<Collider> colliders, float dt)
    {
        if (_warmVersion == _physics.ColliderVersion) return;
        _warmVersion = _physics.ColliderVersion;
        // DropStale is not reached on the idle path, so proxies whose collider has a negative slot
        // are removed here.
        foreach (var kv in _proxies)
            if (kv.Key.slot < 0) _staleProxies.Add(kv.Key);
        foreach (var c in _staleProxies)
        {
            if (_proxies[c].Body != null) _j.Remove(_proxies[c].Body);
            _proxies.Remove(c);
        }
        _staleProxies.Clear();
        for (int i = 0; i < colliders.Count; i++)
        {
            if (colliders[i] is not MeshCollider mesh || mesh.isTrigger) continue;
            // Meshes under a rigid body are passed over: a dynamic body needs a hull rather than
            // triangles, and those under a kinematic one wait for the first simulated step.
            mesh.EnsureCurrent();
            if (mesh.hasShape && mesh.attachedRigidbody == null) UpdateProxy(Proxy(mesh, false), dt);
        }
    }

    /// <summary>
    /// Finds or creates the entry. The first call in a step clears Seen and later calls leave it
    /// alone, so colliders can be added one by one through repeated calls.
    /// </summary>
    private DynamicEntry Dynamic(Rigidbody rb)
    {
        if (!_dynamic.TryGetValue(rb, out var e))
        {
            e = new DynamicEntry { Rb = rb, Body = _j.CreateRigidBody() };
            e.Body.Tag = rb;
            _dynamic.Add(rb, e);
        }
        if (e.Tick != _tick) { e.Tick = _tick; e.Seen.Clear(); }
        return e;
    }

    /// <summary>
    /// Finds or creates the entry and stamps it; the Jitter body itself is made in UpdateProxy.
    /// Only a box switches motion type, since a mesh proxy stays static even under a kinematic
    /// body.
    /// </summary>
    private ProxyEntry Proxy(Collider c, bool kinematic)
    {
        if (_proxies.TryGetValue(c, out var p) && p.Kinematic != kinematic && c is BoxCollider)
        {
            p.Body.MotionType = kinematic ? MotionType.Kinematic : MotionType.Static;
            p.Kinematic = kinematic;
            p.Placed = false;
        }
        if (p == null)
        {
            p = new ProxyEntry { Collider = c, Kinematic = kinematic };
            _proxies.Add(c, p);
        }
        p.Tick = _tick;
        return p;
    }

    /// <summary>
    /// Brings the Jitter body in line with the collider: a mesh is rebuilt, a static box is placed,
    /// and a kinematic box gets a velocity. dt must be positive because the kinematic case divides
    /// by it.
    /// </summary>
    private void UpdateProxy(ProxyEntry p, float dt)
    {
        var c = p.Collider;
        if (c is MeshCollider mesh)
        {
            // Triangle meshes are always static here; a moved mesh is rebuilt in place.
            if (p.Stamp == c.shapeStamp) return;
            p.Stamp = c.shapeStamp;
            if (p.Body != null) _j.Remove(p.Body);
            p.Body = MeshBody(mesh);
            return;
        }
        var box = (BoxCollider)c;
        if (p.Body == null || p.Version != box.sourceVersion)
        {
            if (p.Body != null) _j.Remove(p.Body);
            p.Body = _j.CreateRigidBody();
            p.Body.Tag = c;
            p.Body.AddShape(new BoxShape(Size(box.WorldBox.Half)));
            p.Body.MotionType = p.Kinematic ? MotionType.Kinematic : MotionType.Static;
            p.Version = box.sourceVersion;
            p.Placed = false;
        }
        var target = box.WorldBox.Center;
        var q = box.transform.rotation;
        if (!p.Kinematic || !p.Placed)
        {
            if (p.Stamp != c.shapeStamp || !p.Placed)
            {
                p.Body.Position = ToJ(target);
                p.Body.Orientation = ToJ(q);
                // A jump must not leave the velocity of an earlier sweep, which would carry the
                // box past its place.
                if (p.Kinematic) { p.Body.Velocity = JVector.Zero; p.Body.AngularVelocity = JVector.Zero; }
            }
            p.Placed = true;
            p.Stamp = c.shapeStamp;
            return;
        }
        // Kinematic: the velocity that brings it to the game's pose over this step, so contacts see the motion.
        p.Stamp = c.shapeStamp;
        var from = ToN(p.Body.Position);
        // The simulation does the moving: a box 0.1 units from its target with dt 0.02 gets 5
        // units per second and arrives at the end of the step.
        p.Body.Velocity = ToJ((target - from) / dt);
        var dq = q * Quaternion.Conjugate(ToN(p.Body.Orientation));
        // q and -q are the same rotation; a non-negative W selects the shorter way round, at most
        // half a turn.
        if (dq.W < 0f) dq = -dq;
        var axis = new Vector3(dq.X, dq.Y, dq.Z);
        float s = axis.Length();
        // For a quarter turn about Y, s and W are both about 0.707, so the angle is 2 ·
        // atan2(0.707, 0.707) = π/2. Below the threshold on s the axis cannot be normalised
        // reliably and the spin is set to zero.
        float angle = 2f * MathF.Atan2(s, dq.W);
        p.Body.AngularVelocity = s > 1e-7f ? ToJ(axis / s * (angle / dt)) : JVector.Zero;
    }

    /// <summary>
    /// Builds a static body from the tree's triangles, which are already in world space, so the
    /// body keeps its default pose. If shape creation throws, the body is still returned, and as
    /// the stamp is already recorded the attempt is not repeated until the mesh changes.
    /// </summary>
    private JBody MeshBody(MeshCollider mesh)
    {
        var tree = mesh.Tree;
        var tris = new JTriangle[tree.TriangleCount];
        for (int i = 0; i < tris.Length; i++)
        {
            tree.GetTriangle(i, out var a, out var b, out var c);
            tris[i] = new JTriangle(ToJ(a), ToJ(b), ToJ(c));
        }
        var body = _j.CreateRigidBody();
        body.Tag = mesh;
        body.MotionType = MotionType.Static;
        try
        {
            if (tris.Length > 0)
                body.AddShapes(TriangleShape.CreateAllShapes(new TriangleMesh(tris, true)), MassInertiaUpdateMode.Preserve);
        }
        catch (ArgumentException ex)
        {
            Log.Warning($"MeshCollider on '{mesh.name}': its triangles cannot stop rigid bodies ({ex.Message})");
        }
        return body;
    }

    /// <summary>
    /// Carries the game's changes into the Jitter body just before the world steps: pose, shapes,
    /// mass, then velocity and impulses.
    /// </summary>
    private void Prepare(DynamicEntry e, float dt)
    {
        var rb = e.Rb;
        var t = rb.transform;
        // The comparison is by position in the list, so a changed order also triggers a rebuild.
        bool rebuild = e.Seen.Count != e.Colliders.Count;
        for (int i = 0; !rebuild && i < e.Seen.Count; i++)
            rebuild = e.Seen[i] != e.Colliders[i] || e.Seen[i].sourceVersion != e.Versions[i];
        if (!e.Placed || t.localToWorldMatrix != e.Written)
        {
            // First step, or the game moved the body itself: it jumps there.
            e.Body.Position = ToJ(t.position);
            e.Body.Orientation = ToJ(t.rotation);
            e.Placed = true;
        }
        if (rebuild) BuildShapes(e);
        if (e.Mass != rb.mass) { e.Body.SetMassInertia(rb.mass); e.Mass = rb.mass; }
        e.Body.AffectedByGravity = rb.useGravity;

        var dv = rb.pendingVelocityChange + rb.pendingAcceleration * dt;
        rb.pendingVelocityChange = rb.pendingAcceleration = Vector3.Zero;
        // Velocity is written only when the game changed it or left something pending; writing it
        // every step would also wake the body every step and it could never sleep.
        if (dv != Vector3.Zero || rb.velocity != e.LastVelocity || rb.angularVelocity != e.LastAngular)
        {
            e.Body.Velocity = ToJ(rb.velocity + dv);
            e.Body.AngularVelocity = ToJ(rb.angularVelocity);
            e.Body.SetActivationState(true);
        }
        // Impulses come after the velocity assignment, which would otherwise overwrite their
        // effect. Each mode is turned into an impulse: a force of 100 over 0.02 s gives 2, and a
        // velocity change of 3 on a mass of 2 gives 6.
        for (int i = 0; i < rb.pendingAtPoint.Count; i++)
        {
            var (force, position, mode) = rb.pendingAtPoint[i];
            var impulse = mode switch
            {
                ForceMode.Force => force * dt,
                ForceMode.Acceleration => force * (rb.mass * dt),
                ForceMode.Impulse => force,
                _ => force * rb.mass,
            };
            var j = ToJ(impulse);
            var at = ToJ(position);
            e.Body.ApplyImpulse(j, at, true);
        }
        rb.pendingAtPoint.Clear();
    }

    /// <summary>
    /// Rebuilds the compound shape from Seen in the body's own frame. Mass is left alone while
    /// shapes are added and is computed once at the end, over the complete set.
    /// </summary>
    private void BuildShapes(DynamicEntry e)
    {
        e.Body.ClearShapes(MassInertiaUpdateMode.Preserve);
        e.Colliders.Clear(); e.Versions.Clear();
        var t = e.Rb.transform;
        var inv = Quaternion.Conjugate(t.rotation);
        var origin = t.position;
        foreach (var c in e.Seen)
        {
            // Recorded before the shape is tried, so a collider that fails is not seen as new,
            // retried and warned about on every step.
            e.Colliders.Add(c); e.Versions.Add(c.sourceVersion);
            try
            {
                if (c is BoxCollider box)
                {
                    var shape = new BoxShape(Size(box.WorldBox.Half));
                    // World offset turned into the body's frame: subtract the body's position,
                    // then undo its rotation.
                    var offset = Vector3.Transform(box.WorldBox.Center - origin, inv);
                    var rel = Quaternion.Normalize(inv * box.transform.rotation);
                    // A box within a millionth of a unit and about 0.16 degrees of the body's
                    // frame is added directly, without a transform wrapper. The absolute value
                    // accepts both signs of the same rotation.
                    if (offset.LengthSquared() < 1e-12f && MathF.Abs(rel.W) > 0.999999f) e.Body.AddShape(shape, MassInertiaUpdateMode.Preserve);
                    else e.Body.AddShape(new TransformedShape(shape, ToJ(offset), JMatrix.CreateFromQuaternion(ToJ(rel))), MassInertiaUpdateMode.Preserve);
                }
                else if (c is MeshCollider mesh && mesh.Tree.TriangleCount > 0)
                {
                    // A moving mesh is simulated as its convex hull.
                    var pts = new JVector[mesh.Tree.TriangleCount * 3];
                    for (int i = 0; i < mesh.Tree.TriangleCount; i++)
                    {
                        mesh.Tree.GetTriangle(i, out var a, out var b, out var cc);
                        pts[3 * i] = ToJ(Vector3.Transform(a - origin, inv));
                        pts[3 * i + 1] = ToJ(Vector3.Transform(b - origin, inv));
                        pts[3 * i + 2] = ToJ(Vector3.Transform(cc - origin, inv));
                    }
                    e.Body.AddShape(new PointCloudShape(pts), MassInertiaUpdateMode.Preserve);
                }
            }
            catch (ArgumentException ex)
            {
                Log.Warning($"Rigidbody on '{e.Rb.name}': collider on '{c.name}' has no volume to simulate ({ex.Message}); it is left out");
            }
        }
        e.Body.SetMassInertia(e.Rb.mass);
        e.Mass = e.Rb.mass;
    }

    /// <summary>
    /// Removes bodies and proxies not stamped in this step, plus destroyed rigid bodies. Keys are
    /// gathered first so that the dictionaries are not altered while being enumerated.
    /// </summary>
    private void DropStale()
    {
        foreach (var kv in _dynamic)
            if (kv.Value.Tick != _tick || kv.Key.IsDestroyed) _staleBodies.Add(kv.Key);
        foreach (var rb in _staleBodies) { _j.Remove(_dynamic[rb].Body); _dynamic.Remove(rb); }
        _staleBodies.Clear();
        foreach (var kv in _proxies)
            if (kv.Value.Tick != _tick) _staleProxies.Add(kv.Key);
        foreach (var c in _staleProxies)
        {
            var p = _proxies[c];
            if (p.Body != null) _j.Remove(p.Body);
            _proxies.Remove(c);
        }
        _staleProxies.Clear();
    }

    /// <summary>
    /// Full edge lengths from half extents, with a floor that gives flat boxes some volume: half
    /// extents (0.5, 0, 2) become (1, 0.001, 4).
    /// </summary>
    private static JVector Size(Vector3 half) =>
        new(MathF.Max(2f * half.X, 1e-3f), MathF.Max(2f * half.Y, 1e-3f), MathF.Max(2f * half.Z, 1e-3f));

    private static JVector ToJ(Vector3 v) => new(v.X, v.Y, v.Z);
    private static Vector3 ToN(JVector v) => new(v.X, v.Y, v.Z);
    private static JQuaternion ToJ(Quaternion q) => new(q.X, q.Y, q.Z, q.W);
    /// <summary>
    /// Normalised because the conjugates taken of it elsewhere equal the inverse only for a unit
    /// quaternion.
    /// </summary>
    private static Quaternion ToN(JQuaternion q) => Quaternion.Normalize(new Quaternion(q.X, q.Y, q.Z, q.W));

    /// <summary>
    /// May be called repeatedly; once disposed, Step returns before touching the Jitter world.
    /// </summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _j.Dispose();
    }
}
