using System.Numerics;
using Wingrush.Engine;
using Wingrush.Game.Progress;

namespace Wingrush.Game.Race;

/// <summary>
/// Drives the race camera's rig around flights, landings and the finish: the follow offset,
/// the shake (noise amplitude), the far clip, the yaw damping and the motion blur. Sits on the
/// rig's object; the rig then places the camera from these values at the end of the frame.
/// </summary>
public sealed class CameraManagement : Component
{
    public static readonly Vector3 FlyOffset = new(0, 8, -10);
    public static readonly Vector3 LandOffset = new(0, 7, -10);
    public const float FlyOffsetDelay = 0.3f;

    public VirtualCamera virtualCamera;
    /// <summary>The rig's noise stage: its amplitude gain is the shake, 0 still.</summary>
    public NoiseStage cameraNoise;
    /// <summary>The rig's follow stage: follow offset and yaw damping.</summary>
    public FollowStage cameraFollow;

    /// <summary>The latest flight offset transition.</summary>
    public RoutineBodyHandle flyTransition;
    /// <summary>The latest landing offset transition.</summary>
    public RoutineBodyHandle landTransition;

    // Launches, landings and bumps start these moves all race long: their bodies are kept for reuse.
    private readonly RoutineBodyPool<CameraMove> _moves = new(ready: 6);

    protected override void Awake()
    {
        virtualCamera = GetComponent<VirtualCamera>();
        if (virtualCamera == null)
        {
            // Keep the transitions working on stages nothing reads rather than failing every call.
            Log.Error($"CameraManagement on '{gameObject.name}' has no virtual camera; the race camera won't move");
            cameraNoise = new NoiseStage();
            cameraFollow = new FollowStage();
            return;
        }
        cameraNoise = virtualCamera.GetNoise();
        cameraFollow = virtualCamera.GetFollow();
    }

    // Shakes don't add up: each sets its own amplitude and the first to end stills the camera.
    public void ShakeCamera(float intensity, float time) => Run(CameraMove.Kind.Shake, new Vector3(intensity, 0f, 0f), time);

    public void PlayerFlyLand(bool fly)
    {
        if (fly) Run(CameraMove.Kind.Fly, Vector3.Zero, 0f);
        else
        {
            flyTransition.Stop();
            landTransition = Run(CameraMove.Kind.Offset, LandOffset, 0f);
            SetFarClip(250f);
            cameraFollow.YawDamping = 1.5f;
            SetMotionBlur(true);
        }
    }

    /// <summary>Swings the follow offset to <paramref name="newVal"/> within about a second, after <paramref name="startDelay"/>; the flight and landing moves stop.</summary>
    public void RaceFinish(Vector3 newVal, float startDelay) => Run(CameraMove.Kind.Finish, newVal, startDelay);

    private RoutineBodyHandle Run(CameraMove.Kind kind, Vector3 value, float seconds)
    {
        var m = _moves.Take();
        m.Set(this, kind, value, seconds);
        var handle = m.Handle;
        World.Current.Routines.Run(this, m);
        return handle;
    }

    /// <summary>
    /// One camera move, a routine. Shake: the noise amplitude for a time. Fly: the motion blur off,
    /// the flight offset after a delay, the far clip out, the yaw damping let go over 0.4 s. Offset:
    /// after a delay, the follow offset slowly at first, then closing in, exact after about 3 s.
    /// Finish: after a delay, the other moves stopped and the offset swung round within a second.
    /// </summary>
    private sealed class CameraMove : RoutineBody
    {
        public enum Kind { Shake, Fly, Offset, Finish }

        private CameraManagement _cam;
        private readonly WaitForSeconds _wait = WaitForSeconds.Reusable();
        private Kind _kind;
        private Vector3 _value;
        private float _seconds, _u;

        public void Set(CameraManagement cam, Kind kind, Vector3 value, float seconds)
        {
            _cam = cam; _kind = kind; _value = value; _seconds = seconds; _u = 0f;
        }

        protected override void Clear() => _cam = null;

        protected override bool Next() => _kind switch
        {
            Kind.Shake => Shake(),
            Kind.Fly => Fly(),
            _ => Offset(),
        };

        private bool Shake()
        {
            var noise = _cam.cameraNoise;
            if (Step == 0) { Step = 1; noise.AmplitudeGain = _value.X; }
            if (_seconds >= 0f)
            {
                _seconds -= Time.deltaTime;
                Current = null;
                return true;
            }
            noise.AmplitudeGain = 0f;
            return false;
        }

        private bool Fly()
        {
            var cam = _cam;
            if (Step == 0)
            {
                Step = 1;
                SetMotionBlur(false);
                cam.landTransition.Stop();
                cam.flyTransition = cam.Run(Kind.Offset, FlyOffset, FlyOffsetDelay);
                cam.SetFarClip(500f);
            }
            // Let go of the yaw damping over 0.4 s so the camera turns with the car in the air.
            if (_u >= 1f) return false;
            Current = null;
            if (StandsStill()) return true;
            _u += Time.deltaTime / 0.4f;
            cam.cameraFollow.YawDamping = MathX.Lerp(cam.cameraFollow.YawDamping, 0f, _u);
            return true;
        }

        private bool Offset()
        {
            var cam = _cam;
            if (Step == 0)
            {
                Step = 1;
                Current = _wait.Set(_seconds);
                return true;
            }
            if (Step == 1)
            {
                Step = 2;
                if (_kind == Kind.Finish)
                {
                    cam.flyTransition.Stop();
                    cam.landTransition.Stop();
                    SetMotionBlur(false);
                }
            }
            if (_u >= 1f)
            {
                cam.cameraFollow.FollowOffset = _value;
                return false;
            }
            Current = null;
            if (StandsStill()) return true;
            _u += _kind == Kind.Finish ? Time.deltaTime : Time.deltaTime / 3f;
            cam.cameraFollow.FollowOffset = MathX.Lerp(cam.cameraFollow.FollowOffset, _value, _u);
            return true;
        }
    }

    // Each pass re-applies its lerp from where the value is: with no game time it must not run at all.
    private static bool StandsStill() => Time.deltaTime <= 0f;

    private void SetFarClip(float distance)
    {
        if (virtualCamera != null) virtualCamera.FarClip = distance;
    }

    private static void SetMotionBlur(bool on)
    {
        var blur = GameManager.Instance?.motionBlur;
        // Players who switched the speed effect off in the settings never get it.
        if (blur.IsAlive()) blur.enabled = on && GameSettings.SpeedEffect;
    }
}
