using System.Diagnostics.CodeAnalysis;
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
    private sealed class DynamicEntry
    {
        public Rigidbody Rb;
        public JBody Body;
        public readonly List<Collider> Colliders = new();
        public readonly List<int> Versions = new();
        public readonly List<Collider> Seen = new();
        public float Mass;
        public Matrix4x4 Written;
        public Vector3 LastVelocity, LastAngular;
        public bool Placed;
        /// <summary>Held still by the game: its twin waits out of the way, static.</summary>
        public bool Parked;
        /// <summary>Its own parking place, so parked bodies never overlap one another.</summary>
        public int Spot;
        public int Tick;
    }

    private sealed class ProxyEntry
    {
        public Collider Collider;
        public JBody Body;
        public int Stamp = -1;
        public int Version = -1;
        public bool Kinematic;
        public bool Placed;
        public bool Parked;
        /// <summary>Simulated as kinematic (moving); a still proxy is simulated as static.</summary>
        public bool Moving;
        public int Tick;
    }

    // A loose body this slow (m/s, rad/s) for this long (s) sleeps: it costs the simulation nothing
    // until something touches it or the game moves it.
    private const float SleepBelow = 0.1f, SleepAfter = 0.25f;

    /// <summary>Colliders further than this from every moving body are left out of the simulation, metres.</summary>
    private const float ReachMargin = 2f;
    private const float ParkingDepth = -100_000f;
    private const float RehearsalDepth = -200_000f;

    private readonly PhysicsWorld _physics;
    // One solver pass a physics step: at the game's 1/60 s step a knocked obstacle tumbles and
    // settles as with two, and the second pass cost a third of each step it is loose.
    // Contacts are solved in a fixed order (by island, then by the shapes' ids). Left to itself
    // Jitter2 solves them in the order its broad phase lists the pairs, which follows a hash that
    // is seeded afresh in every process: the same knock then tumbled an obstacle differently from
    // one run of the game to the next, and a replay would not show the race that happened.
    private readonly JWorld _j = new() { SubstepCount = 1, SolveMode = Jitter2.SolveMode.Deterministic };
    // Sized for a race, so none of them grows mid-race.
    private readonly Dictionary<Rigidbody, DynamicEntry> _dynamic = new(32);
    private readonly Dictionary<Collider, ProxyEntry> _proxies = new(128);
    private readonly List<Rigidbody> _staleBodies = new(16);
    private readonly List<Collider> _staleProxies = new(32);
    private readonly List<(Vector3 Min, Vector3 Max)> _reach = new(16);
    private int _tick;
    private int _warmVersion = -1;
    private int _warmBodiesVersion = -1;
    private bool _disposed;
    private bool _idle;

    private BodySimulation(PhysicsWorld physics)
    {
        _physics = physics;
        // Two still shapes never touch in the simulation, yet the broad phase would keep them as a
        // pair for as long as they overlap (a ground box and every road triangle above it).
        var sameBody = _j.DynamicTree.Filter;
        _j.DynamicTree.Filter = (a, b) => sameBody(a, b) && !(Still(a) && Still(b));
        // After the rehearsal, which grows the set past any size a race needs and leaves it empty.
        Rehearse();
        ShrinkPairSet();
    }

    // Jitter2 grows its contact bookkeeping (pooled contacts, per-shard tables, islands) on first
    // use. A rehearsal far below the world, once, leaves it grown, so a knock mid-race makes nothing.
    private void Rehearse()
    {
        // On a floor: rows of boxes side by side (islands of many contacts, as a tumbling obstacle
        // on road triangles makes) and boxes on their own; all put to sleep at once, woken, then
        // thrown up together, so every contact breaks in one step and the islands come apart.
        const int Rows = 12, PerRow = 8;
        var floor = _j.CreateRigidBody();
        floor.MotionType = MotionType.Static;
        floor.Position = new JVector(0f, RehearsalDepth, 0f);
        floor.AddShape(new BoxShape(new JVector(PerRow * 6f + 8f, 1f, Rows * 4f + 8f)));
        var boxes = new JBody[2 * Rows * PerRow];
        for (int r = 0; r < Rows; r++)
            for (int i = 0; i < PerRow; i++)
            {
                var row = boxes[r * PerRow + i] = _j.CreateRigidBody();
                row.Position = new JVector(1.98f * i - 3f * PerRow, RehearsalDepth + 0.99f, 4f * r - 2f * Rows); // touching the floor and the next box
                row.AddShape(new BoxShape(2f));
                var alone = boxes[(Rows + r) * PerRow + i] = _j.CreateRigidBody();
                alone.Position = new JVector(3f * i + 2f, RehearsalDepth + 0.99f, 4f * r - 2f * Rows);
                alone.AddShape(new BoxShape(2f));
            }
        for (int k = 0; k < 3; k++) _j.Step(1f / 60f, false);
        foreach (var b in boxes) b.SetActivationState(false);
        _j.Step(1f / 60f, false);
        foreach (var b in boxes) b.SetActivationState(true);
        _j.Step(1f / 60f, false);
        foreach (var b in boxes) b.Position += new JVector(0f, 20f, 0f);
        _j.Step(1f / 60f, false);
        foreach (var b in boxes) _j.Remove(b);
        _j.Remove(floor);
        _j.Step(1f / 60f, false);
    }

    // A body's set of contacts and its list of the loose bodies it touches start empty and grow at
    // the first touch; made roomy up front, a knock mid-race (two obstacles meeting) makes nothing.
    private const System.Reflection.BindingFlags Fields = System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public;
    private static readonly System.Reflection.FieldInfo ContactsField =
        typeof(JBody).GetField("InternalContacts", Fields) ?? typeof(JBody).GetField("contacts", Fields);
    private static readonly System.Reflection.FieldInfo ConnectionsField =
        typeof(JBody).GetField("InternalConnections", Fields) ?? typeof(JBody).GetField("connections", Fields);
    private const int PrimedConnections = 8;

    private static JBody Primed(JBody body, int contacts)
    {
        if (ContactsField?.GetValue(body) is HashSet<Arbiter> set) set.EnsureCapacity(contacts);
        if (ConnectionsField?.GetValue(body) is List<JBody> connections && connections.Capacity < PrimedConnections) connections.Capacity = PrimedConnections;
        return body;
    }

    private static bool Still(Jitter2.Collision.IDynamicTreeProxy proxy) =>
        proxy is RigidBodyShape shape && shape.RigidBody is { } body && body.MotionType != MotionType.Dynamic;

    // Jitter2 keeps the pairs its broad phase finds in a hash set of at least 16,384 slots and scans
    // every slot each step (about 20 µs, more than all the rest of a race's step). A race has a few
    // dozen pairs (at most 38 on any track): the empty set is given 256 slots instead. It grows
    // (back to 16,384) only past half full, 128 pairs.
    private const int PairSlots = 256;
    private static readonly System.Reflection.FieldInfo PairSetField =
        typeof(Jitter2.Collision.DynamicTree).GetField("potentialPairs", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic);
    private static bool _warnedPairSet;

    // The pair set's type is internal to Jitter2: its members are named here so that a build
    // compiled ahead of time keeps them for the look-ups below (which stay safe if they come back empty).
    private const string PairSetType = "Jitter2.Collision.PairHashSet";
    private const DynamicallyAccessedMemberTypes PairSetMembers = DynamicallyAccessedMemberTypes.PublicFields | DynamicallyAccessedMemberTypes.PublicProperties;

    [DynamicDependency(PairSetMembers, PairSetType, "Jitter2")]
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "the pair set's members are kept by the DynamicDependency")]
    [UnconditionalSuppressMessage("AOT", "IL3050", Justification = "Jitter2 itself makes arrays of the slot type, so its code exists")]
    private void ShrinkPairSet()
    {
        try
        {
            var set = PairSetField?.GetValue(_j.DynamicTree);
            var slots = set?.GetType().GetField("Slots", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public);
            bool empty = set?.GetType().GetProperty("Count")?.GetValue(set) is 0;
            if (empty && slots?.GetValue(set) is Array old && old.Length > PairSlots)
            {
                slots.SetValue(set, Array.CreateInstance(slots.FieldType.GetElementType()!, PairSlots));
                return;
            }
        }
        catch (Exception e) when (e is System.Reflection.TargetException or ArgumentException or FieldAccessException or NotSupportedException) { }
        if (_warnedPairSet) return;
        _warnedPairSet = true;
        Log.Warning("Physics: this Jitter2 build's pair set could not be made smaller; every simulated step costs about 20 µs more");
    }

    /// <summary>Where the simulation has this collider, or null while it is left out; for tests.</summary>
    internal Vector3? SimulatedAt(Collider c) =>
        _proxies.TryGetValue(c, out var p) && p.Body != null && !p.Parked ? ToN(p.Body.Position) : null;

    /// <summary>Whether the body's simulated twin is awake, or null when it has none or it is parked; for tests.</summary>
    internal bool? Awake(Rigidbody rb) => _dynamic.TryGetValue(rb, out var e) && !e.Parked ? e.Body.IsActive : null;

    /// <summary>Slots of Jitter2's candidate pair set, and the pairs in it; for tests.</summary>
    internal (int Slots, int Pairs) PairSet
    {
        [DynamicDependency(PairSetMembers, PairSetType, "Jitter2")]
        [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "the pair set's members are kept by the DynamicDependency")]
        get
        {
            var set = PairSetField?.GetValue(_j.DynamicTree);
            var slots = set?.GetType().GetField("Slots")?.GetValue(set) as Array;
            var count = set?.GetType().GetProperty("Count")?.GetValue(set);
            return (slots?.Length ?? -1, count is int n ? n : -1);
        }
    }

    public static BodySimulation Create(World world, PhysicsWorld physics)
    {
        var sim = new BodySimulation(physics);
        world.SetService(sim); // disposed with the world
        return sim;
    }

    public void Step(float dt, List<Collider> colliders, List<Rigidbody> bodies)
    {
        if (_disposed || dt <= 0f) return;
        bool anyDynamic = false;
        for (int i = 0; i < bodies.Count && !anyDynamic; i++) anyDynamic = !bodies[i].isKinematic;
        if (!anyDynamic)
        {
            // Nothing to move; kinematic proxies jump to their place when simulation resumes. Told
            // once as the last body comes to rest: proxies made while idle are parked, so unplaced too.
            if (!_idle) foreach (var p in _proxies.Values) p.Placed = false;
            _idle = true;
            WarmMeshes(colliders, dt);
            WarmBodies(colliders, bodies, dt);
            return;
        }
        _idle = false;
        _tick++;
        _j.Gravity = ToJ(_physics.Gravity);

        for (int i = 0; i < bodies.Count; i++)
            if (!bodies[i].isKinematic) Dynamic(bodies[i]);
        // The moving bodies first: where they are decides which other colliders they can reach.
        _reach.Clear();
        float fastest = 0f;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (c.isTrigger) continue;
            var rb = c.attachedRigidbody;
            if (rb == null || rb.isKinematic) continue;
            c.EnsureCurrent();
            if (!c.hasShape) continue;
            Dynamic(rb).Seen.Add(c);
            _reach.Add((c.boundsMin, c.boundsMax));
            fastest = MathF.Max(fastest, rb.velocity.Length());
        }
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (c.isTrigger) continue;
            var rb = c.attachedRigidbody;
            if (rb != null && !rb.isKinematic) continue;
            c.EnsureCurrent();
            if (!c.hasShape) continue;
            bool near = c is MeshCollider || InReach(c, fastest, dt);
            if (!near && !_proxies.ContainsKey(c)) continue; // nothing has come near it yet
            var p = Proxy(c, rb != null);
            if (near)
            {
                if (p.Parked) { p.Parked = false; p.Placed = false; }
                UpdateProxy(p, dt);
            }
            else Park(p);
        }
        DropStale();
        foreach (var e in _dynamic.Values) if (!e.Parked) Prepare(e, dt);

        _j.Step(dt, false);

        foreach (var e in _dynamic.Values)
        {
            if (e.Parked) continue;
            var t = e.Rb.transform;
            // A body asleep where it was last written stays put: its object is not moved again, so
            // its colliders keep their shapes and nothing retests their pairs.
            if (!e.Body.IsActive && e.LastVelocity == Vector3.Zero && e.LastAngular == Vector3.Zero && t.localToWorldMatrix == e.Written) continue;
            t.SetPositionAndRotation(ToN(e.Body.Position), ToN(e.Body.Orientation));
            e.Written = t.localToWorldMatrix;
            e.LastVelocity = ToN(e.Body.Velocity);
            e.LastAngular = ToN(e.Body.AngularVelocity);
            e.Rb.SetSimulatedVelocity(e.LastVelocity, e.LastAngular);
        }
    }

    // A road's triangles take long to turn into shapes: they are made while nothing moves, when the
    // colliders change, so the first body knocked loose in a race does not wait for them.
    private void WarmMeshes(List<Collider> colliders, float dt)
    {
        if (_warmVersion == _physics.ColliderVersion) return;
        _warmVersion = _physics.ColliderVersion;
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
            mesh.EnsureCurrent();
            if (mesh.hasShape && mesh.attachedRigidbody == null) UpdateProxy(Proxy(mesh, false), dt);
        }
    }

    // Within reach of a moving body over the next steps, with room for both to close in meanwhile.
    private bool InReach(Collider c, float fastest, float dt)
    {
        var margin = new Vector3(ReachMargin + (c.velocity.Length() + fastest) * dt * 3f);
        var lo = c.boundsMin - margin;
        var hi = c.boundsMax + margin;
        for (int i = 0; i < _reach.Count; i++)
            if (Overlap.Aabb(lo, hi, _reach[i].Min, _reach[i].Max)) return true;
        return false;
    }

    // A collider out of every moving body's reach waits far below the world, where it costs the
    // simulation nothing (a still body is not re-sorted) and touches nothing; it jumps back to its
    // place when something comes near.
    private void Park(ProxyEntry p)
    {
        if (p.Parked || p.Body == null) return;
        p.Parked = true;
        p.Placed = false;
        if (p.Moving) Still(p);
        p.Body.Position = new JVector(p.Collider.physicsId * 64f, ParkingDepth, 0f);
    }

    private static void Still(ProxyEntry p)
    {
        if (p.Body == null) return;
        p.Body.Velocity = JVector.Zero;
        p.Body.AngularVelocity = JVector.Zero;
        p.Body.MotionType = MotionType.Static;
        p.Moving = false;
    }

    // The body's simulated twin, made if it has none yet; left where it is (parked or not).
    private DynamicEntry Twin(Rigidbody rb)
    {
        if (!_dynamic.TryGetValue(rb, out var e))
        {
            e = new DynamicEntry { Rb = rb, Body = Primed(_j.CreateRigidBody(), 16), Spot = _dynamic.Count };
            e.Body.Tag = rb;
            e.Body.DeactivationTime = TimeSpan.FromSeconds(SleepAfter);
            e.Body.DeactivationThreshold = (SleepBelow, SleepBelow);
            _dynamic.Add(rb, e);
        }
        if (e.Tick != _tick) { e.Tick = _tick; e.Seen.Clear(); }
        return e;
    }

    private DynamicEntry Dynamic(Rigidbody rb)
    {
        var e = Twin(rb);
        if (e.Parked)
        {
            // Knocked loose again: back from the parking place to where the game has it.
            e.Parked = false;
            e.Placed = false;
            e.Body.MotionType = MotionType.Dynamic;
            e.Body.Velocity = JVector.Zero;
            e.Body.AngularVelocity = JVector.Zero;
            e.LastVelocity = e.LastAngular = Vector3.Zero;
            e.Body.SetActivationState(true);
        }
        return e;
    }

    // A body held still (kinematic) waits, already made, for the hit that sets it loose: its
    // simulated twin and shapes are made while nothing moves, so a knock in the race makes nothing.
    private void WarmBodies(List<Collider> colliders, List<Rigidbody> bodies, float dt)
    {
        if (_warmBodiesVersion == _physics.ColliderVersion) return;
        _warmBodiesVersion = _physics.ColliderVersion;
        _tick++;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (c.isTrigger || c is not BoxCollider) continue;
            c.EnsureCurrent();
            if (!c.hasShape) continue;
            var rb = c.attachedRigidbody;
            if (rb != null && !rb.isKinematic) continue;
            // Every still or game-moved box gets its proxy now, parked until something comes near.
            var p = Proxy(c, rb != null);
            if (p.Body == null) UpdateProxy(p, dt);
            Park(p);
            if (rb != null) Twin(rb).Seen.Add(c);
        }
        foreach (var e in _dynamic.Values)
        {
            if (e.Tick != _tick) continue;
            // A parked twin whose colliders are unchanged is left as it is: switching it to a
            // loose body and back would remake its island in the simulation.
            if (e.Seen.Count > 0 && !SameColliders(e))
            {
                if (e.Parked) { e.Parked = false; e.Body.MotionType = MotionType.Dynamic; }
                BuildShapes(e);
            }
            Park(e);
        }
    }

    private static bool SameColliders(DynamicEntry e)
    {
        if (e.Seen.Count != e.Colliders.Count) return false;
        for (int i = 0; i < e.Seen.Count; i++)
            if (e.Seen[i] != e.Colliders[i] || e.Seen[i].sourceVersion != e.Versions[i]) return false;
        return true;
    }

    // A loose body held still again keeps its simulated twin, out of the way, for the next knock.
    private void Park(DynamicEntry e)
    {
        if (e.Parked) return;
        e.Parked = true;
        e.Body.Velocity = JVector.Zero;
        e.Body.AngularVelocity = JVector.Zero;
        e.Body.MotionType = MotionType.Static;
        e.Body.Position = new JVector(e.Spot * 64f, ParkingDepth - 1_000f, 0f);
    }

    private ProxyEntry Proxy(Collider c, bool kinematic)
    {
        if (_proxies.TryGetValue(c, out var p) && p.Kinematic != kinematic && c is BoxCollider)
        {
            Still(p);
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
            p.Body = Primed(_j.CreateRigidBody(), 16);
            p.Body.Tag = c;
            // Still and in place before it has a shape: moving a shape pairs it with all it overlaps
            // (a ground box with a whole road of triangles).
            p.Body.MotionType = MotionType.Static;
            p.Moving = false;
            p.Body.Position = ToJ(box.WorldBox.Center);
            p.Body.Orientation = ToJ(box.transform.rotation);
            p.Body.AddShape(new BoxShape(Size(box.WorldBox.Half)));
            p.Version = box.sourceVersion;
            p.Stamp = c.shapeStamp;
            p.Placed = true;
            p.Parked = false;
            return;
        }
        var target = box.WorldBox.Center;
        var q = box.transform.rotation;
        bool moved = p.Stamp != c.shapeStamp;
        if (!p.Kinematic || !p.Placed || !moved)
        {
            // A kinematic body standing still is simulated as a static one, so it never pairs with
            // the still shapes around it (a ground box under a whole road of triangles).
            if (p.Moving) Still(p);
            if (moved || !p.Placed)
            {
                p.Body.Position = ToJ(target);
                p.Body.Orientation = ToJ(q);
            }
            p.Placed = true;
            p.Stamp = c.shapeStamp;
            return;
        }
        // Kinematic and moved: the velocity that brings it to the game's pose over this step, so contacts see the motion.
        p.Stamp = c.shapeStamp;
        if (!p.Moving) { p.Body.MotionType = MotionType.Kinematic; p.Moving = true; }
        var from = ToN(p.Body.Position);
        p.Body.Velocity = ToJ((target - from) / dt);
        var dq = q * Quaternion.Conjugate(ToN(p.Body.Orientation));
        if (dq.W < 0f) dq = -dq;
        var axis = new Vector3(dq.X, dq.Y, dq.Z);
        float s = axis.Length();
        float angle = 2f * MathF.Atan2(s, dq.W);
        p.Body.AngularVelocity = s > 1e-7f ? ToJ(axis / s * (angle / dt)) : JVector.Zero;
    }

    private JBody MeshBody(MeshCollider mesh)
    {
        var tree = mesh.Tree;
        var tris = new JTriangle[tree.TriangleCount];
        for (int i = 0; i < tris.Length; i++)
        {
            tree.GetTriangle(i, out var a, out var b, out var c);
            tris[i] = new JTriangle(ToJ(a), ToJ(b), ToJ(c));
        }
        var body = Primed(_j.CreateRigidBody(), 128);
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

    private void Prepare(DynamicEntry e, float dt)
    {
        var rb = e.Rb;
        var t = rb.transform;
        bool rebuild = !SameColliders(e);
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
        if (dv != Vector3.Zero || rb.velocity != e.LastVelocity || rb.angularVelocity != e.LastAngular)
        {
            e.Body.Velocity = ToJ(rb.velocity + dv);
            e.Body.AngularVelocity = ToJ(rb.angularVelocity);
            e.Body.SetActivationState(true);
        }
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

    private void DropStale()
    {
        // Gone for good (destroyed, switched off): removed. Only held still, or now part of a loose
        // body: parked, to be used again without making anything.
        foreach (var kv in _dynamic)
        {
            if (kv.Key.IsDestroyed || !kv.Key.inPhysics) _staleBodies.Add(kv.Key);
            else if (kv.Value.Tick != _tick) Park(kv.Value);
        }
        foreach (var rb in _staleBodies) { _j.Remove(_dynamic[rb].Body); _dynamic.Remove(rb); }
        _staleBodies.Clear();
        foreach (var kv in _proxies)
        {
            if (kv.Key.IsDestroyed || kv.Key.slot < 0) _staleProxies.Add(kv.Key);
            else if (kv.Value.Tick != _tick) Park(kv.Value);
        }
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
