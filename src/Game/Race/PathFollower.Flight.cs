using System.Numerics;
using Wingrush.Engine;
using Wingrush.Game.Audio;
using Wingrush.Game.Core;

namespace Wingrush.Game.Race;

// The player's car in the air: the launch, the rise, the glide and fall, and the landing.
public partial class PathFollower
{
    /// <summary>
    /// Launches the car: off the edge (the driving step) or over a ramp. The car keeps its
    /// heading and rises at once; the rest of the flight is the rise routine and the airborne step.
    /// </summary>
    public virtual void StartFly()
    {
        var e = transform.eulerAngles;
        transform.rotation = MathX.Euler(0f, e.Y, 0f);
        // The tail lights come back with the next frame step.
        SetEmitting(backLight1, false);
        SetEmitting(backLight2, false);
        SetEmitting(skidMark1, false);
        SetEmitting(skidMark2, false);
        dust?.Stop();
        warpEffect?.gameObject.SetActive(false);
        spark?.Stop();
        dropspark?.Stop();
        if (playerControl.IsAlive()) playerControl.DisallowControl();
        // Its first pass runs inside this call: the car is off the path before we return.
        World.Current.Routines.Run(this, _rises.Take().For(this));
        HapticManager.Instance.PlayHaptic(HapticType.LightImpact);
    }

    /// <summary>
    /// The rise: over about 0.4 s the car object climbs to <see cref="ejectionForce"/> above its
    /// take-off height, its ground track gliding forward at two thirds of the flying speed,
    /// while the body and the look-at point come back to the car object's origin. A routine
    /// whose bodies are kept for the next launches.
    /// </summary>
    private sealed class LaunchRise : RoutineBody
    {
        private PathFollower _car;
        private float _t, _currentYPos, _upflyingSpeed;
        private Vector3 _childPosition;

        public LaunchRise For(PathFollower car) { _car = car; return this; }

        protected override void Clear() => _car = null;

        protected override bool Next()
        {
            var car = _car;
            var transform = car.transform;
            if (Step == 0)
            {
                Step = 1;
                car.onPath = false;
                car.istransation = true;
                _t = 0f;
                _currentYPos = transform.position.Y;
                _upflyingSpeed = car.flyingSpeed / 1.5f;
                _childPosition = car.Car != null ? car.Car.transform.position : transform.position;
                car.KeptTurn(ref car._levelBody, car.Car, Vector3.Zero, 0.75f)?.Restart();
                car.WingActivity(true);
                car._carEngineSound?.CarEngineFlyVolumeFun();
                GameManager.Instance?.cameraManagement?.PlayerFlyLand(true);
                AudioManager.instance?.Play(SoundNames.CAR_FLY);
            }
            Current = null;
            if (_t < 1f)
            {
                float dt = Time.deltaTime;
                // The pass lerps from where the car is: with no game time (a pause) it must not run.
                if (dt <= 0f) return true;
                _t += dt / 0.4f;
                float k = MathX.Clamp01(_t);
                var childMiddlePosition = Vector3.Zero;
                _childPosition += transform.forward * (dt * _upflyingSpeed);
                transform.position = MathX.Lerp(transform.position,
                    new Vector3(_childPosition.X, _currentYPos + car.ejectionForce, _childPosition.Z), k);
                if (car.Car != null) car.Car.transform.localPosition = MathX.Lerp(car.Car.transform.localPosition, childMiddlePosition, k);
                if (car.CameraLookAt != null) car.CameraLookAt.localPosition = MathX.Lerp(car.CameraLookAt.localPosition, childMiddlePosition, k);
                return true;
            }
            car.istransation = false;
            car.nos?.gameObject.SetActive(false);
            return false;
        }
    }

    private readonly RoutineBodyPool<LaunchRise> _rises = new(ready: 2);

    // The flight's tweens are made once and restarted at every launch and landing. Its delayed
    // calls come from pools: a second landing within 1.5 s must not put off the first one's
    // nitro end, nor a second launch the first one's wing trails.
    private Tween _levelBody, _wingOpenLeft, _wingOpenRight, _wingFoldLeft, _wingFoldRight;
    private TweenPool _wingTrailsOn, _nitroEnd, _skidMarksOff;

    /// <summary>A kept turn of <paramref name="g"/>'s local rotation, made again only when the object changes.</summary>
    private Tween KeptTurn(ref Tween tween, GameObject g, Vector3 euler, float seconds)
    {
        if (g == null) return null;
        if (tween == null || tween.Target != g.transform) tween = g.transform.TweenLocalRotate(euler, seconds).Kept();
        return tween;
    }

