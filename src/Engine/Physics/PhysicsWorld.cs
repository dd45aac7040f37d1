using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Wingrush.Engine;

/// <summary>
/// Colliders of the running world: ray casts by layer mask, and once per physics step the trigger
/// overlaps and solid contacts, reported as enter/exit notifications to the components of both objects.
/// </summary>
/// <remarks>
/// Pairs: a trigger pairs with any other collider (trigger or solid, moving or still); two solid
/// colliders pair only when at least one has a rigid body. Colliders of the same rigid body are one
/// body and never pair. Box against box is exact (separating axes); a box against a mesh is tested
/// against the mesh's triangles; two meshes never pair.
/// Moving colliders are placed by setting transforms; a pair whose two colliders did not change since
/// the last step keeps its state without a new test.
/// Layers set apart with <see cref="IgnoreLayerCollision"/> and pairs with <see cref="IgnoreCollision"/>
/// never overlap nor touch here (the rigid-body simulation still sees them; ray casts too).
/// </remarks>
public sealed class PhysicsWorld
{
    /// <summary>Solid colliders count as touching within this gap, so a resting body does not flicker.</summary>
    public const float ContactOffset = 0.01f;

    private readonly World _world;
    private readonly List<Collider> _colliders = new();
    private readonly List<Rigidbody> _bodies = new();
    // In a struct, so moving one in the sort is a plain store: storing into a Collider[] checks the type every time.
    private struct Sorted { public Collider C; public bool Moved; }
    private Sorted[] _sorted = Array.Empty<Sorted>();
    private int _sortedCount;
    private float[] _lows = Array.Empty<float>(); // lower bounds along the sweep axis, in sorted order
    private bool _sortedDirty;
    private int _nextId = 1;
    private int _step;
    private int _axis;
    private bool _warnedBadRay;

    private enum PairKind : byte { Trigger, Contact }

    private struct Pair
    {
        /// <summary>The trigger of a trigger pair (either one when both are triggers).</summary>
        public Collider A;
        public Collider B;
        public PairKind Kind;
        public int SeenStep;
        public Vector3 Point, Normal; // contacts: normal from B towards A
    }

    // Every container below is kept and reused: a step allocates nothing once they have grown.
    // Sized for a race's worth of pairs up front: growing them mid-race would allocate.
    private readonly Dictionary<ulong, Pair> _pairs = new(256);
    private readonly List<Pair> _entering = new(64);
    private readonly List<Pair> _leaving = new(64);
    private readonly List<ulong> _stale = new(64);
    private readonly List<Pair> _removed = new(64);
    private ulong _enteringKey;
    private bool _enteringEnded;

    private BodySimulation _simulation;

    // Per layer, the layers it never pairs with (single pairs that never pair are on the colliders).
    private readonly int[] _ignoredLayers = new int[32];

    internal PhysicsWorld(World world) { _world = world; }

    public IReadOnlyList<Collider> Colliders => _colliders;

    /// <summary>Pairs currently overlapping or touching.</summary>
    public int PairCount => _pairs.Count;

    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    internal IReadOnlyList<Rigidbody> Bodies => _bodies;

    /// <summary>Changes whenever a collider joins or leaves the world.</summary>
    internal int ColliderVersion { get; private set; }

    internal void Add(Collider c)
    {
        if (c.slot >= 0) return;
        if (c.physicsId == 0) c.physicsId = _nextId++;
        c.slot = _colliders.Count;
        c.stampAtStep = -1; // new to the step: test all its pairs
        _colliders.Add(c);
        ColliderVersion++;
        _sortedDirty = true;
    }

    internal void Remove(Collider c)
    {
        if (c.slot < 0) return;
        _colliders.RemoveAt(c.slot);
        ColliderVersion++;
        for (int i = c.slot; i < _colliders.Count; i++) _colliders[i].slot = i;
        c.slot = -1;
        _sortedDirty = true;
        if (c.pairCount > 0) EndPairsOf(c);
    }

    internal void Add(Rigidbody rb)
    {
        if (_bodies.Contains(rb)) return;
        _bodies.Add(rb);
        rb.inPhysics = true;
        _simulation ??= BodySimulation.Create(_world, this);
    }

