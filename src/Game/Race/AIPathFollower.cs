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
public class AIPathFollower : PathFollowerCar
{
    /// <summary>Pose of the car object: the path rotation without its roll.</summary>
    public Quaternion rot1 = Quaternion.Identity;
    public ParticleEffect fire;
    /// <summary>Came down on the ground beside the road: it lies there until its driver sets it back on the road.</summary>
    public bool onGround;

    public AIPathFollower()
    {
        endOfPathInstruction = EndOfPathInstruction.Stop;
        MaxSpeed = 48f;
        acclearionRate = 10f;
        roadWidth = 11f;
        offsetFromGround = 0.035f;
        ejectionThresold = 0.9f;
        ejectionForce = 12f;
        flyingSpeed = 40f;
        // Drop per frame while falling.
        fallSpeed = 0.525f;
    }

    public const float LaunchTime = 1.25f;
    public const float LandBoostTime = 1.5f;
    public const float LandSettleTime = 0.051f;
    public const float FireTime = 3f;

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
        FindParts(nameof(AIPathFollower));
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

        if (HasPath && isStart) Accelerate(dt);

        if (onPath && HasPath && !istransation && isStart) DrivingStep(dt);
        if (!onPath) AirborneStep(dt);

        NoteDeviationChange();
        if (isfinish) deviation = MathX.Lerp(deviation, 0f, 4.5f * dt);
        if (distance != null) { distance.distance = distanceTravelled; distance.speed = speed; }
    }

    private void DrivingStep(float dt)
    {
        Advance(dt);
        Pose(onGrid: false);
        EdgeSparks();
        if (PastEjection) StartFly();
    }

    /// <summary>
    /// Stands the car object on the path without roll and sets the body onto the road at the
    /// lateral offset, leaning: on the grid it also turns its nose towards the centre line.
    /// </summary>
    private void Pose(bool onGrid)
    {
        if (onGrid)
        {
            RoadPose.At(Path, distanceTravelled, endOfPathInstruction, out EvaluatedPosition, out var pathRotation);
            var e = MathX.ToEuler(pathRotation);
            rot1 = MathX.Euler(e.X, e.Y, 0f);
            bool wide = MathF.Abs(deviation) > 0.48f;
            rot = MathX.Euler(e.X, e.Y - 10f * deviation, (wide ? 35f : 10f) * deviation);
            offsetFromGround = wide ? 0.18f : 0.035f;
        }
        else
        {
            EvaluatedPosition = Path.GetPointAtDistance(distanceTravelled, endOfPathInstruction);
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
        if (Car != null && ProbeRoad(out var hit))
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
            RoadPose.At(Path, distanceTravelled, endOfPathInstruction, out var p, out rot);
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

    // A push leaves the driver's steering alone: only a stop takes it away.
    protected override bool PushBlocksSteering => false;

    private static void Show(ParticleEffect effect, bool on)
    {
        if (effect != null) effect.gameObject.SetActive(on);
    }
}
