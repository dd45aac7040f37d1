using System.Numerics;

namespace Wingrush.Engine;

/// <summary>
/// Body of a <see cref="VirtualCamera"/>: keeps the camera at <see cref="FollowOffset"/> from the
/// follow target, the offset turned by the target's heading (yaw only, so banking and pitching do
/// not swing the camera).
/// </summary>
public sealed class FollowStage
{
    /// <summary>Camera position relative to the target, in the target's heading frame (x right, y up, z ahead).</summary>
    public Vector3 FollowOffset = new(0, 7, -10);

    /// <summary>
    /// Seconds the heading used for the offset takes to close 99% of a turn of the target.
    /// 0 turns with the target at once; larger values let the camera swing round behind.
    /// </summary>
    public float YawDamping;

    /// <summary>Same for the position (0: sticks to the target).</summary>
    public float PositionDamping;

    /// <summary>The portion of a gap a damped value closes in <paramref name="dt"/> for a damping time.</summary>
    internal static float DampFactor(float damping, float dt)
    {
        if (!(damping > 0f)) return 1f;
        if (dt <= 0f) return 0f;
        // ln(100): after `damping` seconds 1% of the gap is left.
        return 1f - MathF.Exp(-4.6051702f / damping * dt);
    }
}