    /// <summary>
    /// Drops the rigid-body simulation, so the next scene's bodies start in a fresh one. Jitter2's
    /// bookkeeping (its lists of bodies, islands and pooled contacts) keeps an order made by what
    /// came and went before, and the solver follows it: the same race after another scene would
    /// tumble its obstacles otherwise than in a fresh game, and its replay would not match.
    /// </summary>
    internal void ResetSimulation()
    {
        if (_simulation == null) return;
        _simulation.Dispose();
        _simulation = null;
        if (_bodies.Count > 0) _simulation = BodySimulation.Create(_world, this);
    }

    internal void Remove(Rigidbody rb)
    {
        _bodies.Remove(rb);
        rb.inPhysics = false;
    }

    // A collider left the world: its pairs end now, while both objects are still whole.
    private void EndPairsOf(Collider c)
    {
        int start = _removed.Count; // handlers may remove colliders in turn; each call owns its slice
        foreach (var kv in _pairs)
        {
            if (kv.Value.A != c && kv.Value.B != c) continue;
            // A pair ended by a handler of its own enter: its exit follows once both sides heard the enter.
            if (kv.Key == _enteringKey) _enteringEnded = true;
            else _removed.Add(kv.Value);
            _stale.Add(kv.Key);
        }
        for (int i = 0; i < _stale.Count; i++)
        {
            _pairs.Remove(_stale[i], out var p);
            p.A.pairCount--; p.B.pairCount--;
        }
        _stale.Clear();
        int end = _removed.Count;
        try
        {
            for (int i = start; i < end; i++)
                if (_removed[i].Kind == PairKind.Trigger) DeliverTrigger(_removed[i], enter: false);
        }
        finally { _removed.RemoveRange(start, _removed.Count - start); }
    }

    /// <summary>Colliders on these two layers never overlap nor touch (triggers included).</summary>
    public void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
    {
        if ((uint)layer1 > 31 || (uint)layer2 > 31)
        {
            Log.Warning($"Physics.IgnoreLayerCollision({layer1}, {layer2}): layers run from 0 to 31; nothing changed");
            return;
        }
        // Told again what it already holds (every car's builder repeats the race's rules): no pair need be tested afresh.
        if (GetIgnoreLayerCollision(layer1, layer2) == ignore) return;
        if (ignore) { _ignoredLayers[layer1] |= 1 << layer2; _ignoredLayers[layer2] |= 1 << layer1; }
        else { _ignoredLayers[layer1] &= ~(1 << layer2); _ignoredLayers[layer2] &= ~(1 << layer1); }
        ForgetPairs();
    }

    public bool GetIgnoreLayerCollision(int layer1, int layer2) =>
        (uint)layer1 <= 31 && (uint)layer2 <= 31 && (_ignoredLayers[layer1] & (1 << layer2)) != 0;

    /// <summary>These two colliders never overlap nor touch (parts of one car that sit side by side, say).</summary>
    public void IgnoreCollision(Collider a, Collider b, bool ignore = true)
    {
        if (a == null || b == null || a == b) return;
        if (ignore == Ignores(a, b)) return;
        if (ignore) { a.ignoredWith = [.. a.ignoredWith, b]; b.ignoredWith = [.. b.ignoredWith, a]; }
        else { a.ignoredWith = Array.FindAll(a.ignoredWith, c => c != b); b.ignoredWith = Array.FindAll(b.ignoredWith, c => c != a); }
        ForgetPairs();
    }

    public bool GetIgnoreCollision(Collider a, Collider b) => a != null && b != null && Ignores(a, b);

    // Each collider lists the few it never meets (a car's bump volume, its own car's collider): the
    // shorter list is scanned, a compare or two where a hash look-up cost more than the rest of the test.
    private static bool Ignores(Collider a, Collider b)
    {
        var (list, other) = a.ignoredWith.Length <= b.ignoredWith.Length ? (a.ignoredWith, b) : (b.ignoredWith, a);
        for (int i = 0; i < list.Length; i++)
            if (ReferenceEquals(list[i], other)) return true;
        return false;
    }

    // The rules changed: every pair is tested afresh next step (a pair now ignored ends, with its exit).
    private void ForgetPairs()
    {
        for (int i = 0; i < _colliders.Count; i++) _colliders[i].stampAtStep = -1;
    }

    private bool Ignored(Collider a, Collider b) =>
        (_ignoredLayers[a.gameObject.layer & 31] & (1 << (b.gameObject.layer & 31))) != 0
        || (a.ignoredWith.Length > 0 && b.ignoredWith.Length > 0 && Ignores(a, b));

