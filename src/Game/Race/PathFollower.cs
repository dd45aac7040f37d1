using System.Collections;
using System.Numerics;
using Wingrush.Engine;
using Wingrush.Game.Audio;
using Wingrush.Game.Core;
using Wingrush.Game.Progress;

namespace Wingrush.Game.Race;

/// <summary>
/// Drives the player's car along the track path. The car is its distance along the path and
/// its deviation across the road (0 centre, ±1 the edges, positive to the right). Every frame,
/// after the steering has run, it accelerates the car, advances it, stands the car object on
/// the path and sets the body onto the road at the lateral offset, leaning into the deviation.
/// Past the ejection threshold the car is launched off the edge.
/// </summary>
public class PathFollower : Component, ICarSpeed, IBumpedCar
{
    public PathCreator trackPath;
    public EndOfPathInstruction endOfPathInstruction = EndOfPathInstruction.Loop;
    public float speed = 5f;
    public float MaxSpeed = 7f;
    public float acclearionRate = 5f;
    public float distanceTravelled;
    public float startDistance;
    public Vector3 EvaluatedPosition;
    public Quaternion rot = Quaternion.Identity;
    public Quaternion mainCarRot = Quaternion.Identity;
    public Quaternion childCarRot = Quaternion.Identity;
    public float deviation;
    public float tobogganWidth = 2f;
    public float offsetFromGround;
    /// <summary>Change of <see cref="deviation"/> during the last frame (per frame, not per second).</summary>
    public float absDeviationAcceleration;
    public bool onPath = true;
    public bool deviationModifAuthorization = true;
    [NonSerialized] public float speedMultiplicator = 1f;
    public float ejectionThresold;
    public float ejectionForce;
    public float _lastDeviation;
    public float flyingSpeed = 50f;
    public float fallSpeed = 1f;
    public bool istransation;
    public TrailEffect backLight1;
    public TrailEffect backLight2;
    public TrailEffect skidMark1;
    public TrailEffect skidMark2;
    public Vector3 skidT1;
    public Vector3 skidT2;
    public ParticleEffect warpEffect;
    public ParticleEffect spark;
    public ParticleEffect dropspark;
    public ParticleEffect nos;
    public ParticleEffect dust;
    public ParticleEffect dead;
    public bool isStart;
    public bool isfinish;
    public bool canFly = true;
    public GameObject WingLeft;
    public GameObject WingRight;
    public GameObject Car;
    public Transform CameraLookAt;
    public GameObject leftWingTrail;
    public GameObject RightWingTrail;
    public DistanceCounter distance;
    public Player playerControl;
    public bool landBoost;
    public GameObject solidcar;
    public GameObject brokencar;
    public float finishDistanceTravelled;
    public GameObject[] CarsParent = Array.Empty<GameObject>();
    public int UpgradedMaxSpeed;
    public int UpgradedAcceleration;
    public int UpgradedNitro;
    public CarEngineSound _carEngineSound;
    public Vector3 childSavedPosition;
    public bool landed;

    float ICarSpeed.speed => speed;
    float ICarSpeed.MaxSpeed => MaxSpeed;

    /// <summary>Length of the physics step, the unit of the bump routines and of the flight.</summary>
    protected static float PhysicsStep => Time.fixedDeltaTime;

    private bool HasPath => trackPath.IsAlive() && trackPath.path != null;
    private VertexPath Path => trackPath.path;

    protected override void Awake()
    {
        distance = GetComponent<DistanceCounter>();
        if (transform.childCount > 0) Car = transform.GetChild(0).gameObject;
        else Log.Error($"PathFollower on '{gameObject.name}' has no body: the car object needs the body as its first child");
    }

