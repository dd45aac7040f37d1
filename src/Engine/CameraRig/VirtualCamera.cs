using System.Numerics;

namespace Wingrush.Engine;

/// <summary>
/// A camera rig: stands at an offset from <see cref="Follow"/> (<see cref="FollowStage"/>), aims at
/// <see cref="LookAt"/>, adds shake (<see cref="NoiseStage"/>) and sets the lens. It drives
/// <see cref="OutputCamera"/>, or the <see cref="Camera"/> on its own object, once per frame after
/// every late update (the end-of-frame phase), so it sees the targets where the frame left them.
/// Without a follow target the rig keeps its position; without a look-at target, its rotation.
/// The lens values here win over those on the camera.
/// </summary>
public sealed class VirtualCamera : Component
{
    public Transform Follow;
    public Transform LookAt;
    /// <summary>The camera driven; null: the one on this object (if none, only this object moves).</summary>
    public Camera OutputCamera;

    public float FieldOfView = 60f;
    public float NearClip = 0.3f;
    public float FarClip = 1000f;

    private readonly FollowStage _follow = new();
    private readonly NoiseStage _noise = new();
    private readonly ComposerStage _composer = new();

    private float _yaw;
    private Vector3 _position;
    private Transform _lastFollow;
    private bool _hasState;
    // When the rig drives its own object the noise lands on it: keep the clean pose aside.
    private Vector3 _basePos, _writtenPos;
    private Quaternion _baseRot, _writtenRot;
    private bool _wroteOwn;

    public FollowStage GetFollow() => _follow;
    public NoiseStage GetNoise() => _noise;
    public ComposerStage GetComposer() => _composer;

    public Vector3 FollowOffset { get => _follow.FollowOffset; set => _follow.FollowOffset = value; }
    public float YawDamping { get => _follow.YawDamping; set => _follow.YawDamping = value; }
    public float NoiseAmplitudeGain { get => _noise.AmplitudeGain; set => _noise.AmplitudeGain = value; }
    public float NoiseFrequencyGain { get => _noise.FrequencyGain; set => _noise.FrequencyGain = value; }

    /// <summary>The heading (degrees) the offset is currently turned by.</summary>
    public float CurrentYaw => _yaw;

    /// <summary>Drops the damping history: the next update jumps straight to the target (after a cut).</summary>
    public void SnapToTarget() => _hasState = false;

    protected internal override void OnEnable() => World.Current?.Service<CameraRigSystem>().Add(this);
    protected internal override void OnDisable() => World.Current?.Service<CameraRigSystem>().Remove(this);

    internal void UpdateRig(float dt)
    {
        var cam = OutputCamera.IsAlive() ? OutputCamera : GetComponent<Camera>();
        Transform output = cam != null ? cam.transform : transform;
        bool own = output == transform;

        Vector3 pos; Quaternion rot;
        if (own && _wroteOwn && transform.position == _writtenPos && transform.rotation == _writtenRot)
        {
            pos = _basePos; rot = _baseRot;
        }
        else
        {
            pos = transform.position; rot = transform.rotation;
        }

        var follow = Alive(Follow);
        if (follow != null)
        {
            float targetYaw = YawOf(follow.rotation, _hasState ? _yaw : 0f);
            Vector3 desired;
            if (!_hasState || follow != _lastFollow)
            {
                _yaw = targetYaw;
                desired = follow.position + Vector3.Transform(_follow.FollowOffset, MathX.Euler(0, _yaw, 0));
                _position = desired;
                _hasState = true;
                _lastFollow = follow;
            }
            else
            {
                _yaw = MathX.Wrap360(_yaw + MathX.DeltaAngle(_yaw, targetYaw) * FollowStage.DampFactor(_follow.YawDamping, dt));
                desired = follow.position + Vector3.Transform(_follow.FollowOffset, MathX.Euler(0, _yaw, 0));
                _position += (desired - _position) * FollowStage.DampFactor(_follow.PositionDamping, dt);
            }
            pos = _position;
        }

        var lookAt = Alive(LookAt);
        if (lookAt != null)
        {
            Vector3 dir = lookAt.position - pos;
            if (dir.LengthSquared() > 1e-10f) rot = MathX.LookRotation(dir, Vector3.UnitY);
        }

        rot = _composer.Frame(pos, rot, FieldOfView);

        if (!own) transform.SetPositionAndRotation(pos, rot);

        _noise.Advance(dt);
        Vector3 outPos = pos; Quaternion outRot = rot;
        if (!_noise.IsStill)
        {
            _noise.Sample(out var np, out var nr);
            outPos = pos + Vector3.Transform(np, rot);
            outRot = Quaternion.Normalize(rot * MathX.Euler(nr));
        }
        output.SetPositionAndRotation(outPos, outRot);
        if (own)
        {
            _basePos = pos; _baseRot = rot;
            _writtenPos = transform.position; _writtenRot = transform.rotation;
            _wroteOwn = true;
        }

        if (cam != null)
        {
            cam.fieldOfView = FieldOfView;
            cam.nearClipPlane = NearClip;
            cam.farClipPlane = FarClip;
        }
    }

    private static Transform Alive(Transform t) => t != null && !t.gameObject.IsDestroyed ? t : null;

    private static float YawOf(Quaternion q, float fallback)
    {
        Vector3 f = MathX.Forward(q);
        if (f.X * f.X + f.Z * f.Z < 1e-8f) return fallback;
        return MathX.Wrap360(MathF.Atan2(f.X, f.Z) * MathX.Rad2Deg);
    }
}
