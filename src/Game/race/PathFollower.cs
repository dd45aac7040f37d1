using System.Collections;
using System.Numerics;
using Wingrush.Engine;

namespace Wingrush.Game;

/// <summary>
/// Drives the player's car along the track path. The car is its distance along the path and
/// its deviation across the road (0 centre, ±1 the edges, positive to the right). Every frame,
/// after the steering has run, it accelerates the car, advances it, stands the car object on
/// the path and sets the body onto the road at the lateral offset, leaning into the deviation.
/// Past the ejection threshold the car is launched off the edge.
/// </summary>
public class PathFollower : Component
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
    public ITrailEffect backLight1;
    public ITrailEffect backLight2;
    public ITrailEffect skidMark1;
    public ITrailEffect skidMark2;
    public Vector3 skidT1;
    public Vector3 skidT2;
    public IParticleEffect warpEffect;
    public IParticleEffect spark;
    public IParticleEffect dropspark;
    public IParticleEffect nos;
    public IParticleEffect dust;
    public IParticleEffect dead;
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
    public ICarEngineSound _carEngineSound;
    public Vector3 childSavedPosition;
    public bool landed;

    /// <summary>Length of the physics step, the unit of the bump routines.</summary>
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
        _carEngineSound = GetComponent<ICarEngineSound>();
        if (skidMark1 != null) skidT1 = skidMark1.transform.localPosition;
        if (skidMark2 != null) skidT2 = skidMark2.transform.localPosition;
        landBoost = false;
        SetEmitting(backLight1, false);
        SetEmitting(backLight2, false);
        SetEmitting(skidMark1, false);
        SetEmitting(skidMark2, false);
        isStart = false;
        canFly = true;

        if (HasPath)
        {
            distanceTravelled = startDistance;
            EvaluatedPosition = Path.GetPointAtDistance(distanceTravelled, endOfPathInstruction);
            rot = Quaternion.Identity;
            transform.SetPositionAndRotation(EvaluatedPosition, rot);
        }

        var data = DataHandler.Instance.inGameData;
        int c = SelectedCar(data);
        UpgradedMaxSpeed = data.TopSpeeds[c];
        MaxSpeed = UpgradedMaxSpeed;
        UpgradedAcceleration = data.Accelerations[c];
        acclearionRate = UpgradedAcceleration;
        UpgradedNitro = data.Nitro[c];

        for (int i = 0; i < CarsParent.Length; i++)
            if (CarsParent[i] != null) CarsParent[i].SetActive(false);
        if (c < CarsParent.Length && CarsParent[c] != null) CarsParent[c].SetActive(true);
    }

    // The car shop only stores indices of existing cars; a record that says otherwise drives car 0.
    private int SelectedCar(DATA data)
    {
        int c = data.SelectedCarIndex;
        int cars = Math.Min(data.TopSpeeds?.Length ?? 0, Math.Min(data.Accelerations?.Length ?? 0, data.Nitro?.Length ?? 0));
        if (c >= 0 && c < cars && (CarsParent.Length == 0 || c < CarsParent.Length)) return c;
        Log.Error($"Selected car {c} is not in the garage ({cars} cars, {CarsParent.Length} models); driving car 0");
        return 0;
    }

    private void ReportMissingParts()
    {
        var missing = new List<string>();
        if (trackPath == null) missing.Add(nameof(trackPath));
        if (Car == null) missing.Add(nameof(Car));
        if (CameraLookAt == null) missing.Add(nameof(CameraLookAt));
        if (playerControl == null) missing.Add(nameof(playerControl));
        if (distance == null) missing.Add(nameof(distance));
        if (warpEffect == null) missing.Add(nameof(warpEffect));
        if (spark == null) missing.Add(nameof(spark));
        if (dropspark == null) missing.Add(nameof(dropspark));
        if (nos == null) missing.Add(nameof(nos));
        if (missing.Count > 0)
            Log.Error($"PathFollower on '{gameObject.name}' is missing {string.Join(", ", missing)}");
    }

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
        var e = MathX.ToEuler(rot);
        mainCarRot = MathX.Euler(e.X, e.Y, 0f);
        transform.SetPositionAndRotation(EvaluatedPosition, mainCarRot);

        childCarRot = MathX.Euler(e.X, e.Y, 45f * deviation * MathF.Abs(deviation));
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

    /// <summary>Launches the car off the road. The flight itself comes with the wings.</summary>
    public virtual void StartFly()
    {
    }

    /// <summary>The airborne step; runs every frame while the car is off the path.</summary>
    protected virtual void AirborneStep()
    {
    }

    public void ShakeCamera(float intensity, float time)
    {
        if (isfinish) return;
        GameManager.Instance?.cameraManagement?.ShakeCamera(intensity, time);
    }

    public void ApplyTempDeviation(float modification, float duration) =>
        StartCoroutine(TempDeviation(modification, duration));

    public void ApplyTempMultiplicator(float multiplicator, float duration) =>
        StartCoroutine(TempMultiplicator(multiplicator, duration));

    public void ApplyDeviationStop(float duration) => StartCoroutine(DeviationStop(duration));

    /// <summary>A bump's push: shifts the deviation by <paramref name="modification"/> over <paramref name="duration"/>, in physics steps.</summary>
    public IEnumerator TempDeviation(float modification, float duration)
    {
        deviationModifAuthorization = false;
        dropspark?.Play();
        // One push per physics step while the timer is below the duration. The steps are counted
        // rather than summed in floats, where 10 x 0.02 falls short of 0.2 and would add an 11th push.
        float step = PhysicsStep;
        int steps = duration > 0f ? (int)MathF.Ceiling(duration / step - 1e-4f) : 0;
        for (int i = 0; i < steps; i++)
        {
            deviation += step * modification / duration;
            yield return WaitForFixedUpdate.Instance;
        }
        deviationModifAuthorization = true;
        dropspark?.Stop();
    }

    /// <summary>A boost from behind. Overlapping boosts add their excess and each removes exactly its own share.</summary>
    public IEnumerator TempMultiplicator(float multiplicator, float duration)
    {
        speedMultiplicator += multiplicator - 1f;
        nos?.gameObject.SetActive(true);
        dropspark?.Play();
        ShakeCamera(0.6f, duration + 0.4f);
        yield return new WaitForSeconds(duration);
        speedMultiplicator -= multiplicator - 1f;
        yield return new WaitForSeconds(duration + 0.4f);
        nos?.gameObject.SetActive(false);
        dropspark?.Stop();
    }

    /// <summary>A side bump stops the deviation changes for a while; the first stop to end lifts it.</summary>
    public IEnumerator DeviationStop(float duration)
    {
        deviationModifAuthorization = false;
        yield return new WaitForSeconds(duration);
        deviationModifAuthorization = true;
    }

    protected static void SetEmitting(ITrailEffect trail, bool on)
    {
        if (trail != null) trail.emitting = on;
    }

    private static void ClearAndEmit(ITrailEffect trail)
    {
        if (trail == null) return;
        trail.Clear();
        trail.emitting = true;
    }
}
