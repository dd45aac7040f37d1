using System.Numerics;
using Wingrush.Engine;
using Wingrush.Game.Core;

namespace Wingrush.Game.Toboggan;

/// <summary>
/// The player's steering of the toboggan, one finger as in the race: a horizontal drag moves the
/// target deviation, the rider's deviation follows it, and a lifted finger lets the rider drift
/// back to the middle. Bends swing the rider toward their outside and the chute's walls push it
/// back in (hardest in the narrowing), so a drag toward the outside of a bend throws it off.
/// Nothing steers in the air; a landing puts the rider back in the middle of the chute.
/// Runs before the rider's own step in the frame, so the step sees this frame's deviation.
/// </summary>
public sealed class TobogganSteering : Component
{
    public Movements _movements;
    /// <summary>Deviation per canvas pixel of drag, per second of frame time (the race's drag).</summary>
    public float dragControl = 0.1f;
    public float releaseHardness = 0.8f;
    public float catchUpSpeed = 10f;
    /// <summary>Outward drift in a bend, deviation per second for each radian per second of turning.</summary>
    public float bendPush = 3.5f;
    /// <summary>Inward push of a wall, deviation per second for each metre the rider rides up it.</summary>
    public float wallPush = 1.5f;
    /// <summary>How high up the wall the rider may ride before the wall pushes back, metres.</summary>
    public float wallFree = 0.12f;
    /// <summary>A drag reaches a little past the edges, so the rider can be thrown off.</summary>
    public float maxTarget = 1.1f;

    public float targetDeviation;
    public bool touched;
    public float LastMouseX;
    public float difference;
    private bool _wasFlying;

    protected override void Update()
    {
        var m = _movements;
        if (!m.IsAlive() || !m.enabled) return;
        float dt = Time.deltaTime;
        float x = Input.mousePosition.X;
        if (Input.GetMouseButtonDown(0)) { LastMouseX = x; touched = true; }
        if (Input.GetMouseButtonUp(0) || !Input.GetMouseButton(0)) touched = false;
        difference = touched ? x - LastMouseX : 0f;
        if (touched) LastMouseX = x;

        if (!m.onPath) { _wasFlying = true; return; }
        if (_wasFlying)
        {
            // Landed on a path point: back in the middle, or the next step would throw it off again.
            _wasFlying = false;
            targetDeviation = 0f;
            m.deviation = 0f;
        }
        if (!m.deviationModifAuthorization)
        {
            // A timed deviation is running: it alone moves the rider sideways.
            targetDeviation = m.deviation;
            return;
        }

        targetDeviation += (BendDrift(m) + WallDrift(m)) * dt;
        if (touched) targetDeviation += difference * dragControl * dt;
        else targetDeviation = MathX.Lerp(targetDeviation, 0f, dt * releaseHardness);
        targetDeviation = Math.Clamp(targetDeviation, -maxTarget, maxTarget);
        m.deviation = MathX.Lerp(m.deviation, targetDeviation, catchUpSpeed * dt);
    }

    /// <summary>Outward drift in deviation per second: a right-hand bend pushes to the left.</summary>
    public float BendDrift(Movements m)
    {
        var p = m.totalPath;
        int w = m.actualWaypoint;
        if (p == null || w + 2 >= p.Count) return 0f;
        var a = p[w + 1] - p[w];
        var b = p[w + 2] - p[w + 1];
        float length = new Vector2(a.X, a.Z).Length();
        if (length < 1e-4f || new Vector2(b.X, b.Z).LengthSquared() < 1e-8f) return 0f;
        float turn = MathX.DeltaAngle(MathF.Atan2(a.X, a.Z) * MathX.Rad2Deg, MathF.Atan2(b.X, b.Z) * MathX.Rad2Deg) * MathX.Deg2Rad;
        float turnRate = turn / length * m.speed * m.speedMultiplicator;
        return -bendPush * turnRate;
    }

    /// <summary>Inward push of the wall the rider rides up, deviation per second.</summary>
    public float WallDrift(Movements m)
    {
        if (m.deviation == 0f) return 0f;
        var top = m.posOnPath + Vector3.UnitY;
        var side = m.transform.right * (m.deviation * m.tobogganWidth * 0.5f);
        if (!Physics.Raycast(top, -Vector3.UnitY, out var floor, Movements.GroundProbeDistance, GameLayers.RoadMask)
            || !Physics.Raycast(top + side, -Vector3.UnitY, out var under, Movements.GroundProbeDistance, GameLayers.RoadMask))
            return 0f;
        float up = under.point.Y - floor.point.Y - wallFree;
        return up > 0f ? -MathF.Sign(m.deviation) * wallPush * up : 0f;
    }
}
