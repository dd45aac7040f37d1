using System.Collections;
using System.Numerics;
using Wingrush.Engine;
using Wingrush.Game.Core;

namespace Wingrush.Game.Race;

/// <summary>
/// Moves one opponent car along the track path. Like the player's car it is a distance along
/// the path and a deviation across the road (0 centre, ±1 the edges). Its driver (<see cref="AI"/>)
/// writes the deviation and the speed cap in its update; every frame after that this follower
/// accelerates the car, advances it, stands it on the road and throws it off the edge when it
/// has drifted past the ejection threshold. Launches are a tween of the body; the fall that
/// follows ends on the road or where the driver sets the car down.
/// </summary>
public class AIPathFollower : Component, IBumpedCar
{
    public PathCreator trackPath;
    public EndOfPathInstruction endOfPathInstruction = EndOfPathInstruction.Stop;
    public float speed = 5f;
    public float MaxSpeed = 48f;
    public float acclearionRate = 10f;
    public float distanceTravelled;
    public float startDistance;
    public Vector3 EvaluatedPosition;
    /// <summary>Pose of the body: the path rotation with the lean.</summary>
    public Quaternion rot = Quaternion.Identity;
    /// <summary>Pose of the car object: the path rotation without its roll.</summary>
    public Quaternion rot1 = Quaternion.Identity;
    public float deviation;
    public float tobogganWidth = 11f;
    public float offsetFromGround = 0.035f;
    public bool onPath = true;
    public bool deviationModifAuthorization = true;
    public float speedMultiplicator = 1f;
    /// <summary>Change of <see cref="deviation"/> during the last frame (per frame, not per second).</summary>
    public float absDeviationAcceleration;
    public float ejectionThresold = 0.9f;
    public float ejectionForce = 12f;
    public float flyingSpeed = 40f;
    /// <summary>Drop per frame while falling.</summary>
    public float fallSpeed = 0.525f;
    /// <summary>A tween owns the car's pose (launch, landing settle).</summary>
    public bool istransation;
    public TrailEffect backLight1;
    public TrailEffect backLight2;
    public ParticleEffect spark;
    public ParticleEffect dropspark;
    public ParticleEffect nos;
    public ParticleEffect dust;
    public ParticleEffect fire;
    public bool isStart;
    public bool isfinish;
    public bool canFly = true;
    public GameObject Car;
    public float _lastDeviation;
    public DistanceCounter distance;
    public bool landBoost;
    public float finishDistanceTravelled;
    /// <summary>Came down on the ground beside the road: it lies there until its driver sets it back on the road.</summary>
    public bool onGround;

    public const float LaunchTime = 1.25f;
    public const float LandBoostTime = 1.5f;
    public const float LandSettleTime = 0.051f;
    public const float FireTime = 3f;

    /// <summary>Length of the physics step, the unit of the push routine.</summary>
    protected static float PhysicsStep => Time.fixedDeltaTime;

    private bool HasPath => trackPath.IsAlive() && trackPath.path != null;
    private VertexPath Path => trackPath.path;

    // Made once: a launch or landing should not allocate a delegate per call site.
    private Action _launchComplete, _hideFire, _landBoostEnd, _landSettled;
    // The landing's moves and the body's levelling are kept and restarted at every flight. A launch
    // tween (its completion starts the fall) and the delayed calls come from pools: each launch and
    // landing keeps its own, so a second ejection 2 s after the first still sees the first flame
    // put out at 3 s, and a second landing does not put off the first one's boost end.
    private Tween _levelBody, _landMove, _landTurn;
    private TweenPool _launchMoves, _hideFireCalls, _landBoostCalls, _landSettleCalls;