    internal static bool ValidRay(Vector3 origin, ref Vector3 direction, float maxDistance)
    {
        float len = direction.Length();
        if (!(len > 1e-12f) || !float.IsFinite(len) || !float.IsFinite(origin.X + origin.Y + origin.Z) || !(maxDistance >= 0f))
            return false;
        direction /= len;
        return true;
    }

    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out RaycastHit hit)
    {
        hit = default;
        if (!ValidRay(origin, ref direction, maxDistance))
        {
            if (!_warnedBadRay && !float.IsNaN(maxDistance) && maxDistance >= 0f)
            {
                _warnedBadRay = true;
                Log.Warning($"Physics.Raycast from {origin} along {direction}: no usable direction, nothing is hit");
            }
            return false;
        }
        // Straight up or down (every ground probe): the bounds test needs no inverse direction.
        bool vertical = direction.X == 0f && direction.Z == 0f;
        var inv = vertical ? default : Overlap.Inverse(direction);
        float best = maxDistance;
        bool found = false;
        var candidates = OnLayers(layerMask);
        for (int i = 0; i < candidates.Count; i++)
        {
            var c = candidates[i];
            if (c.isTrigger) continue;
            c.EnsureCurrent();
            if (!c.hasShape) continue;
            if (vertical ? !Overlap.VerticalRayAabb(origin, direction.Y, c.boundsMin, c.boundsMax, best)
                : !Overlap.RayAabb(origin, inv, c.boundsMin, c.boundsMax, best, out _)) continue;
            if (c.CastRay(origin, direction, best, out var h) && (!found || h.distance < best))
            {
                best = h.distance;
                hit = h;
                found = true;
            }
        }
        return found;
    }

    // Every ground probe casts on the road's layers only: the colliders on a mask's layers are kept
    // (in the world's order, so equal hits resolve as before) until colliders come or go or a layer changes.
    private sealed class LayerSet
    {
        public int Mask;
        public int Version = -1;
        public long LayerEpoch = -1;
        public readonly List<Collider> Colliders = new(16);
    }
    private readonly LayerSet[] _layerSets = { new(), new(), new(), new() };
    private int _nextLayerSet;

    private List<Collider> OnLayers(int mask)
    {
        long epoch = GameObject.LayerEpoch;
        LayerSet set = null;
        for (int i = 0; i < _layerSets.Length; i++)
            if (_layerSets[i].Mask == mask && _layerSets[i].Version >= 0) { set = _layerSets[i]; break; }
        if (set == null)
        {
            set = _layerSets[_nextLayerSet];
            _nextLayerSet = (_nextLayerSet + 1) % _layerSets.Length;
            set.Mask = mask;
            set.Version = -1;
        }
        if (set.Version == ColliderVersion && set.LayerEpoch == epoch) return set.Colliders;
        set.Colliders.Clear();
        for (int i = 0; i < _colliders.Count; i++)
            if ((mask & (1 << _colliders[i].gameObject.layer)) != 0) set.Colliders.Add(_colliders[i]);
        set.Version = ColliderVersion;
        set.LayerEpoch = epoch;
        return set.Colliders;
    }

    /// <summary>One physics step: bodies move, then overlaps are found and reported.</summary>
    internal void Step(float dt)
    {
        _step++;
        var profiler = _world.Profiler;
        long t0 = profiler != null ? System.Diagnostics.Stopwatch.GetTimestamp() : 0;
        _simulation?.Step(dt, _colliders, _bodies);
        profiler?.Record(ProfiledWork.Bodies, this, System.Diagnostics.Stopwatch.GetTimestamp() - t0);
        try
        {
            Refresh(dt);
            FindPairs();
            CollectEnded();
            for (int i = 0; i < _leaving.Count; i++)
                if (_leaving[i].Kind == PairKind.Trigger) DeliverTrigger(_leaving[i], enter: false);
            for (int i = 0; i < _entering.Count; i++)
            {
                var p = _entering[i];
                if (p.A.slot < 0 || p.B.slot < 0) continue; // an earlier handler took one away
                ulong key = Key(p.A, p.B);
                if (!_pairs.TryAdd(key, p)) continue;
                p.A.pairCount++; p.B.pairCount++;
                if (p.Kind != PairKind.Trigger) { DeliverContact(p); continue; }
                _enteringKey = key;
                _enteringEnded = false;
                try { DeliverTrigger(p, enter: true); }
                finally { _enteringKey = 0; }
                if (_enteringEnded) DeliverTrigger(p, enter: false);
            }
        }
        finally
        {
            _entering.Clear();
            _leaving.Clear();
        }
    }

    private void Refresh(float dt)
    {
        if (_sortedDirty)
        {
            if (_sorted.Length < _colliders.Count) _sorted = new Sorted[Math.Max(16, _colliders.Count * 2)];
            for (int i = 0; i < _colliders.Count; i++) _sorted[i].C = _colliders[i];
            Array.Clear(_sorted, _colliders.Count, _sorted.Length - _colliders.Count);
            _sortedCount = _colliders.Count;
            _sortedDirty = false;
        }
        for (int i = 0; i < _sortedCount; i++)
        {
            var c = _sorted[i].C;
            c.EnsureCurrent();
            var body = c.attachedRigidbody;
            bool fresh = c.stampAtStep < 0;
            c.movedThisStep = c.shapeStamp != c.stampAtStep || c.isTrigger != c.triggerAtStep || body != c.bodyAtStep;
            c.stampAtStep = c.shapeStamp;
            c.triggerAtStep = c.isTrigger;
            c.bodyAtStep = body;
            // Its shape stands where it stood: so does its position, and nothing moves it.
            if (!c.movedThisStep && (body == null || body.isKinematic)) { c.velocity = Vector3.Zero; continue; }
            var p = c.transform.position;
            c.velocity = body != null && !body.isKinematic ? body.velocity
                : fresh || dt <= 0f ? Vector3.Zero : (p - c.positionAtStep) / dt;
            c.positionAtStep = p;
        }
        ChooseSweepAxis();
        // Sort by the lower bound; step to step the order barely changes, so insertion sort is near linear.
        if (_lows.Length < _sortedCount) _lows = new float[_sorted.Length];
        for (int i = 0; i < _sortedCount; i++)
        {
            _lows[i] = Lo(_sorted[i].C);
            // Beside the collider, so the pair search passes over two still ones without opening either.
            _sorted[i].Moved = _sorted[i].C.movedThisStep;
        }
        for (int i = 1; i < _sortedCount; i++)
        {
            var c = _sorted[i];
            float x = _lows[i];
            int j = i - 1;
            while (j >= 0 && _lows[j] > x) { _sorted[j + 1] = _sorted[j]; _lows[j + 1] = _lows[j]; j--; }
            _sorted[j + 1] = c;
            _lows[j + 1] = x;
        }
    }

    // A track runs along whichever way it winds: sweep along the axis the colliders spread over most,
    // switching only for a clear gain so the order is not reshuffled back and forth.
    private void ChooseSweepAxis()
    {
        if (_sortedCount < 2) return;
        Vector3 sum = default, sq = default;
        for (int i = 0; i < _sortedCount; i++)
        {
            var c = _sorted[i].C;
            var m = (c.boundsMin + c.boundsMax) * 0.5f;
            sum += m; sq += m * m;
        }
        var mean = sum / _sortedCount;
        var spread = sq / _sortedCount - mean * mean;
        float current = _axis == 0 ? spread.X : _axis == 1 ? spread.Y : spread.Z;
        int best = spread.X >= spread.Y && spread.X >= spread.Z ? 0 : spread.Y >= spread.Z ? 1 : 2;
        float bestSpread = best == 0 ? spread.X : best == 1 ? spread.Y : spread.Z;
        if (best != _axis && bestSpread > 1.5f * current) _axis = best;
    }

    private float Lo(Collider c) => _axis == 0 ? c.boundsMin.X : _axis == 1 ? c.boundsMin.Y : c.boundsMin.Z;
    private float Hi(Collider c) => _axis == 0 ? c.boundsMax.X : _axis == 1 ? c.boundsMax.Y : c.boundsMax.Z;

    private void FindPairs()
    {
        var lows = _lows;
        for (int i = 0; i < _sortedCount; i++)
        {
            var a = _sorted[i].C;
            if (!a.hasShape) continue;
            bool aMoved = a.movedThisStep;
            float reach = Hi(a) + ContactOffset;
            var aMin = a.boundsMin - new Vector3(ContactOffset);
            var aMax = a.boundsMax + new Vector3(ContactOffset);
            for (int j = i + 1; j < _sortedCount && lows[j] <= reach; j++)
            {
                // Nothing changed since the last test: the pair keeps its state (see CollectEnded).
                if (!aMoved && !_sorted[j].Moved) continue;
                var b = _sorted[j].C;
                if (!b.hasShape) continue;
                if (!Overlap.Aabb(aMin, aMax, b.boundsMin, b.boundsMax)) continue;
                if (!Classify(a, b, out var kind)) continue;
                if (Ignored(a, b)) continue; // a known pair now ignored ends this step
                ulong key = Key(a, b);
                ref var known = ref CollectionsMarshal.GetValueRefOrNullRef(_pairs, key);
                bool isKnown = !Unsafe.IsNullRef(ref known) && known.Kind == kind;
                var p = new Pair { Kind = kind, SeenStep = _step };
                // A box deep inside another (a car in a long zone) overlaps for sure: no test. A new
                // contact still gets its exact test, for the point and normal it is told with.
                if ((kind == PairKind.Trigger || isKnown) && DeepInside(a, b))
                {
                    if (isKnown) known.SeenStep = _step;
                    else { (p.A, p.B) = a.isTrigger ? (a, b) : (b, a); _entering.Add(p); }
                    continue;
                }
                if (kind == PairKind.Trigger)
                {
                    (p.A, p.B) = a.isTrigger ? (a, b) : (b, a);
                    if (!Overlaps(p.A, p.B)) continue;
                }
                else
                {
                    p.A = a; p.B = b;
                    if (!Touching(a, b, out p.Point, out p.Normal)) continue;
                }
                if (isKnown) known.SeenStep = _step;
                else _entering.Add(p);
            }
        }
    }

    private static bool Classify(Collider a, Collider b, out PairKind kind)
    {
        kind = PairKind.Trigger;
        if (a.bodyAtStep != null && a.bodyAtStep == b.bodyAtStep) return false;
        if (a is MeshCollider && b is MeshCollider) return false;
        if (a.isTrigger || b.isTrigger) return true;
        kind = PairKind.Contact;
        return a.bodyAtStep != null || b.bodyAtStep != null;
    }

    private void CollectEnded()
    {
        // A pair of two colliders that did not change was not visited: it stands as it was.
        foreach (var kv in _pairs)
            if (kv.Value.SeenStep != _step && (kv.Value.A.movedThisStep || kv.Value.B.movedThisStep)) _stale.Add(kv.Key);
        for (int i = 0; i < _stale.Count; i++)
        {
            _pairs.Remove(_stale[i], out var p);
            p.A.pairCount--; p.B.pairCount--;
            _leaving.Add(p);
        }
        _stale.Clear();
    }

    private static bool DeepInside(Collider a, Collider b)
    {
        if (a is not BoxCollider ba || b is not BoxCollider bb) return false;
        return Within(ba.WorldBox, bb.WorldBox) || Within(bb.WorldBox, ba.WorldBox);
    }

    // The inner box's bounding sphere lies within the outer box.
    private static bool Within(in OrientedBox inner, in OrientedBox outer)
    {
        float r = inner.Half.Length();
        var l = outer.ToLocal(inner.Center);
        return MathF.Abs(l.X) + r <= outer.Half.X && MathF.Abs(l.Y) + r <= outer.Half.Y && MathF.Abs(l.Z) + r <= outer.Half.Z;
    }

    private static ulong Key(Collider a, Collider b)
    {
        uint x = (uint)a.physicsId, y = (uint)b.physicsId;
        return x < y ? ((ulong)x << 32) | y : ((ulong)y << 32) | x;
    }

    // Exact overlap for trigger pairs: no contact point or normal to work out.
    private static bool Overlaps(Collider a, Collider b) =>
        a is BoxCollider ba && b is BoxCollider bb ? Overlap.BoxesOverlap(ba.WorldBox, bb.WorldBox) : Touching(a, b, 0f, out _, out _);

    private static bool Touching(Collider a, Collider b, out Vector3 point, out Vector3 normal) =>
        Touching(a, b, ContactOffset, out point, out normal);

    /// <summary>Shapes within <paramref name="margin"/> of each other; normal points from b towards a.</summary>
    private static bool Touching(Collider a, Collider b, float margin, out Vector3 point, out Vector3 normal)
    {
        point = default; normal = Vector3.UnitY;
        if (a is BoxCollider ba && b is BoxCollider bb)
        {
            var x = margin > 0f ? ba.WorldBox.Inflated(margin * 0.5f) : ba.WorldBox;
            var y = margin > 0f ? bb.WorldBox.Inflated(margin * 0.5f) : bb.WorldBox;
            if (!Overlap.BoxBox(x, y, out normal, out _)) return false;
            point = (ba.WorldBox.ClosestPoint(bb.WorldBox.Center) + bb.WorldBox.ClosestPoint(ba.WorldBox.Center)) * 0.5f;
            return true;
        }
        if (a is BoxCollider box && b is MeshCollider mesh) return BoxMesh(box, mesh, margin, out point, out normal);
        if (b is BoxCollider box2 && a is MeshCollider mesh2)
        {
            if (!BoxMesh(box2, mesh2, margin, out point, out normal)) return false;
            normal = -normal;
            return true;
        }
        return false;
    }

    // Normal points from the mesh towards the box.
    private static bool BoxMesh(BoxCollider box, MeshCollider mesh, float margin, out Vector3 point, out Vector3 normal)
    {
        point = default; normal = Vector3.UnitY;
        var wb = margin > 0f ? box.WorldBox.Inflated(margin) : box.WorldBox;
        int tri = mesh.Tree.FirstOverlap(wb);
        if (tri < 0) return false;
        mesh.Tree.GetTriangle(tri, out var ta, out var tb, out var tc);
        var c = box.WorldBox.Center;
        point = Overlap.ClosestPointOnTriangle(c, ta, tb, tc);
        var n = Vector3.Cross(tb - ta, tc - ta);
        n = n.LengthSquared() > 0f ? Vector3.Normalize(n) : Vector3.UnitY;
        normal = Vector3.Dot(n, c - ta) >= 0f ? n : -n;
        return true;
    }

    // ---- delivery ----

    private void DeliverTrigger(in Pair p, bool enter)
    {
        SendTrigger(p.A, p.B, enter);
        SendTrigger(p.B, p.A, enter);
    }

    // The collider's own object hears it, and so does its rigid body's object when that is another one.
    private void SendTrigger(Collider self, Collider other, bool enter)
    {
        SendTrigger(self.gameObject, other, enter);
        var body = self.bodyAtStep;
        if (body.IsAlive() && body.gameObject != self.gameObject) SendTrigger(body.gameObject, other, enter);
    }

    // Objects being destroyed or switched off hear nothing more; the side that stays does.
    private static bool Deaf(GameObject g)
    {
        if (g.IsDestroyed || !g.activeInHierarchy) return true;
        for (var t = g.transform; t != null; t = t.parent)
            if (t.gameObject.destroyPending) return true;
        return false;
    }

    private void SendTrigger(GameObject g, Collider other, bool enter)
    {
        if (Deaf(g)) return;
        var comps = g.Components;
        int n = comps.Count;
        for (int i = 0; i < n && i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.enabledNotified || !c.isActiveAndEnabled || c.destroyPending) continue;
            var profiler = _world.Profiler;
            long t0 = profiler != null ? System.Diagnostics.Stopwatch.GetTimestamp() : 0;
            try
            {
                if (enter) c.OnTriggerEnter(other);
                else c.OnTriggerExit(other);
            }
            catch (Exception e) { _world.ReportException(e, c, enter ? "OnTriggerEnter" : "OnTriggerExit"); }
            profiler?.Record(ProfiledWork.Contact, c, System.Diagnostics.Stopwatch.GetTimestamp() - t0);
        }
    }

    private void DeliverContact(in Pair p)
    {
        var va = p.A.velocity; var vb = p.B.velocity;
        SendContact(p.A, new Collision { collider = p.B, point = p.Point, normal = p.Normal, relativeVelocity = vb - va });
        SendContact(p.B, new Collision { collider = p.A, point = p.Point, normal = -p.Normal, relativeVelocity = va - vb });
    }

    private void SendContact(Collider self, Collision collision)
    {
        SendContact(self.gameObject, collision);
        var body = self.bodyAtStep;
        if (body.IsAlive() && body.gameObject != self.gameObject) SendContact(body.gameObject, collision);
    }

    private void SendContact(GameObject g, Collision collision)
    {
        if (Deaf(g)) return;
        var comps = g.Components;
        int n = comps.Count;
        for (int i = 0; i < n && i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.enabledNotified || !c.isActiveAndEnabled || c.destroyPending) continue;
            var profiler = _world.Profiler;
            long t0 = profiler != null ? System.Diagnostics.Stopwatch.GetTimestamp() : 0;
            try { c.OnCollisionEnter(collision); }
            catch (Exception e) { _world.ReportException(e, c, "OnCollisionEnter"); }
            profiler?.Record(ProfiledWork.Contact, c, System.Diagnostics.Stopwatch.GetTimestamp() - t0);
        }
    }
}
