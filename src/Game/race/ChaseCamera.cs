using System.Numerics;
using Wingrush.Engine;

namespace Wingrush.Game;

/// <summary>
/// The race camera's rig: stands behind the car at the follow offset turned with the car's
/// heading (the heading followed with the yaw damping), aims at the car's look-at point and
/// shakes with the noise amplitude. Offset, damping, amplitude and far clip come from
/// <see cref="CameraManagement"/>. Runs after the cars in the late phase.
/// </summary>
public sealed class ChaseCamera : Component
{
    public Transform target;
    public Transform lookAt;
    public CameraManagement management;
    /// <summary>Metres of camera jitter per unit of noise amplitude.</summary>
    public float noiseScale = 0.06f;

    private Camera _camera;
    private float _yaw;
    private bool _placed;

    protected override void Awake() => _camera = GetComponent<Camera>();

    protected override void LateUpdate()
    {
        if (!Live(target) || !management.IsAlive()) return;
        float dt = Time.deltaTime;
        float targetYaw = target.eulerAngles.Y;
        if (!_placed) { _yaw = targetYaw; _placed = true; }
        else
        {
            float damping = management.yawDamping;
            // Damping is roughly the time the camera takes to swing round behind the car.
            float k = damping <= 0f ? 1f : 1f - MathF.Exp(-dt * 3f / damping);
            _yaw = MathX.LerpAngle(_yaw, targetYaw, k);
        }

        var pos = target.position + Vector3.Transform(management.followOffset, MathX.Euler(0, _yaw, 0));
        float gain = management.amplitudeGain;
        if (gain > 0f)
        {
            float t = Time.time;
            pos += new Vector3(MathF.Sin(t * 37f) + MathF.Sin(t * 23.3f + 1f),
                               MathF.Sin(t * 29f + 2f) + MathF.Sin(t * 41.7f),
                               0f) * (0.5f * gain * noiseScale);
        }
        transform.position = pos;
        var aim = (Live(lookAt) ? lookAt.position : target.position) - pos;
        if (aim.LengthSquared() > 1e-6f) transform.rotation = MathX.LookRotation(aim, Vector3.UnitY);
        if (_camera.IsAlive()) _camera.farClipPlane = management.farClipDistance;
    }

    private static bool Live(Transform t) => t != null && !t.gameObject.IsDestroyed;
}