    protected override void Awake()
    {
        distance = GetComponent<DistanceCounter>();
        if (transform.childCount > 0) Car = transform.GetChild(0).gameObject;
        else Log.Error($"AIPathFollower on '{gameObject.name}' has no body: the car object needs the body as its first child");
        _launchComplete = LaunchComplete;
        _hideFire = HideFire;
        _landBoostEnd = LandBoostEnd;
        _landSettled = LandSettled;
        if (Car != null)
        {
            var body = Car.transform;
            _launchMoves = new TweenPool(() => body.TweenMove(Vector3.Zero, LaunchTime).OnComplete(_launchComplete), ready: 3);
            _levelBody = body.TweenLocalRotate(Vector3.Zero, 0.75f).Kept();
        }
        _landMove = transform.TweenMove(Vector3.Zero, 0.05f).SetEase(Ease.Linear).Kept();
        _landTurn = transform.TweenRotate(Vector3.Zero, 0.1f).SetEase(Ease.Linear).Kept();
        // Real time: all three run during a pause too. At a landing the settle is played second but fires first.
        _hideFireCalls = new TweenPool(() => Tween.DelayedCall(FireTime, _hideFire).SetTarget(this), ready: 3);
        _landBoostCalls = new TweenPool(() => Tween.DelayedCall(LandBoostTime, _landBoostEnd).SetTarget(this), ready: 2);
        _landSettleCalls = new TweenPool(() => Tween.DelayedCall(LandSettleTime, _landSettled).SetTarget(this), ready: 2);
    }

    protected override void Start()
    {
        ReportMissingParts();
        SetEmitting(backLight1, false);
        SetEmitting(backLight2, false);
        Show(fire, false);
        isStart = false;
        canFly = true;

        if (HasPath)
        {
            distanceTravelled = startDistance;
            EvaluatedPosition = Path.GetPointAtDistance(distanceTravelled, endOfPathInstruction);
            transform.SetPositionAndRotation(EvaluatedPosition, Quaternion.Identity);
        }
    }

    private void ReportMissingParts() => CarParts.ReportMissing(this,
        (nameof(trackPath), trackPath), (nameof(Car), Car), (nameof(distance), distance),
        (nameof(backLight1), backLight1), (nameof(backLight2), backLight2), (nameof(spark), spark),
        (nameof(dropspark), dropspark), (nameof(nos), nos), (nameof(dust), dust), (nameof(fire), fire));

    protected override void LateUpdate()
    {
        float dt = Time.deltaTime;

        // The tap that starts the race starts every opponent too; later taps change nothing.
        if (Input.GetMouseButtonDown(0))
        {
            isStart = true;
            SetEmitting(backLight1, true);
            SetEmitting(backLight2, true);
        }

        if (!isStart && HasPath) Pose(onGrid: true);

        if (HasPath && isStart)
        {
            speed += acclearionRate * dt;
            if (speed > MaxSpeed) speed = MaxSpeed;
        }

        if (onPath && HasPath && !istransation && isStart) DrivingStep(dt);
        if (!onPath) AirborneStep(dt);

        absDeviationAcceleration = MathF.Abs(_lastDeviation - deviation);
        _lastDeviation = deviation;
        if (isfinish) deviation = MathX.Lerp(deviation, 0f, 4.5f * dt);
        if (distance != null) distance.distance = distanceTravelled;
    }

    private void DrivingStep(float dt)
    {
        // A car at an edge advances one sixth slower than on the centre line.
        distanceTravelled += dt * speed * speedMultiplicator * (1f - MathF.Abs(deviation) / 6f);
        if (isfinish && distanceTravelled >= finishDistanceTravelled) distanceTravelled = finishDistanceTravelled;

        Pose(onGrid: false);

        if (spark != null)
        {
            if (MathF.Abs(deviation) > 0.6f) { if (!spark.isPlaying) spark.Play(); }
            else spark.Stop();
        }

        if (MathF.Abs(deviation) > ejectionThresold && canFly) StartFly();
    }

