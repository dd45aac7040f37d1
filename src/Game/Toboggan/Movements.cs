using System.Collections;
using System.Numerics;
using Wingrush.Engine;
using Wingrush.Game.Core;

namespace Wingrush.Game.Toboggan;

/// <summary>
/// Moves one toboggan rider down the chute. A point <see cref="posOnPath"/> slides along the
/// chute's polyline segment by segment; the rider's body follows it on the chute's surface,
/// <see cref="deviation"/> to the side, and turns toward the segment. Drifting past the threshold
/// throws the rider off: it flies forward, sinking a fixed amount every frame, and lands back on
/// the nearest path point. At the last point the rider is parked and this component switches off.
/// </summary>
public sealed class Movements : PathFollowerCore
{
    public List<Vector3> totalPath;
    public int actualWaypoint;
    public Vector3 posOnPath;
    /// <summary>While false the point stops advancing (the rider still follows the ground and turns).</summary>
    public static bool Moving;
    public float moveHardness = 1f;
    public float rotationHardness = 1f;
    /// <summary>Full width of the chute: -1 and 1 of <see cref="PathFollowerCore.deviation"/> are its edges, half of it from the path.</summary>
    public float tobogganWidth = 2f;
    public float obstacleSpeedMultiplicator = 0.5f;
    public float obstacleReductionTime = 1f;

    public Movements()
    {
        speed = 1f;
    }

    /// <summary>Most a ground probe looks down from a metre above the chute point.</summary>
    public const float GroundProbeDistance = 10f;
    /// <summary>How close above the chute a flying rider must come to land.</summary>
    public const float LandingProbeDistance = 0.5f;

    public int nextWaypoint => actualWaypoint + 1;

    protected override void Start()
    {
        totalPath = TobogganGenerator.TotalPath;
        Moving = true;
    }

    /// <summary>
    /// A modal screen is up (the first run's consent dialog comes over a ride that has just
    /// started) or the player paused: the rider waits, as the player can neither see the chute
    /// nor steer. (A flying rider sinks by a distance per frame, so game time standing still
    /// would not hold it.)
    /// </summary>
    public static bool HeldByScreen
    {
        get
        {
            var w = World.Current;
            return w != null && (w.Router.TopModal != null || (w.PauseReasons & PauseReason.Player) != 0);
        }
    }

    protected override void Update()
    {
        if (HeldByScreen) return;
        float dt = Time.deltaTime;
        if (onPath) RideStep(dt);
        else FlyStep(dt);
        NoteDeviationChange();
    }

    private void RideStep(float dt)
    {
        var P = totalPath;
        int w = actualWaypoint;
        if (P == null || w < 0) return;
        // At the last point (landed there from a throw): the ride is over.
        if (w >= P.Count - 1) { if (P.Count > 0) PlayEnd(); return; }
        var seg = P[w + 1] - P[w];
        float segLength = seg.Length();
        // A zero-length segment (points placed on top of each other) has no direction: it is passed at once.
        var along = segLength > 1e-6f ? seg / segLength : Vector3.Zero;

        if (Moving)
        {
            float projected = MathF.Abs(Vector3.Dot(posOnPath - P[w], along));
            if (projected < segLength) posOnPath += along * (speed * speedMultiplicator * dt);
            else
            {
                // Not snapped to the point: the next frame goes on along the new segment from here.
                actualWaypoint++;
                if (actualWaypoint == P.Count - 1) PlayEnd();
            }
        }

        var t = transform;
        if (ProbeRoad(posOnPath, tobogganWidth, GroundProbeDistance, out var hit))
            t.position = MathX.Slerp(t.position, hit.point + hit.normal * offsetFromGround, dt * moveHardness);

        if (along != Vector3.Zero)
        {
            var forward = MathX.Lerp(t.forward, along, dt * rotationHardness);
            if (forward.LengthSquared() > 1e-12f) t.rotation = MathX.LookRotation(forward, Vector3.UnitY);
        }

        if (MathF.Abs(deviation) > ejectionThresold) StartFly();
    }

    private void FlyStep(float dt)
    {
        var t = transform;
        t.position += t.forward * (flyingSpeed * dt) - t.up * fallSpeed;
        if (!Physics.Raycast(t.position, -Vector3.UnitY, out _, LandingProbeDistance, GameLayers.RoadMask)) return;
        int nearest = NearestPoint(t.position);
        if (nearest < 0) return;
        actualWaypoint = nearest;
        posOnPath = totalPath[nearest];
        onPath = true;
        // Landed on the chute's last point: no segment is left to ride, so the ride ends here.
        if (nearest >= totalPath.Count - 1) PlayEnd();
    }

    /// <summary>Index of the path point nearest to <paramref name="position"/>; the earlier one on equal distances.</summary>
    public int NearestPoint(Vector3 position)
    {
        int best = -1;
        float bestDistance = float.PositiveInfinity;
        for (int i = 0; i < (totalPath?.Count ?? 0); i++)
        {
            float d = Vector3.DistanceSquared(totalPath[i], position);
            if (d < bestDistance) { bestDistance = d; best = i; }
        }
        return best;
    }

    /// <summary>Thrown off the chute: level the pitch and push out sideways and up.</summary>
    public void StartFly()
    {
        onPath = false;
        var t = transform;
        var e = t.eulerAngles;
        t.eulerAngles = new Vector3(0f, e.Y, e.Z);
        float side = deviation >= 0f ? 1f : -1f;
        t.position += (t.right * side + Vector3.UnitY) * ejectionForce;
    }

    /// <summary>The end of the ride: the rider is parked under a new pivot and stops.</summary>
    public void PlayEnd()
    {
        var t = transform;
        var pivot = new GameObject($"{gameObject.name} parked");
        pivot.transform.SetParent(t.parent, false);
        pivot.transform.position = t.position;
        var s = pivot.transform.localScale;
        pivot.transform.localScale = new Vector3(s.X, s.Y, s.Z * Rng.Range(1f, 1.2f));
        pivot.transform.localEulerAngles = new Vector3(0f, t.eulerAngles.Y + Rng.Range(-5f, 5f), 0f);
        t.SetParent(pivot.transform, true);
        enabled = false;
    }

    public void ApplyTempDeviation(float modification, float duration) => StartCoroutine(TempDeviation(modification, duration));

    public void ApplyTempMultiplicator(float multiplicator, float duration) => StartCoroutine(TempMultiplicator(multiplicator, duration));

    /// <summary>Adds <paramref name="modification"/> to the deviation in shares over the physics steps of <paramref name="duration"/>.</summary>
    private IEnumerator TempDeviation(float modification, float duration)
    {
        deviationModifAuthorization = false;
        float t = 0f;
        while (t < duration)
        {
            float step = Time.fixedDeltaTime;
            deviation += step * modification / duration;
            t += step;
            yield return WaitForFixedUpdate.Instance;
        }
        deviationModifAuthorization = true;
    }

    private IEnumerator TempMultiplicator(float multiplicator, float duration)
    {
        speedMultiplicator += multiplicator - 1f;
        yield return WaitForSeconds.Of(duration);
        speedMultiplicator -= multiplicator - 1f;
    }

    /// <summary>Debug drawing: a red sphere of radius 0.5 at the rider's point on the path.</summary>
    public void DrawGizmos(IGizmos gizmos) => gizmos.Sphere(posOnPath, 0.5f, Color.Red);
}