    protected override void Start()
    {
        ReportMissingParts();
        flyingSpeed = 50f;
        _carEngineSound = GetComponent<CarEngineSound>();
        if (skidMark1 != null) skidT1 = skidMark1.transform.localPosition;
        if (skidMark2 != null) skidT2 = skidMark2.transform.localPosition;
        landBoost = false;
        SetEmitting(backLight1, false);
        SetEmitting(backLight2, false);
        SetEmitting(skidMark1, false);
        SetEmitting(skidMark2, false);
        isStart = false;
        canFly = true;
        MakeFlightTweens();

        if (HasPath)
        {
            distanceTravelled = startDistance;
            EvaluatedPosition = Path.GetPointAtDistance(distanceTravelled, endOfPathInstruction);
            rot = Quaternion.Identity;
            transform.SetPositionAndRotation(EvaluatedPosition, rot);
        }

        var data = DataHandler.Instance.inGameData;
        int c = SelectedCar(data);
        // One model only, whatever the record says: the stats below may have to fall back.
        for (int i = 0; i < CarsParent.Length; i++)
            if (CarsParent[i] != null) CarsParent[i].SetActive(false);
        if (c < CarsParent.Length && CarsParent[c] != null) CarsParent[c].SetActive(true);

        var stats = HasStats(data, c) ? data : FallbackStats(data, c);
        UpgradedMaxSpeed = stats.TopSpeeds[c];
        MaxSpeed = UpgradedMaxSpeed;
        UpgradedAcceleration = stats.Accelerations[c];
        acclearionRate = UpgradedAcceleration;
        UpgradedNitro = stats.Nitro[c];
    }

    // The car shop only stores indices of existing cars; a record that says otherwise drives car 0.
    private int SelectedCar(DATA data)
    {
        int c = data.SelectedCarIndex;
        int cars = StatCount(data);
        if (c >= 0 && c < cars && (CarsParent.Length == 0 || c < CarsParent.Length)) return c;
        Log.Error($"Selected car {c} is not in the garage ({cars} cars, {CarsParent.Length} models); driving car 0");
        return 0;
    }

    private static int StatCount(DATA data) =>
        Math.Min(data.TopSpeeds?.Length ?? 0, Math.Min(data.Accelerations?.Length ?? 0, data.Nitro?.Length ?? 0));

    private static bool HasStats(DATA data, int c) => c < StatCount(data);

    // A record with no stats at all (empty arrays) drives car 0 with a new record's stats.
    private static DATA FallbackStats(DATA data, int c)
    {
        var fresh = new DATA();
        Log.Error($"The progress record has no stats for car {c} ({StatCount(data)} cars' worth); it drives with the default stats");
        return fresh;
    }

    private void ReportMissingParts() => CarParts.ReportMissing(this,
        (nameof(trackPath), trackPath), (nameof(Car), Car), (nameof(CameraLookAt), CameraLookAt),
        (nameof(playerControl), playerControl), (nameof(distance), distance), (nameof(warpEffect), warpEffect),
        (nameof(spark), spark), (nameof(dropspark), dropspark), (nameof(nos), nos));

    protected override void LateUpdate()
    {
        float dt = Time.deltaTime;

        // Every frame, so a launch that stops the tail lights is undone by the next frame.
        if (isStart)
        {
            SetEmitting(backLight1, true);
            SetEmitting(backLight2, true);
        }

        if (!isStart && HasPath) GridPose();

        if (HasPath && isStart)
        {
            // A lowered MaxSpeed cuts the speed at once; there is no other deceleration.
            speed += acclearionRate * dt;
            if (speed > MaxSpeed) speed = MaxSpeed;
        }

        if (!onPath) AirborneStep();
        else if (HasPath && !istransation && isStart) DrivingStep(dt);

        absDeviationAcceleration = MathF.Abs(_lastDeviation - deviation);
        _lastDeviation = deviation;
        if (distance != null) distance.distance = distanceTravelled;
    }

    /// <summary>Before the start: the body stands on its slot, leaning and with its nose turned towards the centre line.</summary>
    private void GridPose()
    {
        EvaluatedPosition = Path.GetPointAtDistance(distanceTravelled, endOfPathInstruction);
        rot = Path.GetRotationAtDistance(distanceTravelled, endOfPathInstruction);
        var e = MathX.ToEuler(rot);
        mainCarRot = MathX.Euler(e.X, e.Y, 0f);
        if (MathF.Abs(deviation) > 0.48f)
        {
            rot = MathX.Euler(e.X, e.Y - 10f * deviation, 35f * deviation);
            offsetFromGround = 0.18f;
        }
        else
        {
            rot = MathX.Euler(e.X, e.Y - 10f * deviation, 10f * deviation);
            offsetFromGround = 0.035f;
        }
        transform.SetPositionAndRotation(EvaluatedPosition, mainCarRot);
        CameraLookAtControl(landed);
        if (ProbeRoad(out var hit) && Car != null)
            Car.transform.SetPositionAndRotation(hit.point + hit.normal * offsetFromGround, rot);
    }