    /// <summary>
    /// Stands the car object on the path without roll and sets the body onto the road at the
    /// lateral offset, leaning: on the grid it also turns its nose towards the centre line.
    /// </summary>
    private void Pose(bool onGrid)
    {
        EvaluatedPosition = Path.GetPointAtDistance(distanceTravelled, endOfPathInstruction);
        if (onGrid)
        {
            var e = MathX.ToEuler(Path.GetRotationAtDistance(distanceTravelled, endOfPathInstruction));
            rot1 = MathX.Euler(e.X, e.Y, 0f);
            bool wide = MathF.Abs(deviation) > 0.48f;
            rot = MathX.Euler(e.X, e.Y - 10f * deviation, (wide ? 35f : 10f) * deviation);
            offsetFromGround = wide ? 0.18f : 0.035f;
        }
        else
        {
            // The path rotation without its roll faces along the road with its right axis level:
            // made from the road's direction alone (its banking drops out), unless the road runs
            // straight up or down, where the path's own right axis gives the heading.
            var along = Path.GetDirectionAtDistance(distanceTravelled, endOfPathInstruction);
            rot1 = MathF.Abs(along.Y) <= 0.99999f ? MathX.LookRotation(along, Vector3.UnitY)
                : MathX.WithoutRoll(Path.GetRotationAtDistance(distanceTravelled, endOfPathInstruction));
            rot = MathX.WithRoll(rot1, 45f * deviation * MathF.Abs(deviation));
            offsetFromGround = 0.4f * MathF.Abs(deviation);
        }
        transform.SetPositionAndRotation(EvaluatedPosition, rot1);

        // Where the road is missing below, the body keeps its place relative to the car object.
        var origin = EvaluatedPosition + Vector3.UnitY + transform.right * (deviation * tobogganWidth * 0.5f);
        if (Car != null && Physics.Raycast(origin, -Vector3.UnitY, out var hit, 5f, GameLayers.RoadMask))
            Car.transform.SetPositionAndRotation(hit.point + hit.normal * offsetFromGround, rot);
    }

    private void AirborneStep(float dt)
    {
        // The drop is per frame: in a frame with no game time (a pause) the flight stands still.
        if (dt <= 0f) return;
        if (istransation)
        {
            // The launch tween carries the body; the car object glides on beneath it.
            transform.position += transform.forward * (flyingSpeed * 0.5f * dt);
            return;
        }
        if (onGround) return;
        // The drop is per frame, not per second.
        fallSpeed = MathF.Min(fallSpeed + 0.1f * dt, 0.525f);
        transform.position += transform.forward * (flyingSpeed * dt) - transform.up * fallSpeed;
        if (Physics.Raycast(transform.position, -Vector3.UnitY, out _, 2f, GameLayers.RoadMask))
        {
            if (HasPath) distanceTravelled = Path.GetClosestDistanceAlongPath(transform.position);
            Land();
        }
    }

    /// <summary>Throws the car off the edge it crossed, in flames.</summary>
    public void StartFly()
    {
        var yaw = transform.eulerAngles.Y;
        transform.rotation = MathX.Euler(0f, yaw, 0f);
        SetEmitting(backLight1, false);
        SetEmitting(backLight2, false);
        dust?.Stop();
        Show(fire, true);
        onPath = false;
        istransation = true;
        if (Car == null) return;

        float s = deviation >= 0f ? 1f : -1f;
        var body = Car.transform;
        var target = body.position + ejectionForce * (2f * s * transform.right + Vector3.UnitY / 1.35f + 6f * body.forward);
        _launchMoves?.Idle().SetEndValue(target).Restart();
        _hideFireCalls.Play();
    }

    /// <summary>Launch from a ramp: up and ahead, no sideways throw and no flame.</summary>
    public void StartFlyRamp()
    {
        var yaw = transform.eulerAngles.Y;
        transform.rotation = MathX.Euler(0f, yaw, 0f);
        SetEmitting(backLight1, false);
        SetEmitting(backLight2, false);
        dust?.Stop();
        Show(fire, false);
        onPath = false;
        istransation = true;
        if (Car == null) return;

        var body = Car.transform;
        var target = body.position + ejectionForce * (Vector3.UnitY / 1.35f + 4f * body.forward);
        _launchMoves?.Idle().SetEndValue(target).Restart();
    }