    private void MakeFlightTweens()
    {
        KeptTurn(ref _levelBody, Car, Vector3.Zero, 0.75f);
        KeptTurn(ref _wingOpenLeft, WingLeft, Vector3.Zero, 0.5f);
        KeptTurn(ref _wingOpenRight, WingRight, Vector3.Zero, 0.5f);
        KeptTurn(ref _wingFoldLeft, WingLeft, WingLeftFolded, 0.5f);
        KeptTurn(ref _wingFoldRight, WingRight, WingRightFolded, 0.5f);
        // Sized for the most that can overlap: a flight takes at least its 0.4 s rise.
        _wingTrailsOn ??= new TweenPool(() => Tween.DelayedCall(0.4f, WingTrailsOn).SetTarget(this), ready: 2);
        _nitroEnd ??= new TweenPool(() => Tween.DelayedCall(NitroTime, NitroEnd).SetTarget(this), ready: 4);
        _skidMarksOff ??= new TweenPool(() => Tween.DelayedCall(1f, SkidMarksOff).SetTarget(this), ready: 3);
    }

    /// <summary>
    /// Every frame off the path. During the rise the car glides on at half the flying speed;
    /// then it falls ever faster until a short probe below it finds the road. Both use the
    /// physics step, not the frame time, so a flight covers the same distance per frame at any
    /// frame rate.
    /// </summary>
    protected virtual void AirborneStep()
    {
        // Per-frame terms: in a frame with no game time (a pause) the flight stands still.
        if (Time.deltaTime <= 0f) return;
        float step = PhysicsStep;
        if (istransation)
        {
            transform.position += transform.forward * (flyingSpeed * 0.5f * step);
            return;
        }
        fallSpeed = MathF.Min(fallSpeed + step * 0.3f, 0.6f);
        transform.position += transform.forward * (step * flyingSpeed) - transform.up * fallSpeed;
        if (Physics.Raycast(transform.position, -Vector3.UnitY, out _, 1f, GameLayers.RoadMask))
        {
            if (HasPath) distanceTravelled = Path.GetClosestDistanceAlongPath(transform.position);
            Land();
        }
    }

    /// <summary>
    /// Touch-down: back on the path at the nearest distance and at a deviation from where the
    /// body came down, with a nitro boost for 1.5 s (real time), a shake and fresh skid marks.
    /// The next frame step places the car.
    /// </summary>
    public void Land()
    {
        MaxSpeed += UpgradedNitro;
        speed = MaxSpeed;
        landBoost = true;
        fallSpeed = 0f;
        var body = Car != null ? Car.transform : transform;
        childSavedPosition = body.position;
        AttachSkidMark(skidMark1, body, skidT1);
        AttachSkidMark(skidMark2, body, skidT2);

        deviation = LandDeviation();
        if (playerControl.IsAlive()) playerControl.targetDeviation = deviation;

        if (HasPath)
        {
            RoadPose.At(Path, distanceTravelled, endOfPathInstruction, out EvaluatedPosition, out rot);
            childCarRot = MathX.WithRoll(MathX.WithoutRoll(rot), 45f * deviation * MathF.Abs(deviation));
            offsetFromGround = 0.4f * MathF.Abs(deviation);
            // Right is the car object's right in its flight pose.
            if (ProbeRoad(out var hit)) childSavedPosition = hit.point + hit.normal * offsetFromGround;
        }

        nos?.gameObject.SetActive(true);
        MakeFlightTweens();
        _nitroEnd.Play();
        _skidMarksOff.Play();

        WingActivity(false);
        dust?.Play();
        ShakeCamera(5f, 0.3f);
        _carEngineSound?.CarEngineLandVolumeFun();
        AudioManager.instance?.Play(SoundNames.Car_Collide_After_Jump);

        onPath = true;
        SetEmitting(backLight1, true);
        SetEmitting(backLight2, true);
        dropspark?.Play();

        landed = true;
        istransation = false;
        if (playerControl.IsAlive()) playerControl.permitControl = true;
        HapticManager.Instance.PlayHaptic(HapticType.MediumImpact);
    }

    private void NitroEnd()
    {
        MaxSpeed = UpgradedMaxSpeed;
        nos?.gameObject.SetActive(false);
        dropspark?.Stop();
        landBoost = false;
    }

    /// <summary>How long the landing's nitro lasts, seconds of real time.</summary>
    public const float NitroTime = 1.5f;

    /// <summary>
    /// The deviation a landing puts the car at: the body's distance from the path point,
    /// scaled so 4.15 units is 0.77, capped at 0.75; the side from which way the body faces.
    /// </summary>
    public float LandDeviation()
    {
        var p = HasPath ? Path.GetPointAtDistance(distanceTravelled, endOfPathInstruction) : transform.position;
        var body = Car != null ? Car.transform : transform;
        var c = body.position;
        float a = MathX.SignedAngle(c - p, body.forward, Vector3.UnitY);
        float s = a > 0f ? -1f : 1f;
        return s * MathF.Min(Vector3.Distance(c, p) * 0.77f / 4.15f, 0.75f);
    }}