    private void DrivingStep(float dt)
    {
        // A car at an edge advances one sixth slower than on the centre line.
        distanceTravelled += dt * speed * speedMultiplicator * (1f - MathF.Abs(deviation) / 6f);
        if (isfinish && distanceTravelled >= finishDistanceTravelled) distanceTravelled = finishDistanceTravelled;

        EvaluatedPosition = Path.GetPointAtDistance(distanceTravelled, endOfPathInstruction);
        rot = Path.GetRotationAtDistance(distanceTravelled, endOfPathInstruction);
        mainCarRot = MathX.WithoutRoll(rot);
        transform.SetPositionAndRotation(EvaluatedPosition, mainCarRot);

        childCarRot = MathX.WithRoll(mainCarRot, 45f * deviation * MathF.Abs(deviation));
        offsetFromGround = 0.4f * MathF.Abs(deviation);
        if (Car != null)
        {
            if (ProbeRoad(out var hit))
                Car.transform.SetPositionAndRotation(hit.point + hit.normal * offsetFromGround, childCarRot);
            else if (landed)
                Car.transform.SetPositionAndRotation(childSavedPosition, childCarRot);
        }

        CameraLookAtControl(landed);

        if (warpEffect != null)
        {
            if (speed > MaxSpeed - 0.1f && !isfinish) warpEffect.gameObject.SetActive(true);
            else if (speed < MaxSpeed - 0.1f) warpEffect.gameObject.SetActive(false);
        }

        if (spark != null)
        {
            if (MathF.Abs(deviation) > 0.6f) { if (!spark.isPlaying) spark.Play(); }
            else spark.Stop();
        }

        if (MathF.Abs(deviation) > ejectionThresold && canFly) StartFly();
    }

    /// <summary>Ray straight down from 1 unit above the car's lateral position, 5 units long, road only.</summary>
    private bool ProbeRoad(out RaycastHit hit)
    {
        var origin = EvaluatedPosition + Vector3.UnitY + transform.right * (deviation * tobogganWidth * 0.5f);
        return Physics.Raycast(origin, -Vector3.UnitY, out hit, 5f, GameLayers.RoadMask);
    }

    /// <summary>Moves the camera's look-at point ahead towards the side the car drifts to.</summary>
    public void CameraLookAtControl(bool _landed)
    {
        float dt = Time.deltaTime;
        if (CameraLookAt == null) return;
        if (_landed)
        {
            // First frame step after a landing: fresh skid marks, look at the body, camera back down.
            ClearAndEmit(skidMark1);
            ClearAndEmit(skidMark2);
            if (Car != null) CameraLookAt.position = Car.transform.position;
            GameManager.Instance?.cameraManagement?.PlayerFlyLand(false);
            landed = false;
        }
        float x = CameraLookAt.localPosition.X;
        float target = MathF.Abs(deviation) >= 0.4f ? deviation * 1.35f : 0f;
        CameraLookAt.localPosition = new Vector3(MathX.Lerp(x, target, 2f * dt), 0f, 0f);
    }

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

    /// <summary>Opens the wings (trails at their tips a moment later) or folds them back along the flanks.</summary>
    public void WingActivity(bool open)
    {
        if (open)
        {
            SetShown(leftWingTrail, true);
            SetShown(RightWingTrail, true);
            KeptTurn(ref _wingOpenLeft, WingLeft, Vector3.Zero, 0.5f)?.Restart();
            KeptTurn(ref _wingOpenRight, WingRight, Vector3.Zero, 0.5f)?.Restart();
            MakeFlightTweens();
            _wingTrailsOn.Play();
        }
        else
        {
            SetShown(leftWingTrail, false);
            SetShown(RightWingTrail, false);
            SetEmitting(WingTrail(leftWingTrail), false);
            SetEmitting(WingTrail(RightWingTrail), false);
            KeptTurn(ref _wingFoldLeft, WingLeft, WingLeftFolded, 0.5f)?.Restart();
            KeptTurn(ref _wingFoldRight, WingRight, WingRightFolded, 0.5f)?.Restart();
        }
    }