    // End of either launch tween: the car object takes over from the body, which levels out; the fall begins.
    private void LaunchComplete()
    {
        if (Car != null)
        {
            transform.position = Car.transform.position;
            Car.transform.localPosition = new Vector3(0f, 0f, 0.74f);
            _levelBody?.Restart();
        }
        istransation = false;
    }

    /// <summary>Sets the car down on the centre line at its distance, with a short nitro boost.</summary>
    public void Land()
    {
        onGround = false;
        fallSpeed = 0f;
        landBoost = true;
        if (HasPath)
        {
            var p = Path.GetPointAtDistance(distanceTravelled, endOfPathInstruction);
            rot = Path.GetRotationAtDistance(distanceTravelled, endOfPathInstruction);
            var e = MathX.ToEuler(rot);
            rot1 = MathX.Euler(e.X, e.Y, 0f);
            _landMove.SetEndValue(p).Restart();
            _landTurn.SetEndValue(new Vector3(e.X, e.Y, 0f)).Restart();
        }
        else Log.Warning($"AIPathFollower on '{gameObject.name}' landed without a track path; it stays where it is");
        deviation = 0f;
        istransation = true;
        Show(nos, true);
        Show(fire, false);
        // Real time: both run during a pause too. The settle is scheduled second but fires first.
        _landBoostCalls.Play();
        _landSettleCalls.Play();
    }

    private void HideFire() => Show(fire, false);

    private void LandBoostEnd()
    {
        Show(nos, false);
        dropspark?.Stop();
        landBoost = false;
    }

    private void LandSettled()
    {
        onPath = true;
        istransation = false;
        SetEmitting(backLight1, true);
        SetEmitting(backLight2, true);
        dropspark?.Play();
    }

    /// <summary>Starts <see cref="DeviationStop"/> on this car.</summary>
    public void ApplyDeviationStop(float duration) => World.Current.Routines.Run(this, DeviationStop(duration));

    /// <summary>A side bump stops the driver's steering for a while; the first stop to end lifts it.</summary>
    public IEnumerator DeviationStop(float duration) => BumpEffect.For(this, BumpEffect.Kind.SteeringStop, 0f, duration);

    /// <summary>A bump's push: shifts the deviation by <paramref name="modification"/> over <paramref name="duration"/>, in physics steps.</summary>
    public IEnumerator TempDeviation(float modification, float duration) => BumpEffect.For(this, BumpEffect.Kind.Push, modification, duration);

    /// <summary>A boost from behind. Overlapping boosts add their excess and each removes exactly its own share.</summary>
    public IEnumerator TempMultiplicator(float multiplicator, float duration) => BumpEffect.For(this, BumpEffect.Kind.Boost, multiplicator, duration);

    public void ApplyTempDeviation(float modification, float duration) =>
        World.Current.Routines.Run(this, TempDeviation(modification, duration));

    public void ApplyTempMultiplicator(float multiplicator, float duration) =>
        World.Current.Routines.Run(this, TempMultiplicator(multiplicator, duration));

    // What a bump's effects change on this car.
    private readonly Stack<BumpEffect> _spareEffects = BumpEffect.Spares();
    float IBumpedCar.Deviation { get => deviation; set => deviation = value; }
    float IBumpedCar.SpeedMultiplier { get => speedMultiplicator; set => speedMultiplicator = value; }
    bool IBumpedCar.SteeringAllowed { set => deviationModifAuthorization = value; }
    bool IBumpedCar.PushBlocksSteering => false;
    ParticleEffect IBumpedCar.Sparks => dropspark;
    ParticleEffect IBumpedCar.Boost => nos;
    void IBumpedCar.BoostStarted(float seconds) { }
    Stack<BumpEffect> IBumpedCar.SpareEffects => _spareEffects;

    private static void SetEmitting(TrailEffect trail, bool on) => CarParts.SetEmitting(trail, on);

    private static void Show(ParticleEffect effect, bool on)
    {
        if (effect != null) effect.gameObject.SetActive(on);
    }
}
