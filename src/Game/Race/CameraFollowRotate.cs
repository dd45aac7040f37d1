using System.Numerics;
using Wingrush.Engine;

namespace Wingrush.Game.Race;

/// <summary>
/// A plain road camera: stands behind its target at a fixed offset turned with the road's
/// heading at the target, looking down at 50 degrees with no roll.
/// </summary>
public sealed class CameraFollowRotate : Component
{
    public Transform target;
    /// <summary>Offset from the target in the road's heading frame (x right, y up, z ahead).</summary>
    public Vector3 offsetPosition;
    public PathCreator midPath;
    public float distanceTravelled;

    public const float Pitch = 50f;

    private bool _reportedMissing;

    protected override void LateUpdate()
    {
        if (target == null || target.gameObject.IsDestroyed || !midPath.IsAlive() || midPath.path == null)
        {
            if (!_reportedMissing)
                Log.Error($"CameraFollowRotate on '{gameObject.name}' needs a target and a path; the camera stays put");
            _reportedMissing = true;
            return;
        }
        var path = midPath.path;
        var at = target.position;
        distanceTravelled = path.GetClosestDistanceAlongPath(at);
        float yaw = MathX.ToEuler(path.GetRotationAtDistance(distanceTravelled, EndOfPathInstruction.Loop)).Y;
        transform.SetPositionAndRotation(at + Vector3.Transform(offsetPosition, MathX.Euler(0f, yaw, 0f)),
            MathX.Euler(Pitch, yaw, 0f));
    }
}