    private void WingTrailsOn()
    {
        SetEmitting(WingTrail(leftWingTrail), true);
        SetEmitting(WingTrail(RightWingTrail), true);
    }

    /// <summary>Folded wing poses; open is (0, 0, 0).</summary>
    public static readonly Vector3 WingLeftFolded = new(0, -90, 0);
    public static readonly Vector3 WingRightFolded = new(0, 90, 0);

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
            EvaluatedPosition = Path.GetPointAtDistance(distanceTravelled, endOfPathInstruction);
            rot = Path.GetRotationAtDistance(distanceTravelled, endOfPathInstruction);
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

    private void SkidMarksOff()
    {
        DetachSkidMark(skidMark1);
        DetachSkidMark(skidMark2);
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
    }

    public void ShakeCamera(float intensity, float time)
    {
        if (isfinish) return;
        GameManager.Instance?.cameraManagement?.ShakeCamera(intensity, time);
    }

    public void ApplyTempDeviation(float modification, float duration) =>
        World.Current.Routines.Run(this, TempDeviation(modification, duration));

    public void ApplyTempMultiplicator(float multiplicator, float duration) =>
        World.Current.Routines.Run(this, TempMultiplicator(multiplicator, duration));

    public void ApplyDeviationStop(float duration) => World.Current.Routines.Run(this, DeviationStop(duration));

    /// <summary>A bump's push: shifts the deviation by <paramref name="modification"/> over <paramref name="duration"/>, in physics steps.</summary>
    public IEnumerator TempDeviation(float modification, float duration) => BumpEffect.For(this, BumpEffect.Kind.Push, modification, duration);

    /// <summary>A boost from behind. Overlapping boosts add their excess and each removes exactly its own share.</summary>
    public IEnumerator TempMultiplicator(float multiplicator, float duration) => BumpEffect.For(this, BumpEffect.Kind.Boost, multiplicator, duration);

    /// <summary>A side bump stops the deviation changes for a while; the first stop to end lifts it.</summary>
    public IEnumerator DeviationStop(float duration) => BumpEffect.For(this, BumpEffect.Kind.SteeringStop, 0f, duration);

    // What a bump's effects change on this car.
    private readonly Stack<BumpEffect> _spareEffects = BumpEffect.Spares();
    float IBumpedCar.Deviation { get => deviation; set => deviation = value; }
    float IBumpedCar.SpeedMultiplier { get => speedMultiplicator; set => speedMultiplicator = value; }
    bool IBumpedCar.SteeringAllowed { set => deviationModifAuthorization = value; }
    bool IBumpedCar.PushBlocksSteering => true;
    ParticleEffect IBumpedCar.Sparks => dropspark;
    ParticleEffect IBumpedCar.Boost => nos;
    void IBumpedCar.BoostStarted(float seconds) => ShakeCamera(0.6f, seconds);
    Stack<BumpEffect> IBumpedCar.SpareEffects => _spareEffects;

    protected static void SetEmitting(TrailEffect trail, bool on) => CarParts.SetEmitting(trail, on);

    private static TrailEffect WingTrail(GameObject g) => g != null ? g.GetComponent<TrailEffect>() : null;

    private static void SetShown(GameObject g, bool on)
    {
        if (g != null) g.SetActive(on);
    }

    private static void AttachSkidMark(TrailEffect mark, Transform body, Vector3 local)
    {
        if (mark == null) return;
        mark.transform.SetParent(body, worldPositionStays: false);
        mark.transform.localPosition = local;
    }

    // The marks stay on the road where they were laid; the next landing takes them back.
    private static void DetachSkidMark(TrailEffect mark)
    {
        if (mark.IsAlive()) mark.transform.SetParent(null, worldPositionStays: true);
    }

    private static void ClearAndEmit(TrailEffect trail)
    {
        if (trail == null) return;
        trail.Clear();
        trail.emitting = true;
    }
}
