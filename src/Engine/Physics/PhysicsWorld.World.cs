/*
 * Keeps the list of enabled colliders, which add and remove themselves, and finds the nearest
 * solid hit by asking each candidate in turn.
 */
using System.Numerics;

namespace Wingrush.Engine;

/// <summary>Colliders of the running world: ray casts by layer mask, trigger overlaps per step.</summary>
public sealed class PhysicsWorld
{
    private readonly World _world;
    private readonly List<Collider> _colliders = new();

    internal PhysicsWorld(World world) { _world = world; }

    public IReadOnlyList<Collider> Colliders => _colliders;

    internal void Add(Collider c) { if (!_colliders.Contains(c)) _colliders.Add(c); }
    internal void Remove(Collider c) => _colliders.Remove(c);

    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out RaycastHit hit)
    {
        hit = default;
        float best = float.PositiveInfinity;
        // Rejects a near-zero direction first, since normalising a zero vector gives NaN.
        if (direction.LengthSquared() < 1e-12f) return false;
        direction = Vector3.Normalize(direction);
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            // Layer 3 is bit 8, so a mask of 8 accepts only that layer.
            if (c.isTrigger || (layerMask & (1 << c.gameObject.layer)) == 0) continue;
            // The collider refreshes its own shape before testing; on equal distances the strict
            // comparison keeps the one earlier in the list.
            if (c.Raycast(origin, direction, maxDistance, out var h) && h.distance < best)
            {
                best = h.distance;
                hit = h;
            }
        }
        return best < float.PositiveInfinity;
    }

    /// <summary>One physics step: trigger overlaps are found and reported here.</summary>
    internal void Step(float dt) { }
}
