using System.Numerics;
using Wingrush.Engine;
using Wingrush.Game.Audio;
using Wingrush.Game.Core;
using Wingrush.Game.Progress;
using Wingrush.Game.Replays;

namespace Wingrush.Game.Race;

/// <summary>
/// Drives the player's car along the track path. The car is its distance along the path and
/// its deviation across the road (0 centre, ±1 the edges, positive to the right). Every frame,
/// after the steering has run, it accelerates the car, advances it, stands the car object on
/// the path and sets the body onto the road at the lateral offset, leaning into the deviation.
/// Past the ejection threshold the car is launched off the edge. Road driving is here; the
/// flight and landing and the effects are the other parts of this class.
/// </summary>
public partial class PathFollower : PathFollowerCar, ICarSpeed
{
    public Quaternion mainCarRot = Quaternion.Identity;
    public Quaternion childCarRot = Quaternion.Identity;
    public TrailEffect skidMark1;
    public TrailEffect skidMark2;
    public Vector3 skidT1;
    public Vector3 skidT2;
    public ParticleEffect warpEffect;
    public ParticleEffect dead;
    public GameObject WingLeft;
    public GameObject WingRight;
    public Transform CameraLookAt;
    public GameObject leftWingTrail;
    public GameObject RightWingTrail;
    public Player playerControl;
    public GameObject solidcar;
    public GameObject brokencar;
    public GameObject[] CarsParent = Array.Empty<GameObject>();
    public int UpgradedMaxSpeed;
    public int UpgradedAcceleration;
    public int UpgradedNitro;
    public CarEngineSound _carEngineSound;
    public Vector3 childSavedPosition;
    public bool landed;

    public PathFollower()
    {
        flyingSpeed = 50f;
    }

    float ICarSpeed.speed => speed;
    float ICarSpeed.MaxSpeed => MaxSpeed;

    protected override void Awake() => FindParts(nameof(PathFollower));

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

        var data = ReplaySession.CarData;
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

        // A lowered MaxSpeed cuts the speed at once; there is no other deceleration.
        if (HasPath && isStart) Accelerate(dt);

        if (!onPath) AirborneStep();
        else if (HasPath && !istransation && isStart) DrivingStep(dt);

        NoteDeviationChange();
        if (distance != null) { distance.distance = distanceTravelled; distance.speed = speed; }
    }

    /// <summary>Before the start: the body stands on its slot, leaning and with its nose turned towards the centre line.</summary>
    private void GridPose()
    {
        RoadPose.At(Path, distanceTravelled, endOfPathInstruction, out EvaluatedPosition, out rot);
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
        Advance(dt);

        RoadPose.At(Path, distanceTravelled, endOfPathInstruction, out EvaluatedPosition, out rot);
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

        EdgeSparks();

        if (PastEjection) StartFly();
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
}
